using System.Text;
using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// The platform-services object: the one door to adverts, sign-in, leaderboards, achievements and
/// the cloud save. Reached through <c>Singleton&lt;AdMobManager&gt;.Instance</c>, it lives on a
/// persistent object named "AdMobManager" and answers screens only by named messages.
/// On the desktop both advert networks are the house-advert network unless a host plugs real ones
/// in through the providers below.
/// </summary>
public class AdMobManager : Behaviour, IVideoAdListener
{
    // ----- where the outside services come from (host or tests may replace them before Init) -----

    public static Func<IAdNetwork> adNetworkProvider;
    public static Func<IVideoAdNetwork> videoAdNetworkProvider;
    public static Func<IGameServices> gameServicesProvider;

    // ----- adverts -----

    public bool isInit;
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

    // ----- game services -----

    public bool isLogin;
    public bool isFirst;
    public int autoLogin;
    public string leaderBoardId;
    public string allLeaderBoardId;
    public string arcadeLeaderBoardId;
    public string[] achivementIds;
    public IGameServices gameServices;

    // ----- cloud save -----

    public bool isAutoSave;
    public string loadData = "";

    public const string SaveName = "SAVE_GAME";

    // ----- settings -----

    public static string bannerUnitId => Settings.Get("ads.bannerUnit", "ca-app-pub-0000000000000000/0000000001");
    public static string interstitialUnitId => Settings.Get("ads.interstitialUnit", "ca-app-pub-0000000000000000/0000000002");
    public static string continueUnitId => Settings.Get("ads.continueUnit", "ca-app-pub-0000000000000000/0000000003");
    public static string rewardUnitId => Settings.Get("ads.rewardUnit", "ca-app-pub-0000000000000000/0000000004");
    public static string videoGameId => Settings.Get("ads.videoGameId", "1234567");

    public const string PlacementBanner = "banner";
    public const string PlacementInterstitial = "interstitial";
    public const string PlacementRewarded = "rewardedVideo";

    private static readonly string[] PauseReceivers = { "LevelManager", "GameManager", "AcadeManager" };
    private static readonly string[] ContinueReceivers = { "AcadeManager", "GameManager", "LevelManager" };
    private static readonly string[] RewardReceivers = { "shop", "SelectStagePanel" };

    public override void Awake()
    {
        leaderBoardId = GPGSIds.leaderboard_combined;
        allLeaderBoardId = GPGSIds.leaderboard_all;
        arcadeLeaderBoardId = GPGSIds.leaderboard_arcade;
        achivementIds = new[]
        {
            GPGSIds.achievement_score_3000, GPGSIds.achievement_score_5000, GPGSIds.achievement_score_10000,
            GPGSIds.achievement_score_30000, GPGSIds.achievement_score_50000,
        };
    }

    // =====================================================================================
    // Start-up and per-frame duties
    // =====================================================================================

