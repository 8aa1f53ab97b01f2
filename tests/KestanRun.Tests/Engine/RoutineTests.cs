/*
 * Checks when coroutines start, resume and end, using a fixture that steps the scene frame by
 * frame. Routine bodies are iterators, often local functions that write to captured variables, so
 * the test can see how far each one got. A body runs to its first yield inside StartCoroutine, and
 * later steps resume it according to what it yielded. The failure tests add a log capture, because
 * errors are expected in the log and not at the caller.
 */
using System.Collections;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Never ends by itself. It records one number at the start and one per resumed frame, so the
    /// list's length is one more than the number of resumes.
    /// </summary>
    private static IEnumerator Counter(List<int> seen)
    {
        for (int i = 0; ; i++) { seen.Add(i); yield return null; }
    }

    [Fact]
    public void Yield_null_runs_up_to_the_first_yield_at_once_then_one_step_per_frame()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        var seen = new List<int>();
        owner.StartCoroutine(Counter(seen));
        Assert.Equal(new[] { 0 }, seen);

        e.Step(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
    }

    [Fact]
    public void A_routine_started_during_update_resumes_on_the_next_frame_not_the_same_one()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Probe>();
        var seen = new List<int>();
        // The guard starts the routine in the first update only; without it each frame would add
        // another counter to the same list.
        owner.UpdateDo = () => { if (owner.Updates == 1) owner.StartCoroutine(Counter(seen)); };

        e.Step();
        Assert.Equal(new[] { 0 }, seen);
        e.Step();
        Assert.Equal(new[] { 0, 1 }, seen);
    }

    [Fact]
    public void Wait_for_seconds_resumes_once_that_much_scaled_time_has_passed()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        float? resumedAt = null;
        owner.StartCoroutine(Body());

        // A frame lasts 1/64 second, so 31 frames fall just short of 0.5 and the 32nd reaches it.
        // That fraction is exact in binary, which is why the time can be compared for equality.
        e.Step(31);
        Assert.Null(resumedAt);
        e.Step();
        Assert.Equal(0.5f, resumedAt);

        IEnumerator Body() { yield return new WaitForSeconds(0.5f); resumedAt = e.Scene.Time.time; }
    }

    [Fact]
    public void Wait_for_seconds_does_not_advance_while_the_game_is_paused_but_realtime_waits_do()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        bool scaledDone = false, realDone = false;
        owner.StartCoroutine(Scaled());
        owner.StartCoroutine(Real());

        // Both waits last one second and have already begun. Two seconds of stepping at scale 0
        // complete the realtime wait and add nothing to the scaled one, which then needs its full
        // second.
        e.Scene.Time.timeScale = 0f;
        e.StepSeconds(2f);
        Assert.False(scaledDone);
        Assert.True(realDone);

        e.Scene.Time.timeScale = 1f;
        e.StepSeconds(1f);
        Assert.True(scaledDone);

        IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = true; }
    }

    [Fact]
    public void A_yielded_enumerator_runs_nested_and_the_outer_routine_goes_on_after_it()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        var log = new List<string>();
        owner.StartCoroutine(Outer());
        e.Step(5);

        // The inner body starts in the same call as the outer one and needs two resumes, so five
        // frames are more than enough. The order shows that the outer body waits for the inner's
        // end.
        Assert.Equal(new[] { "outer start", "inner 0", "inner 1", "inner end", "outer end" }, log);

        IEnumerator Outer() { log.Add("outer start"); yield return Inner(); log.Add("outer end"); }
        IEnumerator Inner() { log.Add("inner 0"); yield return null; log.Add("inner 1"); yield return null; log.Add("inner end"); }
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_has_finished()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        bool innerDone = false;
        float? outerResumedAt = null;
        var inner = owner.StartCoroutine(Inner());
        owner.StartCoroutine(Outer(inner));

        // 63 frames are 63/64 of a second, so the inner wait is still open. The next two frames
        // cover its end and leave room for the outer routine to resume in the same frame or the
        // following one, hence the check for at least 1 and not for equality.
        e.Step(63);
        Assert.False(innerDone);
        Assert.Null(outerResumedAt);
        e.Step(2);
        Assert.True(innerDone);
        Assert.False(inner.IsRunning);
        Assert.NotNull(outerResumedAt);
        Assert.True(outerResumedAt >= 1f);

        IEnumerator Inner() { yield return new WaitForSeconds(1f); innerDone = true; }
        IEnumerator Outer(Routine r) { yield return r; outerResumedAt = e.Scene.Time.time; }
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_its_condition_holds()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        bool go = false, done = false;
        owner.StartCoroutine(Body());
        e.Step(3);
        Assert.False(done);
        go = true;
        e.Step();
        Assert.True(done);

        IEnumerator Body() { yield return new WaitUntil(() => go); done = true; }
    }

    [Fact]
    public void StopCoroutine_stops_that_routine_only()
    {
        using var e = new EngineFixture();
        var owner = e.Add<Idle>();
        var a = new List<int>();
        var b = new List<int>();
        var ra = owner.StartCoroutine(Counter(a));
        owner.StartCoroutine(Counter(b));
        e.Step();

        // Both routines belong to one component, so stopping must go by the routine and not by its
        // owner. The first keeps its two entries, while the second reaches 1 + 1 + 3 = 5.
        owner.StopCoroutine(ra);
        e.Step(3);

        Assert.False(ra.IsRunning);
        Assert.Equal(new[] { 0, 1 }, a);
        Assert.Equal(5, b.Count);
    }

    [Fact]
    public void Routines_stop_when_the_owner_object_is_deactivated_and_do_not_come_back()
    {
        using var e = new EngineFixture();
        var parent = new GameObject("parent", e.Scene);
        var owner = new GameObject("owner", parent.Transform).AddComponent<Idle>();
        var seen = new List<int>();
        var r = owner.StartCoroutine(Counter(seen));
        e.Step();

        // The parent is switched off, not the owner itself, so the routine has to end when its
        // owner becomes inactive through the hierarchy. Switching the parent on again must add no
        // entries.
        parent.SetActive(false);
        e.Step(2);
        parent.SetActive(true);
        e.Step(2);

        Assert.False(r.IsRunning);
        Assert.Equal(new[] { 0, 1 }, seen);
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_ends_that_routine_and_others_go_on()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var owner = e.Add<Idle>();
        var seen = new List<int>();
        var bad = owner.StartCoroutine(Failing());
        owner.StartCoroutine(Counter(seen));

        // The first frame makes the routine throw. Step must carry on regardless, and the counter
        // beside it gets all three resumes, ending with 4 entries.
        var ex = Record.Exception(() => e.Step(3));

        Assert.Null(ex);
        Assert.False(bad.IsRunning);
        Assert.Equal(4, seen.Count);
        Assert.Contains(log.Errors, m => m.Contains("broken routine"));

        IEnumerator Failing() { yield return null; throw new InvalidOperationException("broken routine"); }
    }

    [Fact]
    public void An_exception_before_the_first_yield_is_logged_not_thrown_to_the_caller()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var owner = e.Add<Idle>();
        // Testing a flag keeps the yield break reachable; that statement is what makes the method
        // an iterator. The exception therefore arises when StartCoroutine first advances the body,
        // not when Failing is called.
        bool fail = true;

        var r = owner.StartCoroutine(Failing());

        Assert.False(r.IsRunning);
        Assert.Contains(log.Errors, m => m.Contains("at once"));

        IEnumerator Failing() { if (fail) throw new InvalidOperationException("at once"); yield break; }
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_object()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var owner = e.Add<Idle>();
        owner.gameObject.SetActive(false);
        var seen = new List<int>();

        // The caller still gets a routine object, one that is not running. Even the part before
        // the first yield is skipped, and reactivating the owner does not start it late.
        var r = owner.StartCoroutine(Counter(seen));
        owner.gameObject.SetActive(true);
        e.Step(2);

        Assert.False(r.IsRunning);
        Assert.Empty(seen);
        Assert.Contains(log.Warnings, m => m.Contains("inactive"));
    }
}
