using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// A page of the menus opened by name through the screen manager: a solid background, a title and a Back
/// button that steps back down the page stack. Pages fill their numbers when they appear.
/// </summary>
public abstract class InfoPage : ScreenBase
{
    public ScreenManager? Manager { get; set; }
    /// <summary>The ground every menu page is drawn on.</summary>
    public static readonly Color BackgroundColor = new(0.09f, 0.11f, 0.2f, 0.96f);
    private readonly string titleKey;
    private UIButton? back;

    protected InfoPage(UIRoot ui, string titleKey) : base(ui) { this.titleKey = titleKey; }

    public UIButton? BackButton => back;

    protected sealed override void Build(UIWidget into)
    {
        into.Layer = 8;
        into.Add(new UIPanel("Background") { Anchor = UIAnchor.Stretch, color = BackgroundColor, BlocksPointer = true });
        into.Add(new UILabel("Title", Strings.Get(titleKey), 52f)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -52), color = UIArt.Gold, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 3f, BlocksPointer = false,
        });
        back = into.Add(UIArt.Button("Back", "Btn_Back", new Vector2(150, 60), 1, 28f));
        back.Anchor = UIAnchor.TopLeft; back.Pivot = new Vector2(0f, 1f); back.Position = new Vector2(24, -22);
        back.OnClick += OnBackClicked;
        BuildPage(into);
    }

    protected abstract void BuildPage(UIWidget into);

    public override void appear()
    {
        _ = Root;
        Manager?.SetUICameraClearFlagToSolidColorBG(true);
        Refresh();
        base.appear();
        Ui.Focused = FirstFocus ?? back;
    }

    /// <summary>The button that takes the focus when the page opens.</summary>
    protected virtual UIButton? FirstFocus => null;

    /// <summary>Fills the page's numbers from the profile.</summary>
    public abstract void Refresh();

    public void OnBackClicked()
    {
        if (!IsShown) return;
        if (Manager != null && Manager.CurrentPage == this) Manager.BackPage();
        else disappear();
    }

    /// <summary>A group of rows in a rounded panel: a caption on top, then label-and-value rows.</summary>
    protected static UIPanel Group(UIWidget into, string name, string captionKey, Vector2 at, Vector2 size)
    {
        var g = into.Add(new UIPanel(name) { Position = at, Size = size, color = UIArt.PanelColor, CornerRadius = 18f });
        var c = g.Add(UIArt.Text("Caption", Strings.Get(captionKey), 28f, UIArt.Gold));
        c.Anchor = UIAnchor.Top; c.Position = new Vector2(0, -30);
        return g;
    }

    /// <summary>A row of a group: its caption on the left, its value on the right, sized for any number.</summary>
    protected static UILabel Row(UIWidget group, string captionKey, int index, Color valueColor)
    {
        float w = group.Size.X;
        float y = -78 - 46 * index;
        var caption = group.Add(UIArt.Text("Caption" + index, captionKey.Length == 0 ? "" : Strings.Get(captionKey), 22f, new Color(0.78f, 0.82f, 0.92f)));
        caption.Anchor = UIAnchor.Top; caption.Pivot = new Vector2(0f, 0.5f); caption.Position = new Vector2(-w * 0.5f + 22, y);
        var value = group.Add(UIArt.Text("Value" + index, "", 24f, valueColor));
        value.Anchor = UIAnchor.Top; value.Pivot = new Vector2(1f, 0.5f); value.Position = new Vector2(w * 0.5f - 22, y);
        value.SetText("0,000,000,000 m"); value.SetText("");
        return value;
    }
}
