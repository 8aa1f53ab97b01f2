/*
 * Drives jumps, slides and stumbles on a hand-laid track and checks both the runner's own state
 * and what happens at barriers, bars and gaps. Before lays a flat, one hazard piece and four
 * flats, while Running gives a plain track with the runner already moving. Hazard tests ask
 * HazardNearZ for the hazard's near edge, step until the runner is a set distance from it, act,
 * and then step on to see whether it got past or died. Distances are along Z, which works because
 * these tracks have no turns.
 */
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Jump, slide and stumble in the real scene, and the hazards they get the runner past.</summary>
public class RunnerActionTests
{
    /// <summary>
    /// Layer names given to HazardNearZ: barriers and bars are looked up among the obstacle
    /// colliders, gaps by the water collider.
    /// </summary>
    private const string Obstacles = TrackLayers.ObstacleColliders, Water = TrackLayers.WaterCollider;

    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    /// <summary>Intro, a flat, the hazard piece, then flats.</summary>
    private static TrackRun Before(PieceType type, string? variation, float speed = 10f)
    {
        // With the intro at index 0, the hazard is Pieces[2], the index the tests below rely on.
        var track = new List<(PieceType, string?)> { (PieceType.kTPStraightFlat, null), (type, variation) };
        track.AddRange(Flats(4).Select(t => (t, (string?)null)));
        return new TrackRun(speed, track.ToArray());
    }

    private static TrackRun Running(float speed = 10f, int flats = 6)
    {
        var r = new TrackRun(speed, Flats(flats));
        // Ten steps get the run going before a test acts on it.
        r.Step(10);
        return r;
    }

    /// <summary>
    /// The range decides the take-off speed: 5 is lifted to the minimum 8, 30 is cut to the maximum
    /// 20, and 12 lies inside and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(5f, 8f, 9f, 8f)]
    [InlineData(30f, 8f, 20f, 20f)]
    [InlineData(12f, 8f, 20f, 12f)]
    public void A_jump_starts_with_the_speed_clamped_to_the_jump_bounds(float speed, float min, float max, float expected)
    {
        using var r = Running();
        r.P.MinJumpVelocity = min;
        r.P.MaxJumpVelocity = max;
        r.P.SetPlayerVelocity(speed);
        Assert.True(r.P.Actions.Jump(0f));
        Assert.True(r.P.IsJumping);
        Assert.Equal(expected, r.P.CurrentJumpVelocity, 4);
    }

    [Fact]
    public void A_jump_while_sliding_ends_the_slide_first()
    {
        using var r = Running();
        Assert.True(r.P.Actions.Slide(false));
        r.Step(5);
        // The collider's centre sits at 0.2 during a slide and at 0.6 when upright. It must be
        // back at 0.6 as soon as Jump returns, or the runner would fly with the low slide shape.
        Assert.Equal(0.2f, r.P.PlayerCollider!.Center.Y, 4);

        Assert.True(r.P.Actions.Jump(0f));

        Assert.False(r.P.IsSliding);
        Assert.True(r.P.IsJumping);
        Assert.Equal(0.6f, r.P.PlayerCollider.Center.Y, 4);
        r.Step(6);
        Assert.True(r.P.transform.position.Y > 0.3f, "rising: " + r.P.transform.position);
    }

    [Theory]
    [InlineData(20f, 0.75f)]
    [InlineData(10f, 0.7f)]
    public void A_slide_lasts_by_speed_with_the_collider_lowered(float speed, float duration)
    {
        using var r = Running(speed);
        Assert.True(r.P.Actions.Slide(false));
        Assert.Equal(duration, r.P.Actions.SlideDuration, 4);
        Assert.Equal(0.2f, r.P.PlayerCollider!.Center.Y, 4);

        // Checked on both sides of the end: 0.05 s before it the slide is still on, and 0.1 s
        // later it is over with the collider raised again. For the 0.75 s slide that means about
        // 0.70 s and 0.80 s.
        r.Step((int)((duration - 0.05f) / TrackRun.Dt));
        Assert.True(r.P.IsSliding);
        Assert.Equal(0.2f, r.P.PlayerCollider.Center.Y, 4);

        r.Step((int)(0.1f / TrackRun.Dt));
        Assert.False(r.P.IsSliding);
        Assert.Equal(0.6f, r.P.PlayerCollider.Center.Y, 4);
    }

