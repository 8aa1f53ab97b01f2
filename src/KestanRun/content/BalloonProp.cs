using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content;

/// <summary>
/// The runner's balloon, built in code and hung under the character model so it sways and banks with it:
/// a square wicker basket round the runner's legs, a striped coral and cream envelope above, and two
/// propellers on swivel mounts either side that turn with the lean.
/// </summary>
public sealed class BalloonProp
{
    public static readonly Color Wicker = Color.Hex("#c98a45");
    public static readonly Color WickerDark = Color.Hex("#8f5a2a");
    public static readonly Color Rim = Color.Hex("#6b3f1d");
    public static readonly Color Coral = Color.Hex("#ff5f57");
    public static readonly Color CreamStripe = Color.Hex("#fff0c9");
    public static readonly Color Rope = Color.Hex("#3a2a20");
    public static readonly Color Metal = Color.Hex("#5d6470");
    public static readonly Color Blade = Color.Hex("#ffd23f");

    /// <summary>Basket floor under the feet and rim at about hip height, so the runner shows from the waist up.</summary>
    public const float BasketHalf = 0.62f, BasketTop = 0.95f, BasketBottom = -0.15f;
    // The envelope rides high on long ropes: from the chase camera it fills the top of the view, above the route ahead.
    public const float EnvelopeCentre = 6.7f, EnvelopeRadius = 1.25f;

    public GameObject Root { get; }
    /// <summary>The prop's own clips; none yet, so the runner's balloon clips play on the runner alone.</summary>
    public Animation? Anim { get; }
    public Transform MountL { get; }
    public Transform MountR { get; }
    public Transform PropellerL { get; }
    public Transform PropellerR { get; }
    /// <summary>
    /// What a hazard meets: one box round the basket with its swivelling propellers, one round the rigging
    /// and one round the envelope, each sized from the meshes it covers, so a hit is where the balloon is seen.
    /// They sit under the prop and bank with it.
    /// </summary>
    public IReadOnlyList<BoxCollider> Colliders => colliders;
    private readonly List<BoxCollider> colliders = new(3);
    private float spin;

    public const string BasketName = "basket", RiggingName = "rigging", EnvelopeName = "envelope";
    /// <summary>How far either mount swivels with the lean, degrees.</summary>
    public const float MountSwivel = 60f;

    private static Mesh? basketMesh, riggingMesh, envelopeMesh, mountMesh, bladeMesh;
    private static Material? material;

    private BalloonProp(GameObject root, Transform ml, Transform mr, Transform pl, Transform pr)
    {
        Root = root; MountL = ml; MountR = mr; PropellerL = pl; PropellerR = pr;
    }

    public static BalloonProp Build(Transform parent)
    {
        LazyInitializer.EnsureInitialized(ref material, () => new Material("balloon-prop", Color.White));
        LazyInitializer.EnsureInitialized(ref basketMesh, () => BasketMesh());
        LazyInitializer.EnsureInitialized(ref riggingMesh, () => RiggingMesh());
        LazyInitializer.EnsureInitialized(ref envelopeMesh, () => EnvelopeMesh());
        LazyInitializer.EnsureInitialized(ref mountMesh, () => MountMesh());
        LazyInitializer.EnsureInitialized(ref bladeMesh, () => BladeMesh());
        var root = new GameObject("BalloonProp", parent);
        Part(root.Transform, BasketName, basketMesh, Vector3.Zero);
        Part(root.Transform, RiggingName, riggingMesh, Vector3.Zero);
        Part(root.Transform, EnvelopeName, envelopeMesh, Vector3.Zero);
        var ml = Mount(root.Transform, "mount.L", -1f, out var pl);
        var mr = Mount(root.Transform, "mount.R", 1f, out var pr);
        var prop = new BalloonProp(root, ml, mr, pl, pr);
        var boxes = RestBoxes();
        prop.AddCollider(BasketName, boxes[0]);
        prop.AddCollider(RiggingName, boxes[1]);
        prop.AddCollider(EnvelopeName, boxes[2]);
        return prop;
    }

    private static Bounds[]? restBoxes;

