using KestanRun.Desktop;

namespace KestanRun.Tests.Desktop;

/// <summary>
/// Which of the server's raw presses the window's poll lost. Each column is a frame: the raw presses
/// read that frame, whether the window showed a press, and whether a click is queued for a lost one.
/// </summary>
public sealed class LostPressFinderTests
{
    [Theory]
    // Pressed and released inside one poll: the window never shows it; it is queued one frame on.
    [InlineData("100", "...", "-L-")]
    // A press the window shows in the same frame is the same press.
    [InlineData("100", "P..", "---")]
    // The raw press arrives between the window's poll and the raw read: the window shows it a frame later.
    [InlineData("100", ".P.", "---")]
    // A press the window shows that the raw count left out (not over the window) owes nothing later.
    [InlineData("0000", "P...", "----")]
    [InlineData("01000", "P....", "--L--")]
    // Quick clicks in following frames are each queued.
    [InlineData("1100", "....", "-LL-")]
    // A lost press and then a shown one: the shown one settles the older press and the newer is queued; two clicks in all.
    [InlineData("1100", ".P..", "--L-")]
    // Released and pressed again inside one poll while held: the window shows no new press either.
    [InlineData("0100", "....", "--L-")]
    // Two raw presses in one frame are one click to the engine.
    [InlineData("200", "...", "-L-")]
    public void A_raw_press_the_window_never_shows_is_queued_once(string raw, string shown, string lost)
    {
        var finder = new LostPressFinder();
        var got = new char[raw.Length];
        for (int i = 0; i < raw.Length; i++)
            got[i] = finder.Update(raw[i] - '0', shown[i] == 'P') ? 'L' : '-';
        Assert.Equal(lost, new string(got));
        Assert.Equal(0, finder.Waiting);
    }
}
