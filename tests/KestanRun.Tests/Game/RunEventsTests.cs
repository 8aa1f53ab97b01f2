/*
 * Checks run events at two levels: single RunEvent objects raised by hand, and the event hub of a
 * whole session driven by the autopilot. In the session test a Listener component subscribes to
 * the hub and only counts, while the test loop derives the same counts from the runner's state
 * after each frame and compares the two. The nested allocation tests read a counter kept per
 * thread, so they raise on the thread they measure and carry the RunsAlone mark.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class RunEventsTests
{
    [Fact]
    public void A_handler_may_leave_while_the_event_is_raised_and_the_others_still_hear_it()
    {
        var e = new RunEvent<int>("test");
        var heard = new List<string>();
        // Declared before the lambda is assigned, so that the lambda can capture the variable and
        // remove itself by the very delegate that was added.
        Action<int>? first = null;
        first = v => { heard.Add("first " + v); e.Remove(first!); };
        e.Add(first);
        e.Add(v => heard.Add("second " + v));
        // The first raise must reach both handlers although one removes itself midway; the second
        // reaches only the one left, which gives three entries in all.
        e.Raise(1);
        e.Raise(2);
        Assert.Equal(new[] { "first 1", "second 1", "second 2" }, heard);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_cut_the_raise_short()
    {
        using var log = new LogCapture();
        var e = new RunEvent("Jumped");
        int after = 0;
        // The throwing handler is added ahead of the counting one, so a raise that stopped at the
        // exception would leave the count at 0.
        e.Add(() => throw new InvalidOperationException("boom"));
        e.Add(() => after++);
        e.Raise();
        Assert.Equal(1, after);
        Assert.Contains(log.Errors, l => l.Contains("Jumped") && l.Contains("boom"));
    }

    /// <summary>Counts what the hub says over an autopilot session and compares it with what the runner and controller did.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// The counters share their names with the hub's events: inside the handlers a bare name is
        /// the counter, while the subscription goes through the hub reference.
        /// </summary>
        public int Started, Jumped, Landed, Slid, Turned, Died, Stumbled, CountdownOver, Pieces;
        private RunEvents? e;
        protected override void Start()
        {
            e = RunContext.Of(this).Events!;
            e.Started.Add(() => Started++);
            e.Jumped.Add(() => Jumped++);
            e.Landed.Add(() => Landed++);
            e.Slid.Add(() => Slid++);
            e.Turned.Add(_ => Turned++);
            e.Died.Add(_ => Died++);
            e.Stumbled.Add(() => Stumbled++);
            e.CountdownOver.Add(() => CountdownOver++);
            e.PieceEntered.Add((_, _) => Pieces++);
        }
    }

    [Fact]
    public void Over_an_autopilot_session_each_action_is_announced_once_as_it_happens()
    {
        using var f = new SessionFixture(autopilot: true, shippedTables: true, seed: 11);
        var listener = new GameObject("listener", f.Scene).AddComponent<Listener>();
        int jumpStarts = 0, slideStarts = 0, landings = 0, deaths = 0;
        bool wasJumping = false, wasSliding = false, wasDead = false;
        // 60 * 90 is 5400 frames of a sixtieth of a second, so 90 seconds of play.
        for (int i = 0; i < 60 * 90; i++)
        {
            f.Step(1f / 60f);
            var p = f.Player;
            // Each flag is compared with its value from the frame before, so a jump that lasts 40
            // frames counts once, at its first frame. A jump that ends with the runner dead is not
            // counted as a landing.
            if (p.IsJumping && !wasJumping) jumpStarts++;
            if (!p.IsJumping && wasJumping && !p.IsDead) landings++;
            if (p.IsSliding && !wasSliding) slideStarts++;
            if (p.IsDead && !wasDead) deaths++;
            wasJumping = p.IsJumping; wasSliding = p.IsSliding; wasDead = p.IsDead;
        }
        // Asks for enough action first, as otherwise the equalities below could hold with nothing
        // more than 0 equal to 0.
        Assert.True(listener.Jumped > 5 && listener.Slid >= 1 && listener.Turned > 2, $"jumps {listener.Jumped} slides {listener.Slid} turns {listener.Turned}");
        Assert.Equal(jumpStarts, listener.Jumped);
        Assert.Equal(slideStarts, listener.Slid);
        Assert.Equal(deaths, listener.Died);
        // Landings are allowed to differ by one either way: with 12 seen by the loop, 11 to 13
        // announced will pass.
        Assert.InRange(listener.Landed, landings - 1, landings + 1);
        Assert.Equal(f.Session.Tally.Runs, listener.Started);
        Assert.Equal(f.Session.Tally.Turns, listener.Turned);
        Assert.True(f.Session.Tally.PiecesEntered <= listener.Pieces);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_two_part_event_hands_both_parts_over_allocates_nothing_and_survives_a_failing_handler()
        {
            using var log = new LogCapture();
            var e = new RunEvent<EnvironmentSetSwitcher.SwitchState, int>("SetChangeStepped");
            var heard = new List<(EnvironmentSetSwitcher.SwitchState, int)>();
            e.Add((_, _) => throw new InvalidOperationException("boom"));
            Action<EnvironmentSetSwitcher.SwitchState, int> h = (s, id) => heard.Add((s, id));
            e.Add(h);
            e.Raise(EnvironmentSetSwitcher.SwitchState.deletingPools, 3);
            Assert.Equal(new[] { (EnvironmentSetSwitcher.SwitchState.deletingPools, 3) }, heard);
            Assert.Contains(log.Errors, l => l.Contains("SetChangeStepped") && l.Contains("boom"));

            var quiet = new RunEvent<int, int>("quiet");
            int n = 0;
            quiet.Add((a, b) => n += a + b);
            // Taken after the handler and its closure have been created, so that only the raises
            // fall inside the measured span. They add 1 + 2 each, 3000 over the loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) quiet.Raise(1, 2);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(3000, n);
        }

        [Fact]
        public void Adding_twice_subscribes_once_and_raising_allocates_nothing()
        {
            var e = new RunEvent<DeathTypes>("Died");
            int n = 0;
            Action<DeathTypes> h = _ => n++;
            e.Add(h);
            // Adds the same delegate instance again; one raise must then bring the count to 1, not
            // 2.
            e.Add(h);
            e.Raise(DeathTypes.Fall);
            Assert.Equal(1, n);
            // One raise has already run before this reading, which is why the final count is 1 +
            // 1000 = 1001.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) e.Raise(DeathTypes.Fall);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1001, n);
        }
    }
}
