using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Quadfall.Server.Tests;

public class AbuseTests
{
    [Theory]
    [InlineData(4096, true)]
    [InlineData(4097, false)]
    [InlineData(20000, false)]
    public async Task Messages_over_the_size_cap_are_refused_and_the_connection_stays(int bytes, bool relayed)
    {
        await using var server = await LiveServer.Start("Battle:MaxMessageBytes=4096");
        var (a, b) = await TestPlayer.Pair(server, "Ann", "Bob");
        // A deconstructed pair cannot itself be declared with await using, so these extra names
        // make sure both players are disposed.
        await using var _a = a; await using var _b = b;

        // The prefix is five one-byte characters, so the text is exactly the given number of bytes
        // in UTF-8.
        string text = "PARK$" + new string('7', bytes - 5);
        if (relayed)
        {
            await a.Send(text);
            Assert.Equal(text, (await b.ExpectMessage()).Text);
        }
        else
        {
            Assert.Equal("Refused: a message over 4096 bytes.", await a.Refused("SendToRoom", text));
            Assert.True(server.Log.Contains("Refused a message over 4096 bytes"));
        }
        // a three-byte character counts three bytes
        await a.Refused("SendToRoom", new string('\u20ac', 1366));

        // Bob's next message must be this one, which also shows that none of the refused texts
        // reached him.
        await a.Send("END$lose");
        Assert.Equal(("Ann", "END$lose"), await b.ExpectMessage());
        Assert.Equal(HubConnectionState.Connected, a.Connection.State);
        // the log says what was refused, never what was said or by whom by name
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("7777") || l.Contains("Ann"));
    }

    [Fact]
    public async Task A_flood_is_refused_while_real_play_and_other_rooms_go_on()
    {
        // the call budgets run on a clock that stands still until the test moves it
        var clock = new ManualClock();
        await using var server = await LiveServer.Start(s => s.AddSingleton(new BattleClock(clock)),
            "Battle:RateLimitPerSecond=10", "Battle:RateLimitBurst=40");
        var (a, b) = await TestPlayer.Pair(server, "Ann", "Bob");
        var (c, d) = await TestPlayer.Pair(server, "Cid", "Dan");
        await using var _a = a; await using var _b = b; await using var _c = c; await using var _d = d;
        clock.Advance(60_000);   // the pairing's calls are paid back: every budget is full

        // a burst the size of a busy landing (bombs, garbage answers, the park) passes whole
        for (int i = 0; i < 20; i++) await c.Send("ATTACK$" + i + ",");
        for (int i = 0; i < 20; i++) Assert.Equal("ATTACK$" + i + ",", (await d.ExpectMessage()).Text);

        // exactly the burst passes, not one call more
        var refused = new List<int>();
        for (int i = 0; i < 300; i++)
            if (await a.Connection.InvokeAsync<string>("SendToRoom", "PARK$" + i) is string r && r.StartsWith("Refused: ")) refused.Add(i);
        Assert.Equal(Enumerable.Range(40, 260), refused);
        for (int i = 0; i < 40; i++) Assert.Equal("PARK$" + i, (await b.ExpectMessage()).Text);
        Assert.True(server.Log.Contains("over the call rate"));
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("PARK$") || l.Contains("Ann"));
        Assert.Equal(HubConnectionState.Connected, a.Connection.State);

        // the other room is served meanwhile
        await c.Send("PARK$0,0,1|");
        Assert.Equal(("Cid", "PARK$0,0,1|"), await d.ExpectMessage());

        // and the flooder's budget comes back at its rate: one call per 100 ms
        clock.Advance(99);
        Assert.StartsWith("Refused: ", await a.Connection.InvokeAsync<string>("SendToRoom", "PARK$early"));
        clock.Advance(1);
        Assert.Null(await a.Connection.InvokeAsync<string>("SendToRoom", "END$lose"));
        Assert.StartsWith("Refused: ", await a.Connection.InvokeAsync<string>("SendToRoom", "PARK$late"));
        Assert.Equal("END$lose", (await b.ExpectMessage()).Text);
    }

    [Fact]
    public async Task Malformed_calls_never_bring_the_server_down()
    {
        await using var server = await LiveServer.Start();
        await using var raw = await RawSignalRClient.Connect(server);

        // wrong types, wrong counts, unknown targets: answered with an error, connection kept
        Assert.NotNull(await Call(raw, "1", "CreateRoom", "[\"two\"]"));
        Assert.NotNull(await Call(raw, "2", "CreateRoom", "[1e400]"));
        Assert.NotNull(await Call(raw, "3", "SendToRoom", "[{\"a\":1}]"));
        Assert.NotNull(await Call(raw, "4", "SendToRoom", "[]"));
        Assert.NotNull(await Call(raw, "5", "SendToRoom", "[null]"));
        Assert.NotNull(await Call(raw, "6", "SetNickname", "[[1,2,3]]"));
        Assert.Null(await Call(raw, "6b", "SetNickname", "[null]"));   // no name: the guest name is kept
        Assert.NotNull(await Call(raw, "7", "NoSuchMethod", "[1]"));
        Assert.NotNull(await Call(raw, "8", "OnDisconnectedAsync", "[null]"));
        Assert.NotNull(await Call(raw, "9", "JoinRandomRoom", "[1,2,3]"));
        Assert.Null(await Call(raw, "10", "SetNickname", "[\"Raw\"]"));
        Assert.Null(await Call(raw, "11", "CreateRoom", "[2]"));

        // non-blocking calls with bad arguments go unanswered and change nothing
        await raw.SendFrame("{\"type\":1,\"target\":\"SendToRoom\",\"arguments\":[5]}");
        Assert.Null(await Call(raw, "12", "SendToRoom", "[\"ok\"]"));
        Assert.Null(await Call(raw, "13", "CloseRoom", "[]"));

        // broken frames close that connection, and only that one
        await using var a = await TestPlayer.Connect(server, "Ann");
        Assert.True(await a.Enter());
        // (the last: one frame over SignalR's frame limit, far above the message cap)
        string huge = "{\"type\":1,\"target\":\"SendToRoom\",\"arguments\":[\"" + new string('x', 40000) + "\"]}\u001e";
        foreach (var junk in new[] { "{not json\u001e", "{\"type\":\"x\"}\u001e", "\u001e\u001e", new string('[', 5000) + "\u001e", huge })
        {
            await using var bad = await RawSignalRClient.Connect(server);
            await bad.SendRaw(junk);
            string answer;
            do answer = await bad.Receive();
            while (answer != null && answer.Contains("ConnectedToMaster"));
            Assert.True(answer == null || answer.Contains("\"type\":7"), "not closed: " + answer);
        }
        await a.Send("PARK$");
        Assert.Equal(("Ann", "PARK$"), await a.ExpectMessage());
        await using var late = await TestPlayer.Connect(server, "Late");
        Assert.False(await late.Enter());
        await a.Expect("PlayerEntered");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("xxxxxxxx") || l.Contains("Raw") || l.Contains("two"));
    }

    [Fact]
    public async Task Refused_calls_cost_no_log_beyond_the_limiter_and_no_exception()
    {
        // With DropAfterRefusals at 0 the connection must survive some two thousand refusals, as
        // the last assertion checks; another test sets 500 to see a drop.
        await using var server = await LiveServer.Start("Battle:RateLimitPerSecond=10", "Battle:RateLimitBurst=40",
            "Battle:DropAfterRefusals=0");
        var (a, b) = await TestPlayer.Pair(server, "Ann", "Bob");
        await using var _a = a; await using var _b = b;

        // refusals of every kind: over the size, outside the room's rules, and a flood over the rate
        await a.Refused("SendToRoom", new string('x', 5000));
        await a.Refused("CreateRoom", 2);
        await a.Refused("JoinRandomRoom");
        // The thousand calls are started together and awaited as a group, so they hit the limiter
        // much faster than it refills.
        var answers = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => a.Connection.InvokeAsync<string>("SendToRoom", "PARK$" + i)));
        // SendAsync does not wait for the hub to handle a call, so these refusals bring no answer
        // and show only in the log.
        for (int i = 0; i < 1000; i++) await a.Connection.SendAsync("SendToRoom", "BOOM$" + i);
        Assert.True(answers.Count(r => r != null) >= 900);
        await b.Refused("CloseRoom");
        // InvokeAsync waits for its answer, and a connection's calls are handled in turn, so the
        // log is complete for the flood once this returns.
        await a.Connection.InvokeAsync<string>("SetNickname", "Ann");   // the flood has been handled

        // one line per refusal the limiter lets through: the first three and every hundredth of a
        // connection (a: 2 000+ refusals, b: 1), nothing from SignalR, no stack trace
        var lines = server.Log.Lines.Where(l => !l.StartsWith("Information: ") && !l.StartsWith("Debug: ")).ToArray();
        Assert.All(lines, l => Assert.StartsWith("Warning: Refused ", l));
        // At least 4 lines: three for Ann and one for Bob. At most 24: three, then 2003 / 100 = 20
        // for the hundreds, and Bob's one; 2003 is the three single refusals and both floods of
        // 1000.
        Assert.InRange(lines.Length, 4, 3 + 2003 / 100 + 1);
        Assert.DoesNotContain(lines, l => l.Contains("   at ") || l.Contains("Exception"));
        Assert.Equal(HubConnectionState.Connected, a.Connection.State);
    }

    [Fact]
    public async Task A_connection_that_keeps_calling_far_over_the_rate_is_dropped_alone()
    {
        await using var server = await LiveServer.Start("Battle:RateLimitPerSecond=10", "Battle:RateLimitBurst=40",
            "Battle:DropAfterRefusals=500");
        var (a, b) = await TestPlayer.Pair(server, "Ann", "Bob");
        await using var _a = a; await using var _b = b;
        // Completed by the client's Closed event, so the test can both stop sending and wait for
        // the drop.
        var closed = new TaskCompletionSource();
        a.Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };

        // Some 540 quick calls use up the burst and reach 500 refusals; 3000 leaves room for the
        // refill and still ends the loop if no drop comes.
        for (int i = 0; i < 3000 && !closed.Task.IsCompleted; i++)
        {
            // A send may throw once the server has closed the connection, which is the expected
            // end of the flood and not a failure.
            try { await a.Connection.SendAsync("SendToRoom", "PARK$" + i); }
            catch (Exception) { break; }
        }
        await closed.Task.WaitAsync(TestPlayer.Patience);
        // the partner hears that the flooder has gone, and only the flooder went
        ServerCall call;
        // Messages relayed before the limit took hold come first and are skipped, so the next call
        // of another kind must be the departure.
        do call = await b.Next(); while (call.Name == "MessageReceived");
        Assert.Equal("PlayerLeft(1)", call.ToString());
        Assert.Single(server.Log.Lines, l => l.Contains("Dropped "));
        Assert.Equal(HubConnectionState.Connected, b.Connection.State);
    }

    /// <summary>
    /// Makes one blocking call and returns its error text, or null when it succeeded. The id ties
    /// the answer to the call, so each call on a connection uses a different one.
    /// </summary>
    static async Task<string> Call(RawSignalRClient raw, string id, string target, string args)
    {
        await raw.Invoke(id, target, args);
        return await raw.CompletionError(id);
    }
}
