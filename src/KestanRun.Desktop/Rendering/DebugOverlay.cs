using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Unicode;
using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>
/// Frame-rate readout in the top-left corner. Frame times come from a Stopwatch between calls
/// (GetFPS is skewed by slow frames such as screenshots). Text is formatted into a fixed buffer,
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
            Write(line1, $"{Fps:0} FPS  {AverageMs:0.0} ms  worst {WorstMs:0.0} ms");
            if (renderer != null)
                Write(line2, $"{renderer.DrawCalls} draws  {renderer.Triangles} tris  render {renderer.RenderMs:0.00} ms");
            else line2[0] = 0;
        }

        int rows = line2[0] != 0 ? 2 : 1;
        Raylib.DrawRectangle(6, 6, 380, 8 + rows * 22, new Color(0, 0, 0, 150));
        fixed (byte* a = line1) Raylib.DrawText((sbyte*)a, 12, 10, 20, Color.RayWhite);
        if (rows == 2) fixed (byte* b = line2) Raylib.DrawText((sbyte*)b, 12, 32, 20, Color.RayWhite);
    }

    private static void Write(Span<byte> buffer, [InterpolatedStringHandlerArgument("buffer")] ref Utf8.TryWriteInterpolatedStringHandler text)
    {
        Utf8.TryWrite(buffer, ref text, out int written);
        // Raylib reads up to a zero byte; the last byte is given up for it when the text fills the buffer.
        if (written >= buffer.Length) written = buffer.Length - 1;
        buffer[written] = 0;
    }
}
