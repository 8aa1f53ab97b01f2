using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>
/// The stat counters of objectives: this run's totals, this run's totals per environment set, and the
/// player's lifetime totals; each count checks the objectives that watch its type. Counting allocates nothing.
/// </summary>
public static class ObjectivesDataUpdater
{
    public const int Types = (int)ObjectiveType.TotalObjectivesCount;
    public const float Activity1EnvDistance = 1500f;
    public const float Activity2EnvJumps = 15f;

    /// <summary>
    /// One session's counters, kept with its data folder: a second session in the process counts its
    /// own run and completions.
    /// </summary>
    private sealed class Counts
    {
        public float[] GenericStatsPerRun { get; } = new float[Types];
        public float[][] EnvironmentSetStatsPerRun { get; } = NewTable();
        public int CurrentEnvironment { get; set; }
        public bool ActivityDirty { get; set; }
        public List<string> ObjectivesQueue { get; } = new();
        public List<int> Completed { get; } = new();
        public bool CoinSeen { get; set; }
        public bool PowerupSeen { get; set; }
        public float SinceStumble { get; set; }
    }

    private static Counts Of(DataFolder folder) => folder.Attached(static _ => new Counts());
    private static Counts Session => Of(PersistentData.Active);

    public static float[] GenericStatsPerRun => Session.GenericStatsPerRun;
    /// <summary>Row = environment set id (0 up to the number of sets).</summary>
    public static float[][] EnvironmentSetStatsPerRun => Session.EnvironmentSetStatsPerRun;

    private static float[][] NewTable()
    {
        var t = new float[EnvironmentSetIds.Count + 1][];
        for (int i = 0; i < t.Length; i++) t[i] = new float[Types];
        return t;
    }

    // The player record the lifetime totals go to: the run's profile's.
    private static PlayerStats? PlayerOf(RunContext? run) => run?.Profile?.FindPlayerStats(1);

    /// <summary>The environment set the counts go to; set when a run starts and when the set changes (a tunnel counts to none).</summary>
    public static int CurrentEnvironment
    {
        get => Session.CurrentEnvironment;
        set => Session.CurrentEnvironment = value >= 0 && value <= EnvironmentSetIds.Count ? value : -1;
    }

    /// <summary>The small API the store, artifacts and consumables call: counts an event.</summary>
    public static void Add(RunContext? run, ObjectiveType type, float amount) => AddToGenericStat(run, type, amount);

    /// <summary>Counts an event. A tutorial run counts nothing until the runner is dead.</summary>
    public static void AddToGenericStat(RunContext? run, ObjectiveType type, float amount)
    {
        if (IsTutorialAlive(run)) return;
        ChangeGenericStat(run, type, amount, false);
    }

    public static void SetGenericStat(RunContext? run, ObjectiveType type, float value)
    {
        if (IsTutorialAlive(run)) return;
        ChangeGenericStat(run, type, value, true);
    }

    private static bool IsTutorialAlive(RunContext? run)
    {
        var c = run?.Controller;
        if (c == null || !c.IsTutorialMode) return false;
        var r = run?.Player;
        return r == null || !(r.IsDead || r.Dying);
    }

    public static void ChangeGenericStat(RunContext? run, ObjectiveType type, float amount, bool absolute)
    {
        int t = (int)type;
        if (t < 0 || t >= Types || !float.IsFinite(amount)) return;
        var counts = Session;
        counts.GenericStatsPerRun[t] = absolute ? amount : counts.GenericStatsPerRun[t] + amount;
        int e = counts.CurrentEnvironment;
        if (e >= 0) ChangeStatInArray(counts.EnvironmentSetStatsPerRun, type, e, amount, absolute);
        var acts = ObjectivesManager.ActivityObjectives;
        for (int i = 0; i < acts.Count; i++)
        {
            if (acts[i].First is not { } c || e < 0) continue;
            if (type == ObjectiveType.Distance && c.Type == ObjectiveType.Activity1)
                c.ActiEarnedStatForEnvs[e] = MathF.Min(Activity1EnvDistance, c.ActiEarnedStatForEnvs.GetValueOrDefault(e) + amount);
            else if (type == ObjectiveType.JumpOverPassed && c.Type == ObjectiveType.Activity2)
                c.ActiEarnedStatForEnvs[e] = Math.Clamp(c.ActiEarnedStatForEnvs.GetValueOrDefault(e) + MathF.Truncate(amount), 0f, Activity2EnvJumps);
        }
        if (t < ObjectiveTypes.LifetimeCount && PlayerOf(run) is { } p)
        {
            ChangeStatInDictionary(p.LifetimeStats, type, -1, amount, absolute);
            if (e >= 0) ChangeStatInDictionary(p.LifetimeStats, type, e, amount, absolute);
        }
        CheckForCompletedObjectives(run, type, acts, counts);
    }

