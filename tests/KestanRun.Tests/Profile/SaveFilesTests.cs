/*
 * Checks the save envelope, a JSON object holding a hash and the data it covers, and the main and
 * backup files that carry it. Most file tests write good or damaged text into the
 * SettingsFixture's folder, call SaveFiles.Load with a callback that takes the data, and then look
 * at the outcome, the coins received and the logged warnings. Where both files hold records, the
 * main one usually has 111 coins and the backup 222, so the coins tell which was used. The later
 * tests go through SaveFiles.Write and check what it leaves on the disk, including rejected files
 * kept aside.
 */
using System.Text;
using KestanRun.Profile;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Profile;

public class SaveFilesTests
{
    /// <summary>
    /// The keys keep their insertion order in the written text, and a later test expects the
    /// version to come first in the data. Leaving out "Records" matters for a version 7 backup
    /// whose hash is wrong: it is accepted only without that key. The ratio puts a fraction through
    /// writing and parsing as well.
    /// </summary>
    private static OrderedDictionary<string, object?> Record(long coins, long version = 8, bool records = true)
    {
        var data = new OrderedDictionary<string, object?>
        {
            ["version"] = version,
            ["Players"] = new List<object?> { new OrderedDictionary<string, object?> { ["v"] = 1L, ["coinCount"] = coins, ["ratio"] = 0.1 } },
            ["Characters"] = new List<object?>(),
        };
        if (records) data["Records"] = "[0,0,0]";
        data["ShowFriendMarkers"] = false;
        return data;
    }

    /// <summary>
    /// Without a hash argument the envelope is valid. A given hash replaces the computed one and
    /// leaves the data untouched, so only the check can fail. The data may be any value, which lets
    /// a test wrap a list.
    /// </summary>
    private static string EnvelopeText(object? data, string? hash = null)
    {
        var env = SaveLoad.Save(data);
        if (hash != null) env["hash"] = hash;
        return JsonText.Write(env) + "\n";
    }

    private sealed class Applier
    {
        /// <summary>
        /// Stays null until a record is handed over, so null after a load shows that no data
        /// reached the callback.
        /// </summary>
        public long? Coins;
        public bool Apply(OrderedDictionary<string, object?> data)
        {
            var players = (List<object?>)data["Players"]!;
            Coins = JSONTools.ReadInt(((OrderedDictionary<string, object?>)players[0]!)["coinCount"]);
            return true;
        }
    }

    /// <summary>
    /// A '0' becomes '1' and any other digit becomes '0', so the result always differs from the
    /// input in exactly one place and keeps its length.
    /// </summary>
    private static string OneCharChanged(string hash, int at)
        => hash[..at] + (hash[at] == '0' ? '1' : '0') + hash[(at + 1)..];

