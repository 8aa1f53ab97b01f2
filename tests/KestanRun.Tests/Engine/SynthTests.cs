/*
 * Measures what the synth produces instead of comparing it with stored samples: levels through
 * filters, aliasing, the balance of noise bands, loop seams, echo peaks, and the offset and
 * ceiling of finished clips. Most tests layer sound into a ClipBuilder, take its raw samples or a
 * built clip, and boil them down to a few numbers that must fall within a tolerance. The second
 * class layers one set of voices twice and requires the second pass to allocate nothing.
 */
using KestanRun.Engine.Synth;

namespace KestanRun.Tests.Engine;

/// <summary>The synth's parts do what their names say: filters pass and stop, loops join, noise has its colour, nothing drifts off zero.</summary>
public class SynthTests
{
    private const int Rate = ClipBuilder.Rate;

    private static float ToneThrough(FilterKind kind, float cutoff, float toneHz)
    {
        var b = new ClipBuilder(0.5f, 1);
        b.Tone(0, 0.5f, Waveform.Sine, Envelope.Constant(toneHz), Envelope.Constant(0.5f), filter: kind, cutoff: Envelope.Constant(cutoff), q: 0.707f);
        // The first tenth of a second is left out so the filter's settling does not count. A sine
        // of amplitude 0.5 has an RMS of about 0.354, so a tone that passes unchanged reads 0 dB.
        return SignalMath.Db(SignalMath.Rms(b.Samples[(Rate / 10)..]) / (0.5f / MathF.Sqrt(2)));
    }

    /// <summary>
    /// The last two numbers of a row are the allowed level in dB; -99 stands for no real lower
    /// limit, as a stopped tone may be as quiet as it likes.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.LowPass, 1000, 100, -1, 0)]
    [InlineData(FilterKind.LowPass, 1000, 10000, -99, -35)]
    [InlineData(FilterKind.HighPass, 1000, 10000, -1, 0)]
    [InlineData(FilterKind.HighPass, 1000, 100, -99, -35)]
    [InlineData(FilterKind.BandPass, 1000, 1000, -1, 0.5)]
    [InlineData(FilterKind.BandPass, 1000, 8000, -99, -15)]
    public void A_filter_passes_what_it_should_and_stops_the_rest(FilterKind kind, float cutoff, float tone, float lowestDb, float highestDb)
    {
        float db = ToneThrough(kind, cutoff, tone);
        Assert.InRange(db, lowestDb, highestDb);
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Pulse)]
    public void A_high_band_limited_note_folds_little_back_below_itself(Waveform wave)
    {
        // A 5 kHz tone has no harmonic under 5 kHz; energy there is aliasing folded back from above 22 kHz.
        var b = new ClipBuilder(0.5f, 1);
        b.Tone(0, 0.5f, wave, Envelope.Constant(5000), Envelope.Constant(0.5f), pulseWidth: 0.3f);
        var below = new ClipBuilder(0.5f, 1);
        // Two filters in series, each with its own history. An octave above its cutoff, a filter
        // of this Q leaves about 1/17 of the energy, the pair about 1/290, so the 5 kHz tone
        // itself stays well under the 1% limit.
        var f = Biquad.Of(FilterKind.LowPass, 2500, 0.707f, Rate);
        var g = Biquad.Of(FilterKind.LowPass, 2500, 0.707f, Rate);
        double folded = 0, all = 0;
        foreach (var v in b.Samples) { float y = g.Process(f.Process(v)); folded += y * y; all += v * v; }
        Assert.True(folded / all < 0.01, $"{wave}: {folded / all:P2} of the energy folded below 2.5 kHz");
    }

    [Theory]
    [InlineData(NoiseColor.White, 1.0 / 32)]
    [InlineData(NoiseColor.Pink, 1.0)]
    [InlineData(NoiseColor.Brown, 32.0)]
    public void Noise_has_its_colour(NoiseColor color, double lowOverHigh)
    {
        // Two bands of the same Q five octaves apart (200 Hz and 6.4 kHz), the upper 32 times as wide:
        // white puts 32 times the energy in it, pink the same, brown a 32nd.
        var n = new Noise(7);
        var low = Biquad.Of(FilterKind.BandPass, 200, 4, Rate);
        var high = Biquad.Of(FilterKind.BandPass, 6400, 4, Rate);
        double lo = 0, hi = 0;
        // Four seconds of noise, because the lower band is only 50 Hz wide (200 / 4) and a short
        // run would give an unsteady ratio.
        for (int i = 0; i < Rate * 4; i++) { float v = n.Next(color); float a = low.Process(v), c = high.Process(v); lo += a * a; hi += c * c; }
        Assert.InRange(lo / hi, lowOverHigh / 2, lowOverHigh * 2);
    }

    [Fact]
    public void A_loop_made_from_noise_runs_from_its_last_sample_into_its_first()
    {
        var b = new ClipBuilder(1.3f, 3);
        b.Noise(0, 1.3f, NoiseColor.Pink, Envelope.Constant(0.5f), filter: FilterKind.LowPass, cutoff: Envelope.Constant(2000));
        var clip = b.BuildLoop("loop", 1f, -20f, equalPower: true);
        var s = clip.Samples;
        Assert.Equal(Rate, s.Length);
        // The largest step between neighbours inside the clip is the yardstick: the jump from the
        // last sample to the first may be no bigger, or the seam would stand out from the noise.
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep, $"seam {MathF.Abs(s[0] - s[^1]):F4}, inside at most {maxStep:F4}");
        Assert.True(MathF.Abs(SignalMath.Mean(s)) < 1e-4f);
        Assert.InRange(SignalMath.Db(SignalMath.Rms(s)), -20.5f, -19.5f);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.25f, 0.3f)]
    public void An_echo_repeats_a_tap_after_its_delay_each_time_quieter(float seconds, float feedback)
    {
        var echo = new Echo(seconds, feedback, 1f, Rate, toneHz: 20000);
        int delay = (int)(seconds * Rate);
        var peaks = new float[3];
        // Runs 10 samples past the third repeat, so the search window of 5 either side fits in
        // whole.
        for (int i = 0; i < delay * 3 + 10; i++)
        {
            // A single 1 followed by silence, so whatever comes out later is the echo's own
            // repeats.
            float y = echo.Process(i == 0 ? 1f : 0f);
            for (int k = 1; k <= 3; k++)
                if (i >= k * delay - 5 && i <= k * delay + 5) peaks[k - 1] = Math.Max(peaks[k - 1], MathF.Abs(y));
        }
        Assert.InRange(peaks[0], 0.8f, 1.05f);
        // With feedback 0.5 the second repeat must be 0.35 to 0.525 of the first; the lower bound
        // leaves room for loss on each pass.
        Assert.InRange(peaks[1] / peaks[0], feedback * 0.7f, feedback * 1.05f);
        Assert.InRange(peaks[2] / peaks[1], feedback * 0.7f, feedback * 1.05f);
    }

    [Fact]
    public void A_finished_clip_has_no_offset_and_stays_under_its_ceiling()
    {
        var b = new ClipBuilder(0.4f, 5);
        // A pulse plus a deliberate offset, far too loud.
        b.Tone(0, 0.4f, Waveform.Pulse, Envelope.Constant(220), Envelope.Constant(3f), pulseWidth: 0.1f);
        b.Noise(0, 0.4f, NoiseColor.Brown, Envelope.Constant(2f));
        var clip = b.Build("loud", -6f, -1.5f);
        // The ceiling of -1.5 dB is about 0.841 of full scale; the tiny extra allows for float
        // rounding.
        Assert.True(SignalMath.Peak(clip.Samples) <= SignalMath.FromDb(-1.5f) + 1e-5f);
        Assert.True(MathF.Abs(SignalMath.Mean(clip.Samples)) < 1e-3f);
        // Both ends must be zero to three decimals, since a clip that starts or stops off zero
        // clicks.
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }
}

