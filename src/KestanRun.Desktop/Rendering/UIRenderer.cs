using System.Diagnostics;
using System.Numerics;
using System.Text;
using KestanRun.Engine.UI;
using Raylib_cs;
using EngineColor = KestanRun.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace KestanRun.Desktop;

/// <summary>
/// Draws a scene's UI draw list with Raylib. Call <see cref="Draw"/> between BeginDrawing and EndDrawing,
/// after the 3D scene and before any overlay; needs an open window and must be disposed before it closes.
/// </summary>
/// <remarks>
/// Text uses DejaVu Sans from the system's fonts (bold by default, "regular" for the plain face), rasterised at many
/// sizes so it is drawn near one texel per pixel; without the files it falls back to Raylib's built-in font. Text bytes are
/// cached per string reference in a fixed pool; text a label keeps in its own buffer (numbers that change every frame) is
/// encoded into a reused buffer each time it is drawn or measured, so a steady frame allocates nothing. Rounded boxes are a nine-slice
/// of an anti-aliased rounded texture, since Raylib's own rounded rectangles have jagged corners without MSAA.
/// </remarks>
public sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>
    /// Pixel sizes each font is rasterised at; text takes the smallest that is not smaller than itself, so small
    /// text is drawn close to one texel per pixel. Each size loads on its first use: an atlas costs over a
    /// megabyte and a couple of milliseconds, and a screen uses only a few sizes.
    /// </summary>
    public static readonly int[] FontSizes = [12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 80, 96, 128];
    public const string BoldFontName = "bold";
    public const string RegularFontName = "regular";

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts",
    ];

    private const int TextCacheSize = 256;
    // Texels of the corner texture's radius; the texture is a power of two wide so its mipmaps halve evenly.
    private const int CornerTexels = 63;

    private sealed class Face
    {
        private static Font builtin;
        private static ref Font Builtin
        {
            get
            {
                if (builtin.Texture.Id == 0) builtin = Raylib.GetFontDefault();
                return ref builtin;
            }
        }

        public required string Name { get; set; }
        /// <summary>The TrueType file; null for Raylib's built-in font, which has one size.</summary>
        public string? Path { get; set; }
        /// <summary>By index into <see cref="FontSizes"/>; a zero texture id means not loaded.</summary>
        public required Font[] Fonts { get; set; }
        public bool[] Failed { get; set; } = new bool[FontSizes.Length];
        /// <summary>
        /// The same sizes holding only <see cref="BasicCodepoints"/>: text written in them alone is drawn from these
        /// smaller atlases until a size's full atlas is loaded.
        /// </summary>
        public Font[] Basic { get; set; } = new Font[FontSizes.Length];
        public bool[] BasicFailed { get; set; } = new bool[FontSizes.Length];
        /// <summary>Extra gap between glyphs per pixel of size (the built-in font needs one, TrueType none).</summary>
        public float Spacing { get; set; }

        /// <summary>Sizes rasterised so far.</summary>
        public int Loaded { get; set; }

        public ref Font Pick(float size, bool basicText)
        {
            if (Path == null) return ref Fonts[0];
            int i = 0;
            while (i < FontSizes.Length - 1 && FontSizes[i] < size - 0.5f) i++;
            // Each glyph is rasterised alike in either atlas, so text looks the same from both.
            if (basicText && Fonts[i].Texture.Id == 0 && !BasicFailed[i])
            {
                if (Basic[i].Texture.Id == 0)
                {
                    if (TryLoad(Path, FontSizes[i], BasicCodepoints, out var b)) { Basic[i] = b; Loaded++; }
                    else BasicFailed[i] = true;
                }
                if (Basic[i].Texture.Id != 0) return ref Basic[i];
            }
            if (Fonts[i].Texture.Id == 0 && !Failed[i])
            {
                if (TryLoad(Path, FontSizes[i], Codepoints, out var f)) { Fonts[i] = f; if (Basic[i].Texture.Id == 0) Loaded++; }
                else Failed[i] = true;
            }
            if (Fonts[i].Texture.Id != 0) return ref Fonts[i];
            // A size that would not load: the nearest one that did, else the built-in font.
            for (int k = 1; k < FontSizes.Length; k++)
            {
                if (i - k >= 0 && Fonts[i - k].Texture.Id != 0) return ref Fonts[i - k];
                if (i + k < FontSizes.Length && Fonts[i + k].Texture.Id != 0) return ref Fonts[i + k];
            }
            return ref Builtin;
        }
    }

    private sealed class TextEntry
    {
        public string? Text { get; set; }
        /// <summary>UTF-8, one zero-terminated run per line.</summary>
        public byte[] Bytes { get; set; } = new byte[128];
        public int[] starts = new int[4];
        public float[] widths = new float[4];
        public int Lines { get; set; }
        /// <summary>Every character is one of <see cref="BasicCodepoints"/>.</summary>
        public bool Basic { get; set; }
        public Face? WidthFace { get; set; }
        public float WidthSize { get; set; } = -1f;
        public long Used { get; set; }
    }

    private struct OwnedTexture
    {
        public Texture2D texture;
        public bool owned;
    }

    private readonly Dictionary<string, Face> faces = new(StringComparer.Ordinal);
    private Face defaultFace;
    private readonly Dictionary<string, OwnedTexture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextEntry> textIndex = new(TextCacheSize, ReferenceEqualityComparer.Instance);
    private readonly TextEntry[] textPool = new TextEntry[TextCacheSize];
    private int textPoolCount;
    // Text that is not a string (labels set from spans and numbers) is encoded again each time, into these.
    private readonly TextEntry drawScratch = new(), measureScratch = new();
    private long textClock;
    // A new delegate after a font change, so attached UIs see a new measurer and measure again.
    private UITextMeasure measure;
    private Texture2D corner;
    private bool scissorOn;
    private int scissorX, scissorY, scissorW, scissorH;
    private bool disposed;

    /// <summary>Commands drawn by the last <see cref="Draw"/>.</summary>
    public int Commands { get; private set; }
    /// <summary>CPU time of the last <see cref="Draw"/>, ms.</summary>
    public double DrawMs { get; private set; }
    /// <summary>False when no TrueType font was found and text uses Raylib's built-in font.</summary>
    public bool HasTrueTypeFont { get; }
    /// <summary>Text strings whose bytes are cached right now.</summary>
    public int CachedTexts => textIndex.Count;
    /// <summary>Font atlases (one per face and size) loaded so far: only the sizes text has asked for.</summary>
    public int LoadedFontSizes
    {
        get
        {
            int n = 0;
            foreach (var f in faces.Values) n += f.Loaded;
            return n;
        }
    }

    public UIRenderer()
    {
        measure = Measure;
        var bold = LoadFace(BoldFontName, FindFont("DejaVuSans-Bold.ttf"));
        var regular = LoadFace(RegularFontName, FindFont("DejaVuSans.ttf"));
        HasTrueTypeFont = bold != null || regular != null;
        defaultFace = bold ?? regular ?? new Face { Name = "builtin", Fonts = [Raylib.GetFontDefault()], Spacing = 0.1f };
        if (bold != null) faces[bold.Name] = bold;
        if (regular != null) faces[regular.Name] = regular;
        corner = MakeCornerTexture();
        // Every cache entry made now: text first drawn mid-run (a hint, a message) then allocates nothing.
        for (int i = 0; i < TextCacheSize; i++) textPool[i] = new TextEntry();
        // The turn's native calls bound once here: their first call allocates, and a turned widget may first show mid-run.
        Turn(new UIRect(0, 0, 1, 1), 0f);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Loads a TrueType font under a name labels can ask for, replacing one of that name (the default font too
    /// when it has the name); false when the file cannot be read.
    /// </summary>
    public bool LoadFont(string name, string path)
    {
        var face = LoadFace(name, path);
        if (face == null) return false;
        if (faces.TryGetValue(name, out var old))
        {
            if (old == defaultFace) defaultFace = face;
            Unload(old);
        }
        faces[name] = face;
        ForgetWidths();
        measure = Measure;
        return true;
    }

    /// <summary>Name of the font text uses when a label names none (or a font this renderer lacks).</summary>
    public string DefaultFontName => defaultFace.Name;

    /// <summary>Makes a texture drawable for sprites naming it; owned ones are unloaded with the renderer.</summary>
    public void SetTexture(string name, Texture2D texture, bool owned = false)
    {
        RemoveTexture(name);
        textures[name] = new OwnedTexture { texture = texture, owned = owned };
    }

    /// <summary>Loads an image file as a smoothly filtered texture for sprites naming it.</summary>
    public bool LoadTexture(string name, string path)
    {
        if (!File.Exists(path)) return false;
        var tex = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(tex)) return false;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTexture(name, tex, owned: true);
        return true;
    }

    public bool RemoveTexture(string name)
    {
        if (!textures.Remove(name, out var old)) return false;
        if (old.owned) Raylib.UnloadTexture(old.texture);
        return true;
    }

    /// <summary>Makes the UI measure text with this renderer's default font.</summary>
    public void Attach(UIRoot ui)
    {
        if (!ReferenceEquals(ui.MeasureText, measure)) ui.MeasureText = measure;
    }

    /// <summary>Draws the UI's draw list (nothing for null); attaches the UI first if nobody did.</summary>
    public void Draw(UIRoot? ui)
    {
        long start = Stopwatch.GetTimestamp();
        Commands = 0;
        if (ui != null && !disposed)
        {
            Attach(ui);
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            BakeIconSheets(ui, sh);
            if (ui.ClearColor is { } clear) Raylib.DrawRectangle(0, 0, sw, sh, ToRl(clear));
            var list = ui.DrawList.AsSpan();
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var c = ref list[i];
                if (!SetClip(c.clip, sw, sh)) continue;
                bool turned = c.rotation != 0f;
                if (turned) Turn(c.rect, c.rotation);
                switch (c.kind)
                {
                    case UIDrawKind.Rect: FillRect(c.rect, c.cornerRadius, ToRl(c.color), turned); break;
                    case UIDrawKind.Sprite: DrawSprite(c, turned); break;
                    case UIDrawKind.Text: DrawText(c, turned); break;
                }
                if (turned) Rlgl.PopMatrix();
                Commands++;
            }
            if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
        }
        DrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // ---- clipping ----

    // False when nothing of the command can show.
    private bool SetClip(in UIRect clip, int sw, int sh)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(clip.x)), y0 = Math.Max(0, (int)MathF.Floor(clip.y));
        int x1 = Math.Min(sw, (int)MathF.Ceiling(clip.xMax)), y1 = Math.Min(sh, (int)MathF.Ceiling(clip.yMax));
        if (x1 <= x0 || y1 <= y0) return false;
        if (x0 == 0 && y0 == 0 && x1 == sw && y1 == sh)
        {
            if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
            return true;
        }
        if (scissorOn && x0 == scissorX && y0 == scissorY && x1 - x0 == scissorW && y1 - y0 == scissorH) return true;
        scissorX = x0; scissorY = y0; scissorW = x1 - x0; scissorH = y1 - y0;
        Raylib.BeginScissorMode(scissorX, scissorY, scissorW, scissorH);
        scissorOn = true;
        return true;
    }

    // Rotates what follows about the rect's centre; positive degrees turn clockwise on screen (y down).
    private static void Turn(in UIRect r, float degrees)
    {
        float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-cx, -cy, 0f);
    }

    // ---- icon sheets ----

    /// <summary>Icon sheets drawn so far (each drawing at a new cell size counts).</summary>
    public int IconSheetBakes { get; private set; }

    // A sheet is drawn the first time it is seen and again when the window's height wants another cell size.
    private void BakeIconSheets(UIRoot ui, int screenHeight)
    {
        var sheets = ui.Atlases.IconSheets;
        int cell = UIIconSheet.CellPixelsFor(screenHeight);
        for (int i = 0; i < sheets.Count; i++)
            if (sheets[i].BakedCellPixels != cell && sheets[i].Icons.Count > 0) BakeSheet(sheets[i], cell);
    }

    // A sheet drawn ahead of the first frame that shows it, waiting to be picked up.
    private (UIIconSheet sheet, int cell, int version, Texture2D texture)? predrawn;

    /// <summary>
    /// Draws a sheet now, while start-up has other work running, so the first frame that shows it only
    /// picks the texture up. Counted as a drawing only when picked up; a sheet changed since is drawn again.
    /// </summary>
    public void PredrawSheet(UIIconSheet sheet, int cell)
    {
        if (disposed || sheet.Icons.Count == 0) return;
        if (predrawn is { } old) Raylib.UnloadTexture(old.texture);
        predrawn = DrawSheet(sheet, cell) is { } tex ? (sheet, cell, sheet.Version, tex) : null;
    }

    /// <summary>Draws the sheet's icons into one texture, a cell each, and points the atlas's sprites at it.</summary>
    public void BakeSheet(UIIconSheet sheet, int cell)
    {
        Texture2D tex;
        if (predrawn is { } p && ReferenceEquals(p.sheet, sheet) && p.cell == cell && p.version == sheet.Version)
        {
            tex = p.texture;
            predrawn = null;
        }
        else if (DrawSheet(sheet, cell) is { } drawn) tex = drawn;
        else return;
        SetTexture(sheet.Name, tex, owned: true);
        sheet.Baked(cell);
        IconSheetBakes++;
    }

    private Texture2D? DrawSheet(UIIconSheet sheet, int cell)
    {
        int w = sheet.Columns * cell, h = Math.Max(1, sheet.Rows) * cell;
        var rt = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(rt)) return null;
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // A small margin keeps a cell's smaller mip levels from taking colour from its neighbours.
        float pad = cell * 0.03f, scale = cell - pad * 2f;
        var icons = sheet.Icons;
        for (int i = 0; i < icons.Count; i++)
        {
            var r = sheet.CellOf(i, cell);
            var o = new Vector2(r.x + pad, r.y + pad);
            foreach (var shape in icons[i].Shapes) DrawShape(shape, o, scale);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        // A render texture is stored bottom up; sprites read top down.
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        // The chain is built from the copy already read back, not by the driver.
        var tex = Mipmaps.Load(img);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private static void DrawShape(in UIShape s, Vector2 o, float k)
    {
        var c = ToRl(s.color);
        Vector2 a = o + s.a * k, b = o + s.b * k;
        switch (s.kind)
        {
            case UIShapeKind.Disc:
                Raylib.DrawCircleSector(a, s.radius * k, 0f, 360f, 64, c);
                break;
            case UIShapeKind.Ring:
                Raylib.DrawRing(a, MathF.Max(0f, (s.radius - s.thickness) * k), s.radius * k, 0f, 360f, 64, c);
                break;
            case UIShapeKind.Box:
            {
                var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
                if (s.radius <= 0f || half <= 0f) Raylib.DrawRectangleRec(rect, c);
                else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, s.radius * k / half), 16, c);
                break;
            }
            case UIShapeKind.Polygon when s.points != null:
            {
                var pts = new Vector2[s.points.Length];
                for (int i = 0; i < pts.Length; i++) pts[i] = o + s.points[i] * k;
                Raylib.DrawTriangleFan(pts, pts.Length, c);
                break;
            }
            case UIShapeKind.Line:
                Raylib.DrawLineEx(a, b, s.thickness * k, c);
                Raylib.DrawCircleV(a, s.thickness * k * 0.5f, c);
                Raylib.DrawCircleV(b, s.thickness * k * 0.5f, c);
                break;
        }
    }

    // ---- boxes and sprites ----

    private void FillRect(in UIRect r, float radius, RlColor color, bool turned)
    {
        if (r.width <= 0 || r.height <= 0 || color.A == 0) return;
        // A turned box goes through the smooth texture too, else its edges are stair-stepped.
        if (turned) radius = MathF.Max(radius, 1f);
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), color);
            return;
        }
        if (corner.Id == 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), radius / (MathF.Min(r.width, r.height) * 0.5f), 0, color);
            return;
        }
        float n = corner.Width;
        Nine(corner, new UIRect(0, 0, n, n), new UIInsets(CornerTexels), r, new UIInsets(radius), color);
    }

    private void DrawSprite(in UIDrawCommand c, bool turned)
    {
        var color = ToRl(c.color);
        if (c.texture == null || !textures.TryGetValue(c.texture, out var t))
        {
            FillRect(c.rect, 0f, color, turned);
            return;
        }
        if (c.spriteMode == UISpriteMode.Sliced) Nine(t.texture, c.source, c.sourceBorder, c.rect, c.border, color);
        else Piece(t.texture, c.source.x, c.source.y, c.source.width, c.source.height, c.rect.x, c.rect.y, c.rect.width, c.rect.height, color);
    }

    // Nine-slice: corners keep their screen border size, edges and middle stretch.
    private static void Nine(Texture2D tex, in UIRect src, in UIInsets srcBorder, in UIRect dst, in UIInsets border, RlColor color)
    {
        Span<float> sx = stackalloc float[4], sy = stackalloc float[4], dx = stackalloc float[4], dy = stackalloc float[4];
        sx[0] = src.x; sx[1] = src.x + srcBorder.left; sx[2] = src.xMax - srcBorder.right; sx[3] = src.xMax;
        sy[0] = src.y; sy[1] = src.y + srcBorder.top; sy[2] = src.yMax - srcBorder.bottom; sy[3] = src.yMax;
        dx[0] = dst.x; dx[1] = dst.x + border.left; dx[2] = dst.xMax - border.right; dx[3] = dst.xMax;
        dy[0] = dst.y; dy[1] = dst.y + border.top; dy[2] = dst.yMax - border.bottom; dy[3] = dst.yMax;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                Piece(tex, sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row],
                    dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row], color);
    }

    private static void Piece(Texture2D tex, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, RlColor color)
    {
        if (dw <= 0f || dh <= 0f) return;
        Raylib.DrawTexturePro(tex, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, color);
    }

    // White with the alpha of a rounded square whose straight middle is two texels wide, edges anti-aliased.
    // Every mipmap level is drawn from the shape itself, so small corners stay smooth and no GPU mipmap pass is needed.
    private static Texture2D MakeCornerTexture()
    {
        const int n = 2 * CornerTexels + 2;
        int levels = 1, total = 0;
        for (int s = n; s >= 1; s >>= 1, levels++) total += s * s * 2;
        levels--;
        var pixels = new byte[total];
        int at = 0;
        for (int level = 0, s = n; level < levels; level++, s >>= 1)
        {
            float k = (float)s / n, half = s * 0.5f, r = CornerTexels * k, inner = half - r;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float qx = MathF.Abs(x + 0.5f - half) - inner, qy = MathF.Abs(y + 0.5f - half) - inner;
                    float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                    // Pulled in one texel: the outermost texels are clear, so even a turned quad's own edge never shows.
                    pixels[at++] = 255;
                    pixels[at++] = (byte)(Math.Clamp(0.5f - outside - 1f, 0f, 1f) * 255f + 0.5f);
                }
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = n, Height = n, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    // ---- text ----

    private Face FaceFor(string? name) =>
        name != null && faces.TryGetValue(name, out var f) ? f : defaultFace;

    private void DrawText(in UIDrawCommand c, bool turned)
    {
        if (c.chars.Length == 0 || c.fontSize <= 0f) return;
        var face = FaceFor(c.font);
        TextEntry entry;
        if (c.text != null) entry = Lookup(c.text);
        else Encode(entry = drawScratch, c.chars.Span);
        float size = c.fontSize;
        Widths(entry, face, size);
        ref var font = ref face.Pick(size, entry.Basic);
        float spacing = face.Spacing * size;
        float k = c.align switch { UITextAlign.Left => 0f, UITextAlign.Right => 1f, _ => 0.5f };
        float d = c.effectDistance;
        var shade = ToRl(c.effectColor);
        var color = ToRl(c.color);
        fixed (byte* bytes = entry.Bytes)
        {
            for (int i = 0; i < entry.Lines; i++)
            {
                var at = new Vector2(c.rect.x + (c.rect.width - entry.widths[i]) * k, c.rect.y + i * size);
                // Whole pixels keep unrotated glyphs from being smeared across two texels.
                if (!turned) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                var line = (sbyte*)(bytes + entry.starts[i]);
                if (*line == 0) continue;
                if (d > 0f && shade.A > 0)
                {
                    if (c.effect == UITextEffect.Shadow)
                        Raylib.DrawTextEx(font, line, at + new Vector2(d, d), size, spacing, shade);
                    else if (c.effect == UITextEffect.Outline)
                    {
                        // Eight directions, diagonals pulled in so the outline is round, not square.
                        float g = d * 0.7071f;
                        Raylib.DrawTextEx(font, line, at + new Vector2(-d, 0), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(d, 0), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(0, -d), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(0, d), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(-g, -g), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(g, -g), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(-g, g), size, spacing, shade);
                        Raylib.DrawTextEx(font, line, at + new Vector2(g, g), size, spacing, shade);
                    }
                }
                Raylib.DrawTextEx(font, line, at, size, spacing, color);
            }
        }
    }

    /// <summary>Width of the longest line and one font size per line, in the default font.</summary>
    private Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (disposed || text.Length == 0) return UIRoot.DefaultMeasure(text, size);
        // Labels measure only when their text changes; encoding aside keeps measured strings out of the draw cache.
        var entry = measureScratch;
        Encode(entry, text);
        Widths(entry, defaultFace, size);
        float widest = 0f;
        for (int i = 0; i < entry.Lines; i++) widest = MathF.Max(widest, entry.widths[i]);
        return new Vector2(widest, entry.Lines * size);
    }

    private static void Widths(TextEntry e, Face face, float size)
    {
        if (ReferenceEquals(e.WidthFace, face) && e.WidthSize == size) return;
        e.WidthFace = face;
        e.WidthSize = size;
        ref var font = ref face.Pick(size, e.Basic);
        fixed (byte* bytes = e.Bytes)
            for (int i = 0; i < e.Lines; i++)
                e.widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(bytes + e.starts[i]), size, face.Spacing * size).X;
    }

    private void ForgetWidths()
    {
        for (int i = 0; i < textPoolCount; i++) textPool[i].WidthFace = null;
    }

    // The cached bytes of a string; entries are recycled least recently used first, buffers kept.
    private TextEntry Lookup(string text)
    {
        long now = ++textClock;
        if (textIndex.TryGetValue(text, out var e)) { e.Used = now; return e; }
        if (textPoolCount < TextCacheSize) e = textPool[textPoolCount++];
        else
        {
            e = textPool[0];
            for (int i = 1; i < TextCacheSize; i++) if (textPool[i].Used < e.Used) e = textPool[i];
            textIndex.Remove(e.Text!);
        }
        Encode(e, text);
        e.Text = text;
        e.Used = now;
        textIndex.Add(text, e);
        return e;
    }

    private static void Encode(TextEntry e, ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetByteCount(text) + 1;
        if (e.Bytes.Length < need) e.Bytes = new byte[Math.Max(need, e.Bytes.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, e.Bytes);
        var b = e.Bytes;
        int w = 0, lines = 1;
        e.starts[0] = 0;
        for (int r = 0; r < len; r++)
        {
            byte ch = b[r];
            if (ch == (byte)'\r') continue;
            if (ch != (byte)'\n') { b[w++] = ch; continue; }
            b[w++] = 0;
            if (lines == e.starts.Length)
            {
                Array.Resize(ref e.starts, lines * 2);
                Array.Resize(ref e.widths, lines * 2);
            }
            e.starts[lines++] = w;
        }
        b[w] = 0;
        e.Lines = lines;
        e.WidthFace = null;
        e.Basic = true;
        foreach (var ch in text)
            if (!IsBasic(ch)) { e.Basic = false; break; }
    }

    // ---- fonts ----

    private static string? FindFont(string file)
    {
        foreach (var dir in FontFolders)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static readonly int[] Codepoints = BuildCodepoints();
    // Printable ASCII and the symbols: most text needs no more, and an atlas of these is about a third of the full one.
    private static readonly int[] BasicCodepoints = Array.FindAll(Codepoints, c => c <= 0x7E || c >= 0x2000);

    // Control characters stand for themselves (line breaks); they are in no atlas.
    private static bool IsBasic(char c) => c < 0x7F || (c >= 0x2000 && Array.BinarySearch(BasicCodepoints, c) >= 0);

    // Printable ASCII, Latin-1 and Latin Extended-A (Turkish and most European letters), and a few symbols.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            if (c != 0x134 && c != 0x135) list.Add(c); // J with circumflex is taller than the line and makes Raylib warn

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717]);
        return list.ToArray();
    }

    // Sizes are rasterised on first use; one is loaded here only to learn that the file is a font Raylib can read.
    private static Face? LoadFace(string name, string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        var face = new Face { Name = name, Path = path, Fonts = new Font[FontSizes.Length] };
        if (!TryLoad(path, FontSizes[0], BasicCodepoints, out face.Basic[0])) return null;
        face.Loaded = 1;
        return face;
    }

    private static bool TryLoad(string path, int size, int[] codepoints, out Font font)
    {
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // Raylib hands back its built-in font when the file is unreadable.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            font = default;
            return false;
        }
        // Text is never drawn much below its raster size, so plain bilinear stays sharp (trilinear would soften it).
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ReleaseGlyphImages(font);
        return true;
    }

    // Raylib keeps a CPU image of every glyph beside the atlas; text is drawn from the atlas alone.
    private static void ReleaseGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static void Unload(Face face)
    {
        if (face.Path == null) return;
        for (int i = 0; i < face.Fonts.Length; i++)
        {
            if (face.Fonts[i].Texture.Id != 0) Raylib.UnloadFont(face.Fonts[i]);
            if (face.Basic[i].Texture.Id != 0) Raylib.UnloadFont(face.Basic[i]);
        }
        Array.Clear(face.Fonts);
        Array.Clear(face.Basic);
        face.Loaded = 0;
    }

    private static RlColor ToRl(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var f in faces.Values) Unload(f);
        faces.Clear();
        foreach (var t in textures.Values) if (t.owned) Raylib.UnloadTexture(t.texture);
        textures.Clear();
        if (predrawn is { } p) Raylib.UnloadTexture(p.texture);
        predrawn = null;
        if (corner.Id != 0) Raylib.UnloadTexture(corner);
        corner = default;
    }
}
