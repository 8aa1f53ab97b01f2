/*
 * Checks how ScreenManager picks an interface size, and how the live screens keep their modal list
 * and start-up prompts. The two theories pass plain numbers to static functions and need no scene.
 * The two facts each build their own SessionFixture and step it one frame before reading
 * Run.Screens, then compare later state with values saved at the start.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// An exact size maps to itself, but other heights don't simply take the nearest one below:
    /// 1080 gives 960, not 1024. Quality 0 holds 1440 and 2160 to 1024, while -1 and 2 both leave
    /// 2160 at 2048.
    /// </summary>
    [Theory]
    [InlineData(480, -1, UIResolutionType.kResolution480)]
    [InlineData(720, -1, UIResolutionType.kResolution960)]
    [InlineData(960, -1, UIResolutionType.kResolution960)]
    [InlineData(1024, -1, UIResolutionType.kResolution1024)]
    [InlineData(1080, -1, UIResolutionType.kResolution960)]
    [InlineData(1136, -1, UIResolutionType.kResolution1136)]
    [InlineData(1440, -1, UIResolutionType.kResolution1136)]
    [InlineData(1440, 0, UIResolutionType.kResolution1024)]
    [InlineData(2048, -1, UIResolutionType.kResolution2048)]
    [InlineData(2160, -1, UIResolutionType.kResolution2048)]
    [InlineData(2160, 0, UIResolutionType.kResolution1024)]
    [InlineData(2160, 2, UIResolutionType.kResolution2048)]
    public void The_interface_size_follows_the_window_height(int height, int quality, UIResolutionType expected) =>
        Assert.Equal(expected, ScreenManager.ResolutionTypeFor(height, false, quality));

    /// <summary>
    /// Height 480 is enough alone, as is 200 MB at 720. The low-end flag counts at 200 dpi but not
    /// at 96, and a memory of -1 isn't taken as small.
    /// </summary>
    [Theory]
    [InlineData(480, 4000L, false, 96f, true)]
    [InlineData(720, 200L, false, 96f, true)]
    [InlineData(720, 4000L, true, 200f, true)]
    [InlineData(720, 4000L, true, 96f, false)]
    [InlineData(1080, -1L, false, 300f, false)]
    public void Small_or_weak_machines_take_the_small_interface(int height, long memoryMb, bool lowEnd, float dpi, bool low)
    {
        Assert.Equal(low, ScreenManager.UseLowResUI(height, memoryMb, lowEnd, dpi));
        // The low flag outranks height: 720 gives 480 here, against 960 without it.
        if (low) Assert.Equal(UIResolutionType.kResolution480, ScreenManager.ResolutionTypeFor(height, true, -1));
    }

    [Fact]
    public void The_modal_list_holds_each_dialog_once_and_only_a_modal_takes_the_pointer_while_it_shows()
    {
        using var f = new SessionFixture(3);
        f.Step();
        var m = f.Run.Screens!;
        var ui = UIRoot.For(f.Scene)!;
        int normal = ui.InputLayerMask;
        var d = m.ConfirmDialog!;
        Assert.True(m.NoModalDialogsCurrentlyShowing());
        d.Ask("?", "No", null, "Yes", null);
        m.AddToActiveList(d);
        Assert.Single(m.ActiveModals);
        // Equality, not a bit test, proves that every other layer is shut out.
        Assert.Equal(1 << ScreenManager.ModalLayer, ui.InputLayerMask);
        d.Negative();
        Assert.Empty(m.ActiveModals);
        Assert.Equal(normal, ui.InputLayerMask);
        // Removing a dialog that has already left the list must change nothing.
        m.RemoveFromActiveList(d);
        Assert.Empty(m.ActiveModals);
    }

    [Fact]
    public void The_start_up_prompts_run_to_their_end_once_and_a_second_start_while_one_runs_is_ignored()
    {
        using var f = new SessionFixture(3);
        f.Step();
        var m = f.Run.Screens!;
        Assert.False(m.IsPromptSequenceInProgress());
        Assert.False(m.IsStarting);
        int counter = m.ShowCounter;
        Assert.Equal(0, counter);
        // The -1 default tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(ScreenManager.PromptCounterPref, -1));
        int done = 0;
        m.PromptSequenceDone += () => done++;
        // Held mid-sequence as a prompt's dialog would hold it.
        m.PromptID = 2;
        m.StartDownloadPrompts(true, false, false);
        Assert.Equal(counter, m.ShowCounter);
        Assert.Equal(0, done);
        m.NextPrompt();
        Assert.Equal(1, done);
        Assert.False(m.IsPromptSequenceInProgress());
        // With nothing running, this start counts and finishes within the call, so done goes from
        // 1 to 2.
        m.StartDownloadPrompts(false, false, false);
        Assert.Equal(counter + 1, m.ShowCounter);
        Assert.Equal(2, done);
    }
}
