using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content;

/// <summary>
/// The powers' looks, built in code and hung under the runner: the flying companion that carries it
/// on a boost (a round teal bird with broad wings and dangling orange feet that hold the runner's
/// shoulders), the boost's streaks, the magnet's red and white rings, the shield's bubble, the poof's
/// lavender cloud, the slow-motion clock ring on the ground and the wand's spark.
/// </summary>
public static class PowerArt
{
    public static readonly Color Teal = Color.Hex("#1fb5a8");
    public static readonly Color TealDark = Color.Hex("#11786f");
    public static readonly Color Cream = Color.Hex("#fff1cf");
    public static readonly Color WingTip = Color.Hex("#a6f0e4");
    public static readonly Color Beak = Color.Hex("#ff9a1f");
    public static readonly Color EyeWhite = Color.Hex("#ffffff");
    public static readonly Color Pupil = Color.Hex("#1b1b2a");
    public static readonly Color Streak = new(1f, 0.93f, 0.55f, 0.55f);
    public static readonly Color MagnetRed = Color.Hex("#ff3046");
    public static readonly Color MagnetWhite = Color.Hex("#f4f4ff");
    public static readonly Color ShieldBlue = new(0.45f, 0.8f, 1f, 0.32f);
    public static readonly Color ShieldRim = new(0.75f, 0.95f, 1f, 0.8f);
    public static readonly Color PoofLavender = new(0.8f, 0.68f, 1f, 0.4f);
    public static readonly Color ClockGold = new(1f, 0.82f, 0.25f, 0.75f);
    public static readonly Color Spark = Color.Hex("#fff38a");

    /// <summary>Height of the companion's body above the runner's feet.</summary>
    public const float CompanionHeight = 2.25f;

    /// <summary>The parts the look component moves.</summary>
    public sealed class Parts
    {
        public required GameObject Companion { get; set; }
        public required GameObject WingL { get; set; }
        public required GameObject WingR { get; set; }
        public required GameObject Trail { get; set; }
        public required GameObject Magnet { get; set; }
        public required GameObject Shield { get; set; }
        public required GameObject Poof { get; set; }
        public required GameObject Clock { get; set; }
        public required GameObject Spark { get; set; }
        public required MeshRenderer[] TrailRenderers { get; set; }
    }

    /// <summary>Builds every part under the runner, all hidden.</summary>
    public static Parts Build(Transform runner)
    {
        var opaque = new Material("powers", Color.White);

        var companion = new GameObject("Companion", runner);
        companion.Transform.localPosition = new Vector3(0, CompanionHeight, -0.15f);
        Renderer(companion, BodyMesh(), opaque);
        var wingL = new GameObject("Wing.L", companion.Transform);
        wingL.Transform.localPosition = new Vector3(-0.28f, 0.08f, 0f);
        Renderer(wingL, WingMesh(-1f), opaque);
        var wingR = new GameObject("Wing.R", companion.Transform);
        wingR.Transform.localPosition = new Vector3(0.28f, 0.08f, 0f);
        Renderer(wingR, WingMesh(1f), opaque);

        var trail = new GameObject("BoostTrail", runner);
        var trailRenderers = new MeshRenderer[3];
        for (int i = 0; i < trailRenderers.Length; i++)
        {
            var streak = new GameObject("Streak" + i, trail.Transform);
            streak.Transform.localPosition = new Vector3((i - 1) * 0.35f, 0.55f + 0.4f * i, -0.4f);
            trailRenderers[i] = Renderer(streak, StreakMesh(0.12f + 0.04f * (i % 2), 3.6f + 0.5f * i), Transparent("streak", Streak));
        }

        var magnet = new GameObject("MagnetRings", runner);
        magnet.Transform.localPosition = new Vector3(0, 0.9f, 0);
        Renderer(magnet, MagnetMesh(), opaque);

        var shield = new GameObject("ShieldBubble", runner);
        shield.Transform.localPosition = new Vector3(0, 0.9f, 0);
        Renderer(shield, BubbleMesh(new Vector3(0.95f, 1.15f, 0.95f), ShieldBlue, ShieldRim), Transparent("shield", Color.White));

        var poof = new GameObject("PoofCloud", runner);
        poof.Transform.localPosition = new Vector3(0, 0.5f, 0);
        Renderer(poof, CloudMesh(), Transparent("poof", Color.White));

        var clock = new GameObject("ClockRing", runner);
        clock.Transform.localPosition = new Vector3(0, 0.05f, 0);
        Renderer(clock, ClockMesh(), Transparent("clock", Color.White));

        var spark = new GameObject("WandSpark", runner);
        Renderer(spark, SparkMesh(), opaque);

        foreach (var go in new[] { companion, trail, magnet, shield, poof, clock, spark }) go.SetActive(false);
        return new Parts
        {
            Companion = companion, WingL = wingL, WingR = wingR, Trail = trail, Magnet = magnet, Shield = shield,
            Poof = poof, Clock = clock, Spark = spark, TrailRenderers = trailRenderers,
        };
    }

