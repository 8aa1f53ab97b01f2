/*
 * Chooses and draws the small round pictures for side buttons, the presentation and the active
 * power's icon. ForConsumable, ForPickup and ForPower turn a game value into a BonusIcon, and
 * Build turns that into a fresh widget tree. Build lays a Disc first and then stacks shapes on it,
 * which the helpers below reduce to rounded, sometimes rotated rectangles plus one text label.
 * Nothing is cached here: BonusButtons builds its pictures ahead and switches them on and off, so
 * a steady frame creates none.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.UI;

/// <summary>
/// The pictures of the in-run buttons, drawn from a few rounded panels: a coloured disc that says
/// what family a thing belongs to and a simple shape on it that says which one. Sizes are the disc's
/// diameter; every shape scales with it.
/// </summary>
public static class BonusIcons
{
    /// <summary>
    /// Gold and Green come from UIArt, so a gem drawn here has the same green as the gem count's
    /// label.
    /// </summary>
    private static readonly Color Orange = Color.Hex("#ff9a1f"), Red = Color.Hex("#ff4d3d"), Purple = Color.Hex("#9b5cff");
    private static readonly Color Teal = Color.Hex("#1fb5a8"), Violet = Color.Hex("#6a3fd1"), Blue = Color.Hex("#2f7df0");
    private static readonly Color Gold = UIArt.Gold, Green = UIArt.GemGreen, Magenta = Color.Hex("#ff4fc3"), Lilac = Color.Hex("#c9a6ff");
    private static readonly Color Dark = new(0.1f, 0.1f, 0.18f), White = Color.White;

    /// <summary>
    /// A null consumable, as an empty slot passes, has no Kind and falls through to the plain head
    /// start, so a slot gets a picture even with nothing to spend. The mega picture needs a Value
    /// strictly above 1500; exactly 1500 still gives HeadStart.
    /// </summary>
    public static BonusIcon ForConsumable(BaseConsumable? c) => c?.Kind switch
    {
        ConsumableType.HeadStartConsumable => c.Value > 1500f ? BonusIcon.MegaHeadStart : BonusIcon.HeadStart,
        ConsumableType.ExtraMultiplierConsumable => BonusIcon.Multiplier,
        ConsumableType.NoStumbleConsumable => BonusIcon.SureFoot,
        ConsumableType.ThirdEyeConsumable => BonusIcon.ThirdEye,
        ConsumableType.FastTravelConsumable => BonusIcon.FastTravel,
        _ => BonusIcon.HeadStart,
    };

    /// <summary>A pickup's picture and the key of its name; <see cref="BonusIcon.Count"/> for one not presented.</summary>
    public static BonusIcon ForPickup(int kind, out string key)
    {
        (BonusIcon icon, key) = (BonusItemType)kind switch
        {
            BonusItemType.Boost => (BonusIcon.Boost, "Upg_Powerup_3_Title"),
            BonusItemType.Poof => (BonusIcon.Poof, "Upg_Powerup_2_Title"),
            BonusItemType.Vacuum => (BonusIcon.Magnet, "Upg_Powerup_4_Title"),
            BonusItemType.MegaCoin => (BonusIcon.MegaCoin, "Pkp_MegaCoin"),
            BonusItemType.TornadoToken => (BonusIcon.Token, "Pkp_DestinyCard"),
            BonusItemType.Gem => (BonusIcon.Gem, "Pkp_Gem"),
            BonusItemType.ScoreBonus => (BonusIcon.ScoreBonus, "Pkp_ScoreBonus"),
            BonusItemType.Shield => (BonusIcon.Shield, "Pkp_Shield"),
            _ => (BonusIcon.Count, ""),
        };
        // Count is a sentinel, not a picture: the panel's icon arrays have exactly Count entries,
        // so using it as an index would overrun them. OnPickup returns on it before it looks up
        // the empty key.
        return icon;
    }

    /// <summary>
    /// An id without its own case gets the wand, so the result is a valid index into the panel's
    /// glyph array. The mapping must give the same answer for the same id, because StepPowerIcon
    /// calls it again with the old id to find the glyph to switch off.
    /// </summary>
    public static BonusIcon ForPower(int powerId) => (PowerType)powerId switch
    {
        PowerType.InstaScoreBonus => BonusIcon.ScoreBonus,
        PowerType.InstaCoinBonus => BonusIcon.CoinBonus,
        PowerType.InstaGemBonus => BonusIcon.Gem,
        PowerType.InstaBoostPower => BonusIcon.Boost,
        PowerType.InstaMagnetPower => BonusIcon.Magnet,
        PowerType.InstaPoofPower => BonusIcon.Poof,
        PowerType.InstaShieldPower => BonusIcon.Shield,
        PowerType.InstaHypnosis => BonusIcon.Clock,
        _ => BonusIcon.Wand,
    };

    /// <summary>The picture of <paramref name="icon"/>, <paramref name="d"/> units across.</summary>
    public static UIWidget Build(BonusIcon icon, float d)
    {
        // The holder lets the pointer through, since the panel lays these pictures over clickable
        // buttons.
        var w = new UIWidget("Icon_" + icon) { Size = new Vector2(d, d), BlocksPointer = false };
        // Order within a case matters: the disc goes in first and details last, so that they lie
        // on top. Count has no case and yields an empty widget, so a new BonusIcon needs a case
        // here to be visible.
        switch (icon)
        {
            case BonusIcon.HeadStart: Disc(w, d, Orange); Chevron(w, d, 0f); break;
            case BonusIcon.MegaHeadStart: Disc(w, d, Red); Chevron(w, d, -0.14f); Chevron(w, d, 0.14f); break;
            // The text is fixed and does not follow the consumable's Value.
            case BonusIcon.Multiplier: Disc(w, d, Purple); Label(w, d, "x5", 0.46f); break;
            case BonusIcon.SureFoot:
                Disc(w, d, Teal);
                // A boot: the leg, the foot and a bright sole that grips.
                Rect(w, d, new Vector2(-0.08f, 0.1f), new Vector2(0.2f, 0.34f), White, 0.04f);
                // The foot runs from -0.18 to 0.24 across, so its heel lines up with the back of
                // the leg (-0.08 - 0.1 = -0.18).
                Rect(w, d, new Vector2(0.03f, -0.1f), new Vector2(0.42f, 0.16f), White, 0.06f);
                Rect(w, d, new Vector2(0.03f, -0.2f), new Vector2(0.46f, 0.06f), Gold, 0.02f);
                break;
            case BonusIcon.ThirdEye:
                Disc(w, d, Violet);
                // A radius of half the shorter side gives round ends: 0.16 on a height of 0.32
                // makes the eye a pill, and the two squares after it become circles.
                Rect(w, d, Vector2.Zero, new Vector2(0.62f, 0.32f), White, 0.16f);
                Rect(w, d, Vector2.Zero, new Vector2(0.24f, 0.24f), Teal, 0.12f);
                Rect(w, d, Vector2.Zero, new Vector2(0.1f, 0.1f), Dark, 0.05f);
                break;
            case BonusIcon.FastTravel: Disc(w, d, Blue); Arrow(w, d); break;
            case BonusIcon.CoinMeter:
                Disc(w, d, Dark);
                Rect(w, d, new Vector2(0f, -0.02f), new Vector2(0.6f, 0.16f), new Color(0, 0, 0, 0.5f), 0.08f);
                // Trough and fill share a left edge at -0.3 (0 - 0.3 and -0.08 - 0.22), so the bar
                // looks filled from the left to about 73%. It is a still picture, not the live
                // meter.
                Rect(w, d, new Vector2(-0.08f, -0.02f), new Vector2(0.44f, 0.16f), Gold, 0.08f);
                Chevron(w, d, 0.22f, 0.5f);
                break;
            case BonusIcon.DoubleCoins: Disc(w, d, Dark); Coin(w, d, new Vector2(-0.1f, -0.06f), 0.36f); Coin(w, d, new Vector2(0.1f, 0.08f), 0.36f); break;
            case BonusIcon.Luck: Disc(w, d, Dark); Diamond(w, d, Vector2.Zero, 0.4f, Green); Rect(w, d, new Vector2(-0.06f, 0.06f), new Vector2(0.08f, 0.08f), White, 0.04f); break;
            case BonusIcon.Discount:
                Disc(w, d, Dark);
                var tag = Rect(w, d, Vector2.Zero, new Vector2(0.5f, 0.32f), Orange, 0.06f);
                // Only the tag turns; the hole drawn next is its sibling, not its child, so it has
                // to be moved by hand if the angle changes.
                tag.Rotation = -30f;
                Rect(w, d, new Vector2(-0.13f, 0.07f), new Vector2(0.08f, 0.08f), Dark, 0.04f);
                break;
            case BonusIcon.PowerDuration:
                Disc(w, d, Dark);
                // An hourglass: two glass halves and the sand in the bottom one.
                Diamond(w, d, new Vector2(0f, 0.12f), 0.26f, Lilac);
                // Each diamond reaches about 0.132 from its centre, just over the 0.12 offset, so
                // the two tips meet at the waist. A smaller size would split the glass.
                Diamond(w, d, new Vector2(0f, -0.12f), 0.26f, Lilac);
                Rect(w, d, new Vector2(0f, -0.16f), new Vector2(0.16f, 0.1f), Gold, 0.03f);
                Rect(w, d, new Vector2(0f, 0.3f), new Vector2(0.42f, 0.06f), White, 0.02f);
                Rect(w, d, new Vector2(0f, -0.3f), new Vector2(0.42f, 0.06f), White, 0.02f);
                break;
            case BonusIcon.Gem: Disc(w, d, Dark); Diamond(w, d, Vector2.Zero, 0.44f, Green); break;
            case BonusIcon.MegaCoin: Disc(w, d, Dark); Coin(w, d, Vector2.Zero, 0.6f); break;
            case BonusIcon.CoinBonus: Disc(w, d, Orange); Coin(w, d, new Vector2(-0.12f, 0f), 0.3f); Coin(w, d, new Vector2(0.12f, 0f), 0.3f); Coin(w, d, new Vector2(0f, 0.14f), 0.3f); break;
            case BonusIcon.ScoreBonus: Disc(w, d, Magenta); Star(w, d, 0.44f, White); break;
            case BonusIcon.Magnet:
                Disc(w, d, Dark);
                // A horseshoe: two red arms, a red bow and silver tips.
                Rect(w, d, new Vector2(0f, -0.1f), new Vector2(0.46f, 0.18f), PowerArtRed, 0.09f);
                // The arms' outer edges (0.16 + 0.07) match the half width of the bow (0.23),
                // which keeps the horseshoe's sides flush.
                Rect(w, d, new Vector2(-0.16f, 0.06f), new Vector2(0.14f, 0.32f), PowerArtRed, 0.03f);
                Rect(w, d, new Vector2(0.16f, 0.06f), new Vector2(0.14f, 0.32f), PowerArtRed, 0.03f);
                Rect(w, d, new Vector2(-0.16f, 0.24f), new Vector2(0.14f, 0.08f), White, 0.02f);
                Rect(w, d, new Vector2(0.16f, 0.24f), new Vector2(0.14f, 0.08f), White, 0.02f);
                break;
            case BonusIcon.Boost: Disc(w, d, Orange); Chevron(w, d, -0.12f); Chevron(w, d, 0.06f); Chevron(w, d, 0.24f); break;
            case BonusIcon.Poof:
                Disc(w, d, Lilac);
                Rect(w, d, new Vector2(-0.12f, -0.04f), new Vector2(0.3f, 0.26f), White, 0.13f);
                Rect(w, d, new Vector2(0.1f, 0.02f), new Vector2(0.36f, 0.32f), White, 0.16f);
                Rect(w, d, new Vector2(0f, -0.1f), new Vector2(0.5f, 0.16f), White, 0.08f);
                break;
            case BonusIcon.Shield:
                Disc(w, d, Teal);
                Rect(w, d, new Vector2(0f, 0.06f), new Vector2(0.42f, 0.3f), White, 0.06f);
                // The diamond's upper half disappears into the white plate; only its lower tip
                // shows, reaching about -0.23 and giving the shield its point.
                Diamond(w, d, new Vector2(0f, -0.08f), 0.3f, White);
                break;
            case BonusIcon.Token:
                Disc(w, d, Teal);
                // A funnel: wide at the top, a narrow spout.
                Rect(w, d, new Vector2(0f, 0.14f), new Vector2(0.5f, 0.12f), White, 0.04f);
                // The three tiers touch without a gap: the top one ends at 0.08 where this begins,
                // and this ends at -0.04 where the spout begins.
                Rect(w, d, new Vector2(0f, 0.02f), new Vector2(0.3f, 0.12f), White, 0.04f);
                Rect(w, d, new Vector2(0f, -0.14f), new Vector2(0.1f, 0.2f), White, 0.03f);
                break;
            case BonusIcon.Wand:
                Disc(w, d, Violet);
                Rect(w, d, new Vector2(-0.06f, -0.06f), new Vector2(0.08f, 0.5f), Dark, 0.03f).Rotation = -40f;
                Star(w, d, 0.26f, Gold, new Vector2(0.12f, 0.14f));
                break;
            case BonusIcon.Clock:
                Disc(w, d, Blue);
                Rect(w, d, Vector2.Zero, new Vector2(0.56f, 0.56f), White, 0.28f);
                // Both hands start 0.01 past the centre so that they join there; upright and
                // rightward, they read three o'clock.
                Rect(w, d, new Vector2(0f, 0.1f), new Vector2(0.05f, 0.22f), Dark, 0.02f);
                Rect(w, d, new Vector2(0.07f, 0f), new Vector2(0.16f, 0.05f), Dark, 0.02f);
                break;
        }
        return w;
    }

    private static readonly Color PowerArtRed = Color.Hex("#ff3046");

    /// <summary>
    /// Half the size as corner radius turns the square into a circle. The shine is raised by 0.05
    /// but its radius is 0.42, so its top edge at 0.47 stays inside the disc's 0.5.
    /// </summary>
    private static UIPanel Disc(UIWidget w, float d, Color c)
    {
        var p = w.Add(new UIPanel("Disc") { Size = new Vector2(d, d), color = c, CornerRadius = d * 0.5f, BlocksPointer = false });
        p.Add(new UIPanel("Shine") { Size = new Vector2(d * 0.84f, d * 0.84f), color = new Color(1f, 1f, 1f, 0.12f), CornerRadius = d * 0.42f, Position = new Vector2(0, d * 0.05f), BlocksPointer = false });
        return p;
    }

    // Positions and sizes as fractions of the disc.
    private static UIPanel Rect(UIWidget w, float d, Vector2 at, Vector2 size, Color c, float radius) =>
        w.Add(new UIPanel("Shape") { Position = at * d, Size = size * d, color = c, CornerRadius = radius * d, BlocksPointer = false });

    /// <summary>
    /// y moves the whole mark and scale shrinks bars and spacing together. Each bar spans about
    /// 0.115 sideways from its centre at 0.095, so the inner ends cross by 0.02 and close the peak.
    /// </summary>
    private static void Chevron(UIWidget w, float d, float y, float scale = 1f)
    {
        float len = 0.3f * scale, thick = 0.09f * scale;
        // The interface turns clockwise for a positive angle: this pair points up.
        Rect(w, d, new Vector2(-0.095f * scale, y), new Vector2(len, thick), White, 0.03f).Rotation = -40f;
        Rect(w, d, new Vector2(0.095f * scale, y), new Vector2(len, thick), White, 0.03f).Rotation = 40f;
    }

    /// <summary>
    /// The head's bars lean the opposite way to a chevron's, so they meet on the right: 0.07 - 0.11
    /// * sin 40° is about 0, the height of the shaft.
    /// </summary>
    private static void Arrow(UIWidget w, float d)
    {
        Rect(w, d, new Vector2(-0.06f, 0f), new Vector2(0.36f, 0.1f), White, 0.03f);
        Rect(w, d, new Vector2(0.1f, 0.07f), new Vector2(0.22f, 0.09f), White, 0.03f).Rotation = 40f;
        Rect(w, d, new Vector2(0.1f, -0.07f), new Vector2(0.22f, 0.09f), White, 0.03f).Rotation = -40f;
    }

    /// <summary>
    /// A darker circle forms the rim and a gold one at 74% of its width the face; size is the outer
    /// diameter as a fraction of the disc.
    /// </summary>
    private static void Coin(UIWidget w, float d, Vector2 at, float size)
    {
        Rect(w, d, at, new Vector2(size, size), new Color(0.75f, 0.55f, 0.1f), size * 0.5f);
        Rect(w, d, at, new Vector2(size * 0.74f, size * 0.74f), Gold, size * 0.37f);
    }

    /// <summary>
    /// Here size is roughly the tip-to-tip width: a square of side 0.72 turned by 45 degrees
    /// measures 0.72 * 1.414, about 1.02. A size of 0.44 thus spans about 0.45 of the disc.
    /// </summary>
    private static void Diamond(UIWidget w, float d, Vector2 at, float size, Color c) =>
        Rect(w, d, at, new Vector2(size * 0.72f, size * 0.72f), c, 0.03f).Rotation = 45f;

    /// <summary>
    /// Two equal squares, one turned by 45 degrees, give eight points about size apart from tip to
    /// opposite tip. Without a position the star sits in the middle.
    /// </summary>
    private static void Star(UIWidget w, float d, float size, Color c, Vector2 at = default)
    {
        Rect(w, d, at, new Vector2(size * 0.7f, size * 0.7f), c, 0.02f);
        Rect(w, d, at, new Vector2(size * 0.7f, size * 0.7f), c, 0.02f).Rotation = 45f;
    }

    /// <summary>
    /// The letter size follows the disc as well: 0.46 on a 62-unit icon gives about 28.5.
    /// </summary>
    private static void Label(UIWidget w, float d, string text, float size) =>
        w.Add(UIArt.Text("Glyph", text, d * size, White));
}
