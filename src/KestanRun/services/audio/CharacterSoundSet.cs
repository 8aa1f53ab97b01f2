using KestanRun.Engine;

namespace KestanRun.Services.Audio;

/// <summary>
/// What one character sounds like. Footsteps come in a list per environment set so that steps vary;
/// a missing clip is simply not played.
/// </summary>
public sealed class CharacterSoundSet
{
    /// <summary>Footsteps on each set's ground, by environment set id (1 Glimmerfen, 2 the dark forest, 3 Quarryline, 4 Spirehold; 0 the base set).</summary>
    public IReadOnlyList<AudioClip>[] FootstepsBySet { get; init; } = Array.Empty<IReadOnlyList<AudioClip>>();
    public AudioClip? Jump { get; init; }
    public AudioClip? Land { get; init; }
    public AudioClip? Slide { get; init; }
    public AudioClip? TurnRight { get; init; }
    public AudioClip? TurnLeft { get; init; }
    public AudioClip? FailTree { get; init; }
    public AudioClip? FailRock { get; init; }
    public AudioClip? FailFall { get; init; }
    /// <summary>The companion picks the runner up (a boost starts).</summary>
    public AudioClip? CompanionPickup { get; init; }
    public AudioClip? EnterBalloon { get; init; }
    /// <summary>Played at 0.85 when a stumble lets the chaser catch the runner.</summary>
    public AudioClip? ChaserGrab { get; init; }

    public IReadOnlyList<AudioClip> Footsteps(int environmentSetId) =>
        environmentSetId >= 0 && environmentSetId < FootstepsBySet.Length ? FootstepsBySet[environmentSetId] : Array.Empty<AudioClip>();
}
