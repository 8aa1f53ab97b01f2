using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Flow;

/// <summary>Difficulty rows: the row for the difficulty distance is copied into the track builder when it changes.</summary>
public static class Pacing
{
    /// <summary>
    /// Picks the row in force at the controller's difficulty distance and, when it differs from the
    /// last one applied, copies its values. A table of a single row is never applied.
    /// </summary>
    public static bool ApplyDifficultyRow(GameController controller, TrackBuilder builder, BalanceData table)
    {
        if (table.BalanceInfo.Count <= 1) return false;
        int row = table.RowFor(controller.DifficultyDistanceTraveled);
        var state = table.BalanceInfo[row];
        if (state == controller.CurrentBalanceState) return false;
        controller.CurrentBalanceState = state;
        controller.CurrentBalanceRow = row;
        Apply(state, controller, builder);
        return true;
    }

    /// <summary>Pickups wait for a spell without powers; double and triple coins for their run distances.</summary>
    public static void ApplyBonusAllowances(GameController controller, PlayerRunner? runner)
    {
        var bonus = controller.Run.BonusItems;
        if (bonus == null) return;
        if (runner != null) bonus.AllowBonusItems = runner.Powers.TimeSinceLastPowerup >= bonus.MaxTimeBetweenBonusItems;
        bonus.AllowDoubleCoins = controller.DistanceTraveled >= bonus.DistanceToChangeDoubleCoins;
        bonus.AllowTripleCoins = controller.DistanceTraveled >= bonus.DistanceToChangeTripleCoins;
    }

    private static void Apply(BalanceState s, GameController controller, TrackBuilder b)
    {
        var bonus = controller.Run.BonusItems;
        if (bonus != null)
        {
            Bool(s, "AllowCoins", ref bonus.AllowCoins);
            Float(s, "MinDistBetweenCoinRuns", ref bonus.MinDistanceBetweenCoinRuns);
            Int(s, "MinCoinsPerRun", ref bonus.MinCoinsPerRun);
            Int(s, "MaxCoinsPerRun", ref bonus.MaxCoinsPerRun);
        }
        Bool(s, "AllowTurns", ref b.AllowTurns);
        Bool(s, "AllowObstacles", ref b.AllowObstacles);
        Float(s, "MinDistBetweenTurns", ref b.MinDistanceBetweenTurns);
        Float(s, "MaxDistBetweenTurns", ref b.MaxDistanceBetweenTurns);
        if (!controller.Balloon.BalloonSpawned) Int(s, "MaxDifficulty", ref b.MaxTrackPieceDifficulty);
        Float(s, "MinDistBetweenObstacles", ref b.MinDistanceBetweenObstacles);
        Float(s, "MaxDistBetweenObstacles", ref b.MaxDistanceBetweenObstacles);
        Bool(s, "AllowTurnAfterObstacle", ref b.AllowTurnAfterObstacle);
        Float(s, "MinDistAfterTurnForObstacle", ref b.MinDistanceAfterTurnForObstacle);
        Float(s, "DistToTurnSection", ref b.DistanceToTurnSection);
        Float(s, "DoubleObstaclePercent", ref b.DoubleObstaclePercent);
    }

    // A missing key has already warned in Get; the target keeps its value.
    private static void Bool(BalanceState s, string key, ref bool target) { var p = s.Get(key); if (p != null) target = p.IsBool ? p.BoolValue : p.Value != 0f; }
    private static void Float(BalanceState s, string key, ref float target) { var p = s.Get(key); if (p != null) target = p.Value; }
    private static void Int(BalanceState s, string key, ref int target) { var p = s.Get(key); if (p != null) target = (int)p.Value; }
}
