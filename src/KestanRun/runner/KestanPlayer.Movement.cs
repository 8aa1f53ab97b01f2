using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>Following the track: the frame step, path projection, handover, building ahead and history.</summary>
public partial class KestanPlayer
{
    /// <summary>Speed cap after integrating a force; the head-start boost raises it.</summary>
    public const float SpeedCap = 21f, HeadStartSpeedCap = 25f;

    private Notify? notify;

    protected override void Awake()
    {
        SharedInstance = this; RunContext.Of(this).Player = this;
        notify = new Notify("KestanPlayer");
        FillInAnimTypes();
        CacheColliderLayers();
        PlayerCollider ??= GetComponent<SphereCollider>();
        if (PlayerCollider != null) oldPlayerColliderCenter = PlayerCollider.center;
        killSteps = new KillSteps(this);
        killRoutine = new Routine();
    }

    protected override void OnDestroy() { if (SharedInstance == this) SharedInstance = null; { var run = RunContext.Of(this); if (run.Player == this) run.Player = null; } }

    protected override void OnEnable() => TrackPiece.onDoTurn += OnTrackPieceTurnEvent;
    protected override void OnDisable() => TrackPiece.onDoTurn -= OnTrackPieceTurnEvent;

    protected override void Start()
    {
        UpdatePieceDistanceToAdd();
        StartingPosition = transform.position;
        DeathRunVelocity = 0;
        CoinCountTotal = GemCountTotal = 0;
        CoinCountForBonusThreshold = Settings.GetInt("power-coin-threshold", 50);
        HasInvincibility = HasMarevinsBubble = false;
        InvincibilityTimeLeft = 0;
        // A fast travel's carry ends when the switcher takes over (the controller's fast-travel step calls EndFastTravelCarry).
        // The basket is built before the first run, so boarding builds nothing.
        EnsureBalloonProp();
        Reset();
    }

    public float getModfiedMaxRunVelocity()
    {
        if (IsOnBalloon) return KestanGameProfile.SharedInstance?.BalloonMaxSpeed ?? MaxRunVelocity;
        if (HasBoost && !(MyGameController.SharedInstance?.Invulnerable ?? false)) return MaxRunVelocity * 2f;
        return MaxRunVelocity;
    }

