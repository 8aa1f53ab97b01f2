using System.Numerics;

namespace KestanRun.Engine;

/// <summary>Triangle mesh as plain data. The head uploads it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Bounds Bounds { get; set; }
    /// <summary>Bumped on every change so renderers know to upload again.</summary>
    public int Version { get; set; }
    /// <summary>Head-side handle (GPU buffers); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public Mesh(string name = "mesh") { this.Name = name; }

    public int vertexCount => Vertices.Length;
    public int triangleCount => Triangles.Length / 3;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(Vertices[0], Vertices[0]);
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Flat normals per vertex from the triangles (the low-poly look).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            var a = Vertices[Triangles[i]]; var b = Vertices[Triangles[i + 1]]; var c = Vertices[Triangles[i + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[Triangles[i]] += fn; n[Triangles[i + 1]] += fn; n[Triangles[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public void MarkChanged() { Version++; RecalculateBounds(); }
}

/// <summary>Surface description: a colour, a shader name and named shader values.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public string Shader { get; set; } = "lit";
    public Color Color { get; set; } = Color.White;
    public bool Transparent { get; set; }
    /// <summary>Draw order among transparent materials.</summary>
    public int RenderQueue { get; set; } = 2000;
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);
    /// <summary>Name of a generated texture in the resources, or null.</summary>
    public string? Texture { get; set; }

    public Material(string name, Color color) { this.Name = name; this.Color = color; }
    public Material(Material other)
    {
        Name = other.Name; Shader = other.Shader; Color = other.Color; Transparent = other.Transparent;
        RenderQueue = other.RenderQueue; Texture = other.Texture;
        foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
    }

    public void SetFloat(string key, float v) => Floats[key] = v;
    public float GetFloat(string key, float fallback = 0f) => Floats.TryGetValue(key, out var v) ? v : fallback;
    public void SetColor(string key, Color c) => Vectors[key] = c.ToVector4();
    public Color GetColor(string key, Color fallback) => Vectors.TryGetValue(key, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;
    public bool HasProperty(string key) => Floats.ContainsKey(key) || Vectors.ContainsKey(key);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>The track's fade control: 1 opaque, lower values fade toward the fog.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Set false to keep the renderer but not draw it (distance culling).</summary>
    public bool Visible { get; set; } = true;

    public Material? sharedMaterial { get => Material; set => Material = value; }
    public bool ShouldDraw => Visible && Mesh != null && Material != null && isActiveAndEnabled;

    // Where this renderer sits in its scene's live list, -1 while not live.
    internal int LiveSlot { get; set; } = -1;

    protected override void OnEnable() => scene.Render.RendererEnabled(this);
    protected override void OnDisable() => scene.Render.RendererDisabled(this);
}

public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 400f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);
    public int Depth { get; set; }

    protected override void OnEnable() => scene.Render.CameraEnabled(this);
    protected override void OnDisable() => scene.Render.CameraDisabled(this);
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected override void OnEnable() { if (!scene.Render.Lights.Contains(this)) scene.Render.Lights.Add(this); }
    protected override void OnDisable() => scene.Render.Lights.Remove(this);
}

/// <summary>Scene-wide look: fog, sky gradient, ambient light and global shader values.</summary>
public sealed class RenderSettings
{
    public Camera? MainCamera { get; set; }
    private readonly List<Camera> liveCameras = new();
    public List<Light> Lights { get; } = new();
    // Room for the pools' renderers up front, so one switched on mid-run grows nothing.
    private readonly List<MeshRenderer> liveRenderers = new(4096);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStartDistance { get; set; } = 40f;
    public float FogEndDistance { get; set; } = 140f;
    public Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.8f, 0.88f, 0.96f);
    /// <summary>A colour laid over the whole drawn scene (under the interface); its alpha is how much (0: none).</summary>
    public Color ScreenFade { get; set; } = new(1f, 1f, 1f, 0f);
    public Dictionary<string, float> GlobalFloats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> GlobalVectors { get; } = new(StringComparer.Ordinal);

    // The deepest live camera is the main one; a later one wins a tie.
    internal void CameraEnabled(Camera c)
    {
        if (!liveCameras.Contains(c)) liveCameras.Add(c);
        if (MainCamera == null || c.Depth >= MainCamera.Depth) MainCamera = c;
    }

    internal void CameraDisabled(Camera c)
    {
        liveCameras.Remove(c);
        if (MainCamera != c) return;
        // The next camera takes over rather than leaving the screen without one.
        MainCamera = null;
        foreach (var k in liveCameras) if (MainCamera == null || k.Depth >= MainCamera.Depth) MainCamera = k;
    }

    /// <summary>
    /// Renderers on active objects, in no particular order: a frame walks these instead of every object, most
    /// of which wait switched off in pools.
    /// </summary>
    public IReadOnlyList<MeshRenderer> LiveRenderers => liveRenderers;

    internal void RendererEnabled(MeshRenderer r)
    {
        if (r.LiveSlot >= 0) return;
        r.LiveSlot = liveRenderers.Count;
        liveRenderers.Add(r);
    }

    // Swapped with the last one: order is the renderer's to choose, by distance.
    internal void RendererDisabled(MeshRenderer r)
    {
        int slot = r.LiveSlot;
        if (slot < 0) return;
        int last = liveRenderers.Count - 1;
        var moved = liveRenderers[last];
        liveRenderers[slot] = moved;
        moved.LiveSlot = slot;
        liveRenderers.RemoveAt(last);
        r.LiveSlot = -1;
    }

    public void SetGlobalFloat(string key, float v) => GlobalFloats[key] = v;
    public float GetGlobalFloat(string key, float fallback = 0f) => GlobalFloats.TryGetValue(key, out var v) ? v : fallback;
    public void SetGlobalColor(string key, Color c) => GlobalVectors[key] = c.ToVector4();
}
