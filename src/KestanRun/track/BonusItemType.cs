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
    public bool CoinsSetting = true;
    public bool AllowBonusItems = true;
    public float BonusItemPlacementHeight = 2.75f;
    public float VacuumRangeRadius2 = 1200f;
    public float VacuumStrength = 500f;
    public float VacuumCoinVelocityMax = 25f;
    public float BoostAcceleration = 150f, BoostStartSlowDownDistance = 50f;
    public float MaxTimeBetweenBonusItems = 15f;
    /// <summary>Upper bound (exclusive) of a run's coin count.</summary>
    public int MaxCoinsPerRun = 25;
    public int MinCoinsPerRun = 10;
    public float MinDistanceBetweenCoinRuns = 50f;
    public float MinDistanceBetweenBonusItems = 500f;
    public float MinDistanceBetweenGems = 500f;
    public float MinDistanceBetweenTornadoTokens = 500f;
    public int MaxChanceTokensPerRun = 2;
    public float MinDistanceAfterTurn = 20f;
    public float DistanceToChangeDoubleCoins = 500f, DistanceToChangeTripleCoins = 1000f;
    public bool AllowCoins = true;
    public bool AllowDoubleCoins, AllowTripleCoins;
    public float ProbabilityBonusItem = 1f;
    public float ProbablityTornadoBonus = 0.1f;
    public float ProbabilityCoinBonus = 1f, ProbabilityVacuum = 1f, ProbabilityBoost = 1f, ProbabilityPoof = 1f, ProbabilityScoreBonus = 1f;
}
