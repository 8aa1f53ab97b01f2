/*
 * Checks the audio manager inside a live session: repeated effects, the coin pitch, music
 * switches, the shared loop channel, pauses, deaths and saved volumes. Each test builds a
 * SessionFixture and steps it by hand, so fades and gaps run on game time. Results are read from
 * the manager's Music, Loops and Effects, or from the commands queued in the scene's Audio.
 * Reading that queue empties it, so a test drains it before the action it wants to count. Tests
 * that need a run switch on the autopilot and step until the controller says the run has started.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Services.Audio;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Audio;

/// <summary>The audio manager in the real scene, with a library of plain tones, stepped frame by frame.</summary>
public class AudioManagerTests
{
    private const float Dt = 1f / 60f;

    private static SessionFixture Session(bool autopilot = false) => new(seed: 3, autopilot: autopilot, sounds: new ToneSoundLibrary());

    // The requests the scene queued since the last look, for one clip.
    private static int Requests(Scene scene, AudioClip? clip)
    {
        // Draining also discards commands for other clips, so two clips cannot be counted from the
        // same frame by two calls. Only commands that start a sound count, and the clip must be
        // the same object, not an equal one.
        var queued = new List<AudioCommand>();
        scene.Audio.Drain(queued);
        return queued.Count(c => c.kind is AudioCommandKind.Play or AudioCommandKind.PlayOneShot && ReferenceEquals(c.clip, clip));
    }

    private static void StepSeconds(SessionFixture f, float seconds)
    {
        // The float sum may fall just short of the target, so up to about one extra frame can run;
        // checks after it should not depend on an exact frame.
        for (float t = 0; t < seconds; t += Dt) f.Step(Dt);
    }

    [Fact]
    public void An_effect_asked_for_twice_in_a_frame_plays_once_and_plays_again_the_next_frame()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        var gem = audio.Effects.Clip(SoundEffect.Gem);
        f.Step(Dt);
        // Throws away what the session queued while starting, so that the counts below begin at
        // zero.
        Requests(f.Scene, gem);
        audio.PlayFX(SoundEffect.Gem);
        audio.PlayFX(SoundEffect.Gem);
        Assert.Equal(1, Requests(f.Scene, gem));
        // The step begins a new frame; without it the next request would be held back like the
        // second one above.
        f.Step(Dt);
        audio.PlayFX(SoundEffect.Gem);
        Assert.Equal(1, Requests(f.Scene, gem));
        // Another effect in the same frame is not held back by the first.
        audio.PlayFX(SoundEffect.MegaCoin);
        Assert.Equal(1, Requests(f.Scene, audio.Effects.Clip(SoundEffect.MegaCoin)));
    }

    /// <summary>
    /// A rising ladder starts at 0.5 and gains 0.1 per coin, so the fourth coin plays at 0.8. A
    /// falling one starts at 5.5 and loses 0.1, so the third plays at 5.3. Gaps of 0.45 s continue
    /// the ladder, and gaps of 0.55 s start it again. The 50th rising coin reaches 0.5 + 49 × 0.1 =
    /// 5.4, and the 51st is back at 0.5.
    /// </summary>
    [Theory]
    // seconds between coins, coins, rising, the last coin's pitch
    [InlineData(0.1f, 1, true, 0.5f)]
    [InlineData(0.1f, 4, true, 0.8f)]
    [InlineData(0.45f, 3, true, 0.7f)]
    [InlineData(0.55f, 3, true, 0.5f)]
    [InlineData(0.6f, 4, true, 0.5f)]
    [InlineData(0.1f, 3, false, 5.3f)]
    [InlineData(0.7f, 3, false, 5.5f)]
    [InlineData(0.05f, 50, true, 5.4f)]
    [InlineData(0.05f, 51, true, 0.5f)]
    [InlineData(0.05f, 52, true, 0.6f)]
    public void Coins_close_together_climb_the_pitch_ladder_and_a_gap_starts_it_again(float gap, int coins, bool up, float lastPitch)
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        f.Step(Dt);
        for (int i = 0; i < coins; i++)
        {
            // In frames short enough for the clock to take whole.
            int n = (int)MathF.Ceiling(gap / 0.05f);
            // No wait before the first coin, so 3 coins have 2 gaps. A gap of 0.1 s is split into
            // 2 frames of 0.05 s.
            if (i > 0) f.Step(gap / n, n);
            audio.PlayCoin(up);
        }
        // Compared to three decimals, since repeated steps of 0.1 gather rounding error.
        Assert.Equal(lastPitch, audio.Effects.CoinPitch, 3);
    }

    [Fact]
    public void Switching_to_the_music_already_playing_changes_nothing()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        audio.OnMenus();
        StepSeconds(f, 1.5f);
        var menu = audio.MainMenuMusic;
        Assert.Same(menu, audio.Music.Current);
        float volume = audio.Music.Volume;
        audio.SwitchToMainMenuMusic(1f);
        Assert.False(audio.Music.SwapPending);
        StepSeconds(f, 0.5f);
        Assert.Same(menu, audio.Music.Current);
        // Half a second into a fade of 1 s, a restarted track would show a different volume.
        Assert.Equal(volume, audio.Music.Volume, 4);
    }

    [Fact]
    public void Switching_while_the_music_is_silent_swaps_the_track_at_once()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        // With nothing audible there is nothing to fade out, so the checks below hold without a
        // single step despite the fade time of 1 s.
        audio.Music.Stop();
        audio.SwitchMusic(audio.TunnelMusic, 1f);
        Assert.Same(audio.TunnelMusic, audio.Music.Current);
        Assert.True(audio.IsMusicPlaying);
        Assert.False(audio.Music.SwapPending);
    }

    [Fact]
    public void The_last_music_asked_for_wins_even_when_it_is_the_one_still_fading_out()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        audio.OnMenus();
        StepSeconds(f, 2f);
        var menu = audio.MainMenuMusic;
        Assert.Same(menu, audio.Music.Current);
        audio.SwitchMusic(audio.TunnelMusic, 1f);
        StepSeconds(f, 0.3f);
        // Back to the menu music while the fade toward the tunnel's is under way.
        audio.SwitchToMainMenuMusic(1f);
        // Long enough for a fade out and a fade in of 1 s each. The full fade level checked below
        // shows that the abandoned switch did not leave the menu music half faded.
        StepSeconds(f, 2.5f);
        Assert.Same(menu, audio.Music.Current);
        Assert.Equal(1f, audio.Music.FadeLevel, 3);
        // And a third track asked for during a fade is the one that comes in.
        audio.SwitchMusic(audio.TunnelMusic, 1f);
        StepSeconds(f, 0.3f);
        // The tunnel music is still waiting for its turn here; the new request must replace it,
        // not queue behind it.
        audio.SwitchMusic(audio.BalloonMusic, 1f);
        StepSeconds(f, 2.5f);
        Assert.Same(audio.BalloonMusic, audio.Music.Current);
        Assert.Equal(1f, audio.Music.FadeLevel, 3);
    }

    [Fact]
    public void Stopping_the_magnet_after_another_loop_took_the_channel_leaves_that_loop_alone()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        var loops = audio.Loops;
        audio.PlayMagnet();
        StepSeconds(f, 1.2f);
        Assert.True(loops.MagnetOn);
        // Magnet and motor share one loop channel, so starting the motor takes it from the magnet.
        audio.StartBalloonMotor();
        StepSeconds(f, 1.2f);
        audio.StopMagnet();
        StepSeconds(f, 1.5f);
        Assert.True(loops.MotorOn);
        // Full volume 1.5 s after the magnet's stop shows that the stop began no fade on the
        // motor's loop.
        Assert.Equal(audio.SoundVolume, loops.LoopVolume, 3);
        // The motor's own stop does fade it out and free the channel.
        audio.StopBalloonMotor();
        StepSeconds(f, 1.5f);
        Assert.False(loops.LoopPlaying);
        // The pitch has to return to 1, or the next loop on the channel would inherit the motor's.
        Assert.Equal(1f, loops.LoopPitch);
        // The magnet stops itself when it still holds the channel.
        audio.PlayMagnet();
        StepSeconds(f, 1.2f);
        audio.StopMagnet();
        StepSeconds(f, 1.5f);
        Assert.False(loops.LoopPlaying);
    }

    [Fact]
    public void A_desktop_has_no_device_music_so_the_game_music_is_never_silenced_for_it()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        audio.OnMenus();
        StepSeconds(f, 1.5f);
        audio.UpdateDeviceMusicIsOn();
        Assert.False(audio.Music.DeviceMusicOn);
        Assert.True(audio.Music.Volume > 0f);
    }

    [Fact]
    public void A_pause_lowers_the_music_and_stops_the_loops_and_the_count_back_brings_them_back()
    {
        using var f = Session(autopilot: true);
        var audio = f.Run.Audio!;
        // Gives the autopilot up to 1200 frames, 20 s of game time, to get past the countdown.
        // Running out raises no error here; the checks below fail instead.
        for (int i = 0; i < 1200 && !(f.Controller.IsGameStarted && !f.Controller.IsInCountdown && f.Controller.GameState.ToString() == "IN_RUN"); i++) f.Step(Dt);
        StepSeconds(f, 2f);
        Assert.True(audio.IsGameMusicPlaying);
        float running = audio.Music.Multiplier;
        Assert.Equal(AudioManager.RunMusicMultiplier, running, 3);
        audio.PlayMagnet();
        // One frame lets the magnet loop begin, so that the pause has a loop to stop.
        f.Step(Dt);
        f.Controller.Pause.OnPauseClickedUI();
        StepSeconds(f, 0.5f);
        Assert.Equal(AudioManager.PausedMusicMultiplier, audio.Music.Multiplier, 3);
        Assert.False(audio.Loops.LoopPlaying);
        // The paused music plays on at a lower level; it is not stopped.
        Assert.True(audio.IsGameMusicPlaying);
        f.Controller.Pause.Unpause();
        // Covers the count back after Unpause as well as the rise to the running level.
        StepSeconds(f, 5f);
        Assert.Equal(AudioManager.RunMusicMultiplier, audio.Music.Multiplier, 3);
    }

    [Theory]
    [InlineData("music down", SoundEffect.MenuClick)]
    [InlineData("back", SoundEffect.MenuBack)]
    public void A_press_on_a_menu_page_sounds_as_the_kind_of_press_it_is(string press, SoundEffect expected)
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        StepSeconds(f, 0.1f);
        Assert.True(f.Run.Screens!.OpenPage("settings"));
        f.Step(Dt);
        var page = f.Run.Screens.SettingsVC!;
        // The back button is searched for by name from the root widget, while the other comes from
        // the settings page. Any press text except "back" selects MusicDown.
        var button = press == "back" ? VisibleButton(KestanRun.Engine.UI.UIRoot.For(f.Scene)!.RootWidget, "Back")! : page.MusicDown!;
        // Drops whatever opening the page queued, so that only the press is counted.
        f.Scene.Audio.Drain(new List<AudioCommand>());
        Assert.True(button.Click());
        Assert.Equal(1, Requests(f.Scene, audio.Effects.Clip(expected)));
    }

    private static KestanRun.Engine.UI.UIButton? VisibleButton(KestanRun.Engine.UI.UIWidget w, string name)
    {
        // A hidden widget ends the search of its whole branch, so a Back button on a page that is
        // not showing is never returned. The first match in depth-first order wins; null means
        // none was found.
        if (!w.Visible) return null;
        if (w is KestanRun.Engine.UI.UIButton b && b.Name == name) return b;
        foreach (var c in w.Children) if (VisibleButton(c, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void A_death_dips_the_music_under_the_offer_and_stops_the_loops()
    {
        using var f = Session(autopilot: true);
        var audio = f.Run.Audio!;
        for (int i = 0; i < 1200 && !(f.Controller.IsGameStarted && !f.Controller.IsInCountdown); i++) f.Step(Dt);
        StepSeconds(f, 2f);
        audio.PlayMagnet();
        StepSeconds(f, 0.2f);
        // Kills the player directly instead of waiting for the autopilot to hit something, so the
        // moment of death is known.
        f.Player.Collisions.Kill(KestanRun.Runner.DeathTypes.Fence, 0f);
        StepSeconds(f, 0.3f);
        Assert.Equal(AudioManager.DeathMusicMultiplier, audio.Music.Multiplier, 3);
        Assert.True(audio.IsGameMusicPlaying);
        Assert.False(audio.Loops.LoopPlaying);
    }

    [Fact]
    public void The_volumes_start_at_their_default_and_are_kept_in_the_preferences()
    {
        using var f = Session();
        var audio = f.Run.Audio!;
        Assert.Equal(AudioManager.DefaultVolume, audio.MusicVolume);
        Assert.Equal(AudioManager.DefaultVolume, audio.SoundVolume);
        audio.SoundVolume = 0.3f;
        audio.MusicVolume = 0.2f;
        // The fallback 1 differs from both values set above, so a preference that was never
        // written fails the check.
        Assert.Equal(0.3f, PlayerPrefs.GetFloat(AudioManager.SoundVolumePref, 1f), 4);
        Assert.Equal(0.2f, PlayerPrefs.GetFloat(AudioManager.MusicVolumePref, 1f), 4);
        // Effects play at the sound volume.
        f.Step(Dt);
        audio.Scene().Audio.Drain(new List<AudioCommand>());
        audio.PlayFX(SoundEffect.Gem, 0.5f);
        var queued = new List<AudioCommand>();
        f.Scene.Audio.Drain(queued);
        // The request's 0.5 is scaled by the sound volume: 0.5 × 0.3 = 0.15. Single also fails if
        // anything else was queued since the drain.
        Assert.Equal(0.15f, queued.Single().volume, 4);
    }
}

internal static class AudioManagerTestExtensions
{
    /// <summary>
    /// Reaches the scene through the manager's game object, so a test can get at the audio queue
    /// from the manager alone.
    /// </summary>
    public static Scene Scene(this AudioManager audio) => audio.gameObject.Scene;
}
