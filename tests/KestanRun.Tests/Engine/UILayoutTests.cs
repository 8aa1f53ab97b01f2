/*
 * Checks where widgets land on screen, from anchors, pivots, scale modes and nested transforms to
 * the size and alignment of label text. Each test builds a UITestRig for a screen size, adds
 * widgets, runs a frame with Step and then reads widget rects or draw commands. Widget rects are
 * in virtual units with y going up; draw commands are in pixels with y going down from the top.
 * The two differ by the root's Scale, which is 1 at 1280 x 720 and 1.5 at 1080 pixels of height in
 * the default mode.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

public class UILayoutTests
{
    /// <summary>
    /// Absolute slack for float rounding, needed for sizes such as 2560 / 1.5 that have no exact
    /// float.
    /// </summary>
    private const float Tol = 0.01f;

    // A 100 x 50 button pivoted on its anchor, on a 16:9 screen (scale 1) and a wide one (scale 1.5,
    // virtual width 1706.67). Expected: the pixel rect drawn, origin top left.
    [Theory]
    [InlineData(UIAnchor.TopLeft, 1280, 720, 0, 0, 100, 50)]
    [InlineData(UIAnchor.Top, 1280, 720, 590, 0, 100, 50)]
    [InlineData(UIAnchor.TopRight, 1280, 720, 1180, 0, 100, 50)]
    [InlineData(UIAnchor.Left, 1280, 720, 0, 335, 100, 50)]
    [InlineData(UIAnchor.Center, 1280, 720, 590, 335, 100, 50)]
    [InlineData(UIAnchor.Right, 1280, 720, 1180, 335, 100, 50)]
    [InlineData(UIAnchor.BottomLeft, 1280, 720, 0, 670, 100, 50)]
    [InlineData(UIAnchor.Bottom, 1280, 720, 590, 670, 100, 50)]
    [InlineData(UIAnchor.BottomRight, 1280, 720, 1180, 670, 100, 50)]
    [InlineData(UIAnchor.TopLeft, 2560, 1080, 0, 0, 150, 75)]
    [InlineData(UIAnchor.Top, 2560, 1080, 1205, 0, 150, 75)]
    [InlineData(UIAnchor.TopRight, 2560, 1080, 2410, 0, 150, 75)]
    [InlineData(UIAnchor.Left, 2560, 1080, 0, 502.5f, 150, 75)]
    [InlineData(UIAnchor.Center, 2560, 1080, 1205, 502.5f, 150, 75)]
    [InlineData(UIAnchor.Right, 2560, 1080, 2410, 502.5f, 150, 75)]
    [InlineData(UIAnchor.BottomLeft, 2560, 1080, 0, 1005, 150, 75)]
    [InlineData(UIAnchor.Bottom, 2560, 1080, 1205, 1005, 150, 75)]
    [InlineData(UIAnchor.BottomRight, 2560, 1080, 2410, 1005, 150, 75)]
    // Stretch with insets left 10, top 20, right 30, bottom 40.
    [InlineData(UIAnchor.Stretch, 1280, 720, 10, 20, 1240, 660)]
    [InlineData(UIAnchor.Stretch, 2560, 1080, 15, 30, 2500, 990)]
    public void Anchored_button_is_drawn_and_hit_where_the_anchor_puts_it(UIAnchor anchor, int sw, int sh,
        float x, float y, float w, float h)
    {
        using var rig = new UITestRig(sw, sh);
        int clicks = 0;
        // With the pivot at the anchor's own fraction, the button touches the screen edge from
        // inside. The insets are set in every case but show only in the Stretch rows, where they
        // replace Size: at scale 1.5 the width is 2560 - (10 + 30) * 1.5 = 2500.
        var b = rig.UI.Add(new UIButton("b", () => clicks++)
        {
            Anchor = anchor, Size = new(100, 50), Pivot = UIAnchors.Fraction(anchor),
            StretchInsets = new UIInsets(10, 20, 30, 40),
        });
        rig.Step();

        var cmd = Assert.Single(rig.CommandsOf(b));
        Assert.Equal(x, cmd.rect.x, Tol);
        Assert.Equal(y, cmd.rect.y, Tol);
        Assert.Equal(w, cmd.rect.width, Tol);
        Assert.Equal(h, cmd.rect.height, Tol);

        // The pointer reports pixels from the bottom left.
        var inside = new Vector2(x + w - 2, sh - (y + h - 2));
        // Misses by 2 pixels to the left, or to the right when the rect starts at the screen's
        // left edge, so the point stays on screen. For TopLeft at 1280 x 720 the inside point is
        // (98, 672) and this one is (102, 672).
        var outside = new Vector2(x > 0 ? x - 2 : x + w + 2, inside.Y);
        Assert.Same(b, rig.UI.HitTestScreen(inside));
        Assert.Null(rig.UI.HitTestScreen(outside));
        rig.Click(inside);
        rig.Click(outside);
        // Both points were clicked, so a count of one shows that the inside click landed and the
        // outside one did not.
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(UIScaleMode.FitHeight, 1920, 1080, 1.5f, 1280, 720)]
    [InlineData(UIScaleMode.FitHeight, 1024, 768, 768f / 720f, 960, 720)]
    [InlineData(UIScaleMode.FitWidth, 1024, 768, 0.8f, 1280, 960)]
    [InlineData(UIScaleMode.FitInside, 1024, 768, 0.8f, 1280, 960)]
    [InlineData(UIScaleMode.FitInside, 2560, 1080, 1.5f, 1706.667f, 720)]
    public void Virtual_screen_follows_the_scale_mode(UIScaleMode mode, int sw, int sh, float scale, float vw, float vh)
    {
        using var rig = new UITestRig(sw, sh);
        // The reference screen is 1280 x 720. FitHeight divides the height by 720, FitWidth the
        // width by 1280, and FitInside takes the smaller result: 1024 x 768 gives min(0.8, 1.067)
        // = 0.8 and a virtual height of 768 / 0.8 = 960.
        rig.UI.ScaleMode = mode;
        rig.Step();
        Assert.Equal(scale, rig.UI.Scale, 1e-4f);
        Assert.Equal(vw, rig.UI.VirtualSize.X, 0.01f);
        Assert.Equal(vh, rig.UI.VirtualSize.Y, 0.01f);
        // The root widget spans the whole virtual screen from the origin, which is what top-level
        // anchors are measured against.
        Assert.Equal(new UIRect(0, 0, rig.UI.VirtualSize.X, rig.UI.VirtualSize.Y), rig.UI.RootWidget.Rect);
    }

    [Fact]
    public void Right_anchored_widget_follows_a_screen_resize_on_the_next_frame()
    {
        using var rig = new UITestRig(1280, 720);
        var b = rig.UI.Add(new UIButton("b") { Anchor = UIAnchor.Right, Pivot = new(1, 0.5f), Position = new(-20, 0), Size = new(100, 100) });
        rig.Step();
        // The pivot is on the button's right edge, so that edge sits at 1280 - 20 = 1260.
        Assert.Equal(1260f, b.Rect.xMax, Tol);

        // Only the width changes, which keeps the scale at 1, so the shift comes from the anchor
        // alone.
        rig.Input.ScreenWidth = 2160; // 3:1 at scale 1: virtual width 2160
        rig.Step();
        Assert.Equal(2140f, b.Rect.xMax, Tol);
        Assert.Equal(2040f, rig.CommandsOf(b)[0].rect.x, Tol);
    }

    [Fact]
    public void Scale_and_position_compose_down_the_tree_about_each_pivot()
    {
        using var rig = new UITestRig();
        var parent = rig.UI.Add(new UIWidget("parent") { Size = new(200, 200), Scale = new(2, 2), Position = new(100, 0) });
        var child = parent.Add(new UIPanel("child") { Anchor = UIAnchor.BottomLeft, Pivot = Vector2.Zero, Position = new(10, 20), Size = new(30, 40), Scale = new(0.5f, 1) });
        rig.Step();

        // Parent: centre (740, 360), 400 x 400 -> bottom left (540, 160).
        Assert.Equal(new UIRect(540, 160, 400, 400), parent.Rect);
        // The parent's scale of 2 applies to the child's offset as well as its size: x = 540 + 10
        // * 2, y = 160 + 20 * 2, width = 30 * 0.5 * 2 and height = 40 * 1 * 2.
        Assert.Equal(new UIRect(560, 200, 30, 80), child.Rect);
        Assert.Equal(new Vector2(1, 2), child.WorldScale);
    }

    // Default measurer: 0.55 x size per character, one size per line.
    [Theory]
    [InlineData("Hello", 20f, 55f, 20f)]
    [InlineData("ab\nabcd", 10f, 22f, 20f)]
    [InlineData("", 30f, 0f, 30f)]
    public void Auto_sized_label_takes_its_measured_size(string text, float fontSize, float w, float h)
    {
        using var rig = new UITestRig();
        var label = rig.UI.Add(new UILabel("l", text, fontSize));
        rig.Step();
        // The widest line sets the width and the line count the height: "ab\nabcd" at size 10 is 4
        // * 5.5 = 22 wide and 20 high. Empty text still takes one line of height.
        Assert.Equal(w, label.Rect.width, Tol);
        Assert.Equal(h, label.Rect.height, Tol);
    }

    // A fixed 200 x 40 label at the screen centre (x 540..740, pixel y 340..380) with 55 x 20 text.
    [Theory]
    [InlineData(UITextAlign.Left, 540f)]
    [InlineData(UITextAlign.Center, 612.5f)]
    [InlineData(UITextAlign.Right, 685f)]
    public void Fixed_label_aligns_its_text_block_inside_its_rect(UITextAlign align, float x)
    {
        using var rig = new UITestRig();
        // AutoSize must be off, or the label would shrink to its text and leave no room to align
        // in.
        var label = rig.UI.Add(new UILabel("l", "Hello", 20) { AutoSize = false, Size = new(200, 40), Alignment = align });
        rig.Step();
        var c = Assert.Single(rig.CommandsOf(label));
        Assert.Equal(UIDrawKind.Text, c.kind);
        // The rect is that of the text block, not of the label. Centred, it starts at 540 + (200 -
        // 55) / 2 = 612.5, and right-aligned at 740 - 55 = 685. Vertically it is centred in each
        // case, from 350 to 370.
        Assert.Equal(new UIRect(x, 350, 55, 20), c.rect);
        Assert.Equal(align, c.align);
        Assert.Equal(20f, c.fontSize);
    }

    [Fact]
    public void Injected_measurer_sizes_labels_and_scales_with_the_screen()
    {
        using var rig = new UITestRig(1920, 1080);
        rig.UI.MeasureText = (t, s) => new Vector2(t.Length * s, s * 2);
        var label = rig.UI.Add(new UILabel("l", "abc", 10) { Effect = UITextEffect.Shadow, EffectDistance = 2 });
        rig.Step();
        // TextSize stays in virtual units: 3 characters * 10 = 30 wide and 10 * 2 = 20 high.
        Assert.Equal(new Vector2(30, 20), label.TextSize);
        // The shadow travels as fields of the one text command, not as a second command. Width,
        // font size and effect distance are all multiplied by the scale of 1.5.
        var c = Assert.Single(rig.CommandsOf(label));
        Assert.Equal(45f, c.rect.width, Tol);
        Assert.Equal(15f, c.fontSize, Tol);
        Assert.Equal(3f, c.effectDistance, Tol);
        Assert.Equal(UITextEffect.Shadow, c.effect);
    }
}
