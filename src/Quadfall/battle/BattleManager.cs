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
    public int winCount;
    public int loseCount;
    public int pointCount;
    public bool isRequestReplay;
    public bool isReceiveReplay;
    public string guestData = "";
    public int ranBlockNum;
    public RTMManager manager;

    /// <summary>The opponent left during or after this match: replay stays off until the next match.</summary>
    public bool peerGone;
    /// <summary>The replay button was pressed in this match (one press per match).</summary>
    public bool replayUsed;
    /// <summary>A win was credited in this match (an END is credited once).</summary>
    public bool wonThisMatch;
    /// <summary>The connection to the battle server was lost during or after this match: it is not
    /// counted, and the result offers a new search instead of a replay.</summary>
    public bool serverLost;
    /// <summary>What the result says beside the card: why the match ended, when not on the boards.</summary>
    public string resultNote = "";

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
    public bool isRank;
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

    /// <summary>The most a stored count can be: a card's fields are plain digits, so a count must
    /// never run past what an int holds.</summary>
    public const int MaxCount = 999_999_999;

    /// <summary>The stored wins, losses and points, each repaired in the store when a damaged file or
    /// cloud save gave one out of range: a card with a negative count, sent to the opponent, would
    /// be refused there and the match would never begin on that side.</summary>
    public void readStoredCounts()
    {
        winCount = PlayerPrefs.GetIntInRange(PrefKeys.winCount, 0, MaxCount);
        loseCount = PlayerPrefs.GetIntInRange(PrefKeys.loseCount, 0, MaxCount);
        pointCount = PlayerPrefs.GetIntInRange(PrefKeys.pointCount, 0, MaxCount);
    }

    private static int add(int count, int n) => Math.Min(MaxCount, count + n);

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
    // Matchmaking
    // =====================================================================================

    /// <summary>The start button: matchmaking begins on the connect panel.</summary>
    public void matchStart()
    {
        leftMenuBy("matchStartBtn");
        snd("snd_rot", 0.5f);
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        CancelInvoke();
        if (connectPanel != null)
        {
            connectPanel.localPosition = Vector3.Zero;
            connectPanel.SendMessage("Init");
        }
        else findMatch();
    }

    public void findMatch() => manager?.findMatch();

    /// <summary>Seconds a partner has to start the match (its "START", then its card) before the room is given up.</summary>
    public const float PartnerWait = 6f;
    /// <summary>Seconds before searching again after the server would not open a room.</summary>
    public const float SearchRetry = 3f;

    /// <summary>We entered a room: as the joiner, the master's "START" is due at once.</summary>
    public void roomJoined(bool master)
    {
        if (!master && !isStart) Invoke(nameof(partnerSilent), PartnerWait);
    }

    /// <summary>
    /// The partner never started the match (no "START", or no card after it): the room is given up
    /// and the search goes on elsewhere, so a player who enters rooms and never plays holds nobody.
    /// </summary>
    public void partnerSilent()
    {
        if (isStart) return;
        Debug.Log("battle: the partner did not start the match; searching again");
        resetGuest();
        if (connectPanel != null) connectPanel.SendMessage("peerGone");
        else
        {
            manager?.leaveRoom();
            findMatch();
        }
    }

    /// <summary>"START" arrived: show the connect panel and send our card 1 s later.</summary>
    public void sendMyData()
    {
        if (isStart && !gameEnd)
        {
            Debug.Log("battle: START during a match ignored");
            return;
        }
        if (menuPanel != null) menuPanel.localPosition = MenuAway;
        CancelInvoke();
        if (connectPanel != null) connectPanel.localPosition = Vector3.Zero;
        resetGuest();
        connectPanel?.SendMessage("setMyData");
        Invoke(nameof(sendData), 1f);
        Invoke(nameof(partnerSilent), PartnerWait);
    }

    public void conneting() => sendMyData();

    public void sendData() => send("USER$" + myCard().Format());

    /// <summary>The opponent's card: fill our cards; the connect panel starts the match 3 s later.</summary>
    public void setUser(string record)
    {
        if (!BattleMessages.TryParseCard(record, out var card))
        {
            Debug.Log("battle: malformed USER card ignored");
            return;
        }
        if (isStart && !gameEnd)
        {
            Debug.Log("battle: USER during a match ignored");
            return;
        }
        guestData = record;
        CancelInvoke(nameof(partnerSilent));
        setGuest(card);
        if (connectPanel != null) connectPanel.SendMessage("setGuest", record);
        else Invoke(nameof(gameReset), 3f);
    }

    /// <summary>Shows and fills the opponent's in-game card.</summary>
    public void setGuest(PlayerCard card)
    {
        if (guestObj == null) return;
        guestObj.SetActive(true);
        PlayerCards.Fill(guestObj, card);
        setProfileImg(card.picture, guestObj, 5);
    }

    /// <summary>Hides the opponent's in-game card.</summary>
    public void resetGuest() => guestObj?.SetActive(false);

    /// <summary>Downloads a picture into the card's "iconTexture" when the address is long enough.</summary>
    public void setProfileImg(string address, GameObject card, int minLength)
    {
        if (card == null || address == null || address.Length <= minLength || address == PlayerCard.NoPicture) return;
        if (!BattleMessages.IsWebAddress(address)) return;
        var tex = PlayerCards.Child<UITexture>(card, "iconTexture");
        if (tex == null) return;
        PictureDownload.GetImage(address, t =>
        {
            if (t == null || tex.gameObject == null || tex.gameObject.IsDestroyed) return;
            tex.visible = true;
            tex.mainTexture = t;
        });
    }

    public void setProfileImg2(string address) => setProfileImg(address, guestObj, 5);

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
        isRequestReplay = false;
        isReceiveReplay = false;
        replayUsed = false;
        peerGone = false;
        wonThisMatch = false;
        serverLost = false;
        resultNote = "";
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
        loseCount = add(loseCount, 1);
        pointCount = add(pointCount, 1);
        if (recordsResults)
        {
            PlayerPrefs.SetInt(PrefKeys.loseCount, loseCount);
            PlayerPrefs.SetInt(PrefKeys.pointCount, pointCount);
            ads?.sendMulti(pointCount);
        }
        showResult(won: false);
    }

    /// <summary>The own win: the opponent's END, or the opponent left during the match.</summary>
    public void gameWin()
    {
        if (!isStart || wonThisMatch) return;
        wonThisMatch = true;
        gameEnd = true;
        winCount = add(winCount, 1);
        pointCount = add(pointCount, 3);
        if (recordsResults)
        {
            PlayerPrefs.SetInt(PrefKeys.winCount, winCount);
            PlayerPrefs.SetInt(PrefKeys.pointCount, pointCount);
            ads?.sendMulti(pointCount);
        }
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
        setReplayButton(!peerGone && !replayUsed);
        showResultNote();
        PlayerCards.SetCounts(myObj, winCount, loseCount);
        connectPanel?.SendMessage("setMyData");
        setRuseltObj(won);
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

    /// <summary>The opponent left: replay off, a running match won, its card hidden.</summary>
    public void peerLeft()
    {
        waitTxt?.SetActive(false);
        replayRequestImg?.SetActive(false);
        peerGone = true;
        setReplayButton(false);
        if (IsInvoking(nameof(gameReset)) && isStart && gameEnd)
        {
            // A replay was agreed; the opponent is gone before it began: back to the result.
            CancelInvoke(nameof(gameReset));
            if (connectPanel != null) connectPanel.localPosition = ConnectAway;
            if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        }
        if (isStart && !gameEnd)
        {
            // A player who leaves with the home button says so first ("END$left"): gone without a
            // word, the opponent's connection was lost.
            resultNote = "The opponent's connection was lost.";
            gameEnd = true;
            wonThisMatch = false;
            gameWin();
        }
        else if (!isStart)
        {
            // Matchmaking: the opponent left before the match began; look for another.
            CancelInvoke();
            connectPanel?.SendMessage("peerGone");
        }
        resetGuest();
    }

    /// <summary>
    /// The service refused for good a message that decides the match. The two sides would no longer
    /// agree, so this side leaves the room: the peer hears PlayerLeft and, in a running match, wins;
    /// a refused card or START sends the connect panel back to searching in a new room.
    /// </summary>
    public void messageRefused(string text)
    {
        string kind = (text ?? "").Split('$')[0];
        Debug.Log("battle: " + kind + " could not be delivered");
        switch (kind)
        {
            case "START":
            case "USER":
                CancelInvoke();
                if (!isStart) connectPanel?.SendMessage("peerGone");
                break;
            case "CreateRoom":
                // no room of our own could be opened (too many wait from this address): look again soon
                if (!isStart) Invoke(nameof(findMatch), SearchRetry);
                break;
            case "END":
            case "REPLAY":
                CancelInvoke(nameof(gameReset));
                waitTxt?.SetActive(false);
                peerGone = true;
                setReplayButton(false);
                manager?.leaveRoom();
                break;
        }
    }

    /// <summary>The opponent left the match with the home button ("END$left"); its END follows as our win.</summary>
    public void opponentQuit()
    {
        if (isStart && !gameEnd) resultNote = "The opponent left the match.";
    }

    /// <summary>
    /// The connection to the battle server was lost (the transport tries again by itself). A running
    /// match ends as "connection lost": not counted either way, said so, and the result offers a new
    /// search. After a result the replay gives way to the search; while matchmaking the connect panel
    /// shows it.
    /// </summary>
    public void connectionLost(string cause)
    {
        Debug.Log("battle: the connection to the battle server was lost: " + cause);
        waitTxt?.SetActive(false);
        replayRequestImg?.SetActive(false);
        peerGone = true;
        setReplayButton(false);
        if (!isStart)
        {
            CancelInvoke();
            resetGuest();
            return;
        }
        CancelInvoke(nameof(gameReset));
        if (connectPanel != null) connectPanel.localPosition = ConnectAway;
        bool running = !gameEnd;
        gameEnd = true;
        serverLost = true;
        resetGuest();
        if (running)
        {
            stopPlaySequences();
            stopBattleSequences();
            PAD_RELEASE();
            stopMusicIfLocal();
            snd("snd_gameover", 0.5f);
            pause = true;
            resultNote = "The connection to the battle server was lost. This match is not counted.";
            if (resultTxt != null)
            {
                resultTxt.gameObject.SetActive(true);
                resultTxt.text = "Connection lost";
            }
            resultObj?.SetActive(false);
        }
        else resultNote = "The connection to the battle server was lost.";
        if (pausePanel != null) pausePanel.localPosition = Vector3.Zero;
        showAt(homeBtn, -100, -295);
        replayBtn?.SetActive(false);
        resumeBtn?.SetActive(false);
        helpTxt?.SetActive(false);
        showAt(searchBtn, 120, -295);
        showResultNote();
        focusPausePanel(searchBtn != null ? "searchBtn" : "homeBtn", ResultKeyDelay);
    }

    /// <summary>The result's search button: back to matchmaking, on a new connection when the old one was lost.</summary>
    public void searchAgain()
    {
        if (!isStart || !gameEnd) return;
        isStart = false;
        pause = false;
        serverLost = false;
        CancelInvoke();
        stopBattleSequences();
        resetGuest();
        stopMusicIfLocal();
        searchBtn?.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        manager?.leaveRoom();
        matchStart();
    }

    private void showResultNote()
    {
        if (resultNoteTxt == null) return;
        resultNoteTxt.text = resultNote;
        resultNoteTxt.gameObject.SetActive(resultNote.Length > 0);
    }

    // =====================================================================================
    // Replay
    // =====================================================================================

    public new void replayClick()
    {
        if (!isStart || !gameEnd || replayUsed || peerGone) return;
        replayUsed = true;
        setReplayButton(false);
        snd("snd_rot", 0.5f);
        Invoke(nameof(replayGame), 0.3f);
    }

    public override void replayGame()
    {
        if (!isStart || !gameEnd || isRequestReplay || peerGone) return;
        isRequestReplay = true;
        send("REPLAY$" + myCard().Format());
        waitTxt?.SetActive(true);
        if (isReceiveReplay) scheduleRestart(3f);
    }

    public void receiveReplay(string record)
    {
        if (!BattleMessages.TryParseCard(record, out var card))
        {
            Debug.Log("battle: malformed REPLAY card ignored");
            return;
        }
        if (!isStart || !gameEnd)
        {
            Debug.Log("battle: REPLAY outside a result ignored");
            return;
        }
        if (isReceiveReplay) return;
        isReceiveReplay = true;
        replayRequestImg?.SetActive(true);
        guestData = record;
        setGuest(card);
        connectPanel?.SendMessage("resetGuest", record);
        if (isRequestReplay) scheduleRestart(2.5f);
    }

    private void scheduleRestart(float seconds)
    {
        if (IsInvoking(nameof(gameReset))) return;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (connectPanel != null) connectPanel.localPosition = Vector3.Zero;
        connectPanel?.SendMessage("countdown", seconds);
        Invoke(nameof(gameReset), seconds);
    }

    private void setReplayButton(bool on)
    {
        if (replayBtn == null) return;
        var b = replayBtn.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
        var s = replayBtn.GetComponent<UISprite>();
        if (s != null) s.color = on ? Color.white : new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    public bool replayEnabled => replayBtn?.GetComponent<UIButton>()?.isEnabled ?? false;

    /// <summary>Whether a replay can be asked for now (the button is white and takes a press exactly then).</summary>
    public bool canReplay => isStart && gameEnd && !peerGone && !replayUsed;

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
    // Leaving
    // =====================================================================================

    public new void homeClick()
    {
        // HOME on a match's result goes back to the battle menu, as the back key does there: the
        // player came to battle and most likely wants the next match. The menu's own back button
        // (and HOME while a match runs) leaves for the title.
        if (isStart && gameEnd)
        {
            homeClick2();
            return;
        }
        // the opponent of a running match hears that we left, not that our connection was lost
        if (isStart && !gameEnd) send("END$left");
        manager?.leaveRoom();
        leaveOffline(reconnect: false);
        manager?.disConnect();
        snd("snd_rot", 0.5f);
        CancelInvoke();
        Invoke(nameof(goHome), 0.3f);
    }

    /// <summary>Back key after a match: to the battle menu, leaving the room.</summary>
    public void homeClick2()
    {
        isStart = false;
        pause = false;
        CancelInvoke();
        stopBattleSequences();
        resetGuest();
        stopMusicIfLocal();
        snd("snd_rot", 0.5f);
        manager?.leaveRoom();
        leaveOffline();
        if (isLocalPlayer) ads?.ShowInterstitialAd();
        menuInit();
    }

    /// <summary>Back key in a room (or searching) without a started match: to the battle menu.</summary>
    public void homeClick3()
    {
        isStart = false;
        pause = false;
        CancelInvoke();
        menuInit();
        resetGuest();
        stopMusicIfLocal();
        snd("snd_rot", 0.5f);
        manager?.leaveRoom();
        leaveOffline();
    }

    /// <summary>The exit button of the connect panel.</summary>
    public void exitClick() => homeClick3();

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
