using KestanRun.Tests.Runner;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>How far the track ahead of the runner may wind one way before it has to turn back.</summary>
public class TrackWindingTests
{
    private static bool TurnsLeft(TrackPiece p) => p.IsTurnLeft || p.IsSlightLeft;

    [Fact]
    public void After_a_left_corner_and_a_slight_left_the_track_ahead_turns_left_no_more()
    {
        using var r = new TrackRun(12f, PieceType.kTPTurnLeft, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat,
            PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat);
        var b = r.F.Session.World.Builder;
        b.AddCatalog(new TrackPieceCatalog("a slight left bend", """
            | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
            |---|---|---|---|---|---|---|---|
            | `kTPGrovesSlightLeft` | 0 | N | SL | 0 | 0 | not in rotation | straight_a |
            """, EnvironmentSetIds.Vavav));
        var bend = TrackRun.Append(r.Pieces[^1], PieceType.kTPGrovesSlightLeft);
        // Turns are due: the bend comes long after the corner (spacing set here, not by whichever row the run opens with).
        b.AllowTurns = true;
        b.MaxTrackPieceDifficulty = 1;
        b.MinDistanceBetweenTurns = 50f;
        b.MaxDistanceBetweenTurns = 100f;
        Assert.True(bend.DistanceSinceLastTurn >= b.MaxDistanceBetweenTurns, "bend only " + bend.DistanceSinceLastTurn + " after the corner");
        var chosen = new List<PieceType>();
        for (int i = 0; i < 40; i++)
        {
            // The builder's track extension, from the piece the runner stands on.
            b.Grower.AddTrackPieceToEnd(r.Pieces[0], 1000f, int.MaxValue, int.MaxValue, 0, 0, r.P.OnTrackPiece);
            var next = bend.NextTrackPiece ?? throw new InvalidOperationException("nothing laid after the bend");
            chosen.Add(next.TrackType);
            Assert.False(TurnsLeft(next), "laid " + next.TrackType + " after a left corner and a left bend: " + string.Join(", ", chosen));
            bend.NextTrackPiece = null;
            next.RecursiveRemove();
        }
        Assert.Contains(PieceType.kTPTurnRight, chosen);   // it does turn, the other way
    }
}
