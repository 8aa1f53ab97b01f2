using KestanRun.Flow;

namespace KestanRun.Tests.Game;

/// <summary>Two games in one process, each on its own seed, play exactly as each plays alone.</summary>
public class SideBySideSessionTests
{
    private const int Frames = 3000;
    private const float Dt = 1f / 60f;

    private readonly record struct Outcome(float Distance, int Score, int Coins, int Pieces, int Deaths);

    private static Outcome Of(GameSession s) =>
        new(s.Controller.DistanceTraveled, s.Player.Score, s.Player.CoinCountTotal, s.Tally.PiecesEntered, s.Tally.Deaths);

    private static GameSession Open(SettingsFixture settings, int seed) =>
        new(new GameOptions { Seed = seed, Autopilot = true, DataDir = Path.Combine(settings.Root, "persistent") });

    private static Outcome Alone(int seed)
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var s = Open(settings, seed);
        for (int i = 0; i < Frames; i++) s.Step(Dt);
        return Of(s);
    }

    [Fact]
    public void A_session_after_another_in_the_same_process_plays_as_it_plays_first()
    {
        var first = Alone(3);
        Assert.True(first.Distance > 0f && first.Pieces > 0, $"the autopilot ran: {first}");
        Assert.NotEqual(first, Alone(7));
        // The earlier games' clocks, draws and side streams went with their scenes.
        Assert.Equal(first, Alone(3));
    }

    // Each session's components reach only their own scene's runner, controller and services.
    [Fact]
    public void Two_sessions_stepped_in_turn_each_play_as_they_play_alone()
    {
        var lone3 = Alone(3);
        var lone7 = Alone(7);
        Assert.NotEqual(lone3, lone7);

        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var a = Open(settings, 3);
        using var b = Open(settings, 7);
        for (int i = 0; i < Frames; i++)
        {
            a.Scene.MakeCurrent();
            a.Step(Dt);
            b.Scene.MakeCurrent();
            b.Step(Dt);
        }
        Assert.Equal(lone3, Of(a));
        Assert.Equal(lone7, Of(b));
    }
}
