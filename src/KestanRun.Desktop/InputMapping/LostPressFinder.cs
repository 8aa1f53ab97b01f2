namespace KestanRun.Desktop;

/// <summary>
/// Tells, for one mouse button, when a press the X server reported never showed in the window's own
/// poll (pressed and released inside one poll). The two come over different connections, read at
/// different moments of the frame: the raw count is read just after the window's poll, so a press that
/// arrives in between is in this frame's raw count and only in the next frame's poll. A raw press is
/// therefore given one more frame to show before it counts as lost, and each press the window shows
/// settles one raw press, the oldest first. Nothing carries further than one frame, so a press one side
/// never sees cannot skew later frames.
/// </summary>
public sealed class LostPressFinder
{
    private int waiting;

    /// <summary>Raw presses from the last frame that the window has not shown yet.</summary>
    public int Waiting => waiting;

    /// <summary>
    /// Call once a frame. <paramref name="rawPresses"/>: presses read from the server this frame (only
    /// those that belong to the window); <paramref name="windowShowedPress"/>: the window's poll went
    /// from up to down this frame. True when a press was lost: the head queues it as a click.
    /// </summary>
    public bool Update(int rawPresses, bool windowShowedPress)
    {
        int carried = waiting;
        int fresh = Math.Max(0, rawPresses);
        if (windowShowedPress)
        {
            if (carried > 0) carried--;
            else if (fresh > 0) fresh--;
        }
        waiting = fresh;
        return carried > 0;
    }

    public void Reset() => waiting = 0;
}
