/*
 * Writes out four pieces of music as data: the notes, the sounds that play them and the order of
 * the sections. Each song method makes its own SongWriter, registers instruments, writes patterns
 * for them, groups patterns into sections, puts the sections in order and returns the built song.
 * The numbers returned by Instrument tie a pattern to its sound, while text names tie sections to
 * patterns and the arrangement to sections, so a rename has to be made in both places. The methods
 * share no state beyond the instrument presets they start from.
 */
using static KestanRun.Content.Sound.MusicInstruments;

namespace KestanRun.Content.Sound;

/// <summary>The music around the runs: the launch, the menus, the tunnel between sets and the balloon ride.</summary>
public static class MusicSongsMenus
{
    /// <summary>
    /// Joins with single spaces and adds none at either end, so callers put a space between two
    /// results. Repeat("d2 d3", 4) gives eight tokens, one bar when the step is 2. Zero times gives
    /// an empty string and a negative count throws.
    /// </summary>
    private static string Repeat(string bar, int times) => string.Join(" ", Enumerable.Repeat(bar, times));

    /// <summary>The launch: a short bright fanfare, then a light loop in D major at 132.</summary>
    public static MusicSong Launch()
    {
        // The writer takes a name, a key label and the tempo in beats per minute. At 132 a bar of
        // four beats lasts 240 / 132, about 1.82 seconds.
        var w = new SongWriter("launch", "D major", 132);
        // The with expression copies the shared preset before changing it, so a new gain or pan
        // here stays out of the other songs that start from the same preset.
        int brass = w.Instrument(Brass with { Gain = 0.13f, BrightStart = 0.3f, BrightEnd = 0.75f });
        int lead = w.Instrument(Pluck with { Gain = 0.19f });
        int bell = w.Instrument(Bell with { Gain = 0.09f, FmRatio = 2f, Pan = 0.3f });
        int pad = w.Instrument(Pad with { Gain = 0.07f });
        int bass = w.Instrument(Bass with { Gain = 0.24f });
        int kick = w.Instrument(Drum(DrumSound.Kick, 0.46f));
        int snare = w.Instrument(Drum(DrumSound.Snare, 0.24f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.1f, 0.3f));
        int crash = w.Instrument(Drum(DrumSound.Cymbal, 0.12f, -0.2f));

        // The number after the instrument is the length of one token in sixteenths, and dashes and
        // dots count as tokens too. With 2, a bar needs eight tokens; with 4 it needs four, and
        // with 16 a single chord fills it. Adding or dropping a token shifts everything after it
        // against the other parts.
        w.Pattern("fanfare", brass, 2, "d5 - a4 d5 f#5 - a5 - | a5 - - - - - . . | b5 - a5 f#5 g5 - e5 - | a5 - - - - - . .");
        w.Pattern("fanfarePad", pad, 16, "d3+f#3+a3 d3+f#3+a3 e3+g3+b3 e3+a3+c#4");
        w.Pattern("fanfareBass", bass, 4, "d2 . . . | d2 . a1 . | g1 . . . | a1 . a1 a1");
        // Drum lines use one character per sixteenth, so each group between spaces must be 16
        // characters long. The run in the fourth bar leads into the section that follows the
        // fanfare.
        w.Drums("fanfareDrums", snare, "X............... ..........x.x.xx X............... ........x.xxXxXX");
        w.Drums("crashes", crash, "X............... ................ X............... ................");
        // The two pieces are joined without a space, so the bar sign closing the first is what
        // stands between its last "-" and the "a4" that opens the second. Together they make eight
        // bars, the length of section A.
        w.Pattern("leadA", lead, 2,
            "a4 d5 f#5 - e5 d5 a4 - | b4 - d5 - g5 - f#5 e5 | f#5 - d5 - b4 - d5 f#5 | e5 - - - c#5 - e5 - |" +
            "a4 d5 f#5 - a5 - f#5 d5 | g5 - f#5 e5 d5 - b4 - | d5 - f#5 - b5 - a5 f#5 | a5 - - - e5 - c#5 -");
        w.Pattern("bells", bell, 2, "d5 a5 f#5 a5 d6 a5 f#5 a5 | d5 b5 g5 b5 d6 b5 g5 b5 | d5 b5 f#5 b5 d6 b5 f#5 b5 | c#5 a5 e5 a5 c#6 a5 e5 a5");
        w.Pattern("pad", pad, 16, "d3+f#3+a3 d3+g3+b3 d3+f#3+b3 c#3+e3+a3");
        // Each Repeat makes one bar of eighths jumping between a low note and its octave. The four
        // roots d, g, b and a match the four pad chords, so the two patterns have to change
        // together.
        w.Pattern("bass", bass, 2, Repeat("d2 d3", 4) + " " + Repeat("g2 g3", 4) + " " + Repeat("b1 b2", 4) + " " + Repeat("a1 a2", 4));
        w.Drums("kick", kick, "x...x...x...x...");
        w.Drums("snare", snare, "....x.......x... ....x.......x... ....x.......x... ....x.....x.x.xx");
        w.Drums("hats", hat, "..x...x...x...x.");

        // The number is the section's length in bars: 4, 8 and 6 make 18 bars, about 33 seconds at
        // this tempo. The sting matches its four-bar patterns exactly.
        w.Section("sting", 4, "fanfare", "fanfarePad", "fanfareBass", "fanfareDrums", "crashes");
        w.Section("A", 8, "leadA", "pad", "bass", "kick", "snare", "hats", "crashes");
        w.Section("B", 6, "bells", "pad", "bass", "kick", "hats");
        w.Arrange("sting", "A", "B");
        return w.Build(1f);
    }

