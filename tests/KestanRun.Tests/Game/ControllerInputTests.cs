/*
 * Drives the touch input with simulated swipes and checks what the controller does with the
 * requests they raise. A swipe sets a flag such as ShouldJump or ShouldTurnLeft, and on later
 * frames the controller either carries it out or lets it age until it expires. Tests place the
 * runner on or away from a corner piece, swipe, then step frames. Since a flag is cleared in both
 * outcomes, turns are told apart from expiries by listening to the TurnAsked event and reading
 * JustTurned.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Input;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>The controller's side: requests carried out or left to expire; only the flags are read.</summary>
public class ControllerInputTests
{
    /// <summary>
    /// Records the direction of each turn asked for, true meaning left. It is declared after the
    /// rig in each test, so it is disposed first and unsubscribes while the rig still exists.
    /// </summary>
    private sealed class TurnLog : IDisposable
    {
        public readonly List<bool> Turns = new();
        private readonly Action<bool> handler;
        private readonly RunEvents events;
        /// <summary>
        /// The delegate and the event source are both stored, so Dispose removes exactly what was
        /// added here.
        /// </summary>
        public TurnLog(InputRig r) { handler = Turns.Add; events = r.F.Session.World.Events; events.TurnAsked.Add(handler); }
        public void Dispose() => events.TurnAsked.Remove(handler);
    }

    [Fact]
    public void The_controller_starts_with_the_touch_input_active()
    {
        using var r = new InputRig();
        Assert.Same(r.Touch, r.Controller.Controls.InputController);
        Assert.Same(r.Touch, r.Controller.TouchInputController);
        Assert.Same(r.Touch, r.Run.Touch);
        Assert.Same(r.Controller, r.Touch.TheGameController);
        Assert.True(r.Touch.isActiveAndEnabled);
    }

    [Fact]
    public void The_keyboard_variant_is_switched_off()
    {
        using var r = new InputRig();
        var keyboard = new GameObject("PCInput", r.Scene).AddComponent<GameInput>();
        // The keyboard component is attached by hand, and UseTouchInput has to deactivate its
        // whole game object while leaving the touch input as the current one.
        r.Controller.Controls.PCInputController = keyboard;
        r.Controller.Controls.UseTouchInput();
        Assert.False(keyboard.gameObject.activeSelf);
        Assert.Same(r.Touch, r.Controller.Controls.InputController);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_or_slide_the_runner_can_never_make_expires_after_half_a_second(bool jump)
    {
        using var r = new InputRig(started: true);
        // A dead runner keeps the controller from acting on the request, so age is the one thing
        // left that can clear the flag.
        r.Player.IsDead = true;
        r.SwipeBy(new Vector2(0, jump ? 3f * r.T : -3f * r.T));
        // Reads the flag afresh at each call, choosing it by the direction swiped: positive y asks
        // for a jump, negative y for a slide.
        bool Pending() => jump ? r.Touch.ShouldJump : r.Touch.ShouldSlide;
        Assert.True(Pending());
        r.Seconds(0.35f);           // about 0.4 s since the swipe
        Assert.True(Pending());
        r.Seconds(0.2f);            // about 0.6 s
        Assert.False(Pending());
    }

    [Fact]
    public void A_turn_the_corner_does_not_allow_is_never_made_and_expires_after_a_second()
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        // The corner allows right and the swipe goes left, so the request stays pending. The
        // checks after 0.85 s and 1.05 s of stepped time bracket its one-second life.
        r.StandOnCorner(left: false, right: true);
        r.SwipeBy(new Vector2(-3f * r.T, 0));
        r.Seconds(0.85f);
        Assert.True(r.Touch.ShouldTurnLeft);
        r.Seconds(0.2f);
        Assert.False(r.Touch.ShouldTurnLeft);
        // An empty log and JustTurned still false show that the flag expired and was not used up
        // by a turn.
        Assert.Empty(log.Turns);
        Assert.False(r.Touch.JustTurned);
    }

    /// <summary>
    /// The first two rows are plain corners swiped in their own direction; the other two are
    /// junctions, where the swipe decides.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    public void A_pending_turn_is_made_at_a_corner_that_allows_it(bool cornerLeft, bool cornerRight, bool junction, bool swipeLeft)
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        var corner = r.StandOnCorner(cornerLeft, cornerRight, junction);
        r.SwipeBy(new Vector2(swipeLeft ? -3f * r.T : 3f * r.T, 0));
        // No further frame is stepped after the swipe, so the turn has to be made within the
        // swipe's own frames.
        Assert.Equal(new[] { swipeLeft }, log.Turns);
        Assert.False(r.Touch.ShouldTurnLeft || r.Touch.ShouldTurnRight);
        Assert.True(r.Touch.JustTurned);
        Assert.Same(corner, r.Controller.Controls.LastTurnPiece);
    }

    [Fact]
    public void A_turn_swiped_before_the_corner_is_made_on_reaching_it()
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        r.StandAwayFromCorner();
        r.SwipeBy(new Vector2(-3f * r.T, 0));
        // Half a second is well inside the one-second life of a turn request, so it is still
        // pending when the corner arrives.
        r.Seconds(0.5f);
        Assert.Empty(log.Turns);
        Assert.True(r.Touch.ShouldTurnLeft);
        // The runner is put on a left corner by setting the piece directly, and the next frame
        // must use the waiting request.
        r.Player.OnTrackPiece = r.Piece(new TrackPieceTypeDefinition { IsTurnLeft = true }, Vector3.Zero);
        r.Frame();
        Assert.Equal(new[] { true }, log.Turns);
    }

    [Fact]
    public void Just_turned_clears_a_quarter_second_after_the_turn()
    {
        using var r = new InputRig(started: true);
        r.StandOnCorner(left: true);
        r.SwipeBy(new Vector2(-3f * r.T, 0));
        Assert.True(r.Touch.JustTurned);
        // The checks fall after 0.15 s and 0.30 s of stepped time, one on either side of the
        // quarter second.
        r.Seconds(0.15f);
        Assert.True(r.Touch.JustTurned);
        r.Seconds(0.15f);
        Assert.False(r.Touch.JustTurned);
    }

    /// <summary>
    /// A null expectation marks the junction, where either direction is accepted but the number of
    /// turns is still checked.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, true, null)]
    public void An_invincible_runner_turns_by_itself_once_per_corner(bool left, bool right, bool junction, bool? expectLeft)
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        r.Player.HasInvincibility = true;
        var corner = r.StandOnCorner(left, right, junction);
        // No swipe is made at all. Ten frames on the same piece give a repeated turn the chance to
        // show up as a second log entry.
        r.Frames(10);
        Assert.Single(log.Turns);
        if (expectLeft.HasValue) Assert.Equal(expectLeft.Value, log.Turns[0]);
        Assert.Same(corner, r.Controller.Controls.LastTurnPiece);
    }

    [Fact]
    public void A_failed_balloon_ride_drops_the_runner_once_and_clears_the_failure()
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        r.StandAwayFromCorner();
        r.Player.IsOnBalloon = true;
        r.Player.DidBalloonFail = true;
        // One frame must be enough to consume the failure flag, and with no corner under the
        // runner no turn may be asked for.
        r.Frame();
        Assert.False(r.Player.DidBalloonFail);
        Assert.Empty(log.Turns);
    }

    [Fact]
    public void Nothing_is_carried_out_for_a_dead_runner()
    {
        using var r = new InputRig(started: true);
        using var log = new TurnLog(r);
        // The corner allows the swiped direction, so death alone holds the turn back. The request
        // is left pending, not discarded.
        r.StandOnCorner(left: true);
        r.Player.IsDead = true;
        r.SwipeBy(new Vector2(-3f * r.T, 0));
        Assert.Empty(log.Turns);
        Assert.True(r.Touch.ShouldTurnLeft);
    }

    [Fact]
    public void A_second_call_in_the_same_frame_ages_nothing()
    {
        using var r = new InputRig(started: true);
        r.Player.IsDead = true;
        r.SwipeBy(new Vector2(0, 3f * r.T));
        // The offset serves as a probe: if the extra calls did the frame's work again, they would
        // move it as well as age the request.
        r.Player.PlayerXOffset = 0.5f;
        float age = r.Touch.TimeSinceShouldJump;
        r.Controller.Controls.HandleInput();
        r.Controller.Controls.HandlePendingActions();
        Assert.Equal(age, r.Touch.TimeSinceShouldJump);
        Assert.Equal(0.5f, r.Player.PlayerXOffset);
        r.Frame();
        // Exactly one step is added by the next real frame, which shows that the repeated calls
        // neither counted nor blocked it.
        Assert.Equal(age + InputRig.Dt, r.Touch.TimeSinceShouldJump);
    }
}
