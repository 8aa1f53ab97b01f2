/*
 * Drives the game through its command-line entry point, Head.Run, and judges it by exit code,
 * standard error and the JSON report a session writes. CommandLineTests calls that entry point
 * inside the test process, so static game state left by one session is still there for the next,
 * and the data folder a session is given decides whether it inherits an earlier profile.
 * CommandLineProcessTests starts the game as a child process, where a window's size and
 * operating-system signals can be observed. BackgroundJobChecks runs in a further child and calls
 * back into the signal test from there.
 */
using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Profile;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Desktop;

[LongRunning]
public class CommandLineTests
{
    /// <summary>
    /// Wall-clock figures differ between two otherwise identical sessions, so they are removed
    /// before reports are compared. The allocation figure is left out of this list because one test
    /// compares it and expects exactly zero; tests that play with the autopilot append it
    /// themselves.
    /// </summary>
    private static readonly string[] TimingKeys = { "frameMsP50", "frameMsP99" };

    /// <summary>
    /// Uses one fixed folder per fixture, so a second call with the same fixture carries on from
    /// the first one's profile. Tests that need a fresh profile for a later session call
    /// RunReportIn with another folder.
    /// </summary>
    private static JsonObject RunReport(SettingsFixture f, params string[] extra) => RunReportIn(f, Path.Combine(f.Root, "persistent"), extra);

