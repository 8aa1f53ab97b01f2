/*
 * Checks two separate things without a server: which friends a run reports as passed as its
 * distance grows, and whether the news line scrolls. The first sets the neighbours and the
 * distance by hand and calls CheckFriends repeatedly; the second ticks a label through its cycle.
 */
using KestanRun.Engine.UI;
using KestanRun.Profile;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.Server;

/// <summary>The team's friends passed in a run, one per check, and the news line's fit: short text stands still, long or wide-script text scrolls.</summary>
public class FriendsAndNewsLineTests
{
    [Fact]
    public void A_run_passes_each_friend_once_the_shortest_best_first_and_only_when_the_server_says_to_show_them()
    {
        using var f = new SessionFixture();
        var friends = f.Run.ProfileService!;
        friends.SetNeighbors(new[] { ("Ann", 300), ("Ben", 100), ("", 50) });
        var c = f.Controller;
        c.IsGameStarted = true;
        c.DistanceTraveled = 400;
        Assert.Null(friends.CheckFriends());

        f.Run.CheckIn!.displayLeaderboard = true;
        Assert.Equal("", friends.CheckFriends()!.Name);
        Assert.Equal("Ben", friends.CheckFriends()!.Name);
        Assert.Equal("Ann", friends.CheckFriends()!.Name);
        Assert.Null(friends.CheckFriends());
        // Three calls returned a friend, yet the count is 2: being returned and being counted
        // differ.
        Assert.Equal(2, friends.FriendsPassed);

        friends.ResetNeighborPassed();
        // At 150 m only the bests of 50 and 100 are behind the runner; 300 is still ahead.
        c.DistanceTraveled = 150;
        Assert.Equal("", friends.CheckFriends()!.Name);
        Assert.Equal("Ben", friends.CheckFriends()!.Name);
        Assert.Null(friends.CheckFriends());
    }

    [Theory]
    [InlineData("en", 30, false)]
    [InlineData("en", 41, true)]
    [InlineData("ko", 30, true)]
    [InlineData("zh", 22, false)]
    public void The_news_line_stands_still_when_short_for_its_script_and_scrolls_round_when_long(string language, int length, bool scrolls)
    {
        var line = new NewsLineLabel(new UIPanel("Title"), () => language) { FullString = new string('a', length) };
        // A negative curTime means the line stands still.
        Assert.Equal(scrolls, line.curTime >= 0f);
        if (!scrolls) { Assert.Equal(0f, line.Label.Position.X); return; }
        Assert.Equal(line.startPosition, line.Label.Position.X);
        line.Tick(line.TotalTime * 0.5f);
        Assert.Equal((line.startPosition + line.endPosition) * 0.5f, line.Label.Position.X, 3);
        // Half a cycle plus three quarters makes 1.25 cycles, which wraps round to 0.25.
        line.Tick(line.TotalTime * 0.75f);
        Assert.Equal(line.TotalTime * 0.25f, line.curTime, 3);
    }
}
