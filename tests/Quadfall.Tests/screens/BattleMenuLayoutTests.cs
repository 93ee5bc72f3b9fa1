using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.screens;

/// <summary>The battle's menu at every window shape: its buttons on screen and apart, its texts in
/// their boxes and clear of the focus frame's place around the buttons.</summary>
public class BattleMenuLayoutTests : IDisposable
{
    public void Dispose()
    {
        Multiplayer.Service = null;
        Settings.Clear();
    }

    public static TheoryData<int, int> Sizes => ScreenCheck.Sizes;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_battle_menu_fits_the_window(int w, int h)
    {
        Settings.Clear();
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(w, h, seed: 3);
        SceneManager.Register("Multi", 905, MultiScene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
        Multiplayer.Service = new LoopbackMultiplayerService(new LoopbackRoomServer());
        host.LoadScene("Multi");
        host.Step(2);
        var bm = host.Find<BattleManager>(BattleManager.ObjectName);
        ScreenCheck.AssertClean(bm.menuPanel, "the battle menu");
        // No caption runs into the frame drawn around a focused button (18 × 14 wider, 2 thick).
        var buttons = ScreenCheck.Buttons(bm.menuPanel, ScreenLayout.Current.Bounds);
        foreach (var l in bm.menuPanel.GetComponentsInChildren<UILabel>())
        {
            if (buttons.Any(b => b.gameObject == l.gameObject.parent) || string.IsNullOrEmpty(l.text)) continue;
            var text = ScreenCheck.TextBox(l);
            // The glyphs: a line of the font's size around the box's middle (its top for a top pivot).
            float cy = l.pivot is Pivot.Top or Pivot.TopLeft or Pivot.TopRight ? text.Top - l.fontSize / 2f : text.CentreY;
            text = LayoutBox.Around(text.CentreX, cy, text.Width, l.fontSize);
            foreach (var b in buttons)
            {
                var t = ScreenCheck.TouchBox(b);
                var frame = LayoutBox.Around(t.CentreX, t.CentreY, t.Width + 22, t.Height + 18);
                Assert.False(frame.Overlaps(text), $"\"{l.text}\" {text} runs into {b.gameObject.name}'s focus frame {frame}");
            }
        }
    }
}