    [Fact]
    public void A_jump_clears_the_barrier()
    {
        using var r = Before(PieceType.kTPJumpOver, "jump_over_a");
        float fence = TrackRun.HazardNearZ(r.Pieces[2], Obstacles);
        // At 2.5 units before the fence the jump has room to rise before the barrier.
        Assert.True(r.StepUntil(() => r.P.transform.position.Z >= fence - 2.5f, 10f));
        Assert.True(r.P.Actions.Jump(0f));
        float top = 0f;
        Assert.True(r.StepUntil(() => { top = MathF.Max(top, r.P.transform.position.Y); return r.P.transform.position.Z > fence + 3f; }, 3f));
        // Half-way checks could catch the runner still in the air, so it is given 30 more steps to
        // land before IsOnGround is read.
        r.Step(30);
        Assert.False(r.P.Dying);
        Assert.True(r.P.IsOnGround);
        Assert.True(top > 0.5f, "top of the jump " + top);
    }

    [Fact]
    public void Running_into_the_barrier_kills_with_fence()
    {
        using var r = Before(PieceType.kTPJumpOver, "jump_over_a");
        float fence = TrackRun.HazardNearZ(r.Pieces[2], Obstacles);
        Assert.True(r.StepUntil(() => r.P.IsDead, 10f));
        Assert.Equal(DeathTypes.Fence, r.P.DeathType);
        // The body must stop close to the barrier's near edge, which ties the death to this
        // barrier and not to something else on the way.
        Assert.InRange(r.P.transform.position.Z, fence - 0.5f, fence + 0.8f);
    }

    [Fact]
    public void A_slide_passes_under_the_bar()
    {
        using var r = Before(PieceType.kTPSlideUnder, null);
        float bar = TrackRun.HazardNearZ(r.Pieces[2], Obstacles);
        Assert.True(r.StepUntil(() => r.P.transform.position.Z >= bar - 2f, 10f));
        Assert.True(r.P.Actions.Slide(false));
        Assert.True(r.StepUntil(() => r.P.transform.position.Z > bar + 3f, 3f));
        Assert.False(r.P.Dying);
    }

    [Fact]
    public void Running_into_the_bar_kills()
    {
        using var r = Before(PieceType.kTPSlideUnder, null);
        float bar = TrackRun.HazardNearZ(r.Pieces[2], Obstacles);
        Assert.True(r.StepUntil(() => r.P.IsDead, 10f));
        Assert.Equal(DeathTypes.Fence, r.P.DeathType);
        Assert.InRange(r.P.transform.position.Z, bar - 0.5f, bar + 0.8f);
    }

    [Fact]
    public void Without_a_jump_the_runner_falls_into_the_gap_and_dies_after_half_a_second()
    {
        using var r = Before(PieceType.kTPJumpOver, "gap_small_a");
        Assert.True(r.StepUntil(() => r.P.IsFalling, 10f));
        Assert.False(r.P.IsOverGround);
        // The wait returns on the very frame the fall begins, so the timer still reads 0 and the
        // times below count from there.
        Assert.Equal(0f, r.P.TimeSinceFallStart);

        // Brackets the half second: at 0.45 s the runner is falling but not dying, and within the
        // next 0.1 s it must be. IsDead follows later than Dying, so it gets its own wait.
        r.Step((int)(0.45f / TrackRun.Dt));
        Assert.True(r.P.IsFalling);
        Assert.False(r.P.Dying);

        Assert.True(r.StepUntil(() => r.P.Dying, 0.1f));
        Assert.True(r.StepUntil(() => r.P.IsDead, 1f));
        Assert.Equal(DeathTypes.Fall, r.P.DeathType);
    }

