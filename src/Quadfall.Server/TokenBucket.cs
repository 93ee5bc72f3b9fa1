namespace Quadfall.Server;

/// <summary>
/// Per-connection call budget: up to <c>burst</c> calls at once, refilled at <c>perSecond</c>.
/// The clock is a <see cref="TimeProvider"/> so a test can step it.
/// </summary>
public sealed class TokenBucket
{
    readonly TimeProvider clock;
    // Counted in calls x clock ticks per second, so that with a whole rate every figure is a whole
    // number: a call that is due after exactly 1/rate seconds is never refused for a rounding.
    readonly double perSecond;
    readonly double cost;
    readonly double capacity;
    double credit;
    long last;

    public TokenBucket(double perSecond, int burst, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.perSecond = Math.Max(0, perSecond);
        cost = this.clock.TimestampFrequency;
        capacity = Math.Max(1, burst) * cost;
        credit = capacity;
        last = this.clock.GetTimestamp();
    }

    /// <summary>Takes one call from the budget; false when it is spent.</summary>
    public bool TryTake()
    {
        lock (this)
        {
            long now = clock.GetTimestamp();
            if (now > last) credit = Math.Min(capacity, credit + (now - last) * perSecond);
            last = Math.Max(last, now);
            if (credit < cost) return false;
            credit -= cost;
            return true;
        }
    }
}
