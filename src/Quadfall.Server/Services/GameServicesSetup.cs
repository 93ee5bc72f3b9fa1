using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.Options;
using Quadfall.Services.Store;

namespace Quadfall.Server.Services;

/// <summary>
/// The game-services API beside the battle hub: <c>builder.AddGameServices()</c> registers the
/// store and the limits, <c>app.MapGameServices()</c> creates or migrates the database and maps
/// the four resources (profiles, leaderboards, achievements, saved games) under /api.
/// </summary>
public static class GameServicesSetup
{
    public const string SignUpPolicy = "services-signup";
    public const string SqliteFileName = "quadfall-services.db";

    public static WebApplicationBuilder AddGameServices(this WebApplicationBuilder builder)
    {
        var section = builder.Configuration.GetSection(GameServicesOptions.Section);
        builder.Services.Configure<GameServicesOptions>(section);
        var o = section.Get<GameServicesOptions>() ?? new GameServicesOptions();

        bool postgres = !string.IsNullOrWhiteSpace(o.PostgresConnection);
        var sqlitePath = postgres ? null : SqlitePath(o, builder.Environment.ContentRootPath);
        void Configure(DbContextOptionsBuilder db)
        {
            if (postgres) db.UseNpgsql(o.PostgresConnection);
            else db.UseSqlite("Data Source=" + sqlitePath + ";Pooling=True").AddInterceptors(new SqliteTuning());
            // The schema is the hand-written migration, shared by both providers; there is no
            // generated model snapshot to compare it with.
            db.ConfigureWarnings(w => w.Ignore(RelationalEventId.PendingModelChangesWarning));
        }
        builder.Services.AddDbContextPool<ServicesDb>(Configure);
        var writerOptions = new DbContextOptionsBuilder<ServicesDb>();
        Configure(writerOptions);
        // made by the container, so that it is disposed with the server (its writers hold connections)
        builder.Services.AddSingleton(_ => new ServicesStore
        {
            boardMemory = o.BoardMemorySeconds > 0 ? TimeSpan.FromSeconds(o.BoardMemorySeconds) : null,
            newDb = () => new ServicesDb(writerOptions.Options),
            scoreWriters = postgres ? 4 : 1,
            // one server per database: the recent nonces are checked in memory (several servers
            // on one database check them by the database's key, which all of them see)
            nonces = o.BoardMemorySeconds > 0 ? null : new NonceMemory(2000L * Math.Max(1, o.RequestWindowSeconds)),
        });
        builder.Services.AddSingleton<KnownPlayers>();
        // A body that does not bind (no JSON, a member of the wrong kind) throws, so that the /api
        // pipeline below answers it in the API's own form instead of an empty 400.
        builder.Services.Configure<RouteHandlerOptions>(r => r.ThrowOnBadRequest = true);
        builder.Services.AddSingleton<PlayerRateLimits>();
        builder.Services.AddSingleton<ReplayVerifier>();
        builder.Services.AddHostedService<NoncePurge>();
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(SignUpPolicy, http => RateLimitPartition.GetTokenBucketLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "?", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, o.SignUpBurst),
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(3600.0 / Math.Max(1, o.SignUpsPerHour)),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        return builder;
    }

