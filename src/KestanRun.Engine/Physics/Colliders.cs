/*
 * Defines the collision shapes and the maths for testing them. A collider registers with its
 * scene's Physics when enabled and leaves it when disabled; its world size, bounds and closest
 * point are worked out from the transform at each call, so they follow movement without being
 * told. Geometry holds stateless ray and distance functions on plain vectors, in which a ray that
 * misses returns −1. The capsule is handled as a segment with a radius, both in its collider and
 * in RayCapsule.
 */
using System.Numerics;

namespace KestanRun.Engine;

public struct Bounds
{
    public Vector3 min, max;
    public Bounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    /// <summary>
    /// Comparisons are inclusive, so boxes that merely share a face intersect.
    /// </summary>
    public bool Intersects(in Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    /// <summary>
    /// Grows from the current box, so starting from a default Bounds keeps the world origin inside
    /// the result.
    /// </summary>
    public void Encapsulate(Vector3 p) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
}

/// <summary>A collision shape on the object's layer. Dynamic colliders (the runner's) look for contacts with the rest.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    private bool dynamic;

    /// <summary>Moves every frame and is tested against the static world; may be set after the collider is added.</summary>
    public bool isDynamic
    {
        get => dynamic;
        set
        {
            if (dynamic == value) return;
            dynamic = value;
            // Physics is told of the change through Add, which can therefore run for a collider
            // that OnEnable has already added. While disabled nothing is sent, as OnEnable adds it
            // later.
            if (isActiveAndEnabled) scene.Physics.Add(this);
        }
    }

    public int layer => gameObject.Layer;
    public Bounds bounds => ComputeBounds();

    // Where a dynamic collider's centre stood at the last physics step: its path since then is swept.
    internal Vector3 SweepFrom { get; set; }
    /// <summary>
    /// SweepFrom holds a usable position only while this is true.
    /// </summary>
    internal bool HasSweepFrom { get; set; }

    /// <summary>Forgets the path since the last step, so a jump to a new place (a respawn) touches nothing on the way.</summary>
    public void ResetSweep() => HasSweepFrom = false;

    /// <summary>
    /// The flag is cleared before registering, so a re-enabled collider does not sweep from the
    /// place where it was disabled.
    /// </summary>
    protected override void OnEnable() { HasSweepFrom = false; scene.Physics.Add(this); }
    protected override void OnDisable() => scene.Physics.Remove(this);
    protected override void OnDestroy() => scene.Physics.Forget(this);

    public abstract Bounds ComputeBounds();
    public Vector3 WorldCenter => transform.TransformPoint(Center);

    /// <summary>Closest point of the shape to p (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>
    /// A sphere stays a sphere under uneven scale by taking the largest absolute axis: radius 0.5
    /// with scale (1, −3, 2) gives 1.5.
    /// </summary>
    public float WorldRadius { get { var s = transform.lossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); } }
    public override Bounds ComputeBounds() { var c = WorldCenter; var r = new Vector3(WorldRadius); return new Bounds(c - r, c + r); }
    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter; var d = p - c; var len = d.Length(); var r = WorldRadius;
        // With a radius of zero or more, the division is reached only when len is above zero.
        return len <= r ? p : c + d / len * r;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>
    /// Absolute values keep the extents from going negative under a mirrored scale; ClosestPoint
    /// clamps between −h and h and needs them in that order.
    /// </summary>
    public Vector3 WorldHalfExtents { get { var s = transform.lossyScale; return new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f; } }

    public override Bounds ComputeBounds()
    {
        var c = WorldCenter; var h = WorldHalfExtents; var r = transform.rotation;
        var ax = Vector3.Transform(Vector3.UnitX, r) * h.X;
        var ay = Vector3.Transform(Vector3.UnitY, r) * h.Y;
        var az = Vector3.Transform(Vector3.UnitZ, r) * h.Z;
        // The world reach on each axis is the sum of what the three turned half-axes add to it. A
        // unit cube turned 45° about Y reaches 0.354 + 0.354 = 0.707 along X.
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c - e, c + e);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter; var h = WorldHalfExtents; var r = transform.rotation;
        // In the box's own frame the closest point is a plain clamp per axis, which leaves an
        // inside point unchanged.
        var local = Vector3.Transform(p - c, Quaternion.Inverse(r));
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, r);
    }
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get; set; } = 1;

    public float WorldRadius { get { var s = transform.lossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); } }

    public void Segment(out Vector3 a, out Vector3 b)
    {
        var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        // Height includes the round ends: height 2 and radius 0.5 put the segment ends 0.5 either
        // side of the centre. A height under twice the radius collapses the segment to a point,
        // leaving a sphere.
        var half = MathF.Max(0f, Height * 0.5f - Radius);
        a = transform.TransformPoint(Center - axis * half);
        b = transform.TransformPoint(Center + axis * half);
    }

    public override Bounds ComputeBounds()
    {
        Segment(out var a, out var b); var r = new Vector3(WorldRadius);
        return new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        Segment(out var a, out var b);
        var q = Geometry.ClosestOnSegment(a, b, p);
        var d = p - q; var len = d.Length(); var r = WorldRadius;
        return len <= r ? p : q + d / len * r;
    }
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider.transform;
}

