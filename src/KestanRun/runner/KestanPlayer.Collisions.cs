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
            if (HasPoof && OnTrackPiece != null && !OnTrackPiece.IsTurn) { EndPoof(); return; }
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
            if (HasPoof && !NoStumble) { EndPoof(); return; }
            Stumble(0f, false);
        }
        else if (layer == ShadowBoxLayerMask) { }
        else if (layer == BalloonEntranceMask || layer == BalloonFailMask)
        {
            // TODO: boarding, leaving and hits of the balloon once the balloon ride exists.
        }
        // TODO: balloon fog and catacomb sky tags once fog and the balloon ride exist.
    }

    public void Kill(DeathTypes deathType, float delay)
    {
        // TODO: hide the in-run pause button and give the post-run screen its death portrait once the HUD exists.
        Time.timeScale = 1f;
        if (deathType != DeathTypes.Baboon && dying) return;
        if (HasBoost) ResetBonusTypeEffect((int)BonusItemType.Boost);
        DeathRunVelocity = getRunVelocity();
        if (killRoutine != null) StopCoroutine(killRoutine);
        killRoutine = StartCoroutine(KillSequence(deathType, delay));
    }

    public IEnumerator KillSequence(DeathTypes deathType, float delay)
    {
        // TODO: the chasing enemy pauses during the sequence once enemies exist.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var cam = GameCamera.SharedInstance;
        if (cam != null) cam.enabled = false;
        dying = true;
        CurrentJumpVelocity = 0;
        PlaySoundForDeathType(deathType);
        switch (deathType)
        {
            case DeathTypes.WaterFall:
            case DeathTypes.SceneryTree:
            case DeathTypes.SceneryRock:
                notify?.Debug("Obstacle");
                doPlayAnimation(AnimType.kWallFail, false, true, 0.1f, false);
                yield return new WaitForSeconds(0.5f);
                break;
            case DeathTypes.Fall:
            case DeathTypes.Ledge:
                notify?.Debug("Fall");
                yield return new WaitForSeconds(0.3f);
                break;
        }
        if (cam != null) cam.enabled = true;
        IsDead = true;
        DeathType = deathType;
        playerVelocity = Vector3.Zero;
        TimeSinceDeath = 0;
        // TODO: the music dips to 0.4 once audio exists.
        TrackBuilder.SharedInstance?.QueuedPiecesToAdd.Clear();
        SetVisible(false);
        NoStumble = false;
        ResetBonusTypeEffect(-1);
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
        StartCoroutine(EndBubbleAfter(2f));
    }

    private IEnumerator EndBubbleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        HasMarevinsBubble = HasInvincibility = false;
        isEndingBubble = false;
    }

    public void ResetMarevinsBubbleData() { HasMarevinsBubble = HasInvincibility = false; isEndingBubble = false; }

    private void StepInvincibility(float dt)
    {
        if (!HasInvincibility) return;
        InvincibilityTimeLeft -= dt;
        // TODO: the flashing in the last two seconds once character effects exist.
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
        IsDead = IsOnBalloon = DidBalloonFail = dying = false;
        DeathByMonkeyTime = 10f;
        StumbleKillTimer = 7f;
        SetVisible(true);
        doResetForce();
        StartMarevinsBubble(4f);
        var c = MyGameController.SharedInstance;
        if (c != null) c.EnemyFollowDistance = 7.5f;
        // TODO: the "Resurrects" stat and the enemy's new chase once objectives and enemies exist.
        RunEvents.SharedInstance?.Resurrected.Raise();
    }
}
