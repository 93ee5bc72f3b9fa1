using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>Renders the pictures to PNG files, writes the manifest and the contact sheet.</summary>
public static class SpriteWriter
{
    public static SKImage Render(SpriteDef def)
    {
        var info = new SKImageInfo(def.PixelWidth, def.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // The painting code works in UI units; the canvas scales them to the PNG's pixels.
        canvas.Scale(def.Scale);
        def.Draw(canvas);
        canvas.Flush();
        return surface.Snapshot();
    }

    public static byte[] EncodePng(SKImage image)
    {
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes every picture into dir, removes stale .png files, writes manifest.txt; returns the rendered images.</summary>
    public static List<(SpriteDef Def, SKImage Image)> WriteAll(IReadOnlyList<SpriteDef> defs, string dir)
    {
        Directory.CreateDirectory(dir);
        var wanted = new HashSet<string>(defs.Select(d => d.Name + ".png"), StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(dir, "*.png"))
            if (!wanted.Contains(Path.GetFileName(file)))
                File.Delete(file);
        var rendered = new List<(SpriteDef, SKImage)>();
        foreach (SpriteDef def in defs)
        {
            SKImage image = Render(def);
            Output.WriteIfChanged(Path.Combine(dir, def.Name + ".png"), EncodePng(image));
            rendered.Add((def, image));
        }
        // Ordinal order by name keeps the manifest's bytes the same when definitions move within
        // the list or the machine's culture differs.
        var lines = defs.OrderBy(d => d.Name, StringComparer.Ordinal).Select(d => d.ManifestLine);
        Output.WriteIfChanged(Path.Combine(dir, "manifest.txt"), System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"));
        return rendered;
    }
}
