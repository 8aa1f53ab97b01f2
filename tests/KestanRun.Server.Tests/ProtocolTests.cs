/*
 * Exercises the server through real HTTP requests, with a fresh ServerHost started in each test
 * that needs one. Most tests read the responseCode inside the JSON reply through the host's
 * helpers; those about limits, sizes and raw bodies build their own request and look at the HTTP
 * status or the text. Check-ins carry a salted hash of their data, so tests of other refusals send
 * a correct hash to get past that check. Several tests also run the game's own classes against the
 * server's output, which ties the two sides' formats together.
 */
using Microsoft.AspNetCore.Hosting;
using System.Net;
using System.Text;
using System.Text.Json;
using KestanRun.Profile;

namespace KestanRun.Server.Tests;

/// <summary>The check-in, news and register endpoints as the game meets them, on a real port.</summary>
public sealed class ProtocolTests
{
    [Theory]
    [EngineData(Engines.Sqlite)]
    [EngineData(Engines.Postgres)]
    public async Task CheckInAnswersOnlyTheSaltedHash(string engine)
    {
        await using var host = await ServerHost.StartAsync(engine);
        // Called without arguments, the helper sends a valid check-in with no player token, which
        // is why the team below is null.
        var good = await host.InitAsync();
        Assert.Equal(200, good.GetProperty("responseCode").GetInt32());
        Assert.Equal(5, good.GetProperty("challenges").GetArrayLength());
        Assert.True(good.GetProperty("displayLeaderboard").GetBoolean());
        Assert.Equal(JsonValueKind.Null, good.GetProperty("team").ValueKind);

        var text = ServerHost.CheckInText();
        // The right text with the wrong salt, then another text with the right salt: both inputs
        // must count towards the hash.
        var wrongSalt = SaveLoad.CheckState(text, "another-salt");
        var otherText = SaveLoad.CheckState(ServerHost.CheckInText("fr"), ServerHost.Salt);
        foreach (var hash in new[] { wrongSalt, otherText, wrongSalt.ToUpperInvariant(), "", "0" })
        {
            var bad = await host.InitAsync(hash: hash);
            Assert.Equal(401, bad.GetProperty("responseCode").GetInt32());
            // A refused reply must not carry the challenges along with its error code.
            Assert.False(bad.TryGetProperty("challenges", out _));
        }
        // A token that does not match is refused too, not served as a stranger.
        var (id, token) = await host.RegisterAsync("Ann");
        Assert.Equal(200, (await host.InitAsync(token)).GetProperty("responseCode").GetInt32());
        // Keeps the real player id and replaces what follows the dot, so the server can find the
        // player but must reject the token.
        var forged = id + "." + new string('A', 43);
        Assert.Equal(401, (await host.InitAsync(forged)).GetProperty("responseCode").GetInt32());
        // The hash is correct for this text, so it passes the check that gives 401. It is valid
        // JSON but an array, not an object, which gives 400.
        Assert.Equal(400, (await host.InitAsync(text: "[1]", hash: SaveLoad.CheckState("[1]", ServerHost.Salt))).GetProperty("responseCode").GetInt32());
    }

