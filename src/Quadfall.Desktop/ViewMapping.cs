using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// From UI units to window pixels, and where a widget lands: UI space is y up with 0 at the
/// view's centre, one UI unit is <see cref="PixelsPerUnit"/> pixels; window pixels are y down.
/// </summary>
public readonly struct ViewMapping
{
    public readonly float PixelsPerUnit, CentreX, CentreY;

    public ViewMapping(ViewLayout view, int uiHeight)
    {
        PixelsPerUnit = view.Height / (float)Math.Max(1, uiHeight);
        CentreX = view.X + view.Width / 2f;
        CentreY = view.Y + view.Height / 2f;
    }

    public static (float fx, float fy) PivotFactors(Pivot p) => p switch
    {
        Pivot.Left => (0f, 0.5f),
        Pivot.Right => (1f, 0.5f),
        Pivot.Top => (0.5f, 1f),
        Pivot.Bottom => (0.5f, 0f),
        Pivot.TopLeft => (0f, 1f),
        Pivot.TopRight => (1f, 1f),
        Pivot.BottomLeft => (0f, 0f),
        Pivot.BottomRight => (1f, 0f),
        _ => (0.5f, 0.5f),
    };

    /// <summary>The widget's rectangle in UI units (x0 &lt; x1, y0 &lt; y1) at its object's position
    /// and lossy scale, and whether a negative scale mirrors it.</summary>
    public static (float x0, float y0, float x1, float y1, bool flipX, bool flipY) UIRect(GameObject o, Widget wd)
    {
        var p = o.position;
        var s = o.lossyScale;
        float w = wd.width * s.X, h = wd.height * s.Y;
        var (fx, fy) = PivotFactors(wd.pivot);
        float left = p.X - fx * w, bottom = p.Y - fy * h;
        return (Math.Min(left, left + w), Math.Min(bottom, bottom + h),
                Math.Max(left, left + w), Math.Max(bottom, bottom + h), w < 0, h < 0);
    }

    public Rectangle ToScreen(float x0, float y0, float x1, float y1) =>
        new(CentreX + x0 * PixelsPerUnit, CentreY - y1 * PixelsPerUnit, (x1 - x0) * PixelsPerUnit, (y1 - y0) * PixelsPerUnit);

    /// <summary>Where a picture of texW × texH pixels is drawn for this sprite: the window
    /// rectangle and the part of the picture (a negative source size mirrors it). Null when nothing
    /// shows (empty size, fill 0).</summary>
    public (Rectangle dest, Rectangle src)? Sprite(GameObject o, UISprite s, float texW, float texH)
    {
        var (x0, y0, x1, y1, flipX, flipY) = UIRect(o, s);
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return null;
        var src = new Rectangle(0, 0, texW, texH);
        if (s.filled)
        {
            var f = Math.Clamp(s.fillAmount, 0f, 1f);
            if (f <= 0) return null;
            if (s.fillDirection == FillDirection.Horizontal)
            {
                // Filled from the left; inverted, from the right.
                float cut = (x1 - x0) * f;
                if (!s.invertFill) { x1 = x0 + cut; src.Width = texW * f; }
                else { x0 = x1 - cut; src.X = texW * (1 - f); src.Width = texW * f; }
            }
            else
            {
                // Filled from the bottom; inverted, from the top. Picture rows run top to bottom.
                float cut = (y1 - y0) * f;
                if (!s.invertFill) { y1 = y0 + cut; src.Y = texH * (1 - f); src.Height = texH * f; }
                else { y0 = y1 - cut; src.Height = texH * f; }
            }
        }
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        return (ToScreen(x0, y0, x1, y1), src);
    }
}
