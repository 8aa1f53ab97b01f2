/*
 * Server replies are built as parsed JSON, handed to the profile's WeeklyChallenges, and judged by
 * the lists, balances and file that result. Record makes one challenge with a single distance
 * condition, Reply wraps records into the list a reply carries, and ApplyWeeklyChallenge takes
 * that list together with the HTTP status code. Tests then set progress by hand or feed distance
 * through a run from the SessionFixture. Order matters throughout: a reply is applied before its
 * challenges can be counted, paid or collected, and a second WeeklyChallenges on the same folder
 * must load before it may save.
 */
using KestanRun.Config;
using KestanRun.Profile;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Profile;

/// <summary>
/// The weekly and team challenges kept on the device: merged with server replies without losing progress, emptied
/// by 204, expired by date, paid once and in kind, and never written over before the file was read.
/// </summary>
public class WeeklyChallengesTests
{
    /// <summary>
    /// The default dates run from yesterday to six days ahead, so a record counts as current unless
    /// a test moves them.
    /// </summary>
    private static OrderedDictionary<string, object?> Record(int id, int target = 100, int earned = 0, string reward = "Coins", int value = 10,
        bool team = false, int friends = 0, double startDays = -1, double endDays = 6)
    {
        // With the $$ prefix only double braces are filled in, so single braces stay literal JSON.
        // The title is "C" plus the id, which the file test relies on when it alters "C5".
        var json = $$"""{"Title":"C{{id}}","PID":{{id}},"rewardType":"{{reward}}","rewardValue":{{value}},"guildChallenge":{{(team ? "true" : "false")}},"startDate":"{{ObjectiveProtoData.WriteDate(DateTimeOffset.UtcNow.AddDays(startDays))}}","endDate":"{{ObjectiveProtoData.WriteDate(DateTimeOffset.UtcNow.AddDays(endDays))}}","conditions":[{"conditionIndex":1,"T":"Distance","TT":"OverTime","FT":"None","SV":{{target}},"EarnedSv":{{earned}},"NeighborEarnedSV":{{friends}}}]}""";
        JsonText.TryParse(json, out var v);
        return (OrderedDictionary<string, object?>)v!;
    }

    /// <summary>
    /// The cast is needed because a List of dictionaries is not a List&lt;object?&gt;, the element
    /// type ApplyWeeklyChallenge is given here.
    /// </summary>
    private static List<object?> Reply(params OrderedDictionary<string, object?>[] records) => records.Cast<object?>().ToList();

    /// <summary>
    /// Challenge 1 is in both replies and keeps its 40 although the second record says 0 earned.
    /// Challenge 2 goes with its 70, and that amount must not pass to challenge 3, which takes its
    /// place in the list.
    /// </summary>
    [Fact]
    public void A_reply_keeps_the_progress_of_challenges_still_offered_and_drops_the_others_with_theirs()
    {
        using var f = new SessionFixture();
        var w = f.Session.World.Profile.Weekly;
        w.ApplyWeeklyChallenge(Reply(Record(1), Record(2)), 200);
        w.WeeklyObjectivesList[0].First!.EarnedStatValue = 40;
        w.WeeklyObjectivesList[1].First!.EarnedStatValue = 70;
        w.ApplyWeeklyChallenge(Reply(Record(1), Record(3)), 200);
        Assert.Equal(new[] { 1, 3 }, w.WeeklyObjectivesList.Select(o => o.Id));
        Assert.Equal(40, w.WeeklyObjectivesList[0].First!.EarnedStatValue);
        Assert.Equal(0, w.WeeklyObjectivesList[1].First!.EarnedStatValue);

        // Written and read back alike.
        var again = new WeeklyChallenges(f.Session.World.Profile, w.FilePath.Replace(WeeklyChallenges.FileName, ""));
        // Nothing here saves explicitly, so the 40 can be read back only if applying the second
        // reply also wrote the file.
        again.LoadChallenges();
        Assert.Equal(new[] { 1, 3 }, again.WeeklyObjectivesList.Select(o => o.Id));
        Assert.Equal(40, again.WeeklyObjectivesList[0].First!.EarnedStatValue);
    }

