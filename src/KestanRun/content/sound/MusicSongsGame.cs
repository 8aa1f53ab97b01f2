/*
 * Builds five looping songs, one per call, which MusicLibrary picks by environment set. Each
 * method registers instruments with a SongWriter, writes patterns against the indices it gets
 * back, groups patterns into sections, then arranges the sections and builds. That order is
 * needed, because the writer rejects a pattern whose instrument isn't registered and a section or
 * arrangement that names something not yet written. The notation is parsed on the call, so a
 * mistyped note or a pattern that isn't whole bars throws then. Each arrangement comes to 40 bars,
 * and patterns repeat or are cut to fit their section.
 */
using static KestanRun.Content.Sound.MusicInstruments;

namespace KestanRun.Content.Sound;

/// <summary>The game music of each environment set, written as patterns of notes.</summary>
public static class MusicSongsGame
{
    /// <summary>The base set's meadow: bright and upbeat, G major at 128, pluck and square leads over octave bass.</summary>
    public static MusicSong Meadow()
    {
        // MusicLibrary puts this name in the loop's file name with spaces as underscores, here
        // music_game_meadow_run, so renaming the song renames the file. Pitches come from the note
        // names, not from the key.
        var w = new SongWriter("meadow run", "G major", 128);
        // The preset is copied with only the listed values changed, so everything else follows
        // later edits to Pluck. The returned index is what patterns refer to.
        int lead = w.Instrument(Pluck with { Gain = 0.2f, Pan = 0.1f });
        int lead2 = w.Instrument(SquareLead with { Gain = 0.1f, Pan = -0.1f });
        // With sustain 0 the note dies away by itself, at the latest 6.9 * 0.14 s, just under a
        // second, after its attack. That keeps the quick arpeggios from piling up.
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
        // A ratio of 2 puts an FM modulator an exact octave above the carrier, which keeps the
        // overtones in tune with the note.
        int bell = w.Instrument(Bell with { Gain = 0.1f, FmRatio = 2f, FmIndexStart = 1.5f, Pan = 0.3f });

        // Eight tokens of two sixteenths make a bar. The third token, d5, starts at step 4 and the
        // dash stretches it to four sixteenths. The bar mark before the + also separates tokens:
        // without it a4 and g4 would join into one unreadable note.
        w.Pattern("leadA", lead, 2,
            "g4 b4 d5 - e5 d5 b4 - | a4 - f#4 a4 d5 - c5 b4 | b4 - g4 b4 e5 - d5 b4 | c5 - e5 - d5 c5 b4 a4 |" +
            "g4 b4 d5 - g5 - f#5 e5 | d5 - a4 - f#5 - e5 d5 | e5 - c5 e5 g5 - e5 c5 | d5 - - - f#4 - a4 -");
        // Four tokens to the bar here, so "a4 - - ." holds for twelve sixteenths and leaves the
        // last beat empty.
        w.Pattern("leadB", lead2, 4,
            "g5 - f#5 e5 | e5 - d5 c5 | d5 - b4 g4 | a4 - - . | g5 - a5 b5 | c6 - b5 a5 | a5 - g5 e5 | f#5 - - .");
        // One token per sixteenth. The chords run Em, C, G, D, Em, C, Am, D and have to keep in
        // step with padB and bassB, which play in the same section.
        w.Pattern("arpB", arp, 1,
            "e4 g4 b4 e5 b4 g4 e4 g4 b4 e5 g5 e5 b4 g4 b4 e5 | e4 g4 c5 e5 c5 g4 e4 g4 c5 e5 g5 e5 c5 g4 c5 e5 |" +
            "d4 g4 b4 d5 b4 g4 d4 g4 b4 d5 g5 d5 b4 g4 b4 d5 | d4 f#4 a4 d5 a4 f#4 d4 f#4 a4 d5 f#5 d5 a4 f#4 a4 d5 |" +
            "e4 g4 b4 e5 b4 g4 e4 g4 b4 e5 g5 e5 b4 g4 b4 e5 | e4 g4 c5 e5 c5 g4 e4 g4 c5 e5 g5 e5 c5 g4 c5 e5 |" +
            "e4 a4 c5 e5 c5 a4 e4 a4 c5 e5 a5 e5 c5 a4 c5 e5 | d4 f#4 a4 d5 a4 f#4 d4 f#4 a4 d5 f#5 d5 a4 f#4 a4 d5");
        // Follows padA's eight chords. The drop is only four bars long, so it hears just the first
        // half: G, D, Em, C.
        w.Pattern("arpA", arp, 2,
            "g4 d5 b4 d5 g4 d5 b4 d5 | f#4 d5 a4 d5 f#4 d5 a4 d5 | g4 e5 b4 e5 g4 e5 b4 e5 | g4 e5 c5 e5 g4 e5 c5 e5 |" +
            "g4 d5 b4 d5 g4 d5 b4 d5 | f#4 d5 a4 d5 f#4 d5 a4 d5 | g4 e5 c5 e5 g4 e5 c5 e5 | f#4 d5 a4 d5 f#4 a4 d5 a4");
        // One chord per token, each held for a whole bar; the plus signs make three notes that
        // start together.
        w.Pattern("padA", pad, 16, "g3+b3+d4 f#3+a3+d4 e3+g3+b3 e3+g3+c4 g3+b3+d4 f#3+a3+d4 e3+g3+c4 f#3+a3+d4");
        w.Pattern("padB", pad, 16, "e3+g3+b3 e3+g3+c4 d3+g3+b3 d3+f#3+a3 e3+g3+b3 e3+g3+c4 e3+a3+c4 d3+f#3+a3");
        // Octave eighths on the root of each padA chord. The final f#2 and a2 lean back towards
        // the G that starts the pattern again.
        w.Pattern("bassA", bass, 2,
            "g2 g3 g2 g3 g2 g3 g2 g3 | d2 d3 d2 d3 d2 d3 d2 d3 | e2 e3 e2 e3 e2 e3 e2 e3 | c2 c3 c2 c3 c2 c3 c2 c3 |" +
            "g2 g3 g2 g3 g2 g3 g2 g3 | d2 d3 d2 d3 d2 d3 d2 d3 | c2 c3 c2 c3 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 f#2 a2");
        w.Pattern("bassB", bass, 2,
            "e2 - e3 e2 . e2 e3 b2 | c2 - c3 c2 . c2 c3 g2 | g2 - g3 g2 . g2 g3 d2 | d2 - d3 d2 . d2 d3 a2 |" +
            "e2 - e3 e2 . e2 e3 b2 | c2 - c3 c2 . c2 c3 g2 | a2 - a3 a2 . a2 a3 e2 | d2 - d3 d2 d2 e2 f#2 a2");
        w.Pattern("bassDrop", bass, 16, "g2 d2 e2 d2");
        w.Drums("kick", kick, "x...x...x...x...");
        // Four bars, so it plays twice in an eight-bar section. Only the last bar differs, with an
        // extra kick at step 10 between the third and fourth beats.
        w.Drums("kickFill", kick, "x...x...x...x... x...x...x...x... x...x...x...x... x...x...x.x.x...");
        // Backbeats at steps 4 and 12, with soft strokes filling the end of the fourth bar;
        // snareFill has a busier ending in the same place.
        w.Drums("snare", snare, "....x.......x... ....x.......x... ....x.......x... ....x.......xoxo");
        w.Drums("snareFill", snare, "....x.......x... ....x.......x... ....x.......x... ....x...x.xxXxXX");
        w.Drums("clap", clap, "....x.......x...");
        w.Drums("hats", hat, "..x...x...x...x.");
        w.Drums("hats16", hat, "o.x.o.x.o.x.o.xo");
        w.Drums("opens", open, "......x.......x.");
        // The seven empty bars are what keep this to one crash per eight-bar section: a one-bar
        // pattern would repeat and crash on every bar.
        w.Drums("crash", crash, "X............... ................ ................ ................ ................ ................ ................ ................");
        // Starts at step 48, the last bar of a four-bar section, to lead into the next. Drum
        // voices last as long as their recorded hit, so the section's end doesn't cut it.
        w.Drums("swell", swell, "................ ................ ................ x...............");
        w.Pattern("padIntro", pad, 16, "g3+b3+d4 f#3+a3+d4 e3+g3+b3 e3+g3+c4");

        // bassA is eight bars long but this section has four, so its second half is dropped;
        // padIntro is written as the first four chords of padA to match.
        w.Section("intro", 4, "padIntro", "bassA", "kick", "hats", "swell");
        w.Section("A", 8, "leadA", "padA", "bassA", "kickFill", "snare", "clap", "hats", "opens", "crash");
        w.Section("B", 8, "leadB", "arpB", "padB", "bassB", "kickFill", "snareFill", "clap", "hats16", "crash");
        // Twelve semitones up and at 0.9 of the loudness: g4 becomes g5 and 0.8 becomes 0.72. The
        // new top note, g6 at 1568 Hz, also limits how many harmonics the bell's table may have.
        w.Copy("bellA", "leadA", bell, 12, 0.9f);
        w.Drums("kickHalf", kick, "x.......x.......");
        // Apart from the swell there are no drums here, so the return of the beat in A2 stands
        // out.
        w.Section("drop", 4, "padIntro", "arpA", "bassDrop", "swell");
        w.Section("A2", 8, "leadA", "arpA", "padA", "bassA", "kickFill", "snareFill", "clap", "hats16", "opens", "crash");
        // Half time: the tune up high on bells over the same chords, before the drop.
        w.Section("C", 8, "bellA", "padA", "bassA", "kickHalf", "clap", "hats", "crash");
        // This list sets the playing order, not the order of the Section calls. 4 + 8 + 8 + 8 + 4
        // + 8 bars are 640 sixteenths, 75 seconds at 128. A2 closes on D, which leads round to the
        // intro's G.
        w.Arrange("intro", "A", "B", "C", "drop", "A2");
        // A master gain of 1 passes the mix to the soft ceiling as it is, so raising an
        // instrument's gain pushes loud moments further into the bend.
        return w.Build(1f);
    }

