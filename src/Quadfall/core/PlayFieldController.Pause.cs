using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

// The pause screen and its buttons: pause, resume, replay, home, and the app being sent to the background.
public abstract partial class PlayFieldController
{
    public bool showAd;
    public GameObject pausePanel;
    public UILabel resultTxt;
    public UISprite resultImg;
    public GameObject homeBtn;
    public GameObject resumeBtn;
    public GameObject replayBtn;

    /// <summary>The key help line of the pause screen.</summary>
    public GameObject helpTxt;

    public static readonly Vector3 PausePanelAway = new(-1500, 0, 0);

    /// <summary>Starts a game (the mode's own start).</summary>
    public abstract void gameReset();

    public void pauseClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(pauseGame), 0.3f);
    }

    public void resumeClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(resumeGame), 0.3f);
    }

    public void replayClick()
    {
        playSnd("snd_rot", 0.5f);
        stopMusic();
        Invoke(nameof(replayGame), 0.3f);
    }

    public void homeClick()
    {
        playSnd("snd_rot", 0.5f);
        Invoke(nameof(goHome), 0.3f);
    }

    /// <summary>Shows the pause screen. A mode changes what it shows through <see cref="onPauseShown"/>
    /// (or, where its pause screen is its own, <see cref="showPauseScreen"/>), so the refusal after
    /// the end below holds for every mode.</summary>
    public void pauseGame()
    {
        // A pause pressed in the last moments of a game arrives after its end: the result (or the
        // continue offer) stays as it is.
        if (gameEnd || !canPause) return;
        showPauseScreen();
    }

    /// <summary>Whether the mode has something to pause now (the battle: only a started match).</summary>
    protected virtual bool canPause => true;

    protected virtual void showPauseScreen()
    {
        resultObj?.SetActive(false);
        hideResultStats();
        handBtn?.SetActive(true);
        helpTxt?.SetActive(true);
        pauseMusic();
        pause = true;
        if (resultTxt != null) resultTxt.text = "PAUSE";
        setTitlePicture("title_pause_");
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        showAt(homeBtn, -150, -220);
        showAt(resumeBtn, 0, -220);
        showAt(replayBtn, 150, -220);
        ads?.bannerShow_2();
        onPauseShown();
        syncTitleText();
    }

    /// <summary>The mode's own changes to the pause screen, once it is shown.</summary>
    protected virtual void onPauseShown() { }

    public void resumeGame()
    {
        // Nothing to resume once the game has ended: the result screen stays.
        if (gameEnd) return;
        ads?.bannerShow_1();
        unpauseMusic();
        pause = false;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
    }

    public virtual void replayGame()
    {
        isContinued = false;
        continueCount = 3;
        showAd = true;
        ads?.ShowInterstitialAd();
        gameReset();
    }

    public virtual void goHome()
    {
        ads?.ShowInterstitialAd();
        stopMusic();
        SceneManager.LoadScene("Title");
    }

    /// <summary>The app was paused or resumed: a game in play goes to the pause screen.</summary>
    public virtual void APP_PAUSE()
    {
        if (gameEnd || showAd) return;
        pauseGame();
    }

    /// <summary>Stops the running landing and clearing, so a new game starts from a quiet board.</summary>
    protected void stopPlaySequences()
    {
        if (_landing != null) { StopSequence(_landing); _landing = null; }
        if (_clearing != null) { StopSequence(_clearing); _clearing = null; }
    }

    protected void setTitlePicture(string prefix)
    {
        if (resultImg == null) return;
        resultImg.spriteName = prefix + Vars.countryCode;
        resultImg.MakePixelPerfect();
    }

    /// <summary>The title pictures and the word each one shows.</summary>
    private static readonly (string prefix, string word)[] PictureWords =
    {
        ("title_pause_", "PAUSE"), ("clear_", "CLEAR!!"), ("fail_", "FAIL"),
    };

    /// <summary>The panel's text under a title picture that already says the same word would only
    /// say it twice ("PAUSE" under PAUSE): it is hidden then, and shown whenever it says more (GAME
    /// OVER under RESULT) or the picture is not there (stage mode's pause).</summary>
    protected void syncTitleText()
    {
        if (resultTxt == null) return;
        bool repeats = false;
        if (resultImg != null && resultImg.gameObject.activeSelf && resultImg.visible)
            foreach (var (prefix, word) in PictureWords)
                if (resultImg.spriteName.StartsWith(prefix, StringComparison.Ordinal) && resultTxt.text == word) repeats = true;
        resultTxt.visible = !repeats;
    }

    protected static void showAt(GameObject o, float x, float y)
    {
        if (o == null) return;
        o.SetActive(true);
        o.localPosition = new Vector3(x, y, 0);
    }
}
