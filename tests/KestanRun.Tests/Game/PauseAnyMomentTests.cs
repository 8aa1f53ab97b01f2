/*
 * Checks that pausing works while the save-me offer is open and while a resume count is running,
 * and that nothing is lost or paid by accident. DeadWithOffer brings a run to the open offer with
 * a set number of gems, and Press then sends real key presses through the scene's input. The same
 * key can mean pause, resume, decline or pay, depending on whether the pause menu lies over the
 * offer, so the order of the presses matters. The gem count shows whether a press paid for a
 * continue.
 */
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Tests.Runner;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

/// <summary>Pause answers at every moment of a run: over the save-me offer and through the resume count.</summary>
public class PauseAnyMomentTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();
    private static ResurrectMenu Offer(TrackRun r) => r.Run.Offer!;
    private static PauseMenu PauseMenu(TrackRun r) => r.Run.Screens!.InGameVC!.PauseMenu!;

    private static bool StepUntil(TrackRun r, Func<bool> done, float seconds)
    {
        // The division is cut down to whole frames, so the last check after the loop catches a
        // condition met by the final step.
        for (int i = 0; i < (int)(seconds / TrackRun.Dt); i++)
        {
            if (done()) return true;
            r.F.Step(TrackRun.Dt);
        }
        return done();
    }

    /// <summary>
    /// The key goes down in one frame and up in the next, each begun with BeginFrame. Leaving it up
    /// at the end lets a test press the same key again and have it count as a new press.
    /// </summary>
    private static void Press(TrackRun r, Key key)
    {
        var input = r.F.Scene.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        r.F.Step();
        input.BeginFrame();
        input.SetKey(key, false);
        r.F.Step();
    }

    /// <summary>
    /// Gems are set before the death, so the offer opens with that balance. The caller owns the
    /// returned run and must dispose it.
    /// </summary>
    private static TrackRun DeadWithOffer(int gems)
    {
        var r = new TrackRun(12f, Flats(20));
        r.F.Session.World.Profile.Player.SpecialCurrencyCount = gems;
        r.Step(20);
        r.P.Collisions.Kill(DeathTypes.Fence, 0f);
        Assert.True(StepUntil(r, () => Offer(r).IsOfferOpen, 3f), "the offer never opened");
        return r;
    }

    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.P, Key.Escape)]
    public void Pause_over_the_offer_holds_its_time_and_resuming_gives_it_back(Key pause, Key resume)
    {
        using var r = DeadWithOffer(gems: 5);
        r.Step(30);
        Press(r, pause);
        Assert.True(r.C.IsPaused);
        Assert.True(PauseMenu(r).IsShown);
        // Only resume: the run's end is the offer's to decide.
        Assert.False(PauseMenu(r).RestartButton.Visible);
        Assert.False(PauseMenu(r).HomeButton.Visible);
        // Twenty seconds is far longer than the 7 s within which the offer must run out by itself
        // further down, so an offer clock that ran on under the pause would be caught here.
        r.Step(20 * 60);
        Assert.True(Offer(r).IsOfferOpen, "the offer ran out while paused");
        Assert.False(r.C.IsRunOver);

        // Escape resumes a paused offer rather than declining it.
        Press(r, resume);
        Assert.False(r.C.IsPaused);
        Assert.False(PauseMenu(r).IsShown);
        Assert.True(Offer(r).IsOfferOpen);
        Assert.False(r.C.IsInCountdown);
        Assert.Equal(1f, r.F.Scene.Time.timeScale);
        Assert.Equal(5, r.F.Session.World.Profile.Player.SpecialCurrencyCount);

        // The offer still runs out when left alone.
        Assert.True(StepUntil(r, () => r.C.IsRunOver, 7f), "the offer never ended after the pause");
    }

    [Fact]
    public void After_a_pause_over_the_offer_enter_still_continues()
    {
        using var r = DeadWithOffer(gems: 5);
        Press(r, Key.P);
        Assert.True(PauseMenu(r).IsShown);
        // Enter on the paused offer is the focused Resume's, not a payment.
        Press(r, Key.Enter);
        Assert.False(r.C.IsPaused);
        Assert.True(Offer(r).IsOfferOpen);
        Assert.Equal(5, r.F.Session.World.Profile.Player.SpecialCurrencyCount);
        // With the pause menu gone the same key reaches the offer: the runner is revived and one
        // gem is taken, 5 to 4.
        Press(r, Key.Enter);
        Assert.False(r.P.IsDead);
        Assert.Equal(4, r.F.Session.World.Profile.Player.SpecialCurrencyCount);
    }

    [Fact]
    public void Escape_over_the_offer_still_declines_it()
    {
        using var r = DeadWithOffer(gems: 5);
        // The offer is not paused here, so Escape ends the run. In the paused case above the same
        // key just resumes.
        Press(r, Key.Escape);
        Assert.True(r.C.IsRunOver);
        Assert.False(r.C.IsPaused);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_pause_during_the_count_after_a_continue_holds_it_and_resuming_counts_again(Key key)
    {
        using var r = DeadWithOffer(gems: 5);
        Offer(r).OnContinueButtonClick();
        Assert.True(r.C.IsInCountdown);
        r.Step(70);   // into the "2"
        Assert.True(r.C.IsInCountdown);
        Press(r, key);
        Assert.True(r.C.IsPaused);
        Assert.False(r.C.IsInCountdown);
        Assert.True(PauseMenu(r).IsShown);
        var held = r.P.transform.position;
        // Six seconds is twice the length of the count, so a count still running under the pause
        // would have finished and moved the runner.
        r.Step(6 * 60);
        Assert.Equal(held, r.P.transform.position);
        Assert.True(r.C.IsPaused);

        Press(r, key);
        Assert.True(r.C.IsInCountdown);
        Assert.False(PauseMenu(r).IsShown);
        // The count was held during the 2 but starts over at 3, which is why 4 s are allowed for
        // it to end.
        Assert.Equal(3, r.C.Pause.CountdownNumber);
        Assert.True(StepUntil(r, () => !r.C.IsInCountdown, 4f), "the count never ended");
        Assert.False(r.C.IsPaused);
        r.Step(30);
        Assert.True(r.P.transform.position.Z > held.Z + 3f, "did not run on");
    }

    [Fact]
    public void The_pause_button_pauses_the_count_too()
    {
        using var r = new TrackRun(10f, Flats(20));
        r.Step(30);
        r.C.OnPauseClickedUI();
        r.C.OnUnPauseClickedUI();
        r.Step(10);
        Assert.True(r.C.IsInCountdown);
        // This goes through the in-game screen's button handler and not the controller. The pause
        // shows on the controller at once, while the menu is given two frames to appear.
        r.Run.Screens!.InGameVC!.OnPauseBtn();
        Assert.True(r.C.IsPaused);
        Assert.False(r.C.IsInCountdown);
        r.Step(2);
        Assert.True(PauseMenu(r).IsShown);
    }
}
