using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Modes;

/// <summary>
/// Classic mode (scene "Main2"): an endless game on the shared play field, with the 120-mission
/// ladder whose level adds to the value of every row, and the stored best score.
/// </summary>
public sealed class GameManager : PlayFieldController
{
    public enum TYPE { SINGLE = 0, LINES = 1, CONNECT = 2 }

    public TYPE type = TYPE.CONNECT;
    public int mColor { get; private set; }
    private int mConnectCount;
    public int mCount { get; private set; }
    public UILabel missionNumTxt;
    public UILabel missionTypeTxt;
    public UILabel missionCountTxt;
    public UISprite missionImg;
    public UISprite missionLevel;
    public UISprite missionGuage;
    public GameObject missionEffect;
    public GameObject levelupEffect;

    public static readonly Vector3 LevelUpAt = new(226, -170, 0);

    /// <summary>Screenshot states of the scene: "play", "pause", "continue", "result" (installation setting "demo").</summary>
    public string demo = "";

    public override void Start()
    {
        showRotateDirection();
        bestScore = PlayerPrefs.GetInt(PrefKeys.bestScore);
        ads?.sendClassic(bestScore);
        if (bestTxt != null) bestTxt.text = bestScore.ToString();
        startx = -315;
        // The mission level picks the mission from the ladder: a damaged value must not stop the game.
        Vars.level = PlayerPrefs.GetIntInRange(PrefKeys.level, 0, Vars.maxLevel);
        Vars.levelCount = PlayerPrefs.GetIntInRange(PrefKeys.levelCount, 0, int.MaxValue);
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        nextBlock.setNext();
        if (!string.IsNullOrEmpty(demo)) ClassicDemo.Prepare(this);
        makeStage();
        gameReset();
        setPos();
        Vars.hand = Vars.storedHand();
        setHand();
        if (Vars.shadow == 1) current?.gameObject.SetActive(false);
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
        if (!string.IsNullOrEmpty(demo)) ClassicDemo.Stage(this);
    }

    public override void gameReset()
    {
        // A landing or a clearing still running belongs to the old game.
        stopPlaySequences();
        emptyHold();
        isContinue = false;
        mColor = 0;
        mConnectCount = 0;
        mCount = 0;
        setMission();
        downTime = 1f;
        continueTime = 0;
        comboImg?.gameObject.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        clearBoard();
        score = 0;
        lines = 0;
        if (scoreTxt != null) scoreTxt.text = "0";
        beginPlay();
        makeMoveBlock();
        if (Vars.playTime == 3) ads?.ShowInterstitialAd();
        Vars.playTime++;
        playMusic("snd_bgm", 0.2f);
    }

    // ----- missions -----

    /// <summary>Loads and shows the mission of the current level.</summary>
    public void setMission()
    {
        int level = Vars.level;
        if (level >= Vars.maxLevel)
        {
            if (missionLevel != null)
            {
                missionLevel.spriteName = "class_1_" + (level - 60);
                missionLevel.visible = true;
            }
            if (missionGuage != null) missionGuage.fillAmount = 1f;
            if (missionNumTxt != null)
            {
                missionNumTxt.text = level.ToString();
                missionNumTxt.visible = true;
            }
            if (missionImg != null)
            {
                missionImg.spriteName = "icon_best";
                missionImg.MakePixelPerfect();
                missionImg.gameObject.localScale = new Vector3(2, 2, 1);
            }
            if (missionCountTxt != null) missionCountTxt.text = "MAX";
            return;
        }
        var parts = Mission.target[level].Split('_');
        var kind = parts[0];
        type = kind.Contains("single") ? TYPE.SINGLE : kind.Contains("lines") ? TYPE.LINES : TYPE.CONNECT;
        mColor = int.Parse(parts[1]);
        mConnectCount = int.Parse(parts[2]);
        mCount = int.Parse(parts[3]);
        if (missionNumTxt != null) missionNumTxt.text = level.ToString();
        switch (type)
        {
            case TYPE.SINGLE:
                setMissionPicture("block_" + mColor, Vector3.One);
                if (missionImg != null) { missionImg.width = 70; missionImg.height = 70; }
                if (missionTypeTxt != null) missionTypeTxt.text = "SINGLE";
                break;
            case TYPE.LINES:
                setMissionPicture("x" + mConnectCount, new Vector3(0.65f, 0.65f, 0f));
                if (missionTypeTxt != null) missionTypeTxt.text = mConnectCount + "LINES";
                break;
            default:
                setMissionPicture("block_" + mColor, Vector3.One);
                if (missionTypeTxt != null) missionTypeTxt.text = mConnectCount + " CONNECT";
                break;
        }
        showProgress();
        if (missionLevel != null)
        {
            if (level > 60)
            {
                missionLevel.spriteName = "class_1_" + (level - 60);
                missionLevel.color = new Color(1, 0, 0, 1);
            }
            else
            {
                missionLevel.spriteName = "class_1_" + level;
                missionLevel.color = Color.white;
            }
            missionLevel.visible = level > 0;
        }
        // The level number belongs to the level picture: at level 0 neither shows, not a lone "0".
        if (missionNumTxt != null) missionNumTxt.visible = level > 0;
    }

