using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Quadfall.Server.Tests;

/// <summary>One client address cannot hold more than its share of the node: connections, rooms waiting for a partner, and the whole node's connections.</summary>
public class CapsTests
{
    static HubConnection Raw(LiveServer server, bool skipNegotiation) => new HubConnectionBuilder()
        .WithUrl(server.HubUrl, o =>
        {
            if (!skipNegotiation) return;
            o.Transports = HttpTransportType.WebSockets;
            o.SkipNegotiation = true;
        })
        .Build();

    /// <summary>Starts the connections all at once; the ones that are still up once the server has
    /// closed those over the cap (it does so at once; a busy machine may take a moment to tell).</summary>
    static async Task<List<HubConnection>> OpenAtOnce(LiveServer server, int count, bool skipNegotiation, int cap)
    {
        var all = Enumerable.Range(0, count).Select(_ => Raw(server, skipNegotiation)).ToList();
        await Task.WhenAll(all.Select(async c => { try { await c.StartAsync(); } catch (Exception) { } }));
        await Until(() => all.Count(c => c.State == HubConnectionState.Connected) <= cap, "the connections over the cap were not closed");
        await Task.Delay(200);   // (one more closed a moment later would show in the count below)
        var up = all.Where(c => c.State == HubConnectionState.Connected).ToList();
        foreach (var c in all.Except(up)) await c.DisposeAsync();
        return up;
    }

