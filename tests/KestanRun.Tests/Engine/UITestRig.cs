using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

/// <summary>
/// A scene with a UI root on a screen of the given size, stepped with a fixed frame time.
/// Pointer helpers take pixels with the origin at the bottom left, as the head writes them.
/// </summary>
internal sealed class UITestRig : IDisposable
{
    /// <summary>The collection the engine's UI test classes name.</summary>
    public const string Collection = "UI on the engine clock";

    /// <summary>1/64 s adds up exactly in floats.</summary>
    public const float Dt = 1f / 64f;

    public readonly Scene Scene;
    public readonly UIRoot UI;
    public InputState Input => Scene.Input;

    public UITestRig(int screenWidth = 1280, int screenHeight = 720)
    {
        Scene = IsolatedScene.Create();
        Scene.Input.ScreenWidth = screenWidth;
        Scene.Input.ScreenHeight = screenHeight;
        UI = UIRoot.Attach(Scene);
    }

    /// <summary>Runs frames with the pointer state left as it is.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Scene.Step(Dt);
        }
    }

    public void MouseDown(Vector2 pixels) => MouseFrame(pixels, true);
    public void MouseUp(Vector2 pixels) => MouseFrame(pixels, false);
    public void MouseMove(Vector2 pixels) => MouseFrame(pixels, Input.GetMouseButton(MouseButton.Left));

    private void MouseFrame(Vector2 pixels, bool down)
    {
        Input.BeginFrame();
        Input.MousePosition = pixels;
        Input.SetMouseButton(MouseButton.Left, down);
        Scene.Step(Dt);
    }

    public void TouchFrame(int finger, TouchPhase phase, Vector2 pixels)
    {
        Input.BeginFrame();
        Input.AddTouch(new Touch { fingerId = finger, phase = phase, position = pixels, tapCount = 1 });
        Scene.Step(Dt);
    }

    public void Click(Vector2 pixels) { MouseDown(pixels); MouseUp(pixels); }

    /// <summary>Pixels (origin bottom left) of a virtual point.</summary>
    public Vector2 Px(float x, float y) => UI.VirtualToScreen(new Vector2(x, y));

    /// <summary>Pixels (origin bottom left) of the centre of a widget's last rect.</summary>
    public Vector2 CenterOf(UIWidget w) => UI.VirtualToScreen(w.Rect.center);

    /// <summary>Draw commands of one widget, in order.</summary>
    public List<UIDrawCommand> CommandsOf(UIWidget w)
    {
        var list = new List<UIDrawCommand>();
        foreach (var c in UI.DrawList.AsSpan()) if (c.widget == w) list.Add(c);
        return list;
    }

    /// <summary>Names of the widgets behind the draw list, in draw order.</summary>
    public List<string> DrawnNames()
    {
        var list = new List<string>();
        foreach (var c in UI.DrawList.AsSpan()) list.Add(c.widget.Name);
        return list;
    }

    public void Dispose()
    {
        UI.Detach();
        IsolatedScene.Dispose(Scene);
    }
}