    private static Material Transparent(string name, Color c) => new(name, c) { Transparent = true };

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return mr;
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>An ellipsoid of latitude bands; its faces look outward.</summary>
    public static void Ellipsoid(MeshBuilder b, Vector3 c, Vector3 r, Color color, int sides = 10, int bands = 6, Color? bottom = null)
    {
        for (int j = 0; j < bands; j++)
        {
            float p0 = MathF.PI * j / bands - MathF.PI / 2f, p1 = MathF.PI * (j + 1) / bands - MathF.PI / 2f;
            var col = bottom is Color low && j < bands / 2 ? low : color;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
                Vector3 P(float a, float p) => c + new Vector3(MathF.Sin(a) * MathF.Cos(p) * r.X, MathF.Sin(p) * r.Y, MathF.Cos(a) * MathF.Cos(p) * r.Z);
                var v00 = P(a0, p0); var v10 = P(a1, p0); var v01 = P(a0, p1); var v11 = P(a1, p1);
                // Same turn as the builder's cylinder sides, so the outside is the front.
                if (j > 0) b.AddTriangle(v10, v01, v00, col);
                if (j < bands - 1) b.AddTriangle(v10, v11, v01, col);
            }
        }
    }

    private static void TwoSidedQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color color)
    {
        b.AddQuad(a, bb, c, d, color);
        b.AddQuad(d, c, bb, a, color);
    }

    public static Mesh BodyMesh()
    {
        var b = new MeshBuilder();
        // A round body with a cream belly, a big head in front, eyes looking ahead, a short beak.
        Ellipsoid(b, Vector3.Zero, new Vector3(0.34f, 0.3f, 0.42f), Teal, 10, 6, Cream);
        Ellipsoid(b, new Vector3(0, 0.16f, 0.36f), new Vector3(0.24f, 0.22f, 0.22f), Teal, 10, 6);
        foreach (float s in new[] { -1f, 1f })
        {
            Ellipsoid(b, new Vector3(0.11f * s, 0.24f, 0.53f), new Vector3(0.075f, 0.085f, 0.05f), EyeWhite, 8, 4);
            Ellipsoid(b, new Vector3(0.115f * s, 0.245f, 0.575f), new Vector3(0.035f, 0.045f, 0.02f), Pupil, 6, 4);
            // Legs hang to the runner's shoulders; the feet are clenched orange balls.
            b.AddBox(new Vector3(0.16f * s, -0.5f, 0.12f), new Vector3(0.05f, 0.55f, 0.05f), Beak);
            Ellipsoid(b, new Vector3(0.17f * s, -0.8f, 0.14f), new Vector3(0.08f, 0.06f, 0.09f), Beak, 6, 4);
        }
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.1f, 0.64f));
        b.AddCylinder(Vector3.Zero, 0.07f, 0f, 0.16f, 5, Beak, Beak);
        b.Pop();
        // A forked tail, darker, pointing back.
        foreach (float s in new[] { -1f, 1f })
            b.AddWedge(new Vector3(0.09f * s, 0.02f, -0.5f), new Vector3(0.12f, 0.05f, 0.3f), TealDark, TealDark);
        // A crest of three feathers.
        for (int i = -1; i <= 1; i++)
            b.AddBox(new Vector3(0.05f * i, 0.42f, 0.3f - 0.04f * Math.Abs(i)), new Vector3(0.035f, 0.12f, 0.06f), Beak);
        return b.ToMesh("companion_body");
    }

    /// <summary>A broad wing reaching out along x (its root at the shoulder), light at the tips, seen from both sides.</summary>
    public static Mesh WingMesh(float side)
    {
        var b = new MeshBuilder();
        float s = side;
        var root0 = new Vector3(0, 0, 0.2f); var root1 = new Vector3(0, 0, -0.2f);
        var mid0 = new Vector3(0.55f * s, 0.05f, 0.22f); var mid1 = new Vector3(0.55f * s, 0.05f, -0.26f);
        var tip0 = new Vector3(1.0f * s, 0.1f, 0.1f); var tip1 = new Vector3(1.05f * s, 0.08f, -0.3f);
        TwoSidedQuad(b, root0, mid0, mid1, root1, Teal);
        TwoSidedQuad(b, mid0, tip0, tip1, mid1, WingTip);
        // Feather ends: three points along the back edge.
        for (int i = 0; i < 3; i++)
        {
            float x0 = (0.2f + 0.28f * i) * s, x1 = (0.45f + 0.28f * i) * s;
            var a = new Vector3(x0, 0.04f, -0.24f); var c = new Vector3(x1, 0.06f, -0.27f); var tip = new Vector3((x0 + x1) * 0.5f, 0.03f, -0.42f);
            b.AddTriangle(a, c, tip, TealDark);
            b.AddTriangle(tip, c, a, TealDark);
        }
        return b.ToMesh("companion_wing");
    }

    private static Mesh StreakMesh(float halfWidth, float length)
    {
        var b = new MeshBuilder();
        // A long ribbon standing on edge, narrowing behind: a streak of speed seen from the chase camera.
        var a = new Vector3(0, -halfWidth, 0); var c = new Vector3(0, halfWidth, 0);
        var d = new Vector3(0, halfWidth * 0.2f, -length); var e = new Vector3(0, -halfWidth * 0.2f, -length);
        TwoSidedQuad(b, a, c, d, e, Streak);
        var f = new Vector3(-halfWidth, 0, 0); var g = new Vector3(halfWidth, 0, 0);
        var h = new Vector3(halfWidth * 0.2f, 0, -length); var k = new Vector3(-halfWidth * 0.2f, 0, -length);
        TwoSidedQuad(b, f, g, h, k, Streak);
        return b.ToMesh("boost_streak");
    }

    private static void Band(MeshBuilder b, float radius, float halfHeight, int segments, Func<int, Color> color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            var up = new Vector3(0, halfHeight, 0);
            TwoSidedQuad(b, d0 - up, d1 - up, d1 + up, d0 + up, color(i));
        }
    }

    public static Mesh MagnetMesh()
    {
        var b = new MeshBuilder();
        // Two tilted bands of red and white segments, the colours of a horseshoe magnet.
        b.Push(Matrix4x4.CreateRotationZ(0.35f));
        Band(b, 0.85f, 0.06f, 16, i => i % 2 == 0 ? MagnetRed : MagnetWhite);
        b.Pop();
        b.Push(Matrix4x4.CreateRotationZ(-0.35f));
        Band(b, 0.95f, 0.05f, 16, i => i % 2 == 0 ? MagnetWhite : MagnetRed);
        b.Pop();
        return b.ToMesh("magnet_rings");
    }

    public static Mesh BubbleMesh(Vector3 radii, Color fill, Color rim)
    {
        var b = new MeshBuilder();
        Ellipsoid(b, Vector3.Zero, radii, fill, 12, 8);
        Band(b, radii.X * 1.02f, 0.04f, 20, _ => rim);
        return b.ToMesh("shield_bubble");
    }

    public static Mesh CloudMesh()
    {
        var b = new MeshBuilder();
        // Puffs round the runner's legs and hips: a soft cloud it runs through things in.
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            var c = new Vector3(MathF.Sin(a) * 0.6f, 0.15f * (i % 3), MathF.Cos(a) * 0.6f);
            Ellipsoid(b, c, new Vector3(0.32f, 0.26f, 0.32f), PoofLavender, 8, 4);
        }
        return b.ToMesh("poof_cloud");
    }

    public static Mesh ClockMesh()
    {
        var b = new MeshBuilder();
        // A flat gold ring on the ground with twelve ticks: the clock that slows the world.
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var o0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var o1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            TwoSidedQuad(b, o0 * 1.3f, o1 * 1.3f, o1 * 1.45f, o0 * 1.45f, ClockGold);
        }
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12;
            var o = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)); var t = new Vector3(o.Z, 0, -o.X) * 0.05f;
            TwoSidedQuad(b, o * 1.05f - t, o * 1.05f + t, o * 1.3f + t, o * 1.3f - t, ClockGold);
        }
        return b.ToMesh("clock_ring");
    }

    public static Mesh SparkMesh()
    {
        var b = new MeshBuilder();
        // A star of three crossed spikes: bright from every side.
        b.AddBox(Vector3.Zero, new Vector3(0.7f, 0.12f, 0.12f), Spark);
        b.AddBox(Vector3.Zero, new Vector3(0.12f, 0.7f, 0.12f), Spark);
        b.AddBox(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.7f), Spark);
        Ellipsoid(b, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), EyeWhite, 8, 4);
        return b.ToMesh("wand_spark");
    }
}
