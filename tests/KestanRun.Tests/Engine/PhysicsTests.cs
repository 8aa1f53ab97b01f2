/*
 * Checks PhysicsWorld: trigger contacts, raycasts and overlap queries. Contact tests put a dynamic
 * sphere and static colliders in a scene, step it, and read the strings that Probe adds to a
 * shared list, such as "runner.Enter:zone" for the runner meeting "zone". Contacts are found
 * during a step, so moving a body has no effect on the list until the next one. Raycasts and
 * overlaps are asked directly, without stepping, and their expected values follow from the sizes
 * and positions given.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// Turns local Z halfway toward +X, so a box that is long in Z then lies along the diagonal x =
    /// z.
    /// </summary>
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    /// <summary>The moving body: a dynamic sphere of radius 0.5 with a probe listening to its contacts.</summary>
    private static Probe Runner(Scene scene, Vector3 at, List<string> events)
    {
        var go = new GameObject("runner", scene);
        go.Transform.position = at;
        var body = go.AddComponent<SphereCollider>();
        body.isDynamic = true;
        // The probe is passed in ready made, so its Id and Events are set before it can receive a
        // contact.
        return (Probe)go.AddComponent(new Probe { Id = "runner", Events = events });
    }

    /// <summary>
    /// The name given here is what appears after the colon in the events. Colliders are triggers
    /// unless told otherwise, as contact tests need; the ray tests pass false.
    /// </summary>
    private static T Static<T>(Scene scene, string name, Vector3 at, bool trigger = true) where T : Collider, new()
    {
        var go = new GameObject(name, scene);
        go.Transform.position = at;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Each shape is centred on the origin and named "zone", so one test body can serve them all.
    /// Any text other than the first two gives the capsule.
    /// </summary>
    private static Collider Shape(Scene scene, string shape)
    {
        switch (shape)
        {
            case "sphere":
                var s = Static<SphereCollider>(scene, "zone", Vector3.Zero);
                s.Radius = 1f;
                return s;
            case "rotated box":
                var b = Static<BoxCollider>(scene, "zone", Vector3.Zero);
                b.Size = new Vector3(1, 1, 4);
                b.transform.rotation = Yaw45;
                return b;
            default:
                var c = Static<CapsuleCollider>(scene, "zone", Vector3.Zero);
                // Direction 0 lays the capsule along X. The height includes the rounded ends, so
                // its tips are at x = -2 and 2 and its inner segment runs from -1.5 to 1.5.
                c.Direction = 0;
                c.Height = 4f;
                c.Radius = 0.5f;
                return c;
        }
    }

    private static int Count(List<string> events, string e) => events.Count(x => x == e);

    [Theory]
    [InlineData("sphere")]
    [InlineData("rotated box")]
    [InlineData("capsule")]
    public void Passing_through_a_trigger_gives_one_enter_stays_and_one_exit_to_both_sides(string shape)
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var runner = Runner(e.Scene, new Vector3(0, 0, -6), events);
        var zone = Shape(e.Scene, shape);
        zone.gameObject.AddComponent(new Probe { Id = "zone", Events = events });

        // Steps of 0.5 are small enough to meet each shape several times. The capsule is the
        // tightest: the runner reaches it within 1 of the centre, so z = -0.5, 0 and 0.5 are sure
        // contacts, enough for an enter and two stays.
        for (float z = -6; z <= 6; z += 0.5f)
        {
            runner.transform.position = new Vector3(0, 0, z);
            e.Step();
        }

        Assert.Equal(1, Count(events, "runner.Enter:zone"));
        Assert.Equal(1, Count(events, "runner.Exit:zone"));
        Assert.Equal(1, Count(events, "zone.Enter:runner"));
        Assert.Equal(1, Count(events, "zone.Exit:runner"));
        Assert.True(Count(events, "runner.Stay:zone") >= 2);
        var enter = events.IndexOf("runner.Enter:zone");
        var exit = events.IndexOf("runner.Exit:zone");
        // Events arrive in one list in the order they happened, so the positions show that the
        // stays lie between the enter and the exit.
        Assert.True(enter < events.IndexOf("runner.Stay:zone") && events.LastIndexOf("runner.Stay:zone") < exit);
    }

    /// <summary>
    /// The runner's radius of 0.5 counts in each case. Sphere: reach is 1.5, and (1, 1) is 1.41
    /// away while (1.1, 1.1) is 1.56. Capsule: reach is 1 from the inner segment, whose end at x =
    /// 1.5 is 0.76 from (1.8, 0.7) but 1.08 from (2.4, 0.6). Box: (1.2, -1.2) is 1.7 out along the
    /// short axis, 1.2 beyond the face.
    /// </summary>
    [Theory]
    [InlineData("rotated box", 1.2f, 1.2f, true)]   // along the turned long side, outside the unturned box
    [InlineData("rotated box", 1.2f, -1.2f, false)] // inside the turned box's bounds only
    [InlineData("rotated box", 0f, 0f, true)]
    [InlineData("capsule", 1.8f, 0.7f, true)]       // touches the rounded end
    [InlineData("capsule", 2.4f, 0.6f, false)]      // inside the bounds, beyond the rounded end
    [InlineData("capsule", 0f, 1.1f, false)]
    [InlineData("sphere", 1.0f, 1.0f, true)]
    [InlineData("sphere", 1.1f, 1.1f, false)]
    public void Contacts_follow_the_exact_shape(string shape, float x, float z, bool touches)
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        Runner(e.Scene, new Vector3(x, 0, z), events);
        Shape(e.Scene, shape);
        e.Step();
        Assert.Equal(touches, events.Contains("runner.Enter:zone"));
    }

    [Fact]
    public void Deactivating_or_destroying_the_static_object_ends_the_contact_with_an_exit()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        Runner(e.Scene, Vector3.Zero, events);
        var zone = Static<SphereCollider>(e.Scene, "zone", Vector3.Zero);
        e.Step();

        zone.gameObject.SetActive(false);
        // No step has run since the switch, so the exit must be sent by SetActive itself.
        Assert.Equal(1, Count(events, "runner.Exit:zone"));
        e.Step(2);
        Assert.Equal(1, Count(events, "runner.Enter:zone"));

        zone.gameObject.SetActive(true);
        e.Step();
        // Switching the object back on starts a new contact, although nothing has moved.
        Assert.Equal(2, Count(events, "runner.Enter:zone"));

        GameObject.Destroy(zone.gameObject);
        e.Step(2);
        Assert.Equal(2, Count(events, "runner.Exit:zone"));
        // The destroyed collider must also leave the world's own list, not just end its contact.
        Assert.Equal(0, e.Scene.Physics.StaticCount);
    }

    [Fact]
    public void Collecting_a_trigger_inside_a_contact_handler_does_not_disturb_other_contacts()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var coin = Static<SphereCollider>(e.Scene, "coin", new Vector3(0, 0, 1.2f));
        var zone = Static<SphereCollider>(e.Scene, "zone", Vector3.Zero);
        zone.Radius = 1f;
        Static<SphereCollider>(e.Scene, "gone", new Vector3(-1.2f, 0, 0));
        // At the start the runner touches "zone" (0.5 away, reach 1.5) and "gone" (0.7 away, reach
        // 1), but not "coin" (1.3 away, reach 1).
        var runner = Runner(e.Scene, new Vector3(-0.5f, 0, 0), events);
        // Switching the coin off here changes the set of contacts while the step is still
        // reporting them.
        runner.EnterDo = other => { if (other.name == "coin") other.gameObject.SetActive(false); };
        e.Step();

        // Now touching the coin and the zone, and no longer the last one.
        runner.transform.position = new Vector3(0, 0, 0.5f);
        // From the new place the coin is 0.7 away and "gone" is 1.3 away, so one step has to
        // report an enter and an exit while the zone's contact goes on untouched.
        e.Step(3);

        Assert.Equal(1, Count(events, "runner.Enter:coin"));
        Assert.Equal(1, Count(events, "runner.Exit:coin"));
        Assert.Equal(1, Count(events, "runner.Exit:gone"));
        Assert.Equal(1, Count(events, "runner.Enter:zone"));
        Assert.Equal(0, Count(events, "runner.Exit:zone"));
        Assert.False(coin.gameObject.activeSelf);
    }

    [Fact]
    public void A_contact_ending_in_the_same_frame_as_a_handler_removes_another_still_gets_its_exit()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var left = Static<SphereCollider>(e.Scene, "left", new Vector3(-0.6f, 0, 0));
        Static<SphereCollider>(e.Scene, "right", new Vector3(0.6f, 0, 0));
        var runner = Runner(e.Scene, Vector3.Zero, events);
        e.Step();
        // The runner touches both spheres at first. The move leaves "right" 1.8 away but "left"
        // within reach, so the exit from "right" is what switches "left" off. Each must then give
        // exactly one exit, neither lost nor doubled.
        runner.ExitDo = other => { if (other.name == "right") left.gameObject.SetActive(false); };

        runner.transform.position = new Vector3(-1.2f, 0, 0);
        e.Step(2);

        Assert.Equal(1, Count(events, "runner.Exit:right"));
        Assert.Equal(1, Count(events, "runner.Exit:left"));
    }

    [Fact]
    public void Switching_a_collider_to_dynamic_after_adding_it_makes_it_look_for_contacts()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var go = new GameObject("mover", e.Scene);
        var body = go.AddComponent<SphereCollider>();
        go.AddComponent(new Probe { Id = "mover", Events = events });
        Static<SphereCollider>(e.Scene, "zone", Vector3.Zero);

        body.isDynamic = true;
        e.Step();

        Assert.Contains("mover.Enter:zone", events);
        Assert.Equal(1, e.Scene.Physics.DynamicCount);
        // Just the zone is left among the static colliders, so the switch moved the body from one
        // group to the other rather than listing it in both.
        Assert.Equal(1, e.Scene.Physics.StaticCount);
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_contacts_until_allowed_again()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var runner = Runner(e.Scene, Vector3.Zero, events);
        runner.gameObject.Layer = 8;
        var zone = Static<SphereCollider>(e.Scene, "zone", Vector3.Zero);
        zone.gameObject.Layer = 9;

        // The pair is set as (9, 8), read as (8, 9) and lifted as (8, 9), so the order of the two
        // layers must not matter.
        e.Scene.Physics.IgnoreLayerCollision(9, 8);
        Assert.True(e.Scene.Physics.GetIgnoreLayerCollision(8, 9));
        e.Step(2);
        Assert.DoesNotContain(events, x => x.Contains("zone"));

        e.Scene.Physics.IgnoreLayerCollision(8, 9, false);
        // The colliders overlapped all along, so allowing the pair is enough for an enter on the
        // next step.
        e.Step();
        Assert.Contains("runner.Enter:zone", events);
    }

    [Fact]
    public void Two_solid_colliders_make_no_trigger_contact()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        Runner(e.Scene, Vector3.Zero, events);
        // Both sit on the origin, so the missing event comes from neither being a trigger, not
        // from distance.
        Static<BoxCollider>(e.Scene, "wall", Vector3.Zero, trigger: false);
        e.Step();
        Assert.DoesNotContain(events, x => x.Contains("wall"));
    }

    /// <summary>
    /// Lines up three targets along +Z from the origin. Their front faces are at 2.5 for the
    /// trigger, 4.5 for "near" and 9.5 for "far"; the trigger and "near" share layer 1, and "far"
    /// is on layer 2.
    /// </summary>
    private static Scene RayScene(EngineFixture e)
    {
        var near = Static<BoxCollider>(e.Scene, "near", new Vector3(0, 0, 5), trigger: false);
        near.gameObject.Layer = 1;
        var far = Static<BoxCollider>(e.Scene, "far", new Vector3(0, 0, 10), trigger: false);
        far.gameObject.Layer = 2;
        var trig = Static<SphereCollider>(e.Scene, "trigger", new Vector3(0, 0, 3));
        trig.gameObject.Layer = 1;
        return e.Scene;
    }

    /// <summary>
    /// A mask has one bit per layer: ~0 takes them all, 1 &lt;&lt; 2 leaves just "far", and 1
    /// &lt;&lt; 3 matches nothing here. A maximum distance of 4 ends before the face at 4.5.
    /// </summary>
    [Theory]
    [InlineData(~0, false, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(1 << 2, false, float.PositiveInfinity, "far", 9.5f)]
    [InlineData(~0, true, float.PositiveInfinity, "trigger", 2.5f)]
    [InlineData(~0, false, 4f, null, 0f)]
    [InlineData(1 << 3, false, float.PositiveInfinity, null, 0f)]
    public void Raycast_gives_the_nearest_hit_on_the_masked_layers(int mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        using var e = new EngineFixture();
        var scene = RayScene(e);
        // The direction has length 2 while the expected distances are in world units, so a ray
        // that did not normalise it would report half of them.
        var found = scene.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 4);
        Approx.Equal(new Vector3(0, 0, distance), hit.point);
        Approx.Equal(-Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void Raycast_skips_switched_off_colliders()
    {
        using var e = new EngineFixture();
        var scene = RayScene(e);
        scene.Find("near")!.SetActive(false);
        // With the default arguments the trigger at z = 3 is passed over too, so "far" is the
        // first thing left to hit.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.collider.name);
    }

    /// <summary>
    /// The capsule's tips are at x = -5 and 5. A ray down from y = 5 stops at the radius, 5 - 0.1 =
    /// 4.9; one from x = 10 along the axis travels 5; one offset by 0.2 misses the radius of 0.1.
    /// An expected value of -1 stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 5f, 0f, 0f, -1f, 0f, 4.9f)]  // down onto the middle of a long thin capsule
    [InlineData(-3.7f, 5f, 0f, 0f, -1f, 0f, 4.9f)]
    [InlineData(10f, 0f, 0f, -1f, 0f, 0f, 5f)]    // along its axis onto the rounded end
    [InlineData(1.2f, 5f, 0.2f, 0f, -1f, 0f, -1f)] // passes beside it
    public void Raycast_against_a_capsule_is_exact(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        using var e = new EngineFixture();
        var cap = Static<CapsuleCollider>(e.Scene, "pole", Vector3.Zero, trigger: false);
        cap.Direction = 0;
        cap.Height = 10f;
        cap.Radius = 0.1f;

        var found = e.Scene.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit);

        Assert.Equal(expected >= 0, found);
        if (found) Assert.Equal(expected, hit.distance, 3);
    }

    [Fact]
    public void Raycast_against_a_turned_box_hits_its_corner()
    {
        using var e = new EngineFixture();
        var box = Static<BoxCollider>(e.Scene, "box", new Vector3(0, 0, 5), trigger: false);
        box.transform.rotation = Yaw45;
        Assert.True(e.Scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Turned by 45 degrees, the unit box points an edge at the ray, half its diagonal (about
        // 0.707) ahead of the centre, so the hit is at about 4.293 instead of 4.5.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 4);
    }

    /// <summary>
    /// A unit box turned by 45 degrees reaches 0.707 along X, so the pair meets up to 0.5 + 0.707 =
    /// 1.207: 1.15 overlaps and 1.25 does not. At (1.2, 1.2) both world axes still overlap, but
    /// along the turned box's diagonal axis the centres are 1.70 apart, more than 1.207.
    /// </summary>
    [Theory]
    [InlineData(1.15f, 0f, 0f, 0f, 45f, true)]
    [InlineData(1.25f, 0f, 0f, 0f, 45f, false)]
    [InlineData(1.2f, 1.2f, 0f, 45f, 0f, false)] // only the turned box's own axis separates them
    [InlineData(0.8f, 0.8f, 0f, 45f, 0f, true)]
    [InlineData(0.99f, 0f, 0f, 0f, 0f, true)]
    [InlineData(1.01f, 0f, 0f, 0f, 0f, false)]
    public void Box_against_box_overlap_honours_rotation(float x, float y, float z, float rollDeg, float yawDeg, bool expected)
    {
        using var e = new EngineFixture();
        var a = Static<BoxCollider>(e.Scene, "a", Vector3.Zero);
        var b = Static<BoxCollider>(e.Scene, "b", new Vector3(x, y, z));
        b.transform.rotation = MathUtil.FromEuler(new Vector3(0, yawDeg, rollDeg));
        Assert.Equal(expected, PhysicsWorld.Overlap(a, b));
        // Asked both ways round, since the answer must not depend on which collider comes first.
        Assert.Equal(expected, PhysicsWorld.Overlap(b, a));
    }

    /// <summary>
    /// The plank runs along the diagonal (-1, 0, 1). From (1, 3) it crosses the capsule's axis at x
    /// = 4, about 4.24 from its centre and within its half length of 5. From (1.3, 4) the crossing
    /// would be 5.66 away, so the plank ends first, about 0.43 from the axis and clear of the
    /// radius of 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, true)]    // the thin turned box crosses the capsule's axis between sample points
    [InlineData(1.3f, 4f, false)]
    public void Capsule_against_a_turned_box_overlap_is_exact(float bx, float bz, bool expected)
    {
        using var e = new EngineFixture();
        var cap = Static<CapsuleCollider>(e.Scene, "pole", Vector3.Zero);
        cap.Direction = 0;
        cap.Height = 10f;
        cap.Radius = 0.1f;
        var box = Static<BoxCollider>(e.Scene, "plank", new Vector3(bx, 0, bz));
        box.Size = new Vector3(0.1f, 1f, 10f);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);

        Assert.Equal(expected, PhysicsWorld.Overlap(cap, box));
        Assert.Equal(expected, PhysicsWorld.Overlap(box, cap));
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void OverlapSphere_finds_the_touching_colliders_on_the_masked_layers_without_allocating()
        {
            using var e = new EngineFixture();
            Static<SphereCollider>(e.Scene, "s0", new Vector3(0, 0, 0));
            Static<SphereCollider>(e.Scene, "s2", new Vector3(2, 0, 0));
            var far = Static<SphereCollider>(e.Scene, "s4", new Vector3(4, 0, 0));
            far.gameObject.Layer = 1;
            var box = Static<BoxCollider>(e.Scene, "box", new Vector3(0, 0, 1.6f), trigger: false);
            box.transform.rotation = Yaw45;
            var results = new List<Collider>(8);

            // The query sphere lies 1 from both "s0" and "s2", just inside the reach of 0.6 + 0.5.
            Assert.Equal(2, e.Scene.Physics.OverlapSphere(new Vector3(1, 0, 0), 0.6f, results));
            // Sorted before comparing, so the test does not depend on the order in which colliders
            // are found.
            Assert.Equal(new[] { "s0", "s2" }, results.Select(c => c.name).OrderBy(n => n));
            Assert.Equal(0, e.Scene.Physics.OverlapSphere(new Vector3(1, 0, 0), 0.6f, results, 1 << 1));
            Assert.Equal(1, e.Scene.Physics.OverlapSphere(new Vector3(4, 0, 0), 0.1f, results, 1 << 1));
            // The turned box reaches z = 1.6 + 0.707 = 2.307 on its centre line, where the
            // unturned one would stop at 2.1. The next point is the reverse: within the unturned
            // square but about 0.14 outside the turned one, beyond the query radius of 0.05.
            Assert.Equal(new[] { "box" }, FindAt(new Vector3(0, 0, 2.25f)));   // inside the turned box only
            Assert.Empty(FindAt(new Vector3(0.45f, 0, 2.05f)));                // inside the unturned box only

            // The queries above have already run this code and the list has room for 8, so neither
            // compilation of a first call nor growth of the list should enter the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) e.Scene.Physics.OverlapSphere(new Vector3(1, 0, 0), 0.6f, results);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Reuses the one results list, so it also relies on each query replacing what the last
            // one left there.
            string[] FindAt(Vector3 p)
            {
                e.Scene.Physics.OverlapSphere(p, 0.05f, results);
                return results.Select(c => c.name).ToArray();
            }
        }
    }
}
