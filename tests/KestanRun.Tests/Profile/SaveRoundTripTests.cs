using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Runner;
using KestanRun.Track;

namespace KestanRun.Tests.Profile;

/// <summary>Every saved value comes back, and the end of a run reaches the disk.</summary>
public class SaveRoundTripTests
{
    private static OrderedDictionary<string, object?> SavedData(string path) =>
        (OrderedDictionary<string, object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!)["data"]!;

    private static OrderedDictionary<string, object?> PlayerOf(OrderedDictionary<string, object?> data) =>
        (OrderedDictionary<string, object?>)((List<object?>)data["Players"]!)[0]!;

    // Written from the app's version, not from the record: they cannot differ from a new profile's.
    // The game's own record is always id 1: "pid" is covered by a second record below.
    private static readonly string[] FromTheApp = { "v", "pid", "majorVersion", "minorVersion", "revisionVersion" };

    /// <summary>A value other than a new profile's in every field the save holds.</summary>
    private static void FillEveryField(PlayerProfile profile)
    {
        var p = profile.Player;
        p.PlayerId = 1;
        p.BestScore = 101; p.BestCoinScore = 102; p.BestSpecialCurrencyScore = 103; p.BestDistanceScore = 104;
        p.LifetimePlays = 105; p.LifetimeCoins = 106; p.LifetimeSpecialCurrency = 107; p.LifetimeDistance = 108;
        p.CoinCount = 109; p.SpecialCurrencyCount = 110; p.ActivePlayerCharacter = 2;
        p.GameCenterNeedsUpdate = false; p.FacebookLoginCoinsAwarded = true; p.AbilitiesUsed = 111;
        p.ArtifactLevels[0] = 3; p.ArtifactLevels[1] = 2;
        p.ArtifactsGemmed = new List<int> { 1 };
        p.ArtifactsDiscovered = new List<int> { 2, 3 };
        p.ObjectivesEarned = new List<int> { 7 };
        p.LegendaryObjectivesEarned = new List<int> { 8 };
        p.ObjectivesUnclaimed = new List<int> { 9 };
        p.EnvironmentsVisited = new List<int> { 0, 2 };
        // The free starting power is always owned, so a real list holds it first.
        p.PowersPurchased = new List<int> { PlayerStats.StartingPowerID, 1, 3 };
        p.PowersGemmed = new List<int> { 0, 4 };
        p.ConsumablesPurchasedQuantity[0] = 2;
        p.RandomSeed = 77; p.NumberResurectsUsed = 3; p.NumberChanceTokens = 4;
        p.LegendaryProgress = new Dictionary<int, int> { [5] = 6 };
        p.PreviousScoreRank = 12; p.PreviousDistanceRank = 13;
        p.SavedEnvSet = 2;
        var totals = new float[ObjectiveTypes.LifetimeCount];
        totals[0] = 12;
        // A set's row (the all-sets row feeds the legendary objectives' progress, which a save works out again).
        p.LifetimeStats[1] = totals;
        // The lands listed above are counted, as play counts them (an uncounted list catches up on load).
        var allSets = new float[ObjectiveTypes.LifetimeCount];
        allSets[(int)ObjectiveType.EnvironmentsVisitedAllTime] = p.EnvironmentsVisited.Count;
        p.LifetimeStats[-1] = allSets;
        // Progress shown on the legendary objectives follows the counts, as a load works it out.
        foreach (var o in ObjectivesManager.LegendaryObjectives) p.UpdateLegendaryObjectiveStat(o);
        p.Buffs = new List<Buff> { new() { Cost = 99, ItemID = 3, UsesLeft = 4 } };
        p.ObjectivesActive[0]!.First!.EarnedStatValue = 5;
        p.topDistances.Clear(); p.topDistances.Add(500);
        p.topScores.Clear(); p.topScores.Add(900);
        var second = profile.FindOrCreatePlayerStats(2, false);
        second.CoinCount = 5;
        second.PowersPurchased = new List<int> { PlayerStats.StartingPowerID };
        profile.ShowFriendMarkers = true;
        profile.Characters[1].Unlocked = !profile.Characters[1].Unlocked;
        profile.Characters[1].PowerID = 4;
    }

    [Fact]
    public void Every_saved_key_is_read_back_under_the_name_it_was_written()
    {
        OrderedDictionary<string, object?> fresh;
        using (var n = new ProfileFixture()) fresh = n.Profile.BuildSaveRecord();

        using var f = new ProfileFixture();
        FillEveryField(f.Profile);
        Assert.True(f.Profile.SaveNow());
        var saved = SavedData(f.Files.MainPath);

        // Each of the player's saved values differs from a new profile's, so a key read under a wrong name
        // (which leaves the new profile's value) cannot come back equal.
        var player = PlayerOf(saved);
        var newPlayer = PlayerOf(fresh);
        Assert.Equal(newPlayer.Keys, player.Keys);
        foreach (var key in player.Keys.Except(FromTheApp))
            Assert.True(JsonText.Write(player[key]) != JsonText.Write(newPlayer[key]), $"\"{key}\" is a new profile's value; the test does not cover it");
        foreach (var key in new[] { "u", "pid" })
        {
            var c = (OrderedDictionary<string, object?>)((List<object?>)saved["Characters"]!)[1]!;
            var nc = (OrderedDictionary<string, object?>)((List<object?>)fresh["Characters"]!)[1]!;
            Assert.True(JsonText.Write(c[key]) != JsonText.Write(nc[key]), $"character \"{key}\" is a new profile's value");
        }
        Assert.NotEqual(JsonText.Write(fresh["ShowFriendMarkers"]), JsonText.Write(saved["ShowFriendMarkers"]));

        // A new game on the folder writes back exactly what it read, key for key.
        f.Open();
        Assert.Equal(5, f.Profile.FindPlayerStats(2)?.CoinCount);
        var again = f.Profile.BuildSaveRecord();
        Assert.Equal(saved.Keys, again.Keys);
        foreach (var key in PlayerOf(again).Keys)
            Assert.True(JsonText.Write(player[key]) == JsonText.Write(PlayerOf(again)[key]), $"\"{key}\": saved {JsonText.Write(player[key])}, read back {JsonText.Write(PlayerOf(again)[key])}");
        Assert.Equal(JsonText.Write(saved), JsonText.Write(again));
    }

    [Fact]
    public void The_end_of_a_run_is_saved_to_the_disk()
    {
        using var r = new TrackRun(12f, Enumerable.Repeat(PieceType.kTPStraightFlat, 8).ToArray());
        var main = Path.Combine(r.F.Settings.Root, "persistent", SaveFiles.MainFileName);
        int playsBefore = r.F.Session.World.Profile.Player.LifetimePlays;
        r.Step(40);
        r.P.Collisions.Kill(DeathTypes.Fence, 0f);
        // The save-me offer runs out, then the run is banked and saved.
        Assert.True(r.StepUntil(() => r.C.IsRunOver, 10f), "the run was never banked");
        var player = PlayerOf(SavedData(main));
        var profile = r.F.Session.World.Profile.Player;
        Assert.Equal((long)playsBefore + 1, player["lifetimePlays"]);
        Assert.Equal((long)profile.CoinCount, player["coinCount"]);
        Assert.Equal((long)profile.BestDistanceScore, player["bestDistanceScore"]);
        Assert.True(profile.BestDistanceScore > 0);
        Assert.True(SaveLoad.Load(JsonText.Parse(File.ReadAllText(main))));
    }
}
