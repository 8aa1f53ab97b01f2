using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Input;

/// <summary>
/// The input the game uses: swipes decide requests, a double tap uses the power, and a simulated
/// three-state tilt (device, Z/X keys or a lean from the desktop controls) feeds the lateral target.
/// </summary>
public class TouchInput : GameInput
{
    public const float DoubleTapWindow = 0.25f;
    public const float TapIgnoreWindow = 0.1f;
    /// <summary>Swipe threshold in pixels at 160 dpi.</summary>
    public const float BaseSwipeThreshold = 25f;

    public float SimulatedTiltAmount { get; set; }
    public float SimulatedTiltRecovery { get; set; } = 100f;
    public float SimulatedTiltSpeed { get; set; } = 1f;
    public bool IsSwiping { get; set; }
    public Vector2 LastSwipePoint { get; set; }
    public int TapCount { get; set; }
    private Countdown doubleTap, ignoreTap;
    /// <summary>Seconds left to make a tap a double tap; setting it starts the window again.</summary>
    public float doubleTapTimeout { get => doubleTap.Left; set => doubleTap.Start(value); }
    /// <summary>Seconds during which taps are ignored; setting it starts the window again.</summary>
    public float ignoreTapTimeout { get => ignoreTap.Left; set => ignoreTap.Start(value); }
    public Vector3 AccelerometerNormalized { get; set; }

    /// <summary>Double taps made so far; the desktop power key waits on it.</summary>
    public int DoubleTapCount { get; set; }

    /// <summary>Held leans from the desktop controls; they count like the Z and X keys.</summary>
    public bool LeanLeftHeld { get; set; }
    public bool LeanRightHeld { get; set; }

    /// <summary>Leans held by the autopilot; kept apart so the keys' state each frame does not overwrite them.</summary>
    public bool PilotLeanLeft { get; set; }
    public bool PilotLeanRight { get; set; }

    private static Notify? notify;

    protected override void Awake()
    {
        base.Awake();
        LazyInitializer.EnsureInitialized(ref notify, static () => new Notify("TouchInput"));
    }

    protected override void OnDestroy()
    {
        var run = RunContext.Of(this);
        if (run.Touch == this) run.Touch = null;
    }

    public override void init(GameController controller)
    {
        RunContext.Of(this).Touch = this;
        enabled = true;
        TheGameController = controller;
    }

