using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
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
//        [--Battle:Setting=value ...]   (settings of the in-process server)

if (args.Contains("--worker")) return await Worker.Run(args);

var steps = new[] { 100, 500, 1000, 2000, 3000 };
double seconds = 10;
int perProcess = 250;
string url = null;
var serverArgs = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rooms": steps = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rooms-per-process": perProcess = int.Parse(args[++i]); break;
        case "--url": url = args[++i]; break;
        default: serverArgs.Add(args[i]); break;
    }
}

WebApplication server = null;
if (url == null)
{
    server = BattleServer.Create(new[]
    {
        "--urls", "http://127.0.0.1:0",
        "--Logging:LogLevel:Default=Warning",
    }.Concat(serverArgs).ToArray());
    await server.StartAsync();
    url = server.Urls.First().TrimEnd('/') + BattleServer.HubPath;
}
Console.WriteLine($"battle bench: {url} ({(server != null ? "server in this process" : "external server")}), " +
                  $"{Environment.ProcessorCount} cores, {seconds:0} s per step, up to {perProcess} rooms per client process");
Console.WriteLine("latency = send to the peer's handler, all messages (PARK alone in brackets); deliveries = copies handed to clients (echo to the sender included)");
Console.WriteLine("rooms  clients  procs  sent/s  deliveries/s  p50 ms         p99 ms           p99.9 ms  max ms  client cores  server cores  server gc pause, allocation per message");

int best = 0;
bool allUnder = true;
foreach (int rooms in steps)
{
    int procs = (rooms + perProcess - 1) / perProcess;
    var workers = new List<Process>();
    for (int w = 0; w < procs; w++)
    {
        int share = rooms / procs + (w < rooms % procs ? 1 : 0);
        workers.Add(Worker.Spawn(url, share, seconds, "w" + w + "r" + rooms + "-"));
    }
    foreach (var w in workers)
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
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    foreach (var w in workers) { await w.StandardInput.WriteLineAsync("GO"); await w.StandardInput.FlushAsync(); }

    var all = new LatencyHistogram();
    var park = new LatencyHistogram();
    long sent = 0, delivered = 0;
    double clientCpu = 0;
    foreach (var w in workers)
    {
        string line;
        while ((line = await w.StandardOutput.ReadLineAsync()) != null && line != "END")
        {
            if (line.StartsWith("COUNTS ")) { var f = line.Split(' '); sent += long.Parse(f[1]); delivered += long.Parse(f[2]); clientCpu += double.Parse(f[4], CultureInfo.InvariantCulture); }
            else if (line.StartsWith("ALL ")) all.Import(line[4..]);
            else if (line.StartsWith("PARK ")) park.Import(line[5..]);
        }
        await w.WaitForExitAsync();
    }
    // CPU of this process over the step: the server's, when it runs here (a little is the workers' hand-off)
    double serverCores = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / (seconds + 2);
    double serverPause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
    double serverBytesPerMessage = (GC.GetTotalAllocatedBytes() - alloc0) / (double)Math.Max(1, sent);
    double p99 = all.PercentileMs(0.99);
    // the answer is the largest size up to which every step kept its p99 under 10 ms
    allUnder &= p99 < 10;
    if (allUnder) best = rooms;
    Console.WriteLine($"{rooms,5}  {rooms * 2,7}  {procs,5}  {sent / seconds,6:0}  {delivered / seconds,12:0}  " +
                      $"{all.PercentileMs(0.5),5:0.00} ({park.PercentileMs(0.5),5:0.00})  {p99,6:0.00} ({park.PercentileMs(0.99),6:0.00})  " +
                      $"{all.PercentileMs(0.999),8:0.00}  {all.PercentileMs(1.0),6:0.0}  {clientCpu / seconds,7:0.0}  {(server != null ? $"{serverCores,6:0.0}  {serverPause:0} ms, {serverBytesPerMessage:0} B/msg" : "-")}");
}
Console.WriteLine($"largest room count with p99 under 10 ms: {best}");
if (server != null) await server.StopAsync();
return 0;
