/*
 * Renders the raw sample arrays that music is played from: one-cycle waves built by adding sine
 * harmonics, and drum hits built from decaying tones and filtered noise. Table asks Amplitude for
 * the strength of each harmonic, sums them and scales the result to a peak of 1. DrumHit picks a
 * length, fills a buffer with the recipe for that drum and passes it to Finish, which removes
 * offset, fades the end and sets the level. Because Finish scales last, the factors inside a
 * recipe set the balance between its layers and not the final loudness. No state is kept between
 * calls.
 */
using KestanRun.Engine.Synth;

namespace KestanRun.Content.Sound;

/// <summary>
/// The music's offline building blocks: single-cycle wavetables from harmonic recipes and the drum hits,
/// each rendered once when a song is prepared.
/// </summary>
public static class MusicSynthesis
{
    public const int SampleRate = 44100;
    /// <summary>Entries in one cycle of a wavetable; one guard entry follows for interpolation.</summary>
    public const int TableSize = 2048;
    /// <summary>
    /// The shift is 21. A 32-bit phase shifted right by it keeps its top 11 bits, an index from 0
    /// to 2047, so the 11 must stay the base-two logarithm of TableSize.
    /// </summary>
    public const int TableShift = 32 - 11;

    private static readonly float[] Metal = { 349f, 517.5f, 628.3f, 888.6f, 918f, 1360f };

    /// <summary>One cycle of the wave with harmonics up to <paramref name="harmonics"/>, peak 1, one guard sample.</summary>
    public static float[] Table(Timbre wave, int harmonics)
    {
        // Zero or a negative count still yields the fundamental. There is no upper limit here and
        // the pitch is unknown, so the caller has to keep harmonics below half the sample rate: at
        // 440 Hz, 50 of them reach 22000 Hz.
        harmonics = Math.Max(1, harmonics);
        var t = new double[TableSize];
        for (int h = 1; h <= harmonics; h++)
        {
            double a = Amplitude(wave, h);
            if (a == 0) continue;
            for (int i = 0; i < TableSize; i++) t[i] += a * Math.Sin(2 * Math.PI * h * i / TableSize);
        }
        // The tiny floor keeps an all-zero wave, as an unlisted timbre gives, from dividing zero
        // by zero.
        double peak = 1e-9;
        foreach (var v in t) peak = Math.Max(peak, Math.Abs(v));
        var table = new float[TableSize + 1];
        // Scaling by the peak means the fundamental's level depends on the harmonic count. A
        // triangle with harmonics 1 and 3 peaks at 1 + 1/9, so its fundamental ends at 0.9.
        for (int i = 0; i < TableSize; i++) table[i] = (float)(t[i] / peak);
        // Interpolating from entry 2047 towards the next one then reads the start of the cycle,
        // with no wrap test and no click at the seam.
        table[TableSize] = table[0];
        return table;
    }

    /// <summary>
    /// Gives the signed strength of harmonic h, counted from 1. Triangle flips the sign of every
    /// second odd harmonic, giving 1, -1/9, 1/25, so that their crests line up into a point;
    /// all-positive values would give another shape. Zero means the harmonic is absent, such as the
    /// even ones of Square or the fifth of Organ.
    /// </summary>
    private static double Amplitude(Timbre wave, int h) => wave switch
    {
        Timbre.Sine => h == 1 ? 1 : 0,
        Timbre.Triangle => h % 2 == 1 ? ((h / 2) % 2 == 0 ? 1.0 : -1.0) / (h * h) : 0,
        Timbre.Saw => 1.0 / h,
        Timbre.SoftSaw => 1.0 / Math.Pow(h, 1.5),
        Timbre.Square => h % 2 == 1 ? 1.0 / h : 0,
        Timbre.Hollow => h % 2 == 1 ? 1.0 / Math.Pow(h, 1.6) : 0.08 / (h * h),
        Timbre.Organ => h switch { 1 => 1, 2 => 0.55, 3 => 0.3, 4 => 0.22, 6 => 0.1, 8 => 0.08, _ => 0 },
        Timbre.Reed => (h % 2 == 1 ? 1.0 : 0.45) / Math.Pow(h, 1.2),
        _ => 0,
    };

