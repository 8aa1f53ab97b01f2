using System.Globalization;
using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// Text. With <see cref="AutoSize"/> the widget takes the measured size of its text; otherwise the
/// text is aligned inside the widget's rect (horizontally by <see cref="Alignment"/>, vertically centred).
/// Lines break only at '\n'.
/// </summary>
public class UILabel : UIWidget
{
    /// <summary>
    /// The text as a string. Labels whose text changes every frame set it with <see cref="SetText"/> or
    /// <see cref="SetNumber"/> instead, which copy into the label's own buffer; reading this after
    /// those makes a string.
    /// </summary>
    public string text
    {
        get => textString ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, textString)) return;
            textString = value;
            buffered = false;
            textVersion++;
        }
    }

    /// <summary>The text, whichever way it was set.</summary>
    public ReadOnlySpan<char> Text => buffered ? new ReadOnlySpan<char>(chars, 0, charCount) : textString.AsSpan();

    /// <summary>Changes whenever the text does.</summary>
    public int TextVersion => textVersion;

    /// <summary>Line height in virtual units.</summary>
    public float FontSize { get; set; } = 24f;
    /// <summary>Font name for the head; null for its default.</summary>
    public string? Font { get; set; }
    public UITextAlign Alignment { get; set; } = UITextAlign.Center;
    public UITextEffect Effect { get; set; } = UITextEffect.None;
    public Color EffectColor { get; set; } = Color.Black;
    /// <summary>Shadow offset or outline thickness, virtual units.</summary>
    public float EffectDistance { get; set; } = 2f;
    public bool AutoSize { get; set; } = true;
    /// <summary>
    /// Text wider than this (virtual units; 0 for no limit) is shown cut at a word with an ellipsis
    /// (<see cref="UITextFit.CutAtWord"/>). Fitted when the text, size or measurer change, not per frame.
    /// </summary>
    public float MaxWidth { get; set; }

    private string? textString = "";
    // Text set from spans and numbers lives here and is reused; it grows only for longer text.
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private bool buffered;
    private int textVersion;

    // Measured only when the text, size or measurer change.
    private int measuredTextVersion = -1;
    private float measuredSize = -1f;
    private int measuredVersion = -1;
    private Vector2 measured;
    private float measuredMaxWidth = -1f;
    // The cut text when the whole does not fit in maxWidth; null when it fits.
    private string? fitted;

    /// <summary>The text as drawn: the whole text, or its cut form when it is wider than <see cref="MaxWidth"/>.</summary>
    public string ShownText
    {
        get
        {
            var root = Root;
            if (root != null) Measure(root);
            return fitted ?? text;
        }
    }

    public UILabel(string name = "label") : base(name) { }

    public UILabel(string name, string text, float fontSize = 24f) : base(name)
    {
        this.text = text;
        this.FontSize = fontSize;
    }

    /// <summary>Copies the characters into the label's buffer; allocates only when the buffer must grow.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (buffered && value.SequenceEqual(new ReadOnlySpan<char>(chars, 0, charCount))) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        Buffered(value.Length);
    }

    /// <summary>
    /// Shows a number between a prefix and a suffix, formatted in the invariant culture (format "N0" gives
    /// "1,234"), without making a string; allocates only when the buffer must grow.
    /// </summary>
    public void SetNumber<T>(T value, ReadOnlySpan<char> format = default, ReadOnlySpan<char> prefix = default,
        ReadOnlySpan<char> suffix = default) where T : ISpanFormattable
    {
        // Formatted aside first, so an unchanged number keeps its measure.
        Span<char> into = stackalloc char[128];
        while (true)
        {
            if (prefix.TryCopyTo(into)
                && value.TryFormat(into[prefix.Length..], out int written, format, CultureInfo.InvariantCulture)
                && suffix.TryCopyTo(into[(prefix.Length + written)..]))
            {
                SetText(into[..(prefix.Length + written + suffix.Length)]);
                return;
            }
            into = new char[into.Length * 2];
        }
    }

    private void Buffered(int count)
    {
        charCount = count;
        buffered = true;
        textString = null;
        textVersion++;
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
        if (textVersion == measuredTextVersion && measuredSize == FontSize && measuredVersion == root.MeasureVersion && measuredMaxWidth == MaxWidth) return;
        measuredTextVersion = textVersion;
        measuredSize = FontSize;
        measuredVersion = root.MeasureVersion;
        measuredMaxWidth = MaxWidth;
        var t = Text;
        measured = t.Length == 0 ? new Vector2(0, FontSize) : root.MeasureText(t, FontSize);
        fitted = null;
        if (MaxWidth > 0f && measured.X > MaxWidth)
        {
            fitted = UITextFit.CutAtWord(text, MaxWidth, FontSize, root.MeasureText);
            measured = fitted.Length == 0 ? new Vector2(0, FontSize) : root.MeasureText(fitted, FontSize);
        }
    }

    protected internal override void PrepareLayout(UIRoot root)
    {
        Measure(root);
        if (AutoSize) Size = measured;
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (Text.Length == 0 || color.a * FinalAlpha <= 0f) return;
        if (fitted != null && fitted.Length == 0) return;
        float bw = measured.X * WorldScale.X, bh = measured.Y * WorldScale.Y;
        float bx = Alignment switch
        {
            UITextAlign.Left => Rect.x,
            UITextAlign.Right => Rect.xMax - bw,
            _ => Rect.x + (Rect.width - bw) * 0.5f,
        };
        float by = Rect.y + (Rect.height - bh) * 0.5f;
        ref var c = ref AddCommand(root, list, UIDrawKind.Text, new UIRect(bx, by, bw, bh), color);
        // A string label hands over its string, which a head may cache by reference; buffered text only its characters.
        if (fitted != null)
        {
            c.text = fitted;
            c.chars = fitted.AsMemory();
        }
        else
        {
            c.text = buffered ? null : textString;
            c.chars = buffered ? new ReadOnlyMemory<char>(chars, 0, charCount) : textString.AsMemory();
        }
        c.textVersion = textVersion;
        c.font = Font;
        c.fontSize = FontSize * WorldScale.Y * root.Scale;
        c.align = Alignment;
        c.effect = Effect;
        c.effectColor = new Color(EffectColor.r, EffectColor.g, EffectColor.b, EffectColor.a * FinalAlpha);
        c.effectDistance = EffectDistance * WorldScale.Y * root.Scale;
    }
}
