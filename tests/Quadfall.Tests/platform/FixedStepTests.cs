using Quadfall.Platform;

namespace Quadfall.Tests.Platform;

public class FixedStepTests
{
    // Ten seconds of display frames at a rate, with a little jitter on each frame time: the model
    // gets 600 ticks whatever the rate.
    [Theory]
    [InlineData(60.0)]
    [InlineData(59.94)]
    [InlineData(75.0)]
    [InlineData(144.0)]
    [InlineData(240.0)]
    [InlineData(30.0)]
    [InlineData(24.0)]
    public void Ten_seconds_are_six_hundred_ticks_at_any_display_rate(double hz)
    {
        var clock = new FixedStep();
        var jitter = new System.Random(7);
        int ticks = 0, frames = (int)Math.Round(10 * hz);
        for (int i = 0; i < frames; i++)
            ticks += clock.Advance(1 / hz * (1 + (jitter.NextDouble() - 0.5) * 0.02));
        double expected = frames / hz * 60;
        Assert.InRange(ticks, expected - 2, expected + 2);
    }

    // The frames of a 60 Hz display are timed with some error on each timestamp (up to 0.2 ms):
    // every frame still runs exactly one tick.
    [Fact]
    public void A_60_hz_display_ticks_once_every_frame_despite_jitter()
    {
        var clock = new FixedStep();
        var jitter = new System.Random(3);
        double last = 0;
        for (int i = 1; i <= 6000; i++)
        {
            double stamp = i / 60.0 + (jitter.NextDouble() - 0.5) * 0.0004;
            Assert.Equal(1, clock.Advance(stamp - last));
            last = stamp;
        }
    }

    [Theory]
    [InlineData(5.0)]
    [InlineData(1e9)]
    [InlineData(double.PositiveInfinity)]
    public void A_stall_runs_a_few_ticks_and_drops_the_rest(double seconds)
    {
        var clock = new FixedStep();
        Assert.Equal(FixedStep.MaxTicksPerFrame, clock.Advance(seconds));
        Assert.Equal(1, clock.Advance(1 / 60.0)); // and play goes on at the normal rate
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_frame_of_no_time_runs_no_tick(double seconds)
    {
        var clock = new FixedStep();
        Assert.Equal(0, clock.Advance(seconds));
        Assert.Equal(1, clock.Advance(1 / 60.0));
    }
}
