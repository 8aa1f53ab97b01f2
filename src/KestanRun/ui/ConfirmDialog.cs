/*
 * Supplies the widgets, texts and starting focus of a modal question, and leaves the answers to
 * the Negative and Positive handlers it inherits. Build must run before Fill, which writes into
 * the widgets Build creates, and Fill before appear, which picks the focus by whether No is
 * visible.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>A yes-or-no question over everything else; the negative answer takes the focus, so Enter is safe.</summary>
public sealed class ConfirmDialog : ModalDialog
{
    /// <summary>
    /// Null until Build has run; the public properties then give null, or an empty Message.
    /// </summary>
    private UILabel? message;
    private UIButton? no, yes;

    public ConfirmDialog(UIRoot ui) : base(ui) { }

    public UIButton? NoButton => no;
    public UIButton? YesButton => yes;
    public string Message => message?.text ?? "";

    protected override void Build(UIWidget into)
    {
        into.Layer = ScreenManager.ModalLayer;
        into.Add(new UIPanel("Dim") { Anchor = UIAnchor.Stretch, color = UIArt.Dim });
        var panel = into.Add(new UIPanel("Panel") { Size = new Vector2(620, 300), color = UIArt.PanelColor, CornerRadius = 22f, BlocksPointer = true });
        message = panel.Add(new UILabel("Message", "", 34f) { Anchor = UIAnchor.Top, Position = new Vector2(0, -90), color = Color.White });
        no = panel.Add(UIArt.Button("No", "Btn_No", new Vector2(220, 72), 1));
        no.Anchor = UIAnchor.Bottom; no.Pivot = new Vector2(0.5f, 0f); no.Position = new Vector2(-130, 36);
        no.OnClick += Negative;
        yes = panel.Add(UIArt.Button("Yes", "Btn_Yes", new Vector2(220, 72), 2));
        yes.Anchor = UIAnchor.Bottom; yes.Pivot = new Vector2(0.5f, 0f); yes.Position = new Vector2(130, 36);
        yes.OnClick += Positive;
    }

    /// <summary>
    /// A null negative hides No, leaving a plain notice; Visible is set on each call, so a later
    /// question gets No back. A null positive falls back to the OK text.
    /// </summary>
    protected override void Fill(string message, string? negative, string? positive)
    {
        this.message!.text = message;
        no!.Visible = negative != null;
        if (negative != null) no.SetText(negative, 30f);
        yes!.SetText(positive ?? Strings.Get("Btn_Ok"), 30f);
    }

    public override void appear()
    {
        base.appear();
        // With No hidden, Yes takes the focus instead.
        Ui.Focused = no != null && no.Visible ? no : yes;
    }
}
