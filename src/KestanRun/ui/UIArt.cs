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
    public static readonly Color RowColor = new(0.1f, 0.13f, 0.24f, 0.92f);
    public static readonly Color SoftText = new(0.75f, 0.8f, 0.9f);
    public static readonly Color Warning = new(1f, 0.6f, 0.5f);
    public static readonly Color Greyed = new(0.45f, 0.47f, 0.52f);
    public static readonly Color GoColor = new(0.2f, 0.68f, 0.36f);
    public static readonly Color PlainColor = new(0.22f, 0.36f, 0.7f);
    public static readonly Color TabColor = new(0.16f, 0.22f, 0.4f);
    public static readonly Color TabChosen = new(0.3f, 0.48f, 0.9f);
    public static readonly Color Chosen = new(0.55f, 1f, 0.65f);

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

    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    /// <summary>A coin from the icon sheet.</summary>
    public static UIWidget CoinIcon(string name, float d) => UIIcons.Icon(name, "coin", d);

    /// <summary>A gem from the icon sheet.</summary>
    public static UIWidget GemIcon(string name, float d) => UIIcons.Icon(name, "gem", d);

    // ---------------------------------------------------------------- item icons
    // Every icon is a disc or a tile in the item's colour with a simple mark on it, so a row reads at a glance.

    private static UIPanel Disc(string name, float d, Color c) => new(name) { size = new Vector2(d, d), color = c, cornerRadius = d * 0.5f };

    private static UIPanel Box(string name, float w, float h, Color c, Vector2 at, float rot = 0f, float radius = 2f) =>
        new(name) { size = new Vector2(w, h), color = c, position = at, rotation = rot, cornerRadius = radius };

    private static readonly Color[] powerColors =
    {
        Color.Hex("#e0b13a"), Color.Hex("#f0c840"), Color.Hex("#3fc486"), Color.Hex("#f08a2e"), Color.Hex("#d8443c"),
        Color.Hex("#b7a6e8"), Color.Hex("#58b8e8"), Color.Hex("#7f8cf0"), Color.Hex("#c65bd6"),
    };

    /// <summary>A power: a disc in its colour with its mark (star, coin, gem, chevrons, horseshoe, cloud, shield, clock, wand).</summary>
    public static UIWidget PowerIcon(string name, int powerId, float d)
    {
        var c = powerColors[(uint)powerId % (uint)powerColors.Length];
        var w = Disc(name, d, Shade(c, 0.6f));
        w.Add(Disc("Face", d * 0.82f, c));
        var ink = new Color(1f, 1f, 1f, 0.92f);
        float k = d / 48f;
        switch (powerId)
        {
            case 0: // score: a star of two squares
                w.Add(Box("A", 18 * k, 18 * k, ink, Vector2.Zero)); w.Add(Box("B", 18 * k, 18 * k, ink, Vector2.Zero, 45f)); break;
            case 1: // coins: a small coin
                w.Add(Disc("Coin", 20 * k, Gold)).Add(Disc("Rim", 12 * k, Shade(Gold, 0.75f))); break;
            case 2: // gems: a diamond
                w.Add(Box("Gem", 16 * k, 16 * k, GemGreen, Vector2.Zero, 45f)); break;
            case 3: // boost: two chevrons
                for (int i = 0; i < 2; i++)
                {
                    w.Add(Box("L" + i, 5 * k, 14 * k, ink, new Vector2(-4 * k, (8 - 10 * i) * k), 45f));
                    w.Add(Box("R" + i, 5 * k, 14 * k, ink, new Vector2(4 * k, (8 - 10 * i) * k), -45f));
                }
                break;
            case 4: // magnet: a horseshoe
                w.Add(Box("L", 6 * k, 18 * k, ink, new Vector2(-7 * k, 2 * k))); w.Add(Box("R", 6 * k, 18 * k, ink, new Vector2(7 * k, 2 * k)));
                w.Add(Box("U", 20 * k, 6 * k, ink, new Vector2(0, -7 * k), 0f, 3 * k)); break;
            case 5: // poof: a cloud
                w.Add(Disc("A", 14 * k, ink)).position = new Vector2(-6 * k, -2 * k); w.Add(Disc("B", 16 * k, ink)).position = new Vector2(4 * k, 2 * k);
                w.Add(Box("Base", 24 * k, 8 * k, ink, new Vector2(0, -5 * k), 0f, 4 * k)); break;
            case 6: // shield
                w.Add(Box("Top", 20 * k, 12 * k, ink, new Vector2(0, 4 * k), 0f, 3 * k)); w.Add(Box("Tip", 14 * k, 14 * k, ink, new Vector2(0, -3 * k), 45f)); break;
            case 7: // slow motion: a clock
                w.Add(Disc("Dial", 24 * k, ink)); w.Add(Box("Hand", 3 * k, 10 * k, Shade(c, 0.5f), new Vector2(0, 4 * k))); w.Add(Box("Hand2", 8 * k, 3 * k, Shade(c, 0.5f), new Vector2(3 * k, 0))); break;
            default: // the wand: a stick and a spark
                w.Add(Box("Stick", 4 * k, 24 * k, ink, new Vector2(-2 * k, -2 * k), 35f)); w.Add(Box("Spark", 9 * k, 9 * k, Gold, new Vector2(6 * k, 8 * k), 45f)); break;
        }
        return w;
    }

    private static readonly Color[] artifactColors =
    {
        Color.Hex("#d8443c"), Color.Hex("#f0c840"), Color.Hex("#f08a2e"), Color.Hex("#3fc486"), Color.Hex("#58b8e8"),
        Color.Hex("#c65bd6"), Color.Hex("#7f8cf0"), Color.Hex("#e8e0c0"), Color.Hex("#4bd0c0"), Color.Hex("#e07ab0"), Color.Hex("#a0c850"),
    };

    /// <summary>An artifact: a jewel (a turned square) in a gold setting, one colour per artifact; its level as pips under it.</summary>
    public static UIWidget ArtifactIcon(string name, int artifactId, int level, float d)
    {
        var c = artifactColors[(uint)artifactId % (uint)artifactColors.Length];
        var w = new UIWidget(name) { size = new Vector2(d, d) };
        w.Add(Box("Setting", d * 0.68f, d * 0.68f, Shade(Gold, 0.8f), new Vector2(0, d * 0.06f), 45f, 4f));
        w.Add(Box("Jewel", d * 0.5f, d * 0.5f, c, new Vector2(0, d * 0.06f), 45f, 3f));
        w.Add(Box("Glint", d * 0.12f, d * 0.12f, new Color(1, 1, 1, 0.8f), new Vector2(-d * 0.08f, d * 0.16f), 45f, 1f));
        for (int i = 0; i < 5; i++)
            w.Add(Disc("Pip" + i, d * 0.13f, i < level ? Gold : new Color(1, 1, 1, 0.2f))).position = new Vector2((i - 2) * d * 0.17f, -d * 0.44f);
        return w;
    }

    /// <summary>A consumable: a rounded tile with its mark (one or two wings, a "×5", a boot, an eye, a flag).</summary>
    public static UIWidget ConsumableIcon(string name, ConsumableType kind, bool mega, float d)
    {
        var c = kind switch
        {
            ConsumableType.HeadStartConsumable => mega ? Color.Hex("#e0602e") : Color.Hex("#f0a030"),
            ConsumableType.ExtraMultiplierConsumable => Color.Hex("#7f8cf0"),
            ConsumableType.NoStumbleConsumable => Color.Hex("#3fa070"),
            ConsumableType.ThirdEyeConsumable => Color.Hex("#c65bd6"),
            _ => Color.Hex("#58b8e8"),
        };
        var w = new UIPanel(name) { size = new Vector2(d, d), color = Shade(c, 0.6f), cornerRadius = d * 0.22f };
        w.Add(new UIPanel("Face") { size = new Vector2(d * 0.86f, d * 0.86f), color = c, cornerRadius = d * 0.18f });
        var ink = new Color(1f, 1f, 1f, 0.92f);
        float k = d / 48f;
        switch (kind)
        {
            case ConsumableType.HeadStartConsumable:
                int wings = mega ? 2 : 1;
                for (int i = 0; i < wings; i++)
                {
                    float y = mega ? (5 - 10 * i) * k : 0f;
                    w.Add(Box("WL" + i, 16 * k, 6 * k, ink, new Vector2(-7 * k, y), -20f, 3 * k));
                    w.Add(Box("WR" + i, 16 * k, 6 * k, ink, new Vector2(7 * k, y), 20f, 3 * k));
                }
                break;
            case ConsumableType.ExtraMultiplierConsumable:
                w.Add(Box("X1", 4 * k, 18 * k, ink, new Vector2(-6 * k, 0), 45f)); w.Add(Box("X2", 4 * k, 18 * k, ink, new Vector2(-6 * k, 0), -45f));
                w.Add(Box("Five", 8 * k, 18 * k, ink, new Vector2(8 * k, 0))); break;
            case ConsumableType.NoStumbleConsumable:
                w.Add(Box("Leg", 8 * k, 16 * k, ink, new Vector2(-3 * k, 4 * k))); w.Add(Box("Foot", 20 * k, 7 * k, ink, new Vector2(2 * k, -7 * k), 0f, 3 * k)); break;
            case ConsumableType.ThirdEyeConsumable:
                w.Add(Box("Eye", 18 * k, 18 * k, ink, Vector2.Zero, 45f, 6 * k)); w.Add(Disc("Pupil", 9 * k, Shade(c, 0.4f))); break;
            default:
                w.Add(Box("Pole", 3 * k, 24 * k, ink, new Vector2(-6 * k, 0))); w.Add(Box("Flag", 14 * k, 10 * k, ink, new Vector2(2 * k, 6 * k))); break;
        }
        return w;
    }

    private static Color Rgba(uint v) => new(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);

    /// <summary>A character's portrait: shoulders in the outfit, a face, the hair in its style, an accent at the collar.</summary>
    public static UIWidget CharacterIcon(string name, CharacterPortrait p, float d, bool locked = false)
    {
        var w = new UIPanel(name) { size = new Vector2(d, d), color = new Color(0.2f, 0.26f, 0.42f), cornerRadius = d * 0.5f, clipChildren = true };
        float k = d / 48f;
        Color Tint(uint v) => locked ? Shade(Rgba(v), 0.35f) : Rgba(v);
        w.Add(Box("Body", 34 * k, 22 * k, Tint(p.Outfit), new Vector2(0, -18 * k), 0f, 10 * k));
        w.Add(Box("Collar", 10 * k, 5 * k, Tint(p.Accent), new Vector2(0, -9 * k), 0f, 2 * k));
        if (p.HairStyle is PortraitHair.Long or PortraitHair.Braids)
            w.Add(Box("Back", 24 * k, 22 * k, Tint(p.Hair), new Vector2(0, 2 * k), 0f, 8 * k));
        if (p.HairStyle == PortraitHair.Hood)
            w.Add(Box("Hood", 28 * k, 28 * k, Tint(p.Outfit), new Vector2(0, 6 * k), 0f, 13 * k));
        w.Add(Disc("Face", 20 * k, Tint(p.Skin))).position = new Vector2(0, 6 * k);
        switch (p.HairStyle)
        {
            case PortraitHair.Cap:
                w.Add(Box("Cap", 22 * k, 8 * k, Tint(p.Accent), new Vector2(0, 15 * k), 0f, 4 * k)); w.Add(Box("Peak", 12 * k, 3 * k, Tint(p.Accent), new Vector2(8 * k, 11 * k))); break;
            case PortraitHair.Braids:
                w.Add(Box("Top", 22 * k, 8 * k, Tint(p.Hair), new Vector2(0, 15 * k), 0f, 4 * k));
                w.Add(Box("BL", 5 * k, 14 * k, Tint(p.Hair), new Vector2(-11 * k, -2 * k), 0f, 2 * k)); w.Add(Box("BR", 5 * k, 14 * k, Tint(p.Hair), new Vector2(11 * k, -2 * k), 0f, 2 * k)); break;
            case PortraitHair.Hood: break;
            default:
                w.Add(Box("Top", 22 * k, 8 * k, Tint(p.Hair), new Vector2(0, 15 * k), 0f, 4 * k)); break;
        }
        if (locked)
        {
            // A padlock over the darkened portrait.
            w.Add(Box("Shackle", 12 * k, 12 * k, new Color(0.9f, 0.9f, 0.95f), new Vector2(0, 2 * k), 0f, 5 * k)).Add(Box("Hole", 6 * k, 6 * k, new Color(0.2f, 0.26f, 0.42f), Vector2.Zero, 0f, 3 * k));
            w.Add(Box("Lock", 18 * k, 13 * k, new Color(0.9f, 0.9f, 0.95f), new Vector2(0, -6 * k), 0f, 2 * k));
        }
        return w;
    }

    /// <summary>An environment set as a small scene: its sky over its haze, a ground strip and a path running into it.</summary>
    public static UIWidget SetTile(string name, Color sky, Color haze, Color ground, Vector2 size)
    {
        var w = new UIPanel(name) { size = size, color = sky, cornerRadius = 10f, clipChildren = true };
        w.Add(Box("Haze", size.X, size.Y * 0.3f, haze, new Vector2(0, -size.Y * 0.05f), 0f, 0f));
        w.Add(Box("Ground", size.X, size.Y * 0.38f, ground, new Vector2(0, -size.Y * 0.31f), 0f, 0f));
        w.Add(Box("Path", size.X * 0.16f, size.Y * 0.44f, Shade(haze, 0.95f), new Vector2(0, -size.Y * 0.3f), 0f, 2f));
        return w;
    }

    public enum MenuGlyph { Records, Statistics, Settings }

    /// <summary>The main menu's own marks: a cup for the records, bars for the statistics, a cog for the settings.</summary>
    public static UIWidget MenuIcon(string name, MenuGlyph glyph, float d)
    {
        float k = d / 48f;
        var ink = Color.White;
        switch (glyph)
        {
            case MenuGlyph.Records:
            {
                var w = Disc(name, d, Shade(Gold, 0.6f));
                w.Add(Box("Cup", 22 * k, 16 * k, Gold, new Vector2(0, 5 * k), 0f, 7 * k));
                w.Add(Box("Stem", 5 * k, 9 * k, Gold, new Vector2(0, -6 * k)));
                w.Add(Box("Foot", 16 * k, 4 * k, Gold, new Vector2(0, -11 * k)));
                return w;
            }
            case MenuGlyph.Statistics:
            {
                var w = Disc(name, d, Color.Hex("#2f7fa8"));
                w.Add(Box("A", 6 * k, 10 * k, ink, new Vector2(-8 * k, -5 * k)));
                w.Add(Box("B", 6 * k, 18 * k, ink, new Vector2(0, -1 * k)));
                w.Add(Box("C", 6 * k, 14 * k, ink, new Vector2(8 * k, -3 * k)));
                return w;
            }
            default:
            {
                var w = Disc(name, d, Color.Hex("#5a6478"));
                for (int i = 0; i < 4; i++) w.Add(Box("Tooth" + i, 30 * k, 7 * k, ink, Vector2.Zero, i * 45f, 1f));
                w.Add(Disc("Ring", 22 * k, ink));
                w.Add(Disc("Hole", 9 * k, Color.Hex("#5a6478")));
                return w;
            }
        }
    }

    /// <summary>A label with a shadow, left to right from its pivot.</summary>
    public static UILabel Text(string name, string text, float size, Color color) =>
        new(name, text, size) { color = color, effect = UITextEffect.Shadow, effectColor = Shadow, blocksPointer = false };
}