    /// <summary>The menus: warm and inviting, F major at 96, soft keys, a round bass and a gentle groove.</summary>
    public static MusicSong MainMenu()
    {
        var w = new SongWriter("main menu", "F major", 96);
        int keys = w.Instrument(Keys with { Gain = 0.12f });
        int lead = w.Instrument(Pluck with { Gain = 0.16f, Wave = Timbre.SoftSaw, BrightStart = 0.6f, BrightEnd = 0.08f, Decay = 0.45f, Sustain = 0.2f, Pan = 0.15f });
        int flute = w.Instrument(Flute with { Gain = 0.15f, Pan = -0.1f });
        int pad = w.Instrument(Pad with { Gain = 0.07f, Attack = 0.7f });
        int bass = w.Instrument(SubBass with { Gain = 0.32f, Wave = Timbre.Triangle, BrightHarmonics = 5, BrightStart = 0.5f, BrightEnd = 0.5f });
        int kick = w.Instrument(Drum(DrumSound.SoftKick, 0.42f));
        int rim = w.Instrument(Drum(DrumSound.Rim, 0.08f, 0.2f));
        int shaker = w.Instrument(Drum(DrumSound.Shaker, 0.08f, -0.3f));

        // Eight bars of chords whose roots, f, a, bb, c, d, a, bb and c, are played by the bass.
        // The keys often leave the root out or place it inside the chord, as in bar 2, where
        // e3+g3+a3+c4 sits over a1. A changed chord therefore needs the same change in the keys,
        // pad and bass, and a check against both melodies.
        w.Pattern("keys", keys, 2,
            "f3+a3+c4+e4 - . f3+a3+c4+e4 . . f3+a3+c4+e4 . | e3+g3+a3+c4 - . e3+g3+a3+c4 . . e3+g3+a3+c4 . |" +
            "f3+a3+bb3+d4 - . f3+a3+bb3+d4 . . f3+a3+bb3+d4 . | e3+g3+bb3+c4 - . e3+g3+bb3+c4 . . e3+g3+c4 . |" +
            "f3+a3+c4+d4 - . f3+a3+c4+d4 . . f3+a3+c4+d4 . | e3+g3+a3+c4 - . e3+g3+a3+c4 . . e3+g3+a3+c4 . |" +
            "f3+bb3+d4 - . f3+bb3+d4 . . f3+bb3+d4 . | e3+g3+c4 - . e3+g3+c4 . . e3+g3+bb3+c4 .");
        w.Pattern("pad", pad, 16, "f3+a3+c4 e3+a3+c4 f3+bb3+d4 e3+g3+c4 d3+f3+a3 e3+a3+c4 f3+bb3+d4 e3+g3+c4");
        w.Pattern("melodyA", lead, 2,
            "c5 - a4 - c5 - f5 e5 | e5 - - - c5 - a4 - | d5 - - - f5 - d5 bb4 | c5 - - - - - g4 - |" +
            "a4 - f4 - a4 - d5 c5 | c5 - - - e5 - a4 - | bb4 - d5 - f5 - e5 d5 | e5 - - - g5 - - .");
        w.Pattern("melodyB", flute, 2,
            "f5 - - - e5 - c5 - | e5 - - - a4 - c5 - | d5 - - - bb4 - d5 f5 | g5 - - - e5 - - . |" +
            "f5 - a5 - g5 - f5 d5 | e5 - - - c5 - a4 - | bb4 - a4 - bb4 - d5 - | c5 - - - - - . .");
        w.Pattern("bass", bass, 2,
            "f2 - - - - - c2 - | a1 - - - - - e2 - | bb1 - - - - - f2 - | c2 - - - - - g1 - |" +
            "d2 - - - - - a1 - | a1 - - - - - c2 - | bb1 - - - - - d2 - | c2 - - - - - e2 -");
        w.Drums("kick", kick, "x.........x..... x.........x.x...");
        w.Drums("rim", rim, "....x.......x...");
        w.Drums("shaker", shaker, "..x...x...x...xo");

        // The intro and outro take four bars of chord patterns that are eight bars long, so they
        // use the first half, which stops on the c chord and leads back to f. The whole song is 24
        // bars of 2.5 seconds, one minute.
        w.Section("intro", 4, "keys", "pad");
        w.Section("A", 8, "melodyA", "keys", "pad", "bass", "kick", "rim", "shaker");
        w.Section("B", 8, "melodyB", "keys", "pad", "bass", "kick", "rim", "shaker");
        w.Section("outro", 4, "keys", "pad", "bass", "shaker");
        w.Arrange("intro", "A", "B", "outro");
        return w.Build(1f);
    }

