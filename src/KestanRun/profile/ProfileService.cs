using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Profile;

/// <summary>
/// The server's copy of the player's team: each friend's name and best distance, so a run can say when it passes
/// one. Filled by the check-in's team list; with no server it stays empty and every operation does nothing.
/// </summary>
public sealed class ProfileService : Component
{
    /// <summary>One friend: a team member and their best distance this week.</summary>
    public sealed class NeighborProtoData
    {
        public string Name { get; set; } = "";
        public int BestMeters { get; set; }
        public bool PassedNeighbor { get; set; }
    }

    /// <summary>How often a run checks whether a friend's best has been passed.</summary>
    public const float CheckSeconds = 0.5f;

    private RunContext run = null!;
    private readonly List<NeighborProtoData> neighbors = new();
    private Countdown checkTimer;

    public IReadOnlyList<NeighborProtoData> Neighbors => neighbors;
    /// <summary>Friends passed in this session, for tests and the report.</summary>
    public int FriendsPassed { get; private set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.ProfileService ??= this;
    }

    protected override void Start() => run.Events?.Started.Add(ResetNeighborPassed);

    protected override void OnDestroy()
    {
        run.Events?.Started.Remove(ResetNeighborPassed);
        if (run.ProfileService == this) run.ProfileService = null;
    }

    /// <summary>The team's members as the server sends them (the player's own entry left out by the caller).</summary>
    public void SetNeighbors(IEnumerable<(string Name, int BestMeters)> members)
    {
        neighbors.Clear();
        foreach (var (name, best) in members) neighbors.Add(new NeighborProtoData { Name = name, BestMeters = best });
        // Best first passed last: the run meets the shortest best first.
        neighbors.Sort((a, b) => a.BestMeters.CompareTo(b.BestMeters));
    }

    /// <summary>A run starts: every friend with a best is to be passed again.</summary>
    public void ResetNeighborPassed()
    {
        foreach (var n in neighbors) if (n.BestMeters > 0) n.PassedNeighbor = false;
        checkTimer.Start(CheckSeconds);
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (neighbors.Count == 0 || !checkTimer.TickToZero(Time.deltaTime)) return;
        checkTimer.Start(CheckSeconds);
        CheckFriends();
    }

    /// <summary>
    /// Outside the tutorial, when the server says to show them: the first friend not yet passed whose best is below
    /// the run's distance is passed and the marker names them. At most one per check.
    /// </summary>
    public NeighborProtoData? CheckFriends()
    {
        var c = run.Controller;
        if (c == null || !c.IsGameStarted || c.IsTutorialMode || run.CheckIn?.GetDisplayLeaderboard() != true) return null;
        int meters = (int)c.DistanceTraveled;
        foreach (var n in neighbors)
        {
            if (n.PassedNeighbor || n.BestMeters >= meters) continue;
            n.PassedNeighbor = true;
            if (n.Name.Length == 0) return n;
            FriendsPassed++;
            // Set first: the event's listeners read the friend's name from here.
            LastPassed = n;
            run.Events?.FriendPassed.Raise(n.BestMeters);
            return n;
        }
        return null;
    }

    /// <summary>The friend the marker names now.</summary>
    public NeighborProtoData? LastPassed { get; private set; }
}
