/*
 * Turns authored JSON files into challenge and news records, for the operator's commands and for
 * filling a new database. Both readers go through Parse and report bad content as FormatException,
 * which Operator turns into an error line and exit code 1. They return a complete list or throw,
 * so callers store nothing from a file that fails.
 */
using System.Text.Json;
using KestanRun.Server.Storage;

namespace KestanRun.Server;

/// <summary>Content files: challenges and news as operators write them, and the samples a new database starts with.</summary>
public static class Seeding
{
    public static string SampleFolder(ServerOptions options) =>
        string.IsNullOrEmpty(options.SampleContentDir) ? Path.Combine(AppContext.BaseDirectory, "sample-content") : options.SampleContentDir;

    public static async Task SeedAsync(Store store, ServerOptions options, DateTimeOffset now)
    {
        var folder = SampleFolder(options);
        var challenges = Path.Combine(folder, "challenges.json");
        var news = Path.Combine(folder, "news.json");
        // A missing file is skipped, so a content folder may hold only one of the two.
        if (File.Exists(challenges)) await store.PutChallengesAsync(ReadChallenges(File.ReadAllText(challenges), now));
        if (File.Exists(news)) await store.AddNewsAsync(ReadNews(File.ReadAllText(news)));
    }

    /// <summary>A JSON array of challenges (see <see cref="ChallengeRecord.FromAuthoring"/>). Throws <see cref="FormatException"/>.</summary>
    public static List<ChallengeRecord> ReadChallenges(string text, DateTimeOffset now)
    {
        using var doc = Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("a challenge file is a JSON array");
        // ToList runs the conversion now, while the document is open; a lazy query would read
        // elements after it is disposed.
        var list = doc.RootElement.EnumerateArray().Select(e => ChallengeRecord.FromAuthoring(e, now)).ToList();
        // Ids 4, 7, 4 are refused with "challenge 4". ChallengeSet.ById relies on unique ids and
        // would throw on a repeat.
        var twice = list.GroupBy(c => c.Id).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new FormatException($"challenge {twice.Key} is in the file twice");
        return list;
    }

    /// <summary>A JSON array of {"lang", "title", "body"}; the language is one of the game's codes.</summary>
    public static List<NewsEntry> ReadNews(string text)
    {
        using var doc = Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("a news file is a JSON array");
        var list = new List<NewsEntry>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            string? lang = Text(e, "lang"), title = Text(e, "title"), body = Text(e, "body");
            // Every earlier item was added or ended the method, so Count + 1 is this item's
            // position: after two good items the third is reported as 3.
            if (lang == null || !GameService.Languages.Contains(lang)) throw new FormatException($"news item {list.Count + 1}: \"lang\" must be one of {string.Join(", ", GameService.Languages)}");
            // An empty body is accepted and only a missing or non-string one is refused, while a
            // title must have visible text.
            if (string.IsNullOrWhiteSpace(title) || body == null) throw new FormatException($"news item {list.Count + 1}: needs \"title\" and \"body\"");
            if (title.Length > 200 || body.Length > 1000) throw new FormatException($"news item {list.Count + 1}: title or body too long");
            list.Add(new NewsEntry(lang, title, body));
        }
        return list;
    }

    private static JsonDocument Parse(string text)
    {
        // More lenient than Json.ReadOptions, as people write these files by hand: comments and
        // trailing commas pass.
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message); }
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds. A missing key and
    /// a value that is not a string both give null, which ReadNews rejects.
    /// </summary>
    private static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
