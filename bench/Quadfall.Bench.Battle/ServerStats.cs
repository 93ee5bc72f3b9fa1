using System.Globalization;

namespace Quadfall.Bench.Battle;

/// <summary>
/// A server process's own garbage-collection and thread-pool figures at one moment, taken in that
/// process (a node on cores of its own answers "STATS" with them); two of them make a step's figures.
/// </summary>
public sealed record ServerStats(double PauseMs, double LongestPauseMs, int Gen0, int Gen1, int Gen2, long Allocated,
    long WorkItems, long LockContentions, int Threads)
{
    public static ServerStats Take(PauseWatch pauses) => new(
        GC.GetTotalPauseDuration().TotalMilliseconds, pauses.TakeLongestMs(),
        GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes(),
        ThreadPool.CompletedWorkItemCount, Monitor.LockContentionCount, ThreadPool.ThreadCount);

    public string ToLine() => FormattableString.Invariant(
        $"STATS {PauseMs} {LongestPauseMs} {Gen0} {Gen1} {Gen2} {Allocated} {WorkItems} {LockContentions} {Threads}");

    public static ServerStats Parse(string line)
    {
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        long L(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
        return new ServerStats(D(1), D(2), (int)L(3), (int)L(4), (int)L(5), L(6), L(7), L(8), (int)L(9));
    }

    /// <summary>The step between two readings of several processes (summed; the longest pause is the step's own), as a table cell.</summary>
    public static string Describe(IReadOnlyList<ServerStats> before, IReadOnlyList<ServerStats> after, long messages)
    {
        double pause = 0, longest = 0;
        long alloc = 0, items = 0, contention = 0;
        int g0 = 0, g1 = 0, g2 = 0, threads = 0;
        for (int i = 0; i < before.Count; i++)
        {
            var (a, b) = (before[i], after[i]);
            pause += b.PauseMs - a.PauseMs;
            longest = Math.Max(longest, b.LongestPauseMs);
            g0 += b.Gen0 - a.Gen0; g1 += b.Gen1 - a.Gen1; g2 += b.Gen2 - a.Gen2;
            alloc += b.Allocated - a.Allocated;
            items += b.WorkItems - a.WorkItems;
            contention += b.LockContentions - a.LockContentions;
            threads += b.Threads;
        }
        double n = Math.Max(1, messages);
        return FormattableString.Invariant(
            $"{pause:0} ms in {g0}/{g1}/{g2} (longest {longest:0.0} ms), {alloc / n:0} B/msg; pool {items / n:0.0} items/msg, {threads} threads, {contention} lock waits");
    }
}

/// <summary>
/// The longest GC pause since it was last asked, from the runtime's record of each collection
/// (looked at every 10 ms on a thread of its own; collections closer together than that
/// count as one reading of the latest).
/// </summary>
public sealed class PauseWatch : IDisposable
{
    readonly Thread thread;
    volatile bool stop;
    long lastIndex;
    double longestMs;

    public PauseWatch()
    {
        thread = new Thread(Watch) { IsBackground = true, Name = "gc pause watch" };
        thread.Start();
    }

    void Watch()
    {
        while (!stop)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            if (info.Index != lastIndex)
            {
                lastIndex = info.Index;
                double ms = 0;
                foreach (var d in info.PauseDurations) ms += d.TotalMilliseconds;
                lock (this) longestMs = Math.Max(longestMs, ms);
            }
            Thread.Sleep(10);
        }
    }

    public double TakeLongestMs()
    {
        lock (this)
        {
            double ms = longestMs;
            longestMs = 0;
            return ms;
        }
    }

    public void Dispose() => stop = true;
}
