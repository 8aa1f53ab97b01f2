/*
 * Decides whether the runner may jump, slide, stumble or turn, changes its state and plays the
 * matching clips. Jump and Slide refuse with false, while a turn request is only remembered until
 * the track piece reports its turn point, where OnTrackPieceTurnEvent swings the velocity onto the
 * chosen path. StepActionTimers ends slides and stumbles, so it has to be stepped with the frame
 * time. Clips go through doPlayAnimation, which looks them up in AnimTypeMap; FillInAnimTypes must
 * have filled that map, or nothing plays.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>Jump, slide, stumble, turns and the animation layer every action plays through.</summary>
public partial class KestanPlayer
{
    /// <summary>
    /// The values index AnimTypeMap, so they must stay gapless from 0. kAnimTypeTotal is 36 and
    /// sizes the map; the last real type, kBalloonLeanRight, is 35, a bound that doPlayAnimation
    /// repeats as a literal and that must grow with the enum.
    /// </summary>
    public enum AnimType
    {
        kRun = 0, kJump, kSlide, kSlideIdle, kZiplineEnter, kZiplineIdle, kZiplineExit, kMinecartEnter, kMinecartIdle, kMinecartExit,
        kMinecartDuck, kStumble, kTurnLeft, kTurnRight, kWallFail, kBalloonEnter, kBalloonIdle, kBalloonExit, kLeftLedge, kRightLedge,
        kDeathSplat, kDeathFall, kDeathWaterfall, kDeathMineDuck, kPickedUp, kPutDown, kFlying, kFloating, kFloatingEnd, kFloatingJump,
        kBalloonStumble, kBalloonExitFail, kBalloonStumbleFail, kBalloonPanic, kBalloonLeanLeft, kBalloonLeanRight, kAnimTypeTotal,
    }

    public readonly List<string>[] AnimTypeMap = CreateAnimMap();
    public Animation? animateObject;
    public Animation? AnimateObject => animateObject;

    /// <summary>
    /// Gives each type its own empty list, so a type without clips is found as empty and not as
    /// null.
    /// </summary>
    private static List<string>[] CreateAnimMap()
    {
        var m = new List<string>[(int)AnimType.kAnimTypeTotal];
        for (int i = 0; i < m.Length; i++) m[i] = new List<string>();
        return m;
    }

    /// <summary>The clip names each action plays; several under one type are variants picked at random.</summary>
    public void FillInAnimTypes()
    {
        // Appends to the lists, so a second run of FillInAnimTypes on the same player would enter
        // each clip twice.
        void Add(AnimType t, params string[] clips) => AnimTypeMap[(int)t].AddRange(clips);
        Add(AnimType.kRun, "Run01");
        Add(AnimType.kJump, "Jump01", "Jump02");
        Add(AnimType.kDeathFall, "Fall01");
        Add(AnimType.kSlide, "SlideEnter01", "SlideEnter02");
        // The order must match kSlide's clips: Slide uses one index for both, so SlideEnter02
        // leads into Slide02.
        Add(AnimType.kSlideIdle, "Slide01", "Slide02");
        Add(AnimType.kStumble, "RunStumble01");
        Add(AnimType.kTurnRight, "RightTurnSlide01");
        Add(AnimType.kTurnLeft, "LeftTurnSlide01");
        Add(AnimType.kWallFail, "WallFail01");
        Add(AnimType.kBalloonEnter, "EnterBalloon01");
        Add(AnimType.kBalloonIdle, "IdleBalloon01");
        Add(AnimType.kBalloonExit, "ExitBalloon01");
        Add(AnimType.kBalloonExitFail, "BalloonExitFail01");
        Add(AnimType.kPickedUp, "Grab01");
        Add(AnimType.kPutDown, "Release01");
        Add(AnimType.kFlying, "Flying01");
        Add(AnimType.kFloating, "Float");
        Add(AnimType.kFloatingEnd, "FloatFall");
        Add(AnimType.kBalloonStumble, "StumbleBalloon01");
        Add(AnimType.kBalloonStumbleFail, "SlideBalloon01");
        Add(AnimType.kBalloonPanic, "PanicBalloon01");
        Add(AnimType.kBalloonLeanLeft, "LeanLeftIdle");
        Add(AnimType.kBalloonLeanRight, "LeanRightIdle");
        Add(AnimType.kLeftLedge, "LeanLeftLedge");
        Add(AnimType.kRightLedge, "LeanRightLedge");
        Add(AnimType.kFloatingJump, "BubbleJump");
    }

    /// <summary>
    /// False as soon as the bubble starts to end, while HasMarevinsBubble may still be true;
    /// Stumble tests that wider flag.
    /// </summary>
    internal bool HasActiveBubble => HasMarevinsBubble && !isEndingBubble;
    internal bool OnPiece(PieceType t) => OnTrackPiece != null && OnTrackPiece.TrackType == t;

    public bool IsPlayingBalloonExitAnimation() =>
        animateObject != null && (IsPlaying(AnimType.kBalloonExit) || IsPlaying(AnimType.kBalloonExitFail));

    internal bool IsPlaying(AnimType t)
    {
        if (animateObject == null) return false;
        // Any variant counts, since the one that was picked is not remembered.
        foreach (var c in AnimTypeMap[(int)t]) if (animateObject.IsPlaying(c)) return true;
        return false;
    }

    // ---------------------------------------------------------------- actions

    public bool Jump(float withDelay)
    {
        if (dying || OnTrackPiece == null || OnPiece(PieceType.kTPBalloonExit)) return false;
        if (IsJumping || IsStumbling || IsFalling || IsOnBalloon || IsPlayingBalloonExitAnimation()) return false;
        // Only a long slide lasts 15 seconds, a normal one at most 0.75, so this lets a jump break
        // off a normal slide but not a long one.
        if (IsSliding && SlideDuration >= 15f) return false;
        if (IsSliding) StopSliding();
        // A delayed jump is only noted here and still returns true. Any slide has already been
        // stopped by this point, and neither IsJumping nor the Jumped event is set off yet.
        if (withDelay > 0f)
        {
            JumpAfterDelay = true;
            JumpDelay = withDelay;
            return true;
        }
        // Carried by the companion, a jump is a fixed one-second arc one unit up and down.
        useBoostJump = Powers.boostEffectOn && !Powers.boostEnding;
        timeInAir = 0;
        // TODO: the character's jump sound once audio exists.
        CurrentJumpVelocity = Math.Clamp(getRunVelocity(), MinJumpVelocity, MaxJumpVelocity);
        // Drops a pending delayed jump, so that it does not follow this one.
        JumpAfterDelay = false;
        IsJumping = true;
        IsSliding = false;
        RunEvents.SharedInstance?.Jumped.Raise();
        // In the bubble the clips are queued behind what is playing and followed by the floating
        // loop; otherwise the jump cuts in and restarts if the same clip is already running.
        if (HasActiveBubble)
        {
            doPlayAnimation(AnimType.kFloatingJump, false, true, 0.2f, false);
            doPlayAnimation(AnimType.kFloating, true, true, 0.2f, false);
        }
        else doPlayAnimation(AnimType.kJump, false, false, 0.2f, true);
        return true;
    }

    public bool Slide(bool longSlide)
    {
        if (dying || IsPlayingBalloonExitAnimation() || IsSliding || IsFalling || IsJumping) return false;
        if (OnTrackPiece == null || OnTrackPiece.IsAZipLine || IsOnMineCart || IsOnBalloon || OnPiece(PieceType.kTPBalloonExit)) return false;
        // A boost or an active bubble carries the runner, so a slide is refused; Stumble, by
        // contrast, does not test for a boost.
        if (HasBoost || HasActiveBubble) return false;
        IsSliding = true;
        TimeSinceSlideStart = 0;
        // The time grows with speed up to 0.75 s. With a factor of 0.05, speed 10 gives 0.5 s,
        // while speed 20 would give 1 s and is cut to 0.75.
        SlideDuration = longSlide ? 15f : MathF.Min(0.75f, getRunVelocity() * SlideDurationFactor);
        RunEvents.SharedInstance?.Slid.Raise();
        // The slide's dust subscribes to Slid. TODO: the character's slide sound, once audio exists.
        doPlayAnimation(AnimType.kSlide, false, true, 0.2f, false);
        doPlayAnimation(AnimType.kSlideIdle, true, true, 0.2f, false);
        // The returned index is the variant that was picked; passing it on makes the idle clip
        // match the enter clip.
        int i = doPlayAnimation(AnimType.kSlide, false, true, 0.2f, false);
        doPlayAnimation(AnimType.kSlideIdle, i, true, true, 0.2f, false);
        // Lowers the collider's centre from the 0.6 that StopSliding restores; X and Z are kept.
        if (PlayerCollider != null) PlayerCollider.center = new Vector3(PlayerCollider.center.X, 0.2f, PlayerCollider.center.Z);
        // The effects drop the power looks to slide height 0.1 s from now (RunnerEffects).
        return true;
    }

    public void StopSliding()
    {
        IsSliding = false;
        if (PlayerCollider != null) PlayerCollider.center = new Vector3(PlayerCollider.center.X, 0.6f, PlayerCollider.center.Z);
        // Run is played only when no boost, balloon, death or bubble has its own clips showing.
        if (!HasBoost && !IsOnBalloon && !dying && !HasActiveBubble) doPlayAnimation(AnimType.kRun, false, true, 0.2f, false);
    }

    /// <summary>
    /// Only answers and changes nothing. Stumble does not ask it, so a caller that wants jumping,
    /// sliding or boosting to protect the runner has to check this first.
    /// </summary>
    public bool canIgnoreStumble()
    {
        var c = MyGameController.SharedInstance;
        return IsJumping || IsSliding || HasBoost || IsOnBalloon || Collisions.IsInvicible() || (c != null && c.IsTutorialMode)
            || (OnTrackPiece != null && OnTrackPiece.IsTransitionTunnel);
    }

    public void Stumble(float delay, bool badTurn)
    {
        var c = MyGameController.SharedInstance;
        if (dying || (OnTrackPiece != null && OnTrackPiece.IsTransitionTunnel) || (c != null && c.IsTutorialMode) || IsPlayingBalloonExitAnimation()) return;
        StumbleAfterDelay = false;
        // NoStumble blocks ordinary stumbles but not a bad turn. In that case the poof is not
        // spent either, because the next test requires NoStumble to be off.
        if (NoStumble && !badTurn) return;
        if (HasPoof && !NoStumble) { Powers.EndPoof(); return; }
        // The shield is used up in place of the stumble: no slowdown, no Stumbled event and no
        // restart of the kill timer.
        if (HasShield) { Powers.EndShield(); return; }
        // A stumble too soon after the last one ends in a catch. With DeathByMonkeyTime at 5, a
        // timer at 3 is caught and one at 5 only stumbles. This comes before the falling test, so
        // a falling runner can be caught too.
        if (StumbleKillTimer < DeathByMonkeyTime)
        {
            Collisions.ChaserCatches();
            return;
        }
        if (IsFalling) return;
        GameCamera.SharedInstance?.Shake(0.15f, 1f, 1f, 0f);
        if (c != null)
        {
            // The "DistanceWithoutStumble" stretch restarts from Stumbled (ObjectiveCounter).
            c.StumblesThisRun++;
        }
        // Costs 7.5 percent of the speed: 20 becomes 18.5.
        SetPlayerVelocity(0.925f * getRunVelocity());
        IsStumbling = true;
        TimeSinceStumbleStart = 0;
        StumbleDuration = 0.5f;
        RunEvents.SharedInstance?.Stumbled.Raise();
        if (!Collisions.IsInvicible() && !HasVacuum) c?.LosePower();
        // Opens the window in which the next stumble is a catch. It must come after the test
        // above, or this stumble would itself count as the second.
        StumbleKillTimer = 0;
        if (!dying && !IsOnBalloon && !HasMarevinsBubble)
        {
            doPlayAnimation(AnimType.kStumble, false, false, 0.2f, true);
            doPlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        }
    }

    public void doTurnLeft() => RequestTurn(true);
    public void doTurnRight() => RequestTurn(false);

    private void RequestTurn(bool left)
    {
        // Recorded before any check, so a request that gets no animation still turns the runner at
        // the corner. The two flags exclude each other and the latest request wins.
        turnLeftNextSegment = left;
        turnRightNextSegment = !left;
        var next = OnTrackPiece?.NextTrackPiece;
        // Right after a corner, with no further turn ahead, the turn clip would play on a
        // straight.
        if (justTurned && (next == null || !next.IsTurn)) return;
        var c = MyGameController.SharedInstance;
        if ((c != null && c.IsTutorialMode) || (OnTrackPiece != null && OnTrackPiece.IsTransitionTunnel) || IsSliding || IsJumping || IsOnBalloon
            || dying || HasBoost || HasActiveBubble || IsPlayingBalloonExitAnimation()) return;
        doPlayAnimation(left ? AnimType.kTurnLeft : AnimType.kTurnRight, false, true, 0.2f, false);
        doPlayAnimation(AnimType.kRun, true, false, 0.2f, false);
        // TODO: the character's turn sound once audio exists.
    }

    /// <summary>Raised by a turn piece when the runner reaches its turn point (segment 1).</summary>
    public void OnTrackPieceTurnEvent(TrackPiece trackPiece, int segmentIndex)
    {
        // An event from a piece the runner is not on must not use up the request.
        if (trackPiece != OnTrackPiece) return;
        if (IsFalling || !IsOverGround) return;
        // Taken before the flags are cleared below, because the Turned event needs the side.
        bool turned = false, left = turnLeftNextSegment;
        if (turnLeftNextSegment)
        {
            turned = TurnAlong(trackPiece.GeneratedPath);
            turnLeftNextSegment = false;
        }
        else if (turnRightNextSegment)
        {
            // A right turn takes the alternate path where the piece has one, building its spline
            // if only the locations exist. Without one, the main path serves either side.
            if (trackPiece.Alternate_GeneratedPath.Count >= 1 || trackPiece.Alternate_PathLocations.Count >= 1)
            {
                trackPiece.UseAlternatePath = true;
                if (trackPiece.Alternate_GeneratedPath.Count == 0) trackPiece.CreateSpline();
                turned = TurnAlong(trackPiece.Alternate_GeneratedPath);
            }
            else turned = TurnAlong(trackPiece.GeneratedPath);
            turnRightNextSegment = false;
        }
        else if (!autoTurn)
        {
            // No request: stay on the straight before the corner and run on, off the path, into the turn colliders.
            CurrentSegment = segmentIndex - 1;
            // Keeps the piece on the same segment as the runner: for an event at segment 1, both
            // go back to 0.
            trackPiece.SetCurrentSegmentAndSkipLogic(segmentIndex - 1);
            return;
        }
        else return;
        // The request is already used up here, but a path too short to give a direction counts as
        // no turn and raises no event.
        if (!turned) return;
        justTurned = true;
        // Once a corner, however often the turn was asked for.
        RunEvents.SharedInstance?.Turned.Raise(left);
        if (!IsJumping && !dying && !HasBoost && !HasActiveBubble) doPlayAnimation(AnimType.kRun, false, false, 0.2f, false);
    }

    internal bool TurnAlong(List<Vector3> path)
    {
        // A direction needs the current point and the next one, so the path's last point cannot be
        // turned from.
        if (CurrentSegment + 1 >= path.Count) return false;
        var d = path[CurrentSegment + 1] - path[CurrentSegment];
        // Points closer than about 0.00001 are treated as one, since normalizing a zero vector
        // gives NaN.
        if (d.LengthSquared() < 1e-10f) return false;
        d = Vector3.Normalize(d);
        // The speed carries over, only the direction changes: from (0,0,0) to (3,0,4) at speed 10
        // the velocity becomes (6,0,8).
        float speed = getRunVelocity();
        SetDirection(d);
        playerVelocity = d * speed;
        doResetForce();
        return true;
    }

    /// <summary>Slide, landing-animation and stumble timers.</summary>
    private void StepActionTimers(float dt)
    {
        // The two timers run independently, and each action ends on the first step that passes its
        // duration, not on the one that equals it.
        if (IsSliding)
        {
            TimeSinceSlideStart += dt;
            if (TimeSinceSlideStart > SlideDuration) StopSliding();
        }
        if (IsStumbling)
        {
            TimeSinceStumbleStart += dt;
            if (TimeSinceStumbleStart > StumbleDuration) IsStumbling = false;
        }
    }

    // ---------------------------------------------------------------- animation

    public int doPlayAnimation(AnimType type, bool queued, bool blend, float fadeTime, bool rewind)
    {
        int t = (int)type;
        if (t < 0 || t > 35) return 0;
        var clips = AnimTypeMap[t];
        // Types without clips, such as the zipline ones, play nothing and return 0, so a result of
        // 0 does not prove that a clip started.
        if (clips.Count == 0) return 0;
        // A random number is drawn only when there are variants, so single-clip actions leave the
        // random sequence alone.
        int index = clips.Count == 1 ? 0 : GameRandom.Range(0, clips.Count);
        return doPlayAnimation(type, index, queued, blend, fadeTime, rewind);
    }

    public int doPlayAnimation(AnimType type, int index, bool queued, bool blend, float fadeTime, bool rewind)
    {
        int t = (int)type;
        if (t < 0 || t > 35) return 0;
        var clips = AnimTypeMap[t];
        if (index < 0 || index >= clips.Count) return 0;
        // Without an Animation the index is still returned, so paired clips keep matching, but the
        // balloon prop is not driven.
        if (animateObject == null)
        {
            notify?.Debug("no anim!");
            return index;
        }
        var name = clips[index];
        if (queued) animateObject.PlayQueued(name, blend ? fadeTime : 0f, blend);
        else if (blend) animateObject.CrossFade(name, fadeTime, rewind: false);
        else
        {
            // CrossFade and Play are not relied on to restart a running clip; its time is set to 0
            // when the caller asks for a rewind.
            if (rewind && animateObject.IsPlaying(name)) { var st = animateObject[name]; if (st != null) st.time = 0; }
            if (fadeTime > 0f) animateObject.CrossFade(name, fadeTime, rewind: true);
            else animateObject.Play(name);
        }
        // Reached only once the runner's own clip has been started; the prop gets the same clip
        // name and timing, to move with the rider.
        Balloon.PlayOnBalloonProp(type, name, queued, blend, fadeTime);
        return index;
    }

    /// <summary>Run clips play faster the closer the runner is to its top speed.</summary>
    public void doAdjustAnimationSpeed(AnimType type)
    {
        // A top speed of zero gives the slowest rate and avoids a division by zero. With rates
        // from 1 to 1.5, speed 10 of 20 plays at 1.25.
        float frac = MaxRunVelocity > 0 ? MathUtil.Clamp01(getRunVelocity() / MaxRunVelocity) : 0f;
        doAdjustAnimationSpeed(type, MathUtil.LerpUnclamped(AnimationPlaybackRateMin, AnimationPlaybackRateMax, frac));
    }

    public void doAdjustAnimationSpeed(AnimType type, float speed)
    {
        if (animateObject == null) return;
        // Sets all variants, as which one plays is picked at random. The type must be a real one,
        // 0 to 35, since the map is indexed without a check here.
        foreach (var c in AnimTypeMap[(int)type]) { var st = animateObject[c]; if (st != null) st.speed = speed; }
    }
}
