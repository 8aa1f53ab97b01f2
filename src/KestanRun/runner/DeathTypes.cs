namespace KestanRun.Runner;

/// <summary>How a run ended; the post-run screen, enemies and the save-me screen key on it.</summary>
public enum DeathTypes
{
    Unknown = -1,
    Fall = 0,
    Eaten = 1,
    Fire = 2,
    Mine = 3,
    MineLedge = 4,
    Fence = 5,
    Wheel = 6,
    WaterFall = 7,
    Ledge = 8,
    SceneryTree = 9,
    SceneryRock = 10,
    Baboon = 11,
}