    // A replay starts from the profile the recording started from: a fresh folder, as the recorded session had.
    private static JsonObject RunReportIn(SettingsFixture f, string dataDir, params string[] extra)
    {
        // A new name for each session keeps several reports in one fixture from overwriting one
        // another.
        var report = Path.Combine(f.Root, Guid.NewGuid().ToString("N") + ".json");
        var args = new List<string> { "--headless", "--data-dir", dataDir, "--report", report };
        args.AddRange(extra);
        // The exit code is checked here, so a caller that gets a report back knows the session
        // ended normally.
        Assert.Equal(0, Head.Run(args.ToArray()));
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    /// <summary>
    /// The replay is given neither seed, frame count, step nor autopilot flag, so an equal report
    /// shows that all of them came out of the recording.
    /// </summary>
    [Fact]
    public void A_recorded_session_replays_through_the_command_line_to_the_same_report()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "run.krrec");
        var played = RunReport(f, "--frames", "2400", "--seed", "11", "--autopilot", "--dt", "0.02", "--record", file);
        var replayed = RunReportIn(f, Path.Combine(f.Root, "replay"), "--replay", file);
        // A frame count given with a replay cuts it short: 100 of the 2400 recorded frames are
        // played.
        var cut = RunReportIn(f, Path.Combine(f.Root, "cut"), "--replay", file, "--frames", "100");
        // The reports are compared as text, so the order of the keys and the form of the numbers
        // must match as well as the values. A key left in on one side alone would fail the
        // comparison.
        foreach (var k in TimingKeys.Append("allocatedBytesPerFrame")) { played.Remove(k); replayed.Remove(k); }
        Assert.Equal(played.ToJsonString(), replayed.ToJsonString());
        Assert.Equal(100, (int)cut["frames"]!);
        Assert.Equal(11, (int)replayed["seed"]!);
    }

    [Fact]
    public void A_session_counts_no_objective_from_the_last_run_of_an_earlier_session_in_the_process()
    {
        // An earlier session's last run ended 9,000 units long; this one's runs are far shorter than the 8,000 of the per-run distance objective.
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // The per-run statistics are static and outlive a session in this process. Writing the
        // value straight into the array stands for the earlier session without playing one.
        KestanRun.Profile.ObjectivesDataUpdater.GenericStatsPerRun[(int)KestanRun.Profile.ObjectiveType.Distance] = 9000f;
        var r = RunReport(f, "--frames", "2400", "--seed", "11", "--autopilot", "--dt", "0.02");
        // If the left-over 9,000 were still counted, objective 515 would be reported as completed
        // by a session that never ran that far.
        Assert.DoesNotContain(515, ((JsonArray)r["objectivesCompleted"]!).Select(n => (int)n!));
    }

    [Fact]
    public void With_a_run_length_the_autopilot_lets_go_and_every_run_ends_by_a_death_then_replays_the_same()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "short.krrec");
        var played = RunReport(f, "--frames", "9000", "--seed", "5", "--autopilot", "--autopilot-run-seconds", "15", "--record", file);
        int runs = (int)played["runs"]!, deaths = (int)played["deaths"]!;
        // 150 s of 15 s runs: several runs, each one over by a death before the next.
        Assert.True(runs >= 4, played.ToJsonString());
        // The frame limit can fall in the middle of a run, so the last run may have no death yet:
        // with 8 runs, 7 or 8 deaths are right.
        Assert.InRange(deaths, runs - 1, runs);
        // Bounds the length as well as the count: a pilot that kept steering after its 15 seconds
        // would get well past 600 units in one run.
        Assert.True((double)played["longestRunDistance"]! < 600, played.ToJsonString());
        var replayed = RunReportIn(f, Path.Combine(f.Root, "replay"), "--replay", file);
        foreach (var k in TimingKeys.Append("allocatedBytesPerFrame")) { played.Remove(k); replayed.Remove(k); }
        Assert.Equal(played.ToJsonString(), replayed.ToJsonString());
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_one_line_and_exit_2()
    {
        using var f = new SettingsFixture(app: "");
        var file = Path.Combine(f.Root, "not.krrec");
        File.WriteAllText(file, "{\"this\": \"is json\"}");
        var err = ConsoleCapture.Error();
        // The capture is declared outside the using statement because its text is read after the
        // capture has been disposed.
        using (err) Assert.Equal(2, Head.Run(new[] { "--headless", "--replay", file, "--data-dir", Path.Combine(f.Root, "d") }));
        Assert.Contains("not a recording", err.ToString());
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Plays without the autopilot, so the session only idles from its starting state. Here the
    /// allocation figure stays in the comparison.
    /// </summary>
    [Fact]
    public void Two_headless_runs_with_one_seed_give_the_same_report_but_for_timing()
    {
        using var f = new SettingsFixture(app: "");
        // Each from a new profile: a second session in the same folder would start from the first one's banked coins.
        var a = RunReportIn(f, Path.Combine(f.Root, "a"), "--frames", "600", "--seed", "7");
        var b = RunReportIn(f, Path.Combine(f.Root, "b"), "--frames", "600", "--seed", "7");
        // Remove returns false for a missing key, so this also proves that the report contains
        // both timing figures.
        foreach (var k in TimingKeys) { Assert.True(a.Remove(k)); Assert.True(b.Remove(k)); }
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.Equal(600, (int)a["frames"]!);
        Assert.Equal(7, (int)a["seed"]!);
        // An exact zero, not a small bound: one allocation per frame anywhere in this idle
        // session's measured path fails the test.
        Assert.Equal(0.0, (double)a["allocatedBytesPerFrame"]!);
        foreach (var key in new[] { "gameState", "distance", "score", "coins", "gems" }) Assert.True(a.ContainsKey(key), key);
    }

    [Fact]
    public void An_autopilot_session_is_the_same_for_the_same_seed_and_plays_the_game()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var a = RunReportIn(f, Path.Combine(f.Root, "a"), "--frames", "9000", "--seed", "11", "--autopilot");
        var b = RunReportIn(f, Path.Combine(f.Root, "b"), "--frames", "9000", "--seed", "11", "--autopilot");
        foreach (var k in TimingKeys) { a.Remove(k); b.Remove(k); }
        a.Remove("allocatedBytesPerFrame"); b.Remove("allocatedBytesPerFrame");
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        // Two sessions in which nothing happened would also be equal, so these checks make sure
        // the pilot really ran, turned, jumped and slid.
        Assert.True((int)a["runs"]! >= 1);
        Assert.True((int)a["turns"]! > 0 && (int)a["jumps"]! > 0 && (int)a["slides"]! > 0, a.ToJsonString());
        Assert.True((double)a["realDistance"]! > 500);
        // Only the presence of these keys is checked, since their values depend on how the run for
        // this seed went.
        foreach (var key in new[] { "deaths", "deathType", "piecesEntered", "stumbles", "longestRunDistance", "maxSpeed", "difficultyRow" })
            Assert.True(a.ContainsKey(key), key);
    }

    /// <summary>
    /// Each row pairs a seed with the exact list of sets, in the order they were visited. The lists
    /// depend on the track and the pilot's choices for that seed, so a change to either can call
    /// for new rows. Seed 1 never leaves the first set, which shows that the list holds only what
    /// was reached.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { EnvironmentSetIds.Glimmerfen, EnvironmentSetIds.VoruDovora })]
    [InlineData(3, new[] { EnvironmentSetIds.Glimmerfen, EnvironmentSetIds.Quarryline })]
    [InlineData(1, new[] { EnvironmentSetIds.Glimmerfen })]
    public void The_report_lists_the_sets_the_autopilot_reached_through_signposted_tunnels_and_the_powers_it_used(int seed, int[] sets)
    {
        // Four minutes from a fresh folder in Glimmerfen: the pilot fires every full meter, and where its coin
        // follows a sign the run crosses a tunnel into the set the sign named.
        using var f = new SettingsFixture(app: "starting-envset = 1\n", shippedTables: true);
        // At 60 frames a second 15000 frames are 250 seconds, the four minutes mentioned above.
        var r = RunReport(f, "--frames", "15000", "--seed", seed.ToString(), "--autopilot");
        var visited = ((JsonArray)r["envSetsVisited"]!).Select(n => (int)n!).ToArray();
        Assert.Equal(sets, visited);
        Assert.True((int)r["powersUsed"]! >= 1, r.ToJsonString());
    }

    [Fact]
    public void A_second_session_on_the_same_folder_carries_on_from_the_first_even_with_the_main_save_damaged()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(f.Root, "player");
        // The same arguments, seed included, serve all three sessions. Started from an empty
        // profile the later ones would repeat the first one's figures, so a strictly larger total
        // can only come from progress that was carried over.
        string[] session = { "--frames", "6000", "--seed", "5", "--autopilot", "--autopilot-run-seconds", "20" };
        var first = RunReportIn(f, dir, session);
        int plays = (int)first["lifetimePlays"]!, banked = (int)first["bankedCoins"]!;
        // The first session must leave something worth keeping, or the comparisons below would
        // prove little.
        Assert.True(plays >= 2, first.ToJsonString());
        Assert.True(banked > 1500, first.ToJsonString());

        var second = RunReportIn(f, dir, session);
        Assert.True((int)second["lifetimePlays"]! > plays, second.ToJsonString());
        Assert.True((int)second["bankedCoins"]! > banked, second.ToJsonString());
        // A best score need not be beaten by the next session, only kept, hence no strict
        // comparison.
        Assert.True((int)second["bestScore"]! >= (int)first["bestScore"]!);
        // Objectives completed in those runs raise the level; the report names them and the owned artifact levels.
        Assert.True((int)second["playerLevel"]! >= (int)first["playerLevel"]! && (int)first["playerLevel"]! >= 1, second.ToJsonString());
        Assert.IsType<JsonArray>(second["objectivesCompleted"]);
        // The catalogue as this test's own scene reads it: the head's sessions loaded theirs, not this one.
        ArtifactStore.EnsureLoaded();
        // Levels are listed by artifact id starting at 0, so a highest id of 9 would give 10
        // entries, including ids the player does not own.
        Assert.Equal(ArtifactStore.HighestId() + 1, ((JsonArray)second["artifactLevels"]!).Count);
        Assert.NotNull(second["consumablesUsed"]);

        // One character of the main save's hash changed: the backup carries the progress and the file is kept aside.
        var main = Path.Combine(dir, "stats.sav");
        var text = File.ReadAllText(main);
        // The searched text is 8 characters long, so adding 8 moves from its first quote to the
        // first character of the hash itself.
        int at = text.IndexOf("\"hash\":\"", StringComparison.Ordinal) + 8;
        // An 'a' becomes 'b' and anything else becomes 'a', so the character is sure to change
        // while the file keeps its length and stays readable JSON. Only the hash check can then
        // reject it.
        File.WriteAllText(main, text[..at] + (text[at] == 'a' ? 'b' : 'a') + text[(at + 1)..]);
        var third = RunReportIn(f, dir, session);
        // Compared with the second session, not the first: the backup has to hold the latest
        // progress, not just some earlier state.
        Assert.True((int)third["lifetimePlays"]! > (int)second["lifetimePlays"]!, third.ToJsonString());
        Assert.True((int)third["bankedCoins"]! > (int)second["bankedCoins"]!, third.ToJsonString());
        var aside = Directory.GetFiles(dir, "stats.sav.rejected-*");
        Assert.Single(aside);
        // The file set aside must be the damaged one, byte for byte as the test wrote it, and not
        // a repaired or rewritten save.
        Assert.Equal(text[..at] + (text[at] == 'a' ? 'b' : 'a') + text[(at + 1)..], File.ReadAllText(aside[0]));
    }

    /// <summary>
    /// Guards against a pilot that lets go during the tutorial and dies there again and again,
    /// which would never bank a run.
    /// </summary>
    [Fact]
    public void A_new_player_with_a_run_length_plays_the_tutorial_through_and_then_banks_real_runs()
    {
        // A new player's first run is the tutorial, where a death replays the step instead of ending the run.
        using var f = new SettingsFixture(app: "default-tutorial-status = 0\nstarting-envset = 1\n", shippedTables: true);
        // 30000 frames are 500 seconds at 60 a second, which leaves time for the tutorial and for
        // several 30-second runs after it.
        var r = RunReportIn(f, Path.Combine(f.Root, "new"), "--frames", "30000", "--seed", "5", "--autopilot", "--autopilot-run-seconds", "30");
        Assert.True((int)r["lifetimePlays"]! >= 2, r.ToJsonString());
        Assert.True((int)r["bankedCoins"]! > 1500, r.ToJsonString());
    }

    [Fact]
    public void The_autopilot_spends_a_fast_travel_ticket_it_holds_and_the_run_reaches_another_set()
    {
        using var f = new SettingsFixture(app: "starting-envset = 1\ndebug-bonus-items = 1\n", shippedTables: true);
        var r = RunReportIn(f, Path.Combine(f.Root, "ticket"), "--frames", "20000", "--seed", "31", "--autopilot");
        Assert.True((int)r["fastTravels"]! >= 1, r.ToJsonString());
        var sets = r["envSetsVisited"]!.AsArray().Select(n => (int)n!).ToArray();
        // The first entry is the starting set from the settings; a second one shows that the
        // journey really arrived and was not merely counted.
        Assert.True(sets.Length >= 2 && sets[0] == 1, r.ToJsonString());
        // Any count passes; what matters is that the key exists, because casting a missing value
        // to a number throws.
        Assert.True((int)r["balloonRides"]! >= 0);
    }

    /// <summary>
    /// The rows cover unknown flags, missing or unreadable values, numbers out of range and flags
    /// that cannot be combined. All are answered in the same way: exit code 2, one line of text and
    /// nothing on disk.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "abc")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--bench-bare", "0")]
    [InlineData("--track-stats", "0")]
    [InlineData("--track-stats", "many")]
    [InlineData("--track-stats", "2000000")]
    [InlineData("--replay", "/nonexistent/run.krrec")]
    [InlineData("--replay", "/nonexistent/run.krrec", "--seed", "3")]
    [InlineData("--replay", "/nonexistent/run.krrec", "--autopilot")]
    [InlineData("--record", " ")]
    [InlineData("--autopilot-run-seconds", "20")]
    [InlineData("--autopilot", "--autopilot-run-seconds", "0")]
    [InlineData("--autopilot", "--autopilot-run-seconds", "NaN")]
    [InlineData("--window-size", "1920")]
    [InlineData("--window-size", "1920x")]
    [InlineData("--window-size", "-1920x1080")]
    [InlineData("--window-size", "100x100")]
    [InlineData("--window-size", "99999x1080")]
    [InlineData("--envset", "5")]
    [InlineData("--envset", "-1")]
    [InlineData("--envset", "two")]
    [InlineData("--envset", "1.5")]
    [InlineData("--envset", "")]
    [InlineData("--envset")]
    [InlineData("--replay", "/nonexistent/run.krrec", "--envset", "2")]
    [InlineData("--view", "")]
    [InlineData("--no-sound", "--audio-out", "heard.wav")]
    public void A_bad_flag_or_value_exits_2_and_writes_nothing(params string[] bad)
    {
        using var f = new SettingsFixture(app: "");
        var report = Path.Combine(f.Root, "bad.json");
        // The folder is deliberately not created here, so finding it afterwards would mean that
        // the head touched the disk before it had checked its arguments.
        var dataDir = Path.Combine(f.Root, "never-made");
        var args = new List<string> { "--headless", "--frames", "1", "--report", report };
        // The row that tests the flag without a value brings its own; adding a good one would
        // change what is being tested.
        if (!bad.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", dataDir });
        args.AddRange(bad);
        var err = ConsoleCapture.Error();
        using (err) Assert.Equal(2, Head.Run(args.ToArray()));
        Assert.False(File.Exists(report));
        Assert.False(Directory.Exists(dataDir));
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
    }

    /// <summary>
    /// The first number is the set asked for by flag, the last the set a following session without
    /// the flag must play. In the first row the flag gives 3, then the device file gives 1 again.
    /// The rows with 0 make sure that set 0 counts as a choice and is not taken for a missing one.
    /// </summary>
    [Theory]
    [InlineData(3, "starting-envset = 1\n", 1)]
    [InlineData(0, "starting-envset = 4\n", 4)]
    [InlineData(2, null, EnvironmentSetIds.Glimmerfen)]
    [InlineData(0, null, EnvironmentSetIds.Glimmerfen)]
    public void The_envset_flag_chooses_the_set_for_its_session_only(int set, string? device, int afterwards)
    {
        // No starting set in the game's own settings: without a device file a new player's saved set (Glimmerfen) is played.
        using var f = new SettingsFixture(app: "# no starting-envset here\n", device: device, shippedTables: true);
        // Runs of 5 s: the profile is saved at the end of each.
        var chosen = RunReport(f, "--frames", "1200", "--seed", "3", "--autopilot", "--autopilot-run-seconds", "5", "--envset", set.ToString());
        Assert.Equal(set, (int)chosen["environmentSet"]!);
        Assert.Equal(set, (int)((JsonArray)chosen["envSetsVisited"]!)[0]!);
        // At least one run has to end, because the profile is saved then and a set leaking into
        // the save would show in the next session.
        Assert.True((int)chosen["lifetimePlays"]! >= 1, chosen.ToJsonString());
        // The next session on the same folder, in the same process, plays the settings' set again; their file is untouched.
        var next = RunReport(f, "--frames", "300", "--seed", "3", "--autopilot");
        Assert.Equal(afterwards, (int)next["environmentSet"]!);
        var deviceFile = Path.Combine(f.Root, "persistent", "device-settings.txt");
        // With no device file to begin with, null is expected: the session may not create one
        // either.
        Assert.Equal(device, File.Exists(deviceFile) ? File.ReadAllText(deviceFile) : null);
    }

    /// <summary>
    /// Two of these modes print JSON to standard output and need no report, while the track view is
    /// a session that ends at its frame limit and reports like a game.
    /// </summary>
    [Theory]
    [InlineData(4, "--dump-track", "6")]
    [InlineData(3, "--track-stats", "40")]
    [InlineData(2, "--view", "track")]
    public void The_envset_flag_chooses_the_set_of_the_track_laid_and_shown(int set, params string[] mode)
    {
        // The device file asks for set 1, which no row expects, so a flag that was ignored cannot
        // pass.
        using var f = new SettingsFixture(app: "", device: "starting-envset = 1\n", shippedTables: true);
        var report = Path.Combine(f.Root, "view.json");
        var args = new List<string> { "--seed", "3", "--envset", set.ToString(), "--data-dir", Path.Combine(f.Root, "persistent") };
        args.AddRange(mode);
        if (mode[0] == "--view") args.AddRange(new[] { "--headless", "--frames", "120", "--report", report });
        var stdout = ConsoleCapture.Out();
        using (stdout) Assert.Equal(0, Head.Run(args.ToArray()));
        switch (mode[0])
        {
            case "--dump-track":
                // The whole captured output is parsed, so a stray log line on standard output
                // would break this as it would break a script reading it.
                var pieces = (JsonArray)JsonNode.Parse(stdout.ToString())!;
                // The count comes first because the check over the pieces would also pass on an
                // empty list.
                Assert.Equal(6, pieces.Count);
                Assert.All(pieces, p => Assert.Equal(set, (int)p!["environmentSet"]!));
                break;
            case "--track-stats":
                Assert.Equal(set, (int)JsonNode.Parse(stdout.ToString())!["environmentSet"]!);
                break;
            default:
                Assert.Equal(set, (int)JsonNode.Parse(File.ReadAllText(report))!["environmentSet"]!);
                break;
        }
    }

    [Fact]
    public void A_session_recorded_in_a_chosen_set_replays_in_it_to_the_same_report()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "set.krrec");
        var played = RunReport(f, "--frames", "1200", "--seed", "5", "--autopilot", "--envset", "3", "--record", file);
        // No set is passed to the replay; it has to come from the recording, as the settings here
        // do not ask for set 3.
        var replayed = RunReportIn(f, Path.Combine(f.Root, "replay"), "--replay", file);
        foreach (var k in TimingKeys.Append("allocatedBytesPerFrame")) { played.Remove(k); replayed.Remove(k); }
        Assert.Equal(3, (int)replayed["environmentSet"]!);
        Assert.Equal(played.ToJsonString(), replayed.ToJsonString());
    }

    [Fact]
    public void A_recording_made_before_recordings_kept_the_set_still_replays_to_the_same_report()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "now.krrec");
        // Recorded without the set flag, because a version 1 file cannot say which set was chosen
        // and the replay has to find the same one from the settings.
        var played = RunReport(f, "--frames", "600", "--seed", "7", "--autopilot", "--record", file);
        // Version 1: the same header (magic, version, seed, autopilot, an empty view, run seconds) without the set's four bytes.
        var now = File.ReadAllBytes(file);
        // The slices below fit this version's header only. When the format changes, this fails
        // first and points at the offsets to revise.
        Assert.Equal(2, now[5]);
        var old = Path.Combine(f.Root, "old.krrec");
        // Keeps bytes 0 to 4, writes 1 as the version in byte 5, keeps 6 to 15, drops the set in
        // 16 to 19 and copies the frames from byte 20 on.
        File.WriteAllBytes(old, [.. now[..5], 1, .. now[6..16], .. now[20..]]);
        var replayed = RunReportIn(f, Path.Combine(f.Root, "replay"), "--replay", old);
        foreach (var k in TimingKeys.Append("allocatedBytesPerFrame")) { played.Remove(k); replayed.Remove(k); }
        Assert.Equal(played.ToJsonString(), replayed.ToJsonString());
    }

    /// <summary>
    /// The second row has a capital X, which is accepted as well.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("3840X2160", 3840, 2160)]
    [InlineData("1024x768", 1024, 768)]
    public void The_window_size_reads_width_by_height(string given, int w, int h)
    {
        var o = HeadOptions.Parse(new[] { "--window-size", given }, out var error, out _);
        Assert.Null(error);
        Assert.Equal((w, h), o!.WindowSize);
    }

    [Theory]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--frames", "1", "--frames", "2")]
    [InlineData("--seed=1", "--seed", "2")]
    [InlineData("--headless", "--headless")]
    public void An_option_given_twice_is_named_in_one_plain_line(params string[] twice)
    {
        using var f = new SettingsFixture(app: "");
        // Cuts off a value joined by an equals sign, so "--seed=1" gives the name "--seed" that
        // the message must use.
        var name = twice[0].Split('=')[0];
        var args = new List<string>(twice);
        // The flags needed for a short headless session are added only when they are not the one
        // under test. Otherwise it would appear three times and the message would not say 2.
        if (name != "--headless") args.Add("--headless");
        if (name != "--frames") args.AddRange(new[] { "--frames", "1" });
        if (name != "--data-dir") args.AddRange(new[] { "--data-dir", Path.Combine(f.Root, "persistent") });
        var (rc, err) = RunCapturingErrors(args.ToArray());
        Assert.Equal(2, rc);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{name} was given 2 times", line);
        Assert.DoesNotContain("were provided", line);
        // The names are relative, so the folders would turn up in the working directory if the
        // head had acted on either value.
        Assert.False(Directory.Exists("a") || Directory.Exists("b"));
    }

    /// <summary>
    /// In one case a folder already has the report's name; in the other a plain file sits where the
    /// report's parent folder would have to be. The session plays normally and only the last step
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("file-as-folder")]
    [InlineData("folder")]
    public void A_report_that_cannot_be_written_is_a_failure_with_a_message(string kind)
    {
        using var f = new SettingsFixture(app: "");
        var blocker = Path.Combine(f.Root, "blocker");
        string report;
        if (kind == "folder") { Directory.CreateDirectory(blocker); report = blocker; }
        else { File.WriteAllText(blocker, "x"); report = Path.Combine(blocker, "r.json"); }
        var (rc, err) = RunCapturingErrors("--headless", "--frames", "5", "--data-dir", Path.Combine(f.Root, "persistent"), "--report", report);
        Assert.Equal(Head.ExitFailure, rc);
        // The game's own log shares standard error; the head's message is one line of its own.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("kestanrun:", StringComparison.Ordinal));
        Assert.Contains("could not write report", line);
    }

    /// <summary>
    /// The tuple's parts are evaluated from left to right, so the game has finished before the text
    /// is read, and both happen before the capture is disposed. Swapping them would return text
    /// from before the run.
    /// </summary>
    private static (int rc, string err) RunCapturingErrors(params string[] args)
    {
        using var err = ConsoleCapture.Error();
        return (Head.Run(args), err.ToString());
    }

}

