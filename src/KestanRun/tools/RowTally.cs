using System.Text.Json.Nodes;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tools;

/// <summary>
/// What a session's runs asked of the player and what the player did, per difficulty row: the track run on
/// foot, the plain obstacles passed and the jumps and slides made. Counted as <see cref="TrackStats"/> counts a
/// dump (a piece under the row in force when the runner reaches it, balloon track apart), so the two can be
/// set side by side over a run that takes signs.
/// </summary>
public sealed class RowTally
{
    /// <summary>More rows than any table has; a later row counts under the last.</summary>
    public const int MaxRows = 16;

    public double[] OnFootUnits { get; } = new double[MaxRows];
    public int[] PlainObstacles { get; } = new int[MaxRows];
    public int[] Jumps { get; } = new int[MaxRows];
    public int[] Slides { get; } = new int[MaxRows];
    /// <summary>Plain obstacles that ask for a jump or a slide, as the track stats count them.</summary>
    public int[] JumpOrSlideObstacles { get; } = new int[MaxRows];
    /// <summary>Rows reached, one past the highest counted.</summary>
    public int RowsReached { get; private set; }

    private int rowOfPiece;

    private static int Clamp(int row) => Math.Clamp(row, 0, MaxRows - 1);

    private void Reach(int row) { if (row + 1 > RowsReached) RowsReached = row + 1; }

    /// <summary>The runner reached a piece with <paramref name="row"/> in force.</summary>
    public void Entered(int row) => rowOfPiece = Clamp(row);

    /// <summary>The runner left <paramref name="piece"/>: it counts under the row in force when it was reached.</summary>
    public void Left(TrackPiece piece)
    {
        var def = piece.TrackPieceDefinition;
        if ((def?.Environment ?? EnvironmentIds.Main) == EnvironmentIds.Balloon) return;
        int row = rowOfPiece;
        Reach(row);
        OnFootUnits[row] += TrackDump.RunLength(piece);
        if (!piece.IsObstacle || PieceTypeKinds.IsLedgeType(def)) return;
        PlainObstacles[row]++;
        if (PieceTypeKinds.IsJumpOverType(def) || PieceTypeKinds.IsSlideUnderType(def)) JumpOrSlideObstacles[row]++;
    }

    public void Jumped(int row) { row = Clamp(row); Reach(row); Jumps[row]++; }
    public void Slid(int row) { row = Clamp(row); Reach(row); Slides[row]++; }

    public double OnFootKm(int row) => OnFootUnits[row] / 1000.0;
    private double PerKm(int count, int row) => OnFootUnits[row] > 0 ? count / OnFootKm(row) : 0;
    public double PlainObstaclesPerKm(int row) => PerKm(PlainObstacles[row], row);
    public double JumpsAndSlidesPerKm(int row) => PerKm(Jumps[row] + Slides[row], row);
    public double JumpOrSlideObstaclesPerKm(int row) => PerKm(JumpOrSlideObstacles[row], row);

    public JsonArray ToJson(BalanceData table)
    {
        var rows = new JsonArray();
        for (int r = 0; r < RowsReached; r++)
        {
            rows.Add((JsonNode)new JsonObject
            {
                ["row"] = r,
                ["fromDistance"] = r < table.BalanceInfo.Count ? table.BalanceInfo[r].Distance : null,
                ["onFootKm"] = Math.Round(OnFootKm(r), 3),
                ["plainObstacles"] = PlainObstacles[r],
                ["jumps"] = Jumps[r],
                ["slides"] = Slides[r],
                ["jumpOrSlideObstacles"] = JumpOrSlideObstacles[r],
                ["plainObstaclesPerKm"] = Math.Round(PlainObstaclesPerKm(r), 3),
                ["jumpOrSlideObstaclesPerKm"] = Math.Round(JumpOrSlideObstaclesPerKm(r), 3),
                ["jumpsPerKm"] = Math.Round(PerKm(Jumps[r], r), 3),
                ["slidesPerKm"] = Math.Round(PerKm(Slides[r], r), 3),
            });
        }
        return rows;
    }
}
