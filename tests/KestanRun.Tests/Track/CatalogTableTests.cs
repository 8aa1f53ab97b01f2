/*
 * Compares the piece definitions in the tunnel, balloon and Vavav catalogs with values written out
 * in the test attributes. Most tests populate a new builder through Built, fetch one definition by
 * its type and compare a group of its fields: the row itself, its links, its compound run or its
 * variation weights. The row counts and the uniqueness check read TrackPieceCatalogs directly, and
 * the link check uses both sources. A change to a catalog row therefore has to be repeated in the
 * attributes that cover it.
 */
using static KestanRun.Track.TrackPieceTypeCategory;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>The catalog rows as the builder holds them, against rows copied out by hand.</summary>
[Collection(CatalogTestSupport.Collection)]
public class CatalogTableTests
{
    // Rows that take the current set are checked with "starting-envset" at 3.
    private static TrackBuilder Built() => PopulatedBuilder("starting-envset=3");

    /// <summary>
    /// These counts belong to the catalogs themselves, before a builder has read them. Adding or
    /// removing a row means changing the number here, and for Vavav also the count of its
    /// environment in the next test.
    /// </summary>
    [Theory]
    [InlineData("tunnel", 4)]
    [InlineData("balloon", 4)]
    [InlineData("vavav", 48)]
    public void Catalogs_have_one_row_per_table_line(string catalog, int rows)
    {
        // Names other than tunnel and balloon fall through to Vavav, so a new catalog needs its
        // own arm here.
        var c = catalog switch { "tunnel" => TrackPieceCatalogs.Tunnel, "balloon" => TrackPieceCatalogs.Balloon, _ => TrackPieceCatalogs.Vavav };
        Assert.Equal(rows, c.Rows.Count);
    }

    /// <summary>
    /// The three counts add up to the Vavav total: 25 + 9 + 14 = 48.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 9)]
    [InlineData(2, 14)]
    public void Vavav_rows_per_environment(int environment, int rows)
    {
        var b = Built();
        // The set filter keeps the other catalogs out. The four tunnel rows also have environment
        // 0 but sets 3, -1 and 10, so without the filter environment 0 would give 29 instead of
        // 25.
        Assert.Equal(rows, b.PieceTypes.Values.Count(d => d.EnvironmentSet == 0 && d.Environment == environment));
    }

