/*
 * Looks up interface texts by key and checks known English texts, the fallback for a missing key,
 * and that no listed key gives a blank text.
 */
using KestanRun.Engine;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

public class StringsTests
{
    [Theory]
    [InlineData("Btn_Yes", "Yes")]
    [InlineData("Btn_No", "No")]
    [InlineData("Msg_LeaveGame", "Leave Kestan Run?")]
    [InlineData("Ttl_Menu2", "Menu")]
    public void A_known_key_gives_its_english_text(string key, string text) => Assert.Equal(text, Strings.Get(key));

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_once()
    {
        using var log = new LogCapture();
        // The random part makes the key new to the process, so an earlier lookup cannot already
        // have used up its single warning.
        string key = "Lbl_NoSuchKey_" + Guid.NewGuid().ToString("N");
        Assert.Equal(key, Strings.Get(key));
        Assert.Equal(key, Strings.Get(key));
        Assert.Single(log.Warnings, w => w.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_text_is_non_empty() =>
        Assert.All(Strings.Keys, k => Assert.False(string.IsNullOrWhiteSpace(Strings.Get(k)), k));
}
