using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content;

/// <summary>
/// The enemies, built in code, each with a shape and colour of its own so it reads at speed:
/// the chasers are squat slate-blue fliers with broad crimson wings and yellow eyes; a monkey is a
/// lean orange flier with white-tipped wings and a long curled tail; a snapdragon is a green stalk
/// under a wide magenta head whose white-toothed jaw snaps open. Every part is a bone, so the clips
/// are keyed offsets of the parts, like the runner's.
/// </summary>
public static class EnemyArt
{
    public const string MonkeyPath = "Enemies/monkey";
    public const string SnapDragonPath = "Enemies/snapdragon";

    private static readonly Color Slate = Color.Hex("#3b4a78");
    private static readonly Color SlateDark = Color.Hex("#232c4d");
    private static readonly Color Crimson = Color.Hex("#d8313f");
    private static readonly Color CrimsonDark = Color.Hex("#8e1c2a");
    private static readonly Color EyeYellow = Color.Hex("#ffe14a");
    private static readonly Color Fur = Color.Hex("#e07a22");
    private static readonly Color FurDark = Color.Hex("#9a4b12");
    private static readonly Color WingTip = Color.Hex("#fff4e0");
    private static readonly Color Stalk = Color.Hex("#3f9d2e");
    private static readonly Color StalkDark = Color.Hex("#22601a");
    private static readonly Color Petal = Color.Hex("#e0239b");
    private static readonly Color PetalDark = Color.Hex("#8f1262");
    private static readonly Color Tooth = Color.Hex("#fffdf2");

    private static Material? material;
    private static Material Material => LazyInitializer.EnsureInitialized(ref material, () => new Material("enemies", Color.White));
    private static Mesh? chaserBody, chaserWing, monkeyBody, monkeyWing, monkeyTail, dragonStalk, dragonHead, dragonJaw;

    /// <summary>Registers the track enemies' templates; again changes nothing.</summary>
    public static void Register()
    {
        if (Resources.Load(MonkeyPath) is not Prefab) Resources.Register(MonkeyPath, new Prefab("monkey", BuildMonkey));
        if (Resources.Load(SnapDragonPath) is not Prefab) Resources.Register(SnapDragonPath, new Prefab("snapdragon", BuildSnapDragon));
    }

    // ---------------------------------------------------------------- the chasers

    /// <summary>One chaser: body and two wings under a root that plays the chase clips.</summary>
    public static Animation BuildChaser(string name, Transform parent)
    {
        LazyInitializer.EnsureInitialized(ref chaserBody, () => new MeshBuilder()
            .AddBox(new Vector3(0, 0, 0), new Vector3(0.8f, 0.75f, 0.7f), Slate, Slate, SlateDark)
            .AddBox(new Vector3(0, 0.55f, 0.12f), new Vector3(0.55f, 0.45f, 0.5f), Slate)
            .AddBox(new Vector3(0, 0.5f, 0.4f), new Vector3(0.36f, 0.2f, 0.12f), SlateDark)   // snout
            .AddBox(new Vector3(-0.13f, 0.66f, 0.38f), new Vector3(0.11f, 0.09f, 0.04f), EyeYellow)
            .AddBox(new Vector3(0.13f, 0.66f, 0.38f), new Vector3(0.11f, 0.09f, 0.04f), EyeYellow)
            .AddBox(new Vector3(-0.22f, -0.5f, 0.1f), new Vector3(0.16f, 0.35f, 0.16f), SlateDark)
            .AddBox(new Vector3(0.22f, -0.5f, 0.1f), new Vector3(0.16f, 0.35f, 0.16f), SlateDark)
            .ToMesh("chaser_body"));
        LazyInitializer.EnsureInitialized(ref chaserWing, () => new MeshBuilder()
            .AddBox(new Vector3(0.65f, 0, 0), new Vector3(1.3f, 0.06f, 0.6f), Crimson, Crimson, CrimsonDark)
            .AddBox(new Vector3(1.15f, 0, -0.3f), new Vector3(0.4f, 0.06f, 0.5f), CrimsonDark)
            .ToMesh("chaser_wing"));
        var root = new GameObject(name, parent);
        var body = Part("body", root.Transform, chaserBody, Vector3.Zero);
        Part("wingL", body, chaserWing, new Vector3(-0.35f, 0.2f, -0.1f), mirror: true);
        Part("wingR", body, chaserWing, new Vector3(0.35f, 0.2f, -0.1f));
        var anim = root.AddComponent<Animation>();
        foreach (var c in ChaserClips()) anim.AddClip(c);
        anim.BindBones();
        root.AddComponent<KestanRun.Enemies.CameraClearance>();
        return anim;
    }

