/*
 * Supplies the table for the base set, covering three environments in one catalog. There is no Set
 * column, so each row takes the set passed by TrackPieceCatalogs, while Env overrides the
 * catalog's single environment row by row. The forest and mine each have an ES row to enter and an
 * EE row to leave. Compound pieces are spread over three rows, where the CS row names its middle
 * and end types and the CM and CE rows describe them. The parser checks that a linked name is a
 * known piece type, not that it has a row here, so renaming or removing a row means checking the
 * Links cells too.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// The base set's rows (environment 0 main, 1 forest, 2 mine).
/// Two things here go beyond the plain row text: the set junction leads in with Straight, StraightFlat,
/// Straight like the themed sets do, and the mine ledge middles carry their variation frequencies (name=frequency).
/// </summary>
public static class VavavCatalogTable
{
    /// <summary>
    /// Piece types carry the kTP prefix in the first column but not in Links, where the parser adds
    /// it. For kTPUpStairsStart, the links give UpStairsMiddle as middle, UpStairsEnd as end,
    /// counts 1 to 3 and one StraightFlat after. Semicolons separate clauses, and commas continue a
    /// pre or post list, so the order in "pre Straight, StraightFlat, Straight" is kept. Ranges and
    /// empty cells need the en dash; a hyphen in "1–3" fails to parse as a number. Each type may
    /// have one row only, and each row needs as many cells as the header, otherwise parsing throws.
    /// </summary>
    public const string Text = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraightFlat` | 0 | N | – | 0 | 1 | – | straight_a, straight_b, straight_d, straight_organic_c |
        | `kTPStraightFlatIntro` | 0 | N | – | 0 | 1 | not in rotation | straight_a |
        | `kTPStraight` | 0 | N | – | 0 | 1 | – | straight_organic_a, straight_organic_b, hill_a, hill_b |
        | `kTPCurveLeft` | 0 | N | Cu | 0 | 1 | – | curve_a, curve_c |
        | `kTPCurveRight` | 0 | N | Cu | 0 | 1 | – | curve_b, curve_d |
        | `kTPBridge` | 0 | N | – | 0 | 0.1 | – | bridge_a |
        | `kTPJumpOver` | 0 | N | Ov | 0 | 1 | – | jump_over_a, gap_small_a, bridge_gap_a, curve_water_a |
        | `kTPJumpOverLong` | 0 | N | Ov | 2 | 1 | – | gap_large_a |
        | `kTPSlideUnder` | 0 | N | Un | 1 | 0.75 | post StraightFlat | slide_under_a |
        | `kTPJumpOrSlide` | 0 | N | Un Ov | 2 | 1 | – | jump_or_slide_a |
        | `kTPStumble` | 0 | N | St | 0 | 1 | – | stumble_a, stumble_b |
        | `kTPTurnLeft` | 0 | N | LT | 0 | 1 | – | turn_left_a |
        | `kTPTurnRight` | 0 | N | RT | 0 | 1 | – | turn_right_a |
        | `kTPTJunction` | 0 | N | LT RT Jn | 1 | 0.75 | after StraightFlat | junction_a, junction_b |
        | `kTPEnvSetJunction` | 0 | N | LT RT Jn | 1 | 1 | after StraightFlat; not when fast travelling; pre Straight, StraightFlat, Straight | envset_junction_a |
        | `kTPUpStairsStart` | 0 | CS | Sa | 0 | 0.3 | mid UpStairsMiddle, end UpStairsEnd, 1–3 middles; post StraightFlat | stairs_up_start_a |
        | `kTPUpStairsMiddle` | 0 | CM | Sa | 0 | 1 | – | stairs_up_middle_a, stairs_up_middle_b |
        | `kTPUpStairsEnd` | 0 | CE | Sa | 0 | 1 | – | stairs_up_end_a |
        | `kTPZipLine` | 0 | N | Zl | 3 | 0.5 | pre StraightFlat; post StraightFlat | zipline_a, zipline_b |
        | `kTPLedgeLeftStart` | 0 | CS | LL | 3 | 1 | mid LedgeLeftMiddle, end LedgeLeftEnd, 4–10 middles | ledge_start_left_a |
        | `kTPLedgeLeftMiddle` | 0 | CM | LL | 3 | 1 | – | ledge_left_a, ledge_left_b |
        | `kTPLedgeLeftEnd` | 0 | CE | LL | 3 | 1 | – | ledge_end_left_a |
        | `kTPLedgeRightStart` | 0 | CS | LR | 3 | 1 | mid LedgeRightMiddle, end LedgeRightEnd, 4–10 middles | ledge_start_right_a |
        | `kTPLedgeRightMiddle` | 0 | CM | LR | 3 | 1 | – | ledge_right_a, ledge_right_b |
        | `kTPLedgeRightEnd` | 0 | CE | LR | 3 | 1 | – | ledge_end_right_a |
        | `kTPMineEntrance` | 2 | ES | Mi | 3 | 1 | pre StraightFlat | mine_entrance_a |
        | `kTPMineStraight` | 2 | N | Mi | 0 | 1 | – | mine_straight_a |
        | `kTPMineExit` | 2 | EE | Mi | 0 | 1 | pre MineStraight, MineStraight, MineStraight; post StraightFlat, StraightFlat | mine_exit_a |
        | `kTPMineCurve` | 2 | N | Cu Mi | 0 | 0.2 | pre MineStraight, MineStraight; post MineStraight, MineStraight | mine_curve_a |
        | `kTPMineCurveLeft` | 2 | N | Cu Mi | 0 | 0.4 | – | mine_curve_d |
        | `kTPMineCurveRight` | 2 | N | Cu Mi | 0 | 0.4 | – | mine_curve_c |
        | `kTPMineJunction` | 2 | N | LT RT Jn | 1 | 0.4 | after MineStraight; pre MineStraight, MineStraight, MineStraight, MineStraight | mine_junction_a |
        | `kTPMineSlideUnder` | 2 | N | Un Mi | 2 | 0.75 | pre MineStraight, MineStraight, MineStraight | mine_duck_a |
        | `kTPMineLedgeLeftStart` | 2 | CS | LL Mi | 3 | 1 | mid MineLedgeLeftMiddle, end MineLedgeLeftEnd, 4–12 middles; pre MineStraight, MineStraight, MineStraight | mine_ledge_left_start_a |
        | `kTPMineLedgeLeftMiddle` | 2 | CM | LL Mi | 0 | 1 | – | mine_ledge_left_a=0.65, mine_ledge_left_b=0.45 |
        | `kTPMineLedgeLeftEnd` | 2 | CE | LL Mi | 0 | 1 | – | mine_ledge_left_end_a |
        | `kTPMineLedgeRightStart` | 2 | CS | LR Mi | 3 | 1 | mid MineLedgeRightMiddle, end MineLedgeRightEnd, 4–12 middles; pre MineStraight, MineStraight, MineStraight | mine_ledge_right_start_a |
        | `kTPMineLedgeRightMiddle` | 2 | CM | LR Mi | 0 | 1 | – | mine_ledge_right_a=0.65, mine_ledge_right_b=0.35 |
        | `kTPMineLedgeRightEnd` | 2 | CE | LR Mi | 0 | 1 | – | mine_ledge_right_end_a |
        | `kTPForestEntrance` | 1 | ES | – | 0 | 1 | – | forest_entrance_a |
        | `kTPForestExit` | 1 | EE | – | 0 | 1 | – | forest_exit_a |
        | `kTPForestStraight` | 1 | N | – | 0 | 1 | – | forest_straight_a, forest_straight_b, forest_hill_a |
        | `kTPForestTurnLeft` | 1 | N | LT | 0 | 1 | – | forest_turn_left_a |
        | `kTPForestTurnRight` | 1 | N | RT | 0 | 1 | – | forest_turn_right_a |
        | `kTPForestJunction` | 1 | N | LT RT Jn | 1 | 0.75 | after ForestStraight | forest_junction_a, forest_junction_b |
        | `kTPForestSlideUnder` | 1 | N | Un | 2 | 1 | post ForestStraight | forest_slide_under_a |
        | `kTPForestJumpOver` | 1 | N | Ov | 1 | 1 | – | forest_jump_over_a, forest_river_a |
        | `kTPForestStumble` | 1 | N | St | 0 | 1 | – | forest_stumble_a, forest_stumble_b |
        """;
}
