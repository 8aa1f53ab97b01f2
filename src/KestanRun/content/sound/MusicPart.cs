/*
 * Turns one instrument recipe into tables and per-frame constants, then adds stretches of its
 * notes to a stereo mix. MusicSongStream builds a part per instrument, uses the release and tail
 * lengths to set where a voice ends, then calls RenderDrum or RenderTone with a span already
 * clipped to that voice. Both add to what the span holds, so the caller clears it first. Rendering
 * writes no fields: phases are multiplied out from the note's time and envelopes computed from it,
 * so a stretch comes out the same however it is cut up.
 */
namespace KestanRun.Content.Sound;

/// <summary>
/// An instrument ready to play: its wavetables or drum hit, and its envelope in frames. Renders one
/// voice's stretch into the mix; the samples depend only on the note's time, never on earlier calls.
/// </summary>
internal sealed class MusicPart
{
    /// <summary>
    /// Envelope, brightness and vibrato depth are worked out at note times that are multiples of
    /// this and joined by straight lines. It must stay a power of two, because RenderTone finds a
    /// block's start with a bit mask.
    /// </summary>
    private const int Grid = 64;
    private const float PhaseToUnit = 1f / (1 << MusicSynthesis.TableShift);
    /// <summary>
    /// One cycle fills the whole 32-bit range, so integer overflow is the step into the next cycle:
    /// half a cycle is 2147483648, and two halves wrap to 0.
    /// </summary>
    private const double CyclesToPhase = 4294967296.0;
    private const uint FractionMask = (1u << MusicSynthesis.TableShift) - 1;

    private readonly MusicInstrument recipe;
    private readonly float[] sine;
    /// <summary>
    /// A tone with moving brightness reads dark + amount * diff. With fixed brightness the blend is
    /// already in dark and diff stays zero; for FM, dark holds the carrier's table.
    /// </summary>
    private readonly float[] dark, diff;
    private readonly bool fixedBrightness;
    private readonly float[]? drum;
    private readonly int unison;
    private readonly double[] ratios;
    private readonly uint[] phaseOffsets;
    private readonly float[] unisonLeft, unisonRight;
    private readonly float attack, decay, sustain, release;
    private readonly float brightTau, indexTau, vibratoDelay;
    private readonly uint lfoStep;

    public bool IsDrum => drum != null;
    public int DrumLength => drum?.Length ?? 0;
    public int ReleaseFrames { get; }
    /// <summary>Frames after which a note that dies away on its own is silent, held or not (long for sustained sounds).</summary>
    public int TailFrames { get; }
    public float Gain => recipe.Gain;
    public float Pan => recipe.Pan;

