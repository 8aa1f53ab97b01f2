using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// A flying monkey on a piece: when the runner enters its piece it swoops down the lane to chest height
/// and away again, once. A runner it touches on the way is carried off for a second and dies; boost,
/// bubble and poof keep the runner out of its hands. The wand knocks it out of the air.
/// </summary>
public sealed class Monkey : TrackPieceAttachment, IWandTarget, ITrackEnemy
{
    public Animation? MonkeyModelRoot { get; set; }
    /// <summary>Where a carried runner hangs.</summary>
    public Transform? ParentingTransform { get; set; }
    public BoxCollider? Collider { get; set; }
    public float CoinChance { get; set; } = 1f;
    public float GemChance { get; set; } = 0.3f;
    public bool Done { get; set; }
    public bool Attacking { get; set; }
    public bool Defeated { get; set; }

    /// <summary>What the monkeys of one scene share.</summary>
    public sealed class SharedState
    {
        /// <summary>The monkey that attacked last.</summary>
        public Monkey? Main { get; set; }
        /// <summary>Monkeys attacking now, in the order they started.</summary>
        public List<Monkey> AllMonkeys { get; } = new(8);
        /// <summary>A monkey holds the runner.</summary>
        public bool IsCarrying { get; set; }
    }

    /// <summary>The state the monkeys of a scene share; two scenes never see each other's.</summary>
    public static SharedState Shared(Scene scene) => scene.Services.GetOrAdd(static () => new SharedState());
    private SharedState shared => Shared(scene);
    /// <summary>Seconds a caught runner is carried before it dies.</summary>
    public const float CarryTime = 1f;
    /// <summary>Seconds from the wand's hit to the fall's end and the reward.</summary>
    public const float DefeatTime = 0.5f;

    /// <summary>Forgets what the scene's monkeys shared (a new run of attachments starts from nothing).</summary>
    public static void ResetShared(Scene scene)
    {
        var s = Shared(scene);
        s.Main = null;
        s.AllMonkeys.Clear();
        s.IsCarrying = false;
    }

    private Countdown carryLeft, defeatLeft;
    private PlayerRunner? carried;
    /// <summary>Where the carried runner's model hangs under the monkey: its raised hands at the monkey's feet.</summary>
    public static readonly Vector3 HangOffset = new(0f, -1.75f, 0.1f);
    private Transform? heldModel, heldParent;
    private Vector3 heldLocalPosition;
    private Quaternion heldLocalRotation;

    public float AnimationSpeed => 1f;
    public EnemyKind Kind => EnemyKind.Monkey;
    public EnemyThreat Threat => Attacking && !Done && !Defeated ? EnemyThreat.SlideUnder : EnemyThreat.None;
    /// <summary>The bottom of the swoop: the spawn point, where the monkey passes at chest height.</summary>
    public Vector3 ThreatPoint => transform.position;

    protected override FrameHooks Hooks => FrameHooks.Update;

    // Out of the pool (or on again): waiting high up ahead, wings beating.
    protected override void OnEnable()
    {
        Done = Attacking = Defeated = false;
        carryLeft.Stop(); defeatLeft.Stop();
        carried = null;
        if (Collider != null) Collider.enabled = true;
        MonkeyModelRoot?.Play("wait");
    }

    protected override void OnDisable()
    {
        shared.AllMonkeys.Remove(this);
        if (carried != null) Detach();
    }

    public override void OnPlayerEnteredTrackPiece()
    {
        if (Done || Attacking || Defeated) return;
        shared.Main = this;
        var p = run.Player;
        if (p == null) return;
        if (p.Collisions.IsInvincible()) { DisableNow(); return; }
        var a = MonkeyModelRoot;
        if (a != null)
        {
            a.Play("idle");
            var s = a["idle"];
            float top = p.Movement.GetModifiedMaxRunVelocity();
            if (s != null && top > 0f) s.Speed = 0.7f * p.getRunVelocity() / top;
        }
        Attacking = true;
        shared.AllMonkeys.Add(this);
        var events = run.Events;
        events?.EnemySounded.Raise(EnemySound.MonkeyWings);
        events?.EnemySounded.Raise(EnemySound.MonkeyCry);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (carryLeft.Running)
        {
            if (carryLeft.Tick(dt)) FinishCarry();
            return;
        }
        if (defeatLeft.Running)
        {
            if (defeatLeft.Tick(dt)) FinishDefeat();
            return;
        }
        if (Attacking && !Done)
        {
            var s = MonkeyModelRoot?["idle"];
            if (s == null || s.Time >= s.length)
            {
                Done = true;
                DisableNow();
            }
        }
    }

