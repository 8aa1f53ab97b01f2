/*
 * Checks the objectives from their tables on disk to the rewards they pay: loading and rejecting
 * records, filling the three active slots, counting progress, levels, daily activities and lands
 * visited. The first class mostly writes small tables into a fixture's data folder, opens the
 * profile over them and feeds counters by hand through ObjectivesDataUpdater; the second mostly
 * plays real sessions and compares the counters with what the run did. Order matters: tables,
 * clock and activity preference must be set before Open reads them, and Clear marks the start of a
 * new run for the counters. Clock, catalogs and counters are static, so both classes reset the
 * clock and unload the catalogs after each test.
 */
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Profile;

/// <summary>
/// Works on the profile without playing a game. Tests that change a table pass open: false to the
/// fixture, since a table written after the profile has opened would come too late.
/// </summary>
public sealed class ObjectiveTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test. Without this a clock set to 2031, or a catalog of
    /// three made-up objectives, would carry over to a later test.
    /// </summary>
    public void Dispose() { GameClock.Reset(); ObjectivesManager.Unload(); }

    private static string Tables(ProfileFixture f) => Path.Combine(f.DataFolder, "GameData");

    /// <summary>
    /// Makes one catalog record with a single condition, in which T is the stat counted, TT the
    /// span it is counted over and SV the target. The defaults give a first-difficulty, per-run
    /// objective that pays 0 coins, so a test names only what it is about. PID and the other
    /// numbers are long, because a text PID is rejected by the loader.
    /// </summary>
    private static OrderedDictionary<string, object?> Obj(long id, string type, long target, string cat = "Coin", string diff = "Difficulty1",
        string time = "PerRun", string reward = "Coins", long rewardValue = 0) => new()
    {
        ["Title"] = "o" + id, ["Category"] = cat, ["Difficulty"] = diff, ["rewardType"] = reward, ["rewardValue"] = rewardValue, ["PID"] = id,
        ["conditions"] = new List<object?> { new OrderedDictionary<string, object?> { ["T"] = type, ["TT"] = time, ["SV"] = target } },
    };

    /// <summary>
    /// Goes through EnvelopeText because the loader checks a catalog against its envelope; a bare
    /// list of records would not do. It overwrites the shipped table of that name in the fixture's
    /// folder.
    /// </summary>
    private static void Ship(ProfileFixture f, string name, IEnumerable<object?> records) =>
        File.WriteAllText(Path.Combine(Tables(f), name + ".json"), SaveLoad.EnvelopeText(records.ToList()) + "\n");

    /// <summary>
    /// Writes a level table with one row for each reward, each row asking for three objectives of
    /// difficulty 1. Row n pays for finishing level n, so row 0 is not paid on the way from level 1
    /// to level 2. Numbers are written as text, and the file is plain JSON with a data list,
    /// without the envelope the catalogs use.
    /// </summary>
    private static void ShipLevels(ProfileFixture f, params (string type, int value)[] rewards)
    {
        var rows = new List<object?>();
        for (int i = 0; i < rewards.Length; i++)
        {
            var row = new OrderedDictionary<string, object?> { ["ID"] = i.ToString(), ["ObjectivesRequired"] = "3", ["Difficulty1"] = "3" };
            // All seven difficulty columns have to be there, even at "0", because a row that lacks
            // one is skipped.
            for (int d = 2; d <= 7; d++) row["Difficulty" + d] = "0";
            row["RewardType"] = rewards[i].type; row["RewardValue"] = rewards[i].value.ToString();
            rows.Add(row);
        }
        File.WriteAllText(Path.Combine(Tables(f), "ObjectiveLevels.json"), JsonText.Write(new OrderedDictionary<string, object?> { ["data"] = rows }));
    }

    /// <summary>
    /// Guards the shipped data rather than the code: an edit to a table that the loader would drop,
    /// or that leaves a difficulty or category too thin, fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_objective_table_loads_through_the_real_loader_with_a_fair_spread()
    {
        using var f = new ProfileFixture();
        Assert.True(ObjectivesManager.LoadFile(ObjectivesManager.Objectives, ObjectivesManager.ObjectivesResource));
        Assert.True(ObjectivesManager.LoadFile(ObjectivesManager.LegendaryObjectives, ObjectivesManager.LegendaryResource));
        var acts = new List<ObjectiveProtoData>();
        Assert.True(ObjectivesManager.LoadFile(acts, ObjectivesManager.ActivityResource));
        Assert.True(ObjectiveLevelManager.LoadFile());
        // The loader returns true even when it drops a record, so the warnings are what reveals a
        // bad one.
        Assert.DoesNotContain(f.Settings.Warnings, w => w.Contains("skipped") || w.Contains("fails"));
        var level = ObjectivesManager.Objectives;
        Assert.True(level.Count >= 60);
        // Three slots times three objectives a level: each difficulty must be able to fill one
        // whole level by itself.
        foreach (var d in Enum.GetValues<ObjectiveDifficulty>())
            Assert.True(level.Count(o => o.Difficulty == d) >= 3 * 3, d.ToString());
        foreach (var c in Enum.GetValues<ObjectiveCategory>()) Assert.Contains(level, o => o.Category == c);
        Assert.True(ObjectivesManager.LegendaryObjectives.Count >= 15);
        Assert.Equal(new[] { 1003, 1004, 1005, 1006 }, acts.Select(a => a.Id).Order());
        Assert.True(ObjectiveLevelManager.objectiveLevelsList.Count >= 31);
        // A row's difficulties add up to 3, one for each active slot, so that GetDifficulty has an
        // answer for slots 0, 1 and 2.
        Assert.All(ObjectiveLevelManager.objectiveLevelsList, r => Assert.Equal(3, r.Difficulties.Sum()));
        // Every level below the table's end asks for a difficulty that the catalog holds.
        for (int l = 1; l < 30; l++)
            for (int k = 0; k < 3; k++) Assert.InRange(ObjectiveLevelManager.GetDifficulty(l, k), 1, 7);
    }

    /// <summary>
    /// Each case spoils one field of the middle record, such as "Coins" where the category is
    /// spelled "Coin", or a PID that record 1 already has. The text "7" shows that a number in
    /// quotes is not accepted as a PID.
    /// </summary>
    [Theory]
    [InlineData("duplicate PID", "PID", 1L)]
    [InlineData("unknown Category", "Category", "Coins")]
    [InlineData("unknown Difficulty", "Difficulty", "Difficulty9")]
    [InlineData("rewardValue", "rewardValue", -5L)]
    [InlineData("unknown rewardType", "rewardType", "Diamonds")]
    [InlineData("no whole-number PID", "PID", "7")]
    [InlineData("no condition", "conditions", "none")]
    public void A_bad_catalog_record_is_logged_and_skipped_and_the_others_kept(string why, string key, object value)
    {
        using var f = new ProfileFixture(open: false);
        var bad = Obj(2, "Distance", 100);
        bad[key] = value;
        // The bad record stands between two good ones, so a loader that stopped at the first error
        // would lose record 3.
        Ship(f, "Objectives", new object?[] { Obj(1, "CollectCoins", 10), bad, Obj(3, "Score", 10) });
        Assert.True(ObjectivesManager.LoadFile(ObjectivesManager.Objectives, ObjectivesManager.ObjectivesResource));
        Assert.Equal(key == "PID" && value is long ? new[] { 1, 3 } : new[] { 1, 3 }, ObjectivesManager.Objectives.Select(o => o.Id));
        // Exactly one warning may carry the reason, so that a bad record is reported once and
        // under its own cause.
        Assert.Single(f.Settings.Warnings, w => w.Contains(why) && w.Contains("skipped"));
    }

    /// <summary>
    /// The three reward values tell the rows apart: with rows 0 and 1 spoiled, only the row paying
    /// 3 is left. Rows are dropped one by one, and LoadFile still returns true.
    /// </summary>
    [Fact]
    public void A_level_row_with_fewer_difficulties_or_a_word_for_a_number_is_skipped()
    {
        using var f = new ProfileFixture(open: false);
        ShipLevels(f, ("Coins", 1), ("Coins", 2), ("Coins", 3));
        var path = Path.Combine(Tables(f), "ObjectiveLevels.json");
        var root = (OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!;
        var rows = (List<object?>)root["data"]!;
        ((OrderedDictionary<string, object?>)rows[0]!).Remove("Difficulty7");
        ((OrderedDictionary<string, object?>)rows[1]!)["RewardValue"] = "many";
        File.WriteAllText(path, JsonText.Write(root));
        Assert.True(ObjectiveLevelManager.LoadFile());
        Assert.Equal(new[] { 3 }, ObjectiveLevelManager.objectiveLevelsList.Select(r => r.rewardValue));
        Assert.Equal(2, f.Settings.Warnings.Count(w => w.Contains("skipped")));
    }

    /// <summary>
    /// Unlike a bad record, a failed check rejects the whole file, and the built-in table takes its
    /// place so that the player still gets three objectives.
    /// </summary>
    [Fact]
    public void A_table_whose_hash_fails_gives_way_to_the_built_in_table()
    {
        using var f = new ProfileFixture(open: false);
        var path = Path.Combine(Tables(f), "Objectives.json");
        int shipped = ((List<object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!)["data"]!).Count;
        // Lowers targets while leaving the envelope as it was. The result is still valid JSON with
        // valid records, so only the check over the contents can notice. The shipped table has to
        // hold a target written as "SV":40, or nothing changes and the warnings below never come.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"SV\":40", "\"SV\":1"));
        f.Open();
        Assert.Equal(shipped, ObjectivesManager.Objectives.Count);
        Assert.Equal(3, f.Profile.Player.ObjectivesActive.Count(o => o != null));
        Assert.Contains(f.Settings.Warnings, w => w.Contains("fails its check"));
        Assert.Contains(f.Settings.Warnings, w => w.Contains("using the built-in table"));
    }

    /// <summary>
    /// Progress is kept with each slot, and slots are restored by looking their ids up in the
    /// catalog, in the same order.
    /// </summary>
    [Fact]
    public void Active_slots_with_their_progress_survive_a_save_and_load_and_an_unknown_id_reads_empty()
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        Assert.Equal(3, p.ObjectivesActive.Count(o => o != null));
        p.ObjectivesActive[0]!.First!.EarnedStatValue = 7;
        var ids = p.ObjectivesActive.Select(o => o!.Id).ToArray();
        Assert.True(f.Profile.Serialize());
        // The text is taken before the profile is reopened, so the second half works on exactly
        // what was saved.
        var text = File.ReadAllText(Path.Combine(f.PersistentFolder, SaveFiles.MainFileName));
        f.Open();
        var again = f.Profile.Player;
        Assert.Equal(ids, again.ObjectivesActive.Select(o => o!.Id));
        Assert.Equal(7, again.ObjectivesActive[0]!.First!.EarnedStatValue);
        // A slot whose objective the catalog no longer has is empty, in its place.
        var record = (OrderedDictionary<string, object?>)JsonText.Parse(text)!;
        var player = (OrderedDictionary<string, object?>)((List<object?>)((OrderedDictionary<string, object?>)record["data"]!)["Players"]!)[0]!;
        ((OrderedDictionary<string, object?>)((List<object?>)player["objectivesActiveData"]!)[1]!)["PID"] = 99999L;
        // Builds the player straight from the edited record, so no file check stands in the way.
        // The missing objective leaves a null in slot 1 and does not move slot 2 forward.
        var read = new PlayerStats(player);
        Assert.Null(read.ObjectivesActive[1]);
        Assert.Equal(ids[0], read.ObjectivesActive[0]!.Id);
    }

    /// <summary>
    /// Runs of 300, 200 and 600 coins against a target of 500 give 300, then still 300 because the
    /// worse run is ignored, then 500 because progress stops at the target.
    /// </summary>
    [Fact]
    public void A_per_run_objective_keeps_its_best_run_and_stops_at_its_target()
    {
        using var f = new ProfileFixture(open: false);
        // Three objectives of three categories are just enough to fill the slots, so objective 1
        // is certain to be active. Its slot is looked up by id, so the test does not depend on the
        // order they are drawn in.
        Ship(f, "Objectives", new object?[] { Obj(1, "CollectCoins", 500), Obj(2, "Score", 10, "Score"), Obj(3, "Distance", 10, "Distance") });
        f.Open();
        var p = f.Profile.Player;
        int slot = p.ObjectivesActive.FindIndex(o => o!.Id == 1);
        foreach (var (run, expected) in new[] { (300, 300), (200, 300), (600, 500) })
        {
            // Each pass is a new run. Without Clear the counter would add up, and the second pass
            // would see 500 instead of 200.
            ObjectivesDataUpdater.Clear(f.Run);
            ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.CollectCoins, run);
            p.UpdateObjectiveStat(slot);
            Assert.Equal(expected, p.ObjectivesActive[slot]!.First!.EarnedStatValue);
        }
    }

    /// <summary>
    /// Over time, runs add up instead of competing: 300 + 150 = 450, then 300 + 250 = 550, held at
    /// the target of 500.
    /// </summary>
    [Fact]
    public void An_over_time_legendary_objective_adds_this_run_to_what_was_recorded_at_its_start()
    {
        using var f = new ProfileFixture(open: false);
        Ship(f, "ObjectivesLegendary", new object?[] { Obj(600, "CollectCoins", 500, time: "OverTime", reward: "Multipliers", rewardValue: 2) });
        f.Open();
        var p = f.Profile.Player;
        var leg = ObjectivesManager.LegendaryObjectives[0];
        // Set before Clear, because the progress from earlier runs is recorded when the run
        // starts.
        leg.First!.EarnedStatValue = 300;
        ObjectivesDataUpdater.Clear(f.Run);
        int announced = 0;
        var events = new RunEvents();
        f.Run.Events = events;
        events.ObjectiveCompleted.Add(id => { if (id == 600) announced++; });
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.CollectCoins, 150);
        Assert.Equal(450, leg.First.EarnedStatValue);
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.CollectCoins, 100);
        Assert.Equal(500, leg.First.EarnedStatValue);
        Assert.Equal(1, announced);
        Assert.Contains(600, p.LegendaryObjectivesEarned);
        // Objectives are kept in lists by the stat they wait for. Once earned, this one leaves its
        // list, so later coins no longer reach it and it cannot be announced again.
        Assert.Empty(ObjectivesManager.QuickAccessLegendaryObjectives[(int)ObjectiveType.CollectCoins]);
        // Its multiplier counts once the reward is collected.
        int before = f.Profile.GetPermanentScoreMultiplier();
        Assert.True(f.Profile.CollectObjectiveReward(600));
        Assert.Equal(before + 2, f.Profile.GetPermanentScoreMultiplier());
        // Takes the handlers off the fixture's run again, so nothing that follows is sent to this
        // test's events.
        f.Run.Events = null;
    }

    /// <summary>
    /// Three earned objectives make a level and counting starts at 1, so 5 earned gives 1 + 5 / 3 =
    /// 2 with 2 of 3 done. At 6 the level has just turned to 3 and progress is back to 0, not 1.
    /// The earned ids only need to be counted here.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2f / 3f)]
    [InlineData(6, 3, 0f)]
    [InlineData(0, 1, 0f)]
    public void The_level_follows_the_earned_count(int earned, int level, float progress)
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        p.ObjectivesEarned = Enumerable.Range(1000, earned).ToList();
        Assert.Equal(level, p.GetCurrentRank());
        Assert.Equal(progress, p.GetCurrentRankProgress(), 5);
    }

    /// <summary>
    /// The base is 10. Six earned objectives finish levels 1 and 2, whose rows each add 1, giving
    /// 12. The row worth 5 belongs to level 3, which is reached but not finished, so a result of 17
    /// would mean that the current level is being paid too early.
    /// </summary>
    [Fact]
    public void At_level_3_two_multiplier_rewards_of_1_make_the_permanent_multiplier_12()
    {
        using var f = new ProfileFixture(open: false);
        ShipLevels(f, ("Coins", 100), ("Multipliers", 1), ("Multipliers", 1), ("Multipliers", 5), ("Coins", 1));
        f.Open();
        var p = f.Profile.Player;
        Assert.Equal(10, f.Profile.GetPermanentScoreMultiplier());
        p.ObjectivesEarned = Enumerable.Range(1000, 6).ToList();
        Assert.Equal(3, p.GetCurrentRank());
        Assert.Equal(12, f.Profile.GetPermanentScoreMultiplier());
    }

    /// <summary>
    /// Two objectives are earned beforehand, so the one completed here is the third and takes the
    /// player from level 1 to 2. That pays row 1, the 4 gems.
    /// </summary>
    [Fact]
    public void Completing_the_third_objective_of_a_level_pays_its_reward_once_and_refills_the_slot()
    {
        using var f = new ProfileFixture(open: false);
        ShipLevels(f, ("Coins", 0), ("Gems", 4), ("Coins", 1));
        f.Open();
        var p = f.Profile.Player;
        p.ObjectivesEarned = Enumerable.Range(1000, 2).ToList();
        int gems = p.SpecialCurrencyCount;
        var done = p.ObjectivesActive[1]!;
        ObjectivesDataUpdater.Clear(f.Run);
        // Sets the counter to exactly the target, whichever objective the slot drew, so reaching
        // the target is enough and passing it is not needed.
        ObjectivesDataUpdater.SetGenericStat(f.Run, done.First!.Type, done.First.StatValue);
        f.Profile.SettleObjectivesAfterRun();
        Assert.Contains(done.Id, f.Profile.LastRunObjectivesCompleted);
        Assert.Equal(2, p.GetCurrentRank());
        Assert.Equal(gems + 4, p.SpecialCurrencyCount);
        Assert.NotNull(p.ObjectivesActive[1]);
        // The slot must hold a different objective: the finished one is now in ObjectivesEarned,
        // and earned ones are not drawn again.
        Assert.NotEqual(done.Id, p.ObjectivesActive[1]!.Id);
        Assert.Contains(done.Id, p.ObjectivesEarned);
        // A second settlement with nothing new pays nothing.
        ObjectivesDataUpdater.Clear(f.Run);
        f.Profile.SettleObjectivesAfterRun();
        Assert.Equal(gems + 4, p.SpecialCurrencyCount);
    }

    /// <summary>
    /// Every category has a difficulty-1 objective, so the category rule can be met at the start
    /// without climbing. Only objective 6 has a higher difficulty, which makes it the sole answer
    /// once the others are used up.
    /// </summary>
    [Fact]
    public void A_refill_avoids_the_categories_of_the_other_two_slots_and_climbs_when_a_difficulty_is_empty()
    {
        using var f = new ProfileFixture(open: false);
        Ship(f, "Objectives", new object?[]
        {
            Obj(1, "CollectCoins", 5, "Coin"), Obj(2, "Score", 5, "Score"), Obj(3, "Distance", 5, "Coin"),
            Obj(4, "Distance", 5, "Distance"), Obj(5, "Distance", 5, "Score"), Obj(6, "Distance", 5, "Skill", "Difficulty5"),
            Obj(7, "Distance", 7, "Distance"), Obj(8, "Score", 7, "Skill"),
        });
        f.Open();
        var p = f.Profile.Player;
        var cats = p.ObjectivesActive.Select(o => o!.Category).ToArray();
        Assert.Equal(3, cats.Distinct().Count());
        // Slots 0 and 1 stay as they are while slot 2 is drawn again and again, so that a pick
        // which varies between calls gets many chances to break the rule.
        for (int i = 0; i < 20; i++)
        {
            p.RefillObjectiveForIndex(2);
            Assert.DoesNotContain(p.ObjectivesActive[2]!.Category, new[] { p.ObjectivesActive[0]!.Category, p.ObjectivesActive[1]!.Category });
        }
        // Every difficulty-1 objective earned or in a slot: the search climbs to difficulty 5.
        p.ObjectivesEarned = new List<int> { 1, 2, 3, 4, 5, 7, 8 };
        // With the other two slots empty no category is ruled out. Otherwise a Skill objective
        // left in one of them would bar objective 6, which is Skill as well.
        p.ObjectivesActive[0] = null; p.ObjectivesActive[1] = null;
        Assert.Equal(6, p.RefillObjectiveForIndex(2)!.Id);
    }

    /// <summary>
    /// The end of the day is fixed as an instant when the activity starts, here 22:00 UTC. Later
    /// starts compare the clock with that instant, so neither a change of zone nor an earlier clock
    /// can begin a new day.
    /// </summary>
    [Fact]
    public void The_daily_activity_resets_at_local_midnight_and_not_again_after_a_zone_change_or_a_clock_set_back()
    {
        // Comes before the test writes its own activity number, which the profile reads when it
        // opens; the clock and zone must be in place by then too.
        PlayerPrefs.Reload();
        using var f = new ProfileFixture(open: false);
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        GameClock.SetZone(zone);
        GameClock.Set(new DateTimeOffset(2031, 5, 10, 21, 0, 0, TimeSpan.FromHours(2)));
        PlayerPrefs.SetInt(ObjectivesManager.ActivityPref, 3);   // the "runs of 1500 m" activity
        f.Open();
        var act = Assert.Single(ObjectivesManager.ActivityObjectives);
        Assert.Equal(1005, act.Id);
        Assert.Equal(new DateTimeOffset(2031, 5, 11, 0, 0, 0, TimeSpan.FromHours(2)), act.EndDate);
        // The last argument is the distance run. At 2000 m the session passes the 1500 m the
        // activity asks for and counts as one run.
        f.Profile.UpdateStatsForSession(100, 0, 0, 2000);
        Assert.Equal(1, act.First!.EarnedStatValue);
        // Another start the same evening, in a zone two hours behind: the same instant, the same day.
        GameClock.SetZone(TimeZoneInfo.Utc);
        // It is now 20:00 UTC, two hours short of the end, although the local date and time have
        // shifted with the zone.
        GameClock.Advance(TimeSpan.FromHours(1));
        f.Open();
        Assert.Equal(1, ObjectivesManager.ActivityObjectives[0].First!.EarnedStatValue);
        // The clock set back a day: the progress is kept and nothing resets.
        GameClock.SetZone(zone);
        GameClock.Advance(TimeSpan.FromDays(-1));
        f.Open();
        Assert.Equal(1, ObjectivesManager.ActivityObjectives[0].First!.EarnedStatValue);
        // Past the next midnight: a new day, a fresh activity, once.
        GameClock.Set(new DateTimeOffset(2031, 5, 11, 0, 30, 0, TimeSpan.FromHours(2)));
        f.Open();
        Assert.Equal(0, ObjectivesManager.ActivityObjectives[0].First!.EarnedStatValue);
        // One more counted run, so that the start an hour later can show that the new day does not
        // reset a second time.
        f.Profile.UpdateStatsForSession(100, 0, 0, 2000);
        GameClock.Advance(TimeSpan.FromHours(1));
        f.Open();
        Assert.Equal(1, ObjectivesManager.ActivityObjectives[0].First!.EarnedStatValue);
    }

    /// <summary>
    /// The reward follows the distance of the run: 4000 m shows 500 coins, 6000 m 1000 coins and
    /// 12000 m one gem. Progress depends on the old best instead, so 4000 m against a best of 9000
    /// leaves it at 0 and the activity does not become claimable.
    /// </summary>
    [Theory]
    [InlineData(12000, 0, RankRewardType.Gems, 1, 1)]
    [InlineData(4000, 9000, RankRewardType.Coins, 500, 0)]
    [InlineData(6000, 5000, RankRewardType.Coins, 1000, 1)]
    public void Beating_the_best_distance_sets_the_activity_reward_by_the_distance(int distance, int best, RankRewardType type, int value, int progress)
    {
        PlayerPrefs.Reload();
        using var f = new ProfileFixture(open: false);
        GameClock.Set(new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero));
        PlayerPrefs.SetInt(ObjectivesManager.ActivityPref, 4);
        f.Open();
        // Set after Open, which loads the player, and before the session is counted, which
        // compares the distance with it.
        f.Profile.Player.BestDistanceScore = best;
        f.Profile.UpdateStatsForSession(1, 0, 0, distance);
        var act = ObjectivesManager.ActivityObjectives[0];
        Assert.Equal((type, value, progress), (act.RewardType, act.RewardValue, act.First!.EarnedStatValue));
        Assert.Equal(progress == 1, f.Profile.Player.ObjectivesUnclaimed.Contains(act.Id));
    }

    /// <summary>
    /// Each environment has its own distance, and the activity's progress is the number of
    /// environments that have reached 1500 m. At 1400 m nothing counts yet.
    /// </summary>
    [Fact]
    public void Activity1_counts_an_environment_only_once_it_has_reached_1500_m()
    {
        PlayerPrefs.Reload();
        using var f = new ProfileFixture(open: false);
        GameClock.Set(new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero));
        PlayerPrefs.SetInt(ObjectivesManager.ActivityPref, 1);
        f.Open();
        var act = ObjectivesManager.ActivityObjectives[0];
        ObjectivesDataUpdater.Clear(f.Run);
        ObjectivesDataUpdater.CurrentEnvironment = 1;
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 1400);
        Assert.Equal(0, act.First!.EarnedStatValue);
        // The total is now 6400 m, but the share kept for environment 1 is held at 1500 and still
        // counts as one environment: running further in the same place does not help.
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 5000);
        Assert.Equal(1, act.First.EarnedStatValue);
        Assert.Equal(1500f, act.First.ActiEarnedStatForEnvs[1]);
        ObjectivesDataUpdater.CurrentEnvironment = 2;
        // Exactly 1500 m is enough. The second environment completes the activity, which then
        // waits among the unclaimed ones for the player to collect it.
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 1500);
        Assert.Equal(2, act.First.EarnedStatValue);
        Assert.Contains(act.Id, f.Profile.Player.ObjectivesUnclaimed);
    }
}