    /// <summary>
    /// The highest MIDI note must cover everything the instrument plays, since it sets how many
    /// harmonics the tables may hold.
    /// </summary>
    public MusicPart(MusicInstrument recipe, int highestMidi, float bpm)
    {
        this.recipe = recipe;
        float sr = MusicSynthesis.SampleRate;
        sine = MusicSynthesis.Table(Timbre.Sine, 1);
        unison = Math.Clamp(recipe.Unison, 1, 4);
        ratios = new double[unison];
        phaseOffsets = new uint[unison];
        unisonLeft = new float[unison];
        unisonRight = new float[unison];
        // Copies at different phases add in power rather than amplitude, so dividing by the square
        // root keeps loudness about level: four copies play at half level each.
        float norm = 1f / MathF.Sqrt(unison);
        for (int u = 0; u < unison; u++)
        {
            // Copies spread evenly from -1 to 1 across the detune and the stereo field.
            float spread = unison == 1 ? 0 : -1 + 2f * u / (unison - 1);
            ratios[u] = Math.Pow(2, spread * recipe.DetuneCents / 1200.0);
            // Copies start apart so they don't begin as one reinforced wave. The first starts at
            // 0, the second about 0.618 of a cycle in, the third at about 0.236 after wrapping.
            phaseOffsets[u] = unison == 1 ? 0u : (uint)(u * 0x9E3779B9u);
            float p = spread * recipe.StereoSpread;
            // Moving a copy aside only lowers the far side: p = 0.5 gives half level on the left
            // and full level on the right.
            unisonLeft[u] = norm * Math.Min(1f, 1 - p);
            unisonRight[u] = norm * Math.Min(1f, 1 + p);
        }

        if (recipe.Kind == InstrumentKind.Drum)
        {
            drum = MusicSynthesis.DrumHit(recipe.Drum, bpm);
            // RenderDrum reads only the hit; these assignments just satisfy the non-null fields.
            dark = diff = sine;
            fixedBrightness = true;
        }
        else
        {
            // Harmonics stop well below the top of hearing for the highest note the song gives this instrument.
            double top = 440.0 * Math.Pow(2, (highestMidi - 69) / 12.0) * ratios[^1];
            // With a5 (MIDI 81, 880 Hz) on top and no detune, 15000 / 880 allows 17 harmonics. The
            // last ratio is the sharpest copy when the detune is positive. At least the
            // fundamental remains.
            int limit = Math.Max(1, (int)(15000 / top));
            var bright = MusicSynthesis.Table(recipe.Wave, Math.Min(recipe.BrightHarmonics, limit));
            var dim = MusicSynthesis.Table(recipe.Wave, Math.Min(recipe.DarkHarmonics, limit));
            // Exact equality is meant: equal ends need no movement, so the blend is baked in once
            // and RenderTone takes its shorter loop.
            fixedBrightness = recipe.BrightStart == recipe.BrightEnd;
            dark = new float[bright.Length];
            diff = new float[bright.Length];
            for (int i = 0; i < bright.Length; i++)
            {
                if (fixedBrightness) dark[i] = dim[i] + recipe.BrightStart * (bright[i] - dim[i]);
                else { dark[i] = dim[i]; diff[i] = bright[i] - dim[i]; }
            }
            // FM gets its movement from the modulation index, so the blend above is replaced by
            // the plain carrier table.
            if (recipe.Kind == InstrumentKind.Fm) dark = MusicSynthesis.Table(recipe.Wave, Math.Min(recipe.BrightHarmonics, limit));
        }
        // A few milliseconds at least at either end: a note never starts or stops with a step.
        attack = MathF.Max(0.002f, recipe.Attack) * sr;
        decay = MathF.Max(0.01f, recipe.Decay) * sr;
        sustain = recipe.Sustain;
        release = MathF.Max(0.02f, recipe.Release) * sr;
        ReleaseFrames = (int)release;
        // Sixty decibels down a decaying note has gone; stopping it there saves rendering silence.
        TailFrames = sustain > 0 ? int.MaxValue : (int)(attack + 6.9f * decay);
        brightTau = MathF.Max(0.005f, recipe.BrightSeconds) * sr;
        indexTau = MathF.Max(0.005f, recipe.FmIndexSeconds) * sr;
        vibratoDelay = MathF.Max(0.01f, recipe.VibratoDelay) * sr;
        lfoStep = (uint)(recipe.VibratoHz / sr * CyclesToPhase);
    }

    /// <summary>
    /// Adds the recorded hit from frame t on. Pitch and gate play no part, and there is no bounds
    /// check of its own: t plus the span's frames must stay within DrumLength, which the voice's
    /// end ensures.
    /// </summary>
    public void RenderDrum(Span<float> dest, in MusicVoice v, long t)
    {
        var hit = drum!;
        float l = v.Left, r = v.Right;
        int n = dest.Length / 2, from = (int)t;
        for (int k = 0; k < n; k++)
        {
            float s = hit[from + k];
            dest[2 * k] += s * l;
            dest[2 * k + 1] += s * r;
        }
    }