    public static void ChangeStatInArray(float[][] table, ObjectiveType type, int environment, float amount, bool absolute)
    {
        if (environment < 0 || environment >= table.Length) return;
        var row = table[environment];
        row[(int)type] = absolute ? amount : row[(int)type] + amount;
    }

    public static void ChangeStatInDictionary(Dictionary<int, float[]> map, ObjectiveType type, int environment, float amount, bool absolute)
    {
        if (!map.TryGetValue(environment, out var totals) || (int)type >= totals.Length) return;
        totals[(int)type] = absolute ? amount : totals[(int)type] + amount;
    }

    /// <summary>
    /// The lifetime keys a count can reach: all environments (-1) and every set, made before a run (a run may
    /// cross into a set for the first time, and that frame must not make them). A set never played saves
    /// nothing (its totals are all zero, which is what a missing key reads as), so the save stays small.
    /// </summary>
    public static void EnsureLifetimeKeys(PlayerStats p)
    {
        EnsureLifetimeKey(p, -1);
        for (int e = 0; e < EnvironmentSetIds.Count; e++) EnsureLifetimeKey(p, e);
        int current = CurrentEnvironment;
        if (current >= 0) EnsureLifetimeKey(p, current);
    }

    private static void EnsureLifetimeKey(PlayerStats p, int e)
    {
        if (!p.LifetimeStats.ContainsKey(e)) p.LifetimeStats[e] = new float[ObjectiveTypes.LifetimeCount];
    }

    public static int GetGenericStat(ObjectiveType type) => (int)type is >= 0 and < Types ? CutToInt(GenericStatsPerRun[(int)type]) : 0;

    public static int GetEnvironmentStat(ObjectiveType type, int environment)
    {
        var table = EnvironmentSetStatsPerRun;
        return environment >= 0 && environment < table.Length && (int)type is >= 0 and < Types
            ? CutToInt(table[environment][(int)type]) : 0;
    }

    /// <summary>This run's count of a type (for one environment set when it is 0 or more).</summary>
    public static int GetStatForObjectiveType(RunContext? run, ObjectiveType type, int environment)
    {
        var p = PlayerOf(run);
        switch (type)
        {
            case ObjectiveType.UnlockPowerups: return p?.PowersPurchased.Count ?? 0;
            case ObjectiveType.UnlockConsumables: return p?.ConsumablesPurchasedQuantity.Count ?? 0;
            case ObjectiveType.PassTheCornfields:
            case ObjectiveType.DistanceWithoutTransition: return 0;
        }
        return environment >= 0 ? GetEnvironmentStat(type, environment) : GetGenericStat(type);
    }

    /// <summary>The lifetime total of a type below 25 (0 for an environment never met), else -1.</summary>
    public static int GetStatForLifetimeObjectiveType(RunContext? run, ObjectiveType type, int environment)
    {
        if ((int)type >= ObjectiveTypes.LifetimeCount) return -1;
        var p = PlayerOf(run);
        if (p == null || !p.LifetimeStats.TryGetValue(environment, out var totals) || (int)type >= totals.Length) return 0;
        return CutToInt(totals[(int)type]);
    }

    private static int CutToInt(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Truncate(v), int.MinValue, int.MaxValue) : 0;

