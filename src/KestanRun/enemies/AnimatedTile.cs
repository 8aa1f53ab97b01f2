using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// A part of a piece that plays once per use of its piece: a stretch of floor that gives way, a prop
/// that falls. It waits whole and at rest, plays when the runner touches it (or, with
/// <see cref="TriggerOnPreviousPiece"/>, reaches the piece before), and rewinds when its piece's art
/// comes out of the pool again. What it shows never hides what its piece's colliders do: a floor that
/// has a fall collider under it is gone, or going, before the runner can get there.
/// </summary>
public class AnimatedTile : TrackPieceAttachment, IRunnerTouch, IPoolable
{
    public Animation? Anim { get; set; }
    public string AnimationString { get; set; } = "collapse";
    public string IdleAnimString { get; set; } = "idle";
    /// <summary>What it is made of and what flies off it; hidden once the play is over.</summary>
    public MeshRenderer? TileRenderer { get; set; }
    public MeshRenderer? ChunkRenderer { get; set; }
    public EnemySound Sfx { get; set; } = EnemySound.TileGiveWay;
    /// <summary>Seconds of clip (at the runner's pace) before the sound.</summary>
    public float SoundDelay { get; set; }
    /// <summary>Plays on the runner entering the piece before, not on its touch.</summary>
    public bool TriggerOnPreviousPiece { get; set; }
    /// <summary>An attacker whose defeat stops this one playing.</summary>
    public GenericAnimatedAttachment? DontPlayIfThisIsDead { get; set; }
    /// <summary>Where a late start picks up the clip: far enough on that nothing is left over the floor's hole.</summary>
    public float CatchUpTime { get; set; }
    /// <summary>Gone from sight once played (a slab that fell away); off, it stays where the clip leaves it (a fallen tree).</summary>
    public bool HideWhenDone { get; set; } = true;

    private bool didAnimate;
    private Countdown soundLeft, hideLeft;
    public float TimeTriggered { get; set; } = -1f;

    public bool DidAnimate => didAnimate;

    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>Whole and at rest (when built, and each time its piece's art leaves the pool).</summary>
    public void Rewind()
    {
        didAnimate = false;
        soundLeft.Stop(); hideLeft.Stop();
        TimeTriggered = -1f;
        if (TileRenderer != null) TileRenderer.Visible = true;
        if (ChunkRenderer != null) ChunkRenderer.Visible = false;
        var a = Anim;
        if (a == null) return;
        if (!string.IsNullOrEmpty(IdleAnimString) && a.Play(IdleAnimString)) { a.Sample(); return; }
        if (a.Play(AnimationString)) { a[AnimationString]!.Speed = 0f; a.Sample(); }
    }

    public void OnSpawned() => Rewind();
    public void OnDespawned() { soundLeft.Stop(); hideLeft.Stop(); }

    public void OnRunnerTouched(PlayerRunner runner) { if (!TriggerOnPreviousPiece) Play(0f); }

    public override void OnPlayerEnteredPreviousTrackPiece() { if (TriggerOnPreviousPiece) Play(0f); }

    // The piece was laid or shown too late for the notice: give way now, already well on its way down.
    public override void OnPlayerEnteredTrackPiece() { if (TriggerOnPreviousPiece) Play(CatchUpTime); }

    /// <summary>Plays from <paramref name="from"/> seconds of clip; once per use of its piece.</summary>
    public void Play(float from)
    {
        if (didAnimate) return;
        if (DontPlayIfThisIsDead != null && DontPlayIfThisIsDead.IsDead) return;
        didAnimate = true;
        TimeTriggered = Time.time;
        var p = run.Player;
        float pace = 1f;
        if (p != null && p.Movement.GetModifiedMaxRunVelocity() > 0f) pace = MathF.Max(0.5f, p.getRunVelocity() / 10f);
        if (ChunkRenderer != null) ChunkRenderer.Visible = true;
        var a = Anim;
        if (a != null)
        {
            if (a.IsPlaying(IdleAnimString) && from <= 0f && IdleAnimString != AnimationString) a.CrossFade(AnimationString, 0.2f);
            else a.Play(AnimationString);
            var s = a[AnimationString];
            if (s != null)
            {
                s.Speed = pace;
                s.Time = MathF.Min(from, s.length);
                hideLeft.Start((s.length - s.Time) / pace);
            }
            a.Sample();
        }
        if (SoundDelay - from > 0f) soundLeft.Start((SoundDelay - from) / pace);
        else run.Events?.EnemySounded.Raise(Sfx);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (soundLeft.Tick(dt)) run.Events?.EnemySounded.Raise(Sfx);
        // Fallen out of sight: nothing left to draw until the piece comes round again.
        if (hideLeft.Tick(dt))
        {
            if (TileRenderer != null && HideWhenDone) TileRenderer.Visible = false;
            if (ChunkRenderer != null) ChunkRenderer.Visible = false;
        }
    }
}

/// <summary>A tree beside the path that falls along it as the runner passes; it lies on the bank until its piece comes round again.</summary>
public sealed class GFTreeCollapse : AnimatedTile
{
    public GFTreeCollapse()
    {
        AnimationString = "treefall";
        Sfx = EnemySound.TreeFall;
        HideWhenDone = false;
    }
}

/// <summary>A stretch of cliff edge that breaks away as the runner reaches the piece before it.</summary>
public sealed class GFCliffCollapse : AnimatedTile
{
    public GFCliffCollapse()
    {
        TriggerOnPreviousPiece = true;
        Sfx = EnemySound.CliffCollapse;
    }
}
