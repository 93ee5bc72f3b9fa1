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
        if (i >= buckets.Length) i = buckets.Length - 1;
        Interlocked.Increment(ref buckets[i]);
        Interlocked.Increment(ref count);
    }

    /// <summary>The latency below which the given share of samples lie, in milliseconds.</summary>
    public double PercentileMs(double p)
    {
        long total = Count;
        if (total == 0) return double.NaN;
        long want = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += Interlocked.Read(ref buckets[i]);
            if (seen >= want) return (i + 1) * BucketMicros / 1000.0;
        }
        return double.PositiveInfinity;
    }

    public void Reset()
    {
        Array.Clear(buckets);
        Interlocked.Exchange(ref count, 0);
    }
}
