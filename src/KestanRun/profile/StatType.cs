/*
 * Numbers the upgradable values from 0 to 24 without gaps, then closes with two members that are
 * not tuned numbers.
 */
namespace KestanRun.Profile;

/// <summary>The tuned numbers that upgrades can change.</summary>
public enum StatType
{
    MaxSpeed = 0, HeadStart = 1, BoostDistance = 2, MinSpeed = 3, CoinMultiplier = 4, ScoreMultplier = 5,
    TemporaryScoreMultiplier = 6, MagnetDuration = 7, ResurrectionDiscount = 8, HeadStartDiscount = 9,
    MegaHeadStartDiscount = 10, ShieldDuration = 11, DoubleCoinsDistance = 12, TripleCoinsDistance = 13,
    PoofDuration = 14, GemChance = 15, GemValue = 16, Acceleration = 17, CoinMeterFillRate = 18, MegaCoinValue = 19,
    LuckIncrease = 20, GeneralPowerDuration = 21, DistanceBetweenBonusItems = 22, CoinMeterFillCount = 23,
    /// <summary>
    /// None is 25, not zero, so an unset StatType reads as MaxSpeed; Total, 26, equals the count of
    /// members before it, None included.
    /// </summary>
    HeadStartIncrease = 24, None = 25, Total = 26,
}
