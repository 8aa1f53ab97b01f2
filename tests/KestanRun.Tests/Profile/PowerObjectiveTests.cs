/*
 * Presses the power button in a stepped track run and checks that a per-run objective completes on
 * exactly the target use. The test puts its own objective in the player's first active slot,
 * records ids from ObjectiveCompleted, then repeats a cycle of arming, using and stepping while it
 * reads the counter from ObjectivesDataUpdater.
 */
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Profile;

/// <summary>Objectives on how often a power is used, counted from the real power button in a session.</summary>
public sealed class PowerObjectiveTests : IDisposable
{
    /// <summary>
    /// The clock and the objectives are held statically, so without this one case would carry them
    /// into the next.
    /// </summary>
    public void Dispose() { GameClock.Reset(); ObjectivesManager.Unload(); }

    private static ObjectiveProtoData Objective(long id, ObjectiveType type, int target) => new(new OrderedDictionary<string, object?>
    {
        ["Title"] = "use " + type, ["Category"] = "Coin", ["Difficulty"] = "Difficulty1", ["rewardType"] = "Coins", ["rewardValue"] = 0, ["PID"] = id,
        ["conditions"] = new List<object?> { new OrderedDictionary<string, object?> { ["T"] = type.ToString(), ["TT"] = "PerRun", ["SV"] = (long)target } },
    });

    [Theory]
    [InlineData(PowerType.InstaMagnetPower, ObjectiveType.PowerupUsedMagnet)]
    [InlineData(PowerType.InstaBoostPower, ObjectiveType.PowerupUsedBoost)]
    [InlineData(PowerType.InstaPoofPower, ObjectiveType.PowerupUsedPoof)]
    [InlineData(PowerType.InstaHypnosis, ObjectiveType.PowerupUsedHypnosis)]
    [InlineData(PowerType.InstaMagicWandPower, ObjectiveType.PowerupUsedMagicWand)]
    [InlineData(PowerType.InstaScoreBonus, ObjectiveType.PowerupUsedApprentice)]
    public void Using_a_power_n_times_completes_an_objective_on_using_it_n_times(PowerType power, ObjectiveType type)
    {
        const int times = 3, id = 9001;
        using var r = new TrackRun(10f, Enumerable.Repeat(PieceType.kTPStraightFlat, 30).ToArray());
        r.Step();
        var p = r.Run.Profile!.Player;
        p.ObjectivesActive[0] = Objective(id, type, times);
        var completed = new List<int>();
        r.Run.Events!.ObjectiveCompleted.Add(completed.Add);
        // Later checks are relative to this reading, so the counter need not start at zero.
        float before = ObjectivesDataUpdater.GetGenericStat(type);

        for (int i = 1; i <= times; i++)
        {
            // Checked before each use, so with a target of 3 the objective must still be open
            // after 0, 1 and 2 uses.
            Assert.DoesNotContain(id, completed);
            var ready = PowerStore.PowerFromID((int)power)!;
            r.C.Powers.LosePower();
            r.P.Powers.CoinCountForBonus = r.P.Powers.CoinCountForBonusThreshold;
            r.C.Powers.ActivePower = ready;
            r.C.Powers.UsePower();
            Assert.Equal(before + i, ObjectivesDataUpdater.GetGenericStat(type));
            // A boost runs its distance before another can start.
            for (int f = 0; f < 60 * 30 && r.P.HasBoost; f++) r.Step();
            // The loop above may not step at all for a power without a boost; this gives each use
            // at least one step.
            r.Step();
        }
        // Filtering by id ignores other objectives that complete, while a second completion of
        // this one would still fail.
        Assert.Equal(new[] { id }, completed.Where(c => c == id));
    }
}