    public void SetMaxRunVelocity(float speed) => _MaxRunVelocity = speed;
    public Vector3 GetPlayerVelocity() => playerVelocity;
    public void SetDirection(Vector3 forward)
    {
        currentDirection = forward;
        facing = forward;
        if (forward.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }

    public void doApplyForce(Vector3 f) { PlayerForce += f; HasForce = true; }
    public void doApplyForcef(float f) { PlayerForce += new Vector3(f, f, f); HasForce = true; }
    public void doResetForce() { PlayerForce = Vector3.Zero; HasForce = false; }

    public bool IsAffectedByGravity()
    {
        bool zip = OnTrackPiece != null && OnTrackPiece.IsAZipLine;
        return (!zip && !IsOnMineCart && !IsOnBalloon) || IsJumping || !IsOverGround;
    }

    /// <summary>Back to the start state: no track, held, at the start, slowest speed.</summary>
    public void Reset()
    {
        ClearOldPieces();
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
        dying = IsFalling = IsJumping = IsStumbling = JumpAfterDelay = IsSliding = IsDucking = false;
        EndBalloonRide();
        IsOnBalloon = IsDead = IsOnGround = IsOnMineCart = HasFastTravel = WillBalloonFail = IsInCatacombs = NoStumble = false;
        DidBalloonFail = false;
        balloonDifficulty = 1;
        IsOverGround = true;
        timeInAir = TimeSinceDeath = TimeSinceSlideStart = InvincibilityTimeLeft = 0;
        DeathType = DeathTypes.Fall;
        // TODO: the mine cart prop, a pending set change and the stumble-proof effect.
        CoinCountForBonus = 0;
        timePowerWillBeInUse = 0;
        ResetBonusTypeEffect(-1);
        Score = CoinCountTotal = GemCountTotal = 0;
        LastTrackPiece = null;
        HasInvincibility = HasMarevinsBubble = isEndingBubble = false;
        TimeSinceLastPowerup = 0;
        StopMagnet();
        TimeSinceStumbleStart = DeathByMonkeyTime;
        StumbleKillTimer = 7f;
        DeathRunVelocity = 0;
        CurrentJumpVelocity = 0;
        useBoostJump = false;
        turnLeftNextSegment = turnRightNextSegment = fallNextSegment = false;
        justTurned = false;
        transform.position = StartingPosition;
        SetDirection(new Vector3(0, 0, -1));
        PreviousLocation = transform.position;
        currentPosition = StartingPosition;
        doResetForce();
        if (PlayerCollider != null) PlayerCollider.center = oldPlayerColliderCenter;
        SetVisible(true);
        // A run that ended in a fall or a crash leaves its pose behind: the next run starts running.
        doPlayAnimation(AnimType.kRun, 0, false, false, 0f, false);
        animateObject?.Sample();
        ResetSceneFog();
        SetPlayerColor(Color.White);
    }

    public void SetVisible(bool visible)
    {
        if (CharacterModel != null) CharacterModel.SetActive(visible);
    }

    /// <summary>Removes and destroys every piece the runner has left, oldest first.</summary>
    public void ClearOldPieces()
    {
        for (int i = 0; i < OldTrackPieces.Count; i++) DestroyOldPiece(OldTrackPieces[i]);
        OldTrackPieces.Clear();
    }

    private static void DestroyOldPiece(TrackPiece p)
    {
        // Pieces ahead must not keep a link to a container that the pool will hand out again.
        if (p.NextTrackPiece != null && p.NextTrackPiece.PreviousTrackPiece == p) p.NextTrackPiece.PreviousTrackPiece = null;
        if (p.Alternate_NextTrackPiece != null && p.Alternate_NextTrackPiece.PreviousTrackPiece == p) p.Alternate_NextTrackPiece.PreviousTrackPiece = null;
        TrackBuilder.SharedInstance?.ReportPieceRemoved(p);
        p.NextTrackPiece = null;
        p.Alternate_NextTrackPiece = null;
        p.ClearMeshPieces();
        p.DestroySelf();
    }

    public void UpdatePieceDistanceToAdd()
    {
        var tier = MyGameController.SharedInstance?.Device.GetQualityTier() ?? QualityTier.High;
        float f = tier switch
        {
            QualityTier.Fallback or QualityTier.Low => 1f,
            QualityTier.Medium => 1.25f,
            QualityTier.High => 2f,
            _ => 1.5f,
        };
        _pieceDistanceToAdd = PieceDistanceToAdd * f;
    }

    // ---------------------------------------------------------------- the frame step

    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.Triggers; // the trigger is in KestanPlayer.Collisions.cs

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
        StepDelayedJump(dt);
        StepPowers(dt);
        StepInvincibility(dt);
        TimeSinceLastPowerup += dt;
        ApplyForce(dt);
        StepVerticalSpeed(dt);

        var pos = transform.position;
        PreviousLocation = pos;
        float startHeight = currentPosition.Y;
        newPlayerY = AirborneHeight(pos, startHeight, dt);
        if (OnTrackPiece == null && controller?.trackRoot != null) ChooseNextTrackPiece(controller.trackRoot);

        var P = FollowPath(pos, startHeight, dt);
        float trackHeight = currentPosition.Y;
        P = TouchGround(P, pos, trackHeight);
        P = ShiftSideways(P);
        transform.position = P;
        // Upright by construction: the facing is always horizontal.
        ApplyFacing();
        StepSceneFog(dt);
        if (IsOnBalloon) StepBalloon(dt);
        StepBalloonShow();

        if (IsJumping) timeInAir += dt;
        UpdateFalling(P, trackHeight, dt);
        if (IsJumping) IsJumpingUpPhase = P.Y > PreviousLocation.Y;
        StepActionTimers(dt);
        StumbleKillTimer += dt;
        if (IsFalling && TimeSinceFallStart > 0.5f) Kill(DeathTypes.Fall, 0f);
        if (Time.frameCount % 60 == 0) doAdjustAnimationSpeed(AnimType.kRun);
        if (BackDropObject != null) BackDropObject.transform.position = P + Vector3.UnitY * BackDropOffset;
        StepBoostRelease();
    }

    private void StepDelayedJump(float dt)
    {
        if (!JumpAfterDelay) return;
        JumpDelay -= dt;
        if (JumpDelay <= 0f) { JumpAfterDelay = false; Jump(0f); }
    }

