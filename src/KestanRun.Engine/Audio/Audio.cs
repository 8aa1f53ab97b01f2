namespace KestanRun.Engine;

/// <summary>Sound as data: mono or stereo float samples at a rate. The head turns it into a playable sound.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public object? BackendHandle { get; set; }

    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        this.Name = name; this.Samples = samples; this.Frequency = frequency; this.Channels = Math.Max(1, channels);
    }

    public float length => Samples.Length / (float)(Frequency * Channels);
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
    public AudioClip? Clip { get; set; }
    /// <summary>Music that renders itself; played in place of <see cref="Clip"/> when set.</summary>
    public IMusicStream? Stream { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    private bool playing;
    private float startedAt;

    /// <summary>True from Play until the clip's length has passed (forever when looping) or Stop.</summary>
    public bool isPlaying => playing && (Loop || Stream != null || Clip == null || Time.unscaledTime - startedAt < Clip.length / MathF.Max(0.01f, Pitch));
    public float time => playing ? Time.unscaledTime - startedAt : 0f;

    protected override void Start() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip == null && Stream == null) return;
        playing = true;
        startedAt = Time.unscaledTime;
        scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.Play, source = this, clip = Clip, volume = Volume, pitch = Pitch });
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        oneShotsSent = true;
        scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.PlayOneShot, source = this, clip = c, volume = Volume * volumeScale, pitch = Pitch });
    }

    /// <summary>Stops the source's clip and the one-shots it started.</summary>
    public void Stop()
    {
        bool wasPlaying = playing;
        playing = false;
        if (wasPlaying || oneShotsSent) scene.Audio.Enqueue(new AudioCommand { kind = AudioCommandKind.Stop, source = this, clip = Clip });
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
    public float MasterVolume { get; set; } = 1f;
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
