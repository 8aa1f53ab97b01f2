/*
 * Runs one operator command against the same database the server uses, then returns an exit code:
 * 0 for success, 1 for a bad or unreadable file, 2 for wrong usage. RunAsync splits the arguments
 * into command words and settings, opens and migrates the database, and matches the words to a
 * branch that calls Seeding or the Store.
 */
using KestanRun.Server.Storage;

namespace KestanRun.Server;

/// <summary>The operator's commands: publish challenges and news, list and add teams. Each prints one line a result.</summary>
public static class Operator
{
    public static bool IsCommand(string[] args) => args.Length > 0 && args[0] is "challenges" or "news" or "teams";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // Only the arguments from the first "--" on reach the configuration. For teams add RED
        // --data-dir d, Words gives 3 and the slice is --data-dir d.
        var options = ServerApp.ReadOptions(ServerApp.CreateBuilder(args[Math.Min(args.Length, Words(args))..]).Configuration);
        await using var db = Database.Open(options);
        // Migrating first lets a command work on a brand-new database. Samples are not added here;
        // only ServerApp.BuildAsync seeds them.
        await Migrations.RunAsync(db);
        var store = new Store(db);
        try
        {
            switch (args)
            {
                case ["challenges", "add", var file, ..]:
                    // The whole file is parsed and checked before anything is stored, so a bad
                    // entry publishes nothing.
                    var challenges = Seeding.ReadChallenges(await File.ReadAllTextAsync(file), DateTimeOffset.UtcNow);
                    await store.PutChallengesAsync(challenges);
                    foreach (var c in challenges)
                        output.WriteLine($"challenge {c.Id} ({(c.IsTeam ? "team" : "weekly")}) \"{c.Title}\" {c.StartDate:u} to {c.EndDate:u}");
                    // Running servers are separate processes with their own cached set, so new
                    // challenges appear when that cache expires. The figure comes from this
                    // command's settings and matches only if the servers use the same value.
                    output.WriteLine($"{challenges.Count} challenge(s) published on {db.EngineName}; servers show them within {options.CacheSeconds:0.#} s");
                    return 0;
                case ["news", "add", var file, ..]:
                    var news = Seeding.ReadNews(await File.ReadAllTextAsync(file));
                    await store.AddNewsAsync(news);
                    output.WriteLine($"{news.Count} news item(s) published on {db.EngineName}");
                    return 0;
                case ["teams", "list", ..]:
                    foreach (var t in await store.TeamsAsync()) output.WriteLine($"{t.Code}\t{t.Members} member(s)\t{t.Name}");
                    return 0;
                case ["teams", "add", var code, ..]:
                    var clean = Api.CleanTeamCode(code);
                    if (clean == null) { error.WriteLine("a team code is 3 to 16 letters, digits or dashes"); return 2; }
                    // The fourth argument is the name unless it starts a setting: in teams add RED
                    // --data-dir d it is "--data-dir", so the cleaned code becomes the name.
                    string name = args.Length > 3 && !args[3].StartsWith("--", StringComparison.Ordinal) ? args[3] : clean;
                    var team = await store.AddTeamAsync(clean, name);
                    output.WriteLine($"team {team.Code} \"{team.Name}\"");
                    return 0;
                default:
                    error.WriteLine("commands: challenges add FILE | news add FILE | teams list | teams add CODE [NAME]  (then --data-dir DIR or --Postgres CONN)");
                    return 2;
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    // The command's own words come before the first "--" setting.
    private static int Words(string[] args)
    {
        int i = 0;
        while (i < args.Length && !args[i].StartsWith("--", StringComparison.Ordinal)) i++;
        return i;
    }
}
