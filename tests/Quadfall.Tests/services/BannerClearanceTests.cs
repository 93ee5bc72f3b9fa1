using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.services;

/// <summary>
/// The house banner at the top of the window stays off the full-screen panels it would cover: the
/// star shop over the title (its top) and the line at the top of a watched replay.
/// </summary>
public class BannerClearanceTests : IDisposable
{
    public void Dispose()
    {
        Settings.Clear();
        AdMobManager.gameServicesProvider = null;
    }

    /// <summary>Steps until the top banner has loaded and is drawn (its load takes a random delay of
    /// a second or so); if it never comes, says what the game was doing.</summary>
    private static void UntilTopBanner(HeadlessHost host)
    {
        int frames = 0;
        for (; GameObject.Find("Banner_Top") == null && frames < 3600; frames++) host.Step();
        Assert.True(GameObject.Find("Banner_Top") != null,
            $"no top banner after {frames} frames: scene {SceneManager.ActiveSceneName}, paused {Application.isPaused}, " +
            $"panel up {UIModal.AnyShown}, covered {HouseBanner.Covered}, roots [{string.Join(", ", Engine.RootObjects.Select(r => r.name))}], " +
            $"services object {(Engine.FindFirst<AdMobManager>() == null ? "missing" : "there")}");
    }

    private static bool BannerDrawn => GameObject.Find("Banner_Top") != null || GameObject.Find("Banner_Rect") != null;

    [Fact]
    public void The_banner_is_put_away_while_the_title_shop_is_open_and_comes_back_after()
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", "true");
        var gs = new LocalGameServices();
        AdMobManager.gameServicesProvider = () => gs;
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        UntilTopBanner(host);

        var t = host.Find<TitleManager>("TitleManager");
        t.openShop();
        host.Step(2);
        Assert.NotNull(GameObject.Find("shop"));
        Assert.False(BannerDrawn);
        host.Run(2f);                                      // and stays away while the shop is up
        Assert.False(BannerDrawn);

        t.shopCloseBtn();
        UntilTopBanner(host);
    }

    [Fact]
    public void No_banner_covers_the_line_of_a_watched_replay()
    {
        var game = ReplayBotGame.Record(ReplayMode.Classic, 74, stage: 20, maxFrames: 600);
        var replay = ReplayFormat.Read(game.bytes);
        Settings.Clear();
        Settings.Set("ads.house", "true");
        var host = new HeadlessHost(900, 1200, 5);
        SceneCatalog.RegisterAll(); // the real title: other tests leave stand-ins in its place
        host.LoadScene("Title");
        UntilTopBanner(host);
        host.LoadScene("Replays");
        host.Step(3);
        Assert.True(ReplayWatch.Start(replay));
        try
        {
            for (int i = 0; i < 120; i++) host.Step();
            Assert.True(ReplayWatch.Watching);
            Assert.False(BannerDrawn);
        }
        finally
        {
            ReplayWatch.Stop();
            host.Step(2);
        }
    }
}
