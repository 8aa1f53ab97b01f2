using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>
/// Each character's sound set: footsteps per ground, jump, land, slide, turns, falls and the rest. A
/// set is rendered the first time it is asked for (or warmed ahead), once, whichever thread asks.
/// </summary>
public sealed class CharacterVoices
{
    private static readonly CharacterSoundSet Empty = new();
    private readonly Lazy<CharacterSoundSet>[] sets;

    public CharacterVoices()
    {
        sets = new Lazy<CharacterSoundSet>[VoiceProfile.All.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            int index = i;
            sets[i] = new Lazy<CharacterSoundSet>(() => CharacterSounds.Build(VoiceProfile.All[index], index), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public int Count => sets.Length;

    public CharacterSoundSet Set(int rosterIndex) =>
        rosterIndex >= 0 && rosterIndex < sets.Length ? sets[rosterIndex].Value : Empty;

    public bool IsReady(int rosterIndex) => rosterIndex < 0 || rosterIndex >= sets.Length || sets[rosterIndex].IsValueCreated;
}

/// <summary>
/// How a character sounds: the pitch of the voice, how far its formants sit from an adult's (a smaller
/// body, higher formants), how breathy it is, and how heavy its footfalls land.
/// </summary>
internal sealed record VoiceProfile(string Name, float PitchHz, float FormantScale, float Breath, float Weight, float Grit)
{
    public static readonly VoiceProfile[] All =
    {
        // The courier: a light, quick young voice and light feet.
        new("wren", 255f, 1.18f, 0.16f, 0.85f, 1.0f),
        // The stocky skater: a lower, punchy voice and heavy landings.
        new("tobin", 150f, 1.0f, 0.12f, 1.25f, 1.3f),
        // The tall elder: low and breathy, in boots.
        new("marek", 105f, 0.92f, 0.3f, 1.15f, 1.1f),
        // The knight's daughter: a clear, bright voice.
        new("isolde", 225f, 1.15f, 0.1f, 0.95f, 1.0f),
        // The wand-bearer: a warm middle voice with a little air in it.
        new("juno", 195f, 1.1f, 0.22f, 0.9f, 1.0f),
    };
}