    [Fact]
    public void Code_204_empties_the_weekly_challenges_and_their_earned_ids_but_keeps_the_team_ones()
    {
        using var f = new SessionFixture();
        var w = f.Session.World.Profile.Weekly;
        w.ApplyWeeklyChallenge(Reply(Record(1), Record(9, team: true)), 200);
        w.EarnedWeeklyObjectiveList.Add(1);
        // A 204 carries no body, so a null list must be accepted and still reported as handled.
        Assert.True(w.ApplyWeeklyChallenge(null, 204));
        Assert.Empty(w.WeeklyObjectivesList);
        Assert.Empty(w.EarnedWeeklyObjectiveList);
        Assert.Equal(new[] { 9 }, w.TeamObjectiveList.Select(o => o.Id));
    }

    /// <summary>
    /// The multiplier is worked out afresh from the collected challenges still on offer: 1 + 2 = 3,
    /// again 3 when the same offer is applied once more, then 2 when only challenge 2 remains.
    /// Adding on each reply would give 6 the second time.
    /// </summary>
    [Fact]
    public void Collected_multiplier_rewards_count_while_offered_and_stop_when_the_server_drops_them()
    {
        using var f = new SessionFixture();
        var profile = f.Session.World.Profile;
        var w = profile.Weekly;
        var offer = Reply(Record(1, reward: "Multipliers", value: 1), Record(2, reward: "Multipliers", value: 2));
        w.ApplyWeeklyChallenge(offer, 200);
        // The ids are marked as collected by hand, so the next reply is what brings their rewards
        // into the multiplier.
        w.EarnedWeeklyObjectiveList.AddRange(new[] { 1, 2 });
        w.ApplyWeeklyChallenge(offer, 200);
        Assert.Equal(3, profile.ChallengeScoreMultiplier);
        w.ApplyWeeklyChallenge(offer, 200);
        Assert.Equal(3, profile.ChallengeScoreMultiplier);
        w.ApplyWeeklyChallenge(Reply(Record(2, reward: "Multipliers", value: 2)), 200);
        Assert.Equal(2, profile.ChallengeScoreMultiplier);
    }

    [Fact]
    public void Challenges_not_yet_begun_or_ended_are_removed()
    {
        using var f = new SessionFixture();
        var w = f.Session.World.Profile.Weekly;
        // Challenge 2 starts tomorrow and challenge 3 ended yesterday, which leaves only challenge
        // 1 inside its dates.
        w.ApplyWeeklyChallenge(Reply(Record(1), Record(2, startDays: 1, endDays: 8), Record(3, startDays: -8, endDays: -1)), 200);
        Assert.Equal(new[] { 1 }, w.WeeklyObjectivesList.Select(o => o.Id));
    }

    /// <summary>
    /// Friends bring 60 and the player 40, which meets the target of 100 exactly. The finished id
    /// must reach both the earned team list and the player's unclaimed objectives, from which a
    /// reward is collected.
    /// </summary>
    [Fact]
    public void A_team_challenge_is_done_when_the_friends_and_the_player_together_reach_its_target()
    {
        using var f = new SessionFixture();
        var w = f.Session.World.Profile.Weekly;
        w.ApplyWeeklyChallenge(Reply(Record(9, target: 100, earned: 0, team: true, friends: 60)), 200);
        var c = w.TeamObjectiveList[0].First!;
        c.EarnedStatValue = 40;
        w.StartRun();
        w.Count(f.Run, f.Session.World.Profile.Player, ObjectiveType.Distance);
        Assert.Contains(9, w.EarnedTeamObjectiveList);
        Assert.Contains(9, f.Session.World.Profile.Player.ObjectivesUnclaimed);
    }

    [Fact]
    public void Over_time_progress_adds_the_runs_count_once_and_a_challenge_that_arrives_mid_run_counts_from_then()
    {
        using var f = new SessionFixture();
        var w = f.Session.World.Profile.Weekly;
        w.ApplyWeeklyChallenge(Reply(Record(1, target: 1000, earned: 100)), 200);
        ObjectivesDataUpdater.StartRun(f.Run, 0);
        // Five steps of 20 on top of the stored 100 give 200. Adding the run's running total at
        // each step (20, 40, 60, 80, 100) would give 400 instead.
        for (int i = 0; i < 5; i++) ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 20);
        Assert.Equal(200, w.WeeklyObjectivesList[0].First!.EarnedStatValue);

