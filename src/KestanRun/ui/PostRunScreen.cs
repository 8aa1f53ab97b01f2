using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Input;
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.UI;

/// <summary>
/// The screen after a run: the weekly page (while weekly challenges exist), the objectives page and the
/// statistics page, side by side and slid into view one at a time; a reward panel that drops in when the
/// run paid out; and, once the statistics have counted up, a bottom panel with Play again, Menu, the
/// statistics toggle and Upgrades. Enter or Back during the presentation speeds it up ten times.
/// Every widget is built once; showing and ticking it allocate nothing.
/// </summary>
public sealed class PostRunScreen : ScreenBase
{
    public RunLauncher? Launcher { get; set; }
    public ScreenManager? Manager { get; set; }

    /// <summary>Page positions: in view, waiting on the right, gone to the left.</summary>
    public const float InView = 0f, OffRight = 1000f, OffLeft = -1000f;
    public const float PageMoveSeconds = 0.2f;
    /// <summary>How long the objectives page shows before the statistics slide in.</summary>
    public const float ObjectivesSeconds = 1.2f;
    public const float StatsStartDelay = 0.8f;
    public const float BottomPanelSeconds = 0.3f;
    public const float RewardDropSeconds = 0.3f, RewardShowSeconds = 8f;
    /// <summary>The presentation's speed after the speed-up button (or Enter, or Back).</summary>
    public const float SpeedUp = 10f;
    /// <summary>The reward panel waits above the screen at this height.</summary>
    public const float RewardParked = 800f;

    public enum PageId { None, Weekly, Objectives, Stats }

    private UIWidget? weeklyRoot, objectivesRoot, statsRoot, pages;
    private UIPanel? rewardPanel, bottomPanel;
    private UILabel? rewardLabel, levelLabel, objectivesCaption, standingsLabel;
    private UIPanel? standingsPanel;
    private int standingsShown = -1;
    private UIButton? rewardButton, speedUpButton, statsButton, play, menu, upgrades;
    private UIWidget? statsArrow;
    private readonly UILabel[] objectiveLines = new UILabel[3];
    private readonly UIPanel[] objectiveTicks = new UIPanel[3];
    public StatsPage? Stats { get; private set; }

    // Presentation state, in presentation seconds (real time times the speed).
    private float speed = 1f;
    private Countdown objectivesTimer, statsDelay, rewardDelay, rewardTimer;
    private float bottomT = -1f;
    private int rewardStage;       // 0 parked, 1 dropping, 2 shown, 3 leaving
    private float rewardT;
    private readonly float[] pageFrom = new float[3], pageTo = new float[3];
    private float pageT = 1f;
    private bool actionTaken;

    public PostRunScreen(UIRoot ui) : base(ui) { }

    public bool statsShowing { get; private set; }
    public bool canSwitchPages { get; private set; }
    /// <summary>A reward panel is waiting or showing; the presentations hold while it is set.</summary>
    public bool ShowingRewardPanel { get; private set; }
    /// <summary>The presentation has ended and the bottom panel's buttons act.</summary>
    public bool IsReady => canSwitchPages;
    public float Speed => speed;
    public PageId PageInView { get; private set; }
    public bool RewardPanelShown => rewardPanel != null && rewardPanel.active;
    public string RewardText => rewardLabel?.text ?? "";
    /// <summary>The friends passed and places gained the page says; empty when it says nothing.</summary>
    public string StandingsText => standingsPanel is { Visible: true } && standingsLabel != null ? standingsLabel.text : "";
    public UIButton? PlayAgainButton => play;
    public UIButton? MenuButton => menu;
    public UIButton? StatsButton => statsButton;
    public UIButton? UpgradesButton => upgrades;
    public UIButton? SpeedUpButton => speedUpButton;
    public UIButton? RewardButton => rewardButton;
    public UIWidget? BottomPanel => bottomPanel;
    public bool WeeklyChallengesExist { get; set; }
    /// <summary>The weekly challenges' page.</summary>
    public PostRunChallengePage? Challenges { get; private set; }
    private bool challengeCellsDone;
    /// <summary>After the last bar, the page stays this long before the objectives page.</summary>
    public const float ChallengeHoldSeconds = 2f;
    private Countdown challengeTimer;

