using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.UI;

/// <summary>
/// The post-run statistics: the run's distance, coins, gems, multiplier and score counted up row by row,
/// distance and score measured against the bests stored before this run, a picture of how the run
/// ended and a tip. The very first showing compares nothing. Built once into its page; counting
/// formats into the labels' buffers.
/// </summary>
public sealed class StatsPage
{
    public const string FirstTimePref = "firstTime";
    public const int TipCount = 39;
    public const float RowSeconds = 0.12f, CountSeconds = 0.8f;

    private static readonly string[] tipKeys = MakeTipKeys();

    private readonly UILabel distance, coins, gems, multiplier, score, bestScoreTxt, bestRunTxt, tip;
    private readonly UIWidget newHighScore, longestRun;
    private readonly UIPanel distBar, scoreBar;
    private readonly UIWidget[] rows;
    private readonly DeathPicture picture;
    private const float BarWidth = 380f;

    public bool bestRun { get; private set; }
    public bool bestScore { get; private set; }
    public float bestRunRatio { get; private set; }
    public float bestScoreRatio { get; private set; }
    public bool Comparing { get; private set; }
    public int TipNumber { get; private set; }
    public DeathPicture Picture => picture;
    public string TipText => tip.text;
    public bool NewHighScoreShown => newHighScore.Visible;
    public bool LongestRunShown => longestRun.Visible;
    /// <summary>The presentation is running (started and not yet ended).</summary>
    public bool Animating => stage > 0;

    // Run values, read when the page is entered.
    private int runDistance, runCoins, runGems, runScore, runMultiplier;
    private int stage;      // 0 idle, 1 rows, 2 distance, 3 score
    private bool done;
    private float t;

    private readonly RunContext run;

    public StatsPage(UIWidget page, RunContext run)
    {
        this.run = run;
        page.Add(new UILabel("StatsTitle", Strings.Get("Ttl_Stats"), 38f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -40), color = UIArt.Gold, Effect = UITextEffect.Shadow, EffectColor = UIArt.Shadow });
        rows = new UIWidget[5];
        distance = Row(page, 0, "Lbl_Distance", UIArt.DistanceIcon("IconDist", 30f), Color.White);
        coins = Row(page, 1, "Lbl_Coins", UIArt.CoinIcon("IconCoins", 30f), UIArt.Gold);
        gems = Row(page, 2, "Lbl_Gems", UIArt.GemIcon("IconGem", 30f), UIArt.GemGreen);
        multiplier = Row(page, 3, "Lbl_Multiplier", UIArt.MultiplierIcon("IconMult", 30f), Color.Hex("#9fe8ff"));
        score = Row(page, 4, "Lbl_Score", UIArt.StarIcon("IconScore", 30f), UIArt.Gold);
        score.FontSize = 36f;

        distBar = Bar(page, "DistBar", -372, out bestRunTxt, out longestRun, "Lbl_LongestRun");
        scoreBar = Bar(page, "ScoreBar", -420, out bestScoreTxt, out newHighScore, "Lbl_NewHighScore");

