/*
 * Builds the catalogs as static fields and maps environment set ids to the themed ones. Each
 * constructor parses its table at once, so a malformed row throws during type initialization and
 * makes the whole class unusable, not just that catalog. The tunnel and balloon catalogs are not
 * reachable through ForEnvironmentSet and must be taken from their fields.
 */
namespace KestanRun.Track.Catalog;

/// <summary>Every catalog the builder can add, parsed once on first use.</summary>
public static class TrackPieceCatalogs
{
    /// <summary>
    /// The table has its own Set column, which wins over the set given here on each row.
    /// </summary>
    public static readonly TrackPieceCatalog Tunnel = new("transition tunnel", TunnelCatalogTable.Text,
        environmentSet: EnvironmentSetIds.TransitionTunnel);

    /// <summary>
    /// With a null set, rows that name none join whichever set is current when they are added.
    /// </summary>
    public static readonly TrackPieceCatalog Balloon = new("balloon ride", BalloonCatalogTable.Text,
        environmentSet: null, environment: EnvironmentIds.Balloon);

    /// <summary>
    /// No prefix is given, so variation names are used exactly as the table writes them, and no sky
    /// material is chosen.
    /// </summary>
    public static readonly TrackPieceCatalog Vavav = new("Vavav", VavavCatalogTable.Text,
        environmentSet: EnvironmentSetIds.Vavav);

    /// <summary>
    /// The odds key is also used by Spirehold, so changing that setting affects both catalogs.
    /// </summary>
    public static readonly TrackPieceCatalog Glimmerfen = new("Glimmerfen", GlimmerfenCatalogTable.Text,
        environmentSet: EnvironmentSetIds.Glimmerfen, variationPrefix: "vell_gf_", skyMaterialIndex: 0,
        balloonOddsKey: "balloon-odds-gf", balloonOddsDefault: 8f);

    public static readonly TrackPieceCatalog VoruDovora = new("Voru Dovora", VoruDovoraCatalogTable.Text,
        environmentSet: EnvironmentSetIds.VoruDovora, variationPrefix: "vell_df_", skyMaterialIndex: 1,
        balloonOddsKey: "balloon-odds-df", balloonOddsDefault: 16f);

    /// <summary>
    /// The types listed last are dropped only when fewer track pieces are wanted; otherwise their
    /// rows are added like the rest.
    /// </summary>
    public static readonly TrackPieceCatalog Quarryline = new("Quarryline", QuarrylineCatalogTable.Text,
        environmentSet: EnvironmentSetIds.Quarryline, variationPrefix: "vell_ql_", skyMaterialIndex: 2,
        balloonOddsKey: "balloon-odds", balloonOddsDefault: 8f,
        leftOutWithLessTrackPieces: new[]
        {
            PieceType.kTPFieldsStraightFlatLong, PieceType.kTPEnemySnapDragon, PieceType.kTPFieldsMonkey,
            PieceType.kTPFieldsSlightLeft, PieceType.kTPFieldsSlightRight, PieceType.kTPFieldsUpUpAndAway,
        });

    public static readonly TrackPieceCatalog Spirehold = new("Spirehold", SpireholdCatalogTable.Text,
        environmentSet: EnvironmentSetIds.Spirehold, variationPrefix: "vell_sh_", skyMaterialIndex: 3,
        balloonOddsKey: "balloon-odds-gf", balloonOddsDefault: 8f);

    /// <summary>The catalog of set 0–4; null for any other id.</summary>
    public static TrackPieceCatalog? ForEnvironmentSet(int envset) => envset switch
    {
        EnvironmentSetIds.Vavav => Vavav,
        EnvironmentSetIds.Glimmerfen => Glimmerfen,
        EnvironmentSetIds.VoruDovora => VoruDovora,
        EnvironmentSetIds.Quarryline => Quarryline,
        EnvironmentSetIds.Spirehold => Spirehold,
        _ => null,
    };
}
