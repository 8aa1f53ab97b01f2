using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content.Track;

/// <summary>
/// A monkey sitting off the track, watching: brown and cream, no wings, arms hanging at its sides, so it
/// never reads as the orange flier that swoops down the lane. Two renderers, the body and the tail; its
/// loop is a slow breath with a look to either side and a swish of the tail.
/// </summary>
internal static class PropMonkeyArt
{
    private static readonly Color Fur = Color.Hex("#7b4a2c");
    private static readonly Color FurDark = Color.Hex("#53301b");
    private static readonly Color Cream = Color.Hex("#f1d9b0");
    private static readonly Color Eye = Color.Hex("#1d1a24");

    private const string Body = "sitter", Tail = "sitter_tail";
    /// <summary>The whole monkey is drawn this much larger than life, so it reads from the path.</summary>
    public const float Scale = 1.4f;
    public const float LoopLength = 3.2f;

    private static Mesh? body, tail;
    private static AnimationClip? loop;

    /// <summary>
    /// A sitting monkey at <paramref name="seat"/> (its seat, in the piece's frame), turned to face
    /// <paramref name="yaw"/> degrees from the piece's forward.
    /// </summary>
    public static void Add(PieceArt a, Vector3 seat, float yaw) => a.Attachments.Add((root, art) => Build(root, art, seat, yaw));

    /// <summary>A fence post on the verge at (<paramref name="x"/>, <paramref name="z"/>) with a monkey on it, facing across the path.</summary>
    public static PieceArt OnPost(PieceArt a, float x, float z)
    {
        const float top = 0.3f;
        TrackArtKit.Post(a, Frame.Origin, x, z, PieceArt.GroundY, top, 0.5f, a.Pal.Bark, TrackArtKit.FenceWhite);
        Add(a, new Vector3(x, top, z), x > 0f ? -90f : 90f);
        return a;
    }

    private static void Build(GameObject root, PieceArt art, Vector3 seat, float yaw)
    {
        LazyInitializer.EnsureInitialized(ref body, () => BodyMesh());
        LazyInitializer.EnsureInitialized(ref tail, () => TailMesh());
        LazyInitializer.EnsureInitialized(ref loop, () => Loop());
        var f = art.Flip(new Frame(seat, yaw));
        var go = new GameObject("prop_monkey", root.Transform);
        go.Transform.localPosition = f.Position;
        go.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f));
        go.Transform.localScale = new Vector3(Scale);
        var b = new GameObject(Body, go.Transform).AddComponent<MeshRenderer>();
        b.Mesh = body;
        b.Material = art.Pal.Material;
        var t = new GameObject(Tail, b.transform).AddComponent<MeshRenderer>();
        t.Mesh = tail;
        t.Material = art.Pal.Material;
        t.transform.localPosition = new Vector3(0f, 0.12f, -0.24f);
        var anim = go.AddComponent<Animation>();
        anim.AddClip(loop);
        anim.BindBones();
        var prop = go.AddComponent<KestanRun.Enemies.PropMonkey>();
        prop.Anim = anim;
    }

    // Facing +Z, sitting on y = 0: the legs hang over the front edge of what it sits on.
    private static Mesh BodyMesh() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.46f, 0.22f, 0.42f), Fur, Fur, FurDark)            // seat
        .AddBox(new Vector3(0, 0.44f, -0.02f), new Vector3(0.42f, 0.48f, 0.34f), Fur, Fur, FurDark)      // chest
        .AddBox(new Vector3(0, 0.4f, 0.155f), new Vector3(0.26f, 0.32f, 0.04f), Cream)                  // belly
        .AddBox(new Vector3(0, 0.86f, 0.02f), new Vector3(0.38f, 0.34f, 0.34f), Fur, Fur, FurDark)       // head
        .AddBox(new Vector3(0, 0.82f, 0.2f), new Vector3(0.26f, 0.2f, 0.05f), Cream)                    // face
        .AddBox(new Vector3(0, 0.77f, 0.235f), new Vector3(0.14f, 0.09f, 0.05f), Cream)                 // muzzle
        .AddBox(new Vector3(-0.07f, 0.88f, 0.23f), new Vector3(0.06f, 0.06f, 0.02f), Eye)
        .AddBox(new Vector3(0.07f, 0.88f, 0.23f), new Vector3(0.06f, 0.06f, 0.02f), Eye)
        .AddBox(new Vector3(-0.23f, 0.9f, 0f), new Vector3(0.08f, 0.14f, 0.1f), Cream)                  // ears
        .AddBox(new Vector3(0.23f, 0.9f, 0f), new Vector3(0.08f, 0.14f, 0.1f), Cream)
        .AddBox(new Vector3(-0.27f, 0.36f, 0.02f), new Vector3(0.1f, 0.46f, 0.11f), FurDark)            // arms down at its sides
        .AddBox(new Vector3(0.27f, 0.36f, 0.02f), new Vector3(0.1f, 0.46f, 0.11f), FurDark)
        .AddBox(new Vector3(-0.12f, 0.08f, 0.3f), new Vector3(0.13f, 0.13f, 0.3f), FurDark)             // thighs over the edge
        .AddBox(new Vector3(0.12f, 0.08f, 0.3f), new Vector3(0.13f, 0.13f, 0.3f), FurDark)
        .AddBox(new Vector3(-0.12f, -0.14f, 0.42f), new Vector3(0.12f, 0.32f, 0.12f), FurDark)          // shins hanging
        .AddBox(new Vector3(0.12f, -0.14f, 0.42f), new Vector3(0.12f, 0.32f, 0.12f), FurDark)
        .ToMesh("prop_monkey_body");

    // A curl up behind it: out along -Z, then up.
    private static Mesh TailMesh() => new MeshBuilder()
        .AddBox(new Vector3(0, 0, -0.2f), new Vector3(0.07f, 0.07f, 0.4f), FurDark)
        .AddBox(new Vector3(0, 0.18f, -0.4f), new Vector3(0.07f, 0.36f, 0.07f), FurDark)
        .ToMesh("prop_monkey_tail");

    private static AnimationClip Loop()
    {
        static Dictionary<string, BonePose> Pose(float rise, float look, float nod, float swish) => new(StringComparer.Ordinal)
        {
            [Body] = new BonePose(new Vector3(0f, rise, 0f), MathUtil.FromEuler(new Vector3(nod, look, 0f))),
            [Tail] = new BonePose(Vector3.Zero, MathUtil.FromEuler(new Vector3(0f, swish, swish * 0.3f))),
        };
        const float L = LoopLength;
        return new AnimationClip(KestanRun.Enemies.PropMonkey.DefaultClip, L, WrapMode.Loop)
            .Key(0f, Pose(0f, 0f, 0f, -25f))
            .Key(L * 0.25f, Pose(0.025f, 18f, -4f, 25f))
            .Key(L * 0.5f, Pose(0f, 0f, 3f, -25f))
            .Key(L * 0.75f, Pose(0.025f, -18f, -4f, 25f))
            .Key(L, Pose(0f, 0f, 0f, -25f));
    }
}
