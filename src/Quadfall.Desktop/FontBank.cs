/*
 * Looks for a regular and a bold TTF once, at construction, then rasterises them lazily: Get
 * rounds a pixel size up to a bucket, loads that face at that size and keeps it in _loaded until
 * Dispose. Measure goes through Get as well, at one fixed size, and scales the width. With no TTF
 * found, Get hands out raylib's built-in font instead. Fonts live in GPU textures, so Get, Measure
 * and Dispose need the raylib window to be open.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// The text fonts: a TTF found on the system (DejaVu Sans and its kin), rasterised at a few pixel
/// sizes on demand so that text is drawn from the nearest larger size and stays crisp at any window
/// size. When no TTF can be found, raylib's built-in font serves.
/// </summary>
public sealed class FontBank : IDisposable
{
    /// <summary>
    /// Must stay ascending, as Get takes the first bucket that is large enough: 33 px gives 48,
    /// while 200 px gets 192 and is scaled up.
    /// </summary>
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128, 192 };
    /// <summary>
    /// One size for measuring keeps widths proportional to the text size, with no jump where
    /// drawing changes bucket.
    /// </summary>
    private const int MeasureSize = 64;

    private readonly string _regularPath;
    private readonly string _boldPath;
    /// <summary>
    /// May also hold the built-in font, under a key whose load failed.
    /// </summary>
    private readonly Dictionary<(bool bold, int size), Font> _loaded = new();
    private readonly int[] _codepoints;
    private readonly bool _fallbackOnly;

    public FontBank()
    {
        _regularPath = FindFont(false);
        _boldPath = FindFont(true) ?? _regularPath;
        // After this line both paths are set or both are null, so testing one is enough.
        _regularPath ??= _boldPath;
        _fallbackOnly = _regularPath == null;
        _codepoints = BuildCodepoints();
        if (_fallbackOnly) Debug.Log("no TTF font found on the system; using the built-in font");
        else Debug.Log($"fonts: {_regularPath}, {_boldPath}");
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        // Walked char by char, so each symbol must fit in one UTF-16 unit. Some, such as × and °,
        // are in the range above already, hence Distinct.
        foreach (var c in "–—‘’‚“”„•…‹›€™←↑→↓★☆♥♪✓✔✕✖×÷·°±") list.Add(c);
        return list.Distinct().ToArray();
    }

    /// <summary>The font to draw at this pixel size, and the size it was rasterised at.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_fallbackOnly) return Raylib.GetFontDefault();
        int bucket = Buckets[^1];
        foreach (var b in Buckets)
            if (b >= pixelSize) { bucket = b; break; }
        if (_loaded.TryGetValue((bold, bucket), out var f)) return f;
        var path = bold ? _boldPath : _regularPath;
        f = Raylib.LoadFontEx(path, bucket, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Debug.Log($"font {path} could not be loaded at {bucket} px; using the built-in font");
            f = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // A failed load is cached too, so it is not tried and logged again on each call.
        _loaded[(bold, bucket)] = f;
        return f;
    }

    /// <summary>
    /// The built-in font needs a gap between letters, 2 at size 20; a TTF's advances already
    /// include it. Drawing must use the same spacing for Measure to agree.
    /// </summary>
    public static float Spacing(Font font, float size) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    /// <summary>Width of a line of text in the same units as <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        var font = Get(bold, MeasureSize);
        float scale = size / MeasureSize;
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            var w = Raylib.MeasureTextEx(font, line, MeasureSize, Spacing(font, MeasureSize)).X * scale;
            if (w > widest) widest = w;
        }
        return widest;
    }

    private static string FindFont(bool bold)
    {
        var fileName = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/local/share/fonts" })
        {
            var p = Path.Combine(dir, fileName);
            if (File.Exists(p)) return p;
        }
        // fc-match answers with its nearest font, so this may be another family.
        var matched = FcMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        if (matched != null) return matched;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts",
                     Environment.GetFolderPath(Environment.SpecialFolder.Fonts) })
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
            try
            {
                // Listed in full inside the try, so an unreadable subfolder skips this root, and
                // the three picks below share one walk.
                var files = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories).ToList();
                var pick = files.FirstOrDefault(f => Path.GetFileName(f).Equals(fileName, StringComparison.OrdinalIgnoreCase))
                           ?? files.FirstOrDefault(f => Path.GetFileName(f).Contains("Sans", StringComparison.OrdinalIgnoreCase)
                                                        && Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold)
                           ?? files.FirstOrDefault();
                if (pick != null) return pick;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // Other formats, such as .otf, are refused and the folder scan takes over.
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception) { return null; } // no fontconfig on this system
    }

    public void Dispose()
    {
        // raylib owns the built-in font, so cached copies of it must not be unloaded here.
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _loaded.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
