using KestanRun.Engine;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>The builder's books on the live track, checked over long autopilot play.</summary>
public class LiveTrackTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Junction pieces on the track that the runner has not left yet.</summary>
    private static int JunctionsAhead(SessionFixture f, List<int> seen)
    {
        var spawned = f.Scene.Pools.Get(TrackResources.TrackPiecePool).Spawned;
        int n = 0;
        for (int i = 0; i < spawned.Count; i++)
        {
            var p = spawned[i].GetComponent<TrackPiece>();
            if (p == null || !p.IsJunction) continue;
            if (!seen.Contains(p.PieceIndex)) seen.Add(p.PieceIndex);
            if (!f.Player.Movement.OldTrackPieces.Contains(p)) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(3)]
    [InlineData(7)]
    public void Over_five_minutes_of_play_the_junction_count_matches_the_track_and_junctions_keep_coming(int seed)
    {
        using var f = new SessionFixture(seed, autopilot: true);
        var b = f.Session.World.Builder;
        var seen = new List<int>();
        var perMinute = new int[5];
        const int framesPerMinute = 3600;
        for (int frame = 0; frame < 5 * framesPerMinute; frame++)
        {
            f.Step(Dt);
            int before = seen.Count;
            int ahead = JunctionsAhead(f, seen);
            if (ahead != b.ActiveJunctions)
                Assert.Fail($"frame {frame}: builder counts {b.ActiveJunctions} junctions alive, the track has {ahead}");
            perMinute[frame / framesPerMinute] += seen.Count - before;
        }
        // The first minute may pass before the pacing allows turns; after it a fork comes at least once a minute.
        string figures = string.Join(", ", perMinute);
        for (int m = 1; m < perMinute.Length; m++)
            Assert.True(perMinute[m] >= 1, $"no junction laid in minute {m + 1} (per minute: {figures})");
        Assert.True(seen.Count >= 8, $"only {seen.Count} junctions in five minutes (per minute: {figures})");
    }
}
