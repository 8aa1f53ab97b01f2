/*
 * Holds the run states, the device scales and a set of track materials. The numbers of
 * DeviceGeneration carry meaning: the controller compares them as ranges and computes 4, 9 and 14
 * from a quality id, so renumbering changes device settings.
 */
namespace KestanRun.Flow;

public enum GameState { PRE_RUN = 0, IN_RUN = 1, POST_RUN = 2, IN_MENUS = 3 }

public enum DeviceType { Unknown = 0, iPod = 1, iPad = 2, iPhone = 3 }

public enum DeviceGeneration
{
    Unsupported = 0, iPodTouch3 = 1, iPhone3GS = 2, iPodTouch4 = 3, LowEnd = 4, iPhone4 = 5, iPhone4S = 6,
    iPad2 = 7, iPadMini = 8, MedEnd = 9, iPad3 = 10, iPodTouch5 = 11, iPhone5 = 12, iPad4 = 13, HighEnd = 14,
}

/// <summary>Materials of one kind of track: opaque, decal and extras.</summary>
public sealed class EnvironmentMaterials
{
    public const int ExtraCount = 5;
    public KestanRun.Engine.Material? Opaque;
    public KestanRun.Engine.Material? Decal;
    public readonly KestanRun.Engine.Material?[] Extra = new KestanRun.Engine.Material?[ExtraCount];
}
