/*
 * Tests buying, equipping and gemming, both on the player directly and through StoreLists, whose
 * buy calls answer with a BuyOutcome. A typical test sets the balances, buys, and then calls
 * Open() to read the profile back from disk, because a purchase must reach the file without a
 * separate save. Tests of powers start from WithShippedPowers, and the bare ids they use belong to
 * the shipped tables. The last two tests cover the local sales file and the banner drawn from it.
 */
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.Tests.Profile;

public class StoreTests
{
    // Ids of the shipped consumable table.
    private const int HeadStart = 0, Multiplier = 2;

    /// <summary>
    /// Loads the power table after the fixture is built and fails at once if that does not work, so
    /// later checks never run on a store left by another test. The caller disposes the fixture.
    /// </summary>
    private static ProfileFixture WithShippedPowers(IEnumerable<OrderedDictionary<string, object?>>? artifacts = null)
    {
        var f = new ProfileFixture(artifacts);
        Assert.True(PowerStore.LoadFile());
        return f;
    }

    /// <summary>
    /// Looks the player up at each call. After a reopen, tests use the profile that Open returns
    /// rather than a player fetched earlier.
    /// </summary>
    private static PlayerStats P(ProfileFixture f) => f.Profile.Player;

    // A folder where the save cannot be written: the temporary file's name is taken by a folder.
    private static void BlockSaves(ProfileFixture f, bool blocked)
    {
        // Unblocking deletes the folder without recursion, so it must follow a blocking call, and
        // the folder must still be empty.
        var tmp = Path.Combine(f.PersistentFolder, SaveFiles.MainFileName + ".tmp");
        if (blocked) Directory.CreateDirectory(tmp);
        else Directory.Delete(tmp);
    }

    /// <summary>
    /// A server price of 0 means none is set. The second row, 300 against 100, shows that the
    /// server price wins even when it is higher, so this is not a choice of the lower one.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(300, 100, 300)]
    [InlineData(250, 1000, 250)]
    public void A_power_costs_its_server_price_when_one_is_set_else_its_price(int serverCost, int cost, int expected)
    {
        var power = new InstaMagnetPower { Cost = cost, ServerCost = serverCost };
        Assert.Equal(expected, power.GetFinalCost());
    }

    /// <summary>
    /// The same rule as for powers: 0 counts as not set, and any other server price replaces the
    /// unlock cost.
    /// </summary>
    [Theory]
    [InlineData(0, 1200, 1200)]
    [InlineData(800, 1200, 800)]
    public void A_character_costs_its_server_price_when_one_is_set_else_its_unlock_price(int serverCost, int cost, int expected) =>
        Assert.Equal(expected, new CharacterStats(1) { UnlockCost = cost, ServerCost = serverCost }.GetFinalCost());

