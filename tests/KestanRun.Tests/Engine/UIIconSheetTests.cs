/*
 * Checks the life of an icon sheet: icons are added, the sheet is registered with an atlas
 * registry, and Baked reports the cell size it was drawn at. Until then lookups give invisible
 * sprites; afterwards they give cells of the sheet's texture. Adding an icon later makes the
 * drawing out of date and raises Version.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

public class UIIconSheetTests
{
    [Theory]
    [InlineData(480, 64)]
    [InlineData(720, 128)]
    [InlineData(1080, 128)]
    [InlineData(1440, 256)]
    [InlineData(2160, 256)]
    public void The_cell_size_follows_the_window_height(int height, int cell) =>
        Assert.Equal(cell, UIIconSheet.CellPixelsFor(height));

    [Fact]
    public void Sprites_draw_nothing_until_the_sheet_is_drawn_then_point_at_their_own_cell()
    {
        var sheet = new UIIconSheet("icons");
        for (int i = 0; i < 5; i++) sheet.Add("i" + i).Disc(0.5f, 0.5f, 0.4f, Color.White);
        var reg = new UIAtlasRegistry();
        sheet.Register(reg);
        Assert.Contains(sheet, reg.IconSheets);
        // Already found before any drawing, but as a colour-only sprite with zero alpha, so
        // widgets can use the name early and show nothing.
        var before = reg.GetSprite("icons", "i3")!;
        Assert.True(before.IsColorOnly);
        Assert.Equal(0f, before.Color.a);

        sheet.Baked(128);
        // Five icons go into a grid of 3 by 2, leaving one cell empty.
        Assert.Equal(3, sheet.Columns);
        Assert.Equal(2, sheet.Rows);
        var cells = new HashSet<(float, float)>();
        for (int i = 0; i < 5; i++)
        {
            // Looked up again, since Baked changes what the registry gives for the name.
            var s = reg.GetSprite("icons", "i" + i)!;
            Assert.Equal("icons", s.Texture);
            Assert.Equal(128f, s.Source.width);
            Assert.True(s.Source.x + s.Source.width <= 3 * 128 && s.Source.y + s.Source.height <= 2 * 128);
            Assert.True(cells.Add((s.Source.x, s.Source.y)), "two icons share a cell");
        }
        Assert.Equal(128, sheet.BakedCellPixels);
    }

    [Fact]
    public void An_icon_added_after_drawing_asks_for_a_new_drawing_and_a_name_added_twice_keeps_one_cell()
    {
        var sheet = new UIIconSheet("icons");
        sheet.Add("a");
        sheet.Register(new UIAtlasRegistry());
        sheet.Baked(64);
        sheet.Add("a").Box(0, 0, 1, 1, Color.White);
        Assert.Single(sheet.Icons);
        // The second "a" replaces the first instead of adding to it, so only the new box is left.
        Assert.Single(sheet.Icons[0].Shapes);
        // Zero means that the present icons have not been drawn.
        Assert.Equal(0, sheet.BakedCellPixels);
    }

    [Fact]
    public void Every_icon_added_or_replaced_moves_the_version_and_drawing_does_not()
    {
        var sheet = new UIIconSheet("icons");
        int start = sheet.Version;
        sheet.Add("a");
        sheet.Add("b");
        Assert.Equal(start + 2, sheet.Version);
        sheet.Baked(64);
        Assert.Equal(start + 2, sheet.Version);
        sheet.Add("a");
        Assert.Equal(start + 3, sheet.Version);
    }

    [Fact]
    public void One_sheet_registered_on_many_roots_at_once_fills_each_roots_own_atlas()
    {
        var sheet = new UIIconSheet("icons");
        for (int i = 0; i < 200; i++) sheet.Add("i" + i);
        var registries = Enumerable.Range(0, 64).Select(_ => new UIAtlasRegistry()).ToArray();
        // Only the sheet is shared between threads; each registry belongs to one call. ForEach
        // returns after all calls have ended, so the lookups below race with nothing.
        Parallel.ForEach(registries, new ParallelOptions { MaxDegreeOfParallelism = 4 }, r => sheet.Register(r));
        foreach (var r in registries)
            for (int i = 0; i < 200; i++) Assert.NotNull(r.GetSprite("icons", "i" + i));
    }
}
