using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>
/// The runner: a low-poly courier in a yellow bobble beanie and a long coral scarf, built as a bone
/// hierarchy (each bone a GameObject with its own small mesh) and animated by <see cref="RunnerClips"/>.
/// Feet stand at local y = 0, the model faces +Z; every bone's pivot sits at its joint.
/// </summary>
public static class RunnerModel
{
    public const string PrefabPath = "Characters/Runner";
    public const string RootName = "RunnerModel";

    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] BoneNames =
    {
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };

    /// <summary>Suffix of the child that carries a bone's mesh (kept apart so the bone's pivot stays clean).</summary>
    public const string GeoSuffix = ".Geo";

    // Joint layout, metres from the parent joint. Long legs and a slightly large head read as young and quick.
    public const float HipsHeight = 0.95f;
    private static readonly Vector3 SpineAt = new(0, 0.07f, 0);
    private static readonly Vector3 ChestAt = new(0, 0.15f, 0);
    private static readonly Vector3 HeadAt = new(0, 0.31f, 0.01f);
    private static readonly Vector3 ShoulderAt = new(0.205f, 0.215f, 0);
    private const float UpperArmLength = 0.26f, LowerArmLength = 0.23f;
    private const float HipJointX = 0.095f, HipJointY = -0.06f;
    private const float ThighLength = 0.40f, ShinLength = 0.40f;

    // Palette: warm accents (beanie, scarf, shoes) pop on green and brown; the light jacket and white
    // socks keep the figure readable in a dark mine.
    public static readonly Color Skin = Color.Hex("#f6c7a1");
    public static readonly Color Blush = Color.Hex("#f29a8e");
    public static readonly Color Hair = Color.Hex("#8b4722");
    public static readonly Color Eyes = Color.Hex("#2b2238");
    public static readonly Color Beanie = Color.Hex("#ffcd2e");
    public static readonly Color BeanieBand = Color.Hex("#f59a1b");
    public static readonly Color Bobble = Color.Hex("#ff5a4e");
    public static readonly Color Scarf = Color.Hex("#ff4458");
    public static readonly Color ScarfStripe = Color.Hex("#ffd23f");
    public static readonly Color Jacket = Color.Hex("#2f95f0");
    public static readonly Color Trim = Color.Hex("#ffffff");
    public static readonly Color Shorts = Color.Hex("#6a45c9");
    public static readonly Color Sock = Color.Hex("#f4f4f4");
    public static readonly Color Shoe = Color.Hex("#ff7a1a");
    public static readonly Color Sole = Color.Hex("#fff4e0");

    /// <summary>Builds the runner below <paramref name="parent"/>, with its animation and every clip.</summary>
    public static GameObject Build(Transform parent) => Build(parent.gameObject.scene, parent);

    /// <summary>Builds the runner as a root object of <paramref name="scene"/> (or below <paramref name="parent"/>).</summary>
    public static GameObject Build(Scene scene, Transform? parent = null)
    {
        var root = new GameObject(RootName, scene);
        if (parent != null) root.transform.SetParent(parent, false);
        var mat = new Material("runner", Color.White);

        var hips = Bone(root.transform, Hips, new Vector3(0, HipsHeight, 0), PelvisMesh(), mat);
        var spine = Bone(hips, Spine, SpineAt, BellyMesh(), mat);
        var chest = Bone(spine, Chest, ChestAt, ChestMesh(), mat);
        Bone(chest, Head, HeadAt, HeadMesh(), mat);
        foreach (var side in Sides)
        {
            float s = side == 'R' ? 1f : -1f;
            var upperArm = Bone(chest, "UpperArm." + side, new Vector3(ShoulderAt.X * s, ShoulderAt.Y, ShoulderAt.Z), UpperArmMesh(), mat);
            var lowerArm = Bone(upperArm, "LowerArm." + side, new Vector3(0, -UpperArmLength, 0), LowerArmMesh(), mat);
            Bone(lowerArm, "Hand." + side, new Vector3(0, -LowerArmLength, 0), HandMesh(), mat);
            var upperLeg = Bone(hips, "UpperLeg." + side, new Vector3(HipJointX * s, HipJointY, 0), ThighMesh(), mat);
            var lowerLeg = Bone(upperLeg, "LowerLeg." + side, new Vector3(0, -ThighLength, 0), ShinMesh(), mat);
            Bone(lowerLeg, "Foot." + side, new Vector3(0, -ShinLength, 0), FootMesh(), mat);
        }

        var anim = root.AddComponent<Animation>();
        RunnerClips.AddAll(anim);
        anim.BindBones();
        return root;
    }

    /// <summary>Registers the runner's template under <see cref="PrefabPath"/>.</summary>
    public static void Register()
    {
        if (Resources.Load(PrefabPath) is Prefab) return;
        Resources.Register(PrefabPath, new Prefab(RootName, scene => Build(scene)));
    }

    private static readonly char[] Sides = { 'L', 'R' };

    private static Transform Bone(Transform parent, string name, Vector3 at, Mesh mesh, Material mat)
    {
        var bone = new GameObject(name, parent);
        bone.transform.localPosition = at;
        var geo = new GameObject(name + GeoSuffix, bone.transform);
        var mr = geo.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = mat;
        return bone.transform;
    }

    // ---- meshes, each in its bone's space (pivot at the joint, limbs hang along -Y) -------------

    private static Mesh PelvisMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, -0.025f, 0), new Vector2(0.31f, 0.20f), new Vector2(0.30f, 0.19f), 0.15f, Shorts);
        // A white waistband marks where the jacket ends, so the twist of the hips reads.
        b.AddBox(new Vector3(0, 0.055f, 0), new Vector3(0.305f, 0.035f, 0.195f), Trim);
        return b.ToMesh("runner-pelvis");
    }

    private static Mesh BellyMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, 0.075f, 0), new Vector2(0.30f, 0.19f), new Vector2(0.33f, 0.205f), 0.17f, Jacket);
        return b.ToMesh("runner-belly");
    }

    private static Mesh ChestMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, 0.12f, 0), new Vector2(0.33f, 0.205f), new Vector2(0.41f, 0.22f), 0.24f, Jacket);
        // Zip and a chest band: light lines that show which way the torso faces.
        b.AddBox(new Vector3(0, 0.11f, 0.106f), new Vector3(0.035f, 0.22f, 0.02f), Trim);
        b.AddBox(new Vector3(0, 0.205f, 0), new Vector3(0.415f, 0.03f, 0.228f), Trim);
        // Scarf: a thick roll around the neck (its tails hang from the head, which stays upright in a slide).
        Taper(b, new Vector3(0, 0.275f, 0.005f), new Vector2(0.27f, 0.23f), new Vector2(0.21f, 0.19f), 0.09f, Scarf);
        return b.ToMesh("runner-chest");
    }

    private static void Tail(MeshBuilder b, Vector3 knot, float backAngle, float sideAngle, float length, float width)
    {
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(backAngle, 0, sideAngle))) * Matrix4x4.CreateTranslation(knot));
        Taper(b, new Vector3(0, -length * 0.5f, 0), new Vector2(width * 0.85f, 0.03f), new Vector2(width, 0.035f), length, Scarf);
        // A pale stripe near the end so the tail reads as cloth, not a stick.
        b.AddBox(new Vector3(0, -length * 0.78f, 0), new Vector3(width * 0.93f, 0.045f, 0.04f), ScarfStripe);
        b.Pop();
    }

    private static Mesh HeadMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.045f, -0.005f), new Vector3(0.09f, 0.08f, 0.09f), Skin); // neck, under the scarf
        // The scarf's two long tails, blowing out behind: they read from the chase camera.
        Tail(b, new Vector3(0.045f, -0.035f, -0.095f), 74f, 18f, 0.36f, 0.095f);
        Tail(b, new Vector3(-0.035f, -0.045f, -0.1f), 62f, 4f, 0.28f, 0.085f);
        // The head is drawn a little big and wide for a younger, friendlier look that reads from far off.
        b.Push(Matrix4x4.CreateScale(1.14f, 1.05f, 1.1f));
        const float faceZ = 0.127f;
        Taper(b, new Vector3(0, 0.07f, 0.01f), new Vector2(0.22f, 0.21f), new Vector2(0.255f, 0.245f), 0.22f, Skin);
        // Face: big eyes, brows, a button nose and cheeks; enough to read the head's facing.
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(0.055f * s, 0.075f, faceZ), new Vector3(0.038f, 0.058f, 0.02f), Eyes);
            b.AddBox(new Vector3(0.06f * s, 0.122f, faceZ), new Vector3(0.05f, 0.014f, 0.02f), Hair);
            b.AddBox(new Vector3(0.085f * s, 0.032f, faceZ - 0.005f), new Vector3(0.04f, 0.022f, 0.02f), Blush);
            b.AddBox(new Vector3(0.126f * s, 0.065f, 0.0f), new Vector3(0.03f, 0.06f, 0.05f), Skin); // ears
        }
        b.AddBox(new Vector3(0, 0.042f, faceZ + 0.01f), new Vector3(0.032f, 0.035f, 0.03f), Skin);
        // Chestnut hair: a block behind and a fringe of tufts poking out under the beanie.
        b.AddBox(new Vector3(0, 0.09f, -0.09f), new Vector3(0.265f, 0.16f, 0.09f), Hair);
        for (int i = 0; i < 3; i++)
        {
            float x = -0.07f + 0.07f * i;
            b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-25f, 0, -14f + 14f * i))) * Matrix4x4.CreateTranslation(new Vector3(x, 0.148f, 0.115f)));
            Taper(b, new Vector3(0, -0.02f, 0), new Vector2(0.015f, 0.02f), new Vector2(0.06f, 0.04f), 0.06f, Hair);
            b.Pop();
        }
        // Bobble beanie: folded band, crown, and the bobble on top.
        b.AddBox(new Vector3(0, 0.167f, 0.005f), new Vector3(0.285f, 0.05f, 0.275f), BeanieBand);
        Taper(b, new Vector3(0, 0.222f, 0.0f), new Vector2(0.27f, 0.26f), new Vector2(0.19f, 0.18f), 0.08f, Beanie);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(35f, 45f, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.268f, -0.02f)));
        b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), Bobble);
        b.Pop();
        b.Pop();
        return b.ToMesh("runner-head");
    }

    private static Mesh UpperArmMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, -0.11f, 0), new Vector2(0.095f, 0.095f), new Vector2(0.12f, 0.12f), 0.27f, Jacket);
        return b.ToMesh("runner-upper-arm");
    }

    private static Mesh LowerArmMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, -0.08f, 0), new Vector2(0.085f, 0.085f), new Vector2(0.095f, 0.095f), 0.17f, Jacket);
        b.AddBox(new Vector3(0, -0.165f, 0), new Vector3(0.095f, 0.04f, 0.095f), Trim);
        b.AddBox(new Vector3(0, -0.205f, 0), new Vector3(0.065f, 0.05f, 0.065f), Skin);
        return b.ToMesh("runner-lower-arm");
    }

    private static Mesh HandMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.045f, 0.005f), new Vector3(0.075f, 0.095f, 0.085f), Skin);
        return b.ToMesh("runner-hand");
    }

    private static Mesh ThighMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, -0.11f, 0), new Vector2(0.15f, 0.15f), new Vector2(0.175f, 0.17f), 0.29f, Shorts);
        Taper(b, new Vector3(0, -0.32f, 0), new Vector2(0.1f, 0.105f), new Vector2(0.115f, 0.12f), 0.17f, Skin);
        return b.ToMesh("runner-thigh");
    }

    private static Mesh ShinMesh()
    {
        var b = new MeshBuilder();
        Taper(b, new Vector3(0, -0.12f, 0), new Vector2(0.085f, 0.09f), new Vector2(0.11f, 0.115f), 0.25f, Skin);
        Taper(b, new Vector3(0, -0.31f, 0), new Vector2(0.085f, 0.09f), new Vector2(0.095f, 0.1f), 0.15f, Sock);
        return b.ToMesh("runner-shin");
    }

    private static Mesh FootMesh()
    {
        var b = new MeshBuilder();
        // The sole sits on the ground at rest: the ankle is this high above it.
        const float soleY = -(HipsHeight + HipJointY - ThighLength - ShinLength);
        b.AddBox(new Vector3(0, soleY + 0.02f, 0.05f), new Vector3(0.125f, 0.04f, 0.25f), Sole);
        Taper(b, new Vector3(0, soleY + 0.085f, 0.035f), new Vector2(0.12f, 0.22f), new Vector2(0.105f, 0.13f), 0.09f, Shoe, new Vector2(0, -0.03f));
        b.AddBox(new Vector3(0, soleY + 0.12f, 0.055f), new Vector3(0.05f, 0.025f, 0.09f), Trim); // laces
        return b.ToMesh("runner-foot");
    }

    /// <summary>
    /// A box whose top and bottom are different rectangles (a frustum), centred on <paramref name="center"/>;
    /// <paramref name="topShift"/> slides the top in X and Z. Its six faces are planar and face outward.
    /// </summary>
    public static MeshBuilder Taper(MeshBuilder b, Vector3 center, Vector2 bottom, Vector2 top, float height, Color color, Vector2 topShift = default)
    {
        float h = height * 0.5f;
        Vector2 hb = bottom * 0.5f, ht = top * 0.5f;
        var b0 = center + new Vector3(-hb.X, -h, -hb.Y);
        var b1 = center + new Vector3(hb.X, -h, -hb.Y);
        var b2 = center + new Vector3(hb.X, -h, hb.Y);
        var b3 = center + new Vector3(-hb.X, -h, hb.Y);
        var s = new Vector3(topShift.X, 0, topShift.Y);
        var t0 = center + s + new Vector3(-ht.X, h, -ht.Y);
        var t1 = center + s + new Vector3(ht.X, h, -ht.Y);
        var t2 = center + s + new Vector3(ht.X, h, ht.Y);
        var t3 = center + s + new Vector3(-ht.X, h, ht.Y);
        // Corners go clockwise seen from outside each face.
        b.AddQuad(b2, t2, t3, b3, color); // +Z
        b.AddQuad(b0, t0, t1, b1, color); // -Z
        b.AddQuad(b1, t1, t2, b2, color); // +X
        b.AddQuad(b3, t3, t0, b0, color); // -X
        b.AddQuad(t0, t3, t2, t1, color); // top
        b.AddQuad(b1, b2, b3, b0, color); // bottom
        return b;
    }
}