    private static IEnumerable<AnimationClip> ChaserClips()
    {
        // A hard, fast beat while chasing; a slow one while waiting at the start line.
        yield return Flap("chase", 0.42f, 55f, 0.18f, 12f);
        foreach (var side in new[] { "Left", "Middle", "Right" })
        {
            yield return Flap("Idle" + side, 0.9f, 30f, 0.1f, 0f);
            yield return Flap("Intro" + side, 0.9f, 30f, 0.1f, 0f);
            // Down from high behind the start line to its place in the trio.
            yield return new AnimationClip("FlyIn" + side, 1.5f, WrapMode.Once)
                .Key(0f, Pose(("body", new Vector3(0, 5f, -6f), new Vector3(20, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, -50)), ("wingR", Vector3.Zero, new Vector3(0, 0, 50))))
                .Key(0.75f, Pose(("body", new Vector3(0, 2f, -2f), new Vector3(10, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, 40)), ("wingR", Vector3.Zero, new Vector3(0, 0, -40))))
                .Key(1.5f, Pose(("body", Vector3.Zero, Vector3.Zero), ("wingL", Vector3.Zero, new Vector3(0, 0, -30)), ("wingR", Vector3.Zero, new Vector3(0, 0, 30))));
        }
        // Reaching down for the runner, wings swept back.
        yield return new AnimationClip("grab", 0.4f, WrapMode.ClampForever)
            .Key(0f, Pose(("body", Vector3.Zero, Vector3.Zero), ("wingL", Vector3.Zero, Vector3.Zero), ("wingR", Vector3.Zero, Vector3.Zero)))
            .Key(0.4f, Pose(("body", new Vector3(0, -0.3f, 0), new Vector3(45, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 40, 60)), ("wingR", Vector3.Zero, new Vector3(0, -40, -60))));
    }

    /// <summary>A looping wing beat: wings up and down by <paramref name="beat"/>°, the body bobbing against them.</summary>
    private static AnimationClip Flap(string name, float length, float beat, float bob, float lean) =>
        new AnimationClip(name, length, WrapMode.Loop)
            .Key(0f, Pose(("body", new Vector3(0, bob, 0), new Vector3(lean, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, -beat)), ("wingR", Vector3.Zero, new Vector3(0, 0, beat))))
            .Key(length * 0.5f, Pose(("body", new Vector3(0, -bob, 0), new Vector3(lean, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, beat * 0.7f)), ("wingR", Vector3.Zero, new Vector3(0, 0, -beat * 0.7f))))
            .Key(length, Pose(("body", new Vector3(0, bob, 0), new Vector3(lean, 0, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, -beat)), ("wingR", Vector3.Zero, new Vector3(0, 0, beat))));

    // ---------------------------------------------------------------- the monkey

    /// <summary>Length of the swoop clip; the monkey is lowest from 0.3 s to 0.55 s of it.</summary>
    public const float SwoopLength = 1.2f;
    /// <summary>How far ahead of its spawn point the monkey starts, and how high.</summary>
    public const float SwoopStartAhead = 10f, SwoopHigh = 6f;
    /// <summary>Height of the monkey's feet at the bottom of the swoop: a standing runner's chest, above a sliding one.</summary>
    public const float SwoopLow = 0.75f;

