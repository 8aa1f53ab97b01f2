using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content.Track;

/// <summary>A point on a route: position and heading (degrees about +Y; 0 is +Z, positive turns right).</summary>
internal readonly record struct Frame(Vector3 Position, float Yaw)
{
    public static readonly Frame Origin = new(Vector3.Zero, 0f);

    public Vector3 Forward { get { float r = Yaw * MathUtil.Deg2Rad; return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)); } }
    public Vector3 Right { get { float r = Yaw * MathUtil.Deg2Rad; return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)); } }

    /// <summary>A point given sideways (x, + is right), up (y) and ahead (z) of this frame.</summary>
    public Vector3 At(float x, float y = 0f, float z = 0f) => Position + Right * x + Vector3.UnitY * y + Forward * z;
    public Vector3 At(Vector3 local) => At(local.X, local.Y, local.Z);

    public Frame Offset(float x, float y = 0f, float z = 0f, float yaw = 0f) => new(At(x, y, z), Yaw + yaw);

    /// <summary>The frame as a placement: local +Z along the heading, local +X to the right.</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateRotationY(Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>A route built from straights, arcs and height profiles, kept as frames along its length.</summary>
internal sealed class Route
{
    public List<Frame> Frames { get; } = new();

    public Route() : this(Frame.Origin) { }
    public Route(Frame start) { Frames.Add(start); }

    /// <summary>A route through the given frames.</summary>
    public static Route Of(IReadOnlyList<Frame> frames)
    {
        var r = new Route(frames[0]);
        for (int i = 1; i < frames.Count; i++) r.Frames.Add(frames[i]);
        return r;
    }

