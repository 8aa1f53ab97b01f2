using KestanRun.Enemies;
using KestanRun.Runner;
using KestanRun.Tests.Desktop;
using Xunit.Abstractions;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>
/// A long autopilot session allocates nothing once warmed up: track is laid and recycled hundreds of times,
/// containers and art copies first used late come out of the pools ready, and a death and the next run's
/// start reuse what the first run built.
/// Each seed plays twice in a fresh process and the second session is measured: the first pays what
/// happens once in a process (code run for the first time, the runtime's own first-use costs, about
/// 90 B at the first frame some path runs), so what is left is what a frame costs. The game is
/// deterministic, so an allocation of its own shows in every run of a seed; once in several runs on a
/// loaded machine the runtime itself allocates about 12 KB on the game thread at some frame, which a
/// second run of the same seed does not repeat. So a seed passes when one of two runs is clean.
/// </summary>
[LongRunning]
public class SteadyAllocationTests
{
    private readonly ITestOutputHelper output;
    public SteadyAllocationTests(ITestOutputHelper output) { this.output = output; }

    internal const float Dt = 1f / 60f;
    private const int Warmup = 120;
    private const int Frames = 30_000;
    // The runner is killed twice: a death and the restart after it are part of the measured frames.
    private static readonly int[] KillAt = { 10_000, 20_000 };
    private static readonly int[] NoKills = Array.Empty<int>();

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(5)]   // a new player's set, Glimmerfen
    [InlineData(9)]   // Spirehold
    [InlineData(25)]  // Glimmerfen to Quarryline through a tunnel
    [InlineData(17)]  // Quarryline: monkeys and snapdragons on the track, the chasers behind
    [InlineData(19)]  // Quarryline pieces that move: gates that drop, logs that fall, ledges that give way
    [InlineData(23)]  // every sound playing and mixed each frame, as the head mixes it
    public void A_long_autopilot_session_allocates_nothing_per_frame_after_warm_up(int seed)
    {
        string check = seed switch
        {
            7 => nameof(InChild.Seed7), 11 => nameof(InChild.Seed11), 5 => nameof(InChild.Glimmerfen5), 9 => nameof(InChild.Spirehold9), 25 => nameof(InChild.Tunnel25), 17 => nameof(InChild.Quarryline17), 19 => nameof(InChild.Moving19), 23 => nameof(InChild.Sounding23),
            _ => nameof(InChild.Seed3),
        };
        var first = WindowChild.TryCheck(typeof(InChild), check);
        if (first.ExitCode == 0) return;
        output.WriteLine("first run: " + first);
        WindowChild.Check(output, typeof(InChild), check);
    }

    [Fact]
    public void A_new_players_tutorial_allocates_nothing_per_frame()
    {
        var first = WindowChild.TryCheck(typeof(InChild), nameof(InChild.NewPlayerTutorial));
        if (first.ExitCode == 0) return;
        output.WriteLine("first run: " + first);
        WindowChild.Check(output, typeof(InChild), nameof(InChild.NewPlayerTutorial));
    }

    /// <summary>
    /// A new player's first frames from a fresh data folder, the title and the whole tutorial among them (a
    /// replayed step, the hand-over and its saved preference), counted from the first frame; save frames are
    /// reported on their own as in any session.
    /// </summary>
    private static void TutorialSession(bool measure)
    {
        const int frames = 20_000;
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\ndefault-tutorial-status = 0\n", autopilot: true);
        int ended = 0;
        f.Session.World.Events.TutorialEnded.Add(() => ended++);
        var profile = f.Session.World.Profile;
        var allocatingFrames = new List<string>();
        long total = 0;
        int saveFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            int saves = profile.SavesAttempted + f.Controller.Tutorial.PreferenceSaves;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Session.Step(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (profile.SavesAttempted + f.Controller.Tutorial.PreferenceSaves != saves) { saveFrames++; continue; }
            total += bytes;
            if (bytes != 0 && allocatingFrames.Count < 10) allocatingFrames.Add($"frame {i}: {bytes} B (tutorial step {f.Controller.Tutorial.TutorialID})");
        }
        if (!measure) return;
        Assert.True(ended > 0, "the tutorial did not end");
        Assert.True(f.Controller.Tutorial.TutorialStepsReplayed >= 1, "no step was replayed");
        Assert.True(total == 0, $"{total} B over {frames} frames ({(double)total / frames:0.00} B a frame): " + string.Join(", ", allocatingFrames));
        Assert.Equal(saveFrames, f.Session.SaveFrames);
        Assert.True(f.Session.AllocatedBytesPerFrame == 0, $"the session counted {f.Session.AllocatedBytesPerFrame} B a frame: {f.Session.DescribeAllocatingFrames()}");
    }

    /// <summary>The sessions a child process plays (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void Seed3(TextWriter output) => Twice(3);
        public static void NewPlayerTutorial(TextWriter output) { TutorialSession(measure: false); TutorialSession(measure: true); }
        public static void Seed7(TextWriter output) => Twice(7);
        public static void Seed11(TextWriter output) => Twice(11);
        public static void Glimmerfen5(TextWriter output) => Twice(5, "starting-envset = 1");
        public static void Spirehold9(TextWriter output) => Twice(9, "starting-envset = 4");
        // No deaths of the test's own: the run meets one of its own, then crosses a tunnel and goes on.
        public static void Tunnel25(TextWriter output) => Twice(25, "starting-envset = 1\ntransition-sign-preferred-choice = 3\nballoon-enabled = false", NoKills, crossesTunnel: true);
        public static void Quarryline17(TextWriter output) => Twice(17, "starting-envset = 3");
        public static void Moving19(TextWriter output) => Twice(19, "starting-envset = 3\n" + MovingSegment);
        public static void Sounding23(TextWriter output) => Twice(23, "starting-envset = 1", sounding: true);

        private static void Twice(int seed, string settings = "", int[]? kills = null, bool crossesTunnel = false, bool sounding = false)
        {
            Session(seed, measure: false, settings, kills ?? KillAt, crossesTunnel, sounding);
            Session(seed, measure: true, settings, kills ?? KillAt, crossesTunnel, sounding);
        }
    }

    /// <summary>A stretch of the moving pieces laid over and over: two obstacles and two collapse ledges.</summary>
    private const string MovingSegment = "debug-track-segment = FieldsStraightFlatLong, FieldsEnemyOver, FieldsStraightFlatLong, FieldsEnemyUnder, FieldsStraightFlatLong, GrovesCollapseLeftLedge, FieldsStraightFlatLong, GrovesCollapseRightLedge";

    private static void Session(int seed, bool measure, string settings, int[] killAt, bool crossesTunnel, bool sounding = false)
    {
        using var f = new SessionFixture(seed: seed, settings: settings, autopilot: true, sounds: sounding ? new KestanRun.Tests.Audio.ToneSoundLibrary() : null);
        // The head's mixing after each frame is part of the frame when sounds play.
        var mixer = sounding ? new KestanRun.Engine.SoftwareMixer() : null;
        var mixed = new float[2 * 4096];
        f.Step(Dt, Warmup);
        var trackPool = f.Scene.Pools.Get(TrackResources.TrackPiecePool);
        var artPool = f.Scene.Pools.Get(TrackResources.TrackMeshPool);
        var bonusPool = f.Scene.Pools.Get(BonusItem.PoolName);
        var enemyPool = f.Scene.Pools.Get(SpawnEnemyFromPiece.PoolName);
        int enemiesMade = enemyPool.TotalMade, enemiesSpawned = 0;
        int containersMade = trackPool.TotalMade, artMade = artPool.TotalMade, bonusMade = bonusPool.TotalMade, pieces0 = f.Session.Tally.PiecesEntered;
        // Coins collected during the measured frames count too: the handler is added before them.
        int coins = 0;
        f.Run.Events!.CoinCollected.Add(n => coins += n);
        int pickups = 0;
        f.Run.Events.PickupCollected.Add(_ => pickups++);
        int moved = 0;
        f.Run.Events.EnemySounded.Add(e => { if (e is EnemySound.AttackerStrike or EnemySound.TileGiveWay or EnemySound.CliffCollapse) moved++; });
        var allocatingFrames = new List<string>();
        long total = 0;

        var profile = f.Session.World.Profile;
        int saveFrames = 0;
        long largestSave = 0;
        for (int i = 0; i < Frames; i++)
        {
            // The test's own call (a coroutine start) stays outside the measured frames.
            if (Array.IndexOf(killAt, i) >= 0) f.Player.Collisions.Kill(DeathTypes.Fence, 0f);
            int saves = profile.SavesAttempted;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int enemiesBefore = enemyPool.Spawned.Count;
            f.Session.Step(Dt);
            if (mixer != null)
            {
                mixer.Apply(f.Scene.Audio);
                mixer.Render(mixed.AsSpan(0, 2 * mixer.FramesFor(f.Scene.Time.unscaledDeltaTime)));
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (enemyPool.Spawned.Count > enemiesBefore) enemiesSpawned += enemyPool.Spawned.Count - enemiesBefore;
            // The end of a run saves the profile: an event of the run's end, measured on its own.
            if (profile.SavesAttempted != saves)
            {
                saveFrames++;
                // A continue with nowhere to land pays, gives back and ends the run in one frame: three saves.
                largestSave = Math.Max(largestSave, bytes / (profile.SavesAttempted - saves));
                continue;
            }
            total += bytes;
            if (bytes != 0 && allocatingFrames.Count < 10) allocatingFrames.Add($"frame {Warmup + i}: {bytes} B (gen0 collections {GC.CollectionCount(0)})");
        }

        if (!measure) return;
        Assert.True(total == 0, $"{total} B over {Frames} frames: " + string.Join(", ", allocatingFrames));
        // Each death's run was saved once, and a save stays small.
        // Every death is saved once: by the payment of a continue or by the end of its run.
        Assert.Equal(f.Session.Tally.Deaths, saveFrames);
        Assert.True(largestSave < 96 * 1024, $"a save frame allocated {largestSave} B");
        Assert.True(f.Session.AllocatedBytesPerFrame == 0, $"the session counted {f.Session.AllocatedBytesPerFrame} B a frame: {f.Session.DescribeAllocatingFrames()}");
        Assert.Equal(saveFrames, f.Session.SaveFrames);
        // What the frames did: plenty of track laid and left, both deaths, and runs started after them.
        Assert.True(f.Session.Tally.PiecesEntered - pieces0 > 400, $"{f.Session.Tally.PiecesEntered - pieces0} pieces entered");
        // The test's two deaths, and any the autopilot meets on its own.
        Assert.True(f.Session.Tally.Deaths >= killAt.Length, $"{f.Session.Tally.Deaths} deaths");
        // A death the autopilot pays to continue from does not start a new run.
        Assert.True(f.Session.Tally.Runs >= killAt.Length + 1 - f.Session.World.Offer.Continues, $"{f.Session.Tally.Runs} runs, {f.Session.World.Offer.Continues} continues");
        // A set change was among the measured frames.
        if (crossesTunnel) Assert.True(f.Session.World.Switcher.TransitionsFinished >= 1, "no tunnel crossed");
        Assert.True(f.Controller.IsGameStarted && !f.Player.IsDead, "the last run is going");
        // Nothing was built mid-session: every container and art copy came out of the pools.
        Assert.Equal(containersMade, trackPool.TotalMade);
        Assert.Equal(artMade, artPool.TotalMade);
        Assert.Equal(bonusMade, bonusPool.TotalMade);
        // Enemies too, however many came and went.
        Assert.Equal(enemiesMade, enemyPool.TotalMade);
        if (seed == 17) Assert.True(enemiesSpawned > 5, $"{enemiesSpawned} enemies spawned");
        if (seed == 19) Assert.True(moved > 100, $"{moved} moving parts played");
        if (mixer != null) Assert.True(mixer.Peak > 0.05f && f.Scene.Audio.PlayRequests > 1000, $"little was heard: peak {mixer.Peak}, {f.Scene.Audio.PlayRequests} sounds");
        Assert.True(coins > 50, $"{coins} coins collected");
        Assert.True(pickups > 0, "no pickup collected");
    }
}

/// <summary>A death measured in this process, after a first session here has run the code once.</summary>
[RunsAlone("counts its thread's allocations")]
public class FirstDeathAllocationTests
{
    [Fact]
    public void A_runs_first_death_allocates_nothing()
    {
        // The first session pays the code's first run; the second's first death is measured, from the
        // run's start to the runner lying dead at the first obstacle, which nobody jumps.
        long FirstDeath()
        {
            using var f = new SessionFixture(seed: 3);
            f.Step(SteadyAllocationTests.Dt, 5);
            f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
            f.Step(SteadyAllocationTests.Dt, 40);
            Assert.True(f.Controller.IsGameStarted && f.Session.Tally.Deaths == 0);
            long total = 0;
            for (int i = 0; i < 60 * 60 && !f.Player.IsDead; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Session.Step(SteadyAllocationTests.Dt);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(1, f.Session.Tally.Deaths);
            return total;
        }
        FirstDeath();
        long second = FirstDeath();
        Assert.True(second == 0, $"{second} B up to the first death");
    }
}
