/*
 * Sends an int, a float and a string through PlayerPrefs.Save and Reload, beside keys that were
 * already in the file, then checks both the values read back and the layout of the saved text.
 */
using KestanRun.Engine;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Engine;

/// <summary>The preferences file is written by compile-time JSON: every kind of value it holds must survive a save.</summary>
public class PrefsFileTests
{
    [Fact]
    public void Ints_floats_strings_and_values_read_from_the_file_survive_a_save_and_reload()
    {
        using var f = new SettingsFixture(app: "");
        File.WriteAllText(Path.Combine(f.Root, "persistent", PlayerPrefs.FileName), "{ \"Old\": [1, 2], \"Name\": \"kept\" }");
        PlayerPrefs.Reload();

        PlayerPrefs.SetInt("Quality", 3);
        PlayerPrefs.SetFloat("Sensitivity", 0.35f);
        PlayerPrefs.SetString("Greeting", "h\u00e9llo \"runner\"");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.Equal(3, PlayerPrefs.GetInt("Quality", -1));
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("Sensitivity", -1f));
        Assert.Equal("h\u00e9llo \"runner\"", PlayerPrefs.GetString("Greeting"));
        Assert.Equal("kept", PlayerPrefs.GetString("Name"));
        // Old holds an array, which the int, float and string getters used here don't cover, so
        // just the key's survival is checked.
        Assert.True(PlayerPrefs.HasKey("Old"));
        // In this text, lines that begin with two spaces and a quote are the top-level keys, and
        // the piece between the first two quotes is the name.
        var text = File.ReadAllText(Path.Combine(f.Root, "persistent", PlayerPrefs.FileName));
        // Indented, one key a line, in key order.
        Assert.Equal(new[] { "Greeting", "Name", "Old", "Quality", "Sensitivity" },
            text.Split('\n').Where(l => l.StartsWith("  \"", StringComparison.Ordinal)).Select(l => l.Trim().Split('"')[1]));
    }
}
