using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>The transition tunnel: a stone vault with pale arch ribs and warm lamps, cut into a grassy hill.</summary>
internal static class TunnelArt
{
    public static readonly Palette Palette = new()
    {
        Name = "tunnel",
        Path = Color.Hex("#8c8476"),
        PathJoint = Color.Hex("#6a6358"),
        Kerb = Color.Hex("#b1a794"),
        KerbSide = Color.Hex("#726b60"),
        Side = Color.Hex("#5e5850"),
        Under = Color.Hex("#3f3a34"),
        Ground = Color.Hex("#2c2925"),
        Bank = Color.Hex("#7a7266"),
        Water = Color.Hex("#1c1a18"),
        Bark = Color.Hex("#5a3b22"),
        Leaves = MeadowLook.Palette.Leaves,
        LeavesDark = MeadowLook.Palette.LeavesDark,
        Rock = Color.Hex("#9d9484"),
        RockDark = Color.Hex("#6f685d"),
        Accent = Color.Hex("#ffb347"),
    };

    private static readonly Color Vault = Color.Hex("#5d564d");
    private static readonly Color Rib = Color.Hex("#c2b69e");

    // Inside of the bore, listed so that its faces point inward.
    private static readonly Vector2[] Bore =
    {
        new(3.6f, -0.5f), new(3.6f, 3.2f), new(3.0f, 5.0f), new(1.5f, 6.1f),
        new(-1.5f, 6.1f), new(-3.0f, 5.0f), new(-3.6f, 3.2f), new(-3.6f, -0.5f),
    };
    private static readonly Vector2[] RibInner =
    {
        new(3.25f, -0.5f), new(3.25f, 3.1f), new(2.7f, 4.7f), new(1.35f, 5.7f),
        new(-1.35f, 5.7f), new(-2.7f, 4.7f), new(-3.25f, 3.1f), new(-3.25f, -0.5f),
    };

    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces()
    {
        yield return ("vell_tt_entrance_a", () => Mouth("vell_tt_entrance_a", into: true));
        yield return ("vell_tt_exit_a", () => Mouth("vell_tt_exit_a", into: false));
        yield return ("vell_tt_slightleft_down_a", () => Middle("vell_tt_slightleft_down_a", -15f, -2f));
        yield return ("vell_tt_slightright_up_a", () => Middle("vell_tt_slightright_up_a", 15f, 2f));
    }

    /// <summary>The bore along frames: walls, vault, gutters, a rib every 4 units and lamps on every other rib.</summary>
    private static void Tube(PieceArt a, IReadOnlyList<Frame> f, float ribFrom = 2f)
    {
        Slab(a, f, pal: Palette);
        var r = Route.Of(f);
        Joints(a, r, 2f, color: Palette.PathJoint);
        Extrude(a.Mesh, f, Bore, new[] { Palette.Bank, Vault, Vault, Vault, Vault, Vault, Palette.Bank, Palette.Ground }, true);
        int n = 0;
        for (float s = ribFrom; s < r.Length - 0.3f; s += 4f, n++)
        {
            RibAt(a, r.Sample(s), Rib);
            if (n % 2 == 0) Lamps(a, r.Sample(s + 2f));
        }
    }

    private static void RibAt(PieceArt a, Frame f, Color c, float half = 0.25f)
    {
        var front = f.Offset(0, 0, -half);
        var back = f.Offset(0, 0, half);
        Extrude(a.Mesh, new[] { front, back }, i => RibInner, new[] { c, c, c, c, c, c, c }, false);
        for (int k = 0; k + 1 < Bore.Length; k++)
            QuadFacing(a.Mesh, front.At(Bore[k].X, Bore[k].Y), front.At(Bore[k + 1].X, Bore[k + 1].Y),
                front.At(RibInner[k + 1].X, RibInner[k + 1].Y), front.At(RibInner[k].X, RibInner[k].Y), -f.Forward, Color.Lerp(c, White, 0.1f));
    }

    private static void Lamps(PieceArt a, Frame f)
    {
        foreach (float x in new[] { -3.35f, 3.35f })
        {
            Post(a, f, x, 0f, 2.5f, 2.92f, 0.3f, Palette.Accent, HazardBlack);
            a.Mesh.AddCylinder(f.At(x, 3.02f), 0.24f, 0f, 0.2f, 4, HazardBlack, null);
        }
    }

