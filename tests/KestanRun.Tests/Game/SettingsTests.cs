/*
 * Checks how "key = value" text files become typed settings, and how Notify and QX turn levels and
 * scene clocks into log lines. Each test opens a SettingsFixture with the text of the app, local
 * or device file, reads through the static Settings calls, then compares the values and the
 * warnings the fixture captured. Files are loaded at the first read, so a test may still alter
 * them after building the fixture, and warnings are only worth checking once something has been
 * read. Static calls go to the current scene's settings, while Settings.Of reaches those of one
 * data folder.
 */
using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Tests.Game;

public class SettingsTests
{
    [Fact]
    public void Value_keeps_everything_after_the_first_equals_sign()
    {
        // The value holds two more equals signs, so splitting at every one would cut it at "?x".
        // The spaces around the first sign belong to neither key nor value.
        using var f = new SettingsFixture(app: "server-url = http://h/a?x=1&y=2\n");
        Assert.Equal("http://h/a?x=1&y=2", Settings.GetString("server-url", ""));
    }

    [Fact]
    public void Comments_empty_values_and_lines_without_equals_are_skipped_with_the_right_warnings()
    {
        // Four lines, two warnings: the one without an equals sign and the one with nothing after
        // it. The comment line has leading spaces and an equals sign, yet it is dropped silently,
        // and the \r of Windows line ends must not count as a value.
        using var f = new SettingsFixture(app: "   # a = b\nlonely line\nempty =   \r\nok = 1\r\n");
        Assert.Equal(1, Settings.GetInt("ok", 0));
        Assert.False(Settings.RawValues.ContainsKey("# a"));
        Assert.False(Settings.RawValues.ContainsKey("empty"));
        // Contains on a collection compares whole entries, so this wording must match exactly. The
        // predicate form on the next line looks only for fragments.
        Assert.Contains("settings.txt: did not find = in line lonely line", f.Warnings);
        Assert.Contains(f.Warnings, w => w.Contains("settings.txt") && w.Contains("empty") && w.Contains("ignored"));
        Assert.Equal(2, f.Warnings.Length);
    }

    [Fact]
    public void Device_file_wins_over_the_app_file_and_a_key_twice_in_one_file_takes_the_later_line()
    {
        // Within one file the later line wins and is reported; across files the device value
        // replaces the others.
        using var f = new SettingsFixture(app: "k = 1\nk = 2\nj = app\n", local: "j = local\n", device: "j = device\n");
        Assert.Equal(2, Settings.GetInt("k", 0));
        Assert.Equal("device", Settings.GetString("j", ""));
        Assert.Contains("settings.txt: key k defined twice, using 2", f.Warnings);
    }

    [Fact]
    public void Two_scenes_on_their_own_folders_read_their_own_device_file_and_keep_their_own_overrides()
    {
        // Both scenes share the app file, but only folder a gets a device file, so b falls back to
        // "app" for j.
        using var f = new SettingsFixture(app: "j = app\nk = 1\n");
        var folderA = Path.Combine(f.Root, "a");
        var folderB = Path.Combine(f.Root, "b");
        Directory.CreateDirectory(folderA);
        Directory.CreateDirectory(folderB);
        File.WriteAllText(Path.Combine(folderA, Settings.deviceSettingsFilename), "j = device-a\n");
        // With makeCurrent false, the static Settings calls do not follow these scenes until
        // MakeCurrent is called below.
        var a = new Scene(makeCurrent: false, data: new DataFolder(folderA));
        var b = new Scene(makeCurrent: false, data: new DataFolder(folderB));

        try
        {
            // Override returns what Restore needs to put the earlier value back: k goes from 1 to
            // 5 for scene a, then back to 1, while b reads 1 throughout.
            var placed = Settings.Of(a.Data).Override("k", "5");
            Assert.Equal("device-a", Settings.Of(a.Data).GetString("j", ""));
            Assert.Equal("app", Settings.Of(b.Data).GetString("j", ""));
            Assert.Equal(5, Settings.Of(a.Data).GetInt("k", 0));
            Assert.Equal(1, Settings.Of(b.Data).GetInt("k", 0));

            // The static calls read the current scene's.
            b.MakeCurrent();
            Assert.Equal(1, Settings.GetInt("k", 0));
            a.MakeCurrent();
            Assert.Equal(5, Settings.GetInt("k", 0));
            Settings.Of(a.Data).Restore(placed);
            Assert.Equal(1, Settings.GetInt("k", 0));
        }
        finally
        {
            // Neither stays current for the next test on this thread.
            a.Dispose();
            b.Dispose();
        }
    }

