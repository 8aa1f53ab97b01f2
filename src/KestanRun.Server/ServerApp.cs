/*
 * Turns command-line arguments into a configured web application. BuildAsync layers the settings,
 * refuses to start without a hash salt, sets request limits, migrates the database and seeds it if
 * new, then registers the shared services and the request pipeline. Operator reuses CreateBuilder
 * and ReadOptions, so its commands resolve settings the same way as the server. A request passes
 * the in-flight cap, then the rate limiter, then the endpoints.
 */
using System.Threading.RateLimiting;
using KestanRun.Server.Storage;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;

namespace KestanRun.Server;

/// <summary>Builds the server: settings, storage, limits and endpoints.</summary>
public static class ServerApp
{
    /// <summary>
    /// 16384 bytes, used for both Kestrel's body limit and the form limits so that the two stay in
    /// step.
    /// </summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>"--data-dir" and the other dashed flags of the command line, mapped to settings.</summary>
    public static readonly Dictionary<string, string> Switches = new()
    {
        ["--data-dir"] = nameof(ServerOptions.DataDir),
        ["--postgres"] = nameof(ServerOptions.Postgres),
        ["--hash-salt"] = nameof(ServerOptions.HashSalt),
        ["--sample-content"] = nameof(ServerOptions.SampleContentDir),
    };

    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // Settings ship beside the binaries, wherever the server is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddEnvironmentVariables("KESTAN_");
        // Later sources win, so the command line is added again after the KESTAN_ variables: with
        // KESTAN_HashSalt=a and --hash-salt b the salt is b. This pass also applies Switches,
        // which the default one does not know.
        builder.Configuration.AddCommandLine(args, Switches);
        return builder;
    }

    public static ServerOptions ReadOptions(IConfiguration configuration)
    {
        var options = new ServerOptions();
        // Bind overwrites only the settings that are present, and the rest keep the defaults of
        // ServerOptions. A value that cannot be converted throws InvalidOperationException, which
        // Program prints.
        configuration.Bind(options);
        return options;
    }

    /// <summary>The server, migrated and seeded, ready to start. <paramref name="configure"/> lets a test add its own loggers.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = CreateBuilder(args);
        configure?.Invoke(builder);
        // Read after configure has run, so settings added by that callback count too.
        var options = ReadOptions(builder.Configuration);
        // With an empty salt Security.CheckInMatches refuses every check-in, so the start fails
        // here with a clear message instead.
        if (string.IsNullOrEmpty(options.HashSalt))
            throw new InvalidOperationException("HashSalt is empty: set it (the game's \"hash-salt\" setting) in appsettings.json, KESTAN_HashSalt or --HashSalt");
        // The loopback default applies only when no urls setting is given.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["Urls"]))
            builder.WebHost.UseUrls("http://127.0.0.1:5080");

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = Api.MaxDataChars;
            f.KeyLengthLimit = 64;
            f.ValueCountLimit = 16;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
            f.MultipartHeadersLengthLimit = 4 * 1024;
            f.BufferBodyLengthLimit = MaxBodyBytes;
        });

        var db = Database.Open(options);
        var (from, _) = await Migrations.RunAsync(db);
        // A starting version of 0 means the database was new, so samples go in once and later
        // starts leave the operator's content alone. The container does not exist yet, hence the
        // separate Store.
        if (from == 0) await Seeding.SeedAsync(new Store(db), options, TimeProvider.System.GetUtcNow());

        builder.Services.AddSingleton(options);
        // Made by a factory so that the host disposes it at shutdown.
        builder.Services.AddSingleton(_ => db);
        builder.Services.AddSingleton(sp => new Store(sp.GetRequiredService<Database>()));
        builder.Services.AddSingleton(TimeProvider.System);
        // Must be a singleton, because its caches are instance fields and another instance would
        // neither share them nor see their invalidations.
        builder.Services.AddSingleton<GameService>();
        builder.Services.AddSingleton<PlayerRateLimiter>();
        // The container disposes in reverse order of creation. The writer needs the Store, which
        // resolves Database first, so at shutdown queued posts are written before the database
        // closes.
        builder.Services.AddSingleton<ProgressWriter>();
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (ctx, _) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "1";
                return ValueTask.CompletedTask;
            };
            // Each remote address has its own token bucket, and requests without an address share
            // the one named "unknown". Paths under /health are not limited here, though they still
            // count towards the in-flight cap.
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                ctx.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                        _ => PlayerRateLimiter.Bucket(options.RateLimits.PerAddressPerSecond)));
        });

        var app = builder.Build();
        app.Logger.LogInformation("Kestan Run server on {Engine}, schema {Version}", db.EngineName, Migrations.Latest);
        // One counter captured by the middleware and shared by all requests, so it is changed only
        // through Interlocked. With a cap of 512, the request that raises it to 513 takes its
        // count back and gets 503.
        int inFlight = 0;
        app.Use(async (ctx, next) =>
        {
            // Past the in-flight cap the server sheds at once: a quick 503 keeps the answered requests fast.
            if (Interlocked.Increment(ref inFlight) > options.RateLimits.MaxInFlight)
            {
                Interlocked.Decrement(ref inFlight);
                ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                ctx.Response.Headers.RetryAfter = "1";
                return;
            }
            try { await next(ctx); }
            finally { Interlocked.Decrement(ref inFlight); }
        });
        // Comes after the cap, so a shed request spends none of its address's tokens.
        app.UseRateLimiter();
        Api.Map(app);
        return app;
    }
}
