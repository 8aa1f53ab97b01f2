/*
 * Checks that the icon sheet is drawn into its texture once, costs no managed memory per frame
 * afterwards, and shows the right colours on screen. Each fact hands the name of its public static
 * twin to WindowChild.Check, and the twins all call DrawIcons, differing only in the cell size
 * drawn ahead: none, the matching one, or half of it. DrawIcons runs six frames of a small scene
 * with two icons, counts sheet drawings and allocated bytes, and reads the last frame back to
 * sample pixels.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;
using Camera = KestanRun.Engine.Camera;
using EngineColor = KestanRun.Engine.Color;

namespace KestanRun.Tests.Desktop;

public sealed class IconSheetWindowTests
{
    private readonly ITestOutputHelper output;
    public IconSheetWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The check is found by type and name, so it has to stay public and static and take a single
    /// TextWriter.
    /// </summary>
    [DisplayFact]
    public void Icons_are_drawn_into_a_texture_once_and_show_as_sprites() => WindowChild.Check(output, typeof(IconSheetWindowTests), nameof(Icons_are_drawn_into_a_texture_once_and_show_as_sprites_check));

    [DisplayFact]
    public void A_sheet_drawn_ahead_is_picked_up_by_the_first_frame_and_shows_the_same() => WindowChild.Check(output, typeof(IconSheetWindowTests), nameof(A_sheet_drawn_ahead_is_picked_up_by_the_first_frame_and_shows_the_same_check));

    [DisplayFact]
    public void A_sheet_drawn_ahead_at_another_cell_size_is_drawn_again() => WindowChild.Check(output, typeof(IconSheetWindowTests), nameof(A_sheet_drawn_ahead_at_another_cell_size_is_drawn_again_check));

    public static void Icons_are_drawn_into_a_texture_once_and_show_as_sprites_check(TextWriter output) => DrawIcons(output, predrawCell: null);

    public static void A_sheet_drawn_ahead_is_picked_up_by_the_first_frame_and_shows_the_same_check(TextWriter output) =>
        DrawIcons(output, predrawCell: UIIconSheet.CellPixelsFor(720));

    /// <summary>
    /// Half the size that suits a height of 720, so the sheet drawn ahead does not fit what the
    /// first frame asks for.
    /// </summary>
    public static void A_sheet_drawn_ahead_at_another_cell_size_is_drawn_again_check(TextWriter output) =>
        DrawIcons(output, predrawCell: UIIconSheet.CellPixelsFor(720) / 2);

    private static void DrawIcons(TextWriter output, int? predrawCell)
    {
        // Declared first and so disposed last: both renderers are released while the window still
        // exists.
        using var window = new RaylibWindow();
        var scene = new Scene();
        scene.Input.ScreenWidth = window.Width;
        scene.Input.ScreenHeight = window.Height;
        new GameObject("camera", scene).AddComponent<Camera>().BackgroundColor = EngineColor.Hex("#1d2b36");
        var ui = UIRoot.Attach(scene);
        KestanRun.UI.UIIcons.Register(ui);
        var coin = KestanRun.UI.UIIcons.Icon("coin", "coin", 120f);
        var magnet = KestanRun.UI.UIIcons.Icon("magnet", "storeItemVacuum@2x", 120f);
        // The offset of 200 is larger than the icon size of 120, which leaves a strip of
        // background between the two for the ground sample.
        magnet.Position = new Vector2(200, 0);
        ui.Add(coin);
        ui.Add(magnet);
        using var renderer = new SceneRenderer { DrawSky = false };
        using var uiRenderer = new UIRenderer();
        if (predrawCell is int cell) uiRenderer.PredrawSheet(KestanRun.UI.UIIcons.Sheet, cell);
        // Drawing ahead does not count as a sheet drawing; the count starts at zero in all three
        // cases and must be one at the end.
        Assert.Equal(0, uiRenderer.IconSheetBakes);
        uiRenderer.Attach(ui);
        Image img = default;
        long bytes = 0;
        for (int f = 0; f < 6; f++)
        {
            scene.Input.BeginFrame();
            scene.Step(1f / 60f);
            RaylibWindow.BeginFrame();
            renderer.Render(scene);
            long before = GC.GetAllocatedBytesForCurrentThread();
            uiRenderer.Draw(UIRoot.For(scene));
            // Frames 0 and 1 are left out because the sheet and the buffers are set up there.
            // Frames 2 to 5 are summed, and only around Draw, so the scene step and the 3D
            // rendering do not count.
            if (f >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (f == 5)
            {
                // Raylib collects draw calls in a batch. Without this flush the icons could still
                // be waiting there and be missing from the image read on the next line.
                Rlgl.DrawRenderBatchActive();
                img = Raylib.LoadImageFromScreen();
            }
            RaylibWindow.EndFrame();
        }
        output.WriteLine($"{uiRenderer.IconSheetBakes} sheet drawings, {bytes} bytes after the first frames");
        Assert.Equal(1, uiRenderer.IconSheetBakes);
        Assert.Equal(0, bytes);
        try
        {
            // The layout rectangles are turned into window pixels, so the sample points below are
            // fractions of each icon and hold at other window sizes.
            var c = ui.ToPixels(coin.Rect);
            var m = ui.ToPixels(magnet.Rect);
            // The coin's face off its centre stripe is gold; the magnet's rim is red; outside both, the ground.
            var gold = Raylib.GetImageColor(img, (int)(c.x + c.width * 0.3f), (int)(c.y + c.height * 0.6f));
            var red = Raylib.GetImageColor(img, (int)(m.x + m.width * 0.5f), (int)(m.y + m.height * 0.1f));
            var ground = Raylib.GetImageColor(img, (int)(c.xMax + 30), (int)(c.y + c.height * 0.5f));
            output.WriteLine($"gold {gold.R},{gold.G},{gold.B} red {red.R},{red.G},{red.B} ground {ground.R},{ground.G},{ground.B}");
            // The colours are tested as wide ranges rather than exact values, which leaves room
            // for filtering and edge smoothing.
            Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 120, "coin face");
            Assert.True(red.R > 200 && red.G < 140 && red.B < 140, "magnet rim");
            Assert.True(ground.R < 60 && ground.B < 80, "ground between the icons");
        }
        finally { Raylib.UnloadImage(img); }
        ui.Detach();
        scene.Dispose();
    }
}
