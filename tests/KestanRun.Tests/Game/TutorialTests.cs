using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

/// <summary>The tutorial through the real scene: a new player in Glimmerfen, played by the autopilot at a fixed frame time.</summary>
public sealed class TutorialTests
{
    private const float Dt = 1f / 60f;
    // A new player's settings: Glimmerfen, the tutorial not yet played.
    private const string NewPlayer = "starting-envset = 1\ndefault-tutorial-status = 0\n";
    private const int MaxFrames = 60 * 600;

    /// <summary>Steps until <paramref name="done"/> holds; fails after ten minutes of play.</summary>
    private static void StepUntil(SessionFixture f, Func<bool> done, Action? eachFrame = null)
    {
        for (int i = 0; i < MaxFrames; i++)
        {
            if (done()) return;
            f.Step(Dt);
            eachFrame?.Invoke();
        }
        Assert.Fail($"not reached: tutorial step {f.Controller.Tutorial.TutorialID}, segment {f.Controller.Tutorial.TutorialSegmentID}");
    }

    [Fact]
    public void A_new_player_is_taught_each_step_in_order_replays_the_meter_step_and_then_plays_normally()
    {
        using var f = new SessionFixture(seed: 5, settings: NewPlayer, autopilot: true);
        var c = f.Controller;
        var steps = new List<int>();
        var hints = new List<string>();
        StepUntil(f, () => c.IsGameStarted && c.IsTutorialMode);
        StepUntil(f, () => !c.IsTutorialMode, () =>
        {
            if (steps.Count == 0 || steps[^1] != c.Tutorial.TutorialID) steps.Add(c.Tutorial.TutorialID);
            var key = c.Tutorial.TutorialObjectShowing?.Key;
            if (key != null && (hints.Count == 0 || hints[^1] != key)) hints.Add(key);
        });
        // The autopilot never fills the meter before the meter step, so that step fails once and is played again.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 6, 5, 6, 8, 9 }, steps);
        Assert.Equal(1, c.Tutorial.TutorialStepsReplayed);
        Assert.Equal(new[] { Strings.TutJump, Strings.TutCompanion, Strings.TutTurn, Strings.TutSlide, Strings.TutAvoid, Strings.TutTilt, Strings.TutMeter }, hints.Distinct());
        Assert.All(hints, k => Assert.True(Strings.Has(k), k));
        Assert.True(c.Tutorial.TutorialPowerUsed);
        // The end: remembered, and the run goes on from a fresh distance under the first difficulty row.
        Assert.Equal(RunTutorial.TutorialFinished, PlayerPrefs.GetInt(RunTutorial.ShowTutorialPref, 0));
        Assert.False(c.Tutorial.TutorialSwitchedOn);
        Assert.True(c.IsGameStarted);
        Assert.False(f.Player.IsDead);
        Assert.Equal(29f, c.DistanceTraveled, 0.5f);
        Assert.Equal(0f, c.DifficultyDistanceTraveled, 0.5f);
        f.Step(Dt, 120);
        Assert.Equal(0, c.CurrentBalanceRow);
        Assert.True(c.DistanceTraveled > 29f);
        // The next run is a normal one.
        c.OnRestartClickedUI();
        Assert.False(c.IsTutorialMode);
    }

    [Fact]
    public void A_death_replays_the_step_in_the_same_run_from_a_straight_and_the_step_goes_on()
    {
        using var f = new SessionFixture(seed: 5, settings: NewPlayer, autopilot: true);
        var c = f.Controller;
        int ended = 0;
        f.Session.World.Events.Ended.Add(() => ended++);
        StepUntil(f, () => c.IsTutorialMode && c.Tutorial.TutorialID == 2 && f.Player.OnTrackPiece is { IsTutorialPiece: true });
        f.Player.Collisions.Kill(DeathTypes.Fall, 0f);
        StepUntil(f, () => c.Tutorial.TutorialStepsReplayed == 1);
        // Back one step, standing on the replay's straights, alive, the same run; the turn segment is queued next.
        Assert.Equal(1, c.Tutorial.TutorialID);
        Assert.Equal(PieceType.kTPForestStraight, c.trackRoot!.TrackType);
        Assert.Equal(PieceType.kTPForestStraight, f.Player.OnTrackPiece!.TrackType);
        Assert.False(f.Player.IsDead);
        Assert.False(c.IsGameOver);
        Assert.True(c.IsGameStarted);
        Assert.Equal(0, ended);
        Assert.Equal(2, c.Tutorial.TutorialSegmentID);
        StepUntil(f, () => c.Tutorial.TutorialID == 3);
        Assert.True(c.IsTutorialMode);
        Assert.False(f.Player.IsDead);
    }

