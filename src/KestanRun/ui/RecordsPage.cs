/*
 * Shows the saved bests in two columns of fixed rows, with two lines of online boards below them.
 * BuildPage makes the rows and labels once; Refresh then only refills or hides them, so BuildPage
 * has to run first. Saved lists go through Fill. The online lines go through FillOnline, which
 * runs on each Refresh with the boards already held and again when the check-in raises
 * LeaderBoardRetrieved.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The records page ("records"): this profile's longest runs and highest scores, best first, as the
/// save keeps them, and beside them, when the game server answers, this week's online boards: the top runs and
/// scores, the player's place and the team's best.
/// </summary>
public sealed class RecordsPage : InfoPage
{
    private readonly UILabel[] distances = new UILabel[PlayerStats.RecordsKept];
    private readonly UILabel[] scores = new UILabel[PlayerStats.RecordsKept];
    private UILabel? noDistances, noScores, online, onlineScores;
    /// <summary>
    /// Set once FillOnline is attached to the check-in's event, so that repeated refreshes do not
    /// subscribe it again and fill the lines several times per arrival.
    /// </summary>
    private bool listening;

    /// <summary>The online boards' line ("" offline or before they arrive).</summary>
    public string OnlineText => online is { Visible: true } && onlineScores != null ? online.text + "\n" + onlineScores.text : "";

    public RecordsPage(UIRoot ui) : base(ui, "Ttl_Records") { }

    /// <summary>The shown value of a row ("" when the row is empty).</summary>
    public string DistanceRow(int i) => distances[i].Visible ? distances[i].text : "";
    public string ScoreRow(int i) => scores[i].Visible ? scores[i].text : "";
    /// <summary>The rank shown beside a row of the distances.</summary>
    public string RankText(int i) => distances[i].Parent!.Find<UILabel>("Caption" + i)?.text ?? "";

    protected override void BuildPage(UIWidget into)
    {
        // The columns' centres are 450 apart and each is 420 wide, which leaves a gap of 30
        // between them.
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
        online = into.Add(UIArt.Text("Online", "", 22f, new Color(0.75f, 0.85f, 1f)));
        online.Anchor = UIAnchor.Bottom; online.Pivot = new Vector2(0.5f, 0f); online.Position = new Vector2(0, 50); online.MaxWidth = 1100f;
        online.Visible = false;
        onlineScores = into.Add(UIArt.Text("OnlineScores", "", 22f, new Color(0.75f, 0.85f, 1f)));
        onlineScores.Anchor = UIAnchor.Bottom; onlineScores.Pivot = new Vector2(0.5f, 0f); onlineScores.Position = new Vector2(0, 18); onlineScores.MaxWidth = 1100f;
        onlineScores.Visible = false;
    }

    // The rank number where a row's caption would be.
    private static void Rank(UIWidget group, int i)
    {
        var caption = group.Find<UILabel>("Caption" + i);
        // Ranks count from 1, so row 0 reads "1.".
        if (caption != null) caption.SetNumber(i + 1, default, default, ".");
    }

    private static UILabel Empty(UIWidget group)
    {
        var l = group.Add(UIArt.Text("None", Strings.Get("Lbl_NoRecords"), 24f, new Color(0.7f, 0.74f, 0.85f)));
        l.Position = new Vector2(0, -20);
        return l;
    }

    public override void Refresh()
    {
        // With no profile both lists are null, and Fill treats that as no records.
        var p = run.Profile?.Player;
        Fill(distances, p?.topDistances, " m", noDistances);
        Fill(scores, p?.topScores, "", noScores);
        FillOnline();
        if (run.CheckIn is { Online: true } checkIn)
        {
            // Subscribed before the request below, so an answer raised during that call is still
            // heard.
            if (!listening) { checkIn.LeaderBoardRetrieved += FillOnline; listening = true; }
            checkIn.RefreshLeaderboards();
        }
    }

    // "This week online: longest #3 (top Ana 1,234 m) · highest #5 (top Bo 56,000) · team best Ana 1,234 m".
    private void FillOnline()
    {
        if (online == null || onlineScores == null) return;
        var boards = run.ServerPlayer?.Leaderboards;
        // Set before the early return, so lines shown earlier are hidden again once there are no
        // boards.
        online.Visible = onlineScores.Visible = boards != null;
        if (boards == null) return;
        var sb = new System.Text.StringBuilder(Strings.Get("Lbl_OnlineRecords")).Append(':');
        Board(sb, boards.GetValueOrDefault("distance") as OrderedDictionary<string, object?>, Strings.Get("Lbl_OnlineLongest"), " m");
        online.SetText(sb.ToString());
        sb.Clear();
        Board(sb, boards.GetValueOrDefault("score") as OrderedDictionary<string, object?>, Strings.Get("Lbl_OnlineHighest"), "");
        // Board starts its text with two spaces to part it from a heading; this line has none, so
        // they are trimmed. A missing score board leaves the line empty.
        onlineScores.SetText(sb.ToString().Trim());
    }

    /// <summary>
    /// Appends one board, leaving out whatever it lacks. Rank 3, a top row of Ana with 1234 and
    /// unit " m" give the label, " #3", then the top label with "Ana 1,234 m" in brackets; the
    /// team's best follows after a comma.
    /// </summary>
    private static void Board(System.Text.StringBuilder sb, OrderedDictionary<string, object?>? board, string what, string unit)
    {
        if (board == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append("  ").Append(what);
        if (board.GetValueOrDefault("rank") is long rank && rank > 0) sb.Append(" #").Append(rank.ToString(inv));
        // This pattern matches only when Top returns a value, so a null result skips the bracket.
        if (Top(board, "top") is var (name, value)) sb.Append(" (").Append(Strings.Get("Lbl_OnlineTop")).Append(' ').Append(name).Append(' ').Append(value.ToString("N0", inv)).Append(unit).Append(')');
        if (Top(board, "team") is var (tn, tv)) sb.Append(", ").Append(Strings.Get("Lbl_OnlineTeam")).Append(' ').Append(tn).Append(' ').Append(tv.ToString("N0", inv)).Append(unit);
    }

    /// <summary>
    /// Takes the first row as the best, without sorting. A missing or empty list gives null; a row
    /// without a name shows "?", and a value that is not a long counts as 0.
    /// </summary>
    private static (string, long)? Top(OrderedDictionary<string, object?> board, string key) =>
        board.GetValueOrDefault(key) is List<object?> { Count: > 0 } rows && rows[0] is OrderedDictionary<string, object?> r
            ? (r.GetValueOrDefault("name") as string ?? "?", r.GetValueOrDefault("value") is long v ? v : 0) : null;

    private static void Fill(UILabel[] rows, List<int>? values, string suffix, UILabel? none)
    {
        int n = values?.Count ?? 0;
        // Goes over all rows, not just the values, so rows left from a longer list are hidden.
        // Values beyond the last row are ignored.
        for (int i = 0; i < rows.Length; i++)
        {
            bool on = i < n;
            rows[i].Visible = on;
            // The rank is a separate label in the same group, so it has to be hidden along with
            // its row.
            rows[i].Parent!.Find<UILabel>("Caption" + i)!.Visible = on;
            if (on) rows[i].SetNumber(values![i], "N0", default, suffix);
        }
        if (none != null) none.Visible = n == 0;
    }
}
