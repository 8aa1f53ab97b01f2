/*
 * Builds a land's card picture entirely from flat, rotated and rounded panels. Build reads the sky
 * colours and the palette for a set number, then adds boxes from back to front: sky, haze,
 * landmark, bank, ground and path. LandmarkOf picks the landmark from the same look data, and
 * AddLandmark draws it, through Tree and Pine for the wooded ones. Sizes and offsets are nearly
 * all fractions of the card's width and height, so the picture scales with the card. No state is
 * kept between calls.
 */
using System.Numerics;
using KestanRun.Content;
using KestanRun.Content.Track;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// A land as a small picture for its card: its sky and haze, its ground and path colours and one
/// landmark of its main area (round trees, cliffs with crystals, pines, graves, a windmill, a castle),
/// all read from the set's own look data, so a land that changes its look changes its card.
/// </summary>
public static class LandPicture
{
    /// <summary>What the picture shows as its landmark.</summary>
    public enum Landmark { RoundTrees, Cliffs, Pines, Graves, Windmill, Castle }

    /// <summary>
    /// A set with no area style gets round trees. The last arm takes each style not listed above
    /// it, so a newly added style shows a castle until it is given an arm here.
    /// </summary>
    public static Landmark LandmarkOf(int set) => ThemedArt.LandLook(set).Style switch
    {
        null => Landmark.RoundTrees,
        AreaStyle.Cliffs or AreaStyle.CliffPath or AreaStyle.Narrows => Landmark.Cliffs,
        AreaStyle.Woods or AreaStyle.DarkWoods or AreaStyle.Groves => Landmark.Pines,
        AreaStyle.Graves or AreaStyle.Ruins => Landmark.Graves,
        AreaStyle.Fields or AreaStyle.Farms => Landmark.Windmill,
        _ => Landmark.Castle,
    };

    /// <summary>
    /// The order of the Add calls is the drawing order, so moving one changes what covers what. The
    /// returned panel has no parent or position yet; the caller sets both.
    /// </summary>
    public static UIPanel Build(string name, int set, Vector2 size)
    {
        var sky = EnvironmentSetLooks.For(set);
        var (pal, _) = ThemedArt.LandLook(set);
        float w = size.X, h = size.Y;
        // Clipping matters because some parts overrun the card: PathNear reaches down to -0.51 h,
        // while the card ends at -0.5 h.
        var root = new UIPanel(name) { Size = size, color = sky.SkyTop, CornerRadius = 10f, ClipChildren = true };
        // The sky pales into the haze toward the horizon.
        root.Add(Box("SkyLow", w, h * 0.24f, Color.Lerp(sky.SkyTop, sky.Fog, 0.5f), 0f, h * 0.06f));
        root.Add(Box("Haze", w, h * 0.12f, sky.Fog, 0f, -h * 0.04f));
        AddLandmark(root, LandmarkOf(set), pal, w, h);
        // Covers -0.16 h to -0.08 h, a band across the landmark's foot line at -0.1 h, so parts
        // sunk slightly below that line show no lower edge.
        root.Add(Box("Bank", w, h * 0.08f, pal.Bank, 0f, -h * 0.12f));
        root.Add(Box("Ground", w, h * 0.36f, pal.Ground, 0f, -h * 0.32f));
        // The path runs from the front into the distance, narrower as it goes, with its joints.
        root.Add(Box("PathFar", w * 0.1f, h * 0.14f, pal.Path, 0f, -h * 0.2f));
        // Its top edge, -0.39 h + 0.12 h = -0.27 h, meets the lower edge of PathFar, so the two
        // widths read as one path.
        root.Add(Box("PathNear", w * 0.2f, h * 0.24f, pal.Path, 0f, -h * 0.39f));
        // Joints widen and drop toward the front: 0.11 w, 0.16 w and 0.21 w wide at -0.24 h, -0.33
        // h and -0.42 h. The first lies on PathFar, the others on PathNear.
        for (int j = 0; j < 3; j++)
            root.Add(Box("Joint" + j, w * (0.11f + 0.05f * j), 1.5f, pal.PathJoint, 0f, -h * (0.24f + 0.09f * j)));
        return root;
    }

    /// <summary>
    /// x and y place the box's centre, measured from the parent's centre with y upward. A square
    /// turned by 45 degrees makes a diamond, and a radius of half its side makes a circle.
    /// </summary>
    private static UIPanel Box(string name, float w, float h, Color c, float x, float y, float rot = 0f, float radius = 0f) =>
        new(name) { Size = new Vector2(w, h), color = c, Position = new Vector2(x, y), Rotation = rot, CornerRadius = radius };

