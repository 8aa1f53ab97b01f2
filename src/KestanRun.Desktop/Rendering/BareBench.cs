using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace KestanRun.Desktop;

/// <summary>One frame's draw list as the scene renderer submitted it: meshes, transforms, colours, camera.</summary>
internal sealed class FrameCapture
{
    public struct Draw
    {
        public RlMesh mesh;
        public bool indexed;
        public int triangles;
        public Matrix4x4 model;
        public RlColor color;
        public bool transparent;
    }

    public List<Draw> Draws { get; } = new();
    public Matrix4x4 View { get; set; }
    public Matrix4x4 Projection { get; set; }
    public RlColor Background { get; set; }
}

/// <summary>
/// Times the game's drawing of a frozen frame against a bare Raylib loop that draws the same meshes with the
/// same transforms through Raylib's default shader (no lighting, fog, sky or UI), frames alternating so both
/// see the same machine load.
/// </summary>
internal static class BareBench
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    public static unsafe void Run(int frames, SceneRenderer renderer, Action drawGame, System.Text.Json.Nodes.JsonObject report, string? screenshot)
    {
        var capture = new FrameCapture();
        renderer.CaptureNextFrame(capture);
        Raylib.BeginDrawing();
        drawGame();
        Raylib.EndDrawing();

        var material = Raylib.LoadMaterialDefault();
        // DrawMesh picks indexed drawing by a non-null index pointer; the uploaded meshes freed their CPU copy,
        // so indexed ones get a marker (never read: the indices live in the mesh's vertex array object).
        var marker = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        int triangles = 0;
        var draws = capture.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.indexed) d.mesh.Indices = marker;
            triangles += d.triangles;
            draws[i] = d;
        }
        if (screenshot != null)
        {
            // "shot.png" gives "shot-bare.png": the bare loop's picture, to check it draws the same things.
            var bareShot = Path.Combine(Path.GetDirectoryName(screenshot) ?? "", Path.GetFileNameWithoutExtension(screenshot) + "-bare" + Path.GetExtension(screenshot));
            Raylib.BeginDrawing();
            DrawBare(capture, material);
            if (!RaylibWindow.Screenshot(bareShot)) Console.Error.WriteLine($"kestanrun: could not write screenshot {bareShot}");
            Raylib.EndDrawing();
        }
        var game = new double[frames];
        var bare = new double[frames];
        // A few of each first, so neither side pays for warming up.
        for (int i = -10; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            drawGame();
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawBare(capture, material);
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            game[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            bare[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }
        // The material's shader and texture are Raylib's defaults: only its map array is ours.
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(marker);

        double g = Median(game), b = Median(bare);
        report["benchBareFrames"] = frames;
        report["benchDrawCalls"] = capture.Draws.Count;
        report["benchTriangles"] = triangles;
        report["benchGameFrameMsP50"] = Math.Round(g, 4);
        report["benchBareFrameMsP50"] = Math.Round(b, 4);
        report["benchGameToBare"] = b > 0 ? Math.Round(g / b, 3) : 0;
        report["benchLpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "";
    }

    private static unsafe void DrawBare(FrameCapture c, Material material)
    {
        Raylib.ClearBackground(c.Background);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(c.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(c.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Same winding as the game renderer: its projection keeps the engine's clockwise fronts.
        Rlgl.SetCullFace(CullFaceFront);
        var draws = c.Draws;
        bool depthWrite = true;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.transparent == depthWrite)
            {
                depthWrite = !d.transparent;
                if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.color;
            Raylib.DrawMesh(d.mesh, material, Matrix4x4.Transpose(d.model));
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    private static double Median(double[] v)
    {
        if (v.Length == 0) return 0;
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }
}
