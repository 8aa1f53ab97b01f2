/*
 * Subscribes handlers to the run's events, triggers each state directly on the runner's Powers,
 * Collisions or Fog, and checks what the handlers received. Handlers must be added before the
 * trigger. Except in the crash test no frame is stepped, so the event has to be raised inside the
 * triggering call itself.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The runner's powers, bubble, crystals, crashes and white-outs are told on the run's events, once each.</summary>
public sealed class RunnerEventTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    /// <summary>
    /// A class, so that the Hit handler and the test that reads N share one instance.
    /// </summary>
    private sealed class Counter
    {
        public int N;
        public readonly Action Hit;
        public Counter() { Hit = () => N++; }
    }

    /// <summary>
    /// Subscribes at once and returns the live counter, so N holds only the events raised after
    /// this call.
    /// </summary>
    private static Counter Count(RunEvent e) { var c = new Counter(); e.Add(c.Hit); return c; }

    [Fact]
    public void A_boost_is_told_as_it_starts_and_as_the_runner_is_put_down()
    {
        using var r = new TrackRun(10f, Flats(40));
        var ev = r.Run.Events!;
        var started = Count(ev.BoostStarted);
        var ended = Count(ev.BoostEnded);
        r.P.Powers.StartBoost(1000f);
        r.P.Powers.StartBoost(1000f);   // already boosting: refused, not told again
        Assert.Equal(1, started.N);
        Assert.Equal(0, ended.N);
        // The end is told by this call, without waiting for the 1000 given to StartBoost to run
        // out.
        r.P.Powers.EndBoostPart2();
        Assert.Equal(1, ended.N);
    }

    [Fact]
    public void The_magnet_is_told_once_as_it_starts_and_once_as_it_ends()
    {
        using var r = new TrackRun(10f, Flats(40));
        var ev = r.Run.Events!;
        var started = Count(ev.MagnetStarted);
        var ended = Count(ev.MagnetEnded);
        r.P.Powers.StartVacuum(5f);
        r.P.Powers.StartVacuum(5f);   // a second magnet only lengthens the first
        Assert.Equal(1, started.N);
        // Two starts followed by one reset must give one end, so the second start may not leave an
        // end of its own behind.
        r.P.Powers.ResetVacuumData();
        Assert.Equal(1, ended.N);
    }

    [Fact]
    public void The_poof_is_told_as_it_comes_up_and_as_it_ends()
    {
        using var r = new TrackRun(10f, Flats(40));
        var ev = r.Run.Events!;
        var started = Count(ev.PoofStarted);
        var ended = Count(ev.PoofEnded);
        r.P.Powers.StartPoof(5f);
        Assert.Equal(1, started.N);
        Assert.True(r.P.HasPoof);
        r.P.Powers.EndPoof();
        Assert.Equal(1, ended.N);
    }

    [Fact]
    public void The_bubble_is_told_with_its_time()
    {
        using var r = new TrackRun(10f, Flats(40));
        // Starts at a value the event never carries here, so a missing event fails the comparison
        // below.
        float told = -1f;
        Action<float> onBubble = t => told = t;
        r.Run.Events!.BubbleStarted.Add(onBubble);
        r.P.Collisions.StartMarevinsBubble(3.5f);
        Assert.Equal(3.5f, told);
    }

    [Fact]
    public void A_white_out_is_told_with_its_delay()
    {
        using var r = new TrackRun(10f, Flats(40));
        float told = -1f;
        Action<float> onWhite = d => told = d;
        r.Run.Events!.WhiteoutStarted.Add(onWhite);
        // The two arguments differ, so the 0.25 expected below proves that the second one is
        // passed on, not the first.
        r.P.Fog.WhiteoutFadeIn(0.5f, 0.25f);
        Assert.Equal(0.25f, told);
    }

    [Fact]
    public void A_crash_is_told_with_its_kind_before_the_runner_is_dead()
    {
        using var r = new TrackRun(10f, Flats(40));
        var ev = r.Run.Events!;
        var order = new List<string>();
        Action<DeathTypes> onCrash = d => order.Add("crash " + d);
        Action<DeathTypes> onDied = d => order.Add("died " + d);
        ev.Crashed.Add(onCrash);
        ev.Died.Add(onDied);
        r.P.Collisions.Kill(DeathTypes.SceneryRock, 0f);
        // Stops at the second entry or after 600 frames. A crash told twice would fill both places
        // and fail the comparison, as would a death told first or not at all.
        for (int i = 0; i < 600 && order.Count < 2; i++) r.F.Step(TrackRun.Dt);
        Assert.Equal(new[] { "crash SceneryRock", "died SceneryRock" }, order);
    }
}
