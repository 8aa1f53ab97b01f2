using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content.Track;

/// <summary>
/// The shapes track pieces are made of: floor slabs with kerbs along a route, the valley they run
/// through, water, trees, rocks and the obstacle props. Profiles are (sideways, up) pairs listed
/// clockwise as seen from behind (looking along the route), so extruded faces point outward.
/// </summary>
internal static class TrackArtKit
{
    public static readonly Color White = Color.White;
    public static readonly Color FenceRed = Color.Hex("#e8322a");
    public static readonly Color FenceWhite = Color.Hex("#f7f3ea");
    public static readonly Color HazardYellow = Color.Hex("#ffd21f");
    public static readonly Color HazardBlack = Color.Hex("#26221e");
    public static readonly Color BarOrange = Color.Hex("#ff8a1c");
    public static readonly Color Lamp = Color.Hex("#ffd66b");

    // ---- extrusion ---------------------------------------------------------------------------

    /// <summary>Sweeps a profile along frames; one quad per profile edge and step.</summary>
    public static void Extrude(MeshBuilder m, IReadOnlyList<Frame> frames, Func<int, Vector2[]> profile, Color[] colors, bool closed)
    {
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            var pa = profile(i); var pb = profile(i + 1);
            Frame fa = frames[i], fb = frames[i + 1];
            int edges = closed ? pa.Length : pa.Length - 1;
            for (int k = 0; k < edges; k++)
            {
                int k1 = (k + 1) % pa.Length;
                var a0 = fa.At(pa[k].X, pa[k].Y); var a1 = fb.At(pb[k].X, pb[k].Y);
                var b0 = fa.At(pa[k1].X, pa[k1].Y); var b1 = fb.At(pb[k1].X, pb[k1].Y);
                if (Vector3.DistanceSquared(a0, b0) < 1e-8f && Vector3.DistanceSquared(a1, b1) < 1e-8f) continue;
                m.AddQuad(a0, a1, b1, b0, colors[k % colors.Length]);
            }
        }
    }

    public static void Extrude(MeshBuilder m, IReadOnlyList<Frame> frames, Vector2[] profile, Color[] colors, bool closed) =>
        Extrude(m, frames, _ => profile, colors, closed);

    /// <summary>Closes a profile at a frame: facing ahead (an end) or back along the route (a start).</summary>
    public static void Cap(MeshBuilder m, Frame f, Vector2[] profile, Color color, bool facingAhead)
    {
        if (profile.Length == 3)
        {
            var p0 = f.At(profile[0].X, profile[0].Y); var p1 = f.At(profile[1].X, profile[1].Y); var p2 = f.At(profile[2].X, profile[2].Y);
            if (facingAhead) m.AddTriangle(p0, p2, p1, color); else m.AddTriangle(p0, p1, p2, color);
            return;
        }
        var c = Vector2.Zero;
        foreach (var p in profile) c += p;
        c /= profile.Length;
        var cw = f.At(c.X, c.Y);
        for (int k = 0; k < profile.Length; k++)
        {
            var a = f.At(profile[k].X, profile[k].Y);
            var b = f.At(profile[(k + 1) % profile.Length].X, profile[(k + 1) % profile.Length].Y);
            if (facingAhead) m.AddTriangle(cw, b, a, color); else m.AddTriangle(cw, a, b, color);
        }
    }

    // ---- floor -------------------------------------------------------------------------------

    /// <summary>Cross-section of the floor slab between sideways edges xl and xr, kerbs optional.</summary>
    /// <summary>
    /// Cross-section of the floor slab between sideways edges xl and xr: a kerb sloping up to 0.06 at
    /// each edge (optional), the side, and an underside tapering in. No bottom: nobody looks up at it.
    /// </summary>
    public static Vector2[] SlabProfile(float xl, float xr, bool kerbL, bool kerbR, float depth = 1.7f)
    {
        var p = new List<Vector2> { new(xl + 0.35f, -depth), new(xl, -0.45f) };
        if (kerbL) { p.Add(new(xl, 0.06f)); p.Add(new(xl + 0.3f, 0f)); }
        else p.Add(new(xl, 0f));
        if (kerbR) { p.Add(new(xr - 0.3f, 0f)); p.Add(new(xr, 0.06f)); }
        else p.Add(new(xr, 0f));
        p.Add(new(xr, -0.45f));
        p.Add(new(xr - 0.35f, -depth));
        return p.ToArray();
    }

    private static Color[] SlabColors(Palette pal, bool kerbL, bool kerbR)
    {
        var c = new List<Color> { pal.Under, pal.Side };
        if (kerbL) c.Add(pal.Kerb);
        c.Add(pal.Path);
        if (kerbR) c.Add(pal.Kerb);
        c.Add(pal.Side); c.Add(pal.Under);
        return c.ToArray();
    }

    /// <summary>
    /// The floor slab along frames: path on top at the route's height, kerbs at the edges, a thick
    /// stone side down to the ground. Edges may vary per frame (ledges narrow the floor).
    /// </summary>
    public static void Slab(PieceArt a, IReadOnlyList<Frame> f, bool kerbL = true, bool kerbR = true,
        bool capStart = false, bool capEnd = false, Func<int, float>? left = null, Func<int, float>? right = null,
        float depth = 1.7f, Palette? pal = null, Color? capColor = null)
    {
        pal ??= a.Pal;
        Vector2[] P(int i) => SlabProfile(left?.Invoke(i) ?? -PieceArt.HalfWidth, right?.Invoke(i) ?? PieceArt.HalfWidth, kerbL, kerbR, depth);
        Extrude(a.Mesh, f, P, SlabColors(pal, kerbL, kerbR), false);
        if (capStart) Cap(a.Mesh, f[0], P(0), capColor ?? pal.Side, false);
        if (capEnd) Cap(a.Mesh, f[^1], P(f.Count - 1), capColor ?? pal.Side, true);
    }

    public static void Slab(PieceArt a, Route r, float from, float to, bool capStart = false, bool capEnd = false) =>
        Slab(a, Slice(r, from, to), capStart: capStart, capEnd: capEnd);

    /// <summary>The frames of a route between two distances (end points included).</summary>
    public static List<Frame> Slice(Route r, float from, float to)
    {
        var list = new List<Frame> { r.Sample(from) };
        float s = 0f;
        for (int i = 1; i < r.Count; i++)
        {
            s += Vector3.Distance(r[i - 1].Position, r[i].Position);
            if (s > from + 1e-3f && s < to - 1e-3f) list.Add(r[i]);
        }
        list.Add(r.Sample(to));
        return list;
    }

    /// <summary>Dark joints across the path every <paramref name="spacing"/> units: motion reads at speed.</summary>
    /// <summary><paramref name="left"/> gives the floor's left edge at a distance when part of the floor is missing.</summary>
    public static void Joints(PieceArt a, Route r, float spacing = 2f, float from = 0f, float to = float.MaxValue, float halfWidth = 1.9f, Color? color = null, Func<float, float>? left = null)
    {
        float len = MathF.Min(r.Length, to);
        var c = color ?? a.Pal.PathJoint;
        for (float s = from + spacing * 0.5f; s < len - 0.2f; s += spacing)
        {
            var f = r.Sample(s);
            float x0 = MathF.Max(-halfWidth, (left?.Invoke(s) ?? float.MinValue) + 0.3f);
            if (x0 >= halfWidth) continue;
            a.Mesh.AddQuad(f.At(x0, 0.012f, -0.07f), f.At(x0, 0.012f, 0.07f), f.At(halfWidth, 0.012f, 0.07f), f.At(halfWidth, 0.012f, -0.07f), c);
        }
    }

    /// <summary>A thin box strip lying across the route (a far kerb, a stripe).</summary>
    public static void BoxAt(PieceArt a, Frame f, Vector3 local, Vector3 size, Color color)
    {
        a.Mesh.Push(f.Matrix);
        a.Mesh.AddBox(local, size, color);
        a.Mesh.Pop();
    }

    public static void BoxAt(PieceArt a, Frame f, Vector3 local, Vector3 size, Color sides, Color top)
    {
        a.Mesh.Push(f.Matrix);
        a.Mesh.AddBox(local, size, sides, top, sides);
        a.Mesh.Pop();
    }

    // ---- ground ------------------------------------------------------------------------------

    /// <summary>
    /// Half-width of the valley floor. At 8 (the length of a turn's arm) the bank after a corner
    /// begins where the valley before it ends, so banks only ever cross banks.
    /// </summary>
    public const float ValleyInner = 8f;
    public const float ValleyOuter = 22f;

    /// <summary>Height of the valley's bank at a sideways distance from the route.</summary>
    public static float BankHeight(float side, float ridge = 5f) =>
        PieceArt.GroundY + Math.Clamp((MathF.Abs(side) - ValleyInner) / (ValleyOuter - ValleyInner), 0f, 1f) * (ridge - PieceArt.GroundY);

    /// <summary>Valley cross-section: flat floor under the causeway rising to ridges on both sides.</summary>
    public static Vector2[] ValleyProfile(float inner = ValleyInner, float outer = ValleyOuter, float ridge = 5f, float ground = PieceArt.GroundY) =>
        new Vector2[] { new(-outer, ridge), new(-inner, ground), new(inner, ground), new(outer, ridge) };

    /// <summary>The valley along frames, with end caps under the ridges so a cut never shows through.</summary>
    public static void Valley(PieceArt a, IReadOnlyList<Frame> f, Palette? pal = null, float ridge = 5f, float ground = PieceArt.GroundY, bool leftBank = true, bool rightBank = true)
    {
        pal ??= a.Pal;
        var p = ValleyProfile(ridge: ridge, ground: ground);
        Extrude(a.Mesh, f, new[] { p[1], p[2] }, new[] { pal.Ground }, false);
        if (leftBank) Bank(a, f, pal, -1, ridge, ground);
        if (rightBank) Bank(a, f, pal, 1, ridge, ground);
    }

    /// <summary>One side's bank, capped at both ends.</summary>
    public static void Bank(PieceArt a, IReadOnlyList<Frame> f, Palette pal, int side, float ridge = 5f, float ground = PieceArt.GroundY, float inner = ValleyInner, float outer = ValleyOuter)
    {
        Vector2[] prof = side < 0
            ? new Vector2[] { new(-outer, ridge), new(-inner, ground) }
            : new Vector2[] { new(inner, ground), new(outer, ridge) };
        Extrude(a.Mesh, f, prof, new[] { pal.Bank }, false);
        Vector2[] cap = side < 0
            ? new Vector2[] { new(-outer, ridge), new(-inner, ground), new(-outer, ground) }
            : new Vector2[] { new(inner, ground), new(outer, ridge), new(outer, ground) };
        // Rock-coloured: past a corner the end shows as a small cliff above the next valley's bank.
        Cap(a.Mesh, f[0], cap, pal.RockDark, false);
        Cap(a.Mesh, f[^1], cap, pal.RockDark, true);
    }

    /// <summary>A flat ground rectangle in piece coordinates (x0..x1, z0..z1).</summary>
    public static void GroundRect(PieceArt a, float x0, float x1, float z0, float z1, Color c, float y = PieceArt.GroundY)
    {
        a.Mesh.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);
    }

    /// <summary>The outer corner where two ridges meet (a left turn's far right); <paramref name="corner"/> is the valley corner.</summary>
    public static void BankCorner(PieceArt a, Vector2 corner, float dirX, float dirZ, Palette pal, float ridge = 5f, float width = ValleyOuter - ValleyInner)
    {
        float g = PieceArt.GroundY;
        var c0 = new Vector3(corner.X, g, corner.Y);
        var cx = new Vector3(corner.X + dirX * width, ridge, corner.Y);
        var cz = new Vector3(corner.X, ridge, corner.Y + dirZ * width);
        var cxz = new Vector3(corner.X + dirX * width, ridge, corner.Y + dirZ * width);
        // Both triangles must face up whichever quadrant the corner opens to.
        AddUp(a.Mesh, c0, cx, cxz, pal.Bank);
        AddUp(a.Mesh, c0, cxz, cz, pal.Bank);
    }

    /// <summary>
    /// Slopes a bank down past its end cap over <paramref name="forward"/> units (negative: backward),
    /// so where a corner cuts a valley the ridge ends in a hill's nose rather than a cliff.
    /// </summary>
    public static void BankNose(PieceArt a, Frame end, int side, float forward, Palette pal, float ridge = 5f)
    {
        var p = end.At(side * ValleyInner, PieceArt.GroundY);
        var q = end.At(side * ValleyOuter, ridge);
        var r = end.At(side * ValleyOuter, PieceArt.GroundY, forward);
        AddUp(a.Mesh, p, q, r, pal.Bank);
        // The ridge side of the nose, for a camera that swings wide.
        var back = end.At(side * ValleyOuter, PieceArt.GroundY);
        AddUp(a.Mesh, q, r, back, pal.Bank);
    }

    /// <summary>The noses at a left corner (or a T, both sides) for the valleys of the pieces around it.</summary>
    public static void CornerNoses(PieceArt a, Palette pal, bool t, float ridge = 5f)
    {
        const float c = 8f;
        BankNose(a, Frame.Origin, -1, 6f, pal, ridge);
        BankNose(a, new Frame(new Vector3(-c, 0, c), -90f), -1, -4f, pal, ridge);
        if (!t) return;
        BankNose(a, Frame.Origin, 1, 6f, pal, ridge);
        BankNose(a, new Frame(new Vector3(c, 0, c), 90f), 1, -4f, pal, ridge);
    }

    /// <summary>A triangle turned so that it faces up.</summary>
    public static void AddUp(MeshBuilder m, Vector3 p, Vector3 q, Vector3 r, Color c)
    {
        // Decided before the builder's transform: a mirror flips both choices alike.
        if (Vector3.Cross(q - p, r - p).Y >= 0) m.AddTriangle(p, q, r, c); else m.AddTriangle(p, r, q, c);
    }

    /// <summary>A quad turned to face along <paramref name="normal"/> (corners in order around it).</summary>
    public static void QuadFacing(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color col)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0) m.AddQuad(a, b, c, d, col); else m.AddQuad(a, d, c, b, col);
    }

    /// <summary>A quad turned so that it faces up (corners in order around it).</summary>
    public static void QuadUp(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0) m.AddQuad(a, b, c, d, col); else m.AddQuad(a, d, c, b, col);
    }

    /// <summary>Still water lying just above the ground: a gap or the missing side of a ledge shows it.</summary>
    public static void WaterSheet(PieceArt a, Frame f, float x0, float x1, float z0, float z1, Color? c = null, float y = PieceArt.GroundY + 0.06f)
    {
        var col = c ?? a.Pal.Water;
        a.Mesh.AddQuad(f.At(x0, y, z0), f.At(x0, y, z1), f.At(x1, y, z1), f.At(x1, y, z0), col);
        // A lighter rim on the far bank catches the eye from a distance.
        var rim = Color.Lerp(col, White, 0.35f);
        a.Mesh.AddQuad(f.At(x0, y + 0.01f, z1 - 0.35f), f.At(x0, y + 0.01f, z1), f.At(x1, y + 0.01f, z1), f.At(x1, y + 0.01f, z1 - 0.35f), rim);
    }

    /// <summary>Water following a route (a canal beside a ledge), from x0 to x1 sideways.</summary>
    public static void WaterAlong(PieceArt a, IReadOnlyList<Frame> f, Func<int, float> x0, Func<int, float> x1, float y = PieceArt.GroundY + 0.06f)
    {
        Extrude(a.Mesh, f, i => new[] { new Vector2(x0(i), y), new Vector2(x1(i), y) }, new[] { a.Pal.Water }, false);
    }

    // ---- gap dressing ------------------------------------------------------------------------

    /// <summary>Hazard stripes painted across the floor at a lip, and a bright post on each side.</summary>
    public static void LipMarkers(PieceArt a, Frame f, float z, bool facingBack)
    {
        // The near lip is what the runner reacts to: deep enough to read at a grazing angle.
        float d = facingBack ? 0.6f : -1.3f;
        for (int i = 0; i < 6; i++)
        {
            float x0 = -1.9f + i * (3.8f / 6f);
            var col = i % 2 == 0 ? HazardYellow : HazardBlack;
            QuadUp(a.Mesh, f.At(x0, 0.03f, z), f.At(x0, 0.03f, z + d), f.At(x0 + 3.8f / 6f, 0.03f, z + d), f.At(x0 + 3.8f / 6f, 0.03f, z), col);
        }
        foreach (float x in new[] { -2.85f, 2.85f })
            Post(a, f, x, z, -0.4f, 1.3f, 0.2f, FenceRed, FenceWhite);
    }

    // ---- obstacles ---------------------------------------------------------------------------

    /// <summary>A bar along x between -half and half, striped in two colours.</summary>
    /// <summary>A bar along x between -half and half: striped on its front and top (what a runner sees), plain elsewhere.</summary>
    public static void StripedBar(PieceArt a, Frame f, float z, float y0, float y1, float half, Color c1, Color c2, int stripes, float depth = 0.22f)
    {
        var m = a.Mesh;
        m.Push(f.Matrix);
        float w = half * 2f / stripes, d = depth * 0.5f, yc = (y0 + y1) * 0.5f, hh = (y1 - y0) * 0.5f;
        for (int i = 0; i < stripes; i++)
        {
            float x = -half + w * (i + 0.5f);
            var c = i % 2 == 0 ? c1 : c2;
            m.AddFace(new Vector3(x, yc, z - d), -Vector3.UnitZ, Vector3.UnitY, w * 0.5f, hh, c);
            m.AddFace(new Vector3(x, y1, z), Vector3.UnitY, Vector3.UnitZ, w * 0.5f, d, c);
        }
        m.AddFace(new Vector3(0, yc, z + d), Vector3.UnitZ, Vector3.UnitY, half, hh, c2);
        m.AddFace(new Vector3(0, y0, z), -Vector3.UnitY, Vector3.UnitZ, half, d, c2);
        m.AddFace(new Vector3(-half, yc, z), -Vector3.UnitX, Vector3.UnitY, d, hh, c1);
        m.AddFace(new Vector3(half, yc, z), Vector3.UnitX, Vector3.UnitY, d, hh, c1);
        m.Pop();
    }

    /// <summary>An upright square post from y0 to y1 with a top but no hidden bottom (10 triangles).</summary>
    public static void Post(PieceArt a, Frame f, float x, float z, float y0, float y1, float width, Color c, Color? top = null)
    {
        var m = a.Mesh;
        m.Push(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(new Vector3(x, 0, z)) * f.Matrix);
        m.AddCylinder(new Vector3(0, (y0 + y1) * 0.5f, 0), width * 0.7071f, width * 0.7071f, y1 - y0, 4, c, null);
        m.AddFace(new Vector3(0, y1, 0), Vector3.UnitY, Vector3.UnitZ, width * 0.5f, width * 0.5f, top ?? c);
        m.Pop();
    }

    /// <summary>A horizontal beam along x (front, back and underside; its top is out of sight).</summary>
    public static void Beam(PieceArt a, Frame f, float z, float y, float half, float height, float depth, Color c, Color under)
    {
        var m = a.Mesh;
        m.Push(f.Matrix);
        m.AddFace(new Vector3(0, y, z - depth * 0.5f), -Vector3.UnitZ, Vector3.UnitY, half, height * 0.5f, c);
        m.AddFace(new Vector3(0, y, z + depth * 0.5f), Vector3.UnitZ, Vector3.UnitY, half, height * 0.5f, c);
        m.AddFace(new Vector3(0, y - height * 0.5f, z), -Vector3.UnitY, Vector3.UnitZ, half, depth * 0.5f, under);
        m.Pop();
    }

    /// <summary>Jump: a red and white barricade on A-frame legs, top at 0.8.</summary>
    public static void JumpFence(PieceArt a, Frame f, float z)
    {
        StripedBar(a, f, z, 0.42f, 0.8f, 2.3f, FenceRed, FenceWhite, 7, 0.16f);
        StripedBar(a, f, z, 0.08f, 0.22f, 2.1f, FenceWhite, FenceRed, 1, 0.1f);
        foreach (float x in new[] { -1.9f, 1.9f })
            foreach (float tilt in new[] { 0.35f, -0.35f })
            {
                a.Mesh.Push(Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateTranslation(new Vector3(x, 0.38f, z + tilt * 0.34f)) * f.Matrix);
                a.Mesh.AddCylinder(Vector3.Zero, 0.07f, 0.8f, 4, FenceWhite, false);
                a.Mesh.Pop();
            }
        a.Kill(ColliderTags.ImpactFence, f, z, 0f, 0.8f);
    }

    /// <summary>
    /// Slide: a yellow and black bar at 0.68–1.2 under a solid board up to 3.5, on tall posts outside
    /// the floor, so the open space under it is the only way through.
    /// </summary>
    public static void SlideGate(PieceArt a, Frame f, float z, Color board, Color post, string tag = ColliderTags.ImpactFence)
    {
        StripedBar(a, f, z, 0.68f, 1.2f, 2.75f, HazardYellow, HazardBlack, 8, 0.24f);
        BoxAt(a, f, new Vector3(0f, 2.25f, z), new Vector3(5.5f, 2.1f, 0.14f), board);
        StripedBar(a, f, z, 3.3f, 3.7f, 2.75f, HazardYellow, HazardBlack, 8, 0.26f);
        foreach (float x in new[] { -2.95f, 2.95f })
            Post(a, f, x, z, -0.85f, 3.9f, 0.34f, post);
        a.Kill(tag, f, z, 0.65f, 3.5f);
    }

    /// <summary>
    /// Jump or slide: one orange and white bar at 0.6–1.2 with open space above and below. Sliding
    /// (sphere top 0.5) passes under it; a jump (sphere bottom about 1.8 at the top) passes over;
    /// running (0.3–0.9) hits it.
    /// </summary>
    public static void MidBar(PieceArt a, Frame f, float z, Color post)
    {
        StripedBar(a, f, z, 0.62f, 1.18f, 2.75f, BarOrange, FenceWhite, 9, 0.4f);
        foreach (float x in new[] { -2.95f, 2.95f })
            Post(a, f, x, z, -0.4f, 1.8f, 0.3f, post, BarOrange);
        a.Kill(ColliderTags.ImpactFence, f, z, 0.6f, 1.2f);
    }

    /// <summary>Stumble: gnarled roots arching over the path (under 0.35 high) and a few pebbles.</summary>
    public static void Roots(PieceArt a, Frame f, float z, Color root)
    {
        for (int i = 0; i < 3; i++)
        {
            float zz = z - 0.3f + i * 0.3f;
            float tilt = (i - 1) * 0.25f;
            a.Mesh.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(tilt) * Matrix4x4.CreateTranslation(new Vector3(0f, 0.12f, zz)) * f.Matrix);
            a.Mesh.AddCylinder(Vector3.Zero, 0.11f + i * 0.02f, 4.6f, 5, root, false);
            a.Mesh.Pop();
        }
        for (int i = 0; i < 4; i++)
            Rock(a, f.At(-1.6f + i * 1.05f + a.Range(-0.2f, 0.2f), 0f, z + a.Range(-0.35f, 0.35f)), a.Range(0.18f, 0.28f), a.Pal.RockDark);
        a.Stumble(f, z);
    }

    // ---- scenery -----------------------------------------------------------------------------

    public static float PineRadius(float height) => height * 0.22f * 1.25f;
    public static float RoundRadius(float height) => height * 0.3f;

    /// <summary>A conifer: trunk and two cones. About 24 triangles.</summary>
    public static void Pine(PieceArt a, Vector3 basePos, float height, Color? leaves = null, Palette? pal = null)
    {
        var m = a.Mesh;
        pal ??= a.Pal;
        float r = height * 0.22f;
        m.AddCylinder(basePos + new Vector3(0, height * 0.2f, 0), height * 0.05f, height * 0.4f, 5, pal.Bark, false);
        var c = leaves ?? pal.Leaves;
        m.AddCylinder(basePos + new Vector3(0, height * 0.5f, 0), r * 1.25f, 0f, height * 0.5f, 7, c, null);
        m.AddCylinder(basePos + new Vector3(0, height * 0.77f, 0), r * 0.9f, 0f, height * 0.45f, 7, Color.Lerp(c, White, 0.08f), null);
    }

    /// <summary>A round leafy tree: trunk and a faceted crown. About 34 triangles.</summary>
    public static void RoundTree(PieceArt a, Vector3 basePos, float height, Color? leaves = null, Palette? pal = null)
    {
        var m = a.Mesh;
        pal ??= a.Pal;
        float r = height * 0.3f;
        m.AddCylinder(basePos + new Vector3(0, height * 0.25f, 0), height * 0.06f, height * 0.5f, 5, pal.Bark, false);
        var c = leaves ?? pal.Leaves;
        // A faceted ball: short cone under, a band, a cone on top.
        var crown = basePos + new Vector3(0, height * 0.66f, 0);
        m.AddCylinder(crown - new Vector3(0, r * 0.75f, 0), 0f, r * 0.8f, r * 0.5f, 6, Color.Lerp(c, Color.Black, 0.15f), null);
        m.AddCylinder(crown, r * 0.8f, r, r, 6, c, null);
        m.AddCylinder(crown + new Vector3(0, r * 0.85f, 0), r, 0f, r * 0.7f, 6, Color.Lerp(c, White, 0.06f), null);
    }

    /// <summary>A low faceted rock sitting on <paramref name="basePos"/>.</summary>
    public static void Rock(PieceArt a, Vector3 basePos, float size, Color? color = null)
    {
        var c = color ?? a.Pal.Rock;
        var top = basePos + new Vector3(0, size * 0.8f, 0);
        a.Mesh.AddCylinder(basePos + new Vector3(0, size * 0.4f, 0), size, size * 0.55f, size * 0.8f, 5, c, null);
        var lit = Color.Lerp(c, White, 0.15f);
        for (int i = 1; i < 4; i++)
        {
            Vector3 P(int k) { float ang = MathF.Tau * k / 5; return top + new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang)) * size * 0.55f; }
            a.Mesh.AddTriangle(P(0), P(i), P(i + 1), lit);
        }
    }

    /// <summary>A tuft of three grass blades.</summary>
    public static void Tuft(PieceArt a, Vector3 p, float h, Color c)
    {
        for (int i = 0; i < 3; i++)
        {
            float ang = i * 2.1f + p.X;
            var d = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 0.16f;
            var side = new Vector3(-d.Z, 0, d.X);
            var tip = p + d * 1.6f + new Vector3(0, h, 0);
            // Two-sided: the blade is seen from anywhere.
            a.Mesh.AddTriangle(p - side, tip, p + side, c);
            a.Mesh.AddTriangle(p + side, tip, p - side, c);
        }
    }

    /// <summary>A flower: one bright triangle near the ground.</summary>
    public static void Flower(PieceArt a, Vector3 p, Color c)
    {
        a.Mesh.AddTriangle(p + new Vector3(-0.18f, 0.05f, -0.12f), p + new Vector3(0f, 0.05f, 0.2f), p + new Vector3(0.18f, 0.05f, -0.12f), c);
    }

    /// <summary>
    /// Scatters trees, rocks, tufts and flowers on the valley floor along a route, never nearer than
    /// <paramref name="clear"/> to any of <paramref name="lanes"/> so nothing looks like an obstacle.
    /// </summary>
    public static void Scatter(PieceArt a, Palette pal, Route along, Route[] lanes, int trees, int rocks, int tufts, int flowers,
        float clear = 3.6f, float maxSide = 15f, Color[]? flowerColors = null, bool pines = false, float treeMin = 4f, float treeMax = 7f)
    {
        float len = along.Length;
        Vector3 Pick(float minSide, float keep)
        {
            for (int attempt = 0; attempt < 24; attempt++)
            {
                var f = along.Sample(a.Range(0.5f, len - 0.5f));
                float side = (a.Rng.Next(2) == 0 ? -1 : 1) * a.Range(minSide, maxSide);
                var p = f.At(side, BankHeight(side) - 0.05f);
                bool ok = true;
                foreach (var l in lanes) if (l.DistanceTo(p) < keep) { ok = false; break; }
                if (ok) return p;
            }
            return new Vector3(float.NaN);
        }
        for (int i = 0; i < trees; i++)
        {
            float h = a.Range(treeMin, treeMax);
            bool pine = pines || a.Rng.Next(3) == 0;
            // A crown must not reach over the lane (1.9 either side of the route) however low it hangs.
            float crown = pine ? PineRadius(h * 1.15f) : RoundRadius(h);
            var p = Pick(MathF.Max(5f, crown + 2.1f), MathF.Max(clear, crown + 2.1f));
            if (float.IsNaN(p.X)) continue;
            var leaves = a.Rng.Next(2) == 0 ? pal.Leaves : pal.LeavesDark;
            if (pine) Pine(a, p, h * 1.15f, leaves, pal); else RoundTree(a, p, h, leaves, pal);
        }
        for (int i = 0; i < rocks; i++)
        {
            var p = Pick(3.4f, clear);
            if (!float.IsNaN(p.X)) Rock(a, p, a.Range(0.4f, 1.1f), a.Rng.Next(2) == 0 ? pal.Rock : pal.RockDark);
        }
        for (int i = 0; i < tufts; i++)
        {
            var p = Pick(2.9f, clear);
            if (!float.IsNaN(p.X)) Tuft(a, p, a.Range(0.35f, 0.6f), pal.LeavesDark);
        }
        flowerColors ??= new[] { Color.Hex("#fff4d6"), Color.Hex("#ffd447"), Color.Hex("#f58bb0") };
        for (int i = 0; i < flowers; i++)
        {
            var p = Pick(2.9f, clear);
            if (!float.IsNaN(p.X)) Flower(a, p, flowerColors[a.Rng.Next(flowerColors.Length)]);
        }
    }

    /// <summary>A post with a warm lamp on top.</summary>
    public static void LampPost(PieceArt a, Vector3 p, float height, Color post)
    {
        var f = new Frame(p, 0f);
        Post(a, f, 0f, 0f, 0f, height, 0.16f, post);
        Post(a, f, 0f, 0f, height, height + 0.36f, 0.32f, Lamp, post);
    }
}
