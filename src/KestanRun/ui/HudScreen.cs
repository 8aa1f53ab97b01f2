using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.UI;

/// <summary>
/// The screen of a run: score, coins and gems, the power meter (it fills with coins and glows when the
/// power is ready; a click fires it), the resume countdown, the pause button and the pause menu, and
/// the environment progress bar. Numbers are written into the labels' own buffers, and only when they
/// change, so a steady frame allocates nothing.
/// </summary>
public sealed class HudScreen : ScreenBase
{
    public ScreenManager? Manager { get; set; }

    private UILabel? score, coins, gems, countDownLabel, meterLabel, envProgressLabel;
    private UIButton? pauseButton, powerButton;
    private UIPanel? meterFill, meterGlow, envProgressFill;
    private UIWidget? envProgressMove;
    public PauseMenu? PauseMenu { get; set; }
    /// <summary>The side panels of modifiers, consumables and fast travel, with the presentation.</summary>
    public BonusButtons? Buttons { get; private set; }
    /// <summary>The coin counter's burst and the gem counter's swell as they are collected.</summary>
    public CounterPulses? Pulses { get; private set; }
    /// <summary>The "+15,000" that rises beside the score for a score bonus.</summary>
    public ScoreBonusPopup? ScorePopup { get; private set; }

    private int shownScore = -1, shownCoins = -1, shownGems = -1, shownCount = -99, shownReady = -1;
    // The balloon ride: the basket's chip with a pip per hit it can take, and a red flash at the screen's edges per hit.
    private UIWidget? balloonChip;
    private readonly UIPanel[] balloonPips = new UIPanel[BalloonHitsToSink];
    // Two bands an edge, a narrow strong one over a wide faint one: the red fades in from the frame.
    private readonly UIPanel[] damageEdges = new UIPanel[8];
    private int shownBalloonHits = -1, shownDamage = -1;
    private float damageFlash = -1f;
    private const int BalloonHitsToSink = RunnerBalloon.BalloonHitsToSink;
    /// <summary>Seconds the red edge flash of a hit takes to fade.</summary>
    public const float DamageFlashSeconds = 0.6f;
    private static readonly Color PipWhole = Color.Hex("#fff0c9"), PipLost = new(0.1f, 0.1f, 0.14f, 0.85f);
    private float shownFill = -1f, glowClock;
    private const float MeterWidth = 220f;

    // The environment progress bar: the share shown approaches full as the distance estimate runs out.
    public float CurDistanceRatio { get; set; }
    public float LastDistTravelled { get; set; }
    public float EstimatedDistLeft { get; set; }
    public bool ShowingEnvProgress { get; set; }

    public HudScreen(UIRoot ui) : base(ui) { }

    public UIButton? PauseButton => pauseButton;
    public UIButton? PowerButton => powerButton;
    public UILabel? ScoreLabel => score;
    public UILabel? CoinLabel => coins;
    public UILabel? GemLabel => gems;
    public UILabel? CountDownLabel => countDownLabel;
    public float MeterFill => shownFill;
    public bool BalloonChipShown => balloonChip != null && balloonChip.active;
    /// <summary>Where the basket's chip stood at the last layout (virtual units, origin bottom left).</summary>
    public UIRect BalloonChipRect => balloonChip?.Rect ?? default;
    /// <summary>Hits the basket can still take, as the chip shows them.</summary>
    public int BalloonPipsShown => shownBalloonHits < 0 ? BalloonHitsToSink : Math.Max(0, BalloonHitsToSink - shownBalloonHits);
    /// <summary>The edge flash's strength now (0 none, 1 at a hit).</summary>
    public float DamageFlash => MathF.Max(0f, damageFlash);
    public bool PowerReady => shownReady == 1;

