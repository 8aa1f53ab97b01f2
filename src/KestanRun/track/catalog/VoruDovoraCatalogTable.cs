/*
 * Holds the track piece catalog for one environment set as a single Markdown-style table in a
 * string constant, with no logic of its own. Each row ties a piece type to an environment number,
 * difficulty, odds, links to other pieces and the names of its variations. Links name other pieces
 * without the kTP prefix, so rows depend on each other and a rename has to be carried through the
 * Links column too. TrackSegment also relies on these types: DFIntro, the segment a Voru Dovora
 * run opens with, is built from them, and its QueuePieces leaves out, with one warning, a piece
 * the catalog lacks.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// Voru Dovora's rows (set 2): environment 0 the graves, 1 the dark forest, 2 the ruins.
/// A run that arrives here leaves the tunnel into the dark forest; its balloon junction comes twice as often as elsewhere.
/// </summary>
public static class VoruDovoraCatalogTable
{
    /// <summary>
    /// A dash stands for an empty cell, and commas part several links or variations. Rows may share
    /// a variation and differ only in what follows: kTPFastTurnLeft and kTPFastTurnLeftAlt both use
    /// forest_hardleft_a at odds 0.5, but the first, difficulty 3, posts a right and a left turn,
    /// while the second, difficulty 5, posts two rights and a left. Renaming a variation therefore
    /// means searching the whole table. BalloonEntrance and BalloonStraightShort are linked from
    /// kTPPreBalloon but have no row here. The closing quotes set the indentation stripped from
    /// each line, so a row indented less than they are does not compile.
    /// </summary>
    public const string Text = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraightFlatIntro` | 1 | N | – | 0 | 1 | not in rotation | forest_straight_b |
        | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 2 | 16 | after CemetaryStraight, alternate after PreBalloon; not when fast travelling | grave_balloonjunctionLR_a |
        | `kTPBalloonFall` | 9 | EE | – | 0 | 0 | not in rotation | transition_balloon_fall_a |
        | `kTPPreBalloon` | 0 | EE | – | 0 | 1 | not in rotation; post BalloonEntrance, BalloonStraightShort, BalloonStraightShort, BalloonStraightShort | grave_preballoon_a |
        | `kTPAnimatedGauntlet1` | 1 | N | Un | 4 | 1 | post DarkForestStraightShort, DarkForestAnimatedUnder, DarkForestStraightShort, DarkForestAnimatedOver | forest_straight_overunder_anim_a |
        | `kTPOverOverUnder` | 1 | N | Un | 3 | 1 | post DarkForestGaps, DarkForestStraightShort, DarkForestJumpOver, DarkForestStraightShort, DarkForestSlideUnder | forest_straight_short_a |
        | `kTPFastTurnLeft` | 1 | N | LT | 3 | 0.5 | post DarkForestTurnRight, DarkForestTurnLeft | forest_hardleft_a |
        | `kTPFastTurnLeftAlt` | 1 | N | LT | 5 | 0.5 | post DarkForestTurnRight, DarkForestTurnRight, DarkForestTurnLeft | forest_hardleft_a |
        | `kTPFastTurnRight` | 1 | N | RT | 3 | 0.5 | post DarkForestTurnLeft, DarkForestTurnRight | forest_hardright_a |
        | `kTPFastTurnRightAlt` | 1 | N | RT | 5 | 0.5 | post DarkForestTurnLeft, DarkForestTurnLeft, DarkForestTurnRight | forest_hardright_a |
        | `kTPForestGapGap` | 1 | N | Un | 5 | 1 | post DarkForestGaps, DarkForestGaps | forest_straight_short_c |
        | `kTPForestGapSlideGap` | 1 | N | Un | 6 | 1 | post DarkForestGaps, DarkForestAnimatedOverUnder, DarkForestGaps | forest_straight_short_a |
        | `kTPForestGapAnimated` | 1 | N | Un | 5 | 1 | post DarkForestGaps, DarkForestAnimatedUnder | forest_straight_short_c |
        | `kTPForestOverUnderAnimated` | 1 | N | Ov | 4 | 1 | post DarkForestStraightShort, DarkForestSlideUnder, DarkForestStraightShort, DarkForestAnimatedOver | forest_straight_over_a |
        | `kTPUnderUnderOver` | 1 | N | Un | 4 | 1 | post DarkForestStraightShort, DarkForestSlideUnder, DarkForestStraightShort, DarkForestJumpOver | forest_straight_under_a |
        | `kTPUnderOverAnimated` | 1 | N | Un | 4 | 1 | post DarkForestStraightShort, DarkForestJumpOver, DarkForestStraightShort, DarkForestAnimatedOverUnder | forest_straight_under_a |
        | `kTPAnimatedGauntlet5` | 1 | N | Ov | 4 | 1 | post DarkForestStraightShort, DarkForestAnimatedUnder, DarkForestStraightShort, DarkForestAnimatedOverUnder | forest_straight_over_a |
        | `kTPForestGapGapGap` | 1 | N | Un | 6 | 1 | post DarkForestGaps, DarkForestGaps, DarkForestGaps | forest_straight_short_a |
        | `kTPStraightFlat` | 1 | N | – | 0 | 1 | – | forest_straight_a |
        | `kTPDarkForestEntrance` | 1 | ES | – | 0 | 1 | – | forest_transition_entrance_a |
        | `kTPDarkForestExit` | 1 | EE | – | 0 | 1 | – | forest_transition_exit_a |
        | `kTPDarkForestJunction` | 1 | N | LT RT Jn | 0 | 1 | after StraightFlat | forest_junction_LR_a |
        | `kTPDarkForestTurnRight` | 1 | N | RT | 0 | 1 | – | forest_hardright_a |
        | `kTPDarkForestTurnLeft` | 1 | N | LT | 0 | 1 | – | forest_hardleft_a |
        | `kTPDarkForestStraight` | 1 | N | – | 0 | 1 | – | forest_straight_b |
        | `kTPDarkForestSlightLeft` | 1 | N | SL | 0 | 1 | – | forest_slightleft_a |
        | `kTPDarkForestSlightRight` | 1 | N | SR | 0 | 1 | – | forest_slightright_a |
        | `kTPDarkForestStraightShort` | 1 | N | – | 0 | 1 | – | forest_straight_short_a, forest_straight_short_c |
        | `kTPForestEnemySnapDragon` | 1 | N | Ov St An En | 0 | 1.5 | – | forest_straight_short_b |
        | `kTPDarkForestJumpOver` | 1 | N | Ov | 1 | 1 | – | forest_straight_over_a |
        | `kTPDarkForestSlideUnder` | 1 | N | Un | 1 | 1 | – | forest_straight_under_a |
        | `kTPDarkForestSlideUnderLeft` | 1 | N | SL Un | 1 | 1 | – | forest_slightleft_under_a |
        | `kTPDarkForestSlideUnderRight` | 1 | N | SR Un | 1 | 1 | – | forest_slightright_under_a |
        | `kTPDarkForestOverUnder` | 1 | N | Un Ov | 3 | 1 | – | forest_straight_overunder_a |
        | `kTPDarkForestAnimatedOverUnder` | 1 | N | Un An | 3 | 1 | – | forest_straight_overunder_anim_a |
        | `kTPDarkForestAnimatedUnder` | 1 | N | Un An | 2 | 1 | – | forest_straight_under_anim_a |
        | `kTPDarkForestAnimatedOver` | 1 | N | Ov An | 1 | 1 | – | forest_straight_over_anim_a |
        | `kTPDarkForestGaps` | 1 | N | Ov Gp | 2 | 1 | – | forest_straight_smallgap_a, forest_straight_largegap_a |
        | `kTPEnvSetJunction` | 0 | N | LT RT Jn | 0 | 1 | after Straight; not when fast travelling; pre Straight, Straight | grave_envset_junctionLR_a |
        | `kTPCemetaryStraight` | 0 | N | St Sa | 0 | 1 | – | grave_arch_a |
        | `kTPCemetarySlight` | 0 | N | St Sa | 0 | 1 | – | grave_slightrightarch_a, grave_slightleftarch_a |
        | `kTPStraight` | 0 | N | Sa | 0 | 1 | – | grave_arch_a |
        | `kTPCemetaryTurnLeft` | 0 | N | LT | 0 | 1 | – | grave_hardleft_a |
        | `kTPCemetaryTurnRight` | 0 | N | RT | 0 | 1 | – | grave_hardright_a |
        | `kTPCemetarytJunction` | 0 | N | LT RT Jn | 0 | 1 | after Straight | grave_junction_LR_a |
        | `kTPAnimatedGauntlet2` | 2 | N | Ov Na | 5 | 1 | post RuinsShortStraight, RuinsUnderAnim, RuinsShortStraight, RuinsSmallGapAnim | ruins_over_anim_a |
        | `kTPAnimatedGauntlet3` | 2 | N | Ov Gp Na | 3 | 1 | post RuinsShortStraight, RuinsSlideUnder | ruins_largegap_anim_a |
        | `kTPAnimatedGauntlet4` | 2 | N | Un Na | 5 | 1 | post RuinsSmallGapAnim, RuinsSmallGapAnim | ruins_straight_narrow_b |
        | `kTPGapAnimated` | 2 | N | Un Na | 4 | 1 | post RuinsOverUnder, RuinsShortStraight, RuinsUnderAnim | ruins_straight_narrow_b |
        | `kTPGapGap` | 2 | N | Un Na | 4 | 1 | post RuinsGaps, RuinsGaps | ruins_straight_narrow_b |
        | `kTPGapSlideGap` | 2 | N | Un Na | 6 | 1 | post RuinsSmallGapAnim, RuinsOverUnder, RuinsGaps | ruins_straight_narrow_b |
        | `kTPOverUnderAnimated` | 2 | N | Un Na | 5 | 1 | post RuinsShortStraight, RuinsOverUnder, RuinsShortStraight, RuinsOverAnim | ruins_under_anim_a |
        | `kTPGapGapGap` | 2 | N | Un | 6 | 1 | post RuinsSmallGapAnim, RuinsGaps, RuinsSmallGapAnim | ruins_straight_narrow_b |
        | `kTPRuinsEntrance` | 2 | ES | – | 0 | 1 | – | ruins_transition_entrance_a |
        | `kTPRuinsExit` | 2 | EE | – | 0 | 1 | – | ruins_transition_exit_a |
        | `kTPRuinsJunction` | 2 | N | LT RT Jn | 0 | 1 | after RuinsStraight | ruins_junctionLR_a |
        | `kTPRuinsTurnRight` | 2 | N | RT | 0 | 1 | – | ruins_hardright_a |
        | `kTPRuinsTurnLeft` | 2 | N | LT | 0 | 1 | – | ruins_hardleft_a |
        | `kTPRuinsStraight` | 2 | N | Na | 0 | 1 | – | ruins_straight_narrow_a |
        | `kTPRuinsShortStraight` | 2 | N | Na | 0 | 1 | – | ruins_straight_narrow_b |
        | `kTPNarrowsEnemySnapDragon` | 2 | N | St Na | 0 | 1 | – | ruins_straight_narrow_c |
        | `kTPRuinsJumpOver` | 2 | N | Ov Na | 1 | 1 | – | ruins_straight_narrow_over_a |
        | `kTPRuinsSlideUnder` | 2 | N | Un Na | 2 | 1 | – | ruins_straight_narrow_under_a |
        | `kTPRuinsOverUnder` | 2 | N | Un Ov Na | 3 | 1 | – | ruins_straight_narrow_overunder_a |
        | `kTPRuinsGaps` | 2 | N | Ov Gp Na | 1 | 1 | – | ruins_straight_narrow_smallgap_a |
        | `kTPRuinsUnderAnim` | 2 | N | Un Na | 3 | 1 | – | ruins_under_anim_a |
        | `kTPRuinsOverAnim` | 2 | N | Ov Na | 3 | 1 | – | ruins_over_anim_a |
        | `kTPRuinsSmallGapAnim` | 2 | N | Ov Gp Na | 3 | 1 | – | ruins_largegap_anim_a |
        | `kTPBeforeTunnelTransitionEntrance` | 0 | N | – | 0 | 1 | not in rotation | tt_exit_grave_a |
        | `kTPAfterTunnelTransitionExit` | 1 | N | – | 0 | 1 | not in rotation; post DarkForestStraight, DarkForestStraightShort, DarkForestStraight, DarkForestStraightShort | tt_entrance_forest_a |
        """;
}
