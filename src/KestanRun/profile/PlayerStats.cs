/*
 * Holds one player's progress as plain properties and is the entry point to it, while five helper
 * objects, each given this record, do the work on artifacts, purchases, objectives, records and
 * saving. The constructor makes the helpers, then calls Reset, which loads the catalogs and fills
 * in the starting values. The saved-record constructor does the same and then lets SaveForm.Read
 * overwrite them; ToDict is the way back to a save. The one-line methods in the later sections
 * only forward to a helper. Owner is optional: without one, prices stay at their base and a
 * resurrect cannot be afforded.
 */
using KestanRun.Flow;

namespace KestanRun.Profile;

/// <summary>
/// One player's record: currency, bests, lifetime totals, what is owned and objective progress. Saved
/// under the keys of <see cref="ToDict"/>; the game uses the record with id 1.
/// </summary>
public sealed class PlayerStats
{
    /// <summary>
    /// The helpers are made once, in the constructor, and cannot be replaced. SaveForm looks up the
    /// lists through the record at the moment of each call, so a property here may be given a new
    /// list at any time.
    /// </summary>
    public PlayerStatsSaveForm SaveForm { get; }
    public PlayerArtifacts Artifacts { get; }
    public PlayerPurchases Purchases { get; }
    public PlayerObjectivesProgress Objectives { get; }
    public PlayerRecords Records { get; }

    /// <summary>The profile this record belongs to: it saves the record and holds the characters; null for a loose record.</summary>
    public PlayerProfile? Owner { get; set; }
    /// <summary>The run context of the owner's scene; null for a loose record.</summary>
    internal RunContext? Run => Owner is { } o ? RunContext.Of(o) : null;

    /// <summary>
    /// Written as "v" in each save. Reading asks only for 1 or more, so a record marked 2 goes
    /// through the same code; raising this number alone does not change how a save is read.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// Used in three places that have to agree: the starting value of CoinCount, Reset, and the
    /// fallback for a save with no coinCount.
    /// </summary>
    public const int defaultCoinCount = 1500;
    /// <summary>The power every player owns from the start, free; every other power is bought.</summary>
    public const int StartingPowerID = 2;
    /// <summary>
    /// Base prices in coins. The owner's HeadStartPrice turns them into the price to pay; a record
    /// with no owner uses them as they stand.
    /// </summary>
    public const int HeadStartCost = 2500, MegaHeadStartCost = 5000, EnvHeadStartCost = 7500;

