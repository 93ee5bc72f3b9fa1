/*
 * Registers the board's cell pictures as named sprite definitions, each holding a size and a
 * callback that paints onto a canvas. AddTo fills the caller's list and paints nothing itself;
 * pixels appear when a callback is invoked. Plain cells go straight to the shared block helper,
 * while the gem, rivet and chain cells add their own layers on top. Link is the common piece of
 * the chain pictures: ChainDiagonal strings links into a whole chain, and ChainBreak scatters
 * them. Layers are painted back to front, so the order of draw calls decides what stays visible.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Board cells: the block kinds, the empty cells, chains, the landing flash and the bonus strip.</summary>
public static class BlockArt
{
    /// <summary>
    /// The board of 462 x 798 is 11 by 19 of these cells. Rivets, links and break frames use
    /// literal coordinates fitted to 42, so changing this value alone would misplace them.
    /// </summary>
    public const int Cell = 42;

    public static void AddTo(List<SpriteDef> list)
    {
        var full = new SKRect(0, 0, Cell, Cell);
        list.Add(new SpriteDef("block_back01", Cell, Cell, c => EmptyCell(c, Paint.Hex("141a3f"), Paint.Hex("222a5e"), false)));
        // setImg(0) shows block_0: a dark empty cell a shade apart from the board's own back.
        list.Add(new SpriteDef("block_0", Cell, Cell, c => EmptyCell(c, Paint.Hex("1b2150"), Paint.Hex("2c3573"), true)));
        // Kind k takes colour k - 1, so block_1 uses Pieces[0] and block_7 uses Pieces[6]. The
        // colour is read into a local for the callback to keep.
        for (int k = 1; k <= 7; k++)
        {
            SKColor col = Paint.Pieces[k - 1];
            list.Add(new SpriteDef("block_" + k, Cell, Cell, c => Draw.Block(c, Draw.Inset(full, 1), col)));
        }
        list.Add(new SpriteDef("block_8", Cell, Cell, c => Gem(c, full)));
        list.Add(new SpriteDef("block_9", Cell, Cell, c => Grey(c, full)));
        list.Add(new SpriteDef("chain_01", Cell, Cell, c => Chains(c, 1)));
        list.Add(new SpriteDef("chain_02", Cell, Cell, c => Chains(c, 2)));
        // Break frames: 84 px so the pieces can fly past the cell's edge; drawn centred on the cell.
        for (int f = 1; f <= 4; f++)
        {
            // A for loop has one shared variable, so a callback capturing f would see 5 once the
            // loop had ended. The copy gives each frame its own number.
            int frame = f;
            list.Add(new SpriteDef("chain01_0" + f, 84, 84, c => ChainBreak(c, frame)));
        }
        list.Add(new SpriteDef("rect", Cell, Cell, c =>
        {
            using var p = Paint.Fill(SKColors.White);
            c.DrawRoundRect(Draw.Inset(full, 1), 5, 5, p);
        }));
        list.Add(new SpriteDef("bonus_line", 462, Cell, BonusLine));
        // The 462 x 798 board plus 10 px on each side gives 482 x 818.
        list.Add(new SpriteDef("board_frame", 482, 818, BoardFrame));
    }

    private static void EmptyCell(SKCanvas c, SKColor fill, SKColor rim, bool dot)
    {
        var r = new SKRect(1, 1, Cell - 1, Cell - 1);
        using (var p = Paint.Vertical(r, Paint.Darken(fill, 0.15f), Paint.Lighten(fill, 0.04f)))
            c.DrawRoundRect(r, 4, 4, p);
        // Inset look: dark top-left inner edge, light bottom-right inner edge.
        Draw.Line(c, Paint.Darken(fill, 0.5f), 2, (3, Cell - 4), (3, 3), (Cell - 4, 3));
        Draw.Line(c, rim, 1.5f, (4, Cell - 3), (Cell - 3, Cell - 3), (Cell - 3, 4));
        if (dot)
        {
            using var p = Paint.Fill(Paint.Alpha(rim, 0.9f));
            c.DrawCircle(Cell / 2f, Cell / 2f, 2.5f, p);
        }
    }

    /// <summary>Kind 8: a slate stone with a faceted magenta gem set in it.</summary>
    private static void Gem(SKCanvas c, SKRect full)
    {
        Draw.Block(c, Draw.Inset(full, 1), Paint.Hex("4a4f6e"), 5, 5);
        float cx = Cell / 2f, cy = Cell / 2f;
        SKColor gem = Paint.Hex("ff4fb8");
        // Outline of the gem: an octagon-ish diamond.
        var top = (cx, cy - 13f);
        var right = (cx + 12f, cy - 2f);
        var bottom = (cx, cy + 13f);
        var left = (cx - 12f, cy - 2f);
        var tl = (cx - 6f, cy - 8f);
        var tr = (cx + 6f, cy - 8f);
        // This dark diamond reaches 1.5 px beyond the facets and must come first, so that only its
        // edge shows as an outline. The five facets then meet at (cx, cy - 2), running from
        // lightest at the top to darkest at the lower right.
        Draw.Poly(c, Paint.Darken(gem, 0.6f), (cx, cy - 14.5f), (cx + 13.5f, cy - 2f), (cx, cy + 14.5f), (cx - 13.5f, cy - 2f));
        Draw.Poly(c, Paint.Lighten(gem, 0.55f), top, tr, (cx, cy - 2f), tl);
        Draw.Poly(c, Paint.Lighten(gem, 0.25f), left, tl, (cx, cy - 2f));
        Draw.Poly(c, gem, tr, right, (cx, cy - 2f));
        Draw.Poly(c, Paint.Darken(gem, 0.15f), left, (cx, cy - 2f), bottom);
        Draw.Poly(c, Paint.Darken(gem, 0.35f), (cx, cy - 2f), right, bottom);
        using var p = Paint.Fill(Paint.Alpha(SKColors.White, 0.9f));
        c.DrawCircle(cx - 3, cy - 8, 1.8f, p);
    }

    /// <summary>Kind 9: grey cell with a rivet look, for garbage and rising rows.</summary>
    private static void Grey(SKCanvas c, SKRect full)
    {
        Draw.Block(c, Draw.Inset(full, 1), Paint.Hex("8a90a6"), 5, 4);
        using var dark = Paint.Fill(Paint.Hex("5d6277"));
        using var light = Paint.Fill(Paint.Hex("c3c8d8"));
        // The light disc goes down first, shifted 0.6 px right and down. The dark disc covers all
        // but a thin lit crescent, which makes the rivet look sunken.
        foreach (var (x, y) in new[] { (11f, 11f), (31f, 11f), (11f, 31f), (31f, 31f) })
        {
            c.DrawCircle(x + 0.6f, y + 0.6f, 2.2f, light);
            c.DrawCircle(x, y, 2.2f, dark);
        }
    }

    /// <summary>
    /// Draws one link centred on (cx, cy) by moving and rotating the canvas, then restoring it so
    /// the next link starts unrotated. thick is half the link's height and also its corner radius,
    /// which rounds the ends. A wide dark stroke under a narrower light one leaves a dark edge on
    /// both sides.
    /// </summary>
    private static void Link(SKCanvas c, float cx, float cy, float angleDeg, float len, float thick, float alpha = 1)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angleDeg);
        var r = new SKRect(-len / 2, -thick, len / 2, thick);
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("1d2030"), alpha), 5.2f))
            c.DrawRoundRect(r, thick, thick, p);
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("b9c0d4"), alpha), 3.2f))
            c.DrawRoundRect(r, thick, thick, p);
        using (var p = Paint.Stroke(Paint.Alpha(SKColors.White, 0.8f * alpha), 1.1f))
            c.DrawArc(new SKRect(r.Left + 1, r.Top, r.Right - 1, r.Bottom - 1), 190, 140, false, p);
        c.Restore();
    }

    private static void ChainDiagonal(SKCanvas c, bool rising)
    {
        // Links along a diagonal from corner to corner, alternating flat and edge-on.
        for (int i = -3; i <= 3; i++)
        {
            // Seven links step 5.6 px on both axes, about 7.9 px along the diagonal. That is
            // shorter than a link, so neighbours overlap and read as joined. Offsets run from
            // -16.8 to 16.8, and the end links poke past the cell.
            float t = i * 5.6f;
            float x = Cell / 2f + t;
            float y = rising ? Cell / 2f - t : Cell / 2f + t;
            float ang = rising ? -45 : 45;
            if (i % 2 == 0)
                Link(c, x, y, ang, 11.5f, 3.6f);
            else
                Link(c, x, y, ang, 11, 0.9f);
        }
    }

    /// <summary>
    /// s scales the lock about (cx, cy). The shackle is drawn before the body, whose dark rim hides
    /// the open ends of the arc.
    /// </summary>
    private static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        using (var p = Paint.Stroke(Paint.Hex("1d2030"), 4.5f * s))
            c.DrawArc(new SKRect(cx - 5 * s, cy - 11 * s, cx + 5 * s, cy - 1 * s), 180, 180, false, p);
        using (var p = Paint.Stroke(Paint.Hex("cfd5e6"), 2.4f * s))
            c.DrawArc(new SKRect(cx - 5 * s, cy - 11 * s, cx + 5 * s, cy - 1 * s), 180, 180, false, p);
        var body = new SKRect(cx - 8 * s, cy - 5 * s, cx + 8 * s, cy + 8 * s);
        using (var p = Paint.Fill(Paint.Hex("1d2030")))
            c.DrawRoundRect(Draw.Inset(body, -1.5f), 3 * s, 3 * s, p);
        using (var p = Paint.Vertical(body, Paint.Hex("ffe08a"), Paint.Hex("c98a12")))
            c.DrawRoundRect(body, 2.5f * s, 2.5f * s, p);
        using (var p = Paint.Fill(Paint.Hex("3b2a06")))
        {
            c.DrawCircle(cx, cy + 0.5f * s, 2 * s, p);
            c.DrawRect(cx - 0.9f * s, cy + 0.5f * s, 1.8f * s, 4.5f * s, p);
        }
    }

    private static void Chains(SKCanvas c, int count)
    {
        // The end links overrun the cell, so the clip cuts them at its edge. The padlock comes
        // last to sit over the chain or the crossing of two chains.
        c.ClipRect(new SKRect(0, 0, Cell, Cell));
        ChainDiagonal(c, true);
        if (count >= 2)
            ChainDiagonal(c, false);
        Padlock(c, Cell / 2f, Cell / 2f + 2, count >= 2 ? 1.0f : 0.85f);
    }

    /// <summary>Frames 1-3: the chain snaps and its links fly outwards, fading; frame 4 is nearly gone.</summary>
    private static void ChainBreak(SKCanvas c, int frame)
    {
        // Frames 1 to 4 give t = 0.25 to 1 and link opacity 0.85, 0.6, 0.35 and 0.1.
        float t = frame / 4f;
        float alpha = 1.1f - t;
        // The fixed seed restarts the same sequence for each frame, so link i keeps its direction
        // and speed and appears to travel. Each link must draw the same number of random values in
        // the same order in all frames, or the links would jump about.
        var rng = new Rng(4242);
        // Spark ring.
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("fff2b0"), Math.Max(0, 0.9f - t)), 3 - frame * 0.5f))
            c.DrawCircle(42, 42, 10 + frame * 9, p);
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4 + rng.Range(-0.3f, 0.3f);
            float dist = 6 + frame * rng.Range(8f, 11f);
            float x = 42 + (float)Math.Cos(a) * dist;
            // The frame * frame term acts as gravity: the extra drop is 1.2 px in frame 1, 4.8 in
            // frame 2 and 19.2 in frame 4.
            float y = 42 + (float)Math.Sin(a) * dist + frame * frame * 1.2f;
            Link(c, x, y, (float)(a * 180 / Math.PI) + frame * 40 * (i % 2 == 0 ? 1 : -1), 11, i % 2 == 0 ? 3.8f : 1.3f, Math.Max(0, alpha));
        }
        if (frame == 1)
        {
            using var p = Paint.Radial(new SKPoint(42, 42), 16, Paint.Alpha(SKColors.White, 0.95f), Paint.Alpha(Paint.Gold, 0));
            c.DrawCircle(42, 42, 16, p);
        }
    }

    private static void BonusLine(SKCanvas c)
    {
        var r = new SKRect(1, 2, 461, 40);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(462, 0),
                new[] { Paint.Alpha(Paint.Gold, 0.15f), Paint.Alpha(Paint.Gold, 0.75f), Paint.Alpha(Paint.Gold, 0.15f) },
                SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, 6, 6, p);
        }
        using (var p = Paint.Stroke(Paint.Alpha(Paint.Hex("fff3c4"), 0.9f), 2))
            c.DrawRoundRect(r, 6, 6, p);
        // Star centres run from 40 to 422, symmetric about the strip's middle at 231.
        for (int i = 0; i < 6; i++)
            Draw.Star(c, 40 + i * 76.4f, 21, 9);
    }

    private static void BoardFrame(SKCanvas c)
    {
        // Frame around the 462 x 798 board; the inside stays clear so the cells show through.
        var outer = new SKRect(0, 0, 482, 818);
        var inner = new SKRect(10, 10, 472, 808);
        // Even-odd filling turns the inner rectangle into a hole; with the winding rule it could
        // be painted over.
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddRoundRect(outer, 14, 14);
        path.AddRoundRect(inner, 4, 4);
        using (var p = Paint.Vertical(outer, Paint.Hex("8e96ff"), Paint.Hex("2c3290")))
            c.DrawPath(path, p);
        using (var p = Paint.Stroke(Paint.Hex("0a0d26"), 2))
        {
            c.DrawRoundRect(Draw.Inset(outer, 1), 13, 13, p);
            // The negative inset grows the rectangle by 1 px, so the 2 px stroke lies on the frame
            // and stays off the cells.
            c.DrawRoundRect(Draw.Inset(inner, -1), 4, 4, p);
        }
        using (var p = Paint.Stroke(Paint.Alpha(SKColors.White, 0.5f), 1.5f))
            c.DrawRoundRect(Draw.Inset(outer, 4), 11, 11, p);
    }
}