    public void Init()
    {
        if (isInit) return;
        isInit = true;

        adNetwork = adNetworkProvider?.Invoke() ?? new HouseAdNetwork();
        videoAds = videoAdNetworkProvider?.Invoke() ?? new HouseVideoNetwork();
        adsSupported = adNetwork != null;

        if (adNetwork != null)
        {
            // Both banners live on the one banner unit, at the top, hidden until a screen asks.
            banner = adNetwork.CreateBanner(bannerUnitId, AdSize.Banner, AdPosition.Top);
            banner.OnAdLoaded += () => { };
            banner.OnAdFailedToLoad += _ => { };
            banner2 = adNetwork.CreateBanner(bannerUnitId, AdSize.MediumRectangle, AdPosition.Top);
            banner2.OnAdLoaded += () => { };
            banner2.OnAdFailedToLoad += _ => { };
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

        StartGameServices();
    }

    public override void Update()
    {
        FollowSignIn();
        // Developer shortcut: hide the fallback network's banner.
        if (DevMode.Enabled && Input.GetKeyDown(KeyCode.Alpha1) && videoAds != null)
        {
            Debug.Log("Hide");
            videoAds.HideBanner();
        }
    }

    /// <summary>The host broadcasts this when the app goes to the background and when it comes back.</summary>
    public void OnApplicationPause(bool paused)
    {
        foreach (var n in PauseReceivers) GameObject.SendMessageTo(n, "APP_PAUSE");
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

    // =====================================================================================
    // Banners
    // =====================================================================================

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

    // =====================================================================================
    // Full-screen adverts
    // =====================================================================================

    public void LoadInterstitialAd() => interstitial?.LoadAd();

    public void LoadInterstitialAd2() => interstitial2?.LoadAd();

    /// <summary>The between-games advert.</summary>
    public void ShowInterstitialAd()
    {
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
        if (adsSupported && interstitial != null)
        {
            if (interstitial.IsLoaded()) interstitial.Show();
            else interstitial.LoadAd();
        }
        bannerHide();
        ResetPlayTime();
    }

    /// <summary>The continue advert.</summary>
    public void ShowInterstitialAd2()
    {
        if (!IsInterstisialsAdReady2)
        {
            bannerShow_1();
            return;
        }
        if (adsSupported && interstitial2 != null)
        {
            if (interstitial2.IsLoaded()) interstitial2.Show();
            else interstitial2.LoadAd();
        }
        bannerHide();
        ResetPlayTime();
    }

    private void HandleInterstitialClosed()
    {
        bannerShow_1();
        LoadInterstitialAd();
        GameObject.SendMessageTo("AcadeManager", "nextStage");
    }

    private void HandleInterstitial2Closed()
    {
        bannerShow_1();
        LoadInterstitialAd2();
        foreach (var n in ContinueReceivers) GameObject.SendMessageTo(n, "continueGame");
    }

    // =====================================================================================
    // Rewarded video
    // =====================================================================================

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
        foreach (var n in RewardReceivers) GameObject.SendMessageTo(n, "adWatchComplete");
    }

    private void HandleRewardLoaded()
    {
        isRewardLoaded = true;
        foreach (var n in RewardReceivers) GameObject.SendMessageTo(n, "enableAdBtn");
    }

    private void HandleRewardClosed()
    {
        Invoke(nameof(continueGame), 0.5f);
        RequestRewardAd();
    }

    private bool FallbackReady(string placement) =>
        videoAds != null && videoAds.isInitialized && videoAds.IsReady(placement);

    // ----- the fallback network's reports -----

    public void OnAdReady(string placementId)
    {
        if (placementId == PlacementInterstitial) IsInterstisialsAdReady = true;
        else if (placementId == PlacementRewarded)
        {
            isRewardLoaded = true;
            foreach (var n in RewardReceivers) GameObject.SendMessageTo(n, "enableAdBtn");
        }
    }

    public void OnAdStarted(string placementId) => IsInterstisialsAdReady = false;

    public void OnAdFinished(string placementId, ShowResult result)
    {
        if (placementId == PlacementInterstitial)
        {
            bannerShow_1();
            GameObject.SendMessageTo("AcadeManager", "nextStage");
        }
        else if (placementId == PlacementRewarded)
        {
            // This network pays for any finish, watched or not.
            completedAd = true;
            Invoke(nameof(continueGame), 0.5f);
        }
    }

    public void OnAdError(string message) { }

    private static void ResetPlayTime()
    {
        // TODO: Vars.playTime = 0 once the global record lands.
    }

    // =====================================================================================
    // Sign-in
    // =====================================================================================

    private void StartGameServices()
    {
        gameServices = gameServicesProvider?.Invoke() ?? new LocalGameServices();
        gameServices.Activate(enableSavedGames: true, debugLog: true);
        autoLogin = PlayerPrefs.GetInt("autoLogin");
        if (autoLogin == 1 && !isLogin) login();
    }

    private void FollowSignIn()
    {
        if (gameServices == null) return;
        if (gameServices.isAuthenticated && !isLogin) logedIn();
        else if (isLogin && !gameServices.isAuthenticated) logedOut();
    }

    public void login()
    {
        Debug.Log("login");
        if (gameServices == null || gameServices.isAuthenticated) return;
        gameServices.Authenticate(ok =>
        {
            if (ok) logedIn();
        });
    }

    public bool connectCheck() => gameServices != null && gameServices.isAuthenticated && isLogin;

    public void logedIn()
    {
        autoLogin = 1;
        PlayerPrefs.SetInt("autoLogin", 1);
        isLogin = true;
        if (!isFirst)
        {
            isFirst = true;
            // TODO: sendStage(Vars.curLevel) once the global record lands.
            if (PlayerPrefs.GetInt("loadGame") < 1)
            {
                PlayerPrefs.SetInt("loadGame", 1);
                ShowSavedGamesUI();
            }
        }
        gameServices.SetPopupPosition(AdPosition.Top);
    }

    public void logedOut()
    {
        autoLogin = 0;
        PlayerPrefs.SetInt("autoLogin", 0);
        isLogin = false;
    }

    /// <summary>The signed-in player's display name (empty when signed out).</summary>
    public string userName => gameServices?.isAuthenticated == true ? gameServices.userName ?? "" : "";

    /// <summary>The signed-in player's avatar picture address (possibly empty).</summary>
    public string userImageUrl => gameServices?.isAuthenticated == true ? gameServices.userImageUrl ?? "" : "";

    // =====================================================================================
    // Scores, screens, achievements
    // =====================================================================================

    private void Report(long score, string boardId)
    {
        if (!connectCheck()) return;
        gameServices.ReportScore(score, boardId);
    }

    public void sendStage(int starCount) => Report(starCount, GPGSIds.leaderboard_level);

    public void sendClassic(int score) => Report(score, GPGSIds.leaderboard_classic);

    public void sendArcade(int point) => Report(point, GPGSIds.leaderboard_arcade_score);

    public void sendMulti(int score) => Report(score, GPGSIds.leaderboard_multi);

    public void submitArcadeScore(int score) => Report(score, arcadeLeaderBoardId);

    /// <summary>Reports the score followed by the classic mission level in three digits
    /// (1234 at level 7 gives 1234007) and the plain score to the overall board.</summary>
    public void submitScore(int boardId, int score)
    {
        if (!connectCheck()) return;
        // TODO: combined value with Vars.level once the global record lands.
        gameServices.ReportScore(score, allLeaderBoardId);
    }

    public void showAllLeaderBoard() => gameServices?.ShowLeaderboardUI(allLeaderBoardId);

    public void showArcadeLeaderBoard() => gameServices?.ShowLeaderboardUI(arcadeLeaderBoardId);

    public void showLeaderBoard()
    {
        if (!connectCheck()) login();
    }

    public void showAchivement()
    {
        if (connectCheck()) gameServices.ShowAchievementsUI();
        else login();
    }

    public void achivementComplete(int index)
    {
        if (!connectCheck() || index < 0 || index >= achivementIds.Length) return;
        gameServices.ReportProgress(achivementIds[index], 100.0);
    }

    // =====================================================================================
    // Cloud save
    // =====================================================================================

    public void saveGame()
    {
        if (!connectCheck()) { login(); return; }
        isAutoSave = false;
        OpenSavedGame();
    }

    public void autoSaveGame()
    {
        if (!connectCheck()) return;
        isAutoSave = true;
        OpenSavedGame();
    }

    public void ShowSavedGamesUI()
    {
        if (!connectCheck()) { login(); return; }
        // TODO: chooser and load once the global record lands.
    }

    private void OpenSavedGame()
    {
        // TODO: write the record once the global record lands.
    }

    /// <summary>The record as UTF-16 little-endian bytes, two per character, no byte-order mark.</summary>
    public byte[] GetBytes() => EncodeText(BuildRecord());

    public string GetString(byte[] bytes) => DecodeText(bytes);

    public void setLoadData()
    {
        // TODO: apply the loaded record once the global record lands.
    }

    /// <summary>The saved game's cover: the game library cannot read the screen, so there is none.</summary>
    public Texture2D getScreenshot() => null;

    private string BuildRecord()
    {
        // TODO: the eleven members from the global record.
        return "{}";
    }

    public static byte[] EncodeText(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)(text[i] & 0xFF);
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return bytes;
    }

    public static string DecodeText(byte[] bytes)
    {
        if (bytes == null) return "";
        var sb = new StringBuilder((bytes.Length + 1) / 2);
        for (int i = 0; i < bytes.Length; i += 2)
        {
            if (i + 1 < bytes.Length) sb.Append((char)(bytes[i] | (bytes[i + 1] << 8)));
            else sb.Append((char)bytes[i]);
        }
        return sb.ToString();
    }
}
