using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>Builds the battle service; Program runs it, the tests and the benchmark start it in-process.</summary>
public static class BattleServer
{
    public const string DefaultUrl = "http://127.0.0.1:5107";
    public const string HubPath = "/battle";

    /// <summary>The shared buffer pool's arrays kept per core and size, unless the environment sets it.</summary>
    public const int BufferPoolArraysPerCore = 512;

    /// <summary>
    /// Process-wide runtime settings the relay needs, read by the runtime once, when first used, so
    /// the host's Main runs this before anything else (Create does the buffer pool again, for hosts
    /// that did not). Each keeps a value already set in the environment, so an operator can still
    /// choose another.
    ///
    /// The shared buffer pool: every connection's reads and writes borrow 4 KB buffers from it, and
    /// by default it keeps only 32 of a size per core. With thousands of connections on a few cores
    /// most borrows found it empty and allocated a new buffer: over half of what a relayed message
    /// allocated, and so of the collections that stop every connection.
    ///
    /// Socket completions inline: a socket's completion runs on the thread that polls the sockets
    /// instead of being queued to the thread pool first. For the server's connections that
    /// continuation is Kestrel's own transport loop (it hands the bytes to the connection's pipe,
    /// whose reader still runs on the thread pool), so no hub or request code runs there; it saves a
    /// thread hop, and a sleeping thread's wake-up, per message read and per message written: the
    /// relay's p50 about halves on two cores. Not for a process whose code awaits sockets of its own
    /// (the game services on PostgreSQL: the rest of a request would then run on a polling thread,
    /// and a long one would hold up every connection polled there), hence the flag.
    /// </summary>
    public static void TuneRuntime(bool inlineSocketCompletions)
    {
        SizeBufferPool();
        if (inlineSocketCompletions) SetUnlessSet("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
    }

    static void SizeBufferPool() => SetUnlessSet("DOTNET_SYSTEM_BUFFERS_SHAREDARRAYPOOL_MAXARRAYSPERPARTITION",
        BufferPoolArraysPerCore.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Whether the game services are set to keep their data in PostgreSQL (Services:PostgresConnection
    /// in the settings file, the environment or the command line), read before the host is built.
    /// </summary>
    public static bool ServicesOnPostgres(string[] args)
    {
        string? environment = Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT");
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile("appsettings." + (environment ?? "Production") + ".json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        return !string.IsNullOrWhiteSpace(config["Services:PostgresConnection"]);
    }

    static void SetUnlessSet(string name, string value)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) Environment.SetEnvironmentVariable(name, value);
    }

    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        SizeBufferPool();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);

        var options = builder.Configuration.GetSection(BattleOptions.Section).Get<BattleOptions>() ?? new BattleOptions();
        builder.Services.Configure<BattleOptions>(builder.Configuration.GetSection(BattleOptions.Section));

        if (options.MinThreads > 0)
        {
            ThreadPool.GetMinThreads(out int worker, out int io);
            ThreadPool.SetMinThreads(Math.Max(worker, options.MinThreads), Math.Max(io, options.MinThreads));
        }

        if (options.InlineScheduling)
        {
            // Socket completions and the connection pipes run on the IO threads instead of hopping
            // through the thread pool; safe here because no hub call blocks.
            builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The whole node's connections: WebSockets count apart from plain HTTP ones in Kestrel.
            long? most = options.MaxConnections > 0 ? options.MaxConnections : null;
            k.Limits.MaxConcurrentConnections = most;
            k.Limits.MaxConcurrentUpgradedConnections = most;
            // and all of them together within what the open-files limit holds
            k.ConfigureEndpointDefaults(listen => listen.Use(listen.ApplicationServices.GetRequiredService<OpenFilesGate>().Middleware));
            // A TCP connection that sends no request (or none after the last) is closed after the
            // client timeout, like a silent SignalR connection, instead of Kestrel's two minutes.
            var idle = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
            k.Limits.KeepAliveTimeout = idle;
            k.Limits.RequestHeadersTimeout = idle < k.Limits.RequestHeadersTimeout ? idle : k.Limits.RequestHeadersTimeout;
        });

        var signalR = builder.Services.AddSignalR(hub =>
        {
            hub.EnableDetailedErrors = false;
            hub.KeepAliveInterval = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
            hub.HandshakeTimeout = TimeSpan.FromSeconds(options.HandshakeTimeoutSeconds);
            // Frames above this close the connection (SignalR's own rule), so it sits well above
            // the message cap: JSON escaping can make a text several times its UTF-8 size, and a
            // text that is merely too long is refused by the hub with the connection kept.
            hub.MaximumReceiveMessageSize = Math.Max(32 * 1024, options.MaxMessageBytes * 8L + 1024);
            hub.MaximumParallelInvocationsPerClient = 1;
        });
        builder.Services.AddSingleton<AddressLimits>();
        builder.Services.AddSingleton(sp => new OpenFilesGate(options, sp.GetRequiredService<ILogger<OpenFilesGate>>()));
        if (string.IsNullOrWhiteSpace(options.Redis))
            builder.Services.AddSingleton<IRoomRegistry, InMemoryRoomRegistry>();
        else
            AddRedis(builder.Services, signalR, options.Redis);

        configure?.Invoke(builder);

        var app = builder.Build();
        // the registry (and its Redis connection, when there is one) is made now, not by the first
        // players, who would otherwise all wait on one connection attempt
        app.Services.GetRequiredService<IRoomRegistry>();
        var limits = app.Services.GetRequiredService<AddressLimits>();
        var files = app.Services.GetRequiredService<OpenFilesGate>();
        app.Lifetime.ApplicationStarted.Register(files.Started);
        app.Use(limits.HttpGate(HubPath));
        app.UseWebSockets();
        var silence = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
        app.MapConnections(HubPath, new HttpConnectionDispatcherOptions
        {
            Transports = HttpTransportType.WebSockets | HttpTransportType.ServerSentEvents | HttpTransportType.LongPolling,
        }, connection => connection
            .Use(limits.Middleware)
            .Use(next => SilenceWatch.Middleware(next, silence, TimeSpan.FromSeconds(options.StalledReaderSeconds)))
            .UseHub<BattleHub>());
        app.MapGet("/", () => "Quadfall battle service. SignalR hub at " + HubPath + ".");
        return app;
    }

    /// <summary>
    /// Several nodes on one Redis: the rooms in Redis (<see cref="RedisRoomRegistry"/>) and
    /// SignalR's backplane on the same server, so a send to a connection held by another node
    /// reaches it there.
    /// </summary>
    static void AddRedis(IServiceCollection services, ISignalRServerBuilder signalR, string redis)
    {
        var config = StackExchange.Redis.ConfigurationOptions.Parse(redis);
        config.AbortOnConnectFail = false;
        config.ClientName = "quadfall-battle";
        var connection = new Lazy<StackExchange.Redis.ConnectionMultiplexer>(() => StackExchange.Redis.ConnectionMultiplexer.Connect(config));
        services.AddSingleton<StackExchange.Redis.IConnectionMultiplexer>(_ => connection.Value);
        services.AddSingleton<IRoomRegistry, RedisRoomRegistry>();
        services.AddHostedService<RedisNodeWatch>();
        signalR.AddStackExchangeRedis(o =>
        {
            o.Configuration = config.Clone();
            o.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal("quadfall");
        });
    }
}
