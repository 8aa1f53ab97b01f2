using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The session report counts the corners taken, not the turn requests made on the way.</summary>
public class RunnerTurnCountTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    public void A_corner_taken_counts_one_turn_however_often_it_was_asked_for(int requests)
    {
        using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPTurnLeft,
            PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat);
        var turn = r.Pieces[3];
        var tally = r.F.Session.Tally;
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == turn, 10f));
        int before = tally.Turns;

        // The key pressed again and again as the corner comes, one press every other frame.
        for (int i = 0; i < 2 * requests; i++)
        {
            if (i % 2 == 0) r.C.Controls.InputController!.ShouldTurnLeft = true;
            r.Step();
        }
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[4], 5f));
        r.Step(30);

        Assert.False(r.P.Dying);
        Assert.Equal(-1f, r.P.CurrentDirection.X, 3);
        Assert.Equal(before + 1, tally.Turns);
    }

    [Fact]
    public void A_request_on_a_straight_or_a_corner_missed_counts_no_turn()
    {
        using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPTurnLeft,
            PieceType.kTPStraightFlat);
        var tally = r.F.Session.Tally;
        r.Step(5);
        r.C.Controls.InputController!.ShouldTurnLeft = true;
        r.Step(5);
        Assert.Equal(0, tally.Turns);
        // No request at the corner: the runner runs off it.
        Assert.True(r.StepUntil(() => r.P.IsDead, 10f));
        Assert.Equal(0, tally.Turns);
    }
}
