/*
 * Runs the real scene through pause, resume and death, and checks that the game always leaves
 * those states the right way. A TrackRun lays flat pieces and steps at its own frame time, while
 * the local StepUntil steps the fixture underneath with a frame time the test picks. Pauses come
 * either from the controller's UI calls or from Application.RaisePause, which plays the part of
 * the system suspending the game. WatchCountdown records the numbers shown after a resume and
 * AssertCountsDown checks their order and length, so the first must be called straight after the
 * resume.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>Pausing, the resume countdown and the end of a run, through the real scene.</summary>
public class PauseAndRunEndTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    /// <summary>Steps with a fixed frame time until the condition holds or the seconds run out.</summary>
    private static bool StepUntil(SessionFixture f, float dt, Func<bool> done, float seconds)
    {
        // The frame count is rounded up so the whole time is covered: 2 s at 0.2 s a frame is 10
        // steps. The condition is tested before each step and once more after the last.
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            f.Step(dt);
        }
        return done();
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("dying")]
    public void Unpausing_while_the_runner_falls_or_dies_ends_the_countdown_and_the_run(string how)
    {
        using var r = new TrackRun(12f, Flats(8));
        r.Step(20);
        if (how == "falling")
        {
            // As a gap's collider does: no ground below, so the runner drops.
            r.P.IsOverGround = false;
            Assert.True(r.StepUntil(() => r.P.IsFalling, 1f));
        }
        else
        {
            // Kill marks the runner as dying at once; IsDead follows some frames later, so the
            // pause below lands between the two.
            r.P.Collisions.Kill(DeathTypes.Fence, 0f);
            Assert.True(r.P.Dying);
        }
        r.C.OnPauseClickedUI();
        r.Step(10);
        r.C.OnUnPauseClickedUI();
        // A single step after the resume must already have dropped the countdown and restored the
        // time scale. If either lingered, the fall or death could not play out and POST_RUN would
        // not be reached.
        r.Step();

        Assert.False(r.C.IsInCountdown);
        Assert.False(r.C.IsPaused);
        Assert.Equal(1f, r.F.Scene.Time.timeScale);
        Assert.True(r.StepUntil(() => r.C.GameState == GameState.POST_RUN, 3f), "the run never ended");
        Assert.True(r.P.IsDead);
    }

    /// <summary>
    /// The frame times run from well under the 0.1 s end-of-run delay to twice its length. At 0.2 s
    /// one frame outlasts the delay, and the accepted time since death is about 0.1 to 0.5 s; at
    /// 1/60 s it is about 0.1 to 0.133 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void A_run_ends_after_a_death_at_any_frame_time(float dt)
    {
        using var r = new TrackRun(12f, Flats(8));
        r.Step(20);
        r.P.Collisions.Kill(DeathTypes.Fence, 0f);
        Assert.True(StepUntil(r.F, dt, () => r.P.IsDead, 2f));
        Assert.True(StepUntil(r.F, dt, () => r.C.GameState == GameState.POST_RUN, 2f), "the end-of-run delay kept restarting");
        Assert.True(r.C.IsGameOver);
        // The delay ran once: 0.1 s, plus the frame that noticed the death and one for rounding.
        Assert.InRange(r.F.Scene.Time.time - r.C.TimeOfDeath, 0.1f - 1e-4f, 0.1f + 2 * dt + 1e-4f);
    }

    [Fact]
    public void Unpausing_a_game_that_is_not_paused_is_ignored()
    {
        using var r = new TrackRun(12f, Flats(8));
        r.Step(20);
        float run = r.C.TimeSinceGameStart, dist = r.C.DistanceTraveled;

        // Nothing was paused, so this must not start a countdown, which would stop the run clock.
        // The asserts expect the clock to gain the full 30 frames.
        r.C.OnUnPauseClickedUI();
        r.Step(30);

        Assert.False(r.C.IsInCountdown);
        Assert.False(r.C.IsPaused);
        Assert.Equal(run + 30 * TrackRun.Dt, r.C.TimeSinceGameStart, 3);
        Assert.True(r.C.DistanceTraveled > dist, "the controller stopped counting while the runner ran on");
    }

    /// <summary>The numbers the countdown shows, in order, with the frames each was shown for.</summary>
    private static List<(int number, int frames)> WatchCountdown(TrackRun r)
    {
        var shown = new List<(int number, int frames)>();
        // The empty list lets the first step happen even if the count is not on yet. If it is
        // still off after that step, the loop breaks and the empty result fails AssertCountsDown.
        // The cap of 1200 frames stops a count that never ends.
        for (int i = 0; i < 20 * 60 && (r.C.IsInCountdown || shown.Count == 0); i++)
        {
            r.Step();
            if (!r.C.IsInCountdown) break;
            int n = r.C.Pause.CountdownNumber;
            // Frames showing the same number are merged into one entry, so a number that came back
            // later would appear twice and break the expected order.
            if (shown.Count > 0 && shown[^1].number == n) shown[^1] = (n, shown[^1].frames + 1);
            else shown.Add((n, 1));
        }
        return shown;
    }

    private static void AssertCountsDown(List<(int number, int frames)> shown, int from)
    {
        // Range(1, 3) reversed is 3, 2, 1, so a skipped, repeated or extra number fails as well as
        // a wrong start.
        Assert.Equal(Enumerable.Range(1, from).Reverse(), shown.Select(s => s.number));
        // Each number stays a full second (a frame either way for rounding).
        Assert.All(shown, s => Assert.InRange(s.frames, 59, 62));
    }

    [Fact]
    public void The_resume_countdown_shows_3_2_1_a_second_each()
    {
        using var r = new TrackRun(12f, Flats(8));
        r.Step(20);
        r.C.OnPauseClickedUI();
        r.Step(5);
        r.C.OnUnPauseClickedUI();

        AssertCountsDown(WatchCountdown(r), 3);
        Assert.False(r.C.IsPaused);
        Assert.Equal(1f, r.F.Scene.Time.timeScale);
    }

    [Theory]
    [InlineData("running")]
    [InlineData("counting down")]
    public void An_application_pause_holds_the_run_and_coming_back_counts_7_to_1(string when)
    {
        using var r = new TrackRun(12f, Flats(12));
        r.Step(20);
        if (when == "counting down")
        {
            r.C.OnPauseClickedUI();
            r.C.OnUnPauseClickedUI();
            // 70 frames is a little over one second, so the count of three is past its first
            // number but still running when the application pauses.
            r.Step(70);
            Assert.True(r.C.IsInCountdown);
        }

        Application.RaisePause(true);
        var pos = r.P.transform.position;
        float run = r.C.TimeSinceGameStart;
        r.Step(10 * 60);
        // Away for ten seconds: nothing moved and no countdown ran out behind the player's back.
        Assert.True(r.C.IsPaused);
        Assert.False(r.C.IsInCountdown);
        Assert.Equal(pos, r.P.transform.position);
        Assert.Equal(run, r.C.TimeSinceGameStart);

        Application.RaisePause(false);
        // The count starts from 7 in both cases, so an interrupted count of three is replaced and
        // not continued.
        AssertCountsDown(WatchCountdown(r), 7);
        Assert.False(r.C.IsPaused);
        r.Step(30);
        Assert.True(r.C.TimeSinceGameStart > run);
    }

    [Fact]
    public void A_game_the_player_paused_stays_paused_after_the_application_comes_back()
    {
        using var r = new TrackRun(12f, Flats(8));
        r.Step(20);
        r.C.OnPauseClickedUI();
        // The player's pause comes first, so the application's return may undo its own pause but
        // not this one: no countdown starts and time stays at 0.
        Application.RaisePause(true);
        r.Step(30);
        Application.RaisePause(false);
        r.Step(30);
        Assert.True(r.C.IsPaused);
        Assert.False(r.C.IsInCountdown);
        Assert.Equal(0f, r.F.Scene.Time.timeScale);
    }
}
