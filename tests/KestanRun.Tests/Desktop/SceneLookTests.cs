/*
 * Draws small scenes in a real window, reads the pixels back and compares them with colours worked
 * out on the CPU. Each test opens the window first, since the renderer draws through its graphics
 * context, then builds a scene with the shared fog, sky and white ambient light. Shoot draws that
 * scene and hands back an image the test must unload; Direction turns a pixel into the ray seen
 * through it, and Near compares the colour expected along the ray with the one drawn. The
 * fading-sky test runs its own frame loop instead, as it also counts what the renderer allocates.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using Raylib_cs;
using Xunit.Abstractions;
using Camera = KestanRun.Engine.Camera;
using EngineColor = KestanRun.Engine.Color;
using Material = KestanRun.Engine.Material;

namespace KestanRun.Tests.Desktop;

/// <summary>What the scene renderer's sky and fog look like, pixel by pixel, against their formulas.</summary>
[RunsAlone("opens the process's window and counts its thread's allocations")]
public sealed class SceneLookTests
{
    private static readonly EngineColor Fog = new(0.7f, 0.8f, 0.9f);
    /// <summary>
    /// Fog is linear between the two distances: at 25 m half of a surface's own colour is left.
    /// EyeHeight is also the camera's height over the ground at y = 0, so changing it moves both
    /// the picture and the expected distances.
    /// </summary>
    private const float FogStart = 10f, FogEnd = 40f, EyeHeight = 2f;

    private readonly ITestOutputHelper output;
    public SceneLookTests(ITestOutputHelper output) { this.output = output; }

    [DisplayFact]
    public void Fog_grows_with_each_pixels_distance_along_a_ground_face_far_longer_than_the_fog()
    {
        using var window = new RaylibWindow();
        var scene = Scene(out var cam);
        var ground = new EngineColor(0.8f, 0.3f, 0.1f);
        // Two triangles whose corners all lie past the fog's end: fog worked out at the corners would hide it all.
        Add(scene, MeshBuilder.Plane(new Vector2(400, 400), EngineColor.White), ground, new Vector3(0, 0, 200));

        var img = Shoot(scene);
        try
        {
            int w = img.Width, h = img.Height, seen = 0, partial = 0;
            // Starts a few rows under the horizon, where the ray already points down; at or above
            // it dir.Y would not be negative and the distance below would mean nothing.
            for (int y = h / 2 + 4; y < h; y += 3)
            {
                var dir = Direction(cam, w / 2, y, w, h);
                // The ray falls EyeHeight on its way to the ground, so its length is that height
                // over its downward part. With dir.Y = -0.1, d is 20, keep is (40 - 20) / 30 =
                // 0.67 and the wanted green is 0.8 - 0.5 × 0.67 = 0.47.
                float d = EyeHeight / -dir.Y;
                float keep = Math.Clamp((FogEnd - d) / (FogEnd - FogStart), 0f, 1f);
                if (keep is > 0.05f and < 0.95f) partial++;
                // Lit by a white ambient alone: a face turned up gets all of it.
                var want = Mix(Fog, ground, keep);
                Near(want, Raylib.GetImageColor(img, w / 2, y), 4, $"row {y} at {d:0.0} m");
                seen++;
            }
            output.WriteLine($"{seen} rows checked, {partial} of them part fogged");
            // Rows wholly clear or wholly fogged say nothing about the slope between, so enough
            // part-fogged ones must have been among those checked.
            Assert.True(partial > 20);
        }
        finally { Raylib.UnloadImage(img); }
        scene.Dispose();
    }

    [DisplayFact]
    public void The_sky_follows_its_gradient_and_fog_band_and_stays_behind_distant_things()
    {
        using var window = new RaylibWindow();
        var scene = Scene(out var cam);
        var rs = scene.Render;
        // Short of the fog, but well past the sky dome's own radius.
        var red = new EngineColor(1f, 0f, 0f);
        Add(scene, MeshBuilder.Box(new Vector3(4, 4, 1), EngineColor.White), red, new Vector3(0, EyeHeight, 9f));

        var img = Shoot(scene);
        try
        {
            int w = img.Width, h = img.Height;
            var box = Raylib.GetImageColor(img, w / 2, h / 2);
            // The front face, turned sideways to the sky: 0.82 of the ambient.
            Near(new EngineColor(0.82f, 0f, 0f), box, 3, "the box in front of the sky");
            int rows = 0;
            // Two columns near the edges, clear of the box in the middle, so the pixels read are
            // sky from top to bottom.
            foreach (int x in new[] { 40, w - 40 })
                for (int y = 0; y < h; y += 7)
                {
                    var dir = Direction(cam, x, y, w, h);
                    // The height of a unit ray is 0 at the horizon and 1 straight up. The drawn
                    // sky is held to SkyDome's own CPU formula, so a change to the gradient has to
                    // be made in both.
                    var want = SkyDome.ColorAt(dir.Y, rs.SkyTop, rs.SkyHorizon, rs.FogColor, true);
                    Near(want, Raylib.GetImageColor(img, x, y), 6, $"sky at ({x}, {y}), height {dir.Y:0.000}");
                    rows++;
                }
            output.WriteLine($"{rows} sky pixels checked");
        }
        finally { Raylib.UnloadImage(img); }
        scene.Dispose();
    }

    [DisplayFact]
    public void A_sky_fading_to_new_colours_every_frame_shows_them_without_allocating()
    {
        using var window = new RaylibWindow();
        var scene = Scene(out var cam);
        var rs = scene.Render;
        // One renderer serves the whole fade: making a new one each frame, as Shoot does for each
        // picture, would bring in set-up work.
        using var renderer = new SceneRenderer();
        var from = rs.SkyTop;
        var to = new EngineColor(0.9f, 0.3f, 0.2f);
        long bytes = 0;
        const int frames = 12;
        for (int f = 0; f <= frames; f++)
        {
            // Goes from 0 to 1 in twelfths, so the sky differs on every frame and has reached the
            // target colour on the last.
            float t = (float)f / frames;
            rs.SkyTop = new EngineColor(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t);
            RaylibWindow.BeginFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(scene);
            // Frames 0 and 1 are warm-up, when first-use costs such as JIT compilation fall;
            // frames 2 to 12 must add nothing. The count closes before the pixel check, whose own
            // allocations stay out of it.
            if (f > 1) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (f == frames)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                try
                {
                    var dir = Direction(cam, 40, 10, img.Width, img.Height);
                    Near(SkyDome.ColorAt(dir.Y, to, rs.SkyHorizon, rs.FogColor, true), Raylib.GetImageColor(img, 40, 10), 6, "the sky's top after the fade");
                }
                finally { Raylib.UnloadImage(img); }
            }
            RaylibWindow.EndFrame();
        }
        Assert.Equal(0, bytes);
        scene.Dispose();
    }

    /// <summary>
    /// Leaves the camera unturned, because Direction assumes a level view along +Z. The caller
    /// disposes the scene.
    /// </summary>
    private static Scene Scene(out Camera cam)
    {
        var scene = new Scene();
        var rs = scene.Render;
        rs.Fog = true;
        rs.FogColor = Fog;
        rs.FogStartDistance = FogStart;
        rs.FogEndDistance = FogEnd;
        rs.AmbientLight = EngineColor.White;
        rs.SkyTop = new EngineColor(0.2f, 0.4f, 0.9f);
        rs.SkyHorizon = new EngineColor(0.9f, 0.9f, 0.8f);
        cam = new GameObject("camera", scene).AddComponent<Camera>();
        cam.transform.position = new Vector3(0, EyeHeight, 0);
        return scene;
    }

    /// <summary>
    /// Needs an open window. The image is a copy in main memory, so it outlives the renderer
    /// disposed here, and the caller unloads it.
    /// </summary>
    private static Raylib_cs.Image Shoot(Scene scene)
    {
        using var renderer = new SceneRenderer();
        Raylib_cs.Image img = default;
        for (int frame = 0; frame < 2; frame++)
        {
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            if (frame == 1)
            {
                // Raylib gathers draws into a batch; it is flushed so they are in the frame before
                // the pixels are read, and the read comes before EndFrame gives the frame up.
                Rlgl.DrawRenderBatchActive();
                img = Raylib.LoadImageFromScreen();
            }
            RaylibWindow.EndFrame();
        }
        return img;
    }

    // The unit view direction through a pixel's centre, for a level camera looking along +Z.
    private static Vector3 Direction(Camera cam, int x, int y, int w, int h)
    {
        // The half pixel aims at the centre: in a picture 1280 wide, x = 0 gives nx = 1 / 1280 -
        // 1, just inside the left edge. Only the field of view is read from the camera, not its
        // rotation.
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * w / h;
        float nx = 2f * (x + 0.5f) / w - 1f, ny = 1f - 2f * (y + 0.5f) / h;
        return Vector3.Normalize(new Vector3(nx * tanX, ny * tanY, 1f));
    }

    private static void Add(Scene scene, KestanRun.Engine.Mesh mesh, EngineColor color, Vector3 position)
    {
        var go = new GameObject("thing", scene);
        go.Transform.position = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material("thing", color);
    }

    private static EngineColor Mix(EngineColor a, EngineColor b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    /// <summary>
    /// The tolerance is in steps of 0 to 255 and applies to each channel separately; alpha is not
    /// compared.
    /// </summary>
    private static void Near(EngineColor want, Raylib_cs.Color got, int tolerance, string what)
    {
        int r = (int)MathF.Round(want.r * 255f), g = (int)MathF.Round(want.g * 255f), b = (int)MathF.Round(want.b * 255f);
        Assert.True(Math.Abs(r - got.R) <= tolerance && Math.Abs(g - got.G) <= tolerance && Math.Abs(b - got.B) <= tolerance,
            $"{what}: want ({r}, {g}, {b}), got ({got.R}, {got.G}, {got.B})");
    }
}
