using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The battle (scene "Multi"): one against one, each player on its own board beside a small copy of
/// the other's. The piece mechanics are the shared play field's; the battle adds its fixed gravity,
/// its own position test above the top row, its landing that sends bombs and the landed cells, the
/// incoming garbage rows, the opponent board, and the match around them: menu, matchmaking, pause,
/// result, the replay handshake and leaving.
///
/// A controller that is not <see cref="isLocalPlayer"/> is the computer's side of an offline match
/// (or one side of a test): it reads no keys, plays no sound and keeps no stored counts.
/// </summary>
public sealed partial class BattleManager : PlayFieldController
{
    public const string ObjectName = "BattleManager";
    public const float Gravity = 0.6f;

    public static readonly Vector3 MenuAway = new(-3500, 0, 0);
    public static readonly Vector3 ConnectAway = new(-2500, 0, 0);
    public static readonly Vector3 ConnectAside = new(2000, 0, 0);

    // ----- battle state -----
    public string countryCode = "";
    public int ranBlockNum;
    public RTMManager manager;

    /// <summary>The match session: the stored counts, each match's result, the replay handshake,
    /// the opponent or the server gone. The boards are the play field's and <see cref="guestBoard"/>.</summary>
    public readonly BattleSession session = new();

    public int winCount { get => session.winCount; set => session.winCount = value; }
    public int loseCount { get => session.loseCount; set => session.loseCount = value; }
    public int pointCount { get => session.pointCount; set => session.pointCount = value; }
    public bool isRequestReplay { get => session.isRequestReplay; set => session.isRequestReplay = value; }
    public bool isReceiveReplay { get => session.isReceiveReplay; set => session.isReceiveReplay = value; }
    public string guestData { get => session.guestData; set => session.guestData = value; }
    /// <summary>The opponent left during or after this match: replay stays off until the next match.</summary>
    public bool peerGone { get => session.peerGone; set => session.peerGone = value; }
    /// <summary>The replay button was pressed in this match (one press per match).</summary>
    public bool replayUsed { get => session.replayUsed; set => session.replayUsed = value; }
    /// <summary>A win was credited in this match (an END is credited once).</summary>
    public bool wonThisMatch => session.wonThisMatch;
    /// <summary>The connection to the battle server was lost during or after this match.</summary>
    public bool serverLost => session.serverLost;
    /// <summary>What the result says beside the card: why the match ended, when not on the boards.</summary>
    public string resultNote { get => session.resultNote; set => session.resultNote = value; }

    /// <summary>The player at this screen: keys, sound, music, stored counts, reports, adverts.</summary>
    public bool isLocalPlayer = true;
    /// <summary>The card this side sends when it is not the local player (the computer's).</summary>
    public PlayerCard computerCard;

    // ----- scene objects -----
    public GameObject guestBgPanel;
    public GameObject menuPanel;
    public GameObject connectPanel;
    public GameObject myObj;
    public GameObject guestObj;
    public GameObject waitTxt;
    public GameObject replayRequestImg;
    public GameObject boomEffect;
    public GameObject boom;
    public GameObject tEffect;
    public GameObject rankPanel;
    public bool isRank { get; private set; }
    /// <summary>The result's line under the card (<see cref="resultNote"/>).</summary>
    public UILabel resultNoteTxt;
    /// <summary>The result's search button, shown instead of replay once the server is lost.</summary>
    public GameObject searchBtn;

    /// <summary>Raised after a message is handed to the transport (soak checks, tests).</summary>
    public event Action<BattleManager, string> Sent;
    /// <summary>Raised after a PARK or ATTACK changed the opponent board (kind "PARK" or "ATTACK").</summary>
    public event Action<BattleManager, string> MirrorChanged;

    // =====================================================================================
    // Scene start
    // =====================================================================================

