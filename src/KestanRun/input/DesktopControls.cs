using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Input;

/// <summary>
/// Keyboard and gamepad as a touch player: a key press becomes a swipe, the power key a double tap
/// and a held lean key a tilt, all through <see cref="TouchInput"/>, so they obey the same rules
/// (thresholds, corners, stumbles, tap windows) a finger does. Bindings are settings read once.
/// </summary>
public class DesktopControls : Component
{
    public const string JumpKeysSetting = "key-jump", SlideKeysSetting = "key-slide";
    public const string LeftKeysSetting = "key-left", RightKeysSetting = "key-right";
    public const string LeanLeftKeysSetting = "key-lean-left", LeanRightKeysSetting = "key-lean-right";
    public const string PowerKeysSetting = "key-power", PauseKeysSetting = "key-pause", PlayKeysSetting = "key-play";

    public const string DefaultJumpKeys = "Up,W", DefaultSlideKeys = "Down,S";
    public const string DefaultLeftKeys = "Left", DefaultRightKeys = "Right";
    public const string DefaultLeanLeftKeys = "A,Z", DefaultLeanRightKeys = "D,X";
    public const string DefaultPowerKeys = "Space", DefaultPauseKeys = "Escape,P", DefaultPlayKeys = "Enter";

    /// <summary>A synthetic swipe is this many thresholds long: past the 2T a turn away from a corner needs.</summary>
    public const float SwipeLengthInThresholds = 3f;

    public TouchInput? Touch;

    /// <summary>The play key (or Start outside a run); run start hooks it.</summary>
    public event Action? PlayPressed;

    /// <summary>Stick travel that counts as a flick.</summary>
    public float FlickThreshold = 0.6f;
    /// <summary>The stick must come back under this before it can flick again.</summary>
    public float FlickRearm = 0.4f;
    /// <summary>Trigger or right-stick travel that holds a lean.</summary>
    public float LeanThreshold = 0.5f;
    /// <summary>How long the power key keeps trying to complete its double tap.</summary>
    public float PowerTapPatience = 0.5f;

    private Key[] jumpKeys = Array.Empty<Key>(), slideKeys = Array.Empty<Key>(), leftKeys = Array.Empty<Key>(), rightKeys = Array.Empty<Key>();
    private Key[] leanLeftKeys = Array.Empty<Key>(), leanRightKeys = Array.Empty<Key>(), powerKeys = Array.Empty<Key>();
    private Key[] pauseKeys = Array.Empty<Key>(), playKeys = Array.Empty<Key>();

    private bool stickArmed = true;
    private bool powerPending;
    private float powerWait;
    private int powerTapsBefore;

    protected override void Awake()
    {
        jumpKeys = ReadKeys(JumpKeysSetting, DefaultJumpKeys);
        slideKeys = ReadKeys(SlideKeysSetting, DefaultSlideKeys);
        leftKeys = ReadKeys(LeftKeysSetting, DefaultLeftKeys);
        rightKeys = ReadKeys(RightKeysSetting, DefaultRightKeys);
        leanLeftKeys = ReadKeys(LeanLeftKeysSetting, DefaultLeanLeftKeys);
        leanRightKeys = ReadKeys(LeanRightKeysSetting, DefaultLeanRightKeys);
        powerKeys = ReadKeys(PowerKeysSetting, DefaultPowerKeys);
        pauseKeys = ReadKeys(PauseKeysSetting, DefaultPauseKeys);
        playKeys = ReadKeys(PlayKeysSetting, DefaultPlayKeys);
    }

    private static Key[] ReadKeys(string setting, string fallback) => ParseKeys(Settings.GetString(setting, fallback), setting);

