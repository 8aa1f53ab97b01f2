using System.Numerics;

namespace KestanRun.Engine.UI;

public enum UIShapeKind : byte
{
    /// <summary>A filled circle at <see cref="UIShape.a"/> of radius <see cref="UIShape.radius"/>.</summary>
    Disc,
    /// <summary>A circle's outline, <see cref="UIShape.thickness"/> wide, inside <see cref="UIShape.radius"/>.</summary>
    Ring,
    /// <summary>A box from <see cref="UIShape.a"/> (top left) to <see cref="UIShape.b"/>, corners rounded by the radius.</summary>
    Box,
    /// <summary>A filled convex polygon through <see cref="UIShape.points"/>.</summary>
    Polygon,
    /// <summary>A thick line from <see cref="UIShape.a"/> to <see cref="UIShape.b"/>.</summary>
    Line,
}

/// <summary>One vector shape of an icon, in the icon's unit square (0..1, y down).</summary>
public readonly struct UIShape
{
    public readonly UIShapeKind kind;
    public readonly Color color;
    public readonly Vector2 a, b;
    public readonly float radius, thickness;
    public readonly Vector2[]? points;

    public UIShape(UIShapeKind kind, Color color, Vector2 a, Vector2 b, float radius, float thickness, Vector2[]? points)
    {
        this.kind = kind; this.color = color; this.a = a; this.b = b;
        this.radius = radius; this.thickness = thickness; this.points = points;
    }
}

/// <summary>An icon drawn from vector shapes, back to front.</summary>
public sealed class UIIcon
{
    public string Name { get; }
    public List<UIShape> Shapes { get; } = new();

    public UIIcon(string name) { this.Name = name; }

    public UIIcon Disc(float x, float y, float r, Color c)
    {
        Shapes.Add(new UIShape(UIShapeKind.Disc, c, new Vector2(x, y), default, r, 0f, null));
        return this;
    }

    public UIIcon Ring(float x, float y, float r, float thickness, Color c)
    {
        Shapes.Add(new UIShape(UIShapeKind.Ring, c, new Vector2(x, y), default, r, thickness, null));
        return this;
    }

    public UIIcon Box(float x0, float y0, float x1, float y1, Color c, float radius = 0f)
    {
        Shapes.Add(new UIShape(UIShapeKind.Box, c, new Vector2(x0, y0), new Vector2(x1, y1), radius, 0f, null));
        return this;
    }

    /// <summary>A convex polygon; the points go round it in either direction.</summary>
    public UIIcon Poly(Color c, params Vector2[] points)
    {
        if (points.Length >= 3) Shapes.Add(new UIShape(UIShapeKind.Polygon, c, default, default, 0f, 0f, points));
        return this;
    }

    public UIIcon Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        Shapes.Add(new UIShape(UIShapeKind.Line, c, new Vector2(x0, y0), new Vector2(x1, y1), 0f, thickness, null));
        return this;
    }
}

/// <summary>
/// A set of vector icons that the head draws once into one texture, a square cell each, at a cell size
/// picked for the window's height; the atlas of the same name then shows them as sprites. Until the head
/// has drawn the sheet (and always without a window) the sprites are empty and draw nothing.
/// </summary>
public sealed class UIIconSheet
{
    public string Name { get; }
    private readonly List<UIIcon> icons = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private UIAtlas? atlas;

    public UIIconSheet(string name) { this.Name = name; }

    public IReadOnlyList<UIIcon> Icons => icons;
    public int Columns => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(icons.Count)));
    public int Rows => icons.Count == 0 ? 0 : (icons.Count + Columns - 1) / Columns;

    /// <summary>Goes up with every icon added or replaced: a drawing made before a change is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Cell size in texels of the last drawing, 0 before the first.</summary>
    public int BakedCellPixels { get; private set; }

    /// <summary>Adds an icon (or replaces one of the same name) and returns it to be drawn into.</summary>
    public UIIcon Add(string iconName)
    {
        var icon = new UIIcon(iconName);
        if (index.TryGetValue(iconName, out int at)) icons[at] = icon;
        else { index[iconName] = icons.Count; icons.Add(icon); }
        atlas?.AddColorSprite(iconName, new Color(0, 0, 0, 0));
        BakedCellPixels = 0;
        Version++;
        return icon;
    }

    public bool Contains(string iconName) => index.ContainsKey(iconName);

    /// <summary>The cell size wanted for a window this tall: icons are drawn at twice the size they show at most.</summary>
    public static int CellPixelsFor(int screenHeight) => screenHeight switch
    {
        <= 540 => 64,
        <= 1200 => 128,
        _ => 256,
    };

    /// <summary>Makes the atlas whose sprites are this sheet's icons (empty until drawn).</summary>
    public UIAtlas Register(UIAtlasRegistry registry)
    {
        // A sheet built once is shared by every root in the process: fill this root's own atlas, never the
        // field another root may be setting at the same moment.
        var own = registry.Get(Name) ?? registry.Register(new UIAtlas(Name, Name));
        foreach (var icon in icons)
            if (own.GetSprite(icon.Name) == null) own.AddColorSprite(icon.Name, new Color(0, 0, 0, 0));
        if (!registry.IconSheets.Contains(this)) registry.IconSheets.Add(this);
        atlas = own;
        return own;
    }

    /// <summary>The cell of an icon in the drawn texture, texels from the top left.</summary>
    public UIRect CellOf(int iconIndex, int cellPixels)
    {
        int col = iconIndex % Columns, row = iconIndex / Columns;
        return new UIRect(col * cellPixels, row * cellPixels, cellPixels, cellPixels);
    }

    /// <summary>The head drew the sheet at this cell size into the texture named after the sheet.</summary>
    public void Baked(int cellPixels)
    {
        BakedCellPixels = cellPixels;
        if (atlas == null) return;
        for (int i = 0; i < icons.Count; i++)
        {
            var s = atlas.AddSprite(icons[i].Name, CellOf(i, cellPixels), default, Name);
            s.Color = Color.White;
        }
    }
}
