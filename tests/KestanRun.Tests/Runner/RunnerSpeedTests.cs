/*
 * Sets the runner's speed directly and checks the floor, the cap and the force that the
 * controller's ApplySpeedForce picks for that speed. The force tests set the top speed, direction
 * and speed first and clear any old force, so what they read afterwards comes from that one call.
 */
using System.Numerics;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Speed floor, the cap after a force, and the controller's speed bands and brake.</summary>
public class RunnerSpeedTests
{
    /// <summary>
    /// Steps ten frames so that the runner is on a piece before a test changes its speed. The
    /// caller owns the run and disposes it.
    /// </summary>
    private static TrackRun Running()
    {
        var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 4).ToArray());
        r.Step(10);
        Assert.NotNull(r.P.OnTrackPiece);
        return r;
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(9.99f, 10f)]
    [InlineData(-5f, 10f)]
    [InlineData(12f, 12f)]
    public void Speeds_below_the_floor_are_raised_to_it(float asked, float expected)
    {
        using var r = Running();
        r.P.MinSpeed = 10f;
        r.P.SetPlayerVelocity(asked);
        Assert.Equal(expected, r.P.getRunVelocity(), 4);
        Assert.Equal(expected, r.P.PlayerMagnitude, 4);
    }

    [Fact]
    public void A_reset_runner_runs_at_its_floor()
    {
        using var r = Running();
        r.P.Reset();
        Assert.True(r.P.MinSpeed > 1f);
        Assert.Equal(r.P.MinSpeed, r.P.getRunVelocity(), 4);
    }

    [Theory]
    [InlineData(20f, 1000f)]
    [InlineData(20.9f, 1e6f)]
    [InlineData(25f, 0.1f)]
    public void After_a_force_the_speed_never_exceeds_the_cap(float start, float force)
    {
        using var r = Running();
        // The top speed is put far above the cap, so only the cap can hold the speed at 21.
        r.P.Movement.SetMaxRunVelocity(100f);
        r.P.SetPlayerVelocity(start);
        r.P.Movement.AddForce(Vector3.Normalize(r.P.PlayerVelocity) * force);
        r.Step();
        Assert.Equal(RunnerMovement.SpeedCap, r.P.getRunVelocity(), 3);
        Assert.Equal(21f, RunnerMovement.SpeedCap);
        r.Step(120);
        Assert.True(r.P.getRunVelocity() <= 21f + 1e-3f, "speed " + r.P.getRunVelocity());
    }

    /// <summary>Top speed 20, so 13 and 17 are exactly 0.65 and 0.85 of it.</summary>
    [Theory]
    [InlineData(9.9f, 1)]
    [InlineData(10f, 2)]
    [InlineData(13f, 2)]
    [InlineData(13.1f, 3)]
    [InlineData(17f, 3)]
    [InlineData(17.1f, 4)]
    public void The_force_follows_the_speed_band(float speed, int band)
    {
        // With a top speed of 20, a speed below 10 falls in band 1, 10 to 13 in band 2, above 13
        // to 17 in band 3, and anything faster in band 4.
        using var r = Running();
        var profile = r.Run.Profile!;
        // Lowers the floor, which would otherwise be able to raise the slower test speeds.
        r.P.MinSpeed = 1f;
        r.P.Movement.SetMaxRunVelocity(20f);
        r.P.CurrentDirection = Vector3.UnitZ;
        r.P.SetPlayerVelocity(speed);
        r.P.Movement.ResetForce();
        r.C.Speed.CachedAccel = -1f;

        r.C.Speed.ApplySpeedForce();

        float accel = band switch { 1 => profile.Accel1, 2 => profile.Accel2, 3 => profile.Accel3, _ => profile.Accel4 };
        float expected = accel * profile.GetAcceleration() * 0.1f;
        Assert.Equal(expected, r.C.Speed.EvalForceMag, 5);
        Assert.Equal(expected, r.P.PlayerForce.Z, 5);
        Assert.True(r.P.HasForce);
    }

    /// <summary>
    /// At 20.05 the runner is over the top speed but gets no force at all; from 20.1 on it is
    /// braked.
    /// </summary>
    [Theory]
    [InlineData(20.05f, false)]
    [InlineData(20.1f, true)]
    [InlineData(25f, true)]
    public void Only_an_over_speed_of_a_tenth_or_more_brakes(float speed, bool brakes)
    {
        using var r = Running();
        r.P.Movement.SetMaxRunVelocity(20f);
        r.P.CurrentDirection = Vector3.UnitZ;
        r.P.SetPlayerVelocity(speed);
        r.P.Movement.ResetForce();

        r.C.Speed.ApplySpeedForce();

        Assert.Equal(brakes, r.P.HasForce);
        // The brake is the bonus-item data's boost acceleration (150) × −0.01 against the run direction.
        Assert.Equal(150f, r.Run.BonusItems!.BoostAcceleration);
        // The brake is -1.5 at both 20.1 and 25, so it does not grow with the excess speed.
        Assert.Equal(brakes ? -1.5f : 0f, r.P.PlayerForce.Z, 5);
    }
}
