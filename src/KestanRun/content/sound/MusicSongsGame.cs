using static KestanRun.Content.Sound.MusicInstruments;

namespace KestanRun.Content.Sound;

/// <summary>The game music of each environment set, written as patterns of notes.</summary>
public static class MusicSongsGame
{
    /// <summary>The base set's meadow: bright and upbeat, G major at 128, pluck and square leads over octave bass.</summary>
    public static MusicSong Meadow()
    {
        var w = new SongWriter("meadow run", "G major", 128);
        int lead = w.Instrument(Pluck with { Gain = 0.2f, Pan = 0.1f });
        int lead2 = w.Instrument(SquareLead with { Gain = 0.1f, Pan = -0.1f });
        int arp = w.Instrument(Pluck with { Gain = 0.09f, BrightEnd = 0.02f, Decay = 0.14f, Sustain = 0f, EchoLevel = 0.25f, Pan = -0.35f });
        int pad = w.Instrument(Pad with { Gain = 0.075f });
        int bass = w.Instrument(Bass with { Gain = 0.24f });
        int kick = w.Instrument(Drum(DrumSound.Kick, 0.5f));
        int snare = w.Instrument(Drum(DrumSound.Snare, 0.26f, 0.05f));
        int clap = w.Instrument(Drum(DrumSound.Clap, 0.14f, -0.1f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.12f, 0.3f));
        int open = w.Instrument(Drum(DrumSound.OpenHat, 0.08f, 0.3f));
        int crash = w.Instrument(Drum(DrumSound.Cymbal, 0.1f, -0.3f));
        int swell = w.Instrument(Drum(DrumSound.Swell, 0.12f));

        w.Pattern("leadA", lead, 2,
            "g4 b4 d5 - e5 d5 b4 - | a4 - f#4 a4 d5 - c5 b4 | b4 - g4 b4 e5 - d5 b4 | c5 - e5 - d5 c5 b4 a4 |" +
            "g4 b4 d5 - g5 - f#5 e5 | d5 - a4 - f#5 - e5 d5 | e5 - c5 e5 g5 - e5 c5 | d5 - - - f#4 - a4 -");
        w.Pattern("leadB", lead2, 4,
            "g5 - f#5 e5 | e5 - d5 c5 | d5 - b4 g4 | a4 - - . | g5 - a5 b5 | c6 - b5 a5 | a5 - g5 e5 | f#5 - - .");
        w.Pattern("arpB", arp, 1,
            "e4 g4 b4 e5 b4 g4 e4 g4 b4 e5 g5 e5 b4 g4 b4 e5 | e4 g4 c5 e5 c5 g4 e4 g4 c5 e5 g5 e5 c5 g4 c5 e5 |" +
            "d4 g4 b4 d5 b4 g4 d4 g4 b4 d5 g5 d5 b4 g4 b4 d5 | d4 f#4 a4 d5 a4 f#4 d4 f#4 a4 d5 f#5 d5 a4 f#4 a4 d5 |" +
            "e4 g4 b4 e5 b4 g4 e4 g4 b4 e5 g5 e5 b4 g4 b4 e5 | e4 g4 c5 e5 c5 g4 e4 g4 c5 e5 g5 e5 c5 g4 c5 e5 |" +
            "e4 a4 c5 e5 c5 a4 e4 a4 c5 e5 a5 e5 c5 a4 c5 e5 | d4 f#4 a4 d5 a4 f#4 d4 f#4 a4 d5 f#5 d5 a4 f#4 a4 d5");
        w.Pattern("arpA", arp, 2,
            "g4 d5 b4 d5 g4 d5 b4 d5 | f#4 d5 a4 d5 f#4 d5 a4 d5 | g4 e5 b4 e5 g4 e5 b4 e5 | g4 e5 c5 e5 g4 e5 c5 e5 |" +
            "g4 d5 b4 d5 g4 d5 b4 d5 | f#4 d5 a4 d5 f#4 d5 a4 d5 | g4 e5 c5 e5 g4 e5 c5 e5 | f#4 d5 a4 d5 f#4 a4 d5 a4");
        w.Pattern("padA", pad, 16, "g3+b3+d4 f#3+a3+d4 e3+g3+b3 e3+g3+c4 g3+b3+d4 f#3+a3+d4 e3+g3+c4 f#3+a3+d4");
        w.Pattern("padB", pad, 16, "e3+g3+b3 e3+g3+c4 d3+g3+b3 d3+f#3+a3 e3+g3+b3 e3+g3+c4 e3+a3+c4 d3+f#3+a3");
        w.Pattern("bassA", bass, 2,
            "g2 g3 g2 g3 g2 g3 g2 g3 | d2 d3 d2 d3 d2 d3 d2 d3 | e2 e3 e2 e3 e2 e3 e2 e3 | c2 c3 c2 c3 c2 c3 c2 c3 |" +
            "g2 g3 g2 g3 g2 g3 g2 g3 | d2 d3 d2 d3 d2 d3 d2 d3 | c2 c3 c2 c3 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 f#2 a2");
        w.Pattern("bassB", bass, 2,
            "e2 - e3 e2 . e2 e3 b2 | c2 - c3 c2 . c2 c3 g2 | g2 - g3 g2 . g2 g3 d2 | d2 - d3 d2 . d2 d3 a2 |" +
            "e2 - e3 e2 . e2 e3 b2 | c2 - c3 c2 . c2 c3 g2 | a2 - a3 a2 . a2 a3 e2 | d2 - d3 d2 d2 e2 f#2 a2");
        w.Pattern("bassDrop", bass, 16, "g2 d2 e2 d2");
        w.Drums("kick", kick, "x...x...x...x...");
        w.Drums("kickFill", kick, "x...x...x...x... x...x...x...x... x...x...x...x... x...x...x.x.x...");
        w.Drums("snare", snare, "....x.......x... ....x.......x... ....x.......x... ....x.......xoxo");
        w.Drums("snareFill", snare, "....x.......x... ....x.......x... ....x.......x... ....x...x.xxXxXX");
        w.Drums("clap", clap, "....x.......x...");
        w.Drums("hats", hat, "..x...x...x...x.");
        w.Drums("hats16", hat, "o.x.o.x.o.x.o.xo");
        w.Drums("opens", open, "......x.......x.");
        w.Drums("crash", crash, "X............... ................ ................ ................ ................ ................ ................ ................");
        w.Drums("swell", swell, "................ ................ ................ x...............");
        w.Pattern("padIntro", pad, 16, "g3+b3+d4 f#3+a3+d4 e3+g3+b3 e3+g3+c4");

        w.Section("intro", 4, "padIntro", "bassA", "kick", "hats", "swell");
        w.Section("A", 8, "leadA", "padA", "bassA", "kickFill", "snare", "clap", "hats", "opens", "crash");
        w.Section("B", 8, "leadB", "arpB", "padB", "bassB", "kickFill", "snareFill", "clap", "hats16", "crash");
        w.Section("drop", 4, "padIntro", "arpA", "bassDrop", "swell");
        w.Section("A2", 8, "leadA", "arpA", "padA", "bassA", "kickFill", "snareFill", "clap", "hats16", "opens", "crash");
        w.Arrange("intro", "A", "B", "drop", "A2");
        return w.Build(1f);
    }
}