    private static GameObject BuildMonkey(Scene scene)
    {
        LazyInitializer.EnsureInitialized(ref monkeyBody, () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.6f, 0.4f), Fur, Fur, FurDark)
            .AddBox(new Vector3(0, 0.95f, 0.05f), new Vector3(0.42f, 0.38f, 0.38f), Fur)
            .AddBox(new Vector3(0, 0.9f, 0.25f), new Vector3(0.26f, 0.18f, 0.06f), WingTip)     // pale face
            .AddBox(new Vector3(-0.08f, 0.98f, 0.29f), new Vector3(0.07f, 0.07f, 0.03f), SlateDark)
            .AddBox(new Vector3(0.08f, 0.98f, 0.29f), new Vector3(0.07f, 0.07f, 0.03f), SlateDark)
            .AddBox(new Vector3(-0.32f, 0.35f, 0.15f), new Vector3(0.12f, 0.6f, 0.12f), FurDark)   // arms reaching down
            .AddBox(new Vector3(0.32f, 0.35f, 0.15f), new Vector3(0.12f, 0.6f, 0.12f), FurDark)
            .AddBox(new Vector3(-0.12f, 0.05f, 0), new Vector3(0.13f, 0.3f, 0.13f), FurDark)
            .AddBox(new Vector3(0.12f, 0.05f, 0), new Vector3(0.13f, 0.3f, 0.13f), FurDark)
            .ToMesh("monkey_body"));
        LazyInitializer.EnsureInitialized(ref monkeyWing, () => new MeshBuilder()
            .AddBox(new Vector3(0.8f, 0, 0), new Vector3(1.6f, 0.05f, 0.45f), Fur, Fur, FurDark)
            .AddBox(new Vector3(1.75f, 0, -0.05f), new Vector3(0.35f, 0.05f, 0.4f), WingTip)
            .ToMesh("monkey_wing"));
        LazyInitializer.EnsureInitialized(ref monkeyTail, () => new MeshBuilder()
            .AddBox(new Vector3(0, 0, -0.4f), new Vector3(0.08f, 0.08f, 0.8f), FurDark)
            .AddBox(new Vector3(0, 0.2f, -0.82f), new Vector3(0.08f, 0.45f, 0.08f), FurDark)
            .ToMesh("monkey_tail"));
        var root = new GameObject("monkey", scene);
        var model = new GameObject("model", root.Transform);
        var body = Part("body", model.Transform, monkeyBody, Vector3.Zero);
        Part("wingL", body, monkeyWing, new Vector3(-0.2f, 0.75f, -0.1f), mirror: true);
        Part("wingR", body, monkeyWing, new Vector3(0.2f, 0.75f, -0.1f));
        Part("tail", body, monkeyTail, new Vector3(0, 0.3f, -0.2f));
        var anim = model.AddComponent<Animation>();
        anim.AddClip(Swoop());
        anim.AddClip(Catch());
        anim.AddClip(MonkeyFlap("hit", 0.5f, WrapMode.ClampForever, spin: true));
        anim.AddClip(MonkeyFlap("wait", 0.8f, WrapMode.Loop, high: true));
        anim.BindBones();
        // Its reach: arms and feet at the bottom of the swoop, where a runner standing tall meets it.
        var col = new GameObject("col_monkey", body) { Layer = Layers.Define(TrackLayers.Enemies) };
        col.Transform.localPosition = new Vector3(0, 0.5f, 0);
        var box = col.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.8f, 0.8f);
        box.IsTrigger = true;
        // Its swoop climbs away back over the chasing camera.
        root.AddComponent<KestanRun.Enemies.CameraClearance>();
        var monkey = root.AddComponent<Monkey>();
        monkey.MonkeyModelRoot = anim;
        monkey.Collider = box;
        monkey.ParentingTransform = body;
        return root;
    }

    /// <summary>
    /// The swoop, from high ahead down the lane to chest height and up behind. Its clip time runs at
    /// 0.7 × speed ÷ top speed, so the monkey is lowest where the runner is 7 ÷ top speed seconds of
    /// clip into its piece: about 0.39 s at the 18 u/s top speed, inside the low stretch.
    /// </summary>
    private static AnimationClip Swoop()
    {
        var up = Vector3.Zero;
        return new AnimationClip("idle", SwoopLength, WrapMode.ClampForever)
            .Key(0f, Pose(("body", new Vector3(0, SwoopHigh, SwoopStartAhead), new Vector3(-30, 180, 0)), ("wingL", up, new Vector3(0, 0, -40)), ("wingR", up, new Vector3(0, 0, 40)), ("tail", up, Vector3.Zero)))
            .Key(0.3f, Pose(("body", new Vector3(0, SwoopLow, 1.5f), new Vector3(10, 180, 0)), ("wingL", up, new Vector3(0, 0, 35)), ("wingR", up, new Vector3(0, 0, -35)), ("tail", up, new Vector3(20, 0, 0))))
            .Key(0.55f, Pose(("body", new Vector3(0, SwoopLow, -1.5f), new Vector3(0, 180, 0)), ("wingL", up, new Vector3(0, 0, -35)), ("wingR", up, new Vector3(0, 0, 35)), ("tail", up, new Vector3(-20, 0, 0))))
            .Key(SwoopLength, Pose(("body", new Vector3(0, SwoopHigh + 2f, -10f), new Vector3(35, 180, 0)), ("wingL", up, new Vector3(0, 0, 45)), ("wingR", up, new Vector3(0, 0, -45)), ("tail", up, Vector3.Zero)));
    }

    /// <summary>
    /// Carrying the runner off: from the bottom of the swoop straight up and a little ahead, wings beating
    /// hard, over the carry's second.
    /// </summary>
    private static AnimationClip Catch()
    {
        var clip = new AnimationClip("catch", Monkey.CarryTime, WrapMode.ClampForever);
        const int beats = 4;
        for (int k = 0; k <= beats * 2; k++)
        {
            float t = k / (float)(beats * 2);
            float ease = t * (2f - t);
            float wing = k % 2 == 0 ? -50f : 45f;
            var at = new Vector3(0f, SwoopLow + (SwoopHigh - SwoopLow) * ease, 2f * ease);
            clip.Key(Monkey.CarryTime * t, Pose(("body", at, new Vector3(-15f * ease, 180f, 0f)),
                ("wingL", Vector3.Zero, new Vector3(0, 0, wing)), ("wingR", Vector3.Zero, new Vector3(0, 0, -wing)), ("tail", Vector3.Zero, new Vector3(25f * ease, 0, 0))));
        }
        return clip;
    }

    private static AnimationClip MonkeyFlap(string name, float length, WrapMode wrap, bool spin = false, bool high = false)
    {
        var at = high ? new Vector3(0, SwoopHigh, SwoopStartAhead) : Vector3.Zero;
        float yaw = high ? 180f : 0f;
        var clip = new AnimationClip(name, length, wrap)
            .Key(0f, Pose(("body", at, new Vector3(0, yaw, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, -40)), ("wingR", Vector3.Zero, new Vector3(0, 0, 40)), ("tail", Vector3.Zero, Vector3.Zero)));
        if (spin)
            return clip.Key(length, Pose(("body", at + new Vector3(0, 3f, 0), new Vector3(0, yaw + 180f, 90)), ("wingL", Vector3.Zero, new Vector3(0, 0, 60)), ("wingR", Vector3.Zero, new Vector3(0, 0, -60)), ("tail", Vector3.Zero, Vector3.Zero)));
        return clip
            .Key(length * 0.5f, Pose(("body", at + new Vector3(0, 0.15f, 0), new Vector3(0, yaw, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, 40)), ("wingR", Vector3.Zero, new Vector3(0, 0, -40)), ("tail", Vector3.Zero, new Vector3(15, 0, 0))))
            .Key(length, Pose(("body", at, new Vector3(0, yaw, 0)), ("wingL", Vector3.Zero, new Vector3(0, 0, -40)), ("wingR", Vector3.Zero, new Vector3(0, 0, 40)), ("tail", Vector3.Zero, Vector3.Zero)));
    }

    // ---------------------------------------------------------------- the snapdragon

    /// <summary>Top of the snapdragon's reach: below a jump's height over it, above a runner's stride.</summary>
    public const float SnapDragonHeight = 0.9f;

    private static GameObject BuildSnapDragon(Scene scene)
    {
        LazyInitializer.EnsureInitialized(ref dragonStalk, () => new MeshBuilder()
            .AddCylinder(new Vector3(0, 0.25f, 0), 0.12f, 0.5f, 6, Stalk)
            .AddBox(new Vector3(-0.3f, 0.05f, 0), new Vector3(0.5f, 0.06f, 0.25f), StalkDark)     // leaves
            .AddBox(new Vector3(0.3f, 0.05f, 0), new Vector3(0.5f, 0.06f, 0.25f), StalkDark)
            .ToMesh("snapdragon_stalk"));
        LazyInitializer.EnsureInitialized(ref dragonHead, () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.15f, 0.1f), new Vector3(0.9f, 0.3f, 0.7f), Petal, Petal, PetalDark)
            .AddBox(new Vector3(-0.3f, 0.35f, 0f), new Vector3(0.22f, 0.2f, 0.22f), Petal)        // crest
            .AddBox(new Vector3(0.3f, 0.35f, 0f), new Vector3(0.22f, 0.2f, 0.22f), Petal)
            .AddBox(new Vector3(-0.2f, -0.04f, 0.4f), new Vector3(0.1f, 0.1f, 0.08f), Tooth)
            .AddBox(new Vector3(0f, -0.04f, 0.42f), new Vector3(0.1f, 0.1f, 0.08f), Tooth)
            .AddBox(new Vector3(0.2f, -0.04f, 0.4f), new Vector3(0.1f, 0.1f, 0.08f), Tooth)
            .ToMesh("snapdragon_head"));
        LazyInitializer.EnsureInitialized(ref dragonJaw, () => new MeshBuilder()
            .AddBox(new Vector3(0, -0.08f, 0.1f), new Vector3(0.85f, 0.16f, 0.65f), PetalDark, PetalDark, PetalDark)
            .AddBox(new Vector3(-0.2f, 0.04f, 0.38f), new Vector3(0.1f, 0.1f, 0.08f), Tooth)
            .AddBox(new Vector3(0.2f, 0.04f, 0.38f), new Vector3(0.1f, 0.1f, 0.08f), Tooth)
            .ToMesh("snapdragon_jaw"));
        var root = new GameObject("snapdragon", scene);
        var model = new GameObject("model", root.Transform);
        var stalk = Part("stalk", model.Transform, dragonStalk, Vector3.Zero);
        var head = Part("head", stalk, dragonHead, new Vector3(0, 0.6f, 0));
        Part("jaw", head, dragonJaw, new Vector3(0, 0f, 0));
        var anim = model.AddComponent<Animation>();
        var rest = Pose(("stalk", Vector3.Zero, Vector3.Zero), ("head", Vector3.Zero, Vector3.Zero), ("jaw", Vector3.Zero, Vector3.Zero));
        anim.AddClip(new AnimationClip("Idle", 1.6f, WrapMode.Loop)
            .Key(0f, rest)
            .Key(0.8f, Pose(("stalk", Vector3.Zero, new Vector3(0, 0, 6)), ("head", Vector3.Zero, new Vector3(-8, 0, 0)), ("jaw", Vector3.Zero, new Vector3(15, 0, 0))))
            .Key(1.6f, rest));
        // Rears back with the jaw wide, lunges toward the runner and bites shut.
        anim.AddClip(new AnimationClip("Attack", 0.75f, WrapMode.ClampForever)
            .Key(0f, rest)
            .Key(0.25f, Pose(("stalk", Vector3.Zero, new Vector3(-25, 0, 0)), ("head", new Vector3(0, 0.15f, 0), new Vector3(-30, 0, 0)), ("jaw", Vector3.Zero, new Vector3(55, 0, 0))))
            .Key(0.45f, Pose(("stalk", Vector3.Zero, new Vector3(30, 0, 0)), ("head", new Vector3(0, 0, 0.3f), new Vector3(20, 0, 0)), ("jaw", Vector3.Zero, Vector3.Zero)))
            .Key(0.75f, rest));
        anim.AddClip(new AnimationClip("hit", 0.4f, WrapMode.ClampForever)
            .Key(0f, rest)
            .Key(0.4f, Pose(("stalk", new Vector3(0, -0.5f, 0), new Vector3(80, 0, 0)), ("head", Vector3.Zero, new Vector3(40, 0, 0)), ("jaw", Vector3.Zero, new Vector3(60, 0, 0)))));
        anim.BindBones();
        var col = new GameObject("col_snapdragon", root.Transform) { Layer = Layers.Define(TrackLayers.Enemies) };
        col.Transform.localPosition = new Vector3(0, SnapDragonHeight * 0.5f, 0.1f);
        var box = col.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.1f, SnapDragonHeight, 0.8f);
        box.IsTrigger = true;
        root.AddComponent<KestanRun.Enemies.CameraClearance>();
        var dragon = root.AddComponent<SnapDragon>();
        dragon.Anim = anim;
        dragon.ColliderRef = box;
        return root;
    }

    // ---------------------------------------------------------------- helpers

    private static Transform Part(string name, Transform parent, Mesh mesh, Vector3 at, bool mirror = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.localPosition = at;
        if (mirror) go.Transform.localRotation = MathUtil.FromEuler(new Vector3(0, 180f, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        return go.Transform;
    }

    private static Dictionary<string, BonePose> Pose(params (string bone, Vector3 at, Vector3 euler)[] parts)
    {
        var d = new Dictionary<string, BonePose>(parts.Length, StringComparer.Ordinal);
        // The left wing is the right one turned half round, so its roll and yaw run the other way.
        foreach (var (bone, at, euler) in parts)
            d[bone] = new BonePose(at, MathUtil.FromEuler(bone == "wingL" ? new Vector3(euler.X, -euler.Y, -euler.Z) : euler));
        return d;
    }
}
