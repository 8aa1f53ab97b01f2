using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. Widgets use it in virtual units with the origin at the bottom left
/// (y up, like the pointer); draw commands use it in real pixels with the origin at the top left.
/// </summary>
public struct UIRect : IEquatable<UIRect>
{
    public float x, y, width, height;

    public UIRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);

    /// <summary>Edges are inside on the low side and outside on the high side, so touching rects never share a point.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public readonly UIRect Intersect(UIRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new UIRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public readonly bool Equals(UIRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is UIRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(UIRect a, UIRect b) => a.Equals(b);
    public static bool operator !=(UIRect a, UIRect b) => !a.Equals(b);
    public override readonly string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}

/// <summary>Distances in from each edge: borders of sliced sprites, insets of stretched widgets.</summary>
public struct UIInsets : IEquatable<UIInsets>
{
    public float left, top, right, bottom;

    public UIInsets(float left, float top, float right, float bottom) { this.left = left; this.top = top; this.right = right; this.bottom = bottom; }
    public UIInsets(float all) : this(all, all, all, all) { }

    public readonly bool IsZero => left == 0 && top == 0 && right == 0 && bottom == 0;
    public readonly UIInsets Scaled(float sx, float sy) => new(left * sx, top * sy, right * sx, bottom * sy);

    public readonly bool Equals(UIInsets o) => left == o.left && top == o.top && right == o.right && bottom == o.bottom;
    public override readonly bool Equals(object? obj) => obj is UIInsets i && Equals(i);
    public override readonly int GetHashCode() => HashCode.Combine(left, top, right, bottom);
    public static bool operator ==(UIInsets a, UIInsets b) => a.Equals(b);
    public static bool operator !=(UIInsets a, UIInsets b) => !a.Equals(b);
}

/// <summary>Where a widget's position is measured from in its parent; Stretch fills the parent less the insets.</summary>
public enum UIAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    Stretch,
}

/// <summary>How the virtual resolution maps onto the real screen.</summary>
public enum UIScaleMode
{
    /// <summary>The virtual height always fits; the virtual width follows the screen's aspect.</summary>
    FitHeight,
    /// <summary>The virtual width always fits; the virtual height follows the screen's aspect.</summary>
    FitWidth,
    /// <summary>The whole reference resolution fits; the longer side gets extra room.</summary>
    FitInside,
}

public enum UITextAlign { Left, Center, Right }

public enum UITextEffect { None, Shadow, Outline }

public enum UISpriteMode { Simple, Sliced, Filled }

public enum UIFillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public enum UIButtonState { Normal, Hover, Pressed, Disabled }

public static class UIAnchors
{
    /// <summary>The anchor's point as a fraction of the parent's rect (0,0 bottom left; 1,1 top right).</summary>
    public static Vector2 Fraction(UIAnchor a) => a switch
    {
        UIAnchor.TopLeft => new(0, 1), UIAnchor.Top => new(0.5f, 1), UIAnchor.TopRight => new(1, 1),
        UIAnchor.Left => new(0, 0.5f), UIAnchor.Right => new(1, 0.5f),
        UIAnchor.BottomLeft => new(0, 0), UIAnchor.Bottom => new(0.5f, 0), UIAnchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };
}
