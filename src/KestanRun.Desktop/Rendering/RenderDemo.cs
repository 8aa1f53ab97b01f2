/*
 * Measures the renderer on a fixed synthetic scene and reports the timings. Run opens the window,
 * has Build fill a scene through Add, then steps and draws it frame by frame with SceneRenderer,
 * collecting times and allocated bytes. The first frames and the last one are drawn but left out
 * of the measurements. Once the loop ends, the samples are sorted for Percentile and combined with
 * the renderer's counters from the last drawn frame.
 */
using System.Diagnostics;
using System.Numerics;
using KestanRun.Engine;
using EngineColor = KestanRun.Engine.Color;

namespace KestanRun.Desktop;

/// <summary>What a demo run measured.</summary>
internal readonly record struct RenderDemoResult(
    double MedianFrameMs, double P95FrameMs, double MedianRenderMs, int DrawCalls, int Triangles, int Culled,
    int Renderers, bool ScreenshotWritten, string GlVersion, long HeadBytesAllocated);

/// <summary>
/// A throwaway scene to look at the renderer: ground, a three-lane strip, boxes, ramps and posts
/// at many distances, a light and fog. Opens its own window; call only when a display is available.
/// </summary>
internal static class RenderDemo
{
    public static RenderDemoResult Run(string screenshotPath, int frames, int boxCount = 300, float fogEnd = 150f)
    {
        // The last frame is never measured, so one sample needs two frames: with 2, warmup is 2 /
        // 4 = 0, frame 0 is measured and frame 1 takes the screenshot.
        frames = Math.Max(2, frames);
        using var window = new RaylibWindow();
        var scene = new Scene();
        int renderers = Build(scene, boxCount, fogEnd);
        scene.StartPending();

        // Declared after the window and therefore disposed before it: the renderer frees its
        // shaders and mesh buffers while the GL context still exists.
        using var renderer = new SceneRenderer();
        var overlay = new DebugOverlay { Visible = true };
        var input = new RaylibInputMapper(scene.Input);
        var frameMs = new List<double>(frames);
        var renderMs = new List<double>(frames);
        var sw = new Stopwatch();
        bool shot = false;
        long headBytes = 0;
        // The first frames upload meshes and warm the shader cache; they are not the steady state.
        int warmup = Math.Min(10, frames / 4);

        for (int i = 0; i < frames && !window.ShouldClose; i++)
        {
            // Closing the window early means this is never true, so no screenshot is taken and the
            // result reports false.
            bool last = i == frames - 1;
            // With 100 frames, warmup is 10 and frames 10 to 98 count, 89 samples. The last is
            // excluded because the screenshot would inflate its time.
            bool measured = i >= warmup && !last;
            sw.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            input.Update();
            long afterInput = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(1f / 60f);
            long afterStep = GC.GetAllocatedBytesForCurrentThread();
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            overlay.Draw(renderer);
            // Only the head's share: the scene step is the engine's business.
            if (measured) headBytes += (afterInput - before) + (GC.GetAllocatedBytesForCurrentThread() - afterStep);
            if (last) shot = RaylibWindow.Screenshot(screenshotPath);
            RaylibWindow.EndFrame();
            // Frame time runs from input through EndFrame, whereas RenderMs covers
            // SceneRenderer.Render alone, so the gap between the two medians includes the step,
            // the overlay and presenting.
            sw.Stop();
            if (measured)
            {
                frameMs.Add(sw.Elapsed.TotalMilliseconds);
                renderMs.Add(renderer.RenderMs);
            }
        }

        // Percentile indexes by rank and relies on ascending order.
        frameMs.Sort();
        renderMs.Sort();
        // Draw calls, triangles and culled count describe only the last frame drawn, while
        // headBytes is a total over the measured frames, not an average.
        var result = new RenderDemoResult(
            Percentile(frameMs, 0.5), Percentile(frameMs, 0.95), Percentile(renderMs, 0.5),
            renderer.DrawCalls, renderer.Triangles, renderer.Culled, renderers, shot, GlVersion(), headBytes);
        scene.Dispose();
        return result;
    }

