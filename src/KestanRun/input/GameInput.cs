using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Input;

public enum JoystickPositionType { kLeft = -1, kMiddle = 0, kRight = 1 }

/// <summary>
/// Turns player input into short-lived requests (jump, slide, turn) and a lateral target. The
/// controller carries the requests out when the runner can, so an early swipe still counts.
/// </summary>
public class GameInput : Component
{
    protected RunContext run = null!;

    /// <summary>How long a turn request waits for a corner.</summary>
    public const float TurnRequestLifetime = 1f;
    /// <summary>How long a jump or slide request waits for the runner.</summary>
    public const float ActionRequestLifetime = 0.5f;

    public GameController? TheGameController;
    /// <summary>The action layer this input reads keys and buttons through.</summary>
    public GameActions? Actions;

    public float _Sensitivity = 0.5f;
    public float Sensitivity
    {
        get => _Sensitivity;
        set { _Sensitivity = value; PlayerPrefs.SetFloat("Sensitivity", value); }
    }

    public float AccelControlSensitivy = 1f;
    public JoystickPositionType JoystickPosition = JoystickPositionType.kMiddle;
    public bool JoystickMode;
    public float controlSensitivity_iPhone = 20f;
    public float controlSensitivity_iPad = 30f;
    public float controlSensitivity =>
        TheGameController != null && TheGameController.Device.deviceType == DeviceType.iPad ? controlSensitivity_iPad : controlSensitivity_iPhone;

    public bool JustTurned;
    public bool shouldTurnLeft, shouldTurnRight;
    public bool ShouldTurnLeft { get => shouldTurnLeft; set => shouldTurnLeft = value; }
    public bool ShouldTurnRight { get => shouldTurnRight; set => shouldTurnRight = value; }
    public float TimeSinceShouldTurn;
    public float TimeSinceLastTurn;
    public bool ShouldJump;
    public float TimeSinceShouldJump;
    public bool ShouldSlide;
    public float TimeSinceShouldSlide;

    public float playerXOffsetUnclamped;
    public float PlayerXOffsetUnclamped => playerXOffsetUnclamped;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        // The settings screen's slider runs from 0 to 1; anything else in the file is pulled into it.
        _Sensitivity = PlayerPrefs.GetFloat("Sensitivity", 0.5f, 0f, 1f);
    }

    public virtual void init(GameController controller)
    {
        TheGameController = controller;
    }

    public virtual float getAccelerometerForceX() => 0f;

    /// <summary>Once a frame, from the controller: ages the requests and returns the lateral target in [−1, 1].</summary>
    public virtual float update(bool isIntroScene)
    {
        float f = getAccelerometerForceX();
        if (isIntroScene)
        {
            // A click hurries the opening pull-back; G or a click ends the fly-in.
            var cam = run.Camera;
            var input = scene.Input;
            bool click = input.GetMouseButtonDown(MouseButton.Left);
            if (cam != null)
            {
                if (TheGameController != null && TheGameController.isPlayingCinematicPullback && click) cam.SpeedUpCinematicPullBack();
                if (cam.FlyMode && (click || (Actions != null && Actions.Consume(GameAction.Skip)))) cam.StartMenuAniamtion(true);
            }
            return 0f;
        }

        playerXOffsetUnclamped = -(Sensitivity + 0.5f) * f * MathF.Abs(f) * controlSensitivity;
        float target = Math.Clamp(playerXOffsetUnclamped, -1f, 1f);

        var p = TheGameController?.Player;
        // A stumbling runner keeps its line.
        if (p != null && (p.IsStumbling || p.Actions.StumbleAfterDelay)) target = p.PlayerXOffset;

        float dt = Time.deltaTime;
        if (shouldTurnLeft || shouldTurnRight)
        {
            TimeSinceShouldTurn += dt;
            if (TimeSinceShouldTurn > TurnRequestLifetime)
            {
                shouldTurnLeft = shouldTurnRight = false;
                TimeSinceShouldTurn = 0f;
            }
        }
        if (ShouldJump)
        {
            TimeSinceShouldJump += dt;
            if (TimeSinceShouldJump > ActionRequestLifetime) { ShouldJump = false; TimeSinceShouldJump = 0f; }
        }
        if (ShouldSlide)
        {
            TimeSinceShouldSlide += dt;
            if (TimeSinceShouldSlide > ActionRequestLifetime) { ShouldSlide = false; TimeSinceShouldSlide = 0f; }
        }
        return target;
    }

    public virtual void Reset()
    {
        JustTurned = false;
        shouldTurnLeft = shouldTurnRight = false;
        ShouldJump = ShouldSlide = false;
        TimeSinceShouldTurn = TimeSinceLastTurn = TimeSinceShouldJump = TimeSinceShouldSlide = 0f;
    }
}
