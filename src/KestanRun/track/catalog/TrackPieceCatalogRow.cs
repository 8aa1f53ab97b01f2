/*
 * Holds one parsed table row as read-only data and turns it into a TrackPieceTypeDefinition on
 * demand. The parser in TrackPieceCatalog fills the init properties from the cells, using the
 * catalog's values where the Set or Env column is absent. CreateDefinition then spreads the Traits
 * mask over separate booleans through Has, and adds the links and variations last. A row outlives
 * each build, so the method copies list items into the new definition and writes nothing back to
 * the row.
 */
namespace KestanRun.Track.Catalog;

/// <summary>
/// One parsed row of a catalog table. Rows are shared by every catalog build; each build turns them into
/// fresh definitions with <see cref="CreateDefinition"/>.
/// </summary>
public sealed record TrackPieceCatalogRow
{
    public required PieceType TrackType { get; init; }
    /// <summary>Null: the set that is current when the row is added.</summary>
    public int? EnvironmentSet { get; init; }
    /// <summary>
    /// Comes from the Env cell, or from the catalog's environment when the table has no such
    /// column.
    /// </summary>
    public int Environment { get; init; }
    public TrackPieceTypeCategory TrackCategory { get; init; } = TrackPieceTypeCategory.kTrackPieceCategoryNormal;
    /// <summary>
    /// The Flags cell as combined bits: "LT RT Jn" becomes 1 | 2 | 16 = 19, and a lone dash becomes
    /// None.
    /// </summary>
    public TrackPieceTraits Traits { get; init; }
    public int DifficultyLevel { get; init; }
    /// <summary>
    /// The default matters only for rows built outside the parser, which insists on an Odds column.
    /// </summary>
    public float SelectionOdds { get; init; } = 1f;
    public bool AllowInRegularRotation { get; init; } = true;
    public bool AllowWhenFastTravelling { get; init; } = true;
    /// <summary>Null keeps the definition's default.</summary>
    public PieceType? AfterJunctionPiece { get; init; }
    /// <summary>Null keeps the definition's default.</summary>
    public PieceType? AlternateAfterJunctionPiece { get; init; }
    /// <summary>
    /// kTPMaxx stands for "no piece" here. The parser refuses it as a written name, so a table
    /// leaves it in place only by having no "mid" clause.
    /// </summary>
    public PieceType CompoundPieceMiddleType { get; init; } = PieceType.kTPMaxx;
    public PieceType CompoundPieceEndType { get; init; } = PieceType.kTPMaxx;
    /// <summary>
    /// "4–10 middles" gives 4 here and 10 as the maximum, while "3 middles" gives 3 for both. The
    /// parser rejects a maximum below the minimum.
    /// </summary>
    public int CompoundPieceMinMiddleCount { get; init; } = 1;
    public int CompoundPieceMaxMiddleCount { get; init; } = 1;
    /// <summary>
    /// Keeps table order and repeats: "MineStraight, MineStraight" is two entries, the same as
    /// "MineStraight ×2".
    /// </summary>
    public IReadOnlyList<PieceType> PrePieces { get; init; } = Array.Empty<PieceType>();
    public IReadOnlyList<PieceType> PostPieces { get; init; } = Array.Empty<PieceType>();
    /// <summary>Template names as written in the table (without the catalog's prefix) and their frequencies.</summary>
    public IReadOnlyList<(string Name, float Frequency)> Variations { get; init; } = Array.Empty<(string, float)>();

    /// <summary>
    /// For a combined mask, true only when all its bits are set; None therefore matches every row.
    /// </summary>
    public bool Has(TrackPieceTraits trait) => (Traits & trait) == trait;

    /// <summary>
    /// The caller must settle the set first: a null EnvironmentSet on the row is not looked at
    /// here, only the argument is used.
    /// </summary>
    public TrackPieceTypeDefinition CreateDefinition(int environmentSet, string variationPrefix)
    {
        // A new trait has to be copied here as well as given an abbreviation in TrackPieceCatalog,
        // or the parsed bit never reaches the definition.
        var d = new TrackPieceTypeDefinition
        {
            TrackType = TrackType,
            EnvironmentSet = environmentSet,
            Environment = Environment,
            TrackCategory = TrackCategory,
            IsTurnLeft = Has(TrackPieceTraits.TurnLeft),
            IsTurnRight = Has(TrackPieceTraits.TurnRight),
            IsSlightLeft = Has(TrackPieceTraits.SlightLeft),
            IsSlightRight = Has(TrackPieceTraits.SlightRight),
            IsJunction = Has(TrackPieceTraits.Junction),
            IsSlideUnder = Has(TrackPieceTraits.SlideUnder),
            IsJumpOver = Has(TrackPieceTraits.JumpOver),
            IsAttackingBaboon = Has(TrackPieceTraits.AttackingBaboon),
            IsGap = Has(TrackPieceTraits.Gap),
            IsStumble = Has(TrackPieceTraits.Stumble),
            IsLedgeLeft = Has(TrackPieceTraits.LedgeLeft),
            IsLedgeRight = Has(TrackPieceTraits.LedgeRight),
            IsTransitionTunnel = Has(TrackPieceTraits.TransitionTunnel),
            IsStairs = Has(TrackPieceTraits.Stairs),
            IsCurve = Has(TrackPieceTraits.Curve),
            IsMine = Has(TrackPieceTraits.Mine),
            IsBalloon = Has(TrackPieceTraits.Balloon),
            IsBalloonJunction = Has(TrackPieceTraits.BalloonJunction),
            IsCloudsJunction = Has(TrackPieceTraits.CloudsJunction),
            IsZipLine = Has(TrackPieceTraits.ZipLine),
            IsNarrow = Has(TrackPieceTraits.Narrow),
            IsAnimated = Has(TrackPieceTraits.Animated),
            IsEnemy = Has(TrackPieceTraits.Enemy),
            IsCoinBlock = Has(TrackPieceTraits.CoinBlock),
            AllowInRegularRotation = AllowInRegularRotation,
            AllowWhenFastTravelling = AllowWhenFastTravelling,
            CompoundPieceMiddleType = CompoundPieceMiddleType,
            CompoundPieceEndType = CompoundPieceEndType,
            CompoundPieceMinMiddleCount = CompoundPieceMinMiddleCount,
            CompoundPieceMaxMiddleCount = CompoundPieceMaxMiddleCount,
            DifficultyLevel = DifficultyLevel,
            SelectionOdds = SelectionOdds,
        };
        // Assigned only when the table named a piece, since writing null would replace the default
        // that the definition sets up for itself.
        if (AfterJunctionPiece is { } after) d.AfterJunctionPiece = after;
        if (AlternateAfterJunctionPiece is { } alternate) d.AlternateAfterJunctionPiece = alternate;
        // The prefix is joined on here, so the row keeps the bare name: "vell_gf_" and "x_a" give
        // "vell_gf_x_a". A name written without "=" passes a frequency of 0.
        for (int i = 0; i < Variations.Count; i++) d.AddVariation(variationPrefix + Variations[i].Name, Variations[i].Frequency);
        d.PrePieces.AddRange(PrePieces);
        d.PostPieces.AddRange(PostPieces);
        return d;
    }
}
