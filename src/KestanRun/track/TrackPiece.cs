using KestanRun.Engine;

namespace KestanRun;

/// <summary>A placed piece of track. Paths, links and distance counters arrive with the track work.</summary>
public partial class TrackPiece : Component
{
    public PieceType TrackType = PieceType.kTPMaxx;
}
