using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Services;

namespace Quadfall.Tests.services;

/// <summary>A toast says its message inside its panel, and the panel stays on the screen, whatever
/// the player typed into it (a server address 150 letters long).</summary>
public class ToastTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var text in new[]
        {
            "SAVE COMPLETE",
            "The services server changes at the next start",
            "Not a server address: ht%tp://[::1]:99999/b?x=1",
            "Not a server address: " + new string('x', 150),
        })
        foreach (var (w, h) in new[] { (1920, 1080), (1080, 1920), (800, 600) })
            d.Add(text, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_message_fits_its_panel_and_the_panel_the_screen(string text, int w, int h)
    {
        var host = new HeadlessHost(w, h);
        Settings.Clear();
        Settings.Set("ads.house", "off");
        Toast.Show(text);
        host.Step();
        var o = GameObject.Find("Toast");
        var panel = o.GetComponent<UISprite>();
        var label = o.FindChild("text").GetComponent<UILabel>();
        float scale = o.lossyScale.X;
        Assert.True(label.printedWidth <= label.width, $"text {label.printedWidth} wide in a {label.width} label: \"{label.text}\"");
        Assert.True(label.width < panel.width, $"label {label.width}, panel {panel.width}");
        Assert.True(panel.width * scale <= UIInput.UIWidth - 20, $"panel {panel.width * scale} on a screen {UIInput.UIWidth} wide");
        Assert.StartsWith(label.text.TrimEnd('\u2026'), text);
        Assert.Contains(text, Toast.Shown); // the whole message is still logged
    }
}
