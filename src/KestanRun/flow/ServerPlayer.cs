using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Services;

namespace KestanRun.Flow;

/// <summary>
/// This player on the game server: registered once (the id and secret token kept in the data folder, never
/// logged), in a team when the "team-code" setting names one, posting the absolute progress of its challenges and
/// the run's distance and score after every run, and fetching the weekly leaderboards for the records page.
/// </summary>
public sealed class ServerPlayer : Component
{
    public const string PlayersPath = "/players";
    public const string TeamJoinPath = "/teams/join";
    public const string ProgressPath = "/progress";
    public const string LeaderboardsPath = "/leaderboards";
    public const string IdentityFile = "server-player.json";
    public const string TeamCodeSetting = "team-code";

    private RunContext run = null!;
    private Notify logger = null!;
    private string? token;
    private string? joinedTeam;
    private string teamCode = "";
    private bool registering;
    private string playerName = "Runner";

    /// <summary>The id the server gave this player; null until registered.</summary>
    public string? PlayerId { get; private set; }
    public bool Registered => PlayerId != null && token != null;
    /// <summary>The team's code the server confirmed; null when in none.</summary>
    public string? TeamCode => joinedTeam;
    /// <summary>Progress posts the server answered.</summary>
    public int ProgressPosted { get; private set; }
    /// <summary>The latest boards, as the server sent them; null until fetched.</summary>
    public OrderedDictionary<string, object?>? Leaderboards { get; private set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.ServerPlayer ??= this;
        logger = new Notify("ServerPlayer");
        teamCode = Settings.Of(scene).GetString(TeamCodeSetting, "").Trim().ToUpperInvariant();
        playerName = Settings.Of(scene).GetString("player-name", "Runner").Trim();
        ReadIdentity();
    }

    protected override void Start()
    {
        run.Events?.Ended.Add(PostProgress);
        if (run.Net is { HasServer: true }) Register();
    }

    protected override void OnDestroy()
    {
        run.Events?.Ended.Remove(PostProgress);
        if (run.ServerPlayer == this) run.ServerPlayer = null;
    }

    private string IdentityPath => Path.Combine(scene.Data.Path, IdentityFile);

    private void ReadIdentity()
    {
        var text = scene.Data.ReadText(IdentityFile);
        if (text == null || !JsonText.TryParse(text, out var v) || v is not OrderedDictionary<string, object?> d) return;
        if (d.GetValueOrDefault("playerId") is string id && d.GetValueOrDefault("token") is string t && id.Length > 0 && t.Length > 0)
        {
            PlayerId = id;
            token = t;
        }
        if (d.GetValueOrDefault("team") is string team && team.Length > 0) joinedTeam = team;
    }

