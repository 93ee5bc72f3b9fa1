using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>What a signed call costs: nothing (a read), a score submission, or another write.</summary>
public enum Budget { Read, Scores, Writes }

/// <summary>Token buckets per player for score submissions and for the other writes.</summary>
public sealed class PlayerRateLimits : IDisposable
{
    readonly PartitionedRateLimiter<string> scores;
    readonly PartitionedRateLimiter<string> writes;

    public PlayerRateLimits(IOptions<GameServicesOptions> options)
    {
        var o = options.Value;
        scores = Buckets(o.ScoreBurst, o.ScoresPerMinute);
        writes = Buckets(o.WriteBurst, o.WritesPerMinute);
    }

    static PartitionedRateLimiter<string> Buckets(int burst, int perMinute)
    {
        perMinute = Math.Max(1, perMinute);
        // one token every 60/perMinute seconds; above one a second, several tokens each second
        var period = perMinute <= 60 ? TimeSpan.FromSeconds(60.0 / perMinute) : TimeSpan.FromSeconds(1);
        int tokens = perMinute <= 60 ? 1 : (perMinute + 59) / 60;
        return PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetTokenBucketLimiter(id, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, burst),
                TokensPerPeriod = tokens,
                ReplenishmentPeriod = period,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    public bool TryTake(Budget budget, string playerId)
    {
        var limiter = budget == Budget.Scores ? scores : writes;
        using var lease = limiter.AttemptAcquire(playerId);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        scores.Dispose();
        writes.Dispose();
    }
}
