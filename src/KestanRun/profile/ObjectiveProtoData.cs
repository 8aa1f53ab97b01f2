/*
 * Holds objectives and their conditions in memory and converts them to and from the ordered maps
 * that JsonText parses and writes. The ObjectiveProtoData constructor reads a record and builds a
 * ConditionProtoData for each entry of its conditions, and the ToDict methods build the map back.
 * Both constructors accept two sets of keys: the ones ToDict writes, which win, and an alternative
 * set with numeric codes, such as conditionType and diff. Conditions carry mutable progress, so
 * Clone gives each copy its own. ObjectiveLevel is a plain row of the level table.
 */
using System.Globalization;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>One condition of an objective: the counted stat, how it is counted, its target and progress.</summary>
public sealed class ConditionProtoData
{
    public ObjectiveType Type { get; set; } = ObjectiveType.Distance;
    public ObjectiveTimeType TimeType { get; set; } = ObjectiveTimeType.PerRun;
    public ObjectiveFilterType FilterType { get; set; } = ObjectiveFilterType.None;
    public ConditionRegionType RegionType { get; set; } = ConditionRegionType.Any;
    public int StatValue { get; set; } = -1;
    public int EarnedStatValue { get; set; }
    public int ConditionIndex { get; set; }
    public int EarnedNeighborValue { get; set; }
    /// <summary>Per-environment progress of the first two daily activities; a fixed size, so counting never allocates.</summary>
    public Dictionary<int, float> ActiEarnedStatForEnvs { get; set; } = new(EnvironmentSetIds.Count + 1);
    public int ActiRewardedCount { get; set; }

    public ConditionProtoData() { }

    /// <summary>
    /// Missing keys keep the property defaults, but a key that is present with a non-integer value
    /// reads as 0. The filter has to be read before the type, because the type may be derived from
    /// it.
    /// </summary>
    public ConditionProtoData(OrderedDictionary<string, object?> d)
    {
        // Values arrive as long, double or text, depending on how they were written: 1500f is
        // saved as 1500 and parsed as a long, 12.5f comes back as a double. All go through
        // invariant text to float, and an entry with an unreadable key or a non-finite value is
        // skipped.
        if (d.GetValueOrDefault("ActiEarnedStatForEnvs") is OrderedDictionary<string, object?> envs)
            foreach (var (k, v) in envs)
                if (int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var env)
                    && float.TryParse(v is string s ? s : Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    && float.IsFinite(f))
                    ActiEarnedStatForEnvs[env] = f;
        if (d.TryGetValue("ActiRewardedCount", out var rc)) ActiRewardedCount = JSONTools.ReadInt(rc);
        // SV wins by being present, even when its value is not an integer and gives 0;
        // conditionValue is looked at only when SV is missing.
        if (d.TryGetValue("SV", out var sv)) StatValue = JSONTools.ReadInt(sv);
        else if (d.TryGetValue("conditionValue", out var cv)) StatValue = JSONTools.ReadInt(cv);
        if (d.TryGetValue("EarnedSv", out var ev)) EarnedStatValue = JSONTools.ReadInt(ev);
        if (d.TryGetValue("NeighborEarnedSV", out var nv)) EarnedNeighborValue = JSONTools.ReadInt(nv);
        // Text is an enum name; otherwise the numeric filterIndex is used. Codes 5 to 13 are cast
        // straight to the enum, so they depend on its numbering, while 2, 3, 4 and 14 are mapped
        // by name and other codes mean no filter.
        if (d.GetValueOrDefault("FT") is string) FilterType = EnumText.Named(d["FT"], ObjectiveFilterType.None);
        else if (d.TryGetValue("filterIndex", out var fi))
            FilterType = JSONTools.ReadInt(fi) switch
            {
                2 => ObjectiveFilterType.WithoutCoins, 3 => ObjectiveFilterType.WithoutPowerups, 4 => ObjectiveFilterType.WithoutArtifacts,
                >= 5 and <= 13 and var n => (ObjectiveFilterType)n, 14 => ObjectiveFilterType.WithoutStumble, _ => ObjectiveFilterType.None,
            };
        if (d.GetValueOrDefault("T") is string) Type = EnumText.Named(d["T"], ObjectiveType.Distance);
        else if (d.TryGetValue("conditionType", out var ct))
            Type = JSONTools.ReadInt(ct) switch
            {
                2 => ObjectiveType.CollectCoins, 3 => ObjectiveType.CollectSpecialCurrency, 4 => ObjectiveType.Score, _ => ObjectiveType.Distance,
            };
        // TotalObjectivesCount is the size of the per-type tables, not a stat, and would index
        // past their end.
        if (Type == ObjectiveType.TotalObjectivesCount) Type = ObjectiveType.Distance;
        // Filtered distance is counted under types of its own, so a condition left on plain
        // Distance would ignore its filter. The offset is the filter's number less one: number 1
        // gives DistanceWithoutCoins, number 3 the type two places later, which needs both enums
        // in the same order. A saved copy already names the derived type, so it is not shifted
        // again.
        if (Type == ObjectiveType.Distance && FilterType is >= ObjectiveFilterType.WithoutCoins and <= ObjectiveFilterType.WithoutTransition)
            Type = ObjectiveType.DistanceWithoutCoins + ((int)FilterType - 1);
        // oneRun is the alternative form: true counts within one run, false adds up over runs.
        // With neither key the condition stays per run.
        if (d.GetValueOrDefault("TT") is string) TimeType = EnumText.Named(d["TT"], ObjectiveTimeType.PerRun);
        else if (d.GetValueOrDefault("oneRun") is bool oneRun) TimeType = oneRun ? ObjectiveTimeType.PerRun : ObjectiveTimeType.OverTime;
        if (d.TryGetValue("conditionIndex", out var ci)) ConditionIndex = JSONTools.ReadInt(ci);
        if (d.TryGetValue("region", out var r))
            RegionType = JSONTools.ReadInt(r) switch
            {
                2 => ConditionRegionType.Glimmerfen, 3 => ConditionRegionType.Quarryline, 4 => ConditionRegionType.VoruDovora, _ => ConditionRegionType.Any,
            };
    }

