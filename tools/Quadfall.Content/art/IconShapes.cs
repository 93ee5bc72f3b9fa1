/*
 * Builds each button symbol as a vector path around a centre point and hands it to the Draw
 * helpers, closed shapes to IconPath and open lines to IconStroke. Coordinates are fractions of
 * the size argument, so a symbol scales with s or r, and y grows downwards, which makes positive
 * angles turn clockwise. Rotate and Replay are fixed calls of ArcArrow, and Next reuses Play.
 * Padlock paints straight onto the canvas because it layers several colours.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>White glyphs drawn on buttons: arrows, home, replay, play, pause, speaker, gear, cross, tick, padlock.</summary>
public static class IconShapes
{
    /// <summary>
    /// The outline is written once, pointing right, and the canvas is turned instead: 0 gives
    /// right, 90 down, 180 left and 270 up.
    /// </summary>
    public static void Arrow(SKCanvas c, float cx, float cy, float s, float angleDeg)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angleDeg);
        using var path = new SKPath();
        path.MoveTo(s, 0);
        path.LineTo(-s * 0.1f, -s * 0.85f);
        path.LineTo(-s * 0.1f, -s * 0.35f);
        path.LineTo(-s * 0.9f, -s * 0.35f);
        path.LineTo(-s * 0.9f, s * 0.35f);
        path.LineTo(-s * 0.1f, s * 0.35f);
        path.LineTo(-s * 0.1f, s * 0.85f);
        path.Close();
        Draw.IconPath(c, path, s * 0.18f);
        // Undoes the translate and rotate; without it, whatever is drawn next on this canvas would
        // be shifted and turned too.
        c.Restore();
    }

    public static void Chevron(SKCanvas c, float cx, float cy, float s, float angleDeg)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angleDeg);
        using var path = new SKPath();
        path.MoveTo(-s * 0.4f, -s * 0.7f);
        path.LineTo(s * 0.35f, 0);
        path.LineTo(-s * 0.4f, s * 0.7f);
        // The path stays open, so the stroke gives two arms meeting at a tip on the right, not a
        // filled triangle.
        Draw.IconStroke(c, path, s * 0.3f);
        c.Restore();
    }

    /// <summary>An arc with an arrow head at its end, pointing along the direction of travel.</summary>
    public static void ArcArrow(SKCanvas c, float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        float width = r * 0.3f;
        float headLen = r * 0.75f;
        // Stop the shaft a little short so the head sits on its end.
        float shorten = (float)(headLen * 0.5f / r * 180 / Math.PI) * Math.Sign(sweepDeg);
        using var arc = new SKPath();
        // Half of headLen is 0.375 r, which is 0.375 radian or about 21.5 degrees at any radius.
        // The shortening carries the sign of the sweep, so subtracting it works both ways: 260
        // becomes 238.5 and -260 becomes -238.5.
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg - shorten);
        Draw.IconStroke(c, arc, width);
        double end = (startDeg + sweepDeg - shorten) * Math.PI / 180;
        float ex = cx + (float)Math.Cos(end) * r, ey = cy + (float)Math.Sin(end) * r;
        // The head follows the tangent, a quarter turn ahead of the radius in the direction of the
        // sweep. For Rotate the shaft ends at 135 + 238.5 = 373.5, so the head points at 463.5,
        // the same as 103.5: down and slightly left.
        float dir = (float)(startDeg + sweepDeg - shorten + (sweepDeg > 0 ? 90 : -90));
        double d = dir * Math.PI / 180;
        float tipX = ex + (float)Math.Cos(d) * headLen * 0.75f, tipY = ey + (float)Math.Sin(d) * headLen * 0.75f;
        using var head = Draw.ArrowHead(tipX, tipY, headLen, r * 0.48f, dir);
        Draw.IconPath(c, head, r * 0.14f);
    }

    public static void Rotate(SKCanvas c, float cx, float cy, float r) => ArcArrow(c, cx, cy, r, 135, 260);

    /// <summary>
    /// The mirror image of Rotate: the start angle becomes 180 - 135 = 45 and the sweep changes
    /// sign.
    /// </summary>
    public static void Replay(SKCanvas c, float cx, float cy, float r) => ArcArrow(c, cx, cy, r, 45, -260);

    public static void Home(SKCanvas c, float cx, float cy, float s)
    {
        // One outline, clockwise from the roof's apex. The four points at 0.2 s cut the doorway as
        // a notch, so no separate hole is needed.
        using var path = new SKPath();
        path.MoveTo(cx, cy - s);
        path.LineTo(cx + s, cy - s * 0.05f);
        path.LineTo(cx + s * 0.7f, cy - s * 0.05f);
        path.LineTo(cx + s * 0.7f, cy + s * 0.85f);
        path.LineTo(cx + s * 0.2f, cy + s * 0.85f);
        path.LineTo(cx + s * 0.2f, cy + s * 0.3f);
        path.LineTo(cx - s * 0.2f, cy + s * 0.3f);
        path.LineTo(cx - s * 0.2f, cy + s * 0.85f);
        path.LineTo(cx - s * 0.7f, cy + s * 0.85f);
        path.LineTo(cx - s * 0.7f, cy - s * 0.05f);
        path.LineTo(cx - s, cy - s * 0.05f);
        path.Close();
        Draw.IconPath(c, path, s * 0.16f);
    }

    public static void Play(SKCanvas c, float cx, float cy, float s)
    {
        using var path = new SKPath();
        path.MoveTo(cx - s * 0.6f, cy - s * 0.85f);
        path.LineTo(cx + s * 0.85f, cy);
        path.LineTo(cx - s * 0.6f, cy + s * 0.85f);
        path.Close();
        Draw.IconPath(c, path, s * 0.18f);
    }

    public static void Next(SKCanvas c, float cx, float cy, float s)
    {
        // At three quarters size and moved left, the triangle's tip lands at -0.35 + 0.85 * 0.75,
        // about 0.29 s, clear of the bar that starts at 0.55 s.
        Play(c, cx - s * 0.35f, cy, s * 0.75f);
        using var bar = new SKPath();
        bar.AddRoundRect(new SKRect(cx + s * 0.55f, cy - s * 0.65f, cx + s * 0.85f, cy + s * 0.65f), 2, 2);
        Draw.IconPath(c, bar, s * 0.14f);
    }

    public static void Pause(SKCanvas c, float cx, float cy, float s)
    {
        using var path = new SKPath();
        // The corner radius of 3 is in canvas units and does not grow with s.
        path.AddRoundRect(new SKRect(cx - s * 0.6f, cy - s * 0.75f, cx - s * 0.15f, cy + s * 0.75f), 3, 3);
        path.AddRoundRect(new SKRect(cx + s * 0.15f, cy - s * 0.75f, cx + s * 0.6f, cy + s * 0.75f), 3, 3);
        Draw.IconPath(c, path, s * 0.18f);
    }

    public static void Speaker(SKCanvas c, float cx, float cy, float s, bool on)
    {
        using var path = new SKPath();
        path.MoveTo(cx - s * 0.85f, cy - s * 0.3f);
        path.LineTo(cx - s * 0.4f, cy - s * 0.3f);
        path.LineTo(cx + s * 0.1f, cy - s * 0.8f);
        path.LineTo(cx + s * 0.1f, cy + s * 0.8f);
        path.LineTo(cx - s * 0.4f, cy + s * 0.3f);
        path.LineTo(cx - s * 0.85f, cy + s * 0.3f);
        path.Close();
        Draw.IconPath(c, path, s * 0.16f);
        if (on)
        {
            using var waves = new SKPath();
            // Both arcs run from -50 to 50 degrees, opening to the right. AddArc starts a new
            // contour, so no line joins the two waves.
            waves.AddArc(new SKRect(cx - s * 0.25f, cy - s * 0.45f, cx + s * 0.65f, cy + s * 0.45f), -50, 100);
            waves.AddArc(new SKRect(cx - s * 0.35f, cy - s * 0.8f, cx + s * 1.0f, cy + s * 0.8f), -50, 100);
            Draw.IconStroke(c, waves, s * 0.14f);
        }
        else
        {
            using var cross = new SKPath();
            cross.MoveTo(cx + s * 0.35f, cy - s * 0.35f); cross.LineTo(cx + s * 0.95f, cy + s * 0.35f);
            cross.MoveTo(cx + s * 0.95f, cy - s * 0.35f); cross.LineTo(cx + s * 0.35f, cy + s * 0.35f);
            Draw.IconStroke(c, cross, s * 0.16f, Paint.Hex("ff8a8a"));
        }
    }

    public static void Cross(SKCanvas c, float cx, float cy, float s)
    {
        using var path = new SKPath();
        path.MoveTo(cx - s, cy - s); path.LineTo(cx + s, cy + s);
        path.MoveTo(cx + s, cy - s); path.LineTo(cx - s, cy + s);
        Draw.IconStroke(c, path, s * 0.42f);
    }

    public static void Tick(SKCanvas c, float cx, float cy, float s, SKColor? color = null)
    {
        using var path = new SKPath();
        path.MoveTo(cx - s * 0.8f, cy);
        path.LineTo(cx - s * 0.2f, cy + s * 0.6f);
        path.LineTo(cx + s * 0.9f, cy - s * 0.7f);
        Draw.IconStroke(c, path, s * 0.38f, color);
    }

    public static void Gear(SKCanvas c, float cx, float cy, float r)
    {
        // With even-odd filling the inner circle becomes a hole. Under the default winding rule it
        // would be filled, since it runs the same way round as the teeth.
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            double a = i * Math.PI * 2 / (teeth * 4);
            // Each tooth takes four points 11.25 degrees apart: two on the outer radius, then two
            // at 0.74 r for the gap.
            float rr = (i % 4 == 0 || i % 4 == 1) ? r : r * 0.74f;
            float x = cx + (float)Math.Cos(a) * rr, y = cy + (float)Math.Sin(a) * rr;
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        path.AddCircle(cx, cy, r * 0.33f);
        Draw.IconPath(c, path, r * 0.14f);
    }

    public static void Padlock(SKCanvas c, float cx, float cy, float s, SKColor body)
    {
        // The order matters: a wide dark arc, a narrower light arc that leaves 0.08 s of outline
        // on each side, then the body, whose outline covers the open ends of the shackle.
        using (var p = Paint.Stroke(Paint.Outline, s * 0.36f))
            c.DrawArc(new SKRect(cx - s * 0.5f, cy - s * 1.05f, cx + s * 0.5f, cy), 180, 180, false, p);
        using (var p = Paint.Stroke(Paint.Hex("e2e6f2"), s * 0.2f))
            c.DrawArc(new SKRect(cx - s * 0.5f, cy - s * 1.05f, cx + s * 0.5f, cy), 180, 180, false, p);
        var r = new SKRect(cx - s * 0.8f, cy - s * 0.5f, cx + s * 0.8f, cy + s * 0.8f);
        using (var p = Paint.Fill(Paint.Outline))
            c.DrawRoundRect(Draw.Inset(r, -s * 0.1f), s * 0.25f, s * 0.25f, p);
        using (var p = Paint.Vertical(r, Paint.Lighten(body, 0.4f), Paint.Darken(body, 0.2f)))
            c.DrawRoundRect(r, s * 0.2f, s * 0.2f, p);
        using (var p = Paint.Fill(Paint.Darken(body, 0.7f)))
        {
            c.DrawCircle(cx, cy + s * 0.05f, s * 0.17f, p);
            c.DrawRect(cx - s * 0.07f, cy + s * 0.05f, s * 0.14f, s * 0.4f, p);
        }
    }
}
