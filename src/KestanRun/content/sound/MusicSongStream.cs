using KestanRun.Engine;

namespace KestanRun.Content.Sound;

/// <summary>
/// A song laid out as timed voices and rendered as it plays. Every sample is a function of its position
/// alone (oscillator phases are integers multiplied out from the note's start, envelopes are closed
/// forms), so any position renders the same samples whatever was rendered before it, in any chunking.
/// Notes that ring over the loop's end sound again, shifted, at its start, so the loop joins seamlessly.
/// </summary>
public sealed class MusicSongStream : IMusicStream
{
    private const float Ceiling = 0.88f, Knee = 0.55f;

    private readonly MusicPart[] parts;
    private readonly MusicVoice[] voices;
    private readonly long[] starts;
    private readonly long longestVoice;
    private readonly float[] beatDip;
    private readonly float masterGain;

    public string Name { get; }
    public int SampleRate => MusicSynthesis.SampleRate;
    public long LoopFrames { get; }
    public MusicSong Song { get; }
    /// <summary>Frames in one sixteenth: a whole number, so every step and beat lands on a frame.</summary>
    public int FramesPerStep { get; }
    /// <summary>The tempo as played, after the sixteenth is rounded to whole frames.</summary>
    public double PlayedBpm => MusicSynthesis.SampleRate * 60.0 / (FramesPerStep * 4.0);
    public int VoiceCount => voices.Length;

    public MusicSongStream(MusicSong song)
    {
        Song = song;
        Name = song.Name;
        masterGain = song.MasterGain;
        FramesPerStep = (int)Math.Round(MusicSynthesis.SampleRate * 60.0 / (song.Bpm * 4.0));
        var laid = MusicLayout.Lay(song);
        LoopFrames = (long)laid.TotalSteps * FramesPerStep;
        parts = new MusicPart[song.Instruments.Count];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = new MusicPart(song.Instruments[i], laid.HighestMidi(i), song.Bpm);

        var list = new List<MusicVoice>(laid.Notes.Count * 2);
        foreach (var n in laid.Notes)
        {
            var part = parts[n.Instrument];
            long start = (long)n.Step * FramesPerStep;
            int gate = part.IsDrum ? part.DrumLength : n.Length * FramesPerStep;
            long end = start + (part.IsDrum ? gate : Math.Min((long)gate + part.ReleaseFrames, part.TailFrames));
            float pan = Math.Clamp(part.Pan + n.Pan, -1f, 1f);
            float angle = (pan + 1) * MathF.PI / 4;
            float level = n.Velocity * part.Gain;
            var v = new MusicVoice
            {
                Start = start, End = end, Gate = gate, Part = n.Instrument,
                Frequency = 440.0 * Math.Pow(2, (n.Midi - 69) / 12.0),
                Left = level * MathF.Cos(angle), Right = level * MathF.Sin(angle),
            };
            list.Add(v);
            // A note still sounding at the loop's end is heard again from the start, where playing wraps to.
            if (end > LoopFrames) list.Add(v with { Start = start - LoopFrames, End = end - LoopFrames });
        }
        // A stable order: voices that start together are always summed in the same order.
        voices = list.OrderBy(v => v.Start).ToArray();
        starts = new long[voices.Length];
        for (int i = 0; i < voices.Length; i++) { starts[i] = voices[i].Start; longestVoice = Math.Max(longestVoice, voices[i].End - voices[i].Start); }

        // The dip of one beat: down quickly, back up over most of the beat, exactly level again at its end.
        int beat = FramesPerStep * 4;
        beatDip = new float[beat];
        float fall = 0.012f * MusicSynthesis.SampleRate, rise = 0.11f * MusicSynthesis.SampleRate;
        for (int i = 0; i < beat; i++)
            beatDip[i] = (i < fall ? i / fall : MathF.Exp(-(i - fall) / rise)) * (1 - i / (float)beat);
    }

    public void Render(Span<float> interleavedStereo, long startFrame)
    {
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        long pos = startFrame % LoopFrames;
        if (pos < 0) pos += LoopFrames;
        int done = 0;
        while (done < frames)
        {
            int n = (int)Math.Min(frames - done, LoopFrames - pos);
            Mix(interleavedStereo.Slice(done * 2, n * 2), pos);
            done += n;
            pos = 0;
        }
        for (int i = 0; i < frames * 2; i++) interleavedStereo[i] = SoftCeiling(interleavedStereo[i] * masterGain);
    }

    /// <summary>Straight up to the knee, then bending smoothly towards a ceiling just under -1 dBFS.</summary>
    private static float SoftCeiling(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float u = (a - Knee) / (Ceiling - Knee);
        float y = Knee + (Ceiling - Knee) * u / (1 + u);
        return x < 0 ? -y : y;
    }

    private void Mix(Span<float> dest, long f0)
    {
        int frames = dest.Length / 2;
        long f1 = f0 + frames;
        // Voices are sorted by start; none lasts longer than the longest, so the search can begin there.
        int i = LowerBound(f0 - longestVoice);
        for (; i < voices.Length && voices[i].Start < f1; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.End <= f0) continue;
            long from = Math.Max(f0, v.Start), to = Math.Min(f1, v.End);
            int offset = (int)(from - f0), count = (int)(to - from);
            var part = parts[v.Part];
            var span = dest.Slice(offset * 2, count * 2);
            long t = from - v.Start;
            if (part.IsDrum) part.RenderDrum(span, in v, t);
            else part.RenderTone(span, in v, t, from, beatDip);
        }
    }

    private int LowerBound(long frame)
    {
        int lo = 0, hi = starts.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (starts[mid] < frame) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

/// <summary>One note as it sounds: its frames on the loop's timeline, the instrument, the pitch and its left and right levels.</summary>
internal readonly record struct MusicVoice
{
    public long Start { get; init; }
    public long End { get; init; }
    /// <summary>Frames from the start to the note's release.</summary>
    public int Gate { get; init; }
    public int Part { get; init; }
    public double Frequency { get; init; }
    public float Left { get; init; }
    public float Right { get; init; }
}