    /// <summary>
    /// Flags are the abbreviations from CatalogTestSupport.Flags, separated by spaces, and an empty
    /// string means that no flag is set. Variations are separated by commas with no space after
    /// them, because the names are not trimmed. A set of 3 is the one Built puts in the settings,
    /// while -1, 0 and 10 do not follow that setting.
    /// </summary>
    [Theory]
    // type, set, env, category, flags, difficulty, odds, variations
    [InlineData(PieceType.kTPTransitionTunnelEntrance, 3, 0, kTrackPieceCategoryEnvironmentSetTransitionStart, "Tt", 0, 1f, "vell_tt_entrance_a")]
    [InlineData(PieceType.kTPTransitionTunnelExit, -1, 0, kTrackPieceCategoryEnvironmentSetTransitionEnd, "Tt", 0, 1f, "vell_tt_exit_a")]
    [InlineData(PieceType.kTPTransitionTunnelMiddle, 10, 0, kTrackPieceCategoryNormal, "Tt", 0, 1f, "vell_tt_slightleft_down_a")]
    [InlineData(PieceType.kTPTransitionTunnelMiddle2, 10, 0, kTrackPieceCategoryNormal, "Tt", 0, 1f, "vell_tt_slightright_up_a")]
    [InlineData(PieceType.kTPBalloonEntrance, 3, 9, kTrackPieceCategoryEnvironmentTransitionStart, "Ba", 9, 0f, "vell_bc_entrance_a")]
    [InlineData(PieceType.kTPBalloonExit, 3, 9, kTrackPieceCategoryEnvironmentTransitionEnd, "Ba", 0, 1f, "vell_bc_exit_a")]
    [InlineData(PieceType.kTPBalloonStraight, 3, 9, kTrackPieceCategoryNormal, "Ba CJ", 0, 1f, "vell_bc_balloon_straight_a")]
    [InlineData(PieceType.kTPBalloonStraightShort, 3, 9, kTrackPieceCategoryNormal, "Ba", 0, 1f, "vell_bc_balloon_straight_short_a")]
    [InlineData(PieceType.kTPStraightFlat, 0, 0, kTrackPieceCategoryNormal, "", 0, 1f, "straight_a,straight_b,straight_d,straight_organic_c")]
    [InlineData(PieceType.kTPStraightFlatIntro, 0, 0, kTrackPieceCategoryNormal, "", 0, 1f, "straight_a")]
    [InlineData(PieceType.kTPStraight, 0, 0, kTrackPieceCategoryNormal, "", 0, 1f, "straight_organic_a,straight_organic_b,hill_a,hill_b")]
    [InlineData(PieceType.kTPCurveRight, 0, 0, kTrackPieceCategoryNormal, "Cu", 0, 1f, "curve_b,curve_d")]
    [InlineData(PieceType.kTPBridge, 0, 0, kTrackPieceCategoryNormal, "", 0, 0.1f, "bridge_a")]
    [InlineData(PieceType.kTPJumpOver, 0, 0, kTrackPieceCategoryNormal, "Ov", 0, 1f, "jump_over_a,gap_small_a,bridge_gap_a,curve_water_a")]
    [InlineData(PieceType.kTPJumpOverLong, 0, 0, kTrackPieceCategoryNormal, "Ov", 2, 1f, "gap_large_a")]
    [InlineData(PieceType.kTPSlideUnder, 0, 0, kTrackPieceCategoryNormal, "Un", 1, 0.75f, "slide_under_a")]
    [InlineData(PieceType.kTPJumpOrSlide, 0, 0, kTrackPieceCategoryNormal, "Un Ov", 2, 1f, "jump_or_slide_a")]
    [InlineData(PieceType.kTPTurnRight, 0, 0, kTrackPieceCategoryNormal, "RT", 0, 1f, "turn_right_a")]
    [InlineData(PieceType.kTPTJunction, 0, 0, kTrackPieceCategoryNormal, "LT RT Jn", 1, 0.75f, "junction_a,junction_b")]
    [InlineData(PieceType.kTPEnvSetJunction, 0, 0, kTrackPieceCategoryNormal, "LT RT Jn", 1, 1f, "envset_junction_a")]
    [InlineData(PieceType.kTPUpStairsStart, 0, 0, kTrackPieceCategoryCompoundPieceStart, "Sa", 0, 0.3f, "stairs_up_start_a")]
    [InlineData(PieceType.kTPUpStairsMiddle, 0, 0, kTrackPieceCategoryCompoundPieceMiddle, "Sa", 0, 1f, "stairs_up_middle_a,stairs_up_middle_b")]
    [InlineData(PieceType.kTPZipLine, 0, 0, kTrackPieceCategoryNormal, "Zl", 3, 0.5f, "zipline_a,zipline_b")]
    [InlineData(PieceType.kTPLedgeLeftMiddle, 0, 0, kTrackPieceCategoryCompoundPieceMiddle, "LL", 3, 1f, "ledge_left_a,ledge_left_b")]
    [InlineData(PieceType.kTPLedgeRightEnd, 0, 0, kTrackPieceCategoryCompoundPieceEnd, "LR", 3, 1f, "ledge_end_right_a")]
    [InlineData(PieceType.kTPMineEntrance, 0, 2, kTrackPieceCategoryEnvironmentTransitionStart, "Mi", 3, 1f, "mine_entrance_a")]
    [InlineData(PieceType.kTPMineExit, 0, 2, kTrackPieceCategoryEnvironmentTransitionEnd, "Mi", 0, 1f, "mine_exit_a")]
    [InlineData(PieceType.kTPMineCurve, 0, 2, kTrackPieceCategoryNormal, "Cu Mi", 0, 0.2f, "mine_curve_a")]
    [InlineData(PieceType.kTPMineCurveLeft, 0, 2, kTrackPieceCategoryNormal, "Cu Mi", 0, 0.4f, "mine_curve_d")]
    [InlineData(PieceType.kTPMineJunction, 0, 2, kTrackPieceCategoryNormal, "LT RT Jn", 1, 0.4f, "mine_junction_a")]
    [InlineData(PieceType.kTPMineSlideUnder, 0, 2, kTrackPieceCategoryNormal, "Un Mi", 2, 0.75f, "mine_duck_a")]
    [InlineData(PieceType.kTPMineLedgeRightStart, 0, 2, kTrackPieceCategoryCompoundPieceStart, "LR Mi", 3, 1f, "mine_ledge_right_start_a")]
    [InlineData(PieceType.kTPMineLedgeLeftEnd, 0, 2, kTrackPieceCategoryCompoundPieceEnd, "LL Mi", 0, 1f, "mine_ledge_left_end_a")]
    [InlineData(PieceType.kTPForestEntrance, 0, 1, kTrackPieceCategoryEnvironmentTransitionStart, "", 0, 1f, "forest_entrance_a")]
    [InlineData(PieceType.kTPForestExit, 0, 1, kTrackPieceCategoryEnvironmentTransitionEnd, "", 0, 1f, "forest_exit_a")]
    [InlineData(PieceType.kTPForestStraight, 0, 1, kTrackPieceCategoryNormal, "", 0, 1f, "forest_straight_a,forest_straight_b,forest_hill_a")]
    [InlineData(PieceType.kTPForestTurnLeft, 0, 1, kTrackPieceCategoryNormal, "LT", 0, 1f, "forest_turn_left_a")]
    [InlineData(PieceType.kTPForestJunction, 0, 1, kTrackPieceCategoryNormal, "LT RT Jn", 1, 0.75f, "forest_junction_a,forest_junction_b")]
    [InlineData(PieceType.kTPForestSlideUnder, 0, 1, kTrackPieceCategoryNormal, "Un", 2, 1f, "forest_slide_under_a")]
    [InlineData(PieceType.kTPForestJumpOver, 0, 1, kTrackPieceCategoryNormal, "Ov", 1, 1f, "forest_jump_over_a,forest_river_a")]
    [InlineData(PieceType.kTPForestStumble, 0, 1, kTrackPieceCategoryNormal, "St", 0, 1f, "forest_stumble_a,forest_stumble_b")]
    public void Row_matches_table(PieceType type, int set, int environment, TrackPieceTypeCategory category,
        string flags, int difficulty, float odds, string variations)
    {
        // Def throws when the builder lacks the type, so a missing row fails with its name instead
        // of a null reference.
        var d = Def(Built(), type);
        Assert.Equal(type, d.TrackType);
        Assert.Equal(set, d.EnvironmentSet);
        Assert.Equal(environment, d.Environment);
        Assert.Equal(category, d.TrackCategory);
        // The flags are compared in both directions, so a flag set without being listed fails just
        // like one that is missing. kTPMineJunction, for example, lists LT RT Jn and must
        // therefore not have the mine flag, although its environment is 2.
        var expectedFlags = Words(flags);
        foreach (var (abbreviation, get) in Flags)
            Assert.True(get(d) == expectedFlags.Contains(abbreviation), $"{type}: flag {abbreviation} should be {expectedFlags.Contains(abbreviation)}");
        Assert.Equal(difficulty, d.DifficultyLevel);
        // The odds are compared exactly, without a tolerance, so the attribute needs the same
        // float literal as the row, such as 0.75f.
        Assert.Equal(odds, d.SelectionOdds);
        // The comparison is by position, so the order of the names counts as well as the names
        // themselves.
        Assert.Equal(variations.Split(','), d.Variations.Keys);
        // A freshly populated definition has made no choice yet, and its index starts at the first
        // variation.
        Assert.Equal(0, d.LastChosenVariation);
    }

