/*
 * Runs whole headless game sessions against the project's server, started in this process, to
 * check what travels between them. RealServer writes its content files to a temporary folder,
 * starts the server and gives out its address; Player wraps a session driven by the autopilot.
 * Replies arrive in real time while the game only moves when stepped, so each test steps frames
 * until a condition holds before it asserts. Players in one test share state only through the
 * server, which is how one player's posts become another's friends and team progress.
 */
using System.Diagnostics;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Server;
using KestanRun.Tests.Game;
using KestanRun.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace KestanRun.Tests.Server;

/// <summary>
/// The game against the project's own server on a real loopback port (Kestrel, SQLite): the check-in, the news,
/// a challenge completed in a headless run and paid, and a team's progress from two players summed, a post sent
/// twice counted once.
/// </summary>
[RunsAlone("starts a server in this process and waits on its replies frame by frame; a loaded machine beside it changes what a frame sees")]
public class RealServerTests
{
    /// <summary>
    /// Given to both the server's arguments and each player's settings, so the two sides hash with
    /// the same salt.
    /// </summary>
    private const string Salt = "e2e-salt";
    /// <summary>
    /// Ids written into the server's content file and looked up again on the game's side.
    /// </summary>
    private const int WeeklyId = 7001, TeamId = 7101;

    private sealed class RealServer : IAsyncDisposable
    {
        public WebApplication App = null!;
        public string Url = "";
        public string Folder = "";