    /// <summary>
    /// Reset leaves this alone. A record built from a save starts at 0 and takes its id from "pid",
    /// or 1 when that is not a whole number; if the save is ignored it stays 0.
    /// </summary>
    public int PlayerId { get; set; }
    /// <summary>
    /// Also seeds the score records: a save with no topScores list starts one from this value when
    /// it is above 0.
    /// </summary>
    public int BestScore { get; set; }
    public int BestCoinScore { get; set; }
    public int BestSpecialCurrencyScore { get; set; }
    /// <summary>
    /// Seeds topDistances in the same way: 1200 here and no saved list gives the records [1200].
    /// </summary>
    public int BestDistanceScore { get; set; }
    public int LifetimePlays { get; set; }
    public int LifetimeCoins { get; set; }
    public int LifetimeSpecialCurrency { get; set; }
    public int LifetimeDistance { get; set; }
    public int CoinCount { get; set; } = defaultCoinCount;
    public int SpecialCurrencyCount { get; set; }
    public int ActivePlayerCharacter { get; set; }
    public bool GameCenterNeedsUpdate { get; set; } = true;
    public bool FacebookLoginCoinsAwarded { get; set; }
    public int AbilitiesUsed { get; set; }
    /// <summary>
    /// Level by artifact id. The index is the id, so ids the catalog skips still take up a slot. An
    /// empty list means there was no catalog to count from, and the save form relies on that to
    /// keep saved levels it cannot place.
    /// </summary>
    public List<int> ArtifactLevels { get; set; } = new();
    /// <summary>
    /// Ids, not levels: being in the list is what makes an artifact gemmed, and the position has no
    /// meaning to IsArtifactGemmed.
    /// </summary>
    public List<int> ArtifactsGemmed { get; set; } = new();
    public List<int> ArtifactsDiscovered { get; set; } = new();
    public List<int> ObjectivesEarned { get; set; } = new();
    public List<int> LegendaryObjectivesEarned { get; set; } = new();
    public List<int> ObjectivesUnclaimed { get; set; } = new();
    /// <summary>
    /// ToDict has no key for this list, so it is gone when the record is loaded again.
    /// </summary>
    public List<int> ObjectivesEarnedDuringRun { get; set; } = new();
    public List<int> EnvironmentsVisited { get; set; } = new();
    public List<int> PowersPurchased { get; set; } = new() { StartingPowerID };
    public List<int> PowersGemmed { get; set; } = new() { 0 };
    /// <summary>
    /// Quantity by consumable id, laid out like ArtifactLevels: index 3 holds how many of
    /// consumable 3 are owned.
    /// </summary>
    public List<int> ConsumablesPurchasedQuantity { get; set; } = new();
    public int RandomSeed { get; set; } = 1;
    public int NumberResurectsUsed { get; set; }
    public int NumberChanceTokens { get; set; }
    /// <summary>
    /// Counts tokens gained, not tokens held: PopChanceToken lowers only NumberChanceTokens. ToDict
    /// has no key for it.
    /// </summary>
    public int NumberChanceTokensThisRun { get; set; }
    public Dictionary<int, int> LegendaryProgress { get; set; } = new();
    /// <summary>
    /// Both ranks start at -1 and are read without the refusal of negative values that counters
    /// get, so a saved -1 comes back as -1.
    /// </summary>
    public int PreviousScoreRank { get; set; } = -1;
    public int PreviousDistanceRank { get; set; } = -1;
    /// <summary>
    /// ToDict overwrites this with the set it is given, so a value assigned here does not by itself
    /// reach the save.
    /// </summary>
    public int SavedEnvSet { get; set; } = 1;
    /// <summary>
    /// These three hold the version found in the loaded save; major and minor are -1 in a new
    /// record. ToDict writes the version it is passed and leaves these as they are, so they still
    /// tell where the loaded save came from.
    /// </summary>
    public int MajorVersion { get; set; } = -1;
    public int MinorVersion { get; set; } = -1;
    public int RevisionVersion { get; set; }
    /// <summary>Lifetime totals per environment id: one float per objective type below 25.</summary>
    public Dictionary<int, float[]> LifetimeStats { get; set; } = new();
    public List<Buff> Buffs { get; set; } = new();
    /// <summary>The active objective slots, each a copy of a catalog objective with its progress; an empty slot is null.</summary>
    public List<ObjectiveProtoData?> ObjectivesActive { get; set; } = new(3);
    public int ObjNeeded { get; set; } = 3;

    /// <summary>
    /// The helpers must exist before Reset runs, because Reset empties the record lists through
    /// Records and replaces the over-time stats through Objectives. The helpers therefore receive a
    /// record that is not filled in yet, and their constructors should do no more than store it.
    /// </summary>
    public PlayerStats(int id)
    {
        SaveForm = new PlayerStatsSaveForm(this);
        Artifacts = new PlayerArtifacts(this);
        Purchases = new PlayerPurchases(this);
        Objectives = new PlayerObjectivesProgress(this);
        Records = new PlayerRecords(this);
        PlayerId = id;
        Reset();
    }

    /// <summary>A saved record. A record of no version (or below 1) is ignored: the defaults stay.</summary>
    public PlayerStats(OrderedDictionary<string, object?>? d) : this(0) => SaveForm.Read(d);

    /// <summary>
    /// More than a read: it also sets SavedEnvSet to envSetNow on this record.
    /// </summary>
    public OrderedDictionary<string, object?> ToDict(int envSetNow, (int Major, int Minor, int Revision) appVersion) => SaveForm.ToDict(envSetNow, appVersion);

