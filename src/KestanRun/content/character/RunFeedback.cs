using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Content.Character;

/// <summary>
/// What the player sees answer each thing they cause: a coin's pop and glints, a pickup's burst in its own
/// colour, the stars of a stumble, the sparks of a crash, and a ring as each power starts and a softer one
/// as it ends. All of it is sparks in one pooled batch on the runner, drawn in one call. Every draw comes
/// from a stream of its own seeded from the run's seed, so the game's sequence never moves.
/// </summary>
public sealed class RunFeedback : Component
{
    private RunContext run = null!;
    private RunEvents? events;
    private SparkBatch? sparks;
    private (uint, uint, uint, uint) stream = GameRandom.StateFor(0x5f4a);

    public PlayerRunner? Runner { get; set; }

    /// <summary>Sparks in the pool: a run's busiest moment (a coin line under a power start) fits.</summary>
    public const int SparkCapacity = 160;
    /// <summary>Glints a single coin throws.</summary>
    public const int CoinGlints = 6;
    /// <summary>Sparks in a power's ring as it starts, and as it ends.</summary>
    public const int StartRing = 22, EndRing = 12;

    public static readonly Color CoinGold = new(1f, 0.84f, 0.3f, 0.95f);
    public static readonly Color StarMagenta = new(1f, 0.35f, 0.85f, 0.95f);
    public static readonly Color CrashWhite = new(1f, 0.95f, 0.85f, 0.95f);
    public static readonly Color StumbleYellow = new(1f, 0.93f, 0.45f, 0.9f);

    private readonly Action<int> onCoins, onPickup, onPower, onConsumable;
    private readonly Action<DeathTypes> onCrash, onDied;
    private readonly Action<float> onBubble;
    private readonly Action onStarted, onStumble, onBoost, onBoostEnd, onMagnet, onMagnetEnd, onPoof, onPoofEnd;

    /// <summary>The spark pool (for tests: it never grows).</summary>
    public SparkBatch? Sparks => sparks;

    public RunFeedback()
    {
        onCoins = OnCoins;
        onPickup = OnPickup;
        onPower = OnPower;
        onConsumable = _ => Ring(PowerArt.ShieldRim, StartRing, 0.75f);
        onCrash = OnCrash;
        onDied = OnDied;
        onBubble = _ => Ring(PowerArt.ShieldRim, StartRing, 1f);
        onStarted = OnStarted;
        onStumble = OnStumble;
        onBoost = () => Ring(PowerArt.Teal, StartRing, 1.1f);
        onBoostEnd = () => Ring(PowerArt.WingTip, EndRing, 0.6f, ending: true);
        onMagnet = () => Ring(PowerArt.MagnetRed, StartRing, 0.9f);
        onMagnetEnd = () => Ring(PowerArt.MagnetWhite, EndRing, 0.9f, ending: true);
        onPoof = () => Ring(PowerArt.PoofLavender with { a = 0.9f }, StartRing, 0.5f);
        // The shield breaking: shards thrown out from where the bubble was.
        onPoofEnd = () => Burst(new Vector3(0, 0.9f, 0), PowerArt.ShieldRim, 16, 3.5f, 0.45f, 0.1f);
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        sparks = new SparkBatch(transform, "RunFeedbackSparks", SparkCapacity);
    }

    protected override void Start()
    {
        events = run.Events;
        if (events == null) return;
        events.Started.Add(onStarted);
        events.CoinCollected.Add(onCoins);
        events.PickupCollected.Add(onPickup);
        events.PowerUsed.Add(onPower);
        events.ConsumableUsed.Add(onConsumable);
        events.Crashed.Add(onCrash);
        events.Died.Add(onDied);
        events.Stumbled.Add(onStumble);
        events.BubbleStarted.Add(onBubble);
        events.BoostStarted.Add(onBoost);
        events.BoostEnded.Add(onBoostEnd);
        events.MagnetStarted.Add(onMagnet);
        events.MagnetEnded.Add(onMagnetEnd);
        events.PoofStarted.Add(onPoof);
        events.PoofEnded.Add(onPoofEnd);
    }

