/*
 * Checks three kinds of scenery that belong to track pieces: the tethered balloon before a ride,
 * the far balloon that lifts away, and the sitting monkey. Each test lays a short track, finds the
 * prop through its static On lookup and steps the run to watch the prop's animation or visibility.
 * The pool round trip is played by calling OnDespawned and then OnSpawned on the prop directly,
 * after which it must be back in its starting state. Tests that need the runner to stay near a
 * prop slow it to a crawl, so that time passes without leaving the piece.
 */
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The balloons beside the way to the ride and the sitting monkeys, through the real scene on hand-laid pieces.</summary>
public class PiecePropTests
{
    // Glimmerfen: the base set has no balloon junction.
    private const string Glimmerfen = "starting-envset = 1";

    /// <summary>
    /// Rounds up, so stepping this many frames covers at least the time asked for.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TrackRun.Dt);

    /// <summary>
    /// With the intro at index 0, the junction is Pieces[2] and the piece that carries the tethered
    /// balloon is Pieces[3].
    /// </summary>
    private static TrackRun ToTheJunction() =>
        new(12f, new (PieceType, string?)[] { (PieceType.kTPStraightFlat, null), (PieceType.kTPBalloonJunction, null), (PieceType.kTPPreBalloon, null) }, settings: Glimmerfen);