    internal static List<object?> Ints(List<int> list) => PlayerStatsSaveForm.Ints(list);

    /// <summary>Keys of the saved parts kept as they were read.</summary>
    public IReadOnlyCollection<string> PartsKeptAsRead => SaveForm.PartsKeptAsRead;


    /// <summary>New-profile values; the catalogs the slots are counted from are loaded first.</summary>
    public void Reset()
    {
        ArtifactStore.EnsureLoaded();
        ConsumableStore.EnsureLoaded();
        ObjectivesManager.EnsureCatalogs();
        // Death messages are string-table entries; the power catalogue is read with each scene (RunPowers).
        BestScore = BestCoinScore = BestSpecialCurrencyScore = BestDistanceScore = 0;
        // The two record lists are emptied in place, so code holding one of them sees it become
        // empty. The other lists below are replaced with new ones, and a reference taken earlier
        // goes on showing the old values.
        topDistances.Clear();
        topScores.Clear();
        LifetimePlays = LifetimeCoins = LifetimeSpecialCurrency = LifetimeDistance = 0;
        CoinCount = defaultCoinCount;
        SpecialCurrencyCount = 0;
        ActivePlayerCharacter = 0;
        GameCenterNeedsUpdate = true;
        FacebookLoginCoinsAwarded = false;
        RandomSeed = 1;
        NumberResurectsUsed = 0;
        ArtifactsGemmed = new List<int>();
        ArtifactsDiscovered = new List<int>();
        ObjectivesEarned = new List<int>();
        LegendaryObjectivesEarned = new List<int>();
        LegendaryProgress = new Dictionary<int, int>();
        // ObjectiveSlots is only the capacity here: the list has a Count of 0 until slots are
        // filled, so indexing slot 0 straight after Reset would throw.
        ObjectivesActive = new List<ObjectiveProtoData?>(ObjectiveSlots);
        ObjectivesUnclaimed = new List<int>();
        // Goes through the property further down into Objectives, which owns the dictionary.
        recordedOverTimeStats = new Dictionary<int, int>();
        PowersPurchased = new List<int> { StartingPowerID };
        PowersGemmed = new List<int> { 0 };
        // One zero for each id from 0 to the highest, so an id can be used directly as an index: a
        // highest id of 6 gives seven slots. A highest id of -1 would give none. The artifact
        // levels on the next line follow the same rule, and both need the catalogs loaded above.
        ConsumablesPurchasedQuantity = new List<int>(new int[ConsumableStore.HighestId() + 1]);
        ArtifactLevels = new List<int>(new int[ArtifactStore.HighestId() + 1]);
        Buffs = new List<Buff>();
        SavedEnvSet = 1;
    }

    public int GetGemCount() => SpecialCurrencyCount;

    /// <summary>
    /// An id outside the slots counts as none owned, so callers can ask about any id without
    /// checking it first.
    /// </summary>
    public int GetConsumableCount(int id) => id >= 0 && id < ConsumablesPurchasedQuantity.Count ? ConsumablesPurchasedQuantity[id] : 0;

    /// <summary>
    /// Takes one from the stock and tells whether there was one to take. An unknown id or an empty
    /// slot gives false and changes nothing, so a quantity cannot go below 0 here.
    /// </summary>
    public bool PopConsumable(int id)
    {
        if (id < 0 || id >= ConsumablesPurchasedQuantity.Count || ConsumablesPurchasedQuantity[id] <= 0) return false;
        ConsumablesPurchasedQuantity[id]--;
        return true;
    }

    /// <summary>
    /// Lowers each stocked slot by one and leaves empty slots at 0: quantities 2, 0, 1 become 1, 0,
    /// 0.
    /// </summary>
    public void UseUpOneOfEachConsumable()
    {
        for (int i = 0; i < ConsumablesPurchasedQuantity.Count; i++)
            if (ConsumablesPurchasedQuantity[i] > 0) ConsumablesPurchasedQuantity[i]--;
    }

