/*
 * Starts the real web application on a loopback port for a test and hands the test an HTTP client
 * with helpers for its requests. StartAsync makes a temporary folder, gets the database flags from
 * Engines.FreshDatabaseArgs, builds and starts the app, then reads back the port it was bound to.
 * InitAsync, PostAsync and GetAsync build a request and pass it to SendJson, which insists on HTTP
 * 200 and returns the parsed body. EngineDataAttribute supplies the engine name that a test passes
 * to StartAsync. Dispose the host at the end of a test, so that the server stops before its folder
 * is deleted.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;
using KestanRun.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace KestanRun.Server.Tests;

/// <summary>The database engines the storage tests run on.</summary>
public static class Engines
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";
    /// <summary>A connection string to a PostgreSQL whose user may create databases; .ci/run sets it.</summary>
    public const string PostgresVariable = "KESTAN_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset: the length pattern fails for both null and "".
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A new empty database of the engine: SQLite in a new folder, PostgreSQL as a new database.</summary>
    public static async Task<string[]> FreshDatabaseArgs(string engine, string folder)
    {
        if (engine == Sqlite) return ["--data-dir", folder];
        // Throws instead of falling back to SQLite, so a PostgreSQL test cannot pass on the wrong
        // engine.
        var admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        // 12 characters of prefix and 16 hex digits make 28, well under PostgreSQL's 63-byte limit
        // for names. With just lowercase letters, digits and underscores, the name can stand
        // unquoted in the statement below, where a parameter is not allowed.
        var name = "kestan_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Keeps the admin's host, user and other settings and changes the database, so the server
        // connects with the same rights.
        var cs = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true };
        return ["--data-dir", folder, "--Postgres", cs.ToString()];
    }
}

/// <summary>Runs a storage test once per engine; the PostgreSQL row says it was skipped when no server was given.</summary>
public sealed class EngineDataAttribute : Xunit.Sdk.DataAttribute
{
    private readonly string engine;

    public EngineDataAttribute(string engine)
    {
        this.engine = engine;
        // Setting Skip makes xUnit report the row as skipped with this text. The variable is read
        // when the attribute is constructed, so it has to be set before the tests are discovered.
        if (engine == Engines.Postgres && Engines.PostgresAdmin == null)
            Skip = $"PostgreSQL not given: set {Engines.PostgresVariable} (.ci/run starts one)";
    }

    /// <summary>
    /// One row with one argument: the theory must take the engine name as its single parameter.
    /// </summary>
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[engine]];
}

/// <summary>A server on a real loopback port (Kestrel, port 0), with every log line it writes kept.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>
    /// The server gets this as --HashSalt and InitAsync hashes with it; if the two differed,
    /// check-ins would carry a hash the server does not compute.
    /// </summary>
    public const string Salt = "test-salt-5h1";

    public WebApplication App { get; }
    public HttpClient Client { get; }
    public Uri Address { get; }
    public string Folder { get; }
    /// <summary>
    /// A concurrent queue, because server threads add lines while the test reads them.
    /// </summary>
    public ConcurrentQueue<string> Log { get; }

    private ServerHost(WebApplication app, Uri address, string folder, ConcurrentQueue<string> log)
    {
        App = app;
        Address = address;
        Folder = folder;
        Log = log;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static Task<ServerHost> StartAsync(string engine = Engines.Sqlite, params string[] extra) => StartAsync(null, engine, extra);

    /// <summary>A server whose builder <paramref name="configure"/> adjusts first (e.g. a Kestrel limit a test must hold still).</summary>
    public static async Task<ServerHost> StartAsync(Action<WebApplicationBuilder>? configure, string engine, params string[] extra)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kestan-server-test-" + Guid.NewGuid().ToString("N"))).FullName;
        // Generous limits unless a test sets its own (a later flag wins).
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--HashSalt", Salt,
            "--RateLimits:PerAddressPerSecond", "100000", "--RateLimits:PerPlayerPerSecond", "100000",
            // Each request reads the database afresh, so a test sees a write at once.
            "--CacheSeconds", "0" };
        args.AddRange(await Engines.FreshDatabaseArgs(engine, folder));
        // Extra flags go last so that they win: StartAsync(engine, "--CacheSeconds", "5") replaces
        // the 0 above.
        args.AddRange(extra);
        var log = new ConcurrentQueue<string>();
        var app = await ServerApp.BuildAsync(args.ToArray(), b =>
        {
            b.Logging.ClearProviders();
            // The default minimum of Information would drop Debug and Trace lines before they
            // reached the provider.
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddFilter(_ => true);
            b.Logging.AddProvider(new KeepingLoggerProvider(log));
            // Runs after the host's own settings, so a test can override those too.
            configure?.Invoke(b);
        });
        await app.StartAsync();
        // Port 0 lets the system choose, so the real port is known only once the app has started.
        // Reading the address before StartAsync would not give a usable one.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, new Uri(bound), folder, log);
    }

    public static string CheckInText(string lang = "en") => "{\"lang\":\"" + lang + "\"}";

    public async Task<JsonElement> InitAsync(string? token = null, string? text = null, string? hash = null)
    {
        text ??= CheckInText();
        using var req = new HttpRequestMessage(HttpMethod.Post, "/init")
        {
            Content = new FormUrlEncodedContent([new("data", text)]),
        };
        // The hash covers the text as it is before form encoding. A test that passes its own hash
        // can send one that does not match the text.
        req.Headers.Add("X_AUTHENTICATION", hash ?? Security.CheckInHash(text, Salt));
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await SendJson(req);
    }

    public async Task<(string Id, string Token)> RegisterAsync(string name)
    {
        var reply = await PostAsync("/players", null, ("name", name));
        Assert.Equal(200, reply.GetProperty("responseCode").GetInt32());
        return (reply.GetProperty("playerId").GetString()!, reply.GetProperty("token").GetString()!);
    }

    public async Task<JsonElement> PostAsync(string path, string? token, params (string Key, string Value)[] fields)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await SendJson(req);
    }

    public async Task<JsonElement> GetAsync(string path, string? token = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await SendJson(req);
    }

    /// <summary>
    /// Entries are grouped by challenge id: (9101, 1, 5), (9101, 2, 6), (9102, 1, 7) become two
    /// challenges, the first with two conditions. A pair given twice is written twice, not merged.
    /// </summary>
    public static string ProgressData(long distance, long score, params (int Id, int Index, long Value)[] progress) =>
        JsonSerializer.Serialize(new
        {
            challenges = progress.GroupBy(p => p.Id).Select(g => new { id = g.Key, conditions = g.Select(p => new { conditionIndex = p.Index, value = p.Value }) }),
            distance,
            score,
        });

    private async Task<JsonElement> SendJson(HttpRequestMessage req)
    {
        using var res = await Client.SendAsync(req);
        // A refusal also arrives as HTTP 200, with its code in the body's responseCode, so callers
        // check that field themselves.
        Assert.Equal(System.Net.HttpStatusCode.OK, res.StatusCode);
        using var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync());
        // The document's memory is released on return; without Clone the caller would read a
        // disposed element.
        return doc.RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        // Deleted last, when the server has let go of its files. A folder that still cannot be
        // removed must not fail a test that passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class KeepingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Keeper(categoryName, lines);
        public void Dispose() { }

        private sealed class Keeper(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception's full text follows the message, so a test can search the queue for
            /// either.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