    /// <summary>The game's own reader, given the reply, sees the challenges the server holds.</summary>
    [Fact]
    public async Task TheGameReadsTheChallengesTheServerSends()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, token) = await host.RegisterAsync("Ann");
        // Joining a team comes before the check-in, because the reply is expected to hold the team
        // challenges 9101 and 9102 as well.
        await host.PostAsync("/teams/join", token, ("code", "reader"));
        // Sent directly, because the game's own parser needs the body as raw text and not an
        // element that is already parsed.
        using var res = await host.Client.SendAsync(InitRequest(token));
        var body = await res.Content.ReadAsStringAsync();

        var reply = (OrderedDictionary<string, object?>)JsonText.Parse(body)!;
        // The ordered dictionary matters: the key checks further down compare order as well as
        // names.
        var records = ((List<object?>)reply["challenges"]!).Cast<OrderedDictionary<string, object?>>().ToList();
        var read = records.Select(r => new ObjectiveProtoData(r)).ToList();
        // Sequences are compared in order, so this fixes the ids, their order in the reply and the
        // split by GuildChallenge.
        Assert.Equal([9001, 9002, 9003], read.Where(r => !r.GuildChallenge).Select(r => r.Id));
        Assert.Equal([9101, 9102], read.Where(r => r.GuildChallenge).Select(r => r.Id));
        var week = ChallengeRecord.WeekStart(DateTimeOffset.UtcNow);
        foreach (var r in read)
        {
            Assert.Equal(week, r.StartDate);
            Assert.Equal(week.AddDays(7), r.EndDate);
            // Assert.Single also returns the one element, so a second condition would fail here.
            var c = Assert.Single(r.ConditionList);
            Assert.Equal(1, c.ConditionIndex);
            Assert.True(c.StatValue > 0);
            // This player has posted no progress, so nothing may be counted as earned.
            Assert.Equal(0, c.EarnedStatValue);
        }
        Assert.Equal(ObjectiveType.CollectCoins, read.Single(r => r.Id == 9002).First!.Type);
        Assert.Equal(ObjectiveTimeType.OverTime, read.Single(r => r.Id == 9002).First!.TimeType);
        Assert.Equal(RankRewardType.Multipliers, read.Single(r => r.Id == 9003).RewardType);
        Assert.Equal(RankRewardType.Gems, read.Single(r => r.Id == 9102).RewardType);
        Assert.Equal(500, read.Single(r => r.Id == 9001).RewardValue);

        // Every value name is one the game defines (an unknown one would quietly read as its default).
        foreach (var r in records)
        {
            // Parse throws on an unknown name but accepts any number as text, such as "99";
            // IsDefined catches that case.
            Assert.True(Enum.IsDefined(Enum.Parse<ObjectiveCategory>((string)r["Category"]!)));
            Assert.True(Enum.TryParse<ObjectiveDifficulty>((string)r["Difficulty"]!, out _));
            Assert.True(Enum.TryParse<RankRewardType>((string)r["rewardType"]!, out _));
            foreach (var c in ((List<object?>)r["conditions"]!).Cast<OrderedDictionary<string, object?>>())
            {
                Assert.True(Enum.TryParse<ObjectiveType>((string)c["T"]!, out _));
                Assert.True(Enum.TryParse<ObjectiveTimeType>((string)c["TT"]!, out _));
                Assert.True(Enum.TryParse<ObjectiveFilterType>((string)c["FT"]!, out _));
                // The form with friends' progress is the team challenges' alone.
                Assert.Equal((bool)r["guildChallenge"]!, c.ContainsKey("NeighborEarnedSV"));
                // The one key that depends on the kind of challenge is left out, so a single list
                // fits both kinds. The order counts.
                Assert.Equal(["conditionIndex", "T", "TT", "FT", "SV", "EarnedSv", "ActiRewardedCount", "ActiEarnedStatForEnvs"],
                    c.Keys.Where(k => k != "NeighborEarnedSV"));
            }
            // The web form keeps the game's record writer's keys and order.
            var written = new ObjectiveProtoData(r).ToDict();
            // A round trip through the game's class: read the record, write it again and compare
            // the keys in order. A key missing, added or moved on one side fails the test.
            Assert.Equal(written.Keys, r.Keys);
        }
    }

    [Fact]
    public void TheCheckTextIsTheGamesAndTheShippedSaltsAgree()
    {
        // The game and the server each have their own hash code. The last text has characters
        // outside ASCII, where a difference in encoding would show.
        foreach (var text in new[] { "{\"lang\":\"en\"}", "{\"lang\":\"zht\"}", "é ü 日本" })
            Assert.Equal(SaveLoad.CheckState(text, "salt-x"), Security.CheckInHash(text, "salt-x"));

        // Read from the test's output folder, while the game's settings come from the source tree,
        // found through RepoRoot.
        var serverSalt = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")))
            .RootElement.GetProperty("HashSalt").GetString();
        // Single throws if the line is missing or appears twice, so the test can't compare the
        // wrong one.
        var gameLine = File.ReadAllLines(Path.Combine(RepoRoot(), "src", "KestanRun", "data", "settings.txt"))
            .Single(l => l.TrimStart().StartsWith("hash-salt", StringComparison.Ordinal));
        // Takes what follows the first equals sign, without the spaces: "hash-salt = abc" gives
        // "abc".
        var gameSalt = gameLine[(gameLine.IndexOf('=') + 1)..].Trim();
        // Checked first, because two blank salts would pass the comparison below.
        Assert.False(string.IsNullOrEmpty(serverSalt));
        Assert.Equal(gameSalt, serverSalt);
    }

    /// <summary>
    /// Each case gives the language asked for, the one served and the titles in order. An unknown
    /// or empty language gets the full English list. A known one gets its own items and is not
    /// topped up: French has two, English three.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr", new[] { "Bienvenue", "Équipes" })]
    [InlineData("de", "de", new[] { "Willkommen", "Teams" })]
    [InlineData("ja", "en", new[] { "Welcome, runner", "Teams", "This week" })]
    [InlineData("xx", "en", new[] { "Welcome, runner", "Teams", "This week" })]
    [InlineData("", "en", new[] { "Welcome, runner", "Teams", "This week" })]
    public async Task NewsComesInTheAskedLanguageElseEnglishNewestLast(string asked, string served, string[] titles)
    {
        await using var host = await ServerHost.StartAsync();
        var reply = await host.GetAsync("/news?lang=" + Uri.EscapeDataString(asked));
        Assert.Equal(200, reply.GetProperty("responseCode").GetInt32());
        var items = reply.GetProperty("newsItem").EnumerateArray().ToList();
        // Compares in order, which is how the newest-last rule is tested.
        Assert.Equal(titles, items.Select(i => i.GetProperty("newsTitle").GetString()));
        Assert.All(items, i => Assert.Equal(served, i.GetProperty("languageShortCode").GetString()));
        Assert.All(items, i => Assert.False(string.IsNullOrEmpty(i.GetProperty("newsBody").GetString())));
    }

    [Fact]
    public async Task NoTokenSecretOrSaltReachesTheLog()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, token) = await host.RegisterAsync("Ann");
        await host.InitAsync(token);
        // This call, the check-in and the progress post send the token to different endpoints, so
        // that the log covers more than one path.
        await host.PostAsync("/teams/join", token, ("code", "LOGS"));
        await host.PostAsync("/progress", token, ("data", ServerHost.ProgressData(100, 200, (9101, 1, 100))));
        // Keeps the first 33 characters of the real token and changes the rest, so a failed
        // sign-in is logged or not under the same checks.
        await host.InitAsync(token[..33] + "wrong-secret-wrong-secret");
        // The checks below would pass on an empty log, so it must first be shown to hold
        // something.
        Assert.NotEmpty(host.Log);
        var secret = token[33..];
        Assert.DoesNotContain(host.Log, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log, l => l.Contains(ServerHost.Salt, StringComparison.Ordinal));
        // A rejected secret must stay out of the log just like a valid one.
        Assert.DoesNotContain(host.Log, l => l.Contains("wrong-secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// 17 KB is a little over the cap and 64 KB far over. With withLength false the size is not
    /// announced, so the server has to notice it while reading.
    /// </summary>
    [Theory]
    [InlineData(17 * 1024, true)]
    [InlineData(64 * 1024, true)]
    [InlineData(17 * 1024, false)]
    public async Task BodiesOverSixteenKilobytesAreRefused(int size, bool withLength)
    {
        await using var host = await ServerHost.StartAsync();
        var text = "data=" + new string('a', size);
        HttpContent content = withLength
            ? new StringContent(text, Encoding.ASCII, "application/x-www-form-urlencoded")
            : new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(text)));
        if (!withLength) content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var req = new HttpRequestMessage(HttpMethod.Post, "/init") { Content = content };
        // The length of a MemoryStream can be known, so chunked sending is asked for explicitly;
        // the request then goes out without a Content-Length.
        if (!withLength) req.Headers.TransferEncodingChunked = true;
        // A correct hash of the data field, so the refusal can be put down to the size and not to
        // the check.
        req.Headers.Add("X_AUTHENTICATION", Security.CheckInHash(new string('a', size), ServerHost.Salt));
        using var res = await host.Client.SendAsync(req);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, res.StatusCode);

        // Under the cap, a data field over its own limit is a plain bad request.
        var big = new string('b', 9 * 1024);
        // 9 * 1024 is 9216 bytes, under the 16384 of the body cap, so this reaches the check on
        // the field and gives 400 instead of 413.
        var reply = await host.InitAsync(text: big, hash: Security.CheckInHash(big, ServerHost.Salt));
        Assert.Equal(400, reply.GetProperty("responseCode").GetInt32());
        // An ordinary check-in must still work on the same host after the refusals.
        Assert.Equal(200, (await host.InitAsync()).GetProperty("responseCode").GetInt32());
    }

    [Fact]
    public async Task DeepJsonIsRefused()
    {
        await using var host = await ServerHost.StartAsync();
        // Forty arrays inside each other, with matching brackets, so the text is well formed; the
        // object around it makes 41 levels.
        var deep = new string('[', 40) + new string(']', 40);
        var (_, token) = await host.RegisterAsync("Deep");
        var reply = await host.PostAsync("/progress", token, ("data", "{\"challenges\":" + deep + "}"));
        Assert.Equal(400, reply.GetProperty("responseCode").GetInt32());
        // The hash is made from the same nested text, so the reply is 400 for the content and not
        // 401 for the hash.
        var init = await host.InitAsync(text: "{\"lang\":" + deep + "}", hash: Security.CheckInHash("{\"lang\":" + deep + "}", ServerHost.Salt));
        Assert.Equal(400, init.GetProperty("responseCode").GetInt32());
    }

    [Fact]
    public async Task RequestsPastTheRateLimitsGet429()
    {
        // The limit per address is low and the one per player far above the 40 requests sent, so a
        // 429 here comes from the address limit.
        await using var host = await ServerHost.StartAsync(Engines.Sqlite,
            "--RateLimits:PerAddressPerSecond", "5", "--RateLimits:PerPlayerPerSecond", "1000");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 40; i++)
        {
            using var res = await host.Client.GetAsync("/news?lang=en");
            codes.Add(res.StatusCode);
        }
        // The first request must pass; a server that refused everything would otherwise satisfy
        // the next check.
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        Assert.All(codes, c => Assert.True(c is HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        // The health endpoint must answer the same address right after the burst that ran into the
        // limit.
        using (var health = await host.Client.GetAsync("/health")) Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task OnePlayerPastItsLimitGets429WhileAnotherGoesOn()
    {
        // The reverse of the test above: both players come from one address, so that limit is set
        // out of reach and the one per player is low.
        await using var host = await ServerHost.StartAsync(Engines.Sqlite,
            "--RateLimits:PerAddressPerSecond", "100000", "--RateLimits:PerPlayerPerSecond", "3");
        var (_, busy) = await host.RegisterAsync("Busy");
        var (_, calm) = await host.RegisterAsync("Calm");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 30; i++)
        {
            // Built by hand because the HTTP status is what counts here, one per request.
            using var req = new HttpRequestMessage(HttpMethod.Get, "/progress");
            req.Headers.Authorization = new("Bearer", busy);
            using var res = await host.Client.SendAsync(req);
            codes.Add(res.StatusCode);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        // Calm shares the address and the endpoint with Busy, so a 200 shows that the count is
        // kept per player.
        Assert.Equal(200, (await host.GetAsync("/progress", calm)).GetProperty("responseCode").GetInt32());
    }

    [Fact]
    public async Task PastTheInFlightCapTheServerSheds503AndRecovers()
    {
        // Kestrel drops a body slower than its minimum rate after a grace of seconds; on a loaded machine the
        // loop below can take that long, and the held request must still be there when it looks.
        await using var host = await ServerHost.StartAsync(
            b => b.WebHost.ConfigureKestrel(k => k.Limits.MinRequestBodyDataRate = null), Engines.Sqlite, "--RateLimits:MaxInFlight", "1");
        // A check-in sent by hand whose body stops halfway until the test sends the rest: it holds the one place in flight.
        var text = ServerHost.CheckInText();
        // Escaping leaves ASCII characters alone, so body.Length is also the number of bytes and
        // can serve as the Content-Length below.
        var body = "data=" + Uri.EscapeDataString(text);
        // The hash covers the unescaped text, not the form body. Connection: close makes the
        // server end the connection after its reply, which the ReadToEndAsync below depends on.
        var head = "POST /init HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
            $"Content-Length: {body.Length}\r\nX_AUTHENTICATION: {Security.CheckInHash(text, ServerHost.Salt)}\r\nConnection: close\r\n\r\n";
        // Opens a connection and sends the headers with the first half of the body. The caller
        // owns the client and must dispose it.
        async Task<(System.Net.Sockets.TcpClient, System.Net.Sockets.NetworkStream)> Hold()
        {
            var client = new System.Net.Sockets.TcpClient();
            await client.ConnectAsync(host.Address.Host, host.Address.Port);
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + body[..(body.Length / 2)]));
            await stream.FlushAsync();
            return (client, stream);
        }
        var (tcp, held) = await Hold();
        try
        {
            // A deadline, so the loop fails with a message instead of running forever if the cap
            // is never reached.
            var until = DateTime.UtcNow.AddSeconds(60);
            HttpStatusCode status;
            do
            {
                Assert.True(DateTime.UtcNow < until, "the held request never filled the in-flight cap");
                // On a slow machine the held request can reach the server while a probe holds the one place:
                // then it is the one shed (its 503 is waiting on its socket), and a new one is held.
                if (held.DataAvailable) { tcp.Dispose(); (tcp, held) = await Hold(); }
                // A probe: 200 means the held request does not yet fill the one place, so the loop
                // tries again; 503 shows that it does.
                using var res = await host.Client.GetAsync("/news?lang=en");
                status = res.StatusCode;
                Assert.True(status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable);
            } while (status != HttpStatusCode.ServiceUnavailable);

            // Starts at the same body.Length / 2 where Hold stopped, so the halves join without a
            // gap: a length of 101 splits into 50 and 51. With the body complete, the held
            // check-in must succeed.
            await held.WriteAsync(Encoding.ASCII.GetBytes(body[(body.Length / 2)..]));
            var reply = await new StreamReader(held, Encoding.UTF8).ReadToEndAsync();
            Assert.StartsWith("HTTP/1.1 200", reply);
            Assert.Contains("\"responseCode\":200", reply);
        }
        finally { tcp.Dispose(); }
        // With the held request finished the place is free again, so the same address that was
        // just shed gets its news.
        Assert.Equal(200, (await host.GetAsync("/news?lang=en")).GetProperty("responseCode").GetInt32());
    }

    private static HttpRequestMessage InitRequest(string? token)
    {
        // The hash is taken from the plain text, while FormUrlEncodedContent escapes it on the way
        // out; the server is expected to hash the decoded field.
        var text = ServerHost.CheckInText();
        var req = new HttpRequestMessage(HttpMethod.Post, "/init") { Content = new FormUrlEncodedContent([new("data", text)]) };
        req.Headers.Add("X_AUTHENTICATION", Security.CheckInHash(text, ServerHost.Salt));
        if (token != null) req.Headers.Authorization = new("Bearer", token);
        return req;
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception instead of a wrong
    /// path.
    /// </summary>
    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "KestanRun.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("KestanRun.sln not found above the test folder");
    }
}
