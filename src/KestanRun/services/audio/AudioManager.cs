using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Services.Audio;

/// <summary>
/// The one owner of the game's sound: music and its fades, one-shots, the looped effects and the
/// character's voice and steps, at the player's music and sound volumes. It hears the run through its
/// events and reads what it needs each frame through <see cref="IRunAudioState"/>. The composition root
/// hands it the library and the state before it wakes.
/// </summary>
public sealed partial class AudioManager : Component
{
    public const string MusicVolumePref = "MusicVolume", SoundVolumePref = "SoundVolume";
    public const float DefaultVolume = 0.8f;
    /// <summary>The run's music sits under the effects; the menus play it full.</summary>
    public const float RunMusicMultiplier = 0.5f;
    /// <summary>A pause lowers the music to this over <see cref="PauseFade"/> seconds.</summary>
    public const float PausedMusicMultiplier = 0.15f, PauseFade = 0.4f;
    /// <summary>A death dips the music to this over <see cref="DeathFade"/> seconds.</summary>
    public const float DeathMusicMultiplier = 0.4f, DeathFade = 0.15f;

    public ISoundLibrary? Library { get; set; }
    public IRunAudioState? State { get; set; }

    private RunContext run = null!;
    private Notify log = null!;
    private AudioChannels channels = null!;
    private float soundVolume = DefaultVolume;
    private (uint, uint, uint, uint) random;
    private IMusicStream? gameMusicFor;
    private int gameMusicSet = int.MinValue;

    public MusicPlayer Music { get; private set; } = null!;
    public EffectPlayer Effects { get; private set; } = null!;
    public LoopPlayer Loops { get; private set; } = null!;
    public CharacterVoice Voice { get; private set; } = null!;
    public AudioChannels Channels => channels;
    /// <summary>Counts down while positive; the chasers' scream waits for it.</summary>
    public float AllowScreamIn { get; set; }
    /// <summary>The effects are loaded.</summary>
    public bool SfxReady { get; private set; }
    /// <summary>Nothing new plays while set.</summary>
    public bool DisableAudio { get; set; }

