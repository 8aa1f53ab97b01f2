/*
 * Tests the server's storage, mostly through its HTTP endpoints, and where needed through the
 * migrations, the store and the operator commands directly. Each test has a server or database of
 * its own, so no rows pass from one to another. The usual path is to register players, post
 * progress with their tokens, and read the result back from /init, /progress or /leaderboards. The
 * operator test changes the database beside a running server, so it polls with WaitFor until the
 * server shows the change.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using KestanRun.Server.Storage;

namespace KestanRun.Server.Tests;

/// <summary>Teams, progress, leaderboards, migrations and the operator's commands, on each engine.</summary>
public sealed class StorageTests
{
    /// <summary>
    /// Reads what the player's teammates have earned on the first condition of a challenge. Single
    /// throws when the challenge is missing or listed twice, so the ids used must be running:
    /// nothing in these tests publishes 9101 or 9102, a new database already has to offer them.
    /// </summary>
    private static long Neighbour(JsonElement init, int challengeId) =>
        init.GetProperty("challenges").EnumerateArray().Single(c => c.GetProperty("PID").GetInt32() == challengeId)
            .GetProperty("conditions")[0].GetProperty("NeighborEarnedSV").GetInt64();

    [Theory]
    [EngineData(Engines.Sqlite)]
    [EngineData(Engines.Postgres)]
    public async Task TeamProgressOfTheOtherMembersIsSummed(string engine)
    {
        await using var host = await ServerHost.StartAsync(engine);
        var (annId, ann) = await host.RegisterAsync("Ann");
        var (benId, ben) = await host.RegisterAsync("Ben");
        var (_, cal) = await host.RegisterAsync("Cal");
        var (_, dee) = await host.RegisterAsync("Dee");
        foreach (var t in new[] { ann, ben, cal }) Assert.Equal(200, (await host.PostAsync("/teams/join", t, ("code", "red-kite"))).GetProperty("responseCode").GetInt32());
        // Dee plays in another team: her 7777 must stay out of the RED-KITE sums but still lead
        // the board of all players.
        await host.PostAsync("/teams/join", dee, ("code", "other"));
        Assert.Equal(200, (await host.PostAsync("/progress", ann, ("data", ServerHost.ProgressData(1200, 900, (9101, 1, 1200), (9102, 1, 40))))).GetProperty("responseCode").GetInt32());
        await host.PostAsync("/progress", ben, ("data", ServerHost.ProgressData(3000, 100, (9101, 1, 3000))));
        await host.PostAsync("/progress", dee, ("data", ServerHost.ProgressData(7777, 1, (9101, 1, 7777))));
        // Cal joins the same team again in capitals. Codes ignore case, and the second join must
        // not list Cal twice.
        await host.PostAsync("/teams/join", cal, ("code", "RED-KITE"));

        var annView = await host.InitAsync(ann);
        // Ann sees Ben's 3000 without her own 1200; Cal has posted nothing.
        Assert.Equal(3000, Neighbour(annView, 9101));
        Assert.Equal(0, Neighbour(annView, 9102));
        var benView = await host.InitAsync(ben);
        Assert.Equal(1200, Neighbour(benView, 9101));
        Assert.Equal(40, Neighbour(benView, 9102));
        // Cal has no progress, so both others count: 1200 + 3000 = 4200.
        Assert.Equal(4200, Neighbour(await host.InitAsync(cal), 9101));

        var team = annView.GetProperty("team");
        Assert.Equal("RED-KITE", team.GetProperty("code").GetString());
        var members = team.GetProperty("members").EnumerateArray().Select(m => (m.GetProperty("name").GetString(), m.GetProperty("bestDistance").GetInt64())).ToList();
        // Sorted by best distance, longest first. A member who never posted is still listed, with
        // 0.
        Assert.Equal([("Ben", 3000L), ("Ann", 1200L), ("Cal", 0L)], members);

        var boards = await host.GetAsync("/leaderboards", ann);
        var distance = boards.GetProperty("distance");
        // Unlike the member list, the team board leaves out Cal, who has no distance yet.
        Assert.Equal([benId, annId], distance.GetProperty("team").EnumerateArray().Select(r => r.GetProperty("playerId").GetString()));
        // Ann's rank is among all players, not in her team: 7777 and 3000 are ahead of her 1200.
        Assert.Equal(3, distance.GetProperty("rank").GetInt32());
        Assert.Equal([7777L, 3000, 1200], distance.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("value").GetInt64()));
        Assert.Equal(900, boards.GetProperty("score").GetProperty("top")[0].GetProperty("value").GetInt64());
    }

    [Theory]
    [EngineData(Engines.Sqlite)]
    [EngineData(Engines.Postgres)]
    public async Task AReplayedOrOlderPostChangesNothing(string engine)
    {
        await using var host = await ServerHost.StartAsync(engine);
        var (_, ann) = await host.RegisterAsync("Ann");
        var (_, ben) = await host.RegisterAsync("Ben");
        await host.PostAsync("/teams/join", ann, ("code", "echo"));
        await host.PostAsync("/teams/join", ben, ("code", "echo"));
        var post = ServerHost.ProgressData(2500, 40000, (9101, 1, 2500), (9001, 1, 2500));
        // The reply counts the conditions that were accepted, not those that changed, so a replay
        // still answers 2. If values were added up, Ben would see 7500 below instead of 2500.
        for (int i = 0; i < 3; i++)
            Assert.Equal(2, (await host.PostAsync("/progress", ann, ("data", post))).GetProperty("accepted").GetInt32());
        // An older run's figures arriving late do not lower anything.
        await host.PostAsync("/progress", ann, ("data", ServerHost.ProgressData(100, 5, (9101, 1, 100))));
        // A challenge that is not running, or a condition it lacks, is ignored rather than stored.
        var odd = await host.PostAsync("/progress", ann, ("data", ServerHost.ProgressData(0, 0, (4242, 1, 9), (9101, 2, 9))));
        // Both entries are counted as ignored. The post's zero distance and score must not lower
        // the stored figures either, which the checks below would show.
        Assert.Equal(2, odd.GetProperty("ignored").GetInt32());

        Assert.Equal(2500, Neighbour(await host.InitAsync(ben), 9101));
        var mine = await host.GetAsync("/progress", ann);
        Assert.Equal(2500, mine.GetProperty("bestDistance").GetInt64());
        // The best score is kept, not a sum: adding up the posts would give 3 × 40000 + 5 =
        // 120005.
        Assert.Equal(40000, mine.GetProperty("weekScore").GetInt64());
        // Challenges come back in order of id, although 9101 was posted before 9001.
        Assert.Equal([(9001L, 2500L), (9101L, 2500L)], mine.GetProperty("challenges").EnumerateArray()
            .Select(c => (c.GetProperty("id").GetInt64(), c.GetProperty("conditions")[0].GetProperty("value").GetInt64())));
        var top = (await host.GetAsync("/leaderboards")).GetProperty("distance").GetProperty("top");
        // Repeated posts leave one row for Ann, and Ben, who posted nothing, has none.
        Assert.Equal(1, top.GetArrayLength());
    }

    /// <summary>
    /// The rows cover a negative number, a fraction, one condition given twice, an object where a
    /// list belongs, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"distance\":-1}")]
    [InlineData("{\"distance\":1.5}")]
    [InlineData("{\"challenges\":[{\"id\":9101,\"conditions\":[{\"conditionIndex\":1,\"value\":-4}]}]}")]
    [InlineData("{\"challenges\":[{\"id\":9101,\"conditions\":[{\"conditionIndex\":1,\"value\":1},{\"conditionIndex\":1,\"value\":2}]}]}")]
    [InlineData("{\"challenges\":{}}")]
    [InlineData("not json")]
    public async Task AMalformedPostIsRefusedWhole(string data)
    {
        await using var host = await ServerHost.StartAsync();
        var (_, ann) = await host.RegisterAsync("Ann");
        Assert.Equal(400, (await host.PostAsync("/progress", ann, ("data", data))).GetProperty("responseCode").GetInt32());
        // In the row with the doubled condition the first value would be acceptable alone. A
        // server that stored values while reading them would leave a challenge behind here.
        Assert.Equal(0, (await host.GetAsync("/progress", ann)).GetProperty("challenges").GetArrayLength());
        Assert.Equal(401, (await host.PostAsync("/progress", null, ("data", "{}"))).GetProperty("responseCode").GetInt32());
    }

    [Theory]
    [EngineData(Engines.Sqlite)]
    [EngineData(Engines.Postgres)]
    public async Task MigrationsRunOnceEvenWhenProcessesStartTogether(string engine)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestan-migrate-" + Guid.NewGuid().ToString("N"));
        // The folder is only named, not created, so with SQLite opening or migrating the database
        // has to create it.
        var args = await Engines.FreshDatabaseArgs(engine, folder);
        var options = ServerApp.ReadOptions(ServerApp.CreateBuilder(args).Configuration);
        // Four separate Database objects on the same settings stand in for four processes. ToList
        // matters: a lazy query would open new databases each time it was enumerated, and the
        // finally block would dispose the wrong ones.
        var dbs = Enumerable.Range(0, 4).Select(_ => Database.Open(options)).ToList();
        try
        {
            var results = await Task.WhenAll(dbs.Select(db => Migrations.RunAsync(db)));
            // Exactly one run may find version 0. If two had both started from the empty database,
            // both would report 0.
            Assert.Single(results, r => r.From == 0);
            Assert.All(results, r => Assert.Equal(Migrations.Latest, r.To));
            // A later run begins at the latest version, so there is nothing left to apply.
            Assert.Equal(Migrations.Latest, (await Migrations.RunAsync(dbs[0])).From);
            Assert.Equal(Migrations.Latest, await Migrations.CurrentVersionAsync(dbs[1]));
            var store = new Store(dbs[2]);
            Assert.True(await store.AddPlayerAsync("p1", Security.TokenHash("s"), "Ann"));
            // The id is taken, so the call answers false even though the token differs.
            Assert.False(await store.AddPlayerAsync("p1", Security.TokenHash("t"), "Ann"));
            await store.PostProgressAsync("p1", 202701, new ProgressPost([(1, 1, 5)], 10, 20));
            // Writing and reading through the store shows that the migrated tables really serve
            // it; 10 is the distance posted above.
            Assert.Equal(10, (await store.PlayerProgressAsync("p1", 202701)).WeekDistance);
        }
        finally
        {
            foreach (var db in dbs) await db.DisposeAsync();
            // With PostgreSQL the folder may not exist. The exception for that derives from
            // IOException, so it is swallowed as well.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [EngineData(Engines.Sqlite)]
    [EngineData(Engines.Postgres)]
    public async Task OperatorCommandsPublishWhatTheServerShows(string engine)
    {
        await using var host = await ServerHost.StartAsync(engine);
        // The commands must open the very database the running server uses, or nothing they
        // publish would appear.
        var dbArgs = ArgsOf(host);
        var file = Path.Combine(host.Folder, "more.json");
        File.WriteAllText(file, """
            [{ "PID": 9500, "week": 0, "Title": "Jump 30 barriers", "rewardType": "Gems", "rewardValue": 2,
               "conditions": [ { "conditionIndex": 1, "T": "JumpOverPassed", "TT": "OverTime", "SV": 30 } ] },
             { "PID": 9501, "week": 1, "Title": "Next week", "conditions": [ { "conditionIndex": 1, "SV": 3 } ] }]
            """);
        var (code, output) = await Run(["challenges", "add", file, .. dbArgs]);
        Assert.Equal(0, code);
        // Both entries count as published, though the one for week 1 is not shown yet.
        Assert.Contains("2 challenge(s) published", output);

        var badFile = Path.Combine(host.Folder, "bad.json");
        File.WriteAllText(badFile, """[{ "PID": 9600, "week": 0, "conditions": [ { "conditionIndex": 0, "SV": 3 } ] }]""");
        // The condition index 0 gets the file refused with exit code 1; the accepted file above
        // numbers its conditions from 1.
        Assert.Equal(1, (await Run(["challenges", "add", badFile, .. dbArgs])).Code);

        var news = Path.Combine(host.Folder, "news.json");
        // Korean text shows that characters outside ASCII survive the file, the database and the
        // JSON reply.
        File.WriteAllText(news, """[{ "lang": "ko", "title": "안녕하세요", "body": "새 도전" }]""");
        Assert.Equal(0, (await Run(["news", "add", news, .. dbArgs])).Code);

        var (_, ann) = await host.RegisterAsync("Ann");
        await host.PostAsync("/teams/join", ann, ("code", "owls"));
        var (listed, teams) = await Run(["teams", "list", .. dbArgs]);
        Assert.Equal(0, listed);
        Assert.Contains("OWLS\t1 member(s)", teams);

        await WaitFor(async () =>
        {
            // All three ids are judged on one reply. The absence of 9501 and 9600 proves something
            // only once 9500 is there, since a reply from before the command would lack them too.
            var ids = (await host.InitAsync()).GetProperty("challenges").EnumerateArray().Select(c => c.GetProperty("PID").GetInt32()).ToList();
            return ids.Contains(9500) && !ids.Contains(9501) && !ids.Contains(9600);
        });
        await WaitFor(async () => (await host.GetAsync("/news?lang=ko")).GetProperty("newsItem").EnumerateArray()
            .Any(i => i.GetProperty("newsTitle").GetString() == "안녕하세요"));
    }

    private static string[] ArgsOf(ServerHost host)
    {
        var options = host.App.Services.GetRequiredService<ServerOptions>();
        // The options hold the settings the server ended up with, including the random database
        // name. A filled Postgres string decides the engine, as --data-dir is given for both.
        return options.Postgres.Length > 0 ? ["--Postgres", options.Postgres] : ["--data-dir", options.DataDir];
    }

    private static async Task<(int Code, string Output)> Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await Operator.RunAsync(args, output, error);
        // Joins both streams, so a check finds its text whichever one the command wrote to.
        return (code, output + error.ToString());
    }

    // The servers read published content again after their cache time; wait for it rather than sleep a fixed time.
    private static async Task WaitFor(Func<Task<bool>> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!await condition())
        {
            // The deadline is looked at only after a failed try, so a condition that holds late
            // still passes, and one that never holds fails instead of looping forever.
            Assert.True(DateTime.UtcNow < until, "the condition did not hold within 20 s");
            await Task.Delay(50);
        }
    }
}