    /// <summary>
    /// Here t counts frames from the note's start and drives pitch and envelope, while loopFrame is
    /// the place in the loop and drives only the beat dip, so notes starting at different times
    /// duck together.
    /// </summary>
    public void RenderTone(Span<float> dest, in MusicVoice v, long t, long loopFrame, float[] beatDip)
    {
        int n = dest.Length / 2;
        bool fm = recipe.Kind == InstrumentKind.Fm, vibrato = recipe.VibratoCents > 0, duck = recipe.BeatDuck > 0;
        // Per block of the grid: the level, the brightness or modulation index, and the vibrato's phase shift of each sample.
        Span<float> env = stackalloc float[Grid];
        Span<float> mod = stackalloc float[Grid];
        Span<uint> shift = stackalloc uint[Grid];
        // Every sample loop below adds the shift, and without vibrato nothing else writes it, so
        // it has to be zeroed here.
        if (!vibrato) shift.Clear();
        // Phase wobble, in phase units, that swings the pitch by the vibrato's cents.
        float wobble = vibrato ? (float)(v.Frequency * (Math.Pow(2, recipe.VibratoCents / 1200.0) - 1) / (2 * Math.PI * recipe.VibratoHz) * CyclesToPhase) : 0;
        int beat = beatDip.Length;
        int beatPos = (int)(loopFrame % beat);
        float depth = recipe.BeatDuck;
        int gate = v.Gate;
        const float IndexToPhase = (float)(CyclesToPhase / (2 * Math.PI));

        int j = 0;
        while (j < n)
        {
            // Blocks are anchored to the note, not to the call: t = 100 gives g = 64 and k0 = 36,
            // leaving at most 28 frames. Anchoring to the call would change the interpolated
            // values with the chunk size.
            long g = t & ~(long)(Grid - 1);
            int k0 = (int)(t - g);
            int count = Math.Min(Grid - k0, n - j);
            float e0 = Envelope(g, gate), de = (Envelope(g + Grid, gate) - e0) * (1f / Grid);
            for (int k = 0; k < count; k++) env[k] = e0 + de * (k0 + k);
            if (duck)
                for (int k = 0; k < count; k++)
                {
                    // The dip's position carries on across blocks and wraps at the beat, so this
                    // loop must run exactly once per frame.
                    env[k] *= 1 - depth * beatDip[beatPos];
                    if (++beatPos == beat) beatPos = 0;
                }
            if (fm || !fixedBrightness)
            {
                float m0 = fm ? Index(g) : Brightness(g), m1 = fm ? Index(g + Grid) : Brightness(g + Grid);
                float dm = (m1 - m0) * (1f / Grid);
                for (int k = 0; k < count; k++) mod[k] = m0 + dm * (k0 + k);
            }
            if (vibrato)
            {
                // Vibrato depth is the pitch swing in hertz over 2π times its rate. At 440 Hz, 12
                // cents and 5 Hz, that is 3.06 / 31.4, about 0.097 of a cycle at full ramp. The
                // rate must be above zero when cents are.
                float w0 = wobble * Ramp(g), dw = (wobble * Ramp(g + Grid) - w0) * (1f / Grid);
                uint lfo = unchecked(lfoStep * (uint)t);
                // The cast goes through long so a negative shift wraps to the matching phase; a
                // negative float cast straight to uint has no defined result.
                for (int k = 0; k < count; k++, lfo += lfoStep)
                    shift[k] = unchecked((uint)(long)((w0 + dw * (k0 + k)) * Read(sine, lfo)));
            }
            var block = dest.Slice(j * 2, count * 2);
            for (int u = 0; u < unison; u++)
            {
                double f = v.Frequency * ratios[u];
                uint step, p, modStep = 0, mp = 0;
                unchecked
                {
                    step = (uint)(long)(f / MusicSynthesis.SampleRate * CyclesToPhase);
                    // Multiplying instead of accumulating lets a call start anywhere in the note.
                    // Truncating t is harmless, as the product is taken modulo 2^32 anyway.
                    p = phaseOffsets[u] + step * (uint)t;
                    if (fm)
                    {
                        modStep = (uint)(long)(f * recipe.FmRatio / MusicSynthesis.SampleRate * CyclesToPhase);
                        // The modulator starts where the carrier does, so a 1:1 pair has no constant term.
                        mp = phaseOffsets[u] + modStep * (uint)t;
                    }
                }
                float l = v.Left * unisonLeft[u], r = v.Right * unisonRight[u];
                var table = dark;
                unchecked
                {
                    if (fm)
                        for (int k = 0; k < count; k++, p += step, mp += modStep)
                        {
                            float m = Read(sine, mp) * mod[k];
                            // The modulation index is in radians, and IndexToPhase turns it into
                            // phase units before it is added to the carrier.
                            float s = Read(table, p + shift[k] + (uint)(long)(m * IndexToPhase)) * env[k];
                            block[2 * k] += s * l;
                            block[2 * k + 1] += s * r;
                        }
                    else if (fixedBrightness)
                        for (int k = 0; k < count; k++, p += step)
                        {
                            // The table read written out: the commonest loop stays fast in unoptimised builds too.
                            uint q = p + shift[k];
                            int i = (int)(q >> MusicSynthesis.TableShift);
                            float a = table[i];
                            float s = (a + (table[i + 1] - a) * ((q & FractionMask) * PhaseToUnit)) * env[k];
                            block[2 * k] += s * l;
                            block[2 * k + 1] += s * r;
                        }
                    else
                        for (int k = 0; k < count; k++, p += step)
                        {
                            uint q = p + shift[k];
                            int i = (int)(q >> MusicSynthesis.TableShift);
                            float frac = (q & FractionMask) * PhaseToUnit;
                            float a = table[i], b = diff[i];
                            // Both tables share one index and fraction, so an amount of 0 gives
                            // the dark wave, 1 the bright one, and values between a crossfade.
                            float s = (a + (table[i + 1] - a) * frac + mod[k] * (b + (diff[i + 1] - b) * frac)) * env[k];
                            block[2 * k] += s * l;
                            block[2 * k + 1] += s * r;
                        }
                }
            }
            j += count;
            t += count;
        }
    }

