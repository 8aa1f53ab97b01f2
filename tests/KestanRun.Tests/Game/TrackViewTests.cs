using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Tools;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>The track view: a camera flying along freshly laid track with no runner.</summary>
public class TrackViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_camera_flies_over_shown_track_on_every_frame_of_a_long_view(int seed)
    {
        using var s = new SettingsFixture();
        using var session = new GameSession(new GameOptions { Seed = seed, DataDir = Path.Combine(s.Root, "p"), View = "track" });
        var cam = session.Controller.MainCamera!;
        var viewer = session.Scene.Find("TrackViewer")!.GetComponent<TrackViewer>()!;
        // The camera rides behind and above the point it follows: at most that far from shown track.
        float reach = MathF.Sqrt(viewer.Behind * viewer.Behind + viewer.Height * viewer.Height) + 1f;
        var pieces = new List<TrackPiece>();
        var last = cam.transform.position; float flown = 0f;
        int bad = 0; string first = "";
        for (int f = 0; f < 6000; f++)
        {
            session.Step(0.0166667f);
            var eye = cam.transform.position;
            flown += Vector3.Distance(eye, last); last = eye;
            // The nearest point of any shown piece's path: over shown track it is just below and behind.
            pieces.Clear();
            foreach (var go in session.Scene.Objects)
                if (go.activeInHierarchy && go.GetComponent<TrackPiece>() is { } p) pieces.Add(p);
            float best = float.MaxValue;
            foreach (var p in pieces)
            {
                var path = p.UseAlternatePath && p.Alternate_GeneratedPath.Count > 0 ? p.Alternate_GeneratedPath : p.GeneratedPath;
                for (int i = 1; i < path.Count; i++)
                    best = MathF.Min(best, Vector3.Distance(eye, Geometry.ClosestOnSegment(path[i - 1], path[i], eye)));
            }
            if (best > reach) { if (bad++ == 0) first = $"frame {f}: camera at {eye}, nearest shown track {best:F1} m away"; }
        }
        Assert.True(flown > 1200f, $"the camera flew only {flown:F0} m");
        Assert.True(bad == 0, $"{bad} frames away from shown track; first {first}");
    }
}
