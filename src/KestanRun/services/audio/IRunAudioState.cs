namespace KestanRun.Services.Audio;

/// <summary>
/// What the audio reads of the run each frame. The composition root answers it from the controller
/// and the runner, so the audio never reaches into them.
/// </summary>
public interface IRunAudioState
{
    /// <summary>The run's seed: the audio's own random stream starts from it.</summary>
    int Seed { get; }
    /// <summary>Paused, over, the runner held or dead, or the countdown running: no boost hum, no footsteps.</summary>
    bool IsQuiet { get; }
    /// <summary>The runner is carried by a boost or a mega boost.</summary>
    bool HasBoost { get; }
    /// <summary>Boost distance left, and the full length of a boost.</summary>
    float BoostRemaining { get; }
    float BoostLength { get; }
    /// <summary>The environment set being played (its footsteps and its game music).</summary>
    int EnvironmentSetId { get; }
    /// <summary>The active character's roster index (whose voice and steps play).</summary>
    int ActiveCharacterIndex { get; }
    /// <summary>How fast the basket moves sideways on the balloon, 0 to 1.</summary>
    float BalloonSideSpeed { get; }
    /// <summary>The run's distance so far.</summary>
    float Distance { get; }
    /// <summary>Where the run cycle is, 0 to 1; negative when the runner is not running on the ground.</summary>
    float RunCyclePhase { get; }
    bool HasMagnet { get; }
    bool HasPoof { get; }
    bool HasBubble { get; }
    bool IsOnBalloon { get; }
    /// <summary>The opening flight over the title is playing.</summary>
    bool InOpening { get; }
    /// <summary>The stumble-proof consumable is on.</summary>
    bool NoStumble { get; }
}
