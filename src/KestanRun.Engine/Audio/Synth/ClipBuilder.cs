namespace KestanRun.Engine.Synth;

/// <summary>
/// Builds one mono clip by layering voices (tones, noise, FM, a formant voice, grains) at times in a
/// buffer, then running the whole through filters and spaces, and finishing it: offset removed, edges
/// faded, loudness set under a peak ceiling, or made into a seamless loop. Everything is drawn from
/// the seed, so the same calls give the same samples; rendering allocates only the buffer and the
/// spaces' delay lines.
/// </summary>
public sealed class ClipBuilder
{
    public const int Rate = 44100;
    // Filters follow a moving cutoff every this many samples: smooth to the ear, far cheaper than each sample.
    private const int SweepStep = 16;

    private readonly float[] buffer;
    private readonly ulong seed;
    private ulong layers;

    public ClipBuilder(float seconds, ulong seed)
    {
        buffer = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        this.seed = seed;
    }

    public float Seconds => buffer.Length / (float)Rate;
    public ReadOnlySpan<float> Samples => buffer;

    private ulong NextSeed() => seed * 7919UL + ++layers * 104729UL;

    private (int from, int count) Span(float start, float duration)
    {
        int from = Math.Clamp((int)(start * Rate), 0, buffer.Length);
        int count = Math.Clamp((int)(duration * Rate), 0, buffer.Length - from);
        return (from, count);
    }

