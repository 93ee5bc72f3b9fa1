/*
 * Starts a throwaway Redis-compatible server for a test and returns an object that owns it until
 * Dispose. Start settles which server to use; StartDebian and StartGarnet then make up to three
 * attempts, each taking a port from FreePort, launching the server and building the instance only
 * once Answers gets a reply. StartDebian reports failure as null plus a reason, so Start can fall
 * back or fail the test, while StartGarnet has no fallback and fails the test itself. An instance
 * holds either a process with its folder or an in-process server, and Dispose depends on which.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Garnet;

namespace Quadfall.Server.Tests;

/// <summary>
/// A private Redis on a free loopback port for the scale-out tests: Debian's redis-server (files in
/// a temp folder) when it is installed and starts, else Garnet, a Redis-compatible server from
/// NuGet, in this process. So the tests need no installs; CI runs them on both
/// (QUADFALL_TEST_REDIS=garnet forces the in-process one, =redis-server the Debian one, which
/// then must start or the test fails and says why).
/// </summary>
public sealed class RedisServer : IDisposable
{
    public const string Choice = "QUADFALL_TEST_REDIS";

    readonly Process process;
    readonly GarnetServer garnet;
    readonly string folder;

    public int Port { get; }
    public string Address => "127.0.0.1:" + Port;

    /// <summary>"redis-server" or "garnet": which one this test runs on.</summary>
    public string Kind => garnet != null ? "garnet" : "redis-server";

    RedisServer(Process process, GarnetServer garnet, string folder, int port)
    {
        this.process = process;
        this.garnet = garnet;
        this.folder = folder;
        Port = port;
    }

    public static RedisServer Start() =>
        Start(Environment.GetEnvironmentVariable(Choice), Environment.GetEnvironmentVariable("PATH"));

    /// <summary>As <see cref="Start()"/>, with the choice and the search path given (a test of the choice itself).</summary>
    internal static RedisServer Start(string choice, string searchPath)
    {
        // An unset or blank variable becomes "", the automatic choice, and " Garnet " counts as
        // "garnet".
        choice = (choice ?? "").Trim().ToLowerInvariant();
        if (choice is not ("" or "garnet" or "redis-server"))
            Assert.Fail(Choice + "=" + choice + ": say garnet, redis-server or nothing (redis-server when it runs, else garnet).");
        if (choice == "garnet") return StartGarnet();
        string exe = FindExecutable(searchPath);
        if (exe == null)
        {
            if (choice == "redis-server")
                Assert.Fail("redis-server was not found on PATH (" + Choice + "=redis-server asks for it). " +
                            "Install Debian's package (apt-get install -y redis-server); .ci/run does so.");
            return StartGarnet();
        }
        // The reason is shown only when redis-server was asked for by name; in automatic mode it
        // is dropped and Garnet takes over.
        var started = StartDebian(exe, out string why);
        if (started != null) return started;
        if (choice == "redis-server")
            Assert.Fail("redis-server (" + exe + ") did not start on a loopback port (" + Choice + "=redis-server asks for it).\n" + why);
        return StartGarnet();
    }

    /// <summary>Garnet in this process, with small memory (a few MB of index and log) and Lua scripts on.</summary>
    static RedisServer StartGarnet()
    {
        // Stays null when the server started without an exception but did not answer, so the
        // failure message then ends without a cause.
        Exception last = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int port = FreePort();
            GarnetServer server = null;
            try
            {
                server = new GarnetServer(new[]
                {
                    "--port", port.ToString(), "--bind", "127.0.0.1", "--lua", "-q", "--logger-level", "Warning",
                    "--index", "1m", "--memory", "64m", "--page", "1m",
                });
                server.Start();
                if (Answers(port)) return new RedisServer(null, server, null, port);
            }
            catch (Exception e) { last = e; }
            // Reached after an exception or a missing answer; server is still null if its
            // constructor threw.
            server?.Dispose();
        }
        Assert.Fail("the in-process Redis-compatible server (Garnet) did not start on a loopback port: " + last?.Message);
        return null;
    }

    static RedisServer StartDebian(string exe, out string why)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quadfall-redis-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "redis.log");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int port = FreePort();
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = folder,
            };
            // An empty --save and --appendonly no turn persistence off, and --daemonize no keeps
            // the server in the process started here, so that Kill reaches it.
            foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--dir", folder, "--save", "",
                         "--appendonly", "no", "--daemonize", "no", "--protected-mode", "yes", "--logfile", log })
                psi.ArgumentList.Add(a);
            Process p;
            // A file that cannot be executed would fail on any port, so this gives up without
            // another attempt.
            try { p = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception e) { why = e.Message; return null; }
            var clock = Stopwatch.StartNew();
            // Waits at most ten seconds per attempt, but a process that exits early, such as a
            // script ending with code 1, moves on to the next attempt at once.
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (Answers(port))
                {
                    Thread.Sleep(300);
                    why = null;
                    return new RedisServer(p, null, folder, port);
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        // The log must be read before its folder is deleted on the next line.
        why = File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(5)) : "(no log)";
        try { Directory.Delete(folder, recursive: true); } catch { }
        return null;
    }

    /// <summary>
    /// Takes the first match in search path order, checking only that the file exists; a null path
    /// finds nothing.
    /// </summary>
    static string FindExecutable(string searchPath)
    {
        foreach (var dir in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "redis-server");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. It is released before the server binds
    /// it, so another process can take it in between, which the callers' retries allow for.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Sends an inline PING and accepts a reply starting with '+', as in "+PONG"; a refused
    /// connection gives false, so callers can poll.
    /// </summary>
    static bool Answers(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buffer = new byte[16];
            int n = s.Read(buffer);
            return n > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException) { return false; }
        catch (IOException) { return false; }
    }

    public void Dispose()
    {
        if (garnet != null) { garnet.Dispose(); return; }
        // Waits for the process to end before its working folder is deleted; errors are swallowed
        // so cleanup does not fail a test.
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } } catch { }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch { }
    }
}
