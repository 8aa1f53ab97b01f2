/*
 * Packs a row's yes/no properties into one mask: the parser ORs in a bit per Flags token, and
 * TrackPieceCatalogRow.Has tests them when a definition is made. Values must stay distinct single
 * bits, or one flag would switch on another.
 */
namespace KestanRun.Track.Catalog;

/// <summary>The boolean traits of a catalog row, one bit per <see cref="TrackPieceTypeDefinition"/> flag.</summary>
[Flags]
public enum TrackPieceTraits
{
    None = 0,
    TurnLeft = 1 << 0,
    TurnRight = 1 << 1,
    SlightLeft = 1 << 2,
    SlightRight = 1 << 3,
    Junction = 1 << 4,
    SlideUnder = 1 << 5,
    JumpOver = 1 << 6,
    AttackingBaboon = 1 << 7,
    Gap = 1 << 8,
    Stumble = 1 << 9,
    LedgeLeft = 1 << 10,
    LedgeRight = 1 << 11,
    TransitionTunnel = 1 << 12,
    Stairs = 1 << 13,
    Curve = 1 << 14,
    Mine = 1 << 15,
    Balloon = 1 << 16,
    BalloonJunction = 1 << 17,
    CloudsJunction = 1 << 18,
    ZipLine = 1 << 19,
    Narrow = 1 << 20,
    Animated = 1 << 21,
    Enemy = 1 << 22,
    CoinBlock = 1 << 23,
}
