using Quadfall.Platform;

namespace Quadfall.Tests.Battle;

/// <summary>Stands in for the connect panel: counts the "onReady" calls.</summary>
public sealed class ConnectPanelStandIn : Behaviour
{
    public int ready;
    public void onReady() => ready++;
}
