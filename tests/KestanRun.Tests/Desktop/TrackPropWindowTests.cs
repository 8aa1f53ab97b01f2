/*
 * Drives a short stretch of track frame by frame in a real window and takes pictures at chosen
 * moments. Each test only hands WindowChild the name of a method in InChild, which then runs in a
 * child process with a window and renderer of its own. There the method steps the run, draws it,
 * and saves a screenshot once the game's state fits. The assertions after the loop check that the
 * pictures were taken and what they or the props show.
 */
using KestanRun.Desktop;
using KestanRun.Enemies;
using KestanRun.Tests.Runner;
using Raylib_cs;
using Xunit.Abstractions;
using KestanRun.Track;

namespace KestanRun.Tests.Desktop;

/// <summary>The track's props as the window draws them, each in a child process: pictures to look at, and what they must show.</summary>
[Collection("Window")]
public sealed class TrackPropWindowTests
{
    private readonly ITestOutputHelper output;
    public TrackPropWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Fixed names in a fixed folder: each run replaces the pictures of the one before.
    /// </summary>
    private static string Folder => Path.Combine(Path.GetTempPath(), "kestan-props-look");

    [DisplayFact]
    public void The_tunnel_lightning_lights_the_bore_in_the_window() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_tunnel_lightning_lights_the_bore_in_the_window_check));

    [DisplayFact]
    public void The_balloon_moored_at_the_deck_is_drawn_until_the_runner_boards() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_balloon_moored_at_the_deck_is_drawn_until_the_runner_boards_check));

    /// <summary>Mean brightness (0–1) over a grid of pixels.</summary>
    private static float Brightness(string path)
    {
        // Samples every 16th pixel each way; a pixel of (51, 102, 153) counts as 306 / 765 = 0.4.
        // An image that fails to load has no pixels, so the mean is NaN and the caller's
        // comparison fails.
        var img = Raylib.LoadImage(path);
        try
        {
            double sum = 0; int n = 0;
            for (int y = 4; y < img.Height; y += 16)
                for (int x = 4; x < img.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    sum += (c.R + c.G + c.B) / (3.0 * 255.0);
                    n++;
                }
            return (float)(sum / n);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void The_tunnel_lightning_lights_the_bore_in_the_window_check(TextWriter output)
        {
            // The window comes first because the renderer needs its graphics context; the using
            // declarations dispose in reverse, so it also closes last.
            using var window = new RaylibWindow();
            using var renderer = new SceneRenderer();
            using var r = new TrackRun(12f, PieceType.kTPTransitionTunnelEntrance, PieceType.kTPTransitionTunnelMiddle,
                PieceType.kTPTransitionTunnelMiddle2, PieceType.kTPTransitionTunnelMiddle, PieceType.kTPTransitionTunnelExit);
            // The second middle piece: by then the chase camera is inside the bore too.
            Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 5f));
            var tile = TunnelLightning.On(r.Pieces[3])!;
            string before = Path.Combine(Folder, "tunnel_before.png"), flash = Path.Combine(Folder, "tunnel_lightning.png");
            bool shotBefore = false, shotFlash = false;
            // The loop stops at the flash, so the dark picture must already be taken by then; a
            // strike with no dark frame ahead of it fails the assertion below.
            for (int i = 0; i < 90 && !shotFlash; i++)
            {
                r.Step();
                RaylibWindow.BeginFrame();
                renderer.Render(r.F.Scene);
                // Before the strike, and at the pulse's height with a bolt lit.
                if (!shotBefore && r.P.Fog.LightningGlow == 0f && i >= 1) shotBefore = RaylibWindow.Screenshot(before);
                // The glow alone is not enough: one of the two bolts must be visible in the same
                // frame. Both shots are taken between Render and EndFrame, while the frame just
                // drawn can still be read.
                if (r.P.Fog.LightningGlow > 0.8f && (tile.BoltA!.Visible || tile.BoltB!.Visible)) shotFlash = RaylibWindow.Screenshot(flash);
                RaylibWindow.EndFrame();
            }
            Assert.True(shotBefore && shotFlash, $"pictures: before {shotBefore}, flash {shotFlash}");
            float dark = Brightness(before), lit = Brightness(flash);
            output.WriteLine($"{before}: {dark:0.000}; {flash}: {lit:0.000}");
            // The margin is on the 0 to 1 scale: a bore at 0.20 before the strike must come out
            // above 0.28.
            Assert.True(lit > dark + 0.08f, $"the flash hardly shows: {dark:0.000} before, {lit:0.000} lit");
        }

        public static void The_balloon_moored_at_the_deck_is_drawn_until_the_runner_boards_check(TextWriter output)
        {
            using var window = new RaylibWindow();
            using var renderer = new SceneRenderer();
            using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, PieceType.kTPBalloonExit);
            // The second piece listed above, the balloon entrance: these indexes count the listed
            // pieces from 1.
            var parked = r.Pieces[2].CurrentAttachments!.OfType<BalloonEntrance>().Single();
            string path = Path.Combine(Folder, "balloon_deck.png");
            bool shot = false;
            for (int i = 0; i < 600 && !shot; i++)
            {
                r.Step();
                RaylibWindow.BeginFrame();
                renderer.Render(r.F.Scene);
                // On the deck, a little before the gate.
                if (r.P.OnTrackPiece == r.Pieces[2] && r.P.transform.position.Z - r.Pieces[2].transform.position.Z > 10f) shot = RaylibWindow.Screenshot(path);
                RaylibWindow.EndFrame();
            }
            Assert.True(shot);
            output.WriteLine(path + ": " + renderer.DrawCalls + " draws");
            // No step follows the picture, so this is the state it shows: the moored balloon
            // visible and the runner not yet aboard.
            Assert.True(parked.Balloon!.Visible && !r.P.IsOnBalloon);
        }
    }
}
