using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>How far a lean carries the runner to the side of the track, and what the runner keeps behind it.</summary>
public class RunnerLateralTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    public void A_held_lean_carries_the_runner_to_the_side_by_0_85_of_the_offset(Key key, float side)
    {
        using var r = new TrackRun(10f, Flats(12));
        r.Step(10);
        var input = r.F.Scene.Input;
        for (int i = 0; i < 120; i++)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            r.Step();
        }
        // The laid track runs along +z through x = 0, so x is the sideways distance from its centre line.
        float offset = r.P.PlayerXOffset;
        Assert.True(MathF.Abs(offset) > 0.5f, "lean offset " + offset);
        Assert.Equal(0.85f * offset, r.P.transform.position.X, 3);
        Assert.Equal(side, MathF.Sign(r.P.transform.position.X));
    }

    [Fact]
    public void With_the_pieces_behind_still_in_view_the_runner_keeps_exactly_the_history_limit()
    {
        using var r = new TrackRun(18f, Flats(30));
        var cam = r.C.MainCamera ?? throw new InvalidOperationException("no main camera");
        int most = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            // A view wide and deep enough that nothing left behind ever leaves it.
            cam.FieldOfView = 179f;
            cam.FarClipPlane = 100000f;
            r.Step();
            most = Math.Max(most, r.P.Movement.OldTrackPieces.Count);
        }
        Assert.False(r.P.IsDead);
        Assert.Equal(r.P.MinPieceHistoryToKeep, most);
        Assert.All(r.P.Movement.OldTrackPieces, p => Assert.True(p.isVisible()));
    }
}