    /// <summary>True when the day's activity progress changed since the activity file was last written.</summary>
    public static bool ActivityDirty
    {
        get => Session.ActivityDirty;
        set => Session.ActivityDirty = value;
    }

    /// <summary>Checks the objectives that count this type: today's activity, the legendary ones, then the level slots (announced only; they are settled after the run).</summary>
    public static void CheckForCompletedObjectives(RunContext? run, ObjectiveType type) =>
        CheckForCompletedObjectives(run, type, ObjectivesManager.ActivityObjectives, Session);

    // With the session's activities and counters already at hand: a count looks each up once.
    private static void CheckForCompletedObjectives(RunContext? run, ObjectiveType type, List<ObjectiveProtoData> acts, Counts counts)
    {
        var p = PlayerOf(run);
        if (p == null) return;
        for (int i = 0; i < acts.Count; i++)
        {
            var o = acts[i];
            if (o.First is not { } c || c.IsComplete) continue;
            int before = c.EarnedStatValue;
            p.UpdateObjectiveStat(o, false, type);
            if (c.EarnedStatValue > before) counts.ActivityDirty = true;
            if (c.IsComplete) run?.Profile?.checkCompletedActivityObj(o);
        }
        int t = (int)type;
        if (t >= 0 && t < Types)
        {
            var quick = ObjectivesManager.QuickAccessLegendaryObjectives[t];
            for (int i = quick.Count - 1; i >= 0; i--)
            {
                var o = quick[i];
                if (o.First is not { } c || c.Type != type)
                {
                    Warn("Incorrect type! Objective '" + o.Title + "' somehow got put in the wrong slot of QuickAccessLegendaryObjectives");
                    continue;
                }
                if (p.LegendaryObjectivesEarned.Contains(o.Id)) continue;
                p.UpdateObjectiveStat(o, false, type);
                if (!c.IsComplete) continue;
                p.LegendaryObjectivesEarned.Add(o.Id);
                quick.RemoveAt(i);
                if (!p.ObjectivesUnclaimed.Contains(o.Id)) p.ObjectivesUnclaimed.Add(o.Id);
                if (o.PointValue > 0) counts.ObjectivesQueue.Add(o.AchievementName);
                Announce(run, o.Id, counts);
            }
        }
        p.AnnounceCompletedSlots(type);
        run?.Profile?.Weekly.Count(run, p, type);
    }

    /// <summary>Achievement names of completed objectives with points, waiting for the platform.</summary>
    public static List<string> objectivesQueue => Session.ObjectivesQueue;

    public static string AchievementName(ObjectiveProtoData o) => o.AchievementName;

    /// <summary>Room for the completions of a long session, so a completion during a run allocates nothing.</summary>
    public static void Reserve(PlayerStats p)
    {
        int all = ObjectivesManager.Objectives.Count + ObjectivesManager.LegendaryObjectives.Count + ObjectivesManager.AllActivityObjectives.Count;
        p.ObjectivesUnclaimed.EnsureCapacity(p.ObjectivesUnclaimed.Count + all);
        p.LegendaryObjectivesEarned.EnsureCapacity(ObjectivesManager.LegendaryObjectives.Count);
        var counts = Session;
        counts.ObjectivesQueue.EnsureCapacity(counts.ObjectivesQueue.Count + all);
        counts.Completed.EnsureCapacity(counts.Completed.Count + all);
    }

    /// <summary>Ids of objectives completed in the session in use, in order.</summary>
    public static List<int> CompletedThisSession => Session.Completed;

    /// <summary>Ids of objectives completed in the session on this data folder, in order.</summary>
    public static List<int> CompletedIn(DataFolder folder) => Of(folder).Completed;

    internal static void Announce(RunContext? run, int id) => Announce(run, id, Session);

    private static void Announce(RunContext? run, int id, Counts counts)
    {
        counts.Completed.Add(id);
        run?.Events?.ObjectiveCompleted.Raise(id);
    }

