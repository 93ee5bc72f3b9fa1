namespace Quadfall.Desktop;

/// <summary>
/// Where the game's view sits in the window. The game lays itself out for a portrait screen whose
/// width is 768 × a shape factor; on a window much wider than tall the sides are left black so the
/// layout never stretches past <see cref="MaxShapeFactor"/>.
/// </summary>
public readonly record struct ViewLayout(int X, int Y, int Width, int Height)
{
    public const float BaseWidth = 768f;
    public const float BaseHeight = 1280f;
    public const float MaxShapeFactor = 1.5f;

    public static ViewLayout For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var maxWidth = (int)Math.Round(windowHeight * BaseWidth * MaxShapeFactor / BaseHeight);
        if (windowWidth <= maxWidth) return new ViewLayout(0, 0, windowWidth, windowHeight);
        return new ViewLayout((windowWidth - maxWidth) / 2, 0, maxWidth, windowHeight);
    }

    /// <summary>A window position (pixels, y down from the top-left) as the game sees it: pixels
    /// of the view, y up from its bottom-left corner.</summary>
    public System.Numerics.Vector2 ToView(float windowX, float windowY) =>
        new(windowX - X, Height - (windowY - Y));

    /// <summary>Initial window size: about 90 % of the monitor's height, portrait 768:1280.</summary>
    public static (int w, int h) DefaultWindowSize(int monitorWidth, int monitorHeight)
    {
        var h = (int)(monitorHeight * 0.9f);
        if (h < 200) h = 1000;
        var w = (int)Math.Round(h * BaseWidth / BaseHeight);
        if (monitorWidth > 0 && w > monitorWidth)
        {
            w = (int)(monitorWidth * 0.9f);
            h = (int)Math.Round(w * BaseHeight / BaseWidth);
        }
        return (w, h);
    }
}
