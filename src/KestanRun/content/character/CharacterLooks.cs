using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>What a character wears on its head: the shape that tells the five apart at a glance from behind.</summary>
public enum Headwear { Beanie, Cap, Hood, Braids, PointedHat }

/// <summary>
/// One character's look: palette, head shape, scarf or cloak, and proportions. Every look is built on
/// the same bones, so every clip plays on every character.
/// </summary>
public sealed record CharacterLook(string Name)
{
    public Color Skin { get; set; } = Color.Hex("#f6c7a1");
    public Color Blush { get; set; } = Color.Hex("#f29a8e");
    public Color Hair { get; set; } = Color.Hex("#8b4722");
    public Color Eyes { get; set; } = Color.Hex("#2b2238");
    /// <summary>The headwear's main colour and its band, bobble or ribbon.</summary>
    public Color Hat { get; set; } = Color.Hex("#ffcd2e");
    public Color HatBand { get; set; } = Color.Hex("#f59a1b");
    public Color HatTop { get; set; } = Color.Hex("#ff5a4e");
    public Color Scarf { get; set; } = Color.Hex("#ff4458");
    public Color ScarfStripe { get; set; } = Color.Hex("#ffd23f");
    public Color Top { get; set; } = Color.Hex("#2f95f0");
    public Color Trim { get; set; } = Color.Hex("#ffffff");
    public Color Bottoms { get; set; } = Color.Hex("#6a45c9");
    public Color Sock { get; set; } = Color.Hex("#f4f4f4");
    public Color Shoe { get; set; } = Color.Hex("#ff7a1a");
    public Color Sole { get; set; } = Color.Hex("#fff4e0");
    public Color Cloak { get; set; } = Color.Hex("#4b3c6e");
    public Color CloakLining { get; set; } = Color.Hex("#9ad3de");
    public Headwear Head { get; set; } = Headwear.Beanie;
    public bool HasScarf { get; set; } = true;
    public bool HasCloak { get; set; }
    /// <summary>The whole figure's size (the clips scale with it).</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Widths of the torso and limbs against the first runner's.</summary>
    public float Girth { get; set; } = 1f;
    /// <summary>The head's size against the first runner's.</summary>
    public float HeadSize { get; set; } = 1f;
}

/// <summary>The five characters' looks, in the roster's order, and their templates' resource paths.</summary>
public static class CharacterLooks
{
    public static readonly CharacterLook[] All =
    {
        // The courier: yellow bobble beanie, coral scarf, blue jacket.
        new("Wren"),
        // A stocky skater: red cap worn forward, rust vest over cream, dark shorts.
        new("Tobin")
        {
            Skin = Color.Hex("#c68a5c"), Blush = Color.Hex("#b5694f"), Hair = Color.Hex("#1e1a17"),
            Hat = Color.Hex("#d8372b"), HatBand = Color.Hex("#f2f2f2"), HatTop = Color.Hex("#f2f2f2"),
            Top = Color.Hex("#b5432f"), Trim = Color.Hex("#e9e2d0"), Bottoms = Color.Hex("#2c3440"),
            Shoe = Color.Hex("#e9e2d0"), Sole = Color.Hex("#2c3440"), Sock = Color.Hex("#d8372b"),
            Head = Headwear.Cap, HasScarf = false, Scale = 0.95f, Girth = 1.18f, HeadSize = 1.02f,
        },
        // The tall elder: grey hair under a deep purple hood and a long cloak lined in ice blue.
        new("Marek")
        {
            Skin = Color.Hex("#f1c9a5"), Blush = Color.Hex("#e3a893"), Hair = Color.Hex("#b8b2a8"),
            Hat = Color.Hex("#4b3c6e"), HatBand = Color.Hex("#9ad3de"), HatTop = Color.Hex("#9ad3de"),
            Top = Color.Hex("#6c5a94"), Trim = Color.Hex("#9ad3de"), Bottoms = Color.Hex("#3a3346"),
            Shoe = Color.Hex("#5a3b28"), Sole = Color.Hex("#2a1d14"), Sock = Color.Hex("#3a3346"),
            Cloak = Color.Hex("#4b3c6e"), CloakLining = Color.Hex("#9ad3de"),
            Head = Headwear.Hood, HasScarf = false, HasCloak = true, Scale = 1.08f, Girth = 0.92f, HeadSize = 0.94f,
        },
        // The knight's daughter: golden braids, a silver circlet and a royal-blue tabard.
        new("Isolde")
        {
            Skin = Color.Hex("#f6d7be"), Blush = Color.Hex("#f3a6a0"), Hair = Color.Hex("#d9a441"),
            Hat = Color.Hex("#d9a441"), HatBand = Color.Hex("#e8eef5"), HatTop = Color.Hex("#ffffff"),
            Top = Color.Hex("#2f5d9e"), Trim = Color.Hex("#ffffff"), Bottoms = Color.Hex("#e8eef5"),
            Shoe = Color.Hex("#7a4a2a"), Sole = Color.Hex("#3b2416"), Sock = Color.Hex("#2f5d9e"),
            Head = Headwear.Braids, HasScarf = false, Scale = 0.97f, Girth = 0.95f, HeadSize = 1f,
        },
        // The wand-bearer: a tall bent pointed hat with a gold band, long dark hair and a plum cloak.
        new("Juno")
        {
            Skin = Color.Hex("#8d5b3f"), Blush = Color.Hex("#a0553f"), Hair = Color.Hex("#2a1b3d"),
            Hat = Color.Hex("#5b2a6e"), HatBand = Color.Hex("#f5d76e"), HatTop = Color.Hex("#f5d76e"),
            Top = Color.Hex("#7a2e6e"), Trim = Color.Hex("#f5d76e"), Bottoms = Color.Hex("#2a1b3d"),
            Shoe = Color.Hex("#f5d76e"), Sole = Color.Hex("#2a1b3d"), Sock = Color.Hex("#7a2e6e"),
            Cloak = Color.Hex("#5b2a6e"), CloakLining = Color.Hex("#f5d76e"),
            Head = Headwear.PointedHat, HasScarf = false, HasCloak = true, Scale = 1f, Girth = 0.9f, HeadSize = 1f,
        },
    };

    public const int DefaultIndex = 0;
    public static CharacterLook Default => All[DefaultIndex];

    /// <summary>Whether a character record's visual index names a look.</summary>
    public static bool IsKnown(int index) => index >= 0 && index < All.Length;
}
