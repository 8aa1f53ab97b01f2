using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track.Segments;

/// <summary>
/// What attaching a piece does in tutorial mode: pieces laid from a queued tutorial segment are marked as
/// tutorial pieces and get the step's coins or boost; when the segment has run out, the next one is queued.
/// </summary>
public static class TutorialHooks
{
    /// <summary>The segment queued when segment id N's queue runs empty; none from 7 on.</summary>
    public static SegmentType NextSegment(int tutorialSegmentId) => tutorialSegmentId switch
    {
        0 => SegmentType.TutorialTobbit,
        1 => SegmentType.TutorialTurn,
        2 => SegmentType.TutorialSlide,
        3 => SegmentType.TutorialEnemy,
        4 => SegmentType.TutorialTilt,
        5 => SegmentType.TutorialMeter,
        6 => SegmentType.TutorialBalloon,
        _ => SegmentType.NONE,
    };

    /// <summary>The coin step's lane for a piece two back: curves and ledges get the lane on their inside.</summary>
    public static CoinPlacement? CoinLaneFor(PieceType type) => type switch
    {
        PieceType.kTPCurveRight => CoinPlacement.Left,
        PieceType.kTPCurveLeft => CoinPlacement.Right,
        PieceType.kTPLedgeLeftStart => CoinPlacement.Left,
        PieceType.kTPLedgeRightStart => CoinPlacement.Right,
        PieceType.kTPAnimatedLeftLedge => CoinPlacement.Left,
        _ => null,
    };

    /// <summary>Pieces of the coin step before coins start, so the runner first learns to lean.</summary>
    public const int CoinStepPieceCount = 10;
    public const int CoinStepSegmentId = 5;
    public const int BoostStepSegmentId = 1;
    public const float CoinStepMinDistanceBetweenCoinRuns = 60f;

    /// <summary>Runs for the newly attached piece <paramref name="n"/>, attached after <paramref name="p"/>.</summary>
    public static void OnPieceAttached(GameController controller, TrackBuilder builder, TrackPiece p, TrackPiece n)
    {
        controller.Tutorial.TutorialTrackPieceCounter++;
        var queue = builder.QueuedPiecesToAdd;
        if (queue.Count > 0)
        {
            n.IsTutorialPiece = true;
            var q = p.PreviousTrackPiece;
            if (q == null) return;
            if (controller.Tutorial.TutorialSegmentID == CoinStepSegmentId && controller.Tutorial.TutorialTrackPieceCounter >= CoinStepPieceCount) LayCoinStep(q);
            if (controller.Tutorial.TutorialSegmentID == BoostStepSegmentId && n.TrackType == PieceType.kTPForestLargeGap) PlaceBoost(p, q);
            return;
        }
        var next = NextSegment(controller.Tutorial.TutorialSegmentID);
        if (next != SegmentType.NONE) TrackSegment.QueueSegmentWithType(next, queue, builder);
        controller.Tutorial.TutorialSegmentID++;
        controller.Tutorial.TutorialTrackPieceCounter = 0;
    }

    private static void LayCoinStep(TrackPiece q)
    {
        var data = q.Run.BonusItems;
        if (data == null) return;
        data.MinDistanceBetweenCoinRuns = CoinStepMinDistanceBetweenCoinRuns;
        var lane = CoinLaneFor(q.TrackType);
        if (lane == null) return;
        data.AllowCoins = true;
        q.AddCoinsToTrack(lane.Value);
    }

    // A boost ahead of the long gap, halfway along the piece before last, so the jump can be made boosted.
    private static void PlaceBoost(TrackPiece p, TrackPiece q)
    {
        var path = q.GeneratedPath;
        if (path.Count == 0 || p.BonusItems.Count >= TrackPiece.MaxItemsPerPiece) return;
        int mid = path.Count / 2;
        var data = p.Run.BonusItems;
        float height = p.IsBalloon ? 0f : data?.BonusItemPlacementHeight ?? 0f;
        var at = path[mid] + Vector3.UnitY * height;
        var along = mid + 1 < path.Count ? path[mid + 1] - path[mid] : mid > 0 ? path[mid] - path[mid - 1] : Vector3.UnitZ;
        along.Y = 0f;
        var facing = along.LengthSquared() > 1e-8f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z))
            : Quaternion.Identity;
        var item = BonusItem.Create(p.scene, BonusItemType.Boost, at, facing, null);
        if (item == null) return;
        item.Owner = p;
        p.BonusItems.Add(item);
    }
}
