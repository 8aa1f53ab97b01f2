/*
 * Checks how log text is made fit for a terminal. Log.Clip handles outside text: it escapes
 * control characters, line breaks included, and cuts long text with a note of how much was
 * dropped. Whole messages written to the console are escaped and cut too, but keep their line
 * breaks. The last test swaps static Log settings, so it must put them back.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class LogTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("x\r", "x\\r")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\0", "\\0")]
    [InlineData("\u001b[31mred", "\\u001B[31mred")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("\u007f\u0085", "\\u007F\\u0085")]
    [InlineData("\u202eright-to-left", "\\u202Eright-to-left")]
    [InlineData("line\u2028sep", "line\\u2028sep")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    [InlineData("Grüße, ünïcode", "Grüße, ünïcode")]
    public void Outside_text_has_its_control_characters_escaped(string text, string logged)
    {
        Assert.Equal(logged, Log.Clip(text));
    }

    [Theory]
    [InlineData(10_000_000)]
    [InlineData(161)]
    public void Long_outside_text_is_cut_to_a_readable_length(int length)
    {
        var clipped = Log.Clip(new string('a', length));
        Assert.StartsWith(new string('a', Log.ClipLength), clipped);
        Assert.EndsWith($"({length - Log.ClipLength} more characters)", clipped);
        // The note for ten million characters takes 25 characters with its seven-digit count, so
        // 40 leaves room for it and the ellipsis.
        Assert.True(clipped.Length < Log.ClipLength + 40);
    }

    [Fact]
    public void A_cut_never_splits_a_character_pair()
    {
        // The pair's first half sits at index ClipLength - 1, so a plain cut at ClipLength would
        // keep half a pair. The cut has to come one character earlier.
        var text = new string('a', Log.ClipLength - 1) + "\ud83d\ude00tail";
        var clipped = Log.Clip(text);
        Assert.DoesNotContain('\ud83d', clipped);
        Assert.StartsWith(new string('a', Log.ClipLength - 1) + "…", clipped);
    }

    // Kept out of the table: a lone surrogate does not survive the test runner's case names.
    [Fact]
    public void A_lone_half_of_a_character_pair_is_escaped()
    {
        Assert.Equal("lone \\uD800 half \\uDC00", Log.Clip("lone \ud800 half \udc00"));
    }

    [Fact]
    public void Text_that_needs_nothing_is_returned_as_it_is()
    {
        var text = "just a value";
        // Same compares references, so returning an equal copy would fail.
        Assert.Same(text, Log.Clip(text));
    }

    // The last guard: whatever a caller forgot to clip, the terminal gets no raw control bytes.
    [Fact]
    public void A_message_reaches_the_console_without_terminal_sequences_but_keeps_its_line_breaks()
    {
        var old = Log.ConsoleWriter;
        var err = new StringWriter();
        Log.ConsoleWriter = err;
        bool wasOn = Log.WriteToConsole;
        Log.WriteToConsole = true;
        try
        {
            // Twice the maximum length, so the same message also shows that the text is cut.
            Log.Warning("first\u001b]0;title\u0007\nsecond\r\n" + new string('x', 2 * Log.MaxMessageLength));
        }
        finally
        {
            Log.WriteToConsole = wasOn;
            Log.ConsoleWriter = old;
        }
        var written = err.ToString();
        Assert.DoesNotContain('\u001b', written);
        Assert.DoesNotContain('\u0007', written);
        Assert.Contains("first\\u001B]0;title\\u0007\nsecond\r\n", written);
        Assert.True(written.Length < Log.MaxMessageLength + 100);
    }
}