    /// <summary>A slight bend with a climb or a drop, all inside the bore.</summary>
    private static PieceArt Middle(string name, float degrees, float rise)
    {
        var a = new PieceArt(name, Palette);
        var r = new Route().Arc(degrees, 60f, 6, rise);
        Tube(a, r.Frames);
        for (int i = 0; i < r.Count; i += 2) a.Mark(r[i]);
        // Bolts strike down the vault ahead of the trigger, on either wall, where the chase camera looks.
        var spots = new List<Frame>();
        foreach (float s in new[] { 9f, 11.5f, 14f })
            foreach (float side in new[] { -1f, 1f })
            {
                var f = r.Sample(s);
                spots.Add(new Frame(f.At(side * 1.6f, 6.0f), f.Yaw + (side < 0 ? 180f : 0f)));
            }
        var trigger = r.Sample(1f);
        a.Attachments.Add((root, art) => Lightning(root, art, trigger, spots));
        return a;
    }

    private static Mesh? boltMesh;
    private static Material? boltMaterial;

    /// <summary>The tunnel's lightning: a touch trigger across the bore and two bolts kept dark until it strikes.</summary>
    private static void Lightning(GameObject root, PieceArt art, Frame trigger, List<Frame> spots)
    {
        LazyInitializer.EnsureInitialized(ref boltMesh, () => BoltMesh());
        LazyInitializer.EnsureInitialized(ref boltMaterial, () => new Material("tunnel-bolt", Color.White));
        var go = new GameObject("tt_lightning", root.Transform);
        var tile = go.AddComponent<KestanRun.Enemies.TunnelLightning>();
        foreach (var s in spots)
        {
            var f = art.Flip(s);
            tile.Spots.Add((f.Position, MathUtil.FromEuler(new Vector3(0f, f.Yaw, 0f))));
        }
        tile.BoltA = Bolt(go.Transform, "bolt_a");
        tile.BoltB = Bolt(go.Transform, "bolt_b");
        tile.Park();
        var t = art.Flip(trigger);
        var col = new GameObject("col_lightning", go.Transform) { Layer = Layers.Define(TrackLayers.Enemies) };
        col.Transform.localPosition = t.Position + new Vector3(0f, 1.5f, 0f);
        col.Transform.localRotation = MathUtil.FromEuler(new Vector3(0f, t.Yaw, 0f));
        var box = col.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 4f, 1f);
        box.IsTrigger = true;
    }

    private static MeshRenderer Bolt(Transform parent, string name)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = boltMesh;
        r.Material = boltMaterial;
        r.Visible = false;
        return r;
    }

    /// <summary>
    /// A forked bolt from the vault's crown down the right wall (local +X), a white core in a pale blue
    /// sheath, two-sided so it shows from either way along the bore.
    /// </summary>
    private static Mesh BoltMesh()
    {
        var m = new MeshBuilder();
        var core = Color.Hex("#ffffff");
        var sheath = Color.Hex("#9fd8ff");
        // Kept high and to the wall: nothing of it comes down into the runner's lane.
        Vector3[] main = { new(0f, 0.1f, 0f), new(0.6f, -0.5f, 0.1f), new(0.45f, -1.1f, -0.1f), new(1.2f, -2.0f, 0.1f), new(1.05f, -2.8f, 0f), new(1.9f, -3.8f, 0f) };
        Vector3[] fork = { main[2], new(0.5f, -1.9f, 0f), new(0.9f, -2.6f, 0f) };
        Zigzag(m, main, 0.26f, sheath);
        Zigzag(m, main, 0.1f, core);
        Zigzag(m, fork, 0.16f, sheath);
        Zigzag(m, fork, 0.06f, core);
        return m.ToMesh("tunnel-bolt");
    }

    // A ribbon through points, facing along the bore both ways; the core sits a hair nearer each side than its sheath.
    private static void Zigzag(MeshBuilder m, Vector3[] pts, float half, Color c)
    {
        var lift = new Vector3(0f, 0f, half < 0.12f ? 0.02f : 0f);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var d = Vector3.Normalize(pts[i + 1] - pts[i]);
            var w = Vector3.Normalize(new Vector3(-d.Y, d.X, 0f)) * half;
            var a = pts[i]; var b = pts[i + 1];
            m.AddQuad(a - w - lift, b - w - lift, b + w - lift, a + w - lift, c);
            m.AddQuad(a + w + lift, b + w + lift, b - w + lift, a - w + lift, c);
        }
    }

    /// <summary>The way into the hill (open valley, then the portal) or out of it.</summary>
    private static PieceArt Mouth(string name, bool into)
    {
        var a = new PieceArt(name, Palette) { Preload = 1 };
        const float length = 20f;
        float face = into ? 8f : 12f;
        var r = new Route().Straight(length, 1);
        var open = into ? Slice(r, 0f, face) : Slice(r, face, length);
        var bore = into ? Slice(r, face, length) : Slice(r, 0f, face);
        var meadow = MeadowLook.Instance;
        meadow.Floor(a, open);
        meadow.Surface(a, r, into ? 0f : face, into ? face : length);
        meadow.Surround(a, open);
        meadow.Scenery(a, Route.Of(open), new[] { r }, 0.8f);
        Tube(a, bore, into ? 2.5f : 2f);

        // The portal: a stone face round the bore's arch, a pale ring of voussoirs, a hill behind.
        var m = a.Mesh;
        var facing = new Vector3(0, 0, into ? -1f : 1f);
        var stone = Palette.Rock; var stoneDark = Palette.RockDark;
        float zf = face;
        float zBlock = into ? face + 1f : face - 1f;
        // A masonry frame round the arch: piers, a lintel block and a pale cornice; hills either side.
        BoxAt(a, Frame.Origin, new Vector3(-6.3f, 3.25f, zBlock), new Vector3(5.4f, 9.5f, 2f), stoneDark, stone);
        BoxAt(a, Frame.Origin, new Vector3(6.3f, 3.25f, zBlock), new Vector3(5.4f, 9.5f, 2f), stoneDark, stone);
        BoxAt(a, Frame.Origin, new Vector3(0, 7.05f, zBlock), new Vector3(7.2f, 1.9f, 2f), stoneDark, stone);
        BoxAt(a, Frame.Origin, new Vector3(0, 8.2f, zBlock), new Vector3(13.6f, 0.5f, 2.4f), Rib, Rib);
        foreach (float x in new[] { -6.3f, 6.3f })
            BoxAt(a, Frame.Origin, new Vector3(x, 0.2f, zBlock - facing.Z * -1.1f), new Vector3(5.8f, 3.4f, 0.3f), Palette.KerbSide, Palette.Kerb);
        foreach (float s in new[] { 1f, -1f })
        {
            var corner = new Vector3(s * 3.6f, 6.1f, zf - facing.Z * 0.01f);
            for (int k = 1; k <= 2; k++)
            {
                var p0 = new Vector3(s * Bore[k].X, Bore[k].Y, corner.Z);
                var p1 = new Vector3(s * Bore[k + 1].X, Bore[k + 1].Y, corner.Z);
                var n = Vector3.Cross(p0 - corner, p1 - corner);
                if (Vector3.Dot(n, facing) >= 0) m.AddTriangle(corner, p0, p1, stoneDark); else m.AddTriangle(corner, p1, p0, stoneDark);
            }
        }
        RibAt(a, new Frame(new Vector3(0, 0, into ? face + 0.35f : face - 0.35f), 0f), Color.Hex("#e0d6c0"), 0.35f);
        // Lamps either side of the portal, and the hill the bore is cut into.
        foreach (float x in new[] { -4.6f, 4.6f })
            LampPost(a, new Vector3(x, PieceArt.GroundY, into ? face - 0.6f : face + 0.6f), 3.6f, HazardBlack);
        // The hill: a grassy roof over the bore and a hill either side, none of it inside the bore
        // (looking in, a hill's face would hide the tunnel). The way out has none: it would stand
        // across the bore for a runner coming from inside.
        if (into)
        {
            var mp = MeadowLook.Palette;
            BoxAt(a, Frame.Origin, new Vector3(0, 8.4f, face + 8f), new Vector3(12f, 4f, 12f), mp.Bank, mp.Ground);
            foreach (float side in new[] { -1f, 1f })
                m.AddCylinder(new Vector3(side * 16f, 3.5f, face + 9f), 12f, 5f, 10f, 8, mp.Bank, mp.Ground);
            foreach (float x in new[] { -3.5f, 2.5f })
                Pine(a, new Vector3(x, 10.4f, face + 6f + a.Range(-2f, 2f)), a.Range(4f, 6f), mp.LeavesDark, mp);
        }
        a.Mark(r.Start, r.Sample(5f), r.Sample(10f), r.Sample(15f), r.End);
        return a;
    }
}
