using KestanRun.Flow;

namespace KestanRun.Desktop;

/// <summary>
/// A window that loses focus or is minimised is a phone sent to the background: the session hears it
/// (and a recording keeps it), and the controller pauses a run in play and counts it back in on return.
/// </summary>
public sealed class FocusPause
{
    private bool seenFocus, away;

    /// <summary>True between a focus loss and the window's return.</summary>
    public bool IsAway => away;

    /// <summary>Call once a frame with the window's state, before the scene step.</summary>
    public void Update(bool focused, bool minimised, GameSession session)
    {
        // Some window systems never hand focus to a new window (Xvfb without a window manager may);
        // only a window that had focus can lose it.
        if (focused && !minimised) seenFocus = true;
        if (!seenFocus) return;
        bool nowAway = !focused || minimised;
        if (nowAway == away) return;
        away = nowAway;
        session.SetBackground(away);
    }
}
