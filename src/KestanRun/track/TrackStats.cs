using System.Text.Json.Nodes;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>
/// What a run asks of the player, counted over the track it lays (<see cref="TrackDump"/>'s run:
/// the same seed, frame time, pacing and builder as play), per difficulty row and for the opening.
/// A piece counts under the row in force when the runner reaches it.
/// <para>An action is a plain obstacle, a ledge run (once, however many pieces it has), a turn or a
/// junction. Balloon pieces are counted apart: the ride is steered, not run, so the per-kilometre
/// figures on foot leave it out.</para>
/// </summary>
public sealed class TrackStats
{
    /// <summary>Counts over the pieces one difficulty row laid.</summary>
    public sealed class Row
    {
        public int Index { get; set; }
        public float FromDistance { get; set; }
        public int Pieces { get; set; }
        public int PlainObstacles { get; set; }
        public int LedgeRuns { get; set; }
        public int LedgePieces { get; set; }
        public int Turns { get; set; }
        public int Junctions { get; set; }
        public int OtherSetPieces { get; set; }
        /// <summary>Plain obstacles that ask for a jump or a slide (the rest are dodged or stumbled through).</summary>
        public int JumpOrSlideObstacles { get; set; }
        public double Units { get; set; }
        public double SubEnvironmentUnits { get; set; }
        public double BalloonUnits { get; set; }
        public double LedgeUnits { get; set; }
        public double OnFootKm => (Units - BalloonUnits) / 1000.0;
        public int Actions => PlainObstacles + LedgeRuns + Turns + Junctions;
        public double ActionsPerKm => OnFootKm > 0 ? Actions / OnFootKm : 0;
        public double PlainObstaclesPerKm => OnFootKm > 0 ? PlainObstacles / OnFootKm : 0;
        public double TurnsPerKm => OnFootKm > 0 ? Turns / OnFootKm : 0;
        public double JumpOrSlideObstaclesPerKm => OnFootKm > 0 ? JumpOrSlideObstacles / OnFootKm : 0;
    }

    public List<Row> Rows { get; } = new();
    public int Pieces { get; set; }
    /// <summary>The first piece that asks for the player (an obstacle, a ledge run, a turn or a junction); -1 when none came.</summary>
    public int FirstActionIndex { get; set; } = -1;
    public PieceType FirstActionType { get; set; } = PieceType.kTPMaxx;
    /// <summary>Run seconds (the controller's clock since the run started) and run distance when the runner leaves that piece: the action is behind it.</summary>
    public float FirstActionSeconds { get; set; } = float.NaN;
    public float FirstActionDistance { get; set; } = float.NaN;
    public int EnvironmentSet { get; set; }
    /// <summary>The sets the laid run reached through tunnels (the dump takes a sign's branch on a coin flip), in order.</summary>
    public List<int> SetsReached { get; } = new();

    /// <summary>Lays <paramref name="pieces"/> pieces of the session's run and counts them.</summary>
    public static TrackStats Measure(GameSession session, int pieces, float frameTime = 1f / 60f)
    {
        var stats = new TrackStats();
        var table = BalanceData.Current("");
        for (int i = 0; i < Math.Max(1, table.BalanceInfo.Count); i++)
            stats.Rows.Add(new Row { Index = i, FromDistance = i < table.BalanceInfo.Count ? table.BalanceInfo[i].Distance : 0f });
        using var dump = new TrackDump(session) { FrameTime = frameTime };
        if (dump.Begin() == null) return stats;
        var c = session.Controller;
        stats.EnvironmentSet = RunContext.Of(c).Builder?.CurrentEnvironmentSetId ?? 0;
        for (int n = 0; n < pieces; n++)
        {
            var e = dump.Next();
            if (e == null) break;
            stats.Count(e, table, c.TimeSinceGameStart, c.DistanceTraveled);
            if (stats.SetsReached.Count == 0 || stats.SetsReached[^1] != e.environmentSet)
                if (e.environmentSet >= 0 && e.environmentSet != TrackBuilder.TunnelTransitionEnvironmentSetId) stats.SetsReached.Add(e.environmentSet);
        }
        return stats;
    }

