/*
 * Renders the mixer into plain buffers and checks the samples: how long sounds last, looping,
 * volume, limiting, streams, frame counts and allocation. Audio sources put requests in their
 * scene's audio, Apply hands that audio to the mixer, and Render fills a buffer of interleaved
 * stereo, two floats a frame. Voices and stream positions carry over from one Render to the next,
 * so a test that renders in pieces keeps one mixer throughout.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>The engine's mixer: what it renders for clips and streams, and what it costs.</summary>
public class SoftwareMixerTests
{
    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int rate = 44100)
    {
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("sine", x, rate);
    }

    private static float[] Render(SoftwareMixer mixer, EngineFixture e, int frames)
    {
        mixer.Apply(e.Scene.Audio);
        var out_ = new float[frames * 2];
        mixer.Render(out_);
        return out_;
    }

    // Frames from the start until the sound has been silent for good.
    private static int Sounding(float[] stereo)
    {
        // Searches from the back, because a sine also touches zero inside the sound. Only the left
        // channel is read, and a silent buffer gives 0.
        for (int f = stereo.Length / 2 - 1; f >= 0; f--) if (stereo[2 * f] != 0f) return f + 1;
        return 0;
    }

    /// <summary>
    /// Expected frames are the clip's samples times 44100, divided by clip rate times pitch. At
    /// 22050 Hz half a second is 11025 samples, spread over 22050 output frames; at 44100 Hz and
    /// pitch 2, 22050 samples shrink to 11025 frames.
    /// </summary>
    [Theory]
    // clip rate, pitch, frames it sounds for (half a second of clip)
    [InlineData(44100, 1f, 22050)]
    [InlineData(44100, 2f, 11025)]
    [InlineData(44100, 0.5f, 44100)]
    [InlineData(22050, 1f, 22050)]
    public void A_one_shot_lasts_its_length_over_its_pitch_and_then_frees_its_voice(int rate, float pitch, int frames)
    {
        using var e = new EngineFixture();
        var source = e.Add<AudioSource>();
        source.Pitch = pitch;
        source.PlayOneShot(Sine(220f, 0.5f, 0.5f, rate));
        var mixer = new SoftwareMixer();
        // Longer than the longest case, 44100 frames, so each sound ends inside the buffer and its
        // voice must be free afterwards.
        var out_ = Render(mixer, e, 50_000);
        Assert.InRange(Sounding(out_), frames - 2, frames + 2);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_stopped_and_its_volume_follows_the_source()
    {
        using var e = new EngineFixture();
        var source = e.Add<AudioSource>();
        source.Clip = Sine(441f, 0.1f);
        source.Loop = true;
        source.Play();
        var mixer = new SoftwareMixer();
        var a = Render(mixer, e, 44100);
        // One second is ten times the clip's length. The left samples of the last two frames are
        // tested, since one alone could fall on a zero crossing.
        Assert.True(MathF.Abs(a[^2]) > 0f || MathF.Abs(a[^4]) > 0f, "the loop stopped");
        source.Volume = 0.25f;
        var b = Render(mixer, e, 4410);
        float peak = b.Max(MathF.Abs);
        // Amplitude 0.5 times volume 0.25 gives a peak of 0.125.
        Assert.InRange(peak, 0.12f, 0.126f);
        source.Stop();
        var c = Render(mixer, e, 4410);
        Assert.All(c, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_crowd_of_loud_sounds_bends_under_full_scale_instead_of_clipping()
    {
        using var e = new EngineFixture();
        var source = e.Add<AudioSource>();
        // Twenty sines of 0.9, from 100 to 347 Hz, could add up to 18, far past full scale.
        for (int i = 0; i < 20; i++) source.PlayOneShot(Sine(100f + 13f * i, 0.5f, 0.9f));
        var mixer = new SoftwareMixer();
        var out_ = Render(mixer, e, 22050);
        float peak = out_.Max(MathF.Abs);
        Assert.True(peak < 1f, $"peak {peak}");
        Assert.True(peak > 0.9f, $"peak {peak}: the crowd was not loud");
        // Quiet sound passes untouched.
        Assert.Equal(0.3f, SoftwareMixer.SoftLimit(0.3f));
        Assert.True(SoftwareMixer.SoftLimit(1000f) < 0.98f);
    }

    /// <summary>
    /// Each sample tells its own position: frame n holds (n mod 1000) / 2000, so a skipped or
    /// repeated frame shows as a wrong value.
    /// </summary>
    private sealed class Ramp : IMusicStream
    {
        public string Name => "ramp";
        public int SampleRate => 44100;
        public long LoopFrames => 1000;
        public void Render(Span<float> s, long start)
        {
            for (int f = 0; f < s.Length / 2; f++) s[2 * f] = s[2 * f + 1] = ((start + f) % LoopFrames) / 2000f;
        }
    }

    [Fact]
    public void A_music_stream_is_rendered_where_it_left_off_at_its_sources_volume()
    {
        using var e = new EngineFixture();
        var source = e.Add<AudioSource>();
        source.Stream = new Ramp();
        source.Volume = 0.5f;
        source.Play();
        var mixer = new SoftwareMixer();
        var a = Render(mixer, e, 700);
        var b = Render(mixer, e, 700);
        Assert.Equal(699 / 2000f * 0.5f, a[2 * 699], 5);
        // On from frame 700, wrapping at the loop's end.
        Assert.Equal(700 / 2000f * 0.5f, b[0], 5);
        // 700 + 300 is frame 1000, where the ramp wraps back to zero.
        Assert.Equal(0f, b[2 * 300], 5);
    }

    [Fact]
    public void The_same_game_time_gives_the_same_number_of_samples_however_it_is_cut_into_frames()
    {
        var byFrames = new SoftwareMixer();
        long total = 0;
        for (int i = 0; i < 3600; i++) { int n = byFrames.FramesFor(0.016667f); total += n; byFrames.Render(new float[n * 2]); }
        // One frame is 735.0147 samples. Dropping the fraction each time would give 2,646,000 in
        // all, 53 short of the expected 2,646,053, so it has to be carried from call to call.
        Assert.Equal((long)Math.Round(3600 * (double)0.016667f * 44100), total);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Starting_sounds_and_mixing_them_allocates_nothing()
        {
            using var e = new EngineFixture();
            var source = e.Add<AudioSource>();
            var loop = e.Add<AudioSource>();
            var music = e.Add<AudioSource>();
            var clip = Sine(330f, 0.05f);
            loop.Clip = Sine(220f, 0.1f);
            loop.Loop = true;
            music.Stream = new Ramp();
            var mixer = new SoftwareMixer();
            // Room for 800 frames, about 18 ms; for a longer step AsSpan would throw.
            var out_ = new float[2 * 800];
            void Frame(int i)
            {
                source.Pitch = 0.5f + (i % 10) / 10f;
                source.PlayOneShot(clip, 0.7f);
                if (i % 30 == 0) { loop.Play(); music.Play(); }
                if (i % 30 == 15) loop.Stop();
                e.Step();
                mixer.Apply(e.Scene.Audio);
                mixer.Render(out_.AsSpan(0, 2 * mixer.FramesFor(e.Scene.Time.unscaledDeltaTime)));
            }
            // The first 200 frames run through all ten pitches and several starts and stops of
            // loop and music, so buffers that grow once have grown before the count begins.
            for (int i = 0; i < 200; i++) Frame(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 200; i < 1200; i++) Frame(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
