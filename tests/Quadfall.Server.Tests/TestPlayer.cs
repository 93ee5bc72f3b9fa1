using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Server.Tests;

/// <summary>
/// A real SignalR client of the battle service that records every call the server makes on it,
/// in arrival order, so a test can expect them one by one.
/// </summary>
public sealed class TestPlayer : IAsyncDisposable
{
    // A deadline, not a pace: what a test waits for comes at once on an idle machine, and a loaded one
    // (a load of 40-60 on 15 cores) can hold a thread for seconds.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly Channel<ServerCall> calls = Channel.CreateUnbounded<ServerCall>();

    public HubConnection Connection { get; }
    public string Nickname { get; private set; }

    TestPlayer(HubConnection connection)
    {
        Connection = connection;
        connection.On("ConnectedToMaster", () => Record("ConnectedToMaster"));
        connection.On<bool, int>("JoinedRoom", (m, n) => Record("JoinedRoom", m, n));
        connection.On("JoinRandomFailed", () => Record("JoinRandomFailed"));
        connection.On<int>("PlayerEntered", n => Record("PlayerEntered", n));
        connection.On<int>("PlayerLeft", n => Record("PlayerLeft", n));
        connection.On<string, string>("MessageReceived", (s, t) => Record("MessageReceived", s, t));
        connection.On<string, string, bool>("RoomMessage", (s, t, own) => Record("RoomMessage", s, t, own));
    }

    public static Task<TestPlayer> Connect(LiveServer server, string nickname = null,
        TimeSpan? keepAlive = null) => Connect(server.HubUrl, nickname, keepAlive);

    public static async Task<TestPlayer> Connect(string hubUrl, string nickname = null,
        TimeSpan? keepAlive = null)
    {
        var connection = new HubConnectionBuilder().WithUrl(hubUrl).Build();
        connection.KeepAliveInterval = keepAlive ?? TimeSpan.FromSeconds(0.5);
        connection.ServerTimeout = TimeSpan.FromSeconds(30);
        var player = new TestPlayer(connection);
        await connection.StartAsync();
        await player.Expect("ConnectedToMaster");
        if (nickname != null) await player.SetNickname(nickname);
        return player;
    }

    /// <summary>Two players in one room: the first creates it (master), the second joins, the first hears of it.</summary>
    public static async Task<(TestPlayer A, TestPlayer B)> Pair(LiveServer server, string nickA = "Ann", string nickB = "Bob")
    {
        var a = await Connect(server, nickA);
        var b = await Connect(server, nickB);
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");
        return (a, b);
    }

    public async Task SetNickname(string nickname)
    {
        Nickname = await Connection.InvokeAsync<string>("SetNickname", nickname);
    }

    /// <summary>Joins at random, creating a room of the given size when none is free; returns whether it is the master.</summary>
    public async Task<bool> Enter(int maxPlayers = 2)
    {
        await Connection.InvokeAsync("JoinRandomRoom");
        var call = await Next();
        if (call.Name == "JoinRandomFailed")
        {
            await Connection.InvokeAsync("CreateRoom", maxPlayers);
            call = await Next();
        }
        Assert.Equal("JoinedRoom", call.Name);
        return (bool)call.Args[0];
    }

    /// <summary>Relays a text, waiting for the server's answer; fails when it was refused.</summary>
    public async Task Send(string text)
    {
        string refusal = await Connection.InvokeAsync<string>("SendToRoom", text);
        Assert.True(refusal == null, "refused: " + refusal);
    }

    /// <summary>The call must be refused (its answer a refusal); returns the refusal.</summary>
    public async Task<string> Refused(string method, params object[] args)
    {
        string answer = await Connection.InvokeCoreAsync<string>(method, args);
        Assert.True(answer != null && answer.StartsWith("Refused: ", StringComparison.Ordinal), method + " was not refused: " + answer);
        return answer;
    }

    /// <summary>The next call from the server, whatever it is.</summary>
    public async Task<ServerCall> Next(TimeSpan? within = null)
    {
        using var cts = new CancellationTokenSource(within ?? Patience);
        try { return await calls.Reader.ReadAsync(cts.Token); }
        catch (OperationCanceledException) { throw new TimeoutException("no call from the server in time"); }
    }

    /// <summary>The next call must be the named one; returns its arguments.</summary>
    public async Task<object[]> Expect(string name, TimeSpan? within = null)
    {
        var call = await Next(within);
        Assert.True(call.Name == name, $"expected {name}, got {call}");
        return call.Args;
    }

    /// <summary>The next call must be the relay of a message; returns (sender, text).</summary>
    public async Task<(string Sender, string Text)> ExpectMessage(TimeSpan? within = null)
    {
        var a = await Expect("MessageReceived", within);
        return ((string)a[0], (string)a[1]);
    }

    public bool HasPendingCalls => calls.Reader.Count > 0;

    void Record(string name, params object[] args) => calls.Writer.TryWrite(new ServerCall(name, args));

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();
}

public sealed record ServerCall(string Name, object[] Args)
{
    public override string ToString() => Name + "(" + string.Join(", ", Args) + ")";
}
