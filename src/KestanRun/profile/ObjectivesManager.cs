using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>
/// The objective catalogs (level, legendary, daily activities), the quick access of legendary objectives
/// by counted type, the candidate search of slot refills, and the daily activity file.
/// </summary>
public static class ObjectivesManager
{
    public const string ObjectivesResource = "GameData/Objectives";
    public const string LegendaryResource = "GameData/ObjectivesLegendary";
    public const string ActivityResource = "GameData/ObjectivesActivity";
    public const string ActivityFileName = "ObjectivesActivity";
    public const string ActivityPref = "activity_item";
    /// <summary>Today's activity has id activity number + this.</summary>
    public const int ActivityIdBase = 1002;
    public const int CountedTypes = (int)ObjectiveType.TotalObjectivesCount;

    /// <summary>
    /// One session's catalogs: each copy holds the player's progress, so a session keeps its own, kept
    /// with its data folder.
    /// </summary>
    private sealed class Catalogs
    {
        public List<ObjectiveProtoData> Objectives { get; } = new();
        public List<ObjectiveProtoData> LegendaryObjectives { get; } = new();
        public List<ObjectiveProtoData>[] QuickAccessLegendaryObjectives { get; } = NewQuickAccess();
        public List<ObjectiveProtoData> ActivityObjectives { get; } = new();
        public List<ObjectiveProtoData> AllActivityObjectives { get; } = new();
        // The build's data folder the catalogs were read from.
        public string? LoadedFor { get; set; }
    }

    private static Catalogs Session => PersistentData.Active.Attached(static _ => new Catalogs());

