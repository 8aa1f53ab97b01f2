using System.Numerics;
using KestanRun.Config;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Track;

namespace KestanRun.Runner;

public delegate void OnTrackPieceChangedHandler(TrackPiece? oldTrackPiece, TrackPiece? newTrackPiece);

/// <summary>
/// The runner: the engine's callbacks, the references the scene wires, the state and tallies many
/// readers share, and the frame step that calls its parts in a fixed order. Each part owns its own
/// state: movement, actions, collisions, the balloon ride, powers, fog, the character and its clips.
/// </summary>
public class PlayerRunner : Component
{
    private RunContext run = null!;
    /// <summary>The scene's services, for the runner's parts (set as the runner wakes).</summary>
    internal RunContext Run => run;

    // The parts, made with the runner so a scene can reach them before it wakes.
    /// <summary>Following the track: speed, the path, landing, the lean and the pieces left behind.</summary>
    public RunnerMovement Movement { get; }
    /// <summary>Jump, slide, stumble and turns.</summary>
    public RunnerActions Actions { get; }
    /// <summary>Contacts, death, invincibility, the protective bubble and coming back.</summary>
    public RunnerCollisions Collisions { get; }
    /// <summary>The balloon ride.</summary>
    public RunnerBalloon Balloon { get; }
    /// <summary>The power meter and the timed effects: boost, magnet, poof, shield, the wand, fast travel.</summary>
    public RunnerPowers Powers { get; }
    /// <summary>The tunnel fog, the white-out and the lightning's fog pulse.</summary>
    public RunnerFog Fog { get; }
    /// <summary>The character's model, its colour and its poses around a continue.</summary>
    public RunnerCharacter Character { get; }
    /// <summary>The clips each action plays.</summary>
    public RunnerAnimation Animator { get; }

    public PlayerRunner()
    {
        Movement = new RunnerMovement(this);
        Actions = new RunnerActions(this);
        Collisions = new RunnerCollisions(this);
        Balloon = new RunnerBalloon(this);
        Powers = new RunnerPowers(this);
        Fog = new RunnerFog(this);
        Character = new RunnerCharacter(this);
        Animator = new RunnerAnimation(this);
    }

    /// <summary>Carried by the flying companion (a boost, a head start or a fast travel).</summary>
    public bool HasBoost => Powers.BoostEffectOn;

    /// <summary>The profile whose tuning the runner plays by (handed in by the scene).</summary>
    public PlayerProfile? Profile { get; set; }
    /// <summary>A practice run (the tutorial): it counts no score, and a death is replayed with the runner still shown.</summary>
    public bool IsPractice { get; set; }

    // Track following.
    public TrackPiece? OnTrackPiece { get; set; }
    public int CurrentSegment { get; set; }
    public TrackPiece? LastTrackPiece { get; set; }
    public int MinPieceHistoryToKeep { get; set; } = 3;
    public float PieceDistanceToAdd { get; set; } = 20f;
    public float TunnelPieceDistanceToAdd { get; set; } = 45f;
    public float BonusItemActivateDistance { get; set; } = 30f;
    public bool JustTurned { get; set; }

    // Kinematics.
    public Vector3 currentPosition;
    public float PlayerMagnitude { get; set; }
    public float MinSpeed { get; set; } = 10f;
    public Vector3 PlayerForce { get; set; }
    public bool HasForce { get; set; }
    public float MaxRunVelocity { get; set; } = 20f;
    public float PlayerSpeedMinAfterSaveMe { get; set; } = 12f;
    public float PlayerSpeedMinAfterHeadstart { get; set; } = 14f;
    public float PlayerSpeedInTutorial { get; set; } = 16f;
    /// <summary>Vertical acceleration; negative is down.</summary>
    public float PlayerGravity { get; set; } = 250f;
    public float MaxJumpVelocity { get; set; } = 2f;
    public float MinJumpVelocity { get; set; } = 1f;
    public float CurrentJumpVelocity { get; set; }
    public float NewPlayerY { get; set; }
    public float TimeInAir { get; set; }
    public bool UseBoostJump { get; set; }
    public bool IsJumpingUpPhase { get; set; }
    public Vector3 StartingPosition { get; set; }
    public Vector3 PreviousLocation { get; set; }
    public float PlayerXOffset { get; set; }
    public float PreviousPlayerXOffset { get; set; }
    public bool FallNextSegment { get; set; }
    /// <summary>Where the runner looks; turns set it at once, bends of the path ease it.</summary>
    public Vector3 Facing { get; set; } = Vector3.UnitZ;

