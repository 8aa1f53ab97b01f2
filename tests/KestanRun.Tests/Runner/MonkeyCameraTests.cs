/*
 * Measures how near drawn enemy geometry comes to the main camera, and requires that distance to
 * stay at or above the near clip plane plus CameraClearance.Margin. One test steers a runner past
 * a single laid monkey piece at several speeds and leans; the other lets an autopilot run among
 * monkeys and measures the objects that carry a CameraClearance. Both step the scene first, then
 * read the camera position, move mesh vertices into world space and keep the smallest distance
 * found. Each also checks that something was measured, because an untouched minimum would pass the
 * distance check.
 */
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>A swooping monkey never comes so near the camera that its wings fill the screen.</summary>
public class MonkeyCameraTests
{
    private static readonly (PieceType, string?)[] MonkeyTrack =
    {
        (PieceType.kTPFieldsStraightFlatLong, null), (PieceType.kTPFieldsStraightFlatLong, null),
        (PieceType.kTPFieldsMonkey, null), (PieceType.kTPFieldsStraightFlatLong, null), (PieceType.kTPFieldsStraightFlatLong, null),
    };

    [Theory]
    [InlineData(8f, 1)]
    [InlineData(8f, -1)]
    [InlineData(12f, 1)]
    [InlineData(12f, -1)]
    [InlineData(20f, 1)]
    [InlineData(20f, -1)]
    public void Over_a_monkeys_swoop_no_drawn_vertex_comes_within_the_near_plane_margin_of_the_camera(float speed, int lean)
    {
        using var run = new TrackRun(speed, MonkeyTrack, settings: "starting-envset = 3\n", difficulty: 0);
        // The run puts an intro piece at index 0, so the third entry of MonkeyTrack is Pieces[3].
        var monkey = run.Pieces[3].gameObject.GetComponentInChildren<Monkey>() ?? throw new InvalidOperationException("no monkey");
        var cam = run.C.MainCamera!;
        var touch = run.Run.Touch!;
        var renderers = new List<MeshRenderer>();
        float nearest = float.MaxValue;
        int swoopFrames = 0;
        // Dodging it sideways, past the camera's start-of-run ease-in.
        for (int frame = 0; frame < 60 * 20 && !(monkey.Done && swoopFrames > 0); frame++)
        {
            // Both flags are written before every step, so exactly one side is held for the whole
            // approach.
            touch.PilotLeanRight = lean > 0;
            touch.PilotLeanLeft = lean < 0;
            run.Step();
            // Only frames in which the monkey is attacking and active are measured; the rest
            // neither count as swoop nor touch the minimum.
            if (!monkey.Attacking || !monkey.gameObject.activeInHierarchy) continue;
            swoopFrames++;
            var eye = cam.transform.position;
            renderers.Clear();
            monkey.gameObject.GetComponentsInChildren(false, renderers);
            foreach (var r in renderers)
            {
                if (!r.ShouldDraw) continue;
                foreach (var v in r.Mesh!.Vertices)
                    nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(r.transform.TransformPoint(v), eye));
            }
        }
        // Without this floor a monkey that never swooped would leave nearest at float.MaxValue and
        // the clearance check below would pass on nothing.
        Assert.True(swoopFrames > 20, $"only {swoopFrames} frames of swoop");
        Assert.False(run.P.IsDead || run.P.Dying, "the monkey caught the runner");
        Assert.True(nearest >= cam.NearClipPlane + CameraClearance.Margin,
            $"a drawn vertex came {nearest:0.00} from the camera (near plane {cam.NearClipPlane})");
    }

    [Fact]
    public void Over_a_run_among_monkeys_no_enemys_drawn_vertex_comes_within_the_near_plane_margin()
    {
        using var f = new Game.SessionFixture(3, "starting-envset = 3\ndebug-track-segment = FieldsStraightFlatLong, FieldsMonkey, FieldsStraightFlatLong\n", autopilot: true);
        var cam = f.Controller.MainCamera!;
        var guarded = new List<CameraClearance>();
        var renderers = new List<MeshRenderer>();
        float nearest = float.MaxValue;
        // 2400 steps of 1/60 s make 40 seconds of play.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            f.Step(1f / 60f);
            var eye = cam.transform.position;
            guarded.Clear();
            // The list is rebuilt after each step, because objects can become active or inactive
            // as the run goes on.
            foreach (var go in f.Scene.Objects) if (go.activeInHierarchy && go.GetComponent<CameraClearance>() is { } g) guarded.Add(g);
            foreach (var g in guarded)
            {
                renderers.Clear();
                g.gameObject.GetComponentsInChildren(false, renderers);
                foreach (var r in renderers)
                    if (r.ShouldDraw)
                        foreach (var v in r.Mesh!.Vertices)
                            nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(r.transform.TransformPoint(v), eye));
            }
        }
        // The minimum still at its starting value means no vertex was ever measured, which must
        // fail here rather than pass the next check.
        Assert.True(nearest < float.MaxValue, "no enemy was drawn");
        Assert.True(nearest >= cam.NearClipPlane + CameraClearance.Margin, $"an enemy's drawn vertex came {nearest:0.00} from the camera");
    }
}