    /// <summary>
    /// Picks the nearest rank without interpolating: for 89 samples, q 0.95 gives (int)(0.95 * 88 +
    /// 0.5) = index 84. An even count yields the upper middle as median: 4 samples give index 2. No
    /// samples give 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * (sorted.Count - 1) + 0.5))];

    private static string GlVersion() => Raylib_cs.Rlgl.GetVersion().ToString();

    /// <summary>
    /// Returns the number of mesh renderers, not counting camera and sun. The ground, strip, ramp
    /// and glass are added whatever boxCount says, so 0 still gives 4; the default 300 gives
    /// exactly 300.
    /// </summary>
    private static int Build(Scene scene, int boxCount, float fogEnd)
    {
        var rs = scene.Render;
        rs.SkyTop = EngineColor.Hex("#4f86d9");
        rs.SkyHorizon = EngineColor.Hex("#cfe0f2");
        rs.FogColor = EngineColor.Hex("#d6e4f2");
        rs.Fog = true;
        rs.FogStartDistance = 30f;
        // SceneRenderer culls at the nearer of this and the far plane, so at the default 150 the
        // fog sets the limit, and values above 400 no longer extend it.
        rs.FogEndDistance = fogEnd;
        rs.AmbientLight = new EngineColor(0.46f, 0.5f, 0.6f);

        var camGo = new GameObject("camera");
        camGo.Transform.position = new Vector3(0f, 3.4f, -7f);
        camGo.Transform.rotation = MathUtil.FromEuler(new Vector3(11f, 0f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 400f;
        cam.BackgroundColor = rs.SkyHorizon;

        var sunGo = new GameObject("sun");
        // From above, behind the camera and to the right: fronts and right sides lit, left sides in shade.
        sunGo.Transform.rotation = MathUtil.FromEuler(new Vector3(48f, -32f, 0f));
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new EngineColor(1f, 0.95f, 0.86f);
        sun.Intensity = 0.8f;

        int count = 0;
        var white = EngineColor.White;

        var groundMesh = new MeshBuilder()
            .AddPlane(new Vector3(0, 0, 150f), new Vector2(160f, 400f), EngineColor.Hex("#7fb069"), 8, 20)
            .ToMesh("ground");
        Add(scene, "ground", groundMesh, new Material("ground", white), Vector3.Zero, Quaternion.Identity, Vector3.One); count++;

        var strip = new MeshBuilder();
        strip.AddBox(new Vector3(0, 0.05f, 150f), new Vector3(7.5f, 0.1f, 400f), EngineColor.Hex("#c9a27a"));
        // Steps from -1 to 1, skipping 0: lines at x = -1.25 and 1.25 split the 7.5 wide strip
        // into three lanes of 2.5. Their tops stand 0.02 above the strip, which keeps the surfaces
        // from flickering against each other.
        for (int lane = -1; lane <= 1; lane += 2)
            strip.AddBox(new Vector3(lane * 1.25f, 0.11f, 150f), new Vector3(0.08f, 0.02f, 400f), EngineColor.Hex("#f3e6cf"));
        Add(scene, "strip", strip.ToMesh("strip"), new Material("strip", white), Vector3.Zero, Quaternion.Identity, Vector3.One); count++;

        // One mesh serves every obstacle, box and the glass, sized by each object's scale, so
        // SceneRenderer uploads it once; each object still costs its own draw call.
        var unitBox = MeshBuilder.Box(Vector3.One, white, "unit-box");
        var ramp = MeshBuilder.Wedge(new Vector3(2.2f, 1.2f, 4f), EngineColor.Hex("#e0b04a"), "ramp");
        // The trunk's base is at y = 0, so trees are placed at ground height, unlike boxes, which
        // are lifted by half their height.
        var post = new MeshBuilder()
            .AddCylinder(new Vector3(0, 1.5f, 0), 0.35f, 3f, 8, EngineColor.Hex("#8a6b4f"))
            .AddCylinder(new Vector3(0, 3.6f, 0), 1.3f, 0f, 2.4f, 7, EngineColor.Hex("#3f7d4e"), EngineColor.Hex("#3f7d4e"))
            .ToMesh("tree");

        EngineColor[] palette =
        {
            EngineColor.Hex("#e4572e"), EngineColor.Hex("#f3a712"), EngineColor.Hex("#29335c"), EngineColor.Hex("#669bbc"),
            EngineColor.Hex("#a8c686"), EngineColor.Hex("#f0ece2"), EngineColor.Hex("#b56576"), EngineColor.Hex("#6d597a"),
        };
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) materials[i] = new Material("box" + i, palette[i]);
        var plain = new Material("plain", white);

        // The fixed seed repeats the same layout for the same boxCount, keeping runs comparable.
        // An added, removed or reordered draw from rnd changes everything placed after it.
        var rnd = new Random(20240611);
        // A few obstacles on the lanes near the runner, to read the shading up close.
        float[] lanes = { -2.5f, 0f, 2.5f };
        var rampAt = new Vector3(-2.5f, 0.7f, 36f);
        for (int i = 0; i < 12 && count < boxCount; i++)
        {
            float z = 8f + i * 11f;
            float x = lanes[rnd.Next(3)];
            // Keeps the ramp clear: obstacles at z = 30 and 41 lie within 8 of its z = 36, so they
            // move to the right lane if they drew the left. The exact float comparison holds
            // because both sides come from the same -2.5f.
            if (x == rampAt.X && MathF.Abs(z - rampAt.Z) < 8f) x = 2.5f;
            var size = new Vector3(2f, 1f + (float)rnd.NextDouble() * 1.5f, 1.2f);
            // The strip's top is at 0.1, so adding half the height rests the box on it.
            Add(scene, "obstacle", unitBox, materials[i % materials.Length], new Vector3(x, 0.1f + size.Y * 0.5f, z), Quaternion.Identity, size);
            count++;
        }
        Add(scene, "ramp", ramp, plain, rampAt, Quaternion.Identity, Vector3.One); count++;

        // Transparent puts it in the pass drawn after the opaque meshes and the sky, without depth
        // writes.
        var glass = new Material("glass", new EngineColor(0.6f, 0.85f, 1f, 0.45f)) { Transparent = true, RenderQueue = 3000 };
        Add(scene, "glass", unitBox, glass, new Vector3(-2.5f, 1.1f, 14f), Quaternion.Identity, new Vector3(2f, 2f, 0.3f)); count++;

        // Scenery on both sides, out to well past the fog, so distance culling has work to do.
        while (count < boxCount)
        {
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            // Clear of the strip even for the widest, turned box.
            float x = side * (8f + (float)rnd.NextDouble() * 45f);
            // Depths run from -5 to 255, so at the default fog end of 150 the far part gets
            // culled.
            float z = -5f + (float)rnd.NextDouble() * 260f;
            if (rnd.Next(4) == 0)
            {
                float s = 0.8f + (float)rnd.NextDouble() * 0.8f;
                Add(scene, "tree", post, plain, new Vector3(x, 0, z), MathUtil.FromEuler(new Vector3(0, rnd.Next(360), 0)), new Vector3(s));
            }
            else
            {
                // Sides stay below 5, so a turned box reaches at most about 3.54 from its centre;
                // at x = 8 it ends near 4.46, outside the strip's edge at 3.75.
                var size = new Vector3(1f + (float)rnd.NextDouble() * 4f, 1f + (float)rnd.NextDouble() * 6f, 1f + (float)rnd.NextDouble() * 4f);
                var rot = MathUtil.FromEuler(new Vector3(0, rnd.Next(90), 0));
                Add(scene, "box", unitBox, materials[rnd.Next(materials.Length)], new Vector3(x, size.Y * 0.5f, z), rot, size);
            }
            count++;
        }
        return count;
    }

    private static void Add(Scene scene, string name, Engine.Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = new GameObject(name, scene);
        go.Transform.localPosition = position;
        go.Transform.localRotation = rotation;
        go.Transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }
}
