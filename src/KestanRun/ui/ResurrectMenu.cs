using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Input;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The save-me offer after a death: the gem cost, the player's gems, continue and decline, and the
/// hand-over to the post-run flow when the offer is declined or runs out. Its timing lives in the
/// overlay beside it (<see cref="Control"/>). Until the in-run HUD exists this component stands in
/// for it, and ends the flow in the run-over screen.
/// </summary>
public sealed class ResurrectMenu : Component
{
    private RunContext run = null!;

    public static readonly Notify notify = new("ResurrectMenu");

    /// <summary>Not read: the in-run HUD is the screen manager's inGameVC.</summary>
    public object? InGameVC { get; set; }

    // Widgets, made at start.
    public UIWidget? OfferRoot { get; set; }
    public UIPanel? resurrectMenu;
    public UISlider? ResurrectProgressBar { get; set; }
    public UILabel? ResurrectionCostLabel { get; set; }
    public UILabel? MessageLabel { get; set; }
    public UILabel? TotalGems { get; set; }
    public UILabel? RunGemsLabel { get; set; }
    public UIWidget? GameOverPanel { get; set; }
    public UIWidget? WaitPanel { get; set; }
    public UISlider? Slider { get; set; }
    public UIButton? ContinueButton { get; set; }
    public UIButton? PlayNowBtn { get; set; }

    public bool ChooseToResurrect { get; set; }
    /// <summary>The player declined: the next timer start goes straight to the post-run flow.</summary>
    public bool OverNow { get; set; }

    /// <summary>The overlay's timing, on the same object.</summary>
    public Control? Overlay { get; set; }
    /// <summary>The run's controller (handed in by the scene): a pause of its own holds the offer.</summary>
    public GameController? Controller { get; set; }
    /// <summary>Where "Play again" starts the next run.</summary>
    public RunLauncher? Launcher { get; set; }
    /// <summary>The post-run screen, shown once the run is banked.</summary>
    public PostRunScreen? RunOver { get; set; }

    /// <summary>Save-me offers taken and declined (or let run out) this session.</summary>
    public int Continues { get; set; }
    public int OffersDeclined { get; set; }

    public bool IsOfferOpen => OfferRoot != null && OfferRoot.active;

    private UIRoot? ui;
    private readonly Action earlyHook, onRunStarted;
    private Scene? hooked;

