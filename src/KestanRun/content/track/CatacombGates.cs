using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>
/// The catacomb junction's portcullises: an iron grate raised over each exit of the T, in a stone frame
/// that stands from the start, so both are in view well before the corner. One grate mesh drawn under each
/// gate's bone, which the clips drop; the kill boxes across the exits are laid with the piece and switched on
/// only for a grate that drops.
/// </summary>
internal static class CatacombGates
{
    public const string LeftBone = "gateL", RightBone = "gateR";
    /// <summary>How far along each exit from the corner's centre a gate stands.</summary>
    public const float Along = 5.2f;
    /// <summary>How high a raised grate's lower edge hangs: above any jump (its spikes end at 3.65).</summary>
    public const float Raised = 3.95f;
    /// <summary>Seconds a grate takes to come down at clip speed 1 (it plays at the runner's speed ÷ 10).</summary>
    public const float DropLength = 0.8f;
    public const string ColliderLeftName = "col_gate_left", ColliderRightName = "col_gate_right";

    private static readonly Color Iron = Color.Hex("#34343c"), IronLight = Color.Hex("#5a5a66");

    private static Frame Exit(bool left) => new(new Vector3(0f, 0f, 8f), left ? -90f : 90f);

    public static void Add(PieceArt a, ThemedLook L)
    {
        foreach (bool left in new[] { true, false })
        {
            var f = Exit(left);
            // The frame: two stone jambs and a lintel, over the exit's width.
            BoxAt(a, f, new Vector3(-2.75f, 2.2f, Along), new Vector3(0.5f, 4.4f, 0.7f), L.P.Rock, L.P.RockDark);
            BoxAt(a, f, new Vector3(2.75f, 2.2f, Along), new Vector3(0.5f, 4.4f, 0.7f), L.P.Rock, L.P.RockDark);
            BoxAt(a, f, new Vector3(0f, 4.7f, Along), new Vector3(6f, 0.6f, 0.8f), L.P.RockDark, L.P.Kerb);
            // Across the exit, up to the grate's lowest point: a shut exit kills as a fence does.
            a.Box(left ? ColliderLeftName : ColliderRightName, PieceArt.ObstacleLayer, ColliderTags.ImpactFence, f,
                new Vector3(0f, 1.7f, Along), new Vector3(PieceArt.HalfWidth * 2f + 0.4f, 3.4f, 0.6f));
        }
        Mesh? grates = null;
        AnimationClip[]? clips = null;
        a.Attachments.Add((root, art) =>
        {
            grates ??= GrateMesh().ToMesh(art.Name + "_grates");
            clips ??= Clips();
            var rig = new GameObject("catacomb_gates", root.Transform);
            // One grate mesh, drawn under each gate's bone.
            var gl = new GameObject(LeftBone, rig.Transform);
            var gr = new GameObject(RightBone, rig.Transform);
            var lm = new GameObject("gridL", gl.Transform).AddComponent<MeshRenderer>();
            var rm = new GameObject("gridR", gr.Transform).AddComponent<MeshRenderer>();
            lm.Mesh = rm.Mesh = grates;
            lm.Material = rm.Material = art.Pal.Material;
            gl.Transform.localPosition = Exit(true).At(0f, Raised, Along);
            gl.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, -90f, 0f));
            gr.Transform.localPosition = Exit(false).At(0f, Raised, Along);
            gr.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, 90f, 0f));
            var anim = rig.AddComponent<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim.BindBones();
            var gates = rig.AddComponent<CatacombJunAnim>();
            gates.Anim = anim;
            gates.ColliderLeft = root.Transform.Find(ColliderLeftName)?.GameObject;
            gates.ColliderRight = root.Transform.Find(ColliderRightName)?.GameObject;
            gates.Rewind();
        });
    }

    /// <summary>One grate in its bone's frame: bars down from the top edge to its lowest point at 0, a crossbar, spikes.</summary>
    private static MeshBuilder GrateMesh()
    {
        var m = new MeshBuilder();
        float h = Raised + 1.1f;
        for (int i = 0; i < 7; i++)
            m.AddBox(new Vector3(-2.4f + i * 0.8f, h * 0.5f, 0f), new Vector3(0.16f, h, 0.16f), Iron, Iron, IronLight);
        m.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(5f, 0.18f, 0.2f), IronLight, Iron, Iron);
        m.AddBox(new Vector3(0f, 2.6f, 0f), new Vector3(5f, 0.18f, 0.2f), IronLight, Iron, Iron);
        for (int i = 0; i < 7; i++)
            m.AddCylinder(new Vector3(-2.4f + i * 0.8f, -0.15f, 0f), 0f, 0.09f, 0.3f, 4, IronLight, null);
        return m;
    }

    private static AnimationClip[] Clips()
    {
        // Keys are offsets from each grate's raised rest pose: how far it has come down.
        static Dictionary<string, BonePose> P(float leftDown, float rightDown) => new(2, StringComparer.Ordinal)
        {
            [LeftBone] = new BonePose(new Vector3(0f, -leftDown, 0f), Quaternion.Identity),
            [RightBone] = new BonePose(new Vector3(0f, -rightDown, 0f), Quaternion.Identity),
        };
        const float down = Raised, bounce = Raised - 0.25f;
        return new[]
        {
            new AnimationClip("open", 1f, WrapMode.ClampForever).Key(0f, P(0f, 0f)).Key(1f, P(0f, 0f)),
            // Down fast, a small bounce, and it rests on the floor.
            new AnimationClip("closeleft", DropLength, WrapMode.ClampForever)
                .Key(0f, P(0f, 0f)).Key(DropLength * 0.7f, P(down, 0f)).Key(DropLength * 0.85f, P(bounce, 0f)).Key(DropLength, P(down, 0f)),
            new AnimationClip("closeright", DropLength, WrapMode.ClampForever)
                .Key(0f, P(0f, 0f)).Key(DropLength * 0.7f, P(0f, down)).Key(DropLength * 0.85f, P(0f, bounce)).Key(DropLength, P(0f, down)),
        };
    }
}
