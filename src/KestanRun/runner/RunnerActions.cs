/*
 * Turns player requests and hits into runner state. Jump, Slide and Stumble test whether the move
 * is allowed, set flags on the shared PlayerRunner, raise the run event and start clips.
 * PlayerRunner.Step then drives the timers: StepDelayedJump runs first in the frame,
 * StepActionTimers after the runner has moved. A turn takes two steps: RequestTurn only stores the
 * wanted side, and OnTrackPieceTurnEvent, subscribed to DoTurn while the runner is enabled, uses
 * it up at the corner.
 */
using System.Numerics;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>Jump, slide, stumble and turns: what the player asks of the runner, and their timers.</summary>
public sealed class RunnerActions
{
    private readonly PlayerRunner runner;

    public RunnerActions(PlayerRunner runner) { this.runner = runner; }

    /// <summary>
    /// Gates the countdown: StepDelayedJump ticks only while this is true, so clearing it, as Reset
    /// does, cancels a waiting jump.
    /// </summary>
    public bool JumpAfterDelay { get; set; }
    private Countdown jumpWait;
    /// <summary>Seconds until a delayed jump goes; setting it starts the wait again.</summary>
    public float JumpDelay { get => jumpWait.Left; set => jumpWait.Start(value); }
    public bool StumbleAfterDelay { get; set; }
    public float TimeSinceSlideStart { get; set; }
    public float SlideDuration { get; set; }
    public float TimeSinceStumbleStart { get; set; }
    public float StumbleDuration { get; set; }
    /// <summary>
    /// A request stays set until a turn event on the current piece uses it, the opposite side is
    /// asked for, or Reset clears it.
    /// </summary>
    public bool TurnLeftNextSegment { get; set; }
    public bool TurnRightNextSegment { get; set; }
    public float StumbleDelay { get; set; }
    /// <summary>Seconds since the last stumble; a second one inside the window lets the chasers catch the runner.</summary>
    public float StumbleKillTimer { get; set; }
    /// <summary>
    /// Length in seconds of the window StumbleKillTimer is compared with. Reset starts that timer
    /// at 7, so with a window of 10 even the first stumble counts as a second one during roughly
    /// the first 3 seconds of a run.
    /// </summary>
    public float DeathByMonkeyTime { get; set; } = 10f;

    internal bool OnPiece(PieceType t) => runner.OnTrackPiece != null && runner.OnTrackPiece.TrackType == t;

    public bool Jump(float withDelay)
    {
        if (runner.Dying || runner.OnTrackPiece == null || OnPiece(PieceType.kTPBalloonExit)) return false;
        if (runner.IsJumping || runner.IsStumbling || runner.IsFalling || runner.IsOnBalloon || runner.Animator.IsPlayingBalloonExitAnimation()) return false;
        // A long slide lasts 15 seconds and cannot be broken by a jump; a normal one lasts at most
        // 0.75 and can.
        if (runner.IsSliding && SlideDuration >= 15f) return false;
        // Runs before the delay is looked at, so a delayed jump ends the slide at once and the
        // runner is upright while waiting.
        if (runner.IsSliding) StopSliding();
        if (withDelay > 0f)
        {
            JumpAfterDelay = true;
            JumpDelay = withDelay;
            return true;
        }
        // Carried by the companion, a jump is a fixed one-second arc one unit up and down.
        runner.UseBoostJump = runner.Powers.BoostEffectOn && !runner.Powers.BoostEnding;
        runner.TimeInAir = 0;
        // The character's jump sound plays on Jumped.
        runner.CurrentJumpVelocity = Math.Clamp(runner.getRunVelocity(), runner.MinJumpVelocity, runner.MaxJumpVelocity);
        // An immediate jump also drops a delayed one still waiting, which would otherwise fire
        // later.
        JumpAfterDelay = false;
        runner.IsJumping = true;
        runner.IsSliding = false;
        runner.Run.Events?.Jumped.Raise();
        if (runner.HasActiveBubble)
        {
            runner.Animator.PlayAnimation(AnimType.kFloatingJump, false, true, 0.2f, false);
            runner.Animator.PlayAnimation(AnimType.kFloating, true, true, 0.2f, false);
        }
        else runner.Animator.PlayAnimation(AnimType.kJump, false, false, 0.2f, true);
        return true;
    }

