/*
 * Paints small country flags and registers them as sprites. The Flags table pairs a country code
 * with a painter, AddTo turns each entry into a sprite, and Codes lists the same table's keys.
 * Painters work on a plain 60 x 40 field and must cover all of it, drawing from back to front with
 * helpers such as Fill, Rect, Disc and the band methods. Frame wraps each painter, fitting the
 * field into a rounded border and adding shading, so painters need no margins or outline. A new
 * flag takes a table entry and, if the helpers are not enough, a painter method.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>
/// Simplified country flags "cc-hd" (60 x 40) drawn from their basic geometry, and "-hd" for an unknown
/// country (a white flag with a globe).
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// The painters also use literal coordinates for this 3:2 field, such as 30 and 20 for the
    /// centre, so changing these constants alone does not rescale the flags.
    /// </summary>
    public const int W = 60, H = 40;

    private static readonly SKColor White = SKColors.White;
    private static readonly SKColor Red = Paint.Hex("d52b1e");
    private static readonly SKColor Blue = Paint.Hex("0a3d91");
    /// <summary>
    /// UnionJack fills its background with this colour, and Australia and NewZealand fill their
    /// fields with it too, so the canton blends into the field without an edge.
    /// </summary>
    private static readonly SKColor Navy = Paint.Hex("012169");
    private static readonly SKColor Yellow = Paint.Hex("ffcc00");
    private static readonly SKColor Green = Paint.Hex("009a49");
    private static readonly SKColor Black = Paint.Hex("111111");

    /// <summary>
    /// Codes become sprite names, so they have to be unique. Band helpers make equal stripes, and a
    /// colour listed twice gives a double one: "es" passes yellow twice for a 1:2:1 split, "th"
    /// doubles its middle colour, and "co" its first.
    /// </summary>
    private static readonly (string Code, Action<SKCanvas> Draw)[] Flags =
    {
        ("kr", Korea), ("us", Usa), ("jp", c => { Fill(c, White); Disc(c, 30, 20, 12, Paint.Hex("bc002d")); }),
        ("cn", China), ("gb", c => UnionJack(c, new SKRect(0, 0, W, H))), ("de", c => HBands(c, Black, Paint.Hex("dd0000"), Paint.Hex("ffce00"))),
        ("fr", c => VBands(c, Paint.Hex("002395"), White, Paint.Hex("ed2939"))),
        ("it", c => VBands(c, Paint.Hex("009246"), White, Paint.Hex("ce2b37"))),
        ("es", c => { HBands(c, Paint.Hex("aa151b"), Paint.Hex("f1bf00"), Paint.Hex("f1bf00"), Paint.Hex("aa151b")); }),
        ("ca", Canada), ("br", Brazil), ("mx", Mexico), ("ru", c => HBands(c, White, Paint.Hex("0039a6"), Paint.Hex("d52b1e"))),
        ("in", India), ("au", Australia), ("id", c => HBands(c, Paint.Hex("ce1126"), White)),
        ("tr", Turkey), ("nl", c => HBands(c, Paint.Hex("ae1c28"), White, Paint.Hex("21468b"))),
        ("se", c => Nordic(c, Paint.Hex("006aa7"), Paint.Hex("fecc00"), null)), ("pl", c => HBands(c, White, Paint.Hex("dc143c"))),
        ("th", c => HBands(c, Paint.Hex("a51931"), White, Paint.Hex("2d2a4a"), Paint.Hex("2d2a4a"), White, Paint.Hex("a51931"))),
        ("vn", c => { Fill(c, Paint.Hex("da251d")); StarAt(c, 30, 21, 11, Yellow); }),
        ("ph", Philippines), ("my", Malaysia), ("sg", Singapore), ("tw", Taiwan), ("hk", HongKong),
        ("sa", SaudiArabia), ("ar", Argentina), ("ch", Switzerland), ("be", c => VBands(c, Black, Paint.Hex("fdda24"), Paint.Hex("ef3340"))),
        ("at", c => HBands(c, Paint.Hex("ed2939"), White, Paint.Hex("ed2939"))),
        ("no", c => Nordic(c, Paint.Hex("ba0c2f"), Paint.Hex("00205b"), White)),
        ("dk", c => Nordic(c, Paint.Hex("c8102e"), White, null)),
        ("fi", c => Nordic(c, White, Paint.Hex("002f6c"), null)),
        ("ie", c => VBands(c, Paint.Hex("169b62"), White, Paint.Hex("ff883e"))),
        ("pt", Portugal), ("ua", c => HBands(c, Paint.Hex("0057b7"), Paint.Hex("ffd700"))),
        ("za", SouthAfrica), ("eg", Egypt), ("ng", c => VBands(c, Paint.Hex("008751"), White, Paint.Hex("008751"))),
        ("nz", NewZealand), ("il", Israel), ("gr", Greece), ("cz", Czechia),
        ("ro", c => VBands(c, Paint.Hex("002b7f"), Paint.Hex("fcd116"), Paint.Hex("ce1126"))),
        ("hu", c => HBands(c, Paint.Hex("ce2939"), White, Paint.Hex("477050"))),
        ("cl", Chile), ("co", c => HBands(c, Paint.Hex("fcd116"), Paint.Hex("fcd116"), Paint.Hex("003893"), Paint.Hex("ce1126"))),
        ("pe", c => VBands(c, Paint.Hex("d91023"), White, Paint.Hex("d91023"))),
        ("ae", Emirates), ("pk", Pakistan),
    };

    /// <summary>The country codes that have a flag picture.</summary>
    public static IEnumerable<string> Codes => Flags.Select(f => f.Code);

    public static void AddTo(List<SpriteDef> list)
    {
        // A foreach variable is new in each pass, so the lambda can capture draw directly, without
        // the copy a for loop would need.
        foreach (var (code, draw) in Flags)
            list.Add(new SpriteDef(code + "-hd", W, H, c => Frame(c, draw)));
        list.Add(new SpriteDef("-hd", W, H, c => Frame(c, Unknown)));
    }

    /// <summary>
    /// Runs a painter inside the rounded frame, then lays shading and a border over it. Two Saves
    /// are nested: the outer one holds the clip and the inner one the scaling, so that the scaling
    /// can end first.
    /// </summary>
    private static void Frame(SKCanvas c, Action<SKCanvas> draw)
    {
        // The 1 unit margin leaves room for the outer half of the border stroke.
        var r = new SKRect(1, 1, W - 1, H - 1);
        using var rr = new SKRoundRect(r, 3);
        c.Save();
        c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        c.Save();
        // Flags are drawn on a 60 x 40 field; squeeze it into the framed area.
        c.Translate(1, 1);
        // The factors are 58/60 and 38/40, so the field's right edge lands at 1 + 60 * 58/60 = 59,
        // the edge of r. Translate comes first, which keeps the 1 unit offset itself unscaled.
        c.Scale((W - 2) / (float)W, (H - 2) / (float)H);
        draw(c);
        c.Restore();
        // The shading is drawn after the inner Restore, in sprite coordinates, but still under the
        // clip, so it follows the rounded corners.
        using (var p = Paint.Vertical(r, Paint.Alpha(SKColors.White, 0.28f), Paint.Alpha(SKColors.Black, 0.12f)))
            c.DrawRect(r, p);
        c.Restore();
        // The border waits until the clip is gone, as the clip would cut off its outer half. At
        // 1.5 wide it covers 0.25 to 1.75 units from the sprite's edge.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Outline, 0.8f), 1.5f))
            c.DrawRoundRect(rr, p);
    }

    private static void Fill(SKCanvas c, SKColor col)
    {
        using var p = new SKPaint { Color = col, IsAntialias = true };
        c.DrawRect(0, 0, W, H, p);
    }

    private static void Rect(SKCanvas c, float x, float y, float w, float h, SKColor col)
    {
        using var p = new SKPaint { Color = col, IsAntialias = true };
        c.DrawRect(x, y, w, h, p);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = new SKPaint { Color = col, IsAntialias = true };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Draws a filled five-pointed star. The angle rot is where the first tip points: -90 is up and
    /// 180 is left.
    /// </summary>
    private static void StarAt(SKCanvas c, float x, float y, float r, SKColor col, float rot = -90)
    {
        using var path = Draw.StarPath(x, y, r, r * 0.4f, 5, rot);
        using var p = new SKPaint { Color = col, IsAntialias = true };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Divides the height equally among the colours, from top to bottom: three give 13.3 each, four
    /// give 10. Each band is 0.5 taller than its share to hide the seam, and the next one covers
    /// the excess. The last band's excess falls outside Frame's clip.
    /// </summary>
    private static void HBands(SKCanvas c, params SKColor[] cols)
    {
        float h = H / (float)cols.Length;
        for (int i = 0; i < cols.Length; i++)
            Rect(c, 0, i * h, W, h + 0.5f, cols[i]);
    }

    /// <summary>
    /// The same scheme from left to right: three colours give columns 20 wide, each overlapping the
    /// next by 0.5.
    /// </summary>
    private static void VBands(SKCanvas c, params SKColor[] cols)
    {
        float w = W / (float)cols.Length;
        for (int i = 0; i < cols.Length; i++)
            Rect(c, i * w, 0, w + 0.5f, H, cols[i]);
    }

    /// <summary>
    /// Draws a cross whose upright is centred at x 22, left of the middle. A border, if given, is a
    /// wider cross painted first: 16 to 28 beneath the upright's 18 to 26, so 2 units remain
    /// visible on each side. Null leaves it out.
    /// </summary>
    private static void Nordic(SKCanvas c, SKColor field, SKColor cross, SKColor? border)
    {
        Fill(c, field);
        if (border.HasValue)
        {
            Rect(c, 16, 0, 12, H, border.Value);
            Rect(c, 0, 14, W, 12, border.Value);
        }
        Rect(c, 18, 0, 8, H, cross);
        Rect(c, 0, 16, W, 8, cross);
    }

    private static void Korea(SKCanvas c)
    {
        Fill(c, White);
        SKColor red = Paint.Hex("cd2e3a"), blue = Paint.Hex("0047a0");
        // Taeguk: red upper half, blue lower half, joined by two small circles.
        c.Save();
        // Moving the origin to the centre lets the emblem be drawn around (0,0). The angle of 33.7
        // degrees is the slope of the field's diagonal, atan(40/60).
        c.Translate(30, 20);
        c.RotateDegrees(33.7f);
        // Angles run clockwise from the right, so 180 plus a sweep of 180 passes over the top. The
        // true argument closes the arc through the centre, giving a half disc.
        using (var p = new SKPaint { Color = red, IsAntialias = true })
            c.DrawArc(new SKRect(-10, -10, 10, 10), 180, 180, true, p);
        using (var p = new SKPaint { Color = blue, IsAntialias = true })
            c.DrawArc(new SKRect(-10, -10, 10, 10), 0, 180, true, p);
        // Each small disc has half the large radius and pushes its colour into the other half,
        // which bends the straight dividing line into an S. They must follow the half discs, or
        // those would cover them.
        Disc(c, -5, 0, 5, red);
        Disc(c, 5, 0, 5, blue);
        c.Restore();
        // Trigrams, simplified as three bars at each corner.
        (float X, float Y, float A)[] spots = { (12, 8, 56.3f), (48, 32, 56.3f), (48, 8, -56.3f), (12, 32, -56.3f) };
        foreach (var (x, y, a) in spots)
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            // The bars sit at offsets -2.6, 0 and 2.6 and are 1.8 thick, which leaves gaps of 0.8.
            for (int i = -1; i <= 1; i++)
                Rect(c, -5, i * 2.6f - 0.9f, 10, 1.8f, Black);
            c.Restore();
        }
    }

    private static void Usa(SKCanvas c)
    {
        SKColor red = Paint.Hex("b22234");
        // Thirteen stripes of about 3.08. Even indices are red, so the first and last are red, and
        // the extra 0.3 in height hides the seams.
        float s = H / 13f;
        for (int i = 0; i < 13; i++)
            Rect(c, 0, i * s, W, s + 0.3f, i % 2 == 0 ? red : White);
        // Seven stripes tall, so the canton ends exactly on a stripe boundary and the stripe below
        // it, index 7, is white.
        Rect(c, 0, 0, 24, s * 7, Paint.Hex("3c3b6e"));
        // Dots stand in for stars at this size. Odd rows move right by 1.9, about half the 3.9
        // spacing, which staggers the grid.
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 6; col++)
                Disc(c, 2.5f + col * 3.9f + (row % 2) * 1.9f, 2.5f + row * 4.6f, 0.9f, White);
    }

    private static void China(SKCanvas c)
    {
        Fill(c, Paint.Hex("ee1c25"));
        SKColor y = Paint.Hex("ffde00");
        StarAt(c, 10, 10, 6, y);
        // Each small star gets its own rotation, so the four tilt differently instead of all
        // standing upright.
        StarAt(c, 20, 4, 2, y, -60);
        StarAt(c, 24, 8, 2, y, -80);
        StarAt(c, 24, 13, 2, y, -100);
        StarAt(c, 20, 17, 2, y, -120);
    }

    /// <summary>
    /// Draws into any rectangle, so it serves both as a full flag and as the 30 x 20 canton of
    /// Australia and NewZealand. The layers go white diagonals, red diagonals, white cross, red
    /// cross, and each covers part of those before it.
    /// </summary>
    private static void UnionJack(SKCanvas c, SKRect r)
    {
        SKColor red = Paint.Hex("c8102e");
        using (var p = new SKPaint { Color = Navy, IsAntialias = true })
            c.DrawRect(r, p);
        c.Save();
        // The thick diagonals stick out past the corners of r. Without this clip they would spill
        // into the field when r is only a canton.
        c.ClipRect(r);
        // Line widths are set for a flag 60 wide and scaled by k. In a canton 30 wide k is 0.5, so
        // the white diagonals are 4 wide instead of 8.
        float k = r.Width / 60f;
        using (var p = Paint.Stroke(White, 8 * k) )
        {
            p.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, p);
            c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, p);
        }
        using (var p = Paint.Stroke(red, 2.6f * k))
        {
            p.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, p);
            c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, p);
        }
        using (var p = new SKPaint { Color = White, IsAntialias = true })
        {
            c.DrawRect(r.MidX - 6 * k, r.Top, 12 * k, r.Height, p);
            c.DrawRect(r.Left, r.MidY - 6 * k, r.Width, 12 * k, p);
        }
        // The red bars are 7.2 against 12 for the white ones, so a white fringe of 2.4 remains on
        // each side.
        using (var p = new SKPaint { Color = red, IsAntialias = true })
        {
            c.DrawRect(r.MidX - 3.6f * k, r.Top, 7.2f * k, r.Height, p);
            c.DrawRect(r.Left, r.MidY - 3.6f * k, r.Width, 7.2f * k, p);
        }
        c.Restore();
    }

    private static void Canada(SKCanvas c)
    {
        SKColor red = Paint.Hex("d80621");
        Fill(c, White);
        Rect(c, 0, 0, 15, H, red);
        Rect(c, 45, 0, 15, H, red);
        // Maple leaf, simplified.
        using var leaf = new SKPath();
        (float, float)[] pts =
        {
            (30, 6), (32.5f, 11), (35.5f, 9.5f), (34.5f, 17), (39, 13), (40, 16), (43.5f, 15.5f), (41.5f, 21),
            (43, 22.5f), (36, 27), (36.5f, 30), (31, 29), (31, 35), (29, 35), (29, 29), (23.5f, 30), (24, 27),
            (17, 22.5f), (18.5f, 21), (16.5f, 15.5f), (20, 16), (21, 13), (25.5f, 17), (24.5f, 9.5f), (27.5f, 11),
        };
        // The points run clockwise from the top and mirror each other about x = 30, for example
        // (32.5, 11) and (27.5, 11). Move both of a pair to keep the leaf symmetric.
        leaf.MoveTo(pts[0].Item1, pts[0].Item2);
        foreach (var (x, y) in pts.Skip(1))
            leaf.LineTo(x, y);
        leaf.Close();
        using var p = new SKPaint { Color = red, IsAntialias = true };
        c.DrawPath(leaf, p);
    }

    private static void Brazil(SKCanvas c)
    {
        Fill(c, Paint.Hex("009c3b"));
        Draw.Poly(c, Paint.Hex("ffdf00"), (30, 4), (56, 20), (30, 36), (4, 20));
        Disc(c, 30, 20, 9, Paint.Hex("002776"));
        using var p = Paint.Stroke(White, 1.8f);
        // The oval's centre is (30,30), below the disc. A start of 228 with a sweep of 84 is
        // symmetric about 270, the top, so the band curves upwards and peaks at (30,15).
        c.DrawArc(new SKRect(14, 15, 46, 45), 228, 84, false, p);
    }

    private static void Mexico(SKCanvas c)
    {
        VBands(c, Paint.Hex("006847"), White, Paint.Hex("ce1126"));
        Disc(c, 30, 20, 5, Paint.Hex("8c5a2b"));
        using var p = Paint.Stroke(Paint.Hex("4a7a2a"), 1.4f);
        // From 20 degrees, a sweep of 140 passes through 90, straight down. The arc therefore cups
        // the lower side of the disc at radius 6.5, just outside the disc's 5.
        c.DrawArc(new SKRect(23.5f, 13.5f, 36.5f, 26.5f), 20, 140, false, p);
    }

    private static void India(SKCanvas c)
    {
        HBands(c, Paint.Hex("ff9933"), White, Paint.Hex("138808"));
        SKColor navy = Paint.Hex("000080");
        using var p = Paint.Stroke(navy, 1.2f);
        c.DrawCircle(30, 20, 5.2f, p);
        using var sp = Paint.Stroke(navy, 0.6f);
        // Twelve spokes at steps of 30 degrees, each 5 long, so they end within the ring of radius
        // 5.2.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            c.DrawLine(30, 20, 30 + (float)Math.Cos(a) * 5, 20 + (float)Math.Sin(a) * 5, sp);
        }
    }

    private static void Australia(SKCanvas c)
    {
        Fill(c, Navy);
        // The canton takes the top left quarter of the field.
        UnionJack(c, new SKRect(0, 0, 30, 20));
        StarAt(c, 15, 30, 5, White);
        foreach (var (x, y) in new[] { (45f, 8f), (38f, 19f), (52f, 17f), (45f, 33f) })
            StarAt(c, x, y, 2.8f, White);
    }

    private static void Turkey(SKCanvas c)
    {
        SKColor red = Paint.Hex("e30a17");
        Fill(c, red);
        Disc(c, 23, 20, 10, White);
        // A disc in the field colour, smaller and 2.5 further right, cuts the white one into a
        // crescent. It is 4.5 thick on the left (13 to 17.5) and open on the right, where the cut
        // reaches 33.5 and the white only 33.
        Disc(c, 25.5f, 20, 8, red);
        StarAt(c, 36, 20, 4.5f, White, 180);
    }

    private static void Philippines(SKCanvas c)
    {
        Rect(c, 0, 0, W, 20, Paint.Hex("0038a8"));
        Rect(c, 0, 20, W, 20, Paint.Hex("ce1126"));
        // The apex at 34.6 is 40 * sqrt(3) / 2, which makes the triangle equilateral.
        Draw.Poly(c, White, (0, 0), (34.6f, 20), (0, 40));
        SKColor y = Paint.Hex("fcd116");
        Disc(c, 11, 20, 4, y);
        using (var p = Paint.Stroke(y, 1))
            for (int i = 0; i < 8; i++)
            {
                double a = i * Math.PI / 4;
                // Eight rays start at the disc's edge, 4 from its centre, and end at 7.
                c.DrawLine(11 + (float)Math.Cos(a) * 4, 20 + (float)Math.Sin(a) * 4, 11 + (float)Math.Cos(a) * 7, 20 + (float)Math.Sin(a) * 7, p);
            }
        StarAt(c, 3.5f, 5, 2, y);
        StarAt(c, 3.5f, 35, 2, y);
        StarAt(c, 29, 20, 2, y);
    }

    private static void Malaysia(SKCanvas c)
    {
        // Fourteen stripes of about 2.86. The canton below is eight of them high, about 22.9, so
        // the emblem's y of 11.4 is its middle.
        float s = H / 14f;
        for (int i = 0; i < 14; i++)
            Rect(c, 0, i * s, W, s + 0.3f, i % 2 == 0 ? Paint.Hex("cc0001") : White);
        Rect(c, 0, 0, 30, s * 8, Paint.Hex("010066"));
        SKColor y = Paint.Hex("ffcc00");
        Disc(c, 11, 11.4f, 7, y);
        // This disc cuts the crescent, so its colour has to match the canton's.
        Disc(c, 13, 11.4f, 6, Paint.Hex("010066"));
        StarAt(c, 22, 11.4f, 5, y);
    }

    private static void Singapore(SKCanvas c)
    {
        SKColor red = Paint.Hex("ef3340");
        Rect(c, 0, 0, W, 20, red);
        Rect(c, 0, 20, W, 20, White);
        Disc(c, 13, 10, 6.5f, White);
        // The crescent is cut by a disc in the red of the upper half. Changing one red without the
        // other would make the cut visible.
        Disc(c, 15.5f, 10, 6, red);
        // Five positions form a pentagon with its tip up. The added 0.5 shifts the whole group
        // sideways.
        foreach (var (x, y) in new[] { (20f, 5.5f), (24f, 8.5f), (22.5f, 13f), (17.5f, 13f), (16f, 8.5f) })
            StarAt(c, x + 0.5f, y, 1.4f, White);
    }

    private static void Taiwan(SKCanvas c)
    {
        Fill(c, Paint.Hex("fe0000"));
        Rect(c, 0, 0, 30, 20, Paint.Hex("000095"));
        using (var sun = Draw.StarPath(15, 10, 8, 5, 12, -90))
        using (var p = new SKPaint { Color = White, IsAntialias = true })
            c.DrawPath(sun, p);
        // The blue disc hides the middle of the star and the smaller white one goes on top,
        // leaving a blue ring 0.8 wide between the centre and the rays.
        Disc(c, 15, 10, 4.4f, Paint.Hex("000095"));
        Disc(c, 15, 10, 3.6f, White);
    }

    private static void HongKong(SKCanvas c)
    {
        Fill(c, Paint.Hex("de2910"));
        for (int i = 0; i < 5; i++)
        {
            // Each petal is drawn upwards from the origin and turned by i * 72 degrees about the
            // flag's centre. Save and Restore keep the steps apart; otherwise shifts and rotations
            // would add up from petal to petal.
            c.Save();
            c.Translate(30, 20);
            c.RotateDegrees(i * 72);
            using var petal = new SKPath();
            petal.MoveTo(0, 0);
            petal.CubicTo(-6, -4, -4, -12, 1, -12);
            petal.CubicTo(4, -9, 2, -4, 0, 0);
            using var p = new SKPaint { Color = White, IsAntialias = true };
            c.DrawPath(petal, p);
            c.Restore();
        }
    }

    private static void SaudiArabia(SKCanvas c)
    {
        Fill(c, Paint.Hex("006c35"));
        // Script band, abstracted as a row of strokes, and the sword below it.
        using (var p = Paint.Stroke(White, 1.6f))
        {
            // Eight strokes stand 4 apart. Odd ones lean 2 to the right, and i % 3 ends them at
            // 18, 16 or 14, which gives an irregular, script-like rhythm.
            for (int i = 0; i < 8; i++)
                c.DrawLine(15 + i * 4, 11, 15 + i * 4 + (i % 2 == 0 ? 0 : 2), 18 - (i % 3) * 2, p);
            c.DrawLine(14, 18, 46, 18, p);
            c.DrawLine(16, 28, 44, 28, p);
            c.DrawLine(42, 26, 44, 28, p);
        }
    }

    private static void Argentina(SKCanvas c)
    {
        HBands(c, Paint.Hex("74acdf"), White, Paint.Hex("74acdf"));
        using (var sun = Draw.StarPath(30, 20, 5.5f, 3.5f, 16, -90))
        using (var p = new SKPaint { Color = Paint.Hex("f6b40e"), IsAntialias = true })
            c.DrawPath(sun, p);
        Disc(c, 30, 20, 2.8f, Paint.Hex("f6b40e"));
    }

    private static void Switzerland(SKCanvas c)
    {
        Fill(c, Paint.Hex("da291c"));
        // Both bars are 7 by 22 and centred on (30,20), so the four arms are equal.
        Rect(c, 26.5f, 9, 7, 22, White);
        Rect(c, 19, 16.5f, 22, 7, White);
    }

    private static void Portugal(SKCanvas c)
    {
        Rect(c, 0, 0, 24, H, Paint.Hex("006600"));
        Rect(c, 24, 0, 36, H, Paint.Hex("ff0000"));
        // The disc is centred on the boundary at x 24, two fifths of the width, and so overlaps
        // both colours equally.
        Disc(c, 24, 20, 8, Paint.Hex("ffcc00"));
        var shield = new SKRect(20.5f, 15.5f, 27.5f, 24.5f);
        using (var p = new SKPaint { Color = White, IsAntialias = true })
            c.DrawRoundRect(shield, 2, 2, p);
        using (var p = Paint.Stroke(Paint.Hex("ff0000"), 1.2f))
            c.DrawRoundRect(shield, 2, 2, p);
    }

    private static void SouthAfrica(SKCanvas c)
    {
        Rect(c, 0, 0, W, 20, Paint.Hex("de3831"));
        Rect(c, 0, 20, W, 20, Paint.Hex("002395"));
        // Four polygons are stacked so that each leaves part of the previous one visible as an
        // edge. The white arm runs from y 14 to 26 and the green one from 16 to 24, which leaves
        // white lines of 2. Reordering them would bury the smaller shapes.
        Draw.Poly(c, White, (0, 0), (8, 0), (26, 14), (60, 14), (60, 26), (26, 26), (8, 40), (0, 40));
        Draw.Poly(c, Paint.Hex("007a4d"), (0, 3), (4, 0), (8, 0), (27, 16), (60, 16), (60, 24), (27, 24), (8, 40), (4, 40), (0, 37));
        Draw.Poly(c, Paint.Hex("ffb612"), (0, 6), (19, 20), (0, 34));
        Draw.Poly(c, Black, (0, 9), (15, 20), (0, 31));
    }

    private static void Egypt(SKCanvas c)
    {
        HBands(c, Paint.Hex("ce1126"), White, Black);
        // A plain pentagon stands in for the emblem. It spans y 15 to 25 and so stays within the
        // white band, about 13.3 to 26.7.
        Draw.Poly(c, Paint.Hex("c09300"), (30, 15), (34, 18), (33, 25), (27, 25), (26, 18));
    }

    private static void NewZealand(SKCanvas c)
    {
        Fill(c, Navy);
        UnionJack(c, new SKRect(0, 0, 30, 20));
        foreach (var (x, y, r) in new[] { (45f, 9f, 3f), (39f, 19f, 2.8f), (51f, 17f, 2.6f), (45f, 32f, 3.2f) })
        {
            // A white star one unit larger goes under each red one to give it a pale edge. The
            // third tuple value is the red star's radius.
            StarAt(c, x, y, r + 1, White);
            StarAt(c, x, y, r, Paint.Hex("c8102e"));
        }
    }

    private static void Israel(SKCanvas c)
    {
        SKColor blue = Paint.Hex("0038b8");
        Fill(c, White);
        Rect(c, 0, 4, W, 5, blue);
        Rect(c, 0, 31, W, 5, blue);
        using var p = Paint.Stroke(blue, 1.6f);
        using var t1 = new SKPath();
        // The two triangles mirror each other about y = 20: 12 pairs with 28, and 24 with 16. They
        // are only stroked, so both outlines remain visible where they cross.
        t1.MoveTo(30, 12); t1.LineTo(37, 24); t1.LineTo(23, 24); t1.Close();
        using var t2 = new SKPath();
        t2.MoveTo(30, 28); t2.LineTo(37, 16); t2.LineTo(23, 16); t2.Close();
        c.DrawPath(t1, p);
        c.DrawPath(t2, p);
    }

    private static void Greece(SKCanvas c)
    {
        SKColor blue = Paint.Hex("0d5eaf");
        // Stripe height doubles as the unit for the canton, which is five stripes square. The
        // cross arms are one unit wide at index 2, the middle of five, so they line up with the
        // stripes.
        float s = H / 9f;
        for (int i = 0; i < 9; i++)
            Rect(c, 0, i * s, W, s + 0.3f, i % 2 == 0 ? blue : White);
        Rect(c, 0, 0, s * 5, s * 5, blue);
        Rect(c, s * 2, 0, s, s * 5, White);
        Rect(c, 0, s * 2, s * 5, s, White);
    }

    private static void Czechia(SKCanvas c)
    {
        Rect(c, 0, 0, W, 20, White);
        Rect(c, 0, 20, W, 20, Paint.Hex("d7141a"));
        // Drawn last so that the triangle covers the left ends of both bands, with its apex at the
        // field's centre.
        Draw.Poly(c, Paint.Hex("11457e"), (0, 0), (30, 20), (0, 40));
    }

    private static void Chile(SKCanvas c)
    {
        Rect(c, 0, 0, W, 20, White);
        Rect(c, 0, 20, W, 20, Paint.Hex("d52b1e"));
        Rect(c, 0, 0, 20, 20, Paint.Hex("0039a6"));
        // The star's lower tips are shorter than its top one, so a centre of 10.5 balances it in
        // the 20 unit square: it spans about 5.5 to 14.5.
        StarAt(c, 10, 10.5f, 5, White);
    }

    private static void Emirates(SKCanvas c)
    {
        HBands(c, Paint.Hex("00732f"), White, Black);
        // The upright band goes over the finished stripes, so it has to follow HBands.
        Rect(c, 0, 0, 15, H, Paint.Hex("ff0000"));
    }

    private static void Pakistan(SKCanvas c)
    {
        SKColor green = Paint.Hex("01411c");
        Fill(c, green);
        Rect(c, 0, 0, 15, H, White);
        Disc(c, 37, 20, 10, White);
        // The cutting disc in the field's green is shifted right and up, so the crescent opens
        // towards the upper right, where the star sits.
        Disc(c, 40, 17.5f, 9, green);
        StarAt(c, 43, 15, 3.5f, White, -60);
    }

    /// <summary>
    /// Draws the picture AddTo registers outside the table, so its code does not appear in Codes. A
    /// shaded background comes first, then a pale disc with a grid of lines to suggest a globe.
    /// </summary>
    private static void Unknown(SKCanvas c)
    {
        using (var p = Paint.Vertical(new SKRect(0, 0, W, H), Paint.Hex("f4f6ff"), Paint.Hex("c9cee6")))
            c.DrawRect(0, 0, W, H, p);
        SKColor blue = Paint.Hex("3d6fd8");
        Disc(c, 30, 20, 13, Paint.Hex("dfe9ff"));
        using var p2 = Paint.Stroke(blue, 1.8f);
        c.DrawCircle(30, 20, 13, p2);
        // The oval has the circle's full height but less than half its width, so its two sides
        // read as curved meridians beside the straight one.
        c.DrawOval(new SKRect(24, 7, 36, 33), p2);
        c.DrawLine(30, 7, 30, 33, p2);
        c.DrawLine(17, 20, 43, 20, p2);
        // The two arcs mirror each other about y = 20. The upper one is the lower part of its oval
        // and sags, the other arches upwards, so both bend towards the equator line.
        c.DrawArc(new SKRect(18, 4, 42, 16), 30, 120, false, p2);
        c.DrawArc(new SKRect(18, 24, 42, 36), 210, 120, false, p2);
    }
}
