using KestanRun.Content;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// Something that lives on a track piece and is told when the runner reaches a piece near its own.
/// "Previous" is seen from the attachment: <see cref="OnPlayerEnteredPreviousTrackPiece()"/> means the
/// runner has entered the piece before this one's.
/// </summary>
public abstract class TrackPieceAttachment : Component
{
    // Pooled copies are told of pieces before their first activation, so the context is found on first use.
    private RunContext? runContext;
    protected RunContext run => runContext ??= RunContext.Of(this);

    /// <summary>How many pieces ahead of the runner still get the numbered notice.</summary>
    public int TrackPreviousAmt { get; set; }

    public virtual void OnPlayerEnteredTrackPiece() { }
    public virtual void OnPlayerEnteredPreviousTrackPiece() { }
    public virtual void OnPlayerEnteredPreviousPreviousTrackPiece() { }
    public virtual void OnPlayerEnteredNextTrackPiece() { }
    public virtual void OnPlayerEnteredNextNextTrackPiece() { }
    public virtual void OnPlayerEnteredPreviousTrackPiece(int num) { }
}

/// <summary>
/// Something on a piece that reacts when the runner touches its trigger (a box on the
/// <see cref="TrackLayers.Enemies"/> layer under it): an enemy's reach, a tile that gives way, a prop.
/// </summary>
public interface IRunnerTouch
{
    void OnRunnerTouched(PlayerRunner runner);
}

/// <summary>A track enemy the runner can touch; the autopilot reads how to get past it.</summary>
public interface ITrackEnemy : IRunnerTouch
{
    EnemyKind Kind { get; }
    /// <summary>What it takes to get past it now (nothing once it is gone or done).</summary>
    EnemyThreat Threat { get; }
    /// <summary>Where on the track it strikes.</summary>
    System.Numerics.Vector3 ThreatPoint { get; }
}

public enum EnemyThreat
{
    None,
    JumpOver,
    SlideUnder,
}

/// <summary>
/// Tells the attachments on the pieces around the runner (enemy spawners, animated tiles, props) where
/// the runner is, once per piece change: one listener for every piece rather than one per attachment,
/// so a piece laid adds none.
/// </summary>
public sealed class EnemyDirector : Component
{
    private RunContext run = null!;

    /// <summary>
    /// Copies of each enemy made when the scene is built: the track kept behind and laid ahead (about a
    /// dozen pieces) can hold several enemy pieces of two or three enemies each, and a copy built
    /// mid-run would stall the frame.
    /// </summary>
    public int PrewarmMonkeys { get; set; } = 12;
    public int PrewarmSnapDragons { get; set; } = 12;
    private RunEvents? events;
    private OnTrackPieceChangedHandler? onPiece;
    /// <summary>The farthest numbered notice any attachment asks for.</summary>
    public const int MaxPreviousAmt = 6;

    // A new scene starts from nothing: what an earlier scene's enemies left in the shared state goes.
    protected override void Awake()
    {
        run = RunContext.Of(this);
        SpawnEnemyFromPiece.Shared(scene).LastSpawnIndex = -1;
        Monkey.ResetShared(scene);
    }

    protected override void Start()
    {
        var pool = scene.Pools.Get(SpawnEnemyFromPiece.PoolName);
        if (Resources.Load(EnemyArt.MonkeyPath) is Prefab m) pool.Prewarm(m, PrewarmMonkeys);
        if (Resources.Load(EnemyArt.SnapDragonPath) is Prefab s) pool.Prewarm(s, PrewarmSnapDragons);
        events = run.Events;
        onPiece = Notify;
        events?.PieceEntered.Add(onPiece);
    }

    protected override void OnDestroy()
    {
        if (events != null && onPiece != null) events.PieceEntered.Remove(onPiece);
        events = null;
    }

    /// <summary>The notices for a move from <paramref name="previous"/> onto <paramref name="on"/>.</summary>
    public static void Notify(TrackPiece? previous, TrackPiece? on)
    {
        if (previous == null || on == null) return;
        Each(on, Notice.Entered);
        var n1 = on.NextTrackPiece;
        if (n1 != null)
        {
            Each(n1, Notice.EnteredPrevious);
            var n2 = n1.NextTrackPiece;
            if (n2 != null) Each(n2, Notice.EnteredPreviousPrevious);
        }
        Each(previous, Notice.EnteredNext);
        var p1 = previous.PreviousTrackPiece;
        if (p1 != null) Each(p1, Notice.EnteredNextNext);
        var q = on.NextTrackPiece;
        for (int k = 1; q != null && k <= MaxPreviousAmt; k++, q = q.NextTrackPiece)
        {
            var list = q.CurrentAttachments;
            if (list == null) continue;
            for (int i = 0; i < list.Count; i++)
                if (list[i].TrackPreviousAmt >= k) list[i].OnPlayerEnteredPreviousTrackPiece(k);
        }
    }

    private enum Notice { Entered, EnteredPrevious, EnteredPreviousPrevious, EnteredNext, EnteredNextNext }

    // A switch, not a delegate per notice: nothing is built the first time a notice is sent mid-run.
    private static void Each(TrackPiece piece, Notice notice)
    {
        var list = piece.CurrentAttachments;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            switch (notice)
            {
                case Notice.Entered: s.OnPlayerEnteredTrackPiece(); break;
                case Notice.EnteredPrevious: s.OnPlayerEnteredPreviousTrackPiece(); break;
                case Notice.EnteredPreviousPrevious: s.OnPlayerEnteredPreviousPreviousTrackPiece(); break;
                case Notice.EnteredNext: s.OnPlayerEnteredNextTrackPiece(); break;
                case Notice.EnteredNextNext: s.OnPlayerEnteredNextNextTrackPiece(); break;
            }
        }
    }
}
