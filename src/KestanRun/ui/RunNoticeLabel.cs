using System.Globalization;
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// A short line over the run for what the server's side of the game brings: a weekly or team challenge just
/// completed, or a friend's best distance just passed. It shows for a few seconds and never takes a click.
/// </summary>
public sealed class RunNoticeLabel : Component
{
    public const float ShowSeconds = 3f;

    private RunContext run = null!;
    private UIPanel? chip;
    private UILabel? label;
    private Countdown hide;

    public string? Shown => chip is { visible: true } && label != null ? label.text : null;

    protected override void Awake() => run = RunContext.Of(this);

    protected override void Start()
    {
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        chip = ui.Add(new UIPanel("runNotice") { anchor = UIAnchor.Top, pivot = new Vector2(0.5f, 1), position = new Vector2(0, -130), size = new Vector2(640, 52), color = new Color(0.1f, 0.16f, 0.3f, 0.9f), cornerRadius = 14f, layer = UIRoot.LayerCount - 1, blocksPointer = false, visible = false });
        label = chip.Add(new UILabel("runNoticeText", "", 30f) { effect = UITextEffect.Outline, effectColor = UIArt.Ink, color = UIArt.Gold, blocksPointer = false });
        run.Events?.ChallengeCompleted.Add(OnChallenge);
        run.Events?.FriendPassed.Add(OnFriend);
    }

    protected override void OnDestroy()
    {
        run.Events?.ChallengeCompleted.Remove(OnChallenge);
        run.Events?.FriendPassed.Remove(OnFriend);
    }

    private void OnChallenge(int id)
    {
        bool team = run.Profile?.Weekly.Find(id)?._guildChallenge == true;
        Show(Strings.Get(team ? "Msg_TeamComplete" : "Msg_WeeklyChallCompleted"));
    }

    private void OnFriend(int meters) =>
        Show(string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_PassedFriend"), run.ProfileService?.LastPassed?._name ?? "", meters));

    private void Show(string text)
    {
        if (label == null || chip == null) return;
        label.text = text;
        chip.visible = true;
        hide.Start(ShowSeconds);
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (hide.TickToZero(Time.unscaledDeltaTime) && chip != null) chip.visible = false;
    }
}
