using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>What a signed call costs: nothing (a read), a score submission, or another write.</summary>
public enum Budget { Read, Scores, Writes }

/// <summary>
/// Token buckets per player for score submissions and for the other writes. A bucket refills from
/// the time that passed when it is next used (no timer per player: a hundred thousand players
/// would otherwise keep a hundred thousand timers firing).
/// </summary>
public sealed class PlayerRateLimits
{
    const int MaxPlayers = 1_000_000;

    readonly ConcurrentDictionary<string, TokenBucket> scores = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, TokenBucket> writes = new(StringComparer.Ordinal);
    readonly Func<string, TokenBucket> newScores, newWrites;
    readonly TimeProvider clock;
    int held;

    public PlayerRateLimits(IOptions<GameServicesOptions> options, TimeProvider? clock = null)
    {
        var o = options.Value;
        this.clock = clock ?? TimeProvider.System;
        newScores = _ => Fresh(o.ScoreBurst, o.ScoresPerMinute);
        newWrites = _ => Fresh(o.WriteBurst, o.WritesPerMinute);
    }

    TokenBucket Fresh(int burst, int perMinute)
    {
        // (a dictionary's Count takes all its locks: the buckets are counted here)
        if (Interlocked.Increment(ref held) > MaxPlayers)
        {
            // far more players than a server meets between restarts: start the budgets afresh
            scores.Clear();
            writes.Clear();
            Interlocked.Exchange(ref held, 0);
        }
        return new TokenBucket(Math.Max(1, perMinute) / 60.0, Math.Max(1, burst), clock);
    }

    public bool TryTake(Budget budget, string playerId) =>
        budget == Budget.Scores ? scores.GetOrAdd(playerId, newScores).TryTake() : writes.GetOrAdd(playerId, newWrites).TryTake();
}
