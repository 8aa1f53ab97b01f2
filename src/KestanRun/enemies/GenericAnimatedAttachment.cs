using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// An obstacle that comes into the lane as the runner nears it: a gate that drops, a bar that swings
/// down, a log that falls, a fence that springs up. It is hidden until it moves, and its kill collider
/// is live all along, so a runner who did not see it move (the piece was laid or shown late, the run
/// began close by) must still see it in place: it shows at once in its final pose when the runner
/// reaches the piece before or its own. The wand knocks it down for a reward.
/// </summary>
public sealed class GenericAnimatedAttachment : TrackPieceAttachment, IWandTarget, IRunnerTouch, IPoolable
{
    public string IdleAnimString { get; set; } = "idle";
    public string EventStartAnimString { get; set; } = "attack";
    public string EventIdleAnimString { get; set; } = "attack_idle";
    public string FallAnimString { get; set; } = "fall";
    public float GemChance { get; set; } = 0.225f;
    /// <summary>A kill leaves a reward.</summary>
    public bool IsLeft { get; set; } = true;
    /// <summary>Moves on the runner's touch instead of two pieces ahead.</summary>
    public bool UseTriggers { get; set; }
    public Animation? AnimRoot { get; set; }
    /// <summary>The obstacle's kill box: live until the wand gets it.</summary>
    public Collider? ColliderRef { get; set; }
    public MeshRenderer? MyRenderer { get; set; }
    /// <summary>The chunks that fly when it is knocked down (shown only then).</summary>
    public MeshRenderer? KillParticle { get; set; }
    /// <summary>A tile whose play leaves the collider as it is (the tile took the floor already).</summary>
    public AnimatedTile? OnlyDisableColliderIfThisHasntPlayed { get; set; }

    /// <summary>Seconds from the wand's hit to the reward.</summary>
    public const float RewardDelay = 0.1f;
    private bool dead, animated;
    private Countdown rewardLeft, fallLeft;

    public bool IsDead => dead;
    /// <summary>It has moved into the lane (or shown there at once).</summary>
    public bool HasAnimated => animated;

    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>Back to waiting: hidden, at rest, its collider on (when built, and each time its piece's art leaves the pool).</summary>
    public void Rewind()
    {
        dead = animated = false;
        rewardLeft.Stop(); fallLeft.Stop();
        if (ColliderRef != null) ColliderRef.enabled = true;
        if (MyRenderer != null) MyRenderer.Visible = false;
        if (KillParticle != null) KillParticle.Visible = false;
        var a = AnimRoot;
        if (a != null && a.Play(IdleAnimString)) a.Sample();
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() { dead = false; if (ColliderRef != null) ColliderRef.enabled = true; }

    public override void OnPlayerEnteredPreviousPreviousTrackPiece() { if (!UseTriggers) Animate(); }

    // Too late to watch it move: it stands where its collider is, before the runner can reach it.
    public override void OnPlayerEnteredPreviousTrackPiece() => ShowInPlace();
    public override void OnPlayerEnteredTrackPiece() => ShowInPlace();

    public void OnRunnerTouched(PlayerRunner runner) { if (UseTriggers) Animate(); }

    /// <summary>Swings or drops into the lane, at a pace set by how fast the runner comes.</summary>
    public void Animate()
    {
        if (dead || animated) return;
        animated = true;
        if (MyRenderer != null) MyRenderer.Visible = true;
        var a = AnimRoot;
        if (a != null)
        {
            bool other = a.isPlaying && a.Current?.name != EventStartAnimString;
            if (other) a.CrossFade(EventStartAnimString, 0.1f); else a.Play(EventStartAnimString);
            var s = a[EventStartAnimString];
            var p = run.Player;
            float top = p?.Movement.GetModifiedMaxRunVelocity() ?? 0f;
            if (s != null && p != null && top > 0f) s.Speed = 2f * p.getRunVelocity() / top;
            if (!string.IsNullOrEmpty(EventIdleAnimString)) a.PlayQueued(EventIdleAnimString);
            a.Sample();
        }
        run.Events?.EnemySounded.Raise(EnemySound.AttackerStrike);
    }

    /// <summary>In its final pose now, if it has not moved yet.</summary>
    public void ShowInPlace()
    {
        if (dead || animated) return;
        animated = true;
        if (MyRenderer != null) MyRenderer.Visible = true;
        var a = AnimRoot;
        if (a != null && a.Play(EventIdleAnimString)) a.Sample();
    }

    /// <summary>The wand's hit: down it goes, its collider off, and a gem or a mega coin comes out.</summary>
    public void Kill()
    {
        if (dead) return;
        dead = true;
        animated = true;
        DisableCollider();
        if (MyRenderer != null) MyRenderer.Visible = true;
        if (KillParticle != null) KillParticle.Visible = true;
        var a = AnimRoot;
        if (a != null && !string.IsNullOrEmpty(FallAnimString) && a.Play(FallAnimString))
        {
            a.Sample();
            fallLeft.Start(a[FallAnimString]!.length);
        }
        var events = run.Events;
        events?.EnemySounded.Raise(EnemySound.WandImpact);
        events?.EnemyDefeated.Raise(EnemyKind.Attacker);
        rewardLeft.Start(RewardDelay);
    }

    private void DisableCollider()
    {
        if (ColliderRef == null) return;
        var tile = OnlyDisableColliderIfThisHasntPlayed;
        if (tile != null && tile.DidAnimate) return;
        ColliderRef.enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (rewardLeft.Tick(dt) && IsLeft) EnemyRewards.Drop(run, GameRandom, RewardPoint, GemChance, 1f);
        // Down and through the floor: the chunks have flown, nothing is left to draw.
        if (fallLeft.Tick(dt))
        {
            if (MyRenderer != null) MyRenderer.Visible = false;
            if (KillParticle != null) KillParticle.Visible = false;
        }
    }

    /// <summary>Where the reward comes from: the obstacle's collider (the lane), else the attachment.</summary>
    private Vector3 RewardPoint => ColliderRef != null ? ColliderRef.transform.position : transform.position;
}
