using KestanRun.Engine;

namespace KestanRun.Tests.Track;

[SharesNoProcessState]
public class TrackSceneStateTests
{
    [Fact]
    public void Each_scene_keeps_its_own_gem_spacing_and_piece_count()
    {
        var a = new Scene();
        var b = (Scene?)null;
        try
        {
            TrackPiece.gemReductionValue = 575f;
            TrackSceneState.Of(a).PieceCount = 12;
            b = new Scene();
            Assert.Equal(0f, TrackPiece.gemReductionValue);
            Assert.Equal(0, TrackPiece.COUNT);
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
            TrackPiece.SeedCoinDraws(22);
            var first = TrackSceneState.Of(a).CoinDraws;
            b = new Scene();
            Assert.Equal(TrackSceneState.Of(b).CoinDraws, new TrackSceneState().CoinDraws);
            TrackPiece.SeedCoinDraws(22);
            Assert.Equal(first, TrackSceneState.Of(b).CoinDraws);
        }
        finally { b?.Dispose(); a.Dispose(); }
    }

    [Fact]
    public void A_segment_listener_joins_the_scene_it_is_enabled_in()
    {
        var a = new Scene();
        var b = (Scene?)null;
        TrackPieceSegmentHandler heard = (_, _) => { };
        try
        {
            TrackPiece.onDoTurn += heard;
            b = new Scene();
            Assert.Null(TrackSceneState.Of(b).OnDoTurn);
            Assert.Same(heard, TrackSceneState.Of(a).OnDoTurn);
            a.MakeCurrent();
            TrackPiece.onDoTurn -= heard;
            Assert.Null(TrackSceneState.Of(a).OnDoTurn);
        }
        finally { b?.Dispose(); a.Dispose(); }
    }
}
