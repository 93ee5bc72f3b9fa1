/*
 * Lays the rendered pictures out in a grid and returns the sheet as PNG bytes. Cell size follows
 * from the zoom and sheet size from the item count; each picture is then scaled, centred in its
 * cell and captioned with its name and pixel size.
 */
using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>All pictures on one grid with their names, so the art can be reviewed at a glance.</summary>
public static class ContactSheet
{
    /// <summary>Renders the sheet; zoom above 1 enlarges small pictures (used by --preview to inspect details).</summary>
    public static byte[] Render(IReadOnlyList<(SpriteDef Def, SKImage Image)> items, FontSet fonts, float zoom = 1, int columns = 12)
    {
        int Columns = columns;
        // At zoom 1 a thumbnail is 128 px and a cell 150 x 164, the extra height holding two
        // caption lines.
        int Thumb = (int)(128 * zoom);
        int CellW = Thumb + 22;
        int CellH = Thumb + 36;
        // Rounds up, so 25 items in 12 columns take 3 rows. No items give 0 rows and only the
        // heading; columns must not be 0.
        int rows = (items.Count + Columns - 1) / Columns;
        int width = Columns * CellW + 20, height = rows * CellH + 70;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas c = surface.Canvas;
        c.Clear(Paint.Hex("101432"));
        Draw.WhiteLabel(c, $"QUADFALL pictures ({items.Count})", width / 2f, 32, fonts.Latin, 30);
        using var font = new SKFont(fonts.Latin, 11) { Edging = SKFontEdging.Antialias };
        using var textPaint = Paint.Fill(Paint.Hex("dfe4ff"));
        using var sizePaint = Paint.Fill(Paint.Hex("8a90c0"));
        using var cellPaint = Paint.Fill(Paint.Hex("1d2250"));
        using var sampling = new SKPaint { IsAntialias = true };
        var samplingOptions = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int i = 0; i < items.Count; i++)
        {
            var (def, image) = items[i];
            float x = 10 + i % Columns * CellW, y = 60 + i / Columns * CellH;
            c.DrawRoundRect(new SKRect(x + 3, y + 3, x + CellW - 3, y + Thumb + 12), 6, 6, cellPaint);
            // Capped at zoom, so at zoom 1 a 42 px block stays 42 px, while the 482 x 818 frame
            // shrinks to about 75 x 128.
            float scale = Math.Min(zoom, Math.Min(Thumb / (float)def.Width, Thumb / (float)def.Height));
            float w = def.Width * scale, h = def.Height * scale;
            var dest = SKRect.Create(x + (CellW - w) / 2, y + 8 + (Thumb - h) / 2, w, h);
            c.DrawImage(image, dest, samplingOptions, sampling);
            string name = def.Name;
            // Cuts letters from the end until the name fits, but stops at four.
            while (font.MeasureText(name) > CellW - 6 && name.Length > 4)
                name = name.Substring(0, name.Length - 1);
            c.DrawText(name, x + CellW / 2f, y + Thumb + 26, SKTextAlign.Center, font, textPaint);
            c.DrawText($"{def.Width}x{def.Height}", x + CellW / 2f, y + Thumb + 38, SKTextAlign.Center, font, sizePaint);
        }
        c.Flush();
        using SKImage snap = surface.Snapshot();
        return SpriteWriter.EncodePng(snap);
    }
}