    public Vector3 CurrentPosition => currentPosition;
    public Vector3 CurrentDirection { get; set; } = Vector3.UnitZ;
    public Vector3 PlayerVelocity { get; set; }

    // State flags.
    public bool Hold { get; set; }
    public bool IsDead { get; set; }
    public bool IsOnGround { get; set; } = true;
    public bool IsOverGround { get; set; } = true;
    public bool IsFalling { get; set; }
    public bool IsJumping { get; set; }
    public bool IsSliding { get; set; }
    public bool IsDucking { get; set; }
    public bool IsStumbling { get; set; }
    public bool IsOnBalloon { get; set; }
    public bool IsOnMineCart { get; set; }
    public bool HasVacuum { get; set; }
    public bool HasShield { get; set; }
    public bool HasPoof { get; set; }
    public bool HasInvincibility { get; set; }
    public bool HasFastTravel { get; set; }
    public bool NoStumble { get; set; }
    public bool IsInCatacombs { get; set; }
    public bool DidBalloonFail { get; set; }
    public bool WillBalloonFail { get; set; }
    public bool Dying { get; set; }
    /// <summary>The protective bubble is up and not yet ending.</summary>
    internal bool HasActiveBubble => HasMarevinsBubble && !IsEndingBubble;
    public bool IsHangingFromWire => false;

    // Timers.
    public float TimeSinceFallStart { get; set; }
    public float SlideDurationFactor { get; set; } = 0.07f;
    public DeathTypes DeathType { get; set; } = DeathTypes.Fall;
    public bool HasMarevinsBubble { get; set; }
    public bool IsEndingBubble { get; set; }

    public enum AnimType
    {
        kRun = 0, kJump, kSlide, kSlideIdle, kZiplineEnter, kZiplineIdle, kZiplineExit, kMinecartEnter, kMinecartIdle, kMinecartExit,
        kMinecartDuck, kStumble, kTurnLeft, kTurnRight, kWallFail, kBalloonEnter, kBalloonIdle, kBalloonExit, kLeftLedge, kRightLedge,
        kDeathSplat, kDeathFall, kDeathWaterfall, kDeathMineDuck, kPickedUp, kPutDown, kFlying, kFloating, kFloatingEnd, kFloatingJump,
        kBalloonStumble, kBalloonExitFail, kBalloonStumbleFail, kBalloonPanic, kBalloonLeanLeft, kBalloonLeanRight, kAnimTypeTotal,
    }

    // Scene references.
    /// <summary>The effects component (scene).</summary>
    public RunnerEffects? PlayerFx { get; set; }
    /// <summary>The disc under the runner; sized by the character's collider radius.</summary>
    public BlobShadow? Shadow { get; set; }
    public Animation? AnimateObject { get; set; }
    public SphereCollider? PlayerCollider { get; set; }
    public Vector3 OldPlayerColliderCenter { get; set; } = new(0f, 0.6f, 0f);
    public GameObject? CharacterModel { get; set; }
    public GameObject? BackDropObject { get; set; }
    public float BackDropOffset { get; set; } = -320f;

    // Run tallies.
    public int Score { get; set; }
    public int CoinCountTotal { get; set; }
    public int GemCountTotal { get; set; }
    public int ScoreMultiplier { get; set; } = 1;
    public int CoinMultiplierBoost { get; set; } = 1;
    // Sized ahead: a run visits a handful of sets, and the first run must not grow it mid-play.
    public List<int> EnvironmentsVisitedThisRun { get; } = new(8);

    // The runner's piece-change event lives on the run-event hub.
    internal void RaiseTrackPieceChanged(TrackPiece? oldPiece, TrackPiece? newPiece) =>
        run.Events?.PieceEntered.Raise(oldPiece, newPiece);


    public float getRunVelocity() => PlayerVelocity.Length();

