using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The powers tab of the upgrades page in the real scene: picking a power and picking back.</summary>
public class UpgradesPowersPageTests
{
    // Ids of the shipped power table: the free Gem Bonus and the starter's own magnet.
    private const int GemBonus = 2, Magnet = 4;

    private static UpgradesScreen OpenPowers(SessionFixture f)
    {
        f.Step(1f / 60f, 5);
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("main"));
        Assert.True(m.OpenPage("upgrades"));
        var u = m.InventoryVC!;
        u.TabButton(UpgradesScreen.Tab.Powers).Click();
        f.Step();
        return u;
    }

    private static MenuRow Row(SessionFixture f, UpgradesScreen u, int id)
    {
        var row = u.RowFor(id);
        for (int n = 0; row == null && n < u.List.Pages; n++) { u.List.Next.Click(); f.Step(); row = u.RowFor(id); }
        return row ?? throw new Xunit.Sdk.XunitException($"no row for power {id}");
    }

    [Fact]
    public void Use_on_another_power_leaves_the_characters_own_power_owned_with_Use()
    {
        using var f = new SessionFixture(3);
        var u = OpenPowers(f);
        var player = f.Run.Profile!.Player;
        int coins = player.CoinCount;
        Assert.Equal(Strings.Get("Lbl_InUse"), Row(f, u, Magnet).Price.text);

        Row(f, u, GemBonus).Action.Click();
        f.Step();
        Assert.Equal(Strings.Get("Lbl_InUse"), Row(f, u, GemBonus).Price.text);
        var magnet = Row(f, u, Magnet);
        Assert.Equal(Strings.Get("Lbl_Owned"), magnet.Price.text);
        Assert.Equal(Strings.Get("Btn_Use"), magnet.Action.Find<KestanRun.Engine.UI.UILabel>("Label")!.text);

        // And back, for nothing.
        magnet.Action.Click();
        f.Step();
        Assert.Equal(Strings.Get("Lbl_InUse"), Row(f, u, Magnet).Price.text);
        Assert.Equal(coins, player.CoinCount);
    }
}
