namespace KestanRun.Engine;

/// <summary>
/// Mixes a scene's sounds into interleaved stereo float at 44.1 kHz: every clip a source plays (its
/// volume, its pitch by resampling, looping), and music streams. Runs on the thread that calls it,
/// takes the scene's requests itself and allocates nothing once built. A soft limit keeps the sum
/// inside full scale, so a crowded moment bends instead of clipping.
/// </summary>
public sealed class SoftwareMixer
{
    public const int SampleRate = 44100;
    /// <summary>Frames rendered per inner block; callers may ask for any number.</summary>
    public const int BlockFrames = 512;
    /// <summary>Voices sounding at once; a one-shot past this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    private struct Voice
    {
        public bool active, paused, followsSource;
        public AudioSource source;
        public AudioClip? clip;
        public IMusicStream? stream;
        public double position;
        public long streamFrame;
        public float volume, pitch;
        public long started;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<AudioCommand> commands = new(512);
    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly float[] streamScratch = new float[BlockFrames * 2];
    private long startCounter;
    private double secondsAsked;

    /// <summary>Stereo frames rendered so far.</summary>
    public long FramesRendered { get; private set; }
    /// <summary>Voices sounding now (for tests and figures).</summary>
    public int ActiveVoices { get { int n = 0; foreach (ref readonly var v in voices.AsSpan()) if (v.active) n++; return n; } }
    /// <summary>The largest magnitude the limiter let through so far.</summary>
    public float Peak { get; private set; }

    /// <summary>Takes the scene's pending requests: starts, stops, pauses.</summary>
    public void Apply(AudioMixer queue)
    {
        commands.Clear();
        queue.Drain(commands);
        for (int i = 0; i < commands.Count; i++) Apply(commands[i]);
        commands.Clear();
    }

    private void Apply(in AudioCommand c)
    {
        switch (c.kind)
        {
            case AudioCommandKind.Play:
                StopSource(c.source, onlyFollowing: true);
                Start(c.source, c.clip, c.source.Stream, c.volume, c.pitch, followsSource: true);
                break;
            case AudioCommandKind.PlayOneShot:
                if (c.clip != null) Start(c.source, c.clip, null, c.volume, c.pitch, followsSource: false);
                break;
            case AudioCommandKind.Stop:
                StopSource(c.source, onlyFollowing: false);
                break;
            case AudioCommandKind.Pause:
            case AudioCommandKind.Resume:
                for (int i = 0; i < voices.Length; i++)
                    if (voices[i].active && ReferenceEquals(voices[i].source, c.source)) voices[i].paused = c.kind == AudioCommandKind.Pause;
                break;
        }
    }

    private void Start(AudioSource source, AudioClip? clip, IMusicStream? stream, float volume, float pitch, bool followsSource)
    {
        if (clip == null && stream == null) return;
        if (clip != null && stream == null && clip.Samples.Length == 0) return;
        int slot = -1;
        for (int i = 0; i < voices.Length; i++) if (!voices[i].active) { slot = i; break; }
        if (slot < 0)
        {
            // Full: the oldest one-shot gives way; a source's own clip (music, loops) is never taken.
            long oldest = long.MaxValue;
            for (int i = 0; i < voices.Length; i++)
                if (!voices[i].followsSource && voices[i].started < oldest) { oldest = voices[i].started; slot = i; }
            if (slot < 0) return;
        }
        voices[slot] = new Voice
        {
            active = true, followsSource = followsSource, source = source, clip = stream == null ? clip : null, stream = stream,
            volume = volume, pitch = pitch, started = startCounter++,
        };
    }

    private void StopSource(AudioSource source, bool onlyFollowing)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.active && ReferenceEquals(v.source, source) && (!onlyFollowing || v.followsSource)) v = default;
        }
    }

    /// <summary>Silences everything at once.</summary>
    public void StopAll() { for (int i = 0; i < voices.Length; i++) voices[i] = default; }

    /// <summary>
    /// How many frames the next <paramref name="seconds"/> of game time hold, counted from the session's
    /// start so that rounding never drifts: the same frame times always give the same number of samples.
    /// Render that many before asking again.
    /// </summary>
    public int FramesFor(float seconds)
    {
        secondsAsked += Math.Max(0f, seconds);
        long target = (long)Math.Round(secondsAsked * SampleRate);
        return (int)Math.Max(0, target - FramesRendered);
    }

    /// <summary>
    /// Renders <paramref name="output"/>.Length / 2 stereo frames. Output is written, not added to.
    /// </summary>
    public void Render(Span<float> output, float masterVolume = 1f)
    {
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(n, masterVolume);
            mix.AsSpan(0, n * 2).CopyTo(output.Slice(done * 2, n * 2));
            done += n;
        }
        FramesRendered += frames;
    }

    private void RenderBlock(int frames, float master)
    {
        var outBuf = mix.AsSpan(0, frames * 2);
        outBuf.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.active || v.paused) continue;
            var src = v.source;
            float volume = v.followsSource ? src.Volume : v.volume;
            if (src.Mute) volume = 0f;
            if (v.stream != null) MixStream(ref v, outBuf, frames, volume * master);
            else MixClip(ref v, outBuf, frames, volume * master);
        }
        float peak = Peak;
        for (int i = 0; i < outBuf.Length; i++)
        {
            float y = SoftLimit(outBuf[i]);
            outBuf[i] = y;
            float a = MathF.Abs(y);
            if (a > peak) peak = a;
        }
        Peak = peak;
    }

    private void MixStream(ref Voice v, Span<float> outBuf, int frames, float volume)
    {
        var scratch = streamScratch.AsSpan(0, frames * 2);
        v.stream!.Render(scratch, v.streamFrame);
        v.streamFrame += frames;
        if (volume <= 0f) return;
        for (int i = 0; i < scratch.Length; i++) outBuf[i] += scratch[i] * volume;
    }

    private static void MixClip(ref Voice v, Span<float> outBuf, int frames, float volume)
    {
        var clip = v.clip!;
        var samples = clip.Samples;
        int ch = clip.Channels;
        int length = samples.Length / ch;
        bool loop = v.followsSource && v.source.Loop;
        float pitch = v.followsSource ? v.source.Pitch : v.pitch;
        double step = clip.Frequency / (double)SampleRate * Math.Clamp(pitch, 0.05f, 8f);
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop) { v = default; return; }
                pos -= length * Math.Floor(pos / length);
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            // Past the last sample a loop runs into its first; a one-shot into silence.
            if (i1 >= length) i1 = loop ? 0 : -1;
            float l, r;
            if (ch == 1)
            {
                float a = samples[i0], b = i1 < 0 ? 0f : samples[i1];
                l = r = a + (b - a) * t;
            }
            else
            {
                float al = samples[i0 * ch], ar = samples[i0 * ch + 1];
                float bl = i1 < 0 ? 0f : samples[i1 * ch], br = i1 < 0 ? 0f : samples[i1 * ch + 1];
                l = al + (bl - al) * t;
                r = ar + (br - ar) * t;
            }
            outBuf[f * 2] += l * volume;
            outBuf[f * 2 + 1] += r * volume;
            pos += step;
        }
        v.position = pos;
    }

    private const float Knee = 0.6f, Ceiling = 0.98f;

    /// <summary>Straight up to the knee, then bends smoothly toward the ceiling, which it never reaches.</summary>
    public static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float over = (a - Knee) / (Ceiling - Knee);
        float y = Knee + (Ceiling - Knee) * MathF.Tanh(over);
        // tanh rounds to exactly 1 far out; keep one step under the ceiling.
        if (y >= Ceiling) y = Ceiling - 1e-4f;
        return x < 0 ? -y : y;
    }
}
