using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>
/// The platform-services object: the one door to adverts, sign-in, leaderboards, achievements and
/// the cloud save. Reached through <c>Singleton&lt;AdMobManager&gt;.Instance</c>, it lives on a
/// persistent object named "AdMobManager" and answers screens only by named messages.
///
/// Each service is a class of its own (<see cref="Adverts"/>, <see cref="SignIn"/>,
/// <see cref="Leaderboards"/>, <see cref="Achievements"/>, <see cref="CloudSave"/>); this object
/// starts them, runs their per-frame duty and keeps the operation and field names the screens and
/// the scene data call, each handed to its service.
/// On the desktop both advert networks are the house-advert network unless a host plugs real ones
/// in through the providers below.
/// </summary>
public class AdMobManager : Singleton<AdMobManager>, IStageBoard
{
    // ----- where the outside services come from (host or tests may replace them before Init) -----

    public static Func<IAdNetwork> adNetworkProvider;
    public static Func<IVideoAdNetwork> videoAdNetworkProvider;
    public static Func<IGameServices> gameServicesProvider;

    static AdMobManager() => Engine.OnReset(() =>
    {
        adNetworkProvider = null;
        videoAdNetworkProvider = null;
        gameServicesProvider = null;
    });

    public readonly Adverts adverts;
    public readonly SignIn signIn;
    public Leaderboards leaderboards { get; private set; }
    public Achievements achievements { get; private set; }
    public readonly CloudSave cloudSave;

    public bool isInit { get; private set; }

    public const string SaveName = CloudSave.SaveName;
    public const string DamagedToast = CloudSave.DamagedToast;
    public const string PlacementBanner = Adverts.PlacementBanner;
    public const string PlacementInterstitial = Adverts.PlacementInterstitial;
    public const string PlacementRewarded = Adverts.PlacementRewarded;

    private static readonly string[] PauseReceivers = { "LevelManager", "GameManager", "AcadeManager" };

    public AdMobManager()
    {
        adverts = new Adverts(this);
        signIn = new SignIn(this);
        cloudSave = new CloudSave(signIn);
    }

    public override void Awake()
    {
        // the board and achievement identifiers are installation settings, read once they are in
        leaderboards = new Leaderboards(signIn);
        achievements = new Achievements(signIn);
    }

    // ----- start-up and per-frame duties -----

    public void Init()
    {
        if (isInit) return;
        isInit = true;

        // The battle shows a signed-in player under the profile name the player chose (on our
        // server: the name given at the first sign-in); without one the battle transport makes up
        // a "Player NNNN" name, so two players never share a name by accident and nothing of the
        // computer's account is sent to strangers.
        Quadfall.Battle.RTMManager.SignedInUserName = () => !isLogin ? null
            : gameServices is LocalGameServices || gameServices == null ? Settings.Get("profile.name", "").Trim()
            : (gameServices.userName ?? "").Trim();

        adverts.Start(adNetworkProvider?.Invoke() ?? new HouseAdNetwork(), videoAdNetworkProvider?.Invoke() ?? new HouseVideoNetwork());
        signIn.Start(gameServicesProvider?.Invoke() ?? new LocalGameServices());
    }

    public override void Update()
    {
        signIn.Follow();
        // Developer shortcut: hide the fallback network's banner.
        if (DevMode.Enabled && Input.GetKeyDown(KeyCode.Alpha1) && adverts.videoAds != null)
        {
            Debug.Log("Hide");
            adverts.videoAds.HideBanner();
        }
    }

    /// <summary>The host broadcasts this when the app goes to the background and when it comes back.</summary>
    public void OnApplicationPause(bool paused)
    {
        foreach (var n in PauseReceivers) GameObject.SendMessageTo(n, "APP_PAUSE");
    }

    // ----- adverts -----

    public bool isTest { get => adverts.isTest; set => adverts.isTest = value; }
    public bool adsSupported { get => adverts.adsSupported; set => adverts.adsSupported = value; }
    public IBannerAd banner { get => adverts.banner; set => adverts.banner = value; }
    public IBannerAd banner2 { get => adverts.banner2; set => adverts.banner2 = value; }
    public IFullScreenAd interstitial { get => adverts.interstitial; set => adverts.interstitial = value; }
    public bool IsInterstisialsAdReady { get => adverts.IsInterstisialsAdReady; set => adverts.IsInterstisialsAdReady = value; }
    public IFullScreenAd interstitial2 { get => adverts.interstitial2; set => adverts.interstitial2 = value; }
    public bool IsInterstisialsAdReady2 { get => adverts.IsInterstisialsAdReady2; set => adverts.IsInterstisialsAdReady2 = value; }
    public IRewardedAd rewardBasedVideo { get => adverts.rewardBasedVideo; set => adverts.rewardBasedVideo = value; }
    public bool isRewardLoaded { get => adverts.isRewardLoaded; set => adverts.isRewardLoaded = value; }
    public bool completedAd { get => adverts.completedAd; set => adverts.completedAd = value; }
    public IAdNetwork adNetwork => adverts.adNetwork;
    public IVideoAdNetwork videoAds => adverts.videoAds;

