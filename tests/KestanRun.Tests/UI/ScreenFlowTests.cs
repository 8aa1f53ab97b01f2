/*
 * Drives a whole session in the real scene and checks which screen shows and what state the run
 * controller is in after each press. The first test walks the full loop from title to a second run
 * once per input device, with Do translating a named action into that device's press. The others
 * take one rule each: repeated play presses, leaving the game, and the pause menu's home and
 * restart buttons. Screens react over several frames, so most presses are followed by a number of
 * steps at 60 frames a second before the result is read.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using static KestanRun.Tests.UI.UIDrive;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The real scene headless: the screens a player goes through, driven by keys, mouse or pad.</summary>
public class ScreenFlowTests
{
    // One press of the named control, the way each device makes it.
    private static void Do(SessionFixture f, string device, string what, UIWidget target)
    {
        switch (device)
        {
            case "mouse": Click(f, target); break;
            // The target is used only by the mouse. Keys and pad press a fixed button and rely on
            // the screen having the right control focused, so these cases also check the default
            // focus.
            case "keys": Key(f, what switch { "pause" or "decline" => KestanRun.Engine.Key.Escape, _ => KestanRun.Engine.Key.Enter }); break;
            default: Pad(f, what switch { "pause" => GamepadButton.Start, "decline" => GamepadButton.East, _ => GamepadButton.South }); break;
        }
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Title_play_pause_resume_death_offer_run_over_and_play_again(string device)
    {
        using var f = new SessionFixture(3);
        // A few frames let the scene start and bring up the title before anything is pressed.
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        var title = m.IdolMenuVC!;
        var hud = m.InGameVC!;
        Assert.True(title.IsShown);
        Assert.False(hud.IsShown);

        Do(f, device, "play", title.PlayButton!);
        Assert.True(f.Controller.IsGameStarted);
        Assert.False(title.IsShown);
        Assert.True(hud.IsShown);

        f.Step(1f / 60f, 60);
        Do(f, device, "pause", hud.PauseButton!);
        Assert.True(f.Controller.IsPaused);
        Assert.True(hud.PauseMenu!.IsShown);

        Do(f, device, "resume", hud.PauseMenu.UnPauseButton);
        Assert.True(f.Controller.IsInCountdown);
        Assert.False(hud.PauseMenu.IsShown);
        // Resuming runs a countdown during which the game still counts as paused. 240 frames, four
        // seconds, outlast it.
        f.Step(1f / 60f, 240);
        Assert.False(f.Controller.IsPaused);

        f.Player.Collisions.Kill(DeathTypes.Fence, 0f);
        // Two seconds give the death time to play out, since the offer opens only afterwards.
        f.Step(1f / 60f, 120);
        var offer = f.Run.Offer!;
        Assert.True(offer.IsOfferOpen);
        Assert.False(hud.PauseMenu.IsShown);

        // The mouse clicks PlayNowBtn here, while keys send Escape and the pad sends East. All
        // three must end the run.
        Do(f, device, "decline", offer.PlayNowBtn!);
        f.Step();
        Assert.True(f.Controller.IsRunOver);
        Assert.False(hud.IsShown);
        Assert.True(m.postGameVC!.IsShown);
        // The post-run pages present the run first; Play again comes with the bottom panel.
        for (int i = 0; i < 60 * 30 && !m.postGameVC.IsReady; i++) f.Step();
        // Another half second after IsReady first turns true, so the check below also shows that
        // it stays true before Play again is pressed.
        f.Step(1f / 60f, 30);
        Assert.True(m.postGameVC.IsReady);

        Do(f, device, "play", m.postGameVC.PlayAgainButton!);
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
        Assert.True(hud.IsShown);
        Assert.False(m.postGameVC.IsShown);
    }

    [Fact]
    public void Play_pressed_while_the_hud_shows_does_nothing()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        int plays = 0;
        // Counts the plays that get through the screen manager, so an ignored press shows as an
        // unchanged count.
        m.onPlayClickedHandler += () => plays++;
        m.IdolMenuVC!.PlayButton!.Click();
        f.Step(1f / 60f, 30);
        float run = f.Controller.DistanceTraveled;
        // Play is tried twice during the run, once through the manager's handler and once through
        // the button of the hidden title. Neither may raise the event again, and the distance must
        // not fall back, as it would if the run started over.
        m.OnPlayClicked();
        m.IdolMenuVC.PlayButton.Click();
        f.Step();
        Assert.Equal(1, plays);
        Assert.True(f.Controller.DistanceTraveled >= run);
    }

    [Fact]
    public void A_second_press_of_play_on_one_showing_of_the_title_starts_one_run()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        int plays = 0;
        m.onPlayClickedHandler += () => plays++;
        var play = m.IdolMenuVC!.PlayButton!;
        // No frame passes between the two clicks, so the second must be refused at once and not by
        // a later update that hides the title.
        play.Click();
        play.Click();
        Assert.Equal(1, plays);
    }

    [Fact]
    public void Back_at_the_title_asks_to_leave_no_closes_the_question_and_yes_quits_a_moment_later()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        Key(f, KestanRun.Engine.Key.Escape);
        var d = m.ConfirmDialog!;
        Assert.True(d.IsShown);
        Assert.Equal(Strings.Get("Msg_LeaveGame"), d.Message);
        Assert.False(m.NoModalDialogsCurrentlyShowing());
        // Enter answers the focused "No".
        Key(f, KestanRun.Engine.Key.Enter);
        Assert.False(d.IsShown);
        Assert.True(m.NoModalDialogsCurrentlyShowing());
        Assert.False(Application.isQuitting);
        Assert.False(f.Controller.IsGameStarted);

        Key(f, KestanRun.Engine.Key.Escape);
        d.YesButton!.Click();
        // One frame after Yes the game is still open; 15 frames later, a quarter of a second, it
        // must be quitting. The delay has to stay between these two bounds.
        f.Step();
        Assert.False(Application.isQuitting);
        f.Step(1f / 60f, 15);
        Assert.True(Application.isQuitting);
        Assert.False(f.Controller.IsGameStarted);
    }

    [Theory]
    [InlineData(PieceType.kTPStraightFlat, true)]
    [InlineData(PieceType.kTPTransitionTunnelMiddle, false)]
    [InlineData(PieceType.kTPBalloonExit, false)]
    public void The_pause_menu_offers_no_way_home_in_a_tunnel_or_on_a_balloon_exit(PieceType on, bool home)
    {
        using var r = new Runner.TrackRun(12f, new[] { (PieceType.kTPStraightFlat, (string?)null), (on, null), (PieceType.kTPStraightFlat, null) }, settings: "starting-envset = 1\n");
        // The result is asserted so that a player who never reaches the piece fails here, and not
        // later as a wrong home button. The pause must come while the player is on it, since the
        // piece decides whether home is offered.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        var m = r.Run.Screens!;
        Key(r.F, KestanRun.Engine.Key.Escape);
        var menu = m.InGameVC!.PauseMenu!;
        Assert.True(menu.IsShown);
        Assert.Equal(home, menu.HomeButton.Visible);
    }

    [Fact]
    public void Quit_to_title_from_the_pause_menu_asks_then_drops_the_run_and_shows_the_title()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        m.IdolMenuVC!.PlayButton!.Click();
        f.Step(1f / 60f, 60);
        Key(f, KestanRun.Engine.Key.Escape);
        var menu = m.InGameVC!.PauseMenu!;
        Assert.True(menu.IsShown);
        // Home only opens the question. The run is dropped by Yes, and the two frames after it let
        // the title come back.
        menu.HomeButton.Click();
        Assert.Equal(Strings.Get("Msg_QuitGame"), m.ConfirmDialog!.Message);
        m.ConfirmDialog.YesButton!.Click();
        f.Step(1f / 60f, 2);
        Assert.False(f.Controller.IsGameStarted);
        // The run was left while paused, so the clock must be back at its normal rate or the title
        // and the next run would inherit the paused one.
        Assert.Equal(1f, f.Scene.Time.timeScale);
        Assert.False(m.InGameVC.IsShown);
        Assert.True(m.IdolMenuVC.IsShown);

        // The next run starts clean from the title.
        m.IdolMenuVC.PlayButton.Click();
        f.Step(1f / 60f, 120);
        Assert.Equal(GameState.IN_RUN, f.Controller.GameState);
        Assert.False(f.Player.IsDead);
        Assert.True(f.Controller.DistanceTraveled > 1f);
    }

    [Fact]
    public void Restart_from_the_pause_menu_starts_a_fresh_run_at_full_speed()
    {
        using var f = new SessionFixture(3);
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        m.IdolMenuVC!.PlayButton!.Click();
        f.Step(1f / 60f, 120);
        float before = f.Controller.DistanceTraveled;
        Key(f, KestanRun.Engine.Key.Escape);
        m.InGameVC!.PauseMenu!.RestartButton.Click();
        f.Step();
        Assert.False(f.Controller.IsPaused);
        Assert.Equal(1f, f.Scene.Time.timeScale);
        // The old run had two seconds of distance and the new one has a single frame, so a smaller
        // number proves a fresh start and not a mere resume.
        Assert.True(f.Controller.DistanceTraveled < before);
        Assert.True(m.InGameVC.IsShown);
    }
}
