/*
 * Plays the enemies against a runner on laid track and checks when they strike, whom they catch
 * and how they reset. ChasedRun, MonkeyRun and SnapDragonRun each build a track and confirm that
 * the enemy under test is there before handing it over. The tests then step frames until the
 * runner reaches a piece or dies, and read enemy state, death type and the session's kill tally.
 * Chasers and monkeys are found through a Shared object looked up by scene, while snapdragons come
 * from the piece they stand on. The two autopilot classes run long sessions on repeated track
 * segments, where surviving is the result.
 */
using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The chasers behind the runner, and the monkeys and snapdragons on the track, played through the real scene.</summary>
public class EnemyTests
{
    private const string Quarryline = "starting-envset = 3\n";
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();
    /// <summary>
    /// Rounded up, so that a wait covers the whole of the time asked for.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TrackRun.Dt);
    // Enemy pieces laid at this difficulty place their single-enemy alternative, whatever the first row allows.
    private const int EasiestEnemies = 0;

    // Far enough into the run that the chasers follow wherever the runner is.
    private static TrackRun ChasedRun()
    {
        // Forty flats leave room for the longest waits in these tests without a turn or obstacle
        // on the listed track to disturb the runner.
        var r = new TrackRun(8f, Flats(40));
        r.Step(Frames(ChaserControl.ChaserFreeAfter + 0.5f));
        // A precondition for the callers: the follow distances and catches they check belong to
        // chasers that have already flown in.
        Assert.True(Enemy.Shared(r.F.Scene).Main!.HasFlownIn);
        return r;
    }

    /// <summary>
    /// The rows set 9 seconds inside the window and 11 outside it, so its end lies somewhere
    /// between.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(9f, true)]
    [InlineData(11f, false)]
    public void A_second_stumble_inside_the_window_lets_the_chasers_carry_the_runner_off(float apart, bool caught)
    {
        using var r = ChasedRun();
        r.P.Actions.Stumble(0f, false);
        r.Step(Frames(apart));
        // One stumble alone must not kill, or the second would not be what is tested.
        Assert.False(r.P.Dying);

        r.P.Actions.Stumble(0f, false);

        // Read with no frame stepped since the stumble, so the attack is decided inside that call.
        Assert.Equal(caught, Enemy.Shared(r.F.Scene).Main!.IsAttacking);
        // The uncaught row is expected to wait out the full two seconds and return false.
        bool died = r.StepUntil(() => r.P.IsDead, 2f);
        Assert.Equal(caught, died);
        if (caught) Assert.Equal(DeathTypes.Baboon, r.P.DeathType);
        Assert.Equal(caught ? 1 : 0, r.F.Session.Tally.EnemyKills);
    }

    [Fact]
    public void After_a_stumble_the_chasers_close_in_at_the_runners_heels_then_back_off()
    {
        using var r = ChasedRun();
        var e = Enemy.Shared(r.F.Scene).Main!;
        // Taken before the stumble, as the distance to compare with once the chasers have closed
        // in.
        float far = Vector3.Distance(e.transform.position, r.P.transform.position);
        r.P.Actions.Stumble(0f, false);
        r.Step(Frames(1.5f));
        float near = Vector3.Distance(e.transform.position, r.P.transform.position);
        Assert.Equal(2.5f, r.C.EnemyFollowDistance, 2);
        Assert.True(near < far - 3f, $"{near} at the heels, {far} before");
        // Behind the runner, along its way.
        Assert.True(Vector3.Dot(r.P.transform.position - e.transform.position, r.P.transform.forward) > 2f);
        // That makes 15.5 seconds since the stumble, by when the follow distance has gone from 2.5
        // back out to 10.
        r.Step(Frames(14f));
        Assert.Equal(10f, r.C.EnemyFollowDistance, 2);
    }

    [Fact]
    public void A_jump_at_an_obstacle_makes_the_chasers_jump_the_same_one_second_arc_each_time()
    {
        using var r = ChasedRun();
        var e = Enemy.Shared(r.F.Scene).Main!;
        // The second round shows that a finished jump leaves nothing behind that changes the next
        // arc.
        for (int jump = 0; jump < 2; jump++)
        {
            e.Jump(0f);
            Assert.True(e.IsJumping);
            float top = 0f;
            int frames = 0;
            // The cap of 200 frames ends the loop if the jump does not; the range below then fails
            // the test.
            while (e.IsJumping && frames < 200) { r.Step(); frames++; top = MathF.Max(top, e.JumpHeight); }
            // One second of frames, with one to spare either way for where the landing falls.
            Assert.InRange(frames, 59, 61);
            Assert.Equal(2f, top, 1);
        }
    }

