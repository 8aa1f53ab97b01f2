using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.UI;

/// <summary>Drives the real scene's interface a frame at a time, as a player's keys, pad and mouse do.</summary>
internal static class UIDrive
{
    public static void Frame(SessionFixture f, Action<InputState>? set = null)
    {
        f.Scene.Input.BeginFrame();
        set?.Invoke(f.Scene.Input);
        f.Step();
    }

    public static void Key(SessionFixture f, KestanRun.Engine.Key k)
    {
        Frame(f, i => i.SetKey(k, true));
        Frame(f, i => i.SetKey(k, false));
    }

    public static void Pad(SessionFixture f, GamepadButton b)
    {
        Frame(f, i => { i.GamepadConnected = true; i.SetPadButton(b, true); });
        Frame(f, i => { i.GamepadConnected = true; i.SetPadButton(b, false); });
    }

    /// <summary>Presses and lets go over the widget's middle.</summary>
    public static void Click(SessionFixture f, UIWidget w)
    {
        var at = Middle(f, w);
        Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, true); });
        Frame(f, i => { i.MousePosition = at; i.SetMouseButton(MouseButton.Left, false); });
    }

    /// <summary>Moves over the widget for a frame first, as a mouse does before it clicks.</summary>
    public static void HoverClick(SessionFixture f, UIWidget w)
    {
        var at = Middle(f, w);
        Frame(f, i => i.MousePosition = at);
        Click(f, w);
    }

    private static Vector2 Middle(SessionFixture f, UIWidget w)
    {
        var ui = UIRoot.For(f.Scene)!;
        var r = w.Rect;
        return ui.VirtualToScreen(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
    }
}