    /// <summary>Glimmerfen: glittering and magical, A Lydian at 120, bells and keys over a soft pulse.</summary>
    public static MusicSong Glimmerfen()
    {
        var w = new SongWriter("glimmerfen", "A Lydian", 120);
        // A single echo at 0.4 of the note's velocity, 0.32 for a plain note. The first echo moves
        // 0.55 to the left, so it sounds at -0.30 against the bell's 0.25.
        int bell = w.Instrument(Bell with { Gain = 0.11f, EchoLevel = 0.4f, EchoCount = 1, Pan = 0.25f });
        int keys = w.Instrument(Keys with { Gain = 0.1f, Pan = -0.15f });
        int lead = w.Instrument(Pluck with { Gain = 0.17f, BrightStart = 0.8f, BrightEnd = 0.1f, EchoLevel = 0.38f });
        int pad = w.Instrument(Pad with { Gain = 0.07f, DetuneCents = 14 });
        int bass = w.Instrument(SubBass with { Gain = 0.3f });
        int kick = w.Instrument(Drum(DrumSound.SoftKick, 0.48f));
        int clap = w.Instrument(Drum(DrumSound.Clap, 0.13f, 0.1f));
        int shaker = w.Instrument(Drum(DrumSound.Shaker, 0.1f, -0.35f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.08f, 0.35f));
        int crash = w.Instrument(Drum(DrumSound.Cymbal, 0.08f, 0.3f));
        int swell = w.Instrument(Drum(DrumSound.Swell, 0.1f));
        int flute = w.Instrument(Flute with { Gain = 0.15f, Pan = -0.2f });

        // Four bars over A, B, C#m and B, played twice in an eight-bar section. The d#5 is the
        // raised fourth that makes the key Lydian.
        w.Pattern("bellsA", bell, 2,
            "a4 e5 c#5 e5 a5 e5 c#5 e5 | b4 f#5 d#5 f#5 b5 f#5 d#5 f#5 | c#5 g#5 e5 g#5 c#6 g#5 e5 g#5 | b4 f#5 d#5 f#5 b5 f#5 d#5 a5");
        // Goes with padB, keysB and bassB over F#m, D, A and E; the plain d5 in the second bar
        // replaces the d#5 of the first tune.
        w.Pattern("bellsB", bell, 2,
            "f#4 c#5 a4 c#5 f#5 c#5 a4 c#5 | f#4 d5 a4 d5 f#5 d5 a4 d5 | e4 c#5 a4 c#5 e5 c#5 a4 c#5 | e4 b4 g#4 b4 e5 b4 g#4 b4");
        // Eight bars of tune over a four-bar chord cycle, so its second half meets the same
        // harmony with a different ending. "e5 - -" lasts six sixteenths.
        w.Pattern("leadA", lead, 2,
            "e5 - - c#5 e5 - f#5 g#5 | f#5 - d#5 - b4 - - . | e5 - g#5 - b5 - a5 g#5 | f#5 - - - d#5 - b4 - |" +
            "e5 - - c#5 e5 - f#5 g#5 | a5 - g#5 f#5 d#5 - b4 - | c#6 - b5 g#5 e5 - c#5 e5 | d#5 - - - f#5 - - .");
        w.Pattern("leadB", lead, 2,
            "c#5 - a4 c#5 f#5 - e5 c#5 | d5 - f#5 - a5 - f#5 d5 | e5 - c#5 - a4 - c#5 e5 | b4 - - - g#4 - b4 - |" +
            "c#5 - a4 c#5 f#5 - a5 - | f#5 - d5 - a4 - d5 f#5 | e5 - a5 - c#6 - b5 a5 | g#5 - - - b5 - - .");
        // Chords on the first and fourth beats only; the two rests between them leave room for the
        // bells.
        w.Pattern("keysA", keys, 4,
            "a3+c#4+e4 . . a3+c#4+e4 | b3+d#4+f#4 . . b3+d#4+f#4 | g#3+c#4+e4 . . g#3+c#4+e4 | a3+d#4+f#4 . . b3+d#4+f#4");
        w.Pattern("keysB", keys, 4,
            "a3+c#4+f#4 . . a3+c#4+f#4 | a3+d4+f#4 . . a3+d4+f#4 | a3+c#4+e4 . . a3+c#4+e4 | g#3+b3+e4 . . g#3+b3+e4");
        w.Pattern("padA", pad, 16, "a3+c#4+e4 b3+d#4+f#4 g#3+c#4+e4 b3+d#4+f#4");
        w.Pattern("padB", pad, 16, "f#3+a3+c#4 f#3+a3+d4 e3+a3+c#4 e3+g#3+b3");
        // Each bar is a note of six sixteenths, one of two, a rest of four and a closing four. A
        // change to one token length must be made up elsewhere, or later bars slip against the
        // chords.
        w.Pattern("bassA", bass, 2, "a1 - - a1 . . e2 - | b1 - - b1 . . f#2 - | c#2 - - c#2 . . g#1 - | b1 - - b1 . . b1 -");
        w.Pattern("bassB", bass, 2, "f#1 - - f#1 . . c#2 - | d2 - - d2 . . a1 - | a1 - - a1 . . e2 - | e2 - - e2 . . b1 -");
        // Two bars long: kicks at steps 0, 8 and 10, then at 0 and 8 only, so the pulse doesn't
        // repeat exactly each bar.
        w.Drums("kick", kick, "x.......x.x..... x.......x.......");
        w.Drums("clap", clap, "....x.......x...");
        // Ghost strokes on the even steps and fuller ones between, which puts the weight off the
        // beat.
        w.Drums("shaker", shaker, "oxoxoxoxoxoxoxox");
        w.Drums("hats", hat, "..x...x...x...xx");
        w.Drums("crash", crash, "X............... ................ ................ ................ ................ ................ ................ ................");
        w.Drums("swell", swell, "................ ................ ................ x...............");

        w.Section("intro", 4, "bellsA", "padA", "shaker", "swell");
        w.Section("A", 8, "leadA", "bellsA", "keysA", "padA", "bassA", "kick", "clap", "shaker", "crash");
        w.Section("B", 8, "leadB", "keysB", "padB", "bassB", "kick", "clap", "shaker", "hats", "crash");
        // No kick, clap or bass. The chords end on E, which resolves to the A that opens A2.
        w.Section("break", 4, "bellsB", "padB", "keysB", "swell");
        w.Section("A2", 8, "leadA", "bellsA", "keysA", "padA", "bassA", "kick", "clap", "shaker", "hats", "crash");
        // Pitch and loudness stay as written because the last two arguments are left out; only the
        // instrument changes. Editing leadB therefore changes this tune too.
        w.Copy("fluteB", "leadB", flute);
        // Same harmony as B, with the flute on the tune, bells in place of keys and no clap.
        w.Section("C", 8, "fluteB", "bellsB", "padB", "bassB", "kick", "shaker", "hats");
        // 40 bars, 80 seconds at 120. The break goes after C although its section is written
        // earlier.
        w.Arrange("intro", "A", "B", "C", "break", "A2");
        return w.Build(1f);
    }

