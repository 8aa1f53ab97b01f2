using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Profile;

/// <summary>
/// The time-limited challenges the game server publishes: weekly ones for the player alone and team ones whose
/// progress adds the team's. Kept on the device in <see cref="FileName"/> (the save envelope), read when the
/// profile loads and never written before that read, merged with each server reply, dropped when they expire,
/// counted during runs and paid once. Their collected <c>Multipliers</c> rewards make the profile's challenge
/// score multiplier.
/// </summary>
public sealed class WeeklyChallenges
{
    public const string FileName = "weeklyobject.txt";
    /// <summary>A list of a few challenges is kilobytes; the save's limit is far past any real one.</summary>
    public const long MaxFileBytes = SaveFiles.DefaultMaxBytes;
    /// <summary>The most earned weekly ids a file is read for.</summary>
    public const int MaxEarnedRead = 10_001;
    public const string CompletedPicture = "icon_objectives_weekly";

    public List<ObjectiveProtoData> WeeklyObjectivesList { get; } = new();
    public List<ObjectiveProtoData> TeamObjectiveList { get; } = new();
    public List<int> EarnedWeeklyObjectiveList { get; } = new();
    public List<int> EarnedTeamObjectiveList { get; } = new();
    /// <summary>Each weekly challenge's first-condition progress when play was pressed, for the post-run page's count-up.</summary>
    public Dictionary<int, int> PreviousWeeklyObjectiveStats { get; } = new();

    public int WeeklyObjectiveCount { get; private set; }
    public int TeamObjectiveCount { get; private set; }
    public bool AreChallengesExpired { get; private set; }
    /// <summary>True once the file has been read (or found missing): only then may it be written.</summary>
    public bool Loaded { get; private set; }
    /// <summary>Challenges completed in this session, weekly and team, in order.</summary>
    public int CompletedThisSession { get; private set; }

    private readonly PlayerProfile owner;
    private readonly string folder;
    private readonly Notify logger = new("WeeklyChallenges");
    // The over-time progress each challenge had when the run began: a run adds to it.
    private readonly Dictionary<int, int> progressAtRunStart = new();

    public WeeklyChallenges(PlayerProfile owner, string folder)
    {
        this.owner = owner;
        this.folder = folder;
    }

    public string FilePath => Path.Combine(folder, FileName);

    private PlayerStats? Player => owner.FindPlayerStats(1);
    private RunContext Run => RunContext.Of(owner);

    /// <summary>The weekly list; reading it first lets the check-in decide whether the server should be asked.</summary>
    public List<ObjectiveProtoData> GetWeeklyObjectives()
    {
        Run.CheckIn?.CheckForChallenges();
        return WeeklyObjectivesList;
    }

    public List<int> GetEarnedWeeklyObjectiveList()
    {
        Run.CheckIn?.CheckForChallenges();
        return EarnedWeeklyObjectiveList;
    }

    public bool IsWeeklyObjectiveIDLoaded(int id) => FindIn(WeeklyObjectivesList, id) != null;

    private static ObjectiveProtoData? FindIn(List<ObjectiveProtoData> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return list[i];
        return null;
    }

    // ---- The file ----

    /// <summary>
    /// Reads the file into the lists (weekly ones added, team ones replaced). A missing, oversized, unreadable or
    /// tampered file loads nothing and the lists keep what they held; in every case the file counts as read.
    /// </summary>
    public void LoadChallenges()
    {
        Loaded = true;
        var data = ReadFile();
        if (data == null) { AfterChange(); return; }
        if (data.GetValueOrDefault("challengesActiveData") is List<object?> active)
            foreach (var item in active)
            {
                if (item is not OrderedDictionary<string, object?> d) continue;
                var o = new ObjectiveProtoData(d);
                if (o.First is not { } c || c.ConditionIndex == 0 || IsWeeklyObjectiveIDLoaded(o.Id)) continue;
                WeeklyObjectivesList.Add(o);
            }
        ReadIds(data.GetValueOrDefault("challengesEarned"), EarnedWeeklyObjectiveList, MaxEarnedRead);
        if (data.GetValueOrDefault("teamObjective") is List<object?> team)
        {
            TeamObjectiveList.Clear();
            foreach (var item in team)
                if (item is OrderedDictionary<string, object?> d) TeamObjectiveList.Add(new ObjectiveProtoData(d));
        }
        ReadIds(data.GetValueOrDefault("earnedTeamObjective"), EarnedTeamObjectiveList, int.MaxValue);
        AfterChange();
        // Offline too, collected multiplier rewards of challenges still held keep counting.
        owner.ChallengeScoreMultiplier = HeldMultiplier();
    }