    [Theory]
    [InlineData("starting-envset = 1\ndefault-tutorial-status = 0\n", true)]
    [InlineData("starting-envset = 0\ndefault-tutorial-status = 0\n", false)]    // only in Glimmerfen
    [InlineData("starting-envset = 1\ndefault-tutorial-status = 2\n", false)]    // finished
    [InlineData("starting-envset = 1\ndefault-tutorial-status = 0\ntutorial-off = true\n", false)]
    [InlineData("starting-envset = 1\ndefault-tutorial-status = 0\ndebug-track-segment = ForestJumpOver\n", false)]
    public void The_tutorial_runs_only_when_switched_on_in_Glimmerfen(string settings, bool tutorial)
    {
        using var f = new SessionFixture(seed: 5, settings: settings);
        f.Controller.OnRestartClickedUI();
        Assert.Equal(tutorial, f.Controller.IsTutorialMode);
        // The tutorial's first piece comes from its jump segment, not the set's intro.
        var b = f.Session.World.Builder;
        Assert.Equal(tutorial, b.TrackRoot!.NextTrackPiece is { IsTutorialPiece: true });
    }

    [Fact]
    public void Switching_the_tutorial_back_on_plays_it_again_at_the_next_run()
    {
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\ndefault-tutorial-status = 2\n");
        f.Controller.OnRestartClickedUI();
        Assert.False(f.Controller.IsTutorialMode);
        f.Controller.Tutorial.SetTutorialOn(true);
        f.Controller.OnRestartClickedUI();
        Assert.True(f.Controller.IsTutorialMode);
        Assert.Equal(0, f.Controller.Tutorial.TutorialID);
    }

    // The first piece of a step that holds its move; the hint must be up when the runner reaches it.
    private static bool IsStepObstacle(int step, PieceType t) => step switch
    {
        0 => t is PieceType.kTPForestJumpOver or PieceType.kTPForestSmallGap,
        1 => t is PieceType.kTPForestLargeGap,
        2 => t is PieceType.kTPForestTurnRight or PieceType.kTPForestTurnLeft,
        3 => t is PieceType.kTPForestSlideUnder or PieceType.kTPForestAnimatedJumpOrSlide,
        _ => false,
    };

    [Fact]
    public void Each_hint_is_up_when_its_obstacle_comes_and_stays_until_its_step_is_over()
    {
        using var f = new SessionFixture(seed: 5, settings: NewPlayer, autopilot: true);
        var c = f.Controller;
        var seen = new List<string>();
        var missing = new List<string>();
        StepUntil(f, () => c.IsGameStarted && c.IsTutorialMode);
        int meterHintAfterPower = 0;
        StepUntil(f, () => !c.IsTutorialMode, () =>
        {
            // Once the power has fired, the meter step's hint has nothing left to ask.
            if (c.Tutorial.TutorialID == 6 && c.Tutorial.TutorialPowerUsed && c.Tutorial.TutorialObjectShowing is { Active: true }) meterHintAfterPower++;
            var piece = f.Player.OnTrackPiece;
            if (piece == null || !piece.IsTutorialPiece || f.Player.Dying || f.Player.IsDead || !IsStepObstacle(c.Tutorial.TutorialID, piece.TrackType)) return;
            var h = c.Tutorial.TutorialObjectShowing;
            string at = $"step {c.Tutorial.TutorialID} at {piece.TrackType}";
            if (h != null && h.Active && h.Alpha > 0.5f && h.Step == c.Tutorial.TutorialID) { if (!seen.Contains(at)) seen.Add(at); }
            else if (!missing.Contains(at)) missing.Add(at);
        });
        Assert.Empty(missing);
        Assert.Equal(0, meterHintAfterPower);
        // Every step with an obstacle met it with its hint up.
        for (int step = 0; step <= 3; step++) Assert.Contains(seen, s => s.StartsWith($"step {step} "));
    }

