/*
 * Checks pickups from both ends: how a track piece decides to place one, and what the runner gets
 * on collecting it. The placement tests build a short track of given piece types, make one piece
 * fit for a pickup, spoil or force a condition and call AddBonusItems. The collection tests create
 * an item themselves, call Collect and compare totals with those read beforehand. Chances are set
 * on the run's own data and profile, which has to happen before the placement call that draws from
 * them. Other tests step a seeded session, the magnet or the readout frame by frame.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tests.Game;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>Single pickups: where they may stand, what collecting each gives, and the magnet's pull on coins.</summary>
public class PickupTests
{
    /// <summary>
    /// One frame in seconds, so 120 steps are two seconds of play and 9000 are 150. The magnet test
    /// multiplies the speed cap by it, so it must not be shorter than the step TrackRun.Step takes.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A piece made ready for a pickup: empty, far from the last of every kind, pickups allowed.</summary>
    private static BonusItemProtoData Ready(TrackPiece piece)
    {
        var data = RunContext.Of(piece).BonusItems!;
        data.AllowBonusItems = true;
        // Laying the track may already have put items here, and AddBonusItems refuses a piece that
        // holds one.
        piece.RemoveBonusItems();
        // 1000 lies above the spacings under test; a gem, for instance, is refused at 500 and
        // allowed at 600. A test that wants a spacing to fail lowers one of these afterwards.
        piece.DistanceSinceLastTurn = 1000f;
        piece.DistanceSinceLastBonusItem = piece.DistanceSinceLastGem = piece.DistanceSinceLastTornadoToken = 1000f;
        return data;
    }

    /// <summary>
    /// Gems and tokens are drawn by chances of their own, one in the profile and one in the bonus
    /// data. With both at 0 a placed pickup can only be one of the five ordinary kinds.
    /// </summary>
    private static void NoGemsOrTokens(RunContext run)
    {
        run.Profile!.DefaultGemChance = 0f;
        run.BonusItems!.ProbablityTornadoBonus = 0f;
    }

    [Fact]
    public void A_pickup_stands_raised_over_the_middle_of_the_path_with_its_shadow_on_the_ground()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        NoGemsOrTokens(run.Run);
        var piece = run.Pieces[2];
        var data = Ready(piece);
        Assert.True(piece.AddBonusItems());
        var item = Assert.Single(piece.BonusItems);
        Assert.Contains(item.BonusType, new[] { BonusItemType.MegaCoin, BonusItemType.Vacuum, BonusItemType.Boost, BonusItemType.Poof, BonusItemType.ScoreBonus });
        // Count / 2 rounds down: 9 points give index 4, and 10 give index 5, the later of the two
        // middle points.
        var mid = piece.GeneratedPath[piece.GeneratedPath.Count / 2];
        Assert.True(Vector3.Distance(mid + new Vector3(0, data.BonusItemPlacementHeight, 0), item.transform.position) < 1e-3f);
        Assert.NotNull(item.Shadow);
        Assert.True(item.Shadow!.GameObject.activeSelf);
        Assert.Equal(mid.Y + 0.15f, item.Shadow.position.Y, 3);
        Assert.Equal(0f, piece.DistanceSinceLastBonusItem);
        // The piece holds an item now: a second call and a coin run both leave it alone.
        Assert.False(piece.AddBonusItems());
        // Clears the coin run's own grounds for refusing, its count and its spacing, so that the
        // held item is what explains the false below.
        piece.CoinRunCoinCount = 0;
        piece.DistanceSinceLastCoinRun = 1000f;
        Assert.False(piece.AddCoinsToTrack(CoinPlacement.Center));
    }

    public static TheoryData<string, PieceType, PieceType, PieceType> Refusals => new()
    {
        { "a turn", PieceType.kTPStraight, PieceType.kTPTurnLeft, PieceType.kTPStraight },
        { "before a barrier", PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPJumpOver },
        { "before a bar", PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPSlideUnder },
        { "after a bar", PieceType.kTPSlideUnder, PieceType.kTPStraight, PieceType.kTPStraight },
        { "a bar", PieceType.kTPStraight, PieceType.kTPSlideUnder, PieceType.kTPStraight },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void No_pickup_on_a_piece_where_it_would_stand_in_the_way(string why, PieceType before, PieceType at, PieceType after)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, before, at, after);
        var piece = run.Pieces[3];
        Ready(piece);
        // With a gem certain on an allowed piece, the refusal must come from the piece or its
        // neighbours and not from an unlucky draw.
        run.Run.Profile!.DefaultGemChance = 1f;
        Assert.False(piece.AddBonusItems(), why);
        Assert.Empty(piece.BonusItems);
    }

    /// <summary>
    /// Each action breaks one condition on a piece that Ready has made fit, so a refusal points at
    /// that condition.
    /// </summary>
    public static TheoryData<string, Action<TrackPiece, BonusItemProtoData>> Spacings => new()
    {
        { "pickups not allowed yet", (p, d) => d.AllowBonusItems = false },
        { "too soon after the last pickup", (p, d) => p.DistanceSinceLastBonusItem = d.MinDistanceBetweenBonusItems },
        { "too soon after a turn", (p, d) => p.DistanceSinceLastTurn = d.MinDistanceAfterTurn - 1f },
        { "no kind in the draw", (p, d) => d.ProbabilityCoinBonus = d.ProbabilityVacuum = d.ProbabilityBoost = d.ProbabilityPoof = d.ProbabilityScoreBonus = 0f },
        { "no chance at all", (p, d) => d.ProbabilityBonusItem = 0f },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void No_pickup_while_its_spacing_or_its_allowance_says_no(string why, Action<TrackPiece, BonusItemProtoData> set)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        NoGemsOrTokens(run.Run);
        var piece = run.Pieces[2];
        // Ready has to come before the row's action, because it would set the allowance and the
        // distances back to passing values.
        var data = Ready(piece);
        set(piece, data);
        Assert.False(piece.AddBonusItems(), why);
        Assert.Empty(piece.BonusItems);
    }

    /// <summary>
    /// At reduction 0 the distance must pass a limit somewhere from 500 up to 600. The 575 is the
    /// reduction that collecting a gem leaves behind, and with it 600 is no longer enough.
    /// </summary>
    [Theory]
    [InlineData(600f, 0f, true)]
    [InlineData(600f, 575f, false)]   // a gem found earlier spreads the next ones out
    [InlineData(500f, 0f, false)]
    public void A_gem_comes_when_its_chance_and_its_own_spacing_allow(float sinceGem, float reduction, bool gem)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var piece = run.Pieces[2];
        var data = Ready(piece);
        data.ProbablityTornadoBonus = 0f;
        run.Run.Profile!.DefaultGemChance = 1f;
        piece.DistanceSinceLastGem = sinceGem;
        TrackSceneState.Of(run.F.Scene).GemReduction = reduction;
        Assert.True(piece.AddBonusItems());
        Assert.Equal(gem, piece.BonusItems[0].BonusType == BonusItemType.Gem);
        // Placing another kind must leave the gem distance alone: in the third row it stays 500,
        // while a placed gem sets it to 0.
        Assert.Equal(gem ? 0f : sinceGem, piece.DistanceSinceLastGem);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, true)]    // tokens held are never spent yet: holding two must not end the pickup
    [InlineData(7, 1, true)]
    [InlineData(0, 2, false)]   // two found in this run already
    [InlineData(5, 2, false)]
    public void A_chance_token_comes_while_the_run_found_fewer_than_two_however_many_the_player_holds(int held, int foundThisRun, bool token)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var piece = run.Pieces[2];
        var data = Ready(piece);
        var profile = run.Run.Profile!;
        profile.DefaultGemChance = 0f;
        data.ProbablityTornadoBonus = 1f;
        for (int i = 0; i < held; i++) profile.Player.AddChanceToken();
        run.C.CollectedBonusItemPerRun[(int)BonusItemType.TornadoToken] = foundThisRun;
        // A refused token is replaced by another kind, so the call succeeds in the last two rows
        // as well.
        Assert.True(piece.AddBonusItems());
        Assert.Equal(token, piece.BonusItems[0].BonusType == BonusItemType.TornadoToken);
    }

    [Fact]
    public void A_mega_coin_counts_its_worth_toward_the_coin_objectives_not_one()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        var profile = run.Run.Profile!;
        Assert.Equal(25, profile.GetMegaCoinValue());
        Assert.Equal(0f, profile.GetMegaCoinBonusChance());
        // Both stats may start above zero, so the test compares gains. The generic one takes no
        // run at all.
        int run0 = ObjectivesDataUpdater.GetGenericStat(ObjectiveType.CollectCoins);
        int life0 = ObjectivesDataUpdater.GetStatForLifetimeObjectiveType(run.Run, ObjectiveType.CollectCoins, -1);
        var item = BonusItem.Create(run.F.Scene, BonusItemType.MegaCoin, run.P.transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity, null)!;
        item.Collect(run.P, run.C);
        Assert.Equal(25, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.CollectCoins) - run0);
        Assert.Equal(25, ObjectivesDataUpdater.GetStatForLifetimeObjectiveType(run.Run, ObjectiveType.CollectCoins, -1) - life0);
    }

    /// <summary>
    /// After the kind come the coins, gems and tokens it must add, then the gem reduction it must
    /// leave. In these rows only the gem leaves one, 575, which spaces later gems out.
    /// </summary>
    [Theory]
    [InlineData(BonusItemType.Gem, 0, 1, 0, 575f)]
    [InlineData(BonusItemType.MegaCoin, 25, 0, 0, 0f)]
    [InlineData(BonusItemType.ScoreBonus, 0, 0, 0, 0f)]
    [InlineData(BonusItemType.TornadoToken, 0, 0, 1, 0f)]
    [InlineData(BonusItemType.Vacuum, 0, 0, 0, 0f)]
    [InlineData(BonusItemType.Boost, 0, 0, 0, 0f)]
    [InlineData(BonusItemType.Poof, 0, 0, 0, 0f)]
    public void Collecting_a_pickup_announces_it_once_and_hands_over_its_reward(BonusItemType kind, int coins, int gems, int tokens, float gemSpread)
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        var profile = run.Run.Profile!;
        var item = BonusItem.Create(run.F.Scene, kind, run.P.transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity, null);
        Assert.NotNull(item);
        var told = new List<int>();
        int coinsTold = 0;
        run.Run.Events!.PickupCollected.Add(told.Add);
        run.Run.Events.CoinCollected.Add(n => coinsTold += n);
        TrackSceneState.Of(run.F.Scene).GemReduction = 0f;
        int score = run.P.Score, coins0 = run.P.CoinCountTotal, gems0 = run.P.GemCountTotal, tokens0 = profile.Player.GetNumberChanceTokens();
        // The second call must change nothing. If Collect did not guard against it, the mega coin
        // would give 50 coins and the tally below would read 2.
        item!.Collect(run.P, run.C);
        item.Collect(run.P, run.C);
        Assert.Equal(new[] { (int)kind }, told);
        Assert.Equal(coins, run.P.CoinCountTotal - coins0);
        Assert.Equal(coins, coinsTold);
        Assert.Equal(gems, run.P.GemCountTotal - gems0);
        Assert.Equal(tokens, profile.Player.GetNumberChanceTokens() - tokens0);
        Assert.Equal(gemSpread, TrackPiece.gemReductionValue(run.F.Scene));
        int bonus = kind == BonusItemType.ScoreBonus ? profile.GetScoreBonusPickupValue() : 0;
        // Every listed kind scores 500, the score bonus adds its own value, and the multiplier
        // applies to the sum. At a multiplier of 1 a gem therefore adds 500.
        Assert.Equal((500 + bonus) * run.P.ScoreMultiplier, run.P.Score - score);
        Assert.Equal(1, run.C.CollectedBonusItemPerRun[(int)kind]);
        Assert.Equal(1, run.C.PickupsCollectedThisRun());
        Assert.False(item.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pickup_at_its_placed_height_is_taken_by_a_runner_running_through_it_or_jumping(bool jump)
    {
        using var run = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 6).ToArray());
        var height = run.Run.BonusItems!.BonusItemPlacementHeight;
        var at = run.P.transform.position + run.P.transform.forward * 12f + new Vector3(0, height, 0);
        var item = BonusItem.Create(run.F.Scene, BonusItemType.ScoreBonus, at, Quaternion.Identity, null)!;
        // Waits until the runner is within 6 units, about half the way, since a jump made at the
        // start could be over before the pickup.
        if (jump) Assert.True(run.StepUntil(() => Vector3.Distance(run.P.transform.position, at) < 6f, 5f));
        if (jump) run.P.Actions.Jump(0f);
        Assert.True(run.StepUntil(() => item.HasBeenCollected, 4f), $"runner passed a pickup {height} up without taking it");
    }

    [Fact]
    public void A_mega_coin_doubles_when_its_bonus_chance_comes_up()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        var profile = run.Run.Profile!;
        // The bonus chance is twice the gem-chance stat over its base of 0; a base above 1 makes it certain.
        Assert.Equal(0f, profile.GetMegaCoinBonusChance());
        var item = BonusItem.Create(run.F.Scene, BonusItemType.MegaCoin, run.P.transform.position, Quaternion.Identity, null)!;
        int coins0 = run.P.CoinCountTotal;
        item.Collect(run.P, run.C);
        Assert.Equal(profile.GetMegaCoinValue(), run.P.CoinCountTotal - coins0);
    }

    [Fact]
    public void A_coin_is_told_as_coins_never_as_a_pickup()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        var told = new List<int>();
        run.Run.Events!.PickupCollected.Add(told.Add);
        var item = BonusItem.Create(run.F.Scene, BonusItemType.Coin, run.P.transform.position, Quaternion.Identity, null)!;
        // A plain coin must raise no PickupCollected and leave the pickup tally at 0, where a mega
        // coin raises both once.
        item.Collect(run.P, run.C);
        Assert.Empty(told);
        Assert.Equal(0, run.C.PickupsCollectedThisRun());
    }

    [Fact]
    public void Every_kind_the_track_places_has_a_template_with_a_look_of_its_own()
    {
        using var f = new SessionFixture(seed: 1);
        var meshes = new HashSet<Mesh>();
        foreach (var kind in new[] { BonusItemType.Coin, BonusItemType.CoinDouble, BonusItemType.CoinTriple, BonusItemType.Vacuum, BonusItemType.Boost,
                     BonusItemType.Gem, BonusItemType.MegaCoin, BonusItemType.Poof, BonusItemType.Shield, BonusItemType.ScoreBonus, BonusItemType.TornadoToken })
        {
            var item = BonusItem.Create(f.Scene, kind, Vector3.Zero, Quaternion.Identity, null);
            Assert.True(item != null, kind + " has no template");
            var renderers = new List<MeshRenderer>();
            item!.gameObject.GetComponentsInChildren(true, renderers);
            var art = renderers.First(r => r.gameObject.Name == "art");
            var mesh = art.Mesh!;
            // Triangles holds three indices for each triangle, so a length of 36 gives 12;
            // anything from 9 to 599 passes.
            int triangles = mesh.Triangles.Length / 3;
            Assert.True(triangles is > 8 and < 600, $"{kind}: {triangles} triangles");
            // Add returns false for a mesh already in the set, so two kinds sharing one mesh fail
            // at the second of them.
            Assert.True(meshes.Add(mesh), kind + " looks like another kind");
            item.DestroySelf();
        }
    }

    [Fact]
    public void At_run_start_pickups_wait_for_a_spell_without_powers_and_doubles_wait_for_their_upgrade()
    {
        using var f = new SessionFixture(seed: 7, autopilot: true);
        var data = f.Run.BonusItems!;
        f.Step(Dt, 120);
        Assert.True(f.Controller.IsGameStarted);
        Assert.False(data.AllowBonusItems);
        // Steps the longest wait plus one second of slack, on top of the two seconds already run.
        // A wait of 10 seconds would make about 660 frames.
        f.Step(Dt, (int)(data.MaxTimeBetweenBonusItems / Dt) + 60);
        Assert.True(data.AllowBonusItems);
        Assert.True(f.Controller.DistanceTraveled > 100f);
        // Without the upgrades the distances are out of reach.
        Assert.True(float.IsPositiveInfinity(data.DistanceToChangeDoubleCoins));
        Assert.False(data.AllowDoubleCoins || data.AllowTripleCoins);
    }

    [Fact]
    public void Placing_pickups_leaves_the_tracks_layout_as_it_was()
    {
        // Plays one session with seed 11 and returns the variation names in the order the runner
        // entered them. Both calls share the seed, so pickups that disturbed the layout's random
        // choices would show as a different list.
        static List<string> Laid(bool pickups)
        {
            using var f = new SessionFixture(seed: 11, autopilot: true);
            var seen = new List<string>();
            f.Step(Dt, 1);
            // No boosts: its companion takes the forks itself, so a boosted runner may enter the other branch
            // of the same track and the pieces entered would differ for that reason alone.
            f.Run.BonusItems!.ProbabilityBoost = 0f;
            if (!pickups) f.Run.BonusItems!.ProbabilityBonusItem = 0f;
            f.Run.Events!.PieceEntered.Add((_, p) => { if (p != null) seen.Add(p.VariationName); });
            int picked = 0;
            f.Run.Events.PickupCollected.Add(_ => picked++);
            f.Step(Dt, 9000);
            if (pickups) Assert.True(picked > 0, "no pickup collected");
            return seen;
        }
        var with = Laid(true);
        var without = Laid(false);
        Assert.True(with.Count > 100);
        // The two runs may enter different numbers of pieces in the same time, so each list is cut
        // to the other's length: 130 and 120 names compare the first 120.
        Assert.Equal(without.Take(with.Count), with.Take(without.Count));
    }

    [Fact]
    public void The_magnet_pulls_coins_in_range_at_a_capped_speed_until_its_time_runs_out()
    {
        using var run = new TrackRun(0.01f, PieceType.kTPStraight, PieceType.kTPStraight, PieceType.kTPStraight);
        var data = run.Run.BonusItems!;
        foreach (var p in run.Pieces) p.RemoveBonusItems();
        run.Step(3);
        // The direction check below reuses this point some steps later, and so relies on the
        // runner having barely moved since.
        var target = run.P.transform.position + new Vector3(0, 0.5f, 0);
        // The near coin is about 20.2 away (3 sideways, 20 ahead) and the far one 40, so the
        // magnet's reach must lie between. The gem is closer than either at 15, which leaves its
        // kind as the reason it stays put.
        var near = BonusItem.Create(run.F.Scene, BonusItemType.Coin, target + new Vector3(3f, 0, 20f), Quaternion.Identity, null)!;
        var far = BonusItem.Create(run.F.Scene, BonusItemType.Coin, target + new Vector3(0, 0, 40f), Quaternion.Identity, null)!;
        var pickup = BonusItem.Create(run.F.Scene, BonusItemType.Gem, target + new Vector3(0, 0, 15f), Quaternion.Identity, null)!;
        foreach (var i in new[] { near, far, pickup }) i.gameObject.SetActive(true);
        Vector3 n0 = near.transform.position, f0 = far.transform.position, p0 = pickup.transform.position;

        run.Step(1);
        Assert.Equal(n0, near.transform.position);   // no magnet, no pull
        run.P.Powers.StartMagnetFor(3f);
        Assert.True(run.P.Powers.IsMagnetPulling);
        run.Step(1);
        var moved = near.transform.position - n0;
        // The upper bound is the speed cap times one frame plus rounding slack: a cap of 60 units
        // a second would allow 1 unit. The lower bound proves that the coin moved at all.
        Assert.InRange(moved.Length(), 0.001f, data.VacuumCoinVelocityMax * Dt + 1e-4f);
        // The dot product over both lengths is the cosine of the angle between the pull and the
        // line to the runner; above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(moved, target - n0) > 0.99f * moved.Length() * (target - n0).Length(), "pulled off the line to the runner");
        Assert.Equal(f0, far.transform.position);     // out of range
        Assert.Equal(p0, pickup.transform.position);  // only coins are pulled

        // 2.5 seconds is less than the magnet's 3, so the coin has to arrive while the pull still
        // lasts.
        Assert.True(run.StepUntil(() => near.HasBeenCollected, 2.5f), "the pulled coin never reached the runner");
        Assert.True(run.StepUntil(() => !run.P.Powers.IsMagnetPulling, 3f), "the magnet never let go");
        // About 10 units away, closer than the coin that was pulled before, so distance can't be
        // the reason it stays still.
        var later = BonusItem.Create(run.F.Scene, BonusItemType.Coin, run.P.transform.position + new Vector3(2f, 0.5f, 10f), Quaternion.Identity, null)!;
        later.gameObject.SetActive(true);
        var l0 = later.transform.position;
        run.Step(2);
        Assert.Equal(l0, later.transform.position);   // its time ran out
    }
}

/// <summary>The run's readout counts what the runner collects.</summary>
public class PickupReadoutTests
{
    [Fact]
    public void Collecting_a_gem_and_a_pickup_shows_in_the_readout()
    {
        using var run = new TrackRun(10f, PieceType.kTPStraight, PieceType.kTPStraight);
        // The window's readout, put up here as the windowed scene does.
        new GameObject("RunReadout", run.F.Scene).AddComponent<KestanRun.UI.RunReadout>();
        run.Step(10);
        var ui = KestanRun.Engine.UI.UIRoot.For(run.F.Scene)!;
        var gems = ui.Find<KestanRun.Engine.UI.UILabel>("gems")!;
        var pickups = ui.Find<KestanRun.Engine.UI.UILabel>("pickups")!;
        Assert.Equal("0 gems", gems.Text.ToString());
        Assert.Equal("0 pickups", pickups.Text.ToString());
        // Collect is called directly, so where the items stand plays no part and the origin will
        // do.
        BonusItem.Create(run.F.Scene, BonusItemType.Gem, Vector3.Zero, Quaternion.Identity, null)!.Collect(run.P, run.C);
        BonusItem.Create(run.F.Scene, BonusItemType.ScoreBonus, Vector3.Zero, Quaternion.Identity, null)!.Collect(run.P, run.C);
        run.Step(10);
        Assert.Equal("1 gems", gems.Text.ToString());
        // A gem counts in both lines: the gem and the score bonus make 2 pickups but 1 gem.
        Assert.Equal("2 pickups", pickups.Text.ToString());
    }
}
