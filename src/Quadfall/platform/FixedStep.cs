namespace Quadfall.Platform;

/// <summary>
/// Turns the display's frame times into whole model ticks of <see cref="Tick"/> seconds. The model
/// always steps by the same length, so a game is the same at 60 Hz, 144 Hz or on a machine under
/// load: a fast display draws some frames with no tick, a slow one runs several ticks in a frame.
/// A frame that took very long (a stall, a window drag) runs at most <see cref="MaxTicksPerFrame"/>
/// ticks; the rest is dropped, so the game slows down instead of racing to catch up.
/// </summary>
public sealed class FixedStep
{
    public const float Tick = 1f / 60f;
    public const int MaxTicksPerFrame = 6;

    private double _carry;

    /// <summary>Model ticks to run for a display frame of <paramref name="frameSeconds"/>.</summary>
    public int Advance(double frameSeconds)
    {
        if (!(frameSeconds > 0)) return 0; // also NaN
        _carry += Math.Min(frameSeconds, 1.0);
        // A display at exactly 60 Hz reports frames a hair shorter or longer than a tick; the small
        // allowance gives it one tick each frame instead of 0, 2, 1, 0, 2 … (the carry can go a
        // little below zero, so the long-run rate stays exact).
        int ticks = (int)((_carry + Tick * 0.05) / Tick);
        _carry -= ticks * (double)Tick;
        if (ticks > MaxTicksPerFrame)
        {
            ticks = MaxTicksPerFrame;
            _carry = 0;
        }
        return ticks;
    }
}
