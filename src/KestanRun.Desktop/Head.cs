using System.Text.Json;
using KestanRun.Engine;

namespace KestanRun.Desktop;

public static class Head
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public static int Run(string[] args)
    {
        var options = HeadOptions.Parse(args, out var error, out var helpShown);
        if (helpShown) return ExitOk;
        if (options == null)
        {
            Console.Error.WriteLine("kestanrun: " + error);
            return ExitUsage;
        }
        if (options.DumpTrack.HasValue) return DumpTrack(options);
        if (options.Headless) return RunHeadless(options);
        if (!XDisplay.IsAvailable())
        {
            Console.Error.WriteLine("kestanrun: no X display to open a window on (set DISPLAY, use xvfb-run, or pass --headless)");
            return ExitUsage;
        }
        return WindowHost.Run(options);
    }

    public static GameSession CreateSession(HeadOptions o, bool headless) =>
        new(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Headless = headless, View = o.View, Autopilot = o.Autopilot });

    /// <summary>
    /// Writes the pieces a run lays to standard output as one JSON array, streamed piece by piece: the
    /// run is the untouched, unharmable one a headless session plays at the same seed and frame time.
    /// </summary>
    private static int DumpTrack(HeadOptions o)
    {
        // Nothing but the run itself may act on the track, so neither the autopilot nor the viewer joins.
        using var session = new GameSession(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Headless = true });
        using var dump = new TrackDump(session) { FrameTime = o.Dt ?? 1f / 60f };
        var stdout = Console.Out;
        stdout.Write('[');
        bool first = true;
        dump.Run(o.DumpTrack!.Value, e =>
        {
            if (!first) stdout.Write(',');
            first = false;
            stdout.Write('\n');
            stdout.Write(TrackDump.ToJson(e).ToJsonString());
        });
        stdout.Write("\n]\n");
        stdout.Flush();
        return ExitOk;
    }

    private static int RunHeadless(HeadOptions o)
    {
        using var session = CreateSession(o, headless: true);
        float dt = o.Dt ?? 1f / 60f;
        bool stop = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop = true; };
        long frames = o.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !stop && !Application.isQuitting; i++) session.Step(dt);
        Application.RaiseQuit();
        if (o.Screenshot != null) Log.Warning("--screenshot needs a window; no picture written headless");
        if (o.BenchBare != null) Log.Warning("--bench-bare needs a window; nothing timed headless");
        WriteReport(o.Report, session.BuildReport());
        return ExitOk;
    }

    public static void WriteReport(string? path, System.Text.Json.Nodes.JsonObject report)
    {
        if (path == null) return;
        var json = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (path == "-") { Console.Out.WriteLine(json); return; }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, json + "\n");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"kestanrun: could not write report {path}: {e.Message}");
        }
    }
}
