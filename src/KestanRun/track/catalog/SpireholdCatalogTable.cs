/*
 * Holds another set's pieces as constant Markdown text, in the same eight-column layout as
 * Quarryline's table, so one reader can serve both. Piece names are shared between the sets but
 * their meaning is not: `kTPStraight` is environment 1 with a farms variation there and
 * environment 0 with a ramparts variation here. Rows must therefore be looked up within their own
 * set, and the names in Links resolved in that same context. Control enters a run through a row's
 * own piece, and its pre, post, mid and end clauses supply the neighbours.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// Spirehold's rows (set 4): environment 0 the ramparts, 1 the catacombs, 2 the narrows.
/// The four tour pieces (Ramparts, Catacombs, Narrows, SetChange) have odds 0 and are only queued: their post lists walk
/// through every kind of piece of one environment.
/// </summary>
public static class SpireholdCatalogTable
{
    /// <summary>
    /// Read the environment from the Env column and not from the piece's name. ForestStraight and
    /// most Forest rows are environment 1 with catacombs variations, but ForestUndulateDownEnter
    /// and ForestUndulateUpEnter are environment 0 with ramparts variations. Flags need the same
    /// care: Na is on NarrowsStraight but not on JumpOver, though both are environment 2.
    /// AnimatedLeftLedge carries LR and AnimatedRightLedge LL, whereas LedgeLeftStart carries LL,
    /// so a side flag cannot be copied from the name.
    /// </summary>
    public const string Text = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraightFlatIntro` | 0 | N | – | 0 | 1 | not in rotation | ramparts_straight_a |
        | `kTPFastTurnLeft` | 0 | N | LT | 3 | 0.25 | post Straight, TurnRight, Straight, TurnLeft, Straight | ramparts_hardleft_a |
        | `kTPFastTurnLeftAlt` | 0 | N | LT | 4 | 0.25 | post Straight, TurnRight, Straight, TurnRight, Straight, TurnLeft, Straight | ramparts_hardleft_a |
        | `kTPFastTurnLeftAltAlt` | 0 | N | LT | 4 | 0.25 | post Straight, TurnRight, StraightFlat, JumpOrSlide, Straight, TurnRight, Straight, TurnLeft, Straight | ramparts_hardleft_a |
        | `kTPFastTurnRight` | 0 | N | RT | 3 | 0.25 | post Straight, TurnLeft, Straight, TurnRight, Straight | ramparts_hardright_a |
        | `kTPFastTurnRightAlt` | 0 | N | RT | 4 | 0.25 | post Straight, TurnLeft, Straight, TurnLeft, Straight, TurnRight, Straight | ramparts_hardright_a |
        | `kTPFastTurnRightAltAlt` | 0 | N | RT | 4 | 0.25 | post Straight, TurnLeft, StraightFlat, JumpOrSlide, Straight, TurnLeft, Straight, TurnRight, Straight | ramparts_hardright_a |
        | `kTPAnimatedGauntlet1` | 0 | N | St | 3 | 0.25 | post Straight, EnemySnapDragon, StraightFlat, SlideUnderSlightRight, CurveLeft | ramparts_straight_stumble_a |
        | `kTPAnimatedGauntlet3` | 0 | N | Un | 4 | 1.25 | post RampartsGaps, StraightFlat, JumpOrSlide | ramparts_straight_a |
        | `kTPAnimatedGauntlet4` | 0 | N | – | 4 | 1 | post RampartsGaps, StraightFlat, SlideUnderSlightRight, StraightFlat, JumpOrSlide | ramparts_straight_a |
        | `kTPAnimatedGauntlet5` | 0 | N | – | 5 | 2 | post JumpOrSlide, StraightFlat, RampartsGaps, Straight, JumpOrSlide | ramparts_straight_a |
        | `kTPSHRamparts` | 0 | N | – | 1 | 0 | not in rotation; post StraightFlat, StraightFlat, ForestUndulateDownEnter, StraightFlat, ForestUndulateUpEnter, StraightFlat, CurveLeft, StraightFlat, CurveRight, Straight, Straight, Straight, StraightFlat, StraightFlat, TurnLeft, StraightFlat, TurnRight, StraightFlat, SlideUnderSlightLeft, StraightFlat, SlideUnderSlightRight, StraightFlat, JumpOrSlide, StraightFlat, JumpOrSlide, StraightFlat, JumpOrSlide, StraightFlat, EnemySnapDragon, StraightFlat, TJunction | ramparts_straight_a |
        | `kTPForestUndulateDownEnter` | 0 | N | – | 0 | 0.1 | pre StraightFlat; post Straight | ramparts_straight_down_a |
        | `kTPForestUndulateUpEnter` | 0 | N | Sa | 0 | 0.1 | pre Straight; post StraightFlat | ramparts_straight_up_a |
        | `kTPCurveLeft` | 0 | N | SL | 0 | 1 | – | ramparts_slight_left_a |
        | `kTPCurveRight` | 0 | N | SR | 0 | 1 | – | ramparts_slight_right_a |
        | `kTPStraightFlat` | 0 | N | – | 0 | 1 | – | ramparts_straight_a |
        | `kTPStraight` | 0 | N | – | 0 | 1 | – | ramparts_straight_b |
        | `kTPTurnLeft` | 0 | N | LT | 0 | 1 | – | ramparts_hardleft_a |
        | `kTPTJunction` | 0 | N | LT RT Jn | 1 | 1 | after Straight | ramparts_junctionLR_a |
        | `kTPEnvSetJunction` | 0 | N | LT RT Jn | 1 | 1 | after Straight; not when fast travelling; pre Straight, StraightFlat, Straight | ramparts_envset_junctionLR_a |
        | `kTPTurnRight` | 0 | N | RT | 0 | 1 | – | ramparts_hardright_a |
        | `kTPSlideUnderSlightLeft` | 0 | N | SL Un | 2 | 1 | – | ramparts_slight_left_under_a |
        | `kTPSlideUnderSlightRight` | 0 | N | SR Un | 2 | 1 | – | ramparts_slight_right_under_anim_a |
        | `kTPJumpOrSlide` | 0 | N | Un Ov | 1 | 1 | – | ramparts_straight_overunder_a, ramparts_straight_overunder_b |
        | `kTPEnemySnapDragon` | 0 | N | Ov St An En | 1 | 1.5 | – | ramparts_straight_stumble_a |
        | `kTPRampartsGaps` | 0 | N | Ov Gp | 3 | 1 | – | ramparts_straight_smallgap_anim_a, ramparts_straight_biggap_a |
        | `kTPRampartsGapSmall` | 0 | N | Ov Gp | 1 | 1 | – | ramparts_straight_smallgap_anim_a |
        | `kTPRampartsGapBig` | 0 | N | Ov Gp | 2 | 1 | – | ramparts_straight_biggap_a |
        | `kTPAnimatedGauntlet2` | 1 | N | Gp | 4 | 1 | post ForestStraight, CatacombsSwoopMonkey, ForestStraight, CatacombsPounceMonkey | catacombs_straight_over_b |
        | `kTPOverOverUnder` | 1 | N | Gp | 4 | 1 | post ForestStraightShort, ForestGaps, ForestStraight, ForestSlideUnder | catacombs_straight_over_anim_a |
        | `kTPUnderUnderOver` | 1 | N | Un Ab | 5 | 1 | post ForestStraight, ForestAnimatedJumpOrSlide, ForestStraight, ForestGaps | catacombs_straight_under_anim_b |
        | `kTPUnderOverAnimated` | 1 | N | Un Ab | 5 | 1.5 | post ForestStraight, ForestStraightShort, ForestJumpOver, ForestStraight, ForestAnimatedJumpOrSlide | catacombs_straight_under_anim_a |
        | `kTPOverUnderAnimated` | 1 | N | Ov Gp | 4 | 1 | post ForestStraight, ForestSlideUnder, ForestStraight, ForestAnimatedJumpOrSlide | catacombs_straight_over_b |
        | `kTPForestGapGap` | 1 | N | Un | 4 | 1.5 | post ForestGaps, ForestGaps | catacombs_straight_b |
        | `kTPForestGapGapGap` | 1 | N | Un | 6 | 3 | post ForestGaps, ForestGaps, ForestGaps | catacombs_straight_b |
        | `kTPForestGapSlideGap` | 1 | N | Un | 6 | 2 | post ForestGaps, ForestStraightShort, ForestAnimatedJumpOrSlide, ForestStraight, ForestGaps | catacombs_straight_b |
        | `kTPGapAnimated` | 1 | N | Un | 5 | 1.5 | post ForestGaps, ForestStraightShort, ForestAnimatedJumpOrSlide | catacombs_straight_b |
        | `kTPAnimatedRightLedgeGap` | 1 | N | LL An | 3 | 1 | post ForestGaps | catacombs_straight_rightcollapse_a |
        | `kTPAnimatedLeftLedgeGap` | 1 | N | LR An | 3 | 1 | post ForestGaps | catacombs_straight_leftcollapse_a |
        | `kTPSHCatacombs` | 1 | N | – | 1 | 0 | not in rotation; post ForestStraight, ForestStraight, ForestStraight, ForestTurnRight, ForestStraight, ForestTurnLeft, ForestStraight, ForestStraightShort, ForestStraightShort, ForestStraightShort, ForestStraight, ForestSlideUnder, ForestStraight, ForestSlideUnder, ForestStraight, ForestSlideUnder, ForestStraight, ForestJumpOver, ForestStraight, ForestGaps, ForestStraight, ForestAnimatedJumpOrSlide, ForestStraight, ForestAnimatedJumpOrSlide, ForestStraight, ForestAnimatedJumpOrSlide, ForestStraight, StairsUp, ForestStraight, StairsDown, ForestStraight, ForestJunction, ForestStraight, ForestStraight, AnimatedLeftLedge, ForestStraight, ForestStraight, AnimatedRightLedge, ForestStraight | catacombs_straight_a |
        | `kTPForestEntrance` | 1 | ES | – | 0 | 1 | pre Straight, StraightFlat; post ForestStraight | catacombs_transition_entrance_a |
        | `kTPForestExit` | 1 | EE | – | 0 | 1 | pre ForestStraight, ForestStraightShort; post Straight, StraightFlat, Straight | catacombs_transition_exit_a |
        | `kTPForestJunction` | 1 | N | LT RT Jn | 0 | 1 | after ForestStraight | catacombs_junctionLR_a |
        | `kTPForestTurnRight` | 1 | N | RT | 0 | 1 | – | catacombs_hardright_a |
        | `kTPForestTurnLeft` | 1 | N | LT | 0 | 1 | – | catacombs_hardleft_a |
        | `kTPForestSlideUnder` | 1 | N | Un Ab | 2 | 1 | pre ForestStraight, ForestStraightShort | catacombs_straight_under_anim_a, catacombs_straight_under_anim_b |
        | `kTPCatacombsSwoopMonkey` | 1 | N | Un Ab | 1 | 1 | not in rotation; pre ForestStraight, ForestStraightShort | catacombs_straight_under_anim_a |
        | `kTPCatacombsPounceMonkey` | 1 | N | Un Ab | 1 | 1 | not in rotation; pre ForestStraight, ForestStraightShort | catacombs_straight_under_anim_b |
        | `kTPForestJumpOver` | 1 | N | Ov | 1 | 1 | – | catacombs_straight_over_anim_a |
        | `kTPForestGaps` | 1 | N | Ov Gp | 2 | 1 | – | catacombs_straight_over_b |
        | `kTPForestAnimatedJumpOrSlide` | 1 | N | Un Ov An | 1 | 1 | – | catacombs_straight_overunder_a, catacombs_straight_overunder_b |
        | `kTPForestStraight` | 1 | N | – | 0 | 1 | – | catacombs_straight_a |
        | `kTPForestStraightShort` | 1 | N | – | 0 | 1 | – | catacombs_straight_b |
        | `kTPAnimatedLeftLedge` | 1 | N | LR An | 2 | 1 | – | catacombs_straight_leftcollapse_a |
        | `kTPAnimatedRightLedge` | 1 | N | LL An | 2 | 1 | – | catacombs_straight_rightcollapse_a |
        | `kTPStairsUp` | 1 | N | Sa | 0 | 0.05 | pre ForestStraightShort | catacombs_straight_up_a |
        | `kTPStairsDown` | 1 | N | – | 0 | 0.05 | pre ForestStraightShort | catacombs_straight_down_a |
        | `kTPGapGapNarrow` | 2 | N | Ov Gp | 4 | 1.5 | post Gaps | narrows_biggap_anim_a, narrows_smallgap_a |
        | `kTPGapGapGapNarrow` | 2 | N | Ov Gp | 6 | 2 | post Gaps, Gaps | narrows_biggap_anim_a, narrows_smallgap_a |
        | `kTPOverUnderAnimatedNarrow` | 2 | N | Ov Gp | 5 | 1.5 | post NarrowsStraight, SlideUnder, NarrowsStraight, Gaps | narrows_straight_over_anim_a, narrows_straight_over_anim_b, narrows_straight_over_c |
        | `kTPUnderOverAnimatedNarrow` | 2 | N | Ov Gp | 5 | 1.5 | post NarrowsStraight, Gaps, NarrowsStraight, SlideUnder | narrows_straight_overunder_a, narrows_straight_overunder_b |
        | `kTPSHNarrows` | 2 | N | – | 1 | 0 | not in rotation; post NarrowsStraight, NarrowsStraight, NarrowsStraight, NarrowsTurnRight, NarrowsStraight, NarrowsTurnLeft, NarrowsStraight, NarrowsEnemySnapDragon, NarrowsStraight, JumpOver, NarrowsStraight, JumpOver, NarrowsStraight, JumpOver, NarrowsStraight, SlideUnder, NarrowsStraight, SlideUnder, NarrowsStraight, SlideUnder, NarrowsStraight, Gaps, NarrowsStraight, Gaps, NarrowsStraight, Gaps, NarrowsStraight, LedgeLeftStart, LedgeLeftMiddle, LedgeLeftMiddle, LedgeLeftMiddle, LedgeLeftEnd, NarrowsStraight, LedgeRightStart, LedgeRightMiddle, LedgeRightMiddle, LedgeRightMiddle, LedgeRightEnd, NarrowsStraight, AnimatedJumpOrSlide, NarrowsStraight, AnimatedJumpOrSlide, NarrowsStraight, AnimatedJumpOrSlide, NarrowsStraight, NarrowsStraight, NarrowsJunction | narrows_straight_a |
        | `kTPNarrowsEntrance` | 2 | ES | Na CB | 1 | 1 | pre Straight, StraightFlat; post NarrowsStraight | narrows_transition_entrance_b |
        | `kTPNarrowsExit` | 2 | EE | Na | 0 | 1 | pre NarrowsStraight, NarrowsStraight; post Straight | narrows_transition_exit_a |
        | `kTPNarrowsJunction` | 2 | N | LT RT Jn Na | 0 | 1 | after NarrowsStraight; pre NarrowsStraight | narrows_junctionLR_a |
        | `kTPNarrowsTurnRight` | 2 | N | RT Na | 0 | 1 | – | narrows_hardright_a |
        | `kTPNarrowsTurnLeft` | 2 | N | LT Na | 0 | 1 | – | narrows_hardleft_a |
        | `kTPNarrowsStraight` | 2 | N | Na | 0 | 1 | – | narrows_straight_a, narrows_straight_b |
        | `kTPNarrowsEnemySnapDragon` | 2 | N | Ov St Na An En | 0 | 1 | – | narrows_straight_stumble_anim_a |
        | `kTPJumpOver` | 2 | N | Ov | 0 | 1 | – | narrows_straight_over_anim_a, narrows_straight_over_anim_b, narrows_straight_over_c |
        | `kTPSlideUnder` | 2 | N | Un | 2 | 1 | – | narrows_straight_under_anim_a, narrows_straight_under_b |
        | `kTPGaps` | 2 | N | Ov Gp | 2 | 1 | – | narrows_biggap_anim_a, narrows_smallgap_a |
        | `kTPLedgeLeftStart` | 2 | CS | LL | 4 | 1 | mid LedgeLeftMiddle, end LedgeLeftEnd, 3–6 middles | narrows_leftledge_start_a |
        | `kTPLedgeLeftMiddle` | 2 | CM | LL | 2 | 1 | – | narrows_leftledge_middle_a |
        | `kTPLedgeLeftEnd` | 2 | CE | LL CB | 2 | 1 | – | narrows_leftledge_end_a |
        | `kTPLedgeRightStart` | 2 | CS | LR | 4 | 1 | mid LedgeRightMiddle, end LedgeRightEnd, 3–6 middles | narrows_rightledge_start_a |
        | `kTPLedgeRightMiddle` | 2 | CM | LR | 2 | 1 | – | narrows_rightledge_middle_a |
        | `kTPLedgeRightEnd` | 2 | CE | LR CB | 2 | 1 | – | narrows_rightledge_end_a |
        | `kTPAnimatedJumpOrSlide` | 2 | N | Un Ov An | 1 | 1 | – | narrows_straight_overunder_a, narrows_straight_overunder_b |
        | `kTPSHSetChange` | 0 | N | – | 1 | 0 | not in rotation; post StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, StraightFlat, ForestEntrance, ForestStraight, ForestStraight, ForestStraight, ForestStraight, ForestExit, StraightFlat, StraightFlat, StraightFlat, StraightFlat, NarrowsEntrance, NarrowsStraight, NarrowsStraight, NarrowsStraight, NarrowsExit | ramparts_straight_a |
        | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 2 | 8 | after StraightFlat, alternate after PreBalloon; not when fast travelling; pre Straight | ramparts_balloon_junctionLR_a |
        | `kTPBalloonFall` | 9 | EE | – | 0 | 0 | not in rotation | ramparts_balloon_fail_a |
        | `kTPPreBalloon` | 0 | EE | – | 0 | 1 | not in rotation; post BalloonEntrance, BalloonStraightShort, BalloonStraightShort, BalloonStraightShort | ramparts_preballoon_a |
        | `kTPBeforeTunnelTransitionEntrance` | 0 | N | – | 0 | 1 | not in rotation; pre Straight, StraightFlat, Straight | tt_exit_ramparts_a |
        | `kTPAfterTunnelTransitionExit` | 0 | N | – | 0 | 1 | not in rotation; post Straight, StraightFlat, Straight, StraightFlat | tt_entrance_ramparts_a |
        """;
}
