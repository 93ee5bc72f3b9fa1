namespace Quadfall.Platform;

/// <summary>A saved game's metadata, as the saved-games service hands it out.</summary>
public sealed class SavedGame
{
    public string fileName;
    public string description = "";
    public byte[] coverPng;
    public bool isOpen;
    /// <summary>When it was last written (UTC), where the service says.</summary>
    public DateTime? modifiedAt;
}
