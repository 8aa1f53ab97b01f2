using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>The game's own sounds, all made in code: effects, character sounds and music.</summary>
public sealed class SoundLibrary : ISoundLibrary
{
    private readonly EffectSounds effects = new();
    private readonly CharacterVoices characters = new();
    private readonly MusicLibrary music = new();

    public AudioClip? Effect(SoundEffect effect) => effects.Clip(effect);
    public CharacterSoundSet Character(int rosterIndex) => characters.Set(rosterIndex);
    public IMusicStream? Music(MusicTrack track, int environmentSetId) => music.Stream(track, environmentSetId);

    // What a run's first seconds play comes first: the count-down, the character's steps and jump, coins.
    private static readonly SoundEffect[] HeardFirst = { SoundEffect.CountDown, SoundEffect.MenuPlay, SoundEffect.Coin, SoundEffect.BoostLoop };

    public Task Warm(int rosterIndex) => Task.Run(() =>
    {
        foreach (var e in HeardFirst) effects.Clip(e);
        characters.Set(rosterIndex);
        effects.RenderAll();
        // A set switch later in the session then finds its music ready. Other characters are made when
        // chosen (a few milliseconds each), so the ones nobody plays take no memory.
        foreach (var (track, set) in MusicLibrary.Loops) music.Stream(track, set);
    });

    public bool IsReady(int rosterIndex) => characters.IsReady(rosterIndex) && effects.AllReady;
}
