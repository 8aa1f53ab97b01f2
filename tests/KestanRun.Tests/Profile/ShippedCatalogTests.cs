/*
 * Checks the artifact, power and consumable tables: ids, prices, fallback to the built-in table,
 * discounts and the parsing of a record. Tests that inspect a store call LoadFile first, because
 * the stores are static and may hold what an earlier test left. The first two tests guard the
 * game's balance, so editing a price or value in a shipped table can fail them without any change
 * in code.
 */
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.Tests.Profile;

public class ShippedCatalogTests
{
    [Fact]
    public void The_artifact_table_passes_its_check_and_each_artifact_climbs_in_price_and_value()
    {
        using var f = new ProfileFixture();
        Assert.True(ArtifactStore.LoadFile());
        Assert.True(ArtifactStore.GetNumberOfArtifacts() >= 8);
        // No id may occur twice; together with the highest id check below, this rules out gaps in
        // the numbering.
        Assert.Equal(ArtifactStore.GetNumberOfArtifacts(), ArtifactStore.Artifacts.Select(a => a.Id).Distinct().Count());
        // Ids run from 0 with no hole: the save keeps one level slot per id.
        Assert.Equal(ArtifactStore.GetNumberOfArtifacts() - 1, ArtifactStore.HighestId());
        foreach (var a in ArtifactStore.Artifacts)
        {
            Assert.NotEqual(StatType.Total, a.StatType);
            Assert.NotEqual("Empty", a.Title);
            // Every level is better than the one before, in the artifact's own direction (a shorter distance, a bigger bonus).
            double direction = Math.Sign(a.GetStatValue(2) - a.GetStatValue(1));
            // Equal values at levels 1 and 2 would give a direction of 0, and the product below
            // could then never be positive.
            Assert.NotEqual(0, direction);
            for (int level = 2; level <= ArtifactStore.maxOfEachArtifact; level++)
            {
                Assert.True(a.GetCost(level) > a.GetCost(level - 1), $"{a.Title} level {level} price");
                // Multiplying by the direction lets one test serve both kinds: a fall from 10 to 8
                // gives -2 × -1 = 2, which passes, and a rise from 10 to 12 gives 2 × 1 = 2.
                Assert.True((a.GetStatValue(level) - a.GetStatValue(level - 1)) * direction > 0, $"{a.Title} level {level} value");
            }
        }
    }

    [Fact]
    public void A_new_player_buys_a_first_upgrade_after_a_few_runs_and_a_fifth_level_takes_many()
    {
        using var f = new ProfileFixture();
        Assert.True(ArtifactStore.LoadFile());
        // Loaded here, not left to whichever test ran before.
        Assert.True(PowerStore.LoadFile());
        int start = f.Profile.Player.CoinCount;
        // Artifacts priced in gems are left out, since their prices cannot be compared with coins.
        var coinArtifacts = ArtifactStore.Artifacts.Where(a => a.CostType == CostType.Coin).ToList();
        // Powers that cost nothing are skipped, or the cheapest price would be 0 and the range
        // below would mean nothing.
        int cheapest = Math.Min(coinArtifacts.Min(a => a.GetCost(1)), PowerStore.Powers.Where(p => p.Cost > 0 && p.CostType == CostType.Coin).Min(p => p.Cost));
        // A run banks a few hundred coins: the first buy is two or three runs away, not at once.
        Assert.InRange(cheapest - start, 200, 1500);
        // Every fifth level costs more than a hundred such runs.
        Assert.All(coinArtifacts, a => Assert.True(a.GetCost(5) >= 40000, a.Title));
    }