    protected override void OnDestroy()
    {
        if (events == null) return;
        events.Started.Remove(onStarted);
        events.CoinCollected.Remove(onCoins);
        events.PickupCollected.Remove(onPickup);
        events.PowerUsed.Remove(onPower);
        events.ConsumableUsed.Remove(onConsumable);
        events.Crashed.Remove(onCrash);
        events.Died.Remove(onDied);
        events.Stumbled.Remove(onStumble);
        events.BubbleStarted.Remove(onBubble);
        events.BoostStarted.Remove(onBoost);
        events.BoostEnded.Remove(onBoostEnd);
        events.MagnetStarted.Remove(onMagnet);
        events.MagnetEnded.Remove(onMagnetEnd);
        events.PoofStarted.Remove(onPoof);
        events.PoofEnded.Remove(onPoofEnd);
    }

    protected override void LateUpdate() => sparks?.Step(Time.deltaTime);

    // A new run: no sparks left over, and the same seed throws the same sparks.
    private void OnStarted()
    {
        sparks?.Clear();
        stream = GameRandom.StateFor(scene.Random.seed ^ 0x5f4a);
    }

    private float Draw() => GameRandom.Value(ref stream);
    private float Draw(float min, float max) => min + Draw() * (max - min);

    // A direction on the upper half of the unit sphere, leaning outward.
    private Vector3 UpwardDirection(float lift)
    {
        float a = Draw() * MathF.Tau;
        float y = Draw(lift, 1f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    private float Scale => Runner?.PlayerFx?.LookScale ?? 1f;

    /// <summary>The coin pops where the runner's chest meets it, and a few glints fly off and fall.</summary>
    private void OnCoins(int count)
    {
        var s = sparks;
        if (s == null || Runner is { IsDead: true }) return;
        float k = Scale;
        // Over the shoulders rather than at the chest, where the runner's own body would hide it from the camera.
        var at = new Vector3(0f, 1.45f * k, -0.1f);
        s.Emit(at, Vector3.Zero, 0.14f, 0.1f, 0.28f, CoinGold with { a = 0.45f });
        int glints = Math.Min(CoinGlints + (count - 1) * 2, 12);
        for (int i = 0; i < glints; i++)
        {
            var d = UpwardDirection(0.2f);
            // Thrown wide and a little back toward the camera, so the glints open out on screen.
            var v = new Vector3(d.X * 3.2f, d.Y * 3f + 0.5f, d.Z - 1.2f);
            s.Emit(at, v, Draw(0.32f, 0.46f), 0.12f, 0.03f, i % 3 == 0 ? Color.White with { a = 0.95f } : CoinGold, 6f, 1.5f);
        }
    }

    private void OnPickup(int kind)
    {
        var color = (BonusItemType)kind switch
        {
            BonusItemType.Gem => new Color(0.3f, 1f, 0.55f, 0.95f),
            BonusItemType.MegaCoin => CoinGold,
            BonusItemType.ScoreBonus => StarMagenta,
            BonusItemType.TornadoToken => new Color(0.35f, 0.9f, 0.95f, 0.95f),
            BonusItemType.Vacuum => PowerArt.MagnetRed,
            BonusItemType.Boost => new Color(1f, 0.6f, 0.2f, 0.95f),
            BonusItemType.Poof => new Color(0.82f, 0.7f, 1f, 0.95f),
            BonusItemType.Shield => PowerArt.ShieldRim,
            _ => CoinGold,
        };
        var at = new Vector3(0f, 1.3f * Scale, 0.4f);
        // The pickup's own flash, then its sparks; the star's bonus score also rises in a column.
        sparks?.Emit(at, Vector3.Zero, 0.22f, 0.18f, 0.55f, color with { a = 0.75f });
        Burst(at, color, 16, 4f, 0.5f, 0.12f);
        if (kind == (int)BonusItemType.ScoreBonus) Column(StarMagenta, 12);
    }

    private void OnPower(int id)
    {
        switch ((PowerType)id)
        {
            case PowerType.InstaScoreBonus:
                Ring(StarMagenta, StartRing, 1f);
                Column(StarMagenta, 10);
                break;
            case PowerType.InstaCoinBonus:
                Ring(CoinGold, StartRing, 1f);
                Column(CoinGold, 10);
                break;
            case PowerType.InstaGemBonus:
                Ring(new Color(0.3f, 1f, 0.55f, 0.95f), StartRing, 1f);
                Column(new Color(0.3f, 1f, 0.55f, 0.95f), 10);
                break;
            case PowerType.InstaHypnosis:
                Ring(PowerArt.ClockGold with { a = 0.95f }, StartRing, 0.1f);
                break;
            case PowerType.InstaMagicWandPower:
                Burst(new Vector3(0.3f, 1.4f * Scale, 0.6f), PowerArt.Spark, 12, 3f, 0.4f, 0.08f);
                break;
            case PowerType.InstaShieldPower:
                Ring(PowerArt.ShieldRim, StartRing, 0.9f);
                break;
            // Boost, magnet and poof answer their own start events (a pickup starts them too).
        }
    }

    private void OnStumble()
    {
        if (Runner is { IsDead: true } || Runner is { Dying: true }) return;
        // Dizzy stars round the head, spinning out and up.
        float h = 1.9f * Scale;
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f + Draw() * 0.4f;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            sparks?.Emit(new Vector3(0, h, 0) + d * 0.25f, d * 1.6f + new Vector3(0, 1.1f, 0), Draw(0.45f, 0.6f), 0.09f, 0.03f, StumbleYellow, 2.5f, 1f);
        }
    }

    private void OnCrash(DeathTypes type)
    {
        // A fall leaves no impact to show; a crash throws sparks off the thing it hit.
        if (type is DeathTypes.Fall or DeathTypes.Ledge or DeathTypes.Eaten) return;
        var at = new Vector3(0f, 1f * Scale, 0.45f);
        sparks?.Emit(at, Vector3.Zero, 0.2f, 0.25f, 0.7f, CrashWhite with { a = 0.8f });
        Burst(at, CrashWhite, 14, 4.5f, 0.45f, 0.1f);
        Burst(at, new Color(1f, 0.55f, 0.2f, 0.9f), 8, 3f, 0.5f, 0.08f);
    }

    /// <summary>
    /// The runner is taken out of the picture at its death: it vanishes in a soft puff rising from where it
    /// lay, rather than blinking out.
    /// </summary>
    private void OnDied(DeathTypes type)
    {
        var s = sparks;
        if (s == null || type is DeathTypes.Fall or DeathTypes.Ledge) return;
        float k = Scale;
        for (int i = 0; i < 18; i++)
        {
            var at = new Vector3(Draw(-0.4f, 0.4f), Draw(0.1f, 1.2f) * k, Draw(-0.4f, 0.4f));
            s.Emit(at, new Vector3(at.X * 1.5f, Draw(1f, 2f), at.Z * 1.5f), Draw(0.5f, 0.8f), 0.14f, 0.04f, i % 2 == 0 ? VanishLilac : Color.White with { a = 0.85f }, -0.5f, 1.5f);
        }
    }

    public static readonly Color VanishLilac = new(0.85f, 0.78f, 1f, 0.85f);

    // Sparks thrown from one point in every upward direction, falling as they slow.
    private void Burst(Vector3 at, Color color, int count, float speed, float seconds, float size)
    {
        var s = sparks;
        if (s == null) return;
        for (int i = 0; i < count; i++)
        {
            var d = UpwardDirection(-0.2f);
            s.Emit(at, d * speed * Draw(0.6f, 1f), seconds * Draw(0.75f, 1.15f), size, size * 0.25f, color, 5f, 2f);
        }
    }

    // A ring of sparks round the runner's waist opening outward: a power starts (rising) or ends (sinking).
    private void Ring(Color color, int count, float height, bool ending = false)
    {
        var s = sparks;
        if (s == null || Runner is { IsDead: true }) return;
        float k = Scale;
        for (int i = 0; i < count; i++)
        {
            float a = (i + Draw() * 0.5f) * MathF.Tau / count;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var at = new Vector3(0f, height * k, 0f) + d * 0.35f;
            var v = d * (ending ? 1.4f : 2.6f) + new Vector3(0f, ending ? -0.6f : 1.2f, 0f);
            s.Emit(at, v, ending ? 0.4f : 0.55f, ending ? 0.09f : 0.13f, 0.03f, color, 0f, 2.5f);
        }
    }

    // Sparks climbing from the runner's shoulders: a score or a reward going up.
    private void Column(Color color, int count)
    {
        var s = sparks;
        if (s == null) return;
        float k = Scale;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(Draw(-0.35f, 0.35f), Draw(0.6f, 1.6f) * k, Draw(-0.2f, 0.2f));
            s.Emit(at, new Vector3(0f, Draw(2.2f, 3.4f), 0f), Draw(0.5f, 0.7f), 0.085f, 0.02f, i % 2 == 0 ? Color.White with { a = 0.95f } : color, -1f, 0.5f);
        }
    }
}
