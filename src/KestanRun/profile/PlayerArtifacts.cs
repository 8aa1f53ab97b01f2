namespace KestanRun.Profile;

/// <summary>
/// A player's artifacts: levels, their prices and purchase, gemming for one run, discovery by level, and buffs.
/// </summary>
public sealed class PlayerArtifacts
{
    private readonly PlayerStats stats;

    public PlayerArtifacts(PlayerStats stats) => this.stats = stats;

    private static ArtifactProtoData? Proto(int artifactID, ArtifactProtoData? protoData) =>
        protoData ?? ArtifactStore.GetArtifactProtoData(artifactID);

    /// <summary>
    /// The player's level, for discovery by rank.
    /// </summary>
    public int CurrentPlayerLevel() => stats.GetCurrentRank();

    public bool IsArtifactPurchased(int id) => id >= 0 && stats.GetArtifactLevel(id) > 0;
    public bool IsArtifactMaxedOut(int id) => id >= 0 && stats.GetArtifactLevel(id) >= ArtifactStore.maxOfEachArtifact;

    public bool IsArtifactDiscovered(int artifactID, bool checkRank, ArtifactProtoData? protoData)
    {
        if (artifactID < 0) return false;
        if (stats.ArtifactsDiscovered.Contains(artifactID) || !checkRank) return true;
        var a = Proto(artifactID, protoData);
        return a != null && a.RequiredRank <= CurrentPlayerLevel();
    }

    /// <summary>The artifacts the player's level reaches, marked as found. True when one was new.</summary>
    public bool DiscoverArtifactsByLevel()
    {
        bool any = false;
        foreach (var a in ArtifactStore.Artifacts)
        {
            if (a.Id < 0 || stats.ArtifactsDiscovered.Contains(a.Id) || a.RequiredRank > CurrentPlayerLevel()) continue;
            stats.ArtifactsDiscovered.Add(a.Id);
            any = true;
        }
        return any;
    }

    /// <summary>The price of the next level; a maxed artifact costs nothing more.</summary>
    public int GetCostForLevel(ArtifactProtoData? protoData)
    {
        if (protoData == null) return 0;
        int level = stats.GetArtifactLevel(protoData.Id);
        if (level >= ArtifactStore.maxOfEachArtifact) return 0;
        return protoData.GetFinalCost(level + 1);
    }

    public int GetArtifactUpgradeCost(int artifactID, int level)
    {
        var a = ArtifactStore.GetArtifactProtoData(artifactID);
        return a == null ? 0 : Math.Abs(a.GetCost(level));
    }

    public string GetArtifactLocalizeKey(int artifactID) => ArtifactStore.GetArtifactProtoData(artifactID)?.Title ?? "";

    public bool CanAffordArtifact(int artifactID, ArtifactProtoData? protoData)
    {
        var a = Proto(artifactID, protoData);
        if (a == null || artifactID < 0 || IsArtifactMaxedOut(artifactID)) return false;
        int price = GetCostForLevel(a);
        return price >= 0 && stats.BalanceFor(a.CostType) >= price;
    }

    public bool CanAffordArtifactGem(int artifactID, ArtifactProtoData? protoData) =>
        !stats.IsArtifactGemmed(artifactID) && Proto(artifactID, protoData) != null && IsArtifactPurchased(artifactID) && stats.SpecialCurrencyCount > 0;

    /// <summary>
    /// One more level (or every level, free, with <paramref name="isAll"/>), paid and saved. False when
    /// nothing was bought; a failed save puts the level and the balance back.
    /// </summary>
    public bool PurchaseArtifact(int artifactID, bool isAll, ArtifactProtoData? protoData)
    {
        var a = Proto(artifactID, protoData);
        if (artifactID < 0 || a == null) return false;
        if (!isAll && !CanAffordArtifact(artifactID, a)) return false;
        int before = stats.GetArtifactLevel(artifactID);
        if (ModifierLevelStat(a.StatType) is ObjectiveType levelStat) ObjectivesDataUpdater.SetGenericStat(stats.Run, levelStat, before);
        var wallet = stats.Purchases.Wallet();
        if (!isAll) stats.Purchases.Pay(a.CostType, GetCostForLevel(a));
        while (stats.ArtifactLevels.Count <= artifactID) stats.ArtifactLevels.Add(0);
        stats.ArtifactLevels[artifactID] = isAll ? ArtifactStore.maxOfEachArtifact : before + 1;
        ObjectivesDataUpdater.SetGenericStat(stats.Run, ObjectiveType.ModifiersMaxed, CountArtifactsAtLevel(ArtifactStore.maxOfEachArtifact));
        ObjectivesDataUpdater.SetGenericStat(stats.Run, ObjectiveType.UnlockArtifacts, CountArtifactsAtLevel(1));
        if (stats.Purchases.SaveAfterPurchase("artifact " + artifactID)) return true;
        stats.ArtifactLevels[artifactID] = before;
        stats.Purchases.Restore(wallet);
        return false;
    }

