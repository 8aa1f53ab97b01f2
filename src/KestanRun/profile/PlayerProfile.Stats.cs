using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>Stats after upgrades, prices, and the end-of-run updates of the player record.</summary>
public partial class PlayerProfile
{
    /// <summary>
    /// The stat after every owned artifact in id order, and the gemmed bonus of each gemmed one. A later
    /// artifact sees the earlier ones' effect, so an absolute value with a higher id wins.
    /// </summary>
    public float GetStatValue(StatType statType, float defaultValue)
    {
        float value = defaultValue;
        var p = FindPlayerStats(1);
        if (p == null) return value;
        var levels = p.ArtifactLevels;
        for (int id = 0; id < levels.Count; id++)
        {
            int level = levels[id];
            if (level <= 0) continue;
            var a = ArtifactStore.GetArtifactProtoData(id);
            if (a == null) continue;
            if (a.StatType == statType)
            {
                float v = (float)a.GetStatValue(level);
                switch (a.StatValueType)
                {
                    case StatValueType.Relative: value += v; break;
                    case StatValueType.Absolute: value = v; break;
                    case StatValueType.Percent: value += v * defaultValue; break;
                }
            }
            if (a.GemmedStatType == statType && p.ArtifactsGemmed.Contains(id))
            {
                float g = (float)a.GemmedValue;
                switch (a.GemmedValueType)
                {
                    case StatValueType.Percent: value += g * defaultValue; break;
                    case StatValueType.Absolute: value = g; break;
                    case StatValueType.Relative: value += g; break;
                    case StatValueType.CopyStatValue: value = (float)a.GetStatValue(level); break;
                }
            }
        }
        return value;
    }

    public int GetResurrectionDiscount() => (int)GetStatValue(StatType.ResurrectionDiscount, DefaultResurrectionDiscount);
    public float GetHeadStartDiscount() => GetStatValue(StatType.HeadStartDiscount, DefaultHeadStartDiscount) + 1f;
    public float GetMegaHeadStartDiscount() => GetHeadStartDiscount();
    public float GetEnvHeadStartDiscount() => GetHeadStartDiscount();
    /// <summary>The shield power's own duration as the base.</summary>
    public float GetShieldDurationBoost(float baseDuration) => GetStatValue(StatType.ShieldDuration, baseDuration);
    public float GetDistanceBetweenBonusItems() => GetStatValue(StatType.DistanceBetweenBonusItems, 500f);
    public float GetDoubleCoinsDistance() => GetStatValue(StatType.DoubleCoinsDistance, DefaultDoubleCoinsDistance);
    public float GetTripleCoinsDistance() => GetStatValue(StatType.TripleCoinsDistance, DefaultTripleCoinsDistance);
    public float GetGemChance() => GetStatValue(StatType.GemChance, DefaultGemChance);
    public float GetHeadStartUpgradeDist() => GetStatValue(StatType.HeadStartIncrease, 0f);
    public float GetMegaCoinBonusChance() => 2f * GetStatValue(StatType.GemChance, 0f);
    public int GetGemValue() => 1;
    public int GetMegaCoinValue() => (int)GetStatValue(StatType.MegaCoinValue, DefaultMegaCoinValue);
    public float GetLuckIncrease() => GetStatValue(StatType.LuckIncrease, DefaultLuck);
    public int GetScoreBonusPickupValue() => ScoreBonusPickupValue;


    /// <summary>A head start's price with the discount stat, cut to whole coins.</summary>
    public int HeadStartPrice(int basePrice) => (int)(GetHeadStartDiscount() * basePrice);

    /// <summary>The save-me price in gems: the run's cost with the discount, never below 1.</summary>
    public int GetResurrectionCost()
    {
        var controller = run.Controller;
        if (controller == null) return 1;
        int c = controller.ResurrectionCost + (int)GetStatValue(StatType.ResurrectionDiscount, 0f);
        return c < 2 ? 1 : c;
    }