    public void SetPlayerVelocity(float speed)
    {
        var s = MathF.Max(MinSpeed, speed);
        PlayerMagnitude = s;
        var d = CurrentDirection;
        PlayerVelocity = new Vector3(MathF.Abs(d.X) * s, MathF.Abs(d.Y) * s, MathF.Abs(d.Z) * s);
    }

    public void AddScore(int scr, bool ignoreMultiplier)
    {
        if (scr <= 0) return;
        // The tutorial counts no score (its meter and power steps would give thousands): the run's score starts at the hand-over.
        if (IsPractice) return;
        // Summed wide and held at the largest int rather than wrapping to a negative score.
        long add = ignoreMultiplier ? scr : (long)scr * ScoreMultiplier;
        Score = Counters.Add(Score, add);
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.Score, add);
    }

    public void AddCoinsToScore(int count)
    {
        if (count <= 0) return;
        // The run's coins never go below none (a spend can take more than a run holds).
        CoinCountTotal = Math.Max(0, Counters.Add(CoinCountTotal, (long)count * CoinMultiplierBoost));
        run.Events?.CoinCollected.Raise(count);
        // The "CollectCoins" stat and the coin sound follow CoinCollected; the HUD reads the total.
    }

    public void AddCoinsInstantly(int count) => CoinCountTotal = Math.Max(0, Counters.Add(CoinCountTotal, count));

    /// <summary>Changes the run's gem total; a save-me paid from this run's gems passes a negative count.</summary>
    public void AddGemsToScore(int count)
    {
        if (count == 0) return;
        GemCountTotal = (int)Math.Clamp((long)GemCountTotal + count, 0, int.MaxValue);
    }

    public void ResetScoreAndCoins() { Score = 0; CoinCountTotal = 0; }

    // ---------------------------------------------------------------- engine callbacks

    internal Notify? Notify { get; set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Player = this;
        Notify = new Notify("PlayerRunner");
        Animator.FillInAnimTypes();
        Collisions.CacheColliderLayers();
        PlayerCollider ??= GetComponent<SphereCollider>();
        if (PlayerCollider != null) OldPlayerColliderCenter = PlayerCollider.Center;
        Collisions.Wake();
    }

    protected override void OnDestroy() { if (run.Player == this) run.Player = null; }

    protected override void OnEnable() => run.Events?.DoTurn.Add(Actions.OnTrackPieceTurnEvent);
    protected override void OnDisable() => run.Events?.DoTurn.Remove(Actions.OnTrackPieceTurnEvent);

    protected override void Start()
    {
        Movement.UpdatePieceDistanceToAdd();
        StartingPosition = transform.position;
        Collisions.DeathRunVelocity = 0;
        CoinCountTotal = GemCountTotal = 0;
        Powers.CoinCountForBonusThreshold = Settings.Of(scene).GetInt("power-coin-threshold", 50);
        HasInvincibility = HasMarevinsBubble = false;
        Collisions.InvincibilityTimeLeft = 0;
        // A fast travel's carry ends when the switcher takes over (the controller's fast-travel step calls EndFastTravelCarry).
        // The basket is built before the first run, so boarding builds nothing.
        Balloon.EnsureBalloonProp();
        Reset();
    }

    public void SetDirection(Vector3 forward)
    {
        CurrentDirection = forward;
        Facing = forward;
        if (forward.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>Back to the start state: no track, held, at the start, slowest speed.</summary>
    public void Reset()
    {
        Movement.ClearOldPieces();
        // The active character may have changed in the menus.
        Character.SetupCharacter();
        var profile = run.Profile;
        if (profile != null)
        {
            MinSpeed = profile.GetMinSpeed();
            ScoreMultiplier = profile.GetScoreMultiplier();
            CoinMultiplierBoost = (int)profile.GetCoinMultiplierBoost();
        }
        PlayerXOffset = PreviousPlayerXOffset = 0;
        OnTrackPiece = null;
        Hold = true;
        CurrentSegment = 0;
        SetPlayerVelocity(1f);
        Dying = IsFalling = IsJumping = IsStumbling = Actions.JumpAfterDelay = IsSliding = IsDucking = false;
        Balloon.EndBalloonRide();
        IsOnBalloon = IsDead = IsOnGround = IsOnMineCart = HasFastTravel = WillBalloonFail = IsInCatacombs = NoStumble = false;
        DidBalloonFail = false;
        Balloon.BalloonDifficulty = 1;
        IsOverGround = true;
        TimeInAir = Collisions.TimeSinceDeath = Actions.TimeSinceSlideStart = Collisions.InvincibilityTimeLeft = 0;
        DeathType = DeathTypes.Fall;
        // A pending set change is cleared with the run (RunEnvironments); the sure-foot glow follows NoStumble.
        Powers.CoinCountForBonus = 0;
        Powers.TimePowerWillBeInUse = 0;
        Powers.ResetBonusTypeEffect(-1);
        Score = CoinCountTotal = GemCountTotal = 0;
        LastTrackPiece = null;
        HasInvincibility = HasMarevinsBubble = IsEndingBubble = false;
        Powers.TimeSinceLastPowerup = 0;
        Powers.StopMagnet();
        Actions.TimeSinceStumbleStart = Actions.DeathByMonkeyTime;
        Actions.StumbleKillTimer = 7f;
        Collisions.DeathRunVelocity = 0;
        CurrentJumpVelocity = 0;
        UseBoostJump = false;
        Actions.TurnLeftNextSegment = Actions.TurnRightNextSegment = FallNextSegment = false;
        JustTurned = false;
        transform.position = StartingPosition;
        SetDirection(new Vector3(0, 0, -1));
        PreviousLocation = transform.position;
        currentPosition = StartingPosition;
        Movement.ResetForce();
        if (PlayerCollider != null) PlayerCollider.Center = OldPlayerColliderCenter;
        SetVisible(true);
        // A run that ended in a fall or a crash leaves its pose behind: the next run starts running.
        Animator.PlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        AnimateObject?.Sample();
        Fog.ResetSceneFog();
        Character.SetPlayerColor(Color.White);
    }

    public void SetVisible(bool visible)
    {
        if (CharacterModel != null) CharacterModel.SetActive(visible);
    }

    // ---------------------------------------------------------------- the frame step

    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.Triggers;

    // Contacts are the collisions part's to judge.
    protected override void OnTriggerEnter(Collider other) => Collisions.OnTriggerEnter(other);

    protected override void Update()
    {
        var controller = run.Controller;
        if (Hold || IsDead || (controller != null && controller.IsPaused) || Time.timeScale == 0f) return;
        float dt = Time.deltaTime;
        Step(dt, controller);
    }

    // The runner's frame, in order: timers, speed, the path, the ground, the side, then what follows from them.
    private void Step(float dt, GameController? controller)
    {
        Actions.StepDelayedJump(dt);
        Powers.StepPowers(dt);
        Collisions.StepInvincibility(dt);
        Powers.TimeSinceLastPowerup += dt;
        Movement.ApplyForce(dt);
        Movement.StepVerticalSpeed(dt);

        var pos = transform.position;
        PreviousLocation = pos;
        float startHeight = currentPosition.Y;
        NewPlayerY = Movement.AirborneHeight(pos, startHeight, dt);
        if (OnTrackPiece == null && controller?.trackRoot != null) Movement.ChooseNextTrackPiece(controller.trackRoot);

        var P = Movement.FollowPath(pos, startHeight, dt);
        float trackHeight = currentPosition.Y;
        P = Movement.TouchGround(P, pos, trackHeight);
        P = Movement.ShiftSideways(P);
        transform.position = P;
        // Upright by construction: the facing is always horizontal.
        Movement.ApplyFacing();
        Fog.StepSceneFog(dt);
        if (IsOnBalloon) Balloon.StepBalloon(dt);
        Balloon.StepBalloonShow();

        if (IsJumping) TimeInAir += dt;
        Movement.UpdateFalling(P, trackHeight, dt);
        if (IsJumping) IsJumpingUpPhase = P.Y > PreviousLocation.Y;
        Actions.StepActionTimers(dt);
        Actions.StumbleKillTimer += dt;
        if (IsFalling && TimeSinceFallStart > 0.5f) Collisions.Kill(DeathTypes.Fall, 0f);
        if (Time.frameCount % 60 == 0) Animator.AdjustAnimationSpeed(AnimType.kRun);
        if (BackDropObject != null) BackDropObject.Transform.position = P + Vector3.UnitY * BackDropOffset;
        Powers.StepBoostRelease();
    }
}
