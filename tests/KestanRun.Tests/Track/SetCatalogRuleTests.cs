/*
 * Checks what a catalog brings to a builder besides its plain rows: balloon-junction odds,
 * variation prefix, links, sky material, and the refusal of malformed tables. Several tests parse
 * a small table through ThemedLike, add it to a fresh TrackBuilder and read the definitions back;
 * others look at the shipped catalogs in TrackPieceCatalogs. Settings are shared state, so
 * UseSettings comes before the builder, and the xUnit collection keeps its tests from running in
 * parallel with each other.
 */
using KestanRun.Engine;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>The per-set rules of adding a catalog: balloon-junction odds, sky material, the table form.</summary>
[Collection(CatalogTestSupport.Collection)]
public class SetCatalogRuleTests
{
    /// <summary>
    /// Three rows, hence the count of 3 in the sky tests. The junction's 8 in the Odds column gives
    /// way to the odds key and default passed to the catalog: with a default of 16 and no settings
    /// line, 16 is expected.
    /// </summary>
    private const string ThemedLikeTable = """
        | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
        |---|---|---|---|---|---|---|---|
        | `kTPStraight` | 0 | N | – | 0 | 1 | – | cliffs_straight_a |
        | `kTPBalloonJunction` | 0 | N | LT RT Jn BJ | 2 | 8 | after StraightFlat, alternate after PreBalloon; not when fast travelling; pre Straight | cliffs_balloonjunctionLR_a |
        | `kTPPreBalloon` | 0 | EE | – | 0 | 1 | not in rotation; post BalloonEntrance, BalloonStraightShort ×3 | cliffs_preballoon_a |
        """;

    /// <summary>
    /// The set id and prefix stay the same whichever odds key is passed, so the odds are seen to
    /// follow the key and not the set.
    /// </summary>
    private static TrackPieceCatalog ThemedLike(string oddsKey, float oddsDefault, int skyIndex = -1) =>
        new("themed-like", ThemedLikeTable, environmentSet: 1, variationPrefix: "vell_gf_", skyMaterialIndex: skyIndex,
            balloonOddsKey: oddsKey, balloonOddsDefault: oddsDefault);

    /// <summary>
    /// The sky index runs one below the set id: Glimmerfen is set 1 with sky 0, Spirehold set 4
    /// with sky 3. These two also share an odds key, so one settings line changes both.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentSetIds.Glimmerfen, "balloon-odds-gf", 8f, 0, "vell_gf_")]
    [InlineData(EnvironmentSetIds.VoruDovora, "balloon-odds-df", 16f, 1, "vell_df_")]
    [InlineData(EnvironmentSetIds.Quarryline, "balloon-odds", 8f, 2, "vell_ql_")]
    [InlineData(EnvironmentSetIds.Spirehold, "balloon-odds-gf", 8f, 3, "vell_sh_")]
    public void Themed_sets_carry_their_rules(int envset, string oddsKey, float oddsDefault, int skyIndex, string prefix)
    {
        var c = TrackPieceCatalogs.ForEnvironmentSet(envset)!;
        Assert.Equal(envset, c.EnvironmentSet);
        Assert.Equal(oddsKey, c.BalloonOddsKey);
        Assert.Equal(oddsDefault, c.BalloonOddsDefault);
        Assert.Equal(skyIndex, c.SkyMaterialIndex);
        Assert.Equal(prefix, c.VariationPrefix);
    }

