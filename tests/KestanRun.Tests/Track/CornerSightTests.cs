/*
 * Plays a runner through left and right corners at two speeds and fails if any drawn triangle
 * outside the runner's own hierarchy cuts the line from camera to runner. Each theory case goes as
 * strings to a child process, whose check lays a short track, asks for the turn, steps the run
 * frame by frame and collects the blocked frames. Sightline does the geometry, testing the
 * triangles of the scene's drawn meshes against a segment in world space. It holds no state, so
 * other tests can use it on their own scenes.
 */
using Xunit.Abstractions;
using KestanRun.Cameras;
using KestanRun.Tests.Desktop;
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>
/// Through a corner the chase camera swings round behind the runner; nothing of the track's art may
/// stand between the camera and the runner on any frame from the piece before the corner to the one
/// after it. The real scene, the real camera rig, the real art.
/// </summary>
public class CornerSightTests(ITestOutputHelper output)
{
    /// <summary>
    /// The flag is true for a left turn and must agree with the corner piece, since it picks both
    /// the action asked for and the junction branch that gets track. Eight corners at two speeds
    /// make sixteen cases.
    /// </summary>
    public static TheoryData<PieceType, PieceType, string, bool, float> Corners()
    {
        var d = new TheoryData<PieceType, PieceType, string, bool, float>();
        foreach (var speed in new[] { 10f, 18f })
        {
            d.Add(PieceType.kTPStraightFlat, PieceType.kTPTurnLeft, "turn_left_a", true, speed);
            d.Add(PieceType.kTPStraightFlat, PieceType.kTPTurnRight, "turn_right_a", false, speed);
            d.Add(PieceType.kTPStraightFlat, PieceType.kTPTJunction, "junction_a", true, speed);
            d.Add(PieceType.kTPStraightFlat, PieceType.kTPTJunction, "junction_b", false, speed);
            d.Add(PieceType.kTPForestStraight, PieceType.kTPForestTurnLeft, "forest_turn_left_a", true, speed);
            d.Add(PieceType.kTPForestStraight, PieceType.kTPForestTurnRight, "forest_turn_right_a", false, speed);
            d.Add(PieceType.kTPForestStraight, PieceType.kTPForestJunction, "forest_junction_a", true, speed);
            d.Add(PieceType.kTPForestStraight, PieceType.kTPForestJunction, "forest_junction_b", false, speed);
        }
        return d;
    }

    /// <summary>
    /// The order of the strings passed on must match the args indexes read in the child check. The
    /// speed is written with "R" and the invariant culture so that it parses back to the same float
    /// under any locale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Nothing_stands_between_the_chase_camera_and_the_runner_through_a_corner(PieceType lead, PieceType corner, string variation, bool left, float speed) =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.Nothing_stands_between_the_chase_camera_and_the_runner_through_a_corner_check), lead.ToString(), corner.ToString(), variation, left.ToString(), speed.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Prefers a camera that carries a ChaseCamera and falls back to the first camera of any kind.
    /// </summary>
    private static Camera FindCamera(Scene scene)
    {
        foreach (var go in scene.Objects) if (go.GetComponent<Camera>() is { } c && go.GetComponent<ChaseCamera>() != null) return c;
        foreach (var go in scene.Objects) if (go.GetComponent<Camera>() is { } c) return c;
        throw new InvalidOperationException("no camera");
    }

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void Nothing_stands_between_the_chase_camera_and_the_runner_through_a_corner_check(TextWriter output, string[] args)
        {
            PieceType lead = Enum.Parse<PieceType>(args[0]);
            PieceType corner = Enum.Parse<PieceType>(args[1]);
            string variation = args[2];
            bool left = bool.Parse(args[3]);
            float speed = float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture);
            var track = new List<(PieceType, string?)>();
            // Six lead pieces run up to the corner, which comes last, so Pieces[^1] is the corner
            // and Pieces[^2] the piece before it.
            for (int i = 0; i < 6; i++) track.Add((lead, null));
            track.Add((corner, variation));
            using var r = new TrackRun(speed, track.ToArray());
            var turn = r.Pieces[^1];
            // At a junction taken to the right, the next piece goes on the alternate branch, so
            // the track continues where the runner will go.
            var after = TrackRun.Append(turn, lead, alternate: !left && turn.IsJunction);
            // One more piece past the last watched one gives the runner somewhere to step onto,
            // which ends the loop below.
            TrackRun.Append(after, lead, alternate: false);
            var cam = FindCamera(r.F.Scene);

