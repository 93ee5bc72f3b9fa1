namespace Quadfall.Desktop;

/// <summary>
/// Where the game's view sits in the window. The game lays itself out for a portrait screen whose
/// width is 768 × a shape factor; on a window much wider than tall the sides are left black so the
/// layout never stretches past <see cref="MaxShapeFactor"/>. The game fixes that shape on its first
/// screen (its layout and its pad's touch area follow it), so once it is running the view keeps
/// the shape it started with: a window resized afterwards gets black bands at its sides or above
/// and below, and the whole layout stays in sight.
/// </summary>
public readonly record struct ViewLayout(int X, int Y, int Width, int Height)
{
    public const float BaseWidth = 768f;
    public const float BaseHeight = 1280f;
    public const float MaxShapeFactor = 1.5f;

    /// <summary>The view for a window; with <paramref name="aspect"/> (width : height) above 0, the
    /// largest view of that shape, centred.</summary>
    public static ViewLayout For(int windowWidth, int windowHeight, float aspect = 0f)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (aspect > 0)
        {
            if (windowWidth > windowHeight * aspect)
            {
                var w = Math.Clamp((int)Math.Round(windowHeight * aspect), 1, windowWidth);
                return new ViewLayout((windowWidth - w) / 2, 0, w, windowHeight);
            }
            var h = Math.Clamp((int)Math.Round(windowWidth / aspect), 1, windowHeight);
            return new ViewLayout(0, (windowHeight - h) / 2, windowWidth, h);
        }
        var maxWidth = (int)Math.Round(windowHeight * BaseWidth * MaxShapeFactor / BaseHeight);
        if (windowWidth <= maxWidth) return new ViewLayout(0, 0, windowWidth, windowHeight);
        return new ViewLayout((windowWidth - maxWidth) / 2, 0, maxWidth, windowHeight);
    }

    public float Aspect => Width / (float)Height;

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
