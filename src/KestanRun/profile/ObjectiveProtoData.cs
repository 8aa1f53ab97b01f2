using System.Globalization;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>One condition of an objective: the counted stat, how it is counted, its target and progress.</summary>
public sealed class ConditionProtoData
{
    public ObjectiveType _type = ObjectiveType.Distance;
    public ObjectiveTimeType _timeType = ObjectiveTimeType.PerRun;
    public ObjectiveFilterType _filterType = ObjectiveFilterType.None;
    public ConditionRegionType _regionType = ConditionRegionType.Any;
    public int _statValue = -1;
    public int _earnedStatValue;
    public int _conditionIndex;
    public int _earnedNeighborValue;
    /// <summary>Per-environment progress of the first two daily activities; a fixed size, so counting never allocates.</summary>
    public Dictionary<int, float> _actiEarnedStatForEnvs = new(EnvironmentSetIds.Count + 1);
    public int _actiRewardedCount;

    public ConditionProtoData() { }

    public ConditionProtoData(OrderedDictionary<string, object?> d)
    {
        if (d.GetValueOrDefault("ActiEarnedStatForEnvs") is OrderedDictionary<string, object?> envs)
            foreach (var (k, v) in envs)
                if (int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var env)
                    && float.TryParse(v is string s ? s : Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    && float.IsFinite(f))
                    _actiEarnedStatForEnvs[env] = f;
        if (d.TryGetValue("ActiRewardedCount", out var rc)) _actiRewardedCount = JSONTools.ReadInt(rc);
        if (d.TryGetValue("SV", out var sv)) _statValue = JSONTools.ReadInt(sv);
        else if (d.TryGetValue("conditionValue", out var cv)) _statValue = JSONTools.ReadInt(cv);
        if (d.TryGetValue("EarnedSv", out var ev)) _earnedStatValue = JSONTools.ReadInt(ev);
        if (d.TryGetValue("NeighborEarnedSV", out var nv)) _earnedNeighborValue = JSONTools.ReadInt(nv);
        if (d.GetValueOrDefault("FT") is string) _filterType = EnumText.Named(d["FT"], ObjectiveFilterType.None);
        else if (d.TryGetValue("filterIndex", out var fi))
            _filterType = JSONTools.ReadInt(fi) switch
            {
                2 => ObjectiveFilterType.WithoutCoins, 3 => ObjectiveFilterType.WithoutPowerups, 4 => ObjectiveFilterType.WithoutArtifacts,
                >= 5 and <= 13 and var n => (ObjectiveFilterType)n, 14 => ObjectiveFilterType.WithoutStumble, _ => ObjectiveFilterType.None,
            };
        if (d.GetValueOrDefault("T") is string) _type = EnumText.Named(d["T"], ObjectiveType.Distance);
        else if (d.TryGetValue("conditionType", out var ct))
            _type = JSONTools.ReadInt(ct) switch
            {
                2 => ObjectiveType.CollectCoins, 3 => ObjectiveType.CollectSpecialCurrency, 4 => ObjectiveType.Score, _ => ObjectiveType.Distance,
            };
        if (_type == ObjectiveType.TotalObjectivesCount) _type = ObjectiveType.Distance;
        if (_type == ObjectiveType.Distance && _filterType is >= ObjectiveFilterType.WithoutCoins and <= ObjectiveFilterType.WithoutTransition)
            _type = ObjectiveType.DistanceWithoutCoins + ((int)_filterType - 1);
        if (d.GetValueOrDefault("TT") is string) _timeType = EnumText.Named(d["TT"], ObjectiveTimeType.PerRun);
        else if (d.GetValueOrDefault("oneRun") is bool oneRun) _timeType = oneRun ? ObjectiveTimeType.PerRun : ObjectiveTimeType.OverTime;
        if (d.TryGetValue("conditionIndex", out var ci)) _conditionIndex = JSONTools.ReadInt(ci);
        if (d.TryGetValue("region", out var r))
            _regionType = JSONTools.ReadInt(r) switch
            {
                2 => ConditionRegionType.Glimmerfen, 3 => ConditionRegionType.Quarryline, 4 => ConditionRegionType.VoruDovora, _ => ConditionRegionType.Any,
            };
    }

    public bool IsComplete => _earnedStatValue >= _statValue;

