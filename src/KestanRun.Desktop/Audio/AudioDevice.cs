using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KestanRun.Desktop;

/// <summary>
/// The sound card through Raylib: one float stereo stream, fed on the game thread from what the mixer
/// rendered. Samples wait in a ring until the device has taken a buffer; a ring that runs dry plays
/// silence rather than stalling the frame.
/// </summary>
public sealed unsafe class AudioDevice : IDisposable
{
    /// <summary>Frames in each of the device's two buffers (about 46 ms).</summary>
    public const int BufferFrames = 2048;
    private const int RingFrames = 1 << 14;

    private readonly AudioStream stream;
    private readonly float[] ring = new float[RingFrames * 2];
    private readonly float[] outgoing = new float[BufferFrames * 2];
    private long written, read;

    private AudioDevice(AudioStream stream) { this.stream = stream; }

    /// <summary>
    /// Opens the default device, or says in one line that there is none and returns null: the game then
    /// plays silent. The sound library's own complaints about a missing card are kept off the terminal.
    /// </summary>
    public static AudioDevice? TryOpen()
    {
        QuietAlsa();
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        AudioDevice? device = null;
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib.LoadAudioStream(44100, 32, 2);
            if (Raylib.IsAudioStreamValid(s))
            {
                device = new AudioDevice(s);
                Raylib.PlayAudioStream(s);
            }
            else Raylib.CloseAudioDevice();
        }
        Raylib.SetTraceLogLevel(level);
        if (device == null) Console.Out.WriteLine("kestanrun: no sound device; playing silent");
        return device;
    }

    /// <summary>Queues mixed samples for the device; the oldest give way when the device has stopped taking them.</summary>
    public void Push(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            int at = (int)(written % RingFrames) * 2;
            ring[at] = interleaved[f * 2];
            ring[at + 1] = interleaved[f * 2 + 1];
            written++;
        }
        if (written - read > RingFrames) read = written - RingFrames;
    }

    /// <summary>Hands the device every buffer it has finished with.</summary>
    public void Feed()
    {
        // Asking takes the device's lock: only ask once a whole buffer is waiting (every third frame or so).
        if (written - read < BufferFrames) return;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            for (int f = 0; f < BufferFrames; f++)
            {
                if (read < written)
                {
                    int at = (int)(read % RingFrames) * 2;
                    outgoing[f * 2] = ring[at];
                    outgoing[f * 2 + 1] = ring[at + 1];
                    read++;
                }
                else outgoing[f * 2] = outgoing[f * 2 + 1] = 0f;
            }
            fixed (float* p = outgoing) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    // ALSA prints its own lines for a machine without a card; a handler that says nothing keeps them off.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    private static void QuietAlsa()
    {
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
