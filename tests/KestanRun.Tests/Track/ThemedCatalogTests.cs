/*
 * Builds each themed set the way a run would and compares the resulting piece definitions with
 * values written out in the test data. BuiltSet writes the settings, creates a builder for the set
 * and fills it; Def then fetches one definition for the assertions. Beyond single rows, the tests
 * check the set as a whole: row counts, links that resolve, balloon settings and the choice of
 * catalog. Each BuiltSet call replaces the shared settings, which is why the class belongs to the
 * catalog test collection.
 */
using KestanRun.Engine;
using static KestanRun.Track.TrackPieceTypeCategory;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>The four themed catalogs as the builder lays them, against rows copied out by hand.</summary>
[Collection(CatalogTestSupport.Collection)]
public class ThemedCatalogTests
{
    /// <summary>
    /// The builder is made with new and not added to a scene, so the set id is assigned by hand and
    /// PopulatePieceTypes is called explicitly. Both the settings and the id must be in place
    /// before that call. Extra settings follow the starting-envset line, one string per line.
    /// </summary>
    private static TrackBuilder BuiltSet(int envset, params string[] settings)
    {
        UseSettings(new[] { "starting-envset=" + envset }.Concat(settings).ToArray());
        var b = new TrackBuilder { MyEnvirnmentId = envset };
        b.PopulatePieceTypes();
        return b;
    }

    [Theory]
    [InlineData(1, 85)]
    [InlineData(2, 70)]
    [InlineData(3, 107)]
    [InlineData(4, 86)]
    public void Each_set_has_one_row_per_table_line_and_all_are_laid_for_it(int envset, int rows)
    {
        Assert.Equal(rows, TrackPieceCatalogs.ForEnvironmentSet(envset)!.Rows.Count);
        var b = BuiltSet(envset);
        // Balloon and transition tunnel pieces are filtered out because they do not count as table
        // rows. Equality then shows two things: no row was dropped under default settings,
        // Quarryline's six droppable types included, and the catalog's own balloon junction is not
        // marked IsBalloon.
        Assert.Equal(rows, b.PieceTypes.Values.Count(d => d.EnvironmentSet == envset && !d.IsBalloon && !d.IsTransitionTunnel));
        // A themed set replaces the base set and is not laid on top of it.
        Assert.DoesNotContain(b.PieceTypes.Values, d => d.EnvironmentSet == 0);
    }

