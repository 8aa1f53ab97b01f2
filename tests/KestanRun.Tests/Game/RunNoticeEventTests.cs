/*
 * Puts the game through pauses, a filled power meter, absences, title prompts and quality choices,
 * and checks what the run's event hub announces. Tests about running use a short flat track, while
 * those that need the screens build a whole session. Handlers are added before the action under
 * test and write to a list or counter, so a missing notice and a repeated one both show up. The
 * test on leaving the game checks a profile counter instead of an event.
 */
using KestanRun.Engine;
using KestanRun.Tests.Runner;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

/// <summary>The run events the sound, the game server and the content packages will listen to, raised at their moments.</summary>
public class RunNoticeEventTests
{
    private static TrackRun Flat() => new(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 20).ToArray());

    [Fact]
    public void A_pause_is_told_once_and_the_resume_count_tells_three_two_one_before_the_countdown_is_over()
    {
        using var r = Flat();
        r.Step(30);
        var events = r.Run.Events!;
        var told = new List<string>();
        events.Paused.Add(() => told.Add("paused"));
        events.CountdownCounted.Add(n => told.Add(n.ToString()));
        events.CountdownOver.Add(() => told.Add("over"));

        r.C.OnPauseClickedUI();
        // A second click while already paused must not add another "paused" to the list.
        r.C.OnPauseClickedUI();
        r.Step(20);
        r.C.OnUnPauseClickedUI();
        // The bound of 600 frames keeps a count that never finishes from hanging the test; the
        // list comparison then fails instead.
        for (int i = 0; i < 600 && r.C.IsInCountdown; i++) r.Step();

        Assert.Equal(new[] { "paused", "3", "2", "1", "over" }, told);
    }

    [Fact]
    public void A_full_meter_tells_that_the_characters_power_is_ready()
    {
        using var r = Flat();
        r.Step();
        var ready = new List<int>();
        // The list's own Add is the handler, so the announced power ID lands straight in the list.
        r.Run.Events!.PowerReady.Add(ready.Add);
        r.C.Powers.CreateOrShowPower();
        var power = r.C.Powers.ActivePower;
        Assert.NotNull(power);
        Assert.Equal(new[] { power!.PowerID }, ready);
    }

    [Fact]
    public void Coming_back_after_two_minutes_away_is_told_and_a_short_absence_is_not()
    {
        using var r = Flat();
        r.Step(30);
        int told = 0;
        r.Run.Events!.ReturnedAfterLongAbsence.Add(() => told++);
        r.C.OnApplicationPause(true);
        r.C.OnApplicationPause(false);
        Assert.Equal(0, told);

        r.C.OnApplicationPause(true);
        // Moves the start of the pause back three minutes in place of a real wait. This has to
        // happen between leaving and returning, because the length of the absence is judged on the
        // return.
        r.C.Pause.TimePaused = DateTime.UtcNow - TimeSpan.FromMinutes(3);
        r.C.OnApplicationPause(false);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Leaving_the_game_starts_a_new_session_of_deaths()
    {
        using var r = Flat();
        r.Step(30);
        var profile = r.Run.Profile!;
        profile.DeathsPerSession = 4;
        // Leaving alone must take the count from 4 to 0; the test never comes back.
        r.C.OnApplicationPause(true);
        Assert.Equal(0, profile.DeathsPerSession);
    }

    [Fact]
    public void The_title_prompts_are_told_when_they_begin()
    {
        using var f = new SessionFixture();
        f.Step(frames: 2);
        int told = 0;
        f.Run.Events!.PromptsStarted.Add(() => told++);
        var m = f.Run.Screens!;
        m.StartDownloadPrompts(false, false, false);
        Assert.Equal(1, told);
    }

    [Theory]
    [InlineData(0, UIResolutionType.kResolution1024)]
    [InlineData(1, UIResolutionType.kResolution1136)]
    [InlineData(2, UIResolutionType.kResolution1136)]
    public void A_quality_choice_from_the_settings_page_picks_the_interface_size_again_and_is_told(int id, UIResolutionType size)
    {
        using var f = new SessionFixture();
        f.Step(frames: 2);
        // The screen height is set before the choice is made, since the size is picked during that
        // call: at 1440, choice 0 gives the 1024 size and choices 1 and 2 give 1136.
        f.Scene.Input.ScreenHeight = 1440;
        var told = new List<int>();
        f.Run.Events!.QualityChanged.Add(told.Add);
        f.Controller.Device.SetUserQualityFromSaveID(id);
        Assert.Equal(size, f.Run.Screens!.ChosenUIResType);
        Assert.Equal(new[] { id }, told);
    }
}
