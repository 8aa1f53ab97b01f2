using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// The active character's sounds on the character channel: footsteps on the set's ground, two to each
/// run cycle, and the voice (jump, land, slide, turns, falls, the companion, the balloon, the grab).
/// </summary>
public sealed class CharacterVoice
{
    /// <summary>Footsteps vary their pitch by up to this much either way.</summary>
    public const float FootstepPitchSpread = 0.1f;

    private readonly ISoundLibrary library;
    private readonly AudioSource channel;
    private readonly EffectPlayer effects;
    private float lastPhase = -1f;

    public CharacterVoice(ISoundLibrary library, AudioSource channel, EffectPlayer effects)
    {
        this.library = library;
        this.channel = channel;
        this.effects = effects;
    }

    public float SoundVolume { get => channel.Volume; set => channel.Volume = value; }
    public int FootstepsPlayed { get; private set; }
    public float LastFootstepPitch { get; private set; } = 1f;

    public CharacterSoundSet Sounds(int characterIndex) => library.Character(characterIndex);

    /// <summary>A character clip through the one-shot channel at pitch 1, as every voice line plays.</summary>
    public void Say(AudioClip? clip, float volume = 1f)
    {
        if (clip != null) effects.PlayClip(clip, volume, 1f);
    }

    /// <summary>
    /// A footstep from the set's list: <paramref name="pick"/> and <paramref name="spread"/> in [0, 1)
    /// choose the clip and its pitch. Sets without steps of their own are silent underfoot.
    /// </summary>
    public void PlayFootstep(CharacterSoundSet sounds, int environmentSetId, float pick, float spread)
    {
        var steps = sounds.Footsteps(environmentSetId);
        if (steps.Count == 0) return;
        var clip = steps[Math.Min(steps.Count - 1, (int)(pick * steps.Count))];
        LastFootstepPitch = 1f + 2f * FootstepPitchSpread * (0.5f - spread);
        channel.Pitch = LastFootstepPitch;
        channel.PlayOneShot(clip, 1f);
        FootstepsPlayed++;
    }

    /// <summary>
    /// True when the run cycle's phase (0 to 1, negative when not running on the ground) passed a
    /// foot's fall since last frame: at the cycle's start and its middle.
    /// </summary>
    public bool FootFell(float phase)
    {
        float last = lastPhase;
        lastPhase = phase;
        if (phase < 0f || last < 0f) return false;
        if (phase < last) return true;
        return last < 0.5f && phase >= 0.5f;
    }

    public void StartMusic(IMusicStream? stream)
    {
        if (stream == null) return;
        channel.Stop();
        channel.Stream = stream;
        channel.Loop = false;
        channel.Pitch = 1f;
        channel.Play();
    }

    public void Stop()
    {
        channel.Stop();
        channel.Stream = null;
    }
}
