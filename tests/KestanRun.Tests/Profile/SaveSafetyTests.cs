/*
 * Exercises loading, saving and table reading against files that are newer, damaged, linked,
 * oversized or shared. The usual path is a fixture made with open: false, files written into its
 * folder, then Open() to read them, and finally checks on the player's values, the warnings raised
 * and the files left on disk. Small helpers build a player record, wrap it in a signed envelope
 * and read a written save back. Settings and the table stores are static, so a test that changes
 * their files must reset or reload them before the change can be seen. The last group runs two
 * games at once, in separate processes or in one.
 */
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tests.Game;
using KestanRun.Tests.Runner;
using KestanRun.UI;

namespace KestanRun.Tests.Profile;

/// <summary>What happens to the player's progress when the files around it are odd: newer, damaged, linked, full, shared.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// Numbers are long because the JSON reader hands integers back as long. The extras go in
    /// through the indexer after the defaults, so one with an existing key replaces that default
    /// instead of clashing with it.
    /// </summary>
    private static OrderedDictionary<string, object?> Player(long coins, params (string Key, object? Value)[] more)
    {
        var p = new OrderedDictionary<string, object?> { ["v"] = 1L, ["pid"] = 1L, ["coinCount"] = coins, ["lifetimePlays"] = 40L };
        foreach (var (k, v) in more) p[k] = v;
        return p;
    }

    /// <summary>
    /// Callers pass 9 where the save must count as newer and 8 elsewhere. The players list is
    /// untyped so that tests can also put in entries that are not player records.
    /// </summary>
    private static OrderedDictionary<string, object?> Record(long version, List<object?> players) => new()
    {
        ["version"] = version,
        ["Players"] = players,
        ["Characters"] = new List<object?>(),
        ["Records"] = "[0,0,0]",
        ["ShowFriendMarkers"] = false,
        // A key this version has never heard of, as a newer one may write.
        ["FutureThing"] = new OrderedDictionary<string, object?> { ["x"] = 1L },
    };

    /// <summary>
    /// Returned as text rather than written straight to disk, so a test can keep the exact string
    /// and compare it later with the copy set aside.
    /// </summary>
    private static string Signed(object? data) => SaveLoad.EnvelopeText(data) + "\n";

    /// <summary>
    /// Reads the data part without checking the hash. A missing key or another shape throws, which
    /// fails the calling test.
    /// </summary>
    private static OrderedDictionary<string, object?> SavedData(string path) =>
        (OrderedDictionary<string, object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!)["data"]!;

    /// <summary>
    /// Looks at the first player only, which is enough because the saves here hold a single player.
    /// </summary>
    private static OrderedDictionary<string, object?> SavedPlayer(string path) =>
        (OrderedDictionary<string, object?>)((List<object?>)SavedData(path)["Players"]!)[0]!;

    /// <summary>
    /// Gives bare names, and an empty array when nothing matches. A folder that does not exist
    /// throws instead of passing as empty.
    /// </summary>
    private static string[] Named(string folder, string pattern) => Directory.GetFiles(folder, pattern).Select(Path.GetFileName).ToArray()!;

    // ------------------------------------------------------------------ a newer version's save

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_save_from_a_newer_version_is_copied_aside_untouched_and_played_on_with(bool main, bool backup)
    {
        // The profile stays closed until the files are in place; opening it first would read an
        // empty folder.
        using var f = new ProfileFixture(open: false);
        var text = Signed(Record(9, new List<object?> { Player(4321) }));
        var files = f.Files;
        // With only the backup present, the progress has to come from it, so the later check on
        // the main file proves that the backup's coins were carried over.
        if (main) File.WriteAllText(files.MainPath, text);
        if (backup) File.WriteAllText(files.BackupPath, text);
        f.Open();

        Assert.Equal(4321, f.Profile.Player.CoinCount);
        Assert.Equal(40, f.Profile.Player.LifetimePlays);
        Assert.Equal(9, f.Profile.NewerSaveVersion);
        Assert.Contains(f.Settings.Warnings, w => w.Contains("newer version"));
        // Saving comes before the file checks on purpose: this write replaces the newer main file,
        // so the copies must already exist and must survive it.
        Assert.True(f.Profile.SaveNow());
        // Nothing set aside as damage; each newer file has an untouched copy beside it.
        Assert.Empty(Named(f.PersistentFolder, "*.rejected-*"));
        // Assert.Single demands exactly one copy and returns its path, so a second copy fails the
        // test as surely as none.
        if (main) Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(f.PersistentFolder, SaveFiles.MainFileName + ".newer-*"))));
        if (backup) Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(f.PersistentFolder, SaveFiles.BackupFileName + ".newer-*"))));
        Assert.Equal(4321L, SavedPlayer(files.MainPath)["coinCount"]);
    }

    [Fact]
    public void A_newer_save_is_told_to_the_player_once_on_screen()
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(settings.Root, "persistent");
        // Written before any session exists, because the session reads its data folder while it is
        // being constructed.
        File.WriteAllText(Path.Combine(dir, SaveFiles.MainFileName), Signed(Record(9, new List<object?> { Player(4321) })));
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            // One frame is stepped before the label is read, so that the scene has had an update
            // in which to show the notice.
            s.Step(1f / 60f);
            var notice = s.Scene.Find("ProfileNotice")!.GetComponent<ProfileNoticeLabel>()!;
            Assert.Equal(ProfileNoticeLabel.NewerSaveText, notice.Shown);
            Assert.Equal(4321, s.World.Profile.Player.CoinCount);
        }
        // Quit before any save: the next start meets the same newer file, already copied, and says nothing.
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            s.Step(1f / 60f);
            Assert.Null(s.Scene.Find("ProfileNotice")!.GetComponent<ProfileNoticeLabel>()!.Shown);
            // Still one copy after the second start: the same newer file is recognised as already
            // copied, which is also why no notice appears.
            Assert.Single(Directory.GetFiles(dir, SaveFiles.MainFileName + ".newer-*"));
            // Replaces the newer main file with this version's own save, which sets up the third
            // start below.
            Assert.True(s.World.Profile.SaveNow());
        }
        // The next start reads its own save: no notice.
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            s.Step(1f / 60f);
            Assert.Null(s.Scene.Find("ProfileNotice")!.GetComponent<ProfileNoticeLabel>()!.Shown);
            Assert.Equal(4321, s.World.Profile.Player.CoinCount);
        }
    }

    // ------------------------------------------------------------------ damaged shipped tables

    public static TheoryData<string, string> TableDamage => new()
    {
        { "Artifacts.json", "hash" }, { "Artifacts.json", "truncated" }, { "Artifacts.json", "missing" }, { "Artifacts.json", "salt" },
        { "Objectives.json", "hash" }, { "Objectives.json", "truncated" }, { "Objectives.json", "missing" }, { "Objectives.json", "salt" },
    };

    /// <summary>
    /// Eight cases: two tables by four kinds of damage. The "salt" kind leaves the tables whole and
    /// instead changes the setting that takes part in signing the save.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableDamage))]
    public void A_damaged_or_missing_table_or_a_changed_salt_never_costs_artifact_levels_or_objective_progress(string table, string damage)
    {
        using var f = new ProfileFixture(open: false);
        if (damage == "salt")
        {
            // The player's own salt signs the save; the shipped tables keep the game's.
            File.WriteAllText(Path.Combine(f.PersistentFolder, "device-settings.txt"), "save-salt = my-own-salt-1234567\n");
            // Settings are kept once read, so they are dropped here, before the first Open, to
            // make the salt just written take effect.
            Settings.ResetForTests();
        }
        f.Open();
        var p = f.Profile.Player;
        // Three different levels, so that slots which were swapped, reset or filled with one
        // default would show up in the comparison.
        p.ArtifactLevels[0] = 3; p.ArtifactLevels[1] = 2; p.ArtifactLevels[2] = 1;
        p.ObjectivesActive[0]!.First!.EarnedStatValue = 1;
        // Empty slots are kept as null, so the later comparison checks the position of each
        // objective and not just the set of ids.
        var slots = p.ObjectivesActive.Select(o => o?.Id).ToArray();
        Assert.True(f.Profile.SaveNow());

        var path = Path.Combine(f.DataFolder, "GameData", table);
        var text = File.ReadAllText(path);
        switch (damage)
        {
            // An extra character in front makes the hash wrong while the file stays valid JSON, so
            // only the hash check can refuse it.
            case "hash": File.WriteAllText(path, text.Replace("\"hash\":\"", "\"hash\":\"0")); break;
            // Half of the text is no longer complete JSON, so here the parser fails before any
            // hash can be compared.
            case "truncated": File.WriteAllText(path, text[..(text.Length / 2)]); break;
            case "missing": File.Delete(path); break;
        }
        // Both catalogs are static and were filled from the undamaged files. Unless they are
        // dropped and read again, the damage would go unnoticed and the test would prove nothing.
        ObjectivesManager.Unload();
        ArtifactStore.LoadFile();
        f.Open();
        Assert.Equal(new[] { 3, 2, 1 }, f.Profile.Player.ArtifactLevels.Take(3));
        Assert.Equal(slots, f.Profile.Player.ObjectivesActive.Select(o => o?.Id));
        // Saving again is the dangerous step: progress lost while loading would now be written
        // over the good file, so the saved lists are checked as well as the memory.
        Assert.True(f.Profile.SaveNow());
        var saved = SavedPlayer(f.Files.MainPath);
        Assert.Equal(new object?[] { 3L, 2L, 1L }, ((List<object?>)saved["artifactLevels"]!).Take(3));
        // slots.Length counts empty slots too, so this holds only when every slot was written with
        // an objective in it.
        Assert.Equal(slots.Length, ((List<object?>)saved["objectivesActiveData"]!).Count(o => o != null));
        // The salt case is left out because its tables are untouched, so falling back to the
        // built-in one is not expected.
        if (damage != "salt") Assert.Contains(f.Settings.Warnings, w => w.Contains("built-in table"));
    }

    [Fact]
    public void A_saved_part_with_no_catalog_to_read_it_into_is_written_back_as_it_was_read()
    {
        using var f = new ProfileFixture();
        var d = f.Profile.Player.ToDict(1, (1, 0, 0));
        d["artifactLevels"] = new List<object?> { 3L, 2L, 1L };
        // A round trip through text gives the dictionary the value types a real file would
        // produce, rather than those ToDict happened to put in.
        d = (OrderedDictionary<string, object?>)JsonText.Parse(JsonText.Write(d))!;
        // With no artifacts in the catalog there are no slots to read the levels into, which is
        // the situation under test.
        ArtifactStore.Artifacts.Clear();
        var read = new PlayerStats(d);
        Assert.Empty(read.ArtifactLevels);
        // The level array is empty, yet the three numbers come back out: the part was held as read
        // and written back instead of an empty list that would erase the progress.
        Assert.Equal(new object?[] { 3L, 2L, 1L }, (List<object?>)read.ToDict(1, (1, 0, 0))["artifactLevels"]!);
        Assert.Contains("artifactLevels", read.PartsKeptAsRead);
        // The catalog is static, so it is filled again for whichever test runs next.
        ArtifactStore.LoadFile();
    }

    [Fact]
    public void A_table_larger_than_the_cap_is_not_read_and_the_built_in_one_is()
    {
        using var f = new ProfileFixture(open: false);
        var path = Path.Combine(f.DataFolder, "GameData", "Consumables.json");
        // Counted from the shipped file before it is overwritten below; the built-in table is
        // expected to have the same number of rows.
        int shipped = ((List<object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(path))!)["data"]!).Count;
        // The block closes the writer, so the whole file is on disk before LoadFile looks at its
        // size.
        using (var w = new StreamWriter(path))
        {
            w.Write("{\"data\":[");
            var row = "{\"Type\":\"HeadStartConsumable\",\"PID\":\"0\",\"Title\":\"" + new string('x', 1000) + "\"}";
            // The test runs before each row is written, so the loop ends only once the rows alone
            // exceed the cap by at least 4096 bytes; the text is plain ASCII, one byte a
            // character. A long counter keeps the product from overflowing.
            for (long n = 0; n * row.Length < CatalogFile.MaxTableBytes + 4096; n++) { if (n > 0) w.Write(','); w.Write(row); }
            w.Write("]}");
        }
        // True although the file was refused: falling back to the built-in table counts as a
        // successful load.
        Assert.True(ConsumableStore.LoadFile());
        Assert.Equal(shipped, ConsumableStore.consumablesList.Count);
        Assert.Contains(f.Settings.Warnings, w => w.Contains("more than"));
    }

    // ------------------------------------------------------------------ temporary files

    [Theory]
    [InlineData(SaveFiles.MainFileName)]
    [InlineData(SaveFiles.BackupFileName)]
    [InlineData("ObjectivesActivity.txt")]
    public void A_temporary_file_that_is_a_link_is_replaced_not_written_through(string name)
    {
        using var f = new ProfileFixture();
        var victim = Path.Combine(f.Settings.Root, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        var tmp = Path.Combine(f.PersistentFolder, name + ".tmp");
        // The link sits at the exact name the writer uses for its temporary file. Opening that
        // name for writing would follow the link and overwrite the victim.
        File.CreateSymbolicLink(tmp, victim);
        // The activity file has its own save call, while the main and backup files are written
        // through the profile.
        if (name == "ObjectivesActivity.txt") Assert.True(ObjectivesManager.saveFileToPersistent(ObjectivesManager.AllActivityObjectives, "ObjectivesActivity"));
        else Assert.True(f.Profile.SaveNow());
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // The link target is checked besides plain existence, so that a leftover link counts as a
        // failure whatever it points at.
        Assert.False(File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null);
        var written = new FileInfo(Path.Combine(f.PersistentFolder, name));
        Assert.Null(written.LinkTarget);
        // The finished file must be a complete envelope that the loader accepts, not merely a file
        // with the right name.
        Assert.True(SaveLoad.Load(JsonText.Parse(File.ReadAllText(written.FullName))));
    }

    // ------------------------------------------------------------------ values read from a save

    public static TheoryData<string, object?, string, int, bool> SavedValues => new()
    {
        // key, saved value, field read, value used, warned
        { "coinCount", -5L, "coinCount", PlayerStats.defaultCoinCount, true },
        { "coinCount", 3_000_000_000L, "coinCount", int.MaxValue, true },
        { "coinCount", 999_999L, "coinCount", 999_999, false },
        { "specialCurrencyCount", -1L, "specialCurrencyCount", 0, true },
        { "lifetimePlays", -7L, "lifetimePlays", 0, true },
        { "numberChanceTokens", -2L, "numberChanceTokens", 0, true },
        { "pid", -4L, "playerId", 1, true },
        { "savedEnvSet", -3L, "savedEnvSet", 1, true },
    };

    /// <summary>
    /// A negative coin count falls back to the default, not to 0, while 3,000,000,000 exceeds the
    /// int limit of 2,147,483,647 and is held at that limit. The 999,999 row is the control: it is
    /// kept and must raise no warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedValues))]
    public void Values_read_from_a_save_are_range_checked(string key, object? value, string field, int used, bool warned)
    {
        using var f = new ProfileFixture(open: false);
        var player = Player(1500);
        // Replaces coinCount, lifetimePlays or pid, which the helper already set, and adds the
        // other keys.
        player[key] = value;
        File.WriteAllText(f.Files.MainPath, Signed(Record(8, new List<object?> { player })));
        f.Open();
        var p = f.Profile.Player;
        // The property is chosen by name, and an unknown name throws, so a mistyped row cannot
        // pass by comparing the wrong value.
        int got = field switch
        {
            "coinCount" => p.CoinCount, "specialCurrencyCount" => p.SpecialCurrencyCount, "lifetimePlays" => p.LifetimePlays,
            "numberChanceTokens" => p.NumberChanceTokens, "playerId" => p.PlayerId, "savedEnvSet" => p.SavedEnvSet,
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(used, got);
        // The warning is looked up by the key in the save, not by the property: the pid row
        // expects "saved pid" although its value is read from PlayerId.
        Assert.Equal(warned, f.Settings.Warnings.Any(w => w.Contains("saved " + key)));
    }

    [Fact]
    public void Saved_ids_and_levels_out_of_range_are_left_out_or_clamped()
    {
        using var f = new ProfileFixture(open: false);
        // Levels and quantities are lists by slot, so a bad entry has to be clamped in place: 9
        // becomes the maximum and -6 becomes 0. The gemmed list holds ids, where position means
        // nothing, so -3 is dropped and only 2 remains.
        var player = Player(1500, ("artifactLevels", new List<object?> { 9L, -2L, 1L }), ("artifactsGemmed", new List<object?> { -3L, 2L }),
            ("consumablesPurchasedQuantity", new List<object?> { -6L, 4L }));
        File.WriteAllText(f.Files.MainPath, Signed(Record(8, new List<object?> { player })));
        f.Open();
        var p = f.Profile.Player;
        Assert.Equal(new[] { ArtifactStore.maxOfEachArtifact, 0, 1 }, p.ArtifactLevels.Take(3));
        Assert.Equal(new[] { 2 }, p.ArtifactsGemmed);
        Assert.Equal(new[] { 0, 4 }, p.ConsumablesPurchasedQuantity.Take(2));
    }

    [Fact]
    public void A_backup_that_fails_its_check_is_still_applied_when_the_main_file_is_missing_but_with_a_warning()
    {
        using var f = new ProfileFixture(open: false);
        var env = SaveLoad.Save(Record(8, new List<object?> { Player(999_999) }));
        // Swapping the hash after signing leaves readable data that no longer matches it. With no
        // main file, this backup is the only source of progress.
        env["hash"] = new string('0', 32);
        File.WriteAllText(f.Files.BackupPath, JsonText.Write(env) + "\n");
        f.Open();
        Assert.Equal(999_999, f.Profile.Player.CoinCount);
        // Both phrases must appear in the same warning, so two unrelated messages cannot satisfy
        // the check.
        Assert.Contains(f.Settings.Warnings, w => w.Contains("fails its check") && w.Contains("range-checked"));
    }

    /// <summary>
    /// In the second row the sum would pass the int limit by 6 and wrap to a negative number, so it
    /// must stop at the limit. The third row, 100 + 11 = 111, shows that ordinary sums are
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 11, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 11, int.MaxValue)]
    [InlineData(100, 11, 111)]
    public void Currencies_and_counters_stop_at_the_top_rather_than_wrap(int before, int added, int after)
    {
        using var f = new ProfileFixture();
        var p = f.Profile.Player;
        // All five counters start at the same value. Between them the two calls below add the same
        // amount to four, and one play to the fifth.
        p.CoinCount = before; p.LifetimeCoins = before; p.SpecialCurrencyCount = before; p.LifetimePlays = before; p.LifetimeDistance = before;
        f.Profile.UpdateCoinsPostSession(added, false);
        f.Profile.UpdateStatsForSession(10, added, added, added);
        Assert.Equal(after, p.CoinCount);
        Assert.Equal(after, p.LifetimeCoins);
        Assert.Equal(after, p.SpecialCurrencyCount);
        Assert.Equal(after, p.LifetimeDistance);
        // The top value is handled apart because before + 1 would itself wrap in the test's own
        // arithmetic.
        Assert.Equal(before == int.MaxValue ? int.MaxValue : before + 1, p.LifetimePlays);
    }

    /// <summary>
    /// The count is multiplied by the boost before it is added: 100 + 11 × 2 = 122. In the second
    /// row the product alone, 3,000,000,000, is too large for an int, so limiting only the final
    /// sum would not be enough.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 11, 1, int.MaxValue)]
    [InlineData(1000, 1_000_000_000, 3, int.MaxValue)]
    [InlineData(100, 11, 2, 122)]
    public void A_run_s_coins_stop_at_the_top_rather_than_wrap(int before, int count, int boost, int after)
    {
        using var f = new SessionFixture();
        f.Player.CoinCountTotal = before;
        f.Player.CoinMultiplierBoost = boost;
        f.Player.AddCoinsToScore(count);
        Assert.Equal(after, f.Player.CoinCountTotal);
        // The total is set back so that the second way of adding coins is tested from the same
        // start rather than from the limit already reached.
        f.Player.CoinCountTotal = before;
        f.Player.AddCoinsInstantly(int.MaxValue);
        Assert.Equal(int.MaxValue, f.Player.CoinCountTotal);
    }

    // ------------------------------------------------------------------ saves with no player, a damaged activity file

    [Theory]
    [InlineData("[]")]
    [InlineData("[\"x\"]")]
    [InlineData("[7, null]")]
    public void A_signed_save_with_no_player_record_is_kept_aside_not_saved_over(string players)
    {
        using var f = new ProfileFixture(open: false);
        // The hash is made over these contents and therefore matches; a refusal can only come from
        // finding no player record in the list.
        var text = Signed(Record(8, (List<object?>)JsonText.Parse(players)!));
        File.WriteAllText(f.Files.MainPath, text);
        File.WriteAllText(f.Files.BackupPath, text);
        f.Open();
        // Saves before looking for the copies, since this write is what would otherwise destroy
        // the two files.
        Assert.True(f.Profile.SaveNow());
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(f.PersistentFolder, SaveFiles.MainFileName + ".rejected-*"))));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(f.PersistentFolder, SaveFiles.BackupFileName + ".rejected-*"))));
        Assert.Contains(f.Settings.Warnings, w => w.Contains("no player record"));
    }

    [Theory]
    [InlineData("{\"hash\":\"0\",\"data\":[]}")]
    [InlineData("not json")]
    public void A_damaged_activity_file_is_kept_aside_before_the_shipped_list_replaces_it(string damaged)
    {
        using var f = new ProfileFixture(open: false);
        var path = Path.Combine(f.PersistentFolder, "ObjectivesActivity.txt");
        // One case parses but carries a wrong hash and the other is not JSON at all, so both ways
        // of failing are covered.
        File.WriteAllText(path, damaged);
        f.Open();
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(f.PersistentFolder, "ObjectivesActivity.txt.rejected-*"))));
        // The original name must now hold a list that loads, which shows the damaged file was
        // replaced as well as copied.
        Assert.True(SaveLoad.Load(JsonText.Parse(File.ReadAllText(path))));
        Assert.Contains(f.Settings.Warnings, w => w.Contains("kept aside"));
    }

    // ------------------------------------------------------------------ a save that fails

    [Fact]
    public void A_save_that_fails_is_counted_in_the_report_and_shown_and_the_old_file_stays()
    {
        using var f = new SessionFixture();
        var profile = f.Session.World.Profile;
        // A good save first, so there is an old file whose survival can be checked.
        Assert.True(profile.SaveNow());
        var main = Path.Combine(f.Settings.Root, "persistent", SaveFiles.MainFileName);
        var before = File.ReadAllText(main);
        // A folder where the temporary file must go: the write fails as a full disk or a locked file would.
        Directory.CreateDirectory(main + ".tmp");
        // Changes the data, so a write that did get through would make the file differ from the
        // text kept above.
        profile.Player.CoinCount = 77;
        Assert.False(profile.SaveNow());
        f.Step();
        Assert.Equal(before, File.ReadAllText(main));
        // Exactly one: a single failed attempt is counted once, and the frame stepped since has
        // not added another.
        Assert.Equal(1, (int)f.Session.BuildReport()["saveFailures"]!);
        Assert.Equal(ProfileNoticeLabel.SaveFailedText, f.Scene.Find("ProfileNotice")!.GetComponent<ProfileNoticeLabel>()!.Shown);
        Assert.Contains(f.Settings.Warnings, w => w.Contains("could not write save file"));
    }

    // ------------------------------------------------------------------ the size limit setting

    [Theory]
    [InlineData(-1, SaveFiles.DefaultMaxBytes, true)]
    [InlineData(0, SaveFiles.DefaultMaxBytes, true)]
    [InlineData(1024, SaveFiles.DefaultMaxBytes, true)]
    [InlineData(SaveFiles.LeastMaxBytes, SaveFiles.LeastMaxBytes, false)]
    [InlineData(8 * 1024 * 1024, 8 * 1024 * 1024, false)]
    public void A_size_limit_below_a_real_save_is_refused_and_the_save_is_read(int setting, int used, bool warned)
    {
        // The first three settings give way to the default with a warning. LeastMaxBytes itself is
        // accepted, so the lower bound is inclusive.
        using var f = new ProfileFixture();
        f.Profile.Player.CoinCount = 4242;
        Assert.True(f.Profile.SaveNow());
        // Shows that the 1024 case matters: a limit of that size, if obeyed, would have shut out
        // this very save.
        Assert.True(new FileInfo(f.Files.MainPath).Length > 1024);
        File.WriteAllText(Path.Combine(f.PersistentFolder, "device-settings.txt"), $"save-max-bytes = {setting}\n");
        // Makes the new limit take effect; without it the value read earlier would still be in
        // use.
        Settings.ResetForTests();
        Assert.Equal(used, f.Files.MaxBytes);
        f.Open();
        Assert.Equal(4242, f.Profile.Player.CoinCount);
        Assert.Equal(warned, f.Settings.Warnings.Any(w => w.Contains("save-max-bytes")));
    }

    // ------------------------------------------------------------------ one game per data folder

    [Fact]
    public void A_second_game_on_a_held_data_folder_is_refused_with_one_line_and_plays_once_it_is_free()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(f.Root, "persistent");
        Desktop.WindowChild.Result r;
        // The lock is held for the length of this block while a separate process is started on the
        // same folder.
        using (DataFolderLock.Acquire(dir))
        {
            r = Desktop.WindowChild.RunHead("--headless", "--frames", "5", "--data-dir", dir);
            Assert.Equal(KestanRun.Desktop.Head.ExitFolderInUse, r.ExitCode);
            // Counts only the lines that mention the folder being in use, so other output does not
            // matter but a repeated message fails.
            Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("in use"));
            // The refused game must leave no trace in the folder, so not even a first save may
            // exist.
            Assert.False(File.Exists(Path.Combine(dir, SaveFiles.MainFileName)));
        }
        // The same command again after the lock is released, so the lock is the only thing that
        // changed.
        r = Desktop.WindowChild.RunHead("--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    [Fact]
    public void Two_sessions_in_one_process_on_different_folders_both_run()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // Both sessions stay alive together, which works only because each has a data folder of
        // its own.
        using var a = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(f.Root, "a") });
        using var b = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(f.Root, "b") });
        a.Step(1f / 60f);
        b.Step(1f / 60f);
        Assert.True(b.World.Profile.SaveNow());
    }

    [Fact]
    public void Two_sessions_in_one_process_keep_their_preferences_and_files_in_their_own_folders()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        string dirA = Path.Combine(f.Root, "a"), dirB = Path.Combine(f.Root, "b");
        using var a = new GameSession(new GameOptions { Seed = 3, DataDir = dirA });
        using var b = new GameSession(new GameOptions { Seed = 3, DataDir = dirB });
        Assert.Equal(Path.GetFullPath(dirA), a.Data.Path);
        // Session and scene share one data object, so making a scene current also selects the
        // right folder.
        Assert.Same(a.Data, a.Scene.Data);

        // The static PlayerPrefs calls act on the current scene's data, so the scene is chosen
        // explicitly before each group of calls instead of relying on which session was built
        // last.
        a.Scene.MakeCurrent();
        PlayerPrefs.SetString("Who", "a");
        PlayerPrefs.Save();
        b.Scene.MakeCurrent();
        // The key set in the first session must not be visible here; otherwise both would be
        // sharing one set of preferences.
        Assert.False(PlayerPrefs.HasKey("Who"));
        PlayerPrefs.SetString("Who", "b");
        PlayerPrefs.Save();
        Assert.True(b.World.Profile.SaveNow());

        // Read through each session's own data, which does not depend on the scene that is current
        // now. The file checks that follow prove the values also reached the right folders.
        Assert.Equal("a", a.Data.Prefs.GetString("Who"));
        Assert.Equal("b", b.Data.Prefs.GetString("Who"));
        Assert.Contains("\"a\"", File.ReadAllText(Path.Combine(dirA, PlayerPrefs.FileName)));
        Assert.Contains("\"b\"", File.ReadAllText(Path.Combine(dirB, PlayerPrefs.FileName)));
        Assert.True(File.Exists(Path.Combine(dirB, SaveFiles.MainFileName)));
        // The fixture's own folder is untouched by either session.
        Assert.False(File.Exists(Path.Combine(f.Scene.Data.Path, SaveFiles.MainFileName)));
        Assert.NotEqual(f.Scene.Data.Path, a.Data.Path);
    }
}