    protected override void Build(UIWidget into)
    {
        into.Layer = 5;
        // Score, coins and gems: a chip each down the top left.
        var chips = into.Add(new UIWidget("Counters") { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = new Vector2(20, -20), Size = new Vector2(280, 170) });
        var scoreChip = chips.Add(new UIPanel("ScoreChip") { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Size = new Vector2(280, 64), color = UIArt.ChipColor, CornerRadius = 14f });
        score = scoreChip.Add(UIArt.Text("Score", "", 44f, Color.White));
        score.Anchor = UIAnchor.Left; score.Pivot = new Vector2(0, 0.5f); score.Position = new Vector2(16, 0);
        coins = Chip(chips, "Coin", -74, UIArt.CoinIcon("CoinIcon", 30f), UIArt.Gold);
        gems = Chip(chips, "Gem", -122, UIArt.GemIcon("GemIcon", 30f), UIArt.GemGreen);

        pauseButton = into.Add(new UIButton("PauseButton")
        {
            Anchor = UIAnchor.TopRight, Pivot = new Vector2(1, 1), Position = new Vector2(-20, -20), Size = new Vector2(72, 72), CornerRadius = 16f,
            NormalColor = UIArt.ChipColor, HoverColor = new Color(0.2f, 0.24f, 0.36f, 0.8f), PressedColor = new Color(0.05f, 0.06f, 0.1f, 0.8f),
        });
        // Two bars: the pause sign.
        pauseButton.Add(new UIPanel("BarL") { Size = new Vector2(12, 34), Position = new Vector2(-10, 0), color = Color.White, CornerRadius = 3f });
        pauseButton.Add(new UIPanel("BarR") { Size = new Vector2(12, 34), Position = new Vector2(10, 0), color = Color.White, CornerRadius = 3f });
        pauseButton.OnClick += OnPauseBtn;

        // The power meter, bottom right: a track, its fill, a glow behind when the power is ready.
        powerButton = into.Add(new UIButton("PowerMeter")
        {
            Anchor = UIAnchor.BottomRight, Pivot = new Vector2(1, 0), Position = new Vector2(-20, 20), Size = new Vector2(MeterWidth + 24, 76), CornerRadius = 18f,
            NormalColor = UIArt.ChipColor, HoverColor = new Color(0.2f, 0.24f, 0.36f, 0.8f), PressedColor = new Color(0.05f, 0.06f, 0.1f, 0.8f),
        });
        meterGlow = powerButton.Add(new UIPanel("Glow") { Anchor = UIAnchor.Stretch, StretchInsets = new UIInsets(-8, -8, -8, -8), color = new Color(1f, 0.85f, 0.3f, 0f), CornerRadius = 24f });
        meterGlow.depth = -1;
        powerButton.Add(new UIPanel("Track") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0), Position = new Vector2(0, 12), Size = new Vector2(MeterWidth, 18), color = new Color(0, 0, 0, 0.45f), CornerRadius = 9f });
        meterFill = powerButton.Add(new UIPanel("Fill") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0, 0), Position = new Vector2(12, 12), Size = new Vector2(0, 18), color = UIArt.Gold, CornerRadius = 9f });
        meterFill.depth = 1;
        meterLabel = powerButton.Add(UIArt.Text("MeterLabel", Strings.Get("Btn_Power"), 24f, Color.White));
        meterLabel.Anchor = UIAnchor.Top; meterLabel.Position = new Vector2(0, -20);
        powerButton.OnClick += OnPowerButton;

        // The environment progress bar, top centre; shown once the set switcher reports its estimate.
        envProgressMove = into.Add(new UIPanel("EnvProgress") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -20), Size = new Vector2(360, 48), color = UIArt.ChipColor, CornerRadius = 14f });
        envProgressLabel = envProgressMove.Add(UIArt.Text("EnvName", "", 20f, Color.White));
        envProgressLabel.Anchor = UIAnchor.Top; envProgressLabel.Position = new Vector2(0, -12);
        envProgressMove.Add(new UIPanel("EnvTrack") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0), Position = new Vector2(0, 8), Size = new Vector2(330, 10), color = new Color(0, 0, 0, 0.45f), CornerRadius = 5f });
        envProgressFill = envProgressMove.Add(new UIPanel("EnvFill") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0, 0), Position = new Vector2(15, 8), Size = new Vector2(0, 10), color = UIArt.GemGreen, CornerRadius = 5f });
        envProgressMove.SetActive(false);

        BuildBalloonDamage(into);

        countDownLabel = into.Add(new UILabel("Countdown", "", 140f) { Position = new Vector2(0, 60), color = Color.White, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 4f });

        // The side buttons sit under the pause menu, which covers them while it shows.
        Buttons = new BonusButtons(into, run);
        Buttons.Listen(run.Events);
        Pulses = new CounterPulses(coins, gems);
        Pulses.Listen(run.Events);
        ScorePopup = new ScoreBonusPopup(run, scoreChip, score);
        ScorePopup.Listen(run.Events);
        PauseMenu = new PauseMenu(into, this);
        // Sized for any number they will show, so filling them allocates nothing.
        foreach (var l in new[] { score, coins, gems }) { l.SetText("0,000,000,000"); l.SetText(""); }
    }

    private void BuildBalloonDamage(UIWidget into)
    {
        // Red bands along the edges, clear until a hit: a frame of colour, not a veil over the view; under
        // the counters and buttons, which stay readable.
        for (int i = 0; i < damageEdges.Length; i++)
        {
            int side = i % 4;
            float band = i < 4 ? 36f : 110f;
            var anchor = side switch { 0 => UIAnchor.Top, 1 => UIAnchor.Bottom, 2 => UIAnchor.Left, _ => UIAnchor.Right };
            var e = into.Add(new UIPanel("DamageEdge" + i) { Anchor = anchor, color = new Color(0.9f, 0.12f, 0.1f, 0f), BlocksPointer = false });
            e.Pivot = side switch { 0 => new Vector2(0.5f, 1), 1 => new Vector2(0.5f, 0), 2 => new Vector2(0, 0.5f), _ => new Vector2(1, 0.5f) };
            e.Size = side < 2 ? new Vector2(4000f, band) : new Vector2(band, 4000f);
            e.depth = -10;
            e.Visible = false;
            damageEdges[i] = e;
        }
        // The basket's chip, top centre: a coral envelope over a basket, and the hits it can still take.
        balloonChip = into.Add(new UIPanel("BalloonChip") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -20), Size = new Vector2(150, 58), color = UIArt.ChipColor, CornerRadius = 14f, BlocksPointer = false });
        balloonChip.Add(new UIPanel("Envelope") { Position = new Vector2(-42, 6), Size = new Vector2(30, 32), color = Content.BalloonProp.Coral, CornerRadius = 15f });
        balloonChip.Add(new UIPanel("Stripe") { Position = new Vector2(-42, 6), Size = new Vector2(8, 30), color = Content.BalloonProp.CreamStripe, CornerRadius = 4f });
        balloonChip.Add(new UIPanel("Basket") { Position = new Vector2(-42, -18), Size = new Vector2(14, 10), color = Content.BalloonProp.Wicker, CornerRadius = 2f });
        for (int i = 0; i < balloonPips.Length; i++)
            balloonPips[i] = balloonChip.Add(new UIPanel("Pip" + i) { Position = new Vector2(4 + i * 40, 0), Size = new Vector2(28, 28), color = PipWhole, CornerRadius = 14f });
        balloonChip.SetActive(false);
    }

    // The basket's chip while riding, its pips by the hits taken, and the edge flash fading on real time.
    private void StepBalloonDamage(GameController c, PlayerRunner p, bool dying)
    {
        bool ride = p.IsOnBalloon && !dying;
        if (ride != balloonChip!.active)
        {
            balloonChip.SetActive(ride);
            // Below the set's progress bar when both show.
            if (ride) balloonChip.Position = new Vector2(0, ShowingEnvProgress ? -80 : -20);
        }
        int hits = Math.Clamp(p.Balloon.BalloonHits, 0, BalloonHitsToSink);
        if (hits != shownBalloonHits)
        {
            shownBalloonHits = hits;
            for (int i = 0; i < balloonPips.Length; i++) balloonPips[i].color = i < BalloonHitsToSink - hits ? PipWhole : PipLost;
        }
        int damage = c.Balloon.BalloonDamageShown;
        if (damage != shownDamage)
        {
            // The first look only learns the count; a later change is a hit.
            if (shownDamage >= 0 && damage > shownDamage) damageFlash = 1f;
            shownDamage = damage;
        }
        if (damageFlash < 0f) return;
        damageFlash -= Time.unscaledDeltaTime / DamageFlashSeconds;
        // Held strong for a moment, then fading.
        float k = MathF.Min(1f, MathF.Max(0f, damageFlash) * 1.6f);
        for (int i = 0; i < damageEdges.Length; i++)
        {
            float a = k * (i < 4 ? 0.6f : 0.3f);
            damageEdges[i].Visible = a > 0f;
            damageEdges[i].color = new Color(0.9f, 0.12f, 0.1f, a);
        }
    }

    private static UILabel Chip(UIWidget chips, string name, float y, UIWidget icon, Color color)
    {
        var chip = chips.Add(new UIPanel(name + "Chip") { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = new Vector2(0, y), Size = new Vector2(200, 42), color = UIArt.ChipColor, CornerRadius = 12f });
        chip.Add(icon);
        icon.Anchor = UIAnchor.Left; icon.Position = new Vector2(24, 0);
        var l = chip.Add(UIArt.Text(name + "Count", "", 30f, color));
        l.Anchor = UIAnchor.Left; l.Pivot = new Vector2(0, 0.5f); l.Position = new Vector2(48, 0);
        return l;
    }

    public override void appear()
    {
        _ = Root;
        shownScore = shownCoins = shownGems = -1;
        Pulses?.Reset();
        ScorePopup?.Reset();
        shownCount = -99;
        shownReady = -1;
        shownFill = -1f;
        shownBalloonHits = -1;
        damageFlash = -1f;
        PauseMenu?.HidePauseMenu();
        ResetEnvProgress();
        base.appear();
        Tick();
    }

    // ---------------------------------------------------------------- actions

    /// <summary>The pause button: only a live, unpaused run pauses.</summary>
    public void OnPauseBtn()
    {
        var c = run.Controller;
        var p = run.Player;
        // During the resume countdown it pauses the count.
        if (c == null || !IsShown || (c.IsPaused && !c.IsInCountdown) || !c.IsGameStarted || c.IsGameOver || p == null || p.Dying || p.IsDead) return;
        Manager?.Pause();
    }

    public void OnUnPaused()
    {
        PauseMenu?.HidePauseMenu();
        Manager?.Unpause();
    }

    public void OnPowerButton()
    {
        var c = run.Controller;
        if (c == null || c.IsPaused || !c.IsGameStarted) return;
        c.Powers.UsePower();
    }

    public void SetPowerProgress(float progress) => SetFill(MathUtil.Clamp01(progress));

    /// <summary>The debug readout shows the distance; the HUD has no place for it.</summary>
    public void SetDistanceTotal(float distance) { }

    // ---------------------------------------------------------------- environment progress

    public void ShowEnvProgress(int setId)
    {
        if (envProgressMove == null) return;
        envProgressLabel!.text = Strings.Get(setId switch { 1 => "Lbl_Env_1", 2 => "Lbl_Env_2", 3 => "Lbl_Env_3", 4 => "Lbl_Env_4", _ => "Lbl_Env_1" });
        envProgressMove.SetActive(true);
        ShowingEnvProgress = true;
        LastDistTravelled = run.Controller?.DistanceTraveled ?? 0f;
    }

    public void HideEnvProgress()
    {
        envProgressMove?.SetActive(false);
        ShowingEnvProgress = false;
    }

    public void ResetEnvProgress()
    {
        HideEnvProgress();
        CurDistanceRatio = 0f;
        EstimatedDistLeft = 0f;
    }

    public void SetEstimatedDistanceLeft(float distance) => EstimatedDistLeft = distance;

    // ---------------------------------------------------------------- frame

    /// <summary>Brings the shown numbers up to date; the manager calls it once a frame.</summary>
    public void Tick()
    {
        if (!IsShown) return;
        var c = run.Controller;
        var p = run.Player;
        if (c == null || p == null) return;
        Buttons?.Tick(Time.unscaledDeltaTime);
        Pulses?.Tick(Time.unscaledDeltaTime);
        ScorePopup?.Tick(Time.unscaledDeltaTime);
        Set(score!, ref shownScore, p.Score);
        Set(coins!, ref shownCoins, p.CoinCountTotal);
        Set(gems!, ref shownGems, p.GemCountTotal);

        int count = c.IsInCountdown ? Math.Max(1, c.Pause.CountdownNumber) : -1;
        if (count != shownCount)
        {
            shownCount = count;
            if (count > 0) countDownLabel!.SetNumber(count);
            else countDownLabel!.SetText("");
        }

        float threshold = MathF.Max(1f, p.Powers.CoinCountForBonusThreshold);
        bool powerRunning = c.Powers.IsPowerActive();
        // A running power empties the meter over its time; otherwise the coins fill it.
        SetFill(powerRunning ? p.Powers.PowerTimeLeft : MathUtil.Clamp01(p.Powers.CoinCountForBonus / threshold));
        int ready = !powerRunning && c.Powers.ActivePower != null && p.Powers.CoinCountForBonus >= threshold ? 1 : 0;
        if (ready != shownReady)
        {
            shownReady = ready;
            meterLabel!.text = Strings.Get(ready == 1 ? "Lbl_MeterAb" : "Btn_Power");
            meterFill!.color = ready == 1 ? Color.White : UIArt.Gold;
        }
        // The glow breathes while the power waits, in real time so a pause does not freeze it mid-pulse.
        glowClock = ready == 1 ? glowClock + Time.unscaledDeltaTime : 0f;
        meterGlow!.color = new Color(1f, 0.85f, 0.3f, ready == 1 ? 0.45f + 0.35f * MathF.Sin(glowClock * 6f) : 0f);

        bool dying = p.Dying || p.IsDead;
        // Paused over the save-me offer the menu only resumes: the run's end is the offer's to decide.
        bool overOffer = c.IsPaused && !c.IsInCountdown && c.IsOfferOpen;
        bool paused = c.IsPaused && !c.IsInCountdown && (!dying || overOffer);
        if (paused != (PauseMenu?.IsShown ?? false))
        {
            if (paused) PauseMenu?.ShowPauseMenu(onlyResume: overOffer);
            else PauseMenu?.HidePauseMenu();
        }
        // A tutorial death is a replay, not the end of the run: the HUD stays as it was.
        bool hideForDeath = dying && !c.IsTutorialMode;
        pauseButton!.Visible = !paused && !hideForDeath;
        powerButton!.Visible = !hideForDeath;
        StepBalloonDamage(c, p, dying);

        if (ShowingEnvProgress && envProgressFill != null)
        {
            float now = c.DistanceTraveled;
            float d = now - LastDistTravelled;
            if (EstimatedDistLeft > 0f) CurDistanceRatio += d / EstimatedDistLeft * (1f - CurDistanceRatio);
            CurDistanceRatio = MathUtil.Clamp01(CurDistanceRatio);
            EstimatedDistLeft -= d;
            LastDistTravelled = now;
            envProgressFill.Size = new Vector2(330f * CurDistanceRatio, 10f);
        }
    }

    private void SetFill(float k)
    {
        if (k == shownFill || meterFill == null) return;
        shownFill = k;
        meterFill.Size = new Vector2(MeterWidth * k, 18f);
        meterFill.Visible = k > 0.02f;
    }

    private static void Set(UILabel label, ref int shown, int value)
    {
        if (value == shown) return;
        shown = value;
        label.SetNumber(value, "N0");
    }
}

