namespace KestanRun.Enemies;

/// <summary>The hostile life around the runner.</summary>
public enum EnemyKind
{
    Chaser,
    Monkey,
    SnapDragon,
    /// <summary>An animated obstacle on a piece that swings or drops into the lane.</summary>
    Attacker,
}

/// <summary>
/// The sounds enemies make, raised through the run's events; each plays its clip (RunSoundCues):
/// the fly-in, the grab at 0.85, wing beats at the sound volume, the boss cry, the wand impact.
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
    // The track's moving objects.
    AttackerStrike,
    TileGiveWay,
    CliffCollapse,
    TreeFall,
    Lightning,
}
