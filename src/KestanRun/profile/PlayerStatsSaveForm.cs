using System.Globalization;

namespace KestanRun.Profile;

/// <summary>
/// A player record's saved form: reading it from the save file's JSON and writing it back under the
/// same keys in the same order, with the parts no catalog could give slots to kept as they were read.
/// </summary>
public sealed class PlayerStatsSaveForm
{
    private readonly PlayerStats stats;

    public PlayerStatsSaveForm(PlayerStats stats) => this.stats = stats;

    private Dictionary<string, object?>? keptAsRead;

    /// <summary>The part as it was read, while there are still no slots for it; null once there are (or nothing was kept).</summary>
    private object? KeptOr(string key, bool noSlots) =>
        noSlots && keptAsRead != null && keptAsRead.TryGetValue(key, out var kept) ? kept : null;

    /// <summary>Keys of the saved parts kept as they were read.</summary>
    public IReadOnlyCollection<string> PartsKeptAsRead => keptAsRead?.Keys ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    /// <summary>A saved record. A record of no version (or below 1) is ignored: the defaults stay.</summary>
    public void Read(OrderedDictionary<string, object?>? d)
    {
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        var read = new SavedValueReader(d);
        // Only the game writes these files; a record whose id is unreadable is still the player's own.
        stats.playerId = d.GetValueOrDefault("pid") is long ? read.Count("pid", 1) : 1;
        stats.bestScore = read.Count("bestScore", stats.bestScore);
        stats.bestCoinScore = read.Count("bestCoinScore", stats.bestCoinScore);
        stats.bestSpecialCurrencyScore = read.Count("bestSpecialCurrencyScore", stats.bestSpecialCurrencyScore);
        stats.bestDistanceScore = read.Count("bestDistanceScore", stats.bestDistanceScore);
        stats.lifetimePlays = read.Count("lifetimePlays", stats.lifetimePlays);
        stats.lifetimeCoins = read.Count("lifetimeCoins", stats.lifetimeCoins);
        stats.lifetimeSpecialCurrency = read.Count("lifetimeSpecialCurrency", stats.lifetimeSpecialCurrency);
        stats.lifetimeDistance = read.Count("lifetimeDistance", stats.lifetimeDistance);
        stats.coinCount = read.Count("coinCount", PlayerStats.defaultCoinCount);
        stats.specialCurrencyCount = read.Count("specialCurrencyCount", stats.specialCurrencyCount);
        stats.activePlayerCharacter = read.Count("activePlayerCharacter", stats.activePlayerCharacter);
        stats.gameCenterNeedsUpdate = Bool(d, "gameCenterNeedsUpdate", stats.gameCenterNeedsUpdate);
        stats.facebookLoginCoinsAwarded = Bool(d, "facebookLoginCoinsAwarded", stats.facebookLoginCoinsAwarded);
        stats.abilitiesUsed = read.Count("abilitiesUsed", stats.abilitiesUsed);
        read.KeepIfNoSlots("artifactLevels", stats.artifactLevels.Count == 0);
        read.IntoSlots("artifactLevels", stats.artifactLevels, ArtifactStore.maxOfEachArtifact);
        stats.artifactsGemmed = read.IdList("artifactsGemmed", stats.artifactsGemmed);
        stats.artifactsDiscovered = read.IdList("artifactsDiscovered", stats.artifactsDiscovered);
        stats.objectivesEarned = read.IdList("objectives", stats.objectivesEarned);
        stats.legendaryObjectivesEarned = read.IdList("legendaryObjectives", stats.legendaryObjectivesEarned);
        stats.objectivesUnclaimed = read.IdList("objectivesUnclaimed", stats.objectivesUnclaimed);
        stats.environmentsVisited = read.IdList("environmentsVisited", stats.environmentsVisited);
        // Owned: the free starting power and whatever the file says was bought, nothing more.
        if (d.GetValueOrDefault("powersPurchased") is List<object?> pp) stats.powersPurchased = read.Merged(PlayerStats.StartingPowerID, "powersPurchased", pp);
        if (d.GetValueOrDefault("powersGemmed") is List<object?> pg) stats.powersGemmed = read.Merged(0, "powersGemmed", pg);
        read.KeepIfNoSlots("consumablesPurchasedQuantity", stats.consumablesPurchasedQuantity.Count == 0);
        read.IntoSlots("consumablesPurchasedQuantity", stats.consumablesPurchasedQuantity, int.MaxValue);
        stats.randomSeed = Int(d, "randomSeed", stats.randomSeed);
        stats.numberResurectsUsed = read.Count("numberResurectsUsed", stats.numberResurectsUsed);
        stats.numberChanceTokens = read.Count("numberChanceTokens", stats.numberChanceTokens);
        if (d.GetValueOrDefault("legendaryProgressData") is OrderedDictionary<string, object?> lp)
        {
            stats.legendaryProgress = new Dictionary<int, int>();
            foreach (var (key, value) in lp)
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k))
                    stats.legendaryProgress[k] = CutToInt(JSONTools.ReadDouble(value));
        }
        stats.previousScoreRank = Int(d, "previousScoreRank", stats.previousScoreRank);
        stats.previousDistanceRank = Int(d, "previousDistanceRank", stats.previousDistanceRank);
        stats.savedEnvSet = read.Count("savedEnvSet", stats.savedEnvSet);
        stats.majorVersion = Int(d, "majorVersion", stats.majorVersion);
        stats.minorVersion = Int(d, "minorVersion", stats.minorVersion);
        stats.revisionVersion = Int(d, "revisionVersion", stats.revisionVersion);
        if (d.GetValueOrDefault("LifetimeStats") is OrderedDictionary<string, object?> ls) ReadLifetimeStats(ls);
        if (d.GetValueOrDefault("Buffs") is List<object?> bl)
        {
            stats.buffs = new List<Buff>();
            foreach (var b in bl) stats.buffs.Add(new Buff(b as OrderedDictionary<string, object?>));
        }
        if (d.GetValueOrDefault("objectivesActiveData") is List<object?> slots)
        {
            ObjectivesManager.EnsureCatalogs();
            read.KeepIfNoSlots("objectivesActiveData", ObjectivesManager.Objectives.Count == 0);
            stats.Objectives.ReadActiveSlots(slots);
        }
        stats.Records.ReadRecords(d);
        keptAsRead = read.Kept;
    }

    // Present keys only; a value of another JSON type reads as 0, as the readers do.
    private static int Int(OrderedDictionary<string, object?> d, string key, int fallback) =>
        d.TryGetValue(key, out var v) ? JSONTools.ReadInt(v) : fallback;

    private static bool Bool(OrderedDictionary<string, object?> d, string key, bool fallback) =>
        d.TryGetValue(key, out var v) && v is bool b ? b : fallback;

    private static int CutToInt(double v) => double.IsFinite(v) ? (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue) : 0;

    // A new list in stored order, duplicates and non-integers dropped; a value that is not a list keeps the default.
    private void ReadLifetimeStats(OrderedDictionary<string, object?> ls)
    {
        foreach (var (envKey, value) in ls)
        {
            if (!int.TryParse(envKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var env)) continue;
            if (!stats.LifetimeStats.TryGetValue(env, out var totals)) stats.LifetimeStats[env] = totals = new float[ObjectiveTypes.LifetimeCount];
            if (value is not OrderedDictionary<string, object?> inner) continue;
            foreach (var (typeName, v) in inner)
            {
                var type = EnumText.Named(typeName, ObjectiveType.TotalObjectivesCount);
                if ((int)type < ObjectiveTypes.LifetimeCount) totals[(int)type] = (float)JSONTools.ReadDouble(v);
            }
        }
    }

    private static bool AllZero(float[] totals)
    {
        foreach (var v in totals) if (v != 0f) return false;
        return true;
    }

    public OrderedDictionary<string, object?> ToDict(int envSetNow, (int Major, int Minor, int Revision) appVersion)
    {
        stats.savedEnvSet = envSetNow;
        var lifetime = new OrderedDictionary<string, object?>();
        foreach (var (env, totals) in stats.LifetimeStats)
        {
            // A set never played (made ready before a run, all zero) reads the same without its key.
            if (env >= 0 && AllZero(totals)) continue;
            var inner = new OrderedDictionary<string, object?>();
            for (int t = 0; t < ObjectiveTypes.LifetimeCount; t++)
                inner[((ObjectiveType)t).ToString()] = CutToInt(t < totals.Length ? totals[t] : 0f);
            lifetime[env.ToString(CultureInfo.InvariantCulture)] = inner;
        }
        var progress = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in stats.legendaryProgress) progress[k.ToString(CultureInfo.InvariantCulture)] = v;
        return new OrderedDictionary<string, object?>
        {
            ["v"] = PlayerStats.Version,
            ["pid"] = stats.playerId,
            ["bestScore"] = stats.bestScore,
            ["bestCoinScore"] = stats.bestCoinScore,
            ["bestSpecialCurrencyScore"] = stats.bestSpecialCurrencyScore,
            ["bestDistanceScore"] = stats.bestDistanceScore,
            ["lifetimePlays"] = stats.lifetimePlays,
            ["lifetimeCoins"] = stats.lifetimeCoins,
            ["lifetimeSpecialCurrency"] = stats.lifetimeSpecialCurrency,
            ["lifetimeDistance"] = stats.lifetimeDistance,
            ["coinCount"] = stats.coinCount,
            ["specialCurrencyCount"] = stats.specialCurrencyCount,
            ["activePlayerCharacter"] = stats.activePlayerCharacter,
            ["gameCenterNeedsUpdate"] = stats.gameCenterNeedsUpdate,
            ["facebookLoginCoinsAwarded"] = stats.facebookLoginCoinsAwarded,
            ["abilitiesUsed"] = stats.abilitiesUsed,
            ["artifactLevels"] = KeptOr("artifactLevels", stats.artifactLevels.Count == 0) ?? Ints(stats.artifactLevels),
            ["artifactsGemmed"] = Ints(stats.artifactsGemmed),
            ["artifactsDiscovered"] = Ints(stats.artifactsDiscovered),
            ["objectives"] = Ints(stats.objectivesEarned),
            ["legendaryObjectives"] = Ints(stats.legendaryObjectivesEarned),
            ["objectivesUnclaimed"] = Ints(stats.objectivesUnclaimed),
            ["environmentsVisited"] = Ints(stats.environmentsVisited),
            ["powersPurchased"] = Ints(stats.powersPurchased),
            ["powersGemmed"] = Ints(stats.powersGemmed),
            ["consumablesPurchasedQuantity"] = KeptOr("consumablesPurchasedQuantity", stats.consumablesPurchasedQuantity.Count == 0) ?? Ints(stats.consumablesPurchasedQuantity),
            ["randomSeed"] = stats.randomSeed,
            ["numberResurectsUsed"] = stats.numberResurectsUsed,
            ["numberChanceTokens"] = stats.numberChanceTokens,
            ["legendaryProgressData"] = progress,
            ["previousScoreRank"] = stats.previousScoreRank,
            ["previousDistanceRank"] = stats.previousDistanceRank,
            ["savedEnvSet"] = stats.savedEnvSet,
            ["majorVersion"] = appVersion.Major,
            ["minorVersion"] = appVersion.Minor,
            ["revisionVersion"] = appVersion.Revision,
            ["LifetimeStats"] = lifetime,
            ["Buffs"] = stats.buffs.ConvertAll(b => (object?)b.ToDict()),
            ["objectivesActiveData"] = KeptOr("objectivesActiveData", ObjectivesManager.Objectives.Count == 0) ?? stats.Objectives.WriteActiveSlots(),
            ["topDistances"] = Ints(stats.topDistances),
            ["topScores"] = Ints(stats.topScores),
        };
    }

    internal static List<object?> Ints(List<int> list) => list.ConvertAll(i => (object?)i);
}
