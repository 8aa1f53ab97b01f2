/*
 * Checks how touches, mouse, keys and accelerometer readings become jump, slide, turn and
 * double-tap requests, and how tilt moves the runner sideways. Each test builds an InputRig, puts
 * the runner and controller in some state, feeds input one frame at a time, then reads the flags
 * on r.Touch or the offsets on r.Player. Input only counts when a frame runs, so state has to be
 * set before the frame that should see it. Lengths are given in multiples of r.T, the rig's swipe
 * threshold, and times in frames of 1/64 s.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

[LongRunning]
public class TouchInputTests
{
    public enum Req { None, Jump, Slide, Left, Right }

    /// <summary>
    /// Folds the four request flags into one value. Jump is looked at first, then slide, left and
    /// right, so if two were set together only the earlier one would show.
    /// </summary>
    private static Req Decided(InputRig r) =>
        r.Touch.ShouldJump ? Req.Jump : r.Touch.ShouldSlide ? Req.Slide
        : r.Touch.ShouldTurnLeft ? Req.Left : r.Touch.ShouldTurnRight ? Req.Right : Req.None;

    // Angles clockwise from screen-up; a full tilt turns the sector borders by 2 degrees.
    [Theory]
    [InlineData(0f, 0f, Req.Jump)]
    [InlineData(39f, 0f, Req.Jump)]
    [InlineData(41f, 0f, Req.Right)]
    [InlineData(90f, 0f, Req.Right)]
    [InlineData(139f, 0f, Req.Right)]
    [InlineData(141f, 0f, Req.Slide)]
    [InlineData(180f, 0f, Req.Slide)]
    [InlineData(219f, 0f, Req.Slide)]
    [InlineData(221f, 0f, Req.Left)]
    [InlineData(270f, 0f, Req.Left)]
    [InlineData(319f, 0f, Req.Left)]
    [InlineData(321f, 0f, Req.Jump)]
    [InlineData(39f, 1f, Req.Right)]    // left tilt: borders at 38, 138, 218, 318
    [InlineData(139f, 1f, Req.Slide)]
    [InlineData(319f, 1f, Req.Jump)]
    [InlineData(41f, -1f, Req.Jump)]    // right tilt: borders at 42, 142, 222, 322
    [InlineData(141f, -1f, Req.Right)]
    [InlineData(221f, -1f, Req.Slide)]
    [InlineData(321f, -1f, Req.Left)]
    public void A_swipe_decides_by_its_sector(float degrees, float tilt, Req expected)
    {
        using var r = new InputRig();
        // A junction open to both sides lets left and right swipes both be decided; away from a
        // corner a side swipe is held to a longer distance.
        r.StandOnCorner(left: true, right: true, junction: true);
        // Without recovery the tilt set by hand stays put during the swipe's frames, so the sector
        // borders do not move back. At tilt 1 the first border is at 38 degrees, so a 39 degree
        // swipe turns right where a level one jumps.
        r.Touch.SimulatedTiltRecovery = 0f;
        r.Touch.SimulatedTiltAmount = tilt;
        r.SwipeBy(InputRig.Direction(degrees) * 3f * r.T);
        Assert.Equal(expected, Decided(r));
        Assert.False(r.Touch.IsSwiping);
        Assert.Equal(0, r.Touch.TapCount);
    }

    /// <summary>
    /// The threshold grows with dpi as 25 pixels at 160: 320 dpi gives 50 and 96 gives 15. A dpi of
    /// 0 is treated like 160. Reaching the threshold exactly is enough, as the 25 and 50 pixel rows
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0f, 24.9f, false)]
    [InlineData(0f, 25f, true)]
    [InlineData(160f, 24.9f, false)]
    [InlineData(320f, 49.9f, false)]
    [InlineData(320f, 50f, true)]
    [InlineData(96f, 14.9f, false)]
    [InlineData(96f, 15.1f, true)]
    public void A_swipe_shorter_than_the_dpi_threshold_never_decides(float dpi, float pixels, bool decides)
    {
        using var r = new InputRig(dpi: dpi);
        r.SwipeBy(new Vector2(0, pixels));
        Assert.Equal(decides, r.Touch.ShouldJump);
        // A swipe that is too short is not thrown away: it stays open and may still grow into a
        // decision.
        Assert.Equal(!decides, r.Touch.IsSwiping);
    }

    [Fact]
    public void A_slow_drag_decides_as_soon_as_it_has_moved_the_threshold()
    {
        using var r = new InputRig(dpi: 160f);
        r.TouchFrame(TouchPhase.Began, InputRig.Center);
        // Moves to 5, 10, 15 and 20 pixels stay under the 25 pixel threshold. Distance is measured
        // from where the touch began, since no single step here is longer than 5.
        for (int px = 5; px < 25; px += 5)
        {
            r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(0, -px));
            Assert.False(r.Touch.ShouldSlide);
        }
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(0, -25));
        Assert.True(r.Touch.ShouldSlide);
        Assert.False(r.Touch.IsSwiping);
        // The same touch decides nothing more.
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(0, 200));
        Assert.False(r.Touch.ShouldJump);
    }

    /// <summary>
    /// Near a corner one threshold is enough, elsewhere a turn needs two, so 1.5 turns in one place
    /// and not in the other.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, false)]
    [InlineData(false, 1.9f, false)]
    [InlineData(false, 2.1f, true)]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, 1.1f, true)]
    public void Away_from_a_corner_a_turn_swipe_needs_twice_the_threshold(bool nearCorner, float lengthInT, bool turns)
    {
        using var r = new InputRig();
        if (nearCorner) r.StandOnCorner(left: false, right: true);
        else r.StandAwayFromCorner();
        // Checks the rig's own setup first, so a wrong result below cannot come from a badly
        // placed runner.
        Assert.Equal(nearCorner, r.Player.OnTrackPiece!.CloseEnoughToTurn(r.Player.transform.position));
        r.SwipeBy(new Vector2(lengthInT * r.T, 0));
        Assert.Equal(turns, r.Touch.ShouldTurnRight);
        Assert.Equal(!turns, r.Touch.IsSwiping);
    }

    [Fact]
    public void A_corner_farther_than_the_turn_distance_is_not_close_enough()
    {
        using var r = new InputRig();
        var straight = r.StandAwayFromCorner();
        // The corner starts one unit beyond MaxTurnDistance and is then moved one unit inside it.
        // The swipe of 1.5 thresholds is the same both times, so only the distance decides.
        straight.NextTrackPiece = r.Piece(new TrackPieceTypeDefinition { IsTurnLeft = true }, new Vector3(0, 0, r.Controller.MaxTurnDistance + 1f));
        r.SwipeBy(new Vector2(-1.5f * r.T, 0));
        Assert.False(r.Touch.ShouldTurnLeft);
        straight.NextTrackPiece.transform.position = new Vector3(0, 0, r.Controller.MaxTurnDistance - 1f);
        r.SwipeBy(new Vector2(-1.5f * r.T, 0));
        Assert.True(r.Touch.ShouldTurnLeft);
    }

    [Fact]
    public void A_short_side_swipe_away_from_a_corner_can_still_become_a_jump()
    {
        using var r = new InputRig();
        r.StandAwayFromCorner();
        r.TouchFrame(TouchPhase.Began, InputRig.Center);
        // Long enough for a turn at a corner but not here, so nothing is decided and the swipe
        // stays open.
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(1.5f * r.T, 0));
        Assert.True(r.Touch.IsSwiping);
        // Measured from the start, the move is now 1.5 across and 10 up, about 9 degrees from
        // vertical and well inside the jump sector.
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(1.5f * r.T, 10f * r.T));
        Assert.True(r.Touch.ShouldJump);
        Assert.False(r.Touch.ShouldTurnRight);
    }

    [Fact]
    public void A_side_swipe_without_a_piece_under_the_runner_decides_nothing()
    {
        using var r = new InputRig();
        // With no piece there is no corner to judge by, so even five thresholds sideways leave the
        // swipe undecided.
        r.Player.OnTrackPiece = null;
        r.SwipeBy(new Vector2(5f * r.T, 0));
        Assert.Equal(Req.None, Decided(r));
        Assert.True(r.Touch.IsSwiping);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("intro")]
    [InlineData("over")]
    [InlineData("timescale")]
    [InlineData("disabled")]
    public void No_swipe_is_decided_while_the_game_cannot_take_it(string state)
    {
        using var r = new InputRig();
        // The touch begins while the game still accepts input and the state changes afterwards, so
        // it is the move that must be refused. Five thresholds upward would otherwise be a jump.
        r.TouchFrame(TouchPhase.Began, InputRig.Center);
        switch (state)
        {
            case "paused": r.Controller.IsPaused = true; break;
            // The started flag is cleared too, because a run in progress ends the intro scene
            // after 0.1 s.
            case "intro": r.Controller.IsIntroScene = true; r.Controller.IsGameStarted = false; break;
            case "over": r.Controller.IsGameOver = true; r.Controller.IsHandlingEndGame = true; break;
            case "timescale": r.Scene.Time.timeScale = 0f; break;
            case "disabled": r.Touch.enabled = false; break;
        }
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + new Vector2(0, 5f * r.T));
        Assert.False(r.Touch.ShouldJump);
    }

    public enum Kind { Jump, Slide, Left, Right }

    /// <summary>
    /// Jump and slide requests last half a second, turn requests a full second.
    /// </summary>
    [Theory]
    [InlineData(Kind.Jump, 0.5f)]
    [InlineData(Kind.Slide, 0.5f)]
    [InlineData(Kind.Left, 1.0f)]
    [InlineData(Kind.Right, 1.0f)]
    public void A_request_lives_its_lifetime_then_expires(Kind kind, float lifetime)
    {
        using var r = new InputRig();
        r.StandOnCorner(left: true, right: true, junction: true);
        var move = kind switch
        {
            Kind.Jump => new Vector2(0, 3f * r.T),
            Kind.Slide => new Vector2(0, -3f * r.T),
            Kind.Left => new Vector2(-3f * r.T, 0),
            _ => new Vector2(3f * r.T, 0),
        };
        r.TouchFrame(TouchPhase.Began, InputRig.Center);
        r.TouchFrame(TouchPhase.Moved, InputRig.Center + move);
        bool Pending() => kind switch
        {
            Kind.Jump => r.Touch.ShouldJump,
            Kind.Slide => r.Touch.ShouldSlide,
            Kind.Left => r.Touch.ShouldTurnLeft,
            _ => r.Touch.ShouldTurnRight,
        };
        // Left and right share one timer, so both turn kinds fall to the last arm.
        float Age() => kind switch
        {
            Kind.Jump => r.Touch.TimeSinceShouldJump,
            Kind.Slide => r.Touch.TimeSinceShouldSlide,
            _ => r.Touch.TimeSinceShouldTurn,
        };
        Assert.True(Pending());
        r.Seconds(lifetime - 0.1f);
        Assert.True(Pending());
        // The age starts at the frame that decided, so after whole frames it may run slightly past
        // the requested time; the upper bound leaves room for that.
        Assert.InRange(Age(), lifetime - 0.1f, lifetime);
        // This passes the lifetime by about 0.1 s. Expiry clears the flag and also puts the timer
        // back to zero.
        r.Seconds(0.2f);
        Assert.False(Pending());
        Assert.Equal(0f, Age());
    }

    [Fact]
    public void Reset_clears_every_request_and_timer()
    {
        using var r = new InputRig();
        var t = r.Touch;
        t.JustTurned = t.ShouldTurnLeft = t.ShouldTurnRight = t.ShouldJump = t.ShouldSlide = true;
        t.TimeSinceShouldTurn = t.TimeSinceLastTurn = t.TimeSinceShouldJump = t.TimeSinceShouldSlide = 0.2f;
        t.Reset();
        Assert.False(t.JustTurned || t.ShouldTurnLeft || t.ShouldTurnRight || t.ShouldJump || t.ShouldSlide);
        // The timers are summed, so a single one left at 0.2 makes the check fail.
        Assert.Equal(0f, t.TimeSinceShouldTurn + t.TimeSinceLastTurn + t.TimeSinceShouldJump + t.TimeSinceShouldSlide);
    }

    // Tap frames at 1/64 s: 7 frames = 0.109 s (past the 0.1 s ignore window), 16 frames = 0.25 s.
    [Theory]
    [InlineData(new[] { 0, 10 }, 1, 0)]          // 0.16 s apart: a double tap
    [InlineData(new[] { 0, 15 }, 1, 0)]          // 0.23 s
    [InlineData(new[] { 0, 20 }, 0, 1)]          // 0.31 s: the first tap timed out, the second starts again
    [InlineData(new[] { 0, 3 }, 0, 1)]           // 0.05 s: inside the ignore window, not counted
    [InlineData(new[] { 0, 10, 13 }, 1, 0)]      // a third tap within 0.1 s of the second is not counted
    [InlineData(new[] { 0, 10, 20 }, 1, 1)]      // later, it starts a new count
    [InlineData(new[] { 0, 10, 20, 30 }, 2, 0)]
    public void Two_taps_within_a_quarter_second_use_the_power(int[] tapFrames, int doubleTaps, int tapCountAfter)
    {
        using var r = new InputRig();
        int frame = 0;
        foreach (var at in tapFrames)
        {
            // Runs the idle frames before the next tap. The tap takes one frame itself, hence at +
            // 1 below: for 0 and 10 there are nine idle frames between, and the taps are 10/64 s,
            // about 0.16 s, apart.
            r.Frames(at - frame);
            r.TouchFrame(TouchPhase.Began, InputRig.Center);
            frame = at + 1;
        }
        Assert.Equal(doubleTaps, r.Touch.DoubleTapCount);
        Assert.Equal(tapCountAfter, r.Touch.TapCount);
    }

    [Fact]
    public void A_mouse_double_click_is_a_double_tap_and_a_mouse_drag_is_a_swipe()
    {
        using var r = new InputRig();
        // Each call is one frame with the pointer at the given place and the left button up or
        // down.
        void Mouse(bool down, Vector2 at) => r.Frame(i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, down); });
        Mouse(true, InputRig.Center);
        Mouse(false, InputRig.Center);
        // One press frame, one release frame and these eight put the second press 10 frames after
        // the first: past the 0.1 s ignore window and within the quarter second.
        r.Frames(8);
        Mouse(true, InputRig.Center);
        Mouse(false, InputRig.Center);
        Assert.Equal(1, r.Touch.DoubleTapCount);

        // 20 idle frames are about 0.31 s, so the press that starts the drag cannot pair with an
        // earlier tap.
        r.Frames(20);
        Mouse(true, InputRig.Center);
        Mouse(true, InputRig.Center + new Vector2(0, -r.T * 0.5f));
        Assert.False(r.Touch.ShouldSlide);
        Mouse(true, InputRig.Center + new Vector2(0, -r.T * 1.2f));
        Assert.True(r.Touch.ShouldSlide);
        Mouse(false, InputRig.Center + new Vector2(0, -r.T * 1.2f));
        Assert.Equal(1, r.Touch.DoubleTapCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swipe_that_starts_on_a_button_is_left_to_the_button(bool touch)
    {
        using var r = new InputRig();
        var ui = UIRoot.Attach(r.Scene);
        int clicks = 0;
        // The button lies under the screen centre, where the swipe begins. The swipe ends 300
        // pixels away, well off the button, so it is the starting point that gives the gesture to
        // the button.
        ui.Add(new UIButton("power", () => clicks++) { Size = new(200, 100) });
        var end = InputRig.Center + new Vector2(0, 300);
        if (touch) r.SwipeBy(end - InputRig.Center);
        else
        {
            r.Frame(i => { i.MousePosition = InputRig.Center; i.SetMouseButton(MouseButton.Left, true); });
            r.Frame(i => { i.MousePosition = end; i.SetMouseButton(MouseButton.Left, true); });
            r.Frame(i => { i.MousePosition = end; i.SetMouseButton(MouseButton.Left, false); });
        }
        Assert.False(r.Touch.ShouldJump);
        // A press taken by the button must not count as half of a double tap either.
        Assert.Equal(0, r.Touch.TapCount);

        // The same swipe from empty screen is a jump.
        var from = new Vector2(100, 100);
        r.SwipeBy(new Vector2(0, 300), from);
        Assert.True(r.Touch.ShouldJump);
    }

    [Fact]
    public void Only_the_first_touch_is_read()
    {
        using var r = new InputRig();
        r.Frame(i =>
        {
            i.AddTouch(new Touch { fingerId = 1, phase = TouchPhase.Began, position = InputRig.Center });
            i.AddTouch(new Touch { fingerId = 2, phase = TouchPhase.Began, position = InputRig.Center + new Vector2(300, 0) });
        });
        // Of two touches that begin in the same frame, the one added first sets the swipe's start.
        Assert.Equal(InputRig.Center, r.Touch.LastSwipePoint);
        r.Frame(i =>
        {
            i.AddTouch(new Touch { fingerId = 1, phase = TouchPhase.Stationary, position = InputRig.Center });
            // The second finger moves 300 pixels up, which would be a jump if it were read. The
            // first stays still, so its swipe is simply still open.
            i.AddTouch(new Touch { fingerId = 2, phase = TouchPhase.Moved, position = InputRig.Center + new Vector2(300, 300) });
        });
        Assert.False(r.Touch.ShouldJump);
        Assert.True(r.Touch.IsSwiping);
    }

    public enum Source { KeyX, KeyZ, AccelRight, AccelLeft }

    [Theory]
    [InlineData(Source.KeyX, -1f)]
    [InlineData(Source.KeyZ, 1f)]
    [InlineData(Source.AccelRight, -1f)]
    [InlineData(Source.AccelLeft, 1f)]
    public void Tilt_ramps_to_full_in_a_third_of_a_second_and_snaps_back(Source source, float sign)
    {
        using var r = new InputRig();
        // Right-hand sources give a negative tilt and left-hand ones a positive one. The 0.3
        // readings lie beyond the 0.2 that still counts as level.
        Action<InputState> hold = source switch
        {
            Source.KeyX => i => i.SetKey(Key.X, true),
            Source.KeyZ => i => i.SetKey(Key.Z, true),
            Source.AccelRight => i => i.Acceleration = new Vector3(0.3f, 0, -0.9f),
            _ => i => i.Acceleration = new Vector3(-0.3f, 0, -0.9f),
        };
        // Tilt grows by 3 per second: 16 frames of 1/64 s give 0.75. Six more would reach about
        // 1.03, so the next check also proves the clamp at 1.
        r.Frames(16, hold);                                       // 0.25 s
        Assert.Equal(sign * 0.75f, r.Touch.SimulatedTiltAmount, 5);
        r.Frames(6, hold);                                        // 0.34 s: full, and no further
        Assert.Equal(sign, r.Touch.SimulatedTiltAmount, 5);
        r.Frames(10, hold);
        Assert.Equal(sign, r.Touch.SimulatedTiltAmount, 5);
        r.Frame(i => i.Acceleration = new Vector3(0.1f, 0, -0.9f)); // within 0.2 g counts as level
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
    }

    [Fact]
    public void The_arrows_lean_only_on_a_zipline()
    {
        using var r = new InputRig();
        var piece = r.StandAwayFromCorner();
        // On ordinary track the arrow must not lean the runner; the same eight frames are repeated
        // below with the piece marked as a zipline.
        r.Frames(8, i => i.SetKey(Key.Right, true));
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
        r.ClearInput();
        // Idle frames after clearing the keys, so that the first press has no effect on the
        // zipline part.
        r.Frames(16);
        piece.IsAZipLine = true;
        r.Frames(8, i => i.SetKey(Key.Right, true));
        Assert.Equal(-0.375f, r.Touch.SimulatedTiltAmount, 5);
        Assert.False(r.Touch.ShouldTurnRight);
        // Reversing ramps on from the current tilt and does not restart at zero: -0.375 plus 16
        // frames of 3/64 is 0.375.
        r.Frames(16, i => i.SetKey(Key.Left, true));
        Assert.Equal(0.375f, r.Touch.SimulatedTiltAmount, 5);
        Assert.False(r.Touch.ShouldTurnLeft);
    }

    // Target = −(sensitivity + 0.5) × f × |f| × gain, clamped; the runner's offset eases toward it by 5 × dt.
    [Theory]
    [InlineData(0f, 0.5f, false, 0f, 0f)]
    [InlineData(0.1f, 0.5f, false, -0.2f, -0.2f)]
    [InlineData(-0.2f, 0.5f, false, 0.8f, 0.8f)]
    [InlineData(0.2236f, 0.5f, false, -0.99993f, -0.99993f)]
    [InlineData(0.224f, 0.5f, false, -1.00352f, -1f)]
    [InlineData(-0.5f, 0.5f, false, 5f, 1f)]
    [InlineData(0.1f, 1.0f, false, -0.3f, -0.3f)]
    [InlineData(0.1f, 0.5f, true, -0.3f, -0.3f)]             // the larger-screen gain
    public void The_lateral_target_follows_the_tilt_squared_and_saturates(float f, float sensitivity, bool largeScreen, float unclamped, float target)
    {
        using var r = new InputRig();
        r.Touch.Sensitivity = sensitivity;
        if (largeScreen) r.Controller.Device.DeviceType = DeviceType.iPad;
        // Recovery is switched off so the tilt set by hand is still f when the frame reads it.
        r.Touch.SimulatedTiltRecovery = 0f;
        r.Touch.SimulatedTiltAmount = f;
        r.Player.PlayerXOffset = 0f;
        r.Frame();
        Assert.Equal(unclamped, r.Touch.PlayerXOffsetUnclamped, 4);
        // One frame from the centre covers 5/64 of the way: a target of -0.2 moves the runner to
        // -0.015625.
        Assert.Equal(target * 5f * InputRig.Dt, r.Player.PlayerXOffset, 1e-6f);
        Assert.Equal(0f, r.Player.PreviousPlayerXOffset);
        // The sensitivity is also kept as a preference; the fallback of -1 would show that it had
        // not been stored.
        Assert.Equal(sensitivity, PlayerPrefs.GetFloat("Sensitivity", -1f));
    }

    [Fact]
    public void Held_level_the_runner_drifts_back_to_the_centre()
    {
        using var r = new InputRig();
        r.Player.PlayerXOffset = 0.8f;
        r.Frame();
        Assert.Equal(0.8f, r.Player.PreviousPlayerXOffset);
        // One frame takes off 5/64 of the offset, from 0.8 to 0.7375. The lower bound of 0 in the
        // last check means the drift must not overshoot the centre.
        Assert.Equal(0.8f * (1f - 5f * InputRig.Dt), r.Player.PlayerXOffset, 5);
        r.Seconds(3f);
        Assert.InRange(r.Player.PlayerXOffset, 0f, 0.01f);
    }

    /// <summary>
    /// Either flag is enough to hold the line. The held X key would otherwise pull the offset
    /// toward the negative side.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_stumbling_runner_keeps_its_line(bool stumbling, bool stumbleAfterDelay)
    {
        using var r = new InputRig();
        r.Player.PlayerXOffset = 0.4f;
        r.Player.IsStumbling = stumbling;
        r.Player.Actions.StumbleAfterDelay = stumbleAfterDelay;
        r.Frames(10, i => i.SetKey(Key.X, true));
        Assert.Equal(0.4f, r.Player.PlayerXOffset, 5);
        Assert.Equal(0.4f, r.Player.PreviousPlayerXOffset, 5);
    }

    [Fact]
    public void In_the_intro_scene_a_stumbling_runner_keeps_its_line_too()
    {
        using var r = new InputRig();
        r.Controller.IsIntroScene = true;
        r.Player.PlayerXOffset = 0.4f;
        r.Player.IsStumbling = true;
        r.Frames(5);
        // Five frames of drift toward the centre would have brought 0.4 down to about 0.27, so an
        // unchanged offset shows that steering was skipped.
        Assert.Equal(0.4f, r.Player.PlayerXOffset);
    }

    [Fact]
    public void The_intro_scene_gives_no_target_and_no_tilt()
    {
        using var r = new InputRig();
        // A run not started keeps the intro: it ends only 0.1 s into a run.
        r.Controller.IsGameStarted = false;
        r.Controller.IsIntroScene = true;
        r.Player.PlayerXOffset = 0.5f;
        // Z would normally lean the runner to the positive side. Here it gives no tilt, the target
        // stays at the centre and the offset shrinks from 0.5.
        r.Frames(8, i => i.SetKey(Key.Z, true));
        Assert.Equal(0f, r.Touch.SimulatedTiltAmount);
        Assert.True(r.Player.PlayerXOffset < 0.5f);
    }
}
