/*
 * Builds one sheet of named icons in code and hands out sprite widgets that point into it. Static
 * initialisation runs Build, which passes the same sheet through one method per icon group; each
 * adds names and chains shapes onto them in 0 to 1 coordinates, with y growing downward. Within an
 * icon the order of calls is the layering, since a later shape covers an earlier one. Register
 * puts the finished sheet into a UI root's atlases, and Icon looks a name up, falling back to
 * "badge". UIArt asks for icons by these literal names, so the strings tie the two classes
 * together.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The interface's icons as vector drawings, one sheet the window draws into a texture at start-up (and again
/// when the window's height asks for another size). Icons are named as the tables name them ("IconName"):
/// currencies, powers, consumables, artifacts, characters and a few badges.
/// </summary>
public static class UIIcons
{
    /// <summary>
    /// Build names the sheet with this and Icon gives it to each sprite, so the two sides agree on
    /// which atlas to look in.
    /// </summary>
    public const string Atlas = "InterfaceIcons";

    private static readonly Color Outline = new(0.08f, 0.07f, 0.12f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color GoldDark = new(0.74f, 0.5f, 0.08f, 1f);
    /// <summary>
    /// Same hex value as UIArt.Gold but a separate copy: a palette change there does not reach the
    /// icons. The same holds for Gem and UIArt.GemGreen.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#ffd24a");
    private static readonly Color GemDark = new(0.12f, 0.55f, 0.38f, 1f);
    private static readonly Color Gem = Color.Hex("#6dffb0");
    private static readonly Color Sky = Color.Hex("#5cc8ff");
    private static readonly Color Red = Color.Hex("#ff5a4e");
    private static readonly Color Violet = Color.Hex("#b58cff");
    private static readonly Color Leaf = Color.Hex("#5fd068");
    private static readonly Color Brown = Color.Hex("#8a5a32");

    /// <summary>Every icon the sheet holds, for the names a screen may ask for.</summary>
    public static IReadOnlyList<UIIcon> All => Sheet.Icons;

    /// <summary>
    /// Static fields are initialised in the order they are written, and Build reads the colours
    /// above. Moved over them, this line would draw with colours that are not set yet. An exception
    /// inside Build surfaces as a TypeInitializationException and leaves the whole class unusable.
    /// </summary>
    public static readonly UIIconSheet Sheet = Build();

    /// <summary>Registers the icons' atlas on a UI root (once per root).</summary>
    public static void Register(UIRoot ui) => Sheet.Register(ui.Atlases);

    /// <summary>An icon widget of the given side; an unknown name shows the plain badge.</summary>
    public static UISprite Icon(string widgetName, string iconName, float side) =>
        new(widgetName, Atlas, Sheet.Contains(iconName) ? iconName : "badge") { Size = new Vector2(side, side), BlocksPointer = false };

    private static UIIconSheet Build()
    {
        var s = new UIIconSheet(Atlas);
        Currencies(s);
        Powers(s);
        Consumables(s);
        Artifacts(s);
        Characters(s);
        Badges(s);
        return s;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Corner points of a star, tip and notch in turn, going clockwise on screen from the top tip.
    /// With 5 points that is 10 corners, 36 degrees apart.
    /// </summary>
    private static Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Starting at -90 degrees puts corner 0 straight up, because y grows downward: centre
            // (0.5, 0.52) with outer 0.3 gives the first tip at (0.5, 0.22).
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            // Even corners are tips and odd ones notches; StarShape steps by two and depends on
            // this.
            float r = i % 2 == 0 ? outer : inner;
            p[i] = V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    // A star is not convex: drawn as its inner disc plus one triangle per point.
    private static UIIcon StarShape(this UIIcon icon, float cx, float cy, float outer, float inner, Color c)
    {
        var p = Star(cx, cy, outer, inner);
        // Slightly larger than the notch radius, so the disc overlaps the bases of the triangles
        // and no seam shows between them.
        icon.Disc(cx, cy, inner * 1.02f, c);
        // Each triangle is a tip with the notch on either side. Adding p.Length before the modulo
        // keeps the index from going negative: tip 0 takes corners 9, 0 and 1.
        for (int i = 0; i < p.Length; i += 2)
            icon.Poly(c, p[(i + p.Length - 1) % p.Length], p[i], p[i + 1]);
        return icon;
    }

    /// <summary>
    /// The medallion shared by powers, consumables and artifacts: three discs, largest first,
    /// leaving an outline 0.04 wide and a rim 0.07 wide around the face. It returns the icon so
    /// that the caller's mark lands on top.
    /// </summary>
    private static UIIcon Round(UIIconSheet s, string name, Color rim, Color face)
    {
        var i = s.Add(name);
        i.Disc(0.5f, 0.5f, 0.48f, Outline).Disc(0.5f, 0.5f, 0.44f, rim).Disc(0.5f, 0.5f, 0.37f, face);
        return i;
    }

    private static void Currencies(UIIconSheet s)
    {
        s.Add("coin").Disc(0.5f, 0.5f, 0.48f, GoldDark).Disc(0.5f, 0.5f, 0.38f, Gold)
            .Box(0.44f, 0.28f, 0.56f, 0.72f, GoldDark, 0.05f).Disc(0.38f, 0.36f, 0.06f, White);
        // A dark diamond, a smaller bright one that leaves the dark as an edge, and a white facet
        // starting from the bright one's top corner.
        s.Add("gem").Poly(GemDark, V(0.5f, 0.04f), V(0.94f, 0.4f), V(0.5f, 0.96f), V(0.06f, 0.4f))
            .Poly(Gem, V(0.5f, 0.14f), V(0.82f, 0.4f), V(0.5f, 0.84f), V(0.18f, 0.4f))
            .Poly(White, V(0.5f, 0.14f), V(0.62f, 0.3f), V(0.5f, 0.4f), V(0.38f, 0.3f));
        s.Add("coins").Disc(0.36f, 0.6f, 0.3f, GoldDark).Disc(0.36f, 0.6f, 0.23f, Gold)
            .Disc(0.64f, 0.4f, 0.3f, GoldDark).Disc(0.64f, 0.4f, 0.23f, Gold);
    }

    private static void Powers(UIIconSheet s)
    {
        Round(s, "storeItemScore@2x", Violet, Color.Hex("#3a2a6a")).StarShape(0.5f, 0.52f, 0.3f, 0.13f, Gold);
        Round(s, "storeItemCoins@2x", GoldDark, Color.Hex("#5a3a10"))
            .Disc(0.4f, 0.58f, 0.17f, Gold).Disc(0.6f, 0.44f, 0.17f, Gold).Ring(0.6f, 0.44f, 0.17f, 0.03f, GoldDark);
        Round(s, "storeItemGem@2x", GemDark, Color.Hex("#123d30"))
            .Poly(Gem, V(0.5f, 0.22f), V(0.76f, 0.46f), V(0.5f, 0.8f), V(0.24f, 0.46f));
        // Magnet: a red horseshoe with white tips.
        Round(s, "storeItemVacuum@2x", Red, Color.Hex("#4a1414"))
            .Ring(0.5f, 0.46f, 0.24f, 0.1f, Red).Box(0.24f, 0.46f, 0.36f, 0.72f, Red).Box(0.64f, 0.46f, 0.76f, 0.72f, Red)
            .Box(0.24f, 0.64f, 0.36f, 0.74f, White).Box(0.64f, 0.64f, 0.76f, 0.74f, White)
            .Box(0.36f, 0.46f, 0.64f, 0.72f, Color.Hex("#4a1414"));
        Round(s, "storeItemShield@2x", Sky, Color.Hex("#123a5a"))
            .Poly(Sky, V(0.5f, 0.2f), V(0.76f, 0.3f), V(0.72f, 0.6f), V(0.5f, 0.8f), V(0.28f, 0.6f), V(0.24f, 0.3f))
            .Poly(White, V(0.5f, 0.28f), V(0.66f, 0.34f), V(0.5f, 0.5f));
        // Poof: a puff of cloud.
        Round(s, "storeItemPoof@2x", Color.Hex("#c9c9d9"), Color.Hex("#3a3a4a"))
            .Disc(0.38f, 0.56f, 0.14f, White).Disc(0.52f, 0.46f, 0.17f, White).Disc(0.64f, 0.58f, 0.13f, White)
            .Box(0.3f, 0.56f, 0.72f, 0.7f, White, 0.06f);
        // Boost: a wing.
        Round(s, "storeItemBoost@2x", Color.Hex("#ff9a3c"), Color.Hex("#5a2a0a"))
            .Poly(White, V(0.24f, 0.66f), V(0.78f, 0.26f), V(0.7f, 0.46f), V(0.52f, 0.6f))
            .Poly(Color.Hex("#ffd9a8"), V(0.3f, 0.7f), V(0.66f, 0.56f), V(0.58f, 0.68f));
        // Slow motion: a spiral of rings.
        Round(s, "storeItemHypnosis@2x", Violet, Color.Hex("#2a1a4a"))
            .Ring(0.5f, 0.5f, 0.28f, 0.05f, Violet).Ring(0.5f, 0.5f, 0.18f, 0.05f, White).Disc(0.5f, 0.5f, 0.07f, Violet);
        // Wand: a stick with a star.
        Round(s, "storeItemWand@2x", Gold, Color.Hex("#3a2a5a"))
            .Line(0.3f, 0.74f, 0.58f, 0.44f, 0.07f, Brown).StarShape(0.63f, 0.38f, 0.17f, 0.07f, Gold);
    }

    /// <summary>
    /// UIArt.ConsumableIcon picks among these names by kind, and only the head start has a second,
    /// mega drawing.
    /// </summary>
    private static void Consumables(UIIconSheet s)
    {
        var bg = Color.Hex("#1e3050");
        // Head starts: one and two arrows.
        Round(s, "con_headstart", Sky, bg).Poly(White, V(0.3f, 0.66f), V(0.5f, 0.26f), V(0.7f, 0.66f), V(0.5f, 0.54f));
        Round(s, "con_megaheadstart", Gold, bg)
            .Poly(White, V(0.3f, 0.56f), V(0.5f, 0.2f), V(0.7f, 0.56f), V(0.5f, 0.46f))
            .Poly(Gold, V(0.3f, 0.8f), V(0.5f, 0.44f), V(0.7f, 0.8f), V(0.5f, 0.7f));
        // Score multiplier: "x" over a gold disc.
        Round(s, "con_multiplier", Gold, bg).Line(0.36f, 0.36f, 0.64f, 0.64f, 0.09f, Gold).Line(0.64f, 0.36f, 0.36f, 0.64f, 0.09f, Gold);
        // Sure foot: a boot sole.
        Round(s, "con_surefoot", Leaf, bg).Box(0.34f, 0.26f, 0.56f, 0.62f, Leaf, 0.06f).Box(0.34f, 0.54f, 0.72f, 0.72f, Leaf, 0.08f)
            .Box(0.34f, 0.66f, 0.72f, 0.72f, White, 0.02f);
        // Third eye: an eye.
        Round(s, "con_thirdeye", Violet, bg)
            .Poly(White, V(0.2f, 0.5f), V(0.36f, 0.36f), V(0.5f, 0.32f), V(0.64f, 0.36f), V(0.8f, 0.5f), V(0.64f, 0.64f), V(0.5f, 0.68f), V(0.36f, 0.64f))
            .Disc(0.5f, 0.5f, 0.13f, Violet).Disc(0.5f, 0.5f, 0.06f, Outline);
        // Fast travel: a balloon.
        Round(s, "con_fasttravel", Red, bg).Disc(0.5f, 0.4f, 0.2f, Red).Poly(Red, V(0.34f, 0.5f), V(0.66f, 0.5f), V(0.54f, 0.64f), V(0.46f, 0.64f))
            .Line(0.47f, 0.64f, 0.47f, 0.72f, 0.02f, White).Line(0.53f, 0.64f, 0.53f, 0.72f, 0.02f, White)
            .Box(0.43f, 0.71f, 0.57f, 0.8f, Brown, 0.02f);
    }

    private static void Artifacts(UIIconSheet s)
    {
        var rim = Color.Hex("#c9a45a");
        var bg = Color.Hex("#3a2a1a");
        // Gives each artifact the same rim and face, so only the mark differs. The names have to
        // equal the IconName in the artifact's proto data, which UIArt.ArtifactIcon passes to
        // Icon.
        UIIcon A(string n) => Round(s, n, rim, bg);
        A("art_lodestone").Poly(Color.Hex("#9aa0b0"), V(0.3f, 0.4f), V(0.5f, 0.24f), V(0.72f, 0.38f), V(0.68f, 0.68f), V(0.4f, 0.74f))
            .Line(0.42f, 0.46f, 0.58f, 0.56f, 0.04f, Red);
        // The two needle halves share the base at y 0.5 and reach 0.24 up and down from it, so
        // they read as one needle.
        A("art_compass").Ring(0.5f, 0.5f, 0.26f, 0.04f, Gold).Poly(Red, V(0.5f, 0.26f), V(0.56f, 0.5f), V(0.44f, 0.5f))
            .Poly(White, V(0.5f, 0.74f), V(0.56f, 0.5f), V(0.44f, 0.5f));
        A("art_wick").Box(0.42f, 0.42f, 0.58f, 0.76f, Color.Hex("#f2e6c8"), 0.03f).Line(0.5f, 0.42f, 0.5f, 0.34f, 0.02f, Outline)
            .Disc(0.5f, 0.28f, 0.07f, Color.Hex("#ff9a3c")).Disc(0.5f, 0.3f, 0.035f, Gold);
        A("art_purse").Disc(0.5f, 0.58f, 0.2f, Color.Hex("#b07a3a")).Poly(Color.Hex("#b07a3a"), V(0.4f, 0.42f), V(0.6f, 0.42f), V(0.66f, 0.3f), V(0.34f, 0.3f))
            .Line(0.38f, 0.42f, 0.62f, 0.42f, 0.04f, Gold).Disc(0.5f, 0.6f, 0.07f, Gold);
        A("art_shard").Poly(Gem, V(0.5f, 0.2f), V(0.64f, 0.46f), V(0.56f, 0.8f), V(0.4f, 0.56f)).Poly(White, V(0.5f, 0.2f), V(0.55f, 0.4f), V(0.46f, 0.44f));
        A("art_heavycoin").Disc(0.5f, 0.5f, 0.24f, GoldDark).Disc(0.5f, 0.5f, 0.18f, Gold).Box(0.42f, 0.46f, 0.58f, 0.54f, GoldDark);
        A("art_feather").Poly(White, V(0.34f, 0.74f), V(0.44f, 0.44f), V(0.66f, 0.24f), V(0.56f, 0.52f))
            .Line(0.34f, 0.74f, 0.6f, 0.36f, 0.02f, Color.Hex("#b0b8c8"));
        A("art_knot").Ring(0.42f, 0.46f, 0.14f, 0.05f, Sky).Ring(0.58f, 0.46f, 0.14f, 0.05f, Sky).Line(0.44f, 0.58f, 0.36f, 0.76f, 0.05f, Sky)
            .Line(0.56f, 0.58f, 0.64f, 0.76f, 0.05f, Sky);
        A("art_map").Poly(Color.Hex("#f2e6c8"), V(0.26f, 0.32f), V(0.42f, 0.26f), V(0.58f, 0.32f), V(0.74f, 0.26f), V(0.74f, 0.68f), V(0.58f, 0.74f), V(0.42f, 0.68f), V(0.26f, 0.74f))
            .Line(0.34f, 0.62f, 0.5f, 0.46f, 0.025f, Red).Line(0.5f, 0.46f, 0.64f, 0.4f, 0.025f, Red);
        A("art_stride").Line(0.28f, 0.66f, 0.72f, 0.34f, 0.05f, Leaf).Poly(Leaf, V(0.72f, 0.24f), V(0.78f, 0.4f), V(0.62f, 0.36f))
            .Disc(0.3f, 0.68f, 0.06f, White);
        A("art_token").Disc(0.5f, 0.5f, 0.22f, Color.Hex("#c0c6d0")).Box(0.45f, 0.36f, 0.55f, 0.64f, Red).Box(0.36f, 0.45f, 0.64f, 0.55f, Red);
    }

    /// <summary>
    /// Unpacks a colour with red in the top byte and alpha in the lowest: 0xFF8000FF becomes 1,
    /// about 0.5, 0, 1. A value written without its alpha byte would shift every channel.
    /// </summary>
    private static Color Rgba(uint c) => new(((c >> 24) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f);

    /// <summary>
    /// Draws one portrait per roster entry from back to front: backdrop, hair behind the head,
    /// shoulders and neck, face, hair over the face, then features.
    /// </summary>
    private static void Characters(UIIconSheet s)
    {
        foreach (var (name, p) in Content.Character.CharacterRoster.Portraits())
        {
            // Icon does not change case, so a portrait must be asked for as "char_" plus the
            // lower-case name. The invariant form keeps that name the same under every system
            // language.
            var i = s.Add("char_" + name.ToLowerInvariant());
            Color skin = Rgba(p.Skin), hair = Rgba(p.Hair), outfit = Rgba(p.Outfit), accent = Rgba(p.Accent);
            i.Disc(0.5f, 0.5f, 0.48f, Outline).Disc(0.5f, 0.5f, 0.44f, Color.Hex("#2a3a5a"));
            // Long hair goes down before the face, which then hides its middle: the box spans x
            // 0.28 to 0.72 and the face 0.31 to 0.69, leaving a strip at each side.
            if (p.HairStyle is PortraitHair.Long or PortraitHair.Braids) i.Box(0.28f, 0.3f, 0.72f, 0.72f, hair, 0.1f);
            // The back of the hood; the ring in the switch below adds its front edge once the face
            // is drawn.
            if (p.HairStyle == PortraitHair.Hood) i.Disc(0.5f, 0.44f, 0.26f, outfit);
            // Shoulders and collar, then the face.
            i.Box(0.22f, 0.74f, 0.78f, 1.0f, outfit, 0.14f).Box(0.44f, 0.66f, 0.56f, 0.78f, skin);
            i.Disc(0.5f, 0.46f, 0.19f, skin);
            // Second hair pass, over the top of the face. The fringes and the cap's brim end at y
            // 0.4 or higher, clear of the eyes, which begin near 0.445.
            switch (p.HairStyle)
            {
                case PortraitHair.Short: i.Box(0.31f, 0.26f, 0.69f, 0.4f, hair, 0.1f); break;
                case PortraitHair.Cap: i.Box(0.3f, 0.26f, 0.7f, 0.38f, accent, 0.08f).Box(0.5f, 0.34f, 0.78f, 0.4f, accent, 0.03f); break;
                case PortraitHair.Hood: i.Ring(0.5f, 0.46f, 0.24f, 0.06f, outfit); break;
                case PortraitHair.Braids:
                    // The two discs are the braid ends, set at the lower edges of the hair box
                    // drawn earlier.
                    i.Box(0.31f, 0.26f, 0.69f, 0.38f, hair, 0.1f).Disc(0.26f, 0.7f, 0.06f, hair).Disc(0.74f, 0.7f, 0.06f, hair);
                    break;
                // Takes Long, whose length is already behind the face, and any style without a
                // case of its own.
                default: i.Box(0.3f, 0.26f, 0.7f, 0.38f, hair, 0.1f); break;
            }
            i.Disc(0.43f, 0.47f, 0.025f, Outline).Disc(0.57f, 0.47f, 0.025f, Outline).Box(0.45f, 0.55f, 0.55f, 0.57f, Outline);
            i.Disc(0.5f, 0.86f, 0.04f, accent);
        }
    }

    /// <summary>
    /// "badge" must stay in the sheet, as Icon uses it for unknown names without checking that it
    /// exists. UIArt also asks for "lock", "trophy", "scroll" and "gear" by name.
    /// </summary>
    private static void Badges(UIIconSheet s)
    {
        s.Add("badge").Disc(0.5f, 0.5f, 0.46f, Outline).Disc(0.5f, 0.5f, 0.4f, Red).Disc(0.5f, 0.5f, 0.14f, White);
        // The body is drawn after the ring and covers its lower half, which turns the ring into a
        // shackle.
        s.Add("lock").Ring(0.5f, 0.4f, 0.2f, 0.07f, Color.Hex("#c0c6d0")).Box(0.26f, 0.42f, 0.74f, 0.84f, Color.Hex("#c0c6d0"), 0.06f)
            .Disc(0.5f, 0.6f, 0.06f, Outline).Box(0.47f, 0.6f, 0.53f, 0.72f, Outline);
        s.Add("check").Disc(0.5f, 0.5f, 0.46f, Leaf).Line(0.3f, 0.52f, 0.44f, 0.66f, 0.08f, White).Line(0.44f, 0.66f, 0.72f, 0.36f, 0.08f, White);
        // Centred a little low because the bottom tips reach down only about 0.81 of the outer
        // radius, while the top tip uses all of it.
        s.Add("star").StarShape(0.5f, 0.53f, 0.46f, 0.2f, Gold);
        s.Add("trophy").Box(0.3f, 0.2f, 0.7f, 0.5f, Gold, 0.12f).Box(0.45f, 0.5f, 0.55f, 0.7f, GoldDark).Box(0.32f, 0.7f, 0.68f, 0.82f, GoldDark, 0.03f)
            .Ring(0.3f, 0.34f, 0.1f, 0.04f, Gold).Ring(0.7f, 0.34f, 0.1f, 0.04f, Gold);
        // Two crossed bars stick out past the ring as four teeth. The hole is a dark disc painted
        // last, not a gap in the shape.
        s.Add("gear").Ring(0.5f, 0.5f, 0.32f, 0.12f, Color.Hex("#c0c6d0")).Box(0.44f, 0.08f, 0.56f, 0.92f, Color.Hex("#c0c6d0"), 0.03f)
            .Box(0.08f, 0.44f, 0.92f, 0.56f, Color.Hex("#c0c6d0"), 0.03f).Disc(0.5f, 0.5f, 0.2f, Color.Hex("#c0c6d0")).Disc(0.5f, 0.5f, 0.1f, Outline);
        s.Add("globe").Disc(0.5f, 0.5f, 0.42f, Sky).Poly(Leaf, V(0.3f, 0.3f), V(0.5f, 0.24f), V(0.56f, 0.44f), V(0.4f, 0.56f), V(0.26f, 0.46f))
            .Poly(Leaf, V(0.6f, 0.58f), V(0.76f, 0.54f), V(0.7f, 0.76f), V(0.58f, 0.72f));
        s.Add("scroll").Box(0.24f, 0.22f, 0.76f, 0.78f, Color.Hex("#f2e6c8"), 0.04f).Line(0.34f, 0.36f, 0.66f, 0.36f, 0.04f, Brown)
            .Line(0.34f, 0.5f, 0.66f, 0.5f, 0.04f, Brown).Line(0.34f, 0.64f, 0.56f, 0.64f, 0.04f, Brown);
    }
}