    [Fact]
    public void Only_Quarryline_drops_rows_for_weak_devices()
    {
        Assert.Equal(new[]
        {
            PieceType.kTPFieldsStraightFlatLong, PieceType.kTPEnemySnapDragon, PieceType.kTPFieldsMonkey,
            PieceType.kTPFieldsSlightLeft, PieceType.kTPFieldsSlightRight, PieceType.kTPFieldsUpUpAndAway,
        }, TrackPieceCatalogs.Quarryline.LeftOutWithLessTrackPieces);
        // With Quarryline, which is set 3, these are the ids that have a catalog, so a drop list
        // given to another set fails here.
        foreach (var id in new[] { 0, 1, 2, 4 })
            Assert.Empty(TrackPieceCatalogs.ForEnvironmentSet(id)!.LeftOutWithLessTrackPieces);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(-1, false)]
    [InlineData(5, false)]
    [InlineData(10, false)]
    public void Only_sets_0_to_4_have_a_catalog(int envset, bool hasCatalog)
    {
        Assert.Equal(hasCatalog, TrackPieceCatalogs.ForEnvironmentSet(envset) != null);
    }

    [Theory]
    // odds key, its default, settings lines, expected odds (null: no balloon junction)
    [InlineData("balloon-odds-df", 16f, "", 16f)]
    [InlineData("balloon-odds-df", 16f, "balloon-odds-df=3", 3f)]
    [InlineData("balloon-odds-gf", 8f, "balloon-odds-df=3", 8f)]
    [InlineData("balloon-odds", 8f, "balloon-odds=12", 12f)]
    [InlineData("balloon-odds-gf", 8f, "balloon-enabled=false;balloon-odds-gf=12", null)]
    public void Balloon_junction_follows_the_settings(string key, float oddsDefault, string settings, float? odds)
    {
        UseSettings(settings.Split(';', StringSplitOptions.RemoveEmptyEntries));
        var b = new TrackBuilder();
        b.AddCatalog(ThemedLike(key, oddsDefault));

        var junction = b.GetTypesFromTrackType(PieceType.kTPBalloonJunction);
        // With balloons disabled the junction has no definition, so the lookup gives null and
        // matches the expected null, although that case also sets odds of 12. A line for another
        // set's key changes nothing: the third case keeps its default of 8.
        Assert.Equal(odds, junction?.SelectionOdds);
        // The rest of the set stays, pre-balloon piece included.
        Assert.NotNull(b.GetTypesFromTrackType(PieceType.kTPStraight));
        Assert.NotNull(b.GetTypesFromTrackType(PieceType.kTPPreBalloon));
        Assert.Equal(b.PieceTypes.Count, b.AvailablePieceTypes.Length);
    }

    [Fact]
    public void Themed_rows_get_the_set_prefix_and_their_links()
    {
        UseSettings();
        var b = new TrackBuilder();
        b.AddCatalog(ThemedLike("balloon-odds-gf", 8f));
        var junction = Def(b, PieceType.kTPBalloonJunction);
        Assert.Equal(new[] { "vell_gf_cliffs_balloonjunctionLR_a" }, junction.Variations.Keys);
        Assert.Equal(1, junction.EnvironmentSet);
        Assert.Equal(PieceType.kTPPreBalloon, junction.AlternateAfterJunctionPiece);
        Assert.False(junction.AllowWhenFastTravelling);
        // The repeat count in the table is spread out into single entries, in order, so ×3 gives
        // the same type three times.
        Assert.Equal(Types("BalloonEntrance,BalloonStraightShort,BalloonStraightShort,BalloonStraightShort"), Def(b, PieceType.kTPPreBalloon).PostPieces);
    }

