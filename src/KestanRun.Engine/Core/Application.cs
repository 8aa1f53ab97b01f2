namespace KestanRun.Engine;

/// <summary>What the host and the machine tell the game: frame-rate wishes, quality, hardware.</summary>
public static class Application
{
    /// <summary>Frames per second the game asks for; −1 = as fast as possible. The head honours it.</summary>
    public static int targetFrameRate = -1;
    public static int vSyncCount;
    public static int qualityLevel;
    public static int antiAliasing;
    public static int processorCount = Environment.ProcessorCount;
    /// <summary>Memory in megabytes.</summary>
    public static int systemMemorySize = ReadMemoryMegabytes();
    public static string deviceModel = "desktop";
    /// <summary>A phone or tablet rather than a desktop machine. The desktop head never sets it.</summary>
    public static bool isMobile;
    /// <summary>Set by the head when the window is asked to close (or a frame budget runs out).</summary>
    public static bool isQuitting;
    public static bool isHeadless = true;
    public static string bundleIdentifier = "com.kestan.run";
    public static string version = "0.1.0";

    public static event Action<bool>? FocusOrPauseChanged;
    public static event Action? Quitting;

    /// <summary>The head reports the app going to the background (true) and back (false).</summary>
    public static void RaisePause(bool paused) => FocusOrPauseChanged?.Invoke(paused);
    public static void RaiseQuit() { isQuitting = true; Quitting?.Invoke(); }

    private static int ReadMemoryMegabytes()
    {
        try
        {
            var info = GC.GetGCMemoryInfo();
            if (info.TotalAvailableMemoryBytes > 0) return (int)Math.Min(int.MaxValue, info.TotalAvailableMemoryBytes / (1024 * 1024));
        }
        catch { }
        return 1024;
    }
}
