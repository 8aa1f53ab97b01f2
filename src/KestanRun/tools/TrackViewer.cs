using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tools;

/// <summary>
/// Flies the camera along freshly generated track with no runner, so the track and its art can be
/// looked at (the head's "--view track"). The viewer owns what is shown: the controller's culling walks
/// from the track's first piece, which the layer soon recycles, and would leave the pieces it hid
/// while they were far away hidden for good.
/// </summary>
public sealed class TrackViewer : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    public float Speed { get; set; } = 14f;
    public float Height { get; set; } = 3.4f;
    public float Behind { get; set; } = 7f;
    public int PiecesAhead { get; set; } = 22;
    /// <summary>Lays the track as it is a few minutes into a run, so corners, junctions and obstacles show at once.</summary>
    public float DifficultyDistance { get; set; } = 1600f;

    private TrackLayer? layer;
    private readonly List<TrackPiece> route = new();
    private float along;
    private Vector3 smoothedForward = Vector3.UnitZ;
    private Camera? cam;

    protected override void Start()
    {
        var c = run.Controller;
        var b = run.Builder;
        cam = c?.MainCamera;
        if (c == null || b == null || cam == null) return;
        // The opening meadow would hide the first pieces.
        if (c.StartingSetPiece != null) c.StartingSetPiece.SetActive(false);
        layer = new TrackLayer(scene, c, b) { KeepBehind = PiecesAhead + 8, StartDistance = DifficultyDistance };
        layer.Begin();
        for (int i = 0; i < PiecesAhead; i++) Extend();
        ShowRoute();
        Place(0f);
    }

    /// <summary>Shows every piece from the one flown over to the newest; cheap when nothing changed.</summary>
    private void ShowRoute()
    {
        for (int i = 0; i < route.Count; i++) route[i].SetRendering(true, false);
        // Laying track asks the controller to cull again from the first piece; the viewer has done it.
        var c = run.Controller;
        if (c != null) c.NeedSetTrackVisibility = false;
    }

    private void Extend()
    {
        var e = layer?.Next();
        if (e != null) route.Add(e.piece);
    }

    private List<Vector3>? PathOf(TrackPiece p) =>
        p.UseAlternatePath && p.Alternate_GeneratedPath.Count >= 2 ? p.Alternate_GeneratedPath
        : p.GeneratedPath.Count >= 2 ? p.GeneratedPath : null;

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (layer == null || route.Count == 0) return;
        Place(Time.deltaTime);
    }

    private void Place(float dt)
    {
        along += Speed * dt;
        // Walk forward along the pieces' sampled paths.
        while (route.Count > 0)
        {
            var path = PathOf(route[0]);
            float len = path == null ? 0f : TrackPiece.PolylineLength(path);
            if (path != null && along <= len) break;
            along -= len;
            // Passed pieces go back to their pools with the layer; the route keeps only what is ahead.
            route.RemoveAt(0);
            Extend();
            ShowRoute();
        }
        if (route.Count == 0) return;
        var pts = PathOf(route[0])!;
        Vector3 pos = pts[0], dir = Vector3.UnitZ;
        float left = along;
        for (int i = 1; i < pts.Count; i++)
        {
            var seg = pts[i] - pts[i - 1];
            float l = seg.Length();
            if (l < 1e-5f) continue;
            dir = seg / l;
            if (left <= l) { pos = pts[i - 1] + dir * left; break; }
            left -= l;
            pos = pts[i];
        }
        var flat = new Vector3(dir.X, 0, dir.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        // Corners swing the view smoothly rather than snapping.
        smoothedForward = dt <= 0f ? flat : Vector3.Normalize(Vector3.Lerp(smoothedForward, flat, MathF.Min(1f, dt * 3f)));
        var camPos = pos - smoothedForward * Behind + Vector3.UnitY * Height;
        cam!.transform.position = camPos;
        cam.transform.LookAt(pos + smoothedForward * 12f + Vector3.UnitY * 0.8f);
    }
}