    protected override void Build(UIWidget into)
    {
        // Modal: the world behind takes no click; nothing under the screen starts a run.
        into.Modal = true;
        into.Layer = 11;
        into.Add(new UIPanel("Dim") { Anchor = UIAnchor.Stretch, color = UIArt.Dim, BlocksPointer = true });
        var title = into.Add(new UILabel("Title", Strings.Get("Ttl_RunOver"), 50f)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -44), color = UIArt.Gold, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 3f,
        });
        title.BlocksPointer = false;

        // The pages sit side by side in a window that clips them, so only the page in view shows.
        pages = into.Add(new UIWidget("Pages") { Position = new Vector2(0, 22), Size = new Vector2(900, 470), ClipChildren = true });
        weeklyRoot = pages.Add(PagePanel("WeeklyPage"));
        weeklyRoot.Add(new UILabel("WeeklyCaption", Strings.Get("Ttl_Weekly"), 34f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -40), color = UIArt.Gold });
        Challenges = new PostRunChallengePage(weeklyRoot);
        objectivesRoot = pages.Add(PagePanel("ObjectivesPage"));
        BuildObjectives(objectivesRoot);
        statsRoot = pages.Add(PagePanel("StatsPage"));
        Stats = new StatsPage(statsRoot, run);

        // Friends passed and online places gained: one line in the gap under the pages, only when there is news.
        standingsPanel = into.Add(new UIPanel("Standings") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0, 121), Size = new Vector2(880, 30), color = new Color(0.1f, 0.16f, 0.3f, 0.95f), CornerRadius = 12f, BlocksPointer = false, Visible = false });
        standingsPanel.depth = 2;
        standingsLabel = standingsPanel.Add(UIArt.Text("StandingsText", "", 21f, UIArt.Gold));
        standingsLabel.MaxWidth = 860f;
        standingsLabel.BlocksPointer = false;

        // The bottom panel waits below the screen until the statistics have counted up.
        bottomPanel = into.Add(new UIPanel("BottomPanel") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Size = new Vector2(900, 104), color = UIArt.PanelColor, CornerRadius = 20f, BlocksPointer = true });
        statsButton = bottomPanel.Add(UIArt.Button("StatsToggle", "Btn_StatsToggle", new Vector2(170, 68), 1, 26f));
        statsButton.Position = new Vector2(-335, 0);
        statsButton.OnClick += OnStatsButtonClicked;
        // The arrow turns half round while the statistics show.
        statsArrow = statsButton.Add(new UIPanel("Sprite") { Position = new Vector2(-66, 0), Size = new Vector2(18, 18), Rotation = 45f, color = UIArt.Gold, CornerRadius = 2f });
        menu = bottomPanel.Add(UIArt.Button("Menu", "Btn_Menu", new Vector2(170, 68), 1, 28f));
        menu.Position = new Vector2(-150, 0);
        menu.OnClick += OnMenuClicked;
        play = bottomPanel.Add(UIArt.Button("PlayAgain", "Btn_PlayAgain", new Vector2(250, 76), 0, 32f));
        play.Position = new Vector2(70, 0);
        play.OnClick += OnPlayClicked;
        upgrades = bottomPanel.Add(UIArt.Button("Upgrades", "Btn_Upgrades", new Vector2(190, 68), 1, 26f));
        upgrades.Position = new Vector2(320, 0);
        upgrades.OnClick += OnUpgradesClicked;

        speedUpButton = into.Add(UIArt.Button("SpeedUp", "Btn_SpeedUp", new Vector2(120, 56), 1, 30f));
        speedUpButton.Anchor = UIAnchor.BottomRight; speedUpButton.Pivot = new Vector2(1f, 0f); speedUpButton.Position = new Vector2(-24, 24);
        speedUpButton.OnClick += OnSpeedUpButton;

        // The reward panel drops from above over everything else on the screen.
        rewardPanel = into.Add(new UIPanel("RewardPanel") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1f), Size = new Vector2(620, 120), color = new Color(0.16f, 0.12f, 0.32f, 0.97f), CornerRadius = 20f, BlocksPointer = true });
        rewardPanel.depth = 5;
        var star = rewardPanel.Add(UIArt.StarIcon("RewardIcon", 64f));
        star.Anchor = UIAnchor.Left; star.Position = new Vector2(62, 0);
        rewardLabel = rewardPanel.Add(UIArt.Text("RewardLabel", "", 30f, Color.White));
        rewardLabel.Anchor = UIAnchor.Left; rewardLabel.Pivot = new Vector2(0f, 0.5f); rewardLabel.Position = new Vector2(118, 0);
        rewardButton = rewardPanel.Add(new UIButton("RewardButton") { Anchor = UIAnchor.Stretch, DrawBackground = false });
        rewardButton.OnClick += OnRewardButtonClicked;
        rewardLabel.SetText(new string('M', 30)); rewardLabel.SetText("");
    }

    private static UIPanel PagePanel(string name) =>
        new(name) { Size = new Vector2(880, 460), color = UIArt.PanelColor, CornerRadius = 22f, BlocksPointer = true };

    private void BuildObjectives(UIWidget page)
    {
        page.Add(new UILabel("ObjectivesTitle", Strings.Get("Ttl_Objectives"), 38f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -44), color = UIArt.Gold, Effect = UITextEffect.Shadow, EffectColor = UIArt.Shadow });
        levelLabel = page.Add(UIArt.Text("Level", "", 30f, Color.Hex("#9fe8ff")));
        levelLabel.Anchor = UIAnchor.Top; levelLabel.Position = new Vector2(0, -96);
        objectivesCaption = page.Add(UIArt.Text("Caption", Strings.Get("Lbl_ObjectivesDone"), 26f, new Color(0.75f, 0.8f, 0.9f)));
        objectivesCaption.Anchor = UIAnchor.Top; objectivesCaption.Position = new Vector2(0, -150);
        for (int i = 0; i < objectiveLines.Length; i++)
        {
            var row = page.Add(new UIPanel("Row" + i) { Anchor = UIAnchor.Top, Position = new Vector2(0, -210 - 70 * i), Size = new Vector2(760, 58), color = UIArt.ChipColor, CornerRadius = 12f });
            objectiveTicks[i] = row.Add(UIArt.Tick("Tick", 34f));
            objectiveTicks[i].Anchor = UIAnchor.Left; objectiveTicks[i].Position = new Vector2(36, 0);
            objectiveLines[i] = row.Add(UIArt.Text("Line", "", 26f, Color.White));
            objectiveLines[i].Anchor = UIAnchor.Left; objectiveLines[i].Pivot = new Vector2(0f, 0.5f); objectiveLines[i].Position = new Vector2(70, 0);
            objectiveLines[i].MaxWidth = 670f;
            objectiveLines[i].SetText(new string('M', 40)); objectiveLines[i].SetText("");
        }
        levelLabel.SetText("Level 0,000,000"); levelLabel.SetText("");
    }

    // ---------------------------------------------------------------- showing

    public override void appear()
    {
        _ = Root;
        actionTaken = false;
        speed = 1f;
        canSwitchPages = false;
        ShowingRewardPanel = false;
        objectivesTimer.Stop(); statsDelay.Stop(); rewardDelay.Stop(); rewardTimer.Stop();
        bottomT = -1f;
        rewardStage = 0;
        Hide(rewardPanel);
        if (rewardPanel != null) rewardPanel.Position = new Vector2(0, RewardParked);
        if (speedUpButton != null) { speedUpButton.Interactable = false; speedUpButton.Visible = true; }
        SetBottomPanel(0f);
        if (upgrades != null) upgrades.Visible = Manager?.Page("upgrades") != null;
        LayOutBottomButtons();
        Stats?.SetDeathPortrait(run.Player?.DeathType ?? DeathTypes.Fence, run.Profile?.Player.LifetimePlays ?? 0, Ui.Scene.Random.seed);
        Stats?.DecideComparison();
        Stats?.Reset();
        base.appear();
        Ui.Focused = null;
        WeeklyChallengesExist = KestanRun.Config.Settings.Of(Ui.Scene).GetBool("always-display-weekly-postrun", false) && run.Profile?.Weekly.WeeklyObjectivesList.Count > 0
            || ObjectivesDataUpdater.AreAnyWeeklyChallengesCompleted(run);
        standingsShown = -1;
        ShowStandings();
        if (WeeklyChallengesExist) ShowWeeklyChallengesPage();
        else ShowObjectivesPage();
    }

    public override void disappear()
    {
        base.disappear();
        speed = 1f;
    }

    /// <summary>The weekly page in view at once; its presentation leads on to the objectives page.</summary>
    public void ShowWeeklyChallengesPage()
    {
        canSwitchPages = false;
        Show(weeklyRoot); Hide(objectivesRoot);
        if (statsButton != null) statsButton.Visible = false;
        PlaceNow(InView, OffRight, OffRight);
        SetArrow(false);
        statsShowing = false;
        PageInView = PageId.Weekly;
        challengeCellsDone = false;
        challengeTimer.Stop();
        var profile = run.Profile;
        if (profile == null || Challenges == null || !Challenges.Fill(profile.Weekly)) { ShowObjectivesPage(); return; }
        // The challenges finished in the run and not yet collected are paid here, each by its reward.
        int paid = 0;
        string? what = null;
        foreach (var o in profile.Weekly.WeeklyObjectivesList)
        {
            if (!profile.Player.ObjectivesUnclaimed.Contains(o.Id) || !profile.Weekly.RewardObjective(o.Id)) continue;
            paid++;
            what ??= ObjectivesScreen.RewardText(o.RewardType, o.RewardValue);
        }
        if (paid == 0) return;
        profile.Weekly.SaveChallenges();
        profile.Serialize();
        rewardLabel?.SetText(Strings.Get("Lbl_LevelReward") + " " + what);
        ShowRewardPanelDelay(0.5f);
    }

    /// <summary>The objectives page in view at once, then its presentation: the run's completed objectives.</summary>
    public void ShowObjectivesPage()
    {
        canSwitchPages = false;
        Hide(weeklyRoot); Show(objectivesRoot);
        if (statsButton != null) statsButton.Visible = true;
        PlaceNow(OffRight, InView, OffRight);
        SetArrow(false);
        statsShowing = false;
        PageInView = PageId.Objectives;
        FillObjectives(out bool reward);
        if (speedUpButton != null) speedUpButton.Interactable = true;
        if (reward) ShowRewardPanelDelay(0.5f);
        objectivesTimer.Start(ObjectivesSeconds);
    }

    private void FillObjectives(out bool reward)
    {
        var profile = run.Profile;
        int rank = profile?.Player.GetCurrentRank() ?? 1;
        levelLabel?.SetNumber(rank, "N0", "Level ");
        var done = profile?.LastRunObjectivesCompleted;
        int n = done?.Count ?? 0;
        int shown = 0;
        // The run's completed objectives first, ticked; then the ones still open.
        for (int i = 0; i < n && shown < objectiveLines.Length; i++)
        {
            var o = ObjectivesManager.FindObjectiveByID(done![i]) ?? ObjectivesManager.FindLegendaryByID(done[i]);
            if (o == null) continue;
            SetLine(shown++, Goal(o), true);
        }
        var active = profile?.Player.ObjectivesActive;
        for (int i = 0; active != null && i < active.Count && shown < objectiveLines.Length; i++)
            if (active[i] is { } o) SetLine(shown++, Goal(ObjectivesScreen.Shipped(o)), false);
        for (int i = shown; i < objectiveLines.Length; i++) objectiveLines[i].Parent!.Visible = false;
        if (objectivesCaption != null) objectivesCaption.SetText(Strings.Get(n > 0 ? "Lbl_ObjectivesDone" : "Lbl_ObjectivesOpen"));
        bool levelUp = profile != null && rank > profile.LastRunLevelBefore;
        reward = n > 0 || levelUp;
        if (!reward) return;
        if (levelUp) rewardLabel?.SetNumber(rank, "N0", Strings.Get("Lbl_LevelUp"));
        else rewardLabel?.SetNumber(n, "N0", default, Strings.Get(n == 1 ? "Lbl_ObjectiveComplete" : "Lbl_ObjectivesComplete"));
    }

    // The line says what the objective asks; its short name is the objectives page's.
    private static string Goal(ObjectiveProtoData o)
    {
        return o.DescriptionPreEarned ?? o.DescriptionEarned ?? o.Title;
    }

    private void SetLine(int i, string text, bool complete)
    {
        objectiveLines[i].Parent!.Visible = true;
        objectiveLines[i].SetText(text);
        objectiveLines[i].color = complete ? new Color(0.55f, 1f, 0.65f) : Color.White;
        objectiveTicks[i].Visible = complete;
    }

    /// <summary>The statistics page slides in and starts counting after a moment.</summary>
    public void AnimateStatsIn()
    {
        Stats?.Reset();
        ShowStatsPage();
        statsDelay.Start(StatsStartDelay);
    }

    public void ShowStatsPage()
    {
        Stats?.EnterStatsPage();
        MoveTo(OffRight, OffLeft, InView);
        SetArrow(true);
        statsShowing = true;
        PageInView = PageId.Stats;
    }

    /// <summary>Switches between the objectives and the statistics once the presentation is over.</summary>
    public void OnStatsButtonClicked()
    {
        if (!canSwitchPages || !IsShown) return;
        if (statsShowing)
        {
            MoveTo(OffRight, InView, OffRight);
            SetArrow(false);
            statsShowing = false;
            PageInView = PageId.Objectives;
        }
        else ShowStatsPage();
    }

    /// <summary>The statistics have counted up and the records are in: the buttons may act.</summary>
    public void CanSwitchPages()
    {
        canSwitchPages = true;
        if (speedUpButton != null) { speedUpButton.Interactable = false; speedUpButton.Visible = false; }
        speed = 1f;
    }

    public void ShowBottomPanel() => bottomT = 0f;

    // ---------------------------------------------------------------- reward panel

    public void ShowRewardPanelDelay(float seconds)
    {
        ShowingRewardPanel = true;
        rewardDelay.Start(seconds);
    }

    private void ShowRewardPanelNow()
    {
        if (speedUpButton != null) speedUpButton.Interactable = false;
        if (rewardPanel == null) return;
        rewardPanel.Position = new Vector2(0, RewardParked);
        Show(rewardPanel);
        if (rewardLabel != null) rewardLabel.Alpha = 0f;
        rewardStage = 1;
        rewardT = 0f;
    }

    /// <summary>A click on the panel: it goes at once and the timed hide does not run afterwards.</summary>
    public void OnRewardButtonClicked()
    {
        if (rewardStage is 1 or 2) { rewardStage = 3; rewardT = 0f; rewardTimer.Stop(); }
    }

    private void RewardGone()
    {
        rewardStage = 0;
        ShowingRewardPanel = false;
        Hide(rewardPanel);
        if (speedUpButton != null && !canSwitchPages) speedUpButton.Interactable = true;
    }

    // ---------------------------------------------------------------- buttons

    public void OnSpeedUpButton()
    {
        if (canSwitchPages) return;
        speed = SpeedUp;
        if (speedUpButton != null) speedUpButton.Interactable = false;
    }

    public void OnPlayClicked()
    {
        if (!IsShown || !canSwitchPages || actionTaken) return;
        actionTaken = true;
        if (Launcher != null) Launcher.Play();
        else run.Controller?.OnRestartClickedUI();
    }

    /// <summary>Menu: back to the title, the world reset behind it.</summary>
    public void OnMenuClicked()
    {
        if (!IsShown || !canSwitchPages || actionTaken) return;
        actionTaken = true;
        disappear();
        Manager?.QuitToTitle();
    }

    public void OnUpgradesClicked()
    {
        if (!IsShown || !canSwitchPages || actionTaken || Manager?.Page("upgrades") == null) return;
        actionTaken = true;
        disappear();
        Manager.QuitToTitle();
        Manager.OpenPage("upgrades");
    }

    /// <summary>Back: leaves for the title once the statistics are in, else speeds the presentation up.</summary>
    public void OnEscapeButtonClicked()
    {
        if (RewardPanelShown && rewardStage is 1 or 2) { OnRewardButtonClicked(); return; }
        if (canSwitchPages) OnMenuClicked();
        else OnSpeedUpButton();
    }

    /// <summary>The keys while the screen shows, read before the interface's dispatch: during the presentation Enter speeds it up.</summary>
    public void ReadActions(GameActions a)
    {
        if (!IsShown) return;
        if (a.Consume(GameAction.Back)) { OnEscapeButtonClicked(); return; }
        if (!canSwitchPages && a.Consume(GameAction.Confirm))
        {
            if (rewardStage is 1 or 2) OnRewardButtonClicked();
            else OnSpeedUpButton();
        }
    }

    /// <summary>Runs the rest of the presentation at once (records saved, buttons up).</summary>
    public void FinishPresentation()
    {
        if (!IsShown) return;
        for (int guard = 0; guard < 10_000 && (!canSwitchPages || bottomT >= 0f); guard++) Advance(0.25f);
    }

    /// <summary>Clicks "Play again" as a player would, first running the presentation to its end; false when the screen is not up.</summary>
    public bool PressPlayAgain()
    {
        if (!IsShown || play == null) return false;
        FinishPresentation();
        return play.Click();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Once a frame from the screen manager: the page moves, the timers and the counting.</summary>
    public void Tick()
    {
        if (!IsShown) return;
        ShowStandings();
        Advance(Time.unscaledDeltaTime * speed);
    }

    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (pageT < 1f)
        {
            pageT = MathF.Min(1f, pageT + dt / PageMoveSeconds);
            float k = MathF.Sin(pageT * MathF.PI * 0.5f);    // ease-out sine
            Place(Lerp(pageFrom[0], pageTo[0], k), Lerp(pageFrom[1], pageTo[1], k), Lerp(pageFrom[2], pageTo[2], k));
        }
        AdvanceReward(dt);
        if (PageInView == PageId.Weekly && !ShowingRewardPanel && Challenges != null)
        {
            if (!challengeCellsDone && Challenges.Advance(dt)) { challengeCellsDone = true; challengeTimer.Start(ChallengeHoldSeconds); }
            if (challengeTimer.Tick(dt)) ShowObjectivesPage();
        }
        if (!ShowingRewardPanel && objectivesTimer.Tick(dt)) AnimateStatsIn();
        if (!ShowingRewardPanel && statsDelay.Tick(dt)) Stats?.StartAnimSeq();
        if (Stats != null && Stats.Advance(dt)) AllAnimEnded();
        if (bottomT >= 0f)
        {
            bottomT = MathF.Min(1f, bottomT + dt / BottomPanelSeconds);
            float k = 1f - MathF.Pow(1f - bottomT, 3f);      // ease-out cubic
            SetBottomPanel(k);
            if (bottomT >= 1f)
            {
                bottomT = -1f;
                if (Ui.Focused == null || !Ui.Focused.ActiveInHierarchy) Ui.Focused = play;
            }
        }
    }

    private void AdvanceReward(float dt)
    {
        if (rewardDelay.Tick(dt)) ShowRewardPanelNow();
        if (rewardPanel == null || rewardStage == 0) return;
        if (rewardStage == 1)
        {
            rewardT = MathF.Min(1f, rewardT + dt / RewardDropSeconds);
            float k = 1f - MathF.Pow(1f - rewardT, 3f);
            rewardPanel.Position = new Vector2(0, Lerp(RewardParked, -20f, k));
            if (rewardT >= 1f) { rewardStage = 2; rewardT = 0f; rewardTimer.Start(RewardShowSeconds); }
        }
        else if (rewardStage == 2)
        {
            if (rewardLabel != null) rewardLabel.Alpha = MathF.Min(1f, rewardLabel.Alpha + dt / 0.2f);
            if (rewardTimer.Tick(dt)) { rewardStage = 3; rewardT = 0f; }
        }
        else
        {
            rewardT = MathF.Min(1f, rewardT + dt / RewardDropSeconds);
            float k = rewardT * rewardT * rewardT;             // ease-in cubic
            rewardPanel.Position = new Vector2(0, Lerp(-20f, RewardParked, k));
            if (rewardT >= 1f) RewardGone();
        }
    }

    /// <summary>The end of the statistics' presentation: the records are in, then the page may switch and the buttons come.</summary>
    private void AllAnimEnded()
    {
        CanSwitchPages();
        ShowBottomPanel();
    }

    private void SetBottomPanel(float k)
    {
        if (bottomPanel == null) return;
        // Below the screen at 0, resting a little above the bottom edge at 1.
        bottomPanel.Position = new Vector2(0, Lerp(-140f, 14f, k));
        foreach (var b in BottomButtons) if (b != null) b.Interactable = k >= 1f;
    }

    // The buttons that show, side by side and centred in the panel.
    private void LayOutBottomButtons()
    {
        const float gap = 16f;
        float total = -gap;
        foreach (var b in BottomButtons) if (b != null && b.Visible) total += b.Size.X + gap;
        float x = -total * 0.5f;
        foreach (var b in BottomButtons)
        {
            if (b == null || !b.Visible) continue;
            b.Position = new Vector2(x + b.Size.X * 0.5f, 0);
            x += b.Size.X + gap;
        }
    }

    private UIButton?[] BottomButtons => bottomButtons ??= new[] { statsButton, menu, play, upgrades };
    private UIButton?[]? bottomButtons;

    private void SetArrow(bool turned)
    {
        if (statsArrow != null) statsArrow.Rotation = turned ? 225f : 45f;
    }

    private void PlaceNow(float weekly, float objectives, float stats)
    {
        pageT = 1f;
        Place(weekly, objectives, stats);
    }

    private void MoveTo(float weekly, float objectives, float stats)
    {
        pageFrom[0] = weeklyRoot?.Position.X ?? weekly;
        pageFrom[1] = objectivesRoot?.Position.X ?? objectives;
        pageFrom[2] = statsRoot?.Position.X ?? stats;
        pageTo[0] = weekly; pageTo[1] = objectives; pageTo[2] = stats;
        pageT = 0f;
    }

    private void Place(float weekly, float objectives, float stats)
    {
        if (weeklyRoot != null) weeklyRoot.Position = new Vector2(weekly, 0);
        if (objectivesRoot != null) objectivesRoot.Position = new Vector2(objectives, 0);
        if (statsRoot != null) statsRoot.Position = new Vector2(stats, 0);
    }

    // Written again only when the standings changed (a place arrives after the page is up).
    private void ShowStandings()
    {
        var s = run.Standings;
        int count = s == null ? 0 : s.Passed.Count + s.Gains.Count;
        if (count == standingsShown || standingsPanel == null || standingsLabel == null) return;
        standingsShown = count;
        string text = s?.Text() ?? "";
        standingsLabel.SetText(text);
        standingsPanel.Visible = text.Length > 0;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
