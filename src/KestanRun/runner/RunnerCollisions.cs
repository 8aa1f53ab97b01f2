using System.Collections;
using System.Numerics;
using KestanRun.Cameras;
using KestanRun.Enemies;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>Trigger contacts with the track and its enemies, death, invincibility, the protective bubble and coming back.</summary>
public sealed class RunnerCollisions
{
    private readonly PlayerRunner runner;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => runner.Time;
    private KestanRun.Engine.GameRandom GameRandom => runner.GameRandom;

    public RunnerCollisions(PlayerRunner runner) { this.runner = runner; }

    // The chasers of the runner's own scene.
    private Enemy? MainEnemy => Enemy.Shared(runner.scene).Main;

    public int WaterColliderLayerMask { get; set; } = -1;
    public int TurnColliderLayerMask { get; set; } = -1;
    public int ObstacleColliderLayerMask { get; set; } = -1;
    public int StumbleColliderLayerMask { get; set; } = -1;
    public int ShadowBoxLayerMask { get; set; } = -1;
    public int BalloonEntranceMask { get; set; } = -1;
    public int BalloonFailMask { get; set; } = -1;
    public int IdolMask { get; set; } = -1;
    public int FallSaverColliderLayerMask { get; set; } = -1;
    private Routine? killRoutine;
    private Countdown invincibility;
    public float InvincibilityTimeLeft { get => invincibility.Left; set => invincibility.Start(value); }
    /// <summary>The speed at the moment of death, for the speed a continue resumes at.</summary>
    public float DeathRunVelocity { get; set; }
    public float TimeSinceDeath { get; set; }

    // Made as the runner wakes: one death routine for the runner's life.
    internal void Wake()
    {
        killSteps = new KillSteps(this);
        killRoutine = new Routine();
    }

    internal void CacheColliderLayers()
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

    public bool IsInvincible() => runner.HasInvincibility || runner.HasBoost;

    public void MakeInvincible(float time)
    {
        runner.HasInvincibility = true;
        runner.Collisions.InvincibilityTimeLeft = time;
    }

