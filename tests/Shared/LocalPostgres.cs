using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quadfall.Testing;

/// <summary>
/// A throw-away PostgreSQL (Debian's package) in a temporary folder on a free loopback port. The
/// server tests' fixture and the services bench both compile this file. initdb and postgres refuse
/// to run as root, so as root they run as the package's "postgres" user.
/// </summary>
public sealed class LocalPostgres
{
    public const string NotInstalled = "PostgreSQL is not installed (apt-get install -y postgresql)";

    readonly string folder, bin;
    public int Port { get; }

    LocalPostgres(string folder, string bin, int port) { this.folder = folder; this.bin = bin; Port = port; }

    /// <summary>Starts a server in a new folder named from <paramref name="folderPrefix"/>, with the
    /// extra <paramref name="serverOptions"/> ("-c name=value …"). Null, with the reason in
    /// <paramref name="failure"/> (<see cref="NotInstalled"/> or what failed), when it cannot start.</summary>
    public static LocalPostgres Start(string folderPrefix, string serverOptions, out string failure)
    {
        failure = null;
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d).FirstOrDefault()
            : null;
        if (bin == null) { failure = NotInstalled; return null; }
        var folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var pg = new LocalPostgres(folder, bin, FreePort());
        try
        {
            if (IsRoot) Run("chown", "postgres:postgres", folder);
            var data = Path.Combine(folder, "data");
            pg.AsOwner("initdb", "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
            pg.AsOwner("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "30",
                "-o", $"-p {pg.Port} -k {folder} -c listen_addresses=127.0.0.1 {serverOptions}", "start");
            return pg;
        }
        catch (Exception e)
        {
            failure = e.Message;
            pg.Stop("fast");
            return null;
        }
    }

    /// <summary>A connection string to <paramref name="database"/> with the caller's pool settings.</summary>
    public string ConnectionString(string database, string pool) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};{pool}";

    /// <summary>Stops the server ("fast" or "immediate") and removes its folder.</summary>
    public void Stop(string mode)
    {
        try { AsOwner("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", mode, "-w", "stop"); } catch (Exception) { /* not running */ }
        try { Directory.Delete(folder, true); } catch (Exception) { }
    }

    static bool IsRoot => Environment.UserName == "root";

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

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
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException(exe + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited {p.ExitCode}: {err.Result.Trim()} {outp.Result.Trim()}".Trim());
    }
}
