using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Quadfall.Bench.Battle;
using Quadfall.Server;

// Load run of the battle service on loopback: N rooms of two real SignalR clients, each client
// sending a ~60-byte PARK twice a second and now and then a burst. For each N it reports the relay
// latency (median, 99th percentile) of the peer's copy and the messages carried per second.
//
//   dotnet run -c Release --project bench/Quadfall.Bench.Battle -- [--rooms 100,500,1000,2000,3000]
//        [--seconds 10] [--url http://127.0.0.1:5107/battle]   (an external server; default: in-process)

var steps = new[] { 100, 500, 1000, 2000, 3000 };
double seconds = 10;
string url = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rooms": steps = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--url": url = args[++i]; break;
    }
}

ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), Math.Max(64, Environment.ProcessorCount * 4));

WebApplication server = null;
if (url == null)
{
    server = BattleServer.Create(new[]
    {
        "--urls", "http://127.0.0.1:0",
        "--Logging:LogLevel:Default=Warning",
        "--Battle:MinThreads=" + Environment.ProcessorCount * 4,
    });
    await server.StartAsync();
    url = server.Urls.First().TrimEnd('/') + BattleServer.HubPath;
}
Console.WriteLine($"battle bench: {url} ({(server != null ? "server in this process" : "external server")}), {Environment.ProcessorCount} cores, {seconds:0} s per step");
Console.WriteLine("latency: send to the peer's handler, all messages (PARK alone in brackets); deliveries: copies handed to clients (sender's echo included)");
Console.WriteLine("rooms  clients  sent/s  deliveries/s  p50 ms        p99 ms          p99.9 ms  max ms  errors");

var latency = new LatencyHistogram();
var parkLatency = new LatencyHistogram();
var stats = new Stats();
var players = new List<BenchPlayer>();
var pairs = new List<(BenchPlayer, BenchPlayer)>();
int bestUnder10 = 0;
using var stop = new CancellationTokenSource();

// Drivers: each walks a slice of the players every 5 ms and sends what is due.
long interval = Stopwatch.Frequency / 2;            // a PARK twice a second
var rng = new Random(1);
var drivers = new List<Task>();
object playersLock = new();
for (int d = 0; d < Math.Max(2, Environment.ProcessorCount / 4); d++)
{
    int slice = d, sliceCount = Math.Max(2, Environment.ProcessorCount / 4);
    drivers.Add(Task.Run(async () =>
    {
        var local = new Random(slice);
        while (!stop.IsCancellationRequested)
        {
            BenchPlayer[] snapshot;
            lock (playersLock) snapshot = players.ToArray();
            long now = Stopwatch.GetTimestamp();
            for (int i = slice; i < snapshot.Length; i += sliceCount)
            {
                var p = snapshot[i];
                if (p.NextSendTick == 0 || now < p.NextSendTick) continue;
                p.NextSendTick = now + interval;
                p.Send("PARK");
                // about one landing in twenty clears rows: a burst of bombs and garbage answers
                if (local.Next(20) == 0) for (int k = 0; k < 10; k++) p.Send("ATTACK");
            }
            await Task.Delay(5);
        }
    }));
}

foreach (int target in steps)
{
    // grow to the target number of rooms
    int toAdd = target - pairs.Count;
    var gate = new SemaphoreSlim(64);
    var adds = Enumerable.Range(0, Math.Max(0, toAdd)).Select(async k =>
    {
        await gate.WaitAsync();
        try
        {
            int n = pairs.Count + k;
            var a = new BenchPlayer(url, "A" + n, latency, parkLatency, stats);
            var b = new BenchPlayer(url, "B" + n, latency, parkLatency, stats);
            await a.Start();
            await b.Start();
            await a.CreateRoom();
            // the room is open, but with many rooms waiting the joiner may find another one;
            // any pairing is a room of two, which is all the load needs
            await b.Join();
            await a.WaitForPeer().WaitAsync(TimeSpan.FromSeconds(30));
            return (a, b);
        }
        finally { gate.Release(); }
    }).ToArray();
    var added = await Task.WhenAll(adds);
    long start = Stopwatch.GetTimestamp();
    lock (playersLock)
    {
        foreach (var (a, b) in added)
        {
            pairs.Add((a, b));
            a.NextSendTick = start + rng.NextInt64(interval);
            b.NextSendTick = start + rng.NextInt64(interval);
            players.Add(a);
            players.Add(b);
        }
    }

    await Task.Delay(TimeSpan.FromSeconds(2));   // warm-up at this size
    latency.Reset();
    parkLatency.Reset();
    long sent0 = Interlocked.Read(ref stats.Sent), recv0 = Interlocked.Read(ref stats.Received);
    var clock = Stopwatch.StartNew();
    await Task.Delay(TimeSpan.FromSeconds(seconds));
    double el = clock.Elapsed.TotalSeconds;
    long sent = Interlocked.Read(ref stats.Sent) - sent0, recv = Interlocked.Read(ref stats.Received) - recv0;
    double p50 = latency.PercentileMs(0.5), p99 = latency.PercentileMs(0.99), p999 = latency.PercentileMs(0.999);
    if (p99 < 10) bestUnder10 = target;
    Console.WriteLine($"{target,5}  {players.Count,7}  {sent / el,6:0}  {recv / el,12:0}  {p50,5:0.00} ({parkLatency.PercentileMs(0.5),5:0.00})  {p99,6:0.00} ({parkLatency.PercentileMs(0.99),6:0.00})  {p999,8:0.00}  {latency.PercentileMs(1.0),6:0.0}  {Interlocked.Read(ref stats.SendErrors)}");
}

Console.WriteLine($"largest room count with p99 under 10 ms: {bestUnder10}");
stop.Cancel();
await Task.WhenAll(drivers);
await Task.WhenAll(players.Select(p => p.Connection.DisposeAsync().AsTask()));
if (server != null) await server.StopAsync();
