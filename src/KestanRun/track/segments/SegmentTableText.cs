/*
 * Supplies the authored piece lists that TrackSegment turns into its segment table.
 * PopulateSegmentDictionary parses the text on first use and keeps the rows, so later rebuilds
 * reinstall them without parsing again. From there IntroSegmentFor picks a set's opening list and
 * TutorialHooks.NextSegment picks each tutorial list in turn, and the pieces are copied into the
 * builder's queue in the order written.
 */
namespace KestanRun.Track.Segments;

/// <summary>
/// The authored segments, one row each, in the order the table is built. Pieces leave off the kTP prefix.
/// Segment types without a row (NONE, RightLedgeGapLeftLedge, DEMO, QueuedOne, MineDuck) have no pieces.
/// </summary>
public static class SegmentTableText
{
    /// <summary>
    /// Cells are found by exact header name, so columns may move but not be renamed; a second row
    /// for a segment is dropped with a warning. Tutorial rows must join end to end in NextSegment's
    /// order, not the order here: TutorialSlide ends in the forest, so TutorialEnemy starts with
    /// ForestExit, and TutorialTilt ends with ForestEntrance because TutorialMeter starts on forest
    /// pieces. The ForestLargeGap in TutorialTobbit is what triggers the boost, as the tutorial id
    /// is already 1 while that list is laid.
    /// </summary>
    public const string Text = """
        | Segment | Difficulty | Set | Env | Pieces |
        |---|---|---|---|---|
        | Intro | Tutorial | NONE | env0 | StraightFlat, StraightFlat, StraightFlat |
        | GFIntro | Tutorial | NONE | env0 | ForestStraight, ForestStraight, ForestStraight, ForestSlightLeft, ForestSlightRight, ForestStraight |
        | DFIntro | Tutorial | NONE | env0 | DarkForestStraight, StraightFlat, DarkForestSlightLeft, StraightFlat, DarkForestSlightRight, StraightFlat, DarkForestStraight, StraightFlat |
        | QLIntro | Tutorial | NONE | env0 | FieldsStraight, FieldsStraight, FieldsStraightFlat, FieldsUndulateUp, FieldsSlightLeft, FieldsSlightRight |
        | SHIntro | Tutorial | NONE | env0 | Straight, Straight, Straight, CurveLeft, Straight, CurveRight |
        | TutorialJump | Tutorial | NONE | env0 | ForestStraightShort, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestJumpOver, ForestSlightLeft, ForestStraightShort, ForestSmallGap, ForestSlightRight |
        | TutorialTobbit | Tutorial | NONE | env0 | ForestStraight, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestSmallGap, ForestLargeGap, ForestSlightLeft, ForestTurnRight, ForestStraight, ForestSlightRight, ForestTurnLeft, ForestSlightRight, ForestStraight, ForestSlightLeft, ForestStraight, ForestSlightRight, ForestStraight |
        | TutorialTurn | Tutorial | NONE | env0 | ForestSlightRight, ForestStraight, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestStraightShort, ForestTurnLeft, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestTurnRight, ForestStraight |
        | TutorialSlide | Tutorial | NONE | env0 | ForestSlightRight, ForestStraightShort, ForestSlightLeft, ForestStraight, ForestSlightLeft, ForestStraightShort, ForestSlideUnder, ForestStraight, ForestSlightRight, ForestStraightShort, ForestAnimatedJumpOrSlide, ForestSlightLeft |
        | TutorialTilt | Tutorial | NONE | env0 | CurveRight, Straight, CurveRight, Straight, CurveRight, CurveLeft, Straight, CurveRight, AnimatedLeftLedge, CurveRight, CurveRight, CurveRight, StraightFlat, CurveLeft, CurveLeft, CurveLeft, Straight, Straight, CurveRight, CurveRight, CurveRight, Straight, ForestEntrance |
        | TutorialEnemy | Tutorial | NONE | env0 | ForestExit, CurveLeft, Straight, EnemyMonkey, Straight |
        | TutorialMeter | Tutorial | NONE | env0 | ForestSlightLeft, ForestStraight, ForestSlightRight, ForestStraight, ForestSlightRight, ForestStraightShort, ForestStraight, ForestSlightLeft, ForestStraight, ForestSlightLeft, ForestStraightShort, ForestStraight, ForestExit, Straight |
        | TutorialBalloon | Tutorial | NONE | env0 | CurveLeft, Straight, CurveRight, CurveLeft, Straight, CurveRight, CurveLeft, Straight, CurveRight, Straight, BalloonJunction |
        """;
}
