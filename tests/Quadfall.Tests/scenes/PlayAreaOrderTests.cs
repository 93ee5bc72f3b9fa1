using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.scenes;

/// <summary>The backgrounds are drawn under the board in every mode, whatever object a mode's
/// scene makes before them.</summary>
public class PlayAreaOrderTests : IDisposable
{
    /// <summary>The settings go back to none, as the other tests expect.</summary>
    public void Dispose() => Settings.Clear();

    [Theory]
    [InlineData("Main2")]
    [InlineData("Level2")]
    [InlineData("Arcade2")]
    public void The_backgrounds_come_before_the_play_area_in_drawing_order(string scene)
    {
        Settings.Clear();
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost();
        SceneCatalog.RegisterAll();
        host.LoadScene(scene);
        host.Run(0.5f);
        var t = host.Find<TouchControls>("touchControls");
        var root = t.playArea.parent;
        var order = root.Children.ToList();
        int area = order.IndexOf(t.playArea);
        foreach (var bg in new[] { t.controller.bg1, t.controller.bg2 })
        {
            Assert.Same(root, bg.parent);
            Assert.True(order.IndexOf(bg) < area, $"{bg.name} is drawn over the board");
        }
    }
}
