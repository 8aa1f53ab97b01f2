/*
 * Kills a runner, accepts the continue offer and watches the animation through the countdown that
 * follows. The order matters: the offer opens only some frames after the kill, and the click
 * starts the count. The running clip must hold until the count ends, and Float must play soon
 * after.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>What the runner looks like while a resume count holds the world.</summary>
public class RunnerPoseCountdownTests
{
    private static bool StepUntil(TrackRun r, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) r.Step();
        // Asks once more after the loop, so a condition met on the very last frame still counts.
        return done();
    }

    [Theory]
    [InlineData(DeathTypes.Fence)]
    [InlineData(DeathTypes.Fall)]
    public void After_a_continue_the_runner_holds_its_running_stride_through_the_count_then_the_bubble_floats_it(DeathTypes death)
    {
        using var r = new TrackRun(12f, Enumerable.Repeat(PieceType.kTPStraightFlat, 20).ToArray());
        r.F.Session.World.Profile.Player.SpecialCurrencyCount = 5;
        r.Step(20);
        r.P.Collisions.Kill(death, 0f);
        Assert.True(StepUntil(r, () => r.Run.Offer!.IsOfferOpen, 200), "no offer");
        r.Run.Offer!.OnContinueButtonClick();
        Assert.True(r.C.IsInCountdown);
        var a = r.P.AnimateObject!;
        int counted = 0;
        // The limit turns a count that never ends into a failed assertion below instead of an
        // endless loop.
        while (r.C.IsInCountdown && counted < 400)
        {
            r.Step();
            counted++;
            // The count can end within this step, and the clip may then already change, so that
            // frame is not checked.
            if (!r.C.IsInCountdown) break;
            // A clip of the runner's own stride, at full weight: never the rest pose, never the bubble's arms-out float.
            Assert.Equal("Run01", a.Current?.name);
            Assert.True(a.IsPlaying("Run01") && a.Current!.Weight >= 0.999f);
            Assert.False(a.IsPlaying("Float"));
        }
        Assert.False(r.C.IsInCountdown);
        Assert.True(StepUntil(r, () => a.IsPlaying("Float"), 30), "the bubble never floated the runner after the count");
    }
}