    public static List<ObjectiveProtoData> Objectives => Session.Objectives;
    public static List<ObjectiveProtoData> LegendaryObjectives => Session.LegendaryObjectives;
    /// <summary>One list per counted type: the legendary objectives not yet earned whose condition counts it.</summary>
    public static List<ObjectiveProtoData>[] QuickAccessLegendaryObjectives => Session.QuickAccessLegendaryObjectives;
    public static List<ObjectiveProtoData> ActivityObjectives => Session.ActivityObjectives;
    public static List<ObjectiveProtoData> AllActivityObjectives => Session.AllActivityObjectives;

    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("ObjectivesManager"));

    private static List<ObjectiveProtoData>[] NewQuickAccess()
    {
        var a = new List<ObjectiveProtoData>[CountedTypes];
        for (int i = 0; i < a.Length; i++) a[i] = new List<ObjectiveProtoData>(4);
        return a;
    }

    /// <summary>
    /// Reads a shipped catalog into the list (cleared first). A missing or damaged table leaves it empty;
    /// a bad record is logged and skipped, the others kept.
    /// </summary>
    public static bool LoadFile(List<ObjectiveProtoData> list, string resource)
    {
        list.Clear();
        var records = CatalogFile.ReadHashedList(resource, Logger);
        if (records == null) return false;
        AddRecords(list, records, resource);
        return true;
    }

    private static void AddRecords(List<ObjectiveProtoData> list, List<object?> records, string source)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var why = Check(records[i], list);
            if (why != null) { Logger.Warning($"{Log.Clip(source)} record {i}: {why}; skipped"); continue; }
            list.Add(new ObjectiveProtoData((OrderedDictionary<string, object?>)records[i]!));
        }
    }

    /// <summary>Why a catalog record cannot be used, or null. Missing keys take their defaults; wrong ones do not.</summary>
    public static string? Check(object? record, List<ObjectiveProtoData> sofar)
    {
        if (record is not OrderedDictionary<string, object?> d) return "not an object";
        if (d.GetValueOrDefault("PID") is not long pid) return "no whole-number PID";
        foreach (var o in sofar) if (o.Id == pid) return $"duplicate PID {pid}";
        if (!Known<ObjectiveCategory>(d, "Category")) return "unknown Category";
        if (!Known<ObjectiveDifficulty>(d, "Difficulty")) return "unknown Difficulty";
        if (d.TryGetValue("rewardType", out var rt) && rt is not long && !Known<RankRewardType>(d, "rewardType")) return "unknown rewardType";
        if (d.TryGetValue("rewardValue", out var rv) && (rv is not long r || r < 0)) return "rewardValue is not a whole number of 0 or more";
        if (d.TryGetValue("EnvironmentID", out var env) && env is not long) return "EnvironmentID is not a whole number";
        if (d.GetValueOrDefault("conditions") is not List<object?> conds || conds.Count == 0 || conds[0] is not OrderedDictionary<string, object?> c)
            return "no condition";
        if (!Known<ObjectiveType>(c, "T") || c.GetValueOrDefault("T") is "TotalObjectivesCount") return "unknown condition type";
        if (!Known<ObjectiveTimeType>(c, "TT")) return "unknown time type";
        if (!Known<ObjectiveFilterType>(c, "FT")) return "unknown filter";
        if (c.GetValueOrDefault("SV") is not long sv || sv <= 0) return "condition target (SV) is not a whole number above 0";
        return null;
    }

    // Absent is fine (the default); present must be a defined name.
    private static bool Known<T>(OrderedDictionary<string, object?> d, string key) where T : struct, Enum
    {
        if (!d.TryGetValue(key, out var v)) return true;
        if (v is not string s) return false;
        return Enum.TryParse<T>(s, false, out var t) && Enum.IsDefined(t) && !char.IsDigit(s[0]) && s[0] is not ('-' or '+');
    }

    /// <summary>The level and legendary catalogs and the level table, read once per data folder.</summary>
    public static void EnsureCatalogs()
    {
        var c = Session;
        if (c.LoadedFor == Resources.DataFolder && c.Objectives.Count > 0) return;
        c.LoadedFor = Resources.DataFolder;
        LoadFile(c.Objectives, ObjectivesResource);
        LoadFile(c.LegendaryObjectives, LegendaryResource);
        ObjectiveLevelManager.LoadFile();
    }

    public static ObjectiveProtoData? FindObjectiveByID(int id)
    {
        foreach (var o in Objectives) if (o.Id == id) return o;
        return null;
    }

    public static ObjectiveProtoData? FindLegendaryByID(int id)
    {
        foreach (var o in LegendaryObjectives) if (o.Id == id) return o;
        return null;
    }

    /// <summary>Catalog objectives not earned, not in a slot, of none of the given objectives' categories, of difficulty d (or up to d).</summary>
    public static List<ObjectiveProtoData> GetObjectivesByDifficultyWithThreeCategoriesRemoved(int difficulty, ObjectiveProtoData? o1,
        ObjectiveProtoData? o2, ObjectiveProtoData? o3, bool exactDifficulty, PlayerStats player)
    {
        var found = new List<ObjectiveProtoData>();
        var slots = player.ObjectivesActive;
        foreach (var o in Objectives)
        {
            if (player.ObjectivesEarned.Contains(o.Id)) continue;
            bool inSlot = false;
            foreach (var s in slots) if (s != null && (ReferenceEquals(s, o) || (slots.Count >= 3 && s.Id == o.Id))) inSlot = true;
            if (inSlot) continue;
            if ((o1 != null && o1.Category == o.Category) || (o2 != null && o2.Category == o.Category) || (o3 != null && o3.Category == o.Category)) continue;
            int d = (int)o.Difficulty;
            if (exactDifficulty ? d != difficulty : d > difficulty) continue;
            if (o.EnvironmentID > EnvironmentSetIds.Count) continue;
            found.Add(o);
        }
        return found;
    }

    /// <summary>Every legendary objective not yet earned into the list of its condition's type.</summary>
    public static void SetUpQuickAccess(PlayerStats player)
    {
        foreach (var l in QuickAccessLegendaryObjectives) l.Clear();
        foreach (var o in LegendaryObjectives)
        {
            if (player.LegendaryObjectivesEarned.Contains(o.Id) || o.First is not { } c) continue;
            if ((int)c.Type < CountedTypes) QuickAccessLegendaryObjectives[(int)c.Type].Add(o);
        }
    }

    /// <summary>Each legendary objective's progress from the player's record.</summary>
    public static void InitializeLegendaryProgress(PlayerStats player)
    {
        foreach (var o in LegendaryObjectives)
            if (o.First is { } c) c.EarnedStatValue = player.LegendaryProgress.TryGetValue(o.Id, out var v) ? Math.Clamp(v, 0, Math.Max(0, c.StatValue)) : 0;
    }

    /// <summary>Pays a legendary reward straight into the player's record: it is collected from the menus, after the run has banked.</summary>
    public static void RewardLegendaryObjective(int id, PlayerStats player)
    {
        var o = FindLegendaryByID(id);
        if (o == null) return;
        switch (o.RewardType)
        {
            case RankRewardType.Gems: player.SpecialCurrencyCount = Counters.Add(player.SpecialCurrencyCount, o.RewardValue); break;
            case RankRewardType.Coins: player.CoinCount = Counters.Add(player.CoinCount, o.RewardValue); break;
        }
    }

    // ---- Daily activities ----

    /// <summary>
    /// Today's activity from the persistent file (written from the shipped list when it cannot be read),
    /// reset when its day is over; its end is the next local midnight.
    /// </summary>
    public static void loadActivityObjectives()
    {
        ActivityObjectives.Clear();
        AllActivityObjectives.Clear();
        int number = Math.Clamp(PlayerPrefs.GetInt(ActivityPref, 1), 1, 4);
        if (!loadFileFromPersistent(AllActivityObjectives, ActivityFileName))
        {
            AllActivityObjectives.Clear();
            LoadFile(AllActivityObjectives, ActivityResource);
            saveFileToPersistent(AllActivityObjectives, ActivityFileName);
        }
        ObjectiveProtoData? today = null;
        foreach (var o in AllActivityObjectives) if (o.Id == number + ActivityIdBase && o.First != null) { today = o; break; }
        if (today == null) return;
        var now = GameClock.Now;
        var next = GameClock.NextMidnight(now);
        if (today.EndDate <= now) resetActivityObjective(today);
        // An end later than the coming midnight (a clock set back, a file from another zone) is today's end,
        // not a second day: progress is kept and nothing resets twice.
        today.EndDate = next;
        ActivityObjectives.Add(today);
    }

    public static void resetActivityObjective(ObjectiveProtoData o)
    {
        if (o.First is not { } c) return;
        c.EarnedStatValue = 0;
        c.EarnedNeighborValue = 0;
        c.ActiEarnedStatForEnvs.Clear();
        c.ActiRewardedCount = 0;
    }

    /// <summary>The day is over: the activity's end moves a day on and it starts again. Returns the new end (now without an activity).</summary>
    public static DateTimeOffset updateActiForNextDay()
    {
        if (ActivityObjectives.Count == 0) return GameClock.Now;
        var o = ActivityObjectives[0];
        o.EndDate = o.EndDate.AddDays(1);
        resetActivityObjective(o);
        saveFileToPersistent(AllActivityObjectives, ActivityFileName);
        return o.EndDate;
    }

    /// <summary>The day's activity has ended by the clock: the day change runs. True when it did.</summary>
    public static bool CheckActivityDayOver()
    {
        if (ActivityObjectives.Count == 0) return false;
        var now = GameClock.Now;
        if (ActivityObjectives[0].EndDate > now) return false;
        resetActivityObjective(ActivityObjectives[0]);
        ActivityObjectives[0].EndDate = GameClock.NextMidnight(now);
        saveFileToPersistent(AllActivityObjectives, ActivityFileName);
        return true;
    }

    public static int getActivityItemId() => Math.Clamp(PlayerPrefs.GetInt(ActivityPref, 1), 1, 4);

    /// <summary>Pays an activity's reward into the player's record.</summary>
    public static void RewardActivityObjective(int id, PlayerStats player)
    {
        ObjectiveProtoData? o = null;
        foreach (var a in AllActivityObjectives) if (a.Id == id) { o = a; break; }
        if (o?.First is not { } c) return;
        switch (o.RewardType)
        {
            case RankRewardType.MegaHeadStartConsumables:
                if (player.ConsumablesPurchasedQuantity.Count > 2) player.ConsumablesPurchasedQuantity[2] = Counters.Add(player.ConsumablesPurchasedQuantity[2], o.RewardValue);
                break;
            case RankRewardType.Gems: player.SpecialCurrencyCount = Counters.Add(player.SpecialCurrencyCount, o.RewardValue); break;
            case RankRewardType.Coins: player.CoinCount = Counters.Add(player.CoinCount, o.RewardValue); break;
        }
        c.ActiRewardedCount++;
        if (c.Type == ObjectiveType.Activity4 && c.ActiRewardedCount < 5)
        {
            int kept = c.ActiRewardedCount;
            resetActivityObjective(o);
            c.ActiRewardedCount = kept;
        }
        saveFileToPersistent(AllActivityObjectives, ActivityFileName);
    }

    public static bool saveFileToPersistent(List<ObjectiveProtoData>? list, string name)
    {
        if (list == null) return false;
        var records = new List<object?>(list.Count);
        foreach (var o in list) records.Add(o.ToDict());
        return PersistentData.WriteText(name + ".txt", SaveLoad.EnvelopeText(records) + "\n");
    }

    /// <summary>Appends the records of a persistent list file; false when it is missing, damaged or not a list.</summary>
    public static bool loadFileFromPersistent(List<ObjectiveProtoData> list, string name)
    {
        var text = PersistentData.ReadText(name + ".txt");
        if (text == null) return false;
        text = text.Replace("\r", "").Replace("\n", "");
        if (!JsonText.TryParse(text, out var value) || !SaveLoad.Load(value)
            || ((OrderedDictionary<string, object?>)value!)["data"] is not List<object?> records)
        {
            Logger.Warning($"{name}.txt is damaged or fails its check; the shipped list is used");
            // Kept aside before the shipped list is written in its place, so what was there can still be looked at.
            try { SaveFiles.MoveAside(System.IO.Path.Combine(PersistentData.Path, name + ".txt"), Logger, "damaged activity file"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Warning($"could not keep {name}.txt aside: {Log.Clip(e.Message)}");
            }
            return false;
        }
        AddRecords(list, records, name + ".txt");
        return true;
    }

    // ---- Names and icons ----

    public static string GetIconName(int id) => FindObjectiveByID(id)?.IconNameEarned ?? FindLegendaryByID(id)?.IconNameEarned ?? "";

    public static string GetRewardIconName(int id) => (FindObjectiveByID(id) ?? FindLegendaryByID(id))?.RewardType switch
    {
        RankRewardType.Gems => "gembundle_01", RankRewardType.Coins => "coinbundle_01", RankRewardType.Multipliers => "icon_multiplier2", _ => "",
    };

    public static string GetRewardIconSpriteName(int id) => GetRewardIconName(id);

    /// <summary>Empties every catalog (tests and a new data folder).</summary>
    public static void Unload()
    {
        var c = Session;
        c.Objectives.Clear(); c.LegendaryObjectives.Clear(); c.ActivityObjectives.Clear(); c.AllActivityObjectives.Clear();
        foreach (var l in c.QuickAccessLegendaryObjectives) l.Clear();
        ObjectiveLevelManager.objectiveLevelsList.Clear();
        c.LoadedFor = null;
    }
}

