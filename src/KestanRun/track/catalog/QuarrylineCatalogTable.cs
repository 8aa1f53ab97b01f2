/*
 * Supplies one track set's piece catalogue as a Markdown table held in a constant string, with no
 * parsing or checking beside it. A reader has to skip the two heading lines, split each row on the
 * pipes into eight cells, and then resolve the names in Links to other rows. Links names drop the
 * backticks and the kTP prefix of the first column, so FarmsStraight in a list means the
 * `kTPFarmsStraight` row. That makes a piece name a key: renaming a row means changing each list
 * that mentions it, and the compiler will not notice a missed one.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// Quarryline's rows (set 3): environment 0 the fields, 1 the farms, 2 the groves.
/// Its balloon ride is the entrance alone; six rows go when the controller wants fewer pieces (see the catalog).
/// </summary>
public static class QuarrylineCatalogTable
{
    /// <summary>
    /// Because this is a raw string literal, the indentation of the closing quotes is stripped from
    /// each line, and the line breaks next to the opening and closing quotes are not part of the
    /// value. Text therefore starts with the heading's first pipe and ends with the last row's
    /// pipe, with no trailing newline. A row indented less than the closing quotes does not
    /// compile. Being a const, the value is copied into assemblies that use it, so those need a
    /// rebuild after an edit here.
    /// </summary>
    public const string Text = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraightFlatIntro` | 0 | N | – | 0 | 1 | not in rotation | fields_straight_true_c |
        | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 2 | 8 | after FieldsStraight, alternate after PreBalloon; not when fast travelling | fields_balloonjunctionLR_a |
        | `kTPBalloonFall` | 9 | EE | – | 0 | 0 | not in rotation | transition_balloon_fall_a |
        | `kTPPreBalloon` | 0 | EE | – | 0 | 1 | not in rotation; post BalloonEntrance | fields_preballoon_a |
        | `kTPFieldsStraightFlatLong` | 0 | N | SL | 0 | 1 | – | fields_straight_a |
        | `kTPEnemySnapDragon` | 0 | N | SL Ov St An En | 1 | 1.5 | – | fields_straight_snapdragon_a |
        | `kTPFieldsMonkey` | 0 | N | Un Ov Ab En | 3 | 1 | – | fields_monkeyswoop_a |
        | `kTPFieldsSlightLeft` | 0 | N | SL | 0 | 0.8 | – | fields_slightleft_a |
        | `kTPFieldsSlightRight` | 0 | N | SR | 0 | 0.8 | – | fields_slightright_a |
        | `kTPFieldsUpUpAndAway` | 0 | N | SL | 3 | 0.5 | post FieldsUndulateDown, FieldsJumpOverSlightRight, FieldsUndulateUp, FieldsSlideUnderSlightLeft, FieldsUndulateDown, FieldsOverUnderSlightRight | fields_slightleft_a |
        | `kTPUnderOverAnimated` | 1 | N | Un | 5 | 1 | post FarmsStraightShort, FarmsAnimated, Straight, FarmsSlideUnder | farms_straight_under_a |
        | `kTPFarmsFastTurnLeft` | 1 | N | LT | 3 | 1 | post FarmsStraightShort, FarmsTurnRight, FarmsStraightShort, FarmsTurnLeft, FarmsStraightShort | farms_hardleft_a |
        | `kTPFarmsFastTurnRight` | 1 | N | RT | 3 | 1 | post FarmsStraightShort, FarmsTurnLeft, FarmsStraightShort, FarmsTurnRight, FarmsStraightShort | farms_hardright_a |
        | `kTPFarmsFastTurnLeftAlt` | 1 | N | LT | 4 | 1 | post FarmsStraightShort, FarmsTurnRight, FarmsStraightShort, FarmsTurnRight, FarmsStraightShort, FarmsTurnLeft, FarmsStraightShort | farms_hardleft_a |
        | `kTPFarmsFastTurnRightAlt` | 1 | N | RT | 4 | 1 | post FarmsStraightShort, FarmsTurnLeft, FarmsStraightShort, FarmsTurnLeft, FarmsStraightShort, FarmsTurnRight, FarmsStraightShort | farms_hardright_a |
        | `kTPFarmsReallyFastTurnLeft` | 1 | N | LT | 5 | 1.25 | post FarmsTurnRight, FarmsTurnLeft, FarmsStraightShort | farms_hardleft_a |
        | `kTPFarmsReallyFastTurnRight` | 1 | N | RT | 5 | 1.25 | post FarmsTurnLeft, FarmsTurnRight, FarmsStraightShort | farms_hardright_a |
        | `kTPFarmsReallyFastTurnLeftAlt` | 1 | N | LT | 6 | 1.25 | post FarmsTurnRight, FarmsStraightShort, FarmsTurnRight, FarmsTurnLeft, FarmsStraightShort | farms_hardleft_a |
        | `kTPFarmsReallyFastTurnRightAlt` | 1 | N | RT | 6 | 1.25 | post FarmsTurnLeft, FarmsStraightShort, FarmsTurnLeft, FarmsTurnRight, FarmsStraightShort | farms_hardright_a |
        | `kTPOverOverUnder` | 1 | N | Ov | 3 | 1 | post FarmsStraight, FarmsOverUnder, FarmsStraight, FarmsSlideUnder | farms_straight_over_a |
        | `kTPStraight` | 1 | N | – | 0 | 1 | – | farms_straight_a |
        | `kTPFarmsEntrance` | 1 | ES | – | 0 | 1 | post FarmsStraight | farms_transition_entrance_a |
        | `kTPFarmsExit` | 1 | EE | – | 0 | 1 | pre FarmsStraight | farms_transition_exit_a |
        | `kTPFarmsJunction` | 1 | N | LT RT Jn | 0 | 1 | after FarmsStraight | farms_junctionLR_a |
        | `kTPFarmsTurnRight` | 1 | N | RT | 0 | 1 | – | farms_hardright_a |
        | `kTPFarmsTurnLeft` | 1 | N | LT | 0 | 1 | – | farms_hardleft_a |
        | `kTPFarmsStraight` | 1 | N | – | 0 | 1 | – | farms_straight_b |
        | `kTPFarmsStraightShort` | 1 | N | – | 0 | 1 | – | farms_straight_c |
        | `kTPFarmsJumpOver` | 1 | N | Ov | 1 | 1 | – | farms_straight_over_a |
        | `kTPFarmsSlideUnder` | 1 | N | Un | 3 | 1 | – | farms_straight_under_a |
        | `kTPFarmsOverUnder` | 1 | N | Un Ov | 2 | 1 | – | farms_straight_overunder_a |
        | `kTPFarmsStumbles` | 1 | N | St | 1 | 1 | – | farms_straight_leftpath_a, farms_straight_rightpath_a |
        | `kTPFarmsStumblesEnemy` | 1 | N | St | 3 | 1 | – | farms_straight_stumble_a |
        | `kTPFarmsAnimated` | 1 | N | Ov Ab En | 3 | 1 | – | farms_straight_enemy_a |
        | `kTPFieldsLeftRight` | 0 | N | LT | 2 | 1 | post FieldsTurnRight | fields_hardleft_a |
        | `kTPFieldsRightLeft` | 0 | N | RT | 2 | 1 | post FieldsTurnLeft | fields_hardright_a |
        | `kTPFieldsFastTurnRight` | 0 | N | RT | 4 | 1 | post FieldsTurnLeft, FieldsTurnRight, FieldsTurnLeft | fields_hardright_a |
        | `kTPFieldsFastTurnLeft` | 0 | N | LT | 4 | 1 | post FieldsTurnRight, FieldsTurnLeft, FieldsTurnRight | fields_hardleft_a |
        | `kTPFieldsOverUnderOver` | 0 | N | Ov | 4 | 1 | post FieldsStraight, FieldsSlideUnderSlightRight, FieldsStraight, FieldsJumpOverSlightLeft | fields_straight_over_a |
        | `kTPFieldsUnderOverUnder` | 0 | N | Un | 5 | 1 | post FieldsStraight, FieldsJumpOverSlightLeft, FieldsStraight, FieldsOverUnder | fields_slightright_under_a |
        | `kTPFieldsRollingHills` | 0 | N | SR | 3 | 1 | post FieldsJumpOverSlightLeft, FieldsUndulateDown, FieldsGaps, FieldsUndulateUp, FieldsSlideUnderSlightLeft | fields_slightup_a |
        | `kTPFieldsFlood` | 0 | N | SL | 4 | 0.1 | post FieldsGaps, FieldsGaps, FieldsUndulateUp, FieldsGaps, FieldsUndulateUp | fields_slightdown_a |
        | `kTPAnimatedGauntlet5` | 0 | N | SR Ov | 4 | 0.75 | post FieldsStraight, FieldsJumpOver, FieldsStraight, FieldsEnemyUnder | fields_slightright_over_anim_a |
        | `kTPGapGap` | 0 | N | Un | 4 | 1 | post FieldsGaps, FieldsGaps | fields_straight_true_c |
        | `kTPGapGapGap` | 0 | N | Un | 6 | 1 | post FieldsGaps, FieldsGaps, FieldsGaps | fields_straight_true_c |
        | `kTPGapSlideGap` | 0 | N | Un | 6 | 1 | post FieldsGaps, FieldsStraight, FieldsSlideUnder, FieldsGaps | fields_straight_true_c |
        | `kTPEnvSetJunction` | 0 | N | LT RT Jn | 0 | 1 | after FieldsStraight; not when fast travelling; pre FieldsStraightFlat, FieldsStraight, FieldsStraightFlat | fields_envset_junctionLR_a |
        | `kTPFieldsStraightFlat` | 0 | N | SL | 0 | 1 | – | fields_straight_b |
        | `kTPFieldsJunction` | 0 | N | LT RT Jn | 0 | 1 | after FieldsStraightFlat | fields_junctionLR_a |
        | `kTPFieldsTurnRight` | 0 | N | RT | 0 | 1 | – | fields_hardright_a |
        | `kTPFieldsTurnLeft` | 0 | N | LT | 0 | 1 | – | fields_hardleft_a |
        | `kTPFieldsStraight` | 0 | N | – | 0 | 1 | – | fields_straight_true_c |
        | `kTPFieldsUndulateDown` | 0 | N | SL | 0 | 1.2 | post FieldsStraight | fields_slightdown_a |
        | `kTPFieldsUndulateUp` | 0 | N | SR | 0 | 1.2 | – | fields_slightup_a |
        | `kTPFieldsJumpOver` | 0 | N | Ov | 1 | 1 | – | fields_straight_over_a |
        | `kTPFieldsJumpOverSlightLeft` | 0 | N | SL Ov | 1 | 1 | – | fields_slightleft_over_a |
        | `kTPFieldsJumpOverSlightRight` | 0 | N | SR Ov | 4 | 0.25 | – | fields_slightright_over_anim_a |
        | `kTPFieldsSlideUnder` | 0 | N | Un | 1 | 1 | – | fields_straight_under_a |
        | `kTPFieldsSlideUnderSlightLeft` | 0 | N | SL Un | 1 | 1 | – | fields_slightleft_under_a |
        | `kTPFieldsSlideUnderSlightRight` | 0 | N | SR Un | 1 | 1 | – | fields_slightright_under_a |
        | `kTPFieldsOverUnder` | 0 | N | Un Ov | 2 | 1 | – | fields_straight_overunder_a |
        | `kTPFieldsOverUnderSlightLeft` | 0 | N | SL Un Ov | 2 | 1 | – | fields_slightleft_overunder_a |
        | `kTPFieldsOverUnderSlightRight` | 0 | N | SR Un Ov | 2 | 1 | – | fields_slightright_overunder_a |
        | `kTPFieldsEnemyOver` | 0 | N | Ov | 2 | 1.25 | – | fields_straight_enemyover_anim_a |
        | `kTPFieldsEnemyUnder` | 0 | N | Un | 3 | 1.25 | – | fields_straight_enemyunder_anim_a |
        | `kTPFieldsGaps` | 0 | N | Ov Gp | 2 | 0 | – | fields_straight_smallgap_a, fields_straight_biggap_a |
        | `kTPFieldsSmallGap` | 0 | N | SL Ov Gp | 1 | 1 | – | fields_straight_smallgap_a |
        | `kTPFieldsLargeGap` | 0 | N | SR Ov Gp | 1 | 1 | – | fields_straight_biggap_a |
        | `kTPAnimatedGauntlet1` | 2 | N | LL | 4 | 0.5 | post GrovesCollapseRightLedge, GrovesCollapseLeftLedge | groves_slightleft_collapse_anim_a |
        | `kTPAnimatedGauntlet2` | 2 | N | LR | 4 | 0.5 | post GrovesCollapseLeftLedge, GrovesCollapseRightLedge | groves_slightright_collapse_anim_a |
        | `kTPAnimatedGauntlet3` | 2 | N | SL | 4 | 1 | pre GrovesShortStraight; post GrovesShortStraight, GrovesUnderLeft, GrovesShortStraight, GrovesOverLeft | groves_straight_stumble_a |
        | `kTPAnimatedGauntlet4` | 2 | N | SR | 4 | 1 | pre GrovesShortStraight; post GrovesShortStraight, GrovesUnderRight, GrovesShortStraight, GrovesOverRight | groves_straight_stumble_a |
        | `kTPGroveTiltUnderLeft` | 2 | N | LL | 5 | 0.5 | post GrovesUnderRight, GrovesOverLeft, GrovesCollapseRightLedge | groves_slightleft_collapse_anim_a |
        | `kTPGroveTiltUnderRight` | 2 | N | LR | 5 | 0.5 | post GrovesUnderLeft, GrovesOverRight, GrovesCollapseLeftLedge | groves_slightright_collapse_anim_a |
        | `kTPGrovesEasyOverLeft` | 2 | N | SL Ov | 1 | 1 | pre GrovesShortStraight | groves_slightleft_over_anim_a |
        | `kTPGrovesEasyOverRight` | 2 | N | SR Ov | 1 | 1 | pre GrovesShortStraight | groves_slightright_over_anim_a |
        | `kTPGrovesEasyUnderLeft` | 2 | N | SL Un | 2 | 1 | pre GrovesShortStraight | groves_slightleft_under_anim_a |
        | `kTPGrovesEasyUnderRight` | 2 | N | SR Un | 2 | 1 | pre GrovesShortStraight | groves_slightright_under_anim_a |
        | `kTPGrovesEasyStraightShortStumble` | 2 | N | St | 1 | 1 | pre GrovesShortStraight | groves_straight_stumble_a |
        | `kTPGrovesEasyCollapseRightLedge` | 2 | N | SR LR | 2 | 1 | pre GrovesShortStraight | groves_slightright_collapse_anim_a |
        | `kTPGrovesEasyCollapseLeftLedge` | 2 | N | SL LL | 2 | 1 | pre GrovesShortStraight | groves_slightleft_collapse_anim_a |
        | `kTPGrovesEasyLedgeLeftEnter` | 2 | CS | SL LL | 1 | 1 | mid GrovesLedgeLeftMid, end GrovesLedgeLeftExit, 1–2 middles; pre GrovesShortStraight | groves_leftledge_start_a |
        | `kTPGrovesEasyLedgeRightEnter` | 2 | CS | SR LR | 1 | 1 | mid GrovesLedgeRightMid, end GrovesLedgeRightExit, 1–2 middles; pre GrovesShortStraight | groves_rightledge_start_a |
        | `kTPGrovesEntrance` | 2 | ES | – | 0 | 1 | – | groves_transition_entrance_a |
        | `kTPGrovesExit` | 2 | EE | – | 0 | 1 | – | groves_transition_exit_a |
        | `kTPGrovesJunction` | 2 | N | LT RT Jn | 0 | 1 | after GrovesStraight | groves_junctionLR_a |
        | `kTPGrovesTurnRight` | 2 | N | RT | 0 | 1 | – | groves_hardright_a |
        | `kTPGrovesTurnLeft` | 2 | N | LT | 0 | 1 | – | groves_hardleft_a |
        | `kTPGrovesSlightLeft` | 2 | N | SL | 0 | 1 | – | groves_slightleft_a |
        | `kTPGrovesSlightRight` | 2 | N | SR | 0 | 1 | – | groves_slightright_a |
        | `kTPGrovesStraight` | 2 | N | – | 0 | 1 | – | groves_straight_a |
        | `kTPGrovesShortStraight` | 2 | N | – | 0 | 1 | – | groves_straight_b |
        | `kTPGrovesOverLeft` | 2 | N | SL Ov | 4 | 1 | – | groves_slightleft_over_anim_a |
        | `kTPGrovesOverRight` | 2 | N | SR Ov | 4 | 1 | – | groves_slightright_over_anim_a |
        | `kTPGrovesUnderLeft` | 2 | N | SL Un | 5 | 1 | – | groves_slightleft_under_anim_a |
        | `kTPGrovesUnderRight` | 2 | N | SR Un | 5 | 1 | – | groves_slightright_under_anim_a |
        | `kTPGrovesStraightShortStumble` | 2 | N | St | 4 | 1 | – | groves_straight_stumble_a |
        | `kTPGrovesCollapseRightLedge` | 2 | N | SR LR | 4 | 1 | – | groves_slightright_collapse_anim_a |
        | `kTPGrovesCollapseLeftLedge` | 2 | N | SL LL | 4 | 1 | – | groves_slightleft_collapse_anim_a |
        | `kTPGrovesLedgeLeftEnter` | 2 | CS | SL LL | 3 | 1 | mid GrovesLedgeLeftMid, end GrovesLedgeLeftExit, 1–2 middles | groves_leftledge_start_a |
        | `kTPGrovesLedgeLeftMid` | 2 | CM | LL | 0 | 1 | – | groves_leftledge_middle_a, groves_leftledge_middle_b |
        | `kTPGrovesLedgeLeftExit` | 2 | CE | LL | 0 | 1 | – | groves_leftledge_end_a |
        | `kTPGrovesLedgeRightEnter` | 2 | CS | SR LR | 3 | 1 | mid GrovesLedgeRightMid, end GrovesLedgeRightExit, 1–2 middles | groves_rightledge_start_a |
        | `kTPGrovesLedgeRightMid` | 2 | CM | LR | 0 | 1 | – | groves_rightledge_middle_a, groves_rightledge_middle_b |
        | `kTPGrovesLedgeRightExit` | 2 | CE | LR | 0 | 1 | – | groves_rightledge_end_a |
        | `kTPBeforeTunnelTransitionEntrance` | 0 | N | – | 0 | 1 | not in rotation; post FieldsStraightFlat, FieldsStraight, FieldsStraightFlat | tt_exit_fields_a |
        | `kTPAfterTunnelTransitionExit` | 0 | N | – | 0 | 1 | not in rotation | tt_entrance_fields_a |
        """;
}
