using KestanRun.Engine;

namespace KestanRun.Desktop;

/// <summary>
/// A window that loses focus or is minimised is a phone sent to the background: the game hears its
/// application pause, and a run in play is paused. Coming back raises the resume and, for a run this
/// paused, the controller's own un-pause, whose countdown gives the player time to find the keys.
/// </summary>
public sealed class FocusPause
{
    private bool seenFocus, away, pausedRun;

    /// <summary>True between a focus loss and the window's return.</summary>
    public bool IsAway => away;

    /// <summary>Call once a frame with the window's state, before the scene step.</summary>
    public void Update(bool focused, bool minimised, MyGameController? controller)
    {
        // Some window systems never hand focus to a new window (Xvfb without a window manager may);
        // only a window that had focus can lose it.
        if (focused && !minimised) seenFocus = true;
        if (!seenFocus) return;
        bool nowAway = !focused || minimised;
        if (nowAway == away) return;
        away = nowAway;
        if (away)
        {
            Application.RaisePause(true);
            pausedRun = controller != null && InPlay(controller);
            if (pausedRun) controller!.OnPauseClickedUI();
        }
        else
        {
            Application.RaisePause(false);
            if (pausedRun && controller is { IsPaused: true, IsInCountdown: false }) controller.OnUnPauseClickedUI();
            pausedRun = false;
        }
    }

    /// <summary>A run under way that the player could pause: started, not over, not already paused, the runner alive and on its feet.</summary>
    private static bool InPlay(MyGameController c) =>
        c.IsGameStarted && !c.IsGameOver && !c.IsPaused && !c.IsInCountdown && c.Player is { dying: false, IsDead: false, IsFalling: false };
}
