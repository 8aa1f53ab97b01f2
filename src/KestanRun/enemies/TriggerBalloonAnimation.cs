using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// Far balloons that lift away when the runner passes a trigger: the sky fills with the ride before the
/// runner reaches it. Once per use of its piece; back where they were when the piece comes from the pool.
/// </summary>
public sealed class TriggerBalloonAnimation : TrackPieceAttachment, IRunnerTouch, IPoolable
{
    public const string DefaultClip = "balloonanim";

    public Animation? Anim { get; set; }
    public string AnimationString { get; set; } = DefaultClip;
    public bool Played { get; set; }

    /// <summary>The far balloons on a piece, if it has them.</summary>
    public static TriggerBalloonAnimation? On(TrackPiece? piece)
    {
        var list = piece?.CurrentAttachments;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is TriggerBalloonAnimation t) return t;
        return null;
    }

    public void OnRunnerTouched(PlayerRunner runner)
    {
        if (Played || Anim == null) return;
        Played = true;
        Anim.Play(AnimationString);
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() => Rewind();

    private void Rewind()
    {
        Played = false;
        if (Anim == null) return;
        Anim.Stop();
        // At rest now, not on the next frame's pose: the piece may be drawn before it.
        Anim.Sample();
    }
}