    [Fact]
    public void The_tethered_balloon_is_hidden_when_its_piece_is_laid_and_rises_over_a_second_as_the_runner_reaches_the_junction()
    {
        using var r = ToTheJunction();
        var junction = r.Pieces[2];
        var prop = BalloonPrePiece.On(r.Pieces[3]);
        Assert.NotNull(prop);
        Assert.False(prop!.Balloon!.Visible, "shown as soon as its piece was laid");
        Assert.False(prop.Shown);

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == junction, 5f), "never reached the junction");
        Assert.True(prop.Shown);
        Assert.True(prop.Balloon.Visible);
        // The rise starts when the runner reaches the junction, so on that frame it may have begun
        // but must still be near the bottom.
        Assert.True(prop.Raised < 0.2f, $"already up: {prop.Raised}");
        // Held on the junction: the rise is seen through, up and then at rest.
        r.HoldSpeed(0.01f);
        r.Step(Frames(0.5f));
        // Half a second in, the balloon must be strictly between down and up; the further 0.55 s
        // brings the total past one second, when it must rest at exactly 1.
        Assert.InRange(prop.Raised, 0.5f, 0.999f);
        r.Step(Frames(0.55f));
        Assert.Equal(1f, prop.Raised, 4);
        Assert.True(prop.Balloon.Visible);
    }

    [Fact]
    public void The_tethered_balloon_is_back_at_rest_when_its_piece_comes_from_the_pool_and_hides_again_when_laid()
    {
        using var r = ToTheJunction();
        var prop = BalloonPrePiece.On(r.Pieces[3])!;
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 5f));
        r.Step(3);
        Assert.True(prop.Shown);

        // A pooled piece comes back visible and fully raised. Hiding is the work of laying the
        // piece, which the second half of the test shows.
        prop.OnDespawned();
        prop.OnSpawned();
        Assert.False(prop.Shown);
        Assert.True(prop.Balloon!.Visible);
        Assert.Equal(1f, prop.Raised, 4);
        // Laid again after another junction: down out of sight until the runner comes.
        var again = TrackRun.Append(r.Pieces[^1], PieceType.kTPPreBalloon);
        // Append lays the new piece after the last one, and no frame is stepped before the checks,
        // so the hiding has to happen during laying itself.
        var next = BalloonPrePiece.On(again)!;
        Assert.False(next.Balloon!.Visible);
        Assert.Equal(0f, next.Raised, 4);
    }

    /// <summary>
    /// The count starts at 1 and each junction adds one: 1 gives 2, 4 gives 5, and 12 would give 13
    /// but stops at 10.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    // Capped: a long run of rides never grows harder than the hardest row.
    [InlineData(12, 10)]
    public void Each_balloon_junction_laid_raises_the_ride_difficulty_by_one_up_to_ten(int junctions, int expected)
    {
        // No step is taken before the check: the difficulty goes up as the pieces are laid, not as
        // the runner crosses them.
        using var r = new TrackRun(12f, Enumerable.Repeat((PieceType.kTPBalloonJunction, (string?)null), junctions).ToArray(), settings: Glimmerfen);
        Assert.Equal(expected, r.P.Balloon.BalloonDifficulty);
    }

    [Fact]
    public void The_far_balloon_lifts_away_once_as_the_runner_passes_and_is_back_when_its_piece_is_reused()
    {
        using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, PieceType.kTPBalloonExit);
        var deck = r.Pieces[2];
        var far = TriggerBalloonAnimation.On(deck);
        Assert.NotNull(far);
        var balloon = far!.Anim!.transform.Find("balloon_far")!;
        var rest = balloon.localPosition;
        Assert.False(far.Played);

        // The lift must start from the runner's own progress; at speed 10 it has 4 seconds to get
        // there.
        Assert.True(r.StepUntil(() => far.Played, 4f), "the runner passed without a lift");
        Assert.Equal(deck, r.P.OnTrackPiece);
        // Held on the meadow before the deck: the whole lift is seen from the piece.
        r.HoldSpeed(0.01f);
        r.Step(Frames(1f));
        float lifted = balloon.localPosition.Y - rest.Y;
        Assert.True(lifted > 1f, $"hardly lifted: {lifted}");
        // A second touch does not start it over.
        var state = far.Anim[far.AnimationString]!;
        float at = state.Time;
        far.OnRunnerTouched(r.P);
        Assert.Equal(at, state.Time);
        r.Step(Frames(BalloonArtRise));
        Assert.True(balloon.localPosition.Y - rest.Y > lifted + 2f, "it stopped short");

        // The round trip has to clear Played, stop the clip and put the balloon back at the local
        // position recorded before the lift; otherwise a reused piece would show a balloon already
        // gone.
        far.OnDespawned();
        far.OnSpawned();
        Assert.False(far.Played);
        Assert.False(far.Anim.isPlaying);
        Assert.Equal(rest, balloon.localPosition);
    }

    /// <summary>
    /// Seconds stepped after the first second of the lift, by which time the balloon must be more
    /// than 2 units above its height at that first reading.
    /// </summary>
    private const float BalloonArtRise = 6f;

    [Theory]
    [InlineData(PieceType.kTPStraightFlat, "straight_d", "")]
    [InlineData(PieceType.kTPBalloonStraightShort, "vell_bc_balloon_straight_short_a", Glimmerfen)]
    public void The_sitting_monkey_idles_while_its_piece_is_on_keeps_its_loop_when_hidden_and_starts_over_from_the_pool(PieceType type, string variation, string settings)
    {
        // The crawl of 0.01 units per second keeps the runner on the first pieces, so the monkey's
        // piece stays in place for the whole test.
        using var r = new TrackRun(0.01f, new (PieceType, string?)[] { (type, variation) }, settings: settings);
        var sitter = PropMonkey.On(r.Pieces[1]);
        Assert.NotNull(sitter);
        var state = sitter!.Anim![sitter.AnimationString]!;
        r.Step(Frames(1f));
        Assert.True(sitter.Anim.IsPlaying(sitter.AnimationString), "not idling");
        Assert.True(state.Time > 0.9f, $"stuck at {state.Time}");
        Assert.Equal(WrapMode.Loop, state.Clip.WrapMode);

        // Switched off and on to hide it: the loop goes on where it was.
        float at = state.Time;
        // No frame is stepped between off and on, so any change in Time would come from the
        // switching itself.
        r.Pieces[1].gameObject.SetActive(false);
        r.Pieces[1].gameObject.SetActive(true);
        Assert.Equal(at, state.Time);
        Assert.True(sitter.Anim.IsPlaying(sitter.AnimationString));

        sitter.OnDespawned();
        sitter.OnSpawned();
        // Unlike switching the object off and on, the pool round trip rewinds the loop to 0 and
        // leaves it playing.
        Assert.Equal(0f, state.Time);
        Assert.True(sitter.Anim.IsPlaying(sitter.AnimationString));
    }

    [Theory]
    [InlineData(PieceType.kTPStraightFlat, "straight_d", "")]
    [InlineData(PieceType.kTPBalloonStraightShort, "vell_bc_balloon_straight_short_a", Glimmerfen)]
    public void The_sitting_monkey_sits_off_the_lanes_and_is_no_enemy(PieceType type, string variation, string settings)
    {
        using var r = new TrackRun(0.01f, new (PieceType, string?)[] { (type, variation) }, settings: settings);
        var piece = r.Pieces[1];
        var sitter = PropMonkey.On(piece)!;
        var local = piece.transform.InverseTransformPoint(sitter.transform.position);
        // Past the lanes, and past where a basket can steer on the ride.
        float clear = piece.IsBalloon ? RunnerBalloon.BalloonMaxOffset + 1.5f : 3.5f;
        Assert.True(MathF.Abs(local.X) > clear, $"too near the way at x = {local.X}");
        var colliders = new List<Collider>();
        sitter.gameObject.GetComponentsInChildren(true, colliders);
        // The search includes inactive children. With no collider at all, the sitter cannot be hit
        // by the runner even when part of it is switched on later.
        Assert.Empty(colliders);
        var renderers = new List<MeshRenderer>();
        sitter.gameObject.GetComponentsInChildren(true, renderers);
        Assert.InRange(renderers.Count, 1, 2);
    }
}
