using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// Lightning in the transition tunnel: a runner who passes its trigger while the tunnel fog is on (and
/// no white-out is running) sets off, after a short random wait, two bolts along the vault a tenth of a
/// second apart and a pulse of the fog that lights the bore white. Once per use of its piece.
/// </summary>
public sealed class TunnelLightning : TrackPieceAttachment, IRunnerTouch, IPoolable
{
    /// <summary>The two bolts; each shows for <see cref="BoltTime"/> at one of <see cref="Spots"/>.</summary>
    public MeshRenderer? BoltA { get; set; }
    public MeshRenderer? BoltB { get; set; }
    /// <summary>Where a bolt may strike, in the piece's frame (two are drawn each time).</summary>
    public List<(Vector3 at, Quaternion turn)> Spots { get; } = new(6);
    public float MinDelay { get; set; } = 0.01f;
    public float MaxDelay { get; set; } = 0.4f;
    public float Duration { get; set; } = 0.4f;
    public float MinFogMax { get; set; } = 0.1f;
    public float MaxFogMax { get; set; } = 0.15f;
    /// <summary>Seconds a bolt stays lit; the second strikes this long after the first.</summary>
    public const float BoltTime = 0.12f, SecondBoltAfter = 0.1f;
    public float TimeTriggered { get; set; } = -1f;
    public bool DidAnimate { get; set; }

    // Seconds since the touch while the bolts are due; below 0 when none is.
    private float clock = -1f, delay;
    // The bolts' own draws, so lightning never shifts the track's random sequence.

    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>The lightning on a piece, if it has one.</summary>
    public static TunnelLightning? On(TrackPiece piece)
    {
        var list = piece.CurrentAttachments;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is TunnelLightning t) return t;
        return null;
    }

    public void OnRunnerTouched(PlayerRunner p)
    {
        if (DidAnimate || !p.Fog.FogTransition || p.Fog.WhiteoutTransition) return;
        DidAnimate = true;
        TimeTriggered = Time.time;
        delay = Draw(MinDelay, MaxDelay);
        int a = Spots.Count > 0 ? (int)(Draw(0f, 0.999f) * Spots.Count) : -1;
        int b = Spots.Count > 1 ? (a + 1 + (int)(Draw(0f, 0.999f) * (Spots.Count - 1))) % Spots.Count : a;
        Place(BoltA, a);
        Place(BoltB, b);
        clock = 0f;
        LightningFlash(delay, Duration, Draw(MinFogMax, MaxFogMax));
    }

    /// <summary>The fog's part of the lightning: the runner's fog pulses (the white-out's own flash calls it too).</summary>
    public void LightningFlash(float flashDelay, float duration, float fogDensityMax) =>
        run.Player?.Fog.LightningFlash(flashDelay, duration, fogDensityMax);

    protected override void Update()
    {
        if (clock < 0f) return;
        float before = clock;
        clock += Time.deltaTime;
        if (before < delay && clock >= delay) run.Events?.EnemySounded.Raise(EnemySound.Lightning);
        Show(BoltA, clock >= delay && clock < delay + BoltTime);
        float second = delay + SecondBoltAfter;
        Show(BoltB, clock >= second && clock < second + BoltTime);
        if (clock >= second + BoltTime) clock = -1f;
    }

    // Taken from the pool with its piece: ready to strike again.
    public void OnSpawned() => Rewind();
    public void OnDespawned() => Rewind();
    protected override void OnDisable() { clock = -1f; Show(BoltA, false); Show(BoltB, false); }

    /// <summary>The bolts dark at the first two spots, up on the vault and out of the runner's way.</summary>
    public void Park()
    {
        Place(BoltA, Spots.Count > 0 ? 0 : -1);
        Place(BoltB, Spots.Count > 1 ? 1 : -1);
        Show(BoltA, false);
        Show(BoltB, false);
    }

    private void Rewind()
    {
        Park();
        DidAnimate = false;
        TimeTriggered = -1f;
        clock = -1f;
    }

    private void Place(MeshRenderer? bolt, int spot)
    {
        if (bolt == null || spot < 0) return;
        var (at, turn) = Spots[spot];
        bolt.transform.localPosition = at;
        bolt.transform.localRotation = turn;
    }

    private static void Show(MeshRenderer? r, bool on) { if (r != null) r.Visible = on; }

    private float Draw(float min, float max) => min + GameRandom.Value(ref SideDraws.Of(scene).Lightning) * (max - min);
}
