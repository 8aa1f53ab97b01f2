using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// The tutorial's hint and message as two plain labels until the HUD exists: the hint fades as the controller
/// fades it; the message (well done, ready, a new land) shows while the controller holds it up.
/// </summary>
public sealed class TutorialHintLabel : Component
{
    private UILabel? hint, message;
    private string? shownHint, shownMessage;

    protected override void Start()
    {
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        hint = ui.Add(new UILabel("tutorialHint", "", 44f) { anchor = UIAnchor.Center, position = new Vector2(0, 200), effect = UITextEffect.Outline, effectColor = new Color(0.05f, 0.08f, 0.2f, 0.9f), color = Color.White, blocksPointer = false, visible = false });
        message = ui.Add(new UILabel("tutorialMessage", "", 56f) { anchor = UIAnchor.Center, position = new Vector2(0, 260), effect = UITextEffect.Outline, effectColor = new Color(0.1f, 0.12f, 0.3f, 0.9f), color = Color.Hex("#ffd24a"), blocksPointer = false, visible = false });
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        var c = MyGameController.SharedInstance;
        if (c == null || hint == null || message == null) return;
        var h = c.tutorialObjectShowing;
        bool hintUp = h != null && h.active && h.alpha > 0f;
        hint.visible = hintUp;
        if (hintUp)
        {
            if (!ReferenceEquals(shownHint, h!.Key)) { shownHint = h.Key; hint.text = h.Text; }
            hint.alpha = h.alpha;
        }
        var key = c.TutorialMessageKey;
        message.visible = key != null;
        if (key != null && !ReferenceEquals(shownMessage, key)) { shownMessage = key; message.text = Strings.Get(key); }
    }
}
