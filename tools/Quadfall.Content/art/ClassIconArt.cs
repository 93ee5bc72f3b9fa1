using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>
/// Player class badges class_1_0 .. class_1_60. Six tiers of ten levels change the shape and metal
/// (bronze, silver, gold, emerald, sapphire, ruby); within a tier up to five stars grow along the rim.
/// The badge carries no number: the game writes "LV." and the level beside it, and levels above 60
/// reuse 1..60 tinted red, whose number would disagree with the level shown.
/// </summary>
public static class ClassIconArt
{
    public const int Size = 64;

    /// <summary>
    /// Indexed by tier, so it needs one entry for each value from 0 to 6 that Badge can compute.
    /// </summary>
    private static readonly SKColor[] TierColors =
    {
        Paint.Hex("9aa0b8"), // 0 rookie
        Paint.Hex("d0894a"), // 1 bronze
        Paint.Hex("cfd6e6"), // 2 silver
        Paint.Hex("ffc63a"), // 3 gold
        Paint.Hex("34d98a"), // 4 emerald
        Paint.Hex("4aa6ff"), // 5 sapphire
        Paint.Hex("ff4f6a"), // 6 ruby
    };

    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        for (int level = 0; level <= 60; level++)
        {
            int l = level;
            list.Add(new SpriteDef("class_1_" + level, Size, Size, c => Badge(c, l)));
        }
    }

    private static void Badge(SKCanvas c, int level)
    {
        int tier = level == 0 ? 0 : (level - 1) / 10 + 1;
        int stars = level == 0 ? 0 : (level - 1) % 10 / 2 + 1;
        SKColor col = TierColors[tier];
        if (tier >= 3)
            Wings(c, col, tier);
        using SKPath shape = Shape(tier);
        using (var p = Paint.Stroke(Paint.Outline, 5))
            c.DrawPath(shape, p);
        using (var p = Paint.Fill(Paint.Darken(col, 0.5f)))
            c.DrawPath(shape, p);
        c.Save();
        c.Scale(0.86f, 0.86f, 32, 30);
        using (var p = Paint.Radial(new SKPoint(24, 18), 44, Paint.Lighten(col, 0.6f), Paint.Darken(col, 0.15f)))
            c.DrawPath(shape, p);
        c.Restore();
        // Shine across the top.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.22f)))
            c.DrawOval(new SKRect(6, -14, 58, 26), p);
        c.Restore();
        if (tier == 6)
            Crown(c);
        // A gem in the middle where a number would sit.
        using (var p = Paint.Radial(new SKPoint(30, 26), 11, Paint.Lighten(col, 0.85f), Paint.Darken(col, 0.35f)))
            c.DrawCircle(32, 29, 9, p);
        using (var p = Paint.Stroke(Paint.Darken(col, 0.7f), 2))
            c.DrawCircle(32, 29, 9, p);
        for (int i = 0; i < stars; i++)
        {
            float x = 32 + (i - (stars - 1) / 2f) * 9.5f;
            Draw.Star(c, x, 52, 5.2f, Paint.Hex("fff1a8"));
        }
    }

    /// <summary>
    /// Builds a new path on each call; the caller owns it and disposes it.
    /// </summary>
    private static SKPath Shape(int tier)
    {
        var path = new SKPath();
        switch (tier)
        {
            case 0:
                path.AddCircle(32, 30, 24);
                break;
            case 1:
            case 2:
                // Shield.
                path.MoveTo(10, 8); path.LineTo(54, 8); path.LineTo(54, 30);
                path.QuadTo(52, 50, 32, 60); path.QuadTo(12, 50, 10, 30); path.Close();
                break;
            case 3:
                // Shield with a pointed crest.
                path.MoveTo(12, 10); path.LineTo(32, 4); path.LineTo(52, 10); path.LineTo(52, 32);
                path.QuadTo(50, 50, 32, 60); path.QuadTo(14, 50, 12, 32); path.Close();
                break;
            case 4:
                // Hexagon.
                for (int i = 0; i < 6; i++)
                {
                    // Starting at -90 degrees puts the first corner at the top, (32, 5), with the
                    // others 60 degrees apart.
                    double a = (i * 60 - 90) * Math.PI / 180;
                    float x = 32 + (float)Math.Cos(a) * 27, y = 32 + (float)Math.Sin(a) * 27;
                    if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                }
                path.Close();
                break;
            case 5:
                // Faceted gem shape.
                path.MoveTo(18, 6); path.LineTo(46, 6); path.LineTo(58, 22); path.LineTo(32, 60);
                path.LineTo(6, 22); path.Close();
                break;
            default:
                // Star-edged medal.
                path.AddPath(Draw.StarPath(32, 33, 29, 23, 10, -90));
                break;
        }
        return path;
    }

    private static void Wings(SKCanvas c, SKColor col, int tier)
    {
        SKColor wing = tier >= 5 ? Paint.Hex("e9ecff") : Paint.Lighten(col, 0.3f);
        // side is -1 and then 1, mirroring the same points about x = 32. The tips reach x = 0 and
        // 64, the picture's edges.
        for (int side = -1; side <= 1; side += 2)
        {
            using var path = new SKPath();
            float s = side;
            path.MoveTo(32 + s * 18, 18);
            path.LineTo(32 + s * 31, 12);
            path.LineTo(32 + s * 29, 22);
            path.LineTo(32 + s * 32, 24);
            path.LineTo(32 + s * 27, 32);
            path.LineTo(32 + s * 29, 34);
            path.LineTo(32 + s * 20, 40);
            path.Close();
            using (var p = Paint.Stroke(Paint.Outline, 3))
                c.DrawPath(path, p);
            using (var p = Paint.Fill(wing))
                c.DrawPath(path, p);
        }
    }

    private static void Crown(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(20, 10); path.LineTo(20, 0.5f); path.LineTo(26, 5); path.LineTo(32, -0.5f);
        path.LineTo(38, 5); path.LineTo(44, 0.5f); path.LineTo(44, 10); path.Close();
        c.Save();
        // Moves the middle peak from y = -0.5 to 1, inside the picture.
        c.Translate(0, 1.5f);
        using (var p = Paint.Stroke(Paint.Outline, 2.5f))
            c.DrawPath(path, p);
        using (var p = Paint.Vertical(new SKRect(20, 0, 44, 10), Paint.Hex("fff1a8"), Paint.Hex("e0a000")))
            c.DrawPath(path, p);
        c.Restore();
    }
}
