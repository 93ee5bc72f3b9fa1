using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>
/// On every node of a Redis deployment: keeps this node's heartbeat alive, and when another node's
/// runs out (it died without stopping: killed, lost its network), takes that node's players out of
/// their rooms so the players left in them hear PlayerLeft, as they would on a disconnect.
/// </summary>
public sealed class RedisNodeWatch : BackgroundService
{
    readonly RedisRoomRegistry registry;
    readonly IHubContext<BattleHub, IBattleClient> hub;
    readonly ILogger<RedisNodeWatch> log;
    readonly TimeSpan timeout;

    public RedisNodeWatch(IRoomRegistry registry, IHubContext<BattleHub, IBattleClient> hub, IOptions<BattleOptions> options,
        ILogger<RedisNodeWatch> log)
    {
        this.registry = (RedisRoomRegistry)registry;
        this.hub = hub;
        this.log = log;
        timeout = TimeSpan.FromSeconds(Math.Max(0.5, options.Value.NodeTimeoutSeconds));
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var beat = timeout / 3;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await registry.Heartbeat(timeout);
                foreach (var dead in await registry.ClaimDeadNodes())
                {
                    int cleared = await registry.ClearNode(dead, (connection, count) => hub.Clients.Client(connection).PlayerLeft(count));
                    log.LogWarning("Node {Node} stopped answering: {Players} of its players taken out of their rooms", dead, cleared);
                }
            }
            catch (Exception e) when (!stoppingToken.IsCancellationRequested)
            {
                log.LogWarning("Node watch: {Error}", e.Message);
            }
            try { await Task.Delay(beat, stoppingToken); }
            catch (OperationCanceledException) { return; }
        }
    }
}