    private static Notify? logger;
    private static void Warn(string message) => (LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("ObjectivesDataUpdater"))).Warning(message);

    // The distance-without kinds: distance gone this run before the first coin, power or pickup, and the
    // longest stretch between stumbles.
    public static void NoteCoin() => Session.CoinSeen = true;
    public static void NotePowerup() => Session.PowerupSeen = true;
    public static void NoteStumble() => Session.SinceStumble = 0f;

    /// <summary>Ground distance gained this frame, with the distance-without kinds it also extends.</summary>
    public static void AddDistance(RunContext? run, float gained)
    {
        if (!(gained > 0f) || IsTutorialAlive(run)) return;
        var counts = Session;
        AddToGenericStat(run, ObjectiveType.Distance, gained);
        if (!counts.CoinSeen) AddToGenericStat(run, ObjectiveType.DistanceWithoutCoins, gained);
        if (!counts.PowerupSeen) AddToGenericStat(run, ObjectiveType.DistanceWithoutPowerups, gained);
        counts.SinceStumble += gained;
        if (counts.SinceStumble > counts.GenericStatsPerRun[(int)ObjectiveType.DistanceWithoutStumble])
            SetGenericStat(run, ObjectiveType.DistanceWithoutStumble, counts.SinceStumble);
        if (!HasArtifacts(run)) AddToGenericStat(run, ObjectiveType.DistanceWithoutArtifacts, gained);
    }

    private static bool HasArtifacts(RunContext? run)
    {
        var p = PlayerOf(run);
        if (p == null) return false;
        var levels = p.ArtifactLevels;
        for (int i = 0; i < levels.Count; i++) if (levels[i] > 0) return true;
        return false;
    }

    /// <summary>A run starts in a set: the counters are cleared and the set is visited.</summary>
    public static void StartRun(RunContext? run, int environmentSetId)
    {
        Clear(run);
        if (run?.Profile is { } profile)
        {
            profile.Weekly.BackUpWeeklyChallengeProgressForAnimationsNextTime();
            profile.Weekly.StartRun();
        }
        CurrentEnvironment = environmentSetId;
        if (PlayerOf(run) is { } p) EnsureLifetimeKeys(p);
        run?.Player?.EnvironmentsVisitedThisRun.Clear();
        LogEnvironmentVisited(run, environmentSetId);
    }

    /// <summary>At the start of every run: over-time progress recorded, every run counter zeroed.</summary>
    public static void Clear(RunContext? run)
    {
        var p = PlayerOf(run);
        p?.RecordOverTimeStats();
        ClearRunCounters();
        p?.ClearObjectivesEarnedDuringRun();
    }

    /// <summary>
    /// Every run counter zeroed, nothing recorded: the counters of the session in use start again.
    /// </summary>
    public static void ClearRunCounters()
    {
        var counts = Session;
        counts.CoinSeen = counts.PowerupSeen = false;
        counts.SinceStumble = 0f;
        Array.Clear(counts.GenericStatsPerRun);
        foreach (var row in counts.EnvironmentSetStatsPerRun) Array.Clear(row);
    }

    /// <summary>A run starts in, or switches to, an environment set.</summary>
    public static void LogEnvironmentVisited(RunContext? run, int destinationEnvironmentId)
    {
        var p = PlayerOf(run);
        if (p != null && !p.EnvironmentsVisited.Contains(destinationEnvironmentId))
        {
            p.EnvironmentsVisited.Add(destinationEnvironmentId);
            AddToGenericStat(run, ObjectiveType.EnvironmentsVisitedAllTime, 1);
        }
        var runner = run?.Player;
        if (runner != null && !runner.EnvironmentsVisitedThisRun.Contains(destinationEnvironmentId))
        {
            runner.EnvironmentsVisitedThisRun.Add(destinationEnvironmentId);
            AddToGenericStat(run, ObjectiveType.EnvironmentsVisitedSingleRun, 1);
        }
    }

    /// <summary>Any weekly challenge of the run's profile completed and not yet collected.</summary>
    public static bool AreAnyWeeklyChallengesCompleted(RunContext? run) => run?.Profile?.Weekly.AreAnyWeeklyChallengesCompleted() ?? false;
}
