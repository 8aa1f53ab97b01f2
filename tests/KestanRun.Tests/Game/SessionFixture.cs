using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Tests.Game;

/// <summary>The real game scene, headless, in a throw-away data folder, stepped with a fixed frame time.</summary>
public sealed class SessionFixture : IDisposable
{
    public readonly SettingsFixture Settings;
    public readonly GameSession Session;
    public GameController Controller => Session.Controller;
    public PlayerRunner Player => Session.Player;
    public Scene Scene => Session.Scene;
    public RunContext Run => RunContext.Of(Scene);

    public SessionFixture(int seed = 1, string settings = "", bool shippedTables = true, bool autopilot = false, KestanRun.Services.Audio.ISoundLibrary? sounds = null, bool? spreadPoolWarmup = null)
    {
        Settings = new SettingsFixture(app: settings, shippedTables: shippedTables);
        Session = new GameSession(new GameOptions { Seed = seed, DataDir = Path.Combine(Settings.Root, "persistent"), Autopilot = autopilot, Sounds = sounds, SpreadPoolWarmup = spreadPoolWarmup });
    }

    public void Step(float dt = 1f / 60f, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step(dt);
    }

    /// <summary>Moves the runner by a ground step, as its own frame step would, then runs a frame.</summary>
    public void RunStep(System.Numerics.Vector3 delta, float dt)
    {
        Player.PreviousLocation = Player.transform.position;
        Player.transform.position += delta;
        Session.Step(dt);
    }

    public void Dispose()
    {
        Session.Dispose();
        Settings.Dispose();
    }
}
