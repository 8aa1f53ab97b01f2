using System.Diagnostics;
using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>
/// Frame-rate readout in the top-right corner, clear of the game's own readout (score, distance) on the left. Frame times come from a Stopwatch between calls
/// (GetFPS is skewed by slow frames such as screenshots). Text is written into fixed buffers,
/// so it allocates nothing per frame.
/// </summary>
public sealed unsafe class DebugOverlay
{
    private const int Window = 60;
    private readonly double[] frameMs = new double[Window];
    private int frameIndex, frameFilled;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long lastTicks = -1;
    private readonly byte[] line1 = new byte[96];
    private readonly byte[] line2 = new byte[96];
    private double refreshAt;

    /// <summary>Draw the readout; frame times are measured either way.</summary>
    public bool Visible { get; set; }
    /// <summary>Mean frame time over the last second-or-so of frames, ms.</summary>
    public double AverageMs { get; private set; }
    /// <summary>Slowest frame in the same window, ms.</summary>
    public double WorstMs { get; private set; }
    public double Fps => AverageMs > 0 ? 1000.0 / AverageMs : 0;

    public void Toggle() => Visible = !Visible;

    /// <summary>Call once a frame, after the scene is drawn and before EndDrawing.</summary>
    public void Draw(SceneRenderer? renderer = null)
    {
        long now = clock.ElapsedTicks;
        if (lastTicks >= 0)
        {
            frameMs[frameIndex] = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
            frameIndex = (frameIndex + 1) % Window;
            if (frameFilled < Window) frameFilled++;
        }
        lastTicks = now;
        if (!Visible) return;

        double seconds = clock.Elapsed.TotalSeconds;
        // Refreshing the text a few times a second keeps it readable.
        if (seconds >= refreshAt)
        {
            refreshAt = seconds + 0.25;
            double sum = 0, worst = 0;
            for (int i = 0; i < frameFilled; i++) { sum += frameMs[i]; worst = Math.Max(worst, frameMs[i]); }
            AverageMs = frameFilled > 0 ? sum / frameFilled : 0;
            WorstMs = worst;
            var t = new Utf8Line(line1);
            t.Int((int)Math.Round(Fps)); t.Text(" FPS  "u8); t.Fixed(AverageMs, 1); t.Text(" ms  worst "u8); t.Fixed(WorstMs, 1); t.Text(" ms"u8);
            t.End();
            if (renderer != null)
            {
                t = new Utf8Line(line2);
                t.Int(renderer.DrawCalls); t.Text(" draws  "u8); t.Int(renderer.Triangles); t.Text(" tris  render "u8);
                t.Fixed(renderer.RenderMs, 2); t.Text(" ms"u8);
                t.End();
            }
            else line2[0] = 0;
        }

        int rows = line2[0] != 0 ? 2 : 1;
        fixed (byte* a = line1)
        fixed (byte* b = line2)
        {
            int width = Raylib.MeasureText((sbyte*)a, TextSize);
            if (rows == 2) width = Math.Max(width, Raylib.MeasureText((sbyte*)b, TextSize));
            var box = Bounds(Raylib.GetScreenWidth(), width, rows);
            Raylib.DrawRectangle(box.x, box.y, box.width, box.height, new Color(0, 0, 0, 150));
            Raylib.DrawText((sbyte*)a, box.x + 6, box.y + 4, TextSize, Color.RayWhite);
            if (rows == 2) Raylib.DrawText((sbyte*)b, box.x + 6, box.y + 26, TextSize, Color.RayWhite);
        }
    }

    private const int TextSize = 20;

    /// <summary>The readout's box in pixels: against the top-right corner, sized to its text.</summary>
    public static (int x, int y, int width, int height) Bounds(int screenWidth, int textWidth, int rows)
    {
        int w = textWidth + 12, h = 8 + rows * 22;
        return (Math.Max(0, screenWidth - 6 - w), 6, w, h);
    }

    /// <summary>
    /// Writes a zero-terminated UTF-8 line. Numbers go through TryFormat directly: interpolating into
    /// UTF-8 boxes every number, which would allocate each refresh.
    /// </summary>
    private ref struct Utf8Line
    {
        private readonly Span<byte> buffer;
        private int pos;

        public Utf8Line(Span<byte> buffer) { this.buffer = buffer; pos = 0; }

        private Span<byte> Rest => buffer[pos..^1];

        public void Text(ReadOnlySpan<byte> s)
        {
            int n = Math.Min(s.Length, Rest.Length);
            s[..n].CopyTo(Rest);
            pos += n;
        }

        public void Int(int v) { if (v.TryFormat(Rest, out int n)) pos += n; }

        /// <summary>A non-negative value with a fixed number of decimals, from whole numbers only.</summary>
        public void Fixed(double v, int decimals)
        {
            int scale = decimals == 1 ? 10 : decimals == 2 ? 100 : 1;
            long scaled = (long)Math.Round(Math.Clamp(v, 0, 1e7) * scale);
            if ((scaled / scale).TryFormat(Rest, out int n)) pos += n;
            if (decimals <= 0) return;
            Text("."u8);
            long frac = scaled % scale;
            if (decimals == 2 && frac < 10) Text("0"u8);
            if (frac.TryFormat(Rest, out n)) pos += n;
        }

        public void End() => buffer[pos] = 0;
    }
}