    [Fact]
    public void A_table_whose_hash_does_not_match_is_not_used_and_the_built_in_one_is()
    {
        using var f = new ProfileFixture(open: false);
        var path = Path.Combine(f.DataFolder, "GameData", "Artifacts.json");
        Assert.True(ArtifactStore.LoadFile());
        int shipped = ArtifactStore.GetNumberOfArtifacts();
        // The price changes but the hash is not made again. The file still parses, so the hash
        // check alone has to catch the edit.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Cost\":2000,", "\"Cost\":1,"));
        // Loading still succeeds, because the built-in table takes the place of the refused one.
        Assert.True(ArtifactStore.LoadFile());
        Assert.Equal(shipped, ArtifactStore.GetNumberOfArtifacts());
        Assert.DoesNotContain(ArtifactStore.Artifacts, a => a._cost == 1);
        Assert.Contains(f.Settings.Warnings, w => w.Contains("fails its check"));
    }

    [Fact]
    public void The_consumable_table_has_every_kind_with_a_price_and_the_head_starts_split_at_1000()
    {
        using var f = new ProfileFixture();
        Assert.True(ConsumableStore.LoadFile());
        var kinds = ConsumableStore.consumablesList.Select(c => c.Kind).ToHashSet();
        // Goes through the enum itself, so a kind added later without a table row fails here.
        // BaseConsumable is exempt as the fallback for unknown type names.
        foreach (var k in Enum.GetValues<ConsumableType>().Where(k => k != ConsumableType.BaseConsumable)) Assert.Contains(k, kinds);
        Assert.All(ConsumableStore.consumablesList, c => Assert.True(c.GetFinalCost(f.Run.Profile) > 0, c.Title));
        var heads = ConsumableStore.consumablesList.OfType<HeadStartConsumable>().ToList();
        Assert.Contains(heads, h => !h.IsMega);
        Assert.Contains(heads, h => h.IsMega);
        // The split is exclusive: 1000 is still an ordinary head start and 1001 is the first mega
        // one.
        Assert.False(new HeadStartConsumable { Value = 1000 }.IsMega);
        Assert.True(new HeadStartConsumable { Value = 1001 }.IsMega);
    }

    [Fact]
    public void Head_start_and_fast_travel_prices_follow_the_discount_and_the_others_do_not()
    {
        using var f = new ProfileFixture(new[] { ProfileFixture.Artifact(0, "HeadStartDiscount", "Relative", -0.2) });
        // The discount acts only through an owned level. At level 1 the relative -0.2 turns 1000
        // into 1000 × 0.8 = 800.
        f.Profile.Player.ArtifactLevels[0] = 1;
        Assert.Equal(800, new HeadStartConsumable { Cost = 1000 }.GetFinalCost(f.Run.Profile));
        Assert.Equal(800, new FastTravelConsumable { Cost = 1000 }.GetFinalCost(f.Run.Profile));
        Assert.Equal(1000, new ThirdEyeConsumable { Cost = 1000 }.GetFinalCost(f.Run.Profile));
        // The server price replaces the base price first and the discount comes after: 500 × 0.8 =
        // 400.
        Assert.Equal(400, new HeadStartConsumable { Cost = 1000, ServerCost = 500 }.GetFinalCost(f.Run.Profile));
    }

    [Fact]
    public void A_record_reads_text_values_and_leaves_absent_or_unreadable_ones()
    {
        var c = ConsumableStore.ConsumableFromString("NoStumbleConsumable");
        // Gives Cost a value of its own, so that leaving it alone can be told apart from resetting
        // it.
        c.Cost = 5;
        // Text is converted, so "2.5" becomes 2.5, while "x" is no number and leaves PID at 0.
        // Cost comes as a number instead of text and is passed over, so it stays at 5.
        c.SetDataFromDictionary(new OrderedDictionary<string, object?> { ["Title"] = "T", ["Value"] = "2.5", ["PID"] = "x", ["CostType"] = "Special", ["Cost"] = 12L });
        Assert.IsType<NoStumbleConsumable>(c);
        Assert.Equal(("T", 2.5f, 0, CostType.Special, 5), (c.Title, c.Value, c.PID, c.CostType, c.Cost));
        // An unknown type name yields a plain base consumable rather than null or an exception.
        Assert.IsType<BaseConsumable>(ConsumableStore.ConsumableFromString("Nonsense"));
    }
}
