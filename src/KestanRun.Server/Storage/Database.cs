using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KestanRun.Server.Storage;

/// <summary>
/// The one database the server keeps its state in: SQLite in the data folder, or PostgreSQL when a connection
/// string is given. Both run the same tables and queries; only a column type and the migration lock differ.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    public const string SqliteFileName = "kestan-server.db";

    private readonly string connectionString;
    private readonly NpgsqlDataSource? postgres;
    // SQLite takes one writer at a time; writers of this process wait here instead of spinning on a busy file.
    private readonly SemaphoreSlim? sqliteWriter;

    public bool IsPostgres => postgres != null;
    public string EngineName => IsPostgres ? "postgresql" : "sqlite";

    private Database(string connectionString, NpgsqlDataSource? postgres)
    {
        this.connectionString = connectionString;
        this.postgres = postgres;
        if (postgres == null) sqliteWriter = new SemaphoreSlim(1, 1);
    }

    public static Database Open(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.Postgres))
            return new Database("", NpgsqlDataSource.Create(options.Postgres));
        Directory.CreateDirectory(options.DataDir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(options.DataDir, SqliteFileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        var db = new Database(cs, null);
        using var c = new SqliteConnection(cs);
        c.Open();
        using var wal = c.CreateCommand();
        // WAL lets check-ins read while a progress post writes; it stays set in the file.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
        return db;
    }

    /// <summary>The column type of a generated key.</summary>
    public string SerialKey => IsPostgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY";

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        using var p = c.CreateCommand();
        // NORMAL keeps WAL commits durable against a process crash, and a commit costs no fsync.
        p.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        await p.ExecuteNonQueryAsync(ct);
        return c;
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await work(c);
    }

    /// <summary>Runs the work in one transaction; on SQLite one writer of this process at a time.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        if (sqliteWriter != null) await sqliteWriter.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            await using var tx = c is SqliteConnection s ? s.BeginTransaction(deferred: false) : await c.BeginTransactionAsync(ct);
            var result = await work(c, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        finally { sqliteWriter?.Release(); }
    }

    /// <summary>A command with named parameters: every value reaches the database as a parameter, never as text.</summary>
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        Bind(cmd.Parameters, cmd.CreateParameter, parameters);
        return cmd;
    }

    /// <summary>Adds named parameters to a command's or a batch command's collection.</summary>
    public static void Bind(DbParameterCollection into, Func<DbParameter> create, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var p = create();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            into.Add(p);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        else using (var c = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(c);
        sqliteWriter?.Dispose();
    }
}
