/*
 * Ends runs by force and follows the post-run screen from its first page to the next run or the
 * title. EndRun is the common start: it presses Play, kills the runner, waits for the offer and
 * declines it, and returns the screen as its presentation begins. StepUntilReady carries on to the
 * end of the presentation, when the buttons respond; tests that act earlier do so before calling
 * it. Runs and records belong to the session, while the mark of a first showing is kept in
 * PlayerPrefs.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using static KestanRun.Tests.UI.UIDrive;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The post-run pages through the real scene: a run ends, the offer is declined, the pages present it.</summary>
public class PostRunTests
{
    /// <summary>Plays a moment, ends the run with <paramref name="death"/> and declines the offer: the post-run screen is up.</summary>
    internal static PostRunScreen EndRun(SessionFixture f, DeathTypes death = DeathTypes.Fence, Action? beforeDecline = null) =>
        EndRun(f.Session, death, beforeDecline);

    /// <summary>
    /// Works on the bare session, so that a test which opens sessions itself, without the fixture,
    /// can end a run the same way.
    /// </summary>
    internal static PostRunScreen EndRun(GameSession f, DeathTypes death = DeathTypes.Fence, Action? beforeDecline = null)
    {
        for (int i = 0; i < 5; i++) f.Step(1f / 60f);
        var m = f.Run.Screens!;
        m.IdolMenuVC!.PlayButton!.Click();
        // Ninety frames are a second and a half of play, enough for a distance that the statistics
        // can compare.
        for (int i = 0; i < 90; i++) f.Step(1f / 60f);
        f.Player.Collisions.Kill(death, 0f);
        var offer = f.Run.Offer!;
        // The offer opens some time after the death, so the loop waits for it, for ten seconds of
        // game time at most.
        for (int i = 0; i < 600 && !offer.IsOfferOpen; i++) f.Step(1f / 60f);
        Assert.True(offer.IsOfferOpen);
        // Runs when the run is over but the offer not yet declined, the last moment to change what
        // the post-run pages will read.
        beforeDecline?.Invoke();
        offer.OnBackButtonClick();
        f.Step(1f / 60f);
        var post = m.postGameVC!;
        Assert.True(post.IsShown);
        return post;
    }

    private static void StepUntilReady(SessionFixture f, PostRunScreen post)
    {
        // The cap of 1800 frames turns a presentation that hangs into a failed check instead of an
        // endless test.
        for (int i = 0; i < 60 * 30 && !post.IsReady; i++) f.Step();
        Assert.True(post.IsReady, "the presentation never ended");
        // The bottom panel's slide.
        f.Step(1f / 60f, 30);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Objectives_then_statistics_then_the_bottom_panel_and_the_toggle_acts_only_after(string device)
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        Assert.Equal(PostRunScreen.PageId.Objectives, post.PageInView);
        Assert.False(post.IsReady);
        // Play again is locked while the pages present themselves, so a press meant to speed
        // things up can't start a run.
        Assert.False(post.PlayAgainButton!.Interactable);
        // The toggle during the presentation does nothing.
        post.OnStatsButtonClicked();
        Assert.Equal(PostRunScreen.PageId.Objectives, post.PageInView);

        // Speed-up: Enter, a click on the button, or the pad's south button.
        f.Step(1f / 60f, 3);
        switch (device)
        {
            case "keys": Key(f, KestanRun.Engine.Key.Enter); break;
            case "mouse": Click(f, post.SpeedUpButton!); break;
            default: Pad(f, GamepadButton.South); break;
        }
        Assert.Equal(PostRunScreen.SpeedUp, post.Speed);
        // Nothing started a run on the way.
        Assert.True(f.Controller.IsRunOver);

        // The cap is far below the one in StepUntilReady, as the presentation now runs at the
        // raised speed.
        int frames = 0;
        while (!post.IsReady && frames < 600) { f.Step(); frames++; }
        Assert.True(post.IsReady);
        Assert.Equal(PostRunScreen.PageId.Stats, post.PageInView);
        Assert.Equal(1f, post.Speed);
        // Being ready comes before the bottom panel has slid in, and the button is checked only
        // after these 30 frames.
        f.Step(1f / 60f, 30);
        Assert.True(post.PlayAgainButton.Interactable);
        // The focus is already on the button, which is why a single Enter or South further down is
        // enough to press it.
        Assert.Same(post.PlayAgainButton, UIRoot.For(f.Scene)!.Focused);

        post.OnStatsButtonClicked();
        Assert.Equal(PostRunScreen.PageId.Objectives, post.PageInView);
        post.OnStatsButtonClicked();
        Assert.Equal(PostRunScreen.PageId.Stats, post.PageInView);

        // Subscribed only now, so the count covers the coming press and not the Play that EndRun
        // pressed.
        int plays = 0;
        f.Run.Screens!.onPlayClickedHandler += () => plays++;
        switch (device)
        {
            case "keys": Key(f, KestanRun.Engine.Key.Enter); break;
            case "mouse": Click(f, post.PlayAgainButton); break;
            default: Pad(f, GamepadButton.South); break;
        }
        Assert.Equal(1, plays);
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
        Assert.False(post.IsShown);
    }

    [Fact]
    public void Back_during_the_presentation_speeds_it_up_and_after_it_leads_to_the_title_at_time_scale_1()
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        f.Step(1f / 60f, 3);
        // The same key means two things: here it only speeds up, and once the presentation is over
        // it leaves for the title.
        Key(f, KestanRun.Engine.Key.Escape);
        Assert.True(post.IsShown);
        Assert.Equal(PostRunScreen.SpeedUp, post.Speed);
        StepUntilReady(f, post);
        Key(f, KestanRun.Engine.Key.Escape);
        f.Step(1f / 60f, 2);
        var m = f.Run.Screens!;
        Assert.False(post.IsShown);
        Assert.True(m.IdolMenuVC!.IsShown);
        Assert.False(f.Controller.IsGameStarted);
        Assert.Equal(1f, f.Scene.Time.timeScale);
        // No quit question on the way: the back press was the post-run screen's.
        Assert.False(m.ConfirmDialog!.IsShown);
    }

    [Fact]
    public void Play_again_pressed_twice_starts_one_run_and_menu_after_it_does_nothing()
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        StepUntilReady(f, post);
        int plays = 0;
        f.Run.Screens!.onPlayClickedHandler += () => plays++;
        // The three presses share one frame. The first takes the screen's one decision, so the
        // second starts nothing and Menu can't pull the new run back to the title.
        post.PlayAgainButton!.Click();
        post.PlayAgainButton.Click();
        post.MenuButton!.Click();
        f.Step();
        Assert.Equal(1, plays);
        Assert.True(f.Controller.IsGameStarted);
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
    }

    [Fact]
    public void A_reward_panel_left_alone_hides_8_s_after_it_lands_and_a_click_hides_it_at_once_for_good()
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        // Whatever the run paid, one more panel on its own.
        for (int i = 0; i < 60 * 20 && post.ShowingRewardPanel; i++) f.Step();
        // An earlier panel has had up to 1200 frames to go, so the timing below is measured on
        // this one alone.
        post.ShowRewardPanelDelay(0f);
        f.Step(1f / 60f, 2);
        Assert.True(post.RewardPanelShown);
        // Landed after 0.3 s; 8 s later it starts to leave, gone 0.3 s after that.
        f.Step(1f / 60f, 60 * 8);
        Assert.True(post.RewardPanelShown);
        // So far 482 frames have passed, about 8.03 s, just short of the 8.3 s at which the panel
        // starts to leave. Sixty more make about 9.03 s, past the 8.6 s at which it is gone.
        f.Step(1f / 60f, 60);
        Assert.False(post.RewardPanelShown);
        Assert.False(post.ShowingRewardPanel);

        post.ShowRewardPanelDelay(0f);
        f.Step(1f / 60f, 30);
        Assert.True(post.RewardPanelShown);
        Click(f, post.RewardButton!);
        // Half a second covers the 0.3 s slide out but is far from the 8 s wait, so only the click
        // can have sent the panel away.
        f.Step(1f / 60f, 30);
        Assert.False(post.RewardPanelShown);
        Assert.False(post.ShowingRewardPanel);
    }

    [Fact]
    public void The_presentation_holds_while_a_reward_panel_shows()
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        post.ShowRewardPanelDelay(0f);
        // Four seconds lie well within the panel's 8, so it is still up and must be what keeps the
        // first page in view.
        f.Step(1f / 60f, 60 * 4);
        Assert.True(post.ShowingRewardPanel);
        Assert.Equal(PostRunScreen.PageId.Objectives, post.PageInView);
        // Dismissing the panel lets the presentation go on to the statistics.
        post.OnRewardButtonClicked();
        StepUntilReady(f, post);
        Assert.Equal(PostRunScreen.PageId.Stats, post.PageInView);
    }

    // The very first page compares nothing; later ones measure against the bests stored before the run.
    [Theory]
    [InlineData(false, 2f, false, 0f)]
    [InlineData(true, 2f, false, 0.5f)]
    [InlineData(true, 0.5f, true, 1f)]
    [InlineData(true, 0f, false, 0f)]
    public void The_statistics_compare_with_the_bests_from_before_the_run(bool shownBefore, float bestFactor, bool badge, float ratio)
    {
        using var f = new SessionFixture(3);
        // The pref marks that the page has been shown before. Both cases set it outright, so
        // nothing left by another test decides the outcome.
        if (shownBefore) PlayerPrefs.SetInt(StatsPage.FirstTimePref, 1);
        else PlayerPrefs.DeleteKey(StatsPage.FirstTimePref);
        int distance = 0;
        // The bests are written between the end of the run and the pages. For a run of 40 m,
        // factor 2 stores 80, giving ratio 0.5 and no badge; factor 0.5 stores 20, giving the
        // badge and a ratio held at 1. Factor 0 stores no best, and the ratio stays 0.
        var post = EndRun(f, DeathTypes.Fence, () =>
        {
            distance = (int)f.Controller.DistanceTraveled;
            var p = f.Run.Profile!.Player;
            p.BestDistanceScore = (int)(distance * bestFactor);
            p.BestScore = 0;
        });
        // Guards the rounding: a run of 1 m at factor 0.5 would store 0 and count as having no
        // best at all.
        Assert.True(distance > 2, $"ran {distance} m");
        StepUntilReady(f, post);
        var s = post.Stats!;
        Assert.Equal(shownBefore, s.Comparing);
        // Showing the page sets the mark, whichever way the case began.
        Assert.Equal(1, PlayerPrefs.GetInt(StatsPage.FirstTimePref, 0));
        Assert.Equal(badge, s.bestRun);
        Assert.Equal(badge, s.LongestRunShown);
        // Two decimals are enough, since the stored best was cut to whole metres.
        Assert.Equal(ratio, s.bestRunRatio, 2);
        // A stored best score of 0 is not compared.
        Assert.False(s.bestScore);
        Assert.False(s.NewHighScoreShown);
    }

    [Theory]
    [InlineData(DeathTypes.Fall, DeathPicture.Kind.Falling, "")]
    [InlineData(DeathTypes.WaterFall, DeathPicture.Kind.Falling, "")]
    [InlineData(DeathTypes.Baboon, DeathPicture.Kind.Caught, "")]
    [InlineData(DeathTypes.Fence, DeathPicture.Kind.Stunned, "fence")]
    [InlineData(DeathTypes.Wheel, DeathPicture.Kind.Stunned, "wheel")]
    [InlineData(DeathTypes.SceneryRock, DeathPicture.Kind.Stunned, "rock")]
    public void The_death_picture_shows_how_the_run_ended_and_a_tip_from_the_table(DeathTypes death, DeathPicture.Kind kind, string obstacle)
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f, death);
        var s = post.Stats!;
        Assert.Equal(death, f.Player.DeathType);
        Assert.Equal(kind, s.Picture.Shown);
        // Only a collision names an obstacle; a fall or being caught leaves the name empty.
        Assert.Equal(obstacle, s.Picture.Obstacle);
        // The tip may be any in the table, so its number is checked for range and its text against
        // that number.
        Assert.InRange(s.TipNumber, 1, StatsPage.TipCount);
        Assert.Equal(Strings.Get("Lbl_Tips_" + s.TipNumber), s.TipText);
    }

    [Fact]
    public void Every_tip_has_a_text()
    {
        for (int i = 1; i <= StatsPage.TipCount; i++) Assert.True(Strings.Has("Lbl_Tips_" + i), "Lbl_Tips_" + i);
    }

    [Fact]
    public void The_autopilot_path_presses_play_again_at_once_and_the_next_run_starts()
    {
        using var f = new SessionFixture(3);
        var post = EndRun(f);
        // Called straight after EndRun, without waiting for the presentation: this way in must not
        // depend on the screen being ready.
        Assert.True(f.Run.Offer!.PressPlayAgain());
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
        Assert.False(post.IsShown);
        // The records went in once, at the end of the run.
        Assert.Equal(1, f.Run.Profile!.Player.LifetimePlays);
    }

    [Fact]
    public void The_first_page_is_remembered_across_launches_so_the_next_launch_compares()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(f.Root, "persistent");
        // Both sessions use the same folder and seed; the using block closes the first before the
        // second opens, as a real relaunch would.
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            var post = EndRun(s);
            Assert.False(post.Stats!.Comparing);
        }
        // PlayerPrefs is static and outlives the session, so without a reload the second one could
        // pass on values still held in memory.
        PlayerPrefs.Reload();
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            var post = EndRun(s);
            Assert.True(post.Stats!.Comparing);
        }
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        // The second run's pages: the first showing pays for code run for the first time.
        [Fact]
        public void The_pages_present_the_run_frame_by_frame_without_allocating()
        {
            using var f = new SessionFixture(3);
            var post = EndRun(f);
            // Starts the second run from the first one's pages, without waiting for them to
            // finish. That run is ended by hand below, because EndRun begins with a press on the
            // title.
            post.PressPlayAgain();
            f.Step(1f / 60f, 60);
            f.Player.Collisions.Kill(DeathTypes.Wheel, 0f);
            var offer = f.Run.Offer!;
            for (int i = 0; i < 600 && !offer.IsOfferOpen; i++) f.Step();
            offer.OnBackButtonClick();
            f.Step();
            // The stats toggle and the reward panel's drop are part of what is measured.
            post.ShowRewardPanelDelay(0.2f);
            // Read after the panel is requested, so the request itself is not counted but the
            // panel's drop and stay are.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0;
            // Runs at least 900 frames and on until ready, with 3000 as the limit. The floor makes
            // sure that the toggle at frame 700 is reached, with 200 frames after it to show what
            // switching pages costs.
            while ((!post.IsReady || frames < 900) && frames < 3000) { f.Step(); frames++; if (frames == 700) post.OnStatsButtonClicked(); }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(post.IsReady);
            Assert.Equal(0, bytes);
        }
    }
}
