using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>One picture: its name (file name without ".png"), pixel size and the code that paints it.
/// A picture with a <see cref="Border"/> (left, top, right, bottom, in pixels) is drawn as a nine-slice:
/// its corners keep their size and only the edges and the middle stretch.</summary>
public sealed record SpriteDef(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public bool HasBorder => Border != default;

    /// <summary>The picture's line in manifest.txt: name, width, height, and the border when it has one.</summary>
    public string ManifestLine => HasBorder
        ? $"{Name}\t{Width}\t{Height}\t{Border.Left},{Border.Top},{Border.Right},{Border.Bottom}"
        : $"{Name}\t{Width}\t{Height}";
}
