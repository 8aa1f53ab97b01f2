namespace KestanRun.Profile;

/// <summary>The currency of a price. Everything but coins is paid from gems.</summary>
public enum CostType { Coin = 0, Special = 1, GetCoinsBack = 3, Total = 4 }

/// <summary>How an upgrade's value combines with a stat's base.</summary>
public enum StatValueType { Percent = 0, Absolute = 1, Relative = 2, CopyStatValue = 3 }

/// <summary>What a buff is attached to.</summary>
public enum BuffType { Powerup = 0, Artifact = 1, Total = 2 }

public enum GearSlotType { kGearSlotSkin = 0, kGearSlotHat = 1, kGearSlotBelt = 2, kGearSlotShoes = 3, kGearSlotCount = 4 }

public enum ArtifactSlotType { One = 0, Two = 1, Three = 2, Total = 3 }

/// <summary>The counted stats of objectives; the first 25 are also kept as lifetime totals per environment.</summary>
public enum ObjectiveType
{
    CollectCoins, Distance, Score, CollectPowerups, CollectSpecialCurrency, Resurrects, CoinMeterFills,
    ModifierLevelDoubleCoins, ModifierLevelMagician, ModifierLevelEnchanter, ModifierLevelBargainHunter, ModifierLevelLuck,
    ModifiersMaxed, UseConsumableHeadStart, UseConsumableMegaHeadStart, UseConsumableStumbleProof, UseConsumableThirdEye,
    UseConsumableMultiplier, PaidDestinyCard, FastTraveled, UnlockArtifacts, UseAllInGamePowerups, UseEverything,
    EnvironmentsVisitedAllTime, EnvironmentsVisitedSingleRun, LifetimeObjectivesCount, UnlockPowerups, UnlockCharacters,
    UnlockConsumables, EnvironmentSwitch, UseAbility, EmbueModifier, PassAnObstacle, PassTheWitch, PassTheBaboon,
    PassTheSnapDragons, PassTheTombstones, PassTheGorvels, PassTheCornfields, ReachLocation, ExitLocation,
    DistanceWithoutCoins, DistanceWithoutPowerups, DistanceWithoutStumble, DistanceWithoutArtifacts, DistanceWithoutTransition,
    PickupCollectedPenniesFromHeaven, PickupCollectedMagicMagnet, PickupCollectedPoof, PickupCollectedTobbitsFavor,
    PickupCollectedScoreMultiplier, JumpOverPassed, SlideUnderPassed, BalloonModeEntered, UsedDestinyCard, PowerupUsedPoof,
    PowerupUsedMagnet, PowerupUsedBoost, PowerupUsedMagicWand, PowerupUsedHypnosis, PowerupUsedApprentice,
    BalloonModeFinished, PassGap, UsePowerupOtherThanShield, UseConsumable, TravelFromEnv1, TravelFromEnv2, TravelFromEnv3,
    TravelFromEnv4, TravelFromEnv5, Activity1, Activity2, Activity3, Activity4, TotalObjectivesCount,
}

public static class ObjectiveTypes
{
    /// <summary>Types below this are kept as lifetime totals.</summary>
    public const int LifetimeCount = 25;
}

/// <summary>A counted, temporary boost attached to a power or an artifact.</summary>
public sealed class Buff
{
    public const int BaseCost = 120, BaseUses = 10, Version = 1;

    public int Cost { get; set; } = BaseCost;
    public BuffType BuffType { get; set; } = BuffType.Powerup;
    public int ItemID { get; set; } = -1;
    public int UsesLeft { get; set; } = BaseUses;
    public StatValueType StatValueType { get; set; } = StatValueType.Percent;
    public double StatValue { get; set; } = 1;

    public Buff() { }

    /// <summary>
    /// Reads a saved buff. A record without a version keeps the bare values (all zero), not a new buff's.
    /// </summary>
    public Buff(OrderedDictionary<string, object?>? d)
    {
        Cost = 0; ItemID = 0; UsesLeft = 0; BuffType = BuffType.Powerup; StatValueType = StatValueType.Percent; StatValue = 0;
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        if (d.TryGetValue("c", out var c)) Cost = JSONTools.ReadInt(c);
        if (d.TryGetValue("id", out var id)) ItemID = JSONTools.ReadInt(id);
        if (d.TryGetValue("u", out var u)) UsesLeft = JSONTools.ReadInt(u);
        BuffType = EnumText.Named(d.GetValueOrDefault("t"), BuffType.Powerup);
        StatValueType = EnumText.Named(d.GetValueOrDefault("StatValueType"), StatValueType.Percent);
        StatValue = d.TryGetValue("StatValue", out var sv) ? JSONTools.ReadDouble(sv) : 0;
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["v"] = Version,
        ["c"] = Cost,
        ["t"] = BuffType,
        ["id"] = ItemID,
        ["u"] = UsesLeft,
        ["StatValueType"] = StatValueType,
        ["StatValue"] = StatValue,
    };

    /// <summary>The value changed by this buff: percent scales it, absolute replaces it, relative adds to it.</summary>
    public double Apply(double v) => StatValueType switch
    {
        StatValueType.Percent => v * (1 + StatValue),
        StatValueType.Absolute => StatValue,
        StatValueType.Relative => v + StatValue,
        _ => v,
    };
}

/// <summary>Enumeration values saved as their names.</summary>
public static class EnumText
{
    /// <summary>The value a JSON text names, or <paramref name="fallback"/> for anything else (numbers in text included).</summary>
    public static T Named<T>(object? value, T fallback) where T : struct, Enum
    {
        if (value is not string s || s.Length == 0 || char.IsDigit(s[0]) || s[0] is '-' or '+') return fallback;
        return Enum.TryParse<T>(s, ignoreCase: false, out var t) && Enum.IsDefined(t) ? t : fallback;
    }
}
