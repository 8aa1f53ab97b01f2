/*
 * Runs the head inside the test process with broken preferences or unusable paths, and checks its
 * exit code, its report and its error line. Each test case has its own SettingsFixture, whose root
 * folder holds the data folder and the bad files, and these must be written before the head
 * starts. The preferences test goes through Run, which demands exit code 0, while the path test
 * calls the head directly because it expects a failure.
 */
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;
using KestanRun.Tools;

namespace KestanRun.Tests.Desktop;

/// <summary>Broken files in the data folder: a headless session still plays to its end and writes its report.</summary>
public class BadInputRunTests
{
    /// <summary>
    /// Plays a headless session on the fixture's data folder and returns its report, which is
    /// parsed only after the exit code has proved to be 0.
    /// </summary>
    private static JsonObject Run(SettingsFixture f, int frames)
    {
        var report = Path.Combine(f.Root, "report.json");
        var args = new[] { "--headless", "--autopilot", "--frames", frames.ToString(), "--seed", "5",
            "--data-dir", Path.Combine(f.Root, "persistent"), "--report", report };
        Assert.Equal(0, Head.Run(args));
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    /// <summary>
    /// The values 1e999 and -1e999 are beyond the range of a double, while 1e38 and 3.0e38 still
    /// fit a float but are absurdly large. The last row spoils other settings too, and each row
    /// must still produce a warning that names Sensitivity.
    /// </summary>
    [Theory]
    [InlineData("""{"Sensitivity": 1e999}""")]
    [InlineData("""{"Sensitivity": -1e999}""")]
    [InlineData("""{"Sensitivity": 1e38}""")]
    [InlineData("""{"Sensitivity": 3.0e38, "UserSetQuality": 1e999, "showEnvHud": "x"}""")]
    public void A_session_with_bad_preferences_completes_and_writes_its_report(string prefs)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        File.WriteAllText(Path.Combine(f.Root, "persistent", "prefs.json"), prefs);
        var r = Run(f, 900);
        Assert.Equal(900, (int)r["frames"]!);
        // An infinity or NaN that got from the preferences into the movement would show up in the
        // distance.
        Assert.True(double.IsFinite((double)r["distance"]!) && (double)r["distance"]! > 0, r.ToJsonString());
        Assert.Contains(f.Warnings, w => w.Contains("prefs.json") && w.Contains("Sensitivity"));
    }

    /// <summary>
    /// Paths the head cannot use ({root} is a fresh folder; {root}/missing is never there): one line that
    /// says why, a failing exit, and nothing made outside the path asked for.
    /// </summary>
    [Theory]
    [InlineData(1, "could not write recording /dev/full: No space left on device", "--record", "/dev/full")]
    [InlineData(1, "could not write recording /proc/version: ", "--record", "/proc/version")]
    [InlineData(1, "could not write recording {root}: it is a folder", "--record", "{root}")]
    [InlineData(1, "could not write recording {root}/missing/run.krrec: the folder {root}/missing does not exist", "--record", "{root}/missing/run.krrec")]
    [InlineData(1, "could not write report {root}/missing/dir/r.json: the folder {root}/missing/dir does not exist", "--report", "{root}/missing/dir/r.json")]
    [InlineData(1, "could not write report {root}/file/r.json: {root}/file is a file, not a folder", "--report", "{root}/file/r.json")]
    [InlineData(2, "--look draws its pictures in a window; leave out --headless", "--look", "runner", "{root}/missing")]
    [InlineData(1, "cannot seal {root}/missing: there is no such file", "--seal-table", "{root}/missing")]
    [InlineData(1, "cannot seal {root}: it is a folder, not a table file", "--seal-table", "{root}")]
    [InlineData(2, "a view this game does not have ('nowhere')", "--replay", "{root}/odd-view.krrec")]
    [InlineData(2, "starts in set 9, which this game does not have", "--replay", "{root}/odd-set.krrec")]
    public void A_path_the_head_cannot_use_is_one_line_and_a_failing_exit(int exit, string message, params string[] bad)
    {
        using var f = new SettingsFixture(app: "");
        var root = f.Root;
        // A plain file where one row needs a folder. Its content is read again at the end to show
        // that the head left it alone.
        File.WriteAllText(Path.Combine(root, "file"), "x");
        // Opened and closed at once, these recordings hold a header and no frames, so the replay
        // rows fail on the view or the set named in it.
        using (new RunRecording.Writer(Path.Combine(root, "odd-view.krrec"), new RunRecording.Header { Seed = 1, View = "nowhere" })) { }
        using (new RunRecording.Writer(Path.Combine(root, "odd-set.krrec"), new RunRecording.Header { Seed = 1, StartingEnvSet = 9 })) { }
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", Path.Combine(root, "persistent") };
        // The folder differs for each case, so its placeholder in the rows can only be filled in
        // here.
        args.AddRange(bad.Select(a => a.Replace("{root}", root)));
        int code;
        // Declared outside the using, so that its text can still be read after the capture has
        // ended.
        var err = ConsoleCapture.Error();
        using (err) code = Head.Run(args.ToArray());
        Assert.True(code == exit, $"exit {code}: {err}");
        // The game's own log shares standard error; the head's message is one line of its own.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("kestanrun:", StringComparison.Ordinal));
        // Rows may give just part of the message: the one for /proc/version stops before the
        // reason, which comes from the system.
        Assert.Contains(message.Replace("{root}", root), line);
        Assert.False(Directory.Exists(Path.Combine(root, "missing")));
        Assert.Equal("x", File.ReadAllText(Path.Combine(root, "file")));
    }
}