    /// <summary>The tunnel: dark and driving, E minor at 138, a pumping sixteenth bass under a minor arpeggio.</summary>
    public static MusicSong Tunnel()
    {
        var w = new SongWriter("tunnel", "E minor", 138);
        // A sustain of zero with a short decay makes each arpeggio note a brief pluck, which keeps
        // a line of unbroken sixteenths from blurring.
        int arp = w.Instrument(Pluck with { Gain = 0.11f, Wave = Timbre.Square, BrightStart = 0.7f, BrightEnd = 0.02f, Decay = 0.12f, Sustain = 0f, EchoLevel = 0.35f, Pan = 0.25f });
        int pad = w.Instrument(Pad with { Gain = 0.075f, Wave = Timbre.Saw, BrightStart = 0.2f, BrightEnd = 0.2f, BeatDuck = 0.6f });
        int bass = w.Instrument(Bass with { Gain = 0.26f, Decay = 0.08f, Sustain = 0.4f, BeatDuck = 0.5f });
        int kick = w.Instrument(Drum(DrumSound.Kick, 0.52f));
        int clap = w.Instrument(Drum(DrumSound.Clap, 0.15f));
        int open = w.Instrument(Drum(DrumSound.OpenHat, 0.09f, 0.25f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.07f, -0.25f));
        int swell = w.Instrument(Drum(DrumSound.Swell, 0.12f));

        // Every group of four starts with a dot, which leaves the first sixteenth of each beat to
        // the kick, whose hits fall on exactly those steps. The bass fills the other three, and
        // this gives the pumping feel together with BeatDuck.
        w.Pattern("bass", bass, 1,
            Repeat(". e2 e2 e3", 4) + " " + Repeat(". c2 c2 c3", 4) + " " + Repeat(". a1 a1 a2", 4) + " " + Repeat(". b1 b1 b2", 4));
        w.Pattern("arp", arp, 1,
            Repeat("e4 g4 b4 e5", 4) + " " + Repeat("e4 g4 c5 e5", 4) + " " + Repeat("e4 a4 c5 e5", 4) + " " + Repeat("d#4 f#4 b4 d#5", 4));
        w.Pattern("pad", pad, 16, "e3+g3+b3 e3+g3+c4 e3+a3+c4 d#3+f#3+b3");
        w.Drums("kick", kick, "x...x...x...x...");
        w.Drums("clap", clap, "....x.......x...");
        w.Drums("open", open, "..x...x...x...x.");
        w.Drums("hats", hat, "x.xxx.xxx.xxx.xx");
        // The swell starts on the first step of the fourth bar because its sound is rendered one
        // bar long, 240 / 138 or about 1.74 seconds here. It therefore peaks at the bar line where
        // the next section begins. Its two sections, "in" and "drop", are four bars long, and
        // another length would move that landing point.
        w.Drums("swell", swell, "................ ................ ................ x...............");

        w.Section("in", 4, "pad", "bass", "kick", "swell");
        w.Section("A", 8, "pad", "bass", "arp", "kick", "clap", "open", "hats");
        // The drop removes the bass and the beat but keeps the chords and arpeggio, so their
        // return in A2 stands out.
        w.Section("drop", 4, "pad", "arp", "swell");
        w.Section("A2", 4, "pad", "bass", "arp", "kick", "clap", "open", "hats");
        w.Arrange("in", "A", "drop", "A2");
        return w.Build(1f);
    }

