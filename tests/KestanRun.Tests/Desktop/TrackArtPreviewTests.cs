/*
 * Builds a small scene for each shot in a spec string, draws it in a real window and saves it as a
 * PNG under the artifacts folder. Lay chains the track pieces by their path markers, SetUpLook
 * adds fog, sun and camera, and PlaceCamera aims that camera from the pieces Lay returned, so the
 * three run in that order before the first render. The test itself asserts only that each picture
 * was written; whether the art looks right is left to the eye.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using Xunit.Abstractions;
using EngineColor = KestanRun.Engine.Color;
using Camera = KestanRun.Engine.Camera;

namespace KestanRun.Tests.Desktop;

/// <summary>
/// Lays track pieces end to end by hand (each first marker on the last marker before it, turned by
/// its heading) in a lit, fogged scene and writes screenshots to look at the art.
/// KESTANRUN_ART_SHOTS picks shots: "name=piece,piece:R,...@cameraPiece[^]" separated by ";"
/// (":R" takes a junction's right exit, "^" looks from high above).
/// </summary>
[Collection("Window")]
public sealed class TrackArtPreviewTests
{
    private readonly ITestOutputHelper output;
    public TrackArtPreviewTests(ITestOutputHelper output) { this.output = output; }

    private const string DefaultShots =
        "meadow=straight_a,jump_over_a,straight_b,turn_left_a,straight_d,gap_small_a,slide_under_a,junction_a,straight_a,curve_a,stumble_a,gap_large_a@1;" +
        "meadow_high=straight_a,jump_over_a,straight_b,turn_left_a,straight_d,gap_small_a,slide_under_a,junction_a,straight_a,curve_a,stumble_a,gap_large_a@0^";

    [DisplayFact]
    public void Pieces_laid_end_to_end_render_to_screenshots()
    {
        TrackArt.RegisterAll();
        var shots = Environment.GetEnvironmentVariable("KESTANRUN_ART_SHOTS");
        if (string.IsNullOrWhiteSpace(shots)) shots = DefaultShots;
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts", "track-art");
        Directory.CreateDirectory(folder);

        using var window = new RaylibWindow();
        using var renderer = new SceneRenderer();
        foreach (var shot in shots.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The name ends at the first "=" and the camera part starts after the last "@". A shot
            // needs both: a missing one gives -1 and the slices below throw.
            var eq = shot.IndexOf('=');
            var at = shot.LastIndexOf('@');
            var name = shot[..eq];
            var pieces = shot[(eq + 1)..at].Split(',', StringSplitOptions.TrimEntries);
            var camSpec = shot[(at + 1)..];
            bool high = camSpec.EndsWith('^');
            // The number may have a fraction, such as 1.5, and the invariant culture keeps the dot
            // a decimal point on every machine.
            float camPiece = float.Parse(camSpec.TrimEnd('^'), System.Globalization.CultureInfo.InvariantCulture);

            var scene = new Scene();
            var laid = Lay(scene, pieces);
            var cam = SetUpLook(scene);
            PlaceCamera(cam.transform, laid, camPiece, high);
            // The scene is never stepped here, so pending starts are run by hand, once pieces,
            // light and camera exist and before the first render.
            scene.StartPending();

            var path = Path.Combine(folder, name + ".png");
            bool written = false;
            // Three frames are drawn and only the last is captured, after Render and before
            // EndFrame, while its picture is the current one.
            for (int frame = 0; frame < 3; frame++)
            {
                RaylibWindow.BeginFrame();
                renderer.Render(scene);
                if (frame == 2) written = RaylibWindow.Screenshot(path);
                RaylibWindow.EndFrame();
            }
            output.WriteLine($"{path}: {renderer.DrawCalls} draws, {renderer.Triangles} triangles");
            Assert.True(written);
            scene.Dispose();
        }
    }

    /// <summary>
    /// entry and yaw are where the piece begins and which way it heads there, kept so that
    /// PlaceCamera can measure along the track.
    /// </summary>
    private readonly record struct Laid(GameObject piece, Vector3 entry, float yaw);

    /// <summary>
    /// Walks the names with a running position and heading, starting at the origin with yaw 0. Each
    /// piece is moved into place before its markers are read, since the next start comes from where
    /// its last marker then lies. For example, a last marker at (0, 0, 30) with yaw 90 starts the
    /// next piece there, turned by 90.
    /// </summary>
    private static List<Laid> Lay(Scene scene, string[] names)
    {
        var laid = new List<Laid>();
        var pos = Vector3.Zero;
        float yaw = 0f;
        foreach (var entry in names)
        {
            // The suffix is two characters long, so "junction_a:R" loads "junction_a" and goes on
            // from the last marker of its alternative path.
            bool right = entry.EndsWith(":R", StringComparison.Ordinal);
            var name = right ? entry[..^2] : entry;
            var prefab = Resources.Load<Prefab>(TrackArt.PathOf(name)!)!;
            var go = scene.Instantiate(prefab);
            go.transform.position = pos;
            go.transform.rotation = MathUtil.FromEuler(new Vector3(0, yaw, 0));
            laid.Add(new Laid(go, pos, yaw));
            var data = go.GetComponent<TrackPieceData>()!;
            var last = (right ? data.AltPathLocations : data.PathLocations)[^1];
            pos = last.position;
            // Only the heading is carried over; a pitch or roll of the last marker does not tilt
            // the next piece.
            yaw = last.eulerAngles.Y;
        }
        return laid;
    }

    private static Camera SetUpLook(Scene scene)
    {
        // The game's own look (GameScene): morning sky, pale haze from 45 to 150.
        var r = scene.Render;
        r.fog = true;
        r.fogColor = new EngineColor(0.78f, 0.86f, 0.93f);
        r.fogStartDistance = 45f;
        r.fogEndDistance = 150f;
        r.ambientLight = new EngineColor(0.46f, 0.48f, 0.55f);
        r.skyTop = new EngineColor(0.30f, 0.52f, 0.88f);
        // Horizon and camera background take the fog colour, so pieces fading into the haze meet a
        // backdrop of the same colour.
        r.skyHorizon = r.fogColor;
        var sun = new GameObject("Sun", scene);
        sun.transform.rotation = MathUtil.FromEuler(new Vector3(50f, -30f, 0f));
        var light = sun.AddComponent<Light>();
        light.color = new EngineColor(1f, 0.96f, 0.88f);
        light.intensity = 1f;
        var camGo = new GameObject("Main Camera", scene);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = r.fogColor;
        return cam;
    }

    /// <summary>
    /// The whole part of at picks the piece, clamped to the list, and what is left moves the
    /// viewpoint 10 units per 1 along its entry heading. With at = 1.5 the point p lies 5 units
    /// past the entry of piece 1. The line is straight, so on a curved piece p can leave the track.
    /// </summary>
    private static void PlaceCamera(Transform cam, List<Laid> laid, float at, bool high)
    {
        int i = Math.Clamp((int)at, 0, laid.Count - 1);
        var l = laid[i];
        var fwd = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(new Vector3(0, l.yaw, 0)));
        var p = l.entry + fwd * ((at - i) * 10f);
        if (high)
        {
            cam.position = p - fwd * 10f + new Vector3(0, 38f, 0);
            cam.LookAt(p + fwd * 40f);
        }
        else
        {
            cam.position = p - fwd * 7f + new Vector3(0, 4.5f, 0);
            cam.LookAt(p + fwd * 8f + Vector3.UnitY);
        }
    }
}
