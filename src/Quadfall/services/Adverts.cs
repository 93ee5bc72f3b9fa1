using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>
/// The advert side of the platform-services object: the two banners, the between-games and the
/// continue adverts, the rewarded video and the fallback video network. Screens call it through
/// <see cref="AdMobManager"/>; it answers them by named messages. Its timed call ("continueGame",
/// half a second after a video closes) runs on the persistent object, which hands it back here.
/// </summary>
public sealed class Adverts : IVideoAdListener
{
    public const string PlacementBanner = "banner";
    public const string PlacementInterstitial = "interstitial";
    public const string PlacementRewarded = "rewardedVideo";

    public static string bannerUnitId => Settings.Get("ads.bannerUnit", "ca-app-pub-0000000000000000/0000000001");
    public static string interstitialUnitId => Settings.Get("ads.interstitialUnit", "ca-app-pub-0000000000000000/0000000002");
    public static string continueUnitId => Settings.Get("ads.continueUnit", "ca-app-pub-0000000000000000/0000000003");
    public static string rewardUnitId => Settings.Get("ads.rewardUnit", "ca-app-pub-0000000000000000/0000000004");
    public static string videoGameId => Settings.Get("ads.videoGameId", "1234567");

    private static readonly string[] ContinueReceivers = { "AcadeManager", "GameManager", "LevelManager" };
    private static readonly string[] RewardReceivers = { "shop", "SelectStagePanel" };

    private readonly Behaviour owner;

    public Adverts(Behaviour owner) => this.owner = owner;

    /// <summary>Banners are also handled where the advert platform is missing.</summary>
    public bool isTest;
    /// <summary>An advert network is present (on the phone: running on Android).</summary>
    public bool adsSupported;
    public IBannerAd banner;
    public IBannerAd banner2;
    public IFullScreenAd interstitial;
    public bool IsInterstisialsAdReady;
    public IFullScreenAd interstitial2;
    public bool IsInterstisialsAdReady2;
    public IRewardedAd rewardBasedVideo;
    public bool isRewardLoaded;
    public bool completedAd;

    public IAdNetwork adNetwork;
    /// <summary>The second (fallback) video network.</summary>
    public IVideoAdNetwork videoAds;

    /// <summary>Creates and loads every advert (banners hidden); the fallback network only on request.</summary>
    public void Start(IAdNetwork network, IVideoAdNetwork video)
    {
        adNetwork = network;
        videoAds = video;
        adsSupported = adNetwork != null;

        if (adNetwork != null)
        {
            // Both banners live on the one banner unit, at the top, hidden until a screen asks.
            // Their load results change nothing here.
            banner = adNetwork.CreateBanner(bannerUnitId, AdSize.Banner, AdPosition.Top);
            banner2 = adNetwork.CreateBanner(bannerUnitId, AdSize.MediumRectangle, AdPosition.Top);
            banner.LoadAd();
            banner2.LoadAd();
            banner.Hide();
            banner2.Hide();

            interstitial = adNetwork.CreateInterstitial(interstitialUnitId);
            interstitial.OnAdLoaded += () => IsInterstisialsAdReady = true;
            // A failed load still marks it ready: the next show request then finds nothing loaded
            // and asks for a new one.
            interstitial.OnAdFailedToLoad += _ => IsInterstisialsAdReady = true;
            interstitial.OnAdOpening += () => IsInterstisialsAdReady = false;
            interstitial.OnAdClosed += HandleInterstitialClosed;
            interstitial.LoadAd();

            interstitial2 = adNetwork.CreateInterstitial(continueUnitId);
            interstitial2.OnAdLoaded += () => IsInterstisialsAdReady2 = true;
            interstitial2.OnAdFailedToLoad += _ => IsInterstisialsAdReady2 = false;
            interstitial2.OnAdOpening += () => IsInterstisialsAdReady2 = false;
            interstitial2.OnAdClosed += HandleInterstitial2Closed;
            interstitial2.LoadAd();

            rewardBasedVideo = adNetwork.RewardedVideo;
            rewardBasedVideo.OnAdLoaded += HandleRewardLoaded;
            rewardBasedVideo.OnAdRewarded += _ => completedAd = true;
            rewardBasedVideo.OnAdClosed += HandleRewardClosed;
            RequestRewardAd();
        }

        // The fallback network is started only on request (setting "ads.fallback").
        if (Settings.GetBool("ads.fallback", false)) Initialize();
    }

    /// <summary>Starts the fallback video network, when it says this platform is supported.</summary>
    public void Initialize()
    {
        if (videoAds == null || !videoAds.isSupported) return;
        videoAds.AddListener(this);
        videoAds.Initialize(videoGameId, false);
        videoAds.SetBannerPosition(AdPosition.TopCenter);
        videoAds.ShowBanner(PlacementBanner);
    }