    [Fact]
    public void A_missed_step_says_try_again_with_the_runner_and_the_HUD_still_there_then_replays()
    {
        using var f = new SessionFixture(seed: 5, settings: NewPlayer, autopilot: true);
        var c = f.Controller;
        var hud = f.Run.Screens!.InGameVC!;
        StepUntil(f, () => c.IsTutorialMode && c.Tutorial.TutorialID == 0 && c.Tutorial.TutorialObjectShowing is { Active: true });
        f.Player.Collisions.Kill(DeathTypes.Fence, 0f);
        StepUntil(f, () => f.Player.IsDead);
        bool said = false;
        StepUntil(f, () => c.Tutorial.TutorialStepsReplayed == 1, () =>
        {
            if (c.Tutorial.TutorialStepsReplayed > 0) return;
            said |= c.Tutorial.TutorialMessageKey == Strings.TutTryAgain && c.Tutorial.TutorialMessageKind == TutorialMessageType.FAIL;
            Assert.True(f.Player.CharacterModel!.activeSelf, "the runner vanished");
            Assert.True(hud.PauseButton!.Visible && hud.PowerButton!.Visible, "the HUD vanished");
            Assert.False(c.Tutorial.TutorialObjectShowing is { Active: true }, "the missed hint stayed up");
        });
        Assert.True(said, "the miss was not told");
        Assert.True(Strings.Has(Strings.TutTryAgain));
        // The replay starts with the jump hint again once its barrier comes.
        StepUntil(f, () => c.Tutorial.TutorialObjectShowing is { Active: true, Step: 0 });
        Assert.Equal(0, c.Tutorial.TutorialID);
    }

    [Fact]
    public void The_tutorial_counts_no_score_and_the_hand_over_keeps_the_score_then_the_balloon_hints_end_with_the_ride()
    {
        using var f = new SessionFixture(seed: 5, settings: NewPlayer, autopilot: true);
        var c = f.Controller;
        StepUntil(f, () => c.IsGameStarted && c.IsTutorialMode);
        int most = 0;
        StepUntil(f, () => !c.IsTutorialMode, () => most = Math.Max(most, f.Player.Score));
        Assert.True(c.Tutorial.TutorialPowerUsed);
        Assert.Equal(0, most);
        // After the hand-over the score only grows.
        int last = f.Player.Score;
        bool rode = false, tiltShown = false;
        StepUntil(f, () => rode && !f.Player.IsOnBalloon && f.Player.OnTrackPiece is { IsBalloon: false }, () =>
        {
            Assert.True(f.Player.Score >= last, $"the score fell from {last} to {f.Player.Score}");
            last = f.Player.Score;
            rode |= f.Player.IsOnBalloon;
            tiltShown |= c.Tutorial.TutorialObjectShowing is { Key: Strings.TutBalloonTilt, Active: true };
        });
        Assert.True(tiltShown, "the balloon's lean hint never showed");
        f.Step(Dt, 60);
        Assert.False(c.Tutorial.TutorialObjectShowing is { Active: true }, $"{c.Tutorial.TutorialObjectShowing?.Key} stayed up after the ride");
    }

    // What each step asks, in the words its hint must hold: the lean step's path narrows over water, so its hint
    // says to stay on it, not only to gather coins.
    [Theory]
    [InlineData(Strings.TutJump, "jump")]
    [InlineData(Strings.TutSlide, "slide")]
    [InlineData(Strings.TutTurn, "turn")]
    [InlineData(Strings.TutTilt, "narrows")]
    [InlineData(Strings.TutTilt, "stay on")]
    [InlineData(Strings.TutMeter, "power")]
    public void Each_hint_says_what_its_step_asks(string key, string words)
    {
        Assert.Contains(words, Strings.Get(key), StringComparison.OrdinalIgnoreCase);
    }
}