    /// <summary>
    /// At or above the limit counts as full, which also covers a quantity loaded from a save that
    /// is over it. A negative id is never full, whatever the limit is.
    /// </summary>
    public bool IsConsumableMaxedOut(int id) => id >= 0 && GetConsumableCount(id) >= ConsumableStore.maxOfEachConsumable;

    /// <summary>
    /// The consumable's title, "" for an unknown id.
    /// TODO(localisation): the catalogue's titles through the language's string table, subscribed to RunEvents.PromptsStarted.
    /// </summary>
    public string GetConsumableLocalizeString(int id) => ConsumableStore.ConsumableFromID(id)?.Title ?? "";

    /// <summary>
    /// The owner sets the price, and the base price stands when there is no owner. The next two
    /// methods work alike, each from its own base.
    /// </summary>
    public int GetHeadStartCost() => Owner?.HeadStartPrice(HeadStartCost) ?? HeadStartCost;
    public int GetMegaHeadStartCost() => Owner?.HeadStartPrice(MegaHeadStartCost) ?? MegaHeadStartCost;
    public int GetEnvHeadStartCost() => Owner?.HeadStartPrice(EnvHeadStartCost) ?? EnvHeadStartCost;
    /// <summary>
    /// Only compares and takes no coins. With no owner, 2500 coins are enough for the plain head
    /// start, while 4999 fall one short of the mega one.
    /// </summary>
    public bool CanAffordHeadStart(bool mega) => CoinCount >= (mega ? GetMegaHeadStartCost() : GetHeadStartCost());

    /// <summary>Banked gems plus the gems of the run so far cover the save-me price.</summary>
    public bool CanAffordResurrect()
    {
        // The price comes from the profile, so a record with no owner answers false whatever its
        // gems.
        var profile = Owner;
        if (profile == null) return false;
        // Before a player exists in the scene there are no run gems to add, and the banked gems
        // alone have to cover the price.
        int runGems = RunContext.Of(profile).Player?.GemCountTotal ?? 0;
        // Added as long, because two large int counts could pass int.MaxValue, turn negative and
        // make a rich player seem unable to pay.
        return (long)SpecialCurrencyCount + runGems >= profile.GetResurrectionCost();
    }

    /// <summary>
    /// Raises the stock and the count for this run together; they part again when a token is spent.
    /// </summary>
    public void AddChanceToken() { NumberChanceTokens = Counters.Add(NumberChanceTokens, 1); NumberChanceTokensThisRun = Counters.Add(NumberChanceTokensThisRun, 1); }
    /// <summary>
    /// Spends one token if there is one. The count for this run stays: after gaining two and
    /// spending one, the stock is up by one and the run count by two.
    /// </summary>
    public bool PopChanceToken()
    {
        if (NumberChanceTokens <= 0) return false;
        NumberChanceTokens--;
        return true;
    }
    public int GetNumberChanceTokens() => NumberChanceTokens;
    public int GetNumberChanceTokensThisRun() => NumberChanceTokensThisRun;

    /// <summary>
    /// An id with no slot has level 0, the same answer as an artifact that was never bought, so the
    /// two cannot be told apart here.
    /// </summary>
    public int GetArtifactLevel(int id) => id >= 0 && id < ArtifactLevels.Count ? ArtifactLevels[id] : 0;
    public bool IsArtifactGemmed(int id) => ArtifactsGemmed.Contains(id);

