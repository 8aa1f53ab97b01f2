/*
 * Holds the server's queries for challenges, news, players, teams, progress and the weekly boards,
 * and turns their rows into small records. Methods pass a lambda to db.ReadAsync or db.WriteAsync,
 * which supplies the connection and, for writes, the transaction that the lambda's commands must
 * carry. Progress posts feed three tables: progress, weekly_bests and the all-time best on
 * players; the board methods then rank weekly_bests for one week. Ranks are not stored but counted
 * from the sort order, so the board queries have to agree on that order. The tables come from
 * Migrations, which must have run first.
 */
using System.Data.Common;
using System.Text.Json;

namespace KestanRun.Server.Storage;

public sealed record NewsEntry(string Lang, string Title, string Body);
/// <summary>
/// TeamId is null until the player joins a team.
/// </summary>
public sealed record PlayerRow(string Id, string TokenHash, string Name, long? TeamId);
public sealed record TeamRow(long Id, string Code, string Name);
public sealed record MemberRow(string PlayerId, string Name, long BestDistance);
public sealed record ProgressRow(string PlayerId, long ChallengeId, long ConditionIndex, long Value);
/// <summary>
/// Rank is the row's place in the list it was read for, so the same player can have one rank on the
/// week's board and another on a team's.
/// </summary>
public sealed record BoardRow(int Rank, string PlayerId, string Name, long Value);
public sealed record TeamSummary(string Code, string Name, long Members);

/// <summary>A run's figures and challenge progress, as absolute values: storing keeps the larger of old and new.</summary>
public sealed record ProgressPost(IReadOnlyList<(long ChallengeId, long ConditionIndex, long Value)> Progress, long Distance, long Score);

/// <summary>Every query the server makes; each value is a parameter.</summary>
public sealed class Store(Database db)
{
    public Database Db => db;

