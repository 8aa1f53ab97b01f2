/*
 * Checks that keys, gamepad buttons, sticks and triggers reach the game as the same swipes, taps
 * and tilts a touch screen would give. Each test steps an InputRig frame by frame, passing an
 * action that sets the controls held in that frame; a frame without an action lets go of them.
 * Results are read from flags and counters on the touch input. Those flags outlast the press, so a
 * test that looks for a second request first clears the one already raised. Pause, play, key
 * bindings and allocation-free stepping are covered on the same rig.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Input;

namespace KestanRun.Tests.Game;

public class DesktopControlsTests
{
    /// <summary>
    /// Unit direction with y pointing up; any name not listed counts as right.
    /// </summary>
    private static Vector2 Towards(string dir) => dir switch
    {
        "up" => new Vector2(0, 1),
        "down" => new Vector2(0, -1),
        "left" => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>
    /// Turns a control's name into the action that holds it for one frame, so a longer hold passes
    /// the action again each frame. Two stick cases add a smaller push on the other axis (0.3 and
    /// -0.2), and the stronger axis must decide the direction. Other names are parsed as keys, and
    /// a misspelled one throws.
    /// </summary>
    private static Action<InputState> Hold(string control) => control switch
    {
        "pad-up" => i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.DpadUp, true); },
        "pad-down" => i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.DpadDown, true); },
        "pad-left" => i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.DpadLeft, true); },
        "pad-right" => i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.DpadRight, true); },
        "stick-up" => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftY, 0.9f); },
        "stick-down" => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftY, -0.9f); i.SetAxis(GamepadAxis.LeftX, 0.3f); },
        "stick-left" => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftX, -0.7f); },
        "stick-right" => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftX, 0.7f); i.SetAxis(GamepadAxis.LeftY, -0.2f); },
        _ => i => i.SetKey(Enum.Parse<Key>(control), true),
    };

    // The key and the finger must leave the input layer in the same state, flags and taps included.
    [Theory]
    [InlineData("Up", "up", true)]
    [InlineData("W", "up", true)]
    [InlineData("Down", "down", true)]
    [InlineData("S", "down", true)]
    [InlineData("Left", "left", true)]
    [InlineData("Right", "right", true)]
    [InlineData("Left", "left", false)]
    [InlineData("Right", "right", false)]
    [InlineData("pad-up", "up", true)]
    [InlineData("pad-down", "down", true)]
    [InlineData("pad-left", "left", false)]
    [InlineData("pad-right", "right", true)]
    [InlineData("stick-up", "up", true)]
    [InlineData("stick-down", "down", true)]
    [InlineData("stick-left", "left", true)]
    [InlineData("stick-right", "right", false)]
    public void A_control_makes_the_same_requests_as_the_swipe_it_stands_for(string control, string dir, bool nearCorner)
    {
        using var r = new InputRig();
        if (nearCorner) r.StandOnCorner(left: true, right: true, junction: true);
        else r.StandAwayFromCorner();

        r.SwipeBy(Towards(dir) * DesktopControls.SwipeLengthInThresholds * r.T);
        var byFinger = r.Snapshot();
        // Guards the comparison below: if the swipe raised no request, two empty snapshots would
        // be equal and prove nothing. The swipe state and tap count are blanked because they alone
        // would not show a request.
        Assert.NotEqual(default, byFinger with { Swiping = false, Taps = 0 });

        // Clears what the finger left behind and lets a few idle frames pass, so that the second
        // snapshot holds the control's effect and nothing else.
        r.ClearInput();
        r.Frames(3);
        // Holds the control for one frame and releases it in the next, so the snapshot is taken
        // with nothing held, as after the swipe.
        r.Frame(Hold(control));
        r.Frame();
        var byControl = r.Snapshot();
        Assert.Equal(byFinger, byControl);
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    [InlineData(Key.Left)]
    [InlineData(Key.Space)]
    public void A_press_shorter_than_a_frame_still_counts(Key key)
    {
        using var r = new InputRig();
        r.StandOnCorner(left: true);
        // The key goes down and up inside one frame, so code that looked just at what is held at
        // the end of the frame would miss it.
        r.TapKeyWithinFrame(key);
        // Long enough for the second tap of Space to arrive, yet short enough that a jump or slide
        // request has not expired.
        r.Frames(20);
        switch (key)
        {
            case Key.Up: Assert.True(r.Touch.ShouldJump); break;
            case Key.Down: Assert.True(r.Touch.ShouldSlide); break;
            case Key.Left: Assert.True(r.Touch.ShouldTurnLeft); break;
            default: Assert.Equal(1, r.Touch.DoubleTapCount); break;
        }
    }

    [Fact]
    public void A_held_key_swipes_once()
    {
        using var r = new InputRig();
        r.Frame(i => i.SetKey(Key.Up, true));
        Assert.True(r.Touch.ShouldJump);
        // Cleared by hand, because otherwise the flag from the first frame would hide whether the
        // held key swiped again.
        r.Touch.ShouldJump = false;
        r.Frames(20, i => i.SetKey(Key.Up, true));
        Assert.False(r.Touch.ShouldJump);
    }

    /// <summary>
    /// A flick raises one request and then blocks the stick until it returns near its centre. The
    /// values tried here put the return level below 0.5 and the flick threshold above 0.55.
    /// </summary>
    [Fact]
    public void The_stick_flicks_once_until_it_comes_back()
    {
        using var r = new InputRig();
        Action<InputState> up = i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftY, 0.9f); };
        r.Frame(up);
        Assert.True(r.Touch.ShouldJump);
        // Drops the request but does not free the stick, so ten more frames at 0.9 must stay
        // silent.
        r.ClearInput();
        r.Frames(10, up);
        Assert.False(r.Touch.ShouldJump);
        r.Frame(i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftY, 0.5f); });   // not back far enough
        r.Frame(up);
        Assert.False(r.Touch.ShouldJump);
        // The pad stays connected with its stick at rest, which makes the stick ready for another
        // flick.
        r.Frame(i => i.GamepadConnected = true);
        r.Frame(up);
        Assert.True(r.Touch.ShouldJump);
        // Under the flick threshold nothing happens.
        r.ClearInput();
        // Readies the stick first, so the silence at 0.55 is due to the threshold and not to the
        // earlier flick.
        r.Frame(i => i.GamepadConnected = true);
        r.Frames(5, i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftY, 0.55f); });
        Assert.False(r.Touch.ShouldJump);
    }

    /// <summary>
    /// One press sends two taps: the first at once, the second only when the touch input will
    /// accept it. The counts after 6 and 8 frames bracket that moment, and 60 more frames show that
    /// no third tap follows.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.None)]      // the gamepad's south button
    public void The_power_control_is_one_honest_double_tap(Key key)
    {
        using var r = new InputRig();
        if (key == Key.None) r.Frame(i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.South, true); });
        else r.PressKey(key);
        Assert.Equal(0, r.Touch.DoubleTapCount);   // the second tap waits out the 0.1 s ignore window
        Assert.Equal(1, r.Touch.TapCount);
        r.Frames(6);
        Assert.Equal(0, r.Touch.DoubleTapCount);
        r.Frames(2);
        Assert.Equal(1, r.Touch.DoubleTapCount);
        r.Frames(60);
        Assert.Equal(1, r.Touch.DoubleTapCount);
        Assert.Equal(0, r.Touch.TapCount);
    }

    /// <summary>
    /// The gaps place the first tap at different moments after the swipe. A result of 0 would mean
    /// that a tap was lost, and 2 that the power was used twice.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_power_key_right_after_a_swipe_still_uses_the_power_once(int framesBetween)
    {
        using var r = new InputRig();
        r.PressKey(Key.Up);
        r.Frames(framesBetween);
        r.PressKey(Key.Space);
        r.Frames(40);
        Assert.Equal(1, r.Touch.DoubleTapCount);
    }

    [Fact]
    public void A_tap_just_before_the_power_key_completes_the_double_tap_without_a_second_one()
    {
        using var r = new InputRig();
        r.Tap();
        r.Frames(8);
        r.PressKey(Key.Space);
        // The key's first tap pairs with the tap made 8 frames earlier, so the double tap is
        // complete at once and the key's own second tap has to be dropped. The 40 frames that
        // follow would reveal it.
        Assert.Equal(1, r.Touch.DoubleTapCount);
        r.Frames(40);
        Assert.Equal(1, r.Touch.DoubleTapCount);
    }

    /// <summary>
    /// The reverse of the case above: here the key comes first, and a mouse click takes the place
    /// of its second tap.
    /// </summary>
    [Fact]
    public void A_click_that_completes_the_power_key_s_double_tap_is_not_followed_by_another()
    {
        using var r = new InputRig();
        r.PressKey(Key.Space);
        r.Frames(6);
        // The first frame past the ignore window: the click is read before the key's own second tap.
        r.Frame(static i => { i.MousePosition = InputRig.Center; i.SetMouseButton(MouseButton.Left, true); });
        Assert.Equal(1, r.Touch.DoubleTapCount);
        r.Frames(10);
        Assert.Equal(0, r.Touch.TapCount);     // no stray tap from the key
        r.Frames(30);
        Assert.Equal(1, r.Touch.DoubleTapCount);
    }

    public enum Lean { KeyA, KeyD, KeyZ, KeyX, LeftTrigger, RightTrigger, RightStickLeft, RightStickRight }

    /// <summary>
    /// Controls on the left give a positive tilt and those on the right a negative one, and the
    /// runner's offset moves with the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(Lean.KeyA, 1f)]
    [InlineData(Lean.KeyZ, 1f)]
    [InlineData(Lean.KeyD, -1f)]
    [InlineData(Lean.KeyX, -1f)]
    [InlineData(Lean.LeftTrigger, 1f)]
    [InlineData(Lean.RightTrigger, -1f)]
    [InlineData(Lean.RightStickLeft, 1f)]
    [InlineData(Lean.RightStickRight, -1f)]
    public void A_held_lean_tilts_like_the_device(Lean lean, float sign)
    {
        using var r = new InputRig();
        Action<InputState> hold = lean switch
        {
            Lean.KeyA => i => i.SetKey(Key.A, true),
            Lean.KeyD => i => i.SetKey(Key.D, true),
            Lean.KeyZ => i => i.SetKey(Key.Z, true),
            Lean.KeyX => i => i.SetKey(Key.X, true),
            Lean.LeftTrigger => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftTrigger, 0.8f); },
            Lean.RightTrigger => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.RightTrigger, 0.8f); },
            Lean.RightStickLeft => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.RightX, -0.8f); },
            _ => i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.RightX, 0.8f); },
        };
        // Tilt builds up by 0.046875 a frame, so 16 frames give 0.75. Another 16 would give 1.5,
        // but the amount is capped at 1.
        r.Frames(16, hold);
        Assert.Equal(sign * 0.75f, r.Touch.SimulatedTiltAmount, 5);
        r.Frames(16, hold);
        Assert.Equal(sign, r.Touch.SimulatedTiltAmount, 5);
        // A full lean saturates the lateral target: the runner heads for the side at 5 × dt.
        Assert.True(MathF.Sign(r.Player.PlayerXOffset) == -sign);
        // Letting go drops the tilt to zero within one frame; it does not ramp down as it ramped
        // up.
        r.Frame();
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
    }

    [Fact]
    public void A_light_trigger_does_not_lean()
    {
        using var r = new InputRig();
        // Both inputs lean the same way, so a result of zero cannot come from one cancelling the
        // other.
        r.Frames(16, i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.RightTrigger, 0.3f); i.SetAxis(GamepadAxis.RightX, 0.3f); });
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.None)]      // the gamepad's Start during a run
    public void The_pause_control_pauses_a_run_and_resumes_through_the_countdown(Key key)
    {
        using var r = new InputRig(started: true);
        // Key.None selects the gamepad's Start button, so the same sequence runs for keys and pad.
        Action<InputState> press = key == Key.None
            ? i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.Start, true); }
            : i => i.SetKey(key, true);
        r.Frame(press);
        Assert.True(r.Controller.IsPaused);
        Assert.Equal(0f, r.Scene.Time.timeScale);
        // A frame with the control released separates the presses, because holding it does not
        // count as a new one. Input must still be read while the time scale is 0, or the next
        // press could not resume the run.
        r.Frame();
        r.Frame(press);
        Assert.True(r.Controller.IsInCountdown);
        r.Frame();
        // Setting the count to 1 makes the last check meaningful: a countdown that carried on from
        // where it was paused would be at 1 or more, while a restarted one is below it.
        r.Controller.Pause.TimeSinceCountdownStarted = 1f;   // a second into the countdown
        r.Frame(press);     // a press during the count pauses it
        Assert.True(r.Controller.IsPaused);
        Assert.False(r.Controller.IsInCountdown);
        Assert.Equal(0f, r.Scene.Time.timeScale);
        r.Frame();
        r.Frame(press);     // and resuming counts again from the top
        Assert.True(r.Controller.IsInCountdown);
        Assert.True(r.Controller.Pause.TimeSinceCountdownStarted < 1f);
    }

    [Fact]
    public void The_pause_key_outside_a_run_does_nothing()
    {
        using var r = new InputRig(started: false);
        r.PressKey(Key.Escape);
        Assert.False(r.Controller.IsPaused);
    }

    [Fact]
    public void While_paused_a_key_swipe_is_not_taken()
    {
        using var r = new InputRig(started: true);
        r.PressKey(Key.Escape);
        // Checked while the game is still paused, so a request stored for use after resuming would
        // fail too.
        r.PressKey(Key.Up);
        Assert.False(r.Touch.ShouldJump);
    }

    [Fact]
    public void Enter_raises_play_once_and_never_starts_a_run_itself()
    {
        using var r = new InputRig(started: false);
        int plays = 0;
        // The controls just raise this event; starting the run is left to whoever subscribes, and
        // this handler does no more than count.
        r.Desktop.PlayPressed += () => plays++;
        r.PressKey(Key.Enter);
        // These frames continue the press above, so a held Enter must not raise the event again.
        r.Frames(3, i => i.SetKey(Key.Enter, true));
        Assert.Equal(1, plays);
        Assert.False(r.Controller.IsGameStarted);
        r.Frame();
        r.Frame(i => { i.SetKey(Key.LeftAlt, true); i.SetKey(Key.Enter, true); });   // the head's fullscreen toggle
        Assert.Equal(1, plays);
        // Outside a run, Start on the gamepad means play, while during a run the same button
        // pauses.
        r.Frame(i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.Start, true); });
        Assert.Equal(2, plays);
        Assert.False(r.Controller.IsPaused);
    }

    [Fact]
    public void Enter_on_a_focused_button_is_the_button_s()
    {
        using var r = new InputRig(started: false);
        int plays = 0, clicks = 0;
        r.Desktop.PlayPressed += () => plays++;
        var ui = UIRoot.Attach(r.Scene);
        var b = ui.Add(new UIButton("ok", () => clicks++) { Size = new(200, 100) });
        r.Frame();
        // With the button focused, Enter belongs to the interface, and the one press must not
        // raise play as well.
        ui.Focused = b;
        r.PressKey(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Equal(0, plays);
    }

    [Fact]
    public void Bindings_come_from_the_settings()
    {
        // Three kinds of entry are covered: a full replacement, a list with one unknown name, and
        // a single key. Slide is not mentioned and keeps its default keys.
        using var r = new InputRig(settings: "key-jump = J, Num8\nkey-power = Bogus, Q\nkey-lean-left = K");
        Assert.Equal(new[] { Key.J, Key.Num8 }, r.Desktop.JumpKeys);
        Assert.Equal(new[] { Key.Q }, r.Desktop.PowerKeys);
        Assert.Equal(new[] { Key.Down, Key.S }, r.Desktop.SlideKeys);
        Assert.Contains(r.Log.Warnings, w => w.Contains("key-power") && w.Contains("Bogus"));

        // A binding replaces the default keys and does not add to them, so Up no longer jumps.
        r.PressKey(Key.Up);
        Assert.False(r.Touch.ShouldJump);
        r.PressKey(Key.J);
        Assert.True(r.Touch.ShouldJump);

        // Eight frames at 0.046875 each give 0.375; the idle frame afterwards returns the tilt to
        // zero before the next key is tried.
        r.Frames(8, i => i.SetKey(Key.K, true));
        Assert.Equal(0.375f, r.Touch.SimulatedTiltAmount, 5);
        r.Frame();
        // Z still leans through the touch input's own reading; A no longer does.
        r.Frames(8, i => i.SetKey(Key.A, true));
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
        r.Frames(8, i => i.SetKey(Key.Z, true));
        Assert.Equal(0.375f, r.Touch.SimulatedTiltAmount, 5);
    }

    /// <summary>
    /// Names are trimmed and matched without regard to case, while repeats and empty entries
    /// disappear. The number 5 is refused although an enum parser would accept it, and so are None
    /// and Count, which are members but not usable keys.
    /// </summary>
    [Theory]
    [InlineData("Up, w ,SPACE", new[] { Key.Up, Key.W, Key.Space })]
    [InlineData("Escape,P,P", new[] { Key.Escape, Key.P })]
    [InlineData("Up,,Down", new[] { Key.Up, Key.Down })]
    [InlineData("5,None,Count,Enter", new[] { Key.Enter })]
    [InlineData("", new Key[0])]
    public void Key_lists_parse_by_name(string text, Key[] expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, GameActions.ParseKeys(text, "key-test"));
    }

    // A binding with no key name in it keeps the default keys rather than losing the action.
    [Theory]
    [InlineData("NotAKey", new[] { Key.Up, Key.W }, 2)]
    [InlineData("NotAKey, AlsoNot, 7", new[] { Key.Up, Key.W }, 4)]
    [InlineData(",", new[] { Key.Up, Key.W }, 1)]
    [InlineData("None", new[] { Key.Up, Key.W }, 2)]
    [InlineData("\u001b[2J", new[] { Key.Up, Key.W }, 2)]
    [InlineData("NotAKey, J", new[] { Key.J }, 1)]
    public void An_unknown_key_name_is_dropped_and_an_empty_binding_keeps_the_defaults(string binding, Key[] expected, int warnings)
    {
        // The expected count is one warning per refused name, plus one when no key is left and the
        // defaults stay. "NotAKey, AlsoNot, 7" gives 3 + 1 = 4, a lone comma gives 0 + 1 = 1, and
        // "NotAKey, J" gives 1 because J remains.
        using var r = new InputRig(settings: "key-jump = " + binding + "\n");
        Assert.Equal(expected, r.Desktop.JumpKeys);
        var mine = r.Log.Warnings.Where(w => w.StartsWith("key-jump")).ToArray();
        Assert.Equal(warnings, mine.Length);
        // One case has an escape character in the name, and a warning that quotes the name must
        // not carry it into the log.
        Assert.All(mine, w => Assert.DoesNotContain(w, c => char.IsControl(c)));

        // Presses the first expected key to show that the resulting list is the one in use, not
        // just the one reported.
        r.PressKey(expected[0]);
        Assert.True(r.Touch.ShouldJump);
    }

    [Fact]
    public void A_binding_of_many_junk_names_warns_a_few_lines_not_one_per_name()
    {
        var junk = string.Join(",", Enumerable.Range(0, 5000).Select(i => "junk" + i));
        using var r = new InputRig(settings: "key-slide = " + junk + "\n");
        Assert.Equal(new[] { Key.Down, Key.S }, r.Desktop.SlideKeys);
        // At least two lines are expected, for the junk and for keeping the defaults. The upper
        // bound is what fails if each of the 5000 names gets its own warning.
        Assert.InRange(r.Log.Warnings.Count(w => w.StartsWith("key-slide")), 2, 8);
    }

    /// <summary>
    /// Being a nested class, it carries this attribute for its one test and leaves the outer
    /// class's tests without it.
    /// </summary>
    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Steady_play_with_keys_taps_leans_and_drags_allocates_nothing()
        {
            using var r = new InputRig(started: true);
            r.StandOnCorner(left: true, right: true, junction: true);
            for (int round = 0; round < 8; round++)
            {
                // The first four rounds are a warm-up in which one-time allocations, such as
                // growing lists, may happen. Counting restarts here, so the result covers the last
                // four rounds.
                if (round == 4) r.StepAllocated = 0;
                r.PressKey(Key.Up);
                // The lambdas passed to the rig are static and capture nothing, so the test does
                // not create a closure for each round.
                r.Frames(4, static i => i.SetKey(Key.D, true));
                r.PressKey(Key.Left);
                r.PressKey(Key.Space);
                r.Frames(10, static i => { i.GamepadConnected = true; i.SetAxis(GamepadAxis.LeftX, 0.9f); i.SetAxis(GamepadAxis.LeftTrigger, 1f); });
                // This frame and the next two form a mouse drag: press at the centre, move by 100,
                // release.
                r.Frame(static i => { i.MousePosition = InputRig.Center; i.SetMouseButton(MouseButton.Left, true); });
                r.Frame(static i => { i.MousePosition = InputRig.Center + new Vector2(0, -100); i.SetMouseButton(MouseButton.Left, true); });
                r.Frame(static i => i.MousePosition = InputRig.Center);
                r.SwipeBy(new Vector2(100, 0));
                r.Frames(10);
            }
            Assert.Equal(0, r.StepAllocated);
            // Shows that the input was really processed, since a rig that ignored it would also
            // allocate nothing. Each of the eight rounds presses Space once, and at least four
            // double taps must have counted.
            Assert.True(r.Touch.DoubleTapCount >= 4);
        }
    }
}
