using KestanRun.Engine;

namespace KestanRun.Tests.Game;

public class RunLauncherTests
{
    private static void PressEnter(SessionFixture f)
    {
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(Key.Enter, true);
        f.Step();
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(Key.Enter, false);
        f.Step();
    }

    [Fact]
    public void Enter_starts_a_run_and_after_a_death_starts_the_next_one()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        Assert.False(f.Controller.IsGameStarted);
        PressEnter(f);
        Assert.True(f.Controller.IsGameStarted);
        Assert.Equal(GameState.IN_RUN, f.Controller.gameState);

        // During a run Enter does nothing.
        f.Step(1f / 60f, 30);
        var piece = f.Player.OnTrackPiece;
        PressEnter(f);
        Assert.Equal(piece, f.Player.OnTrackPiece);

        f.Player.Kill(DeathTypes.Fence, 0f);
        f.Step(1f / 60f, 120);
        Assert.Equal(GameState.POST_RUN, f.Controller.gameState);
        PressEnter(f);
        Assert.Equal(GameState.IN_RUN, f.Controller.gameState);
        Assert.False(f.Player.IsDead);
    }
}
