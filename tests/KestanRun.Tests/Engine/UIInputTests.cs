/*
 * Checks how mouse, touch and keyboard input reaches widgets: clicks, capture, layers, modal
 * panels, sliders, hover and focus. Tests lay out widgets, usually step once so that they have a
 * place on screen, then feed input frame by frame through the rig and read counters or widget
 * state. Pointer spots are window pixels in a 1280 x 720 window, while widget positions are
 * offsets from their anchor, by default the centre (640, 360). The rig's pointer helpers run a
 * frame themselves, so state can be asserted right after them.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

public class UIInputTests
{
    /// <summary>
    /// All in window pixels. Tests subtract (640, 360) to get the button positions; since A and B
    /// lie on the middle row, the direction of y plays no part. Keep them there if they are moved.
    /// </summary>
    private static readonly Vector2 AtA = new(300, 360), AtB = new(900, 360), Empty = new(640, 650);

    private static Vector2 Spot(char c) => c switch { 'A' => AtA, 'B' => AtB, _ => Empty };

    // A path of pointer spots: the first is the press, the last the release, the ones between drags.
    // 'A' and 'B' are buttons, '-' is empty screen.
    [Theory]
    [InlineData("AA", false, 1, 0)]
    [InlineData("AB", false, 0, 0)]
    [InlineData("BA", false, 0, 0)]
    [InlineData("ABA", false, 1, 0)]
    [InlineData("-A", false, 0, 0)]
    [InlineData("A-", false, 0, 0)]
    [InlineData("AA", true, 1, 0)]
    [InlineData("AB", true, 0, 0)]
    [InlineData("ABA", true, 1, 0)]
    [InlineData("BB", true, 0, 1)]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string path, bool touch, int clicksA, int clicksB)
    {
        using var rig = new UITestRig();
        int a = 0, b = 0;
        rig.UI.Add(new UIButton("A", () => a++) { Position = AtA - new Vector2(640, 360), Size = new(200, 100) });
        rig.UI.Add(new UIButton("B", () => b++) { Position = AtB - new Vector2(640, 360), Size = new(200, 100) });
        rig.Step();

        // The first spot presses, the last releases and those between only move. "ABA" therefore
        // leaves the button and comes back while held, which still counts as a click, whereas "AB"
        // clicks neither.
        for (int i = 0; i < path.Length; i++)
        {
            var p = Spot(path[i]);
            bool first = i == 0, last = i == path.Length - 1;
            // One finger id is kept for the whole path, since a touch is followed by its id.
            if (touch) rig.TouchFrame(7, first ? TouchPhase.Began : last ? TouchPhase.Ended : TouchPhase.Moved, p);
            else if (first) rig.MouseDown(p);
            else if (last) rig.MouseUp(p);
            else rig.MouseMove(p);
        }
        rig.Step();
        Assert.Equal(clicksA, a);
        Assert.Equal(clicksB, b);
    }

    // A press and its release can both come between two frames (a quick click, a scripted one).
    [Theory]
    [InlineData("events", 'A', 1)]
    [InlineData("queued", 'A', 1)]
    [InlineData("events", '-', 0)]
    [InlineData("queued", 'B', 0)]
    public void A_click_pressed_and_released_within_one_frame_counts(string how, char where, int clicksA)
    {
        using var rig = new UITestRig();
        int a = 0;
        rig.UI.Add(new UIButton("A", () => a++) { Position = AtA - new Vector2(640, 360), Size = new(200, 100) });
        rig.UI.Add(new UIButton("B", () => { }) { Position = AtB - new Vector2(640, 360), Size = new(200, 100) });
        rig.Step();

        // The frame is driven by hand because the press and the release must both fall between one
        // BeginFrame and one Step.
        rig.Input.BeginFrame();
        rig.Input.MousePosition = Spot(where);
        if (how == "events")
        {
            rig.Input.SetMouseButton(MouseButton.Left, true);
            rig.Input.SetMouseButton(MouseButton.Left, false);
        }
        else rig.Input.QueueMouseClick(MouseButton.Left);
        rig.Scene.Step(UITestRig.Dt);
        Assert.Equal(clicksA, a);

        // Counted once, and nothing is left held: the next ordinary click counts too.
        rig.Step(3);
        Assert.Equal(clicksA, a);
        Assert.False(rig.UI.IsPointerCaptured(UIRoot.MousePointerId));
        rig.MouseDown(AtA);
        rig.MouseUp(AtA);
        Assert.Equal(clicksA + 1, a);
    }

    [Theory]
    [InlineData(true, 1, UIButtonState.Pressed)]
    [InlineData(false, 0, UIButtonState.Disabled)]
    public void Disabled_button_swallows_the_press_but_never_clicks(bool interactable, int clicks, UIButtonState heldState)
    {
        using var rig = new UITestRig();
        int under = 0, count = 0;
        // Lies under the whole of the smaller button, so a press that a disabled button let
        // through would be counted here.
        rig.UI.Add(new UIButton("under", () => under++) { Size = new(300, 300) });
        var b = rig.UI.Add(new UIButton("b", () => count++) { Size = new(200, 100), Interactable = interactable });
        rig.Step();

        rig.MouseDown(rig.CenterOf(b));
        Assert.True(rig.UI.PointerConsumed);
        Assert.Equal(heldState, b.State);
        rig.MouseUp(rig.CenterOf(b));

        Assert.Equal(clicks, count);
        Assert.Equal(0, under);
        // Click called from code follows the same rule and reports whether it went through. An
        // enabled button thus reaches two clicks in all, a disabled one stays at zero, hence
        // clicks * 2 below.
        Assert.Equal(interactable, b.Click());
        Assert.Equal(clicks * 2, count);
    }

    // Two buttons on top of each other; "B" is added first, so on one layer "A" is on top.
    [Theory]
    [InlineData(0, 0, -1, "A")]
    [InlineData(0, 5, -1, "B")]
    [InlineData(5, 0, -1, "A")]
    [InlineData(0, 5, 1 << 0, "A")]
    [InlineData(0, 5, 1 << 3, "")]
    public void Pointer_goes_to_the_top_most_button_on_the_highest_listening_layer(int layerA, int layerB, int mask, string winner)
    {
        using var rig = new UITestRig();
        string clicked = "";
        // Names are appended, so a double click or a click on both buttons would show as a longer
        // string.
        rig.UI.ButtonClicked += btn => clicked += btn.Name;
        rig.UI.Add(new UIButton("B") { Layer = layerB });
        rig.UI.Add(new UIButton("A") { Layer = layerA });
        // Bit n lets layer n listen, and -1 sets all bits. With 1 << 0 the higher B on layer 5 is
        // passed over and A wins; with 1 << 3 neither button listens and nothing is clicked.
        rig.UI.InputLayerMask = mask;
        rig.Step();

        rig.Click(new Vector2(640, 360));
        Assert.Equal(winner, clicked);
    }

    [Theory]
    [InlineData(0, 0, "Second")]
    [InlineData(1, 0, "First")]
    [InlineData(0, 1, "Second")]
    [InlineData(-3, -4, "First")]
    public void Among_siblings_depth_decides_who_is_on_top(int depthFirst, int depthSecond, string winner)
    {
        using var rig = new UITestRig();
        var first = rig.UI.Add(new UIButton("First"));
        var second = rig.UI.Add(new UIButton("Second"));
        // Set after adding, so the order has to follow the change. On equal depth the one added
        // later is on top, and only the comparison counts: -3 beats -4.
        first.depth = depthFirst;
        second.depth = depthSecond;
        rig.Step();
        Assert.Equal(winner, rig.UI.HitTestScreen(new Vector2(640, 360))!.Name);
    }

    // A HUD button on layer 0 and a 400 x 300 dialog at the centre on layer 20 holding an OK button.
    [Theory]
    [InlineData(true, "hud", 0, 0, true)]
    [InlineData(true, "ok", 0, 1, true)]
    [InlineData(true, "dialog", 0, 0, true)]
    [InlineData(false, "hud", 1, 0, true)]
    [InlineData(false, "empty", 0, 0, false)]
    public void Modal_dialog_blocks_every_layer_below_it(bool dialogShown, string where, int hudClicks, int okClicks, bool consumed)
    {
        using var rig = new UITestRig();
        int hud = 0, ok = 0;
        var hudButton = rig.UI.Add(new UIButton("hud", () => hud++) { Anchor = UIAnchor.TopLeft, Pivot = new(0, 1), Size = new(100, 100) });
        var dialog = rig.UI.Add(new UIPanel("dialog") { Layer = 20, Modal = true, Size = new(400, 300) });
        var okButton = dialog.Add(new UIButton("ok", () => ok++) { Anchor = UIAnchor.Bottom, Position = new(0, 50), Size = new(120, 50) });
        // With the dialog inactive its Modal flag must not count either, and the HUD button works
        // again.
        dialog.SetActive(dialogShown);
        rig.Step();

        // The "dialog" spot is 100 pixels from the centre, inside the 300 high panel but off its
        // OK button, so the press is swallowed without a click.
        var at = where switch
        {
            "hud" => rig.CenterOf(hudButton),
            "ok" => rig.CenterOf(okButton),
            "dialog" => new Vector2(640, 460),
            _ => new Vector2(1200, 100),
        };
        rig.MouseDown(at);
        // A press on the blocked HUD button is consumed too: game code must not take it for a
        // press on the world.
        Assert.Equal(consumed, rig.UI.PointerConsumed);
        Assert.Equal(consumed, rig.UI.IsPointerOverUI);
        rig.MouseUp(at);
        Assert.Equal(hudClicks, hud);
        Assert.Equal(okClicks, ok);
        Assert.Equal(dialogShown, rig.UI.HasModal);
    }

    [Fact]
    public void A_modal_that_appears_mid_press_cancels_the_click_below_it()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var b = rig.UI.Add(new UIButton("b", () => clicks++));
        // Small and 500 units away, so it never covers the button. Only its being modal can cancel
        // the click.
        var dialog = rig.UI.Add(new UIPanel("dialog") { Layer = 20, Modal = true, Size = new(10, 10), Position = new(500, 0) });
        dialog.SetActive(false);
        rig.Step();
        rig.MouseDown(rig.CenterOf(b));
        dialog.SetActive(true);
        rig.MouseUp(rig.CenterOf(b));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Stands in for game code: on each Update it notes whether the UI took the pointer and whether
    /// finger 3 is captured. The id must match the one the test sends. The UI has to handle the
    /// input before Update runs, or the press would show up a frame late.
    /// </summary>
    private sealed class SwipeReader : Component
    {
        public readonly List<(bool consumed, bool captured)> frames = new();
        protected override FrameHooks Hooks => FrameHooks.Update;
        protected override void Update()
        {
            var ui = UIRoot.For(scene)!;
            frames.Add((ui.PointerConsumed, ui.IsPointerCaptured(3)));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_code_sees_that_a_swipe_started_on_a_button(bool startOnButton)
    {
        using var rig = new UITestRig();
        var b = rig.UI.Add(new UIButton("power") { Anchor = UIAnchor.BottomRight, Pivot = new(1, 0), Size = new(120, 120) });
        var reader = new GameObject("reader", rig.Scene).AddComponent<SwipeReader>();
        rig.Step();
        // The step above already made the reader note a frame; clearing makes the list start with
        // the press.
        reader.frames.Clear();

        var start = startOnButton ? rig.CenterOf(b) : new Vector2(300, 300);
        rig.TouchFrame(3, TouchPhase.Began, start);
        rig.TouchFrame(3, TouchPhase.Moved, start + new Vector2(-400, 0));
        rig.TouchFrame(3, TouchPhase.Ended, start + new Vector2(-500, 0));
        rig.Step();

        var want = (startOnButton, startOnButton);
        // The finger is off the button from the second frame on, yet stays captured up to and
        // including the release frame, so game code does not read the rest of the swipe as its
        // own. One frame later both flags are clear.
        Assert.Equal(new[] { want, want, want, (false, false) }, reader.frames);
    }

    // A 400-wide slider at the centre spans x 440..840.
    [Theory]
    [InlineData(true, 540f, 740f, 0.25f, 0.75f)]
    [InlineData(true, 640f, 2000f, 0.5f, 1f)]
    [InlineData(true, 800f, 0f, 0.9f, 0f)]
    [InlineData(false, 540f, 740f, 0.3f, 0.3f)]
    public void Dragging_an_interactive_slider_sets_its_value(bool interactable, float pressX, float dragX, float afterPress, float afterDrag)
    {
        using var rig = new UITestRig();
        var s = rig.UI.Add(new UISlider("volume") { Size = new(400, 40), Interactable = interactable });
        // Set before the handler is attached, so only changes made by the pointer are counted.
        s.Value = 0.3f;
        int changes = 0;
        s.OnValueChanged += _ => changes++;
        rig.Step();

        // The value is the pointer's share of the bar: (540 - 440) / 400 = 0.25. Positions past
        // the ends are clamped, so 2000 gives 1 and 0 gives 0.
        rig.MouseDown(new Vector2(pressX, 360));
        Assert.Equal(afterPress, s.Value, 1e-5f);
        Assert.Equal(interactable, s.IsDragging);
        // Unlike a disabled button, a slider that is not interactive does not consume the press.
        Assert.Equal(interactable, rig.UI.PointerConsumed);
        rig.MouseMove(new Vector2(dragX, 500)); // off the bar vertically: still dragging
        Assert.Equal(afterDrag, s.Value, 1e-5f);
        rig.MouseUp(new Vector2(dragX, 500));
        Assert.False(s.IsDragging);
        // One change for the press and one for the drag; releasing at the same spot adds none.
        Assert.Equal(interactable ? 2 : 0, changes);
    }

    [Fact]
    public void Button_hidden_between_press_and_release_gets_no_click()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var b = rig.UI.Add(new UIButton("b", () => clicks++));
        rig.Step();
        rig.MouseDown(rig.CenterOf(b));
        // Hidden only for the release frame. The click is lost for good and does not arrive when
        // the button comes back, so the total of 1 comes from the new click after it.
        b.Visible = false;
        rig.MouseUp(rig.CenterOf(b));
        b.Visible = true;
        rig.Click(rig.CenterOf(b));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void Fully_transparent_widgets_let_the_pointer_through(float alpha, bool hit)
    {
        using var rig = new UITestRig();
        // At zero alpha the panel loses its modal effect along with its hits, and the button
        // inside it cannot be hit either. At 0.5 both work in full.
        var panel = rig.UI.Add(new UIPanel("fading") { Alpha = alpha, Modal = true });
        var b = panel.Add(new UIButton("b"));
        rig.Step();
        Assert.Equal(hit, rig.UI.HitTestScreen(rig.CenterOf(b)) == b);
        Assert.Equal(hit, rig.UI.HasModal);
    }

    [Fact]
    public void Hover_and_press_show_in_the_button_state()
    {
        using var rig = new UITestRig();
        var b = rig.UI.Add(new UIButton("b") { HoverColor = new Color(0, 1, 0), PressedColor = new Color(1, 0, 0) });
        rig.MouseMove(new Vector2(10, 10));
        Assert.Equal(UIButtonState.Normal, b.State);
        rig.MouseMove(rig.CenterOf(b));
        Assert.Equal(UIButtonState.Hover, b.State);
        Assert.Equal(new Color(0, 1, 0), rig.CommandsOf(b)[0].color);
        rig.MouseDown(rig.CenterOf(b));
        Assert.Equal(UIButtonState.Pressed, b.State);
        Assert.Equal(new Color(1, 0, 0), rig.CommandsOf(b)[0].color);
        // The mouse button is still down, but off the widget it shows neither Pressed nor Hover.
        rig.MouseMove(new Vector2(10, 10));
        Assert.Equal(UIButtonState.Normal, b.State);
    }

    [Fact]
    public void Tab_moves_the_focus_past_blocked_buttons_and_enter_clicks_it()
    {
        using var rig = new UITestRig();
        string clicked = "";
        rig.UI.ButtonClicked += btn => clicked += btn.Name;
        rig.UI.Add(new UIButton("one") { Position = new(-300, 0) });
        rig.UI.Add(new UIButton("two") { Position = new(300, 0), Interactable = false });
        var dialog = rig.UI.Add(new UIPanel("dialog") { Layer = 20, Modal = true, Size = new(300, 200) });
        dialog.Add(new UIButton("yes") { Position = new(-60, 0) });
        dialog.Add(new UIButton("no") { Position = new(60, 0) });
        rig.Step();

        // Runs one frame with the key down and lets go afterwards, so that the next call is a new
        // press. Left down, a second Tab would look like the same key still held.
        void Press(Key k) { rig.Input.BeginFrame(); rig.Input.SetKey(k, true); rig.Scene.Step(UITestRig.Dt); rig.Input.SetKey(k, false); }

        Press(Key.Tab);
        Assert.Equal("yes", rig.UI.Focused?.Name);
        // Two more presses go to "no" and wrap round to "yes". "one" is never reached, as the
        // modal dialog blocks it.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("yes", rig.UI.Focused?.Name);
        Press(Key.Enter);
        Assert.Equal("yes", clicked);

        dialog.SetActive(false);
        // Focus on a widget that has gone is dropped when the next frame runs.
        rig.Step();
        Assert.Null(rig.UI.Focused);
        Press(Key.Tab);
        // The second Tab skips "two", which is not interactive, and wraps back to "one".
        Press(Key.Tab);
        Assert.Equal("one", rig.UI.Focused?.Name);
    }
}