    // The landmark stands on the horizon (y = -0.1 h); the bank and ground drawn after it hide its foot.
    private static void AddLandmark(UIPanel into, Landmark mark, Palette pal, float w, float h)
    {
        float foot = -h * 0.1f;
        switch (mark)
        {
            case Landmark.RoundTrees:
                Tree(into, pal, -w * 0.3f, foot, h * 0.2f);
                Tree(into, pal, w * 0.27f, foot, h * 0.16f);
                Tree(into, pal, w * 0.4f, foot, h * 0.11f);
                break;
            case Landmark.Cliffs:
                into.Add(Box("CliffL", w * 0.3f, h * 0.5f, pal.Side, -w * 0.3f, foot + h * 0.2f, 0f, 3f));
                // A diamond about 0.28 w across its corners, nearly the cliff's 0.3 w, gives the
                // flat-topped box a peak. Both sides use w so that it stays square on any card
                // shape.
                into.Add(Box("CliffLTop", w * 0.2f, w * 0.2f, pal.Rock, -w * 0.3f, foot + h * 0.44f, 45f, 2f));
                into.Add(Box("CliffR", w * 0.24f, h * 0.36f, pal.Under, w * 0.3f, foot + h * 0.14f, 0f, 3f));
                into.Add(Box("CrystalA", w * 0.07f, w * 0.07f, pal.Accent, -w * 0.12f, foot + h * 0.05f, 45f, 1f));
                into.Add(Box("CrystalB", w * 0.05f, w * 0.05f, pal.Accent, w * 0.14f, foot + h * 0.03f, 45f, 1f));
                break;
            case Landmark.Pines:
                Pine(into, pal, -w * 0.3f, foot, h * 0.34f);
                Pine(into, pal, -w * 0.16f, foot, h * 0.24f);
                Pine(into, pal, w * 0.28f, foot, h * 0.3f);
                break;
            case Landmark.Graves:
                into.Add(Box("Moon", w * 0.16f, w * 0.16f, Color.Lerp(pal.Rock, Color.White, 0.6f), w * 0.28f, h * 0.3f, 0f, w * 0.08f));
                into.Add(Box("PillarL", w * 0.07f, h * 0.24f, pal.Rock, -w * 0.36f, foot + h * 0.1f));
                into.Add(Box("PillarR", w * 0.07f, h * 0.24f, pal.Rock, -w * 0.14f, foot + h * 0.1f));
                // Spans -0.4 w to -0.1 w, just past both pillars' outer edges, and overlaps their
                // tops at foot + 0.22 h so no gap shows.
                into.Add(Box("Lintel", w * 0.3f, h * 0.05f, pal.RockDark, -w * 0.25f, foot + h * 0.23f));
                for (int i = 0; i < 3; i++)
                    into.Add(Box("Grave" + i, w * 0.08f, h * 0.1f, pal.Rock, w * (0.1f + 0.13f * i), foot + h * 0.03f, 0f, w * 0.03f));
                into.Add(Box("Glow", w * 0.04f, w * 0.04f, pal.Accent, w * 0.23f, foot + h * 0.1f, 45f));
                break;
            case Landmark.Windmill:
                into.Add(Box("Mill", w * 0.12f, h * 0.3f, pal.Side, -w * 0.26f, foot + h * 0.12f, 0f, 2f));
                // Both sails share one centre near the mill's top, and opposite turns make them a
                // cross.
                into.Add(Box("SailA", w * 0.04f, h * 0.3f, pal.Kerb, -w * 0.26f, foot + h * 0.26f, 45f));
                into.Add(Box("SailB", w * 0.04f, h * 0.3f, pal.Kerb, -w * 0.26f, foot + h * 0.26f, -45f));
                into.Add(Box("Hay", w * 0.14f, h * 0.07f, pal.Accent, w * 0.24f, foot + h * 0.02f, 0f, w * 0.04f));
                into.Add(Box("Hay2", w * 0.1f, h * 0.05f, pal.Accent, w * 0.38f, foot + h * 0.01f, 0f, w * 0.03f));
                break;
            // Castle has no case of its own and is drawn here.
            default:
                into.Add(Box("Wall", w * 0.62f, h * 0.16f, pal.Side, 0f, foot + h * 0.06f));
                // Runs for -1 and 1 only, the left and right tower; i is both the side's sign and
                // the name's suffix.
                for (int i = -1; i <= 1; i += 2)
                {
                    float x = i * w * 0.3f;
                    into.Add(Box("Tower" + i, w * 0.14f, h * 0.32f, pal.Kerb, x, foot + h * 0.14f));
                    // Sits on the tower's top at foot + 0.3 h. The offset of 0.045 w plus half the
                    // width, 0.025 w, equals the tower's half width, so the outer edges line up.
                    into.Add(Box("Merlon" + i, w * 0.05f, h * 0.04f, pal.Kerb, x - w * 0.045f, foot + h * 0.32f));
                    into.Add(Box("Merlon2" + i, w * 0.05f, h * 0.04f, pal.Kerb, x + w * 0.045f, foot + h * 0.32f));
                }
                into.Add(Box("Flag", w * 0.1f, h * 0.05f, pal.Accent, w * 0.35f, foot + h * 0.39f));
                into.Add(Box("Pole", 1.5f, h * 0.1f, pal.RockDark, w * 0.3f, foot + h * 0.36f));
                break;
        }
    }

    private static void Tree(UIPanel into, Palette pal, float x, float foot, float size)
    {
        into.Add(Box("Trunk", size * 0.16f, size * 0.5f, pal.Bark, x, foot + size * 0.25f));
        // The crown spans 0.35 to 1.15 of size, overlapping the trunk's top, so a tree stands 15%
        // taller than the size passed in.
        into.Add(Box("Crown", size * 0.8f, size * 0.8f, pal.Leaves, x, foot + size * 0.75f, 0f, size * 0.4f));
    }

    private static void Pine(UIPanel into, Palette pal, float x, float foot, float height)
    {
        into.Add(Box("Trunk", height * 0.08f, height * 0.3f, pal.Bark, x, foot + height * 0.15f));
        // Two diamonds stacked: the lower one wider and darker, for a pine's tiers.
        into.Add(Box("TierLow", height * 0.42f, height * 0.42f, pal.LeavesDark, x, foot + height * 0.42f, 45f, 1f));
        // Overlaps the lower tier, whose tip is near 0.72 of height; this one's tip ends near
        // 0.91, so a pine stays below the height passed in.
        into.Add(Box("TierHigh", height * 0.3f, height * 0.3f, pal.Leaves, x, foot + height * 0.7f, 45f, 1f));
    }
}