    /// <summary>
    /// The character the player runs as: the chosen one when it is unlocked, else the first unlocked one,
    /// else the first.
    /// </summary>
    public CharacterStats? GetActiveCharacter()
    {
        if (Characters.Count == 0) return null;
        int chosen = FindPlayerStats(1)?.ActivePlayerCharacter ?? 0;
        if (chosen >= 0 && chosen < Characters.Count && Characters[chosen].Unlocked) return Characters[chosen];
        foreach (var c in Characters) if (c.Unlocked) return c;
        return Characters[0];
    }

    /// <summary>
    /// The player may pick this power: bought, the free starting one, or the power the character being
    /// run as comes with (picking another never takes that away).
    /// </summary>
    public bool HasPower(int powerID) =>
        powerID >= 0 && (Player.IsPowerPurchased(powerID) || GetActiveCharacter()?.OwnPowerID == powerID);

    public bool IsPowerEquipped(int powerID, int activeCharacterID)
    {
        foreach (var c in Characters) if (c.CharacterId == activeCharacterID && c.PowerID == powerID) return true;
        return false;
    }

    /// <summary>
    /// The current set's code, "_", and the active character's name.
    /// </summary>
    public string GetAreaCharacterString() => (run.Sets?.CurrentEnvironmentSet.SetCode ?? "") + "_" + (GetActiveCharacter()?.DisplayName ?? "");

    /// <summary>The best score and distance as they stood before the last run was entered.</summary>
    public int BestScoreBeforeRun { get; private set; }
    public int BestDistanceBeforeRun { get; private set; }
    /// <summary>The last finished run of this session (0 before one).</summary>
    public int LastRunScore { get; private set; }
    public int LastRunDistance { get; private set; }

    /// <summary>The run's results into the record: plays, lifetime totals, bests and banked gems. Coins bank separately.</summary>
    public void UpdateStatsForSession(int score, int coins, int gems, int distance)
    {
        var p = Player;
        AdvanceActivitiesAtRunEnd(distance);
        IsBestScoreRecord = IsBestCoinScoreRecord = IsBestSpecialCurrencyScoreRecord = IsBestDistanceScoreRecord = false;
        // The post-run statistics measure the run against the bests it was run against.
        BestScoreBeforeRun = p.BestScore;
        BestDistanceBeforeRun = p.BestDistanceScore;
        p.AddRunRecord(score, distance);
        LastRunScore = score;
        LastRunDistance = distance;
        p.LifetimePlays = Counters.Add(p.LifetimePlays, 1);
        p.LifetimeSpecialCurrency = Counters.Add(p.LifetimeSpecialCurrency, gems);
        p.LifetimeDistance = Counters.Add(p.LifetimeDistance, distance);
        if (p.BestScore < score) { p.BestScore = score; IsBestScoreRecord = true; }
        if (p.BestSpecialCurrencyScore < gems) { p.BestSpecialCurrencyScore = gems; IsBestSpecialCurrencyScoreRecord = true; }
        if (p.BestDistanceScore < distance) { p.BestDistanceScore = distance; IsBestDistanceScoreRecord = true; }
        p.GameCenterNeedsUpdate = true;
        p.SpecialCurrencyCount = Counters.Add(p.SpecialCurrencyCount, gems);
    }

    /// <summary>Banks coins; the best coin score follows the runner's run total. Returns that total.</summary>
    public int UpdateCoinsPostSession(int coins, bool updateLastRunCoinCount)
    {
        var p = Player;
        p.CoinCount = Counters.Add(p.CoinCount, coins);
        if (coins > 0) p.LifetimeCoins = Counters.Add(p.LifetimeCoins, coins);
        var runner = run.Player;
        if (updateLastRunCoinCount && runner != null) runner.CoinCountTotal = Counters.Add(runner.CoinCountTotal, coins);
        int runTotal = runner?.CoinCountTotal ?? coins;
        if (p.BestCoinScore < runTotal)
        {
            p.BestCoinScore = runTotal;
            IsBestCoinScoreRecord = true;
        }
        return runTotal;
    }
}
