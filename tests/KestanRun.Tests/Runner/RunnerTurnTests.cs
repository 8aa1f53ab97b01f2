/*
 * Steps the real scene frame by frame over a hand-laid track to pin down what a corner and a
 * junction do to the runner's direction, its current piece and the links between pieces. CornerRun
 * and JunctionRun lay the track. Each test then steps until the runner stands on the corner or
 * junction, asks for a turn or leaves it out, and steps on to check where the runner ends up.
 */
using System.Numerics;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Turns at a corner and choices at a junction, stepped through the real scene.</summary>
public class RunnerTurnTests
{
    /// <summary>
    /// The intro piece is Pieces[0], so the turn is Pieces[3] and the first flat beyond it
    /// Pieces[4]; a piece added ahead of the turn shifts both indices.
    /// </summary>
    private static TrackRun CornerRun() => new(10f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPTurnLeft,
        PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat);

    /// <summary>Intro, two flats, a junction with two flats on each branch.</summary>
    private static TrackRun JunctionRun(out TrackPiece junction, out TrackPiece mainHead, out TrackPiece altHead)
    {
        var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPTJunction);
        junction = r.Pieces[3];
        // Pieces attached here are not in r.Pieces, so the heads of both branches go back through
        // the out parameters.
        mainHead = TrackRun.Append(junction, PieceType.kTPStraightFlat);
        TrackRun.Append(mainHead, PieceType.kTPStraightFlat);
        altHead = TrackRun.Append(junction, PieceType.kTPStraightFlat, alternate: true);
        TrackRun.Append(altHead, PieceType.kTPStraightFlat);
        return r;
    }

    [Fact]
    public void A_turn_asked_for_before_the_corner_happens_at_segment_1_and_takes_the_exit_direction()
    {
        using var r = CornerRun();
        var turn = r.Pieces[3];
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == turn, 10f));
        Assert.Equal(0, r.P.CurrentSegment);
        r.P.Actions.TurnLeft();

        Vector3 before = r.P.CurrentDirection;
        bool turned = false;
        // At most 120 frames, 2 s. The run heads along +z and a left turn leads to -x, so X below
        // -0.5 marks the turn; before is refreshed ahead of each step and ends up holding the last
        // direction before it.
        for (int i = 0; i < 120 && !turned; i++)
        {
            before = r.P.CurrentDirection;
            r.Step();
            turned = r.P.CurrentDirection.X < -0.5f;
        }
        Assert.True(turned);
        // Still fully along +z one frame earlier: the direction snaps round in a single step.
        Assert.Equal(1f, before.Z, 3);
        Assert.Same(turn, r.P.OnTrackPiece);
        Assert.Equal(1, r.P.CurrentSegment);
        Assert.True(r.P.JustTurned);
        var exit = Vector3.Normalize(turn.GeneratedPath[2] - turn.GeneratedPath[1]);
        Assert.Equal(exit.X, r.P.CurrentDirection.X, 3);
        Assert.Equal(exit.Z, r.P.CurrentDirection.Z, 3);

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[4], 3f));
        r.Step(60);
        Assert.False(r.P.Dying);
        Assert.Equal(-1f, r.P.CurrentDirection.X, 3);
    }

    [Fact]
    public void Without_a_turn_the_runner_runs_straight_off_the_corner_and_falls()
    {
        using var r = CornerRun();
        var turn = r.Pieces[3];
        var corner = turn.GeneratedPath[1];
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == turn, 10f));
        Assert.True(r.StepUntil(() => r.P.IsFalling, 3f));
        // Falling starts beyond the corner's z with x unchanged, so the runner kept its old line.
        Assert.True(r.P.transform.position.Z > corner.Z, "past the corner: " + r.P.transform.position);
        Assert.Equal(corner.X, r.P.transform.position.X, 2);
        Assert.False(r.P.JustTurned);
        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));
        Assert.Equal(DeathTypes.Fall, r.P.DeathType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_a_junction_the_branch_not_taken_goes_when_the_other_is_entered(bool left)
    {
        using var r = JunctionRun(out var junction, out var mainHead, out var altHead);
        var taken = left ? mainHead : altHead;
        var dropped = left ? altHead : mainHead;
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == junction, 10f));
        if (left) r.P.Actions.TurnLeft(); else r.P.Actions.TurnRight();

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece != junction, 3f));
        Assert.Same(taken, r.P.OnTrackPiece);
        Assert.False(dropped.gameObject.activeSelf);
        Assert.True(taken.gameObject.activeSelf);
        // Left follows NextTrackPiece and right Alternate_NextTrackPiece; the link to the dropped
        // branch is cleared as well as its object switched off.
        Assert.Null(left ? junction.Alternate_NextTrackPiece : junction.NextTrackPiece);
        Assert.Same(taken, left ? junction.NextTrackPiece : junction.Alternate_NextTrackPiece);
        r.Step(60);
        Assert.False(r.P.Dying);
    }

    [Fact]
    public void Both_branches_stand_until_the_runner_leaves_the_junction()
    {
        using var r = JunctionRun(out var junction, out var mainHead, out var altHead);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == junction, 10f));
        r.P.Actions.TurnRight();
        // The links are checked before each step, so the last check falls on the final frame still
        // on the junction. The 300 frames cap the wait at 5 s.
        for (int i = 0; i < 300 && r.P.OnTrackPiece == junction; i++)
        {
            Assert.Same(mainHead, junction.NextTrackPiece);
            Assert.Same(altHead, junction.Alternate_NextTrackPiece);
            r.Step();
        }
        Assert.Same(altHead, r.P.OnTrackPiece);
    }
}
