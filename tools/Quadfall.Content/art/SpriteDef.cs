using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>One picture: its name (file name without ".png"), pixel size and the code that paints it.
/// A picture with a <see cref="Border"/> (left, top, right, bottom, in pixels) is drawn as a nine-slice:
/// its corners keep their size and only the edges and the middle stretch.
/// <see cref="Width"/> and <see cref="Height"/> are the picture's size in the game's UI units (the
/// manifest's size); the PNG is <see cref="Scale"/> times larger, so that it stays sharp on a 4K
/// screen (2160 rows show 1280 UI units at 1.7 pixels each).</summary>
public sealed record SpriteDef(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>PNG pixels per UI unit for most pictures.</summary>
    public const int DefaultScale = 2;

    public int Scale { get; init; } = DefaultScale;

    public int PixelWidth => Width * Scale;
    public int PixelHeight => Height * Scale;

    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public bool HasBorder => Border != default;

    /// <summary>The picture's line in manifest.txt: name, width, height, and the border when it has one.</summary>
    public string ManifestLine => HasBorder
        ? $"{Name}\t{Width}\t{Height}\t{Border.Left},{Border.Top},{Border.Right},{Border.Bottom}"
        : $"{Name}\t{Width}\t{Height}";
}
