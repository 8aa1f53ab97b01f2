using System.Numerics;

namespace KestanRun.Engine;

/// <summary>Triangle mesh as plain data. The head uploads it once per <see cref="version"/>.</summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;
    /// <summary>Bumped on every change so renderers know to upload again.</summary>
    public int version;
    /// <summary>Head-side handle (GPU buffers); the engine never reads it.</summary>
    public object? backendHandle;

    public Mesh(string name = "mesh") { this.name = name; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var b = new Bounds(vertices[0], vertices[0]);
        foreach (var v in vertices) b.Encapsulate(v);
        bounds = b;
    }

    /// <summary>Flat normals per vertex from the triangles (the low-poly look).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]]; var b = vertices[triangles[i + 1]]; var c = vertices[triangles[i + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += fn; n[triangles[i + 1]] += fn; n[triangles[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public void MarkChanged() { version++; RecalculateBounds(); }
}

/// <summary>Surface description: a colour, a shader name and named shader values.</summary>
public sealed class Material
{
    public string name;
    public string shader = "lit";
    public Color color = Color.White;
    public bool transparent;
    /// <summary>Draw order among transparent materials.</summary>
    public int renderQueue = 2000;
    public readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    /// <summary>Name of a generated texture in the resources, or null.</summary>
    public string? texture;

    public Material(string name, Color color) { this.name = name; this.color = color; }
    public Material(Material other)
    {
        name = other.name; shader = other.shader; color = other.color; transparent = other.transparent;
        renderQueue = other.renderQueue; texture = other.texture;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
    }

    public void SetFloat(string key, float v) => floats[key] = v;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public void SetColor(string key, Color c) => vectors[key] = c.ToVector4();
    public Color GetColor(string key, Color fallback) => vectors.TryGetValue(key, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;
    public bool HasProperty(string key) => floats.ContainsKey(key) || vectors.ContainsKey(key);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>The track's fade control: 1 opaque, lower values fade toward the fog.</summary>
    public float alpha = 1f;
    /// <summary>Set false to keep the renderer but not draw it (distance culling).</summary>
    public bool visible = true;

    public Material? sharedMaterial { get => material; set => material = value; }
    public bool ShouldDraw => visible && mesh != null && material != null && isActiveAndEnabled;

    // Where this renderer sits in its scene's live list, -1 while not live.
    internal int liveSlot = -1;

    protected override void OnEnable() => scene.Render.RendererEnabled(this);
    protected override void OnDisable() => scene.Render.RendererDisabled(this);
}

public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.45f, 0.65f, 0.9f);
    public int depth;

    protected override void OnEnable() => scene.Render.CameraEnabled(this);
    protected override void OnDisable() => scene.Render.CameraDisabled(this);
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;

    protected override void OnEnable() { if (!scene.Render.lights.Contains(this)) scene.Render.lights.Add(this); }
    protected override void OnDisable() => scene.Render.lights.Remove(this);
}

/// <summary>Scene-wide look: fog, sky gradient, ambient light and global shader values.</summary>
public sealed class RenderSettings
{
    public Camera? mainCamera;
    private readonly List<Camera> liveCameras = new();
    public readonly List<Light> lights = new();
    // Room for the pools' renderers up front, so one switched on mid-run grows nothing.
    private readonly List<MeshRenderer> liveRenderers = new(4096);
    public bool fog = true;
    public Color fogColor = new(0.75f, 0.85f, 0.95f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 140f;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public Color skyTop = new(0.35f, 0.55f, 0.9f);
    public Color skyHorizon = new(0.8f, 0.88f, 0.96f);
    /// <summary>A colour laid over the whole drawn scene (under the interface); its alpha is how much (0: none).</summary>
    public Color screenFade = new(1f, 1f, 1f, 0f);
    public readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);

    // The deepest live camera is the main one; a later one wins a tie.
    internal void CameraEnabled(Camera c)
    {
        if (!liveCameras.Contains(c)) liveCameras.Add(c);
        if (mainCamera == null || c.depth >= mainCamera.depth) mainCamera = c;
    }

    internal void CameraDisabled(Camera c)
    {
        liveCameras.Remove(c);
        if (mainCamera != c) return;
        // The next camera takes over rather than leaving the screen without one.
        mainCamera = null;
        foreach (var k in liveCameras) if (mainCamera == null || k.depth >= mainCamera.depth) mainCamera = k;
    }

    /// <summary>
    /// Renderers on active objects, in no particular order: a frame walks these instead of every object, most
    /// of which wait switched off in pools.
    /// </summary>
    public IReadOnlyList<MeshRenderer> LiveRenderers => liveRenderers;

    internal void RendererEnabled(MeshRenderer r)
    {
        if (r.liveSlot >= 0) return;
        r.liveSlot = liveRenderers.Count;
        liveRenderers.Add(r);
    }

    // Swapped with the last one: order is the renderer's to choose, by distance.
    internal void RendererDisabled(MeshRenderer r)
    {
        int slot = r.liveSlot;
        if (slot < 0) return;
        int last = liveRenderers.Count - 1;
        var moved = liveRenderers[last];
        liveRenderers[slot] = moved;
        moved.liveSlot = slot;
        liveRenderers.RemoveAt(last);
        r.liveSlot = -1;
    }

    public void SetGlobalFloat(string key, float v) => globalFloats[key] = v;
    public float GetGlobalFloat(string key, float fallback = 0f) => globalFloats.TryGetValue(key, out var v) ? v : fallback;
    public void SetGlobalColor(string key, Color c) => globalVectors[key] = c.ToVector4();
}
