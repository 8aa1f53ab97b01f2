using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// A horizontal bar filled from the left to <see cref="Value"/> (0..1), with an optional thumb.
/// When <see cref="Interactable"/> a press or drag sets the value from the pointer; otherwise it is a
/// progress bar and lets the pointer through.
/// </summary>
public class UISlider : UIWidget
{
    public bool Interactable { get; set; } = true;
    public float CornerRadius { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.8f);
    public Color FillColor { get; set; } = Color.White;
    public Color ThumbColor { get; set; } = Color.White;
    /// <summary>Gap between the bar's edge and the fill, virtual units.</summary>
    public float FillPadding { get; set; }
    /// <summary>Size of the thumb; zero for none.</summary>
    public Vector2 ThumbSize { get; set; }
    public string? Atlas { get; set; }
    public string? BackgroundSprite { get; set; }
    public string? FillSprite { get; set; }
    public string? ThumbSprite { get; set; }

    /// <summary>Raised whenever the value changes, by the pointer, a tween or code.</summary>
    public event Action<float>? OnValueChanged;

    private float current;
    private UISpriteLookup backgroundLookup, fillLookup, thumbLookup;

    public UISlider(string name = "slider") : base(name) { Size = new(300, 24); }

    public float Value
    {
        get => current;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
            if (v == current) return;
            current = v;
            try { OnValueChanged?.Invoke(v); }
            catch (Exception e) { Log.Error($"UI value handler of {this} failed: {e}"); }
        }
    }

    /// <summary>True while a pointer drags it.</summary>
    public bool IsDragging => Root?.IsHeld(this, overIt: false) ?? false;

    /// <summary>Where the fill can reach, from the last layout (virtual units).</summary>
    public UIRect FillArea
    {
        get
        {
            float px = FillPadding * WorldScale.X, py = FillPadding * WorldScale.Y;
            return new UIRect(Rect.x + px, Rect.y + py, MathF.Max(0, Rect.width - 2 * px), MathF.Max(0, Rect.height - 2 * py));
        }
    }

    /// <summary>The value a pointer at <paramref name="point"/> (virtual units) stands for.</summary>
    public float ValueAt(Vector2 point)
    {
        var area = FillArea;
        return area.width <= 0 ? 0f : MathUtil.Clamp01((point.X - area.x) / area.width);
    }

    protected internal override bool IsHitTarget => Interactable || BlocksPointer || Modal;

    protected internal override void OnPointerDown(UIRoot root, Vector2 point)
    {
        if (Interactable) Value = ValueAt(point);
    }

    protected internal override void OnPointerDrag(UIRoot root, Vector2 point, bool inside)
    {
        if (Interactable) Value = ValueAt(point);
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        EmitImage(root, list, Rect, BackgroundColor * color, ref backgroundLookup, Atlas, BackgroundSprite, CornerRadius, UISpriteMode.Sliced);
        var area = FillArea;
        if (current > 0f)
        {
            var fill = new UIRect(area.x, area.y, area.width * current, area.height);
            EmitImage(root, list, fill, FillColor * color, ref fillLookup, Atlas, FillSprite,
                MathF.Max(0, CornerRadius - FillPadding), UISpriteMode.Sliced);
        }
        if (ThumbSize.X > 0 && ThumbSize.Y > 0)
        {
            float tw = ThumbSize.X * WorldScale.X, th = ThumbSize.Y * WorldScale.Y;
            var thumb = new UIRect(area.x + area.width * current - tw * 0.5f, area.y + area.height * 0.5f - th * 0.5f, tw, th);
            EmitImage(root, list, thumb, ThumbColor * color, ref thumbLookup, Atlas, ThumbSprite, MathF.Min(ThumbSize.X, ThumbSize.Y) * 0.5f, UISpriteMode.Sliced);
        }
    }
}
