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
//        [--no-warm-up]   no unmeasured first step (of the smallest room count) on the fresh servers
//        [--split]        with --redis: the first player of every room on the first node and the
//                         second on the second (every relay crosses Redis); by default both players
//                         of a room are on one node, the rooms shared out between the two, as players
//                         who meet on the node they arrive at
//        [--pin N]        the servers in processes of their own on cores of their own (taskset): the
//                         one node on cores 0..N-1, the two nodes on 0..N-1 and N..2N-1, Redis on the
//                         next, the clients on the rest; so the clients' load does not decide the figure
//        [--log FILE]     the in-process server's log, as the console would print it
//        [--Battle:Setting=value ...]   (settings of the servers)

if (args.Contains("--worker")) return await Worker.Run(args);
BattleServer.TuneRuntime(inlineSocketCompletions: true);   // the servers' runtime settings (in this process or a node's), before anything borrows a buffer or opens a socket
if (args.Contains("--node")) return await Nodes.RunNode(args);

var steps = new[] { 100, 500, 1000, 2000, 3000 };
double seconds = 10;
int perProcess = 250, flood = 0, pin = 0;
bool stall = false, split = false, warmUp = true;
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
        case "--pin": pin = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--split": split = true; break;
        case "--no-warm-up": warmUp = false; break;
        default: serverArgs.Add(args[i]); break;
    }
}

Console.WriteLine($"battle bench: {Environment.ProcessorCount} cores, {seconds:0} s per step, up to {perProcess} rooms per client process" +
                  (flood > 0 ? $", {flood} flooding clients beside the load" : "") + (stall ? ", a reader that stalls beside the load" : ""));
Console.WriteLine("latency = send to the peer's handler, all messages (PARK alone in brackets); deliveries = copies handed to clients (echo to the sender included)");

static string Cores(int from, int count) => count <= 0 ? null : count == 1 ? from.ToString(CultureInfo.InvariantCulture) : $"{from}-{from + count - 1}";
string clientCores = null, nodeOneCores = null, nodeTwoCores = null, redisCores = null;
if (pin > 0)
{
    nodeOneCores = Cores(0, pin);
    nodeTwoCores = Cores(pin, pin);
    redisCores = Cores(2 * pin, 1);
    clientCores = Cores(2 * pin + 1, Environment.ProcessorCount - 2 * pin - 1);
    Console.WriteLine($"servers pinned: one node on cores {nodeOneCores}; two nodes on {nodeOneCores} and {nodeTwoCores}, Redis on {redisCores}; clients on {clientCores}");
}

// ----- one node, in memory (in this process unless --url or --pin) -----
WebApplication server = null;
Nodes.Node single = null;
var log = new LogMeter(logFile);
if (url == null && pin > 0)
{
    single = await Nodes.StartNode(serverArgs, nodeOneCores);
    url = single.Url;
}
else if (url == null)
{
    server = BattleServer.Create(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }.Concat(serverArgs).ToArray(),
        b => { b.Logging.ClearProviders(); b.Logging.AddProvider(log); });
    await server.StartAsync();
    url = server.Urls.First().TrimEnd('/') + BattleServer.HubPath;
}
Console.WriteLine();
Console.WriteLine($"one node, rooms in memory: {url} ({(server != null ? "server in this process" : single != null ? "a process of its own" : "external server")})");
var memory = await RunSteps(url, url, () =>
{
    if (single == null) return Process.GetCurrentProcess().TotalProcessorTime;
    single.Process.Refresh();
    return single.Process.TotalProcessorTime;
}, server != null, log, single == null ? null : async () => new[] { await single.Stats() }, single == null ? null : () => single.Collect());
if (server != null) await server.StopAsync();
if (single != null) await single.DisposeAsync();

// ----- two nodes on one Redis -----
List<Step> twoNodes = null;
if (redis != null)
{
    Process redisProcess = null;
    string address = redis;
    if (redis == "auto") redisProcess = Nodes.StartRedis(out address, redisCores);
    try
    {
        if (address != null)
        {
            var settings = serverArgs.Append("--Battle:Redis=" + address).ToArray();
            await using var one = await Nodes.StartNode(settings, nodeOneCores);
            await using var two = await Nodes.StartNode(settings, nodeTwoCores);
            Console.WriteLine();
            Console.WriteLine($"two nodes on Redis {address}: {one.Url} and {two.Url} (one process each); " +
                              (split ? "the first player of every room on the first, the second on the second (every relay crosses Redis)"
                                     : "both players of a room on one node, the rooms shared out between the two (each pair meets on its node)"));
            twoNodes = await RunSteps(one.Url, two.Url, () =>
            {
                one.Process.Refresh(); two.Process.Refresh();
                return one.Process.TotalProcessorTime + two.Process.TotalProcessorTime;
            }, false, null, async () => new[] { await one.Stats(), await two.Stats() }, () => Task.WhenAll(one.Collect(), two.Collect()));
        }
    }
    finally
    {
        if (redisProcess != null) { redisProcess.Kill(); redisProcess.WaitForExit(); }
    }
}

int bestMemory = Best(memory), bestRedis = twoNodes == null ? -1 : Best(twoNodes);
Console.WriteLine();
Console.WriteLine($"largest room count with p99 under 10 ms: {bestMemory} on one node in memory" +
                  (bestRedis >= 0 ? $", {bestRedis} on two nodes with Redis" : ""));
