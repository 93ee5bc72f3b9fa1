using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Backgrounds, the logo, panels, gauges, stage-select buttons and the battle card pieces.</summary>
public static class ScreenArt
{
    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        list.Add(new SpriteDef("bg", 768, 1280, c => Background(c, 1001, false, 768)));
        // The skies for any window from upright to 21:9: a screen shows the middle that fits (the
        // title's sky exists only so; the play screens still draw the upright "bg").
        // Less resolution than the other pictures: soft gradients and a faint grid stay smooth when
        // enlarged, and a 4K-sized sky would weigh megabytes.
        list.Add(new SpriteDef("bg_wide", WideWidth, 1280, c => Background(c, 1001, false, WideWidth)) { Scale = 1 });
        list.Add(new SpriteDef("bg_title_wide", WideWidth, 1280, c => Background(c, 2002, true, WideWidth)) { Scale = 1 });
        list.Add(new SpriteDef("title_logo", 640, 240, c => Logo(c, fonts)));

        // Nine-slice panels: the rounded corners, the rim and the shadow fit in the border, the middle stretches.
        list.Add(new SpriteDef("panel", 240, 240, c => StdPanel(c, 240, 240)) { Border = PanelBorder(240, 240) });
        (string Name, int W, int H)[] panels =
        {
            ("panel_pause", 620, 720), ("panel_continue", 620, 560), ("panel_result", 620, 800),
            ("panel_shop", 640, 860), ("panel_dialog", 520, 320), ("panel_setting", 640, 900),
            ("panel_round", 500, 240), ("panel_preview", 540, 380), ("panel_card", 340, 150),
            ("panel_mission", 250, 210), ("panel_score", 240, 80), ("panel_box", 150, 150), ("panel_slot", 120, 120),
        };
        foreach (var (name, w, h) in panels)
            list.Add(new SpriteDef(name, w, h, c => StdPanel(c, w, h)) { Border = PanelBorder(w, h) });
        list.Add(new SpriteDef("panel_glass", 240, 240, c =>
        {
            var r = new SKRect(2, 2, 238, 238);
            using (var p = Paint.Fill(Paint.Alpha(Paint.Hex("0a0e2c"), 0.72f)))
                c.DrawRoundRect(r, 26, 26, p);
            using (var p = Paint.Stroke(Paint.Alpha(Paint.IndigoLight, 0.7f), 3))
                c.DrawRoundRect(r, 26, 26, p);
        }) { Border = (32, 32, 32, 32) });
        list.Add(new SpriteDef("dim", 32, 32, c => { using var p = Paint.Fill(Paint.Alpha(SKColors.Black, 0.65f)); c.DrawRect(0, 0, 32, 32, p); }));
        list.Add(new SpriteDef("gauge_back", 220, 26, c =>
        {
            var r = new SKRect(1, 1, 219, 25);
            using (var p = Paint.Fill(Paint.Outline)) c.DrawRoundRect(r, 12, 12, p);
            using (var p = Paint.Vertical(r, Paint.Hex("0b0f2a"), Paint.Hex("232a66"))) c.DrawRoundRect(Draw.Inset(r, 2), 10, 10, p);
        }));
        list.Add(new SpriteDef("gauge_fill", 220, 26, c =>
        {
            var r = new SKRect(3, 3, 217, 23);
            using (var p = Paint.Vertical(r, Paint.Hex("9dffb8"), Paint.Hex("1fae5b"))) c.DrawRoundRect(r, 10, 10, p);
            using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.4f))) c.DrawRoundRect(new SKRect(8, 5, 212, 11), 3, 3, p);
        }));

        // Stage select: cleared, current, locked.
        list.Add(new SpriteDef("levelselect_01", 120, 120, c => StageButton(c, Paint.Blue, 1)));
        list.Add(new SpriteDef("levelselect_02", 120, 120, c => StageButton(c, Paint.Orange, 2)));
        list.Add(new SpriteDef("levelselect_03", 120, 120, c => StageButton(c, Paint.Hex("4b5070"), 3)));

        // Battle cards and matchmaking.
        list.Add(new SpriteDef("icon_avatar", 96, 96, Avatar));
        list.Add(new SpriteDef("icon_vs", 160, 110, c =>
        {
            using (var burst = Draw.StarPath(80, 55, 54, 34, 10, -90))
            using (var p = Paint.Radial(new SKPoint(80, 55), 54, Paint.Hex("ffe27a"), Paint.Hex("ff6b2e")))
                c.DrawPath(burst, p);
            Draw.Label(c, "VS", 80, 55, fonts.Latin, 58, 140, SKColors.White, Paint.Hex("ffe3c2"), Paint.Hex("5a1200"), 8);
        }));
        list.Add(new SpriteDef("icon_searching", 96, 96, Searching));
        list.Add(new SpriteDef("badge_installed", 48, 48, c => { EffectArt.ClearMark(ScaleTo(c, 48)); c.Restore(); }));
        list.Add(new SpriteDef("badge_hot", 64, 32, c =>
        {
            Draw.Button(c, new SKRect(1, 1, 63, 31), Paint.Red, 10);
            Draw.WhiteLabel(c, "HOT", 32, 14, fonts.Latin, 16);
        }));
        list.Add(new SpriteDef("promo_tile", 160, 160, c => PromoTile(c, fonts)));
    }

    /// <summary>The seven four-square shapes as cell offsets, for decoration.</summary>
    private static readonly (int X, int Y)[][] Shapes =
    {
        new[] { (0, 0), (1, 0), (2, 0), (3, 0) },
        new[] { (0, 0), (0, 1), (1, 1), (2, 1) },
        new[] { (2, 0), (0, 1), (1, 1), (2, 1) },
        new[] { (0, 0), (1, 0), (0, 1), (1, 1) },
        new[] { (1, 0), (2, 0), (0, 1), (1, 1) },
        new[] { (1, 0), (0, 1), (1, 1), (2, 1) },
        new[] { (0, 0), (1, 0), (1, 1), (2, 1) },
    };

    /// <summary>
    /// Saves the canvas before scaling and returns the same object, so the caller must call Restore
    /// once when finished.
    /// </summary>
    private static SKCanvas ScaleTo(SKCanvas c, int size)
    {
        c.Save();
        c.Scale(size / 64f);
        return c;
    }

    /// <summary>
    /// A fifth of the shorter side, capped at 28 from 140 px upwards: an 80 px high panel gets 16.
    /// StdPanel and PanelBorder both use it, which keeps the drawn corner and the slice border in
    /// step.
    /// </summary>
    private static float PanelRadius(int w, int h) => Math.Min(28, Math.Min(w, h) * 0.2f);

    /// <summary>The corner radius, the 2 px margin and the 4 px shadow below, with room to spare.</summary>
    private static (int, int, int, int) PanelBorder(int w, int h)
    {
        // A 240 px square gives 28 + 12 = 40 on each side. The second limit keeps at least 2 px of
        // middle to stretch on very small panels: 40 by 40 would want 20 and gets 19.
        int b = Math.Min((int)MathF.Ceiling(PanelRadius(w, h)) + 12, Math.Min(w, h) / 2 - 1);
        return (b, b, b, b);
    }

    private static void StdPanel(SKCanvas c, int w, int h)
    {
        float radius = PanelRadius(w, h);
        // The last value shrinks with the corner: a radius of 16 gives 4, while 28 would give 7
        // and is held at 6.
        Draw.Panel(c, new SKRect(2, 2, w - 2, h - 2), radius, Paint.PanelTop, Paint.PanelBottom, Paint.PanelBorder, Math.Min(6, radius * 0.25f));
    }

    /// <summary>Width of the wide skies: a 21:9 window is 2987 units across at 1280 high.</summary>
    public const int WideWidth = 3200;

    private static void Background(SKCanvas c, uint seed, bool title, int width)
    {
        // A wide sky is the upright one with more of the same on both sides: the middle 768 keeps
        // the upright picture's glows, and the blocks and stars spread at the same density.
        float ox = (width - 768) / 2f;
        float k = width / 768f;
        var r = new SKRect(0, 0, width, 1280);
        using (var p = Paint.Vertical(r, Paint.Hex("1a1f5c"), Paint.Hex("070a22")))
            c.DrawRect(r, p);
        // Soft glows.
        using (var p = Paint.Radial(new SKPoint(ox + 140, 260), 520, Paint.Alpha(Paint.Hex("4b3fbf"), 0.45f), Paint.Alpha(Paint.Hex("4b3fbf"), 0)))
            c.DrawRect(r, p);
        using (var p = Paint.Radial(new SKPoint(ox + 660, 1000), 560, Paint.Alpha(Paint.Hex("1f6fbf"), 0.35f), Paint.Alpha(Paint.Hex("1f6fbf"), 0)))
            c.DrawRect(r, p);
        if (width > 768)
        {
            // Further glows out on the wide sides.
            using (var p = Paint.Radial(new SKPoint(ox - 600, 900), 700, Paint.Alpha(Paint.Hex("3b2f9f"), 0.35f), Paint.Alpha(Paint.Hex("3b2f9f"), 0)))
                c.DrawRect(r, p);
            using (var p = Paint.Radial(new SKPoint(ox + 768 + 600, 300), 700, Paint.Alpha(Paint.Hex("1f5f9f"), 0.3f), Paint.Alpha(Paint.Hex("1f5f9f"), 0)))
                c.DrawRect(r, p);
        }
        // Faint grid, lined up with the upright picture's.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("8890ff"), 0.06f), 1))
        {
            for (float x = ox % 48; x <= width; x += 48) c.DrawLine(x, 0, x, 1280, p);
            for (int y = 0; y <= 1280; y += 48) c.DrawLine(0, y, width, y, p);
        }
        var rng = new Rng(seed);
        // Drifting translucent blocks.
        int count = (int)((title ? 46 : 22) * k);
        for (int i = 0; i < count; i++)
        {
            float s = rng.Range(18, title ? 58 : 40);
            float x = rng.Range(-20, width), y = rng.Range(-20, 1280);
            SKColor col = Paint.Pieces[rng.Next(7)];
            float alpha = rng.Range(0.06f, title ? 0.3f : 0.14f);
            int kind = rng.Next(7);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.Range(-25, 25));
            using (var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) })
            {
                c.SaveLayer(layer);
                if (title)
                {
                    // The title sky rains whole pieces.
                    float cs = s * 0.55f;
                    foreach (var (gx, gy) in Shapes[kind])
                        Draw.Block(c, new SKRect(gx * cs, gy * cs, (gx + 1) * cs, (gy + 1) * cs), Paint.Pieces[kind], cs * 0.14f, cs * 0.14f);
                }
                else
                    Draw.Block(c, new SKRect(0, 0, s, s), col, s * 0.12f, s * 0.12f);
                c.Restore();
            }
            c.Restore();
        }
        // Stars.
        for (int i = 0; i < (int)(90 * k); i++)
        {
            float x = rng.Range(0, width), y = rng.Range(0, 1280), s = rng.Range(0.6f, 2.2f);
            using var p = Paint.Fill(Paint.Alpha(SKColors.White, rng.Range(0.15f, 0.7f)));
            c.DrawCircle(x, y, s, p);
        }
        if (title)
        {
            // A skyline of stacked blocks at the bottom.
            for (int col = 0; col < width / 48 + 1; col++)
            {
                int height = 2 + rng.Next(4);
                for (int row = 0; row < height; row++)
                {
                    var cell = new SKRect(col * 48, 1280 - (row + 1) * 48, col * 48 + 48, 1280 - row * 48);
                    using var layer = new SKPaint { Color = SKColors.White.WithAlpha(150) };
                    c.SaveLayer(layer);
                    Draw.Block(c, Draw.Inset(cell, 1), Paint.Pieces[(col * 3 + row * 5) % 7], 6, 6);
                    c.Restore();
                }
            }
        }
        // Vignette.
        using (var p = Paint.Radial(new SKPoint(width / 2f, 640), 900 * MathF.Max(1, k * 0.6f), Paint.Alpha(SKColors.Black, 0f), Paint.Alpha(SKColors.Black, 0.5f)))
            c.DrawRect(r, p);
    }

    private static void Logo(SKCanvas c, FontSet fonts)
    {
        const string word = "QUADFALL";
        const float spacing = -3;
        using var font = new SKFont(fonts.Latin, 100) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // Letters are measured one by one because they are also drawn one by one, each in its own
        // colour. The seven gaps of -3 take 21 px off the total.
        float total = word.Sum(ch => font.MeasureText(ch.ToString())) + spacing * (word.Length - 1);
        // Scales the word to about 590 px, which leaves some 25 px on each side of the 640 px
        // sprite.
        font.Size = 100 * 590 / total;
        // Measured again at the new size. The spacing does not scale with the font, so the width
        // is not exactly 590, and centring needs the real one.
        float[] widths = word.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        total = widths.Sum() + spacing * (word.Length - 1);
        // Soft glow behind the word.
        using (var p = Paint.Fill(Paint.Alpha(Paint.Hex("6b5cff"), 0.55f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 28);
            c.DrawOval(new SKRect(60, 50, 580, 170), p);
        }
        float x = 320 - total / 2;
        for (int i = 0; i < word.Length; i++)
        {
            // The eighth letter wraps round to the first colour, red.
            SKColor col = Paint.Pieces[i % 7];
            float cx = x + widths[i] / 2;
            float cy = 100 + (i % 2 == 0 ? -5 : 5);
            Draw.Label(c, word[i].ToString(), cx, cy, fonts.Latin, font.Size, 0, Paint.Lighten(col, 0.6f), col, Paint.Outline, 12);
            x += widths[i] + spacing;
        }
        // Strap line between two short rows of blocks.
        float bs = 18;
        for (int i = 0; i < 4; i++)
        {
            // The two rows mirror each other about x = 320, covering 70 to 142 and 498 to 570.
            // Their middle, 196 + 9 = 205, is the height of the strap line.
            Draw.Block(c, new SKRect(70 + i * bs, 196, 70 + (i + 1) * bs, 196 + bs), Paint.Pieces[i], 3, 3);
            Draw.Block(c, new SKRect(498 + i * bs, 196, 498 + (i + 1) * bs, 196 + bs), Paint.Pieces[3 + i], 3, 3);
        }
        Draw.Label(c, "PUZZLE  BATTLE", 320, 205, fonts.Latin, 28, 320, Paint.Hex("ffffff"), Paint.Hex("c9ceff"), Paint.Outline, 5);
    }

    private static void StageButton(SKCanvas c, SKColor color, int state)
    {
        if (state == 2)
        {
            using var p = Paint.Radial(new SKPoint(60, 58), 60, Paint.Alpha(Paint.Gold, 0.8f), Paint.Alpha(Paint.Gold, 0));
            c.DrawCircle(60, 58, 60, p);
        }
        var r = new SKRect(10, 10, 110, 112);
        Draw.Button(c, r, color, 22, false);
        if (state == 1)
            Draw.Star(c, 60, 94, 10);
        else if (state == 2)
        {
            using var p = Paint.Stroke(Paint.Hex("fff3c4"), 3.5f);
            c.DrawRoundRect(new SKRect(11, 11, 109, 106), 21, 21, p);
        }
        else
            IconShapes.Padlock(c, 60, 44, 17, Paint.Hex("b9bfd6")); // high, with room for the stage number under it
    }

    private static void Avatar(SKCanvas c)
    {
        var r = new SKRect(4, 4, 92, 92);
        using (var p = Paint.Fill(Paint.Outline)) c.DrawRoundRect(Draw.Inset(r, -2), 18, 18, p);
        using (var p = Paint.Vertical(r, Paint.Hex("5a63d8"), Paint.Hex("2b3183"))) c.DrawRoundRect(r, 16, 16, p);
        c.Save();
        // The shoulders' oval reaches down to y = 110, past the plate's bottom at 92, so the clip
        // trims it to the rounded corners. The Save before it allows the clip to be lifted again.
        using (var rr = new SKRoundRect(r, 16)) c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        using (var p = Paint.Fill(Paint.Hex("c9ceff")))
        {
            c.DrawCircle(48, 38, 17, p);
            c.DrawOval(new SKRect(18, 60, 78, 110), p);
        }
        c.Restore();
    }

    private static void Searching(SKCanvas c)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve dots, 30 degrees apart, run clockwise from the top. Dividing by 11 makes the
            // last one fully opaque with a radius of 7, up from 0.15 and 4 for the first, like a
            // fading trail.
            double a = (i * 30 - 90) * Math.PI / 180;
            float alpha = 0.15f + 0.85f * i / 11f;
            using var p = Paint.Fill(Paint.Alpha(Paint.Hex("8fd0ff"), alpha));
            c.DrawCircle(48 + (float)Math.Cos(a) * 36, 48 + (float)Math.Sin(a) * 36, 4 + 3 * i / 11f, p);
        }
    }

    private static void PromoTile(SKCanvas c, FontSet fonts)
    {
        Draw.Button(c, new SKRect(4, 4, 156, 156), Paint.Indigo, 30);
        float s = 26;
        (int, int, int)[] cells = { (0, 0, 0), (1, 0, 0), (1, 1, 3), (2, 1, 3), (0, 2, 5), (1, 2, 5), (2, 2, 5), (2, 0, 1) };
        // The third number is a zero-based index into Paint.Pieces, so 3 is green. Three cells of
        // 26 px starting at x = 41 are centred on 80, the middle of the tile.
        foreach (var (x, y, k) in cells)
            Draw.Block(c, new SKRect(41 + x * s, 30 + y * s, 41 + (x + 1) * s, 30 + (y + 1) * s), Paint.Pieces[k], 3, 3);
        Draw.WhiteLabel(c, "PLAY", 80, 128, fonts.Latin, 22);
    }
}