    public static string bannerUnitId => Adverts.bannerUnitId;
    public static string interstitialUnitId => Adverts.interstitialUnitId;
    public static string continueUnitId => Adverts.continueUnitId;
    public static string rewardUnitId => Adverts.rewardUnitId;
    public static string videoGameId => Adverts.videoGameId;

    public void Initialize() => adverts.Initialize();
    public void bannerShow() => adverts.bannerShow();
    public void bannerShow_1() => adverts.bannerShow_1();
    public void bannerShow_2() => adverts.bannerShow_2();
    public void bannerHide() => adverts.bannerHide();
    public void LoadInterstitialAd() => adverts.LoadInterstitialAd();
    public void LoadInterstitialAd2() => adverts.LoadInterstitialAd2();
    public void ShowInterstitialAd() => adverts.ShowInterstitialAd();
    public void ShowInterstitialAd2() => adverts.ShowInterstitialAd2();
    public void RequestRewardAd() => adverts.RequestRewardAd();
    public bool isRewardAdsReady() => adverts.isRewardAdsReady();
    public void rewardAdsShow() => adverts.rewardAdsShow();
    /// <summary>Pays a watched video (also the timed call the rewarded video's close starts).</summary>
    public void continueGame() => adverts.continueGame();

    // ----- sign-in -----

    public bool isLogin { get => signIn.isLogin; set => signIn.isLogin = value; }
    public bool isFirst { get => signIn.isFirst; set => signIn.isFirst = value; }
    public int autoLogin { get => signIn.autoLogin; set => signIn.autoLogin = value; }
    public IGameServices gameServices { get => signIn.gameServices; set => signIn.gameServices = value; }

    public void login() => signIn.login();
    /// <summary>Signs in, then goes on with <paramref name="then"/> (the button that asked for it).</summary>
    public void loginThen(Action then) => signIn.login(then);
    public bool connectCheck() => signIn.connectCheck();
    public void logedIn() => signIn.logedIn();
    public void logedOut() => signIn.logedOut();
    public string userName => signIn.userName;
    public string userImageUrl => signIn.userImageUrl;

    // ----- leaderboards and achievements -----

    public string leaderBoardId { get => leaderboards.leaderBoardId; set => leaderboards.leaderBoardId = value; }
    public string allLeaderBoardId { get => leaderboards.allLeaderBoardId; set => leaderboards.allLeaderBoardId = value; }
    public string arcadeLeaderBoardId { get => leaderboards.arcadeLeaderBoardId; set => leaderboards.arcadeLeaderBoardId = value; }
    public string[] achivementIds { get => achievements.achivementIds; set => achievements.achivementIds = value; }

    public void sendStage(int stage) => leaderboards.sendStage(stage);
    public void sendClassic(int score) => leaderboards.sendClassic(score);
    public void sendArcade(int point) => leaderboards.sendArcade(point);
    public void sendMulti(int score) => leaderboards.sendMulti(score);
    public void submitArcadeScore(int score) => leaderboards.submitArcadeScore(score);
    public void submitScore(int boardId, int score) => leaderboards.submitScore(boardId, score);
    public void showAllLeaderBoard() => leaderboards.showAllLeaderBoard();
    public void showArcadeLeaderBoard() => leaderboards.showArcadeLeaderBoard();
    public void showLeaderBoard() => leaderboards.showLeaderBoard();
    public void showAchivement() => achievements.showAchivement();
    public void achivementComplete(int index) => achievements.achivementComplete(index);

    // ----- cloud save -----

    public bool isAutoSave { get => cloudSave.isAutoSave; set => cloudSave.isAutoSave = value; }
    public string loadData { get => cloudSave.loadData; set => cloudSave.loadData = value; }

    public void saveGame() => cloudSave.saveGame();
    public void autoSaveGame() => cloudSave.autoSaveGame();
    public void ShowSavedGamesUI() => cloudSave.ShowSavedGamesUI();
    public byte[] GetBytes() => cloudSave.GetBytes();
    public string GetString(byte[] bytes) => cloudSave.GetString(bytes);
    public void setLoadData() => cloudSave.setLoadData();
    public Texture2D getScreenshot() => cloudSave.getScreenshot();
    public static (int x, int y, int w, int h) CoverRect(int width, int height) => CloudSave.CoverRect(width, height);
    public static byte[] EncodeText(string text) => CloudSave.EncodeText(text);
    public static string DecodeText(byte[] bytes) => CloudSave.DecodeText(bytes);
}
