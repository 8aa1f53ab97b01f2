using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>The one-shot and looped effects, synthesised once and kept.</summary>
public sealed class EffectSounds
{
    public AudioClip? Clip(SoundEffect effect) => null;
}
