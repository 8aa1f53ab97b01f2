using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.Input;

/// <summary>What a player can ask for, whatever the device. Keys and buttons are bound to these.</summary>
public enum GameAction
{
    Jump, Slide, Left, Right, LeanLeft, LeanRight, Power, Pause,
    Confirm, Back, Skip,
    Consumable1, Consumable2, Consumable3, Consumable4, Consumable5,
    FocusUp, FocusDown, FocusLeft, FocusRight, FocusNext, FocusPrevious,
    SaveMe, DeclineSaveMe,
    // A held mouse drag to either side (the balloon's steering by mouse); no keys by default.
    DragLeanLeft, DragLeanRight,
    Count,
}

/// <summary>
/// The one place where keys and gamepad buttons become actions. Everything else (the run's swipe
/// path, the play launcher, the interface's navigation, recordings) reads actions from here.
/// A press taken by one reader is spent for every action bound to the same key or button, so one
/// key never means two things in one frame (Enter clicks a focused button or starts a run, not both).
/// </summary>
public sealed class GameActions : Component, IUINavigation
{

    /// <summary>One binding per action: setting key, default keys, gamepad buttons.</summary>
    public readonly struct Binding
    {
        public readonly GameAction Action;
        public readonly string Setting;
        public readonly string DefaultKeys;
        public readonly GamepadButton[] Buttons;

        public Binding(GameAction action, string setting, string defaultKeys, params GamepadButton[] buttons)
        {
            Action = action; Setting = setting; DefaultKeys = defaultKeys; Buttons = buttons;
        }
    }

    /// <summary>The default bindings. Rebinding is a settings line ("key-jump = Up,W").</summary>
    public static readonly Binding[] Defaults =
    {
        new(GameAction.Jump, "key-jump", "Up,W", GamepadButton.DpadUp),
        new(GameAction.Slide, "key-slide", "Down,S", GamepadButton.DpadDown),
        new(GameAction.Left, "key-left", "Left", GamepadButton.DpadLeft),
        new(GameAction.Right, "key-right", "Right", GamepadButton.DpadRight),
        new(GameAction.LeanLeft, "key-lean-left", "A,Z"),
        new(GameAction.LeanRight, "key-lean-right", "D,X"),
        new(GameAction.Power, "key-power", "Space", GamepadButton.South),
        new(GameAction.Pause, "key-pause", "Escape,P", GamepadButton.Start),
        new(GameAction.Confirm, "key-play", "Enter", GamepadButton.South, GamepadButton.Start),
        new(GameAction.Back, "key-back", "Escape,Backspace", GamepadButton.East),
        new(GameAction.Skip, "key-skip", "G"),
        new(GameAction.Consumable1, "key-consumable-1", "Num1", GamepadButton.LeftShoulder),
        new(GameAction.Consumable2, "key-consumable-2", "Num2", GamepadButton.RightShoulder),
        new(GameAction.Consumable3, "key-consumable-3", "Num3", GamepadButton.West),
        new(GameAction.Consumable4, "key-consumable-4", "Num4", GamepadButton.North),
        new(GameAction.Consumable5, "key-consumable-5", "Num5"),
        new(GameAction.FocusUp, "key-focus-up", "Up", GamepadButton.DpadUp),
        new(GameAction.FocusDown, "key-focus-down", "Down", GamepadButton.DpadDown),
        new(GameAction.FocusLeft, "key-focus-left", "Left", GamepadButton.DpadLeft),
        new(GameAction.FocusRight, "key-focus-right", "Right", GamepadButton.DpadRight),
        new(GameAction.FocusNext, "key-focus-next", "Tab"),
        new(GameAction.FocusPrevious, "key-focus-previous", ""),
        // The save-me offer: pay and go on, or let the run end.
        new(GameAction.SaveMe, "key-save-me", "Enter", GamepadButton.South),
        new(GameAction.DeclineSaveMe, "key-decline-save-me", "Escape,Backspace", GamepadButton.East),
        new(GameAction.DragLeanLeft, "key-drag-lean-left", ""),
        new(GameAction.DragLeanRight, "key-drag-lean-right", ""),
    };