/// <summary>Layering voices into a clip allocates nothing past the clip itself.</summary>
[RunsAlone("counts its thread's allocations")]
public class SynthAllocationTests
{
    /// <summary>
    /// Calls each kind of voice once, then the chained effects. The envelopes come ready made, so
    /// building them is not part of the count.
    /// </summary>
    private static void Layer(ClipBuilder b, Envelope pitch, Envelope amp, Envelope cutoff)
    {
        b.Tone(0, 0.1f, Waveform.Saw, pitch, amp, filter: FilterKind.LowPass, cutoff: cutoff, vibratoHz: 5, vibratoSemitones: 0.2f);
        b.Noise(0, 0.1f, NoiseColor.Pink, amp, filter: FilterKind.BandPass, cutoff: cutoff, q: 2);
        b.Fm(0, 0.1f, pitch, 1.4f, amp, amp);
        b.Voice(0, 0.1f, pitch, Vowel.A, Vowel.O, amp);
        b.Grains(0, 0.1f, 10, 0.01f, 1000, 4000, 4, amp);
        b.Filter(FilterKind.HighPass, cutoff).Saturate(1.5f).Tremolo(4, 0.3f);
    }

    [Fact]
    public void Layering_voices_allocates_nothing()
    {
        var pitch = Envelope.Glide(0, 200, 0.1f, 400);
        var amp = Envelope.Perc(0.01f, 0.09f);
        var cutoff = Envelope.Glide(0, 500, 0.1f, 3000);
        // A first pass on another builder gets one-time costs, such as compiling the methods, out
        // of the way.
        Layer(new ClipBuilder(0.1f, 1), pitch, amp, cutoff);
        // Created before the reading, so the clip's own buffer is not counted.
        var b = new ClipBuilder(0.1f, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Layer(b, pitch, amp, cutoff);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
