/*
 * Checks the draw commands that a widget tree turns into: their order, colour, alpha, clip, and
 * pixel and source rects. A test builds widgets under the rig's root, steps the rig so that the
 * draw list is rebuilt, and reads the commands back by widget or as a list of names. Layout units
 * equal pixels in the default 1280 x 720 window; at 1920 x 1080 one unit is 1.5 pixels. Layout y
 * grows upwards and y in the draw rects downwards. The nested class measures that a warmed-up
 * frame allocates nothing.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

/// <summary>
/// Classes of one xUnit collection do not run at the same time as each other.
/// </summary>
[Collection(UITestRig.Collection)]
public class UIDrawTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.8f, 1f, 0.2f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 0.25f)]
    [InlineData(2f, 0.5f, 1f, 1f, 0.5f)] // alpha is clamped to 1 at each level
    public void Alpha_multiplies_down_the_tree(float outer, float middle, float inner, float colourAlpha, float expected)
    {
        using var rig = new UITestRig();
        var a = rig.UI.Add(new UIWidget("a") { Alpha = outer });
        var b = a.Add(new UIWidget("b") { Alpha = middle });
        var c = b.Add(new UIPanel("c") { Alpha = inner, color = new Color(0.2f, 0.4f, 0.6f, colourAlpha) });
        var label = b.Add(new UILabel("t", "x") { Alpha = inner });
        rig.Step();

        // FinalAlpha leaves out the widget's own colour, which only enters the command. In the
        // fourth row the tree gives 1 * 0.5 * 1 = 0.5, and the colour's 0.5 then makes 0.25.
        Assert.Equal(expected / colourAlpha, c.FinalAlpha, 1e-5f);
        var cmd = Assert.Single(rig.CommandsOf(c));
        Assert.Equal(expected, cmd.color.a, 1e-5f);
        Assert.Equal(0.4f, cmd.color.g, 1e-6f); // colour itself is the widget's own
        Assert.Equal(expected / colourAlpha, rig.CommandsOf(label)[0].color.a, 1e-5f);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "A B C")]
    [InlineData(new[] { 2, 1, 0 }, "C B A")]
    [InlineData(new[] { 0, 5, 1 }, "A C B")]
    [InlineData(new[] { -1, 0, -1 }, "A C B")]
    public void Draw_list_follows_depth_among_siblings_with_children_after_their_parent(int[] depths, string expected)
    {
        using var rig = new UITestRig();
        var names = new[] { "A", "B", "C" };
        for (int i = 0; i < 3; i++)
        {
            var p = rig.UI.Add(new UIPanel(names[i]));
            p.Add(new UIPanel(names[i].ToLowerInvariant()));
        }
        // Depths change only after all widgets are in the tree, so the order has to follow later
        // changes. Equal depths keep the order of adding: -1, 0, -1 gives A C B.
        for (int i = 0; i < 3; i++) rig.UI.Find(names[i])!.depth = depths[i];
        rig.Step();

        // Puts each child right after its parent, so "C B A" becomes "C c B b A a"; a child drawn
        // apart from its parent fails the test.
        var want = string.Join(" ", expected.Split(' ').Select(n => n + " " + n.ToLowerInvariant()));
        Assert.Equal(want, string.Join(" ", rig.DrawnNames()));
    }

    [Fact]
    public void Higher_layers_draw_above_lower_ones_whatever_the_tree_order()
    {
        using var rig = new UITestRig();
        var dialog = rig.UI.Add(new UIPanel("dialog") { Layer = 20 });
        dialog.Add(new UIPanel("dialogChild"));
        var hud = rig.UI.Add(new UIPanel("hud") { depth = 10 });
        // A layer of its own lifts the popup out of its parent's place to the very top, while
        // dialogChild, which sets none, takes 20 from the dialog. The hud's depth of 10 counts
        // only among siblings and cannot beat a layer.
        hud.Add(new UIPanel("popup") { Layer = 25 });
        hud.Add(new UIPanel("hudChild"));
        rig.Step();
        Assert.Equal(new[] { "hud", "hudChild", "dialog", "dialogChild", "popup" }, rig.DrawnNames());
        Assert.Equal(20, dialog.Find("dialogChild")!.EffectiveLayer);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("invisible")]
    [InlineData("transparent")]
    [InlineData("clear colour")]
    [InlineData("clipped away")]
    public void Hidden_subtrees_draw_nothing(string how)
    {
        using var rig = new UITestRig();
        // A plain widget has nothing to draw, so the list is empty exactly when the panel and its
        // label are both hidden.
        var clip = rig.UI.Add(new UIWidget("clip") { ClipChildren = true, Size = new(100, 100) });
        var p = clip.Add(new UIPanel("p"));
        p.Add(new UILabel("child", "text"));
        switch (how)
        {
            case "inactive": p.SetActive(false); break;
            case "invisible": p.Visible = false; break;
            case "transparent": p.Alpha = 0; break;
            // Unlike Alpha, colour is not passed down, so the label has to be cleared as well.
            case "clear colour": p.color = Color.Clear; p.Find("child")!.color = Color.Clear; break;
            case "clipped away": p.Position = new Vector2(300, 0); break;
        }
        rig.Step();
        Assert.Equal(0, rig.UI.DrawList.Count);
    }

    [Fact]
    public void Clipping_panel_gives_its_children_its_rect_as_clip_in_pixels()
    {
        using var rig = new UITestRig(1920, 1080);
        var list = rig.UI.Add(new UIPanel("list") { ClipChildren = true, Size = new(200, 100), Anchor = UIAnchor.TopLeft, Pivot = new(0, 1) });
        var row = list.Add(new UIPanel("row") { Size = new(300, 20) });
        rig.Step();
        var c = Assert.Single(rig.CommandsOf(row));
        // 200 x 100 units at 1.5 pixels each make 300 x 150. The row is wider than that and is cut
        // by the clip.
        Assert.Equal(new UIRect(0, 0, 300, 150), c.clip);
        // The clipping panel does not clip itself; its own command keeps the whole window.
        Assert.Equal(new UIRect(0, 0, 1920, 1080), rig.CommandsOf(list)[0].clip);
    }

    /// <summary>
    /// Builds a new atlas on each call, so a test may change it, as by setting Replacement, without
    /// touching another. It holds a plain sprite, a bordered one whose four insets all differ, so
    /// that swapped edges would show, and one made of colour only.
    /// </summary>
    private static UIAtlas MakeAtlas()
    {
        var atlas = new UIAtlas("Interface", "interface.png");
        atlas.AddSprite("bar", new UIRect(10, 20, 100, 40));
        atlas.AddSprite("frame", new UIRect(0, 100, 64, 64), new UIInsets(8, 10, 12, 14));
        atlas.AddColorSprite("dot", new Color(1, 0, 0, 0.5f), cornerRadius: 6, size: new Vector2(12, 12));
        return atlas;
    }

    // A 100 x 40 sprite at the centre: x 590..690, pixel y 340..380; source (10, 20, 100, 40).
    [Theory]
    [InlineData(UIFillDirection.LeftToRight, 590, 340, 25, 40, 10, 20, 25, 40)]
    [InlineData(UIFillDirection.RightToLeft, 665, 340, 25, 40, 85, 20, 25, 40)]
    [InlineData(UIFillDirection.BottomToTop, 590, 370, 100, 10, 10, 50, 100, 10)]
    [InlineData(UIFillDirection.TopToBottom, 590, 340, 100, 10, 10, 20, 100, 10)]
    public void Filled_sprite_cuts_both_its_rect_and_its_source(UIFillDirection dir,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var rig = new UITestRig();
        rig.UI.Atlases.Register(MakeAtlas());
        // A quarter of 100 x 40 is 25 wide or 10 high. Filling from the far side moves the start
        // too: RightToLeft begins at 590 + 75 = 665 and reads from 10 + 75 = 85. Cutting only one
        // of the two rects would squeeze the picture.
        var s = rig.UI.Add(new UISprite("meter", "Interface", "bar") { Mode = UISpriteMode.Filled, FillAmount = 0.25f, FillDirection = dir });
        // Takes the 100 x 40 size from the sprite, so the atlas must already be registered.
        Assert.True(s.MakePixelPerfect());
        rig.Step();
        var c = Assert.Single(rig.CommandsOf(s));
        Assert.Equal(UIDrawKind.Sprite, c.kind);
        Assert.Equal("interface.png", c.texture);
        Assert.Equal(new UIRect(x, y, w, h), c.rect);
        Assert.Equal(new UIRect(sx, sy, sw, sh), c.source);
    }

    [Fact]
    public void Sliced_sprite_scales_its_border_to_pixels_and_colour_sprites_become_rounded_rects()
    {
        using var rig = new UITestRig(1920, 1080);
        rig.UI.Atlases.Register(MakeAtlas());
        var frame = rig.UI.Add(new UIPanel("frame") { Atlas = "Interface", SpriteName = "frame", Size = new(300, 200), color = new Color(1, 1, 1, 0.5f) });
        var dot = rig.UI.Add(new UISprite("dot", "Interface", "dot") { Size = new(12, 12), color = new Color(1, 1, 0) });
        rig.Step();

        var f = Assert.Single(rig.CommandsOf(frame));
        Assert.Equal(UISpriteMode.Sliced, f.spriteMode);
        // The source border stays in texture pixels, while the drawn one grows with the window: 8,
        // 10, 12, 14 times 1.5 is 12, 15, 18, 21.
        Assert.Equal(new UIInsets(8, 10, 12, 14), f.sourceBorder);
        Assert.Equal(new UIInsets(12, 15, 18, 21), f.border);
        Assert.Equal(new UIRect(0, 100, 64, 64), f.source);
        Assert.Equal(0.5f, f.color.a);

        var d = Assert.Single(rig.CommandsOf(dot));
        Assert.Equal(UIDrawKind.Rect, d.kind);
        // The sprite's colour is multiplied by the widget's tint: (1, 0, 0, 0.5) by (1, 1, 0, 1)
        // stays (1, 0, 0, 0.5). The radius scales as well, 6 * 1.5 = 9.
        Assert.Equal(new Color(1, 0, 0, 0.5f), d.color);
        Assert.Equal(9f, d.cornerRadius);
    }

    [Fact]
    public void Missing_sprite_draws_nothing_and_warns_once_and_a_replacement_atlas_takes_over()
    {
        using var log = new LogCapture();
        using var rig = new UITestRig();
        var lowRes = rig.UI.Atlases.Register(MakeAtlas());
        var s = rig.UI.Add(new UISprite("icon", "Interface", "icon_map"));
        // Three frames look for the missing sprite three times, yet only one warning may be
        // logged.
        rig.Step(3);
        Assert.Empty(rig.CommandsOf(s));
        Assert.Single(log.Warnings, w => w.Contains("icon_map"));

        var hiRes = new UIAtlas("InterfaceHigh", "interface_hi.png");
        hiRes.AddSprite("icon_map", new UIRect(0, 0, 32, 32));
        // The widget still asks for "Interface"; the lookup is passed on to the replacement, so
        // nothing on the widget has to change.
        lowRes.Replacement = hiRes;
        rig.Step();
        Assert.Equal("interface_hi.png", Assert.Single(rig.CommandsOf(s)).texture);
    }

    [Fact]
    public void Slider_draws_its_bar_fill_and_thumb_in_that_order()
    {
        using var rig = new UITestRig();
        var s = rig.UI.Add(new UISlider("progress") { Size = new(400, 40), Interactable = false, FillPadding = 5, ThumbSize = new(20, 20), FillColor = new Color(0, 1, 0) });
        s.Value = 0.5f;
        rig.Step();
        var c = rig.CommandsOf(s);
        Assert.Equal(3, c.Count);
        Assert.Equal(new UIRect(440, 340, 400, 40), c[0].rect);
        // Padding of 5 leaves 390 x 30 inside the bar, and half of that is 195. The thumb is
        // centred on the end of the fill, 445 + 195 = 640, so it starts at 630; a radius of half
        // its size makes it round.
        Assert.Equal(new UIRect(445, 345, 195, 30), c[1].rect);
        Assert.Equal(new Color(0, 1, 0), c[1].color);
        Assert.Equal(new UIRect(630, 350, 20, 20), c[2].rect);
        Assert.Equal(10f, c[2].cornerRadius);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_steady_frame_with_every_kind_of_widget_allocates_nothing()
        {
            using var rig = new UITestRig();
            rig.UI.Atlases.Register(MakeAtlas());
            var screen = rig.UI.Add(new UIPanel("screen") { Anchor = UIAnchor.Stretch, color = new Color(0, 0, 0, 0.3f) });
            for (int i = 0; i < 20; i++)
            {
                var b = screen.Add(new UIButton("b" + i) { Position = new(-500 + i * 50, 0), Size = new(40, 40), Atlas = "Interface", SpriteName = "frame" });
                b.SetText("B" + i, 14);
                // Alternates between a textured and a colour-only sprite so that both ways of
                // drawing are measured.
                screen.Add(new UISprite("s" + i, "Interface", i % 2 == 0 ? "bar" : "dot") { Mode = UISpriteMode.Filled, FillAmount = 0.5f, Position = new(-500 + i * 50, 100) });
            }
            var slider = screen.Add(new UISlider("slider") { Position = new(0, -200), ThumbSize = new(20, 20) });
            var dialog = rig.UI.Add(new UIPanel("dialog") { Layer = 20, Modal = true, Size = new(300, 200) });
            dialog.Add(new UIButton("ok") { Position = new(0, -50) }).SetText("OK");
            dialog.Add(new UILabel("msg", "Quit the run?") { Position = new(0, 50), Effect = UITextEffect.Outline });
            rig.Input.MousePosition = rig.CenterOf(slider);
            // Warm-up frames let lists grow and first-use work happen before counting starts.
            rig.Step(100);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                rig.Input.BeginFrame();
                // The pointer moves on every frame and the button changes every five, so hover,
                // press and release are measured too, not just an idle screen.
                rig.Input.MousePosition = new Vector2(600 + i, 300);
                rig.Input.SetMouseButton(MouseButton.Left, i % 10 < 5);
                rig.Scene.Step(UITestRig.Dt);
            }
            // Taken before the asserts, which may allocate themselves. The counter covers this
            // thread only.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Guards against a hollow pass: a screen that drew next to nothing would allocate
            // nothing as well.
            Assert.True(rig.UI.DrawList.Count > 60);
        }
    }
}