    /// <summary>
    /// Reaching the target exactly is enough. A target of 0, or the default -1, is met with no
    /// progress at all.
    /// </summary>
    public bool IsComplete => EarnedStatValue >= StatValue;

    public ConditionProtoData Clone()
    {
        // The memberwise copy shares the dictionary with its source, so it is replaced at once;
        // otherwise progress in one copy would show in the other.
        var c = (ConditionProtoData)MemberwiseClone();
        c.ActiEarnedStatForEnvs = new Dictionary<int, float>(ActiEarnedStatForEnvs);
        return c;
    }

    public OrderedDictionary<string, object?> ToDict()
    {
        var envs = new OrderedDictionary<string, object?>();
        // JSON object keys are text, so the set id is written in invariant form, which the
        // constructor parses back to an int.
        foreach (var (k, v) in ActiEarnedStatForEnvs) envs[k.ToString(CultureInfo.InvariantCulture)] = v;
        // Enums are saved by name, so the constructor takes its text branches on reading and the
        // numeric codes do not come into play.
        return new OrderedDictionary<string, object?>
        {
            ["T"] = Type.ToString(),
            ["TT"] = TimeType.ToString(),
            ["FT"] = FilterType.ToString(),
            ["SV"] = StatValue,
            ["EarnedSv"] = EarnedStatValue,
            ["ActiRewardedCount"] = ActiRewardedCount,
            ["ActiEarnedStatForEnvs"] = envs,
        };
    }
}

/// <summary>One objective: what it asks (its first condition), its category, difficulty and reward.</summary>
public sealed class ObjectiveProtoData
{
    public string Title { get; set; } = "Empty";
    public string InternalTitle { get; set; } = "";
    public string? IconNamePreEarned { get; set; }
    public string? IconNameEarned { get; set; }
    public string? DescriptionPreEarned { get; set; }
    public string? DescriptionEarned { get; set; }
    public int PointValue { get; set; }
    public bool Hidden { get; set; }
    /// <summary>
    /// True only for an object made without a record; the reading constructor starts from false.
    /// </summary>
    public bool CanEarnMoreThanOnce { get; set; } = true;
    public int Id { get; set; } = -1;
    public ObjectiveCategory Category { get; set; } = ObjectiveCategory.Coin;
    public ObjectiveDifficulty Difficulty { get; set; } = ObjectiveDifficulty.Difficulty1;
    public List<ConditionProtoData> ConditionList { get; set; } = new();
    public RankRewardType RewardType { get; set; } = RankRewardType.Coins;
    public bool GuildChallenge { get; set; }
    public int RewardValue { get; set; }
    /// <summary>
    /// -1 ties the objective to no particular set, as region code 1 does when read.
    /// </summary>
    public int EnvironmentID { get; set; } = -1;
    public DateTimeOffset EndDate { get; set; } = DateTimeOffset.MinValue;
    public DateTimeOffset StartDate { get; set; } = DateTimeOffset.MinValue;

