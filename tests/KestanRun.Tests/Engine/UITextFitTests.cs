/*
 * Checks that text wider than a limit is shortened at a word end and closed with an ellipsis,
 * first through UITextFit.CutAtWord and then through a label's MaxWidth.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

public class UITextFitTests
{
    // The font-free measure: 0.55 of the size a character, so at size 10 each character is 5.5 wide.
    [Theory]
    [InlineData("Collect 40 coins in one run", 200f, "Collect 40 coins in one run")]
    [InlineData("Collect 40 coins in one run", 100f, "Collect 40 coins\u2026")]
    [InlineData("Collect 40 coins in one run", 50f, "Collect\u2026")]
    [InlineData("Run, jump, slide", 60f, "Run, jump\u2026")]
    [InlineData("Unbreakablewordhere", 50f, "Unbreaka\u2026")]
    [InlineData("Score 4000 points", 3f, "")]
    [InlineData("", 10f, "")]
    [InlineData("No limit at all", 0f, "No limit at all")]
    public void Text_too_wide_is_cut_at_a_word_with_an_ellipsis(string text, float maxWidth, string shown)
    {
        // The ellipsis counts towards the width. A limit of 50 holds 9 characters (49.5), so a
        // single long word is cut to 8 letters plus the ellipsis. At 3 not even the ellipsis fits
        // and the result is empty.
        var fit = UITextFit.CutAtWord(text, maxWidth, 10f, UIRoot.DefaultMeasure);
        Assert.Equal(shown, fit);
        // A limit of 0 means no limit, so the width check would fail there.
        if (maxWidth > 0f) Assert.True(UIRoot.DefaultMeasure(fit, 10f).X <= maxWidth);
    }

    [Fact]
    public void A_label_with_a_width_limit_draws_its_cut_text_and_its_whole_text_once_it_fits()
    {
        using var rig = new UITestRig();
        var label = rig.UI.Add(new UILabel("L", "Jump over 15 barriers in each of 2 lands today", 10f) { MaxWidth = 125f });
        rig.Step();
        // 21 characters and the ellipsis measure 22 * 5.5 = 121; adding " in" would make 137.5.
        Assert.Equal("Jump over 15 barriers\u2026", label.ShownText);
        Assert.True(label.Size.X <= 125f);
        Assert.Equal("Jump over 15 barriers in each of 2 lands today", label.text);

        label.SetText("Best day");
        rig.Step();
        Assert.Equal("Best day", label.ShownText);
        label.MaxWidth = 0f;
        label.text = "Jump over 15 barriers in each of 2 lands today";
        rig.Step();
        Assert.Equal(label.text, label.ShownText);
    }
}
