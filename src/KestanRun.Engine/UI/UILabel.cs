using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// Text. With <see cref="autoSize"/> the widget takes the measured size of its text; otherwise the
/// text is aligned inside the widget's rect (horizontally by <see cref="alignment"/>, vertically centred).
/// Lines break only at '\n'.
/// </summary>
public class UILabel : UIWidget
{
    public string text = "";
    /// <summary>Line height in virtual units.</summary>
    public float fontSize = 24f;
    /// <summary>Font name for the head; null for its default.</summary>
    public string? font;
    public UITextAlign alignment = UITextAlign.Center;
    public UITextEffect effect = UITextEffect.None;
    public Color effectColor = Color.Black;
    /// <summary>Shadow offset or outline thickness, virtual units.</summary>
    public float effectDistance = 2f;
    public bool autoSize = true;

    // Measured only when the text, size or measurer change.
    private string? measuredText;
    private float measuredSize = -1f;
    private int measuredVersion = -1;
    private Vector2 measured;

    public UILabel(string name = "label") : base(name) { }

    public UILabel(string name, string text, float fontSize = 24f) : base(name)
    {
        this.text = text;
        this.fontSize = fontSize;
    }

    /// <summary>Size of the text at its font size, virtual units, unscaled.</summary>
    public Vector2 TextSize
    {
        get
        {
            var root = Root;
            if (root != null) Measure(root);
            return measured;
        }
    }

    private void Measure(UIRoot root)
    {
        var t = text ?? "";
        if (ReferenceEquals(t, measuredText) && measuredSize == fontSize && measuredVersion == root.MeasureVersion) return;
        measuredText = t;
        measuredSize = fontSize;
        measuredVersion = root.MeasureVersion;
        measured = t.Length == 0 ? new Vector2(0, fontSize) : root.MeasureText(t, fontSize);
    }

    protected internal override void PrepareLayout(UIRoot root)
    {
        Measure(root);
        if (autoSize) size = measured;
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (string.IsNullOrEmpty(text) || color.a * finalAlpha <= 0f) return;
        float bw = measured.X * worldScale.X, bh = measured.Y * worldScale.Y;
        float bx = alignment switch
        {
            UITextAlign.Left => rect.x,
            UITextAlign.Right => rect.xMax - bw,
            _ => rect.x + (rect.width - bw) * 0.5f,
        };
        float by = rect.y + (rect.height - bh) * 0.5f;
        ref var c = ref AddCommand(root, list, UIDrawKind.Text, new UIRect(bx, by, bw, bh), color);
        c.text = text;
        c.font = font;
        c.fontSize = fontSize * worldScale.Y * root.Scale;
        c.align = alignment;
        c.effect = effect;
        c.effectColor = new Color(effectColor.r, effectColor.g, effectColor.b, effectColor.a * finalAlpha);
        c.effectDistance = effectDistance * worldScale.Y * root.Scale;
    }
}
