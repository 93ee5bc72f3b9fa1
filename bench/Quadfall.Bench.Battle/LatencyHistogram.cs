/*
 * Counts samples in fixed-width buckets, so memory stays constant however many arrive and
 * percentiles come from a walk over the counts. A worker process fills one with Add, Reset drops
 * its warm-up samples, and Export writes text that Import adds into another histogram.
 */
namespace Quadfall.Bench.Battle;

/// <summary>Relay latencies in 10 µs buckets up to 2 s (one overflow bucket), filled without locks.</summary>
public sealed class LatencyHistogram
{
    const double BucketMicros = 10;
    readonly long[] buckets = new long[200_001];
    long count;

    public long Count => Interlocked.Read(ref count);

    public void Add(double micros)
    {
        long i = (long)(micros / BucketMicros);
        if (i < 0) i = 0;
        // 2 s is 2,000,000 µs, index 200,000, the last bucket, which also takes everything slower.
        if (i >= buckets.Length) i = buckets.Length - 1;
        Interlocked.Increment(ref buckets[i]);
        Interlocked.Increment(ref count);
    }

    /// <summary>The latency below which the given share of samples lie, in milliseconds.</summary>
    public double PercentileMs(double p)
    {
        long total = Count;
        if (total == 0) return double.NaN;
        // The rank of the wanted sample: 1,000 samples at p = 0.99 give 990.
        long want = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += Interlocked.Read(ref buckets[i]);
            // Reports the bucket's upper edge, so a hit in bucket 57 (570 to 580 µs) reads 0.58
            // ms.
            if (seen >= want) return (i + 1) * BucketMicros / 1000.0;
        }
        return double.PositiveInfinity;
    }

    /// <summary>The non-empty buckets as "index:count" pairs, for handing to another process.</summary>
    public string Export()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < buckets.Length; i++)
        {
            long c = Interlocked.Read(ref buckets[i]);
            if (c != 0) sb.Append(i).Append(':').Append(c).Append(' ');
        }
        return sb.ToString().TrimEnd();
    }

    public void Import(string exported)
    {
        foreach (var pair in exported.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = pair.IndexOf(':');
            long i = long.Parse(pair.AsSpan(0, colon)), c = long.Parse(pair.AsSpan(colon + 1));
            // Adds to what is there, so importing several workers' exports merges them into one
            // distribution.
            Interlocked.Add(ref buckets[i], c);
            Interlocked.Add(ref count, c);
        }
    }

    public void Reset()
    {
        Array.Clear(buckets);
        Interlocked.Exchange(ref count, 0);
    }
}
