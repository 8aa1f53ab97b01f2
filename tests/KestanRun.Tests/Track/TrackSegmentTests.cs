/*
 * Exercises TrackSegment from its table text to the piece queue. One group of tests compares the
 * shipped table with the rows below and queues by type; another draws at random by set,
 * environment and difficulty; the rest feed in bad names, a limited catalog or a broken table and
 * read the warnings. Passing a TrackBuilder selects that builder's catalog and table, while calls
 * without one use the shipped table. Queueing appends to the caller's list, so a test that reuses
 * a list must clear it or expect the sum.
 */
using KestanRun.Engine;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Segments;

namespace KestanRun.Tests.Track;

/// <summary>The segment table as data, queueing by type and by set and environment, against hand-copied rows.</summary>
[Collection(Collection)]
public sealed class TrackSegmentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the fixture and the random
    /// source are created anew each time. Tests read the warnings they provoke from the fixture.
    /// </summary>
    private readonly Game.SettingsFixture settings = new();
    // The draws a scene would hand the table.
    private readonly GameRandom GameRandom = new();

    // Queueing without a catalog reads the shipped table and takes every piece as written.
    public void Dispose() => settings.Dispose();

    /// <summary>
    /// Expected rows, kept apart from the table text so that a change to the shipped table fails
    /// here until it is repeated by hand. Piece order matters, and names are written without the
    /// kTP prefix.
    /// </summary>
    public static readonly TheoryData<SegmentType, string> Rows = new()
    {
        { SegmentType.Intro, "StraightFlat, StraightFlat, StraightFlat" },
        { SegmentType.GFIntro, "ForestStraight, ForestStraight, ForestStraight, ForestSlightLeft, ForestSlightRight, ForestStraight" },
        { SegmentType.DFIntro, "DarkForestStraight, StraightFlat, DarkForestSlightLeft, StraightFlat, DarkForestSlightRight, StraightFlat, DarkForestStraight, StraightFlat" },
        { SegmentType.QLIntro, "FieldsStraight, FieldsStraight, FieldsStraightFlat, FieldsUndulateUp, FieldsSlightLeft, FieldsSlightRight" },
        { SegmentType.SHIntro, "Straight, Straight, Straight, CurveLeft, Straight, CurveRight" },
        { SegmentType.TutorialJump, "ForestStraightShort, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestJumpOver, ForestSlightLeft, ForestStraightShort, ForestSmallGap, ForestSlightRight" },
        { SegmentType.TutorialTobbit, "ForestStraight, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestSmallGap, ForestLargeGap, ForestSlightLeft, ForestTurnRight, ForestStraight, ForestSlightRight, ForestTurnLeft, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestSlightRight, ForestStraight" },
        { SegmentType.TutorialTurn, "ForestSlightRight, ForestStraight, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestTurnLeft, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestTurnRight, ForestStraight" },
        { SegmentType.TutorialSlide, "ForestSlightRight, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestSlightLeft, ForestStraightShort, ForestSlideUnder, ForestStraight, ForestSlightRight, ForestStraightShort, ForestAnimatedJumpOrSlide, ForestSlightLeft" },
        { SegmentType.TutorialTilt, "CurveRight, Straight, CurveRight, Straight, CurveRight, CurveLeft, Straight, CurveRight, AnimatedLeftLedge, CurveRight, CurveRight, CurveRight, StraightFlat, CurveLeft, CurveLeft, CurveLeft, Straight, Straight, CurveRight, CurveRight, CurveRight, Straight, ForestEntrance" },
        { SegmentType.TutorialEnemy, "ForestExit, CurveLeft, Straight, EnemyMonkey, Straight" },
        { SegmentType.TutorialMeter, "ForestSlightLeft, ForestStraight, ForestSlightRight, ForestStraight, ForestSlightRight, ForestStraightShort, ForestStraight, ForestSlightLeft, ForestStraight, ForestSlightLeft, ForestStraightShort, ForestStraight, ForestExit, Straight" },
        { SegmentType.TutorialBalloon, "CurveLeft, Straight, CurveRight, CurveLeft, Straight, CurveRight, CurveLeft, Straight, CurveRight, Straight, BalloonJunction" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_authored_row_is_a_tutorial_segment_of_no_set_with_its_pieces_in_order(SegmentType type, string pieces)
    {
        Assert.Equal(Types(pieces), TrackSegment.SegmentTable[type]);
        Assert.Equal(SegmentDifficulty.Tutorial, TrackSegment.DifficultyOf(type));
        Assert.Equal(SegmentEnvSet.NONE, TrackSegment.EnvSetOf(type));
        Assert.Equal(SegmentEnv.env0, TrackSegment.EnvOf(type));
        // The list starts with a bridge to show that queueing adds after what is already there and
        // does not replace it.
        var queue = new List<PieceType> { PieceType.kTPBridge };
        TrackSegment.QueueSegmentWithType(type, queue);
        Assert.Equal(new[] { PieceType.kTPBridge }.Concat(Types(pieces)), queue);
    }

    [Fact]
    public void The_table_holds_exactly_the_authored_rows()
    {
        // The row theory only proves that the expected rows exist; comparing the sorted keys also
        // catches an extra segment in the table.
        Assert.Equal(Rows.Select(r => (SegmentType)r[0]).OrderBy(t => t), TrackSegment.SegmentTable.Keys.OrderBy(t => t));
    }

    /// <summary>
    /// Covers named types that have no row as well as 99, a bare cast. Lookups must fall back
    /// without throwing, and the Impossible default keeps such types out of draws at lower
    /// difficulties.
    /// </summary>
    [Theory]
    [InlineData(SegmentType.NONE)]
    [InlineData(SegmentType.RightLedgeGapLeftLedge)]
    [InlineData(SegmentType.DEMO)]
    [InlineData(SegmentType.QueuedOne)]
    [InlineData(SegmentType.MineDuck)]
    [InlineData(SegmentType.Total)]
    [InlineData((SegmentType)99)]
    public void A_type_without_a_list_queues_nothing_and_keeps_the_defaults(SegmentType type)
    {
        var queue = new List<PieceType>();
        TrackSegment.QueueSegmentWithType(type, queue);
        Assert.Empty(queue);
        Assert.Equal(SegmentDifficulty.Impossible, TrackSegment.DifficultyOf(type));
        Assert.Equal(SegmentEnvSet.NONE, TrackSegment.EnvSetOf(type));
        Assert.Equal(SegmentEnv.env0, TrackSegment.EnvOf(type));
    }

    /// <summary>
    /// Rows sit at set 2, environment 0, so the first five cases miss on set or environment even at
    /// the highest difficulty used here. The last matches both, but its limit of -1 lies below
    /// every row's difficulty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(1, 0, 4)]
    [InlineData(2, 1, 4)]
    [InlineData(2, 2, 4)]
    [InlineData(3, 0, 4)]
    [InlineData(2, 0, -1)]
    public void By_environment_nothing_is_queued_outside_the_tables_set_and_environment(int set, int env, int difficulty)
    {
        var queue = new List<PieceType>();
        // The list is not cleared between draws, so a single piece from any of the 200 fails the
        // test.
        for (int i = 0; i < 200; i++) TrackSegment.QueueSegmentWithEnvInfo(GameRandom, set, env, difficulty, queue);
        Assert.Empty(queue);
    }

    // Which segment a draw queued, known from the queued list (no two rows are alike).
    private (int Empty, HashSet<SegmentType> Drawn) DrawMany(int difficulty, int n)
    {
        // Reverses the table, from joined piece names to type. ToDictionary throws on a repeated
        // key, so two rows with identical pieces would stop the helper here.
        var byList = TrackSegment.SegmentTable.ToDictionary(e => string.Join(",", e.Value), e => e.Key);
        var drawn = new HashSet<SegmentType>();
        int empty = 0;
        var queue = new List<PieceType>();
        for (int i = 0; i < n; i++)
        {
            queue.Clear();
            TrackSegment.QueueSegmentWithEnvInfo(GameRandom, 2, 0, difficulty, queue);
            if (queue.Count == 0) { empty++; continue; }
            // The lookup throws unless the queue is exactly one whole row, so a partial or mixed
            // draw fails as well.
            drawn.Add(byList[string.Join(",", queue)]);
        }
        return (empty, drawn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void By_environment_up_to_hard_every_draw_is_one_of_the_thirteen_listed_segments(int difficulty)
    {
        // The fixed seed makes the run repeatable. With 2000 draws over thirteen segments, an even
        // spread gives about 154 each, so missing one by chance is not a concern.
        GameRandom.InitState(5);
        var (empty, drawn) = DrawMany(difficulty, 2000);
        Assert.Equal(0, empty);
        Assert.Equal(TrackSegment.SegmentTable.Keys.OrderBy(t => t), drawn.OrderBy(t => t));
    }

    [Fact]
    public void By_environment_at_impossible_the_listless_types_are_drawn_too_and_queue_nothing()
    {
        // At limit 4 the candidates are the thirteen listed segments plus five without a list. Of
        // 18000 draws about 5000 should be empty, and the tolerance of 0.02 allows 360 either way.
        GameRandom.InitState(6);
        const int n = 18000;
        var (empty, drawn) = DrawMany(4, n);
        Assert.Equal(13, drawn.Count);
        // Five candidates of eighteen have no list.
        Assert.InRange(empty / (double)n, 5 / 18.0 - 0.02, 5 / 18.0 + 0.02);
    }

    [Fact]
    public void Pieces_the_catalog_lacks_are_left_out_and_told_once()
    {
        var b = PopulatedBuilder();
        var queue = new List<PieceType>();
        // Queued twice on purpose: the pieces must be added both times, four of the row's six per
        // call, while each missing piece is warned about only once.
        TrackSegment.QueueSegmentWithType(SegmentType.GFIntro, queue, b);
        TrackSegment.QueueSegmentWithType(SegmentType.GFIntro, queue, b);
        // The base set has the forest straight but not its slight bends.
        var once = Types("ForestStraight, ForestStraight, ForestStraight, ForestStraight");
        Assert.Equal(once.Concat(once), queue);
        Assert.Single(settings.Warnings, w => w.Contains("kTPForestSlightLeft"));
        Assert.Single(settings.Warnings, w => w.Contains("kTPForestSlightRight"));
    }

    [Fact]
    public void Bad_rows_are_told_and_left_out_and_the_rest_of_the_table_stands()
    {
        var b = new TrackBuilder();
        // Each row after the first tries one fault: an unknown segment, a number in place of a
        // name, an unknown difficulty, a repeated segment and missing columns. The Intro row has
        // one bad piece and keeps its other two. DEMO appears twice, and its first row wins.
        TrackSegment.PopulateSegmentDictionary(b, """
            | Segment | Difficulty | Set | Env | Pieces |
            |---|---|---|---|---|
            | Intro | Tutorial | NONE | env0 | StraightFlat, NoSuchPiece, Straight |
            | NoSuchSegment | Easy | NONE | env0 | Straight |
            | 3 | Easy | NONE | env0 | Straight |
            | MineDuck | Sometimes | NONE | env0 | Straight |
            | DEMO | Easy | Vavav | env1 | JumpOver |
            | DEMO | Easy | Vavav | env0 | Bridge |
            | QueuedOne | Easy | Vavav |
            """);
        var table = TrackSegment.SegmentTableOf(b);
        Assert.Equal(new[] { SegmentType.Intro, SegmentType.DEMO }, table.Keys.OrderBy(t => t));
        Assert.Equal(Types("StraightFlat, Straight"), table[SegmentType.Intro]);
        Assert.Equal(Types("JumpOver"), table[SegmentType.DEMO]);
        Assert.Equal(SegmentEnv.env1, TrackSegment.EnvOf(b, SegmentType.DEMO));
        // MineDuck's row was rejected whole, so the type still reports the default difficulty.
        Assert.Equal(SegmentDifficulty.Impossible, TrackSegment.DifficultyOf(b, SegmentType.MineDuck));
        // Another builder keeps the shipped table.
        Assert.Equal(TrackSegment.SegmentTable.Count, TrackSegment.SegmentTableOf(new TrackBuilder()).Count);
        foreach (var word in new[] { "NoSuchPiece", "NoSuchSegment", "\"3\"", "Sometimes", "second row", "QueuedOne" })
            Assert.Single(settings.Warnings, w => w.Contains(word));
        // The same bad table again tells nothing new.
        int told = settings.Warnings.Length;
        // Renaming the Intro row leaves one unknown segment in an otherwise good table. The first
        // load adds one warning and the identical second load adds none, hence told + 1.
        TrackSegment.PopulateSegmentDictionary(b, SegmentTableText.Text.Replace("| Intro |", "| Nope |"));
        TrackSegment.PopulateSegmentDictionary(b, SegmentTableText.Text.Replace("| Intro |", "| Nope |"));
        Assert.Equal(told + 1, settings.Warnings.Length);
    }

    /// <summary>
    /// Sets without an intro of their own, and an unknown id such as -7, give NONE, which queues
    /// nothing when passed on to QueueSegmentWithType.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentSetIds.Vavav, SegmentType.NONE)]
    [InlineData(EnvironmentSetIds.Glimmerfen, SegmentType.GFIntro)]
    [InlineData(EnvironmentSetIds.VoruDovora, SegmentType.DFIntro)]
    [InlineData(EnvironmentSetIds.Quarryline, SegmentType.QLIntro)]
    [InlineData(EnvironmentSetIds.Spirehold, SegmentType.SHIntro)]
    [InlineData(EnvironmentSetIds.TransitionTunnel, SegmentType.NONE)]
    [InlineData(-7, SegmentType.NONE)]
    public void Each_themed_set_opens_with_its_own_intro(int set, SegmentType intro)
    {
        Assert.Equal(intro, TrackSegment.IntroSegmentFor(set));
    }

    [Fact]
    public void Piece_lists_take_names_with_or_without_the_prefix_and_leave_out_the_rest()
    {
        // Commas and spaces both separate names, and the empty entry between two commas is skipped
        // silently. Of the eight names, 12, kTPMaxx and Maxx are dropped with a warning each,
        // leaving five. Repeats are kept, so JumpOver and TurnLeft both appear twice.
        var list = TrackSegment.ParsePieceList("kTPJumpOver, Bridge  TurnLeft,,12, kTPMaxx, Maxx, JumpOver,TurnLeft", "test");
        Assert.Equal(Types("JumpOver, Bridge, TurnLeft, JumpOver"), list.Take(4));
        Assert.Equal(5, list.Count);
        Assert.Equal(3, settings.Warnings.Count(w => w.Contains("no piece type")));
    }
}
