using System.Globalization;
using System.Text.Json;

namespace KestanRun.Server;

/// <summary>One condition of a challenge: what is counted and the target.</summary>
public sealed record ChallengeCondition(int ConditionIndex, string Type, string TimeType, string FilterType, int Target);

/// <summary>
/// A published challenge, kept as the game's objective record. The server holds a small copy of the record's
/// form rather than the game's own classes, which would bring the game's runtime with them; a test checks that
/// the game's reader reads what <see cref="ChallengeWebForm"/> writes.
/// </summary>
public sealed class ChallengeRecord
{
    public int Id { get; init; }
    public string Title { get; init; } = "Empty";
    public string InternalTitle { get; init; } = "";
    public string? IconNamePre { get; init; }
    public string? IconName { get; init; }
    public string? DescriptionPre { get; init; }
    public string? Description { get; init; }
    public int Points { get; init; }
    public bool Hidden { get; init; }
    public bool CanEarnMoreThanOnce { get; init; }
    public int EnvironmentId { get; init; } = -1;
    public string Category { get; init; } = "Coin";
    public string Difficulty { get; init; } = "Difficulty1";
    public string RewardType { get; init; } = "Coins";
    public int RewardValue { get; init; }
    public bool IsTeam { get; init; }
    public DateTimeOffset StartDate { get; init; }
    public DateTimeOffset EndDate { get; init; }
    public IReadOnlyList<ChallengeCondition> Conditions { get; init; } = [];

    public const int MaxConditions = 8;

