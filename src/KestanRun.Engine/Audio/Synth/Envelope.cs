namespace KestanRun.Engine.Synth;

/// <summary>
/// A value over time in straight or curved segments: loudness, pitch, a filter's cutoff or an FM index.
/// Curve 0 is straight; a positive curve moves fast first and settles (a natural decay), a negative one
/// the other way. A logarithmic envelope moves evenly in ratio, as a pitch glide is heard.
/// </summary>
public sealed class Envelope
{
    private readonly float[] times;
    private readonly float[] levels;
    private readonly float curve;
    private readonly bool logarithmic;
    private readonly float curveScale;

    private Envelope(float[] times, float[] levels, float curve, bool logarithmic)
    {
        this.times = times; this.levels = levels; this.curve = curve; this.logarithmic = logarithmic;
        curveScale = curve != 0 ? 1f / (1 - MathF.Exp(-curve)) : 1f;
    }

    /// <summary>Points as time, level, time, level, ...; before the first and after the last it holds.</summary>
    public static Envelope Points(float curve, params float[] timeLevel) => Make(curve, false, timeLevel);

    /// <summary>Points for a pitch or cutoff (all above zero), moving evenly in ratio.</summary>
    public static Envelope Glide(params float[] timeLevel) => Make(0, true, timeLevel);

    public static Envelope Constant(float level) => new(new[] { 0f }, new[] { level }, 0, false);

    /// <summary>Up in <paramref name="attack"/>, then a natural decay to silence over <paramref name="decay"/>.</summary>
    public static Envelope Perc(float attack, float decay, float curve = 4f) =>
        new(new[] { 0f, attack, attack + decay }, new[] { 0f, 1f, 0f }, curve, false);

    /// <summary>Attack, decay to the sustain level, held until <paramref name="releaseAt"/>, then released.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float releaseAt, float release) =>
        new(new[] { 0f, attack, attack + decay, Math.Max(attack + decay, releaseAt), Math.Max(attack + decay, releaseAt) + release },
            new[] { 0f, 1f, sustain, sustain, 0f }, 3f, false);

    public float Duration => times[^1];

    private static Envelope Make(float curve, bool log, float[] tl)
    {
        if (tl.Length < 2 || tl.Length % 2 != 0) throw new ArgumentException("points come as time, level pairs");
        var t = new float[tl.Length / 2];
        var l = new float[tl.Length / 2];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = tl[2 * i];
            l[i] = log ? MathF.Log(Math.Max(1e-4f, tl[2 * i + 1])) : tl[2 * i + 1];
        }
        return new Envelope(t, l, curve, log);
    }

    public float At(float t)
    {
        float v;
        if (times.Length == 1) return logarithmic ? MathF.Exp(levels[0]) : levels[0];
        if (t <= times[0]) v = levels[0];
        else if (t >= times[^1]) v = levels[^1];
        else
        {
            int i = 1;
            while (times[i] < t) i++;
            float span = times[i] - times[i - 1];
            float u = span > 0 ? (t - times[i - 1]) / span : 1f;
            if (curve != 0) u = (1 - MathF.Exp(-curve * u)) * curveScale;
            v = levels[i - 1] + (levels[i] - levels[i - 1]) * u;
        }
        return logarithmic ? MathF.Exp(v) : v;
    }
}
