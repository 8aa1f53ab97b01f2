using System.Globalization;
using System.Text;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// What a run changed for this player online: the friends' bests it passed and the places it gained on this week's
/// boards. The boards are fetched just before the run's progress post and again once the server has taken it, so the
/// two places compare the same week with and without the run. Offline nothing is fetched and nothing is said.
/// </summary>
public sealed class RunStandings : Component
{
    public const string DistanceBoard = "distance", ScoreBoard = "score";
    private static readonly string[] Boards = { DistanceBoard, ScoreBoard };

    /// <summary>A place gained on one board: the board, the place before (0 when off it), the place after.</summary>
    public readonly record struct Gain(string Board, int Before, int After);

    private RunContext run = null!;
    private Notify logger = null!;
    private readonly List<(string Name, int Meters)> passed = new();
    private readonly List<Gain> gains = new();
    private readonly int[] before = new int[2];
    private int runNumber, postRun = -1;
    private bool beforeKnown;

    /// <summary>Friends whose bests the last run passed, in the order passed.</summary>
    public IReadOnlyList<(string Name, int Meters)> Passed => passed;
    /// <summary>The places the last run gained, once the server has answered.</summary>
    public IReadOnlyList<Gain> Gains => gains;
    /// <summary>Places gained in this session, for tests and the report.</summary>
    public int PlacesGained { get; private set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Standings ??= this;
        logger = new Notify("RunStandings");
    }

    protected override void Start()
    {
        run.Events?.Started.Add(OnStarted);
        run.Events?.FriendPassed.Add(OnFriendPassed);
    }

    protected override void OnDestroy()
    {
        run.Events?.Started.Remove(OnStarted);
        run.Events?.FriendPassed.Remove(OnFriendPassed);
        if (run.Standings == this) run.Standings = null;
    }

    private void OnStarted()
    {
        runNumber++;
        passed.Clear();
        gains.Clear();
    }

    private void OnFriendPassed(int meters) => passed.Add((run.ProfileService?.LastPassed?.Name ?? "", meters));

    /// <summary>The run's post is about to go: the boards as they stand without it.</summary>
    public void BeforePost()
    {
        if (run.ServerPlayer is not { } sp) return;
        int forRun = runNumber;
        var old = sp.Leaderboards;
        beforeKnown = false;
        postRun = -1;
        if (!sp.FetchLeaderboards(() =>
            {
                // A failed fetch leaves the old boards: then the place before is not known and nothing is said.
                if (sp.Leaderboards == null || ReferenceEquals(sp.Leaderboards, old) && old != null) return;
                for (int i = 0; i < Boards.Length; i++) before[i] = RankOn(sp.Leaderboards, Boards[i]);
                beforeKnown = true;
                postRun = forRun;
            })) return;
    }

    /// <summary>The server took the run's post: the boards again, and any place gained is raised.</summary>
    public void PostTaken()
    {
        if (run.ServerPlayer is not { } sp || !beforeKnown || postRun < 0) return;
        int forRun = postRun;
        postRun = -1;
        beforeKnown = false;
        var old = sp.Leaderboards;
        sp.FetchLeaderboards(() =>
        {
            if (sp.Leaderboards is not { } boards || ReferenceEquals(boards, old)) return;
            for (int i = 0; i < Boards.Length; i++)
            {
                int after = RankOn(boards, Boards[i]);
                if (after <= 0 || before[i] > 0 && after >= before[i]) continue;
                var gain = new Gain(Boards[i], before[i], after);
                // A later run's page must not show this one's places.
                if (forRun == runNumber) gains.Add(gain);
                PlacesGained++;
                logger.Info($"place {after} on this week's {Boards[i]} board (was {before[i]})");
                run.Events?.PlaceGained.Raise(Boards[i], after);
            }
        });
    }

    private static int RankOn(OrderedDictionary<string, object?> boards, string board) =>
        boards.GetValueOrDefault(board) is OrderedDictionary<string, object?> b ? Math.Max(0, JSONTools.ReadInt(b.GetValueOrDefault("rank"))) : 0;

    /// <summary>The line the post-run page shows: empty when the run has nothing to say.</summary>
    public string Text()
    {
        if (passed.Count == 0 && gains.Count == 0) return "";
        var sb = new StringBuilder();
        if (passed.Count > 0)
        {
            sb.Append(Strings.Get("Lbl_RunPassedFriends"));
            for (int i = 0; i < passed.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(passed[i].Name).Append(' ').Append(passed[i].Meters.ToString("N0", CultureInfo.InvariantCulture)).Append(" m");
            }
        }
        foreach (var g in gains)
        {
            if (sb.Length > 0) sb.Append(" \u00b7 ");
            var board = Strings.Get(g.Board == DistanceBoard ? "Lbl_PlaceBoardDistance" : "Lbl_PlaceBoardScore");
            sb.Append(g.Before > 0
                ? string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_PlaceUp"), board, Ordinal(g.Before), Ordinal(g.After))
                : string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_PlaceNew"), board, Ordinal(g.After)));
        }
        return sb.ToString();
    }

    public static string Ordinal(int n)
    {
        int tens = n % 100, ones = n % 10;
        string suffix = tens is >= 11 and <= 13 ? "th" : ones switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString("N0", CultureInfo.InvariantCulture) + suffix;
    }
}
