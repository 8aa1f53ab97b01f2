/*
 * Checks how a player's artifacts are priced, bought, gemmed and discovered, and how limited-use
 * buffs are stacked and spent. Nearly every test opens a ProfileFixture over a small table of
 * records, sets levels or currency straight on the player, calls one operation and reads back both
 * its result and what it left behind. Calling Open on the fixture again reads the profile anew,
 * which is how a test tells a saved change from one held only in memory. The objective counters
 * are static and shared, so a test that reads them has to clear them first.
 */
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.Tests.Profile;

public class ArtifactTests
{
    /// <summary>
    /// Builds one artifact record whose five level prices double from 500 to 8000, so that a wrong
    /// level shows up as a wrong price. The numbers are stored as long, and the rank is cast to
    /// match. Id, stat, rank and currency are what the tests vary; the ids used count up from 0, so
    /// they also serve as indexes into ArtifactLevels.
    /// </summary>
    private static OrderedDictionary<string, object?> Priced(int id, string stat = "LuckIncrease", int rank = 0, string costType = "Coin")
    {
        var a = ProfileFixture.Artifact(id, stat, "Relative", 1);
        a["Cost"] = 500L; a["Cost_lv2"] = 1000L; a["Cost_lv3"] = 2000L; a["Cost_lv4"] = 4000L; a["Cost_lv5"] = 8000L;
        a["rank"] = (long)rank;
        a["CostType"] = costType;
        return a;
    }

    /// <summary>
    /// The price asked is that of level owned + 1: with 2 levels owned it is Cost_lv3, 2000, and
    /// with 4 it is Cost_lv5, 8000. At 5 there is no further level and the answer is 0, so a price
    /// of 0 alone must not be read as "can be bought". The level is written straight into
    /// ArtifactLevels, so no purchase takes part.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(4, 8000)]
    [InlineData(5, 0)]
    public void The_next_level_costs_the_price_of_that_level_and_a_maxed_artifact_nothing(int owned, int price)
    {
        using var f = new ProfileFixture(new[] { Priced(0) });
        var p = f.Profile.Player;
        p.ArtifactLevels[0] = owned;
        Assert.Equal(price, p.GetCostForLevel(ArtifactStore.GetArtifactProtoData(0)));
        Assert.Equal(owned >= 5, p.IsArtifactMaxedOut(0));
        Assert.Equal(owned > 0, p.IsArtifactPurchased(0));
    }

