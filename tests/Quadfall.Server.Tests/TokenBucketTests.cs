namespace Quadfall.Server.Tests;

/// <summary>The call budget on a clock the test steps: exactly its burst at once, then exactly its rate.</summary>
public class TokenBucketTests
{
    static int Take(TokenBucket bucket, int tries)
    {
        int passed = 0;
        for (int i = 0; i < tries; i++) if (bucket.TryTake()) passed++;
        return passed;
    }

    [Theory]
    [InlineData(10, 40)]
    [InlineData(4, 6)]
    [InlineData(1000, 1000)]
    [InlineData(5, 1)]
    public void Passes_exactly_its_burst_then_one_call_per_interval(double perSecond, int burst)
    {
        var clock = new ManualClock();
        var bucket = new TokenBucket(perSecond, burst, clock);
        Assert.Equal(burst, Take(bucket, burst + 50));

        // each interval earns exactly one call, the one that is due at its very end included
        double interval = 1000 / perSecond;
        for (int i = 0; i < 20; i++)
        {
            clock.Advance(interval - 0.001);
            Assert.False(bucket.TryTake(), "a call let through before it was due");
            clock.Advance(0.001);
            Assert.Equal(1, Take(bucket, 5));
        }
    }

    [Theory]
    [InlineData(10, 40, 1000, 10)]     // a second earns its rate
    [InlineData(10, 40, 2500, 25)]
    [InlineData(10, 40, 60_000, 40)]   // a long pause earns no more than the burst
    [InlineData(0.5, 2, 4000, 2)]      // a rate below one a second
    public void An_idle_spell_earns_its_rate_up_to_the_burst(double perSecond, int burst, double idleMs, int expected)
    {
        var clock = new ManualClock();
        var bucket = new TokenBucket(perSecond, burst, clock);
        Take(bucket, burst);
        clock.Advance(idleMs);
        Assert.Equal(expected, Take(bucket, burst + 10));
    }

    [Fact]
    public void A_clock_that_steps_back_earns_nothing()
    {
        var clock = new ManualClock();
        var bucket = new TokenBucket(10, 2, clock);
        Take(bucket, 2);
        clock.Advance(-5000);
        Assert.False(bucket.TryTake());
        clock.Advance(5000);   // back where it was: still nothing earned
        Assert.False(bucket.TryTake());
        clock.Advance(100);
        Assert.True(bucket.TryTake());
    }
}
