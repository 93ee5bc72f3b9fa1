using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quadfall.Server;

namespace Quadfall.Server.Tests;

/// <summary>
/// The real battle service on a free loopback port, in this process, with short timeouts and
/// its log captured. One per test, so random matchmaking never mixes two tests.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    public WebApplication App { get; private set; }
    public string HubUrl { get; private set; }
    public LogCapture Log { get; } = new();
    public IRoomRegistry Registry => App.Services.GetRequiredService<IRoomRegistry>();

    public static Task<LiveServer> Start(params string[] settings) => Start(null, settings);

    /// <summary>As above, with a chance to change the server's services (a test registry, say).</summary>
    public static async Task<LiveServer> Start(Action<IServiceCollection> services, params string[] settings)
    {
        var server = new LiveServer();
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--Battle:ClientTimeoutSeconds=2",
            "--Battle:KeepAliveSeconds=0.5",
            // every test client comes from 127.0.0.1: the per-address caps are the caps test's own
            "--Battle:MaxConnectionsPerAddress=0",
            "--Battle:MaxWaitingRoomsPerAddress=0",
        };
        foreach (var s in settings) args.Add("--" + s);
        server.App = BattleServer.Create(args.ToArray(), b =>
        {
            b.Logging.ClearProviders();
            b.Logging.AddProvider(server.Log);
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            services?.Invoke(b.Services);
        });
        await server.App.StartAsync();
        server.HubUrl = server.App.Urls.First().TrimEnd('/') + BattleServer.HubPath;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await App.StopAsync(cts.Token);
        await App.DisposeAsync();
    }
}
