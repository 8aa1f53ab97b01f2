/*
 * Opens the menu and its list screens in a stepped session, and checks both what they show and
 * what the player's profile holds afterwards. AtTitle hands a test a session with the title up.
 * Press and Back then move between screens by keys, mouse or pad, while tests about a screen's
 * content open it by name with OpenPage and call Click on its buttons. Purchases are checked
 * against balances the tests set beforehand. The nested class lets pages sit idle and requires
 * that their frames allocate nothing.
 */
using System.Numerics;
using KestanRun.Content;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using static KestanRun.Tests.UI.UIDrive;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The main menu and its list screens in the real scene, headless, with keys, mouse and pad.</summary>
public class MenuScreensTests
{
    private static void Click(SessionFixture f, UIWidget w) => UIDrive.HoverClick(f, w);

    // Presses a button the way the device does: the mouse clicks it, keys and pad walk the focus to it
    // (Down or the D-pad) and press it (Enter or the south button).
    private static void Press(SessionFixture f, string device, UIButton target)
    {
        var ui = UIRoot.For(f.Scene)!;
        if (device == "mouse") { Click(f, target); return; }
        // The walk stops as soon as the focus reaches the target and gives up after 60 moves. The
        // check after it then fails for a button the focus can't reach, instead of pressing
        // whatever has the focus.
        for (int n = 0; n < 60 && ui.Focused != target; n++)
        {
            if (device == "keys") Key(f, KestanRun.Engine.Key.Down);
            else Pad(f, GamepadButton.DpadDown);
        }
        Assert.Same(target, ui.Focused);
        if (device == "keys") Key(f, KestanRun.Engine.Key.Enter);
        else Pad(f, GamepadButton.South);
    }

    /// <summary>
    /// Leaves a page by the device's own way back. Only the mouse needs the page argument, to find
    /// the button to click; Escape and the pad's East button go to whatever is on top.
    /// </summary>
    private static void Back(SessionFixture f, string device, MenuPage page)
    {
        switch (device)
        {
            case "mouse": Click(f, page.BackButton!); break;
            case "keys": Key(f, KestanRun.Engine.Key.Escape); break;
            default: Pad(f, GamepadButton.East); break;
        }
    }

    /// <summary>
    /// The caller owns the returned session and must dispose it, since its settings folder and
    /// scene live as long as it does. Settings text goes straight to the fixture.
    /// </summary>
    private static SessionFixture AtTitle(string settings = "")
    {
        var f = new SessionFixture(3, settings);
        f.Step(1f / 60f, 5);
        Assert.True(f.Run.Screens!.IdolMenuVC!.IsShown);
        return f;
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Menu_opens_the_main_menu_each_list_screen_opens_from_it_and_back_returns_to_the_title(string device)
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        var main = m.MainVC!;
        Press(f, device, m.IdolMenuVC!.MenuButton!);
        Assert.True(main.IsShown);
        Assert.False(m.IdolMenuVC.IsShown);
        Assert.Same(main, m.CurrentPage);

        // Back from each list screen must land on the main menu, because the next turn of the loop
        // presses a button there.
        foreach (MenuPage page in new MenuPage[] { m.InventoryVC!, m.ObjectivesVC!, m.WorldVC! })
        {
            string name = page == m.InventoryVC ? "upgrades" : page == m.ObjectivesVC ? "objectives" : "world";
            Press(f, device, main.ButtonFor(name)!);
            Assert.True(page.IsShown, name);
            Assert.False(main.IsShown);
            Back(f, device, page);
            Assert.False(page.IsShown);
            Assert.True(main.IsShown);
        }
        Back(f, device, main);
        Assert.False(main.IsShown);
        Assert.True(m.IdolMenuVC.IsShown);
        Assert.False(m.ConfirmDialog!.IsShown);
        Assert.False(f.Controller.IsGameStarted);
        // A new showing of the title takes the Menu press again.
        Press(f, device, m.IdolMenuVC.MenuButton!);
        Assert.True(main.IsShown);
    }

