namespace Quadfall.Platform;

/// <summary>Draws a <see cref="Texture2D"/> (e.g. a downloaded picture) stretched over the widget.</summary>
public sealed class UITexture : Widget
{
    public Texture2D mainTexture;
}