    /// <summary>
    /// Piece names are written without their kTP prefix, which Types puts back before parsing; an
    /// unknown name throws. An empty string means an empty list. Many rows that are not junctions
    /// show kTPStraightFlat and kTPBalloonEntrance as their two pieces after a junction, while
    /// kTPMineJunction and kTPForestJunction name a straight of their own environment as the first.
    /// </summary>
    [Theory]
    // type, pre, post, after, alternate after, in rotation, when fast travelling
    [InlineData(PieceType.kTPTransitionTunnelEntrance, "BeforeTunnelTransitionEntrance", "TransitionTunnelMiddle,TransitionTunnelMiddle,TransitionTunnelMiddle", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPTransitionTunnelExit, "", "AfterTunnelTransitionExit,StraightFlatIntro,StraightFlatIntro", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, false, true)]
    [InlineData(PieceType.kTPTransitionTunnelMiddle, "", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPBalloonEntrance, "", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, false, true)]
    [InlineData(PieceType.kTPBalloonExit, "BalloonStraightShort,BalloonStraightShort", "BalloonFall", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPBalloonStraight, "", "", PieceType.kTPBalloonFall, PieceType.kTPBalloonStraightShort, true, true)]
    [InlineData(PieceType.kTPStraightFlatIntro, "", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, false, true)]
    [InlineData(PieceType.kTPSlideUnder, "", "StraightFlat", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPTJunction, "", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPEnvSetJunction, "Straight,StraightFlat,Straight", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, false)]
    [InlineData(PieceType.kTPUpStairsStart, "", "StraightFlat", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPZipLine, "StraightFlat", "StraightFlat", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineEntrance, "StraightFlat", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineExit, "MineStraight,MineStraight,MineStraight", "StraightFlat,StraightFlat", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineCurve, "MineStraight,MineStraight", "MineStraight,MineStraight", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineJunction, "MineStraight,MineStraight,MineStraight,MineStraight", "", PieceType.kTPMineStraight, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineSlideUnder, "MineStraight,MineStraight,MineStraight", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPMineLedgeLeftStart, "MineStraight,MineStraight,MineStraight", "", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPForestJunction, "", "", PieceType.kTPForestStraight, PieceType.kTPBalloonEntrance, true, true)]
    [InlineData(PieceType.kTPForestSlideUnder, "", "ForestStraight", PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, true, true)]
    public void Links_match_table(PieceType type, string pre, string post, PieceType after, PieceType alternateAfter,
        bool inRotation, bool whenFastTravelling)
    {
        var d = Def(Built(), type);
        // Order and repeats both matter. "MineStraight,MineStraight,MineStraight" stands for three
        // pieces in a row, so a list with two of them fails.
        Assert.Equal(Types(pre), d.PrePieces);
        Assert.Equal(Types(post), d.PostPieces);
        Assert.Equal(after, d.AfterJunctionPiece);
        Assert.Equal(alternateAfter, d.AlternateAfterJunctionPiece);
        Assert.Equal(inRotation, d.AllowInRegularRotation);
        Assert.Equal(whenFastTravelling, d.AllowWhenFastTravelling);
    }

