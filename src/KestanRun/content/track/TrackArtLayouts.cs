using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>How one environment dresses the shared layouts: its floor, what surrounds the floor, its scenery.</summary>
internal abstract class Look
{
    public abstract Palette Pal { get; }

    /// <summary>The floor along frames; <paramref name="left"/> moves its left edge per frame (ledges).</summary>
    public virtual void Floor(PieceArt a, IReadOnlyList<Frame> f, bool capStart = false, bool capEnd = false, Color? capColor = null, Func<int, float>? left = null) =>
        Slab(a, f, capStart: capStart, capEnd: capEnd, pal: Pal, capColor: capColor, left: left);

    /// <summary>Dressing across the path (joints, rails) between two distances of a route.</summary>
    /// <summary><paramref name="left"/> gives the floor's left edge at a distance where part of it is missing.</summary>
    public virtual void Surface(PieceArt a, Route r, float from = 0f, float to = float.MaxValue, Func<float, float>? left = null) =>
        Joints(a, r, 2f, from, to, color: Pal.PathJoint, left: left);

    /// <summary>What lies around a straight or bent stretch (a valley, mine walls).</summary>
    public abstract void Surround(PieceArt a, IReadOnlyList<Frame> f);

    /// <summary>What lies around a corner (left turn) or a T; <paramref name="t"/> is true for a T.</summary>
    public abstract void SurroundCorner(PieceArt a, bool t);

    /// <summary>Props beside the lanes; <paramref name="amount"/> scales how many.</summary>
    public abstract void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f);

    /// <summary>What fills a hole in the floor (water in the open, a dark pit underground).</summary>
    public virtual void Hole(PieceArt a, Frame f, float z0, float z1) => WaterSheet(a, f, -20f, 20f, z0, z1);

    /// <summary>What shows beside a ledge where the floor is missing (x from <paramref name="x0"/> to the floor's edge).</summary>
    public virtual void LedgeSide(PieceArt a, IReadOnlyList<Frame> f, Func<int, float> edge, int from) =>
        WaterAlong(a, f.Skip(from).ToList(), _ => -7f, i => edge(i + from) + 0.4f);

    public virtual Color Board => Color.Hex("#7b4b2a");
}

/// <summary>Piece layouts every ground environment shares; each builds route, floor, markers and colliders.</summary>
internal static class Layouts
{
    /// <summary>
    /// A straight: flat ones are one long segment with markers at the ends and the middle; shaped
    /// ones (<paramref name="height"/>, t from 0 to 1) get <paramref name="segments"/> and a marker
    /// every <paramref name="markEvery"/>-th frame.
    /// </summary>
    public static Route Straight(PieceArt a, Look look, float length, int segments = 1, Func<float, float>? height = null, int markEvery = 1, float scenery = 1f)
    {
        var r = new Route().Straight(length, height == null ? 1 : segments, height: height);
        look.Floor(a, r.Frames);
        look.Surface(a, r);
        look.Surround(a, r.Frames);
        look.Scenery(a, r, new[] { r }, scenery);
        if (height == null) a.Mark(r.Start, r.Sample(length * 0.5f), r.End);
        else
        {
            for (int i = 0; i < r.Count; i += markEvery) a.Mark(r[i]);
            if ((r.Count - 1) % markEvery != 0) a.Mark(r.End);
        }
        return r;
    }

    /// <summary>A bend of <paramref name="degrees"/> (negative bends left); markers along the bend.</summary>
    public static Route Curve(PieceArt a, Look look, float degrees, float radius, int segments = 6, int markEvery = 2, float rise = 0f)
    {
        var r = new Route().Arc(degrees, radius, segments, rise);
        look.Floor(a, r.Frames);
        look.Surface(a, r);
        look.Surround(a, r.Frames);
        look.Scenery(a, r, new[] { r });
        for (int i = 0; i < r.Count; i += markEvery) a.Mark(r[i]);
        if ((r.Count - 1) % markEvery != 0) a.Mark(r.End);
        return r;
    }

