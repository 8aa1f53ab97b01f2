namespace KestanRun.Engine.UI;

/// <summary>
/// A box in its colour, or a sprite (sliced when the sprite has a border). Its alpha fades the whole
/// subtree, which is how screens and dialogs fade in and out.
/// </summary>
public class UIPanel : UIWidget
{
    public bool DrawBackground { get; set; } = true;
    public float CornerRadius { get; set; }
    public string? Atlas { get; set; }
    public string? SpriteName { get; set; }
    private UISpriteLookup lookup;

    public UIPanel(string name = "panel") : base(name) { }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (!DrawBackground) return;
        EmitImage(root, list, Rect, color, ref lookup, Atlas, SpriteName, CornerRadius, UISpriteMode.Sliced);
    }
}

/// <summary>A sprite from an atlas, tinted by its colour: simple, nine-sliced or filled.</summary>
public class UISprite : UIWidget
{
    public string? Atlas { get; set; }
    public string? SpriteName { get; set; }
    public UISpriteMode Mode { get; set; } = UISpriteMode.Simple;
    /// <summary>Filled mode: the part shown, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
    public UIFillDirection FillDirection { get; set; } = UIFillDirection.LeftToRight;
    private UISpriteLookup lookup;

    public UISprite(string name = "sprite") : base(name) { }

    public UISprite(string name, string atlas, string spriteName) : base(name)
    {
        this.Atlas = atlas;
        this.SpriteName = spriteName;
    }

    /// <summary>The atlas sprite shown, or null (detached, or missing from the atlas).</summary>
    public UIAtlasSprite? Resolve()
    {
        var root = Root;
        return root == null || Atlas == null || SpriteName == null ? null : lookup.Resolve(root, Atlas, SpriteName, Name);
    }

    /// <summary>Sizes the widget to the sprite's natural size; false when the sprite is not found.</summary>
    public bool MakePixelPerfect()
    {
        var s = Resolve();
        if (s == null || s.Size.X <= 0 || s.Size.Y <= 0) return false;
        Size = s.Size;
        return true;
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (Atlas == null || SpriteName == null) return;
        EmitImage(root, list, Rect, color, ref lookup, Atlas, SpriteName, 0f, Mode, FillAmount, FillDirection);
    }
}
