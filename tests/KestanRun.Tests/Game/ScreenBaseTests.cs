/*
 * Tries out the modal dialog base class through a minimal subclass with a single label. Ask fills
 * and shows the dialog, and Negative or Positive runs the matching callback and closes it, while
 * ShownChanged records each change.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.UI;

namespace KestanRun.Tests.Game;

public class ScreenBaseTests
{
    private sealed class YesNo : ModalDialog
    {
        public UILabel? Message;
        public YesNo(UIRoot ui) : base(ui) { }
        /// <summary>
        /// Keeps the label that Fill writes to, so Build has to run before the first Fill.
        /// </summary>
        protected override void Build(UIWidget into) => Message = into.Add(new UILabel());
        protected override void Fill(string message, string? negative, string? positive) => Message!.text = message;
    }

    [Fact]
    public void A_dialog_answers_only_the_question_it_was_asked_and_blocks_while_shown()
    {
        var scene = new Scene();
        var ui = UIRoot.Attach(scene);
        var d = new YesNo(ui);
        var said = new List<string>();
        var shown = new List<bool>();
        d.ShownChanged += (_, s) => shown.Add(s);

        d.Ask("Quit?", "No", () => said.Add("no 1"), "Yes", () => said.Add("yes 1"));
        Assert.True(d.IsShown);
        Assert.True(d.Root.Modal);
        Assert.Equal("Quit?", d.Message!.text);
        d.Negative();
        d.Positive();   // closed already: nobody answers
        d.Ask("Restart?", "No", null, "Yes", () => said.Add("yes 2"));
        d.Positive();
        Assert.Equal(new[] { "no 1", "yes 2" }, said);
        // Two questions give two pairs of shown and hidden; the answer given after closing adds no
        // entry.
        Assert.Equal(new[] { true, false, true, false }, shown);
        Assert.False(d.IsShown);
        scene.Dispose();
    }
}
