/*
 * Paints reusable shapes, panels, buttons, text and stars onto a canvas supplied by the caller.
 * The larger routines work in layers from back to front (shadow, dark body, face, gloss, rim), so
 * the order of the calls decides what stays visible. Colours and brushes come from Paint, while
 * Poly, Inset and StarPath serve as building blocks for the other methods. No state is kept
 * between calls, and a method that changes the clip or matrix restores it before returning.
 * StarPath and ArrowHead draw nothing: they return a new path that the caller has to dispose.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Shared drawing pieces: bevelled blocks, rounded panels, outlined labels, stars and icons.</summary>
public static class Draw
{
    /// <summary>A glossy bevelled square: light top-left edges, dark bottom-right edges, shine on top.</summary>
    public static void Block(SKCanvas c, SKRect r, SKColor color, float bevel = 5, float radius = 5)
    {
        // The bevel quads below have square corners, so they are drawn under a rounded clip that
        // trims them to the block's shape.
        using var clip = new SKRoundRect(r, radius);
        c.Save();
        c.ClipRoundRect(clip, SKClipOperation.Intersect, true);
        // This base coat fills the whole square, so the antialiased seams between the bevel quads
        // blend with the block colour and not with the background.
        using (var p = Paint.Vertical(r, Paint.Lighten(color, 0.15f), Paint.Darken(color, 0.2f)))
            c.DrawRect(r, p);
        float b = bevel;
        // Four trapezoids meet in 45 degree mitres. For a square from 0 to 40 with bevel 5 the top
        // one runs (0,0), (40,0), (35,5), (5,5). The bevel has to stay under half the shorter
        // side, or the inner face turns inside out.
        Poly(c, Paint.Lighten(color, 0.55f), (r.Left, r.Top), (r.Right, r.Top), (r.Right - b, r.Top + b), (r.Left + b, r.Top + b));
        Poly(c, Paint.Lighten(color, 0.3f), (r.Left, r.Top), (r.Left + b, r.Top + b), (r.Left + b, r.Bottom - b), (r.Left, r.Bottom));
        Poly(c, Paint.Darken(color, 0.45f), (r.Left, r.Bottom), (r.Left + b, r.Bottom - b), (r.Right - b, r.Bottom - b), (r.Right, r.Bottom));
        Poly(c, Paint.Darken(color, 0.28f), (r.Right, r.Top), (r.Right, r.Bottom), (r.Right - b, r.Bottom - b), (r.Right - b, r.Top + b));
        var inner = new SKRect(r.Left + b, r.Top + b, r.Right - b, r.Bottom - b);
        using (var p = Paint.Vertical(inner, Paint.Lighten(color, 0.12f), Paint.Darken(color, 0.12f)))
            c.DrawRect(inner, p);
        // Gloss across the upper half of the face.
        var gloss = new SKRect(inner.Left + 1, inner.Top + 1, inner.Right - 1, inner.MidY);
        using (var p = Paint.Vertical(gloss, Paint.Alpha(SKColors.White, 0.45f), Paint.Alpha(SKColors.White, 0.05f)))
            c.DrawRoundRect(gloss, 3, 3, p);
        // Small sparkle at the top-left corner.
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.85f)))
            c.DrawCircle(inner.Left + b * 0.6f, inner.Top + b * 0.6f, Math.Max(1.2f, b * 0.35f), p);
        // The clip ends here so that its soft edge does not thin the outline drawn next.
        c.Restore();
        // A stroke 1 wide, centred 0.5 inside the edge, covers just the outermost unit of r, so
        // blocks laid side by side do not paint over each other.
        using (var p = Paint.Stroke(Paint.Darken(color, 0.65f), 1))
            c.DrawRoundRect(new SKRoundRect(Inset(r, 0.5f), radius), p);
    }

    /// <summary>
    /// Fills a polygon in one colour. Close joins the last point to the first, so callers don't
    /// repeat it. At least one point is required because pts[0] is read unconditionally, and three
    /// are needed to enclose an area.
    /// </summary>
    public static void Poly(SKCanvas c, SKColor color, params (float X, float Y)[] pts)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++)
            path.LineTo(pts[i].X, pts[i].Y);
        path.Close();
        using var p = Paint.Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Moves each side inwards by d, so width and height shrink by 2d. A negative d grows the
    /// rectangle.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>A rounded panel with a soft vertical gradient, a light rim and an inner highlight line.</summary>
    public static void Panel(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor border, float borderWidth = 4)
    {
        // Drop shadow.
        using (var p = Paint.Fill(Paint.Alpha(SKColors.Black, 0.35f)))
        {
            // The blur spreads past the shadow's rectangle, which already reaches r.Bottom, so the
            // sprite needs some spare room below the panel.
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 4, r.Right - 2, r.Bottom), radius, radius, p);
        }
        // The body gives up the bottom 4 units of r, and that strip is where the shadow shows.
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 4);
        using (var p = Paint.Fill(Paint.Darken(border, 0.55f)))
            c.DrawRoundRect(body, radius, radius, p);
        var face = Inset(body, borderWidth);
        // Subtracting the border from the radius keeps the inner and outer corners concentric:
        // radius 16 with border 4 gives 12. The floor of 2 keeps a slight curve when the border is
        // as wide as the radius.
        float fr = Math.Max(2, radius - borderWidth);
        using (var p = Paint.Vertical(face, top, bottom))
            c.DrawRoundRect(face, fr, fr, p);
        // The rim takes the middle half of the border. With borderWidth 4 it is 2 wide and covers
        // 1 to 3 units from the edge, leaving a dark line on both sides.
        using (var p = Paint.Stroke(border, Math.Max(1.5f, borderWidth * 0.5f)))
            c.DrawRoundRect(Inset(body, borderWidth * 0.5f), radius - borderWidth * 0.5f, radius - borderWidth * 0.5f, p);
        // Upper sheen.
        var sheen = new SKRect(face.Left + 3, face.Top + 3, face.Right - 3, face.Top + Math.Min(face.Height * 0.45f, 60));
        // The sheen takes 45% of the face height but at most 60 units: a face 100 high gets 45,
        // one 400 high gets 60.
        using (var p = Paint.Vertical(sheen, Paint.Alpha(SKColors.White, 0.16f), Paint.Alpha(SKColors.White, 0f)))
            c.DrawRoundRect(sheen, fr * 0.8f, fr * 0.8f, p);
    }

    /// <summary>A glossy button body in one colour.</summary>
    public static void Button(SKCanvas c, SKRect r, SKColor color, float radius, bool pressed = false)
    {
        // The layers below derive from baseColor, so pressing brightens the whole button. The
        // geometry is the same in both states, so swapping the two pictures causes no jump.
        SKColor baseColor = pressed ? Paint.Lighten(color, 0.18f) : color;
        using (var p = Paint.Fill(Paint.Alpha(SKColors.Black, 0.4f)))
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 5, r.Right - 1, r.Bottom), radius, radius, p);
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 5);
        using (var p = Paint.Fill(Paint.Darken(baseColor, 0.45f)))
            c.DrawRoundRect(body, radius, radius, p);
        // The face stops 4 above the body's bottom but only 2 from the other sides, which leaves a
        // thicker dark lip below and gives the button depth.
        var face = new SKRect(body.Left + 2, body.Top + 2, body.Right - 2, body.Bottom - 4);
        float fr = Math.Max(2, radius - 2);
        using (var p = Paint.Vertical(face, Paint.Lighten(baseColor, 0.25f), Paint.Darken(baseColor, 0.1f)))
            c.DrawRoundRect(face, fr, fr, p);
        var gloss = new SKRect(face.Left + 4, face.Top + 3, face.Right - 4, face.MidY);
        using (var p = Paint.Vertical(gloss, Paint.Alpha(SKColors.White, 0.42f), Paint.Alpha(SKColors.White, 0.04f)))
            c.DrawRoundRect(gloss, fr * 0.8f, fr * 0.8f, p);
        if (pressed)
        {
            // Centred 1.5 inside the body, the 3 wide ring ends flush with the body's edge.
            using var p = Paint.Stroke(Paint.Alpha(SKColors.White, 0.9f), 3);
            c.DrawRoundRect(Inset(body, 1.5f), radius, radius, p);
        }
    }

    /// <summary>A round glossy button.</summary>
    public static void RoundButton(SKCanvas c, float cx, float cy, float radius, SKColor color, bool pressed = false)
    {
        SKColor baseColor = pressed ? Paint.Lighten(color, 0.2f) : color;
        // The shadow is a full-size disc moved down by 3, so the picture needs radius + 3 units
        // below cy.
        using (var p = Paint.Fill(Paint.Alpha(SKColors.Black, 0.4f)))
            c.DrawCircle(cx, cy + 3, radius, p);
        using (var p = Paint.Fill(Paint.Darken(baseColor, 0.5f)))
            c.DrawCircle(cx, cy, radius, p);
        float fr = radius - 3;
        // The highlight centre lies 0.5 fr from the middle (0.3 across, 0.4 up). The farthest
        // point of the face is therefore 1.5 fr away, exactly the gradient radius, and the darkest
        // colour lands on the lower right edge.
        using (var p = Paint.Radial(new SKPoint(cx - fr * 0.3f, cy - fr * 0.4f), fr * 1.5f,
                   Paint.Lighten(baseColor, 0.35f), Paint.Darken(baseColor, 0.2f)))
            c.DrawCircle(cx, cy, fr, p);
        var gloss = new SKRect(cx - fr * 0.7f, cy - fr * 0.92f, cx + fr * 0.7f, cy - fr * 0.05f);
        using (var p = Paint.Vertical(gloss, Paint.Alpha(SKColors.White, 0.45f), Paint.Alpha(SKColors.White, 0.02f)))
            c.DrawOval(gloss, p);
        if (pressed)
        {
            using var p = Paint.Stroke(Paint.Alpha(SKColors.White, 0.9f), 3);
            c.DrawCircle(cx, cy, radius - 1.5f, p);
        }
    }

    /// <summary>
    /// Bold text centred on (cx, cy) with a dark outline and a top-to-bottom fill gradient; the size shrinks
    /// so the text fits maxWidth.
    /// </summary>
    public static void Label(SKCanvas c, string text, float cx, float cy, SKTypeface face, float size, float maxWidth,
        SKColor top, SKColor bottom, SKColor outline, float outlineWidth, bool shadow = true, bool embolden = false)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Embolden = embolden };
        // MeasureText returns the advance width, used for the fit test, and the ink box relative
        // to the text origin, used for centring.
        float w = font.MeasureText(text, out SKRect bounds);
        // A maxWidth of zero or less switches shrinking off. The outline straddles the glyph edge,
        // adding half its width on each side, hence w + outlineWidth.
        if (maxWidth > 0 && w + outlineWidth > maxWidth)
        {
            // With size 70, w 191, outline 9 and maxWidth 160 the new size is 70 * 160 / 200 = 56.
            // The bounds must be measured again, since the centring below depends on them.
            font.Size = size * maxWidth / (w + outlineWidth);
            font.MeasureText(text, out bounds);
        }
        // The ink box is centred, not the baseline. Ink above the baseline has negative y: bounds
        // from -50 to 0 have a middle of -25, which puts the baseline at cy + 25.
        float x = cx - bounds.MidX;
        float y = cy - bounds.MidY;
        if (shadow)
        {
            using var sp = Paint.Fill(Paint.Alpha(SKColors.Black, 0.45f));
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1, outlineWidth * 0.5f));
            c.DrawText(text, x, y + Math.Max(2, outlineWidth * 0.6f), font, sp);
        }
        if (outlineWidth > 0)
        {
            // The outline goes down before the fill, which then covers the inner half of the
            // stroke and keeps the letters at full weight.
            using var op = Paint.Stroke(outline, outlineWidth);
            c.DrawText(text, x, y, font, op);
        }
        // The gradient spans the ink height only, so both end colours are reached on the glyphs
        // themselves.
        var textRect = new SKRect(x, y + bounds.Top, x + bounds.Width, y + bounds.Bottom);
        using var fp = Paint.Vertical(textRect, top, bottom);
        c.DrawText(text, x, y, font, fp);
    }

    /// <summary>Plain white label with a thin dark outline.</summary>
    public static void WhiteLabel(SKCanvas c, string text, float cx, float cy, SKTypeface face, float size, float maxWidth = 0)
        => Label(c, text, cx, cy, face, size, maxWidth, SKColors.White, Paint.Hex("dfe4ff"), Paint.Alpha(Paint.Outline, 0.85f),
            Math.Max(2, size * 0.12f));

    /// <summary>
    /// Builds a closed star with points * 2 corners and hands ownership to the caller. The y axis
    /// points down, so the default of -90 degrees puts the first tip at the top.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Corners are 180 / points degrees apart, alternating between tip and notch. With 5
            // points: tip at -90, notch at -54, tip at -18.
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180.0;
            float x = cx + (float)(Math.Cos(a) * r);
            float y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    /// <summary>A golden glossy star.</summary>
    public static void Star(SKCanvas c, float cx, float cy, float radius, SKColor? color = null)
    {
        SKColor col = color ?? Paint.Gold;
        using var path = StarPath(cx, cy, radius, radius * 0.48f);
        using (var p = Paint.Fill(Paint.Darken(col, 0.55f)))
        {
            // Shifting the canvas reuses the same path for the lower edge. Restore has to come
            // before the main star, or that would move down too.
            c.Save();
            c.Translate(0, radius * 0.06f);
            c.DrawPath(path, p);
            c.Restore();
        }
        var r = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
        using (var p = Paint.Vertical(r, Paint.Lighten(col, 0.5f), Paint.Darken(col, 0.15f)))
            c.DrawPath(path, p);
        using (var p = Paint.Stroke(Paint.Darken(col, 0.5f), Math.Max(1, radius * 0.08f)))
            c.DrawPath(path, p);
        using (var inner = StarPath(cx, cy - radius * 0.05f, radius * 0.55f, radius * 0.26f))
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.35f)))
            c.DrawPath(inner, p);
    }

    /// <summary>
    /// Strokes an open polyline: unlike Poly, the last point is not joined to the first. At least
    /// one point is required.
    /// </summary>
    public static void Line(SKCanvas c, SKColor color, float width, params (float X, float Y)[] pts)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++)
            path.LineTo(pts[i].X, pts[i].Y);
        using var p = Paint.Stroke(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>Draws a path as a white icon with a dark rim.</summary>
    public static void IconPath(SKCanvas c, SKPath path, float rim, SKColor? fill = null)
    {
        // The fill drawn afterwards hides the inner half of this stroke, so the visible rim is rim
        // / 2 wide.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Outline, 0.7f), rim))
            c.DrawPath(path, p);
        using (var p = Paint.Fill(fill ?? SKColors.White))
            c.DrawPath(path, p);
    }

    /// <summary>Draws an open stroke (arrow shaft, arc) as a white icon with a dark rim.</summary>
    public static void IconStroke(SKCanvas c, SKPath path, float width, SKColor? color = null)
    {
        // The extra 4 units leave a dark edge of 2 on either side of the coloured stroke.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Outline, 0.7f), width + 4))
            c.DrawPath(path, p);
        using (var p = Paint.Stroke(color ?? SKColors.White, width))
            c.DrawPath(path, p);
    }

    /// <summary>A triangle arrow head pointing in the direction angleDeg (0 = right, 90 = down).</summary>
    public static SKPath ArrowHead(float tipX, float tipY, float length, float halfWidth, float angleDeg)
    {
        // (dx, dy) is the unit direction, and (-dy, dx) is perpendicular to it. For tip (62,34),
        // length 9, halfWidth 7 and angle 0, the base centre is (53,34) and its corners are
        // (53,41) and (53,27). The caller disposes the path.
        double a = angleDeg * Math.PI / 180;
        float dx = (float)Math.Cos(a), dy = (float)Math.Sin(a);
        float bx = tipX - dx * length, by = tipY - dy * length;
        var path = new SKPath();
        path.MoveTo(tipX, tipY);
        path.LineTo(bx - dy * halfWidth, by + dx * halfWidth);
        path.LineTo(bx + dy * halfWidth, by - dx * halfWidth);
        path.Close();
        return path;
    }
}
