/*
 * Gives each kind of sound its own AudioSource on one object, so a pitch, clip or stop set on one
 * channel leaves the others playing unchanged.
 */
using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>The seven sources the audio plays through, all on the manager's object.</summary>
public sealed class AudioChannels
{
    public AudioSource Music { get; }
    public AudioSource SoundEffects { get; }
    public AudioSource Boost { get; }
    public AudioSource Coins { get; }
    public AudioSource Loop { get; }
    public AudioSource Character { get; }
    public AudioSource AnimatedObject { get; }

    public AudioChannels(GameObject owner)
    {
        Music = Add(owner);
        SoundEffects = Add(owner);
        Boost = Add(owner);
        Coins = Add(owner);
        Loop = Add(owner);
        Character = Add(owner);
        AnimatedObject = Add(owner);
    }

    /// <summary>
    /// Adds a new component on each call, so building this class twice for one owner would leave
    /// fourteen sources on it.
    /// </summary>
    private static AudioSource Add(GameObject owner) => owner.AddComponent<AudioSource>();
}
