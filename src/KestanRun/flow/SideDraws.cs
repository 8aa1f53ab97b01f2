using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// The random streams kept apart from the track's sequence (junction gates, mega coins, tunnel
/// lightning), one set per scene so that two games in one process never draw from each other's.
/// </summary>
public sealed class SideDraws
{
    public (uint, uint, uint, uint) JunctionGates = GameRandom.StateFor(0x5eed3);
    public (uint, uint, uint, uint) MegaCoins = GameRandom.StateFor(3);
    public (uint, uint, uint, uint) Lightning = GameRandom.StateFor(0x5eed1);

    /// <summary>The scene's streams, made the first time one is drawn.</summary>
    public static SideDraws Of(Scene scene) => scene.Services.GetOrAdd(static () => new SideDraws());
}
