using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>
/// A player's objectives: the three level slots, their progress and refills, levels and their rewards.
/// </summary>
public sealed class PlayerObjectivesProgress
{
    private readonly PlayerStats stats;

    public PlayerObjectivesProgress(PlayerStats stats) => this.stats = stats;

    public const int ObjectiveSlots = 3;

    /// <summary>Progress of over-time objectives at the start of the run, by id.</summary>
    public Dictionary<int, int> RecordedOverTimeStats { get; set; } = new();

    // A slot's completion is announced once a run; a fixed array, so the check allocates nothing.
    private readonly bool[] slotAnnounced = new bool[ObjectiveSlots];

    // Refills draw from a sequence of their own, so the track's random sequence is the same with or without objectives.
    private (uint, uint, uint, uint) refillStream = GameRandom.StateFor(7919);

    public ObjectiveProtoData? GetActiveObjectiveFromIndex(int slot) =>
        slot >= 0 && slot < stats.ObjectivesActive.Count ? stats.ObjectivesActive[slot] : null;

    /// <summary>Fills empty slots; a slot whose objective is complete is earned first and filled anew.</summary>
    public void RefillObjectives()
    {
        if (ObjectivesManager.Objectives.Count == 0) return;
        for (int slot = 0; slot < ObjectiveSlots; slot++)
        {
            var o = GetActiveObjectiveFromIndex(slot);
            if (o != null && !IsObjectiveComplete(slot)) continue;
            if (o != null && !stats.ObjectivesEarned.Contains(o.Id)) stats.ObjectivesEarned.Add(o.Id);
            RefillObjectiveForIndex(slot);
        }
    }

    /// <summary>Draws a new objective for a slot: the level's difficulty, avoiding the other slots' categories where it can.</summary>
    public ObjectiveProtoData? RefillObjectiveForIndex(int slot)
    {
        int n = stats.ObjectivesEarned.Count;
        int d = n == 0 ? 1 : ObjectiveLevelManager.GetDifficulty(GetCurrentRank(), n % 3);
        if (d < 0) d = 0;
        // Beyond the level table every difficulty is open.
        if (n > 0 && ObjectiveLevelManager.GetDifficulty(GetCurrentRank(), n % 3) == -999) d = 7;
        var s0 = GetActiveObjectiveFromIndex(0); var s1 = GetActiveObjectiveFromIndex(1); var s2 = GetActiveObjectiveFromIndex(2);
        // The slot being filled does not exclude its own category.
        if (slot == 0) s0 = null; else if (slot == 1) s1 = null; else if (slot == 2) s2 = null;
        var candidates = ObjectivesManager.GetObjectivesByDifficultyWithThreeCategoriesRemoved(d, s0, s1, s2, true, stats);
        if (candidates.Count == 0) candidates = ObjectivesManager.GetObjectivesByDifficultyWithThreeCategoriesRemoved(d, s0, s1, null, true, stats);
        if (candidates.Count == 0) candidates = ObjectivesManager.GetObjectivesByDifficultyWithThreeCategoriesRemoved(d, s0, null, null, true, stats);
        if (candidates.Count == 0) candidates = ObjectivesManager.GetObjectivesByDifficultyWithThreeCategoriesRemoved(d, null, null, null, true, stats);
        while (candidates.Count == 0 && d < 7)
        {
            d++;
            candidates = ObjectivesManager.GetObjectivesByDifficultyWithThreeCategoriesRemoved(d, null, null, null, false, stats);
        }
        ObjectiveProtoData? pick = null;
        if (candidates.Count > 0)
        {
            int i = Math.Min(candidates.Count - 1, (int)(GameRandom.Value(ref refillStream) * candidates.Count));
            pick = candidates[i].Clone();
        }
        while (stats.ObjectivesActive.Count <= slot) stats.ObjectivesActive.Add(null);
        stats.ObjectivesActive[slot] = pick;
        if (slot < ObjectiveSlots) slotAnnounced[slot] = false;
        return pick;
    }

