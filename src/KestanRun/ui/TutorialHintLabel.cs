using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// The tutorial's hint and message as two plain labels until the HUD exists: the hint fades as the controller
/// fades it; the message (well done, try again, ready, a new land) shows while the controller holds it up.
/// Both sit in the middle column between the HUD's counters and its pause button, over the sky and clear of the
/// runner, and are hidden while the game is paused.
/// </summary>
public sealed class TutorialHintLabel : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    /// <summary>Widest a line may be: the screen less the counters' column on each side, virtual units.</summary>
    public const float MaxLineWidth = 620f;
    private const float HintSize = 40f, MessageSize = 56f;

    private UILabel? hint, message;
    private string? shownHint, shownMessage;
    // Wrapped text is built here, so a new hint allocates nothing.
    private char[] wrapped = new char[256];

    public UILabel? HintLabel => hint;
    public UILabel? MessageLabel => message;

    protected override void Start()
    {
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        hint = ui.Add(new UILabel("tutorialHint", "", HintSize) { Anchor = UIAnchor.Center, Position = new Vector2(0, 100), Effect = UITextEffect.Outline, EffectColor = new Color(0.05f, 0.08f, 0.2f, 0.9f), color = Color.White, BlocksPointer = false, Visible = false });
        message = ui.Add(new UILabel("tutorialMessage", "", MessageSize) { Anchor = UIAnchor.Center, Position = new Vector2(0, 190), Effect = UITextEffect.Outline, EffectColor = new Color(0.1f, 0.12f, 0.3f, 0.9f), color = Color.Hex("#ffd24a"), BlocksPointer = false, Visible = false });
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        var c = run.Controller;
        if (c == null || hint == null || message == null) return;
        bool paused = c.IsPaused;
        var h = c.Tutorial.TutorialObjectShowing;
        bool hintUp = h != null && h.Active && h.Alpha > 0f && !paused;
        hint.Visible = hintUp;
        if (hintUp)
        {
            if (!ReferenceEquals(shownHint, h!.Key)) { shownHint = h.Key; Fit(hint, h.Text, HintSize); }
            hint.Alpha = h.Alpha;
        }
        var key = c.Tutorial.TutorialMessageKey;
        message.Visible = key != null && !paused;
        if (key != null && !ReferenceEquals(shownMessage, key)) { shownMessage = key; Fit(message, Strings.Get(key), MessageSize); }
    }

    /// <summary>
    /// Puts the text on one line, or on two or three broken at the spaces nearest the even splits when a line is
    /// wider than <see cref="MaxLineWidth"/>; the font keeps its size (a new size would load a font mid-run) and
    /// shrinks only if three lines still do not fit.
    /// </summary>
    private void Fit(UILabel label, string text, float size)
    {
        label.FontSize = size;
        label.text = text;
        if (wrapped.Length < text.Length) wrapped = new char[text.Length * 2];
        for (int lines = 2; lines <= 3 && label.TextSize.X > MaxLineWidth; lines++)
        {
            text.AsSpan().CopyTo(wrapped);
            for (int k = 1; k < lines; k++)
            {
                int cut = SpaceNear(text, text.Length * k / lines);
                if (cut > 0) wrapped[cut] = '\n';
            }
            label.SetText(wrapped.AsSpan(0, text.Length));
        }
        float width = label.TextSize.X;
        if (width > MaxLineWidth) label.FontSize = size * MaxLineWidth / width;
    }

    private static int SpaceNear(string text, int at)
    {
        for (int d = 0; d < text.Length; d++)
        {
            if (at + d < text.Length && text[at + d] == ' ') return at + d;
            if (at - d > 0 && text[at - d] == ' ') return at - d;
        }
        return -1;
    }
}
