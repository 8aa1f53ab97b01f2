using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Input;

/// <summary>
/// Keyboard and gamepad as a touch player: a jump, slide or turn action becomes a swipe, the power
/// action a double tap and a held lean a tilt, all through <see cref="TouchInput"/>, so they obey the
/// same rules (thresholds, corners, stumbles, tap windows) a finger does. Keys reach it only as actions.
/// </summary>
public class DesktopControls : Component
{
    /// <summary>A synthetic swipe is this many thresholds long: past the 2T a turn away from a corner needs.</summary>
    public const float SwipeLengthInThresholds = 3f;

    public TouchInput? Touch { get; set; }
    /// <summary>Where the keys and buttons come from, as actions.</summary>
    public GameActions? Actions { get; set; }

    /// <summary>The confirm action outside a run (Enter, Start); run start hooks it.</summary>
    public event Action? PlayPressed;

    /// <summary>How long the power key keeps trying to complete its double tap.</summary>
    public float PowerTapPatience { get; set; } = 0.5f;

    private bool powerPending;
    private Countdown powerWait;
    private int powerTapsBefore;

    private static readonly Key[] NoKeys = Array.Empty<Key>();
    public IReadOnlyList<Key> JumpKeys => Actions?.KeysOf(GameAction.Jump) ?? NoKeys;
    public IReadOnlyList<Key> SlideKeys => Actions?.KeysOf(GameAction.Slide) ?? NoKeys;
    public IReadOnlyList<Key> LeftKeys => Actions?.KeysOf(GameAction.Left) ?? NoKeys;
    public IReadOnlyList<Key> RightKeys => Actions?.KeysOf(GameAction.Right) ?? NoKeys;
    public IReadOnlyList<Key> LeanLeftKeys => Actions?.KeysOf(GameAction.LeanLeft) ?? NoKeys;
    public IReadOnlyList<Key> LeanRightKeys => Actions?.KeysOf(GameAction.LeanRight) ?? NoKeys;
    public IReadOnlyList<Key> PowerKeys => Actions?.KeysOf(GameAction.Power) ?? NoKeys;
    public IReadOnlyList<Key> PauseKeys => Actions?.KeysOf(GameAction.Pause) ?? NoKeys;
    public IReadOnlyList<Key> PlayKeys => Actions?.KeysOf(GameAction.Confirm) ?? NoKeys;

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var touch = Touch;
        var a = Actions;
        if (touch == null || a == null) return;
        var input = scene.Input;

        // Swipes (keys, the pad's cross and the stick's flicks).
        if (a.Consume(GameAction.Jump)) Swipe(touch, new Vector2(0f, 1f));
        if (a.Consume(GameAction.Slide)) Swipe(touch, new Vector2(0f, -1f));
        if (a.Consume(GameAction.Left)) TurnSwipe(touch, -1f);
        if (a.Consume(GameAction.Right)) TurnSwipe(touch, 1f);

        // Leans.
        touch.LeanLeftHeld = a.Held(GameAction.LeanLeft);
        touch.LeanRightHeld = a.Held(GameAction.LeanRight);

        // Power.
        if (a.Consume(GameAction.Power))
        {
            powerPending = true;
            // No patience at all still gives the taps one try.
            powerWait.Start(MathF.Max(PowerTapPatience, 0f));
            powerTapsBefore = touch.DoubleTapCount;
        }
        if (powerPending) PowerTaps(touch);

        // Pause in a run; confirm starts one. The pad's Start is both: the pause takes it in a run.
        var c = touch.TheGameController;
        bool inRun = c != null && c.IsGameStarted && !c.IsGameOver;
        // The save-me offer is still the run: it pauses too (its decline has taken a key bound to both).
        bool offerUp = c != null && c.IsGameStarted && !c.IsRunOver && c.IsOfferOpen;
        if ((inRun || offerUp) && a.Consume(GameAction.Pause)) TogglePause(c);
        // Number keys and shoulder buttons press the consumable buttons (which the controller may have switched off).
        if (inRun && c != null)
            for (int i = 0; i < RunConsumables.ConsumableSlotCount; i++)
                if (a.Consume(GameAction.Consumable1 + i)) c.Buttons.PressConsumableButton(i);
        // Alt+Enter is the head's fullscreen toggle.
        if (!AltHeld(input) && a.Consume(GameAction.Confirm)) PlayPressed?.Invoke();
    }

    private static bool AltHeld(InputState input) => input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);

    private void TurnSwipe(TouchInput touch, float sign)
    {
        // On a zipline the arrows lean (the touch input reads them there); a swipe would be a bad turn.
        var piece = touch.TheGameController?.Player?.OnTrackPiece;
        if (piece != null && piece.IsAZipLine) return;
        Swipe(touch, new Vector2(sign, 0f));
    }

    /// <summary>A finger's swipe from mid-screen: down, a move of three thresholds, up.</summary>
    public void Swipe(TouchInput touch, Vector2 direction) => touch.SyntheticSwipe(direction, SwipeLengthInThresholds);

    // Taps until the touch input counts a double tap: the second tap has to wait out the ignore window.
    private void PowerTaps(TouchInput touch)
    {
        if (touch.DoubleTapCount != powerTapsBefore) { powerPending = false; return; }
        bool outOfPatience = powerWait.TickToZero(Time.unscaledDeltaTime);
        if (touch.ignoreTapTimeout <= 0f)
        {
            int before = touch.TapCount;
            var input = scene.Input;
            var at = new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f);
            touch.TouchBegan(at);
            touch.TouchEnded(at);
            // Done once the double tap is made, or when the tap was not taken at all (paused, intro).
            if (touch.DoubleTapCount != powerTapsBefore || touch.TapCount == before) { powerPending = false; return; }
        }
        if (outOfPatience) powerPending = false;
    }

    private static void TogglePause(GameController? c)
    {
        // A press during the resume countdown pauses the count.
        if (c == null) return;
        if (c.IsPaused && !c.IsInCountdown) c.OnUnPauseClickedUI();
        else c.OnPauseClickedUI();
    }
}
