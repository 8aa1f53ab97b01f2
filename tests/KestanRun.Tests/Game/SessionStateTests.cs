/*
 * Opens two game sessions side by side and switches between them with MakeCurrent, because static
 * entry points such as ObjectivesManager and GameClock answer for the scene in use. Each test sets
 * something up under one session, makes the other current and checks that it has its own state;
 * the clock and logger tests then return to the first to see that its state was kept. Anything
 * read through a static therefore depends on the latest MakeCurrent call.
 */
using KestanRun.Config;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>
/// Two sessions in one process, each on its own data folder: what one session loads, counts, completes,
/// fixes or switches on, the other never sees.
/// </summary>
public class SessionStateTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Writes the device settings before the session is built, so that they are there when it
    /// starts, and steps one frame so that the tests begin with a scene that has run.
    /// </summary>
    private static GameSession Open(SettingsFixture settings, string folder, int seed, string? device = null)
    {
        var dir = Path.Combine(settings.Root, folder);
        Directory.CreateDirectory(dir);
        if (device != null) File.WriteAllText(Path.Combine(dir, Settings.deviceSettingsFilename), device);
        var s = new GameSession(new GameOptions { Seed = seed, DataDir = dir });
        s.Step(Dt);
        return s;
    }

    [Fact]
    public void Catalogues_counters_and_completed_objectives_stay_with_their_session()
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var a = Open(settings, "a", 3);
        using var b = Open(settings, "b", 7);

        // Has to come before the static lists are read, so that the references kept for the later
        // comparison are those of session A.
        a.Scene.MakeCurrent();
        var objectivesA = ObjectivesManager.Objectives;
        var consumablesA = ConsumableStore.consumablesList;
        var artifactsA = ArtifactStore.Artifacts;
        var powersA = PowerStore.Powers;
        // A legendary objective that counts distance, completed by one long stride in A.
        var legendary = ObjectivesManager.QuickAccessLegendaryObjectives[(int)ObjectiveType.Distance]
            .OrderBy(o => o.First!.StatValue).First();
        // Adds one more than the goal in a single call, so the objective completes at once: a goal
        // of 500 would receive 501.
        ObjectivesDataUpdater.AddToGenericStat(a.Run, ObjectiveType.Distance, legendary.First!.StatValue + 1f);
        Assert.Contains(legendary.Id, ObjectivesDataUpdater.CompletedIn(a.Data));
        Assert.True(ObjectivesDataUpdater.GetGenericStat(ObjectiveType.Distance) > legendary.First!.StatValue);

        b.Scene.MakeCurrent();
        // Compares the lists by reference: the contents may well be equal, but B must hold filled
        // lists of its own.
        foreach (var (mine, theirs) in new (System.Collections.IList, System.Collections.IList)[]
            { (ObjectivesManager.Objectives, objectivesA), (ConsumableStore.consumablesList, consumablesA), (ArtifactStore.Artifacts, artifactsA), (PowerStore.Powers, powersA) })
        {
            Assert.NotEmpty(mine.Cast<object>());
            Assert.NotSame(theirs, mine);
        }
        Assert.Equal(0, ObjectivesDataUpdater.GetGenericStat(ObjectiveType.Distance));
        Assert.Empty(ObjectivesDataUpdater.CompletedIn(b.Data));
        Assert.Contains(legendary.Id, ObjectivesManager.QuickAccessLegendaryObjectives[(int)ObjectiveType.Distance].Select(o => o.Id));
        Assert.DoesNotContain(legendary.Id, b.World.Profile.Player.LegendaryObjectivesEarned);
        Assert.Empty(b.BuildReport()["objectivesCompleted"]!.AsArray());
        // The report is asked of session A while B is still current, so it has to come from A's
        // own data and not from the scene in use.
        Assert.Contains(legendary.Id, a.BuildReport()["objectivesCompleted"]!.AsArray().Select(n => (int)n!));
    }

    [Fact]
    public void A_fixed_clock_a_quality_choice_and_the_third_eye_are_one_sessions_own()
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var a = Open(settings, "a", 3);
        using var b = Open(settings, "b", 7);
        var fixedAt = new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero);

        a.Scene.MakeCurrent();
        GameClock.SetZone(TimeZoneInfo.Utc);
        GameClock.Set(fixedAt);
        GameClock.Advance(TimeSpan.FromHours(1));
        a.Controller.Device.SetUserQualityFromSaveID(0);
        BonusItem.ShowAllPowerUps(a.Scene, true);

        b.Scene.MakeCurrent();
        var before = DateTimeOffset.UtcNow;
        Assert.True(GameClock.Now >= before, $"the other session reads the real clock, not {GameClock.Now}");
        Assert.Equal(TimeZoneInfo.Local, GameClock.Zone);
        // A chose quality 0, so any other value shows that the choice did not carry over.
        Assert.NotEqual(0, b.Controller.Device.UserSelectedQuality);
        Assert.False(BonusItem.ShowAll(b.Scene));

        a.Scene.MakeCurrent();
        // An exact match is expected: the set clock stands still apart from Advance, so 12:00 plus
        // one hour reads 13:00 however long the test takes.
        Assert.Equal(fixedAt.AddHours(1), GameClock.Now);
        Assert.Equal(0, a.Controller.Device.UserSelectedQuality);
        Assert.True(BonusItem.ShowAll(a.Scene));
    }

    [Fact]
    public void One_logger_writes_at_the_level_of_the_session_in_use()
    {
        using var settings = new SettingsFixture(app: "");
        using var a = Open(settings, "a", 3, device: "notify-level-SessionStateProbe = Error\n");
        using var b = Open(settings, "b", 7, device: "notify-level-SessionStateProbe = Debug\n");
        // A single logger serves both sessions. Its level must be looked up for the current scene
        // on each read, not fixed when it is created, so it goes from Error to Debug and back.
        var shared = new Notify("SessionStateProbe");

        a.Scene.MakeCurrent();
        Assert.Equal(NotifyLevel.Error, shared.CurLevel);
        b.Scene.MakeCurrent();
        Assert.Equal(NotifyLevel.Debug, shared.CurLevel);
        a.Scene.MakeCurrent();
        Assert.Equal(NotifyLevel.Error, shared.CurLevel);
    }
}
