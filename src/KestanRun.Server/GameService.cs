/*
 * Serves challenges, news, teams, boards and players from memory while they are fresh, and from
 * the Store otherwise. Lists and team views sit behind Cached wrappers that share one lifetime,
 * while players have their own dictionary and expiry. ChallengeSet and TeamView group, sum and
 * serialise when they are loaded, so a request only looks things up. After a team or player is
 * changed in the Store, TeamChanged or PlayerChanged must be called, or this process may go on
 * using the old copy until it expires.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using KestanRun.Server.Storage;

namespace KestanRun.Server;

/// <summary>The active challenges, with each weekly one written out once.</summary>
public sealed class ChallengeSet(List<ChallengeRecord> all)
{
    public List<ChallengeRecord> Team { get; } = all.Where(c => c.IsTeam).ToList();
    public int Count => WeeklyJson.Length + Team.Count;
    /// <summary>
    /// Ids must be unique across weekly and team challenges together, because ToDictionary throws
    /// on a repeated key.
    /// </summary>
    public Dictionary<long, ChallengeRecord> ById { get; } = all.ToDictionary(c => (long)c.Id);
    public byte[][] WeeklyJson { get; } = all.Where(c => !c.IsTeam).Select(c => Json.Bytes(w => ChallengeWebForm.Write(w, c, null))).ToArray();
}

/// <summary>A team as the check-in shows it: its members and their summed progress.</summary>
public sealed class TeamView(TeamRow team, List<MemberRow> members, List<ProgressRow> progress)
{
    public TeamRow Team { get; } = team;
    public List<MemberRow> Members { get; } = members;
    private readonly Dictionary<(long, long), long> totals = progress.GroupBy(p => (p.ChallengeId, p.ConditionIndex)).ToDictionary(g => g.Key, g => g.Sum(p => p.Value));
    /// <summary>
    /// Needs at most one row per player, challenge and condition, since a second one makes
    /// ToDictionary throw; totals adds up the same rows without the player.
    /// </summary>
    private readonly Dictionary<(string, long, long), long> own = progress.ToDictionary(p => (p.PlayerId, p.ChallengeId, p.ConditionIndex), p => p.Value);

    /// <summary>The other members' progress on one condition.</summary>
    public long Others(string playerId, long challenge, long condition) =>
        totals.GetValueOrDefault((challenge, condition)) - own.GetValueOrDefault((playerId, challenge, condition));
}

/// <summary>What the endpoints share: the store, the settings and the short-lived caches of one process.</summary>
public sealed class GameService
{
    public static readonly string[] Languages = ["en", "fr", "nl", "de", "it", "es", "ru", "ja", "zh", "zht", "pt", "ko"];
    public const int NewsShown = 20;
    public const int BoardSize = 10;
    public const int MaxCachedPlayers = 200_000;

    public Store Store { get; }
    public ServerOptions Options { get; }
    public TimeProvider Time { get; }

    private readonly TimeSpan life;
    private readonly Cached<ChallengeSet> challenges;
    private readonly ConcurrentDictionary<string, Cached<List<NewsEntry>>> news = new();
    private readonly ConcurrentDictionary<long, Cached<TeamView>> teams = new();
    private readonly ConcurrentDictionary<(int, bool), Cached<List<BoardRow>>> tops = new();
    private readonly ConcurrentDictionary<string, (PlayerRow Row, long Until)> players = new();

    public GameService(Store store, ServerOptions options, TimeProvider time)
    {
        Store = store;
        Options = options;
        Time = time;
        life = TimeSpan.FromSeconds(Math.Max(0, options.CacheSeconds));
        // The clock is read inside the loader, so each load picks the challenges active at that
        // moment and not at construction.
        challenges = new Cached<ChallengeSet>(async () => new ChallengeSet(await store.ActiveChallengesAsync(time.GetUtcNow())), life);
    }

    public DateTimeOffset Now => Time.GetUtcNow();
    public int Week => ChallengeRecord.WeekKey(Now);

    public Task<ChallengeSet> ChallengesAsync() => challenges.GetAsync();

    /// <summary>
    /// The match is exact and case-sensitive, so "fr" stays "fr" while "FR", null or an unknown
    /// code becomes "en". That also limits the keys NewsAsync can collect when callers pass its
    /// result.
    /// </summary>
    public static string Language(string? code) => code != null && Languages.Contains(code) ? code : "en";

    public Task<List<NewsEntry>> NewsAsync(string lang) =>
        news.GetOrAdd(lang, l => new Cached<List<NewsEntry>>(() => Store.NewsAsync(l, NewsShown), life)).GetAsync();

    public Task<TeamView> TeamAsync(long teamId) =>
        teams.GetOrAdd(teamId, id => new Cached<TeamView>(async () =>
        {
            // An id with no row still gives a view, with an empty code and name, so callers never
            // receive null.
            var team = await Store.TeamAsync(id) ?? new TeamRow(id, "", "");
            return new TeamView(team, await Store.MembersAsync(id, Options.MaxTeamSize), await Store.TeamProgressAsync(id));
        }, life)).GetAsync();

    public void TeamChanged(long teamId)
    {
        // A team nobody has asked for has no entry, so there is nothing to drop; the next
        // TeamAsync loads it.
        if (teams.TryGetValue(teamId, out var c)) c.Invalidate();
    }

    public Task<List<BoardRow>> TopAsync(int week, bool byScore) =>
        tops.GetOrAdd((week, byScore), k => new Cached<List<BoardRow>>(() => Store.TopAsync(k.Item1, k.Item2, BoardSize), life)).GetAsync();

    /// <summary>The player a bearer token names, or null when the token is missing, unknown or wrong.</summary>
    public async Task<PlayerRow?> AuthenticateAsync(string? authorization)
    {
        if (Security.ParseBearer(authorization) is not var (id, secret)) return null;
        // While an entry is fresh its stored hash decides alone: a wrong secret is refused here
        // without a database read. Expiry uses TickCount64, which wall clock changes do not move.
        if (players.TryGetValue(id, out var hit) && Environment.TickCount64 < hit.Until)
            return Security.TokenMatches(secret, hit.Row.TokenHash) ? hit.Row : null;
        var row = await Store.PlayerAsync(id);
        if (row == null || !Security.TokenMatches(secret, row.TokenHash)) return null;
        // Only a token that matched is kept, so a guess never fills the cache. Counting a concurrent map takes
        // all its locks, so the size is checked only when a player is added.
        if (players.Count > MaxCachedPlayers) players.Clear();
        // Seconds become milliseconds: 30.0 adds 30000 to the tick count. An expired entry stays
        // until the same player is read again, PlayerChanged removes it or the whole map is
        // cleared.
        players[id] = (row, Environment.TickCount64 + (long)(Options.PlayerCacheSeconds * 1000));
        return row;
    }

    public void PlayerChanged(PlayerRow row) => players.TryRemove(row.Id, out _);
}

/// <summary>JSON reading and writing limits shared by every endpoint.</summary>
public static class Json
{
    public static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow };
    public static readonly JsonWriterOptions WriteOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Bytes(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // last bytes; without that the result could be cut short.
        using (var w = new Utf8JsonWriter(buffer, WriteOptions)) write(w);
        return buffer.WrittenSpan.ToArray();
    }
}
