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
    /// <summary>The child that carries a character's overall size, between the root and the hips (only when not 1).</summary>
    public const string BodyName = "Body";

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
    public static GameObject Build(Transform parent) => Build(parent.GameObject.Scene, parent);

    /// <summary>Builds the runner as a root object of <paramref name="scene"/> (or below <paramref name="parent"/>).</summary>
    public static GameObject Build(Scene scene, Transform? parent = null) => Build(scene, parent, CharacterLooks.Default);

    /// <summary>
    /// Builds the character of <paramref name="look"/>: the same bones and clips for everyone, each with
    /// its own meshes and one material of its own (so a tint or a flash touches only this model).
    /// </summary>
    public static GameObject Build(Scene scene, Transform? parent, CharacterLook look)
    {
        var root = new GameObject(RootName, scene);
        if (parent != null) root.Transform.SetParent(parent, false);
        var mat = new Material("runner-" + look.Name.ToLowerInvariant(), Color.White);
        var k = look;
        // The figure scales as a whole under the root: the clips move bones in the root's space, so they scale with it.
        var body = root.Transform;
        if (k.Scale != 1f)
        {
            var scaled = new GameObject(BodyName, root.Transform);
            scaled.Transform.localScale = new Vector3(k.Scale);
            body = scaled.Transform;
        }

        var hips = Bone(body, Hips, new Vector3(0, HipsHeight, 0), PelvisMesh(k), mat);
        var spine = Bone(hips, Spine, SpineAt, BellyMesh(k), mat);
        var chest = Bone(spine, Chest, ChestAt, ChestMesh(k), mat);
        Bone(chest, Head, HeadAt, HeadMesh(k), mat);
        foreach (var side in Sides)
        {
            float s = side == 'R' ? 1f : -1f;
            var upperArm = Bone(chest, "UpperArm." + side, new Vector3(ShoulderAt.X * s * k.Girth, ShoulderAt.Y, ShoulderAt.Z), UpperArmMesh(k), mat);
            var lowerArm = Bone(upperArm, "LowerArm." + side, new Vector3(0, -UpperArmLength, 0), LowerArmMesh(k), mat);
            Bone(lowerArm, "Hand." + side, new Vector3(0, -LowerArmLength, 0), HandMesh(k), mat);
            var upperLeg = Bone(hips, "UpperLeg." + side, new Vector3(HipJointX * s * k.Girth, HipJointY, 0), ThighMesh(k), mat);
            var lowerLeg = Bone(upperLeg, "LowerLeg." + side, new Vector3(0, -ThighLength, 0), ShinMesh(k), mat);
            Bone(lowerLeg, "Foot." + side, new Vector3(0, -ShinLength, 0), FootMesh(k), mat);
        }
        root.AddComponent<CharacterLookTag>().Look = look;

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
        bone.Transform.localPosition = at;
        var geo = new GameObject(name + GeoSuffix, bone.Transform);
        var mr = geo.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
        return bone.Transform;
    }

    // ---- meshes, each in its bone's space (pivot at the joint, limbs hang along -Y) -------------

    private static Mesh PelvisMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, -0.025f, 0), new Vector2(0.31f, 0.20f), new Vector2(0.30f, 0.19f), 0.15f, k.Bottoms);
        // A white waistband marks where the jacket ends, so the twist of the hips reads.
        b.AddBox(new Vector3(0, 0.055f, 0), new Vector3(0.305f, 0.035f, 0.195f), k.Trim);
        return b.ToMesh("runner-pelvis");
    }

    private static Mesh BellyMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, 0.075f, 0), new Vector2(0.30f, 0.19f), new Vector2(0.33f, 0.205f), 0.17f, k.Top);
        return b.ToMesh("runner-belly");
    }

    private static Mesh ChestMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, 0.12f, 0), new Vector2(0.33f, 0.205f), new Vector2(0.41f, 0.22f), 0.24f, k.Top);
        // Zip and a chest band: light lines that show which way the torso faces.
        b.AddBox(new Vector3(0, 0.11f, 0.106f), new Vector3(0.035f, 0.22f, 0.02f), k.Trim);
        b.AddBox(new Vector3(0, 0.205f, 0), new Vector3(0.415f, 0.03f, 0.228f), k.Trim);
        if (k.HasScarf)
            // Scarf: a thick roll around the neck (its tails hang from the head, which stays upright in a slide).
            Taper(b, new Vector3(0, 0.275f, 0.005f), new Vector2(0.27f, 0.23f), new Vector2(0.21f, 0.19f), 0.09f, k.Scarf);
        else
            Taper(b, new Vector3(0, 0.26f, 0), new Vector2(0.22f, 0.18f), new Vector2(0.18f, 0.15f), 0.05f, k.Trim); // collar
        if (k.HasCloak)
        {
            // A cape from the shoulders to mid-thigh, swept back a little: from the chase camera it is the
            // biggest shape of the figure, so it carries the character's colour.
            b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-10f, 0, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.255f, -0.125f)));
            Taper(b, new Vector3(0, -0.35f, -0.02f), new Vector2(0.5f, 0.03f), new Vector2(0.4f, 0.03f), 0.7f, k.Cloak);
            // Its lining shows along both edges and the hem.
            foreach (float s in Signs) b.AddBox(new Vector3(0.245f * s * 0.93f, -0.35f, -0.01f), new Vector3(0.03f, 0.66f, 0.025f), k.CloakLining);
            b.AddBox(new Vector3(0, -0.69f, -0.02f), new Vector3(0.5f, 0.04f, 0.035f), k.CloakLining);
            b.Pop();
            foreach (float s in Signs) b.AddBox(new Vector3(0.12f * s, 0.25f, 0.1f), new Vector3(0.05f, 0.05f, 0.03f), k.HatBand); // clasps
        }
        return b.ToMesh("runner-chest");
    }

    private static readonly float[] Signs = { -1f, 1f };

    // Torso and limb meshes are drawn wider or narrower for a character's build.
    private static MeshBuilder Widened(CharacterLook k)
    {
        var b = new MeshBuilder();
        if (k.Girth != 1f) b.Push(Matrix4x4.CreateScale(k.Girth, 1f, k.Girth));
        return b;
    }

    private static void Tail(MeshBuilder b, CharacterLook k, Vector3 knot, float backAngle, float sideAngle, float length, float width)
    {
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(backAngle, 0, sideAngle))) * Matrix4x4.CreateTranslation(knot));
        Taper(b, new Vector3(0, -length * 0.5f, 0), new Vector2(width * 0.85f, 0.03f), new Vector2(width, 0.035f), length, k.Scarf);
        // A pale stripe near the end so the tail reads as cloth, not a stick.
        b.AddBox(new Vector3(0, -length * 0.78f, 0), new Vector3(width * 0.93f, 0.045f, 0.04f), k.ScarfStripe);
        b.Pop();
    }

    private static Mesh HeadMesh(CharacterLook k)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.045f, -0.005f), new Vector3(0.09f, 0.08f, 0.09f), k.Skin); // neck, under the scarf
        if (k.HasScarf)
        {
            // The scarf's two long tails, blowing out behind: they read from the chase camera.
            Tail(b, k, new Vector3(0.045f, -0.035f, -0.095f), 74f, 18f, 0.36f, 0.095f);
            Tail(b, k, new Vector3(-0.035f, -0.045f, -0.1f), 62f, 4f, 0.28f, 0.085f);
        }
        // The head is drawn a little big and wide for a younger, friendlier look that reads from far off.
        float h = k.HeadSize;
        b.Push(Matrix4x4.CreateScale(1.14f * h, 1.05f * h, 1.1f * h));
        const float faceZ = 0.127f;
        Taper(b, new Vector3(0, 0.07f, 0.01f), new Vector2(0.22f, 0.21f), new Vector2(0.255f, 0.245f), 0.22f, k.Skin);
        // Face: big eyes, brows, a button nose and cheeks; enough to read the head's facing.
        foreach (float s in Signs)
        {
            b.AddBox(new Vector3(0.055f * s, 0.075f, faceZ), new Vector3(0.038f, 0.058f, 0.02f), k.Eyes);
            b.AddBox(new Vector3(0.06f * s, 0.122f, faceZ), new Vector3(0.05f, 0.014f, 0.02f), k.Hair);
            b.AddBox(new Vector3(0.085f * s, 0.032f, faceZ - 0.005f), new Vector3(0.04f, 0.022f, 0.02f), k.Blush);
            b.AddBox(new Vector3(0.126f * s, 0.065f, 0.0f), new Vector3(0.03f, 0.06f, 0.05f), k.Skin); // ears
        }
        b.AddBox(new Vector3(0, 0.042f, faceZ + 0.01f), new Vector3(0.032f, 0.035f, 0.03f), k.Skin);
        switch (k.Head)
        {
            case Headwear.Cap: Cap(b, k); break;
            case Headwear.Hood: Hood(b, k); break;
            case Headwear.Braids: Braids(b, k); break;
            case Headwear.PointedHat: PointedHat(b, k); break;
            default: BeanieHat(b, k); break;
        }
        b.Pop();
        return b.ToMesh("runner-head");
    }

    // A fringe of tufts poking out at the front, under whatever sits on the head.
    private static void Fringe(MeshBuilder b, CharacterLook k, float y, int tufts = 3)
    {
        for (int i = 0; i < tufts; i++)
        {
            float x = -0.07f + 0.14f * i / Math.Max(1, tufts - 1);
            b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-25f, 0, -14f + 28f * i / Math.Max(1, tufts - 1)))) * Matrix4x4.CreateTranslation(new Vector3(x, y, 0.115f)));
            Taper(b, new Vector3(0, -0.02f, 0), new Vector2(0.015f, 0.02f), new Vector2(0.06f, 0.04f), 0.06f, k.Hair);
            b.Pop();
        }
    }

    private static void BeanieHat(MeshBuilder b, CharacterLook k)
    {
        // Hair: a block behind and a fringe under the beanie.
        b.AddBox(new Vector3(0, 0.09f, -0.09f), new Vector3(0.265f, 0.16f, 0.09f), k.Hair);
        Fringe(b, k, 0.148f);
        // Bobble beanie: folded band, crown, and the bobble on top.
        b.AddBox(new Vector3(0, 0.167f, 0.005f), new Vector3(0.285f, 0.05f, 0.275f), k.HatBand);
        Taper(b, new Vector3(0, 0.222f, 0.0f), new Vector2(0.27f, 0.26f), new Vector2(0.19f, 0.18f), 0.08f, k.Hat);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(35f, 45f, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.268f, -0.02f)));
        b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), k.HatTop);
        b.Pop();
    }

    private static void Cap(MeshBuilder b, CharacterLook k)
    {
        // Short dark hair: cropped at the back, sideburns at the ears.
        b.AddBox(new Vector3(0, 0.07f, -0.095f), new Vector3(0.26f, 0.12f, 0.08f), k.Hair);
        foreach (float s in Signs) b.AddBox(new Vector3(0.118f * s, 0.1f, 0.03f), new Vector3(0.03f, 0.07f, 0.06f), k.Hair);
        // A round cap with a white band, a button on top and a stiff brim over the eyes.
        Taper(b, new Vector3(0, 0.2f, 0), new Vector2(0.275f, 0.27f), new Vector2(0.2f, 0.19f), 0.1f, k.Hat);
        b.AddBox(new Vector3(0, 0.158f, 0), new Vector3(0.28f, 0.025f, 0.275f), k.HatBand);
        b.AddBox(new Vector3(0, 0.255f, 0), new Vector3(0.045f, 0.025f, 0.045f), k.HatTop);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-8f, 0, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.16f, 0.185f)));
        Taper(b, Vector3.Zero, new Vector2(0.25f, 0.12f), new Vector2(0.22f, 0.12f), 0.02f, k.Hat);
        b.Pop();
    }

    private static void Hood(MeshBuilder b, CharacterLook k)
    {
        // A grey fringe and a short beard: an older face inside a deep hood.
        Fringe(b, k, 0.14f);
        b.AddBox(new Vector3(0, -0.015f, 0.118f), new Vector3(0.15f, 0.07f, 0.04f), k.Hair);
        b.AddBox(new Vector3(0, 0.08f, -0.125f), new Vector3(0.31f, 0.3f, 0.05f), k.Hat);          // back
        b.AddBox(new Vector3(0, 0.215f, 0.0f), new Vector3(0.31f, 0.06f, 0.3f), k.Hat);            // crown
        foreach (float s in Signs) b.AddBox(new Vector3(0.15f * s, 0.07f, 0.0f), new Vector3(0.04f, 0.3f, 0.27f), k.Hat); // sides
        // The rim round the face, in the lining's colour, and the hood's point falling behind.
        b.AddBox(new Vector3(0, 0.2f, 0.14f), new Vector3(0.31f, 0.035f, 0.03f), k.HatBand);
        foreach (float s in Signs) b.AddBox(new Vector3(0.15f * s, 0.07f, 0.14f), new Vector3(0.045f, 0.27f, 0.03f), k.HatBand);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-40f, 0, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.17f, -0.15f)));
        Taper(b, new Vector3(0, 0, -0.05f), new Vector2(0.18f, 0.12f), new Vector2(0.04f, 0.04f), 0.04f, k.Hat);
        b.Pop();
        b.Push(Matrix4x4.CreateTranslation(new Vector3(0, 0.12f, -0.19f)));
        Taper(b, Vector3.Zero, new Vector2(0.04f, 0.03f), new Vector2(0.16f, 0.08f), 0.16f, k.Hat);
        b.Pop();
    }

    private static void Braids(MeshBuilder b, CharacterLook k)
    {
        // Golden hair over the crown and down the back, a silver circlet with a stone at the front.
        b.AddBox(new Vector3(0, 0.1f, -0.09f), new Vector3(0.27f, 0.2f, 0.09f), k.Hair);
        b.AddBox(new Vector3(0, 0.19f, -0.005f), new Vector3(0.265f, 0.05f, 0.26f), k.Hair);
        Fringe(b, k, 0.15f, 4);
        b.AddBox(new Vector3(0, 0.165f, 0.0f), new Vector3(0.28f, 0.024f, 0.28f), k.HatBand);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(0, 0, 45f))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.165f, 0.145f)));
        b.AddBox(Vector3.Zero, new Vector3(0.035f, 0.035f, 0.02f), Color.Hex("#5fd3ff"));
        b.Pop();
        // Two long braids behind the ears down to the shoulder blades, knots getting smaller, white ribbons at the ends.
        foreach (float s in Signs)
        {
            for (int i = 0; i < 5; i++)
            {
                float w = 0.07f - 0.007f * i;
                b.AddBox(new Vector3(0.1f * s, 0.02f - 0.075f * i, -0.1f - 0.012f * i), new Vector3(w, 0.07f, w), k.Hair);
            }
            b.AddBox(new Vector3(0.1f * s, -0.36f, -0.16f), new Vector3(0.07f, 0.03f, 0.05f), k.HatTop);
        }
    }

    private static void PointedHat(MeshBuilder b, CharacterLook k)
    {
        // Long dark hair falling down the back and past the ears.
        b.AddBox(new Vector3(0, -0.01f, -0.1f), new Vector3(0.29f, 0.36f, 0.08f), k.Hair);
        foreach (float s in Signs) b.AddBox(new Vector3(0.125f * s, 0.02f, -0.03f), new Vector3(0.04f, 0.26f, 0.12f), k.Hair);
        Fringe(b, k, 0.15f);
        // A wide brim, a gold band with a star and a tall crown that bends back: the tallest outline of the five.
        Taper(b, new Vector3(0, 0.175f, 0), new Vector2(0.5f, 0.48f), new Vector2(0.44f, 0.42f), 0.025f, k.Hat);
        Taper(b, new Vector3(0, 0.21f, 0), new Vector2(0.27f, 0.26f), new Vector2(0.25f, 0.24f), 0.045f, k.HatBand);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(0, 0, 45f))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.21f, 0.13f)));
        b.AddBox(Vector3.Zero, new Vector3(0.045f, 0.045f, 0.02f), k.HatTop);
        b.Pop();
        Taper(b, new Vector3(0, 0.29f, -0.005f), new Vector2(0.25f, 0.24f), new Vector2(0.17f, 0.16f), 0.12f, k.Hat);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-22f, 0, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.35f, -0.02f)));
        Taper(b, new Vector3(0, 0.06f, 0), new Vector2(0.17f, 0.16f), new Vector2(0.09f, 0.085f), 0.12f, k.Hat);
        b.Pop();
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(-55f, 0, 0))) * Matrix4x4.CreateTranslation(new Vector3(0, 0.45f, -0.07f)));
        Taper(b, new Vector3(0, 0.05f, 0), new Vector2(0.09f, 0.085f), new Vector2(0.02f, 0.02f), 0.1f, k.Hat);
        b.Pop();
    }

    private static Mesh UpperArmMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, -0.11f, 0), new Vector2(0.095f, 0.095f), new Vector2(0.12f, 0.12f), 0.27f, k.Top);
        return b.ToMesh("runner-upper-arm");
    }

    private static Mesh LowerArmMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, -0.08f, 0), new Vector2(0.085f, 0.085f), new Vector2(0.095f, 0.095f), 0.17f, k.Top);
        b.AddBox(new Vector3(0, -0.165f, 0), new Vector3(0.095f, 0.04f, 0.095f), k.Trim);
        b.AddBox(new Vector3(0, -0.205f, 0), new Vector3(0.065f, 0.05f, 0.065f), k.Skin);
        return b.ToMesh("runner-lower-arm");
    }

    private static Mesh HandMesh(CharacterLook k)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.045f, 0.005f), new Vector3(0.075f, 0.095f, 0.085f), k.Skin);
        return b.ToMesh("runner-hand");
    }

    private static Mesh ThighMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, -0.11f, 0), new Vector2(0.15f, 0.15f), new Vector2(0.175f, 0.17f), 0.29f, k.Bottoms);
        Taper(b, new Vector3(0, -0.32f, 0), new Vector2(0.1f, 0.105f), new Vector2(0.115f, 0.12f), 0.17f, k.Skin);
        return b.ToMesh("runner-thigh");
    }

    private static Mesh ShinMesh(CharacterLook k)
    {
        var b = Widened(k);
        Taper(b, new Vector3(0, -0.12f, 0), new Vector2(0.085f, 0.09f), new Vector2(0.11f, 0.115f), 0.25f, k.Skin);
        Taper(b, new Vector3(0, -0.31f, 0), new Vector2(0.085f, 0.09f), new Vector2(0.095f, 0.1f), 0.15f, k.Sock);
        return b.ToMesh("runner-shin");
    }

    private static Mesh FootMesh(CharacterLook k)
    {
        var b = new MeshBuilder();
        // The sole sits on the ground at rest: the ankle is this high above it.
        const float soleY = -(HipsHeight + HipJointY - ThighLength - ShinLength);
        b.AddBox(new Vector3(0, soleY + 0.02f, 0.05f), new Vector3(0.125f, 0.04f, 0.25f), k.Sole);
        Taper(b, new Vector3(0, soleY + 0.085f, 0.035f), new Vector2(0.12f, 0.22f), new Vector2(0.105f, 0.13f), 0.09f, k.Shoe, new Vector2(0, -0.03f));
        b.AddBox(new Vector3(0, soleY + 0.12f, 0.055f), new Vector3(0.05f, 0.025f, 0.09f), k.Trim); // laces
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
