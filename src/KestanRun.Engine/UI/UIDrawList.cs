namespace KestanRun.Engine.UI;

public enum UIDrawKind : byte
{
    /// <summary>A solid box in <see cref="UIDrawCommand.color"/>, rounded by <see cref="UIDrawCommand.cornerRadius"/>.</summary>
    Rect,
    /// <summary>A part of a texture, simple or nine-sliced; a head without the texture draws a solid box instead.</summary>
    Sprite,
    /// <summary>A block of text whose lines are aligned inside <see cref="UIDrawCommand.rect"/>.</summary>
    Text,
}

/// <summary>
/// One thing to draw. Every rect here is in real screen pixels with the origin at the top left
/// (y grows downward), which is how renderers address the window.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>Where to draw. For text, the measured extent of the whole text block.</summary>
    public UIRect rect;
    /// <summary>Nothing outside this is drawn; the whole screen when nothing clips.</summary>
    public UIRect clip;
    /// <summary>Tint (sprite), fill (rect) or text colour, straight (not premultiplied) alpha with every alpha above it applied.</summary>
    public Color color;
    /// <summary>Degrees, clockwise on screen, about the rect's centre.</summary>
    public float rotation;
    /// <summary>Rounded corners of a rect, pixels.</summary>
    public float cornerRadius;
    /// <summary>The widget that made this command.</summary>
    public UIWidget widget;

    // Sprite
    public UIAtlasSprite? sprite;
    /// <summary>Texture name to look the sprite's pixels up by.</summary>
    public string? texture;
    /// <summary>Source rect in texture pixels (origin top left), already cut down for filled sprites.</summary>
    public UIRect source;
    public UISpriteMode spriteMode;
    /// <summary>Sliced sprites: the border in the texture (pixels) and on screen (pixels).</summary>
    public UIInsets sourceBorder, border;
    public float fillAmount;
    public UIFillDirection fillDirection;

    // Text
    /// <summary>The characters to draw; they stay valid until the label's text next changes.</summary>
    public ReadOnlyMemory<char> chars;
    /// <summary>The label's string when its text is one (a head may cache by it); null for text set from a span or number.</summary>
    public string? text;
    /// <summary>The label's <see cref="UILabel.TextVersion"/>: changes whenever the characters do.</summary>
    public int textVersion;
    /// <summary>Font name; null for the head's default font.</summary>
    public string? font;
    /// <summary>Line height in pixels; line i starts at rect.y + i * fontSize.</summary>
    public float fontSize;
    public UITextAlign align;
    public UITextEffect effect;
    public Color effectColor;
    /// <summary>Shadow offset (right and down) or outline thickness, pixels.</summary>
    public float effectDistance;
}

/// <summary>The flat list a head draws in order, back to front (later commands on top); its storage is kept from frame to frame.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] items = new UIDrawCommand[64];
    private int count;

    public int Count => count;
    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> AsSpan() => new(items, 0, count);

    internal void Clear()
    {
        // Drop references so removed widgets and strings can be collected.
        Array.Clear(items, 0, count);
        count = 0;
    }

    internal ref UIDrawCommand Add()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }
}
