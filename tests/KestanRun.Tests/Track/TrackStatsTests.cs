using Xunit.Abstractions;
using KestanRun.Flow;
using KestanRun.Tests.Desktop;
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>
/// The shipped difficulty rows make a run harder in what it asks, not only faster: counted over the
/// track a run lays (seeded, headless, as in play), the last row asks for at least half as many
/// actions again per kilometre as the first, and outside the tutorial the first obstacle or turn
/// comes early.
/// </summary>
public sealed class TrackStatsTests
{
    private static readonly int[] Seeds = { 3, 5, 7 };

    internal static List<TrackStats> Measure(int set, int pieces)
    {
        var all = new List<TrackStats>();
        foreach (var seed in Seeds)
        {
            using var f = new SessionFixture(seed, settings: $"starting-envset = {set}\n");
            all.Add(TrackStats.Measure(f.Session, pieces));
        }
        return all;
    }

    // Pooled over the seeds: the first row covers only the opening's hundred metres or so per run.
    internal static (double perKm, double km) Pooled(List<TrackStats> all, int row)
    {
        double km = all.Sum(s => s.Rows[row].OnFootKm);
        int actions = all.Sum(s => s.Rows[row].Actions);
        return (km > 0 ? actions / km : 0, km);
    }

    [Fact]
    public void The_stats_command_prints_each_row_and_the_first_action_and_counts_the_pieces_it_laid()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        int code;
        var sw = ConsoleCapture.Out();
        using (sw) code = Head.Run(new[] { "--track-stats", "300", "--seed", "3", "--data-dir", Path.Combine(f.Root, "persistent") });
        Assert.Equal(Head.ExitOk, code);
        var o = JsonNode.Parse(sw.ToString())!.AsObject();
        Assert.Equal(300, (int)o["pieces"]!);
        var rows = o["rows"]!.AsArray();
        Assert.Equal(BalanceData.Current("").BalanceInfo.Count, rows.Count);
        Assert.Equal(300, rows.Sum(r => (int)r!["pieces"]!));
        Assert.True((int)o["firstAction"]!["index"]! > 0);
        Assert.NotNull(o["setsReached"]!.AsArray());
        foreach (var key in new[] { "km", "onFootKm", "plainObstacles", "turns", "junctions", "ledgeRuns", "ledgeShare", "subEnvironmentShare", "balloonShare", "actionsPerKm", "jumpOrSlideObstacles", "jumpOrSlideObstaclesPerKm" })
            Assert.True(rows[0]!.AsObject().ContainsKey(key), key);
    }

    [Fact]
    public void Outside_the_tutorial_the_base_set_asks_for_the_player_within_about_eight_seconds()
    {
        foreach (var s in Measure(0, 40))
        {
            Assert.True(s.FirstActionIndex > 0, "no obstacle or turn in the first 40 pieces");
            Assert.True(s.FirstActionSeconds <= 8.5f, $"first {s.FirstActionType} passed {s.FirstActionSeconds:F1} s, {s.FirstActionDistance:F0} units in");
        }
    }

    // Glimmerfen opens on its authored stretch of woods (about a hundred units of plain track, queued
    // before any free choice, passed some ten seconds in); the opening row lets the woods' easy obstacles
    // come straight after it.
    [Fact]
    public void Glimmerfen_asks_for_the_player_soon_after_its_opening_stretch()
    {
        foreach (var s in Measure(1, 40))
        {
            Assert.True(s.FirstActionIndex > 0, "no obstacle or turn in the first 40 pieces");
            Assert.True(s.FirstActionSeconds <= 16f, $"first {s.FirstActionType} passed {s.FirstActionSeconds:F1} s, {s.FirstActionDistance:F0} units in");
        }
    }
}

/// <summary>The difficulty rows' rates over long laid runs, each measured in a child process.</summary>
[LongRunning]
public sealed class TrackStatsRowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 3000)]     // the base set
    [InlineData(1, 6000)]     // Glimmerfen: the balloon ride takes most of the late pieces
    public void The_last_difficulty_row_asks_for_half_as_many_actions_again_per_kilometre_as_the_first(int set, int pieces) =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_last_difficulty_row_asks_for_half_as_many_actions_again_per_kilometre_as_the_first_check), set.ToString(System.Globalization.CultureInfo.InvariantCulture), pieces.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void The_last_difficulty_row_asks_for_half_as_many_actions_again_per_kilometre_as_the_first_check(TextWriter output, string[] args)
        {
            int set = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
            int pieces = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            var all = TrackStatsTests.Measure(set, pieces);
            Assert.All(all, s => Assert.Equal(set, s.EnvironmentSet));
            int last = all[0].Rows.Count - 1;
            Assert.True(last >= 1, "a table of one row paces nothing");
            var (first, firstKm) = TrackStatsTests.Pooled(all, 0);
            var (late, lateKm) = TrackStatsTests.Pooled(all, last);
            Assert.True(firstKm > 0.3 && lateKm > 10, $"first row {firstKm:F2} km, last row {lateKm:F2} km on foot");
            Assert.True(first > 0, "the first row asks for nothing at all");
            Assert.True(late >= 1.5 * first, $"first row {first:F1} actions/km, last row {late:F1}");
            // Every row asks for something.
            for (int r = 0; r <= last; r++)
            {
                var (perKm, km) = TrackStatsTests.Pooled(all, r);
                if (km > 0.3) Assert.True(perKm > 5, $"row {r}: {perKm:F1} actions/km over {km:F2} km");
            }
        }
    }
}
