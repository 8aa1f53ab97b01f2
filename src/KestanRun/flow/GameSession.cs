using System.Diagnostics;
using System.Text.Json.Nodes;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Services;
using KestanRun.Tools;
using KestanRun.Track;

namespace KestanRun.Flow;

/// <summary>What a host asks of a game session (the command line's flags, in the game's terms).</summary>
public sealed class GameOptions
{
    public int? Seed { get; set; }
    public string? DataDir { get; set; }
    public bool Headless { get; set; } = true;
    /// <summary>"track": a camera flies along generated track with no runner.</summary>
    public string? View { get; set; }
    /// <summary>Plays by itself through the input layer, starting a new run after each one ends.</summary>
    public bool Autopilot { get; set; }
    /// <summary>The autopilot lets go this many seconds into each run (0: it plays on).</summary>
    public float AutopilotRunSeconds { get; set; }
    /// <summary>Writes the seed, the frame times and the actions of every frame to this file.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Plays a recording back: its seed and options replace these, its frames replace the devices.</summary>
    public string? ReplayPath { get; set; }
    /// <summary>The autopilot only tells what it would do, through this, and a script presses the keys.</summary>
    public Action<string>? Cues { get; set; }
    /// <summary>A screen to bring the game to once the opening has ended (<see cref="ScreenOpener.Names"/>).</summary>
    public string? Screen { get; set; }
    /// <summary>
    /// The environment set runs start in, as the "starting-envset" device setting gives it, for this session
    /// only: nothing is written to the settings files, and the save keeps the player's own set unless play
    /// leaves this one. Null leaves the settings' choice.
    /// </summary>
    public int? StartingEnvSet { get; set; }
    /// <summary>The game server's address for this session ("server-url" and "kelds-server"); null keeps the settings'.</summary>
    public string? ServerUrl { get; set; }
    /// <summary>Starts the platform's browser with an address as one argument; false when it could not. Null: no browser.</summary>
    public Func<string, bool>? OpenLink { get; set; }

    /// <summary>The sounds the game plays; null: none (a session nobody hears or records).</summary>
    public KestanRun.Services.Audio.ISoundLibrary? Sounds { get; set; }

    /// <summary>
    /// Fills the track art's pools over the first frames rather than before the first one. Null: a window's
    /// session spreads it (its first frame is shown sooner), a headless one has no first frame to show and
    /// fills them at once.
    /// </summary>
    public bool? SpreadPoolWarmup { get; set; }

    /// <summary>The one view a session knows besides the game.</summary>
    public const string TrackView = "track";
    public static bool IsKnownView(string? view) => view == null || view == TrackView;
    public static bool IsEnvSet(int set) => set >= 0 && set < KestanRun.Track.EnvironmentSetIds.Count;
}

/// <summary>
/// One game: the scene built and started, stepped frame by frame by a host (the window, the headless
/// runner, tests, benchmarks), with frame timing and allocation figures for the report.
/// </summary>
public sealed class GameSession : IDisposable
{
    public Scene Scene { get; }
    /// <summary>The folder this session's saves, preferences and device settings live in.</summary>
    public DataFolder Data { get; }
    public GameScene.Built World { get; }
    /// <summary>The services of this session's scene.</summary>
    public RunContext Run => RunContext.Of(Scene);
    public GameController Controller => World.Controller;
    public PlayerRunner Player => World.Player;
    public RunTally Tally { get; }
    public Autopilot? Autopilot { get; }
    /// <summary>Brings the game to the screen the host asked for, if it asked.</summary>
    public ScreenOpener? Opener { get; }

    /// <summary>Frames after which a frame counts as steady state for the allocation figure.</summary>
    public const int WarmupFrames = 60;

    // The whole ring up front (256 KB): growing it mid-session would allocate in a frame.
    private readonly float[] frameMs = new float[1 << 16];
    private int frameCount;
    private long steadyAllocated;
    private int steadyFrames;
    private readonly Stopwatch watch = new();

    public int Frames => frameCount;

    private readonly RunRecording.Writer? recorder;
    // The starting set asked of this session, taken back when it ends: the settings' own choice returns.
    private readonly SettingOverride? startingSet;
    private readonly SettingOverride? serverUrl, packageServer;
    private readonly RunRecording.Reader? replay;
    /// <summary>True once a replay has played its last recorded frame.</summary>
    public bool ReplayOver { get; private set; }
    public bool IsReplay => replay != null;
    /// <summary>The game has been sent to the background (the window lost focus); the host says so, recordings carry it.</summary>
    public bool InBackground { get; private set; }

