using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>
/// Grows the track ahead of the runner for its builder: from the piece the runner reports, it lays
/// what is missing to stand a distance ahead within the scene's mesh budget.
/// </summary>
public sealed class TrackGrower
{
    private readonly TrackBuilder builder;
    private RunContext? run;
    // Resolved on first use: a builder may grow track before its Awake in a partial scene.
    private RunContext Run => run ??= RunContext.Of(builder);

    public TrackGrower(TrackBuilder builder) { this.builder = builder; }

    /// <summary>Keeps track laid at least <paramref name="distanceAhead"/> past the runner's piece.</summary>
    public void GrowTrackAhead(TrackPiece runnerPiece, float distanceAhead)
    {
        var controller = Run.Controller;
        AddTrackPieceToEnd(runnerPiece, distanceAhead, controller?.Device.pieceMaxVerts ?? 20000, controller?.Device.pieceMaxTris ?? 15000, 0, 0, runnerPiece);
    }

    /// <summary>Keeps track built ahead within a distance and a mesh budget, halving the budget at every branch.</summary>
    public void AddTrackPieceToEnd(TrackPiece? currentPiece, float remain, int vertCount, int triCount, int length, int turn, TrackPiece? runnerPiece)
    {
        if (length >= 3 && (remain <= 0 || vertCount <= 0 || triCount <= 0)) return;
        for (var p = currentPiece; p != null;)
        {
            if (p.TrackType == PieceType.kTPBalloonExit && p != runnerPiece)
            {
                if (length > 2) return;
                remain = 0;
            }
            // With a new set coming, little is laid past the tunnel's mouth: what lies beyond it is the old set's.
            if (p.TrackType == PieceType.kTPTransitionTunnelEntrance && Run.Switcher is { WantNewEnvironmentSet: true })
                remain = MathF.Min(remain, 20f);
            int b = p.NextTurnValue(turn);

            if (p.NextTrackPiece == null)
            {
                p.AttachRandomPiece(false, builder.QueuedPiecesToAdd, b);
                if (length > 2) return;
            }
            remain -= p.EstimatedPathLength;
            var data = p.CurrentTrackPieceData;
            if (data != null) { vertCount -= data.VertCount; triCount -= data.TriCount; }
            length++;
            if (p.Alternate_NextTrackPiece != null && !(p.TrackType == PieceType.kTPBalloonStraight && !p.UseAlternatePath))
            {
                vertCount /= 2;
                triCount /= 2;
                AddTrackPieceToEnd(p.Alternate_NextTrackPiece, remain, vertCount, triCount, length, turn <= 0 ? turn - 2 : 2, runnerPiece);
            }
            p = p.NextTrackPiece;
            if (length >= 3 && (remain <= 0 || vertCount <= 0 || triCount <= 0)) return;
            turn = b;
        }
    }
}
