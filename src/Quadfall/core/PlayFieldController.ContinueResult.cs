using System.Collections;
using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

// The top-out: the continue offer (stars or an advert), the board cleared after a continue, the star shop, and the final result.
public abstract partial class PlayFieldController
{
    public bool isContinued;
    public bool isContinue;
    public int continueTime;
    private int continueCost;
    public int continueCount = 3;
    public bool isShop;

    /// <summary>The star shop panel template, copied under "UI Root" as "shop" when opened.</summary>
    public GameObject shopPanel;

    public GameObject resultObj;
    public GameObject continuePanel;
    public GameObject continueBtn;
    public GameObject continueBtn_ad;
    public GameObject shopBtn;
    public UILabel continueCostTxt;
    public UILabel continueCountTxt;
    public UILabel notReady;
    public UILabel starCountTxt;
    public static readonly Vector3 ContinuePanelAway = new(-2500, 0, 0);
    private Sequence _clearing;

    /// <summary>Reports the best score when the game is finally over.</summary>
    protected virtual void sendFinalScore() { }

    /// <summary>Top-out: the continue offer, or the final result when no continue is possible.</summary>
    public virtual void gameOver()
    {
        gameEnd = true;
        continueCost = 30 + 10 * continueTime;
        continueTime++;
        if (continueCostTxt != null) continueCostTxt.text = "-" + continueCost;
        if (isContinue || continueTime >= 500 || continueCount <= 0)
        {
            handBtn?.SetActive(false);
            helpTxt?.SetActive(false);
            stopMusic();
            sendFinalScore();
            playSnd("snd_gameover", 0.5f);
            pause = true;
            // One line: the panel is wide enough, and broken in two it read as two words.
            if (resultTxt != null) resultTxt.text = "GAME OVER";
            setTitlePicture("title_result_");
            syncTitleText();
            if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
            showAt(homeBtn, -100, -370);
            showAt(replayBtn, 100, -370);
            resumeBtn?.SetActive(false);
            if (resultObj != null)
            {
                resultObj.SetActive(true);
                setChildLabel(resultObj, "curScore", score);
                setChildLabel(resultObj, "bestScore", bestScore);
            }
            showResultStats();
            ads?.bannerShow_2();
            isContinue = false;
            return;
        }
        pauseMusic();
        isContinued = true;
        if (continuePanel != null) continuePanel.localPosition = Vector3.Zero;
        playSnd("snd_continue", 0.3f);
        if (continueBtn != null)
        {
            var s = continueBtn.GetComponent<UISprite>();
            if (s != null) s.alpha = 1f;
            var b = continueBtn.GetComponent<UIButton>();
            if (b != null) b.isEnabled = true;
        }
        notReady?.gameObject.SetActive(false);
        if (Vars.starCount < continueCost)
        {
            if (continueCountTxt != null)
            {
                continueCountTxt.gameObject.SetActive(true);
                continueCountTxt.text = continueCount.ToString();
            }
            shopBtn?.SetActive(false);
            continueBtn_ad?.SetActive(true);
        }
        else
        {
            shopBtn?.SetActive(true);
            continueBtn_ad?.SetActive(false);
            continueCountTxt?.gameObject.SetActive(false);
        }
    }

    public void continueOk()
    {
        // A menu press acts 0.2 s later: the offer may have been declined meanwhile.
        if (!isContinued) return;
        if (Vars.starCount < continueCost)
        {
            openShop();
            return;
        }
        Vars.starCount -= continueCost;
        PlayerPrefs.SetInt(PrefKeys.star, Vars.starCount);
        if (starCountTxt != null) starCountTxt.text = Vars.starCount.ToString();
        ads?.bannerShow_1();
        continueGame();
    }

    public void continueOk_ad()
    {
        if (!isContinued) return;
        continueCount--;
        var services = ads;
        if (services != null && services.IsInterstisialsAdReady2) services.ShowInterstitialAd2();
        else continueGame();
    }

    /// <summary>Continue taken: empty the board from the top and go on with the same game.</summary>
    public virtual void continueGame()
    {
        // The continue advert reports its close by name; a second report must not clear twice.
        if (clearingRunning) return;
        // The back key may decline the offer while the continue advert shows; its close must not
        // bring a game back from its result.
        if (!isContinued) return;
        piecePos = PieceAway;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        unpauseMusic();
        // Hold waits for the piece that comes after the clearing (its spawn turns the button on).
        setHoldTouch(false);
        _clearing = StartSequence(continueClear());
    }

    /// <summary>Whether the board is being emptied after a continue.</summary>
    public bool clearingRunning => _clearing != null && _clearing.IsRunning;

    protected virtual IEnumerator continueClear()
    {
        for (int i = h - 1; i >= 0; i--)
        {
            for (int j = 0; j < w; j++)
            {
                if (grid[i, j] == 0) continue;
                board.empty(i, j);
                showCell(i, j);
                spawnEffect(effect, blocks[i, j].gameObject.localPosition);
            }
            if (i % 3 == 0)
            {
                playSnd("snd_break", 0.2f);
                yield return Wait02;
            }
        }
        resumeAfterContinue();
    }

    /// <summary>The last step of a continue: the next piece comes in and play goes on. A top-out can
    /// come from a landing that finished under the pause screen: play goes on without it.</summary>
    protected void resumeAfterContinue()
    {
        makeMoveBlock();
        pause = false;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        gameEnd = false;
        isContinued = false;
    }

    /// <summary>Declines the continue: the final result.</summary>
    public void continueClose()
    {
        // Once the board is being cleared the continue is taken (and paid): too late to decline.
        if (clearingRunning) return;
        isContinued = false;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        isContinue = true;
        gameOver();
    }

    public void openShop()
    {
        playSnd("snd_btn", 1f);
        isShop = true;
        var root = GameObject.Find("UI Root");
        if (shopPanel == null) return;
        var shop = GameObject.Instantiate(shopPanel, root);
        shop.name = "shop";
        shop.SetActive(true);
        shop.SendMessage("setTarget", gameObject);
        if (starCountTxt != null) shop.SendMessage("setStarTxt", starCountTxt);
    }

    public void shopCloseBtn()
    {
        playSnd("snd_btn", 1f);
        isShop = false;
        GameObject.Destroy(GameObject.Find("shop"));
    }

    private static void setChildLabel(GameObject parent, string child, int value)
    {
        var label = parent.FindChild(child)?.GetComponentInChildren<UILabel>();
        if (label != null) label.text = value.ToString();
    }
}
