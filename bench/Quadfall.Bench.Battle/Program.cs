using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quadfall.Bench.Battle;
using Quadfall.Server;

// Load run of the battle service on loopback: N rooms of two real SignalR clients (HubConnection),
// each client sending a ~60-byte PARK twice a second and, on one landing in twenty, a burst of ten
// more. For each N it reports the relay latency (send to the peer's handler; median, 99th and
// 99.9th percentile), the messages carried per second, and the largest N whose p99 stays under 10 ms.
//
// The server runs in this process (or elsewhere: --url); the clients run in worker processes of
// --rooms-per-process rooms each, so one client process's garbage collections and thread pool do
// not become the thing measured. Timestamps are the monotonic clock, shared by all processes.
//
//   dotnet run -c Release --project bench/Quadfall.Bench.Battle -- [--rooms 100,500,1000,2000,3000]
//        [--seconds 10] [--rooms-per-process 250] [--url http://127.0.0.1:5107/battle]
//        [--flood 12]     beside the load, 12 more rooms whose first player floods the server with
//                         calls as fast as it can: calls refused, the server's log bytes per refused
//                         call, and the other rooms' latency in the table
//        [--stall]        beside the load, a room whose second player stops reading: its partner's
//                         call latency, when the stuck one is dropped, the partner's LeaveRoom
//        [--redis auto|host:port]  after the steps on one node in memory, the same steps on two
//                         server nodes (processes) sharing that Redis (auto: a private redis-server),
//                         every room with one player on each node
//        [--log FILE]     the in-process server's log, as the console would print it
//        [--Battle:Setting=value ...]   (settings of the servers)

if (args.Contains("--worker")) return await Worker.Run(args);
if (args.Contains("--node")) return await Nodes.RunNode(args);

var steps = new[] { 100, 500, 1000, 2000, 3000 };
double seconds = 10;
int perProcess = 250, flood = 0;
bool stall = false;
string url = null, redis = null, logFile = null;
// Every bench client comes from 127.0.0.1: the per-address caps are off unless a run sets them.
var serverArgs = new List<string> { "--Battle:MaxConnectionsPerAddress=0", "--Battle:MaxWaitingRoomsPerAddress=0" };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rooms": steps = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rooms-per-process": perProcess = int.Parse(args[++i]); break;
        case "--url": url = args[++i]; break;
        case "--flood": flood = int.Parse(args[++i]); break;
        case "--stall": stall = true; break;
        case "--redis": redis = args[++i]; break;
        case "--log": logFile = args[++i]; break;
        default: serverArgs.Add(args[i]); break;
    }
}

Console.WriteLine($"battle bench: {Environment.ProcessorCount} cores, {seconds:0} s per step, up to {perProcess} rooms per client process" +
                  (flood > 0 ? $", {flood} flooding clients beside the load" : "") + (stall ? ", a reader that stalls beside the load" : ""));
Console.WriteLine("latency = send to the peer's handler, all messages (PARK alone in brackets); deliveries = copies handed to clients (echo to the sender included)");

// ----- one node, in memory (in this process unless --url) -----
WebApplication server = null;
var log = new LogMeter(logFile);
if (url == null)
{
    server = BattleServer.Create(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }.Concat(serverArgs).ToArray(),
        b => { b.Logging.ClearProviders(); b.Logging.AddProvider(log); });
    await server.StartAsync();
    url = server.Urls.First().TrimEnd('/') + BattleServer.HubPath;
}
Console.WriteLine();
Console.WriteLine($"one node, rooms in memory: {url} ({(server != null ? "server in this process" : "external server")})");
int bestMemory = await RunSteps(url, url, () => Process.GetCurrentProcess().TotalProcessorTime, server != null, log);
if (server != null) await server.StopAsync();

