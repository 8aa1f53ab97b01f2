namespace KestanRun.Enemies;

/// <summary>The hostile life around the runner.</summary>
public enum EnemyKind
{
    Chaser,
    Monkey,
    SnapDragon,
}

/// <summary>
/// The sounds enemies make, raised through the run's events. TODO: the audio plays a clip for each
/// (the fly-in, the grab at 0.85, wing beats at the sound volume, the boss cry, the wand impact).
/// </summary>
public enum EnemySound
{
    ChaserFlyIn,
    ChaserGrab,
    MonkeyWings,
    MonkeyCry,
    MonkeyCatch,
    SnapDragonSnap,
    WandImpact,
}
