/*
 * Checks how a profile is saved, loaded and recovered from its main and backup files. Most tests
 * build a record with PlayerRecord, wrap it with TopRecord, put it on disk with WriteFile and then
 * call the fixture's Open, which loads it into a new profile. The files must exist before that
 * load, so these tests create the fixture with open: false. The last two tests go through whole
 * game sessions instead.
 */
using System.Text;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Profile;

public class ProfileSaveTests
{
    /// <summary>
    /// The 777 coins and best score of 4200 differ from the defaults of 1500 and 0, so a test can
    /// tell a loaded record from an ignored one. The change runs last and can therefore replace or
    /// remove any of these keys, including the version "v", without which the record is not
    /// applied.
    /// </summary>
    private static OrderedDictionary<string, object?> PlayerRecord(Action<OrderedDictionary<string, object?>>? change = null)
    {
        var r = new OrderedDictionary<string, object?> { ["v"] = 1L, ["pid"] = 1L, ["coinCount"] = 777L, ["bestScore"] = 4200L };
        change?.Invoke(r);
        return r;
    }

    /// <summary>
    /// Version 8 is what a main file needs to be applied; tests pass 7 to have it turned down. The
    /// player goes in as a one-element list, and characters are matched to the game's own by their
    /// position in the list.
    /// </summary>
    private static OrderedDictionary<string, object?> TopRecord(object? player, long version = 8, bool records = true, object? characters = null)
    {
        var d = new OrderedDictionary<string, object?>
        {
            ["version"] = version,
            ["Players"] = new List<object?> { player },
            ["Characters"] = characters ?? new List<object?>(),
        };
        if (records) d["Records"] = "[0]";
        d["ShowFriendMarkers"] = false;
        return d;
    }

    /// <summary>
    /// SaveLoad.Save builds the envelope with its hash; a given hash then replaces only that entry,
    /// leaving the data readable under a hash that was not made from it.
    /// </summary>
    private static void WriteFile(string path, object? data, string? hash = null)
    {
        var env = SaveLoad.Save(data);
        if (hash != null) env["hash"] = hash;
        File.WriteAllText(path, JsonText.Write(env) + "\n");
    }

    [Fact]
    public void A_saved_profile_loads_back_the_same_and_writes_the_same_text_again()
    {
        using var f = new ProfileFixture();
        var pl = f.Profile.Player;
        pl.CoinCount = 4321;
        pl.SpecialCurrencyCount = 7;
        pl.BestScore = 99999;
        pl.RandomSeed = 12345;
        // A load always starts the owned powers with the free one; listing it first makes the round trip exact.
        pl.PowersPurchased = new List<int> { 2, 6 };
        pl.ArtifactLevels[3] = 2;
        pl.ConsumablesPurchasedQuantity[0] = 4;
        pl.LegendaryProgress[5] = 17;
        pl.LifetimeStats[1] = new float[ObjectiveTypes.LifetimeCount];
        // The fraction is there on purpose: 640.9 comes back as 640. Because the second save gives
        // the same text as the first, it must already be dropped when writing.
        pl.LifetimeStats[1][(int)ObjectiveType.CollectCoins] = 640.9f;
        pl.Buffs.Add(new Buff { ItemID = 4, UsesLeft = 3, StatValue = 0.25 });
        f.Profile.Characters[1].Unlocked = true;
        Assert.True(f.Profile.Serialize());
        var first = File.ReadAllText(f.Files.MainPath);
        // One Serialize call writes both files with the same text.
        Assert.Equal(first, File.ReadAllText(f.Files.BackupPath));

        var again = f.Open();
        var p2 = again.Player;
        Assert.Equal(4321, p2.CoinCount);
        Assert.Equal(7, p2.SpecialCurrencyCount);
        Assert.Equal(12345, p2.RandomSeed);
        Assert.Equal(2, p2.ArtifactLevels[3]);
        Assert.Equal(4, p2.ConsumablesPurchasedQuantity[0]);
        Assert.Equal(17, p2.LegendaryProgress[5]);
        Assert.Equal(640f, p2.LifetimeStats[1][(int)ObjectiveType.CollectCoins]);
        Assert.Equal(3, p2.Buffs.Single().UsesLeft);
        Assert.True(again.Characters[1].Unlocked);
        Assert.Equal(f.Files.MainPath, again.LoadedFrom);
        Assert.True(again.Serialize());
        // Comparing the data alone first tells a changed value apart from a difference in the
        // envelope around it.
        Assert.Equal(Data(first), Data(File.ReadAllText(f.Files.MainPath)));
        Assert.Equal(first, File.ReadAllText(f.Files.MainPath));
    }