    /// <summary>
    /// Artifact 0 is bought one level at a time and artifact 1 is taken to its top level in one
    /// call. UnlockArtifacts counts artifacts and not purchases, so three purchases give 2, and
    /// only artifact 1 counts as maxed.
    /// </summary>
    [Fact]
    public void Buying_levels_counts_owned_maxed_and_the_stat_level_for_the_objectives()
    {
        using var f = new ProfileFixture(new[] { Priced(0, stat: "LuckIncrease"), Priced(1, stat: "MaxSpeed") });
        var p = f.Profile.Player;
        p.CoinCount = 100000;
        // These counters are static, so what an earlier test left in them would be added to the
        // counts below.
        Array.Clear(ObjectivesDataUpdater.GenericStatsPerRun);
        Assert.True(p.PurchaseArtifact(0, false, null));
        Assert.True(p.PurchaseArtifact(0, false, null));
        Assert.True(p.PurchaseArtifact(1, true, null));
        Assert.Equal(2, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.UnlockArtifacts));
        Assert.Equal(1, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.ModifiersMaxed));
        // The level the luck artifact had before its last purchase.
        Assert.Equal(1, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.ModifierLevelLuck));
    }

    /// <summary>
    /// The player starts at level 1, which reaches rank 0 but not rank 2. At level 3 rank 2 comes
    /// within reach while rank 9 stays out, and the artifact found earlier is not listed twice.
    /// </summary>
    [Fact]
    public void Reaching_a_level_after_a_run_discovers_the_artifacts_of_that_rank()
    {
        using var f = new ProfileFixture(new[] { Priced(0, rank: 0), Priced(1, rank: 2), Priced(2, rank: 9) });
        var p = f.Profile.Player;
        p.DiscoverArtifactsByLevel();
        Assert.Equal(new[] { 0 }, p.ArtifactsDiscovered);
        // Three earned objectives a level: six earned is level 3.
        p.ObjectivesEarned.AddRange(Enumerable.Range(5000, 6));
        Assert.True(p.DiscoverArtifactsByLevel());
        Assert.Equal(new[] { 0, 1 }, p.ArtifactsDiscovered);
    }

    /// <summary>
    /// With only a PID in the record, levels 1 to 5 each fall back to 10000. Level 6 lies past the
    /// last level and costs 0, not the fallback.
    /// </summary>
    [Fact]
    public void A_record_without_prices_costs_10000_a_level()
    {
        var a = new ArtifactProtoData(new OrderedDictionary<string, object?> { ["PID"] = 1L });
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(10000, a.GetCost(n)));
        Assert.Equal(0, a.GetCost(6));
    }

    /// <summary>
    /// The first level's server price switches the discounts on for the whole artifact. With only
    /// level 3 set to 200, level 3 still costs its listed 2000; once level 1 has a price as well,
    /// the 200 counts.
    /// </summary>
    [Fact]
    public void Discounts_apply_only_when_the_first_level_has_one()
    {
        var a = new ArtifactProtoData(Priced(0)) { ServerCost_Lvl3 = 200 };
        Assert.Equal(2000, a.GetFinalCost(3));
        a.ServerCost_Lvl1 = 100;
        Assert.Equal(100, a.GetFinalCost(1));
        Assert.Equal(200, a.GetFinalCost(3));
    }

    [Fact]
    public void Buying_levels_pays_each_price_once_and_the_file_holds_the_level()
    {
        using var f = new ProfileFixture(new[] { Priced(0) });
        var p = f.Profile.Player;
        // 1499 pays the first level's 500 and leaves 999, so the second level at 1000 fails by a
        // single coin. The refused purchase must change neither the level nor the coins.
        p.CoinCount = 1499;
        Assert.True(p.CanAffordArtifact(0, null));
        Assert.True(p.PurchaseArtifact(0, false, null));
        Assert.Equal(999, p.CoinCount);
        // 999 is one short of the second level.
        Assert.False(p.CanAffordArtifact(0, null));
        Assert.False(p.PurchaseArtifact(0, false, null));
        Assert.Equal((1, 999), (p.GetArtifactLevel(0), p.CoinCount));
        // The test never saves by itself, so finding level 1 and 999 coins after reopening shows
        // that the purchase wrote the file.
        var again = f.Open().Player;
        Assert.Equal((1, 999), (again.GetArtifactLevel(0), again.CoinCount));
        Assert.Equal(1, again.CountArtifactsAtLevel(1));
    }

    [Fact]
    public void Buying_every_level_at_once_is_free_and_maxes_it()
    {
        using var f = new ProfileFixture(new[] { Priced(0) });
        var p = f.Profile.Player;
        p.CoinCount = 0;
        // Passing true takes the artifact from level 0 to 5 in one call and charges nothing, so it
        // succeeds with no coins at all.
        Assert.True(p.PurchaseArtifact(0, true, null));
        Assert.Equal((5, 0), (p.GetArtifactLevel(0), p.CoinCount));
        // The next price of a maxed artifact is 0, which 0 coins would cover, so the refusal has
        // to come from the level and not from the money.
        Assert.False(p.CanAffordArtifact(0, null));
        Assert.Equal(1, p.CountArtifactsAtLevel(5));
    }

    /// <summary>
    /// The CostType "Special" moves the whole price to SpecialCurrencyCount: 499 is refused in
    /// spite of 100,000 coins, and 500 is spent to the last one with the coins untouched. Ids
    /// outside the one-record table, below and above, are refused without throwing, even by the
    /// free route to the top level.
    /// </summary>
    [Fact]
    public void A_gem_priced_artifact_is_paid_from_gems_and_unknown_ids_are_refused()
    {
        using var f = new ProfileFixture(new[] { Priced(0, costType: "Special") });
        var p = f.Profile.Player;
        p.CoinCount = 100_000;
        p.SpecialCurrencyCount = 499;
        Assert.False(p.CanAffordArtifact(0, null));
        p.SpecialCurrencyCount = 500;
        Assert.True(p.PurchaseArtifact(0, false, null));
        Assert.Equal((100_000, 0), (p.CoinCount, p.SpecialCurrencyCount));
        Assert.False(p.PurchaseArtifact(-1, false, null));
        Assert.False(p.PurchaseArtifact(7, true, null));
        Assert.Equal(0, p.GetArtifactUpgradeCost(-1, 1));
        Assert.Equal(1000, p.GetArtifactUpgradeCost(0, 2));
        Assert.Equal("", p.GetArtifactLocalizeKey(7));
    }

    /// <summary>
    /// The two refusals are set up apart: first a gem without the artifact, then the artifact
    /// without a gem. Of the next two calls only the first succeeds, and the count going from 2 to
    /// 1 shows that gemming twice does not charge twice.
    /// </summary>
    [Fact]
    public void A_gem_needs_an_owned_artifact_and_a_gem_and_lasts_until_the_next_run_starts()
    {
        using var f = new ProfileFixture(new[] { Priced(0, stat: "MaxSpeed") });
        var p = f.Profile.Player;
        p.SpecialCurrencyCount = 1;
        Assert.False(p.GemArtifact(0, null)); // not owned
        p.ArtifactLevels[0] = 1;
        p.SpecialCurrencyCount = 0;
        Assert.False(p.GemArtifact(0, null)); // no gem
        p.SpecialCurrencyCount = 2;
        Assert.True(p.GemArtifact(0, null));
        Assert.False(p.GemArtifact(0, null));
        Assert.Equal(1, p.SpecialCurrencyCount);
        Assert.True(p.IsArtifactGemmed(0));
        p.UnGemAllArtifacts();
        Assert.False(p.IsArtifactGemmed(0));
        Assert.Empty(f.Open().Player.ArtifactsGemmed);
    }

    /// <summary>
    /// Here UnGemAllArtifacts is not called by the test; starting the run through the controller
    /// has to clear the list.
    /// </summary>
    [Fact]
    public void A_gemmed_artifact_is_ungemmed_when_a_run_starts()
    {
        using var s = new Game.SessionFixture();
        s.Step();
        var p = s.Run.Profile!.Player;
        p.ArtifactLevels[0] = 1;
        p.SpecialCurrencyCount = 1;
        Assert.True(p.GemArtifact(0, null));
        s.Controller.Starter.StartGame();
        Assert.Empty(p.ArtifactsGemmed);
    }

    /// <summary>
    /// A new player is at level 1, so rank 0 is within reach and rank 3 is not. Skipping the rank
    /// changes only the answer of IsArtifactDiscovered: DiscoverArtifactsByLevel still goes by the
    /// rank, so in the third case it returns false and adds nothing. An id of -1 is never
    /// discovered, even with the rank skipped.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(3, false, false)]
    [InlineData(3, true, true)]
    public void An_artifact_is_discovered_by_the_player_level_unless_the_rank_is_not_asked(int rank, bool skipRank, bool discovered)
    {
        using var f = new ProfileFixture(new[] { Priced(0, rank: rank) });
        var p = f.Profile.Player;
        Assert.Equal(discovered, p.IsArtifactDiscovered(0, !skipRank, null));
        Assert.False(p.IsArtifactDiscovered(-1, false, null));
        Assert.Equal(rank <= p.CurrentPlayerLevel(), p.DiscoverArtifactsByLevel());
        Assert.Equal(rank <= p.CurrentPlayerLevel(), p.ArtifactsDiscovered.Contains(0));
    }

    /// <summary>
    /// Each call adds one use to the same buff up to 10, so calls 11 and 12 return false. Progress
    /// is uses over that limit, 10 / 10 = 1. Buffs are found by type and item id together, so an
    /// Artifact buff with id 4 is not found. The cost comes from the prototype, or from
    /// Buff.BaseCost when there is none.
    /// </summary>
    [Fact]
    public void A_buff_created_twelve_times_holds_its_prototype_uses_and_the_last_two_calls_fail()
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        var proto = new Buff { Cost = 300, StatValue = 0.5 };
        var results = Enumerable.Range(0, 12).Select(_ => p.CreateBuff(BuffType.Powerup, 4, proto)).ToList();
        Assert.Equal(Enumerable.Repeat(true, 10).Concat(new[] { false, false }), results);
        var b = p.findActiveBuff(BuffType.Powerup, 4)!;
        Assert.Equal((10, 0.5, 4), (b.UsesLeft, b.StatValue, b.ItemID));
        Assert.Null(p.findActiveBuff(BuffType.Artifact, 4));
        Assert.Equal(1f, p.GetBuffProgress(BuffType.Powerup, 4, proto));
        Assert.Equal(300, p.GetBuffCost(BuffType.Powerup, 4, proto));
        Assert.Equal(Buff.BaseCost, p.GetBuffCost(BuffType.Powerup, 4, null));
    }

    /// <summary>
    /// Two calls give two uses, a progress of 2 / 10 = 0.2. A power's deactivate finds the buff by
    /// its PowerID, so that has to equal the item id, 6. The first end leaves one use; the second
    /// removes the buff itself, and progress without a buff reads 0.
    /// </summary>
    [Fact]
    public void Each_power_end_spends_one_use_and_the_last_removes_the_buff()
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        var proto = new Buff();
        p.CreateBuff(BuffType.Powerup, 6, proto);
        p.CreateBuff(BuffType.Powerup, 6, proto);
        Assert.Equal(0.2f, p.GetBuffProgress(BuffType.Powerup, 6, proto));
        var power = new InstaShieldPower { PowerID = 6 };
        power.deactivate(f.Run);
        Assert.Equal(1, p.findActiveBuff(BuffType.Powerup, 6)!.UsesLeft);
        power.deactivate(f.Run);
        Assert.Null(p.findActiveBuff(BuffType.Powerup, 6));
        Assert.Equal(0f, p.GetBuffProgress(BuffType.Powerup, 6, proto));
    }
}
