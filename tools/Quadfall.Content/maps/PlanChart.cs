/*
 * Draws the difficulty curve of the whole stage plan on a bitmap and returns it as PNG bytes. The
 * figures come straight from StageDesigner and LevelPlan without designing a stage, so a change to
 * the plan shows at the next render. X and Y turn a stage and a difficulty into pixels for the
 * grid, dots, mean line and ticks. Later drawing covers earlier drawing, so the grid comes first
 * and the dots and mean line go over it.
 */
using Quadfall.Content.Art;
using SkiaSharp;

namespace Quadfall.Content.Maps;

/// <summary>The planned difficulty of every stage as a chart (docs/levels-plan.png): a dot per
/// stage (red on hard runs, green on breathers), the mean of each ten in white, and a mark where
/// each new thing first appears.</summary>
public static class PlanChart
{
    public static byte[] Render(FontSet fonts)
    {
        const int width = 1500, height = 480, left = 60, right = 40, top = 50, bottom = 70;
        float plotW = width - left - right, plotH = height - top - bottom;
        // With 1500 stages, stage 1 lands on x = 60 and the last on x = 1460. n is a double so
        // that a mean can sit between two stages.
        float X(double n) => left + (float)((n - 1) / (LevelPlan.Stages - 1)) * plotW;
        // Pixel rows grow downwards, so difficulty is turned over: 1 is at y = 50 and 0 at y =
        // 410.
        float Y(double d) => top + (float)(1 - d) * plotH;

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(Paint.Hex("101432"));
        using var font = new SKFont(fonts.Latin, 14) { Edging = SKFontEdging.Antialias };
        using var title = new SKFont(fonts.Latin, 20) { Edging = SKFontEdging.Antialias };
        using var text = Paint.Fill(Paint.Hex("dfe4ff"));
        using var dim = Paint.Fill(Paint.Hex("8a90c0"));
        using var grid = new SKPaint { Color = Paint.Hex("2a3068"), StrokeWidth = 1, IsAntialias = false };
        c.DrawText("Planned difficulty of stages 1 to 1500 (0 = easiest, 1 = hardest)", left, 30, title, text);
        for (int i = 0; i <= 4; i++)
        {
            // Dividing by 4.0 keeps the quarters; an integer 4 would put levels 0 to 3 all on 0.
            float y = Y(i / 4.0);
            c.DrawLine(left, y, width - right, y, grid);
            c.DrawText((i / 4.0).ToString("0.00"), 10, y + 5, font, dim);
        }
        for (int n = 100; n <= LevelPlan.Stages; n += 100)
        {
            c.DrawLine(X(n), top, X(n), top + plotH, grid);
            c.DrawText(n.ToString(), X(n) - 14, top + plotH + 18, font, dim);
        }
        using var normal = Paint.Fill(Paint.Hex("3d86ff"));
        using var hard = Paint.Fill(Paint.Red);
        using var easy = Paint.Fill(Paint.Green);
        for (int n = 1; n <= LevelPlan.Stages; n++)
        {
            // The hard run is tested first, so it decides the colour if a stage meets both tests.
            var p = StageDesigner.IsHardRun(n) ? hard : StageDesigner.IsBreather(n) ? easy : normal;
            c.DrawCircle(X(n), Y(StageDesigner.Difficulty(n)), 1.6f, p);
        }
        using var mean = new SKPaint { Color = SKColors.White, StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var path = new SKPath();
        // Each step averages ten stages, so the number of stages has to be a multiple of ten, or
        // the last range would run past the end of the plan.
        for (int s = 1; s <= LevelPlan.Stages; s += 10)
        {
            double m = Enumerable.Range(s, 10).Average(StageDesigner.Difficulty);
            // The point sits in the middle of its ten: the mean of stages 1 to 10 is drawn at 5.5.
            if (s == 1) path.MoveTo(X(s + 4.5), Y(m));
            else path.LineTo(X(s + 4.5), Y(m));
        }
        c.DrawPath(path, mean);
        (int at, string what)[] marks =
        {
            (LevelPlan.DoublesFrom, "doubles"), (LevelPlan.TriplesFrom, "triples"), (LevelPlan.ChainsFrom, "chains"),
            (LevelPlan.Kind8From, "gold"), (LevelPlan.QuadruplesFrom, "quadruples"), (LevelPlan.GreyCellsFrom, "grey"),
            (LevelPlan.DoubleChainsFrom, "double chains"), (LevelPlan.RisingRowsFrom, "rising rows"),
            (LevelPlan.DroppedCellsFrom, "dropped cells"), (LevelPlan.BothHazardsFrom, "both hazards"),
        };
        using var tick = new SKPaint { Color = Paint.Gold, StrokeWidth = 1.5f, IsAntialias = true };
        // The ticks run from y = 434 to 442, below the stage numbers, whose baseline is at 428.
        foreach (var (at, _) in marks)
            c.DrawLine(X(at), top + plotH + 24, X(at), top + plotH + 32, tick);
        // The caption is built from the same array as the ticks, so a new entry in marks shows up
        // in both.
        c.DrawText("first appear (gold ticks): " + string.Join(" · ", marks.Select(m => $"{m.what} {m.at}")), left, top + plotH + 52, font, text);
        c.DrawCircle(width - 420, 26, 4, hard);
        c.DrawText("hard run", width - 410, 31, font, text);
        c.DrawCircle(width - 330, 26, 4, easy);
        c.DrawText("breather", width - 320, 31, font, text);
        c.DrawLine(width - 240, 26, width - 220, 26, mean);
        c.DrawText("mean of each set of ten", width - 212, 31, font, text);
        c.Flush();
        // The snapshot is taken after the flush, and encoded before the using declarations release
        // it and the surface.
        using var snap = surface.Snapshot();
        return SpriteWriter.EncodePng(snap);
    }
}
