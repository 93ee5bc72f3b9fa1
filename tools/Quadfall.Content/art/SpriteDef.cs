using SkiaSharp;

namespace Quadfall.Content.Art;

/// <summary>One picture: its name (file name without ".png"), pixel size and the code that paints it.</summary>
public sealed record SpriteDef(string Name, int Width, int Height, Action<SKCanvas> Draw);