    /// <summary>
    /// Parses the envelope and writes only its data part again, leaving out the hash.
    /// </summary>
    private static string Data(string envelope) => JsonText.Write(((OrderedDictionary<string, object?>)JsonText.Parse(envelope)!)["data"]);

    [Fact]
    public void Serialize_before_any_load_leaves_both_files_untouched()
    {
        using var f = new ProfileFixture(open: false);
        // Neither text is a valid save, so any write by Serialize would show.
        File.WriteAllText(f.Files.MainPath, "main");
        File.WriteAllText(f.Files.BackupPath, "backup");
        // Made directly rather than through Open, so no load has been attempted. Serialize must
        // then return false, or a profile holding only defaults could replace real progress.
        var unloaded = new PlayerProfile();
        Assert.False(unloaded.HasAttemptedLoad);
        Assert.False(unloaded.Serialize());
        Assert.Equal("main", File.ReadAllText(f.Files.MainPath));
        Assert.Equal("backup", File.ReadAllText(f.Files.BackupPath));
    }

    /// <summary>
    /// Loading starts from [2] and adds each stored id that is not there yet, in stored order. For
    /// [5,5,2] that means 5 is added once, the second 5 and the 2 are skipped, and the result is
    /// 2,5.
    /// </summary>
    [Theory]
    [InlineData("[2,5]", "2,5")]
    [InlineData("[]", "2")]
    [InlineData("[1]", "2,1")]       // bought in an earlier session: still owned
    [InlineData("[5,5,2]", "2,5")]
    [InlineData("\"2,5\"", "2")]     // not a list: the new player's [2] stays
    public void Powers_purchased_are_the_free_starting_power_and_the_ones_bought(string stored, string expected)
    {
        using var f = new ProfileFixture(open: false);
        WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r["powersPurchased"] = JsonText.Parse(stored))));
        var p = f.Open();
        Assert.Equal(expected, string.Join(",", p.Player.PowersPurchased));
    }

    [Fact]
    public void A_record_without_coins_has_1500_and_a_record_of_version_0_keeps_every_default()
    {
        using (var f = new ProfileFixture(open: false))
        {
            // Only the coin key is missing, so the best score of 4200 shows that the rest of the
            // record was still applied.
            WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r.Remove("coinCount"))));
            var p = f.Open().Player;
            Assert.Equal(1500, p.CoinCount);
            Assert.Equal(4200, p.BestScore);
        }
        using (var f = new ProfileFixture(open: false))
        {
            // With "v" at 0 the stored 777 coins and 4200 score are both passed over, unlike the
            // single missing key above.
            WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r["v"] = 0L)));
            var p = f.Open().Player;
            Assert.Equal(1500, p.CoinCount);
            Assert.Equal(0, p.BestScore);
        }
    }

    [Fact]
    public void A_version_7_main_file_is_not_applied_and_its_good_backup_is()
    {
        using var f = new ProfileFixture(open: false);
        // Both files hold version 7 and differ only in coins, so the result of 2 can come only
        // from the backup. The version that rules out a main file does not rule out a backup whose
        // hash fits.
        WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r["coinCount"] = 1L), version: 7));
        WriteFile(f.Files.BackupPath, TopRecord(PlayerRecord(r => r["coinCount"] = 2L), version: 7));
        Assert.Equal(2, f.Open().Player.CoinCount);
    }

    [Fact]
    public void A_version_8_backup_with_a_wrong_hash_is_applied_when_the_main_file_is_damaged()
    {
        using var f = new ProfileFixture(open: false);
        File.WriteAllText(f.Files.MainPath, "{\"hash\":\"x\",\"da");
        // The counterpart of the version 7 case: here the hash is wrong but the version is 8, and
        // the backup is still used. Either one is enough for a backup.
        WriteFile(f.Files.BackupPath, TopRecord(PlayerRecord(r => r["coinCount"] = 3L)), hash: new string('0', 32));
        var p = f.Open();
        Assert.Equal(3, p.Player.CoinCount);
        // The warning names the file that the progress really came from.
        Assert.Contains(f.Settings.Warnings, w => w.Contains("progress loaded from android_settings.vell"));
    }

    [Fact]
    public void Characters_take_only_unlocked_and_power_from_the_save_and_sort_by_the_order()
    {
        using var f = new ProfileFixture(open: false);
        var chars = new List<object?>
        {
            new OrderedDictionary<string, object?> { ["v"] = 1L, ["displayname"] = "Someone", ["u"] = false, ["uc"] = 1L, ["pid"] = 6L },
            new OrderedDictionary<string, object?> { ["v"] = 1L, ["u"] = true, ["pid"] = 7L },
            new OrderedDictionary<string, object?> { ["v"] = 0L, ["u"] = true },
        };
        WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(), characters: chars));
        // The order is set in the configure callback because Open runs it before activating the
        // object, so it is in place when the profile loads and sorts.
        var p = f.Open(pr => { pr.CharacterOrder.Clear(); pr.CharacterOrder.AddRange(new[] { 2, 0, 1 }); });
        // The stored display name "Someone" is ignored and the configured one stays, while the
        // stored "pid" of 6 does become the PowerID.
        Assert.Equal("Wren", p.Characters[0].DisplayName);
        Assert.False(p.Characters[0].Unlocked);
        Assert.Equal(6, p.Characters[0].PowerID);
        Assert.True(p.Characters[1].Unlocked);
        Assert.False(p.Characters[2].Unlocked);   // a record of no version changes nothing
        // SortPriority is ten times the place in the order: in 2, 0, 1 character 2 gets 0,
        // character 0 gets 10 and character 1 gets 20. The list itself keeps its configured
        // positions here.
        Assert.Equal(0, p.Characters[2].SortPriority);
        Assert.Equal(10, p.Characters[0].SortPriority);
        Assert.Equal(20, p.Characters[1].SortPriority);
    }

    [Fact]
    public void After_an_update_the_saved_set_goes_back_to_the_first_and_is_saved()
    {
        using var f = new ProfileFixture(version: "1.4", open: false);
        // The record was saved by 1.3 and the app is 1.4, so a minor step alone is enough to send
        // the set from 3 back to 1.
        WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => { r["savedEnvSet"] = 3L; r["majorVersion"] = 1L; r["minorVersion"] = 3L; })));
        var p = f.Open();
        Assert.Equal(1, p.Player.SavedEnvSet);
        // Saved with the running version.
        var saved = (OrderedDictionary<string, object?>)((List<object?>)((OrderedDictionary<string, object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(f.Files.MainPath))!)["data"]!)["Players"]!)[0]!;
        // The test never calls Serialize, so opening the profile must itself have written the
        // reset set and the new version.
        Assert.Equal(1L, saved["savedEnvSet"]);
        Assert.Equal(4L, saved["minorVersion"]);
    }

    [Fact]
    public void A_profile_never_saved_counts_as_version_1_0()
    {
        using var f = new ProfileFixture(version: "1.0", open: false);
        // The record has no majorVersion or minorVersion. It is taken as 1.0, which equals the
        // running version, so no update is seen and set 3 stays.
        WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r["savedEnvSet"] = 3L)));
        var p = f.Open();
        Assert.False(p.HasMajorOrMinorUpdateTakenPlace());
        Assert.Equal(3, p.Player.SavedEnvSet);
    }

    /// <summary>
    /// The keys come from a record the profile really builds, so a newly saved player key is tested
    /// without editing a list here.
    /// </summary>
    public static IEnumerable<object[]> PlayerKeys()
    {
        using var f = new ProfileFixture();
        _ = f.Profile.Player;
        foreach (var key in f.Profile.BuildSaveRecord()["Players"] is List<object?> l ? ((OrderedDictionary<string, object?>)l[0]!).Keys : Enumerable.Empty<string>())
            yield return new object[] { key };
    }

    /// <summary>
    /// Some of these suit certain keys, such as true for a flag or -1 for a number. That is why the
    /// test never checks what the altered key itself ends up as. The long.MaxValue entry covers
    /// whole numbers too large for an int.
    /// </summary>
    private static readonly object?[] WrongValues =
    {
        null, "text", 1.5, true, -1L, long.MaxValue, new List<object?> { "a", null, 2.5, new List<object?>() },
        new OrderedDictionary<string, object?> { ["x"] = "y", ["1"] = new List<object?>() },
    };

    [Theory]
    [MemberData(nameof(PlayerKeys))]
    public void A_value_of_the_wrong_type_for_any_player_key_loads_without_a_crash_and_keeps_the_rest(string key)
    {
        foreach (var wrong in WrongValues)
        {
            // Another integer id is another player's record, not a wrong type.
            if (key == "pid" && wrong is long) continue;
            // A new fixture for each value keeps the files saved for one from being loaded for the
            // next.
            using var f = new ProfileFixture(open: false);
            WriteFile(f.Files.MainPath, TopRecord(PlayerRecord(r => r[key] = wrong)));
            var p = f.Open();
            // The whole record depends on "v": each wrong value there, even -1 or long.MaxValue,
            // must give the default 1500 coins instead of 777.
            if (key == "v")
            {
                // A record of no readable version is ignored as a whole.
                Assert.Equal(1500, p.Player.CoinCount);
            }
            else
            {
                if (key != "coinCount") Assert.Equal(777, p.Player.CoinCount);
                if (key != "bestScore") Assert.Equal(4200, p.Player.BestScore);
            }
            // Surviving the load is not enough: the resulting profile must also save, and that
            // save must open again.
            Assert.True(p.Serialize());
            Assert.NotNull(f.Open().Player);
        }
    }

    /// <summary>
    /// The name only labels a case in failure messages. The cases range from bytes that are no JSON
    /// at all to the last two, which have an envelope made by SaveLoad.Save and are wrong only in
    /// the type of Players or version, so parsing alone cannot catch them.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles() => new[]
    {
        new object[] { "truncated", Encoding.UTF8.GetBytes("{\"hash\":\"abc\",\"data\":{\"version\":8,\"Pla") },
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "nul", new byte[4096] },
        new object[] { "not-utf8", new byte[] { 0x7b, 0xff, 0xfe, 0xc3, 0x28, 0x7d } },
        new object[] { "deep", Encoding.UTF8.GetBytes(new string('[', 100000) + new string(']', 100000)) },
        new object[] { "huge-array", Encoding.UTF8.GetBytes("{\"hash\":\"0\",\"data\":{\"version\":8,\"Players\":[{\"v\":1,\"objectives\":[" + string.Join(",", Enumerable.Range(0, 200000)) + "]}]}}") },
        new object[] { "players-not-list", Encoding.UTF8.GetBytes(JsonText.Write(SaveLoad.Save(new OrderedDictionary<string, object?> { ["version"] = 8L, ["Players"] = "x", ["Characters"] = new List<object?>() }))) },
        new object[] { "wrong-version-type", Encoding.UTF8.GetBytes(JsonText.Write(SaveLoad.Save(new OrderedDictionary<string, object?> { ["version"] = "8", ["Players"] = new List<object?>(), ["Characters"] = new List<object?>() }))) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_gives_the_backup_and_is_kept_aside_at_the_next_save(string name, byte[] bytes)
    {
        using var f = new ProfileFixture(open: false);
        File.WriteAllBytes(f.Files.MainPath, bytes);
        WriteFile(f.Files.BackupPath, TopRecord(PlayerRecord(r => r["coinCount"] = 9001L)));
        var p = f.Open();
        Assert.True(9001 == p.Player.CoinCount, name);
        Assert.NotEmpty(f.Settings.Warnings);
        Assert.True(p.Serialize());
        // The damaged file is kept under a new name with its exact bytes, so the save that
        // replaces it does not destroy what the player had.
        var aside = Directory.GetFiles(f.PersistentFolder, "stats.sav.rejected-*");
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        // This load reads the files just saved, showing that the recovered coins outlast the
        // damaged main file.
        Assert.Equal(9001, f.Open().Player.CoinCount);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Both_files_damaged_gives_defaults_with_a_warning(string name, byte[] bytes)
    {
        using var f = new ProfileFixture(open: false);
        File.WriteAllBytes(f.Files.MainPath, bytes);
        // The same bytes in both places leave no usable backup, so the load must end with the
        // default 1500 coins and still open without throwing.
        File.WriteAllBytes(f.Files.BackupPath, bytes);
        var p = f.Open();
        Assert.True(1500 == p.Player.CoinCount, name);
        Assert.NotEmpty(f.Settings.Warnings);
    }

    /// <summary>
    /// The sessions run one after another in folders a, b and a again, each disposed before the
    /// next starts, so anything kept statically from one would show up in the next.
    /// </summary>
    [Fact]
    public void Two_sessions_on_two_folders_in_one_process_each_see_their_own_profile()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        string a = Path.Combine(f.Root, "a"), b = Path.Combine(f.Root, "b");
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = a }))
        {
            s.World.Profile.Player.CoinCount = 11111;
            s.World.Profile.Player.BestScore = 5;
            Assert.True(s.World.Profile.Serialize());
        }
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = b }))
        {
            // A value of 11111 here would mean that the first session's profile had leaked into
            // this one.
            Assert.Equal(1500, s.World.Profile.Player.CoinCount);
            s.Step(1f / 60f);
            Assert.True(s.World.Profile.Serialize());
        }
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = a }))
        {
            // Session b has saved its own 1500 coins in between; finding 11111 shows that it did
            // not write into folder a.
            Assert.Equal(11111, s.World.Profile.Player.CoinCount);
            Assert.Equal(5, s.World.Profile.Player.BestScore);
        }
        Assert.True(File.Exists(Path.Combine(b, "stats.sav")));
    }

    [Fact]
    public void The_runs_seed_is_kept_in_the_player_record()
    {
        using var s = new SessionFixture(seed: 4242);
        // The seed is read after one step, once the session is under way.
        s.Step();
        Assert.Equal(4242, s.Session.World.Profile.Player.RandomSeed);
    }
}
