using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>The builder grows the track from where the runner reports it is.</summary>
public class TrackGrowthTests
{
    [Fact]
    public void The_builder_lays_a_piece_past_the_track_when_the_runner_wants_more_ahead_than_stands()
    {
        using var r = new TrackRun(12f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat);
        var b = r.F.Session.World.Builder;
        var tail = r.Pieces[^1];
        tail.NextTrackPiece?.RecursiveRemove();
        tail.NextTrackPiece = null;

        // Three pieces are always kept ahead; five stand, so a short way wanted lays nothing.
        b.GrowTrackAhead(r.Pieces[0], 1f);
        Assert.Null(tail.NextTrackPiece);

        // Far more wanted than stands: the next piece goes on the end.
        b.GrowTrackAhead(r.Pieces[0], 1000f);
        Assert.NotNull(tail.NextTrackPiece);
        Assert.Same(tail, tail.NextTrackPiece!.PreviousTrackPiece);
    }
}
