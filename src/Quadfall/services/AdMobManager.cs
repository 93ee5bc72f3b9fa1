using System.Text;
using System.Text.Json;
using System.Globalization;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>
/// The platform-services object: the one door to adverts, sign-in, leaderboards, achievements and
/// the cloud save. Reached through <c>Singleton&lt;AdMobManager&gt;.Instance</c>, it lives on a
/// persistent object named "AdMobManager" and answers screens only by named messages.
/// On the desktop both advert networks are the house-advert network unless a host plugs real ones
/// in through the providers below.
/// </summary>
public class AdMobManager : Singleton<AdMobManager>, IVideoAdListener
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

    static AdMobManager() => Engine.OnReset(() =>
    {
        adNetworkProvider = null;
        videoAdNetworkProvider = null;
        gameServicesProvider = null;
    });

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

        // The battle shows a signed-in player under the profile name the player chose (on our
        // server: the name given at the first sign-in); without one the battle transport makes up
        // a "Player NNNN" name, so two players never share a name by accident and nothing of the
        // computer's account is sent to strangers.
        Quadfall.Battle.RTMManager.SignedInUserName = () => !isLogin ? null
            : gameServices is LocalGameServices || gameServices == null ? Settings.Get("profile.name", "").Trim()
            : (gameServices.userName ?? "").Trim();

        adNetwork = adNetworkProvider?.Invoke() ?? new HouseAdNetwork();
        videoAds = videoAdNetworkProvider?.Invoke() ?? new HouseVideoNetwork();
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
        else if (placementId == PlacementRewarded) HandleRewardLoaded();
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

    private static void ResetPlayTime() => Vars.playTime = 0;

    // =====================================================================================
    // Sign-in
    // =====================================================================================

    private void StartGameServices()
    {
        gameServices = gameServicesProvider?.Invoke() ?? new LocalGameServices();
        gameServices.Activate(enableSavedGames: true, debugLog: true);
        autoLogin = PlayerPrefs.GetInt(PrefKeys.autoLogin);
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
        PlayerPrefs.SetInt(PrefKeys.autoLogin, 1);
        isLogin = true;
        if (!isFirst)
        {
            isFirst = true;
            sendStage(Vars.curLevel);
            if (PlayerPrefs.GetInt(PrefKeys.loadGame) < 1)
            {
                PlayerPrefs.SetInt(PrefKeys.loadGame, 1);
                ShowSavedGamesUI();
            }
        }
        gameServices.SetPopupPosition(AdPosition.Top);
    }

    public void logedOut()
    {
        autoLogin = 0;
        PlayerPrefs.SetInt(PrefKeys.autoLogin, 0);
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
        var t = score.ToString(CultureInfo.InvariantCulture);
        if (Vars.level < 10) t += "00";
        else if (Vars.level < 100) t += "0";
        if (Vars.level > Vars.maxLevel)
        {
            Vars.level = Vars.maxLevel;
            PlayerPrefs.SetInt(PrefKeys.level, Vars.level);
        }
        // The score, then the level as digits: zero padding in front of the level keeps it three wide.
        var combined = long.Parse(t, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                       + Vars.level.ToString(CultureInfo.InvariantCulture);
        gameServices.ReportScore(long.Parse(combined, CultureInfo.InvariantCulture), leaderBoardId);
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
        RequestCover();
        OpenSavedGame();
    }

    public void autoSaveGame()
    {
        if (!connectCheck()) return;
        isAutoSave = true;
        RequestCover();
        OpenSavedGame();
    }

    /// <summary>The cover strip: W/10 + W/3 high, centred a quarter of the screen above the middle
    /// (y counted from the bottom edge). The host reads it after this frame is drawn, before the
    /// saved game's answer comes back.</summary>
    public static (int x, int y, int w, int h) CoverRect(int width, int height)
    {
        int h = width / 10 + width / 3;
        return (0, (height / 2 - h / 2) + height / 4, width, h);
    }

    private static void RequestCover()
    {
        var (x, y, w, h) = CoverRect(Screen.width, Screen.height);
        ScreenCapture.Request(x, y, w, h);
    }

    public void ShowSavedGamesUI()
    {
        if (!connectCheck()) { login(); return; }
        var saves = gameServices.SavedGames;
        if (saves == null) return;
        saves.ShowSelectUI("CONTINUE GAME?", 1, false, false, (picked, game) =>
        {
            if (!picked || game == null) return;
            saves.Open(game.fileName, (opened, g) =>
            {
                if (!opened || g == null) return;
                saves.Read(g, (read, data) =>
                {
                    if (!read) return;
                    var text = GetString(data);
                    // A damaged record, or one of another game, replaces nothing.
                    if (RefuseRecord(text)) return;
                    loadData = text;
                    Toast.Show("LOAD COMPLETE");
                    setLoadData();
                });
            });
        });
    }

    private void OpenSavedGame()
    {
        var saves = gameServices?.SavedGames;
        if (saves == null) return;
        saves.Open(SaveName, (opened, game) =>
        {
            if (!opened || game == null) return;
            var shot = getScreenshot();
            saves.Commit(game, SaveName, shot?.encoded, GetBytes(), (written, _) =>
            {
                if (written && !isAutoSave) Toast.Show("SAVE COMPLETE");
            });
        });
    }

    /// <summary>The record as UTF-16 little-endian bytes, two per character, no byte-order mark.</summary>
    public byte[] GetBytes() => EncodeText(BuildRecord());

    public string GetString(byte[] bytes) => DecodeText(bytes);

    public const string DamagedToast = "SAVED GAME DAMAGED: NOT LOADED";

    /// <summary>True (with a toast saying so) when the record is damaged or not this game's.</summary>
    private static bool RefuseRecord(string text)
    {
        var why = CloudSaveRecord.Refusal(text);
        if (why == null) return false;
        Debug.Log("saved game refused: " + why);
        Toast.Show(DamagedToast);
        return true;
    }

    /// <summary>
    /// Applies the record in <see cref="loadData"/> to the global record and the store, then starts
    /// the title screen again. A damaged record (not JSON, a member missing or out of range, see
    /// <see cref="CloudSaveRecord"/>) changes nothing and says so.
    /// </summary>
    public void setLoadData()
    {
        if (RefuseRecord(loadData)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(loadData ?? "");
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            Debug.Log("saved game is not readable");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object) return;

        if (Member(root, "bgm", out var v)) { Vars.bgm = v; PlayerPrefs.SetInt(PrefKeys.bgm, v); }
        if (Member(root, "snd", out v)) { Vars.snd = v; PlayerPrefs.SetInt(PrefKeys.snd, v); }
        if (Member(root, "hand", out v)) { Vars.hand = v; PlayerPrefs.SetInt(PrefKeys.hand, v); }
        if (Member(root, "level", out v)) { Vars.level = v; PlayerPrefs.SetInt(PrefKeys.level, v); }
        if (Member(root, "winCount", out v)) PlayerPrefs.SetInt(PrefKeys.winCount, v);

        if (root.TryGetProperty("clearLevel", out var cl) && cl.ValueKind == JsonValueKind.String)
        {
            PlayerPrefs.SetString(PrefKeys.clearLevel, cl.GetString() ?? "");
            // The record replaces the whole list, so the highest cleared stage is the record's:
            // loadVars below rebuilds levelArr and curLevel from the list just stored.
            Vars.curLevel = 0;
        }

        if (Member(root, "loseCount", out v)) PlayerPrefs.SetInt(PrefKeys.loseCount, v);
        if (Member(root, "pointCount", out v)) PlayerPrefs.SetInt(PrefKeys.pointCount, v);
        if (Member(root, "levelCount", out v)) { Vars.levelCount = v; PlayerPrefs.SetInt(PrefKeys.levelCount, v); }
        if (Member(root, "bestScore", out v)) PlayerPrefs.SetInt(PrefKeys.bestScore, v);
        // Records from before the star balance was saved keep the local balance.
        if (loadData.Contains("goldCount") && Member(root, "goldCount", out v))
        {
            Vars.starCount = v;
            PlayerPrefs.SetInt(PrefKeys.star, v);
        }

        Vars.loadVars();
        SceneManager.LoadScene("Title");
    }

    private static bool Member(JsonElement root, string name, out int value)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var m)) return false;
        var text = m.ValueKind == JsonValueKind.String ? m.GetString() : m.ValueKind == JsonValueKind.Number ? m.GetRawText() : null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The saved game's cover: the strip the host read for this save (none headless).</summary>
    public Texture2D getScreenshot() => ScreenCapture.last;

    /// <summary>The eleven members, every value a quoted decimal (the clear list as stored).</summary>
    private static string BuildRecord()
    {
        static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
        var members = new (string name, string value)[]
        {
            ("bgm", I(Vars.bgm)),
            ("snd", I(Vars.snd)),
            ("hand", I(Vars.hand)),
            ("level", I(Vars.level)),
            ("clearLevel", PlayerPrefs.GetString(PrefKeys.clearLevel) ?? ""),
            ("winCount", I(PlayerPrefs.GetInt(PrefKeys.winCount))),
            ("loseCount", I(PlayerPrefs.GetInt(PrefKeys.loseCount))),
            ("pointCount", I(PlayerPrefs.GetInt(PrefKeys.pointCount))),
            ("levelCount", I(Vars.levelCount)),
            ("goldCount", I(Vars.starCount)),
            ("bestScore", I(PlayerPrefs.GetInt(PrefKeys.bestScore))),
        };
        var sb = new StringBuilder("{");
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(members[i].name).Append("\":\"").Append(members[i].value).Append('"');
        }
        return sb.Append('}').ToString();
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
