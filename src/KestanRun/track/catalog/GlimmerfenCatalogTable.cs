/*
 * Holds Glimmerfen's piece catalog as one Markdown table in a constant string, so a change to a
 * cell is a change to data and no code here runs. Rows refer to one another by type name without
 * the kTP prefix, and some links cross into the balloon table: the balloon junction's alternate
 * exit is PreBalloon, whose post list names BalloonEntrance and BalloonStraightShort from there,
 * while that table's BalloonExit leads back to BalloonFall here. Renaming or removing a type
 * therefore means following its name through the Links cells of both tables. BalloonFall sits in
 * environment 9, the ride's own, although it is listed with this set.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// Glimmerfen's rows (set 1): environment 0 the cliffs, 1 the woods, 2 the narrow cliff path.
/// A run that arrives here leaves the tunnel into the woods.
/// </summary>
public static class GlimmerfenCatalogTable
{
    /// <summary>
    /// The closing quotes' indentation is stripped from each line, so rows must be indented at
    /// least that far. An en dash alone marks an empty cell. Odds are relative weights: EnemyMonkey
    /// at 2 weighs twice JumpOver at 1. Middle counts include both ends, so LedgeLeftStart with 3–6
    /// middles gives a run of 5 to 8 pieces, counting start and end. Variations are drawn
    /// uniformly, so each of AnimatedRightLedge's three templates has one chance in three;
    /// repeating a name would not favour it, because a definition keeps one entry per name.
    /// Templates may be shared: cliffs_hardleft_a serves TurnLeft and both FastTurnLeft rows.
    /// </summary>
    public const string Text = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraightFlatIntro` | 1 | N | – | 0 | 1 | not in rotation | woods_straight_a |
        | `kTPFastTurnLeft` | 0 | N | LT | 4 | 0.5 | post Straight, TurnRight, Straight, TurnLeft, Straight | cliffs_hardleft_a |
        | `kTPFastTurnLeftAlt` | 0 | N | LT | 4 | 0.5 | post Straight, TurnRight, Straight, TurnRight, Straight, TurnLeft, Straight | cliffs_hardleft_a |
        | `kTPFastTurnRight` | 0 | N | RT | 4 | 0.5 | post Straight, TurnLeft, Straight, TurnRight, Straight | cliffs_hardright_a |
        | `kTPFastTurnRightAlt` | 0 | N | RT | 4 | 0.5 | post Straight, TurnLeft, Straight, TurnLeft, Straight, TurnRight, Straight | cliffs_hardright_a |
        | `kTPAnimatedGauntlet1` | 0 | N | SL LL | 3 | 0.5 | post AnimatedRightLedge, AnimatedLeftLedge | cliffs_slightleft_leftcollapse_anim_a |
        | `kTPAnimatedGauntlet2` | 0 | N | SR LR | 3 | 0.5 | post AnimatedLeftLedge, AnimatedRightLedge | cliffs_slightright_rightcollapse_anim_a |
        | `kTPAnimatedGauntlet3` | 0 | N | Un | 4 | 0.5 | post Gaps, AnimatedRightLedge | cliffs_shortstraight_a |
        | `kTPAnimatedGauntlet4` | 0 | N | Un | 4 | 0.5 | post Gaps, AnimatedLeftLedge | cliffs_shortstraight_a |
        | `kTPAnimatedGauntlet5` | 0 | N | Ab En | 5 | 2 | post Gaps, Straight | cliffs_straight_monkey |
        | `kTPCurveLeft` | 0 | N | SL | 0 | 1 | – | cliffs_slightleft_a |
        | `kTPCurveRight` | 0 | N | SR | 0 | 1 | – | cliffs_slightright_a |
        | `kTPStraightFlat` | 0 | N | – | 0 | 1 | – | cliffs_straight_b, cliffs_straight_a |
        | `kTPStraight` | 0 | N | – | 0 | 1 | – | cliffs_shortstraight_a |
        | `kTPAnimatedRightLedge` | 0 | N | LR An | 2 | 0.5 | – | cliffs_straight_rightcollapse_anim_a, cliffs_slightleft_rightcollapse_anim_a, cliffs_slightright_rightcollapse_anim_a |
        | `kTPAnimatedLeftLedge` | 0 | N | LL An | 2 | 0.5 | – | cliffs_straight_leftcollapse_anim_a, cliffs_slightleft_leftcollapse_anim_a, cliffs_slightright_leftcollapse_anim_a |
        | `kTPJumpOver` | 0 | N | Ov | 0 | 1 | – | cliffs_straight_over_a |
        | `kTPJumpOverSlightLeft` | 0 | N | SL Ov | 0 | 1 | – | cliffs_slightleft_over_a |
        | `kTPJumpOverSlightRight` | 0 | N | SR Ov | 0 | 1 | – | cliffs_slightright_over_a |
        | `kTPTurnLeft` | 0 | N | LT | 0 | 1 | – | cliffs_hardleft_a |
        | `kTPTJunction` | 0 | N | LT RT Jn | 1 | 1 | after Straight | cliffs_junctionLR_a |
        | `kTPEnvSetJunction` | 0 | N | LT RT Jn | 1 | 1 | after Straight; not when fast travelling; pre Straight, StraightFlat, Straight | cliffs_envset_junctionLR_a |
        | `kTPTurnRight` | 0 | N | RT | 0 | 1 | – | cliffs_hardright_a |
        | `kTPSlideUnder` | 0 | N | Un | 2 | 1 | – | cliffs_straight_under_a |
        | `kTPSlideUnderSlightLeft` | 0 | N | SL Un | 2 | 1 | – | cliffs_slightleft_under_a |
        | `kTPSlideUnderSlightRight` | 0 | N | SR Un | 2 | 1 | – | cliffs_slightright_under_a |
        | `kTPJumpOrSlide` | 0 | N | Un Ov | 3 | 1 | – | cliffs_straight_overunder_a |
        | `kTPGaps` | 0 | N | Ov Gp | 2 | 1 | – | cliffs_straight_biggap_a, cliffs_straight_smallgap_a |
        | `kTPEnemyMonkey` | 0 | N | Ab An En | 3 | 2 | – | cliffs_straight_monkey |
        | `kTPEnemySnapDragon` | 0 | N | Ov St An En | 1 | 1.5 | – | cliffs_straight_snapdragonspawn |
        | `kTPLedgeLeftStart` | 0 | CS | LL | 2 | 1 | mid LedgeLeftMiddle, end LedgeLeftEnd, 3–6 middles | cliffs_straight_leftstart_a |
        | `kTPLedgeLeftMiddle` | 0 | CM | LL | 2 | 1 | – | cliffs_straight_leftmiddle_a |
        | `kTPLedgeLeftEnd` | 0 | CE | LL | 2 | 1 | – | cliffs_straight_leftend_a |
        | `kTPLedgeRightStart` | 0 | CS | LR | 2 | 1 | mid LedgeRightMiddle, end LedgeRightEnd, 3–6 middles | cliffs_straight_rightstart_a |
        | `kTPLedgeRightMiddle` | 0 | CM | LR | 2 | 1 | – | cliffs_straight_rightmiddle_a |
        | `kTPLedgeRightEnd` | 0 | CE | LR | 2 | 1 | – | cliffs_straight_rightend_a |
        | `kTPUndulateDownEnter` | 0 | CS | – | 1 | 0.7 | mid UndulateDownMid, end UndulateDownExit, 1–2 middles; pre Straight | cliffs_arch_flatdown_a |
        | `kTPUndulateDownMid` | 0 | CM | – | 1 | 1 | – | cliffs_arch_down_a |
        | `kTPUndulateDownExit` | 0 | CE | – | 1 | 1 | – | cliffs_arch_downflat_a |
        | `kTPUndulateUpEnter` | 0 | CS | Sa | 1 | 0.7 | mid UndulateUpMid, end UndulateUpExit, 1–2 middles | cliffs_arch_flatup_a |
        | `kTPUndulateUpMid` | 0 | CM | Sa | 1 | 1 | – | cliffs_arch_up_a |
        | `kTPUndulateUpExit` | 0 | CE | Sa | 1 | 1 | – | cliffs_arch_upflat_a |
        | `kTPOverOverUnder` | 1 | N | Ov | 4 | 1 | post ForestStraightShort, ForestGaps, ForestStraightShort, ForestSlideUnder | woods_straight_over_a |
        | `kTPUnderUnderOver` | 1 | N | Un | 4 | 1 | post ForestStraightShort, ForestSlideUnder, ForestStraight, ForestGaps | woods_straight_under_a |
        | `kTPUnderOverAnimated` | 1 | N | Un | 5 | 1 | post ForestStraight, ForestJumpOver, ForestAnimatedJumpOrSlide | woods_straight_under_a |
        | `kTPForestGapGap` | 1 | N | Un | 5 | 1 | post ForestGaps, ForestGaps | woods_shortstraight_a |
        | `kTPForestGapGapGap` | 1 | N | Un | 6 | 1 | post ForestSmallGap, ForestSmallGap, ForestSmallGap | woods_shortstraight_a |
        | `kTPForestGapSlideGap` | 1 | N | Un | 6 | 1 | post ForestGaps, ForestAnimatedJumpOrSlide, ForestGaps | woods_shortstraight_a |
        | `kTPGapAnimated` | 1 | N | Un | 5 | 1 | post ForestGaps, ForestAnimatedJumpOrSlide | woods_shortstraight_a |
        | `kTPForestEntrance` | 1 | ES | – | 0 | 1 | pre Straight, StraightFlat, Straight | woods_transition_entrance_a |
        | `kTPForestExit` | 1 | EE | – | 0 | 1 | post Straight, StraightFlat, Straight | woods_transition_exit_a |
        | `kTPForestJunction` | 1 | N | LT RT Jn | 0 | 1 | after ForestStraight | woods_junctionLR_a |
        | `kTPForestTurnRight` | 1 | N | RT | 0 | 1 | – | woods_hardright_a |
        | `kTPForestTurnLeft` | 1 | N | LT | 0 | 1 | – | woods_hardleft_a |
        | `kTPForestSlideUnder` | 1 | N | Un | 1 | 1 | – | woods_straight_under_a |
        | `kTPForestSlideUnderSlightLeft` | 1 | N | SL Un | 2 | 1 | – | woods_slightleft_under_a |
        | `kTPForestSlideUnderSlightRight` | 1 | N | SR Un | 2 | 1 | – | woods_slightright_under_a |
        | `kTPForestJumpOver` | 1 | N | Ov | 1 | 1 | – | woods_straight_over_a |
        | `kTPForestGaps` | 1 | N | Ov Gp | 2 | 1 | – | woods_straight_largegap_a |
        | `kTPForestAnimatedJumpOrSlide` | 1 | N | Un Ov An | 3 | 0.75 | – | woods_straight_overunder_anim_a, woods_straight_overunder_anim_left_a |
        | `kTPForestStraight` | 1 | N | – | 0 | 1 | – | woods_straight_a |
        | `kTPForestSlightLeft` | 1 | N | SL | 0 | 1 | – | woods_slightleft_a |
        | `kTPForestSlightRight` | 1 | N | SR | 0 | 1 | – | woods_slightright_a |
        | `kTPForestStraightShort` | 1 | N | – | 0 | 1 | – | woods_shortstraight_a |
        | `kTPForestEnemySnapDragon` | 1 | N | Ov St An En | 0 | 1.5 | – | woods_shortstraight_b |
        | `kTPForestUndulateDownEnter` | 1 | N | – | 0 | 0.1 | – | woods_arch_downhill_flat_a |
        | `kTPForestUndulateUpEnter` | 1 | N | Sa | 0 | 0.1 | – | woods_arch_uphill_flat_a |
        | `kTPForestSmallGap` | 1 | N | Ov Gp | 1 | 1 | – | woods_straight_largegap_a |
        | `kTPForestLargeGap` | 1 | N | Ov Gp | 2 | 1 | – | woods_straight_largegap_a |
        | `kTPNarrowsEntrance` | 2 | ES | Na | 1 | 1 | pre Straight, StraightFlat | cliffs_straightnarrow_start_a |
        | `kTPNarrowsExit` | 2 | EE | Na | 0 | 1 | – | cliffs_straightnarrow_end_a |
        | `kTPNarrowsJunction` | 2 | N | LT RT Jn Na | 0 | 1 | after NarrowsStraight; pre NarrowsStraight | cliffs_straightnarrow_junctionLR_a |
        | `kTPNarrowFastTurnLeft` | 2 | N | LT Na | 3 | 1 | pre NarrowsEnemySnapDragon; post NarrowsStraight, NarrowsTurnRight, NarrowsStraight, NarrowsTurnLeft, NarrowsStraight | cliffs_narrow_hardleft_a |
        | `kTPNarrowFastTurnLeftAlt` | 2 | N | LT Na | 4 | 1 | post NarrowsStraight, NarrowsTurnRight, NarrowsEnemySnapDragon, NarrowsTurnRight, NarrowsStraight, NarrowsTurnLeft, NarrowsStraight | cliffs_narrow_hardleft_a |
        | `kTPNarrowFastTurnRight` | 2 | N | RT Na | 3 | 1 | pre NarrowsEnemySnapDragon; post NarrowsStraight, NarrowsTurnLeft, NarrowsStraight, NarrowsTurnRight, NarrowsStraight | cliffs_narrow_hardright_a |
        | `kTPNarrowFastTurnRightAlt` | 2 | N | RT Na | 4 | 1 | post NarrowsStraight, NarrowsTurnLeft, NarrowsEnemySnapDragon, NarrowsTurnLeft, NarrowsStraight, NarrowsTurnRight, NarrowsStraight | cliffs_narrow_hardright_a |
        | `kTPNarrowsTurnRight` | 2 | N | RT Na | 0 | 1 | – | cliffs_narrow_hardright_a |
        | `kTPNarrowsTurnLeft` | 2 | N | LT Na | 0 | 1 | – | cliffs_narrow_hardleft_a |
        | `kTPNarrowsStraight` | 2 | N | Na | 0 | 1 | – | cliffs_straightnarrow_a |
        | `kTPNarrowsEnemySnapDragon` | 2 | N | Ov St Na An En | 0 | 0.1 | – | cliffs_straightnarrow_b |
        | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 2 | 8 | after StraightFlat, alternate after PreBalloon; not when fast travelling; pre Straight | cliffs_balloonjunctionLR_a |
        | `kTPBalloonFall` | 9 | EE | – | 0 | 0 | not in rotation | transition_balloon_fall_a |
        | `kTPPreBalloon` | 0 | EE | – | 0 | 1 | not in rotation; post BalloonEntrance, BalloonStraightShort, BalloonStraightShort, BalloonStraightShort | cliffs_preballoon_a |
        | `kTPBeforeTunnelTransitionEntrance` | 0 | N | – | 0 | 1 | not in rotation | tt_exit_cliffs_a |
        | `kTPAfterTunnelTransitionExit` | 1 | N | – | 0 | 1 | not in rotation | tt_entrance_woods_a |
        """;
}
