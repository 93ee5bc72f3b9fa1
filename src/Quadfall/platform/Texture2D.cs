namespace Quadfall.Platform;

/// <summary>A picture that did not come with the game (e.g. a downloaded profile picture): encoded
/// image bytes, decoded by the host when first drawn.</summary>
public sealed class Texture2D
{
    public readonly byte[] encoded;
    public int width;
    public int height;
    /// <summary>Host-side handle, owned by the renderer.</summary>
    public object hostData;

    public Texture2D(byte[] encoded, int width = 0, int height = 0)
    {
        this.encoded = encoded;
        this.width = width;
        this.height = height;
    }
}
