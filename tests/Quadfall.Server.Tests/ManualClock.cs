namespace Quadfall.Server.Tests;

/// <summary>A clock that moves only when the test says so (whole milliseconds, 1 000 000 ticks a second).</summary>
public sealed class ManualClock : TimeProvider
{
    long ticks = 1_000_000_000;

    public override long TimestampFrequency => 1_000_000;
    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public void Advance(double milliseconds) => Interlocked.Add(ref ticks, (long)Math.Round(milliseconds * 1000));
}