            var blocked = new List<string>();
            bool asked = false;
            var watchFrom = r.Pieces[^2];
            bool watching = false;
            // Gives up after 30 simulated seconds, or as soon as the runner is dying.
            for (int f = 0; f < (int)(30f / TrackRun.Dt) && !r.P.Dying; f++)
            {
                // The turn is asked for once, before the step that follows the runner's arrival on
                // the corner piece.
                if (!asked && r.P.OnTrackPiece == turn) { if (left) r.P.Actions.TurnLeft(); else r.P.Actions.TurnRight(); asked = true; }
                r.Step();
                var on = r.P.OnTrackPiece;
                if (on == watchFrom) watching = true;
                if (!watching) continue;
                if (on != watchFrom && on != turn && on != after) break;
                if (r.C.TimeSinceGameStart < ChaseCamera.EaseInSeconds) continue;   // the run-start ease-in is another shot
                var eye = cam.transform.position;
                // Three heights up the body are tried, and the first one blocked ends the search,
                // so a frame adds at most one entry.
                foreach (var h in new[] { 0.5f, 1.1f, 1.7f })
                    if (Sightline.FirstBlocker(r.F.Scene, r.P.transform, eye, r.P.transform.position + Vector3.UnitY * h) is { } what)
                    {
                        blocked.Add($"frame {f} on {on?.VariationName}: {what} hides the runner's {h} m from {eye}");
                        break;
                    }
            }
            Assert.True(watching && !r.P.Dying, "the runner never got through the corner");
            Assert.True(blocked.Count == 0, string.Join("\n", blocked.Take(8)));
        }
    }
}

/// <summary>Segment tests against every drawn mesh of a scene.</summary>
public static class Sightline
{
    /// <summary>The name and world point of the first drawn triangle that the segment eye–target crosses, ignoring one hierarchy; null when clear.</summary>
    public static string? FirstBlocker(Scene scene, Transform ignore, Vector3 eye, Vector3 target)
    {
        // Returns the first hit in scene and triangle order, which need not be the one nearest the
        // eye.
        foreach (var go in scene.Objects)
        {
            if (!go.activeInHierarchy) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || !mr.ShouldDraw) continue;
            var t = go.Transform;
            bool skip = false;
            // Walks up the parents, so the ignored transform and everything below it are skipped.
            for (var q = t; q != null; q = q.parent) if (q == ignore) { skip = true; break; }
            if (skip) continue;
            var m = t.localToWorldMatrix;
            var mesh = mr.Mesh!;
            var v = mesh.Vertices; var tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                // Vertices are moved to world space because the eye and target are given there.
                var a = Vector3.Transform(v[tri[i]], m);
                var b = Vector3.Transform(v[tri[i + 1]], m);
                var c = Vector3.Transform(v[tri[i + 2]], m);
                if (SegmentHitsTriangle(eye, target, a, b, c, out var at))
                {
                    // The hit is taken back into the drawn object's own space, so the reported
                    // point can be found in its mesh wherever the piece was laid.
                    Matrix4x4.Invert(m, out var inv);
                    var local = Vector3.Transform(at, inv);
                    return $"{t.parent?.GameObject.Name}/{go.Name} at piece-local ({local.X:F1}, {local.Y:F1}, {local.Z:F1})";
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Solves p + d·t = a + e1·u + e2·w by the Möller–Trumbore method. For p (0.25, 0.25, 1), q
    /// (0.25, 0.25, -1) and the triangle (0,0,0), (1,0,0), (0,1,0), det is 2, u and w are 0.25 and
    /// t is 0.5, so the hit is (0.25, 0.25, 0).
    /// </summary>
    public static bool SegmentHitsTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 at)
    {
        at = default;
        var d = q - p; var e1 = b - a; var e2 = c - a;
        var h = Vector3.Cross(d, e2); var det = Vector3.Dot(e1, h);
        // A determinant near zero means the segment runs parallel to the plane or the triangle has
        // no area; it counts as a miss and avoids the division. Taking the absolute value lets
        // triangles block from either side.
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1f / det; var s = p - a; var u = Vector3.Dot(s, h) * inv;
        if (u < 0 || u > 1) return false;
        var qv = Vector3.Cross(s, e1); var w = Vector3.Dot(d, qv) * inv;
        if (w < 0 || u + w > 1) return false;
        var t = Vector3.Dot(e2, qv) * inv;
        // Keeps the hit between the two end points, both included, so geometry behind the eye or
        // beyond the target does not count.
        if (t < 0 || t > 1) return false;
        at = p + d * t;
        return true;
    }
}
