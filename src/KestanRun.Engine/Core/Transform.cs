/*
 * Keeps local position, rotation and scale as the source of truth and derives world values from
 * them on demand. Setters of local values call MarkDirty, which flags the transform and its
 * subtree; world getters call Refresh, which brings the ancestors up to date and then this
 * transform. World setters convert through the parent into local values and so take the same path.
 * SetParent relinks the tree and can rewrite the local values so that the world pose is kept.
 */
using System.Numerics;

namespace KestanRun.Engine;

/// <summary>Position, rotation and scale in a parent hierarchy. World values are cached until a local value changes.</summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    private Transform? parentT;
    private readonly List<Transform> children = new();

    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    /// <summary>
    /// Set while the cached world values are stale. A dirty transform has no clean descendant:
    /// MarkDirty passes the flag down, and Refresh cleans a parent before its child. MarkDirty's
    /// early return depends on this.
    /// </summary>
    private bool dirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScl = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    /// <summary>Room for this many children, so parenting them later does not grow the list.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// The live list, not a copy: reparenting a child while enumerating it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // Rejects this transform and its descendants as parent; a cycle would make the upward
        // walks, such as root, run forever.
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // Read before unlinking, since these getters resolve through the old parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                // World scale is kept per axis, as lossyScale composes it.
                var ps = newParent.lossyScale;
                // A world scale of 2 under a parent scale of 4 gives 0.5 locally. An axis on which
                // the parent scale is 0 cannot be divided, so it takes the world value as it is.
                localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathUtil.ToEuler(localRot); set => localRotation = MathUtil.FromEuler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set { localPosition = parentT == null ? value : parentT.InverseTransformPoint(value); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set { localRotation = parentT == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * value); }
    }

    public Vector3 eulerAngles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.FromEuler(value); }
    public Vector3 lossyScale { get { Refresh(); return worldScl; } }
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// Undoes the world matrix in reverse: translation, rotation, then scale. For a transform at x
    /// = 10 with scale 2 and no rotation, x = 14 becomes 2. An axis with zero scale yields 0 in
    /// place of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var rel = Vector3.Transform(p - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(
            worldScl.X != 0 ? rel.X / worldScl.X : 0,
            worldScl.Y != 0 ? rel.Y / worldScl.Y : 0,
            worldScl.Z != 0 ? rel.Z / worldScl.Z : 0);
    }

    public void Translate(Vector3 d) => position += d;
    /// <summary>
    /// The new turn is the right-hand factor, so it acts about the transform's own axes;
    /// normalizing keeps rounding drift from building up over many calls.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRot * MathUtil.FromEuler(eulerDegrees));

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // Closer than 1e-6 units there is no usable direction to normalize, so the rotation stays
        // as it was.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(d), worldUp);
    }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Counts the transform as a child of itself, as the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parentT) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (parentT == null)
        {
            worldPos = localPos; worldRot = localRot; worldScl = localScl;
        }
        else
        {
            // The parent must be current before its cached fields are read below; the recursion
            // stops at the first clean ancestor.
            parentT.Refresh();
            worldRot = parentT.worldRot * localRot;
            worldScl = parentT.worldScl * localScl;
            worldPos = Vector3.Transform(localPos, parentT.worldMatrix);
        }
        worldMatrix = Matrix4x4.CreateScale(worldScl) * Matrix4x4.CreateFromQuaternion(worldRot) * Matrix4x4.CreateTranslation(worldPos);
        dirty = false;
    }
}
