/*
 * Feeds a FocusPause hand-made focus and minimised flags, in place of a window, and checks two
 * results: the values Application.FocusOrPauseChanged raises and the pause state of the session's
 * controller. The session runs with a fixed seed and the autopilot, so a run starts without any
 * input. A test that expects a pause must first call Update with focus held, because a FocusPause
 * that has not yet seen focus raises nothing. Time moves only through session.Step, so the tests
 * decide exactly how many frames pass between two focus changes.
 */
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Desktop;

/// <summary>The window's focus mapped onto the game's application pause, on the real scene without a window.</summary>
public sealed class FocusPauseTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SettingsFixture settings = new(app: "", shippedTables: true);
    private readonly GameSession session;
    private readonly List<bool> raised = new();

    public FocusPauseTests()
    {
        // The player's data goes under the fixture's own root, so the session must be disposed
        // before the settings are.
        session = new GameSession(new GameOptions { Seed = 5, Autopilot = true, DataDir = Path.Combine(settings.Root, "persistent") });
        Application.FocusOrPauseChanged += raised.Add;
    }

    public void Dispose()
    {
        // The event is static and outlives the test object. Each raised.Add makes a new delegate,
        // but delegates with the same target and method compare equal, so this removes the one
        // added in the constructor.
        Application.FocusOrPauseChanged -= raised.Add;
        session.Dispose();
        settings.Dispose();
    }

    private GameController C => session.Controller;

    private void RunUntilInPlay()
    {
        // Gives up after 3000 steps, 50 seconds of game time. Waiting for more than 5 units of
        // distance makes sure the runner is really moving before a test pauses it.
        for (int i = 0; i < 3000 && !(C.IsGameStarted && !C.IsInCountdown && !C.IsPaused && C.DistanceTraveled > 5f); i++) session.Step(Dt);
        Assert.True(C.IsGameStarted && !C.IsPaused, "the autopilot started a run");
    }

    [Fact]
    public void Losing_focus_pauses_the_run_and_coming_back_counts_down_and_plays_on()
    {
        var focus = new FocusPause();
        focus.Update(focused: true, minimised: false, session);
        RunUntilInPlay();

        focus.Update(focused: false, minimised: false, session);
        Assert.Equal(new[] { true }, raised);
        Assert.True(C.IsPaused);
        float distance = C.DistanceTraveled;
        // Five seconds of unchanged away state: the distance must stand still, and the repeated
        // Update calls must not raise the event again.
        for (int i = 0; i < 300; i++) { focus.Update(false, false, session); session.Step(Dt); }
        Assert.Equal(distance, C.DistanceTraveled);
        Assert.Single(raised);

        focus.Update(focused: true, minimised: false, session);
        Assert.Equal(new[] { true, false }, raised);
        Assert.True(C.IsInCountdown);
        // The controller counts a run back in from the background over seven seconds.
        for (int i = 0; i < 8 * 60 && C.IsPaused; i++) { focus.Update(true, false, session); session.Step(Dt); }
        // The loop ends at the first unpaused frame or after 480 frames, 8 seconds, which leaves
        // one second to spare over the countdown.
        Assert.False(C.IsPaused);
        Assert.False(C.IsInCountdown);
        for (int i = 0; i < 30; i++) session.Step(Dt);
        Assert.True(C.DistanceTraveled > distance, "the run goes on after the countdown");
    }

    [Fact]
    public void Minimising_is_going_to_the_background_too()
    {
        var focus = new FocusPause();
        focus.Update(true, false, session);
        RunUntilInPlay();
        focus.Update(focused: true, minimised: true, session);
        Assert.True(C.IsPaused);
        Assert.True(focus.IsAway);
        focus.Update(focused: true, minimised: false, session);
        Assert.Equal(new[] { true, false }, raised);
        Assert.True(C.IsInCountdown);
    }

    [Fact]
    public void A_window_that_never_had_focus_does_not_pause_the_game()
    {
        var focus = new FocusPause();
        RunUntilInPlay();
        for (int i = 0; i < 10; i++) focus.Update(focused: false, minimised: false, session);
        Assert.Empty(raised);
        Assert.False(C.IsPaused);
    }

    [Fact]
    public void Away_in_the_menus_raises_the_application_pause_but_pauses_no_run()
    {
        var focus = new FocusPause();
        focus.Update(true, false, session);
        focus.Update(false, false, session);
        // The event follows the window even when no run exists; only the controller's pause
        // depends on a run.
        Assert.Equal(new[] { true }, raised);
        Assert.False(C.IsPaused);
        focus.Update(true, false, session);
        Assert.Equal(new[] { true, false }, raised);
        Assert.False(C.IsInCountdown);
    }
}