    /// <summary>Gone: out of the attackers, its reach off, the whole monkey switched off.</summary>
    public void DisableNow()
    {
        shared.AllMonkeys.Remove(this);
        Attacking = false;
        if (Collider != null) Collider.enabled = false;
        gameObject.SetActive(false);
    }

    public void OnRunnerTouched(PlayerRunner p)
    {
        if (shared.IsCarrying || !Attacking || Done || Defeated) return;
        if (p.HasBoost || p.HasMarevinsBubble || p.HasPoof)
        {
            if (p.HasPoof) p.Powers.EndPoof();
            return;
        }
        AttachPlayer(p);
        p.Animator.PlayAnimation(PlayerRunner.AnimType.kPickedUp, false, true, 0.15f, true);
        MonkeyModelRoot?.CrossFade("catch", 0.15f);
        run.Events?.EnemySounded.Raise(EnemySound.MonkeyCatch);
        carryLeft.Start(CarryTime);
    }

    private void AttachPlayer(PlayerRunner p)
    {
        shared.IsCarrying = true;
        carried = p;
        var chaser = Enemy.Shared(scene).Main;
        if (chaser != null) chaser.enabled = false;
        p.Dying = true;
        run.ChaseCamera?.Stop();
        // The runner's model goes up with the monkey; the runner itself stays where it was caught.
        var model = p.CharacterModel?.Transform;
        if (model != null && ParentingTransform != null)
        {
            heldModel = model;
            heldParent = model.parent;
            heldLocalPosition = model.localPosition;
            heldLocalRotation = model.localRotation;
            model.SetParent(ParentingTransform, true);
            model.localPosition = HangOffset;
        }
    }

    private void Detach()
    {
        shared.IsCarrying = false;
        var chaser = Enemy.Shared(scene).Main;
        if (chaser != null) chaser.enabled = true;
        carried = null;
        var model = heldModel;
        if (model == null) return;
        heldModel = null;
        model.SetParent(heldParent, false);
        model.localPosition = heldLocalPosition;
        model.localRotation = heldLocalRotation;
        heldParent = null;
    }

    private void FinishCarry()
    {
        var p = carried;
        carryLeft.Stop();
        Detach();
        p?.Collisions.Kill(DeathTypes.Baboon, 0f);
    }

    /// <summary>The wand's hit: only while the monkey swoops.</summary>
    public void Kill()
    {
        if (!Attacking || Done || Defeated) return;
        var s = MonkeyModelRoot?["idle"];
        if (s != null && s.Time >= s.length) return;
        Defeated = true;
        shared.AllMonkeys.Remove(this);
        if (Collider != null) Collider.enabled = false;
        MonkeyModelRoot?.CrossFade("hit", 0.1f);
        var events = run.Events;
        events?.EnemySounded.Raise(EnemySound.WandImpact);
        events?.EnemyDefeated.Raise(EnemyKind.Monkey);
        defeatLeft.Start(DefeatTime);
    }

    /// <summary>The wand's hit on the monkey that attacked last.</summary>
    public static void KillOne(Scene scene)
    {
        var all = Shared(scene).AllMonkeys;
        if (all.Count > 0) all[^1].Kill();
    }

    private void FinishDefeat()
    {
        defeatLeft.Stop();
        EnemyRewards.Drop(run, GameRandom, transform.position, GemChance, CoinChance);
        if (!shared.IsCarrying) gameObject.SetActive(false);
    }
}
