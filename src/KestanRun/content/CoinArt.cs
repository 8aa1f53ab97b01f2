using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content;

/// <summary>
/// The coins, built in code: an upright disc with a raised face, so that its spin flashes the face at
/// the camera. A single coin is plain gold; a double is larger with a red stone in the middle; a triple
/// larger still, with a blue stone and a bright rim. About 80 triangles each.
/// </summary>
public static class CoinArt
{
    private static readonly Color Gold = Color.Hex("#ffc62e");
    private static readonly Color GoldRim = Color.Hex("#d9901a");
    private static readonly Color GoldFace = Color.Hex("#ffe27a");
    private static readonly Color Ruby = Color.Hex("#e8283c");
    private static readonly Color Sapphire = Color.Hex("#2f7bff");
    private static readonly Color Bright = Color.Hex("#fff4c2");

    private sealed record Look(float Radius, Color Face, Color Rim, int Sides);

    private static readonly Dictionary<BonusItemType, Look> Looks = new()
    {
        [BonusItemType.Coin] = new Look(0.32f, GoldFace, GoldRim, 12),
        [BonusItemType.CoinDouble] = new Look(0.38f, Ruby, GoldRim, 12),
        [BonusItemType.CoinTriple] = new Look(0.44f, Sapphire, Bright, 12),
    };

    // Built once per kind; scenes on other threads may ask at the same time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<BonusItemType, Mesh> meshes = new();
    private static Material? material;
    private static Material Material => LazyInitializer.EnsureInitialized(ref material, () => new Material("coins", Color.White));

    /// <summary>Registers a template for each coin kind in the pickups' template slots; again changes nothing.</summary>
    public static void Register()
    {
        foreach (var kind in Looks.Keys)
        {
            var path = BonusItem.TemplatePath(kind);
            if (Resources.Load(path) is Prefab) continue;
            var k = kind;
            Resources.Register(path, new Prefab("coin_" + k, scene => Build(scene, k)));
        }
    }

    public static Mesh MeshOf(BonusItemType kind)
    {
        if (meshes.TryGetValue(kind, out var m)) return m;
        var look = Looks[kind];
        var b = new MeshBuilder();
        // The disc's axis lies along z: its faces look ahead and back along the track before the spin.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        float t = 0.09f, r = look.Radius;
        b.AddCylinder(Vector3.Zero, r, r, t, look.Sides, look.Rim, Gold);
        // Raised faces on both sides: a smaller boss that catches the light.
        b.AddCylinder(Vector3.Zero, r * 0.62f, r * 0.62f, t * 1.7f, 8, Gold, look.Face);
        b.Pop();
        return meshes.GetOrAdd(kind, b.ToMesh("coin_" + kind));
    }

    private static GameObject Build(Scene scene, BonusItemType kind)
    {
        var go = new GameObject("coin_" + kind, scene);
        var art = new GameObject("art", go.Transform);
        var mr = art.AddComponent<MeshRenderer>();
        mr.Mesh = MeshOf(kind);
        mr.Material = Material;
        var item = go.AddComponent<BonusItem>();
        item.BonusType = kind;
        item.Shadow = PickupArt.AddShadow(go.Transform);
        return go;
    }
}