    public override void Start()
    {
        countryCode = getCountryCode();
        nextBlock?.setNext();
        if (isLocalPlayer)
        {
            readStoredCounts();
            Vars.level = PlayerPrefs.GetIntInRange(PrefKeys.level, 0, Vars.maxLevel);
        }
        startx = -315;
        downTime = Gravity;
        makeStage();
        makeGuestStage();
        comboImg?.gameObject.SetActive(false);
        if (holdBlock != null) { holdBlock.setNext(); hideHold(); }
        if (isLocalPlayer)
        {
            setPos();
            Vars.hand = PlayerPrefs.GetInt(PrefKeys.hand);
            setHand();
            if (Vars.shadow == 1) current?.gameObject.SetActive(false);
            showRotateDirection();
        }
        else
        {
            isSnd = false;
        }
        resetGuest();
        var flag = PlayerCards.Child<UISprite>(myObj, "flag");
        if (flag != null) flag.spriteName = PlayerCards.Flag(countryCode);
        if (manager != null && manager.battlePanel == null) manager.battlePanel = gameObject;
        buildFocus();
        menuInit();
    }

    public const int MaxCount = BattleSession.MaxCount;

    public void readStoredCounts() => session.readStoredCounts();

    /// <summary>The device country, lower case, or empty when the system gives none.</summary>
    public static string getCountryCode()
    {
        string c;
        try { c = (Vars.RegionSource?.Invoke() ?? "").Trim().ToLowerInvariant(); }
        catch (Exception) { c = ""; }
        return c.Length == 2 && char.IsAsciiLetterLower(c[0]) && char.IsAsciiLetterLower(c[1]) ? c : "";
    }

    /// <summary>The battle menu: pause and connect panels parked, the menu shown with its card.</summary>
    public void menuInit()
    {
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (connectPanel != null) connectPanel.localPosition = ConnectAway;
        if (menuPanel != null) menuPanel.localPosition = Vector3.Zero;
        setMyRank();
        // The own in-game card: all of it here (the phone filled level and picture with the boards).
        var me = myCard();
        PlayerCards.Fill(myObj, me);
        setProfileImg(me.picture, myObj, 10);
    }

    /// <summary>Writes the nickname on the menu card and the own in-game card.</summary>
    public void refreshOwnName()
    {
        PlayerCards.SetLabel(menuPanel?.FindChild("myObj"), "nameTxt", myNickname);
        PlayerCards.SetLabel(myObj, "nameTxt", myNickname);
    }

    /// <summary>The menu card: level, class icon, flag, counts, then the picture and the nickname.</summary>
    public void setMyRank()
    {
        if (menuPanel == null) return;
        var card = menuPanel.FindChild("myObj");
        var me = myCard();
        PlayerCards.Fill(card, me);
        setProfileImg(me.picture, card, 10);
    }

    /// <summary>This side's nickname on the multiplayer service (a computer's own name offline).</summary>
    public string myNickname
    {
        get
        {
            var n = manager?.nickname;
            if (!string.IsNullOrEmpty(n)) return n;
            return computerCard?.nickname ?? "";
        }
    }

    /// <summary>The card this side sends in USER and REPLAY.</summary>
    public PlayerCard myCard()
    {
        if (!isLocalPlayer && computerCard != null)
        {
            var c = computerCard;
            return PlayerCard.Local(myNickname, c.picture, c.level, c.country, winCount, loseCount, pointCount);
        }
        var services = ads;
        string picture = services?.userImageUrl ?? "";
        // The level may come from a restored cloud save after the start: the card carries 0 to 120.
        return PlayerCard.Local(myNickname, picture, Math.Clamp(Vars.level, 0, Vars.maxLevel), countryCode, winCount, loseCount, pointCount);
    }

    // =====================================================================================
    // A match
    // =====================================================================================