    private static float Read(float[] table, uint phase)
    {
        // Interpolates towards the next entry even from the last index, so tables need one extra
        // entry after the cycle.
        int i = (int)(phase >> MusicSynthesis.TableShift);
        float a = table[i];
        return a + (table[i + 1] - a) * ((phase & FractionMask) * PhaseToUnit);
    }

    /// <summary>Attack, decay to the sustain level, then a release that eases to silence after the gate.</summary>
    private float Envelope(long t, int gate)
    {
        // Also gives silence past the tail, which matters because the grid point after a block can
        // lie beyond the voice's end.
        if (t < 0 || t >= TailFrames) return 0;
        if (t >= gate)
        {
            float x = (t - gate) / release;
            if (x >= 1) return 0;
            float r = 1 - x;
            // Release starts from the level reached at the gate, even in mid-attack, and falls as
            // a square: halfway through, a quarter remains.
            return Held(gate) * r * r;
        }
        return Held(t);
    }

    /// <summary>
    /// Rises in a line to 1, then closes on the sustain level. With sustain 0.5, one decay time
    /// later the level is 0.5 + 0.5 * 0.37, about 0.68.
    /// </summary>
    private float Held(long t) => t < attack ? t / attack : sustain + (1 - sustain) * MathF.Exp(-(t - attack) / decay);

    private float Brightness(long t) => recipe.BrightEnd + (recipe.BrightStart - recipe.BrightEnd) * MathF.Exp(-t / brightTau);

    private float Index(long t) => recipe.FmIndexEnd + (recipe.FmIndexStart - recipe.FmIndexEnd) * MathF.Exp(-t / indexTau);

    /// <summary>
    /// No vibrato until the delay has passed, then a rise as long again: a 0.3 s delay reaches full
    /// depth at 0.6 s.
    /// </summary>
    private float Ramp(long t) => Math.Clamp((t - vibratoDelay) / vibratoDelay, 0f, 1f);
}