    public bool Slide(bool longSlide)
    {
        if (runner.Dying || runner.Animator.IsPlayingBalloonExitAnimation() || runner.IsSliding || runner.IsFalling || runner.IsJumping) return false;
        if (runner.OnTrackPiece == null || runner.OnTrackPiece.IsAZipLine || runner.IsOnMineCart || runner.IsOnBalloon || OnPiece(PieceType.kTPBalloonExit)) return false;
        if (runner.HasBoost || runner.HasActiveBubble) return false;
        runner.IsSliding = true;
        TimeSinceSlideStart = 0;
        // A short slide grows with speed up to a cap: at speed 10 and factor 0.07 it lasts 0.7 s,
        // at 20 the product 1.4 is held to 0.75.
        SlideDuration = longSlide ? 15f : MathF.Min(0.75f, runner.getRunVelocity() * runner.SlideDurationFactor);
        runner.Run.Events?.Slid.Raise();
        // The slide's dust and the character's slide sound subscribe to Slid.
        runner.Animator.PlayAnimation(AnimType.kSlide, false, true, 0.2f, false);
        runner.Animator.PlayAnimation(AnimType.kSlideIdle, true, true, 0.2f, false);
        int i = runner.Animator.PlayAnimation(AnimType.kSlide, false, true, 0.2f, false);
        runner.Animator.PlayAnimation(AnimType.kSlideIdle, i, true, true, 0.2f, false);
        // Lowers the collider for the slide. StopSliding raises it again, so code that clears
        // IsSliding directly must restore the centre itself, as Reset does.
        if (runner.PlayerCollider != null) runner.PlayerCollider.Center = new Vector3(runner.PlayerCollider.Center.X, 0.2f + runner.Character.ColliderLift, runner.PlayerCollider.Center.Z);
        // The effects drop the power looks to slide height 0.1 s from now (RunnerEffects).
        return true;
    }

    public void StopSliding()
    {
        runner.IsSliding = false;
        if (runner.PlayerCollider != null) runner.PlayerCollider.Center = new Vector3(runner.PlayerCollider.Center.X, 0.6f + runner.Character.ColliderLift, runner.PlayerCollider.Center.Z);
        // The run clip is started only when no boost, balloon ride, death or active bubble should
        // be holding the pose.
        if (!runner.HasBoost && !runner.IsOnBalloon && !runner.Dying && !runner.HasActiveBubble) runner.Animator.PlayAnimation(AnimType.kRun, false, true, 0.2f, false);
    }

    /// <summary>
    /// A query with no side effects. Stumble does not consult it and has fewer exemptions: a
    /// jumping runner is exempt here, yet Stumble would still act on it.
    /// </summary>
    public bool canIgnoreStumble()
    {
        var c = runner.Run.Controller;
        return runner.IsJumping || runner.IsSliding || runner.HasBoost || runner.IsOnBalloon || runner.Collisions.IsInvincible() || (c != null && c.IsTutorialMode)
            || (runner.OnTrackPiece != null && runner.OnTrackPiece.IsTransitionTunnel);
    }

    public void Stumble(float delay, bool badTurn)
    {
        var c = runner.Run.Controller;
        if (runner.Dying || (runner.OnTrackPiece != null && runner.OnTrackPiece.IsTransitionTunnel) || (c != null && c.IsTutorialMode) || runner.Animator.IsPlayingBalloonExitAnimation()) return;
        StumbleAfterDelay = false;
        // A bad turn gets past sure-footedness. The order of the next checks decides what is
        // spent: a poof goes before a shield, and only one of them per call.
        if (runner.NoStumble && !badTurn) return;
        if (runner.HasPoof && !runner.NoStumble) { runner.Powers.EndPoof(); return; }
        if (runner.HasShield) { runner.Powers.EndShield(); return; }
        // Reached only when no protection absorbed the hit. With a window of 10, a stumble 4 s
        // after the last one is a catch, while one 12 s after costs only speed and power.
        if (runner.Actions.StumbleKillTimer < runner.Actions.DeathByMonkeyTime)
        {
            runner.Collisions.ChaserCatches();
            return;
        }
        if (runner.IsFalling) return;
        runner.Run.Camera?.Shake(0.15f, 1f, 1f, 0f);
        if (c != null)
        {
            // The "DistanceWithoutStumble" stretch restarts from Stumbled (ObjectiveCounter).
            c.StumblesThisRun++;
        }
        // Takes 7.5% off the speed, but SetPlayerVelocity holds it at MinSpeed: 20 becomes 18.5,
        // while 10 would give 9.25 and stays 10.
        runner.SetPlayerVelocity(0.925f * runner.getRunVelocity());
        runner.IsStumbling = true;
        TimeSinceStumbleStart = 0;
        StumbleDuration = 0.5f;
        runner.Run.Events?.Stumbled.Raise();
        if (!runner.Collisions.IsInvincible() && !runner.HasVacuum) c?.Powers.LosePower();
        runner.Actions.StumbleKillTimer = 0;
        // Tests the bubble flag itself rather than HasActiveBubble, so the stumble clip is also
        // held back while the bubble is ending.
        if (!runner.Dying && !runner.IsOnBalloon && !runner.HasMarevinsBubble)
        {
            runner.Animator.PlayAnimation(AnimType.kStumble, false, false, 0.2f, true);
            runner.Animator.PlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        }
    }

    public void TurnLeft() => RequestTurn(true);
    public void TurnRight() => RequestTurn(false);

