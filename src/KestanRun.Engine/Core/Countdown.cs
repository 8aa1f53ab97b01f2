namespace KestanRun.Engine;

/// <summary>
/// A countdown its owner steps with its own frame time: started with a number of seconds, it says
/// once, on the step that takes it below zero (or, stepped with <see cref="TickToZero"/>, to zero),
/// that the time is up, and then stops. A plain
/// value with no scheduler behind it, so it allocates nothing and is reset with its owner's fields;
/// a countdown of no seconds passes on the next step.
/// </summary>
public struct Countdown
{
    private float left;
    private bool running;

    /// <summary>Seconds still to count (below zero once passed; meaningless when stopped).</summary>
    public readonly float Left => left;

    public readonly bool Running => running;

    /// <summary>Counts down from <paramref name="seconds"/>; a negative number leaves it stopped.</summary>
    public void Start(float seconds)
    {
        left = seconds;
        running = seconds >= 0f;
    }

    public void Stop()
    {
        left = -1f;
        running = false;
    }

    /// <summary>Takes a step off a running countdown; true on the step that passes zero, which stops it.</summary>
    public bool Tick(float dt)
    {
        if (!running) return false;
        left -= dt;
        if (left >= 0f) return false;
        running = false;
        return true;
    }

    /// <summary>As <see cref="Tick"/>, but the step that brings it to zero exactly ends it too.</summary>
    public bool TickToZero(float dt)
    {
        if (!running) return false;
        left -= dt;
        if (left > 0f) return false;
        running = false;
        return true;
    }
}
