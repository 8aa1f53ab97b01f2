/*
 * Brings a database's schema up to the newest known version and reports which version it holds.
 * RunAsync first makes sure the schema_version table exists, then in one write transaction reads
 * the highest recorded version and runs the later entries of Steps, adding a schema_version row
 * after each. A step's SQL is built by a function of the Database, so one list can serve both
 * engines where their key syntax differs. RunAsync has to have created schema_version before
 * CurrentVersionAsync can query it.
 */
using System.Data.Common;

namespace KestanRun.Server.Storage;

/// <summary>Versioned schema changes; each runs once, in order, on either engine, recorded in schema_version.</summary>
public static class Migrations
{
    /// <summary>The schema steps. Append only: a step that has run somewhere is never edited.</summary>
    public static IReadOnlyList<(int Version, Func<Database, string> Sql)> Steps { get; } =
    [
        (1, db => $"""
            CREATE TABLE challenges (
                id BIGINT PRIMARY KEY,
                is_team BIGINT NOT NULL,
                start_at BIGINT NOT NULL,
                end_at BIGINT NOT NULL,
                record TEXT NOT NULL,
                published_at BIGINT NOT NULL);
            CREATE INDEX challenges_end ON challenges (end_at);
            CREATE TABLE news (
                id {db.SerialKey},
                lang TEXT NOT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                published_at BIGINT NOT NULL);
            CREATE INDEX news_lang ON news (lang, published_at);
            CREATE TABLE teams (
                id {db.SerialKey},
                code TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                token_hash TEXT NOT NULL,
                name TEXT NOT NULL,
                team_id BIGINT NULL REFERENCES teams (id),
                best_distance BIGINT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE INDEX players_team ON players (team_id);
            CREATE TABLE progress (
                player_id TEXT NOT NULL REFERENCES players (id),
                challenge_id BIGINT NOT NULL,
                condition_index BIGINT NOT NULL,
                value BIGINT NOT NULL,
                PRIMARY KEY (player_id, challenge_id, condition_index));
            """),
        (2, _ => """
            CREATE TABLE weekly_bests (
                week BIGINT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (id),
                best_distance BIGINT NOT NULL,
                best_score BIGINT NOT NULL,
                PRIMARY KEY (week, player_id));
            CREATE INDEX weekly_bests_distance ON weekly_bests (week, best_distance);
            CREATE INDEX weekly_bests_score ON weekly_bests (week, best_score);
            """),
    ];

    /// <summary>
    /// Reads the last entry, so it is right only while Steps stays in ascending version order.
    /// </summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>Brings the schema up to date; safe when several processes start on one database at once. Gives the version before and after.</summary>
    public static async Task<(int From, int To)> RunAsync(Database db, CancellationToken ct = default)
    {
        // Runs on its own connection, outside the write transaction below, so the table is already
        // there when that transaction reads from it.
        await using (var c = await db.OpenAsync(ct))
        await using (var create = Database.Command(c, null,
            "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)"))
        {
            try { await create.ExecuteNonQueryAsync(ct); }
            // Two PostgreSQL processes racing on the first start: the other one made it.
            catch (DbException) when (db.IsPostgres) { }
        }
        return await db.WriteAsync(async (c, tx) =>
        {
            // The lock is held until the transaction ends, and it must come before the version is
            // read. A second process waits here, then reads the version the first one recorded and
            // skips those steps instead of creating the same tables again.
            if (db.IsPostgres)
                await using (var lockCmd = Database.Command(c, tx, "SELECT pg_advisory_xact_lock(7275001)"))
                    await lockCmd.ExecuteNonQueryAsync(ct);
            long current;
            // MAX over an empty table gives NULL; COALESCE turns that into 0, which lies below the
            // first step, so a new database runs them all.
            await using (var q = Database.Command(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
                current = Convert.ToInt64(await q.ExecuteScalarAsync(ct));
            int from = (int)current;
            foreach (var (version, sql) in Steps)
            {
                // With version 1 recorded, step 1 is skipped and step 2 runs, and the result is
                // (1, 2). With 2 recorded nothing runs and the result is (2, 2).
                if (version <= current) continue;
                await using (var step = Database.Command(c, tx, sql(db))) await step.ExecuteNonQueryAsync(ct);
                // Written in the same transaction as the step itself, so a version is recorded
                // only together with its schema change.
                await using (var mark = Database.Command(c, tx, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)",
                    ("@v", (long)version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds())))
                    await mark.ExecuteNonQueryAsync(ct);
                current = version;
            }
            return (from, (int)current);
        }, ct);
    }

    /// <summary>
    /// Gives 0 when no step is recorded. It only reads: it neither creates schema_version nor
    /// applies steps.
    /// </summary>
    public static async Task<int> CurrentVersionAsync(Database db)
    {
        await using var c = await db.OpenAsync();
        await using var q = Database.Command(c, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
        return (int)Convert.ToInt64(await q.ExecuteScalarAsync());
    }
}
