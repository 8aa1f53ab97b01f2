/*
 * Checks the figures a profile works out from its artifacts, such as speeds, chances and prices,
 * along with end-of-run totals and records, consumable counts and the choice of active character.
 * Each test builds and disposes its own ProfileFixture, so nothing carries over between tests.
 * Artifact tests go through Owning, which gives the fixture its artifact records and then sets the
 * player's levels, and the getters are read after that. Two tests also put a GameController or
 * PlayerRunner in the fixture's scene, because the profile takes the resurrection price or the
 * run's coins from there.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.Tests.Profile;

public class ProfileStatsTests
{
    [Fact]
    public void With_no_artifacts_every_getter_gives_its_base()
    {
        using var f = new ProfileFixture();
        var p = f.Profile;
        // Later tests calculate from these bases, for example 18 for the top speed and 0.1 for the
        // gem chance, so a changed base moves their expected values too.
        Assert.Equal(18f, p.GetMaxSpeed());
        Assert.Equal(3f, p.GetMinSpeed());
        Assert.Equal(250f, p.GetBoostDistance());
        Assert.Equal(10f, p.GetMagnetDuration());
        Assert.Equal(15f, p.GetHypnosisDuration());
        Assert.Equal(10f, p.GetPoofDuration());
        Assert.Equal(0.1f, p.GetGemChance());
        Assert.Equal(0f, p.GetMegaCoinBonusChance());
        Assert.Equal(25, p.GetMegaCoinValue());
        Assert.Equal(100f, p.GetCoinMeterFillCount());
        Assert.Equal(10, p.GetScoreMultiplier());
        // Infinity stands for "no such artifact": a finite distance can never reach it.
        Assert.True(float.IsPositiveInfinity(p.GetDoubleCoinsDistance()));
        Assert.True(float.IsPositiveInfinity(p.GetTripleCoinsDistance()));
        Assert.Equal(2500, p.Player.GetHeadStartCost());
        Assert.Equal(5000, p.Player.GetMegaHeadStartCost());
        Assert.Equal(1, p.GetResurrectionCost());
    }

    /// <summary>
    /// Levels are set by artifact id after the fixture exists, and a level of 0 leaves the artifact
    /// listed but not owned. The caller must dispose the returned fixture.
    /// </summary>
    private static ProfileFixture Owning(params (OrderedDictionary<string, object?> Artifact, int Level)[] owned)
    {
        var f = new ProfileFixture(owned.Select(o => o.Artifact));
        // The id is held as a boxed long, which can only be unboxed as long; casting the object
        // straight to int would throw.
        foreach (var (a, level) in owned) f.Profile.Player.ArtifactLevels[(int)(long)a["PID"]!] = level;
        return f;
    }

    [Fact]
    public void Artifacts_combine_in_id_order_and_a_later_absolute_one_wins()
    {
        var pct = ProfileFixture.Artifact(0, "MaxSpeed", "Percent", 0.2);
        var rel = ProfileFixture.Artifact(1, "MaxSpeed", "Relative", 1);
        var abs = ProfileFixture.Artifact(2, "MaxSpeed", "Absolute", 20);
        // 18 raised by 20% is 21.6, and the relative 1 then makes 22.6. The other order would give
        // (18 + 1) × 1.2 = 22.8, so the second figure pins the order. The absolute artifact comes
        // last and discards both, leaving exactly 20.
        using (var f = Owning((pct, 1))) Assert.Equal(21.6f, f.Profile.GetMaxSpeed(), 4);
        using (var f = Owning((pct, 1), (rel, 1))) Assert.Equal(22.6f, f.Profile.GetMaxSpeed(), 4);
        using (var f = Owning((pct, 1), (rel, 1), (abs, 3))) Assert.Equal(20f, f.Profile.GetMaxSpeed());
        // Not owned (level 0): no effect.
        using (var f = Owning((pct, 0))) Assert.Equal(18f, f.Profile.GetMaxSpeed());
    }

    [Fact]
    public void A_gemmed_artifact_adds_its_gem_bonus_only_while_gemmed()
    {
        var a = ProfileFixture.Artifact(0, "GemChance", "Relative", 0.05, gemStat: "GemChance", gemType: "CopyStatValue");
        using var f = Owning((a, 2));
        // The base 0.1 plus the relative 0.05 gives 0.15. The gem is added to the same open
        // profile afterwards, so the getter has to notice the change on its next call.
        Assert.Equal(0.15f, f.Profile.GetGemChance(), 5);
        f.Profile.Player.ArtifactsGemmed.Add(0);
        // The copy replaces the running value with the level's value.
        Assert.Equal(0.05f, f.Profile.GetGemChance(), 5);
    }

    [Fact]
    public void A_head_start_discount_lowers_both_head_start_prices()
    {
        // The -0.2 takes a fifth off each price: 2500 becomes 2000 and 5000 becomes 4000.
        using var f = Owning((ProfileFixture.Artifact(0, "HeadStartDiscount", "Relative", -0.2), 1));
        Assert.Equal(2000, f.Profile.Player.GetHeadStartCost());
        Assert.Equal(4000, f.Profile.Player.GetMegaHeadStartCost());
        // One coin short of the mega price but well above the plain one, so the flag alone decides
        // the answer: true asks about the mega head start.
        f.Profile.Player.CoinCount = 3999;
        Assert.True(f.Profile.Player.CanAffordHeadStart(false));
        Assert.False(f.Profile.Player.CanAffordHeadStart(true));
    }

    [Fact]
    public void A_save_me_never_costs_less_than_one_gem()
    {
        using var f = Owning((ProfileFixture.Artifact(0, "ResurrectionDiscount", "Relative", -3), 1));
        var controller = new GameObject("GameController", f.Scene).AddComponent<GameController>();
        // The controller supplies the price before the discount. 1 - 3 would be -2 and is raised
        // to 1, while 8 - 3 = 5 is above the floor and stays.
        controller.ResurrectionCost = 1;
        Assert.Equal(1, f.Profile.GetResurrectionCost());
        controller.ResurrectionCost = 8;
        Assert.Equal(5, f.Profile.GetResurrectionCost());
    }

    [Fact]
    public void The_end_of_run_update_counts_the_run_and_only_a_better_run_sets_a_record()
    {
        using var f = new ProfileFixture();
        var p = f.Profile;
        p.UpdateStatsForSession(1000, 50, 2, 400);
        Assert.True(p.IsBestScoreRecord && p.IsBestDistanceScoreRecord && p.IsBestSpecialCurrencyScoreRecord);
        Assert.Equal(2, p.Player.SpecialCurrencyCount);
        // A new profile starts with 1500 coins, and the 50 passed in leaves that balance alone.
        Assert.Equal(1500, p.Player.CoinCount); // coins bank separately
        // The same figures again: a tie is no record, so the flags set by the first call must be
        // cleared. The lifetime totals still add up, 400 + 400 = 800 and 2 + 2 = 4.
        p.UpdateStatsForSession(1000, 50, 2, 400);
        Assert.False(p.IsBestScoreRecord || p.IsBestDistanceScoreRecord || p.IsBestSpecialCurrencyScoreRecord);
        Assert.Equal(2, p.Player.LifetimePlays);
        Assert.Equal(800, p.Player.LifetimeDistance);
        Assert.Equal(4, p.Player.LifetimeSpecialCurrency);
    }

    [Fact]
    public void Banking_no_coins_keeps_lifetime_coins_but_still_takes_the_runs_best()
    {
        using var f = new ProfileFixture();
        var runnerGo = new GameObject("Runner", f.Scene);
        var runner = runnerGo.AddComponent<PlayerRunner>();
        // The run's own coins are read from this runner, not passed in, which is how banking 0 can
        // still return 70 and set a best.
        runner.CoinCountTotal = 70;
        var p = f.Profile;
        Assert.Equal(70, p.UpdateCoinsPostSession(0, false));
        Assert.Equal(0, p.Player.LifetimeCoins);
        Assert.Equal(70, p.Player.BestCoinScore);
        Assert.True(p.IsBestCoinScoreRecord);
        // Banked coins raise the run's total too when asked (a prize card's coins, say).
        Assert.Equal(1570, p.UpdateCoinsPostSession(1500, true));
        // The starting 1500 plus the banked 1500. The runner's 70 coins count towards the run's
        // total of 1570 but not towards the balance.
        Assert.Equal(3000, p.Player.CoinCount);
        Assert.Equal(1500, p.Player.LifetimeCoins);
    }

    [Fact]
    public void Consumables_are_counted_per_shipped_id_and_never_go_below_zero()
    {
        using var f = new ProfileFixture();
        var pl = f.Profile.Player;
        // The list is indexed by consumable id, so it needs one slot more than the highest id.
        Assert.Equal(ConsumableStore.HighestId() + 1, pl.ConsumablesPurchasedQuantity.Count);
        Assert.True(pl.ConsumablesPurchasedQuantity.Count >= 6);
        Assert.False(pl.PopConsumable(0));
        Assert.Equal(0, pl.GetConsumableCount(0));
        // Of the two bought, the pop takes one and the use-up call takes the other, leaving 0.
        pl.ConsumablesPurchasedQuantity[1] = 2;
        Assert.True(pl.PopConsumable(1));
        pl.UseUpOneOfEachConsumable();
        Assert.Equal(0, pl.GetConsumableCount(1));
        // Ids outside the list give false or 0 instead of an index error.
        Assert.False(pl.PopConsumable(-1));
        Assert.False(pl.PopConsumable(999));
        Assert.Equal(0, pl.GetConsumableCount(999));
        Assert.False(pl.IsConsumableMaxedOut(-1));
    }

    [Fact]
    public void The_active_character_is_the_chosen_unlocked_one()
    {
        using var f = new ProfileFixture();
        var p = f.Profile;
        Assert.Equal("Wren", p.GetActiveCharacter()!.DisplayName);
        p.Player.ActivePlayerCharacter = 2;
        // Still locked: the player runs as an unlocked character.
        Assert.Equal("Wren", p.GetActiveCharacter()!.DisplayName);
        p.Characters[2].Unlocked = true;
        Assert.Equal(p.Characters[2], p.GetActiveCharacter());
        // An index past the end falls back like a locked choice, and does so to Wren although
        // character 2 is unlocked by now.
        p.Player.ActivePlayerCharacter = 99;
        Assert.Equal("Wren", p.GetActiveCharacter()!.DisplayName);
    }

    [Fact]
    public void The_shipped_characters_are_at_least_four_with_the_first_unlocked_and_each_its_own()
    {
        using var f = new ProfileFixture();
        var cs = f.Profile.Characters;
        Assert.True(cs.Count >= 4);
        Assert.True(cs[0].Unlocked);
        Assert.All(cs.Skip(1), c => Assert.False(c.Unlocked));
        // A name or portrait shared by two characters would make the distinct count smaller than
        // the full one.
        Assert.Equal(cs.Count, cs.Select(c => c.DisplayName).Distinct().Count());
        Assert.Equal(cs.Count, cs.Select(c => c.Portrait).Distinct().Count());
        Assert.All(cs.Skip(1), c => Assert.True(c.UnlockCost > 0));
        Assert.All(cs, c => Assert.InRange(c.PowerID, 0, 8));
    }
}
