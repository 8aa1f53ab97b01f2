namespace KestanRun.Track;

/// <summary>Layer names that the track's art puts colliders and renderers on and the runner reads them by.</summary>
public static class TrackLayers
{
    public const string Default = "Default";
    public const string ReceiveShadow = "ReceiveShadow";
    public const string Decals = "decals";
    /// <summary>Hitting one kills, by its tag (<see cref="ColliderTags"/>).</summary>
    public const string ObstacleColliders = "obstacleColliders";
    /// <summary>Touching one makes the runner stumble.</summary>
    public const string StumbleColliders = "stumbleColliders";
    /// <summary>The wall past a corner: running into it means falling.</summary>
    public const string TurnColliders = "turncolliders";
    /// <summary>Below a gap: reaching it drowns the runner.</summary>
    public const string WaterCollider = "waterCollider";
    public const string ShadowBox = "Shadowbox";
    public const string BalloonEntrance = "balloonentrance";
    public const string BalloonFail = "balloonfail";
    /// <summary>A touch trigger (an enemy's reach, a tile or prop that reacts): what is under it decides what touching it does.</summary>
    public const string Enemies = "enemies";
}
