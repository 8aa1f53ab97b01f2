using System.Globalization;

namespace KestanRun.Profile;

/// <summary>
/// One player's record: currency, bests, lifetime totals, what is owned and objective progress. Saved
/// under the keys of <see cref="ToDict"/>; the game uses the record with id 1.
/// </summary>
public sealed partial class PlayerStats
{
    public const int Version = 1;
    public const int defaultCoinCount = 1500;
    /// <summary>The power every player owns from the start, free; every other power is bought.</summary>
    public const int StartingPowerID = 2;
    public static int HeadStartCost = 2500, MegaHeadStartCost = 5000, EnvHeadStartCost = 7500;

    public int playerId;
    public int bestScore, bestCoinScore, bestSpecialCurrencyScore, bestDistanceScore;
    public int lifetimePlays, lifetimeCoins, lifetimeSpecialCurrency, lifetimeDistance;
    public int coinCount = defaultCoinCount;
    public int specialCurrencyCount;
    public int activePlayerCharacter;
    public bool gameCenterNeedsUpdate = true;
    public bool facebookLoginCoinsAwarded;
    public int abilitiesUsed;
    public List<int> artifactLevels = new();
    public List<int> artifactsGemmed = new();
    public List<int> artifactsDiscovered = new();
    public List<int> objectivesEarned = new();
    public List<int> legendaryObjectivesEarned = new();
    public List<int> objectivesUnclaimed = new();
    public List<int> objectivesEarnedDuringRun = new();
    public List<int> environmentsVisited = new();
    public List<int> powersPurchased = new() { StartingPowerID };
    public List<int> powersGemmed = new() { 0 };
    public List<int> consumablesPurchasedQuantity = new();
    public int randomSeed = 1;
    public int numberResurectsUsed;
    public int numberChanceTokens;
    public int numberChanceTokensThisRun;
    public Dictionary<int, int> legendaryProgress = new();
    public int previousScoreRank = -1, previousDistanceRank = -1;
    public int savedEnvSet = 1;
    public int majorVersion = -1, minorVersion = -1, revisionVersion;
    /// <summary>Lifetime totals per environment id: one float per objective type below 25.</summary>
    public Dictionary<int, float[]> LifetimeStats = new();
    public List<Buff> buffs = new();
    /// <summary>The active objective slots, each a copy of a catalog objective with its progress; an empty slot is null.</summary>
    public List<ObjectiveProtoData?> objectivesActive = new(3);
    public int objNeeded = 3;

    public PlayerStats(int id)
    {
        playerId = id;
        Reset();
    }

