using Xunit.Abstractions;
using KestanRun.Tests.Desktop;
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>
/// A long run that takes signs goes on asking for jumps and slides at its difficulty row's rate: the rate the
/// track stats measure for the row over the laid run. A change of set that never came would leave the runner
/// on a stretch with nothing to jump or slide (a set's main environment may have no such obstacle at all).
/// </summary>
public sealed class SignRunRateTests
{
    // Half an hour of play at the head's frame time: well into the last row, through several signs.
    internal const int Frames = 108_000;
    // Rows with less track than this on foot are too short to hold a rate.
    internal const double RowKm = 5;
    // The run's share of the laid run's rate it must keep (measured 0.64–1.07 over seeds 1–8, 11 and 22).
    internal const double Share = 0.5;
    // A new player's first set, as the head plays it with a fresh data folder.
    internal const string Settings = "starting-envset = 1\ntutorial-off = true\n";

    [Fact]
    public void The_autopilot_report_gives_each_rows_track_obstacles_jumps_and_slides_and_they_add_up_to_the_session()
    {
        using var f = new SettingsFixture(app: Settings, shippedTables: true);
        var report = Path.Combine(f.Root, "report.json");
        Assert.Equal(Head.ExitOk, Head.Run(new[] { "--headless", "--autopilot", "--seed", "22", "--frames", "12000", "--report", report,
            "--data-dir", Path.Combine(f.Root, "persistent") }));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var rows = r["difficultyRows"]!.AsArray();
        Assert.True(rows.Count >= 3, r.ToJsonString());
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i]!.AsObject();
            Assert.Equal(i, (int)row["row"]!);
            foreach (var key in new[] { "fromDistance", "onFootKm", "plainObstacles", "jumpOrSlideObstacles", "jumps", "slides", "plainObstaclesPerKm", "jumpOrSlideObstaclesPerKm", "jumpsPerKm", "slidesPerKm" })
                Assert.True(row.ContainsKey(key), key);
        }
        Assert.Equal((int)r["jumps"]!, rows.Sum(x => (int)x!["jumps"]!));
        Assert.Equal((int)r["slides"]!, rows.Sum(x => (int)x!["slides"]!));
        Assert.True(rows.Sum(x => (double)x!["onFootKm"]!) > 1.0, r.ToJsonString());
    }
}

/// <summary>Half-hour autopilot runs, each played in a child process.</summary>
[LongRunning]
public sealed class SignRunRateLongTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(22)]
    [InlineData(1)]
    public void A_long_autopilot_run_through_sign_changes_keeps_each_rows_jump_and_slide_rate(int seed) =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.A_long_autopilot_run_through_sign_changes_keeps_each_rows_jump_and_slide_rate_check), seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void A_long_autopilot_run_through_sign_changes_keeps_each_rows_jump_and_slide_rate_check(TextWriter output, string[] args)
        {
            int seed = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
            TrackStats target;
            using (var laid = new SessionFixture(seed, settings: SignRunRateTests.Settings))
                target = TrackStats.Measure(laid.Session, 2000);
            // The laid run takes signs too (a junction's branch on a coin flip): its rates are over several sets.
            Assert.True(target.SetsReached.Distinct().Count() >= 3, $"laid run's sets: {string.Join(", ", target.SetsReached)}");

            using var f = new SessionFixture(seed, settings: SignRunRateTests.Settings, autopilot: true);
            var rows = f.Session.Tally.ByRow;
            f.Step(1f / 60f, SignRunRateTests.Frames / 2);
            int last = rows.RowsReached - 1;
            double halfUnits = rows.OnFootUnits[last];
            int halfObstacles = rows.JumpOrSlideObstacles[last], halfActions = rows.Jumps[last] + rows.Slides[last];
            f.Step(1f / 60f, SignRunRateTests.Frames / 2);

            Assert.Equal(1, f.Session.Tally.Runs);
            Assert.Equal(last, rows.RowsReached - 1);
            int checkedRows = 0;
            for (int r = 0; r < rows.RowsReached; r++)
            {
                if (rows.OnFootKm(r) < SignRunRateTests.RowKm || target.Rows[r].OnFootKm < SignRunRateTests.RowKm) continue;
                checkedRows++;
                double want = SignRunRateTests.Share * target.Rows[r].JumpOrSlideObstaclesPerKm;
                Assert.True(rows.JumpOrSlideObstaclesPerKm(r) >= want,
                    $"row {r}: {rows.JumpOrSlideObstaclesPerKm(r):F1} jump or slide obstacles per km over {rows.OnFootKm(r):F1} km; laid run {target.Rows[r].JumpOrSlideObstaclesPerKm:F1}");
                Assert.True(rows.JumpsAndSlidesPerKm(r) >= want, $"row {r}: {rows.JumpsAndSlidesPerKm(r):F1} jumps and slides per km");
            }
            Assert.True(checkedRows >= 1, "no row long enough to hold a rate");

            // The second half of the run alone, all in the last row: the rate does not fade as signs are taken.
            double km = (rows.OnFootUnits[last] - halfUnits) / 1000.0;
            Assert.True(km >= SignRunRateTests.RowKm, $"{km:F1} km on foot in the second half");
            double late = (rows.JumpOrSlideObstacles[last] - halfObstacles) / km, lateActions = (rows.Jumps[last] + rows.Slides[last] - halfActions) / km;
            double wantLate = SignRunRateTests.Share * target.Rows[last].JumpOrSlideObstaclesPerKm;
            Assert.True(late >= wantLate, $"second half: {late:F1} jump or slide obstacles per km; laid run {target.Rows[last].JumpOrSlideObstaclesPerKm:F1}");
            Assert.True(lateActions >= wantLate, $"second half: {lateActions:F1} jumps and slides per km");
            Assert.True(f.Session.Tally.EnvSetsVisited.Count >= 3, $"sets visited: {string.Join(", ", f.Session.Tally.EnvSetsVisited)}");
        }
    }
}
