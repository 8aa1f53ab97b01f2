using System.Numerics;
using KestanRun.Content;
using KestanRun.Enemies;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>The balloon ride: boarding, steering the basket by the lean, hits, the fall branch and landing.</summary>
public sealed class RunnerBalloon
{
    private readonly PlayerRunner runner;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => runner.Time;
    private KestanRun.Engine.GameRandom GameRandom => runner.GameRandom;

    public RunnerBalloon(PlayerRunner runner) { this.runner = runner; }

    /// <summary>Sideways speed of the basket at full lean, units per second.</summary>
    public const float BalloonMaxSideSpeed = 11f;
    /// <summary>Counted hits that sink the basket.</summary>
    public const int BalloonHitsToSink = 2;
    /// <summary>How far the basket may drift from the track line.</summary>
    public const float BalloonMaxOffset = 5.5f;
    /// <summary>Hits closer together than this count once (one pillar is one hit).</summary>
    public const float BalloonHitCooldown = 0.5f;

    public float SpeedBeforeBalloon { get; set; } = 10f;
    public float BalloonVelocity { get; set; }
    public float CurrentBalloonOffset { get; set; }
    public float CurrentBalloonRotation { get; set; }
    public int BalloonHits { get; set; }
    public float LastBalloonHit { get; set; } = float.NegativeInfinity;
    /// <summary>Difficulty of what the ride's attachments may spawn; 1 at the start of a run.</summary>
    public int BalloonDifficulty { get; set; } = 1;

    /// <summary>Where the ride's hazard layouts draw from.</summary>
    public BalloonRideDraws BalloonRideDraws { get; } = new();

    /// <summary>The balloon prop (basket, envelope, propellers), shown only during a ride; built on first use.</summary>
    public GameObject? BalloonObject { get; set; }
    private BalloonProp? balloonProp;
    private float showBalloonAt = float.PositiveInfinity;
    private bool showBalloonPending;
    // The lean clip now playing on the balloon (-1 left, 0 idle, 1 right), so a clip is started only when the lean changes.
    private int balloonLean = int.MinValue;

    /// <summary>The balloon clips (enter, stumble, panic, leans) also play on the prop when it has an animation.</summary>
    private static bool IsBalloonClip(AnimType t) => t is AnimType.kBalloonEnter or AnimType.kBalloonIdle or AnimType.kBalloonExit
        or AnimType.kBalloonExitFail or AnimType.kBalloonStumble or AnimType.kBalloonStumbleFail or AnimType.kBalloonPanic
        or AnimType.kBalloonLeanLeft or AnimType.kBalloonLeanRight;

    internal void PlayOnBalloonProp(AnimType type, string clip, bool queued, bool blend, float fadeTime)
    {
        if (!IsBalloonClip(type)) return;
        var anim = balloonProp?.Anim;
        if (anim == null || !anim.HasClip(clip)) return;
        if (queued) anim.PlayQueued(clip, blend ? fadeTime : 0f, blend);
        else if (fadeTime > 0f) anim.CrossFade(clip, fadeTime, rewind: !blend);
        else anim.Play(clip);
    }

    /// <summary>Shows or hides the balloon prop after <paramref name="delay"/> seconds (at once when not positive).</summary>
    public void ShowBalloon(bool show, float delay)
    {
        if (delay <= 0f)
        {
            showBalloonAt = float.PositiveInfinity;
            SetBalloonShown(show);
            return;
        }
        showBalloonPending = show;
        showBalloonAt = Time.time + delay;
    }

    private void SetBalloonShown(bool show)
    {
        if (show) EnsureBalloonProp();
        BalloonObject?.SetActive(show);
    }

    internal void EnsureBalloonProp()
    {
        if (BalloonObject != null || runner.CharacterModel == null) return;
        balloonProp = BalloonProp.Build(runner.CharacterModel.Transform);
        BalloonObject = balloonProp.Root;
        // Hazards meet the balloon where it is drawn: its own boxes, not the runner's small sphere.
        int layer = BalloonBasketContact.SetUpLayer(runner.scene.Physics);
        foreach (var box in balloonProp.Colliders)
        {
            box.gameObject.Layer = layer;
            box.gameObject.AddComponent<BalloonBasketContact>().Runner = runner;
        }
        BalloonObject.SetActive(false);
    }

    internal void StepBalloonShow()
    {
        if (Time.time < showBalloonAt) return;
        showBalloonAt = float.PositiveInfinity;
        SetBalloonShown(showBalloonPending);
    }

