using KestanRun.Engine;

namespace KestanRun.Tools;

/// <summary>Counts what happens over a whole session of runs, for the report.</summary>
public sealed class RunTally : Component
{
    public int Runs, Deaths, PiecesEntered, Jumps, Slides, Turns, Stumbles;
    public DeathTypes? LastDeathType;
    public readonly Dictionary<DeathTypes, int> DeathsByType = new();
    public readonly List<float> RunDistances = new();
    public float RealDistance, LongestRunDistance, MaxSpeed;

    private bool wasJumping, wasSliding;
    private int stumblesAtRunStart;
    private float realAtRunStart;
    private MyGameController? controller;
    private KestanPlayer? runner;
    private readonly OnTrackPieceChangedHandler onPiece;
    private readonly Action<bool> onTurn;
    private readonly Action<DeathTypes> onDeath;
    private readonly Action onRunStarted;

    public RunTally()
    {
        onPiece = (_, n) => { if (n != null && controller != null && controller.IsGameStarted) PiecesEntered++; };
        onTurn = _ => Turns++;
        onDeath = OnDeath;
        onRunStarted = OnRunStarted;
    }

    protected override void Start()
    {
        controller = MyGameController.SharedInstance;
        runner = KestanPlayer.SharedInstance;
        KestanPlayer.RegisterForOnTrackPieceChange(onPiece);
        MyGameController.RegisterForOnPlayerTurn(onTurn);
        KestanPlayer.Died += onDeath;
        if (controller != null) controller.RunStarted += onRunStarted;
    }

    protected override void OnDestroy()
    {
        KestanPlayer.UnregisterForOnTrackPieceChange(onPiece);
        MyGameController.UnegisterForOnPlayerTurn(onTurn);
        KestanPlayer.Died -= onDeath;
        if (controller != null) controller.RunStarted -= onRunStarted;
    }

    private void OnRunStarted()
    {
        Runs++;
        stumblesAtRunStart = 0;
        realAtRunStart = 0;
    }

    private void OnDeath(DeathTypes type)
    {
        Deaths++;
        LastDeathType = type;
        DeathsByType[type] = DeathsByType.GetValueOrDefault(type) + 1;
        if (controller != null)
        {
            RunDistances.Add(controller.DistanceTraveled);
            LongestRunDistance = MathF.Max(LongestRunDistance, controller.DistanceTraveled);
        }
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (controller == null || runner == null || !controller.IsGameStarted) return;
        if (runner.IsJumping && !wasJumping) Jumps++;
        if (runner.IsSliding && !wasSliding) Slides++;
        wasJumping = runner.IsJumping;
        wasSliding = runner.IsSliding;
        if (controller.StumblesThisRun > stumblesAtRunStart) { Stumbles += controller.StumblesThisRun - stumblesAtRunStart; stumblesAtRunStart = controller.StumblesThisRun; }
        if (controller.RealDistanceTraveled > realAtRunStart) { RealDistance += controller.RealDistanceTraveled - realAtRunStart; realAtRunStart = controller.RealDistanceTraveled; }
        if (!runner.IsDead) MaxSpeed = MathF.Max(MaxSpeed, runner.getRunVelocity());
    }

    /// <summary>Median distance of the finished runs (0 when none finished).</summary>
    public float MedianRunDistance()
    {
        if (RunDistances.Count == 0) return 0f;
        var c = RunDistances.ToArray();
        Array.Sort(c);
        return c[c.Length / 2];
    }
}
