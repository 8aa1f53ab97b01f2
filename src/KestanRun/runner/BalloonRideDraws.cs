using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>
/// The balloon ride's own random stream, started from the game's seed: laying a ride's hazards never shifts
/// the track's random sequence, and the same seed lays the same ride. One per runner.
/// </summary>
public sealed class BalloonRideDraws
{
    private (uint, uint, uint, uint) stream;
    private int seed;
    private bool started;

    /// <summary>The next draw, 0 to 1; a new game seed starts the stream again.</summary>
    public float Next(GameRandom game)
    {
        if (!started || seed != game.seed)
        {
            started = true;
            seed = game.seed;
            stream = GameRandom.StateFor(game.seed ^ 0x0ba11);
        }
        return GameRandom.Value(ref stream);
    }
}