    public GameSession(GameOptions options)
    {
        if (options.ReplayPath != null)
        {
            // Throws InvalidDataException on a file that is not a recording; the host reports it.
            replay = new RunRecording.Reader(options.ReplayPath);
            options = new GameOptions
            {
                Seed = replay.Header.Seed, DataDir = options.DataDir, Headless = options.Headless,
                View = replay.Header.View, Autopilot = replay.Header.Autopilot, AutopilotRunSeconds = replay.Header.AutopilotRunSeconds,
                StartingEnvSet = replay.Header.StartingEnvSet, Sounds = options.Sounds,
            };
        }
        // The session's own folder: a second session in this process on another folder never sees its files.
        Data = new DataFolder(options.DataDir);
        // Before anything reads the folder: a second game on it would save over this one's progress.
        folderLock = DataFolderLock.Acquire(Data.Path);
        // Current from here on, so whatever reads the data folder while the game is built reads this one.
        Scene = new Scene(data: Data);
        // Read once the data folder is known, so it lies over that folder's device settings.
        if (options.StartingEnvSet is int set)
            startingSet = Settings.Of(Data).Override(TrackBuilder.StartingSetSetting, set.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (options.ServerUrl is string url)
        {
            serverUrl = Settings.Of(Data).Override(NetAgent.ServerUrlSetting, url);
            packageServer = Settings.Of(Data).Override("kelds-server", url);
        }
        Scene.Application.IsHeadless = options.Headless;
        Scene.Application.IsQuitting = false;
        World = GameScene.Build(Scene, SceneTuning.Load(), options.Sounds);
        Run.OpenLink = options.OpenLink;
        World.Controller.ForcedSeed = options.Seed;
        World.Sets.SessionOnlyStart = options.StartingEnvSet;
        World.Controller.Starter.SpreadsPoolWarmup = options.SpreadPoolWarmup ?? !options.Headless;
        if (options.View == GameOptions.TrackView)
        {
            // Only the track is shown: no runner, no readout, nothing to start.
            new GameObject("TrackViewer", Scene).AddComponent<TrackViewer>();
            Scene.Find("RunReadout")?.SetActive(false);
            Scene.Find("RunLauncher")?.SetActive(false);
            World.Player.gameObject.SetActive(false);
        }
        Tally = new GameObject("RunTally", Scene).AddComponent<RunTally>();
        if (options.Autopilot || options.Cues != null)
        {
            Autopilot = new GameObject("Autopilot", Scene).AddComponent<Autopilot>();
            Autopilot.RunSeconds = options.AutopilotRunSeconds;
            Autopilot.Cue = options.Cues;
        }
        if (options.Screen != null)
        {
            Opener = new GameObject("ScreenOpener", Scene).AddComponent<ScreenOpener>();
            Opener.Target = options.Screen;
        }
        Scene.StartPending();
        if (options.RecordPath != null)
        {
            // The seed is the controller's, known only now. A target that takes nothing ends the session here.
            try { recorder = new RunRecording.Writer(options.RecordPath, new RunRecording.Header { Seed = Controller.Seed, Autopilot = options.Autopilot, View = options.View, AutopilotRunSeconds = options.AutopilotRunSeconds, StartingEnvSet = options.StartingEnvSet }); }
            catch (RecordingUnwritableException)
            {
                Dispose();
                throw;
            }
        }
    }

    /// <summary>
    /// Writes out and closes the recording, if there is one; says why when it is not whole (its file
    /// stopped taking bytes during the run, which the game played on through).
    /// </summary>
    public string? EndRecording() => recorder?.Finish();

    /// <summary>
    /// The host's word that the game went to the background or came back (window focus). Ignored while a
    /// recording plays: the recording says when.
    /// </summary>
    public void SetBackground(bool background)
    {
        if (replay == null) ChangeBackground(background);
    }

    private void ChangeBackground(bool background)
    {
        if (background == InBackground) return;
        InBackground = background;
        Scene.Application.RaisePause(background);
    }

    /// <summary>Runs one frame; <paramref name="extraMs"/> lets a window add its render time to the figures.</summary>
    public void Step(float dt)
    {
        if (replay != null)
        {
            if (ReplayOver || !replay.Next(out var f)) { ReplayOver = true; return; }
            dt = f.Dt;
            // The recording is the device: hosts that replay do not map their own input.
            Scene.Input.BeginFrame();
            RunRecording.Apply(f, Scene.Input, World.Actions);
            ChangeBackground((f.Flags & RecordedFrame.FlagBackground) != 0);
        }
        int saves = World.Profile.SavesAttempted + Controller.Tutorial.PreferenceSaves;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        Scene.Step(dt);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (World.Profile.SavesAttempted + Controller.Tutorial.PreferenceSaves != saves)
        {
            // A save is the run's end, not a frame's steady work: its bytes are reported on their own.
            SaveFrames++;
            SaveBytes += allocated;
            allocated = 0;
        }
        Record((float)watch.Elapsed.TotalMilliseconds, allocated);
        recorder?.Write(RunRecording.Capture(dt, Scene.Input, World.Actions, InBackground));
        if (frameCount == WarmupFrames) SettleHeap();
    }

    /// <summary>
    /// Building the world allocates megabytes, which starts a background collection that can still be
    /// running when steady play begins. When it finishes it retires this thread's allocation buffer, and
    /// the thread's allocation counter then counts the buffer's unused rest (up to 8 KB) as allocated in
    /// whatever frame that happens: no game code allocated it. A full blocking collection here, once, at
    /// the end of warm-up, waits for that collection to end, so the steady frames measure only the game.
    /// </summary>
    private static void SettleHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Adds time and allocation spent outside the scene step (input, drawing) to the last frame's figures,
    /// so a window's figures are its whole frame's.
    /// </summary>
    public void AddToLastFrame(float ms, long allocatedBytes = 0)
    {
        if (frameCount == 0) return;
        frameMs[(frameCount - 1) % frameMs.Length] += ms;
        if (frameCount > WarmupFrames) steadyAllocated += allocatedBytes;
    }

    private void Record(float ms, long allocated)
    {
        // Long sessions keep a ring of the last 65,536 frames.
        frameMs[frameCount % frameMs.Length] = ms;
        frameCount++;
        if (frameCount > WarmupFrames)
        {
            steadyAllocated += allocated;
            steadyFrames++;
            if (allocated != 0 && allocatingFrameCount < allocatingFrames.Length)
                allocatingFrames[allocatingFrameCount++] = (frameCount, allocated, GC.CollectionCount(0));
        }
    }

    // The first steady frames that allocated, with the collections seen so far: a failing allocation
    // check names them, so a rare one can be told from a collector's artefact without a rerun.
    private readonly (int Frame, long Bytes, int Collections)[] allocatingFrames = new (int, long, int)[8];
    private int allocatingFrameCount;

    /// <summary>The first steady frames that allocated ("frame 6338: 24624 B, gen0 collections 245"), for a failing check's message.</summary>
    public string DescribeAllocatingFrames()
    {
        if (allocatingFrameCount == 0) return "no steady frame allocated";
        var parts = new string[allocatingFrameCount];
        for (int i = 0; i < allocatingFrameCount; i++)
        {
            var (frame, bytes, collections) = allocatingFrames[i];
            parts[i] = $"frame {frame}: {bytes} B, gen0 collections {collections}";
        }
        return string.Join("; ", parts);
    }

    public float FramePercentile(double p)
    {
        int n = Math.Min(frameCount, frameMs.Length);
        if (n == 0) return 0f;
        var copy = new float[n];
        Array.Copy(frameMs, copy, n);
        Array.Sort(copy);
        int idx = (int)Math.Clamp(Math.Ceiling(p * n) - 1, 0, n - 1);
        return copy[idx];
    }

    /// <summary>Frames in which the profile was saved, and what they allocated (left out of the steady figure).</summary>
    public int SaveFrames { get; private set; }
    public long SaveBytes { get; private set; }

    public double AllocatedBytesPerFrame => steadyFrames == 0 ? 0 : (double)steadyAllocated / steadyFrames;

    /// <summary>The report's JSON object. Timing keys are frameMsP50, frameMsP99 and any the host adds.</summary>
    public JsonObject BuildReport()
    {
        var report = BuildRunReport();
        // Only with a server: an offline report stays as it always was.
        if (Run.Net is { HasServer: true } net)
        {
            var weekly = World.Profile.Weekly;
            report["weeklyChallengesHeld"] = weekly.WeeklyObjectivesList.Count + weekly.TeamObjectiveList.Count;
            report["challengesCompleted"] = weekly.CompletedThisSession;
            report["serverRequests"] = net.Requests;
            report["serverFailures"] = net.Failures;
        }
        if (Opener != null)
        {
            report["screen"] = Opener.Target;
            report["screenReached"] = Opener.Reached;
        }
        return report;
    }

    private JsonObject BuildRunReport()
    {
        var c = Controller;
        var p = Player;
        return new JsonObject
        {
            ["frames"] = frameCount,
            ["seed"] = c.Seed,
            ["gameState"] = c.GameState.ToString(),
            ["distance"] = Math.Round(c.DistanceTraveledExact, 3),
            ["score"] = p.Score,
            ["coins"] = p.CoinCountTotal,
            ["gems"] = p.GemCountTotal,
            ["pickups"] = c.PickupsCollectedThisRun(),
            ["frameMsP50"] = Math.Round(FramePercentile(0.5), 4),
            ["frameMsP99"] = Math.Round(FramePercentile(0.99), 4),
            ["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame, 2),
            ["saveFrames"] = SaveFrames,
            ["saveFailures"] = World.Profile.SaveFailures,
            ["runs"] = Tally.Runs,
            ["deaths"] = Tally.Deaths,
            ["deathType"] = Tally.LastDeathType?.ToString(),
            ["deathsByType"] = DeathsByType(),
            ["enemyKills"] = Tally.EnemyKills,
            ["piecesEntered"] = Tally.PiecesEntered,
            ["jumps"] = Tally.Jumps,
            ["slides"] = Tally.Slides,
            ["turns"] = Tally.Turns,
            ["stumbles"] = Tally.Stumbles,
            ["powersUsed"] = Tally.PowersUsed,
            ["envSetsVisited"] = IntArray(Tally.EnvSetsVisited),
            ["environmentSet"] = World.Sets.CurrentSetId,
            ["balloonRides"] = Tally.BalloonRides,
            ["balloonFalls"] = Tally.BalloonFalls,
            ["fastTravels"] = Tally.FastTravels,
            ["realDistance"] = Math.Round(Tally.RealDistance, 3),
            // The run still going counts too.
            ["longestRunDistance"] = Math.Round(Math.Max(Tally.LongestRunDistance, c.IsGameStarted && !p.IsDead ? c.DistanceTraveledExact : 0), 3),
            ["medianRunDistance"] = Math.Round(Tally.MedianRunDistance(), 3),
            ["maxSpeed"] = Math.Round(Tally.MaxSpeed, 3),
            ["difficultyRow"] = c.CurrentBalanceRow,
            ["difficultyRows"] = Tally.ByRow.ToJson(BalanceData.Current("")),
            ["bankedCoins"] = World.Profile.Player.CoinCount,
            ["bankedGems"] = World.Profile.Player.SpecialCurrencyCount,
            ["bestScore"] = World.Profile.Player.BestScore,
            ["lifetimePlays"] = World.Profile.Player.LifetimePlays,
            ["playerLevel"] = World.Profile.Player.GetCurrentRank(),
            ["objectivesCompleted"] = IntArray(ObjectivesDataUpdater.CompletedIn(Data)),
            ["consumablesUsed"] = c.Consumables.ConsumablesUsed,
            ["artifactLevels"] = IntArray(World.Profile.Player.ArtifactLevels),
            ["continues"] = World.Offer.Continues,
            ["offersDeclined"] = World.Offer.OffersDeclined,
        };
    }

    private static JsonArray IntArray(List<int> values, int from = 0)
    {
        var a = new JsonArray();
        for (int i = Math.Max(0, from); i < values.Count; i++) a.Add((JsonNode)JsonValue.Create(values[i]));
        return a;
    }

    private JsonObject DeathsByType()
    {
        var o = new JsonObject();
        foreach (var kv in Tally.DeathsByType.OrderBy(k => k.Key)) o[kv.Key.ToString()] = kv.Value;
        return o;
    }

    private readonly DataFolderLock folderLock;

    public void Dispose()
    {
        recorder?.Dispose();
        replay?.Dispose();
        Scene.Dispose();
        folderLock.Dispose();
        if (startingSet != null) Settings.Of(Data).Restore(startingSet);
        if (packageServer != null) Settings.Of(Data).Restore(packageServer);
        if (serverUrl != null) Settings.Of(Data).Restore(serverUrl);
    }
}
