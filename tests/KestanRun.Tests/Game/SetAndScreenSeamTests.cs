/*
 * Checks two answers that depend on the scene's run context: the area and character string, which
 * follows the chosen environment set, and whether a download dialog may open, which follows the
 * list of active dialogs.
 */
using KestanRun.Track;

namespace KestanRun.Tests.Game;

/// <summary>What reads the current set and the screen manager now reads them from the scene's run context.</summary>
public sealed class SetAndScreenSeamTests
{
    [Fact]
    public void The_area_and_character_string_starts_with_the_current_set_s_code()
    {
        using var f = new SessionFixture(1);
        var sets = f.Run.Sets!;
        var profile = f.Run.Profile!;
        Assert.StartsWith("_", profile.GetAreaCharacterString());
        // Picks a set whose code is not empty; the base set's code is, which is why the string
        // above starts with the bare underscore.
        var other = sets.LocalIds.First(id => id != EnvironmentSetData.BaseSetDefaults.SetId && sets.AllDict[id].SetCode != "");
        Assert.True(sets.ChooseSet(other));
        Assert.StartsWith(sets.AllDict[other].SetCode + "_", profile.GetAreaCharacterString());
    }

    [Fact]
    public void The_download_dialog_waits_while_a_modal_dialog_is_showing()
    {
        using var f = new SessionFixture(1);
        var screens = f.Run.Screens!;
        var dialog = screens.ConfirmDialog!;
        // Enters the menus first, so that the dialog's place in the active list is the only thing
        // that changes between the three checks.
        f.Controller.MenusEntered();
        Assert.True(f.Controller.IsSafeToLaunchDownloadDialog());
        screens.AddToActiveList(dialog);
        Assert.False(f.Controller.IsSafeToLaunchDownloadDialog());
        screens.RemoveFromActiveList(dialog);
        Assert.True(f.Controller.IsSafeToLaunchDownloadDialog());
    }
}
