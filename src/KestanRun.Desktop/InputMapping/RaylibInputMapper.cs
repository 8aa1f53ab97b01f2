using System.Numerics;
using System.Text;
using KestanRun.Engine;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using Raylib = Raylib_cs.Raylib;

namespace KestanRun.Desktop;

/// <summary>
/// Copies Raylib's keyboard, mouse, gamepad and window size into the engine's <see cref="InputState"/>.
/// Call <see cref="Update"/> once a frame, after the previous frame's EndDrawing polled events and
/// before the scene steps.
/// </summary>
public sealed class RaylibInputMapper
{
    /// <summary>
    /// Must stay declared above fromRaylib: static initialisers run in textual order, and
    /// BuildReverseTable reads this array, which would otherwise still be null.
    /// </summary>
    private static readonly RlKey[] toRaylib = BuildKeyTable();
    private static readonly Key[] fromRaylib = BuildReverseTable();
    /// <summary>
    /// MapGamepad walks this list both to read the buttons and to release them, so a pair added
    /// here is covered in both cases.
    /// </summary>
    private static readonly (GamepadButton engine, RlPad raylib)[] padButtons =
    {
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Select, RlPad.MiddleLeft),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
    };

    private static readonly (Engine.MouseButton engine, Raylib_cs.MouseButton raylib, int x)[] mouseButtons =
    {
        (Engine.MouseButton.Left, Raylib_cs.MouseButton.Left, 1),
        (Engine.MouseButton.Right, Raylib_cs.MouseButton.Right, 3),
        (Engine.MouseButton.Middle, Raylib_cs.MouseButton.Middle, 2),
    };

    private readonly InputState input;
    private readonly XRawButtonPresses? rawPresses;
    private readonly LostPressFinder[] lostPresses = { new(), new(), new() };

    /// <summary>Which gamepad feeds the engine.</summary>
    public int GamepadIndex { get; set; }

    /// <param name="rawPresses">The server's own count of presses, where there is one: it finds the clicks
    /// Raylib's poll loses (pressed and released inside one poll).</param>
    public RaylibInputMapper(InputState input, XRawButtonPresses? rawPresses = null)
    {
        this.input = input;
        this.rawPresses = rawPresses;
    }

    public InputState Input => input;

    public void Update()
    {
        input.BeginFrame();

        for (int k = 1; k < (int)Key.Count; k++)
            input.SetKey((Key)k, Raylib.IsKeyDown(toRaylib[k]));
        if (Raylib.IsKeyDown(RlKey.KpEnter)) input.SetKey(Key.Enter, true);
        // A press and release inside one frame never shows in IsKeyDown; the queue still has it.
        for (int guard = 0; guard < 64; guard++)
        {
            int code = (int)Raylib.GetKeyPressed();
            if (code == 0) break;
            if (code < fromRaylib.Length && fromRaylib[code] != Key.None) input.QueueKeyPress(fromRaylib[code]);
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;

        // Raylib counts rows from the top; the engine, like a touch screen, from the bottom.
        var mp = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(mp.X, h - mp.Y);
        MapMouseButtons();
        input.MouseWheel = Raylib.GetMouseWheelMove();

        MapGamepad();

        for (int guard = 0; guard < 64; guard++)
        {
            int cp = Raylib.GetCharPressed();
            if (cp == 0) break;
            if (Rune.IsValid(cp)) AppendRune(input.TypedText, new Rune(cp));
        }
    }

    private void MapMouseButtons()
    {
        // Raylib keeps each button's state at the end of its poll, so a press released inside the same
        // poll never shows; the server's raw count still has it, and it goes in as a click at the pointer.
        rawPresses?.Poll();
        // Raw presses are the whole screen's: only those over this window while it has focus are ours.
        bool ours = rawPresses != null && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (int i = 0; i < mouseButtons.Length; i++)
        {
            var (engine, raylib, x) = mouseButtons[i];
            if (rawPresses != null && lostPresses[i].Update(ours ? rawPresses.Presses(x) : 0, Raylib.IsMouseButtonPressed(raylib)))
                input.QueueMouseClick(engine);
            // After the queued click, so a button pressed again inside the poll stays held.
            input.SetMouseButton(engine, Raylib.IsMouseButtonDown(raylib));
        }
    }

    private void MapGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(GamepadIndex);
        input.GamepadConnected = connected;
        if (!connected)
        {
            for (int a = 0; a < (int)Engine.GamepadAxis.Count; a++) input.SetAxis((Engine.GamepadAxis)a, 0f);
            for (int i = 0; i < padButtons.Length; i++) input.SetPadButton(padButtons[i].engine, false);
            return;
        }
        // Sticks: up is positive, as on the engine's screen axes; Raylib reports down as positive.
        input.SetAxis(Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.LeftX));
        input.SetAxis(Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.LeftY));
        input.SetAxis(Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.RightX));
        input.SetAxis(Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.RightY));
        // Triggers rest at -1 in Raylib; the engine wants 0 released, 1 fully pulled.
        input.SetAxis(Engine.GamepadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.LeftTrigger)));
        input.SetAxis(Engine.GamepadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(GamepadIndex, RlAxis.RightTrigger)));
        for (int i = 0; i < padButtons.Length; i++)
            input.SetPadButton(padButtons[i].engine, Raylib.IsGamepadButtonDown(GamepadIndex, padButtons[i].raylib));
    }

    /// <summary>
    /// Maps -1..1 onto 0..1: raw -1 gives 0, 0 gives 0.5 and 1 gives 1; the clamp catches readings
    /// slightly outside.
    /// </summary>
    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static void AppendRune(StringBuilder sb, Rune r)
    {
        // A rune needs at most two UTF-16 units; n says how many were used, so only those are
        // appended.
        Span<char> buf = stackalloc char[2];
        int n = r.EncodeToUtf16(buf);
        sb.Append(buf[..n]);
    }

    /// <summary>
    /// The unsigned casts turn a negative value into a huge one, so a single comparison rejects
    /// both ends of the range.
    /// </summary>
    public static RlKey ToRaylib(Key k) => (uint)k < (uint)toRaylib.Length ? toRaylib[(int)k] : RlKey.Null;

    /// <summary>
    /// Not a strict inverse of ToRaylib: KpEnter gives Key.Enter, which maps back to RlKey.Enter.
    /// </summary>
    public static Key FromRaylib(RlKey k) => (uint)k < (uint)fromRaylib.Length ? fromRaylib[(int)k] : Key.None;

    private static RlKey[] BuildKeyTable()
    {
        var t = new RlKey[(int)Key.Count];
        // These three loops rely on both enums numbering their letters, digits and function keys
        // consecutively in the same order.
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = RlKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.Num0 + i] = RlKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = RlKey.F1 + i;
        t[(int)Key.Up] = RlKey.Up; t[(int)Key.Down] = RlKey.Down; t[(int)Key.Left] = RlKey.Left; t[(int)Key.Right] = RlKey.Right;
        t[(int)Key.Space] = RlKey.Space; t[(int)Key.Enter] = RlKey.Enter; t[(int)Key.Escape] = RlKey.Escape;
        t[(int)Key.Tab] = RlKey.Tab; t[(int)Key.Backspace] = RlKey.Backspace; t[(int)Key.Delete] = RlKey.Delete;
        t[(int)Key.Home] = RlKey.Home; t[(int)Key.End] = RlKey.End; t[(int)Key.PageUp] = RlKey.PageUp; t[(int)Key.PageDown] = RlKey.PageDown;
        t[(int)Key.LeftShift] = RlKey.LeftShift; t[(int)Key.RightShift] = RlKey.RightShift;
        t[(int)Key.LeftControl] = RlKey.LeftControl; t[(int)Key.RightControl] = RlKey.RightControl;
        t[(int)Key.LeftAlt] = RlKey.LeftAlt; t[(int)Key.RightAlt] = RlKey.RightAlt;
        t[(int)Key.Grave] = RlKey.Grave; t[(int)Key.Minus] = RlKey.Minus; t[(int)Key.Equal] = RlKey.Equal;
        t[(int)Key.Comma] = RlKey.Comma; t[(int)Key.Period] = RlKey.Period; t[(int)Key.Slash] = RlKey.Slash;
        t[(int)Key.Semicolon] = RlKey.Semicolon; t[(int)Key.Apostrophe] = RlKey.Apostrophe;
        t[(int)Key.LeftBracket] = RlKey.LeftBracket; t[(int)Key.RightBracket] = RlKey.RightBracket; t[(int)Key.Backslash] = RlKey.Backslash;
        return t;
    }

    private static Key[] BuildReverseTable()
    {
        // The array is indexed directly by Raylib code, so it is sized by the largest enum value;
        // unfilled slots stay Key.None.
        int max = 0;
        foreach (var v in Enum.GetValues<RlKey>()) max = Math.Max(max, (int)v);
        var r = new Key[max + 1];
        // Skipping Null keeps engine keys without a mapping from claiming slot 0.
        for (int k = 1; k < toRaylib.Length; k++) if (toRaylib[k] != RlKey.Null) r[(int)toRaylib[k]] = (Key)k;
        // The keypad Enter is the same key to the game.
        r[(int)RlKey.KpEnter] = Key.Enter;
        return r;
    }
}
