using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// The tethered balloon beside the path on the way to the balloon ride. It is out of sight once its
/// piece is laid, and rises up on its tether as the runner reaches the junction before it, so the way
/// to the ride shows itself just when the choice is to be made. Back at rest when its piece comes from
/// the pool again.
/// </summary>
public sealed class BalloonPrePiece : TrackPieceAttachment, IPoolable
{
    public MeshRenderer? Balloon { get; set; }
    /// <summary>Seconds of the rise, and how far below its rest it starts.</summary>
    public float RiseTime { get; set; } = 1f;
    public float RiseDepth { get; set; } = 3f;
    public bool Shown { get; set; }

    // Seconds into the rise; below 0 when it is not rising.
    private float rise = -1f;
    private Vector3 rest;
    private bool restKept;

    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>The balloon prop on a piece, if it has one.</summary>
    public static BalloonPrePiece? On(TrackPiece? piece) => piece?.FindAttachment<BalloonPrePiece>();

    /// <summary>Out of sight until the runner comes to the junction.</summary>
    public void HideBalloon()
    {
        KeepRest();
        Shown = false;
        rise = -1f;
        if (Balloon == null) return;
        Balloon.Visible = false;
        Balloon.transform.localPosition = rest - new Vector3(0f, RiseDepth, 0f);
    }

    /// <summary>Up on its tether from below, once per use of the piece.</summary>
    public void ShowBalloon()
    {
        if (Shown || Balloon == null) return;
        KeepRest();
        Shown = true;
        Balloon.Visible = true;
        rise = 0f;
        Place(0f);
    }

    /// <summary>How far up the rise is, from 0 (low) to 1 (at rest).</summary>
    public float Raised => Balloon == null ? 0f : 1f - Math.Clamp((rest.Y - Balloon.transform.localPosition.Y) / RiseDepth, 0f, 1f);

    protected override void Update()
    {
        if (rise < 0f) return;
        rise += Time.deltaTime;
        float t = Math.Clamp(rise / RiseTime, 0f, 1f);
        Place(t);
        if (t >= 1f) rise = -1f;
    }

    // Eases out, with a small bob over the top as the tether takes the pull.
    private void Place(float t)
    {
        float u = 1f - t;
        float up = 1f - u * u * u + MathF.Sin(t * MathF.PI) * 0.08f;
        Balloon!.transform.localPosition = rest - new Vector3(0f, RiseDepth * (1f - up), 0f);
    }

    private void KeepRest()
    {
        if (restKept || Balloon == null) return;
        rest = Balloon.transform.localPosition;
        restKept = true;
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() => Rewind();

    private void Rewind()
    {
        KeepRest();
        Shown = false;
        rise = -1f;
        if (Balloon == null) return;
        Balloon.Visible = true;
        Balloon.transform.localPosition = rest;
    }
}
