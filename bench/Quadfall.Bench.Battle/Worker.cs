using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.SignalR.Client;

namespace Quadfall.Bench.Battle;

/// <summary>
/// A client process of the bench: connects its rooms, says READY, waits for GO, runs 2 s of warm-up
/// and the measured seconds, then prints its counts and latency histograms and ends.
/// </summary>
public static class Worker
{
    /// <param name="joinUrl">where the second player of each room connects (another node), or null: the same server</param>
    /// <param name="flood">rooms whose first player floods the server with calls as fast as it can instead of playing</param>
    /// <param name="together">both players of a room on one server: even rooms on <paramref name="url"/>, odd ones on <paramref name="joinUrl"/></param>
    /// <param name="cores">a taskset core list the process runs on, or null</param>
    public static Process Spawn(string url, int rooms, double seconds, string prefix, string joinUrl = null, bool flood = false,
        bool together = false, string cores = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Many client processes share the cores: each gets a small thread pool,
        // a two-heap GC and no extra spinning, so together they do not crowd out the server.
        if (Environment.GetEnvironmentVariable("BENCH_WORKER_CORES") is string workerCores)
        {
            psi.Environment["DOTNET_PROCESSOR_COUNT"] = workerCores;
            psi.Environment["DOTNET_GCHeapCount"] = workerCores;
            psi.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "70";
        }
        // the server's JIT settings (DOTNET_Tiered..., DOTNET_TC_...) are the server's experiment, not the clients',
        // and so are the runtime settings the servers make for themselves (BattleServer.TuneRuntime, in this process too)
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_Tiered", StringComparison.Ordinal) || k.StartsWith("DOTNET_TC_", StringComparison.Ordinal)
                     || k is "DOTNET_SYSTEM_BUFFERS_SHAREDARRAYPOOL_MAXARRAYSPERPARTITION" or "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS").ToList())
            psi.Environment.Remove(key);
        // The client processes are new in every step: compiled without tiering (every method
        // optimised on its first call), they do not add their own warm-up to what is measured.
        // With tiered clients 3,000 rooms as a server's first step gave p99 28.6 ms, without them
        // 5-6 ms: the load generator's warm-up, not the server's. BENCH_WORKER_TIERED=1 brings it back.
        psi.Environment["DOTNET_TieredCompilation"] = Environment.GetEnvironmentVariable("BENCH_WORKER_TIERED") ?? "0";
        Nodes.Command(psi, cores, typeof(Worker).Assembly.Location);
        if (together) psi.ArgumentList.Add("--together");
        foreach (var a in new[] { "--worker", "--url", url, "--rooms", rooms.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefix", prefix, "--join-url", joinUrl ?? url })
            psi.ArgumentList.Add(a);
        if (flood) psi.ArgumentList.Add("--flood");
        return Process.Start(psi);
    }

    public static async Task<int> Run(string[] args)
    {
        string url = null, joinUrl = null, prefix = "p";
        bool flood = false, together = false;
        int rooms = 0;
        double seconds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--url": url = args[++i]; break;
                case "--rooms": rooms = int.Parse(args[++i]); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--prefix": prefix = args[++i]; break;
                case "--join-url": joinUrl = args[++i]; break;
                case "--flood": flood = true; break;
                case "--together": together = true; break;
            }
        }

        var all = new LatencyHistogram();
        var park = new LatencyHistogram();
        var stats = new Stats();
        var players = new List<BenchPlayer>();
        try
        {
            var gate = new SemaphoreSlim(32);
            var pairs = await Task.WhenAll(Enumerable.Range(0, rooms).Select(async k =>
            {
                await gate.WaitAsync();
                try
                {
                    // split: the first player on one server, the second on the other (every relay crosses
                    // Redis); together: both on one, the rooms shared out between the two
                    string first = together && k % 2 == 1 ? joinUrl ?? url : url;
                    string second = together ? first : joinUrl ?? url;
                    var a = new BenchPlayer(first, prefix + "A" + k, all, park, stats);
                    var b = new BenchPlayer(second, prefix + "B" + k, all, park, stats);
                    await a.Start();
                    await b.Start();
                    await a.CreateRoom();
                    // with many rooms waiting the joiner may fill another one: any pair is a room of two
                    await b.Join();
                    return (a, b);
                }
                finally { gate.Release(); }
            }));
            foreach (var (a, b) in pairs) { players.Add(a); players.Add(b); }
            await Task.WhenAll(pairs.Select(p => p.a.WaitForPeer().WaitAsync(TimeSpan.FromSeconds(60))));
        }
        catch (Exception e)
        {
            Console.WriteLine("ERROR " + e.Message.Replace('\n', ' '));
            return 1;
        }
        Console.WriteLine("READY");
        if (Console.ReadLine() != "GO") return 1;

        using var stop = new CancellationTokenSource();
        if (flood) return await Flood(players, seconds, stop);
        long interval = Stopwatch.Frequency / 2;   // a PARK twice a second
        var rng = new Random(rooms);
        long start = Stopwatch.GetTimestamp();
        foreach (var p in players) p.NextSendTick = start + rng.NextInt64(interval);
        var driver = Task.Run(async () =>
        {
            var local = new Random(1);
            while (!stop.IsCancellationRequested)
            {
                long now = Stopwatch.GetTimestamp();
                foreach (var p in players)
                {
                    if (now < p.NextSendTick) continue;
                    p.NextSendTick = now + interval;
                    p.Send("PARK");
                    // one landing in twenty clears rows: bombs and garbage answers in a burst
                    if (local.Next(20) == 0) for (int k = 0; k < 10; k++) p.Send("ATTACK");
                }
                await Task.Delay(5);
            }
        });

        await Task.Delay(TimeSpan.FromSeconds(2));
        all.Reset();
        park.Reset();
        long sent0 = Interlocked.Read(ref stats.Sent), recv0 = Interlocked.Read(ref stats.Received);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        long sent = Interlocked.Read(ref stats.Sent) - sent0, recv = Interlocked.Read(ref stats.Received) - recv0;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        string allText = all.Export(), parkText = park.Export();
        stop.Cancel();
        await driver;

        Console.WriteLine(FormattableString.Invariant($"COUNTS {sent} {recv} {Interlocked.Read(ref stats.SendErrors)} {cpu}"));
        Console.WriteLine("ALL " + allText);
        Console.WriteLine("PARK " + parkText);
        Console.WriteLine("END");
        await Task.WhenAll(players.Select(p => p.Connection.DisposeAsync().AsTask()));
        return 0;
    }

    /// <summary>
    /// The first player of each room calls SendToRoom as fast as the connection takes it (64 calls
    /// in flight), for the warm-up and the measured seconds; prints the calls made and refused.
    /// </summary>
    static async Task<int> Flood(List<BenchPlayer> players, double seconds, CancellationTokenSource stop)
    {
        long calls = 0, refused = 0, failed = 0, callsAtStart = 0, refusedAtStart = 0, failedAtStart = 0;
        var flooders = players.Where((_, i) => i % 2 == 0).Select(p => Task.Run(async () =>
        {
            var inFlight = new SemaphoreSlim(64);
            string text = "PARK$" + new string('1', 40);
            while (!stop.IsCancellationRequested)
            {
                await inFlight.WaitAsync();
                Interlocked.Increment(ref calls);
                _ = p.Connection.InvokeAsync<string>("SendToRoom", text).ContinueWith(t =>
                {
                    // a refusal is an answer ("Refused: ...") or, from an older server, a HubException;
                    // any other failure is a call that never reached the server (the connection was dropped)
                    if (t.IsFaulted && t.Exception?.InnerException is Microsoft.AspNetCore.SignalR.HubException) Interlocked.Increment(ref refused);
                    else if (t.IsFaulted) Interlocked.Increment(ref failed);
                    else if (t.IsCompletedSuccessfully && t.Result != null && t.Result.StartsWith("Refused", StringComparison.Ordinal))
                        Interlocked.Increment(ref refused);
                    inFlight.Release();
                }, TaskScheduler.Default);
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(2));
        callsAtStart = Interlocked.Read(ref calls);
        refusedAtStart = Interlocked.Read(ref refused);
        failedAtStart = Interlocked.Read(ref failed);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        long made = Interlocked.Read(ref calls) - callsAtStart, denied = Interlocked.Read(ref refused) - refusedAtStart,
            lost = Interlocked.Read(ref failed) - failedAtStart;
        int dropped = players.Where((_, i) => i % 2 == 0).Count(p => p.Connection.State != HubConnectionState.Connected);
        stop.Cancel();
        await Task.WhenAll(flooders);
        Console.WriteLine(FormattableString.Invariant($"FLOOD {made} {denied} {lost} {dropped}"));
        Console.WriteLine("END");
        await Task.WhenAll(players.Select(p => p.Connection.DisposeAsync().AsTask()));
        return 0;
    }
}
