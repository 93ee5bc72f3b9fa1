namespace Quadfall.Platform;

/// <summary>Size of the game's view in pixels.</summary>
public static class Screen
{
    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;

    /// <summary>The window covers the whole monitor; the host follows this each frame.</summary>
    public static bool fullScreen { get; set; }

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