if (twoNodes != null)
{
    Console.WriteLine(bestMemory > 0
        ? $"two nodes carry {bestRedis / (double)bestMemory:0.00}x the rooms of one node at p99 under 10 ms"
        : "one node held no step under 10 ms: no ratio");
    Console.WriteLine("server CPU per relayed message (all server processes, microseconds): rooms, one node, two nodes, two/one");
    foreach (var m in memory)
    {
        var t = twoNodes.FirstOrDefault(x => x.Rooms == m.Rooms);
        if (t == null) continue;
        Console.WriteLine($"  {m.Rooms,5}  {m.CpuMicrosPerMessage,7:0.0}  {t.CpuMicrosPerMessage,7:0.0}  {t.CpuMicrosPerMessage / m.CpuMicrosPerMessage,5:0.00}x");
    }
}
return 0;

// the steps in any order (a descending run starts cold with its largest): the largest room
// count such that it and every smaller step held p99 under 10 ms
static int Best(List<Step> held)
{
    int best = 0;
    foreach (var step in held.OrderBy(h => h.Rooms))
    {
        if (step.P99 >= 10) break;
        best = step.Rooms;
    }
    return best;
}

// Runs every step against the given servers (the rooms' first players on urlA, the second on
// urlB, unless they share the rooms out whole); prints one row per step and returns them.
// nodeStats: the GC and thread-pool figures of server processes of their own (null: in this process)
async Task<List<Step>> RunSteps(string urlA, string urlB, Func<TimeSpan> serverCpu, bool inProcess, LogMeter meter,
    Func<Task<ServerStats[]>> nodeStats = null, Func<Task> nodeCollect = null)
{
    bool together = !split && urlA != urlB;
    Console.WriteLine("rooms  clients  procs  sent/s  deliveries/s  p50 ms         p99 ms           p99.9 ms  max ms  client cores  server cores  server us/msg  server gc pause (collections gen0/1/2, longest), allocation per message; thread pool work items per message, threads, lock waits");
    var held = new List<Step>();
    // Fresh servers compile their code while the first players arrive (tiered compilation and its
    // profiling take several seconds under load): an unmeasured first step of the smallest room
    // count, so every measured step finds servers that have run before.
    var order = warmUp ? steps.Take(1).Select(r => -Math.Min(r, steps.Min())).Concat(steps) : steps;
    foreach (int signed in order)
    {
        bool warming = signed < 0;
        int rooms = Math.Abs(signed);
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
            workers.Add(Worker.Spawn(urlA, share, seconds, "w" + w + "r" + rooms + "-", urlB, together: together, cores: clientCores));
        }
        Process flooder = flood > 0 ? Worker.Spawn(urlA, flood, seconds, "flood" + rooms + "-", urlB, flood: true, cores: clientCores) : null;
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
        if (nodeCollect != null) await nodeCollect();
        var pause0 = GC.GetTotalPauseDuration();
        long alloc0 = GC.GetTotalAllocatedBytes();
        long logBytes0 = meter?.Bytes ?? 0, logLines0 = meter?.Lines ?? 0;
        foreach (var w in flooder == null ? workers : workers.Append(flooder)) { await w.StandardInput.WriteLineAsync("GO"); await w.StandardInput.FlushAsync(); }
        // the servers' CPU over the measured seconds alone: after the clients' 2 s of warm-up and
        // before they hang up (leaving rooms on Redis costs more than in memory, and is not a relay)
        var measuredCpu = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(2));
            var from = serverCpu();
            var statsFrom = nodeStats == null ? null : await nodeStats();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            double cpu = (serverCpu() - from).TotalSeconds;
            return (cpu, statsFrom, nodeStats == null ? null : await nodeStats());
        });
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
        var (serverSeconds, nodesBefore, nodesAfter) = await measuredCpu;
        double serverCores = serverSeconds / seconds;
        double cpuPerMessage = serverSeconds * 1e6 / Math.Max(1, sent);
        long logBytes = (meter?.Bytes ?? 0) - logBytes0, logLines = (meter?.Lines ?? 0) - logLines0;
        foreach (var w in flooder == null ? workers : workers.Append(flooder)) await w.WaitForExitAsync();
        if (probing != null) await probing;
        sampling.Cancel();
        await sampler;
        double serverPause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        double serverBytesPerMessage = (GC.GetTotalAllocatedBytes() - alloc0) / (double)Math.Max(1, sent);
        double p99 = all.PercentileMs(0.99);
        if (warming)
        {
            Console.WriteLine($"{rooms,5}  warm-up of the fresh servers, not counted (p99 {p99:0.00} ms)");
            continue;
        }
        held.Add(new Step(rooms, p99, cpuPerMessage));
        Console.WriteLine($"{rooms,5}  {rooms * 2,7}  {procs,5}  {sent / seconds,6:0}  {delivered / seconds,12:0}  " +
                          $"{all.PercentileMs(0.5),5:0.00} ({park.PercentileMs(0.5),5:0.00})  {p99,6:0.00} ({park.PercentileMs(0.99),6:0.00})  " +
                          $"{all.PercentileMs(0.999),8:0.00}  {all.PercentileMs(1.0),6:0.0}  {clientCpu / seconds,7:0.0}  {serverCores,6:0.0}  {cpuPerMessage,8:0.0}  " +
                          (inProcess ? $"{serverPause:0} ms, {serverBytesPerMessage:0} B/msg"
                           : nodesBefore != null ? ServerStats.Describe(nodesBefore, nodesAfter, sent) : "-"));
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
    return held;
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

/// <summary>One step's figures: its room count, its p99 and the servers' CPU per relayed message.</summary>
sealed record Step(int Rooms, double P99, double CpuMicrosPerMessage);
