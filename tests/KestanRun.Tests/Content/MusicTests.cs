/*
 * Renders the music loops to sample buffers and measures them. Tracks lists each track and set
 * pair in MusicLibrary.Loops, Stream opens one from a new library, and Render fills a buffer of
 * interleaved stereo from a given frame. The tests check levels, the seam, independence from chunk
 * size and earlier calls, differences between tracks, the fallback for unknown sets, and the note
 * notation. MusicAllocationTests reuses Tracks and Stream but runs alone, because it counts the
 * memory its thread allocates.
 */
using KestanRun.Content.Sound;
using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Tests.Content;

/// <summary>Every music loop as a player hears it: levels, the join at the loop's end, and the same samples however it is rendered.</summary>
[LongRunning]
public class MusicTests
{
    public static TheoryData<MusicTrack, int> Tracks()
    {
        var data = new TheoryData<MusicTrack, int>();
        foreach (var (track, set) in MusicLibrary.Loops) data.Add(track, set);
        return data;
    }

    /// <summary>
    /// Each call makes a new library, which the comparison with a fresh stream relies on.
    /// </summary>
    internal static IMusicStream Stream(MusicTrack track, int set) => new MusicLibrary().Stream(track, set)!;

    /// <summary>
    /// Positions and lengths are in frames, and a frame is two floats: frame f has its left sample
    /// at 2f and its right at 2f + 1.
    /// </summary>
    private static float[] Render(IMusicStream s, long start, int frames)
    {
        var buf = new float[frames * 2];
        s.Render(buf, start);
        return buf;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_loop_is_loud_enough_never_clips_has_no_offset_and_joins_without_a_step(MusicTrack track, int set)
    {
        var s = Stream(track, set);
        Assert.Equal(44100, s.SampleRate);
        double seconds = s.LoopFrames / 44100.0;
        Assert.InRange(seconds, 30, 90);
        var all = Render(s, 0, (int)s.LoopFrames);
        double peak = 0, sumL = 0, sumR = 0, squares = 0;
        for (int i = 0; i < all.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(all[i]), Math.Abs(all[i + 1])));
            sumL += all[i]; sumR += all[i + 1];
            squares += all[i] * all[i] + all[i + 1] * all[i + 1];
        }
        // The peak must lie between about 0.25 and 0.89 of full scale. The next line does the same
        // for the RMS over both channels, about 0.1 to 0.2.
        Assert.InRange(20 * Math.Log10(peak), -12, -1);
        Assert.InRange(10 * Math.Log10(squares / all.Length), -20, -14);
        // The mean of each channel is its constant offset, which may be at most a thousandth of
        // full scale.
        Assert.InRange(sumL / s.LoopFrames, -1e-3, 1e-3);
        Assert.InRange(sumR / s.LoopFrames, -1e-3, 1e-3);
        // No stretch of a second falls silent in the middle of a track.
        for (int start = 0; start + 88200 <= all.Length; start += 88200)
        {
            // 88200 floats are 44100 stereo frames, one second. The tiny term added below keeps
            // the logarithm finite, so pure silence reads as -200 dB. A remainder shorter than a
            // second is not measured.
            double sq = 0;
            for (int i = start; i < start + 88200; i++) sq += all[i] * all[i];
            Assert.True(10 * Math.Log10(sq / 88200 + 1e-20) > -45, $"quiet second at {start / 88200}");
        }

        // The sample step from the last frame into the first is no larger than the steps the music takes anyway.
        var steps = new List<float>();
        // Two floats back is the previous sample of the same channel. Only one step in a hundred
        // is larger than the value picked below, so the seam is held to the music's ordinary
        // movement and not to its sharpest attack.
        for (int i = 2; i < all.Length; i++) steps.Add(Math.Abs(all[i] - all[i - 2]));
        steps.Sort();
        float typical = steps[(int)(steps.Count * 0.99)];
        int last = all.Length - 2;
        Assert.True(Math.Abs(all[0] - all[last]) <= typical, $"left seam step {Math.Abs(all[0] - all[last])} > {typical}");
        Assert.True(Math.Abs(all[1] - all[last + 1]) <= typical, $"right seam step {Math.Abs(all[1] - all[last + 1])} > {typical}");

        // Rendering across the end wraps to the start: the same samples as the loop's end followed by its beginning.
        var across = Render(s, s.LoopFrames - 300, 600);
        // The 600 frames rendered are 1200 floats: the first 600 are the loop's last 300 frames,
        // the rest its first 300.
        Assert.Equal(all.AsSpan(all.Length - 600).ToArray(), across.AsSpan(0, 600).ToArray());
        Assert.Equal(all.AsSpan(0, 600).ToArray(), across.AsSpan(600).ToArray());
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Any_position_renders_the_same_samples_in_one_go_in_chunks_or_from_a_fresh_stream(MusicTrack track, int set)
    {
        var s = Stream(track, set);
        // Four seconds that straddle the loop's end, and a stretch from the middle.
        foreach (long start in new[] { s.LoopFrames - 88200, s.LoopFrames / 3 + 12345 })
        {
            var whole = Render(s, start, 176400);
            var chunked = new float[whole.Length];
            // The sizes add up to 5942 frames a round and include odd ones, so chunk edges keep
            // shifting against any regular block or beat.
            int[] sizes = { 1, 7, 64, 441, 1000, 4096, 333 };
            int done = 0, k = 0;
            while (done < 176400)
            {
                int n = Math.Min(sizes[k++ % sizes.Length], 176400 - done);
                s.Render(chunked.AsSpan(done * 2, n * 2), start + done);
                done += n;
            }
            Assert.Equal(whole, chunked);
            // Repeated after the chunked pass, to show that earlier calls leave nothing behind in
            // the stream that changes later output.
            Assert.Equal(whole, Render(s, start, 176400));
            Assert.Equal(whole, Render(Stream(track, set), start, 176400));
            // A position past a whole loop is the same place in the loop.
            Assert.Equal(whole.AsSpan(20000, 20000).ToArray(), Render(s, start + 10000 + 3 * s.LoopFrames, 10000));
        }
    }

