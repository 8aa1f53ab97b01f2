namespace KestanRun.Content.Sound;

/// <summary>One note of a pattern: where it starts and how long it lasts in sixteenths, its pitch (MIDI) and loudness.</summary>
public readonly record struct MusicNote(int Step, int Length, int Midi, float Velocity);

/// <summary>A phrase for one instrument, repeated to fill the sections that name it.</summary>
public sealed record MusicPattern(string Name, int Instrument, int Steps, IReadOnlyList<MusicNote> Notes);

/// <summary>A stretch of the song: how many bars, and the patterns that play together in it.</summary>
public sealed record MusicSection(string Name, int Bars, IReadOnlyList<string> Patterns);

/// <summary>
/// A song as data: tempo, key, instruments, patterns of notes and the order of sections that makes one loop.
/// Sixteen sixteenths to the bar.
/// </summary>
public sealed class MusicSong
{
    public required string Name { get; init; }
    public required string Key { get; init; }
    public required float Bpm { get; init; }
    public required IReadOnlyList<MusicInstrument> Instruments { get; init; }
    public required IReadOnlyDictionary<string, MusicPattern> Patterns { get; init; }
    public required IReadOnlyDictionary<string, MusicSection> Sections { get; init; }
    public required IReadOnlyList<string> Arrangement { get; init; }
    /// <summary>The level of the whole mix before its soft ceiling.</summary>
    public float MasterGain { get; init; } = 1f;

    public int Bars => Arrangement.Sum(s => Sections[s].Bars);
}

/// <summary>
/// Writes a song in a small notation. A tone pattern is tokens, one per step of the pattern's resolution:
/// a note (<c>c4</c>, <c>f#3</c>, <c>bb2</c>), a chord (<c>c4+e4+g4</c>), <c>-</c> to hold the last note on, <c>.</c>
/// for a rest; <c>!</c> after a note accents it, <c>_</c> softens it; <c>|</c> marks bars for the reader. A drum
/// pattern is one character a sixteenth: <c>X</c> accent, <c>x</c> hit, <c>o</c> ghost, <c>.</c> rest.
/// </summary>
public sealed class SongWriter
{
    private readonly string name, key;
    private readonly float bpm;
    private readonly List<MusicInstrument> instruments = new();
    private readonly Dictionary<string, MusicPattern> patterns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicSection> sections = new(StringComparer.Ordinal);
    private readonly List<string> arrangement = new();

    private static readonly char[] Separators = { ' ', '\t', '\n', '\r', '|' };

    public SongWriter(string name, string key, float bpm) { this.name = name; this.key = key; this.bpm = bpm; }

    public int Instrument(MusicInstrument instrument) { instruments.Add(instrument); return instruments.Count - 1; }

    /// <summary>A tone pattern whose tokens each last <paramref name="stepLength"/> sixteenths.</summary>
    public void Pattern(string patternName, int instrument, int stepLength, string text)
    {
        var notes = new List<MusicNote>();
        int step = 0;
        var last = new List<int>();
        foreach (var token in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "-")
            {
                foreach (int i in last) notes[i] = notes[i] with { Length = notes[i].Length + stepLength };
            }
            else if (token == ".") last.Clear();
            else
            {
                last.Clear();
                float velocity = token.EndsWith('!') ? 1f : token.EndsWith('_') ? 0.5f : 0.8f;
                foreach (var part in token.TrimEnd('!', '_').Split('+'))
                {
                    last.Add(notes.Count);
                    notes.Add(new MusicNote(step, stepLength, Midi(part), velocity));
                }
            }
            step += stepLength;
        }
        Add(patternName, instrument, step, notes);
    }

    /// <summary>An existing pattern played by another instrument, moved by <paramref name="semitones"/>.</summary>
    public void Copy(string patternName, string from, int instrument, int semitones = 0, float velocity = 1f)
    {
        var source = patterns[from];
        var notes = source.Notes.Select(n => n with { Midi = n.Midi + semitones, Velocity = n.Velocity * velocity }).ToList();
        Add(patternName, instrument, source.Steps, notes);
    }

    /// <summary>A drum pattern, one character a sixteenth.</summary>
    public void Drums(string patternName, int instrument, string text)
    {
        var notes = new List<MusicNote>();
        int step = 0;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c == '|') continue;
            float velocity = c switch { 'X' => 1f, 'x' => 0.78f, 'o' => 0.45f, '.' => 0f, _ => throw new FormatException($"drum step '{c}' in {patternName}") };
            if (velocity > 0) notes.Add(new MusicNote(step, 1, 60, velocity));
            step++;
        }
        Add(patternName, instrument, step, notes);
    }

    private void Add(string patternName, int instrument, int steps, List<MusicNote> notes)
    {
        if (steps == 0 || steps % 16 != 0) throw new FormatException($"pattern {patternName} lasts {steps} sixteenths, not whole bars");
        if (instrument < 0 || instrument >= instruments.Count) throw new ArgumentOutOfRangeException(nameof(instrument));
        patterns.Add(patternName, new MusicPattern(patternName, instrument, steps, notes));
    }

    public void Section(string sectionName, int bars, params string[] patternNames)
    {
        foreach (var p in patternNames)
            if (!patterns.ContainsKey(p)) throw new ArgumentException($"section {sectionName} names no pattern {p}");
        sections.Add(sectionName, new MusicSection(sectionName, bars, patternNames));
    }

    public void Arrange(params string[] sectionNames)
    {
        foreach (var s in sectionNames)
            if (!sections.ContainsKey(s)) throw new ArgumentException($"no section {s}");
        arrangement.AddRange(sectionNames);
    }

    public MusicSong Build(float masterGain) => new()
    {
        Name = name, Key = key, Bpm = bpm, Instruments = instruments.ToArray(), Patterns = patterns, Sections = sections,
        Arrangement = arrangement.ToArray(), MasterGain = masterGain,
    };

    /// <summary>A note name such as c4, f#3 or bb2 as a MIDI number (c4 = 60).</summary>
    public static int Midi(string note)
    {
        if (note.Length < 2) throw new FormatException($"note '{note}'");
        int pc = char.ToLowerInvariant(note[0]) switch
        {
            'c' => 0, 'd' => 2, 'e' => 4, 'f' => 5, 'g' => 7, 'a' => 9, 'b' => 11,
            _ => throw new FormatException($"note '{note}'"),
        };
        int i = 1;
        if (note[i] == '#') { pc++; i++; }
        else if (note[i] == 'b' && note.Length > 2) { pc--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave)) throw new FormatException($"note '{note}'");
        return 12 * (octave + 1) + pc;
    }
}
