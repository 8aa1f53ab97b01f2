/*
 * Flies balloon rides over short fixed track layouts and checks boarding, hits, steering, landing
 * and sinking, then does the same for fast travel in a seeded session. Ride tests build a
 * TrackRun, step it until the runner has boarded, and then either steer through Touch or Input or
 * report a hit directly. Calm strips the hazards when only steering matters, and RideWatch records
 * speed, score and outcome at the moment of leaving, provided the run is stepped through it. Fast
 * travel tests start from Running, which hands over a session already under way. The nested
 * allocation test measures the memory cost of single frames.
 */
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Runner;

/// <summary>The balloon ride and fast travel, through the real scene on hand-laid ride pieces.</summary>
public class BalloonRideTests
{
    private const string Short = "vell_bc_balloon_straight_short_a", Long = "vell_bc_balloon_straight_a";

    // Straight from the deck to the landing: nothing to hit.
    private static readonly (PieceType, string?)[] CalmRide =
    {
        (PieceType.kTPBalloonEntrance, null),
        (PieceType.kTPBalloonExit, null),
    };

    // Four short pieces, a row of hazards each; the steering tests clear them (Calm) to fly the basket freely.
    private static readonly (PieceType, string?)[] ShortsRide =
    {
        (PieceType.kTPBalloonEntrance, null),
        (PieceType.kTPBalloonStraightShort, Short),
        (PieceType.kTPBalloonStraightShort, Short),
        (PieceType.kTPBalloonStraightShort, Short),
        (PieceType.kTPBalloonStraightShort, Short),
        (PieceType.kTPBalloonExit, null),
    };

    // Seven rows of hazards: no line clears two rows running, so a basket that flies straight is hit twice.
    private static readonly (PieceType, string?)[] TwoRockRide =
    {
        (PieceType.kTPBalloonEntrance, null),
        (PieceType.kTPBalloonStraightShort, Short),
        (PieceType.kTPBalloonStraight, Long),
        (PieceType.kTPBalloonStraight, Long),
        (PieceType.kTPBalloonStraight, Long),
        (PieceType.kTPBalloonExit, null),
    };

    /// <summary>Takes the hazards off every laid piece, for tests of the steering alone.</summary>
    private static TrackRun Calm(TrackRun run)
    {
        // Has to come after the track is built, since it works on the pieces already laid; those
        // without hazards give null and are passed over. The same run is handed back, so the
        // caller's using still disposes it.
        foreach (var piece in run.Pieces) BalloonHazards.On(piece)?.Clear();
        return run;
    }

    /// <summary>Watches a ride: the speed and the score gained in the frame the runner leaves the basket.</summary>
    private sealed class RideWatch : IDisposable
    {
        private readonly TrackRun run;
        private readonly Action<bool> onLeft;
        /// <summary>
        /// Refreshed before each step, so the leaving callback, which runs during a step, can
        /// subtract it and see the gain of that frame alone.
        /// </summary>
        private int scoreBeforeFrame;
        /// <summary>
        /// NaN until the runner leaves, so a ride that never ends cannot match an expected speed.
        /// </summary>
        public float SpeedAtLeaving = float.NaN;
        public int ScoreGainedLeaving;
        /// <summary>
        /// Null until the ride ends, then true for a sunk balloon and false for a landing. Both
        /// Assert.True and Assert.False reject null.
        /// </summary>
        public bool? Failed;

        public RideWatch(TrackRun run)
        {
            this.run = run;
            // The delegate is kept in a field because Dispose must remove the very one that was
            // added.
            onLeft = failed =>
            {
                Failed = failed;
                SpeedAtLeaving = run.P.getRunVelocity();
                ScoreGainedLeaving = run.P.Score - scoreBeforeFrame;
            };
            run.Run.Events!.BalloonLeft.Add(onLeft);
        }

