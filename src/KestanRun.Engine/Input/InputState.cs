using System.Numerics;

namespace KestanRun.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Grave, Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum GamepadButton
{
    None = 0, South, East, West, North, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, Start, Select, LeftStick, RightStick, Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// Input of the current frame as data. The head writes it before each frame; game code reads it.
/// Screen positions are in pixels with the origin at the bottom left, as touch screens report them.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysPrev = new bool[(int)Key.Count];
    private readonly bool[] keysPressedQueued = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePrev = new bool[3];
    // A press seen during the frame, kept even when the release comes before the frame is read.
    private readonly bool[] mousePressLatched = new bool[3];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPrev = new bool[(int)GamepadButton.Count];
    private readonly List<Touch> touches = new();

    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }
    public Vector3 Acceleration { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenDpi { get; set; } = 96f;
    public bool GamepadConnected { get; set; }
    public string DeviceModel { get; set; } = "desktop";
    public System.Text.StringBuilder TypedText { get; } = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int touchCount => touches.Count;

    /// <summary>Starts a new frame of input: this frame's state becomes the previous one.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, keysPrev, keys.Length);
        Array.Clear(keysPressedQueued);
        Array.Copy(mouse, mousePrev, mouse.Length);
        Array.Clear(mousePressLatched);
        Array.Copy(pad, padPrev, pad.Length);
        touches.Clear();
        MouseWheel = 0;
        TypedText.Clear();
    }

    public void SetKey(Key k, bool down) => keys[(int)k] = down;
    /// <summary>A press the head saw in its event queue: it counts even if the key was released within the frame.</summary>
    public void QueueKeyPress(Key k) => keysPressedQueued[(int)k] = true;
    /// <summary>The button's state as the head sees it; a press is latched for the frame, so a click released within the frame still counts.</summary>
    public void SetMouseButton(MouseButton b, bool down)
    {
        if (down && !mousePrev[(int)b]) mousePressLatched[(int)b] = true;
        mouse[(int)b] = down;
    }
    /// <summary>A press and release the head saw between two frames: a click, even if the button was never seen down.</summary>
    public void QueueMouseClick(MouseButton b)
    {
        mousePressLatched[(int)b] = true;
        mouse[(int)b] = false;
    }
    public void SetAxis(GamepadAxis a, float v) => axes[(int)a] = v;
    public void SetPadButton(GamepadButton b, bool down) => pad[(int)b] = down;
    public void AddTouch(Touch t) => touches.Add(t);

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => (keys[(int)k] && !keysPrev[(int)k]) || keysPressedQueued[(int)k];
    public bool GetKeyUp(Key k) => !keys[(int)k] && keysPrev[(int)k];
    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => (mouse[(int)b] && !mousePrev[(int)b]) || mousePressLatched[(int)b];
    /// <summary>Released this frame: after a press in an earlier frame, or one latched in this frame.</summary>
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && (mousePrev[(int)b] || mousePressLatched[(int)b]);
    public float GetAxis(GamepadAxis a) => axes[(int)a];
    public bool GetPadButton(GamepadButton b) => pad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => pad[(int)b] && !padPrev[(int)b];
    public Touch GetTouch(int i) => touches[i];

    /// <summary>Releases everything (the window lost focus, or a test starts clean).</summary>
    public void Clear()
    {
        Array.Clear(keys); Array.Clear(keysPrev); Array.Clear(keysPressedQueued);
        Array.Clear(mouse); Array.Clear(mousePrev); Array.Clear(mousePressLatched); Array.Clear(axes); Array.Clear(pad); Array.Clear(padPrev);
        touches.Clear();
    }
}