    public Frame Start => Frames[0];
    public Frame End => Frames[^1];
    public int Count => Frames.Count;
    public Frame this[int i] => Frames[i];

    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < Frames.Count; i++) l += Vector3.Distance(Frames[i - 1].Position, Frames[i].Position);
            return l;
        }
    }

    /// <summary>Straight on; <paramref name="rise"/> is spread evenly (a ramp) unless <paramref name="height"/> shapes it (t from 0 to 1).</summary>
    public Route Straight(float length, int segments = 1, float rise = 0f, Func<float, float>? height = null)
    {
        var s = End;
        for (int i = 1; i <= segments; i++)
        {
            float t = (float)i / segments;
            float y = height?.Invoke(t) ?? rise * t;
            Frames.Add(new Frame(s.Position + s.Forward * (length * t) + Vector3.UnitY * y, s.Yaw));
        }
        return this;
    }

    /// <summary>A circular bend; negative degrees bend left.</summary>
    public Route Arc(float degrees, float radius, int segments, float rise = 0f)
    {
        var s = End;
        float sign = MathF.Sign(degrees);
        for (int i = 1; i <= segments; i++)
        {
            float t = (float)i / segments;
            float phi = MathF.Abs(degrees) * t * MathUtil.Deg2Rad;
            float side = sign * radius * (1f - MathF.Cos(phi));
            float ahead = radius * MathF.Sin(phi);
            Frames.Add(new Frame(s.Position + s.Right * side + s.Forward * ahead + Vector3.UnitY * (rise * t), s.Yaw + degrees * t));
        }
        return this;
    }

    /// <summary>The frame at a distance along the route (headings blend between frames).</summary>
    public Frame Sample(float distance)
    {
        if (distance <= 0f || Frames.Count == 1) return Frames[0];
        for (int i = 1; i < Frames.Count; i++)
        {
            var a = Frames[i - 1]; var b = Frames[i];
            float len = Vector3.Distance(a.Position, b.Position);
            if (distance <= len && len > 0f)
            {
                float t = distance / len;
                return new Frame(Vector3.Lerp(a.Position, b.Position, t), a.Yaw + (b.Yaw - a.Yaw) * t);
            }
            distance -= len;
        }
        return End;
    }

    /// <summary>The shortest horizontal distance from a point to the route's polyline.</summary>
    public float DistanceTo(Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < Frames.Count; i++)
        {
            var a = new Vector2(Frames[i - 1].Position.X, Frames[i - 1].Position.Z);
            var b = new Vector2(Frames[i].Position.X, Frames[i].Position.Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}

/// <summary>The colours of one environment; vertex colours carry them, so one white material serves every piece.</summary>
internal sealed class Palette
{
    public required string Name { get; set; }
    public Color Path { get; set; }
    public Color PathJoint { get; set; }
    public Color Kerb { get; set; }
    public Color KerbSide { get; set; }
    public Color Side { get; set; }
    public Color Under { get; set; }
    public Color Ground { get; set; }
    public Color Bank { get; set; }
    public Color Water { get; set; }
    public Color Bark { get; set; }
    public Color Leaves { get; set; }
    public Color LeavesDark { get; set; }
    public Color Rock { get; set; }
    public Color RockDark { get; set; }
    public Color Accent { get; set; }

    private Material? material;
    public Material Material => material ??= new Material("track-" + Name, Color.White);
}

/// <summary>A box trigger in a piece: where it is, what it is and what it does to the runner.</summary>
internal readonly record struct ColliderBox(string Name, string Layer, string Tag, Vector3 Position, float Yaw, Vector3 Size);

/// <summary>
/// One art template while it is authored: a mesh, the route markers and the trigger boxes, all in the
/// template's local frame (the route enters at the origin heading +Z).
/// </summary>
internal sealed class PieceArt
{
    public const string ObstacleLayer = TrackLayers.ObstacleColliders;
    public const string StumbleLayer = TrackLayers.StumbleColliders;
    public const string TurnLayer = TrackLayers.TurnColliders;
    public const string WaterLayer = TrackLayers.WaterCollider;

    /// <summary>Half the floor's width.</summary>
    public const float HalfWidth = 2.2f;
    /// <summary>Ground under the causeway, below the path.</summary>
    public const float GroundY = -1.5f;

    public string Name { get; }
    public Palette Pal { get; }
    public MeshBuilder Mesh { get; } = new();
    public List<Frame> Main { get; } = new();
    public List<Frame> LeftExit { get; } = new();
    public List<Frame> RightRoute { get; } = new();
    public List<ColliderBox> Colliders { get; } = new();
    /// <summary>The piece's enemy alternatives: each a difficulty and the enemies it places (template path and frame).</summary>
    public List<(int difficulty, (string template, Frame at)[] points)> Enemies { get; } = new();
    /// <summary>
    /// Moving parts of the piece (tiles that give way, attackers, props): each builds its objects under
    /// every copy's root, placing them with <see cref="Flip"/>, and shares its meshes between copies.
    /// </summary>
    public List<Action<GameObject, PieceArt>> Attachments { get; } = new();
    public Random Rng { get; }
    public int Preload { get; set; } = 2;
    public bool Mirrored { get; private set; }

    public PieceArt(string name, Palette pal)
    {
        Name = name;
        Pal = pal;
        Rng = new Random(Seed(name));
    }

    /// <summary>Everything from now on is built mirrored left to right (a right turn from a left one).</summary>
    public PieceArt Mirror()
    {
        if (Mesh.VertexCount > 0 || Main.Count > 0 || Colliders.Count > 0) throw new InvalidOperationException("mirror before building");
        Mirrored = true;
        Mesh.Transform = Matrix4x4.CreateScale(-1f, 1f, 1f);
        return this;
    }

    public Frame Flip(Frame f) => Mirrored ? new Frame(new Vector3(-f.Position.X, f.Position.Y, f.Position.Z), -f.Yaw) : f;

    public PieceArt Mark(params Frame[] frames) { Main.AddRange(frames); return this; }

    /// <summary>Markers at the given frames of a route (every frame when none are named).</summary>
    public PieceArt Mark(Route r, params int[] indices)
    {
        if (indices.Length == 0) Main.AddRange(r.Frames);
        else foreach (var i in indices) Main.Add(r[i < 0 ? r.Count + i : i]);
        return this;
    }

    public void Box(string name, string layer, string tag, Frame at, Vector3 local, Vector3 size) =>
        Colliders.Add(new ColliderBox(name, layer, tag, at.At(local), at.Yaw, size));

    /// <summary>Kills on contact; spans y from <paramref name="y0"/> to <paramref name="y1"/> across the floor.</summary>
    public void Kill(string tag, Frame at, float z, float y0, float y1, float depth = 0.5f, float halfWidth = 2.4f) =>
        Box("col_" + tag.Replace(ColliderTags.ImpactPrefix, "").ToLowerInvariant(), ObstacleLayer, tag, at, new Vector3(0f, (y0 + y1) * 0.5f, z), new Vector3(halfWidth * 2f, y1 - y0, depth));

    /// <summary>Low debris across the lane: the runner stumbles unless it jumps.</summary>
    public void Stumble(Frame at, float z, float depth = 0.8f) =>
        Box("col_stumble", StumbleLayer, ColliderTags.Untagged, at, new Vector3(0f, 0.2f, z), new Vector3(HalfWidth * 2f, 0.4f, depth));

    /// <summary>A hole in the floor from <paramref name="z0"/> to <paramref name="z1"/> (sideways from x0 to x1): the runner falls unless airborne.</summary>
    public void Water(Frame at, float z0, float z1, float x0 = -2.4f, float x1 = 2.4f) =>
        Box("col_water", WaterLayer, ColliderTags.Untagged, at, new Vector3((x0 + x1) * 0.5f, -1.25f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, 3.5f, z1 - z0));

    /// <summary>Past a corner, straight ahead: a runner that does not turn runs into it and falls.</summary>
    public void TurnWall(Frame at, float z, float halfWidth = 3f) =>
        Box("col_turn", TurnLayer, ColliderTags.Untagged, at, new Vector3(0f, 0.5f, z + 0.5f), new Vector3(halfWidth * 2f, 7f, 1f));

    private static int Seed(string s)
    {
        // FNV-1a: string hashes change between runs, the scenery must not.
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }

    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
}

/// <summary>A registered art template: built once on first use, then copied into every instance.</summary>
internal sealed class TrackArtTemplate
{
    public string Name { get; }
    public string ResourcePath { get; }
    private readonly Func<PieceArt> author;
    private PieceArt? art;
    private Mesh? mesh;
    private readonly object making = new();

    public TrackArtTemplate(string name, string resourcePath, Func<PieceArt> author)
    {
        Name = name;
        ResourcePath = resourcePath;
        this.author = author;
    }

    public GameObject Build(Scene scene)
    {
        // Sessions on two threads may ask for the same template at once: one makes it, the other waits.
        if (Volatile.Read(ref art) == null)
        {
            lock (making)
            {
                if (art == null)
                {
                    var made = author();
                    mesh = made.Mesh.ToMesh(Name);
                    // The template keeps its markers and colliders for every copy; the vertices live on in the mesh alone.
                    made.Mesh.Release();
                    Volatile.Write(ref art, made);
                }
            }
        }
        var root = new GameObject(Name + "_prefab", scene);
        var data = root.AddComponent<TrackPieceData>();
        var renderer = new GameObject("art", root.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = art!.Pal.Material;

        AddMarkers(root, TrackPieceData.MainPathRoot, "", art.Main);
        AddMarkers(root, TrackPieceData.LeftPathRoot, "_left", art.LeftExit);
        AddMarkers(root, TrackPieceData.RightPathRoot, "_right", art.RightRoute);

        foreach (var c in art.Colliders)
        {
            var f = art.Flip(new Frame(c.Position, c.Yaw));
            var go = new GameObject(c.Name, root.Transform) { Layer = Layers.Define(c.Layer), Tag = c.Tag };
            go.Transform.localPosition = f.Position;
            go.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f));
            var box = go.AddComponent<BoxCollider>();
            box.Size = c.Size;
            box.IsTrigger = true;
        }

        if (art.Enemies.Count > 0) data.Spawners.Add(AddSpawner(root));
        for (int i = 0; i < art.Attachments.Count; i++) art.Attachments[i](root, art);

        data.BuildFromHierarchy();
        data.PreloadAmount = art.Preload;
        return root;
    }

    // One spawner holding every alternative, each spawn point a child marker facing down the piece.
    private SpawnEnemyFromPiece AddSpawner(GameObject root)
    {
        var go = new GameObject("enemy_spawner", root.Transform);
        var spawner = go.AddComponent<SpawnEnemyFromPiece>();
        for (int l = 0; l < art!.Enemies.Count; l++)
        {
            var (difficulty, points) = art.Enemies[l];
            var list = new SpList { Difficulty = difficulty };
            for (int i = 0; i < points.Length; i++)
            {
                var f = art.Flip(points[i].at);
                var sp = new GameObject("spawn_" + l + "_" + i, go.Transform);
                sp.Transform.localPosition = f.Position;
                sp.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f));
                // Room for its enemy now: the first spawn onto this point must not grow its child list mid-run.
                sp.Transform.EnsureChildCapacity(1);
                list.List.Add(sp.Transform);
                list.Prefabs.Add(points[i].template);
            }
            spawner.SpawnPointLists.Add(list);
        }
        return spawner;
    }

    private void AddMarkers(GameObject root, string group, string suffix, List<Frame> frames)
    {
        if (frames.Count == 0) return;
        var parent = new GameObject(group, root.Transform);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = art!.Flip(frames[i]);
            var m = new GameObject("dummy_" + (char)('a' + i) + suffix, parent.Transform);
            m.Transform.localPosition = f.Position;
            m.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f));
        }
    }
}