    private void WriteIdentity()
    {
        var d = new OrderedDictionary<string, object?> { ["playerId"] = PlayerId, ["token"] = token, ["team"] = joinedTeam };
        if (!scene.Data.WriteText(IdentityFile, JsonText.Write(d) + "\n")) return;
        // The token is a secret: only this user may read it.
        if (!OperatingSystem.IsWindows())
            try { File.SetUnixFileMode(IdentityPath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { logger.Warning("could not make the player file private: " + Log.Clip(e.Message)); }
    }

    /// <summary>Registers once; then joins the team the settings name. False when nothing was sent.</summary>
    public bool Register()
    {
        if (Registered) { JoinTeamIfAsked(); return false; }
        if (registering || run.Net is not { HasServer: true } agent) return false;
        registering = true;
        var r = new NetRequest(PlayersPath, OnRegistered, new Dictionary<string, string> { ["name"] = playerName });
        if (agent.Submit(r)) return true;
        registering = false;
        return false;
    }

    private void OnRegistered(NetRequest request, bool ok, string? reply)
    {
        registering = false;
        if (!ok || !JsonText.TryParse(reply, out var v) || v is not OrderedDictionary<string, object?> d
            || ServerCheckIn.ReadCode(d.GetValueOrDefault("responseCode")) != 200
            || d.GetValueOrDefault("playerId") is not string id || d.GetValueOrDefault("token") is not string t)
        {
            logger.Warning("could not register with the server; playing offline");
            return;
        }
        PlayerId = id;
        token = t;
        WriteIdentity();
        logger.Info("registered with the server as player " + Log.Clip(id));
        JoinTeamIfAsked();
    }

    private Dictionary<string, string> AuthHeaders()
    {
        var h = new Dictionary<string, string>();
        AddAuthorization(h);
        return h;
    }

    /// <summary>The player's token as a bearer header, once registered.</summary>
    public void AddAuthorization(Dictionary<string, string> headers)
    {
        if (Registered) headers["Authorization"] = "Bearer " + token;
    }

    private void JoinTeamIfAsked()
    {
        if (teamCode.Length == 0 || teamCode == joinedTeam || !Registered || run.Net is not { HasServer: true } agent) return;
        agent.Submit(new NetRequest(TeamJoinPath, Joined, new Dictionary<string, string> { ["code"] = teamCode }, AuthHeaders()));
    }

    private void Joined(NetRequest request, bool ok, string? reply)
    {
        if (!ok || !JsonText.TryParse(reply, out var v) || v is not OrderedDictionary<string, object?> d || ServerCheckIn.ReadCode(d.GetValueOrDefault("responseCode")) != 200)
        {
            logger.Warning("could not join team " + Log.Clip(teamCode));
            return;
        }
        joinedTeam = teamCode;
        if (d.GetValueOrDefault("team") is OrderedDictionary<string, object?> team) TakeTeam(team);
        WriteIdentity();
        logger.Info("joined team " + Log.Clip(teamCode));
        // The team's challenges and members come with the next check-in.
        run.CheckIn?.SendQuery();
    }

    /// <summary>
    /// After a run: each held challenge's absolute progress (so a repeated post changes nothing) and the run's
    /// distance and score. Not sent unregistered or offline.
    /// </summary>
    public void PostProgress()
    {
        if (!Registered || run.Net is not { HasServer: true } agent || run.Profile is not { } profile || run.Controller is not { } c) return;
        var challenges = new List<object?>();
        var weekly = profile.Weekly;
        // Team challenges first: a post holds a limited number, and they are what others see.
        foreach (var o in weekly.TeamObjectiveList) challenges.Add(ProgressOf(o));
        foreach (var o in weekly.WeeklyObjectivesList) challenges.Add(ProgressOf(o));
        if (challenges.Count > MaxChallengesPerPost) challenges.RemoveRange(MaxChallengesPerPost, challenges.Count - MaxChallengesPerPost);
        var body = new OrderedDictionary<string, object?>
        {
            ["distance"] = (long)c.DistanceTraveled,
            ["score"] = (long)(c.Player?.Score ?? 0),
            ["challenges"] = challenges,
        };
        run.Standings?.BeforePost();
        Send(JsonText.Write(body), true);
    }

    /// <summary>The most challenges the server takes in one post.</summary>
    public const int MaxChallengesPerPost = 32;
    /// <summary>Posts kept for a later try when the server could not take them.</summary>
    public const int MaxPendingPosts = 8;
    private readonly List<string> pendingPosts = new();

    private void Send(string data, bool runsOwn = false)
    {
        if (run.Net is not { HasServer: true } agent) return;
        var r = new NetRequest(ProgressPath, runsOwn ? RunPostAnswered : ProgressAnswered, new Dictionary<string, string> { ["data"] = data }, AuthHeaders());
        if (!agent.Submit(r)) Keep(data);
    }

    private void Keep(string data)
    {
        if (pendingPosts.Count >= MaxPendingPosts) pendingPosts.RemoveAt(0);
        pendingPosts.Add(data);
    }

    private static OrderedDictionary<string, object?> ProgressOf(ObjectiveProtoData o)
    {
        var conds = new List<object?>(o.ConditionList.Count);
        foreach (var c in o.ConditionList)
            conds.Add(new OrderedDictionary<string, object?> { ["conditionIndex"] = (long)c.ConditionIndex, ["value"] = (long)Math.Max(0, c.EarnedStatValue) });
        return new OrderedDictionary<string, object?> { ["id"] = (long)o.Id, ["conditions"] = conds };
    }

    // The run's own post: once taken, the boards are asked again for the places it gained.
    private void RunPostAnswered(NetRequest request, bool ok, string? reply)
    {
        int posted = ProgressPosted;
        ProgressAnswered(request, ok, reply);
        if (ProgressPosted > posted) run.Standings?.PostTaken();
    }

    private void ProgressAnswered(NetRequest request, bool ok, string? reply)
    {
        bool taken = ok && JsonText.TryParse(reply, out var v) && v is OrderedDictionary<string, object?> d && ServerCheckIn.ReadCode(d.GetValueOrDefault("responseCode")) == 200;
        var data = request.PostData?.GetValueOrDefault("data");
        if (!taken)
        {
            // Progress is absolute: sending it again later counts it once.
            if (data != null) Keep(data);
            return;
        }
        ProgressPosted++;
        LastPosted = data;
        if (pendingPosts.Count == 0) return;
        var next = pendingPosts[0];
        pendingPosts.RemoveAt(0);
        Send(next);
    }

    /// <summary>The data of the last post the server took.</summary>
    public string? LastPosted { get; private set; }

    /// <summary>Posts waiting for the server to take them.</summary>
    public int PendingPosts => pendingPosts.Count;

    /// <summary>Asks for the weekly boards; the callback runs when they arrive (or the request fails). False when nothing was sent.</summary>
    public bool FetchLeaderboards(Action arrived)
    {
        if (!Registered || run.Net is not { HasServer: true } agent) return false;
        return agent.Submit(new NetRequest(LeaderboardsPath, (r, ok, reply) =>
        {
            if (ok && JsonText.TryParse(reply, out var v) && v is OrderedDictionary<string, object?> d && ServerCheckIn.ReadCode(d.GetValueOrDefault("responseCode")) == 200)
                Leaderboards = d;
            arrived();
        }, headers: AuthHeaders()));
    }

    /// <summary>The team as the check-in reply carries it: its members become the profile service's friends.</summary>
    public void TakeTeam(OrderedDictionary<string, object?> team)
    {
        if (team.GetValueOrDefault("code") is string code && code.Length > 0) joinedTeam = code;
        if (team.GetValueOrDefault("members") is not List<object?> members || run.ProfileService is not { } friends) return;
        var list = new List<(string, int)>();
        foreach (var m in members)
        {
            if (m is not OrderedDictionary<string, object?> d || d.GetValueOrDefault("playerId") as string == PlayerId) continue;
            list.Add((d.GetValueOrDefault("name") as string ?? "", JSONTools.ReadInt(d.GetValueOrDefault("bestDistance"))));
        }
        friends.SetNeighbors(list);
    }
}
