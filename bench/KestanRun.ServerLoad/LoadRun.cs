/*
 * Drives HTTP load at game servers and checks that acknowledged progress was kept. RunAsync
 * registers the players, learns two challenge ids from a check-in, runs the timed load phase and,
 * when asked, a slower calm phase, then reads progress back. The phases share the Player objects,
 * whose Sent and Acknowledged counters carry over from one to the next and become the bounds for
 * the read-back. That order matters: the read-back is only meaningful once the posting tasks have
 * finished.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KestanRun.ServerLoad;

/// <summary>What one load run is asked to do.</summary>
public sealed record LoadSettings(
    IReadOnlyList<Uri> Targets, string Salt, int Clients, TimeSpan Duration, int Players, double CheckInShare,
    int TeamSize = 10, TimeSpan? Calm = null);

/// <summary>The figures of one kind of request.</summary>
public sealed record KindFigures(string Kind, long Requests, double PerSecond, double P50Ms, double P99Ms, long Errors, long Shed429, long Shed503)
{
    /// <summary>
    /// The column widths match LoadResult.Header, so header and rows print as one Markdown table.
    /// </summary>
    public override string ToString() =>
        $"| {Kind,-9} | {Requests,9} | {PerSecond,9:0} | {P50Ms,7:0.00} | {P99Ms,7:0.00} | {Errors,6} | {Shed429,7} | {Shed503,7} |";
}

/// <summary>
/// PostsAnswered200 covers both phases, while Kinds holds the main phase alone. CalmKinds is empty,
/// not null, when no calm phase ran.
/// </summary>
public sealed record LoadResult(IReadOnlyList<KindFigures> Kinds, long PostsAnswered200, long PlayersChecked, long LostPosts, IReadOnlyList<KindFigures> CalmKinds)
{
    public const string Header = "| kind      |  requests | per s     | p50 ms  | p99 ms  | errors | 429     | 503     |\n|---|---|---|---|---|---|---|---|";
}

/// <summary>
/// Simulated players against one or more servers: each client loops check-ins and progress posts for its own
/// players, counting latencies and answers; afterwards every player's stored progress is read back and
/// compared with the highest value the server answered 200 for. Every loop is bounded by the run's time.
/// </summary>
public sealed class LoadRun(LoadSettings settings, TextWriter log)
{
    /// <summary>
    /// With more clients than players, several tasks use the same Player at once, so the two
    /// counters are changed only through Interlocked during a phase.
    /// </summary>
    private sealed class Player(string token, HttpClient client)
    {
        public readonly string Token = token;
        public readonly HttpClient Client = client;
        public readonly string Bearer = "Bearer " + token;
        /// <summary>
        /// The last distance handed out for this player: posts carry 1, 2, 3 and so on, so a higher
        /// stored value means a later post.
        /// </summary>
        public long Sent;
        /// <summary>
        /// The highest distance answered with success; 0 means no post got through, and the
        /// read-back then skips the player.
        /// </summary>
        public long Acknowledged;
    }

    /// <summary>
    /// Each worker owns one tally per kind and nobody else reads it until the phase's tasks have
    /// ended, so plain lists and increments need no lock.
    /// </summary>
    private sealed class Tally
    {
        public readonly List<double> Ms = new(1 << 16);
        public long Errors, Shed429, Shed503;
    }

    public async Task<LoadResult> RunAsync(CancellationToken ct = default)
    {
        // One client per target, shared by the players assigned to it. The connection limit
        // follows the client count, so workers do not queue for a connection inside this tool and
        // inflate the latencies.
        var clients = settings.Targets.Select(t => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Math.Max(16, settings.Clients),
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        }) { BaseAddress = t, Timeout = TimeSpan.FromSeconds(15) }).ToList();
        try
        {
            var players = await RegisterAsync(clients, ct);
            var (team, weekly) = await ChallengeIdsAsync(players[0], ct);
            log.WriteLine($"{players.Count} players in teams of {settings.TeamSize}; posting to challenges {team} and {weekly}");
            // The main phase passes a zero pause: each worker sends its next request as soon as
            // the last is answered.
            var kinds = await PhaseAsync(players, settings.Clients, settings.Duration, team, weekly, TimeSpan.Zero, ct);
            IReadOnlyList<KindFigures> calm = [];
            if (settings.Calm is TimeSpan calmTime)
                // Paced well under every limit: what a normal evening looks like after the rush.
                calm = await PhaseAsync(players, Math.Min(20, settings.Clients), calmTime, team, weekly, TimeSpan.FromMilliseconds(20), ct);
            var (checkedPlayers, lost) = await VerifyAsync(players, ct);
            return new LoadResult(kinds, Interlocked.Read(ref answered200), checkedPlayers, lost, calm);
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    private long answered200;

    private async Task<List<Player>> RegisterAsync(List<HttpClient> clients, CancellationToken ct)
    {
        // Filled by index from parallel callbacks: each writes only its own slot, so no lock is
        // needed and the order stays fixed.
        var players = new Player[settings.Players];
        await Parallel.ForAsync(0, settings.Players, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = ct }, async (i, c) =>
        {
            // Players are dealt round-robin over the targets and stay with theirs: with two
            // targets, even indexes go to the first and odd ones to the second.
            var client = clients[i % clients.Count];
            var reply = await Retry(() => client.PostAsync("/players", new FormUrlEncodedContent([new("name", "load" + i)]), c), c);
            var token = reply.GetProperty("token").GetString()!;
            // Integer division forms the teams: at size 10, players 0 to 9 join LOAD-0 and 10 to
            // 19 join LOAD-1.
            await Retry(() => Send(client, HttpMethod.Post, "/teams/join", token, [("code", "LOAD-" + i / settings.TeamSize)], c), c);
            players[i] = new Player(token, client);
        });
        return players.ToList();
    }

    private async Task<(int Team, int Weekly)> ChallengeIdsAsync(Player p, CancellationToken ct)
    {
        var reply = await Retry(() => CheckInRequest(p, ct), ct);
        var list = reply.GetProperty("challenges").EnumerateArray().ToList();
        // First throws when the check-in lists no challenge of that sort, which ends the run
        // before load begins.
        int team = list.First(c => c.GetProperty("guildChallenge").GetBoolean()).GetProperty("PID").GetInt32();
        int weekly = list.First(c => !c.GetProperty("guildChallenge").GetBoolean()).GetProperty("PID").GetInt32();
        return (team, weekly);
    }

    private async Task<IReadOnlyList<KindFigures>> PhaseAsync(List<Player> players, int clientCount, TimeSpan duration, int team, int weekly, TimeSpan pause, CancellationToken ct)
    {
        var checkIns = new Tally[clientCount];
        var posts = new Tally[clientCount];
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, clientCount).Select(w => Task.Run(async () =>
        {
            var ci = checkIns[w] = new Tally();
            var po = posts[w] = new Tally();
            // Seeded with the worker's index, so its sequence of random draws repeats from run to
            // run.
            var random = new Random(w);
            // Splits the players without overlap: 2000 players over 200 clients gives each worker
            // 10. A worker left with none borrows one, which is when players become shared.
            var mine = players.Where((_, i) => i % clientCount == w).ToArray();
            if (mine.Length == 0) mine = [players[w % players.Count]];
            // Time is checked only between requests, so a request already under way is allowed to
            // finish and the phase can overrun its duration.
            while (clock.Elapsed < duration && !ct.IsCancellationRequested)
            {
                var p = mine[random.Next(mine.Length)];
                bool isCheckIn = random.NextDouble() < settings.CheckInShare;
                // Raised before sending, so Sent stays an upper bound on what the server can hold
                // even when the post fails or its answer is lost.
                long value = isCheckIn ? 0 : Interlocked.Increment(ref p.Sent);
                long start = Stopwatch.GetTimestamp();
                HttpStatusCode status;
                try
                {
                    using var res = isCheckIn
                        ? await CheckInRequest(p, ct)
                        : await Send(p.Client, HttpMethod.Post, "/progress", p.Token, [("data", PostData(team, weekly, value))], ct);
                    status = res.StatusCode;
                    // The body is read before the clock is stopped, so a latency covers the
                    // complete answer.
                    var body = await res.Content.ReadAsByteArrayAsync(ct);
                    // An HTTP 200 whose body lacks a success code is turned into a 500 here, so it
                    // lands in Errors and is not acknowledged.
                    if (status == HttpStatusCode.OK && !IsCode200(body)) status = HttpStatusCode.InternalServerError;
                }
                catch (HttpRequestException) { status = HttpStatusCode.BadGateway; }
                catch (TaskCanceledException) when (!ct.IsCancellationRequested) { status = HttpStatusCode.GatewayTimeout; }
                var t = isCheckIn ? ci : po;
                // Failed and shed requests add a latency too, so the percentiles describe all
                // requests, not just the successful ones.
                t.Ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (status == HttpStatusCode.OK)
                {
                    if (!isCheckIn)
                    {
                        Interlocked.Increment(ref answered200);
                        long seen;
                        // Raises Acknowledged to the maximum without a lock, since answers for a
                        // shared player can arrive out of order. At 7, an answer for 5 changes
                        // nothing; one for 9 swaps it in, and retries if another task moved the
                        // value first.
                        while ((seen = Volatile.Read(ref p.Acknowledged)) < value && Interlocked.CompareExchange(ref p.Acknowledged, value, seen) != seen) { }
                    }
                }
                else if (status == HttpStatusCode.TooManyRequests) t.Shed429++;
                else if (status == HttpStatusCode.ServiceUnavailable) t.Shed503++;
                else t.Errors++;
                if (pause > TimeSpan.Zero) await Task.Delay(pause, ct);
            }
        }, ct)).ToArray();
        await Task.WhenAll(tasks);
        // Taken after the last worker ends, so the rates include the overrun.
        double seconds = clock.Elapsed.TotalSeconds;
        return [Figures("check-in", checkIns, seconds), Figures("progress", posts, seconds)];
    }

    private static KindFigures Figures(string kind, Tally[] tallies, double seconds)
    {
        var all = tallies.SelectMany(t => t.Ms).ToArray();
        Array.Sort(all);
        // Picks the sample at the truncated rank: with 10 sorted samples, 0.50 takes index 5 and
        // 0.99 takes index 9. No samples gives 0.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        // The rate counts successes only, whereas the Requests column counts everything sent.
        long ok = all.Length - tallies.Sum(t => t.Errors + t.Shed429 + t.Shed503);
        return new KindFigures(kind, all.Length, ok / seconds, At(0.50), At(0.99),
            tallies.Sum(t => t.Errors), tallies.Sum(t => t.Shed429), tallies.Sum(t => t.Shed503));
    }

    /// <summary>Reads every player's stored distance back: a value the server answered 200 for must be there.</summary>
    private async Task<(long Checked, long Lost)> VerifyAsync(List<Player> players, CancellationToken ct)
    {
        long lost = 0, checkedPlayers = 0;
        await Parallel.ForEachAsync(players.Where(p => p.Acknowledged > 0), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (p, c) =>
        {
            var reply = await Retry(() => Send(p.Client, HttpMethod.Get, "/progress", p.Token, [], c), c);
            long stored = reply.GetProperty("bestDistance").GetInt64();
            Interlocked.Increment(ref checkedPlayers);
            // The stored value must lie between the two counters. With 7 acknowledged and 9 sent,
            // 8 is fine because an unanswered post may still have been stored; 6 or 10 is
            // reported.
            if (stored < p.Acknowledged || stored > p.Sent)
            {
                Interlocked.Increment(ref lost);
                // Callbacks run in parallel, so the writer is locked to keep lines whole.
                lock (log) log.WriteLine($"lost: a player has {stored} stored, {p.Acknowledged} answered 200, {p.Sent} sent");
            }
        });
        return (checkedPlayers, lost);
    }

    /// <summary>
    /// One value feeds both challenges and the distance, and the score is ten times it: 7 gives a
    /// score of 70.
    /// </summary>
    private static string PostData(int team, int weekly, long value) =>
        $"{{\"challenges\":[{{\"id\":{team},\"conditions\":[{{\"conditionIndex\":1,\"value\":{value}}}]}},{{\"id\":{weekly},\"conditions\":[{{\"conditionIndex\":1,\"value\":{value}}}]}}],\"distance\":{value},\"score\":{value * 10}}}";

    /// <summary>
    /// A byte search spares parsing JSON for each answer. It accepts 200 and 204 alike, and needs
    /// the server to write no space after the colon.
    /// </summary>
    private static bool IsCode200(byte[] body) => body.AsSpan().IndexOf("\"responseCode\":20"u8) >= 0;

    /// <summary>
    /// ChallengeIdsAsync makes the first check-in alone, so both cached fields are set before the
    /// parallel workers read them.
    /// </summary>
    private byte[]? checkInBody;
    private string? checkInHash;

    // The check-in's form and hash are the same every time: made once, so the tool spends its time on the requests.
    private Task<HttpResponseMessage> CheckInRequest(Player p, CancellationToken ct)
    {
        const string text = "{\"lang\":\"en\"}";
        checkInBody ??= Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(text));
        // The hash covers the unescaped JSON followed by the salt, not the form body that is sent.
        checkInHash ??= Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text + settings.Salt)));
        var content = new ByteArrayContent(checkInBody);
        content.Headers.ContentType = FormType;
        var req = new HttpRequestMessage(HttpMethod.Post, "/init") { Content = content };
        req.Headers.TryAddWithoutValidation("X_AUTHENTICATION", checkInHash);
        req.Headers.TryAddWithoutValidation("Authorization", p.Bearer);
        return p.Client.SendAsync(req, ct);
    }

    private static readonly MediaTypeHeaderValue FormType = new("application/x-www-form-urlencoded");

    private static Task<HttpResponseMessage> Send(HttpClient client, HttpMethod method, string path, string token, (string, string)[] fields, CancellationToken ct)
    {
        var req = new HttpRequestMessage(method, path);
        if (fields.Length > 0)
        {
            // Values are percent-escaped, so ASCII loses nothing; field names go out as they are.
            // An empty field list, as in the read-back GET, sends no body.
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)))));
            content.Headers.ContentType = FormType;
            req.Content = content;
        }
        req.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return client.SendAsync(req, ct);
    }

    // Set-up and read-back requests wait out a shed answer (bounded: 200 tries) instead of counting it.
    private static async Task<JsonElement> Retry(Func<Task<HttpResponseMessage>> send, CancellationToken ct)
    {
        for (int attempt = 0; ; attempt++)
        {
            // The delegate builds a new request for each attempt, because an HttpRequestMessage
            // cannot be sent twice.
            using var res = await send();
            if (res.StatusCode == HttpStatusCode.OK)
            {
                using var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync(ct));
                // Clone detaches the element from the document, which is disposed on return.
                if (doc.RootElement.GetProperty("responseCode").GetInt32() is 200 or 204) return doc.RootElement.Clone();
                throw new InvalidOperationException("the server answered " + doc.RootElement.GetRawText());
            }
            if (attempt >= 200 || res.StatusCode is not (HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable))
                throw new InvalidOperationException($"the server answered HTTP {(int)res.StatusCode}");
            // Waits grow by 10 ms from 50 ms, reaching 2040 ms at attempt 199, about 209 seconds
            // in total.
            await Task.Delay(50 + attempt * 10, ct);
        }
    }
}
