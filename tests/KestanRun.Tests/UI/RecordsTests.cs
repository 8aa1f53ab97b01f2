/*
 * Plays short headless runs and checks the best-five lists of distances and scores in the player's
 * stats, after a second launch, and on the records page. PlayOneRun supplies the expected numbers:
 * it returns what the profile recorded for each run, and the test sorts these itself before
 * comparing. The other tests leave the scene out and drive PlayerStats alone, with RoundTrip
 * passing its dictionary through JSON text wherever a save is imitated.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.UI;

/// <summary>The local records: the profile keeps its best runs in order, the save carries them, the page shows them.</summary>
public class RecordsTests
{
    /// <summary>
    /// Starts from the title when first is true and from the offer's Play again otherwise, so the
    /// first call on a session must pass true. The run lasts the given frames at 60 a second (200
    /// is about 3.3 seconds) and ends by a forced death. Its numbers are read from the profile only
    /// after the offer is closed and one more frame has passed.
    /// </summary>
    private static (int distance, int score) PlayOneRun(GameSession s, int frames, bool first)
    {
        var m = s.Run.Screens!;
        if (first) m.IdolMenuVC!.PlayButton!.Click();
        else Assert.True(s.Run.Offer!.PressPlayAgain());
        for (int i = 0; i < frames; i++) s.Step(1f / 60f);
        s.Player.Collisions.Kill(DeathTypes.Fence, 0f);
        var offer = s.Run.Offer!;
        // The offer does not open at once after the death. The cap of 600 frames, ten seconds,
        // keeps an offer that never opens from hanging the test.
        for (int i = 0; i < 600 && !offer.IsOfferOpen; i++) s.Step(1f / 60f);
        offer.OnBackButtonClick();
        s.Step(1f / 60f);
        var p = s.Run.Profile!;
        return (p.LastRunDistance, p.LastRunScore);
    }

    [Fact]
    public void The_records_keep_the_five_best_runs_in_order_across_runs_and_launches()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(f.Root, "persistent");
        var runs = new List<(int distance, int score)>();
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            for (int i = 0; i < 5; i++) s.Step(1f / 60f);
            // Short and long runs mixed, so later runs land between earlier ones.
            int[] lengths = { 200, 60, 400, 120, 320, 30, 260 };
            for (int i = 0; i < lengths.Length; i++) runs.Add(PlayOneRun(s, lengths[i], i == 0));
            var p = s.Run.Profile!.Player;
            // Only values above zero enter the lists. Distances and scores are ranked separately,
            // so the same place in both lists need not belong to the same run.
            Assert.Equal(runs.Select(r => r.distance).Where(d => d > 0).OrderByDescending(d => d).Take(5), p.topDistances);
            Assert.Equal(runs.Select(r => r.score).Where(d => d > 0).OrderByDescending(d => d).Take(5), p.topScores);
        }
        PlayerPrefs.Reload();
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            for (int i = 0; i < 5; i++) s.Step(1f / 60f);
            var m = s.Run.Screens!;
            Assert.True(m.OpenPage("records"));
            var page = m.LeaderboardVC!;
            var best = runs.Select(r => r.distance).OrderByDescending(d => d).Take(5).ToArray();
            var bestScores = runs.Select(r => r.score).OrderByDescending(d => d).Take(5).ToArray();
            for (int i = 0; i < 5; i++)
            {
                // The invariant culture fixes the thousands separator whatever the machine's
                // locale: 1234 reads "1,234 m".
                Assert.Equal(best[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " m", page.DistanceRow(i));
                Assert.Equal(bestScores[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), page.ScoreRow(i));
                Assert.Equal((i + 1) + ".", page.RankText(i));
            }
        }
    }

    [Theory]
    [InlineData(new[] { 5, 9, 1, 9, 0, 3, 7, 2 }, new[] { 9, 9, 7, 5, 3 })]
    [InlineData(new[] { 4 }, new[] { 4 })]
    [InlineData(new[] { 0, -3 }, new int[0])]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 6, 5, 4, 3, 2 })]
    public void A_run_goes_in_at_its_place_and_the_list_keeps_five(int[] scores, int[] kept)
    {
        var p = new PlayerStats(1);
        // The distance is ten times the score, so one expected array serves both lists. In the
        // first case the zero is left out, both nines stay, and 2 and 1 drop off the end.
        foreach (var s in scores) p.AddRunRecord(s, s * 10);
        Assert.Equal(kept, p.topScores);
        Assert.Equal(kept.Select(k => k * 10), p.topDistances);
    }

    // As the save file has it: written to text and read back.
    private static OrderedDictionary<string, object?> RoundTrip(OrderedDictionary<string, object?> d) =>
        (OrderedDictionary<string, object?>)JsonText.Parse(JsonText.Write(d))!;

    [Fact]
    public void A_save_from_before_the_records_loads_with_its_bests_as_the_first_entries()
    {
        var old = new PlayerStats(1) { BestScore = 1234, BestDistanceScore = 560 }.ToDict(1, (1, 0, 0));
        // Without these two keys the dictionary has only the single bests, so the loaded lists
        // must be seeded from those.
        old.Remove("topScores");
        old.Remove("topDistances");
        var p = new PlayerStats(RoundTrip(old));
        Assert.Equal(new[] { 1234 }, p.topScores);
        Assert.Equal(new[] { 560 }, p.topDistances);
        // A new profile starts with none.
        Assert.Empty(new PlayerStats(RoundTrip(new PlayerStats(1).ToDict(1, (1, 0, 0)))).topScores);
    }

    [Fact]
    public void Stored_record_lists_are_cleaned_on_load()
    {
        var d = RoundTrip(new PlayerStats(1).ToDict(1, (1, 0, 0)));
        // The text, the null, the negative and the fractional 12.7 are dropped. Six numbers
        // remain, and the smallest, 1, goes because the list holds five.
        d["topScores"] = new List<object?> { 5L, "x", null, 900L, -4L, 12.7, 3L, 1L, 2L, 8L };
        d["topDistances"] = "not a list";
        var p = new PlayerStats(d);
        Assert.Equal(new[] { 900, 8, 5, 3, 2 }, p.topScores);
        Assert.Empty(p.topDistances);
    }
}
