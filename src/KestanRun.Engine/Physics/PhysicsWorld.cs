using System.Numerics;

namespace KestanRun.Engine;

/// <summary>
/// Colliders, trigger contacts between dynamic colliders and the rest of the world, and ray casts.
/// Contacts need one trigger in the pair; enter, stay and exit go to the components of both objects.
/// A dynamic collider is tested along the whole path its centre moved since the last step, so a long
/// frame cannot carry it through a thin trigger: what the path crossed counts as touched this step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    private readonly List<Collider> statics = new();
    private readonly List<Collider> dynamics = new();
    // Sized for far more contacts at once than a scene has, so a busy step does not grow them.
    private readonly HashSet<long> contacts = new(64);
    private readonly HashSet<long> seenThisStep = new(64);
    private readonly List<long> ended = new(64);
    // Handlers may switch colliders on and off, so a step walks copies of the lists.
    private readonly List<Collider> dynamicsCopy = new();
    private readonly List<Collider> staticsCopy = new();
    private readonly Dictionary<int, Collider> byId = new();
    private readonly Dictionary<Collider, int> ids = new(ReferenceEqualityComparer.Instance);
    private int nextId = 1;
    private readonly uint[] ignore = new uint[32];

    public PhysicsWorld(Scene scene) { this.scene = scene; }

    /// <summary>A move longer than this between two steps is a jump to a new place, not a path, and is not swept.</summary>
    public float MaxSweepDistance { get; set; } = 15f;

    public int StaticCount => statics.Count;
    public int DynamicCount => dynamics.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (ignoreIt) { ignore[a] |= 1u << b; ignore[b] |= 1u << a; }
        else { ignore[a] &= ~(1u << b); ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (ignore[a] & (1u << b)) != 0;

    /// <summary>Registers a live collider, or moves it to the list its kind now asks for.</summary>
    internal void Add(Collider c)
    {
        if (!ids.ContainsKey(c))
        {
            var id = nextId++; ids[c] = id; byId[id] = c;
            // A collider is first seen when it is built (pooled copies go live once as they are made), so the
            // lists grow then, with room for every collider known, and not when pooled copies go live mid-run.
            statics.EnsureCapacity(ids.Count); staticsCopy.EnsureCapacity(ids.Count);
            dynamics.EnsureCapacity(ids.Count); dynamicsCopy.EnsureCapacity(ids.Count);
        }
        var (list, other) = c.isDynamic ? (dynamics, statics) : (statics, dynamics);
        other.Remove(c);
        if (!list.Contains(c)) list.Add(c);
    }

    internal void Remove(Collider c)
    {
        // Both lists: the collider may have changed kind since it was added.
        if (!dynamics.Remove(c)) statics.Remove(c);
        // Contacts of a collider switched off end with an exit, as a player would expect.
        // An exit handler may switch off more colliders, so each contact is looked up afresh.
        if (ids.TryGetValue(c, out var id))
            while (TakeContactOf(id, out var key)) SendExit(key);
    }

    /// <summary>Drops a destroyed collider's id so destroyed pieces do not pile up.</summary>
    internal void Forget(Collider c)
    {
        Remove(c);
        if (ids.Remove(c, out var id)) byId.Remove(id);
    }

    private bool TakeContactOf(int id, out long key)
    {
        foreach (var k in contacts)
            if ((int)(k >> 32) == id || (int)k == id) { key = k; contacts.Remove(k); return true; }
        key = 0;
        return false;
    }

    internal void Step()
    {
        if (dynamics.Count == 0 && contacts.Count == 0) return;
        seenThisStep.Clear();
        dynamicsCopy.Clear(); dynamicsCopy.AddRange(dynamics);
        staticsCopy.Clear(); staticsCopy.AddRange(statics);
        for (int d = 0; d < dynamicsCopy.Count; d++)
        {
            var dc = dynamicsCopy[d];
            if (!dc.isActiveAndEnabled || !ids.TryGetValue(dc, out var did)) continue;
            var now = dc.WorldCenter;
            var sweep = dc.HasSweepFrom ? dc.SweepFrom - now : Vector3.Zero;
            if (sweep.LengthSquared() > MaxSweepDistance * MaxSweepDistance) sweep = Vector3.Zero;
            var db = dc.ComputeBounds();
            if (sweep != Vector3.Zero) { db.Encapsulate(db.min + sweep); db.Encapsulate(db.max + sweep); }
            for (int s = 0; s < staticsCopy.Count; s++)
            {
                // A handler may have switched this body off, or the one it is about to touch.
                if (!dc.isActiveAndEnabled) break;
                var sc = staticsCopy[s];
                if (!sc.isActiveAndEnabled) continue;
                if (!sc.IsTrigger && !dc.IsTrigger) continue;
                if ((ignore[dc.layer] & (1u << sc.layer)) != 0) continue;
                var sb = sc.ComputeBounds();
                if (!db.Intersects(sb)) continue;
                if (!SweptOverlap(dc, sweep, sc)) continue;
                long key = ((long)did << 32) | (uint)ids[sc];
                seenThisStep.Add(key);
                if (contacts.Add(key)) Send(dc, sc, 0);
                else Send(dc, sc, 1);
            }
        }
        for (int d = 0; d < dynamicsCopy.Count; d++)
        {
            var dc = dynamicsCopy[d];
            if (dc.isActiveAndEnabled) { dc.SweepFrom = dc.WorldCenter; dc.HasSweepFrom = true; }
        }
        if (contacts.Count > 0)
        {
            ended.Clear();
            foreach (var key in contacts) if (!seenThisStep.Contains(key)) ended.Add(key);
            // A contact already ended by a handler (through Remove) gets no second exit.
            for (int i = 0; i < ended.Count; i++) if (contacts.Remove(ended[i])) SendExit(ended[i]);
            ended.Clear();
        }
        dynamicsCopy.Clear();
        staticsCopy.Clear();
    }

    private void SendExit(long key)
    {
        if (byId.TryGetValue((int)(key >> 32), out var a) && byId.TryGetValue((int)key, out var b)) Send(a, b, 2);
    }

    /// <summary>kind: 0 enter, 1 stay, 2 exit.</summary>
    private static void Send(Collider a, Collider b, int kind)
    {
        Deliver(a.gameObject, b, kind);
        Deliver(b.gameObject, a, kind);
    }

    private static void Deliver(GameObject go, Collider other, int kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & FrameHooks.Triggers) == 0 || (!c.isActiveAndEnabled && kind != 2)) continue;
            try
            {
                if (kind == 0) c.CallTriggerEnter(other);
                else if (kind == 1) c.CallTriggerStay(other);
                else c.CallTriggerExit(other);
            }
            catch (Exception e) { Log.Error($"trigger handler of {c} failed: {e}"); }
        }
    }

    /// <summary>Exact overlap of two shapes.</summary>
    public static bool Overlap(Collider a, Collider b) => Overlap(a, Vector3.Zero, b);

    /// <summary>
    /// Whether shape a, moved from a + back to where it stands now, touched b on the way. A sphere sweeps
    /// exactly (a capsule along its path); other shapes are tested at sub-steps shorter than their size.
    /// </summary>
    public static bool SweptOverlap(Collider a, Vector3 back, Collider b)
    {
        var len = back.Length();
        if (len < 1e-6f) return Overlap(a, Vector3.Zero, b);
        if (a is SphereCollider sphere)
        {
            var c = sphere.WorldCenter; var r = sphere.WorldRadius;
            if (b is BoxCollider box)
                return Geometry.SegmentBoxDist2(c + back, c, box.WorldCenter, box.WorldHalfExtents, box.transform.rotation) <= r * r;
            Core(b, out var b0, out var b1, out var rb);
            // Two segments' distance: a sphere's path against the core of a sphere or capsule.
            var rr = r + rb;
            return SegmentSegmentDist2(c + back, c, b0, b1) <= rr * rr;
        }
        var b2 = a.ComputeBounds(); var size = b2.size;
        var step = MathF.Max(0.05f, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        int n = Math.Min(256, (int)MathF.Ceiling(len / step));
        for (int i = n; i >= 0; i--)
            if (Overlap(a, back * (i / (float)n), b)) return true;
        return false;
    }

    /// <summary>Exact overlap of two shapes, shape a shifted by offset.</summary>
    private static bool Overlap(Collider a, Vector3 offset, Collider b)
    {
        if (a is BoxCollider ba && b is BoxCollider bb) return BoxBox(ba, offset, bb);
        if (a is BoxCollider) { (a, b) = (b, a); offset = -offset; }
        Core(a, out var a0, out var a1, out var ra);
        a0 += offset; a1 += offset;
        if (b is BoxCollider box)
            return Geometry.SegmentBoxDist2(a0, a1, box.WorldCenter, box.WorldHalfExtents, box.transform.rotation) <= ra * ra;
        Core(b, out var b0, out var b1, out var rb);
        var dist2 = SegmentSegmentDist2(a0, a1, b0, b1);
        var r = ra + rb;
        return dist2 <= r * r;
    }

    private static void Core(Collider c, out Vector3 p0, out Vector3 p1, out float r)
    {
        switch (c)
        {
            case SphereCollider s: p0 = p1 = s.WorldCenter; r = s.WorldRadius; break;
            case CapsuleCollider cap: cap.Segment(out p0, out p1); r = cap.WorldRadius; break;
            default: p0 = p1 = c.WorldCenter; r = 0; break;
        }
    }

    public static float SegmentSegmentDist2(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) return Vector3.Dot(r, r);
        if (a <= 1e-9f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2); float denom = a * e - b * b;
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        var c1 = p1 + d1 * s; var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    private static bool BoxBox(BoxCollider a, Vector3 offset, BoxCollider b)
    {
        var ra = a.transform.rotation; var rb = b.transform.rotation;
        Span<Vector3> A = stackalloc Vector3[3] { Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra) };
        Span<Vector3> B = stackalloc Vector3[3] { Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb) };
        var ha = a.WorldHalfExtents; var hb = b.WorldHalfExtents;
        var t = b.WorldCenter - (a.WorldCenter + offset);
        for (int i = 0; i < 3; i++) if (Separated(A[i], t, A, ha, B, hb)) return false;
        for (int i = 0; i < 3; i++) if (Separated(B[i], t, A, ha, B, hb)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(A[i], B[j]);
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, t, A, ha, B, hb)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, Span<Vector3> A, Vector3 ha, Span<Vector3> B, Vector3 hb)
    {
        float pa = MathF.Abs(Vector3.Dot(A[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(A[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(A[2], axis)) * ha.Z;
        float pb = MathF.Abs(Vector3.Dot(B[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(B[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(B[2], axis)) * hb.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > pa + pb;
    }

    /// <summary>Nearest hit along a ray among live colliders on the masked layers (triggers included when asked).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? statics : dynamics;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.layer)) == 0) continue;
                float t; Vector3 n;
                switch (c)
                {
                    case BoxCollider b:
                        t = Geometry.RayBox(origin, dir, b.WorldCenter, b.WorldHalfExtents, b.transform.rotation, out n);
                        break;
                    case SphereCollider s:
                        t = Geometry.RaySphere(origin, dir, s.WorldCenter, s.WorldRadius);
                        n = t >= 0 ? Vector3.Normalize(origin + dir * t - s.WorldCenter) : default;
                        break;
                    case CapsuleCollider cap:
                        cap.Segment(out var a0, out var a1);
                        t = Geometry.RayCapsule(origin, dir, a0, a1, cap.WorldRadius);
                        n = t > 0 ? Vector3.Normalize(origin + dir * t - Geometry.ClosestOnSegment(a0, a1, origin + dir * t)) : -dir;
                        break;
                    default: continue;
                }
                if (t >= 0 && t <= best)
                {
                    best = t; found = true;
                    hit = new RaycastHit { collider = c, distance = t, point = origin + dir * t, normal = n };
                }
            }
        }
        return found;
    }

    /// <summary>Live colliders on the masked layers that touch a sphere; returns the count written.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        var b = new Bounds(centre - new Vector3(radius), centre + new Vector3(radius));
        CollectOverlaps(statics, centre, radius, b, results, layerMask);
        CollectOverlaps(dynamics, centre, radius, b, results, layerMask);
        return results.Count;
    }

    private static void CollectOverlaps(List<Collider> list, Vector3 centre, float radius, in Bounds b, List<Collider> results, int layerMask)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.layer)) == 0) continue;
            if (!c.ComputeBounds().Intersects(b)) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(centre), centre) <= radius * radius) results.Add(c);
        }
    }
}
