/*
 * Steps a real scene frame by frame and checks the runner's position, segment, timers and piece
 * history. The frozen test repeats one kind of freeze before each frame, then thaws and expects
 * movement. The long-frame tests wait until the runner is at a known place and then step a single
 * 0.3 s frame. The last test compares the list of left pieces before and after each frame to find
 * those that were dropped.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The runner's frame step in the real scene: freezing, long frames and handover.</summary>
public class RunnerFrameStepTests
{
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    private static void Freeze(TrackRun r, string how)
    {
        switch (how)
        {
            // The controller releases the hold every frame of a run, so it is set again before each one.
            case "hold": r.P.Hold = true; break;
            case "time scale 0": r.F.Scene.Time.timeScale = 0f; break;
            case "paused flag": r.C.IsPaused = true; break;
            // The caller repeats this press before every frame, so the test also requires that a
            // second press does not resume the run.
            case "pause button": r.C.OnPauseClickedUI(); break;
        }
    }

    /// <summary>
    /// Leaves Hold alone, because the controller releases it by itself on the next frame.
    /// </summary>
    private static void Thaw(TrackRun r)
    {
        r.C.IsPaused = false;
        r.F.Scene.Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("hold")]
    [InlineData("time scale 0")]
    [InlineData("paused flag")]
    [InlineData("pause button")]
    public void A_frozen_runner_neither_moves_nor_advances_its_timers(string how)
    {
        using var r = new TrackRun(10f, Flats(6));
        r.Step(30);
        // A slide is started so that at least one timer is running when the freeze begins; a timer
        // at rest would prove nothing.
        Assert.True(r.P.Actions.Slide(false));
        r.Step(2);
        var pos = r.P.transform.position;
        var piece = r.P.OnTrackPiece;
        int seg = r.P.CurrentSegment;
        // Compared later without tolerance: even one frame's time added during the freeze fails
        // the test.
        float slide = r.P.Actions.TimeSinceSlideStart, kill = r.P.Actions.StumbleKillTimer, power = r.P.Powers.TimeSinceLastPowerup;
        float game = r.C.TimeSinceGameStart, dist = r.C.DistanceTraveled;

        for (int i = 0; i < 90; i++)
        {
            Freeze(r, how);
            r.Step();
        }

        Assert.Equal(pos, r.P.transform.position);
        Assert.Same(piece, r.P.OnTrackPiece);
        Assert.Equal(seg, r.P.CurrentSegment);
        Assert.Equal(slide, r.P.Actions.TimeSinceSlideStart);
        Assert.Equal(kill, r.P.Actions.StumbleKillTimer);
        Assert.Equal(power, r.P.Powers.TimeSinceLastPowerup);
        Assert.True(r.P.IsSliding, "1.5 s frozen must not end a 0.7 s slide");
        if (how != "hold")
        {
            // A held runner is the runner's own state; the controller's clock and distance count on.
            Assert.Equal(game, r.C.TimeSinceGameStart);
            Assert.Equal(dist, r.C.DistanceTraveled);
        }

        Thaw(r);
        r.Step(10);
        // Ten frames at 10 units a second cover about 1.7 units, so more than 1 shows real
        // movement.
        Assert.True(r.P.transform.position.Z > pos.Z + 1f, "moves again once thawed: " + r.P.transform.position);
    }

    [Fact]
    public void A_long_frame_crosses_several_segments_of_one_piece()
    {
        using var r = new TrackRun(18f, Flats(6));
        var flat = r.Pieces[1];
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == flat, 3f));
        float z0 = r.P.transform.position.Z;
        Assert.Equal(0, r.P.CurrentSegment);

        // At speed 18 this single frame covers 5.4 units, which must all be travelled although it
        // spans several segments.
        r.F.Step(0.3f);

        Assert.Same(flat, r.P.OnTrackPiece);
        Assert.True(r.P.CurrentSegment >= 2, "segment " + r.P.CurrentSegment);
        Assert.Equal(z0 + 0.3f * 18f, r.P.transform.position.Z, 3);
        Assert.Equal(0f, r.P.transform.position.X, 3);
        var path = flat.GeneratedPath;
        // CurrentSegment must agree with the position: the runner lies between the two path points
        // that bound that segment.
        Assert.InRange(r.P.transform.position.Z, path[r.P.CurrentSegment].Z, path[r.P.CurrentSegment + 1].Z);
    }

    [Fact]
    public void A_long_frame_at_the_end_of_a_piece_carries_on_along_the_next_piece()
    {
        using var r = new TrackRun(18f, Flats(6));
        var flat = r.Pieces[1];
        var next = r.Pieces[2];
        float end = flat.GeneratedPath[^1].Z;
        // With less than 2.5 units left on this piece, a 5.4 unit frame reaches at least 2.9 units
        // into the next one.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == flat && r.P.transform.position.Z > end - 2.5f, 3f));
        float z0 = r.P.transform.position.Z;
        // A path of n points has n - 1 segments, so this is the number of steps to segment 0 of
        // the next piece. With 5 points and the runner on segment 3, 1 is left; landing on segment
        // 1 of the next piece then makes 2 crossed.
        int segsLeft = flat.GeneratedPath.Count - 1 - r.P.CurrentSegment;

        r.F.Step(0.3f);

        Assert.Same(next, r.P.OnTrackPiece);
        Assert.Contains(flat, r.P.Movement.OldTrackPieces);
        Assert.True(segsLeft + r.P.CurrentSegment >= 2, "crossed " + (segsLeft + r.P.CurrentSegment) + " segments");
        Assert.Equal(z0 + 0.3f * 18f, r.P.transform.position.Z, 3);
        var path = next.GeneratedPath;
        Assert.InRange(r.P.transform.position.Z, path[r.P.CurrentSegment].Z, path[r.P.CurrentSegment + 1].Z);
    }

    [Fact]
    public void Never_more_than_the_history_limit_of_left_pieces_is_kept()
    {
        using var r = new TrackRun(18f, Flats(30));
        Assert.Equal(3, r.P.MinPieceHistoryToKeep);
        // A set, because the runner stays on one piece for many frames and each piece should count
        // once.
        var entered = new HashSet<TrackPiece>();
        var dropped = new List<TrackPiece>();
        var kept = new List<TrackPiece>();
        for (int i = 0; i < 60 * 20; i++)
        {
            kept.Clear();
            // Copied before the step, since the step changes the list itself; whatever is in the
            // copy but no longer in the list was dropped in this frame.
            kept.AddRange(r.P.Movement.OldTrackPieces);
            r.Step();
            Assert.True(r.P.Movement.OldTrackPieces.Count <= 3, "kept " + r.P.Movement.OldTrackPieces.Count);
            foreach (var p in kept) if (!r.P.Movement.OldTrackPieces.Contains(p)) dropped.Add(p);
            if (r.P.OnTrackPiece != null) entered.Add(r.P.OnTrackPiece);
        }
        Assert.False(r.P.IsDead);
        // With more than 15 pieces entered and at most 3 kept, the history must have turned over
        // several times.
        Assert.True(entered.Count > 15, "entered " + entered.Count);
        Assert.NotEmpty(dropped);
        Assert.All(dropped, p => Assert.False(p.gameObject.activeSelf, "a dropped piece goes back to its pool"));
    }
}
