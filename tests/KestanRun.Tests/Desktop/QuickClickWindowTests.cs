using System.Diagnostics;
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using Xunit.Abstractions;

namespace KestanRun.Tests.Desktop;

/// <summary>A theory that runs only when an X display answers and xdotool is there to click on it.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (!XDisplay.IsAvailable()) Skip = "no X display (run under xvfb-run to include the window tests)";
        else if (!QuickClickWindowTests.HasXdotool()) Skip = "no xdotool to click with (apt-get install xdotool)";
    }
}

/// <summary>
/// Clicks sent to the game's window by the X server, as a mouse sends them: the game, on its title, is
/// clicked on Play and the report says whether a run started. The game runs on a display of its own, so
/// no window opened by a test running beside it can come over it and take the click.
/// </summary>
public sealed class QuickClickWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const int ShotEvery = 30;
    // The title's Play button in a 1280×720 window, in window pixels from the top left.
    private const int PlayX = 580, PlayY = 620;

    [XdotoolTheory]
    // Pressed and released with no gap, as a trackpad tap or `xdotool click` gives it: both land in one poll.
    [InlineData("click 1", true)]
    // Held for a moment: the window's own poll sees the press.
    [InlineData("mousedown 1 sleep 0.1 mouseup 1", true)]
    // The right button presses no button.
    [InlineData("click 3", false)]
    public void A_click_on_play_starts_a_run(string xdotool, bool starts)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(root, "persistent");
            Directory.CreateDirectory(data);
            // A plain run, not the first-run tutorial: the report's run count is the same either way.
            File.WriteAllText(Path.Combine(data, "device-settings.txt"), "tutorial-off = true\n");
            var report = Path.Combine(root, "r.json");
            var shot = Path.Combine(root, "shot.png");
            using var display = WindowChild.OwnDisplay.Start();
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
            using var head = WindowChild.StartHeadWith(env, "--data-dir", data, "--screen", "title", "--report", report,
                "--screenshot", shot, "--screenshot-every", ShotEvery.ToString());

            // Well past the opening (three seconds of play at most 60 frames a second): the title takes clicks.
            WaitForFrame(head, shot, 180);
            var window = Xdotool(env, "search", "--sync", "--onlyvisible", "--pid", head.Pid.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool(env, "mousemove", "--window", window, PlayX.ToString(), PlayY.ToString());
            // The game has seen the pointer come onto its window before the click is sent.
            WaitForFrame(head, shot, LastShot(shot) + ShotEvery);
            Xdotool(env, xdotool.Split(' '));
            // Some frames for the click to reach the title and the run to start.
            WaitForFrame(head, shot, LastShot(shot) + 2 * ShotEvery);

            Assert.Equal(0, Kill(head.Pid, 15));
            var r = head.Wait();
            Assert.True(r.ExitCode == 0, r.ToString());
            var j = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
            output.WriteLine($"{xdotool}: runs {j["runs"]}, state {j["gameState"]}, frames {j["frames"]}");
            Assert.True((bool)j["screenReached"]!, "the title came up");
            Assert.Equal(starts ? 1 : 0, (int)j["runs"]!);
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    [DisplayFact]
    public void The_raw_press_listener_opens_on_the_display_reads_nothing_unclicked_and_closes_twice()
    {
        var raw = XRawButtonPresses.TryOpen();
        Assert.NotNull(raw);
        raw!.Poll();
        for (int b = 0; b <= 8; b++) Assert.Equal(0, raw.Presses(b));
        raw.Dispose();
        raw.Dispose();
        // Closed, it reads nothing and does not touch the connection.
        raw.Poll();
        Assert.Equal(0, raw.Presses(1));
    }

    private static int LastShot(string shot)
    {
        int frame = 0;
        while (File.Exists(WindowHost.NumberedShot(shot, frame + ShotEvery))) frame += ShotEvery;
        return frame;
    }

    private static void WaitForFrame(WindowChild.Running head, string shot, int frame)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(WindowHost.NumberedShot(shot, frame)))
        {
            if (head.HasExited) Assert.Fail($"the game ended before frame {frame}: {head.Wait()}");
            if (clock.Elapsed > Patience) Assert.Fail($"no frame {frame} after {Patience.TotalSeconds} s");
            Thread.Sleep(20);
        }
    }

    internal static bool HasXdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return true;
        return false;
    }

    private static string Xdotool(Dictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Patience), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {stderr.Result}");
        return stdout.Result;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
