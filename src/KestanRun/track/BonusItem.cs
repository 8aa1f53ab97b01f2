using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Track;

/// <summary>
/// A coin or pickup on the track, spawned from the "BonusItems" pool by the piece that places it and
/// returned with that piece. Each frame it spins, is pulled by the magnet and tests whether the runner
/// has reached it; it is no trigger of the runner's.
/// </summary>
public sealed class BonusItem : Component, IPoolable
{
    public const string PoolName = "BonusItems";
    /// <summary>Resource path of a kind's template.</summary>
    public static string TemplatePath(BonusItemType type) => "BonusItems/" + type;
    /// <summary>Kinds with a template slot in the pool.</summary>
    public const int KindCount = 11;

    public BonusItemType BonusType { get; set; } = BonusItemType.None;
    /// <summary>Score points the item is worth.</summary>
    public int Value { get; set; }
    public bool IsMagnetized { get; set; }
    public Vector3 RotationAxis { get; set; } = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }
    public bool HasBeenCollected { get; set; }
    public bool AnimatingPostCollection { get; set; }
    /// <summary>The piece that placed the item (it returns the item with itself).</summary>
    public TrackPiece? Owner { get; set; }
    /// <summary>The dark disc on the ground under a raised item, so its height reads at speed.</summary>
    public Transform? Shadow { get; set; }
    /// <summary>A part of the art that turns on its own (a pickup's body), and how fast in degrees per second.</summary>
    public Transform? Spinner { get; set; }
    public float SpinnerDegreesPerSecond { get; set; }

    /// <summary>Items a scene has spawned.</summary>
    public static int COUNT(Scene scene) => TrackSceneState.Of(scene).BonusItemCount;

    /// <summary>
    /// Every bonus item on a scene's track is shown (the third eye). Cleared at the start of every run.
    /// </summary>
    public static bool ShowAll(Scene scene) => TrackSceneState.Of(scene).ShowAllBonusItems;

    public static void ShowAllPowerUps(Scene scene, bool show) => TrackSceneState.Of(scene).ShowAllBonusItems = show;

    private static readonly string[] templatePaths = MakePaths();

    private static string[] MakePaths()
    {
        var p = new string[KindCount];
        for (int i = 0; i < KindCount; i++) p[i] = TemplatePath((BonusItemType)i);
        return p;
    }

    public static bool IsCoinType(BonusItemType t) => t is BonusItemType.Coin or BonusItemType.CoinDouble or BonusItemType.CoinTriple;
    public bool IsACoin() => IsCoinType(BonusType);

    /// <summary>Score points of a kind: 5, 10 and 15 for the coins, 500 for the rest.</summary>
    public static int ValueOf(BonusItemType t) => t switch
    {
        BonusItemType.Coin => 5,
        BonusItemType.CoinDouble => 10,
        BonusItemType.CoinTriple => 15,
        _ => 500,
    };

    /// <summary>Coins a kind is worth when collected.</summary>
    public static int CoinsOf(BonusItemType t) => t switch
    {
        BonusItemType.Coin => 1,
        BonusItemType.CoinDouble => 2,
        BonusItemType.CoinTriple => 3,
        _ => 0,
    };

    // Each scene loads its own, from the resources it reads.
    private static Prefab? TemplateOf(Scene scene, BonusItemType type)
    {
        int i = (int)type;
        if (i < 0 || i >= KindCount) return null;
        var templates = TrackSceneState.Of(scene).BonusTemplates;
        return templates[i] ??= Resources.Load<Prefab>(templatePaths[i]);
    }

    /// <summary>The items' pool of a scene.</summary>
    public static ObjectPool Pool(Scene scene) => scene.Pools.Get(PoolName);

    /// <summary>
    /// Builds copies of every kind with a template ahead of need, so that placing items mid-run never
    /// builds one. Coins come in long runs; the other kinds stand one to a piece at most.
    /// </summary>
    public static void WarmPool(Scene scene, int coins = 240, int rareCoins = 80, int others = 8)
    {
        var p = Pool(scene);
        for (int i = 0; i < KindCount; i++)
        {
            var t = (BonusItemType)i;
            var prefab = TemplateOf(scene, t);
            if (prefab == null) continue;
            int want = t == BonusItemType.Coin ? coins : IsCoinType(t) ? rareCoins : others;
            int have = p.MadeCount(prefab);
            if (have < want) p.Prewarm(prefab, want - have);
        }
        // One copy woken and put back: the pool's own lists are sized before the first coin wakes mid-run.
        var first = TemplateOf(scene, BonusItemType.Coin);
        if (first != null) p.Despawn(p.Spawn(first, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        // Every copy may be awake at once, and an item switched off leaves a hole until the frame ends.
        scene.ReserveFrameHooks(2 * p.TotalMade);
    }

    /// <summary>
    /// Spawns an item of a kind under a parent; its activation waits until the runner is near (the
    /// controller wakes it). None when the kind has no template.
    /// </summary>
    public static BonusItem? Create(Scene scene, BonusItemType type, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var prefab = TemplateOf(scene, type);
        var p = Pool(scene);
        if (prefab == null) return null;
        var go = p.Spawn(prefab, position, rotation, parent, deferActivation: true);
        var item = go.GetComponent<BonusItem>();
        if (item == null) { p.Despawn(go); return null; }
        item.Reset();
        item.BonusType = type;
        item.Value = ValueOf(type);
        item.AngularVelocity = IsCoinType(type) ? -300f : 0f;
        TrackSceneState.Of(scene).BonusItemCount++;
        return item;
    }

    /// <summary>Puts the shadow at a height below the item (a negative local height) and shows it.</summary>
    public void SetShadowHeight(float localHeight)
    {
        if (Shadow == null) return;
        Shadow.localPosition = new Vector3(0f, localHeight, 0f);
        Shadow.GameObject.SetActive(true);
    }

    public void HideShadow()
    {
        if (Shadow != null && Shadow.GameObject.activeSelf) Shadow.GameObject.SetActive(false);
    }

    public void Reset()
    {
        HasBeenCollected = AnimatingPostCollection = IsMagnetized = false;
        Owner = null;
    }

    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    public void OnSpawned() { HasBeenCollected = false; }
    public void OnDespawned() { Owner = null; }

    /// <summary>Returns the item to its pool.</summary>
    public void DestroySelf() => ObjectPool.PoolOf(gameObject)?.Despawn(gameObject);

    public void Hide() => gameObject.SetActive(false);

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (HasBeenCollected) return;
        float dt = Time.deltaTime;
        if (Spinner != null && dt > 0f)
            Spinner.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpinnerDegreesPerSecond * dt * MathUtil.Deg2Rad) * Spinner.localRotation);
        if (AngularVelocity != 0f && dt > 0f)
        {
            float step = AngularVelocity * dt;
            transform.localRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(RotationAxis, step * MathUtil.Deg2Rad) * transform.localRotation);
        }
        var c = run.Controller;
        var runner = run.Player;
        if (c == null || runner == null || c.IsPaused || !c.IsGameStarted || runner.IsDead || runner.Dying) return;
        var data = run.BonusItems;
        var model = runner.CharacterModel != null ? runner.CharacterModel.Transform.position : runner.transform.position;
        var target = model + new Vector3(0f, 0.5f, 0f);
        var pos = transform.position;
        float d2 = Vector3.DistanceSquared(pos, target);

        // The magnet pulls coins in, faster the nearer they are, up to a speed cap.
        if (IsACoin() && (IsMagnetized || runner.Powers.IsMagnetPulling) && data != null && d2 <= data.VacuumRangeRadius2 && d2 > 1e-6f)
        {
            float move = MathF.Min(5f / d2 * data.VacuumStrength * dt, data.VacuumCoinVelocityMax * dt);
            var to = target - pos;
            float len = MathF.Sqrt(d2);
            transform.position = pos + to / len * MathF.Min(move, len);
            d2 = Vector3.DistanceSquared(transform.position, target);
        }

        float r = IsACoin() ? 0.5f : 1.5f;
        if (runner.IsOnBalloon) r *= 2.5f;
        if (d2 <= r) Collect(runner, c);
    }

    /// <summary>A coin reaching the meter fills it by the profile's fill rate; any item's collection display ends.</summary>
    public void HitLeftMeter(PlayerRunner runner)
    {
        if (IsACoin()) runner.Powers.AddPointsToPowerMeter(run.Profile?.GetCoinMeterFillRate() ?? 1f);
        AnimatingPostCollection = false;
    }

    /// <summary>The runner has reached the item: its reward, the run's events and tallies, then it goes out of sight.</summary>
    public void Collect(PlayerRunner runner, GameController c)
    {
        if (HasBeenCollected) return;
        HasBeenCollected = true;
        var kind = BonusType;
        // Told first, so a listener sees the run as it was before the reward (a first coin, a pickup-free distance).
        if (!IsCoinType(kind)) run.Events?.PickupCollected.Raise((int)kind);
        if (!c.IsTutorialMode) runner.AddScore(Value, false);
        int coins = CoinsOf(kind);
        if (coins > 0)
        {
            c.TimeSinceLastCoin = 0f;
            runner.AddCoinsToScore(coins);
            HitLeftMeter(runner);
            // The first-coin objective statistic is counted from CoinCollected (ObjectiveCounter).
            // The HUD's coin counter bursts on CoinCollected (CounterPulses).
        }
        else Reward(kind, runner);
        // The pickup objective statistics are counted from PickupCollected (ObjectiveCounter).
        // Each kind's sound plays on PickupCollected and CoinCollected (RunSoundCues, AudioManager).
        int k = (int)kind;
        if (k >= 0 && k < c.CollectedBonusItemPerRun.Count) c.CollectedBonusItemPerRun[k]++;
        // The HUD's gem counter swells on PickupCollected (CounterPulses).
        gameObject.SetActive(false);
    }

    /// <summary>What a pickup other than a coin gives.</summary>
    private void Reward(BonusItemType kind, PlayerRunner runner)
    {
        var profile = run.Profile;
        switch (kind)
        {
            case BonusItemType.Gem:
                runner.AddGemsToScore(profile?.GetGemValue() ?? 1);
                // Each gem found on foot spreads the next ones out; how far depends on the set.
                if (!runner.IsOnBalloon)
                {
                    int set = run.Builder?.CurrentEnvironmentSetId ?? EnvironmentSetIds.Vavav;
                    TrackSceneState.Of(scene).GemReduction += set == EnvironmentSetIds.Glimmerfen ? 650f : set == EnvironmentSetIds.VoruDovora ? 500f : 575f;
                }
                break;
            case BonusItemType.MegaCoin:
            {
                int v = Math.Max(0, profile?.GetMegaCoinValue() ?? 25);
                if (GameRandom.Value(ref SideDraws.Of(runner.scene).MegaCoins) < (profile?.GetMegaCoinBonusChance() ?? 0f)) v *= 2;
                runner.Powers.AddPointsToPowerMeter(v);
                runner.AddCoinsToScore(v);
                break;
            }
            case BonusItemType.ScoreBonus:
                runner.AddScore(profile?.GetScoreBonusPickupValue() ?? 0, false);
                break;
            case BonusItemType.TornadoToken:
                profile?.Player.AddChanceToken();
                break;
            case BonusItemType.Vacuum:
                runner.Powers.StartVacuum(profile?.GetMagnetDuration() ?? 10f);
                break;
            case BonusItemType.Boost:
                runner.Powers.StartBoost(profile?.GetBoostDistance() ?? 250f);
                break;
            case BonusItemType.Poof:
                runner.Powers.StartPoof(profile?.GetPoofDuration() ?? 10f);
                break;
        }
    }

    // The mega coin's bonus draw has its own sequence, so the track never depends on what was collected.
    public static void SeedRewardDraws(Scene scene, int seed) => SideDraws.Of(scene).MegaCoins = GameRandom.StateFor(seed ^ 0x6D2B79F5);
}
