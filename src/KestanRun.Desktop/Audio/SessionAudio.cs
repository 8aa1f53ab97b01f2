using KestanRun.Engine;

namespace KestanRun.Desktop;

/// <summary>
/// The session's sound, advanced by game time after each frame: the scene's requests go into the
/// software mixer, and the frame's share of samples goes to the WAV file asked for and to the sound
/// device when there is one. The file therefore holds exactly what the player hears, and the same
/// frame times give the same file.
/// </summary>
public sealed class SessionAudio : IDisposable
{
    /// <summary>Frames mixed per pass; a long frame is mixed in several.</summary>
    private const int ChunkFrames = 2048;

    private readonly SoftwareMixer mixer = new();
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private readonly WavStreamWriter? wav;
    private readonly AudioDevice? device;
    private readonly System.Diagnostics.Stopwatch mixTime = new(), deviceTime = new();

    public SessionAudio(string? wavPath, AudioDevice? device)
    {
        if (wavPath != null) wav = new WavStreamWriter(Path.GetFullPath(wavPath));
        this.device = device;
    }

    public SoftwareMixer Mixer => mixer;
    /// <summary>Seconds spent mixing and writing so far.</summary>
    public double MixSeconds => mixTime.Elapsed.TotalSeconds;
    /// <summary>Seconds spent handing samples to the device so far.</summary>
    public double DeviceSeconds => deviceTime.Elapsed.TotalSeconds;
    public bool Audible => device != null;

    /// <summary>After a frame of <paramref name="dt"/> seconds: take its requests and mix its samples.</summary>
    public void Advance(Scene scene, float dt)
    {
        mixTime.Start();
        mixer.Apply(scene.Audio);
        int frames = mixer.FramesFor(dt);
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var part = chunk.AsSpan(0, n * 2);
            mixer.Render(part, scene.Audio.MasterVolume);
            wav?.Write(part);
            device?.Push(part);
            frames -= n;
        }
        mixTime.Stop();
        deviceTime.Start();
        device?.Feed();
        deviceTime.Stop();
    }

    public void Dispose()
    {
        wav?.Dispose();
        device?.Dispose();
    }
}
