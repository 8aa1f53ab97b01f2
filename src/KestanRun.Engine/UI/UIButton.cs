using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// A pressable box. A click is a press and a release over the same button; a disabled button still
/// swallows the pointer but never clicks. The background (a box or a sprite) takes the colour of the
/// current state, multiplied by <see cref="UIWidget.color"/>.
/// </summary>
public class UIButton : UIWidget
{
    public bool Interactable { get; set; } = true;
    public bool DrawBackground { get; set; } = true;
    public float CornerRadius { get; set; }
    public string? Atlas { get; set; }
    public string? SpriteName { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>Raised on every click, from the pointer, the keyboard or <see cref="Click"/>.</summary>
    public event Action? OnClick;

    private UISpriteLookup lookup;

    public UIButton(string name = "button") : base(name) { }

    public UIButton(string name, Action onClick) : base(name) { OnClick += onClick; }

    public UIButtonState State
    {
        get
        {
            if (!Interactable) return UIButtonState.Disabled;
            var root = Root;
            if (root == null) return UIButtonState.Normal;
            if (root.IsHeld(this, overIt: true)) return UIButtonState.Pressed;
            if (!root.IsHeld(this, overIt: false) && (root.Hovered == this || root.Focused == this)) return UIButtonState.Hover;
            return UIButtonState.Normal;
        }
    }

    public Color StateColor => State switch
    {
        UIButtonState.Hover => HoverColor,
        UIButtonState.Pressed => PressedColor,
        UIButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>True while some pointer holds the button down.</summary>
    public bool IsPressed => Root?.IsHeld(this, overIt: false) ?? false;

    /// <summary>Clicks from code (a deep link, a test); false when disabled.</summary>
    public bool Click()
    {
        if (!Interactable) return false;
        // A failing handler must not stop the frame.
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error($"UI click handler of {this} failed: {e}"); }
        Root?.RaiseClicked(this);
        return true;
    }

    /// <summary>Adds (or returns) the child label named "Label", centred on the button.</summary>
    public UILabel SetText(string text, float fontSize = 28f)
    {
        var label = Find<UILabel>("Label");
        if (label == null)
        {
            label = Add(new UILabel("Label"));
            label.depth = 1;
        }
        label.text = text;
        label.FontSize = fontSize;
        return label;
    }

    protected internal override bool IsHitTarget => true;

    protected internal override void OnPointerUp(UIRoot root, Vector2 point, bool click)
    {
        if (click && Interactable) Click();
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        if (!DrawBackground) return;
        EmitImage(root, list, Rect, StateColor * color, ref lookup, Atlas, SpriteName, CornerRadius, UISpriteMode.Sliced);
    }
}
