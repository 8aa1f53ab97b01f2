using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Profile;

/// <summary>The stats the powers read.</summary>
public partial class PlayerProfile
{
    public const float DefaultShieldDuration = 10f;

    public float GetMagnetDuration() => GetStatValue(StatType.GeneralPowerDuration, DefaultMagnetDuration);
    public float GetMagnetDurationBoost() => GetMagnetDuration();
    public float GetHypnosisDuration() => GetStatValue(StatType.GeneralPowerDuration, DefaultHypnosisDuration);
    public float GetPoofDuration() => GetStatValue(StatType.GeneralPowerDuration, DefaultPoofDuration);
    public float GetShieldDurationBoost() => GetStatValue(StatType.ShieldDuration, DefaultShieldDuration);

    /// <summary>
    /// Meter points a coin gives: the character's power's fill factor (1 for an id past the catalogue or
    /// a power it lacks) times the fill-rate stat.
    /// </summary>
    public float GetCoinMeterFillRate()
    {
        int id = run.Controller?.Powers.ActiveCharacterPowerID() ?? RunPowers.DefaultPowerID;
        if (id >= PowerStore.Powers.Count) return 1f;
        var power = PowerStore.PowerFromID(id);
        return (power?.FillRateMultiplier ?? 1f) * GetStatValue(StatType.CoinMeterFillRate, DefaultCoinMeterFillRate);
    }
}
