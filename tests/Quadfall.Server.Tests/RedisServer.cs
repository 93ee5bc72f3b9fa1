/*
 * Starts a throwaway redis-server process for a test and removes it with its files afterwards.
 * Start finds the program, picks a free port, launches redis there and polls it with a PING; the
 * private constructor runs only after an answer, so whoever holds an instance has a server that
 * has already replied. The holder must dispose it, which ends the process and then deletes its
 * folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quadfall.Server.Tests;

/// <summary>
/// A private Debian redis-server on a free loopback port, with its files in a temp folder, for the
/// scale-out tests. When it cannot be started the test fails and says why (never a silent pass).
/// </summary>
public sealed class RedisServer : IDisposable
{
    readonly Process process;
    readonly string folder;

    public int Port { get; }
    public string Address => "127.0.0.1:" + Port;

    RedisServer(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    public static RedisServer Start()
    {
        string exe = FindExecutable();
        if (exe == null)
            Assert.Fail("redis-server was not found on PATH: the Redis scale-out tests cannot run. " +
                        "Install Debian's package (apt-get install -y redis-server); .ci/run does so.");
        string folder = Path.Combine(Path.GetTempPath(), "quadfall-redis-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "redis.log");
        // Up to three tries, each on a newly picked port: FreePort lets go of its port before
        // redis binds it, so another process can take it in between.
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
            // With daemonize off, redis stays in the process started here, so HasExited and Kill
            // act on the server itself. ArgumentList passes each item as one argument, so a folder
            // path with spaces needs no quoting.
            foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--dir", folder, "--save", "",
                         "--appendonly", "no", "--daemonize", "no", "--protected-mode", "yes", "--logfile", log })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            var clock = Stopwatch.StartNew();
            // Stops early when redis exits by itself, so a failed bind does not cost the full ten
            // seconds.
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (Answers(port))
                {
                    if (Environment.GetEnvironmentVariable("DEBUG_REDIS_MONITOR") is string mon)
                        Process.Start("/bin/sh", new[] { "-c", "timeout 20 redis-cli -p " + port + " monitor > " + mon + " 2>&1" });
                    Thread.Sleep(300);
                    return new RedisServer(p, folder, port);
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        string tail = File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(5)) : "(no log)";
        Assert.Fail("redis-server (" + exe + ") did not start on a loopback port: the Redis scale-out tests cannot run.\n" + tail);
        return null;
    }

    static string FindExecutable()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin").Append("/usr/sbin"))
        {
            string candidate = Path.Combine(dir, "redis-server");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static int FreePort()
    {
        // Port 0 lets the system choose; the number is known only after Start and must be read
        // before Stop.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// True only when the reply begins with '+', as in "+PONG". A refused connection gives false,
    /// which Start takes as "not yet" and polls again.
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
        // The process must be gone before its folder is deleted, or it could still be writing
        // there. Errors are swallowed so that cleaning up cannot hide the test's own result.
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } } catch { }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch { }
    }
}
