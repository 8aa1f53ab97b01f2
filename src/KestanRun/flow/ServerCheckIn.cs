using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Services;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// The check-in with the game server outside a run: it asks for the weekly and team challenges when the player
/// holds none or they have run out, gates the challenge pages on the lowest app version the server accepts, and
/// paces the leaderboard refresh. With no server configured nothing is sent and the challenges stay as the
/// device keeps them.
/// </summary>
public sealed class ServerCheckIn : Component
{
    public const string InitPath = "/init";
    public const string AuthenticationHeader = "X_AUTHENTICATION";
    /// <summary>Least time between two challenge queries.</summary>
    public static readonly TimeSpan QueryDelay = TimeSpan.FromMinutes(5);

    private RunContext run = null!;
    private Notify logger = null!;
    private string salt = "";
    private DateTimeOffset lastLeaderBoardCall;
    private bool wantQuery;
    private DateTimeOffset lastQueryTime = DateTimeOffset.MinValue;
    private int leaderboardMinutes = 2;

    /// <summary>The lowest app version the server accepts, as its last reply named it.</summary>
    public string minAppVersion { get; private set; } = "0.0.0";
    /// <summary>Set by the server's "displayLeaderboard": the friend marker and the team's boards show.</summary>
    public bool displayLeaderboard { get; set; }
    public bool InitIsDownloading { get; private set; }
    public bool InitDownloadSuccess { get; private set; }
    public bool InitDownloadFailure { get; private set; }
    /// <summary>The version gate: true until a reply names a minimum above this app's version.</summary>
    public bool IsBuildVersion { get; private set; } = true;
    /// <summary>Challenge queries sent, for tests and the report.</summary>
    public int QueriesSent { get; private set; }