    /// <summary>The balloon's colliders (basket with its propellers, rigging, envelope); empty before the first ride.</summary>
    public IReadOnlyList<BoxCollider> BalloonColliders => balloonProp?.Colliders ?? (IReadOnlyList<BoxCollider>)Array.Empty<BoxCollider>();

    /// <summary>Whether the runner's current piece is one of the ride's own pieces (entrance, straights, exit, fall).</summary>
    private bool OnBalloonPiece => runner.OnTrackPiece != null && runner.OnTrackPiece.IsBalloon;

    // ---------------------------------------------------------------- trigger contacts

    internal void OnBalloonEntranceContact()
    {
        if (runner.IsOnBalloon) { LeaveBalloon(); return; }
        // The landing gates of the exit and fall pieces are entrance colliders too: only the entrance boards.
        if (runner.OnTrackPiece == null || runner.OnTrackPiece.TrackType != PieceType.kTPBalloonEntrance) return;
        BoardBalloon();
    }

    /// <summary>A balloon hazard's collider met: a hit unless the last counted one was under half a second ago.</summary>
    public void OnBalloonFailContact()
    {
        if (!runner.IsOnBalloon) return;
        if (Time.time - LastBalloonHit < BalloonHitCooldown) return;
        BalloonHit();
    }

    // ---------------------------------------------------------------- boarding and leaving

    public void BoardBalloon()
    {
        var c = runner.Run.Controller;
        bool invulnerable = c != null && c.Invulnerable;
        if (!invulnerable) runner.Powers.EndBoost();
        if (runner.HasPoof || (runner.HasInvincibility && !invulnerable)) runner.Powers.EndPoof();
        if (!invulnerable && runner.HasMarevinsBubble) runner.Collisions.ResetMarevinsBubbleData();
        // The sure-foot glow steps aside on the balloon by itself (RunnerEffects).
        SpeedBeforeBalloon = runner.getRunVelocity();
        ObjectivesDataUpdater.AddToGenericStat(runner.Run, ObjectiveType.BalloonModeEntered, 1);
        runner.IsOnBalloon = true;
        runner.DidBalloonFail = runner.WillBalloonFail = false;
        runner.IsJumping = runner.IsSliding = runner.IsDucking = false;
        runner.Animator.PlayAnimation(AnimType.kBalloonEnter, false, true, 0.2f, false);
        balloonLean = int.MinValue;
        // The enter-balloon sound, the motor loop and the balloon music start on BalloonBoarded.
        ShowBalloon(true, 0f);
        runner.SetPlayerVelocity(runner.Run.Profile?.BalloonStartSpeed ?? 7.5f);
        BalloonHits = 0;
        LastBalloonHit = float.NegativeInfinity;
        BalloonVelocity = CurrentBalloonOffset = CurrentBalloonRotation = 0f;
        if (runner.Notify != null && runner.Notify.IsDebug) runner.Notify.Debug("balloon boarded at frame " + Time.frameCount);
        runner.Run.Events?.BalloonBoarded.Raise();
    }

    public void LeaveBalloon()
    {
        bool failed = runner.WillBalloonFail;
        runner.Animator.PlayAnimation(AnimType.kBalloonExitFail, false, true, 0.2f, false);
        runner.Animator.PlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        // The motor loop stops and the game music comes back on BalloonLeft.
        if (!failed)
        {
            ObjectivesDataUpdater.AddToGenericStat(runner.Run, ObjectiveType.BalloonModeFinished, 1);
            runner.AddScore(1000, false);
        }
        ClearBalloonState();
        ShowBalloon(false, 1.5f);
        runner.SetPlayerVelocity(SpeedAfterBalloon());
        runner.Run.Events?.BalloonLeft.Raise(failed);
    }

    /// <summary>The speed the ride hands back: a little under the boarding speed when that was fast.</summary>
    public float SpeedAfterBalloon() => SpeedBeforeBalloon > 15f ? 0.925f * SpeedBeforeBalloon : SpeedBeforeBalloon;

    /// <summary>Ends a ride without its landing (reset, death, coming back): flags cleared, basket hidden, model back in place.</summary>
    internal void ClearBalloonState()
    {
        var cam = runner.Run.Camera;
        if (cam != null) cam.BalloonXOffset = 0f;
        CurrentBalloonRotation = BalloonVelocity = CurrentBalloonOffset = 0f;
        runner.IsOnBalloon = runner.DidBalloonFail = runner.WillBalloonFail = false;
        balloonLean = int.MinValue;
        if (runner.CharacterModel != null)
        {
            runner.CharacterModel.Transform.localPosition = Vector3.Zero;
            runner.CharacterModel.Transform.localRotation = Quaternion.Identity;
        }
        if (runner.PlayerCollider != null) runner.PlayerCollider.Center = runner.OldPlayerColliderCenter;
    }

