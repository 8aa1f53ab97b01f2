using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// A node of the UI tree. Positions and sizes are in virtual units, y up. A widget's
/// <see cref="Position"/> places its <see cref="Pivot"/> relative to its <see cref="Anchor"/> point
/// in the parent's rect; scale multiplies down the tree about each pivot, and so does alpha.
/// A plain widget draws nothing: it is a container.
/// </summary>
public class UIWidget
{
    public string Name { get; set; }

    /// <summary>Offset of the pivot from the anchor point, in the parent's units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size in own units; ignored for <see cref="UIAnchor.Stretch"/>.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>The widget's own point that sits at <see cref="Position"/>: (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public UIAnchor Anchor { get; set; } = UIAnchor.Center;
    /// <summary>For <see cref="UIAnchor.Stretch"/>: how far in from each parent edge the widget ends.</summary>
    public UIInsets StretchInsets { get; set; }
    /// <summary>Scale about the pivot, applied to children too. Keep it non-negative.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Degrees clockwise; turns this widget's own drawing only (not children, not hit testing).</summary>
    public float Rotation { get; set; }
    public Color color = Color.White;
    /// <summary>Multiplies this widget's and all its descendants' alpha.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>False hides the subtree from drawing and the pointer; it is still laid out.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Input layer 0..31; negative takes the parent's. Higher layers draw above and get the pointer first.</summary>
    public int Layer { get; set; } = -1;
    /// <summary>Swallows the pointer even though the widget does nothing with it (a panel behind buttons).</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>While shown, nothing drawn beneath this widget gets the pointer; its own subtree still does.</summary>
    public bool Modal { get; set; }
    /// <summary>Children are drawn and hit only inside this widget's rect.</summary>
    public bool ClipChildren { get; set; }
    public object? UserData { get; set; }

    private bool activeSelf = true;
    private int depthValue;
    private UIWidget? parent;
    private readonly List<UIWidget> children = new();
    internal UIRoot? OwnerRoot { get; set; }
    internal Tween?[]? TweenSlots { get; set; }

    // Results of the last layout pass.
    internal UIRect ClipRect { get; set; }
    internal int ListedStamp { get; set; } = -1;
    internal int OrderIndex { get; set; } = -1;

    public UIWidget(string name = "widget") { this.Name = name; }

    public UIWidget? Parent => parent;
    public IReadOnlyList<UIWidget> Children => children;

    /// <summary>The root this widget hangs under, or null while detached.</summary>
    public UIRoot? Root
    {
        get
        {
            var w = this;
            while (w.parent != null) w = w.parent;
            return w.OwnerRoot;
        }
    }

    /// <summary>Draw order among siblings: higher draws later (on top) and is hit first. Equal depths keep insertion order.</summary>
    public int depth
    {
        get => depthValue;
        set
        {
            if (depthValue == value) return;
            depthValue = value;
            if (parent != null) { parent.children.Remove(this); parent.InsertSorted(this); }
        }
    }

    public bool active
    {
        get => activeSelf;
        set => activeSelf = value;
    }

