/*
 * Checks how a balance table, looked up by difficulty distance, sets the limits a track builder
 * works with. Most tests parse a small table from text, set the controller's
 * DifficultyDistanceTraveled and pass a fresh builder to Pacing.ApplyDifficultyRow. That call
 * returns true when it applies a newly reached row, and the controller keeps the row's index in
 * CurrentBalanceRow, so repeating the call at the same distance changes nothing. The last test
 * loads the shipped table instead and checks its keys and the way it hardens from row to row.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class PacingTests
{
    /// <summary>
    /// The rows leave out many keys on purpose; the missing-key test relies on
    /// MaxDistBetweenObstacles being absent. The two rows differ in every value they do give, so a
    /// builder shows which one was applied.
    /// </summary>
    private const string TwoRows = """
        {"rows": [
          {"Distance": 0, "Params": {"AllowTurns": false, "MinDistBetweenTurns": 60, "MaxDifficulty": 0}},
          {"Distance": 100, "Params": {"AllowTurns": true, "MinDistBetweenTurns": 40, "MaxDifficulty": 2}}
        ]}
        """;

    /// <summary>
    /// A row starts at its own distance inclusive: 99.99 is still row 0 and 100 is row 1. Past the
    /// last row, as at 1e6, the last one stays in force.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(99.99f, 0)]
    [InlineData(100f, 1)]
    [InlineData(1e6f, 1)]
    public void The_row_in_force_is_the_last_one_reached(float distance, int row)
    {
        Assert.Equal(row, BalanceData.Parse(TwoRows).RowFor(distance));
    }

    [Fact]
    public void A_row_applies_at_exactly_its_distance_and_only_when_it_changes()
    {
        using var f = new SessionFixture();
        var b = new TrackBuilder();
        var table = BalanceData.Parse(TwoRows);
        Assert.True(Pacing.ApplyDifficultyRow(f.Controller, b, table));
        Assert.False(b.AllowTurns);
        Assert.Equal(60f, b.MinDistanceBetweenTurns);
        b.MinDistanceBetweenTurns = 55f;   // someone else changed it: an unchanged row leaves it alone
        // The distance is still 0, so row 0 is still in force and the call returns false without
        // writing its 60 back over the 55.
        Assert.False(Pacing.ApplyDifficultyRow(f.Controller, b, table));
        Assert.Equal(55f, b.MinDistanceBetweenTurns);

        f.Controller.DifficultyDistanceTraveled = 100f;
        Assert.True(Pacing.ApplyDifficultyRow(f.Controller, b, table));
        Assert.True(b.AllowTurns);
        Assert.Equal(40f, b.MinDistanceBetweenTurns);
        Assert.Equal(2, b.MaxTrackPieceDifficulty);
        Assert.Equal(1, f.Controller.CurrentBalanceRow);
    }

    [Fact]
    public void A_single_row_table_is_never_applied()
    {
        using var f = new SessionFixture();
        var b = new TrackBuilder();
        var table = BalanceData.Parse("""{"rows": [{"Distance": 0, "Params": {"AllowTurns": true}}]}""");
        // The row asks for turns and its distance of 0 is already reached, yet the call returns
        // false and AllowTurns keeps the builder's initial false.
        Assert.False(Pacing.ApplyDifficultyRow(f.Controller, b, table));
        Assert.False(b.AllowTurns);
    }

    [Fact]
    public void A_missing_key_warns_and_keeps_the_previous_value()
    {
        using var f = new SessionFixture();
        // 33 is a value neither row contains, so finding it afterwards shows the missing key left
        // the builder's setting alone instead of clearing it.
        var b = new TrackBuilder { MaxDistanceBetweenObstacles = 33f };
        Pacing.ApplyDifficultyRow(f.Controller, b, BalanceData.Parse(TwoRows));
        Assert.Equal(33f, b.MaxDistanceBetweenObstacles);
        Assert.Contains("MaxDistBetweenObstacles not found!!", f.Settings.Warnings);
    }

    [Fact]
    public void The_max_difficulty_waits_while_a_balloon_is_spawned()
    {
        using var f = new SessionFixture();
        var b = new TrackBuilder();
        f.Controller.Balloon.BalloonSpawned = true;
        // At 500 the second row is in force and asks for difficulty 2. The balloon holds back that
        // value, which stays at the builder's 0, while AllowTurns from the same row still goes
        // through.
        f.Controller.DifficultyDistanceTraveled = 500f;
        Pacing.ApplyDifficultyRow(f.Controller, b, BalanceData.Parse(TwoRows));
        Assert.Equal(0, b.MaxTrackPieceDifficulty);
        Assert.True(b.AllowTurns);
    }

    [Fact]
    public void The_shipped_table_has_every_key_in_every_row_and_starts_gently()
    {
        var keys = new[] { "AllowCoins", "MinDistBetweenCoinRuns", "MinCoinsPerRun", "MaxCoinsPerRun", "AllowTurns", "AllowObstacles",
            "MinDistBetweenTurns", "MaxDistBetweenTurns", "MaxDifficulty", "MinDistBetweenObstacles", "MaxDistBetweenObstacles",
            "AllowTurnAfterObstacle", "MinDistAfterTurnForObstacle", "DistToTurnSection", "DoubleObstaclePercent" };
        // The cache is shared between tests, so it is emptied to make Current load the table
        // afresh.
        BalanceData.ClearCache();
        var table = BalanceData.Current("");
        Assert.True(table.BalanceInfo.Count >= 5);
        // Capture starts after the table has loaded, so the check for no warnings covers the key
        // lookups below and not the loading.
        using var log = new LogCapture();
        foreach (var row in table.BalanceInfo)
            foreach (var k in keys) Assert.NotNull(row.Get(k));
        Assert.Empty(log.Warnings);
        // The opening row asks early but only for the easiest pieces, and never a turn straight after an obstacle.
        var first = table.BalanceInfo[0];
        Assert.Equal(0f, first.Distance);
        Assert.True(first.Get("AllowObstacles")!.BoolValue);
        Assert.True(first.Get("MaxDifficulty")!.Value <= 1f);
        Assert.False(first.Get("AllowTurnAfterObstacle")!.BoolValue);
        for (int i = 1; i < table.BalanceInfo.Count; i++)
        {
            var (a, b) = (table.BalanceInfo[i - 1], table.BalanceInfo[i]);
            // Distances must rise strictly; two rows at the same distance fail here. The
            // difficulty and spacing checks further down allow equal neighbours and begin with the
            // step from row 1 to row 2.
            Assert.True(b.Distance > a.Distance);
            // After the opening row the pieces only ever get harder and the spacing only ever tightens.
            if (i < 2) continue;
            Assert.True(b.Get("MaxDifficulty")!.Value >= a.Get("MaxDifficulty")!.Value, $"row {i} is easier than row {i - 1}");
            foreach (var k in new[] { "MinDistBetweenObstacles", "MaxDistBetweenObstacles", "MinDistBetweenTurns", "MaxDistBetweenTurns" })
                Assert.True(b.Get(k)!.Value <= a.Get(k)!.Value, $"{k} widens from row {i - 1} to row {i}");
        }
    }
}
