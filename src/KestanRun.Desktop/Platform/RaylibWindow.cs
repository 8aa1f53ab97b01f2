using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>The native window: opening, fullscreen shortcuts, close requests, screenshots.</summary>
public sealed class RaylibWindow : IDisposable
{
    public const string DefaultTitle = "Kestan Run";

    private bool open;
    private bool closeRequested;

    /// <summary>
    /// Opens the window, or throws <see cref="WindowUnavailableException"/> when there is no display
    /// or the window and its GL context did not come up; nothing touches GL before that check.
    /// </summary>
    public RaylibWindow(int width = 1280, int height = 720, string title = DefaultTitle, bool quietLog = true)
    {
        EnsureDisplay();
        if (quietLog) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: it roughly triples the frame time on the software renderer. Vsync paces the frame
        // at the display's refresh where the driver honours it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window or its GL context could not be created");
        open = true;
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Throws <see cref="WindowUnavailableException"/> when no X display answers. Without one InitWindow
    /// kills the process; the check also keeps the X connection open.
    /// </summary>
    public static void EnsureDisplay()
    {
        if (!XDisplay.IsAvailable()) throw new WindowUnavailableException("no X display to open a window on (set DISPLAY, use xvfb-run, or pass --headless)");
    }

    public bool IsOpen => open;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimised => Raylib.IsWindowMinimized();

    /// <summary>The user closed the window, or someone asked to.</summary>
    public bool ShouldClose => closeRequested || (open && Raylib.WindowShouldClose());

    public void RequestClose() => closeRequested = true;

    /// <summary>0 runs unthrottled (vsync has no effect under Xvfb; only this throttles).</summary>
    public static void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps);

    /// <summary>Sets the client size, clamped to 320×240 … 7680×4320; the size it has already is left alone.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 320, 7680);
        height = Math.Clamp(height, 240, 4320);
        if (width == Width && height == Height) return;
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Borderless fullscreen: no mode switch, quick to toggle back.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>F11 or Alt+Enter toggles fullscreen. Call once a frame, after input is polled.</summary>
    public void HandleShortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullscreen();
    }

    public static void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Presents the frame and polls the next input events.</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Writes what has been drawn so far this frame to a PNG. Call between drawing and
    /// <see cref="EndFrame"/>. Creates the folder; keeps the folder part of the path.
    /// </summary>
    public static bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Pending batched 2D would otherwise be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, full); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The display's refresh rate in Hz, or 0 when the monitor does not say.</summary>
    public static int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}

/// <summary>No window could be opened: no display, or no window and GL context from the driver.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