    [Fact]
    public void A_set_with_a_sky_puts_its_material_on_the_sky_box()
    {
        UseSettings();
        var scene = new Scene(makeCurrent: false);
        try
        {
            var sky = new GameObject("vellSkyBox", scene);
            var dome = new GameObject("dome", sky.Transform);
            // The renderer sits on a child of the sky object, so the material has to be carried
            // down the hierarchy to reach it.
            var renderer = dome.AddComponent<MeshRenderer>();
            var b = new TrackBuilder { VellSkyBox = sky };
            // Four materials cover the sky indexes 0 to 3 that the themed sets use.
            for (int i = 0; i < 4; i++) b.SkyBox.Add(new Material("sky" + i, Color.White));

            b.AddCatalog(ThemedLike("balloon-odds-df", 16f, skyIndex: 1));

            Assert.Same(b.SkyBox[1], renderer.Material);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void A_missing_sky_box_is_reported_and_the_rows_still_come()
    {
        UseSettings();
        using var log = new LogCapture();
        var b = new TrackBuilder();
        // Sky materials given, but nothing to put them on.
        for (int i = 0; i < 4; i++) b.SkyBox.Add(new Material("sky" + i, Color.White));
        b.AddCatalog(ThemedLike("balloon-odds-df", 16f, skyIndex: 1));
        Assert.Contains(log.Warnings, w => w.Contains("sky", StringComparison.Ordinal));
        // A sky that cannot be set costs a warning, not the catalog: the table's rows are still
        // added.
        Assert.Equal(3, b.PieceTypes.Count);
    }

    [Fact]
    public void Without_a_sky_box_or_sky_materials_the_sky_is_drawn_from_the_sets_colours_and_nothing_is_reported()
    {
        UseSettings();
        using var log = new LogCapture();
        var b = new TrackBuilder();
        b.AddCatalog(ThemedLike("balloon-odds-df", 16f, skyIndex: 1));
        // The difference from the test above is the empty SkyBox list: a missing sky object is
        // worth a warning only when there are materials to put on it.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("sky", StringComparison.Ordinal));
        Assert.Equal(3, b.PieceTypes.Count);
    }

    [Fact]
    public void A_themed_set_without_rows_yet_still_rebuilds_the_buffers()
    {
        var b = PopulatedBuilder();
        // ToList takes the types before the deletion starts, so the query is not still reading
        // PieceTypes while entries leave it.
        b.DeletePieceTypes(b.PieceTypes.Values.Where(d => d.EnvironmentSet == 0).Select(d => d.TrackType).ToList());
        b.PopulateEnvironmentSetPieces(EnvironmentSetIds.Quarryline);
        Assert.Equal(b.PieceTypes.Count, b.AvailablePieceTypes.Length);
        Assert.Equal(290, b.PieceTypesLookupArray.Count);
    }

    /// <summary>
    /// The cases break, in order: the flag, the piece type (twice, kTPMaxx being refused as well),
    /// the category, the difficulty number, a link's target, the link word, the cell count (no
    /// variations cell), and the rule that a type has one row per table.
    /// </summary>
    [Theory]
    [InlineData("| `kTPStraight` | 0 | N | Xx | 0 | 1 | – | a |")]
    [InlineData("| `kTPNoSuchPiece` | 0 | N | – | 0 | 1 | – | a |")]
    [InlineData("| `kTPMaxx` | 0 | N | – | 0 | 1 | – | a |")]
    [InlineData("| `kTPStraight` | 0 | Q | – | 0 | 1 | – | a |")]
    [InlineData("| `kTPStraight` | 0 | N | – | one | 1 | – | a |")]
    [InlineData("| `kTPStraight` | 0 | N | – | 0 | 1 | post NoSuchPiece | a |")]
    [InlineData("| `kTPStraight` | 0 | N | – | 0 | 1 | sideways | a |")]
    [InlineData("| `kTPStraight` | 0 | N | – | 0 | 1 | – |")]
    [InlineData("| `kTPStraight` | 0 | N | – | 0 | 1 | – | a |\n| `kTPStraight` | 0 | N | – | 0 | 1 | – | b |")]
    public void Malformed_rows_are_refused(string rows)
    {
        // The header and divider are well formed, so the row under test is what gets refused. The
        // constructor itself throws, so a bad table gives no catalog object.
        var table = "| Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |\n|---|---|---|---|---|---|---|---|\n" + rows;
        Assert.Throws<FormatException>(() => new TrackPieceCatalog("bad", table, environmentSet: 0));
    }
}
