using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The ride's camera: the whole balloon in view under the hit chip, and the way ahead not behind the envelope.</summary>
public class BalloonCameraTests
{
    // The hazard tests' ride: every kind of balloon piece, with rows to frame.
    private static readonly (PieceType, string?)[] Ride = BalloonHazardTests.Ride;

    /// <summary>How far down the screen a point shows, 0 at the top edge and 1 at the bottom (vertical field of view).</summary>
    private static float DownTheScreen(Camera cam, Vector3 p)
    {
        var local = Vector3.Transform(p - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        Assert.True(local.Z > cam.NearClipPlane, "behind the camera");
        float ndc = local.Y / (local.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        return (1f - ndc) * 0.5f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_envelopes_top_shows_inside_the_view_below_the_hit_chip_and_the_eye_stays_under_it(int lean)
    {
        using var run = new TrackRun(10f, Ride);
        var cam = run.C.MainCamera!;
        var hud = run.Run.Screens!.InGameVC!;
        var touch = run.Run.Touch!;
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 20f), "never boarded");
        // The camera eases into the ride's framing before it is measured.
        run.Step(180);
        var renderers = new List<MeshRenderer>();
        float highest = 1f, lowestBasket = 0f;
        int frames = 0;
        for (int i = 0; i < 60 * 20 && run.P.IsOnBalloon && run.P.OnTrackPiece!.TrackType != PieceType.kTPBalloonExit; i++)
        {
            touch.PilotLeanRight = lean > 0;
            touch.PilotLeanLeft = lean < 0;
            run.Step();
            renderers.Clear();
            run.P.Balloon.BalloonObject!.GetComponentsInChildren(false, renderers);
            var envelope = renderers.First(r => r.gameObject.Name == KestanRun.Content.BalloonProp.EnvelopeName);
            float envelopeBottom = float.MaxValue;
            foreach (var v in envelope.Mesh!.Vertices)
            {
                var p = envelope.transform.TransformPoint(v);
                highest = MathF.Min(highest, DownTheScreen(cam, p));
                envelopeBottom = MathF.Min(envelopeBottom, p.Y);
            }
            // Seen from under the envelope, all it hides ahead is sky above its own bottom.
            Assert.True(cam.transform.position.Y < envelopeBottom, $"the eye at {cam.transform.position.Y:0.00} is not under the envelope's bottom {envelopeBottom:0.00}");
            var basket = renderers.First(r => r.gameObject.Name == KestanRun.Content.BalloonProp.BasketName);
            foreach (var v in basket.Mesh!.Vertices) lowestBasket = MathF.Max(lowestBasket, DownTheScreen(cam, basket.transform.TransformPoint(v)));
            frames++;
        }
        Assert.True(frames > 300, $"only {frames} frames of ride");
        Assert.True(hud.BalloonChipShown);
        var chip = hud.BalloonChipRect;
        float chipBottom = 1f - chip.y / hud.Ui.VirtualSize.Y;
        Assert.True(chipBottom > 0.05f && chipBottom < 0.3f, $"chip bottom at {chipBottom:0.000}");
        Assert.True(highest > chipBottom + 0.02f, $"the envelope's top shows at {highest:0.000} down the screen, the chip ends at {chipBottom:0.000}");
        Assert.True(lowestBasket < 0.97f, $"the basket's bottom shows at {lowestBasket:0.000} down the screen");
    }
}
