/*
 * Builds its labels once in Start, then polls the run's controller and player instead of listening
 * for events. LateUpdate adds up frame time and calls Refresh when the interval has passed;
 * Refresh compares each value with the one last shown and touches a label only on a change. Start
 * ends with a forced pass that writes everything at once; if the controller or player is not there
 * yet, later passes fill the labels in.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// A plain readout of the run until the real in-run screen exists: score, distance, coins, gems and pickups, speed,
/// the countdown number, and what to press to play.
/// </summary>
public sealed class RunReadout : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    private UIRoot? ui;
    private UILabel? score, distance, coins, gems, pickups, speed, prompt, countdown, title;
    /// <summary>
    /// Starting values that no real reading should match, so the first pass writes even a zero. The
    /// countdown starts at -99 because -1 already means that no countdown is running.
    /// </summary>
    private int shownScore = -1, shownDistance = -1, shownCoins = -1, shownGems = -1, shownPickups = -1, shownSpeed = -1, shownCount = -99;
    private int shownPrompt = -1;
    private float sinceRefresh;

    // Numbers change many times a second; text is rebuilt at most ten times a second.
    private const float RefreshInterval = 0.1f;

    protected override void Start()
    {
        ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        var panel = ui.Add(new UIPanel("readout") { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = new Vector2(16, -16), Size = new Vector2(260, 158), color = new Color(0.08f, 0.1f, 0.16f, 0.55f), CornerRadius = 12f, BlocksPointer = false });
        score = panel.Add(Label("score", new Vector2(16, -12), 34f, UITextAlign.Left));
        distance = panel.Add(Label("distance", new Vector2(16, -54), 22f, UITextAlign.Left));
        coins = panel.Add(Label("coins", new Vector2(16, -80), 22f, UITextAlign.Left));
        gems = panel.Add(Label("gems", new Vector2(16, -106), 22f, UITextAlign.Left));
        pickups = panel.Add(Label("pickups", new Vector2(124, -106), 22f, UITextAlign.Left));
        speed = panel.Add(Label("speed", new Vector2(16, -132), 22f, UITextAlign.Left));
        coins.color = Color.Hex("#ffd24a");
        gems.color = Color.Hex("#6dffb0");
        pickups.color = Color.Hex("#ffb3e2");
        // Above the runner, so the prompt never covers the character.
        title = ui.Add(new UILabel("title", "Kestan Run", 96f) { Anchor = UIAnchor.Center, Position = new Vector2(0, 230), Effect = UITextEffect.Outline, EffectColor = new Color(0.1f, 0.12f, 0.3f, 0.9f), color = Color.Hex("#ffd24a"), BlocksPointer = false });
        prompt = ui.Add(new UILabel("prompt", "", 40f) { Anchor = UIAnchor.Center, Position = new Vector2(0, 150), Effect = UITextEffect.Outline, EffectColor = new Color(0, 0, 0, 0.8f), BlocksPointer = false });
        countdown = ui.Add(new UILabel("countdown", "", 120f) { Anchor = UIAnchor.Center, Position = new Vector2(0, 60), Effect = UITextEffect.Outline, EffectColor = new Color(0, 0, 0, 0.8f), BlocksPointer = false });
        Refresh(true);
    }

    private static UILabel Label(string name, Vector2 pos, float size, UITextAlign align) =>
        new(name, "", size) { Anchor = UIAnchor.TopLeft, Pivot = new Vector2(0, 1), Position = pos, Alignment = align, BlocksPointer = false, Effect = UITextEffect.Shadow, EffectColor = new Color(0, 0, 0, 0.6f) };

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        // Unscaled time keeps the readout refreshing while game time is stopped. The excess over
        // the interval is dropped, so frames of 0.03 s refresh on every fourth one, 0.12 s apart.
        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh < RefreshInterval) return;
        sinceRefresh = 0;
        Refresh(false);
    }

    private void Refresh(bool force)
    {
        var c = run.Controller;
        var p = run.Player;
        // Start assigns all the labels before its first Refresh, so a non-null score stands for
        // the rest and allows the null-forgiving marks below.
        if (c == null || p == null || score == null) return;
        Set(score, ref shownScore, p.Score, "N0", "", force);
        // The cast cuts the fraction off, so 99.9 still reads 99 m.
        Set(distance!, ref shownDistance, (int)c.DistanceTraveled, "N0", " m", force);
        Set(coins!, ref shownCoins, p.CoinCountTotal, "N0", " coins", force);
        Set(gems!, ref shownGems, p.GemCountTotal, "N0", " gems", force);
        Set(pickups!, ref shownPickups, c.PickupsCollectedThisRun(), "N0", " pickups", force);
        // A runner waiting at the start is standing, whatever speed it will start at.
        float v = c.IsGameStarted && !p.IsDead ? p.getRunVelocity() : 0f;
        // Converts metres per second to km/h: 12.5 gives 45. Rounding before the comparison means
        // smaller changes leave the label alone.
        Set(speed!, ref shownSpeed, (int)MathF.Round(v * 3.6f), "", " km/h", force);
        // The floor of 1 keeps a number on screen for as long as the countdown runs; -1 clears the
        // label.
        int count = c.IsInCountdown ? Math.Max(1, c.Pause.CountdownNumber) : -1;
        if (count != shownCount || force)
        {
            shownCount = count;
            if (count > 0) countdown!.SetNumber(count);
            else countdown!.SetText("");
        }
        // After a death the offer and the run-over panel say what to press.
        int promptKind = !c.IsGameStarted ? 0 : p.IsDead ? 3 : c.IsPaused && !c.IsInCountdown ? 2 : 3;
        // Kind 0 is waiting to start, 2 is paused, and 3 shows no prompt. A pause whose countdown
        // is running counts as 3, so the pause text gives way to the number.
        if (promptKind != shownPrompt || force)
        {
            shownPrompt = promptKind;
            title!.Visible = promptKind == 0;
            prompt!.text = promptKind switch
            {
                0 => "Press Enter or click to run",
                2 => "Paused - Esc or P to go on",
                _ => "",
            };
        }
    }

    // Into the label's own buffer: a changing number makes no string.
    private static void Set(UILabel label, ref int shown, int value, string format, string suffix, bool force)
    {
        // The ref parameter updates the caller's own field, so each label needs its own shown
        // value; sharing one would make the labels hide each other's changes.
        if (value == shown && !force) return;
        shown = value;
        label.SetNumber(value, format, suffix: suffix);
    }
}
