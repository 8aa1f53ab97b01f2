using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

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
    public static readonly Color RowColor = new(0.16f, 0.2f, 0.34f, 0.95f);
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
            Size = size, CornerRadius = MathF.Min(18f, size.Y * 0.3f),
            NormalColor = n, HoverColor = Shade(n, 1.2f), PressedColor = Shade(n, 0.75f),
        };
        b.SetText(Strings.Get(textKey), fontSize).Effect = UITextEffect.Shadow;
        return b;
    }

    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    /// <summary>A coin from the icon sheet.</summary>
    public static UIWidget CoinIcon(string name, float d) => UIIcons.Icon(name, "coin", d);

    /// <summary>A gem from the icon sheet.</summary>
    public static UIWidget GemIcon(string name, float d) => UIIcons.Icon(name, "gem", d);

    // ---------------------------------------------------------------- item icons
    // Every icon is a disc or a tile in the item's colour with a simple mark on it, so a row reads at a glance.

    private static UIPanel Disc(string name, float d, Color c) => new(name) { Size = new Vector2(d, d), color = c, CornerRadius = d * 0.5f };

    private static UIPanel Box(string name, float w, float h, Color c, Vector2 at, float rot = 0f, float radius = 2f) =>
        new(name) { Size = new Vector2(w, h), color = c, Position = at, Rotation = rot, CornerRadius = radius };

    // Icon names of the powers by power id (score, coins, gems, boost, magnet, poof, shield, slow motion, wand).
    private static readonly string[] powerIcons =
    {
        "storeItemScore@2x", "storeItemCoins@2x", "storeItemGem@2x", "storeItemBoost@2x", "storeItemVacuum@2x",
        "storeItemPoof@2x", "storeItemShield@2x", "storeItemHypnosis@2x", "storeItemWand@2x",
    };

    /// <summary>A power's icon from the icon sheet.</summary>
    public static UIWidget PowerIcon(string name, int powerId, float d) =>
        UIIcons.Icon(name, powerId >= 0 && powerId < powerIcons.Length ? powerIcons[powerId] : "badge", d);

    /// <summary>An artifact's icon (a padlock while undiscovered, id below 0), its level as pips under it.</summary>
    public static UIWidget ArtifactIcon(string name, int artifactId, int level, float d)
    {
        var w = new UIWidget(name) { Size = new Vector2(d, d) };
        string icon = artifactId < 0 ? "lock" : ArtifactStore.GetArtifactProtoData(artifactId)?.IconName ?? "badge";
        var face = w.Add(UIIcons.Icon("Face", icon, d * 0.86f));
        face.Position = new Vector2(0, d * 0.07f);
        for (int i = 0; i < 5; i++)
            w.Add(Disc("Pip" + i, d * 0.13f, i < level ? Gold : new Color(1, 1, 1, 0.2f))).Position = new Vector2((i - 2) * d * 0.17f, -d * 0.44f);
        return w;
    }

    /// <summary>A consumable's icon from the icon sheet.</summary>
    public static UIWidget ConsumableIcon(string name, ConsumableType kind, bool mega, float d) => UIIcons.Icon(name, kind switch
    {
        ConsumableType.HeadStartConsumable => mega ? "con_megaheadstart" : "con_headstart",
        ConsumableType.ExtraMultiplierConsumable => "con_multiplier",
        ConsumableType.NoStumbleConsumable => "con_surefoot",
        ConsumableType.ThirdEyeConsumable => "con_thirdeye",
        ConsumableType.FastTravelConsumable => "con_fasttravel",
        _ => "badge",
    }, d);

    /// <summary>A character's portrait from the icon sheet; a locked one darkened under a padlock.</summary>
    public static UIWidget CharacterIcon(string name, string iconName, float d, bool locked = false)
    {
        var w = UIIcons.Icon(name, iconName, d);
        if (locked)
        {
            // The portrait stays itself; a small lock in its corner says it is not yet the player's.
            var badge = w.Add(new UIPanel("LockBadge") { Size = new Vector2(d * 0.46f, d * 0.46f), Position = new Vector2(d * 0.34f, -d * 0.34f), color = new Color(0.08f, 0.09f, 0.14f, 0.9f), CornerRadius = d * 0.23f });
            var l = badge.Add(UIIcons.Icon("Lock", "lock", d * 0.32f));
            l.color = Color.White;
        }
        return w;
    }

    /// <summary>An environment set as a small scene: its sky over its haze, a ground strip and a path running into it.</summary>
    public static UIWidget SetTile(string name, Color sky, Color haze, Color ground, Vector2 size)
    {
        var w = new UIPanel(name) { Size = size, color = sky, CornerRadius = 10f, ClipChildren = true };
        w.Add(Box("Haze", size.X, size.Y * 0.3f, haze, new Vector2(0, -size.Y * 0.05f), 0f, 0f));
        w.Add(Box("Ground", size.X, size.Y * 0.38f, ground, new Vector2(0, -size.Y * 0.31f), 0f, 0f));
        w.Add(Box("Path", size.X * 0.16f, size.Y * 0.44f, Shade(haze, 0.95f), new Vector2(0, -size.Y * 0.3f), 0f, 2f));
        return w;
    }

    public enum MenuGlyph { Records, Statistics, Settings }

    /// <summary>The main menu's own marks: a cup for the records, a scroll for the statistics, a cog for the settings.</summary>
    public static UIWidget MenuIcon(string name, MenuGlyph glyph, float d) =>
        UIIcons.Icon(name, glyph switch { MenuGlyph.Records => "trophy", MenuGlyph.Statistics => "scroll", _ => "gear" }, d);

    /// <summary>
    /// The banked coins and gems in a rounded chip at the top right; the labels get room for the longest counts
    /// up front, so a growing number never allocates while it shows.
    /// </summary>
    public static UIPanel Wallet(UIWidget into, Vector2 at, Vector2 size, Color color, float icon, float font, float gemAt, float gap,
        out UILabel coins, out UILabel gems)
    {
        var wallet = into.Add(new UIPanel("Wallet") { Anchor = UIAnchor.TopRight, Pivot = new Vector2(1, 1), Position = at, Size = size, color = color, CornerRadius = 14f });
        var coin = wallet.Add(CoinIcon("CoinIcon", icon));
        coin.Anchor = UIAnchor.Left; coin.Position = new Vector2(icon - 2f, 0);
        coins = wallet.Add(Text("Coins", "", font, Gold));
        coins.Anchor = UIAnchor.Left; coins.Pivot = new Vector2(0, 0.5f); coins.Position = new Vector2(icon - 2f + gap, 0);
        var gem = wallet.Add(GemIcon("GemIcon", icon));
        gem.Anchor = UIAnchor.Left; gem.Position = new Vector2(gemAt, 0);
        gems = wallet.Add(Text("Gems", "", font, GemGreen));
        gems.Anchor = UIAnchor.Left; gems.Pivot = new Vector2(0, 0.5f); gems.Position = new Vector2(gemAt + gap, 0);
        foreach (var l in new[] { coins, gems }) { l.SetText("0,000,000,000"); l.SetText(""); }
        return wallet;
    }

    /// <summary>A label with a shadow, left to right from its pivot.</summary>
    public static UILabel Text(string name, string text, float size, Color color) =>
        new(name, text, size) { color = color, Effect = UITextEffect.Shadow, EffectColor = Shadow, BlocksPointer = false };

    /// <summary>A star: two squares turned against each other.</summary>
    public static UIWidget StarIcon(string name, float d)
    {
        var w = new UIPanel(name) { Size = new Vector2(d * 0.7f, d * 0.7f), color = Gold, CornerRadius = d * 0.06f };
        w.Add(new UIPanel("Turned") { Size = new Vector2(d * 0.7f, d * 0.7f), color = Gold, Rotation = 45f, CornerRadius = d * 0.06f });
        w.Add(new UIPanel("Core") { Size = new Vector2(d * 0.3f, d * 0.3f), color = new Color(1f, 0.95f, 0.7f), CornerRadius = d * 0.15f }).depth = 1;
        return w;
    }

    /// <summary>A tick in a green disc.</summary>
    public static UIPanel Tick(string name, float d)
    {
        var w = new UIPanel(name) { Size = new Vector2(d, d), color = new Color(0.2f, 0.68f, 0.36f), CornerRadius = d * 0.5f };
        w.Add(new UIPanel("Short") { Position = new Vector2(-d * 0.14f, -d * 0.06f), Size = new Vector2(d * 0.12f, d * 0.32f), Rotation = 45f, color = Color.White, CornerRadius = 2f });
        w.Add(new UIPanel("Long") { Position = new Vector2(d * 0.08f, d * 0.02f), Size = new Vector2(d * 0.12f, d * 0.56f), Rotation = -40f, color = Color.White, CornerRadius = 2f });
        return w;
    }

    /// <summary>Distance: a flag on a pole.</summary>
    public static UIWidget DistanceIcon(string name, float d)
    {
        var w = new UIWidget(name) { Size = new Vector2(d, d) };
        w.Add(new UIPanel("Pole") { Position = new Vector2(-d * 0.25f, 0), Size = new Vector2(d * 0.1f, d), color = new Color(0.85f, 0.88f, 0.95f) });
        w.Add(new UIPanel("Flag") { Position = new Vector2(d * 0.08f, d * 0.22f), Size = new Vector2(d * 0.56f, d * 0.4f), color = new Color(0.9f, 0.3f, 0.3f), CornerRadius = 2f });
        return w;
    }

    /// <summary>The score multiplier: a cross in a blue disc.</summary>
    public static UIWidget MultiplierIcon(string name, float d)
    {
        var w = new UIPanel(name) { Size = new Vector2(d, d), color = new Color(0.25f, 0.55f, 0.9f), CornerRadius = d * 0.5f };
        w.Add(new UIPanel("A") { Size = new Vector2(d * 0.14f, d * 0.6f), Rotation = 45f, color = Color.White, CornerRadius = 2f });
        w.Add(new UIPanel("B") { Size = new Vector2(d * 0.14f, d * 0.6f), Rotation = -45f, color = Color.White, CornerRadius = 2f });
        return w;
    }
}
