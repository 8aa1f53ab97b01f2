using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Tools;

/// <summary>
/// Brings the game to a named screen once the opening has ended on the title, for scripts, pictures
/// and tests: a menu page by its registered name, or a screen of a run (the HUD, the pause menu, the
/// save-me offer, the post-run pages) by playing a run there as a player would.
/// </summary>
public sealed class ScreenOpener : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    /// <summary>The screens a script may ask for.</summary>
    public static readonly string[] Names = { "title", "main", "upgrades", "objectives", "records", "world", "settings", "stats", "postrun", "pause", "saveme", "hud" };

    /// <summary>Screens that are menu pages, opened by name through the screen manager.</summary>
    private static readonly HashSet<string> pageNames = new(StringComparer.Ordinal) { "main", "upgrades", "objectives", "records", "world", "settings", "stats" };

    /// <summary>Seconds of running before a run's screen is reached, so the picture shows a run under way.</summary>
    public const float RunSeconds = 3f;

    public string Target { get; set; } = "title";
    /// <summary>The screen is up.</summary>
    public bool Reached { get; private set; }
    /// <summary>The screen could not be reached (a page that is not built); said once in the log.</summary>
    public bool Failed { get; private set; }

    private int step;
    private float running;

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (Reached || Failed) return;
        var m = run.Screens;
        var c = run.Controller;
        var title = m?.IdolMenuVC;
        if (m == null || c == null || title == null) return;
        switch (step)
        {
            case 0:
                // After the opening, on the title, as a player first sees it.
                if (!title.IsShown || c.IsGameStarted) return;
                if (Target == "title") { Reached = true; return; }
                if (pageNames.Contains(Target))
                {
                    if (m.Page(Target) == null || !m.OpenPage(Target)) Fail($"no menu page '{Target}' to open");
                    else Reached = true;
                    return;
                }
                // A new player's tutorial replays a failed step instead of ending the run: a run's screens need a plain run.
                if (Target is "saveme" or "postrun") c.Tutorial.TutorialSuppressed = true;
                title.OnPlayClicked();
                if (!c.IsGameStarted) { Fail("the run did not start"); return; }
                if (Target == "hud") { Reached = true; return; }
                step = 1;
                running = 0f;
                return;
            case 1:
                if (c.IsPaused || c.IsInCountdown || c.GameState != GameState.IN_RUN) return;
                running += Time.deltaTime;
                if (running < RunSeconds) return;
                if (Target == "pause")
                {
                    m.Pause();
                    Reached = c.IsPaused;
                    if (!Reached) Fail("the run did not pause");
                    return;
                }
                run.Player?.Collisions.Kill(DeathTypes.Fence, 0f);
                step = 2;
                return;
            default:
                var offer = run.Offer;
                if (offer == null) { Fail("no save-me offer in this scene"); return; }
                if (!offer.IsOfferOpen)
                {
                    // An offer that closed by itself already led to the post-run pages.
                    if (Target == "postrun" && c.IsRunOver) Reached = m.postGameVC?.IsShown ?? false;
                    return;
                }
                if (Target == "saveme") { Reached = true; return; }
                offer.OnBackButtonClick();
                Reached = m.postGameVC?.IsShown ?? false;
                if (!Reached) Fail("the post-run pages did not open");
                return;
        }
    }

    private void Fail(string why)
    {
        Failed = true;
        Log.Warning($"--screen {Target}: {why}");
    }
}
