/*
 * Checks that stored preferences survive broken files and unusable values. A test writes raw text
 * into its fixture's persistent folder and then reads through the static PlayerPrefs, so the
 * fixture has to exist first and the file has to be in place before the first read. The fixture's
 * warnings, narrowed to those naming the preferences file, show how often a problem was reported.
 * Other tests go through Save and Reload, or count the thread's allocations, to tell what memory
 * holds from what the file holds.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Engine;

public class PlayerPrefsTests
{
    /// <summary>
    /// Goes round the PlayerPrefs setters so that a test can store text they could not produce,
    /// such as cut-off JSON. The persistent folder must already exist, because WriteAllText does
    /// not create it.
    /// </summary>
    private static void WritePrefs(SettingsFixture f, string text) =>
        File.WriteAllText(Path.Combine(f.Root, "persistent", PlayerPrefs.FileName), text);

    private static string[] PrefsWarnings(SettingsFixture f) => f.Warnings.Where(w => w.Contains(PlayerPrefs.FileName)).ToArray();

    /// <summary>
    /// Two outcomes both warn: a finite number outside 0 to 1 is clamped (7 gives 1, -3 gives 0),
    /// while anything that is not a usable float gives the default 0.5. 1e39 belongs to the second
    /// group, as it does not fit a float.
    /// </summary>
    [Theory]
    [InlineData("""{"Sensitivity": 0.25}""", 0.25f, false)]
    [InlineData("""{"Sensitivity": 1}""", 1f, false)]
    [InlineData("""{"Sensitivity": 1e999}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": -1e999}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": 1e39}""", 0.5f, true)]      // finite, but beyond a float
    [InlineData("""{"Sensitivity": 7}""", 1f, true)]
    [InlineData("""{"Sensitivity": -3}""", 0f, true)]
    [InlineData("""{"Sensitivity": "0.7"}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": true}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": null}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": [0.7]}""", 0.5f, true)]
    [InlineData("""{"Sensitivity": {"v": 0.7}}""", 0.5f, true)]
    [InlineData("not json at all", 0.5f, true)]
    [InlineData("""{"Sensitivity": 0.7""", 0.5f, true)]
    [InlineData("[0.7]", 0.5f, true)]
    [InlineData("0.7", 0.5f, true)]
    [InlineData("", 0.5f, true)]
    [InlineData("\u0000\u001b[31m\u0007", 0.5f, true)]
    public void A_float_preference_is_checked_and_clamped_with_one_warning(string file, float expected, bool warns)
    {
        using var f = new SettingsFixture();
        WritePrefs(f, file);
        Assert.Equal(expected, PlayerPrefs.GetFloat("Sensitivity", 0.5f, 0f, 1f));
        // The second read must give the same answer without reporting again; the count below is
        // taken after both reads, so it would be 2 if each read warned.
        Assert.Equal(expected, PlayerPrefs.GetFloat("Sensitivity", 0.5f, 0f, 1f));
        Assert.Equal(warns ? 1 : 0, PrefsWarnings(f).Length);
        // The last case puts control characters in the file. A warning that quoted them raw would
        // fail here.
        Assert.All(f.Warnings, w => Assert.DoesNotContain(w, c => char.IsControl(c)));
    }

    /// <summary>
    /// A whole number may be written as 2.0, but 2.5 is refused rather than rounded. 1e10 is beyond
    /// an int yet still clamps to 2, whereas 1e999 falls back to the default. For -7 the lower
    /// bound and the default are both -1, so the result alone does not show which was used.
    /// </summary>
    [Theory]
    [InlineData("1", 1, false)]
    [InlineData("2.0", 2, false)]
    [InlineData("99", 2, true)]
    [InlineData("-7", -1, true)]
    [InlineData("1e10", 2, true)]
    [InlineData("2.5", -1, true)]
    [InlineData("1e999", -1, true)]
    [InlineData("\"2\"", -1, true)]
    [InlineData("false", -1, true)]
    public void An_int_preference_is_checked_and_clamped_with_one_warning(string value, int expected, bool warns)
    {
        using var f = new SettingsFixture();
        // With two dollar signs only double braces interpolate, so the single ones stay as JSON.
        // The value goes in unquoted, which lets a case supply a string, a boolean or a number.
        WritePrefs(f, $$"""{"UserSetQuality": {{value}}}""");
        Assert.Equal(expected, PlayerPrefs.GetInt("UserSetQuality", -1, -1, 2));
        Assert.Equal(expected, PlayerPrefs.GetInt("UserSetQuality", -1, -1, 2));
        Assert.Equal(warns ? 1 : 0, PrefsWarnings(f).Length);
    }

    [Theory]
    [InlineData("""{"Sensitivity": 1e999}""")]
    [InlineData("""{"Sensitivity": "loud"}""")]
    [InlineData("""{"Sensitivity": 40}""")]
    [InlineData("""{"Sensitivity": -40}""")]
    public void The_game_reads_the_sensitivity_into_the_slider_s_range(string file)
    {
        using var f = new SettingsFixture(shippedTables: true);
        WritePrefs(f, file);
        // DataDir names the folder that was just written, so the file must be there before the
        // session is built.
        using var session = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(f.Root, "persistent") });
        var s = session.World.Touch.Sensitivity;
        // Only the range is asserted, which keeps the test independent of the game's own default
        // sensitivity.
        Assert.InRange(s, 0f, 1f);
    }

    [Fact]
    public void A_value_that_json_cannot_hold_is_not_stored_so_the_store_stays_writable()
    {
        using var f = new SettingsFixture();
        // JSON has no number for NaN or infinity. The finite value set first shows that the later
        // refusals do not spoil the save.
        PlayerPrefs.SetFloat("a", 0.3f);
        PlayerPrefs.SetFloat("Sensitivity", float.NaN);
        PlayerPrefs.SetFloat("b", float.PositiveInfinity);
        PlayerPrefs.Save();
        // Reload makes the reads below depend on what Save wrote, not on values still in memory.
        PlayerPrefs.Reload();
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("a", 0f));
        Assert.False(PlayerPrefs.HasKey("Sensitivity"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal(2, PrefsWarnings(f).Length);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("unreadable")]
    public void A_preferences_file_that_cannot_be_read_warns_and_the_store_starts_empty(string kind)
    {
        using var f = new SettingsFixture();
        var path = Path.Combine(f.Root, "persistent", PlayerPrefs.FileName);
        MakeUnreadable(path, kind);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Sensitivity", 0.5f, 0f, 1f));
        Assert.Contains(f.Warnings, w => w.Contains(PlayerPrefs.FileName));
    }

    [Fact]
    public void A_missing_preferences_file_is_silent()
    {
        // No file is written here. Absence gives the default like an unreadable file does, but
        // must not be reported.
        using var f = new SettingsFixture();
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Sensitivity", 0.5f, 0f, 1f));
        Assert.Empty(PrefsWarnings(f));
    }

    /// <summary>
    /// Puts something that is not a readable file at the path: a folder, or (as even the superuser
    /// cannot read it as a file) a link to the process's own memory image.
    /// </summary>
    internal static void MakeUnreadable(string path, string kind)
    {
        // The link case relies on Linux's /proc. Opening the target can succeed while reading from
        // its start fails, so the error arises during the read.
        if (kind == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, "/proc/self/mem");
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_read_after_a_save_comes_from_the_store_in_memory_without_allocating()
        {
            // A save happens at a run's end; the next read can be in the middle of the next run.
            using var f = new SettingsFixture();
            WritePrefs(f, """{"ShowTutorialEnv": 1, "Sensitivity": 0.25}""");
            PlayerPrefs.SetInt("UserSetQuality", 2);
            // Setting and reading both keys here gets the loading done before the counter is
            // taken, so that its cost is not measured.
            Assert.Equal(1, PlayerPrefs.GetInt("ShowTutorialEnv", 0));
            Assert.Equal(2, PlayerPrefs.GetInt("UserSetQuality", 0));
            PlayerPrefs.Save();

            // The counter covers only the calling thread, so nothing else may run between the two
            // readings. Results go into locals and are asserted afterwards, because the assertions
            // may allocate themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int tutorial = PlayerPrefs.GetInt("ShowTutorialEnv", 0);
            int quality = PlayerPrefs.GetInt("UserSetQuality", 0);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((1, 2), (tutorial, quality));
            Assert.Equal(0, bytes);

            // What was written is what a fresh load reads.
            PlayerPrefs.Reload();
            Assert.Equal(1, PlayerPrefs.GetInt("ShowTutorialEnv", 0));
            Assert.Equal(2, PlayerPrefs.GetInt("UserSetQuality", 0));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("Sensitivity", 0f));
        }

        [Fact]
        public void Setting_a_flag_again_allocates_nothing_and_reads_back()
        {
            using var f = new SettingsFixture(app: "");
            // These two calls create and change the entry before measuring; only overwriting an
            // existing key is expected to be free of allocation.
            PlayerPrefs.SetInt("flag", 2);
            PlayerPrefs.SetInt("flag", 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayerPrefs.SetInt("flag", 1);
            PlayerPrefs.SetInt("flag", -1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            Assert.Equal(-1, PlayerPrefs.GetInt("flag", 5));
            // 16 and 1000 are checked for their value only, outside the measured stretch, so no
            // allocation promise is tested for them.
            PlayerPrefs.SetInt("flag", 16);
            Assert.Equal(16, PlayerPrefs.GetInt("flag", 5));
            PlayerPrefs.SetInt("flag", 1000);
            Assert.Equal(1000, PlayerPrefs.GetInt("flag", 5));
        }
    }
}
