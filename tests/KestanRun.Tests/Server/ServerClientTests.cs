/*
 * Runs a real game session against a loopback stub whose reply function each test chooses, and
 * checks what the session keeps, shows and pays. A test starts the stub, builds a ServerSession on
 * its address, steps frames by hand until a condition holds, and then asserts on the session, on
 * the requests the stub saw and on the files in the data folder. The stub has to exist first
 * because its address goes into the settings the session starts from. The last theory needs no
 * server and checks the version comparison by itself.
 */
using System.Diagnostics;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Services;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Server;

/// <summary>
/// The game against a loopback server that misbehaves on purpose: whatever the server does, the game goes on
/// offline with a warning and nothing is lost from the challenge file; when it answers well, its challenges and
/// news reach the player and a challenge done in a run is paid.
/// </summary>
public class ServerClientTests
{
    /// <summary>
    /// This challenge is both on disk before the start and in the server's reply, while 501 is in
    /// the reply alone. A list of just 77 therefore shows that nothing was taken from the reply,
    /// and 77 followed by 501 shows that the reply was accepted.
    /// </summary>
    private const int HeldId = 77;
    private const int OfferedId = 501;

    /// <summary>A game session on a fresh folder pointed at a server, with a challenge file written first when asked.</summary>
    private sealed class ServerSession : IDisposable
    {
        public readonly SettingsFixture Settings;
        public readonly GameSession Session;
        public readonly string Folder;
        public RunContext Run => Session.Run;
        public WeeklyChallenges Weekly => Session.World.Profile.Weekly;
        public NetAgent Net => Run.Net!;

        public ServerSession(string url, bool heldChallenge, bool autopilot = false, Action<string>? beforeStart = null)
        {
            // The settings and the challenge file are put in place before the session is built, so
            // its start-up can find them.
            Settings = new SettingsFixture(app: $"server-url = {url}\nhash-salt = test-salt\nuse-init-msg = false\n", shippedTables: true);
            Folder = Path.Combine(Settings.Root, "persistent");
            // WriteAllText doesn't create folders, so the fixture must already have made
            // "persistent" by this point.
            if (heldChallenge) File.WriteAllText(Path.Combine(Folder, WeeklyChallenges.FileName), ChallengeFile(HeldId));
            beforeStart?.Invoke(Folder);
            Session = new GameSession(new GameOptions { Seed = 3, DataDir = Folder, Autopilot = autopilot, AutopilotRunSeconds = autopilot ? 6f : 0f });
        }

        /// <summary>Steps frames until the condition holds; fails after 30 s of real time.</summary>
        public void StepUntil(Func<bool> condition, string what)
        {
            // The limit is in real time, not frames, because replies come over a real connection
            // while a step advances the game by just 1/60 s. The condition is tested before the
            // first step, so one that already holds steps nothing.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
                Session.Step(1f / 60f);
            }
        }

