using System.Globalization;
using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The post-run page of weekly challenges: up to three, each with its bar counting up from where it stood when
/// play was pressed, and the time left to the first one's end, refreshed each second. A challenge finished in the
/// run and not yet collected is paid here.
/// </summary>
public sealed class PostRunChallengePage
{
    public const int Cells = 3;
    /// <summary>Each bar's count-up.</summary>
    public const float CellSeconds = 0.8f;

    private readonly UILabel[] titles = new UILabel[Cells];
    private readonly UILabel[] amounts = new UILabel[Cells];
    private readonly UIPanel[] bars = new UIPanel[Cells];
    private readonly UIPanel[] rows = new UIPanel[Cells];
    private readonly float[] from = new float[Cells], to = new float[Cells];
    private readonly int[] targets = new int[Cells];
    private readonly string[] suffixes = new string[Cells];
    private readonly UILabel countdown;
    private DateTimeOffset firstEnd;
    private float t, sinceCountdown;
    private int count;
    private const float BarWidth = 600f;

    public int Shown => count;
    public string CountdownText => countdown.text;

    public PostRunChallengePage(UIWidget page)
    {
        countdown = page.Add(UIArt.Text("ChallengeCountdown", "", 26f, new Color(0.75f, 0.8f, 0.9f)));
        countdown.Anchor = UIAnchor.Top; countdown.Position = new Vector2(0, -96);
        for (int i = 0; i < Cells; i++)
        {
            var row = rows[i] = page.Add(new UIPanel("Challenge" + i) { Anchor = UIAnchor.Top, Position = new Vector2(0, -170 - 96 * i), Size = new Vector2(760, 84), color = UIArt.ChipColor, CornerRadius = 12f });
            titles[i] = row.Add(UIArt.Text("Title", "", 26f, Color.White));
            titles[i].Anchor = UIAnchor.TopLeft; titles[i].Pivot = new Vector2(0f, 1f); titles[i].Position = new Vector2(24, -10); titles[i].MaxWidth = 520f;
            amounts[i] = row.Add(UIArt.Text("Amount", "", 24f, UIArt.Gold));
            amounts[i].Anchor = UIAnchor.TopRight; amounts[i].Pivot = new Vector2(1f, 1f); amounts[i].Position = new Vector2(-24, -12);
            var track = row.Add(new UIPanel("Track") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0f, 0f), Position = new Vector2(24, 14), Size = new Vector2(BarWidth, 16), color = new Color(0, 0, 0, 0.35f), CornerRadius = 8f });
            bars[i] = track.Add(new UIPanel("Fill") { Anchor = UIAnchor.Left, Pivot = new Vector2(0f, 0.5f), Size = new Vector2(0, 16), color = Color.Hex("#58b8e8"), CornerRadius = 8f });
            row.Visible = false;
        }
    }

    /// <summary>Fills the cells from the weekly challenges, soonest to end first; false when there are none.</summary>
    public bool Fill(WeeklyChallenges weekly)
    {
        var list = new List<ObjectiveProtoData>(weekly.WeeklyObjectivesList);
        list.Sort((a, b) => a.EndDate != b.EndDate ? a.EndDate.CompareTo(b.EndDate) : a.Id.CompareTo(b.Id));
        count = Math.Min(Cells, list.Count);
        for (int i = 0; i < Cells; i++)
        {
            rows[i].Visible = i < count;
            if (i >= count) continue;
            var o = list[i];
            int target = Math.Max(1, o.First?.StatValue ?? 1);
            targets[i] = target;
            suffixes[i] = " / " + target.ToString("N0", CultureInfo.InvariantCulture);
            titles[i].SetText(o.Title);
            from[i] = Math.Clamp(weekly.PreviousWeeklyObjectiveStats.GetValueOrDefault(o.Id, 0), 0, target);
            to[i] = Math.Clamp((int)Math.Min(int.MaxValue, WeeklyChallenges.Progress(o)), 0, target);
            bars[i].color = to[i] >= target ? UIArt.Chosen : Color.Hex("#58b8e8");
        }
        firstEnd = count > 0 ? list[0].EndDate : DateTimeOffset.MinValue;
        t = 0f;
        sinceCountdown = 1f;
        Advance(0f);
        return count > 0;
    }

    /// <summary>The bars move on cell by cell; the countdown is written once a second. True once every bar is full.</summary>
    public bool Advance(float dt)
    {
        t += dt;
        sinceCountdown += dt;
        if (sinceCountdown >= 1f)
        {
            sinceCountdown = 0f;
            countdown.SetText(string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_ChallengeEnds"), ObjectivesScreen.TimeLeftText(firstEnd - GameClock.Now)));
        }
        for (int i = 0; i < count; i++)
        {
            float k = Math.Clamp((t - i * CellSeconds) / CellSeconds, 0f, 1f);
            float v = from[i] + (to[i] - from[i]) * k;
            bars[i].Size = new Vector2(BarWidth * v / targets[i], 16);
            amounts[i].SetNumber((int)v, "N0", default, suffixes[i]);
        }
        return t >= count * CellSeconds;
    }
}
