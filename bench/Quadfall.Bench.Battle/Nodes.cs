using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Quadfall.Server;

namespace Quadfall.Bench.Battle;

/// <summary>
/// Server nodes in processes of their own (the bench started with --node), and a private
/// redis-server for them to share, so the two-node figure has the same processes as a real
/// deployment: one server process per node, Redis between them.
/// </summary>
public static class Nodes
{
    /// <summary>The child side: runs one server node until its standard input closes.</summary>
    public static async Task<int> RunNode(string[] args)
    {
        var arrivals = Environment.GetEnvironmentVariable("BENCH_SERVER_LATENCY") == "1" ? new ArrivalFilter() : null;
        var app = BattleServer.Create(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }
            .Concat(args.Where(a => a != "--node")).ToArray(),
            b => { if (arrivals != null) b.Services.Configure<HubOptions>(o => o.AddFilter(arrivals)); });
        await app.StartAsync();
        Console.WriteLine("URL " + app.Urls.First().TrimEnd('/') + BattleServer.HubPath);
        using var pauses = new PauseWatch();
        using var tally = Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationTally() : null;
        // the parent asks for the process's own figures around each measured step ("STATS"); the
        // end of standard input stops the node
        string line;
        while ((line = await Console.In.ReadLineAsync()) != null)
            if (line == "STATS") Console.WriteLine(ServerStats.Take(pauses).ToLine());
            else if (line == "COLLECT")
            {
                // as the bench does for a server in its own process: the connection set-up's garbage
                // is not collected in the measured seconds
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine("COLLECTED");
            }
            else if (line == "ARRIVALS") Console.Error.WriteLine(arrivals?.Report() ?? "no arrival figures (BENCH_SERVER_LATENCY=1)");
        if (tally != null) Console.Error.WriteLine("allocations by type:\n" + tally.Top(30));
        await app.StopAsync();
        return 0;
    }

    public sealed class Node : IAsyncDisposable
    {
        public Process Process { get; init; }
        public string Url { get; init; }

        /// <summary>A full, blocking collection in the node, finished when this returns.</summary>
        public async Task Collect()
        {
            await Process.StandardInput.WriteLineAsync("COLLECT");
            await Process.StandardInput.FlushAsync();
            string line;
            while ((line = await Process.StandardOutput.ReadLineAsync()) != null && line != "COLLECTED") { }
        }

        /// <summary>The node's own GC and thread-pool figures so far.</summary>
        public async Task<ServerStats> Stats()
        {
            // with BENCH_SERVER_LATENCY=1 the node also prints (to the console) where the time went since the last time
            if (Environment.GetEnvironmentVariable("BENCH_SERVER_LATENCY") == "1") await Process.StandardInput.WriteLineAsync("ARRIVALS");
            await Process.StandardInput.WriteLineAsync("STATS");
            await Process.StandardInput.FlushAsync();
            string line;
            while ((line = await Process.StandardOutput.ReadLineAsync()) != null && !line.StartsWith("STATS ")) { }
            return line == null ? null : ServerStats.Parse(line);
        }

        public async ValueTask DisposeAsync()
        {
            Process.StandardInput.Close();
            if (!Process.WaitForExit(10000)) Process.Kill();
            await Task.CompletedTask;
        }
    }

    /// <summary>Runs this bench again (as a node or a worker), on the given cores when <paramref name="cores"/> is a taskset list.</summary>
    public static void Command(ProcessStartInfo psi, string cores, string assembly)
    {
        string self = Environment.ProcessPath;
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        if (cores != null)
        {
            // taskset before the start: every thread of the runtime inherits the cores (a later
            // affinity call on Linux moves only the main thread), and the runtime sizes itself to them
            psi.FileName = "taskset";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cores);
            psi.ArgumentList.Add(self);
        }
        else psi.FileName = self;
        if (viaDotnet) psi.ArgumentList.Add(assembly);
    }

    public static async Task<Node> StartNode(IEnumerable<string> settings, string cores = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // runtime settings for the server nodes alone (not the clients), for trying them:
        // BENCH_NODE_ENV="DOTNET_GCgen0size=0x4000000 DOTNET_gcServer=0"
        foreach (var pair in (Environment.GetEnvironmentVariable("BENCH_NODE_ENV") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0) psi.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        Command(psi, cores, typeof(Nodes).Assembly.Location);
        psi.ArgumentList.Add("--node");
        foreach (var s in settings) psi.ArgumentList.Add(s);
        var p = Process.Start(psi);
        string line;
        while ((line = await p.StandardOutput.ReadLineAsync()) != null && !line.StartsWith("URL ")) { }
        if (line == null) throw new InvalidOperationException("a server node ended before it listened");
        return new Node { Process = p, Url = line[4..] };
    }

    /// <summary>A redis-server on a free loopback port with its files in a temp folder; null (and why, on the console) when it cannot run.</summary>
    public static Process StartRedis(out string address, string cores = null)
    {
        address = null;
        string exe = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server", "/usr/sbin/redis-server" }.FirstOrDefault(File.Exists);
        if (exe == null) { Console.WriteLine("redis-server not found (apt-get install -y redis-server): no two-node figure"); return null; }
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        string dir = Path.Combine(Path.GetTempPath(), "quadfall-bench-redis-" + port);
        Directory.CreateDirectory(dir);
        // its output is its own (a log file): an inherited pipe would outlive the bench
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        if (cores != null)
        {
            psi.FileName = "taskset";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cores);
            psi.ArgumentList.Add(exe);
        }
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", dir,
                     "--save", "", "--appendonly", "no", "--logfile", Path.Combine(dir, "redis.log") })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                address = "127.0.0.1:" + port;
                return p;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        p.Kill();
        Console.WriteLine("redis-server did not start: no two-node figure");
        return null;
    }
}
