using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>The container template every placed piece is spawned from.</summary>
public static class TrackPieceContainer
{
    public static void Register()
    {
        if (Resources.Load(TrackPiece.TRACK_PIECE_PREFAB_PATH) is Prefab) return;
        Resources.Register(TrackPiece.TRACK_PIECE_PREFAB_PATH, new Prefab("TrackPiece", scene =>
        {
            var go = new GameObject("TrackPiece", scene);
            go.AddComponent<TrackPiece>();
            return go;
        }));
    }
}
