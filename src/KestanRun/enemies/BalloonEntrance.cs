using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Enemies;

/// <summary>
/// The balloon parked at the entrance deck: it stirs once (a lift and a sway on its ropes) as the runner
/// comes within a few pieces, and goes when the runner's own balloon takes over (on boarding, or at the
/// latest when the runner reaches the piece after). Back in place when its piece comes from the pool again.
/// </summary>
public sealed class BalloonEntrance : TrackPieceAttachment, IPoolable
{
    public MeshRenderer? Balloon { get; set; }
    /// <summary>Seconds of the stir, and how high it lifts.</summary>
    public float StirTime { get; set; } = 1.6f;
    public float StirLift { get; set; } = 0.5f;
    public bool Played { get; set; }
    public bool Hidden { get; set; }

    private float stir = -1f;
    private bool runnerHere;
    private Vector3 rest;
    private bool restKept;

    public BalloonEntrance() { TrackPreviousAmt = 5; }

    protected override FrameHooks Hooks => FrameHooks.Update;

    public override void OnPlayerEnteredPreviousTrackPiece(int num) => Play();
    public override void OnPlayerEnteredPreviousTrackPiece() => Play();
    public override void OnPlayerEnteredTrackPiece() { Play(); runnerHere = true; }
    public override void OnPlayerEnteredNextTrackPiece() { runnerHere = false; Hide(); }

    private void Play()
    {
        if (Played || Balloon == null) return;
        Played = true;
        KeepRest();
        stir = 0f;
    }

    private void Hide()
    {
        Hidden = true;
        if (Balloon != null) Balloon.Visible = false;
    }

    protected override void Update()
    {
        if (runnerHere && !Hidden && run.Player is { IsOnBalloon: true }) Hide();
        if (stir < 0f || Balloon == null) return;
        stir += Time.deltaTime;
        float t = Math.Clamp(stir / StirTime, 0f, 1f);
        // Up and back down once, leaning a little as it goes.
        float lift = MathF.Sin(t * MathF.PI) * StirLift;
        var b = Balloon.transform;
        b.localPosition = rest + new Vector3(0f, lift, 0f);
        b.localRotation = MathUtil.FromEuler(new Vector3(0f, 0f, MathF.Sin(t * MathF.PI * 2f) * 4f));
        if (t >= 1f) stir = -1f;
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
        Played = Hidden = runnerHere = false;
        stir = -1f;
        if (Balloon == null) return;
        Balloon.Visible = true;
        Balloon.transform.localPosition = rest;
        Balloon.transform.localRotation = Quaternion.Identity;
    }
}
