using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace Quadfall.Server;

/// <summary>
/// Keeps the node's TCP connections within what its open-files limit can hold. Every connection
/// is a file descriptor, and the process needs others besides: the runtime keeps each loaded
/// assembly open, a new thread-pool thread opens a pipe while it starts, and the databases, Redis,
/// replay workers and logs have their own. A node whose connections took the last descriptors was
/// killed by the runtime ("Out of memory.": a thread-pool thread it could not start), and every
/// player on it was lost. So the connections of all endpoints together are capped at the soft
/// limit less the descriptors open once the node has started and <see cref="BattleOptions.ReservedFiles"/>;
/// one over it is closed as soon as it is accepted, like one over Kestrel's own cap, and the client
/// tries again later. Where the limit cannot be read (not Linux) there is no such cap.
/// </summary>
public sealed class OpenFilesGate
{
    readonly long? limit;
    readonly int reserve;
    readonly int configured;
    readonly ILogger<OpenFilesGate> log;
    int cap = int.MaxValue;
    int open;
    long refused;

    public OpenFilesGate(BattleOptions options, ILogger<OpenFilesGate> log)
    {
        limit = SoftLimit();
        // never none: with no descriptor left the runtime cannot start a thread, and ends the process
        reserve = Math.Max(MinReservedFiles, options.ReservedFiles);
        configured = options.MaxConnections;
        this.log = log;
        Measure();
    }

    /// <summary>Connections of the whole node that the descriptors leave room for (int.MaxValue: no limit known).</summary>
    public int Cap => Volatile.Read(ref cap);

    /// <summary>The open-files soft limit of this process, or null when it is not known or unlimited.</summary>
    public static long? SoftLimit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (getrlimit(RlimitNofile, out var r) != 0) return null;
            ulong soft = r.Current;
            return soft >= long.MaxValue ? null : (long)soft;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return FromProcLimits(); }
    }

    /// <summary>The soft limit from /proc/self/limits ("Max open files  20000  20000  files"), where libc cannot be loaded by name.</summary>
    static long? FromProcLimits()
    {
        try
        {
            string? line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            string[]? words = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words is { Length: > 0 } && long.TryParse(words[0], System.Globalization.CultureInfo.InvariantCulture, out long soft) ? soft : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The descriptors this process has open now, or null when they cannot be counted.</summary>
    public static int? OpenNow()
    {
        try { return Directory.EnumerateFileSystemEntries("/proc/self/fd").Count(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Sets the cap from the descriptors open now, apart from the connections it counts.</summary>
    void Measure()
    {
        if (limit is not long most || OpenNow() is not int now) return;
        long others = now - Volatile.Read(ref open);
        Volatile.Write(ref cap, (int)Math.Clamp(most - others - reserve, 0, int.MaxValue));
    }

    /// <summary>Once the node has started (and loaded what it needs to serve): the cap again, logged with what it comes from.</summary>
    public void Started()
    {
        Measure();
        if (limit is not long most) return;
        int battle = configured > 0 ? Math.Min(configured, Cap) : Cap;
        string setting = configured > 0 ? configured.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no cap";
        int openAtStart = OpenNow() ?? 0;
        // (one line, not a warning, even when the limit is the smaller: the node runs as it should)
        string bound = configured > 0 && configured <= Cap ? "the setting" : "the open-files limit (raise it for more)";
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("Connections: at most {Effective} at once, set by {Bound} (Battle:MaxConnections {Configured}; " +
                "open-files limit {Limit}, {Open} open at start, {Reserve} kept for files, databases and logs)",
                battle, bound, setting, most, openAtStart, reserve);
    }

    /// <summary>Kestrel connection middleware for every endpoint: counts the connection while it lasts; over the cap it is closed at once.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        if (Interlocked.Increment(ref open) > Cap)
        {
            Interlocked.Decrement(ref open);
            long n = Interlocked.Increment(ref refused);
            // the first few and then every thousandth: a flood costs no log
            if (n <= 3 || n % 1000 == 0)
                log.LogWarning("Refused a connection: the node holds {Cap}, all its open-files limit leaves room for ({Refused} so far)", Cap, n);
            return;
        }
        try { await next(connection); }
        finally { Interlocked.Decrement(ref open); }
    };

    /// <summary>The least <see cref="BattleOptions.ReservedFiles"/> taken (a node flooded with none kept died).</summary>
    public const int MinReservedFiles = 64;

    const int RlimitNofile = 7;

    [StructLayout(LayoutKind.Sequential)]
    struct Rlimit
    {
        public nuint Current;
        public nuint Max;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out Rlimit limit);
}
