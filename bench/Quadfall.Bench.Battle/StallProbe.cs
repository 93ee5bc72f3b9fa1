using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Bench.Battle;

/// <summary>
/// A room whose second player stops reading: a bare WebSocket with a tiny receive buffer that
/// keeps pinging (so it looks alive) but never reads. Its partner sends 4 KB PARKs one after
/// another, each as soon as the last was answered (run with a raised call rate, e.g.
/// --Battle:RateLimitPerSecond=1000, so the stuck one's buffers fill within seconds); the probe reports those calls' latencies, when the partner heard
/// PlayerLeft, and how long a LeaveRoom took at the end.
/// </summary>
public sealed class StallProbe
{
    readonly List<double> callMs = new();
    public double LeaveMs { get; private set; } = double.NaN;
    public double DroppedAfterS { get; private set; } = double.NaN;

    HubConnection partner;
    ClientWebSocket stuck;
    TaskCompletionSource left;

    Task Frame(string json) => stuck.SendAsync(Encoding.UTF8.GetBytes(json + "\u001e"), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Makes the room: the partner creates it, the stuck reader joins it.</summary>
    public async Task Start(string url)
    {
        partner = new HubConnectionBuilder()
            .WithUrl(url, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
            .Build();
        left = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        partner.On<int>("PlayerLeft", _ => left.TrySetResult());
        partner.On<int>("PlayerEntered", _ => entered.TrySetResult());
        await partner.StartAsync();
        await partner.InvokeAsync<string>("SetNickname", "StallPartner");
        await partner.InvokeAsync<object>("CreateRoom", 2);

        stuck = new ClientWebSocket();
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 2048, NoDelay = true };
                await s.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(s, ownsSocket: true);
            },
        };
        await stuck.ConnectAsync(new Uri(url.Replace("http://", "ws://")), new HttpMessageInvoker(handler), CancellationToken.None);
        await Frame("{\"protocol\":\"json\",\"version\":1}");
        await Frame("{\"type\":6}");
        // the joining call is sent with no id: its room may not be the partner's if others wait too,
        // so the probe runs before the load's rooms are made
        await Frame("{\"type\":1,\"target\":\"JoinRandomRoom\",\"arguments\":[]}");
        await entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>The partner plays for the given seconds beside the stuck reader, then leaves.</summary>
    public async Task Measure(double seconds)
    {
        using var stop = new CancellationTokenSource();
        var pings = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try { await Frame("{\"type\":6}"); await Task.Delay(1000, stop.Token); }
                catch { return; }
            }
        });

        string park = "PARK$" + new string('7', 4090);
        var clock = Stopwatch.StartNew();
        // until the stuck one is dropped (the partner then stops, so the rest of the load is not disturbed)
        while (clock.Elapsed.TotalSeconds < seconds && !left.Task.IsCompleted)
        {
            var call = Stopwatch.StartNew();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await partner.InvokeAsync<object>("SendToRoom", park, patience.Token); }
            catch (Exception) { }
            callMs.Add(call.Elapsed.TotalMilliseconds);
            if (left.Task.IsCompleted && double.IsNaN(DroppedAfterS)) DroppedAfterS = clock.Elapsed.TotalSeconds;
        }
        if (left.Task.IsCompleted && double.IsNaN(DroppedAfterS)) DroppedAfterS = clock.Elapsed.TotalSeconds;
        var leave = Stopwatch.StartNew();
        try { await partner.InvokeAsync<object>("LeaveRoom").WaitAsync(TimeSpan.FromSeconds(60)); } catch (Exception) { }
        LeaveMs = leave.Elapsed.TotalMilliseconds;
        stop.Cancel();
        await pings;
        stuck.Abort();
        stuck.Dispose();
        await partner.DisposeAsync();
    }

    public string Report()
    {
        var sorted = callMs.OrderBy(x => x).ToArray();
        double P(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p) - 1)];
        return (
            $"stalled reader: partner's {sorted.Length} calls p50 {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms, max {P(1.0):0.0} ms; " +
            $"LeaveRoom {LeaveMs:0.0} ms; stalled reader dropped after {(double.IsNaN(DroppedAfterS) ? "(never)" : DroppedAfterS.ToString("0.0", CultureInfo.InvariantCulture) + " s")}");
    }
}
