/*
 * Checks how segments, which are fixed runs of piece types, get onto the track of a real session.
 * Ordinary runs are tested through OnRestartClickedUI for the opening, and through
 * ChooseNextTrackPiece or stepped frames for what follows. The tutorial tests use TutorialSession
 * to set a segment number, a counter and a queue, then attach pieces to the end of the track, and
 * each attachment runs the hooks that read this state. With pieces left in the queue the hooks
 * count and mark; with an empty one they move to the next segment. A test must therefore set its
 * state just before the attachment it is aimed at.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Game;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;
using KestanRun.Track.Segments;

namespace KestanRun.Tests.Track;

/// <summary>Segments laid by the real scene: the run's intro, the random segment step, the debug segment and the tutorial hooks.</summary>
public sealed class SegmentTrackTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// New pieces are attached at the end of the track, so this follows NextTrackPiece from the
    /// root to the piece with none after it. A missing root throws here with a clear message.
    /// </summary>
    private static TrackPiece LastPiece(TrackBuilder b)
    {
        var p = b.TrackRoot ?? throw new Xunit.Sdk.XunitException("no track");
        while (p.NextTrackPiece != null) p = p.NextTrackPiece;
        return p;
    }

    /// <summary>
    /// Runs from the current root to the end, so pieces dropped when the root moved on are missing.
    /// Without a root the list is empty.
    /// </summary>
    private static List<PieceType> TrackTypes(TrackBuilder b)
    {
        var list = new List<PieceType>();
        for (var p = b.TrackRoot; p != null; p = p.NextTrackPiece) list.Add(p.TrackType);
        return list;
    }

    // The table's pieces that the builder's catalog has, in order.
    private static List<PieceType> Laid(TrackBuilder b, SegmentType type) =>
        TrackSegment.SegmentTableOf(b)[type].Where(t => b.GetTypesFromTrackType(t) != null).ToList();

    /// <summary>A session paused before any run, its track root laid, in tutorial mode at the given segment.</summary>
    private static SessionFixture TutorialSession(int segmentId, params PieceType[] queued)
    {
        var f = new SessionFixture(seed: 3);
        // One frame lays the root that LastPiece needs. Tutorial mode goes on only afterwards, so
        // pieces laid in that frame do not touch the counter or segment number set below.
        f.Step(Dt);
        f.Controller.IsTutorialMode = true;
        f.Controller.Tutorial.TutorialSegmentID = segmentId;
        f.Controller.Tutorial.TutorialTrackPieceCounter = 0;
        // Refills the builder's own list in place, dropping whatever the first frame queued.
        // Passing no pieces is a case of its own: the next attachment then moves on to the next
        // segment.
        var q = f.Session.World.Builder.QueuedPiecesToAdd;
        q.Clear();
        q.AddRange(queued);
        return f;
    }

    [Fact]
    public void A_run_in_a_themed_set_opens_with_that_sets_intro_segment()
    {
        // TODO: with the themed catalogs built, run this in each set on its own catalog. Until then the
        // base set's rows stand in, in the one set whose intro the base set can lay whole.
        using var f = new SessionFixture(seed: 4, settings: "starting-envset = 4\n");
        var b = f.Session.World.Builder;
        if (b.GetTypesFromTrackType(PieceType.kTPStraightFlatIntro) == null) b.AddCatalog(TrackPieceCatalogs.Vavav);
        f.Controller.OnRestartClickedUI();
        var types = TrackTypes(b);
        Assert.Equal(PieceType.kTPStraightFlatIntro, types[0]);
        Assert.Equal(Types("Straight, Straight, Straight, CurveLeft, Straight, CurveRight"), types.Skip(1).Take(6));
        // The intro is laid whole at restart; nothing of it may be left waiting in the queue.
        Assert.Empty(b.QueuedPiecesToAdd);
    }

    [Fact]
    public void A_run_in_the_base_set_has_no_intro_segment()
    {
        using var f = new SessionFixture(seed: 4);
        var b = f.Session.World.Builder;
        f.Controller.OnRestartClickedUI();
        Assert.Equal(new[] { PieceType.kTPStraightFlatIntro }, TrackTypes(b));
    }

    [Fact]
    public void An_intro_whose_pieces_the_catalog_lacks_leaves_them_out_and_the_run_goes_on()
    {
        // Glimmerfen's intro in a catalog with only the forest straight of it: the straights, and the bends told once.
        using var f = new SessionFixture(seed: 4, settings: "starting-envset = 1\n");
        var b = f.Session.World.Builder;
        if (b.GetTypesFromTrackType(PieceType.kTPStraightFlatIntro) == null) b.AddCatalog(TrackPieceCatalogs.Vavav);
        b.DeletePieceTypes(new[] { PieceType.kTPForestSlightLeft, PieceType.kTPForestSlightRight });
        f.Controller.OnRestartClickedUI();
        Assert.Equal(Types("StraightFlatIntro, ForestStraight, ForestStraight, ForestStraight, ForestStraight"), TrackTypes(b));
        Assert.Single(f.Settings.Warnings, w => w.Contains("kTPForestSlightLeft"));
        int pieces = TrackTypes(b).Count;
        f.Step(Dt, 600);
        // Restart laid five pieces. After ten seconds of play more than that must be out, which
        // shows that the builder does not get stuck on the bends it left out.
        Assert.True(f.Session.Scene.Pools.Get(TrackResources.TrackPiecePool).Spawned.Count > pieces, "the track stopped growing");
    }

    /// <summary>
    /// The first row has everything the step needs. Each of the others takes away one thing, the
    /// chance, turns or obstacles, and the queue must stay empty.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, true)]
    [InlineData(0f, true, true, false)]
    [InlineData(1f, false, true, false)]
    [InlineData(1f, true, false, false)]
    public void The_random_segment_step_queues_a_segment_of_the_set_and_the_runners_environment(float chance, bool turns, bool obstacles, bool queued)
    {
        using var f = new SessionFixture(seed: 5);
        f.Step(Dt);
        var b = f.Session.World.Builder;
        // A segment of the base set's main environment, within the difficulty, and one beside it that never fits.
        TrackSegment.PopulateSegmentDictionary(b, """
            | Segment | Difficulty | Set | Env | Pieces |
            |---|---|---|---|---|
            | DEMO | Easy | Vavav | env0 | Bridge, JumpOver, Bridge |
            | QueuedOne | Easy | Vavav | env1 | ForestStraight |
            | MineDuck | Hard | Vavav | env0 | MineSlideUnder |
            """);
        try
        {
            var root = b.TrackRoot!;
            f.Player.OnTrackPiece = root;
            b.TrackSegmentChance = chance;
            b.AllowTurns = turns;
            b.AllowObstacles = obstacles;
            // Of the three rows, env1 rules out QueuedOne and a limit of 1 rules out the Hard one,
            // so DEMO is what can be picked.
            b.MaxTrackPieceDifficulty = 1;
            // Twenty tries, because the choice is random: a row that wrongly fits might escape a
            // single draw.
            for (int i = 0; i < 20; i++)
            {
                var queue = new List<PieceType>();
                var t = b.ChooseNextTrackPiece(root, queue, 0);
                // The first piece of a segment is returned and the rest queued: Bridge comes back,
                // JumpOver and Bridge wait. When no segment is chosen the returned type is a free
                // choice, so only the queue is checked.
                if (queued)
                {
                    Assert.Equal(PieceType.kTPBridge, t);
                    Assert.Equal(Types("JumpOver, Bridge"), queue);
                }
                else Assert.Empty(queue);
            }
        }
        finally { TrackSegment.PopulateSegmentDictionary(b); }
    }

    [Fact]
    public void The_random_segment_step_waits_for_a_runner_on_the_track()
    {
        using var f = new SessionFixture(seed: 5);
        f.Step(Dt);
        var b = f.Session.World.Builder;
        TrackSegment.PopulateSegmentDictionary(b, """
            | Segment | Difficulty | Set | Env | Pieces |
            |---|---|---|---|---|
            | DEMO | Easy | Vavav | env0 | Bridge, JumpOver, Bridge |
            """);
        try
        {
            // Chance, turns and obstacles are set as in the row above that does queue, so the
            // missing runner is what keeps the queue empty.
            f.Player.OnTrackPiece = null;
            b.TrackSegmentChance = 1f;
            b.AllowTurns = b.AllowObstacles = true;
            var queue = new List<PieceType>();
            b.ChooseNextTrackPiece(b.TrackRoot!, queue, 0);
            Assert.Empty(queue);
        }
        finally { TrackSegment.PopulateSegmentDictionary(b); }
    }

    [Fact]
    public void The_debug_segment_repeats_in_place_of_the_free_choice_and_skips_what_the_catalog_lacks()
    {
        // Names work with or without the kTP prefix. The two bad ones drop out at different times:
        // NoSuchPiece is no piece type and never enters the segment, while kTPGrovesJunction stays
        // in it and is skipped when the catalog can't lay it. Invulnerability keeps the barriers
        // from ending the run.
        using var f = new SessionFixture(seed: 6, settings: "debug-track-segment = JumpOver, NoSuchPiece, kTPGrovesJunction, Bridge\ninvulnerable = true\n");
        var b = f.Session.World.Builder;
        Assert.Equal(Types("JumpOver, GrovesJunction, Bridge"), b.DebugTrackSegment!.Pieces);
        f.Controller.OnRestartClickedUI();
        f.Step(Dt, 900);
        var types = TrackTypes(b);
        Assert.True(types.Count > 8, "the track did not grow: " + string.Join(",", types));
        // The root moves on as the runner leaves pieces behind, so the list may start at either piece.
        var afterRoot = types.SkipWhile(t => t == PieceType.kTPStraightFlatIntro).ToList();
        Assert.All(afterRoot, t => Assert.True(t is PieceType.kTPJumpOver or PieceType.kTPBridge, t.ToString()));
        // Two pieces of the segment can be laid, so repeating it must alternate JumpOver, Bridge,
        // JumpOver. Equal neighbours would mean that a piece was lost or laid twice, for instance
        // where the segment starts again.
        for (int i = 1; i < afterRoot.Count; i++) Assert.NotEqual(afterRoot[i - 1], afterRoot[i]);
        Assert.Single(f.Settings.Warnings, w => w.Contains("NoSuchPiece"));
        Assert.Single(f.Settings.Warnings, w => w.Contains("kTPGrovesJunction"));
    }

    [Fact]
    public void Each_attached_piece_runs_the_hooks_once_and_pieces_from_the_queue_are_tutorial_pieces()
    {
        using var f = TutorialSession(2, PieceType.kTPStraight, PieceType.kTPStraight);
        var b = f.Session.World.Builder;
        // What matters to the hooks is that the queue still holds pieces, not which type is
        // attached. They add 1 to the counter, mark the piece and stay on segment 2.
        var n = LastPiece(b).AttachPiece(PieceType.kTPStraightFlat, false)!;
        Assert.Equal(1, f.Controller.Tutorial.TutorialTrackPieceCounter);
        Assert.Equal(2, f.Controller.Tutorial.TutorialSegmentID);
        Assert.True(n.IsTutorialPiece);
        n = n.AttachPiece(PieceType.kTPStraightFlat, false)!;
        Assert.Equal(2, f.Controller.Tutorial.TutorialTrackPieceCounter);
        Assert.True(n.IsTutorialPiece);
        // Outside tutorial mode nothing counts and nothing is marked.
        f.Controller.IsTutorialMode = false;
        n = n.AttachPiece(PieceType.kTPStraightFlat, false)!;
        Assert.Equal(2, f.Controller.Tutorial.TutorialTrackPieceCounter);
        Assert.False(n.IsTutorialPiece);
    }

    [Fact]
    public void When_the_queue_runs_empty_the_next_segment_is_queued_once_and_the_counter_restarts()
    {
        using var f = TutorialSession(2);
        var b = f.Session.World.Builder;
        f.Controller.Tutorial.TutorialTrackPieceCounter = 7;
        // With nothing queued, the hooks move from segment 2 to 3, set the counter from 7 to 0 and
        // queue the new segment. The attached piece came from no queue, so it is not marked.
        var n = LastPiece(b).AttachPiece(PieceType.kTPStraightFlat, false)!;
        Assert.False(n.IsTutorialPiece);
        Assert.Equal(3, f.Controller.Tutorial.TutorialSegmentID);
        Assert.Equal(0, f.Controller.Tutorial.TutorialTrackPieceCounter);
        Assert.Equal(Laid(b, SegmentType.TutorialSlide), b.QueuedPiecesToAdd);
    }

    [Fact]
    public void After_the_jump_the_tutorial_track_runs_tobbit_turn_slide_enemy_tilt_meter_balloon_each_when_the_queue_is_empty()
    {
        using var f = TutorialSession(0);
        var b = f.Session.World.Builder;
        var c = f.Controller;
        // Entry i is what gets queued when the segment number goes from i to i + 1: Tobbit on 0 to
        // 1, Balloon on 6 to 7. The step from 7 to 8 has no entry and must queue nothing.
        var expected = new[]
        {
            SegmentType.TutorialTobbit, SegmentType.TutorialTurn, SegmentType.TutorialSlide, SegmentType.TutorialEnemy,
            SegmentType.TutorialTilt, SegmentType.TutorialMeter, SegmentType.TutorialBalloon,
        };
        var seen = new List<SegmentType>();
        // The guard ends the loop if the segment number stops moving, so the assertions at the end
        // fail instead of the test hanging.
        for (int guard = 0; guard < 1000 && c.Tutorial.TutorialSegmentID < 8; guard++)
        {
            int id = c.Tutorial.TutorialSegmentID;
            int queuedBefore = b.QueuedPiecesToAdd.Count;
            // Passes the builder's own queue, so the pieces of a segment are used up until the
            // hooks find it empty.
            LastPiece(b).AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
            if (c.Tutorial.TutorialSegmentID == id) continue;
            Assert.Equal(id + 1, c.Tutorial.TutorialSegmentID);
            // A segment starts only from the piece that emptied the queue.
            Assert.True(queuedBefore <= 1, $"segment {id + 1} started with {queuedBefore} pieces still queued");
            if (id < expected.Length)
            {
                Assert.Equal(Laid(b, expected[id]), b.QueuedPiecesToAdd);
                seen.Add(expected[id]);
            }
            else Assert.Empty(b.QueuedPiecesToAdd);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(8, c.Tutorial.TutorialSegmentID);
    }

    [Fact]
    public void A_tutorial_segment_the_catalog_cannot_lay_at_all_is_passed_over()
    {
        using var f = TutorialSession(0);
        var b = f.Session.World.Builder;
        var lines = SegmentTableText.Text.Split('\n').Select(l => l.TrimStart().StartsWith("| TutorialTobbit |", StringComparison.Ordinal)
            ? "| TutorialTobbit | Tutorial | NONE | env0 | ForestLargeGap, ForestSmallGap |" : l);
        TrackSegment.PopulateSegmentDictionary(b, string.Join("\n", lines));
        try
        {
            // A segment with nothing to lay takes one attachment: the number goes from 0 to 1 with
            // an empty queue, and so the next piece moves it to 2 and queues the turn.
            var n = LastPiece(b).AttachPiece(PieceType.kTPStraightFlat, false)!;
            Assert.Empty(b.QueuedPiecesToAdd);
            Assert.Equal(1, f.Controller.Tutorial.TutorialSegmentID);
            n.AttachPiece(PieceType.kTPStraightFlat, false);
            Assert.Equal(2, f.Controller.Tutorial.TutorialSegmentID);
            Assert.Equal(Laid(b, SegmentType.TutorialTurn), b.QueuedPiecesToAdd);
        }
        finally { TrackSegment.PopulateSegmentDictionary(b); }
    }

    // Lays Q and P after the track with the hooks quiet (segment 0, a queue), so Q has its path and no coins yet.
    private static (TrackPiece Q, TrackPiece P) LayTwo(SessionFixture f, PieceType q, PieceType p)
    {
        var b = f.Session.World.Builder;
        var qp = LastPiece(b).AttachPiece(q, false)!;
        var pp = qp.AttachPiece(p, false)!;
        qp.DistanceSinceLastCoinRun = 1000f;
        return (qp, pp);
    }

    [Theory]
    [InlineData(PieceType.kTPCurveRight, CoinPlacement.Left)]
    [InlineData(PieceType.kTPCurveLeft, CoinPlacement.Right)]
    [InlineData(PieceType.kTPLedgeLeftStart, CoinPlacement.Left)]
    [InlineData(PieceType.kTPLedgeRightStart, CoinPlacement.Right)]
    // TODO: kTPAnimatedLeftLedge → Left once a catalog on the main line has that piece.
    [InlineData(PieceType.kTPStraight, null)]
    [InlineData(PieceType.kTPTurnLeft, null)]
    public void In_the_coin_step_the_piece_two_back_gets_a_run_in_its_inside_lane(PieceType qType, CoinPlacement? lane)
    {
        using var f = TutorialSession(0, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var data = f.Run.BonusItems!;
        var (q, p) = LayTwo(f, qType, PieceType.kTPStraightFlat);
        Assert.Empty(q.BonusItems);
        // Set only after Q and P are laid, so that laying them does not trigger the coin step. The
        // next attachment raises the counter from 9 to 10 and, counted from the new piece, Q is
        // two back.
        f.Controller.Tutorial.TutorialSegmentID = 5;
        f.Controller.Tutorial.TutorialTrackPieceCounter = 9;
        p.AttachPiece(PieceType.kTPStraightFlat, false);
        Assert.Equal(60f, data.MinDistanceBetweenCoinRuns);
        // Straights and turns get no coins, yet the spacing checked above is 60 for them too, so
        // that change does not depend on the piece.
        if (lane == null) { Assert.Empty(q.BonusItems); return; }
        Assert.NotEmpty(q.BonusItems);
        Assert.All(q.BonusItems, i => Assert.True(BonusItem.IsCoinType(i.BonusType)));
        Assert.Equal(lane, q.LastCoinPlacement);
    }

    [Theory]
    [InlineData(5, 8, true)]    // the tenth piece is not reached
    [InlineData(4, 9, true)]    // another step
    [InlineData(5, 9, false)]   // the queue has run empty: the next segment instead
    public void Outside_the_coin_steps_tenth_piece_on_no_coins_are_laid(int segment, int counter, bool withQueue)
    {
        using var f = TutorialSession(0, PieceType.kTPStraight, PieceType.kTPStraight);
        var data = f.Run.BonusItems!;
        float before = data.MinDistanceBetweenCoinRuns;
        var (q, p) = LayTwo(f, PieceType.kTPCurveRight, PieceType.kTPStraightFlat);
        // Emptied after LayTwo, since an empty queue during it would already move the segment on.
        if (!withQueue) f.Session.World.Builder.QueuedPiecesToAdd.Clear();
        f.Controller.Tutorial.TutorialSegmentID = segment;
        f.Controller.Tutorial.TutorialTrackPieceCounter = counter;
        p.AttachPiece(PieceType.kTPStraightFlat, false);
        Assert.Empty(q.BonusItems);
        Assert.Equal(before, data.MinDistanceBetweenCoinRuns);
    }

    private const string LargeGapRow = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPForestLargeGap` | 1 | N | Gp | 0 | 1 | not in rotation | forest_straight_a |
        """;

    /// <summary>
    /// Both the step and the new piece's type must fit: the second row changes the step, the third
    /// the type.
    /// </summary>
    [Theory]
    [InlineData(1, PieceType.kTPForestLargeGap, true)]
    [InlineData(2, PieceType.kTPForestLargeGap, false)]
    [InlineData(1, PieceType.kTPForestStraight, false)]
    public void In_the_boost_step_the_long_gap_gets_a_boost_halfway_along_the_piece_two_back(int segment, PieceType nType, bool boost)
    {
        // TODO: the Glimmerfen catalog has the long gap; until it is on the main line a stand-in row carries it.
        using var f = TutorialSession(0, PieceType.kTPStraight, PieceType.kTPStraight);
        var b = f.Session.World.Builder;
        b.AddCatalog(new TrackPieceCatalog("large gap", LargeGapRow, environmentSet: EnvironmentSetIds.Vavav));
        string path = BonusItem.TemplatePath(BonusItemType.Boost);
        // A simple template is registered only when none loads, and the flag remembers that.
        // Resources is shared beyond this test, so the finally removes its own entry and leaves
        // one that was there before.
        bool registered = Resources.Load(path) is not Prefab;
        if (registered)
            Resources.Register(path, new Prefab("boost", s => { var go = new GameObject("boost", s); go.AddComponent<BonusItem>(); return go; }));
        try
        {
            var (q, p) = LayTwo(f, PieceType.kTPStraight, PieceType.kTPStraightFlat);
            f.Controller.Tutorial.TutorialSegmentID = segment;
            p.AttachPiece(nType, false);
            var boosts = p.BonusItems.Where(i => i.BonusType == BonusItemType.Boost).ToList();
            if (!boost) { Assert.Empty(boosts); return; }
            var item = Assert.Single(boosts);
            // The boost belongs to P but stands over the middle of Q, one piece earlier, so the
            // runner meets it before reaching its owner and the gap behind that.
            Assert.Same(p, item.Owner);
            var expected = q.GeneratedPath[q.GeneratedPath.Count / 2] + Vector3.UnitY * f.Run.BonusItems!.BonusItemPlacementHeight;
            Assert.True(Vector3.Distance(expected, item.transform.position) < 1e-3f, $"boost at {item.transform.position}, expected {expected}");
        }
        finally { if (registered) Resources.Unregister(path); }
    }
}
