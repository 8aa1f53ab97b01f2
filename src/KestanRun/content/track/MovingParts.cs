using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;
using KestanRun.Track;

namespace KestanRun.Content.Track;

/// <summary>
/// The moving parts of the themed sets' animated pieces: obstacles that come into the lane as the
/// runner nears them and stretches of ledge that give way. The colliders are laid exactly as on the
/// static pieces; what moves is a separate object built under every copy, one renderer for the part
/// and one for its chunks, its meshes and clips made once per template and shared by the copies.
/// </summary>
internal static class MovingParts
{
    public const string PartBone = "part", ChunksBone = "chunks", SlabBone = "slab";

    /// <summary>How an obstacle comes into the lane.</summary>
    internal enum Motion
    {
        /// <summary>Falls from above and bounces (a gate, a log).</summary>
        Drop,
        /// <summary>Swings down from upright on its post (a bar).</summary>
        Swing,
        /// <summary>Springs up from lying flat (a fence).</summary>
        SpringUp,
    }

    /// <summary>Length of each clip at speed 1; the attack plays at 2 × speed ÷ top speed.</summary>
    public const float AttackLength = 0.55f, FallLength = 0.6f, CollapseLength = 0.9f;
    /// <summary>Where a late collapse picks up its clip: the slab already well below the floor.</summary>
    public const float CollapseCatchUp = 0.6f;
    /// <summary>How high a dropping gate or log starts above its place.</summary>
    public const float DropHeight = 4.5f, LogDropHeight = 7f;

    // ---------------------------------------------------------------- obstacles

    /// <summary>A slide gate that drops between its posts (the posts stand from the start).</summary>
    public static void Gate(PieceArt a, ThemedLook L, Frame f, float z)
    {
        foreach (float x in new[] { -2.95f, 2.95f }) Post(a, f, x, z, -0.85f, 3.9f, 0.34f, L.P.Bark);
        var t = Moving(a, f, z, Vector3.Zero);
        StripedBar(t, f, z, 0.68f, 1.2f, 2.75f, HazardYellow, HazardBlack, 8, 0.24f);
        BoxAt(t, f, new Vector3(0f, 2.25f, z), new Vector3(5.5f, 2.1f, 0.14f), L.Board);
        StripedBar(t, f, z, 3.3f, 3.7f, 2.75f, HazardYellow, HazardBlack, 8, 0.26f);
        t.Kill(ColliderTags.ImpactFence, f, z, 0.65f, 3.5f);
        Attach(a, t, L, f, z, Vector3.Zero, Motion.Drop, DropHeight, new Vector3(0, 2f, 0));
    }

    /// <summary>A jump-or-slide bar that swings down from upright on the post at one side.</summary>
    public static void Bar(PieceArt a, ThemedLook L, Frame f, float z, bool fromLeft)
    {
        foreach (float x in new[] { -2.95f, 2.95f }) Post(a, f, x, z, -0.4f, 1.8f, 0.3f, L.P.KerbSide, BarOrange);
        var pivot = new Vector3(fromLeft ? -2.95f : 2.95f, 0.9f, 0f);
        var t = Moving(a, f, z, pivot);
        StripedBar(t, f, z, 0.62f, 1.18f, 2.75f, BarOrange, FenceWhite, 9, 0.4f);
        t.Kill(ColliderTags.ImpactFence, f, z, 0.6f, 1.2f);
        // Raised, the bar points up from its post: a roll towards the post's side of the lane.
        Attach(a, t, L, f, z, pivot, Motion.Swing, fromLeft ? 80f : -80f, new Vector3(-pivot.X, 0f, 0f));
    }

