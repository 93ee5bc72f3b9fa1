/*
 * Runs a delegate repeatedly on the calling thread and turns its timings into one summary value.
 * Warm-up calls come first, then a forced collection, then the timed loop between two readings of
 * the thread's allocation counter. Conversion to microseconds, sorting and the percentiles wait
 * until after the second reading, so their arrays are not counted.
 */
using System.Diagnostics;

namespace Quadfall.Bench;

/// <summary>
/// Times a frame function: a warm-up, then every frame timed on its own, and the bytes the frame
/// thread allocated over all timed frames (the timing itself allocates nothing).
/// </summary>
public static class FrameStats
{
    public readonly record struct Result(int Frames, double MeanMicros, double P50Micros, double P99Micros, double MaxMicros, long Bytes)
    {
        public double BytesPerFrame => (double)Bytes / Frames;

        public override string ToString() =>
            $"frames {Frames}: mean {MeanMicros:0.0} us, p50 {P50Micros:0.0} us, p99 {P99Micros:0.0} us, max {MaxMicros:0.0} us; " +
            $"allocated {Bytes} B in total = {BytesPerFrame:0.##} B/frame";
    }

    public static Result Measure(Action frame, int warmupFrames, int frames)
    {
        for (int i = 0; i < warmupFrames; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the first counter reading, so the array stays out of the frame's bytes;
        // frames must be at least 1.
        var ticks = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var micros = new double[frames];
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            micros[i] = ticks[i] * 1e6 / Stopwatch.Frequency;
            sum += micros[i];
        }
        Array.Sort(micros);
        return new Result(frames, sum / frames, Percentile(micros, 0.50), Percentile(micros, 0.99), micros[^1], bytes);
    }

    private static double Percentile(double[] sorted, double q)
    {
        // Nearest rank: with 5 values, q = 0.50 gives ceil(2.5) - 1 = index 2, the middle one.
        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
