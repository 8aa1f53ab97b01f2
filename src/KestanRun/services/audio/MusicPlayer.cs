using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// The music channel: which track plays, its cross-fades and its volume, which is the player's music
/// volume times two multipliers (the scene's, dipped on a pause or a death, and the fade's own).
/// Fades run in real time, so a paused game still fades.
/// </summary>
public sealed class MusicPlayer
{
    public const float DefaultMultiplier = 0.85f;
    /// <summary>Where a fade-out stops: just above silence, so the channel is still there to swap.</summary>
    public const float FadeOutFloor = 0.01f;

    private readonly AudioSource channel;
    private readonly TweenManager tweens;
    private readonly Tween fade, multiplierFade;
    private float musicVolume = 0.8f;
    private float multiplier = DefaultMultiplier;
    private float fadeMultiplier = 1f;
    private bool fadingOut;
    private float fadeInAfter;

    public MusicPlayer(AudioSource channel, TweenManager tweens)
    {
        this.channel = channel;
        this.tweens = tweens;
        channel.Loop = true;
        fade = tweens.Prepared(ChangeMusicVolume, this).SetIgnoreTimeScale();
        fade.OnComplete(OnFadeComplete);
        multiplierFade = tweens.Prepared(SetMusicMultiplier, this).SetIgnoreTimeScale();
    }

    /// <summary>The track on the channel (null: none).</summary>
    public IMusicStream? Current => channel.Stream;
    /// <summary>The track a fade-out is on its way to (when <see cref="SwapPending"/>).</summary>
    public IMusicStream? Next { get; private set; }
    public bool SwapPending { get; private set; }
    public bool IsPlaying => channel.isPlaying;
    public float Volume => channel.Volume;
    public float Multiplier => multiplier;
    public float FadeLevel => fadeMultiplier;

    /// <summary>
    /// The device's own music player is playing, which silences the game's music. A desktop has no such
    /// player the game could ask, so this stays false there.
    /// </summary>
    public bool DeviceMusicOn { get; private set; }

    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0f, 1f); UpdateMusicVolume(); }
    }

    /// <summary>Asks again whether the device's music plays (never, on a desktop) and applies the volume.</summary>
    public void UpdateDeviceMusic()
    {
        DeviceMusicOn = false;
        UpdateMusicVolume();
    }

    public void UpdateMusicVolume() =>
        channel.Volume = DeviceMusicOn ? 0f : musicVolume * multiplier * fadeMultiplier;

    /// <summary>
    /// Fades to <paramref name="next"/> over <paramref name="time"/> (at once when the music is silent).
    /// The last request wins: asking for the track still on the channel while a fade leads elsewhere
    /// turns the fade back.
    /// </summary>
    public void Switch(IMusicStream? next, float time)
    {
        if (ReferenceEquals(channel.Stream, next))
        {
            if (!SwapPending && (channel.isPlaying || next == null)) return;
            // A fade toward another track is under way, or this one was stopped: stay, and come back up.
            SwapPending = false;
            Next = null;
            FadeIn(time);
            return;
        }
        Next = next;
        SwapPending = true;
        FadeOut(channel.Volume > 0f && channel.isPlaying ? time : 0f, FadeOutFloor, time);
    }

    public void FadeOut(float time, float to, float fadeInTime)
    {
        fadingOut = true;
        fadeInAfter = fadeInTime;
        float target = MathF.Min(to, musicVolume);
        if (time > 0f) { tweens.Restart(fade, fadeMultiplier, target, time); return; }
        // Nothing to hear fade: the swap is made now, not next frame.
        tweens.Cancel(fade);
        ChangeMusicVolume(target);
        OnFadeComplete();
    }

    public void FadeIn(float time)
    {
        fadingOut = false;
        if (time > 0f) { tweens.Restart(fade, fadeMultiplier, 1f, time); return; }
        tweens.Cancel(fade);
        ChangeMusicVolume(1f);
    }

    public void FadeMultiplier(float time, float to) => tweens.Restart(multiplierFade, multiplier, to, time);

    /// <summary>Stops at once and forgets any track waiting for a fade.</summary>
    public void Stop()
    {
        tweens.Cancel(fade);
        Next = null;
        SwapPending = false;
        fadingOut = false;
        channel.Stop();
    }

    public void ChangeMusicVolume(float v)
    {
        fadeMultiplier = v;
        UpdateMusicVolume();
        StartOrStop(v);
    }

    public void SetMusicMultiplier(float to)
    {
        multiplier = to;
        UpdateMusicVolume();
        StartOrStop(to);
    }

    private void StartOrStop(float v)
    {
        if (v > 0f && !channel.isPlaying) channel.Play();
        else if (v <= 0f) channel.Stop();
    }

    private void OnFadeComplete()
    {
        if (!fadingOut) return;
        fadingOut = false;
        if (multiplier == 0f || fadeMultiplier == 0f)
        {
            channel.Stop();
            multiplier = 1f;
        }
        if (!SwapPending) return;
        SwapPending = false;
        channel.Stop();
        channel.Stream = Next;
        Next = null;
        channel.Play();
        FadeIn(fadeInAfter);
    }
}
