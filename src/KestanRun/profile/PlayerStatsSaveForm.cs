/*
 * Copies a player record to and from the ordered dictionary that stands for its JSON. Read works
 * on a record that Reset has already filled: it passes the present values as fallbacks and needs
 * the slot lists to be sized from the catalogs. Saved parts that find no slots are collected by
 * the SavedValueReader and held in keptAsRead, and ToDict writes them back in place of the empty
 * lists. A key added to one direction has to be added to the other, or its value is lost on the
 * next save.
 */
using System.Globalization;

namespace KestanRun.Profile;

/// <summary>
/// A player record's saved form: reading it from the save file's JSON and writing it back under the
/// same keys in the same order, with the parts no catalog could give slots to kept as they were read.
/// </summary>
public sealed class PlayerStatsSaveForm
{
    private readonly PlayerStats stats;

    /// <summary>
    /// Runs while the record is still being constructed, before Reset, so it may store the
    /// reference but must not read values from it.
    /// </summary>
    public PlayerStatsSaveForm(PlayerStats stats) => this.stats = stats;

    /// <summary>
    /// Null until Read has accepted a record. An entry stays here after slots appear, but KeptOr
    /// then stops returning it and the live list is written.
    /// </summary>
    private Dictionary<string, object?>? keptAsRead;

    /// <summary>The part as it was read, while there are still no slots for it; null once there are (or nothing was kept).</summary>
    private object? KeptOr(string key, bool noSlots) =>
        noSlots && keptAsRead != null && keptAsRead.TryGetValue(key, out var kept) ? kept : null;

