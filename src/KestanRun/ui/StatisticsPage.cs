/*
 * Builds three side-by-side groups of rows and fills their value labels from the active profile.
 * BuildPage creates the labels once and keeps them in fields; Refresh then writes current numbers
 * into those same labels, so it can run repeatedly without rebuilding anything. Every write
 * tolerates a label not built yet, and missing profile data shows as 0, or 1 for the multiplier.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The menus' statistics page ("stats"): the best single run, the lifetime totals and the last run of
/// this profile, read from the save when the page opens.
/// </summary>
public sealed class StatisticsPage : InfoPage
{
    /// <summary>
    /// Null until BuildPage has run, which is why Refresh writes through null-conditional calls and
    /// the label properties are nullable.
    /// </summary>
    private UILabel? multiplier, highScore, longestRun, mostCoins, mostGems, games, distance, totalCoins, totalGems, recentDistance, recentScore;

    public StatisticsPage(UIRoot ui) : base(ui, "Ttl_Stats") { }

    public UILabel? HighScoreLabel => highScore;
    public UILabel? GamesLabel => games;
    public UILabel? RecentScoreLabel => recentScore;
    public UILabel? TotalCoinsLabel => totalCoins;

    protected override void BuildPage(UIWidget into)
    {
        // Group centres lie 306 apart and each is 292 wide, leaving a gap of 14; widening one
        // means moving the outer two.
        var size = new Vector2(292, 300);
        var single = Group(into, "SingleRun", "Lbl_SingleRun", new Vector2(-306, -10), size);
        highScore = Row(single, "Lbl_HighScore", 0, UIArt.Gold);
        // The "Stat" key gives the plain caption; Lbl_LongestRun is the exclaiming badge text used
        // by StatsPage.
        longestRun = Row(single, "Lbl_LongestRunStat", 1, Color.White);
        mostCoins = Row(single, "Lbl_MostCoins", 2, UIArt.Gold);
        mostGems = Row(single, "Lbl_MostGems", 3, UIArt.GemGreen);
        var life = Group(into, "Lifetime", "Lbl_Lifetime", new Vector2(0, -10), size);
        games = Row(life, "Lbl_Games", 0, Color.White);
        distance = Row(life, "Lbl_TotalDistance", 1, Color.White);
        totalCoins = Row(life, "Lbl_TotalCoins", 2, UIArt.Gold);
        totalGems = Row(life, "Lbl_TotalGems", 3, UIArt.GemGreen);
        var recent = Group(into, "Recent", "Lbl_RecentRun", new Vector2(306, -10), size);
        multiplier = Row(recent, "Lbl_Multiplier", 0, Color.Hex("#9fe8ff"));
        recentDistance = Row(recent, "Lbl_RecentDistance", 1, Color.White);
        recentScore = Row(recent, "Lbl_RecentScore", 2, UIArt.Gold);
    }

    public override void Refresh()
    {
        var profile = run.Profile;
        var p = profile?.Player;
        // Read from the profile as it stands now, not stored with the last run. With a challenge
        // multiplier of 2 and a permanent one of 10 it shows "12x".
        multiplier?.SetNumber(profile == null ? 1 : profile.ChallengeScoreMultiplier + profile.GetPermanentScoreMultiplier(), "N0", default, "x");
        highScore?.SetNumber(p?.BestScore ?? 0, "N0");
        longestRun?.SetNumber(p?.BestDistanceScore ?? 0, "N0", default, " m");
        mostCoins?.SetNumber(p?.BestCoinScore ?? 0, "N0");
        mostGems?.SetNumber(p?.BestSpecialCurrencyScore ?? 0, "N0");
        games?.SetNumber(p?.LifetimePlays ?? 0, "N0");
        distance?.SetNumber(p?.LifetimeDistance ?? 0, "N0", default, " m");
        // Coins picked up, as the coin objectives count them; the banked total also holds their multipliers.
        totalCoins?.SetNumber(ObjectivesDataUpdater.GetStatForLifetimeObjectiveType(run, ObjectiveType.CollectCoins, -1), "N0");
        totalGems?.SetNumber(p?.LifetimeSpecialCurrency ?? 0, "N0");
        // The last run of this session; none yet shows 0.
        recentDistance?.SetNumber(profile?.LastRunDistance ?? 0, "N0", default, " m");
        recentScore?.SetNumber(profile?.LastRunScore ?? 0, "N0");
    }
}
