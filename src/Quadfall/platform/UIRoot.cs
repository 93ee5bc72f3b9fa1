namespace Quadfall.Platform;

/// <summary>The root of the UI space ("UI Root"): how many UI units the screen is high.
/// When the minimum and maximum heights are both set and equal, that height is used.</summary>
public sealed class UIRoot : Component
{
    public int manualHeight = 1280;
    public int minimumHeight;
    public int maximumHeight;

    public int activeHeight => minimumHeight > 0 && minimumHeight == maximumHeight ? minimumHeight : manualHeight;
}
