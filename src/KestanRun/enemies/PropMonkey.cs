using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>
/// A monkey sitting beside the track, watching the runner go by: it idles in a loop while its piece is
/// on, and starts its loop from the beginning when the piece is taken from the pool. It never attacks.
/// </summary>
public sealed class PropMonkey : TrackPieceAttachment, IPoolable
{
    public const string DefaultClip = "sit";

    public Animation? Anim { get; set; }
    public string AnimationString { get; set; } = DefaultClip;

    /// <summary>The sitting monkey on a piece, if it has one.</summary>
    public static PropMonkey? On(TrackPiece? piece)
    {
        var list = piece?.CurrentAttachments;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is PropMonkey m) return m;
        return null;
    }

    // The track switches pieces off and on to hide them: the loop goes on where it was.
    protected override void OnEnable()
    {
        if (Anim != null && !Anim.IsPlaying(AnimationString)) Anim.Play(AnimationString);
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() => Rewind();

    private void Rewind()
    {
        if (Anim == null) return;
        Anim.Play(AnimationString);
        Anim.Sample();
    }
}
