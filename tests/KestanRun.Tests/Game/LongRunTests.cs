/*
 * Drives a session's distance counters, score and piece history far past ordinary play and checks
 * that they keep counting or stop at their limit. The distance and score tests put the controller
 * into a running state by hand and switch the player component off. Distance is then fed in
 * through RunStep, and score through AddScore. The history test leaves the run alone and calls the
 * track builder directly.
 */
using System.Numerics;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>What a very long run or session does to the counters.</summary>
public class LongRunTests
{
    private static SessionFixture StartedRun()
    {
        var f = new SessionFixture();
        f.Controller.IsGameStarted = true;
        f.Controller.GameState = GameState.IN_RUN;
        f.Player.enabled = false;
        return f;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(8_388_608.0)]      // 2^23: a float no longer takes a frame's 0.045
    [InlineData(40_000_000.0)]
    public void Distance_keeps_growing_however_far_the_run_has_gone(double start)
    {
        using var f = StartedRun();
        var c = f.Controller;
        c.ManipulateDistance((float)start);
        c.RealDistanceTraveled = (float)start;
        // Baselines are read after the counters are moved to the start value, so the asserts
        // measure just the growth of the 100 steps.
        double d0 = c.DistanceTraveledExact, diff0 = c.DifficultyDistanceTraveledExact;
        double turn0 = c.DistanceTraveledSinceLastTurnSectionExact, real0 = c.RealDistanceTraveledExact;

        // 0.1 a frame at 1/60 s adds 0.045 a frame: 4.5 over 100 frames, 10 of plain ground.
        for (int i = 0; i < 100; i++) f.RunStep(new Vector3(0, 0, 0.1f), 1f / 60f);

        Assert.Equal(4.5, c.DistanceTraveledExact - d0, 3);
        Assert.Equal(4.5, c.DifficultyDistanceTraveledExact - diff0, 3);
        Assert.Equal(4.5, c.DistanceTraveledSinceLastTurnSectionExact - turn0, 3);
        Assert.Equal(10.0, c.RealDistanceTraveledExact - real0, 3);
        Assert.Equal(80, f.Player.Score);
        Assert.Equal(Math.Round(c.DistanceTraveledExact, 3), (double)f.Session.BuildReport()["distance"]!);
    }

    [Fact]
    public void The_score_stops_at_the_largest_int_rather_than_turning_negative()
    {
        using var f = StartedRun();
        // There is room for 10 more points. Adding 5 would fit, but 5 times the multiplier of 10
        // is 50, which passes int.MaxValue by 40 and would wrap to a negative score.
        f.Player.Score = int.MaxValue - 10;
        f.Player.ScoreMultiplier = 10;
        f.Player.AddScore(5, false);
        Assert.Equal(int.MaxValue, f.Player.Score);
    }

    [Fact]
    public void The_piece_history_keeps_exactly_its_limit_of_the_latest_choices()
    {
        using var f = new SessionFixture();
        var b = f.Session.World.Builder;
        var root = f.Controller.trackRoot!;
        b.PieceHistory.Clear();
        var queue = new List<PieceType>(1);
        // The 25 choices beyond the limit force the oldest entries out, while PiecesChosen must
        // still count them.
        int total = TrackBuilder.PieceHistoryLimit + 25;
        long chosen0 = b.PiecesChosen;
        for (int i = 0; i < total; i++)
        {
            // A queued piece always wins, so each choice is known: the last one is a slide-under.
            queue.Add(i == total - 1 ? PieceType.kTPSlideUnder : PieceType.kTPStraightFlat);
            b.ChooseNextTrackPiece(root, queue, 0);
            Assert.True(b.PieceHistory.Count <= TrackBuilder.PieceHistoryLimit);
        }
        Assert.Equal(TrackBuilder.PieceHistoryLimit, b.PieceHistory.Count);
        Assert.Equal(PieceType.kTPSlideUnder, b.PieceHistory[^1]);
        Assert.Equal(total, b.PiecesChosen - chosen0);
    }
}