    /// <summary>An oscillator with a pitch envelope (hertz), an optional vibrato and an optional swept filter.</summary>
    public ClipBuilder Tone(float start, float duration, Waveform wave, Envelope pitch, Envelope amp, float gain = 1f,
        float pulseWidth = 0.5f, float vibratoHz = 0f, float vibratoSemitones = 0f,
        FilterKind filter = FilterKind.None, Envelope? cutoff = null, float q = 0.707f, double phase = 0)
    {
        var (from, count) = Span(start, duration);
        var osc = new Oscillator(phase);
        var vib = new Oscillator(0.25);
        var f = new Biquad();
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            if (filter != FilterKind.None && i % SweepStep == 0) f.Set(filter, cutoff?.At(t) ?? 1000f, q, Rate);
            double hz = pitch.At(t);
            if (vibratoSemitones != 0) hz *= Math.Pow(2, vib.Next(Waveform.Sine, vibratoHz, Rate) * vibratoSemitones / 12);
            float v = osc.Next(wave, hz, Rate, pulseWidth);
            if (filter != FilterKind.None) v = f.Process(v);
            buffer[from + i] += v * amp.At(t) * gain;
        }
        return this;
    }

    /// <summary>Noise of a colour through an optional swept filter.</summary>
    public ClipBuilder Noise(float start, float duration, NoiseColor color, Envelope amp, float gain = 1f,
        FilterKind filter = FilterKind.None, Envelope? cutoff = null, float q = 0.707f)
    {
        var (from, count) = Span(start, duration);
        var n = new Noise(NextSeed());
        var f = new Biquad();
        // A band-pass passes little of broad noise; lift it so gains mean about the same across filters.
        float lift = filter == FilterKind.BandPass ? MathF.Sqrt(Math.Max(1f, q)) * 1.6f : 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            if (filter != FilterKind.None && i % SweepStep == 0) f.Set(filter, cutoff?.At(t) ?? 1000f, q, Rate);
            float v = n.Next(color);
            if (filter != FilterKind.None) v = f.Process(v) * lift;
            buffer[from + i] += v * amp.At(t) * gain;
        }
        return this;
    }

    /// <summary>Two-operator FM: a sine carrier whose phase a sine at <paramref name="ratio"/> times its pitch bends by <paramref name="index"/>.</summary>
    public ClipBuilder Fm(float start, float duration, Envelope pitch, float ratio, Envelope index, Envelope amp, float gain = 1f)
    {
        var (from, count) = Span(start, duration);
        double carrier = 0, modulator = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            double hz = pitch.At(t);
            double m = Math.Sin(2 * Math.PI * modulator) * index.At(t);
            buffer[from + i] += (float)Math.Sin(2 * Math.PI * carrier + m) * amp.At(t) * gain;
            carrier += hz / Rate; carrier -= Math.Floor(carrier);
            modulator += hz * ratio / Rate; modulator -= Math.Floor(modulator);
        }
        return this;
    }

    /// <summary>
    /// A voice: a band-limited glottal buzz with a little breath through three formant filters, the
    /// vowel moving from <paramref name="from"/> to <paramref name="to"/>. A slight pitch wobble keeps it
    /// from sounding like a machine.
    /// </summary>
    public ClipBuilder Voice(float start, float duration, Envelope pitch, Vowel from, Vowel to, Envelope amp, float gain = 1f,
        float breath = 0.15f, float formantScale = 1f, Envelope? morph = null)
    {
        var (at, count) = Span(start, duration);
        var osc = new Oscillator(0);
        var n = new Noise(NextSeed());
        var wobble = new SynthRandom(NextSeed());
        Biquad f1 = new(), f2 = new(), f3 = new(), tilt = Biquad.Of(FilterKind.LowPass, 2800, 0.6f, Rate);
        float drift = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            if (i % SweepStep == 0)
            {
                float u = morph?.At(t) ?? (duration > 0 ? t / duration : 0);
                var v = Vowel.Lerp(from, to, Math.Clamp(u, 0, 1)).Scaled(formantScale);
                f1.Set(FilterKind.BandPass, v.F1, v.F1 / 90f, Rate);
                f2.Set(FilterKind.BandPass, v.F2, v.F2 / 110f, Rate);
                f3.Set(FilterKind.BandPass, v.F3, v.F3 / 150f, Rate);
                drift += (wobble.NextBipolar() * 0.004f - drift) * 0.05f;
            }
            float buzz = tilt.Process(osc.Next(Waveform.Saw, pitch.At(t) * (1 + drift), Rate));
            float src = buzz * (1 - breath) + n.Next(NoiseColor.White) * breath * 1.5f;
            float y = f1.Process(src) * 1.0f + f2.Process(src) * 0.55f + f3.Process(src) * 0.25f;
            buffer[at + i] += y * 2.2f * amp.At(t) * gain;
        }
        return this;
    }

    /// <summary>
    /// Short filtered ticks at random times: gravel, crackle, sparks. Each grain rings at a pitch drawn
    /// between <paramref name="hzLow"/> and <paramref name="hzHigh"/>; <paramref name="density"/> shapes how grains gather over time.
    /// </summary>
    public ClipBuilder Grains(float start, float duration, int count, float grainSeconds, float hzLow, float hzHigh, float q,
        Envelope density, float gain = 1f)
    {
        var r = new SynthRandom(NextSeed());
        var n = new Noise(NextSeed());
        for (int g = 0; g < count; g++)
        {
            // Draw a time, kept with the chance the density gives it there.
            float t = r.Next01() * duration;
            for (int tries = 0; tries < 8 && r.Next01() > density.At(t); tries++) t = r.Next01() * duration;
            float hz = hzLow * MathF.Pow(hzHigh / hzLow, r.Next01());
            float level = (0.4f + 0.6f * r.Next01()) * gain;
            var f = Biquad.Of(FilterKind.BandPass, hz, q, Rate);
            var (from, len) = Span(start + t, grainSeconds);
            for (int i = 0; i < len; i++)
            {
                float u = i / (float)len;
                float env = MathF.Exp(-6 * u) * (1 - u) * Math.Min(1, i / 20f);
                buffer[from + i] += f.Process(n.Next(NoiseColor.White)) * env * level * MathF.Sqrt(q) * 1.6f;
            }
        }
        return this;
    }

    public ClipBuilder Filter(FilterKind kind, Envelope cutoff, float q = 0.707f, float gainDb = 0)
    {
        var f = new Biquad();
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % SweepStep == 0) f.Set(kind, cutoff.At(i / (float)Rate), q, Rate, gainDb);
            buffer[i] = f.Process(buffer[i]);
        }
        return this;
    }

    /// <summary>Soft saturation: warmth at low drive, grit at high; the level is kept about the same.</summary>
    public ClipBuilder Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm / Math.Max(1f, drive * 0.5f);
        return this;
    }

    public ClipBuilder Echo(float seconds, float feedback, float wet)
    {
        var e = new Echo(seconds, feedback, wet, Rate);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = e.Process(buffer[i]);
        return this;
    }

    public ClipBuilder Reverb(float size, float decay, float wet, float damping = 0.3f)
    {
        var r = new SmallReverb(size, decay, wet, Rate, damping);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = r.Process(buffer[i]);
        return this;
    }

    /// <summary>Loudness wobbling at <paramref name="hz"/>, by <paramref name="depth"/> (0..1).</summary>
    public ClipBuilder Tremolo(float hz, float depth)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= 1 - depth * 0.5f * (1 - MathF.Cos(2 * MathF.PI * hz * i / Rate));
        return this;
    }

    /// <summary>
    /// A finished one-shot: no offset, starting and ending at zero, at the loudness asked under the peak
    /// ceiling. The clip takes the builder's buffer, so the builder is spent.
    /// </summary>
    public AudioClip Build(string name, float rmsDb, float peakDb = -1.5f)
    {
        var s = buffer;
        SignalMath.RemoveDc(s, Rate);
        SignalMath.Fade(s, (int)(0.002f * Rate), (int)(0.012f * Rate));
        SignalMath.RemoveMeanInside(s);
        SignalMath.Normalise(s, rmsDb, peakDb);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>
    /// A finished loop of <paramref name="loopSeconds"/>: the render must run past it by the crossfade,
    /// which is folded into the head so the loop joins without a step.
    /// </summary>
    public AudioClip BuildLoop(string name, float loopSeconds, float rmsDb, bool equalPower, float peakDb = -1.5f)
    {
        var s = buffer;
        SignalMath.RemoveDc(s, Rate);
        var loop = SignalMath.MakeLoop(s, (int)MathF.Round(loopSeconds * Rate), equalPower);
        SignalMath.RemoveDc(loop, Rate, filter: false);
        SignalMath.Normalise(loop, rmsDb, peakDb);
        return new AudioClip(name, loop, Rate);
    }
}
