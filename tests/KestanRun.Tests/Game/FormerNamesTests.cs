/*
 * Checks that names no longer in use still lead to the right data: a table found only in the
 * former folder is served under the current path, the current folder wins when both have the
 * table, and a logger level set under a former name reaches the logger. The tests work on real
 * files in a fixture's data folder.
 */
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Tests.Profile;

namespace KestanRun.Tests.Game;

/// <summary>A data folder, content package or settings file written under the old names still works.</summary>
public class FormerNamesTests
{
    [Fact]
    public void A_table_in_the_former_folder_is_read_when_the_folder_has_none()
    {
        using var f = new ProfileFixture(open: false);
        var now = Path.Combine(f.DataFolder, FormerNames.TablesFolder, "Artifacts.json");
        var before = Path.Combine(f.DataFolder, FormerNames.FormerTablesFolder, "Artifacts.json");
        Directory.CreateDirectory(Path.GetDirectoryName(before)!);
        // Moved, not copied, so the current folder truly lacks the table.
        File.Move(now, before);
        Assert.True(CatalogFile.ReadJson(FormerNames.TablesFolder + "/Artifacts", new Notify("FormerNamesTests")) != null);
        Assert.Equal(File.ReadAllText(before), Resources.LoadText(FormerNames.TablesFolder + "/Artifacts"));
    }

    [Fact]
    public void The_folder_wins_over_the_former_one()
    {
        using var f = new ProfileFixture(open: false);
        var before = Path.Combine(f.DataFolder, FormerNames.FormerTablesFolder, "Artifacts.json");
        Directory.CreateDirectory(Path.GetDirectoryName(before)!);
        // An empty array stands out from the real table, so reading the wrong file would be
        // noticed.
        File.WriteAllText(before, "[]");
        FormerNames.MountFormerTables();
        Assert.NotEqual("[]", Resources.LoadText(FormerNames.TablesFolder + "/Artifacts"));
    }

    [Fact]
    public void A_logger_level_set_under_its_former_name_still_applies()
    {
        Assert.Equal("MyGameController", FormerNames.FormerLoggerName("GameController"));
        using var s = new SettingsFixture(app: "notify-level-MyGameController = Error\n");
        Assert.Equal(NotifyLevel.Error, new Notify("GameController").CurLevel);
    }
}
