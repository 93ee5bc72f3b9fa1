using System.Globalization;
using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>
/// The title screen's controller: the launches of the four modes, the settings panel, the exit
/// dialog, the leaderboard chooser, the cloud-save buttons, the review and more-games links and
/// the star shop. Every button calls an operation of this object by name. Arrows move a focus
/// frame over the buttons of the topmost panel and Return presses the focused one; the back key
/// closes the topmost panel. The desktop settings and the key bindings are in the partial files
/// TitleManager.Settings.cs and TitleManager.Keys.cs.
/// </summary>
public sealed partial class TitleManager : Behaviour
{
    // Parked panels are marked ParkedAside (TitleScene): on a wide window these places are in sight.
    public static readonly Vector3 SettingPanelAway = new(-2500, 0, 0);
    public static readonly Vector3 ExitPanelAway = new(-1500, 0, 0);
    public static readonly Vector3 RankPanelAway = new(-3500, 0, 0);
    public static readonly Vector3 ResetPanelAway = new(-4500, 0, 0);
    public static readonly Vector3 KeysPanelAway = new(-5500, 0, 0);

    /// <summary>Scene names of the four modes and the cross-promotion panel.</summary>
    public const string ClassicScene = "Main2", StageSelectScene = "StageSelect", ArcadeScene = "Arcade2",
        BattleScene = "Multi", MoreScene = "More";

    public UISprite sndBtn, bgmBtn;
    public UISprite leftBtn, rightBtn;
    public GameObject rotateBtn;
    public UISprite shadowBtn, quickdownBtn;
    /// <summary>The line beside each of the two switches while they are locked.</summary>
    public UILabel shadowLockTxt, quickdownLockTxt;

    /// <summary>Until a stage is cleared every start turns the ghost piece and quick drop off; the
    /// panel says so rather than offer switches that would not hold.</summary>
    public const string LockedLine = "off until a stage is cleared";
    public GameObject exitPanel;
    public GameObject shopPanel;
    public GameObject bg;
    public GameObject blind;
    public GameObject settingPanel;
    public GameObject selectRankPanel;
    public bool isSet { get; private set; }
    public bool isExit { get; private set; }
    public bool isSelectLeaderBoard { get; private set; }
    public bool isShop;
    public UILabel starCountTxt;
    public UILabel versionTxt;
    /// <summary>The title's own buttons (the focus layer when no panel is open).</summary>
    public GameObject menu;
    /// <summary>A line under the buttons for short notices ("... is not built yet").</summary>
    public UILabel noticeTxt;
    /// <summary>The confirmation asked before <see cref="reset"/> erases everything.</summary>
    public GameObject resetPanel;
    public bool isReset { get; private set; }

    public FocusNavigator focus;

    private AdMobManager ads => AdMobManager.Instance;

    // The first screen of a run fills the global record from the stored preferences.
    public override void Awake() => Vars.firstScreenSetup();

    public override void Start()
    {
        closeSetting();
        Vars.snd = PlayerPrefs.GetInt(PrefKeys.snd);
        Vars.bgm = PlayerPrefs.GetInt(PrefKeys.bgm);
        Vars.hand = Vars.storedHand();
        refreshSwitches();
        if (exitPanel != null) exitPanel.localPosition = ExitPanelAway;
        if (selectRankPanel != null) selectRankPanel.localPosition = RankPanelAway;
        if (resetPanel != null) resetPanel.localPosition = ResetPanelAway;
        if (keysPanel != null) keysPanel.localPosition = KeysPanelAway;
        // Adverts and game services start with the first screen that finds them missing.
        if (Engine.FindFirst<AdMobManager>() == null) AdMobManager.Instance?.Init();
        ads?.bannerShow();
        FitBackground();
        blind?.SetActive(false);
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString(CultureInfo.InvariantCulture);
        var root = GameObject.Find("UI Root") ?? gameObject;
        // The shop is a new copy each time it opens: its focus starts on its close button, never on
        // the one that plays a video, as over a game.
        focus ??= new FocusNavigator(root, focusLayer)
        {
            rememberFocus = true,
            firstFocusOf = panel => panel != null && panel.name == "shop" ? "closeBtn" : null,
        };
        if (menu != null) focus.firstFocus[menu] = "btn_start";
        if (settingPanel != null) focus.firstFocus[settingPanel] = "bgmBtn";
        if (exitPanel != null) focus.firstFocus[exitPanel] = "noBtn";
        if (resetPanel != null) focus.firstFocus[resetPanel] = "resetNoBtn";
        if (selectRankPanel != null) focus.firstFocus[selectRankPanel] = "allRankBtn";
    }

