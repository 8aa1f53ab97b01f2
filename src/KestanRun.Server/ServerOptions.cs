namespace KestanRun.Server;

/// <summary>The server's settings: appsettings.json, then KESTAN_ environment variables, then the command line.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the SQLite database (and nothing else); made when missing.</summary>
    public string DataDir { get; set; } = "server-data";

    /// <summary>A PostgreSQL connection string; when set the server uses it instead of SQLite.</summary>
    public string Postgres { get; set; } = "";

    /// <summary>Shared key of the check-in hash; the game's "hash-salt" setting holds the same text.</summary>
    public string HashSalt { get; set; } = "";

    /// <summary>Where the first start of an empty database takes its challenges and news from ("" = the shipped samples).</summary>
    public string SampleContentDir { get; set; } = "";

    public string MinAppVersion { get; set; } = "0.0.0";

    /// <summary>Tells the game to show the friends' marker and the online records.</summary>
    public bool DisplayLeaderboard { get; set; } = true;

    /// <summary>A join with an unknown team code makes the team; when false only the operator's `teams add` makes one.</summary>
    public bool TeamsCreatedOnJoin { get; set; } = true;

    public int MaxTeamSize { get; set; } = 50;

    /// <summary>How long a process serves a challenge list, news list, leaderboard or team view before reading it again.</summary>
    public double CacheSeconds { get; set; } = 1.0;

    /// <summary>How long a process trusts a token it has checked against the database.</summary>
    public double PlayerCacheSeconds { get; set; } = 30.0;

    public RateLimitOptions RateLimits { get; set; } = new();
}

public sealed class RateLimitOptions
{
    /// <summary>Requests a second from one address (token bucket, bursts up to one second's worth).</summary>
    public int PerAddressPerSecond { get; set; } = 20;

    /// <summary>Requests a second from one player (by the player id of its token).</summary>
    public int PerPlayerPerSecond { get; set; } = 5;

    /// <summary>Requests a process works on at once; past it the server answers 503 at once rather than queueing.</summary>
    public int MaxInFlight { get; set; } = 512;
}
