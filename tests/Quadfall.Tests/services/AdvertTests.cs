/*
 * Drives AdMobManager through a HeadlessHost and checks when adverts load, show, close and report
 * back. Start builds the host, sets the preferences and settings, then calls Init; after that a
 * test adds Listener objects under the names the manager looks up, lets simulated time pass, and
 * clicks the close button. What the manager sent is read from each Listener's heard list, and what
 * is on screen from GameObject.Find. Time moves only through host.Step and host.Run, so a load
 * result or a delayed payment is seen only after enough of it has been run.
 */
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
        /// <summary>
        /// Keeps messages in arrival order with repeats, so the equality checks below also catch a
        /// message sent twice or one that should not have come.
        /// </summary>
        public readonly List<string> heard = new();
        public void APP_PAUSE() => heard.Add("APP_PAUSE");
        public void continueGame() => heard.Add("continueGame");
        public void nextStage() => heard.Add("nextStage");
        public void enableAdBtn() => heard.Add("enableAdBtn");
        public void adWatchComplete() => heard.Add("adWatchComplete");
    }

    /// <summary>
    /// The object's name is what decides which messages reach it; the Listener type is the same for
    /// all of them.
    /// </summary>
    internal static Listener Screen(string name) => new GameObject(name).AddComponent<Listener>();

    /// <summary>
    /// Order matters: the host comes first because the preferences are written through it, and the
    /// house-advert setting is in place before Init starts the first loads. Nothing has loaded when
    /// this returns, so a test that needs a ready advert must call Loaded first.
    /// </summary>
    internal static (HeadlessHost host, AdMobManager ads) Start(bool houseAds = true)
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt(PrefKeys.betweenGamesAds, 1);    // the advert between games, turned on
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
        // Counts how often a network is built. The provider is set before Init, and the second
        // Init and the scene change below must leave the count at 1.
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

        // Both changes of state send the same APP_PAUSE message, so one pause and one resume leave
        // two entries in each list.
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
        // The two runs bracket the random delay: nothing may have answered by 0.45 s, and all
        // three placements must have by 0.45 + 1.1 = 1.55 s.
        host.Run(0.45f);
        Assert.False(ads.IsInterstisialsAdReady || ads.IsInterstisialsAdReady2 || ads.isRewardLoaded);
        host.Run(1.1f);
        Assert.True(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2 && ads.isRewardLoaded);
    }

    /// <summary>
    /// Runs just past the 1.55 s by which the delay test expects all results. It serves for the
    /// first load and also for the reload that follows a closed advert.
    /// </summary>
    private static void Loaded(HeadlessHost host) => host.Run(1.6f);

    private static HouseBanner TopBanner(AdMobManager ads) => (HouseBanner)ads.banner;

    [Fact]
    public void The_between_games_advert_stays_away_until_the_player_turns_it_on_and_the_continue_advert_does_not_wait_for_that()
    {
        var (host, ads) = Start();
        // Overrides the 1 that Start wrote, after Init has already run. The manager must therefore
        // consult the preference when asked to show, which is also why SetBetweenGamesAds takes
        // effect further down without another Init.
        host.Prefs.SetInt(PrefKeys.betweenGamesAds, 0);   // as on a new install
        Loaded(host);
        ads.bannerShow();
        ads.ShowInterstitialAd();
        host.Step();
        Assert.Null(GameObject.Find("Panel_FullAd"));
        // The refused request must leave the banner alone; an advert that does show hides it.
        Assert.True(TopBanner(ads).isShown);
        ads.ShowInterstitialAd2();                          // asked for: a continue
        host.Step();
        Assert.NotNull(GameObject.Find("Panel_FullAd"));
        host.Run(6f);
        host.Click("btn_adclose");
        // Gives the placements time to load again, so the last show request depends on the
        // preference and not on an empty slot.
        Loaded(host);

        DesktopOptions.SetBetweenGamesAds(true);
        ads.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(GameObject.Find("Panel_FullAd"));
    }

    [Fact]
    public void The_between_games_advert_shows_when_ready_and_its_close_sends_nextStage()
    {
        var (host, ads) = Start();
        var arcade = Screen("AcadeManager");
        SceneManager.Register("Title", 0, () => new GameObject("UI Root"));
        Loaded(host);
        // A non-zero value to begin with, so that the 0 checked below proves that showing the
        // advert reset it.
        Vars.playTime = 3;
        ads.bannerShow();

        ads.ShowInterstitialAd();
        // The screen moves on at once; the advert stays up over the new scene.
        host.LoadScene("Title");
        host.Step();

        Assert.NotNull(GameObject.Find("Panel_FullAd"));
        // The Title scene adds its own root object after the advert was opened, yet the advert's
        // root must still come last in the list.
        Assert.Equal(HouseAds.RootName, Engine.RootObjects[^1].name);
        Assert.Equal(0, Vars.playTime);
        Assert.False(ads.IsInterstisialsAdReady);
        Assert.False(TopBanner(ads).isShown);
        // The close button is missing at first and has to be there after the 3 s run below, so a
        // click made straight away would find nothing.
        Assert.Null(GameObject.Find("btn_adclose"));

        host.Run(3f);
        host.Click("btn_adclose");

        Assert.Null(GameObject.Find("Panel_FullAd"));
        Assert.Empty(arcade.heard); // the arcade screen went with the old scene
        Assert.True(TopBanner(ads).isShown);
        Loaded(host);
        Assert.True(ads.IsInterstisialsAdReady);
    }

    [Fact]
    public void Closing_the_between_games_advert_tells_the_arcade_screen_to_go_on()
    {
        var (host, ads) = Start();
        var arcade = Screen("AcadeManager");
        Loaded(host);
        ads.ShowInterstitialAd();
        host.Run(3f);
        host.Click("btn_adclose");
        Assert.Equal(new[] { "nextStage" }, arcade.heard);
    }

    [Fact]
    public void A_show_request_before_any_load_result_shows_only_the_top_banner()
    {
        var (host, ads) = Start();
        Loaded(host);
        // Undoes the finished load by hand. With the flag down the request takes the not-ready
        // path: no panel opens, playTime keeps its 3, and the top banner gets a view even though
        // bannerShow was never called.
        ads.IsInterstisialsAdReady = false; // as while nothing has answered yet
        Vars.playTime = 3;

        ads.ShowInterstitialAd();
        host.Step();

        Assert.Null(GameObject.Find("Panel_FullAd"));
        Assert.Equal(3, Vars.playTime);
        Assert.NotNull(TopBanner(ads).view);
    }

    [Fact]
    public void Closing_the_continue_advert_sends_continueGame_to_every_single_player_screen()
    {
        var (host, ads) = Start();
        var screens = new[] { Screen("AcadeManager"), Screen("GameManager"), Screen("LevelManager") };
        Loaded(host);

        Assert.True(ads.IsInterstisialsAdReady2);
        ads.ShowInterstitialAd2();
        host.Step();
        // Showing uses up the advert at once, while continueGame waits for the close; the flag
        // comes back only after the reload at the end.
        Assert.False(ads.IsInterstisialsAdReady2);
        foreach (var s in screens) Assert.Empty(s.heard);

        host.Run(3f);
        host.Click("btn_adclose");

        foreach (var s in screens) Assert.Equal(new[] { "continueGame" }, s.heard);
        Loaded(host);
        Assert.True(ads.IsInterstisialsAdReady2);
    }

    [Fact]
    public void With_house_adverts_off_nothing_loads_and_every_flow_behaves_as_without_fill()
    {
        var (host, ads) = Start(houseAds: false);
        var shop = Screen("shop");
        host.Run(3f);

        // A failed between-games load still reads as ready; the show request then asks again.
        Assert.True(ads.IsInterstisialsAdReady);
        Assert.False(ads.IsInterstisialsAdReady2);
        Assert.False(ads.isRewardLoaded);
        Assert.Empty(shop.heard);

        // The between-games flag reads ready here, so the request goes down the show path and
        // resets playTime to 0 although no panel can open. That differs from the not-ready case,
        // where the count is kept.
        Vars.playTime = 2;
        ads.bannerShow();
        ads.ShowInterstitialAd();
        host.Step();
        Assert.Null(GameObject.Find("Panel_FullAd"));
        Assert.False(TopBanner(ads).isShown);
        Assert.Equal(0, Vars.playTime);

        ads.ShowInterstitialAd2();
        ads.rewardAdsShow();
        host.Run(3f);
        Assert.Null(GameObject.Find("Panel_FullAd"));
        Assert.Null(TopBanner(ads).view);
        Assert.Empty(shop.heard);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end()
    {
        var (host, ads) = Start();
        var shop = Screen("shop");
        Loaded(host);
        // The shop hears that a video is ready as soon as the load answers, without asking for it.
        Assert.Equal(new[] { "enableAdBtn" }, shop.heard);

        ads.rewardAdsShow();
        Assert.False(ads.isRewardLoaded);
        host.Run(5f);
        host.Click("btn_adclose");
        // Payment is held back after the close: it must not have arrived at 0.4 s and must have by
        // 0.4 + 0.2 = 0.6 s.
        host.Run(0.4f);
        Assert.DoesNotContain("adWatchComplete", shop.heard);
        host.Run(0.2f);
        Assert.Single(shop.heard, "adWatchComplete");

        // The next video loads by itself; closed early it pays nothing.
        Loaded(host);
        Assert.True(ads.isRewardLoaded);
        ads.rewardAdsShow();
        // Two seconds is enough for the close button to appear but not for the video to finish,
        // unlike the 5 s above. The further 1 s run outlasts the payment delay, so a late payment
        // would be caught.
        host.Run(2f);
        host.Click("btn_adclose");
        host.Run(1f);
        Assert.False(ads.completedAd);
        Assert.Single(shop.heard, "adWatchComplete");
    }

    [Fact]
    public void Both_reward_screens_hear_ready_and_paid_from_either_network()
    {
        var (host, ads) = Start();
        var screens = new[] { Screen("shop"), Screen("SelectStagePanel") };
        Loaded(host);
        foreach (var s in screens) Assert.Equal(new[] { "enableAdBtn" }, s.heard);

        ads.rewardAdsShow();
        host.Run(5f);
        host.Click("btn_adclose");
        host.Run(0.6f);
        foreach (var s in screens) Assert.Single(s.heard, "adWatchComplete");

        // The fallback network: its ready report reaches both, and its start clears the
        // between-games flag whichever placement it shows.
        ads.Initialize();
        // Cleared before the fallback's results can arrive, so what is heard from here on comes
        // after Initialize. The check below uses Contains because the main network reloads its own
        // video in the same period and may report too.
        foreach (var s in screens) s.heard.Clear();
        Loaded(host);
        foreach (var s in screens) Assert.Contains("enableAdBtn", s.heard);
        Assert.True(ads.IsInterstisialsAdReady);
        // Makes the main network look empty, which sends rewardAdsShow to the fallback.
        ads.isRewardLoaded = false;
        ads.rewardAdsShow();
        Assert.False(ads.IsInterstisialsAdReady);
        host.Run(5f);
        host.Click("btn_adclose");
        host.Run(0.6f);
        // The lists were emptied after the first payment, so a single entry here is the fallback's
        // own.
        foreach (var s in screens) Assert.Single(s.heard, "adWatchComplete");
    }

    [Fact]
    public void The_fallback_network_serves_when_the_main_one_has_nothing_and_pays_for_any_finish()
    {
        var (host, ads) = Start();
        var shop = Screen("shop");
        var arcade = Screen("AcadeManager");
        ads.Initialize();
        Loaded(host);

        // Lowering the main network's flag by hand is what routes the request to the fallback,
        // which loaded during the wait above. Closing its advert must send the same nextStage
        // message as the main network's.
        ads.IsInterstisialsAdReady = false;
        ads.ShowInterstitialAd();
        Assert.NotNull(GameObject.Find("Panel_FullAd"));
        host.Run(3f);
        host.Click("btn_adclose");
        Assert.Equal(new[] { "nextStage" }, arcade.heard);

        ads.isRewardLoaded = false;
        shop.heard.Clear();
        ads.rewardAdsShow();
        // Closed after 1 s, earlier than the 2 s that earns nothing on the main network, so the
        // payment below can only come from the fallback's looser rule.
        host.Run(1f);
        host.Click("btn_adclose"); // skipped: this network still pays
        host.Run(0.6f);
        Assert.Contains("adWatchComplete", shop.heard);
    }
}
