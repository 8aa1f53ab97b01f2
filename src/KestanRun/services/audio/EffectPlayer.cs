using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// One-shots: each effect's clip at most once a frame however often it is asked for, the coins'
/// rising pitch, the crystal and basket picks, and the animated track objects' channel.
/// </summary>
public sealed class EffectPlayer
{
    /// <summary>Coins this close together (seconds) climb the ladder; a longer gap starts it again.</summary>
    public const float CoinSequenceGap = 0.5f;
    /// <summary>Rungs before the ladder wraps to the bottom.</summary>
    public const int CoinLadderRungs = 50;

    private readonly AudioClip?[] clips = new AudioClip?[(int)SoundEffect.Max];
    private readonly List<AudioClip> startedThisFrame = new(64);
    private readonly AudioSource oneShots, coins, animated;
    private readonly Notify log;

    public EffectPlayer(ISoundLibrary library, AudioSource oneShots, AudioSource coins, AudioSource animated, Notify log)
    {
        for (int i = 0; i < clips.Length; i++) clips[i] = library.Effect((SoundEffect)i);
        this.oneShots = oneShots;
        this.coins = coins;
        this.animated = animated;
        this.log = log;
        coins.Clip = clips[(int)SoundEffect.Coin];
    }

    public float SoundVolume { get; set; } = 0.8f;
    public float TimeSinceLastCoin { get; private set; } = float.PositiveInfinity;
    public int CoinSequence { get; private set; }
    /// <summary>The pitch the last coin played at.</summary>
    public float CoinPitch => coins.Pitch;
    /// <summary>Clips started this frame (each once).</summary>
    public int StartedThisFrame => startedThisFrame.Count;
    public AudioSource OneShotChannel => oneShots;

    public AudioClip? Clip(SoundEffect effect) => (uint)effect < (uint)clips.Length ? clips[(int)effect] : null;

    /// <summary>Plays the effect once at <paramref name="volumeScale"/> of the sound volume; a second request this frame does nothing.</summary>
    public void Play(SoundEffect effect, float volumeScale = 1f, float pitch = 1f)
    {
        var clip = Clip(effect);
        if (clip == null || startedThisFrame.Contains(clip)) return;
        if (startedThisFrame.Count < startedThisFrame.Capacity) startedThisFrame.Add(clip);
        oneShots.Pitch = pitch;
        if (oneShots.enabled) oneShots.PlayOneShot(clip, volumeScale * SoundVolume);
    }

    /// <summary>A clip of its own (a character's), without the once-a-frame rule.</summary>
    public void PlayClip(AudioClip? clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (clip == null) { log.Error("problem!"); return; }
        oneShots.Pitch = pitch;
        if (oneShots.enabled) oneShots.PlayOneShot(clip, volumeScale * SoundVolume);
    }

    /// <summary>
    /// A coin: within <see cref="CoinSequenceGap"/> of the last one the pitch climbs a tenth, wrapping after
    /// <see cref="CoinLadderRungs"/> coins; <paramref name="up"/> false climbs down from the top instead.
    /// </summary>
    public void PlayCoin(bool up = true)
    {
        CoinSequence = TimeSinceLastCoin <= CoinSequenceGap ? CoinSequence + 1 : 0;
        TimeSinceLastCoin = 0f;
        int k = CoinSequence % CoinLadderRungs;
        coins.Pitch = up ? k / 10f + 0.5f : (CoinLadderRungs - k) / 10f + 0.5f;
        if (coins.Clip != null) coins.PlayOneShot(coins.Clip, 1f);
    }

    /// <summary>One of the three crystal chimes, picked by <paramref name="r"/> in [0, 1).</summary>
    public void PlayCrystal(float r) => Play(SoundEffect.CrystalHit1 + Math.Min(2, (int)(3f * r)));

    /// <summary>One of the two basket creaks, picked by <paramref name="r"/> in [0, 1).</summary>
    public void PlayBasket(float r) => Play(SoundEffect.BasketTurn1 + Math.Min(1, (int)(2f * r)));

    /// <summary>A track object's sound, unless the last one is still playing.</summary>
    public void PlayAnimated(AudioClip? clip)
    {
        if (clip == null || animated.isPlaying) return;
        animated.Clip = clip;
        animated.Play();
    }

    public void StopOneShots() => oneShots.Stop();

    /// <summary>The frame's end: the once-a-frame list empties and the coin gap grows.</summary>
    public void EndFrame(float dt)
    {
        startedThisFrame.Clear();
        TimeSinceLastCoin += dt;
    }
}
