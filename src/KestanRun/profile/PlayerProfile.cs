using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Profile;

/// <summary>
/// The profile: turns owned upgrades into the numbers a run uses. Every tuned number is a stat, its
/// base value changed by the player's artifacts.
/// </summary>
public partial class PlayerProfile : Component
{

    // Tuning values (the scene may set others).
    public float DefaultMaxSpeed { get; set; } = 18f;
    public float DefaultMinSpeed { get; set; } = 3f;
    public float DefaultBoostDistance { get; set; } = 250f;
    public float DefaultMagnetDuration { get; set; } = 10f;
    public float DefaultHypnosisDuration { get; set; } = 15f;
    public float DefaultPoofDuration { get; set; } = 10f;
    public float DefaultCoinMeterFillCount { get; set; } = 100f;
    public int ScoreBonusPickupValue { get; set; } = 2000;
    public float DefaultGemChance { get; set; } = 0.1f;
    public float DefaultAcceleration { get; set; } = 1f;
    public int DefaultMegaCoinValue { get; set; } = 25;
    public float DefaultLuck { get; set; } = 1f;
    public float BalloonStartSpeed { get; set; } = 7.5f;
    public float BalloonMaxSpeed { get; set; } = 15f;
    public float DistBetweenCoins { get; set; } = 1f;
    public float DistBetweenBalloonCoins { get; set; } = 1f;
    public float Accel1 { get; set; } = 30f;
    public float Accel2 { get; set; } = 10f;
    public float Accel3 { get; set; } = 1.5f;
    public float Accel4 { get; set; } = 0.75f;
    public float BalloonAccel1 { get; set; } = 30f;
    public float BalloonAccel2 { get; set; } = 10f;
    public float BalloonAccel3 { get; set; } = 1.5f;
    public float BalloonAccel4 { get; set; } = 0.75f;
    public float BalloonGemSpawnChance { get; set; } = 0.1f;
    public float DistInEnvZeroBeforeSetChange { get; set; } = 300f;
    public float EnvSignDifficultyReduction { get; set; } = 500f;
    public float TransitionEndDifficultyReduction { get; set; } = 1000f;

    public const float DefaultHeadStart = 0f, DefaultCoinMultiplier = 1f, DefaultAdditionalScoreMultplier = 0f;
    public const float DefaultResurrectionDiscount = 0f, DefaultHeadStartDiscount = 0f, DefaultCoinMeterFillRate = 1f;
    public const float DefaultDoubleCoinsDistance = float.PositiveInfinity, DefaultTripleCoinsDistance = float.PositiveInfinity;

    public int AdditionalScoreMultiplier { get; set; }
    public int ChallengeScoreMultiplier { get; set; }
    public int CachedMultiplierForLevelsAndLegendary { get; set; }
    public int DeathsPerSession { get; set; }

    private RunContext run = null!;
    /// <summary>The server's weekly and team challenges kept on the device.</summary>
    public WeeklyChallenges Weekly { get; private set; } = null!;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        RunContext.Of(this).Profile = this;
        logger = new Notify("PlayerProfile");
        Files = SaveFiles.InPersistentFolder();
        Weekly = new WeeklyChallenges(this, Files.Folder);
        if (Characters.Count == 0) logger.Warning("no characters configured");
        Deserialize();
    }

    protected override void OnEnable() { RunContext.Of(this).Profile = this; }

    protected override void Start()
    {
        // The store's rows are built from the catalogues when shown (StoreLists); the tips are string-table entries.
        StartObjectives();
        for (int p = 0; p < CharacterOrder.Count; p++)
        {
            int index = CharacterOrder[p];
            if (index < 0 || index >= Characters.Count) continue;
            Characters[index].SortPriority = Characters[index].DefaultSortPriority = 10 * p;
        }
        // No sales feed exists: a local file may give the week's sales.
        WeeklyDiscountManager.Load(Files.Folder);
        // Read with the profile, before any run start or server reply may write the file.
        Weekly.LoadChallenges();
        localProfileLoaded = true;
    }

    protected override void OnDestroy() { if (run.Profile == this) run.Profile = null; }

    public float GetMaxSpeed() => GetStatValue(StatType.MaxSpeed, DefaultMaxSpeed);
    public float GetMinSpeed() => GetStatValue(StatType.MinSpeed, DefaultMinSpeed);
    public float GetHeadStart() => GetStatValue(StatType.HeadStart, DefaultHeadStart);
    public float GetBoostDistance() => GetStatValue(StatType.BoostDistance, DefaultBoostDistance);
    public float GetCoinMultiplier() => GetStatValue(StatType.CoinMultiplier, DefaultCoinMultiplier);
    public float GetCoinMultiplierBoost() => GetStatValue(StatType.CoinMultiplier, DefaultCoinMultiplier);
    public float GetAcceleration() => GetStatValue(StatType.Acceleration, DefaultAcceleration);
    public float GetCoinMeterFillCount() => GetStatValue(StatType.CoinMeterFillCount, DefaultCoinMeterFillCount);

    /// <summary>Base 10 plus the rewards of levels reached and of claimed legendary objectives.</summary>
    public int GetPermanentScoreMultiplier()
    {
        CachedMultiplierForLevelsAndLegendary = FindPlayerStats(1)?.MultiplierFromLevelsAndLegendary() ?? 0;
        return CachedMultiplierForLevelsAndLegendary + (int)GetStatValue(StatType.ScoreMultplier, 10f);
    }

    public int GetTemporaryScoreMultiplier() => ChallengeScoreMultiplier + (int)GetStatValue(StatType.TemporaryScoreMultiplier, 0f) + AdditionalScoreMultiplier;
    public int GetScoreMultiplier() => GetPermanentScoreMultiplier() + GetTemporaryScoreMultiplier();
}