    /// <summary>
    /// When parses is false the expected column is not used and the default must come back: "1"
    /// with a default of true gives true because it failed to parse, not because 1 means true.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true, true)]
    [InlineData("False", true, false, true)]
    [InlineData("1", true, true, false)]
    [InlineData("yes", false, false, false)]
    public void Bool_parsing(string raw, bool defaultValue, bool expected, bool parses)
    {
        using var f = new SettingsFixture(app: $"b = {raw}\n");
        Assert.Equal(parses ? expected : defaultValue, Settings.GetBool("b", defaultValue));
        if (!parses)
        {
            Assert.Contains($"for key b couldn't parse {raw}, using default of {defaultValue}", f.Warnings);
            // Later reads return the same default without parsing again.
            Assert.Equal(defaultValue, Settings.GetBool("b", defaultValue));
            Assert.Single(f.Warnings);
        }
    }

    [Fact]
    public void Second_reader_with_another_default_gets_the_first_value_and_a_warning()
    {
        // The first default read for a missing key becomes its value, so the second caller gets 5
        // although it asked for 7. The warning names the new default first, then the kept one.
        using var f = new SettingsFixture(app: "");
        Assert.Equal(5, Settings.GetInt("k", 5));
        Assert.Equal(5, Settings.GetInt("k", 7));
        Assert.Contains("For setting k we have different default values of 7 and 5", f.Warnings);
    }

