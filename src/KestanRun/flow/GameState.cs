/*
 * Fixes the numbers of run phases and device kinds, and groups one track kind's materials.
 */
namespace KestanRun.Flow;

public enum GameState { PRE_RUN = 0, IN_RUN = 1, POST_RUN = 2, IN_MENUS = 3 }

public enum DeviceType { Unknown = 0, iPod = 1, iPad = 2, iPhone = 3 }

/// <summary>Materials of one kind of track: opaque, decal and extras.</summary>
public sealed class EnvironmentMaterials
{
    public const int ExtraCount = 5;
    public KestanRun.Engine.Material? Opaque { get; set; }
    public KestanRun.Engine.Material? Decal { get; set; }
    /// <summary>
    /// Slots 0 to 4 start null and are filled in place; the array cannot be replaced.
    /// </summary>
    public KestanRun.Engine.Material?[] Extra { get; } = new KestanRun.Engine.Material?[ExtraCount];
}
