using System.Diagnostics;
using System.Numerics;
using KestanRun.Engine;
using Raylib_cs;
using EngineColor = KestanRun.Engine.Color;
using EngineMesh = KestanRun.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace KestanRun.Desktop;

/// <summary>
/// Draws an engine <see cref="Scene"/> with Raylib: sky gradient, lit and fogged meshes, opaque
/// front to back, then transparent back to front. Call <see cref="Render"/> between BeginDrawing
/// and EndDrawing, before any 2D. Needs an open window.
/// </summary>
/// <remarks>
/// The game's world is left-handed (+X right when facing +Z, +Y up). The projection here maps
/// camera space with +Z forward straight to clip space, so nothing is mirrored; the engine's
/// clockwise front faces come out clockwise on screen, hence the GL front face is culled.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0, CullFaceBack = 1;
    private const int UniformFloat = 0, UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    private struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuMesh gpu;
        public Matrix4x4 model;
        public float distance;
        public int queue;
    }

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawItem> frontToBack = static (a, b) => a.distance.CompareTo(b.distance);
    private static readonly Comparison<DrawItem> backToFront = static (a, b) =>
    {
        int q = a.queue.CompareTo(b.queue);
        return q != 0 ? q : b.distance.CompareTo(a.distance);
    };

    private Shader lit;
    private Shader sky;
    private GpuMesh? skyDome;
    // The colours the dome was last built for.
    private EngineColor skyTop, skyHorizon, skyFog;
    private bool skyFogOn;
    private readonly byte[] skyColors = new byte[SkyDome.VertexCount * 4];
    private readonly List<GpuMesh> uploaded = new();
    private int objectsSeen = -1;
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private int opaqueCount, transparentCount;
    private readonly Vector4[] lightVec = new Vector4[Shaders.MaxLights];
    private readonly Vector3[] lightColor = new Vector3[Shaders.MaxLights];
    private readonly Stopwatch watch = new();
    private FrameCapture? capture;
    private bool disposed;

    // Lit shader uniform locations.
    private readonly int locMvp, locModel, locNormal, locColor, locFade, locAmbient, locLightVec, locLightColor,
        locLightCount, locCameraPos, locFogColor, locFogParams;
    // Sky shader uniform locations.
    private readonly int locSkyMvp;

    /// <summary>Draw calls issued by the last <see cref="Render"/> (the sky counts as one).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles submitted by the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>Renderers skipped by distance or view culling in the last frame.</summary>
    public int Culled { get; private set; }
    /// <summary>CPU time of the last <see cref="Render"/>, ms (the software rasteriser may finish later, at the swap).</summary>
    public double RenderMs { get; private set; }
    /// <summary>Meshes with GPU buffers right now.</summary>
    public int UploadedMeshes => uploaded.Count;
    /// <summary>Mesh uploads and re-uploads since this renderer was made, to tell which frames paid for one.</summary>
    public int MeshLoads { get; private set; }
    /// <summary>Draw the sky gradient behind everything; otherwise the camera's background colour shows.</summary>
    public bool DrawSky { get; set; } = true;

    public SceneRenderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(sky))
            throw new InvalidOperationException("scene shaders failed to compile");

        locMvp = Raylib.GetShaderLocation(lit, "mvp");
        locModel = Raylib.GetShaderLocation(lit, "matModel");
        locNormal = Raylib.GetShaderLocation(lit, "matNormal");
        locColor = Raylib.GetShaderLocation(lit, "colDiffuse");
        locFade = Raylib.GetShaderLocation(lit, "fade");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locLightVec = Raylib.GetShaderLocation(lit, "lightVec");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locLightCount = Raylib.GetShaderLocation(lit, "lightCount");
        locCameraPos = Raylib.GetShaderLocation(lit, "cameraPos");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogParams = Raylib.GetShaderLocation(lit, "fogParams");

        locSkyMvp = Raylib.GetShaderLocation(sky, "mvp");
    }

    /// <summary>Draws the scene from its main camera (clears to the default background when there is none).</summary>
    public void Render(Scene scene)
    {
        watch.Restart();
        DrawCalls = 0; Triangles = 0; Culled = 0;
        var rs = scene.Render;
        var cam = rs.MainCamera;
        if (cam == null || !cam.isActiveAndEnabled)
        {
            Raylib.ClearBackground(ToRl(cam?.BackgroundColor ?? rs.SkyHorizon));
            Finish();
            return;
        }

        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        float aspect = (float)w / h;
        float near = Math.Max(0.01f, cam.NearClipPlane);
        float far = Math.Max(near + 0.01f, cam.FarClipPlane);
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var view = Matrix4x4.CreateTranslation(-camPos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(camRot));
        var viewProj = view * Projection(tanX, tanY, near, far);

        // Fully fogged things look like the fog: nothing to draw past the fog's end.
        float maxDist = rs.Fog ? Math.Min(far, rs.FogEndDistance) : far;
        Collect(scene, view, near, maxDist, tanX, tanY);

        Raylib.ClearBackground(ToRl(DrawSky ? SkyDome.BelowColor(rs.SkyTop, rs.SkyHorizon, rs.FogColor, rs.Fog) : cam.BackgroundColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        Rlgl.EnableShader(lit.Id);
        SetFrameUniforms(rs, camPos);
        opaque.AsSpan(0, opaqueCount).Sort(frontToBack);
        for (int i = 0; i < opaqueCount; i++) Draw(ref opaque[i], viewProj, false);

        if (DrawSky) DrawSkyDome(rs, camPos, viewProj, near);

        if (transparentCount > 0)
        {
            Rlgl.EnableShader(lit.Id);
            Rlgl.DisableDepthMask();
            transparent.AsSpan(0, transparentCount).Sort(backToFront);
            for (int i = 0; i < transparentCount; i++) Draw(ref transparent[i], viewProj, true);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();
        if (capture != null) Capture(capture, cam, view, Projection(tanX, tanY, near, far));
        capture = null;
        // A white-out covers the world, not the interface drawn after it.
        if (rs.ScreenFade.a > 0.002f) Raylib.DrawRectangle(0, 0, w, h, ToRl(rs.ScreenFade));
        // Drop references so destroyed objects are not kept alive until the next frame.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        Finish();
    }

    /// <summary>The next <see cref="Render"/> copies what it drew into <paramref name="into"/> (for a side-by-side benchmark).</summary>
    internal void CaptureNextFrame(FrameCapture into) => capture = into;

    private void Capture(FrameCapture into, KestanRun.Engine.Camera cam, in Matrix4x4 view, in Matrix4x4 projection)
    {
        into.Draws.Clear();
        into.Background = ToRl(cam.BackgroundColor);
        into.View = view;
        into.Projection = projection;
        for (int i = 0; i < opaqueCount; i++) into.Draws.Add(Captured(ref opaque[i], false));
        for (int i = 0; i < transparentCount; i++) into.Draws.Add(Captured(ref transparent[i], true));
    }

    private static FrameCapture.Draw Captured(ref DrawItem item, bool transparentPass)
    {
        var mr = item.renderer;
        var col = mr.Material!.Color;
        float alpha = transparentPass ? col.a * MathUtil.Clamp01(mr.Alpha) : 1f;
        return new FrameCapture.Draw
        {
            mesh = item.gpu.Mesh, indexed = item.gpu.Indexed, model = item.model, triangles = item.gpu.Triangles,
            color = ToRl(new EngineColor(col.r, col.g, col.b, alpha)), transparent = transparentPass,
        };
    }

    private void Finish()
    {
        watch.Stop();
        RenderMs = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Left-handed perspective for GL clip space: camera +Z forward, depth -1..1 from near to far.</summary>
    private static Matrix4x4 Projection(float tanX, float tanY, float near, float far)
    {
        var p = new Matrix4x4
        {
            M11 = 1f / tanX,
            M22 = 1f / tanY,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return p;
    }

    private void Collect(Scene scene, Matrix4x4 view, float near, float maxDist, float tanX, float tanY)
    {
        opaqueCount = 0; transparentCount = 0;
        // Side planes of the view frustum in camera space, as (cos, sin) of their half angles.
        float cx = 1f / MathF.Sqrt(1f + tanX * tanX), sx = tanX * cx;
        float cy = 1f / MathF.Sqrt(1f + tanY * tanY), sy = tanY * cy;
        var objects = scene.Objects;
        // Pooled objects wait inactive: their meshes go up as soon as they exist, so the frame that shows
        // one neither stalls on the upload nor allocates for it. New objects change the count.
        if (objects.Count != objectsSeen)
        {
            objectsSeen = objects.Count;
            for (int o = 0; o < objects.Count; o++)
            {
                var go = objects[o];
                if (go.activeInHierarchy) continue;
                var comps = go.Components;
                for (int c = 0; c < comps.Count; c++)
                    if (comps[c] is MeshRenderer { Mesh: { } waiting }) GpuFor(waiting);
            }
        }
        // Only the live renderers: walking every object costs about a millisecond, the pools being most of them.
        var live = scene.Render.LiveRenderers;
        for (int r = 0; r < live.Count; r++)
        {
            var mr = live[r];
            if (!mr.ShouldDraw) continue;
            var go = mr.gameObject;
            var mesh = mr.Mesh!;
            var gpu = GpuFor(mesh);
            if (gpu == null) continue;
            var model = go.Transform.localToWorldMatrix;
            var center = Vector3.Transform(gpu.Center, model);
            float radius = gpu.Radius * MaxScale(model);
            var p = Vector3.Transform(center, view);
            float dist = p.Length();
            if (p.Z + radius < near || dist - radius > maxDist
                || p.X * cx - p.Z * sx > radius || -p.X * cx - p.Z * sx > radius
                || p.Y * cy - p.Z * sy > radius || -p.Y * cy - p.Z * sy > radius)
            {
                Culled++;
                continue;
            }
            var mat = mr.Material!;
            ref var item = ref (mat.Transparent ? ref Add(ref transparent, ref transparentCount) : ref Add(ref opaque, ref opaqueCount));
            item.renderer = mr;
            item.gpu = gpu;
            item.model = model;
            item.distance = dist;
            item.queue = mat.RenderQueue;
        }
    }

    private static ref DrawItem Add(ref DrawItem[] list, ref int count)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        return ref list[count++];
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float a = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float b = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float c = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    private GpuMesh? GpuFor(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Owner == this)
        {
            if (g.Version != mesh.Version) { g.Reload(mesh); MeshLoads++; }
        }
        else
        {
            // A handle left by an earlier renderer points into a closed GL context.
            g = GpuMesh.Upload(mesh, this);
            mesh.BackendHandle = g;
            uploaded.Add(g);
            MeshLoads++;
        }
        return g.Loaded ? g : null;
    }

    private void SetFrameUniforms(RenderSettings rs, Vector3 camPos)
    {
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count && n < Shaders.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.Intensity <= 0f) continue;
            if (l.Type == LightType.Directional)
            {
                // The light shines along its forward; the shader wants the way toward it.
                var toward = -l.transform.forward;
                lightVec[n] = new Vector4(toward, 0f);
            }
            else lightVec[n] = new Vector4(l.transform.position, Math.Max(0.001f, l.Range));
            lightColor[n] = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
            n++;
        }
        fixed (Vector4* lv = lightVec) Rlgl.SetUniform(locLightVec, lv, UniformVec4, Shaders.MaxLights);
        fixed (Vector3* lc = lightColor) Rlgl.SetUniform(locLightColor, lc, UniformVec3, Shaders.MaxLights);
        SetInt(locLightCount, n);
        SetVec3(locAmbient, Rgb(rs.AmbientLight));
        SetVec3(locCameraPos, camPos);
        SetVec3(locFogColor, Rgb(rs.FogColor));
        SetVec3(locFogParams, new Vector3(rs.FogStartDistance, rs.FogEndDistance, rs.Fog ? 1f : 0f));
    }

    private void Draw(ref DrawItem item, in Matrix4x4 viewProj, bool transparentPass)
    {
        var mr = item.renderer;
        var mat = mr.Material!;
        var col = mat.Color;
        float alpha = MathUtil.Clamp01(mr.Alpha);
        Vector4 diffuse;
        float fade;
        if (transparentPass) { diffuse = new Vector4(col.r, col.g, col.b, col.a * alpha); fade = 1f; }
        // Opaque things fade toward the fog colour instead of turning see-through.
        else { diffuse = new Vector4(col.r, col.g, col.b, 1f); fade = alpha; }

        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(item.model * viewProj));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(item.model));
        // Normals go through the inverse transpose; Raylib's transpose on upload cancels one of the two.
        if (!Matrix4x4.Invert(item.model, out var inv)) inv = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(locNormal, inv);
        SetVec4(locColor, diffuse);
        SetFloat(locFade, fade);
        Submit(item.gpu);
    }

    private void DrawSkyDome(RenderSettings rs, Vector3 camPos, in Matrix4x4 viewProj, float near)
    {
        if (skyDome == null)
        {
            skyTop = rs.SkyTop; skyHorizon = rs.SkyHorizon; skyFog = rs.FogColor; skyFogOn = rs.Fog;
            skyDome = GpuMesh.Upload(SkyDome.Build(skyTop, skyHorizon, skyFog, skyFogOn), this);
        }
        else if (rs.SkyTop != skyTop || rs.SkyHorizon != skyHorizon || rs.FogColor != skyFog || rs.Fog != skyFogOn)
        {
            // New colours (a fade between skies may change them every frame): rewrite the colour buffer in place.
            skyTop = rs.SkyTop; skyHorizon = rs.SkyHorizon; skyFog = rs.FogColor; skyFogOn = rs.Fog;
            SkyDome.FillColors(skyColors, skyTop, skyHorizon, skyFog, skyFogOn);
            fixed (byte* p = skyColors) Rlgl.UpdateVertexBuffer(skyDome.Mesh.VboId[Raylib_cs.Mesh.VboIdIndexColors], p, skyColors.Length, 0);
        }
        Rlgl.EnableShader(sky.Id);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Centred on the camera and well outside the near plane; the shader puts it on the far plane.
        float radius = near * 4f;
        Rlgl.SetUniformMatrix(locSkyMvp, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos) * viewProj));
        Submit(skyDome);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Submit(GpuMesh g)
    {
        if (!Rlgl.EnableVertexArray(g.Mesh.VaoId)) return;
        if (g.Indexed) Rlgl.DrawVertexArrayElements(0, g.DrawCount, null);
        else Rlgl.DrawVertexArray(0, g.DrawCount);
        DrawCalls++;
        Triangles += g.Triangles;
    }

    /// <summary>Frees the GPU copy of a mesh the game no longer uses.</summary>
    public void Release(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh g || g.Owner != this) return;
        g.Unload();
        uploaded.Remove(g);
        mesh.BackendHandle = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < uploaded.Count; i++) uploaded[i].Unload();
        uploaded.Clear();
        skyDome?.Unload();
        skyDome = null;
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
        lit = default; sky = default;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    private static RlColor ToRl(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, UniformFloat, 1);
    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, UniformInt, 1);
    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);
    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, UniformVec4, 1);
}
