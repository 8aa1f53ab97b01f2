/*
 * Checks how the pacing table is read and what happens when it is damaged. Row-level cases pass
 * JSON text straight to Parse, while whole-file cases put a file in the fixture's data folder and
 * read it through Current. Current works with a cache, so a test that changes the file clears the
 * cache before reading. The last test goes further and lays track in a real session, to show that
 * a damaged table still yields turns and obstacles.
 */
using System.Text.RegularExpressions;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class BalanceDataTests
{
    /// <summary>
    /// Two valid rows that go around the row under test, so a warning or a missing row can be put
    /// down to that one. AllowTurns is false here and true in the duplicate row at distance 0,
    /// which shows which of the two was kept.
    /// </summary>
    private const string Good0 = """{"Distance": 0, "Params": {"AllowTurns": false, "MinDistBetweenTurns": 60, "MaxDistBetweenTurns": 90}}""";
    private const string Good1 = """{"Distance": 100, "Params": {"AllowTurns": true, "MinDistBetweenTurns": 40, "MaxDistBetweenTurns": 60}}""";

    /// <summary>
    /// The distance cases include two overflows: 1e999 is beyond a double, while 1e39 fits a double
    /// but is beyond a float, whose limit is about 3.4e38. The later cases have a valid distance
    /// and fail on a parameter: wrong type, negative value, or a minimum above its maximum.
    /// </summary>
    [Theory]
    [InlineData("""{"Params": {"AllowTurns": true}}""")]
    [InlineData("""{"Distance": "far"}""")]
    [InlineData("""{"Distance": null}""")]
    [InlineData("""{"Distance": -5}""")]
    [InlineData("""{"Distance": 1e999}""")]
    [InlineData("""{"Distance": 1e39}""")]
    [InlineData("42")]
    [InlineData("""[50]""")]
    [InlineData("""{"Distance": 50, "Params": []}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinDistBetweenTurns": 1e999}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinDistBetweenTurns": "x"}}""")]
    [InlineData("""{"Distance": 50, "Params": {"AllowTurns": null}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinDistBetweenTurns": -1}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MaxDistBetweenObstacles": -0.5}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MaxDifficulty": -1}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinDistBetweenTurns": 80, "MaxDistBetweenTurns": 40}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinDistBetweenObstacles": 30, "MaxDistBetweenObstacles": 20}}""")]
    [InlineData("""{"Distance": 50, "Params": {"MinCoinsPerRun": 9, "MaxCoinsPerRun": 2}}""")]
    [InlineData("""{"Distance": 0, "Params": {"AllowTurns": true}}""")]    // a second row at 0
    public void A_bad_row_is_left_out_with_a_warning_and_the_good_rows_stay(string bad)
    {
        using var log = new LogCapture();
        // In this raw string double braces mark the inserted rows and single braces are plain
        // JSON. The bad row sits in the middle, so a parser that gave up at the first error would
        // lose the row at 100.
        var table = BalanceData.Parse($$"""{"rows": [{{Good0}}, {{bad}}, {{Good1}}]}""");
        Assert.Equal(new[] { 0f, 100f }, table.BalanceInfo.Select(r => r.Distance));
        // For the duplicate at distance 0 this proves that the earlier row wins.
        Assert.False(table.BalanceInfo[0].Get("AllowTurns")!.BoolValue);
        Assert.Equal(40f, table.BalanceInfo[1].Get("MinDistBetweenTurns")!.Value);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Oddities that must pass without a warning: Commands that are no list or hold a null, a
    /// number where AllowTurns expects a flag, no Params at all, and a minimum equal to its
    /// maximum. 5e30 is huge but still fits a float.
    /// </summary>
    [Theory]
    [InlineData("""{"Distance": 50, "Commands": "not a list", "Params": {"AllowTurns": true}}""")]
    [InlineData("""{"Distance": 50, "Commands": [1, null], "Params": {"AllowTurns": 1, "DoubleObstaclePercent": 2}}""")]
    [InlineData("""{"Distance": 50}""")]
    [InlineData("""{"Distance": 5e30, "Params": {"MinDistBetweenTurns": 0, "MaxDistBetweenTurns": 0}}""")]
    public void A_row_that_pacing_can_use_is_kept(string odd)
    {
        using var log = new LogCapture();
        var table = BalanceData.Parse($$"""{"rows": [{{Good0}}, {{odd}}, {{Good1}}]}""");
        Assert.Equal(3, table.BalanceInfo.Count);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Covers an empty list, a list whose rows are all bad, rows of the wrong type, a key in the
    /// wrong case, and text that is not complete JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"rows": []}""")]
    [InlineData("""{"rows": [{"Distance": -1}, {"Distance": "x"}]}""")]
    [InlineData("""{"rows": {}}""")]
    [InlineData("""{"rows": null}""")]
    [InlineData("""{"Rows": [{"Distance": 0}]}""")]
    [InlineData("""[]""")]
    [InlineData("""not json""")]
    [InlineData("""{"rows": [""")]
    [InlineData("")]
    public void A_table_with_no_usable_row_gives_way_to_the_built_in_rows_with_a_warning(string file)
    {
        using var f = new SettingsFixture(app: "");
        WriteTable(f, file);
        var table = BalanceData.Current("");
        Assert.Equal(BalanceData.BuiltIn().BalanceInfo.Select(r => r.Distance), table.BalanceInfo.Select(r => r.Distance));
        // Looks for one message among the warnings rather than a single warning, because bad rows
        // can add their own.
        Assert.Contains(f.Warnings, w => w.Contains("built-in rows"));
    }

    [Fact]
    public void The_built_in_rows_are_the_shipped_table()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var shipped = BalanceData.Current("");
        var builtIn = BalanceData.BuiltIn();
        // A failed read would return the built-in rows, and the comparison below would then match
        // them against themselves. The absence of warnings rules that out.
        Assert.Empty(f.Warnings);
        Assert.Equal(shipped.BalanceInfo.Count, builtIn.BalanceInfo.Count);
        for (int i = 0; i < shipped.BalanceInfo.Count; i++)
        {
            var a = shipped.BalanceInfo[i];
            var b = builtIn.BalanceInfo[i];
            Assert.Equal(a.Distance, b.Distance);
            Assert.Equal(a.Commands, b.Commands);
            Assert.Equal(a.StateParamKeys, b.StateParamKeys);
            for (int k = 0; k < a.StateParamValues.Count; k++)
            {
                var (p, q) = (a.StateParamValues[k], b.StateParamValues[k]);
                // Compares the four fields as tuples, so separate parameter objects with equal
                // content count as equal.
                Assert.Equal((p.Identifier, p.Value, p.IsBool, p.BoolValue), (q.Identifier, q.Value, q.IsBool, q.BoolValue));
            }
        }
    }

    public enum Damage { OneRowsDistanceIsText, OneRowMissesItsDistance, OneValueIsText, NoRows, NotJson }

    // The track a run meets: laid piece by piece with the table in the data folder.
    [Theory]
    [InlineData(Damage.OneRowsDistanceIsText)]
    [InlineData(Damage.OneRowMissesItsDistance)]
    [InlineData(Damage.OneValueIsText)]
    [InlineData(Damage.NoRows)]
    [InlineData(Damage.NotJson)]
    public void A_damaged_table_still_paces_the_track_with_turns_and_obstacles(Damage damage)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var path = Path.Combine(f.Root, "data", "GameData", "BalanceData.json");
        var text = File.ReadAllText(path);
        // The count of 1 limits each replacement to the first match and leaves the other rows
        // intact. Removing a distance takes its trailing comma along, so the text stays valid JSON
        // and the damage is confined to one row.
        text = damage switch
        {
            Damage.OneRowsDistanceIsText => new Regex("\"Distance\": 700").Replace(text, "\"Distance\": \"seven hundred\"", 1),
            Damage.OneRowMissesItsDistance => new Regex("\"Distance\": 1600,").Replace(text, "", 1),
            Damage.OneValueIsText => new Regex("\"MinDistBetweenTurns\": 110").Replace(text, "\"MinDistBetweenTurns\": \"a hundred and ten\"", 1),
            Damage.NoRows => """{"rows": []}""",
            _ => "{ rows: [ oops",
        };
        // A damage that matches nothing in the shipped table would test the shipped table.
        Assert.NotEqual(File.ReadAllText(path), text);
        File.WriteAllText(path, text);
        // Must come before the session is built, or a table cached earlier could be used instead
        // of the damaged one.
        BalanceData.ClearCache();

        using var session = new GameSession(new GameOptions { Seed = 4, DataDir = Path.Combine(f.Root, "persistent") });
        int turns = 0, obstacles = 0;
        // A piece that is both a turn and an obstacle counts in both totals.
        new TrackDump(session).Run(200, e => { if (e.isTurn) turns++; if (e.isObstacle) obstacles++; });
        // Reaching row 1 or later shows that pacing moved on from the first row, not just that
        // some table was loaded.
        Assert.True(session.Controller.CurrentBalanceRow >= 1, $"row {session.Controller.CurrentBalanceRow}");
        Assert.True(turns > 0 && obstacles > 0, $"{turns} turns, {obstacles} obstacles");
        Assert.NotEmpty(f.Warnings);
    }

    /// <summary>
    /// Puts the text where Current looks for the table, creating the folder if needed, and clears
    /// the cache so that the next read sees it.
    /// </summary>
    private static void WriteTable(SettingsFixture f, string text)
    {
        var dir = Path.Combine(f.Root, "data", "GameData");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "BalanceData.json"), text);
        BalanceData.ClearCache();
    }
}