    /// <summary>
    /// The value an objective's condition reaches now: the lifetime, run-plus-recorded or run count of its type,
    /// never below its progress nor above its target. Null when nothing applies.
    /// </summary>
    private int? ProgressNow(ObjectiveProtoData o, bool isWeekly, ObjectiveType type, bool slot)
    {
        if (o.First is not { } c) return null;
        if (c.Type == ObjectiveType.Activity2)
        {
            if (slot || type != ObjectiveType.JumpOverPassed) return null;
            return EnvironmentsReached(c, ObjectivesDataUpdater.Activity2EnvJumps);
        }
        if (c.Type == ObjectiveType.Activity1)
        {
            if (!slot && type != ObjectiveType.Distance) return null;
            return EnvironmentsReached(c, ObjectivesDataUpdater.Activity1EnvDistance);
        }
        if (c.Type is ObjectiveType.Activity3 or ObjectiveType.Activity4) return null;
        int v;
        switch (c.TimeType)
        {
            case ObjectiveTimeType.LifeTime when !isWeekly:
                v = ObjectivesDataUpdater.GetStatForLifetimeObjectiveType(stats.Run, c.Type, o.EnvironmentID);
                break;
            case ObjectiveTimeType.OverTime:
                v = (int)Math.Min(int.MaxValue, (long)ObjectivesDataUpdater.GetStatForObjectiveType(stats.Run, c.Type, o.EnvironmentID) + GetRecordedOverTimeStat(o.Id));
                break;
            case ObjectiveTimeType.PerRun:
            case ObjectiveTimeType.LifeTime:
                v = ObjectivesDataUpdater.GetStatForObjectiveType(stats.Run, c.Type, o.EnvironmentID);
                break;
            default: return null;
        }
        return Math.Max(c.EarnedStatValue, Math.Min(v, c.StatValue));
    }

    private static int EnvironmentsReached(ConditionProtoData c, float threshold)
    {
        int n = 0;
        foreach (var (_, v) in c.ActiEarnedStatForEnvs) if (v >= threshold) n++;
        return n;
    }

    /// <summary>Stores an objective's progress from the counters of the type just counted.</summary>
    public void UpdateObjectiveStat(ObjectiveProtoData o, bool isWeekly, ObjectiveType type)
    {
        if (ProgressNow(o, isWeekly, type, false) is int v) o.First!.EarnedStatValue = v;
    }

    /// <summary>Stores a level slot's progress (after the run).</summary>
    public void UpdateObjectiveStat(int slot)
    {
        var o = GetActiveObjectiveFromIndex(slot);
        if (o?.First is { } c && ProgressNow(o, false, c.Type, true) is int v) c.EarnedStatValue = v;
    }

    public void UpdateAllObjectiveStats()
    {
        for (int i = 0; i < ObjectiveSlots; i++) UpdateObjectiveStat(i);
    }

    public void UpdateLegendaryObjectiveStat(ObjectiveProtoData o)
    {
        if (o.First is { } c) UpdateObjectiveStat(o, false, c.Type);
    }

    public void UpdateLegendaryObjectiveStat(int index)
    {
        if (index >= 0 && index < ObjectivesManager.LegendaryObjectives.Count) UpdateLegendaryObjectiveStat(ObjectivesManager.LegendaryObjectives[index]);
    }

    /// <summary>A slot's progress during the run, not stored; 0 for an empty slot.</summary>
    public int GetObjectiveProgressDuringRun(int slot)
    {
        var o = GetActiveObjectiveFromIndex(slot);
        return o?.First is { } c ? ProgressNow(o, false, c.Type, true) ?? 0 : 0;
    }

    public int GetObjectiveProgressDuringRun(ObjectiveProtoData o, bool isWeekly) =>
        o.First is { } c ? ProgressNow(o, isWeekly, c.Type, false) ?? 0 : 0;

    public float GetObjectiveProgress(int slot)
    {
        var c = GetActiveObjectiveFromIndex(slot)?.First;
        return c == null || c.StatValue <= 0 ? 0f : (float)c.EarnedStatValue / c.StatValue;
    }

    public bool IsObjectiveComplete(int slot) => GetActiveObjectiveFromIndex(slot)?.First is { } c && c.IsComplete;