    private void setMissionPicture(string picture, Vector3 scale)
    {
        if (missionImg == null) return;
        missionImg.spriteName = picture;
        // The picture's own pixel size at its own scale, then the kind's size.
        missionImg.MakePixelPerfect();
        missionImg.gameObject.localScale = scale;
    }

    private void showProgress()
    {
        if (missionCountTxt != null) missionCountTxt.text = Vars.levelCount + "/" + mCount;
        if (missionGuage != null) missionGuage.fillAmount = mCount > 0 ? (float)Vars.levelCount / mCount : 0f;
    }

    private void countMission(Vector3 effectAt)
    {
        Vars.levelCount++;
        showProgress();
        PlayerPrefs.SetInt(PrefKeys.levelCount, Vars.levelCount);
        missionHit(effectAt);
    }

    /// <summary>The mission effect from a point, with its sound.</summary>
    private void missionHit(Vector3 from)
    {
        spawnEffect(missionEffect, from);
        playSnd("snd_effect", 0.4f);
    }

    private Vector3 comboPosition => comboImg != null ? comboImg.gameObject.localPosition : Vector3.Zero;

    /// <summary>A cleared cell of the mission's colour counts one.</summary>
    protected override void onCellCleared(Block_BG cell, int kind)
    {
        if (type != TYPE.SINGLE || kind != mColor || Vars.level >= Vars.maxLevel) return;
        countMission(cell.gameObject.localPosition);
    }

    /// <summary>A landing of exactly the mission's row count counts one.</summary>
    protected override void onLandingEnd(int rows)
    {
        if (Vars.level >= Vars.maxLevel || type != TYPE.LINES || rows != mConnectCount) return;
        countMission(comboPosition);
        if (rows < 2) showCombo(rows);
    }

    protected override void onLandingDone() => checkClearMission();

    /// <summary>A complete mission raises the level by one; some levels save to the cloud.</summary>
    public void checkClearMission()
    {
        if (Vars.level >= Vars.maxLevel || Vars.levelCount < mCount) return;
        mColor = 0;
        mConnectCount = 0;
        mCount = 0;
        Vars.level++;
        PlayerPrefs.SetInt(PrefKeys.level, Vars.level);
        Vars.levelCount = 0;
        PlayerPrefs.SetInt(PrefKeys.levelCount, Vars.levelCount);
        setMission();
        spawnEffect(levelupEffect, LevelUpAt);
        playSnd("snd_levelup", 0.7f);
        if (Vars.level >= 30 && Vars.level % 5 == 0) ads?.autoSaveGame();
    }

    protected override void devKey2() => missionHit(comboPosition);

    protected override void sendFinalScore() => ads?.sendClassic(bestScore);
}
