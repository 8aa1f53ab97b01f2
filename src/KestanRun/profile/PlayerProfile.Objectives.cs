using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>The profile's side of objectives: catalogs at start, daily activities, the after-run settlement and rewards.</summary>
public partial class PlayerProfile
{
    /// <summary>Level objectives completed by the last settlement, and the levels before and after it.</summary>
    public List<int> LastRunObjectivesCompleted { get; private set; } = new();
    public int LastRunLevelBefore { get; private set; } = 1;

    private void StartObjectives()
    {
        ObjectivesManager.EnsureCatalogs();
        // The activity file belongs to this session's folder: read again at every start, never kept from another.
        ObjectivesManager.loadActivityObjectives();
        ObjectivesDataUpdater.ClearRunCounters();
        var p = Player;
        // The set the first run will start in gets its lifetime totals now, so that run's start makes nothing.
        ObjectivesDataUpdater.CurrentEnvironment = TrackBuilder.StartingSetId(this);
        ObjectivesDataUpdater.EnsureLifetimeKeys(p);
        p.EnvironmentsVisited.EnsureCapacity(EnvironmentSetIds.Count + 2);
        // Over-time progress is recorded at each run's start: room for every objective that can be recorded.
        p.recordedOverTimeStats.EnsureCapacity(ObjectivesManager.LegendaryObjectives.Count + ObjectivesManager.Objectives.Count);
        p.RefillObjectives();
        ObjectivesManager.SetUpQuickAccess(p);
        ObjectivesManager.InitializeLegendaryProgress(p);
        foreach (var o in ObjectivesManager.LegendaryObjectives) { p.UpdateLegendaryObjectiveStat(o); _ = o.AchievementName; }
        foreach (var o in ObjectivesManager.Objectives) _ = o.AchievementName;
        ObjectivesDataUpdater.Reserve(p);
        CatchUpVisitedCount(p);
    }

    // A record written while a set was listed as visited before it was counted lists sets its lifetime count
    // never saw; the count catches up once, and the objectives on it are looked at again.
    private void CatchUpVisitedCount(PlayerStats p)
    {
        const ObjectiveType visited = ObjectiveType.EnvironmentsVisitedAllTime;
        if (!p.LifetimeStats.TryGetValue(-1, out var all) || all[(int)visited] >= p.EnvironmentsVisited.Count) return;
        all[(int)visited] = p.EnvironmentsVisited.Count;
        ObjectivesDataUpdater.CheckForCompletedObjectives(RunContext.Of(this), visited);
    }

    /// <summary>A daily activity at its target: its reward waits to be collected, and the HUD is told.</summary>
    public void checkCompletedActivityObj(ObjectiveProtoData o)
    {
        if (o.First is not { } c || !c.IsComplete) return;
        var p = Player;
        if (p.ObjectivesUnclaimed.Contains(o.Id)) return;
        p.ObjectivesUnclaimed.Add(o.Id);
        ObjectivesDataUpdater.Announce(RunContext.Of(this), o.Id);
    }

    /// <summary>The run's distance advances the end-of-run activities; runs before the bests change.</summary>
    private void AdvanceActivitiesAtRunEnd(int distance)
    {
        // A day that ended during the run starts the new day's activity before this run counts for it (below).
        var p = Player;
        bool changed = ObjectivesManager.CheckActivityDayOver() | ObjectivesDataUpdater.ActivityDirty;
        foreach (var o in ObjectivesManager.ActivityObjectives)
        {
            if (o.First is not { } c) continue;
            var was = (c.EarnedStatValue, o.RewardType, o.RewardValue);
            if (!c.IsComplete)
            {
                if (c.Type == ObjectiveType.Activity3 && distance >= 1500)
                {
                    c.EarnedStatValue = Math.Min(c.StatValue, c.EarnedStatValue + 1);
                    checkCompletedActivityObj(o);
                }
                else if (c.Type == ObjectiveType.Activity4)
                {
                    if (distance < 1000 || distance <= p.BestDistanceScore || c.ActiRewardedCount >= 5)
                    {
                        o.RewardType = RankRewardType.Coins;
                        o.RewardValue = 500;
                    }
                    else
                    {
                        if (distance > 9999) { o.RewardType = RankRewardType.Gems; o.RewardValue = 1; }
                        else { o.RewardType = RankRewardType.Coins; o.RewardValue = distance < 5000 ? 500 : 1000; }
                        c.EarnedStatValue = 1;
                        checkCompletedActivityObj(o);
                    }
                }
            }
            changed |= was != (c.EarnedStatValue, o.RewardType, o.RewardValue);
        }
        // Written only when the day's progress moved: most runs leave the file as it is.
        if (changed) ObjectivesManager.saveFileToPersistent(ObjectivesManager.AllActivityObjectives, ObjectivesManager.ActivityFileName);
        ObjectivesDataUpdater.ActivityDirty = false;
    }

    /// <summary>After a run: the level slots settled and refilled, level rewards paid. The caller saves.</summary>
    public void SettleObjectivesAfterRun()
    {
        var p = Player;
        LastRunObjectivesCompleted = p.SettleObjectivesAfterRun(out var before);
        LastRunLevelBefore = before;
        // A new level can bring artifacts into the store.
        if (p.GetCurrentRank() != before) p.DiscoverArtifactsByLevel();
    }

    /// <summary>Collects the reward of a completed legendary objective or daily activity, then saves.</summary>
    public bool CollectObjectiveReward(int id)
    {
        var p = Player;
        if (Weekly.Find(id) != null)
        {
            if (!Weekly.RewardObjective(id)) return false;
            Weekly.SaveChallenges();
            Serialize();
            return true;
        }
        if (!p.ObjectivesUnclaimed.Remove(id)) return false;
        if (ObjectivesManager.FindLegendaryByID(id) != null) ObjectivesManager.RewardLegendaryObjective(id, p);
        foreach (var a in ObjectivesManager.AllActivityObjectives)
            if (a.Id == id) { ObjectivesManager.RewardActivityObjective(id, p); break; }
        Serialize();
        return true;
    }
}
