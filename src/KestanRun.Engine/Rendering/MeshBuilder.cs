using System.Numerics;

namespace KestanRun.Engine;

/// <summary>One piece of a merged mesh: a source mesh placed by a transform and tinted.</summary>
public readonly struct MeshPart
{
    public readonly Mesh mesh;
    public readonly Matrix4x4 transform;
    public readonly Color tint;

    public MeshPart(Mesh mesh, Matrix4x4 transform, Color tint) { this.mesh = mesh; this.transform = transform; this.tint = tint; }
    public MeshPart(Mesh mesh, Vector3 position) : this(mesh, Matrix4x4.CreateTranslation(position), Color.White) { }
}

/// <summary>
/// Builds flat-shaded low-poly meshes: every face gets its own vertices so the face normal is exact.
/// Winding follows the engine: clockwise seen from the front, normal = cross(b - a, c - a).
/// Shapes are added through <see cref="Transform"/> and multiplied by <see cref="Tint"/>, so parts of
/// a prop can be placed and coloured one after another and baked into one mesh (one draw call).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly Stack<(Matrix4x4, Color)> saved = new();

    /// <summary>Applied to every shape added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    /// <summary>Multiplies the colour of every shape added from now on.</summary>
    public Color Tint { get; set; } = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public MeshBuilder Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
        saved.Clear(); Transform = Matrix4x4.Identity; Tint = Color.White;
        return this;
    }

    /// <summary>Empties the builder and gives back its storage: for a builder that outlives the mesh it baked.</summary>
    public MeshBuilder Release()
    {
        Clear();
        positions.TrimExcess(); normals.TrimExcess(); colors.TrimExcess(); uvs.TrimExcess(); indices.TrimExcess(); saved.TrimExcess();
        return this;
    }

    /// <summary>Saves the transform and tint, then places the next shapes by <paramref name="local"/> inside the current transform.</summary>
    public MeshBuilder Push(Matrix4x4 local, Color? tintBy = null)
    {
        saved.Push((Transform, Tint));
        Transform = local * Transform;
        if (tintBy is Color c) Tint *= c;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion rotation, Vector3 scale, Color? tintBy = null) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tintBy);

    public MeshBuilder Pop()
    {
        if (saved.Count == 0) throw new InvalidOperationException("Pop without Push");
        (Transform, Tint) = saved.Pop();
        return this;
    }

    // ---- primitives ---------------------------------------------------------------------------

    /// <summary>A triangle, clockwise seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        // A mirroring transform turns the winding inside out; swap to keep the front outward.
        if (Transform.GetDeterminant() < 0) (tb, tc) = (tc, tb);
        var n = FaceNormal(ta, tb, tc);
        var col = color * Tint;
        int i = positions.Count;
        positions.Add(ta); positions.Add(tb); positions.Add(tc);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(col); colors.Add(col); colors.Add(col);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat quad, corners clockwise seen from its front (for example bottom-left, top-left, top-right, bottom-right).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        var td = Vector3.Transform(d, Transform);
        Vector2 ua = new(0, 0), ub = new(0, 1), uc = new(1, 1), ud = new(1, 0);
        if (Transform.GetDeterminant() < 0) { (tb, td) = (td, tb); (ub, ud) = (ud, ub); }
        var n = FaceNormal(ta, tb, tc);
        if (n == Vector3.Zero) n = FaceNormal(ta, tc, td);
        var col = color * Tint;
        int i = positions.Count;
        positions.Add(ta); positions.Add(tb); positions.Add(tc); positions.Add(td);
        normals.Add(n); normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(col); colors.Add(col); colors.Add(col); colors.Add(col);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        return this;
    }

    /// <summary>A rectangle facing <paramref name="normal"/>; <paramref name="up"/> is its second edge direction.</summary>
    public MeshBuilder AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        normal = Vector3.Normalize(normal);
        up = Vector3.Normalize(up);
        // Seen from the front (looking along -normal), right = cross(normal, up) in the engine's left-handed frame.
        var right = Vector3.Cross(normal, up) * halfWidth;
        var u = up * halfHeight;
        return AddQuad(center - right - u, center - right + u, center + right + u, center + right - u, color);
    }

    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, color, color, color);

    /// <summary>A box with its own colour on top and bottom (grass on earth, a lit roof).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color sides, Color top, Color bottom)
    {
        var h = size * 0.5f;
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, top);
        AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, bottom);
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, sides);
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, sides);
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, sides);
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, sides);
        return this;
    }

    /// <summary>A horizontal rectangle facing up, split into a grid (finer grids fog and light more evenly).</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX); segmentsZ = Math.Max(1, segmentsZ);
        float sx = size.X / segmentsX, sz = size.Y / segmentsZ;
        float x0 = center.X - size.X * 0.5f, z0 = center.Z - size.Y * 0.5f;
        for (int ix = 0; ix < segmentsX; ix++)
            for (int iz = 0; iz < segmentsZ; iz++)
            {
                float xa = x0 + ix * sx, xb = xa + sx, za = z0 + iz * sz, zb = za + sz;
                AddQuad(new Vector3(xa, center.Y, za), new Vector3(xa, center.Y, zb), new Vector3(xb, center.Y, zb), new Vector3(xb, center.Y, za), color);
            }
        return this;
    }

    /// <summary>
    /// A ramp filling the box <paramref name="size"/> around <paramref name="center"/>: flat bottom,
    /// height 0 at the -Z end rising to full height at the +Z end (a runner going +Z climbs it).
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color) => AddWedge(center, size, color, color);

    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color sides, Color slope)
    {
        var h = size * 0.5f;
        var c = center;
        Vector3 bl = c + new Vector3(-h.X, -h.Y, -h.Z), br = c + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 fbl = c + new Vector3(-h.X, -h.Y, h.Z), fbr = c + new Vector3(h.X, -h.Y, h.Z);
        Vector3 ftl = c + new Vector3(-h.X, h.Y, h.Z), ftr = c + new Vector3(h.X, h.Y, h.Z);
        AddQuad(bl, ftl, ftr, br, slope);
        AddFace(c - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, sides);
        AddFace(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, sides);
        AddTriangle(br, ftr, fbr, sides);
        AddTriangle(bl, fbl, ftl, sides);
        return this;
    }

    /// <summary>
    /// An upright prism with <paramref name="sides"/> faces around the Y axis (6 to 10 read as a low-poly
    /// cylinder). Rotate it with <see cref="Push(Matrix4x4, Color?)"/> to lay it along X or Z.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int sides, Color color, bool caps = true) =>
        AddCylinder(center, radius, radius, height, sides, color, caps ? color : (Color?)null);

    /// <summary>A prism or frustum (different top and bottom radii; a top radius of 0 makes a cone or pyramid).</summary>
    public MeshBuilder AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int sides, Color color, Color? capColor)
    {
        sides = Math.Max(3, sides);
        float hy = height * 0.5f;
        var top = center + new Vector3(0, hy, 0);
        var bottom = center - new Vector3(0, hy, 0);
        for (int i = 0; i < sides; i++)
        {
            // Going clockwise seen from above (increasing angle from +Z toward +X).
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = bottom + d0 * bottomRadius, b1 = bottom + d1 * bottomRadius;
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            if (topRadius <= 0f) AddTriangle(b1, t0, b0, color);
            else if (bottomRadius <= 0f) AddTriangle(b0, t1, t0, color);
            else AddQuad(b1, t1, t0, b0, color);
            if (capColor is Color cap)
            {
                if (topRadius > 0f) AddTriangle(top, t0, t1, cap);
                if (bottomRadius > 0f) AddTriangle(bottom, b1, b0, cap);
            }
        }
        return this;
    }

    /// <summary>Copies a mesh in through the current transform and tint (its own normals are kept, turned with it).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 local, Color tintBy)
    {
        var m = local * Transform;
        bool mirror = m.GetDeterminant() < 0;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var col = tintBy * Tint;
        int baseIndex = positions.Count;
        bool hasN = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasC = mesh.Colors.Length == mesh.Vertices.Length;
        bool hasUv = mesh.Uv.Length == mesh.Vertices.Length;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Vertices[i], m));
            var n = hasN ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add((hasC ? mesh.Colors[i] : Color.White) * col);
            uvs.Add(hasUv ? mesh.Uv[i] : Vector2.Zero);
        }
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            indices.Add(baseIndex + t[i]);
            if (mirror) { indices.Add(baseIndex + t[i + 2]); indices.Add(baseIndex + t[i + 1]); }
            else { indices.Add(baseIndex + t[i + 1]); indices.Add(baseIndex + t[i + 2]); }
        }
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 local) => AddMesh(mesh, local, Color.White);

    /// <summary>Bakes what was added into a new mesh (bounds set, version bumped).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = uvs.ToArray(),
            Triangles = indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    // ---- one-shot helpers ---------------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color color, string name = "box") => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh(name);

    public static Mesh Plane(Vector2 size, Color color, int segmentsX = 1, int segmentsZ = 1, string name = "plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, size, color, segmentsX, segmentsZ).ToMesh(name);

    public static Mesh Wedge(Vector3 size, Color color, string name = "wedge") => new MeshBuilder().AddWedge(Vector3.Zero, size, color).ToMesh(name);

    public static Mesh Cylinder(float radius, float height, int sides, Color color, string name = "cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, sides, color).ToMesh(name);

    /// <summary>Merges placed, tinted parts into one mesh.</summary>
    public static Mesh Merge(ReadOnlySpan<MeshPart> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.AddMesh(p.mesh, p.transform, p.tint);
        return b.ToMesh(name);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
    }
}
