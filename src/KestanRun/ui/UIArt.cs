using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// The interface's look in one place: its palette and the shapes its panels, buttons and icons are
/// made of, so every screen looks the same.
/// </summary>
public static class UIArt
{
    public const string Atlas = "InterfaceMaster";

    public static readonly Color Gold = Color.Hex("#ffd24a");
    public static readonly Color GemGreen = Color.Hex("#6dffb0");
    public static readonly Color Ink = new(0.1f, 0.12f, 0.3f, 0.9f);
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.17f, 0.9f);
    public static readonly Color ChipColor = new(0.08f, 0.1f, 0.16f, 0.6f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.55f);
    public static readonly Color Shadow = new(0, 0, 0, 0.6f);

    /// <summary>Names the interface's sprites so a widget may ask for them by name.</summary>
    public static void Register(UIRoot ui)
    {
        if (ui.Atlases.Get(Atlas) != null) return;
        var a = ui.Atlases.Register(new UIAtlas(Atlas));
        a.AddColorSprite("panel", PanelColor, 22f, new Vector2(64, 64));
        a.AddColorSprite("chip", ChipColor, 14f, new Vector2(48, 48));
        a.AddColorSprite("coin", Gold, 16f, new Vector2(32, 32));
        a.AddColorSprite("gem", GemGreen, 3f, new Vector2(24, 24));
    }

    /// <summary>A rounded button in one of the three kinds: go (green), plain (blue) and stop (red).</summary>
    public static UIButton Button(string name, string textKey, Vector2 size, int kind = 1, float fontSize = 30f)
    {
        Color n = kind switch { 0 => new Color(0.2f, 0.68f, 0.36f), 2 => new Color(0.72f, 0.26f, 0.26f), _ => new Color(0.22f, 0.36f, 0.7f) };
        var b = new UIButton(name)
        {
            size = size, cornerRadius = MathF.Min(18f, size.Y * 0.3f),
            normalColor = n, hoverColor = Shade(n, 1.2f), pressedColor = Shade(n, 0.75f),
        };
        b.SetText(Strings.Get(textKey), fontSize).effect = UITextEffect.Shadow;
        return b;
    }

    private static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static UIWidget CoinIcon(string name, float d)
    {
        var w = new UIPanel(name) { size = new Vector2(d, d), color = new Color(0.75f, 0.55f, 0.1f), cornerRadius = d * 0.5f };
        w.Add(new UIPanel("Face") { size = new Vector2(d * 0.74f, d * 0.74f), color = Gold, cornerRadius = d * 0.37f });
        return w;
    }

    /// <summary>A gem: a green diamond.</summary>
    public static UIWidget GemIcon(string name, float d)
    {
        var w = new UIPanel(name) { size = new Vector2(d * 0.72f, d * 0.72f), color = GemGreen, rotation = 45f, cornerRadius = 3f };
        return w;
    }

    /// <summary>A label with a shadow, left to right from its pivot.</summary>
    public static UILabel Text(string name, string text, float size, Color color) =>
        new(name, text, size) { color = color, effect = UITextEffect.Shadow, effectColor = Shadow, blocksPointer = false };

    /// <summary>A star: two squares turned against each other.</summary>
    public static UIWidget StarIcon(string name, float d)
    {
        var w = new UIPanel(name) { size = new Vector2(d * 0.7f, d * 0.7f), color = Gold, cornerRadius = d * 0.06f };
        w.Add(new UIPanel("Turned") { size = new Vector2(d * 0.7f, d * 0.7f), color = Gold, rotation = 45f, cornerRadius = d * 0.06f });
        w.Add(new UIPanel("Core") { size = new Vector2(d * 0.3f, d * 0.3f), color = new Color(1f, 0.95f, 0.7f), cornerRadius = d * 0.15f }).depth = 1;
        return w;
    }

    /// <summary>A tick in a green disc.</summary>
    public static UIPanel Tick(string name, float d)
    {
        var w = new UIPanel(name) { size = new Vector2(d, d), color = new Color(0.2f, 0.68f, 0.36f), cornerRadius = d * 0.5f };
        w.Add(new UIPanel("Short") { position = new Vector2(-d * 0.14f, -d * 0.06f), size = new Vector2(d * 0.12f, d * 0.32f), rotation = 45f, color = Color.White, cornerRadius = 2f });
        w.Add(new UIPanel("Long") { position = new Vector2(d * 0.08f, d * 0.02f), size = new Vector2(d * 0.12f, d * 0.56f), rotation = -40f, color = Color.White, cornerRadius = 2f });
        return w;
    }

    /// <summary>Distance: a flag on a pole.</summary>
    public static UIWidget DistanceIcon(string name, float d)
    {
        var w = new UIWidget(name) { size = new Vector2(d, d) };
        w.Add(new UIPanel("Pole") { position = new Vector2(-d * 0.25f, 0), size = new Vector2(d * 0.1f, d), color = new Color(0.85f, 0.88f, 0.95f) });
        w.Add(new UIPanel("Flag") { position = new Vector2(d * 0.08f, d * 0.22f), size = new Vector2(d * 0.56f, d * 0.4f), color = new Color(0.9f, 0.3f, 0.3f), cornerRadius = 2f });
        return w;
    }

    /// <summary>The score multiplier: a cross in a blue disc.</summary>
    public static UIWidget MultiplierIcon(string name, float d)
    {
        var w = new UIPanel(name) { size = new Vector2(d, d), color = new Color(0.25f, 0.55f, 0.9f), cornerRadius = d * 0.5f };
        w.Add(new UIPanel("A") { size = new Vector2(d * 0.14f, d * 0.6f), rotation = 45f, color = Color.White, cornerRadius = 2f });
        w.Add(new UIPanel("B") { size = new Vector2(d * 0.14f, d * 0.6f), rotation = -45f, color = Color.White, cornerRadius = 2f });
        return w;
    }
}
