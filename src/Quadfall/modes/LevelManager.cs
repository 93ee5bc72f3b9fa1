using System.Collections;
using System.Numerics;
using Quadfall.Core;
using Quadfall.LevelData;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Modes;

/// <summary>
/// Stage mode (scene "Level2", object "LevelManager"): numbered stages from level files, each won
/// when both of its goals are complete, with the stage landing passes, the hazards, the clear
/// bonus and the move to the next stage with the rating prompt.
/// </summary>
public sealed partial class LevelManager : StageFieldController
{
    public float maxSpeed = 0.06f;
    private int speedUpCount;
    public bool isShowPreview { get; private set; }
    public bool isReview { get; private set; }
    public missionManager mManager;
    public GameObject missionPreview;
    public GameObject reviewPanel;
    public GameObject nextBtn;
    public UILabel continueLevelTxt;

    /// <summary>The store page the rating prompt opens (installation setting "store.url").</summary>
    public static string storeUrl => Settings.Get("store.url", "https://play.google.com/store/apps/details?id=com.quadfall.game");

    public override void Start()
    {
        // Opened straight from the command line: the installation setting "stage" names the stage.
        if (Vars.selectLevel == 0) Vars.selectLevel = Math.Clamp(Settings.GetInt("stage", 1), 1, Vars.maxStage);
        showRotateDirection();
        setUpBoard();
        if (Vars.shadow == 1) current?.gameObject.SetActive(false);
        Vars.hand = Vars.storedHand();
        setHand();
        gameInit();
        reviewPanel?.SetActive(false);
        showStars();
    }

    private void showStars()
    {
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
    }

    public void gameInit()
    {
        beginRun();
        stageNum = Vars.selectLevel;
        loadLevel(stageNum);
    }

    protected override string levelWord => "Stage";

    protected override void readLevel(int stage) => loader?.LoadLevel(stage);

    /// <summary>A stage that cannot be read shows no goal preview.</summary>
    protected override void onResetFailed()
    {
        isShowPreview = false;
        missionPreview?.SetActive(false);
    }

    /// <summary>Start of every stage, called by the loader (through gameReset) once the stage's file has been read.</summary>
    protected override void resetFromFile()
    {
        // Read every value first: a stage never starts half set up.
        float startSpeed = requiredStatus("startSpeed");
        float ownMax = optionalStatus("maxSpeed");
        int increase = statusInt(requiredStatus("increaseSpeed"));
        if (increase > 0) requiredStatus("upSpeed");
        requiredStatus("lineUp");
        requiredStatus("makeBlock");

        hideLoadError();
        emptyHold();
        isContinue = false;
        ads?.bannerShow_1();
        setMission();
        downTime = 1f - startSpeed * 0.01f;
        // Held at the floor the previous stage left, before this stage's own floor is read.
        if (downTime < maxSpeed) downTime = maxSpeed;
        if (ownMax != 0f)
        {
            maxSpeed = 1f - ownMax * 0.01f;
            if (maxSpeed < 0.06f) maxSpeed = 0.06f;
        }
        else maxSpeed = 0.06f;
        comboImg?.gameObject.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        applyLayout(withChains: true);
        score = 0;
        showScore();
        if (stageTxt != null) stageTxt.text = stageNum.ToString();
        beginPlay();
        makeMoveBlock();
        Vars.playTime++;
        PlayerPrefs.SetInt(PrefKeys.playTime, Vars.playTime);
    }

    public void setMission()
    {
        mManager?.setMission(stageNum);
        upCount = hazardCountdown("lineUp");
        createCount = hazardCountdown("makeBlock");
        speedUpCount = hazardCountdown("increaseSpeed");
        isShowPreview = true;
        missionPreview?.SetActive(true);
        previewLeft = PreviewSeconds;
    }

    /// <summary>How long the goal preview shows before play starts.</summary>
    public const float PreviewSeconds = 3f;

    /// <summary>The preview's time still to run. It counts only while the preview can be seen: a
    /// stage opened behind an advert (after Next or Replay) shows its goals once the advert is closed.</summary>
    private float previewLeft;

