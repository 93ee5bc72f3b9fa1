using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>A short message over the screen with a close button (the link code for another computer).</summary>
public sealed class MessagePanel : ServicePanel
{
    public UILabel titleTxt;
    public UILabel bodyTxt;
    public UILabel bigTxt;

    public override void Update()
    {
        FitSheet();
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.Return) || KeyDown(KeyCode.PadSelect) || KeyDown(KeyCode.PadStart)) Close();
    }
}
