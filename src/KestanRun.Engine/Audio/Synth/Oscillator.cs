namespace KestanRun.Engine.Synth;

public enum Waveform { Sine, Triangle, Saw, Square, Pulse }

/// <summary>
/// One oscillator's running phase. Saw, square and pulse correct their jumps with a polynomial
/// band-limited step, so a high note does not fold back into hiss; a triangle's harmonics fall fast
/// enough to need none at these pitches.
/// </summary>
public struct Oscillator
{
    private double phase;

    public Oscillator(double startPhase) { phase = startPhase - Math.Floor(startPhase); }

    public float Next(Waveform wave, double hz, int rate, float pulseWidth = 0.5f)
    {
        double dt = Math.Clamp(hz / rate, 0, 0.49);
        double p = phase;
        float v;
        switch (wave)
        {
            case Waveform.Sine: v = (float)Math.Sin(2 * Math.PI * p); break;
            case Waveform.Triangle: v = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); break;
            case Waveform.Saw: v = (float)(2 * p - 1 - Blep(p, dt)); break;
            default:
                double w = wave == Waveform.Square ? 0.5 : Math.Clamp(pulseWidth, 0.05, 0.95);
                double q = p + 1 - w; q -= Math.Floor(q);
                v = (float)((p < w ? 1 : -1) + Blep(p, dt) - Blep(q, dt));
                // A pulse's mean is 2w - 1; take it off so narrow pulses carry no offset.
                v -= (float)(2 * w - 1);
                break;
        }
        phase = p + dt;
        if (phase >= 1) phase -= 1;
        return v;
    }

    /// <summary>The correction near a unit jump at phase 0 (t in [0,1), dt the phase step).</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>A small fast random stream for noise; the same seed gives the same noise on every machine.</summary>
public struct SynthRandom
{
    private ulong state;

    public SynthRandom(ulong seed) { state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL; if (state == 0) state = 1; }

    public uint NextUInt()
    {
        state ^= state << 13; state ^= state >> 7; state ^= state << 17;
        return (uint)((state * 0x2545F4914F6CDD1DUL) >> 32);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextBipolar() => Next01() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();
}

public enum NoiseColor { White, Pink, Brown }

/// <summary>White, pink (-3 dB an octave) or brown (-6 dB an octave) noise at about the same loudness.</summary>
public struct Noise
{
    private SynthRandom random;
    private float b0, b1, b2, b3, b4, b5, b6, brown;

    public Noise(ulong seed) { random = new SynthRandom(seed); b0 = b1 = b2 = b3 = b4 = b5 = b6 = brown = 0; }

    public float Next(NoiseColor color)
    {
        float w = random.NextBipolar();
        switch (color)
        {
            case NoiseColor.Pink:
                // Seven one-pole filters summed: within half a dB of -3 dB an octave over the audible band.
                b0 = 0.99886f * b0 + w * 0.0555179f; b1 = 0.99332f * b1 + w * 0.0750759f;
                b2 = 0.96900f * b2 + w * 0.1538520f; b3 = 0.86650f * b3 + w * 0.3104856f;
                b4 = 0.55000f * b4 + w * 0.5329522f; b5 = -0.7616f * b5 - w * 0.0168980f;
                float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
                b6 = w * 0.115926f;
                return pink * 0.2f;
            case NoiseColor.Brown:
                // A leaky sum: the leak keeps it from wandering off into an offset.
                brown = (brown + 0.02f * w) / 1.02f;
                return brown * 3.5f;
            default: return w * 0.6f;
        }
    }
}