    /// <summary>
    /// The first, a middle and the last of the 32 digits, so a comparison that stops early or skips
    /// an end would be caught.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(31)]
    public void A_hash_one_character_off_fails_and_the_backup_is_loaded(int at)
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        // Computed while the fixture is open because the salt is a setting, and the hash depends
        // on it.
        var good = SaveLoad.Save(Record(111))["hash"] as string;
        File.WriteAllText(files.MainPath, EnvelopeText(Record(111), OneCharChanged(good!, at)));
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222)));
        var a = new Applier();
        var outcome = files.Load(a.Apply);
        Assert.True(outcome.Applied);
        Assert.Equal(files.BackupPath, outcome.AppliedFrom);
        Assert.Equal(222, a.Coins);
        Assert.Contains(f.Warnings, w => w.Contains("fails its check"));
    }

    [Fact]
    public void The_hash_is_32_lowercase_hex_digits_of_the_data_and_salt()
    {
        var hash = SaveLoad.CheckState("{}");
        Assert.Matches("^[0-9a-f]{32}$", hash);
        // The hash is worked out here a second time, as MD5 over the UTF-8 bytes of the data text
        // followed directly by the salt. Changing the order, the encoding or the salt would make
        // existing saves fail their check.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("{}" + SaveLoad.DefaultSalt))), hash);
        Assert.Equal(18, SaveLoad.DefaultSalt.Length);
        Assert.True(SaveLoad.DefaultSalt.All(c => c >= ' ' && c <= '~'));
    }

    [Fact]
    public void The_salt_is_a_setting_whose_default_is_the_built_in_one()
    {
        // Made before a fixture changes the salt, so it carries the default one. The same text
        // must pass under default settings and fail once the device setting names another salt.
        var text = EnvelopeText(Record(5));
        string hashDefault;
        using (var f = new SettingsFixture())
        {
            hashDefault = SaveLoad.CheckState("x");
            Assert.True(SaveLoad.Load(JsonText.Parse(text)));
        }
        using (var f = new SettingsFixture(device: "save-salt = another-salt-of-mine\n"))
        {
            Assert.NotEqual(hashDefault, SaveLoad.CheckState("x"));
            Assert.False(SaveLoad.Load(JsonText.Parse(text)));
        }
    }

    [Theory]
    [InlineData(0L, 8L, true)]
    [InlineData(-5L, 7L, false)]
    [InlineData(long.MaxValue, 8L, true)]
    public void The_envelope_text_is_the_envelope_written(long coins, long version, bool records)
    {
        var data = Record(coins, version, records);
        // Two ways to the same text: writing the envelope object, and asking for the text
        // directly. They must agree to the character, since either may end up in a file.
        Assert.Equal(JsonText.Write(SaveLoad.Save(data)), SaveLoad.EnvelopeText(data));
        // Load is given parsed values, not the text, so every value has to survive parsing
        // unchanged for the hash to match. The largest long would lose digits if it passed through
        // a double.
        Assert.True(SaveLoad.Load(JsonText.Parse(SaveLoad.EnvelopeText(data))));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"hash\":\"0\"}")]
    [InlineData("{\"hash\":5,\"data\":{}}")]
    [InlineData("null")]
    public void A_value_that_is_not_an_envelope_fails_the_check(string json)
    {
        // An array, a missing hash, missing data, a numeric hash and null all have to give false,
        // not an exception.
        Assert.False(SaveLoad.Load(JsonText.Parse(json)));
    }

    /// <summary>
    /// Each entry is a label for the failure message and the raw bytes of a file. The last one has
    /// a matching hash, so it can only be turned down because its data is a list.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var whole = Encoding.UTF8.GetBytes(EnvelopeText(Record(111)));
        // About 10,000 characters, far below the size limit the tests set, so the nesting itself
        // must be handled rather than the length.
        var deep = new string('[', 5000) + new string(']', 5000);
        // 200,000 zeros with their commas come to about 400,000 bytes, more than the 262,144
        // allowed by the tests that use it.
        var huge = "{\"hash\":\"0\",\"data\":{\"version\":8,\"Players\":[" + string.Join(",", Enumerable.Repeat("0", 200_000)) + "]}}";
        // Cloned because the truncated case is cut from the intact bytes further down. Bytes 40
        // and 41 are the last hash digit and its closing quote; 0xC3 opens a two-byte character
        // that 0x28 cannot complete.
        var bad = (byte[])whole.Clone();
        bad[40] = 0xC3; bad[41] = 0x28;   // not UTF-8
        return new TheoryData<string, byte[]>
        {
            { "truncated", whole[..(whole.Length / 2)] },
            { "empty", Array.Empty<byte>() },
            { "NUL-filled", new byte[4096] },
            { "not UTF-8", bad },
            { "Latin-1 text", Encoding.Latin1.GetBytes("{\"hash\":\"é\",\"data\":{}}") },
            { "deep nesting", Encoding.ASCII.GetBytes(deep) },
            { "deep nesting in data", Encoding.ASCII.GetBytes("{\"hash\":\"0\",\"data\":" + deep + "}") },
            { "huge array", Encoding.ASCII.GetBytes(huge) },
            { "not an object", Encoding.ASCII.GetBytes("42\n") },
            { "data not an object", Encoding.UTF8.GetBytes(EnvelopeText(new List<object?> { 1L })) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_loads_the_backup_with_a_warning(string what, byte[] content)
    {
        using var f = new SettingsFixture(device: "save-max-bytes = 262144\n");
        var files = new SaveFiles(f.Root);
        File.WriteAllBytes(files.MainPath, content);
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222)));
        var a = new Applier();
        var outcome = files.Load(a.Apply);
        Assert.True(outcome.Applied, what);
        Assert.Equal(222, a.Coins);
        // A fallback to the backup must not be silent, whatever the kind of damage.
        Assert.NotEmpty(f.Warnings);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_without_a_good_backup_keep_the_defaults(string what, byte[] content)
    {
        using var f = new SettingsFixture(device: "save-max-bytes = 262144\n");
        var files = new SaveFiles(f.Root);
        File.WriteAllBytes(files.MainPath, content);
        // The same damage in both files leaves nothing to fall back on.
        File.WriteAllBytes(files.BackupPath, content);
        var a = new Applier();
        var outcome = files.Load(a.Apply);
        Assert.False(outcome.Applied, what);
        // Tells this case from a first start: files were there but none could be used.
        Assert.True(outcome.FoundFile);
        Assert.Null(a.Coins);
        Assert.Contains(f.Warnings, w => w.Contains("defaults kept"));
    }

    // (main version, main hash good, backup version, backup hash good, backup has "Records", coins applied: 1 main, 2 backup, 0 none)
    [Theory]
    [InlineData(8, true, 8, true, true, 1)]
    [InlineData(7, true, 8, true, true, 2)]
    [InlineData(7, true, 7, true, true, 2)]
    [InlineData(7, true, 7, false, false, 2)]
    [InlineData(7, true, 7, false, true, 0)]
    [InlineData(8, false, 8, false, true, 2)]
    [InlineData(6, true, 6, true, true, 0)]
    [InlineData(9, true, 9, true, true, 1)]
    [InlineData(9, false, 9, true, true, 2)]
    [InlineData(9, false, 9, false, true, 0)]
    public void The_main_file_and_the_backup_are_chosen_by_version_and_hash(int mainVersion, bool mainGood, int backupVersion, bool backupGood, bool backupRecords, int applied)
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        // The replacement hash has the right length and only valid digits, so it is turned down by
        // comparison and not by its form. A sound version 7 main file still gives way to the
        // backup, and is not used even when the backup is refused. At version 8 a backup with a
        // wrong hash is accepted, at version 9 it is not.
        File.WriteAllText(files.MainPath, EnvelopeText(Record(111, mainVersion), mainGood ? null : new string('0', 32)));
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222, backupVersion, backupRecords), backupGood ? null : new string('0', 32)));
        var a = new Applier();
        var outcome = files.Load(a.Apply);
        Assert.Equal(applied != 0, outcome.Applied);
        // For the rows where nothing applies the coins are left out of the comparison, and the
        // line above alone decides.
        Assert.Equal(applied switch { 1 => 111, 2 => 222, _ => (long?)null }, applied == 0 ? null : a.Coins);
    }

    [Fact]
    public void A_record_the_profile_refuses_or_throws_on_falls_back_to_the_backup()
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        File.WriteAllText(files.MainPath, EnvelopeText(Record(111)));
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222)));
        int calls = 0;
        // The first call, for the main file, throws, and the second, for the backup, accepts. An
        // exception from the callback therefore counts as a refusal of that file, and its message
        // ends up in the warning.
        var outcome = files.Load(d => ++calls == 1 ? throw new InvalidCastException("bad type") : true);
        Assert.True(outcome.Applied);
        Assert.Equal(files.BackupPath, outcome.AppliedFrom);
        Assert.Contains(f.Warnings, w => w.Contains("bad type"));
    }

    [Fact]
    public void No_file_is_no_load()
    {
        using var f = new SettingsFixture();
        // The callback would accept anything, so an outcome with nothing applied shows it was
        // given nothing.
        var outcome = new SaveFiles(f.Root).Load(_ => true);
        Assert.Equal(new SaveLoadOutcome(false, false, null), outcome);
    }

    [Fact]
    public void A_main_file_alone_is_loaded_and_a_backup_alone_too()
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222)));
        var a = new Applier();
        Assert.True(files.Load(a.Apply).Applied);
        Assert.Equal(222, a.Coins);
        // The same Applier goes on to the second load, where its 222 must turn into 111, so a
        // result left from the first load cannot pass.
        File.Delete(files.BackupPath);
        File.WriteAllText(files.MainPath, EnvelopeText(Record(111)));
        Assert.True(files.Load(a.Apply).Applied);
        Assert.Equal(111, a.Coins);
    }

    [Fact]
    public void Both_files_receive_the_same_one_line_text_that_loads_back()
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        Assert.True(files.Write(Record(333)));
        var text = File.ReadAllText(files.MainPath);
        Assert.Equal(text, File.ReadAllText(files.BackupPath));
        Assert.EndsWith("}\n", text);
        // The only line break is the one at the end.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"hash\":\"", text);
        Assert.Contains("\",\"data\":{\"version\":8,", text);
        var a = new Applier();
        Assert.True(files.Load(a.Apply).Applied);
        Assert.Equal(333, a.Coins);
        // Each file is first written under a .tmp name, and none of those may be left after a
        // finished save.
        Assert.Empty(Directory.GetFiles(f.Root, "*.tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_error_is_logged_and_leaves_the_other_file_as_it_was(bool mainFails)
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        // A first good save gives both files the same known text, which is why one copy serves as
        // the earlier state of either.
        Assert.True(files.Write(Record(1)));
        var before = File.ReadAllText(files.MainPath);
        // A folder where the temporary file goes makes that file's write fail.
        Directory.CreateDirectory((mainFails ? files.MainPath : files.BackupPath) + ".tmp");
        Assert.False(files.Write(Record(2)));
        Assert.Contains(f.Warnings, w => w.Contains("could not write save file"));
        var other = mainFails ? files.BackupPath : files.MainPath;
        var failed = mainFails ? files.MainPath : files.BackupPath;
        // The failure happens on the temporary file, so the real one still holds its earlier save.
        Assert.Equal(before, File.ReadAllText(failed));
        // The main file is written first, so a failing main file leaves the backup unwritten as well.
        Assert.Equal(mainFails ? before : EnvelopeText(Record(2)), File.ReadAllText(other));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_before_it_is_overwritten()
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        // The data is readable and only the hash is wrong, so this file might still be of use to
        // someone; the next save must not destroy it.
        var damaged = EnvelopeText(Record(111), new string('0', 32));
        File.WriteAllText(files.MainPath, damaged);
        File.WriteAllText(files.BackupPath, EnvelopeText(Record(222)));
        Assert.True(files.Load(new Applier().Apply).Applied);
        Assert.True(files.Write(Record(333)));

        var aside = Directory.GetFiles(f.Root, SaveFiles.MainFileName + ".rejected-*");
        Assert.Single(aside);
        // The whole text is compared: the file is set aside as it was, not repaired or rewritten.
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Contains(f.Warnings, w => w.Contains("kept aside") && w.Contains(Path.GetFileName(aside[0])));
        // The backup was sound, so it is simply replaced and leaves no copy.
        Assert.Empty(Directory.GetFiles(f.Root, SaveFiles.BackupFileName + ".rejected-*"));
        // Once kept aside it is not kept again: the next save just writes.
        Assert.True(files.Write(Record(444)));
        Assert.Single(Directory.GetFiles(f.Root, "*.rejected-*"));
    }

    [Fact]
    public void Two_damaged_files_kept_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        using var f = new SettingsFixture();
        var files = new SaveFiles(f.Root);
        for (int i = 0; i < 3; i++)
        {
            // The save at the end of each round leaves two good files, so both are damaged again
            // before the next load.
            File.WriteAllText(files.MainPath, $"damage {i}");
            File.WriteAllText(files.BackupPath, $"damage {i}");
            Assert.False(files.Load(new Applier().Apply).Applied);
            Assert.True(files.Write(Record(i)));
        }
        // Sorted because the order in which a folder lists its files is not guaranteed. All three
        // texts must be there, so a name clash that overwrote an earlier copy would show as a
        // missing entry.
        var kept = Directory.GetFiles(f.Root, SaveFiles.MainFileName + ".rejected-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "damage 0", "damage 1", "damage 2" }, kept);
        Assert.Equal(3, Directory.GetFiles(f.Root, SaveFiles.BackupFileName + ".rejected-*").Length);
    }
}
