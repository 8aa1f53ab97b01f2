using System.Text.Json;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tools;
using KestanRun.Track;

namespace KestanRun.Desktop;

public static class Head
{
    public const int ExitOk = 0;
    /// <summary>An output (the report, the recording, a table to seal) could not be written.</summary>
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>Another running game holds the data folder.</summary>
    public const int ExitFolderInUse = 3;

    public static int Run(string[] args)
    {
        var startup = new StartupClock();
        var options = HeadOptions.Parse(args, out var error, out var helpShown);
        startup.Mark("options");
        if (helpShown) return ExitOk;
        if (options == null)
        {
            Console.Error.WriteLine("kestanrun: " + error);
            return ExitUsage;
        }
        if (options.DumpTrack.HasValue) return DumpTrack(options);
        if (options.TrackStats.HasValue) return TrackStats(options);
        if (options.SealTable != null) return SealTable(options.SealTable);
        if (options.Look == "sounds") return LookSounds(options.LookOut!);
        if (options.Replay != null && !ReplayReadable(options.Replay)) return ExitUsage;
        if (options.Look == null && !OutputsWritable(options)) return ExitFailure;
        // Before the session exists, so a signal at any point of the run still ends it cleanly.
        using var stop = new StopSignals();
        try
        {
            if (options.Headless) return RunHeadless(options, stop);
            if (options.Look != null) return LookSheets.Run(options.Look, options.LookOut!);
            startup.Mark("checks");
            return WindowHost.Run(options, stop, startup);
        }
        catch (WindowUnavailableException e)
        {
            // Checked before any GL call: one line and a usage exit, never a native crash.
            Console.Error.WriteLine("kestanrun: " + e.Message);
            return ExitUsage;
        }
        catch (RecordingUnwritableException e)
        {
            Console.Error.WriteLine("kestanrun: " + e.Message);
            return ExitFailure;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("kestanrun: " + e.Message);
            return ExitFolderInUse;
        }
    }