    /// <summary>Voru Dovora's dark woods: mysterious, D harmonic minor at 112, a flute over plucked strings and low drums.</summary>
    public static MusicSong DarkForest()
    {
        var w = new SongWriter("voru dovora", "D minor", 112);
        int flute = w.Instrument(Flute with { Gain = 0.17f, Pan = 0.1f });
        // One dark harmonic and a brightness that ends at 0 let each note fade from a plucked edge
        // to a pure sine, and sustain 0 silences it within about 1.24 s of its attack.
        int pizz = w.Instrument(Pluck with { Gain = 0.12f, Wave = Timbre.Triangle, BrightHarmonics = 9, DarkHarmonics = 1, BrightEnd = 0f, Decay = 0.18f, Sustain = 0f, EchoLevel = 0.28f, Pan = -0.3f });
        // Equal start and end make the brightness fixed, so MusicPart bakes the blend into one
        // table instead of mixing two per sample. Set both together to keep that.
        int strings = w.Instrument(Strings with { Gain = 0.08f, BrightStart = 0.3f, BrightEnd = 0.3f });
        // A ratio that isn't a whole number puts FM overtones off the harmonic series, for a more
        // metallic, unsettled bell than the 2 used in other songs.
        int bell = w.Instrument(Bell with { Gain = 0.08f, FmRatio = 1.41f, FmIndexStart = 1.6f, Pan = 0.35f });
        int bass = w.Instrument(SubBass with { Gain = 0.32f });
        int kick = w.Instrument(Drum(DrumSound.SoftKick, 0.5f));
        int rim = w.Instrument(Drum(DrumSound.Rim, 0.1f, 0.25f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.07f, -0.3f));
        int tom = w.Instrument(Drum(DrumSound.LowTom, 0.3f, -0.15f));
        int tomHigh = w.Instrument(Drum(DrumSound.Tom, 0.22f, 0.2f));
        int swell = w.Instrument(Drum(DrumSound.Swell, 0.09f));

        // Dm, Bb, Gm and A over four bars. The c#4 is the raised seventh of harmonic minor and
        // pulls back to D when the pattern repeats.
        w.Pattern("pizzA", pizz, 2,
            "d4 a4 f4 a4 d4 a4 f4 a4 | d4 bb4 f4 bb4 d4 bb4 f4 bb4 | d4 bb4 g4 bb4 d4 bb4 g4 bb4 | c#4 a4 e4 a4 c#4 a4 e4 g4");
        // Eight bars over Dm, C, Bb, A, Gm, Dm, Gm and A, the same order as stringsB and bassB;
        // change a chord in all three together.
        w.Pattern("pizzB", pizz, 2,
            "d4 a4 f4 a4 d4 a4 f4 a4 | c4 g4 e4 g4 c4 g4 e4 g4 | d4 bb4 f4 bb4 d4 bb4 f4 bb4 | c#4 a4 e4 a4 c#4 a4 e4 a4 |" +
            "d4 bb4 g4 bb4 d4 bb4 g4 bb4 | d4 a4 f4 a4 d4 a4 f4 a4 | d4 bb4 g4 bb4 d4 bb4 g4 bb4 | c#4 a4 e4 a4 c#4 e4 g4 a4");
        // The closing a4 holds for twelve sixteenths and then rests, a breath before the tune or
        // the next section begins.
        w.Pattern("fluteA", flute, 2,
            "a4 - - - d5 - e5 f5 | f5 - - e5 d5 - - . | g4 - bb4 - d5 - c5 bb4 | a4 - - - c#5 - e5 - |" +
            "f5 - e5 d5 a4 - - . | bb4 - d5 - f5 - g5 f5 | e5 - d5 - bb4 - g4 - | a4 - - - - - . .");
        w.Pattern("fluteB", flute, 2,
            "d5 - f5 - a5 - g5 f5 | e5 - g5 - c6 - bb5 a5 | bb5 - a5 g5 f5 - d5 - | c#5 - - - e5 - - . |" +
            "g5 - f5 - d5 - bb4 - | a4 - d5 - f5 - e5 d5 | bb4 - d5 - g5 - f5 e5 | c#5 - - - a4 - - .");
        w.Pattern("stringsA", strings, 16, "d3+f3+a3 d3+f3+bb3 d3+g3+bb3 c#3+e3+a3");
        w.Pattern("stringsB", strings, 16, "d3+f3+a3 c3+e3+g3 d3+f3+bb3 c#3+e3+a3 d3+g3+bb3 d3+f3+a3 d3+g3+bb3 c#3+e3+a3");
        // One short stroke at the start of each bar, with a second in the last. The four-bar break
        // hears only a5, g5, f5 and e5.
        w.Pattern("bellB", bell, 4, "a5 . . . | g5 . . . | f5 . . . | e5 . . . | d5 . . . | a5 . . . | bb5 . . . | a5 . c#6 .");
        w.Pattern("bassA", bass, 2, "d2 - - . d2 - a1 - | bb1 - - . bb1 - f2 - | g1 - - . g1 - d2 - | a1 - - . a1 - e2 -");
        w.Pattern("bassB", bass, 2,
            "d2 - - . d2 - a1 - | c2 - - . c2 - g1 - | bb1 - - . bb1 - f2 - | a1 - - . a1 - e2 - |" +
            "g1 - - . g1 - d2 - | d2 - - . d2 - a1 - | g1 - - . g1 - d2 - | a1 - - . a1 - c#2 -");
        // Steps 0, 6 and 10, plus 14 every second bar: off the plain four-beat pulse, which gives
        // the song its uneven tread.
        w.Drums("kick", kick, "x.....x...x..... x.....x...x...x.");
        w.Drums("rim", rim, "....x.......x... ....x.......x.o.");
        w.Drums("hats", hat, "..x...x...x...x.");
        // The low drum answers itself over four bars and thickens at the end of the fourth, where
        // tomsHigh joins it at steps 12 and 14 for a fill.
        w.Drums("toms", tom, "x.........x..... ......x...x..... x.........x..... ......x...x.x.x.");
        w.Drums("tomsHigh", tomHigh, "......x.......x. ................ ......x.......x. ............x.xx");
        w.Drums("swell", swell, "................ ................ ................ x...............");

        // Neither bass nor kick plays yet, so both enter with the flute in A.
        w.Section("intro", 4, "pizzA", "stringsA", "rim", "swell");
        w.Section("A", 8, "fluteA", "pizzA", "stringsA", "bassA", "kick", "rim", "hats");
        w.Section("B", 8, "fluteB", "pizzB", "stringsB", "bellB", "bassB", "kick", "toms", "tomsHigh", "hats");
        w.Section("break", 4, "stringsA", "bellB", "toms", "swell");
        w.Section("A2", 8, "fluteA", "pizzA", "stringsA", "bellB", "bassA", "kick", "rim", "hats", "toms");
        // The second tune on the bell, an octave down, while the flute rests.
        w.Copy("bellTune", "fluteB", bell, -12, 1.2f);
        // The bell tune's velocities are multiplied by 1.2, taking 0.8 to 0.96. Copy doesn't clamp
        // them, so an accent added to fluteB would reach 1.2 here.
        w.Section("C", 8, "bellTune", "pizzB", "stringsB", "bassB", "kick", "rim", "toms");
        // 40 bars, just under 86 seconds at 112. The break ends on A, which leads back to D minor
        // in A2.
        w.Arrange("intro", "A", "B", "C", "break", "A2");
        return w.Build(1f);
    }

