namespace Quadfall.Platform;

/// <summary>A line (or block) of text, drawn in the system font. <see cref="Widget.width"/> is the
/// wrapping width when <see cref="wrap"/> is set.</summary>
public sealed class UILabel : Widget
{
    public string text = "";
    public int fontSize = 32;
    public bool bold;
    public bool wrap;
    public bool outline;
    public Color outlineColor { get; private set; } = new(0, 0, 0, 0.8f);
    /// <summary>A line longer than <see cref="Widget.width"/> is drawn smaller, so it stays in its box
    /// (a player's name, which can be long).</summary>
    public bool shrinkToFit;

    /// <summary>Width of the text as drawn, in UI units.</summary>
    public int printedWidth => (int)Math.Ceiling(TextMeasure.Measure(text ?? "", fontSize));
}
