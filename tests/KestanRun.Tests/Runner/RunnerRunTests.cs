using System.Numerics;
using KestanRun.Engine;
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
        Assert.True(f.Player.getRunVelocity() > f.Player.minSpeed);
    }
}
