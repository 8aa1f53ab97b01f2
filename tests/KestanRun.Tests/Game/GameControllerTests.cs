/*
 * Checks the run controller's rules by setting state directly and reading the result back.
 * StartedRun gives most tests a fixture already in a run with the runner's own step turned off, so
 * movement comes only from what a test passes to RunStep, while Step lets plain frames pass.
 * Distance, score, death handling, chase distance and pausing are then read from the controller or
 * the player. Chase targets and seeds are also checked through static methods that need no frame.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class GameControllerTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, hence the using at each call.
    /// </summary>
    private static SessionFixture StartedRun()
    {
        var f = new SessionFixture();
        // The controller's rules on their own: a started run, and a runner moved by the test rather than by its own step.
        f.Controller.IsGameStarted = true;
        f.Controller.GameState = GameState.IN_RUN;
        f.Player.enabled = false;
        return f;
    }

    [Fact]
    public void A_frame_with_zero_frame_time_adds_no_distance_and_no_score()
    {
        using var f = StartedRun();
        // Five units in no time has no finite speed, so a rule that divides movement by frame time
        // must handle zero before it reaches distance or score.
        f.RunStep(new Vector3(0, 0, 5f), 0f);
        Assert.Equal(0f, f.Controller.DistanceTraveled);
        Assert.Equal(0, f.Player.Score);
    }

    [Fact]
    public void Steady_running_adds_distance_with_the_square_of_speed_and_score_carries_fractions()
    {
        using var f = StartedRun();
        const float step = 1f / 60f;
        f.RunStep(new Vector3(0, 0, 0.1f), step);
        // 0.1 units in 1/60 s is speed 6. Speed squared times frame time is 36 / 60 = 0.6, and
        // 0.045 is 0.075 of that.
        Assert.Equal(0.045f, f.Controller.DistanceTraveled, 5);
        // Starts at 1 because one step has already run, making 100 in all: 100 × 0.045 = 4.5.
        for (int i = 1; i < 100; i++) f.RunStep(new Vector3(0, 0, 0.1f), step);
        Assert.Equal(4.5f, f.Controller.DistanceTraveled, 3);
        // 2 per whole unit, times the new player's score multiplier of 10: 4 whole units so far.
        Assert.Equal(10, f.Player.ScoreMultiplier);
        Assert.Equal(80, f.Player.Score);
        // The half unit left after 4 whole ones is kept for later score rather than dropped.
        Assert.Equal(0.5f, f.Controller.DistanceRemainder, 3);
        // Real distance is the plain movement, 100 × 0.1, without the speed rule applied.
        Assert.Equal(10f, f.Controller.RealDistanceTraveled, 3);
        Assert.Equal(f.Controller.DistanceTraveled, f.Controller.DifficultyDistanceTraveled, 4);
    }

    [Fact]
    public void Only_ground_plane_movement_counts()
    {
        using var f = StartedRun();
        f.RunStep(new Vector3(0.06f, 3f, 0.08f), 1f / 60f);   // 0.1 on the ground, a big vertical jump
        Assert.Equal(0.045f, f.Controller.DistanceTraveled, 5);
    }

    [Fact]
    public void Doubling_the_frame_time_at_the_same_speed_doubles_the_distance()
    {
        using var f = StartedRun();
        // Movement and time both double, so speed stays 6 and only the time factor grows: 2 ×
        // 0.045 = 0.09.
        f.RunStep(new Vector3(0, 0, 0.2f), 2f / 60f);
        Assert.Equal(0.09f, f.Controller.DistanceTraveled, 4);
    }

    [Theory]
    [InlineData(PieceType.kTPTransitionTunnelMiddle, false)]
    [InlineData(PieceType.kTPTransitionTunnelMiddle2, false)]
    [InlineData(PieceType.kTPTransitionTunnelEntrance, true)]
    [InlineData(PieceType.kTPStraight, true)]
    public void Distance_stands_still_in_the_middle_of_a_transition_tunnel(PieceType type, bool counts)
    {
        using var f = StartedRun();
        var pieceGo = new GameObject("piece", f.Scene);
        var piece = pieceGo.AddComponent<TrackPiece>();
        piece.TrackType = type;
        f.Player.OnTrackPiece = piece;
        // A full unit in one frame is speed 60, about 4.5 counted units by the squared rule. A 0.1
        // step would leave the score at 0 even on a straight, since fractions are only carried.
        f.RunStep(new Vector3(0, 0, 1f), 1f / 60f);
        Assert.Equal(counts, f.Controller.DistanceTraveled > 0f);
        Assert.Equal(counts, f.Player.Score > 0);
    }

    [Fact]
    public void No_distance_while_falling_or_dying()
    {
        using var f = StartedRun();
        f.Player.IsFalling = true;
        f.RunStep(new Vector3(0, 0, 1f), 1f / 60f);
        // Cleared before Dying is set, so the second step shows that dying blocks distance by
        // itself. Distance accumulates, so the one check at the end covers both steps.
        f.Player.IsFalling = false;
        f.Player.Dying = true;
        f.RunStep(new Vector3(0, 0, 1f), 1f / 60f);
        Assert.Equal(0f, f.Controller.DistanceTraveled);
    }

    [Fact]
    public void After_a_death_outside_the_tutorial_the_end_of_run_is_handled_a_tenth_of_a_second_later()
    {
        using var f = StartedRun();
        const float dt = 1f / 60f;
        f.Step(dt, 3);
        f.Player.IsDead = true;
        int frames = 0;
        // 0.1 s is 6 frames at 1/60 s; noticing the death and passing below zero bring it to 7 or
        // 8. The cap of 100 turns an end that never comes into a failed check instead of a hang.
        while (!f.Controller.IsHandlingEndGame && frames < 100) { f.Step(dt); frames++; }
        // One frame notices the death, then the 0.1 s delay must run below zero.
        Assert.InRange(frames, 7, 8);
        Assert.False(f.Controller.EndOfRun.AutoRestart);
        Assert.Equal(GameState.POST_RUN, f.Controller.GameState);
    }

    // Every missed step holds its "Try again" as long before the replay, the companion and meter steps too.
    [Theory]
    [InlineData(1, 1.1f, 6)]
    [InlineData(7, 1.1f, 6)]
    [InlineData(3, 1.1f, 3)]
    public void Tutorial_deaths_restart_automatically_with_their_step_delay(int step, float delay, int stepAfter)
    {
        using var f = StartedRun();
        f.Controller.IsTutorialMode = true;
        f.Controller.Tutorial.TutorialID = step;
        f.Player.IsDead = true;
        f.Step();
        Assert.True(f.Controller.EndOfRun.AutoRestart);
        Assert.Equal(delay, f.Controller.EndOfRun.EndGameDelayTime, 4);
        // Only step 7 reads stepAfter, going back to 6; the other rows expect their step to stay
        // as it was.
        Assert.Equal(step == 7 ? stepAfter : step, f.Controller.Tutorial.TutorialID);
    }

    [Fact]
    public void The_chase_distance_never_jumps()
    {
        using var f = StartedRun();
        const float dt = 1f / 60f;
        f.Controller.EnemyFollowDistance = 2.5f;
        f.Player.IsOnBalloon = true;               // target 2.5 + 8
        float last = f.Controller.EnemyFollowDistance;
        int frames = 0;
        while (f.Controller.EnemyFollowDistance < 10.5f && frames < 200)
        {
            f.Step(dt);
            frames++;
            // The limit is 10 units a second, about 0.167 a frame, with a little room for float
            // rounding. Only growth is bounded here.
            Assert.True(f.Controller.EnemyFollowDistance - last <= 10f * dt + 1e-4f);
            last = f.Controller.EnemyFollowDistance;
        }
        // 8 units at 10 a second take 0.8 s, or 48 frames; the range allows one frame either way.
        Assert.InRange(frames * dt, 0.78f, 0.82f);
        // Ten more frames show that the distance settles on the target without overshooting.
        f.Step(dt, 10);
        Assert.Equal(10.5f, f.Controller.EnemyFollowDistance, 4);
    }

    /// <summary>
    /// With no stumble the base is 2.5, and sliding adds 1, a turn 5 and a balloon 8. Each row sets
    /// one condition, so combinations are not covered.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, false, 2.5f)]
    [InlineData(0f, true, false, false, 3.5f)]
    [InlineData(0f, false, true, false, 7.5f)]
    [InlineData(0f, false, false, true, 10.5f)]
    [InlineData(12f, false, false, false, 4.6f)]   // 12/20 × 46 − 23
    [InlineData(15f, false, false, false, 10f)]    // 11.5 is past the monkey time: the far value
    public void Chase_target(float stumbleTimer, bool sliding, bool turned, bool balloon, float expected)
    {
        using var f = StartedRun();
        f.Player.Actions.StumbleKillTimer = stumbleTimer;
        f.Player.IsSliding = sliding;
        f.Player.JustTurned = turned;
        f.Player.IsOnBalloon = balloon;
        Assert.Equal(expected, ChaserControl.ChaseTarget(f.Player), 3);
    }

    [Fact]
    public void A_second_pause_changes_nothing_and_unpausing_goes_through_the_countdown()
    {
        using var f = StartedRun();
        f.Controller.OnPauseClickedUI();
        Assert.True(f.Controller.IsPaused);
        Assert.Equal(0f, f.Scene.Time.timeScale);
        // A marker value: a second pause that started over would overwrite it.
        f.Controller.Pause.TimeSinceCountdownStarted = 1.5f;
        f.Controller.OnPauseClickedUI();
        Assert.Equal(1.5f, f.Controller.Pause.TimeSinceCountdownStarted);
        f.Controller.OnUnPauseClickedUI();
        Assert.True(f.Controller.IsInCountdown);
        Assert.True(f.Controller.Pause.IsStartOfCountDown);
        Assert.Equal(0f, f.Controller.Pause.TimeSinceCountdownStarted);
    }

    [Fact]
    public void Paused_frames_add_no_run_time()
    {
        using var f = StartedRun();
        f.Step(0.1f);
        var t = f.Controller.TimeSinceGameStart;
        // Sets the flag directly instead of going through OnPauseClickedUI, so the check rests on
        // the flag.
        f.Controller.IsPaused = true;
        f.Step(0.1f, 5);
        Assert.Equal(t, f.Controller.TimeSinceGameStart);
    }

    /// <summary>
    /// Id 5 matches no named tier and falls back to the same numbers as Low. In each row the
    /// triangle limit is three quarters of the vertex limit.
    /// </summary>
    [Theory]
    [InlineData(0, QualityTier.Low, 80f, 120f, 20000, 15000, 1)]
    [InlineData(1, QualityTier.Medium, 80f, 150f, 25000, 18750, 2)]
    [InlineData(2, QualityTier.High, 40f, 240f, 40000, 30000, 3)]
    [InlineData(5, QualityTier.Fallback, 80f, 120f, 20000, 15000, 1)]
    public void Device_quality_sets_the_track_display_parameters(int saveId, QualityTier expected, float alpha, float show, int verts, int tris, int tier)
    {
        using var f = StartedRun();
        f.Controller.Device.SetUserQualityFromSaveID(saveId);
        Assert.Equal(expected, f.Controller.Device.GetQualityTier());
        Assert.Equal(alpha, f.Controller.Device.AlphaCullDistance);
        Assert.Equal(show, f.Controller.Device.showCullDistance);
        Assert.Equal(verts, f.Controller.Device.pieceMaxVerts);
        Assert.Equal(tris, f.Controller.Device.pieceMaxTris);
        Assert.Equal(tier, f.Controller.Device.GetDeviceTier());
        // The id is stored as given, even 5. The default of -1 makes a missing entry fail for id 0
        // too.
        Assert.Equal(saveId, PlayerPrefs.GetInt("UserSetQuality", -1));
    }

    /// <summary>
    /// A zero reading falls through to the clock, where the low digits of the ticks become the
    /// seed. A reading of 0.5 gives 0.5 × 2^31, and a forced seed wins over both.
    /// </summary>
    [Theory]
    [InlineData(0f, 638_000_000_012_345_678L, null, 12_345_678)]
    [InlineData(0.5f, 1L, null, 1_073_741_824)]
    [InlineData(0.5f, 1L, 42, 42)]
    public void Seed_comes_from_the_accelerometer_else_the_clock(float accel, long ticks, int? forced, int expected)
    {
        Assert.Equal(expected, GameController.ChooseSeed(accel, ticks, forced));
    }

    [Fact]
    public void A_forced_seed_seeds_the_generator()
    {
        using var a = new SessionFixture(seed: 99);
        var first = a.Scene.Random.Range(0, 1_000_000);
        // Ends the first session before the second starts. The using disposes it again at the end
        // of the test, so Dispose must accept a second call.
        a.Dispose();
        using var b = new SessionFixture(seed: 99);
        Assert.Equal(first, b.Scene.Random.Range(0, 1_000_000));
        Assert.Equal(99, b.Controller.Seed);
    }

    /// <summary>
    /// A nested class of its own keeps the attribute on this test alone, while still reaching the
    /// private StartedRun.
    /// </summary>
    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_steady_state_frame_allocates_nothing()
        {
            using var f = StartedRun();
            for (int i = 0; i < 200; i++) f.RunStep(new Vector3(0, 0, 0.2f), 1f / 60f);
            Assert.Equal(0, f.Session.AllocatedBytesPerFrame);
        }
    }
}
