using System.Collections;
using System.Numerics;
using Quadfall.Core;
using Quadfall.LevelData;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Modes;

/// <summary>
/// Arcade mode (scene "Arcade2", object "AcadeManager"): one long game of rounds read from the
/// arcade files, each a number of rows to clear, with the empty-row bonus, points that grow with
/// the round, a faster fixed speed after round 30 and the stored arcade best score.
/// </summary>
public sealed partial class AcadeManager : StageFieldController
{
    public int missionCount;
    public bool isCheckNext { get; private set; }
    public GameObject nextPanel;
    public UISprite roundimg2;
    public UILabel roundTxt2;
    public UISprite roundimg;
    public UILabel roundTxt;
    public UILabel missionCountTxt;
    public UISprite resultRoundImg;
    public UILabel resultRoundTxt;

    protected override string bestScoreKey => PrefKeys.bestScore_arcade;

    public override void Start()
    {
        Vars.playTime = 0;
        showRotateDirection();
        bestScore = PlayerPrefs.GetInt(PrefKeys.bestScore_arcade);
        if (bestTxt != null) bestTxt.text = bestScore.ToString();
        setUpBoard();
        Vars.hand = Vars.storedHand();
        setHand();
        gameInit();
        if (Vars.shadow == 1) current?.gameObject.SetActive(false);
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
    }

    public void gameInit()
    {
        beginRun();
        showScore();
        stageNum = 1;
        nextPanel?.SetActive(false);
        isCheckNext = false;
        loadLevel(1);
    }

    /// <summary>The arcade file of a round: its own for rounds 1 to 30, then files 20 to 29 again.</summary>
    public static int fileOf(int round) => round <= 30 ? round : 20 + round % 10;

    /// <summary>The fixed gravity interval of the rounds after 30, in single precision.</summary>
    public static float lateRoundSpeed(int round)
    {
        float d = 1f - ((round - 30) * 0.01f + 0.9f);
        return d < 0.07f ? 0.07f : d;
    }

    protected override string levelWord => "Round";

    protected override void readLevel(int round) => loader?.Load(fileOf(round));

    /// <summary>Start of every round, called by the loader (through gameReset) once the round's file has been read.</summary>
    protected override void resetFromFile()
    {
        float startSpeed = requiredStatus("startSpeed");
        requiredStatus("lineUp");
        requiredStatus("makeBlock");
        int rows = missionRows();

        hideLoadError();
        emptyHold();
        isContinue = false;
        setRound(startSpeed, rows);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        applyLayout(withChains: false);
        lines = 0;
        showScore();
        if (stageTxt != null) stageTxt.text = stageNum.ToString();
        beginPlay();
        if (isFirstStage)
        {
            makeMoveBlock();
            playMusic("snd_bgm_arcade", 0.3f);
        }
        else
        {
            // The round-start sequence brings the piece; until then it waits off the board.
            piecePos = PieceAway;
            isPark = true;
            _clearSeq = StartSequence(showStage());
        }
        Vars.playTime++;
    }

    /// <summary>The round's row goal, hazard countdowns and speed; the combo picture off.</summary>
    private void setRound(float startSpeed, int rows)
    {
        missionCount = rows;
        showMissionCount();
        upCount = hazardCountdown("lineUp");
        createCount = hazardCountdown("makeBlock");
        downTime = stageNum > 30 ? lateRoundSpeed(stageNum) : 1f - startSpeed * 0.01f;
        comboImg?.gameObject.SetActive(false);
    }

    /// <summary>The row goal N of "mission1" ("T_N"; its type does not matter here).</summary>
    private static int missionRows()
    {
        if (!StageGoal.TryParse(loader?.mission?.GetText("mission1"), out var goal))
            throw new LevelFileException("\"mission1\" is missing");
        return Math.Max(0, goal.count);
    }

    private void showMissionCount()
    {
        if (missionCountTxt != null) missionCountTxt.text = missionCount.ToString();
    }

    private IEnumerator showStage()
    {
        for (int i = h - 1; i >= 0; i--)
        {
            setBonus(i, false);
            yield return Wait005;
        }
        playMusic("snd_bgm_arcade", 0.3f);
        makeMoveBlock();
    }

    protected override void onBonusStep() => updateBestScore();

    // ----- round clear -----

    public bool checkClearMission()
    {
        if (missionCount != 0) return false;
        levelClear();
        return true;
    }

    public void levelClear()
    {
        if (clearRunning && gameEnd) return;
        stopModeSequences();
        _clearSeq = StartSequence(clearSequence());
    }

    private IEnumerator clearSequence()
    {
        holdDisable();
        yield return clearOpening();
        ads?.sendArcade(bestScore);
        yield return new WaitForSeconds(1f);
        if (Vars.playTime > 2)
        {
            Vars.playTime = 0;
            isCheckNext = true;
            if (roundTxt2 != null) roundTxt2.text = stageNum.ToString();
            layoutRound(roundimg2, roundTxt2, 83, 102);
            nextPanel?.SetActive(true);
            _clearSeq = null;
            yield break;
        }
        _clearSeq = null;
        nextStage();
    }

    /// <summary>The round picture and number centred as a pair (whole-number halving).</summary>
    private static void layoutRound(UISprite img, UILabel txt, float imgY, float txtY)
    {
        if (img == null || txt == null) return;
        int a = img.width, b = txt.printedWidth;
        int x = -((a + b) / 2);
        img.gameObject.localPosition = new Vector3(x, imgY, 0);
        txt.gameObject.localPosition = new Vector3(x + a + 5, txtY, 0);
    }

