namespace KestanRun.Content.Sound;

/// <summary>A note placed on the song's timeline: its step from the loop's start, instrument and a pan nudge (echoes move aside).</summary>
internal readonly record struct LaidNote(int Step, int Length, int Midi, float Velocity, int Instrument, float Pan);

/// <summary>Lays a song's sections end to end: each pattern repeated through its sections, echoes added, all on one loop.</summary>
internal sealed class MusicLayout
{
    public required int TotalSteps { get; init; }
    public required IReadOnlyList<LaidNote> Notes { get; init; }
    private readonly Dictionary<int, int> highest = new();

    public int HighestMidi(int instrument) => highest.TryGetValue(instrument, out int m) ? m : 60;

    public static MusicLayout Lay(MusicSong song)
    {
        var notes = new List<LaidNote>();
        int at = 0;
        foreach (var name in song.Arrangement)
        {
            var section = song.Sections[name];
            int length = section.Bars * 16;
            foreach (var patternName in section.Patterns)
            {
                var pattern = song.Patterns[patternName];
                for (int rep = 0; rep * pattern.Steps < length; rep++)
                    foreach (var n in pattern.Notes)
                    {
                        int step = rep * pattern.Steps + n.Step;
                        if (step >= length) continue;
                        // A held note stops with its section, so a change of section is clean.
                        int len = Math.Min(n.Length, length - step);
                        notes.Add(new LaidNote(at + step, len, n.Midi, n.Velocity, pattern.Instrument, 0));
                    }
            }
            at += length;
        }
        int total = at;
        int count = notes.Count;
        for (int i = 0; i < count; i++)
        {
            var n = notes[i];
            var ins = song.Instruments[n.Instrument];
            float level = n.Velocity;
            for (int e = 1; e <= ins.EchoCount && ins.EchoLevel > 0; e++)
            {
                level *= ins.EchoLevel;
                // Echoes past the loop's end land at its start, where the loop's own echoes would fall.
                int step = (n.Step + e * ins.EchoSteps) % total;
                notes.Add(n with { Step = step, Velocity = level, Pan = e % 2 == 1 ? -0.55f : 0.45f });
            }
        }
        var layout = new MusicLayout { TotalSteps = total, Notes = notes };
        foreach (var n in notes)
            layout.highest[n.Instrument] = layout.highest.TryGetValue(n.Instrument, out int h) ? Math.Max(h, n.Midi) : n.Midi;
        return layout;
    }
}