    /// <summary>The SQLite file; relative data folders are taken from the working folder.</summary>
    public static string SqlitePath(GameServicesOptions o, string contentRoot)
    {
        var folder = string.IsNullOrWhiteSpace(o.DataFolder) ? "data" : o.DataFolder;
        folder = Path.GetFullPath(folder, Environment.CurrentDirectory);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, SqliteFileName);
    }

    /// <summary>The profiles already in the database, read into memory before the server takes calls.</summary>
    public static int PreloadPlayers(IServiceProvider services, int max)
    {
        if (max <= 0) return 0;
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServicesDb>();
        return services.GetRequiredService<KnownPlayers>().Preload(db, max).GetAwaiter().GetResult();
    }

    /// <summary>The nonces used in the time they are kept, read into memory before the server takes
    /// calls (a request sent again after a restart is refused as before it).</summary>
    public static int LoadNonces(IServiceProvider services)
    {
        if (services.GetRequiredService<ServicesStore>().nonces is not { } memory) return 0;
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServicesDb>();
        return memory.Load(db, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - memory.KeepMs).GetAwaiter().GetResult();
    }

    /// <summary>What a request that could not be read is told: its status, and where the JSON went wrong.</summary>
    static IResult Refusal(BadHttpRequestException e)
    {
        if (e.StatusCode == StatusCodes.Status413PayloadTooLarge) return ApiErrors.TooLarge("the request is too large");
        var at = (e.InnerException as System.Text.Json.JsonException)?.Path;
        var why = "the body is not the JSON this call takes" + (string.IsNullOrEmpty(at) || at == "$" ? "" : $" (at {at})");
        return Results.Json(new ApiErrors.Error(why), statusCode: e.StatusCode);
    }

    public static WebApplication MapGameServices(this WebApplication app)
    {
        using (var scope = app.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServicesDb>();
            // creates the SQLite file (in write-ahead mode) or the PostgreSQL database when missing
            ServicesStore.Migrate(db);
        }

        var o = app.Services.GetRequiredService<IOptions<GameServicesOptions>>().Value;
        PreloadPlayers(app.Services, o.PreloadPlayers);
        LoadNonces(app.Services);
        long small = o.MaxRequestBytes;
        // base64 grows by a third; JSON adds a little
        long saves = (o.MaxSaveBytes + (long)o.MaxCoverBytes) * 4 / 3 + 1024;
        long scores = o.MaxReplayBytes * 4L / 3 + 1024; // a score carries its game's replay
        app.UseWhen(http => http.Request.Path.StartsWithSegments("/api"), api => api.Use(async (http, next) =>
        {
            long limit = http.Request.Path.StartsWithSegments("/api/saves") ? saves
                : http.Request.Path.StartsWithSegments("/api/leaderboards") ? Math.Max(small, scores) : small;
            if (http.Request.ContentLength > limit)
            {
                await ApiErrors.TooLarge($"the request is larger than {limit} bytes").ExecuteAsync(http);
                return;
            }
            // a body without a length (chunked) is cut off at the same size
            var size = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
            if (size != null && !size.IsReadOnly) size.MaxRequestBodySize = limit;
            try
            {
                await next(http);
            }
            catch (BadHttpRequestException e) when (!http.Response.HasStarted)
            {
                await Refusal(e).ExecuteAsync(http);
            }
        }));
        app.UseRateLimiter();

        app.MapProfilesApi();
        app.MapLeaderboardsApi();
        app.MapAchievementsApi();
        app.MapSavesApi();
        return app;
    }
}

/// <summary>Forgets the nonces older than the request window and the expired link codes, once a minute.</summary>
public sealed class NoncePurge(IServiceScopeFactory scopes, IOptions<GameServicesOptions> options, ServicesStore store, ILogger<NoncePurge> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1));
        while (await timer.WaitForNextTickAsync(stop))
        {
            try
            {
                using var scope = scopes.CreateScope();
                var db = scope.ServiceProvider.GetRequiredService<ServicesDb>();
                long before = DateTimeOffset.UtcNow.AddSeconds(-2 * options.Value.RequestWindowSeconds).ToUnixTimeMilliseconds();
                store.nonces?.Forget(before); // (first: the memory is kept small even while the database cannot be reached)
                await db.Nonces.Where(n => n.SeenAt < before).ExecuteDeleteAsync(stop);
                await db.Database.ExecuteSqlInterpolatedAsync($"""DELETE FROM "NonceLog" WHERE "SeenAt" < {before}""", stop);
                long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                await db.LinkCodes.Where(c => c.ExpiresAt < now).ExecuteDeleteAsync(stop);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("could not forget old nonces: {Message}", e.Message);
            }
        }
    }
}
