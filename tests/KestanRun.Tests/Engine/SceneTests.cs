/*
 * Pins down the order in which a scene calls its components: waking, enabling, starting, the
 * stages of a frame, disabling and destroying. Most tests attach a Probe that writes its id and
 * the call's name to an event list, advance the scene through EngineFixture, then compare the list
 * or the probe's update count. Hooks such as UpdateDo let a test act from inside a call. Where
 * set-up calls would blur the result, the list is cleared before the step of interest. The last
 * class checks that objects parked before their start cost no allocation per frame.
 */
using System.Collections;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Hands AddComponent a probe that already has its Id and Events, because Awake and OnEnable
    /// are recorded during that very call. With an object given in "on", the scene argument is not
    /// used.
    /// </summary>
    private static Probe AddProbe(Scene scene, string id, List<string> events, GameObject? on = null) =>
        (Probe)(on ?? new GameObject(id, scene)).AddComponent(new Probe { Id = id, Events = events });

    [Fact]
    public void First_frame_runs_start_then_update_then_late_update_and_start_only_once()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        AddProbe(e.Scene, "a", events);
        // Waking and enabling happen while the component is added, before any step; Start waits
        // for the frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, events);

        events.Clear();
        e.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, events);

        events.Clear();
        e.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, events);
    }

    [Fact]
    public void One_frame_runs_its_stages_in_the_documented_order()
    {
        using var e = new EngineFixture();
        var order = new List<string>();
        var go = new GameObject("runner", e.Scene);
        var body = go.AddComponent<SphereCollider>();
        body.isDynamic = true;
        var probe = AddProbe(e.Scene, "p", new List<string>(), go);
        var zone = new GameObject("zone", e.Scene).AddComponent<SphereCollider>();
        // Neither object is moved from where it was created, so the two spheres overlap from the
        // first step and the trigger stage has a contact to report.
        zone.IsTrigger = true;

        probe.StartDo = () => order.Add("start");
        probe.EnterDo = _ => order.Add("trigger");
        probe.UpdateDo = () => order.Add("update");
        probe.LateUpdateDo = () => order.Add("late");
        e.Scene.EarlyFrameHooks.Add(() => order.Add("early hook"));
        e.Scene.LateFrameHooks.Add(() => order.Add("late hook"));
        probe.StartCoroutine(Routine());
        // Even with a delay of zero the call waits for its stage, after the updates and the
        // resumed routines, and does not run here.
        probe.Invoke("call", () => order.Add("delayed call"), 0f);
        e.Scene.Tweens.Value(0, 1, 1, _ => order.Add("tween"));
        var doomed = AddProbe(e.Scene, "doomed", new List<string>());
        doomed.DestroyDo = () => order.Add("destroy");
        // Requested before the step, yet carried out after the late hooks, as the frame's last
        // entry.
        GameObject.Destroy(doomed.gameObject);

        e.Step();

        Assert.Equal(new[] { "start", "early hook", "trigger", "update", "routine", "delayed call", "tween", "late", "late hook", "destroy" }, order);

        // The routine yields once before it records, so its entry marks where waiting routines
        // resume in the frame.
        IEnumerator Routine() { yield return null; order.Add("routine"); }
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var a = AddProbe(e.Scene, "a", events);
        Probe? b = null;
        // The hook runs in each update, but b is null only the first time, so just one component
        // is added.
        a.UpdateDo = () => b ??= AddProbe(e.Scene, "b", events);
        events.Clear();
        e.Step();
        // b wakes at once, in the middle of a's update, but gets neither Update nor LateUpdate in
        // this frame because it has not started.
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, events);

        events.Clear();
        e.Step();
        // Pending starts run before all updates, so b.Start comes ahead of a.Update; after that
        // the probes go in the order they were added.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, events);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_again()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var parent = new GameObject("parent", e.Scene);
        var child = new GameObject("child", parent.Transform);
        var c = AddProbe(e.Scene, "c", events, child);
        e.Step();
        events.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, events);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays on; activeInHierarchy also depends on
        // the parent.
        Assert.True(child.activeSelf);
        e.Step();
        // The one update is from the step before the parent was switched off.
        Assert.Equal(1, c.Updates);

        events.Clear();
        parent.SetActive(true);
        e.Step();
        // No second Start: c already started in the first step, so it goes from OnEnable straight
        // to Update.
        Assert.Equal(new[] { "c.OnEnable", "c.Update", "c.LateUpdate" }, events);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_is_toggled()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var parent = new GameObject("parent", e.Scene);
        var child = new GameObject("child", parent.Transform);
        AddProbe(e.Scene, "c", events, child);
        // With its own switch off, the child is inactive whatever the parent does, so toggling the
        // parent changes nothing for it and must raise no call.
        child.SetActive(false);
        events.Clear();

        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Empty(events);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_calls_on_destroy()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var a = AddProbe(e.Scene, "a", events);
        var b = AddProbe(e.Scene, "b", events);
        a.UpdateDo = () => { GameObject.Destroy(b.gameObject); Assert.False(b.gameObject.IsDestroyed); };
        events.Clear();
        e.Step();

        // b is doomed during a.Update but still gets its own Update and LateUpdate; OnDisable and
        // OnDestroy come after the last late update.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, events);
        Assert.True(b.gameObject.IsDestroyed);
        Assert.Null(e.Scene.Find("b"));
        Assert.Equal(1, e.Scene.LiveUpdaterCount);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_a_destroy_asked_for_in_on_destroy_happens_in_the_same_frame()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var parent = AddProbe(e.Scene, "parent", events);
        var child = AddProbe(e.Scene, "child", events, new GameObject("child", parent.transform));
        var other = AddProbe(e.Scene, "other", events);
        // other is not below parent, so only this request can destroy it. It is made while the
        // end-of-frame destruction is running, which must therefore pick up requests added on the
        // way.
        parent.DestroyDo = () => GameObject.Destroy(other.gameObject);
        e.Step();
        events.Clear();

        GameObject.Destroy(parent.gameObject);
        e.Step();

        Assert.True(child.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Contains("child.OnDestroy", events);
        Assert.Contains("other.OnDestroy", events);
        Assert.Equal(0, e.Scene.ObjectCount);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var go = new GameObject("go", e.Scene);
        var a = AddProbe(e.Scene, "a", events, go);
        var b = AddProbe(e.Scene, "b", events, go);
        e.Step();

        GameObject.Destroy(a);
        // Until the frame ends the component is still attached, and as the first one added it is
        // what GetComponent returns.
        Assert.Same(a, go.GetComponent<Probe>());
        e.Step();

        Assert.True(a.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Same(b, go.GetComponent<Probe>());
        // One update from each step so far: the destroy was requested before the second step but
        // takes effect at its end. After a third step a stays at 2 and b reaches 3.
        Assert.Equal(2, a.Updates);
        e.Step();
        Assert.Equal(2, a.Updates);
        Assert.Equal(3, b.Updates);
    }

    [Fact]
    public void Components_that_do_not_override_update_are_not_iterated()
    {
        using var e = new EngineFixture();
        for (int i = 0; i < 10; i++) e.Add<Idle>();
        e.Add<Probe>();
        e.Step();
        // Eleven components are alive, but the ten Idle ones do not count as updaters.
        Assert.Equal(1, e.Scene.LiveUpdaterCount);
    }

    [Fact]
    public void A_disabled_component_skips_update_and_starts_only_once_when_enabled_again()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var a = AddProbe(e.Scene, "a", events);
        e.Step();
        a.enabled = false;
        e.Step(3);
        a.enabled = true;
        e.Step();

        // One update before the three disabled steps and one after them.
        Assert.Equal(2, a.Updates);
        Assert.Single(events, x => x == "a.Start");
        Assert.Single(events, x => x == "a.OnDisable");
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_and_starts_when_the_object_is_activated()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var go = new GameObject("go", e.Scene);
        // Switched off before the probe is added, so even Awake is held back; the list is still
        // empty after two steps.
        go.SetActive(false);
        AddProbe(e.Scene, "a", events, go);
        e.Step(2);
        Assert.Empty(events);

        go.SetActive(true);
        e.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, events);
    }

    [Fact]
    public void An_exception_in_start_or_update_is_logged_and_the_frame_goes_on()
    {
        using var e = new EngineFixture();
        using var log = new LogCapture();
        var events = new List<string>();
        var bad = AddProbe(e.Scene, "bad", events);
        bad.StartDo = () => throw new InvalidOperationException("boom in start");
        var worse = AddProbe(e.Scene, "worse", events);
        worse.UpdateDo = () => throw new InvalidOperationException("boom in update");
        var good = AddProbe(e.Scene, "good", events);

        // The second frame shows that a start that threw is not tried again. good was added after
        // both failing probes, so its two updates show that neither exception cut the frame short.
        e.Step(2);

        Assert.Equal(2, good.Updates);
        Assert.Single(events, x => x == "good.Start");
        Assert.Single(events, x => x == "bad.Start");
        Assert.Contains(log.Errors, m => m.Contains("boom in start"));
        Assert.Contains(log.Errors, m => m.Contains("boom in update"));
    }
}

public class StartQueueTests
{

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Objects_switched_off_before_their_start_cost_nothing_per_frame_and_start_once_when_shown()
        {
            using var e = new EngineFixture();
            var parked = new List<Probe>();
            // Each probe is switched off before any step has run, so its Start is still owed when
            // it is parked.
            for (int i = 0; i < 2000; i++)
            {
                var p = e.Add<Probe>("parked" + i);
                p.gameObject.SetActive(false);   // as a pool parks what it pre-builds
                parked.Add(p);
            }
            e.Step(5);
            // Nothing waits for a start that cannot happen, so parked objects are not walked every frame.
            Assert.Equal(0, e.Scene.PendingStartCount);
            // Read after five steps, so that what the first frames allocate stays out of the
            // count; the next 20 must add exactly nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(20);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            parked[7].gameObject.SetActive(true);
            // Three steps rather than one, so a start that repeated would be counted more than
            // once.
            e.Step(3);
            Assert.Equal(1, parked[7].Events.Count(x => x.EndsWith(".Start", StringComparison.Ordinal)));
            Assert.DoesNotContain(parked[8].Events, x => x.EndsWith(".Start", StringComparison.Ordinal));
        }
    }
}
