using KestanRun.Engine;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>Coming back from the pause: the runner waits out the count of three, then runs on.</summary>
public class ResumeCountdownTests
{
    [Fact]
    public void After_a_pause_the_runner_stands_through_a_three_second_count_then_runs_on()
    {
        using var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 20).ToArray());
        r.Step(30);
        r.C.OnPauseClickedUI();
        r.Step(20);
        var held = r.P.transform.position;
        r.C.OnUnPauseClickedUI();

        var shown = new List<int>();
        int frames = 0;
        while (r.C.IsInCountdown && frames < 600)
        {
            r.Step();
            frames++;
            if (r.C.IsInCountdown)
            {
                Assert.Equal(held, r.P.transform.position);
                if (shown.Count == 0 || shown[^1] != r.C.Pause.CountdownNumber) shown.Add(r.C.Pause.CountdownNumber);
            }
        }

        Assert.InRange(frames * TrackRun.Dt, 2.95f, 3.1f);
        Assert.Equal(new[] { 3, 2, 1 }, shown.SkipWhile(n => n > 3));   // the very first frame, before any time has passed, reads 4
        Assert.Equal(1f, r.F.Scene.Time.timeScale);
        r.Step(30);
        Assert.True(r.P.transform.position.Z > held.Z + 4f, "did not run on: " + r.P.transform.position);
    }
}