    /// <summary>Raised when leaderboards are ready to show again (fresh, or not yet due for a refresh).</summary>
    public event Action? LeaderBoardRetrieved;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.CheckIn ??= this;
        logger = new Notify("ServerCheckIn");
        var settings = Settings.Of(scene);
        salt = settings.GetString("hash-salt", "");
        leaderboardMinutes = settings.GetInt("leaderboard-refresh-minutes", 2);
        // The first visit to the records page fetches the boards; later ones wait for the interval.
        lastLeaderBoardCall = DateTimeOffset.MinValue;
    }

    protected override void Start()
    {
        run.Events?.ReturnedAfterLongAbsence.Add(OnAppForegroundRefreshChallenges);
        // One check-in at start-up whatever is held: the team's progress and the server's changes arrive with it.
        if (Online) SendQuery();
    }

    protected override void OnDestroy()
    {
        run.Events?.ReturnedAfterLongAbsence.Remove(OnAppForegroundRefreshChallenges);
        if (run.CheckIn == this) run.CheckIn = null;
    }

    private NetAgent? Agent => run.Net;
    private WeeklyChallenges? Weekly => run.Profile?.Weekly;
    public bool Online => Agent?.HasServer == true;

    public bool IsTimeToRefreshLeaderBoard() => lastLeaderBoardCall == DateTimeOffset.MinValue || GameClock.Now > lastLeaderBoardCall.AddMinutes(leaderboardMinutes);
    public bool GetDisplayLeaderboard() => displayLeaderboard;
    public bool IsBuildVersionPassThreshold() => IsBuildVersion;

    /// <summary>
    /// The query scheduler, run whenever the challenge list is read: outside a run, expiry is checked and a query
    /// wanted when nothing current is held; a wanted query goes out once the delay since the last has passed and
    /// none is in flight.
    /// </summary>
    public void CheckForChallenges()
    {
        var weekly = Weekly;
        if (weekly == null) return;
        if (run.Controller is not { } c || c.IsSafeToUpdateWeeklyObjectives())
        {
            if (run.Services is { ServicesActive: true } || run.Services == null) weekly.CheckExpired();
            if (weekly.WeeklyObjectivesList.Count == 0 || weekly.AreChallengesExpired) wantQuery = true;
        }
        if (wantQuery && GameClock.Now - lastQueryTime >= QueryDelay && !InitIsDownloading && Online)
        {
            wantQuery = false;
            SendQuery();
        }
    }

    /// <summary>Back after a long absence: the challenges are asked for at once.</summary>
    public void OnAppForegroundRefreshChallenges() { if (Online) SendQuery(); }

    /// <summary>
    /// The challenge query: {"lang":CODE} as the form field "data", authenticated by the MD5 of that text and the
    /// shared salt. Not sent without a salt or a server.
    /// </summary>
    public bool SendQuery()
    {
        lastQueryTime = GameClock.Now;
        if (salt.Length == 0 || Agent is not { HasServer: true } agent) return false;
        var text = "{\"lang\":" + JsonText.Write(Strings.GetISO1LanguageCode()) + "}";
        var form = new Dictionary<string, string> { ["data"] = text };
        var headers = new Dictionary<string, string> { [AuthenticationHeader] = SaveLoad.CheckState(text, salt) };
        // A registered player is known by its token: the team's challenges then carry the others' progress.
        run.ServerPlayer?.AddAuthorization(headers);
        InitIsDownloading = true;
        QueriesSent++;
        if (agent.Submit(new NetRequest(InitPath, GotTheChallenges, form, headers))) return true;
        // Dropped: nothing is in flight, so a later query may go.
        InitIsDownloading = false;
        return false;
    }

    private void GotTheChallenges(NetRequest request, bool noErrors, string? reply)
    {
        if (!noErrors || !JsonText.TryParse(reply, out var value))
        {
            run.News?.ApplyGameTipForEmptyNews();
            Weekly?.LoadOnce();
            Weekly?.RemoveExpiredChallenges();
            InitDownloadFailure = true;
        }
        else
        {
            if (value is OrderedDictionary<string, object?> o)
            {
                int responseCode = o.TryGetValue("responseCode", out var rc) && rc != null ? ReadCode(rc) : 400;
                if (o.GetValueOrDefault("minAppVersion") is { } min)
                {
                    minAppVersion = min as string ?? Convert.ToString(min, CultureInfo.InvariantCulture) ?? "0.0.0";
                    IsBuildVersion = VersionPasses(PlayerProfile.BundleVersion(), minAppVersion);
                    if (!IsBuildVersion) logger.Warning($"the server asks for app version {Log.Clip(minAppVersion)} or later; this is {PlayerProfile.BundleVersion()}: the challenge pages wait for an update");
                }
                if (o.GetValueOrDefault("displayLeaderboard") is bool show) displayLeaderboard = show;
                if (IsBuildVersion && o.TryGetValue("challenges", out var list))
                    Weekly?.ApplyWeeklyChallenge(list as List<object?>, responseCode);
                if (o.GetValueOrDefault("team") is OrderedDictionary<string, object?> team) run.ServerPlayer?.TakeTeam(team);
            }
            InitDownloadSuccess = true;
        }
        logger.Info("[Initializer] got the challenges");
        InitIsDownloading = false;
    }

    /// <summary>A code sent as a number or as its text; anything else reads as 0.</summary>
    public static int ReadCode(object? v) => v switch
    {
        long l => unchecked((int)l),
        string s when int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    /// <summary>
    /// True when the app's version is at least the minimum, compared as versions: component by component as
    /// numbers, a missing component counting as 0. A minimum that is not a version does not lock the app out.
    /// </summary>
    public static bool VersionPasses(string app, string minimum)
    {
        if (!TryParts(minimum, out var min)) return true;
        if (!TryParts(app, out var have)) return true;
        int n = Math.Max(min.Length, have.Length);
        for (int i = 0; i < n; i++)
        {
            long a = i < have.Length ? have[i] : 0, m = i < min.Length ? min[i] : 0;
            if (a != m) return a > m;
        }
        return true;
    }

    private static bool TryParts(string text, out long[] parts)
    {
        var s = text.Trim().Split('.');
        parts = new long[s.Length];
        for (int i = 0; i < s.Length; i++)
            if (!long.TryParse(s[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        return s.Length > 0;
    }

    /// <summary>
    /// The records page asks for its online boards each time it is shown: when the refresh interval has passed they
    /// are fetched (the event follows their arrival) and the interval starts again; otherwise the event is raised now.
    /// </summary>
    public void RefreshLeaderboards()
    {
        if (!IsTimeToRefreshLeaderBoard() || run.ServerPlayer is not { } player || !player.FetchLeaderboards(RaiseLeaderBoardRetrieved))
        {
            RaiseLeaderBoardRetrieved();
            return;
        }
        lastLeaderBoardCall = GameClock.Now;
    }

    private void RaiseLeaderBoardRetrieved() => LeaderBoardRetrieved?.Invoke();
}
