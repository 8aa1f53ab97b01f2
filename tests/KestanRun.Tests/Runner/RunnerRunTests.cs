using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Runner;

/// <summary>A real run in the real scene: the runner follows the generated track on its own.</summary>
public class RunnerRunTests
{
    private static SessionFixture Started(int seed = 5)
    {
        var f = new SessionFixture(seed);
        f.Controller.OnRestartClickedUI();
        return f;
    }

    [Fact]
    public void A_started_run_moves_the_runner_along_the_track_and_counts_distance()
    {
        using var f = Started();
        f.Step(1f / 60f, 120);
        Assert.True(f.Controller.IsGameStarted);
        Assert.NotNull(f.Player.OnTrackPiece);
        Assert.True(f.Player.transform.position.Z > 5f, "runner at " + f.Player.transform.position);
        Assert.True(f.Controller.DistanceTraveled > 0f);
        Assert.True(f.Player.getRunVelocity() > f.Player.MinSpeed);
    }

    /// <summary>
    /// Hands off the controls for three minutes of a started run: with the invulnerable setting the
    /// runner takes every corner and junction by itself and runs through what would stop it; without
    /// it the first corner ends the run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_untouched_run_lasts_only_with_the_invulnerable_setting(bool invulnerable)
    {
        using var f = new SessionFixture(11, "invulnerable = " + (invulnerable ? "true" : "false"));
        f.Controller.OnRestartClickedUI();
        int corners = 0;
        OnTrackPieceChangedHandler onPiece = (left, _) => { if (left != null && left.IsTurn) corners++; };
        f.Session.World.Events.PieceEntered.Add(onPiece);
        try
        {
            for (int i = 0; i < 180 * 60 && !f.Player.IsDead; i++) f.Step();
        }
        finally { f.Session.World.Events.PieceEntered.Remove(onPiece); }
        if (invulnerable)
        {
            Assert.False(f.Player.IsDead, "died of " + f.Player.DeathType + " after " + corners + " corners");
            Assert.True(corners >= 10, "corners " + corners);
        }
        else Assert.True(f.Player.IsDead);
    }
}