    static async Task Until(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TestPlayer.Patience, what);
            await Task.Delay(10);
        }
    }

    [Theory]
    [InlineData(false)]   // negotiated first: refused with 429 before any connection is made
    [InlineData(true)]    // straight to a WebSocket, all at once: the ones over the cap are closed
    public async Task One_address_holds_at_most_its_connections_and_gets_a_place_back_when_one_goes(bool skipNegotiation)
    {
        await using var server = await LiveServer.Start("Battle:MaxConnectionsPerAddress=3");
        var up = await OpenAtOnce(server, 10, skipNegotiation, cap: 3);
        try
        {
            Assert.Equal(3, up.Count);
            Assert.Equal(3, server.Registry.SessionCount);
            if (!skipNegotiation)
            {
                var refused = await Assert.ThrowsAnyAsync<HttpRequestException>(() => Raw(server, false).StartAsync());
                Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, refused.StatusCode);
            }
            Assert.True(server.Log.Contains("Refused a battle connection over 3 from one address"));

            await up[0].DisposeAsync();
            up.RemoveAt(0);
            var limits = server.App.Services.GetRequiredService<AddressLimits>();
            await Until(() => server.Registry.SessionCount == 2 && limits.ConnectionsFrom("127.0.0.1") < 3,
                "the closed connection's place did not come back");
            var again = Raw(server, skipNegotiation);
            await again.StartAsync();
            up.Add(again);
            Assert.Equal(3, server.Registry.SessionCount);
        }
        finally
        {
            foreach (var c in up) await c.DisposeAsync();
        }
    }

    [Fact]
    public Task One_address_keeps_at_most_its_waiting_rooms_open_and_a_filled_room_frees_a_place() => WaitingRooms(null);

    /// <summary>The same on Redis, where the partner may join on another node: the rooms are read from Redis.</summary>
    [Fact, Trait("Needs", "Redis")]
    public async Task On_Redis_too_one_address_keeps_at_most_its_waiting_rooms_open()
    {
        using var redis = RedisServer.Start();
        await WaitingRooms(redis.Address);
    }

    static async Task WaitingRooms(string redis)
    {
        await using var server = await LiveServer.Start(redis == null
            ? new[] { "Battle:MaxWaitingRoomsPerAddress=2" }
            : new[] { "Battle:MaxWaitingRoomsPerAddress=2", "Battle:Redis=" + redis });
        var players = new List<TestPlayer>();
        try
        {
            for (int i = 0; i < 4; i++) players.Add(await TestPlayer.Connect(server, "P" + i));
            Assert.Null(await players[0].Connection.InvokeAsync<string>("CreateRoom", 2));
            Assert.Null(await players[1].Connection.InvokeAsync<string>("CreateRoom", 2));
            Assert.Equal("Refused: a new room while this address has too many rooms waiting.",
                await players[2].Connection.InvokeAsync<string>("CreateRoom", 2));
            Assert.Equal(2, server.Registry.RoomCount);

            // a partner arrives in the first room: it no longer waits, and another may open
            Assert.False(await players[3].Enter());
            Assert.Null(await players[2].Connection.InvokeAsync<string>("CreateRoom", 2));
            // the creator that leaves its waiting room gives its place back too
            Assert.Null(await players[1].Connection.InvokeAsync<string>("LeaveRoom"));
            await using var late = await TestPlayer.Connect(server, "Late");
            Assert.Null(await late.Connection.InvokeAsync<string>("CreateRoom", 2));
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_whole_node_takes_at_most_its_connections()
    {
        await using var server = await LiveServer.Start("Battle:MaxConnections=4");
        var up = await OpenAtOnce(server, 7, skipNegotiation: true, cap: 4);
        try
        {
            Assert.Equal(4, up.Count);
            Assert.Equal(4, server.Registry.SessionCount);
        }
        finally
        {
            foreach (var c in up) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// A node with few file descriptors, flooded with more connections than it can open: it keeps
    /// running and relaying for the players it had, turns the rest away, and takes new players again
    /// once the flood is gone.
    /// </summary>
    [Fact]
    public async Task A_node_at_its_open_files_limit_keeps_its_players_and_refuses_the_rest()
    {
        const int openFiles = 800, flood = 800;
        using var node = await ServerProcess.StartWithOpenFiles(openFiles,
            "Battle:MaxConnectionsPerAddress=0", "Battle:MaxWaitingRoomsPerAddress=0");
        await using var ann = await TestPlayer.Connect(node.HubUrl, "Ann");
        await using var bob = await TestPlayer.Connect(node.HubUrl, "Bob");
        Assert.True(await ann.Enter());
        Assert.False(await bob.Enter());
        await ann.Expect("PlayerEntered");

        var wsUrl = new Uri(node.HubUrl.Replace("http://", "ws://"));
        var sockets = new List<System.Net.WebSockets.ClientWebSocket>();
        int refused = 0;
        try
        {
            // In waves of 100 at once: a connection over the cap holds a descriptor from its accept
            // until it is closed, so a burst larger than the reserve could still use the reserve up
            // (closing them before they are accepted is not done).
            async Task Try()
            {
                var socket = new System.Net.WebSockets.ClientWebSocket();
                try
                {
                    using var patience = new CancellationTokenSource(TestPlayer.Patience);
                    await socket.ConnectAsync(wsUrl, patience.Token);
                    lock (sockets) sockets.Add(socket);
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException)
                {
                    Interlocked.Increment(ref refused);
                    socket.Dispose();
                }
            }
            for (int wave = 0; wave < flood; wave += 100)
                await Task.WhenAll(Enumerable.Range(0, Math.Min(100, flood - wave)).Select(_ => Try()));

            Assert.True(node.Running, "the node died in the flood:\n" + node.Output);
            Assert.True(refused > 0, $"all {flood} connections were taken under a limit of {openFiles} files");
            Assert.Contains($"open-files limit {openFiles}", node.Output);
            await ann.Send("ROW 3");
            Assert.Equal(("Ann", "ROW 3"), await bob.ExpectMessage());
            Assert.True(node.Running, "the node died:\n" + node.Output);
        }
        finally
        {
            foreach (var s in sockets) { s.Abort(); s.Dispose(); }
        }

        // the places of the flood come back
        await using var cid = await TestPlayer.Connect(node.HubUrl, "Cid");
        Assert.True(await cid.Enter());
    }
}