/// <summary>The head as its own process: its window's size, and the signals that end it.</summary>
public class CommandLineProcessTests
{
    /// <summary>The size the window was drawn at, from the screenshot's PNG header.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type. Width and height follow at bytes 16 and 20 as big-endian numbers.
        var head = File.ReadAllBytes(path)[16..24];
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4)));
    }

    /// <summary>
    /// The rows try the flag alone, the flag against a different device setting, and the device
    /// setting alone.
    /// </summary>
    [DisplayTheory]
    [InlineData("1024x600", null, 1024, 600)]
    [InlineData("800x600", "window-width = 1100\nwindow-height = 700\n", 800, 600)]
    [InlineData(null, "window-width = 960\nwindow-height = 540\n", 960, 540)]
    public void The_window_opens_at_the_size_the_flag_asks_for_over_the_device_settings(string? flag, string? device, int width, int height)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(root, "persistent");
            Directory.CreateDirectory(data);
            // Written before the child starts, since the size is needed when the window opens.
            if (device != null) File.WriteAllText(Path.Combine(data, "device-settings.txt"), device);
            var shot = Path.Combine(root, "shot.png");
            var args = new List<string> { "--frames", "5", "--dt", "0.0166667", "--seed", "3", "--screenshot", shot, "--data-dir", data };
            if (flag != null) args.AddRange(new[] { "--window-size", flag });
            var r = WindowChild.RunHead(args.ToArray());
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Equal((width, height), PngSize(shot));
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    public static TheoryData<string> Signals => new() { "INT", "TERM", "HUP" };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_ends_a_headless_game_cleanly_with_its_report(string signal) => SignalEndsTheGame(signal, "--headless");

    /// <summary>
    /// Without the headless flag the shared method watches for a numbered screenshot instead of a
    /// growing recording.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_ends_a_windowed_game_cleanly_with_its_report(string signal) => SignalEndsTheGame(signal, "--dt", "0.0166667");

    /// <summary>Runs the head as its own process with no frame limit, signals it once it is playing and reads the report.</summary>
    internal static void SignalEndsTheGame(string signal, params string[] mode)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(root, "persistent");
            var report = Path.Combine(root, "r.json");
            // What shows that frames are being played: headless, the recording's frames reaching its file (they
            // go out in blocks, after the header); in a window, a numbered screenshot.
            bool headless = mode.Contains("--headless");
            var recording = Path.Combine(root, "run.krrec");
            var shot = Path.Combine(root, "shot.png");
            var watched = headless ? new[] { "--record", recording } : new[] { "--screenshot", shot, "--screenshot-every", "10" };
            var args = mode.Concat(new[] { "--seed", "3", "--autopilot", "--data-dir", data, "--report", report }).Concat(watched).ToArray();
            using var head = WindowChild.StartHead(args);
            // The header is only a few dozen bytes, so a file over 1024 bytes must already contain
            // frames. Signalling earlier could hit the process while it is still starting up.
            bool Playing() => headless ? File.Exists(recording) && new FileInfo(recording).Length > 1024 : File.Exists(WindowHost.NumberedShot(shot, 10));
            head.WaitUntil(Playing, "frames played");
            // Asked once the game runs (before, the process may still be the launcher that resets them).
            Assert.False(WindowChild.IgnoresStopSignals(head.Pid), "the game runs with SIGHUP, SIGINT or SIGQUIT ignored, so they would not reach it");
            // The numbers are those of SIGINT, SIGTERM and, for the remaining name, SIGHUP. A
            // result of 0 means only that the signal was sent.
            Assert.Equal(0, Kill(head.Pid, signal switch { "INT" => 2, "TERM" => 15, _ => 1 }));
            var r = head.Wait();
            // A process that dies from an unhandled signal does not exit with 0, so this shows
            // that the game caught it and shut down by itself.
            Assert.True(r.ExitCode == 0, r.ToString());
            var j = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
            Assert.True((int)j["frames"]! > 0);
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    /// <summary>
    /// A suite started as a script's background job (<c>bash .ci/run &amp;</c>) runs with SIGINT and SIGQUIT
    /// ignored; the signal tests still pass there, because the game they start gets the default back.
    /// </summary>
    [Fact]
    public void A_signal_still_ends_the_game_when_the_tests_run_as_a_background_job()
    {
        // The check is named by type and method because it runs in another process; its outcome
        // comes back only as an exit code and output.
        var r = WindowChild.TryCheckAsBackgroundJob(typeof(BackgroundJobChecks), nameof(BackgroundJobChecks.A_signal_ends_the_game));
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Unix, which a program cannot catch.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

/// <summary>Checks run in a child started as a script's background job (SIGINT and SIGQUIT ignored).</summary>
public static class BackgroundJobChecks
{
    public static void A_signal_ends_the_game(TextWriter output)
    {
        // Without this precondition the check would pass in an ordinary process too and say
        // nothing about background jobs.
        Assert.True(WindowChild.IgnoresStopSignals(), "the check did not run with SIGINT ignored, so it would show nothing");
        CommandLineProcessTests.SignalEndsTheGame("INT", "--headless");
        output.WriteLine("SIGINT ended the game started from a background job");
    }
}