    protected override FrameHooks Hooks => base.Hooks | FrameHooks.Update;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Audio = this;
        log = new Notify("AudioManager");
        channels = new AudioChannels(gameObject);
        Library ??= EmptySoundLibrary.Instance;
        var tweens = gameObject.Scene.Tweens;
        Effects = new EffectPlayer(Library, channels.SoundEffects, channels.Coins, channels.AnimatedObject, log);
        Loops = new LoopPlayer(Effects, channels.Loop, channels.Boost, tweens);
        Voice = new CharacterVoice(Library, channels.Character, Effects);
        Music = new MusicPlayer(channels.Music, tweens);
        SfxReady = true;
        // Read, not written back: waking changes nothing in the preferences.
        ApplySoundVolume(PlayerPrefs.GetFloat(SoundVolumePref, DefaultVolume, 0f, 1f));
        Music.MusicVolume = PlayerPrefs.GetFloat(MusicVolumePref, DefaultVolume, 0f, 1f);
        random = GameRandom.StateFor(unchecked((State?.Seed ?? 1) * 31 + 0x5EED));
        RefreshCharacter();
        Subscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        StopHearingButtons();
        if (run != null && ReferenceEquals(run.Audio, this)) run.Audio = null;
    }

    // ---------------------------------------------------------------- volumes

    /// <summary>The player's music volume, 0 to 1; kept in the preferences.</summary>
    public float MusicVolume
    {
        get => Music.MusicVolume;
        set
        {
            Music.MusicVolume = value;
            PlayerPrefs.SetFloat(MusicVolumePref, Music.MusicVolume);
        }
    }

    /// <summary>The player's sound volume, 0 to 1, for every effect; kept in the preferences.</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set
        {
            ApplySoundVolume(value);
            PlayerPrefs.SetFloat(SoundVolumePref, soundVolume);
        }
    }

    private void ApplySoundVolume(float value)
    {
        soundVolume = Math.Clamp(value, 0f, 1f);
        Effects.SoundVolume = Loops.SoundVolume = Voice.SoundVolume = soundVolume;
        // The coins, the character and the track's objects follow the sound volume too: a player who
        // turns the effects down means all of them.
        channels.Coins.Volume = channels.AnimatedObject.Volume = soundVolume;
        if (Loops.LoopPlaying) channels.Loop.Volume = soundVolume;
    }

    // ---------------------------------------------------------------- music

    public bool IsMusicPlaying => Music.IsPlaying;
    public bool IsGameMusicPlaying => Music.IsPlaying && Music.Current != null && ReferenceEquals(Music.Current, GameMusic);
    public bool IsMenuMusicPlaying => Music.IsPlaying && Music.Current != null && ReferenceEquals(Music.Current, MainMenuMusic);
    public IMusicStream? MainMenuMusic => Library!.Music(MusicTrack.MainMenu, 0);
    public IMusicStream? TunnelMusic => Library!.Music(MusicTrack.Tunnel, 0);
    public IMusicStream? BalloonMusic => Library!.Music(MusicTrack.Balloon, 0);
    public IMusicStream? LaunchMusic => Library!.Music(MusicTrack.Launch, 0);

    /// <summary>The game music of the set being played.</summary>
    public IMusicStream? GameMusic
    {
        get
        {
            int set = State?.EnvironmentSetId ?? 0;
            if (set != gameMusicSet) { gameMusicSet = set; gameMusicFor = Library!.Music(MusicTrack.Game, set); }
            return gameMusicFor;
        }
    }

    public void SwitchMusic(IMusicStream? next, float time) { if (!DisableAudio) Music.Switch(next, time); }
    public void SwitchToMainMenuMusic(float time) => SwitchMusic(MainMenuMusic, time);
    public void SwitchToGameMusic(float time) => SwitchMusic(GameMusic, time);
    public void FadeOutMusic(float time, float to, float fadeInTime) => Music.FadeOut(time, to, fadeInTime);
    public void FadeInMusic(float time) => Music.FadeIn(time);
    public void FadeMusicMultiplier(float time, float to) => Music.FadeMultiplier(time, to);
    public void SetMusicMultiplier(float to) => Music.SetMusicMultiplier(to);
    public void UpdateMusicVolume() => Music.UpdateMusicVolume();
    public void UpdateDeviceMusicIsOn() => Music.UpdateDeviceMusic();

    /// <summary>The opening's music, on the character channel.</summary>
    public void StartLaunchMusic() => Voice.StartMusic(LaunchMusic);

    // ---------------------------------------------------------------- effects

    public void PlayFX(SoundEffect effect, float volumeScale = 1f, float pitch = 1f) { if (!DisableAudio) Effects.Play(effect, volumeScale, pitch); }
    public void PlayClip(AudioClip? clip, float volumeScale = 1f, float pitch = 1f) { if (!DisableAudio) Effects.PlayClip(clip, volumeScale, pitch); }
    public void PlayCoin(bool up = true) { if (!DisableAudio) Effects.PlayCoin(up); }
    public void PlayCrystalSound() => Effects.PlayCrystal(NextRandom());
    public void PlayBasketSound() => Effects.PlayBasket(NextRandom());
    public void PlayAnimatedSound(AudioClip? clip) => Effects.PlayAnimated(clip);
    /// <summary>One of the companion's four wing beats.</summary>
    public void PlayWings(float volumeScale = 1f) => PlayFX(SoundEffect.CompanionWings1 + GameRandom.Range(ref random, 0, 4), volumeScale);

    /// <summary>Stops the one-shots (true) or the boost hum (false).</summary>
    public void StopFX(bool stopSfx)
    {
        if (stopSfx) Effects.StopOneShots();
        else channels.Boost.Stop();
    }

    public AudioSource GetSoundEffectsPlayer() => channels.SoundEffects;

    /// <summary>One entry of <paramref name="choices"/>, picked uniformly from the audio's own stream.</summary>
    public void PlayOneOf(ReadOnlySpan<SoundEffect> choices)
    {
        if (choices.Length == 0) return;
        PlayFX(choices[GameRandom.Range(ref random, 0, choices.Length)]);
    }

    // ---------------------------------------------------------------- the character

    private CharacterSoundSet characterSounds = new();

    /// <summary>The active character's sounds, looked up as a run starts (and once at wake, so the first step finds them ready).</summary>
    public CharacterSoundSet CharacterSounds => characterSounds;

    private void RefreshCharacter()
    {
        characterSounds = Voice.Sounds(State?.ActiveCharacterIndex ?? 0);
        characterSounds.Footsteps(0);
    }
    public void PlayCharacterSound(AudioClip? clip, float volume = 1f) { if (!DisableAudio) Voice.Say(clip, volume); }
    public void StopCharacterSound() => Voice.Stop();

    public void PlayFootsteps()
    {
        if (DisableAudio) return;
        float pick = NextRandom(), spread = NextRandom();
        Voice.PlayFootstep(characterSounds, State?.EnvironmentSetId ?? 0, pick, spread);
    }

    // ---------------------------------------------------------------- loops

    public void StartStumbleProof() => Loops.StartStumbleProof();
    public void StopStumbleProof() => Loops.StopStumbleProof();
    public void PlayMagnet() => Loops.PlayMagnet();
    public void StopMagnet() => Loops.StopMagnet();
    public void PlayPoof() => Loops.PlayPoof();
    public void StopPoof() => Loops.StopPoof();
    public void StartBalloonMotor() => Loops.StartBalloonMotor();
    public void UpdateBalloonMotorPitch(float pitch) => Loops.UpdateBalloonMotorPitch(pitch);
    public void StopBalloonMotor() => Loops.StopBalloonMotor();
    public void StopLoops() => Loops.StopLoops();

    // ---------------------------------------------------------------- the frame

    protected override void Update()
    {
        var s = State;
        if (s != null)
        {
            bool quiet = s.IsQuiet;
            Loops.StepBoost(s.HasBoost, quiet, s.BoostRemaining, s.BoostLength);
            if (Voice.FootFell(quiet ? -1f : s.RunCyclePhase)) PlayFootsteps();
            if (Loops.MotorOn) Loops.UpdateBalloonMotorPitch(1f + 0.35f * Math.Clamp(s.BalloonSideSpeed, 0f, 1f));
        }
        StepOpening();
        Effects.EndFrame(Time.deltaTime);
        if (AllowScreamIn > 0f) AllowScreamIn -= Time.deltaTime;
    }

    private float NextRandom()
    {
        // [0, 1): the stream's 1.0 would pick one past the last entry.
        float r = GameRandom.Value(ref random);
        return r >= 1f ? 0.99999994f : r;
    }
}

/// <summary>A library with no sounds, for a scene built without one.</summary>
public sealed class EmptySoundLibrary : ISoundLibrary
{
    public static readonly EmptySoundLibrary Instance = new();
    private static readonly CharacterSoundSet NoSounds = new();
    public AudioClip? Effect(SoundEffect effect) => null;
    public CharacterSoundSet Character(int rosterIndex) => NoSounds;
    public IMusicStream? Music(MusicTrack track, int environmentSetId) => null;
}
