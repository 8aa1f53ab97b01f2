using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tools;

/// <summary>Counts what happens over a whole session of runs, for the report. Listens to the run's events.</summary>
public sealed class RunTally : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    public int Runs { get; set; }
    public int Deaths { get; set; }
    public int PiecesEntered { get; set; }
    public int Jumps { get; set; }
    public int Slides { get; set; }
    public int Turns { get; set; }
    public int Stumbles { get; set; }
    public int PowersUsed { get; set; }
    /// <summary>Deaths by an enemy: carried off by the chasers or a monkey, or eaten by a snapdragon.</summary>
    public int EnemyKills { get; set; }
    /// <summary>Balloon rides boarded, rides that ended on the fall branch, and fast travels begun.</summary>
    public int BalloonRides { get; set; }
    public int BalloonFalls { get; set; }
    public int FastTravels { get; set; }
    public DeathTypes? LastDeathType { get; set; }
    // Room for every kind from the start: a run's first death of a kind adds its key without allocating.
    public Dictionary<DeathTypes, int> DeathsByType { get; } = new(Enum.GetValues<DeathTypes>().Length);
    // Room for a long soak's deaths up front: the first death (and the next few hundred) adds without allocating.
    public List<double> RunDistances { get; } = new(512);
    public double RealDistance { get; set; }
    public double LongestRunDistance { get; set; }
    public float MaxSpeed { get; set; }
    /// <summary>The environment sets played this session, each once, in the order first reached (a run's start set, then tunnels).</summary>
    public List<int> EnvSetsVisited { get; } = new(EnvironmentSetIds.Count);
    /// <summary>Track, obstacles, jumps and slides per difficulty row, over every run of the session.</summary>
    public RowTally ByRow { get; } = new();

    private double realAtRunStart;
    private GameController? controller;
    private PlayerRunner? runner;
    private RunEvents? events;
    private readonly OnTrackPieceChangedHandler onPiece;
    private readonly Action<bool> onTurn;
    private readonly Action<DeathTypes> onDeath;
    private readonly Action<int> onPower, onEnvironment, onFastTravel;
    private readonly Action<bool> onBalloonLeft;
    private readonly Action onBalloonBoarded;
    private readonly Action onRunStarted, onJump, onSlide, onStumble;

    public RunTally()
    {
        onPiece = OnPiece;
        onTurn = _ => Turns++;
        onDeath = OnDeath;
        onRunStarted = OnRunStarted;
        onJump = () => { Jumps++; ByRow.Jumped(Row); };
        onSlide = () => { Slides++; ByRow.Slid(Row); };
        onStumble = () => Stumbles++;
        onPower = _ => PowersUsed++;
        onBalloonBoarded = () => BalloonRides++;
        onBalloonLeft = failed => { if (failed) BalloonFalls++; };
        onFastTravel = _ => FastTravels++;
        onEnvironment = Visited;
    }

    private int Row => controller?.CurrentBalanceRow ?? 0;

    private void OnPiece(TrackPiece? left, TrackPiece? entered)
    {
        if (entered == null || controller == null || !controller.IsGameStarted) return;
        PiecesEntered++;
        if (left != null) ByRow.Left(left);
        ByRow.Entered(Row);
    }

    private void Visited(int setId)
    {
        if (setId >= 0 && !EnvSetsVisited.Contains(setId)) EnvSetsVisited.Add(setId);
    }

    protected override void Start()
    {
        controller = run.Controller;
        runner = run.Player;
        events = run.Events;
        if (events == null) return;
        events.PieceEntered.Add(onPiece);
        events.Turned.Add(onTurn);
        events.Died.Add(onDeath);
        events.Started.Add(onRunStarted);
        events.Jumped.Add(onJump);
        events.Slid.Add(onSlide);
        events.Stumbled.Add(onStumble);
        events.PowerUsed.Add(onPower);
        events.EnvironmentChanged.Add(onEnvironment);
        events.BalloonBoarded.Add(onBalloonBoarded);
        events.BalloonLeft.Add(onBalloonLeft);
        events.FastTravelStarted.Add(onFastTravel);
    }

    protected override void OnDestroy()
    {
        if (events == null) return;
        events.PieceEntered.Remove(onPiece);
        events.Turned.Remove(onTurn);
        events.Died.Remove(onDeath);
        events.Started.Remove(onRunStarted);
        events.Jumped.Remove(onJump);
        events.Slid.Remove(onSlide);
        events.Stumbled.Remove(onStumble);
        events.PowerUsed.Remove(onPower);
        events.EnvironmentChanged.Remove(onEnvironment);
        events.BalloonBoarded.Remove(onBalloonBoarded);
        events.BalloonLeft.Remove(onBalloonLeft);
        events.FastTravelStarted.Remove(onFastTravel);
        events = null;
    }

    private void OnRunStarted()
    {
        Runs++;
        realAtRunStart = 0;
        Visited(run.Sets?.CurrentSetId ?? -1);
    }

    private void OnDeath(DeathTypes type)
    {
        Deaths++;
        LastDeathType = type;
        if (IsEnemyKill(type)) EnemyKills++;
        DeathsByType[type] = DeathsByType.GetValueOrDefault(type) + 1;
        if (controller != null)
        {
            RunDistances.Add(controller.DistanceTraveledExact);
            LongestRunDistance = Math.Max(LongestRunDistance, controller.DistanceTraveledExact);
        }
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (controller == null || runner == null || !controller.IsGameStarted) return;
        // Distance and speed are levels, not events: sampled once a frame.
        double real = controller.RealDistanceTraveledExact;
        if (real > realAtRunStart) { RealDistance += real - realAtRunStart; realAtRunStart = real; }
        if (!runner.IsDead) MaxSpeed = MathF.Max(MaxSpeed, runner.getRunVelocity());
    }

    public static bool IsEnemyKill(DeathTypes type) => type is DeathTypes.Baboon or DeathTypes.Eaten;

    /// <summary>Median distance of the finished runs (0 when none finished).</summary>
    public double MedianRunDistance()
    {
        if (RunDistances.Count == 0) return 0;
        var c = RunDistances.ToArray();
        Array.Sort(c);
        return c[c.Length / 2];
    }
}