public static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a; var l2 = ab.LengthSquared();
        // A segment shorter than 1e-6 is treated as the point a, which avoids dividing by a length
        // near zero.
        if (l2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Ray against an oriented box; distance along the ray or −1.</summary>
    public static float RayBox(Vector3 origin, Vector3 dir, Vector3 c, Vector3 h, Quaternion rot, out Vector3 normal)
    {
        // The ray is moved into the box's frame, where the box is three pairs of parallel planes.
        // The ray is inside the box between its latest entry and its earliest exit over the three
        // axes.
        var inv = Quaternion.Inverse(rot);
        var o = Vector3.Transform(origin - c, inv);
        var d = Vector3.Transform(dir, inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axisHit = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of planes never crosses them: it misses when it starts
            // outside them, otherwise the axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { normal = default; return -1; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            // Entry is through the negative face unless the ray runs down the axis, when the two
            // distances swap and the normal's sign turns positive. From z = −5 along +Z with half
            // extent 0.5, t1 is 4.5, t2 is 5.5 and the normal is −Z.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axisHit = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { normal = default; return -1; }
        }
        if (tmax < 0) { normal = default; return -1; }
        var n = axisHit == 0 ? Vector3.UnitX : axisHit == 1 ? Vector3.UnitY : axisHit == 2 ? Vector3.UnitZ : -Vector3.Normalize(d);
        if (axisHit >= 0) n *= sign;
        normal = Vector3.Transform(n, rot);
        // A start inside the box has a negative entry, reported as 0; the normal is then that of
        // the face behind the start.
        return MathF.Max(0, tmin);
    }

    /// <summary>Ray (unit direction) against a capsule around segment a–b; distance along the ray or −1 (0 when starting inside).</summary>
    public static float RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r)
    {
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r) return 0;
        float best = -1;
        var ba = b - a; var oa = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float k2 = baba - bard * bard;
        // Skipped when the segment is almost a point or the ray runs almost along it, since k2,
        // the divisor below, nears zero; the end spheres then decide alone.
        if (baba > 1e-12f && k2 > 1e-9f * baba)
        {
            // Entry into the side of the cylinder, kept only between the two ends.
            float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            float k0 = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            float h = k1 * k1 - k2 * k0;
            if (h >= 0)
            {
                // Smaller root of k2·t² + 2·k1·t + k0 = 0, the entry. With a = (0,0,0), b =
                // (0,2,0), r = 0.5, o = (−3,1,0) and d = +X, k2 = 4, k1 = −12 and k0 = 35, so t =
                // (12 − 2) / 4 = 2.5. Here y is 2, within 0 to baba = 4, so the hit lies on the
                // side.
                float t = (-k1 - MathF.Sqrt(h)) / k2;
                float y = baoa + t * bard;
                if (t >= 0 && y >= 0 && y <= baba) best = t;
            }
        }
        float ta = RaySphere(o, d, a, r), tb = RaySphere(o, d, b, r);
        if (ta >= 0 && (best < 0 || ta < best)) best = ta;
        if (tb >= 0 && (best < 0 || tb < best)) best = tb;
        return best;
    }

    /// <summary>Smallest squared distance between segment a–b and an oriented box.</summary>
    public static float SegmentBoxDist2(Vector3 a, Vector3 b, Vector3 c, Vector3 h, Quaternion rot)
    {
        var inv = Quaternion.Inverse(rot);
        var la = Vector3.Transform(a - c, inv);
        var lb = Vector3.Transform(b - c, inv);
        // Distance to a convex set is convex along a segment, so a ternary search finds its minimum.
        float lo = 0, hi = 1;
        // Each pass keeps two thirds of the range, so 40 passes shrink it to about 1e-7 of the
        // segment.
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointBoxDist2(Vector3.Lerp(la, lb, m1), h) <= PointBoxDist2(Vector3.Lerp(la, lb, m2), h)) hi = m2; else lo = m1;
        }
        // The ends are measured too, because the search only closes in on them and never samples
        // them exactly.
        return MathF.Min(PointBoxDist2(Vector3.Lerp(la, lb, (lo + hi) * 0.5f), h), MathF.Min(PointBoxDist2(la, h), PointBoxDist2(lb, h)));
    }

    private static float PointBoxDist2(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>
    /// Needs a unit direction, as the quadratic is solved with a leading factor of 1. Five units
    /// before the centre of a sphere of radius 1, b = −5, cc = 24 and disc = 1, giving 4. A start
    /// inside returns 0.
    /// </summary>
    public static float RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        var m = o - c; float b = Vector3.Dot(m, d); float cc = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away from its centre; without this a sphere behind the
        // start would come out as a hit at 0.
        if (cc > 0 && b > 0) return -1;
        float disc = b * b - cc;
        if (disc < 0) return -1;
        return MathF.Max(0, -b - MathF.Sqrt(disc));
    }
}
