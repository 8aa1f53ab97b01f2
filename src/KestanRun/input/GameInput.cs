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

    public GameController? TheGameController { get; set; }
    /// <summary>The action layer this input reads keys and buttons through.</summary>
    public GameActions? Actions { get; set; }

    public float _Sensitivity = 0.5f;
    public float Sensitivity
    {
        get => _Sensitivity;
        set { _Sensitivity = value; PlayerPrefs.SetFloat("Sensitivity", value); }
    }

    public float AccelControlSensitivy { get; set; } = 1f;
    public JoystickPositionType JoystickPosition { get; set; } = JoystickPositionType.kMiddle;
    public bool JoystickMode { get; set; }
    public float ControlSensitivity_iPhone { get; set; } = 20f;
    public float ControlSensitivity_iPad { get; set; } = 30f;
    public float controlSensitivity =>
        TheGameController != null && TheGameController.Device.DeviceType == DeviceType.iPad ? ControlSensitivity_iPad : ControlSensitivity_iPhone;

    public bool JustTurned { get; set; }
    public bool ShouldTurnLeft { get; set; }
    public bool ShouldTurnRight { get; set; }
    public float TimeSinceShouldTurn { get; set; }
    public float TimeSinceLastTurn { get; set; }
    public bool ShouldJump { get; set; }
    public float TimeSinceShouldJump { get; set; }
    public bool ShouldSlide { get; set; }
    public float TimeSinceShouldSlide { get; set; }
    public float PlayerXOffsetUnclamped { get; set; }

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
                if (TheGameController != null && TheGameController.IsPlayingCinematicPullback && click) cam.SpeedUpCinematicPullBack();
                if (cam.FlyMode && (click || (Actions != null && Actions.Consume(GameAction.Skip)))) cam.StartMenuAniamtion(true);
            }
            return 0f;
        }

        PlayerXOffsetUnclamped = -(Sensitivity + 0.5f) * f * MathF.Abs(f) * controlSensitivity;
        float target = Math.Clamp(PlayerXOffsetUnclamped, -1f, 1f);

        var p = TheGameController?.Player;
        // A stumbling runner keeps its line.
        if (p != null && (p.IsStumbling || p.Actions.StumbleAfterDelay)) target = p.PlayerXOffset;

        float dt = Time.deltaTime;
        if (ShouldTurnLeft || ShouldTurnRight)
        {
            TimeSinceShouldTurn += dt;
            if (TimeSinceShouldTurn > TurnRequestLifetime)
            {
                ShouldTurnLeft = ShouldTurnRight = false;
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
        ShouldTurnLeft = ShouldTurnRight = false;
        ShouldJump = ShouldSlide = false;
        TimeSinceShouldTurn = TimeSinceLastTurn = TimeSinceShouldJump = TimeSinceShouldSlide = 0f;
    }
}
