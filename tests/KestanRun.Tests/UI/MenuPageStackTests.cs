/*
 * Drives the title's page stack through a live session and checks which page shows after each
 * open, back key or started run. Each test steps five frames to reach the title, then registers
 * blank pages under string keys and opens them by key.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The menu's page stack: pages open over the title, the back key steps back, a run closes them.</summary>
public class MenuPageStackTests
{
    private sealed class Page : ScreenBase
    {
        public Page(UIRoot ui) : base(ui) { }
        protected override void Build(UIWidget into) { }
    }

    /// <summary>
    /// Down and up get a frame each, with BeginFrame before each change, so one call is a whole
    /// press and two calls are two presses.
    /// </summary>
    private static void Key(SessionFixture f, Key k)
    {
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(k, true);
        f.Step();
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(k, false);
        f.Step();
    }

    [Fact]
    public void Back_steps_down_the_stack_to_the_title_and_never_asks_to_quit_on_the_way()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        var a = new Page(m.Ui!);
        var b = new Page(m.Ui!);
        m.RegisterPage("a", a);
        m.RegisterPage("b", b);

        // An unregistered key is refused with false. Had it been stacked, two Escapes would not
        // bring the depth back to 0.
        Assert.False(m.OpenPage("nope"));
        Assert.True(m.OpenPage("a"));
        Assert.True(m.OpenPage("b"));
        Assert.False(m.IdolMenuVC!.IsShown);
        Assert.False(a.IsShown);
        Assert.True(b.IsShown);

        Key(f, KestanRun.Engine.Key.Escape);
        Assert.True(a.IsShown);
        Assert.False(b.IsShown);
        Key(f, KestanRun.Engine.Key.Escape);
        Assert.False(a.IsShown);
        Assert.True(m.IdolMenuVC.IsShown);
        Assert.False(m.ConfirmDialog!.IsShown);
        Assert.Equal(0, m.PageDepth);
    }

    [Fact]
    public void A_run_started_from_a_page_closes_every_page_and_pages_stay_shut_in_play()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        var a = new Page(m.Ui!);
        m.RegisterPage("a", a);
        Assert.True(m.OpenPage("a"));
        m.OnPlayClicked();
        f.Step(1f / 60f, 3);
        Assert.False(a.IsShown);
        Assert.Equal(0, m.PageDepth);
        // The page is still registered here, so the refusal comes from the run being on.
        Assert.False(m.OpenPage("a"));
    }
}