    /// <summary>
    /// A start row names its middle and end types and the limits on the number of middles; stairs,
    /// for instance, have 1 and 3. The last two cases are not start rows and show what such a row
    /// holds instead: kTPMaxx for both types and 1 for both limits.
    /// </summary>
    [Theory]
    [InlineData(PieceType.kTPUpStairsStart, PieceType.kTPUpStairsMiddle, PieceType.kTPUpStairsEnd, 1, 3)]
    [InlineData(PieceType.kTPLedgeLeftStart, PieceType.kTPLedgeLeftMiddle, PieceType.kTPLedgeLeftEnd, 4, 10)]
    [InlineData(PieceType.kTPLedgeRightStart, PieceType.kTPLedgeRightMiddle, PieceType.kTPLedgeRightEnd, 4, 10)]
    [InlineData(PieceType.kTPMineLedgeLeftStart, PieceType.kTPMineLedgeLeftMiddle, PieceType.kTPMineLedgeLeftEnd, 4, 12)]
    [InlineData(PieceType.kTPMineLedgeRightStart, PieceType.kTPMineLedgeRightMiddle, PieceType.kTPMineLedgeRightEnd, 4, 12)]
    [InlineData(PieceType.kTPUpStairsMiddle, PieceType.kTPMaxx, PieceType.kTPMaxx, 1, 1)]
    [InlineData(PieceType.kTPTJunction, PieceType.kTPMaxx, PieceType.kTPMaxx, 1, 1)]
    public void Compound_runs_match_table(PieceType type, PieceType middle, PieceType end, int fewest, int most)
    {
        var d = Def(Built(), type);
        Assert.Equal(middle, d.CompoundPieceMiddleType);
        Assert.Equal(end, d.CompoundPieceEndType);
        Assert.Equal(fewest, d.CompoundPieceMinMiddleCount);
        Assert.Equal(most, d.CompoundPieceMaxMiddleCount);
    }