    // The save's own reader: the same size limit, parse and hash check as the profile's files.
    private OrderedDictionary<string, object?>? ReadFile()
    {
        var read = new SaveFiles(folder).Read(FilePath);
        if (read.State == SaveFileState.Missing) return null;
        if (read.HashMatches && read.Data != null) return read.Data;
        logger.Warning($"{FileName} is damaged or fails its check; not read");
        return null;
    }

    private static void ReadIds(object? value, List<int> into, int most)
    {
        if (value is not List<object?> items) return;
        for (int i = 0; i < items.Count && i < most; i++)
        {
            var text = items[i] switch { string s => s, long l => l.ToString(CultureInfo.InvariantCulture), _ => null };
            if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && !into.Contains(id)) into.Add(id);
        }
    }

    /// <summary>Writes the lists over the file; refused (false) until the file has been read, so nothing held there is lost.</summary>
    public bool SaveChallenges()
    {
        if (!Loaded)
        {
            logger.Warning($"{FileName} not written: it has not been read yet");
            return false;
        }
        var weekly = new List<object?>(WeeklyObjectivesList.Count);
        foreach (var o in WeeklyObjectivesList) weekly.Add(WebForm(o, false));
        var team = new List<object?>(TeamObjectiveList.Count);
        foreach (var o in TeamObjectiveList) team.Add(WebForm(o, true));
        var data = new OrderedDictionary<string, object?>
        {
            ["challengesActiveData"] = weekly,
            ["challengesEarned"] = Longs(EarnedWeeklyObjectiveList),
            ["teamObjective"] = team,
            ["earnedTeamObjective"] = Longs(EarnedTeamObjectiveList),
        };
        var text = SaveLoad.EnvelopeText(data) + "\n";
        var dir = new DataFolder(folder);
        return dir.WriteText(FileName, text);
    }

    private static List<object?> Longs(List<int> ids)
    {
        var l = new List<object?>(ids.Count);
        foreach (var id in ids) l.Add((long)id);
        return l;
    }

    /// <summary>The record's web form: the record writer's keys, with each condition as the server writes it.</summary>
    public static OrderedDictionary<string, object?> WebForm(ObjectiveProtoData o, bool withFriends)
    {
        var d = o.ToDict();
        var conds = new List<object?>(o.ConditionList.Count);
        foreach (var c in o.ConditionList)
        {
            var envs = new OrderedDictionary<string, object?>();
            foreach (var (k, v) in c.ActiEarnedStatForEnvs) envs[k.ToString(CultureInfo.InvariantCulture)] = (double)v;
            var cd = new OrderedDictionary<string, object?>
            {
                ["conditionIndex"] = (long)c.ConditionIndex,
                ["T"] = c.Type.ToString(),
                ["TT"] = c.TimeType.ToString(),
                ["FT"] = c.FilterType.ToString(),
                ["SV"] = (long)c.StatValue,
                ["EarnedSv"] = (long)c.EarnedStatValue,
                ["ActiRewardedCount"] = (long)c.ActiRewardedCount,
                ["ActiEarnedStatForEnvs"] = envs,
            };
            if (withFriends) cd["NeighborEarnedSV"] = (long)c.EarnedNeighborValue;
            conds.Add(cd);
        }
        d["conditions"] = conds;
        return d;
    }

    /// <summary>Empties the weekly challenges and their earned ids (team ones stay), then saves.</summary>
    public void Reset()
    {
        EarnedWeeklyObjectiveList.Clear();
        WeeklyObjectivesList.Clear();
        SaveChallenges();
    }

    // ---- Server replies ----

    /// <summary>
    /// A server reply: 204 empties the weekly challenges; 200 replaces both lists with the server's, keeping the
    /// progress of the challenges still offered; any code but 204 then drops expired ones and saves. True for 204.
    /// </summary>
    public bool ApplyWeeklyChallenge(List<object?>? challengeList, int responseCode)
    {
        LoadOnce();
        bool emptied = false;
        if (responseCode == 204) { Reset(); emptied = true; }
        else
        {
            if (responseCode == 200)
            {
                var remoteWeekly = new List<ObjectiveProtoData>();
                var remoteTeam = new List<ObjectiveProtoData>();
                if (challengeList != null)
                    foreach (var item in challengeList)
                    {
                        if (item is not OrderedDictionary<string, object?> d) continue;
                        var o = new ObjectiveProtoData(d);
                        if (o.Id < 0 || o.First == null) continue;
                        (o.GuildChallenge ? remoteTeam : remoteWeekly).Add(o);
                    }
                owner.ChallengeScoreMultiplier = 0;
                Reconcile(WeeklyObjectivesList, remoteWeekly, EarnedWeeklyObjectiveList, false);
                Reconcile(TeamObjectiveList, remoteTeam, EarnedTeamObjectiveList, true);
            }
            RemoveExpiredChallenges();
            SaveChallenges();
        }
        AfterChange();
        return emptied;
    }

    /// <summary>Reads the file if the profile's load has not yet (a reply that came first).</summary>
    public void LoadOnce() { if (!Loaded) LoadChallenges(); }

    private void Reconcile(List<ObjectiveProtoData> local, List<ObjectiveProtoData> remote, List<int> earned, bool isTeam)
    {
        var unclaimed = Player?.ObjectivesUnclaimed;
        foreach (var r in remote)
        {
            var l = FindIn(local, r.Id);
            if (l == null) continue;
            if (earned.Contains(r.Id) && l.RewardType == RankRewardType.Multipliers && unclaimed?.Contains(r.Id) != true)
                owner.ChallengeScoreMultiplier += l.RewardValue;
            foreach (var rc in r.ConditionList)
                foreach (var lc in l.ConditionList)
                    if (lc.ConditionIndex == rc.ConditionIndex) { rc.EarnedStatValue = lc.EarnedStatValue; break; }
        }
        var localIds = new HashSet<int>();
        foreach (var l in local) localIds.Add(l.Id);
        if (isTeam) earned.RemoveAll(id => !localIds.Contains(id));
        local.Clear();
        local.AddRange(remote);
    }

    private int HeldMultiplier()
    {
        var unclaimed = Player?.ObjectivesUnclaimed;
        int sum = 0;
        foreach (var o in WeeklyObjectivesList)
            if (o.RewardType == RankRewardType.Multipliers && EarnedWeeklyObjectiveList.Contains(o.Id) && unclaimed?.Contains(o.Id) != true) sum += o.RewardValue;
        foreach (var o in TeamObjectiveList)
            if (o.RewardType == RankRewardType.Multipliers && EarnedTeamObjectiveList.Contains(o.Id) && unclaimed?.Contains(o.Id) != true) sum += o.RewardValue;
        return sum;
    }

    private void AfterChange()
    {
        WeeklyObjectiveCount = WeeklyObjectivesList.Count;
        TeamObjectiveCount = TeamObjectiveList.Count;
        // Room for every completion a run can make, so counting never grows a list in a frame.
        Player?.ObjectivesUnclaimed.EnsureCapacity((Player?.ObjectivesUnclaimed.Count ?? 0) + WeeklyObjectiveCount + TeamObjectiveCount);
        EarnedWeeklyObjectiveList.EnsureCapacity(EarnedWeeklyObjectiveList.Count + WeeklyObjectiveCount);
        EarnedTeamObjectiveList.EnsureCapacity(EarnedTeamObjectiveList.Count + TeamObjectiveCount);
        progressAtRunStart.EnsureCapacity(WeeklyObjectiveCount + TeamObjectiveCount);
        // A challenge that arrives during a run counts from its arrival: what the run had already done is not added.
        NoteArrivals(WeeklyObjectivesList);
        NoteArrivals(TeamObjectiveList);
        PreviousWeeklyObjectiveStats.EnsureCapacity(WeeklyObjectiveCount);
    }

    // ---- Expiry ----

    /// <summary>Drops every challenge that has ended or has not begun yet.</summary>
    public void RemoveExpiredChallenges()
    {
        var now = GameClock.Now;
        WeeklyObjectivesList.RemoveAll(o => o.EndDate <= now || o.StartDate > now);
        TeamObjectiveList.RemoveAll(o => o.EndDate <= now || o.StartDate > now);
        AfterChange();
    }

    /// <summary>Whether the challenges held have run out: any weekly one ended, or (with none) every team one.</summary>
    public void CheckExpired()
    {
        var now = GameClock.Now;
        AreChallengesExpired = false;
        foreach (var o in WeeklyObjectivesList) if (o.EndDate < now) { AreChallengesExpired = true; return; }
        if (TeamObjectiveList.Count == 0) return;
        AreChallengesExpired = true;
        foreach (var o in TeamObjectiveList) if (!(o.EndDate < now)) { AreChallengesExpired = false; return; }
    }

    // ---- Runs ----

    /// <summary>Play was pressed: the weekly progress is kept for the post-run count-up.</summary>
    public void BackUpWeeklyChallengeProgressForAnimationsNextTime()
    {
        // Refilled, not made anew: a run start allocates nothing for it.
        PreviousWeeklyObjectiveStats.Clear();
        foreach (var o in WeeklyObjectivesList) PreviousWeeklyObjectiveStats[o.Id] = o.First?.EarnedStatValue ?? 0;
    }

    /// <summary>A run starts: over-time progress so far is where this run's counts add on; the file is saved once it has been read.</summary>
    public void StartRun()
    {
        progressAtRunStart.Clear();
        foreach (var o in WeeklyObjectivesList) if (o.First is { } c) progressAtRunStart[o.Id] = c.EarnedStatValue;
        foreach (var o in TeamObjectiveList) if (o.First is { } c) progressAtRunStart.TryAdd(o.Id, c.EarnedStatValue);
        if (Loaded && (WeeklyObjectivesList.Count > 0 || TeamObjectiveList.Count > 0)) SaveChallenges();
    }

    /// <summary>A count of this type happened in the run: the challenges that watch it move on; a completion is announced. Allocates nothing.</summary>
    public void Count(RunContext? run, PlayerStats player, ObjectiveType type)
    {
        for (int i = 0; i < WeeklyObjectivesList.Count; i++)
        {
            var o = WeeklyObjectivesList[i];
            if (o.First is not { } c || c.Type != type || EarnedWeeklyObjectiveList.Contains(o.Id)) continue;
            UpdateProgress(run, o, c);
            if (c.EarnedStatValue < c.StatValue) continue;
            EarnedWeeklyObjectiveList.Add(o.Id);
            Complete(run, player, o.Id);
        }
        for (int i = 0; i < TeamObjectiveList.Count; i++)
        {
            var o = TeamObjectiveList[i];
            if (o.First is not { } c || c.Type != type) continue;
            UpdateProgress(run, o, c);
            if (EarnedTeamObjectiveList.Contains(o.Id) || c.StatValue > (long)c.EarnedNeighborValue + c.EarnedStatValue) continue;
            EarnedTeamObjectiveList.Add(o.Id);
            Complete(run, player, o.Id);
        }
    }

    private void NoteArrivals(List<ObjectiveProtoData> list)
    {
        var run = Run;
        foreach (var o in list)
            if (o.First is { } c && !progressAtRunStart.ContainsKey(o.Id))
                progressAtRunStart[o.Id] = c.EarnedStatValue - ObjectivesDataUpdater.GetStatForObjectiveType(run, c.Type, o.EnvironmentID);
    }

    // Per run: the best single run; over time: what the challenge had when the run began plus this run's count.
    private void UpdateProgress(RunContext? run, ObjectiveProtoData o, ConditionProtoData c)
    {
        int now = ObjectivesDataUpdater.GetStatForObjectiveType(run, c.Type, o.EnvironmentID);
        long v = now;
        if (c.TimeType != ObjectiveTimeType.PerRun)
        {
            if (!progressAtRunStart.TryGetValue(o.Id, out var atStart)) progressAtRunStart[o.Id] = atStart = c.EarnedStatValue - now;
            v = (long)atStart + now;
        }
        c.EarnedStatValue = (int)Math.Max(c.EarnedStatValue, Math.Min(v, c.StatValue));
    }

    private void Complete(RunContext? run, PlayerStats player, int id)
    {
        if (!player.ObjectivesUnclaimed.Contains(id)) player.ObjectivesUnclaimed.Add(id);
        CompletedThisSession++;
        run?.Events?.ChallengeCompleted.Raise(id);
    }

    /// <summary>
    /// After a run: a weekly challenge whose summed targets are reached by the summed progress of the player and
    /// the team over all its conditions is earned and paid at once; then the file is saved.
    /// </summary>
    public void CompleteChallenges()
    {
        // Nothing held, nothing to pay or write: an offline run's end stays as light as before.
        if (WeeklyObjectivesList.Count == 0 && TeamObjectiveList.Count == 0) return;
        var player = Player;
        foreach (var o in WeeklyObjectivesList)
        {
            if (EarnedWeeklyObjectiveList.Contains(o.Id) || o.ConditionList.Count == 0) continue;
            long target = 0, progress = 0;
            foreach (var c in o.ConditionList) { target += c.StatValue; progress += (long)c.EarnedStatValue + c.EarnedNeighborValue; }
            if (target > progress) continue;
            EarnedWeeklyObjectiveList.Add(o.Id);
            CompletedThisSession++;
            if (player != null) RewardPlayer(player, o.RewardType, o.RewardValue);
        }
        SaveChallenges();
    }

    /// <summary>
    /// The collect button: pays the weekly and any team challenge with this id and takes the id off the unclaimed
    /// list. False when there was nothing unclaimed to pay.
    /// </summary>
    public bool RewardObjective(int id)
    {
        var player = Player;
        if (player == null || !player.ObjectivesUnclaimed.Contains(id)) return false;
        bool paid = false;
        if (FindIn(WeeklyObjectivesList, id) is { } w) { RewardPlayer(player, w.RewardType, w.RewardValue); paid = true; }
        if (FindIn(TeamObjectiveList, id) is { } t) { RewardPlayer(player, t.RewardType, t.RewardValue); paid = true; }
        if (paid) player.ObjectivesUnclaimed.Remove(id);
        return paid;
    }

    /// <summary>The challenge behind an id, weekly first.</summary>
    public ObjectiveProtoData? Find(int id) => FindIn(WeeklyObjectivesList, id) ?? FindIn(TeamObjectiveList, id);

    /// <summary>
    /// Pays a reward. A consumable reward is that many of the consumable on every path (the after-run payment, the
    /// collect button and the post-run page alike), never coins in its place.
    /// </summary>
    public void RewardPlayer(PlayerStats player, RankRewardType type, int value)
    {
        if (value <= 0) return;
        switch (type)
        {
            case RankRewardType.Coins: player.CoinCount = Counters.Add(player.CoinCount, value); break;
            case RankRewardType.Gems: player.SpecialCurrencyCount = Counters.Add(player.SpecialCurrencyCount, value); break;
            case RankRewardType.Multipliers: owner.ChallengeScoreMultiplier += value; break;
            default:
                if (ConsumableFor(type) is int id) player.EarnConsumable(id, value);
                break;
        }
    }

    /// <summary>The consumable a reward type pays (the ids of the shipped consumables table), or null.</summary>
    public static int? ConsumableFor(RankRewardType type) => type switch
    {
        RankRewardType.HeadStartConsumables => 0,
        RankRewardType.MegaHeadStartConsumables => 1,
        RankRewardType.ExtraMultiplierConsumables => 2,
        RankRewardType.NoStumbleConsumables => 3,
        RankRewardType.ThirdEyeConsumables => 4,
        _ => null,
    };

    /// <summary>Any weekly challenge completed and not yet collected.</summary>
    public bool AreAnyWeeklyChallengesCompleted()
    {
        var unclaimed = Player?.ObjectivesUnclaimed;
        if (unclaimed == null) return false;
        foreach (var o in WeeklyObjectivesList) if (unclaimed.Contains(o.Id)) return true;
        return false;
    }

    /// <summary>A challenge's progress with the team's added (team challenges), for the pages.</summary>
    public static long Progress(ObjectiveProtoData o) => o.First is { } c ? (long)c.EarnedStatValue + (o.GuildChallenge ? c.EarnedNeighborValue : 0) : 0;
}
