using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>
/// Kill boxes hold at every frame time the clock honours: a long frame carries the runner metres past a
/// thin fence, and the trigger test must still catch what its path crossed.
/// </summary>
public class LongFrameHazardTests
{
    private const float TopSpeed = 18f;

    public static TheoryData<PieceType, string?, float> Hazards()
    {
        var d = new TheoryData<PieceType, string?, float>();
        foreach (var dt in new[] { 1f / 60f, 0.05f, 0.1f, 0.2f, Time.DefaultMaximumDeltaTime })
        {
            d.Add(PieceType.kTPJumpOver, "jump_over_a", dt);
            d.Add(PieceType.kTPSlideUnder, "slide_under_a", dt);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Running_into_a_fence_or_bar_kills_at_any_frame_time(PieceType type, string? variation, float dt)
    {
        var track = new List<(PieceType, string?)> { (PieceType.kTPStraightFlat, null), (PieceType.kTPStraightFlat, null), (type, variation) };
        for (int i = 0; i < 6; i++) track.Add((PieceType.kTPStraightFlat, null));
        using var r = new TrackRun(TopSpeed, track.ToArray());
        float bar = TrackRun.HazardNearZ(r.Pieces[3], "obstacleColliders");
        float passed = float.NaN;
        for (int i = 0; i < (int)(12f / dt) && !r.P.IsDead; i++)
        {
            r.F.Step(dt);
            if (float.IsNaN(passed) && r.P.transform.position.Z > bar + TopSpeed * dt + 2f && !r.P.Dying) passed = r.P.transform.position.Z;
        }
        Assert.True(r.P.IsDead, $"alive at z {r.P.transform.position.Z:F1}, bar at {bar:F1}");
        Assert.Equal(DeathTypes.Fence, r.P.DeathType);
        Assert.True(float.IsNaN(passed), $"ran on past the bar at {bar:F1} to {passed:F1} before dying");
    }
}