    /// <summary>A jump obstacle: a log that falls from the trees in green places, a fence that springs up in stone ones.</summary>
    public static void Over(PieceArt a, ThemedLook L, Frame f, float z)
    {
        bool green = L.Style is AreaStyle.Woods or AreaStyle.DarkWoods or AreaStyle.Groves or AreaStyle.Fields or AreaStyle.Farms;
        var t = Moving(a, f, z, Vector3.Zero);
        if (green)
        {
            // A trunk as thick as the fence is high: the same jump clears it.
            t.Mesh.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(0f, 0.4f, z)) * f.Matrix);
            t.Mesh.AddCylinder(Vector3.Zero, 0.4f, 4.8f, 7, L.P.Bark, true);
            t.Mesh.Pop();
            BoxAt(t, f, new Vector3(-1.1f, 0.95f, z), new Vector3(0.14f, 0.55f, 0.14f), L.P.Bark);
            BoxAt(t, f, new Vector3(1.3f, 0.9f, z + 0.1f), new Vector3(0.7f, 0.35f, 0.5f), L.P.Leaves, L.P.LeavesDark);
            t.Kill(ColliderTags.ImpactFence, f, z, 0f, 0.8f);
            Attach(a, t, L, f, z, Vector3.Zero, Motion.Drop, LogDropHeight, new Vector3(0, 0.4f, 0));
        }
        else
        {
            JumpFence(t, f, z);
            Attach(a, t, L, f, z, Vector3.Zero, Motion.SpringUp, 0f, new Vector3(0, 0.4f, 0));
        }
    }

    /// <summary>A builder for the moving part: piece coordinates in, the part's own frame (at the pivot) out.</summary>
    private static PieceArt Moving(PieceArt a, Frame f, float z, Vector3 pivot)
    {
        var t = new PieceArt(a.Name + "_moving", a.Pal);
        if (a.Mirrored) t.Mirror();
        var at = f.Offset(pivot.X, pivot.Y, z + pivot.Z);
        t.Mesh.Push(Matrix4x4.CreateTranslation(-at.Position) * Matrix4x4.CreateRotationY(-at.Yaw * MathUtil.Deg2Rad));
        return t;
    }

    /// <summary>
    /// Hands the moving part's colliders to the piece and adds the part to every copy: a rig at the
    /// pivot with the part and its chunks, the clips, and the attacker that plays them.
    /// </summary>
    private static void Attach(PieceArt a, PieceArt t, ThemedLook L, Frame f, float z, Vector3 pivot, Motion motion, float amount, Vector3 chunksAt)
    {
        var kill = t.Colliders[^1];
        a.Colliders.AddRange(t.Colliders);
        var at = f.Offset(pivot.X, pivot.Y, z + pivot.Z);
        float sign = a.Mirrored ? -1f : 1f;
        Mesh? part = null, chunks = null;
        AnimationClip[]? clips = null;
        a.Attachments.Add((root, art) =>
        {
            part ??= t.Mesh.ToMesh(art.Name + "_part");
            chunks ??= Chunks(L, 6, 1.3f, 0.4f).ToMesh(art.Name + "_chunks");
            clips ??= AttackerClips(motion, amount * sign, chunksAt * new Vector3(sign, 1f, 1f));
            var rig = Rig(root, art, "attacker", at, part, chunks, chunksAt * new Vector3(sign, 1f, 1f), PartBone, out var partRenderer, out var chunkRenderer);
            var anim = rig.AddComponent<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim.BindBones();
            var g = rig.AddComponent<GenericAnimatedAttachment>();
            g.AnimRoot = anim;
            g.MyRenderer = partRenderer;
            g.KillParticle = chunkRenderer;
            g.ColliderRef = FindCollider(root, art, kill);
            g.Rewind();
        });
    }

    private static AnimationClip[] AttackerClips(Motion motion, float amount, Vector3 chunksAt)
    {
        var final = Pose(Vector3.Zero, Vector3.Zero);
        var rest = motion switch
        {
            Motion.Drop => Pose(new Vector3(0, amount, 0), Vector3.Zero),
            Motion.Swing => Pose(Vector3.Zero, new Vector3(0, 0, amount)),
            _ => Pose(Vector3.Zero, new Vector3(90f, 0, 0)),
        };
        var attack = new AnimationClip("attack", AttackLength, WrapMode.ClampForever).Key(0f, rest);
        switch (motion)
        {
            case Motion.Drop:
                attack.Key(0.42f, final).Key(0.48f, Pose(new Vector3(0, 0.22f, 0), new Vector3(4f, 0, 0))).Key(AttackLength, final);
                break;
            case Motion.Swing:
                attack.Key(0.4f, final).Key(0.47f, Pose(Vector3.Zero, new Vector3(0, 0, -amount * 0.06f))).Key(AttackLength, final);
                break;
            default:
                attack.Key(0.38f, Pose(Vector3.Zero, new Vector3(-10f, 0, 0))).Key(AttackLength, final);
                break;
        }
        // Knocked down: it tips back and sinks through the floor while its chunks burst up.
        var fall = new AnimationClip("fall", FallLength, WrapMode.ClampForever)
            .Key(0f, final)
            .Key(0.25f, Pose(new Vector3(0, 0.3f, 0.4f), new Vector3(-25f, 0, 0), new Vector3(0, 1.8f, 0), new Vector3(0, 90f, 25f)))
            .Key(FallLength, Pose(new Vector3(0, -3.5f, 1.2f), new Vector3(-75f, 0, 0), new Vector3(0, 2.6f, 0.6f), new Vector3(0, 200f, 60f)));
        return new[]
        {
            new AnimationClip("idle", 1f, WrapMode.ClampForever).Key(0f, rest),
            attack,
            new AnimationClip("attack_idle", 1f, WrapMode.ClampForever).Key(0f, final),
            fall,
        };
    }

    // ---------------------------------------------------------------- ledges

    /// <summary>
    /// The floor a collapse ledge is missing, shown whole as a slab until it gives way: from the frame
    /// before the floor narrows to the one after it is whole again (frames <paramref name="step"/> apart).
    /// The fall colliders stay as the ledge laid them.
    /// </summary>
    public static void CollapsingLedge(PieceArt a, ThemedLook L, float[] edges, float step, bool cliff)
    {
        const float full = -PieceArt.HalfWidth;
        int first = Array.FindIndex(edges, e => e > full + 0.01f), last = Array.FindLastIndex(edges, e => e > full + 0.01f);
        if (first < 0) return;
        int i0 = Math.Max(0, first - 1), i1 = Math.Min(edges.Length - 1, last + 1);
        float z0 = i0 * step, z1 = i1 * step;
        // Hinged at the inner edge, where it breaks off the path: its outer side drops first, like a trapdoor.
        float inner = edges.Max();
        var pivot = new Vector3(inner, 0f, (z0 + z1) * 0.5f);
        var t = new PieceArt(a.Name + "_slab", a.Pal);
        if (a.Mirrored) t.Mirror();
        t.Mesh.Push(Matrix4x4.CreateTranslation(-pivot));
        var frames = new List<Frame>();
        for (int i = i0; i <= i1; i++) frames.Add(new Frame(new Vector3(0, 0, i * step), 0f));
        Slab(t, frames, kerbL: true, kerbR: false, left: _ => full, right: k => MathF.Max(full, edges[i0 + k]), pal: L.P);
        // A crack along the break line, so the weak side reads before it goes.
        for (int i = i0; i < i1; i++)
        {
            float xa = edges[i], xb = edges[i + 1];
            if (xa <= full + 0.01f && xb <= full + 0.01f) continue;
            t.Mesh.AddQuad(new Vector3(xa - 0.12f, 0.015f, i * step), new Vector3(xb - 0.12f, 0.015f, (i + 1) * step),
                new Vector3(xb + 0.02f, 0.015f, (i + 1) * step), new Vector3(xa + 0.02f, 0.015f, i * step), L.P.RockDark);
        }
        float sign = a.Mirrored ? -1f : 1f;
        float span = z1 - z0;
        Mesh? slab = null, chunks = null;
        AnimationClip[]? clips = null;
        var at = new Frame(pivot, 0f);
        a.Attachments.Add((root, art) =>
        {
            slab ??= t.Mesh.ToMesh(art.Name + "_slab");
            chunks ??= Chunks(L, 9, 1.2f, span * 0.4f).ToMesh(art.Name + "_rubble");
            clips ??= CollapseClips(sign);
            var rig = Rig(root, art, "collapse", at, slab, chunks, new Vector3(sign * -1.2f, -0.3f, 0f), SlabBone, out var slabRenderer, out var chunkRenderer);
            var anim = rig.AddComponent<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim.BindBones();
            AnimatedTile tile = cliff ? rig.AddComponent<GFCliffCollapse>() : rig.AddComponent<AnimatedTile>();
            tile.TriggerOnPreviousPiece = true;
            tile.Anim = anim;
            tile.TileRenderer = slabRenderer;
            tile.ChunkRenderer = chunkRenderer;
            tile.CatchUpTime = CollapseCatchUp;
            tile.Rewind();
        });
    }

    private static AnimationClip[] CollapseClips(float sign)
    {
        static Dictionary<string, BonePose> P(Vector3 slab, Vector3 slabEuler, Vector3 chunks, Vector3 chunksEuler)
        {
            var d = new Dictionary<string, BonePose>(2, StringComparer.Ordinal);
            d[SlabBone] = new BonePose(slab, MathUtil.FromEuler(slabEuler));
            d[ChunksBone] = new BonePose(chunks, MathUtil.FromEuler(chunksEuler));
            return d;
        }
        var rest = P(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // It cracks and swings down away from the path, then drops out of sight; its rock pops up and follows it down.
        // The water under a ledge lies 1.4 below the floor, so the part worth seeing happens above that.
        var collapse = new AnimationClip("collapse", CollapseLength, WrapMode.ClampForever)
            .Key(0f, rest)
            .Key(0.2f, P(new Vector3(0, -0.1f, 0), new Vector3(0, 0, sign * 12f), new Vector3(0, 0.5f, 0), Vector3.Zero))
            .Key(0.5f, P(new Vector3(sign * -0.3f, -0.6f, 0), new Vector3(0, 0, sign * 40f), new Vector3(sign * -0.4f, 0.2f, 0), new Vector3(0, 0, sign * 20f)))
            .Key(CollapseLength, P(new Vector3(sign * -1.2f, -7f, 0), new Vector3(0, 0, sign * 80f), new Vector3(sign * -0.8f, -5f, 0), new Vector3(0, 0, sign * 60f)));
        return new[] { new AnimationClip("idle", 1f, WrapMode.ClampForever).Key(0f, rest), collapse };
    }

    // ---------------------------------------------------------------- trees

    /// <summary>Length of a tree's fall at speed 1, and when its crown meets the ground.</summary>
    public const float TreeFallLength = 1.2f, TreeCrash = 0.9f;
    /// <summary>How far out from the middle of the path a falling tree stands: its crown clears the floor and the posts.</summary>
    public const float TreeSide = 5.2f;
    public const string TreeBone = "tree";

    /// <summary>
    /// A pine beside the path that falls along it, away from the lanes, as the runner crosses its trigger
    /// near the piece's start; it lies on the bank until the piece comes round again. Nothing it does
    /// touches the piece's colliders.
    /// </summary>
    public static void FallingTree(PieceArt a, ThemedLook L, float side, float z, float triggerZ)
    {
        var t = new PieceArt(a.Name + "_tree", a.Pal);
        const float height = 6.5f;
        Pine(t, Vector3.Zero, height, pal: L.P);
        var at = new Frame(new Vector3(side * TreeSide, PieceArt.GroundY, z), 0f);
        Mesh? tree = null, leaves = null;
        AnimationClip[]? clips = null;
        a.Attachments.Add((root, art) =>
        {
            tree ??= t.Mesh.ToMesh(art.Name + "_tree");
            leaves ??= Leaves(L).ToMesh(art.Name + "_leaves");
            clips ??= TreeClips(height);
            var rig = Rig(root, art, "falling_tree", at, tree, leaves, new Vector3(0f, 0f, height * 0.8f), TreeBone, out var treeRenderer, out var leafRenderer);
            var anim = rig.AddComponent<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim.BindBones();
            // The runner's trigger, across the path near the piece's start (the rig stands at the tree's foot).
            var box = new GameObject("col_treefall", rig.Transform) { Layer = Layers.Define(TrackLayers.Enemies) };
            var f = art.Flip(at);
            box.Transform.localPosition = new Vector3(-f.Position.X, 1f - PieceArt.GroundY, triggerZ - z);
            var col = box.AddComponent<BoxCollider>();
            col.Size = new Vector3(PieceArt.HalfWidth * 2f, 2f, 0.6f);
            col.IsTrigger = true;
            var tile = rig.AddComponent<GFTreeCollapse>();
            tile.Anim = anim;
            tile.TileRenderer = treeRenderer;
            tile.ChunkRenderer = leafRenderer;
            tile.SoundDelay = TreeCrash;
            tile.Rewind();
        });
    }

    private static AnimationClip[] TreeClips(float height)
    {
        static Dictionary<string, BonePose> P(float pitch, float leavesY)
        {
            var d = new Dictionary<string, BonePose>(2, StringComparer.Ordinal);
            d[TreeBone] = new BonePose(Vector3.Zero, MathUtil.FromEuler(new Vector3(pitch, 0, 0)));
            d[ChunksBone] = new BonePose(new Vector3(0, leavesY, 0), Quaternion.Identity);
            return d;
        }
        // It leans slowly, then falls fast along the path and bounces once where its crown lands; leaves puff up there.
        var fall = new AnimationClip("treefall", TreeFallLength, WrapMode.ClampForever)
            .Key(0f, P(0f, -3f))
            .Key(0.45f, P(18f, -3f))
            .Key(TreeCrash - 0.02f, P(88f, -3f))
            .Key(TreeCrash + 0.1f, P(82f, 0.9f))
            .Key(TreeFallLength, P(87f, 0.3f));
        return new[] { new AnimationClip("idle", 1f, WrapMode.ClampForever).Key(0f, P(0f, -3f)), fall };
    }

    /// <summary>A puff of leaf tufts where a crown hits the ground.</summary>
    private static MeshBuilder Leaves(ThemedLook L)
    {
        var m = new MeshBuilder();
        var rng = new Random(4111);
        for (int i = 0; i < 8; i++)
        {
            float s = 0.25f + (float)rng.NextDouble() * 0.25f;
            var p = new Vector3(((float)rng.NextDouble() * 2f - 1f) * 1.4f, (float)rng.NextDouble() * 0.8f, ((float)rng.NextDouble() * 2f - 1f) * 1.6f);
            m.Push(Matrix4x4.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f, 0f) * Matrix4x4.CreateTranslation(p));
            m.AddBox(Vector3.Zero, new Vector3(s, s * 0.5f, s), i % 2 == 0 ? L.P.Leaves : L.P.LeavesDark);
            m.Pop();
        }
        return m;
    }

    // ---------------------------------------------------------------- shared

    /// <summary>The moving object under a copy's root: a rig at the pivot holding the part and its chunks, each one renderer.</summary>
    private static GameObject Rig(GameObject root, PieceArt art, string name, Frame at, Mesh part, Mesh chunks, Vector3 chunksAt, string partBone,
        out MeshRenderer partRenderer, out MeshRenderer chunkRenderer)
    {
        var f = art.Flip(at);
        var rig = new GameObject(name, root.Transform);
        rig.Transform.localPosition = f.Position;
        rig.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f));
        var p = new GameObject(partBone, rig.Transform);
        partRenderer = p.AddComponent<MeshRenderer>();
        partRenderer.Mesh = part;
        partRenderer.Material = art.Pal.Material;
        var c = new GameObject(ChunksBone, rig.Transform);
        c.Transform.localPosition = chunksAt;
        chunkRenderer = c.AddComponent<MeshRenderer>();
        chunkRenderer.Mesh = chunks;
        chunkRenderer.Material = art.Pal.Material;
        return rig;
    }

    /// <summary>The copy's collider laid from an authored box (the colliders are made before the attachments).</summary>
    private static Collider? FindCollider(GameObject root, PieceArt art, ColliderBox box)
    {
        var want = art.Flip(new Frame(box.Position, box.Yaw)).Position;
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.Name != box.Name) continue;
            if (Vector3.DistanceSquared(child.localPosition, want) > 1e-4f) continue;
            return child.GameObject.GetComponent<BoxCollider>();
        }
        return null;
    }

    /// <summary>A handful of rock chunks spread around the origin (across x, along z by <paramref name="alongZ"/>).</summary>
    private static MeshBuilder Chunks(ThemedLook L, int count, float across, float alongZ)
    {
        var m = new MeshBuilder();
        var rng = new Random(count * 7919 + (int)(across * 100));
        for (int i = 0; i < count; i++)
        {
            float s = 0.14f + (float)rng.NextDouble() * 0.16f;
            var p = new Vector3(((float)rng.NextDouble() * 2f - 1f) * across, (float)rng.NextDouble() * 0.5f, ((float)rng.NextDouble() * 2f - 1f) * (alongZ + 0.3f));
            m.Push(Matrix4x4.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 3f, 0f) * Matrix4x4.CreateTranslation(p));
            m.AddBox(Vector3.Zero, new Vector3(s, s * 0.8f, s), i % 2 == 0 ? L.P.Rock : L.P.RockDark);
            m.Pop();
        }
        return m;
    }

    private static Dictionary<string, BonePose> Pose(Vector3 at, Vector3 euler) => Pose(at, euler, Vector3.Zero, Vector3.Zero);

    private static Dictionary<string, BonePose> Pose(Vector3 at, Vector3 euler, Vector3 chunks, Vector3 chunksEuler)
    {
        var d = new Dictionary<string, BonePose>(2, StringComparer.Ordinal);
        d[PartBone] = new BonePose(at, MathUtil.FromEuler(euler));
        d[ChunksBone] = new BonePose(chunks, MathUtil.FromEuler(chunksEuler));
        return d;
    }
}