    /// <summary>Quarryline's fields and farms: percussive and earthy, D Mixolydian at 124, marimba, reed and wood.</summary>
    public static MusicSong Quarryline()
    {
        var w = new SongWriter("quarryline", "D Mixolydian", 124);
        int marimba = w.Instrument(Marimba with { Gain = 0.17f, Pan = -0.25f });
        // Changes the name and wave as well as the levels, but everything not listed, such as the
        // release, still comes from SquareLead, so an edit to that preset reaches this reed too.
        int reed = w.Instrument(SquareLead with { Name = "reed", Wave = Timbre.Reed, BrightHarmonics = 10, DarkHarmonics = 4, BrightStart = 0.6f, BrightEnd = 0.45f, Attack = 0.02f, Gain = 0.11f, Pan = 0.15f, VibratoCents = 12 });
        int pad = w.Instrument(Pad with { Gain = 0.055f, Wave = Timbre.Organ, BrightStart = 0.6f, BrightEnd = 0.6f });
        // A short decay to a low sustain makes each note punch and then drop back, which suits a
        // bass line written in separate sixteenths.
        int bass = w.Instrument(Bass with { Gain = 0.27f, Wave = Timbre.Square, BrightStart = 0.7f, Decay = 0.15f, Sustain = 0.35f });
        int kick = w.Instrument(Drum(DrumSound.Kick, 0.48f));
        int clap = w.Instrument(Drum(DrumSound.Clap, 0.16f));
        int block = w.Instrument(Drum(DrumSound.WoodBlock, 0.16f, 0.4f));
        int shaker = w.Instrument(Drum(DrumSound.Shaker, 0.12f, -0.4f));
        int tom = w.Instrument(Drum(DrumSound.Tom, 0.26f, 0.25f));
        int lowTom = w.Instrument(Drum(DrumSound.LowTom, 0.3f, -0.2f));
        int open = w.Instrument(Drum(DrumSound.OpenHat, 0.07f, 0.2f));

        // D, C, G and D over four bars; the c natural is the lowered seventh that makes the key
        // Mixolydian.
        w.Pattern("marimbaA", marimba, 2,
            "d4 a4 f#4 a4 d5 a4 f#4 a4 | c4 g4 e4 g4 c5 g4 e4 g4 | b3 g4 d4 g4 b4 g4 d4 g4 | d4 a4 f#4 a4 d5 a4 f#4 a4");
        // G, C, Em and D, matching padB and bassB in the sections that use them.
        w.Pattern("marimbaB", marimba, 2,
            "b3 g4 d4 g4 b4 g4 d4 g4 | c4 g4 e4 g4 c5 g4 e4 g4 | e4 b4 g4 b4 e5 b4 g4 b4 | d4 a4 f#4 a4 d5 a4 f#4 a4");
        w.Pattern("reedA", reed, 2,
            "f#5 - e5 d5 a4 - d5 e5 | e5 - g5 - e5 d5 c5 - | d5 - b4 - g4 - b4 d5 | a4 - - - - - . . |" +
            "f#5 - a5 - f#5 e5 d5 - | c5 - e5 - g5 - e5 c5 | b4 - d5 - g5 - f#5 g5 | a5 - - - f#5 - - .");
        w.Pattern("reedB", reed, 2,
            "g5 - - d5 b4 - d5 g5 | e5 - - c5 g4 - c5 e5 | b4 - e5 - g5 - f#5 e5 | d5 - - - a4 - - . |" +
            "g5 - - d5 b4 - d5 g5 | e5 - - c5 g4 - c5 e5 | g5 - f#5 e5 b4 - e5 f#5 | d5 - - - - - . .");
        w.Pattern("padA", pad, 16, "d3+f#3+a3 c3+e3+g3 b2+d3+g3 d3+f#3+a3");
        w.Pattern("padB", pad, 16, "b2+d3+g3 c3+e3+g3 b2+e3+g3 d3+f#3+a3");
        // One token per sixteenth, with hits at steps 0, 3, 6 and 8: groups of three, three and
        // two in the first half of the bar. With no dashes, each note lasts a single sixteenth
        // before its release.
        w.Pattern("bassA", bass, 1,
            "d2 . . d2 . . d3 . d2 . a2 . d2 . c3 . | c2 . . c2 . . c3 . c2 . g2 . c2 . b2 . |" +
            "g1 . . g1 . . g2 . g1 . d2 . g1 . a1 . | d2 . . d2 . . d3 . d2 . a2 . c3 . a2 .");
        w.Pattern("bassB", bass, 1,
            "g1 . . g1 . . g2 . g1 . d2 . g1 . b1 . | c2 . . c2 . . c3 . c2 . g2 . c2 . d2 . |" +
            "e2 . . e2 . . e3 . e2 . b2 . e2 . d2 . | d2 . . d2 . . d3 . d2 . a2 . c3 . a2 .");
        w.Drums("kick", kick, "x...x...x...x...");
        // The extra clap at step 15 of every second bar pushes into the next downbeat.
        w.Drums("clap", clap, "....x.......x... ....x.......x..x");
        w.Drums("block", block, "..x..x....x..x.. ..x..x....x.x.x.");
        w.Drums("shaker", shaker, "xoxoxoxoxoxoxoxo");
        // Silent for three bars, then steps 8, 10 and 12. lowToms takes over from step 12, so the
        // two together make one falling fill every four bars.
        w.Drums("toms", tom, "................ ................ ................ ........x.x.x...");
        w.Drums("lowToms", lowTom, "................ ................ ................ ............x.xx");
        // Two bars written to interlock with lowBreak: both strike at steps 3 and 6, then
        // alternate, and the low drum closes with four sixteenths in a row.
        w.Drums("tomsBreak", tom, "x..x..x...x.x... x..x..x...x..x.x");
        w.Drums("lowBreak", lowTom, "...x..x.x.....x. ...x..x.x...xxxx");
        w.Drums("opens", open, "..x...x...x...x.");

        w.Section("intro", 4, "marimbaA", "bassA", "block", "shaker");
        w.Section("A", 8, "reedA", "marimbaA", "padA", "bassA", "kick", "clap", "block", "shaker", "toms", "lowToms");
        w.Section("B", 8, "reedB", "marimbaB", "padB", "bassB", "kick", "clap", "block", "shaker", "opens", "toms", "lowToms");
        // Only the bass carries pitch here, playing the chords of A while the drums take the
        // foreground.
        w.Section("drums", 4, "bassA", "kick", "tomsBreak", "lowBreak", "shaker", "block");
        w.Section("A2", 8, "reedA", "marimbaA", "padA", "bassA", "kick", "clap", "block", "shaker", "opens", "toms", "lowToms");
        // The second tune on the marimba, up an octave, with the reed answering softly below.
        int mallet = w.Instrument(Marimba with { Gain = 0.16f, Pan = 0.3f, EchoLevel = 0.3f });
        // No semitones are given, so the marimba plays at reedB's written pitch; the octave
        // between the two voices comes from reedLow. An instrument may be added this late, as long
        // as it is registered before a pattern uses it.
        w.Copy("malletB", "reedB", mallet);
        // An octave below reedB and at 0.6 of its loudness, so a plain note drops from 0.8 to 0.48
        // and stays behind the marimba.
        w.Copy("reedLow", "reedB", reed, -12, 0.6f);
        // tomsBreak is two bars long and runs four times here, in place of the fills that toms and
        // lowToms play in the other full sections.
        w.Section("C", 8, "malletB", "reedLow", "padB", "bassB", "kick", "clap", "block", "shaker", "tomsBreak");
        // The drum break comes between B and C in this song, not before A2. 40 bars, about 77
        // seconds at 124.
        w.Arrange("intro", "A", "B", "drums", "C", "A2");
        return w.Build(1f);
    }

