namespace Quadfall.Platform;

/// <summary>
/// Developer mode (the --dev option). Every developer shortcut key checks it: on a desktop every
/// player has a keyboard, so those keys would otherwise be cheats.
/// </summary>
public static class DevMode
{
    public static bool Enabled { get; set; }
}
