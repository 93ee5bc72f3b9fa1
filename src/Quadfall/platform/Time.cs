namespace Quadfall.Platform;

/// <summary>The frame clock. Delayed calls and waits count this clock, which the host advances by
/// the real length of each frame (or a fixed step when headless).</summary>
public static class Time
{
    internal static double now;
    public static float deltaTime { get; internal set; }
    public static float time => (float)now;
    public static float realtimeSinceStartup => (float)now;
    public static double timeAsDouble => now;
    public static int frameCount { get; internal set; }

    internal static void Reset()
    {
        now = 0;
        deltaTime = 0;
        frameCount = 0;
    }
}