    /// <summary>Tells the HUD, once a run, when a level slot reaches its target; the slot is settled after the run.</summary>
    internal void AnnounceCompletedSlots(ObjectiveType type)
    {
        for (int s = 0; s < ObjectiveSlots && s < stats.ObjectivesActive.Count; s++)
        {
            var o = stats.ObjectivesActive[s];
            if (slotAnnounced[s] || o?.First is not { } c || c.Type != type) continue;
            if (GetObjectiveProgressDuringRun(s) < c.StatValue) continue;
            slotAnnounced[s] = true;
            ObjectivesDataUpdater.Announce(stats.Run, o.Id);
        }
    }

    public void RecordOverTimeStats()
    {
        foreach (var o in ObjectivesManager.LegendaryObjectives)
            if (o.First is { TimeType: ObjectiveTimeType.OverTime } c) RecordedOverTimeStats[o.Id] = c.EarnedStatValue;
        // Level slots count over time as well: their progress so far is the base of this run's.
        foreach (var o in stats.ObjectivesActive)
            if (o?.First is { TimeType: ObjectiveTimeType.OverTime } c) RecordedOverTimeStats[o.Id] = c.EarnedStatValue;
    }

    public int GetRecordedOverTimeStat(int id) => RecordedOverTimeStats.TryGetValue(id, out var v) ? v : 0;

    /// <summary>Before every save: each legendary objective's progress into the record.</summary>
    public void RecordLegendaryProgress()
    {
        foreach (var o in ObjectivesManager.LegendaryObjectives)
            if (o.First is { } c) stats.LegendaryProgress[o.Id] = c.EarnedStatValue;
    }

    public void ClearObjectivesEarnedDuringRun()
    {
        stats.ObjectivesEarnedDuringRun.Clear();
        Array.Clear(slotAnnounced);
    }

    // ---- Levels ----

    public int GetCurrentRank() => LevelFromCount(stats.ObjectivesEarned.Count);

    public int LevelFromCount(int count) => 1 + count / Math.Max(1, stats.ObjNeeded);

    public int GetMaxRank() => ObjectivesManager.Objectives.Count == 0 ? 1 : 1 + ObjectivesManager.Objectives.Count / 3;

    public float GetCurrentRankProgress() => stats.ObjectivesEarned.Count % 3 / 3f;

    public static RankRewardType GetRankRewardTypeForLevel(int entry)
    {
        var rows = ObjectiveLevelManager.objectiveLevelsList;
        return entry >= 0 && entry < rows.Count ? rows[entry].RewardType : RankRewardType.Coins;
    }

    public static int GetRankRewardQuanityOrItemForLevel(int entry)
    {
        var rows = ObjectiveLevelManager.objectiveLevelsList;
        return entry >= 0 && entry < rows.Count ? rows[entry].rewardValue : 0;
    }

