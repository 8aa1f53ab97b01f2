/*
 * Checks how InputState sorts input into frames. Each test opens a frame with BeginFrame, feeds in
 * that frame's events and then reads the answers. The next BeginFrame drops what lasts one frame,
 * such as a key or button going down or up, touches, the wheel and typed text, while a held key or
 * button carries over until it is released or cleared. Setting events before BeginFrame would
 * therefore lose them.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class InputTests
{
    [Fact]
    public void A_key_is_down_on_the_frame_it_goes_down_and_up_on_the_frame_it_is_released()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Space, true);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.BeginFrame();
        input.SetKey(Key.Space, false);
        Assert.True(input.GetKeyUp(Key.Space));
        input.BeginFrame();
        Assert.False(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_queued_press_counts_for_one_frame_even_if_released_within_it()
    {
        var input = new InputState();
        input.BeginFrame();
        input.QueueKeyPress(Key.Left);
        Assert.True(input.GetKeyDown(Key.Left));
        // A queued press shows as going down but never as held, so code that polls GetKey alone
        // does not see it.
        Assert.False(input.GetKey(Key.Left));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Left));
    }

    [Fact]
    public void Mouse_and_pad_buttons_report_the_frame_they_change()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Left, true);
        input.SetPadButton(GamepadButton.South, true);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetPadButtonDown(GamepadButton.South));
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Left, false);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        // South was never released, so the second frame ends its "down" report but keeps it held,
        // while Left reports "up".
        Assert.False(input.GetPadButtonDown(GamepadButton.South));
        Assert.True(input.GetPadButton(GamepadButton.South));
    }

    [Fact]
    public void Touches_wheel_and_typed_text_last_one_frame_and_clear_releases_everything()
    {
        var input = new InputState();
        input.BeginFrame();
        input.AddTouch(new Touch { fingerId = 3, position = new Vector2(10, 20), phase = TouchPhase.Began });
        input.MouseWheel = 1;
        input.TypedText.Append('a');
        input.SetKey(Key.A, true);
        Assert.Equal(1, input.touchCount);
        Assert.Equal(3, input.GetTouch(0).fingerId);

        input.BeginFrame();
        Assert.Equal(0, input.touchCount);
        Assert.Equal(0, input.MouseWheel);
        Assert.Equal(0, input.TypedText.Length);

        // Key A is still held here. Clear drops it without leaving a release behind, so GetKeyUp
        // stays false as well.
        input.Clear();
        input.BeginFrame();
        Assert.False(input.GetKey(Key.A));
        Assert.False(input.GetKeyUp(Key.A));
    }
}
