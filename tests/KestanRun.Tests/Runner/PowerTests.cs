/*
 * Exercises the life of a power: coins fill a meter, a full meter readies the character's power,
 * UsePower fires it, and its end empties the meter and drops it. Most tests build a TrackRun on
 * hand-laid pieces, ready a power through the Ready helper, fire it and step until the effect
 * ends; the others use a SessionFixture or a GameSession where settings, the catalogue or real
 * coin pickups matter. The powers come from the static PowerStore, so a test that edits a power or
 * the list changes what later lookups in that test return. The last class measures allocations and
 * has to run alone.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The power meter, the ready and running power and the timed effects, through the real scene.</summary>
public class PowerTests
{
    /// <summary>
    /// Length of one step in seconds, used to turn durations into step counts; a 10 s effect is
    /// about 600 steps.
    /// </summary>
    private const float Dt = 1f / 60f;
    private static PieceType[] Flats(int n) => Enumerable.Repeat(PieceType.kTPStraightFlat, n).ToArray();

    /// <summary>Makes the power with this id the ready one with a full meter, as a fill would.</summary>
    private static BasePower Ready(TrackRun r, PowerType id)
    {
        // An id missing from the catalogue throws here, so a test stops at once instead of running
        // on without a power.
        var power = PowerStore.PowerFromID((int)id) ?? throw new InvalidOperationException("no power " + id);
        // The meter is set exactly to its threshold, which is enough: UsePower refuses at one
        // below it and accepts at it.
        r.P.Powers.CoinCountForBonus = r.P.Powers.CoinCountForBonusThreshold;
        r.C.Powers.ActivePower = power;
        return power;
    }

    /// <summary>
    /// Returns how many entries the action added to the list, so earlier uses do not count. The
    /// list must already be subscribed to the PowerUsed event.
    /// </summary>
    private static int Fired(List<int> used, Action fire) { int n = used.Count; fire(); return used.Count - n; }

    [Fact]
    public void The_shipped_catalogue_holds_all_nine_kinds_by_their_numbers()
    {
        using var f = new SessionFixture();
        Assert.Equal(9, PowerStore.Powers.Count);
        foreach (PowerType t in Enum.GetValues<PowerType>())
        {
            var p = PowerStore.PowerFromID((int)t);
            Assert.NotNull(p);
            // Each catalogue entry is an instance of a class with the same name as its enum value,
            // so renaming either one alone breaks this.
            Assert.Equal(t.ToString(), p!.GetType().Name);
            Assert.True(p.GetFinalCost() >= 0);
        }
        // The character's default power is free and owned from the start.
        Assert.Equal(0, PowerStore.PowerFromID(RunPowers.DefaultPowerID)!.Cost);
        Assert.DoesNotContain(f.Settings.Warnings, w => w.Contains("power", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    public void Collected_coins_fill_the_meter_at_the_power_s_fill_rate(float rate)
    {
        using var f = new SessionFixture(seed: 3, autopilot: true);
        f.Step(Dt, 5);
        // The rate belongs to the character's active power and is changed only after five steps,
        // once the session has its controller and catalogue in place.
        PowerStore.PowerFromID(f.Controller.Powers.ActiveCharacterPowerID())!.FillRateMultiplier = rate;
        // Until the meter fills, every coin's points are on it.
        Assert.True(StepUntil(f, () => f.Player.CoinCountTotal >= 12, 90f), $"only {f.Player.CoinCountTotal} coins");
        // The product below holds only while the meter has not filled, so this precondition is
        // checked first. With 12 coins at 1.25 the meter stands at 15.
        Assert.True(f.Player.Powers.CoinCountForBonus < f.Player.Powers.CoinCountForBonusThreshold);
        Assert.Equal(f.Player.CoinCountTotal * rate, f.Player.Powers.CoinCountForBonus, 3);
    }

    /// <summary>
    /// The threshold is 50. 30 + 25 crosses it once and keeps the surplus, 55; the further 40 and
    /// 100 add up to 195 but ready nothing new, as a power is already waiting. 49.5 falls short,
    /// exactly 50 fills, and the -5 is ignored, so 0, -5 and 49 leave 49 rather than 44.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 30, 25 }, 1, 55f)]
    [InlineData(new float[] { 30, 25, 40, 100 }, 1, 195f)]
    [InlineData(new float[] { 49.5f }, 0, 49.5f)]
    [InlineData(new float[] { 0, -5, 49 }, 0, 49f)]
    [InlineData(new float[] { 50 }, 1, 50f)]
    public void The_meter_readies_the_power_once_per_fill(float[] points, int fills, float meter)
    {
        using var r = new TrackRun(10f, Flats(4));
        r.P.Powers.CoinCountForBonusThreshold = 50;
        int score = r.P.Score;
        foreach (var pts in points) r.P.Powers.AddPointsToPowerMeter(pts);
        Assert.Equal(meter, r.P.Powers.CoinCountForBonus, 3);
        Assert.Equal(fills == 1, r.C.Powers.ActivePower != null);
        // A fill pays 500 points times the score multiplier, once, and points that do not fill the
        // meter pay nothing.
        Assert.Equal(score + 500 * fills * r.P.ScoreMultiplier, r.P.Score);
        if (fills == 1) Assert.Equal(r.C.Powers.ActiveCharacterPowerID(), r.C.Powers.ActivePower!.PowerID);
    }

    [Theory]
    [InlineData("", -1)]                              // unset: the profile's fill count
    [InlineData("power-coin-threshold = 7\n", 7)]
    [InlineData("power-coin-threshold = 250\n", 250)]
    [InlineData("power-coin-threshold = 0\n", -1)]    // not a count: the profile's
    [InlineData("power-coin-threshold = -5\n", -1)]
    [InlineData("power-coin-threshold = lots\n", -1)]
    public void A_power_coin_threshold_set_in_the_settings_sizes_the_meter_over_the_profiles_fill_count(string settings, int expected)
    {
        using var f = new SessionFixture(seed: 3, settings: settings);
        f.Step(Dt, 2);
        var profile = f.Run.Profile!;
        // The profile's count must be changed before StartGame, since the meter takes its size
        // when the run starts. 120 differs from the shipped 100, so the fallback rows really show
        // the profile's value being used.
        profile.DefaultCoinMeterFillCount = 120f;
        f.Controller.Starter.StartGame();
        f.Step(Dt);
        int size = expected > 0 ? expected : 120;
        Assert.Equal(size, f.Player.Powers.CoinCountForBonusThreshold);
        // One point short of the size leaves no power ready and the last point readies it, which
        // shows that the size is the real limit and not just a stored number.
        f.Player.Powers.AddPointsToPowerMeter(size - 1);
        Assert.Null(f.Controller.Powers.ActivePower);
        f.Player.Powers.AddPointsToPowerMeter(1);
        Assert.NotNull(f.Controller.Powers.ActivePower);
        // A warning is due only when a value was written but turned down, as with 0, -5 and lots.
        // An unset key falls back to the profile silently.
        Assert.Equal(expected > 0 || settings.Length == 0, !f.Settings.Warnings.Any(w => w.Contains("power-coin-threshold")));
    }

    [Theory]
    [InlineData(null, 100)]   // the shipped settings alone leave the profile's fill count
    [InlineData("power-coin-threshold = 9\n", 9)]
    public void The_device_settings_file_can_size_the_meter_over_the_shipped_settings(string? device, int expected)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "settings.txt"));
        // The shipped file is given as the app settings and the row's text as the device settings,
        // so the row with 9 shows the device layer winning over the app layer.
        using var settings = new SettingsFixture(app: shipped, device: device, shippedTables: true);
        using var s = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(settings.Root, "persistent") });
        s.Step(Dt);
        s.Step(Dt);
        s.Controller.Starter.StartGame();
        s.Step(Dt);
        Assert.Equal(expected, s.Player.Powers.CoinCountForBonusThreshold);
    }

    [Fact]
    public void While_the_magnet_runs_the_huds_meter_empties_over_its_time()
    {
        // Thirty flats are laid because the magnet runs for 10 seconds at a starting speed of 10,
        // and the track must outlast it.
        using var r = new TrackRun(10f, Flats(30));
        var hud = r.Run.Screens!.InGameVC!;
        Ready(r, PowerType.InstaMagnetPower);
        r.C.Powers.UsePower();
        r.Step();
        float start = hud.MeterFill;
        Assert.True(start > 0.9f, $"meter at {start} as the magnet starts");
        r.Step(60);
        float later = hud.MeterFill;
        // After 60 steps the bar must have dropped visibly but not run out, so it follows the
        // effect's time rather than falling to zero when the power fires.
        Assert.InRange(later, 0.05f, start - 0.05f);
        Assert.True(r.StepUntil(() => !r.P.HasVacuum, 12f));
        r.Step();
        Assert.True(hud.MeterFill < 0.05f, $"meter at {hud.MeterFill} once the magnet is over");
    }

    [Fact]
    public void A_locked_meter_takes_no_points_until_the_magnet_that_locked_it_ends()
    {
        using var r = new TrackRun(10f, Flats(30));
        Ready(r, PowerType.InstaMagnetPower);
        r.C.Powers.UsePower();
        // The meter is zeroed by hand while the magnet runs, so the 20 points that follow would
        // show up as exactly 20 if the lock let them in.
        r.P.Powers.CoinCountForBonus = 0;
        r.P.Powers.AddPointsToPowerMeter(20);
        Assert.Equal(0f, r.P.Powers.CoinCountForBonus);
        Assert.True(r.StepUntil(() => !r.P.HasVacuum, 12f));
        r.P.Powers.AddPointsToPowerMeter(20);
        Assert.Equal(20f, r.P.Powers.CoinCountForBonus);
    }

    [Fact]
    public void A_power_is_refused_below_the_threshold_and_fired_once_above_it_then_lost_when_done()
    {
        using var r = new TrackRun(10f, Flats(30));
        var used = new List<int>();
        r.Run.Events!.PowerUsed.Add(used.Add);
        var power = Ready(r, PowerType.InstaGemBonus);
        // One point under the threshold is refused without a PowerUsed event and without the power
        // turning active.
        r.P.Powers.CoinCountForBonus = r.P.Powers.CoinCountForBonusThreshold - 1;
        Assert.Equal(0, Fired(used, r.C.Powers.UsePower));
        Assert.False(power.Active);

        r.P.Powers.CoinCountForBonus = r.P.Powers.CoinCountForBonusThreshold;
        int gems = r.P.GemCountTotal;
        Assert.Equal(1, Fired(used, r.C.Powers.UsePower));
        Assert.Equal((int)PowerType.InstaGemBonus, used[^1]);
        // The gems are paid inside UsePower, before a frame is stepped, although the power still
        // counts as active until the next step.
        Assert.Equal(gems + InstaGemBonus.addGems, r.P.GemCountTotal);
        Assert.True(r.C.Powers.IsPowerActive());

        // An instant power is over on the next frame: the meter empties and the power is dropped.
        r.Step();
        Assert.Null(r.C.Powers.ActivePower);
        Assert.Equal(0f, r.P.Powers.CoinCountForBonus);
        Assert.Equal(0, Fired(used, r.C.Powers.UsePower));
    }

    [Fact]
    public void A_power_id_the_catalogue_does_not_know_empties_the_meter()
    {
        using var r = new TrackRun(10f, Flats(4));
        // Only the character's own power is removed, so the fill that follows looks up an id with
        // no entry. The 60 points pass the threshold of 50, yet the meter goes to 0 and not to the
        // surplus, and nothing is readied.
        PowerStore.Powers.RemoveAll(p => p.PowerID == r.C.Powers.ActiveCharacterPowerID());
        r.P.Powers.CoinCountForBonusThreshold = 50;
        r.P.Powers.AddPointsToPowerMeter(60);
        Assert.Null(r.C.Powers.ActivePower);
        Assert.Equal(0f, r.P.Powers.CoinCountForBonus);
    }

    [Fact]
    public void A_boost_power_is_refused_while_a_boost_runs_but_a_score_bonus_is_not()
    {
        using var r = new TrackRun(10f, Flats(40));
        // The running boost is started directly on the runner, not through a power, so the refusal
        // depends on the boost itself. Ready fills the meter for both powers, which rules out a
        // short meter as the reason.
        r.P.Powers.StartBoost(1000f);
        var boost = Ready(r, PowerType.InstaBoostPower);
        r.C.Powers.UsePower();
        Assert.False(boost.Active);
        var bonus = Ready(r, PowerType.InstaScoreBonus);
        int score = r.P.Score;
        r.C.Powers.UsePower();
        Assert.True(bonus.Active);
        Assert.Equal(score + InstaScoreBonus.addScore * r.P.ScoreMultiplier, r.P.Score);
    }

    /// <summary>
    /// Expected run times in seconds; each must match what the profile or the catalogue gives, so a
    /// change of those values has to be followed here.
    /// </summary>
    public static TheoryData<PowerType, float> TimedPowers() => new()
    {
        { PowerType.InstaMagnetPower, 10f },   // the profile's magnet duration
        { PowerType.InstaPoofPower, 10f },     // the profile's poof duration
        { PowerType.InstaShieldPower, 8f },    // the catalogue's shield value
    };

    [Theory]
    [MemberData(nameof(TimedPowers))]
    public void A_timed_power_runs_for_its_duration_then_ends_and_empties_the_meter(PowerType id, float seconds)
    {
        using var r = new TrackRun(10f, Flats(60));
        var power = Ready(r, id);
        r.C.Powers.UsePower();
        Assert.True(power.Active);
        Func<bool> on = id switch
        {
            PowerType.InstaMagnetPower => () => r.P.HasVacuum,
            PowerType.InstaPoofPower => () => r.P.HasPoof,
            _ => () => r.P.HasShield,
        };
        Assert.True(on());
        // Stops 0.2 s before the end, about 588 steps for a 10 s power. The 0.4 s window further
        // down then covers the end with 0.2 s to spare on the other side.
        r.Step((int)((seconds - 0.2f) / Dt));
        Assert.True(on(), "ended early");
        Assert.True(r.C.Powers.IsPowerActive());
        // Points the meter holds at the end go with the power (coins picked up since may add a point or two).
        r.P.Powers.CoinCountForBonus = 40f;
        Assert.True(r.StepUntil(() => r.C.Powers.ActivePower == null, 0.4f), "still on");
        Assert.False(on());
        Assert.True(r.P.Powers.CoinCountForBonus < 5f, $"meter {r.P.Powers.CoinCountForBonus}");
        Assert.False(r.P.Powers.IsPowerInUse);
    }

    [Fact]
    public void Slow_motion_halves_the_game_until_a_death()
    {
        using var r = new TrackRun(10f, Flats(60));
        // Unlike the timed powers, this one is still active after 600 steps, and here it is the
        // death that brings the time scale back to 1 and drops the power.
        var power = Ready(r, PowerType.InstaHypnosis);
        r.C.Powers.UsePower();
        Assert.Equal(0.5f, r.F.Scene.Time.timeScale);
        r.Step(600);
        Assert.True(r.C.Powers.IsPowerActive());
        Assert.Equal(0.5f, r.F.Scene.Time.timeScale);
        // Kill only starts the death; two steps are given for the scene to react before the time
        // scale is read.
        r.P.Collisions.Kill(DeathTypes.Fence, 0f);
        r.Step(2);
        Assert.Equal(1f, r.F.Scene.Time.timeScale);
        Assert.Null(r.C.Powers.ActivePower);
        Assert.False(power.Active);
    }

    [Fact]
    public void A_shield_absorbs_one_stumble_and_the_next_one_counts()
    {
        using var r = new TrackRun(10f, Flats(30));
        Ready(r, PowerType.InstaShieldPower);
        r.C.Powers.UsePower();
        r.Step(5);
        int stumbles = r.C.StumblesThisRun;
        // Past the chaser's grace, so a stumble that gets through counts.
        r.P.Actions.StumbleKillTimer = 20f;
        // The shield is spent by this stumble: the run's stumble count stays the same and
        // HasShield goes false at once.
        r.P.Actions.Stumble(0f, false);
        Assert.Equal(stumbles, r.C.StumblesThisRun);
        Assert.False(r.P.HasShield);
        r.Step(5);
        // The timer is set again because frames were stepped since the first time, and the second
        // stumble must be judged from the same state.
        r.P.Actions.StumbleKillTimer = 20f;
        r.P.Actions.Stumble(0f, false);
        Assert.Equal(stumbles + 1, r.C.StumblesThisRun);
    }

    [Fact]
    public void A_poof_takes_one_barrier_the_runner_does_not_jump_and_ends()
    {
        // After the intro come two flats, so the barrier is Pieces[3]; six flats behind it leave
        // room to run on.
        var track = new List<(PieceType, string?)> { (PieceType.kTPStraightFlat, null), (PieceType.kTPStraightFlat, null), (PieceType.kTPJumpOver, "jump_over_a") };
        for (int i = 0; i < 6; i++) track.Add((PieceType.kTPStraightFlat, null));
        using var r = new TrackRun(12f, track.ToArray());
        float bar = TrackRun.HazardNearZ(r.Pieces[3], TrackLayers.ObstacleColliders);
        Ready(r, PowerType.InstaPoofPower);
        r.C.Powers.UsePower();
        Assert.True(r.P.HasPoof);
        // The wait ends either 3 units past the barrier's near edge or on a death, so a failure
        // shows up as Dying instead of a timeout. No jump is ever made, and the poof must be used
        // up by the barrier.
        Assert.True(r.StepUntil(() => r.P.transform.position.Z > bar + 3f || r.P.Dying, 10f));
        Assert.False(r.P.Dying, "the barrier killed a poofed runner");
        Assert.False(r.P.HasPoof);
    }

    [Fact]
    public void A_boost_carries_the_runner_past_barriers_gaps_and_corners_and_sets_it_down_safely()
    {
        var track = new List<PieceType>(Flats(2))
        {
            PieceType.kTPJumpOver, PieceType.kTPSlideUnder, PieceType.kTPJumpOverLong, PieceType.kTPStumble,
            PieceType.kTPStraightFlat, PieceType.kTPTurnLeft, PieceType.kTPStraightFlat, PieceType.kTPJumpOver, PieceType.kTPTurnRight,
        };
        // These 40 flats are the landing ground, and Pieces[^41] further down is the last piece
        // before them, the right turn. Changing this number means changing that index too.
        track.AddRange(Flats(40));
        using var r = new TrackRun(12f, track.ToArray());
        int turns = 0, stumbles = 0;
        r.Run.Events!.Turned.Add(_ => turns++);
        r.Run.Events!.Stumbled.Add(() => stumbles++);
        // Far enough to be carried through every hazard and both corners.
        r.Run.Profile!.DefaultBoostDistance = 900f;
        Ready(r, PowerType.InstaBoostPower);
        r.C.Powers.UsePower();
        Assert.True(r.P.HasBoost);
        Assert.True(r.P.Powers.CompanionVisible);
        Assert.True(r.P.Movement.GetModifiedMaxRunVelocity() > 20f);

        // Carried by distance, not time: the distance left only ever shrinks.
        float left = r.P.Powers.BoostDistanceLeft, maxSpeed = 0f;
        // The condition doubles as a per-frame probe: it checks that the distance left has not
        // grown, allowing 0.001 for rounding, and records the top speed. It stops on a death as
        // well, so that case is reported with its cause.
        Assert.True(r.StepUntil(() =>
        {
            Assert.True(r.P.Powers.BoostDistanceLeft <= left + 1e-3f);
            left = r.P.Powers.BoostDistanceLeft;
            maxSpeed = MathF.Max(maxSpeed, r.P.getRunVelocity());
            return !r.P.HasBoost || r.P.Dying;
        }, 30f));
        Assert.False(r.P.Dying, $"died of {r.P.DeathType} while boosted");
        Assert.True(maxSpeed > 14f, $"top speed while boosted {maxSpeed}");
        // Both corners must be taken without any input from the test, and no hazard may count as a
        // stumble.
        Assert.Equal(2, turns);
        Assert.Equal(0, stumbles);
        Assert.True(r.P.OnTrackPiece!.PieceIndex > r.Pieces[^41].PieceIndex, "set down before the last hazard");

        // Put down: on its feet, not falling, at the floor speed after a boost, and running on.
        Assert.True(r.P.getRunVelocity() >= r.P.PlayerSpeedMinAfterHeadstart - 1e-3f);
        r.Step(120);
        Assert.False(r.P.Dying || r.P.IsFalling, "not set down safely");
        Assert.False(r.P.Powers.CompanionVisible);
        Assert.Null(r.C.Powers.ActivePower);
    }

    [Fact]
    public void A_boosted_jump_follows_the_carried_arc()
    {
        using var r = new TrackRun(12f, Flats(40));
        // A distance of 2000 keeps the boost running through the whole jump, which lasts at most 2
        // seconds here.
        r.P.Powers.StartBoost(2000f);
        r.Step(5);
        Assert.True(r.P.Actions.Jump(0f));
        Assert.True(r.P.UseBoostJump);
        // The height is measured from the ground level at take-off, and the peak must lie between
        // 1.8 and 2.05 units above it.
        float top = 0f, ground = r.P.currentPosition.Y;
        Assert.True(r.StepUntil(() => { top = MathF.Max(top, r.P.transform.position.Y - ground); return !r.P.IsJumping; }, 2f));
        Assert.InRange(top, 1.8f, 2.05f);
    }

    [Fact]
    public void Bad_catalogue_rows_are_left_out_with_a_warning_and_a_bad_hash_keeps_the_list()
    {
        using var settings = new SettingsFixture();
        // The static list is emptied first, so what is found afterwards can only come from the
        // rows below.
        PowerStore.ClearForTests();
        // Seven rows, two survivors. Left out are the unknown type, the row with no id, the entry
        // that is not a record, the negative value and the second use of id 4; the first row with
        // an id wins. The last row is kept, with its unknown cost type read as Coin and its
        // unreadable fill rate as 1.
        var rows = new List<object?>
        {
            Row("InstaMagnetPower", 4L),
            Row("NoSuchPower", 9L),
            Row("InstaPoofPower", null),
            "not a record",
            Row("InstaShieldPower", 6L, value: -3.0),
            Row("InstaPoofPower", 4L),
            Row("InstaBoostPower", 3L, costType: "Diamonds", fill: "fast"),
        };
        Assert.True(PowerStore.LoadText(SaveLoad.EnvelopeText(rows)));
        Assert.Equal(new[] { 4, 3 }, PowerStore.Powers.Select(p => p.PowerID));
        var boost = PowerStore.PowerFromID(3)!;
        Assert.Equal(CostType.Coin, boost.CostType);
        Assert.Equal(1f, boost.FillRateMultiplier);
        Assert.Equal(5, settings.Warnings.Count(w => w.Contains("left out")));

        // The type name is swapped after the envelope text was built, so the hash no longer fits
        // the contents. This and the cut-off text after it must return false and leave the earlier
        // list of 4 and 3 untouched.
        var text = SaveLoad.EnvelopeText(new List<object?> { Row("InstaGemBonus", 2L) }).Replace("InstaGemBonus", "InstaCoinBonus");
        Assert.False(PowerStore.LoadText(text));
        Assert.False(PowerStore.LoadText("{\"hash\": 1"));
        Assert.Equal(new[] { 4, 3 }, PowerStore.Powers.Select(p => p.PowerID));
    }

    private static OrderedDictionary<string, object?> Row(string type, long? pid, double value = 5.0, string costType = "Coin", string fill = "1")
    {
        var row = new OrderedDictionary<string, object?> { ["Type"] = type };
        // A null id leaves the key out altogether instead of storing a null under it.
        if (pid != null) row["PID"] = pid;
        row["Value"] = value;
        row["CostType"] = costType;
        row["fillRateMultiplier"] = fill;
        return row;
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition met on the
    /// final step still counts. Running out of time returns false and leaves the message to the
    /// caller.
    /// </summary>
    private static bool StepUntil(SessionFixture f, Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (done()) return true;
            f.Step(Dt);
        }
        return done();
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Running_effects_allocate_nothing_per_frame()
        {
            using var f = new SessionFixture(seed: 7, autopilot: true);
            // Ten seconds of play come first, so one-time allocations from starting up and first
            // use fall outside the measure.
            f.Step(Dt, 600);
            var p = f.Player;
            p.Powers.StartVacuum(30f);
            p.Powers.StartShield();
            // StartShield takes no duration, so the time is stretched afterwards to keep the
            // shield up through the 60 settling steps and the 300 measured ones.
            p.Powers.ShieldDuration = 30f;
            p.Powers.StartPoof(30f);
            p.Powers.StartBoost(5000f);
            p.Powers.Hypnotize(30f);
            f.Step(Dt, 60);
            long total = 0;
            for (int i = 0; i < 300; i++)
            {
                // The counter covers only the current thread and is read right around the
                // session's own step, which keeps the test's other work out of the total.
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Session.Step(Dt);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // An effect that had run out would make a total of zero meaningless, so the magnet,
            // shield and boost must still be on.
            Assert.True(p.HasVacuum && p.HasShield && p.HasBoost, "the effects ended before the measure");
            Assert.Equal(0, total);
        }
    }
}
