using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using Raylib_cs;
using Xunit.Abstractions;
using Camera = KestanRun.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace KestanRun.Tests.Desktop;

/// <summary>
/// Pictures of the runner on the opening meadow, for a person to look at: the run, jump and slide
/// poses from the chase camera and from the side, a close-up, sheets of every clip and film strips.
/// </summary>
[Collection("Window")]
public sealed class RunnerLookTests
{
    private readonly ITestOutputHelper output;
    public RunnerLookTests(ITestOutputHelper output) { this.output = output; }

    private static string Folder =>
        Environment.GetEnvironmentVariable("KESTANRUN_RUNNER_SHOTS") is { Length: > 0 } f ? f : Path.Combine(AppContext.BaseDirectory, "artifacts", "runner");

    // Clip and moment of each pose shown: mid-flight of the run, top of the tuck, the held slide.
    private static readonly (string clip, float time, float lift)[] Poses = { ("Run01", 0.25f, 0f), ("Jump01", 0.32f, 0.7f), ("Slide01", 0f, 0f) };

    [DisplayFact]
    public void Run_jump_and_slide_from_the_chase_camera_and_from_the_side()
    {
        using var window = new RaylibWindow();
        var scene = new Scene();
        var (cam, models) = Stage(scene, Poses.Length);
        for (int i = 0; i < Poses.Length; i++) Freeze(models[i], Poses[i].clip, Poses[i].time);
        using var renderer = new SceneRenderer();

        // Chase camera: 4 behind, 2.5 up, looking ahead down the path.
        const float z = 6f;
        for (int i = 0; i < models.Length; i++) models[i].transform.position = new Vector3((i - 1) * 1.5f, Poses[i].lift, z);
        cam.transform.position = new Vector3(0, 2.5f, z - 4f);
        cam.transform.LookAt(new Vector3(0, 1f, z + 4f));
        var behind = Path.Combine(Folder, "runner-behind.png");
        Assert.True(Shoot(scene, renderer, behind, null));

        // From the runner's right, close enough to read the joints.
        for (int i = 0; i < models.Length; i++) models[i].transform.position = new Vector3(0, Poses[i].lift, z + (i - 1) * 1.6f);
        cam.transform.position = new Vector3(4.2f, 1.0f, z);
        cam.transform.LookAt(new Vector3(0, 0.85f, z));
        var side = Path.Combine(Folder, "runner-side.png");
        Assert.True(Shoot(scene, renderer, side, null));

        // Close up, one turned toward the camera and one away, to judge the face, hat and scarf.
        for (int i = 0; i < models.Length; i++) Freeze(models[i], "Run01", 0.12f);
        models[0].transform.SetPositionAndRotation(new Vector3(-0.55f, 0, z), MathUtil.FromEuler(new Vector3(0, 150f, 0)));
        models[1].transform.SetPositionAndRotation(new Vector3(0.55f, 0, z), MathUtil.FromEuler(new Vector3(0, -25f, 0)));
        models[2].SetActive(false);
        cam.transform.position = new Vector3(0.3f, 1.45f, z - 2.6f);
        cam.transform.LookAt(new Vector3(0, 1.0f, z));
        var close = Path.Combine(Folder, "runner-closeup.png");
        Assert.True(Shoot(scene, renderer, close, null));

        output.WriteLine(behind);
        output.WriteLine(side);
        output.WriteLine(close);
        Assert.True(new FileInfo(behind).Length > 10_000);
        Assert.True(new FileInfo(side).Length > 10_000);
        scene.Dispose();
    }

    [DisplayFact]
    public void Every_clip_on_a_sheet_from_the_side_and_from_behind()
    {
        var names = RunnerClips.ClipNames;
        float fraction = float.TryParse(Environment.GetEnvironmentVariable("KESTANRUN_RUNNER_SHEET_AT"), System.Globalization.CultureInfo.InvariantCulture, out var at) ? at : 0.4f;
        var rows = names.Chunk(6).Select(r => r.Select(n => (n, n, fraction)).ToArray()).ToList();
        foreach (bool side in new[] { true, false })
        {
            var path = Path.Combine(Folder, side ? "runner-sheet-side.png" : "runner-sheet-behind.png");
            Sheet(path, rows, side);
            output.WriteLine($"{path} (clips at {fraction:0.##} of their length)");
        }
    }

    [DisplayFact]
    public void The_run_the_jumps_and_a_fall_as_film_strips()
    {
        (string, string, float)[] Strip(string clip, int frames, bool loop) =>
            Enumerable.Range(0, frames).Select(i => ($"{clip} {i}", clip, loop ? i / (float)frames : i / (frames - 1f))).ToArray();
        var moves = new List<(string, string, float)[]> { Strip("Run01", 6, true), Strip("Jump01", 6, false), Strip("Jump02", 6, false) };
        var falls = new List<(string, string, float)[]>
        {
            Strip("RunStumble01", 6, false), Strip("WallFail01", 6, false),
            Strip("SlideEnter02", 3, false).Concat(Strip("Slide02", 3, true)).ToArray(),
        };
        foreach (var (name, rows) in new[] { ("runner-strips-moves.png", moves), ("runner-strips-falls.png", falls) })
        {
            var path = Path.Combine(Folder, name);
            Sheet(path, rows, true);
            output.WriteLine(path);
        }
    }

