/*
 * Feeds the themed catalogs' variations to the art checks that the base set's pieces also go
 * through. ThemedVariations flattens the four catalogs into one list, the Is...Name predicates
 * sort each entry by words in its short name, and the Themed... sources turn the sorted entries
 * into theory data. The theories at the end only pass their arguments on to the shared checks. A
 * piece's expected behaviour thus hangs on its file name, except for ledge sides and snapdragons,
 * which come from the catalog rows.
 */
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>The four themed sets' art: every variation their catalogs name, held to the same sweeps as the base set's.</summary>
public sealed partial class TrackArtTests
{
    private static readonly (TrackPieceCatalog Catalog, string Format)[] ThemedSets =
    {
        (TrackPieceCatalogs.Glimmerfen, TrackResources.GlimmerfenFormat),
        (TrackPieceCatalogs.VoruDovora, TrackResources.DarkForestFormat),
        (TrackPieceCatalogs.Quarryline, TrackResources.QuarrylineFormat),
        (TrackPieceCatalogs.Spirehold, TrackResources.SpireholdFormat),
    };

    /// <summary>Each variation of the themed catalogs once: its full name, its name in the table, the traits of every row that uses it.</summary>
    private static List<(string Full, string Short, string Format, TrackPieceTraits Traits, bool SnapDragon)> ThemedVariations()
    {
        var list = new List<(string, string, string, TrackPieceTraits, bool)>();
        foreach (var (c, format) in ThemedSets)
            foreach (var v in c.Rows.SelectMany(r => r.Variations).Select(x => x.Name).Distinct())
            {
                // Several rows may use one variation, so their traits are joined with OR: if one
                // row says LL and another has no flags, the entry carries LL. The snapdragon mark
                // is likewise set when any of the rows has such a type.
                var rows = c.Rows.Where(r => r.Variations.Any(x => x.Name == v)).ToList();
                list.Add((c.VariationPrefix + v, v, format, rows.Aggregate(TrackPieceTraits.None, (t, r) => t | r.Traits),
                    rows.Any(r => r.TrackType.ToString().Contains("SnapDragon", StringComparison.Ordinal))));
            }
        return list;
    }

    /// <summary>
    /// Gives null for a name with none of the four prefixes, so a caller has to handle names from
    /// outside the themed sets.
    /// </summary>
    private static string? ThemedFormat(string name) =>
        name.StartsWith("vell_gf_", StringComparison.Ordinal) ? TrackResources.GlimmerfenFormat
        : name.StartsWith("vell_df_", StringComparison.Ordinal) ? TrackResources.DarkForestFormat
        : name.StartsWith("vell_ql_", StringComparison.Ordinal) ? TrackResources.QuarrylineFormat
        : name.StartsWith("vell_sh_", StringComparison.Ordinal) ? TrackResources.SpireholdFormat
        : null;

    // What a piece is, read from its name the way an artist names the files.
    private static bool IsLedgeName(string v) => v.Contains("collapse") || v.Contains("ledge");
    private static bool IsGapName(string v) => v.Contains("gap") && !IsLedgeName(v);
    private static bool IsBothName(string v) => v.Contains("overunder");
    /// <summary>
    /// The word "overunder" contains "under" as well as "over", so it is ruled out here and in
    /// IsJumpName; otherwise a piece that allows both moves would count as allowing one.
    /// </summary>
    private static bool IsSlideName(string v) => v.Contains("under") && !IsBothName(v);
    /// <summary>
    /// The enemy piece is listed by its exact name because nothing in that name says it must be
    /// jumped.
    /// </summary>
    private static bool IsJumpName(string v) => !IsGapName(v) && !IsBothName(v) && !IsLedgeName(v) && (v.Contains("over") || v == "farms_straight_enemy_a");
    private static bool IsTurnName(string v) => v.Contains("hardleft") || v.Contains("hardright");
    private static bool IsJunctionName(string v) => v.Contains("junction");

    /// <summary>
    /// Stumble is what remains after all the other kinds are ruled out. For example,
    /// cliffs_straight_snapdragonspawn has none of their words and is used by a snapdragon row, so
    /// it lands here.
    /// </summary>
    private static bool IsStumble((string Full, string Short, string Format, TrackPieceTraits Traits, bool SnapDragon) t) =>
        !IsJunctionName(t.Short) && !IsTurnName(t.Short) && !IsLedgeName(t.Short) && !IsGapName(t.Short) && !IsBothName(t.Short) && !IsSlideName(t.Short) && !IsJumpName(t.Short)
        && (t.SnapDragon || t.Short.Contains("stumble") || t.Short.Contains("path_"));

    /// <summary>
    /// The second value is the side of the turn: 1 for right, -1 for left.
    /// </summary>
    public static IEnumerable<object[]> ThemedTurns() => ThemedVariations().Where(t => IsTurnName(t.Short) && !IsJunctionName(t.Short))
        .Select(t => new object[] { t.Full, t.Short.Contains("hardright") ? 1 : -1 });

    public static IEnumerable<object[]> ThemedJunctions() => ThemedVariations().Where(t => IsJunctionName(t.Short)).Select(t => new object[] { t.Full });

