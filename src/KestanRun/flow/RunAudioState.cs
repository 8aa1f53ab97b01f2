/*
 * Answers the audio's questions about the run by reading the controller and runner afresh at each
 * property call, so no update step is needed. Only the run clip's animation state is kept between
 * reads, and RunCyclePhase looks it up again when the runner's animated object changes.
 */
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Services.Audio;

namespace KestanRun.Flow;

/// <summary>What the audio reads of the run, answered from the controller, the runner and the sets.</summary>
public sealed class RunAudioState : IRunAudioState
{
    private readonly GameController controller;
    private readonly PlayerRunner runner;
    /// <summary>
    /// Belongs to the object in runCycleOf; replace both together, or the phase would come from the
    /// previous model's clip.
    /// </summary>
    private AnimationState? runCycle;
    private Animation? runCycleOf;

    public RunAudioState(GameController controller, PlayerRunner runner)
    {
        this.controller = controller;
        this.runner = runner;
    }

    public int Seed => controller.Seed;

    public bool IsQuiet => controller.IsPaused || controller.IsGameOver || !controller.IsGameStarted || controller.IsInCountdown
        || runner.Hold || runner.IsDead;

    public bool HasBoost => runner.HasBoost || runner.Powers.HasSuperBoost;
    public float BoostRemaining => runner.Powers.BoostDistanceLeft;
    /// <summary>
    /// Without a profile the length falls back to 250, while a missing set or character reads as 0.
    /// </summary>
    public float BoostLength => controller.Profile?.GetBoostDistance() ?? 250f;
    public int EnvironmentSetId => controller.Run.Sets?.CurrentSetId ?? 0;
    public int ActiveCharacterIndex => controller.Profile?.GetActiveCharacter()?.CharacterId ?? 0;
    public float BalloonSideSpeed => runner.IsOnBalloon ? runner.Balloon.SideSpeedShare : 0f;
    public float Distance => (float)controller.DistanceTraveledExact;
    public bool HasMagnet => runner.HasVacuum;
    public bool HasPoof => runner.HasPoof;
    public bool HasBubble => runner.HasMarevinsBubble && !runner.IsEndingBubble;
    public bool IsOnBalloon => runner.IsOnBalloon;
    public bool NoStumble => runner.NoStumble;
    public bool InOpening => controller.IsIntroScene && !controller.IsGameStarted;

    /// <summary>The run clip's phase while it carries the runner along the ground.</summary>
    public float RunCyclePhase
    {
        get
        {
            // -1 means no phase. HasBoost here covers the super boost too.
            if (!runner.IsOnGround || runner.IsJumping || runner.IsSliding || runner.IsOnBalloon || HasBoost) return -1f;
            // A character swap brings another model and its own clips.
            if (!ReferenceEquals(runCycleOf, runner.AnimateObject)) { runCycleOf = runner.AnimateObject; runCycle = runCycleOf?["Run01"]; }
            var s = runCycle;
            // A weight of exactly 0.5 still counts; the length test keeps the division below from
            // dividing by zero.
            if (s == null || !s.Enabled || s.Weight < 0.5f || s.length <= 0f) return -1f;
            // Time wrapped to 0.2 in a 0.8 long clip gives 0.25.
            return s.Clip.WrapTime(s.Time) / s.length;
        }
    }
}