/// <summary>
/// Uses the game's own controller, runner and events wherever a session is played, so it also
/// covers the wiring that feeds the counters and not just their arithmetic.
/// </summary>
public sealed class ObjectiveRunTests : IDisposable
{
    public void Dispose() { GameClock.Reset(); ObjectivesManager.Unload(); }

    /// <summary>
    /// The test keeps its own tally of coins from the events and compares it with the run, lifetime
    /// and environment counters, which have to agree with it and with each other.
    /// </summary>
    [Fact]
    public void A_real_autopilot_run_counts_its_events_into_run_and_lifetime_totals_and_announces_completions()
    {
        // Barriers and bars only, so the passed-piece counts have something to count.
        using var f = new SessionFixture(seed: 5, settings: "debug-track-segment = JumpOver, SlideUnder\n", autopilot: true);
        var completed = new List<int>();
        int coins = 0;
        // Handlers are added before the first step, so that no coin or completion of the run is
        // missed by the tally.
        f.Run.Events!.ObjectiveCompleted.Add(completed.Add);
        f.Run.Events!.CoinCollected.Add(n => coins += n);
        var profile = f.Run.Profile!;
        // Key -1 holds the totals over all environments. A new profile may have no entry or some
        // starting value, so the test compares the growth and not the total.
        var lifetimeBefore = profile.Player.LifetimeStats.GetValueOrDefault(-1)?[(int)ObjectiveType.CollectCoins] ?? 0;
        int deaths = 0;
        f.Run.Events!.Died.Add(_ => deaths++);
        // Up to 25 s of the first run, or its end by a death: the counters then hold that run.
        for (int i = 0; i < 60 * 25 && deaths == 0; i++) f.Step();
        Assert.True(f.Controller.DistanceTraveled > 100, $"the run went {f.Controller.DistanceTraveled} m");
        Assert.Equal(coins, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.CollectCoins));
        // The counter holds whole metres while the controller's distance is a fraction, so the two
        // may differ by up to one.
        Assert.InRange(ObjectivesDataUpdater.GetGenericStat(ObjectiveType.Distance), (int)f.Controller.DistanceTraveled - 1, (int)f.Controller.DistanceTraveled + 1);
        Assert.Equal(f.Player.Score, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.Score));
        Assert.True(ObjectivesDataUpdater.GetGenericStat(ObjectiveType.JumpOverPassed) > 0);
        Assert.True(ObjectivesDataUpdater.GetGenericStat(ObjectiveType.SlideUnderPassed) > 0);
        // A barrier jumped over also counts as an obstacle passed, so the wider count can never be
        // the smaller one.
        Assert.True(ObjectivesDataUpdater.GetGenericStat(ObjectiveType.PassAnObstacle) >= ObjectivesDataUpdater.GetGenericStat(ObjectiveType.JumpOverPassed));
        Assert.Equal(1, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.EnvironmentsVisitedSingleRun));
        Assert.Equal(lifetimeBefore + coins, profile.Player.LifetimeStats[-1][(int)ObjectiveType.CollectCoins]);
        // Only one environment was visited in this run, so its share must equal the whole coin
        // count.
        Assert.Equal(coins, ObjectivesDataUpdater.GetEnvironmentStat(ObjectiveType.CollectCoins, 0));
        // A first run of 25 s completes a first-level objective (coins, distance or score).
        Assert.NotEmpty(completed);
        // A completion during the run leaves the objective in its slot; the slot is refilled when
        // the run is settled. An announced id that is no longer active would mean that a slot
        // changed in mid-run.
        Assert.All(completed, id => Assert.Contains(profile.Player.ObjectivesActive, o => o?.Id == id));
    }

    // The legendary objective of visiting all four lands.
    private const int Explorer = 514;

    /// <summary>
    /// Reads the all-time count; -1 asks for the total over all lands instead of for one of them.
    /// </summary>
    private static int VisitedCount(RunContext run) => ObjectivesDataUpdater.GetStatForLifetimeObjectiveType(run, ObjectiveType.EnvironmentsVisitedAllTime, -1);

    /// <summary>
    /// Before the run starts nothing is visited, even though the starting land is already loaded.
    /// The other three lands are reached by reporting a finished switch directly, which spares the
    /// test the long run to each of them.
    /// </summary>
    [Fact]
    public void Each_land_counts_as_visited_once_the_first_time_it_is_reached()
    {
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\n");
        f.Step(1f / 60f, 2);
        var p = f.Run.Profile!.Player;
        var sets = f.Run.Sets!;
        Assert.Equal(0, VisitedCount(f.Run));
        f.Controller.Starter.StartGame();
        f.Step(1f / 60f, 30);
        // The land a first run starts in is the first visited ("Visit 1 land").
        Assert.Equal(1, VisitedCount(f.Run));
        int n = 1;
        foreach (int set in new[] { EnvironmentSetIds.VoruDovora, EnvironmentSetIds.Quarryline, EnvironmentSetIds.Spirehold })
        {
            // Checked before each new land, so the objective may not be earned at one, two or
            // three lands, but only when the fourth has been counted.
            Assert.DoesNotContain(Explorer, p.LegendaryObjectivesEarned);
            sets.EnvironmentStateChanged(EnvironmentSetSwitcher.SwitchState.finished, set);
            Assert.Equal(++n, VisitedCount(f.Run));
        }
        Assert.Contains(Explorer, p.LegendaryObjectivesEarned);
        // A land seen before, in this run or the next, counts no more.
        sets.EnvironmentStateChanged(EnvironmentSetSwitcher.SwitchState.finished, EnvironmentSetIds.VoruDovora);
        f.Controller.OnRestartClickedUI();
        f.Step(1f / 60f, 30);
        Assert.Equal(4, VisitedCount(f.Run));
        Assert.Equal(4, p.EnvironmentsVisited.Count);
    }

    /// <summary>
    /// The list of lands and the lifetime count are stored apart and can disagree. On opening, the
    /// count is raised from 0 to the 4 lands listed, and the objective that depends on it is
    /// granted without a run.
    /// </summary>
    [Fact]
    public void A_record_listing_lands_its_count_never_saw_catches_up_and_earns_the_explorer()
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        p.EnvironmentsVisited = new List<int> { 1, 2, 3, 4 };
        p.LifetimeStats[-1][(int)ObjectiveType.EnvironmentsVisitedAllTime] = 0;
        Assert.True(f.Profile.Serialize());
        var again = f.Open().Player;
        Assert.Equal(4, VisitedCount(f.Run));
        Assert.Contains(Explorer, again.LegendaryObjectivesEarned);
    }

    /// <summary>
    /// While the runner is alive in the tutorial, the 5 coins are dropped. Once the runner is dead
    /// the same call counts, so the second 5 makes the total 5 and not 10.
    /// </summary>
    [Fact]
    public void A_tutorial_run_counts_nothing_while_the_runner_lives()
    {
        using var f = new SessionFixture(seed: 5);
        f.Step(frames: 10);
        ObjectivesDataUpdater.Clear(f.Run);
        f.Controller.IsTutorialMode = true;
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.CollectCoins, 5);
        Assert.Equal(0, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.CollectCoins));
        f.Player.IsDead = true;
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.CollectCoins, 5);
        Assert.Equal(5, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.CollectCoins));
        f.Controller.IsTutorialMode = false;
    }

    /// <summary>
    /// Kept apart from the other tests because it measures memory, where work by anything else on
    /// the same thread would be counted as its own.
    /// </summary>
    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests : IDisposable
    {
        public void Dispose() { GameClock.Reset(); ObjectivesManager.Unload(); }

        [Fact]
        public void A_first_visit_to_a_set_mid_run_makes_no_lifetime_totals_and_a_set_never_played_is_not_saved()
        {
            using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\n", autopilot: true);
            f.Step(1f / 60f, 120);
            var p = f.Run.Profile!.Player;
            var events = f.Run.Events!;
            // The tunnel's end tells the counters of the new set: the first such change warms the path.
            events.EnvironmentChanged.Raise(EnvironmentSetIds.VoruDovora);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Raises a change to a set that the run has not been to. Zero bytes show that its
            // lifetime totals were made in advance, so entering a new set in mid-run gives the
            // garbage collector nothing to do. Nothing else may stand between the two readings,
            // since an assertion or a formatted string could allocate by itself.
            events.EnvironmentChanged.Raise(EnvironmentSetIds.Quarryline);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            Assert.Equal(2, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.EnvironmentSwitch));

            // Spirehold was never played: its totals are ready but all zero, and the save leaves them out.
            Assert.All(p.LifetimeStats[EnvironmentSetIds.Spirehold], v => Assert.Equal(0f, v));
            // Builds the record that would be saved, without writing a file. It must hold the
            // overall totals under "-1" and those of the set that was played, while the all-zero
            // set is left out even though it exists in memory.
            var lifetime = (OrderedDictionary<string, object?>)p.ToDict(p.SavedEnvSet, (1, 0, 0))["LifetimeStats"]!;
            Assert.DoesNotContain(EnvironmentSetIds.Spirehold.ToString(), lifetime.Keys);
            Assert.Contains("-1", lifetime.Keys);
            Assert.Contains(EnvironmentSetIds.Glimmerfen.ToString(), lifetime.Keys);
        }
    }
}
