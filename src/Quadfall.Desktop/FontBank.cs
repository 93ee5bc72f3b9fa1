using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Raylib_cs;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>
/// The text fonts: a TTF found on the system (DejaVu Sans and its kin), rasterised at the very pixel
/// size each text is drawn at (rounded to a whole pixel), so text is crisp at every window size and
/// never a scaled copy. The sizes of recent frames are kept; a size not drawn for a while goes when
/// many are loaded (after a resize the old ones are no longer drawn). When no TTF can be found,
/// raylib's built-in font serves.
/// </summary>
public sealed class FontBank : IDisposable
{
    private const int MeasureSize = 64;
    /// <summary>Sizes kept loaded at most; only those not drawn in the current frame are let go.</summary>
    public const int MaxLoaded = 96;
    private const int MinSize = 4, MaxSize = 400;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool bold, int size), (Font font, long usedFrame)> _loaded = new(MaxLoaded + 1);
    private readonly int[] _codepoints;
    private readonly bool _fallbackOnly;
    private long _frame;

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

    /// <summary>The renderer starts a frame: fonts used from now on are in use until the next one.</summary>
    public void NewFrame() => _frame++;

    /// <summary>How many sizes are loaded now.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>The pixel size text of this height is drawn at: whole pixels.</summary>
    public static int PixelSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);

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

    /// <summary>The font to draw at this pixel size (see <see cref="PixelSize"/>), rasterised at exactly it.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_fallbackOnly) return Raylib.GetFontDefault();
        int size = PixelSize(pixelSize);
        if (_loaded.TryGetValue((bold, size), out var kept))
        {
            if (kept.usedFrame != _frame) _loaded[(bold, size)] = (kept.font, _frame);
            return kept.font;
        }
        if (_loaded.Count >= MaxLoaded) LetOneGo();
        var path = bold ? _boldPath : _regularPath;
        var f = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Debug.Log($"font {path} could not be loaded at {size} px; using the built-in font");
            f = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded[(bold, size)] = (f, _frame);
        return f;
    }

    /// <summary>Unloads the size drawn longest ago, unless it was drawn in this frame (its glyphs may
    /// still wait in raylib's batch) or it is the one text is measured with.</summary>
    private void LetOneGo()
    {
        (bool, int) oldest = default;
        long at = long.MaxValue;
        foreach (var (key, v) in _loaded)
            if (v.usedFrame < at && v.usedFrame != _frame && key.size != MeasureSize) { at = v.usedFrame; oldest = key; }
        if (at == long.MaxValue) return;
        var f = _loaded[oldest].font;
        _loaded.Remove(oldest);
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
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

    private static string? FindFont(bool bold)
    {
        var fileName = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/local/share/fonts" })
        {
            var p = Path.Combine(dir, fileName);
            if (File.Exists(p)) return p;
        }
        var matched = FcMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        if (matched != null) return matched;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts",
                     Environment.GetFolderPath(Environment.SpecialFolder.Fonts) })
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
            try
            {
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

    private static string? FcMatch(string pattern)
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
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception) { return null; } // no fontconfig on this system
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var (f, _) in _loaded.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
