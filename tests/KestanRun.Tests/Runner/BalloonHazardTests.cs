/*
 * Checks a balloon ride's hazards both by flying through them frame by frame and by plain
 * geometry. On the geometric side UprightBalloon supplies the balloon's boxes, Rows turns each
 * laid hazard into a span of basket offsets it blocks, and Clear asks whether an offset lies
 * outside a row's spans. Ride is the piece list behind the tests that build a TrackRun, and the
 * camera tests borrow it, so a change to its order or length shifts the piece indices and row
 * counts they rely on. The autopilot test plays a seeded SessionFixture instead. Runs are built
 * and disposed per test, so no ride state carries over.
 */
using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The ride's hazards: laid afresh each ride, fair, and hit where they are seen to touch.</summary>
public class BalloonHazardTests
{
    // A Glimmerfen ride: three short pieces off the deck, a long one, the two short ones before the landing.
    internal static readonly (PieceType, string?)[] Ride =
    {
        (PieceType.kTPBalloonEntrance, null),
        (PieceType.kTPBalloonStraightShort, null),
        (PieceType.kTPBalloonStraightShort, null),
        (PieceType.kTPBalloonStraightShort, null),
        (PieceType.kTPBalloonStraight, null),
        (PieceType.kTPBalloonStraightShort, null),
        (PieceType.kTPBalloonStraightShort, null),
        (PieceType.kTPBalloonExit, null),
    };