    public override void gameReset()
    {
        stopPlaySequences();
        stopBattleSequences();
        CancelInvoke(nameof(gameReset));
        emptyHold();
        waitTxt?.SetActive(false);
        replayRequestImg?.SetActive(false);
        downTime = Gravity;
        session.begin();
        searchBtn?.SetActive(false);
        setReplayButton(true);
        comboImg?.gameObject.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (connectPanel != null) connectPanel.localPosition = ConnectAway;
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        clearBoard();
        clearGuestBoard();
        PAD_RELEASE();
        parkShift = 0;
        isPark = false;
        beginPlay();
        makeMoveBlock();
        if (isLocalPlayer)
        {
            Vars.playTime++;
            playMusic("snd_bgm", 0.2f);
        }
    }

    /// <summary>The own defeat: overflow, or the app paused during a started match. Reported once per match.</summary>
    public void lose()
    {
        if (!isStart || gameEnd) return;
        send("END$lose");
        gameOver();
    }

    /// <summary>The own defeat on screen: the result card, a loss and one point.</summary>
    public override void gameOver()
    {
        if (!isStart || gameEnd) return;
        gameEnd = true;
        // A practice match counts nothing, not even for this screen.
        session.creditLoss(counted: !isOffline, store: recordsResults);
        if (recordsResults) ads?.sendMulti(pointCount);
        showResult(won: false);
    }

    /// <summary>The own win: the opponent's END, or the opponent left during the match.</summary>
    public void gameWin()
    {
        if (!isStart || !session.creditWin(counted: !isOffline, store: recordsResults)) return;
        gameEnd = true;
        if (recordsResults) ads?.sendMulti(pointCount);
        showResult(won: true);
    }

    /// <summary>Marks the match ended and tells the opponent it won (bound to no control by default).</summary>
    public void win()
    {
        if (!isStart || gameEnd) return;
        send("END$win");
        gameWin();
    }

    private void showResult(bool won)
    {
        stopMusicIfLocal();
        snd(won ? "snd_battleWin" : "snd_gameover", 0.5f);
        pause = true;
        resultTxt?.gameObject.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        showAt(homeBtn, -100, -295);
        showAt(replayBtn, 100, -295);
        resumeBtn?.SetActive(false);
        helpTxt?.SetActive(false);
        setReplayButton(session.canReplay);
        if (isOffline && resultNote.Length == 0) resultNote = PracticeNote;
        showResultNote();
        showPracticeCards();
        PlayerCards.SetCounts(myObj, winCount, loseCount);
        connectPanel?.SendMessage("setMyData");
        setRuseltObj(won);
        showResultStats(battle: true);
        // Home first: a key pressed on at the end of the match asks for no rematch.
        focusPausePanel("homeBtn", ResultKeyDelay);
    }

    /// <summary>The result card: the own card with "win_" or "lose_" and the picture-language code.</summary>
    public void setRuseltObj(bool won)
    {
        if (resultTxt != null) resultTxt.text = "";
        resultTxt?.gameObject.SetActive(false);
        if (resultObj == null) return;
        resultObj.SetActive(true);
        var me = myCard();
        PlayerCards.Fill(resultObj, me);
        var img = PlayerCards.Child<UISprite>(resultObj, "resultImg");
        if (img != null)
        {
            string code = string.IsNullOrEmpty(Vars.countryCode) ? "en" : Vars.countryCode;
            img.spriteName = (won ? "win_" : "lose_") + code;
            img.MakePixelPerfect();
        }
        setProfileImg(me.picture, resultObj, 10);
    }

    /// <summary>The result's line for a match against the computer.</summary>
    public const string PracticeNote = "Practice: not counted";

    /// <summary>A practice match counts no win, loss or point: the cards leave their counts out
    /// (the result card, the in-game cards, the connect panel's) while it lasts.</summary>
    private void showPracticeCards()
    {
        bool counted = !isOffline;
        foreach (var card in new[] { myObj, guestObj, resultObj, connectPanel?.FindChild("myObj"), connectPanel?.FindChild("guestObj") })
            PlayerCards.ShowCounts(card, counted);
    }

    private void showResultNote()
    {
        if (resultNoteTxt == null) return;
        resultNoteTxt.text = resultNote;
        resultNoteTxt.gameObject.SetActive(resultNote.Length > 0);
    }

