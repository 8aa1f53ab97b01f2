/*
 * Checks how a UILabel turns numbers, strings and character spans into the text it shows. Some
 * tests read a bare label straight after setting it; the others add labels to a UITestRig, run a
 * frame with Step and look at the draw command that results. Those install a measurer that counts
 * one font size per character, so a drawn width is length times size times screen scale.
 */
using System.Numerics;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

[Collection(UITestRig.Collection)]
public class UILabelTextTests
{
    /// <summary>
    /// Assert.Single fails on no command as well as on several, so a caller can read the fields of
    /// the one it gets.
    /// </summary>
    private static UIDrawCommand Command(UITestRig rig, UILabel label) => Assert.Single(rig.CommandsOf(label));

    [Theory]
    [InlineData(1234, "N0", "", " m", "1,234 m")]
    [InlineData(0, "N0", "", " coins", "0 coins")]
    [InlineData(47, "", "", " km/h", "47 km/h")]
    [InlineData(1234567, "N0", "Score ", "", "Score 1,234,567")]
    [InlineData(-5, "", "x", "!", "x-5!")]
    public void Numbers_are_formatted_in_the_invariant_culture_between_prefix_and_suffix(int value, string format, string prefix, string suffix, string shown)
    {
        var label = new UILabel();
        // The format decides the grouping: 1234 with "N0" and suffix " m" gives "1,234 m", while
        // 47 with an empty format is written plainly.
        label.SetNumber(value, format, prefix, suffix);
        Assert.Equal(shown, label.Text.ToString());
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void Text_longer_than_the_buffer_grows_it_and_a_double_formats_too()
    {
        var label = new UILabel();
        var prefix = new string('p', 300);
        label.SetNumber(2.5, "0.0", prefix, " s");
        Assert.Equal(prefix + "2.5 s", label.text);
    }

    [Fact]
    public void A_string_set_after_a_number_wins_and_is_handed_to_the_head_as_that_string()
    {
        using var rig = new UITestRig();
        rig.UI.MeasureText = (t, s) => new Vector2(t.Length * s, s);
        var label = rig.UI.Add(new UILabel("l", "", 10));
        label.SetNumber(42);
        rig.Step();
        Assert.Equal("42", Command(rig, label).chars.Span.ToString());

        // A constant gives one string instance, which the reference check on the draw command
        // below depends on.
        const string paused = "Paused";
        label.text = paused;
        rig.Step();
        var c = Command(rig, label);
        Assert.Same(paused, c.text);
        Assert.Equal(paused, c.chars.Span.ToString());
        Assert.Equal(60f * rig.UI.Scale, c.rect.width, 0.01f);

        // Empty text yields no draw command at all, so the check is on the list and not through
        // Command, which demands one.
        label.SetText("");
        rig.Step();
        Assert.Empty(rig.CommandsOf(label));
    }

    [Fact]
    public void The_same_number_again_keeps_the_text_version_so_nothing_is_measured_again()
    {
        var label = new UILabel();
        label.SetNumber(7, "N0", suffix: " m");
        // Taken after the first set, so only the effect of the repeated call is compared.
        int version = label.TextVersion;
        label.SetNumber(7, "N0", suffix: " m");
        Assert.Equal(version, label.TextVersion);
        label.SetNumber(8, "N0", suffix: " m");
        Assert.NotEqual(version, label.TextVersion);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_number_or_span_set_every_frame_allocates_nothing_and_the_draw_list_carries_its_characters()
        {
            using var rig = new UITestRig();
            rig.UI.MeasureText = (t, s) => new Vector2(t.Length * s, s);
            var distance = rig.UI.Add(new UILabel("distance", "", 10));
            var word = rig.UI.Add(new UILabel("word", "", 10) { Position = new Vector2(0, 100) });
            Span<char> letters = stackalloc char[8];
            // A local function cannot capture a span, so the stack buffer is passed in on each
            // call.
            void Frame(int i, Span<char> letters)
            {
                distance.SetNumber(i * 997, "N0", suffix: " m");
                int n = i % letters.Length + 1;
                letters[..n].Fill((char)('a' + i % 26));
                word.SetText(letters[..n]);
                rig.Step();
            }
            // The buffers grow to their size here.
            for (int i = 0; i < 20; i++) Frame(i, letters);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 20; i < 320; i++) Frame(i, letters);
            // Read before the asserts, because CommandsOf builds a list and would add to the
            // count.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            var c = Command(rig, distance);
            // The last frame has i = 319: 319 * 997 = 318,043. The word then has 319 % 8 + 1 = 8
            // letters, each 'a' + 319 % 26 = 'h'.
            Assert.Equal("318,043 m", c.chars.Span.ToString());
            Assert.Null(c.text);
            // Measured again for the new text: nine characters of 10 units.
            Assert.Equal(90f * rig.UI.Scale, c.rect.width, 0.01f);
            Assert.Equal(new string('h', 8), Command(rig, word).chars.Span.ToString());
        }
    }
}
