namespace KestanRun.Track;

/// <summary>The kinds of pickup on the track; also the index of each kind's template in the "BonusItems" pool.</summary>
public enum BonusItemType
{
    None = -1,
    Coin = 0,
    CoinDouble = 1,
    CoinTriple = 2,
    Vacuum = 3,
    Boost = 4,
    Gem = 5,
    MegaCoin = 6,
    Poof = 7,
    Shield = 8,
    ScoreBonus = 9,
    TornadoToken = 10,
}

/// <summary>The lane of a coin run. Runs use only the first three.</summary>
public enum CoinPlacement { Left = 0, Center = 1, Right = 2, LeftAndCenter = 3, RightAndCenter = 4, LeftRightAndCenter = 5, LeftAndRight = 6, Total = 7 }

/// <summary>Which lanes may carry coins on a piece; an enemy on the piece sets it.</summary>
public enum CoinLanePermission { None = 0, All = 1, LeftOnly = 2, RightOnly = 3 }

/// <summary>
/// Shared tuning of coins and pickups, one per scene. The pacing rows overwrite the coin-run values
/// as the run goes on.
/// </summary>
public sealed class BonusItemProtoData
{
    /// <summary>The "allow-coins" setting, read once when the scene is built.</summary>
    public bool CoinsSetting { get; set; } = true;
    public bool AllowBonusItems { get; set; } = true;
    public float BonusItemPlacementHeight { get; set; } = 2.75f;
    public float VacuumRangeRadius2 { get; set; } = 1200f;
    public float VacuumStrength { get; set; } = 500f;
    public float VacuumCoinVelocityMax { get; set; } = 25f;
    public float BoostAcceleration { get; set; } = 150f;
    public float BoostStartSlowDownDistance { get; set; } = 50f;
    public float MaxTimeBetweenBonusItems { get; set; } = 15f;
    /// <summary>Upper bound (exclusive) of a run's coin count.</summary>
    public int MaxCoinsPerRun = 25;
    public int MinCoinsPerRun = 10;
    public float MinDistanceBetweenCoinRuns = 50f;
    public float MinDistanceBetweenBonusItems { get; set; } = 500f;
    public float MinDistanceBetweenGems { get; set; } = 500f;
    public float MinDistanceBetweenTornadoTokens { get; set; } = 500f;
    public int MaxChanceTokensPerRun { get; set; } = 2;
    public float MinDistanceAfterTurn { get; set; } = 20f;
    public float DistanceToChangeDoubleCoins { get; set; } = 500f;
    public float DistanceToChangeTripleCoins { get; set; } = 1000f;
    public bool AllowCoins = true;
    public bool AllowDoubleCoins { get; set; }
    public bool AllowTripleCoins { get; set; }
    public float ProbabilityBonusItem { get; set; } = 1f;
    public float ProbablityTornadoBonus { get; set; } = 0.1f;
    public float ProbabilityCoinBonus { get; set; } = 1f;
    public float ProbabilityVacuum { get; set; } = 1f;
    public float ProbabilityBoost { get; set; } = 1f;
    public float ProbabilityPoof { get; set; } = 1f;
    public float ProbabilityScoreBonus { get; set; } = 1f;
}
