/*
 * Renders real frames in a window and checks pixels, draw counts, mesh uploads and allocations.
 * Each DisplayFact passes the name of its matching static _check method to WindowChild.Check, so
 * the body that opens the window is reached by name and reports through the TextWriter it is
 * given. The checks that drive the renderer themselves open a RaylibWindow first, then build a
 * scene and a SceneRenderer, and draw between BeginFrame and EndFrame.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using Raylib_cs;
using Xunit.Abstractions;
using EngineColor = KestanRun.Engine.Color;
using Material = KestanRun.Engine.Material;
using Camera = KestanRun.Engine.Camera;

namespace KestanRun.Tests.Desktop;

public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper output;
    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [DisplayFact]
    public void Demo_scene_renders_and_writes_a_screenshot_in_a_folder() => WindowChild.Check(output, typeof(WindowSmokeTests), nameof(Demo_scene_renders_and_writes_a_screenshot_in_a_folder_check));

    public static void Demo_scene_renders_and_writes_a_screenshot_in_a_folder_check(TextWriter output)
    {
        // The environment can override the path, box count, frame count and fog end. A number that
        // is unset or does not parse falls back to its default, so a mistyped value does not fail
        // the check.
        var path = Environment.GetEnvironmentVariable("KESTANRUN_DEMO_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) path = Path.Combine(AppContext.BaseDirectory, "artifacts", "demo", "render-demo.png");
        // With the old picture gone, the size check below can only pass on one written by this
        // run.
        if (File.Exists(path)) File.Delete(path);
        int boxes = int.TryParse(Environment.GetEnvironmentVariable("KESTANRUN_DEMO_BOXES"), out var b) ? b : 300;
        int frames = int.TryParse(Environment.GetEnvironmentVariable("KESTANRUN_DEMO_FRAMES"), out var f) ? f : 120;

        // The invariant culture makes "150.5" parse the same on a machine whose decimal separator
        // is a comma.
        float fogEnd = float.TryParse(Environment.GetEnvironmentVariable("KESTANRUN_DEMO_FOG_END"), System.Globalization.CultureInfo.InvariantCulture, out var e) ? e : 150f;

        var r = RenderDemo.Run(path, frames, boxes, fogEnd);

        output.WriteLine($"{r.Renderers} renderers, median frame {r.MedianFrameMs:0.00} ms, p95 {r.P95FrameMs:0.00} ms, "
            + $"median render CPU {r.MedianRenderMs:0.00} ms, {r.DrawCalls} draw calls, {r.Triangles} triangles, {r.Culled} culled, GL {r.GlVersion}, head allocated {r.HeadBytesAllocated} bytes over the measured frames");
        output.WriteLine(path);
        Assert.True(r.ScreenshotWritten);
        Assert.True(new FileInfo(path).Length > 10_000);
        Assert.True(r.DrawCalls > 10);
        // The fog end can come from the environment, and from 260 up culling is no longer
        // demanded, so a long view does not fail here.
        if (fogEnd < 260f) Assert.True(r.Culled > 0, "scenery past the fog should be culled");
        // A renderer is either drawn or culled, so the two counts together must cover them all.
        // The sum may be larger, since the sky is a draw call too.
        Assert.True(r.DrawCalls + r.Culled >= r.Renderers);
        // Input mapping, rendering and the overlay allocate nothing once warmed up.
        Assert.Equal(0, r.HeadBytesAllocated);
    }

    [DisplayFact]
    public void Something_to_the_runners_right_is_drawn_on_the_right_with_its_front_face_lit() => WindowChild.Check(output, typeof(WindowSmokeTests), nameof(Something_to_the_runners_right_is_drawn_on_the_right_with_its_front_face_lit_check));

    public static void Something_to_the_runners_right_is_drawn_on_the_right_with_its_front_face_lit_check(TextWriter output)
    {
        // Locals declared with using are disposed in reverse order, so the renderer goes before
        // the window whose graphics context it draws with.
        using var window = new RaylibWindow();
        var scene = new Scene();
        // Fog would mix its own colour into the boxes and upset the pixel thresholds. Ambient
        // light of 0.3 alone is about 77 of 255, well short of the 200 that counts as lit.
        scene.Render.Fog = false;
        scene.Render.AmbientLight = new EngineColor(0.3f, 0.3f, 0.3f);
        var cam = new GameObject("camera", scene).AddComponent<Camera>();
        // The light shines forward from the camera, so only faces turned toward the camera are bright.
        new GameObject("light", scene).AddComponent<Light>().Intensity = 1f;
        var box = MeshBuilder.Box(Vector3.One, EngineColor.White);
        // Red sits at x = 3 and blue at x = -3, so a mirrored picture would swap the counts and
        // fail both zero assertions.
        AddBox(scene, box, new EngineColor(1, 0, 0), new Vector3(3f, 0f, 10f));
        AddBox(scene, box, new EngineColor(0, 0, 1), new Vector3(-3f, 0f, 10f));

        using var renderer = new SceneRenderer();
        int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            // Only the third frame is read back, so the counters hold the samples of a single
            // picture.
            if (frame == 2)
            {
                // Raylib collects draws in a batch. It is flushed here so that pending geometry is
                // in the framebuffer before the pixels are read.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                // Every second pixel each way is sampled, a quarter of the picture, so more than
                // 100 hits stand for roughly 400 pixels.
                for (int y = 0; y < img.Height; y += 2)
                    for (int x = 0; x < img.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        bool right = x >= img.Width / 2;
                        if (c.R > 200 && c.G < 60 && c.B < 60) { if (right) redRight++; else redLeft++; }
                        if (c.B > 200 && c.R < 60 && c.G < 60) { if (right) blueRight++; else blueLeft++; }
                    }
                // The image lives in native memory, which the garbage collector does not free.
                Raylib.UnloadImage(img);
            }
            RaylibWindow.EndFrame();
        }
        output.WriteLine($"red {redLeft}/{redRight}, blue {blueLeft}/{blueRight}, {renderer.DrawCalls} draws");
        Assert.Equal(0, redLeft);
        Assert.True(redRight > 100);
        Assert.Equal(0, blueRight);
        Assert.True(blueLeft > 100);
        // Two boxes and the sky.
        Assert.Equal(3, renderer.DrawCalls);
        scene.Dispose();
    }

    [DisplayFact]
    public void Meshes_upload_once_and_again_only_when_their_version_changes() => WindowChild.Check(output, typeof(WindowSmokeTests), nameof(Meshes_upload_once_and_again_only_when_their_version_changes_check));

    public static void Meshes_upload_once_and_again_only_when_their_version_changes_check(TextWriter output)
    {
        using var window = new RaylibWindow();
        var scene = new Scene();
        new GameObject("camera", scene).AddComponent<Camera>();
        var shared = MeshBuilder.Box(Vector3.One, EngineColor.White);
        var mat = new Material("m", EngineColor.White);
        for (int i = 0; i < 5; i++)
        {
            // Create is given no scene, and the counts below hold only if the boxes land in the
            // scene made above.
            var go = GameObject.Create("b", new Vector3(i - 2, 0, 8));
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = shared; mr.Material = mat;
        }
        using var renderer = new SceneRenderer();
        Frame(renderer, scene);
        var handle = shared.BackendHandle;
        Assert.NotNull(handle);
        Frame(renderer, scene);
        Assert.Same(handle, shared.BackendHandle);
        Assert.Equal(1, renderer.UploadedMeshes);
        // Sharing a mesh saves uploads, not draws: five boxes and the sky make 6 calls, and 5
        // boxes of 12 triangles add 60 to the dome's.
        Assert.Equal(6, renderer.DrawCalls);
        Assert.Equal(5 * 12 + SkyDome.TriangleCount, renderer.Triangles);

        // The new array has equal contents, so MarkChanged is what announces the change. The
        // handle must stay the same object, which means the mesh is updated in place and still
        // counts once.
        shared.Vertices = (Vector3[])shared.Vertices.Clone();
        shared.MarkChanged();
        Frame(renderer, scene);
        Assert.Same(handle, shared.BackendHandle);
        Assert.Equal(1, renderer.UploadedMeshes);
        Assert.Equal(6, renderer.DrawCalls);

        // Too many vertices for 16-bit indices: drawn unindexed, same triangles.
        var big = MeshBuilder.Plane(new Vector2(10, 10), EngineColor.White, 130, 130);
        // Guards the premise: with 65,535 vertices or fewer, the plane would not reach the
        // unindexed path.
        Assert.True(big.vertexCount > ushort.MaxValue);
        var bigGo = GameObject.Create("big", new Vector3(0, -2, 10));
        var bigMr = bigGo.AddComponent<MeshRenderer>();
        bigMr.Mesh = big; bigMr.Material = mat;
        Frame(renderer, scene);
        Assert.Equal(7, renderer.DrawCalls);
        Assert.Equal(5 * 12 + SkyDome.TriangleCount + big.triangleCount, renderer.Triangles);

        // The renderer held two meshes, the box and the plane. Releasing one clears its handle and
        // leaves a count of 1.
        renderer.Release(shared);
        Assert.Null(shared.BackendHandle);
        Assert.Equal(1, renderer.UploadedMeshes);

        // A second renderer does not trust handles made by another one.
        Frame(renderer, scene);
        var first = big.BackendHandle;
        using (var other = new SceneRenderer())
        {
            Frame(other, scene);
            Assert.NotSame(first, big.BackendHandle);
            Assert.Equal(7, other.DrawCalls);
        }
        scene.Dispose();
    }

    private static void Frame(SceneRenderer renderer, Scene scene)
    {
        RaylibWindow.BeginFrame();
        renderer.Render(scene);
        RaylibWindow.EndFrame();
    }

    /// <summary>
    /// The mesh is shared between boxes, but each gets a material of its own because the colour is
    /// set there.
    /// </summary>
    private static void AddBox(Scene scene, KestanRun.Engine.Mesh mesh, EngineColor color, Vector3 position)
    {
        var go = new GameObject("box", scene);
        go.Transform.position = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material("box", color);
    }
}
