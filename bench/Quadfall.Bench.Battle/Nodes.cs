using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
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
        var app = BattleServer.Create(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }
            .Concat(args.Where(a => a != "--node")).ToArray());
        await app.StartAsync();
        Console.WriteLine("URL " + app.Urls.First().TrimEnd('/') + BattleServer.HubPath);
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
        return 0;
    }

    public sealed class Node : IAsyncDisposable
    {
        public Process Process { get; init; }
        public string Url { get; init; }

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