    public ResurrectMenu()
    {
        earlyHook = ReadActions;
        onRunStarted = OnRunStarted;
    }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Offer = this;
    }

    protected override void Start()
    {
        ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        // The pages below are laid out at once, maybe before the interface manager's start: their art first.
        UIArt.Register(ui);
        UIIcons.Register(ui);
        Build(ui);
        RunOver = new PostRunScreen(ui) { Launcher = Launcher, Manager = run.Screens };
        // Built now, hidden: the end of a run builds nothing. Laid out once shown, so the interface's
        // draw lists already have room for both when a death shows them.
        var runOverRoot = RunOver.Root;
        OfferRoot!.SetActive(true);
        runOverRoot.SetActive(true);
        ui.Refresh();
        OfferRoot.SetActive(false);
        runOverRoot.SetActive(false);
        ui.Refresh();
        // After the interface's own dispatch: a focused button takes Enter first, the offer's keys come next,
        // and what the offer takes is spent before the game's controls read the keys.
        hooked = scene;
        scene.EarlyFrameHooks.Add(earlyHook);
        run.Events?.Started.Add(onRunStarted);
    }

    protected override void OnDestroy()
    {
        hooked?.EarlyFrameHooks.Remove(earlyHook);
        hooked = null;
        run.Events?.Started.Remove(onRunStarted);
        if (run.Offer == this) run.Offer = null;
    }

    private void OnRunStarted()
    {
        hideResurrectMenu();
        RunOver?.disappear();
        OverNow = ChooseToResurrect = false;
    }

    private void ReadActions()
    {
        if (!IsOfferOpen) return;
        var a = run.Actions;
        // Paused over the offer: the keys belong to the pause until it resumes.
        if (a == null || (Controller?.IsPaused ?? false)) return;
        // A greyed continue leaves its key to others: a reader acts only on what it takes.
        if (ContinueButton != null && ContinueButton.Interactable && a.Consume(GameAction.SaveMe)) ContinueButton.Click();
        else if (a.Consume(GameAction.DeclineSaveMe)) PlayNowBtn?.Click();
    }

    // ---------------------------------------------------------------- the offer

    /// <summary>Opens the offer and starts its progress bar, or, after a decline, ends the run.</summary>
    public void StartResurrectTimer(float time)
    {
        if (OverNow)
        {
            OverNow = false;
            ScreenBase.Hide(GameOverPanel);
            ChooseToResurrect = false;
            notify?.Debug("StartResurrectTimer");
            OnDiePostGame();
            return;
        }
        ChooseToResurrect = false;
        enableResurrectMenu();
        if (ResurrectProgressBar == null) return;
        // The bar shows the opening of the offer; the overlay's draining bar decides when it ends.
        // Stepped here rather than by a tween, so opening the offer builds nothing.
        progressFrom = time;
        progressTime = 0f;
        progressRunning = true;
        ResurrectProgressBar.Value = time;
    }

    /// <summary>Seconds the progress bar takes from the timer's start value to 0.</summary>
    public const float ProgressBarSeconds = 2f;
    private float progressFrom, progressTime;
    private bool progressRunning;

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        if (!progressRunning || ResurrectProgressBar == null) return;
        progressTime += Time.unscaledDeltaTime;
        float k = MathUtil.Clamp01(progressTime / ProgressBarSeconds);
        ResurrectProgressBar.Value = progressFrom * (1f - k);
        // The overlay's own bar ends the offer.
        if (k >= 1f) progressRunning = false;
    }

    public void enableResurrectMenu()
    {
        ChooseToResurrect = false;
        ScreenBase.Show(OfferRoot);
        ScreenBase.Show(resurrectMenu);
        var profile = run.Profile;
        int cost = profile?.GetResurrectionCost() ?? 1;
        ResurrectionCostLabel?.SetNumber(cost);
        // The HUD hides its pause button and power meter by itself while the runner is dead.
        SetContinueButtonStatus(true);
        int banked = profile?.Player.SpecialCurrencyCount ?? 0;
        TotalGems?.SetNumber(banked, "N0", "You have ", banked == 1 ? " gem" : " gems");
        int runGems = run.Player?.GemCountTotal ?? 0;
        if (RunGemsLabel != null)
        {
            // A greyed continue says what it lacks.
            long need = (long)cost - banked - runGems;
            if (need > 0)
            {
                RunGemsLabel.color = NeedColor;
                RunGemsLabel.SetNumber((int)Math.Min(need, int.MaxValue), "N0", "You need ", need == 1 ? " more gem to continue" : " more gems to continue");
            }
            else
            {
                RunGemsLabel.color = RunGemsColor;
                if (runGems > 0) RunGemsLabel.SetNumber(runGems, "N0", "+ ", " from this run");
                else RunGemsLabel.SetText("");
            }
        }
        ScreenBase.Show(GameOverPanel);
        ScreenBase.Show(WaitPanel);
        Overlay?.Open();
    }

    public void hideResurrectMenu()
    {
        progressRunning = false;
        Overlay?.Close();
        ScreenBase.Hide(OfferRoot);
    }

    /// <summary>Shows or hides the continue controls; a continue that cannot be paid for shows greyed.</summary>
    public void SetContinueButtonStatus(bool on)
    {
        if (ContinueButton != null)
        {
            ContinueButton.Visible = true;
            ContinueButton.Interactable = on && (run.Profile?.Player.CanAffordResurrect() ?? false);
        }
        // The offer has one timer, the overlay's; this bar stays hidden.
        if (ResurrectProgressBar != null) ResurrectProgressBar.Visible = false;
    }

    /// <summary>The continue button: pay with gems and go on.</summary>
    public void OnContinueButtonClick() => OnResurrect();

    /// <summary>After a rewarded video. There is no rewarded-video service on the desktop, so nothing offers it.</summary>
    public void OnContinueButtonClickRewarded() => OnResurrectRewarded();

    public void notifyToResurrectByGEMEvent() => OnResurrect();

    public void OnResurrect()
    {
        if (!IsOfferOpen || ChooseToResurrect) return;
        var profile = run.Profile;
        var runner = run.Player;
        var controller = run.Controller;
        if (profile == null || runner == null || controller == null) return;
        if (!profile.Player.CanAffordResurrect())
        {
            // Nothing is paid; the offer stays up and runs out as before, with continue greyed.
            if (Overlay != null) Overlay.CanWatchAd = true;
            notify?.Debug("CanAffordResurrect");
            SetContinueButtonStatus(false);
            return;
        }
        Overlay?.HideSlider();
        ScreenBase.Hide(GameOverPanel);
        ChooseToResurrect = true;
        progressRunning = false;
        // The looping sounds stopped with the death (RunEvents.Died).

        var player = profile.Player;
        int cost = profile.GetResurrectionCost();
        int banked = player.SpecialCurrencyCount;
        int fromBanked, fromRun;
        if (cost > banked)
        {
            fromBanked = banked;
            fromRun = cost - banked;
            player.SpecialCurrencyCount = 0;
            runner.AddGemsToScore(banked - cost);
        }
        else
        {
            fromBanked = cost;
            fromRun = 0;
            player.SpecialCurrencyCount -= cost;
        }
        profile.Serialize();
        int costBefore = controller.ResurrectionCost;
        controller.ResurrectionCost = costBefore >= int.MaxValue / 2 ? int.MaxValue : costBefore * 2;
        if (Resurrect(controller)) return;
        // No safe spot to come back to: the gems paid for nothing go back.
        player.SpecialCurrencyCount = Counters.Add(player.SpecialCurrencyCount, fromBanked);
        runner.AddGemsToScore(fromRun);
        controller.ResurrectionCost = costBefore;
        profile.Serialize();
        ChooseToResurrect = false;
        OnDiePostGame();
    }

    public void OnResurrectRewarded()
    {
        if (!IsOfferOpen || ChooseToResurrect) return;
        var controller = run.Controller;
        if (controller == null) return;
        Overlay?.HideSlider();
        ScreenBase.Hide(GameOverPanel);
        ChooseToResurrect = true;
        progressRunning = false;
        run.Profile?.Serialize();
        int costBefore = controller.ResurrectionCost;
        controller.ResurrectionCost = costBefore >= int.MaxValue / 2 ? int.MaxValue : costBefore * 2;
        if (Resurrect(controller)) return;
        controller.ResurrectionCost = costBefore;
        ChooseToResurrect = false;
        OnDiePostGame();
    }

    private bool Resurrect(GameController controller)
    {
        if (!controller.EndOfRun.ResurrectAtNextSafeSpot()) return false;
        Continues++;
        hideResurrectMenu();
        return true;
    }

    /// <summary>The decline button: no save-me; the run ends now, without waiting for the timer.</summary>
    public void OnBackButtonClick()
    {
        if (!IsOfferOpen || ChooseToResurrect) return;
        SetContinueButtonStatus(true);
        OverNow = true;
        Overlay?.HideSlider();
        ScreenBase.Show(PlayNowBtn);
        notify?.Debug("backclick");
        OffersDeclined++;
        StartResurrectTimer(EndOfRun.ResurrectTimerStart);
    }

    /// <summary>The offer ran out.</summary>
    public void restart()
    {
        notify?.Debug("restart");
        if (!ChooseToResurrect) OffersDeclined++;
        OnDiePostGame();
        ChooseToResurrect = false;
    }

    /// <summary>The run is over for good: bank it and show what it came to.</summary>
    public void OnDiePostGame()
    {
        notify?.Debug("OnDiePostGame");
        if (ChooseToResurrect) return;
        var controller = run.Controller;
        if (controller == null || controller.IsRunOver) return;
        // The loops stop and the menu music comes in on RunEvents.Ended.
        // The run's progress post to the server (ServerPlayer) answers RunEvents.Ended too.
        controller.EndOfRun.FinishRun();
        hideResurrectMenu();
        // TODO(packages): the prize cards for a player holding chance tokens, subscribed to RunEvents.Ended.
        if (RunOver != null) RunOver.Manager ??= run.Screens;
        RunOver?.appear();
    }

    /// <summary>Presses "Play again" on the post-run screen; false when it is not showing.</summary>
    public bool PressPlayAgain() => RunOver != null && RunOver.PressPlayAgain();

    // ---------------------------------------------------------------- widgets

    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.17f, 0.94f);
    private static readonly Color Gold = Color.Hex("#ffd24a");
    private static readonly Color GemColor = new(0.35f, 0.9f, 1f);
    private static readonly Color RunGemsColor = new(0.7f, 0.8f, 0.9f), NeedColor = new(1f, 0.62f, 0.45f);

    private void Build(UIRoot root)
    {
        var a = run.Actions;
        string continueKey = KeyHint(a, GameAction.SaveMe), declineKey = KeyHint(a, GameAction.DeclineSaveMe);

        // Above the run's readout, and modal: a click on the world does not start anything while it is up.
        OfferRoot = root.Add(new UIWidget("SaveMeOffer") { Anchor = UIAnchor.Stretch, Layer = 10, Modal = true });
        var bg = OfferRoot.Add(new UIPanel("Background") { Anchor = UIAnchor.Stretch, color = new Color(0.02f, 0.03f, 0.08f, 0.62f), Alpha = 0f });

        resurrectMenu = OfferRoot.Add(new UIPanel("ResurrectMenu") { Size = new Vector2(580, 400), Position = new Vector2(0, 10), color = PanelColor, CornerRadius = 22f, BlocksPointer = true });
        ResurrectProgressBar = resurrectMenu.Add(new UISlider("Progress Bar")
        {
            Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1f), Position = new Vector2(0, -16), Size = new Vector2(520, 6),
            Interactable = false, CornerRadius = 3f, BackgroundColor = new Color(1f, 1f, 1f, 0.12f), FillColor = Gold,
        });
        MessageLabel = resurrectMenu.Add(new UILabel("Message", "Save me?", 50f)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -62), color = Gold, Effect = UITextEffect.Outline, EffectColor = new Color(0.1f, 0.12f, 0.3f, 0.9f),
        });
        resurrectMenu.Add(new UILabel("CostCaption", "Continue for", 32f) { Anchor = UIAnchor.Top, Pivot = new Vector2(1f, 0.5f), Position = new Vector2(22, -124) });
        resurrectMenu.Add(new UIPanel("Gem") { Anchor = UIAnchor.Top, Position = new Vector2(52, -124), Size = new Vector2(22, 22), Rotation = 45f, color = GemColor, CornerRadius = 3f });
        ResurrectionCostLabel = resurrectMenu.Add(new UILabel("Cost", "1", 40f) { Anchor = UIAnchor.Top, Pivot = new Vector2(0f, 0.5f), Position = new Vector2(76, -124), color = GemColor, Effect = UITextEffect.Shadow, EffectColor = new Color(0, 0, 0, 0.6f) });
        TotalGems = resurrectMenu.Add(new UILabel("TotalGems", "", 26f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -172), color = new Color(0.85f, 0.88f, 0.95f) });
        RunGemsLabel = resurrectMenu.Add(new UILabel("RunGems", "", 24f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -204), color = RunGemsColor });

        ContinueButton = resurrectMenu.Add(new UIButton("Button")
        {
            Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(-138, 28), Size = new Vector2(252, 70), CornerRadius = 14f,
            NormalColor = new Color(0.2f, 0.68f, 0.36f), HoverColor = new Color(0.28f, 0.78f, 0.44f), PressedColor = new Color(0.15f, 0.5f, 0.27f),
            DisabledColor = new Color(0.32f, 0.34f, 0.38f, 0.9f),
        });
        ContinueButton.SetText("Continue  " + continueKey, 28f);
        ContinueButton.OnClick += OnContinueButtonClick;
        PlayNowBtn = resurrectMenu.Add(new UIButton("Decline")
        {
            Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(138, 28), Size = new Vector2(252, 70), CornerRadius = 14f,
            NormalColor = new Color(0.5f, 0.22f, 0.24f), HoverColor = new Color(0.62f, 0.28f, 0.3f), PressedColor = new Color(0.38f, 0.16f, 0.18f),
        });
        PlayNowBtn.SetText("End run  " + declineKey, 28f);
        PlayNowBtn.OnClick += OnBackButtonClick;

        // The overlay's parts sit over the panel's middle, between the gems and the buttons: the seconds
        // left to decide, and under them the bar that drains over the same time.
        GameOverPanel = OfferRoot.Add(new UIWidget("GameOverPanel") { Size = resurrectMenu.Size, Position = resurrectMenu.Position });
        WaitPanel = GameOverPanel.Add(new UIWidget("WaitPanel") { Anchor = UIAnchor.Top, Position = new Vector2(0, -240), Size = new Vector2(480, 36) });
        var waitText = WaitPanel.Add(new UILabel("WaitText", "", 30f) { color = new Color(0.95f, 0.95f, 1f) });
        var sliderGO = GameOverPanel.Add(new UIWidget("SliderGO") { Anchor = UIAnchor.Top, Position = new Vector2(0, -274), Size = new Vector2(460, 16) });
        Slider = sliderGO.Add(new UISlider("Slider")
        {
            Anchor = UIAnchor.Stretch, Interactable = false, CornerRadius = 10f, FillPadding = 3f,
            BackgroundColor = new Color(1f, 1f, 1f, 0.14f), FillColor = new Color(1f, 0.62f, 0.22f),
        });
        Slider.Value = 1f;
        var adsText = GameOverPanel.Add(new UILabel("AdsText", "", 20f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -292), color = Gold });
        var costTxt = GameOverPanel.Add(new UILabel("CostTxt", "", 20f) { Visible = false });

        if (Overlay != null)
        {
            Overlay.GameOverPanel = GameOverPanel;
            Overlay.WaitGo = WaitPanel;
            Overlay.WaitText = waitText;
            Overlay.SliderGO = sliderGO;
            Overlay.Slider = Slider;
            Overlay.AdsText = adsText;
            Overlay.CostLabel = ResurrectionCostLabel;
            Overlay.CostTxt = costTxt;
            Overlay.Bg = bg;
            Overlay.PlayNowBtn = PlayNowBtn;
            Overlay.Menu = this;
            Overlay.Wire();
        }
        // Sized for the longest text they show, so filling them later allocates nothing.
        foreach (var l in new[] { ResurrectionCostLabel, TotalGems, RunGemsLabel, waitText, adsText, costTxt })
        {
            l.SetText("You need 0,000,000,000 more gems to continue");
            l.SetText("");
        }
        ResurrectionCostLabel.SetText("1");
        OfferRoot.SetActive(false);
    }

    /// <summary>The first key bound to an action, as a player reads it ("Enter", "Esc").</summary>
    public static string KeyHint(GameActions? a, GameAction action)
    {
        if (a == null) return "";
        var keys = a.KeysOf(action);
        if (keys.Count == 0) return "";
        return keys[0] switch
        {
            Key.Escape => "[Esc]",
            var k => "[" + k + "]",
        };
    }
}