    /// <summary>
    /// Tries a held line by real collisions at a handful of offsets, where the seeded test further
    /// down sweeps the same question in fine steps by geometry alone.
    /// </summary>
    [Theory]
    [InlineData(-5.5f)]
    [InlineData(-4.5f)]
    [InlineData(-3.5f)]
    [InlineData(-2.5f)]
    [InlineData(-1.5f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.57f)]
    [InlineData(3.5f)]
    [InlineData(4.5f)]
    [InlineData(5.5f)]
    public void A_basket_held_at_any_offset_across_the_ride_meets_a_hazard(float offset)
    {
        using var run = new TrackRun(10f, Ride);
        var touch = run.Run.Touch!;
        touch.PilotLeanLeft = touch.PilotLeanRight = false;
        // The offset is forced only once the runner is over Pieces[2], because over the deck the
        // basket does not yet fly freely.
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon && run.P.OnTrackPiece == run.Pieces[2], 20f), "never flew off the deck");
        int hits = 0;
        // The offset and drift are written again before each step, as a step may move the basket.
        // The first hit ends the loop, and so does leaving the balloon, which then fails the
        // assertion below with hits still 0.
        for (int i = 0; i < 60 * 30 && run.P.IsOnBalloon && hits == 0; i++)
        {
            // Held still at the offset: no lean, no drift.
            if (run.P.Balloon.BalloonHits == 0) { run.P.Balloon.CurrentBalloonOffset = offset; run.P.Balloon.BalloonVelocity = 0f; }
            run.Step();
            hits = run.P.Balloon.BalloonHits;
        }
        Assert.True(hits > 0, $"a basket held at {offset} flew the whole ride untouched");
    }

    /// <summary>Each row's hazards as the basket offsets they block, from their colliders and the balloon's.</summary>
    private static List<(float z, float lane, List<(float lo, float hi)> blocked)> Rows(TrackRun run, IReadOnlyList<BoxCollider> balloon)
    {
        // Rows come out in the order of run.Pieces, and the reach check depends on that order,
        // since it measures each row from the one before.
        var rows = new List<(float, float, List<(float, float)>)>();
        foreach (var piece in run.Pieces)
        {
            var hazards = BalloonHazards.On(piece);
            if (hazards == null) continue;
            Assert.True(hazards.IsLaid, piece.VariationName + " was never laid");
            // Collider bounds are in world space while lanes and basket offsets are measured
            // across the piece, so the bounds are brought into the piece's own frame.
            var inv = Matrix4x4.Invert(piece.transform.localToWorldMatrix, out var m) ? m : throw new InvalidOperationException();
            foreach (var row in hazards.Rows)
            {
                var blocked = new List<(float, float)>();
                foreach (var go in row.Pillars.Concat(row.Rocks))
                {
                    // A row also holds objects that are switched off for this ride; counting them
                    // would block lanes that are open in play.
                    if (!go.activeSelf) continue;
                    var col = go.GetComponentInChildren<BoxCollider>()!;
                    var b = col.ComputeBounds();
                    // A turned piece can swap which corner has the smaller coordinate, so the two
                    // are sorted again on each axis before use.
                    var lo = Vector3.Transform(b.min, inv); var hi = Vector3.Transform(b.max, inv);
                    float yMin = MathF.Min(lo.Y, hi.Y), yMax = MathF.Max(lo.Y, hi.Y);
                    // The widest part of the balloon (upright, from its own boxes) at the hazard's height.
                    float half = 0f;
                    // Boxes that only touch the hazard's height range count as overlapping. The
                    // probe's heights are compared directly with heights in the piece's frame, so
                    // both must be counted from the same zero.
                    foreach (var bc in balloon)
                    {
                        var bb = bc.ComputeBounds();
                        if (bb.max.Y >= yMin && bb.min.Y <= yMax) half = MathF.Max(half, bb.size.X * 0.5f);
                    }
                    // Widening the hazard by the balloon's half width lets the basket be treated
                    // as a point: a rock from 1 to 2 and a half width of 0.8 block offsets 0.2 to
                    // 2.8. A half of 0 means no box shares the hazard's height, so it blocks
                    // nothing.
                    if (half > 0f) blocked.Add((MathF.Min(lo.X, hi.X) - half, MathF.Max(lo.X, hi.X) + half));
                }
                rows.Add((piece.transform.position.Z + row.Z, row.Lane, blocked));
            }
        }
        return rows;
    }

    /// <summary>
    /// An offset exactly on a span's end counts as blocked, and a row with no spans is clear
    /// everywhere.
    /// </summary>
    private static bool Clear(List<(float lo, float hi)> blocked, float offset) => blocked.All(b => offset < b.lo || offset > b.hi);

    /// <summary>
    /// Builds a separate balloon that is never flown, so its boxes carry no bank and the widths are
    /// those of a level basket.
    /// </summary>
    private static IReadOnlyList<BoxCollider> UprightBalloon(Scene scene) =>
        KestanRun.Content.BalloonProp.Build(new GameObject("balloon_probe", scene).Transform).Colliders;

    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(23)]
    [InlineData(42)]
    public void Every_row_has_a_clear_lane_within_the_baskets_reach_of_the_last_and_no_held_line_clears_the_ride(int seed)
    {
        // The run is never stepped: the hazards are read as they stand once the track has been
        // built.
        using var run = new TrackRun(10f, Ride, seed: seed);
        var rows = Rows(run, UprightBalloon(run.F.Scene));
        Assert.True(rows.Count >= 7, $"{rows.Count} rows");
        float top = run.Run.Profile!.BalloonMaxSpeed;
        // The first row is reached from offset 0 at the end of Pieces[1], as if the basket left
        // the deck in the middle.
        float lastLane = 0f, lastZ = run.Pieces[1].transform.position.Z + run.Pieces[1].EstimatedPathLength;
        foreach (var (z, lane, blocked) in rows)
        {
            // Clear across the lane's width, and reachable at full lean at the ride's top speed.
            for (float o = lane - 0.5f; o <= lane + 0.5f; o += 0.05f)
                Assert.True(Clear(blocked, o), $"seed {seed}: the lane at {lane:0.00} of the row at z {z:0.0} is blocked at {o:0.00}");
            // Top speed leaves the least time between rows, so it is the hardest case. If rows
            // were 30 units apart at a top speed of 15, the basket would have 2 seconds, and a
            // side speed of 11 would reach 22 units.
            float reach = RunnerBalloon.BalloonMaxSideSpeed * (z - lastZ) / top;
            Assert.True(MathF.Abs(lane - lastLane) <= reach, $"seed {seed}: from {lastLane:0.00} to {lane:0.00} over {z - lastZ:0.0} units is beyond the basket's {reach:0.00}");
            lastLane = lane;
            lastZ = z;
        }
        // The counterpart of the lane check: each row must be passable, yet every fixed offset
        // must be blocked by at least one row, so the player has to steer.
        for (float o = -RunnerBalloon.BalloonMaxOffset; o <= RunnerBalloon.BalloonMaxOffset; o += 0.05f)
            Assert.True(rows.Any(r => !Clear(r.blocked, o)), $"seed {seed}: a basket held at {o:0.00} clears every row");
    }

    [Fact]
    public void The_same_seed_lays_the_same_ride_and_another_seed_another()
    {
        static float[] Lanes(int seed)
        {
            using var run = new TrackRun(10f, Ride, seed: seed);
            // On gives null for pieces that carry no hazards, and these are dropped before the
            // lanes are joined in track order.
            return run.Pieces.Select(BalloonHazards.On).Where(h => h != null).SelectMany(h => h!.Rows.Select(r => r.Lane)).ToArray();
        }
        var a = Lanes(9);
        Assert.Equal(a, Lanes(9));
        Assert.NotEqual(a, Lanes(10));
        // Guards against a layout that repeats one lane: with 7 rows the integer half is 3, so at
        // least 4 lanes must differ.
        Assert.True(a.Distinct().Count() > a.Length / 2, string.Join(", ", a));
    }

    [Theory]
    [InlineData(31)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_autopilots_first_ride_lands_on_the_far_deck(int seed)
    {
        using var f = new SessionFixture(seed: seed, settings: "starting-envset = 1", autopilot: true);
        bool? failed = null;
        // Only the first ride's outcome is kept, and setting it ends the loop. It stays null if no
        // ride finishes, which Assert.False rejects just as it does true.
        Action<bool> onLeft = x => failed ??= x;
        f.Run.Events!.BalloonLeft.Add(onLeft);
        for (int i = 0; i < 60_000 && failed == null; i++) f.Step(TrackRun.Dt);
        f.Run.Events.BalloonLeft.Remove(onLeft);
        Assert.True(f.Session.Tally.BalloonRides >= 1, "no balloon ride in 60 000 frames");
        Assert.False(failed, "the ride sank");
        Assert.Equal(0, f.Session.Tally.BalloonFalls);
    }

    [Fact]
    public void The_balloons_colliders_cover_its_drawn_meshes_and_each_hazards_collider_covers_its_mesh()
    {
        using var run = new TrackRun(10f, Ride);
        var touch = run.Run.Touch!;
        Assert.True(run.StepUntil(() => run.P.IsOnBalloon, 20f), "never boarded");
        var renderers = new List<MeshRenderer>();
        int checkedFrames = 0;
        for (int i = 0; i < 60 * 6 && run.P.IsOnBalloon; i++)
        {
            // Swinging hard both ways, so the basket banks and the mounts swivel.
            touch.PilotLeanRight = (i / 40) % 2 == 0;
            // The lean changes sides every 40 frames: right for frames 0 to 39, left for 40 to 79,
            // and so on.
            touch.PilotLeanLeft = !touch.PilotLeanRight;
            run.Step();
            // Samples every tenth frame, and looks at IsOnBalloon again because the step just
            // taken may have ended the ride.
            if (i % 10 != 0 || !run.P.IsOnBalloon) continue;
            var boxes = run.P.Balloon.BalloonColliders.Count > 0 ? run.P.Balloon.BalloonColliders.Cast<Collider>().ToList() : new List<Collider> { run.P.PlayerCollider! };
            renderers.Clear();
            run.P.Balloon.BalloonObject!.GetComponentsInChildren(false, renderers);
            foreach (var r in renderers.Where(r => r.ShouldDraw))
                foreach (var v in r.Mesh!.Vertices)
                {
                    var p = r.transform.TransformPoint(v);
                    // One box is enough to cover a vertex, so the nearest one decides; a vertex
                    // inside a box is its own closest point and gives 0.
                    float d = boxes.Min(c => Vector3.Distance(c.ClosestPoint(p), p));
                    Assert.True(d < 1e-3f, $"{r.gameObject.Name} is drawn {d:0.00} outside what the balloon is hit by (offset {run.P.Balloon.CurrentBalloonOffset:0.00}, bank {run.P.Balloon.CurrentBalloonRotation:0.0})");
                }
            checkedFrames++;
        }
        Assert.True(checkedFrames > 20);
        int hazardsChecked = 0;
        foreach (var piece in run.Pieces)
        {
            var hazards = BalloonHazards.On(piece);
            if (hazards == null) continue;
            foreach (var go in hazards.Rows.SelectMany(r => r.Pillars.Concat(r.Rocks)))
            {
                var r = go.GetComponent<MeshRenderer>()!;
                // Hazards that are switched off are checked too, so the search includes inactive
                // children. Each object is switched on while it is measured and then put back as
                // it was.
                var col = go.GetComponentInChildren<BoxCollider>(true)!;
                bool was = go.activeSelf;
                go.SetActive(true);
                foreach (var v in r.Mesh!.Vertices)
                {
                    var p = r.transform.TransformPoint(v);
                    Assert.True(Vector3.Distance(col.ClosestPoint(p), p) < 1e-3f, $"{go.Name} is drawn outside its collider at {v}");
                }
                go.SetActive(was);
                hazardsChecked++;
            }
        }
        // Keeps the check from passing on an empty track: seven rows of four objects make 28.
        Assert.True(hazardsChecked >= 7 * 4, $"{hazardsChecked} hazards");
    }
}
