/*
 * Builds two game sessions side by side and starts a run in the older one, so a lookup that
 * reached for the newest scene would touch the wrong track.
 */
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Game;

/// <summary>The controller's parts find the services of their own scene, not of the scene built last.</summary>
public class ControllerPartsTests
{
    [Fact]
    public void A_run_started_in_one_scene_lays_its_own_track_and_leaves_another_scenes_alone()
    {
        using var settings = new SettingsFixture();
        using var first = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(settings.Root, "first") });
        first.Step(1f / 60f);
        using var second = new GameSession(new GameOptions { Seed = 4, DataDir = Path.Combine(settings.Root, "second") });
        second.Step(1f / 60f);
        // Taken before the first session starts its run, so a rebuilt or replaced root in the
        // second would be noticed.
        var secondRoot = second.World.Builder.TrackRoot;
        Assert.NotNull(secondRoot);

        first.Controller.OnPlayClickedUI();

        Assert.True(first.Controller.IsGameStarted);
        Assert.False(second.Controller.IsGameStarted);
        Assert.Same(first.World.Builder.TrackRoot, first.Controller.trackRoot);
        // Needed beside the check above, because two null roots would also count as the same.
        Assert.NotNull(first.Controller.trackRoot);
        Assert.Same(secondRoot, second.World.Builder.TrackRoot);
        Assert.Same(secondRoot, second.Controller.trackRoot);
    }
}
