/*
 * Maps the HTTP routes to handlers that check a request, ask GameService or its Store for data,
 * and write one JSON object. Caller and Fields stand at the front of a handler: once either
 * reports failure, the handler must return without writing again. The handler then loads its data
 * and passes Reply a callback that writes the properties inside the outer object. Refusals go
 * through Code as a number in the body, while 413, 429 and 503 appear in the HTTP status itself.
 * PlayerRateLimiter holds the token buckets that Caller draws on, so it must be registered as a
 * service, as must ProgressWriter.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using KestanRun.Server.Storage;

namespace KestanRun.Server;

/// <summary>The protocol's endpoints. Every answer the game reads is HTTP 200 with its code in "responseCode".</summary>
public static class Api
{
    public const int MaxDataChars = 8 * 1024;
    /// <summary>
    /// A post listing more challenges than this is refused whole by ReadProgress, not cut short.
    /// </summary>
    public const int MaxProgressChallenges = 32;
    /// <summary>
    /// Counted in UTF-16 units after CleanName has trimmed the name.
    /// </summary>
    public const int MaxName = 24;

    public static void Map(WebApplication app)
    {
        app.MapPost("/init", Init);
        app.MapGet("/news", News);
        app.MapPost("/players", Register);
        app.MapPost("/teams/join", JoinTeam);
        app.MapPost("/progress", PostProgress);
        app.MapGet("/progress", GetProgress);
        app.MapGet("/leaderboards", Leaderboards);
        app.MapGet("/health", Health);
    }

    private static async Task Init(HttpContext ctx, GameService game)
    {
        var form = await Fields(ctx);
        if (form.Status != 0) { await Code(ctx, form.Status); return; }
        var data = form.Get("data");
        if (data == null) { await Code(ctx, 400); return; }
        // The check runs over the exact text of the field, so it must come before any parsing or
        // rewriting of it. A mismatch is answered with 401 in the body, under HTTP 200.
        if (!Security.CheckInMatches(data, ctx.Request.Headers["X_AUTHENTICATION"].FirstOrDefault(), game.Options.HashSalt))
        {
            await Code(ctx, 401);
            return;
        }
        // The text only has to parse as an object; nothing in it is used to build the answer.
        if (!IsJsonObject(data)) { await Code(ctx, 400); return; }
        PlayerRow? player = null;
        // The token is optional here. Without an Authorization header the player stays null and
        // the answer is the anonymous one; with a header that fails, Caller has already answered,
        // so the handler just stops.
        if (ctx.Request.Headers.Authorization.Count > 0 && (player = await Caller(ctx, game)) == null) return;
        var set = await game.ChallengesAsync();
        var team = player?.TeamId is long t ? await game.TeamAsync(t) : null;
        await Reply(ctx, w =>
        {
            // 204 in the body tells the game that no challenge runs now (it clears its weekly list).
            w.WriteNumber("responseCode", set.Count == 0 ? 204 : 200);
            w.WriteString("minAppVersion", game.Options.MinAppVersion);
            w.WriteBoolean("displayLeaderboard", game.Options.DisplayLeaderboard);
            w.WriteStartArray("challenges");
            // These strings go out as they are, with validation off, so each must already be one
            // complete JSON value or the whole answer becomes unreadable.
            foreach (var json in set.WeeklyJson) w.WriteRawValue(json, skipInputValidation: true);
            // Team challenges are written per request because they carry the teammates' progress.
            // The callback gives that sum for a condition index, or 0 for a caller without a team,
            // so the key is present either way.
            foreach (var c in set.Team)
                ChallengeWebForm.Write(w, c, team == null ? _ => 0 : index => team.Others(player!.Id, c.Id, index));
            w.WriteEndArray();
            if (team == null) w.WriteNull("team");
            else WriteTeam(w, team);
        });
    }

    /// <summary>
    /// Writes a named property, so the caller must have an object open, as Reply's callbacks do.
    /// </summary>
    private static void WriteTeam(Utf8JsonWriter w, TeamView team)
    {
        w.WriteStartObject("team");
        w.WriteString("code", team.Team.Code);
        w.WriteString("name", team.Team.Name);
        w.WriteStartArray("members");
        foreach (var m in team.Members)
        {
            w.WriteStartObject();
            w.WriteString("playerId", m.PlayerId);
            w.WriteString("name", m.Name);
            w.WriteNumber("bestDistance", m.BestDistance);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static async Task News(HttpContext ctx, GameService game)
    {
        var lang = GameService.Language(ctx.Request.Query["lang"].FirstOrDefault());
        var items = await game.NewsAsync(lang);
        // Falls back to English only when the asked language has no items. If English is empty
        // too, the answer is 204 in the body with an empty array.
        if (items.Count == 0 && lang != "en") items = await game.NewsAsync("en");
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", items.Count == 0 ? 204 : 200);
            w.WriteStartArray("newsItem");
            foreach (var n in items)
            {
                w.WriteStartObject();
                w.WriteString("newsTitle", n.Title);
                w.WriteString("newsBody", n.Body);
                w.WriteString("languageShortCode", n.Lang);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private static async Task Register(HttpContext ctx, GameService game)
    {
        // A request with no body is accepted: Get then returns null and CleanName turns that into
        // the default name.
        var form = await Fields(ctx, allowEmpty: true);
        if (form.Status != 0) { await Code(ctx, form.Status); return; }
        var name = CleanName(form.Get("name"));
        if (name == null) { await Code(ctx, 400); return; }
        var (id, secret) = Security.NewPlayer();
        // Only the hash of the secret goes to the store, so the plain secret must survive in this
        // method until the reply is written.
        if (!await game.Store.AddPlayerAsync(id, Security.TokenHash(secret), name)) { await Code(ctx, 500); return; }
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", 200);
            w.WriteString("playerId", id);
            w.WriteString("name", name);
            // The only time the token is ever sent: the server keeps its digest alone.
            w.WriteString("token", id + "." + secret);
        });
    }

    private static async Task JoinTeam(HttpContext ctx, GameService game)
    {
        // The token is checked before the body is read, so a caller without a valid one is refused
        // without the form being parsed.
        var player = await Caller(ctx, game);
        if (player == null) return;
        var form = await Fields(ctx);
        if (form.Status != 0) { await Code(ctx, form.Status); return; }
        var code = CleanTeamCode(form.Get("code"));
        if (code == null) { await Code(ctx, 400); return; }
        var (result, team) = await game.Store.JoinTeamAsync(player.Id, code, game.Options.TeamsCreatedOnJoin, game.Options.MaxTeamSize);
        if (result == Store.JoinResult.NoSuchTeam) { await Code(ctx, 404); return; }
        if (result == Store.JoinResult.TeamFull) { await Code(ctx, 409); return; }
        // The player row was fetched before the join, so its TeamId is the team held until now.
        // That team, the joined team and the player are all reported as changed before the view is
        // read, so the reply can show the new membership.
        if (player.TeamId is long old) game.TeamChanged(old);
        game.TeamChanged(team!.Id);
        game.PlayerChanged(player);
        var view = await game.TeamAsync(team.Id);
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", 200);
            WriteTeam(w, view);
        });
    }

    private static async Task PostProgress(HttpContext ctx, GameService game)
    {
        var player = await Caller(ctx, game);
        if (player == null) return;
        var form = await Fields(ctx);
        if (form.Status != 0) { await Code(ctx, form.Status); return; }
        var data = form.Get("data");
        var set = await game.ChallengesAsync();
        var (post, ignored) = data == null ? (null, 0) : ReadProgress(data, set);
        if (post == null) { await Code(ctx, 400); return; }
        // The week comes from the server, not from the post, so a client cannot choose which week
        // its figures count for.
        try { await ctx.RequestServices.GetRequiredService<ProgressWriter>().WriteAsync(player.Id, game.Week, post, ctx.RequestAborted); }
        catch (System.Data.Common.DbException)
        {
            // Not stored: the game keeps the post and sends it again later.
            ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", 200);
            w.WriteNumber("accepted", post.Progress.Count);
            w.WriteNumber("ignored", ignored);
        });
    }

    /// <summary>Reads a progress post; conditions of challenges that are not running now are counted as ignored.</summary>
    public static (ProgressPost? Post, int Ignored) ReadProgress(string data, ChallengeSet set)
    {
        // The post is taken whole or not at all: one malformed entry returns a null post, which
        // the handler answers with 400. Only well-formed conditions that match no running
        // challenge are skipped and counted.
        try
        {
            using var doc = JsonDocument.Parse(data, Json.ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, 0);
            // A missing figure reads as 0 and is accepted; only a present but invalid one gives -1
            // and refuses the post.
            long distance = Figure(root, "distance"), score = Figure(root, "score");
            if (distance < 0 || score < 0) return (null, 0);
            var progress = new List<(long, long, long)>();
            int ignored = 0;
            if (root.TryGetProperty("challenges", out var cs))
            {
                if (cs.ValueKind != JsonValueKind.Array || cs.GetArrayLength() > MaxProgressChallenges) return (null, 0);
                foreach (var c in cs.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("id", out var idv) || !idv.TryGetInt64(out var id)
                        || !c.TryGetProperty("conditions", out var conds) || conds.ValueKind != JsonValueKind.Array
                        || conds.GetArrayLength() > ChallengeRecord.MaxConditions)
                        return (null, 0);
                    // An unknown id leaves the record null instead of ending the loop, so its
                    // conditions are still checked for form and then counted as ignored.
                    set.ById.TryGetValue(id, out var record);
                    foreach (var cond in conds.EnumerateArray())
                    {
                        if (cond.ValueKind != JsonValueKind.Object) return (null, 0);
                        long index = Figure(cond, "conditionIndex"), value = Figure(cond, "value");
                        // Indexes start at 1, so a missing index, read as 0, is refused. The value
                        // has a tighter cap than Figure's: 3,000,000,000 passes Figure but exceeds
                        // int.MaxValue and is refused here.
                        if (index <= 0 || value < 0 || value > int.MaxValue) return (null, 0);
                        // This test comes before the one for duplicates, so a repeated condition
                        // of a challenge that is not running adds 2 to the ignored count and does
                        // not refuse the post.
                        if (record == null || record.Conditions.All(x => x.ConditionIndex != index)) { ignored++; continue; }
                        // Compares with everything accepted so far, so a pair of challenge and
                        // condition is also caught when the same challenge is listed twice.
                        if (progress.Any(p => p.Item1 == id && p.Item2 == index)) return (null, 0);
                        progress.Add((id, index, value));
                    }
                }
            }
            return (new ProgressPost(progress, distance, score), ignored);
        }
        catch (JsonException) { return (null, 0); }
    }

    // A whole number up to 10^12, 0 when the key is missing, -1 when it is not one.
    private static long Figure(JsonElement e, string key)
    {
        // The element must be an object, since TryGetProperty throws InvalidOperationException on
        // other kinds and ReadProgress catches only JsonException. Both callers check the kind
        // first.
        if (!e.TryGetProperty(key, out var v)) return 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= 0 && n <= 1_000_000_000_000 ? n : -1;
    }

    private static async Task GetProgress(HttpContext ctx, GameService game)
    {
        var player = await Caller(ctx, game);
        if (player == null) return;
        var (rows, best, weekDistance, weekScore) = await game.Store.PlayerProgressAsync(player.Id, game.Week);
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", 200);
            w.WriteNumber("bestDistance", best);
            w.WriteNumber("weekDistance", weekDistance);
            w.WriteNumber("weekScore", weekScore);
            w.WriteStartArray("challenges");
            // Turns flat rows, one per condition, into one object per challenge. GroupBy does not
            // need the rows sorted; groups come in order of first appearance.
            foreach (var g in rows.GroupBy(r => r.ChallengeId))
            {
                w.WriteStartObject();
                w.WriteNumber("id", g.Key);
                w.WriteStartArray("conditions");
                foreach (var r in g)
                {
                    w.WriteStartObject();
                    w.WriteNumber("conditionIndex", r.ConditionIndex);
                    w.WriteNumber("value", r.Value);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private static async Task Leaderboards(HttpContext ctx, GameService game)
    {
        PlayerRow? player = null;
        if (ctx.Request.Headers.Authorization.Count > 0 && (player = await Caller(ctx, game)) == null) return;
        // Read once, so both boards and the "week" in the answer agree even if the week turns
        // while the queries run.
        int week = game.Week;
        var boards = new List<(string Key, List<BoardRow> Top, int Rank, List<BoardRow> Around, List<BoardRow> Team)>();
        foreach (var (key, byScore) in new[] { ("distance", false), ("score", true) })
        {
            var top = await game.TopAsync(week, byScore);
            // Without a player the rank is 0 and the "around" and "team" lists are empty, so the
            // answer keeps the same shape for anonymous callers.
            var (rank, around) = player == null ? (0, []) : await game.Store.AroundAsync(week, byScore, player.Id, GameService.BoardSize);
            var team = player?.TeamId is long t ? await game.Store.TeamBoardAsync(week, byScore, t, game.Options.MaxTeamSize) : [];
            boards.Add((key, top, rank, around, team));
        }
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", 200);
            w.WriteNumber("week", week);
            foreach (var b in boards)
            {
                w.WriteStartObject(b.Key);
                WriteRows(w, "top", b.Top);
                w.WriteNumber("rank", b.Rank);
                WriteRows(w, "around", b.Around);
                WriteRows(w, "team", b.Team);
                w.WriteEndObject();
            }
        });
    }

    private static void WriteRows(Utf8JsonWriter w, string key, List<BoardRow> rows)
    {
        w.WriteStartArray(key);
        foreach (var r in rows)
        {
            w.WriteStartObject();
            w.WriteNumber("rank", r.Rank);
            w.WriteString("playerId", r.PlayerId);
            w.WriteString("name", r.Name);
            w.WriteNumber("value", r.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static async Task Health(HttpContext ctx, GameService game)
    {
        bool ok = await game.Store.PingAsync();
        // The one answer that is not always 200: a load balancer reads the status line.
        ctx.Response.StatusCode = ok ? 200 : 503;
        // keepStatus is needed here, because Reply would otherwise set the status back to 200.
        await Reply(ctx, w =>
        {
            w.WriteNumber("responseCode", ok ? 200 : 503);
            w.WriteString("status", ok ? "ok" : "database unreachable");
            w.WriteString("database", game.Store.Db.EngineName);
        }, keepStatus: true);
    }

    /// <summary>The player of the bearer token with its allowance taken, or null once the 401 or 429 is written.</summary>
    private static async Task<PlayerRow?> Caller(HttpContext ctx, GameService game)
    {
        var player = await game.AuthenticateAsync(ctx.Request.Headers.Authorization);
        if (player == null) { await Code(ctx, 401); return null; }
        return PlayerAllowed(ctx, player) ? player : null;
    }

    /// <summary>
    /// On refusal this sets a real HTTP 429 with no JSON body, unlike the 401 of Caller. The
    /// one-second Retry-After matches the refill period set in Bucket.
    /// </summary>
    private static bool PlayerAllowed(HttpContext ctx, PlayerRow player)
    {
        var limiter = ctx.RequestServices.GetRequiredService<PlayerRateLimiter>();
        // Disposing the lease does not give the token back; a token bucket refills only with time.
        using var lease = limiter.Limiter.AttemptAcquire(player.Id);
        if (lease.IsAcquired) return true;
        ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        ctx.Response.Headers.RetryAfter = "1";
        return false;
    }

    /// <summary>
    /// Status 0 means the form may be used, and any other value is the code to answer with. The
    /// form can be null even at status 0, when an empty body was allowed.
    /// </summary>
    private readonly struct FormFields(IFormCollection? form, int status)
    {
        public int Status => status;
        /// <summary>
        /// A key sent twice reads as null, just like a missing one, so no caller has to choose
        /// between two values.
        /// </summary>
        public string? Get(string key) => form != null && form.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;
    }

    private static async Task<FormFields> Fields(HttpContext ctx, bool allowEmpty = false)
    {
        // A missing Content-Length counts as zero here. With allowEmpty that gives status 0 and no
        // form; otherwise a request that is not a form gets 400.
        if (!ctx.Request.HasFormContentType)
            return allowEmpty && (ctx.Request.ContentLength ?? 0) == 0 ? new FormFields(null, 0) : new FormFields(null, 400);
        // BadHttpRequestException is itself an IOException, so its clause must stay ahead of that
        // one for an oversized body to keep its 413.
        try { return new FormFields(await ctx.Request.ReadFormAsync(ctx.RequestAborted), 0); }
        catch (BadHttpRequestException e) { return new FormFields(null, e.StatusCode == 413 ? 413 : 400); }
        catch (InvalidDataException) { return new FormFields(null, 400); }
        catch (IOException) { return new FormFields(null, 400); }
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Json.ReadOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Null means refused, while a missing or blank name becomes the default. So "  Ann " gives
    /// "Ann", "   " gives "Runner" and "a@b" gives null.
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (name == null) return "Runner";
        name = name.Trim();
        if (name.Length == 0) return "Runner";
        // Letters and digits of any script pass, but the test is per UTF-16 unit, so characters
        // stored as surrogate pairs are refused.
        if (name.Length > MaxName || !name.All(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '_' or '.')) return null;
        return name;
    }

    /// <summary>
    /// Upper-casing comes before the check, so codes differing only in case name the same team: "
    /// ab-1 " becomes "AB-1", while "ab" is too short and gives null.
    /// </summary>
    public static string? CleanTeamCode(string? code)
    {
        code = code?.Trim().ToUpperInvariant();
        if (code == null || code.Length < 3 || code.Length > 16 || !code.All(ch => char.IsAsciiLetterUpper(ch) || char.IsAsciiDigit(ch) || ch == '-')) return null;
        return code;
    }

    /// <summary>A bare answer: HTTP 413 for a body over the cap, otherwise 200 with the code in the body.</summary>
    private static Task Code(HttpContext ctx, int code)
    {
        if (code == 413)
        {
            ctx.Response.StatusCode = 413;
            return Task.CompletedTask;
        }
        return Reply(ctx, w => w.WriteNumber("responseCode", code));
    }

    private static async Task Reply(HttpContext ctx, Action<Utf8JsonWriter> body, bool keepStatus = false)
    {
        if (!keepStatus) ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // The whole body is built in memory first, which gives the exact Content-Length and means
        // an exception in the callback occurs before any byte is sent.
        var bytes = Json.Bytes(w =>
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        });
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }
}

/// <summary>The per-player limit, taken after the token is checked so that nobody can spend another player's allowance.</summary>
public sealed class PlayerRateLimiter(ServerOptions options) : IDisposable
{
    /// <summary>
    /// Each player id gets its own bucket, created on first use, so one player running dry does not
    /// affect another.
    /// </summary>
    public PartitionedRateLimiter<string> Limiter { get; } = PartitionedRateLimiter.Create<string, string>(id =>
        RateLimitPartition.GetTokenBucketLimiter(id, _ => Bucket(options.RateLimits.PerPlayerPerSecond)));

    /// <summary>
    /// With 5 per second a player may send 5 requests at once and regains 5 each second. Zero or
    /// negative settings are raised to 1, as the limiter rejects such options, and a queue of 0
    /// makes a refusal immediate.
    /// </summary>
    public static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = Math.Max(1, perSecond),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public void Dispose() => Limiter.Dispose();
}