    /// <summary>Comma-separated engine key names; unknown names are logged and left out.</summary>
    public static Key[] ParseKeys(string text, string setting)
    {
        var keys = new List<Key>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Numbers would parse as enum values; only names are bindings.
            if (!int.TryParse(raw, out _) && Enum.TryParse<Key>(raw, true, out var k) && k != Key.None && k != Key.Count && Enum.IsDefined(k))
            {
                if (!keys.Contains(k)) keys.Add(k);
            }
            else Log.Warning($"{setting}: \"{raw}\" is not a key name; left out");
        }
        return keys.ToArray();
    }

    public IReadOnlyList<Key> JumpKeys => jumpKeys;
    public IReadOnlyList<Key> SlideKeys => slideKeys;
    public IReadOnlyList<Key> LeftKeys => leftKeys;
    public IReadOnlyList<Key> RightKeys => rightKeys;
    public IReadOnlyList<Key> LeanLeftKeys => leanLeftKeys;
    public IReadOnlyList<Key> LeanRightKeys => leanRightKeys;
    public IReadOnlyList<Key> PowerKeys => powerKeys;
    public IReadOnlyList<Key> PauseKeys => pauseKeys;
    public IReadOnlyList<Key> PlayKeys => playKeys;

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var touch = Touch;
        if (touch == null) return;
        var input = scene.Input;
        bool pad = input.gamepadConnected;

        // Swipes.
        if (AnyDown(input, jumpKeys) || (pad && input.GetPadButtonDown(GamepadButton.DpadUp))) Swipe(touch, new Vector2(0f, 1f));
        if (AnyDown(input, slideKeys) || (pad && input.GetPadButtonDown(GamepadButton.DpadDown))) Swipe(touch, new Vector2(0f, -1f));
        if (AnyDown(input, leftKeys) || (pad && input.GetPadButtonDown(GamepadButton.DpadLeft))) TurnSwipe(touch, -1f);
        if (AnyDown(input, rightKeys) || (pad && input.GetPadButtonDown(GamepadButton.DpadRight))) TurnSwipe(touch, 1f);
        if (pad) StickFlick(touch, input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        else stickArmed = true;

        // Leans.
        touch.LeanLeftHeld = AnyHeld(input, leanLeftKeys)
            || (pad && (input.GetAxis(GamepadAxis.LeftTrigger) > LeanThreshold || input.GetAxis(GamepadAxis.RightX) < -LeanThreshold));
        touch.LeanRightHeld = AnyHeld(input, leanRightKeys)
            || (pad && (input.GetAxis(GamepadAxis.RightTrigger) > LeanThreshold || input.GetAxis(GamepadAxis.RightX) > LeanThreshold));

        // Power.
        if (AnyDown(input, powerKeys) || (pad && input.GetPadButtonDown(GamepadButton.South)))
        {
            powerPending = true;
            powerWait = PowerTapPatience;
            powerTapsBefore = touch.doubleTapCount;
        }
        if (powerPending) PowerTaps(touch);

        // Pause and play.
        var c = touch.TheGameController;
        bool startButton = pad && input.GetPadButtonDown(GamepadButton.Start);
        bool inRun = c != null && c.IsGameStarted && !c.IsGameOver;
        if (AnyDown(input, pauseKeys) || (startButton && inRun)) TogglePause(c);
        if ((AnyDown(input, playKeys) && !AltHeld(input) && !UIHasFocus()) || (startButton && !inRun)) PlayPressed?.Invoke();
    }

    private static bool AnyDown(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    private static bool AnyHeld(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKey(keys[i])) return true;
        return false;
    }

    // Alt+Enter is the head's fullscreen toggle.
    private static bool AltHeld(InputState input) => input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);

    // Enter then clicks the focused button; starting a run as well would act twice.
    private bool UIHasFocus() => UIRoot.For(scene)?.Focused != null;

    private void TurnSwipe(TouchInput touch, float sign)
    {
        // On a zipline the arrows lean (the touch input reads them there); a swipe would be a bad turn.
        var piece = touch.TheGameController?.Player?.OnTrackPiece;
        if (piece != null && piece.IsAZipLine) return;
        Swipe(touch, new Vector2(sign, 0f));
    }

    private void StickFlick(TouchInput touch, float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float m = MathF.Max(ax, ay);
        if (!stickArmed)
        {
            if (m < FlickRearm) stickArmed = true;
            return;
        }
        if (m <= FlickThreshold) return;
        stickArmed = false;
        if (ay >= ax) Swipe(touch, new Vector2(0f, MathF.Sign(y)));
        else TurnSwipe(touch, MathF.Sign(x));
    }

    /// <summary>A finger's swipe from mid-screen: down, a move of three thresholds, up.</summary>
    public void Swipe(TouchInput touch, Vector2 direction) => touch.SyntheticSwipe(direction, SwipeLengthInThresholds);

    // Taps until the touch input counts a double tap: the second tap has to wait out the ignore window.
    private void PowerTaps(TouchInput touch)
    {
        if (touch.doubleTapCount != powerTapsBefore) { powerPending = false; return; }
        powerWait -= Time.unscaledDeltaTime;
        if (touch.ignoreTapTimeout <= 0f)
        {
            int before = touch.tapCount;
            var input = scene.Input;
            var at = new Vector2(input.screenWidth * 0.5f, input.screenHeight * 0.5f);
            touch.TouchBegan(at);
            touch.TouchEnded(at);
            // Done once the double tap is made, or when the tap was not taken at all (paused, intro).
            if (touch.doubleTapCount != powerTapsBefore || touch.tapCount == before) { powerPending = false; return; }
        }
        if (powerWait <= 0f) powerPending = false;
    }

    private static void TogglePause(MyGameController? c)
    {
        // The resume countdown is already under way; pressing again would restart it.
        if (c == null || c.IsInCountdown) return;
        if (c.IsPaused) c.OnUnPauseClickedUI();
        else if (c.IsGameStarted && !c.IsGameOver) c.OnPauseClickedUI();
    }
}
