using System.Numerics;
using KestanRun.Engine;
using EngineColor = KestanRun.Engine.Color;
using EngineMesh = KestanRun.Engine.Mesh;

namespace KestanRun.Desktop;

/// <summary>
/// The sky as a coloured dome around the camera: rings of vertices by height carry the gradient, so the
/// rasteriser only interpolates colours instead of running a gradient shader over every sky pixel.
/// </summary>
internal static class SkyDome
{
    public const int Segments = 24;

    // Heights (the y of the view direction) of the rings; dense at the horizon, where the fog band and the
    // steep start of the gradient are. Below the lowest ring the sky is one colour (<see cref="BelowColor"/>),
    // which the frame is cleared to: the dome stops there, so the half of the screen under the horizon,
    // mostly ground, is not rasterised a second time.
    public static readonly float[] Rings =
        [-0.02f, 0f, 0.02f, 0.05f, 0.09f, 0.13f, 0.18f, 0.25f, 0.35f, 0.5f, 0.7f, 0.85f, 1f];

    public static int TriangleCount => (Rings.Length - 1) * Segments * 2;

    /// <summary>The sky's colour looking in a direction of height <paramref name="y"/> (-1 down, 1 straight up).</summary>
    public static EngineColor ColorAt(float y, EngineColor top, EngineColor horizon, EngineColor fog, bool fogOn)
    {
        float k = MathF.Pow(Math.Clamp(y, 0f, 1f), 0.55f);
        var c = Mix(horizon, top, k);
        // Fogged geometry fades into a band of fog colour at the horizon and below it.
        if (fogOn) c = Mix(c, fog, 1f - SmoothStep(-0.02f, 0.18f, y));
        return new EngineColor(c.r, c.g, c.b, 1f);
    }

    /// <summary>The sky's one colour below the dome's lowest ring: what the frame is cleared to under it.</summary>
    public static EngineColor BelowColor(EngineColor top, EngineColor horizon, EngineColor fog, bool fogOn) =>
        ColorAt(Rings[0], top, horizon, fog, fogOn);

    public static int VertexCount => Rings.Length * (Segments + 1);

    /// <summary>The dome's vertex colours as RGBA bytes, in its vertex order, for updating it in place.</summary>
    public static void FillColors(byte[] rgba, EngineColor top, EngineColor horizon, EngineColor fog, bool fogOn)
    {
        int cols = Segments + 1, at = 0;
        for (int r = 0; r < Rings.Length; r++)
        {
            var c = ColorAt(Rings[r], top, horizon, fog, fogOn);
            byte cr = Byte(c.r), cg = Byte(c.g), cb = Byte(c.b);
            for (int s = 0; s < cols; s++) { rgba[at++] = cr; rgba[at++] = cg; rgba[at++] = cb; rgba[at++] = 255; }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A unit dome, open below its lowest ring and closed at the top, coloured for these sky colours.</summary>
    public static EngineMesh Build(EngineColor top, EngineColor horizon, EngineColor fog, bool fogOn)
    {
        int rings = Rings.Length, cols = Segments + 1;
        var verts = new Vector3[rings * cols];
        var colors = new EngineColor[verts.Length];
        var normals = new Vector3[verts.Length];
        for (int r = 0; r < rings; r++)
        {
            float y = Rings[r], flat = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var c = ColorAt(y, top, horizon, fog, fogOn);
            for (int s = 0; s < cols; s++)
            {
                float a = s * MathF.Tau / Segments;
                int i = r * cols + s;
                verts[i] = new Vector3(MathF.Cos(a) * flat, y, MathF.Sin(a) * flat);
                colors[i] = c;
                normals[i] = -verts[i];
            }
        }
        var tris = new int[TriangleCount * 3];
        int t = 0;
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        return new EngineMesh("sky") { Vertices = verts, Colors = colors, Normals = normals, Triangles = tris };
    }

    private static EngineColor Mix(EngineColor a, EngineColor b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
