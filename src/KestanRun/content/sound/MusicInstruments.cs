namespace KestanRun.Content.Sound;

/// <summary>The instrument recipes the songs start from; each song adjusts level, pan and colour with <c>with</c>.</summary>
public static class MusicInstruments
{
    /// <summary>A bright saw pluck that darkens as it rings, echoed.</summary>
    public static readonly MusicInstrument Pluck = new()
    {
        Name = "pluck", Wave = Timbre.Saw, BrightHarmonics = 16, DarkHarmonics = 2, BrightStart = 1f, BrightEnd = 0.05f, BrightSeconds = 0.1f,
        Unison = 2, DetuneCents = 7, StereoSpread = 0.3f, Attack = 0.003f, Decay = 0.28f, Sustain = 0.12f, Release = 0.14f,
        EchoLevel = 0.32f, EchoSteps = 3, Gain = 0.22f,
    };

    /// <summary>A warm wide pad of detuned soft saws.</summary>
    public static readonly MusicInstrument Pad = new()
    {
        Name = "pad", Wave = Timbre.SoftSaw, BrightHarmonics = 10, DarkHarmonics = 2, BrightStart = 0.3f, BrightEnd = 0.3f,
        Unison = 3, DetuneCents = 11, StereoSpread = 0.75f, Attack = 0.45f, Decay = 1.2f, Sustain = 0.8f, Release = 1.1f, Gain = 0.085f,
    };

    /// <summary>A round bass with a short bright edge at each note.</summary>
    public static readonly MusicInstrument Bass = new()
    {
        Name = "bass", Wave = Timbre.Saw, BrightHarmonics = 12, DarkHarmonics = 3, BrightStart = 0.55f, BrightEnd = 0.08f, BrightSeconds = 0.07f,
        Attack = 0.004f, Decay = 0.25f, Sustain = 0.65f, Release = 0.05f, Gain = 0.3f,
    };

    /// <summary>A pure low sine under the mix.</summary>
    public static readonly MusicInstrument SubBass = new()
    {
        Name = "sub bass", Wave = Timbre.Sine, BrightStart = 1, BrightEnd = 1, Attack = 0.01f, Decay = 0.5f, Sustain = 0.85f, Release = 0.08f, Gain = 0.34f,
    };

    /// <summary>A glassy bell: an inharmonic modulator that fades fast.</summary>
    public static readonly MusicInstrument Bell = new()
    {
        Name = "bell", Kind = InstrumentKind.Fm, Wave = Timbre.Sine, FmRatio = 3.5f, FmIndexStart = 2.2f, FmIndexEnd = 0.15f, FmIndexSeconds = 0.35f,
        Attack = 0.002f, Decay = 0.9f, Sustain = 0f, Release = 0.6f, EchoLevel = 0.3f, EchoSteps = 3, Gain = 0.12f,
    };

    /// <summary>A soft electric piano: a modulator at the note's own pitch, quick to mellow.</summary>
    public static readonly MusicInstrument Keys = new()
    {
        Name = "keys", Kind = InstrumentKind.Fm, Wave = Timbre.Sine, FmRatio = 1f, FmIndexStart = 1.3f, FmIndexEnd = 0.25f, FmIndexSeconds = 0.4f,
        Unison = 2, DetuneCents = 4, StereoSpread = 0.4f, Attack = 0.003f, Decay = 1.4f, Sustain = 0.25f, Release = 0.35f, Gain = 0.13f,
    };

    /// <summary>A wooden mallet: a fourfold modulator that dies at once.</summary>
    public static readonly MusicInstrument Marimba = new()
    {
        Name = "marimba", Kind = InstrumentKind.Fm, Wave = Timbre.Sine, FmRatio = 4f, FmIndexStart = 1.4f, FmIndexEnd = 0f, FmIndexSeconds = 0.03f,
        Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Release = 0.12f, Gain = 0.2f,
    };

    /// <summary>A brassy saw that opens as it is held, with a late vibrato.</summary>
    public static readonly MusicInstrument Brass = new()
    {
        Name = "brass", Wave = Timbre.Saw, BrightHarmonics = 14, DarkHarmonics = 3, BrightStart = 0.1f, BrightEnd = 0.6f, BrightSeconds = 0.12f,
        Unison = 2, DetuneCents = 5, StereoSpread = 0.35f, Attack = 0.035f, Decay = 0.4f, Sustain = 0.8f, Release = 0.18f,
        VibratoCents = 9, VibratoHz = 5.2f, VibratoDelay = 0.3f, Gain = 0.12f,
    };

    /// <summary>Bowed strings: slow to speak, wide.</summary>
    public static readonly MusicInstrument Strings = new()
    {
        Name = "strings", Wave = Timbre.SoftSaw, BrightHarmonics = 12, DarkHarmonics = 3, BrightStart = 0.45f, BrightEnd = 0.45f,
        Unison = 3, DetuneCents = 9, StereoSpread = 0.8f, Attack = 0.22f, Decay = 0.8f, Sustain = 0.85f, Release = 0.5f,
        VibratoCents = 6, VibratoHz = 5.5f, VibratoDelay = 0.2f, Gain = 0.09f,
    };

    /// <summary>A breathy hollow flute with vibrato and an echo.</summary>
    public static readonly MusicInstrument Flute = new()
    {
        Name = "flute", Wave = Timbre.Hollow, BrightHarmonics = 5, DarkHarmonics = 1, BrightStart = 0.25f, BrightEnd = 0.25f,
        Attack = 0.05f, Decay = 0.5f, Sustain = 0.8f, Release = 0.15f, VibratoCents = 14, VibratoHz = 5f, VibratoDelay = 0.22f,
        EchoLevel = 0.3f, EchoSteps = 4, Gain = 0.19f,
    };

    /// <summary>A square lead that holds its notes.</summary>
    public static readonly MusicInstrument SquareLead = new()
    {
        Name = "square lead", Wave = Timbre.Square, BrightHarmonics = 11, DarkHarmonics = 3, BrightStart = 0.7f, BrightEnd = 0.3f, BrightSeconds = 0.15f,
        Unison = 2, DetuneCents = 6, StereoSpread = 0.25f, Attack = 0.008f, Decay = 0.4f, Sustain = 0.65f, Release = 0.12f,
        VibratoCents = 10, VibratoHz = 5.5f, VibratoDelay = 0.25f, EchoLevel = 0.25f, EchoSteps = 3, Gain = 0.12f,
    };

    public static MusicInstrument Drum(DrumSound sound, float gain, float pan = 0) =>
        new() { Name = sound.ToString(), Kind = InstrumentKind.Drum, Drum = sound, Gain = gain, Pan = pan };
}
