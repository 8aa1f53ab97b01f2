using System.Collections;
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>Trigger contacts with the track, death, invincibility, the protective bubble and coming back.</summary>
public partial class KestanPlayer
{
    public int WaterColliderLayerMask = -1, TurnColliderLayerMask = -1, ObstacleColliderLayerMask = -1, StumbleColliderLayerMask = -1;
    public int ShadowBoxLayerMask = -1, BalloonEntranceMask = -1, BalloonFailMask = -1, IdolMask = -1;
    public int FallSaverColliderLayerMask = -1;
    private Routine? killRoutine;

    /// <summary>Raised when the death sequence ends (the run is over unless the player comes back).</summary>

    private void CacheColliderLayers()
    {
        WaterColliderLayerMask = Layers.Define(TrackLayers.WaterCollider);
        TurnColliderLayerMask = Layers.Define(TrackLayers.TurnColliders);
        ObstacleColliderLayerMask = Layers.Define(TrackLayers.ObstacleColliders);
        StumbleColliderLayerMask = Layers.Define(TrackLayers.StumbleColliders);
        ShadowBoxLayerMask = Layers.Define(TrackLayers.ShadowBox);
        BalloonEntranceMask = Layers.Define(TrackLayers.BalloonEntrance);
        BalloonFailMask = Layers.Define(TrackLayers.BalloonFail);
        FallSaverColliderLayerMask = -1;
        EnemyLayerMask = Layers.Define(TrackLayers.Enemies);
    }

    public bool IsInvicible() => HasInvincibility || HasBoost;

