using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// A snapdragon rooted in the lane: it rears and snaps as the runner reaches the piece before its own,
/// and a runner who does not jump it is eaten. The wand knocks it flat.
/// </summary>
public sealed class SnapDragon : TrackPieceAttachment, IWandTarget, ITrackEnemy
{
    public Animation? Anim { get; set; }
    public BoxCollider? ColliderRef { get; set; }
    public float GemChance { get; set; } = 0.15f;
    public float CoinChance { get; set; } = 1f;
    public bool Dead { get; set; }
    /// <summary>Seconds of the snap before it settles back to idle.</summary>
    public const float SnapTime = 0.75f;
    public const float DefeatTime = 0.4f;

    private Countdown snapLeft, defeatLeft;
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("SnapDragon"));

    public EnemyKind Kind => EnemyKind.SnapDragon;
    public EnemyThreat Threat => Dead ? EnemyThreat.None : EnemyThreat.JumpOver;
    public Vector3 ThreatPoint => transform.position;

    protected override FrameHooks Hooks => FrameHooks.Update;

    // The logger is made with the scene, not at the first hit mid-run.
    protected override void Awake() { _ = Logger; }

    protected override void OnEnable()
    {
        Dead = false;
        snapLeft.Stop(); defeatLeft.Stop();
        if (ColliderRef != null) ColliderRef.enabled = true;
        Anim?.Play("Idle");
    }

    public override void OnPlayerEnteredPreviousTrackPiece()
    {
        if (Dead) return;
        var p = run.Player;
        var a = Anim;
        if (a != null)
        {
            a.Play("Attack");
            var s = a["Attack"];
            float top = p?.Movement.GetModifiedMaxRunVelocity() ?? 0f;
            if (s != null && p != null && top > 0f) s.Speed = 2f * p.getRunVelocity() / top;
        }
        run.Events?.EnemySounded.Raise(EnemySound.SnapDragonSnap);
        snapLeft.Start(SnapTime);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (snapLeft.Tick(dt) && !Dead) Anim?.CrossFade("Idle", 0.2f);
        if (defeatLeft.Tick(dt)) EnemyRewards.Drop(run, GameRandom, transform.position, GemChance, CoinChance);
    }

    public void OnRunnerTouched(PlayerRunner p)
    {
        if (Dead || p.Collisions.IsInvincible()) return;
        if (p.HasPoof) { p.Powers.EndPoof(); return; }
        p.Collisions.Kill(DeathTypes.Eaten, 0f);
    }

    /// <summary>The wand's hit: dead until the piece comes round again.</summary>
    public void Kill()
    {
        if (Dead) return;
        Dead = true;
        if (ColliderRef != null) { ColliderRef.enabled = false; Logger.Debug("Collider disabled."); }
        else Logger.Warning("No collider!");
        snapLeft.Stop();
        Anim?.CrossFade("hit", 0.1f);
        var events = run.Events;
        events?.EnemySounded.Raise(EnemySound.WandImpact);
        events?.EnemyDefeated.Raise(EnemyKind.SnapDragon);
        defeatLeft.Start(DefeatTime);
    }
}