    /// <summary>
    /// The colliders' boxes in the prop's frame, unbanked: the basket with both propellers wherever their
    /// mounts swivel, the rigging, the envelope; each from the meshes it covers.
    /// </summary>
    public static IReadOnlyList<Bounds> RestBoxes()
    {
        if (restBoxes != null) return restBoxes;
        LazyInitializer.EnsureInitialized(ref basketMesh, () => BasketMesh());
        LazyInitializer.EnsureInitialized(ref riggingMesh, () => RiggingMesh());
        LazyInitializer.EnsureInitialized(ref envelopeMesh, () => EnvelopeMesh());
        LazyInitializer.EnsureInitialized(ref mountMesh, () => MountMesh());
        LazyInitializer.EnsureInitialized(ref bladeMesh, () => BladeMesh());
        var basket = basketMesh.Bounds;
        var b = bladeMesh.Bounds;
        // A spinning blade sweeps a disc about its axis (forward): its reach in x and y is the blade's longest half.
        float reach = MathF.Max(MathF.Max(MathF.Abs(b.min.X), b.max.X), MathF.Max(MathF.Abs(b.min.Y), b.max.Y));
        var disc = new Bounds(new Vector3(-reach, -reach, b.min.Z), new Vector3(reach, reach, b.max.Z));
        foreach (float side in new[] { -1f, 1f })
            for (float a = -MountSwivel; a <= MountSwivel + 1e-3f; a += 5f)
            {
                var turn = Matrix4x4.CreateRotationY(a * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(MountAt(side));
                Encapsulate(ref basket, mountMesh.Bounds, turn);
                Encapsulate(ref basket, disc, Matrix4x4.CreateTranslation(PropellerAt(side)) * turn);
            }
        return restBoxes = new[] { basket, riggingMesh.Bounds, envelopeMesh.Bounds };
    }

    /// <summary>
    /// Half the width of what the balloon, upright, can meet between two heights above the track: the widest
    /// of its boxes that reach into that band (0 when none does).
    /// </summary>
    public static float BlockingHalfWidth(float yMin, float yMax)
    {
        if (restBoxes == null) RestBoxes();
        float w = 0f;
        for (int i = 0; i < restBoxes!.Length; i++)
        {
            var b = restBoxes[i];
            if (b.max.Y >= yMin && b.min.Y <= yMax) w = MathF.Max(w, MathF.Max(b.max.X, -b.min.X));
        }
        return w;
    }

    private static Vector3 MountAt(float side) => new(side * (BasketHalf + 0.1f), 0.55f, 0f);
    private static Vector3 PropellerAt(float side) => new(side * 0.35f, 0f, -0.32f);

    private static void Encapsulate(ref Bounds into, in Bounds box, Matrix4x4 m)
    {
        for (int k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) == 0 ? box.min.X : box.max.X, (k & 2) == 0 ? box.min.Y : box.max.Y, (k & 4) == 0 ? box.min.Z : box.max.Z);
            into.Encapsulate(Vector3.Transform(c, m));
        }
    }

    private void AddCollider(string name, Bounds b)
    {
        var go = new GameObject("col_" + name, Root.Transform);
        go.Transform.localPosition = b.center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = b.size;
        box.IsTrigger = true;
        box.isDynamic = true;
        colliders.Add(box);
    }

    /// <summary>
    /// Mounts swivel with the lean (up to 60° either way) and the propellers spin faster the harder
    /// the lean; no allocation, only transforms.
    /// </summary>
    public void Step(float dt, float lean, float leanInput)
    {
        float right = Math.Clamp(lean, 0f, 1f), left = Math.Clamp(-lean, 0f, 1f);
        MountR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (right * 2f * MountSwivel - MountSwivel) * MathUtil.Deg2Rad);
        MountL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (MountSwivel - left * 2f * MountSwivel) * MathUtil.Deg2Rad);
        spin = (spin + 15f * dt * (1f + MathF.Abs(leanInput))) % (2f * MathF.PI);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin);
        PropellerL.localRotation = q;
        PropellerR.localRotation = q;
    }

    private static Transform Mount(Transform parent, string name, float side, out Transform propeller)
    {
        var mount = new GameObject(name, parent);
        mount.Transform.localPosition = MountAt(side);
        Part(mount.Transform, name + "_geo", mountMesh!, Vector3.Zero);
        var p = new GameObject(name + ".propeller", mount.Transform);
        p.Transform.localPosition = PropellerAt(side);
        Part(p.Transform, name + ".propeller_geo", bladeMesh!, Vector3.Zero);
        propeller = p.Transform;
        return mount.Transform;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static Mesh BasketMesh()
    {
        var b = new MeshBuilder();
        float h = BasketTop - BasketBottom, mid = (BasketTop + BasketBottom) * 0.5f;
        // Wicker: a square tub, slightly wider at the top, banded in two tones so it reads as woven.
        b.AddCylinder(new Vector3(0, mid, 0), BasketHalf * 1.3f, BasketHalf * 1.42f, h, 4, Wicker, WickerDark);
        for (int i = 0; i < 3; i++)
            b.AddCylinder(new Vector3(0, BasketBottom + 0.22f + i * 0.3f, 0), BasketHalf * 1.36f + i * 0.02f, BasketHalf * 1.38f + i * 0.02f, 0.07f, 4, WickerDark, null);
        b.AddCylinder(new Vector3(0, BasketTop + 0.04f, 0), BasketHalf * 1.48f, BasketHalf * 1.48f, 0.1f, 4, Rim, Rim);
        return b.ToMesh("balloon-basket");
    }

    private static Mesh EnvelopeMesh()
    {
        var b = new MeshBuilder();
        // Stacked bands, coral and cream, narrowing to the mouth over the burner.
        var c = new Vector3(0, EnvelopeCentre, 0);
        float r = EnvelopeRadius;
        float[] ys = { -1.05f, -0.55f, -0.1f, 0.35f, 0.75f, 1.0f };
        float[] rs = { 0.3f, 0.82f, 0.98f, 0.96f, 0.72f, 0.3f };
        for (int k = 0; k + 1 < ys.Length; k++)
            b.AddCylinder(c + new Vector3(0, (ys[k] + ys[k + 1]) * 0.5f * r, 0), rs[k] * r, rs[k + 1] * r, (ys[k + 1] - ys[k]) * r, 10, k % 2 == 0 ? Coral : CreamStripe, null);
        b.AddCylinder(c + new Vector3(0, ys[^1] * r + 0.08f * r, 0), rs[^1] * r, 0f, 0.16f * r, 10, Coral, null);
        return b.ToMesh("balloon-envelope");
    }

    /// <summary>The envelope's mouth: where the ropes meet it, over the burner.</summary>
    public static float MouthHeight => EnvelopeCentre - 1.05f * EnvelopeRadius;

    private static Mesh RiggingMesh()
    {
        var b = new MeshBuilder();
        // Burner under the mouth, and four ropes from the basket's corners to the mouth.
        float r = EnvelopeRadius, mouthY = MouthHeight;
        b.AddCylinder(new Vector3(0, mouthY - 0.15f, 0), 0.18f, 0.22f, 0.22f, 6, Metal, Metal);
        float cr = BasketHalf * 1.0f;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            var lo = new Vector3(sx * cr, BasketTop, sz * cr);
            var hi = new Vector3(sx * 0.3f * r, mouthY, sz * 0.3f * r);
            Strip(b, lo, hi, 0.035f);
        }
        return b.ToMesh("balloon-rigging");
    }

    // A thin two-sided strip, facing both ways across its own length.
    private static void Strip(MeshBuilder b, Vector3 lo, Vector3 hi, float w)
    {
        foreach (var across in new[] { new Vector3(w, 0, 0), new Vector3(0, 0, w) })
        {
            b.AddQuad(lo - across, hi - across, hi + across, lo + across, Rope);
            b.AddQuad(lo + across, hi + across, hi - across, lo - across, Rope);
        }
    }

    private static Mesh MountMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, -0.15f), new Vector3(0.12f, 0.12f, 0.42f), Metal);
        b.AddCylinder(new Vector3(0, 0, -0.32f), 0.14f, 0.14f, 0.26f, 6, Metal, Metal);
        return b.ToMesh("balloon-mount");
    }

    private static Mesh BladeMesh()
    {
        var b = new MeshBuilder();
        // Two blades across the spin axis (forward), bright so the spin shows.
        b.AddBox(Vector3.Zero, new Vector3(0.7f, 0.1f, 0.03f), Blade);
        b.AddBox(Vector3.Zero, new Vector3(0.1f, 0.7f, 0.03f), Blade);
        return b.ToMesh("balloon-propeller");
    }
}
