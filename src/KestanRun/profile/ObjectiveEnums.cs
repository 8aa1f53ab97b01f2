/*
 * Fixes the names and numbers that objective records are built from; ToDict stores members by
 * name, while some casts and comparisons use the numbers, so both must stay stable.
 */
namespace KestanRun.Profile;

public enum ObjectiveTimeType { PerRun = 0, OverTime = 1, LifeTime = 2 }

public enum ObjectiveFilterType
{
    /// <summary>
    /// Values 1 to 5 serve as offsets from ObjectiveType.DistanceWithoutCoins, and 5 to 13 are cast
    /// straight from filterIndex.
    /// </summary>
    None = 0, WithoutCoins = 1, WithoutPowerups = 2, WithoutStumble = 3, WithoutArtifacts = 4, WithoutTransition = 5,
    PenniesFromHeavenOnly = 6, MagicMagnetOnly = 7, PoofOnly = 8, TobbitsFavorOnly = 9, ScoreMultiplierOnly = 10,
    JumpOverOnly = 11, SlideUnderOnly = 12, DodgeOnly = 13, Glimmerfen = 14, Quarryline = 15, VoruDovora = 16,
    Global = 17, BalloonMode = 18,
}

public enum ConditionRegionType { Any = 0, Glimmerfen = 1, Quarryline = 2, VoruDovora = 3 }

public enum ObjectiveCategory { Coin = 0, Collection = 1, Discovery = 2, Distance = 3, Lifetime = 4, Obstacles = 5, Purchases = 6, Score = 7, Skill = 8 }

/// <summary>
/// Starts at 1 so a value doubles as an index into ObjectiveLevel.difficulties.
/// </summary>
public enum ObjectiveDifficulty { Difficulty1 = 1, Difficulty2 = 2, Difficulty3 = 3, Difficulty4 = 4, Difficulty5 = 5, Difficulty6 = 6, Difficulty7 = 7 }

public enum ObjectiveLocation { Glimmerfen = 0, Quarryline = 1, VoruDovora = 2, Global = 3, BalloonMode = 4 }

public enum RankRewardType
{
    Coins = 0, Gems = 1, Multipliers = 2, HeadStartConsumables = 3, ExtraMultiplierConsumables = 4,
    NoStumbleConsumables = 5, ThirdEyeConsumables = 6, MegaHeadStartConsumables = 7,
}