    /// <summary>Reset, death and coming back: no ride, the basket hidden at once.</summary>
    public void EndBalloonRide()
    {
        if (runner.IsOnBalloon || runner.DidBalloonFail || runner.WillBalloonFail) ClearBalloonState();
        ShowBalloon(false, 0f);
    }

    // ---------------------------------------------------------------- hits and the fall

    private void BalloonHit()
    {
        runner.Run.Controller?.Balloon.ShowBalloonDamage();
        // The basket-impact sound plays on BalloonHit.
        BalloonHits++;
        LastBalloonHit = Time.time;
        runner.Run.Camera?.Shake(0.15f, 1f, 1f, 0f);
        if (runner.WillBalloonFail)
        {
            runner.Animator.PlayAnimation(AnimType.kBalloonStumbleFail, false, true, 0.2f, false);
            runner.Animator.AdjustAnimationSpeed(AnimType.kBalloonStumbleFail, 0.75f);
        }
        else runner.Animator.PlayAnimation(AnimType.kBalloonStumble, false, true, 0.2f, false);
        runner.Run.Events?.BalloonHit.Raise(BalloonHits);
        if (BalloonHits < BalloonHitsToSink || runner.WillBalloonFail) return;
        runner.WillBalloonFail = true;
        runner.Animator.PlayAnimation(AnimType.kBalloonPanic, true, true, 0.2f, false);
        runner.SetPlayerVelocity(SpeedAfterBalloon());
    }

    /// <summary>Entering a piece while the ride will fail: the fall piece goes on as the piece's other branch.</summary>
    internal void AttachBalloonFall(TrackPiece piece)
    {
        if (!runner.WillBalloonFail || runner.DidBalloonFail || !runner.IsOnBalloon) return;
        if (piece.Alternate_NextTrackPiece != null) return;
        if (piece.TrackType is PieceType.kTPBalloonExit or PieceType.kTPBalloonFall) return;
        var fall = piece.AttachPiece(PieceType.kTPBalloonFall, true);
        if (fall == null) return;
        runner.DidBalloonFail = true;
        var data = runner.Run.Builder?.CurrentEnvironmentSetData;
        if (data == null || data.NumberOfPostBallonFailPieces <= 0 || data.FailPostBalloonPiece.Length == 0) return;
        // A name that is not a piece type leaves the builder to choose what follows.
        if (!Enum.TryParse<PieceType>(data.FailPostBalloonPiece, out var post) || !Enum.IsDefined(post)) return;
        int n = Math.Min(data.NumberOfPostBallonFailPieces, 16);
        fall.PostPieces ??= new List<PieceType>(n);
        for (int i = 0; i < n; i++) fall.PostPieces.Add(post);
    }

    /// <summary>Switches the runner onto the fall branch of its piece; false when the piece has none.</summary>
    public bool balloonFall()
    {
        var piece = runner.OnTrackPiece;
        if (piece == null || piece.Alternate_NextTrackPiece == null) return false;
        if (piece.Alternate_GeneratedPath.Count < 2 && piece.Alternate_PathLocations.Count >= 2) piece.CreateSpline();
        piece.UseAlternatePath = true;
        runner.FallNextSegment = false;
        var path = piece.Alternate_GeneratedPath.Count >= 2 ? piece.Alternate_GeneratedPath : piece.GeneratedPath;
        runner.Actions.TurnAlong(path);
        runner.Run.Events?.BalloonFell.Raise();
        return true;
    }

    /// <summary>Entering a piece: the ride's difficulty, its hints and its music.</summary>
    internal void EnteredBalloonPiece(TrackPiece piece)
    {
        var c = runner.Run.Controller;
        var prev = piece.PreviousTrackPiece;
        if (c != null && (prev == null || (piece.TrackType != PieceType.kTPPreBalloon && prev.TrackType == PieceType.kTPBalloonJunction)))
            c.Balloon.ResetBalloonDifficulty();
        // The balloon beside the way to the ride rises as the runner comes to the junction.
        if (piece.TrackType == PieceType.kTPBalloonJunction)
        {
            BalloonPrePiece.On(piece.NextTrackPiece)?.ShowBalloon();
            BalloonPrePiece.On(piece.Alternate_NextTrackPiece)?.ShowBalloon();
        }
        // The balloon music follows BalloonBoarded, and the game music BalloonLeft and BalloonFell.
        if (c != null && piece.IsBalloon) c.Balloon.OnBalloonPieceEntered();
    }