    /// <summary>
    /// A left turn (mirror the piece for a right one): 8 in, the corner, 8 out. Exactly three markers:
    /// entry, corner centre, exit facing -90.
    /// </summary>
    public static (Route entry, Route exit) Turn(PieceArt a, Look look)
    {
        var entry = new Route().Straight(8f);
        var exit = new Route(new Frame(new Vector3(0, 0, 8), -90f)).Straight(8f);
        CornerFloor(a, look, t: false);
        look.SurroundCorner(a, t: false);
        var lanes = WithNeighbours(entry, exit);
        look.Scenery(a, entry, lanes, 0.6f);
        look.Scenery(a, exit, lanes, 0.6f);
        a.Mark(entry.Start, entry.End, exit.End);
        a.TurnWall(Frame.Origin, 8f + PieceArt.HalfWidth);
        return (entry, exit);
    }

    /// <summary>
    /// A T: the main route turns left (path_default then path_left), the alternate turns right
    /// (path_right); both start at the entry and share the corner centre.
    /// </summary>
    public static (Route entry, Route left, Route right) Junction(PieceArt a, Look look)
    {
        var entry = new Route().Straight(8f);
        var left = new Route(new Frame(new Vector3(0, 0, 8), -90f)).Straight(8f);
        var right = new Route(new Frame(new Vector3(0, 0, 8), 90f)).Straight(8f);
        CornerFloor(a, look, t: true);
        look.SurroundCorner(a, t: true);
        var lanes = WithNeighbours(entry, left, right);
        look.Scenery(a, entry, lanes, 0.5f);
        look.Scenery(a, left, lanes, 0.5f);
        look.Scenery(a, right, lanes, 0.5f);
        a.Mark(entry.Start, entry.End);
        a.LeftExit.Add(left.End);
        a.RightRoute.Add(entry.Start);
        a.RightRoute.Add(entry.End);
        a.RightRoute.Add(right.End);
        a.TurnWall(Frame.Origin, 8f + PieceArt.HalfWidth, 3.2f);
        return (entry, left, right);
    }

    /// <summary>
    /// A corner's routes and the track either side of it: the straight it is entered from and the ones
    /// each exit leads on to. Scenery scattered far out from one arm lands on a neighbour's path (a trunk
    /// on the track before the corner, right in front of the chase camera) unless those count as lanes too.
    /// </summary>
    private static Route[] WithNeighbours(Route entry, params Route[] exits)
    {
        const float reach = 16f;
        var lanes = new List<Route> { entry, new Route(new Frame(entry.Start.Position - new Vector3(0, 0, reach), 0f)).Straight(reach) };
        foreach (var e in exits) { lanes.Add(e); lanes.Add(new Route(e.End).Straight(reach)); }
        return lanes.ToArray();
    }

    /// <summary>The floor of a left corner or a T: the entry arm, the corner square with its far kerb, the arms.</summary>
    private static void CornerFloor(PieceArt a, Look look, bool t)
    {
        float w = PieceArt.HalfWidth, c = 8f;
        var inArm = new Route().Straight(c - w);
        look.Floor(a, inArm.Frames);
        look.Surface(a, inArm);
        var square = new Route(new Frame(new Vector3(0, 0, c - w), 0f)).Straight(2f * w);
        Slab(a, square.Frames, kerbL: false, kerbR: !t, capEnd: true, pal: look.Pal);
        BoxAt(a, new Frame(new Vector3(0, 0, c + w - 0.15f), 0f), new Vector3(0, 0.03f, 0), new Vector3(2f * w, 0.06f, 0.3f), look.Pal.KerbSide, look.Pal.Kerb);
        var leftArm = new Route(new Frame(new Vector3(-w, 0, c), -90f)).Straight(c - w);
        look.Floor(a, leftArm.Frames);
        look.Surface(a, leftArm);
        if (t)
        {
            var rightArm = new Route(new Frame(new Vector3(w, 0, c), 90f)).Straight(c - w);
            look.Floor(a, rightArm.Frames);
            look.Surface(a, rightArm);
        }
    }

