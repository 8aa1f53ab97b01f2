/*
 * Judges the synthesised effects and character voices by measuring their samples. The effect and
 * voice libraries are static, so the tests share them and a clip already rendered is handed out
 * again. AssertClean looks at one clip by itself, with different rules at the ends for loops and
 * one-shots, while AssertAllDifferent compares each pair in a list by correlation. The last two
 * tests build libraries of their own, because they check the rendering and warming themselves.
 */
using KestanRun.Content.Sound;
using KestanRun.Engine;
using KestanRun.Engine.Synth;
using KestanRun.Services.Audio;

namespace KestanRun.Tests.Content;

/// <summary>The game's synthesised sounds as a listener would judge them: present, never clipping, no offset, no clicks, loops without a seam, no two alike.</summary>
public class SoundTests
{
    private static readonly EffectSounds Effects = new();
    private static readonly CharacterVoices Voices = new();
    /// <summary>
    /// One decibel below full scale, an amplitude of about 0.89.
    /// </summary>
    private static readonly float Ceiling = SignalMath.FromDb(-1f);

    /// <summary>
    /// Runs from zero up to but not including Max, which serves as the count, so an effect added
    /// before Max is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEffects() =>
        Enumerable.Range(0, (int)SoundEffect.Max).Select(i => new object[] { (SoundEffect)i });

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Every_effect_is_heard_without_clipping_offset_or_a_click(SoundEffect effect)
    {
        var clip = Effects.Clip(effect);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.Frequency);
        Assert.Equal(1, clip.Channels);
        AssertClean(clip.Name, clip.Samples, EffectSounds.Loops(effect));
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        var clips = Enumerable.Range(0, (int)SoundEffect.Max).Select(i => Effects.Clip((SoundEffect)i)!).ToArray();
        AssertAllDifferent(clips);
    }

    [Fact]
    public void Every_character_has_every_sound_and_footsteps_on_each_ground()
    {
        // Collects one jump per character. The comparison inside the loop covers the sounds of a
        // single character; this list is what compares characters with each other.
        var firsts = new List<AudioClip>();
        for (int c = 0; c < Voices.Count; c++)
        {
            var set = Voices.Set(c);
            Assert.Equal(5, set.FootstepsBySet.Length);
            var clips = new List<AudioClip>();
            for (int g = 0; g < 5; g++)
            {
                Assert.True(set.Footsteps(g).Count >= 3, $"character {c} has {set.Footsteps(g).Count} footsteps on ground {g}");
                clips.AddRange(set.Footsteps(g));
            }
            // A missing sound throws here with the character's number, before the null could reach
            // the sample checks.
            clips.AddRange(new[] { set.Jump, set.Land, set.Slide, set.TurnRight, set.TurnLeft, set.FailTree, set.FailRock, set.FailFall,
                set.CompanionPickup, set.EnterBalloon, set.ChaserGrab }.Select(x => x ?? throw new Xunit.Sdk.XunitException($"character {c} lacks a sound")));
            foreach (var clip in clips) AssertClean(clip.Name, clip.Samples, loops: false);
            AssertAllDifferent(clips);
            firsts.Add(set.Jump!);
        }
        // Each character's voice is its own: no two jumps are alike.
        AssertAllDifferent(firsts);
        // An index with no character gives a set without footsteps, not an exception.
        Assert.Empty(Voices.Set(99).FootstepsBySet);
    }

    [Fact]
    public void The_same_effect_renders_the_same_samples_every_time_and_once_however_many_ask()
    {
        var fresh = new EffectSounds();
        var seen = new AudioClip?[16];
        // Sixteen simultaneous requests must all receive the same object, which shows that the
        // clip is rendered once and shared even when the requests race.
        Parallel.For(0, seen.Length, i => seen[i] = fresh.Clip(SoundEffect.BoostLoop));
        Assert.All(seen, c => Assert.Same(seen[0], c));
        // Compares two separate libraries sample by sample, so any unseeded randomness in the
        // synthesis would fail here.
        for (int i = 0; i < (int)SoundEffect.Max; i++)
            Assert.Equal(Effects.Clip((SoundEffect)i)!.Samples, fresh.Clip((SoundEffect)i)!.Samples);
    }

    [Fact]
    public async Task Warming_a_library_makes_a_run_ready_before_it_starts()
    {
        var library = new SoundLibrary();
        Assert.False(library.IsReady(2));
        // The time limit turns a warm-up that hangs into a failed test. Readiness belongs to a
        // single character: warming 2 must leave 3 unready.
        await library.Warm(2).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(library.IsReady(2));
        Assert.False(library.IsReady(3));
        Assert.NotNull(library.Character(2).Jump);
    }

    private static void AssertClean(string name, float[] s, bool loops)
    {
        // At 44100 samples a second, 441 samples are 10 ms.
        Assert.True(s.Length > 441, $"{name} is {s.Length} samples");
        float peak = SignalMath.Peak(s), rms = SignalMath.Rms(s), mean = SignalMath.Mean(s);
        Assert.True(peak <= Ceiling, $"{name} peaks at {SignalMath.Db(peak):F2} dBFS");
        // An RMS of -40 dB is an amplitude of 0.01.
        Assert.True(SignalMath.Db(rms) > -40f, $"{name} is nearly silent ({SignalMath.Db(rms):F1} dBFS RMS)");
        Assert.True(MathF.Abs(mean) < 0.001f, $"{name} has an offset of {mean:F5}");
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        if (loops)
        {
            // The seam is no bigger a step than the loop takes anywhere inside, and it carries on the slope it was on.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= maxStep * 1.05f, $"{name} steps {seam:F4} at its seam, {maxStep:F4} at most inside");
            // The second difference across the seam, over the last two samples and the first.
            // Ending 0.10, 0.12 and starting at 0.14 keeps the slope and gives 0; starting at 0.05
            // gives 0.09.
            float bend = MathF.Abs(s[0] - 2 * s[^1] + s[^2]);
            float maxBend = 0;
            for (int i = 2; i < s.Length; i++) maxBend = Math.Max(maxBend, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
            Assert.True(bend <= maxBend * 1.05f, $"{name} bends {bend:F4} at its seam, {maxBend:F4} at most inside");
        }
        else
        {
            // A one-shot starts and ends at rest, so starting or cutting it is not a click.
            Assert.True(MathF.Abs(s[0]) < 0.002f && MathF.Abs(s[^1]) < 0.002f, $"{name} starts at {s[0]:F4} and ends at {s[^1]:F4}");
        }
    }

    // Two clips are the same sound when one is the other at another gain: their correlation is near one.
    private static void AssertAllDifferent(IReadOnlyList<AudioClip> clips)
    {
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
            {
                var x = clips[a].Samples; var y = clips[b].Samples;
                // Clips are compared from their first samples over the length they share.
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++) { xy += x[i] * y[i]; xx += x[i] * x[i]; yy += y[i] * y[i]; }
                // Dividing by both energies removes the gain: a clip against itself at half volume
                // still gives 1. The floor keeps a silent clip from dividing by zero.
                double r = xy / Math.Sqrt(Math.Max(1e-12, xx * yy));
                bool sameLength = x.Length == y.Length;
                // Equal lengths make a copy more likely, so the limit is stricter there: a
                // correlation of 0.95 fails for two clips of one length and passes for clips of
                // different lengths.
                Assert.False(sameLength && r > 0.9, $"{clips[a].Name} and {clips[b].Name} are alike (correlation {r:F3})");
                Assert.False(r > 0.98, $"{clips[a].Name} and {clips[b].Name} are alike (correlation {r:F3})");
            }
    }
}