    // ---------------------------------------------------------------- steering

    /// <summary>Target sideways speed of the basket for an unclamped lean input.</summary>
    public static float BalloonTargetSideSpeed(float lean)
    {
        float c = Math.Clamp(lean, -4f, 4f);
        return MathF.Min(BalloonMaxSideSpeed, MathF.Sign(c) * MathF.Sqrt(MathF.Abs(c)) * 0.5f * BalloonMaxSideSpeed);
    }

    /// <summary>The sideways speeds the basket may have at an offset: it slows before either edge.</summary>
    public static (float min, float max) BalloonSpeedLimits(float offset) =>
        (Math.Clamp((-offset - BalloonMaxOffset) * 5f, -BalloonMaxSideSpeed, BalloonMaxSideSpeed),
         Math.Clamp((BalloonMaxOffset - offset) * 5f, -BalloonMaxSideSpeed, BalloonMaxSideSpeed));

    private bool BalloonRecentres()
    {
        if (runner.WillBalloonFail) return true;
        var piece = runner.OnTrackPiece;
        if (piece == null) return false;
        if (piece.TrackType is PieceType.kTPBalloonExit or PieceType.kTPBalloonFall) return true;
        return piece.TrackType == PieceType.kTPBalloonEntrance
            && Vector3.DistanceSquared(runner.transform.position, piece.transform.position) < 1200f;
    }

    internal void StepBalloon(float dt)
    {
        float c = Math.Clamp(RunContext.Of(runner).Touch?.PlayerXOffsetUnclamped ?? 0f, -4f, 4f);
        BalloonVelocity = MathUtil.MoveTowards(BalloonVelocity, BalloonTargetSideSpeed(c), 250f * dt);
        var (lo, hi) = BalloonSpeedLimits(CurrentBalloonOffset);
        BalloonVelocity = Math.Clamp(BalloonVelocity, lo, hi);
        if (BalloonRecentres()) BalloonVelocity = MathUtil.MoveTowards(BalloonVelocity, -CurrentBalloonOffset, 375f * dt);
        CurrentBalloonOffset = Math.Clamp(CurrentBalloonOffset + BalloonVelocity * dt, -BalloonMaxOffset, BalloonMaxOffset);
        CurrentBalloonRotation = MathUtil.Lerp(CurrentBalloonRotation, BalloonVelocity * 30f / BalloonMaxSideSpeed, 3f * dt);

        var local = new Vector3(CurrentBalloonOffset, 0f, 0f);
        if (runner.CharacterModel != null)
        {
            // Banks into the drift: the top of the basket leans the way it moves.
            runner.CharacterModel.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -CurrentBalloonRotation * MathUtil.Deg2Rad);
            runner.CharacterModel.Transform.localPosition = local;
        }
        if (runner.PlayerCollider != null) runner.PlayerCollider.Center = 0.9f * local + Vector3.UnitY * 0.6f;
        var cam = runner.Run.Camera;
        if (cam != null) cam.BalloonXOffset = CurrentBalloonOffset / 1.5f;

        // The lean clips follow the smoothed lean once the climb into the basket is over.
        if (!runner.WillBalloonFail && !runner.Animator.IsPlaying(AnimType.kBalloonEnter) && !runner.Animator.IsPlaying(AnimType.kBalloonStumble))
        {
            float x = runner.PlayerXOffset;
            int lean = x > 0.5f ? 1 : x < -0.5f ? -1 : 0;
            if (lean != balloonLean)
            {
                balloonLean = lean;
                runner.Animator.PlayAnimation(lean > 0 ? AnimType.kBalloonLeanRight : lean < 0 ? AnimType.kBalloonLeanLeft : AnimType.kBalloonIdle, false, true, 0.5f, false);
            }
        }
        balloonProp?.Step(dt, runner.PlayerXOffset, c);
    }

    /// <summary>How fast the basket drifts sideways, 0 to 1 of its top speed (the motor's pitch follows it).</summary>
    public float SideSpeedShare => Math.Clamp(MathF.Abs(BalloonVelocity) / BalloonMaxSideSpeed, 0f, 1f);
}