    [Fact]
    public void The_head_start_discount_cuts_head_starts_only()
    {
        using var f = new ProfileFixture(new[] { ProfileFixture.Artifact(0, "HeadStartDiscount", "Relative", -0.2) });
        P(f).ArtifactLevels[0] = 1;
        // 2500 × 0.8 = 2000; the multiplier on the next line keeps its full price under the same
        // discount.
        Assert.Equal(2000, new HeadStartConsumable { Cost = 2500 }.GetFinalCost(f.Run.Profile));
        Assert.Equal(2500, new ExtraMultiplierConsumable { Cost = 2500 }.GetFinalCost(f.Run.Profile));
        // The shipped head start (2500) in the store list follows it too.
        Assert.Equal(2000, StoreLists.ConsumableRows(f.Run).Single(r => r.Id == HeadStart).Price);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Power_consumable_and_character_are_affordable_exactly_at_their_price(int spare, bool affordable)
    {
        using var f = WithShippedPowers();
        var p = P(f);
        // The balance is set to the exact price or to one below it, so the pair of cases catches a
        // comparison that is off by one.
        p.CoinCount = PowerStore.PowerFromID(4)!.GetFinalCost() + spare;
        Assert.Equal(affordable, p.CanAffordPower(4));
        p.CoinCount = ConsumableStore.ConsumableFromID(Multiplier)!.GetFinalCost(f.Run.Profile) + spare;
        Assert.Equal(affordable, p.CanAffordConsumable(Multiplier));
        // Isolde is bought with gems: coins do not count.
        p.CoinCount = int.MaxValue;
        // Coins were just set to the int maximum, so in the case one gem short the refusal shows
        // that coins are not used in place of gems.
        p.SpecialCurrencyCount = f.Profile.Characters[3].GetFinalCost() + spare;
        Assert.Equal(affordable, p.CanAffordHero(3));
        p.SpecialCurrencyCount = PowerStore.PowerFromID(7)!.GetFinalCost() + spare;
        Assert.Equal(affordable, p.CanAffordPower(7));
    }

    [Fact]
    public void Unknown_negative_or_owned_items_are_never_affordable()
    {
        using var f = WithShippedPowers();
        var p = P(f);
        // Both balances are far above what is needed, so each refusal below must come from the id
        // or from ownership, not from the price.
        p.CoinCount = p.SpecialCurrencyCount = 1_000_000;
        Assert.False(p.CanAffordPower(-1));
        Assert.False(p.CanAffordPower(99));
        Assert.False(p.CanAffordPower(2)); // owned from the start
        Assert.False(p.CanAffordConsumable(-1));
        Assert.False(p.CanAffordConsumable(99));
        Assert.False(p.CanAffordHero(0)); // unlocked from the start
        Assert.False(p.CanAffordHero(-1));
        // The count is the first index past the end, the value a wrong bounds check would let
        // through.
        Assert.False(p.CanAffordHero(f.Profile.Characters.Count));
        Assert.False(p.PurchasePower(-1));
        Assert.Equal(1_000_000, p.CoinCount);
    }

    [Fact]
    public void Buying_a_consumable_twice_adds_two_takes_the_price_twice_and_is_in_the_file()
    {
        using var f = new ProfileFixture();
        var p = P(f);
        p.CoinCount = 10_000;
        // The price is taken from the store rather than written out, so the test survives a change
        // to the table.
        int price = ConsumableStore.ConsumableFromID(Multiplier)!.GetFinalCost(f.Run.Profile);
        Assert.True(p.PurchaseConsumable(Multiplier));
        Assert.True(p.PurchaseConsumable(Multiplier));
        Assert.Equal(2, p.GetConsumableCount(Multiplier));
        Assert.Equal(10_000 - 2 * price, p.CoinCount);
        // Nothing saves explicitly in this test: the purchases themselves must have written the
        // file that is read here.
        var reopened = f.Open().Player;
        Assert.Equal(2, reopened.GetConsumableCount(Multiplier));
        Assert.Equal(10_000 - 2 * price, reopened.CoinCount);
    }

    [Fact]
    public void A_consumable_the_player_cannot_pay_for_is_not_bought()
    {
        using var f = new ProfileFixture();
        var p = P(f);
        p.CoinCount = 10;
        Assert.False(p.PurchaseConsumable(Multiplier));
        Assert.Equal((0, 10), (p.GetConsumableCount(Multiplier), p.CoinCount));
        // The store names the reason for the refusal, where the player's own method only answers
        // false.
        Assert.Equal(BuyOutcome.NeedMore, StoreLists.BuyConsumable(f.Run, Multiplier));
    }

    [Fact]
    public void A_power_and_a_character_bought_are_owned_paid_once_and_saved()
    {
        using var f = WithShippedPowers();
        var p = P(f);
        p.CoinCount = 20_000;
        p.SpecialCurrencyCount = 25;
        // Power 6 costs 7000 coins and character 3 costs 20 gems, so 20,000 and 25 become 13,000
        // and 5. Each purchase must leave the other balance alone.
        Assert.Equal(BuyOutcome.Bought, StoreLists.BuyPower(f.Run, 6));
        Assert.Equal(20_000 - 7000, p.CoinCount);
        Assert.Equal(BuyOutcome.Bought, StoreLists.BuyCharacter(f.Run, 3));
        Assert.Equal(5, p.SpecialCurrencyCount);
        var reopened = f.Open();
        Assert.True(reopened.Player.IsPowerPurchased(6));
        Assert.True(reopened.Player.IsHeroPurchased(3));
        Assert.Equal((13_000, 5), (reopened.Player.CoinCount, reopened.Player.SpecialCurrencyCount));
    }

    [Fact]
    public void A_purchase_whose_save_fails_gives_nothing_takes_nothing_and_can_be_retried()
    {
        using var f = WithShippedPowers();
        var p = P(f);
        p.CoinCount = 20_000;
        p.SpecialCurrencyCount = 30;
        // From here on the player can pay for everything tried, so the blocked write is the only
        // reason for a purchase to fail.
        BlockSaves(f, true);
        Assert.Equal(BuyOutcome.SaveFailed, StoreLists.BuyPower(f.Run, 6));
        Assert.False(p.PurchaseConsumable(Multiplier));
        Assert.False(p.PurchaseHero(3));
        Assert.False(p.GemPower(2));
        // Memory is checked here, not the file: whatever a purchase changed before its save failed
        // must have been put back.
        Assert.False(p.IsPowerPurchased(6));
        Assert.False(p.IsPowerGemmed(2));
        Assert.False(p.IsHeroPurchased(3));
        Assert.Equal(0, p.GetConsumableCount(Multiplier));
        Assert.Equal((20_000, 30), (p.CoinCount, p.SpecialCurrencyCount));
        BlockSaves(f, false);
        // The retry uses the same player object, so anything left over from the failed attempt
        // would show as a double charge or as already owned.
        Assert.Equal(BuyOutcome.Bought, StoreLists.BuyPower(f.Run, 6));
        Assert.Equal(20_000 - 7000, p.CoinCount);
        Assert.True(f.Open().Player.IsPowerPurchased(6));
    }

    [Fact]
    public void The_buy_button_of_an_owned_power_equips_it_on_every_character_and_of_the_equipped_one_does_nothing()
    {
        using var f = WithShippedPowers();
        // The power in use is looked up rather than assumed, and buying it again must change
        // nothing.
        int equipped = f.Profile.GetActiveCharacter()!.PowerID;
        Assert.Equal(BuyOutcome.Nothing, StoreLists.BuyPower(f.Run, equipped));
        Assert.Equal(BuyOutcome.Equipped, StoreLists.BuyPower(f.Run, 2));
        // The choice applies to all characters, not just the active one, and the next line
        // confirms that it was saved for them too.
        Assert.All(f.Profile.Characters, c => Assert.Equal(2, c.PowerID));
        Assert.All(f.Open().Characters, c => Assert.Equal(2, c.PowerID));
    }

    // Ids of the shipped power table: the free Gem Bonus, the 2,500-coin Coin Bonus, the starter's magnet.
    private const int GemBonus = 2, CoinBonus = 1, Magnet = 4;

    [Fact]
    public void A_restart_owns_only_the_free_power_and_the_ones_bought()
    {
        using var f = WithShippedPowers();
        Assert.True(f.Profile.Serialize());
        var p = f.Open().Player;
        Assert.True(p.IsPowerPurchased(GemBonus));
        Assert.False(p.IsPowerPurchased(CoinBonus));
        var row = StoreLists.PowerRows(f.Run).Single(r => r.Id == CoinBonus);
        Assert.False(row.Owned);
        Assert.Equal(2500, row.Price);
        // A second restart gives nothing more.
        Assert.True(f.Profile.Serialize());
        // Compares the whole list, so the free power being added again at a restart would show as
        // a second entry.
        Assert.Equal(new[] { GemBonus }, f.Open().Player.PowersPurchased);
    }

    [Fact]
    public void Picking_another_power_keeps_the_characters_own_power_there_to_pick_again()
    {
        using var f = WithShippedPowers();
        var p = P(f);
        p.CoinCount = 10_000;
        Assert.Equal(Magnet, f.Profile.GetActiveCharacter()!.PowerID);
        Assert.Equal(BuyOutcome.Equipped, StoreLists.BuyPower(f.Run, GemBonus));
        var magnet = StoreLists.PowerRows(f.Run).Single(r => r.Id == Magnet);
        // Owned here does not mean bought: the magnet belongs to the active character and stays
        // available after another power is equipped.
        Assert.True(magnet.Owned && !magnet.Equipped);
        // Owned items are not for sale, so the row is not affordable even with 10,000 coins in
        // hand.
        Assert.False(magnet.Affordable);
        // After a restart too: the character's own power is not a saved purchase, it comes with the character.
        var reopened = f.Open();
        Assert.Equal(GemBonus, reopened.GetActiveCharacter()!.PowerID);
        // Returns Equipped instead of Bought, and the coin balance checked next confirms that
        // going back to the character's own power is free.
        Assert.Equal(BuyOutcome.Equipped, StoreLists.BuyPower(f.Run, Magnet));
        Assert.Equal(10_000, reopened.Player.CoinCount);
        Assert.False(reopened.Player.IsPowerPurchased(Magnet));
        Assert.Equal(Magnet, f.Open().GetActiveCharacter()!.PowerID);
    }

    [Fact]
    public void A_power_gem_needs_the_power_and_a_gem_and_is_bought_once()
    {
        using var f = WithShippedPowers();
        var p = P(f);
        Assert.False(p.CanAffordPowerGem(2)); // no gems
        p.SpecialCurrencyCount = 2;
        Assert.False(p.CanAffordPowerGem(4)); // not owned
        // The first call spends one of the two gems. The second is refused although a gem is left,
        // so the balance must stay at 1.
        Assert.True(p.GemPower(2));
        Assert.False(p.GemPower(2));
        Assert.Equal(1, p.SpecialCurrencyCount);
        Assert.True(f.Open().Player.IsPowerGemmed(2));
    }

    [Fact]
    public void Choosing_an_owned_character_makes_it_the_runner_and_is_saved()
    {
        using var f = WithShippedPowers();
        P(f).CoinCount = 6000;
        Assert.Equal(BuyOutcome.Bought, StoreLists.BuyCharacter(f.Run, 1));
        // Buying does not select: the first call buys the character, the second makes it active,
        // and the third finds nothing left to do.
        Assert.Equal(BuyOutcome.Equipped, StoreLists.BuyCharacter(f.Run, 1));
        Assert.Equal(BuyOutcome.Nothing, StoreLists.BuyCharacter(f.Run, 1));
        Assert.Equal(1, f.Open().GetActiveCharacter()!.CharacterId);
    }

    [Fact]
    public void The_runner_on_the_title_is_dressed_as_a_newly_chosen_character_at_once()
    {
        using var f = new Game.SessionFixture(3);
        f.Step(1f / 60f, 5);
        var profile = f.Run.Profile!;
        profile.Player.CoinCount = 100_000;
        int before = f.Player.Character.ModelLookIndex;
        // The pick must be inactive and also look different from the current runner, or a missing
        // change of model could not be noticed. First throws if no such character exists.
        int pick = Enumerable.Range(0, profile.Characters.Count).First(i => i != profile.Player.ActivePlayerCharacter && profile.Characters[i].ProtoVisualIndex != before);
        Assert.Equal(BuyOutcome.Bought, StoreLists.BuyCharacter(f.Run, pick));
        Assert.Equal(BuyOutcome.Equipped, StoreLists.BuyCharacter(f.Run, pick));
        // No frame is stepped after the choice, so the model has to change within the call itself.
        Assert.NotEqual(before, f.Player.Character.ModelLookIndex);
        Assert.Equal(profile.Characters[pick].ProtoVisualIndex, f.Player.Character.ModelLookIndex);
    }

    [Fact]
    public void An_earned_consumable_is_added_and_saved_and_a_bad_reward_is_ignored()
    {
        using var f = new ProfileFixture();
        var p = P(f);
        p.EarnConsumable(HeadStart, 3);
        // A negative amount must be ignored, not added: 3 and -5 would otherwise leave -2 rather
        // than the 3 expected below.
        p.EarnConsumable(HeadStart, -5);
        p.EarnConsumable(99, 1);
        Assert.Equal(3, f.Open().Player.GetConsumableCount(HeadStart));
        // An unknown id or negative amount is dropped without an error in the log that names the
        // method.
        Assert.DoesNotContain(f.Settings.Log.Errors, l => l.Contains("EarnConsumable"));
    }

    [Fact]
    public void The_store_lists_show_every_item_with_its_price_and_whether_it_is_owned()
    {
        using var f = WithShippedPowers();
        var powers = StoreLists.PowerRows(f.Run);
        Assert.Equal(PowerStore.Powers.Count, powers.Count);
        // Exactly one row may be marked as equipped, so both none and two would fail.
        Assert.Single(powers, r => r.Equipped);
        Assert.Contains(powers, r => r.Id == 2 && r.Owned);
        Assert.Equal(ConsumableStore.consumablesList.Count, StoreLists.ConsumableRows(f.Run).Count);
        var chars = StoreLists.CharacterRows(f.Run);
        Assert.Equal(f.Profile.Characters.Count, chars.Count);
        Assert.True(chars[0].Owned && chars[0].Equipped);
        // A cost type other than coins or gems does not exist in the shipped tables.
        Assert.All(powers.Concat(chars), r => Assert.True(r.CostType is CostType.Coin or CostType.Special));
    }

    [Fact]
    public void With_no_sales_file_the_banner_is_hidden_and_the_list_sits_at_zero()
    {
        using var f = new ProfileFixture();
        Assert.Empty(WeeklyDiscountManager.GetWeeklyDiscounts());
        // The current time is harmless here, because with no sales there is no end date to compare
        // it with.
        var s = SaleBanner.Status(DiscountItemType.Character, DateTime.UtcNow);
        Assert.False(s.Visible);
        Assert.Equal(0f, s.ListOffset);
    }

    [Fact]
    public void A_local_sales_file_shows_the_banner_with_its_timer_and_a_bad_one_gives_no_sales()
    {
        using var f = new ProfileFixture(open: false);
        var path = Path.Combine(f.PersistentFolder, WeeklyDiscountManager.FileName);
        // The items give their id once as "ID" and once as "PID", and one icon name is unknown.
        // The second sale has a kind that does not exist and no end date.
        File.WriteAllText(path, """
            [{"saleIndex":1,"saleTitle":"","endDate":"2030-01-03T05:06:07Z","itemTypeName":"Character","maxDiscount":40,
              "Items":[{"ID":1,"CostValue":3000,"CostType":"Coin","DiscountIcon":"Sale"},{"PID":2,"discountIconIndex":"Nonsense"}]},
             {"saleIndex":2,"itemTypeName":"NoSuchKind","maxDiscount":10,"Items":[{"ID":1}]}]
            """);
        f.Open();
        var sales = WeeklyDiscountManager.GetDiscountsByItemType(DiscountItemType.Character);
        Assert.Single(sales);
        // Both items survive: the unknown icon becomes None instead of spoiling the sale, and the
        // id given as "PID" is read as 2.
        Assert.Equal((2, DiscountIcon.Sale, DiscountIcon.None, 2), (sales[0].ItemList.Count, sales[0].ItemList[0].DiscountIcon,
            sales[0].ItemList[1].DiscountIcon, sales[0].ItemList[1].Id));
        // The time is fixed so that the timer can be checked: from midnight on 1 January to
        // 05:06:07 on 3 January is 2 days, 5 hours, 6 minutes and 7 seconds, shown as 02:05:06:07.
        var s = SaleBanner.Status(DiscountItemType.Character, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal((true, 37f, "Lbl_SaleBanner_Upto", 40, "Lbl_SaleBanner_Sale", "02:05:06:07", true),
            (s.Visible, s.ListOffset, s.OffKey, s.MaxDiscount, s.SaleLabel, s.Timer, s.EndsLater));
        // A year after the end the timer stays at zero rather than counting into negative time.
        Assert.Equal("00:00:00:00", SaleBanner.Status(DiscountItemType.Character, new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Timer);
        // The sale of an unknown kind counts as an artifact sale, as a missing kind does.
        Assert.Single(WeeklyDiscountManager.GetDiscountsByItemType(DiscountItemType.Artifact));

        File.WriteAllText(path, "{ not json");
        // Reopening reads the broken file, and the sales loaded before must be gone rather than
        // linger from the earlier read.
        f.Open();
        Assert.Empty(WeeklyDiscountManager.GetWeeklyDiscounts());
        Assert.Contains(f.Settings.Warnings, w => w.Contains(WeeklyDiscountManager.FileName));
    }
}
