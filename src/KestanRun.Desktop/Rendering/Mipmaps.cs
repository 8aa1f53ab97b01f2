using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>
/// A texture with its mipmap chain built on the CPU, each level the 2×2 average of the one above, as
/// the driver's own generation does. The software renderer's first mipmap generation compiles its blit
/// shaders, about 50 ms the first frame would otherwise wait for.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Levels down to 1×1, as Raylib's own generation makes.</summary>
    public static int LevelsFor(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Uploads an RGBA8 image with a full chain; the image is left as it was.</summary>
    public static Texture2D Load(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1)
        {
            var plain = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref plain);
            return plain;
        }
        int w0 = image.Width, h0 = image.Height, levels = LevelsFor(w0, h0);
        long total = 0;
        for (int l = 0, w = w0, h = h0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, (long)w0 * h0 * 4);
        byte* src = data;
        for (int l = 1, w = w0, h = h0; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * 4;
            Halve(src, w, h, dst, nw, nh);
            src = dst; w = nw; h = nh;
        }
        var chain = new Image { Data = data, Width = w0, Height = h0, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(chain);
        Raylib.MemFree(data);
        return tex;
    }

    // Each texel of the smaller level averages the 2×2 block above it (clamped at an odd edge): across,
    // then down, rounding each step as the driver's filtering does: the first level is the driver's to the
    // bit, deeper ones at most a step off in a few texels (the game's screens come out the same).
    private static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh)
    {
        int stride = w * 4;
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            byte* r0 = src + (long)y0 * stride, r1 = src + (long)y1 * stride;
            byte* o = dst + (long)y * nw * 4;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1) * 4, x1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int top = (r0[x0 + c] + r0[x1 + c] + 1) >> 1, bottom = (r1[x0 + c] + r1[x1 + c] + 1) >> 1;
                    o[x * 4 + c] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }
}
