using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Input;

/// <summary>
/// Forwards the first touch and the left mouse button (as a touch) to the touch input each frame.
/// A pointer that started on the interface is left to the interface.
/// </summary>
public class DirectSwipeDetector : Component
{
    public TouchInput? IManager { get; set; }
    public bool IsPressed { get; set; }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var m = IManager;
        if (m == null) return;
        var input = scene.Input;
        var ui = UIRoot.For(scene);

        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            if (ui == null || !ui.IsPointerCaptured(t.fingerId))
            {
                switch (t.phase)
                {
                    case TouchPhase.Began: m.TouchBegan(t.position); break;
                    case TouchPhase.Moved: m.TouchMoved(t.position); break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled: m.TouchEnded(t.position); break;
                }
            }
        }

        bool mouseFree = ui == null || !ui.IsPointerCaptured(UIRoot.MousePointerId);
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            IsPressed = true;
            if (mouseFree) m.TouchBegan(input.MousePosition);
            // Pressed and let go within the frame: a tap.
            if (!input.GetMouseButton(MouseButton.Left))
            {
                IsPressed = false;
                if (mouseFree) m.TouchEnded(input.MousePosition);
            }
        }
        else if (input.GetMouseButtonUp(MouseButton.Left))
        {
            IsPressed = false;
            if (mouseFree) m.TouchEnded(input.MousePosition);
        }
        else if (IsPressed)
        {
            // The head clears input when the window loses focus: no release is ever reported then.
            if (!input.GetMouseButton(MouseButton.Left)) IsPressed = false;
            else if (mouseFree) m.TouchMoved(input.MousePosition);
        }
    }
}