    public ConditionProtoData Clone()
    {
        var c = (ConditionProtoData)MemberwiseClone();
        c._actiEarnedStatForEnvs = new Dictionary<int, float>(_actiEarnedStatForEnvs);
        return c;
    }

    public OrderedDictionary<string, object?> ToDict()
    {
        var envs = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in _actiEarnedStatForEnvs) envs[k.ToString(CultureInfo.InvariantCulture)] = v;
        return new OrderedDictionary<string, object?>
        {
            ["T"] = _type.ToString(),
            ["TT"] = _timeType.ToString(),
            ["FT"] = _filterType.ToString(),
            ["SV"] = _statValue,
            ["EarnedSv"] = _earnedStatValue,
            ["ActiRewardedCount"] = _actiRewardedCount,
            ["ActiEarnedStatForEnvs"] = envs,
        };
    }
}

/// <summary>One objective: what it asks (its first condition), its category, difficulty and reward.</summary>
public sealed class ObjectiveProtoData
{
    public string _title = "Empty";
    public string _internalTitle = "";
    public string? _iconNamePreEarned, _iconNameEarned, _descriptionPreEarned, _descriptionEarned;
    public int _pointValue;
    public bool _hidden;
    public bool _canEarnMoreThanOnce = true;
    public int _id = -1;
    public ObjectiveCategory _category = ObjectiveCategory.Coin;
    public ObjectiveDifficulty _difficulty = ObjectiveDifficulty.Difficulty1;
    public List<ConditionProtoData> _conditionList = new();
    public RankRewardType _rewardType = RankRewardType.Coins;
    public bool _guildChallenge;
    public int _rewardValue;
    public int _environmentID = -1;
    public DateTimeOffset _endDate = DateTimeOffset.MinValue, _startDate = DateTimeOffset.MinValue;

    public ObjectiveProtoData() { }

    /// <summary>Reads a record; a key that is missing leaves the field at its default.</summary>
    public ObjectiveProtoData(OrderedDictionary<string, object?> d)
    {
        _canEarnMoreThanOnce = false;
        if (d.GetValueOrDefault("Title") is string t) _title = t;
        else if (d.GetValueOrDefault("challengeTitle") is string ct) _title = ct;
        if (d.GetValueOrDefault("InternalTitle") is string it) _internalTitle = it;
        else if (d.GetValueOrDefault("challengeTitle") is string ct2) _internalTitle = ct2;
        if (d.GetValueOrDefault("IconName") is string icon) _iconNameEarned = icon;
        if (d.GetValueOrDefault("IconNamePre") is string iconPre) _iconNamePreEarned = iconPre;
        if (d.GetValueOrDefault("Description") is string desc) _descriptionEarned = desc;
        if (d.GetValueOrDefault("DescriptionPre") is string dp) _descriptionPreEarned = dp;
        else if (d.GetValueOrDefault("challengeBody") is string body) _descriptionPreEarned = body;
        if (d.TryGetValue("Points", out var pts)) _pointValue = Math.Abs(JSONTools.ReadInt(pts));
        if (d.TryGetValue("EnvironmentID", out var env)) _environmentID = JSONTools.ReadInt(env);
        if (d.GetValueOrDefault("Hidden") is bool h) _hidden = h;
        if (d.GetValueOrDefault("CanEarnMoreThanOnce") is bool more) _canEarnMoreThanOnce = more;
        if (d.TryGetValue("PID", out var pid)) _id = JSONTools.ReadInt(pid);
        else if (d.TryGetValue("challengeIndex", out var ci)) _id = JSONTools.ReadInt(ci);
        _category = EnumText.Named(d.GetValueOrDefault("Category"), _category);
        if (d.GetValueOrDefault("conditions") is List<object?> conds)
        {
            for (int i = 0; i < conds.Count; i++)
            {
                if (conds[i] is not OrderedDictionary<string, object?> cd) continue;
                _conditionList.Add(new ConditionProtoData(cd));
                if (_conditionList.Count != 1) continue;
                if (cd.TryGetValue("conditionType", out var ctype))
                    _category = JSONTools.ReadInt(ctype) switch
                    {
                        1 => ObjectiveCategory.Distance, 2 => ObjectiveCategory.Coin, 3 => ObjectiveCategory.Collection, 4 => ObjectiveCategory.Score,
                        _ => ObjectiveCategory.Coin,
                    };
                if (cd.TryGetValue("region", out var region))
                    _environmentID = JSONTools.ReadInt(region) switch { 1 => -1, 2 => 1, 3 => 3, 4 => 2, var n => n - 1 };
            }
        }
        if (d.GetValueOrDefault("Difficulty") is string) _difficulty = EnumText.Named(d["Difficulty"], _difficulty);
        else if (d.TryGetValue("diff", out var diff))
            _difficulty = JSONTools.ReadInt(diff) switch { 3 => ObjectiveDifficulty.Difficulty7, 2 => ObjectiveDifficulty.Difficulty4, _ => ObjectiveDifficulty.Difficulty1 };
        if (d.GetValueOrDefault("rewardType") is long rt)
            _rewardType = rt switch { 3 => RankRewardType.Gems, 1 => RankRewardType.Multipliers, _ => RankRewardType.Coins };
        else _rewardType = EnumText.Named(d.GetValueOrDefault("rewardType"), _rewardType);
        if (d.TryGetValue("rewardValue", out var rv)) _rewardValue = JSONTools.ReadInt(rv);
        if (d.GetValueOrDefault("guildChallenge") is bool g) _guildChallenge = g;
        _endDate = ReadDate(d.GetValueOrDefault("endDate"), _endDate);
        _startDate = ReadDate(d.GetValueOrDefault("startDate"), _startDate);
    }