    /// <summary>Spirehold's ramparts: stately, Bb major at 116, brass and strings over timpani and a march snare.</summary>
    public static MusicSong Spirehold()
    {
        var w = new SongWriter("spirehold", "Bb major", 116);
        int brass = w.Instrument(Brass with { Gain = 0.12f, Pan = 0.1f });
        int strings = w.Instrument(Strings with { Gain = 0.085f });
        int bell = w.Instrument(Bell with { Gain = 0.08f, FmRatio = 2f, FmIndexStart = 1.4f, Pan = -0.3f });
        // The higher sustain keeps long bass notes full under the brass, where the other songs
        // that adapt this preset want a punchier line.
        int bass = w.Instrument(Bass with { Gain = 0.25f, Wave = Timbre.SoftSaw, BrightStart = 0.4f, Sustain = 0.75f });
        int timpani = w.Instrument(Drum(DrumSound.Timpani, 0.4f, -0.1f));
        int kick = w.Instrument(Drum(DrumSound.Kick, 0.42f));
        int snare = w.Instrument(Drum(DrumSound.Snare, 0.22f, 0.1f));
        int hat = w.Instrument(Drum(DrumSound.ClosedHat, 0.07f, 0.3f));
        int crash = w.Instrument(Drum(DrumSound.Cymbal, 0.1f, -0.2f));
        int swell = w.Instrument(Drum(DrumSound.Swell, 0.1f));

        // Eight bars over Bb, F, Gm, Eb, Bb, F, Eb and F. C copies this tune to the violins, so an
        // edit here is heard there as well.
        w.Pattern("brassA", brass, 2,
            "bb4 - - - f4 - bb4 c5 | d5 - - c5 a4 - f4 - | g4 - bb4 - d5 - c5 bb4 | c5 - - - bb4 - g4 - |" +
            "bb4 - d5 - f5 - - d5 | c5 - a4 - f4 - a4 c5 | bb4 - g4 - eb5 - d5 c5 | c5 - - - - - . .");
        w.Pattern("brassB", brass, 2,
            "d5 - - - bb4 - d5 - | eb5 - - - g5 - - - | f5 - - - d5 - bb4 - | c5 - - - a4 - c5 - |" +
            "d5 - - g5 bb5 - a5 g5 | g5 - - - eb5 - - - | eb5 - d5 c5 g5 - - - | f5 - - - - - . .");
        // The chords of brassA, one per bar; bassA plays their roots and bellA picks out their
        // notes, so the three change together.
        w.Pattern("stringsA", strings, 16, "bb3+d4+f4 a3+c4+f4 g3+bb3+d4 g3+bb3+eb4 bb3+d4+f4 a3+c4+f4 g3+bb3+eb4 a3+c4+f4");
        w.Pattern("stringsB", strings, 16, "g3+bb3+d4 g3+bb3+eb4 bb3+d4+f4 a3+c4+f4 g3+bb3+d4 g3+bb3+eb4 g3+c4+eb4 a3+c4+f4");
        // A rest after every pair of notes separates the strokes. The last bar moves from Eb to F
        // halfway, turning back to Bb for the repeat.
        w.Pattern("strings16", strings, 2,
            "bb3+f4 . bb3+f4 . bb3+f4 . bb3+f4 . | a3+f4 . a3+f4 . a3+f4 . a3+f4 . | g3+d4 . g3+d4 . g3+d4 . g3+d4 . | g3+eb4 . g3+eb4 . a3+f4 . a3+f4 .");
        w.Pattern("bellA", bell, 4, "f5 . d5 . | c5 . a4 . | d5 . bb4 . | eb5 . g5 . | f5 . d5 . | c5 . f5 . | g5 . eb5 . | c5 . a4 .");
        w.Pattern("bassA", bass, 2,
            "bb1 - - bb1 bb1 - f1 - | f1 - - f1 f1 - c2 - | g1 - - g1 g1 - d2 - | eb2 - - eb2 eb2 - bb1 - |" +
            "bb1 - - bb1 bb1 - f1 - | f1 - - f1 f1 - c2 - | eb2 - - eb2 eb2 - bb1 - | f1 - - f1 f1 - a1 -");
        // Roots of stringsB in the same order: G, Eb, Bb, F, G, Eb, C, F. The rhythm of six, two,
        // four and four sixteenths is the one bassA uses.
        w.Pattern("bassB", bass, 2,
            "g1 - - g1 g1 - d2 - | eb2 - - eb2 eb2 - bb1 - | bb1 - - bb1 bb1 - f1 - | f1 - - f1 f1 - c2 - |" +
            "g1 - - g1 g1 - d2 - | eb2 - - eb2 eb2 - bb1 - | c2 - - c2 c2 - g1 - | f1 - - f1 f1 - a1 -");
        w.Drums("timpani", timpani, "x.......x....... x.......x...x.x.");
        // Sparse for three bars, then a roll at steps 8, 10 and 12 to 15 of the fourth. The
        // strokes are equally loud: the build comes from their crowding and the swell beneath.
        w.Drums("timpaniRoll", timpani, "x............... ................ x............... ........x.x.xxxx");
        w.Drums("kick", kick, "x.......x.......");
        w.Drums("snare", snare, "....X..o....X.oo ....X..o....X.o.");
        // An accent on nearly every beat with a soft stroke just before the next, which gives the
        // marching gait; snare accents only the second and fourth beats.
        w.Drums("march", snare, "X..oX..oX..oX.oo X..oX..oX.oox.xx");
        w.Drums("hats", hat, "x.x.x.x.x.x.x.x.");
        w.Drums("crash", crash, "X............... ................ ................ ................ ................ ................ ................ ................");
        w.Drums("swell", swell, "................ ................ ................ x...............");

        w.Section("intro", 4, "strings16", "timpaniRoll", "march", "swell");
        w.Section("A", 8, "brassA", "stringsA", "bassA", "timpani", "kick", "snare", "hats", "crash");
        w.Section("B", 8, "brassB", "stringsB", "bellA", "bassB", "timpani", "kick", "march", "hats", "crash");
        // bellA is cut to its first four bars, whose chords are those of strings16 until the last
        // half bar.
        w.Section("break", 4, "strings16", "bellA", "timpaniRoll", "swell");
        w.Section("A2", 8, "brassA", "stringsA", "bellA", "bassA", "timpani", "kick", "march", "hats", "crash");
        // The first tune taken by the strings an octave up over the bowed ostinato, without the brass.
        int violins = w.Instrument(Strings with { Gain = 0.1f, Unison = 2, Attack = 0.08f, Pan = 0.2f });
        // A separate instrument from the strings, because those play the ostinato in the same
        // section with their own attack, gain and pan. The tune rises an octave, bb4 to bb5, at
        // 0.9 of its loudness.
        w.Copy("violinsA", "brassA", violins, 12, 0.9f);
        w.Section("C", 8, "violinsA", "strings16", "bassA", "timpani", "kick", "snare", "hats", "crash");
        // 40 bars, about 83 seconds at 116. A2 ends on F, which leads round to the Bb of the
        // intro.
        w.Arrange("intro", "A", "B", "C", "break", "A2");
        return w.Build(1f);
    }
}
