namespace KestanRun.UI;

/// <summary>What a tutorial hint asks the player to do as a piece comes near: the HUD draws it as an arrow or a finger.</summary>
public enum TutorialArrow { None, SwipeUp, SwipeDown, SwipeLeft, SwipeRight, MeterFinger }

/// <summary>Tutorial message kinds: how the message label moves.</summary>
public enum TutorialMessageType { SUCCESS = 0, FAIL = 1, MSG = 2 }

/// <summary>
/// One tutorial hint panel as data: its text's key, its alpha and whether it is up. The controller fades it;
/// the HUD (a plain label until the HUD exists) shows it.
/// </summary>
public sealed class TutorialHint
{
    public int Step { get; }
    public string Key { get; }
    public float Alpha { get; set; }
    public bool Active { get; set; }

    public TutorialHint(int step, string key) { Step = step; Key = key; }

    public string Text => Strings.Get(Key);

    /// <summary>Hidden, transparent, ready to fade in again.</summary>
    public void Reset() { Alpha = 0f; Active = false; }
}
