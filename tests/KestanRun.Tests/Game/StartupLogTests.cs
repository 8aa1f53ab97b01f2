using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Tests.Game;

/// <summary>A plain session logs no warnings: a warning at every start hides the ones that matter.</summary>
public class StartupLogTests
{
    [Theory]
    [InlineData("")]
    [InlineData("starting-envset = 1\n")]
    [InlineData("starting-envset = 4\n")]
    public void A_session_from_the_title_through_a_run_and_its_end_logs_no_warning(string settings)
    {
        // This thread's lines only: tests running beside this one warn about the broken files they are given.
        var log = new LogCapture();
        using (log)
        {
            using var f = new SessionFixture(seed: 3, settings: settings);
            f.Step(1f / 60f, 30);
            f.Controller.OnPlayClickedUI();
            f.Step(1f / 60f, 240);
            f.Player.Collisions.Kill(DeathTypes.SceneryRock, 0f);
            f.Step(1f / 60f, 240);
        }
        Assert.Empty(log.Lines.Where(l => l.Severity >= LogSeverity.Warning).Select(l => l.Message));
    }
}