/// <summary>The level table: how many objectives of each difficulty a level holds, and what reaching it pays.</summary>
public static class ObjectiveLevelManager
{
    public const string ResourcePath = "GameData/ObjectiveLevels";
    // One session's table, kept with its data folder like the objective catalogs.
    private sealed class Table { public List<ObjectiveLevel> Levels { get; } = new(); }
    public static List<ObjectiveLevel> objectiveLevelsList => PersistentData.Active.Attached(static _ => new Table()).Levels;
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("ObjectiveLevelManager"));

    /// <summary>Reads the table (no integrity hash); a bad row is logged and skipped.</summary>
    public static bool LoadFile()
    {
        var objectiveLevelsList = ObjectiveLevelManager.objectiveLevelsList;
        objectiveLevelsList.Clear();
        var rows = CatalogFile.ReadDataList(ResourcePath, Logger);
        if (rows == null) return false;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = Row(rows[i], out var why);
            if (row == null) { Logger.Warning($"{ResourcePath} row {i}: {why}; skipped"); continue; }
            objectiveLevelsList.Add(row);
        }
        return true;
    }

    private static ObjectiveLevel? Row(object? item, out string why)
    {
        why = "";
        if (item is not OrderedDictionary<string, object?> d) { why = "not an object"; return null; }
        var level = new ObjectiveLevel();
        if (!TextInt(d, "ObjectivesRequired", ref level.ObjectivesRequired, out why)) return null;
        for (int k = 1; k <= 7; k++)
        {
            if (!d.ContainsKey("Difficulty" + k)) { why = $"Difficulty{k} is missing"; return null; }
            if (!TextInt(d, "Difficulty" + k, ref level.Difficulties[k], out why)) return null;
            if (level.Difficulties[k] < 0) { why = $"Difficulty{k} is negative"; return null; }
        }
        if (!TextInt(d, "ID", ref level.ID, out why)) return null;
        if (!TextInt(d, "RewardValue", ref level.rewardValue, out why)) return null;
        if (level.rewardValue < 0) { why = "RewardValue is negative"; return null; }
        if (d.TryGetValue("RewardType", out var rt))
        {
            if (rt is not string s || !Enum.TryParse<RankRewardType>(s, false, out var t) || !Enum.IsDefined(t) || char.IsDigit(s[0])) { why = "unknown RewardType"; return null; }
            level.RewardType = t;
        }
        if (d.GetValueOrDefault("Icon") is string icon) level.IconImage = icon;
        return level;
    }

    // Numbers are kept as text in this table; a plain JSON number is taken too.
    private static bool TextInt(OrderedDictionary<string, object?> d, string key, ref int field, out string why)
    {
        why = "";
        if (!d.TryGetValue(key, out var v)) return true;
        if (v is long l) { field = (int)Math.Clamp(l, int.MinValue, int.MaxValue); return true; }
        if (v is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { field = n; return true; }
        why = $"{key} is not a whole number";
        return false;
    }

    /// <summary>
    /// The difficulty of the next objective: from row <paramref name="level"/> (threshold 3) when k is 0,
    /// else row level + 1 with threshold k; -999 beyond the table, 0 when the counts never reach it.
    /// </summary>
    public static int GetDifficulty(int level, int k)
    {
        if (level + 1 >= objectiveLevelsList.Count) return -999;
        var row = k == 0 ? objectiveLevelsList[level] : objectiveLevelsList[level + 1];
        int threshold = k == 0 ? 3 : k;
        int sum = 0;
        for (int d = 1; d <= 7; d++)
        {
            sum += row.Difficulties[d];
            if (sum >= threshold) return d;
        }
        return 0;
    }
}
