/*
 * Checks that toasts fit their panel and the screen, and that several messages shown together keep
 * clear of each other. Each test builds a host of a given window size, shows messages through
 * Toast, and steps a frame before measuring the resulting objects. The fitting test measures one
 * toast by name, while the stacking tests collect panels with Drawn and compare them in pairs with
 * Overlap.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Services;

namespace Quadfall.Tests.services;

/// <summary>A toast says its message inside its panel, and the panel stays on the screen, whatever
/// the player typed into it (a server address 150 letters long).</summary>
public class ToastTests
{
    /// <summary>
    /// Crosses four messages with three window shapes (wide, tall and small), giving 4 * 3 = 12
    /// cases.
    /// </summary>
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
        // Panel width is in the toast's own units; multiplying by this scale makes it comparable
        // with UIWidth.
        float scale = o.lossyScale.X;
        Assert.True(label.printedWidth <= label.width, $"text {label.printedWidth} wide in a {label.width} label: \"{label.text}\"");
        Assert.True(label.width < panel.width, $"label {label.width}, panel {panel.width}");
        Assert.True(panel.width * scale <= UIInput.UIWidth - 20, $"panel {panel.width * scale} on a screen {UIInput.UIWidth} wide");
        // A message too long for its label may be cut and end in an ellipsis. With that removed,
        // what remains must be the start of the full text.
        Assert.StartsWith(label.text.TrimEnd('\u2026'), text);
        Assert.Contains(text, Toast.Shown); // the whole message is still logged
    }

    /// <summary>
    /// Looks only at direct children of root objects and skips destroyed ones, so toasts that have
    /// expired are not counted. Returns each panel's vertical position and height.
    /// </summary>
    private static List<(float y, float h)> Drawn(string name)
    {
        var list = new List<(float, float)>();
        foreach (var r in Engine.RootObjects)
            foreach (var c in r.Children)
                if (c.name == name && !c.IsDestroyed)
                    list.Add((c.localPosition.Y, c.GetComponent<UISprite>().height));
        return list;
    }

    /// <summary>
    /// Treats y as the panel's centre. Two panels 60 high overlap when their centres are less than
    /// 60 apart; exactly 60 means they only touch.
    /// </summary>
    private static bool Overlap((float y, float h) a, (float y, float h) b)
        => Math.Abs(a.y - b.y) < (a.h + b.h) / 2f;

    [Fact]
    public void Toasts_shown_one_after_another_do_not_draw_over_each_other()
    {
        var host = new HeadlessHost(1920, 1080);
        Settings.Clear();
        Settings.Set("ads.house", "off");
        Toast.Show("OFFLINE: KEPT ON THIS COMPUTER");
        host.Step();
        Toast.Show("SAVE COMPLETE");
        host.Step();
        Toast.Show("A THIRD ONE");
        host.Step();
        var toasts = Drawn("Toast");
        Assert.Equal(3, toasts.Count);
        for (int i = 0; i < toasts.Count; i++)
            for (int j = i + 1; j < toasts.Count; j++)
                Assert.False(Overlap(toasts[i], toasts[j]), $"toasts at {toasts[i].y} and {toasts[j].y}");
        // The vertical origin is the middle of the screen, so a panel's top edge, y plus half its
        // height, may reach at most half of UIHeight.
        foreach (var t in toasts) Assert.True(t.y + t.h / 2f <= UIInput.UIHeight / 2f, $"toast at {t.y} off the screen");

        // Once they are gone, the next one takes the lowest place again.
        host.Run(Toast.Seconds + 0.5f);
        Assert.Empty(Drawn("Toast"));
        Toast.Show("SAVE COMPLETE");
        host.Step();
        // The lowest place is centred 160 units above the bottom edge, which lies at minus half of
        // UIHeight.
        Assert.Equal(-UIInput.UIHeight / 2f + 160, Drawn("Toast")[0].y, 2);
    }

    [Fact]
    public void A_toast_shown_while_a_notice_is_up_does_not_draw_over_it()
    {
        var host = new HeadlessHost(1920, 1080);
        Settings.Clear();
        Settings.Set("ads.house", "off");
        // The notice goes up first, so it is the toast that has to find a free place.
        Toast.ShowNotice("Your progress is not being kept on this computer.");
        host.Step();
        Toast.Show("SAVE COMPLETE");
        host.Step();
        Assert.False(Overlap(Drawn("Notice")[0], Drawn("Toast")[0]));
    }
}
