using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>
/// The runner's timed states end on the frame their time is up: a wait that ends on reaching zero
/// (0.1 s in two 0.05 s frames) ends on the second frame, a duration that must pass zero one frame later.
/// </summary>
public class RunnerTimerTests
{
    private const float Half = 0.05f;

    private static TrackRun Started()
    {
        var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 30).ToArray());
        r.Step(30);
        return r;
    }

    [Fact]
    public void A_delayed_jump_goes_on_the_frame_its_wait_reaches_zero()
    {
        using var r = Started();
        Assert.True(r.P.Actions.Jump(2 * Half));
        r.F.Step(Half);
        Assert.True(r.P.Actions.JumpAfterDelay);
        Assert.False(r.P.IsJumping);
        r.F.Step(Half);
        Assert.False(r.P.Actions.JumpAfterDelay);
        Assert.True(r.P.IsJumping);
    }

    [Fact]
    public void A_magnet_ends_on_the_frame_its_time_reaches_zero()
    {
        using var r = Started();
        r.P.Powers.StartVacuum(2 * Half);
        r.F.Step(Half);
        Assert.True(r.P.HasVacuum);
        r.F.Step(Half);
        Assert.False(r.P.HasVacuum);
    }

    [Fact]
    public void A_shield_holds_through_the_frame_its_time_reaches_zero_and_ends_on_the_next()
    {
        using var r = Started();
        r.P.Powers.StartShield();
        r.P.Powers.ShieldDuration = 2 * Half;
        r.F.Step(Half, 2);
        Assert.True(r.P.HasShield);
        Assert.Equal(0f, r.P.Powers.ShieldDuration);
        r.F.Step(Half);
        Assert.False(r.P.HasShield);
    }

    [Fact]
    public void Setting_a_wait_again_starts_it_again()
    {
        using var r = Started();
        r.P.Powers.StartVacuum(2 * Half);
        r.F.Step(Half);
        r.P.Powers.VacuumDuration = 2 * Half;
        r.F.Step(Half);
        Assert.True(r.P.HasVacuum);
        Assert.Equal(Half, r.P.Powers.VacuumDuration);
    }
}
