using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Track.PieceTypeKinds;

namespace KestanRun.Track;

/// <summary>
/// The live track: its first piece and the count of junctions still ahead of the runner. Only the
/// builder changes either; pieces and the runner report what happened to a piece and the builder
/// keeps the books, so a junction's slot is taken once and freed once whichever way the piece goes.
/// </summary>
public partial class TrackBuilder
{
    /// <summary>The first piece of the live track (the runner starts on it); null before a run lays one.</summary>
    public TrackPiece? TrackRoot { get; private set; }

    /// <summary>Junctions laid that the runner has not yet left and that are still on the track.</summary>
    public int ActiveJunctions { get; private set; }

    /// <summary>The most junctions alive at once since the builder was made.</summary>
    public int MaxActiveJunctions { get; private set; }

    /// <summary>Every junction laid since the builder was made (the slots ever taken).</summary>
    public int JunctionsLaid { get; private set; }

    /// <summary>Lays the track's first piece at the origin and makes it the root; null when the type has no art.</summary>
    public TrackPiece? LayTrackRoot(PieceType type)
    {
        var root = TrackPiece.InstantiateTrackPiece(scene, type);
        if (root == null) return null;
        root.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        root.CachePosition();
        TrackRoot = root;
        return root;
    }

    /// <summary>Returns every piece to the pool: no root, no junction alive.</summary>
    public void ClearTrack()
    {
        scene.Pools.Get(TrackResources.TrackPiecePool).DespawnAll();
        TrackRoot = null;
        if (ActiveJunctions != 0)
        {
            // Every despawn reports itself, so this means a piece left the track without telling.
            notify.Warning($"TrackBuilder: {ActiveJunctions} junction slots still taken with the track cleared");
            ActiveJunctions = 0;
        }
    }

    /// <summary>A piece has been laid (it has art and a path): a junction takes a slot.</summary>
    public void ReportPieceLaid(TrackPiece piece)
    {
        if (piece.HoldsJunctionSlot || !IsJunctionType(piece.TrackPieceDefinition)) return;
        piece.HoldsJunctionSlot = true;
        ActiveJunctions++;
        JunctionsLaid++;
        if (ActiveJunctions > MaxActiveJunctions) MaxActiveJunctions = ActiveJunctions;
    }

    /// <summary>The runner has left a piece for the next: a junction behind the runner frees its slot.</summary>
    public void ReportPieceLeft(TrackPiece piece) => FreeJunctionSlot(piece);

    /// <summary>
    /// A piece goes back to the pool (left behind, on a branch not taken, or the whole track cleared).
    /// A root that goes hands the root on to the piece after it on the route taken, if that is still laid.
    /// </summary>
    public void ReportPieceRemoved(TrackPiece piece)
    {
        FreeJunctionSlot(piece);
        if (TrackRoot != piece) return;
        var next = piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null ? piece.Alternate_NextTrackPiece : piece.NextTrackPiece;
        TrackRoot = next != null && ObjectPool.IsSpawned(next.gameObject) ? next : null;
    }

    /// <summary>
    /// The runner has gone from a fork onto <paramref name="taken"/>: the other branch goes, with
    /// everything laid after it.
    /// </summary>
    public void ReportBranchDropped(TrackPiece fork, TrackPiece taken)
    {
        var alternate = fork.Alternate_NextTrackPiece;
        if (alternate == null) return;
        if (taken.PieceIndex != alternate.PieceIndex)
        {
            fork.Alternate_NextTrackPiece = null;
            alternate.RecursiveRemove();
        }
        else if (fork.NextTrackPiece is { } main)
        {
            fork.NextTrackPiece = null;
            main.RecursiveRemove();
        }
    }

    private void FreeJunctionSlot(TrackPiece piece)
    {
        if (!piece.HoldsJunctionSlot) return;
        piece.HoldsJunctionSlot = false;
        ActiveJunctions--;
    }
}