    /// <summary>
    /// The order of the tests matters, since the kinds can overlap: a name with both "gap" and
    /// "under" is taken as a slide, because slide is asked before gap. Pieces that end with
    /// Passes.None are no obstacle and drop out.
    /// </summary>
    public static IEnumerable<object[]> ThemedObstacles() => ThemedVariations()
        .Where(t => !IsJunctionName(t.Short) && !IsTurnName(t.Short) && !IsLedgeName(t.Short))
        .Select(t => (t.Full, passes: IsBothName(t.Short) ? Passes.Jump | Passes.Slide : IsSlideName(t.Short) ? Passes.Slide
            : IsGapName(t.Short) || IsJumpName(t.Short) ? Passes.Jump : Passes.None))
        .Where(t => t.passes != Passes.None).Select(t => new object[] { t.Full, t.passes });

    public static IEnumerable<object[]> ThemedStumbles() => ThemedVariations().Where(IsStumble).Select(t => new object[] { t.Full });

    // The side a runner must lean to comes from the rows: a left ledge (LL) loses its left floor.
    public static IEnumerable<object[]> ThemedLedges() => ThemedVariations().Where(t => IsLedgeName(t.Short))
        .Select(t => new object[] { t.Full, (t.Traits & TrackPieceTraits.LedgeLeft) != 0 ? 1 : -1 });

    /// <summary>
    /// Turns and junctions are not filtered out, so they are swept as clear pieces too, besides
    /// their own route checks.
    /// </summary>
    public static IEnumerable<object[]> ThemedClear() => ThemedVariations()
        .Where(t => !IsLedgeName(t.Short) && !IsGapName(t.Short) && !IsBothName(t.Short) && !IsSlideName(t.Short) && !IsJumpName(t.Short) && !IsStumble(t))
        .Select(t => new object[] { t.Full });

    /// <summary>
    /// Turn is -1 for left and 1 for right, climb is 1 for up and -1 for down, and "up" wins if a
    /// name has both. So grave_slightrightarch_a gives turn 1 and climb 0, while woods_straight_a
    /// gives 0 and 0 and is dropped. Obstacles stay in, as they can bend or climb as well.
    /// </summary>
    public static IEnumerable<object[]> ThemedShapes() => ThemedVariations().Where(t => !IsLedgeName(t.Short) && !IsTurnName(t.Short) && !IsJunctionName(t.Short))
        .Select(t => (t.Full, v: t.Short,
            turn: t.Short.Contains("slightleft") || t.Short.Contains("slight_left") ? -1 : t.Short.Contains("slightright") || t.Short.Contains("slight_right") ? 1 : 0,
            climb: t.Short.Contains("up") && !t.Short.Contains("upflat") || t.Short.Contains("upflat") ? 1
                : t.Short.Contains("down") ? -1 : 0))
        .Where(t => t.turn != 0 || t.climb != 0).Select(t => new object[] { t.Full, t.turn, t.climb });

    [Fact]
    public void No_themed_variation_is_both_a_left_and_a_right_ledge()
    {
        foreach (var t in ThemedVariations().Where(t => IsLedgeName(t.Short)))
        {
            bool left = (t.Traits & TrackPieceTraits.LedgeLeft) != 0, right = (t.Traits & TrackPieceTraits.LedgeRight) != 0;
            // The exclusive or fails when both sides are set and also when neither is.
            // ThemedLedges relies on this: it reads every ledge without the left trait as a right
            // one, which holds only if each has exactly one side.
            Assert.True(left ^ right, $"{t.Full}: rows say left {left}, right {right}");
        }
    }

    [Theory]
    [MemberData(nameof(ThemedTurns))]
    public void Themed_turn_has_entry_corner_and_exit_and_a_wall(string name, int side) =>
        Turn_has_entry_corner_and_exit_and_a_wall_for_runners_that_do_not_turn(name, side);

    [Theory]
    [MemberData(nameof(ThemedJunctions))]
    public void Themed_junction_routes_part_left_and_right(string name) => Junction_routes_share_entry_and_corner_and_part_left_and_right(name);

    [Theory]
    [MemberData(nameof(ThemedObstacles))]
    public void Themed_obstacle_stops_a_runner_who_only_runs_and_lets_the_right_move_through(string name, Passes passes) =>
        Obstacle_stops_a_runner_who_only_runs_and_lets_the_right_move_through(name, passes);

    [Theory]
    [MemberData(nameof(ThemedStumbles))]
    public void Themed_stumble_piece_trips_but_never_kills(string name) => Stumble_piece_trips_a_runner_but_never_kills_and_a_jump_clears_it(name);

    /// <summary>
    /// The safe side is opposite the ledge's own: 1 for a left ledge, -1 for a right one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThemedLedges))]
    public void Themed_ledge_drops_a_runner_in_the_middle_and_carries_one_leaning_onto_it(string name, int safeSide) =>
        Ledge_drops_a_runner_in_the_middle_and_carries_one_leaning_onto_it(name, safeSide);

    [Theory]
    [MemberData(nameof(ThemedClear))]
    public void Themed_clear_piece_lets_a_runner_through_anywhere(string name) =>
        Clear_piece_lets_a_runner_through_anywhere_across_the_lane_with_nothing_drawn_in_it(name);

    [Theory]
    [MemberData(nameof(ThemedShapes))]
    public void Themed_route_bends_and_climbs_the_way_its_name_says(string name, int turn, int climb) =>
        Route_bends_and_climbs_the_way_its_piece_type_says(name, turn, climb);
}
