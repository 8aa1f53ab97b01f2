namespace KestanRun.Track;

/// <summary>The role a piece plays in the chain.</summary>
public enum TrackPieceTypeCategory
{
    kTrackPieceCategoryNormal = 0,
    /// <summary>First piece of a compound run; its definition names the middle and end types.</summary>
    kTrackPieceCategoryCompoundPieceStart = 1,
    /// <summary>Never chosen freely; only follows a compound start.</summary>
    kTrackPieceCategoryCompoundPieceMiddle = 2,
    /// <summary>Never chosen freely; closes a compound run.</summary>
    kTrackPieceCategoryCompoundPieceEnd = 3,
    /// <summary>Enters the transition tunnel towards another environment set.</summary>
    kTrackPieceCategoryEnvironmentSetTransitionStart = 4,
    kTrackPieceCategoryEnvironmentSetTransitionEnd = 5,
    /// <summary>Enters a sub-environment (or the balloon ride) of the current set.</summary>
    kTrackPieceCategoryEnvironmentTransitionStart = 6,
    kTrackPieceCategoryEnvironmentTransitionEnd = 7,
    /// <summary>No category: what a fresh definition has.</summary>
    kTrackPieceMaxx = 8,
}