    /// <summary>Keys of the saved parts kept as they were read.</summary>
    public IReadOnlyCollection<string> PartsKeptAsRead => keptAsRead?.Keys ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    /// <summary>A saved record. A record of no version (or below 1) is ignored: the defaults stay.</summary>
    public void Read(OrderedDictionary<string, object?>? d)
    {
        // Leaves before anything is assigned, so a refused record changes no value at all, not
        // even the id.
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        // One reader serves the whole record, because it gathers the kept parts that are taken
        // over at the end.
        var read = new SavedValueReader(d);
        // Only the game writes these files; a record whose id is unreadable is still the player's own.
        stats.PlayerId = d.GetValueOrDefault("pid") is long ? read.Count("pid", 1) : 1;
        // The fallback is the value the record has now, which is the default when called from the
        // constructor.
        stats.BestScore = read.Count("bestScore", stats.BestScore);
        stats.BestCoinScore = read.Count("bestCoinScore", stats.BestCoinScore);
        stats.BestSpecialCurrencyScore = read.Count("bestSpecialCurrencyScore", stats.BestSpecialCurrencyScore);
        stats.BestDistanceScore = read.Count("bestDistanceScore", stats.BestDistanceScore);
        stats.LifetimePlays = read.Count("lifetimePlays", stats.LifetimePlays);
        stats.LifetimeCoins = read.Count("lifetimeCoins", stats.LifetimeCoins);
        stats.LifetimeSpecialCurrency = read.Count("lifetimeSpecialCurrency", stats.LifetimeSpecialCurrency);
        stats.LifetimeDistance = read.Count("lifetimeDistance", stats.LifetimeDistance);
        // Falls back to the constant and not to the present count, so reading into a record
        // already in use would set its coins to 1500 if the key were missing.
        stats.CoinCount = read.Count("coinCount", PlayerStats.defaultCoinCount);
        stats.SpecialCurrencyCount = read.Count("specialCurrencyCount", stats.SpecialCurrencyCount);
        stats.ActivePlayerCharacter = read.Count("activePlayerCharacter", stats.ActivePlayerCharacter);
        stats.GameCenterNeedsUpdate = Bool(d, "gameCenterNeedsUpdate", stats.GameCenterNeedsUpdate);
        stats.FacebookLoginCoinsAwarded = Bool(d, "facebookLoginCoinsAwarded", stats.FacebookLoginCoinsAwarded);
        stats.AbilitiesUsed = read.Count("abilitiesUsed", stats.AbilitiesUsed);
        // Asked before the slots are filled: with a Count of 0 there is nowhere to put the saved
        // levels, and without keeping them the next save would write an empty list over them.
        read.KeepIfNoSlots("artifactLevels", stats.ArtifactLevels.Count == 0);
        read.IntoSlots("artifactLevels", stats.ArtifactLevels, ArtifactStore.maxOfEachArtifact);
        stats.ArtifactsGemmed = read.IdList("artifactsGemmed", stats.ArtifactsGemmed);
        stats.ArtifactsDiscovered = read.IdList("artifactsDiscovered", stats.ArtifactsDiscovered);
        stats.ObjectivesEarned = read.IdList("objectives", stats.ObjectivesEarned);
        stats.LegendaryObjectivesEarned = read.IdList("legendaryObjectives", stats.LegendaryObjectivesEarned);
        stats.ObjectivesUnclaimed = read.IdList("objectivesUnclaimed", stats.ObjectivesUnclaimed);
        stats.EnvironmentsVisited = read.IdList("environmentsVisited", stats.EnvironmentsVisited);
        // Owned: the free starting power and whatever the file says was bought, nothing more.
        if (d.GetValueOrDefault("powersPurchased") is List<object?> pp) stats.PowersPurchased = read.Merged(PlayerStats.StartingPowerID, "powersPurchased", pp);
        // Merged with 0, the entry a new record also starts with. When the key holds no list, the
        // starting list stays.
        if (d.GetValueOrDefault("powersGemmed") is List<object?> pg) stats.PowersGemmed = read.Merged(0, "powersGemmed", pg);
        read.KeepIfNoSlots("consumablesPurchasedQuantity", stats.ConsumablesPurchasedQuantity.Count == 0);
        // The limit passed is int.MaxValue, not maxOfEachConsumable, so a stock above the store's
        // maximum is not cut down to it.
        read.IntoSlots("consumablesPurchasedQuantity", stats.ConsumablesPurchasedQuantity, int.MaxValue);
        // Read with Int and not Count, because a negative seed is a usable value.
        stats.RandomSeed = Int(d, "randomSeed", stats.RandomSeed);
        stats.NumberResurectsUsed = read.Count("numberResurectsUsed", stats.NumberResurectsUsed);
        stats.NumberChanceTokens = read.Count("numberChanceTokens", stats.NumberChanceTokens);
        if (d.GetValueOrDefault("legendaryProgressData") is OrderedDictionary<string, object?> lp)
        {
            // The saved progress replaces what was there. A key that is not a whole number is
            // skipped, and a value such as 12.9 becomes 12.
            stats.LegendaryProgress = new Dictionary<int, int>();
            foreach (var (key, value) in lp)
                if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k))
                    stats.LegendaryProgress[k] = CutToInt(JSONTools.ReadDouble(value));
        }
        stats.PreviousScoreRank = Int(d, "previousScoreRank", stats.PreviousScoreRank);
        stats.PreviousDistanceRank = Int(d, "previousDistanceRank", stats.PreviousDistanceRank);
        stats.SavedEnvSet = read.Count("savedEnvSet", stats.SavedEnvSet);
        stats.MajorVersion = Int(d, "majorVersion", stats.MajorVersion);
        stats.MinorVersion = Int(d, "minorVersion", stats.MinorVersion);
        stats.RevisionVersion = Int(d, "revisionVersion", stats.RevisionVersion);
        if (d.GetValueOrDefault("LifetimeStats") is OrderedDictionary<string, object?> ls) ReadLifetimeStats(ls);
        if (d.GetValueOrDefault("Buffs") is List<object?> bl)
        {
            // An entry that is not a JSON object still adds a Buff, built from null, so the list
            // keeps as many entries as the save has.
            stats.Buffs = new List<Buff>();
            foreach (var b in bl) stats.Buffs.Add(new Buff(b as OrderedDictionary<string, object?>));
        }
        if (d.GetValueOrDefault("objectivesActiveData") is List<object?> slots)
        {
            // The count on the next line means "no catalog" only once loading has been tried; an
            // unloaded catalog would look just as empty.
            ObjectivesManager.EnsureCatalogs();
            read.KeepIfNoSlots("objectivesActiveData", ObjectivesManager.Objectives.Count == 0);
            stats.Objectives.ReadActiveSlots(slots);
        }
        // Has to come after bestScore and bestDistanceScore are read, since a missing list is
        // started from them: a best score of 900 and no topScores gives [900]. Read earlier, the
        // best would still be 0 and the list would stay empty.
        stats.Records.ReadRecords(d);
        // Last, when each KeepIfNoSlots call has had its turn.
        keptAsRead = read.Kept;
    }

    // Present keys only; a value of another JSON type reads as 0, as the readers do.
    private static int Int(OrderedDictionary<string, object?> d, string key, int fallback) =>
        d.TryGetValue(key, out var v) ? JSONTools.ReadInt(v) : fallback;

    /// <summary>
    /// Takes only a real JSON boolean; a 1 or the text "true" leaves the fallback.
    /// </summary>
    private static bool Bool(OrderedDictionary<string, object?> d, string key, bool fallback) =>
        d.TryGetValue(key, out var v) && v is bool b ? b : fallback;

    /// <summary>
    /// Cuts toward zero and stops at the ends of int: 3.9 gives 3, -3.9 gives -3, 3e9 gives
    /// 2147483647. NaN and the infinities give 0.
    /// </summary>
    private static int CutToInt(double v) => double.IsFinite(v) ? (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue) : 0;

    // A new list in stored order, duplicates and non-integers dropped; a value that is not a list keeps the default.
    private void ReadLifetimeStats(OrderedDictionary<string, object?> ls)
    {
        // Adds to the totals already in the record: a type the save does not name keeps its value.
        foreach (var (envKey, value) in ls)
        {
            if (!int.TryParse(envKey, NumberStyles.Integer, CultureInfo.InvariantCulture, out var env)) continue;
            // The array is made before the value is checked, so an environment whose value is not
            // an object still gets a row of zeros.
            if (!stats.LifetimeStats.TryGetValue(env, out var totals)) stats.LifetimeStats[env] = totals = new float[ObjectiveTypes.LifetimeCount];
            if (value is not OrderedDictionary<string, object?> inner) continue;
            foreach (var (typeName, v) in inner)
            {
                var type = EnumText.Named(typeName, ObjectiveType.TotalObjectivesCount);
                // This test also keeps the index inside the array, as types from LifetimeCount up
                // have no cell. Totals are floats, so whole numbers above 16777216 may be rounded.
                if ((int)type < ObjectiveTypes.LifetimeCount) totals[(int)type] = (float)JSONTools.ReadDouble(v);
            }
        }
    }

    /// <summary>
    /// An array with no cells also counts as all zero.
    /// </summary>
    private static bool AllZero(float[] totals)
    {
        foreach (var v in totals) if (v != 0f) return false;
        return true;
    }

    public OrderedDictionary<string, object?> ToDict(int envSetNow, (int Major, int Minor, int Revision) appVersion)
    {
        // Set first, because the "savedEnvSet" entry below is taken from the record.
        stats.SavedEnvSet = envSetNow;
        var lifetime = new OrderedDictionary<string, object?>();
        // Sets with a negative id are written even when all zero. Each written set gets a key for
        // each type below LifetimeCount, with 0 where its array is too short. The keys are the
        // enum's member names, so renaming a member would cut old saves off from their totals.
        foreach (var (env, totals) in stats.LifetimeStats)
        {
            // A set never played (made ready before a run, all zero) reads the same without its key.
            if (env >= 0 && AllZero(totals)) continue;
            var inner = new OrderedDictionary<string, object?>();
            for (int t = 0; t < ObjectiveTypes.LifetimeCount; t++)
                inner[((ObjectiveType)t).ToString()] = CutToInt(t < totals.Length ? totals[t] : 0f);
            lifetime[env.ToString(CultureInfo.InvariantCulture)] = inner;
        }
        // Keys become invariant text, the form Read parses them from.
        var progress = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in stats.LegendaryProgress) progress[k.ToString(CultureInfo.InvariantCulture)] = v;
        // The order of the entries here is the order in the save. Numbers go in as int, while Read
        // tests "pid" and the record lists for long, so this dictionary is meant to pass through
        // JSON text and not to be handed straight to Read. The slot lists come from keptAsRead
        // only while their catalog is still empty.
        return new OrderedDictionary<string, object?>
        {
            ["v"] = PlayerStats.Version,
            ["pid"] = stats.PlayerId,
            ["bestScore"] = stats.BestScore,
            ["bestCoinScore"] = stats.BestCoinScore,
            ["bestSpecialCurrencyScore"] = stats.BestSpecialCurrencyScore,
            ["bestDistanceScore"] = stats.BestDistanceScore,
            ["lifetimePlays"] = stats.LifetimePlays,
            ["lifetimeCoins"] = stats.LifetimeCoins,
            ["lifetimeSpecialCurrency"] = stats.LifetimeSpecialCurrency,
            ["lifetimeDistance"] = stats.LifetimeDistance,
            ["coinCount"] = stats.CoinCount,
            ["specialCurrencyCount"] = stats.SpecialCurrencyCount,
            ["activePlayerCharacter"] = stats.ActivePlayerCharacter,
            ["gameCenterNeedsUpdate"] = stats.GameCenterNeedsUpdate,
            ["facebookLoginCoinsAwarded"] = stats.FacebookLoginCoinsAwarded,
            ["abilitiesUsed"] = stats.AbilitiesUsed,
            ["artifactLevels"] = KeptOr("artifactLevels", stats.ArtifactLevels.Count == 0) ?? Ints(stats.ArtifactLevels),
            ["artifactsGemmed"] = Ints(stats.ArtifactsGemmed),
            ["artifactsDiscovered"] = Ints(stats.ArtifactsDiscovered),
            ["objectives"] = Ints(stats.ObjectivesEarned),
            ["legendaryObjectives"] = Ints(stats.LegendaryObjectivesEarned),
            ["objectivesUnclaimed"] = Ints(stats.ObjectivesUnclaimed),
            ["environmentsVisited"] = Ints(stats.EnvironmentsVisited),
            ["powersPurchased"] = Ints(stats.PowersPurchased),
            ["powersGemmed"] = Ints(stats.PowersGemmed),
            ["consumablesPurchasedQuantity"] = KeptOr("consumablesPurchasedQuantity", stats.ConsumablesPurchasedQuantity.Count == 0) ?? Ints(stats.ConsumablesPurchasedQuantity),
            ["randomSeed"] = stats.RandomSeed,
            ["numberResurectsUsed"] = stats.NumberResurectsUsed,
            ["numberChanceTokens"] = stats.NumberChanceTokens,
            ["legendaryProgressData"] = progress,
            ["previousScoreRank"] = stats.PreviousScoreRank,
            ["previousDistanceRank"] = stats.PreviousDistanceRank,
            ["savedEnvSet"] = stats.SavedEnvSet,
            ["majorVersion"] = appVersion.Major,
            ["minorVersion"] = appVersion.Minor,
            ["revisionVersion"] = appVersion.Revision,
            ["LifetimeStats"] = lifetime,
            ["Buffs"] = stats.Buffs.ConvertAll(b => (object?)b.ToDict()),
            ["objectivesActiveData"] = KeptOr("objectivesActiveData", ObjectivesManager.Objectives.Count == 0) ?? stats.Objectives.WriteActiveSlots(),
            ["topDistances"] = Ints(stats.topDistances),
            ["topScores"] = Ints(stats.topScores),
        };
    }

    /// <summary>
    /// Makes a new list of boxed values, so later changes to the record's list do not reach a
    /// dictionary already built.
    /// </summary>
    internal static List<object?> Ints(List<int> list) => list.ConvertAll(i => (object?)i);
}
