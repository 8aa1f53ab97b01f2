/*
 * Sorts track piece type definitions into kinds by reading their flags, with no state of its own,
 * so the tests can be called in any order. Kinds overlap: a definition flagged as a ledge is also
 * an obstacle, so a true answer from one test does not rule out another. The turn, slight, ledge
 * and obstacle tests join several flags with "or"; the rest pass on a single flag.
 */
namespace KestanRun.Track;

/// <summary>
/// What kind of piece a type definition is: the builder's choice rules ask these all the time. None (a
/// missing definition) is never anything.
/// </summary>
public static class PieceTypeKinds
{
    /// <summary>
    /// A junction counts as a turn even with neither turn flag set; slight bends and curves do not
    /// count through their own flags.
    /// </summary>
    public static bool IsTurnType(TrackPieceTypeDefinition? d) => d != null && (d.IsTurnLeft || d.IsTurnRight || d.IsJunction);
    /// <summary>
    /// With only IsJunction set, this and IsTurnRightType are both true, so a true answer does not
    /// mean that left is the only way.
    /// </summary>
    public static bool IsTurnLeftType(TrackPieceTypeDefinition? d) => d != null && (d.IsTurnLeft || d.IsJunction);
    public static bool IsTurnRightType(TrackPieceTypeDefinition? d) => d != null && (d.IsTurnRight || d.IsJunction);
    public static bool IsSlightType(TrackPieceTypeDefinition? d) => d != null && (d.IsSlightLeft || d.IsSlightRight);
    public static bool IsSlightLeftType(TrackPieceTypeDefinition? d) => d != null && d.IsSlightLeft;
    public static bool IsSlightRightType(TrackPieceTypeDefinition? d) => d != null && d.IsSlightRight;

    /// <summary>Anything the spacing rules keep apart from other obstacles and from turns.</summary>
    public static bool IsObstacleType(TrackPieceTypeDefinition? d) => d != null
        && (d.IsJumpOver || d.IsSlideUnder || d.IsStumble || d.IsLedgeLeft || d.IsLedgeRight
            || d.IsZipLine || d.IsEnemy || d.IsAnimated || d.IsGap || d.IsAttackingBaboon);

    public static bool IsLedgeType(TrackPieceTypeDefinition? d) => d != null && (d.IsLedgeLeft || d.IsLedgeRight);
    public static bool IsAnyLeftLedgeType(TrackPieceTypeDefinition? d) => d != null && d.IsLedgeLeft;
    public static bool IsAnyRightLedgeType(TrackPieceTypeDefinition? d) => d != null && d.IsLedgeRight;
    /// <summary>
    /// Reads IsJunction alone; the balloon and clouds junction flags have their own tests below and
    /// are not looked at here.
    /// </summary>
    public static bool IsJunctionType(TrackPieceTypeDefinition? d) => d != null && d.IsJunction;
    public static bool IsSlideUnderType(TrackPieceTypeDefinition? d) => d != null && d.IsSlideUnder;
    public static bool IsJumpOverType(TrackPieceTypeDefinition? d) => d != null && d.IsJumpOver;
    public static bool IsAttackingBaboonType(TrackPieceTypeDefinition? d) => d != null && d.IsAttackingBaboon;
    public static bool IsGapType(TrackPieceTypeDefinition? d) => d != null && d.IsGap;
    public static bool IsTransitionTunnelType(TrackPieceTypeDefinition? d) => d != null && d.IsTransitionTunnel;
    public static bool IsStumbleType(TrackPieceTypeDefinition? d) => d != null && d.IsStumble;
    /// <summary>
    /// Narrowness is not among the flags IsObstacleType joins, so a piece that is only narrow is no
    /// obstacle there.
    /// </summary>
    public static bool IsNarrowType(TrackPieceTypeDefinition? d) => d != null && d.IsNarrow;
    public static bool IsCurveType(TrackPieceTypeDefinition? d) => d != null && d.IsCurve;
    public static bool IsMineType(TrackPieceTypeDefinition? d) => d != null && d.IsMine;
    public static bool IsStairType(TrackPieceTypeDefinition? d) => d != null && d.IsStairs;
    public static bool IsAnimatedType(TrackPieceTypeDefinition? d) => d != null && d.IsAnimated;
    public static bool IsEnemyType(TrackPieceTypeDefinition? d) => d != null && d.IsEnemy;
    public static bool IsBalloonType(TrackPieceTypeDefinition? d) => d != null && d.IsBalloon;
    public static bool IsBalloonJunctionType(TrackPieceTypeDefinition? d) => d != null && d.IsBalloonJunction;
    public static bool IsCloudsJunctionType(TrackPieceTypeDefinition? d) => d != null && d.IsCloudsJunction;
}