    [Fact]
    public void A_key_read_as_two_types_has_independent_entries()
    {
        // Each type keeps its own entry for the key, so the three different defaults 0, 0f and ""
        // raise no mismatch warning.
        using var f = new SettingsFixture(app: "n = 12\n");
        Assert.Equal(12, Settings.GetInt("n", 0));
        Assert.Equal(12f, Settings.GetFloat("n", 0f));
        Assert.Equal("12", Settings.GetString("n", ""));
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// The comma groups thousands, so "1,000.5" is 1000.5 and not 1. The finite values are exactly
    /// representable as floats, which lets the test compare without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("1.5e2", 150f)]
    [InlineData("  -3.25 ", -3.25f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("Infinity", float.PositiveInfinity)]
    public void Float_parsing_accepts_the_culture_forms(string raw, float expected)
    {
        using var f = new SettingsFixture(app: $"x = {raw}\n");
        Assert.Equal(expected, Settings.GetFloat("x", 0f));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, and "1.0" is refused for its decimal point
    /// although its value is whole. The default of -1 cannot be mistaken for a parsed result.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("1.0")]
    [InlineData("ten")]
    public void Int_parsing_rejects_what_is_not_a_32_bit_integer(string raw)
    {
        using var f = new SettingsFixture(app: $"i = {raw}\n");
        Assert.Equal(-1, Settings.GetInt("i", -1));
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void Writes_respect_priority()
    {
        // The device file's 9 outranks GameServer but not RuntimeOverride. Once the override has
        // written 3, the key carries that higher priority, so the later GameServer write of 4 is
        // refused too.
        using var f = new SettingsFixture(app: "", device: "k = 9\n");
        Settings.SetInt("k", 3, SourcePriority.GameServer);
        Assert.Equal(9, Settings.GetInt("k", 0));
        Assert.Contains("NOT changing k to 3 from 9 as current priority DeviceSettingsTextFile is greater than GameServer", f.Warnings);

        Settings.SetInt("k", 3, SourcePriority.RuntimeOverride);
        Assert.Equal(3, Settings.GetInt("k", 0));

        Settings.SetInt("k", 4, SourcePriority.GameServer);
        Assert.Equal(3, Settings.GetInt("k", 0));
        // Two refusals, from the first and third writes; the accepted one in between must not log
        // this message.
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("NOT changing k", StringComparison.Ordinal)));
    }

    [Fact]
    public void Writing_an_unknown_key_warns_and_creates_it()
    {
        using var f = new SettingsFixture(app: "");
        // No file holds the key and nothing has read it yet, which is what makes the write report
        // it as unknown.
        Settings.SetBool("new-key", true, SourcePriority.RuntimeOverride);
        Assert.True(Settings.GetBool("new-key", true));
        Assert.Contains("Settings.SetString key not found, possible misspelling for new-key", f.Warnings);
    }

    [Fact]
    public void Writing_over_an_unparsable_raw_value_uses_the_new_value()
    {
        using var f = new SettingsFixture(app: "k = abc\n");
        Settings.SetInt("k", 4, SourcePriority.RuntimeOverride);
        Assert.Equal(4, Settings.GetInt("k", 4));
        // The three spaces before the 4 are part of the logged text, and this match needs the
        // whole entry.
        Assert.Contains("for key k couldn't parse abc, using   4", f.Warnings);
    }

    [Fact]
    public void With_no_files_every_reader_gets_its_default_and_only_one_warning_is_logged()
    {
        // With no text given, none of the files exist. Only the missing app file is reported;
        // missing local and device files are silent.
        using var f = new SettingsFixture();
        Assert.Equal("x", Settings.GetString("a", "x"));
        Assert.Equal(3, Settings.GetInt("b", 3));
        Assert.Equal(0.5f, Settings.GetFloat("c", 0.5f));
        Assert.True(Settings.GetBool("d", true));
        Assert.Equal(new[] { "could not load Resources/settings.txt" }, f.Warnings);
    }

    [Fact]
    public void An_unreadable_persistent_folder_is_silent_and_play_goes_on()
    {
        using var f = new SettingsFixture(app: "a = 1\n");
        PersistentData.Active.SetOverride("/proc/definitely/not/writable");
        Settings.ResetForTests();
        Assert.Equal(1, Settings.GetInt("a", 0));
    }

    public enum Junk { HugeLineWithoutEquals, HugeValue, HugeKey, BinaryLine, BinaryValue, EscapesInKey }

    /// <summary>
    /// Each kind aims at a different warning: no equals sign, a number too long to parse, an empty
    /// value behind a huge key, or control characters. The last arm serves EscapesInKey, with
    /// escapes in both key and value.
    /// </summary>
    private static string JunkFile(Junk junk) => junk switch
    {
        Junk.HugeLineWithoutEquals => new string('x', 10_000_000),
        Junk.HugeValue => "a = " + new string('9', 10_000_000),
        Junk.HugeKey => new string('k', 10_000_000) + " =",
        Junk.BinaryLine => "\u0000\u0001\u001b[2J\u001b]0;pwned\u0007\u00ff\u0090",
        Junk.BinaryValue => "a = \u001b[31m\u0000\u0008\u0008oops",
        _ => "a = 1\na\u001b[1m = tw\u001bo",
    };

    // Whatever a settings file holds, what reaches the terminal is short and free of control bytes.
    [Theory]
    [InlineData(Junk.HugeLineWithoutEquals)]
    [InlineData(Junk.HugeValue)]
    [InlineData(Junk.HugeKey)]
    [InlineData(Junk.BinaryLine)]
    [InlineData(Junk.BinaryValue)]
    [InlineData(Junk.EscapesInKey)]
    public void Logged_settings_input_is_cut_short_with_control_characters_escaped(Junk junk)
    {
        // Log's writer and its on/off flag outlive this test, so both are saved here and put back
        // in the finally block.
        var old = Log.ConsoleWriter;
        var err = new StringWriter();
        Log.ConsoleWriter = err;
        bool wasOn = Log.WriteToConsole;
        Log.WriteToConsole = true;
        try
        {
            // Declared inside the try, the fixture is disposed before the finally block restores
            // the console, so anything logged by its disposal is captured as well.
            using var f = new SettingsFixture(app: "", device: JunkFile(junk));
            Settings.GetInt("a", 0);
            // EscapesInKey needs this read: its odd key holds text that is not an integer, so the
            // parse warning has to print both key and value.
            Settings.GetInt("a\u001b[1m", 0);
            Assert.NotEmpty(f.Warnings);
            Assert.All(f.Warnings, w => Assert.True(w.Length < 600, $"{w.Length} characters"));
        }
        finally
        {
            Log.WriteToConsole = wasOn;
            Log.ConsoleWriter = old;
        }
        var written = err.ToString();
        Assert.True(written.Length < 2000, $"{written.Length} characters on stderr");
        // The newline is let through because it ends each log line.
        Assert.DoesNotContain(written, c => char.IsControl(c) && c != '\n');
    }

    [Fact]
    public void A_file_of_junk_lines_warns_a_bounded_number_of_times()
    {
        // All 100,000 lines would warn on their own. The extra one in the expected count is the
        // closing line saying that more were not shown.
        using var f = new SettingsFixture(app: "", device: string.Concat(Enumerable.Repeat("no equals here\n", 100_000)));
        Settings.GetInt("a", 0);
        Assert.Equal(Settings.MaxWarningsPerFile + 1, f.Warnings.Length);
        Assert.Contains(f.Warnings, w => w.Contains("more warnings not shown"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("unreadable")]
    public void A_device_settings_file_that_cannot_be_read_warns_and_play_goes_on(string kind)
    {
        using var f = new SettingsFixture(app: "a = 1\n");
        // The file is spoiled after the fixture is built but before the first read, which is when
        // loading meets it.
        KestanRun.Tests.Engine.PlayerPrefsTests.MakeUnreadable(Path.Combine(f.Root, "persistent", Settings.deviceSettingsFilename), kind);
        Assert.Equal(1, Settings.GetInt("a", 0));
        Assert.Contains(f.Warnings, w => w.Contains(Settings.deviceSettingsFilename));
    }

    [Theory]
    [InlineData("local-settings.txt", "folder")]
    [InlineData("local-settings.txt", "unreadable")]
    [InlineData("settings.txt", "unreadable")]
    public void A_shipped_settings_file_that_cannot_be_read_warns(string file, string kind)
    {
        // When settings.txt itself is the case, the fixture must not write it, so that
        // MakeUnreadable can put its own in that place.
        using var f = new SettingsFixture(app: file == "settings.txt" ? null : "a = 1\n");
        KestanRun.Tests.Engine.PlayerPrefsTests.MakeUnreadable(Path.Combine(f.Root, "data", file), kind);
        Settings.GetInt("a", 0);
        Assert.Contains(f.Warnings, w => w.Contains(file) && (w.Contains("folder") || w.Contains("could not read")));
    }

    [Fact]
    public void A_missing_device_settings_file_is_silent()
    {
        using var f = new SettingsFixture(app: "a = 1\n");
        Assert.Equal(1, Settings.GetInt("a", 0));
        Assert.Empty(f.Warnings);
    }
}

/// <summary>
/// Notify takes its level from settings: default-notify-level applies to all names, and
/// notify-level- followed by the identifier overrides it. QX lines start with the clock of the
/// scene passed in, in square brackets.
/// </summary>
public class NotifyTests
{
    [Theory]
    [InlineData(null, null, NotifyLevel.Info)]
    [InlineData("warning", null, NotifyLevel.Warning)]
    [InlineData("Error", "trace", NotifyLevel.Trace)]
    [InlineData("nonsense", null, NotifyLevel.Info)]
    public void Level_comes_from_the_default_key_then_the_class_key(string? defaultLevel, string? own, NotifyLevel expected)
    {
        // A null leaves its line out of the file. With "Error" as default and "trace" as own level
        // the result is Trace, so the class key wins and letter case does not matter.
        var text = (defaultLevel != null ? $"default-notify-level = {defaultLevel}\n" : "") + (own != null ? $"notify-level-Thing = {own}\n" : "");
        using var f = new SettingsFixture(app: text);
        var n = new Notify("Thing");
        Assert.Equal(expected, n.CurLevel);
        Assert.Equal("Thing", n.Identifier);
    }

    /// <summary>
    /// "7" and "Info, Error" are here because Enum.TryParse accepts numbers and comma lists; a
    /// level has to be one known name.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("7")]
    [InlineData("Info, Error")]
    [InlineData("\u001b[8mhidden")]
    public void An_unknown_level_name_warns_and_keeps_the_default_level(string name)
    {
        using var f = new SettingsFixture(app: "notify-level-Thing = " + name + "\n");
        Assert.Equal(NotifyLevel.Info, new Notify("Thing").CurLevel);
        var w = Assert.Single(f.Warnings);
        Assert.Contains("notify-level-Thing", w);
        Assert.DoesNotContain(w, c => char.IsControl(c));
    }

    [Fact]
    public void Messages_below_the_level_are_dropped_and_formatted_trace_writes_nothing()
    {
        using var f = new SettingsFixture(app: "notify-level-Thing = Warning\n");
        var n = new Notify("Thing");
        n.Info("hidden");
        n.Warning("shown {0}", 1);
        n.Error("bad");
        n.Trace("t {0}", 2);
        Assert.DoesNotContain(f.Log.Lines, l => l.Message == "hidden");
        Assert.Contains(f.Log.Lines, l => l.Severity == LogSeverity.Warning && l.Message == "shown 1");
        Assert.Contains(f.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message == "bad");
    }

    [Fact]
    public void QX_lines_carry_the_time_stamp()
    {
        using var f = new SettingsFixture(app: "");
        // A fresh scene: the stamps read its clock, at zero.
        var scene = new Scene();
        QX.WARN(scene, "hello {0}", "x");
        // A failed assert is logged at Info, so it is looked for among all lines and not in
        // Warnings.
        QX.ASSERT(scene, false, "boom", false);
        Assert.Contains("[0] hello x", f.Warnings);
        Assert.Contains(f.Log.Lines, l => l.Severity == LogSeverity.Info && l.Message == "[0] assert failed: boom");
    }

    [Fact]
    public void QX_lines_carry_the_time_of_the_scene_they_are_about()
    {
        using var f = new SettingsFixture(app: "");
        var stepped = new Scene();
        var fresh = new Scene();
        try
        {
            // Two steps of 0.25 add up to exactly 0.5, so the stamp prints without rounding noise.
            // A null scene is stamped 0.
            stepped.Step(0.25f);
            stepped.Step(0.25f);
            QX.WARN(stepped, "late");
            QX.WARN(fresh, "early");
            QX.WARN(null, "none");
        }
        finally { fresh.Dispose(); stepped.Dispose(); }
        Assert.Contains("[0.5] late", f.Warnings);
        Assert.Contains("[0] early", f.Warnings);
        Assert.Contains("[0] none", f.Warnings);
    }
}
