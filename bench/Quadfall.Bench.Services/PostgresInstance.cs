using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quadfall.Bench.Services;

/// <summary>A throw-away PostgreSQL (Debian's package) in a temp folder on a free loopback port;
/// as root its programs run as the package's "postgres" user.</summary>
public sealed class PostgresInstance : IDisposable
{
    readonly string folder, bin;
    public int Port { get; }

    PostgresInstance(string folder, string bin, int port) { this.folder = folder; this.bin = bin; Port = port; }

    public static PostgresInstance Start(out string failure)
    {
        failure = null;
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d).FirstOrDefault()
            : null;
        if (bin == null) { failure = "PostgreSQL is not installed (apt-get install -y postgresql)"; return null; }
        var folder = Path.Combine(Path.GetTempPath(), "quadfall-bench-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var pg = new PostgresInstance(folder, bin, port);
        try
        {
            if (IsRoot) Run("chown", "postgres:postgres", folder);
            var data = Path.Combine(folder, "data");
            pg.AsOwner("initdb", "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
            // durable commits as a real installation would have them; only the pool is sized up
            pg.AsOwner("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "30",
                "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=256MB", "start");
            return pg;
        }
        catch (Exception e)
        {
            failure = e.Message;
            pg.Dispose();
            return null;
        }
    }

    static bool IsRoot => Environment.UserName == "root";

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=128;No Reset On Close=true";

    void AsOwner(string program, params string[] args)
    {
        var exe = Path.Combine(bin, program);
        if (IsRoot) Run("runuser", new[] { "-u", "postgres", "--", exe }.Concat(args).ToArray());
        else Run(exe, args);
    }

    static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException(exe + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode}: {err.Result.Trim()}");
    }

    public void Dispose()
    {
        try { AsOwner("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "fast", "-w", "stop"); } catch (Exception) { }
        try { Directory.Delete(folder, true); } catch (Exception) { }
    }
}
