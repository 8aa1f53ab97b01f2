/*
 * Draws a small framed, captioned illustration of how a run ended, built from plain panels. The
 * constructor builds three overlapping scenes inside one frame, and the stunned scene also holds
 * six overlapping obstacles. Show then picks a scene through KindOf, picks an obstacle where one
 * applies, and sets the caption, changing only visibility and text. Since the constructor selects
 * no scene, Show has to run before the picture is meaningful. Show can be called again with any
 * death type, because it sets the visibility of every scene and obstacle each time.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Runner;

namespace KestanRun.UI;

/// <summary>
/// How the run ended, drawn from shapes: a fall over the edge ("falling"), caught by the chaser
/// ("caught"), or knocked flat by what stood in the way ("stunned", with the obstacle beside the
/// runner). Every scene is built once; showing one only switches which is visible.
/// </summary>
public sealed class DeathPicture
{
    public enum Kind { Falling, Caught, Stunned }

    private readonly UIPanel frame;
    private readonly UIWidget falling, caught, stunned;
    /// <summary>
    /// These six are children of the stunned scene and stand in nearly the same spot, so at most
    /// one may be visible at a time.
    /// </summary>
    private readonly UIWidget fence, wheel, fire, rock, tree, mine;
    private readonly UILabel caption;
    private readonly UIWidget[] obstacles;

    /// <summary>
    /// Reads Falling, the enum's zero value, until the first Show, so it cannot tell on its own
    /// whether a picture has been chosen.
    /// </summary>
    public Kind Shown { get; private set; }
    public DeathTypes Type { get; private set; }
    /// <summary>The obstacle drawn beside a stunned runner, by name ("fence", "wheel"...); empty for the other pictures.</summary>
    public string Obstacle { get; private set; } = "";
    /// <summary>
    /// The constructor has already added this to the page, so a caller uses it to place or hide the
    /// whole picture, not to add it again.
    /// </summary>
    public UIWidget Frame => frame;

    /// <summary>
    /// Any death type not named here counts as Stunned, so a new fall or chaser death must be
    /// listed or it will show the runner knocked flat.
    /// </summary>
    public static Kind KindOf(DeathTypes t) => t switch
    {
        DeathTypes.Fall or DeathTypes.WaterFall or DeathTypes.Ledge or DeathTypes.MineLedge => Kind.Falling,
        DeathTypes.Baboon or DeathTypes.Eaten => Kind.Caught,
        _ => Kind.Stunned,
    };

    public DeathPicture(UIWidget page, Vector2 at)
    {
        // The haze and the ground strips repeat the 360 width, and the cliff scene is laid out to
        // fit it, so a new width must be carried through to them.
        frame = page.Add(new UIPanel("DeathPicture") { Position = at, Size = new Vector2(360, 210), color = Color.Hex("#8fc8ff"), CornerRadius = 14f, ClipChildren = true });
        // Sky fades to a paler band near the ground.
        frame.Add(new UIPanel("Haze") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0, 40), Size = new Vector2(360, 60), color = Color.Hex("#c9e6ff") });
        caption = frame.Add(UIArt.Text("Caption", "", 20f, Color.White));
        caption.Anchor = UIAnchor.Top; caption.Position = new Vector2(0, -18);
        caption.Effect = UITextEffect.Outline; caption.EffectColor = UIArt.Ink;

        // Each scene hangs under one stretched container, so a single Visible flag switches all
        // its parts while they still anchor to the frame's edges.
        falling = frame.Add(new UIWidget("Falling") { Anchor = UIAnchor.Stretch });
        // The track ends at a cliff on the left; the runner tumbles into the gap with speed lines above.
        falling.Add(new UIPanel("Cliff") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0f, 0f), Size = new Vector2(150, 90), color = Color.Hex("#6b8e3a") });
        // Covers the last 20 units of the 150 wide cliff, from 130 to 150, as its exposed side.
        falling.Add(new UIPanel("CliffFace") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0f, 0f), Position = new Vector2(130, 0), Size = new Vector2(20, 90), color = Color.Hex("#5a4632") });
        // Measured from the frame's centre this spans 75 - 105 = -30 to 75 + 105 = 180, which is
        // 150 to 360 from the left edge: it starts where the cliff stops and ends at the frame's
        // side.
        falling.Add(new UIPanel("Depth") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(75, 0), Size = new Vector2(210, 28), color = Color.Hex("#2c3550") });
        // At 140 degrees the head lands about 18 right of and 21 below the figure's centre, so the
        // runner drops head first.
        Figure(falling, new Vector2(50, -30), 140f);
        for (int i = 0; i < 3; i++)
            falling.Add(new UIPanel("Line" + i) { Position = new Vector2(20 + 22 * i, 30), Size = new Vector2(4, 30), color = new Color(1, 1, 1, 0.8f), CornerRadius = 2f });

        caught = frame.Add(new UIWidget("Caught") { Anchor = UIAnchor.Stretch });
        Ground(caught);
        // The chaser: a big dark head with bright eyes and teeth, leaning over the runner.
        var head = caught.Add(new UIPanel("Chaser") { Position = new Vector2(-70, -10), Size = new Vector2(130, 120), color = Color.Hex("#4a3426"), CornerRadius = 50f });
        head.Add(new UIPanel("Muzzle") { Position = new Vector2(18, -22), Size = new Vector2(80, 52), color = Color.Hex("#b98a62"), CornerRadius = 24f });
        head.Add(new UIPanel("EyeL") { Position = new Vector2(-14, 22), Size = new Vector2(20, 20), color = Color.Hex("#ffe14a"), CornerRadius = 10f });
        head.Add(new UIPanel("EyeR") { Position = new Vector2(26, 22), Size = new Vector2(20, 20), color = Color.Hex("#ffe14a"), CornerRadius = 10f });
        head.Add(new UIPanel("Mouth") { Position = new Vector2(18, -30), Size = new Vector2(56, 12), color = Color.Hex("#2a1010"), CornerRadius = 4f });
        // Teeth sit at x = -2, 11, 24 and 37, centred on 17.5 to match the mouth at 18; the 45
        // degree turn makes each square a diamond.
        for (int i = 0; i < 4; i++) head.Add(new UIPanel("Tooth" + i) { Position = new Vector2(-2 + 13 * i, -26), Size = new Vector2(7, 7), color = Color.White, Rotation = 45f });
        // The negative angle tips the head left, towards the chaser.
        Figure(caught, new Vector2(80, -40), -20f);

        stunned = frame.Add(new UIWidget("Stunned") { Anchor = UIAnchor.Stretch });
        Ground(stunned);
        // The runner lies flat with stars circling the head; the obstacle stands beside.
        Figure(stunned, new Vector2(40, -62), 90f);
        for (int i = 0; i < 3; i++)
            stunned.Add(UIArt.StarIcon("Star" + i, 22f)).Position = new Vector2(-6 + 26 * i, -20 + (i == 1 ? 12 : 0));
        // The name given to each obstacle is what Show copies into Obstacle, so renaming one
        // changes what callers read.
        fence = stunned.Add(new UIWidget("fence") { Position = new Vector2(-100, -40), Size = new Vector2(100, 80) });
        for (int i = 0; i < 3; i++) fence.Add(new UIPanel("Post" + i) { Position = new Vector2(-36 + 36 * i, 0), Size = new Vector2(12, 80), color = Color.Hex("#a0522d") });
        fence.Add(new UIPanel("Rail0") { Position = new Vector2(0, 18), Size = new Vector2(100, 12), color = Color.Hex("#c26b3a") });
        fence.Add(new UIPanel("Rail1") { Position = new Vector2(0, -14), Size = new Vector2(100, 12), color = Color.Hex("#c26b3a") });
        // A corner radius of half the side turns a square panel into a disc; the hub, eyes and
        // cart wheels use the same rule.
        wheel = stunned.Add(new UIPanel("wheel") { Position = new Vector2(-100, -30), Size = new Vector2(100, 100), color = Color.Hex("#6d4c2f"), CornerRadius = 50f });
        wheel.Add(new UIPanel("Hub") { Size = new Vector2(30, 30), color = Color.Hex("#c9a36a"), CornerRadius = 15f });
        wheel.Add(new UIPanel("Spoke0") { Size = new Vector2(90, 8), color = Color.Hex("#c9a36a") });
        wheel.Add(new UIPanel("Spoke1") { Size = new Vector2(8, 90), color = Color.Hex("#c9a36a") });
        fire = stunned.Add(new UIWidget("fire") { Position = new Vector2(-100, -50), Size = new Vector2(100, 80) });
        fire.Add(new UIPanel("Outer") { Position = new Vector2(0, 0), Size = new Vector2(60, 60), Rotation = 45f, color = Color.Hex("#ff7a1a"), CornerRadius = 8f });
        fire.Add(new UIPanel("Inner") { Position = new Vector2(0, -6), Size = new Vector2(32, 32), Rotation = 45f, color = Color.Hex("#ffd24a"), CornerRadius = 6f });
        rock = stunned.Add(new UIPanel("rock") { Position = new Vector2(-100, -55), Size = new Vector2(110, 70), color = Color.Hex("#7d7f86"), CornerRadius = 30f });
        rock.Add(new UIPanel("Light") { Position = new Vector2(-18, 14), Size = new Vector2(40, 18), color = Color.Hex("#a3a6ad"), CornerRadius = 9f });
        tree = stunned.Add(new UIWidget("tree") { Position = new Vector2(-100, -10), Size = new Vector2(110, 160) });
        tree.Add(new UIPanel("Trunk") { Position = new Vector2(0, -40), Size = new Vector2(24, 80), color = Color.Hex("#6b4226") });
        tree.Add(new UIPanel("Crown") { Position = new Vector2(0, 30), Size = new Vector2(100, 90), color = Color.Hex("#2f7d3a"), CornerRadius = 45f });
        mine = stunned.Add(new UIWidget("mine") { Position = new Vector2(-100, -40), Size = new Vector2(110, 90) });
        mine.Add(new UIPanel("Cart") { Position = new Vector2(0, 6), Size = new Vector2(100, 56), color = Color.Hex("#5b5f6a"), CornerRadius = 6f });
        mine.Add(new UIPanel("Ore") { Position = new Vector2(0, 38), Size = new Vector2(80, 20), color = Color.Hex("#c9a36a"), CornerRadius = 10f });
        mine.Add(new UIPanel("WheelL") { Position = new Vector2(-28, -26), Size = new Vector2(24, 24), color = Color.Hex("#2a2a30"), CornerRadius = 12f });
        mine.Add(new UIPanel("WheelR") { Position = new Vector2(28, -26), Size = new Vector2(24, 24), color = Color.Hex("#2a2a30"), CornerRadius = 12f });
        // Show hides and reveals obstacles only through this array, so one left out would never be
        // switched off.
        obstacles = new[] { fence, wheel, fire, rock, tree, mine };
        // The caption joined the frame before the scenes did, so the higher depth is what keeps it
        // in front of them.
        caption.depth = 10;
        // The caption ends up empty here and stays so until Show sets its text.
        caption.SetText(new string('M', 24)); caption.SetText("");
    }

    private static void Ground(UIWidget into) =>
        into.Add(new UIPanel("Ground") { Anchor = UIAnchor.Bottom, Pivot = new Vector2(0.5f, 0f), Size = new Vector2(360, 44), color = Color.Hex("#6b8e3a") });

    // A runner from a head, a body and limbs, turned as a whole by moving each part round the centre.
    private static void Figure(UIWidget into, Vector2 at, float degrees)
    {
        // Positions need radians for the sine and cosine, while the widgets' Rotation takes the
        // angle in degrees.
        float a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Turns an offset clockwise round the figure's centre for a positive angle, with y
        // pointing up: at 90 degrees the head's (0, 28) becomes (28, 0). This must match the
        // direction of the parts' own Rotation, or the limbs would come apart from the body.
        Vector2 R(float x, float y) => at + new Vector2(x * cos + y * sin, -x * sin + y * cos);
        var skin = Color.Hex("#f2c38f");
        var shirt = Color.Hex("#e0483e");
        var legs = Color.Hex("#3b4a8a");
        // Limb angles are added to the figure's own, so the legs and arms stay splayed by the same
        // amount however the runner is turned.
        into.Add(new UIPanel("LegL") { Position = R(-8, -34), Size = new Vector2(10, 34), Rotation = degrees + 15f, color = legs, CornerRadius = 4f });
        into.Add(new UIPanel("LegR") { Position = R(8, -34), Size = new Vector2(10, 34), Rotation = degrees - 20f, color = legs, CornerRadius = 4f });
        into.Add(new UIPanel("Body") { Position = R(0, -4), Size = new Vector2(26, 40), Rotation = degrees, color = shirt, CornerRadius = 8f });
        into.Add(new UIPanel("ArmL") { Position = R(-18, 2), Size = new Vector2(8, 30), Rotation = degrees - 40f, color = skin, CornerRadius = 4f });
        into.Add(new UIPanel("ArmR") { Position = R(18, 2), Size = new Vector2(8, 30), Rotation = degrees + 40f, color = skin, CornerRadius = 4f });
        // A disc looks the same at any angle, so the head is moved but not rotated.
        into.Add(new UIPanel("Head") { Position = R(0, 28), Size = new Vector2(26, 26), color = skin, CornerRadius = 13f });
    }

    /// <summary>Shows the picture for a death type.</summary>
    public void Show(DeathTypes t)
    {
        Type = t;
        Shown = KindOf(t);
        falling.Visible = Shown == Kind.Falling;
        caught.Visible = Shown == Kind.Caught;
        stunned.Visible = Shown == Kind.Stunned;
        // Only a stunned runner gets an obstacle. Stunned types without a drawing of their own
        // fall back to the fence, so this is never null for that scene.
        UIWidget? obstacle = Shown != Kind.Stunned ? null : t switch
        {
            DeathTypes.Wheel => wheel,
            DeathTypes.Fire => fire,
            DeathTypes.SceneryRock => rock,
            DeathTypes.SceneryTree => tree,
            DeathTypes.Mine => mine,
            _ => fence,
        };
        // With a null obstacle no widget matches, so all six are hidden for the falling and caught
        // scenes.
        foreach (var w in obstacles) w.Visible = w == obstacle;
        Obstacle = obstacle?.Name ?? "";
        // The text is looked up on each call, not when the picture is built, and depends on the
        // scene alone: Wheel and Fire share one caption.
        caption.SetText(Strings.Get(Shown switch { Kind.Falling => "Lbl_Death_Fall", Kind.Caught => "Lbl_Death_Caught", _ => "Lbl_Death_Stunned" }));
    }
}
