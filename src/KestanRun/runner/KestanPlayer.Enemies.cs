namespace KestanRun.Runner;

/// <summary>What the runner does with the enemies: the chasers' catch, and contacts with track enemies.</summary>
public partial class KestanPlayer
{
    /// <summary>A second stumble inside the window: the chasers attack, unless the balloon is next.</summary>
    private void ChaserCatches()
    {
        var next = OnTrackPiece?.NextTrackPiece;
        if (next != null && next.IsBalloon) return;
        var e = Enemy.main;
        if (e != null) e.isAttacking = true;
        RunEvents.SharedInstance?.EnemySounded.Raise(EnemySound.ChaserGrab);
    }

    public int EnemyLayerMask = -1;

    // A touch trigger on a piece: what is under it decides (a monkey carries the runner off, a snapdragon eats it, a tile gives way).
    private void TouchEnemy(Engine.GameObject go) => go.GetComponentInParent<IRunnerTouch>()?.OnRunnerTouched(this);

    /// <summary>Whether the chasers are carrying the runner off (the catch has begun and not ended in a death yet).</summary>
    public bool IsBeingCaught => Enemy.main is { } e && (e.isAttacking || e.isGrabbing);
}
