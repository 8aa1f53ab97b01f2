namespace KestanRun.Services.Audio;

/// <summary>
/// A sound an interface event plays: one of a few effects, picked uniformly each time (from the audio's
/// own random stream), under the once-a-frame rule, at pitch 1.
/// </summary>
public sealed class PlaySound
{
    private readonly AudioManager audio;
    private readonly SoundEffect[] choices;

    public PlaySound(AudioManager audio, params SoundEffect[] choices)
    {
        this.audio = audio;
        this.choices = choices;
    }

    public void Play() => audio.PlayOneOf(choices);
}