    // A push (the speed controller's force) this frame, held under the speed cap.
    private void ApplyForce(float dt)
    {
        if (!HasForce) return;
        playerVelocity += PlayerForce * dt;
        // A boost is let past the cap on foot, up to the head-start's.
        float cap = boostEffectOn || HasSuperBoost ? HeadStartSpeedCap : SpeedCap;
        float len = playerVelocity.Length();
        if (len > cap) playerVelocity *= cap / len;
        doResetForce();
    }

    // Gravity doubles in the air, so a jump comes down faster than it went up; a dying runner sinks slowly.
    private void StepVerticalSpeed(float dt)
    {
        float g = IsOnGround ? PlayerGravity : 2f * PlayerGravity;
        if (dying) CurrentJumpVelocity += g * dt / 5f;
        else if (!useBoostJump) CurrentJumpVelocity += g * dt;
    }

    // Where the runner's height goes this frame while off the ground (the boost jump follows a fixed arc).
    private float AirborneHeight(Vector3 pos, float startHeight, float dt)
    {
        if (!(IsJumping || !IsOverGround || !IsOnGround)) return pos.Y;
        if (useBoostJump) return startHeight + (1f - MathF.Cos(2f * MathF.PI * Math.Clamp(timeInAir, 0f, 1f)));
        return pos.Y + CurrentJumpVelocity * dt;
    }

    // Along the piece's path: the point and direction this frame, the height carried over from the air.
    private Vector3 FollowPath(Vector3 pos, float startHeight, float dt)
    {
        var P = pos;
        if (OnTrackPiece == null) return P;
        CalcPointAlongTrackPiece(OnTrackPiece, startHeight, dt, out var point, out var dir);
        currentPosition = point;
        currentDirection = dir;
        if (autoTurn && currentDirection.LengthSquared() > 1e-8f)
        {
            facing = SlerpDirection(facing, currentDirection, 15f * dt);
            SetPlayerVelocity(getRunVelocity());
        }
        P = currentPosition;
        if (IsAffectedByGravity()) P.Y = newPlayerY + (currentPosition.Y - startHeight);
        if (dying) { P.X = pos.X; P.Z = pos.Z; }
        currentPosition.X = P.X;
        currentPosition.Z = P.Z;
        return P;
    }

    // Landing: over ground and at or below the track (a fall lands only within 6 units under it).
    private Vector3 TouchGround(Vector3 P, Vector3 pos, float trackHeight)
    {
        if (!IsOverGround)
        {
            IsOnGround = false;
            return P;
        }
        bool lands = (!IsFalling && P.Y <= trackHeight && !useBoostJump)
            || (IsFalling && trackHeight - 6f <= P.Y && P.Y <= trackHeight)
            || (useBoostJump && IsJumping && timeInAir >= 1f);
        if (!lands || OnTrackPiece == null) return P;
        if (IsJumping)
        {
            IsJumping = false;
            timeInAir = 0;
            if (!dying && !HasActiveBubble) doPlayAnimation(AnimType.kRun, false, true, 0.15f, false);
            // The landing dust subscribes to Landed. TODO: the land sound too, once audio exists.
            useBoostJump = false;
            RunEvents.SharedInstance?.Landed.Raise();
        }
        P = new Vector3(currentPosition.X, trackHeight, currentPosition.Z);
        if (dying) { P.X = pos.X; P.Z = pos.Z; }
        CurrentJumpVelocity = 0;
        IsOnGround = true;
        newPlayerY = trackHeight;
        return P;
    }

