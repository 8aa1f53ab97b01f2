/*
 * Compares a texture whose mipmap levels come from Mipmaps.Load with one whose levels the graphics
 * driver generates from the same image. Both are drawn shrunk, side by side in one frame, and the
 * screen is read back and compared pixel by pixel. The comparison runs through WindowChild.Check,
 * which is given the static check method by name.
 */
using KestanRun.Desktop;
using Raylib_cs;
using Xunit.Abstractions;

namespace KestanRun.Tests.Desktop;

public sealed class MipmapWindowTests
{
    private readonly ITestOutputHelper output;
    public MipmapWindowTests(ITestOutputHelper output) { this.output = output; }

    [DisplayFact]
    public void A_chain_built_on_the_cpu_draws_as_the_drivers_own_does_to_a_step() => WindowChild.Check(output, typeof(MipmapWindowTests), nameof(A_chain_built_on_the_cpu_draws_as_the_drivers_own_does_to_a_step_check));

    public static void A_chain_built_on_the_cpu_draws_as_the_drivers_own_does_to_a_step_check(TextWriter output)
    {
        using var window = new RaylibWindow();
        // Sharp detail, so every rounding shows; sized as icon sheets are, in cells that halve evenly.
        var img = Raylib.GenImageColor(384, 256, Color.Blank);
        // A fixed seed gives the same noise in every run, so a difference can be reproduced.
        var rng = new Random(5);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)));
        var ours = Mipmaps.Load(img);
        var theirs = Raylib.LoadTextureFromImage(img);
        Raylib.GenTextureMipmaps(ref theirs);
        // With different level counts the two textures could sample different levels, and the
        // pixel comparison would mean nothing.
        Assert.Equal(theirs.Mipmaps, ours.Mipmaps);
        Raylib.SetTextureFilter(ours, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(theirs, TextureFilter.Trilinear);
        Raylib.UnloadImage(img);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // At a half, a fifth and a twentieth of its size each texture reads from levels 1 to 5.
        float[] scales = { 0.5f, 0.2f, 0.05f };
        for (int i = 0; i < scales.Length; i++)
        {
            // The largest copy is 192 by 128 pixels, so rows 170 apart do not overlap and columns
            // 640 apart stay in their own halves.
            Raylib.DrawTextureEx(ours, new System.Numerics.Vector2(0, i * 170), 0f, scales[i], Color.White);
            Raylib.DrawTextureEx(theirs, new System.Numerics.Vector2(640, i * 170), 0f, scales[i], Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        int differing = 0, nonBlack = 0, worst = 0;
        for (int y = 0; y < 510; y++)
            for (int x = 0; x < 640; x++)
            {
                var a = Raylib.GetImageColor(screen, x, y);
                var b = Raylib.GetImageColor(screen, x + 640, y);
                // The difference of a pixel is that of its worst colour channel: (10, 20, 30)
                // against (10, 21, 30) gives 1.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
                if (a.R + a.G + a.B > 0) nonBlack++;
            }
        Raylib.UnloadImage(screen);
        Raylib.UnloadTexture(ours);
        Raylib.UnloadTexture(theirs);
        output.WriteLine($"{differing} of {nonBlack} pixels differ, by at most {worst}/255");
        // Guards against two blank halves that would match perfectly. The three copies cover about
        // 28,700 pixels, well above the limit.
        Assert.True(nonBlack > 10_000, "the textures were drawn");
        // The deeper levels' rounding can land one step off the driver's in a few texels; never more.
        Assert.True(worst <= 1, $"a pixel differs by {worst}/255");
        // Fewer than one drawn pixel in a hundred may differ, so about 287 at most for these
        // sizes.
        Assert.True(differing * 100 < nonBlack, $"{differing} of {nonBlack} pixels differ");
    }
}