    /// <summary>Stick travel that counts as a flick (a swipe of the stick).</summary>
    public float FlickThreshold { get; set; } = 0.6f;
    /// <summary>The stick must come back under this before it can flick again.</summary>
    public float FlickRearm { get; set; } = 0.4f;
    /// <summary>Trigger or right-stick travel that holds a lean.</summary>
    public float LeanThreshold { get; set; } = 0.5f;
    /// <summary>How far (in pixels at 96 dpi) a held mouse drag must go sideways from where it began to lean.</summary>
    public float DragLeanPixels { get; set; } = 40f;
    private Vector2 dragStart;
    private bool dragging;

    private const int ActionCount = (int)GameAction.Count;

    private readonly Key[][] keys = new Key[ActionCount][];
    private readonly GamepadButton[][] buttons = new GamepadButton[ActionCount][];
    private readonly bool[] held = new bool[ActionCount];
    private readonly bool[] pressed = new bool[ActionCount];
    // A press made by something other than a key or button (a stick flick, a replayed frame): spent by clearing it.
    private readonly bool[] loosePress = new bool[ActionCount];
    private readonly bool[] spentKeys = new bool[(int)Key.Count];
    private readonly bool[] spentButtons = new bool[(int)GamepadButton.Count];
    private uint replayBits;
    private bool stickArmed = true;
    private bool uiLinked;
    private readonly Action earlyHook;
    private Scene? hooked;

    /// <summary>A replay sets each frame's actions (<see cref="SetFrame"/>) in place of the devices.</summary>
    public bool Replaying { get; private set; }

    public GameActions() { earlyHook = ReadDevices; }

    protected override void Awake()
    {
        RunContext.Of(this).Actions = this;
        foreach (var b in Defaults)
        {
            keys[(int)b.Action] = ReadKeys(b.Setting, b.DefaultKeys);
            buttons[(int)b.Action] = b.Buttons;
        }
        // Z and X tilt the runner whatever the lean bindings say: the touch game's own desk keys.
        AlwaysBound(GameAction.LeanLeft, Key.Z);
        AlwaysBound(GameAction.LeanRight, Key.X);
        // First among the early hooks: the interface's event dispatch reads actions after this.
        hooked = scene;
        scene.EarlyFrameHooks.Insert(0, earlyHook);
    }

    protected override void OnDestroy()
    {
        hooked?.EarlyFrameHooks.Remove(earlyHook);
        hooked = null;
        { var run = RunContext.Of(this); if (run.Actions == this) run.Actions = null; }
    }

    public IReadOnlyList<Key> KeysOf(GameAction a) => keys[(int)a];

    private void AlwaysBound(GameAction a, Key k)
    {
        var list = keys[(int)a];
        if (Array.IndexOf(list, k) >= 0) return;
        var more = new Key[list.Length + 1];
        list.CopyTo(more, 0);
        more[^1] = k;
        keys[(int)a] = more;
    }

    private static Key[] ReadKeys(string setting, string fallback)
    {
        var text = Settings.GetString(setting, fallback);
        // An action with no default keys (previous focus) may stay unbound.
        if (fallback.Length == 0 && text.Trim().Length == 0) return Array.Empty<Key>();
        return ParseBinding(text, setting, fallback);
    }

