namespace KestanRun.Content.Sound;

/// <summary>The shape of one cycle of a tone, as a recipe of harmonics.</summary>
public enum Timbre { Sine, Triangle, Saw, SoftSaw, Square, Hollow, Organ, Reed }

/// <summary>How an instrument makes its sound.</summary>
public enum InstrumentKind
{
    /// <summary>Wavetable oscillators (detuned copies, a brightness that fades from bright to dark) under an envelope.</summary>
    Tone,
    /// <summary>Two-operator frequency modulation: bells, keys and mallets.</summary>
    Fm,
    /// <summary>A short sound rendered once and replayed at each hit, whatever the note.</summary>
    Drum,
}

/// <summary>The drum and noise sounds a kit is made of.</summary>
public enum DrumSound { Kick, SoftKick, Snare, Clap, ClosedHat, OpenHat, Shaker, Tom, LowTom, WoodBlock, Rim, Timpani, Cymbal, Swell }

/// <summary>
/// One instrument: an oscillator, an envelope and a brightness (a filter in effect) with a level and a
/// place in the stereo field. Times are seconds; levels 0 to 1.
/// </summary>
public sealed record MusicInstrument
{
    public string Name { get; init; } = "";
    public InstrumentKind Kind { get; init; } = InstrumentKind.Tone;
    public Timbre Wave { get; init; } = Timbre.Saw;
    public DrumSound Drum { get; init; }

    /// <summary>Harmonics in the bright and the dark table; the tone fades from one to the other.</summary>
    public int BrightHarmonics { get; init; } = 12;
    public int DarkHarmonics { get; init; } = 3;
    /// <summary>Brightness at the note's start and where it settles (0 dark, 1 bright), and how fast it settles.</summary>
    public float BrightStart { get; init; } = 0.5f;
    public float BrightEnd { get; init; } = 0.5f;
    public float BrightSeconds { get; init; } = 0.2f;

    /// <summary>Detuned copies of the oscillator, their spread in cents and how far apart they sit in the stereo field.</summary>
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; }
    public float StereoSpread { get; init; }

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.3f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.15f;

    public float VibratoCents { get; init; }
    public float VibratoHz { get; init; } = 5f;
    public float VibratoDelay { get; init; } = 0.25f;

    /// <summary>Modulator to carrier frequency ratio, and the modulation index at the start and where it settles.</summary>
    public float FmRatio { get; init; } = 1f;
    public float FmIndexStart { get; init; } = 2f;
    public float FmIndexEnd { get; init; } = 0.3f;
    public float FmIndexSeconds { get; init; } = 0.3f;

    /// <summary>Echoes of each note: how loud the first repeat is (0 for none), how many sixteenths later, how many.</summary>
    public float EchoLevel { get; init; }
    public int EchoSteps { get; init; } = 3;
    public int EchoCount { get; init; } = 2;

    /// <summary>How deep the level dips on each beat and climbs back (the pulse of a driving track), 0 for none.</summary>
    public float BeatDuck { get; init; }

    public float Gain { get; init; } = 0.3f;
    public float Pan { get; init; }
}
