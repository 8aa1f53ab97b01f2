using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The records page ("records"): this profile's longest runs and highest scores, best first, as the
/// save keeps them. There are no online boards on the desktop; these are the player's own.
/// </summary>
public sealed class RecordsPage : InfoPage
{
    private readonly UILabel[] distances = new UILabel[PlayerStats.RecordsKept];
    private readonly UILabel[] scores = new UILabel[PlayerStats.RecordsKept];
    private UILabel? noDistances, noScores;

    public RecordsPage(UIRoot ui) : base(ui, "Ttl_Records") { }

    /// <summary>The shown value of a row ("" when the row is empty).</summary>
    public string DistanceRow(int i) => distances[i].visible ? distances[i].text : "";
    public string ScoreRow(int i) => scores[i].visible ? scores[i].text : "";
    /// <summary>The rank shown beside a row of the distances.</summary>
    public string RankText(int i) => distances[i].Parent!.Find<UILabel>("Caption" + i)?.text ?? "";

    protected override void BuildPage(UIWidget into)
    {
        var size = new Vector2(420, 380);
        var d = Group(into, "TopDistances", "Lbl_TopDistances", new Vector2(-225, -20), size);
        var s = Group(into, "TopScores", "Lbl_TopScores", new Vector2(225, -20), size);
        for (int i = 0; i < PlayerStats.RecordsKept; i++)
        {
            distances[i] = Row(d, "", i, Color.White);
            Rank(d, i);
            scores[i] = Row(s, "", i, UIArt.Gold);
            Rank(s, i);
        }
        noDistances = Empty(d);
        noScores = Empty(s);
    }

    // The rank number where a row's caption would be.
    private static void Rank(UIWidget group, int i)
    {
        var caption = group.Find<UILabel>("Caption" + i);
        if (caption != null) caption.SetNumber(i + 1, default, default, ".");
    }

    private static UILabel Empty(UIWidget group)
    {
        var l = group.Add(UIArt.Text("None", Strings.Get("Lbl_NoRecords"), 24f, new Color(0.7f, 0.74f, 0.85f)));
        l.position = new Vector2(0, -20);
        return l;
    }

    public override void Refresh()
    {
        var p = run.Profile?.Player;
        Fill(distances, p?.topDistances, " m", noDistances);
        Fill(scores, p?.topScores, "", noScores);
    }

    private static void Fill(UILabel[] rows, List<int>? values, string suffix, UILabel? none)
    {
        int n = values?.Count ?? 0;
        for (int i = 0; i < rows.Length; i++)
        {
            bool on = i < n;
            rows[i].visible = on;
            rows[i].Parent!.Find<UILabel>("Caption" + i)!.visible = on;
            if (on) rows[i].SetNumber(values![i], "N0", default, suffix);
        }
        if (none != null) none.visible = n == 0;
    }
}
