using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// A short line over the game about the player's progress on disk: a save that could not be written, or a
/// save from a newer version played on with (once, at start). It shows for a few seconds of real time,
/// paused or not, and never takes a click.
/// </summary>
public sealed class ProfileNoticeLabel : Component
{
    public const string SaveFailedText = "Could not save progress";
    public const string NewerSaveText = "Progress from a newer version: a copy of it is kept";
    /// <summary>Long enough to read a short line, short enough not to sit over play.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>The profile whose saves are watched; handed in by the scene.</summary>
    public PlayerProfile? Profile { get; set; }

    private UIPanel? chip;
    private UILabel? label;
    private int failuresSeen;

    /// <summary>The line now shown, or null.</summary>
    public string? Shown => chip is { Visible: true } && label != null ? label.text : null;

    protected override void Start()
    {
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        // On the top layer, over any screen, on a chip of its own so it reads over a panel too.
        chip = ui.Add(new UIPanel("profileNotice") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -196), Size = new Vector2(820, 56), color = new Color(0.08f, 0.1f, 0.16f, 0.94f), CornerRadius = 14f, Layer = UIRoot.LayerCount - 1, BlocksPointer = false, Visible = false });
        label = chip.Add(new UILabel("profileNoticeText", "", 32f) { Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, color = Color.Hex("#ffe0a0"), BlocksPointer = false });
        if (Profile == null) return;
        failuresSeen = Profile.SaveFailures;
        if (Profile.NewerSaveNoticeDue) Show(NewerSaveText);
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (Profile == null || Profile.SaveFailures == failuresSeen) return;
        failuresSeen = Profile.SaveFailures;
        Show(SaveFailedText);
    }

    private void Show(string text)
    {
        if (label == null || chip == null) return;
        label.text = text;
        chip.Visible = true;
        CancelInvoke("hideNotice");
        Invoke("hideNotice", Hide, ShowSeconds, realtime: true);
    }

    private void Hide() { if (chip != null) chip.Visible = false; }
}
