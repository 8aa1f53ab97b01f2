using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content;

/// <summary>
/// The single pickups, built in code. Each floats above the path and turns slowly over a dark shadow
/// disc on the ground, and each has a shape of its own so it reads at speed before its colour does:
/// a green cut gem, a large gold coin with a white star, a red horseshoe magnet with silver tips,
/// two orange upward chevrons for the boost, a lilac cloud for the poof, a magenta star for the score
/// bonus, a teal funnel for the chance token and a blue hexagon for the shield.
/// </summary>
public static class PickupArt
{
    private static readonly Color Emerald = Color.Hex("#21d47a");
    private static readonly Color EmeraldLight = Color.Hex("#9dffc9");
    private static readonly Color EmeraldDark = Color.Hex("#0b7a44");
    private static readonly Color Gold = Color.Hex("#ffc62e");
    private static readonly Color GoldRim = Color.Hex("#d9901a");
    private static readonly Color White = Color.Hex("#fffdf2");
    private static readonly Color MagnetRed = Color.Hex("#e3262f");
    private static readonly Color Silver = Color.Hex("#e6ecf2");
    private static readonly Color Orange = Color.Hex("#ff8a1f");
    private static readonly Color Yellow = Color.Hex("#ffe14a");
    private static readonly Color Lilac = Color.Hex("#c9a2ff");
    private static readonly Color LilacLight = Color.Hex("#efe2ff");
    private static readonly Color Magenta = Color.Hex("#ff2fa8");
    private static readonly Color Pink = Color.Hex("#ffc2e6");
    private static readonly Color Teal = Color.Hex("#1fc7c1");
    private static readonly Color TealLight = Color.Hex("#c4fffb");
    private static readonly Color ShieldBlue = Color.Hex("#2f6bff");
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.4f);

    /// <summary>The kinds drawn here (the coins have their own art).</summary>
    public static readonly BonusItemType[] Kinds =
    {
        BonusItemType.Vacuum, BonusItemType.Boost, BonusItemType.Gem, BonusItemType.MegaCoin,
        BonusItemType.Poof, BonusItemType.Shield, BonusItemType.ScoreBonus, BonusItemType.TornadoToken,
    };

    /// <summary>Degrees per second of a pickup's slow turn: enough to flash its flat shapes at the camera.</summary>
    public const float SpinSpeed = 120f;

    // Built once per kind; scenes on other threads may ask at the same time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<BonusItemType, Mesh> meshes = new();
    private static Mesh? shadowMesh;
    private static Material? material, shadowMaterial;
    private static Material Material => LazyInitializer.EnsureInitialized(ref material, () => new Material("pickups", Color.White));
    private static Material ShadowMaterial => LazyInitializer.EnsureInitialized(ref shadowMaterial, () => new Material("pickup-shadow", Color.White) { Transparent = true, RenderQueue = 3000 });

    /// <summary>Registers a template for each pickup kind in its slot; again changes nothing.</summary>
    public static void Register()
    {
        foreach (var kind in Kinds)
        {
            var path = BonusItem.TemplatePath(kind);
            if (Resources.Load(path) is Prefab) continue;
            var k = kind;
            Resources.Register(path, new Prefab("pickup_" + k, scene => Build(scene, k)));
        }
    }

    public static Mesh MeshOf(BonusItemType kind)
    {
        if (meshes.TryGetValue(kind, out var m)) return m;
        var b = new MeshBuilder();
        switch (kind)
        {
            case BonusItemType.Gem: BuildGem(b); break;
            case BonusItemType.MegaCoin: BuildMegaCoin(b); break;
            case BonusItemType.Vacuum: BuildMagnet(b); break;
            case BonusItemType.Boost: BuildChevrons(b); break;
            case BonusItemType.Poof: BuildCloud(b); break;
            case BonusItemType.ScoreBonus: BuildScoreStar(b); break;
            case BonusItemType.TornadoToken: BuildFunnel(b); break;
            case BonusItemType.Shield: BuildShield(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "no pickup art");
        }
        return meshes.GetOrAdd(kind, b.ToMesh("pickup_" + kind));
    }

    private static Mesh ShadowMesh => LazyInitializer.EnsureInitialized(ref shadowMesh, () => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0.02f, 12, Shadow).ToMesh("pickup_shadow"));

    /// <summary>The dark disc an item casts on the path, hidden until the item is placed.</summary>
    internal static Transform AddShadow(Transform item)
    {
        var shadow = new GameObject("shadow", item);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = ShadowMesh;
        sr.Material = ShadowMaterial;
        shadow.SetActive(false);
        return shadow.Transform;
    }

    private static GameObject Build(Scene scene, BonusItemType kind)
    {
        var go = new GameObject("pickup_" + kind, scene);
        var art = new GameObject("art", go.Transform);
        var mr = art.AddComponent<MeshRenderer>();
        mr.Mesh = MeshOf(kind);
        mr.Material = Material;
        var shadow = new GameObject("shadow", go.Transform);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = ShadowMesh;
        sr.Material = ShadowMaterial;
        shadow.SetActive(false);
        var item = go.AddComponent<BonusItem>();
        item.BonusType = kind;
        item.Shadow = shadow.Transform;
        item.Spinner = art.Transform;
        item.SpinnerDegreesPerSecond = SpinSpeed;
        return go;
    }

    // ---- shapes (each about a unit across, centred on the item's origin) ----------------------------------

    /// <summary>A cut gem: a short crown over a deep point, with a light table on top.</summary>
    private static void BuildGem(MeshBuilder b)
    {
        b.AddCylinder(new Vector3(0, -0.2f, 0), 0f, 0.36f, 0.4f, 6, EmeraldDark, null);
        b.AddCylinder(new Vector3(0, 0.08f, 0), 0.36f, 0.22f, 0.16f, 6, Emerald, EmeraldLight);
    }

    /// <summary>A coin twice a triple coin's size, with a white star standing out of both faces.</summary>
    private static void BuildMegaCoin(MeshBuilder b)
    {
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        b.AddCylinder(Vector3.Zero, 0.55f, 0.55f, 0.12f, 16, GoldRim, Gold);
        b.AddCylinder(Vector3.Zero, 0.44f, 0.44f, 0.16f, 16, Gold, Gold);
        b.Pop();
        AddStar(b, Vector3.Zero, 0.34f, 0.15f, 0.26f, White);
    }

    /// <summary>A horseshoe magnet, open end up: red arms and bend, silver pole tips.</summary>
    private static void BuildMagnet(MeshBuilder b)
    {
        const float arm = 0.2f, depth = 0.22f, gap = 0.26f, height = 0.62f;
        float x = gap * 0.5f + arm * 0.5f;
        b.AddBox(new Vector3(-x, 0.02f, 0), new Vector3(arm, height - 0.2f, depth), MagnetRed);
        b.AddBox(new Vector3(x, 0.02f, 0), new Vector3(arm, height - 0.2f, depth), MagnetRed);
        b.AddBox(new Vector3(0, -height * 0.5f + 0.1f, 0), new Vector3(gap + 2 * arm, 0.2f, depth), MagnetRed);
        b.AddBox(new Vector3(-x, height * 0.5f - 0.02f, 0), new Vector3(arm, 0.16f, depth), Silver);
        b.AddBox(new Vector3(x, height * 0.5f - 0.02f, 0), new Vector3(arm, 0.16f, depth), Silver);
    }

    /// <summary>Two chevrons pointing up, one above the other: go faster.</summary>
    private static void BuildChevrons(MeshBuilder b)
    {
        for (int i = 0; i < 2; i++)
        {
            float y = -0.2f + i * 0.34f;
            var c = i == 0 ? Orange : Yellow;
            for (int s = -1; s <= 1; s += 2)
            {
                b.Push(Matrix4x4.CreateRotationZ(s * MathF.PI / 4f) * Matrix4x4.CreateTranslation(-s * 0.17f, y, 0));
                b.AddBox(Vector3.Zero, new Vector3(0.5f, 0.14f, 0.18f), c);
                b.Pop();
            }
        }
    }

    /// <summary>A round cloud of four puffs.</summary>
    private static void BuildCloud(MeshBuilder b)
    {
        AddBall(b, new Vector3(0, 0.05f, 0), 0.3f, Lilac, LilacLight);
        AddBall(b, new Vector3(-0.3f, -0.08f, 0), 0.22f, Lilac, LilacLight);
        AddBall(b, new Vector3(0.3f, -0.08f, 0), 0.22f, Lilac, LilacLight);
        AddBall(b, new Vector3(0, -0.14f, 0.14f), 0.2f, Lilac, LilacLight);
        AddBall(b, new Vector3(0, -0.14f, -0.14f), 0.2f, Lilac, LilacLight);
    }

    /// <summary>A big five-pointed star with a pale heart.</summary>
    private static void BuildScoreStar(MeshBuilder b)
    {
        AddStar(b, Vector3.Zero, 0.52f, 0.22f, 0.14f, Magenta);
        AddStar(b, Vector3.Zero, 0.24f, 0.1f, 0.2f, Pink);
    }

    /// <summary>A funnel that widens upward in bands, light and dark in turn.</summary>
    private static void BuildFunnel(MeshBuilder b)
    {
        const int bands = 5;
        for (int i = 0; i < bands; i++)
        {
            float y0 = -0.4f + i * 0.17f;
            float r0 = 0.06f + i * 0.08f, r1 = 0.06f + (i + 1) * 0.08f;
            // Each band shifts a little sideways, so the funnel seems to twist.
            float sway = MathF.Sin(i * 1.3f) * 0.04f;
            b.AddCylinder(new Vector3(sway, y0 + 0.085f, 0), r0, r1, 0.15f, 10, i % 2 == 0 ? Teal : TealLight, i == bands - 1 ? TealLight : null);
        }
    }

    /// <summary>A hexagonal plate with a gold rim and boss, face on.</summary>
    private static void BuildShield(MeshBuilder b)
    {
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        b.AddCylinder(Vector3.Zero, 0.46f, 0.46f, 0.1f, 6, GoldRim, Gold);
        b.AddCylinder(Vector3.Zero, 0.38f, 0.38f, 0.14f, 6, ShieldBlue, ShieldBlue);
        b.AddCylinder(Vector3.Zero, 0.12f, 0.12f, 0.2f, 8, Gold, Gold);
        b.Pop();
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    /// <summary>A ball of stacked bands, lighter on top.</summary>
    private static void AddBall(MeshBuilder b, Vector3 center, float r, Color color, Color top)
    {
        const int rings = 5, sides = 10;
        for (int i = 0; i < rings; i++)
        {
            float a0 = MathF.PI * i / rings - MathF.PI / 2f, a1 = MathF.PI * (i + 1) / rings - MathF.PI / 2f;
            float y0 = MathF.Sin(a0) * r, y1 = MathF.Sin(a1) * r;
            float r0 = MathF.Cos(a0) * r, r1 = MathF.Cos(a1) * r;
            if (i == 0) r0 = 0f;
            if (i == rings - 1) r1 = 0f;
            b.AddCylinder(center + new Vector3(0, (y0 + y1) * 0.5f, 0), r0, r1, y1 - y0, sides, i >= rings - 2 ? top : color, null);
        }
    }

    /// <summary>A five-pointed star standing in the x-y plane, <paramref name="thickness"/> deep, seen from both sides.</summary>
    private static void AddStar(MeshBuilder b, Vector3 center, float outer, float inner, float thickness, Color color)
    {
        Span<Vector3> rim = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = center + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        var front = new Vector3(0, 0, thickness * 0.5f);
        var side = color * new Color(0.85f, 0.85f, 0.85f, 1f);
        for (int i = 0; i < 10; i++)
        {
            var p0 = rim[i];
            var p1 = rim[(i + 1) % 10];
            // Front (+z) and back (-z) faces, each wound to face out.
            b.AddTriangle(center + front, p0 + front, p1 + front, color);
            b.AddTriangle(center - front, p1 - front, p0 - front, color);
            b.AddQuad(p0 - front, p0 + front, p1 + front, p1 - front, side);
            b.AddQuad(p1 - front, p1 + front, p0 + front, p0 - front, side);
        }
    }
}
