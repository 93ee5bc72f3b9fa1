namespace Quadfall.Platform;

/// <summary>The multiplayer service of this process; the host installs it at start-up.</summary>
public static class Multiplayer
{
    public static IMultiplayerService Service { get; set; }
}
