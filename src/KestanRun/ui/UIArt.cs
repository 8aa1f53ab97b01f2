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

    /// <summary>A coin from the icon sheet.</summary>
    public static UIWidget CoinIcon(string name, float d) => UIIcons.Icon(name, "coin", d);

    /// <summary>A gem from the icon sheet.</summary>
    public static UIWidget GemIcon(string name, float d) => UIIcons.Icon(name, "gem", d);

    /// <summary>A label with a shadow, left to right from its pivot.</summary>
    public static UILabel Text(string name, string text, float size, Color color) =>
        new(name, text, size) { color = color, effect = UITextEffect.Shadow, effectColor = Shadow, blocksPointer = false };
}
