using System.Diagnostics;

namespace Quadfall.Server;

/// <summary>
/// Per-connection call budget: up to <c>burst</c> calls at once, refilled at <c>perSecond</c>.
/// </summary>
public sealed class TokenBucket
{
    readonly double perTick;
    readonly double capacity;
    double tokens;
    long last;

    public TokenBucket(double perSecond, int burst)
    {
        capacity = Math.Max(1, burst);
        perTick = Math.Max(0, perSecond) / Stopwatch.Frequency;
        tokens = capacity;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Takes one call from the budget; false when it is spent.</summary>
    public bool TryTake()
    {
        lock (this)
        {
            long now = Stopwatch.GetTimestamp();
            tokens = Math.Min(capacity, tokens + (now - last) * perTick);
            last = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }
}