    /// <summary>The between-rounds panel's button (and the back key while it shows).</summary>
    public void clearClick()
    {
        if (!isCheckNext) return;
        nextPanel?.SetActive(false);
        isCheckNext = false;
        showAd = true;
        bool willShow = interstitialWillShow;
        ads?.ShowInterstitialAd();
        // No advert to close means no "nextStage" from it: the next round starts at once.
        if (!willShow) nextStage();
    }

    private static bool interstitialWillShow
    {
        get
        {
            var a = ads;
            if (a == null || !a.adsSupported || !DesktopOptions.betweenGamesAds) return false;
            if (a.IsInterstisialsAdReady) return a.interstitial != null && a.interstitial.IsLoaded();
            var v = a.videoAds;
            return v != null && v.isInitialized && v.IsReady(AdMobManager.PlacementInterstitial);
        }
    }

    public void nextStage()
    {
        if (isFirstStage || isCheckNext) return;
        // Only from a finished round, once.
        if (!gameEnd || clearRunning || isContinued) return;
        var next = StartSequence(nextSequence());
        // With no bonus picture left to show (the bottom row empty, or no empty row) the sequence
        // has run to its end at once and started the round's own start, which is the one to track.
        if (next != null && next.IsRunning) _clearSeq = next;
    }

    private IEnumerator nextSequence()
    {
        lastLine = lowestEmptyRow();
        for (int i = h - lastLine; i <= h - 1; i++)
        {
            setBonus(i, true);
            yield return Wait005;
        }
        stageNum++;
        _clearSeq = null;
        loadLevel(stageNum);
    }

    // ----- game over, continue, menus -----

    public override void gameOver()
    {
        gameEnd = true;
        ads?.sendArcade(bestScore);
        base.gameOver();
        if (isContinued)
        {
            if (roundTxt != null) roundTxt.text = stageNum.ToString();
            // The continue panel's title takes y 83 here: the pair keeps the y of the scene's layout.
            if (roundimg != null && roundTxt != null)
                layoutRound(roundimg, roundTxt, roundimg.gameObject.localPosition.Y, roundTxt.gameObject.localPosition.Y);
            return;
        }
        if (resultRoundTxt != null && resultRoundImg != null)
        {
            resultRoundTxt.text = stageNum.ToString();
            int a = resultRoundImg.width, b = resultRoundTxt.printedWidth;
            var ip = resultRoundImg.gameObject.localPosition;
            float x = (a + b) * -0.5f + 130;
            resultRoundImg.gameObject.localPosition = new Vector3(x, ip.Y, 0);
            var tp = resultRoundTxt.gameObject.localPosition;
            resultRoundTxt.gameObject.localPosition = new Vector3(x + a + 10, tp.Y, 0);
        }
    }

    protected override IEnumerator continueClear()
    {
        for (int i = 0; i < h; i++)
        {
            setBonus(i, true);
            yield return new WaitForSeconds(0.02f);
        }
        // The round again from its layout with its full row goal; the score stays. The reset
        // brings no piece of its own here: this sequence brings the one piece at its end.
        bool first = isFirstStage;
        isFirstStage = true;
        restartRoundForContinue();
        isFirstStage = first;
        piecePos = PieceAway;
        yield return new WaitForSeconds(0.3f);
        for (int i = h - 1; i >= 0; i--)
        {
            setBonus(i, false);
            yield return new WaitForSeconds(0.02f);
        }
        resumeAfterContinue();
    }

    /// <summary>The round's file again, without its own piece and music.</summary>
    private void restartRoundForContinue()
    {
        float startSpeed = optionalStatus("startSpeed");
        emptyHold();
        setRound(startSpeed, missionRowsOrZero());
        applyLayout(withChains: false);
        lines = 0;
        isStart = true;
        timer = downTime;
        Vars.playTime++;
    }

    private static int missionRowsOrZero()
    {
        try { return missionRows(); } catch (LevelFileException) { return 0; }
    }

    public override void replayGame()
    {
        isContinued = false;
        continueCount = 3;
        isFirstStage = true;
        showAd = true;
        ads?.ShowInterstitialAd();
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        gameInit();
    }

    public override void goHome()
    {
        showAd = true;
        ads?.ShowInterstitialAd();
        stopMusic();
        SceneManager.LoadScene("Title");
    }

    protected override string backScene => "Title";

    public override void backKey()
    {
        if (isCheckNext) clearClick();
        else if (loadErrorShowing) loadErrorBack();
        else base.backKey();
    }

    protected override void readKeyboard()
    {
        base.readKeyboard();
        if (!isStart && Input.GetKeyDown(KeyCode.Escape) && loadErrorShowing) loadErrorBack();
    }

    /// <summary>Arcade's own panels over the shared ones: the between-rounds panel and the load error.</summary>
    public override GameObject menuLayer()
    {
        if (isCheckNext && nextPanel != null && nextPanel.activeInHierarchy) return nextPanel;
        if (loadErrorShowing) return loadErrorPanel;
        return base.menuLayer();
    }

    protected override void devKey1()
    {
        if (!isStart || gameEnd) return;
        levelClear();
    }

}