    /// <summary>
    /// A binding's keys: the names that are keys, or the default keys when none is, so a typo never
    /// takes an action away from the player.
    /// </summary>
    public static Key[] ParseBinding(string text, string setting, string fallback)
    {
        var keys = ParseKeys(text, setting);
        if (keys.Length > 0) return keys;
        Logger.Warning($"{setting}: no key name in \"{Log.Clip(text)}\"; keeping the default {fallback}");
        return ParseKeys(fallback, setting);
    }

    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("GameActions"));

    private const int MaxNamedUnknownKeys = 5;

    /// <summary>Comma-separated engine key names; unknown names are logged and left out.</summary>
    public static Key[] ParseKeys(string text, string setting)
    {
        var keys = new List<Key>();
        int unknown = 0;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Numbers would parse as enum values; only names are bindings.
            if (!int.TryParse(raw, out _) && Enum.TryParse<Key>(raw, true, out var k) && k != Key.None && k != Key.Count && Enum.IsDefined(k))
            {
                if (!keys.Contains(k)) keys.Add(k);
            }
            else if (++unknown <= MaxNamedUnknownKeys) Logger.Warning($"{setting}: \"{Log.Clip(raw)}\" is not a key name; left out");
        }
        // A long list of junk is one more line, not one line per name.
        if (unknown > MaxNamedUnknownKeys) Logger.Warning($"{setting}: {unknown - MaxNamedUnknownKeys} more names that are not keys left out");
        return keys.ToArray();
    }

    /// <summary>Held now.</summary>
    public bool Held(GameAction a) => held[(int)a];

    /// <summary>Pressed this frame and not yet taken by another reader.</summary>
    public bool Pressed(GameAction a)
    {
        int i = (int)a;
        if (!pressed[i]) return false;
        if (loosePress[i]) return true;
        var input = scene.Input;
        var k = keys[i];
        for (int j = 0; j < k.Length; j++) if (input.GetKeyDown(k[j]) && !spentKeys[(int)k[j]]) return true;
        if (input.GamepadConnected)
        {
            var b = buttons[i];
            for (int j = 0; j < b.Length; j++) if (input.GetPadButtonDown(b[j]) && !spentButtons[(int)b[j]]) return true;
        }
        return false;
    }

    /// <summary>Takes this frame's press: no other action sharing its key or button sees it. Act only on what you take.</summary>
    public bool Consume(GameAction a)
    {
        if (!Pressed(a)) return false;
        int i = (int)a;
        TakenBits |= 1u << i;
        if (loosePress[i]) { loosePress[i] = false; pressed[i] = false; return true; }
        var input = scene.Input;
        var k = keys[i];
        for (int j = 0; j < k.Length; j++) if (input.GetKeyDown(k[j])) spentKeys[(int)k[j]] = true;
        if (input.GamepadConnected)
        {
            var b = buttons[i];
            for (int j = 0; j < b.Length; j++) if (input.GetPadButtonDown(b[j])) spentButtons[(int)b[j]] = true;
        }
        return true;
    }

    /// <summary>The actions held this frame, one bit each (recordings).</summary>
    public uint HeldBits { get; private set; }

    /// <summary>
    /// The actions some reader took this frame, one bit each. A reader acts only on what it takes, so
    /// held and taken actions are all a recording needs, whatever the bindings were.
    /// </summary>
    public uint TakenBits { get; private set; }

    private void TakeBits()
    {
        uint h = 0;
        for (int i = 0; i < ActionCount; i++) if (held[i]) h |= 1u << i;
        HeldBits = h;
        TakenBits = 0;
    }

    /// <summary>For replays: what the next frame holds and what its readers take, in place of the devices.</summary>
    public void SetFrame(uint heldBits, uint pressedBits)
    {
        Replaying = true;
        replayBits = heldBits;
        replayPressed = pressedBits;
    }

    private uint replayPressed;

    private void ReadDevices()
    {
        // The interface navigates through the actions once it exists, so a press it takes is spent here.
        if (!uiLinked && UIRoot.For(scene) is UIRoot ui)
        {
            ui.Navigation ??= this;
            uiLinked = true;
        }
        Array.Clear(spentKeys);
        Array.Clear(spentButtons);
        if (Replaying)
        {
            for (int i = 0; i < ActionCount; i++)
            {
                held[i] = (replayBits & (1u << i)) != 0;
                pressed[i] = loosePress[i] = (replayPressed & (1u << i)) != 0;
            }
            TakeBits();
            return;
        }
        var input = scene.Input;
        bool pad = input.GamepadConnected;
        for (int i = 0; i < ActionCount; i++)
        {
            bool now = false, down = false;
            var k = keys[i];
            for (int j = 0; j < k.Length; j++)
            {
                if (input.GetKeyDown(k[j])) down = true;
                if (input.GetKey(k[j])) now = true;
            }
            if (pad)
            {
                var b = buttons[i];
                for (int j = 0; j < b.Length; j++)
                {
                    if (input.GetPadButtonDown(b[j])) down = true;
                    if (input.GetPadButton(b[j])) now = true;
                }
            }
            held[i] = now || down;
            pressed[i] = down;
            loosePress[i] = false;
        }
        if (pad) ReadSticks(input);
        else stickArmed = true;
        ReadMouseDrag(input);
        TakeBits();
    }

    // A drag held to one side of where the button went down holds a lean that way, for as long as it is held there.
    private void ReadMouseDrag(InputState input)
    {
        if (input.GetMouseButtonDown(MouseButton.Left)) { dragStart = input.MousePosition; dragging = true; }
        if (!input.GetMouseButton(MouseButton.Left)) { dragging = false; return; }
        if (!dragging) return;
        float dx = input.MousePosition.X - dragStart.X;
        float threshold = DragLeanPixels * (input.ScreenDpi > 0f ? input.ScreenDpi / 96f : 1f);
        if (dx <= -threshold) held[(int)GameAction.DragLeanLeft] = true;
        else if (dx >= threshold) held[(int)GameAction.DragLeanRight] = true;
    }

    // The left stick flicks like a swipe; the triggers and the right stick hold a lean.
    private void ReadSticks(InputState input)
    {
        if (input.GetAxis(GamepadAxis.LeftTrigger) > LeanThreshold || input.GetAxis(GamepadAxis.RightX) < -LeanThreshold) held[(int)GameAction.LeanLeft] = true;
        if (input.GetAxis(GamepadAxis.RightTrigger) > LeanThreshold || input.GetAxis(GamepadAxis.RightX) > LeanThreshold) held[(int)GameAction.LeanRight] = true;

        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float m = MathF.Max(ax, ay);
        if (!stickArmed)
        {
            if (m < FlickRearm) stickArmed = true;
            return;
        }
        if (m <= FlickThreshold) return;
        stickArmed = false;
        var a = ay >= ax ? (y > 0 ? GameAction.Jump : GameAction.Slide) : (x < 0 ? GameAction.Left : GameAction.Right);
        pressed[(int)a] = loosePress[(int)a] = held[(int)a] = true;
    }

    // ---- the interface's navigation ----

    private static bool ShiftHeld(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    public bool Pressed(UINavigationMove move, InputState input) => move switch
    {
        UINavigationMove.Next => (Pressed(GameAction.FocusNext) && !ShiftHeld(input)) || Pressed(GameAction.FocusDown) || Pressed(GameAction.FocusRight),
        UINavigationMove.Previous => (Pressed(GameAction.FocusNext) && ShiftHeld(input)) || Pressed(GameAction.FocusPrevious)
            || Pressed(GameAction.FocusUp) || Pressed(GameAction.FocusLeft),
        UINavigationMove.Submit => Pressed(GameAction.Confirm),
        _ => false,
    };

    public void Take(UINavigationMove move, InputState input)
    {
        switch (move)
        {
            case UINavigationMove.Next:
                if (!ShiftHeld(input)) Consume(GameAction.FocusNext);
                Consume(GameAction.FocusDown);
                Consume(GameAction.FocusRight);
                break;
            case UINavigationMove.Previous:
                if (ShiftHeld(input)) Consume(GameAction.FocusNext);
                Consume(GameAction.FocusPrevious);
                Consume(GameAction.FocusUp);
                Consume(GameAction.FocusLeft);
                break;
            case UINavigationMove.Submit:
                Consume(GameAction.Confirm);
                break;
        }
    }
}
