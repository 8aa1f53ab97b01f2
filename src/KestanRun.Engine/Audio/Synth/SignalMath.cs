namespace KestanRun.Engine.Synth;

/// <summary>Measures and whole-buffer fixes: peak, loudness, offset, edges and loops.</summary>
public static class SignalMath
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Mean(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += v;
        return (float)(sum / s.Length);
    }

    public static float Db(float amplitude) => 20f * MathF.Log10(Math.Max(1e-9f, amplitude));
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Takes out a steady offset: a gentle high-pass well below hearing, then whatever mean is left.
    /// A loop gets only the mean, as a filter's settling would leave a step at its seam.
    /// </summary>
    public static void RemoveDc(Span<float> s, int rate, bool filter = true)
    {
        if (filter)
        {
            var hp = Biquad.Of(FilterKind.HighPass, 18, 0.707f, rate);
            for (int i = 0; i < s.Length; i++) s[i] = hp.Process(s[i]);
        }
        float m = Mean(s);
        for (int i = 0; i < s.Length; i++) s[i] -= m;
    }

    /// <summary>
    /// Takes out whatever mean is left under a window that is zero at both ends, so a one-shot loses its
    /// offset without its first and last samples moving off zero.
    /// </summary>
    public static void RemoveMeanInside(Span<float> s)
    {
        if (s.Length < 3) return;
        double windowSum = 0;
        for (int i = 0; i < s.Length; i++) windowSum += Window(i, s.Length);
        float m = Mean(s) * s.Length / (float)windowSum;
        for (int i = 0; i < s.Length; i++) s[i] -= m * Window(i, s.Length);
    }

    private static float Window(int i, int n)
    {
        float x = MathF.Sin(MathF.PI * i / (n - 1));
        return x * x;
    }

    /// <summary>Short fades so a one-shot starts and ends at zero (a cut mid-wave is a click).</summary>
    public static void Fade(Span<float> s, int inSamples, int outSamples)
    {
        inSamples = Math.Min(inSamples, s.Length / 2);
        outSamples = Math.Min(outSamples, s.Length / 2);
        for (int i = 0; i < inSamples; i++) s[i] *= (float)i / inSamples;
        for (int i = 0; i < outSamples; i++) s[s.Length - 1 - i] *= (float)i / outSamples;
    }

    /// <summary>
    /// Scales toward an RMS loudness but never past the peak ceiling; returns the gain used. A buffer of
    /// silence stays silent.
    /// </summary>
    public static float Normalise(Span<float> s, float rmsDb, float peakDb)
    {
        float rms = Rms(s), peak = Peak(s);
        if (peak <= 0) return 0;
        float gain = Math.Min(FromDb(rmsDb) / Math.Max(rms, 1e-9f), FromDb(peakDb) / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return gain;
    }

    /// <summary>
    /// A loop of <paramref name="length"/> samples from a longer render: the part past the loop is
    /// faded into the head, so the last sample runs into the first as it did in the render. Equal-power
    /// fades suit noise (uncorrelated ends); straight fades suit sounds whose ends already match.
    /// </summary>
    public static float[] MakeLoop(ReadOnlySpan<float> render, int length, bool equalPower)
    {
        int fade = render.Length - length;
        if (fade <= 0 || fade > length) throw new ArgumentException("a loop needs a tail no longer than itself past its length");
        var loop = render[..length].ToArray();
        for (int i = 0; i < fade; i++)
        {
            float u = (i + 0.5f) / fade;
            float head = equalPower ? MathF.Sin(u * MathF.PI / 2) : u;
            float tail = equalPower ? MathF.Cos(u * MathF.PI / 2) : 1 - u;
            loop[i] = render[i] * head + render[length + i] * tail;
        }
        return loop;
    }
}
