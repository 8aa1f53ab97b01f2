/*
 * Runs the head inside the test process, headless and for a set number of frames, and judges it by
 * its exit code, its JSON report and what it wrote to the error stream. Run gathers the three for
 * every test, with the data and report kept under the fixture's folder. Accepted screens are
 * checked through the report, refused command lines through exit code 2 and the error text.
 */
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;
using KestanRun.Tools;

namespace KestanRun.Tests.Desktop;

/// <summary>--screen NAME: the head opens the game at a screen once the opening has ended.</summary>
public class ScreenFlagTests
{
    private static (int code, JsonObject? report, string err) Run(SettingsFixture f, params string[] extra)
    {
        // A fresh name for each call, so a file found afterwards was written by this run, and a
        // null report means the head wrote none.
        var report = Path.Combine(f.Root, Guid.NewGuid().ToString("N") + ".json");
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(f.Root, "persistent"), "--report", report };
        args.AddRange(extra);
        int code;
        var err = ConsoleCapture.Error();
        // The capture ends as soon as the head returns, or throws; its text is read after that.
        using (err) code = Head.Run(args.ToArray());
        var json = File.Exists(report) ? (JsonObject)JsonNode.Parse(File.ReadAllText(report))! : null;
        return (code, json, err.ToString());
    }

    /// <summary>
    /// Several screens share a game state, such as hud and pause, so the state alone can't tell
    /// them apart: the report's screen name and its reached flag are checked as well.
    /// </summary>
    [Theory]
    [InlineData("title", "IN_MENUS")]
    [InlineData("main", "IN_MENUS")]
    [InlineData("upgrades", "IN_MENUS")]
    [InlineData("objectives", "IN_MENUS")]
    [InlineData("world", "IN_MENUS")]
    [InlineData("records", "IN_MENUS")]
    [InlineData("settings", "IN_MENUS")]
    [InlineData("stats", "IN_MENUS")]
    [InlineData("hud", "IN_RUN")]
    [InlineData("pause", "IN_RUN")]
    [InlineData("saveme", "POST_RUN")]
    [InlineData("postrun", "POST_RUN")]
    public void Each_screen_is_reached_after_the_opening(string name, string state)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var (code, report, err) = Run(f, "--screen", name, "--frames", "400", "--seed", "3");
        Assert.True(code == 0, err);
        Assert.Equal(name, (string)report!["screen"]!);
        Assert.True((bool)report["screenReached"]!, report.ToJsonString());
        // Before any run the title shows in the state the game starts in, or the menus'.
        if (state == "IN_MENUS") Assert.Contains((string)report["gameState"]!, new[] { "PRE_RUN", "IN_MENUS" });
        else Assert.Equal(state, (string)report["gameState"]!);
        // Getting to this screen takes one finished run, and no more than one may be counted.
        if (name == "postrun") Assert.Equal(1, (int)report["lifetimePlays"]!);
        // The session ends with the offer still open: quitting there banks the run, as declining would.
        if (name == "saveme") Assert.Equal(1, (int)report["lifetimePlays"]!);
    }

    /// <summary>
    /// POSTRUN is a known name in the wrong case: names are matched exactly, and an empty one is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("POSTRUN")]
    [InlineData("")]
    public void An_unknown_screen_is_one_line_listing_the_names_and_exit_2(string name)
    {
        using var f = new SettingsFixture(app: "");
        var (code, report, err) = Run(f, "--screen", name, "--frames", "10");
        Assert.Equal(2, code);
        Assert.Null(report);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        foreach (var known in ScreenOpener.Names) Assert.Contains(known, err);
    }

    [Fact]
    public void A_screen_with_a_recording_is_refused()
    {
        using var f = new SettingsFixture(app: "");
        var (code, _, err) = Run(f, "--screen", "hud", "--record", Path.Combine(f.Root, "x.krrec"), "--frames", "10");
        Assert.Equal(2, code);
        Assert.Contains("--record", err);
    }
}