        // The run already stands at 100 when challenge 2 arrives, so the next 30 must give it 30,
        // not 130. Challenge 1 keeps its 200 and goes to 230.
        w.ApplyWeeklyChallenge(Reply(Record(1, target: 1000), Record(2, target: 1000)), 200);
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 30);
        Assert.Equal(230, w.WeeklyObjectivesList[0].First!.EarnedStatValue);
        Assert.Equal(30, w.WeeklyObjectivesList[1].First!.EarnedStatValue);

        // The next run starts from where this one left them.
        ObjectivesDataUpdater.StartRun(f.Run, 0);
        ObjectivesDataUpdater.AddToGenericStat(f.Run, ObjectiveType.Distance, 10);
        Assert.Equal(240, w.WeeklyObjectivesList[0].First!.EarnedStatValue);
        Assert.Equal(40, w.WeeklyObjectivesList[1].First!.EarnedStatValue);
    }

    /// <summary>
    /// Each reward type is paired with the index under which GetConsumableCount reports that
    /// consumable.
    /// </summary>
    public static TheoryData<string, int> ConsumableRewards => new()
    {
        { "HeadStartConsumables", 0 }, { "MegaHeadStartConsumables", 1 }, { "ExtraMultiplierConsumables", 2 }, { "NoStumbleConsumables", 3 }, { "ThirdEyeConsumables", 4 },
    };

    [Theory]
    [MemberData(nameof(ConsumableRewards))]
    public void A_consumable_reward_pays_consumables_after_the_run_and_from_the_collect_button_never_coins(string reward, int consumable)
    {
        using var f = new SessionFixture();
        var profile = f.Session.World.Profile;
        var p = profile.Player;
        var w = profile.Weekly;
        // Done by summing its conditions after the run: paid at once.
        w.ApplyWeeklyChallenge(Reply(Record(1, target: 10, earned: 10, reward: reward, value: 2)), 200);
        // Both balances are read after the reply and before completion, so the differences below
        // come from paying out alone.
        int coins = p.CoinCount, before = p.GetConsumableCount(consumable);
        w.CompleteChallenges();
        Assert.Equal(before + 2, p.GetConsumableCount(consumable));
        Assert.Equal(coins, p.CoinCount);
        // The challenge is still complete on this second call, so only a record of having been
        // paid keeps the count at two more.
        w.CompleteChallenges();
        Assert.Equal(before + 2, p.GetConsumableCount(consumable));

        // Done in a run and collected from the objectives page.
        w.ApplyWeeklyChallenge(Reply(Record(1, target: 10, earned: 10, reward: reward, value: 2), Record(2, reward: reward, value: 3)), 200);
        // Collecting is allowed by the id being unclaimed. Challenge 2 adds 3 to the earlier 2,
        // hence 5 in all, and challenge 1 is not paid again though the reply offers it complete.
        p.ObjectivesUnclaimed.Add(2);
        Assert.True(profile.CollectObjectiveReward(2));
        Assert.Equal(before + 5, p.GetConsumableCount(consumable));
        Assert.Equal(coins, p.CoinCount);
        Assert.False(profile.CollectObjectiveReward(2));
    }

    [Fact]
    public void The_file_is_never_written_before_it_was_read_nor_read_when_oversized_or_tampered()
    {
        using var f = new SessionFixture();
        var profile = f.Session.World.Profile;
        var folder = Path.GetDirectoryName(profile.Weekly.FilePath)!;
        profile.Weekly.ApplyWeeklyChallenge(Reply(Record(5)), 200);
        var held = File.ReadAllText(profile.Weekly.FilePath);

        var fresh = new WeeklyChallenges(profile, folder);
        // An instance that has not loaded holds empty lists, and saving them would wipe the stored
        // challenges. Both the direct save and StartRun must leave the file as it was.
        Assert.False(fresh.SaveChallenges());
        fresh.StartRun();
        Assert.Equal(held, File.ReadAllText(profile.Weekly.FilePath));

        // The new title has the same length and leaves the text well formed, so the load has to
        // notice the changed content itself.
        File.WriteAllText(profile.Weekly.FilePath, held.Replace("C5", "C6"));
        var tampered = new WeeklyChallenges(profile, folder);
        tampered.LoadChallenges();
        Assert.Empty(tampered.WeeklyObjectivesList);

        // The content is the genuine one, padded with blanks past MaxFileBytes, so size is the
        // only reason left to refuse it.
        File.WriteAllText(profile.Weekly.FilePath, held.TrimEnd() + new string(' ', (int)WeeklyChallenges.MaxFileBytes));
        var big = new WeeklyChallenges(profile, folder);
        big.LoadChallenges();
        Assert.Empty(big.WeeklyObjectivesList);
    }
}
