/*
 * Plays a whole headless autopilot session over a prefs.json whose numbers are infinite or huge
 * for a float, then checks the exit code, the report and the logged warnings.
 */
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Desktop;

/// <summary>Broken files in the data folder: a headless session still plays to its end and writes its report.</summary>
public class BadInputRunTests
{
    private static JsonObject Run(SettingsFixture f, int frames)
    {
        // The report sits in the fixture's root, outside the data folder, and is read only after
        // exit code 0.
        var report = Path.Combine(f.Root, "report.json");
        var args = new[] { "--headless", "--autopilot", "--frames", frames.ToString(), "--seed", "5",
            "--data-dir", Path.Combine(f.Root, "persistent"), "--report", report };
        Assert.Equal(0, Head.Run(args));
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    [Theory]
    [InlineData("""{"Sensitivity": 1e999}""")]
    [InlineData("""{"Sensitivity": -1e999}""")]
    [InlineData("""{"Sensitivity": 1e38}""")]
    [InlineData("""{"Sensitivity": 3.0e38, "UserSetQuality": 1e999, "showEnvHud": "x"}""")]
    public void A_session_with_bad_preferences_completes_and_writes_its_report(string prefs)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // Must come before Run, which passes this same folder as --data-dir. WriteAllText makes no
        // folders, so the fixture has to have created it.
        File.WriteAllText(Path.Combine(f.Root, "persistent", "prefs.json"), prefs);
        var r = Run(f, 900);
        Assert.Equal(900, (int)r["frames"]!);
        // Finite alone would accept a session that never moved.
        Assert.True(double.IsFinite((double)r["distance"]!) && (double)r["distance"]! > 0, r.ToJsonString());
        Assert.Contains(f.Warnings, w => w.Contains("prefs.json") && w.Contains("Sensitivity"));
    }
}
