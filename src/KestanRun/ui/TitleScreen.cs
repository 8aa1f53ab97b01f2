using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// The title screen, where the opening flight ends and a run is chosen: the logo, Play, the menu
/// button and the player's coins and gems. Back asks whether to leave the game; yes closes it a
/// moment later. A button acts once per showing, so a double press never starts two runs.
/// </summary>
public sealed class TitleScreen : ScreenBase
{
    public ScreenManager? Manager { get; set; }
    /// <summary>Seconds between "yes, leave" and the game closing, so the press is seen to land.</summary>
    public const float QuitDelay = 0.2f;

    private UIButton? play3d, menuButton;
    private UILabel? coinLabel, gemLabel;
    private NewsLineLabel? news;
    /// <summary>The news line along the bottom (server news or a tip).</summary>
    public NewsLineLabel? News => news;
    public bool ItemClicked { get; set; }
    public Countdown mQuitTimer;
    /// <summary>The player chose to leave: the quit delay is running.</summary>
    public bool IsQuitting { get; private set; }

    public TitleScreen(UIRoot ui) : base(ui) { }

    public UIButton? PlayButton => play3d;
    public UIButton? MenuButton => menuButton;
    public UILabel? CoinLabel => coinLabel;
    public UILabel? GemLabel => gemLabel;

    protected override void Build(UIWidget into)
    {
        into.Layer = 6;
        // The logo: its shadow a little down and right, the outlined text on top.
        var logo = into.Add(new UIWidget("Logo") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -60), Size = new Vector2(900, 150) });
        logo.Add(new UILabel("LogoShadow", Strings.Get("Lbl_Title"), 120f) { Position = new Vector2(6, -8), color = new Color(0, 0, 0, 0.45f) });
        logo.Add(new UILabel("LogoText", Strings.Get("Lbl_Title"), 120f) { color = UIArt.Gold, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 5f }).depth = 1;

        // Coins and gems, top right.
        UIArt.Wallet(into, new Vector2(-20, -20), new Vector2(360, 52), UIArt.ChipColor, 30f, 30f, 210f, 24f, out coinLabel, out gemLabel);

        play3d = into.Add(UIArt.Button("Play", "Btn_Play", new Vector2(320, 96), 0, 46f));
        // Side by side near the bottom, below the runner standing on the path.
        play3d.Position = new Vector2(-60, -262);
        play3d.OnClick += OnPlayClicked;
        menuButton = into.Add(UIArt.Button("Menu", "Btn_Menu", new Vector2(220, 64), 1, 30f));
        menuButton.Position = new Vector2(210, -262);
        menuButton.OnClick += OnMenuClicked;

        news = new NewsLineLabel(into, Strings.GetISO1LanguageCode);
        if (run.News is { Line.Length: > 0 } feed) news.FullString = feed.Line;
    }

    /// <summary>The news line's text, kept until the screen is built when it comes first.</summary>
    public void SetNewsLine(string line)
    {
        if (news != null) news.FullString = line;
    }

    public override void appear()
    {
        _ = Root;
        Manager?.SetUICameraClearFlagToSolidColorBG(false);
        ItemClicked = false;
        UpdateCurrency();
        base.appear();
        Ui.Focused = play3d;
    }

    /// <summary>Both counters show the banked coins and gems.</summary>
    public void UpdateCurrency()
    {
        var player = run.Profile?.Player;
        coinLabel?.SetNumber(player?.CoinCount ?? 0, "N0");
        gemLabel?.SetNumber(player?.SpecialCurrencyCount ?? 0, "N0");
    }

    public void OnPlayClicked()
    {
        if (ItemClicked || !IsShown) return;
        ItemClicked = true;
        var c = run.Controller;
        if (c != null) c.GameState = GameState.PRE_RUN;
        disappear();
        Manager?.OnPlayClicked();
    }

    /// <summary>Menu: the main menu opens over the title, which steps aside; Back brings the title again.</summary>
    public void OnMenuClicked()
    {
        if (ItemClicked || !IsShown) return;
        ItemClicked = true;
        if (Manager == null || !Manager.OpenPage(MainMenuPage.PageName)) ItemClicked = false;
    }

    /// <summary>Back: ask whether to leave the game.</summary>
    public void OnEscapeButtonClicked()
    {
        if (Manager == null || Manager.EscapeHandled) return;
        Manager.EscapeHandled = true;
        var dialog = Manager?.ConfirmDialog;
        if (dialog == null || dialog.IsShown) return;
        dialog.Ask(Strings.Get("Msg_LeaveGame"), Strings.Get("Btn_No"), CancelExit, Strings.Get("Btn_Yes"), ExitGame);
    }

    public void CancelExit() => Ui.Focused = play3d;

    public void ExitGame()
    {
        mQuitTimer.Start(QuitDelay);
        IsQuitting = true;
    }

    /// <summary>Counts the quit delay down; the manager calls it once a frame.</summary>
    public void Tick()
    {
        if (mQuitTimer.TickToZero(Time.unscaledDeltaTime)) Ui.Scene.Application.RaiseQuit();
        if (IsShown) news?.Tick(Time.unscaledDeltaTime);
    }
}