    // ---------------------------------------------------------------- artifacts and buffs
    public int CurrentPlayerLevel() => Artifacts.CurrentPlayerLevel();
    /// <summary>
    /// From here to the end of the section the calls go straight to Artifacts. A rule about levels,
    /// gems or buffs is changed there, and callers of the record get it without edits here.
    /// </summary>
    public bool IsArtifactPurchased(int id) => Artifacts.IsArtifactPurchased(id);
    public bool IsArtifactMaxedOut(int id) => Artifacts.IsArtifactMaxedOut(id);
    public bool IsArtifactDiscovered(int artifactID, bool checkRank, ArtifactProtoData? protoData) => Artifacts.IsArtifactDiscovered(artifactID, checkRank, protoData);
    public bool DiscoverArtifactsByLevel() => Artifacts.DiscoverArtifactsByLevel();
    public int GetCostForLevel(ArtifactProtoData? protoData) => Artifacts.GetCostForLevel(protoData);
    public int GetArtifactUpgradeCost(int artifactID, int level) => Artifacts.GetArtifactUpgradeCost(artifactID, level);
    public string GetArtifactLocalizeKey(int artifactID) => Artifacts.GetArtifactLocalizeKey(artifactID);
    public bool CanAffordArtifact(int artifactID, ArtifactProtoData? protoData) => Artifacts.CanAffordArtifact(artifactID, protoData);
    public bool CanAffordArtifactGem(int artifactID, ArtifactProtoData? protoData) => Artifacts.CanAffordArtifactGem(artifactID, protoData);
    public bool PurchaseArtifact(int artifactID, bool isAll, ArtifactProtoData? protoData) => Artifacts.PurchaseArtifact(artifactID, isAll, protoData);
    public int CountArtifactsAtLevel(int level) => Artifacts.CountArtifactsAtLevel(level);
    public bool GemArtifact(int artifactID, ArtifactProtoData? protoData) => Artifacts.GemArtifact(artifactID, protoData);
    public void UnGemArtifact(int artifactID, ArtifactProtoData? protoData) => Artifacts.UnGemArtifact(artifactID, protoData);
    public void UnGemAllArtifacts() => Artifacts.UnGemAllArtifacts();
    public Buff? findActiveBuff(BuffType bufftype, int itemID) => Artifacts.findActiveBuff(bufftype, itemID);
    public bool CreateBuff(BuffType bufftype, int itemID, Buff protoBuff) => Artifacts.CreateBuff(bufftype, itemID, protoBuff);
    public void ConsumeBuffUse(BuffType bufftype, int itemID) => Artifacts.ConsumeBuffUse(bufftype, itemID);
    public int GetBuffCost(BuffType bufftype, int itemID, Buff? protoBuff) => Artifacts.GetBuffCost(bufftype, itemID, protoBuff);
    public float GetBuffProgress(BuffType bufftype, int itemID, Buff? protoBuff) => Artifacts.GetBuffProgress(bufftype, itemID, protoBuff);

    // ---------------------------------------------------------------- the store
    public int BalanceFor(CostType type) => Purchases.BalanceFor(type);
    /// <summary>
    /// The store methods pass to Purchases in the same way, and the bool they return is the
    /// helper's own answer.
    /// </summary>
    public bool IsPowerPurchased(int powerID) => Purchases.IsPowerPurchased(powerID);
    public bool IsPowerGemmed(int powerID) => Purchases.IsPowerGemmed(powerID);
    public bool CanAffordPower(int powerID) => Purchases.CanAffordPower(powerID);
    public bool PurchasePower(int powerID) => Purchases.PurchasePower(powerID);
    public bool CanAffordPowerGem(int powerID) => Purchases.CanAffordPowerGem(powerID);
    public bool GemPower(int powerID) => Purchases.GemPower(powerID);
    public bool CanAffordConsumable(int consumableID) => Purchases.CanAffordConsumable(consumableID);
    public bool PurchaseConsumable(int consumableID) => Purchases.PurchaseConsumable(consumableID);
    public void EarnConsumable(int consumableID, int quantity) => Purchases.EarnConsumable(consumableID, quantity);
    public bool IsHeroPurchased(int characterID) => Purchases.IsHeroPurchased(characterID);
    public bool CanAffordHero(int characterID) => Purchases.CanAffordHero(characterID);
    public bool PurchaseHero(int characterID) => Purchases.PurchaseHero(characterID);