    [Fact]
    public void A_save_me_after_a_catch_puts_the_chasers_back_to_chasing()
    {
        using var r = ChasedRun();
        r.P.Actions.Stumble(0f, false);
        r.Step(Frames(1f));
        r.P.Actions.Stumble(0f, false);
        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));
        var e = Enemy.Shared(r.F.Scene).Main!;
        // Confirms the catch really ended in a kill, since that is the state the rescue has to
        // undo.
        Assert.True(e.IsKilling);

        // The runner is moved first and revived second, so it comes back to life at the safe spot
        // and not where it was caught.
        Assert.True(r.P.Collisions.MovePlayerToNextSafeSpot());
        r.P.Collisions.Resurrect();

        Assert.False(e.IsAttacking || e.IsGrabbing || e.IsKilling);
        Assert.True(e.HasFlownIn);
        // The rescue sets its own follow distance, between the 2.5 of a stumble and the usual 10.
        Assert.Equal(7.5f, r.C.EnemyFollowDistance);
        // Two further seconds show that the catch does not resume and kill the runner again.
        r.Step(Frames(2f));
        Assert.False(r.P.Dying);
        Assert.False(r.P.IsDead);
        // Following again: behind the runner where it is now.
        Assert.True(Vector3.Distance(e.transform.position, r.P.transform.position) < 12f);
    }

    [Fact]
    public void A_new_run_puts_the_chasers_back_at_the_start_line()
    {
        using var r = ChasedRun();
        r.P.Actions.Stumble(0f, false);
        r.Step(Frames(1f));
        r.P.Actions.Stumble(0f, false);
        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));

        r.C.OnRestartClickedUI();

        var e = Enemy.Shared(r.F.Scene).Main!;
        Assert.False(e.IsAttacking || e.IsGrabbing || e.IsKilling || e.IsJumping);
        // Checked straight after the restart with no frame stepped, so the restart itself must
        // move the chasers; the start line is the world's origin.
        Assert.Equal(Vector3.Zero, e.transform.position);
    }

    [Fact]
    public void The_chasers_hold_still_while_the_runner_crashes_and_go_on_once_it_is_dead()
    {
        using var r = ChasedRun();
        var e = Enemy.Shared(r.F.Scene).Main!;
        r.P.Collisions.Kill(DeathTypes.SceneryRock, 0f);
        Assert.True(r.P.Dying);
        // Kept from the instant of the crash, to compare exactly with the place after 0.3 seconds
        // of dying.
        var held = e.transform.position;
        r.Step(Frames(0.3f));
        Assert.False(r.P.IsDead);
        // The chaser's component is switched off while the runner is dying, which is why its
        // position does not change at all.
        Assert.False(e.enabled);
        Assert.Equal(held, e.transform.position);

        Assert.True(r.StepUntil(() => r.P.IsDead, 2f));
        Assert.True(e.enabled);
    }

    [Fact]
    public void A_run_restarted_in_the_middle_of_a_crash_brings_the_chasers_back_awake()
    {
        using var r = ChasedRun();
        r.P.Collisions.Kill(DeathTypes.SceneryRock, 0f);
        r.Step(Frames(0.2f));
        // Makes sure the restart arrives while the chaser is switched off. The runner never gets
        // to the death that would switch it on again, so the new run has to.
        Assert.False(Enemy.Shared(r.F.Scene).Main!.enabled);

        r.C.OnRestartClickedUI();
        r.C.OnPlayClickedUI();
        // The same wait as in ChasedRun, now counted from the second run's start.
        r.Step(Frames(ChaserControl.ChaserFreeAfter + 0.5f));

        Assert.True(Enemy.Shared(r.F.Scene).Main!.enabled);
        Assert.True(Enemy.Shared(r.F.Scene).Main!.HasFlownIn);
    }

    [Fact]
    public void The_chasers_stay_out_of_the_title_and_come_with_a_run()
    {
        using var f = new Game.SessionFixture(seed: 3);
        f.Step(1f / 60f, 30);
        var e = Enemy.Shared(f.Scene).Main!;
        Assert.False(e.gameObject.activeInHierarchy);
        f.Controller.OnPlayClickedUI();
        Assert.True(e.gameObject.activeInHierarchy);
        // Going back to the title view hides the chasers again, even with a run begun.
        f.Controller.Starter.MoveCameraToVardel();
        Assert.False(e.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The rows fit a straight fall of 0.06 a unit from 0.5: at 5 units 0.5 - 0.3 = 0.2, and at 8.3
    /// about 0.002, which rounds to 0. At 8.5 the line would give -0.01, so the volume has to stop
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(8.3f, 0f)]
    [InlineData(8.5f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(5f, 0.2f)]
    public void The_chatter_fades_with_distance_and_is_silent_from_eight_and_a_third_units(float d, float volume)
    {
        Assert.Equal(volume, Enemy.ChatterVolumeAt(d, 0.5f), 2);
    }

    // ---------------------------------------------------------------- monkeys

    private static TrackRun MonkeyRun(out Monkey monkey)
    {
        var r = new TrackRun(12f, new[] { (PieceType.kTPFieldsStraightFlatLong, (string?)null), (PieceType.kTPFieldsStraightFlatLong, null), (PieceType.kTPFieldsMonkey, null), (PieceType.kTPFieldsStraightFlatLong, null) }, settings: Quarryline, difficulty: EasiestEnemies);
        // Third in the list but at index 3, since the track has a piece of its own in front of the
        // listed ones.
        var piece = r.Pieces[3];
        monkey = piece.gameObject.GetComponentInChildren<Monkey>() ?? throw new InvalidOperationException("no monkey on " + piece.VariationName);
        return r;
    }

    [Fact]
    public void A_monkey_swoops_when_the_runner_enters_its_piece_and_not_before()
    {
        using var r = MonkeyRun(out var monkey);
        var piece = r.Pieces[3];
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        // Checked while the runner is on the piece just before, so an attack that starts one piece
        // early fails.
        Assert.False(monkey.Attacking);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == piece, 5f));
        Assert.True(monkey.Attacking);
        Assert.Contains(monkey, Monkey.Shared(r.F.Scene).AllMonkeys);
        // Its swoop runs at 0.7 × speed ÷ top speed (held equal here).
        Assert.Equal(0.7f, monkey.MonkeyModelRoot!["idle"]!.Speed, 3);
    }

    /// <summary>
    /// The sliding row waits until the runner is within 4 units of the monkey's threat point, so
    /// that the slide is still going as it passes beneath.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_monkey_carries_off_a_runner_standing_tall_and_misses_one_sliding(bool slide, bool caught)
    {
        using var r = MonkeyRun(out var monkey);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 10f));
        // Under the gate and the monkey both.
        if (slide) Assert.True(r.StepUntil(() => r.P.transform.position.Z > monkey.ThreatPoint.Z - 4f, 2f) && r.P.Actions.Slide(false));
        bool died = r.StepUntil(() => r.P.IsDead, 3f);
        Assert.Equal(caught, died);
        if (caught)
        {
            Assert.Equal(DeathTypes.Baboon, r.P.DeathType);
            Assert.Equal(1, r.F.Session.Tally.EnemyKills);
        }
        // Holds for both rows: the carry is over once the runner is dead, and for the slider there
        // was none.
        Assert.False(Monkey.Shared(r.F.Scene).IsCarrying);
    }

    [Fact]
    public void A_caught_runner_is_lifted_off_in_the_monkeys_hands_and_its_model_comes_back_for_a_save_me()
    {
        using var r = MonkeyRun(out var monkey);
        var model = r.P.CharacterModel!.Transform;
        // The model's place under the runner, kept to check that it is put back exactly there.
        var home = model.localPosition;
        Assert.True(r.StepUntil(() => Monkey.Shared(r.F.Scene).IsCarrying, 10f));
        // While carried, the model hangs from the monkey's transform and follows its flight, and
        // the runner's own transform stays behind.
        Assert.Same(monkey.ParentingTransform, model.parent);
        float caughtAt = model.position.Y;
        // Stops at four fifths of the carry, late enough to see the lift and before the model is
        // handed back.
        r.Step(Frames(Monkey.CarryTime * 0.8f));
        Assert.True(Monkey.Shared(r.F.Scene).IsCarrying);
        Assert.True(model.position.Y > caughtAt + 2f, $"{model.position.Y} now, {caughtAt} when caught");
        // Off the ground path: the runner itself stays where it was caught.
        Assert.True(model.position.Y > r.P.transform.position.Y + 2f);

        Assert.True(r.StepUntil(() => r.P.IsDead, 3f));
        // The parent and the local position both have to be restored: a model left under the
        // monkey would fly off with it, and one with the wrong offset would stand beside its
        // runner.
        Assert.Same(r.P.transform, model.parent);
        Assert.Equal(home, model.localPosition);
    }

    [Theory]
    [InlineData("bubble")]
    [InlineData("poof")]
    public void A_protected_runner_is_never_carried_off(string protection)
    {
        using var r = MonkeyRun(out var monkey);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 10f));
        Assert.True(monkey.Attacking);
        if (protection == "bubble") r.P.HasMarevinsBubble = true;
        else r.P.HasPoof = true;

        // The touch is made by hand, so the outcome rests on the protection alone and not on
        // whether the swoop happened to meet the runner.
        monkey.OnRunnerTouched(r.P);

        Assert.False(Monkey.Shared(r.F.Scene).IsCarrying);
        Assert.False(r.P.Dying);
        // The poof takes the hit and is gone.
        Assert.False(r.P.HasPoof);
    }

    // ---------------------------------------------------------------- snapdragons

    private static TrackRun SnapDragonRun(out SnapDragon dragon)
    {
        // The snapdragon's piece has two long flats before it, so the runner is seen both before
        // and after the snap is set off.
        var r = new TrackRun(12f, new[] { (PieceType.kTPFieldsStraightFlatLong, (string?)null), (PieceType.kTPFieldsStraightFlatLong, null), (PieceType.kTPEnemySnapDragon, null), (PieceType.kTPFieldsStraightFlatLong, null) }, settings: Quarryline, difficulty: EasiestEnemies);
        var dragons = r.Pieces[3].gameObject.GetComponentsInChildren<SnapDragon>();
        // The easiest alternative: one snapdragon in the runner's path, not a pair either side of it.
        dragon = Assert.Single(dragons);
        // The same X as the runner means it stands in the running line, so a runner who does
        // nothing will meet it.
        Assert.Equal(r.P.transform.position.X, dragon.transform.position.X, 2);
        return r;
    }

    [Fact]
    public void A_snapdragon_snaps_when_the_runner_enters_the_piece_before_its_own()
    {
        using var r = SnapDragonRun(out var dragon);
        var anim = dragon.Anim!;
        // Two pieces before the snapdragon's own it must still be idle; the attack begins on the
        // next one, earlier than a monkey's, which waits for its own piece.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[1], 10f));
        Assert.False(anim.IsPlaying("Attack"));
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 5f));
        Assert.True(anim.IsPlaying("Attack"));
        Assert.Equal(2f, anim["Attack"]!.Speed, 3);
        // A little past the snap's length, so the animation has had time to fall back to idle.
        r.Step(Frames(SnapDragon.SnapTime + 0.3f));
        Assert.True(anim.IsPlaying("Idle"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_runner_who_does_not_clear_a_snapdragon_is_eaten_unless_the_wand_got_it(bool wand, bool eaten)
    {
        using var r = SnapDragonRun(out var dragon);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        // Killed before the runner arrives, standing in for what the wand does to it.
        if (wand) dragon.Kill();
        // The answer is not asserted here, since a runner spared by the wand may run out the three
        // seconds alive.
        r.StepUntil(() => r.P.IsDead, 3f);
        Assert.True(eaten == (r.P.IsDead && r.P.DeathType == DeathTypes.Eaten), $"dead {r.P.IsDead}, death {r.P.DeathType}, dying {r.P.Dying}, piece {r.P.OnTrackPiece?.TrackType}");
        Assert.Equal(eaten ? 1 : 0, r.F.Session.Tally.EnemyKills);
    }

    [Theory]
    [InlineData(CoinLanePermission.None)]
    [InlineData(CoinLanePermission.LeftOnly)]
    [InlineData(CoinLanePermission.RightOnly)]
    [InlineData(CoinLanePermission.All)]
    public void The_enemies_on_a_piece_keep_its_coins_off_it_or_to_one_side(CoinLanePermission permission)
    {
        using var r = SnapDragonRun(out _);
        var piece = r.Pieces[3];
        // The piece may already carry coins from when it was laid. Clearing them and the count,
        // and claiming a long way since the last coin run, leaves the lane permission as the thing
        // that decides.
        piece.RemoveBonusItems();
        piece.CoinRunCoinCount = 0;
        piece.DistanceSinceLastCoinRun = 1000f;
        // Set on all the lists of the spawner in use, so that no other list's permission takes
        // part.
        foreach (var list in piece.CurrentSpawners![0].SpawnPointLists) list.CoinLanes = permission;
        float mid = piece.transform.position.X;

        bool placed = piece.AddCoinsToTrack();

        var xs = piece.BonusItems.Select(b => b.transform.position.X - mid).ToList();
        if (permission == CoinLanePermission.None)
        {
            Assert.False(placed);
            Assert.Empty(xs);
            return;
        }
        Assert.True(placed);
        Assert.NotEmpty(xs);
        // Coins must be at least 0.3 off the centre line on the permitted side. The All row asks
        // only that some were placed.
        if (permission == CoinLanePermission.LeftOnly) Assert.All(xs, x => Assert.True(x < -0.3f, $"coin at {x}"));
        if (permission == CoinLanePermission.RightOnly) Assert.All(xs, x => Assert.True(x > 0.3f, $"coin at {x}"));
    }

    [Fact]
    public void Enemies_come_back_to_their_pool_with_their_piece_and_are_reused()
    {
        using var r = SnapDragonRun(out var dragon);
        var pool = r.F.Scene.Pools.Get(SpawnEnemyFromPiece.PoolName);
        // The number the pool has built so far; if it is unchanged at the end, the second
        // snapdragon was taken from the pool and not made.
        int made = pool.TotalMade;
        var piece = r.Pieces[3];
        var spawner = piece.CurrentSpawners![0];
        Assert.Contains(dragon.gameObject, spawner.SpawnedObjects);

        // The link is cut before the removal so that the piece before is free to take a new one,
        // appended below.
        r.Pieces[2].NextTrackPiece = null;
        piece.RecursiveRemove();

        // Going back to the pool must clear both records of the enemy: the pool's own and the
        // spawner's list.
        Assert.False(ObjectPool.IsSpawned(dragon.gameObject));
        Assert.Empty(spawner.SpawnedObjects);
        var again = TrackRun.Append(r.Pieces[2], PieceType.kTPEnemySnapDragon);
        // A piece places its enemies when it is completed, as the next one is attached.
        TrackRun.Append(again, PieceType.kTPFieldsStraightFlatLong);
        Assert.NotEmpty(again.CurrentSpawners![0].SpawnedObjects);
        Assert.Equal(made, pool.TotalMade);
    }
}

/// <summary>The autopilot reads the enemies ahead as a player would and gets past them.</summary>
public class AutopilotEnemyTests
{
    [Theory]
    [InlineData("FieldsStraightFlatLong, FieldsMonkey, FieldsStraightFlatLong", PieceType.kTPFieldsMonkey)]
    [InlineData("FieldsStraightFlatLong, EnemySnapDragon, FieldsStraightFlatLong", PieceType.kTPEnemySnapDragon)]
    public void The_autopilot_slides_under_monkeys_and_jumps_snapdragons(string segment, PieceType enemyPiece)
    {
        using var f = new Game.SessionFixture(seed: 3, settings: $"starting-envset = 3\ndebug-track-segment = {segment}\n", autopilot: true);
        int passed = 0;
        // Counted when the runner enters the following piece, so an enemy piece is scored only
        // once it has been left behind.
        f.Run.Events!.PieceEntered.Add((prev, _) => { if (prev != null && prev.TrackType == enemyPiece) passed++; });
        f.Step(1f / 60f, 60 * 60);
        // Shows that the minute of play really met enemies; no kills on a track without them would
        // mean nothing.
        Assert.True(passed >= 10, $"{passed} enemy pieces passed");
        Assert.Equal(0, f.Session.Tally.EnemyKills);
    }
}

/// <summary>The autopilot on the ledges: the one it is on decides the lean, not the next one further on.</summary>
public class AutopilotLedgeTests
{
    /// <summary>
    /// In the first row the ledges touch and in the second a flat lies between them, so the lean
    /// has to change sides at once or after a short gap.
    /// </summary>
    [Theory]
    [InlineData("GrovesCollapseRightLedge, GrovesCollapseLeftLedge")]
    [InlineData("GrovesCollapseLeftLedge, StraightFlat, GrovesCollapseRightLedge")]
    public void At_top_speed_the_autopilot_crosses_from_a_ledge_on_one_side_to_one_on_the_other(string segment)
    {
        using var f = new Game.SessionFixture(3, $"starting-envset = 3\ndebug-track-segment = StraightFlat, {segment}\n", autopilot: true);
        // Past the distance at which the speed tops out.
        f.Step(1f / 60f, 6000);
        Assert.Equal(0, f.Session.Tally.Deaths);
        // Compared to the nearest whole number; it shows the ledges were also crossed at the
        // highest speed and not only while still speeding up.
        Assert.Equal(25f, f.Session.Tally.MaxSpeed, 0);
    }
}
