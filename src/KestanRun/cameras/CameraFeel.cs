using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Cameras;

/// <summary>
/// How fast the run feels and how hard a crash lands, on the camera: the view widens as the runner
/// speeds up, faint lines stream past the screen's edges near top speed, and a crash shakes the view
/// and flashes it. Cosmetic only: the lines draw from a stream of their own, and the widening stops
/// well inside the angle the track's visibility test allows for, so what is shown and laid never moves.
/// </summary>
public sealed class CameraFeel : Component
{
    private RunContext run = null!;
    private RunEvents? events;
    private Camera? cam;
    private float baseFov = 60f, widen, lastSet = float.NaN;

    /// <summary>Degrees the view widens at top speed.</summary>
    public float SpeedFovWiden { get; set; } = 8f;
    /// <summary>Share of the top speed at which the widening starts.</summary>
    public float SpeedFovFrom { get; set; } = 0.5f;
    /// <summary>Share of the top speed from which the speed lines show; fully at the top.</summary>
    public float SpeedLinesFrom { get; set; } = 0.88f;
    /// <summary>The widest the widening takes the view: the track's visibility test keeps its angle below about 76°.</summary>
    public const float MaxFieldOfView = 72f;
    /// <summary>A crash's shake (units, seconds) and its flash (seconds to fade).</summary>
    public float CrashShake { get; set; } = 0.12f;
    public float CrashShakeSeconds { get; set; } = 0.35f;
    public float FlashSeconds { get; set; } = 0.35f;

    // Speed lines: thin streaks on a plane a unit in front of the lens, sliding outward from near the
    // screen's edge and fading, each on its own clock.
    public const int LineCount = 28;
    private const float LineDepth = 1f;
    private readonly float[] lineAngle = new float[LineCount], lineAge = new float[LineCount], lineLife = new float[LineCount];
    private readonly float[] lineLength = new float[LineCount], lineWidth = new float[LineCount], lineStart = new float[LineCount];
    private Mesh? lineMesh;
    private MeshRenderer? lines, flash;
    private Vector3[] lineVerts = Array.Empty<Vector3>();
    private Color[] lineColors = Array.Empty<Color>();
    private float linesShown;
    private Countdown flashClock;
    private (uint, uint, uint, uint) stream = GameRandom.StateFor(0x11e5);

    private readonly Action<DeathTypes> onCrash;
    private readonly Action onStarted;

    public CameraFeel()
    {
        onCrash = OnCrash;
        onStarted = OnStarted;
    }