    /// <summary>The reward line for reaching level entry + 1, by its phrase keys; the objectives screen words it (RewardText).</summary>
    public static string GetRewardTextFor(int entry)
    {
        int q = GetRankRewardQuanityOrItemForLevel(entry);
        string phrase = GetRankRewardTypeForLevel(entry) switch
        {
            RankRewardType.Coins => "Lbl_LevelReward_2",
            RankRewardType.Gems => q == 1 ? "Lbl_LevelReward_4" : "Lbl_LevelReward_3",
            RankRewardType.Multipliers => "Lbl_LevelReward_1",
            RankRewardType.HeadStartConsumables => "Lbl_LevelReward_5",
            RankRewardType.NoStumbleConsumables => "Lbl_LevelReward_7",
            RankRewardType.ThirdEyeConsumables => "Lbl_LevelReward_8",
            RankRewardType.MegaHeadStartConsumables => "Lbl_LevelReward_6",
            _ => "",
        };
        return "You earned " + phrase + " " + q.ToString(CultureInfo.InvariantCulture) + "\n for reaching level " + (entry + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static string GetRewardIconFor(int entry) => GetRankRewardTypeForLevel(entry) switch
    {
        RankRewardType.Multipliers => "icon_multiplier2",
        RankRewardType.Gems => "gembundle_01",
        RankRewardType.Coins => "coinbundle_01",
        _ => "",
    };

    /// <summary>The multiplier the levels reached and the claimed legendary objectives add.</summary>
    public int MultiplierFromLevelsAndLegendary()
    {
        int sum = 0;
        var rows = ObjectiveLevelManager.objectiveLevelsList;
        int level = GetCurrentRank();
        for (int l = 1; l < level && l < rows.Count; l++)
            if (rows[l].RewardType == RankRewardType.Multipliers) sum += rows[l].rewardValue;
        foreach (var o in ObjectivesManager.LegendaryObjectives)
            if (o.RewardType == RankRewardType.Multipliers && stats.LegendaryObjectivesEarned.Contains(o.Id) && !stats.ObjectivesUnclaimed.Contains(o.Id))
                sum += o.RewardValue;
        return sum;
    }

    /// <summary>
    /// The objectives page after a run: every slot's progress settled; a complete one is earned and drawn
    /// anew. Each level reached pays its row's reward. Returns the ids completed, in slot order.
    /// </summary>
    public List<int> SettleObjectivesAfterRun(out int levelBefore)
    {
        var completed = new List<int>();
        levelBefore = GetCurrentRank();
        for (int slot = 0; slot < ObjectiveSlots; slot++)
        {
            UpdateObjectiveStat(slot);
            var o = GetActiveObjectiveFromIndex(slot);
            if (o == null || !IsObjectiveComplete(slot)) continue;
            if (!stats.ObjectivesEarned.Contains(o.Id)) stats.ObjectivesEarned.Add(o.Id);
            stats.ObjectivesEarnedDuringRun.Add(o.Id);
            completed.Add(o.Id);
            if (o.PointValue > 0) ObjectivesDataUpdater.objectivesQueue.Add(ObjectivesDataUpdater.AchievementName(o));
            RefillObjectiveForIndex(slot);
        }
        for (int level = levelBefore; level < GetCurrentRank(); level++) PayLevelReward(level);
        return completed;
    }

    /// <summary>The reward of a level-table row; multipliers are not paid, they count in the permanent multiplier.</summary>
    public void PayLevelReward(int entry)
    {
        int q = GetRankRewardQuanityOrItemForLevel(entry);
        switch (GetRankRewardTypeForLevel(entry))
        {
            case RankRewardType.Coins: stats.CoinCount = Counters.Add(stats.CoinCount, q); break;
            case RankRewardType.Gems: stats.SpecialCurrencyCount = Counters.Add(stats.SpecialCurrencyCount, q); break;
            case RankRewardType.HeadStartConsumables: AddConsumableOfKind(ConsumableType.HeadStartConsumable, q, mega: false); break;
            case RankRewardType.MegaHeadStartConsumables: AddConsumableOfKind(ConsumableType.HeadStartConsumable, q, mega: true); break;
            case RankRewardType.ExtraMultiplierConsumables: AddConsumableOfKind(ConsumableType.ExtraMultiplierConsumable, q, false); break;
            case RankRewardType.NoStumbleConsumables: AddConsumableOfKind(ConsumableType.NoStumbleConsumable, q, false); break;
            case RankRewardType.ThirdEyeConsumables: AddConsumableOfKind(ConsumableType.ThirdEyeConsumable, q, false); break;
        }
    }

    private void AddConsumableOfKind(ConsumableType kind, int q, bool mega)
    {
        foreach (var c in ConsumableStore.consumablesList)
        {
            if (c.Kind != kind || (c is HeadStartConsumable h && h.IsMega != mega)) continue;
            while (stats.ConsumablesPurchasedQuantity.Count <= c.PID) stats.ConsumablesPurchasedQuantity.Add(0);
            stats.ConsumablesPurchasedQuantity[c.PID] = Counters.Add(stats.ConsumablesPurchasedQuantity[c.PID], q);
            return;
        }
    }

    /// <summary>Saved slot records; a slot whose id the catalog does not know reads as empty.</summary>
    internal void ReadActiveSlots(List<object?> slots)
    {
        ObjectivesManager.EnsureCatalogs();
        stats.ObjectivesActive = new List<ObjectiveProtoData?>(Math.Max(ObjectiveSlots, slots.Count));
        foreach (var s in slots)
        {
            ObjectiveProtoData? o = null;
            if (s is OrderedDictionary<string, object?> d)
            {
                var read = new ObjectiveProtoData(d);
                if (ObjectivesManager.FindObjectiveByID(read.Id) != null && read.First != null) o = read;
            }
            stats.ObjectivesActive.Add(o);
        }
    }

    internal List<object?> WriteActiveSlots() => stats.ObjectivesActive.ConvertAll(o => (object?)o?.ToDict());
}
