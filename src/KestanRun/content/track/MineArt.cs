using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>
/// The mine: a plank deck with rails over a dark pit, earth walls and a plank roof held up by
/// timber frames, lanterns on the posts.
/// </summary>
internal sealed class MineLook : Look
{
    public static readonly MineLook Instance = new();

    public const float Wall = 3.4f, Roof = 5.6f, Pit = -4f;

    public static readonly Palette Palette = new()
    {
        Name = "mine",
        Path = Color.Hex("#93683d"),
        PathJoint = Color.Hex("#5a3d22"),
        Kerb = Color.Hex("#6e4a29"),
        KerbSide = Color.Hex("#4a311b"),
        Side = Color.Hex("#4a311b"),
        Under = Color.Hex("#36240f"),
        Ground = Color.Hex("#17110d"),
        Bank = Color.Hex("#5b4535"),
        Water = Color.Hex("#100c09"),
        Bark = Color.Hex("#74502d"),
        Leaves = Color.Hex("#433327"),
        LeavesDark = Color.Hex("#2f241c"),
        Rock = Color.Hex("#6b5b4c"),
        RockDark = Color.Hex("#4a3e33"),
        Accent = Color.Hex("#ffcf5c"),
    };

    private static readonly Color WallLow = Color.Hex("#524030");
    private static readonly Color Ceiling = Color.Hex("#2e231b");
    private static readonly Color RailColor = Color.Hex("#a9b1b6");

    public override Palette Pal => Palette;
    public override Color Board => Color.Hex("#5e4026");

    public override void Floor(PieceArt a, IReadOnlyList<Frame> f, bool capStart = false, bool capEnd = false, Color? capColor = null, Func<int, float>? left = null) =>
        Slab(a, f, capStart: capStart, capEnd: capEnd, pal: Palette, capColor: capColor, left: left, depth: 0.7f);

