/*
 * Opens the settings page in a running session and checks that each change reaches the page, the
 * part of the game it controls and the saved preferences. Open brings up the page, Press works a
 * button with the chosen device, and Frame feeds one frame of input to the scene. PlayerPrefs and
 * Application are static and shared by the tests' sessions, so a second launch is imitated by
 * reloading the preferences and building a new session on the same data directory. The last tests
 * cover the links: which addresses count as openable, and how the address is handed to the system.
 */
using System.Numerics;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Services;
using KestanRun.Tests.Game;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The settings page through the real scene: changes, the two-box rule, saving on leaving, the links.</summary>
public class SettingsPageTests
{
    /// <summary>
    /// Runs one frame in a fixed order: the input frame begins, the caller sets its keys or
    /// buttons, then the game steps and sees them. Setting input before BeginFrame would put it in
    /// the previous frame.
    /// </summary>
    private static void Frame(GameSession s, Action<InputState>? set = null)
    {
        s.Scene.Input.BeginFrame();
        set?.Invoke(s.Scene.Input);
        s.Step(1f / 60f);
    }

    /// <summary>
    /// Press and release go in separate frames, because a button that went down and up within one
    /// frame would never be seen held. The mouse aims at the target, while keys and pad act on
    /// whatever has the focus.
    /// </summary>
    private static void Press(GameSession s, string device, UIButton target)
    {
        switch (device)
        {
            case "mouse":
                var ui = UIRoot.For(s.Scene)!;
                var r = target.Rect;
                // The rectangle is in the UI's virtual units and the mouse in screen units, so the
                // centre is converted: x 100 with width 40 gives 120 before conversion.
                var at = ui.VirtualToScreen(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
                Frame(s, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, true); });
                Frame(s, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, false); });
                break;
            case "keys":
                // Focus is set directly, so the test does not depend on the order in which the
                // arrow keys walk the page.
                UIRoot.For(s.Scene)!.Focused = target;
                Frame(s, i => i.SetKey(Key.Enter, true));
                Frame(s, i => i.SetKey(Key.Enter, false));
                break;
            default:
                UIRoot.For(s.Scene)!.Focused = target;
                Frame(s, i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.South, true); });
                Frame(s, i => { i.GamepadConnected = true; i.SetPadButton(GamepadButton.South, false); });
                break;
        }
    }

    /// <summary>
    /// Steps a few frames so the screens exist, opens the page by name and gives it one more frame.
    /// A refused opening fails here and not in the caller.
    /// </summary>
    private static SettingsPage Open(GameSession s)
    {
        for (int i = 0; i < 5; i++) s.Step(1f / 60f);
        var m = s.Run.Screens!;
        Assert.True(m.OpenPage("settings"));
        s.Step(1f / 60f);
        return m.SettingsVC!;
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Changes_made_on_the_page_are_there_at_the_next_launch(string device)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var dir = Path.Combine(f.Root, "persistent");
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            var page = Open(s);
            // Both start at the audio's default.
            Assert.Equal(0.8f, page.MusicSlider!.Value, 3);
            Assert.Equal(0.8f, page.SoundSlider!.Value, 3);
            // Each press moves the slider by 0.1, so two take the music from 0.8 to 0.6 and one
            // takes the sound to 0.9. The comparisons use three decimals because repeated float
            // steps are not exact.
            Press(s, device, page.MusicDown!);
            Press(s, device, page.MusicDown!);
            Assert.Equal(0.6f, page.MusicSlider.Value, 3);
            // The sound plays at the slider's volume as it moves.
            Assert.Equal(0.6f, s.Run.Audio!.MusicVolume, 3);
            Press(s, device, page.SoundUp!);
            Assert.Equal(0.9f, page.SoundSlider!.Value, 3);
            Assert.Equal(0.9f, s.Run.Audio.SoundVolume, 3);
            Press(s, device, page.TutorialOnBox!);
            Assert.True(page.TutorialOnChecked);
            Assert.True(s.Run.Controller!.Tutorial.TutorialSwitchedOn);
            // A quality box does not act by itself: it asks first, and the device's quality
            // changes only after Yes.
            Press(s, device, page.QualityBox(0));
            var dialog = s.Run.Screens!.ConfirmDialog!;
            Assert.True(dialog.IsShown);
            Press(s, device, dialog.YesButton!);
            Assert.Equal(0, page.QualityChecked);
            Assert.Equal(0, s.Controller.Device.UserSelectedQuality);
            // Leaving writes the file.
            Frame(s, i => i.SetKey(Key.Escape, true));
            Frame(s, i => i.SetKey(Key.Escape, false));
            Assert.False(page.IsShown);
            Assert.Equal(1, page.SavesMade);
        }
        // The first session is disposed by now, so what the second one shows must come from the
        // saved preferences and not from objects still in memory.
        PlayerPrefs.Reload();
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = dir }))
        {
            var page = Open(s);
            Assert.Equal(0.6f, page.MusicSlider!.Value, 3);
            Assert.Equal(0.6f, SettingsPage.MusicVolume, 3);
            // The next launch's sound starts from the saved volumes.
            Assert.Equal(0.6f, s.Run.Audio!.MusicVolume, 3);
            Assert.Equal(0.9f, s.Run.Audio.SoundVolume, 3);
            Assert.True(page.TutorialOnChecked);
            Assert.Equal(0, page.QualityChecked);
        }
    }

    [Fact]
    public void No_on_the_quality_question_keeps_the_quality_and_its_box()
    {
        using var f = new SessionFixture(3);
        var page = Open(f.Session);
        int before = f.Session.Controller.Device.UserSelectedQuality;
        int checkedBefore = page.QualityChecked;
        // Picks a box other than the current quality, 1 when it is 0 and otherwise 0, so that No
        // has a real change to refuse.
        page.QualityBox(before == 0 ? 1 : 0).Click();
        var dialog = f.Run.Screens!.ConfirmDialog!;
        Assert.True(dialog.IsShown);
        dialog.NoButton!.Click();
        Assert.Equal(before, f.Session.Controller.Device.UserSelectedQuality);
        Assert.Equal(checkedBefore, page.QualityChecked);
    }

    [Fact]
    public void Closing_the_game_on_the_page_saves_once_and_leaving_after_does_not_save_again()
    {
        using var f = new SessionFixture(3);
        var page = Open(f.Session);
        page.MusicDown!.Click();
        // Raises the quit event without ending the process, so the file can be read straight
        // afterwards. The page must have saved in answer to the event, as nobody has left it yet.
        Application.RaiseQuit();
        Assert.Equal(1, page.SavesMade);
        var file = Path.Combine(f.Settings.Root, "persistent", PlayerPrefs.FileName);
        Assert.Contains("MusicVolume", File.ReadAllText(file));
        // The stored posting choice is written back as it was.
        Assert.Contains(SettingsPage.AutoPostPref, File.ReadAllText(file));
        // Leaving takes the normal saving path, but with nothing changed since the quit the count
        // must stay at 1.
        page.OnBackClicked();
        Assert.Equal(1, page.SavesMade);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void The_two_box_rule_sets_the_tutorial_boxes_from_the_stored_value(int stored, bool on, bool off)
    {
        using var f = new SessionFixture(3);
        var page = Open(f.Session);
        // 0 and 1 both tick the on box, and 2 ticks the off box. Exactly one is ticked in each
        // case, which lets the value 7 below show that an unknown number changes neither.
        page.ApplyTwoBoxRule(stored);
        Assert.Equal(on, page.TutorialOnChecked);
        Assert.Equal(off, page.TutorialOffChecked);
        // Any other value leaves them as they were.
        page.ApplyTwoBoxRule(7);
        Assert.Equal(on, page.TutorialOnChecked);
        Assert.Equal(off, page.TutorialOffChecked);
    }

    [Fact]
    public void Refreshing_the_page_writes_no_tutorial_choice()
    {
        using var f = new SessionFixture(3);
        // The key must be missing at the start, otherwise its absence after Refresh would prove
        // nothing. Only a click on a box may write it.
        Assert.False(PlayerPrefs.HasKey(RunTutorial.ShowTutorialPref));
        var page = Open(f.Session);
        page.Refresh();
        Assert.False(PlayerPrefs.HasKey(RunTutorial.ShowTutorialPref));
        page.TutorialOffBox!.Click();
        // The default of -5 tells a missing key apart from a stored choice.
        Assert.Equal(RunTutorial.TutorialFinished, PlayerPrefs.GetInt(RunTutorial.ShowTutorialPref, -5));
    }

    [Fact]
    public void An_unknown_saved_language_falls_back_to_english()
    {
        using var f = new SessionFixture(3);
        // The preference is written before the page opens, since the page reads its language then.
        // Clicking the language button afterwards must not bring the unknown code back.
        PlayerPrefs.SetString(SettingsPage.LanguagePref, "xx-nowhere");
        var page = Open(f.Session);
        Assert.Equal("en", page.LanguageShown);
        page.OnLanguageClick();
        Assert.Equal("en", page.LanguageShown);
    }

    [Fact]
    public void A_link_button_shows_only_with_an_http_address_and_opens_exactly_it()
    {
        using var f = new SessionFixture(3, settings: "url-rate = https://example.org/rate?a=1;b\nurl-terms = file:///etc/passwd\nurl-privacy = javascript:alert(1)\n");
        var opened = new List<string>();
        // Replaces the real opener with one that only records, so no browser starts and the exact
        // address can be compared. The query's question mark, equals sign and semicolon must
        // survive the settings parser.
        f.Run.OpenLink = a => { opened.Add(a); return true; };
        var page = Open(f.Session);
        Assert.True(page.LinkButton(0).Visible);
        Assert.False(page.LinkButton(1).Visible);   // no address
        Assert.False(page.LinkButton(2).Visible);   // not http
        Assert.False(page.LinkButton(3).Visible);
        page.LinkButton(0).Click();
        // This button is hidden, yet it is clicked anyway: being invisible is not enough, the
        // click itself must open nothing.
        page.LinkButton(2).Click();
        Assert.Equal(new[] { "https://example.org/rate?a=1;b" }, opened);
    }

    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("/usr/bin/env", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void The_opener_takes_only_http_and_https_addresses(string address, bool opens)
    {
        var opened = new List<string>();
        Assert.Equal(opens, LinkOpener.IsOpenable(address));
        // The callback stands in for the system's opener and reports success, so a false result
        // can come only from the address check. The count then confirms that a refused address
        // never reached the callback.
        Assert.Equal(opens, LinkOpener.Open(address, a => { opened.Add(a); return true; }));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        // The desktop's opener checks again before it starts anything.
        if (!opens) Assert.False(SystemOpener.Open(address));
    }

    [Fact]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // Only builds the start information; no process is launched. The space, the semicolon and
        // the dollar form would be split or expanded by a shell, so finding them intact in the
        // last argument shows the address stays whole.
        var info = SystemOpener.StartInfo("https://example.org/a b;$(x)");
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.org/a b;$(x)", info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
        // Process.Start refuses a start info that fills both ArgumentList and Arguments, so the
        // plain string has to stay empty.
        Assert.Equal("", info.Arguments);
    }
}
