using KestanRun.Engine;
using KestanRun.Config;
using KestanRun.Profile;

namespace KestanRun.Runner;

/// <summary>
/// The power catalogue, read from the shipped table "GameData/Powers": an envelope {"hash", "data"}
/// whose data is a list of power records. A record that cannot be used is logged and left out.
/// </summary>
public static class PowerStore
{
    public const string ResourcePath = "GameData/Powers";
    private static Notify? logger;
    internal static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("PowerStore"));

    // Each session's catalogue, kept with its data folder: a power carries its run's state.
    private sealed class Catalogue { public List<BasePower> Powers { get; } = new(); }

    public static List<BasePower> Powers => PersistentData.Active.Attached(static _ => new Catalogue()).Powers;

    /// <summary>
    /// Reads the catalogue. A missing resource, or a table that is not an envelope with a matching hash,
    /// leaves the list as it was and gives false.
    /// </summary>
    public static bool LoadFile()
    {
        FormerNames.MountFormerTables();
        var text = Resources.LoadText(ResourcePath);
        if (text == null)
        {
            Logger.Warning(ResourcePath + " is missing; the power catalogue stays as it was");
            return false;
        }
        return LoadText(text, ResourcePath);
    }

    public static bool LoadText(string text, string name = ResourcePath)
    {
        if (!JsonText.TryParse(text, out var root))
        {
            Logger.Warning(name + " is not readable JSON; the power catalogue stays as it was");
            return false;
        }
        if (!HashMatches(root))
        {
            Logger.Warning(name + " fails its check; the power catalogue stays as it was");
            return false;
        }
        var data = ((OrderedDictionary<string, object?>)root!)["data"];
        if (data is not List<object?> rows)
        {
            Logger.Warning(name + " has no list of powers; the power catalogue stays as it was");
            return false;
        }
        var read = new List<BasePower>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var power = ReadRecord(rows[i], out var fault);
            if (power == null) { Logger.Warning($"{name}: power {i} left out: {fault}"); continue; }
            if (FindIn(read, power.PowerID) != null) { Logger.Warning($"{name}: power {i} left out: id {power.PowerID} is taken"); continue; }
            read.Add(power);
        }
        var powers = Powers;
        powers.Clear();
        powers.AddRange(read);
        return true;
    }

    // A shipped table is signed with the built-in salt: a player's own save salt must not make it unreadable.
    private static bool HashMatches(object? root)
    {
        if (root is not OrderedDictionary<string, object?> map) return false;
        if (!map.TryGetValue("hash", out var hash) || hash is not string h || !map.TryGetValue("data", out var data)) return false;
        var bytes = System.Text.Encoding.UTF8.GetBytes(JsonText.Write(data) + SaveLoad.DefaultSalt);
        return string.Equals(h, Convert.ToHexStringLower(Md5.HashData(bytes)), StringComparison.Ordinal);
    }

    private static BasePower? ReadRecord(object? row, out string fault)
    {
        fault = "";
        if (row is not OrderedDictionary<string, object?> record) { fault = "not an object"; return null; }
        if (!record.TryGetValue("Type", out var t) || t is not string type) { fault = "no \"Type\""; return null; }
        var power = PowerFromPowerString(type);
        if (power == null) { fault = "\"" + Log.Clip(type) + "\" names no power"; return null; }
        if (!record.TryGetValue("PID", out var pid) || pid is not long id || id < 0 || id > int.MaxValue) { fault = "no usable \"PID\""; return null; }
        power.SetDataFromDictionary(record);
        if (!double.IsFinite(power.Duration) || power.Duration < 0) { fault = "\"Value\" out of range"; return null; }
        return power;
    }

    /// <summary>A new power of the kind with that class name; null for any other text.</summary>
    public static BasePower? PowerFromPowerString(string powerType) => powerType switch
    {
        nameof(InstaScoreBonus) => new InstaScoreBonus(),
        nameof(InstaCoinBonus) => new InstaCoinBonus(),
        nameof(InstaGemBonus) => new InstaGemBonus(),
        nameof(InstaBoostPower) => new InstaBoostPower(),
        nameof(InstaMagnetPower) => new InstaMagnetPower(),
        nameof(InstaPoofPower) => new InstaPoofPower(),
        nameof(InstaShieldPower) => new InstaShieldPower(),
        nameof(InstaHypnosis) => new InstaHypnosis(),
        nameof(InstaMagicWandPower) => new InstaMagicWandPower(),
        _ => null,
    };

    /// <summary>The first power with that id; null when none has it.</summary>
    public static BasePower? PowerFromID(int powerID) => FindIn(Powers, powerID);

    private static BasePower? FindIn(List<BasePower> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].PowerID == id) return list[i];
        return null;
    }

    /// <summary>Loads the catalogue when it is empty.</summary>
    public static void EnsureLoaded() { if (Powers.Count == 0) LoadFile(); }

    public static void ClearForTests() => Powers.Clear();
}