    // =====================================================================================
    // Pause
    // =====================================================================================

    protected override bool canPause => isStart;

    protected override void showPauseScreen()
    {
        if (isLocalPlayer) pauseMusic();
        pause = true;
        if (resultTxt != null)
        {
            resultTxt.gameObject.SetActive(true);
            resultTxt.text = "PAUSE";
        }
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        showAt(homeBtn, -100, -135);
        showAt(resumeBtn, 100, -135);
        replayBtn?.SetActive(false);
        resultObj?.SetActive(false);
        resultNoteTxt?.gameObject.SetActive(false);
        searchBtn?.SetActive(false);
        if (helpTxt != null)
        {
            helpTxt.SetActive(true);
            var l = helpTxt.GetComponent<UILabel>();
            if (l != null) l.text = KeyBindings.HelpText();
        }
        PAD_RELEASE();
        focusPausePanel("resumeBtn", 0f);
    }

    /// <summary>
    /// The app went to the background during a started match: on a phone the app is suspended and
    /// stops answering its opponent, so this is a defeat and the room is left. On the desktop the
    /// app runs on (a window that lost the focus or was minimised): the match goes on untouched.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused || !isLocalPlayer || !isStart) return;
        if (Application.runInBackground)
        {
            Debug.Log("battle: the window is in the background; the match goes on");
            return;
        }
        lose();
        manager?.leaveRoom();
    }

    /// <summary>The app-pause report of the single-player screens does not apply to the battle.</summary>
    public override void APP_PAUSE() { }

    // =====================================================================================
    // Keys
    // =====================================================================================

    public override void backKey() => battleBack();

    private void battleBack()
    {
        if (isStart)
        {
            if (gameEnd) homeClick2();
            else if (pause) resumeGame();
            else pauseGame();
            return;
        }
        if (isRank) { closeRank(); return; }
        bool searching = connectPanel != null && connectPanel.localPosition.X == 0;
        if ((manager != null && manager.isJoinedRoom) || searching) homeClick3();
        else goHome();
    }

    /// <summary>
    /// The play field's keys while the piece may move; paused (the pause or result panel up) and
    /// before a match the keys work the panels (back, pause, the focus frame) and never the piece.
    /// In developer mode digits 1 to 4 send that many bombs and 9 drops four on the own board.
    /// </summary>
    /// <summary>A match is never restarted by a key: it is played to its end against the other side.</summary>
    protected override bool canQuickRestart => false;

    protected override void readKeyboard()
    {
        if (!isLocalPlayer) return;
        // A pad held when the pause or result panel came up is let go.
        if (pause && btnDown) BtnBoxClickUp();
        if (!isStart || pause)
        {
            readPanelKeys();
            return;
        }
        focus?.Hide();
        base.readKeyboard();
        if (DevMode.Enabled)
        {
            if (Input.GetKeyDown(KeyCode.Alpha3)) attack(3);
            // A BOOM carries 1 to 3 bombs (a peer ignores any other count): four go as three and one.
            if (Input.GetKeyDown(KeyCode.Alpha4)) { attack(3); attack(1); }
            if (Input.GetKeyDown(KeyCode.Alpha9)) launchBombs(4);
        }
    }

    protected override void devKey1() => attack(1);

    protected override void devKey2() => attack(2);

    /// <summary>The move sounds button: flips them and shows their state.</summary>
    public void setSound(GameObject button)
    {
        isSnd = !isSnd;
        var s = button?.GetComponent<UISprite>();
        if (s != null) s.spriteName = isSnd ? "bt_sound01_01" : "bt_sound02_01";
    }

    // =====================================================================================
    // Transport and sound
    // =====================================================================================

    private void send(string text)
    {
        manager?.sendMessage(text);
        Sent?.Invoke(this, text);
    }

    private void snd(string key, float volume)
    {
        if (isLocalPlayer) playSnd(key, volume);
    }

    private void stopMusicIfLocal()
    {
        if (isLocalPlayer) stopMusic();
    }
}
