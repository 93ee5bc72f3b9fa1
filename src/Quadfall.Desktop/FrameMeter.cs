using System.Diagnostics;

namespace Quadfall.Desktop;

/// <summary>
/// What a frame of the window costs, for <c>--frames N</c>: the bytes the frame thread allocates
/// and the time it spends, in the model (input, game frame, sound) and in the drawing (walking the
/// scene and issuing the draw calls, up to the buffer swap), and the whole frame with the swap. The
/// first frames (loading, first use of each picture and font size) are left out.
/// </summary>
public sealed class FrameMeter
{
    private readonly int _skip;
    private int _frame, _counted;
    private long _modelBytes, _drawBytes, _maxDrawBytes, _maxModelBytes;
    private long _modelTicks, _drawTicks, _frameTicks;
    private long _mark, _markBytes, _frameStart;

    public FrameMeter(int totalFrames) => _skip = Math.Min(60, totalFrames / 4);

    private bool Counting => _frame >= _skip;

    public void BeginFrame()
    {
        _frameStart = _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void ModelDone() => Lap(ref _modelBytes, ref _maxModelBytes, ref _modelTicks);

    public void DrawDone() => Lap(ref _drawBytes, ref _maxDrawBytes, ref _drawTicks);

    public void EndFrame()
    {
        if (Counting)
        {
            _frameTicks += Stopwatch.GetTimestamp() - _frameStart;
            _counted++;
        }
        _frame++;
    }

    private void Lap(ref long bytes, ref long max, ref long ticks)
    {
        long now = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        if (Counting)
        {
            bytes += b - _markBytes;
            max = Math.Max(max, b - _markBytes);
            ticks += now - _mark;
        }
        _mark = now;
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public string Report()
    {
        if (_counted == 0) return "frame cost: too few frames to measure";
        double n = _counted, ms = 1000.0 / Stopwatch.Frequency;
        return $"frame cost over {_counted} frames (after {_skip}): " +
               $"allocated {_modelBytes / n:0} B/frame in the model (max {_maxModelBytes}), {_drawBytes / n:0} B/frame drawing (max {_maxDrawBytes}); " +
               $"CPU {_modelTicks * ms / n:0.000} ms model + {_drawTicks * ms / n:0.000} ms drawing = {(_modelTicks + _drawTicks) * ms / n:0.000} ms; " +
               $"whole frame with the swap {_frameTicks * ms / n:0.000} ms";
    }
}
