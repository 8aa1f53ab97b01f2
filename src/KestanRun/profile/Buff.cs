namespace KestanRun.Profile;

/// <summary>What a buff or artifact value does to the value it changes.</summary>
public enum StatValueType { Percent = 0, Absolute = 1, Relative = 2, CopyStatValue = 3 }

public enum BuffType { Powerup = 0, Artifact = 1, Total = 2 }

/// <summary>A counted, temporary boost attached to a power or an artifact (the record keys are the save file's).</summary>
public sealed class Buff
{
    public const int BaseCost = 120, BaseUses = 10, Version = 1;

    public int cost = BaseCost;
    public BuffType buffType = BuffType.Powerup;
    public int itemID = -1;
    public int usesLeft = BaseUses;
    public StatValueType statValueType = StatValueType.Percent;
    public double statValue = 1;

    public Buff() { }

    /// <summary>Reads a record; one without a usable version keeps the type's zero values.</summary>
    public Buff(OrderedDictionary<string, object?>? record)
    {
        cost = 0; itemID = 0; usesLeft = 0; statValue = 0;
        if (record == null || !record.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        if (record.TryGetValue("c", out var c)) cost = JSONTools.ReadInt(c);
        if (record.TryGetValue("id", out var id)) itemID = JSONTools.ReadInt(id);
        if (record.TryGetValue("u", out var u)) usesLeft = JSONTools.ReadInt(u);
        buffType = record.TryGetValue("t", out var t) && t is string ts && Enum.TryParse<BuffType>(ts, false, out var bt) && Enum.IsDefined(bt) && !int.TryParse(ts, out _) ? bt : BuffType.Powerup;
        statValueType = record.TryGetValue("StatValueType", out var st) && st is string sts && Enum.TryParse<StatValueType>(sts, false, out var svt) && Enum.IsDefined(svt) && !int.TryParse(sts, out _) ? svt : StatValueType.Percent;
        statValue = record.TryGetValue("StatValue", out var sv) ? JSONTools.ReadDouble(sv) : 0;
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["v"] = (long)Version,
        ["c"] = (long)cost,
        ["t"] = buffType.ToString(),
        ["id"] = (long)itemID,
        ["u"] = (long)usesLeft,
        ["StatValueType"] = statValueType.ToString(),
        ["StatValue"] = statValue,
    };

    /// <summary>The value changed by this buff: percent scales it, absolute replaces it, relative adds to it.</summary>
    public double Apply(double v) => statValueType switch
    {
        StatValueType.Percent => v * (1 + statValue),
        StatValueType.Absolute => statValue,
        StatValueType.Relative => v + statValue,
        _ => v,
    };
}
