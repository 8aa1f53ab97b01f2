using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Input;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>
/// The real game scene stepped at 1/64 s with input written before each frame as the head writes it
/// (pixels, origin bottom left). The runner stands where a test puts it. Without a started run the
/// controller never carries requests out, so they stay for a test to read until they expire.
/// </summary>
internal sealed class InputRig : IDisposable
{
    /// <summary>1/64 s adds up exactly in floats.</summary>
    public const float Dt = 1f / 64f;

    public readonly SessionFixture F;
    public GameController Controller => F.Controller;
    public PlayerRunner Player => F.Player;
    public Scene Scene => F.Scene;
    public RunContext Run => F.Run;
    public InputState Input => Scene.Input;
    public TouchInput Touch => F.Session.World.Touch;
    public DesktopControls Desktop => F.Session.World.Desktop;
    public LogCapture Log => F.Settings.Log;

    public static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// Runs the controller's input steps after Update when the controller's own frame has not run
    /// them; both are once a frame, so this changes nothing once the controller calls them itself.
    /// </summary>
    private sealed class ControllerInputSteps : Component
    {
        public GameController? c;
        protected override FrameHooks Hooks => FrameHooks.LateUpdate;
        protected override void LateUpdate()
        {
            if (c == null || c.IsInCountdown || c.IsPaused) return;
            c.Controls.HandleInput();
            if (c.IsGameStarted && c.Player != null) c.Controls.HandlePendingActions();
        }
    }

    public InputRig(string settings = "", float dpi = 160f, bool started = false)
    {
        F = new SessionFixture(settings: settings);
        Input.ScreenDpi = dpi;
        new GameObject("controller input steps", Scene).AddComponent<ControllerInputSteps>().c = Controller;
        Controller.IsGameStarted = started;
        if (started) Controller.GameState = GameState.IN_RUN;
        // No opening scene plays here, and the runner stays where a test puts it rather than running off.
        Controller.IsIntroScene = false;
        Player.enabled = false;
        // The input layer on its own: nothing here turns a play press into a run, and no screen takes
        // the arrows or Enter for its buttons.
        Scene.Find("RunLauncher")?.SetActive(false);
        Scene.Find("ScreenManager")?.SetActive(false);
        Frame();
    }

    public float T => TouchInput.SwipeThreshold(Input.ScreenDpi);

    /// <summary>
    /// One frame. Like the head, every key, button and axis is written each frame: released unless
    /// <paramref name="set"/> holds it. The accelerometer keeps its last reading.
    /// </summary>
    public void Frame(Action<InputState>? set = null)
    {
        Input.BeginFrame();
        for (int k = 1; k < (int)Key.Count; k++) Input.SetKey((Key)k, false);
        for (int b = 0; b < 3; b++) Input.SetMouseButton((MouseButton)b, false);
        for (int b = 1; b < (int)GamepadButton.Count; b++) Input.SetPadButton((GamepadButton)b, false);
        for (int a = 0; a < (int)GamepadAxis.Count; a++) Input.SetAxis((GamepadAxis)a, 0f);
        set?.Invoke(Input);
        long before = GC.GetAllocatedBytesForCurrentThread();
        F.Step(Dt);
        StepAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes allocated inside scene frames (not by the test writing input).</summary>
    public long StepAllocated;

    public void Frames(int n, Action<InputState>? set = null)
    {
        for (int i = 0; i < n; i++) Frame(set);
    }

    public void Seconds(float s, Action<InputState>? set = null) => Frames((int)MathF.Round(s / Dt), set);

    public void TouchFrame(TouchPhase phase, Vector2 at, int finger = 3) =>
        Frame(i => i.AddTouch(new Touch { fingerId = finger, phase = phase, position = at, tapCount = 1 }));

    /// <summary>A finger down, one move, up: three frames.</summary>
    public void SwipeBy(Vector2 move, Vector2? from = null)
    {
        var start = from ?? Center;
        TouchFrame(TouchPhase.Began, start);
        TouchFrame(TouchPhase.Moved, start + move);
        TouchFrame(TouchPhase.Ended, start + move);
    }

    public void Tap(Vector2? at = null)
    {
        TouchFrame(TouchPhase.Began, at ?? Center);
        TouchFrame(TouchPhase.Ended, at ?? Center);
    }

    public void PressKey(Key k) => Frame(i => i.SetKey(k, true));

    /// <summary>A key pressed and released between two frames: only the head's press queue saw it.</summary>
    public void TapKeyWithinFrame(Key k) => Frame(i => i.QueueKeyPress(k));

    /// <summary>Unit direction clockwise from screen-up by <paramref name="degrees"/>.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public TrackPiece Piece(TrackPieceTypeDefinition def, Vector3 at)
    {
        var piece = new GameObject("piece", Scene).AddComponent<TrackPiece>();
        piece.TrackPieceDefinition = def;
        piece.transform.position = at;
        return piece;
    }

    /// <summary>The runner stands on a corner piece (left, right or both) whose turn centre is at its feet.</summary>
    public TrackPiece StandOnCorner(bool left = true, bool right = false, bool junction = false)
    {
        var piece = Piece(new TrackPieceTypeDefinition { IsTurnLeft = left || junction, IsTurnRight = right || junction, IsJunction = junction }, Vector3.Zero);
        Player.transform.position = Vector3.Zero;
        Player.OnTrackPiece = piece;
        return piece;
    }

    /// <summary>The runner stands on a straight with no corner anywhere ahead.</summary>
    public TrackPiece StandAwayFromCorner()
    {
        var piece = Piece(new TrackPieceTypeDefinition(), Vector3.Zero);
        Player.transform.position = Vector3.Zero;
        Player.OnTrackPiece = piece;
        return piece;
    }

    /// <summary>Requests, timers and taps back to rest.</summary>
    public void ClearInput()
    {
        Touch.Reset();
        Touch.TapCount = 0;
        Touch.doubleTapTimeout = Touch.ignoreTapTimeout = 0f;
        Touch.IsSwiping = false;
    }

    public readonly record struct Requests(bool Jump, bool Slide, bool Left, bool Right, bool Swiping, int Taps);

    public Requests Snapshot() =>
        new(Touch.ShouldJump, Touch.ShouldSlide, Touch.ShouldTurnLeft, Touch.ShouldTurnRight, Touch.IsSwiping, Touch.TapCount);

    public void Dispose() => F.Dispose();
}
