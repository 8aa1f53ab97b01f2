namespace KestanRun.Track;

/// <summary>Where the track's templates are registered and pooled. Formats take a variation name.</summary>
public static class TrackResources
{
    public const string TemplatePiecesFormat = "Prefabs/Vardel/environments/template_pieces/{0}_prefab";
    public const string VavavFormat = "Prefabs/Vardel/environments/vavav/{0}_prefab";
    public const string GlimmerfenFormat = "Prefabs/Vardel/environments/glimmerfen/{0}_prefab";
    public const string DarkForestFormat = "Prefabs/Vardel/environments/darkforest/{0}_prefab";
    public const string QuarrylineFormat = "Prefabs/Vardel/environments/quarryline/{0}_prefab";
    public const string SpireholdFormat = "Prefabs/Vardel/environments/spirehold/{0}_prefab";
    public const string TunnelTransitionFormat = "Prefabs/Vardel/environments/tunneltransition/{0}_prefab";
    public const string BalloonFormat = "Prefabs/Vardel/environments/balloon/{0}_prefab";
    /// <summary>Where a variation is looked for when its name says nothing of its set.</summary>
    public const string CurrentEnvironmentFormat = GlimmerfenFormat;
    /// <summary>The order a variation is looked for in when its name does not say where it lives.</summary>
    public static readonly string[] SearchFormats = { VavavFormat, GlimmerfenFormat, BalloonFormat, TunnelTransitionFormat, DarkForestFormat, QuarrylineFormat, SpireholdFormat };

    /// <summary>The empty container every piece is spawned from.</summary>
    public const string TrackPieceContainerPath = "Prefabs/TrackPiece";
    public const string TrackPieceContainerName = "TrackPiece";

    /// <summary>Pool of piece containers, and pool of the art spawned into them.</summary>
    public const string TrackPiecePool = "TrackPiece";
    public const string TrackMeshPool = "TrackMesh";

    // Set codes and the variation-name prefixes that place a variation in a set's folder.
    public const string VavavCode = "", GlimmerfenCode = "gf", DarkForestCode = "df", TunnelTransitionCode = "tt", BalloonCode = "bc";
    public const string TunnelTransitionPrefix = "vell_tt", GlimmerfenPrefix = "vell_gf", DarkForestPrefix = "vell_df", BalloonPrefix = "vell_bc";
}
