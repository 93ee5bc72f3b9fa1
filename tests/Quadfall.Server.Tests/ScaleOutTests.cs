using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Server.Tests;

/// <summary>Two nodes of the battle service on one Redis (Battle:Redis), each player on its own node.</summary>
[Trait("Needs", "Redis")]
public class ScaleOutTests
{
    [Fact]
    public async Task Players_on_two_nodes_meet_exchange_in_order_and_hear_PlayerLeft_when_a_node_stops()
    {
        using var redis = RedisServer.Start();
        // The rate limits are raised far above the few hundred messages sent below, so that none
        // is held back or refused for its pace.
        string[] settings = { "Battle:Redis=" + redis.Address, "Battle:RateLimitPerSecond=100000", "Battle:RateLimitBurst=100000" };
        await using var one = await LiveServer.Start(settings);
        // Not "await using", because this node is stopped in the middle of the test; the finally
        // block disposes it only if the test failed before that.
        var two = await LiveServer.Start(settings);
        try
        {
            await using var ann = await TestPlayer.Connect(one, "Ann");
            await using var bob = await TestPlayer.Connect(two, "Bob");
            // Asked before Ann enters a room, as it is refused inside one. Her RoomMessage calls
            // then carry a third value, true for her own messages; Bob does not ask and gets only
            // sender and text.
            Assert.True(await ann.Connection.InvokeAsync<bool>("UseOwnFlag"));

            // Redis is new and holds no room yet, so the first random join must fail before Ann
            // creates one.
            await ann.Connection.InvokeAsync("JoinRandomRoom");
            await ann.Expect("JoinRandomFailed");
            await ann.Connection.InvokeAsync("CreateRoom", 2);
            Assert.Equal(new object[] { true, 1 }, await ann.Expect("JoinedRoom"));
            // Bob's node finds Ann's room in Redis; Ann hears of him through the backplane
            await bob.Connection.InvokeAsync("JoinRandomRoom");
            Assert.Equal(new object[] { false, 2 }, await bob.Expect("JoinedRoom"));
            Assert.Equal(new object[] { 2 }, await ann.Expect("PlayerEntered"));
            await ann.Send("START");
            await ann.Connection.InvokeAsync("CloseRoom");
            Assert.Equal(new object[] { "Ann", "START", true }, await ann.Expect("RoomMessage"));
            Assert.Equal(("Ann", "START"), await bob.ExpectMessage());

            // a closed room is closed on every node
            await using var cid = await TestPlayer.Connect(two, "Cid");
            await cid.Connection.InvokeAsync("JoinRandomRoom");
            await cid.Expect("JoinRandomFailed");

            // both send without waiting, interleaved; each side gets the other's messages complete and in order
            for (int i = 0; i < 300; i++)
            {
                await ann.Connection.SendAsync("SendToRoom", "PARK$" + i + ",4,4|");
                // Bob sends at i = 0, 10, ... 290, which makes 30 messages against Ann's 300.
                if (i % 10 == 0) await bob.Connection.SendAsync("SendToRoom", "ATTACK$" + i + ",");
            }
            int fromAnn = 0, fromBob = 0;
            while (fromAnn < 300)
            {
                var (sender, text) = await bob.ExpectMessage();
                // The counters are the next number expected from each sender, so a lost, doubled
                // or swapped message fails at once. With fromBob at 2, Bob's next text must be
                // "ATTACK$20,".
                if (sender == "Ann") Assert.Equal("PARK$" + fromAnn++ + ",4,4|", text);
                else Assert.Equal("ATTACK$" + fromBob++ * 10 + ",", text);
            }
            int annSawAnn = 0, annSawBob = 0;
            // Ann gets her own 300 messages back as well as Bob's 30, and the two streams may mix
            // in any way, so the loop runs until both are complete.
            while (annSawBob < 30 || annSawAnn < 300)
            {
                var a = await ann.Expect("RoomMessage");
                // The own flag decides whose message it is, not the nickname.
                if ((bool)a[2]) Assert.Equal("PARK$" + annSawAnn++ + ",4,4|", a[1]);
                else Assert.Equal("ATTACK$" + annSawBob++ * 10 + ",", a[1]);
            }

            // Bob's node stops: Ann, on the other node, hears that he has gone
            await two.DisposeAsync();
            // Cleared so that the finally block does not dispose the node a second time.
            two = null;
            Assert.Equal(new object[] { 1 }, await ann.Expect("PlayerLeft"));
            // The room outlives Bob's node, because Ann is still in it.
            Assert.Equal(1, one.Registry.RoomCount);
        }
        finally
        {
            if (two != null) await two.DisposeAsync();
        }
    }

