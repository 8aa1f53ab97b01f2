using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// Where the audio manager gets its sounds. The game's own are synthesised in code; a test can hand
/// the manager a small library of its own.
/// </summary>
public interface ISoundLibrary
{
    /// <summary>The effect's clip, or null when it has none (requests for it then do nothing).</summary>
    AudioClip? Effect(SoundEffect effect);

    /// <summary>The sounds of the character at this roster index; an unknown index gets an empty set.</summary>
    CharacterSoundSet Character(int rosterIndex);

    /// <summary>A track's music; <paramref name="environmentSetId"/> picks the set's own game music.</summary>
    IMusicStream? Music(MusicTrack track, int environmentSetId);

    /// <summary>
    /// Renders, off the game thread, what a run with the character at this roster index needs (its set
    /// and every effect); the task ends when all of it is ready. A library holding ready-made clips has
    /// nothing to do.
    /// </summary>
    Task Warm(int rosterIndex) => Task.CompletedTask;

    /// <summary>True once what a run with this character needs is rendered, so asking for it costs the game thread nothing.</summary>
    bool IsReady(int rosterIndex) => true;
}
