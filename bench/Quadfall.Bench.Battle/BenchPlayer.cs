/*
 * Drives one SignalR client through connecting, pairing and play. Start must come first, then
 * CreateRoom on one player and Join on another, with WaitForPeer telling the creator that someone
 * has entered. Server events complete one-shot tasks which those calls await. Send stamps each
 * message with the monotonic clock, and the receiving player's OnMessage turns that stamp into a
 * latency; the histograms and Stats passed in can be shared by many players.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Bench.Battle;

/// <summary>One simulated player: a real SignalR connection that sends PARK-sized messages carrying their send time.</summary>
public sealed class BenchPlayer
{
    public readonly HubConnection Connection;
    public readonly string Nickname;
    readonly LatencyHistogram latency;
    readonly LatencyHistogram parkLatency;
    readonly Stats stats;
    /// <summary>
    /// Continuations run asynchronously so that code awaiting these tasks does not run inside the
    /// SignalR handler that completes them.
    /// </summary>
    readonly TaskCompletionSource<bool> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<bool> failed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<bool> entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public long NextSendTick;

    public BenchPlayer(string url, string nickname, LatencyHistogram latency, LatencyHistogram parkLatency, Stats stats)
    {
        Nickname = nickname;
        this.latency = latency;
        this.parkLatency = parkLatency;
        this.stats = stats;
        Connection = new HubConnectionBuilder()
            .WithUrl(url, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
            .Build();
        // Handlers are registered before Start connects, so no early event is missed; TrySetResult
        // lets an event repeat without throwing.
        Connection.On<bool, int>("JoinedRoom", (_, _) => joined.TrySetResult(true));
        Connection.On("JoinRandomFailed", () => failed.TrySetResult(true));
        Connection.On<int>("PlayerEntered", _ => entered.TrySetResult(true));
        Connection.On<string, string>("MessageReceived", OnMessage);
    }

    public async Task Start()
    {
        await Connection.StartAsync();
        await Connection.InvokeAsync<string>("SetNickname", Nickname);
    }

    public async Task CreateRoom()
    {
        await Connection.InvokeAsync("CreateRoom", 2);
        await joined.Task;
    }

    public async Task Join()
    {
        await Connection.InvokeAsync("JoinRandomRoom");
        // The outcome arrives as one of two events, so whichever comes first ends the wait.
        await Task.WhenAny(joined.Task, failed.Task);
        if (!joined.Task.IsCompleted) throw new InvalidOperationException("no room to join");
    }

    public Task WaitForPeer() => entered.Task;

    // "PARK$<timestamp>|" + cell entries, about 60 bytes like a real landing
    const string Cells = "|0,4,4|0,5,4|1,4,4|1,5,4|2,4,4|2,5,4|";

    public void Send(string kind)
    {
        string text = kind + "$" + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + Cells;
        Interlocked.Increment(ref stats.Sent);
        // Not awaited, so a slow connection does not hold up the caller's send schedule; Sent
        // therefore counts attempts, including those that later fault.
        Connection.SendAsync("SendToRoom", text).ContinueWith(
            t => Interlocked.Increment(ref stats.SendErrors), TaskContinuationOptions.OnlyOnFaulted);
    }

    void OnMessage(string sender, string text)
    {
        Interlocked.Increment(ref stats.Received);
        if (sender == Nickname) return;   // the echo of our own message: the peer's copy is what counts
        // For "PARK$123|0,4,4|" a is 5 and b is 8, so "123" is parsed. Without a '$' IndexOf gives
        // -1 and a becomes 0, which the next line rejects.
        int a = text.IndexOf('$') + 1, b = text.IndexOf('|', a);
        if (a <= 0 || b < 0 || !long.TryParse(text.AsSpan(a, b - a), NumberStyles.None, CultureInfo.InvariantCulture, out long sent)) return;
        // Multiplying by a double first keeps the fraction: 25,000 ticks at 10,000,000 per second
        // give 2,500 µs.
        double micros = (Stopwatch.GetTimestamp() - sent) * 1_000_000.0 / Stopwatch.Frequency;
        latency.Add(micros);
        if (text.StartsWith("PARK", StringComparison.Ordinal)) parkLatency.Add(micros);
    }
}

public sealed class Stats
{
    public long Sent, Received, SendErrors;
}