    public override void Update()
    {
        FitBackground();
        if (capturing) { readCapture(); return; }
        if (editing != null) { readTyping(); return; }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadFaceRight))
        {
            if (GameObject.Find("Panel_FullAd") == null) backKey();
            return;
        }
        // A full-screen advert covers the screen: its own buttons take the input.
        if (GameObject.Find("Panel_FullAd") != null) { focus?.Hide(); return; }
        if (Input.GetKeyDown(KeyCode.PadStart) && focusLayer() == menu) { startClick(); return; }
        focus?.Update();
    }

    /// <summary>The back key: the topmost overlay closes first; with none open, the exit dialog.</summary>
    public void backKey()
    {
        if (keysOpen) closeKeys();
        else if (isReset) resetNo();
        else if (isSelectLeaderBoard) closeSelectLeaderBoard();
        else if (isSet) closeSetting();
        else if (isShop) shopCloseBtn();
        else if (isExit) cancel();
        else exitGame();
    }

    /// <summary>The panel whose buttons take the focus: the topmost open one.</summary>
    private GameObject focusLayer()
    {
        if (keysOpen) return keysPanel;
        if (isReset) return resetPanel;
        if (isShop) return GameObject.Find("shop");
        if (isExit) return exitPanel;
        if (isSelectLeaderBoard) return selectRankPanel;
        if (isSet) return settingPanel;
        return menu;
    }

    /// <summary>The background is stretched horizontally to cover the whole width of the screen.</summary>
    private void FitBackground()
    {
        if (bg == null) return;
        var sprite = bg.GetComponent<UISprite>();
        if (sprite == null) return;
        var (w, h) = Assets.SpriteSize(sprite.spriteName);
        sprite.height = h;
        sprite.width = Math.Max(w, (int)Math.Ceiling(UIInput.UIWidth));
    }

    // ----- sounds -----

    private static void play(string key, float volume)
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.Play(Vars.soundSource.getSnd(key), volume);
    }

    /// <summary>The title's click: "snd_rot" at half volume, before anything else a button does.</summary>
    private static void click() => play("snd_rot", 0.5f);

    // ----- the four modes -----

    public void startClick() { click(); Invoke(nameof(startGame), 0.3f); }
    public void startGame() => loadMode(ClassicScene, "Classic mode");

    public void levelClick() { click(); Invoke(nameof(levelGame), 0.3f); }
    public void levelGame() => loadMode(StageSelectScene, "Stage mode");

    public void arcadeClick() { click(); Invoke(nameof(arcadeGame), 0.3f); }
    public void arcadeGame() => loadMode(ArcadeScene, "Arcade mode");

    public void battleClick()
    {
        battleGame();
        click();
    }

    public void battleGame() => loadMode(BattleScene, "Battle");

    /// <summary>Loads a mode's scene; a mode this build does not have says so instead.</summary>
    private void loadMode(string scene, string title)
    {
        if (SceneManager.Has(scene)) { SceneManager.LoadScene(scene); return; }
        notice(title + " is not built yet");
    }

    /// <summary>A line on the title itself (under the buttons; a toast there would cover EXIT).</summary>
    private void notice(string text)
    {
        if (noticeTxt != null) noticeTxt.text = text;
    }

    /// <summary>The title's "MORE GAMES" button: the panel of our other games.</summary>
    public void moreClick() { click(); Invoke(nameof(moreGames), 0.3f); }
    public void moreGames() => loadMode(MoreScene, "The games panel");

    // ----- settings panel -----

    public void settingClick() { click(); Invoke(nameof(openSetting), 0.3f); }

    public void openSetting()
    {
        if (settingPanel != null) settingPanel.localPosition = Vector3.Zero;
        isSet = true;
        refreshSwitches();
    }

    public void closeSettingClick() { click(); Invoke(nameof(closeSetting), 0.3f); }

    public void closeSetting()
    {
        stopEditing(false);
        if (settingPanel != null) settingPanel.localPosition = SettingPanelAway;
        isSet = false;
    }

    public void setBgm()
    {
        click();
        Vars.bgm = Vars.bgm == 0 ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.bgm, Vars.bgm);
        refreshSwitches();
    }

    public void setSound()
    {
        click();
        Vars.snd = Vars.snd == 0 ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.snd, Vars.snd);
        refreshSwitches();
    }

    public void setRight()
    {
        click();
        Vars.hand = 0;
        PlayerPrefs.SetInt(PrefKeys.hand, 0);
        refreshSwitches();
    }

    public void setLeft()
    {
        click();
        Vars.hand = 1;
        PlayerPrefs.SetInt(PrefKeys.hand, 1);
        refreshSwitches();
    }

    public void changeRotate()
    {
        click();
        Vars.rotate = Vars.rotate == 0 ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.rotate, Vars.rotate);
        refreshSwitches();
    }

    public void changeShadow()
    {
        click();
        if (!Vars.anyStageCleared) { Toast.Show(LockedToast); return; }
        Vars.shadow = Vars.shadow == 0 ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.shadow, Vars.shadow);
        refreshSwitches();
    }

    public void changeQuick()
    {
        click();
        if (!Vars.anyStageCleared) { Toast.Show(LockedToast); return; }
        Vars.quickdown = Vars.quickdown == 0 ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.quickdown, Vars.quickdown);
        refreshSwitches();
    }

    public const string LockedToast = "The ghost piece and quick drop unlock when a stage is cleared";

    /// <summary>A switch as it stands, or, locked, shown off and dimmed with its line beside it.</summary>
    private static void showSwitch(UISprite box, UILabel lockLine, bool unlocked, bool on)
    {
        if (box != null)
        {
            box.spriteName = unlocked && on ? "bt_check_01" : "bt_check_02";
            box.alpha = unlocked ? 1f : 0.45f;
        }
        lockLine?.gameObject.SetActive(!unlocked);
    }

    /// <summary>Every switch picture from the global record (and the desktop settings' labels).</summary>
    public void refreshSwitches()
    {
        if (sndBtn != null) sndBtn.spriteName = Vars.snd == 0 ? "bt_soundon" : "bt_soundoff";
        if (bgmBtn != null) bgmBtn.spriteName = Vars.bgm == 0 ? "bt_soundon" : "bt_soundoff";
        if (Vars.hand == 0)
        {
            if (rightBtn != null) rightBtn.spriteName = "bt_check_01";
            if (leftBtn != null) leftBtn.spriteName = "bt_check_02";
        }
        else if (Vars.hand == 1)
        {
            if (rightBtn != null) rightBtn.spriteName = "bt_check_02";
            if (leftBtn != null) leftBtn.spriteName = "bt_check_01";
        }
        if (rotateBtn != null) rotateBtn.localScale = new Vector3(Vars.rotate == 0 ? 1 : -1, 1, 1);
        if (rotateTxt != null) rotateTxt.text = Vars.rotate == 0 ? "clockwise" : "anticlockwise";
        bool unlocked = Vars.anyStageCleared;
        showSwitch(shadowBtn, shadowLockTxt, unlocked, Vars.shadow == 0);
        showSwitch(quickdownBtn, quickdownLockTxt, unlocked, Vars.quickdown == 0);
        refreshDesktop();
    }

    // ----- links -----

    public void reviewClick() { click(); Invoke(nameof(review), 0.3f); }
    public void review() => StoreLinks.OpenGamePage();

    public void moreGame()
    {
        click();
        StoreLinks.OpenDeveloperPage();
    }

    // ----- leaderboards and achievements -----

    public void selectLeaderBoard()
    {
        click();
        var s = ads;
        if (s == null) return;
        // Signed out, the press signs in first and then opens the boards as a signed-in press does.
        if (!s.connectCheck()) s.loginThen(openSelectLeaderBoard);
        else openSelectLeaderBoard();
    }

    private void openSelectLeaderBoard()
    {
        if (gameObject == null || gameObject.IsDestroyed) return; // the title was left meanwhile
        if (selectRankPanel != null) selectRankPanel.localPosition = Vector3.Zero;
        isSelectLeaderBoard = true;
    }

    public void closeSelectLeaderBoard()
    {
        if (selectRankPanel != null) selectRankPanel.localPosition = RankPanelAway;
        isSelectLeaderBoard = false;
    }

    public void leaderBoardClick() => showAllRank();
    public void showAllRank() => ads?.showAllLeaderBoard();

    public void arcadeLeaderBoardClick()
    {
        closeSelectLeaderBoard();
        ads?.showArcadeLeaderBoard();
    }

    public void achivementClick() => ads?.showAchivement();

    public void showRankPanel() { }
    public void showMyRank() { }

    // ----- cloud save -----

    public void CreateNewSnapshot()
    {
        click();
        ads?.saveGame();
    }

    public void ShowSavedGamesUI()
    {
        click();
        ads?.ShowSavedGamesUI();
    }

    // ----- star shop -----

    public void openShop()
    {
        if (isShop) return;
        ads?.bannerShow_2();
        play("snd_btn", 1.0f);
        isShop = true;
        var root = GameObject.Find("UI Root");
        if (shopPanel == null || root == null) return;
        var copy = GameObject.Instantiate(shopPanel, root);
        copy.name = "shop";
        var shop = copy.GetComponent<ShopPanel>();
        shop?.setTarget(gameObject);
        shop?.setStarTxt(starCountTxt);
    }

    public void shopCloseBtn()
    {
        ads?.bannerShow_1();
        play("snd_btn", 1.0f);
        isShop = false;
        var shop = GameObject.Find("shop");
        if (shop != null) GameObject.Destroy(shop);
    }

    // ----- exit dialog -----

    public void exitGame()
    {
        if (exitPanel != null) exitPanel.localPosition = Vector3.Zero;
        isExit = true;
        ads?.bannerShow_2();
    }

    public void cancel()
    {
        if (exitPanel != null) exitPanel.localPosition = ExitPanelAway;
        isExit = false;
        ads?.bannerShow_1();
    }

    public void yesClick() => Invoke(nameof(exit), 0.3f);
    public void noClick() => Invoke(nameof(cancel), 0.3f);

    public void exit()
    {
        ads?.bannerHide();
        blind?.SetActive(true);
        Invoke(nameof(quit), 0.1f);
    }

    /// <summary>On the desktop the program ends; the first scene is loaded as the phone does.</summary>
    public void quit()
    {
        Application.Quit();
        SceneManager.LoadScene(0);
    }

    // ----- reset -----

    /// <summary>The settings' RESET button: asks first, since it erases all progress.</summary>
    public void resetClick()
    {
        click();
        if (resetPanel != null) resetPanel.localPosition = Vector3.Zero;
        isReset = true;
    }

    public void resetYes()
    {
        resetNo();
        reset();
    }

    public void resetNo()
    {
        if (resetPanel != null) resetPanel.localPosition = ResetPanelAway;
        isReset = false;
    }

    /// <summary>Erases the whole preference store and starts the title again.</summary>
    public void reset()
    {
        PlayerPrefs.DeleteAll();
        Vars.bgm = 0;
        Vars.snd = 0;
        Vars.hand = 0;
        Vars.level = 0;
        Vars.levelCount = 0;
        PlayerPrefs.SetInt(PrefKeys.bestScore, 0);
        // The rest of the record follows the erased store too: left as it was, the old star
        // balance would be shown and written back by the next reward, and cleared stages would
        // stay open until the program restarts.
        Vars.rotate = 0;
        Vars.curLevel = 0;
        Vars.loadVars();
        // The desktop settings were erased with the rest: back to their defaults now.
        DesktopOptions.Apply();
        SceneManager.LoadScene("Title");
    }
}