    /// <summary>
    /// The time window includes its start and excludes its end: a challenge from 100 to 200 is
    /// active at 100 and at 199 but not at 200, so back-to-back challenges don't overlap.
    /// </summary>
    public Task<List<ChallengeRecord>> ActiveChallengesAsync(DateTimeOffset now) => db.ReadAsync(async c =>
    {
        var list = new List<ChallengeRecord>();
        await using var q = Database.Command(c, null,
            "SELECT record FROM challenges WHERE start_at <= @now AND end_at > @now ORDER BY id", ("@now", now.ToUnixTimeSeconds()));
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            // The columns serve only to filter; the challenge itself is rebuilt from its stored
            // JSON, with the caller's time passed on.
            using var doc = JsonDocument.Parse(r.GetString(0));
            list.Add(ChallengeRecord.FromAuthoring(doc.RootElement, now));
        }
        return list;
    });

    /// <summary>
    /// Inserts new challenges and overwrites those whose id exists, all in one transaction. If an
    /// id comes twice in the list, the later record wins. The result counts the records given,
    /// whether inserted or replaced.
    /// </summary>
    public Task<int> PutChallengesAsync(IReadOnlyList<ChallengeRecord> records) => db.WriteAsync(async (c, tx) =>
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        foreach (var rec in records)
        {
            await using var q = Database.Command(c, tx, """
                INSERT INTO challenges (id, is_team, start_at, end_at, record, published_at) VALUES (@id, @team, @start, @end, @record, @now)
                ON CONFLICT (id) DO UPDATE SET is_team = excluded.is_team, start_at = excluded.start_at, end_at = excluded.end_at,
                    record = excluded.record, published_at = excluded.published_at
                """,
                ("@id", (long)rec.Id), ("@team", rec.IsTeam ? 1L : 0L), ("@start", rec.StartDate.ToUnixTimeSeconds()),
                ("@end", rec.EndDate.ToUnixTimeSeconds()), ("@record", rec.ToStoredJson()), ("@now", now));
            await q.ExecuteNonQueryAsync();
        }
        return records.Count;
    });

    /// <summary>
    /// A table name can't be sent as a parameter, so it is joined into the SQL after a check
    /// against four fixed names. Any other name, including progress and weekly_bests, throws
    /// ArgumentException.
    /// </summary>
    public Task<long> CountAsync(string table) => db.ReadAsync(async c =>
    {
        // Table names are the schema's own, never a caller's text.
        if (table is not ("challenges" or "news" or "players" or "teams")) throw new ArgumentException("unknown table", nameof(table));
        await using var q = Database.Command(c, null, "SELECT COUNT(*) FROM " + table);
        return Convert.ToInt64(await q.ExecuteScalarAsync());
    });

    public Task<int> AddNewsAsync(IReadOnlyList<NewsEntry> items) => db.WriteAsync(async (c, tx) =>
    {
        // Milliseconds here, where the other tables store seconds. The whole list shares this one
        // time, so only the ids tell the order of items added together.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        foreach (var n in items)
        {
            await using var q = Database.Command(c, tx, "INSERT INTO news (lang, title, body, published_at) VALUES (@lang, @title, @body, @at)",
                ("@lang", n.Lang), ("@title", n.Title), ("@body", n.Body), ("@at", now));
            await q.ExecuteNonQueryAsync();
        }
        return items.Count;
    });

    /// <summary>The newest items in one language, newest last.</summary>
    public Task<List<NewsEntry>> NewsAsync(string lang, int most) => db.ReadAsync(async c =>
    {
        var list = new List<NewsEntry>();
        // Sorting newest first lets LIMIT keep the newest items; id settles the order of items
        // with an equal time.
        await using var q = Database.Command(c, null,
            "SELECT lang, title, body FROM news WHERE lang = @lang ORDER BY published_at DESC, id DESC LIMIT @most",
            ("@lang", lang), ("@most", (long)most));
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new NewsEntry(r.GetString(0), r.GetString(1), r.GetString(2)));
        // Of items 1 to 5 with most = 3, the query gives 5, 4, 3 and this turns them into 3, 4, 5.
        list.Reverse();
        return list;
    });

    /// <summary>
    /// Gives false when the id is already taken, and leaves that player's token hash and name as
    /// they were.
    /// </summary>
    public Task<bool> AddPlayerAsync(string id, string tokenHash, string name) => db.WriteAsync(async (c, tx) =>
    {
        await using var q = Database.Command(c, tx, """
            INSERT INTO players (id, token_hash, name, team_id, best_distance, created_at) VALUES (@id, @hash, @name, NULL, 0, @now)
            ON CONFLICT (id) DO NOTHING
            """, ("@id", id), ("@hash", tokenHash), ("@name", name), ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        // One affected row means the insert happened; a conflict on the id affects none.
        return await q.ExecuteNonQueryAsync() == 1;
    });

    /// <summary>
    /// Gives null for an unknown id. The token hash comes back with the row, so the comparison is
    /// left to the caller.
    /// </summary>
    public Task<PlayerRow?> PlayerAsync(string id) => db.ReadAsync(async c =>
    {
        await using var q = Database.Command(c, null, "SELECT id, token_hash, name, team_id FROM players WHERE id = @id", ("@id", id));
        await using var r = await q.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new PlayerRow(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : Convert.ToInt64(r.GetValue(3)));
    });

    public Task<TeamRow?> TeamAsync(long id) => db.ReadAsync(c => TeamWhere(c, null, "id = @k", id));

    private static async Task<TeamRow?> TeamWhere(DbConnection c, DbTransaction? tx, string where, object key)
    {
        await using var q = Database.Command(c, tx, "SELECT id, code, name FROM teams WHERE " + where, ("@k", key));
        await using var r = await q.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new TeamRow(Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2));
    }

    /// <summary>
    /// When the code is already in use, the existing team comes back under its stored name and the
    /// name given here is dropped.
    /// </summary>
    public Task<TeamRow> AddTeamAsync(string code, string name) => db.WriteAsync(async (c, tx) =>
    {
        await using (var q = Database.Command(c, tx, "INSERT INTO teams (code, name, created_at) VALUES (@code, @name, @now) ON CONFLICT (code) DO NOTHING",
            ("@code", code), ("@name", name), ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())))
            await q.ExecuteNonQueryAsync();
        // Reading back by code serves both cases, a fresh insert and a conflict, and fetches the
        // id the database assigned. One of the two has put the row there, hence the null-forgiving
        // mark.
        return (await TeamWhere(c, tx, "code = @k", code))!;
    });

    /// <summary>
    /// NoSuchTeam comes without a team and only when creating is not allowed; TeamFull and Joined
    /// come with the team that was found or made.
    /// </summary>
    public enum JoinResult { Joined, NoSuchTeam, TeamFull }

    /// <summary>Moves the player into the team with the code, making the team first when allowed.</summary>
    public Task<(JoinResult Result, TeamRow? Team)> JoinTeamAsync(string playerId, string code, bool create, int maxSize) => db.WriteAsync(async (c, tx) =>
    {
        // Makes joins take turns, whatever their team, until the transaction ends. Without it, two
        // players could both count 3 members in a team of at most 4 and both get in. The key
        // differs from the one Migrations locks, so the two don't block each other.
        if (db.IsPostgres)
            await using (var l = Database.Command(c, tx, "SELECT pg_advisory_xact_lock(7275002)")) await l.ExecuteNonQueryAsync();
        var team = await TeamWhere(c, tx, "code = @k", code);
        if (team == null)
        {
            if (!create) return (JoinResult.NoSuchTeam, (TeamRow?)null);
            // A team made by joining has no name of its own yet, so the code fills both columns.
            await using (var ins = Database.Command(c, tx, "INSERT INTO teams (code, name, created_at) VALUES (@code, @code, @now) ON CONFLICT (code) DO NOTHING",
                ("@code", code), ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())))
                await ins.ExecuteNonQueryAsync();
            team = (await TeamWhere(c, tx, "code = @k", code))!;
        }
        long members;
        // The player is left out of the count, so joining one's own full team again succeeds: with
        // maxSize 4 and 4 members including the player, this gives 3.
        await using (var n = Database.Command(c, tx, "SELECT COUNT(*) FROM players WHERE team_id = @t AND id <> @p", ("@t", team.Id), ("@p", playerId)))
            members = Convert.ToInt64(await n.ExecuteScalarAsync());
        if (members >= maxSize) return (JoinResult.TeamFull, team);
        // A player has a single team_id, so setting it also takes the player out of any earlier
        // team.
        await using (var u = Database.Command(c, tx, "UPDATE players SET team_id = @t WHERE id = @p", ("@t", team.Id), ("@p", playerId)))
            await u.ExecuteNonQueryAsync();
        return (JoinResult.Joined, team);
    });

    public Task<List<TeamSummary>> TeamsAsync() => db.ReadAsync(async c =>
    {
        var list = new List<TeamSummary>();
        // The LEFT JOIN keeps teams without players, and COUNT(p.id) skips the NULL such a team
        // yields, giving 0 where COUNT(*) would give 1.
        await using var q = Database.Command(c, null, """
            SELECT t.code, t.name, COUNT(p.id) FROM teams t LEFT JOIN players p ON p.team_id = t.id GROUP BY t.id, t.code, t.name ORDER BY t.code
            """);
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new TeamSummary(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2))));
        return list;
    });

    public Task<List<MemberRow>> MembersAsync(long teamId, int most) => db.ReadAsync(async c =>
    {
        var list = new List<MemberRow>();
        // Ranks by all-time best distance, not the week's; id breaks ties, so the cut at LIMIT
        // falls in the same place each time.
        await using var q = Database.Command(c, null,
            "SELECT id, name, best_distance FROM players WHERE team_id = @t ORDER BY best_distance DESC, id LIMIT @most",
            ("@t", teamId), ("@most", (long)most));
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new MemberRow(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2))));
        return list;
    });

    /// <summary>
    /// Gives the members' separate rows, unsorted and not summed. Membership is looked up at the
    /// time of the query, so a player's progress goes along when the player changes team.
    /// </summary>
    public Task<List<ProgressRow>> TeamProgressAsync(long teamId) => db.ReadAsync(async c =>
    {
        var list = new List<ProgressRow>();
        await using var q = Database.Command(c, null, """
            SELECT pr.player_id, pr.challenge_id, pr.condition_index, pr.value FROM progress pr
            JOIN players p ON p.id = pr.player_id WHERE p.team_id = @t
            """, ("@t", teamId));
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync())
            list.Add(new ProgressRow(r.GetString(0), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3))));
        return list;
    });

    /// <summary>
    /// Gathers a player's challenge progress, all-time best and figures for one week over a single
    /// connection. An unknown player, or one without a row for the week, yields an empty list or
    /// zeros rather than an error.
    /// </summary>
    public Task<(List<ProgressRow> Progress, long BestDistance, long WeekDistance, long WeekScore)> PlayerProgressAsync(string playerId, int week) => db.ReadAsync(async c =>
    {
        var list = new List<ProgressRow>();
        // The reader is closed before the next query starts, because a PostgreSQL connection can't
        // run another command while a reader is open on it.
        await using (var q = Database.Command(c, null,
            "SELECT player_id, challenge_id, condition_index, value FROM progress WHERE player_id = @p ORDER BY challenge_id, condition_index", ("@p", playerId)))
        await using (var r = await q.ExecuteReaderAsync())
            while (await r.ReadAsync())
                list.Add(new ProgressRow(r.GetString(0), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3))));
        long best = 0, wd = 0, ws = 0;
        // ExecuteScalarAsync gives null when no row matches, and that becomes 0.
        await using (var q = Database.Command(c, null, "SELECT best_distance FROM players WHERE id = @p", ("@p", playerId)))
            best = Convert.ToInt64(await q.ExecuteScalarAsync() ?? 0L);
        await using (var q = Database.Command(c, null, "SELECT best_distance, best_score FROM weekly_bests WHERE week = @w AND player_id = @p",
            ("@w", (long)week), ("@p", playerId)))
        await using (var r = await q.ExecuteReaderAsync())
            if (await r.ReadAsync()) { wd = Convert.ToInt64(r.GetValue(0)); ws = Convert.ToInt64(r.GetValue(1)); }
        return (list, best, wd, ws);
    });

    /// <summary>Stores a post: every value keeps the larger of what was stored and what came, so a replay changes nothing.</summary>
    public Task<int> PostProgressAsync(string playerId, int week, ProgressPost post) =>
        PostProgressBatchAsync([(playerId, week, post)]);

    /// <summary>Stores several players' posts in one transaction, in player order so that two writers never wait on each other in a ring.</summary>
    public Task<int> PostProgressBatchAsync(IReadOnlyList<(string PlayerId, int Week, ProgressPost Post)> posts) => db.WriteAsync(async (c, tx) =>
    {
        // The statements are collected first, so the batch and the one-by-one path run the same
        // SQL in the same order.
        var statements = new List<(string Sql, (string, object?)[] Parameters)>();
        // Ordinal comparison gives the same order under any culture setting, which the waiting
        // rule above depends on. The sort is stable, so several posts by one player keep their
        // given order.
        foreach (var (playerId, week, post) in posts.OrderBy(p => p.PlayerId, StringComparer.Ordinal))
            ProgressStatements(statements, playerId, week, post);
        if (c.CanCreateBatch)
        {
            // One round trip for the whole group where the engine takes batches (PostgreSQL).
            await using var batch = c.CreateBatch();
            // A batch doesn't take up the connection's transaction by itself; it has to be set
            // here.
            batch.Transaction = tx;
            foreach (var (sql, parameters) in statements)
            {
                var bc = batch.CreateBatchCommand();
                bc.CommandText = sql;
                Database.Bind(bc.Parameters, bc.CreateParameter, parameters);
                batch.BatchCommands.Add(bc);
            }
            await batch.ExecuteNonQueryAsync();
        }
        else
        {
            foreach (var (sql, parameters) in statements)
            {
                await using var q = Database.Command(c, tx, sql, parameters);
                await q.ExecuteNonQueryAsync();
            }
        }
        // Counts the posts received, not the rows changed; a replay that raises nothing gives the
        // same number.
        return posts.Count;
    });

    /// <summary>
    /// In the conflict branch, excluded is the incoming row and progress the stored one. With 40
    /// stored, a post of 25 leaves 40 and a post of 60 makes it 60. CASE does this without a
    /// greatest-of-two function, whose name varies between engines.
    /// </summary>
    private const string UpsertProgress = """
        INSERT INTO progress (player_id, challenge_id, condition_index, value) VALUES (@p, @c, @i, @v)
        ON CONFLICT (player_id, challenge_id, condition_index)
        DO UPDATE SET value = CASE WHEN excluded.value > progress.value THEN excluded.value ELSE progress.value END
        """;

    /// <summary>
    /// The two columns rise independently: 500 and 90 stored, then 400 and 120 posted, gives 500
    /// and 120. A row's distance and score may therefore come from different runs.
    /// </summary>
    private const string UpsertWeeklyBest = """
        INSERT INTO weekly_bests (week, player_id, best_distance, best_score) VALUES (@w, @p, @d, @s)
        ON CONFLICT (week, player_id) DO UPDATE SET
            best_distance = CASE WHEN excluded.best_distance > weekly_bests.best_distance THEN excluded.best_distance ELSE weekly_bests.best_distance END,
            best_score = CASE WHEN excluded.best_score > weekly_bests.best_score THEN excluded.best_score ELSE weekly_bests.best_score END
        """;

    /// <summary>
    /// The condition does the work of the CASE above: an equal or lower distance matches no row and
    /// writes nothing.
    /// </summary>
    private const string RaiseBestDistance = "UPDATE players SET best_distance = @d WHERE id = @p AND best_distance < @d";

    /// <summary>
    /// Appends one player's statements without running them. Progress rows are sorted by challenge
    /// and condition so that, within a player too, writers touch rows in the same order.
    /// </summary>
    private static void ProgressStatements(List<(string, (string, object?)[])> into, string playerId, int week, ProgressPost post)
    {
        foreach (var (challenge, condition, value) in post.Progress.OrderBy(p => p.ChallengeId).ThenBy(p => p.ConditionIndex))
            into.Add((UpsertProgress, [("@p", playerId), ("@c", challenge), ("@i", condition), ("@v", value)]));
        // A post with neither distance nor score leaves no empty weekly row behind. One figure is
        // enough: with a score of 50 and distance 0 both statements are added, and the second
        // changes nothing, since best distances start at 0.
        if (post.Distance > 0 || post.Score > 0)
        {
            into.Add((UpsertWeeklyBest, [("@w", (long)week), ("@p", playerId), ("@d", post.Distance), ("@s", post.Score)]));
            into.Add((RaiseBestDistance, [("@d", post.Distance), ("@p", playerId)]));
        }
    }

    /// <summary>
    /// A column name can't be a parameter either; choosing between two literals keeps outside text
    /// out of the interpolated SQL.
    /// </summary>
    private static string BoardColumn(bool byScore) => byScore ? "best_score" : "best_distance";

    /// <summary>
    /// Players whose chosen figure is 0 for the week are left out, even if their other figure is
    /// not. Equal values are ordered by player id and still get consecutive ranks, not a shared
    /// one.
    /// </summary>
    public Task<List<BoardRow>> TopAsync(int week, bool byScore, int most) => db.ReadAsync(async c =>
    {
        string col = BoardColumn(byScore);
        await using var q = Database.Command(c, null, $"""
            SELECT w.player_id, p.name, w.{col} FROM weekly_bests w JOIN players p ON p.id = w.player_id
            WHERE w.week = @w AND w.{col} > 0 ORDER BY w.{col} DESC, w.player_id LIMIT @most
            """, ("@w", (long)week), ("@most", (long)most));
        return await Rows(q, 1);
    });

    /// <summary>The player's place and the rows around it (half before, the rest after).</summary>
    public Task<(int Rank, List<BoardRow> Rows)> AroundAsync(int week, bool byScore, string playerId, int count) => db.ReadAsync(async c =>
    {
        string col = BoardColumn(byScore);
        long mine;
        await using (var q = Database.Command(c, null, $"SELECT {col} FROM weekly_bests WHERE week = @w AND player_id = @p", ("@w", (long)week), ("@p", playerId)))
            mine = Convert.ToInt64(await q.ExecuteScalarAsync() ?? 0L);
        // Rank 0 with no rows means the player is not on this board, either without a row for the
        // week or with nothing in this column. Real ranks start at 1.
        if (mine <= 0) return (0, new List<BoardRow>());
        long ahead;
        // Counts the rows that sort before the player: higher values, or the same value with a
        // smaller id. This must mirror the ORDER BY below; if only one of them changes, the rank
        // no longer matches the rows shown.
        await using (var q = Database.Command(c, null, $"""
            SELECT COUNT(*) FROM weekly_bests WHERE week = @w AND ({col} > @m OR ({col} = @m AND player_id < @p))
            """, ("@w", (long)week), ("@m", mine), ("@p", playerId)))
            ahead = Convert.ToInt64(await q.ExecuteScalarAsync());
        // With 10 ahead and count 5, the offset is 10 - 2 = 8, so the rows hold ranks 9 to 13 with
        // the player's 11 in the middle. With 1 ahead the result would be -1, so it stops at 0 and
        // the window starts at the top of the board.
        long offset = Math.Max(0, ahead - count / 2);
        await using var rows = Database.Command(c, null, $"""
            SELECT w.player_id, p.name, w.{col} FROM weekly_bests w JOIN players p ON p.id = w.player_id
            WHERE w.week = @w AND w.{col} > 0 ORDER BY w.{col} DESC, w.player_id LIMIT @most OFFSET @off
            """, ("@w", (long)week), ("@most", (long)count), ("@off", offset));
        // The offset skips that many ranks, so the first row shown has rank offset + 1.
        return ((int)ahead + 1, await Rows(rows, (int)offset + 1));
    });

    /// <summary>
    /// Ranks run from 1 within the team, not over the whole week's board, and cover those who are
    /// members now, whichever team they were in when they scored.
    /// </summary>
    public Task<List<BoardRow>> TeamBoardAsync(int week, bool byScore, long teamId, int most) => db.ReadAsync(async c =>
    {
        string col = BoardColumn(byScore);
        await using var q = Database.Command(c, null, $"""
            SELECT w.player_id, p.name, w.{col} FROM weekly_bests w JOIN players p ON p.id = w.player_id
            WHERE w.week = @w AND p.team_id = @t AND w.{col} > 0 ORDER BY w.{col} DESC, w.player_id LIMIT @most
            """, ("@w", (long)week), ("@t", teamId), ("@most", (long)most));
        return await Rows(q, 1);
    });

    /// <summary>
    /// Numbers the rows in the order they arrive, so the query must already be sorted and must
    /// select player id, name and value in that order.
    /// </summary>
    private static async Task<List<BoardRow>> Rows(DbCommand q, int firstRank)
    {
        var list = new List<BoardRow>();
        await using var r = await q.ExecuteReaderAsync();
        int rank = firstRank;
        while (await r.ReadAsync()) list.Add(new BoardRow(rank++, r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2))));
        return list;
    }

    public async Task<bool> PingAsync()
    {
        try
        {
            // The await has to stay inside the try: returning the task itself would let a database
            // error surface in the caller, past the catch. Only DbException becomes false; other
            // exceptions pass through.
            return await db.ReadAsync(async c =>
            {
                await using var q = Database.Command(c, null, "SELECT 1");
                return Convert.ToInt64(await q.ExecuteScalarAsync()) == 1;
            });
        }
        catch (DbException) { return false; }
    }
}