    /// <summary>Plank joints every unit and two rails along the deck.</summary>
    public override void Surface(PieceArt a, Route r, float from = 0f, float to = float.MaxValue, Func<float, float>? left = null)
    {
        to = MathF.Min(to, r.Length);
        Joints(a, r, 1f, from, to, 1.9f, Palette.PathJoint, left);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            // A rail runs only where there is deck under it.
            float? start = null;
            for (float s = from; ; s = MathF.Min(to, s + 0.25f))
            {
                bool under = left == null || left(s) < x - 0.15f;
                if (under && start == null) start = s;
                if ((!under || s >= to) && start != null)
                {
                    if (s - start.Value > 0.3f) Rail(a, Slice(r, start.Value, s), x);
                    start = null;
                }
                if (s >= to) break;
            }
        }
    }

    // Only the rail's bright top shows at speed.
    private static void Rail(PieceArt a, List<Frame> f, float x) =>
        Extrude(a.Mesh, f, new[] { new Vector2(x - 0.06f, 0.05f), new Vector2(x + 0.06f, 0.05f) }, new[] { RailColor }, false);

    public override void Surround(PieceArt a, IReadOnlyList<Frame> f)
    {
        var prof = new Vector2[] { new(Wall, Pit), new(Wall, Roof), new(-Wall, Roof), new(-Wall, Pit) };
        Extrude(a.Mesh, f, prof, new[] { Palette.Bank, Ceiling, WallLow, Palette.Ground }, true);
        var r = Route.Of(f);
        int n = 0;
        for (float s = 2f; s < r.Length - 0.5f; s += 4f, n++) TimberFrame(a, r.Sample(s), lantern: n % 2 == 0);
    }

    /// <summary>Two posts and a roof beam; a lantern hangs on every other frame.</summary>
    public static void TimberFrame(PieceArt a, Frame f, bool lantern, bool leftPost = true, bool rightPost = true)
    {
        var timber = Palette.Bark;
        if (leftPost) Post(a, f, -Wall + 0.2f, 0f, Pit, Roof - 0.4f, 0.34f, timber);
        if (rightPost) Post(a, f, Wall - 0.2f, 0f, Pit, Roof - 0.4f, 0.34f, timber);
        Beam(a, f, 0f, Roof - 0.2f, Wall, 0.4f, 0.36f, Palette.Kerb, timber);
        if (!lantern) return;
        foreach (float x in new[] { -Wall + 0.45f, Wall - 0.45f })
        {
            Post(a, f, x, -0.05f, 3.05f, 3.45f, 0.28f, Palette.Accent, HazardBlack);
            a.Mesh.AddCylinder(f.At(x, 3.55f, -0.05f), 0.22f, 0f, 0.2f, 4, HazardBlack, null);
        }
    }

    /// <summary>Walls, roof and pit around a left corner (or a T) whose centre is 8 ahead.</summary>
    public override void SurroundCorner(PieceArt a, bool t)
    {
        const float c = 8f, w = Wall;
        var m = a.Mesh;
        float far = c + w, near = c - w, rightEnd = t ? c : w;
        void WallZ(float z, float x0, float x1, float facing) =>
            QuadFacing(m, new(x0, Pit, z), new(x0, Roof, z), new(x1, Roof, z), new(x1, Pit, z), new Vector3(0, 0, facing), Palette.Bank);
        void WallX(float x, float z0, float z1, float facing) =>
            QuadFacing(m, new(x, Pit, z0), new(x, Roof, z0), new(x, Roof, z1), new(x, Pit, z1), new Vector3(facing, 0, 0), Palette.Bank);
        void Rect(float x0, float x1, float z0, float z1)
        {
            QuadFacing(m, new(x0, Roof, z0), new(x0, Roof, z1), new(x1, Roof, z1), new(x1, Roof, z0), -Vector3.UnitY, Ceiling);
            QuadFacing(m, new(x0, Pit, z0), new(x0, Pit, z1), new(x1, Pit, z1), new(x1, Pit, z0), Vector3.UnitY, Palette.Ground);
        }
        WallX(-w, 0f, near, 1f);
        WallX(w, 0f, t ? near : far, -1f);
        WallZ(far, -c, rightEnd, -1f);
        WallZ(near, -c, -w, 1f);
        if (t) WallZ(near, w, c, 1f);
        Rect(-w, w, 0f, near);
        Rect(-c, rightEnd, near, far);
        TimberFrame(a, new Frame(new Vector3(0, 0, 2f), 0f), lantern: true);
        TimberFrame(a, new Frame(new Vector3(-6f, 0, c), -90f), lantern: false);
        if (t) TimberFrame(a, new Frame(new Vector3(6f, 0, c), 90f), lantern: false);
        // Lanterns on the wall facing the runner show where the paths part.
        foreach (float x in t ? new[] { -1.2f, 1.2f } : new[] { -1.2f })
        {
            BoxAt(a, Frame.Origin, new Vector3(x, 3f, far - 0.2f), new Vector3(0.34f, 0.42f, 0.3f), Palette.Accent);
            BoxAt(a, Frame.Origin, new Vector3(x, 3.28f, far - 0.2f), new Vector3(0.4f, 0.12f, 0.36f), HazardBlack);
        }
    }

    public override void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f)
    {
        // Ore lumps on the pit floor, glinting below the deck.
        for (float s = 1.5f; s < along.Length - 1f; s += a.Range(3f, 5f))
        {
            var f = along.Sample(s);
            float side = a.Rng.Next(2) == 0 ? -1f : 1f;
            Rock(a, f.At(side * a.Range(2.6f, 3.1f), Pit), a.Range(0.3f, 0.5f), a.Rng.Next(3) == 0 ? Color.Hex("#b58d3c") : Palette.RockDark);
        }
    }

    // The pit under the deck is the hole: nothing to add.
    public override void Hole(PieceArt a, Frame f, float z0, float z1) { }

    public override void LedgeSide(PieceArt a, IReadOnlyList<Frame> f, Func<int, float> edge, int from) { }
}