    /// <summary>
    /// The weights stand in the same order as the variations and are kept as the row gives them,
    /// without being scaled to a sum of 1: the left mine ledge has 0.65 + 0.45 = 1.1.
    /// kTPStraightFlat has four variations and so four weights of 0.25.
    /// </summary>
    [Theory]
    [InlineData(PieceType.kTPMineLedgeLeftMiddle, new[] { 0.65f, 0.45f })]
    [InlineData(PieceType.kTPMineLedgeRightMiddle, new[] { 0.65f, 0.35f })]
    [InlineData(PieceType.kTPCurveLeft, new[] { 0.5f, 0.5f })]
    [InlineData(PieceType.kTPStraightFlat, new[] { 0.25f, 0.25f, 0.25f, 0.25f })]
    [InlineData(PieceType.kTPBridge, new[] { 1f })]
    public void Variation_frequencies(PieceType type, float[] frequencies)
    {
        // This is an exact comparison by position, so it also fails when a variation is added
        // without its weight being listed here.
        Assert.Equal(frequencies, Def(Built(), type).Variations.Values);
    }

    [Fact]
    public void Every_Vavav_link_names_a_Vavav_type()
    {
        // The allowed targets come from the catalog, while the links below are read from the
        // builder's definitions, so each Vavav row must also have reached the builder.
        var vavav = TrackPieceCatalogs.Vavav.Rows.Select(r => r.TrackType).ToHashSet();
        var b = Built();
        foreach (var type in vavav)
        {
            var d = Def(b, type);
            // AlternateAfterJunctionPiece is left out on purpose: on the Vavav rows checked above
            // it is kTPBalloonEntrance, which belongs to the balloon catalog and would be reported
            // as a missing link.
            var links = d.PrePieces.Concat(d.PostPieces).Append(d.AfterJunctionPiece).ToList();
            // Only a start row has real middle and end types. The other rows checked above hold
            // kTPMaxx in both fields, which is not a piece to link to.
            if (d.TrackCategory == kTrackPieceCategoryCompoundPieceStart) links.AddRange(new[] { d.CompoundPieceMiddleType, d.CompoundPieceEndType });
            foreach (var link in links) Assert.True(vavav.Contains(link), $"{type} links to {link}, which Vavav lacks");
        }
    }

    [Fact]
    public void Every_row_has_a_variation_and_no_type_is_in_two_catalogs()
    {
        // The three catalogs are joined into one list, 4 + 4 + 48 = 56 rows. A catalog added later
        // is covered only once it is named here.
        var all = new[] { TrackPieceCatalogs.Tunnel, TrackPieceCatalogs.Balloon, TrackPieceCatalogs.Vavav }.SelectMany(c => c.Rows).ToList();
        // Without a variation a row would give the builder no name to choose for the piece.
        Assert.All(all, r => Assert.NotEmpty(r.Variations));
        // A type that occurs twice makes the distinct count smaller than the row count, whether
        // the two rows are in different catalogs or in the same one. Lookup by type returns a
        // single definition, so a type must have only one row.
        Assert.Equal(all.Count, all.Select(r => r.TrackType).Distinct().Count());
    }
}