    [Fact]
    public void A_jump_before_the_gap_crosses_it()
    {
        using var r = Before(PieceType.kTPJumpOver, "gap_small_a");
        float gap = TrackRun.HazardNearZ(r.Pieces[2], Water);
        // The take-off 2 units before the gap leaves most of the jump's length for crossing it.
        Assert.True(r.StepUntil(() => r.P.transform.position.Z >= gap - 2f, 10f));
        Assert.True(r.P.Actions.Jump(0f));
        Assert.True(r.StepUntil(() => r.P.transform.position.Z > gap + 6f, 3f));
        r.Step(30);
        Assert.True(r.P.IsOverGround);
        Assert.False(r.P.IsFalling);
        Assert.False(r.P.Dying);
        Assert.Equal(0f, r.P.transform.position.Y, 3);
    }

    [Fact]
    public void A_jump_taken_too_early_comes_down_into_the_gap()
    {
        using var r = Before(PieceType.kTPJumpOver, "gap_small_a");
        float gap = TrackRun.HazardNearZ(r.Pieces[2], Water);
        // At this speed a jump spans about 7 units, so one taken 5.5 before the gap is falling back when it reaches the water.
        Assert.True(r.StepUntil(() => r.P.transform.position.Z >= gap - 5.5f, 10f));
        Assert.True(r.P.Actions.Jump(0f));
        // Stays null until the ground is first lost, then keeps the jump phase of that one frame.
        // The final check fails on null as well as on true, so the runner must have been seen
        // coming down as it reached the gap.
        bool? risingWhenGroundWent = null;
        Assert.True(r.StepUntil(() =>
        {
            if (risingWhenGroundWent == null && !r.P.IsOverGround) risingWhenGroundWent = r.P.IsJumpingUpPhase;
            return r.P.IsDead;
        }, 3f), "the runner came down over the gap and ran on");
        Assert.False(risingWhenGroundWent);
        Assert.Equal(DeathTypes.Fall, r.P.DeathType);
    }

    [Fact]
    public void A_long_slide_refuses_a_jump_and_goes_on()
    {
        using var r = Running();
        // The argument true asks for the long slide. It refuses the jump and is still going after
        // 60 steps, while a plain slide at this speed ends after 0.7 s.
        Assert.True(r.P.Actions.Slide(true));
        r.Step(30);

        Assert.False(r.P.Actions.Jump(0f));

        Assert.True(r.P.IsSliding);
        Assert.False(r.P.IsJumping);
        Assert.Equal(0.2f, r.P.PlayerCollider!.Center.Y, 4);
        r.Step(30);
        Assert.True(r.P.IsSliding);
        Assert.Equal(0f, r.P.transform.position.Y, 3);
    }

    [Fact]
    public void A_stumble_slows_the_runner_to_92_and_a_half_percent()
    {
        using var r = Running(16f);
        r.Step((int)(3.2f / TrackRun.Dt));   // past the 3 s after the start when a stumble is a catch
        float v = r.P.getRunVelocity();
        r.P.Actions.Stumble(0f, false);
        // Starting from 16, the stumble would leave 14.8. The speed is read just before the call,
        // since the runner may have sped up on the way.
        Assert.Equal(0.925f * v, r.P.getRunVelocity(), 3);
        Assert.True(r.P.IsStumbling);
        Assert.Equal(1, r.C.StumblesThisRun);
        r.Step(31);
        Assert.False(r.P.IsStumbling);
    }

    /// <summary>
    /// The second stumble comes 5 or 12 seconds after the first, on either side of the ten-second
    /// limit. Both rows first run 3.2 s, so the first stumble is an ordinary one.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(12f, false)]
    public void A_second_stumble_within_ten_seconds_is_a_catch(float apart, bool caught)
    {
        using var r = Running(8f, flats: 16);
        r.Step((int)(3.2f / TrackRun.Dt));
        r.P.Actions.Stumble(0f, false);
        r.Step((int)(apart / TrackRun.Dt));
        Assert.False(r.P.Dying);
        float v = r.P.getRunVelocity();

        r.P.Actions.Stumble(0f, false);

        // A catch leaves speed, stumble count and IsStumbling as they were, so the count stays at
        // 1; an ordinary second stumble slows the runner again and brings it to 2.
        Assert.Equal(caught ? v : 0.925f * v, r.P.getRunVelocity(), 3);
        Assert.Equal(caught ? 1 : 2, r.C.StumblesThisRun);
        Assert.Equal(!caught, r.P.IsStumbling);
    }
}
