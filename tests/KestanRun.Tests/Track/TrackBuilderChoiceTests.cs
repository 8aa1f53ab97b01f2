/*
 * Checks which piece types ChooseNextTrackPiece may return in a given situation, and how often.
 * Builder supplies a seeded TrackBuilder, Prev describes the piece just laid through its type and
 * distances, and Draw repeats the choice and counts the results. The tests then look at which
 * types turned up, so a rule that forbids a type is judged by its absence over many draws. They
 * share one xUnit collection and therefore run one after another.
 */
using KestanRun.Engine;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>The next-piece rule against the real base-set catalog, with a previous piece set up by hand.</summary>
[Collection(Collection)]
public class TrackBuilderChoiceTests
{
    /// <summary>
    /// The fixed seed makes the draws repeatable. tune runs last, so a test can override the
    /// difficulty of 0 as well as the settings that PopulatedBuilder left.
    /// </summary>
    private static TrackBuilder Builder(Action<TrackBuilder>? tune = null)
    {
        var b = PopulatedBuilder();
        b.GameRandom.InitState(1234);
        b.MaxTrackPieceDifficulty = 0;
        tune?.Invoke(b);
        return b;
    }

    /// <summary>
    /// Type and definition are taken from the same PieceType so that they can't disagree. Values
    /// with no parameter here, such as the balloon distance or the back-to-back count, are set on
    /// the returned piece by the test that needs them.
    /// </summary>
    private static TrackPiece Prev(TrackBuilder b, PieceType type, float dTurn = 10, float dObst = 10, float dEnv = 10, int lastTurn = 0)
    {
        var p = new TrackPiece
        {
            TrackType = type,
            TrackPieceDefinition = Def(b, type),
            DistanceSinceLastTurn = dTurn,
            DistanceSinceLastObstacle = dObst,
            DistanceSinceLastEnvironmentChange = dEnv,
            LastTurnType = lastTurn,
        };
        return p;
    }

    /// <summary>
    /// Passes the same previous piece for all n draws, so the counts describe one situation rather
    /// than a growing track. A type that was never drawn has no key, which is why tests can compare
    /// Keys directly.
    /// </summary>
    private static Dictionary<PieceType, int> Draw(TrackBuilder b, TrackPiece p, int n, int turn = 0)
    {
        var counts = new Dictionary<PieceType, int>();
        var queue = new List<PieceType>();
        for (int i = 0; i < n; i++)
        {
            var t = b.ChooseNextTrackPiece(p, queue, turn);
            counts[t] = counts.GetValueOrDefault(t) + 1;
        }
        return counts;
    }

    /// <summary>
    /// The situation is hostile on purpose: just past a turn, no distance since an obstacle, and a
    /// net turn of 5. The first entry is taken off the queue and the second stays for the next
    /// call.
    /// </summary>
    [Fact]
    public void A_queued_type_wins_over_every_rule_and_joins_the_history()
    {
        var b = Builder();
        var queue = new List<PieceType> { PieceType.kTPZipLine, PieceType.kTPMineExit };
        var t = b.ChooseNextTrackPiece(Prev(b, PieceType.kTPTurnLeft, dTurn: 0, dObst: 0), queue, 5);
        Assert.Equal(PieceType.kTPZipLine, t);
        Assert.Equal(new[] { PieceType.kTPMineExit }, queue);
        Assert.Equal(PieceType.kTPZipLine, b.PieceHistory[^1]);
    }

    [Fact]
    public void A_queued_type_not_in_the_catalog_is_returned_unchanged()
    {
        var b = Builder();
        var queue = new List<PieceType> { PieceType.kTPGrovesJunction };
        Assert.Equal(PieceType.kTPGrovesJunction, b.ChooseNextTrackPiece(Prev(b, PieceType.kTPStraight), queue, 0));
    }