    /// <summary>
    /// Reads one challenge of an operator's file: the record's own keys, with either "startDate" and "endDate"
    /// or "week" (0 = the ISO week holding <paramref name="now"/>, Monday 00:00 UTC to the next Monday, 1 = the next).
    /// Throws <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public static ChallengeRecord FromAuthoring(JsonElement e, DateTimeOffset now)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a challenge is a JSON object");
        int id = Int(e, "PID") ?? throw new FormatException("a challenge needs a \"PID\" (its id)");
        if (id <= 0) throw new FormatException($"challenge {id}: \"PID\" must be positive");
        DateTimeOffset start, end;
        if (Int(e, "week") is int week)
        {
            start = WeekStart(now).AddDays(7 * week);
            end = start.AddDays(7);
        }
        else
        {
            start = Date(e, "startDate") ?? throw new FormatException($"challenge {id}: give \"week\" or \"startDate\" and \"endDate\"");
            end = Date(e, "endDate") ?? throw new FormatException($"challenge {id}: \"endDate\" is missing or unreadable");
        }
        if (end <= start) throw new FormatException($"challenge {id}: it ends before it starts");
        if (!e.TryGetProperty("conditions", out var cs) || cs.ValueKind != JsonValueKind.Array || cs.GetArrayLength() == 0)
            throw new FormatException($"challenge {id}: \"conditions\" must be a non-empty array");
        if (cs.GetArrayLength() > MaxConditions) throw new FormatException($"challenge {id}: at most {MaxConditions} conditions");
        var conditions = new List<ChallengeCondition>();
        foreach (var c in cs.EnumerateArray())
        {
            int index = Int(c, "conditionIndex") ?? 0;
            // The game drops a stored challenge whose first condition index is 0.
            if (index <= 0) throw new FormatException($"challenge {id}: each condition needs a positive \"conditionIndex\"");
            if (conditions.Any(x => x.ConditionIndex == index)) throw new FormatException($"challenge {id}: condition index {index} twice");
            int target = Int(c, "SV") ?? 0;
            if (target <= 0) throw new FormatException($"challenge {id}: each condition needs a positive target \"SV\"");
            conditions.Add(new ChallengeCondition(index, Name(c, "T", "Distance", id), Name(c, "TT", "PerRun", id), Name(c, "FT", "None", id), target));
        }
        return new ChallengeRecord
        {
            Id = id,
            Title = Text(e, "Title") ?? "Empty",
            InternalTitle = Text(e, "InternalTitle") ?? "",
            IconNamePre = Text(e, "IconNamePre"),
            IconName = Text(e, "IconName"),
            DescriptionPre = Text(e, "DescriptionPre"),
            Description = Text(e, "Description"),
            Points = Math.Abs(Int(e, "Points") ?? 0),
            Hidden = Bool(e, "Hidden") ?? false,
            CanEarnMoreThanOnce = Bool(e, "CanEarnMoreThanOnce") ?? false,
            EnvironmentId = Int(e, "EnvironmentID") ?? -1,
            Category = Name(e, "Category", "Coin", id),
            Difficulty = Name(e, "Difficulty", "Difficulty1", id),
            RewardType = Name(e, "rewardType", "Coins", id),
            RewardValue = Int(e, "rewardValue") ?? 0,
            IsTeam = Bool(e, "guildChallenge") ?? false,
            StartDate = start.ToUniversalTime(),
            EndDate = end.ToUniversalTime(),
            Conditions = conditions,
        };
    }

    /// <summary>Monday 00:00 UTC of the ISO week holding the time.</summary>
    public static DateTimeOffset WeekStart(DateTimeOffset t)
    {
        var d = t.UtcDateTime.Date;
        int back = ((int)d.DayOfWeek + 6) % 7;
        return new DateTimeOffset(d.AddDays(-back), TimeSpan.Zero);
    }

    /// <summary>The key of a weekly leaderboard: ISO year × 100 + ISO week.</summary>
    public static int WeekKey(DateTimeOffset t) => ISOWeek.GetYear(t.UtcDateTime) * 100 + ISOWeek.GetWeekOfYear(t.UtcDateTime);

    /// <summary>The stored form: the authoring keys with explicit dates, read back by <see cref="FromAuthoring"/>.</summary>
    public string ToStoredJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Json.WriteOptions))
            ChallengeWebForm.Write(w, this, neighbour: null);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int? Int(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    private static bool? Bool(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private static DateTimeOffset? Date(JsonElement e, string key) =>
        Text(e, key) is string s && DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : null;

    // Value names are the game's enum names; anything else would silently read as the game's default.
    private static string Name(JsonElement e, string key, string fallback, int id)
    {
        var s = Text(e, key);
        if (s == null) return fallback;
        if (s.Length == 0 || s.Length > 64 || !s.All(char.IsAsciiLetterOrDigit))
            throw new FormatException($"challenge {id}: \"{key}\" must be a value name");
        return s;
    }
}

/// <summary>Writes the web form of a challenge: the game's record keys in the record writer's order.</summary>
public static class ChallengeWebForm
{
    /// <summary>
    /// Writes one record. <paramref name="neighbour"/> is null for the form without friends' progress; for a team
    /// challenge it gives the other members' summed progress of a condition index ("NeighborEarnedSV").
    /// </summary>
    public static void Write(Utf8JsonWriter w, ChallengeRecord r, Func<int, long>? neighbour)
    {
        w.WriteStartObject();
        w.WriteString("Title", r.Title);
        w.WriteString("InternalTitle", r.InternalTitle);
        WriteText(w, "IconNamePre", r.IconNamePre);
        WriteText(w, "IconName", r.IconName);
        WriteText(w, "DescriptionPre", r.DescriptionPre);
        WriteText(w, "Description", r.Description);
        w.WriteNumber("Points", r.Points);
        w.WriteBoolean("Hidden", r.Hidden);
        w.WriteBoolean("CanEarnMoreThanOnce", r.CanEarnMoreThanOnce);
        w.WriteNumber("EnvironmentID", r.EnvironmentId);
        w.WriteStartArray("conditions");
        foreach (var c in r.Conditions)
        {
            w.WriteStartObject();
            w.WriteNumber("conditionIndex", c.ConditionIndex);
            w.WriteString("T", c.Type);
            w.WriteString("TT", c.TimeType);
            w.WriteString("FT", c.FilterType);
            w.WriteNumber("SV", c.Target);
            // The player's own progress is the game's; the server sends none.
            w.WriteNumber("EarnedSv", 0);
            w.WriteNumber("ActiRewardedCount", 0);
            w.WriteStartObject("ActiEarnedStatForEnvs");
            w.WriteEndObject();
            if (neighbour != null) w.WriteNumber("NeighborEarnedSV", Math.Min(int.MaxValue, neighbour(c.ConditionIndex)));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("Category", r.Category);
        w.WriteString("Difficulty", r.Difficulty);
        w.WriteString("rewardType", r.RewardType);
        w.WriteNumber("rewardValue", r.RewardValue);
        w.WriteBoolean("guildChallenge", r.IsTeam);
        w.WriteString("endDate", r.EndDate.ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("startDate", r.StartDate.ToString("o", CultureInfo.InvariantCulture));
        w.WriteNumber("PID", r.Id);
        w.WriteEndObject();
    }

    private static void WriteText(Utf8JsonWriter w, string key, string? value)
    {
        if (value == null) w.WriteNull(key);
        else w.WriteString(key, value);
    }
}
