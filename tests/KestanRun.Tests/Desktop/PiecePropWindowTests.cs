/*
 * Takes pictures of balloons and monkeys beside the track at chosen moments of a simulated run.
 * Each fact names a method of InChild to WindowChild.Check; that method opens the window, builds a
 * TrackRun from a fixed list of pieces and passes Shoot a list of picture names with conditions.
 * Shoot steps and draws the run until every condition has held once or the frames run out. A test
 * fails when a moment never comes; what the pictures show is left to the eye.
 */
using KestanRun.Desktop;
using KestanRun.Enemies;
using KestanRun.Tests.Runner;
using Xunit.Abstractions;
using KestanRun.Track;

namespace KestanRun.Tests.Desktop;

/// <summary>The balloons by the way to the ride and the sitting monkeys as the window draws them: pictures to look at, each drawn in a child process.</summary>
[Collection("Window")]
public sealed class PiecePropWindowTests
{
    private readonly ITestOutputHelper output;
    public PiecePropWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// A fixed folder that no test here deletes, so the pictures stay to be looked at after the
    /// run.
    /// </summary>
    private static string Folder => Path.Combine(Path.GetTempPath(), "kestan-props-look");

    /// <summary>Steps the run, drawing every frame, and takes a picture the first frame each condition holds.</summary>
    private static void Shoot(TextWriter output, TrackRun r, int frames, params (string name, Func<bool> when)[] shots)
    {
        using var renderer = new SceneRenderer();
        var taken = new bool[shots.Length];
        // Stops as soon as every picture is taken, so the frame count is only an upper limit.
        for (int i = 0; i < frames && taken.Contains(false); i++)
        {
            r.Step();
            RaylibWindow.BeginFrame();
            renderer.Render(r.F.Scene);
            // Conditions are asked after the frame is drawn and before it ends, so the picture
            // shows the very state that met the condition. If Screenshot returns false the shot
            // stays open and is tried again on the next frame that fits.
            for (int k = 0; k < shots.Length; k++)
                if (!taken[k] && shots[k].when()) taken[k] = RaylibWindow.Screenshot(Path.Combine(Folder, shots[k].name + ".png"));
            RaylibWindow.EndFrame();
        }
        for (int k = 0; k < shots.Length; k++)
        {
            // The path is printed before the assertion, so the output names the missing picture.
            // The first one missing ends the loop.
            output.WriteLine(Path.Combine(Folder, shots[k].name + ".png") + (taken[k] ? "" : " (not taken)"));
            Assert.True(taken[k], shots[k].name + " was never seen");
        }
    }

    [DisplayFact]
    public void The_tethered_balloon_rises_beside_the_way_to_the_ride() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_tethered_balloon_rises_beside_the_way_to_the_ride_check));

    [DisplayFact]
    public void The_far_balloon_lifts_away_over_the_valley() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_far_balloon_lifts_away_over_the_valley_check));

    [DisplayFact]
    public void The_monkey_sits_on_a_fence_post_in_the_meadow() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_monkey_sits_on_a_fence_post_in_the_meadow_check));

    [DisplayFact]
    public void The_monkey_sits_on_an_island_beside_the_balloon_ride() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_monkey_sits_on_an_island_beside_the_balloon_ride_check));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        /// <summary>
        /// The methods here carry no test attribute, so the test runner does not start them itself;
        /// they are reached by name and must stay public and static.
        /// </summary>
        public static void The_tethered_balloon_rises_beside_the_way_to_the_ride_check(TextWriter output)
        {
            using var window = new RaylibWindow();
            using var r = new TrackRun(12f, new (PieceType, string?)[] { (PieceType.kTPStraightFlat, null), (PieceType.kTPBalloonJunction, null), (PieceType.kTPPreBalloon, null) }, settings: "starting-envset = 1");
            // Pieces is one ahead of the list given to TrackRun: the list's first entry is
            // Pieces[1], so the third, kTPPreBalloon, is Pieces[3].
            var prop = BalloonPrePiece.On(r.Pieces[3])!;
            var junction = r.Pieces[2];
            // The pictures follow the balloon's rise: still hidden while the runner is on the
            // first listed piece, partly raised on the junction, then fully up. The last limit is
            // 0.999 and not 1, so a rounding error cannot keep it from being reached.
            Shoot(output, r, 300,
                ("prepiece_hidden", () => r.P.OnTrackPiece == r.Pieces[1] && !prop.Balloon!.Visible),
                ("prepiece_rising", () => r.P.OnTrackPiece == junction && prop.Raised is > 0.4f and < 0.8f),
                ("prepiece_up", () => r.P.OnTrackPiece == junction && prop.Raised >= 0.999f));
        }

        public static void The_far_balloon_lifts_away_over_the_valley_check(TextWriter output)
        {
            using var window = new RaylibWindow();
            using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, PieceType.kTPBalloonExit);
            var far = TriggerBalloonAnimation.On(r.Pieces[2])!;
            // Looked up once before the run starts; the second condition reads its Time live, to
            // catch the balloon more than 1.2 into its animation and not at the moment it is
            // triggered.
            var state = far.Anim![far.AnimationString]!;
            Shoot(output, r, 400,
                ("far_balloon_before", () => r.P.OnTrackPiece == r.Pieces[2] && !far.Played),
                ("far_balloon_lifting", () => far.Played && state.Time > 1.2f));
        }

        public static void The_monkey_sits_on_a_fence_post_in_the_meadow_check(TextWriter output)
        {
            using var window = new RaylibWindow();
            // The second straight is given by name, so the picture does not depend on which
            // straight the track would pick.
            using var r = new TrackRun(10f, new (PieceType, string?)[] { (PieceType.kTPStraightFlat, null), (PieceType.kTPStraightFlat, "straight_d") });
            var piece = r.Pieces[2];
            // Waits until the runner is more than 8 units past the piece's own position along Z:
            // for a piece at Z 40, the first frame beyond 48.
            Shoot(output, r, 400, ("monkey_post", () => r.P.OnTrackPiece == piece && r.P.transform.position.Z - piece.transform.position.Z > 8f));
        }

        public static void The_monkey_sits_on_an_island_beside_the_balloon_ride_check(TextWriter output)
        {
            using var window = new RaylibWindow();
            const string shortPiece = "vell_bc_balloon_straight_short_a";
            using var r = new TrackRun(12f, new (PieceType, string?)[]
            {
                (PieceType.kTPBalloonEntrance, null), (PieceType.kTPBalloonStraightShort, shortPiece), (PieceType.kTPBalloonStraightShort, shortPiece), (PieceType.kTPBalloonExit, null),
            }, settings: "starting-envset = 1");
            var piece = r.Pieces[2];
            // Pieces[3] is the second of the two short pieces. The ride has to be reached and its
            // first piece passed, hence the larger limit of 900 frames.
            Shoot(output, r, 900, ("monkey_island", () => r.P.IsOnBalloon && r.P.OnTrackPiece == r.Pieces[3]));
        }
    }
}
