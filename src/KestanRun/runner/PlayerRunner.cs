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
    public readonly RunnerMovement Movement;
    /// <summary>Jump, slide, stumble and turns.</summary>
    public readonly RunnerActions Actions;
    /// <summary>Contacts, death, invincibility, the protective bubble and coming back.</summary>
    public readonly RunnerCollisions Collisions;
    /// <summary>The balloon ride.</summary>
    public readonly RunnerBalloon Balloon;
    /// <summary>The power meter and the timed effects: boost, magnet, poof, shield, the wand, fast travel.</summary>
    public readonly RunnerPowers Powers;
    /// <summary>The tunnel fog, the white-out and the lightning's fog pulse.</summary>
    public readonly RunnerFog Fog;
    /// <summary>The character's model, its colour and its poses around a continue.</summary>
    public readonly RunnerCharacter Character;
    /// <summary>The clips each action plays.</summary>
    public readonly RunnerAnimation Animator;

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
    public bool HasBoost => Powers.boostEffectOn;

    /// <summary>The profile whose tuning the runner plays by (handed in by the scene).</summary>
    public PlayerProfile? Profile;
    /// <summary>A practice run (the tutorial): it counts no score, and a death is replayed with the runner still shown.</summary>
    public bool IsPractice;

    // Track following.
    public TrackPiece? OnTrackPiece;
    public int CurrentSegment;
    public TrackPiece? LastTrackPiece;
    public int MinPieceHistoryToKeep = 3;
    public float PieceDistanceToAdd = 20f;
    public float TunnelPieceDistanceToAdd = 45f;
    public float BonusItemActivateDistance = 30f;
    public bool justTurned;
    public bool JustTurned { get => justTurned; set => justTurned = value; }

    // Kinematics.
    public Vector3 currentPosition;
    public Vector3 currentDirection = Vector3.UnitZ;
    public Vector3 playerVelocity;
    public float PlayerMagnitude;
    public float minSpeed = 10f;
    public Vector3 PlayerForce;
    public bool HasForce;
    public float _MaxRunVelocity = 20f;
    public float MaxRunVelocity => _MaxRunVelocity;
    public float playerSpeedMinAfterSaveMe = 12f;
    public float playerSpeedMinAfterHeadstart = 14f;
    public float playerSpeedInTutorial = 16f;
    /// <summary>Vertical acceleration; negative is down.</summary>
    public float PlayerGravity = 250f;
    public float MaxJumpVelocity = 2f;
    public float MinJumpVelocity = 1f;
    public float CurrentJumpVelocity;
    public float newPlayerY;
    public float timeInAir;
    public bool useBoostJump;
    public bool IsJumpingUpPhase;
    public Vector3 StartingPosition;
    public Vector3 PreviousLocation;
    public float PlayerXOffset;
    public float PreviousPlayerXOffset;
    public bool fallNextSegment;
    /// <summary>Where the runner looks; turns set it at once, bends of the path ease it.</summary>
    public Vector3 facing = Vector3.UnitZ;

    public Vector3 CurrentPosition => currentPosition;
    public Vector3 CurrentDirection => currentDirection;
    public Vector3 PlayerVelocity => playerVelocity;

    // State flags.
    public bool Hold, IsDead, IsOnGround = true, IsOverGround = true, IsFalling, IsJumping, IsSliding, IsDucking, IsStumbling;
    public bool IsOnBalloon, IsOnMineCart, HasVacuum, HasShield, HasPoof, HasInvincibility, HasFastTravel, NoStumble, IsInCatacombs;
    public bool DidBalloonFail, WillBalloonFail;
    public bool dying;
    public bool Dying => dying;
    /// <summary>The protective bubble is up and not yet ending.</summary>
    internal bool HasActiveBubble => HasMarevinsBubble && !isEndingBubble;
    public bool IsHangingFromWire => false;

    // Timers.
    public float TimeSinceFallStart;
    public float SlideDurationFactor = 0.07f;
    public DeathTypes DeathType = DeathTypes.Fall;
    public bool HasMarevinsBubble, isEndingBubble;

    public enum AnimType
    {
        kRun = 0, kJump, kSlide, kSlideIdle, kZiplineEnter, kZiplineIdle, kZiplineExit, kMinecartEnter, kMinecartIdle, kMinecartExit,
        kMinecartDuck, kStumble, kTurnLeft, kTurnRight, kWallFail, kBalloonEnter, kBalloonIdle, kBalloonExit, kLeftLedge, kRightLedge,
        kDeathSplat, kDeathFall, kDeathWaterfall, kDeathMineDuck, kPickedUp, kPutDown, kFlying, kFloating, kFloatingEnd, kFloatingJump,
        kBalloonStumble, kBalloonExitFail, kBalloonStumbleFail, kBalloonPanic, kBalloonLeanLeft, kBalloonLeanRight, kAnimTypeTotal,
    }

    // Scene references.
    /// <summary>The effects component (scene).</summary>
    public RunnerEffects? playerFx;
    /// <summary>The disc under the runner; sized by the character's collider radius.</summary>
    public BlobShadow? Shadow;
    public Animation? animateObject;
    public Animation? AnimateObject => animateObject;
    public SphereCollider? PlayerCollider;
    public Vector3 oldPlayerColliderCenter = new(0f, 0.6f, 0f);
    public GameObject? CharacterModel;
    public GameObject? BackDropObject;
    public float BackDropOffset = -320f;

    // Run tallies.
    public int Score;
    public int CoinCountTotal;
    public int GemCountTotal;
    public int scoreMultiplier = 1;
    public int coinMultiplierBoost = 1;
    // Sized ahead: a run visits a handful of sets, and the first run must not grow it mid-play.
    public readonly List<int> EnvironmentsVisitedThisRun = new(8);

    // The runner's piece-change event lives on the run-event hub.
    internal void RaiseTrackPieceChanged(TrackPiece? oldPiece, TrackPiece? newPiece) =>
        run.Events?.PieceEntered.Raise(oldPiece, newPiece);


    public float getRunVelocity() => playerVelocity.Length();

    public void SetPlayerVelocity(float speed)
    {
        var s = MathF.Max(minSpeed, speed);
        PlayerMagnitude = s;
        var d = currentDirection;
        playerVelocity = new Vector3(MathF.Abs(d.X) * s, MathF.Abs(d.Y) * s, MathF.Abs(d.Z) * s);
    }

    public void AddScore(int scr, bool ignoreMultiplier)
    {
        if (scr <= 0) return;
        // The tutorial counts no score (its meter and power steps would give thousands): the run's score starts at the hand-over.
        if (IsPractice) return;
        // Summed wide and held at the largest int rather than wrapping to a negative score.
        long add = ignoreMultiplier ? scr : (long)scr * scoreMultiplier;
        Score = Counters.Add(Score, add);
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.Score, add);
    }

    public void AddCoinsToScore(int count)
    {
        if (count <= 0) return;
        // The run's coins never go below none (a spend can take more than a run holds).
        CoinCountTotal = Math.Max(0, Counters.Add(CoinCountTotal, (long)count * coinMultiplierBoost));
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

    internal Notify? notify;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Player = this;
        notify = new Notify("PlayerRunner");
        Animator.FillInAnimTypes();
        Collisions.CacheColliderLayers();
        PlayerCollider ??= GetComponent<SphereCollider>();
        if (PlayerCollider != null) oldPlayerColliderCenter = PlayerCollider.center;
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
        currentDirection = forward;
        facing = forward;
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
            minSpeed = profile.GetMinSpeed();
            scoreMultiplier = profile.GetScoreMultiplier();
            coinMultiplierBoost = (int)profile.GetCoinMultiplierBoost();
        }
        PlayerXOffset = PreviousPlayerXOffset = 0;
        OnTrackPiece = null;
        Hold = true;
        CurrentSegment = 0;
        SetPlayerVelocity(1f);
        dying = IsFalling = IsJumping = IsStumbling = Actions.JumpAfterDelay = IsSliding = IsDucking = false;
        Balloon.EndBalloonRide();
        IsOnBalloon = IsDead = IsOnGround = IsOnMineCart = HasFastTravel = WillBalloonFail = IsInCatacombs = NoStumble = false;
        DidBalloonFail = false;
        Balloon.balloonDifficulty = 1;
        IsOverGround = true;
        timeInAir = Collisions.TimeSinceDeath = Actions.TimeSinceSlideStart = Collisions.InvincibilityTimeLeft = 0;
        DeathType = DeathTypes.Fall;
        // A pending set change is cleared with the run (RunEnvironments); the sure-foot glow follows NoStumble.
        Powers.CoinCountForBonus = 0;
        Powers.timePowerWillBeInUse = 0;
        Powers.ResetBonusTypeEffect(-1);
        Score = CoinCountTotal = GemCountTotal = 0;
        LastTrackPiece = null;
        HasInvincibility = HasMarevinsBubble = isEndingBubble = false;
        Powers.TimeSinceLastPowerup = 0;
        Powers.StopMagnet();
        Actions.TimeSinceStumbleStart = Actions.DeathByMonkeyTime;
        Actions.StumbleKillTimer = 7f;
        Collisions.DeathRunVelocity = 0;
        CurrentJumpVelocity = 0;
        useBoostJump = false;
        Actions.turnLeftNextSegment = Actions.turnRightNextSegment = fallNextSegment = false;
        justTurned = false;
        transform.position = StartingPosition;
        SetDirection(new Vector3(0, 0, -1));
        PreviousLocation = transform.position;
        currentPosition = StartingPosition;
        Movement.ResetForce();
        if (PlayerCollider != null) PlayerCollider.center = oldPlayerColliderCenter;
        SetVisible(true);
        // A run that ended in a fall or a crash leaves its pose behind: the next run starts running.
        Animator.PlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        animateObject?.Sample();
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
        newPlayerY = Movement.AirborneHeight(pos, startHeight, dt);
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

        if (IsJumping) timeInAir += dt;
        Movement.UpdateFalling(P, trackHeight, dt);
        if (IsJumping) IsJumpingUpPhase = P.Y > PreviousLocation.Y;
        Actions.StepActionTimers(dt);
        Actions.StumbleKillTimer += dt;
        if (IsFalling && TimeSinceFallStart > 0.5f) Collisions.Kill(DeathTypes.Fall, 0f);
        if (Time.frameCount % 60 == 0) Animator.AdjustAnimationSpeed(AnimType.kRun);
        if (BackDropObject != null) BackDropObject.transform.position = P + Vector3.UnitY * BackDropOffset;
        Powers.StepBoostRelease();
    }
}
