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
    public float DefaultMaxSpeed = 18f;
    public float DefaultMinSpeed = 3f;
    public float DefaultBoostDistance = 250f;
    public float DefaultMagnetDuration = 10f;
    public float DefaultHypnosisDuration = 15f;
    public float DefaultPoofDuration = 10f;
    public float DefaultCoinMeterFillCount = 100f;
    public int ScoreBonusPickupValue = 2000;
    public float DefaultGemChance = 0.1f;
    public float DefaultAcceleration = 1f;
    public int DefaultMegaCoinValue = 25;
    public float DefaultLuck = 1f;
    public float BalloonStartSpeed = 7.5f;
    public float BalloonMaxSpeed = 15f;
    public float DistBetweenCoins = 1f;
    public float DistBetweenBalloonCoins = 1f;
    public float Accel1 = 30f, Accel2 = 10f, Accel3 = 1.5f, Accel4 = 0.75f;
    public float BalloonAccel1 = 30f, BalloonAccel2 = 10f, BalloonAccel3 = 1.5f, BalloonAccel4 = 0.75f;
    public float BalloonGemSpawnChance = 0.1f;
    public float DistInEnvZeroBeforeSetChange = 300f;
    public float EnvSignDifficultyReduction = 500f;
    public float TransitionEndDifficultyReduction = 1000f;

    public const float DefaultHeadStart = 0f, DefaultCoinMultiplier = 1f, DefaultAdditionalScoreMultplier = 0f;
    public const float DefaultResurrectionDiscount = 0f, DefaultHeadStartDiscount = 0f, DefaultCoinMeterFillRate = 1f;
    public const float DefaultDoubleCoinsDistance = float.PositiveInfinity, DefaultTripleCoinsDistance = float.PositiveInfinity;

    public int AdditionalScoreMultiplier;
    public int ChallengeScoreMultiplier;
    public int CachedMultiplierForLevelsAndLegendary;
    public int deathsPerSession;

    private RunContext run = null!;
    /// <summary>The server's weekly and team challenges kept on the device.</summary>
    public WeeklyChallenges Weekly { get; private set; } = null!;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        RunContext.Of(this).Profile = this;
        Logger = new Notify("PlayerProfile");
        Files = SaveFiles.InPersistentFolder();
        Weekly = new WeeklyChallenges(this, Files.Folder);
        if (Characters.Count == 0) Logger.Warning("no characters configured");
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
