using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Server.Tests;

public class StalledReaderTests
{
    // A send that waited for the stuck reader would wait until it is dropped: the whole limit, since
    // the stall starts with that very send (only Ann writes to the room). The limit is long enough
    // that such a wait stands far apart from a call that is merely slow on a busy machine.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(6);

    [Fact]
    public async Task A_peer_that_stops_reading_never_slows_its_partner_and_is_dropped_alone()
    {
        await using var server = await LiveServer.Start("Battle:StalledReaderSeconds=" + Limit.TotalSeconds, "Battle:MaxMessageBytes=65536",
            "Battle:RateLimitPerSecond=100000", "Battle:RateLimitBurst=100000",
            // the cap on queued sends would drop the stuck one too; here it is the stall that does
            "Battle:MaxQueuedSends=100000");
        var (cid, dan) = await TestPlayer.Pair(server, "Cid", "Dan");
        await using var _c = cid; await using var _d = dan;
        await using var ann = await TestPlayer.Connect(server, "Ann");
        Assert.True(await ann.Enter());

        // the stuck one: alive (it pings), but it never reads what the server writes to it
        await using var stuck = await RawSignalRClient.Connect(server, receiveBuffer: 2048);
        await stuck.Invoke("1", "JoinRandomRoom", "[]");
        await ann.Expect("PlayerEntered");
        using var stop = new CancellationTokenSource();
        var pings = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try { await stuck.SendFrame("{\"type\":6}"); await Task.Delay(200, stop.Token); }
                catch { return; }
            }
        });

        // Ann plays on, with messages big enough to fill every buffer on the way to the stuck one
        string big = "PARK$" + new string('1', 60000);
        var slowest = TimeSpan.Zero;
        bool left = false;
        for (int i = 0; i < 300 && !left; i++)
        {
            var clock = Stopwatch.StartNew();
            await ann.Send(big);
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            while (ann.HasPendingCalls)
            {
                var call = await ann.Next();
                if (call.Name == "PlayerLeft") left = true;
            }
        }
        var since = Stopwatch.StartNew();
        while (!left)
        {
            var call = await ann.Next(Limit * 3);
            left = call.Name == "PlayerLeft";
        }
        stop.Cancel();
        await pings;

        // no call of Ann's waited for the stuck reader; it was dropped within about the limit
        Assert.True(slowest < Limit / 2, $"a send took {slowest}, as if it waited for the stuck reader (dropped after {Limit})");
        Assert.True(since.Elapsed < Limit + TimeSpan.FromSeconds(5), "dropped only after " + since.Elapsed);
        var leave = Stopwatch.StartNew();
        await ann.Connection.InvokeAsync<string>("LeaveRoom");
        Assert.True(leave.Elapsed < Limit / 2, "LeaveRoom took " + leave.Elapsed);
        // the other room never noticed
        await cid.Send("PARK$0,0,1|");
        Assert.Equal(("Cid", "PARK$0,0,1|"), await dan.ExpectMessage());
        Assert.Equal(HubConnectionState.Connected, ann.Connection.State);
    }
}