    /// <summary>A straight with a hole from <paramref name="g0"/> to <paramref name="g1"/>: bright lips, water below, a water trigger in it.</summary>
    public static Route Gap(PieceArt a, Look look, float length, float g0, float g1)
    {
        var r = new Route().Straight(length);
        look.Floor(a, Slice(r, 0f, g0), capEnd: true);
        look.Floor(a, Slice(r, g1, length), capStart: true, capColor: HazardYellow);
        look.Surface(a, r, 0f, g0 - 1.4f);
        look.Surface(a, r, g1 + 0.6f, length);
        look.Hole(a, Frame.Origin, g0 - 0.5f, g1 + 0.5f);
        LipMarkers(a, Frame.Origin, g0, facingBack: false);
        LipMarkers(a, Frame.Origin, g1, facingBack: true);
        look.Surround(a, r.Frames);
        look.Scenery(a, r, new[] { r });
        a.Water(Frame.Origin, g0 + 0.15f, g1 - 0.15f);
        a.Mark(r.Start, r.Sample(g0 - 1f), r.Sample(g1 + 1f), r.End);
        return r;
    }

    /// <summary>
    /// A ledge with the left part of the floor missing (mirror for the right): <paramref name="edges"/>
    /// gives the floor's left edge at each frame, frames <paramref name="step"/> apart. The water
    /// trigger covers x from -2.6 to the edge, stepped where the edge moves.
    /// </summary>
    public static Route Ledge(PieceArt a, Look look, float[] edges, float step)
    {
        var r = new Route().Straight(step * (edges.Length - 1), edges.Length - 1);
        look.Floor(a, r.Frames, left: i => edges[i]);
        look.Surface(a, r, left: s => EdgeAt(edges, step, s));
        look.Surround(a, r.Frames);
        int firstNarrow = Array.FindIndex(edges, e => e > -PieceArt.HalfWidth + 0.01f);
        int from = Math.Max(0, firstNarrow - 1);
        if (firstNarrow >= 0) look.LedgeSide(a, r.Frames, i => edges[i], from);
        look.Scenery(a, r, new[] { r }, 0.6f);

        // Water boxes in short steps: each reaches only to the floor's edge at its narrowest point.
        const float slice = 1f;
        float length = step * (edges.Length - 1);
        float? open = null; float openEdge = 0f;
        for (float z = 0f; z < length - 1e-3f; z += slice)
        {
            float z1 = MathF.Min(length, z + slice);
            float e = MathF.Min(EdgeAt(edges, step, z), EdgeAt(edges, step, z1));
            bool hole = e > -1.9f;
            if (hole && open != null && MathF.Abs(e - openEdge) < 0.01f) continue;
            if (open != null) { a.Water(Frame.Origin, open.Value, z, -2.6f, openEdge); open = null; }
            if (hole) { open = z; openEdge = e; }
        }
        if (open != null) a.Water(Frame.Origin, open.Value, length, -2.6f, openEdge);

        a.Mark(r);
        return r;
    }

    private static float EdgeAt(float[] edges, float step, float z)
    {
        float t = z / step;
        int i = Math.Clamp((int)MathF.Floor(t), 0, edges.Length - 2);
        return edges[i] + (edges[i + 1] - edges[i]) * Math.Clamp(t - i, 0f, 1f);
    }

    /// <summary>An obstacle straight: the floor, then the obstacle built by <paramref name="obstacle"/> at the middle.</summary>
    public static Route Obstacle(PieceArt a, Look look, float length, Action<Frame, float> obstacle)
    {
        var r = Straight(a, look, length, scenery: 0.8f);
        obstacle(Frame.Origin, length * 0.55f);
        return r;
    }
}
