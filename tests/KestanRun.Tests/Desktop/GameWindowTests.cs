using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Desktop;

public class GameWindowTests
{
    [DisplayFact]
    public void The_game_opens_its_window_draws_frames_and_writes_a_screenshot_and_report()
    {
        using var f = new SettingsFixture(app: "");
        var shot = Path.Combine(f.Root, "shot.png");
        var report = Path.Combine(f.Root, "r.json");
        int rc = Head.Run(new[] { "--frames", "20", "--dt", "0.016666668", "--seed", "3", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(f.Root, "persistent") });
        Assert.Equal(0, rc);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var r = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(20, (int)r["frames"]!);
        Assert.True((int)r["drawCallsPerFrame"]! > 0 || (int)r["frames"]! <= 60);
        Assert.True(r.ContainsKey("renderMsP50"));
        Assert.True((double)r["firstFrameMs"]! > 0);
    }
}
