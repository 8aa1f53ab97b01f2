using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// A plain "run over" panel, until the post-run screens exist: the run's score, distance and coins,
/// the best score and the banked coins, and "Play again", which starts the next run through the run
/// launcher. Its numbers are written once when it opens.
/// </summary>
public sealed class RunOverViewControllerVell : UIViewControllerVell
{
    public RunLauncher? Launcher;

    private UILabel? score, distance, coins, best, banked, newBest, level, objectivesCaption;
    private readonly UILabel[] objectiveLines = new UILabel[3];
    private UIButton? playAgain;

    public RunOverViewControllerVell(UIRoot ui) : base(ui) { }

    public UIButton? PlayAgainButton => playAgain;

    protected override void Build(UIWidget into)
    {
        // Modal: the world behind it takes no click; only "Play again" (or its key) starts a run.
        into.modal = true;
        into.layer = 11;
        into.Add(new UIPanel("Dim") { anchor = UIAnchor.Stretch, color = new Color(0.02f, 0.03f, 0.08f, 0.55f) });
        var panel = into.Add(new UIPanel("RunOverPanel") { size = new Vector2(560, 600), position = new Vector2(0, 10), color = new Color(0.07f, 0.09f, 0.17f, 0.94f), cornerRadius = 22f, blocksPointer = true });
        panel.Add(new UILabel("Title", "Run over", 54f)
        {
            anchor = UIAnchor.Top, position = new Vector2(0, -56), color = Color.Hex("#ffd24a"), effect = UITextEffect.Outline, effectColor = new Color(0.1f, 0.12f, 0.3f, 0.9f),
        });
        newBest = panel.Add(new UILabel("NewBest", "New best score!", 24f) { anchor = UIAnchor.Top, position = new Vector2(0, -98), color = new Color(0.5f, 1f, 0.6f) });
        score = Row(panel, "Score", -142, Color.White);
        distance = Row(panel, "Distance", -184, Color.White);
        coins = Row(panel, "Coins", -226, Color.Hex("#ffd24a"));
        best = Row(panel, "Best score", -268, new Color(0.8f, 0.85f, 0.95f));
        banked = Row(panel, "Banked coins", -310, new Color(0.8f, 0.85f, 0.95f));
        level = Row(panel, "Level", -352, Color.Hex("#9fe8ff"));
        objectivesCaption = panel.Add(new UILabel("ObjectivesCaption", "Objectives completed", 24f) { anchor = UIAnchor.Top, position = new Vector2(0, -394), color = new Color(0.75f, 0.8f, 0.9f) });
        for (int i = 0; i < objectiveLines.Length; i++)
            objectiveLines[i] = panel.Add(new UILabel("Objective" + i, "", 24f) { anchor = UIAnchor.Top, position = new Vector2(0, -428 - 30 * i), color = new Color(0.55f, 1f, 0.65f) });

        playAgain = panel.Add(new UIButton("PlayAgain")
        {
            anchor = UIAnchor.Bottom, pivot = new Vector2(0.5f, 0f), position = new Vector2(0, 30), size = new Vector2(300, 74), cornerRadius = 16f,
            normalColor = new Color(0.2f, 0.68f, 0.36f), hoverColor = new Color(0.28f, 0.78f, 0.44f), pressedColor = new Color(0.15f, 0.5f, 0.27f),
        });
        string key = ResurrectMenu.KeyHint(GameActions.SharedInstance, GameAction.Confirm);
        playAgain.SetText(key.Length > 0 ? "Play again  " + key : "Play again", 30f);
        playAgain.OnClick += PlayAgain;
        // Sized for any number they show, so filling them allocates nothing.
        foreach (var l in new[] { score, distance, coins, best, banked, level }) { l.SetText("0,000,000,000 m"); l.SetText(""); }
        foreach (var l in objectiveLines) { l.SetText(new string('M', 48)); l.SetText(""); }
    }

    // A caption on the left, its number on the right.
    private static UILabel Row(UIWidget panel, string caption, float y, Color color)
    {
        panel.Add(new UILabel(caption + "Caption", caption, 28f) { anchor = UIAnchor.Top, pivot = new Vector2(0f, 0.5f), position = new Vector2(-220, y), color = new Color(0.75f, 0.8f, 0.9f) });
        return panel.Add(new UILabel(caption, "", 30f) { anchor = UIAnchor.Top, pivot = new Vector2(1f, 0.5f), position = new Vector2(220, y), color = color, effect = UITextEffect.Shadow, effectColor = new Color(0, 0, 0, 0.6f) });
    }

    public override void appear()
    {
        // Built on the first showing, before it is filled.
        _ = Root;
        var c = MyGameController.SharedInstance;
        var p = KestanPlayer.SharedInstance;
        var profile = KestanGameProfile.SharedInstance;
        score?.SetNumber(p?.Score ?? 0, "N0");
        distance?.SetNumber((int)(c?.DistanceTraveled ?? 0f), "N0", default, " m");
        coins?.SetNumber(p?.CoinCountTotal ?? 0, "N0");
        best?.SetNumber(profile?.Player.bestScore ?? 0, "N0");
        banked?.SetNumber(profile?.Player.coinCount ?? 0, "N0");
        if (newBest != null) newBest.visible = profile?.IsBestScoreRecord ?? false;
        level?.SetNumber(profile?.Player.GetCurrentRank() ?? 1, "N0");
        // The objectives this run completed, by title (the catalog's own strings: nothing is built here).
        var done = profile?.LastRunObjectivesCompleted;
        int n = done?.Count ?? 0;
        if (objectivesCaption != null) objectivesCaption.visible = n > 0;
        for (int i = 0; i < objectiveLines.Length; i++)
        {
            var line = objectiveLines[i];
            var o = i < n ? ObjectivesManager.FindObjectiveByID(done![i]) ?? ObjectivesManager.FindLegendaryByID(done[i]) : null;
            line.visible = o != null;
            if (o != null) line.SetText(o._title);
        }
        base.appear();
        // Enter and the pad's A click the focused button.
        Ui.Focused = playAgain;
    }

    private void PlayAgain()
    {
        if (!IsShown) return;
        if (Launcher != null) Launcher.Play();
        else MyGameController.SharedInstance?.OnRestartClickedUI();
    }

    /// <summary>Clicks "Play again" as a player would; false when the panel is not up.</summary>
    public bool PressPlayAgain() => IsShown && playAgain != null && playAgain.Click();
}
