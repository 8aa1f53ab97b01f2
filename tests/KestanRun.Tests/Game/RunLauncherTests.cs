using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Tests.Game;

public class RunLauncherTests
{
    private static void PressEnter(SessionFixture f) => Press(f, Key.Enter);

    private static void Press(SessionFixture f, Key key)
    {
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(key, true);
        f.Step();
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(key, false);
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
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);

        // During a run Enter does nothing.
        f.Step(1f / 60f, 30);
        var piece = f.Player.OnTrackPiece;
        PressEnter(f);
        Assert.Equal(piece, f.Player.OnTrackPiece);

        f.Player.Collisions.Kill(DeathTypes.Fence, 0f);
        f.Step(1f / 60f, 120);
        Assert.Equal(GameState.POST_RUN, f.Controller.GameState);
        // The save-me offer is up: with no gems to pay, Enter neither continues nor starts a run.
        Assert.True(f.Run.Offer!.IsOfferOpen);
        PressEnter(f);
        Assert.Equal(GameState.POST_RUN, f.Controller.GameState);
        Assert.True(f.Player.IsDead);
        Assert.False(f.Controller.IsRunOver);

        // Esc ends the run; while the post-run pages present it Enter only hurries them,
        // then their "Play again" takes Enter.
        Press(f, Key.Escape);
        Assert.True(f.Controller.IsRunOver);
        PressEnter(f);
        Assert.True(f.Controller.IsRunOver);
        var post = f.Run.Screens!.postGameVC!;
        for (int i = 0; i < 600 && !post.IsReady; i++) f.Step();
        f.Step(1f / 60f, 30);
        PressEnter(f);
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
        Assert.False(f.Player.IsDead);
    }
}
