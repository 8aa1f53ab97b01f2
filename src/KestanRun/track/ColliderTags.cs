namespace KestanRun.Track;

/// <summary>Tags on the track's colliders: what an obstacle is made of decides how it kills.</summary>
public static class ColliderTags
{
    public const string Untagged = "Untagged";
    /// <summary>Every obstacle tag starts with this; the rest names the material.</summary>
    public const string ImpactPrefix = "impact_";
    public const string ImpactRock = "impact_Rock";
    public const string ImpactTree = "impact_Tree";
    public const string ImpactFall = "impact_Fall";
    public const string ImpactFence = "impact_Fence";
    /// <summary>Crystals ring when touched and never harm.</summary>
    public const string ImpactCrystal = "impact_Crystal";
    public const string MonkeyPressureOn = "MonkeyPressureOn";
    public const string MonkeyPressureOff = "MonkeyPressureOff";
    /// <summary>Renderers that keep their own material when the piece fades.</summary>
    public const string DontChangeMat = "DontChangeMat";
    /// <summary>Name parts that sort a piece's renderers into its five extra groups.</summary>
    public static readonly string[] ExtraGroups = { "extra1", "extra2", "extra3", "extra4", "extra5" };
}
