using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Desktop;

public class CommandLineTests
{
    private static readonly string[] TimingKeys = { "frameMsP50", "frameMsP99" };

    private static JsonObject RunReport(SettingsFixture f, params string[] extra)
    {
        var report = Path.Combine(f.Root, Guid.NewGuid().ToString("N") + ".json");
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(f.Root, "persistent"), "--report", report };
        args.AddRange(extra);
        Assert.Equal(0, Head.Run(args.ToArray()));
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_give_the_same_report_but_for_timing()
    {
        using var f = new SettingsFixture(app: "");
        var a = RunReport(f, "--frames", "600", "--seed", "7");
        var b = RunReport(f, "--frames", "600", "--seed", "7");
        foreach (var k in TimingKeys) { Assert.True(a.Remove(k)); Assert.True(b.Remove(k)); }
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.Equal(600, (int)a["frames"]!);
        Assert.Equal(7, (int)a["seed"]!);
        Assert.Equal(0.0, (double)a["allocatedBytesPerFrame"]!);
        foreach (var key in new[] { "gameState", "distance", "score", "coins", "gems" }) Assert.True(a.ContainsKey(key), key);
    }

    [Fact]
    public void An_autopilot_session_is_the_same_for_the_same_seed_and_plays_the_game()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var a = RunReport(f, "--frames", "9000", "--seed", "11", "--autopilot");
        var b = RunReport(f, "--frames", "9000", "--seed", "11", "--autopilot");
        foreach (var k in TimingKeys) { a.Remove(k); b.Remove(k); }
        a.Remove("allocatedBytesPerFrame"); b.Remove("allocatedBytesPerFrame");
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.True((int)a["runs"]! >= 1);
        Assert.True((int)a["turns"]! > 0 && (int)a["jumps"]! > 0 && (int)a["slides"]! > 0, a.ToJsonString());
        Assert.True((double)a["realDistance"]! > 500);
        foreach (var key in new[] { "deaths", "deathType", "piecesEntered", "stumbles", "longestRunDistance", "maxSpeed", "difficultyRow" })
            Assert.True(a.ContainsKey(key), key);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "abc")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--bench-bare", "0")]
    public void A_bad_flag_or_value_exits_2_and_writes_nothing(params string[] bad)
    {
        using var f = new SettingsFixture(app: "");
        var report = Path.Combine(f.Root, "bad.json");
        var dataDir = Path.Combine(f.Root, "never-made");
        var args = new List<string> { "--headless", "--frames", "1", "--report", report };
        if (!bad.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", dataDir });
        args.AddRange(bad);
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { Assert.Equal(2, Head.Run(args.ToArray())); }
        finally { Console.SetError(oldErr); }
        Assert.False(File.Exists(report));
        Assert.False(Directory.Exists(dataDir));
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
    }
}