    [Fact]
    public void The_weighted_draw_follows_the_odds()
    {
        // From an intro straight (not a candidate itself) with turns and obstacles off, the candidates are
        // the plain base-set pieces of difficulty 0 and their odds.
        var b = Builder();
        // Large enough for the rarest type, the bridge at odds 0.1, to be drawn about 900 times.
        const int n = 40000;
        var counts = Draw(b, Prev(b, PieceType.kTPStraightFlatIntro), n);
        var odds = new Dictionary<PieceType, float>
        {
            [PieceType.kTPStraightFlat] = 1, [PieceType.kTPStraight] = 1, [PieceType.kTPCurveLeft] = 1,
            [PieceType.kTPCurveRight] = 1, [PieceType.kTPBridge] = 0.1f, [PieceType.kTPUpStairsStart] = 0.3f,
        };
        // The key sets must match exactly, so a new plain base-set piece of difficulty 0 has to be
        // added to the table above.
        Assert.Equal(odds.Keys.OrderBy(k => k), counts.Keys.OrderBy(k => k));
        float total = odds.Values.Sum();
        foreach (var (type, w) in odds)
        {
            // Each count follows a binomial spread. The odds sum to 4.4, so the bridge expects
            // 40000 * 0.1 / 4.4, about 909, with sigma near 30, and may range from about 775 to
            // 1043.
            double p = w / total, expected = n * p, sigma = Math.Sqrt(n * p * (1 - p));
            Assert.InRange(counts[type], expected - 4.5 * sigma, expected + 4.5 * sigma);
        }
    }

    /// <summary>
    /// The lower bound on the number of types shows that leaving out the previous type does not
    /// shrink the draw to a single alternative.
    /// </summary>
    [Fact]
    public void The_previous_type_does_not_repeat_when_another_candidate_exists()
    {
        var b = Builder();
        var counts = Draw(b, Prev(b, PieceType.kTPStraight), 5000);
        Assert.False(counts.ContainsKey(PieceType.kTPStraight));
        Assert.True(counts.Count >= 4);
    }

    [Fact]
    public void A_sole_candidate_of_the_previous_type_is_returned()
    {
        var b = Builder();
        // The intro straight is kept but is not a candidate, which leaves the plain straight
        // alone. ToList copies the keys first, so the query is not still reading them while types
        // are being deleted.
        b.DeletePieceTypes(b.GetPieceTypesKeys().Where(t => t is not PieceType.kTPStraight and not PieceType.kTPStraightFlatIntro).ToList());
        Assert.Equal(PieceType.kTPStraight, b.ChooseNextTrackPiece(Prev(b, PieceType.kTPStraight), new List<PieceType>(), 0));
    }

    [Fact]
    public void With_no_candidate_the_previous_type_repeats()
    {
        // A limit of -1 lies below the lowest difficulty, 0, so it shuts out all pieces and forces
        // the fallback.
        var b = Builder(x => x.MaxTrackPieceDifficulty = -1);
        Assert.Equal(PieceType.kTPStraight, b.ChooseNextTrackPiece(Prev(b, PieceType.kTPStraight), new List<PieceType>(), 0));
    }

    /// <summary>
    /// The minimum is inclusive: 29 is too early, 30 is enough. The maximum of 60 stays out of
    /// reach, so turns are allowed here but not forced.
    /// </summary>
    [Theory]
    [InlineData(29f, false)]
    [InlineData(30f, true)]
    public void Turns_wait_for_the_minimum_distance(float dTurn, bool turnsAppear)
    {
        var b = Builder(x => { x.AllowTurns = true; x.MinDistanceBetweenTurns = 30; x.MaxDistanceBetweenTurns = 60; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraightFlatIntro, dTurn: dTurn), 3000);
        bool anyTurn = counts.Keys.Any(t => PieceTypeKinds.IsTurnType(Def(b, t)));
        Assert.Equal(turnsAppear, anyTurn);
    }

