/*
 * Pins down the step on which a Countdown fires. Start sets the seconds, and each Tick or
 * TickToZero takes time off and returns true on the firing step alone. Tick fires on passing below
 * zero, TickToZero on reaching it.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class CountdownTests
{
    [Fact]
    public void A_new_countdown_is_stopped_and_never_fires()
    {
        var c = new Countdown();
        Assert.False(c.Running);
        for (int i = 0; i < 10; i++) Assert.False(c.Tick(1f));
    }

    [Fact]
    public void It_fires_once_on_the_step_that_takes_it_below_zero_and_stops()
    {
        var c = new Countdown();
        // 0.5 and 0.25 are exact in binary, so two steps land on zero itself.
        c.Start(0.5f);
        Assert.False(c.Tick(0.25f));
        Assert.False(c.Tick(0.25f));   // at zero exactly: not yet passed
        Assert.True(c.Tick(0.25f));
        Assert.False(c.Running);
        Assert.False(c.Tick(0.25f));
    }

    [Fact]
    public void Stepped_to_zero_it_fires_on_the_step_that_reaches_zero()
    {
        var c = new Countdown();
        c.Start(0.5f);
        Assert.False(c.TickToZero(0.25f));
        Assert.True(c.TickToZero(0.25f));
        Assert.False(c.TickToZero(0.25f));
    }

    [Fact]
    public void A_countdown_of_no_seconds_fires_on_the_next_step_and_a_negative_one_never()
    {
        var c = new Countdown();
        c.Start(0f);
        Assert.True(c.Running);
        Assert.True(c.Tick(1f / 60f));
        c.Start(-1f);
        // A negative start counts as stopped, while zero still counts as running.
        Assert.False(c.Running);
        Assert.False(c.Tick(1f));
    }

    [Fact]
    public void It_counts_with_the_same_rounding_as_a_hand_written_float()
    {
        var c = new Countdown();
        c.Start(1.2f);
        float hand = 1.2f;
        int handFired = -1, fired = -1;
        // 72 steps of 0.016667 make 1.200024, barely past 1.2, so firing is due around index 71. A
        // second firing would overwrite the index and fail the comparison.
        for (int i = 0; i < 200; i++)
        {
            if (hand >= 0f) { hand -= 0.016667f; if (hand < 0f) handFired = i; }
            if (c.Tick(0.016667f)) fired = i;
        }
        Assert.Equal(handFired, fired);
    }

    [Fact]
    public void Stopping_it_keeps_it_from_firing()
    {
        var c = new Countdown();
        c.Start(0.1f);
        c.Stop();
        // The step is ten times the time set, so only Stop can keep it silent.
        Assert.False(c.Tick(1f));
    }
}