    /// <summary>A finger's swipe from mid-screen: down, a move of <paramref name="thresholds"/> swipe thresholds, up.</summary>
    public void SyntheticSwipe(Vector2 direction, float thresholds = 3f)
    {
        var input = scene.Input;
        var start = new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f);
        var end = start + direction * (thresholds * SwipeThreshold(input.ScreenDpi));
        TouchBegan(start);
        TouchMoved(end);
        TouchEnded(end);
    }

    /// <summary>Pixels a touch must move before it is a swipe; a screen that reports no dpi uses 25.</summary>
    public static float SwipeThreshold(float dpi) => dpi > 0f ? BaseSwipeThreshold * (dpi / 160f) : BaseSwipeThreshold;

    public override float getAccelerometerForceX()
    {
        var a = scene.Input.Acceleration;
        AccelerometerNormalized = a == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(a);
        return SimulatedTiltAmount;
    }

    public Vector2 GetTouchPosition()
    {
        var input = scene.Input;
        return input.touchCount > 0 ? input.GetTouch(0).position : Vector2.Zero;
    }

    public virtual void TouchBegan(Vector2 point)
    {
        if (!isActiveAndEnabled) return;
        var cam = run.Camera;
        if (cam != null && cam.FlyMode) cam.StartMenuAniamtion(true);
        var c = TheGameController;
        if (c == null || c.IsPaused || c.IsIntroScene) return;

        IsSwiping = true;
        LastSwipePoint = point;
        if (ignoreTapTimeout <= 0f)
        {
            if (TapCount == 0)
            {
                doubleTapTimeout = DoubleTapWindow;
                TapCount = 1;
            }
            else if (TapCount == 1)
            {
                DoubleTap();
                TapCount = 0;
            }
            ignoreTapTimeout = TapIgnoreWindow;
        }
    }

    public virtual void TouchMoved(Vector2 point)
    {
        if (!isActiveAndEnabled || !IsSwiping) return;
        var c = TheGameController;
        if (c == null || c.IsGameOver || c.IsPaused || c.IsIntroScene || Time.timeScale == 0f) return;

        float t = SwipeThreshold(scene.Input.ScreenDpi);
        var move = point - LastSwipePoint;
        float length = move.Length();
        if (length < t) return;

        var dir = move / length;
        // Clockwise from screen-up, in degrees.
        float a = (MathF.PI / 2f - MathF.Atan2(dir.Y, dir.X)) * 57.295776f;
        if (a < 0f) a += 360f;
        // Tilting turns the sectors slightly, so a lean and a swipe together read as meant.
        float b = -2f * getAccelerometerForceX();

        bool decided = false;
        if (a > b + 320f || a <= b + 40f)
        {
            ShouldJump = true;
            TimeSinceShouldJump = 0f;
            decided = true;
        }
        else if (a > b + 140f && a <= b + 220f)
        {
            ShouldSlide = true;
            TimeSinceShouldSlide = 0f;
            decided = true;
        }
        else
        {
            bool right = a <= b + 140f;
            var p = c.Player;
            var piece = p?.OnTrackPiece;
            if (p != null && piece != null)
            {
                bool close = piece.CloseEnoughToTurn(p.transform.position);
                // Away from a corner only a long swipe counts, so a sloppy jump is not read as a turn.
                if (length > 2f * t || close)
                {
                    if (right) ShouldTurnRight = true;
                    else ShouldTurnLeft = true;
                    TimeSinceShouldTurn = 0f;
                    if (!p.Actions.canIgnoreStumble() && !close) p.Actions.Stumble(0.1f, true);
                    decided = true;
                }
            }
        }
        if (decided)
        {
            IsSwiping = false;
            TapCount = 0;
        }
    }

    public virtual void TouchEnded(Vector2 point) { }

    public virtual void DoubleTap()
    {
        DoubleTapCount++;
        TheGameController?.Powers.UsePower();
    }

    public override float update(bool isIntroScene)
    {
        float target = base.update(isIntroScene);
        float dt = Time.deltaTime;
        if (doubleTapTimeout > 0f)
        {
            doubleTap.TickToZero(dt);
            if (!doubleTap.Running)
            {
                TapCount = 0;
                doubleTapTimeout = 0f;
            }
        }
        if (ignoreTapTimeout > 0f) ignoreTap.TickToZero(dt);
        // The target above used last frame's tilt.
        if (!isIntroScene) UpdateTilt(dt);
        return target;
    }

    private void UpdateTilt(float dt)
    {
        var input = scene.Input;
        float x = input.Acceleration.X;
        var piece = TheGameController?.Player?.OnTrackPiece;
        bool zipline = piece != null && piece.IsAZipLine;
        // The lean keys (X and Z among them) arrive as LeanRightHeld and LeanLeftHeld; on a zipline the turn keys lean too.
        var a = Actions;
        // On the balloon a held mouse drag steers too (elsewhere a drag is a swipe only).
        bool balloon = TheGameController?.Player?.IsOnBalloon ?? false;
        bool right = x > 0.2f || LeanRightHeld || PilotLeanRight || (zipline && a != null && a.Held(GameAction.Right))
            || (balloon && a != null && a.Held(GameAction.DragLeanRight));
        bool left = x < -0.2f || LeanLeftHeld || PilotLeanLeft || (zipline && a != null && a.Held(GameAction.Left))
            || (balloon && a != null && a.Held(GameAction.DragLeanLeft));

        if (right)
        {
            SimulatedTiltAmount = MathF.Max(-1f, SimulatedTiltAmount - SimulatedTiltSpeed * 3f * dt);
            notify?.Debug("Right Arrow");
        }
        if (left)
        {
            SimulatedTiltAmount = MathF.Min(1f, SimulatedTiltAmount + SimulatedTiltSpeed * 3f * dt);
            notify?.Debug("Left Arrow");
        }
        if (!right && !left)
            SimulatedTiltAmount = MathUtil.MoveTowards(SimulatedTiltAmount, 0f, SimulatedTiltRecovery * 3f * dt);
    }
}