    public void SetActive(bool value) => activeSelf = value;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var w = this; w != null; w = w.parent) if (!w.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Rect of the last layout, virtual units, origin bottom left.</summary>
    public UIRect Rect { get; internal set; }
    /// <summary>Scale including every ancestor's, from the last layout.</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;
    /// <summary>Alpha including every ancestor's, from the last layout.</summary>
    public float FinalAlpha { get; internal set; } = 1f;
    /// <summary>Input layer after inheriting, from the last layout.</summary>
    public int EffectiveLayer { get; internal set; }

    public T Add<T>(T child) where T : UIWidget
    {
        if (child == this) throw new InvalidOperationException("a widget cannot hold itself");
        for (var a = parent; a != null; a = a.parent)
            if (a == child) throw new InvalidOperationException($"{child.Name} is an ancestor of {Name}");
        if (child.OwnerRoot != null) throw new InvalidOperationException("the root widget cannot be moved");
        child.parent?.children.Remove(child);
        child.parent = this;
        InsertSorted(child);
        return child;
    }

    public void RemoveFromParent()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent = null;
    }

    /// <summary>Detaches the widget and stops every tween in its subtree.</summary>
    public void Destroy()
    {
        CancelTweensDeep(this);
        RemoveFromParent();
    }

    private static void CancelTweensDeep(UIWidget w)
    {
        w.CancelTweens();
        for (int i = 0; i < w.children.Count; i++) CancelTweensDeep(w.children[i]);
    }

    private void InsertSorted(UIWidget child)
    {
        int i = children.Count;
        while (i > 0 && children[i - 1].depthValue > child.depthValue) i--;
        children.Insert(i, child);
    }

    /// <summary>First widget of that name in the subtree, depth first, this one included.</summary>
    public UIWidget? Find(string widgetName)
    {
        if (Name == widgetName) return this;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Find(widgetName);
            if (found != null) return found;
        }
        return null;
    }

    public T? Find<T>(string widgetName) where T : UIWidget => Find(widgetName) as T;

    public bool IsAncestorOf(UIWidget w)
    {
        for (var a = w.parent; a != null; a = a.parent) if (a == this) return true;
        return false;
    }

    /// <summary>Whether the widget takes part in hit testing (buttons, sliders, blockers, modals).</summary>
    protected internal virtual bool IsHitTarget => BlocksPointer || Modal;

    /// <summary>Called before the widget's rect is computed (labels take their text's size here).</summary>
    protected internal virtual void PrepareLayout(UIRoot root) { }

    /// <summary>Adds this widget's own draw commands (not its children's).</summary>
    protected internal virtual void Emit(UIRoot root, UIDrawList list) { }

    /// <summary>A pointer pressed on this widget; <paramref name="point"/> is in virtual units.</summary>
    protected internal virtual void OnPointerDown(UIRoot root, Vector2 point) { }
    /// <summary>A pointer that pressed on this widget moved or stayed; <paramref name="inside"/> tells whether it is still over it.</summary>
    protected internal virtual void OnPointerDrag(UIRoot root, Vector2 point, bool inside) { }
    /// <summary>A pointer that pressed on this widget let go; <paramref name="click"/> when it let go over it.</summary>
    protected internal virtual void OnPointerUp(UIRoot root, Vector2 point, bool click) { }

    /// <summary>A command with the rect, clip, tint, rotation and source filled in; rects are converted to pixels.</summary>
    protected ref UIDrawCommand AddCommand(UIRoot root, UIDrawList list, UIDrawKind kind, UIRect virtualRect, Color tint)
    {
        ref var c = ref list.Add();
        c.kind = kind;
        c.rect = root.ToPixels(virtualRect);
        c.clip = root.ToPixels(ClipRect);
        c.color = new Color(tint.r, tint.g, tint.b, tint.a * FinalAlpha);
        c.rotation = Rotation;
        c.widget = this;
        return ref c;
    }

    /// <summary>
    /// Draws a box: a plain rect when no sprite is named, else the named sprite (a colour sprite becomes a rect).
    /// Filled mode cuts the area and the source down to the fill amount.
    /// </summary>
    protected void EmitImage(UIRoot root, UIDrawList list, UIRect area, Color tint, ref UISpriteLookup lookup,
        string? atlasName, string? spriteName, float cornerRadius,
        UISpriteMode mode = UISpriteMode.Simple, float fillAmount = 1f, UIFillDirection fillDirection = UIFillDirection.LeftToRight)
    {
        UIAtlasSprite? sprite = null;
        if (atlasName != null && spriteName != null)
        {
            sprite = lookup.Resolve(root, atlasName, spriteName, Name);
            if (sprite == null) return;
        }
        float fill = MathUtil.Clamp01(fillAmount);
        if (mode == UISpriteMode.Filled && fill <= 0f) return;
        var source = sprite?.Source ?? default;
        if (mode == UISpriteMode.Filled) CutToFill(ref area, ref source, fill, fillDirection);

        float unit = root.Scale * MathF.Min(WorldScale.X, WorldScale.Y);
        if (sprite == null || sprite.IsColorOnly)
        {
            var c = sprite == null ? tint : tint * sprite.Color;
            if (c.a * FinalAlpha <= 0f) return;
            ref var rc = ref AddCommand(root, list, UIDrawKind.Rect, area, c);
            float radius = sprite != null && sprite.CornerRadius > 0 ? sprite.CornerRadius : cornerRadius;
            rc.cornerRadius = radius * unit;
            rc.sprite = sprite;
            return;
        }
        if (tint.a * FinalAlpha <= 0f) return;
        ref var sc = ref AddCommand(root, list, UIDrawKind.Sprite, area, tint);
        sc.sprite = sprite;
        sc.texture = sprite.Texture;
        sc.source = source;
        sc.spriteMode = mode == UISpriteMode.Sliced && sprite.Border.IsZero ? UISpriteMode.Simple : mode;
        sc.fillAmount = fill;
        sc.fillDirection = fillDirection;
        if (sc.spriteMode == UISpriteMode.Sliced)
        {
            sc.sourceBorder = sprite.Border;
            var b = sprite.Border.Scaled(root.Scale * WorldScale.X, root.Scale * WorldScale.Y);
            // Borders wider than the box would overlap: shrink them evenly.
            float kx = b.left + b.right > sc.rect.width && b.left + b.right > 0 ? sc.rect.width / (b.left + b.right) : 1f;
            float ky = b.top + b.bottom > sc.rect.height && b.top + b.bottom > 0 ? sc.rect.height / (b.top + b.bottom) : 1f;
            sc.border = b.Scaled(kx, ky);
        }
    }

    internal static void CutToFill(ref UIRect area, ref UIRect source, float fill, UIFillDirection dir)
    {
        // area is y up, source (texture) is y down.
        switch (dir)
        {
            case UIFillDirection.LeftToRight:
                area.width *= fill; source.width *= fill;
                break;
            case UIFillDirection.RightToLeft:
                area.x += area.width * (1 - fill); area.width *= fill;
                source.x += source.width * (1 - fill); source.width *= fill;
                break;
            case UIFillDirection.BottomToTop:
                area.height *= fill;
                source.y += source.height * (1 - fill); source.height *= fill;
                break;
            case UIFillDirection.TopToBottom:
                area.y += area.height * (1 - fill); area.height *= fill;
                source.height *= fill;
                break;
        }
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A widget's cached sprite lookup, so a steady frame does no dictionary work.</summary>
public struct UISpriteLookup
{
    private UIAtlasRegistry? registry;
    private string? atlas, sprite;
    private int stamp;
    private UIAtlasSprite? result;
    private bool warned;

    public UIAtlasSprite? Resolve(UIRoot root, string atlasName, string spriteName, string owner)
    {
        if (ReferenceEquals(registry, root.Atlases) && stamp == UIAtlas.ChangeStamp
            && string.Equals(atlas, atlasName, StringComparison.Ordinal) && string.Equals(sprite, spriteName, StringComparison.Ordinal))
            return result;
        bool sameName = string.Equals(atlas, atlasName, StringComparison.Ordinal) && string.Equals(sprite, spriteName, StringComparison.Ordinal);
        registry = root.Atlases;
        atlas = atlasName;
        sprite = spriteName;
        stamp = UIAtlas.ChangeStamp;
        result = root.Atlases.GetSprite(atlasName, spriteName);
        if (!sameName) warned = false;
        if (result == null && !warned)
        {
            warned = true;
            Log.Warning($"UI: sprite '{spriteName}' of atlas '{atlasName}' not found (widget '{owner}')");
        }
        return result;
    }
}