    private bool BannersHandled => adsSupported || isTest;

    // ----- banners -----

    public void bannerShow()
    {
        if (!BannersHandled) return;
        if (videoAds != null && videoAds.isInitialized && videoAds.isBannerLoaded) videoAds.ShowBanner(PlacementBanner);
        else banner?.Show();
    }

    public void bannerShow_1()
    {
        if (!BannersHandled) return;
        bannerShow();
        banner2?.Hide();
    }

    public void bannerShow_2()
    {
        if (!BannersHandled) return;
        videoAds?.HideBanner();
        banner?.Hide();
        banner2?.Show();
    }

    public void bannerHide()
    {
        if (!BannersHandled) return;
        videoAds?.HideBanner();
        banner?.Hide();
        banner2?.Hide();
    }

    // ----- full-screen adverts -----

    public void LoadInterstitialAd() => interstitial?.LoadAd();

    public void LoadInterstitialAd2() => interstitial2?.LoadAd();

    /// <summary>The between-games advert.</summary>
    public void ShowInterstitialAd()
    {
        // Off unless the player turned it on (settings panel).
        if (!DesktopOptions.betweenGamesAds)
        {
            bannerShow_1();
            return;
        }
        if (!IsInterstisialsAdReady)
        {
            if (FallbackReady(PlacementInterstitial))
            {
                bannerHide();
                ResetPlayTime();
                videoAds.Show(PlacementInterstitial);
            }
            else bannerShow_1();
            return;
        }
        ShowOrLoad(interstitial);
    }

    /// <summary>The continue advert.</summary>
    public void ShowInterstitialAd2()
    {
        if (!IsInterstisialsAdReady2)
        {
            bannerShow_1();
            return;
        }
        ShowOrLoad(interstitial2);
    }

    /// <summary>Shows the full-screen advert when it is loaded, else asks for a new one; either way
    /// the banners end hidden and the games count starts again.</summary>
    private void ShowOrLoad(IFullScreenAd ad)
    {
        if (adsSupported && ad != null)
        {
            if (ad.IsLoaded()) ad.Show();
            else ad.LoadAd();
        }
        bannerHide();
        ResetPlayTime();
    }

    private void HandleInterstitialClosed()
    {
        bannerShow_1();
        LoadInterstitialAd();
        Quadfall.Replays.ReplayRecorder.Tell("AcadeManager", "nextStage");
    }

    private void HandleInterstitial2Closed()
    {
        bannerShow_1();
        LoadInterstitialAd2();
        foreach (var n in ContinueReceivers) Quadfall.Replays.ReplayRecorder.Tell(n, "continueGame");
    }

    // ----- rewarded video -----

    public void RequestRewardAd() => rewardBasedVideo?.LoadAd(rewardUnitId);

    public bool isRewardAdsReady() => isRewardLoaded;

    public void rewardAdsShow()
    {
        if (isRewardLoaded && rewardBasedVideo != null)
        {
            isRewardLoaded = false;
            completedAd = false;
            rewardBasedVideo.Show();
        }
        else if (FallbackReady(PlacementRewarded))
        {
            isRewardLoaded = false;
            videoAds.Show(PlacementRewarded);
        }
    }

    /// <summary>Pays a watched video: the open shop or stage-select screen adds the stars.</summary>
    public void continueGame()
    {
        if (!completedAd) return;
        foreach (var n in RewardReceivers) Quadfall.Replays.ReplayRecorder.Tell(n, "adWatchComplete");
    }

    private void HandleRewardLoaded()
    {
        isRewardLoaded = true;
        foreach (var n in RewardReceivers) Quadfall.Replays.ReplayRecorder.Tell(n, "enableAdBtn");
    }

    private void HandleRewardClosed()
    {
        owner.Invoke(nameof(continueGame), 0.5f);
        RequestRewardAd();
    }

    private bool FallbackReady(string placement) =>
        videoAds != null && videoAds.isInitialized && videoAds.IsReady(placement);

    // ----- the fallback network's reports -----

    public void OnAdReady(string placementId)
    {
        if (placementId == PlacementInterstitial) IsInterstisialsAdReady = true;
        else if (placementId == PlacementRewarded) HandleRewardLoaded();
    }

    public void OnAdStarted(string placementId) => IsInterstisialsAdReady = false;

    public void OnAdFinished(string placementId, ShowResult result)
    {
        if (placementId == PlacementInterstitial)
        {
            bannerShow_1();
            Quadfall.Replays.ReplayRecorder.Tell("AcadeManager", "nextStage");
        }
        else if (placementId == PlacementRewarded)
        {
            // This network pays for any finish, watched or not.
            completedAd = true;
            owner.Invoke(nameof(continueGame), 0.5f);
        }
    }

    public void OnAdError(string message) { }

    private static void ResetPlayTime() => Vars.playTime = 0;
}
