using System.Diagnostics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Desktop;

/// <summary>The windowed game loop: input mapping, one scene frame, drawing, overlay, screenshot.</summary>
public static class WindowHost
{
    private const int MaxKeptFrames = 100_000;

    public static int Run(HeadOptions o, StopSignals? stop = null, StartupClock? startup = null)
    {
        startup ??= new StartupClock();
        // The session is built while the window opens: it touches no GL, and neither needs the other
        // before the first frame. Phases: "windowOpen" with the build alongside, "session" the rest of it.
        // With no display nothing is built: the one line says so and the game never starts.
        RaylibWindow.EnsureDisplay();
        var building = Task.Run(() => Head.CreateSession(o, headless: false));
        using var window = OpenWindow(o, building);
        startup.Mark("windowOpen");
        // The renderers need only the window: they compile and load while the session is still building.
        using var renderer = new SceneRenderer();
        using var ui = new UIRenderer();
        // The game's icons are fixed when its code loads; the cell size is the one this window's height asks for.
        ui.PredrawSheet(KestanRun.UI.UIIcons.Sheet, KestanRun.Engine.UI.UIIconSheet.CellPixelsFor(window.Height));
        startup.Mark("renderers");
        using var session = building.GetAwaiter().GetResult();
        // The scene is current on the thread that built it; the frames run here.
        session.Scene.MakeCurrent();
        startup.Mark("session");
        // The window's size from the device settings (read once the session knows its data folder);
        // a size asked for on the command line wins over them.
        if (o.WindowSize == null) window.Resize(Settings.Of(session.Scene).GetInt("window-width", 1280), Settings.Of(session.Scene).GetInt("window-height", 720));
        var overlay = new DebugOverlay { Visible = Settings.Of(session.Scene).GetBool("console-enabled", false) };
        using var rawPresses = XRawButtonPresses.TryOpen();
        var input = new RaylibInputMapper(session.Scene.Input, rawPresses);
        var focus = new FocusPause();
        // The sound card when there is one (else one line, and silence); the file when asked for.
        var device = o.NoSound ? null : AudioDevice.TryOpen();
        using var audio = device != null || o.AudioOut != null ? new SessionAudio(o.AudioOut, device) : null;
        var log = new FrameLog();
        startup.Mark("input");

        // A fixed frame time (scripts, screenshots) runs as fast as it can; real time paces at the display.
        RaylibWindow.SetTargetFps(o.Dt.HasValue ? 0 : PacedFps(RaylibWindow.RefreshRate));

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        long frames = o.Frames ?? long.MaxValue;
        // Sized up front: growing them would be the frame's allocation.
        int kept = (int)Math.Min(frames, MaxKeptFrames);
        var renderMs = new List<double>(kept);
        var drawCalls = new List<int>(kept);
        var triangles = new List<int>(kept);
        var draw = new Stopwatch();
        double firstFrameMs = 0;

        for (long i = 0; i < frames; i++)
        {
            // The report's allocation figure is the whole frame's: input and drawing as well as the step.
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            log.BeginFrame(renderer.MeshLoads);
            // A replay is its own input device.
            if (!session.IsReplay) input.Update();
            window.HandleShortcuts();
            if (window.ShouldClose || session.Scene.Application.IsQuitting || stop is { Requested: true }) break;
            focus.Update(window.IsFocused, window.IsMinimised, session);
            log.End(FrameLog.Phase.Input);

            double now = clock.Elapsed.TotalSeconds;
            float dt = o.Dt ?? (float)(now - last);
            last = now;
            long beforeStep = GC.GetAllocatedBytesForCurrentThread();
            session.Step(dt);
            if (session.ReplayOver) break;
            long outside = beforeStep - frameStart;
            audio?.Advance(session.Scene, session.Scene.Time.unscaledDeltaTime);
            log.End(FrameLog.Phase.Step);

            draw.Restart();
            long beforeDraw = GC.GetAllocatedBytesForCurrentThread();
            RaylibWindow.BeginFrame();
            renderer.Render(session.Scene);
            log.End(FrameLog.Phase.Scene);
            ui.Draw(KestanRun.Engine.UI.UIRoot.For(session.Scene));
            log.End(FrameLog.Phase.UI);
            overlay.Draw(renderer);
            // Pictures asked for on the command line are the tool's work, not the game's.
            outside += GC.GetAllocatedBytesForCurrentThread() - beforeDraw;
            log.End(FrameLog.Phase.Other);
            if (o.ScreenshotEvery is int every && o.Screenshot != null && i > 0 && i % every == 0)
                RaylibWindow.Screenshot(NumberedShot(o.Screenshot, i));
            bool lastFrame = i == frames - 1;
            if (lastFrame && o.Screenshot != null && !RaylibWindow.Screenshot(o.Screenshot))
                Console.Error.WriteLine($"kestanrun: could not write screenshot {o.Screenshot}");
            long beforeEnd = GC.GetAllocatedBytesForCurrentThread();
            log.Skip();
            RaylibWindow.EndFrame();
            draw.Stop();
            log.End(FrameLog.Phase.Present);
            log.EndFrame(renderer.MeshLoads);
            outside += GC.GetAllocatedBytesForCurrentThread() - beforeEnd;
            if (i == 0)
            {
                firstFrameMs = StartupClock.SinceProcessStartMs();
                startup.Add("firstInput", log.FirstFrame(FrameLog.Phase.Input));
                startup.Add("firstStep", log.FirstFrame(FrameLog.Phase.Step));
                startup.Add("firstScene", log.FirstFrame(FrameLog.Phase.Scene));
                startup.Add("firstUI", log.FirstFrame(FrameLog.Phase.UI));
                startup.Add("firstPresent", log.FirstFrame(FrameLog.Phase.Present) + log.FirstFrame(FrameLog.Phase.Other));
            }
            session.AddToLastFrame((float)draw.Elapsed.TotalMilliseconds, outside);
            // Start-up's native garbage goes back once the warm-up frames have passed, outside any measured frame.
            if (i == GameSession.WarmupFrames) NativeHeap.Trim();
            if (i >= GameSession.WarmupFrames && renderMs.Count < kept)
            {
                renderMs.Add(renderer.RenderMs);
                drawCalls.Add(renderer.DrawCalls);
                triangles.Add(renderer.Triangles);
            }
        }
        session.Scene.Application.RaiseQuit();

        var report = session.BuildReport();
        if (audio != null) Head.AddAudioFigures(report, audio, session.Frames);
        report["renderMsP50"] = Math.Round(Median(renderMs), 4);
        report["drawCallsPerFrame"] = Median(drawCalls);
        report["trianglesPerFrame"] = Median(triangles);
        report["firstFrameMs"] = Math.Round(firstFrameMs, 1);
        report["startupPhases"] = startup.ToJson();
        report["frameMsMax"] = Math.Round(log.MaxMs, 2);
        report["framesOver33Ms"] = log.FramesOverLong;
        report["longFrames"] = log.LongFramesJson();
        report["residentMb"] = Math.Round(BareStart.ResidentMb(), 1);
        // How much of that is the managed heap; the rest is native (driver, textures, fonts, code).
        var gc = GC.GetGCMemoryInfo();
        report["gcHeapMb"] = Math.Round(gc.HeapSizeBytes / (1024.0 * 1024.0), 1);
        report["gcCommittedMb"] = Math.Round(gc.TotalCommittedBytes / (1024.0 * 1024.0), 1);
        if (o.BenchBare is int benchFrames && !window.ShouldClose)
            BareBench.Run(benchFrames, renderer, () => { renderer.Render(session.Scene); ui.Draw(KestanRun.Engine.UI.UIRoot.For(session.Scene)); }, report, o.Screenshot);
        bool recorded = Head.EndRecording(session);
        return Head.WriteReport(o.Report, report) && recorded ? Head.ExitOk : Head.ExitFailure;
    }

