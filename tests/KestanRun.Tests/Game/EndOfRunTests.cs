/*
 * Plays the end of a run on a real scene: the tests build a TrackRun, kill the runner, step frames
 * until the save-me offer opens, then answer it or leave it alone and check the run and the
 * profile. Two stores of gems matter throughout: the banked ones in the profile and the ones
 * picked up in the run. Gems and prices are put in place before the offer opens. Time passes only
 * through stepped frames, so a wait is a number of frames with a limit, and a timer that never
 * fires fails the test instead of hanging it. The press and click helpers drive the scene's input
 * frame by frame, the way a device would.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Runner;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

/// <summary>The end of a run through the real scene: the save-me offer, its price, its timers, and banking once.</summary>
public class EndOfRunTests
{
    /// <summary>
    /// Builds the track as n straight flat pieces, so nothing on it but the test itself should kill
    /// the runner. The longer tracks leave room to come back further ahead after a continue.
    /// </summary>
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    private static ResurrectMenu Offer(TrackRun r) => r.Run.Offer!;

    /// <summary>Kills the runner and steps until the offer is open.</summary>
    private static void DieAndOpenOffer(TrackRun r, float dt = TrackRun.Dt)
    {
        // The kill does not open the offer in the same call, so frames are stepped until it shows,
        // for at most three seconds of game time at the given frame time.
        r.P.Collisions.Kill(DeathTypes.Fence, 0f);
        Assert.True(StepUntil(r.F, dt, () => Offer(r).IsOfferOpen, 3f), "the offer never opened");
    }

    /// <summary>
    /// Steps until the condition holds or the time is used up, and returns whether it held. A
    /// condition that is already true costs no frame.
    /// </summary>
    private static bool StepUntil(SessionFixture f, float dt, Func<bool> done, float seconds)
    {
        // Rounded up so that a coarse frame time still covers the whole wait: 3 seconds at 0.2
        // gives 15 frames, at 0.1 it gives 30.
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            f.Step(dt);
        }
        // The loop tests before it steps, so the outcome of the last step still has to be looked
        // at here.
        return done();
    }

    /// <summary>
    /// The live profile object of the session. A test can keep the reference and watch its counts
    /// change.
    /// </summary>
    private static PlayerStats Banked(TrackRun r) => r.F.Session.World.Profile.Player;

    /// <summary>
    /// Holds the key for one frame and releases it in the next. BeginFrame has to come before
    /// SetKey, so that the change belongs to the frame about to be stepped.
    /// </summary>
    private static void Press(SessionFixture f, Key key)
    {
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(key, true);
        f.Step();
        f.Scene.Input.BeginFrame();
        f.Scene.Input.SetKey(key, false);
        f.Step();
    }

    /// <summary>Continues and lets the resume countdown run out, so the run is going again.</summary>
    private static void ContinueAndRunOn(TrackRun r)
    {
        // The runner is alive again within this call, while the run itself waits for the
        // countdown. The 30 steps afterwards take the runner clear of the moment of resuming
        // before a test kills it again.
        Offer(r).OnContinueButtonClick();
        Assert.False(r.P.IsDead);
        Assert.True(StepUntil(r.F, TrackRun.Dt, () => !r.C.IsInCountdown, 5f), "the resume countdown never ended");
        r.Step(30);
    }

    /// <summary>
    /// Starts with 3 gems: the first continue costs 1 and leaves 2, the second costs 2 and leaves
    /// 0, and the third is priced at 4, which cannot be paid.
    /// </summary>
    [Fact]
    public void Three_banked_gems_pay_one_then_the_price_doubles_to_2_and_4()
    {
        using var r = new TrackRun(12f, Flats(20));
        Banked(r).SpecialCurrencyCount = 3;
        r.Step(20);
        DieAndOpenOffer(r);
        Assert.Equal(1, r.F.Session.World.Profile.GetResurrectionCost());
        Assert.True(Offer(r).ContinueButton!.Interactable);

        ContinueAndRunOn(r);
        Assert.Equal(2, Banked(r).SpecialCurrencyCount);
        // No gems were picked up in the run, so the payment can only have come out of the bank.
        Assert.Equal(0, r.P.GemCountTotal);

        DieAndOpenOffer(r);
        Assert.Equal(2, r.F.Session.World.Profile.GetResurrectionCost());
        Assert.Equal("2", Offer(r).ResurrectionCostLabel!.text);
        ContinueAndRunOn(r);
        Assert.Equal(0, Banked(r).SpecialCurrencyCount);

        DieAndOpenOffer(r);
        Assert.Equal(4, r.F.Session.World.Profile.GetResurrectionCost());
        // Nothing left to pay with: continue is greyed and nothing is paid.
        Assert.False(Offer(r).ContinueButton!.Interactable);
        // Click reports false when the button does not take the press, and the runner staying dead
        // shows that its action did not run either.
        Assert.False(Offer(r).ContinueButton!.Click());
        Assert.True(r.P.IsDead);
    }

    /// <summary>
    /// With an empty bank and 5 gems from the run, a price of 2 leaves 3 in the run's count and the
    /// bank at 0.
    /// </summary>
    [Fact]
    public void Gems_of_the_run_pay_what_the_banked_ones_cannot()
    {
        using var r = new TrackRun(12f, Flats(20));
        Banked(r).SpecialCurrencyCount = 0;
        r.Step(20);
        r.P.AddGemsToScore(5);
        // The price is raised by hand, before the death, to stand where an earlier continue would
        // have left it.
        r.C.ResurrectionCost = 2;
        DieAndOpenOffer(r);
        Assert.True(Banked(r).CanAffordResurrect());

        ContinueAndRunOn(r);
        Assert.Equal(0, Banked(r).SpecialCurrencyCount);
        Assert.Equal(3, r.P.GemCountTotal);
    }

    /// <summary>
    /// One gem off turns the first price of 1 into 0, which is lifted back to 1, and the second
    /// price of 2 into 1. Two continues therefore cost 2 of the 10 gems and leave 8.
    /// </summary>
    [Fact]
    public void A_discount_of_one_gem_never_brings_the_price_below_1()
    {
        using var r = new TrackRun(12f, Flats(20));
        var stats = Banked(r);
        stats.SpecialCurrencyCount = 10;
        // The save-me discount charm at its first level: one gem off.
        while (stats.ArtifactLevels.Count <= 10) stats.ArtifactLevels.Add(0);
        // Index 10 exists only because the loop above has padded the list with zeros to at least
        // 11 entries.
        stats.ArtifactLevels[10] = 1;
        r.Step(20);

        DieAndOpenOffer(r);
        Assert.Equal(1, r.F.Session.World.Profile.GetResurrectionCost());
        ContinueAndRunOn(r);
        DieAndOpenOffer(r);
        Assert.Equal(1, r.F.Session.World.Profile.GetResurrectionCost());
        ContinueAndRunOn(r);
        Assert.Equal(8, stats.SpecialCurrencyCount);
    }

    [Fact]
    public void Declining_ends_the_run_at_once_and_banks_it()
    {
        using var r = new TrackRun(12f, Flats(12));
        r.Step(20);
        r.P.AddCoinsToScore(7);
        var stats = Banked(r);
        // Taken after the coins are added to the run, so the later comparison also shows that run
        // coins stay out of the bank until the run is over.
        int coinsBefore = stats.CoinCount, playsBefore = stats.LifetimePlays;
        int ended = 0;
        r.Run.Events!.Ended.Add(() => ended++);
        DieAndOpenOffer(r);
        // Nothing banked while the offer is up.
        Assert.Equal(playsBefore, stats.LifetimePlays);
        Assert.Equal(0, ended);

        Offer(r).OnBackButtonClick();
        // In the same call, without waiting for any timer.
        Assert.True(r.C.IsRunOver);
        Assert.False(Offer(r).IsOfferOpen);
        Assert.True(Offer(r).RunOver!.IsShown);
        // Compared with the run's own total and not with 7, so coins picked up on the way would
        // not upset the test.
        Assert.Equal(coinsBefore + r.P.CoinCountTotal, stats.CoinCount);
        Assert.Equal(playsBefore + 1, stats.LifetimePlays);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// The single gem pays for the first continue. The second death is then declined, and the end
    /// is asked for again through every other route the test knows, with one play and one lot of
    /// coins expected in the bank.
    /// </summary>
    [Fact]
    public void A_run_banks_once_however_often_its_end_is_asked_for()
    {
        using var r = new TrackRun(12f, Flats(20));
        var stats = Banked(r);
        stats.SpecialCurrencyCount = 1;
        r.Step(20);
        r.P.AddCoinsToScore(5);
        int playsBefore = stats.LifetimePlays, coinsBefore = stats.CoinCount;

        // A save-me does not bank the run; only its real end does.
        DieAndOpenOffer(r);
        ContinueAndRunOn(r);
        Assert.Equal(playsBefore, stats.LifetimePlays);
        Assert.Equal(coinsBefore, stats.CoinCount);

        DieAndOpenOffer(r);
        Offer(r).OnBackButtonClick();
        Offer(r).OnBackButtonClick();
        Offer(r).restart();
        Offer(r).OnDiePostGame();
        r.C.EndOfRun.FinishRun();
        // Eight more seconds of frames give any timer left over from the offer the chance to fire
        // and bank a second time.
        r.Step(8 * 60);
        Assert.Equal(playsBefore + 1, stats.LifetimePlays);
        Assert.Equal(coinsBefore + r.P.CoinCountTotal, stats.CoinCount);
    }

    /// <summary>
    /// A continue that finds no place to put the runner has to undo itself: the 3 gems are whole
    /// again, the price is still 1 and not doubled, and no continue is counted.
    /// </summary>
    [Fact]
    public void Without_a_safe_spot_the_run_ends_and_the_gems_paid_come_back()
    {
        using var r = new TrackRun(12f, Flats(12));
        var stats = Banked(r);
        stats.SpecialCurrencyCount = 3;
        r.Step(20);
        DieAndOpenOffer(r);
        // Nothing ahead of the runner to come back on.
        r.P.OnTrackPiece!.NextTrackPiece = null;

        // The run is over as soon as this call returns. No frame is stepped before the checks.
        Offer(r).OnContinueButtonClick();
        Assert.True(r.P.IsDead);
        Assert.True(r.C.IsRunOver);
        Assert.Equal(3, stats.SpecialCurrencyCount);
        Assert.Equal(1, r.C.ResurrectionCost);
        Assert.Equal(0, Offer(r).Continues);
    }

    [Fact]
    public void A_continue_comes_back_ahead_through_the_3_2_1_countdown_and_saves_the_payment()
    {
        using var r = new TrackRun(12f, Flats(20));
        var stats = Banked(r);
        stats.SpecialCurrencyCount = 2;
        r.Step(20);
        int resurrected = 0;
        r.Run.Events!.Resurrected.Add(() => resurrected++);
        // The piece is noted before the death, to show later that the runner came back on a
        // different one.
        var deadOn = r.P.OnTrackPiece;
        // Any count above zero will do. It makes the reset visible after the continue.
        r.P.Powers.CoinCountForBonus = 30;
        DieAndOpenOffer(r);

        // Answers through the keyboard and not by calling the menu, so the whole path from input
        // to resurrection is covered. Press steps two frames, and the countdown must still be
        // running after them.
        Press(r.F, Key.Enter);
        Assert.Equal(1, resurrected);
        // The power meter starts again from empty.
        Assert.Equal(0, r.P.Powers.CoinCountForBonus);
        Assert.False(r.P.IsDead);
        Assert.NotEqual(deadOn, r.P.OnTrackPiece);
        Assert.Equal(GameState.IN_RUN, r.C.GameState);
        Assert.False(r.C.IsGameOver || r.C.IsHandlingEndGame);
        Assert.Equal(2, r.C.ResurrectionCost);
        Assert.True(r.C.IsInCountdown);
        Assert.False(Offer(r).IsOfferOpen);
        // The payment is on disk before the run goes on.
        Assert.Equal(1, SavedGems(r));

        var numbers = new List<int>();
        // Notes a number only when it changes. The countdown may give 3, 2, 1 and a closing 0,
        // which is four entries, so a number that flickered back and forth would reach the limit
        // of five and fail.
        while (r.C.IsInCountdown)
        {
            if (numbers.Count == 0 || numbers[^1] != r.C.Pause.CountdownNumber) numbers.Add(r.C.Pause.CountdownNumber);
            r.Step();
            Assert.True(numbers.Count < 5);
        }
        Assert.Equal(new[] { 3, 2, 1 }, numbers.Where(n => n > 0));
        // The runner must really move again once the countdown is over, not merely be marked as
        // running.
        var at = r.P.transform.position;
        r.Step(30);
        Assert.NotEqual(at, r.P.transform.position);
    }

    /// <summary>
    /// Checks every frame of the countdown, because a camera left at the place of death, or still
    /// coasting after a fall, would show the runner from far off or from the wrong side.
    /// </summary>
    [Theory]
    [InlineData(DeathTypes.Fence)]
    [InlineData(DeathTypes.Fall)]
    public void Through_the_countdown_after_a_continue_the_camera_is_behind_the_runner_where_it_came_back(DeathTypes death)
    {
        using var r = new TrackRun(12f, Flats(40));
        Banked(r).SpecialCurrencyCount = 2;
        // Past the camera's ease-in at the start of a run.
        r.Step(6 * 60);
        if (death == DeathTypes.Fall) r.Run.ChaseCamera!.Stop();   // a fall leaves the camera coasting
        r.P.Collisions.Kill(death, 0f);
        Assert.True(StepUntil(r.F, TrackRun.Dt, () => Offer(r).IsOfferOpen, 3f), "the offer never opened");
        Offer(r).OnContinueButtonClick();
        var cam = r.C.MainCamera!.transform;
        // The frame limit keeps a countdown that never ends from hanging the test.
        for (int i = 0; r.C.IsInCountdown && i < 400; i++)
        {
            r.Step();
            var toRunner = r.P.transform.position - cam.position;
            // The part of the distance that lies along the runner's heading. It is positive when
            // the camera is behind the runner and negative when it is in front.
            float ahead = System.Numerics.Vector3.Dot(toRunner, r.P.transform.forward);
            Assert.True(toRunner.Length() < 8f && ahead > 0.5f, $"frame {i} of the countdown: camera {toRunner.Length():0.0} from the runner, {ahead:0.0} behind it");
        }
    }

    // The banked gem count in the main save file, read back as the next start would.
    private static int SavedGems(TrackRun r)
    {
        var text = File.ReadAllText(Path.Combine(PersistentData.Path, "stats.sav"));
        // The optional backslash before the quote lets the pattern match the field both as plain
        // JSON and inside a JSON string, where its quotes are escaped.
        var m = System.Text.RegularExpressions.Regex.Match(text, "specialCurrencyCount\\\\?\"\\s*:\\s*(\\d+)");
        Assert.True(m.Success, "no gem count in the save file");
        return int.Parse(m.Groups[1].Value);
    }

    /// <summary>
    /// Every way of answering must lead to the same result. The price is 1, so a continue leaves 4
    /// of the 5 gems, while a decline leaves all 5 and ends the run.
    /// </summary>
    [Theory]
    [InlineData("enter", true)]
    [InlineData("pad south", true)]
    [InlineData("click continue", true)]
    [InlineData("escape", false)]
    [InlineData("pad east", false)]
    [InlineData("click decline", false)]
    [InlineData("quick click continue", true)]
    [InlineData("quick click decline", false)]
    public void Keys_buttons_and_the_pointer_answer_the_offer(string how, bool continues)
    {
        using var r = new TrackRun(12f, Flats(20));
        Banked(r).SpecialCurrencyCount = 5;
        r.Step(20);
        DieAndOpenOffer(r);
        switch (how)
        {
            case "enter": Press(r.F, Key.Enter); break;
            case "escape": Press(r.F, Key.Escape); break;
            case "pad south": PressPad(r.F, GamepadButton.South); break;
            case "pad east": PressPad(r.F, GamepadButton.East); break;
            case "click continue": Click(r.F, Offer(r).ContinueButton!); break;
            case "click decline": Click(r.F, Offer(r).PlayNowBtn!); break;
            case "quick click continue": QuickClick(r.F, Offer(r).ContinueButton!); break;
            case "quick click decline": QuickClick(r.F, Offer(r).PlayNowBtn!); break;
        }
        Assert.Equal(continues, !r.P.IsDead);
        Assert.Equal(!continues, r.C.IsRunOver);
        Assert.Equal(continues ? 4 : 5, Banked(r).SpecialCurrencyCount);
    }

    private static void PressPad(SessionFixture f, GamepadButton b)
    {
        var input = f.Scene.Input;
        input.BeginFrame();
        // The pad is marked as connected before its button is set, since these tests otherwise run
        // without one.
        input.GamepadConnected = true;
        input.SetPadButton(b, true);
        f.Step();
        input.BeginFrame();
        input.SetPadButton(b, false);
        f.Step();
    }

    // Pressed and released between two frames.
    private static void QuickClick(SessionFixture f, UIButton b)
    {
        var ui = UIRoot.For(f.Scene)!;
        // The layout is brought up to date first, because the button's rectangle is read straight
        // afterwards to aim the pointer.
        ui.Layout();
        var input = f.Scene.Input;
        input.BeginFrame();
        input.MousePosition = ui.VirtualToScreen(b.Rect.center);
        // Both changes fall into one input frame, so at the end of it the button is already up.
        // The click has to be noticed from the press itself, not from the button being held.
        input.SetMouseButton(MouseButton.Left, true);
        input.SetMouseButton(MouseButton.Left, false);
        f.Step();
    }

    /// <summary>
    /// The slower click: the pointer rests on the button while the press is seen in one frame and
    /// the release in the next.
    /// </summary>
    private static void Click(SessionFixture f, UIButton b)
    {
        var ui = UIRoot.For(f.Scene)!;
        ui.Layout();
        var at = ui.VirtualToScreen(b.Rect.center);
        var input = f.Scene.Input;
        input.BeginFrame();
        input.MousePosition = at;
        input.SetMouseButton(MouseButton.Left, true);
        f.Step();
        input.BeginFrame();
        input.MousePosition = at;
        input.SetMouseButton(MouseButton.Left, false);
        f.Step();
    }

    /// <summary>
    /// Coarse frame times make large jumps in the timer. Even at 0.2 seconds a frame no number of
    /// the countdown may be skipped, and the run must still end on time.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void An_unanswered_offer_counts_down_drains_and_ends_the_run_at_any_frame_time(float dt)
    {
        using var r = new TrackRun(12f, Flats(12));
        r.Step(20);
        DieAndOpenOffer(r, dt);
        var overlay = Offer(r).Overlay!;
        var shown = new List<string>();
        // Measured on unscaled time, the clock the last part of the test compares with the five
        // seconds.
        float opened = r.F.Scene.Time.unscaledTime;
        bool drained = false;
        // Stops after ten seconds of frames, twice the length of the offer.
        for (int i = 0; i < (int)(10f / dt) && !r.C.IsRunOver; i++)
        {
            r.F.Step(dt);
            // The step may just have closed the offer, and its widgets are then no longer expected
            // to show.
            if (!Offer(r).IsOfferOpen) continue;
            // One timer: the seconds left and the bar under them, shown together from the start.
            Assert.True(overlay.WaitGo!.ActiveInHierarchy && overlay.SliderGO!.ActiveInHierarchy);
            var t = overlay.WaitText!.text;
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            // The bar is the timer as a fraction of the whole offer: with half the time left it
            // must stand at 0.5.
            Assert.InRange(overlay.Slider!.Value, overlay.Timer / Control.OfferSeconds - 1e-4f, overlay.Timer / Control.OfferSeconds + 1e-4f);
            if (overlay.Slider.Value < 1f) drained = true;
        }
        Assert.True(r.C.IsRunOver, "the offer never ran out");
        // Blank texts are dropped and repeats removed, which leaves the order in which the numbers
        // first appeared.
        Assert.Equal(new[] { "Continue? 5", "Continue? 4", "Continue? 3", "Continue? 2", "Continue? 1" }, shown.Where(s => s.Length > 0).Distinct());
        Assert.True(drained, "the bar never drained");
        Assert.False(Offer(r).ResurrectProgressBar!.Visible);
        // Five seconds to decide, a frame or two either way.
        Assert.InRange(r.F.Scene.Time.unscaledTime - opened, 5f - dt - 1e-3f, 5f + 2 * dt + 1e-3f);
        // No rewarded video on the desktop: its offer never shows.
        Assert.Equal("", overlay.AdsText!.text);
        Assert.False(overlay.ShowAd);
    }

    /// <summary>
    /// The shortfall is the price less both stores: 4 - (1 + 1) gives 2 more gems. One missing gem
    /// takes the singular, a bank that covers the price leaves the line empty, and when run gems
    /// close the gap the line says how many there are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "You need 1 more gem to continue")]
    [InlineData(0, 0, 4, "You need 4 more gems to continue")]
    [InlineData(1, 1, 4, "You need 2 more gems to continue")]
    [InlineData(1, 0, 1, "")]
    [InlineData(0, 2, 2, "+ 2 from this run")]
    public void A_continue_that_cannot_be_paid_for_says_how_many_gems_it_lacks(int banked, int fromRun, int price, string line)
    {
        using var r = new TrackRun(12f, Flats(12));
        Banked(r).SpecialCurrencyCount = banked;
        r.Step(20);
        r.P.AddGemsToScore(fromRun);
        r.C.ResurrectionCost = price;
        DieAndOpenOffer(r);
        Assert.Equal(line, Offer(r).RunGemsLabel!.text);
        Assert.Equal(banked + fromRun >= price, Offer(r).ContinueButton!.Interactable);
        Assert.Equal("Continue? 5", Offer(r).Overlay!.WaitText!.text);
    }

    /// <summary>
    /// Losing focus and the pause key hold the offer for as long as they last, while a stopped time
    /// scale does not hold it at all. In each case the offer must still run out by itself in the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("focus lost")]
    [InlineData("pause key")]
    [InlineData("time stopped")]
    public void Pausing_while_the_offer_is_up_never_locks_it(string how)
    {
        using var r = new TrackRun(12f, Flats(12));
        r.Step(20);
        DieAndOpenOffer(r);
        switch (how)
        {
            case "focus lost":
                // Raised on the static Application, so it has to be taken back below or the pause
                // would remain in force.
                Application.RaisePause(true);
                // Twenty seconds of frames, far longer than an unanswered offer lasts.
                r.Step(20 * 60);
                // Held while away: the player comes back to the offer they left.
                Assert.True(Offer(r).IsOfferOpen);
                Application.RaisePause(false);
                break;
            case "pause key":
                Press(r.F, Key.P);
                r.Step(20 * 60);
                // Held while paused; the pause key gives it back.
                Assert.True(Offer(r).IsOfferOpen);
                Press(r.F, Key.P);
                break;
            case "time stopped": r.F.Scene.Time.timeScale = 0f; break;
        }
        // Seven seconds leave a margin over the five of a full offer, in case holding it gave none
        // of its time back.
        Assert.True(StepUntil(r.F, TrackRun.Dt, () => r.C.IsRunOver, 7f), "the offer never ended");
        Assert.True(Offer(r).RunOver!.IsShown);
    }

    /// <summary>
    /// One case pays from the bank and the other from the run's gems, so both ways of paying are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void Paying_for_a_continue_logs_no_leftover_trace_even_at_debug_level(int banked, int runGems)
    {
        // The setting lowers the menu's log threshold to Debug. Without it a leftover debug line
        // could be filtered out and the test would pass for the wrong reason.
        using var r = new TrackRun(12f, Flats(20).Select(t => (t, (string?)null)).ToArray(), settings: "notify-level-ResurrectMenu = Debug");
        Banked(r).SpecialCurrencyCount = banked;
        r.P.AddGemsToScore(runGems);
        r.Step(20);
        DieAndOpenOffer(r);
        // Opened only after the offer is up, so the lines captured are those of the continue.
        using var log = new LogCapture();
        Offer(r).OnContinueButtonClick();
        Assert.False(r.P.IsDead);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Minus", StringComparison.Ordinal));
    }
}
