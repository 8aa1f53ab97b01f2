using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// The looped effects: the shared loop channel (stumble-proof, magnet, poof, balloon motor; one at a
/// time, the newest taking it) and the boost channel, whose hum follows the boost left.
/// </summary>
public sealed class LoopPlayer
{
    /// <summary>Seconds a magnet, poof or motor loop takes to swell in or die away.</summary>
    public const float LoopFade = 1f;

    private readonly AudioSource loop, boost;
    private readonly TweenManager tweens;
    private readonly Tween loopFade, motorFade;
    private readonly AudioClip? stumbleProof, magnet, poof, motor;
    private bool stopAtFadeEnd;

    public LoopPlayer(EffectPlayer effects, AudioSource loop, AudioSource boost, TweenManager tweens)
    {
        this.loop = loop;
        this.boost = boost;
        this.tweens = tweens;
        stumbleProof = effects.Clip(SoundEffect.StumbleProofLoop);
        magnet = effects.Clip(SoundEffect.MagnetLoop);
        poof = effects.Clip(SoundEffect.PoofLoop);
        motor = effects.Clip(SoundEffect.BalloonMotorLoop);
        loop.Clip = stumbleProof;
        loop.Loop = true;
        boost.Clip = effects.Clip(SoundEffect.BoostLoop);
        boost.Loop = true;
        loopFade = tweens.Prepared(ChangeLoopVolume, this).SetIgnoreTimeScale();
        loopFade.OnComplete(OnLoopFadeComplete);
        motorFade = tweens.Prepared(ChangeMotorVolume, this).SetIgnoreTimeScale();
        motorFade.OnComplete(OnLoopFadeComplete);
    }

    public float SoundVolume { get; set; } = 0.8f;
    /// <summary>The clip on the shared loop channel.</summary>
    public AudioClip? LoopClip => loop.Clip;
    public bool LoopPlaying => loop.isPlaying;
    public float LoopVolume => loop.Volume;
    public float LoopPitch => loop.Pitch;
    public bool BoostPlaying => boost.isPlaying;
    public float BoostVolume => boost.Volume;
    public bool Holds(AudioClip? clip) => clip != null && ReferenceEquals(loop.Clip, clip);
    public bool MagnetOn => Holds(magnet) && loop.isPlaying && !stopAtFadeEnd;
    public bool PoofOn => Holds(poof) && loop.isPlaying && !stopAtFadeEnd;
    public bool MotorOn => Holds(motor) && loop.isPlaying && !stopAtFadeEnd;

    public void StartStumbleProof()
    {
        if (stumbleProof == null) return;
        Take(stumbleProof);
        loop.Volume = SoundVolume;
        loop.Play();
    }

    public void StopStumbleProof()
    {
        if (!Holds(stumbleProof)) return;
        tweens.Cancel(loopFade);
        stopAtFadeEnd = false;
        loop.Stop();
    }

    public void PlayMagnet() => FadeInLoop(magnet, loopFade);
    public void PlayPoof() => FadeInLoop(poof, loopFade);
    public void StartBalloonMotor() => FadeInLoop(motor, motorFade);

    // Only the loop that still holds the channel fades: one that took it since is left alone.
    public void StopMagnet() { if (Holds(magnet)) FadeOutLoop(loopFade, SoundVolume); }
    public void StopPoof() { if (Holds(poof)) FadeOutLoop(loopFade, SoundVolume); }
    public void StopBalloonMotor() { if (Holds(motor)) FadeOutLoop(motorFade, loop.Volume); }

    /// <summary>The motor's pitch, while the motor is what plays.</summary>
    public void UpdateBalloonMotorPitch(float pitch)
    {
        if (Holds(motor) && loop.isPlaying && !stopAtFadeEnd) loop.Pitch = pitch;
    }

    /// <summary>Silences the loop channel at once (a pause, a death, the menus).</summary>
    public void StopLoops()
    {
        tweens.Cancel(loopFade);
        tweens.Cancel(motorFade);
        stopAtFadeEnd = false;
        loop.Stop();
        loop.Pitch = 1f;
        boost.Stop();
    }

    private void Take(AudioClip clip)
    {
        tweens.Cancel(loopFade);
        tweens.Cancel(motorFade);
        stopAtFadeEnd = false;
        if (!ReferenceEquals(loop.Clip, clip) || !loop.isPlaying) loop.Stop();
        loop.Clip = clip;
        loop.Pitch = 1f;
    }

    private void FadeInLoop(AudioClip? clip, Tween fade)
    {
        if (clip == null) return;
        bool already = Holds(clip) && loop.isPlaying && !stopAtFadeEnd;
        Take(clip);
        if (already) { loop.Volume = SoundVolume; return; }
        loop.Volume = 0f;
        loop.Play();
        tweens.Restart(fade, 0f, SoundVolume, LoopFade);
    }

    private void FadeOutLoop(Tween fade, float from)
    {
        stopAtFadeEnd = true;
        tweens.Restart(fade, from, 0f, LoopFade);
    }

    public void ChangeLoopVolume(float v) => loop.Volume = v;

    public void ChangeMotorVolume(float v)
    {
        loop.Volume = v;
        if (SoundVolume > float.Epsilon) loop.Pitch = v / SoundVolume;
    }

    private void OnLoopFadeComplete()
    {
        if (!stopAtFadeEnd) return;
        stopAtFadeEnd = false;
        loop.Stop();
        loop.Pitch = 1f;
    }

    /// <summary>
    /// The boost hum: on exactly while a boost carries the runner and the game is not quiet, loud while
    /// the boost is long, sinking as it runs out.
    /// </summary>
    public void StepBoost(bool hasBoost, bool quiet, float remaining, float length)
    {
        boost.Volume = remaining >= length || length <= 0f
            ? 0.65f * SoundVolume
            : SoundVolume * (0.1f + 0.4f * MathF.Max(0f, remaining) / length);
        bool want = hasBoost && !quiet;
        if (want && !boost.isPlaying) boost.Play();
        else if (!want && boost.isPlaying) boost.Stop();
    }
}
