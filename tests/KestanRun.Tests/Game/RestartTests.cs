using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Game;

/// <summary>Every run starts as the first one does, whatever the run before it ended like.</summary>
public class RestartTests
{
    private const float Dt = 1f / 60f;
    /// <summary>Frames into a run at which the start is compared: the first, mid ease-in, its end, and after it.</summary>
    private static readonly int[] Marks = { 1, 60, 120, 220, 330 };

    private sealed record Sample(string? Clip, float CameraDistance, bool Visible);

    private static List<Sample> PlayOneRun(SessionFixture f, RunLauncher launcher)
    {
        launcher.Play();
        Assert.True(f.Controller.IsGameStarted);
        var samples = new List<Sample>();
        int frame = 0;
        foreach (var mark in Marks)
        {
            while (frame < mark) { f.Step(Dt); frame++; }
            var cam = f.Run.ChaseCamera!.transform.position;
            samples.Add(new Sample(f.Player.AnimateObject?.Current?.name,
                Vector3.Distance(cam, f.Player.transform.position),
                f.Player.CharacterModel?.activeInHierarchy ?? false));
        }
        // Nobody steers: the runner runs off at the first corner, nobody answers the save-me offer, and the run ends.
        for (int i = 0; i < 90 * 60 && !f.Controller.IsRunOver; i++) f.Step(Dt);
        Assert.Equal(GameState.POST_RUN, f.Controller.GameState);
        Assert.True(f.Controller.IsRunOver, "the end of the run never finished");
        return samples;
    }

    [Fact]
    public void Each_new_run_starts_framed_on_the_runner_in_the_running_pose_like_the_first()
    {
        using var f = new SessionFixture(seed: 11);
        var launcher = f.Scene.Find("RunLauncher")!.GetComponent<RunLauncher>()!;
        f.Step(Dt, 5);
        var first = PlayOneRun(f, launcher);
        Assert.All(first, s => Assert.Equal("Run01", s.Clip));

        for (int run = 2; run <= 4; run++)
        {
            var again = PlayOneRun(f, launcher);
            for (int i = 0; i < Marks.Length; i++)
            {
                Assert.True(again[i].Visible, $"run {run}, frame {Marks[i]}: the runner is hidden");
                Assert.Equal(first[i].Clip, again[i].Clip);
                // Each run lays its own track (stairs, bends), so the framing may differ a little; a camera
                // easing in from where the last run ended is hundreds of metres out.
                Assert.True(MathF.Abs(first[i].CameraDistance - again[i].CameraDistance) < 0.1f * first[i].CameraDistance,
                    $"run {run}, frame {Marks[i]}: camera {again[i].CameraDistance:F2} from the runner, first run {first[i].CameraDistance:F2}");
            }
        }
    }

    [Theory]
    [InlineData(300)]
    [InlineData(2400)]
    public void A_restart_left_standing_without_a_new_run_keeps_the_scene_alive(int framesIntoRun)
    {
        // The runner is left on a piece that went back to the pool: the track walk must not loop on pooled links.
        using var f = new SessionFixture(seed: 11);
        f.Scene.Find("RunLauncher")!.GetComponent<RunLauncher>()!.Play();
        f.Step(Dt, framesIntoRun);
        f.Controller.Starter.RestartGame();
        f.Controller.NeedSetTrackVisibility = true;
        f.Step(Dt, 120);
        Assert.False(f.Controller.IsGameStarted);
    }
}
