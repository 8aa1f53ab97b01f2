using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>Each character's sound set: footsteps per ground, jump, land, slide, turns, falls and the rest.</summary>
public sealed class CharacterVoices
{
    private static readonly CharacterSoundSet Empty = new();

    public CharacterSoundSet Set(int rosterIndex) => Empty;
}
