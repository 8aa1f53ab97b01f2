using KestanRun.Engine;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Audio;

/// <summary>
/// A minute of autopilot play mixed as the head mixes it, after each frame by its game time, with a
/// library of plain tones: the length, the loudness, no clipped sample, the same samples on a second
/// run, and the character's jump heard at every jump the runner made.
/// </summary>
public class SessionMixTests
{
    private const float Dt = 0.016667f;
    private const int Frames = 3600;

    private sealed class Mix
    {
        public float[] Samples = Array.Empty<float>();
        public readonly List<long> JumpFrames = new();
        public int ReportedJumps;
        public float[] JumpClip = Array.Empty<float>();
    }

    private static Mix Play(int seed)
    {
        var library = new ToneSoundLibrary();
        using var f = new SessionFixture(seed: seed, autopilot: true, sounds: library);
        var mixer = new SoftwareMixer();
        var mix = new Mix { JumpClip = library.Jump.Samples };
        f.Run.Events!.Jumped.Add(() => mix.JumpFrames.Add(mixer.FramesRendered));
        var all = new List<float>(2 * 44100 * 61);
        var chunk = new float[2 * 4096];
        for (int i = 0; i < Frames; i++)
        {
            f.Session.Step(Dt);
            mixer.Apply(f.Scene.Audio);
            int n = mixer.FramesFor(f.Scene.Time.unscaledDeltaTime);
            mixer.Render(chunk.AsSpan(0, n * 2));
            for (int k = 0; k < n * 2; k++) all.Add(chunk[k]);
        }
        mix.Samples = all.ToArray();
        mix.ReportedJumps = f.Session.Tally.Jumps;
        return mix;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_minute_of_play_mixes_to_a_minute_of_sound_loud_enough_unclipped_and_the_same_each_time(int seed)
    {
        var first = Play(seed);
        double seconds = first.Samples.Length / 2.0 / SoftwareMixer.SampleRate;
        Assert.InRange(seconds, 59.99, 60.01);
        double sum = 0;
        float peak = 0;
        foreach (var x in first.Samples) { sum += x * (double)x; peak = MathF.Max(peak, MathF.Abs(x)); }
        double rmsDb = 10 * Math.Log10(sum / first.Samples.Length);
        Assert.InRange(rmsDb, -30, -10);
        Assert.True(peak < 32767f / 32768f, $"peak {peak}");
        var second = Play(seed);
        Assert.Equal(first.Samples.Length, second.Samples.Length);
        Assert.True(first.Samples.AsSpan().SequenceEqual(second.Samples), "a second run mixed other samples");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_jump_clip_is_in_the_mix_at_every_jump_the_runner_made(int seed)
    {
        var m = Play(seed);
        Assert.True(m.ReportedJumps >= 3, $"{m.ReportedJumps} jumps: too few to check");
        Assert.Equal(m.ReportedJumps, m.JumpFrames.Count);
        // Found by searching the whole mix, too, as the head's file is checked.
        Assert.Equal(m.ReportedJumps, KestanRun.Tests.Desktop.MixCorrelation.Count(m.Samples, m.JumpClip, 0.5));
        var clip = m.JumpClip;
        double energy = 0;
        foreach (var c in clip) energy += c * (double)c;
        foreach (var at in m.JumpFrames)
        {
            double there = Gain(m.Samples, clip, energy, at);
            // The clip plays at the sound volume (0.8); a crowded moment bends it a little.
            Assert.True(there > 0.5, $"the jump at frame {at} is missing from the mix (gain {there:0.000})");
            // And it is there, not merely something like it nearby: a few milliseconds off, the match is gone.
            foreach (int lag in new[] { -441, -200, -90, 90, 200, 441 })
                Assert.True(Gain(m.Samples, clip, energy, at + lag) < there * 0.5, $"the jump at frame {at} matched as well {lag} samples off");
        }
    }

    // How much of the clip the mix holds from this frame on: the mix projected onto the clip.
    private static double Gain(float[] stereo, float[] clip, double energy, long at)
    {
        double dot = 0;
        for (int i = 0; i < clip.Length; i++)
        {
            long f = at + i;
            if (f < 0 || 2 * f + 1 >= stereo.Length) break;
            dot += 0.5 * (stereo[2 * f] + stereo[2 * f + 1]) * clip[i];
        }
        return dot / energy;
    }
}
