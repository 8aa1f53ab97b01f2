using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>The seven sources the audio plays through, all on the manager's object.</summary>
public sealed class AudioChannels
{
    public readonly AudioSource Music, SoundEffects, Boost, Coins, Loop, Character, AnimatedObject;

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

    private static AudioSource Add(GameObject owner) => owner.AddComponent<AudioSource>();
}
