/*
 * Drives the piece operations against a session built by SessionFixture, mostly starting from the
 * controller's root piece. Tests lay track in two ways: AttachRandomPiece, which serves a piece's
 * post list first and then the builder's queue, and AttachPiece, which is given the type directly.
 * Queuing a type before the call is what makes the builder's choice predictable, so the queue must
 * be empty again before the next step. The spline tests skip the art and link bare pieces with
 * markers placed by hand, while the visibility tests lay a chain and read back which pieces are
 * active. Counters and pools are compared with a baseline taken earlier in the same test.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Game;
using static KestanRun.Tests.Track.CatalogTestSupport;
using KestanRun.Track;
using KestanRun.Track.Catalog;

namespace KestanRun.Tests.Track;

/// <summary>Attaching, aligning, splining, showing and removing pieces in the real scene with the real art.</summary>
public sealed class TrackPieceTests
{
    /// <summary>
    /// Default tolerance for AssertNear, in world units. The tests that compare single spline
    /// samples pass a tighter 1e-4, because there a small shift is the very thing being looked for.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Fails with a clear message instead of a null reference later on. The tests count on nothing
    /// standing after this piece yet: they read the chain of new pieces straight from its
    /// NextTrackPiece.
    /// </summary>
    private static TrackPiece Root(SessionFixture f) => f.Controller.trackRoot ?? throw new Xunit.Sdk.XunitException("no track root");

    /// <summary>Attaches the queued type after <paramref name="p"/> (with its pre pieces) and returns the piece of that type.</summary>
    private static TrackPiece AttachQueued(SessionFixture f, TrackPiece p, PieceType type)
    {
        var b = f.Session.World.Builder;
        b.QueuedPiecesToAdd.Add(type);
        p.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        // A post list on p would be served before the queue and leave the entry waiting, so this
        // also shows that p had no linked pieces left to lay.
        Assert.Empty(b.QueuedPiecesToAdd);
        // Pre pieces are laid by the same call and come first, so the wanted piece may be several
        // links on: for kTPMineExit three kTPMineStraight pieces stand before it. The walk follows
        // the main exit, not the alternate one.
        for (var n = p.NextTrackPiece; n != null; n = n.NextTrackPiece)
            if (n.TrackType == type) return n;
        throw new Xunit.Sdk.XunitException(type + " was not attached");
    }

    /// <summary>
    /// Does one attachment and returns the piece directly after p. With neither a post list nor a
    /// queued type the builder picks for itself, so a caller that needs a certain type queues it
    /// first; if that type has pre pieces, the first of those is what comes back.
    /// </summary>
    private static TrackPiece AttachNext(SessionFixture f, TrackPiece p)
    {
        p.AttachRandomPiece(false, f.Session.World.Builder.QueuedPiecesToAdd, 0);
        return p.NextTrackPiece ?? throw new Xunit.Sdk.XunitException("nothing attached after " + p.TrackType);
    }

    /// <summary>
    /// Measures the distance between the points, so one tolerance covers all three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- post lists

    [Theory]
    [InlineData("StraightFlat")]
    [InlineData("Straight, Stumble")]
    [InlineData("Straight, Stumble, StraightFlat")]
    public void A_post_list_is_consumed_one_entry_per_attachment_then_the_builder_chooses(string list)
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        var post = Types(list);
        var p = Root(f);
        // The piece gets its own copy, so that using up the list cannot change the expected values
        // in post.
        p.PostPieces = new List<PieceType>(post);
        b.QueuedPiecesToAdd.Add(PieceType.kTPBridge);   // waits behind the post list
        // Pieces that come from a post list must leave this count alone; the bridge taken from the
        // queue afterwards must raise it by one.
        int history = b.PieceHistory.Count;
        for (int i = 0; i < post.Count; i++)
        {
            p = AttachNext(f, p);
            Assert.Equal(post[i], p.TrackType);
            Assert.Equal(history, b.PieceHistory.Count);
            // What is left of the list moves on to the newest piece. With "Straight, Stumble,
            // StraightFlat" the first new piece holds Stumble and StraightFlat, the second holds
            // StraightFlat, and the third holds null, not an empty list.
            if (i == post.Count - 1) Assert.Null(p.PostPieces);
            else Assert.Equal(post.Skip(i + 1), p.PostPieces!);
        }
        Assert.Equal(new[] { PieceType.kTPBridge }, b.QueuedPiecesToAdd);
        p = AttachNext(f, p);
        Assert.Equal(PieceType.kTPBridge, p.TrackType);
        Assert.Equal(history + 1, b.PieceHistory.Count);
    }

    /// <summary>
    /// Here the list comes from the catalog instead of being set by hand. After the single entry is
    /// laid both pieces must hold null: a list left on either of them would lay a second
    /// kTPStraightFlat.
    /// </summary>
    [Fact]
    public void A_catalog_post_list_of_one_is_used_once()
    {
        using var f = new SessionFixture(1);
        var slide = AttachQueued(f, Root(f), PieceType.kTPSlideUnder);
        Assert.Equal(new[] { PieceType.kTPStraightFlat }, slide.PostPieces!);
        var after = AttachNext(f, slide);
        Assert.Equal(PieceType.kTPStraightFlat, after.TrackType);
        Assert.Null(slide.PostPieces);
        Assert.Null(after.PostPieces);
    }

    // ---------------------------------------------------------------- compound pieces

    [Theory]
    [InlineData(PieceType.kTPLedgeLeftStart, PieceType.kTPLedgeLeftMiddle, PieceType.kTPLedgeLeftEnd, 4, 10)]
    [InlineData(PieceType.kTPUpStairsStart, PieceType.kTPUpStairsMiddle, PieceType.kTPUpStairsEnd, 1, 3)]
    public void A_compound_start_is_followed_by_its_middles_and_one_end(PieceType start, PieceType middle, PieceType end, int min, int max)
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        // Gathers the middle counts met over all seeds, so the end of the test can show that both
        // limits are really reached.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            // Each round has its own seed, so the number of middles varies between rounds but
            // comes out the same whenever the test is run.
            f.Scene.Random.InitState(seed);
            // A separate root for each round lets the whole compound be handed back by one
            // RecursiveRemove, without touching the session's own track.
            var root = TrackPiece.InstantiateTrackPiece(f.Scene, PieceType.kTPStraightFlat)!;
            var p = AttachQueued(f, root, start);
            Assert.Equal(start, p.TrackType);
            int middles = 0;
            // Nothing is queued here, so the start and middle pieces alone decide what follows.
            // The first piece that is not a middle leaves the loop and must be the end; a start
            // followed at once by its end would count zero and fail the range check.
            while (true)
            {
                p = AttachNext(f, p);
                if (p.TrackType != middle) break;
                middles++;
            }
            Assert.Equal(end, p.TrackType);
            Assert.InRange(middles, min, max);
            seen.Add(middles);
            b.QueuedPiecesToAdd.Add(PieceType.kTPBridge);
            Assert.Equal(PieceType.kTPBridge, AttachNext(f, p).TrackType);   // after the end the builder decides again
            root.RecursiveRemove();
        }
        // The range check alone would pass if a limit were never drawn, for example ledges of 4 to
        // 9 middles where 10 is allowed. Requiring both values catches a random range that is off
        // by one.
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    // ---------------------------------------------------------------- pre pieces

    [Theory]
    [InlineData(PieceType.kTPZipLine, "StraightFlat", "StraightFlat")]
    [InlineData(PieceType.kTPMineExit, "MineStraight, MineStraight, MineStraight", "StraightFlat, StraightFlat")]
    [InlineData(PieceType.kTPMineCurve, "MineStraight, MineStraight", "MineStraight, MineStraight")]
    public void Pre_pieces_come_before_the_chosen_piece_and_post_pieces_after(PieceType type, string pre, string post)
    {
        using var f = new SessionFixture(1);
        var root = Root(f);
        var chosen = AttachQueued(f, root, type);
        var chain = new List<PieceType>();
        for (var p = root.NextTrackPiece; p != null; p = p.NextTrackPiece) chain.Add(p.TrackType);
        // Read before any further attachment, so it holds just what one call laid: for
        // kTPMineCurve that is two kTPMineStraight pieces and then the curve. Post pieces are not
        // there yet.
        Assert.Equal(Types(pre).Append(type), chain);
        Assert.Equal(type == PieceType.kTPZipLine, chosen.IsAZipLine);
        var p2 = chosen;
        // Unlike the pre pieces, post pieces take one attachment each, and each call must start
        // from the piece laid last because that one carries the rest of the list.
        foreach (var t in Types(post))
        {
            p2 = AttachNext(f, p2);
            Assert.Equal(t, p2.TrackType);
        }
        Assert.Null(p2.PostPieces);
    }

    // ---------------------------------------------------------------- junctions

    [Theory]
    [InlineData(PieceType.kTPTJunction, PieceType.kTPStraightFlat)]
    [InlineData(PieceType.kTPMineJunction, PieceType.kTPMineStraight)]
    [InlineData(PieceType.kTPForestJunction, PieceType.kTPForestStraight)]
    public void A_junction_gets_its_after_piece_on_both_exits_and_each_branch_keeps_its_side(PieceType junction, PieceType after)
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        // The expected value is this baseline plus one, so the test does not depend on what the
        // session has already counted.
        int active = b.ActiveJunctions;
        var j = AttachQueued(f, Root(f), junction);
        Assert.Equal(junction, j.TrackType);
        Assert.Equal(active + 1, b.ActiveJunctions);
        var left = j.NextTrackPiece!;
        var right = j.Alternate_NextTrackPiece!;
        Assert.Equal(after, left.TrackType);
        Assert.Equal(after, right.TrackType);
        // The side is recorded as 1 on the main exit and -1 on the alternate exit. The pieces
        // there are straight ones, so the value comes from the junction and not from a turn of
        // their own.
        Assert.Equal(1, left.LastTurnType);
        Assert.Equal(-1, right.LastTurnType);
        // Each branch has to start at the last marker of its own route. Using the main route for
        // both would put the right branch on top of the left one.
        AssertNear(j.PathLocations[^1].position, left.PathLocations[0].position);
        AssertNear(j.Alternate_PathLocations[^1].position, right.PathLocations[0].position);

        // Each branch is extended separately, so a type is queued just before each call; the first
        // attachment uses up its entry and the second would otherwise be left to the builder's
        // choice.
        b.QueuedPiecesToAdd.Add(PieceType.kTPStraight);
        var leftNext = AttachNext(f, left);
        b.QueuedPiecesToAdd.Add(PieceType.kTPStraight);
        var rightNext = AttachNext(f, right);
        Assert.Equal(1, leftNext.LastTurnType);
        Assert.Equal(-1, rightNext.LastTurnType);
        // No type is queued this time, and the side must still be carried to the third piece of
        // the branch.
        Assert.Equal(-1, AttachNext(f, rightNext).LastTurnType);
    }

    // ---------------------------------------------------------------- alignment

    [Theory]
    [InlineData("StraightFlat", 0, 0, 1)]
    [InlineData("TurnLeft", -1, 0, 0)]
    [InlineData("TurnRight", 1, 0, 0)]
    [InlineData("TurnLeft, TurnLeft", 0, 0, -1)]
    [InlineData("TurnRight, TurnRight", 0, 0, -1)]
    [InlineData("TurnRight, TurnLeft", 0, 0, 1)]
    public void Each_piece_starts_where_the_last_one_ends_and_heads_where_it_turned(string before, float x, float y, float z)
    {
        // Left-handed world, +X to the right: a left turn heads along -X.
        using var f = new SessionFixture(1);
        var p = Root(f);
        // The extra kTPStraightFlat at the end is the probe. A turn's own path bends, so its first
        // and last markers do not give the new heading, while those of the straight piece after it
        // do.
        foreach (var t in Types(before).Append(PieceType.kTPStraightFlat))
        {
            var n = p.AttachPiece(t, false)!;
            Assert.Same(n, p.NextTrackPiece);
            Assert.Same(p, n.PreviousTrackPiece);
            AssertNear(p.PathLocations[^1].position, n.PathLocations[0].position);
            AssertNear(n.transform.position, n.CachedPosition);
            p = n;
        }
        // The heading is worked out from the markers and then compared separately with the
        // transform, so a piece whose art and rotation disagree fails one of the two checks.
        var heading = Vector3.Normalize(p.PathLocations[^1].position - p.PathLocations[0].position);
        AssertNear(new Vector3(x, y, z), heading);
        AssertNear(new Vector3(x, y, z), p.transform.forward);
    }

    [Fact]
    public void After_a_left_turn_the_next_piece_is_turned_minus_ninety_degrees()
    {
        using var f = new SessionFixture(1);
        var turn = Root(f).AttachPiece(PieceType.kTPTurnLeft, false)!;
        var n = turn.AttachPiece(PieceType.kTPStraightFlat, false)!;
        float yaw = MathUtil.ToEuler(n.transform.rotation).Y;
        // Brings the angle into 0 to 360 first, so that -90 and 270 count as the same yaw: (-90 %
        // 360 + 360) % 360 = 270.
        Assert.Equal(270f, (yaw % 360f + 360f) % 360f, 2);
    }

    // ---------------------------------------------------------------- distance counters

    [Fact]
    public void Distance_counters_restart_at_turns_and_obstacles_and_obstacles_in_a_row_are_counted()
    {
        using var f = new SessionFixture(1);
        // type, is a turn, is an obstacle, expected obstacles directly before it
        var steps = new (PieceType Type, bool Turn, bool Obstacle, int BackToBack)[]
        {
            (PieceType.kTPStraight, false, false, 0),
            (PieceType.kTPStraightFlat, false, false, 0),
            (PieceType.kTPTurnLeft, true, false, 0),
            (PieceType.kTPStraightFlat, false, false, 0),
            (PieceType.kTPStumble, false, true, 0),
            (PieceType.kTPJumpOver, false, true, 1),
            (PieceType.kTPStumble, false, true, 2),
            (PieceType.kTPStraightFlat, false, false, 0),
            (PieceType.kTPSlideUnder, false, true, 0),
            (PieceType.kTPTurnRight, true, false, 0),
            (PieceType.kTPStraight, false, false, 0),
        };
        var p = Root(f);
        // The root may already carry some distance, so the running sums start from its values and
        // not from zero.
        float sinceTurn = p.DistanceSinceLastTurn, sinceObstacle = p.DistanceSinceLastObstacle;
        foreach (var s in steps)
        {
            var n = p.AttachPiece(s.Type, false)!;
            // A piece of almost no length would make adding to a counter look the same as leaving
            // it alone, so the sums below would prove little.
            Assert.True(n.EstimatedPathLength > 1f);
            Assert.Equal(s.Turn, n.IsTurn);
            Assert.Equal(s.Obstacle, n.IsObstacle);
            // A turn sets its own counter to zero without adding its length; other pieces add
            // their own length to the previous value. The two counters are independent: a turn
            // leaves the obstacle distance growing, and an obstacle leaves the turn distance
            // growing.
            sinceTurn = s.Turn ? 0 : sinceTurn + n.EstimatedPathLength;
            sinceObstacle = s.Obstacle ? 0 : sinceObstacle + n.EstimatedPathLength;
            Assert.Equal(sinceTurn, n.DistanceSinceLastTurn, 3);
            Assert.Equal(sinceObstacle, n.DistanceSinceLastObstacle, 3);
            Assert.Equal(s.BackToBack, n.BackToBackObstacleCount);
            p = n;
        }
    }

    // ---------------------------------------------------------------- splines

    private static List<Transform> Markers(Scene scene, params Vector3[] at)
    {
        // The order of the arguments becomes the order of the route.
        var list = new List<Transform>();
        foreach (var v in at)
        {
            var go = new GameObject("marker", scene);
            go.Transform.position = v;
            list.Add(go.Transform);
        }
        return list;
    }

    /// <summary>
    /// Builds a piece with only a type, its definition and markers, without pool or art. That is
    /// enough for CreateSpline; with no markers given it can still serve as a neighbour.
    /// </summary>
    private static TrackPiece HandPiece(SessionFixture f, PieceType type, params Vector3[] markers)
    {
        var p = new TrackPiece { TrackType = type, TrackPieceDefinition = Def(f.Session.World.Builder, type) };
        p.PathLocations.AddRange(Markers(f.Scene, markers));
        return p;
    }

    /// <summary>
    /// The last marker is one unit off the Z axis, so the path bends instead of running straight.
    /// </summary>
    private static readonly Vector3[] ThreeOnZ = { new(0, 0, 0), new(0, 0, 5), new(1, 0, 10) };

    /// <summary>
    /// The count is steps times samples plus the starting point: five markers give 4 × 3 + 1 = 13,
    /// and three markers on a mine curve give 2 × 15 + 1 = 31. Copied routes keep their marker
    /// count, and a single marker yields no path.
    /// </summary>
    [Theory]
    [InlineData(PieceType.kTPStraight, 3, 7)]
    [InlineData(PieceType.kTPCurveLeft, 3, 7)]
    [InlineData(PieceType.kTPStraight, 5, 13)]
    [InlineData(PieceType.kTPMineCurve, 3, 31)]
    [InlineData(PieceType.kTPMineCurveLeft, 3, 31)]
    [InlineData(PieceType.kTPMineCurveRight, 3, 31)]
    [InlineData(PieceType.kTPMineCurve, 2, 2)]       // too few markers to smooth: copied
    [InlineData(PieceType.kTPTurnLeft, 3, 3)]        // turns keep their corner
    [InlineData(PieceType.kTPStraight, 1, 0)]
    public void A_smooth_piece_samples_three_points_per_step_and_a_mine_curve_fifteen(PieceType type, int markers, int points)
    {
        using var f = new SessionFixture(1);
        // X grows with the square of the index (0, 0.3, 1.2), so the route curves and no two
        // markers coincide.
        var at = Enumerable.Range(0, markers).Select(i => new Vector3(0.3f * i * i, 0, 5f * i)).ToArray();
        var p = HandPiece(f, type, at);
        // CreateSpline leaves the path empty when no next piece is linked, so one is needed even
        // though it has no markers.
        p.NextTrackPiece = HandPiece(f, PieceType.kTPStraightFlat);
        p.CreateSpline();
        Assert.Equal(points, p.GeneratedPath.Count);
        if (points == 0) return;
        AssertNear(at[0], p.GeneratedPath[0]);
        AssertNear(at[^1], p.GeneratedPath[^1]);
        // The stored length is the sum of the straight distances between samples, not the length
        // of the ideal curve.
        float length = 0;
        for (int i = 1; i < p.GeneratedPath.Count; i++) length += Vector3.Distance(p.GeneratedPath[i - 1], p.GeneratedPath[i]);
        Assert.Equal(length, p.GeneratedPathLength, 4);
    }

    /// <summary>
    /// These three markers would give seven points if a next piece were linked. A missing previous
    /// piece does not have the same effect: the sampling test above links none and still gets its
    /// path.
    /// </summary>
    [Fact]
    public void Without_a_next_piece_the_path_stays_empty()
    {
        using var f = new SessionFixture(1);
        var p = HandPiece(f, PieceType.kTPStraight, ThreeOnZ);
        p.CreateSpline();
        Assert.Empty(p.GeneratedPath);
        Assert.Equal(0f, p.GeneratedPathLength);
    }

    [Fact]
    public void A_junction_copies_both_routes()
    {
        using var f = new SessionFixture(1);
        var j = AttachQueued(f, Root(f), PieceType.kTPTJunction);
        j.CreateSpline();
        // Both routes are compared exactly, without a tolerance, because a junction takes over the
        // marker positions as they are and adds no samples between them.
        Assert.Equal(j.PathLocations.Select(m => m.position), j.GeneratedPath);
        Assert.Equal(j.Alternate_PathLocations.Select(m => m.position), j.Alternate_GeneratedPath);
        Assert.True(j.Alternate_GeneratedPathLength > 1f);
    }

    [Theory]
    [InlineData(-30f, 0f, -40f, 40f, 0f, 10f)]   // both neighbours far: pulled to 2.0
    [InlineData(-0.6f, 0f, -0.8f, 1f, 0f, 11f)]  // both near: kept
    [InlineData(0f, 3f, 0f, 1f, 0f, 10.5f)]      // one far above, one near
    public void Neighbour_control_points_are_pulled_in_to_two_units(float bx, float by, float bz, float ax, float ay, float az)
    {
        using var f = new SessionFixture(1);
        var before = new Vector3(bx, by, bz);
        var after = new Vector3(ax, ay, az);
        // Neighbouring pieces share the marker at the joint, so the control point is the one
        // beyond it: the last but one of the previous piece and the second of the next.
        var prev = HandPiece(f, PieceType.kTPStraight, before, new Vector3(0, 0, 0));
        var p = HandPiece(f, PieceType.kTPStraight, ThreeOnZ);
        var next = HandPiece(f, PieceType.kTPStraight, ThreeOnZ[2], after);
        p.PreviousTrackPiece = prev;
        p.NextTrackPiece = next;
        p.CreateSpline();

        // Works out the expected point separately. In the first row (-30, 0, -40) is 50 units from
        // the start, so it is pulled along the same direction to (-1.2, 0, -1.6); in the second
        // row the distance is 1 and the point stays.
        Vector3 Pull(Vector3 c, Vector3 end) => Vector3.Distance(c, end) > 2f ? end + Vector3.Normalize(c - end) * 2f : c;
        var c0 = Pull(before, ThreeOnZ[0]);
        var c4 = Pull(after, ThreeOnZ[2]);
        Assert.True(Vector3.Distance(c0, ThreeOnZ[0]) <= 2f + 1e-5f);
        var pts = new[] { c0, ThreeOnZ[0], ThreeOnZ[1], ThreeOnZ[2], c4 };
        Assert.Equal(7, p.GeneratedPath.Count);
        // Five control points make two segments of three steps each, so i = 3 falls on the middle
        // marker and i = 0 and 6 on the ends.
        for (int i = 0; i <= 6; i++) AssertNear(CRSpline.Interp(pts, i / 6f), p.GeneratedPath[i], 1e-4f);

        AssertNear(ThreeOnZ[0], p.GeneratedPath[0]);
        // The start tangent is half of (second marker − neighbour): with the neighbour unpulled the first step would differ.
        var raw = new[] { before, ThreeOnZ[0], ThreeOnZ[1], ThreeOnZ[2], after };
        // The curve must differ from the unpulled one exactly when a point was moved. Step 1 lies
        // in the first segment, which the previous neighbour shapes, and step 5 in the last,
        // shaped by the next neighbour, so between them they notice either change.
        bool pulled = c0 != before || c4 != after;
        Assert.Equal(pulled, Vector3.Distance(CRSpline.Interp(raw, 1 / 6f), p.GeneratedPath[1]) > 1e-3f
            || Vector3.Distance(CRSpline.Interp(raw, 5 / 6f), p.GeneratedPath[5]) > 1e-3f);
    }

    [Theory]
    [InlineData(-50f, 2f)]
    [InlineData(-2.5f, 2f)]
    [InlineData(-1.5f, 1.5f)]
    public void A_far_neighbour_sits_exactly_two_units_out(float z, float expected)
    {
        using var f = new SessionFixture(1);
        var p = HandPiece(f, PieceType.kTPStraight, ThreeOnZ);
        p.PreviousTrackPiece = HandPiece(f, PieceType.kTPStraight, new Vector3(0, 0, z), Vector3.Zero);
        // Needed only so that a path is made. The sample checked below lies in the first segment,
        // which uses the first four control points, so the last one has no influence on it.
        p.NextTrackPiece = HandPiece(f, PieceType.kTPStraight);
        p.CreateSpline();
        // With u = 1/3 on the first step the neighbour's weight is known, so its distance can be read back.
        var pts = new[] { new Vector3(0, 0, -expected), ThreeOnZ[0], ThreeOnZ[1], ThreeOnZ[2], ThreeOnZ[2] };
        AssertNear(CRSpline.Interp(pts, 1 / 6f), p.GeneratedPath[1], 1e-4f);
        // Shows that the check above is sharp enough. At u = 1/3 the neighbour's weight is about
        // -0.074, so moving it by 0.25 shifts the sample by about 0.019, far more than the 0.001
        // allowed here.
        var wrong = new[] { new Vector3(0, 0, -expected - 0.25f), ThreeOnZ[0], ThreeOnZ[1], ThreeOnZ[2], ThreeOnZ[2] };
        Assert.False(Vector3.Distance(CRSpline.Interp(wrong, 1 / 6f), p.GeneratedPath[1]) < 1e-3f);
    }

    [Fact]
    public void The_spline_passes_through_its_inner_points_with_the_catmull_rom_tangent()
    {
        var pts = new[] { new Vector3(-2, 0, -1), new Vector3(0, 0, 0), new Vector3(1, 1, 4), new Vector3(3, 0, 9), new Vector3(9, 2, 9) };
        AssertNear(pts[1], CRSpline.Interp(pts, 0));
        AssertNear(pts[2], CRSpline.Interp(pts, 0.5f));
        AssertNear(pts[3], CRSpline.Interp(pts, 1));
        const float h = 1e-3f;
        // The parameter runs from 0 to 1 over all segments, so the slope is the tangent of one
        // segment times their number. Five points give two segments: 0.5 × (3, 1, 5) × 2 = (3, 1,
        // 5).
        int k = pts.Length - 3;
        var slope = (CRSpline.Interp(pts, h) - CRSpline.Interp(pts, 0)) / h;
        // The slope is taken over a small finite step, so it is only close to the true tangent and
        // needs a wider tolerance.
        AssertNear(0.5f * (pts[2] - pts[0]) * k, slope, 0.02f);
    }

    // ---------------------------------------------------------------- failures

    [Theory]
    [InlineData("–")]
    [InlineData("LT RT Jn")]
    public void A_variation_without_art_logs_and_attaches_nothing(string flags)
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        b.AddCatalog(new TrackPieceCatalog("piece without art", $"""
            | Piece type | Env | Cat | Flags | Diff | Odds | Links | Variations |
            |---|---|---|---|---|---|---|---|
            | `kTPGrovesJunction` | 0 | N | {flags} | 0 | 0 | not in rotation | no_such_art_a |
            """, EnvironmentSetIds.Vavav));
        // Baselines for the two things a failed attachment could leave behind: a junction counted
        // as active and a piece still out of the pool.
        int active = b.ActiveJunctions;
        var pool = f.Scene.Pools.Get(TrackResources.TrackPiecePool);
        int spawned = pool.Spawned.Count;
        var root = Root(f);
        using var log = new LogCapture();
        b.QueuedPiecesToAdd.Add(PieceType.kTPGrovesJunction);
        // Called directly because AttachQueued throws when the type does not turn up in the chain,
        // which is the expected outcome here.
        root.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        Assert.Null(root.NextTrackPiece);
        Assert.Null(root.Alternate_NextTrackPiece);
        var lines = log.Lines.Select(l => l.Message).ToList();
        Assert.Contains(lines, m => m.StartsWith("SetDataModelReference returned null from ", StringComparison.Ordinal) && m.Contains("no_such_art_a", StringComparison.Ordinal));
        Assert.Contains("ERROR!!! 'kTPGrovesJunction' does NOT have any prefabs! Expect game crash!", log.Errors);
        Assert.Equal(active, b.ActiveJunctions);
        Assert.Equal(spawned, pool.Spawned.Count);
    }

    [Fact]
    public void A_queued_type_outside_the_catalog_attaches_nothing()
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        // The precondition of the test: the builder has no definition for this type, whereas the
        // test above adds one that merely lacks art.
        Assert.Null(b.GetTypesFromTrackType(PieceType.kTPGrovesJunction));
        var root = Root(f);
        b.QueuedPiecesToAdd.Add(PieceType.kTPGrovesJunction);
        root.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        Assert.Null(root.NextTrackPiece);
        // The entry is used up although nothing was laid, so an unknown type cannot block the
        // queue for the next attachment.
        Assert.Empty(b.QueuedPiecesToAdd);
        Assert.Null(TrackPiece.InstantiateTrackPiece(f.Scene, PieceType.kTPGrovesJunction));
    }

    [Theory]
    [InlineData("path_default", "", true)]
    [InlineData("path_right", "_right", true)]
    [InlineData("path_left", "_left", true)]
    [InlineData("path_default", "", false)]
    public void Two_markers_in_one_place_are_reported(string root, string suffix, bool duplicate)
    {
        using var f = new SessionFixture(1);
        var go = new GameObject("dup_piece", f.Scene);
        var data = go.AddComponent<TrackPieceData>();
        var main = new GameObject(root, go.Transform);
        // Puts the second marker on top of the first, or two units along in the control case.
        var second = duplicate ? Vector3.Zero : new Vector3(0, 0, 2);
        var at = new[] { Vector3.Zero, second, new Vector3(0, 0, 5) };
        for (int i = 0; i < at.Length; i++)
            new GameObject("dummy_" + (char)('a' + i) + suffix, main.Transform).Transform.position = at[i];
        using var log = new LogCapture();
        // Has to run after the markers are in place, since it reads the route from the child
        // objects.
        data.BuildFromHierarchy();
        const string message = "ERROR! Two path locations on 'dup_piece' are in the same place! This will cause a runtime crash, please fix!";
        Assert.Equal(duplicate, log.Errors.Contains(message));
        var route = root == "path_right" ? data.AltPathLocations : data.PathLocations;
        // The repeated marker is dropped as well as reported, leaving two of three. The length is
        // 5 either way: one step of 5 without it, or 2 + 3 when the markers differ.
        Assert.Equal(duplicate ? 2 : 3, route.Count);
        if (root != "path_right") Assert.Equal(5f, data.EstimatedPathLength, 4);
    }

    [Fact]
    public void Markers_that_come_back_to_an_earlier_place_are_not_duplicates()
    {
        using var f = new SessionFixture(1);
        var go = new GameObject("loop_piece", f.Scene);
        var data = go.AddComponent<TrackPieceData>();
        var main = new GameObject("path_default", go.Transform);
        // The last marker repeats the first, but not the one directly before it. Comparing all
        // pairs would drop it and leave a length of 4; comparing neighbours keeps three markers
        // and 4 + 4 = 8.
        var at = new[] { Vector3.Zero, new Vector3(0, 0, 4), Vector3.Zero };
        for (int i = 0; i < at.Length; i++) new GameObject("dummy_" + (char)('a' + i), main.Transform).Transform.position = at[i];
        using var log = new LogCapture();
        data.BuildFromHierarchy();
        Assert.Empty(log.Errors);
        Assert.Equal(3, data.PathLocations.Count);
        Assert.Equal(8f, data.EstimatedPathLength, 4);
    }

    // ---------------------------------------------------------------- removal

    [Fact]
    public void Removing_a_piece_returns_it_and_everything_after_it_and_frees_the_junction()
    {
        using var f = new SessionFixture(1);
        var b = f.Session.World.Builder;
        var pool = f.Scene.Pools.Get(TrackResources.TrackPiecePool);
        var root = Root(f);
        var a = root.AttachPiece(PieceType.kTPStraight, false)!;
        var j = AttachQueued(f, a, PieceType.kTPTJunction);
        b.QueuedPiecesToAdd.Add(PieceType.kTPStraight);
        AttachNext(f, j.NextTrackPiece!);
        b.QueuedPiecesToAdd.Add(PieceType.kTPStumble);
        AttachNext(f, j.Alternate_NextTrackPiece!);
        // Collected before the removal because that clears the links. These six, the two exits
        // with one follower each among them, are also the exact number by which the pool's count
        // must fall.
        var removed = new List<TrackPiece> { a, j, j.NextTrackPiece!, j.NextTrackPiece!.NextTrackPiece!, j.Alternate_NextTrackPiece!, j.Alternate_NextTrackPiece!.NextTrackPiece! };
        int spawned = pool.Spawned.Count;
        int active = b.ActiveJunctions;
        Assert.True(active >= 1);

        a.RecursiveRemove();
        Assert.Equal(spawned - removed.Count, pool.Spawned.Count);
        Assert.Equal(active - 1, b.ActiveJunctions);
        foreach (var p in removed)
        {
            Assert.False(ObjectPool.IsSpawned(p.gameObject));
            Assert.Null(p.NextTrackPiece);
            Assert.Null(p.Alternate_NextTrackPiece);
            Assert.Null(p.PreviousTrackPiece);
            Assert.Empty(p.GeneratedPath);
        }
        // Removal works forwards only: the piece before the removed one stays in use.
        Assert.True(ObjectPool.IsSpawned(root.gameObject));
    }

    // ---------------------------------------------------------------- visibility

    private static List<TrackPiece> Chain(SessionFixture f, string types)
    {
        // The root is element 0, so the n-th type in the text is element n, and the strings of
        // shown pieces begin with the root's digit.
        var list = new List<TrackPiece> { Root(f) };
        foreach (var t in Types(types)) list.Add(list[^1].AttachPiece(t, false)!);
        return list;
    }

    private static string Shown(IEnumerable<TrackPiece> pieces) =>
        string.Concat(pieces.Select(p => p.gameObject.activeSelf ? '1' : '0'));

    /// <summary>
    /// The second turn the same way is still shown and hiding starts with the piece after it, so
    /// the first row gives five ones and two zeros. A turn the other way in between cancels the
    /// first, which is why left, right, left hides nothing.
    /// </summary>
    [Theory]
    [InlineData("StraightFlat, TurnLeft, StraightFlat, TurnLeft, StraightFlat, StraightFlat", "1111100")]
    [InlineData("TurnRight, StraightFlat, TurnRight, StraightFlat", "11110")]
    [InlineData("TurnLeft, StraightFlat, TurnRight, StraightFlat, TurnLeft, StraightFlat", "1111111")]
    [InlineData("TurnLeft, TurnLeft, StraightFlat", "1110")]
    public void Pieces_after_two_turns_one_way_are_hidden(string types, string shown)
    {
        using var f = new SessionFixture(1);
        var chain = Chain(f, types);
        f.Controller.MainCamera!.transform.position = Vector3.Zero;
        chain[0].RecursiveVisibility(true, true, 0, false, 0);
        Assert.Equal(shown, Shown(chain));
    }

    [Fact]
    public void Pieces_beyond_the_show_distance_and_everything_after_them_are_hidden()
    {
        using var f = new SessionFixture(1);
        // A straight run out along +Z, well past the show distance.
        var chain = Chain(f, string.Join(", ", Enumerable.Repeat("StraightFlat", 30)));
        var cam = f.Controller.MainCamera!;
        cam.transform.position = Vector3.Zero;
        chain[0].RecursiveVisibility(true, true, 0, false, 0);
        float show = f.Controller.Device.showCullDistance;
        // Predicts the cut from the distances alone: a piece stays while its centre is within the
        // show distance plus its own bounding radius. Squared values avoid a square root.
        int firstHidden = chain.FindIndex(p =>
        {
            float r = show + p.TrackPieceData!.BoundingRadius;
            return p.CachedPosition.LengthSquared() > r * r;
        });
        // Makes sure the track has both shown and hidden pieces. FindIndex gives -1 when every
        // piece is in range, and that fails here too.
        Assert.InRange(firstHidden, 2, chain.Count - 2);
        Assert.Equal(new string('1', firstHidden) + new string('0', chain.Count - firstHidden), Shown(chain));

        // Moving the camera to the far end: the near pieces go and, once one is out of range, all after it too.
        cam.transform.position = chain[^1].CachedPosition;
        chain[0].RecursiveVisibility(true, true, 0, false, 0);
        Assert.Equal(new string('0', chain.Count), Shown(chain));
    }

    /// <summary>
    /// Piece 3 lies before the second left turn and piece 6 after it, so the exception is tried
    /// both where a piece would be shown and where it would be hidden.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void The_runners_piece_is_always_shown(int runnerOn)
    {
        using var f = new SessionFixture(1);
        var chain = Chain(f, "StraightFlat, TurnLeft, StraightFlat, TurnLeft, StraightFlat, StraightFlat");
        f.Player.OnTrackPiece = chain[runnerOn];
        // So far away that distance hides the whole chain, the root included, leaving the runner's
        // piece as the single exception.
        f.Controller.MainCamera!.transform.position = new Vector3(0, 0, -5000);
        chain[0].RecursiveVisibility(true, true, 0, false, 0);
        Assert.Equal(string.Concat(chain.Select((_, i) => i == runnerOn ? '1' : '0')), Shown(chain));

        // Near again: after two left turns everything is hidden except the runner's piece.
        f.Controller.MainCamera!.transform.position = Vector3.Zero;
        chain[0].RecursiveVisibility(true, true, 0, false, 0);
        var expected = "1111100".ToCharArray();
        // Changes nothing for piece 3, which is shown anyway, and turns the string into 1111101
        // for piece 6.
        expected[runnerOn] = '1';
        Assert.Equal(new string(expected), Shown(chain));
    }

    // ---------------------------------------------------------------- the invincibility decoration

    [Fact]
    public void The_invincibility_decoration_shows_on_a_shown_piece_only_while_the_runner_is_invincible()
    {
        using var f = new SessionFixture(1);
        var piece = AttachNext(f, Root(f));
        var data = piece.TrackPieceData ?? throw new Xunit.Sdk.XunitException("the piece has no data");
        var deco = new GameObject("inv_fill", f.Session.Scene);
        data.InvincibleObjects.Add(deco);
        try
        {
            f.Player.HasInvincibility = true;
            piece.Rendering.SetRendering(true, false);
            Assert.True(deco.activeSelf);
            piece.Rendering.SetRendering(false, false);
            Assert.False(deco.activeSelf);
            // The next call repeats the first one exactly, so the runner's state is the only
            // difference and must be what keeps the decoration hidden.
            f.Player.HasInvincibility = false;
            piece.Rendering.SetRendering(true, false);
            // The list belongs to the piece's data, so the added object is taken out again even
            // when an assertion fails.
            Assert.False(deco.activeSelf);
        }
        finally { data.InvincibleObjects.Remove(deco); }
    }
}
