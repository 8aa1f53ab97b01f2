/*
 * Checks delayed calls on components: scheduling by method name or by delegate, repeating,
 * cancelling and asking whether a call is pending. Each test schedules calls on a component in an
 * EngineFixture and then steps the scene, since nothing fires until time advances. Callbacks
 * record a time, a name or a number, and the record shows which calls ran and when. Calls belong
 * to the component they were made on, so names are matched per component and pending calls end
 * when it is destroyed.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class InvokeTests
{
    private class Caller : Component
    {
        public readonly List<float> calls = new();
        private void Ping() => calls.Add(Time.time);
        /// <summary>
        /// Returns a value so that lookup by name is tried on a method that is not void; the result
        /// is ignored.
        /// </summary>
        public int Pong() { calls.Add(-Time.time); return 0; }
    }

    /// <summary>
    /// Ping is private to the base class, and reflection on a derived type does not return a base
    /// type's private methods, so finding it takes a walk up the base types.
    /// </summary>
    private sealed class DerivedCaller : Caller { }

    [Fact]
    public void Invoke_by_method_name_calls_the_private_method_once_after_the_delay()
    {
        using var e = new EngineFixture();
        var c = e.Add<Caller>();
        c.Invoke("Ping", 0.25f);
        Assert.True(c.IsInvoking("Ping"));

        e.Step(15);
        Assert.Empty(c.calls);
        e.Step(20);
        Assert.Equal(new[] { 0.25f }, c.calls);
        Assert.False(c.IsInvoking("Ping"));
    }

    [Fact]
    public void Invoke_by_name_finds_methods_declared_on_a_base_type_and_with_a_result()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var c = e.Add<DerivedCaller>();
        c.Invoke("Ping", 0f);
        c.Invoke("Pong", 0f);
        e.Step();

        Assert.Equal(2, c.calls.Count);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Invoke_of_an_unknown_method_warns_and_does_nothing()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var c = e.Add<Caller>();
        c.Invoke("Nope", 0f);
        e.Step();
        Assert.Contains(log.Warnings, m => m.Contains("Nope"));
    }

    [Fact]
    public void CancelInvoke_by_name_cancels_only_that_name()
    {
        using var e = new EngineFixture();
        var c = e.Add<Idle>();
        var fired = new List<string>();
        c.Invoke("a", () => fired.Add("a"), 0.5f);
        c.Invoke("a", () => fired.Add("a again"), 0.75f);
        c.Invoke("b", () => fired.Add("b"), 0.5f);

        // Both calls named "a" must go, the one due at 0.5 and the one at 0.75, so one name can
        // stand for several pending calls.
        c.CancelInvoke("a");
        Assert.False(c.IsInvoking("a"));
        Assert.True(c.IsInvoking("b"));
        e.StepSeconds(1f);

        Assert.Equal(new[] { "b" }, fired);
        Assert.False(c.IsInvoking("b"));
    }

    [Fact]
    public void The_same_name_on_another_component_is_not_cancelled()
    {
        using var e = new EngineFixture();
        var one = e.Add<Idle>();
        var two = e.Add<Idle>();
        int fired = 0;
        one.Invoke("x", () => fired++, 0f);
        two.Invoke("x", () => fired += 10, 0f);
        one.CancelInvoke("x");
        e.Step();
        // The sum tells the outcomes apart: 10 means just the second component's call ran, 11 that
        // nothing was cancelled, and 0 that both were.
        Assert.Equal(10, fired);
    }

    [Fact]
    public void InvokeRepeating_fires_after_the_delay_then_at_each_interval_until_cancelled()
    {
        using var e = new EngineFixture();
        var c = e.Add<Idle>();
        var at = new List<float>();
        c.InvokeRepeating("tick", () => at.Add(e.Scene.Time.time), 0.25f, 0.5f);

        e.StepSeconds(1.5f);
        Assert.Equal(new[] { 0.25f, 0.75f, 1.25f }, at);
        Assert.True(c.IsInvoking("tick"));

        c.CancelInvoke("tick");
        // Time runs on to 2.5 s, where an uncancelled repeat would have added calls at 1.75 and
        // 2.25.
        e.StepSeconds(1f);
        Assert.Equal(3, at.Count);
    }

    [Fact]
    public void A_call_scheduled_inside_a_delayed_call_runs_after_its_own_delay()
    {
        using var e = new EngineFixture();
        var c = e.Add<Idle>();
        var at = new List<float>();
        c.Invoke("first", () =>
        {
            at.Add(e.Scene.Time.time);
            c.Invoke("second", () => at.Add(e.Scene.Time.time), 0.25f);
            c.Invoke("third", () => at.Add(e.Scene.Time.time), 0f);
            Assert.True(c.IsInvoking("second"));
        }, 0.5f);

        e.StepSeconds(1f);

        // "third" has no delay but was scheduled during the 0.5 s frame, so it waits for the next
        // one, at 0.5 + Dt. "second" counts its 0.25 from the moment it was scheduled and lands on
        // 0.75.
        Assert.Equal(new[] { 0.5f, 0.5f + EngineFixture.Dt, 0.75f }, at);
    }

    [Fact]
    public void Realtime_delayed_calls_fire_while_paused_and_scaled_ones_wait()
    {
        using var e = new EngineFixture();
        var c = e.Add<Idle>();
        var fired = new List<string>();
        c.Invoke("real", () => fired.Add("real"), 0.5f, realtime: true);
        c.Invoke("scaled", () => fired.Add("scaled"), 0.5f);
        e.Scene.Time.timeScale = 0f;

        e.StepSeconds(1f);
        Assert.Equal(new[] { "real" }, fired);

        // The scaled call kept its full 0.5 s through the pause, so it fires within this second
        // and comes after "real".
        e.Scene.Time.timeScale = 1f;
        e.StepSeconds(1f);
        Assert.Equal(new[] { "real", "scaled" }, fired);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_never_fire()
    {
        using var e = new EngineFixture();
        var c = e.Add<Idle>();
        int fired = 0;
        c.Invoke("x", () => fired++, 0.5f);
        c.InvokeRepeating("y", () => fired++, 0.5f, 0.1f);
        GameObject.Destroy(c.gameObject);
        e.StepSeconds(1f);
        Assert.Equal(0, fired);
        Assert.False(c.IsInvoking("y"));
    }

    [Fact]
    public void An_exception_in_a_delayed_call_is_logged_and_other_calls_still_run()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var c = e.Add<Idle>();
        bool ran = false;
        // Scheduled ahead of "good", so an exception that escaped the first call could keep the
        // second from running.
        c.Invoke("bad", () => throw new InvalidOperationException("delayed boom"), 0f);
        c.Invoke("good", () => ran = true, 0f);
        e.Step();
        Assert.True(ran);
        Assert.Contains(log.Errors, m => m.Contains("delayed boom"));
    }
}
