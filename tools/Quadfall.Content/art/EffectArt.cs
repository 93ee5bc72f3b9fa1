/*
 * Defines effect and icon sprites as a name, a size and a callback that paints the picture. AddTo
 * appends them to the caller's list and leaves the painting to the callbacks, which use the
 * private methods here together with the shapes in Draw and the colours in Paint. Coordinates are
 * literals chosen for the declared sprite size, so a size and its painter have to change together.
 * Animation frames are independent pictures: Explosion computes each one from its frame number
 * alone.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Explosion frames, combo badges, mission goal pictures and small icons.</summary>
public static class EffectArt
{
    /// <summary>
    /// Extends the given list in place. The callbacks hold on to fonts, so it must remain usable
    /// until the last of them has run.
    /// </summary>
    public static void AddTo(List<SpriteDef> list, FontSet fonts)
    {
        // The explosion is shown at scale 0.3, so it is drawn large (about 77 px on screen).
        for (int f = 1; f <= 5; f++)
        {
            // A for loop has a single variable that its lambdas would share. Without this copy, a
            // callback run after the loop would see f as 6.
            int frame = f;
            list.Add(new SpriteDef("eff_present_2_" + f, 256, 256, c => Explosion(c, frame)));
        }
        // Indexed by rows - 1, so a longer combo loop needs more colours here, or its callback
        // fails with an index out of range.
        SKColor[] comboColors = { Paint.Hex("35c8e6"), Paint.Hex("46c95c"), Paint.Hex("ff9933"), Paint.Hex("ff4fb8") };
        for (int n = 1; n <= 4; n++)
        {
            // Copied for the same reason as frame: a callback reading n after the loop would get 5
            // and index past the colours.
            int rows = n;
            list.Add(new SpriteDef("x" + n, 170, 110, c => Combo(c, fonts, rows, comboColors[rows - 1])));
        }
        list.Add(new SpriteDef("mission_score", 64, 64, c => MissionScore(c, fonts)));
        // The null badge makes MissionRows draw an arrow in place of a multiplier. The single row
        // has its own name, which is why the loop below starts at 2.
        list.Add(new SpriteDef("mission_line", 64, 64, c => MissionRows(c, fonts, 1, null)));
        for (int n = 2; n <= 4; n++)
        {
            int rows = n;
            list.Add(new SpriteDef("mission_x" + n, 64, 64, c => MissionRows(c, fonts, rows, "x" + rows)));
        }
        list.Add(new SpriteDef("icon_best", 48, 48, Trophy));
        // The lower tips of a five-pointed star reach only about 0.81 of the radius, so the centre
        // sits one unit below the middle: the star spans roughly y 4 to 42.
        list.Add(new SpriteDef("icon_star", 48, 48, c => Draw.Star(c, 24, 25, 21)));
        list.Add(new SpriteDef("icon_star_big", 128, 128, c =>
        {
            // The glow becomes fully transparent at radius 64, the edge of the sprite, so no
            // square border shows.
            using (var p = Paint.Radial(new SKPoint(64, 64), 64, Paint.Alpha(Paint.Gold, 0.55f), Paint.Alpha(Paint.Gold, 0)))
                c.DrawCircle(64, 64, 64, p);
            Draw.Star(c, 64, 66, 52);
        }));
        list.Add(new SpriteDef("icon_video", 64, 48, VideoIcon));
        list.Add(new SpriteDef("icon_clear", 64, 64, c => ClearMark(c)));
        list.Add(new SpriteDef("eff_spark", 64, 64, c =>
        {
            using (var p = Paint.Radial(new SKPoint(32, 32), 32, Paint.Alpha(SKColors.White, 1f), Paint.Alpha(Paint.Gold, 0)))
                c.DrawCircle(32, 32, 32, p);
            // Four tips at 30 with notches at only 5 give a thin cross-shaped glint instead of a
            // full star.
            using var star = Draw.StarPath(32, 32, 30, 5, 4, -90);
            using var sp = Paint.Fill(Paint.Alpha(SKColors.White, 0.95f));
            c.DrawPath(star, sp);
        }));
        list.Add(new SpriteDef("eff_bomb", 64, 64, Bomb));
        list.Add(new SpriteDef("eff_clear", 84, 84, CellClear));
        list.Add(new SpriteDef("icon_music", 48, 48, MusicNote));
    }

    private static void Explosion(SKCanvas c, int frame)
    {
        const float cx = 128, cy = 128;
        // Each frame starts the generator from the same value, so a given ray or spark keeps its
        // angle from frame to frame and appears to fly outwards. That holds only while the number
        // and order of Range calls do not depend on the frame.
        var rng = new Rng(777);
        // The divisor is the frame count minus one, so adding frames means changing both this and
        // the loop in AddTo.
        float t = (frame - 1) / 4f; // 0 .. 1
        // Fireball.
        float fireR = 40 + 70 * (float)Math.Sqrt(t);
        // The radius follows a square root, so growth is fast first and slow later: 40, 75, 89,
        // 101, 110. Opacity holds for three frames and then drops, so the ball fades once it is
        // nearly full size.
        float fireA = frame <= 3 ? 1f : frame == 4 ? 0.6f : 0.25f;
        // The second stop moves from 0.25 to 0.4 and so stays below the third at 0.6, as gradient
        // stops must ascend. The last colour is transparent and softens the edge.
        using (var p = Paint.Radial(new SKPoint(cx, cy), fireR,
                   new[] { Paint.Alpha(SKColors.White, fireA), Paint.Alpha(Paint.Hex("ffe36b"), fireA),
                           Paint.Alpha(Paint.Hex("ff8a1f"), fireA * 0.85f), Paint.Alpha(Paint.Hex("e0352b"), 0) },
                   new[] { 0f, 0.25f + 0.15f * t, 0.6f, 1f }))
            c.DrawCircle(cx, cy, fireR, p);
        // Shock ring.
        float ringR = 30 + 95 * t;
        // The ring grows from 30 to 125 while thinning from 10 to 3. In the last frame its outer
        // edge is at 126.5, just inside the 128 half-width.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("fff4c2"), 1 - t * 0.85f), 10 - 7 * t))
            c.DrawCircle(cx, cy, ringR, p);
        // Rays.
        for (int i = 0; i < 12; i++)
        {
            // Rays are 30 degrees apart and the jitter is at most about 11.5 degrees either way,
            // so neighbours keep their order.
            double a = i * Math.PI / 6 + rng.Range(-0.2f, 0.2f);
            float inner = 20 + 60 * t, outer = inner + rng.Range(30, 55) * (1 - t * 0.5f);
            // In the last frame 1 - 1.1 is negative and the clamp makes the rays invisible. The
            // loop still runs, which keeps the random sequence aligned for the sparks.
            float alpha = Math.Max(0, 1 - t * 1.1f);
            using var p = Paint.Stroke(Paint.Alpha(Paint.Hex("fff7d6"), alpha), 6 - 4 * t);
            c.DrawLine(cx + (float)Math.Cos(a) * inner, cy + (float)Math.Sin(a) * inner,
                cx + (float)Math.Cos(a) * outer, cy + (float)Math.Sin(a) * outer, p);
        }
        // Sparks.
        for (int i = 0; i < 18; i++)
        {
            // A spark uses three random values in a fixed order: angle, distance, radius.
            // Reordering them changes the picture.
            double a = rng.Range(0, (float)(Math.PI * 2));
            float d = (30 + rng.Range(0, 40)) + 70 * t;
            float r = rng.Range(3, 7) * (1.2f - t);
            // Every third spark is white and the others gold. Opacity falls to zero in the last
            // frame, leaving only the fireball, ring and smoke.
            using var p = Paint.Fill(Paint.Alpha(i % 3 == 0 ? SKColors.White : Paint.Gold, Math.Max(0, 1 - t)));
            c.DrawCircle(cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d, Math.Max(0.5f, r), p);
        }
        // Smoke puffs in the late frames.
        if (frame >= 4)
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven puffs are spread evenly, 55 from the centre in frame 4 and 80 in frame 5.
                // With their radius of 26 they end at 106, inside the sprite.
                double a = i * Math.PI * 2 / 7 + 0.4;
                float d = 55 + 25 * (frame - 4);
                using var p = Paint.Radial(new SKPoint(cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d), 26,
                    Paint.Alpha(Paint.Hex("9aa0c0"), frame == 4 ? 0.45f : 0.25f), Paint.Alpha(Paint.Hex("9aa0c0"), 0));
                c.DrawCircle(cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d, 26, p);
            }
        }
    }

    private static void Combo(SKCanvas c, FontSet fonts, int rows, SKColor color)
    {
        // Burst behind the text.
        using (var burst = Draw.StarPath(85, 55, 58, 36, 12, -90))
        using (var p = Paint.Radial(new SKPoint(85, 55), 58, Paint.Alpha(Paint.Lighten(color, 0.4f), 0.9f), Paint.Alpha(color, 0.55f)))
            c.DrawPath(burst, p);
        // The rim uses the same star arguments as the fill above. Change both together, or the
        // edge comes away from the shape.
        using (var burst = Draw.StarPath(85, 55, 58, 36, 12, -90))
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Outline, 0.6f), 2))
            c.DrawPath(burst, p);
        Draw.Label(c, "x" + rows, 85, 55, fonts.Latin, 70, 160, SKColors.White, Paint.Lighten(color, 0.3f),
            Paint.Darken(color, 0.7f), 9);
    }

    private static void MissionScore(SKCanvas c, FontSet fonts)
    {
        // A gold coin with a star: "reach a score".
        using (var p = Paint.Fill(Paint.Hex("8a5a00")))
            c.DrawCircle(32, 34, 28, p);
        // The bright point is up and to the left of the coin's centre. The darker disc beneath is
        // 2 larger and 2 lower, so it shows as a thick lower edge.
        using (var p = Paint.Radial(new SKPoint(26, 24), 34, Paint.Hex("ffe9a0"), Paint.Hex("e3a21a")))
            c.DrawCircle(32, 32, 26, p);
        using (var p = Paint.Stroke(Paint.Hex("fff3c8"), 2))
            c.DrawCircle(32, 32, 21, p);
        // A maxWidth of 0 keeps the letter at size 30, and the final false leaves out the shadow.
        Draw.Label(c, "P", 32, 32, fonts.Latin, 30, 0, SKColors.White, Paint.Hex("fff0b0"), Paint.Hex("7a4a00"), 4, false);
    }

    /// <summary>
    /// Draws rows of five blocks, then either an arrow head when badge is null or the badge text
    /// over the lower right.
    /// </summary>
    private static void MissionRows(SKCanvas c, FontSet fonts, int rows, string badge)
    {
        // Stacked full rows of small blocks with a sweep arrow.
        float size = 11;
        int shown = Math.Max(rows, 1);
        // The stack is centred on y 34: four rows are 44 high and run from 12 to 56, one row runs
        // from 28.5 to 39.5.
        float total = shown * size;
        float top = 34 - total / 2;
        // Each row starts two colours further on, so equal colours do not stack: row 0 uses
        // indices 0 to 4, row 1 uses 2 to 6, row 2 uses 4, 5, 6, 0, 1. Paint.Pieces needs at least
        // seven entries.
        for (int r = 0; r < shown; r++)
            for (int i = 0; i < 5; i++)
                Draw.Block(c, new SKRect(4 + i * size, top + r * size, 4 + (i + 1) * size, top + (r + 1) * size),
                    Paint.Pieces[(i + r * 2) % 7], 2, 2);
        // The pale veil is 55 wide, five blocks of 11, and so covers the stack exactly.
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.35f)))
            c.DrawRect(4, top, 55, total, p);
        if (badge == null)
        {
            using var head = Draw.ArrowHead(62, 34, 9, 7, 0);
            Draw.IconPath(c, head, 3);
            return;
        }
        Draw.Label(c, badge, 44, 50, fonts.Latin, 24, 40, SKColors.White, Paint.Gold, Paint.Outline, 5);
    }

    private static void Trophy(SKCanvas c)
    {
        SKColor gold = Paint.Gold;
        using var cup = new SKPath();
        cup.MoveTo(12, 7); cup.LineTo(36, 7); cup.LineTo(34, 22);
        cup.QuadTo(31, 31, 24, 31); cup.QuadTo(17, 31, 14, 22); cup.Close();
        // The handles come first so that the cup hides their inner ends. A dark stroke of 6 under
        // a gold one of 3 leaves a rim of 1.5 on each side.
        using (var p = Paint.Stroke(Paint.Darken(gold, 0.55f), 6))
        {
            c.DrawArc(new SKRect(4, 9, 18, 23), 90, 180, false, p);
            c.DrawArc(new SKRect(30, 9, 44, 23), 270, 180, false, p);
        }
        using (var p = Paint.Stroke(gold, 3))
        {
            c.DrawArc(new SKRect(4, 9, 18, 23), 90, 180, false, p);
            c.DrawArc(new SKRect(30, 9, 44, 23), 270, 180, false, p);
        }
        using (var p = Paint.Stroke(Paint.Darken(gold, 0.55f), 3))
            c.DrawPath(cup, p);
        using (var p = Paint.Vertical(new SKRect(12, 7, 36, 31), Paint.Lighten(gold, 0.55f), Paint.Darken(gold, 0.2f)))
            c.DrawPath(cup, p);
        // The stem begins at y 31, where the cup ends, and stops at 37, where the foot begins.
        Draw.Poly(c, Paint.Darken(gold, 0.3f), (21, 31), (27, 31), (28, 37), (20, 37));
        var foot = new SKRect(13, 37, 35, 44);
        using (var p = Paint.Vertical(foot, Paint.Lighten(gold, 0.3f), Paint.Darken(gold, 0.35f)))
            c.DrawRoundRect(foot, 2, 2, p);
        using (var p = Paint.Stroke(Paint.Darken(gold, 0.6f), 1.5f))
            c.DrawRoundRect(foot, 2, 2, p);
        using var star = Draw.StarPath(24, 17, 6, 2.6f);
        using var sp = Paint.Fill(SKColors.White);
        c.DrawPath(star, sp);
    }

    private static void VideoIcon(SKCanvas c)
    {
        var r = new SKRect(4, 6, 60, 42);
        // The negative inset grows the rectangle by 2 on each side, to 2..62 by 4..44, which still
        // fits the 64 x 48 sprite.
        using (var p = Paint.Fill(Paint.Outline))
            c.DrawRoundRect(Draw.Inset(r, -2), 10, 10, p);
        using (var p = Paint.Vertical(r, Paint.Hex("ff6b6b"), Paint.Hex("c9283b")))
            c.DrawRoundRect(r, 9, 9, p);
        using var tri = new SKPath();
        tri.MoveTo(26, 14); tri.LineTo(42, 24); tri.LineTo(26, 34); tri.Close();
        using var tp = Paint.Fill(SKColors.White);
        c.DrawPath(tri, tp);
    }

    /// <summary>The completed marker drawn over a goal slot: a green tick in a ring.</summary>
    public static void ClearMark(SKCanvas c)
    {
        using (var p = Paint.Fill(Paint.Alpha(Paint.Hex("0d3b20"), 0.85f)))
            c.DrawCircle(32, 32, 29, p);
        using (var p = Paint.Radial(new SKPoint(26, 24), 34, Paint.Hex("7dffa8"), Paint.Hex("1f9d52")))
            c.DrawCircle(32, 32, 26, p);
        using var tick = new SKPath();
        tick.MoveTo(18, 33); tick.LineTo(28, 43); tick.LineTo(46, 22);
        Draw.IconStroke(c, tick, 7);
    }

    /// <summary>Cell-clear burst: a white flash with four shards flying from the corners.</summary>
    private static void CellClear(SKCanvas c)
    {
        using (var p = Paint.Radial(new SKPoint(42, 42), 40, Paint.Alpha(SKColors.White, 0.95f), Paint.Alpha(Paint.Hex("9fd8ff"), 0)))
            c.DrawCircle(42, 42, 40, p);
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.9f)))
            c.DrawRoundRect(new SKRect(27, 27, 57, 57), 5, 5, p);
        foreach (var (x, y, a) in new[] { (14f, 14f, 20f), (70f, 14f, -25f), (14f, 70f, -15f), (70f, 70f, 30f) })
        {
            // Translate comes before RotateDegrees so that each shard turns about its own centre.
            // In the other order its position would swing around the canvas origin.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            using var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.85f));
            c.DrawRect(-5, -5, 10, 10, p);
            c.Restore();
        }
    }

    private static void MusicNote(SKCanvas c)
    {
        // Heads, stems and beam are collected in one path so that IconPath strokes them first and
        // then fills over the inner seams. The beam's corners run clockwise like the added ovals
        // and rectangles, so overlaps merge under the default winding fill.
        using var path = new SKPath();
        path.AddOval(new SKRect(6, 30, 20, 41));
        path.AddOval(new SKRect(26, 26, 40, 37));
        path.AddRect(new SKRect(16, 9, 20, 36));
        path.AddRect(new SKRect(36, 5, 40, 32));
        using var beam = new SKPath();
        beam.MoveTo(16, 9); beam.LineTo(40, 4); beam.LineTo(40, 11); beam.LineTo(16, 16); beam.Close();
        path.AddPath(beam);
        Draw.IconPath(c, path, 3);
    }

    private static void Bomb(SKCanvas c)
    {
        using (var p = Paint.Radial(new SKPoint(26, 30), 30, Paint.Hex("6b7196"), Paint.Hex("15182c")))
            c.DrawCircle(30, 36, 22, p);
        using (var p = Paint.Stroke(Paint.Outline, 2))
            c.DrawCircle(30, 36, 22, p);
        using (var p = Paint.Fill(Paint.Hex("2b2f48")))
            c.DrawRect(38, 10, 10, 10, p);
        // The fuse is a quarter arc from (42,10), on the cap, up to (50,2), where it enters the
        // glow of the spark drawn next.
        using (var p = Paint.Stroke(Paint.Hex("c9a46b"), 3))
            c.DrawArc(new SKRect(42, 2, 58, 18), 180, 90, false, p);
        using (var p = Paint.Radial(new SKPoint(56, 6), 8, SKColors.White, Paint.Alpha(Paint.Orange, 0)))
            c.DrawCircle(56, 6, 8, p);
        using (var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.6f)))
            c.DrawOval(new SKRect(17, 24, 29, 32), p);
    }
}