    protected override void frameTick()
    {
        base.frameTick();
        if (!isShowPreview || playHeld) return;
        previewLeft -= Time.deltaTime;
        if (previewLeft <= 0) removePreview();
    }

    public void removePreview()
    {
        missionPreview?.SetActive(false);
        isShowPreview = false;
        playMusic("snd_bgm_arcade", 0.3f);
    }

    /// <summary>A new piece, then the stage's speed-up every "increaseSpeed" pieces.</summary>
    public override void makeMoveBlock()
    {
        base.makeMoveBlock();
        if (speedUpCount <= 0) return;
        int was = speedUpCount;
        speedUpCount--;
        if (was != 2) return;
        downTime -= optionalStatus("upSpeed") * 0.01f;
        if (downTime < maxSpeed) downTime = maxSpeed;
        timer = downTime;
        speedUpCount = hazardCountdown("increaseSpeed");
        Debug.Log("upspeed : " + downTime);
    }

    protected override bool goalPreviewShowing => isShowPreview;

    // ----- the clear -----

    public void levelClear()
    {
        if (clearRunning) return;
        stopModeSequences();
        _clearSeq = StartSequence(clearSequence());
    }

    private IEnumerator clearSequence()
    {
        holdDisable();
        Vars.selectLevel = stageNum;
        Vars.saveLevel(stageNum);
        yield return clearOpening();
        yield return new WaitForSeconds(1f);
        if (resultTxt != null) resultTxt.text = "CLEAR!!";
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        resultObj?.SetActive(false);
        showResultStats();
        helpTxt?.SetActive(false);
        setTitlePicture("clear_");
        resultImg?.gameObject.SetActive(true);
        syncTitleText();
        showAt(homeBtn, -150, -370);
        showAt(resumeBtn, 0, -370);
        showAt(nextBtn, 0, -370);
        showAt(replayBtn, 150, -370);
        // The result's Resume has nothing to resume: Next takes its place.
        resumeBtn?.SetActive(false);
        ads?.bannerShow_2();
        handBtn?.SetActive(false);
        if (stageNum == Vars.maxStage)
        {
            nextBtn?.SetActive(false);
            resumeBtn?.SetActive(false);
        }
        continueTime = 0;
    }

    // ----- next stage and the rating prompt -----

    public void nextStage()
    {
        if (isFirstStage) return;
        // Only from the clear result: a second press while the next stage loads does nothing.
        if (!gameEnd || clearRunning || isReview) return;
        continueCount = 3;
        int m = PlayerPrefs.GetInt(PrefKeys.nextTime);
        PlayerPrefs.SetInt(PrefKeys.nextTime, m + 1);
        if (PlayerPrefs.GetInt(PrefKeys.review) <= 0 && (m == 4 || m == 9))
        {
            showReview();
            return;
        }
        if (interstitialDue) ads?.ShowInterstitialAd();
        next();
    }

    private bool interstitialDue => (Vars.playTime > 1 && stageNum < 50) || (Vars.playTime > 0 && stageNum >= 50);

    public void showReview()
    {
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        reviewPanel?.SetActive(true);
        isReview = true;
    }

    public void reviewYes()
    {
        playSnd("snd_btn", 1f);
        PlayerPrefs.SetInt(PrefKeys.review, 1);
        Application.OpenURL(storeUrl);
        Invoke(nameof(closeReview), 0.3f);
    }

    public void reviewNo()
    {
        playSnd("snd_btn", 1f);
        Invoke(nameof(closeReview), 0.3f);
    }

    public void closeReview()
    {
        if (!isReview) return;
        reviewPanel?.SetActive(false);
        isReview = false;
        next();
    }

    public void next()
    {
        stopModeSequences();
        _clearSeq = StartSequence(nextSequence());
    }

    private IEnumerator nextSequence()
    {
        playSnd("snd_btn", 1f);
        yield return Wait005;
        hideBonusColumn();
        if (stageNum >= Vars.maxStage) yield break;
        stageNum++;
        Vars.selectLevel = stageNum;
        loadLevel(stageNum);
    }

