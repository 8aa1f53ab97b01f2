using System.Text.Json.Nodes;
using KestanRun.Desktop;
using KestanRun.Tests.Game;
using Raylib_cs;

namespace KestanRun.Tests.Desktop;

[RunsAlone("opens the process's window")]
public sealed class BareBenchTests
{
    [DisplayFact]
    public void Bench_bare_times_both_loops_on_the_games_own_draw_list_and_the_bare_picture_shows_the_same_meshes()
    {
        using var f = new SettingsFixture(app: "");
        var shot = Path.Combine(f.Root, "shot.png");
        var report = Path.Combine(f.Root, "r.json");
        int rc = Head.Run(new[] { "--frames", "30", "--dt", "0.016666668", "--seed", "3", "--bench-bare", "8", "--screenshot", shot,
            "--report", report, "--data-dir", Path.Combine(f.Root, "persistent") });
        Assert.Equal(0, rc);
        var r = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(8, (int)r["benchBareFrames"]!);
        Assert.True((int)r["benchDrawCalls"]! > 5, r.ToJsonString());
        Assert.True((int)r["benchTriangles"]! > (int)r["benchDrawCalls"]!);
        Assert.True((double)r["benchGameFrameMsP50"]! > 0 && (double)r["benchBareFrameMsP50"]! > 0);

        // Unlit, but the same shapes: where the game shows ground the bare loop must too, not its clear colour
        // or stray triangles from a mesh drawn with the wrong vertex order.
        var game = Raylib.LoadImage(shot);
        var bare = Raylib.LoadImage(Path.Combine(f.Root, "shot-bare.png"));
        try
        {
            Assert.Equal(game.Width, bare.Width);
            long n = 0, far = 0;
            // The title's buttons sit in the middle of the bottom: the bare loop draws no interface, so only the sides count.
            for (int y = game.Height * 3 / 4; y < game.Height; y += 4)
                for (int x = 0; x < game.Width; x += 4)
                {
                    if (x > game.Width * 0.3f && x < game.Width * 0.78f) continue;
                    var a = Raylib.GetImageColor(game, x, y);
                    var b = Raylib.GetImageColor(bare, x, y);
                    n++;
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 150) far++;
                }
            Assert.True(far < n / 10, $"{far} of {n} sampled pixels far apart");
        }
        finally { Raylib.UnloadImage(game); Raylib.UnloadImage(bare); }
    }
}
