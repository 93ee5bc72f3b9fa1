namespace Quadfall.Desktop;

/// <summary>
/// Where the game's view sits in the window: the whole window, at every shape. The game's UI space
/// is 1280 units high and as wide as the window (see Quadfall.Scenes.ScreenLayout), and its scenes
/// lay themselves out again whenever the size changes, so nothing is letterboxed.
/// </summary>
public readonly record struct ViewLayout(int X, int Y, int Width, int Height)
{
    /// <summary>The view for a window of this size.</summary>
    public static ViewLayout For(int windowWidth, int windowHeight) =>
        new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));

    public float Aspect => Width / (float)Height;

    /// <summary>A window position (pixels, y down from the top-left) as the game sees it: pixels
    /// of the view, y up from its bottom-left corner.</summary>
    public System.Numerics.Vector2 ToView(float windowX, float windowY) =>
        new(windowX - X, Height - (windowY - Y));
}
