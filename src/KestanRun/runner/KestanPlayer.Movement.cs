using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>Following the track: the frame step, path projection, handover, building ahead and history.</summary>
public partial class KestanPlayer
{

    internal Notify? notify;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        SharedInstance = this; run.Player = this;
        notify = new Notify("KestanPlayer");
        Animator.FillInAnimTypes();
        Collisions.CacheColliderLayers();
        PlayerCollider ??= GetComponent<SphereCollider>();
        if (PlayerCollider != null) oldPlayerColliderCenter = PlayerCollider.center;
        Collisions.Wake();
    }

    protected override void OnDestroy() { if (SharedInstance == this) SharedInstance = null; { var run = RunContext.Of(this); if (run.Player == this) run.Player = null; } }

    protected override void OnEnable() => TrackPiece.onDoTurn += Actions.OnTrackPieceTurnEvent;
    protected override void OnDisable() => TrackPiece.onDoTurn -= Actions.OnTrackPieceTurnEvent;

    protected override void Start()
    {
        Movement.UpdatePieceDistanceToAdd();
        StartingPosition = transform.position;
        DeathRunVelocity = 0;
        CoinCountTotal = GemCountTotal = 0;
        CoinCountForBonusThreshold = Settings.GetInt("power-coin-threshold", 50);
        HasInvincibility = HasMarevinsBubble = false;
        InvincibilityTimeLeft = 0;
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
        doSetupCharacter();
        var profile = KestanGameProfile.SharedInstance;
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
        timeInAir = TimeSinceDeath = Actions.TimeSinceSlideStart = InvincibilityTimeLeft = 0;
        DeathType = DeathTypes.Fall;
        // TODO: the mine cart prop, a pending set change and the stumble-proof effect.
        Powers.CoinCountForBonus = 0;
        Powers.timePowerWillBeInUse = 0;
        Powers.ResetBonusTypeEffect(-1);
        Score = CoinCountTotal = GemCountTotal = 0;
        LastTrackPiece = null;
        HasInvincibility = HasMarevinsBubble = isEndingBubble = false;
        TimeSinceLastPowerup = 0;
        Powers.StopMagnet();
        Actions.TimeSinceStumbleStart = DeathByMonkeyTime;
        StumbleKillTimer = 7f;
        DeathRunVelocity = 0;
        CurrentJumpVelocity = 0;
        useBoostJump = false;
        Actions.turnLeftNextSegment = Actions.turnRightNextSegment = fallNextSegment = false;
        justTurned = false;
        transform.position = StartingPosition;
        SetDirection(new Vector3(0, 0, -1));
        PreviousLocation = transform.position;
        currentPosition = StartingPosition;
        Movement.doResetForce();
        if (PlayerCollider != null) PlayerCollider.center = oldPlayerColliderCenter;
        SetVisible(true);
        // A run that ended in a fall or a crash leaves its pose behind: the next run starts running.
        Animator.doPlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        animateObject?.Sample();
        Fog.ResetSceneFog();
        SetPlayerColor(Color.White);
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
        var controller = MyGameController.SharedInstance;
        if (Hold || IsDead || (controller != null && controller.IsPaused) || Time.timeScale == 0f) return;
        float dt = Time.deltaTime;
        Step(dt, controller);
    }

    // The runner's frame, in order: timers, speed, the path, the ground, the side, then what follows from them.
    private void Step(float dt, MyGameController? controller)
    {
        Actions.StepDelayedJump(dt);
        Powers.StepPowers(dt);
        Collisions.StepInvincibility(dt);
        TimeSinceLastPowerup += dt;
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
        StumbleKillTimer += dt;
        if (IsFalling && TimeSinceFallStart > 0.5f) Collisions.Kill(DeathTypes.Fall, 0f);
        if (Time.frameCount % 60 == 0) Animator.doAdjustAnimationSpeed(AnimType.kRun);
        if (BackDropObject != null) BackDropObject.transform.position = P + Vector3.UnitY * BackDropOffset;
        Powers.StepBoostRelease();
    }

}