    [Theory]
    // set, type, env, category, flags, difficulty, odds, variations
    [InlineData(1, PieceType.kTPStraightFlatIntro, 1, kTrackPieceCategoryNormal, "", 0, 1f, "vell_gf_woods_straight_a")]
    [InlineData(1, PieceType.kTPEnemySnapDragon, 0, kTrackPieceCategoryNormal, "Ov St An En", 1, 1.5f, "vell_gf_cliffs_straight_snapdragonspawn")]
    [InlineData(1, PieceType.kTPNarrowsJunction, 2, kTrackPieceCategoryNormal, "LT RT Jn Na", 0, 1f, "vell_gf_cliffs_straightnarrow_junctionLR_a")]
    [InlineData(1, PieceType.kTPBalloonFall, 9, kTrackPieceCategoryEnvironmentTransitionEnd, "", 0, 0f, "vell_gf_transition_balloon_fall_a")]
    [InlineData(2, PieceType.kTPBalloonJunction, 0, kTrackPieceCategoryNormal, "LT RT Jn BJ", 2, 16f, "vell_df_grave_balloonjunctionLR_a")]
    [InlineData(2, PieceType.kTPCemetarySlight, 0, kTrackPieceCategoryNormal, "St Sa", 0, 1f, "vell_df_grave_slightrightarch_a,vell_df_grave_slightleftarch_a")]
    [InlineData(2, PieceType.kTPRuinsSmallGapAnim, 2, kTrackPieceCategoryNormal, "Ov Gp Na", 3, 1f, "vell_df_ruins_largegap_anim_a")]
    [InlineData(3, PieceType.kTPFieldsGaps, 0, kTrackPieceCategoryNormal, "Ov Gp", 2, 0f, "vell_ql_fields_straight_smallgap_a,vell_ql_fields_straight_biggap_a")]
    [InlineData(3, PieceType.kTPGrovesLedgeLeftMid, 2, kTrackPieceCategoryCompoundPieceMiddle, "LL", 0, 1f, "vell_ql_groves_leftledge_middle_a,vell_ql_groves_leftledge_middle_b")]
    [InlineData(4, PieceType.kTPNarrowsEntrance, 2, kTrackPieceCategoryEnvironmentTransitionStart, "Na CB", 1, 1f, "vell_sh_narrows_transition_entrance_b")]
    [InlineData(4, PieceType.kTPForestGapGapGap, 1, kTrackPieceCategoryNormal, "Un", 6, 3f, "vell_sh_catacombs_straight_b")]
    [InlineData(4, PieceType.kTPBalloonFall, 9, kTrackPieceCategoryEnvironmentTransitionEnd, "", 0, 0f, "vell_sh_ramparts_balloon_fail_a")]
    public void Row_matches_table(int envset, PieceType type, int environment, TrackPieceTypeCategory category,
        string flags, int difficulty, float odds, string variations)
    {
        var d = Def(BuiltSet(envset), type);
        Assert.Equal(envset, d.EnvironmentSet);
        Assert.Equal(environment, d.Environment);
        Assert.Equal(category, d.TrackCategory);
        var expectedFlags = Words(flags);
        // Every known flag is compared both ways, so a flag set by mistake fails as surely as a
        // missing one. A case with an empty flags string requires all of them to be off.
        foreach (var (abbreviation, get) in Flags)
            Assert.True(get(d) == expectedFlags.Contains(abbreviation), $"{type}: flag {abbreviation} should be {expectedFlags.Contains(abbreviation)}");
        Assert.Equal(difficulty, d.DifficultyLevel);
        Assert.Equal(odds, d.SelectionOdds);
        Assert.Equal(variations.Split(','), d.Variations.Keys);
    }

