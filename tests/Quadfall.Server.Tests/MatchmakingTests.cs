using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Quadfall.Server.Tests;

public class MatchmakingTests
{
    [Fact]
    public async Task Two_players_meet_the_creator_is_master_and_a_closed_room_is_not_found()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bob");
        await using var c = await TestPlayer.Connect(server, "Cid");

        await a.Connection.InvokeAsync("JoinRandomRoom");
        await a.Expect("JoinRandomFailed");
        await a.Connection.InvokeAsync("CreateRoom", 2);
        Assert.Equal(new object[] { true, 1 }, await a.Expect("JoinedRoom"));

        await b.Connection.InvokeAsync("JoinRandomRoom");
        Assert.Equal(new object[] { false, 2 }, await b.Expect("JoinedRoom"));
        Assert.Equal(new object[] { 2 }, await a.Expect("PlayerEntered"));

        await a.Send("START");
        await a.Connection.InvokeAsync("CloseRoom");
        Assert.Equal(("Ann", "START"), await a.ExpectMessage());
        Assert.Equal(("Ann", "START"), await b.ExpectMessage());

        // still closed (and full) after one of the pair leaves
        await b.Connection.InvokeAsync("LeaveRoom");
        await a.Expect("PlayerLeft");
        await c.Connection.InvokeAsync("JoinRandomRoom");
        await c.Expect("JoinRandomFailed");
    }

    [Fact]
    public async Task A_third_player_never_enters_a_full_room_even_before_it_is_closed()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bob");
        await using var c = await TestPlayer.Connect(server, "Cid");
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");

        // the master has not closed the room: the server's size limit alone keeps Cid out
        Assert.True(await c.Enter());
        await a.Send("hello");
        Assert.Equal(("Ann", "hello"), await b.ExpectMessage());
        Assert.Equal(2, server.Registry.RoomCount);
    }

    [Fact]
    public async Task Many_players_joining_at_once_fill_each_free_place_exactly_once()
    {
        await using var server = await LiveServer.Start();
        var players = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => TestPlayer.Connect(server, "P" + i)));
        try
        {
            foreach (var creator in players.Take(20))
            {
                await creator.Connection.InvokeAsync("CreateRoom", 2);
                await creator.Expect("JoinedRoom");
            }
            // 40 race for 20 free places
            var joiners = players.Skip(20).ToArray();
            await Task.WhenAll(joiners.Select(p => p.Connection.InvokeAsync("JoinRandomRoom")));
            var answers = await Task.WhenAll(joiners.Select(p => p.Next()));
            Assert.Equal(20, answers.Count(c => c.Name == "JoinedRoom" && (int)c.Args[1] == 2));
            Assert.Equal(20, answers.Count(c => c.Name == "JoinRandomFailed"));
            foreach (var creator in players.Take(20))
                Assert.Equal(new object[] { 2 }, await creator.Expect("PlayerEntered"));
            Assert.Equal(20, server.Registry.RoomCount);
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task Players_leaving_while_others_join_free_each_place_once_and_fill_it_once()
    {
        // the joiners may look many times before the places free up: no call budget here
        await using var server = await LiveServer.Start("Battle:RateLimitPerSecond=100000", "Battle:RateLimitBurst=100000");
        var players = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => TestPlayer.Connect(server, "P" + i)));
        try
        {
            var masters = players.Take(20).ToArray();
            var leavers = players.Skip(20).Take(20).ToArray();
            var joiners = players.Skip(40).ToArray();
            foreach (var m in masters)
            {
                await m.Connection.InvokeAsync("CreateRoom", 2);
                await m.Expect("JoinedRoom");
            }
            foreach (var l in leavers) Assert.False(await l.Enter());
            foreach (var m in masters) Assert.Equal(new object[] { 2 }, await m.Expect("PlayerEntered"));

            // 20 leave while 20 others look for a place; whoever finds none looks again
            var leaving = Task.WhenAll(leavers.Select(l => l.Connection.InvokeAsync("LeaveRoom")));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await Task.WhenAll(joiners.Select(async j =>
            {
                while (true)
                {
                    Assert.True(clock.Elapsed < TestPlayer.Patience, "no free place found in time");
                    await j.Connection.InvokeAsync("JoinRandomRoom");
                    var answer = await j.Next();
                    if (answer.Name == "JoinedRoom") { Assert.Equal(new object[] { false, 2 }, answer.Args); return; }
                    Assert.Equal("JoinRandomFailed", answer.Name);
                    await Task.Delay(10);
                }
            }));
            await leaving;

            // every master saw its place freed, then filled, never a third player
            foreach (var m in masters)
            {
                Assert.Equal(new object[] { 1 }, await m.Expect("PlayerLeft"));
                Assert.Equal(new object[] { 2 }, await m.Expect("PlayerEntered"));
                Assert.False(m.HasPendingCalls);
            }
            Assert.Equal(20, server.Registry.RoomCount);
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_join_sent_while_the_same_connections_creation_waits_is_refused_once_that_is_done()
    {
        await using var server = await LiveServer.Start(s => s.AddSingleton<IRoomRegistry, HeldRoomRegistry>());
        var held = (HeldRoomRegistry)server.Registry;
        await using var a = await TestPlayer.Connect(server, "Ann");
        Assert.True(await a.Enter());

        // both calls in one go; the creation is held halfway, and the join must wait behind it
        held.Hold();
        await using var raw = await RawSignalRClient.Connect(server);
        await raw.SendFrame("{\"type\":6}");
        await raw.SendRaw("{\"type\":1,\"invocationId\":\"1\",\"target\":\"CreateRoom\",\"arguments\":[2]}\u001e" +
                          "{\"type\":1,\"invocationId\":\"2\",\"target\":\"JoinRandomRoom\",\"arguments\":[]}\u001e");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (held.Waiting == 0) { Assert.True(clock.Elapsed < TestPlayer.Patience); await Task.Delay(10); }
        await Task.Delay(200);
        Assert.Equal(1, held.Waiting);
        held.Release();

        Assert.Null(await raw.CompletionError("1"));
        Assert.Contains("already in a room", await raw.CompletionError("2"));   // the refusal, as its answer
        Assert.Equal(2, server.Registry.RoomCount);
        Assert.False(a.HasPendingCalls);   // Ann's room never saw the creator
    }

    [Fact]
    public async Task Room_calls_that_do_not_fit_the_callers_state_are_refused()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bob");

        // outside a room
        await a.Refused("CloseRoom");
        await a.Refused("LeaveRoom");
        await a.Refused("SendToRoom", "PARK$");
        // sizes the server does not offer
        await a.Refused("CreateRoom", 1);
        await a.Refused("CreateRoom", 1000);
        // the battle is one against one: no room a random join could land in holds more than two
        await a.Refused("CreateRoom", 3);
        // a name with nothing left after cleaning changes nothing: the answer is the name kept
        Assert.Equal("Ann", await a.Connection.InvokeAsync<string>("SetNickname", " ^$\u200B "));

        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");
        // a second room while in one, and a close by the member who is not the master
        await a.Refused("CreateRoom", 2);
        await b.Refused("JoinRandomRoom");
        await b.Refused("CloseRoom");

        // nothing above changed the room
        await b.Send("still here");
        Assert.Equal(("Bob", "still here"), await a.ExpectMessage());
        Assert.Equal(("Bob", "still here"), await b.ExpectMessage());
        Assert.False(a.HasPendingCalls || b.HasPendingCalls);
    }

    [Fact]
    public async Task When_the_master_leaves_an_open_room_the_one_left_becomes_master_and_is_found()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "Ann");
        await using var b = await TestPlayer.Connect(server, "Bob");
        await using var c = await TestPlayer.Connect(server, "Cid");
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");

        await a.Connection.InvokeAsync("LeaveRoom");
        Assert.Equal(new object[] { 1 }, await b.Expect("PlayerLeft"));

        // the room was never closed, so it has a free place again and Bob can close it now
        Assert.False(await c.Enter());
        Assert.Equal(new object[] { 2 }, await b.Expect("PlayerEntered"));
        await b.Connection.InvokeAsync("CloseRoom");
    }
}
