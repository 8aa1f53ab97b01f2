/*
 * Registers one prefab whose factory builds a game object carrying a TrackPiece in whichever scene
 * it is given.
 */
using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>The container template every placed piece is spawned from.</summary>
public static class TrackPieceContainer
{
    public static void Register()
    {
        // A prefab already at the path is kept, so repeated calls don't replace it.
        if (Resources.Load(TrackResources.TrackPieceContainerPath) is Prefab) return;
        Resources.Register(TrackResources.TrackPieceContainerPath, new Prefab(TrackResources.TrackPieceContainerName, scene =>
        {
            var go = new GameObject(TrackResources.TrackPieceContainerName, scene);
            go.AddComponent<TrackPiece>();
            return go;
        }));
    }
}