    public void MakeInvincible(float time)
    {
        HasInvincibility = true;
        InvincibilityTimeLeft = time;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject == null) return;
        var go = other.gameObject;
        if (go.CompareTag(ColliderTags.MonkeyPressureOn)) IsInCatacombs = true;
        else if (go.CompareTag(ColliderTags.MonkeyPressureOff)) IsInCatacombs = false;
        if (dying || IsDead) return;
        int layer = go.layer;
        bool unprotected = !IsInvicible();
        if (layer == TurnColliderLayerMask || layer == WaterColliderLayerMask)
        {
            if (!unprotected) return;
            bool onTurn = OnTrackPiece != null && OnTrackPiece.IsTurn;
            if (!onTurn && IsJumping && IsJumpingUpPhase) return;   // a jump clears the gap
            IsOverGround = false;
            IsOnMineCart = false;
            // The camera coasts to rest instead of following the runner down.
            VellGameCamera.VellSharedInstance?.Stop();
            doPlayAnimation(AnimType.kDeathFall, false, true, 0.2f, false);
        }
        else if (layer == ObstacleColliderLayerMask)
        {
            if (!unprotected) return;
            if (HasPoof && OnTrackPiece != null && !OnTrackPiece.IsTurn) { Powers.EndPoof(); return; }
            if (notify != null && notify.IsDebug) notify.Debug(go.name + "   and   " + go.tag);
            switch (go.tag)
            {
                case ColliderTags.ImpactRock: Kill(DeathTypes.SceneryRock, 0f); break;
                case ColliderTags.ImpactTree: Kill(DeathTypes.SceneryTree, 0f); break;
                case ColliderTags.ImpactFall: Kill(DeathTypes.Fall, 0f); break;
                case ColliderTags.ImpactFence: Kill(DeathTypes.Fence, 0f); break;
                case ColliderTags.ImpactCrystal: break;   // TODO: the crystal sound once audio exists; it never harms
                default: Kill(DeathTypes.Unknown, 0f); break;
            }
        }
        else if (layer == StumbleColliderLayerMask)
        {
            if (!unprotected) return;
            if (HasPoof && !NoStumble) { Powers.EndPoof(); return; }
            Stumble(0f, false);
        }
        else if (layer == EnemyLayerMask) TouchEnemy(go);
        else if (layer == ShadowBoxLayerMask) { }
        else if (layer == BalloonEntranceMask) Balloon.OnBalloonEntranceContact();
        // The balloon's own colliders take its hits once it is built (BalloonBasketContact).
        else if (layer == BalloonFailMask && Balloon.BalloonColliders.Count == 0) Balloon.OnBalloonFailContact();
        // TODO: balloon fog and catacomb sky tags once fog exists.
    }

    public void Kill(DeathTypes deathType, float delay)
    {
        Time.timeScale = 1f;
        if (deathType != DeathTypes.Baboon && dying) return;
        if (HasBoost) Powers.ResetBonusTypeEffect((int)BonusItemType.Boost);
        DeathRunVelocity = getRunVelocity();
        Balloon.EndBalloonRide();
        if (killRoutine != null) StopCoroutine(killRoutine);
        // One routine and one body for every death of this runner, made with it: a death allocates nothing.
        killSteps ??= new KillSteps(this);
        killSteps.Begin(deathType, delay);
        killRoutine = RestartCoroutine(killRoutine, killSteps);
    }

    private KillSteps? killSteps;

    /// <summary>
    /// The death sequence as a reusable routine body: the delay, the fall or crash pose and its pause,
    /// then the runner is dead.
    /// </summary>
    private sealed class KillSteps : IEnumerator
    {
        private readonly KestanPlayer p;
        private readonly WaitForSeconds delayWait = new(0f), crashWait = new(0.5f), fallWait = new(0.3f);
        private DeathTypes type;
        private int step;
        private GameCamera? cam;
        public object? Current { get; private set; }

        public KillSteps(KestanPlayer p) { this.p = p; }

        public void Begin(DeathTypes deathType, float delay)
        {
            type = deathType;
            delayWait.seconds = delay;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    // The chasers hold still while the runner crashes, and go on once it is dead.
                    if (Enemy.main != null) Enemy.main.enabled = false;
                    if (delayWait.seconds > 0f) { Current = delayWait; return true; }
                    goto case 1;
                case 1:
                    step = 2;
                    cam = GameCamera.SharedInstance;
                    if (p.Begin(type, out var pause)) { Current = pause > 0.4f ? crashWait : fallWait; return true; }
                    goto case 2;
                case 2:
                    step = 3;
                    p.Finish(type, cam);
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    // The crash or fall starts; true (with its pause) when the pose is held before the runner is dead.
    private bool Begin(DeathTypes deathType, out float pause)
    {
        var cam = GameCamera.SharedInstance;
        if (cam != null) cam.enabled = false;
        dying = true;
        CurrentJumpVelocity = 0;
        PlaySoundForDeathType(deathType);
        pause = 0f;
        switch (deathType)
        {
            case DeathTypes.WaterFall:
            case DeathTypes.SceneryTree:
            case DeathTypes.SceneryRock:
                notify?.Debug("Obstacle");
                doPlayAnimation(AnimType.kWallFail, false, true, 0.1f, false);
                pause = 0.5f;
                return true;
            case DeathTypes.Fall:
            case DeathTypes.Ledge:
                notify?.Debug("Fall");
                pause = 0.3f;
                return true;
        }
        return false;
    }

    private void Finish(DeathTypes deathType, GameCamera? cam)
    {
        if (Enemy.main != null) Enemy.main.enabled = true;
        if (cam != null) cam.enabled = true;
        IsDead = true;
        DeathType = deathType;
        playerVelocity = Vector3.Zero;
        TimeSinceDeath = 0;
        // TODO: the music dips to 0.4 once audio exists.
        TrackBuilder.SharedInstance?.QueuedPiecesToAdd.Clear();
        // A tutorial step is replayed from here: the runner stays in its crash pose under the "Try again".
        if (!IsPractice) SetVisible(false);
        NoStumble = false;
        Powers.ResetBonusTypeEffect(-1);
        RunEvents.SharedInstance?.Died.Raise(deathType);
    }

    public void PlaySoundForDeathType(DeathTypes deathType)
    {
        // TODO: the character's fall, tree and rock clips once audio exists.
    }

    // ---------------------------------------------------------------- the protective bubble

    public void StartMarevinsBubble(float time)
    {
        InvincibilityTimeLeft = time;
        HasInvincibility = HasMarevinsBubble = true;
        isEndingBubble = false;
        // TODO: the bubble effects and sound once effects and audio exist.
        doPlayAnimation(AnimType.kFloating, false, false, 0f, true);
        animateObject?.Sample();
    }

    public void EndMarevinsBubble()
    {
        if (isEndingBubble) return;
        if (!IsOnBalloon)
        {
            doPlayAnimation(AnimType.kFloatingEnd, false, true, 0.2f, false);
            doPlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        }
        isEndingBubble = true;
        // A timer stepped with the invincibility, not a coroutine: a save-me's bubble must not allocate when it ends.
        bubbleEndLeft = 2f;
    }

    private float bubbleEndLeft;

    public void ResetMarevinsBubbleData() { HasMarevinsBubble = HasInvincibility = false; isEndingBubble = false; }

    private void StepInvincibility(float dt)
    {
        if (!HasInvincibility) return;
        InvincibilityTimeLeft -= dt;
        // The runner flashes in the bubble's last two seconds (RunnerEffects reads the time left).
        if (isEndingBubble)
        {
            bubbleEndLeft -= dt;
            if (bubbleEndLeft <= 0f) { HasMarevinsBubble = HasInvincibility = false; isEndingBubble = false; }
            return;
        }
        if (InvincibilityTimeLeft < 0f)
        {
            if (HasMarevinsBubble) EndMarevinsBubble();
            else HasInvincibility = false;
        }
    }

    // ---------------------------------------------------------------- coming back

    /// <summary>Moves the runner to the first plain piece ahead; false when there is none.</summary>
    public bool MovePlayerToNextSafeSpot()
    {
        var piece = OnTrackPiece;
        while (piece != null)
        {
            var next = piece.TrackType == PieceType.kTPBalloonJunction ? piece.Alternate_NextTrackPiece : piece.NextTrackPiece;
            if (next == null) return false;
            ChooseNextTrackPiece(next);
            piece = next;
            if (piece.IsBalloon || piece.IsJunction) continue;
            if (piece.GeneratedPath.Count < 2) piece.CreateSpline();
            if (piece.GeneratedPath.Count < 2) continue;
            var p0 = piece.GeneratedPath[0];
            var p1 = piece.GeneratedPath[1];
            currentPosition = (p0 + p1) * 0.5f;
            var dir = p1 - p0;
            if (dir.LengthSquared() > 1e-10f) dir = Vector3.Normalize(dir);
            CurrentSegment = 0;
            piece.SetCurrentSegmentAndSkipLogic(0);
            transform.SetParent(null, true);
            ResetCharacterModelXform();
            transform.position = currentPosition;
            // A jump ahead, not a run: nothing between the old place and the safe spot was touched.
            PlayerCollider?.ResetSweep();
            PreviousLocation = currentPosition;
            SetDirection(dir);
            IsOnGround = IsOverGround = true;
            IsFalling = false;
            VellGameCamera.VellSharedInstance?.Unstop();
            if (!HasActiveBubble) doPlayAnimation(AnimType.kRun, false, true, 0.2f, false);
            return true;
        }
        return false;
    }

    public void ResetCharacterModelXform()
    {
        if (CharacterModel != null)
        {
            CharacterModel.transform.SetParent(transform, false);
            CharacterModel.transform.localPosition = Vector3.Zero;
            CharacterModel.transform.localRotation = Quaternion.Identity;
        }
        if (PlayerCollider != null) PlayerCollider.center = oldPlayerColliderCenter;
        PlayerXOffset = 0;
    }

    public void Resurrect()
    {
        notify?.Debug("Restart");
        float v = DeathRunVelocity;
        if (v >= playerSpeedMinAfterSaveMe) v = MathF.Max(playerSpeedMinAfterSaveMe, 0.925f * v);
        SetPlayerVelocity(v);
        Balloon.EndBalloonRide();
        IsDead = dying = false;
        DeathByMonkeyTime = 10f;
        StumbleKillTimer = 7f;
        SetVisible(true);
        doResetForce();
        StartMarevinsBubble(4f);
        var c = MyGameController.SharedInstance;
        if (c != null) c.EnemyFollowDistance = 7.5f;
        // The "Resurrects" stat is counted from Resurrected.
        Enemy.main?.StartChase();
        RunEvents.SharedInstance?.Resurrected.Raise();
    }
}
