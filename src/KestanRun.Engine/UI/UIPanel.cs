namespace KestanRun.Engine.UI;

/// <summary>
/// A box in its colour, or a sprite (sliced when the sprite has a border). Its alpha fades the whole
/// subtree, which is how screens and dialogs fade in and out.
/// </summary>
public class UIPanel : UIWidget
{
    public bool drawBackground = true;
    public float cornerRadius;
    public string? atlas;
    public string? spriteName;
    private UISpriteLookup lookup;

    public UIPanel(string name = "panel") : base(name) { }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (!drawBackground) return;
        EmitImage(root, list, rect, color, ref lookup, atlas, spriteName, cornerRadius, UISpriteMode.Sliced);
    }
}

/// <summary>A sprite from an atlas, tinted by its colour: simple, nine-sliced or filled.</summary>
public class UISprite : UIWidget
{
    public string? atlas;
    public string? spriteName;
    public UISpriteMode mode = UISpriteMode.Simple;
    /// <summary>Filled mode: the part shown, 0..1.</summary>
    public float fillAmount = 1f;
    public UIFillDirection fillDirection = UIFillDirection.LeftToRight;
    private UISpriteLookup lookup;

    public UISprite(string name = "sprite") : base(name) { }

    public UISprite(string name, string atlas, string spriteName) : base(name)
    {
        this.atlas = atlas;
        this.spriteName = spriteName;
    }

    /// <summary>The atlas sprite shown, or null (detached, or missing from the atlas).</summary>
    public UIAtlasSprite? Resolve()
    {
        var root = Root;
        return root == null || atlas == null || spriteName == null ? null : lookup.Resolve(root, atlas, spriteName, name);
    }

    /// <summary>Sizes the widget to the sprite's natural size; false when the sprite is not found.</summary>
    public bool MakePixelPerfect()
    {
        var s = Resolve();
        if (s == null || s.Size.X <= 0 || s.Size.Y <= 0) return false;
        size = s.Size;
        return true;
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (atlas == null || spriteName == null) return;
        EmitImage(root, list, rect, color, ref lookup, atlas, spriteName, 0f, mode, fillAmount, fillDirection);
    }
}