    // A window that cannot open still lets the session being built end cleanly (it holds the data folder).
    private static RaylibWindow OpenWindow(HeadOptions o, Task<GameSession> building)
    {
        try
        {
            return o.WindowSize is { } size ? new RaylibWindow(size.Width, size.Height) : new RaylibWindow();
        }
        catch
        {
            try { building.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) { Log.Warning("the session built alongside the window failed as well: " + e.Message); }
            throw;
        }
    }

    /// <summary>
    /// Frames per second a window paces at: the display's refresh, and never under 60 (a display
    /// that reports nothing, or a slow one, still gets a smooth game). The phone frame-rate wishes
    /// of the lower quality tiers are not a desktop's.
    /// </summary>
    public static int PacedFps(int refreshHz) => Math.Max(60, refreshHz);

    /// <summary>"shot.png" and frame 120 give "shot-000120.png".</summary>
    public static string NumberedShot(string path, long frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + frame.ToString("000000", System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(path));

    private static double Median(List<double> v) { if (v.Count == 0) return 0; var c = v.ToArray(); Array.Sort(c); return c[c.Length / 2]; }
    private static int Median(List<int> v) { if (v.Count == 0) return 0; var c = v.ToArray(); Array.Sort(c); return c[c.Length / 2]; }
}
