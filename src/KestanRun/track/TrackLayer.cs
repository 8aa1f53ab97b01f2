using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>
/// Lays track piece after piece with no runner and no run: the length built so far stands in for the
/// difficulty distance, and at a junction a seeded coin flip picks the branch to go on with. Pieces
/// far behind go back to their pools, so any length can be laid. It is the builder alone, fast: the
/// track viewer flies along it and the benchmarks time it. What a run lays is <see cref="TrackDump"/>'s.
/// </summary>
public sealed class TrackLayer
{
    private readonly Scene scene;
    private readonly GameController controller;
    private readonly TrackBuilder builder;
    private readonly List<TrackPiece> behind = new();
    private TrackPiece? piece;
    private int turn;
    private float built;
    private int index;

    /// <summary>The difficulty distance the first piece is laid at (0: as a run begins).</summary>
    public float StartDistance
    {
        get => startDistance;
        set { startDistance = value; built = value; }
    }
    private float startDistance;

    /// <summary>Pieces kept behind the newest decided one before they go back to the pool.</summary>
    public int KeepBehind { get; set; } = 12;

    public TrackLayer(GameSession session) : this(session.Scene, session.Controller, session.World.Builder) { }

    public TrackLayer(Scene scene, GameController controller, TrackBuilder builder)
    {
        this.scene = scene; this.controller = controller; this.builder = builder;
    }

    /// <summary>The first piece of the track.</summary>
    public TrackPiece? Begin(PieceType first = PieceType.kTPStraightFlatIntro)
    {
        scene.MakeCurrent();
        // The scene may already have laid its first piece; start from it.
        var root = builder.TrackRoot;
        piece = root != null && root.TrackType == first && root.NextTrackPiece == null ? root : builder.LayTrackRoot(first);
        return piece;
    }

    /// <summary>Lays pieces until <paramref name="count"/> have been passed, calling back for each in order.</summary>
    public void Run(int count, Action<TrackDump.Entry> onPiece, PieceType first = PieceType.kTPStraightFlatIntro)
    {
        if (Begin(first) == null) return;
        for (int i = 0; i < count; i++)
        {
            var e = Next();
            if (e == null) break;
            onPiece(e);
        }
    }

    /// <summary>
    /// Decides what follows the current piece (attaching it, and choosing a branch at a junction),
    /// then describes the current piece and moves on. Null when the track cannot go on.
    /// </summary>
    public TrackDump.Entry? Next() => Step(true, out var entry) ? entry : null;

    /// <summary>As <see cref="Next"/> without describing the piece, so laying track allocates nothing.</summary>
    public bool Advance() => Step(false, out _);

    private bool Step(bool describe, out TrackDump.Entry? entry)
    {
        entry = null;
        if (piece == null) return false;
        scene.MakeCurrent();
        var table = BalanceData.Current("");
        controller.DifficultyDistanceTraveled = built;
        Pacing.ApplyDifficultyRow(controller, builder, table);

        // The turn value the runner's track extension would pass on after this piece.
        int b = piece.NextTurnValue(turn);

        if (piece.NextTrackPiece == null && piece.Alternate_NextTrackPiece == null)
            piece.AttachRandomPiece(false, builder.QueuedPiecesToAdd, b);

        bool right = false;
        TrackPiece? next = piece.NextTrackPiece;
        if (piece.Alternate_NextTrackPiece != null)
        {
            right = next == null || builder.scene.Random.Range(0, 2) == 1;
            if (right)
            {
                piece.UseAlternatePath = true;
                next = piece.Alternate_NextTrackPiece;
                piece.NextTrackPiece?.RecursiveRemove();
                piece.NextTrackPiece = null;
                b = turn <= 0 ? turn - 2 : 2;
            }
            else
            {
                piece.Alternate_NextTrackPiece.RecursiveRemove();
                piece.Alternate_NextTrackPiece = null;
            }
        }
        if (piece.GeneratedPath.Count == 0 && next != null) piece.CreateSpline();
        var def = piece.TrackPieceDefinition;
        float len = right && piece.Alternate_GeneratedPathLength > 0 ? piece.Alternate_GeneratedPathLength
            : piece.GeneratedPathLength > 0 ? piece.GeneratedPathLength : piece.EstimatedPathLength;
        // Described before anything goes back to the pool.
        if (describe) entry = new TrackDump.Entry(index, piece.TrackType, piece.VariationName, def?.EnvironmentSet ?? -1, def?.Environment ?? 0,
            piece.CachedPosition, len, piece.DistanceSinceLastTurn, piece.DistanceSinceLastObstacle,
            piece.IsTurn, piece.IsObstacle, piece.IsJunction, def?.TrackCategory ?? TrackPieceTypeCategory.kTrackPieceMaxx, right, piece, built);
        index++;
        built += len;
        turn = b;

        behind.Add(piece);
        if (behind.Count > KeepBehind)
        {
            var old = behind[0];
            behind.RemoveAt(0);
            Recycle(old);
        }
        piece = next;
        return true;
    }

    /// <summary>Returns a passed piece (not what follows it) to the pool.</summary>
    private static void Recycle(TrackPiece old)
    {
        if (old.NextTrackPiece != null) old.NextTrackPiece.PreviousTrackPiece = null;
        old.NextTrackPiece = null;
        old.Alternate_NextTrackPiece = null;
        old.RecursiveRemove();
    }
}
