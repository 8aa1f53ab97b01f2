/*
 * Spends consumables in a full session and checks their effect, their refusal, their keys and
 * their saving. Running brings a session half a second into a run, and a test then sets the owned
 * count straight in the profile through Stats before it calls UseConsumable or taps a key. The
 * count lives in the player record while the used-this-run state lives with the controller's
 * consumables, so tests look at both. SavedRecord reads the save file back from disk, apart from
 * the live record. The nested class measures allocations on its own thread and is kept apart from
 * other tests for that reason.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>Consumables spent in a run, through the real scene.</summary>
public class ConsumableTests
{
    private const float Dt = 1f / 60f;
    // Ids of the shipped consumable table.
    private const int HeadStart = 0, MegaHeadStart = 1, Booster = 2, SureFoot = 3, ThirdEye = 4, FastTravel = 5;

    /// <summary>
    /// The two frames before StartGame let the scene come up first; the 30 after it put the run
    /// half a second along.
    /// </summary>
    private static SessionFixture Running(int seed = 1)
    {
        var f = new SessionFixture(seed: seed);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 30);
        return f;
    }

    private static PlayerStats Stats(SessionFixture f) => f.Run.Profile!.Player;

    // One frame with only this key down, then one with it up, as the head writes keys.
    private static void TapKey(SessionFixture f, Key k)
    {
        // The frame with the key up matters: a later tap of the same key must count as a new
        // press, and the number key test taps one key twice.
        foreach (var down in new[] { true, false })
        {
            f.Scene.Input.BeginFrame();
            f.Scene.Input.SetKey(k, down);
            f.Step(Dt);
        }
    }

    [Fact]
    public void A_head_start_carries_the_runner_1000_m_and_sets_it_down_alive()
    {
        using var f = Running(seed: 5);
        Stats(f).ConsumablesPurchasedQuantity[HeadStart] = 1;
        double start = f.Controller.DistanceTraveledExact;
        Assert.True(f.Controller.Consumables.UseConsumable(HeadStart));
        Assert.True(f.Player.Powers.HasSuperBoost && f.Player.HasBoost);
        Assert.Equal(0, Stats(f).GetConsumableCount(HeadStart));
        float top = 0f;
        // Goes on through BoostEnding so that a death while being set down is caught too. The
        // frame count caps the wait at two minutes of play.
        for (int i = 0; i < 60 * 120 && (f.Player.HasBoost || f.Player.Powers.BoostEnding); i++)
        {
            f.Step(Dt);
            top = MathF.Max(top, f.Player.getRunVelocity());
            Assert.False(f.Player.Dying || f.Player.IsDead, $"died of {f.Player.DeathType} at {f.Controller.DistanceTraveledExact - start:0} m");
        }
        Assert.False(f.Player.HasBoost || f.Player.Powers.HasSuperBoost);
        // Measured from the distance at the moment of use, because the run had already covered
        // some ground.
        Assert.True(f.Controller.DistanceTraveledExact - start >= 1000, $"carried {f.Controller.DistanceTraveledExact - start:0} m");
        // Above the ordinary speed cap while carried, and running on afterwards.
        Assert.True(top > RunnerMovement.SpeedCap, $"top speed {top}");
        // One more second on foot, in case the runner was set down just ahead of something deadly.
        f.Step(Dt, 60);
        Assert.False(f.Player.Dying);
    }

    [Fact]
    public void A_consumable_is_refused_without_one_owned_twice_in_a_run_and_outside_a_run()
    {
        using var f = new SessionFixture();
        f.Step(Dt, 2);
        Stats(f).ConsumablesPurchasedQuantity[SureFoot] = 2;
        // One is owned here, so the refusal can only come from there being no run.
        Assert.False(f.Controller.Consumables.UseConsumable(SureFoot)); // no run yet
        f.Controller.Starter.StartGame();
        f.Step(Dt);
        Assert.False(f.Controller.Consumables.UseConsumable(Booster)); // none owned
        // Ids outside the table are answered with false and not with an exception.
        Assert.False(f.Controller.Consumables.UseConsumable(-1));
        Assert.False(f.Controller.Consumables.UseConsumable(99));
        Assert.True(f.Controller.Consumables.UseConsumable(SureFoot));
        // Two were owned and one is left, so it is the earlier use in this run that refuses it;
        // the count of 1 below shows nothing was taken.
        Assert.False(f.Controller.Consumables.UseConsumable(SureFoot));
        Assert.Equal(1, Stats(f).GetConsumableCount(SureFoot));
        Stats(f).ConsumablesPurchasedQuantity[FastTravel] = 1;
        // Refused through this call even with one owned and none used; the save file test spends
        // it through FastTravelButtonPressed instead.
        Assert.False(f.Controller.Consumables.UseConsumable(FastTravel));
        Assert.Equal(1, Stats(f).GetConsumableCount(FastTravel));
        // A head start is not wasted on a runner already flying.
        Stats(f).ConsumablesPurchasedQuantity[MegaHeadStart] = 1;
        // Puts the runner in a boost by hand, so the refusal below comes from flying and not from
        // an earlier head start.
        f.Player.Powers.StartBoost(200f);
        Assert.False(f.Controller.Consumables.UseConsumable(MegaHeadStart));
        Assert.Equal(1, Stats(f).GetConsumableCount(MegaHeadStart));
    }

    [Fact]
    public void Stumble_proof_ignores_an_ordinary_stumble_but_not_a_bad_turn()
    {
        using var f = Running();
        Stats(f).ConsumablesPurchasedQuantity[SureFoot] = 1;
        Assert.True(f.Controller.Consumables.UseConsumable(SureFoot));
        Assert.True(f.Player.NoStumble);
        f.Step(Dt, 180); // past the first seconds of a run, when a stumble is a catch
        Assert.False(f.Player.Dying);
        // The second argument separates the two cases: with false the protection swallows the
        // stumble, with true it goes through.
        f.Player.Actions.Stumble(0f, false);
        Assert.False(f.Player.IsStumbling);
        f.Player.Actions.Stumble(0f, true);
        Assert.True(f.Player.IsStumbling);
    }

    [Fact]
    public void The_score_booster_adds_to_the_multiplier_for_one_run_only()
    {
        using var f = Running();
        // Read before the booster is used, so the test holds whatever multiplier the profile
        // starts with.
        int before = f.Player.ScoreMultiplier;
        Stats(f).ConsumablesPurchasedQuantity[Booster] = 1;
        Assert.True(f.Controller.Consumables.UseConsumable(Booster));
        Assert.Equal(5, f.Run.Profile!.AdditionalScoreMultiplier);
        Assert.Equal(before + 5, f.Player.ScoreMultiplier);
        // Both calls are needed to get from one run into the next: the restart leaves the old run
        // and StartGame begins the new one.
        f.Controller.Starter.RestartGame();
        f.Controller.Starter.StartGame();
        f.Step(Dt);
        Assert.Equal(0, f.Run.Profile!.AdditionalScoreMultiplier);
        Assert.Equal(before, f.Player.ScoreMultiplier);
    }

    [Fact]
    public void The_third_eye_shows_every_bonus_item_until_the_next_run()
    {
        using var f = Running();
        Stats(f).ConsumablesPurchasedQuantity[ThirdEye] = 1;
        Assert.True(f.Controller.Consumables.UseConsumable(ThirdEye));
        Assert.True(BonusItem.ShowAll(f.Scene));
        f.Controller.Starter.RestartGame();
        f.Controller.Starter.StartGame();
        // No frame is stepped after the new start, so the restart and start calls themselves must
        // have cleared the effect.
        Assert.False(BonusItem.ShowAll(f.Scene));
    }

    [Theory]
    [InlineData(Key.Num1, HeadStart)]
    [InlineData(Key.Num2, MegaHeadStart)]
    [InlineData(Key.Num3, Booster)]
    [InlineData(Key.Num4, SureFoot)]
    [InlineData(Key.Num5, ThirdEye)]
    public void Number_keys_spend_the_owned_consumables_in_store_order(Key key, int id)
    {
        using var f = Running();
        // Slots count from 0, so Num1 gives 0 and Num3 gives 2, which is the booster.
        Assert.Equal(id, f.Controller.Consumables.ConsumableIdOfSlot(key - Key.Num1));
        TapKey(f, key);
        Assert.False(f.Controller.Consumables.WasConsumableUsedThisRun(id)); // none owned: nothing spent
        Stats(f).ConsumablesPurchasedQuantity[id] = 1;
        // The refused tap above must not mark the consumable as used, or this second tap would be
        // turned down as well.
        TapKey(f, key);
        Assert.True(f.Controller.Consumables.WasConsumableUsedThisRun(id));
        Assert.Equal(0, Stats(f).GetConsumableCount(id));
    }

    [Fact]
    public void A_rebound_consumable_key_is_read_from_its_setting()
    {
        // The setting's number counts from 1 while slots count from 0, so 3 names slot 2, the
        // booster.
        using var f = new SessionFixture(settings: "key-consumable-3 = K\n");
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 5);
        Stats(f).ConsumablesPurchasedQuantity[Booster] = 1;
        // The default key has to stop working once the slot is bound elsewhere.
        TapKey(f, Key.Num3);
        Assert.Equal(1, Stats(f).GetConsumableCount(Booster));
        TapKey(f, Key.K);
        Assert.Equal(0, Stats(f).GetConsumableCount(Booster));
    }

    [Fact]
    public void The_autopilot_uses_a_head_start_when_it_owns_one()
    {
        using var f = new SessionFixture(seed: 5, autopilot: true);
        f.Step(Dt, 2);
        Stats(f).ConsumablesPurchasedQuantity[HeadStart] = 1;
        // Nothing here starts the run: the autopilot has to do that and then spend the head start,
        // within ten seconds of play.
        for (int i = 0; i < 600 && !f.Player.Powers.HasSuperBoost; i++) f.Step(Dt);
        Assert.True(f.Player.Powers.HasSuperBoost);
        Assert.Equal(0, Stats(f).GetConsumableCount(HeadStart));
    }
    // The player record as the save file on disk holds it now.
    private static PlayerStats SavedRecord(SessionFixture f)
    {
        // The main save file sits under the session's own root. Its text is an envelope whose
        // "data" holds a list of "Players", and a new PlayerStats is built from the first of them,
        // so a value seen here must have reached the disk.
        var path = new SaveFiles(Path.Combine(f.Settings.Root, "persistent")).MainPath;
        Assert.True(File.Exists(path), "nothing saved");
        var env = (OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!;
        var data = (OrderedDictionary<string, object?>)env["data"]!;
        return new PlayerStats((OrderedDictionary<string, object?>)((List<object?>)data["Players"]!)[0]!);
    }

    [Theory]
    [InlineData("consumable")]
    [InlineData("fast travel")]
    [InlineData("artifact gem")]
    public void A_spend_in_a_run_is_in_the_save_file_at_once(string spend)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 5);
        Stats(f).ConsumablesPurchasedQuantity[SureFoot] = 2;
        Stats(f).ConsumablesPurchasedQuantity[FastTravel] = 2;
        // The artifacts behind the modifier buttons have to be owned before the gem case can press
        // one.
        foreach (int id in RunButtons.ModifierArtifactIds) Stats(f).PurchaseArtifact(id, true, null);
        Stats(f).SpecialCurrencyCount = 5;
        // Writes the starting counts (2, 2 and 5) to disk first. A lower number read later can
        // then only come from a save made by the spend.
        Assert.True(f.Run.Profile!.Serialize());
        f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        f.Step(Dt, 40);
        // Spends are tried only once the countdown is over, so the steps above must have carried
        // the run past it.
        Assert.True(f.Controller.IsGameStarted && !f.Controller.IsInCountdown);
        // No frame is stepped between a spend and the reading of the file, so a save put off to a
        // later frame would fail.
        switch (spend)
        {
            case "consumable":
                Assert.True(f.Controller.Consumables.UseConsumable(SureFoot));
                Assert.Equal(1, SavedRecord(f).GetConsumableCount(SureFoot));
                break;
            case "fast travel":
                Assert.True(f.Controller.Buttons.FastTravelButtonPressed(FastTravel));
                Assert.Equal(1, SavedRecord(f).GetConsumableCount(FastTravel));
                break;
            default:
                Assert.True(f.Controller.Buttons.PressModifierButton(0));
                // Pressing the first modifier button costs one gem, taking 5 to 4.
                Assert.Equal(4, SavedRecord(f).SpecialCurrencyCount);
                break;
        }
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_running_head_start_allocates_nothing_per_frame()
        {
            using var f = Running(seed: 5);
            Stats(f).ConsumablesPurchasedQuantity[MegaHeadStart] = 1;
            Assert.True(f.Controller.Consumables.UseConsumable(MegaHeadStart));
            // A second of boosted running first, so that one-time work at the start of the boost
            // stays out of the measurement.
            f.Step(Dt, 60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(Dt, 120);
            // Whole-number division: 240 bytes over the 120 frames gives 2, and a total under 120
            // gives 0.
            long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
            // The boost must still be on at the end, or part of the measured stretch was ordinary
            // running.
            Assert.True(f.Player.Powers.HasSuperBoost);
            Assert.True(per == 0, $"{per} bytes a frame");
        }
    }
}