    public ObjectiveProtoData() { }

    /// <summary>Reads a record; a key that is missing leaves the field at its default.</summary>
    public ObjectiveProtoData(OrderedDictionary<string, object?> d)
    {
        // A record that does not say otherwise can be earned once, unlike the property's default.
        CanEarnMoreThanOnce = false;
        if (d.GetValueOrDefault("Title") is string t) Title = t;
        else if (d.GetValueOrDefault("challengeTitle") is string ct) Title = ct;
        // With neither key the internal title stays empty, and AchievementName falls back to the
        // shown title.
        if (d.GetValueOrDefault("InternalTitle") is string it) InternalTitle = it;
        else if (d.GetValueOrDefault("challengeTitle") is string ct2) InternalTitle = ct2;
        if (d.GetValueOrDefault("IconName") is string icon) IconNameEarned = icon;
        if (d.GetValueOrDefault("IconNamePre") is string iconPre) IconNamePreEarned = iconPre;
        if (d.GetValueOrDefault("Description") is string desc) DescriptionEarned = desc;
        if (d.GetValueOrDefault("DescriptionPre") is string dp) DescriptionPreEarned = dp;
        else if (d.GetValueOrDefault("challengeBody") is string body) DescriptionPreEarned = body;
        // The sign is dropped, so -5 and 5 both give 5 points. An objective with more than 0
        // points has its achievement name queued when a legendary one completes.
        if (d.TryGetValue("Points", out var pts)) PointValue = Math.Abs(JSONTools.ReadInt(pts));
        if (d.TryGetValue("EnvironmentID", out var env)) EnvironmentID = JSONTools.ReadInt(env);
        if (d.GetValueOrDefault("Hidden") is bool h) Hidden = h;
        if (d.GetValueOrDefault("CanEarnMoreThanOnce") is bool more) CanEarnMoreThanOnce = more;
        if (d.TryGetValue("PID", out var pid)) Id = JSONTools.ReadInt(pid);
        else if (d.TryGetValue("challengeIndex", out var ci)) Id = JSONTools.ReadInt(ci);
        // Only provisional: a conditionType in the first condition overrides it below.
        Category = EnumText.Named(d.GetValueOrDefault("Category"), Category);
        if (d.GetValueOrDefault("conditions") is List<object?> conds)
        {
            for (int i = 0; i < conds.Count; i++)
            {
                // Entries that are not objects are skipped, so the first condition is the first
                // readable one, whatever its index.
                if (conds[i] is not OrderedDictionary<string, object?> cd) continue;
                ConditionList.Add(new ConditionProtoData(cd));
                // Checked after the add, so a count of 1 means this is the first condition; later
                // ones do not touch the category or the environment.
                if (ConditionList.Count != 1) continue;
                if (cd.TryGetValue("conditionType", out var ctype))
                    Category = JSONTools.ReadInt(ctype) switch
                    {
                        1 => ObjectiveCategory.Distance, 2 => ObjectiveCategory.Coin, 3 => ObjectiveCategory.Collection, 4 => ObjectiveCategory.Score,
                        _ => ObjectiveCategory.Coin,
                    };
                // Region codes and set ids are ordered differently: 3 stays 3 and 4 becomes 2.
                // Other codes drop by one, so 5 gives 4, and an unreadable region (0) gives -1.
                // This replaces an EnvironmentID read above.
                if (cd.TryGetValue("region", out var region))
                    EnvironmentID = JSONTools.ReadInt(region) switch { 1 => -1, 2 => 1, 3 => 3, 4 => 2, var n => n - 1 };
            }
        }
        // The three-step diff scale is spread over the finer one: 1, 2 and 3 become Difficulty1,
        // Difficulty4 and Difficulty7, and unknown codes the easiest of these.
        if (d.GetValueOrDefault("Difficulty") is string) Difficulty = EnumText.Named(d["Difficulty"], Difficulty);
        else if (d.TryGetValue("diff", out var diff))
            Difficulty = JSONTools.ReadInt(diff) switch { 3 => ObjectiveDifficulty.Difficulty7, 2 => ObjectiveDifficulty.Difficulty4, _ => ObjectiveDifficulty.Difficulty1 };
        // The parser yields long for integers, so this tells a numeric code from the name that
        // ToDict writes. Codes other than 1 and 3 mean coins.
        if (d.GetValueOrDefault("rewardType") is long rt)
            RewardType = rt switch { 3 => RankRewardType.Gems, 1 => RankRewardType.Multipliers, _ => RankRewardType.Coins };
        else RewardType = EnumText.Named(d.GetValueOrDefault("rewardType"), RewardType);
        if (d.TryGetValue("rewardValue", out var rv)) RewardValue = JSONTools.ReadInt(rv);
        if (d.GetValueOrDefault("guildChallenge") is bool g) GuildChallenge = g;
        EndDate = ReadDate(d.GetValueOrDefault("endDate"), EndDate);
        StartDate = ReadDate(d.GetValueOrDefault("startDate"), StartDate);
    }

