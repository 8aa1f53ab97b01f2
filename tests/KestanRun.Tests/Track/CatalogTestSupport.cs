using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>Builders with known settings, and the flag and predicate tables the catalog tests compare against.</summary>
internal static class CatalogTestSupport
{
    public const string Collection = "Track catalog";

    // Never written: the catalog tests only read settings, and a device file here would be read by every one.
    private static readonly string DeviceFolder = Path.Combine(Path.GetTempPath(), "kestan-tests", "catalog-settings");

    /// <summary>
    /// Fresh settings with the given lines layered on top ("key=value" each): those of a new scene, current on
    /// this thread, over the shipped data folder and an empty device folder.
    /// </summary>
    public static void UseSettings(params string[] lines)
    {
        var scene = new Scene(data: new DataFolder(DeviceFolder));
        scene.BuiltInDataFolder = Resources.ShippedDataFolder;
        if (lines.Length > 0) Settings.ParseFile("test-settings.txt", string.Join("\n", lines), SourcePriority.RuntimeOverride);
    }

    public static TrackBuilder PopulatedBuilder(params string[] settingLines)
    {
        // The settings go in before the builder exists, so its construction and PopulatePieceTypes
        // both run under the given lines.
        UseSettings(settingLines);
        var builder = new TrackBuilder();
        builder.PopulatePieceTypes();
        return builder;
    }

    public static TrackPieceTypeDefinition Def(TrackBuilder builder, PieceType type) =>
        builder.GetTypesFromTrackType(type) ?? throw new Xunit.Sdk.XunitException(type + " is not in the catalog");

    /// <summary>
    /// "TurnLeft, TurnRight" gives kTPTurnLeft and kTPTurnRight, in that order and with duplicates
    /// kept. The empty string is handled apart because Split would return one empty entry, and
    /// parsing a bare "kTP" throws, as a misspelt name does.
    /// </summary>
    public static List<PieceType> Types(string commaList) =>
        commaList.Length == 0 ? new List<PieceType>()
            : commaList.Split(',').Select(n => Enum.Parse<PieceType>("kTP" + n.Trim())).ToList();

    /// <summary>The table abbreviations, mapped here by hand to the definition's fields.</summary>
    public static readonly (string Abbreviation, Func<TrackPieceTypeDefinition, bool> Get)[] Flags =
    {
        ("LT", d => d.IsTurnLeft), ("RT", d => d.IsTurnRight), ("SL", d => d.IsSlightLeft), ("SR", d => d.IsSlightRight),
        ("Jn", d => d.IsJunction), ("Un", d => d.IsSlideUnder), ("Ov", d => d.IsJumpOver), ("Ab", d => d.IsAttackingBaboon),
        ("Gp", d => d.IsGap), ("St", d => d.IsStumble), ("LL", d => d.IsLedgeLeft), ("LR", d => d.IsLedgeRight),
        ("Tt", d => d.IsTransitionTunnel), ("Sa", d => d.IsStairs), ("Cu", d => d.IsCurve), ("Mi", d => d.IsMine),
        ("Ba", d => d.IsBalloon), ("BJ", d => d.IsBalloonJunction), ("CJ", d => d.IsCloudsJunction), ("Zl", d => d.IsZipLine),
        ("Na", d => d.IsNarrow), ("An", d => d.IsAnimated), ("En", d => d.IsEnemy), ("CB", d => d.IsCoinBlock),
    };

    public static readonly (string Name, Func<TrackPieceTypeDefinition?, bool> Test)[] Predicates =
    {
        ("Turn", PieceTypeKinds.IsTurnType), ("TurnLeft", PieceTypeKinds.IsTurnLeftType), ("TurnRight", PieceTypeKinds.IsTurnRightType),
        ("Slight", PieceTypeKinds.IsSlightType), ("SlightLeft", PieceTypeKinds.IsSlightLeftType), ("SlightRight", PieceTypeKinds.IsSlightRightType),
        ("Obstacle", PieceTypeKinds.IsObstacleType), ("Ledge", PieceTypeKinds.IsLedgeType),
        ("AnyLeftLedge", PieceTypeKinds.IsAnyLeftLedgeType), ("AnyRightLedge", PieceTypeKinds.IsAnyRightLedgeType),
        ("Junction", PieceTypeKinds.IsJunctionType), ("SlideUnder", PieceTypeKinds.IsSlideUnderType), ("JumpOver", PieceTypeKinds.IsJumpOverType),
        ("AttackingBaboon", PieceTypeKinds.IsAttackingBaboonType), ("Gap", PieceTypeKinds.IsGapType),
        ("TransitionTunnel", PieceTypeKinds.IsTransitionTunnelType), ("Stumble", PieceTypeKinds.IsStumbleType),
        ("Narrow", PieceTypeKinds.IsNarrowType), ("Curve", PieceTypeKinds.IsCurveType), ("Mine", PieceTypeKinds.IsMineType),
        ("Stair", PieceTypeKinds.IsStairType), ("Animated", PieceTypeKinds.IsAnimatedType), ("Enemy", PieceTypeKinds.IsEnemyType),
        ("Balloon", PieceTypeKinds.IsBalloonType), ("BalloonJunction", PieceTypeKinds.IsBalloonJunctionType),
        ("CloudsJunction", PieceTypeKinds.IsCloudsJunctionType),
    };

    /// <summary>
    /// Case matters, repeated words collapse into one, and an empty string gives an empty set.
    /// </summary>
    public static HashSet<string> Words(string spaceList) =>
        new(spaceList.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

}
