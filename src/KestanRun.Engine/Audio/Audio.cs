namespace KestanRun.Engine;

/// <summary>Sound as data: mono or stereo float samples at a rate. The head turns it into a playable sound.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    public readonly int channels;
    public object? backendHandle;

    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        this.name = name; this.samples = samples; this.frequency = frequency; this.channels = Math.Max(1, channels);
    }

    public float length => samples.Length / (float)(frequency * channels);
}

/// <summary>A request the head carries out: start, stop or change a sound.</summary>
public enum AudioCommandKind { Play, PlayOneShot, Stop, Pause, Resume }

public struct AudioCommand
{
    public AudioCommandKind kind;
    public AudioSource source;
    public AudioClip? clip;
    public float volume;
    /// <summary>The source's pitch when the request was made (a one-shot keeps it).</summary>
    public float pitch;
}

/// <summary>A sound emitter. Play requests queue on the scene's mixer; the head drains it each frame.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Music that renders itself; played in place of <see cref="clip"/> when set.</summary>
    public IMusicStream? stream;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    private bool playing;
    private float startedAt;

    /// <summary>True from Play until the clip's length has passed (forever when looping) or Stop.</summary>
    public bool isPlaying => playing && (loop || stream != null || clip == null || Time.unscaledTime - startedAt < clip.length / MathF.Max(0.01f, pitch));
    public float time => playing ? Time.unscaledTime - startedAt : 0f;

    protected override void Start() { if (playOnAwake) Play(); }

    public void Play()
    {
        if (clip == null && stream == null) return;
        playing = true;
        startedAt = Time.unscaledTime;
        scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.Play, source = this, clip = clip, volume = volume, pitch = pitch });
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        oneShotsSent = true;
        scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.PlayOneShot, source = this, clip = c, volume = volume * volumeScale, pitch = pitch });
    }

    /// <summary>Stops the source's clip and the one-shots it started.</summary>
    public void Stop()
    {
        bool wasPlaying = playing;
        playing = false;
        if (wasPlaying || oneShotsSent) scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.Stop, source = this, clip = clip });
        oneShotsSent = false;
    }

    private bool oneShotsSent;

    protected override void OnDisable() => Stop();
}

/// <summary>
/// The queue of sound requests between a scene and the head; also counts them for tests. Each scene
/// owns one, so two scenes never hear each other's requests.
/// </summary>
public sealed class AudioMixer
{
    private const int MaxPending = 256;
    // Full size from the start: a busy frame never grows it.
    private readonly List<AudioCommand> pending = new(MaxPending);
    public float masterVolume = 1f;
    public int PlayRequests { get; private set; }

    internal void Enqueue(AudioCommand c)
    {
        if (c.kind is AudioCommandKind.Play or AudioCommandKind.PlayOneShot) PlayRequests++;
        // Without a head to drain it the queue is capped, so headless play never grows it.
        if (pending.Count < MaxPending) pending.Add(c);
    }

    /// <summary>The head takes this frame's requests.</summary>
    public void Drain(List<AudioCommand> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    public void Clear() { pending.Clear(); PlayRequests = 0; }
}