    /// <summary>
    /// The three clicks come with no frame between them, so the title is still the same showing.
    /// The first press wins: Play is ignored, and the second Menu press doesn't stack the main menu
    /// again, which would make the depth 2.
    /// </summary>
    [Fact]
    public void Menu_then_play_on_one_showing_of_the_title_opens_the_menu_and_starts_no_run()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        int plays = 0;
        m.onPlayClickedHandler += () => plays++;
        m.IdolMenuVC!.MenuButton!.Click();
        m.IdolMenuVC.PlayButton!.Click();
        m.IdolMenuVC.MenuButton.Click();
        // A few frames pass before the checks, so that a run started late would be seen too.
        f.Step(1f / 60f, 3);
        Assert.Equal(0, plays);
        Assert.False(f.Controller.IsGameStarted);
        Assert.True(m.MainVC!.IsShown);
        Assert.Equal(1, m.PageDepth);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void On_a_page_with_nothing_focused_enter_or_a_click_between_buttons_starts_no_run(string device)
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("main"));
        Assert.True(m.OpenPage("upgrades"));
        var ui = UIRoot.For(f.Scene)!;
        // With no focus, Enter and South have no button to go to. The press must then end at the
        // page and not reach the title's Play underneath.
        ui.Focused = null;
        switch (device)
        {
            case "keys": Key(f, KestanRun.Engine.Key.Enter); break;
            // The pad gets two presses, as either South or Start could be taken for Play.
            case "pad": Pad(f, GamepadButton.South); Pad(f, GamepadButton.Start); break;
            default:
                // Low in the middle of the page, under its list: no button there.
                var at = ui.VirtualToScreen(new Vector2(ui.VirtualSize.X * 0.5f, 8f));
                // Button down and button up fall on separate frames at the same point, which makes
                // a full click on empty page.
                Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, true); });
                Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, false); });
                break;
        }
        f.Step(1f / 60f, 3);
        Assert.False(f.Controller.IsGameStarted);
        Assert.True(m.InventoryVC!.IsShown);
    }

    [Fact]
    public void A_page_missing_from_the_registry_leaves_the_main_menu_showing_and_says_so()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        m.IdolMenuVC!.MenuButton!.Click();
        Assert.True(m.MainVC!.IsShown);
        f.Step();
        // Records is registered by its own screen; on its own the main menu only says it is missing.
        if (m.Page("records") == null)
        {
            m.MainVC.ButtonFor("records")!.Click();
            // The refused press leaves the main menu up and puts the reason in its status line,
            // taken from the string table and not from a literal here.
            Assert.True(m.MainVC.IsShown);
            Assert.Equal(Strings.Get("Lbl_NotAvailable"), m.MainVC.StatusText);
        }
    }

    /// <summary>
    /// Goes through the main menu so that the stack is as deep as in play, then picks the tab. The
    /// frame stepped after the click lets the tab's rows be filled before a test looks them up.
    /// </summary>
    private static UpgradesScreen OpenUpgrades(SessionFixture f, UpgradesScreen.Tab tab)
    {
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("main"));
        Assert.True(m.OpenPage("upgrades"));
        var u = m.InventoryVC!;
        u.TabButton(tab).Click();
        f.Step();
        return u;
    }

    [Fact]
    public void Buying_an_artifact_level_takes_its_price_once_raises_the_level_and_is_saved()
    {
        // Declared outside the first session's block because the second session is checked against
        // them after the first is gone.
        int id, price, coins;
        // The save folder is kept past the session, to be opened by a second one as a new launch would.
        string kept = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        using (var f = AtTitle())
        {
            var p = f.Session.World.Profile.Player;
            // Picks an artifact still at level 0, open at rank 1 and sold for coins, so that price
            // is the one thing between the player and the purchase.
            var a = ArtifactStore.Artifacts.First(x => x.RequiredRank <= 1 && p.GetArtifactLevel(x.Id) == 0 && x.CostType == CostType.Coin);
            id = a.Id;
            price = a.GetFinalCost(1);
            // Enough for the second level too, so a second purchase would go through if the press counted twice.
            p.CoinCount = coins = price + a.GetFinalCost(2) + 100;
            var u = OpenUpgrades(f, UpgradesScreen.Tab.Artifacts);
            var row = u.RowFor(id);
            // The list puts only one page of rows up at a time, so the lookup gives null until the
            // artifact's page is showing. The page count bounds the clicks, and a lookup that
            // still fails is caught by the next check.
            for (int n = 0; row == null && n < u.List.Pages; n++) { u.List.Next.Click(); f.Step(); row = u.RowFor(id); }
            Assert.NotNull(row);
            Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), row!.Price.text);
            // Two presses in one frame, the second a keyboard's Enter on the same button: one level.
            row.Action.Click();
            row.Action.Click();
            f.Step();
            // With prices of 100 and 200, say, the player starts with 400 coins. One purchase
            // leaves 300, which would still pay for the second level, so a result of level 1 and
            // 300 coins shows that the second press was ignored and not merely unaffordable.
            Assert.Equal(1, p.GetArtifactLevel(id));
            Assert.Equal(coins - price, p.CoinCount);
            Assert.Equal((coins - price).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), u.CoinLabel!.text);
            Assert.Contains(a.Title, u.StatusText);
            // The copy is made before the fixture is disposed, while its folder is still there.
            // GetFiles lists the top level only, so subfolders would not come along.
            string dir = Path.Combine(f.Settings.Root, "persistent");
            Directory.CreateDirectory(kept);
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
        }
        // The finally block removes the temporary folder even when a check inside fails.
        try
        {
            using var settings = new SettingsFixture(app: "", shippedTables: true);
            using var s = new GameSession(new GameOptions { Seed = 3, DataDir = kept });
            // This session has its own settings fixture and shares only the copied folder with the
            // first, so the level and the coins can only have come from the saved files.
            Assert.Equal(1, s.World.Profile.Player.GetArtifactLevel(id));
            Assert.Equal(coins - price, s.World.Profile.Player.CoinCount);
        }
        finally { Directory.Delete(kept, true); }
    }

    [Theory]
    [InlineData(UpgradesScreen.Tab.Powers)]
    [InlineData(UpgradesScreen.Tab.Artifacts)]
    [InlineData(UpgradesScreen.Tab.Consumables)]
    public void An_unaffordable_item_shows_its_price_greyed_with_the_reason_and_a_press_buys_nothing(UpgradesScreen.Tab tab)
    {
        using var f = AtTitle();
        var profile = f.Session.World.Profile;
        var p = profile.Player;
        p.CoinCount = 1;
        var u = OpenUpgrades(f, tab);
        // The first row with a price (a coin price, as every item here is sold for coins).
        var row = u.List.Rows.First(r => r.Root.active && r.Action.Visible && r.CoinIcon.Visible);
        // The row was chosen by what it shows: it is in use, its button is visible and it carries
        // a coin icon. Rows without a price, such as finished ones, are passed over.
        Assert.Equal(UIArt.Greyed, row.Price.color);
        Assert.Contains("more needed", row.Reason.text);
        // Taken just before the press, so the count shows that a refused purchase doesn't even
        // attempt a save.
        int saves = profile.SavesAttempted;
        string before = row.Detail.text;
        row.Action.Click();
        f.Step();
        Assert.Equal(1, p.CoinCount);
        Assert.Equal(saves, profile.SavesAttempted);
        Assert.Equal(before, row.Detail.text);
        // The refusal is spoken in the status line as well as in the row, so a press on a greyed
        // item still gets an answer.
        Assert.Equal(Strings.Get("Lbl_NotEnoughCoins"), u.StatusText);
    }

    [Fact]
    public void A_consumable_bought_twice_on_two_frames_counts_two_and_shows_the_count()
    {
        using var f = AtTitle();
        var p = f.Session.World.Profile.Player;
        var c = ConsumableStore.consumablesList.First(x => x.CostType == CostType.Coin);
        // Exactly two prices' worth of coins, so ending at 0 proves that each press was charged
        // once and at the same price.
        p.CoinCount = c.GetFinalCost(f.Run.Profile) * 2;
        int had = p.GetConsumableCount(c.PID);
        var u = OpenUpgrades(f, UpgradesScreen.Tab.Consumables);
        var row = u.RowFor(c.PID)!;
        // The frame stepped after each press is what makes them two purchases. The artifact test
        // presses twice within one frame and gets one.
        row.Action.Click();
        f.Step();
        row.Action.Click();
        f.Step();
        Assert.Equal(had + 2, p.GetConsumableCount(c.PID));
        Assert.Equal(0, p.CoinCount);
        Assert.StartsWith($"You have {had + 2}.", row.Detail.text);
    }

    [Fact]
    public void A_gem_price_asks_first_no_keeps_the_gems_and_yes_buys_the_character()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        var profile = f.Session.World.Profile;
        // The list position found here serves both as index into the profile's characters and as
        // the id the row is looked up by, so the two have to agree.
        int gemChar = profile.Characters.FindIndex(c => c.UnlockCostType != CostType.Coin && !c.Unlocked);
        int price = profile.Characters[gemChar].GetFinalCost();
        // Exactly the price, so a purchase leaves 0 and a refusal leaves the whole amount; no
        // other outcome fits either check.
        profile.Player.SpecialCurrencyCount = price;
        Assert.True(m.OpenPage("world"));
        var w = m.WorldVC!;
        w.TabButton(WorldScreen.Tab.Characters).Click();
        f.Step();
        var row = w.RowForCharacter(gemChar)!;
        row.Action.Click();
        // The press on the row only asks. Nothing may be spent until the answer.
        Assert.True(m.ConfirmDialog!.IsShown);
        Assert.Contains(profile.Characters[gemChar].DisplayName, m.ConfirmDialog.Message);
        // The row under the question takes no press.
        f.Step();
        row.Action.Click();
        // Escape belongs to the question while it is open: it counts as a no and closes the dialog
        // alone, leaving the world screen up beneath it.
        Key(f, KestanRun.Engine.Key.Escape);
        Assert.False(m.ConfirmDialog.IsShown);
        Assert.True(w.IsShown);
        Assert.False(profile.Characters[gemChar].Unlocked);
        Assert.Equal(price, profile.Player.SpecialCurrencyCount);

        // The second press must open the question afresh after the refusal, and Yes then spends
        // the gems and unlocks.
        row.Action.Click();
        m.ConfirmDialog.YesButton!.Click();
        f.Step();
        Assert.True(profile.Characters[gemChar].Unlocked);
        Assert.Equal(0, profile.Player.SpecialCurrencyCount);
        // Owning a character is not the same as using it, so the button now offers to pick it.
        Assert.Equal(Strings.Get("Btn_Pick"), row.Action.Find<UILabel>("Label")!.text);
    }

    [Fact]
    public void Each_character_shows_its_own_power_and_portrait_whatever_power_the_player_has_on()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        var profile = f.Session.World.Profile;
        // The player's power in use is every character's (the shield here), as after equipping one.
        foreach (var ch in profile.Characters) ch.PowerID = 6;
        Assert.True(m.OpenPage("world"));
        var w = m.WorldVC!;
        w.TabButton(WorldScreen.Tab.Characters).Click();
        f.Step();
        var details = new List<string>();
        for (int id = 0; id < profile.Characters.Count; id++)
        {
            var row = w.RowForCharacter(id)!;
            // The expected power comes from the roster's own table and not from PowerID, which was
            // just set to the same value for all. A row that read PowerID would show one power on
            // every line and fail here.
            string own = PowerStore.PowerFromID(CharacterRoster.OwnPower(id))!.Title;
            Assert.Equal(string.Format(Strings.Get("Lbl_CharacterPower"), own), row.Detail.text);
            details.Add(row.Detail.text);
            // The portrait in its own colours; a locked one only carries a lock badge.
            var portrait = Assert.Single(row.IconSlot.Children);
            Assert.Equal(Color.White, portrait.color);
            // The badge must be there exactly when the character is locked, so the check works in
            // both directions.
            Assert.Equal(!profile.Characters[id].Unlocked, portrait.Children.Any(c => c.Name == "LockBadge"));
        }
        Assert.Equal(details.Count, details.Distinct().Count());
        // Makes sure that at least one character was locked; otherwise the badge would never have
        // been looked for.
        Assert.Contains(profile.Characters, c => !c.Unlocked);
    }

    [Fact]
    public void Each_land_card_is_a_picture_of_its_land_sky_ground_and_landmark()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("world"));
        var w = m.WorldVC!;
        f.Step();
        var grounds = new List<Color>();
        var marks = new List<LandPicture.Landmark>();
        // Set ids run from 0 to Count - 1, and the id is also what the card's button is looked up
        // by.
        for (int set = 0; set < EnvironmentSetIds.Count; set++)
        {
            var tile = w.LandButton(set).Find<UIPanel>("Tile")!;
            Assert.Equal(EnvironmentSetLooks.For(set).SkyTop, tile.color);
            grounds.Add(tile.Find<UIPanel>("Ground")!.color);
            marks.Add(LandPicture.LandmarkOf(set));
            // More than bands of colour: the landmark's own parts stand on the horizon.
            Assert.True(tile.Children.Count >= 12, $"land {set}: {tile.Children.Count} parts");
        }
        // As many distinct values as there are lands means that no two share a ground colour, and
        // the next check asks the same of the landmarks.
        Assert.Equal(EnvironmentSetIds.Count, grounds.Distinct().Count());
        Assert.Equal(EnvironmentSetIds.Count, marks.Distinct().Count());
    }

    [Theory]
    [InlineData(EnvironmentSetIds.Quarryline)]
    [InlineData(EnvironmentSetIds.Vavav)]
    public void The_picked_land_and_character_are_saved_and_the_next_run_starts_with_them(int set)
    {
        // No "starting-envset" override, as in the shipped settings: the run starts in the player's saved set.
        using var f = AtTitle("# starting-envset left to the player's saved set\n");
        var m = f.Run.Screens!;
        var profile = f.Session.World.Profile;
        // Position in the profile's list, and also the character's id, as the check on the active
        // character below relies on.
        int tobin = 1;
        profile.Player.CoinCount = profile.Characters[tobin].GetFinalCost();
        Assert.True(m.OpenPage("main"));
        Assert.True(m.OpenPage("world"));
        var w = m.WorldVC!;
        // The test's land must differ from the one chosen at the start, or the checks after the
        // click would pass without it having done anything.
        Assert.NotEqual(set, w.ChosenLand());
        w.LandButton(set).Click();
        f.Step();
        Assert.Equal(set, profile.Player.SavedEnvSet);
        Assert.Contains(Strings.Get("Lbl_Env_" + set), w.StatusText);

        w.TabButton(WorldScreen.Tab.Characters).Click();
        f.Step();
        // The first press buys, using up the coins set above, and doesn't yet put the character in
        // use.
        w.RowForCharacter(tobin)!.Action.Click();
        f.Step();
        Assert.True(profile.Characters[tobin].Unlocked);
        // The row is looked up again after the purchase, and this second press picks the
        // character.
        w.RowForCharacter(tobin)!.Action.Click();
        f.Step();
        Assert.Equal(tobin, profile.GetActiveCharacter()!.CharacterId);
        Assert.Equal(Strings.Get("Lbl_InUse"), w.RowForCharacter(tobin)!.Price.text);

        // Back to the title and Play: the run is in the picked land with the picked runner's power.
        Key(f, KestanRun.Engine.Key.Escape);
        // Two Escapes are needed because the world screen was opened on top of the main menu: one
        // for each page.
        Key(f, KestanRun.Engine.Key.Escape);
        Assert.True(m.IdolMenuVC!.IsShown);
        m.IdolMenuVC.PlayButton!.Click();
        // Ten frames give the run time to start and its track builder to settle on a land before
        // either is read.
        f.Step(1f / 60f, 10);
        Assert.True(f.Controller.IsGameStarted);
        Assert.Equal(set, f.Run.Builder!.CurrentEnvironmentSetId);
        // Compares the power in force during the run with the picked character's, so the choice
        // has to reach the controller and not only the profile.
        Assert.Equal(profile.Characters[tobin].PowerID, f.Controller.Powers.ActiveCharacterPowerID());
    }

    [Fact]
    public void The_objectives_screen_shows_the_level_its_three_objectives_legendary_daily_and_says_weekly_is_not_built()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        var p = f.Session.World.Profile.Player;
        Assert.True(m.OpenPage("objectives"));
        var o = m.ObjectivesVC!;
        o.TabButton(ObjectivesScreen.Tab.Level).Click();
        f.Step();
        var rows = o.List.Rows.Where(r => r.Root.active).ToList();
        // One row for the level itself and one for each objective slot. The list may hold spare
        // inactive rows, which were filtered out above.
        Assert.Equal(1 + PlayerStats.ObjectiveSlots, rows.Count);
        Assert.Equal($"Level {p.GetCurrentRank()}", rows[0].Title.text);
        for (int s = 0; s < PlayerStats.ObjectiveSlots; s++)
        {
            var obj = p.GetActiveObjectiveFromIndex(s)!;
            Assert.Equal(obj.Title, rows[1 + s].Title.text);
            // The text ends with the target in grouped digits without decimals; where the culture
            // groups by commas, a target of 1500 ends in "/ 1,500". The progress before the slash
            // is left unchecked.
            Assert.EndsWith($"/ {obj.First!.StatValue:N0}", rows[1 + s].Price.text);
        }

        o.TabButton(ObjectivesScreen.Tab.Legendary).Click();
        f.Step();
        // Hidden legendary objectives must not be listed, so they are left out of the expected
        // count.
        Assert.Equal(ObjectivesManager.LegendaryObjectives.Count(x => !x.Hidden), o.List.Count);

        o.TabButton(ObjectivesScreen.Tab.Daily).Click();
        f.Step();
        Assert.Equal(ObjectivesManager.ActivityObjectives.Count, o.List.Count);

        o.TabButton(ObjectivesScreen.Tab.Weekly).Click();
        f.Step();
        // The weekly tab stays empty and a note explains why.
        Assert.Equal(0, o.List.Count);
        Assert.Equal(Strings.Get("Lbl_ChallengesOffline"), o.NoteText);
    }

    [Theory]
    [InlineData(ObjectivesScreen.Tab.Level)]
    [InlineData(ObjectivesScreen.Tab.Legendary)]
    [InlineData(ObjectivesScreen.Tab.Daily)]
    public void Objective_titles_are_short_names_of_their_own_and_long_text_ends_at_a_word(ObjectivesScreen.Tab tab)
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        Assert.True(m.OpenPage("objectives"));
        var o = m.ObjectivesVC!;
        o.TabButton(tab).Click();
        f.Step();
        // Leaves out the level tab's heading row, which is no objective and has its own title
        // form.
        var rows = o.List.Rows.Where(r => r.Root.active && !r.Title.text.StartsWith("Level ")).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            string title = row.Title.text, detail = row.Detail.text;
            Assert.True(title.Length <= 20, $"'{title}' is no short title");
            // A description that repeats the title would tell the player nothing more, whatever
            // the letter case.
            Assert.DoesNotContain(title, detail, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(':', title);
            // Nothing drawn runs past the room, and a cut ends at a word with an ellipsis.
            foreach (var label in new[] { row.Title, row.Detail })
            {
                Assert.True(label.TextSize.X <= MenuRow.TextWidth, $"'{label.ShownText}' is wider than its room");
                // Shown text that differs from the full text means that the label was cut to fit.
                if (label.ShownText != label.text)
                {
                    Assert.EndsWith("\u2026", label.ShownText);
                    var kept = label.ShownText[..^1];
                    Assert.StartsWith(kept, label.text);
                    // Suppose "Collect coins, then jump" is shown as "Collect coins" and an
                    // ellipsis. What was cut is ", then jump"; without the comma it begins with a
                    // space, so the cut fell at a word's end. Cut after "Collect coi", the rest
                    // would begin with "n" and fail.
                    Assert.Equal(' ', label.text[kept.Length..].TrimStart(',', ';', ':', '.')[0]);
                }
            }
        }
        Assert.Equal(rows.Count, rows.Select(r => r.Title.text).Distinct().Count());
    }

    [Fact]
    public void Every_shipped_objective_has_a_short_distinct_title_and_a_description_in_words()
    {
        using var f = AtTitle();
        // The three tables are joined so that titles must differ across them too, not just within
        // one.
        var all = ObjectivesManager.Objectives.Concat(ObjectivesManager.LegendaryObjectives).Concat(ObjectivesManager.ActivityObjectives).ToList();
        Assert.True(all.Count > 60);
        foreach (var ob in all)
        {
            // Takes the text shown before earning if there is one, then the one for after. With
            // neither, the description is empty and the checks on it pass.
            string d = ob.DescriptionPreEarned ?? ob.DescriptionEarned ?? "";
            Assert.True(ob.Title.Length is > 0 and <= 20, ob.Title);
            Assert.DoesNotContain(ob.Title, d, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("(", d);
            Assert.DoesNotContain(':', ob.Title);
        }
        Assert.Equal(all.Count, all.Select(x => x.Title).Distinct().Count());
    }

    [Fact]
    public void A_finished_daily_activity_shows_collect_and_collecting_pays_its_reward_once()
    {
        using var f = AtTitle();
        var m = f.Run.Screens!;
        var p = f.Session.World.Profile.Player;
        // The test counts on exactly one daily activity and stops here if there are more or none.
        var today = Assert.Single(ObjectivesManager.ActivityObjectives);
        // Finishes the activity by hand: progress is set to the target and the id goes into the
        // unclaimed list. This happens before the screen opens, so the row is built in its
        // finished state.
        today.First!.EarnedStatValue = today.First.StatValue;
        p.ObjectivesUnclaimed.Add(today.Id);
        int gems = p.SpecialCurrencyCount, coins = p.CoinCount;
        Assert.True(m.OpenPage("objectives"));
        var o = m.ObjectivesVC!;
        o.TabButton(ObjectivesScreen.Tab.Daily).Click();
        f.Step();
        var row = o.List.Rows[0];
        Assert.True(row.Action.Visible);
        Assert.Equal(Strings.Get("Btn_Collect"), row.Action.Find<UILabel>("Label")!.text);
        // Two presses within one frame; the second must pay nothing.
        row.Action.Click();
        row.Action.Click();
        f.Step();
        // The reward is measured in the currency its type names, as the difference from the
        // balance noted before the press. With 5 gems before and a reward of 2, the balance is 7
        // and the amount paid 2.
        int paid = today.RewardType == RankRewardType.Gems ? p.SpecialCurrencyCount - gems : p.CoinCount - coins;
        Assert.Equal(today.RewardValue, paid);
        Assert.DoesNotContain(today.Id, p.ObjectivesUnclaimed);
        Assert.False(row.Action.Visible);
        // The label groups its digits, so "1,200" has to be parsed with thousands allowed. A coin
        // reward must leave the gem figure as it was.
        Assert.Equal(gems + (today.RewardType == RankRewardType.Gems ? paid : 0), int.Parse(o.GemLabel!.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Theory]
        [InlineData("main", 0)]
        [InlineData("upgrades", 0)]
        [InlineData("upgrades", 1)]
        [InlineData("upgrades", 2)]
        [InlineData("objectives", 0)]
        [InlineData("objectives", 1)]
        [InlineData("world", 0)]
        [InlineData("world", 1)]
        public void A_page_that_just_shows_allocates_nothing_per_frame(string page, int tab)
        {
            using var f = AtTitle();
            var m = f.Run.Screens!;
            Assert.True(m.OpenPage(page));
            // The same number is cast to a different tab type for each page. The main menu has no
            // tabs and matches no case, so its number goes unused.
            switch (m.CurrentPage)
            {
                case UpgradesScreen u: u.TabButton((UpgradesScreen.Tab)tab).Click(); break;
                case ObjectivesScreen o: o.TabButton((ObjectivesScreen.Tab)tab).Click(); break;
                case WorldScreen w: w.TabButton((WorldScreen.Tab)tab).Click(); break;
            }
            // The focus on one button and the mouse resting on another (hover): the states a page sits in.
            var ui = UIRoot.For(f.Scene)!;
            var focused = ui.Focused!;
            var shown = (MenuPage)m.CurrentPage!;
            var r = shown.BackButton!.Rect;
            var over = ui.VirtualToScreen(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
            // Thirty frames run before any counting, so that one-time costs of the page, the tab
            // and the hover are already paid.
            for (int i = 0; i < 30; i++) Frame(f, inp => inp.MousePosition = over);
            Assert.Same(shown.BackButton, ui.Hovered);
            long total = 0;
            for (int i = 0; i < 60; i++)
            {
                // The counter covers the calling thread only, which is the one stepping the
                // session. Sums are taken frame by frame around the step.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Sets the input directly instead of through Frame, whose lambda captures the
                // mouse position and could add an allocation of the test's own.
                f.Scene.Input.BeginFrame();
                f.Scene.Input.MousePosition = over;
                f.Session.Step(1f / 60f);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.True(m.CurrentPage!.IsShown);
            // An unchanged focus confirms that the page really sat idle while it was measured.
            Assert.Same(focused, ui.Focused);
            Assert.Equal(0, total);
        }
    }
}
