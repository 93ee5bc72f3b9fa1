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
        ScreenCheck.AssertCaptionsClearOfFrames(bm.menuPanel, "the battle menu");
    }
}
