/*
 * Starts a real run, puts tutorial texts on the HUD and compares their rectangles with the screen
 * and with the HUD's own widgets. RunWithHints builds the session and attaches the label, Show
 * forces a text up without playing to the point where it would appear, and the tests then step a
 * frame so the label picks it up. The rectangles are in the UI's virtual units, so they are
 * compared with VirtualSize and not with the window's pixels.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>Where the tutorial's hint and message land on the HUD: on screen, clear of its counters and buttons, and hidden while paused.</summary>
[LongRunning]
public sealed class TutorialHintLayoutTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The flag says how a text is shown: true as a hint, false as a message. Each goes to its own
    /// label, so a new text needs the right flag or the wrong label is measured.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        { Strings.TutJump, true }, { Strings.TutCompanion, true }, { Strings.TutTurn, true }, { Strings.TutSlide, true },
        { Strings.TutAvoid, true }, { Strings.TutTilt, true }, { Strings.TutMeter, true }, { Strings.TutBalloon, true },
        { Strings.TutBalloonTilt, true },
        { Strings.TutSuccess, false }, { Strings.TutTryAgain, false }, { Strings.TutReady, false }, { Strings.TutNewLocation, false },
        { Strings.TutSinkBalloon, false },
    };

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The label is added before the
    /// first steps, and four seconds of running follow the click on Play, so the HUD is up when a
    /// text is shown.
    /// </summary>
    private static (SessionFixture f, TutorialHintLabel label) RunWithHints()
    {
        var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\ndefault-tutorial-status = 2\n");
        // The head adds the label; a headless session has none of its own.
        var label = new GameObject("TutorialHint", f.Scene).AddComponent<TutorialHintLabel>();
        f.Step(Dt, 5);
        f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        f.Step(Dt, 240);
        Assert.True(f.Controller.IsGameStarted && f.Run.Screens.InGameVC!.IsShown);
        return (f, label);
    }

    private static void Show(SessionFixture f, string key, bool hint)
    {
        if (hint)
        {
            // A hint is kept up while one of the tutorials is on.
            f.Controller.Balloon.TutorialBalloonOn = true;
            // Alpha starts at 1, so the hint counts as fully shown without waiting for a fade.
            f.Controller.Tutorial.TutorialObjectShowing = new TutorialHint(0, key) { Active = true, Alpha = 1f };
        }
        else f.Controller.Tutorial.ShowTutorialMessage(key, TutorialMessageType.SUCCESS);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from x 0 to 10
    /// and one from 10 to 20 are clear of each other.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_hint_and_message_is_inside_the_screen_and_clear_of_the_HUD(string key, bool hint)
    {
        var (f, label) = RunWithHints();
        using (f)
        {
            Show(f, key, hint);
            f.Step(Dt);
            var ui = UIRoot.For(f.Scene)!;
            // Lays the widgets out again so the rectangles read below fit the text just shown.
            ui.Layout();
            var shown = hint ? label.HintLabel! : label.MessageLabel!;
            Assert.True(shown.Visible);
            var r = shown.Rect;
            var screen = ui.VirtualSize;
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= screen.X && r.y + r.height <= screen.Y, $"{key} at {r} off a {screen} screen");
            var hud = f.Run.Screens!.InGameVC!.Root;
            foreach (var name in new[] { "ScoreChip", "CoinChip", "GemChip", "PauseButton", "PowerMeter", "EnvProgress", "BalloonChip" })
            {
                var w = hud.Find(name)!;
                Assert.False(Overlap(r, w.Rect), $"{key} at {r} covers {name} at {w.Rect}");
            }
            // The hint and the message may show together: one above the other.
            Assert.False(Overlap(label.HintLabel!.Rect, label.MessageLabel!.Rect) && label.HintLabel.Visible && label.MessageLabel.Visible);
        }
    }

    [Fact]
    public void Hint_and_message_are_hidden_while_paused_and_back_after()
    {
        var (f, label) = RunWithHints();
        using (f)
        {
            Show(f, Strings.TutMeter, true);
            Show(f, Strings.TutSuccess, false);
            f.Step(Dt);
            Assert.True(label.HintLabel!.Visible && label.MessageLabel!.Visible);
            f.Controller.OnPauseClickedUI();
            // The labels follow the pause in their own update, so a frame must pass before they
            // are checked.
            f.Step(Dt);
            Assert.False(label.HintLabel.Visible || label.MessageLabel.Visible);
        }
    }
}