    /// <summary>How strongly the speed lines show now, 0 to 1.</summary>
    public float SpeedLines => linesShown;
    /// <summary>Degrees the view is widened by now.</summary>
    public float Widening => widen;
    /// <summary>The crash flash's strength now, 0 to 1.</summary>
    public float Flash => flashClock.Running && FlashSeconds > 0f ? MathUtil.Clamp01(flashClock.Left / FlashSeconds) : 0f;

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        cam = GetComponent<Camera>();
        if (cam != null) baseFov = lastSet = cam.FieldOfView;
        BuildLines();
        BuildFlash();
    }

    protected override void Start()
    {
        events = run.Events;
        events?.Crashed.Add(onCrash);
        events?.Started.Add(onStarted);
    }

    protected override void OnDestroy()
    {
        events?.Crashed.Remove(onCrash);
        events?.Started.Remove(onStarted);
    }

    private void OnStarted()
    {
        stream = GameRandom.StateFor(scene.Random.seed ^ 0x11e5);
        flashClock.Stop();
        for (int i = 0; i < LineCount; i++) Respawn(i, Draw());
    }

    private void OnCrash(DeathTypes type)
    {
        flashClock.Start(FlashSeconds);
        bool fall = type is DeathTypes.Fall or DeathTypes.Ledge;
        if (flash?.Material is { } m) m.Color = fall ? new Color(0.05f, 0.06f, 0.12f, 0.45f) : new Color(1f, 0.93f, 0.85f, 0.55f);
        // A fall has nothing to hit; a crash jolts the view.
        if (!fall) run.Camera?.Shake(CrashShake, CrashShakeSeconds, 1f, 0f);
    }

    private float Draw() => GameRandom.Value(ref stream);

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var p = run.Player;
        var c = run.Controller;
        bool running = p != null && c != null && c.IsGameStarted && !p.IsDead && !p.Dying && run.Camera is { CameraState: CameraState.gameplay };
        float top = p?.MaxRunVelocity ?? 0f;
        float share = running && top > 0f ? p!.getRunVelocity() / top : 0f;

        float want = SpeedFovWiden * Smooth(SpeedFovFrom, 1f, share);
        // Eased both ways, so a boost's start or a crash never snaps the view.
        widen += (want - widen) * MathF.Min(1f, dt * 2.5f);
        if (cam != null)
        {
            // Another writer's angle (a tool, a test) becomes the base the widening adds to.
            if (cam.FieldOfView != lastSet) baseFov = cam.FieldOfView;
            lastSet = baseFov + MathF.Min(widen, MathF.Max(0f, MaxFieldOfView - baseFov));
            cam.FieldOfView = lastSet;
        }

        float lineWant = Smooth(SpeedLinesFrom, 1f, share);
        linesShown += (lineWant - linesShown) * MathF.Min(1f, dt * 4f);
        if (linesShown < 0.01f && lineWant == 0f) linesShown = 0f;
        StepLines(dt);
        StepFlash(Time.unscaledDeltaTime);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = MathUtil.Clamp01((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }

    // ---------------------------------------------------------------- speed lines

    private void BuildLines()
    {
        var go = new GameObject("SpeedLines", transform);
        lineVerts = new Vector3[LineCount * 4];
        lineColors = new Color[LineCount * 4];
        var normals = new Vector3[LineCount * 4];
        var tris = new int[LineCount * 12];
        for (int i = 0; i < LineCount; i++)
        {
            for (int k = 0; k < 4; k++) normals[i * 4 + k] = Vector3.UnitY;
            // Both windings: the plane is seen from the lens whichever way the faces are culled.
            int v = i * 4, t = i * 12;
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
            tris[t + 6] = v; tris[t + 7] = v + 2; tris[t + 8] = v + 1;
            tris[t + 9] = v; tris[t + 10] = v + 3; tris[t + 11] = v + 2;
            Respawn(i, (i + 0.5f) / LineCount);
        }
        lineMesh = new Mesh("speed-lines") { Vertices = lineVerts, Colors = lineColors, Normals = normals, Triangles = tris };
        lineMesh.MarkChanged();
        lines = go.AddComponent<MeshRenderer>();
        lines.Mesh = lineMesh;
        lines.Material = new Material("speed-lines", Color.White) { Transparent = true, RenderQueue = 4000 };
        // Off by their objects, so the window has their meshes uploaded before they first show.
        go.SetActive(false);
    }

    // A line starts again somewhere round the edge, part way through its life when spread at the start.
    private void Respawn(int i, float ageShare)
    {
        lineAngle[i] = Draw() * MathF.Tau;
        lineLife[i] = 0.22f + 0.16f * Draw();
        lineAge[i] = ageShare * lineLife[i];
        lineLength[i] = 0.18f + 0.22f * Draw();
        lineWidth[i] = 0.0025f + 0.0025f * Draw();
        lineStart[i] = 0.78f + 0.2f * Draw();
    }

    private void StepLines(float dt)
    {
        if (lines == null || lineMesh == null) return;
        bool show = linesShown > 0f;
        if (lines.gameObject.activeSelf != show) lines.gameObject.SetActive(show);
        if (!show) return;
        float tanY = MathF.Tan((cam?.FieldOfView ?? baseFov) * 0.5f * MathUtil.Deg2Rad) * LineDepth;
        var input = scene.Input;
        float aspect = input.ScreenHeight > 0 ? input.ScreenWidth / (float)input.ScreenHeight : 16f / 9f;
        float tanX = tanY * aspect;
        for (int i = 0; i < LineCount; i++)
        {
            lineAge[i] += dt;
            if (lineAge[i] >= lineLife[i]) Respawn(i, 0f);
            float k = lineAge[i] / lineLife[i];
            float a = lineAngle[i];
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Out along the ray from the centre, over the ellipse that frames the screen's edges.
            float r0 = lineStart[i] + 0.35f * k;
            float r1 = r0 + lineLength[i];
            var side = new Vector2(-dir.Y, dir.X) * lineWidth[i] * tanY;
            var inner = new Vector2(dir.X * r0 * tanX, dir.Y * r0 * tanY);
            var outer = new Vector2(dir.X * r1 * tanX, dir.Y * r1 * tanY);
            int v = i * 4;
            lineVerts[v] = new Vector3(inner - side, LineDepth);
            lineVerts[v + 1] = new Vector3(outer - side * 2f, LineDepth);
            lineVerts[v + 2] = new Vector3(outer + side * 2f, LineDepth);
            lineVerts[v + 3] = new Vector3(inner + side, LineDepth);
            // In and out within each line's life; faint at the inner end, so it streams toward the edge.
            float alpha = 0.4f * linesShown * MathF.Sin(MathF.PI * k);
            var faint = new Color(1f, 1f, 1f, alpha * 0.2f);
            var bright = new Color(1f, 1f, 1f, alpha);
            lineColors[v] = faint; lineColors[v + 3] = faint;
            lineColors[v + 1] = bright; lineColors[v + 2] = bright;
        }
        lineMesh.MarkChanged();
    }

    // ---------------------------------------------------------------- flash

    private void BuildFlash()
    {
        var go = new GameObject("CrashFlash", transform);
        var b = new MeshBuilder();
        // Half a unit in front of the lens and far wider than any view: it covers the screen at any width.
        b.AddQuad(new Vector3(-4f, -3f, 0.5f), new Vector3(-4f, 3f, 0.5f), new Vector3(4f, 3f, 0.5f), new Vector3(4f, -3f, 0.5f), Color.White);
        b.AddQuad(new Vector3(4f, -3f, 0.5f), new Vector3(4f, 3f, 0.5f), new Vector3(-4f, 3f, 0.5f), new Vector3(-4f, -3f, 0.5f), Color.White);
        var mesh = b.ToMesh("crash-flash");
        var n = new Vector3[mesh.Vertices.Length];
        Array.Fill(n, Vector3.UnitY);
        mesh.Normals = n;
        flash = go.AddComponent<MeshRenderer>();
        flash.Mesh = mesh;
        flash.Material = new Material("crash-flash", new Color(1f, 0.93f, 0.85f, 0.55f)) { Transparent = true, RenderQueue = 4100 };
        go.SetActive(false);
    }

    private void StepFlash(float dt)
    {
        if (flash == null) return;
        flashClock.TickToZero(dt);
        float k = Flash;
        bool show = k > 0f;
        if (flash.gameObject.activeSelf != show) flash.gameObject.SetActive(show);
        // Fast out of white, then a soft tail.
        flash.Alpha = k * k;
    }
}