    /// <summary>
    /// The maximum is not set here, so the distance of 60 has to reach the value the builder
    /// already holds. With MaxJunctions at 0 the plain left and right turns are what remains.
    /// </summary>
    [Fact]
    public void Once_the_maximum_distance_is_reached_only_turns_come_and_not_back_the_same_way()
    {
        var b = Builder(x => { x.AllowTurns = true; x.MaxJunctions = 0; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 60), 2000);
        Assert.Equal(new[] { PieceType.kTPTurnLeft, PieceType.kTPTurnRight }, counts.Keys.OrderBy(k => k));
        // After a left turn on this branch a plain left turn is not offered again.
        var afterLeft = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 60, lastTurn: 1), 500);
        Assert.Equal(new[] { PieceType.kTPTurnRight }, afterLeft.Keys);
    }

    /// <summary>
    /// At a net turn of 3 just the right turn is left, at -3 just the left. Junctions are allowed
    /// and no last turn is set, so neither of those rules can explain the result.
    /// </summary>
    [Theory]
    [InlineData(3, PieceType.kTPTurnRight)]
    [InlineData(-3, PieceType.kTPTurnLeft)]
    public void A_track_turned_three_ways_only_turns_back(int turn, PieceType only)
    {
        var b = Builder(x => { x.AllowTurns = true; x.MaxJunctions = 5; x.MaxTrackPieceDifficulty = 3; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 60), 2000, turn);
        Assert.Equal(new[] { only }, counts.Keys);
    }

    /// <summary>
    /// The last row lays one junction before drawing, which uses up the limit of 1, while the
    /// middle row has the same limit with none alive.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void Junctions_respect_the_limit_of_junctions_alive(int maxJunctions, int active, bool junctionAppears)
    {
        var b = Builder(x => { x.AllowTurns = true; x.MaxTrackPieceDifficulty = 1; x.MaxJunctions = maxJunctions; });
        for (int i = 0; i < active; i++) b.ReportPieceLaid(Prev(b, PieceType.kTPTJunction));   // junctions alive ahead
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 60), 2000);
        Assert.Equal(junctionAppears, counts.ContainsKey(PieceType.kTPTJunction));
        Assert.False(counts.ContainsKey(PieceType.kTPEnvSetJunction));   // one set available: no set junction is due
    }

    /// <summary>
    /// A distance of 5 is below the minimum of 20, so the percentage decides. It runs from 0 to 1,
    /// and the two ends give a certain answer without statistics.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Double_obstacle_percent_decides_obstacles_closer_than_the_minimum(float percent, bool obstaclesAppear)
    {
        var b = Builder(x => { x.AllowObstacles = true; x.MinDistanceBetweenObstacles = 20; x.DoubleObstaclePercent = percent; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 10, dObst: 5), 3000);
        Assert.Equal(obstaclesAppear, counts.Keys.Any(t => PieceTypeKinds.IsObstacleType(Def(b, t))));
    }

    [Fact]
    public void Obstacles_come_only_after_the_distance_past_a_turn_and_never_right_after_a_turn_piece()
    {
        var b = Builder(x => { x.AllowObstacles = true; x.MinDistanceAfterTurnForObstacle = 5; });
        // An obstacle distance of 100 rules out spacing between obstacles as the cause, leaving
        // the turn distance of 4 against the minimum of 5.
        var close = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 4, dObst: 100), 1000);
        Assert.DoesNotContain(close.Keys, t => PieceTypeKinds.IsObstacleType(Def(b, t)));
        // Here the turn distance of 50 is ample, so the ban can come only from the previous piece
        // being a turn itself.
        var afterTurn = Draw(b, Prev(b, PieceType.kTPTurnLeft, dTurn: 50, dObst: 100), 1000);
        Assert.DoesNotContain(afterTurn.Keys, t => PieceTypeKinds.IsObstacleType(Def(b, t)));
    }

    [Fact]
    public void When_a_turn_and_an_obstacle_are_both_due_a_fair_coin_decides()
    {
        var b = Builder(x => { x.AllowObstacles = true; x.AllowTurns = true; x.AllowTurnAfterObstacle = true; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 70, dObst: 50), 4000);
        int turns = counts.Where(kv => PieceTypeKinds.IsTurnType(Def(b, kv.Key))).Sum(kv => kv.Value);
        int obstacles = counts.Where(kv => PieceTypeKinds.IsObstacleType(Def(b, kv.Key))).Sum(kv => kv.Value);
        // The sum shows that no plain piece was returned in any of the 4000 draws.
        Assert.Equal(4000, turns + obstacles);
        // A fair coin gives 2000 with a sigma of about 32, so the allowed 200 either way is over
        // six sigma.
        Assert.InRange(turns, 1800, 2200);
    }

    /// <summary>
    /// A double-obstacle percentage of 1 lifts the spacing rule even at distance 0, so the count of
    /// 2 against the limit of 2 is what stops them.
    /// </summary>
    [Fact]
    public void Back_to_back_obstacles_stop_at_the_limit()
    {
        var b = Builder(x => { x.AllowObstacles = true; x.MaxBackToBackObstacles = 2; x.DoubleObstaclePercent = 1; });
        var p = Prev(b, PieceType.kTPJumpOver, dTurn: 50, dObst: 0);
        p.BackToBackObstacleCount = 2;
        Assert.DoesNotContain(Draw(b, p, 1000).Keys, t => PieceTypeKinds.IsObstacleType(Def(b, t)));
    }

    /// <summary>
    /// This limit is exclusive, unlike the one for turns: 200 is still too early and 201 is enough.
    /// Pieces of a foreign environment other than its entrance must not show up in either case.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(201f, true)]
    public void A_sub_environment_is_entered_only_through_its_entrance_after_the_main_minimum(float dEnv, bool entranceAppears)
    {
        var b = Builder();
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dEnv: dEnv), 3000);
        Assert.Equal(entranceAppears, counts.ContainsKey(PieceType.kTPForestEntrance));
        Assert.DoesNotContain(counts.Keys, t => Def(b, t).Environment != 0 && Def(b, t).TrackCategory != TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart);
    }

    /// <summary>
    /// Three stages by distance inside the forest: at 250 no exit, at 300 the exit competes with
    /// other forest pieces, at 351 nothing else is offered. No stage may return a piece of another
    /// environment.
    /// </summary>
    [Theory]
    [InlineData(250f, false, false)]
    [InlineData(300f, true, false)]
    [InlineData(351f, true, true)]
    public void Inside_a_sub_environment_the_exit_becomes_eligible_then_mandatory(float dEnv, bool exitAppears, bool onlyExit)
    {
        var b = Builder();
        var counts = Draw(b, Prev(b, PieceType.kTPForestStraight, dEnv: dEnv), 3000);
        Assert.Equal(exitAppears, counts.ContainsKey(PieceType.kTPForestExit));
        if (onlyExit) Assert.Equal(new[] { PieceType.kTPForestExit }, counts.Keys);
        Assert.All(counts.Keys, t => Assert.Equal(1, Def(b, t).Environment));
    }

    [Fact]
    public void After_an_exit_the_next_piece_is_from_the_main_environment()
    {
        var b = Builder();
        var counts = Draw(b, Prev(b, PieceType.kTPForestExit, dEnv: 0), 2000);
        Assert.All(counts.Keys, t => Assert.Equal(0, Def(b, t).Environment));
    }

    /// <summary>
    /// Difficulty 3 with obstacles, turns and junctions all enabled opens the choice wide, so the
    /// absence of middles and ends can't be put down to a closed setting.
    /// </summary>
    [Fact]
    public void Compound_middles_and_ends_are_never_chosen_freely()
    {
        var b = Builder(x => { x.MaxTrackPieceDifficulty = 3; x.AllowObstacles = true; x.AllowTurns = true; x.MaxJunctions = 3; });
        var counts = Draw(b, Prev(b, PieceType.kTPStraight, dTurn: 40, dObst: 30), 5000);
        Assert.DoesNotContain(counts.Keys, t => Def(b, t).TrackCategory is TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceMiddle or TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceEnd);
    }

    [Fact]
    public void The_balloon_junction_keeps_its_spacing()
    {
        var b = Builder(x => { x.AllowTurns = true; x.MaxJunctions = 0; });
        // Adds the piece through a catalog table with difficulty 0, so the builder's default limit
        // admits it, and with odds of 8 so that it comes up often once allowed.
        b.AddCatalog(new TrackPieceCatalog("balloon junction in the base set", """
            | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
            |---|---|---|---|---|---|---|---|
            | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 0 | 8 | after StraightFlat, alternate after PreBalloon | junction_a |
            """, EnvironmentSetIds.Vavav));
        var p = Prev(b, PieceType.kTPStraight, dTurn: 40);
        p.DistanceSinceLastBalloon = 899;
        Assert.False(Draw(b, p, 1000).ContainsKey(PieceType.kTPBalloonJunction));
        // Only the balloon distance changes between the two draws, which pins the inclusive limit
        // at 900.
        p.DistanceSinceLastBalloon = 900;
        Assert.True(Draw(b, p, 1000).ContainsKey(PieceType.kTPBalloonJunction));   // the junction limit does not apply to it
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_choice_allocates_nothing()
        {
            var b = Builder(x => { x.AllowTurns = true; x.AllowObstacles = true; x.MaxJunctions = 1; x.MaxTrackPieceDifficulty = 3; });
            var p = Prev(b, PieceType.kTPStraight, dTurn: 40, dObst: 30, dEnv: 250);
            var queue = new List<PieceType>();
            // Warm-up calls take one-time allocations, such as buffers growing to size, out of the
            // measurement. Anything that kept growing with each choice would still allocate later
            // and fail the test.
            for (int i = 0; i < 100; i++) b.ChooseNextTrackPiece(p, queue, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // i % 7 - 3 runs through net turns from -3 to 3, so the branches that force a turn
            // back are measured too.
            for (int i = 0; i < 2000; i++) b.ChooseNextTrackPiece(p, queue, i % 7 - 3);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
