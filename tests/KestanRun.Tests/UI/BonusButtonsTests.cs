/*
 * Plays seeded runs in a session fixture and checks that the in-run buttons, the player's stock
 * and the run's state agree after each press. Most tests start through Running, which sets the
 * stock and clicks Play on the title; the two modifier tests buy artifacts and set gems themselves
 * before that click. Presses arrive as device input through Press and Frame, as a direct click on
 * a button, or as a call on the controller's Buttons. SlotOf turns a consumable's id into the slot
 * those calls need. Results are read back from the stats, the controller and the panel.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The in-run side buttons, through the real scene: pressed by mouse, number key or pad.</summary>
public class BonusButtonsTests
{
    /// <summary>
    /// Step counts below are written against this length: 60 * 5 steps are five seconds of frames,
    /// 40 steps about two thirds of a second.
    /// </summary>
    private const float Dt = 1f / 60f;
    // Ids of the shipped consumable table.
    private const int Booster = 2, SureFoot = 3, ThirdEye = 4, FastTravel = 5;

    private static PlayerStats Stats(SessionFixture f) => f.Run.Profile!.Player;
    private static BonusButtons Panel(SessionFixture f) => f.Run.Screens!.InGameVC!.Buttons!;

    /// <summary>
    /// Input is set after BeginFrame and before the step, so the change belongs to the same frame
    /// the step then plays.
    /// </summary>
    private static void Frame(SessionFixture f, Action<InputState>? set = null)
    {
        f.Scene.Input.BeginFrame();
        set?.Invoke(f.Scene.Input);
        f.Step(Dt);
    }

    // A run started from the title with the given consumables owned, the HUD showing.
    private static SessionFixture Running(params (int id, int count)[] owned) => Running("", owned);

    /// <summary>
    /// The stock is written before Play is clicked, so the run begins with it. Callers press
    /// buttons straight after this returns, hence the check that the run has started and no
    /// countdown is on. The caller owns the fixture and disposes it.
    /// </summary>
    private static SessionFixture Running(string settings, params (int id, int count)[] owned)
    {
        var f = new SessionFixture(3, settings);
        f.Step(Dt, 5);
        foreach (var (id, count) in owned) Stats(f).ConsumablesPurchasedQuantity[id] = count;
        f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        f.Step(Dt, 40);
        Assert.True(f.Controller.IsGameStarted && !f.Controller.IsInCountdown);
        return f;
    }

    /// <summary>
    /// Searches the slots for the one holding this id, since presses and panel slots go by slot
    /// number. An id in no slot throws, so a wrong id fails here and not as a press on some other
    /// button.
    /// </summary>
    private static int SlotOf(SessionFixture f, int id)
    {
        for (int i = 0; i < RunConsumables.ConsumableSlotCount; i++) if (f.Controller.Consumables.ConsumableIdOfSlot(i) == id) return i;
        throw new InvalidOperationException($"consumable {id} has no slot");
    }

    // One press the way each device makes it: a mouse click on the button, its number key, or a shoulder button.
    private static void Press(SessionFixture f, string device, int slot)
    {
        // Every device takes two frames, one with the button down and one with it up, so a
        // following Press starts from a released button.
        switch (device)
        {
            case "mouse":
                var ui = UIRoot.For(f.Scene)!;
                var r = Panel(f).ConsumableSlot(slot).Button.Rect;
                // The button's rectangle is in the UI's virtual units and the mouse in screen
                // units. The click aims at the centre: x 100 and width 40 give 120 before
                // conversion.
                var at = ui.VirtualToScreen(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
                Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, true); });
                Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, false); });
                break;
            case "key":
                // Number keys count from 1 and slots from 0, so slot 2 is pressed with the 3 key.
                Frame(f, i => i.SetKey(Key.Num1 + slot, true));
                Frame(f, i => i.SetKey(Key.Num1 + slot, false));
                break;
            default:
                // The pad reaches two slots: 0 by the left shoulder, and anything else falls to
                // the right one. A pad case must therefore use an id in slot 0 or 1.
                var b = slot == 0 ? GamepadButton.LeftShoulder : GamepadButton.RightShoulder;
                Frame(f, i => { i.GamepadConnected = true; i.SetPadButton(b, true); });
                Frame(f, i => { i.GamepadConnected = true; i.SetPadButton(b, false); });
                break;
        }
    }

    [Theory]
    [InlineData("mouse", Booster)]
    [InlineData("key", SureFoot)]
    [InlineData("key", ThirdEye)]
    [InlineData("pad", 1)]
    public void A_press_during_the_countdown_spends_nothing_and_one_in_play_spends_exactly_one(string device, int id)
    {
        using var f = Running((id, 3));
        int slot = SlotOf(f, id);
        Assert.True(Panel(f).ConsumableSlot(slot).Listed, "an owned consumable's button shows at the start");

        // Pausing and resuming is what brings on a countdown, as Running returns with none.
        f.Controller.OnPauseClickedUI();
        f.Step(Dt, 5);
        f.Controller.OnUnPauseClickedUI();
        f.Step(Dt);
        Assert.True(f.Controller.IsInCountdown);
        Press(f, device, slot);
        Assert.True(f.Controller.IsInCountdown);
        Assert.Equal(3, Stats(f).GetConsumableCount(id));
        Assert.Equal(0, f.Controller.Consumables.ConsumablesUsed);
        Assert.False(f.Controller.Consumables.WasConsumableUsedThisRun(id));

        // Waits at most 300 steps, so a countdown that never ends fails the next assertion and
        // does not hang the test.
        for (int i = 0; i < 60 * 5 && f.Controller.IsInCountdown; i++) f.Step(Dt);
        Assert.False(f.Controller.IsInCountdown);
        // Pressed twice on purpose: the first press takes the stock from 3 to 2, and the second
        // must find the button spent although two are still owned.
        Press(f, device, slot);
        Press(f, device, slot);
        Assert.Equal(2, Stats(f).GetConsumableCount(id));
        Assert.Equal(1, f.Controller.Consumables.ConsumablesUsed);
        // The used button leaves its column and is presented.
        Assert.False(Panel(f).ConsumableSlot(slot).Listed);
        Assert.True(Panel(f).IsPresenting);
    }

    /// <summary>
    /// Pausing blocks presses at once while the buttons stay on their own clock. The refused click
    /// must return false and leave the stock at 1.
    /// </summary>
    [Fact]
    public void A_paused_run_takes_no_clicks_and_the_panel_moves_on_real_time()
    {
        using var f = Running((Booster, 1), (SureFoot, 1));
        Assert.Equal(2, Panel(f).PressableButtonCount);
        f.Controller.OnPauseClickedUI();
        f.Step(Dt);
        Assert.Equal(0, Panel(f).PressableButtonCount);
        Assert.False(Panel(f).ConsumableSlot(SlotOf(f, Booster)).Button.Click());
        Assert.Equal(1, Stats(f).GetConsumableCount(Booster));
        // Paused (time scale 0): the seven seconds to use a button still run out.
        f.Step(Dt, 60 * 8);
        Assert.Equal(0, Panel(f).ShownButtonCount);
    }

    [Fact]
    public void The_used_button_below_another_moves_up_a_row_while_the_used_one_is_presented()
    {
        using var f = Running((Booster, 1), (SureFoot, 1), (ThirdEye, 1));
        var second = Panel(f).ConsumableSlot(SlotOf(f, SureFoot));
        var third = Panel(f).ConsumableSlot(SlotOf(f, ThirdEye));
        // Both rows are read before the click, because using the second button changes the rest
        // positions compared below. A lower row has the smaller Y.
        float secondRow = second.RestY, thirdRow = third.RestY;
        Assert.True(thirdRow < secondRow);
        Assert.True(second.Button.Click());
        f.Step(Dt, 30);
        // RestY is the target row and must match exactly; Y is the moving position, given half a
        // second to arrive and allowed one unit of difference.
        Assert.Equal(secondRow, third.RestY);
        Assert.Equal(secondRow, third.Y, 1f);
        Assert.Equal(BonusIcon.SureFoot, Panel(f).PresentedIcon);
        Assert.Equal("Sure Foot", Panel(f).DescriptionText);
    }

    /// <summary>
    /// Leaves the run by dying or by quitting to the title, and expects the same result from both.
    /// </summary>
    [Theory]
    [InlineData("end")]
    [InlineData("quit")]
    public void The_buttons_are_hidden_at_the_end_of_a_run_and_after_leaving_it(string how)
    {
        using var f = Running((Booster, 2), (SureFoot, 1), (FastTravel, 1));
        Assert.True(Panel(f).ShownButtonCount >= 3);
        Assert.True(Panel(f).FastTravelSlot.Listed);
        var m = f.Run.Screens!;
        switch (how)
        {
            case "end":
                f.Player.Collisions.Kill(DeathTypes.Fence, 0f);
                for (int i = 0; i < 60 * 5 && f.Controller.GameState != GameState.POST_RUN; i++) f.Step(Dt);
                Assert.Equal(GameState.POST_RUN, f.Controller.GameState);
                break;
            default: m.QuitToTitle(); break;
        }
        f.Step(Dt, 2);
        Assert.Equal(0, Panel(f).ShownButtonCount);
        Assert.Equal(0, Panel(f).PressableButtonCount);
        // Goes to the controller directly, past the hidden panel, so the refusal is shown to be
        // the run's own rule. The two boosters stay owned.
        Assert.False(f.Controller.Buttons.PressConsumableButton(SlotOf(f, Booster)));
        Assert.Equal(2, Stats(f).GetConsumableCount(Booster));
    }

    [Fact]
    public void Consumables_with_none_owned_and_artifacts_not_bought_show_no_button_and_no_gem_count()
    {
        using var f = Running((SureFoot, 1));
        Assert.True(Panel(f).ConsumableSlot(SlotOf(f, SureFoot)).Listed);
        Assert.False(Panel(f).GemCountShown);
        for (int i = 0; i < RunButtons.ModifierSlotCount; i++) Assert.False(Panel(f).ModifierSlot(i).Listed);
        // The expected state comes from the stock slot by slot, so the test does not depend on
        // which id sits in which slot.
        for (int i = 0; i < RunConsumables.ConsumableSlotCount; i++)
            Assert.Equal(Stats(f).GetConsumableCount(f.Controller.Consumables.ConsumableIdOfSlot(i)) > 0, Panel(f).ConsumableSlot(i).Listed);
    }

    [Fact]
    public void A_modifier_gems_its_artifact_for_one_gem_and_the_discount_waits_for_a_head_start()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 5);
        // Every modifier artifact is bought, the discount's included, so the discount button's
        // absence at the start cannot be put down to an artifact not owned.
        foreach (int id in RunButtons.ModifierArtifactIds) Stats(f).PurchaseArtifact(id, true, null);
        Stats(f).SpecialCurrencyCount = 5;
        Stats(f).ConsumablesPurchasedQuantity[0] = 1;
        f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        f.Step(Dt, 40);
        Assert.True(Panel(f).GemCountShown);
        var discount = Panel(f).ModifierSlot(RunButtons.DiscountModifierSlot);
        Assert.False(discount.Listed);
        Assert.True(Panel(f).ModifierSlot(0).Listed);

        Assert.True(Panel(f).ModifierSlot(0).Button.Click());
        Assert.Equal(4, Stats(f).GetGemCount());
        Assert.True(Stats(f).IsArtifactGemmed(RunButtons.ModifierArtifactIds[0]));
        Assert.False(Panel(f).ModifierSlot(0).Listed);
        Assert.Equal(BonusIcon.CoinMeter, Panel(f).PresentedIcon);

        // Using consumable 0 is what makes the discount button appear; it was owned but unused
        // until here.
        Assert.True(f.Controller.Buttons.PressConsumableButton(SlotOf(f, 0)));
        Assert.True(discount.Listed);
    }

    [Fact]
    public void A_modifier_pressed_without_gems_gems_nothing_and_says_where_gems_come_from_while_the_run_goes_on()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 5);
        foreach (int id in RunButtons.ModifierArtifactIds) Stats(f).PurchaseArtifact(id, true, null);
        Stats(f).SpecialCurrencyCount = 0;
        f.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        f.Step(Dt, 40);
        Assert.True(Panel(f).ModifierSlot(0).Listed);

        // Called on the controller to get the refusal as a return value. The button stays listed,
        // so it can still be pressed later in the run.
        Assert.False(f.Controller.Buttons.PressModifierButton(0));

        Assert.False(Stats(f).IsArtifactGemmed(RunButtons.ModifierArtifactIds[0]));
        Assert.False(f.Controller.IsPaused);
        Assert.True(Panel(f).GemCountBlinking);
        Assert.Equal(Strings.Get("Lbl_NotEnoughGems"), Panel(f).DescriptionText);
        Assert.True(Panel(f).ModifierSlot(0).Listed);
    }

    /// <summary>
    /// Two tickets are owned so that the second press has one to lose: the stock goes from 2 to 1
    /// and stays there.
    /// </summary>
    [Fact]
    public void The_fast_travel_button_spends_one_ticket_and_sets_off_for_another_set()
    {
        using var f = Running((FastTravel, 2));
        Assert.True(Panel(f).FastTravelSlot.Listed);
        int from = f.Run.Builder!.CurrentEnvironmentSetId;
        Panel(f).FastTravelSlot.Button.Click();
        Assert.Equal(1, Stats(f).GetConsumableCount(FastTravel));
        Assert.True(f.Player.HasFastTravel);
        Assert.NotEqual(from, f.Player.Powers.FastTravelDestinationEnvironmentSetId);
        // A second press while travelling is refused and keeps the ticket.
        Panel(f).FastTravelSlot.Button.Click();
        Assert.Equal(1, Stats(f).GetConsumableCount(FastTravel));
    }

    [Fact]
    public void A_pickup_is_presented_with_its_name_and_the_power_icon_shows_the_characters_power()
    {
        using var f = Running();
        // The event is raised by hand, so no gem has to be reached on the track.
        f.Run.Events!.PickupCollected.Raise((int)BonusItemType.Gem);
        f.Step(Dt);
        Assert.Equal(BonusIcon.Gem, Panel(f).PresentedIcon);
        Assert.Equal("Gem!", Panel(f).DescriptionText);
        // The power icon is checked after three seconds, once the gem's presentation is over.
        f.Step(Dt, 60 * 3);
        Assert.False(Panel(f).IsPresenting);
        Assert.Equal(f.Controller.Powers.ActiveCharacterPowerID(), Panel(f).ShownPowerId);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Panels_presentations_dust_and_the_runners_looks_allocate_nothing_once_warmed_up()
        {
            // Nobody plays, and the run's first obstacle comes some seven seconds in: unharmed, the runner runs
            // through both measured runs, so the frames are a run's and not the run-over screen's.
            using var f = Running("invulnerable = true", (Booster, 5), (SureFoot, 5), (ThirdEye, 5));
            // Plays one fixed script of 810 frames and returns the bytes allocated in its steps.
            // It runs twice and spends one of each consumable each time, which the stock of five
            // covers.
            long Run()
            {
                long total = 0;
                void Frames(int n)
                {
                    for (int i = 0; i < n; i++)
                    {
                        // Only the step is measured. What the script's own clicks, asserts and
                        // raised events allocate directly stays out of the total, but the frames
                        // they set in motion count.
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        f.Step(Dt);
                        total += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                }
                Frames(30);
                // A click (the booster flies to the middle), the number keys (sure foot and third eye show on the runner).
                Assert.True(Panel(f).ConsumableSlot(SlotOf(f, Booster)).Button.Click());
                Frames(60);
                Assert.True(f.Controller.Buttons.PressConsumableButton(SlotOf(f, SureFoot)));
                Assert.True(f.Controller.Buttons.PressConsumableButton(SlotOf(f, ThirdEye)));
                Frames(60);
                f.Run.Events!.PickupCollected.Raise((int)BonusItemType.Gem);
                f.Run.Events.Landed.Raise();
                Frames(120);
                f.Player.Character.StartFlash();
                Frames(60);
                f.Player.Character.EndFlash();
                // Past the seven seconds: the panels slide away and switch off.
                Frames(60 * 8);
                return total;
            }
            // The first pass is the warm-up and its total is dropped. The restart and its 40 steps
            // also go unmeasured, and give the second pass a new run with its buttons listed
            // again.
            Run();
            f.Controller.OnRestartClickedUI();
            f.Step(Dt, 40);
            long second = Run();
            // Checked before the bytes, since a death would mean the frames measured were not all
            // a running player's.
            Assert.Equal(0, f.Session.Tally.Deaths);
            Assert.True(second == 0, $"{second} B in the second run's frames");
        }
    }
}