/// <summary>The mine pieces of the main set (environment 2).</summary>
internal static class MineArt
{
    private static Look L => MineLook.Instance;
    private static Palette P => MineLook.Palette;

    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces()
    {
        yield return ("mine_entrance_a", () => Portal("mine_entrance_a", into: true));
        yield return ("mine_straight_a", Straight);
        yield return ("mine_exit_a", () => Portal("mine_exit_a", into: false));
        yield return ("mine_curve_a", SBend);
        yield return ("mine_curve_d", () => Curve("mine_curve_d", -30f));
        yield return ("mine_curve_c", () => Curve("mine_curve_c", 30f));
        yield return ("mine_junction_a", Junction);
        yield return ("mine_duck_a", Duck);
        yield return ("mine_ledge_left_start_a", () => Ledge("mine_ledge_left_start_a", false, VavavArt.Start));
        yield return ("mine_ledge_left_a", () => Ledge("mine_ledge_left_a", false, VavavArt.Middle));
        yield return ("mine_ledge_left_b", () => Ledge("mine_ledge_left_b", false, VavavArt.MiddleShort));
        yield return ("mine_ledge_left_end_a", () => Ledge("mine_ledge_left_end_a", false, VavavArt.End));
        yield return ("mine_ledge_right_start_a", () => Ledge("mine_ledge_right_start_a", true, VavavArt.Start));
        yield return ("mine_ledge_right_a", () => Ledge("mine_ledge_right_a", true, VavavArt.Middle));
        yield return ("mine_ledge_right_b", () => Ledge("mine_ledge_right_b", true, VavavArt.MiddleShort));
        yield return ("mine_ledge_right_end_a", () => Ledge("mine_ledge_right_end_a", true, VavavArt.End));
    }

    private static PieceArt New(string name, int preload = 2) => new(name, P) { Preload = preload };

    /// <summary>A block of the rock face: the face toward the open side, the top and the two ends.</summary>
    private static void RockBlock(PieceArt a, Frame f, Vector3 size, Color side, Color top, bool facingBack)
    {
        var m = a.Mesh;
        var h = size * 0.5f;
        var n = facingBack ? -Vector3.UnitZ : Vector3.UnitZ;
        m.Push(f.Matrix);
        m.AddFace(n * h.Z, n, Vector3.UnitY, h.X, h.Y, side);
        m.AddFace(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, top);
        m.AddFace(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, Color.Lerp(side, Color.Black, 0.1f));
        m.AddFace(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, Color.Lerp(side, Color.Black, 0.1f));
        m.Pop();
    }

    private static PieceArt Straight()
    {
        // The mine's only straight: pre lists and the rotation lay it a dozen times in a row.
        var a = New("mine_straight_a", 16);
        Layouts.Straight(a, L, 16f);
        return a;
    }

    private static PieceArt Curve(string name, float degrees)
    {
        var a = New(name);
        Layouts.Curve(a, L, degrees, 30f, 6, 2);
        return a;
    }

    /// <summary>A bend out and back: the route sidesteps and carries on the same way.</summary>
    private static PieceArt SBend()
    {
        var a = New("mine_curve_a", 1);
        var r = new Route().Arc(-20f, 24f, 3).Arc(20f, 24f, 3);
        L.Floor(a, r.Frames);
        L.Surface(a, r);
        L.Surround(a, r.Frames);
        L.Scenery(a, r, new[] { r });
        a.Mark(r, 0, 2, 3, 4, 6);
        return a;
    }

    private static PieceArt Junction()
    {
        var a = New("mine_junction_a");
        Layouts.Junction(a, L);
        return a;
    }