        public static async Task<RealServer> StartAsync()
        {
            var s = new RealServer { Folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kestan-e2e-" + Guid.NewGuid().ToString("N"))).FullName };
            var content = Directory.CreateDirectory(Path.Combine(s.Folder, "content")).FullName;
            // With two dollar signs only double braces are filled in, so the JSON's own single
            // braces stand as they are. The weekly challenge needs 60 m in one run; the team's
            // 100000 m over time is far out of reach, so it stays open while progress adds up.
            File.WriteAllText(Path.Combine(content, "challenges.json"), $$"""
                [
                  { "PID": {{WeeklyId}}, "week": 0, "Title": "Run 60 m", "Category": "Distance", "Difficulty": "Difficulty1", "rewardType": "Gems", "rewardValue": 4,
                    "conditions": [ { "conditionIndex": 1, "T": "Distance", "TT": "PerRun", "FT": "None", "SV": 60 } ] },
                  { "PID": {{TeamId}}, "week": 0, "guildChallenge": true, "Title": "Team: 100 km", "Category": "Distance", "Difficulty": "Difficulty4", "rewardType": "Coins", "rewardValue": 10,
                    "conditions": [ { "conditionIndex": 1, "T": "Distance", "TT": "OverTime", "FT": "None", "SV": 100000 } ] }
                ]
                """);
            File.WriteAllText(Path.Combine(content, "news.json"), """[ { "lang": "en", "title": "Hello", "body": "from the real server" } ]""");
            // Port 0 takes a free port. No caching, so a reply shows the latest posts at once, and
            // limits high enough that quick stepping does not run into them.
            s.App = await ServerApp.BuildAsync(new[]
            {
                "--urls", "http://127.0.0.1:0", "--HashSalt", Salt, "--data-dir", Path.Combine(s.Folder, "db"), "--sample-content", content,
                "--CacheSeconds", "0", "--RateLimits:PerAddressPerSecond", "100000", "--RateLimits:PerPlayerPerSecond", "100000",
            }, b => b.Logging.ClearProviders());
            await s.App.StartAsync();
            // The real port is known only once the server has started.
            s.Url = s.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return s;
        }

        public async ValueTask DisposeAsync()
        {
            await App.StopAsync();
            await App.DisposeAsync();
            // A file still in use leaves the folder behind instead of failing the test.
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Player : IDisposable
    {
        public readonly SettingsFixture Settings;
        public readonly GameSession Session;
        public RunContext Run => Session.Run;
        public WeeklyChallenges Weekly => Session.World.Profile.Weekly;

        /// <summary>
        /// Each player gets its own settings root with its data folder inside it, so nothing
        /// carries over between players on disk. A null url plays offline.
        /// </summary>
        public Player(string? url, string team, int seed, float runSeconds = 8f, string name = "Runner")
        {
            Settings = new SettingsFixture(app: $"hash-salt = {Salt}\nuse-init-msg = false\nteam-code = {team}\nplayer-name = {name}\n", shippedTables: true);
            Session = new GameSession(new GameOptions { Seed = seed, DataDir = Path.Combine(Settings.Root, "persistent"), Autopilot = true, AutopilotRunSeconds = runSeconds, ServerUrl = url });
        }

        public PostRunScreen PostRun => Run.Screens!.postGameVC!;

        /// <summary>Stops the pilot from starting runs by itself: <see cref="PlayOneRun"/> starts each.</summary>
        public Player OneRunAtATime()
        {
            Session.Autopilot!.AutoRestart = false;
            return this;
        }

        /// <summary>Plays one run of the given length, then stays on the post-run page.</summary>
        public void PlayOneRun(float seconds)
        {
            var pilot = Session.Autopilot!;
            // Taken before the run so that its end shows as a higher count, even when earlier runs
            // have been played.
            int runs = Session.Tally.Runs;
            pilot.RunSeconds = seconds;
            pilot.AutoRestart = true;
            // AutoRestart stays on just until a run is truly under way. Switching it off then lets
            // this run finish without another starting behind it.
            StepUntil(() => Run.Controller!.IsGameStarted && Run.Controller.TimeSinceGameStart > 0f && !Run.Controller.IsRunOver, "a run to start");
            pilot.AutoRestart = false;
            StepUntil(() => Session.Tally.Runs > runs && PostRun.IsShown, "the run's end");
        }

        public void StepUntil(Func<bool> condition, string what)
        {
            // The limit is 60 s of real time, not game time: frames are stepped as fast as they go
            // while the server answers at its own pace.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for " + what);
                Session.Step(1f / 60f);
            }
        }

        /// <summary>
        /// Null until the team's challenge has arrived from the server.
        /// </summary>
        public ObjectiveProtoData? Team => Weekly.TeamObjectiveList.FirstOrDefault(o => o.Id == TeamId);

        public void Dispose()
        {
            Session.Dispose();
            Settings.Dispose();
        }
    }

    // The team challenge's value in a progress post's data (0 when it was not in it).
    private static long TeamValue(string? data)
    {
        // The parsed JSON is matched shape by shape, with whole numbers as long. Null, unreadable
        // or differently shaped data gives 0, which the callers rule out by requiring a value
        // above 0.
        if (data == null || !JsonText.TryParse(data, out var v) || v is not OrderedDictionary<string, object?> d || d["challenges"] is not List<object?> list) return 0;
        foreach (var item in list)
            if (item is OrderedDictionary<string, object?> c && c["id"] is long id && id == TeamId && c["conditions"] is List<object?> { Count: > 0 } conds
                && conds[0] is OrderedDictionary<string, object?> cond && cond["value"] is long value)
                return value;
        return 0;
    }

    [Fact]
    public async Task Check_in_news_a_paid_challenge_and_a_team_summed_once_against_the_real_server()
    {
        await using var server = await RealServer.StartAsync();
        // Kept outside the blocks because both players are gone by the time the sum is checked.
        long aPosted, bPosted;
        {
            using var a = new Player(server.Url, "E2ETEAM", seed: 3);
            var checkIn = a.Run.CheckIn!;
            a.StepUntil(() => checkIn.InitDownloadSuccess && a.Run.News!.ShowsNews, "the check-in and the news");
            Assert.Contains("from the real server", a.Run.News!.Line);
            Assert.Contains(WeeklyId, a.Weekly.WeeklyObjectivesList.Select(o => o.Id));
            Assert.True(checkIn.GetDisplayLeaderboard());

            // A headless run covers 60 m: the challenge is done in the run and paid from the objectives page.
            var player = a.Session.World.Profile.Player;
            a.StepUntil(() => a.Weekly.EarnedWeeklyObjectiveList.Contains(WeeklyId), "the 60 m challenge");
            // Read just before collecting, so the difference is the reward alone: the 4 gems set
            // in the content file.
            int gems = player.SpecialCurrencyCount;
            Assert.True(a.Session.World.Profile.CollectObjectiveReward(WeeklyId));
            Assert.Equal(gems + 4, player.SpecialCurrencyCount);

            // The run ends; its progress goes to the server, and the team's challenge arrives with the joined team.
            a.StepUntil(() => a.Run.ServerPlayer!.ProgressPosted >= 1 && a.Run.ServerPlayer.TeamCode == "E2ETEAM", "the progress post");
            Assert.Equal(0, a.Run.Net!.Failures);
            var report = a.Session.BuildReport();
            Assert.True((int)report["challengesCompleted"]! >= 1);
            Assert.Equal(0, (int)report["serverFailures"]!);
            // With no request in flight and no frame stepped in between, LastPosted is read as the
            // last thing A sent.
            a.StepUntil(() => !a.Run.Net!.Busy, "A's last request");
            aPosted = TeamValue(a.Run.ServerPlayer!.LastPosted);
            Assert.True(aPosted > 0);
        }
        {
            using var b = new Player(server.Url, "E2ETEAM", seed: 7);
            b.StepUntil(() => b.Run.ServerPlayer!.ProgressPosted >= 1 && b.Team != null, "B's run posted");
            // The same absolute progress posted again changes nothing on the server.
            b.Run.ServerPlayer!.PostProgress();
            // Waits for a second post to be counted, so the repeat has gone through before the sum
            // is checked.
            b.StepUntil(() => b.Run.ServerPlayer!.ProgressPosted >= 2, "B's second post");
            b.StepUntil(() => !b.Run.Net!.Busy, "B's last request");
            bPosted = TeamValue(b.Run.ServerPlayer!.LastPosted);
            Assert.True(bPosted > 0);
        }
        {
            // A again (its own folder is gone, so a new player): the team's sum is everyone else's progress.
            using var c = new Player(server.Url, "E2ETEAM", seed: 9);
            // Waits for a second check-in query as well as the team code, then for the team
            // challenge itself.
            c.StepUntil(() => c.Run.ServerPlayer!.TeamCode == "E2ETEAM" && c.Run.CheckIn!.QueriesSent >= 2 && !c.Run.Net!.Busy && c.Team != null, "the team's check-in");
            c.StepUntil(() => c.Team!.First!.EarnedNeighborValue > 0, "the others' progress");
            // Summed from both players, B's repeated post once.
            Assert.Equal(aPosted + bPosted, c.Team!.First!.EarnedNeighborValue);
            // A and B; the new player is not its own neighbour.
            Assert.Equal(2, c.Run.ProfileService!.Neighbors.Count);
        }
    }

    [Fact]
    public async Task A_run_that_passes_a_friend_and_gains_a_place_says_both_on_the_post_run_page()
    {
        await using var server = await RealServer.StartAsync();
        // Outlives Ann's session: her best is then known to Ben only through the server.
        int annBest;
        {
            using var ann = new Player(server.Url, "E2ETEAM", seed: 3, runSeconds: 6f, name: "Ann").OneRunAtATime();
            ann.StepUntil(() => ann.Run.ServerPlayer!.TeamCode == "E2ETEAM" && !ann.Run.Net!.Busy, "Ann in her team");
            ann.PlayOneRun(6f);
            ann.StepUntil(() => ann.Run.ServerPlayer!.ProgressPosted >= 1 && !ann.Run.Net!.Busy, "Ann's post");
            // Cut down to whole metres, the form in which it is compared with the friend Ben
            // passes.
            annBest = (int)ann.Run.Controller!.DistanceTraveled;
            Assert.True(annBest > 0);
        }
        // The same team code makes Ann his one neighbour. Seed and run length differ, and the
        // first run is kept very short so that it ends behind her.
        using var ben = new Player(server.Url, "E2ETEAM", seed: 7, runSeconds: 0.5f, name: "Ben").OneRunAtATime();
        ben.StepUntil(() => ben.Run.ProfileService!.Neighbors.Count == 1 && !ben.Run.Net!.Busy, "Ben in his team, Ann his friend");
        var standings = ben.Run.Standings!;
        // A short first run puts Ben on the board below Ann without passing her.
        ben.PlayOneRun(0.5f);
        // Waits for the post and the refreshed team before the second run, because that run's
        // places are measured against this one's.
        ben.StepUntil(() => ben.Run.ServerPlayer!.ProgressPosted >= 1 && ben.Run.ProfileService!.Neighbors.Count == 1 && !ben.Run.Net!.Busy, "Ben's first post and his team");
        Assert.True(ben.Run.Controller!.DistanceTraveled < annBest, $"the first run was meant to stay short of Ann's best: {ben.Run.Controller.DistanceTraveled} m, hers {annBest} m, server {ben.Run.ProfileService!.Neighbors[0].BestMeters} m");
        Assert.Empty(standings.Passed);
        // Before 0 means not on the board yet, which the page words as "in at 2nd".
        Assert.Contains(standings.Gains, g => g is { Board: RunStandings.DistanceBoard, Before: 0, After: 2 });
        Assert.Contains("Longest run this week: in at 2nd", ben.PostRun.StandingsText);

        // Noted before the second run, so that its events can be compared with the growth of the
        // total alone.
        int gainedBefore = standings.PlacesGained;
        int raised = 0;
        void Count(string board, int place) => raised++;
        ben.Run.Events!.PlaceGained.Add(Count);
        try
        {
            ben.PlayOneRun(12f);
            Assert.True(ben.Run.Controller!.DistanceTraveled > annBest, "the second run was meant to pass Ann's best");
            ben.StepUntil(() => ben.Run.ServerPlayer!.ProgressPosted >= 2 && standings.Gains.Count > 0 && !ben.Run.Net!.Busy, "the places after Ben's second post");
            // The page's text can follow the gains by some frames, so it gets its own wait.
            ben.StepUntil(() => ben.PostRun.StandingsText.Contains("2nd to 1st"), "the page to say the place");
        }
        finally { ben.Run.Events!.PlaceGained.Remove(Count); }

        // Single returns the only entry, so this checks at once that exactly one friend was passed
        // and that name and distance match.
        Assert.Equal(("Ann", annBest), Assert.Single(standings.Passed));
        Assert.Contains(standings.Gains, g => g is { Board: RunStandings.DistanceBoard, Before: 2, After: 1 });
        // One event for each place gained, no matter how many boards moved.
        Assert.Equal(standings.PlacesGained - gainedBefore, raised);
        var text = ben.PostRun.StandingsText;
        // Friends passed come first on the page, ahead of the places.
        Assert.StartsWith($"Passed Ann {annBest:N0} m", text);
        Assert.Contains("Longest run this week: 2nd to 1st", text);
    }

    [Fact]
    public void Offline_the_post_run_page_says_nothing_of_friends_or_places()
    {
        // No url and no team: the run has to end on its post-run page without a server.
        using var solo = new Player(null, "", seed: 5, runSeconds: 3f).OneRunAtATime();
        solo.PlayOneRun(3f);
        Assert.False(solo.Run.Net!.HasServer);
        Assert.Equal(0, solo.Run.Net.Requests);
        Assert.Empty(solo.Run.Standings!.Gains);
        Assert.Equal("", solo.PostRun.StandingsText);
    }

    [Fact]
    public async Task With_the_server_stopped_mid_session_the_game_plays_on_and_counts_the_failures()
    {
        var server = await RealServer.StartAsync();
        using var a = new Player(server.Url, "", seed: 5);
        try
        {
            // Registration is finished and the line idle before the server goes, so the failures
            // counted later come from the stopped server.
            a.StepUntil(() => a.Run.CheckIn!.InitDownloadSuccess && a.Run.ServerPlayer!.Registered && !a.Run.Net!.Busy, "the check-in");
            await server.App.StopAsync();
        }
        finally { await server.DisposeAsync(); }

        // The next run's end posts to a server that is gone: the post fails, is kept, and play goes on.
        int runs = a.Session.Tally.Runs;
        long longest = 0;
        var frame = new Stopwatch();
        var watch = Stopwatch.StartNew();
        // Needs both a failed request and two more finished runs: a failure alone would not show
        // that play goes on.
        while (a.Run.Net!.Failures == 0 || a.Session.Tally.Runs < runs + 2)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for a failed post and two more runs");
            // Times the step alone, so the checks around it do not count towards the longest
            // frame.
            frame.Restart();
            a.Session.Step(1f / 60f);
            longest = Math.Max(longest, frame.ElapsedTicks);
        }
        Assert.True(a.Run.ServerPlayer!.PendingPosts >= 1);
        Assert.True((int)a.Session.BuildReport()["serverFailures"]! >= 1);
        // Nothing waits for the network on the game's thread: no frame comes near a request's time limit.
        Assert.True(TimeSpan.FromTicks(longest * TimeSpan.TicksPerSecond / Stopwatch.Frequency) < TimeSpan.FromSeconds(1),
            $"longest frame {longest * 1000.0 / Stopwatch.Frequency:0.0} ms");
    }
}
