using System.Globalization;

namespace Quadfall.Desktop;

/// <summary>
/// Where the window was and how large, kept in the preference file for the next start: the normal
/// (not maximised, not full-screen) position and size, and whether it was maximised. Full screen is
/// the settings panel's own switch, kept beside it. A new install gets a window that uses most of the
/// screen's height, landscape on a landscape screen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximised)
{
    /// <summary>The preference key: "x,y,width,height,maximised".</summary>
    public const string PrefKey = "window";

    /// <summary>Below this the window cannot be made smaller (the layouts hold at every shape above it).</summary>
    public const int MinWidth = 480, MinHeight = 400;
    /// <summary>No narrower than a 9 : 16 phone: below it the play screens' portrait layout no longer
    /// fits the width (the pad and the board would reach past the edges).</summary>
    public const float MinAspect = 9f / 16f;

    /// <summary>The width a window of this height is kept at, at the least.</summary>
    public static int MinWidthFor(int height) => Math.Max(MinWidth, (int)Math.Ceiling(height * MinAspect));

    public string Format() => string.Join(",", X, Y, Width, Height, Maximised ? 1 : 0);

    /// <summary>The stored text, or null when it is missing or damaged (then the first size serves).</summary>
    public static WindowPlacement? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var p = text.Split(',');
        if (p.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] <= 0 || n[3] <= 0 || n[2] > 100_000 || n[3] > 100_000) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }

    /// <summary>The first window of a new install on a monitor of this size: 85 % of its height;
    /// 16:9 on a landscape monitor, the game's portrait 768:1280 on a portrait one; never wider than
    /// 92 % of the monitor. Centred.</summary>
    public static WindowPlacement First(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return new WindowPlacement(0, 0, 1280, 720, false);
        int h = Math.Max(MinHeight, (int)(monitorHeight * 0.85f));
        float shape = monitorWidth > monitorHeight ? 16f / 9f : 768f / 1280f;
        int w = Math.Min((int)Math.Round(h * shape), (int)(monitorWidth * 0.92f));
        w = Math.Max(MinWidth, w);
        return new WindowPlacement((monitorWidth - w) / 2, (monitorHeight - h) / 2, w, h, false);
    }

    /// <summary>Kept on the monitor it comes back to: no larger than it, at least the minimum size,
    /// and moved back onto it when its title bar would be out of reach (a monitor that is gone).</summary>
    public WindowPlacement FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int h = Math.Clamp(Height, Math.Min(MinHeight, monitorHeight), monitorHeight);
        int w = Math.Clamp(Math.Max(Width, MinWidthFor(h)), Math.Min(MinWidth, monitorWidth), monitorWidth);
        int x = X, y = Y;
        bool reachable = x + w > monitorX + 40 && x < monitorX + monitorWidth - 40 && y >= monitorY && y < monitorY + monitorHeight - 40;
        if (!reachable)
        {
            x = monitorX + (monitorWidth - w) / 2;
            y = monitorY + (monitorHeight - h) / 2;
        }
        return new WindowPlacement(x, y, w, h, Maximised);
    }
}
