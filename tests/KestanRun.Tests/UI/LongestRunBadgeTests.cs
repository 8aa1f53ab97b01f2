using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The longest-run badge of the post-run statistics and the best distance it announces, at the boundary.</summary>
public class LongestRunBadgeTests
{
    // A run only beats the best by going further: equal is not a new best, one metre more is.
    [Theory]
    [InlineData(1000, 999, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(1000, 1001, true)]
    // Past 2^24 m a float cannot tell some neighbouring distances apart; the badge still follows the metres.
    [InlineData(16_777_219, 16_777_220, true)]
    [InlineData(16_777_220, 16_777_220, false)]
    public void A_run_equal_to_the_best_distance_is_no_new_best_and_one_metre_more_is(int best, int run, bool newBest)
    {
        using var f = new SessionFixture(3);
        PlayerPrefs.SetInt(StatsPage.FirstTimePref, 1);
        var profile = f.Run.Profile!;
        var post = PostRunTests.EndRun(f, DeathTypes.Fence, () =>
        {
            f.Controller.DistanceTraveled = run;
            profile.Player.BestDistanceScore = best;
        });
        for (int i = 0; i < 60 * 30 && !post.IsReady; i++) f.Step();
        Assert.True(post.IsReady, "the presentation never ended");
        var s = post.Stats!;
        Assert.True(s.Comparing);
        Assert.Equal(newBest, s.bestRun);
        Assert.Equal(newBest, s.LongestRunShown);
        Assert.Equal(newBest, profile.IsBestDistanceScoreRecord);
        Assert.Equal(Math.Max(best, run), profile.Player.BestDistanceScore);
    }
}
