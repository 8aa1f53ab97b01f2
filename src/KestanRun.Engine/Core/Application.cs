namespace KestanRun.Engine;

/// <summary>
/// What the host and the machine tell one scene's game: frame-rate wishes, quality, hardware, focus and
/// quitting. Each scene owns one (<see cref="Scene.Application"/>), so two sessions in one process never
/// see each other's quit or focus.
/// </summary>
public sealed class ApplicationState
{
    // The machine's memory is read once: it is the same for every scene.
    private static readonly Lazy<int> machineMemory = new(ReadMemoryMegabytes, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Frames per second the game asks for; −1 = as fast as possible. The head honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; }
    public int QualityLevel { get; set; }
    public int AntiAliasing { get; set; }
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
    /// <summary>Memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = machineMemory.Value;
    public string DeviceModel { get; set; } = "desktop";
    /// <summary>A phone or tablet rather than a desktop machine. The desktop head never sets it.</summary>
    public bool IsMobile { get; set; }
    /// <summary>Set by the head when the window is asked to close (or a frame budget runs out).</summary>
    public bool IsQuitting { get; set; }
    public bool IsHeadless { get; set; } = true;
    public string BundleIdentifier { get; set; } = "com.kestan.run";
    public string Version { get; set; } = "0.1.0";

    public event Action<bool>? FocusOrPauseChanged;
    public event Action? Quitting;

    /// <summary>The head reports the app going to the background (true) and back (false).</summary>
    public void RaisePause(bool paused) => FocusOrPauseChanged?.Invoke(paused);
    public void RaiseQuit() { IsQuitting = true; Quitting?.Invoke(); }

    /// <summary>A state with this one's values and none of its listeners (a new scene starts from its maker's).</summary>
    public ApplicationState CopyValues() => new()
    {
        TargetFrameRate = TargetFrameRate, VSyncCount = VSyncCount, QualityLevel = QualityLevel, AntiAliasing = AntiAliasing,
        ProcessorCount = ProcessorCount, SystemMemorySize = SystemMemorySize, DeviceModel = DeviceModel, IsMobile = IsMobile,
        IsHeadless = IsHeadless, BundleIdentifier = BundleIdentifier, Version = Version,
    };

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

/// <summary>
/// The application state of the current scene (<see cref="Scene.Current"/>); code running outside any scene
/// gets its thread's own, which a scene made on that thread starts from.
/// </summary>
public static class Application
{
    [ThreadStatic] private static ApplicationState? outsideScenes;

    public static ApplicationState Current => Scene.Current?.Application ?? OutsideScenes;

    internal static ApplicationState OutsideScenes => outsideScenes ??= new ApplicationState();

    public static int targetFrameRate { get => Current.TargetFrameRate; set => Current.TargetFrameRate = value; }
    public static int vSyncCount { get => Current.VSyncCount; set => Current.VSyncCount = value; }
    public static int qualityLevel { get => Current.QualityLevel; set => Current.QualityLevel = value; }
    public static int antiAliasing { get => Current.AntiAliasing; set => Current.AntiAliasing = value; }
    public static int processorCount { get => Current.ProcessorCount; set => Current.ProcessorCount = value; }
    public static int systemMemorySize { get => Current.SystemMemorySize; set => Current.SystemMemorySize = value; }
    public static string deviceModel { get => Current.DeviceModel; set => Current.DeviceModel = value; }
    public static bool isMobile { get => Current.IsMobile; set => Current.IsMobile = value; }
    public static bool isQuitting { get => Current.IsQuitting; set => Current.IsQuitting = value; }
    public static bool isHeadless { get => Current.IsHeadless; set => Current.IsHeadless = value; }
    public static string bundleIdentifier { get => Current.BundleIdentifier; set => Current.BundleIdentifier = value; }
    public static string version { get => Current.Version; set => Current.Version = value; }

    public static event Action<bool>? FocusOrPauseChanged
    {
        add => Current.FocusOrPauseChanged += value;
        remove => Current.FocusOrPauseChanged -= value;
    }

    public static event Action? Quitting
    {
        add => Current.Quitting += value;
        remove => Current.Quitting -= value;
    }

    public static void RaisePause(bool paused) => Current.RaisePause(paused);
    public static void RaiseQuit() => Current.RaiseQuit();
}
