using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Services;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// Fills the title screen's news line: the server's news in the player's language when it has any, otherwise a
/// random tip. With "use-init-msg" on, or no server, only tips are shown.
/// </summary>
public sealed class NewsFeed : Component
{
    public const string NewsPath = "/news";
    public const int TipCount = 39;

    /// <summary>One news item as the server sends it.</summary>
    public sealed record NewsItem(string Title, string Body, string LanguageShortCode);

    private RunContext run = null!;
    private Notify logger = null!;
    // The tips' own stream: what the line shows never moves the run's random sequence.
    private (uint, uint, uint, uint) tipDraws;

    /// <summary>The text the line was last given (also before the title screen exists).</summary>
    public string Line { get; private set; } = "";
    /// <summary>True when the line holds the server's news, false for a tip.</summary>
    public bool ShowsNews { get; private set; }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.News ??= this;
        logger = new Notify("NewsFeed");
        tipDraws = GameRandom.StateFor(0x9e55);
    }

    protected override void Start()
    {
        bool initMessage = Settings.Of(scene).GetBool("use-init-msg", true);
        if (initMessage || run.Net is not { HasServer: true } agent
            || !agent.Submit(new NetRequest(NewsPath + "?lang=" + Uri.EscapeDataString(Strings.GetISO1LanguageCode()), GotNews)))
            ApplyGameTipForEmptyNews();
    }

    protected override void OnDestroy() { if (run.News == this) run.News = null; }

    private void GotNews(NetRequest request, bool success, string? reply)
    {
        if (!success || !JsonText.TryParse(reply, out var value) || value is not OrderedDictionary<string, object?> o) { Fail("no reply"); return; }
        var code = o.GetValueOrDefault("responseCode");
        if (code == null || ServerCheckIn.ReadCode(code) != 200) { Fail("response code " + (code ?? "missing")); return; }
        if (o.GetValueOrDefault("newsItem") is not List<object?> { Count: > 0 } items) { Fail("no news items"); return; }
        var line = ComposeLine(items);
        SetLine(line, true);
        logger.Info($"news line from the server ({items.Count} items)");
    }

    private void Fail(string why)
    {
        logger.Info("no news from the server (" + Log.Clip(why) + "); a tip instead");
        ApplyGameTipForEmptyNews();
    }

    /// <summary>Newest first: three blanks, then each item's title, three blanks, its body and eight blanks.</summary>
    public static string ComposeLine(List<object?> items)
    {
        var sb = new System.Text.StringBuilder("   ");
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not OrderedDictionary<string, object?> d) continue;
            if (d.GetValueOrDefault("newsTitle") is not string title || d.GetValueOrDefault("newsBody") is not string body
                || d.GetValueOrDefault("languageShortCode") is not string) continue;
            sb.Append(title).Append("   ").Append(body).Append("        ");
        }
        return sb.ToString();
    }

    /// <summary>A random tip (1 to 39) on the news line, with eight blanks either side.</summary>
    public void ApplyGameTipForEmptyNews()
    {
        int n = (int)(GameRandom.Value(ref tipDraws) * (TipCount - 0.0001f)) + 1;
        var text = Strings.Get("Lbl_Tips_" + n).Replace("\\n", " ");
        SetLine("        " + text + "        ", false);
    }

    private void SetLine(string line, bool news)
    {
        Line = line;
        ShowsNews = news;
        run.Screens?.IdolMenuVC?.SetNewsLine(line);
    }
}
