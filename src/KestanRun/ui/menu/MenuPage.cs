using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// A menu page inside the shared frame: its title, the coin and gem counters, a back button, and a
/// status line for what the last press did. Pages fill their widgets when they appear and after a
/// press, never per frame, so a page that just shows costs nothing.
/// </summary>
public abstract class MenuPage : ScreenBase
{
    public ScreenManager? Manager { get; set; }

    /// <summary>Virtual width a page's content takes: it fits the narrowest (4:3) screen with a margin.</summary>
    public const float ContentWidth = 900f;

    private UILabel? titleLabel, coinLabel, gemLabel, status;
    private UIButton? back;
    private int lastActionFrame = -1;

    protected MenuPage(UIRoot ui) : base(ui) { }

    /// <summary>The page title's string key.</summary>
    protected abstract string TitleKey { get; }

    public UIButton? BackButton => back;
    public UILabel? CoinLabel => coinLabel;
    public UILabel? GemLabel => gemLabel;
    /// <summary>The last press's outcome, as the player reads it.</summary>
    public string StatusText => status?.text ?? "";

    protected sealed override void Build(UIWidget into)
    {
        into.Layer = 6;
        // The page takes every click on it, so a click between its buttons never reaches the world behind.
        into.Add(new UIPanel("Backdrop") { Anchor = UIAnchor.Stretch, color = InfoPage.BackgroundColor, BlocksPointer = true });
        // The back button comes first in the tree, so focus reaches it with one Shift+Tab from the top.
        back = into.Add(UIArt.Button("Back", "Btn_Back", new Vector2(150, 56), 1, 28f));
        back.Anchor = UIAnchor.TopLeft; back.Pivot = new Vector2(0, 1); back.Position = new Vector2(24, -24);
        back.OnClick += OnBackClicked;

        titleLabel = into.Add(new UILabel("Title", Strings.Get(TitleKey), 46f)
        {
            Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -26),
            color = UIArt.Gold, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 3f, BlocksPointer = false,
        });

        UIArt.Wallet(into, new Vector2(-24, -26), new Vector2(300, 50), UIArt.RowColor, 28f, 26f, 190f, 20f, out coinLabel, out gemLabel);

        status = into.Add(UIArt.Text("Status", "", 22f, new Color(0.95f, 0.9f, 0.75f)));
        status.Anchor = UIAnchor.Bottom; status.Pivot = new Vector2(0.5f, 0); status.Position = new Vector2(0, 18);

        var content = into.Add(new UIWidget("Content") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -96), Size = new Vector2(ContentWidth, 560) });
        BuildPage(content);
    }

    /// <summary>Makes the page's own widgets inside the content area (900 × 560, under the frame's top bar).</summary>
    protected abstract void BuildPage(UIWidget content);

    /// <summary>Fills the page from the profile; runs when it appears and after each press.</summary>
    protected abstract void Refresh();

    /// <summary>The button the focus starts on.</summary>
    protected virtual UIButton? FirstFocus => back;

    public override void appear()
    {
        _ = Root;
        Manager?.SetUICameraClearFlagToSolidColorBG(true);
        SetStatus("");
        UpdateCurrency();
        Refresh();
        base.appear();
        Ui.Focused = FirstFocus;
    }

    public void OnBackClicked()
    {
        if (!IsShown || !Once()) return;
        Manager?.BackPage();
    }

    /// <summary>Both counters show the banked coins and gems.</summary>
    public void UpdateCurrency()
    {
        var player = run.Profile?.Player;
        coinLabel?.SetNumber(player?.CoinCount ?? 0, "N0");
        gemLabel?.SetNumber(player?.SpecialCurrencyCount ?? 0, "N0");
    }

    protected void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>
    /// One action a frame: a button clicked twice in one frame (a double press, a click and Enter together)
    /// acts once, so nothing is ever bought twice by accident.
    /// </summary>
    protected bool Once()
    {
        if (lastActionFrame == Time.frameCount) return false;
        lastActionFrame = Time.frameCount;
        return true;
    }

    /// <summary>True while a question is open over the page: its buttons wait.</summary>
    protected bool Blocked => Manager?.ConfirmDialog is { IsShown: true };

    /// <summary>Asks before spending gems; Yes runs <paramref name="buy"/>.</summary>
    protected void ConfirmGems(string message, Action buy)
    {
        var d = Manager?.ConfirmDialog;
        if (d == null) { buy(); return; }
        var focus = Ui.Focused;
        d.Ask(message, Strings.Get("Btn_No"), () => Ui.Focused = focus, Strings.Get("Btn_Yes"), () => { buy(); Ui.Focused = focus; });
    }

    /// <summary>A row of tab buttons across the top of the content; the chosen one is lit.</summary>
    protected static UIButton[] Tabs(UIWidget content, string[] keys, Action<int> onTab)
    {
        var tabs = new UIButton[keys.Length];
        float w = MathF.Min(220f, (ContentWidth - 10f * (keys.Length - 1)) / keys.Length);
        float x0 = -(keys.Length - 1) * (w + 10f) * 0.5f;
        for (int i = 0; i < keys.Length; i++)
        {
            int tab = i;
            var b = content.Add(UIArt.Button("Tab" + i, keys[i], new Vector2(w, 50), 1, 26f));
            b.Anchor = UIAnchor.Top; b.Pivot = new Vector2(0.5f, 1); b.Position = new Vector2(x0 + i * (w + 10f), 0);
            b.OnClick += () => onTab(tab);
            tabs[i] = b;
        }
        return tabs;
    }

    protected static void LightTab(UIButton[] tabs, int chosen)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            var n = i == chosen ? UIArt.TabChosen : UIArt.TabColor;
            tabs[i].NormalColor = n;
            tabs[i].HoverColor = UIArt.Shade(n, 1.25f);
        }
    }
}
