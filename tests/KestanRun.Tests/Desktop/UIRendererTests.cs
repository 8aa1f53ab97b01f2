/*
 * Checks what UIRenderer puts on the screen, and what it allocates on the way, in a real raylib
 * window. In UIRendererTests a fact only starts a child process through WindowChild.Check, naming
 * the public static method that ends in _check; that method builds a scene with a UIRoot, draws
 * frames and asserts on pixels or byte counts. UIRendererFontTests opens its windows in its own
 * process and looks at the font atlases. The window has to be open before a renderer is made, and
 * the frame loops run input, step, BeginFrame, draw, EndFrame, with pixels read before EndFrame.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;
using Camera = KestanRun.Engine.Camera;
using EngineColor = KestanRun.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace KestanRun.Tests.Desktop;

public sealed class UIRendererTests
{
    /// <summary>
    /// Shared with UIRendererFontTests, which clears to it too. As bytes it is (29, 43, 54).
    /// </summary>
    internal static readonly EngineColor Background = EngineColor.Hex("#1d2b36");
    private static readonly EngineColor PanelColor = EngineColor.Hex("#f4ede1");
    private static readonly EngineColor ButtonColor = EngineColor.Hex("#e8702a");

    private readonly ITestOutputHelper output;
    public UIRendererTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The child finds the check by reflection under this name, so the check has to stay public and
    /// static and take just a TextWriter; otherwise the child exits with 2. An assertion that
    /// throws there ends the child with 1, and any exit code but 0 fails this fact with the child's
    /// output.
    /// </summary>
    [DisplayFact]
    public void UIRenderer_draws_panels_text_and_sliders_over_the_scene_without_allocating() => WindowChild.Check(output, typeof(UIRendererTests), nameof(UIRenderer_draws_panels_text_and_sliders_over_the_scene_without_allocating_check));

    [DisplayFact]
    public void Text_and_a_turned_panel_first_drawn_mid_session_allocate_nothing() => WindowChild.Check(output, typeof(UIRendererTests), nameof(Text_and_a_turned_panel_first_drawn_mid_session_allocate_nothing_check));

    // A tutorial hint, a message or a spinning icon shows for the first time well into a run: its first draw is a
    // steady frame like any other.
    public static void Text_and_a_turned_panel_first_drawn_mid_session_allocate_nothing_check(TextWriter output)
    {
        // Opened first and, as using declarations end in reverse order, closed last, so the
        // renderer is disposed while the window's GL context still exists.
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        new GameObject("camera", scene).AddComponent<Camera>().BackgroundColor = Background;
        var ui = UIRoot.Attach(scene);
        // Square and rounded panels from the start, as every screen has.
        ui.Add(new UIPanel("chip") { Size = new Vector2(200, 40), Position = new Vector2(0, 200), color = PanelColor, CornerRadius = 12f });
        ui.Add(new UIPanel("bar") { Size = new Vector2(200, 10), Position = new Vector2(0, 250), color = PanelColor });
        // The warm-up frames draw this label at size 40, so the atlas for that size, made only
        // when text asks for it, exists before counting starts. The later texts are ASCII in the
        // same size and need no other.
        var label = ui.Add(new UILabel("hint", "Ready", 40f) { Anchor = UIAnchor.Center });
        // Hidden through the warm-up frames, so that its first rotated draw falls in a counted
        // frame.
        var turned = ui.Add(new UIPanel("spinner") { Size = new Vector2(60, 60), Position = new Vector2(0, -200), color = ButtonColor, Visible = false });
        using var uiRenderer = new UIRenderer();
        uiRenderer.Attach(ui);
        // Texts made before the measured frames: each a string never drawn, two of them on two lines.
        var texts = new string[40];
        // Indexes 0, 3, 6 and on to 39 give 14 texts with a line break; the other 26 stay on one
        // line.
        for (int i = 0; i < texts.Length; i++) texts[i] = (i % 3 == 0 ? "A hint on a line\nand on the next, " : "Message number ") + i;
        long bytes = 0;
        // 43 frames in all: 0 to 2 are not counted, then frame f shows texts[f - 3], from texts[0]
        // at f = 3 to texts[39] at f = 42. The panel's rotation goes from 21 to 294 meanwhile.
        for (int f = 0; f < 3 + texts.Length; f++)
        {
            if (f >= 3)
            {
                label.text = texts[f - 3];
                turned.Visible = true;
                turned.Rotation = f * 7f;
            }
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            // Layout runs ahead of the first reading, so what it allocates for the new text is not
            // charged to Draw.
            ui.Layout();
            RaylibWindow.BeginFrame();
            // The counter covers this thread only, so the difference is what UIRoot.For and Draw
            // allocate together; other threads and the rest of the frame stay out of it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            uiRenderer.Draw(UIRoot.For(scene));
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f >= 3) bytes += after - before;
            RaylibWindow.EndFrame();
        }
        output.WriteLine($"{bytes} B over {texts.Length} frames of new text, {uiRenderer.CachedTexts} texts cached");
        Assert.Equal(0, bytes);
    }

    public static void UIRenderer_draws_panels_text_and_sliders_over_the_scene_without_allocating_check(TextWriter output)
    {
        var path = Environment.GetEnvironmentVariable("KESTANRUN_UI_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) path = Path.Combine(AppContext.BaseDirectory, "artifacts", "ui", "ui-renderer.png");
        // With an older image out of the way, the file loaded below can only come from this run.
        if (File.Exists(path)) File.Delete(path);

        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        new GameObject("camera", scene).AddComponent<Camera>().BackgroundColor = Background;
        var ui = UIRoot.Attach(scene);
        var w = Build(ui);

        // Without the sky, uncovered pixels show the camera's background colour, which the corner,
        // outside and clip checks compare with.
        using var renderer = new SceneRenderer { DrawSky = false };
        var loadClock = System.Diagnostics.Stopwatch.StartNew();
        using var uiRenderer = new UIRenderer();
        output.WriteLine($"fonts loaded in {loadClock.Elapsed.TotalMilliseconds:0} ms");
        // The name has to match the texture name Build gives its atlas, or the badge would not
        // find its picture.
        uiRenderer.SetTexture("checker", CheckerTexture(), owned: true);
        uiRenderer.Attach(ui);

        const int frames = 10;
        long uiBytes = 0;
        bool shot = false;
        for (int f = 0; f < frames; f++)
        {
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            long before = GC.GetAllocatedBytesForCurrentThread();
            uiRenderer.Draw(UIRoot.For(scene));
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The first frames fill the text cache; after that nothing may allocate.
            if (f >= 3) uiBytes += after - before;
            // Taken after the second reading, so the screenshot's own allocations are not counted.
            if (f == frames - 1) shot = RaylibWindow.Screenshot(path);
            RaylibWindow.EndFrame();
        }
        output.WriteLine($"{path}: {uiRenderer.Commands} commands, {uiRenderer.DrawMs:0.000} ms, {uiRenderer.CachedTexts} texts cached, "
            + $"TrueType {uiRenderer.HasTrueTypeFont}, {uiBytes} bytes allocated");

        Assert.True(shot);
        Assert.Equal(ui.DrawList.Count, uiRenderer.Commands);
        Assert.Equal(0, uiBytes);

        // The pixels live in native memory that the garbage collector does not free, so the
        // finally block unloads them even when an assertion throws.
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(window.Width, img.Width);
            // Pixel rows grow downwards, so y is the panel's top edge and yMax its bottom one.
            var panel = ui.ToPixels(w.panel.Rect);
            // Inside the panel, clear of its children (which sit in its upper part and the middle).
            Assert.True(Near(At(img, panel.x + 30, panel.yMax - 30), PanelColor), "panel fill");
            Assert.True(Near(At(img, panel.x + panel.width * 0.5f, panel.yMax - 12), PanelColor), "panel bottom edge");
            // Rounded: the very corner shows the background, a little way in shows the panel.
            Assert.True(Near(At(img, panel.x + 1, panel.y + 1), Background), "rounded corner");
            Assert.True(Near(At(img, panel.x - 20, panel.y + panel.height * 0.5f), Background), "outside the panel");

            var button = ui.ToPixels(w.button.Rect);
            Assert.True(Near(At(img, button.x + 12, button.center.Y), ButtonColor), "button fill");
            // Asking for more than 240 in each channel keeps out the orange fill and also the
            // cream panel, (244, 237, 225), which shows at the button's rounded corners.
            Assert.True(Count(img, button, c => c.R > 240 && c.G > 240 && c.B > 240) > 100, "button label is drawn in white");

            var title = ui.ToPixels(w.title.Rect);
            Assert.True(Count(img, title, c => c.R > 240 && c.G > 240 && c.B > 240) > 2000, "title text");
            // The outline colour, (58, 22, 6), is just inside these limits, while the background
            // fails on green and blue, so bare background adds nothing to the count.
            Assert.True(Count(img, title, c => c.R < 60 && c.G < 40 && c.B < 40) > 500, "title outline");

            // The slider's fill covers 65% of it: left part filled, right part the track.
            var slider = ui.ToPixels(w.slider.Rect);
            // The fill is (79, 192, 106) and the track (60, 54, 48). On the 480-unit slider the
            // value 0.65 comes to 312 and the track probe at 0.85 to 408, far enough apart to miss
            // the 38-unit thumb.
            var fillAt = At(img, slider.x + slider.width * 0.3f, slider.center.Y);
            var trackAt = At(img, slider.x + slider.width * 0.85f, slider.center.Y);
            Assert.True(fillAt.G > 150 && fillAt.R < 120, "slider fill");
            Assert.True(trackAt.R < 150 && trackAt.G < 150, "slider track");

            // Clipped: the child sticking out of its clipping parent is cut at the parent's edge.
            var clipper = ui.ToPixels(w.clipper.Rect);
            Assert.True(Near(At(img, clipper.xMax + 10, clipper.center.Y), Background), "clip");
            Assert.False(Near(At(img, clipper.xMax - 10, clipper.center.Y), Background), "inside the clip");

            // The sliced sprite has the checker texture, not a plain box.
            var badge = ui.ToPixels(w.badge.Rect);
            // Offsets are in UI units times the scale, so they hit the same checker cells at other
            // window sizes. 2 units in is the first 4-pixel cell, red 250, and 6 units in is the
            // second, red 20: a gap of 230, where a plain box would give 0.
            float u = ui.Scale;
            var a = At(img, badge.x + 2 * u, badge.y + 2 * u);
            var b = At(img, badge.x + 6 * u, badge.y + 2 * u);
            Assert.True(Math.Abs(a.R - b.R) > 60, "sliced sprite border shows the texture");
        }
        finally { Raylib.UnloadImage(img); }
        ui.Detach();
        scene.Dispose();
    }

    [DisplayFact]
    public void UIRenderer_text_that_changes_every_frame_stays_in_a_bounded_cache_without_allocating() => WindowChild.Check(output, typeof(UIRendererTests), nameof(UIRenderer_text_that_changes_every_frame_stays_in_a_bounded_cache_without_allocating_check));

    public static void UIRenderer_text_that_changes_every_frame_stays_in_a_bounded_cache_without_allocating_check(TextWriter output)
    {
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        var ui = UIRoot.Attach(scene);
        // This scene has no camera and no SceneRenderer runs, so the UI root's own clear colour
        // has to fill the window.
        ui.ClearColor = Background;
        var score = ui.Add(new UILabel("score", "", 40) { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = new Vector2(20, -20), Alignment = UITextAlign.Left });
        ui.Add(new UILabel("still", "Paused", 30) { Effect = UITextEffect.Shadow });
        using var uiRenderer = new UIRenderer();

        // Made up front: only the renderer's allocations are under test.
        const int frames = 400;
        var texts = new string[frames];
        // Each i gives a different string, ending with "Score 14763" over "x399", so every frame
        // asks the cache for a text it has not seen.
        for (int i = 0; i < frames; i++) texts[i] = $"Score {i * 37}\nx{i}";

        long bytes = 0;
        int versionBefore = -1;
        for (int f = 0; f < frames; f++)
        {
            score.text = texts[f];
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            uiRenderer.Draw(ui);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // By now the pool is full and every new string recycles an old entry.
            if (f >= 300) bytes += after - before;
            if (f == frames - 2)
            {
                // raylib queues draw calls, so the batch is flushed before the screen is read;
                // otherwise queued shapes could be missing from the image. The probe near the
                // bottom right corner is far from the score at the top left.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Assert.True(Near(Raylib.GetImageColor(img, img.Width - 5, img.Height - 5), Background), "clear colour");
                Raylib.UnloadImage(img);
            }
            // Noted at frame 350 and compared after frame 399: new texts alone must not move the
            // version, while the font load further down must.
            if (f == 350) versionBefore = ui.MeasureVersion;
            RaylibWindow.EndFrame();
        }
        output.WriteLine($"{uiRenderer.CachedTexts} texts cached, {bytes} bytes allocated, score {score.TextSize}");
        Assert.Equal(0, bytes);
        // The cache holds at least the two labels' texts and at most 256, though 401 different
        // strings were drawn: 400 scores and "Paused".
        Assert.InRange(uiRenderer.CachedTexts, 2, 256);
        Assert.Equal(80f, score.TextSize.Y); // two lines of 40
        Assert.True(score.TextSize.X > 100f);
        Assert.Equal(versionBefore, ui.MeasureVersion);

        // A new font under the default's name is measured with from the next draw on.
        if (uiRenderer.HasTrueTypeFont && File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"))
        {
            // No label changes here, so only the new font can account for the version rising.
            Assert.True(uiRenderer.LoadFont(uiRenderer.DefaultFontName, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
            RaylibWindow.BeginFrame();
            uiRenderer.Draw(ui);
            RaylibWindow.EndFrame();
            Assert.True(ui.MeasureVersion > versionBefore);
        }
        ui.Detach();
        scene.Dispose();
    }

    private sealed record Widgets(UIPanel panel, UIButton button, UISlider slider, UILabel title, UIPanel clipper, UISprite badge);

    /// <summary>
    /// Positions are in UI units from the anchor, with y growing upwards: -90 under a top anchor
    /// lies 90 units below the window's top edge. The sizes, colours and slider value are tied to
    /// the pixel probes in the check, so changing one means looking at the other.
    /// </summary>
    private static Widgets Build(UIRoot ui)
    {
        var title = ui.Add(new UILabel("title", "KESTAN RUN", 84)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -90), color = EngineColor.White,
            Effect = UITextEffect.Outline, EffectColor = EngineColor.Hex("#3a1606"), EffectDistance = 4f,
        });
        ui.Add(new UILabel("subtitle", "Chestnuts, lanes and long roads", 28)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -160), color = EngineColor.Hex("#ffd9a8"),
            Effect = UITextEffect.Shadow, EffectColor = new EngineColor(0, 0, 0, 0.6f), Font = UIRenderer.RegularFontName,
        });

        // The corner probe depends on this radius. At scale 1, a point 1 pixel in from both edges
        // lies 27 × √2, about 38, from the centre of the corner's arc, which is more than 28 and
        // so outside the fill.
        var panel = ui.Add(new UIPanel("panel")
        {
            Size = new Vector2(560, 400), Position = new Vector2(0, -110), color = PanelColor, CornerRadius = 28,
        });
        panel.Add(new UILabel("heading", "Settings", 36)
        {
            Anchor = UIAnchor.Top, Position = new Vector2(0, -44), color = EngineColor.Hex("#2f2a24"),
        });
        panel.Add(new UILabel("body", "Music volume\nSwipe to change lanes, tap to jump.", 22)
        {
            Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = new Vector2(40, -88),
            Alignment = UITextAlign.Left, color = EngineColor.Hex("#5b5148"), Font = UIRenderer.RegularFontName,
        });
        var slider = panel.Add(new UISlider("volume")
        {
            Size = new Vector2(480, 26), Position = new Vector2(0, 30), CornerRadius = 13, FillPadding = 4,
            BackgroundColor = EngineColor.Hex("#3c3630"), FillColor = EngineColor.Hex("#4fc06a"),
            ThumbColor = EngineColor.White, ThumbSize = new Vector2(38, 38),
        });
        slider.Value = 0.65f;
        var button = panel.Add(new UIButton("play")
        {
            Size = new Vector2(280, 72), Position = new Vector2(0, -80), CornerRadius = 18, color = ButtonColor,
        });
        button.SetText("PLAY", 34).color = EngineColor.White;
        var right = panel.Add(new UILabel("score", "Best 12 480", 20)
        {
            Anchor = UIAnchor.BottomRight, Pivot = new Vector2(1, 0), Position = new Vector2(-28, 20),
            Alignment = UITextAlign.Right, color = EngineColor.Hex("#8a7f73"), Font = UIRenderer.RegularFontName,
        });
        right.depth = 2;

        // A clipping strip whose child pokes out on the right; a tilted tag; a nine-sliced badge.
        var clipper = ui.Add(new UIPanel("clipper")
        {
            Anchor = UIAnchor.BottomLeft, Pivot = Vector2.Zero, Position = new Vector2(40, 40), Size = new Vector2(220, 60),
            color = EngineColor.Hex("#2b4a5e"), CornerRadius = 10, ClipChildren = true,
        });
        // Starts 110 units into the strip and is 300 long, so unclipped it would reach 410, where
        // the strip ends at 220. The check probes 10 pixels to either side of that edge.
        clipper.Add(new UIPanel("poking")
        {
            Anchor = UIAnchor.Left, Pivot = new Vector2(0, 0.5f), Position = new Vector2(110, 0), Size = new Vector2(300, 30),
            color = EngineColor.Hex("#ffcf40"), CornerRadius = 15,
        });
        var tag = ui.Add(new UIPanel("tag")
        {
            Anchor = UIAnchor.TopRight, Position = new Vector2(-150, -260), Size = new Vector2(160, 48),
            color = EngineColor.Hex("#c8324a"), CornerRadius = 12, Rotation = 12f,
        });
        tag.Add(new UILabel("tagText", "NEW!", 26) { color = EngineColor.White, Rotation = 12f });

        var atlas = ui.Atlases.Register(new UIAtlas("test", "checker"));
        // The sprite is the whole 32×32 texture, and the insets equal the width of its checker
        // border, so slicing keeps the border cells whole and stretches only the flat middle.
        atlas.AddSprite("frame", new UIRect(0, 0, 32, 32), new UIInsets(8));
        var badge = ui.Add(new UISprite("badge", "test", "frame")
        {
            Anchor = UIAnchor.BottomRight, Pivot = new Vector2(1, 0), Position = new Vector2(-40, 40),
            Size = new Vector2(200, 80), Mode = UISpriteMode.Sliced,
        });
        return new Widgets(panel, button, slider, title, clipper, badge);
    }

    /// <summary>A 32×32 texture: a 4-pixel black and white checker border around a flat blue middle.</summary>
    private static Texture2D CheckerTexture()
    {
        // Needs an open window, as the finished image is uploaded to the GPU.
        var img = Raylib.GenImageColor(32, 32, new RlColor(60, 110, 200, 255));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The border is 8 pixels wide, two cells of 4, which leaves a 16×16 middle.
                bool edge = x < 8 || y < 8 || x >= 24 || y >= 24;
                if (!edge) continue;
                // Column plus row decides the cell's shade: pixel (2, 2) is in cell (0, 0) and
                // light, pixel (6, 2) in cell (1, 0) and dark.
                bool light = ((x / 4) + (y / 4)) % 2 == 0;
                Raylib.ImageDrawPixel(ref img, x, y, light ? new RlColor(250, 250, 250, 255) : new RlColor(20, 20, 20, 255));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Fractions are cut off, so 30.9 reads pixel 30.
    /// </summary>
    private static RlColor At(Image img, float x, float y) => Raylib.GetImageColor(img, (int)x, (int)y);

    /// <summary>
    /// Engine colours run from 0 to 1 and are scaled to bytes here. Each channel is compared by
    /// itself and alpha is ignored: for the background's green of 43, values from 31 to 55 pass.
    /// </summary>
    private static bool Near(RlColor c, EngineColor e, int tolerance = 12) =>
        Math.Abs(c.R - e.r * 255f) <= tolerance && Math.Abs(c.G - e.g * 255f) <= tolerance && Math.Abs(c.B - e.b * 255f) <= tolerance;

    /// <summary>
    /// The rectangle is clipped to the image and its right and bottom edges are left out, so one
    /// wholly off the image counts 0.
    /// </summary>
    private static int Count(Image img, UIRect r, Func<RlColor, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(img.Height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(img.Width, (int)r.xMax); x++)
                if (match(Raylib.GetImageColor(img, x, y))) n++;
        return n;
    }
}

/// <summary>The renderer's font atlases, in a window opened by this process.</summary>
[RunsAlone("opens the process's window")]
public sealed class UIRendererFontTests
{
    [DisplayFact]
    public void Font_sizes_are_rasterised_only_when_text_asks_for_them()
    {
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        var ui = UIRoot.Attach(scene);
        ui.ClearColor = UIRendererTests.Background;
        ui.Add(new UILabel("one", "Paused", 40));
        using var uiRenderer = new UIRenderer();
        // The counts below hold for TrueType faces, so without them the test ends here as passed,
        // and the using declarations still close the renderer and the window.
        if (!uiRenderer.HasTrueTypeFont) return;
        // One small size per face, only to check the files load.
        Assert.Equal(2, uiRenderer.LoadedFontSizes);
        // The same label is drawn three times: an atlas added again on a later frame would push
        // the count past 3.
        for (int f = 0; f < 3; f++)
        {
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            uiRenderer.Draw(ui);
            RaylibWindow.EndFrame();
        }
        // One label in one size: one more atlas, of the bold face.
        Assert.Equal(3, uiRenderer.LoadedFontSizes);
        ui.Detach();
        scene.Dispose();
    }

    [DisplayFact]
    public void Plain_text_looks_the_same_beside_letters_beyond_ascii_and_those_letters_are_drawn()
    {
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        var ui = UIRoot.Attach(scene);
        ui.ClearColor = UIRendererTests.Background;
        var plain = ui.Add(new UILabel("plain", "Paused 42", 40) { Anchor = UIAnchor.Top, Position = new Vector2(0, -80), color = EngineColor.White });
        using var uiRenderer = new UIRenderer();
        if (!uiRenderer.HasTrueTypeFont) return;
        var alone = Shot(scene, ui, uiRenderer, plain);
        // Read once size 40 has been rasterised for plain ASCII. The count must not rise with the
        // accented label, so the fuller atlas has to take the place of the first one instead of
        // joining it.
        int sizes = uiRenderer.LoadedFontSizes;
        // Letters outside ASCII in the same size and face: that size's full atlas now draws both labels.
        var accented = ui.Add(new UILabel("accented", "\u00fc\u015f", 40) { Anchor = UIAnchor.Top, Position = new Vector2(0, -200), color = EngineColor.White });
        // The labels are 40 high and 120 units apart, so the second stays out of the first one's
        // rectangle and the pixels can be compared exactly.
        var beside = Shot(scene, ui, uiRenderer, plain);
        Assert.Equal(alone, beside);
        Assert.Equal(sizes, uiRenderer.LoadedFontSizes);
        // A letter missing from the atlas would be drawn as the fallback glyph.
        var letters = Shot(scene, ui, uiRenderer, accented);
        // Two question marks show what two missing letters would look like, so an equal picture
        // would mean that neither letter was drawn.
        accented.text = "??";
        Assert.NotEqual(letters, Shot(scene, ui, uiRenderer, accented));
        ui.Detach();
        scene.Dispose();
    }

    // The label's pixels after a few frames, as packed colours.
    private static uint[] Shot(Scene scene, UIRoot ui, UIRenderer renderer, UILabel label)
    {
        uint[] pixels = [];
        for (int f = 0; f < 3; f++)
        {
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Draw(ui);
            // Only the third frame is read, and before EndFrame, while the picture just drawn is
            // still in the back buffer.
            if (f == 2)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                var r = ui.ToPixels(label.Rect);
                var list = new List<uint>();
                for (int y = (int)r.y; y < (int)(r.y + r.height); y++)
                    for (int x = (int)r.x; x < (int)(r.x + r.width); x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // One byte per channel, red on top and alpha at the bottom: an opaque
                        // background pixel becomes 0x1D2B36FF.
                        list.Add((uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A);
                    }
                Raylib.UnloadImage(img);
                pixels = list.ToArray();
            }
            RaylibWindow.EndFrame();
        }
        // A label that was not drawn would leave one flat colour, and two such pictures would
        // compare equal without proving anything. An empty rectangle fails here too, as no pixel
        // matches.
        Assert.Contains(pixels, p => p != pixels[0]);
        return pixels;
    }
}