    /// <summary>A date written by <see cref="WriteDate"/>; an unreadable one keeps the default. Read with its offset, so a file from another zone means the same instant.</summary>
    public static DateTimeOffset ReadDate(object? v, DateTimeOffset fallback) =>
        v is string s && DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : fallback;

    /// <summary>
    /// The round-trip format keeps the offset and the fraction of a second, so ReadDate gets back
    /// the same instant.
    /// </summary>
    public static string WriteDate(DateTimeOffset t) => t.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Filled on first use and not refreshed, so both titles must be set before AchievementName is
    /// read. Clone copies the cached name too.
    /// </summary>
    private string? achievementName;
    /// <summary>The platform's name for this objective, made once so a completion in a run allocates nothing.</summary>
    /// Named by the internal title, so a new wording of the shown title keeps the name.
    public string AchievementName => achievementName ??= "com.kestanrun.game." + (InternalTitle.Length > 0 ? InternalTitle : Title);

    /// <summary>The condition the game evaluates; null for a record without one.</summary>
    public ConditionProtoData? First => ConditionList.Count > 0 ? ConditionList[0] : null;

    /// <summary>
    /// The keys must match those the constructor reads. Unset icons and descriptions are written as
    /// null, which fails the constructor's string tests and so stays null.
    /// </summary>
    public OrderedDictionary<string, object?> ToDict()
    {
        var conds = new List<object?>(ConditionList.Count);
        foreach (var c in ConditionList) if (c != null) conds.Add(c.ToDict());
        return new OrderedDictionary<string, object?>
        {
            ["Title"] = Title,
            ["InternalTitle"] = InternalTitle,
            ["IconNamePre"] = IconNamePreEarned,
            ["IconName"] = IconNameEarned,
            ["DescriptionPre"] = DescriptionPreEarned,
            ["Description"] = DescriptionEarned,
            ["Points"] = PointValue,
            ["Hidden"] = Hidden,
            ["CanEarnMoreThanOnce"] = CanEarnMoreThanOnce,
            ["EnvironmentID"] = EnvironmentID,
            ["conditions"] = conds,
            ["Category"] = Category.ToString(),
            ["Difficulty"] = Difficulty.ToString(),
            ["rewardType"] = RewardType.ToString(),
            ["rewardValue"] = RewardValue,
            ["guildChallenge"] = GuildChallenge,
            ["endDate"] = WriteDate(EndDate),
            ["startDate"] = WriteDate(StartDate),
            ["PID"] = Id,
        };
    }

    /// <summary>A copy with its own conditions, so a slot's progress never changes the catalog's record.</summary>
    public ObjectiveProtoData Clone()
    {
        var o = (ObjectiveProtoData)MemberwiseClone();
        // The shallow copy above still points at the source's list, so both the list and each
        // condition in it are copied.
        o.ConditionList = ConditionList.ConvertAll(c => c.Clone());
        return o;
    }
}

/// <summary>One row of the level table: how many objectives of each difficulty the level holds, and the reward for reaching the next.</summary>
public sealed class ObjectiveLevel
{
    public int ObjectivesRequired = 3;
    /// <summary>
    /// Eight counts, all zero by default; nothing here ties their sum to ObjectivesRequired, which
    /// starts at 3.
    /// </summary>
    public int[] Difficulties { get; set; } = new int[8];
    public int ID;
    public RankRewardType RewardType { get; set; } = RankRewardType.Coins;
    public int rewardValue;
    public string IconImage { get; set; } = "";
}
