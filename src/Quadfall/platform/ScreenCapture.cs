namespace Quadfall.Platform;

/// <summary>
/// A strip of the screen as a PNG, for the saved game's cover. The game asks for a rectangle (in
/// pixels, y counted from the bottom edge); the host reads it after drawing the frame and hands
/// the picture back. Hosts that cannot read the screen (the headless one) never answer.
/// </summary>
public static class ScreenCapture
{
    private static readonly object Gate = new();
    private static (int x, int y, int w, int h)? _pending;

    /// <summary>The last strip read, or null.</summary>
    public static Texture2D last { get; private set; }

    public static void Request(int x, int yFromBottom, int w, int h)
    {
        lock (Gate) _pending = (x, yFromBottom, w, h);
    }

    /// <summary>Host: the rectangle asked for since the last frame, if any.</summary>
    public static bool TakeRequest(out (int x, int y, int w, int h) rect)
    {
        lock (Gate)
        {
            rect = _pending ?? default;
            bool any = _pending != null;
            _pending = null;
            return any;
        }
    }

    /// <summary>Host: the picture read.</summary>
    public static void Complete(byte[] png, int width, int height)
    {
        lock (Gate) last = png == null ? null : new Texture2D(png, width, height);
    }

    internal static void Reset()
    {
        lock (Gate) { _pending = null; last = null; }
    }
}