/// <summary>The pause menu: resume, restart, and quit to the title (which asks first).</summary>
public sealed class PauseMenu
{
    private readonly HudScreen hud;
    private readonly RunContext run;
    private readonly UIWidget root;
    private readonly UIPanel panel;
    public UIButton UnPauseButton { get; }
    public UIButton RestartButton { get; }
    public UIButton HomeButton { get; }
    /// <summary>The controller hides home where leaving would strand the runner (tunnels, balloon exits).</summary>
    public bool ShowHomeButton { get; set; } = true;

    public PauseMenu(UIWidget into, HudScreen hud)
    {
        this.hud = hud;
        run = RunContext.Of(hud.Ui.Scene);
        root = into.Add(new UIWidget("PauseMenu") { Anchor = UIAnchor.Stretch, Modal = true });
        root.Layer = 12;
        root.Add(new UIPanel("Dim") { Anchor = UIAnchor.Stretch, color = UIArt.Dim });
        panel = root.Add(new UIPanel("Panel") { Size = new Vector2(460, 420), color = UIArt.PanelColor, CornerRadius = 22f, BlocksPointer = true });
        var title = panel.Add(new UILabel("Title", Strings.Get("Lbl_Paused"), 54f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -60), color = UIArt.Gold, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink });
        _ = title;
        UnPauseButton = Row(panel, "Resume", "Btn_Resume", -150, 0);
        RestartButton = Row(panel, "Restart", "Btn_Restart", -240, 1);
        HomeButton = Row(panel, "Home", "Btn_QuitToTitle", -330, 2);
        UnPauseButton.OnClick += hud.OnUnPaused;
        RestartButton.OnClick += OnRestart;
        HomeButton.OnClick += OnHomeButtonClicked;
        root.SetActive(false);
    }

    private static UIButton Row(UIWidget panel, string name, string key, float y, int kind)
    {
        var b = panel.Add(UIArt.Button(name, key, new Vector2(340, 72), kind));
        b.Anchor = UIAnchor.Top;
        b.Position = new Vector2(0, y);
        return b;
    }

    public bool IsShown => root.active;

    public void ShowPauseMenu(bool onlyResume = false)
    {
        HomeButton.Visible = ShowHomeButton && !onlyResume;
        RestartButton.Visible = !onlyResume;
        // Only as tall as the buttons it shows.
        panel.Size = new Vector2(460, onlyResume ? 240 : 420);
        root.SetActive(true);
        var ui = root.Root;
        if (ui != null) ui.Focused = UnPauseButton;
    }

    public void HidePauseMenu() => root.SetActive(false);

    private void OnRestart()
    {
        if (!IsShown) return;
        HidePauseMenu();
        hud.Ui.Scene.Time.timeScale = 1f;
        run.Controller?.OnRestartClickedUI();
    }

    /// <summary>Quit to the title, asking first unless the setting says not to.</summary>
    public void OnHomeButtonClicked()
    {
        if (!IsShown) return;
        var dialog = hud.Manager?.ConfirmDialog;
        if (dialog != null && Settings.GetBool("activate-quit-game-button", true))
            dialog.Ask(Strings.Get("Msg_QuitGame"), Strings.Get("Btn_No"), null, Strings.Get("Btn_Yes"), ExitGame);
        else ExitGame();
    }

    private void ExitGame()
    {
        HidePauseMenu();
        hud.Manager?.QuitToTitle();
    }
}
