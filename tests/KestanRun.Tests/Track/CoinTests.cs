/*
 * Tests where coins are laid, what kind they are, what collecting them adds and how they return to
 * their pool. The session tests run a seeded game on autopilot through SessionFixture and inspect
 * the pieces that are live at that moment. The others build a short fixed track with TrackRun,
 * clear one piece, reset its coin run state and lay or spawn coins on it directly. LateralOffset,
 * PathHeightNear and InsideTrigger turn a coin's world position into something relative to the
 * piece, which the layout checks need.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Game;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>Coin runs on laid track, their collection and their return to the pool, through the real scene.</summary>
public class CoinTests
{
    /// <summary>
    /// Sixty steps make one second of game time, so 3600 steps are a minute.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns a new list taken from the pool's spawned objects, so it shows one moment only and
    /// has to be fetched again after stepping.
    /// </summary>
    private static List<TrackPiece> LivePieces(SessionFixture f)
    {
        var list = new List<TrackPiece>();
        foreach (var go in f.Scene.Pools.Get(TrackResources.TrackPiecePool).Spawned)
            if (go.GetComponent<TrackPiece>() is { } p) list.Add(p);
        return list;
    }

    /// <summary>Sideways offset of a point from the nearest step of a piece's path (signed: + is the path's right).</summary>
    private static float LateralOffset(TrackPiece piece, Vector3 point, out float along)
    {
        // Distances are measured in the ground plane, ignoring height. For a step from (0,0,0) to
        // (0,0,10) and a point at (0.85,0.5,4), t is 4 and the offset is +0.85. A path without a
        // usable step gives 0 for both results.
        float best = float.MaxValue, offset = 0f, walked = 0f;
        along = 0f;
        var path = piece.GeneratedPath;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            var ab = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            float len = ab.Length();
            // Two path points at nearly the same place have no direction, and dividing by their
            // length would spoil the result.
            if (len < 1e-5f) continue;
            var d = ab / len;
            // The clamp keeps the nearest point on this step, so a point beyond its end is
            // measured from the end and not from the endless line.
            float t = Math.Clamp(Vector3.Dot(new Vector3(point.X - a.X, 0, point.Z - a.Z), d), 0f, len);
            var p = a + (b - a) * (t / len);
            var rel = new Vector3(point.X - p.X, 0, point.Z - p.Z);
            float dist = rel.Length();
            // Up crossed with the direction of travel points right: heading along +Z gives +X.
            if (dist < best) { best = dist; offset = Vector3.Dot(rel, Vector3.Cross(Vector3.UnitY, d)); along = walked + t; }
            walked += len;
        }
        return offset;
    }

    /// <summary>
    /// Tests only the point, not the size of the coin around it. A point exactly on a face counts
    /// as outside, and name is that of the first trigger found, or empty.
    /// </summary>
    private static bool InsideTrigger(TrackPiece piece, Vector3 point, out string name)
    {
        var boxes = new List<BoxCollider>();
        piece.gameObject.GetComponentsInChildren(false, boxes);
        foreach (var box in boxes)
        {
            if (!box.IsTrigger) continue;
            // Undoing the box's rotation lines the offset up with the box's own axes, so plain
            // comparisons with the half extents work for turned pieces too.
            var local = Vector3.Transform(point - box.WorldCenter, Quaternion.Inverse(box.transform.rotation));
            var h = box.WorldHalfExtents;
            if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z) { name = box.gameObject.Name; return true; }
        }
        name = "";
        return false;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Coins_on_laid_track_stand_in_one_lane_per_piece_and_never_inside_a_hazard(int seed)
    {
        // A runner whose power is not the magnet: the layout is the track's, not where a pull left a coin.
        using var f = new SessionFixture(seed: seed, settings: "debug-power-id = 2", autopilot: true);
        // Nor a magnet pickup: the coins it pulls and lets go of stay off their lanes for the rest of the run.
        f.Run.BonusItems!.ProbabilityVacuum = 0f;
        // A coin is counted each time it is seen, so one that stays on the track for several looks
        // adds more than one.
        int coins = 0, arcing = 0;
        int magnetStretches = 0;
        var faults = new List<string>();
        for (int frame = 0; frame < 4800; frame += 60)
        {
            // The magnet (the starting character's power) moves coins off their lane, and a coin it let go of
            // stays where it was left: the layout shows only in stretches the magnet did not touch.
            bool magnet = false;
            // The flag is gathered over all 60 steps, because a pull that began and ended within
            // the second still displaces coins.
            for (int i = 0; i < 60; i++) { f.Step(Dt); magnet |= f.Player.Powers.IsMagnetPulling; }
            if (magnet) { magnetStretches++; continue; }
            foreach (var piece in LivePieces(f))
            {
                float? laneOfPiece = null;
                foreach (var item in piece.BonusItems)
                {
                    if (!item.IsACoin() || item.HasBeenCollected || item.IsMagnetized) continue;
                    coins++;
                    var pos = item.transform.position;
                    float lateral = LateralOffset(piece, pos, out _);
                    // Lanes lie 0.85 apart and are numbered -1, 0 and 1. An offset of 0.83 rounds
                    // to lane 1 and is 0.02 off, which passes; 0.70 also rounds to lane 1 but is
                    // 0.15 off and fails; 1.70 gives lane 2, outside the track's three.
                    float lane = MathF.Round(lateral / 0.85f);
                    if (MathF.Abs(lateral - lane * 0.85f) > 0.08f || MathF.Abs(lane) > 1f)
                        faults.Add($"{piece.VariationName}: coin {lateral:0.00} to the side");
                    if (laneOfPiece is float l && l != lane) faults.Add($"{piece.VariationName}: coins in two lanes");
                    laneOfPiece = lane;
                    if (InsideTrigger(piece, pos, out var hazard)) faults.Add($"{piece.VariationName}: coin inside {hazard}");
                    // A plain coin stands 0.5 above the path, so more than 1 means that it is part
                    // of an arc.
                    if (pos.Y - PathHeightNear(piece, pos) > 1f) arcing++;
                }
            }
            if (faults.Count > 10) break;
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults.Distinct().Take(10)));
        // Without a minimum the layout checks could pass on a track that had hardly any coins.
        Assert.True(coins > 200, $"{coins} coins seen ({magnetStretches} stretches left out for a magnet pickup)");
        Assert.True(arcing > 0, "no coin arcs over a hazard");
    }

    /// <summary>
    /// Takes the height of the nearest path point in the ground plane, without interpolating
    /// between points. An empty path returns the point's own height.
    /// </summary>
    private static float PathHeightNear(TrackPiece piece, Vector3 p)
    {
        float best = float.MaxValue, y = p.Y;
        foreach (var q in piece.GeneratedPath)
        {
            float d = new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared();
            if (d < best) { best = d; y = q.Y; }
        }
        return y;
    }

    [Fact]
    public void An_autopilot_session_collects_coins_and_every_coin_reported_is_one_raised()
    {
        using var f = new SessionFixture(seed: 7, autopilot: true);
        int raised = 0;
        // The handler is added before the test takes its first step, so the sum can be compared
        // with the player's whole total.
        f.Run.Events!.CoinCollected.Add(n => raised += n);
        f.Step(Dt, 3600);
        Assert.True(f.Player.CoinCountTotal >= 20, $"{f.Player.CoinCountTotal} coins in a minute");
        Assert.Equal(f.Player.CoinCountTotal, raised);
        Assert.Equal(f.Player.CoinCountTotal, (int)f.Session.BuildReport()["coins"]!);
    }

    [Fact]
    public void With_coins_switched_off_no_piece_gets_any()
    {
        using var f = new SessionFixture(seed: 7, settings: "allow-coins = false", autopilot: true);
        f.Step(Dt, 1800);
        // The list must be empty of every item, not only of coins.
        Assert.All(LivePieces(f), p => Assert.Empty(p.BonusItems));
        Assert.Equal(0, f.Player.CoinCountTotal);
    }

    [Fact]
    public void Coins_go_back_to_the_pool_with_their_piece_and_none_is_left_behind()
    {
        using var f = new SessionFixture(seed: 3, autopilot: true);
        var pool = f.Scene.Pools.Get(BonusItem.PoolName);
        // Track laid and left many times over: every spawned item still belongs to a live piece.
        f.Step(Dt, 3000);
        // Equal numbers mean that no item outlived its piece: one left behind would still count as
        // spawned but belong to no live piece.
        int owned = LivePieces(f).Sum(p => p.BonusItems.Count);
        Assert.True(owned > 0, "no coins on the live track");
        Assert.Equal(owned, pool.Spawned.Count);

        var piece = LivePieces(f).First(p => p.BonusItems.Count > 0);
        // The copy is needed because RemoveBonusItems empties the piece's own list, and the items
        // are checked afterwards.
        var items = piece.BonusItems.ToList();
        piece.RemoveBonusItems();
        Assert.Empty(piece.BonusItems);
        Assert.All(items, i => Assert.False(ObjectPool.IsSpawned(i.gameObject)));
        Assert.Equal(owned - items.Count, pool.Spawned.Count);
    }

    /// <summary>
    /// The kinds repeat every five coins. Doubles take places 3 and 4, triples take places 1 to 4,
    /// and place 5 is always single. With both allowed, doubles win places 3 and 4 and triples keep
    /// 1 and 2, giving TTDDC.
    /// </summary>
    [Theory]
    [InlineData(false, false, "CCCCCCCCCC")]
    [InlineData(true, false, "CCDDCCCDDC")]
    [InlineData(false, true, "TTTTCTTTTC")]
    [InlineData(true, true, "TTDDCTTDDC")]
    public void A_runs_coin_kinds_follow_its_count(bool doubles, bool triples, string expected)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var data = run.Run.BonusItems!;
        data.AllowDoubleCoins = doubles;
        data.AllowTripleCoins = triples;
        data.MinCoinsPerRun = 10;
        data.MaxCoinsPerRun = 11;
        var piece = run.Pieces[1];
        // Coins laid while the track was built are cleared first. The count then restarts at 0,
        // because the pattern depends on a coin's place in its run.
        piece.RemoveBonusItems();
        piece.CoinRunCoinCount = 0;
        piece.LastArcT = -1f;
        piece.DistanceSinceLastCoinRun = 1000f;
        Assert.True(piece.AddCoinsToTrack(CoinPlacement.Center));
        var kinds = string.Concat(piece.BonusItems.Take(10).Select(i => i.BonusType switch
        {
            BonusItemType.CoinTriple => 'T', BonusItemType.CoinDouble => 'D', _ => 'C',
        }));
        Assert.Equal(expected, kinds);
    }

    [Fact]
    public void A_coin_shows_its_shadow_on_the_ground_only_when_asked_and_a_reused_coin_loses_an_old_one()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var piece = run.Pieces[1];
        piece.RemoveBonusItems();
        // With four coins counted the next is the fifth, which is single in every pattern above,
        // whatever the double and triple settings are.
        piece.CoinRunCoinCount = 4;   // a single coin
        piece.SpawnACoin(piece.transform.position, 1.5f, true);
        var shaded = piece.BonusItems[^1];
        Assert.NotNull(shaded.Shadow);
        Assert.True(shaded.Shadow!.GameObject.activeSelf);
        // The shadow hangs below the coin by the height passed in, which brings it down to the
        // ground.
        Assert.Equal(-1.5f, shaded.Shadow.localPosition.Y, 4);
        piece.RemoveBonusItems();
        piece.CoinRunCoinCount = 4;
        piece.SpawnACoin(piece.transform.position, 1.5f, false);
        var plain = piece.BonusItems[^1];
        // The shadow object is still there but switched off, so a coin taken from the pool again
        // does not show the one from its earlier use.
        Assert.False(plain.Shadow!.GameObject.activeSelf);
    }

    // The draw is from [min, max): a range one wide asks for exactly min coins.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]     // about as many as a straight holds
    public void A_coin_run_laid_on_a_piece_holds_exactly_the_coins_its_draw_asked_for(int asked)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var data = run.Run.BonusItems!;
        data.MinCoinsPerRun = asked;
        data.MaxCoinsPerRun = asked + 1;
        var piece = run.Pieces[2];
        piece.RemoveBonusItems();
        piece.CoinRunCoinCount = 0;
        piece.LastArcT = -1f;
        piece.DistanceSinceLastCoinRun = 1000f;
        Assert.True(piece.AddCoinsToTrack(CoinPlacement.Center));
        // The run ended on this piece: it holds the whole run, no more and no fewer.
        Assert.Equal(0f, piece.DistanceSinceLastCoinRun);
        // Counting by kind leaves out any other item that may share the piece.
        Assert.Equal(asked, piece.BonusItems.Count(i => i.BonusType is BonusItemType.Coin or BonusItemType.CoinDouble or BonusItemType.CoinTriple));
        Assert.Equal(asked, piece.CoinRunCoinCount);
    }

    [Theory]
    [InlineData(PieceType.kTPJumpOver)]
    [InlineData(PieceType.kTPJumpOverLong)]
    public void A_hazard_piece_arcs_its_coins_over_the_hazard_peaking_two_units_up(PieceType hazard)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, hazard, PieceType.kTPStraight);
        var data = run.Run.BonusItems!;
        data.MinCoinsPerRun = 10;
        data.MaxCoinsPerRun = 25;
        var piece = run.Pieces[2];
        piece.RemoveBonusItems();
        piece.CoinRunCoinCount = 0;
        piece.LastArcT = -1f;
        piece.DistanceSinceLastCoinRun = 1000f;
        Assert.True(piece.AddCoinsToTrack(CoinPlacement.Center));
        Assert.NotEmpty(piece.BonusItems);
        // Heights are taken relative to the path, so a sloping piece does not distort them. The
        // expected peak is 0.5 + 2 = 2.5; the lower limit of 2.2 allows for no coin standing
        // exactly at the top.
        var heights = piece.BonusItems.Select(i => i.transform.position.Y - PathHeightNear(piece, i.transform.position)).ToList();
        // 0.5 is the plain coin height; the arc adds up to 2.
        Assert.InRange(heights.Max(), 2.2f, 2.51f);
        Assert.All(piece.BonusItems, i => Assert.False(InsideTrigger(piece, i.transform.position, out var h), "coin inside " + h));
        // Over the hazard's trigger the coins stand high.
        var boxes = new List<BoxCollider>();
        piece.gameObject.GetComponentsInChildren(false, boxes);
        var trigger = boxes.First(b => b.IsTrigger);
        // Nearest is judged in the ground plane only. Including height would favour low coins,
        // which is the very thing being tested.
        var nearest = piece.BonusItems.OrderBy(i => new Vector2(i.transform.position.X - trigger.WorldCenter.X, i.transform.position.Z - trigger.WorldCenter.Z).Length()).First();
        Assert.True(nearest.transform.position.Y - PathHeightNear(piece, nearest.transform.position) > 1.8f, "the coin over the hazard is low");
    }

    [Theory]
    [InlineData(BonusItemType.Coin, 5, 1)]
    [InlineData(BonusItemType.CoinDouble, 10, 2)]
    [InlineData(BonusItemType.CoinTriple, 15, 3)]
    [InlineData(BonusItemType.Gem, 500, 0)]
    public void A_collected_item_adds_its_points_times_the_multiplier_and_its_coins_once(BonusItemType kind, int points, int coins)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        var item = BonusItem.Create(run.F.Scene, kind, run.P.transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity, null);
        // Creation may yield nothing only for the gem, whose row expects 0 coins; a coin kind that
        // yields nothing fails here.
        if (item == null) { Assert.Equal(0, coins); return; }
        // The session may already have a score and coins, so only the differences are checked. A
        // double coin must add 10 times the multiplier to the score, but exactly 2 coins, which
        // are not multiplied.
        int score = run.P.Score, total = run.P.CoinCountTotal;
        item.Collect(run.P, run.C);
        item.Collect(run.P, run.C);   // once only
        Assert.Equal(points * run.P.ScoreMultiplier, run.P.Score - score);
        Assert.Equal(coins, run.P.CoinCountTotal - total);
        Assert.False(item.gameObject.activeSelf);
    }
}