    private void Count(TrackDump.Entry e, BalanceData table, float leftAt, float distance)
    {
        Pieces++;
        var row = Rows[table.BalanceInfo.Count > 0 ? table.RowFor(e.difficultyDistance) : 0];
        row.Pieces++;
        row.Units += e.pathLength;
        var def = e.piece.TrackPieceDefinition;
        if (e.environmentSet != EnvironmentSet) row.OtherSetPieces++;
        if (e.environment == EnvironmentIds.Balloon) { row.BalloonUnits += e.pathLength; return; }
        if (e.environment != EnvironmentIds.Main) row.SubEnvironmentUnits += e.pathLength;
        bool ledge = PieceTypeKinds.IsLedgeType(def);
        bool action = false;
        if (ledge)
        {
            row.LedgePieces++;
            row.LedgeUnits += e.pathLength;
            if (e.category == TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceStart) { row.LedgeRuns++; action = true; }
        }
        else if (e.isObstacle)
        {
            row.PlainObstacles++;
            action = true;
            if (PieceTypeKinds.IsJumpOverType(def) || PieceTypeKinds.IsSlideUnderType(def)) row.JumpOrSlideObstacles++;
        }
        if (e.isJunction) { row.Junctions++; action = true; }
        else if (e.isTurn) { row.Turns++; action = true; }
        if (action && FirstActionIndex < 0)
        {
            FirstActionIndex = e.index;
            FirstActionType = e.type;
            FirstActionSeconds = leftAt;
            FirstActionDistance = distance;
        }
    }

    public JsonObject ToJson()
    {
        var rows = new JsonArray();
        foreach (var r in Rows)
        {
            double km = r.Units / 1000.0;
            rows.Add((JsonNode)new JsonObject
            {
                ["row"] = r.Index,
                ["fromDistance"] = r.FromDistance,
                ["pieces"] = r.Pieces,
                ["km"] = Round(km),
                ["onFootKm"] = Round(r.OnFootKm),
                ["plainObstacles"] = r.PlainObstacles,
                ["turns"] = r.Turns,
                ["junctions"] = r.Junctions,
                ["ledgeRuns"] = r.LedgeRuns,
                ["ledgeShare"] = Round(r.OnFootKm > 0 ? r.LedgeUnits / 1000.0 / r.OnFootKm : 0),
                ["subEnvironmentShare"] = Round(r.OnFootKm > 0 ? r.SubEnvironmentUnits / 1000.0 / r.OnFootKm : 0),
                ["balloonShare"] = Round(km > 0 ? r.BalloonUnits / r.Units : 0),
                ["otherSetPieces"] = r.OtherSetPieces,
                ["plainObstaclesPerKm"] = Round(r.PlainObstaclesPerKm),
                ["jumpOrSlideObstacles"] = r.JumpOrSlideObstacles,
                ["jumpOrSlideObstaclesPerKm"] = Round(r.JumpOrSlideObstaclesPerKm),
                ["turnsPerKm"] = Round(r.TurnsPerKm),
                ["actionsPerKm"] = Round(r.ActionsPerKm),
            });
        }
        return new JsonObject
        {
            ["environmentSet"] = EnvironmentSet,
            ["pieces"] = Pieces,
            ["setsReached"] = new JsonArray(SetsReached.Select(id => (JsonNode)JsonValue.Create(id)).ToArray()),
            ["firstAction"] = new JsonObject
            {
                ["index"] = FirstActionIndex,
                ["type"] = FirstActionType.ToString(),
                ["seconds"] = Round(FirstActionSeconds),
                ["distance"] = Round(FirstActionDistance),
            },
            ["rows"] = rows,
        };
    }

    private static JsonNode? Round(double v) => double.IsFinite(v) ? JsonValue.Create(Math.Round(v, 3)) : null;
}
