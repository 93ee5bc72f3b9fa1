using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.services;

public class AdvertTests
{
    /// <summary>Stands in for a screen controller found by name; records the messages it hears.</summary>
    internal sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void APP_PAUSE() => heard.Add("APP_PAUSE");
        public void continueGame() => heard.Add("continueGame");
        public void nextStage() => heard.Add("nextStage");
        public void enableAdBtn() => heard.Add("enableAdBtn");
        public void adWatchComplete() => heard.Add("adWatchComplete");
    }

    internal static Listener Screen(string name) => new GameObject(name).AddComponent<Listener>();

    internal static (HeadlessHost host, AdMobManager ads) Start(bool houseAds = true)
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", houseAds ? "true" : "false");
        var ads = AdMobManager.Instance;
        ads.Init();
        return (host, ads);
    }

    [Fact]
    public void The_services_object_is_one_persistent_object_and_starts_once()
    {
        var host = new HeadlessHost();
        Settings.Clear();
        int networks = 0;
        AdMobManager.adNetworkProvider = () => { networks++; return new HouseAdNetwork(); };
        SceneManager.Register("Other", 5, () => new GameObject("scenery"));

        var ads = AdMobManager.Instance;
        ads.Init();
        ads.Init();
        host.LoadScene("Other");
        host.Step();

        Assert.Same(ads, AdMobManager.Instance);
        Assert.Same(ads.gameObject, GameObject.Find("AdMobManager"));
        Assert.True(ads.isInit);
        Assert.Equal(1, networks);
    }

    [Fact]
    public void Pausing_and_resuming_the_app_tells_the_three_single_player_screens_only()
    {
        var (host, _) = Start();
        var screens = new[] { Screen("LevelManager"), Screen("GameManager"), Screen("AcadeManager") };
        var battle = Screen("BattleManager");

        Application.SetPaused(true);
        host.Step();
        Application.SetPaused(false);
        host.Step();

        foreach (var s in screens) Assert.Equal(new[] { "APP_PAUSE", "APP_PAUSE" }, s.heard);
        Assert.Empty(battle.heard);
    }

    [Fact]
    public void Load_results_arrive_after_a_delay_not_at_once()
    {
        var (host, ads) = Start();
        Assert.False(ads.IsInterstisialsAdReady || ads.IsInterstisialsAdReady2 || ads.isRewardLoaded);
        host.Run(0.45f);
        Assert.False(ads.IsInterstisialsAdReady || ads.IsInterstisialsAdReady2 || ads.isRewardLoaded);
        host.Run(1.1f);
        Assert.True(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2 && ads.isRewardLoaded);
    }
}
