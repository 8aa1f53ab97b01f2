/*
 * Checks that track state is held per scene, using two scenes alive at once. In the tests, scene a
 * is changed first and scene b is created afterwards, so anything shared between them would show
 * up in b. The finally blocks dispose both, and b is null until its creation succeeds.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

public class TrackSceneStateTests
{
    [Fact]
    public void Each_scene_keeps_its_own_gem_spacing_and_piece_count()
    {
        var a = new Scene();
        var b = (Scene?)null;
        try
        {
            TrackSceneState.Of(a).GemReduction = 575f;
            TrackSceneState.Of(a).PieceCount = 12;
            b = new Scene();
            // Values written through TrackSceneState are read back through TrackPiece's static
            // accessors, so both routes must reach the same per-scene state.
            Assert.Equal(0f, TrackPiece.gemReductionValue(b));
            Assert.Equal(0, TrackPiece.COUNT(b));
            Assert.Equal(575f, TrackPiece.gemReductionValue(a));
            Assert.Equal(12, TrackPiece.COUNT(a));
            Assert.Equal(575f, TrackSceneState.Of(a).GemReduction);
            Assert.Equal(12, TrackSceneState.Of(a).PieceCount);
        }
        finally { b?.Dispose(); a.Dispose(); }
    }

    [Fact]
    public void The_same_seed_gives_each_scene_the_same_coin_sequence()
    {
        var a = new Scene();
        var b = (Scene?)null;
        try
        {
            TrackPiece.SeedCoinDraws(a, 22);
            var first = TrackSceneState.Of(a).CoinDraws;
            b = new Scene();
            // Before b is seeded it must match a fresh state, which shows that seeding a did not
            // reach it.
            Assert.Equal(TrackSceneState.Of(b).CoinDraws, new TrackSceneState().CoinDraws);
            TrackPiece.SeedCoinDraws(b, 22);
            Assert.Equal(first, TrackSceneState.Of(b).CoinDraws);
        }
        finally { b?.Dispose(); a.Dispose(); }
    }

    [Fact]
    public void A_segment_listener_hears_only_the_pieces_of_its_own_scene()
    {
        var a = new Scene();
        var b = (Scene?)null;
        int heardInA = 0, heardInB = 0;
        TrackPieceSegmentHandler inA = (_, _) => heardInA++, inB = (_, _) => heardInB++;
        try
        {
            var hubA = RunContext.Of(a).Events = new RunEvents();
            hubA.DoTurn.Add(inA);
            hubA.NextSegment.Add(inA);
            b = new Scene();
            var hubB = RunContext.Of(b).Events = new RunEvents();
            hubB.NextSegment.Add(inB);
            Assert.Equal(0, hubB.DoTurn.Count);
            var piece = new GameObject("piece", b).AddComponent<TrackPiece>();
            // Setting the segment notifies the hub of the piece's own scene. inA sits on two of
            // hubA's lists, so a leak through either would count.
            piece.CurrentSegment = 1;
            Assert.Equal((0, 1), (heardInA, heardInB));
            hubA.DoTurn.Remove(inA);
            Assert.Equal(0, hubA.DoTurn.Count);
        }
        finally { b?.Dispose(); a.Dispose(); }
    }
}