    private void RequestTurn(bool left)
    {
        // Stored before any check below, since those returns only skip the turn clip; the request
        // still counts at the corner. Setting both flags together keeps one side wanted, the
        // latest.
        TurnLeftNextSegment = left;
        TurnRightNextSegment = !left;
        var next = runner.OnTrackPiece?.NextTrackPiece;
        if (runner.JustTurned && (next == null || !next.IsTurn)) return;
        var c = runner.Run.Controller;
        if ((c != null && c.IsTutorialMode) || (runner.OnTrackPiece != null && runner.OnTrackPiece.IsTransitionTunnel) || runner.IsSliding || runner.IsJumping || runner.IsOnBalloon
            || runner.Dying || runner.HasBoost || runner.HasActiveBubble || runner.Animator.IsPlayingBalloonExitAnimation()) return;
        runner.Animator.PlayAnimation(left ? AnimType.kTurnLeft : AnimType.kTurnRight, false, true, 0.2f, false);
        runner.Animator.PlayAnimation(AnimType.kRun, true, false, 0.2f, false);
        // The character's turn sound plays when the turn is taken (RunEvents.Turned).
    }

    /// <summary>Raised by a turn piece when the runner reaches its turn point (segment 1).</summary>
    public void OnTrackPieceTurnEvent(TrackPiece trackPiece, int segmentIndex)
    {
        if (trackPiece != runner.OnTrackPiece) return;
        if (runner.IsFalling || !runner.IsOverGround) return;
        // The side is copied now because the flags are cleared before Turned is raised.
        bool turned = false, left = TurnLeftNextSegment;
        if (TurnLeftNextSegment)
        {
            turned = TurnAlong(trackPiece.GeneratedPath);
            TurnLeftNextSegment = false;
        }
        else if (TurnRightNextSegment)
        {
            // A right request takes the alternate path where the piece has one; otherwise it
            // follows the main path, as a left request does.
            if (trackPiece.Alternate_GeneratedPath.Count >= 1 || trackPiece.Alternate_PathLocations.Count >= 1)
            {
                trackPiece.UseAlternatePath = true;
                if (trackPiece.Alternate_GeneratedPath.Count == 0) trackPiece.CreateSpline();
                turned = TurnAlong(trackPiece.Alternate_GeneratedPath);
            }
            else turned = TurnAlong(trackPiece.GeneratedPath);
            TurnRightNextSegment = false;
        }
        else if (!runner.Movement.AutoTurn)
        {
            // No request: stay on the straight before the corner and run on, off the path, into the turn colliders.
            runner.CurrentSegment = segmentIndex - 1;
            // The runner and the piece each hold a segment index, so both are stepped back
            // together, for example from 1 to 0.
            trackPiece.SetCurrentSegmentAndSkipLogic(segmentIndex - 1);
            return;
        }
        else return;
        if (!turned) return;
        runner.JustTurned = true;
        // Once a corner, however often the turn was asked for.
        runner.Run.Events?.Turned.Raise(left);
        if (!runner.IsJumping && !runner.Dying && !runner.HasBoost && !runner.HasActiveBubble) runner.Animator.PlayAnimation(AnimType.kRun, false, false, 0.2f, false);
    }

    /// <summary>
    /// Points the runner from its current path point to the next, keeping its speed: from (0,0,0)
    /// to (3,0,0) at speed 12 gives direction (1,0,0) and velocity (12,0,0). Gives false, changing
    /// nothing, when no next point exists.
    /// </summary>
    internal bool TurnAlong(List<Vector3> path)
    {
        if (runner.CurrentSegment + 1 >= path.Count) return false;
        var d = path[runner.CurrentSegment + 1] - path[runner.CurrentSegment];
        // Points closer than 0.00001 apart give no usable direction, and normalizing a zero vector
        // would put NaN into the facing and velocity.
        if (d.LengthSquared() < 1e-10f) return false;
        d = Vector3.Normalize(d);
        float speed = runner.getRunVelocity();
        runner.SetDirection(d);
        runner.PlayerVelocity = d * speed;
        runner.Movement.ResetForce();
        return true;
    }

    /// <summary>Slide, landing-animation and stumble timers.</summary>
    internal void StepActionTimers(float dt)
    {
        if (runner.IsSliding)
        {
            TimeSinceSlideStart += dt;
            if (TimeSinceSlideStart > SlideDuration) StopSliding();
        }
        if (runner.IsStumbling)
        {
            TimeSinceStumbleStart += dt;
            if (TimeSinceStumbleStart > StumbleDuration) runner.IsStumbling = false;
        }
    }

    internal void StepDelayedJump(float dt)
    {
        if (!JumpAfterDelay) return;
        jumpWait.TickToZero(dt);
        // The flag is cleared before the call because Jump checks everything afresh and may
        // refuse; the request is then dropped instead of being retried each frame.
        if (!jumpWait.Running) { JumpAfterDelay = false; Jump(0f); }
    }
}