    [Fact]
    public void Every_track_is_its_own_music()
    {
        var tracks = Tracks().Select(row => Stream((MusicTrack)row[0], (int)row[1])).ToList();
        Assert.Equal(tracks.Count, tracks.Select(t => t.Name).Distinct().Count());
        // The cast throws if a library stream is of another type, as only MusicSongStream gives
        // access to the song. The Skip(4) below depends on the order of MusicLibrary.Loops: game
        // tracks must come after the first four entries.
        var songs = tracks.Cast<MusicSongStream>().Select(t => t.Song).ToList();
        Assert.Equal(songs.Count, songs.Select(s => (s.Key, s.Bpm)).Distinct().Count());
        // The game music keeps a running pulse.
        foreach (var song in songs.Skip(4)) Assert.InRange(song.Bpm, 110, 150);
        // Seconds 8 to 12 of each track.
        var openings = tracks.Select(t => Render(t, 44100 * 8, 44100 * 4)).ToList();
        for (int a = 0; a < openings.Count; a++)
            for (int b = a + 1; b < openings.Count; b++)
            {
                double diff = 0, energy = 0;
                for (int i = 0; i < openings[a].Length; i++)
                {
                    diff += (openings[a][i] - openings[b][i]) * (openings[a][i] - openings[b][i]);
                    energy += openings[a][i] * openings[a][i] + openings[b][i] * openings[b][i];
                }
                // Identical music gives a difference of 0, while unrelated music gives about the
                // full energy, since the cross terms nearly cancel. Half the energy lies between
                // the two.
                Assert.True(diff > 0.5 * energy, $"{tracks[a].Name} and {tracks[b].Name} sound alike");
            }
    }

    [Fact]
    public void The_game_music_follows_the_environment_set_and_an_unknown_set_gets_the_base_sets()
    {
        var library = new MusicLibrary();
        var names = Enumerable.Range(0, 5).Select(set => library.Stream(MusicTrack.Game, set)!.Name).ToList();
        Assert.Equal(5, names.Distinct().Count());
        // Same and not Equal: set 17 must give the very stream of set 0. The menu track likewise
        // ignores the set.
        Assert.Same(library.Stream(MusicTrack.Game, 0), library.Stream(MusicTrack.Game, 17));
        Assert.Same(library.Stream(MusicTrack.MainMenu, 0), library.Stream(MusicTrack.MainMenu, 3));
        Assert.NotNull(new SoundLibrary().Music(MusicTrack.Tunnel, 2));
        Assert.Equal(9, MusicLibrary.Loops.Select(l => MusicLibrary.FileName(l.Track, l.Set)).Where(n => n.Contains("music")).Distinct().Count());
    }

    [Fact]
    public void The_notation_reads_notes_chords_holds_and_rests()
    {
        // Middle C, c4, is 60. A flat takes one off, so b4 at 71 becomes 70, and a sharp adds one,
        // so f3 at 53 becomes 54.
        Assert.Equal(60, SongWriter.Midi("c4"));
        Assert.Equal(70, SongWriter.Midi("bb4"));
        Assert.Equal(54, SongWriter.Midi("f#3"));
        var w = new SongWriter("t", "C major", 120);
        int i = w.Instrument(MusicInstruments.Pluck);
        w.Pattern("p", i, 4, "c4 - . e4+g4! | a4_ . . .");
        var notes = w.Build(1).Patterns["p"].Notes;
        // Each symbol lasts 4 units. The hold stretches c4 to 8, the rest fills 8 to 12, and the
        // chord gives two notes at 12. The bar line takes no time, so a4 starts at 16. Loudness is
        // 0.8 when plain, 1 with "!" and 0.5 with "_".
        Assert.Equal(new[] { new MusicNote(0, 8, 60, 0.8f), new MusicNote(12, 4, 64, 1f), new MusicNote(12, 4, 67, 1f), new MusicNote(16, 4, 69, 0.5f) }, notes);
        Assert.Throws<FormatException>(() => w.Pattern("short", i, 1, "c4 d4 e4"));
    }
}

/// <summary>Rendering music on the mixing thread allocates nothing.</summary>
[RunsAlone("counts its thread's allocations")]
public class MusicAllocationTests
{
    [Fact]
    public void Rendering_allocates_nothing()
    {
        var streams = MusicTests.Tracks().Select(row => MusicTests.Stream((MusicTrack)row[0], (int)row[1])).ToList();
        var buf = new float[4096 * 2];
        // Renders each stream once before counting, so that one-time setup on first use is left
        // out.
        foreach (var s in streams) s.Render(buf, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Chunks run from 512 to 3584 frames, and the start moves on by 3001 each time from 5000
        // frames before the loop's end. From k = 2 it lies past the end, so wrapped positions are
        // covered too.
        foreach (var s in streams)
            for (int k = 0; k < 40; k++)
                s.Render(buf.AsSpan(0, (k % 7 + 1) * 1024), s.LoopFrames - 5000 + k * 3001L);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
