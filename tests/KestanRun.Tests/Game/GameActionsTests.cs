/*
 * Feeds keys and stick positions through an InputRig frame by frame and looks at who received
 * them: the focused menu, or the runner's jump and slide requests. With a menu up the arrows
 * belong to the menu, and without one the same arrows reach the run. A held stick counts as one
 * press, and reading the actions must not allocate.
 */
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Input;

namespace KestanRun.Tests.Game;

/// <summary>Keys and buttons reach the game as actions; a press one reader takes is nobody else's.</summary>
public class GameActionsTests
{
    [Fact]
    public void With_a_menu_up_the_arrows_move_its_focus_and_the_runner_does_not_slide_or_jump()
    {
        // Not started: a request stays for the test to read rather than being carried out.
        using var r = new InputRig(started: false);
        r.StandAwayFromCorner();
        var ui = UIRoot.Attach(r.Scene);
        var a = ui.Add(new UIButton("a", () => { }) { Size = new(200, 80), Position = new(0, 100) });
        var b = ui.Add(new UIButton("b", () => { }) { Size = new(200, 80), Position = new(0, -100) });
        r.Frame();
        r.PressKey(Key.Down);
        Assert.NotNull(ui.Focused);
        Assert.False(r.Touch.ShouldSlide);
        // The first press only gives the menu a focus. It is remembered so that the second press
        // can be seen to leave it and Up to come back to it.
        var first = ui.Focused;
        r.Frame();
        r.PressKey(Key.Down);
        Assert.NotSame(first, ui.Focused);
        r.Frame();
        r.PressKey(Key.Up);
        Assert.Same(first, ui.Focused);
        Assert.False(r.Touch.ShouldJump);
        Assert.False(r.Touch.ShouldSlide);
    }

    [Fact]
    public void Without_a_menu_the_same_arrows_are_the_run_s()
    {
        using var r = new InputRig(started: false);
        r.StandAwayFromCorner();
        r.PressKey(Key.Down);
        Assert.True(r.Touch.ShouldSlide);
        // A request that nobody carries out must lapse, or the runner would slide long after the
        // key was pressed.
        r.Frames(40);
        Assert.False(r.Touch.ShouldSlide);
        r.PressKey(Key.Up);
        Assert.True(r.Touch.ShouldJump);
    }

    [Fact]
    public void A_flick_of_the_stick_is_one_jump_until_the_stick_comes_back()
    {
        using var r = new InputRig(started: true);
        r.StandAwayFromCorner();
        var actions = r.F.Session.World.Actions;
        int taken = 0;
        // The stick is held at 0.9 for ten frames, and the jump bit may be set in just one of
        // them.
        for (int i = 0; i < 10; i++)
        {
            r.Frame(inp => { inp.GamepadConnected = true; inp.SetAxis(GamepadAxis.LeftY, 0.9f); });
            if ((actions.TakenBits & (1u << (int)GameAction.Jump)) != 0) taken++;
        }
        Assert.Equal(1, taken);
        // Letting the stick fall to 0.1 is enough to arm the jump again. It need not return to
        // exactly zero.
        r.Frame(inp => { inp.GamepadConnected = true; inp.SetAxis(GamepadAxis.LeftY, 0.1f); });
        r.Frame(inp => { inp.GamepadConnected = true; inp.SetAxis(GamepadAxis.LeftY, 0.9f); });
        Assert.NotEqual(0u, actions.TakenBits & (1u << (int)GameAction.Jump));
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Reading_the_actions_every_frame_allocates_nothing()
        {
            using var r = new InputRig(started: true);
            r.StandAwayFromCorner();
            // Warm-up frames, so that one-time allocations are over before the counter is cleared.
            r.Frames(30, i => i.SetKey(Key.A, true));
            r.StepAllocated = 0;
            // Keys alternate each frame and the stick swings every ten, so changes are covered as
            // well as steady input. The lambda captures n and allocates in the test itself, so
            // only the rig's own count of the step can be expected to be zero.
            for (int n = 0; n < 200; n++)
                r.Frame(i => { i.GamepadConnected = true; i.SetKey(n % 2 == 0 ? Key.A : Key.D, true); i.SetAxis(GamepadAxis.LeftX, n % 20 < 10 ? 0.9f : 0f); });
            Assert.Equal(0, r.StepAllocated);
        }
    }
}