        picture = new DeathPicture(page, new Vector2(226, 40));
        tip = page.Add(UIArt.Text("Tip", "", 19f, new Color(0.85f, 0.88f, 0.95f)));
        tip.Anchor = UIAnchor.Top; tip.Position = new Vector2(226, -356);
        var tipCaption = page.Add(UIArt.Text("TipCaption", Strings.Get("Lbl_Tip"), 22f, UIArt.Gold));
        tipCaption.Anchor = UIAnchor.Top; tipCaption.Position = new Vector2(226, -324);
        foreach (var l in new[] { distance, coins, gems, multiplier, score }) { l.SetText("0,000,000,000 m"); l.SetText(""); }
        foreach (var l in new[] { bestScoreTxt, bestRunTxt }) { l.SetText("Best score: 0,000,000,000 m"); l.SetText(""); }
        tip.SetText(new string('M', 40)); tip.SetText("");
    }

    private UILabel Row(UIWidget page, int i, string captionKey, UIWidget icon, Color color)
    {
        var row = page.Add(new UIWidget("Row" + i) { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0f, 0.5f), Position = new Vector2(30, -100 - 48 * i), Size = new Vector2(400, 44) });
        rows[i] = row;
        icon.Anchor = UIAnchor.Left; icon.Position = new Vector2(20, 0);
        row.Add(icon);
        var caption = row.Add(UIArt.Text("Caption", Strings.Get(captionKey), 26f, new Color(0.75f, 0.8f, 0.9f)));
        caption.Anchor = UIAnchor.Left; caption.Pivot = new Vector2(0f, 0.5f); caption.Position = new Vector2(48, 0);
        var value = row.Add(UIArt.Text("Value", "", 30f, color));
        value.Anchor = UIAnchor.Right; value.Pivot = new Vector2(1f, 0.5f); value.Position = new Vector2(0, 0);
        return value;
    }

    // A caption with the best above a bar that fills towards the run's share of it, and the new-best badge.
    private static UIPanel Bar(UIWidget page, string name, float y, out UILabel bestLabel, out UIWidget badge, string badgeKey)
    {
        var back = page.Add(new UIPanel(name) { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0f, 0.5f), Position = new Vector2(50, y), Size = new Vector2(BarWidth, 14), color = new Color(0.2f, 0.22f, 0.32f), CornerRadius = 7f });
        var fill = back.Add(new UIPanel("Fill") { Anchor = UIAnchor.Left, Pivot = new Vector2(0f, 0.5f), Size = new Vector2(0, 14), color = UIArt.Gold, CornerRadius = 7f });
        bestLabel = page.Add(UIArt.Text(name + "Best", "", 20f, new Color(0.8f, 0.85f, 0.95f)));
        bestLabel.Anchor = UIAnchor.TopLeft; bestLabel.Pivot = new Vector2(0f, 0.5f); bestLabel.Position = new Vector2(50, y + 20);
        badge = page.Add(new UIPanel(name + "Badge") { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(1f, 0.5f), Position = new Vector2(50 + BarWidth, y + 22), Size = new Vector2(180, 28), color = new Color(0.2f, 0.6f, 0.3f), CornerRadius = 8f });
        badge.Add(UIArt.Text("Text", Strings.Get(badgeKey), 18f, Color.White));
        return fill;
    }

    private static string[] MakeTipKeys()
    {
        var keys = new string[TipCount];
        for (int i = 0; i < TipCount; i++) keys[i] = "Lbl_Tips_" + (i + 1);
        return keys;
    }

    /// <summary>The picture for the way the run ended, and a tip picked by a draw of its own (the run's random stream is left alone).</summary>
    public void SetDeathPortrait(DeathTypes deathType, int salt, int seed)
    {
        picture.Show(deathType);
        uint h = (uint)(salt * 2654435761u) ^ (uint)seed * 40503u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        float r = (h & 0xFFFFFF) / (float)0x1000000;
        TipNumber = (int)(r * 38.9999f) + 1;
        tip.SetText(Strings.Get(tipKeys[TipNumber - 1]));
    }

    /// <summary>The run's numbers as they end.</summary>
    public void EnterStatsPage()
    {
        var c = run.Controller;
        var p = run.Player;
        var profile = run.Profile;
        runDistance = (int)(c?.DistanceTraveled ?? 0f);
        runCoins = p?.CoinCountTotal ?? 0;
        runGems = p?.GemCountTotal ?? 0;
        runScore = p?.Score ?? 0;
        runMultiplier = profile == null ? 1 : profile.GetPermanentScoreMultiplier() + profile.GetTemporaryScoreMultiplier();
        if (done) ShowFinal();
    }

    /// <summary>The start state: rows out, numbers at 0, bars empty, no badges.</summary>
    public void Reset()
    {
        bestRun = bestScore = false;
        stage = 0;
        done = false;
        EnterStatsPage();
        foreach (var r in rows) r.Visible = false;
        distBar.Size = new Vector2(0, distBar.Size.Y);
        scoreBar.Size = new Vector2(0, scoreBar.Size.Y);
        distance.SetNumber(0, "N0", default, " m");
        score.SetNumber(0, "N0");
        newHighScore.Visible = longestRun.Visible = false;
        bestScoreTxt.Visible = bestRunTxt.Visible = false;
        distBar.Parent!.Visible = scoreBar.Parent!.Visible = Comparing;
    }

    /// <summary>
    /// Whether this run's page compares with the bests: not on the very first page ever shown, which
    /// marks the preference and writes it at once. Called when the post-run screen opens, the frame
    /// the run is banked and saved.
    /// </summary>
    public void DecideComparison()
    {
        Comparing = PlayerPrefs.GetInt(FirstTimePref, 0) == 1;
        if (Comparing) return;
        PlayerPrefs.SetInt(FirstTimePref, 1);
        PlayerPrefs.Save();
    }

    /// <summary>Starts the presentation, comparing with the bests stored before this run (none on the very first page).</summary>
    public void StartAnimSeq()
    {
        Reset();
        var profile = run.Profile;
        int bestDistance = profile?.BestDistanceBeforeRun ?? 0, bestScoreStored = profile?.BestScoreBeforeRun ?? 0;
        bestRunRatio = bestScoreRatio = 0f;
        if (Comparing)
        {
            // A badge only for going past the best, told in whole numbers as the record is: a float ratio
            // cannot tell some large neighbours apart. Equal is no new best.
            if (bestDistance != 0)
            {
                bestRun = runDistance > bestDistance;
                bestRunRatio = bestRun ? 1f : runDistance / (float)bestDistance;
            }
            if (bestScoreStored != 0)
            {
                bestScore = runScore > bestScoreStored;
                bestScoreRatio = bestScore ? 1f : runScore / (float)bestScoreStored;
            }
            bestScoreTxt.SetNumber(bestScoreStored, "N0", Strings.Get("Lbl_BestScore"));
            bestRunTxt.SetNumber(bestDistance, "N0", Strings.Get("Lbl_BestRun"), " m");
            bestScoreTxt.Visible = bestRunTxt.Visible = true;
        }
        // The bars measure against a best: the very first page has none to show.
        distBar.Parent!.Visible = scoreBar.Parent!.Visible = Comparing;
        stage = 1;
        t = 0f;
    }

    /// <summary>Moves the presentation on; true once, on the frame it ends.</summary>
    public bool Advance(float dt)
    {
        if (stage == 0) return false;
        t += dt;
        switch (stage)
        {
            case 1:
                int shown = Math.Min(rows.Length, (int)(t / RowSeconds) + 1);
                for (int i = 0; i < shown; i++) rows[i].Visible = true;
                if (shown >= 1) distance.SetNumber(0, "N0", default, " m");
                coins.SetNumber(runCoins, "N0");
                gems.SetNumber(runGems, "N0");
                multiplier.SetNumber(runMultiplier, "N0", default, "x");
                if (t >= RowSeconds * rows.Length) { stage = 2; t = 0f; }
                return false;
            case 2:
            {
                float k = MathF.Min(1f, t / CountSeconds);
                distance.SetNumber((int)(runDistance * k), "N0", default, " m");
                distBar.Size = new Vector2(BarWidth * bestRunRatio * k, distBar.Size.Y);
                if (k >= 1f) { longestRun.Visible = bestRun; stage = 3; t = 0f; }
                return false;
            }
            default:
            {
                float k = MathF.Min(1f, t / CountSeconds);
                score.SetNumber((int)(runScore * k), "N0");
                scoreBar.Size = new Vector2(BarWidth * bestScoreRatio * k, scoreBar.Size.Y);
                if (k < 1f) return false;
                newHighScore.Visible = bestScore;
                stage = 0;
                done = true;
                return true;
            }
        }
    }

    // Entered again after the presentation (the toggle): the final numbers, as they ended.
    private void ShowFinal()
    {
        foreach (var r in rows) r.Visible = true;
        distance.SetNumber(runDistance, "N0", default, " m");
        coins.SetNumber(runCoins, "N0");
        gems.SetNumber(runGems, "N0");
        multiplier.SetNumber(runMultiplier, "N0", default, "x");
        score.SetNumber(runScore, "N0");
    }
}
