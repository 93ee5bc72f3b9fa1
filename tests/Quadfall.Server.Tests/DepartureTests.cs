using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Quadfall.Server.Tests;

public class DepartureTests
{
    [Fact]
    public async Task A_player_who_leaves_gives_the_other_PlayerLeft_and_can_play_on_elsewhere()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bob");
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");

        await b.Connection.InvokeAsync("LeaveRoom");
        Assert.Equal(new object[] { 1 }, await a.Expect("PlayerLeft"));
        await a.Send("REPLAY$x");
        Assert.Equal(("Ann", "REPLAY$x"), await a.ExpectMessage());
        Assert.False(b.HasPendingCalls);

        // Bob is out of the room but still connected; the room was never closed, so a random
        // join finds it again
        Assert.False(await b.Enter());
        Assert.Equal(new object[] { 2 }, await a.Expect("PlayerEntered"));
    }

    [Fact]
    public async Task A_player_who_disconnects_gives_PlayerLeft_and_an_empty_room_is_dropped()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        var b = await TestPlayer.Connect(server, "Bob");
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");

        await b.DisposeAsync();
        Assert.Equal(new object[] { 1 }, await a.Expect("PlayerLeft"));
        await a.DisposeAsync();
        await WaitUntil(() => server.Registry.RoomCount == 0 && server.Registry.SessionCount == 0);
    }

    [Theory]
    [InlineData(false, true)]   // the process dies: the socket is torn down without a close
    [InlineData(true, true)]    // the network is gone: the socket stays, nothing more arrives
    [InlineData(true, false)]   // a client that never pings at all
    public async Task A_vanished_peer_gives_PlayerLeft_within_the_client_timeout(bool silent, bool pinged)
    {
        await using var server = await LiveServer.Start("Battle:ClientTimeoutSeconds=2");
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var raw = await RawSignalRClient.Connect(server);
        Assert.True(await a.Enter());
        // a live client pings right after the handshake (SignalR counts the timeout from then on)
        if (pinged) await raw.SendFrame("{\"type\":6}");
        await raw.Invoke("1", "SetNickname", "[\"Ghost\"]");
        await raw.Invoke("2", "JoinRandomRoom", "[]");
        await a.Expect("PlayerEntered");

        var clock = Stopwatch.StartNew();
        if (!silent) raw.Vanish();
        // the raw client never pings, so the server hears nothing from it from here on
        Assert.Equal(new object[] { 1 }, await a.Expect("PlayerLeft", TimeSpan.FromSeconds(30)));
        // the 2 s set here, told apart from the 30 s default with room for a busy machine
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "took " + clock.Elapsed);
    }

    [Fact]
    public async Task A_real_client_whose_keep_alive_stops_is_dropped_within_the_client_timeout()
    {
        await using var server = await LiveServer.Start("Battle:ClientTimeoutSeconds=2");
        await using var a = await TestPlayer.Connect(server, "Ann");
        // this client pings once on connecting and then never again
        await using var b = await TestPlayer.Connect(server, "Bob", keepAlive: TimeSpan.FromHours(1));
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");
        Assert.Equal(new object[] { 1 }, await a.Expect("PlayerLeft", TimeSpan.FromSeconds(15)));
    }

    [Theory]
    [InlineData("JoinRandomRoom", "[]")]
    [InlineData("CreateRoom", "[2]")]
    public async Task A_connection_lost_while_its_join_or_creation_waits_leaves_no_one_in_a_room(string call, string args)
    {
        await using var server = await LiveServer.Start(s => s.AddSingleton<IRoomRegistry, HeldRoomRegistry>());
        var held = (HeldRoomRegistry)server.Registry;
        await using var a = await TestPlayer.Connect(server, "Ann");
        Assert.True(await a.Enter());

        // the call waits for its room while the connection goes away; then it goes on
        held.Hold();
        await using var ghost = await RawSignalRClient.Connect(server);
        await ghost.Invoke("1", call, args);
        await WaitUntil(() => held.Waiting == 1);
        ghost.Vanish();
        await WaitUntil(() => server.Registry.SessionCount == 1);
        held.Release();
        await WaitUntil(() => held.Waiting == 0);

        // nobody who is gone holds a place: the next player fills Ann's free place, and no
        // other room is left over
        await using var b = await TestPlayer.Connect(server, "Bob");
        Assert.False(await b.Enter());
        Assert.Equal(new object[] { 2 }, await a.Expect("PlayerEntered"));
        Assert.Equal(1, server.Registry.RoomCount);
        Assert.False(a.HasPendingCalls);
    }

    [Theory]
    [InlineData("")]                                               // connects and says nothing
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\n\r\n")]              // one request, then idle
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\n")]                    // a request that never ends
    public async Task An_abandoned_TCP_connection_is_closed_after_the_client_timeout(string sent)
    {
        await using var server = await LiveServer.Start("Battle:ClientTimeoutSeconds=2");
        var uri = new Uri(server.HubUrl);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        if (sent.Length > 0) await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(sent));

        var clock = Stopwatch.StartNew();
        var buffer = new byte[4096];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { while (await stream.ReadAsync(buffer, cts.Token) > 0) { } }
        catch (System.IO.IOException) { }   // reset by the server: closed all the same
        catch (OperationCanceledException) { }
        // the 2 s set here, told apart from the 30 s default with room for a busy machine
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "still open after " + clock.Elapsed);
    }

    static async Task WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TestPlayer.Patience, "condition not reached in time");
            await Task.Delay(20);
        }
    }
}