    /// <summary>The balloon ride: airy and floating, Eb major at 90, pad, bells and a slow flute over a soft shaker.</summary>
    public static MusicSong Balloon()
    {
        var w = new SongWriter("balloon", "Eb major", 90);
        int bell = w.Instrument(Bell with { Gain = 0.1f, FmRatio = 2f, FmIndexStart = 1.2f, EchoLevel = 0.45f, EchoCount = 2, Pan = 0.3f });
        int flute = w.Instrument(Flute with { Gain = 0.16f, Pan = -0.15f });
        int pad = w.Instrument(Pad with { Gain = 0.085f, Attack = 0.9f, Release = 1.6f, DetuneCents = 15 });
        int bass = w.Instrument(SubBass with { Gain = 0.28f, Attack = 0.06f });
        int kick = w.Instrument(Drum(DrumSound.SoftKick, 0.34f));
        int shaker = w.Instrument(Drum(DrumSound.Shaker, 0.07f, -0.3f));

        // Each bar plays five eighths and then three dots, leaving room for the bells' echoes. The
        // highest note of the last bar is d6 instead of bb5, which leads back up to the opening
        // eb6.
        w.Pattern("bells", bell, 2,
            "eb5 bb5 g5 bb5 eb6 . . . | c5 g5 eb5 g5 c6 . . . | ab4 eb5 c5 eb5 ab5 . . . | bb4 f5 d5 f5 bb5 . . . |" +
            "eb5 bb5 g5 bb5 eb6 . . . | bb4 g5 d5 g5 bb5 . . . | ab4 eb5 c5 eb5 ab5 . . . | bb4 f5 d5 f5 d6 . . .");
        w.Pattern("flute", flute, 2,
            "g5 - - - - - f5 eb5 | eb5 - - - g5 - - . | c5 - - - eb5 - ab5 - | f5 - - - - - . . |" +
            "g5 - - - bb5 - - g5 | bb5 - - - d5 - - . | c5 - - - eb5 - g5 - | f5 - - - - - . .");
        w.Pattern("pad", pad, 16, "eb3+g3+bb3 c3+eb3+g3 ab2+c3+eb3 bb2+d3+f3 eb3+g3+bb3 d3+g3+bb3 ab2+c3+eb3 bb2+d3+f3");
        // A step of 8 is half a bar, so two tokens fill one. The roots follow the pad chords bar
        // by bar, including g1 in bar 6, where bar 2 had c2.
        w.Pattern("bass", bass, 8, "eb2 - | c2 - | ab1 - | bb1 - | eb2 - | g1 - | ab1 - | bb1 -");
        w.Drums("kick", kick, "x.........x..... x...............");
        w.Drums("shaker", shaker, "..o...x...o...x.");

        // Both sections run the full eight bars of the chord patterns, so A enters on the opening
        // eb chord. The two last 16 bars, about 43 seconds at 90.
        w.Section("float", 8, "bells", "pad", "bass");
        w.Section("A", 8, "flute", "bells", "pad", "bass", "kick", "shaker");
        w.Arrange("float", "A");
        return w.Build(1f);
    }
}