    // The objective that counts the level of an artifact of this stat, if any.
    private static ObjectiveType? ModifierLevelStat(StatType stat) => stat switch
    {
        StatType.DoubleCoinsDistance => ObjectiveType.ModifierLevelDoubleCoins,
        StatType.CoinMeterFillRate => ObjectiveType.ModifierLevelEnchanter,
        StatType.LuckIncrease => ObjectiveType.ModifierLevelLuck,
        StatType.GeneralPowerDuration => ObjectiveType.ModifierLevelMagician,
        StatType.HeadStartDiscount => ObjectiveType.ModifierLevelBargainHunter,
        _ => null,
    };

    /// <summary>How many artifacts are at <paramref name="level"/> or above.</summary>
    public int CountArtifactsAtLevel(int level)
    {
        int n = 0;
        foreach (var l in stats.ArtifactLevels) if (l >= level) n++;
        return n;
    }

    /// <summary>The gemmed bonus for this run, for one gem. Not saved here: the caller saves at once.</summary>
    public bool GemArtifact(int artifactID, ArtifactProtoData? protoData)
    {
        if (!CanAffordArtifactGem(artifactID, protoData)) return false;
        if (!stats.ArtifactsGemmed.Contains(artifactID)) stats.ArtifactsGemmed.Add(artifactID);
        ObjectivesDataUpdater.Add(stats.Run, ObjectiveType.EmbueModifier, 1);
        stats.SpecialCurrencyCount -= 1;
        return true;
    }

    public void UnGemArtifact(int artifactID, ArtifactProtoData? protoData)
    {
        // A gemmed artifact is by definition one whose gem cannot be bought again, so only the list is asked.
        if (artifactID >= 0 && Proto(artifactID, protoData) != null) stats.ArtifactsGemmed.Remove(artifactID);
        stats.Owner?.Serialize();
    }

    /// <summary>Gems last one run: cleared (and saved) when a run starts or restarts.</summary>
    public void UnGemAllArtifacts()
    {
        if (stats.ArtifactsGemmed.Count == 0) return;
        stats.ArtifactsGemmed.Clear();
        stats.Owner?.Serialize();
    }

    // ---------------------------------------------------------------- buffs

    public Buff? findActiveBuff(BuffType bufftype, int itemID)
    {
        foreach (var b in stats.Buffs) if (b.BuffType == bufftype && b.ItemID == itemID) return b;
        return null;
    }

    /// <summary>
    /// A new buff with one use, true; or one more use of the one held, false once that would pass the
    /// prototype's uses (which it is held at).
    /// </summary>
    public bool CreateBuff(BuffType bufftype, int itemID, Buff protoBuff)
    {
        var held = findActiveBuff(bufftype, itemID);
        if (held == null)
        {
            var b = new Buff
            {
                Cost = protoBuff.Cost, StatValueType = protoBuff.StatValueType, StatValue = protoBuff.StatValue,
                BuffType = bufftype, ItemID = itemID, UsesLeft = 1,
            };
            stats.Buffs.Add(b);
            return true;
        }
        held.UsesLeft += 1;
        if (held.UsesLeft <= protoBuff.UsesLeft) return true;
        held.UsesLeft = protoBuff.UsesLeft;
        return false;
    }

    /// <summary>One use spent when the power ends; the last use removes the buff.</summary>
    public void ConsumeBuffUse(BuffType bufftype, int itemID)
    {
        var b = findActiveBuff(bufftype, itemID);
        if (b == null) return;
        b.UsesLeft -= 1;
        if (b.UsesLeft <= 0) stats.Buffs.Remove(b);
    }

    public int GetBuffCost(BuffType bufftype, int itemID, Buff? protoBuff) => protoBuff?.Cost ?? Buff.BaseCost;

    public float GetBuffProgress(BuffType bufftype, int itemID, Buff? protoBuff)
    {
        var b = findActiveBuff(bufftype, itemID);
        int uses = protoBuff?.UsesLeft ?? Buff.BaseUses;
        if (b == null || uses <= 0) return 0f;
        return b.UsesLeft / (float)uses;
    }
}
