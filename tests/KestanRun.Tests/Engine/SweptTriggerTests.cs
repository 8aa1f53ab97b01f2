/*
 * Moves a body past a thin trigger bar lying across z = 0 and checks the enter, stay and exit
 * calls. Both objects carry a Probe that writes to one list, so a contact can be read from either
 * side, as "runner.Enter:bar" or "bar.Enter:runner". The sweep runs from where the body stood at
 * the last step to where it stands now, so each test steps once to fix the starting point before
 * it moves the body.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>A dynamic collider is tested along the path it moved between two steps, not only where it stands.</summary>
public class SweptTriggerTests
{
    private static Probe Body(Scene scene, string shape, Vector3 at, List<string> events)
    {
        var go = new GameObject("runner", scene);
        go.Transform.position = at;
        // Any name but "sphere" and "capsule" gives a box.
        Collider c = shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        if (c is SphereCollider s) s.Radius = 0.3f;
        if (c is CapsuleCollider cap) { cap.Radius = 0.3f; cap.Height = 1.2f; }
        if (c is BoxCollider b) b.Size = new Vector3(0.6f, 1.2f, 0.6f);
        c.isDynamic = true;
        return (Probe)go.AddComponent(new Probe { Id = "runner", Events = events });
    }

    /// <summary>A kill box 0.2 thick across the path at z = 0.</summary>
    private static BoxCollider Bar(Scene scene, List<string> events)
    {
        var go = new GameObject("bar", scene);
        var box = go.AddComponent<BoxCollider>();
        // Centred on the object, the bar covers x from -2 to 2 and z from -0.1 to 0.1.
        box.Size = new Vector3(4f, 1f, 0.2f);
        box.IsTrigger = true;
        go.AddComponent(new Probe { Id = "bar", Events = events });
        return box;
    }

    private static int Count(List<string> events, string e) => events.Count(x => x == e);

    [Theory]
    [InlineData("sphere", 1.8f)]    // 18 u/s at 0.1 s a frame
    [InlineData("sphere", 6f)]      // 18 u/s at the longest frame the clock honours
    [InlineData("capsule", 6f)]
    [InlineData("box", 6f)]
    public void A_body_that_jumps_over_a_thin_trigger_in_one_step_enters_and_exits_it(string shape, float stride)
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        // A stride of 1.8 starts at z = -0.95 and ends at 0.95. With a reach of 0.3 the body stops
        // 0.55 short of the bar on one side and stands as far clear on the other, so only the path
        // between can touch it.
        var body = Body(e.Scene, shape, new Vector3(0, 0, -stride * 0.5f - 0.05f), events);
        Bar(e.Scene, events);
        e.Step();
        Assert.DoesNotContain(events, x => x.Contains("Enter"));

        body.transform.position = new Vector3(0, 0, stride * 0.5f + 0.05f);   // never inside the bar at a step
        e.Step();
        Assert.Equal(1, Count(events, "runner.Enter:bar"));
        Assert.Equal(1, Count(events, "bar.Enter:runner"));
        // The crossing is over within one step, but the exit is held back to the next, so enter
        // and exit never share a frame here.
        Assert.Equal(0, Count(events, "runner.Exit:bar"));

        e.Step();   // standing still past the bar: the contact is over
        Assert.Equal(1, Count(events, "runner.Exit:bar"));
        Assert.Equal(1, Count(events, "bar.Exit:runner"));
        e.Step(3);
        Assert.Equal(1, Count(events, "runner.Enter:bar"));
        // A contact found only along the path gives one enter and one exit, with no stay between
        // them.
        Assert.Equal(0, Count(events, "runner.Stay:bar"));
    }

    [Fact]
    public void A_path_that_passes_beside_the_trigger_touches_nothing()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var body = Body(e.Scene, "sphere", new Vector3(2.5f, 0, -3f), events);
        Bar(e.Scene, events);
        e.Step();
        body.transform.position = new Vector3(2.5f, 0, 3f);   // 0.5 beside the bar's end, radius 0.3
        e.Step(2);
        Assert.DoesNotContain(events, x => x.Contains("Enter"));
    }

    [Fact]
    public void A_jump_to_a_new_place_is_not_swept()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var body = Body(e.Scene, "sphere", new Vector3(0, 0, -40f), events);
        Bar(e.Scene, events);
        e.Step();
        // The 80 units cross the bar, but a move this long counts as a placement, not a run.
        body.transform.position = new Vector3(0, 0, 40f);     // farther than any frame's run
        e.Step();
        // The next move, from 40 to -3, crosses the bar too. Resetting before the step drops the
        // old position, so no path is drawn from it.
        body.GetComponent<SphereCollider>()!.ResetSweep();
        body.transform.position = new Vector3(0, 0, -3f);     // a respawn across the bar, said so
        e.Step();
        Assert.DoesNotContain(events, x => x.Contains("Enter"));

        body.transform.position = new Vector3(0, 0, 3f);
        e.Step();
        // The reset does not switch sweeping off for good: the following 6 units, from -3 to 3,
        // are swept again.
        Assert.Equal(1, Count(events, "runner.Enter:bar"));
    }

    [Fact]
    public void Staying_inside_across_long_steps_gives_stays_and_one_exit()
    {
        using var e = new EngineFixture();
        var events = new List<string>();
        var body = Body(e.Scene, "sphere", new Vector3(0, 0, -0.05f), events);
        Bar(e.Scene, events);
        e.Step(1, 0.3f);
        body.transform.position = new Vector3(1f, 0, 0.05f);
        e.Step(1, 0.3f);
        body.transform.position = new Vector3(0, 0, 5f);
        e.Step(2, 0.3f);
        // Four steps, four calls. The move to x = 1 stays within the bar; the move to z = 5 starts
        // inside it, so its path still counts as a stay and the exit comes one step later.
        Assert.Equal(new[] { "runner.Enter:bar", "runner.Stay:bar", "runner.Stay:bar", "runner.Exit:bar" },
            events.Where(x => x.StartsWith("runner.") && x.Contains(":bar")).ToArray());
    }
}
