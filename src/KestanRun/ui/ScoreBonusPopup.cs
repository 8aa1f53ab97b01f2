using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.UI;

/// <summary>
/// A bonus to the score shows where the score is: "+15,000" in magenta rises from beside the score chip
/// and fades, and the score swells, for the star pickup and the score-bonus power, whose points would
/// otherwise only make the number jump. The text is written into the label's own buffer: nothing is allocated.
/// </summary>
public sealed class ScoreBonusPopup
{
    public const float Seconds = 1.3f, Rise = 36f, Swell = 0.3f;
    public static readonly Color Magenta = new(1f, 0.45f, 0.9f, 1f);

    private readonly RunContext run;
    private readonly UIWidget score;
    private readonly UILabel label;
    private readonly Vector2 rest;
    private readonly Action<int> onPickup, onPower;
    private RunEvents? events;
    private Countdown showing;
    private long textFor = -1;

    /// <summary>The points the popup shows now (0 when none shows).</summary>
    public long Shown { get; private set; }
    public bool Showing => showing.Running;

    public ScoreBonusPopup(RunContext run, UIWidget chip, UIWidget score)
    {
        this.run = run;
        this.score = score;
        label = chip.Add(UIArt.Text("ScoreBonus", "", 34f, Magenta));
        label.Anchor = UIAnchor.Right;
        label.Pivot = new Vector2(0, 0.5f);
        rest = new Vector2(12, 0);
        label.Position = rest;
        label.SetText("+0,000,000,000");
        label.SetText("");
        label.SetActive(false);
        onPickup = kind => { if (kind == (int)BonusItemType.ScoreBonus) Show(run.Profile?.GetScoreBonusPickupValue() ?? 0); };
        onPower = id => { if (id == (int)PowerType.InstaScoreBonus) Show(InstaScoreBonus.addScore); };
    }

    public void Listen(RunEvents? hub)
    {
        if (hub == events) return;
        Unlisten();
        events = hub;
        hub?.PickupCollected.Add(onPickup);
        hub?.PowerUsed.Add(onPower);
    }

    public void Unlisten()
    {
        events?.PickupCollected.Remove(onPickup);
        events?.PowerUsed.Remove(onPower);
        events = null;
    }

    // The points as the score takes them: the run's multiplier applies to both.
    private void Show(long points)
    {
        if (points <= 0) return;
        var p = run.Player;
        points *= Math.Max(1, p?.ScoreMultiplier ?? 1);
        if (points != textFor)
        {
            textFor = points;
            label.SetNumber(points, "N0", "+");
        }
        Shown = points;
        showing.Start(Seconds);
        label.SetActive(true);
    }

    /// <summary>Rises and fades by a frame's unscaled time.</summary>
    public void Tick(float dt)
    {
        if (!showing.Running) return;
        bool over = showing.TickToZero(dt);
        float k = 1f - MathF.Max(0f, showing.Left) / Seconds;
        label.Position = rest + new Vector2(0, Rise * MathF.Sqrt(k));
        label.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        // A quick swell of the score as the points land, settled by a third of the way.
        float swell = MathF.Max(0f, 1f - k * 3f);
        score.Scale = new Vector2(1f + Swell * swell);
        if (!over) return;
        Shown = 0;
        label.SetActive(false);
        score.Scale = Vector2.One;
    }

    /// <summary>A new run starts with nothing showing.</summary>
    public void Reset()
    {
        showing.Stop();
        Shown = 0;
        label.SetActive(false);
        score.Scale = Vector2.One;
    }
}
