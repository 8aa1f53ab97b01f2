/*
 * Copies an engine mesh's vertices, normals, texture coordinates and colours into a Raylib mesh
 * and uploads it, with the counts and bounding sphere that go with it. Upload makes the object and
 * runs Load; Reload later brings it up to date, either by rewriting the existing buffers or by
 * unloading and running Load again. Both ways go through Fill, whose vertex layout depends on
 * Indexed, so Load settles that flag before it calls Fill. The GL calls need the context of the
 * renderer recorded as Owner.
 */
using System.Numerics;
using KestanRun.Engine;
using Raylib_cs;
using EngineMesh = KestanRun.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace KestanRun.Desktop;

/// <summary>An engine mesh uploaded to the GPU; kept in <see cref="EngineMesh.BackendHandle"/>.</summary>
internal sealed unsafe class GpuMesh
{
    public RlMesh Mesh { get; set; }
    /// <summary>The renderer (and so the GL context) that made it; another renderer uploads its own.</summary>
    public object? Owner { get; set; }
    /// <summary>
    /// The source mesh's Version as of the last Load or Reload, so a different number there means
    /// the GPU copy is out of date.
    /// </summary>
    public int Version { get; set; }
    /// <summary>Indices (16-bit) are used when the mesh fits; bigger meshes are drawn unindexed.</summary>
    public bool Indexed { get; set; }
    /// <summary>
    /// Three per whole triangle whether indexed or not, and 0 for an empty mesh.
    /// </summary>
    public int DrawCount { get; set; }
    public int Triangles { get; set; }
    /// <summary>Bounding sphere in mesh space, for culling.</summary>
    public Vector3 Center { get; set; }
    public float Radius { get; set; }
    /// <summary>
    /// Also false after loading a mesh with no vertices or triangles, when Mesh holds nothing to
    /// draw.
    /// </summary>
    public bool Loaded { get; set; }

    public static GpuMesh Upload(EngineMesh src, object? owner)
    {
        var g = new GpuMesh { Owner = owner };
        g.Load(src);
        return g;
    }

    // A mesh that changes after its upload (sparks, speed lines) keeps its CPU arrays, so that a change of
    // positions and colours over the same triangles rewrites the GPU buffers in place instead of making new ones.
    private bool keepCpu;

    public void Reload(EngineMesh src)
    {
        // The first Reload takes the slow path below, because Upload let the CPU arrays go; later
        // ones can come through here.
        if (Loaded && keepCpu && SameTriangles(src))
        {
            Version = src.Version;
            ComputeSphere(src.Vertices);
            // This copies the struct but not the arrays it points to, so Fill's writes reach the
            // arrays Mesh holds and nothing is stored back.
            var m = Mesh;
            Fill(ref m, src, src.Vertices.Length, src.Triangles.Length / 3);
            int v = m.VertexCount;
            // 0 to 3 are Raylib's buffer slots for positions, texture coordinates, normals and
            // colours. The index buffer is left alone, since the triangles were just found equal.
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, v * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, v * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, v * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, v * 4, 0);
            return;
        }
        Unload();
        // Set before Load, which reads it to decide whether to free the CPU arrays.
        keepCpu = true;
        Load(src);
    }

    /// <summary>
    /// Compares with the kept index array, so an unindexed mesh gives false and is rebuilt in full.
    /// </summary>
    private bool SameTriangles(EngineMesh src)
    {
        var tris = src.Triangles;
        if (!Indexed || Mesh.Indices == null || src.Vertices.Length != Mesh.VertexCount || tris.Length != DrawCount) return false;
        for (int i = 0; i < tris.Length; i++)
            if (Mesh.Indices[i] != tris[i]) return false;
        return true;
    }

    private void Load(EngineMesh src)
    {
        Version = src.Version;
        var verts = src.Vertices;
        var tris = src.Triangles;
        int triCount = tris.Length / 3;
        Triangles = triCount;
        ComputeSphere(verts);
        if (verts.Length == 0 || triCount == 0) { Loaded = false; DrawCount = 0; return; }

        // Unindexed meshes repeat a vertex for each corner: 70,000 vertices in 100,000 triangles
        // become 300,000.
        Indexed = verts.Length <= ushort.MaxValue;
        int vcount = Indexed ? verts.Length : triCount * 3;

        var m = new RlMesh { VertexCount = vcount, TriangleCount = triCount };
        // Raylib's own allocator, because UnloadMesh frees these arrays with its counterpart.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vcount * 4));
        if (Indexed) m.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));

        Fill(ref m, src, vcount, triCount);
        if (Indexed)
            for (int i = 0; i < triCount * 3; i++) m.Indices[i] = (ushort)tris[i];
        DrawCount = triCount * 3;

        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; the CPU arrays would only double the memory (unless the mesh changes in place).
        if (!keepCpu) FreeCpu(ref m);
        // Stored after FreeCpu has nulled the pointers, so a later UnloadMesh does not free them
        // twice.
        Mesh = m;
        Loaded = true;
    }

    /// <summary>
    /// An attribute array is used only if it is as long as the vertices; otherwise computed
    /// normals, zero coordinates or white stand in.
    /// </summary>
    private void Fill(ref RlMesh m, EngineMesh src, int vcount, int triCount)
    {
        var verts = src.Vertices;
        var tris = src.Triangles;
        bool hasN = src.Normals.Length == verts.Length;
        bool hasC = src.Colors.Length == verts.Length;
        bool hasUv = src.Uv.Length == verts.Length;
        Vector3[]? flatNormals = hasN ? null : FlatNormals(verts, tris);
        for (int i = 0; i < vcount; i++)
        {
            int s = Indexed ? i : tris[i];
            var p = verts[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            // Unindexed computed normals are stored per corner (i), not per source vertex (s).
            var n = hasN ? src.Normals[s] : flatNormals![Indexed ? s : i];
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? src.Uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasC ? src.Colors[s] : Engine.Color.White;
            m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g);
            m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
        }
    }

    public void Unload()
    {
        if (!Loaded) return;
        Loaded = false;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }

    private static void FreeCpu(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.Indices != null) { Raylib.MemFree(m.Indices); m.Indices = null; }
    }

    /// <summary>
    /// Centre and half diagonal of the bounding box: a 2 by 2 by 1 box has diagonal 3, so radius
    /// 1.5. It holds every vertex but need not be the tightest sphere.
    /// </summary>
    private void ComputeSphere(Vector3[] verts)
    {
        if (verts.Length == 0) { Center = Vector3.Zero; Radius = 0; return; }
        Vector3 min = verts[0], max = verts[0];
        for (int i = 1; i < verts.Length; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>Normals for meshes that brought none: one per vertex of an unindexed copy, or averaged when indexed.</summary>
    private Vector3[] FlatNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[Indexed ? verts.Length : tris.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Left unnormalised, so its length grows with the triangle's area and larger triangles
            // weigh more in a shared vertex's average.
            var fn = Vector3.Cross(verts[tris[i + 1]] - verts[tris[i]], verts[tris[i + 2]] - verts[tris[i]]);
            if (Indexed) { n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn; }
            else { n[i] = fn; n[i + 1] = fn; n[i + 2] = fn; }
        }
        // Unused vertices and zero-area triangles have no direction to normalise, so they point
        // up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// 0.5 gives 128; values outside 0 to 1 are clamped, so 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