    // ----- game over, continue, menus -----

    public override void gameOver()
    {
        if (continueLevelTxt != null) continueLevelTxt.text = "LEVEL " + stageNum;
        bool wasFinal = isContinue || continueTime + 1 >= 500 || continueCount <= 0;
        if (wasFinal && ads != null && !ads.isRewardAdsReady()) ads.RequestRewardAd();
        base.gameOver();
        if (isContinued) return;
        resultObj?.SetActive(false);
        if (resultTxt != null) resultTxt.text = "FAIL";
        setTitlePicture("fail_");
        resultImg?.gameObject.SetActive(true);
        syncTitleText();
        nextBtn?.SetActive(false);
        resumeBtn?.SetActive(false);
        showAt(homeBtn, -100, -370);
        showAt(replayBtn, 100, -370);
    }

    protected override IEnumerator continueClear()
    {
        pauseMusic();
        yield return new WaitForSeconds(0.5f);
        piecePos = new Vector3(0, 1500, 0);
        playSnd("snd_break", 0.5f);
        for (int r = h - 1; r >= 8; r--)
            for (int c = 0; c < w; c++)
            {
                if (grid[r, c] > 0) spawnEffect(effect, blocks[r, c].gameObject.localPosition);
                board.empty(r, c);
                showCell(r, c);
            }
        downTime = 1f - optionalStatus("startSpeed") * 0.01f;
        if (downTime < maxSpeed) downTime = maxSpeed;
        yield return new WaitForSeconds(0.4f);
        unpauseMusic();
        yield return Wait02;
        resumeAfterContinue();
    }

    protected override void onPauseShown()
    {
        // Stage mode has no pause title picture and no score card.
        resultImg?.gameObject.SetActive(false);
        resultObj?.SetActive(false);
        nextBtn?.SetActive(false);
    }

    public override void replayGame()
    {
        isContinued = false;
        continueCount = 3;
        isFirstStage = true;
        if (interstitialDue) ads?.ShowInterstitialAd();
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        resultImg?.gameObject.SetActive(true);
        gameInit();
    }

    public override void goHome()
    {
        ads?.ShowInterstitialAd();
        stopMusic();
        SceneManager.LoadScene("StageSelect");
    }

    protected override string backScene => "StageSelect";

    /// <summary>The window lost its focus: play pauses, also during the goal preview, whose time
    /// left then waits with the stage (the stage would otherwise begin with nobody there).</summary>
    public override void APP_PAUSE()
    {
        if (gameEnd || showAd) return;
        pauseGame();
    }

    public override void backKey()
    {
        if (isReview) closeReview();
        else if (isShowPreview) { }
        else if (loadErrorShowing) loadErrorBack();
        else if (!isStart) { }
        else base.backKey();
    }

    protected override void readKeyboard()
    {
        base.readKeyboard();
        // The back key also works before a stage has started: the load error offers the way back.
        if (!isStart && Input.GetKeyDown(KeyCode.Escape)) backKey();
    }

    /// <summary>Stage mode's own panels over the shared ones: the rating prompt and the load error.</summary>
    public override GameObject menuLayer()
    {
        if (isReview && reviewPanel != null && reviewPanel.activeInHierarchy) return reviewPanel;
        if (loadErrorShowing) return loadErrorPanel;
        // The clear result comes up at the end of the clear sequence; until then nothing to press.
        if (clearRunning) return null;
        return base.menuLayer();
    }

    /// <summary>On the clear result Next is focused first, so Return goes on to the next stage.</summary>
    protected override string firstButtonOf(GameObject panel)
    {
        if (panel == pausePanel && nextBtn != null && nextBtn.activeInHierarchy) return nextBtn.name;
        // Later: a key pressed on does not send the player to the browser.
        if (panel == reviewPanel) return "reviewNo";
        return base.firstButtonOf(panel);
    }

    /// <summary>Developer key 1: the stage is cleared at once.</summary>
    protected override void devKey1()
    {
        if (!isStart || clearRunning) return;
        levelClear();
    }

}