    [Fact]
    public async Task Players_meet_on_their_own_node_first_and_such_a_room_is_relayed_in_that_nodes_memory()
    {
        using var redis = RedisServer.Start();
        string[] settings = { "Battle:Redis=" + redis.Address, "Battle:RateLimitPerSecond=100000", "Battle:RateLimitBurst=100000" };
        await using var one = await LiveServer.Start(settings);
        await using var two = await LiveServer.Start(settings);
        var registryOne = (RedisRoomRegistry)one.Registry;
        var registryTwo = (RedisRoomRegistry)two.Registry;

        // a room waits on the second node, then one on the first; a joiner on the first node takes its own node's room
        await using var far = await TestPlayer.Connect(two, "Far");
        Assert.True(await far.Enter());
        await using var ann = await TestPlayer.Connect(one, "Ann");
        await ann.Connection.InvokeAsync("CreateRoom", 2);
        Assert.Equal(new object[] { true, 1 }, await ann.Expect("JoinedRoom"));
        await using var bob = await TestPlayer.Connect(one, "Bob");
        Assert.False(await bob.Enter());
        Assert.Equal(new object[] { 2 }, await ann.Expect("PlayerEntered"));
        Assert.Equal(1, registryOne.LocalRoomCount);

        for (int i = 0; i < 50; i++) await ann.Send("PARK$" + i + ",4,4|");
        for (int i = 0; i < 50; i++) Assert.Equal(("Ann", "PARK$" + i + ",4,4|"), await bob.ExpectMessage());
        await bob.Send("END$lose");
        (string Sender, string Text) heard;
        do heard = await ann.ExpectMessage(); while (heard.Sender == "Ann");   // her own copies first
        Assert.Equal(("Bob", "END$lose"), heard);

        // another joiner on the first node, with no room of its own node waiting, takes the far one: split over two nodes, relayed through Redis
        await using var cid = await TestPlayer.Connect(one, "Cid");
        Assert.False(await cid.Enter());
        Assert.Equal(new object[] { 2 }, await far.Expect("PlayerEntered"));
        Assert.Equal((1, 0), (registryOne.LocalRoomCount, registryTwo.LocalRoomCount));
        await far.Send("PARK$0,0,1|");
        Assert.Equal(("Far", "PARK$0,0,1|"), await cid.ExpectMessage());

        // leaving takes the room out of memory; the one left hears it
        Assert.Null(await bob.Connection.InvokeAsync<string>("LeaveRoom"));
        Assert.Equal(new object[] { 1 }, await ann.Expect("PlayerLeft"));
        Assert.Equal(0, registryOne.LocalRoomCount);
        Assert.Equal(BattleHub.RefusedPrefix + "a message outside a room.", await bob.Connection.InvokeAsync<string>("SendToRoom", "PARK$"));
    }

    [Fact]
    public async Task When_a_node_dies_without_stopping_its_players_leave_their_rooms_on_the_other_nodes()
    {
        using var redis = RedisServer.Start();
        // (short for a quick test, long enough that a node busy for a moment on a loaded machine is not
        // taken for a dead one before the kill)
        string[] settings = { "Battle:Redis=" + redis.Address, "Battle:NodeTimeoutSeconds=3" };
        await using var one = await LiveServer.Start(settings);
        // the second node in a process of its own, so it can die for real
        using var node = await ServerProcess.Start(settings);

        await using var ann = await TestPlayer.Connect(one, "Ann");
        Assert.True(await ann.Enter());
        var bob = new HubConnectionBuilder().WithUrl(node.HubUrl).Build();
        await bob.StartAsync();
        await bob.InvokeAsync("JoinRandomRoom");
        Assert.Equal(new object[] { 2 }, await ann.Expect("PlayerEntered"));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        node.Kill();
        Assert.Equal(new object[] { 1 }, await ann.Expect("PlayerLeft", TimeSpan.FromSeconds(30)));
        // the 3 s set here, told apart from the 10 s default
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(9.5), "took " + clock.Elapsed);
        // Ann is alone in her open room again: the next player finds it
        await using var cid = await TestPlayer.Connect(one, "Cid");
        Assert.False(await cid.Enter());
        await bob.DisposeAsync();
    }

    [Fact]
    public async Task Many_players_spread_over_two_nodes_fill_each_place_once()
    {
        using var redis = RedisServer.Start();
        await using var one = await LiveServer.Start("Battle:Redis=" + redis.Address);
        await using var two = await LiveServer.Start("Battle:Redis=" + redis.Address);
        // Even numbers connect to the first node and odd ones to the second.
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => TestPlayer.Connect(i % 2 == 0 ? one : two, "P" + i)));
        try
        {
            // 20 rooms, created on both nodes; then 20 players of both nodes join at once
            var masters = players.Where((_, i) => i % 4 < 2).ToArray();
            // Masters are 0, 1, 4, 5, ... and joiners 2, 3, 6, 7, ..., so each group of 20 has ten
            // players on either node.
            var joiners = players.Where((_, i) => i % 4 >= 2).ToArray();
            foreach (var m in masters)
            {
                await m.Connection.InvokeAsync("CreateRoom", 2);
                await m.Expect("JoinedRoom");
            }
            // The rooms all exist by now, so only the joins race. Next takes whatever call comes
            // first, so a failed join shows up in the comparison below instead of as a timeout.
            var joined = await Task.WhenAll(joiners.Select(async j =>
            {
                await j.Connection.InvokeAsync("JoinRandomRoom");
                return await j.Next();
            }));
            Assert.All(joined, call => Assert.Equal("JoinedRoom(False, 2)", call.ToString()));
            // One PlayerEntered with a count of 2 for each of the 20 masters, and no call left
            // over at the end, shows that no place was given twice or left empty.
            foreach (var m in masters) Assert.Equal(new object[] { 2 }, await m.Expect("PlayerEntered"));
            // The first node counts all 20 rooms, although ten were created through the second.
            Assert.Equal(20, one.Registry.RoomCount);
            Assert.All(players, p => Assert.False(p.HasPendingCalls));
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }
}