    /// <summary>A date written by <see cref="WriteDate"/>; an unreadable one keeps the default. Read with its offset, so a file from another zone means the same instant.</summary>
    public static DateTimeOffset ReadDate(object? v, DateTimeOffset fallback) =>
        v is string s && DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : fallback;

    public static string WriteDate(DateTimeOffset t) => t.ToString("o", CultureInfo.InvariantCulture);

    private string? achievementName;
    /// <summary>The platform's name for this objective, made once so a completion in a run allocates nothing.</summary>
    /// Named by the internal title, so a new wording of the shown title keeps the name.
    public string AchievementName => achievementName ??= "com.kestanrun.game." + (_internalTitle.Length > 0 ? _internalTitle : _title);

    /// <summary>The condition the game evaluates; null for a record without one.</summary>
    public ConditionProtoData? First => _conditionList.Count > 0 ? _conditionList[0] : null;

    public OrderedDictionary<string, object?> ToDict()
    {
        var conds = new List<object?>(_conditionList.Count);
        foreach (var c in _conditionList) if (c != null) conds.Add(c.ToDict());
        return new OrderedDictionary<string, object?>
        {
            ["Title"] = _title,
            ["InternalTitle"] = _internalTitle,
            ["IconNamePre"] = _iconNamePreEarned,
            ["IconName"] = _iconNameEarned,
            ["DescriptionPre"] = _descriptionPreEarned,
            ["Description"] = _descriptionEarned,
            ["Points"] = _pointValue,
            ["Hidden"] = _hidden,
            ["CanEarnMoreThanOnce"] = _canEarnMoreThanOnce,
            ["EnvironmentID"] = _environmentID,
            ["conditions"] = conds,
            ["Category"] = _category.ToString(),
            ["Difficulty"] = _difficulty.ToString(),
            ["rewardType"] = _rewardType.ToString(),
            ["rewardValue"] = _rewardValue,
            ["guildChallenge"] = _guildChallenge,
            ["endDate"] = WriteDate(_endDate),
            ["startDate"] = WriteDate(_startDate),
            ["PID"] = _id,
        };
    }

    /// <summary>A copy with its own conditions, so a slot's progress never changes the catalog's record.</summary>
    public ObjectiveProtoData Clone()
    {
        var o = (ObjectiveProtoData)MemberwiseClone();
        o._conditionList = _conditionList.ConvertAll(c => c.Clone());
        return o;
    }
}

/// <summary>One row of the level table: how many objectives of each difficulty the level holds, and the reward for reaching the next.</summary>
public sealed class ObjectiveLevel
{
    public int ObjectivesRequired = 3;
    public int[] difficulties = new int[8];
    public int ID;
    public RankRewardType rewardType = RankRewardType.Coins;
    public int rewardValue;
    public string iconImage = "";
}