    /// <summary>
    /// The start piece carries the whole run: its middle and end types and how many middles may lie
    /// between. With 3 to 6 middles, a ledge is 5 to 8 pieces long, start and end included.
    /// </summary>
    [Theory]
    [InlineData(1, PieceType.kTPLedgeLeftStart, PieceType.kTPLedgeLeftMiddle, PieceType.kTPLedgeLeftEnd, 3, 6)]
    [InlineData(1, PieceType.kTPUndulateUpEnter, PieceType.kTPUndulateUpMid, PieceType.kTPUndulateUpExit, 1, 2)]
    [InlineData(3, PieceType.kTPGrovesEasyLedgeRightEnter, PieceType.kTPGrovesLedgeRightMid, PieceType.kTPGrovesLedgeRightExit, 1, 2)]
    [InlineData(4, PieceType.kTPLedgeRightStart, PieceType.kTPLedgeRightMiddle, PieceType.kTPLedgeRightEnd, 3, 6)]
    public void Compound_runs_match_table(int envset, PieceType type, PieceType middle, PieceType end, int fewest, int most)
    {
        var d = Def(BuiltSet(envset), type);
        Assert.Equal(middle, d.CompoundPieceMiddleType);
        Assert.Equal(end, d.CompoundPieceEndType);
        Assert.Equal(fewest, d.CompoundPieceMinMiddleCount);
        Assert.Equal(most, d.CompoundPieceMaxMiddleCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_link_names_a_type_the_set_lays(int envset)
    {
        var b = BuiltSet(envset);
        foreach (var d in b.PieceTypes.Values.Where(d => d.EnvironmentSet == envset && !d.IsBalloon))
        {
            var links = d.PrePieces.Concat(d.PostPieces).ToList();
            // Middle and end types are read as links for a compound start alone; other categories
            // are checked by their pre and post pieces.
            if (d.TrackCategory == kTrackPieceCategoryCompoundPieceStart) links.AddRange(new[] { d.CompoundPieceMiddleType, d.CompoundPieceEndType });
            // The target is looked up among everything the builder laid, so a link may lead to a
            // balloon piece although the loop skips those as sources.
            foreach (var link in links) Assert.True(b.GetTypesFromTrackType(link) != null, $"set {envset}: {d.TrackType} links to {link}, which it lacks");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Without_balloons_no_balloon_junction_but_the_pre_balloon_and_fall_stay(int envset)
    {
        // The switch takes away the junction only; the other two pieces must still resolve when
        // something asks for them.
        var b = BuiltSet(envset, "balloon-enabled=false");
        Assert.Null(b.GetTypesFromTrackType(PieceType.kTPBalloonJunction));
        Assert.NotNull(b.GetTypesFromTrackType(PieceType.kTPPreBalloon));
        Assert.NotNull(b.GetTypesFromTrackType(PieceType.kTPBalloonFall));
    }

    [Fact]
    public void Voru_Dovora_offers_its_balloon_junction_twice_as_often_by_default()
    {
        // Each call rebuilds the set with fresh settings and no odds line, so the catalogs'
        // defaults are compared: 16 for set 2 against 8 for the others.
        float Odds(int set) => Def(BuiltSet(set), PieceType.kTPBalloonJunction).SelectionOdds;
        Assert.Equal(2f * Odds(1), Odds(2));
        Assert.Equal(Odds(1), Odds(3));
        Assert.Equal(Odds(1), Odds(4));
    }

    [Theory]
    [InlineData(PieceType.kTPSHRamparts, 31)]
    [InlineData(PieceType.kTPSHCatacombs, 39)]
    [InlineData(PieceType.kTPSHNarrows, 47)]
    [InlineData(PieceType.kTPSHSetChange, 27)]
    public void Spirehold_tours_are_never_chosen_freely_and_walk_their_long_lists(PieceType tour, int steps)
    {
        // Zero odds and the rotation flag are checked separately, as either could change alone.
        // The step count is that of the expanded post list, where a repeated piece counts once per
        // repeat.
        var d = Def(BuiltSet(4), tour);
        Assert.Equal(0f, d.SelectionOdds);
        Assert.False(d.AllowInRegularRotation);
        Assert.Equal(steps, d.PostPieces.Count);
    }

    [Fact]
    public void A_run_that_arrives_in_Glimmerfen_or_Voru_Dovora_leaves_the_tunnel_into_its_first_sub_area()
    {
        // The same piece type has its own row in each set, so its Environment can differ: 1 in the
        // first two sets, 0 in the last two.
        Assert.Equal(1, Def(BuiltSet(1), PieceType.kTPAfterTunnelTransitionExit).Environment);
        Assert.Equal(1, Def(BuiltSet(2), PieceType.kTPAfterTunnelTransitionExit).Environment);
        Assert.Equal(0, Def(BuiltSet(3), PieceType.kTPAfterTunnelTransitionExit).Environment);
        Assert.Equal(0, Def(BuiltSet(4), PieceType.kTPAfterTunnelTransitionExit).Environment);
    }

    [Theory]
    [InlineData(0, PieceType.kTPBridge)]
    [InlineData(2, PieceType.kTPCemetaryStraight)]
    [InlineData(3, PieceType.kTPFieldsStraight)]
    public void A_builder_in_a_scene_lays_the_catalog_of_the_set_being_played(int envset, PieceType onlyThere)
    {
        // The settings must come first: adding the component to a scene object is enough for the
        // builder to read its set and lay the pieces, with no call to PopulatePieceTypes here.
        UseSettings("starting-envset=" + envset);
        var scene = new Scene(makeCurrent: false);
        try
        {
            var b = new GameObject("TrackBuilder", scene).AddComponent<TrackBuilder>();
            Assert.Equal(envset, b.MyEnvirnmentId);
            Assert.Equal(envset, Def(b, onlyThere).EnvironmentSet);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