        public void Dispose()
        {
            // The session goes first, since its data folder lies inside the root that the settings
            // fixture owns.
            Session.Dispose();
            Settings.Dispose();
        }
    }

    /// <summary>
    /// Dates are relative to the present, so a challenge that runs from -1 to +6 days is open on
    /// whatever day the tests run.
    /// </summary>
    private static string Date(double days) => ObjectiveProtoData.WriteDate(DateTimeOffset.UtcNow.AddDays(days));

    /// <summary>
    /// With the $$ prefix a single brace is plain JSON and a double one inserts a value. The flag
    /// is spelled out by hand because C# would print True, which isn't JSON.
    /// </summary>
    private static string ChallengeJson(int id, int target = 50, string reward = "HeadStartConsumables", int value = 2, bool team = false, int friends = 0) =>
        $$"""{"Title":"Run {{target}} m","PID":{{id}},"rewardType":"{{reward}}","rewardValue":{{value}},"guildChallenge":{{(team ? "true" : "false")}},"startDate":"{{Date(-1)}}","endDate":"{{Date(6)}}","conditions":[{"conditionIndex":1,"T":"Distance","TT":"PerRun","FT":"None","SV":{{target}},"EarnedSv":0,"NeighborEarnedSV":{{friends}}}]}""";

    private static string ChallengeFile(int id)
    {
        // The target is 5000 m here and in the server's copy, so the short autopilot run that
        // finishes the 50 m challenge leaves this one unfinished.
        JsonText.TryParse(ChallengeJson(id, 5000), out var record);
        var data = new OrderedDictionary<string, object?>
        {
            ["challengesActiveData"] = new List<object?> { record },
            ["challengesEarned"] = new List<object?>(),
            ["teamObjective"] = new List<object?>(),
            ["earnedTeamObjective"] = new List<object?>(),
        };
        return SaveLoad.EnvelopeText(data) + "\n";
    }

    private static string InitReply(string minVersion = "1.0.0") =>
        $$"""{"responseCode":200,"minAppVersion":"{{minVersion}}","challenges":[{{ChallengeJson(HeldId, 5000)}},{{ChallengeJson(OfferedId)}}]}""";

    /// <summary>
    /// The two items differ in title and body, so the order in which they are shown can be read
    /// from the news line.
    /// </summary>
    private const string NewsReply = """{"responseCode":200,"newsItem":[{"newsTitle":"Old","newsBody":"first","languageShortCode":"en"},{"newsTitle":"New","newsBody":"second","languageShortCode":"en"}]}""";

    public static TheoryData<string> Faults => new() { "slow", "truncated", "500", "50 MB", "invalid JSON", "minAppVersion" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_server_leaves_the_game_offline_with_a_warning_and_the_challenge_file_whole(string fault)
    {
        // The first two cases send a sound body and spoil its delivery, and the next three send a
        // bad status or body whatever the path. The last arm, for "minAppVersion", gives /init a
        // well-formed reply that demands 9.0.0 and answers other paths with 404.
        using var stub = new LoopbackStub(r => fault switch
        {
            "slow" => new LoopbackStub.Reply(200, InitReply(), LoopbackStub.Mode.Hang),
            "truncated" => new LoopbackStub.Reply(200, InitReply(), LoopbackStub.Mode.Truncated),
            "500" => new LoopbackStub.Reply(500, """{"error":"boom"}"""),
            "50 MB" => new LoopbackStub.Reply(200, "", LoopbackStub.Mode.Huge),
            "invalid JSON" => new LoopbackStub.Reply(200, """{"responseCode":200,"challenges":[{"PID":"""),
            _ => r.Path.StartsWith("/init") ? new LoopbackStub.Reply(200, InitReply("9.0.0")) : new LoopbackStub.Reply(404, "{}"),
        });
        using var game = new ServerSession(stub.Url, heldChallenge: true);
        // Set before the first frame is stepped. The "slow" stub hangs, so the client has to give
        // up well inside the 30 s that StepUntil allows.
        game.Net.Timeout = TimeSpan.FromSeconds(1);
        var before = File.ReadAllText(Path.Combine(game.Folder, WeeklyChallenges.FileName));
        var checkIn = game.Run.CheckIn!;
        // Either outcome ends the wait, because the version case gets a readable reply and is
        // judged below by the gate, not by the failure flag.
        game.StepUntil(() => checkIn.InitDownloadFailure || checkIn.InitDownloadSuccess, "the check-in's answer");
        game.StepUntil(() => !game.Net.Busy, "the queue to empty");
        game.Session.Step(1f / 60f);

        Assert.False(checkIn.InitIsDownloading);
        Assert.Equal(new[] { HeldId }, game.Weekly.WeeklyObjectivesList.Select(o => o.Id));
        // The version case must name the version the server demanded; the other faults must log a
        // warning containing "failed".
        Assert.Contains(game.Settings.Warnings, w => w.Contains(fault == "minAppVersion" ? "app version 9.0.0" : "failed", StringComparison.Ordinal));
        if (fault == "minAppVersion")
        {
            Assert.False(checkIn.IsBuildVersionPassThreshold());
            Assert.Equal(before, File.ReadAllText(Path.Combine(game.Folder, WeeklyChallenges.FileName)));
        }
        else
        {
            Assert.True(checkIn.InitDownloadFailure);
            Assert.True(game.Net.Failures >= 1);
            Assert.False(game.Run.News!.ShowsNews);
            // Trimmed because the line is padded with spaces: without news it must still hold some
            // visible text.
            Assert.NotEmpty(game.Run.News.Line.Trim());
        }
        // The file still holds the challenge, and a run starts and plays on.
        var reread = new WeeklyChallenges(game.Session.World.Profile, game.Folder);
        // A second instance loads from the folder, so this checks what is on disk and not the list
        // the session holds in memory.
        reread.LoadChallenges();
        Assert.Equal(new[] { HeldId }, reread.WeeklyObjectivesList.Select(o => o.Id));
        game.Session.Scene.Find("RunLauncher")!.GetComponent<RunLauncher>()!.Play();
        game.StepUntil(() => game.Session.Controller.IsGameStarted, "a run to start");
    }

    [Fact]
    public void A_good_server_brings_news_and_challenges_and_a_challenge_done_in_a_run_pays_its_consumables()
    {
        using var stub = new LoopbackStub(r =>
            r.Path.StartsWith("/init", StringComparison.Ordinal) ? new LoopbackStub.Reply(200, InitReply())
            : r.Path.StartsWith("/news", StringComparison.Ordinal) ? new LoopbackStub.Reply(200, NewsReply)
            : r.Path.StartsWith("/players", StringComparison.Ordinal) ? new LoopbackStub.Reply(200, """{"responseCode":200,"playerId":"p1","token":"secret-token-value"}""")
            : new LoopbackStub.Reply(200, """{"responseCode":200}"""));
        using var game = new ServerSession(stub.Url, heldChallenge: true, autopilot: true);
        var checkIn = game.Run.CheckIn!;
        game.StepUntil(() => checkIn.InitDownloadSuccess && game.Run.News!.ShowsNews, "challenges and news");

        // The reply lists Old before New and the line shows New first, so items appear in the
        // reverse of the reply's order.
        Assert.Equal("   New   second        Old   first        ", game.Run.News!.Line);
        Assert.Equal(new[] { HeldId, OfferedId }, game.Weekly.WeeklyObjectivesList.Select(o => o.Id));
        var init = stub.Requests.First(r => r.Path == "/init");
        // Decoded, the body is data={"lang":"en"}. The header is computed over the plain JSON,
        // without "data=" or the URL encoding, using the hash-salt that ServerSession writes into
        // the settings.
        Assert.Equal("data=%7B%22lang%22%3A%22en%22%7D", init.Body);
        Assert.Equal(SaveLoad.CheckState("{\"lang\":\"en\"}", "test-salt"), init.Headers["X_AUTHENTICATION"]);
        Assert.Equal(1, stub.MostOpenAtOnce);

        var player = game.Session.World.Profile.Player;
        game.StepUntil(() => game.Weekly.EarnedWeeklyObjectiveList.Contains(OfferedId), "the 50 m challenge in a run");
        Assert.Contains(OfferedId, player.ObjectivesUnclaimed);
        Assert.Equal(1, game.Weekly.CompletedThisSession);
        // Both counts are read before collecting, so the checks hold whatever the player started
        // with. The reward is HeadStartConsumables with value 2, so consumable 0 goes up by two,
        // coins stay put, and a second collection returns false and pays nothing.
        int coins = player.CoinCount, headStarts = player.GetConsumableCount(0);
        Assert.True(game.Session.World.Profile.CollectObjectiveReward(OfferedId));
        Assert.Equal(headStarts + 2, player.GetConsumableCount(0));
        Assert.Equal(coins, player.CoinCount);
        Assert.False(game.Session.World.Profile.CollectObjectiveReward(OfferedId));

        var report = game.Session.BuildReport();
        // Finishing a challenge doesn't drop it from the held list: 77 and 501 both count as held,
        // and one of them as completed.
        Assert.Equal(2, (int)report["weeklyChallengesHeld"]!);
        Assert.Equal(1, (int)report["challengesCompleted"]!);
        Assert.True((int)report["serverRequests"]! >= 3);
        Assert.Equal(0, (int)report["serverFailures"]!);
        // The token is the player's secret: kept in the data folder, never in the log.
        Assert.Contains("secret-token-value", File.ReadAllText(Path.Combine(game.Folder, ServerPlayer.IdentityFile)));
        Assert.DoesNotContain(game.Settings.Log.Lines, l => l.Message.Contains("secret-token-value", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_go_one_at_a_time_in_the_order_submitted()
    {
        using var stub = new LoopbackStub(r => new LoopbackStub.Reply(200, "{\"path\":\"" + r.Path + "\"}"));
        using var game = new ServerSession(stub.Url, heldChallenge: false);
        // The start-up requests must drain first, or their traffic would mix with the five sent
        // below.
        game.StepUntil(() => !game.Net.Busy, "the start-up requests");
        var order = new List<string>();
        // All five are submitted without a frame in between, so they wait together. Each callback
        // records its success flag and body, which lets one list comparison check outcome, content
        // and order.
        for (int i = 0; i < 5; i++)
            Assert.True(game.Net.Submit(new NetRequest("/echo/" + i, (_, ok, reply) => order.Add(ok + " " + reply))));
        game.StepUntil(() => order.Count == 5, "five replies");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "True {\"path\":\"/echo/" + i + "\"}"), order);
        Assert.Equal(1, stub.MostOpenAtOnce);
    }

    /// <summary>
    /// Parts compare as numbers: 1.2.0 fails against 1.10.0 because 2 is less than 10, though as
    /// text it would sort higher. A missing part counts as zero, so 1.0 meets 1.0.0, and a minimum
    /// that can't be read as a version lets the app pass.
    /// </summary>
    [Theory]
    [InlineData("2.0.1", "1.5.0", true)]
    [InlineData("1.0.0", "9.0.0", false)]
    [InlineData("1.2.0", "1.10.0", false)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("1.0", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.1", false)]
    [InlineData("1.0.0", "not a version", true)]
    public void The_version_gate_compares_versions_as_versions(string app, string minimum, bool passes) =>
        Assert.Equal(passes, ServerCheckIn.VersionPasses(app, minimum));
}