    /// <summary>A saved record. A record of no version (or below 1) is ignored: the defaults stay.</summary>
    public PlayerStats(OrderedDictionary<string, object?>? d) : this(0)
    {
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        var read = new SavedValueReader(d);
        // Only the game writes these files; a record whose id is unreadable is still the player's own.
        playerId = d.GetValueOrDefault("pid") is long ? read.Count("pid", 1) : 1;
        bestScore = read.Count("bestScore", bestScore);
        bestCoinScore = read.Count("bestCoinScore", bestCoinScore);
        bestSpecialCurrencyScore = read.Count("bestSpecialCurrencyScore", bestSpecialCurrencyScore);
        bestDistanceScore = read.Count("bestDistanceScore", bestDistanceScore);
        lifetimePlays = read.Count("lifetimePlays", lifetimePlays);
        lifetimeCoins = read.Count("lifetimeCoins", lifetimeCoins);
        lifetimeSpecialCurrency = read.Count("lifetimeSpecialCurrency", lifetimeSpecialCurrency);
        lifetimeDistance = read.Count("lifetimeDistance", lifetimeDistance);
        coinCount = read.Count("coinCount", defaultCoinCount);
        specialCurrencyCount = read.Count("specialCurrencyCount", specialCurrencyCount);
        activePlayerCharacter = read.Count("activePlayerCharacter", activePlayerCharacter);
        gameCenterNeedsUpdate = Bool(d, "gameCenterNeedsUpdate", gameCenterNeedsUpdate);
        facebookLoginCoinsAwarded = Bool(d, "facebookLoginCoinsAwarded", facebookLoginCoinsAwarded);
        abilitiesUsed = read.Count("abilitiesUsed", abilitiesUsed);
        read.KeepIfNoSlots("artifactLevels", artifactLevels.Count == 0);
        read.IntoSlots("artifactLevels", artifactLevels, ArtifactStore.maxOfEachArtifact);
        artifactsGemmed = read.IdList("artifactsGemmed", artifactsGemmed);
        artifactsDiscovered = read.IdList("artifactsDiscovered", artifactsDiscovered);
        objectivesEarned = read.IdList("objectives", objectivesEarned);
        legendaryObjectivesEarned = read.IdList("legendaryObjectives", legendaryObjectivesEarned);
        objectivesUnclaimed = read.IdList("objectivesUnclaimed", objectivesUnclaimed);
        environmentsVisited = read.IdList("environmentsVisited", environmentsVisited);
        // Owned: the free starting power and whatever the file says was bought, nothing more.
        if (d.GetValueOrDefault("powersPurchased") is List<object?> pp) powersPurchased = read.Merged(StartingPowerID, "powersPurchased", pp);
        if (d.GetValueOrDefault("powersGemmed") is List<object?> pg) powersGemmed = read.Merged(0, "powersGemmed", pg);
        read.KeepIfNoSlots("consumablesPurchasedQuantity", consumablesPurchasedQuantity.Count == 0);
        read.IntoSlots("consumablesPurchasedQuantity", consumablesPurchasedQuantity, int.MaxValue);
        randomSeed = Int(d, "randomSeed", randomSeed);
        numberResurectsUsed = read.Count("numberResurectsUsed", numberResurectsUsed);
        numberChanceTokens = read.Count("numberChanceTokens", numberChanceTokens);
        if (d.GetValueOrDefault("legendaryProgressData") is OrderedDictionary<string, object?> lp)
        {
            legendaryProgress = new Dictionary<int, int>();
            foreach (var (key, value) in lp)
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k))
                    legendaryProgress[k] = CutToInt(JSONTools.ReadDouble(value));
        }
        previousScoreRank = Int(d, "previousScoreRank", previousScoreRank);
        previousDistanceRank = Int(d, "previousDistanceRank", previousDistanceRank);
        savedEnvSet = read.Count("savedEnvSet", savedEnvSet);
        majorVersion = Int(d, "majorVersion", majorVersion);
        minorVersion = Int(d, "minorVersion", minorVersion);
        revisionVersion = Int(d, "revisionVersion", revisionVersion);
        if (d.GetValueOrDefault("LifetimeStats") is OrderedDictionary<string, object?> ls) ReadLifetimeStats(ls);
        if (d.GetValueOrDefault("Buffs") is List<object?> bl)
        {
            buffs = new List<Buff>();
            foreach (var b in bl) buffs.Add(new Buff(b as OrderedDictionary<string, object?>));
        }
        if (d.GetValueOrDefault("objectivesActiveData") is List<object?> slots)
        {
            ObjectivesManager.EnsureCatalogs();
            read.KeepIfNoSlots("objectivesActiveData", ObjectivesManager.Objectives.Count == 0);
            ReadActiveSlots(slots);
        }
        ReadRecords(d);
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
            if (!LifetimeStats.TryGetValue(env, out var totals)) LifetimeStats[env] = totals = new float[ObjectiveTypes.LifetimeCount];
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
        savedEnvSet = envSetNow;
        var lifetime = new OrderedDictionary<string, object?>();
        foreach (var (env, totals) in LifetimeStats)
        {
            // A set never played (made ready before a run, all zero) reads the same without its key.
            if (env >= 0 && AllZero(totals)) continue;
            var inner = new OrderedDictionary<string, object?>();
            for (int t = 0; t < ObjectiveTypes.LifetimeCount; t++)
                inner[((ObjectiveType)t).ToString()] = CutToInt(t < totals.Length ? totals[t] : 0f);
            lifetime[env.ToString(CultureInfo.InvariantCulture)] = inner;
        }
        var progress = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in legendaryProgress) progress[k.ToString(CultureInfo.InvariantCulture)] = v;
        return new OrderedDictionary<string, object?>
        {
            ["v"] = Version,
            ["pid"] = playerId,
            ["bestScore"] = bestScore,
            ["bestCoinScore"] = bestCoinScore,
            ["bestSpecialCurrencyScore"] = bestSpecialCurrencyScore,
            ["bestDistanceScore"] = bestDistanceScore,
            ["lifetimePlays"] = lifetimePlays,
            ["lifetimeCoins"] = lifetimeCoins,
            ["lifetimeSpecialCurrency"] = lifetimeSpecialCurrency,
            ["lifetimeDistance"] = lifetimeDistance,
            ["coinCount"] = coinCount,
            ["specialCurrencyCount"] = specialCurrencyCount,
            ["activePlayerCharacter"] = activePlayerCharacter,
            ["gameCenterNeedsUpdate"] = gameCenterNeedsUpdate,
            ["facebookLoginCoinsAwarded"] = facebookLoginCoinsAwarded,
            ["abilitiesUsed"] = abilitiesUsed,
            ["artifactLevels"] = KeptOr("artifactLevels", artifactLevels.Count == 0) ?? Ints(artifactLevels),
            ["artifactsGemmed"] = Ints(artifactsGemmed),
            ["artifactsDiscovered"] = Ints(artifactsDiscovered),
            ["objectives"] = Ints(objectivesEarned),
            ["legendaryObjectives"] = Ints(legendaryObjectivesEarned),
            ["objectivesUnclaimed"] = Ints(objectivesUnclaimed),
            ["environmentsVisited"] = Ints(environmentsVisited),
            ["powersPurchased"] = Ints(powersPurchased),
            ["powersGemmed"] = Ints(powersGemmed),
            ["consumablesPurchasedQuantity"] = KeptOr("consumablesPurchasedQuantity", consumablesPurchasedQuantity.Count == 0) ?? Ints(consumablesPurchasedQuantity),
            ["randomSeed"] = randomSeed,
            ["numberResurectsUsed"] = numberResurectsUsed,
            ["numberChanceTokens"] = numberChanceTokens,
            ["legendaryProgressData"] = progress,
            ["previousScoreRank"] = previousScoreRank,
            ["previousDistanceRank"] = previousDistanceRank,
            ["savedEnvSet"] = savedEnvSet,
            ["majorVersion"] = appVersion.Major,
            ["minorVersion"] = appVersion.Minor,
            ["revisionVersion"] = appVersion.Revision,
            ["LifetimeStats"] = lifetime,
            ["Buffs"] = buffs.ConvertAll(b => (object?)b.ToDict()),
            ["objectivesActiveData"] = KeptOr("objectivesActiveData", ObjectivesManager.Objectives.Count == 0) ?? WriteActiveSlots(),
            ["topDistances"] = Ints(topDistances),
            ["topScores"] = Ints(topScores),
        };
    }

    internal static List<object?> Ints(List<int> list) => list.ConvertAll(i => (object?)i);

    /// <summary>New-profile values; the catalogs the slots are counted from are loaded first.</summary>
    public void Reset()
    {
        ArtifactStore.EnsureLoaded();
        ConsumableStore.EnsureLoaded();
        ObjectivesManager.EnsureCatalogs();
        // TODO: the death-message and power catalogs load here when empty, once they exist.
        bestScore = bestCoinScore = bestSpecialCurrencyScore = bestDistanceScore = 0;
        topDistances.Clear();
        topScores.Clear();
        lifetimePlays = lifetimeCoins = lifetimeSpecialCurrency = lifetimeDistance = 0;
        coinCount = defaultCoinCount;
        specialCurrencyCount = 0;
        activePlayerCharacter = 0;
        gameCenterNeedsUpdate = true;
        facebookLoginCoinsAwarded = false;
        randomSeed = 1;
        numberResurectsUsed = 0;
        artifactsGemmed = new List<int>();
        artifactsDiscovered = new List<int>();
        objectivesEarned = new List<int>();
        legendaryObjectivesEarned = new List<int>();
        legendaryProgress = new Dictionary<int, int>();
        objectivesActive = new List<ObjectiveProtoData?>(ObjectiveSlots);
        objectivesUnclaimed = new List<int>();
        recordedOverTimeStats = new Dictionary<int, int>();
        powersPurchased = new List<int> { StartingPowerID };
        powersGemmed = new List<int> { 0 };
        consumablesPurchasedQuantity = new List<int>(new int[ConsumableStore.HighestId() + 1]);
        artifactLevels = new List<int>(new int[ArtifactStore.HighestId() + 1]);
        buffs = new List<Buff>();
        savedEnvSet = 1;
    }

    public int GetGemCount() => specialCurrencyCount;

    public int GetConsumableCount(int id) => id >= 0 && id < consumablesPurchasedQuantity.Count ? consumablesPurchasedQuantity[id] : 0;

    public bool PopConsumable(int id)
    {
        if (id < 0 || id >= consumablesPurchasedQuantity.Count || consumablesPurchasedQuantity[id] <= 0) return false;
        consumablesPurchasedQuantity[id]--;
        return true;
    }

    public void UseUpOneOfEachConsumable()
    {
        for (int i = 0; i < consumablesPurchasedQuantity.Count; i++)
            if (consumablesPurchasedQuantity[i] > 0) consumablesPurchasedQuantity[i]--;
    }

    public bool IsConsumableMaxedOut(int id) => id >= 0 && GetConsumableCount(id) >= ConsumableStore.maxOfEachConsumable;

    /// <summary>
    /// The consumable's title, "" for an unknown id.
    /// TODO: translated through the string table once localisation exists.
    /// </summary>
    public string GetConsumableLocalizeString(int id) => ConsumableStore.ConsumableFromID(id)?.Title ?? "";

    public int GetHeadStartCost() => KestanGameProfile.SharedInstance?.HeadStartPrice(HeadStartCost) ?? HeadStartCost;
    public int GetMegaHeadStartCost() => KestanGameProfile.SharedInstance?.HeadStartPrice(MegaHeadStartCost) ?? MegaHeadStartCost;
    public int GetEnvHeadStartCost() => KestanGameProfile.SharedInstance?.HeadStartPrice(EnvHeadStartCost) ?? EnvHeadStartCost;
    public bool CanAffordHeadStart(bool mega) => coinCount >= (mega ? GetMegaHeadStartCost() : GetHeadStartCost());

    /// <summary>Banked gems plus the gems of the run so far cover the save-me price.</summary>
    public bool CanAffordResurrect()
    {
        var profile = KestanGameProfile.SharedInstance;
        if (profile == null) return false;
        int runGems = KestanPlayer.SharedInstance?.GemCountTotal ?? 0;
        return (long)specialCurrencyCount + runGems >= profile.GetResurrectionCost();
    }

    public void AddChanceToken() { numberChanceTokens = Counters.Add(numberChanceTokens, 1); numberChanceTokensThisRun = Counters.Add(numberChanceTokensThisRun, 1); }
    public bool PopChanceToken()
    {
        if (numberChanceTokens <= 0) return false;
        numberChanceTokens--;
        return true;
    }
    public int GetNumberChanceTokens() => numberChanceTokens;
    public int GetNumberChanceTokensThisRun() => numberChanceTokensThisRun;

    public int GetArtifactLevel(int id) => id >= 0 && id < artifactLevels.Count ? artifactLevels[id] : 0;
    public bool IsArtifactGemmed(int id) => artifactsGemmed.Contains(id);
}
