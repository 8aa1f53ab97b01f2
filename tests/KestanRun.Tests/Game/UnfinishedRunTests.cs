using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

/// <summary>A run left before its end, through the real scene: what it collected is banked as its counts are.</summary>
public class UnfinishedRunTests
{
    private const float Dt = 1f / 60f;

    private static int Counted(PlayerStats p) => (int)p.LifetimeStats[-1][(int)ObjectiveType.CollectCoins];

    // The player record as the save file on disk holds it now.
    private static PlayerStats Saved(SessionFixture f)
    {
        var path = new SaveFiles(Path.Combine(f.Settings.Root, "persistent")).MainPath;
        var env = (OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!;
        var data = (OrderedDictionary<string, object?>)env["data"]!;
        return new PlayerStats((OrderedDictionary<string, object?>)((List<object?>)data["Players"]!)[0]!);
    }

    [Theory]
    [InlineData("quit to title")]
    [InlineData("restart")]
    [InlineData("window closed")]
    public void A_run_left_mid_way_banks_the_coins_its_counts_already_hold(string how)
    {
        using var f = new SessionFixture(seed: 3, autopilot: true);
        f.Step(Dt, 2);
        var profile = f.Run.Profile!;
        var p = profile.Player;
        int wallet0 = p.CoinCount, banked0 = p.LifetimeCoins, counted0 = Counted(p), plays0 = p.LifetimePlays;
        int collected = 0;
        f.Run.Events!.CoinCollected.Add(n => collected += n);
        for (int i = 0; i < 60 * 60 && f.Player.CoinCountTotal < 20; i++) f.Step(Dt);
        Assert.True(f.Player.CoinCountTotal >= 20, $"only {f.Player.CoinCountTotal} coins");
        Assert.False(f.Controller.IsRunOver || f.Player.Dying || f.Player.IsDead, "the run ended on its own");
        Assert.Equal(1, f.Player.CoinMultiplierBoost);
        int runCoins = f.Player.CoinCountTotal;
        Assert.Equal(collected, Counted(p) - counted0);

        switch (how)
        {
            case "quit to title": f.Run.Screens!.QuitToTitle(); break;
            case "restart": f.Controller.OnRestartClickedUI(); break;
            default: Application.RaiseQuit(); break;
        }

        // Banked and counted tell the same story, in the record and in the file.
        Assert.Equal(runCoins, p.LifetimeCoins - banked0);
        Assert.Equal(runCoins, Counted(p) - counted0);
        Assert.Equal(wallet0 + runCoins, p.CoinCount);
        Assert.Equal(plays0 + 1, p.LifetimePlays);
        var saved = Saved(f);
        Assert.Equal(wallet0 + runCoins, saved.CoinCount);
        Assert.Equal(saved.LifetimeCoins - banked0, Counted(saved) - counted0);
        // Banked once: a second way out banks nothing more.
        f.Controller.Starter.RestartGame();
        Assert.Equal(wallet0 + runCoins, p.CoinCount);
    }

    [Fact]
    public void The_statistics_page_shows_the_coins_collected_not_the_coins_banked()
    {
        using var f = new SessionFixture(seed: 3);
        f.Step(Dt, 5);
        var p = f.Run.Profile!.Player;
        // Banked coins hold a double-coins run's multiplier; the coins picked up are fewer.
        p.LifetimeCoins = 3399;
        p.LifetimeStats[-1][(int)ObjectiveType.CollectCoins] = 3000;
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("main"));
        Assert.True(m.OpenPage("stats"));
        f.Step(Dt);
        Assert.Equal("3,000", ((StatisticsPage)m.Page("stats")!).TotalCoinsLabel!.text);
    }
}
