/*
 * Filters audio one sample at a time through a second-order recursive section. Set turns a filter
 * kind, frequency, q and rate into five coefficients through Store; Process then combines them
 * with the last two inputs and outputs. Call Set or Of first, since a default instance has zero
 * coefficients and outputs silence. It is a mutable struct, so a copy carries its own history from
 * then on.
 */
namespace KestanRun.Engine.Synth;

public enum FilterKind { None, LowPass, HighPass, BandPass, Peak }

/// <summary>
/// A two-pole filter (the usual cookbook forms). Setting new coefficients keeps the state, so a
/// cutoff can sweep while it runs.
/// </summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad Of(FilterKind kind, float hz, float q, int rate, float gainDb = 0)
    {
        var f = new Biquad();
        f.Set(kind, hz, q, rate, gainDb);
        return f;
    }

    public void Set(FilterKind kind, float hz, float q, int rate, float gainDb = 0)
    {
        if (kind == FilterKind.None) { b0 = 1; b1 = b2 = a1 = a2 = 0; return; }
        // The clamp keeps the angle strictly between 0 and pi, so alpha stays positive; at 44100
        // the highest usable frequency is 19845.
        double w = 2 * Math.PI * Math.Clamp(hz, 10, rate * 0.45) / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(0.05, q));
        double nb0, nb1, nb2, na0, na1, na2;
        switch (kind)
        {
            case FilterKind.LowPass: nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0; break;
            case FilterKind.HighPass: nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0; break;
            case FilterKind.BandPass: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
            default:
                // Numerator and denominator each take half the decibels: 6 dB gives a = 1.41 and a
                // centre gain of a * a, about 2, while 0 dB makes them equal and passes the input
                // unchanged.
                double a = Math.Pow(10, gainDb / 40);
                nb0 = 1 + alpha * a; nb1 = -2 * cos; nb2 = 1 - alpha * a;
                na0 = 1 + alpha / a; na1 = -2 * cos; na2 = 1 - alpha / a;
                Store(nb0, nb1, nb2, na0, na1, na2);
                return;
        }
        na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
        Store(nb0, nb1, nb2, na0, na1, na2);
    }

    private void Store(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        // Dividing by na0, which is above 1 for each kind, lets Process omit that term.
        b0 = (float)(nb0 / na0); b1 = (float)(nb1 / na0); b2 = (float)(nb2 / na0);
        a1 = (float)(na1 / na0); a2 = (float)(na2 / na0);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values must shift before newer ones overwrite them.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        // Denormals cost a hundred times a normal multiply; a decayed tail goes to true zero instead.
        if (MathF.Abs(y1) < 1e-20f) y1 = 0;
        return y;
    }
}
