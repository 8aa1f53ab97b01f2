using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>
/// A bare Raylib window started the way the game's is (same flags, size and display check), for
/// timing the game's start-up against: it draws a few cleared frames and prints, as one JSON line,
/// when its first frame was shown and the process's resident memory at the end. Nothing of the
/// game is loaded, and the command line is not parsed beyond the frame count.
/// </summary>
internal static class BareStart
{
    public const string Flag = "--bare-start";

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        var startup = new StartupClock();
        using var window = new RaylibWindow();
        startup.Mark("windowOpen");
        double firstFrameMs = 0;
        for (int i = 0; i < frames && !window.ShouldClose; i++)
        {
            RaylibWindow.BeginFrame();
            Raylib.ClearBackground(Color.SkyBlue);
            RaylibWindow.EndFrame();
            if (i == 0)
            {
                startup.Mark("firstDraw");
                firstFrameMs = StartupClock.SinceProcessStartMs();
            }
        }
        var report = new System.Text.Json.Nodes.JsonObject
        {
            ["frames"] = frames,
            ["firstFrameMs"] = Math.Round(firstFrameMs, 1),
            ["residentMb"] = Math.Round(ResidentMb(), 1),
            ["startupPhases"] = startup.ToJson(),
        };
        Console.Out.WriteLine(report.ToJsonString());
        return Head.ExitOk;
    }

    /// <summary>The process's resident memory now, in MB (0 where it cannot be read).</summary>
    public static double ResidentMb()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64 / (1024.0 * 1024.0);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
