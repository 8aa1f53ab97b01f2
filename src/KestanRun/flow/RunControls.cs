using KestanRun.Engine;
using KestanRun.Input;
using KestanRun.Track;

namespace KestanRun.Flow;

/// <summary>The controller's side of input: the lateral offset and the pending jump, slide and turn.</summary>
public sealed class RunControls
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public RunControls(GameController controller) => c = controller;

    /// <summary>How long the chaser stays closer after a turn.</summary>
    public const float JustTurnedDuration = 0.25f;

    /// <summary>The active input (the touch input once the controller has started).</summary>
    public GameInput? InputController { get; set; }
    /// <summary>The keyboard variant; the game switches it off at start.</summary>
    public GameInput? PCInputController { get; set; }
    /// <summary>The turn piece the last turn was made on: a carried runner turns once per piece.</summary>
    public TrackPiece? LastTurnPiece { get; set; }

    private int inputFrame = -1, pendingActionsFrame = -1;

    /// <summary>Start-up: the touch input becomes the active input.</summary>
    public void UseTouchInput()
    {
        if (PCInputController != null) PCInputController.gameObject.SetActive(false);
        var touch = c.TouchInputController;
        if (touch == null) return;
        InputController = touch;
        touch.init(c);
    }

    /// <summary>
    /// Per-frame control handling, input part: the input's update, then the runner's lateral offset
    /// eases toward the target. Once a frame; a second call in the same frame does nothing, so
    /// request ages never advance twice.
    /// </summary>
    public void HandleInput()
    {
        if (inputFrame == Time.frameCount) return;
        inputFrame = Time.frameCount;
        var input = InputController;
        if (input == null) return;
        float target = input.update(c.IsIntroScene);
        var p = c.Player;
        if (p == null) return;
        p.PreviousPlayerXOffset = p.PlayerXOffset;
        if (!p.IsStumbling) p.PlayerXOffset = MathUtil.Lerp(p.PlayerXOffset, target, Time.deltaTime * 5f);
    }

    /// <summary>
    /// Per-frame pending actions of a started run: the just-turned window, then a pending jump, slide
    /// and turn. Once a frame, like <see cref="HandleInput"/>.
    /// </summary>
    public void HandlePendingActions()
    {
        if (pendingActionsFrame == Time.frameCount) return;
        pendingActionsFrame = Time.frameCount;
        HandleJustTurned();
        HandleDelayedJumping();
        HandleDelayedSliding();
        HandleDelayedTurning();
    }

    public void HandleJustTurned()
    {
        var input = InputController;
        if (input == null || !input.JustTurned) return;
        input.TimeSinceLastTurn += Time.deltaTime;
        if (input.TimeSinceLastTurn > JustTurnedDuration) input.JustTurned = false;
    }

    public void HandleDelayedJumping()
    {
        var input = InputController;
        var p = c.Player;
        if (input == null || p == null || !input.ShouldJump || p.IsDead) return;
        if (!p.Actions.Jump(0f)) return;
        c.Chaser.ChaserJumpsWithRunner(p);
        input.ShouldJump = false;
        input.TimeSinceShouldJump = 0f;
    }

    public void HandleDelayedSliding()
    {
        var input = InputController;
        var p = c.Player;
        if (input == null || p == null || !input.ShouldSlide || p.IsDead) return;
        if (!p.Actions.Slide(false)) return;
        input.ShouldSlide = false;
        input.TimeSinceShouldSlide = 0f;
    }

    public void HandleDelayedTurning()
    {
        var input = InputController;
        var p = c.Player;
        if (input == null || p == null || p.IsDead) return;
        var piece = p.OnTrackPiece;
        if (piece == null || (!piece.IsTurn && !p.IsOnBalloon)) return;

        bool isLeft;
        if ((p.HasBoost || p.HasInvincibility) && piece != LastTurnPiece)
        {
            // A boosted or invincible runner turns by itself.
            if (piece.IsJunction) isLeft = GameRandom.value < 0.5f;
            else if (piece.CanTurnLeft()) isLeft = true;
            else if (piece.CanTurnRight()) isLeft = false;
            else return;
        }
        else
        {
            bool exiting = p.Animator.IsPlayingBalloonExitAnimation();
            if (input.ShouldTurnLeft && piece.CanTurnLeft() && !exiting) isLeft = true;
            else if (input.ShouldTurnRight && piece.CanTurnRight() && !exiting) isLeft = false;
            else
            {
                if (p.DidBalloonFail && p.IsOnBalloon)
                {
                    p.DidBalloonFail = false;
                    var builder = c.Run.Builder;
                    if (builder == null || !builder.HasDebugSegment) p.Balloon.balloonFall();
                }
                return;
            }
        }

        if (isLeft) p.Actions.TurnLeft();
        else p.Actions.TurnRight();
        input.JustTurned = true;
        input.TimeSinceLastTurn = 0f;
        input.ShouldTurnLeft = input.ShouldTurnRight = false;
        LastTurnPiece = piece;
        c.Run.Events?.TurnAsked.Raise(isLeft);
    }
}
