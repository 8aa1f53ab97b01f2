/*
 * Kills a runner on a short laid track and checks which death is recorded, where the comeback puts
 * the runner and how fast it then runs. Every test builds its own TrackRun and kills through
 * Collisions.Kill, which starts the dying; frames are then stepped until IsDead is set. A comeback
 * takes two calls in order: MovePlayerToNextSafeSpot, then Resurrect.
 */
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Death, coming back at a safe piece, and the speed a comeback starts with.</summary>
public class RunnerDeathTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    private static void Die(TrackRun r, DeathTypes type)
    {
        r.P.Collisions.Kill(type, 0f);
        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));
    }

    [Theory]
    [InlineData(DeathTypes.Fall, DeathTypes.Fence)]
    [InlineData(DeathTypes.Fence, DeathTypes.Fall)]
    [InlineData(DeathTypes.SceneryRock, DeathTypes.Unknown)]
    public void A_second_kill_while_dying_is_ignored(DeathTypes first, DeathTypes second)
    {
        using var r = new TrackRun(15f, Flats(6));
        r.Step(10);
        r.P.Collisions.Kill(first, 0f);
        Assert.True(r.P.Dying);
        // The speed changes from 15 to 12 between the kills, so a second kill that was taken would
        // show as a DeathRunVelocity of 12.
        r.P.SetPlayerVelocity(12f);

        r.P.Collisions.Kill(second, 0f);

        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));
        Assert.Equal(first, r.P.DeathType);
        Assert.Equal(15f, r.P.Collisions.DeathRunVelocity, 3);
    }

    /// <summary>
    /// The comeback speed is 0.925 of the death speed: 20 gives 18.5 and 13 gives 12.025. From 10
    /// it would be 9.25, which is raised to 10 although MinSpeed is 3; a MinSpeed of 11 raises it
    /// further, to 11.
    /// </summary>
    [Theory]
    [InlineData(20f, 3f, 18.5f)]
    [InlineData(13f, 3f, 12.025f)]
    [InlineData(10f, 3f, 10f)]
    [InlineData(10f, 11f, 11f)]
    public void A_comeback_starts_a_little_slower_than_the_death_but_not_below_the_floors(float atDeath, float floor, float expected)
    {
        using var r = new TrackRun(atDeath, Flats(8));
        r.Step(10);
        Die(r, DeathTypes.Fence);
        Assert.Equal(atDeath, r.P.Collisions.DeathRunVelocity, 3);
        r.P.MinSpeed = floor;

        Assert.True(r.P.Collisions.MovePlayerToNextSafeSpot());
        r.P.Collisions.Resurrect();

        Assert.Equal(expected, r.P.getRunVelocity(), 3);
        Assert.False(r.P.IsDead);
        Assert.False(r.P.Dying);
        Assert.True(r.P.HasMarevinsBubble);
    }

    [Fact]
    public void The_safe_spot_skips_a_junction_and_the_run_goes_on_from_there()
    {
        using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPStraightFlat, PieceType.kTPTJunction);
        // Pieces[0] lies ahead of the listed types, so the third one, the junction, is Pieces[3].
        var before = r.Pieces[2];
        var junction = r.Pieces[3];
        var mainHead = TrackRun.Append(junction, PieceType.kTPStraightFlat);
        TrackRun.Append(mainHead, PieceType.kTPStraightFlat);
        var altHead = TrackRun.Append(junction, PieceType.kTPStraightFlat, alternate: true);
        TrackRun.Append(altHead, PieceType.kTPStraightFlat);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == before, 10f));
        Die(r, DeathTypes.Fence);

        Assert.True(r.P.Collisions.MovePlayerToNextSafeSpot());

        Assert.Same(mainHead, r.P.OnTrackPiece);
        Assert.Contains(junction, r.P.Movement.OldTrackPieces);
        Assert.Equal(0, r.P.CurrentSegment);
        var mid = (mainHead.GeneratedPath[0] + mainHead.GeneratedPath[1]) * 0.5f;
        Assert.Equal(mid, r.P.transform.position);
        Assert.True(r.P.IsOverGround);

        r.P.Collisions.Resurrect();
        // Sixty frames at about 10 units a second cover roughly 10 units, so 5 leaves room.
        r.Step(60);
        Assert.False(r.P.Dying);
        Assert.True(System.Numerics.Vector3.Distance(r.P.transform.position, mid) > 5f, "runs on: " + r.P.transform.position);
    }
}