    /// <summary>
    /// Renders rows of up to six (label, clip, fraction of its length) poses, one picture a row, and
    /// stacks the middle bands of the pictures into one image.
    /// </summary>
    private static void Sheet(string path, List<(string label, string clip, float fraction)[]> rows, bool fromSide)
    {
        const int perRow = 6;
        const float z = 6f, spacing = 1.6f;
        const int bandTop = 120, bandHeight = 470;
        using var window = new RaylibWindow();
        var scene = new Scene();
        var (cam, models) = Stage(scene, perRow);
        using var renderer = new SceneRenderer();
        if (fromSide)
        {
            // From the right and a little behind, as the sun lights it: limbs read.
            cam.transform.position = new Vector3(6.4f, 1.5f, z - 0.6f);
            cam.transform.LookAt(new Vector3(0, 0.85f, z));
        }
        else
        {
            // The chase camera's side of things: leans and tilts read.
            cam.transform.position = new Vector3(0, 2.4f, z - 5.2f);
            cam.transform.LookAt(new Vector3(0, 0.8f, z + 1f));
        }
        var sheet = Raylib.GenImageColor(1280, bandHeight * rows.Count, RlColor.Black);
        for (int row = 0; row < rows.Count; row++)
        {
            var labels = new List<(string, Vector3)>();
            for (int i = 0; i < perRow; i++)
            {
                var go = models[i];
                go.SetActive(i < rows[row].Length);
                if (i >= rows[row].Length) continue;
                var (label, clip, fraction) = rows[row][i];
                float offset = (i - (perRow - 1) * 0.5f) * spacing;
                var pos = fromSide ? new Vector3(0, 0, z + offset) : new Vector3(offset, 0, z);
                go.transform.position = pos;
                Freeze(go, clip, go.GetComponent<Animation>()![clip]!.length * fraction);
                labels.Add((label, pos));
            }
            var shot = Path.Combine(Folder, $"sheet-row{row}.png");
            Assert.True(Shoot(scene, renderer, shot, labels));
            var img = Raylib.LoadImage(shot);
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, bandTop, 1280, bandHeight), new Rectangle(0, row * bandHeight, 1280, bandHeight), RlColor.White);
            Raylib.UnloadImage(img);
            File.Delete(shot);
        }
        Assert.True(Raylib.ExportImage(sheet, path));
        Raylib.UnloadImage(sheet);
        scene.Dispose();
    }

    /// <summary>The opening meadow in the base set's light, a camera and some runners.</summary>
    private static (Camera cam, GameObject[] models) Stage(Scene scene, int count)
    {
        GameScene.ApplyBaseLook(scene);
        var camGo = new GameObject("camera", scene);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = scene.Render.fogColor;
        BaseScenery.BuildOpening(scene, new GameObject("scenery", scene).transform);
        var models = new GameObject[count];
        for (int i = 0; i < count; i++) models[i] = RunnerModel.Build(scene);
        scene.StartPending();
        return (cam, models);
    }

    private static void Freeze(GameObject model, string clip, float time)
    {
        var anim = model.GetComponent<Animation>()!;
        Assert.True(anim.Play(clip));
        var s = anim[clip]!;
        s.time = time;
        s.speed = 0f;
        anim.Sample();
    }

    private static bool Shoot(Scene scene, SceneRenderer renderer, string path, List<(string text, Vector3 at)>? labels)
    {
        bool ok = false;
        // The first frame uploads meshes; the second is the picture.
        for (int frame = 0; frame < 2; frame++)
        {
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            if (labels != null)
                foreach (var (text, at) in labels)
                    if (Project(scene.Render.mainCamera!, at, out var p))
                        Raylib.DrawText(text, (int)p.X - Raylib.MeasureText(text, 18) / 2, (int)p.Y + 10, 18, RlColor.Black);
            if (frame == 1) ok = RaylibWindow.Screenshot(path);
            RaylibWindow.EndFrame();
        }
        return ok;
    }

    /// <summary>Screen pixel of a world point, with the renderer's projection.</summary>
    private static bool Project(Camera cam, Vector3 world, out Vector2 pixel)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad), tanX = tanY * w / h;
        var local = Vector3.Transform(world - cam.transform.position, Quaternion.Conjugate(cam.transform.rotation));
        pixel = default;
        if (local.Z <= 0.01f) return false;
        pixel = new Vector2((local.X / (local.Z * tanX) * 0.5f + 0.5f) * w, (0.5f - local.Y / (local.Z * tanY) * 0.5f) * h);
        return true;
    }
}