    private static PieceArt Duck()
    {
        var a = New("mine_duck_a");
        // A sagging roof beam propped on timbers, boarded up to the roof: only a slide gets under.
        Layouts.Obstacle(a, L, 16f, (f, z) =>
        {
            SlideGate(a, f, z, L.Board, P.Bark);
            BoxAt(a, f, new Vector3(0, 4.5f, z), new Vector3(6.4f, 1.6f, 0.14f), L.Board);
        });
        return a;
    }

    private static PieceArt Ledge(string name, bool right, float[] edges)
    {
        var a = New(name);
        if (right) a.Mirror();
        Layouts.Ledge(a, L, edges, 4f);
        return a;
    }

    /// <summary>The way in (from the meadow) or out: a rock face with a timber portal, the mine behind it.</summary>
    private static PieceArt Portal(string name, bool into)
    {
        var a = New(name, 1);
        const float length = 20f;
        float face = into ? 8f : 12f;
        var r = new Route().Straight(length, 1);
        Look outside = MeadowLook.Instance;
        var open = into ? Slice(r, 0f, face) : Slice(r, face, length);
        var mine = into ? Slice(r, face, length) : Slice(r, 0f, face);
        outside.Floor(a, open);
        L.Floor(a, mine);
        outside.Surface(a, r, into ? 0f : face, into ? face : length);
        L.Surface(a, r, into ? face : 0f, into ? length : face);
        outside.Surround(a, open);
        L.Surround(a, mine);
        outside.Scenery(a, Route.Of(open), new[] { r }, 0.8f);

        // A rugged hillside round a portal the size of the mine's bore: rock blocks with grass on top,
        // highest by the portal, a grassy hill behind.
        var mp = MeadowLook.Palette;
        Color[] rocks = { Color.Hex("#7b6a58"), Color.Hex("#645546"), Color.Hex("#8a7a66") };
        float w = MineLook.Wall, top = MineLook.Roof;
        float zf = face;
        float dir = into ? 1f : -1f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = w;
            for (int i = 0; x < 26f; i++)
            {
                float bw = a.Range(3.6f, 5.2f), h = 9.5f - i * 0.8f + a.Range(-0.6f, 0.6f);
                var c = new Vector3(side * (x + bw * 0.5f - 0.2f), (h - 4f) * 0.5f, zf + dir * a.Range(1.2f, 1.8f));
                RockBlock(a, new Frame(c, a.Range(-8f, 8f)), new Vector3(bw, h + 4f, 3f), rocks[i % rocks.Length], mp.Ground, into);
                x += bw * 0.85f;
            }
        }
        BoxAt(a, Frame.Origin, new Vector3(0, (top + 10f) * 0.5f, zf + dir * 1.5f), new Vector3(2f * w + 0.6f, 10f - top, 3f), mp.RockDark, mp.Ground);
        // Hills either side behind the face, clear of the bore and of a bend right after it; none on
        // the way out, where they would stand across the bores already passed.
        if (into)
            foreach (float side in new[] { -1f, 1f })
                a.Mesh.AddCylinder(new Vector3(side * 15f, 3f, face + 6f), 10f, 4f, 9f, 7, mp.Bank, mp.Ground);
        // Timber portal and a lantern either side.
        var pf = new Frame(new Vector3(0, 0, into ? face - 0.2f : face + 0.2f), 0f);
        MineLook.TimberFrame(a, pf, lantern: true);
        a.Mesh.Push(pf.Matrix);
        a.Mesh.AddFace(new Vector3(0, top + 0.45f, -0.25f), -Vector3.UnitZ, Vector3.UnitY, 1.6f, 0.35f, L.Board);
        a.Mesh.Pop();
        StripedBar(a, pf, -0.2f, top - 0.55f, top - 0.4f, w, HazardYellow, HazardBlack, 8, 0.1f);
        a.Mark(r.Start, r.Sample(5f), r.Sample(10f), r.Sample(15f), r.End);
        return a;
    }
}
