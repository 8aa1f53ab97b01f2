/*
 * Lets an Autopilot play 36000 steps of 1/60 second, ten minutes of game time, and writes the
 * total and each allocating step to a text file, without asserting anything.
 */
using KestanRun.Tests.Game;
namespace KestanRun.Tests;
public class AllocProbe
{
    [Fact]
    public void Probe()
    {
        using var f = new SessionFixture(11, File.ReadAllText("/work/main/src/KestanRun/data/settings.txt"));
        new KestanRun.Engine.GameObject("ap", f.Scene).AddComponent<Autopilot>();
        f.Controller.OnRestartClickedUI();
        var lines = new List<string>();
        long total = 0;
        for (int i = 0; i < 36000; i++)
        {
            // Read around the step alone, so the strings built for the report are not counted.
            long b = GC.GetAllocatedBytesForCurrentThread();
            f.Session.Scene.Step(1f / 60f);
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            total += d;
            if (d > 0) lines.Add($"{i} {d} piece={f.Player.OnTrackPiece?.TrackType} dead={f.Player.IsDead} started={f.Controller.IsGameStarted}");
        }
        lines.Insert(0, "total " + total);
        File.WriteAllLines("/tmp/allocprobe/frames.txt", lines);
    }
}
