using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// A real PostgreSQL (Debian's package) in a temporary folder on a free loopback port, for the
/// whole test class. initdb and postgres refuse to run as root, so as root they run as the
/// package's "postgres" user. When it cannot start, every test that needs it fails with the reason.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    public string Failure { get; }
    readonly string folder;
    readonly string bin;
    readonly int port;

    public PostgresFixture()
    {
        try
        {
            bin = Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                    .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d).FirstOrDefault()
                : null;
            if (bin == null) { Failure = "PostgreSQL is not installed (apt-get install -y postgresql)"; return; }
            folder = Path.Combine(Path.GetTempPath(), "quadfall-pg-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(folder);
            if (IsRoot) Run("chown", "postgres:postgres", folder);
            port = FreePort();
            var data = Path.Combine(folder, "data");
            AsOwner(Path.Combine(bin, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
            AsOwner(Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "30",
                "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c max_connections=300", "start");
        }
        catch (Exception e)
        {
            Failure = "PostgreSQL could not be started: " + e.Message;
        }
    }

    static bool IsRoot => Environment.UserName == "root";

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=100";

    /// <summary>Fails the calling test plainly when the database is not there.</summary>
    public void Require()
    {
        if (Failure != null) Assert.Fail(Failure);
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    void AsOwner(string exe, params string[] args)
    {
        if (IsRoot) Run("runuser", new[] { "-u", "postgres", "--", exe }.Concat(args).ToArray());
        else Run(exe, args);
    }

    static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException(exe + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode}: {err.Result.Trim()} {outp.Result.Trim()}".Trim());
    }

    public void Dispose()
    {
        if (folder == null) return;
        NpgsqlConnection.ClearAllPools();
        try { AsOwner(Path.Combine(bin, "pg_ctl"), "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"); }
        catch (Exception) { /* not running */ }
        try { Directory.Delete(folder, true); } catch (Exception) { }
    }
}
