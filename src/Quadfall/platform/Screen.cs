namespace Quadfall.Platform;

/// <summary>Size of the game's view in pixels.</summary>
public static class Screen
{
    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;

    /// <summary>Goes up by one whenever the size changes: a layout that was made for one size
    /// compares it with the number it saw to know that it must be made again.</summary>
    public static int sizeChanges { get; private set; }

    /// <summary>Wider than tall: the play screens take their landscape layouts.</summary>
    public static bool landscape => width > height;

    /// <summary>The window covers the whole monitor; the host follows this each frame.</summary>
    public static bool fullScreen { get; set; }

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        sizeChanges++;
    }
}
