/*
 * Builds one hidden chip at the top of the scene's UI and reveals it when a run event arrives.
 * Start creates the widgets and subscribes two handlers; each composes its text and hands it to
 * Show, which starts the countdown that LateUpdate runs down to hide the chip. Both kinds of
 * notice share that chip and countdown, so a newer one replaces the text still showing.
 */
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

    public string? Shown => chip is { Visible: true } && label != null ? label.text : null;

    protected override void Awake() => run = RunContext.Of(this);

    protected override void Start()
    {
        var ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        chip = ui.Add(new UIPanel("runNotice") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -130), Size = new Vector2(640, 52), color = new Color(0.1f, 0.16f, 0.3f, 0.9f), CornerRadius = 14f, Layer = UIRoot.LayerCount - 1, BlocksPointer = false, Visible = false });
        label = chip.Add(new UILabel("runNoticeText", "", 30f) { Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, color = UIArt.Gold, BlocksPointer = false });
        run.Events?.ChallengeCompleted.Add(OnChallenge);
        run.Events?.FriendPassed.Add(OnFriend);
    }

    protected override void OnDestroy()
    {
        // Takes off the same handlers Start added, so the run's events stop calling into a
        // destroyed component.
        run.Events?.ChallengeCompleted.Remove(OnChallenge);
        run.Events?.FriendPassed.Remove(OnFriend);
    }

    private void OnChallenge(int id)
    {
        // With no profile, or no entry found for the id, the comparison with true fails and the
        // weekly text is used.
        bool team = run.Profile?.Weekly.Find(id)?.GuildChallenge == true;
        Show(Strings.Get(team ? "Msg_TeamComplete" : "Msg_WeeklyChallCompleted"));
    }

    private void OnFriend(int meters) =>
        Show(string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_PassedFriend"), run.ProfileService?.LastPassed?.Name ?? "", meters));

    private void Show(string text)
    {
        if (label == null || chip == null) return;
        label.text = text;
        chip.Visible = true;
        hide.Start(ShowSeconds);
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        // Unscaled time keeps the notice's duration the same when game time is slowed or stopped.
        if (hide.TickToZero(Time.unscaledDeltaTime) && chip != null) chip.Visible = false;
    }
}