// ----- two nodes on one Redis -----
int bestRedis = -1;
if (redis != null)
{
    Process redisProcess = null;
    string address = redis;
    if (redis == "auto") redisProcess = Nodes.StartRedis(out address);
    try
    {
        if (address != null)
        {
            var settings = serverArgs.Append("--Battle:Redis=" + address).ToArray();
            await using var one = await Nodes.StartNode(settings);
            await using var two = await Nodes.StartNode(settings);
            Console.WriteLine();
            Console.WriteLine($"two nodes on Redis {address}: {one.Url} and {two.Url} (one process each); the first player of every room on the first, the second on the second");
            bestRedis = await RunSteps(one.Url, two.Url, () =>
            {
                one.Process.Refresh(); two.Process.Refresh();
                return one.Process.TotalProcessorTime + two.Process.TotalProcessorTime;
            }, false, null);
        }
    }
    finally
    {
        if (redisProcess != null) { redisProcess.Kill(); redisProcess.WaitForExit(); }
    }
}

Console.WriteLine();
Console.WriteLine($"largest room count with p99 under 10 ms: {bestMemory} on one node in memory" +
                  (bestRedis >= 0 ? $", {bestRedis} on two nodes with Redis" : ""));
return 0;

// Runs every step against the given servers (the rooms' first players on urlA, the second on
// urlB); prints one row per step; returns the largest room count up to which every p99 < 10 ms.
async Task<int> RunSteps(string urlA, string urlB, Func<TimeSpan> serverCpu, bool inProcess, LogMeter meter)
{
    Console.WriteLine("rooms  clients  procs  sent/s  deliveries/s  p50 ms         p99 ms           p99.9 ms  max ms  client cores  server cores  server gc pause, allocation per message");
    var held = new List<(int Rooms, double P99)>();
    foreach (int rooms in steps)
    {
        StallProbe probe = null;
        if (stall)
        {
            // made before the load's rooms, so the stuck reader joins the probe's own room
            probe = new StallProbe();
            await probe.Start(urlA);
        }
        int procs = (rooms + perProcess - 1) / perProcess;
        var workers = new List<Process>();
        for (int w = 0; w < procs; w++)
        {
            int share = rooms / procs + (w < rooms % procs ? 1 : 0);
            workers.Add(Worker.Spawn(urlA, share, seconds, "w" + w + "r" + rooms + "-", urlB));
        }
        Process flooder = flood > 0 ? Worker.Spawn(urlA, flood, seconds, "flood" + rooms + "-", urlB, flood: true) : null;
        foreach (var w in flooder == null ? workers : workers.Append(flooder))
        {
            string line;
            while ((line = await w.StandardOutput.ReadLineAsync()) != null && line != "READY")
                if (line.StartsWith("ERROR")) throw new InvalidOperationException(line);
            if (line == null) throw new InvalidOperationException("a client process ended before it was ready: " + await w.StandardError.ReadToEndAsync());
        }
        // the connection set-up leaves garbage of its own; the measured seconds start from a clean heap
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var pause0 = GC.GetTotalPauseDuration();
        long alloc0 = GC.GetTotalAllocatedBytes();
        var cpu0 = serverCpu();
        long logBytes0 = meter?.Bytes ?? 0, logLines0 = meter?.Lines ?? 0;
        foreach (var w in flooder == null ? workers : workers.Append(flooder)) { await w.StandardInput.WriteLineAsync("GO"); await w.StandardInput.FlushAsync(); }
        var probing = probe?.Measure(seconds + 2);
        // the in-process server's thread pool and collections over the step (a cold start shows here)
        int threads0 = ThreadPool.ThreadCount, threadsMax = threads0;
        long queueMax = 0;
        long faults0 = MinorFaults();
        long committed0 = GC.GetGCMemoryInfo().TotalCommittedBytes, working0 = Environment.WorkingSet;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                threadsMax = Math.Max(threadsMax, ThreadPool.ThreadCount);
                queueMax = Math.Max(queueMax, ThreadPool.PendingWorkItemCount);
                try { await Task.Delay(50, sampling.Token); } catch (OperationCanceledException) { }
            }
        });

        var all = new LatencyHistogram();
        var park = new LatencyHistogram();
        long sent = 0, delivered = 0, floodCalls = 0, floodRefused = 0, floodLost = 0, floodDropped = 0;
        double clientCpu = 0;
        foreach (var w in flooder == null ? workers : workers.Append(flooder))
        {
            string line;
            while ((line = await w.StandardOutput.ReadLineAsync()) != null && line != "END")
            {
                if (line.StartsWith("COUNTS ")) { var f = line.Split(' '); sent += long.Parse(f[1]); delivered += long.Parse(f[2]); clientCpu += double.Parse(f[4], CultureInfo.InvariantCulture); }
                else if (line.StartsWith("ALL ")) all.Import(line[4..]);
                else if (line.StartsWith("PARK ")) park.Import(line[5..]);
                else if (line.StartsWith("FLOOD ")) { var f = line.Split(' '); floodCalls = long.Parse(f[1]); floodRefused = long.Parse(f[2]); floodLost = long.Parse(f[3]); floodDropped = long.Parse(f[4]); }
            }
        }
        // CPU of the servers over the step (the in-process one: a little is the workers' hand-off)
        double serverCores = (serverCpu() - cpu0).TotalSeconds / (seconds + 2);
        long logBytes = (meter?.Bytes ?? 0) - logBytes0, logLines = (meter?.Lines ?? 0) - logLines0;
        foreach (var w in flooder == null ? workers : workers.Append(flooder)) await w.WaitForExitAsync();
        if (probing != null) await probing;
        sampling.Cancel();
        await sampler;
        double serverPause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        double serverBytesPerMessage = (GC.GetTotalAllocatedBytes() - alloc0) / (double)Math.Max(1, sent);
        double p99 = all.PercentileMs(0.99);
        held.Add((rooms, p99));
        Console.WriteLine($"{rooms,5}  {rooms * 2,7}  {procs,5}  {sent / seconds,6:0}  {delivered / seconds,12:0}  " +
                          $"{all.PercentileMs(0.5),5:0.00} ({park.PercentileMs(0.5),5:0.00})  {p99,6:0.00} ({park.PercentileMs(0.99),6:0.00})  " +
                          $"{all.PercentileMs(0.999),8:0.00}  {all.PercentileMs(1.0),6:0.0}  {clientCpu / seconds,7:0.0}  {serverCores,6:0.0}  " +
                          (inProcess ? $"{serverPause:0} ms, {serverBytesPerMessage:0} B/msg" : "-"));
        if (flooder != null)
            Console.WriteLine(
                $"       flood: {flood} clients made {floodCalls / seconds:0} calls/s: {floodRefused / seconds:0}/s refused by the server, " +
                $"{floodLost / seconds:0}/s failed at the client (its connection dropped: {floodDropped} of {flood}); server log " +
                (meter != null ? $"{logBytes / seconds / 1024:0.0} KB/s, {logLines} lines, {(floodRefused > 0 ? logBytes / (double)floodRefused : 0):0.00} bytes per refused call" : "not measured (server elsewhere)"));
        if (probe != null) Console.WriteLine("       " + probe.Report());
        if (inProcess)
            Console.WriteLine($"       server thread pool: {threads0} threads at the start, up to {threadsMax}, up to {queueMax} items waiting; " +
                              $"collections gen0/1/2: {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}; " +
                              $"page faults (first touches of memory) in this process: {(MinorFaults() - faults0) / 1000.0:0.0} thousand; " +
                              $"working set {(Environment.WorkingSet - working0) / 1048576.0:+0;-0} MB (GC heap committed at the start: {committed0 / 1048576.0:0} MB)");
    }
    // the steps in any order (a descending run starts cold with its largest): the largest room
    // count such that it and every smaller step held p99 under 10 ms
    int best = 0;
    foreach (var step in held.OrderBy(h => h.Rooms))
    {
        if (step.P99 >= 10) break;
        best = step.Rooms;
    }
    return best;
}

// the minor page faults of this process so far (Linux; -1 elsewhere): memory touched for the first time
static long MinorFaults()
{
    try
    {
        string stat = File.ReadAllText("/proc/self/stat");
        return long.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[7]);
    }
    catch (IOException) { return -1; }
    catch (UnauthorizedAccessException) { return -1; }
}
