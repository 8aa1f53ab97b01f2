/*
 * Streams float samples to a 16-bit WAV of the given channel count, and reads such a file back
 * whole. The constructor writes a header with zero sizes, Write appends samples and counts their
 * bytes in dataBytes, and Dispose rewrites the header from that count. Until Dispose runs, the
 * sizes on disk stay zero, so a writer must be disposed to leave a complete file.
 */
using System.Buffers.Binary;

namespace KestanRun.Engine;

/// <summary>
/// Writes interleaved stereo float as a 16-bit PCM WAV file as it comes, the header's sizes filled in at
/// the end. Converting and writing allocate nothing after it is opened.
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream file;
    private readonly byte[] scratch = new byte[8192];
    private readonly int sampleRate, channels;
    private long dataBytes;
    private bool closed;

    public WavStreamWriter(string path, int sampleRate = SoftwareMixer.SampleRate, int channels = 2)
    {
        this.sampleRate = sampleRate;
        this.channels = channels;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // Reserves the first 44 bytes, so samples land after them and Dispose can overwrite them
        // in place.
        WriteHeader();
    }

    /// <summary>
    /// Whole frames only: three stereo samples are 6 bytes, and 6 / 4 gives 1.
    /// </summary>
    public long FramesWritten => dataBytes / (2 * channels);

    /// <summary>Samples in [-1, 1] (anything beyond is held at full scale).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (interleaved.Length > 0)
        {
            // scratch holds 4096 samples, so 10000 go out as 4096, 4096 and 1808.
            int n = Math.Min(interleaved.Length, scratch.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float x = Math.Clamp(interleaved[i], -1f, 1f);
                // Scaling by 32767 keeps both ends within a short: 1 becomes 32767 and -1 becomes
                // -32767.
                BinaryPrimitives.WriteInt16LittleEndian(scratch.AsSpan(i * 2), (short)MathF.Round(x * 32767f));
            }
            file.Write(scratch, 0, n * 2);
            dataBytes += n * 2;
            interleaved = interleaved[n..];
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data. Both
        // sizes stop at a limit instead of wrapping negative, and the data limit is 36 lower so
        // the two still agree.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)Math.Min(int.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)Math.Min(int.MaxValue - 36, dataBytes));
        file.Write(h);
    }

    /// <summary>Fills in the sizes and closes the file.</summary>
    public void Dispose()
    {
        // A second call must do nothing, as the file can no longer be sought or written.
        if (closed) return;
        closed = true;
        file.Flush();
        file.Seek(0, SeekOrigin.Begin);
        WriteHeader();
        file.Dispose();
    }

    /// <summary>Reads a 16-bit PCM WAV back as interleaved floats (for checks and tools).</summary>
    public static (float[] Samples, int SampleRate, int Channels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // These fixed offsets hold when the fmt chunk comes first, as WriteHeader puts it; the
        // data chunk is searched for from byte 12.
        int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (bytes.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                // A size larger than the rest of the file is cut to the bytes present, and an odd
                // last byte is dropped.
                int n = Math.Min(size, bytes.Length - pos - 8) / 2;
                var samples = new float[n];
                for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 8 + i * 2)) / 32767f;
                return (samples, rate, channels);
            }
            pos += 8 + size;
        }
        throw new InvalidDataException("no data chunk in " + path);
    }
}