    /// <summary>A drum hit at full level, its tail faded to silence and free of any offset.</summary>
    public static float[] DrumHit(DrumSound drum, float bpm)
    {
        // Some lengths cut the sound before it has died away: a kick decaying over 0.26 seconds is
        // still near 18 percent after 0.45, so it relies on the fade in Finish. Only the swell
        // uses bpm, which must be above zero because it is a divisor.
        float seconds = drum switch
        {
            DrumSound.Kick or DrumSound.SoftKick => 0.45f,
            DrumSound.Snare => 0.3f,
            DrumSound.Clap => 0.3f,
            DrumSound.ClosedHat => 0.08f,
            DrumSound.OpenHat => 0.35f,
            DrumSound.Shaker => 0.12f,
            DrumSound.Tom or DrumSound.LowTom => 0.45f,
            DrumSound.WoodBlock or DrumSound.Rim => 0.1f,
            DrumSound.Timpani => 0.9f,
            DrumSound.Cymbal => 1.6f,
            // A swell rises over one bar into the next downbeat.
            DrumSound.Swell => 4 * 60f / bpm,
            _ => 0.2f,
        };
        int n = (int)(seconds * SampleRate);
        var x = new float[n];
        // The seed depends on the drum alone, so tempo and earlier calls do not change the noise.
        // The product wraps within 32 bits, and the odd multiplier still gives different drums
        // different seeds.
        var noise = new SynthRandom((uint)drum * 2654435761u + 12345u);
        float sr = SampleRate;
        // A drum with no case here leaves the buffer at zero, giving 0.2 seconds of silence.
        switch (drum)
        {
            case DrumSound.Kick:
            case DrumSound.SoftKick:
            {
                bool soft = drum == DrumSound.SoftKick;
                double phase = 0;
                var click = Biquad.Of(FilterKind.LowPass, 3000, 0.7f, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    double f = (soft ? 44 : 48) + (soft ? 90 : 130) * Math.Exp(-t / (soft ? 0.05 : 0.032));
                    // The pitch falls from 178 to 48 Hz, or 134 to 44 for the soft kick, so the
                    // phase is summed in cycles sample by sample. Multiplying the changing
                    // frequency by the time instead would bend the pitch wrongly.
                    phase += f / sr;
                    float amp = MathF.Exp(-t / (soft ? 0.22f : 0.26f));
                    float body = (float)Math.Sin(2 * Math.PI * phase) * amp;
                    float c = click.Process(noise.NextBipolar()) * MathF.Exp(-t / 0.004f) * (soft ? 0.15f : 0.4f);
                    // The curve rounds off the moment where click and body add up. Dividing by
                    // tanh(1.6) keeps 1 at 1, while a sum of 1.4 comes out near 1.06.
                    x[i] = MathF.Tanh(1.6f * (body + c)) / MathF.Tanh(1.6f);
                }
                break;
            }
            case DrumSound.Snare:
            {
                // Filters carry state from sample to sample, so each hit makes its own and feeds
                // it once per sample, in order.
                var bp = Biquad.Of(FilterKind.BandPass, 3200, 0.6f, SampleRate);
                var hp = Biquad.Of(FilterKind.HighPass, 900, 0.7f, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // These two tones keep a fixed pitch, so the time can be used directly. They
                    // fade in about half the time of the noise, which is left as the tail.
                    float tone = (MathF.Sin(2 * MathF.PI * 180 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 330 * t)) * MathF.Exp(-t / 0.05f);
                    float nz = hp.Process(bp.Process(noise.NextBipolar())) * 2.2f * MathF.Exp(-t / 0.11f);
                    x[i] = 0.55f * tone + nz;
                }
                break;
            }
            case DrumSound.Clap:
            {
                var bp = Biquad.Of(FilterKind.BandPass, 1400, 1.1f, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float env = 0;
                    // Three claps start at 0, 11 and 22 ms; the first two die within a few
                    // milliseconds and the last rings on. Taking the largest instead of the sum
                    // keeps overlaps from piling up: just before 22 ms the level is about 0.16,
                    // then it jumps to 1.
                    for (int k = 0; k < 3; k++) { float tk = t - 0.011f * k; if (tk >= 0) env = MathF.Max(env, MathF.Exp(-tk / (k == 2 ? 0.09f : 0.006f))); }
                    x[i] = bp.Process(noise.NextBipolar()) * 3.5f * env;
                }
                break;
            }
            case DrumSound.ClosedHat:
            case DrumSound.OpenHat:
            case DrumSound.Shaker:
            {
                var hp = Biquad.Of(FilterKind.HighPass, drum == DrumSound.Shaker ? 4500 : 7000, 0.8f, SampleRate);
                var lp = Biquad.Of(FilterKind.LowPass, drum == DrumSound.Shaker ? 9000 : 12000, 0.7f, SampleRate);
                float decay = drum switch { DrumSound.ClosedHat => 0.022f, DrumSound.OpenHat => 0.12f, _ => 0.035f };
                float attack = drum == DrumSound.Shaker ? 0.012f : 0.0008f;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // The decay is counted from the end of the attack, so the exponential stays at
                    // 1 during the rise. A shaker is at 0.5 after 6 ms, at 1 after 12 ms and near
                    // 0.37 after 47 ms.
                    float env = MathF.Min(1, t / attack) * MathF.Exp(-MathF.Max(0, t - attack) / decay);
                    x[i] = lp.Process(hp.Process(noise.NextBipolar())) * 1.6f * env;
                }
                break;
            }
            case DrumSound.Tom:
            case DrumSound.LowTom:
            case DrumSound.Timpani:
            {
                float f0 = drum switch { DrumSound.Tom => 210, DrumSound.LowTom => 130, _ => 98 };
                float f1 = drum switch { DrumSound.Tom => 150, DrumSound.LowTom => 88, _ => 82 };
                float decay = drum switch { DrumSound.Timpani => 0.4f, _ => 0.18f };
                var lp = Biquad.Of(FilterKind.LowPass, 1200, 0.7f, SampleRate);
                double phase = 0, phase2 = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    double f = f1 + (f0 - f1) * Math.Exp(-t / 0.06);
                    // The overtone needs its own phase because its pitch glides too, always 1.52
                    // times the main one. For a tom the main pitch drops from 210 towards 150 Hz
                    // and passes about 172 after 60 ms.
                    phase += f / sr; phase2 += f * 1.52 / sr;
                    float amp = MathF.Exp(-t / decay);
                    float body = (float)(Math.Sin(2 * Math.PI * phase) + (drum == DrumSound.Timpani ? 0.35 : 0.15) * Math.Sin(2 * Math.PI * phase2));
                    float thump = lp.Process(noise.NextBipolar()) * MathF.Exp(-t / 0.012f) * 0.5f;
                    x[i] = 0.8f * (body * amp + thump);
                }
                break;
            }
            case DrumSound.WoodBlock:
            case DrumSound.Rim:
            {
                float f = drum == DrumSound.WoodBlock ? 820 : 1650;
                // The noise tick is centred at 2.1 times the body's pitch, 1722 Hz for the wood
                // block and 3465 for the rim, so it adds an edge above the tone.
                var bp = Biquad.Of(FilterKind.BandPass, f * 2.1f, 2, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float body = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t / (drum == DrumSound.WoodBlock ? 0.028f : 0.012f));
                    float tick = bp.Process(noise.NextBipolar()) * MathF.Exp(-t / 0.004f);
                    x[i] = 0.8f * body + 0.6f * tick;
                }
                break;
            }
            case DrumSound.Cymbal:
            {
                var hp = Biquad.Of(FilterKind.HighPass, 5000, 0.7f, SampleRate);
                var lp = Biquad.Of(FilterKind.LowPass, 10000, 0.7f, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // Six square waves at unrelated pitches give a metallic shimmer without one tone standing out.
                    float metal = 0;
                    // Taking only the sign of each sine turns it into a square wave. The sum lies
                    // between -6 and 6, and the factor 0.12 below brings it to at most 0.72 beside
                    // the noise.
                    foreach (float f in Metal) metal += MathF.Sin(2 * MathF.PI * f * t) >= 0 ? 1 : -1;
                    float env = MathF.Min(1, t / 0.002f) * MathF.Exp(-t / 0.45f);
                    x[i] = (lp.Process(hp.Process(noise.NextBipolar() + 0.12f * metal)) * 1.4f) * env;
                }
                break;
            }
            case DrumSound.Swell:
            {
                // This centre holds only until the loop starts, which sets 400 Hz at i = 0 and a
                // new value every 64 samples.
                var bp = Biquad.Of(FilterKind.BandPass, 2000, 0.9f, SampleRate);
                for (int i = 0; i < n; i++)
                {
                    float u = i / (float)n;
                    // The centre sweeps up as the swell grows; the coefficients change slowly enough to stay smooth.
                    if ((i & 63) == 0) bp.Set(FilterKind.BandPass, 400 + 5000 * u * u, 0.9f, SampleRate);
                    // The cube holds the swell back until late: halfway through it is at one
                    // eighth of its final level, with the centre at 1650 Hz.
                    x[i] = bp.Process(noise.NextBipolar()) * 1.5f * u * u * u;
                }
                break;
            }
        }
        // The swell is loudest at its very end, so it gets a shorter fade, 10 ms instead of 30, to
        // keep the peak close to the downbeat.
        Finish(x, drum == DrumSound.Swell ? 0.01f : 0.03f);
        return x;
    }

    /// <summary>Removes any offset, fades the last <paramref name="fade"/> seconds to zero and scales the peak to 1.</summary>
    private static void Finish(float[] x, float fade)
    {
        // A gentle high-pass takes out the offset a pitched-down sine or a noise burst leaves behind.
        float prevIn = 0, prevOut = 0, r = 1 - 2 * MathF.PI * 25 / SampleRate;
        // Each output is the change in input plus about 0.996 of the previous output, so a
        // constant level dies away. The work is done in place, so x[i] must be saved in prevIn
        // before it is overwritten.
        for (int i = 0; i < x.Length; i++) { float y = x[i] - prevIn + r * prevOut; prevIn = x[i]; prevOut = y; x[i] = y; }
        int f = Math.Min(x.Length, (int)(fade * SampleRate));
        // Counts back from the last sample, where the gain is exactly zero, and squares the gain
        // for a softer approach to silence. The limit above keeps a buffer shorter than the fade
        // from being indexed below zero.
        for (int i = 0; i < f; i++) { float g = i / (float)f; x[x.Length - 1 - i] *= g * g; }
        // What offset the cut tail leaves is taken out under a smooth window, so both ends stay at zero.
        SignalMath.RemoveMeanInside(x);
        // Measured last, because the high-pass, the fade and the offset removal all change the
        // level. The floor lets a silent buffer stay at zero instead of becoming NaN.
        float peak = MathF.Max(1e-9f, SignalMath.Peak(x));
        for (int i = 0; i < x.Length; i++) x[i] /= peak;
    }
}