    // ---------------------------------------------------------------- objectives and levels
    public ObjectiveProtoData? GetActiveObjectiveFromIndex(int slot) => Objectives.GetActiveObjectiveFromIndex(slot);
    public void RefillObjectives() => Objectives.RefillObjectives();
    public ObjectiveProtoData? RefillObjectiveForIndex(int slot) => Objectives.RefillObjectiveForIndex(slot);
    public void UpdateObjectiveStat(ObjectiveProtoData o, bool isWeekly, ObjectiveType type) => Objectives.UpdateObjectiveStat(o, isWeekly, type);
    public void UpdateObjectiveStat(int slot) => Objectives.UpdateObjectiveStat(slot);
    public void UpdateAllObjectiveStats() => Objectives.UpdateAllObjectiveStats();
    public void UpdateLegendaryObjectiveStat(ObjectiveProtoData o) => Objectives.UpdateLegendaryObjectiveStat(o);
    public void UpdateLegendaryObjectiveStat(int index) => Objectives.UpdateLegendaryObjectiveStat(index);
    public int GetObjectiveProgressDuringRun(int slot) => Objectives.GetObjectiveProgressDuringRun(slot);
    public int GetObjectiveProgressDuringRun(ObjectiveProtoData o, bool isWeekly) => Objectives.GetObjectiveProgressDuringRun(o, isWeekly);
    public float GetObjectiveProgress(int slot) => Objectives.GetObjectiveProgress(slot);
    public bool IsObjectiveComplete(int slot) => Objectives.IsObjectiveComplete(slot);
    internal void AnnounceCompletedSlots(ObjectiveType type) => Objectives.AnnounceCompletedSlots(type);
    public void RecordOverTimeStats() => Objectives.RecordOverTimeStats();
    public int GetRecordedOverTimeStat(int id) => Objectives.GetRecordedOverTimeStat(id);
    public void RecordLegendaryProgress() => Objectives.RecordLegendaryProgress();
    public void ClearObjectivesEarnedDuringRun() => Objectives.ClearObjectivesEarnedDuringRun();
    public int GetCurrentRank() => Objectives.GetCurrentRank();
    public int LevelFromCount(int count) => Objectives.LevelFromCount(count);
    public int GetMaxRank() => Objectives.GetMaxRank();
    public float GetCurrentRankProgress() => Objectives.GetCurrentRankProgress();
    /// <summary>
    /// This and the three lookups after it are static: they answer from the entry number alone and
    /// need no player record.
    /// </summary>
    public static RankRewardType GetRankRewardTypeForLevel(int entry) => PlayerObjectivesProgress.GetRankRewardTypeForLevel(entry);
    public static int GetRankRewardQuanityOrItemForLevel(int entry) => PlayerObjectivesProgress.GetRankRewardQuanityOrItemForLevel(entry);
    public static string GetRewardTextFor(int entry) => PlayerObjectivesProgress.GetRewardTextFor(entry);
    public static string GetRewardIconFor(int entry) => PlayerObjectivesProgress.GetRewardIconFor(entry);
    public int MultiplierFromLevelsAndLegendary() => Objectives.MultiplierFromLevelsAndLegendary();
    public List<int> SettleObjectivesAfterRun(out int levelBefore) => Objectives.SettleObjectivesAfterRun(out levelBefore);
    public void PayLevelReward(int entry) => Objectives.PayLevelReward(entry);
    /// <summary>
    /// The dictionary is stored in Objectives, and this property hands out that same object, so a
    /// change made through either is seen by both. ToDict has no key of its own for it.
    /// </summary>
    public Dictionary<int, int> recordedOverTimeStats { get => Objectives.RecordedOverTimeStats; set => Objectives.RecordedOverTimeStats = value; }
    public const int ObjectiveSlots = PlayerObjectivesProgress.ObjectiveSlots;

    // ---------------------------------------------------------------- records
    public void AddRunRecord(int score, int distance) => Records.AddRunRecord(score, distance);
    /// <summary>
    /// The same list object as Records.TopDistances, not a copy. AddRunRecord finds its place by
    /// walking up from the end, so a list assigned here has to be sorted highest first and hold no
    /// more than RecordsKept entries.
    /// </summary>
    public List<int> topDistances { get => Records.TopDistances; set => Records.TopDistances = value; }
    public List<int> topScores { get => Records.TopScores; set => Records.TopScores = value; }
    public const int RecordsKept = PlayerRecords.RecordsKept;
}