    // Sounds are made in code and written as files: no window and no session needed.
    private static int LookSounds(string folder)
    {
        try
        {
            foreach (var p in SoundSheets.Write(new KestanRun.Content.Sound.SoundLibrary(), Path.GetFullPath(folder))) Console.Out.WriteLine(p);
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kestanrun: could not write sounds to {Log.Clip(folder)}: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// The report's and the recording's folders are there before anything runs (the data folder, which the
    /// session makes, counts): a mistyped path is one line now, not a lost report after the game.
    /// </summary>
    private static bool OutputsWritable(HeadOptions o)
    {
        var dataDir = o.DataDir ?? PersistentData.DefaultPath();
        string? problem;
        if (o.Report is { } report && report != "-" && (problem = OutputFile.Problem(report, dataDir)) != null)
        {
            Console.Error.WriteLine($"kestanrun: could not write report {Log.Clip(report)}: {problem}");
            return false;
        }
        if (o.Record is { } record && (problem = OutputFile.Problem(record, dataDir)) != null)
        {
            Console.Error.WriteLine($"kestanrun: could not write recording {Log.Clip(record)}: {problem}");
            return false;
        }
        if (o.AudioOut is { } wav && (problem = OutputFile.Problem(wav, dataDir)) != null)
        {
            Console.Error.WriteLine($"kestanrun: could not write sound {Log.Clip(wav)}: {problem}");
            return false;
        }
        return true;
    }

    /// <summary>Closes the session's recording; false, with one line on standard error, when it is not whole.</summary>
    public static bool EndRecording(GameSession session)
    {
        var error = session.EndRecording();
        if (error == null) return true;
        Console.Error.WriteLine("kestanrun: " + error);
        return false;
    }

    private static int SealTable(string path)
    {
        // Said plainly here; the reader's own words for these are "access denied" and "could not find file".
        if (Directory.Exists(path) || !File.Exists(path))
        {
            Console.Error.WriteLine($"kestanrun: cannot seal {Log.Clip(path)}: {(Directory.Exists(path) ? "it is a folder, not a table file" : "there is no such file")}");
            return ExitFailure;
        }
        var error = CatalogFile.Seal(path);
        if (error == null) return ExitOk;
        Console.Error.WriteLine("kestanrun: " + error);
        return ExitFailure;
    }

    public static GameSession CreateSession(HeadOptions o, bool headless) =>
        new(new GameOptions
        {
            Seed = o.Seed,
            DataDir = o.DataDir, Headless = headless, View = o.View, Autopilot = o.Autopilot, AutopilotRunSeconds = o.AutopilotRunSeconds ?? 0f,
            Cues = o.Cues && !o.Autopilot ? PrintCue : null, RecordPath = o.Record, ReplayPath = o.Replay, Screen = o.Screen,
            StartingEnvSet = o.EnvSet,
            ServerUrl = o.Server,
            // Links from the settings page open in the desktop's browser.
            OpenLink = SystemOpener.Open,
            // Headless play is heard by no one: its sound is made only when it goes to a file.
            Sounds = o.NoSound || (headless && o.AudioOut == null) ? null : new KestanRun.Content.Sound.SoundLibrary(),
        });

    /// <summary>A replay file that cannot be read is one line and a usage exit, before any window opens.</summary>
    private static bool ReplayReadable(string path)
    {
        try
        {
            using var r = new RunRecording.Reader(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"kestanrun: cannot replay {Log.Clip(path)}: {Log.Clip(e.Message)}");
            return false;
        }
    }

    /// <summary>One line a cue, flushed at once: a script reacts to it while the game runs.</summary>
    private static void PrintCue(string what)
    {
        Console.Out.Write("cue ");
        Console.Out.WriteLine(what);
        Console.Out.Flush();
    }

    /// <summary>
    /// Writes the pieces a run lays to standard output as one JSON array, streamed piece by piece: the
    /// run is the untouched, unharmable one a headless session plays at the same seed and frame time.
    /// </summary>
    private static int DumpTrack(HeadOptions o)
    {
        // Nothing but the run itself may act on the track, so neither the autopilot nor the viewer joins.
        using var session = new GameSession(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Headless = true, StartingEnvSet = o.EnvSet });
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

    /// <summary>The counts of <see cref="KestanRun.Track.TrackStats"/> over the run --dump-track would print, as one JSON object.</summary>
    private static int TrackStats(HeadOptions o)
    {
        using var session = new GameSession(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Headless = true, StartingEnvSet = o.EnvSet });
        var stats = KestanRun.Track.TrackStats.Measure(session, o.TrackStats!.Value, o.Dt ?? 1f / 60f);
        Console.Out.WriteLine(stats.ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Console.Out.Flush();
        return ExitOk;
    }

    private static int RunHeadless(HeadOptions o, StopSignals stop)
    {
        using var session = CreateSession(o, headless: true);
        // Headless runs faster than real time: its sound can go to a file, never to a device.
        using var audio = o.AudioOut != null ? new SessionAudio(o.AudioOut, null) : null;
        float dt = o.Dt ?? 1f / 60f;
        long frames = o.Frames ?? long.MaxValue;
        for (long i = 0; i < frames && !stop.Requested && !session.Scene.Application.IsQuitting; i++)
        {
            session.Step(dt);
            if (session.ReplayOver) break;
            audio?.Advance(session.Scene, session.Scene.Time.unscaledDeltaTime);
        }
        session.Scene.Application.RaiseQuit();
        if (o.Screenshot != null) Log.Warning("--screenshot needs a window; no picture written headless");
        if (o.BenchBare != null) Log.Warning("--bench-bare needs a window; nothing timed headless");
        bool recorded = EndRecording(session);
        var report = session.BuildReport();
        if (audio != null) AddAudioFigures(report, audio, session.Frames);
        return WriteReport(o.Report, report) && recorded ? ExitOk : ExitFailure;
    }

    /// <summary>What the sound cost: mixing time against the sound's length, and the loudest sample.</summary>
    public static void AddAudioFigures(System.Text.Json.Nodes.JsonObject report, SessionAudio audio, int frames)
    {
        double seconds = audio.Mixer.FramesRendered / (double)SoftwareMixer.SampleRate;
        report["audioSeconds"] = Math.Round(seconds, 3);
        report["audioMixMs"] = Math.Round(audio.MixSeconds * 1000.0, 1);
        report["audioCpuShare"] = seconds > 0 ? Math.Round(audio.MixSeconds / seconds, 5) : 0;
        report["audioDeviceMs"] = Math.Round(audio.DeviceSeconds * 1000.0, 1);
        report["audioPeak"] = Math.Round(audio.Mixer.Peak, 4);
    }

    /// <summary>Writes the report (to standard output for "-"); false, with one line on standard error, when it cannot be written.</summary>
    public static bool WriteReport(string? path, System.Text.Json.Nodes.JsonObject report)
    {
        if (path == null) return true;
        var json = report.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (path == "-") { Console.Out.WriteLine(json); return true; }
        // Its folder is not made: a path that names a missing one is a mistake to report, not to build.
        var problem = OutputFile.Problem(path);
        if (problem == null)
        {
            try
            {
                File.WriteAllText(Path.GetFullPath(path), json + "\n");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                problem = OutputFile.Reason(e);
            }
        }
        Console.Error.WriteLine($"kestanrun: could not write report {Log.Clip(path)}: {problem}");
        return false;
    }
}
