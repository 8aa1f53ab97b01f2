namespace KestanRun.Engine.UI;

public enum UINavigationMove { Next, Previous, Submit }

/// <summary>
/// The source of keyboard and gamepad navigation for a UI. A game puts its own action layer here so
/// that a press the UI takes is not also seen by the game in the same frame.
/// </summary>
public interface IUINavigation
{
    /// <summary>The move was asked for this frame and nobody has taken it yet.</summary>
    bool Pressed(UINavigationMove move, InputState input);
    /// <summary>The UI acts on the move: it is spent for every other reader this frame.</summary>
    void Take(UINavigationMove move, InputState input);
}
