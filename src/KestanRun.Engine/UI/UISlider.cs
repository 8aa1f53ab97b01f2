using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// A horizontal bar filled from the left to <see cref="Value"/> (0..1), with an optional thumb.
/// When <see cref="interactable"/> a press or drag sets the value from the pointer; otherwise it is a
/// progress bar and lets the pointer through.
/// </summary>
public class UISlider : UIWidget
{
    public bool interactable = true;
    public float cornerRadius;
    public Color backgroundColor = new(0.15f, 0.15f, 0.15f, 0.8f);
    public Color fillColor = Color.White;
    public Color thumbColor = Color.White;
    /// <summary>Gap between the bar's edge and the fill, virtual units.</summary>
    public float fillPadding;
    /// <summary>Size of the thumb; zero for none.</summary>
    public Vector2 thumbSize;
    public string? atlas;
    public string? backgroundSprite, fillSprite, thumbSprite;

    /// <summary>Raised whenever the value changes, by the pointer, a tween or code.</summary>
    public event Action<float>? OnValueChanged;

    private float current;
    private UISpriteLookup backgroundLookup, fillLookup, thumbLookup;

    public UISlider(string name = "slider") : base(name) { size = new(300, 24); }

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
            float px = fillPadding * worldScale.X, py = fillPadding * worldScale.Y;
            return new UIRect(rect.x + px, rect.y + py, MathF.Max(0, rect.width - 2 * px), MathF.Max(0, rect.height - 2 * py));
        }
    }

    /// <summary>The value a pointer at <paramref name="point"/> (virtual units) stands for.</summary>
    public float ValueAt(Vector2 point)
    {
        var area = FillArea;
        return area.width <= 0 ? 0f : MathUtil.Clamp01((point.X - area.x) / area.width);
    }

    protected internal override bool IsHitTarget => interactable || blocksPointer || modal;

    protected internal override void OnPointerDown(UIRoot root, Vector2 point)
    {
        if (interactable) Value = ValueAt(point);
    }

    protected internal override void OnPointerDrag(UIRoot root, Vector2 point, bool inside)
    {
        if (interactable) Value = ValueAt(point);
    }

    protected internal override void Emit(UIRoot root, UIDrawList list)
    {
        EmitImage(root, list, rect, backgroundColor * color, ref backgroundLookup, atlas, backgroundSprite, cornerRadius, UISpriteMode.Sliced);
        var area = FillArea;
        if (current > 0f)
        {
            var fill = new UIRect(area.x, area.y, area.width * current, area.height);
            EmitImage(root, list, fill, fillColor * color, ref fillLookup, atlas, fillSprite,
                MathF.Max(0, cornerRadius - fillPadding), UISpriteMode.Sliced);
        }
        if (thumbSize.X > 0 && thumbSize.Y > 0)
        {
            float tw = thumbSize.X * worldScale.X, th = thumbSize.Y * worldScale.Y;
            var thumb = new UIRect(area.x + area.width * current - tw * 0.5f, area.y + area.height * 0.5f - th * 0.5f, tw, th);
            EmitImage(root, list, thumb, thumbColor * color, ref thumbLookup, atlas, thumbSprite, MathF.Min(thumbSize.X, thumbSize.Y) * 0.5f, UISpriteMode.Sliced);
        }
    }
}