    // The lean: 0.85 of the offset along the track's right-hand direction.
    private Vector3 ShiftSideways(Vector3 P)
    {
        if (IsFalling || IsOnBalloon || dying) return P;
        distanceAlongRight = 0.85f * PlayerXOffset;
        var d = currentDirection;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() <= 1e-8f) return P;
        // Up × forward is the runner's right in this left-handed world (+X when facing +Z).
        var R = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(flat));
        return P + R * distanceAlongRight;
    }

    // Below the track (and not carried by a cart, a balloon or a boost) is falling; the fall's clock runs.
    private void UpdateFalling(Vector3 P, float trackHeight, float dt)
    {
        if (P.Y < trackHeight - 1e-4f && !IsOnMineCart && !IsOnBalloon && !HasBoost)
        {
            if (!IsFalling) { TimeSinceFallStart = 0; IsFalling = true; }
            else TimeSinceFallStart += dt;
        }
        else IsFalling = false;
    }

    private void ApplyFacing()
    {
        var f = new Vector3(facing.X, 0, facing.Z);
        if (f.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        var a = Vector3.Normalize(new Vector3(from.X, 0, from.Z) + new Vector3(1e-6f, 0, 0));
        var b = new Vector3(to.X, 0, to.Z);
        if (b.LengthSquared() < 1e-8f) return from;
        b = Vector3.Normalize(b);
        float ang = MathUtil.SignedAngleY(a, b) * t * MathUtil.Deg2Rad;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ang);
        return Vector3.Normalize(Vector3.Transform(a, q));
    }

    // ---------------------------------------------------------------- following a piece

    private List<Vector3>? PathOf(TrackPiece piece)
    {
        if (piece.UseAlternatePath && piece.Alternate_GeneratedPath.Count >= 2) return piece.Alternate_GeneratedPath;
        if (piece.GeneratedPath.Count < 2) piece.CreateSpline();
        return piece.GeneratedPath.Count >= 2 ? piece.GeneratedPath : null;
    }

    /// <summary>Advances along the current piece; the track argument is not used, the current piece is.</summary>
    public void CalcPointAlongTrackPiece(TrackPiece? track, float previousY, float dt, out Vector3 pointAlongTrack, out Vector3 forwardDirection)
    {
        pointAlongTrack = currentPosition;
        forwardDirection = currentDirection;
        var piece = OnTrackPiece;
        if (piece == null) return;
        var controller = MyGameController.SharedInstance;
        // Inside a tunnel less is kept ahead, until the new set is in and the switcher waits for the way out.
        bool tunnelAhead = piece.IsTransitionTunnel
            && EnvironmentSetSwitcher.SharedInstance?.TransitionState != EnvironmentSetSwitcher.SwitchState.waitingToExitTunnel;
        float ahead = tunnelAhead ? TunnelPieceDistanceToAdd : _pieceDistanceToAdd;
        AddTrackPieceToEnd(piece, ahead, controller?.Device.pieceMaxVerts ?? 20000, controller?.Device.pieceMaxTris ?? 15000, 0, 0);

        var path = PathOf(piece);
        int guard = 0;
        while ((path == null || CurrentSegment + 1 >= path.Count) && guard++ < 8)
        {
            if (!HandOver()) return;
            piece = OnTrackPiece!;
            path = PathOf(piece);
        }
        if (path == null) return;

        float stepLen = dt * getRunVelocity();
        var pos = transform.position;
        var point = new Vector3(pos.X, previousY, pos.Z) + currentDirection * stepLen;
        autoTurn = !IsFalling && (!piece.IsTurn || HasBoost || HasInvincibility);

        var dir = currentDirection;
        if (IsOverGround)
        {
            int entrySeg = CurrentSegment;
            bool handed = false;
            var A = path[CurrentSegment];
            var seg = path[CurrentSegment + 1] - A;
            float L = seg.Length();
            var u = L > 1e-6f ? seg / L : currentDirection;
            float t = Vector3.Dot(point - A, u);
            int loops = 0;
            while (t > L && loops++ < 64)
            {
                CurrentSegment++;
                if (CurrentSegment + 1 >= path.Count)
                {
                    if (!HandOver()) break;
                    handed = true;
                    piece = OnTrackPiece!;
                    path = PathOf(piece);
                    if (path == null) break;
                }
                piece.CurrentSegment = CurrentSegment;   // raises the turn and zipline events
                if (OnTrackPiece != piece) { piece = OnTrackPiece!; }
                path = PathOf(piece);
                if (path == null || CurrentSegment + 1 >= path.Count) break;
                A = path[CurrentSegment];
                seg = path[CurrentSegment + 1] - A;
                L = seg.Length();
                u = L > 1e-6f ? seg / L : currentDirection;
                t = Vector3.Dot(point - A, u);
                if (!handed && CurrentSegment == entrySeg) break;
            }
            dir = u;
            point = A + u * t;
        }
        pointAlongTrack = point;
        forwardDirection = dir;
    }

    /// <summary>Moves on to the next piece (the right exit when this one took it). False when there is none.</summary>
    private bool HandOver()
    {
        turnLeftNextSegment = turnRightNextSegment = false;
        var piece = OnTrackPiece;
        if (piece == null) return false;
        var next = piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null ? piece.Alternate_NextTrackPiece : piece.NextTrackPiece;
        ChooseNextTrackPiece(next);
        CurrentSegment = 0;
        return OnTrackPiece != null;
    }

    /// <summary>Makes <paramref name="rootPiece"/> the current piece.</summary>
    public void ChooseNextTrackPiece(TrackPiece? rootPiece)
    {
        var old = OnTrackPiece;
        if (old != null && old.PreviousTrackPiece != null) old.ReceiveShadow(false);
        OnTrackPiece = rootPiece;
        rootPiece?.ReceiveShadow(true);
        RaiseTrackPieceChanged(old, rootPiece);
        justTurned = false;
        if (rootPiece != null) AttachBalloonFall(rootPiece);
        // Corners swing the camera round faster than the gentle bends of the rest of the track.
        var cam = GameCamera.SharedInstance;
        if (rootPiece != null && cam != null) cam.SmoothRotationSpeed = rootPiece.IsTurn ? 8f : 3.5f;
        if (rootPiece != null) EnteredBalloonPiece(rootPiece);
        if (rootPiece != null && rootPiece.TrackType == PieceType.kTPTransitionTunnelExit) AddScore(2000, false);
        if (old != null)
        {
            OldTrackPieces.Add(old);
            var builder = TrackBuilder.SharedInstance;
            if (builder != null)
            {
                if (old.Alternate_NextTrackPiece != null && rootPiece != null) builder.ReportBranchDropped(old, rootPiece);
                builder.ReportPieceLeft(old);
            }
        }
        // History trim.
        while (OldTrackPieces.Count > MinPieceHistoryToKeep || (OldTrackPieces.Count >= 1 && !OldTrackPieces[0].isVisible()))
        {
            var oldest = OldTrackPieces[0];
            OldTrackPieces.RemoveAt(0);
            DestroyOldPiece(oldest);
        }
        LastTrackPiece = rootPiece;
    }

    /// <summary>Keeps track built ahead within a distance and a mesh budget, halving the budget at every branch.</summary>
    public void AddTrackPieceToEnd(TrackPiece? currentPiece, float remain, int vertCount, int triCount, int length, int turn)
    {
        if (length >= 3 && (remain <= 0 || vertCount <= 0 || triCount <= 0)) return;
        var builder = TrackBuilder.SharedInstance;
        for (var p = currentPiece; p != null;)
        {
            if (p.TrackType == PieceType.kTPBalloonExit && p != OnTrackPiece)
            {
                if (length > 2) return;
                remain = 0;
            }
            // With a new set coming, little is laid past the tunnel's mouth: what lies beyond it is the old set's.
            if (p.TrackType == PieceType.kTPTransitionTunnelEntrance && EnvironmentSetSwitcher.SharedInstance is { WantNewEnvironmentSet: true })
                remain = MathF.Min(remain, 20f);
            int b = p.NextTurnValue(turn);

            if (p.NextTrackPiece == null && builder != null)
            {
                p.AttachRandomPiece(false, builder.QueuedPiecesToAdd, b);
                if (length > 2) return;
            }
            remain -= p.EstimatedPathLength;
            var data = p.CurrentTrackPieceData;
            if (data != null) { vertCount -= data.VertCount; triCount -= data.TriCount; }
            length++;
            if (p.Alternate_NextTrackPiece != null && !(p.TrackType == PieceType.kTPBalloonStraight && !p.UseAlternatePath))
            {
                vertCount /= 2;
                triCount /= 2;
                AddTrackPieceToEnd(p.Alternate_NextTrackPiece, remain, vertCount, triCount, length, turn <= 0 ? turn - 2 : 2);
            }
            p = p.NextTrackPiece;
            if (length >= 3 && (remain <= 0 || vertCount <= 0 || triCount <= 0)) return;
            turn = b;
        }
    }

    public TrackPiece? FindNearestPieceOfTypeWithInDistance(TrackPiece? root, float distance, PieceType trackType)
    {
        var start = root ?? OnTrackPiece;
        float sum = 0;
        for (var p = start?.NextTrackPiece; p != null; p = p.NextTrackPiece)
        {
            if (p.TrackType == trackType) return p;
            sum += p.GeneratedPathLength;
            if (sum > distance) return null;
        }
        return null;
    }
}
