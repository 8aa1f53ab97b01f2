/*
 * Turns sample buffers into files: a WAV through WavStreamWriter, and a PNG encoded here by hand.
 * WriteSpectrogram takes the longest path: for each column it draws the outline, windows a stretch
 * of samples, runs Fft and colours the magnitudes with Heat, then hands the pixels to WritePng.
 * WritePng frames its parts with Chunk, which adds length and checksum. The methods share no state
 * between calls.
 */
using System.IO.Compression;

namespace KestanRun.Engine.Synth;

/// <summary>Writes sound and pictures of sound to files for a person to listen to and look at.</summary>
public static class SoundFiles
{
    /// <summary>A 16-bit PCM WAV; samples are interleaved when there is more than one channel.</summary>
    public static void WriteWav(string path, ReadOnlySpan<float> samples, int rate, int channels)
    {
        using var w = new WavStreamWriter(path, rate, channels);
        w.Write(samples);
    }

    /// <summary>An 8-bit RGB PNG (rows top to bottom, three bytes a pixel).</summary>
    public static void WritePng(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, width); BigEndian(header, 4, height);
        // Eight bits a sample and colour type 2, plain RGB; the three bytes left at 0 mean
        // deflate, standard filtering and no interlace.
        header[8] = 8; header[9] = 2;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Closing the compressor writes its last block and checksum into raw, so this block must
        // end before raw is read for IDAT.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgb.Slice(y * width * 3, width * 3));
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts only the data, but the checksum covers type and data. So Crc starts at
    /// byte 4 of head, its running value carries into the second call, and the inversion comes
    /// once, after both.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// A picture of a mono sound: its waveform's outline in a strip on top, and under it a spectrogram
    /// (time across, frequency up on a log scale from 40 Hz to 20 kHz, loudness as colour over 90 dB).
    /// </summary>
    public static void WriteSpectrogram(string path, ReadOnlySpan<float> mono, int rate)
    {
        const int fft = 1024, rows = 240, strip = 60, maxColumns = 1200;
        int columns = Math.Clamp(mono.Length / 32, 16, maxColumns);
        // Gives short sounds more columns: 3200 samples make 100 at first, raised here to 400,
        // with a hop of (3200 - 1024) / 400 = 5.44. A sound shorter than the FFT gets a hop of 1,
        // and its windows run on into zeros.
        columns = Math.Max(columns, Math.Min(480, mono.Length / 8));
        float hop = Math.Max(1, (mono.Length - fft) / (float)columns);
        int height = strip + rows;
        var rgb = new byte[columns * height * 3];
        var re = new double[fft];
        var im = new double[fft];
        var mag = new float[fft / 2];
        for (int x = 0; x < columns; x++)
        {
            int from = (int)(x * hop);
            // The waveform's outline for this column, against full scale.
            float lo = 0, hi = 0;
            // The outline shares out the whole sound evenly, while the spectrum's hop is smaller
            // on long sounds, to leave room for the last full window.
            int to = Math.Min(mono.Length, (int)((x + 1) * (mono.Length / (float)columns)));
            for (int i = (int)(x * (mono.Length / (float)columns)); i < to; i++) { lo = Math.Min(lo, mono[i]); hi = Math.Max(hi, mono[i]); }
            for (int y = 0; y < strip; y++)
            {
                float level = 1 - 2 * (y + 0.5f) / strip;
                bool on = level <= hi && level >= lo;
                Put(rgb, columns, x, y, on ? (byte)120 : (byte)18, on ? (byte)200 : (byte)18, on ? (byte)255 : (byte)24);
            }
            for (int i = 0; i < fft; i++)
            {
                int at = from + i;
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (fft - 1));
                re[i] = at < mono.Length ? mono[at] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            // A Hann window halves a sine's peak and the FFT gives amplitude times fft / 2, so a
            // full-scale sine centred on a bin reaches fft / 4; this factor brings it back to 1,
            // or 0 dB.
            for (int k = 0; k < fft / 2; k++) mag[k] = (float)Math.Sqrt(re[k] * re[k] + im[k] * im[k]) * 4f / fft;
            for (int y = 0; y < rows; y++)
            {
                float hz = 40f * MathF.Pow(20000f / 40f, (rows - 1 - y) / (float)(rows - 1));
                // At 44100 Hz a bin is about 43 Hz wide, so several low rows share one. The clamp
                // skips the offset in bin 0 and makes rows above half the sample rate repeat the
                // top bin.
                int k = Math.Clamp((int)MathF.Round(hz * fft / rate), 1, fft / 2 - 1);
                float db = SignalMath.Db(mag[k]);
                float u = Math.Clamp((db + 90f) / 90f, 0, 1);
                var (r, g, b) = Heat(u);
                Put(rgb, columns, x, strip + y, r, g, b);
            }
        }
        WritePng(path, columns, height, rgb);
    }

    private static void Put(byte[] rgb, int width, int x, int y, byte r, byte g, byte b)
    {
        int at = (y * width + x) * 3;
        rgb[at] = r; rgb[at + 1] = g; rgb[at + 2] = b;
    }

    // Black through violet and orange to pale yellow: quiet parts stay dark, loud ones stand out.
    private static (byte, byte, byte) Heat(float u)
    {
        // At u = 0.5 this gives (0.9, 0, 0.9), violet; at u = 1 it gives (1, 1, 0.6), where the
        // extra blue term above 0.85 makes the pale end.
        float r = Math.Clamp(u * 2.2f - 0.2f, 0, 1), g = Math.Clamp(u * 2f - 1f, 0, 1), b = Math.Clamp(MathF.Sin(u * MathF.PI) * 0.9f + (u > 0.85f ? (u - 0.85f) * 4 : 0), 0, 1);
        return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    /// <summary>
    /// Forward radix-2 transform in place, unscaled; the length must be a power of two and both
    /// arrays equally long.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // j is i with its bits reversed (of 8, 1 pairs with 4); the test swaps each pair once,
            // not back again.
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr; cr = ncr;
                }
            }
        }
    }
}
