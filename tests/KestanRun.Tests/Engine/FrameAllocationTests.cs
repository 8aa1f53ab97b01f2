/*
 * Counts the managed bytes the current thread allocates over a run of frames or moves, and expects
 * none. Each test first runs the same work unmeasured, so that one-time costs such as compiling
 * methods and growing lists fall before the first reading. The counter covers one thread only, so
 * work done on another would not show.
 */
using System.Collections;
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

[RunsAlone("counts its thread's allocations")]
public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate;
        protected override void Update() => angle += Time.deltaTime;
        /// <summary>
        /// Halving after each update keeps the angle bounded: it settles at one frame time, 1/64.
        /// </summary>
        protected override void LateUpdate() => angle *= 0.5f;
    }

    private sealed class ContactCounter : Component
    {
        public int stays;
        protected override FrameHooks Hooks => FrameHooks.Triggers;
        protected override void OnTriggerStay(Collider other) => stays++;
    }

    [Fact]
    public void A_steady_state_frame_allocates_nothing()
    {
        using var e = new EngineFixture();
        for (int i = 0; i < 100; i++) e.Add<Spinner>();
        var runner = new GameObject("runner", e.Scene);
        runner.AddComponent<SphereCollider>().isDynamic = true;
        var counter = runner.AddComponent<ContactCounter>();
        // The zones and the runner all stay at their default position, so they overlap in every
        // frame.
        for (int i = 0; i < 20; i++) new GameObject("zone", e.Scene).AddComponent<BoxCollider>().IsTrigger = true;
        var owner = e.Add<Spinner>("owner");
        owner.StartCoroutine(EveryFrame());
        // The one wait object is yielded again on each round; a new one per round would itself
        // allocate.
        owner.StartCoroutine(EveryTenth(new WaitForSeconds(0.1f)));
        int ticks = 0;
        owner.InvokeRepeating("tick", () => ticks++, 0f, 0.05f);
        float v = 0;
        e.Scene.Tweens.Value(0, 1, 0.3f, x => v = x).SetLoop();
        // 300 frames are about 4.7 s, long enough for the 0.05 s, 0.1 s and 0.3 s cycles to repeat
        // many times.
        e.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Step(100);
        // The difference is taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(399 * 20, counter.stays); // every frame after the first, with each zone
        Assert.True(ticks > 0 && v >= 0);

        static IEnumerator EveryFrame() { while (true) yield return null; }
        static IEnumerator EveryTenth(WaitForSeconds wait) { while (true) yield return wait; }
    }

    [Fact]
    public void Moving_a_deep_hierarchy_and_reading_world_positions_allocates_nothing()
    {
        using var e = new EngineFixture();
        var t = new GameObject("root", e.Scene).Transform;
        var leaf = t;
        for (int i = 0; i < 10; i++) leaf = new GameObject("n" + i, leaf).Transform;
        Vector3 sum = default;
        for (int i = 0; i < 10; i++) { t.position = new Vector3(i, 0, 0); sum += leaf.position; }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Reading the leaf after each move makes its position be worked out through ten levels of
        // parents.
        for (int i = 0; i < 100; i++) { t.position = new Vector3(i, 0, 0); sum += leaf.position; }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(Vector3.Zero, sum);
    }
}