    internal void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject == null) return;
        var go = other.gameObject;
        if (go.CompareTag(ColliderTags.MonkeyPressureOn)) runner.IsInCatacombs = true;
        else if (go.CompareTag(ColliderTags.MonkeyPressureOff)) runner.IsInCatacombs = false;
        if (runner.Dying || runner.IsDead) return;
        int layer = go.Layer;
        bool unprotected = !IsInvincible();
        if (layer == TurnColliderLayerMask || layer == WaterColliderLayerMask)
        {
            if (!unprotected) return;
            bool onTurn = runner.OnTrackPiece != null && runner.OnTrackPiece.IsTurn;
            if (!onTurn && runner.IsJumping && runner.IsJumpingUpPhase) return;   // a jump clears the gap
            runner.IsOverGround = false;
            runner.IsOnMineCart = false;
            // The camera coasts to rest instead of following the runner down.
            runner.Run.ChaseCamera?.Stop();
            runner.Animator.PlayAnimation(AnimType.kDeathFall, false, true, 0.2f, false);
        }
        else if (layer == ObstacleColliderLayerMask)
        {
            if (!unprotected) return;
            if (runner.HasPoof && runner.OnTrackPiece != null && !runner.OnTrackPiece.IsTurn) { runner.Powers.EndPoof(); return; }
            if (runner.Notify != null && runner.Notify.IsDebug) runner.Notify.Debug(go.Name + "   and   " + go.Tag);
            switch (go.Tag)
            {
                case ColliderTags.ImpactRock: Kill(DeathTypes.SceneryRock, 0f); break;
                case ColliderTags.ImpactTree: Kill(DeathTypes.SceneryTree, 0f); break;
                case ColliderTags.ImpactFall: Kill(DeathTypes.Fall, 0f); break;
                case ColliderTags.ImpactFence: Kill(DeathTypes.Fence, 0f); break;
                // A crystal never harms; its chime plays on CrystalHit.
                case ColliderTags.ImpactCrystal: runner.Run.Events?.CrystalHit.Raise(); break;
                default: Kill(DeathTypes.Unknown, 0f); break;
            }
        }
        else if (layer == StumbleColliderLayerMask)
        {
            if (!unprotected) return;
            if (runner.HasPoof && !runner.NoStumble) { runner.Powers.EndPoof(); return; }
            runner.Actions.Stumble(0f, false);
        }
        else if (layer == EnemyLayerMask) TouchEnemy(go);
        else if (layer == ShadowBoxLayerMask) { }
        else if (layer == BalloonEntranceMask) runner.Balloon.OnBalloonEntranceContact();
        // The balloon's own colliders take its hits once it is built (BalloonBasketContact).
        else if (layer == BalloonFailMask && runner.Balloon.BalloonColliders.Count == 0) runner.Balloon.OnBalloonFailContact();
    }

    public void Kill(DeathTypes deathType, float delay)
    {
        Time.timeScale = 1f;
        if (deathType != DeathTypes.Baboon && runner.Dying) return;
        if (runner.HasBoost) runner.Powers.ResetBonusTypeEffect((int)BonusItemType.Boost);
        runner.Collisions.DeathRunVelocity = runner.getRunVelocity();
        runner.Balloon.EndBalloonRide();
        if (killRoutine != null) runner.StopCoroutine(killRoutine);
        // One routine and one body for every death of this runner, made with it: a death allocates nothing.
        killSteps ??= new KillSteps(this);
        killSteps.Begin(deathType, delay);
        killRoutine = runner.RestartCoroutine(killRoutine, killSteps);
    }

    private KillSteps? killSteps;

    /// <summary>
    /// The death sequence as a reusable routine body: the delay, the fall or crash pose and its pause,
    /// then the runner is dead.
    /// </summary>
    private sealed class KillSteps : IEnumerator
    {
        private readonly RunnerCollisions p;
        private readonly WaitForSeconds delayWait = new(0f), crashWait = new(0.5f), fallWait = new(0.3f);
        private DeathTypes type;
        private int step;
        private GameCamera? cam;
        public object? Current { get; private set; }

        public KillSteps(RunnerCollisions p) { this.p = p; }

        public void Begin(DeathTypes deathType, float delay)
        {
            type = deathType;
            delayWait.Seconds = delay;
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
                    if (p.MainEnemy is { } chaser) chaser.enabled = false;
                    if (delayWait.Seconds > 0f) { Current = delayWait; return true; }
                    goto case 1;
                case 1:
                    step = 2;
                    cam = p.runner.Run.Camera;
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
        var cam = runner.Run.Camera;
        if (cam != null) cam.enabled = false;
        runner.Dying = true;
        runner.CurrentJumpVelocity = 0;
        PlaySoundForDeathType(deathType);
        pause = 0f;
        switch (deathType)
        {
            case DeathTypes.WaterFall:
            case DeathTypes.SceneryTree:
            case DeathTypes.SceneryRock:
                runner.Notify?.Debug("Obstacle");
                runner.Animator.PlayAnimation(AnimType.kWallFail, false, true, 0.1f, false);
                pause = 0.5f;
                return true;
            case DeathTypes.Fall:
            case DeathTypes.Ledge:
                runner.Notify?.Debug("Fall");
                pause = 0.3f;
                return true;
        }
        return false;
    }

    private void Finish(DeathTypes deathType, GameCamera? cam)
    {
        if (MainEnemy is { } chaser) chaser.enabled = true;
        if (cam != null) cam.enabled = true;
        runner.IsDead = true;
        runner.DeathType = deathType;
        runner.PlayerVelocity = Vector3.Zero;
        runner.Collisions.TimeSinceDeath = 0;
        // The music dips to 0.4 on Died.
        runner.Run.Builder?.QueuedPiecesToAdd.Clear();
        // A tutorial step is replayed from here: the runner stays in its crash pose under the "Try again".
        if (!runner.IsPractice) runner.SetVisible(false);
        runner.NoStumble = false;
        runner.Powers.ResetBonusTypeEffect(-1);
        runner.Run.Events?.Died.Raise(deathType);
    }

    public void PlaySoundForDeathType(DeathTypes deathType)
    {
        // The character's fall, tree and rock clips play on Crashed (RunSoundCues).
        runner.Run.Events?.Crashed.Raise(deathType);
    }

    // ---------------------------------------------------------------- the protective bubble

    public void StartMarevinsBubble(float time)
    {
        runner.Collisions.InvincibilityTimeLeft = time;
        runner.HasInvincibility = runner.HasMarevinsBubble = true;
        runner.IsEndingBubble = false;
        // The bubble's look follows HasMarevinsBubble (RunnerEffects); its sound plays on BubbleStarted.
        runner.Run.Events?.BubbleStarted.Raise(time);
        runner.Animator.PlayAnimation(AnimType.kFloating, false, false, 0f, true);
        runner.AnimateObject?.Sample();
    }

    public void EndMarevinsBubble()
    {
        if (runner.IsEndingBubble) return;
        if (!runner.IsOnBalloon)
        {
            runner.Animator.PlayAnimation(AnimType.kFloatingEnd, false, true, 0.2f, false);
            runner.Animator.PlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        }
        runner.IsEndingBubble = true;
        // A timer stepped with the invincibility, not a coroutine: a save-me's bubble must not allocate when it ends.
        bubbleEnd.Start(2f);
    }

    private Countdown bubbleEnd;

    public void ResetMarevinsBubbleData() { runner.HasMarevinsBubble = runner.HasInvincibility = false; runner.IsEndingBubble = false; }

    internal void StepInvincibility(float dt)
    {
        if (!runner.HasInvincibility) return;
        invincibility.Tick(dt);
        // The runner flashes in the bubble's last two seconds (RunnerEffects reads the time left).
        if (runner.IsEndingBubble)
        {
            bubbleEnd.TickToZero(dt);
            if (!bubbleEnd.Running) { runner.HasMarevinsBubble = runner.HasInvincibility = false; runner.IsEndingBubble = false; }
            return;
        }
        if (!invincibility.Running)
        {
            if (runner.HasMarevinsBubble) EndMarevinsBubble();
            else runner.HasInvincibility = false;
        }
    }

    // ---------------------------------------------------------------- coming back

    /// <summary>Moves the runner to the first plain piece ahead; false when there is none.</summary>
    public bool MovePlayerToNextSafeSpot()
    {
        var piece = runner.OnTrackPiece;
        while (piece != null)
        {
            var next = piece.TrackType == PieceType.kTPBalloonJunction ? piece.Alternate_NextTrackPiece : piece.NextTrackPiece;
            if (next == null) return false;
            runner.Movement.ChooseNextTrackPiece(next);
            piece = next;
            if (piece.IsBalloon || piece.IsJunction) continue;
            if (piece.GeneratedPath.Count < 2) piece.CreateSpline();
            if (piece.GeneratedPath.Count < 2) continue;
            var p0 = piece.GeneratedPath[0];
            var p1 = piece.GeneratedPath[1];
            runner.currentPosition = (p0 + p1) * 0.5f;
            var dir = p1 - p0;
            if (dir.LengthSquared() > 1e-10f) dir = Vector3.Normalize(dir);
            runner.CurrentSegment = 0;
            piece.SetCurrentSegmentAndSkipLogic(0);
            runner.transform.SetParent(null, true);
            ResetCharacterModelXform();
            runner.transform.position = runner.currentPosition;
            // A jump ahead, not a run: nothing between the old place and the safe spot was touched.
            runner.PlayerCollider?.ResetSweep();
            runner.PreviousLocation = runner.currentPosition;
            runner.SetDirection(dir);
            runner.IsOnGround = runner.IsOverGround = true;
            runner.IsFalling = false;
            runner.Run.ChaseCamera?.Unstop();
            if (!runner.HasActiveBubble) runner.Animator.PlayAnimation(AnimType.kRun, false, true, 0.2f, false);
            return true;
        }
        return false;
    }

    public void ResetCharacterModelXform()
    {
        if (runner.CharacterModel != null)
        {
            runner.CharacterModel.Transform.SetParent(runner.transform, false);
            runner.CharacterModel.Transform.localPosition = Vector3.Zero;
            runner.CharacterModel.Transform.localRotation = Quaternion.Identity;
        }
        if (runner.PlayerCollider != null) runner.PlayerCollider.Center = runner.OldPlayerColliderCenter;
        runner.PlayerXOffset = 0;
    }

    public void Resurrect()
    {
        runner.Notify?.Debug("Restart");
        float v = runner.Collisions.DeathRunVelocity;
        if (v >= runner.PlayerSpeedMinAfterSaveMe) v = MathF.Max(runner.PlayerSpeedMinAfterSaveMe, 0.925f * v);
        runner.SetPlayerVelocity(v);
        runner.Balloon.EndBalloonRide();
        runner.IsDead = runner.Dying = false;
        runner.Actions.DeathByMonkeyTime = 10f;
        runner.Actions.StumbleKillTimer = 7f;
        runner.SetVisible(true);
        runner.Movement.ResetForce();
        StartMarevinsBubble(4f);
        var c = runner.Run.Controller;
        if (c != null) c.EnemyFollowDistance = 7.5f;
        // The "Resurrects" stat is counted from Resurrected.
        MainEnemy?.StartChase();
        runner.Run.Events?.Resurrected.Raise();
    }

    // ---------------------------------------------------------------- enemies

    /// <summary>A second stumble inside the window: the chasers attack, unless the balloon is next.</summary>
    internal void ChaserCatches()
    {
        var next = runner.OnTrackPiece?.NextTrackPiece;
        if (next != null && next.IsBalloon) return;
        var e = MainEnemy;
        if (e != null) e.IsAttacking = true;
        runner.Run.Events?.EnemySounded.Raise(EnemySound.ChaserGrab);
    }

    public int EnemyLayerMask { get; set; } = -1;

    // A touch trigger on a piece: what is under it decides (a monkey carries the runner off, a snapdragon eats it, a tile gives way).
    private void TouchEnemy(Engine.GameObject go) => go.GetComponentInParent<IRunnerTouch>()?.OnRunnerTouched(runner);

    /// <summary>Whether the chasers are carrying the runner off (the catch has begun and not ended in a death yet).</summary>
    public bool IsBeingCaught => MainEnemy is { } e && (e.IsAttacking || e.IsGrabbing);
}