        /// <summary>
        /// Used in place of the run's own StepUntil, which would leave scoreBeforeFrame out of
        /// date. The condition is tested before each step, so nothing moves if it already holds,
        /// and once more after the last step.
        /// </summary>
        public bool StepUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < (int)(seconds / TrackRun.Dt); i++)
            {
                if (done()) return true;
                scoreBeforeFrame = run.P.Score;
                run.Step();
            }
            return done();
        }

        /// <summary>
        /// The watch is declared after the run in each test, so it is disposed first, while the run
        /// is still there to unsubscribe from.
        /// </summary>
        public void Dispose() => run.Run.Events?.BalloonLeft.Remove(onLeft);
    }

    [Theory]
    [InlineData(20f, 18.5f)]   // fast: a little is lost to the ride
    [InlineData(12f, 12f)]
    public void Boarding_at_speed_slows_to_the_start_speed_and_landing_at_the_exit_gives_the_speed_back(float speed, float after)
    {
        using var run = new TrackRun(speed, CalmRide);
        using var watch = new RideWatch(run);
        Assert.True(watch.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        Assert.Equal(PieceType.kTPBalloonEntrance, run.P.OnTrackPiece!.TrackType);
        // Three speeds are in play: the one held before boarding, remembered here, the ride's own
        // start speed, and the one given back on leaving. A runner at 20 comes back at 18.5, while
        // one at 12 gets all 12 back.
        Assert.Equal(speed, run.P.Balloon.SpeedBeforeBalloon, 2);
        Assert.Equal(run.Run.Profile!.BalloonStartSpeed, run.P.getRunVelocity(), 1);
        Assert.True(run.P.Balloon.BalloonObject != null && run.P.Balloon.BalloonObject.activeSelf, "the basket is not shown");

        Assert.True(watch.StepUntil(() => !run.P.IsOnBalloon, 30f), "never landed");
        Assert.Equal(PieceType.kTPBalloonExit, run.P.OnTrackPiece!.TrackType);
        Assert.False(watch.Failed);
        Assert.Equal(after, watch.SpeedAtLeaving, 2);
        // The landing bonus shows as at least 1000 points in a single frame; the sinking test uses
        // the same limit from below to prove that the bonus was withheld.
        Assert.True(watch.ScoreGainedLeaving >= 1000, $"landing gave {watch.ScoreGainedLeaving} points");
        Assert.Equal(0, run.P.Balloon.BalloonHits);
        Assert.Equal(1, run.F.Session.Tally.BalloonRides);
        Assert.Equal(0, run.F.Session.Tally.BalloonFalls);
        // The model is back on the runner and the basket goes away a moment later.
        Assert.Equal(System.Numerics.Vector3.Zero, run.P.CharacterModel!.Transform.localPosition);
        run.Step(120);
        Assert.False(run.P.Balloon.BalloonObject!.activeSelf);
        Assert.False(run.P.IsDead);
    }

    [Fact]
    public void The_second_hit_sinks_the_balloon_onto_the_fall_branch_without_the_landing_bonus()
    {
        // Glimmerfen: the base set has no balloon junction and so no fall piece.
        using var run = new TrackRun(12f, TwoRockRide, settings: "starting-envset = 1");
        using var watch = new RideWatch(run);
        int hitsSeen = 0;
        // Counts events beside BalloonHits, so that a hit counted without its event, or an event
        // raised twice, shows up.
        Action<int> onHit = _ => hitsSeen++;
        run.Run.Events!.BalloonHit.Add(onHit);
        Assert.True(watch.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        Assert.True(watch.StepUntil(() => run.P.Balloon.BalloonHits >= 1, 10f), "the first rock missed");
        Assert.False(run.P.WillBalloonFail);
        // The second hit only marks the ride as failing. The balloon flies on until it meets the
        // fall branch, so the test waits for the fall and for the leaving in turn.
        Assert.True(watch.StepUntil(() => run.P.WillBalloonFail, 10f), "the second rock missed");
        Assert.Equal(2, run.P.Balloon.BalloonHits);
        Assert.Equal(2, hitsSeen);

        bool fell = false;
        Action onFell = () => fell = true;
        run.Run.Events.BalloonFell.Add(onFell);
        // Leaving the balloon also ends this wait, so a ride that finished without a fall stops at
        // once and the next assertion can report the route it took.
        Assert.True(watch.StepUntil(() => fell || !run.P.IsOnBalloon, 20f), "never came down");
        Assert.True(fell, $"no fall branch in set {run.Run.Builder!.CurrentEnvironmentSetId} on {run.P.OnTrackPiece?.TrackType}, alternate {run.P.OnTrackPiece?.Alternate_NextTrackPiece?.TrackType}");
        run.Run.Events.BalloonFell.Remove(onFell);
        Assert.True(watch.StepUntil(() => !run.P.IsOnBalloon, 20f), "never came down");
        Assert.Equal(PieceType.kTPBalloonFall, run.P.OnTrackPiece!.TrackType);
        Assert.True(watch.Failed);
        Assert.True(watch.ScoreGainedLeaving < 1000, $"a failed ride gave {watch.ScoreGainedLeaving} points");
        // Sinking costs the bonus but not the speed: the runner gets back the 12 held before
        // boarding.
        Assert.Equal(12f, watch.SpeedAtLeaving, 2);
        Assert.Equal(1, run.F.Session.Tally.BalloonFalls);
        Assert.False(run.P.IsDead || run.P.Dying);
        // The ride's pieces ahead of the fall were dropped: the runner's route goes on along the ground.
        Assert.False(run.P.OnTrackPiece.NextTrackPiece?.IsBalloon ?? false);
        run.Run.Events.BalloonHit.Remove(onHit);
    }

    [Fact]
    public void The_hud_shows_the_baskets_hits_left_flashes_red_at_a_hit_and_drops_the_chip_after_the_ride()
    {
        using var run = new TrackRun(10f, CalmRide);
        var hud = run.Run.Screens!.InGameVC!;
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        // The HUD is read after a further frame, which gives it a chance to take up the new ride
        // state.
        run.Step();
        Assert.True(hud.BalloonChipShown);
        Assert.Equal(2, hud.BalloonPipsShown);
        Assert.Equal(0f, hud.DamageFlash);

        // This ride has no hazards, so the hit is reported by hand and its frame is known exactly.
        run.P.Balloon.OnBalloonFailContact();
        run.Step();
        Assert.Equal(1, hud.BalloonPipsShown);
        Assert.True(hud.DamageFlash > 0.8f, $"flash {hud.DamageFlash}");
        // The cast drops any part of a frame, and the two extra frames make sure the flash has run
        // its full time.
        run.Step((int)(HudScreen.DamageFlashSeconds / TrackRun.Dt) + 2);
        Assert.Equal(0f, hud.DamageFlash);

        Assert.True(run.StepUntil(() => !run.P.IsOnBalloon, 30f), "never landed");
        run.Step();
        Assert.False(hud.BalloonChipShown);
    }

    [Theory]
    [InlineData(0.3f, 1, false)]   // one rock met twice is one hit
    [InlineData(0.6f, 2, true)]    // two hits: the balloon will sink
    public void Hits_closer_than_half_a_second_count_once(float apart, int hits, bool willFail)
    {
        using var run = new TrackRun(10f, CalmRide);
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        run.P.Balloon.OnBalloonFailContact();
        // Rounded rather than cut off, because the division can fall just short of a whole number
        // and lose a frame.
        run.Step((int)MathF.Round(apart / TrackRun.Dt));
        // The second contact has to land during the ride, or the count would say nothing about the
        // gap between hits.
        Assert.True(run.P.IsOnBalloon);
        run.P.Balloon.OnBalloonFailContact();
        Assert.Equal(hits, run.P.Balloon.BalloonHits);
        Assert.Equal(willFail, run.P.WillBalloonFail);
        // The damage shown by the controller must follow the hits that were counted, not the
        // contacts reported.
        Assert.Equal(hits, run.F.Controller.Balloon.BalloonDamageShown);
    }

    /// <summary>
    /// The samples fit a square root curve, 11 * sqrt(lean / 4), with the sign kept and the lean
    /// capped at 4: a lean of 1 gives 11 * 0.5 = 5.5. Small leans therefore move the basket more
    /// than a straight line would.
    /// </summary>
    [Theory]
    [InlineData(4f, 11f)]      // full lean
    [InlineData(1f, 5.5f)]     // a quarter of it: half the speed
    [InlineData(-4f, -11f)]
    [InlineData(-1f, -5.5f)]
    [InlineData(20f, 11f)]     // past full lean changes nothing
    [InlineData(0f, 0f)]
    public void The_lean_sets_the_baskets_sideways_speed(float lean, float speed) =>
        Assert.Equal(speed, RunnerBalloon.BalloonTargetSideSpeed(lean), 3);

    /// <summary>
    /// The outward limits fit five times the room left to the edge at 5.5, capped at 11: at offset
    /// 5 that is 0.5 * 5 = 2.5, at 0 it would be 27.5 and is capped, and at the edge it is 0. The
    /// way back inward keeps the full 11.
    /// </summary>
    [Theory]
    [InlineData(5f, -11f, 2.5f)]     // half a unit from the edge: at most 2.5 further out
    [InlineData(-5f, -2.5f, 11f)]
    [InlineData(0f, -11f, 11f)]
    [InlineData(5.5f, -11f, 0f)]
    public void The_basket_slows_before_the_edges(float offset, float min, float max)
    {
        var (lo, hi) = RunnerBalloon.BalloonSpeedLimits(offset);
        Assert.Equal(min, lo, 3);
        Assert.Equal(max, hi, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_lean_takes_the_basket_to_the_edge_and_no_further(bool right)
    {
        using var run = Calm(new TrackRun(10f, ShortsRide));
        var touch = run.Run.Touch!;
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        float furthest = 0f, steepest = 0f;
        // The peaks are gathered on every frame, since a brief overshoot past the edge or the bank
        // limit would be gone by the end.
        for (int i = 0; i < 200 && run.P.IsOnBalloon; i++)
        {
            touch.PilotLeanRight = right;
            touch.PilotLeanLeft = !right;
            run.Step();
            furthest = MathF.Max(furthest, MathF.Abs(run.P.Balloon.CurrentBalloonOffset));
            steepest = MathF.Max(steepest, MathF.Abs(run.P.Balloon.CurrentBalloonRotation));
            Assert.True(MathF.Abs(run.P.Balloon.BalloonVelocity) <= RunnerBalloon.BalloonMaxSideSpeed + 1e-3f);
        }
        Assert.True(furthest <= RunnerBalloon.BalloonMaxOffset + 1e-4f, $"offset {furthest}");
        // The limits alone would also pass for a basket that hardly moved, so it must come within
        // half a unit of the edge.
        Assert.True(furthest > 5f, $"the basket only reached {furthest}");
        Assert.True(steepest <= 30f + 1e-3f, $"bank {steepest}");
        // Right is the runner's right: the model moves the way it leans.
        Assert.Equal(right, run.P.Balloon.CurrentBalloonOffset > 0f);
        // The runner's model has to shift to the same side as the offset, or the picture and the
        // collision would disagree.
        Assert.Equal(right, run.P.CharacterModel!.Transform.localPosition.X > 0f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_mouse_drag_held_to_one_side_steers_the_basket_that_way(float side)
    {
        using var run = Calm(new TrackRun(10f, ShortsRide));
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
        // Past the deck, where the basket is held to the middle.
        Assert.True(run.StepUntil(() => run.P.OnTrackPiece!.TrackType == PieceType.kTPBalloonStraightShort, 10f));
        var input = run.F.Scene.Input;
        var start = new System.Numerics.Vector2(640, 360);
        // Each pass opens an input frame before setting the button and position, then steps. Pass
        // 0 presses at the start point, and that is what gives the later 150 pixels something to
        // be measured from.
        for (int i = 0; i < 45 && run.P.IsOnBalloon; i++)
        {
            input.BeginFrame();
            input.SetMouseButton(MouseButton.Left, true);
            // Down at the middle, then dragged 150 pixels to the side and held there.
            input.MousePosition = start + new System.Numerics.Vector2(i == 0 ? 0f : side * 150f, 0f);
            run.Step();
        }
        // Multiplying by the side folds both cases into one check: an offset of -4 with side -1
        // gives 4.
        Assert.True(side * run.P.Balloon.CurrentBalloonOffset > 3f, $"offset {run.P.Balloon.CurrentBalloonOffset}");
        // Let go: the lean ends and the basket stops drifting.
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Left, false);
        // Ten frames let the drift die away; the check that follows compares to one decimal place,
        // so a tiny remainder is accepted.
        run.Step(10);
        Assert.Equal(0f, run.P.Balloon.BalloonVelocity, 1);
    }

    [Fact]
    public void The_autopilot_takes_the_balloon_branch_and_steers_the_basket_to_the_exit()
    {
        // Plays a whole seeded session, so the autopilot has to come upon the balloon branch by
        // itself. The loop ends with the first ride's outcome, and the tally of falls then covers
        // that ride alone.
        using var f = new SessionFixture(seed: 31, settings: "starting-envset = 1", autopilot: true);
        bool? failed = null;
        Action<bool> onLeft = x => failed ??= x;
        f.Run.Events!.BalloonLeft.Add(onLeft);
        for (int i = 0; i < 40_000 && failed == null; i++) f.Step(TrackRun.Dt);
        f.Run.Events.BalloonLeft.Remove(onLeft);
        Assert.True(f.Session.Tally.BalloonRides >= 1, "no balloon ride in 40 000 frames");
        Assert.False(failed, "the first ride sank");
        Assert.Equal(0, f.Session.Tally.BalloonFalls);
    }

    // ---------------------------------------------------------------- fast travel

    private static SessionFixture Running()
    {
        // Two frames pass before the game is started and thirty after it, so callers receive a
        // runner already on the move. The caller owns the fixture and disposes it.
        var f = new SessionFixture(seed: 5);
        f.Step(TrackRun.Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(TrackRun.Dt, 30);
        return f;
    }

    [Theory]
    [InlineData(-1)]       // current set (filled in below)
    [InlineData(99)]       // no such set
    [InlineData(10)]       // the tunnel is not a destination
    public void A_fast_travel_to_a_set_that_is_not_available_is_refused_and_keeps_the_ticket(int destination)
    {
        using var f = Running();
        int ticket = RunEnvironments.FastTravelConsumableId(1);
        Assert.True(ticket >= 0);
        var stats = f.Run.Profile!.Player;
        // A ticket is put in hand so that the refusal can only come from the destination, and so
        // that its being kept can be seen.
        stats.ConsumablesPurchasedQuantity[ticket] = 1;
        // The current set is known only once the session is running, so the theory passes -1 and
        // it is replaced here.
        if (destination < 0) destination = f.Run.Builder!.CurrentEnvironmentSetId;

        Assert.False(f.Controller.Environments.FastTravelTo(destination));
        Assert.Equal(Strings.MsgFastTravelUnavailable, f.Controller.Environments.FastTravelRefusal);
        Assert.Equal(Strings.MsgFastTravelUnavailable, f.Controller.Tutorial.TutorialMessageKey);
        Assert.Equal(1, stats.GetConsumableCount(ticket));
        Assert.False(f.Player.HasFastTravel || f.Player.HasBoost);
        Assert.Equal(0, f.Session.Tally.FastTravels);
    }

    [Fact]
    public void A_fast_travel_spends_its_ticket_and_the_companion_carries_the_runner_far()
    {
        using var f = Running();
        int ticket = RunEnvironments.FastTravelConsumableId(1);
        var stats = f.Run.Profile!.Player;
        stats.ConsumablesPurchasedQuantity[ticket] = 1;
        int current = f.Run.Builder!.CurrentEnvironmentSetId;
        // The destination must differ from the current set, which would be refused: from 3 the
        // runner goes to 2, from any other set to 3.
        int destination = current == 3 ? 2 : 3;

        Assert.True(f.Controller.Environments.FastTravelTo(destination), f.Controller.Environments.FastTravelRefusal);
        Assert.Equal(0, stats.GetConsumableCount(ticket));
        Assert.True(f.Player.HasFastTravel && f.Player.HasBoost);
        Assert.Equal(destination, f.Player.Powers.FastTravelDestinationEnvironmentSetId);
        Assert.Equal(RunnerPowers.FastTravelBoostDistance, f.Player.Powers.BoostDistanceLeft, 0);
        Assert.Equal(1, f.Session.Tally.FastTravels);
        // No second ticket: a second try is refused while the first is under way.
        Assert.False(f.Controller.Environments.FastTravelTo(destination));
        // Both counters are noted after the trip begins, so only carried distance is compared. The
        // factor of 4.5 leaves some slack below five: 30 real units must add at least 135.
        double start = f.Controller.DistanceTraveledExact, real = f.Controller.RealDistanceTraveledExact;
        f.Step(TrackRun.Dt, 120);
        Assert.False(f.Player.Dying || f.Player.IsDead);
        // The distance counts five times over while carried.
        Assert.True(f.Controller.DistanceTraveledExact - start >= 4.5 * (f.Controller.RealDistanceTraveledExact - real));
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Steering_a_ride_allocates_nothing_per_frame()
        {
            // With the hazards in: a hit on the way costs nothing either.
            using var run = new TrackRun(10f, ShortsRide);
            var touch = run.Run.Touch!;
            Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 10f), "never boarded");
            // Warm: every steering path (leans both ways, the clips) runs once before measuring.
            for (int i = 0; i < 60; i++) { touch.PilotLeanRight = i < 30; touch.PilotLeanLeft = i >= 30; run.Step(); }
            // Keeps the worst single frame rather than an average, so one allocating frame is
            // enough to fail.
            long worst = 0;
            int measured = 0;
            // Stops at the exit piece, so the work of landing stays out of the measurement.
            for (int i = 0; i < 180 && run.P.IsOnBalloon && run.P.OnTrackPiece!.TrackType != PieceType.kTPBalloonExit; i++)
            {
                // Held to one side.
                touch.PilotLeanRight = false;
                touch.PilotLeanLeft = true;
                // Read after the lean is set and just before the step, so the difference covers
                // the step alone.
                long before = GC.GetAllocatedBytesForCurrentThread();
                run.Step();
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
                measured++;
            }
            // With no frames measured the worst would still be 0, so a minimum length of ride is
            // required first.
            Assert.True(measured > 60, $"only {measured} frames of ride");
            Assert.Equal(0, worst);
        }
    }
}
