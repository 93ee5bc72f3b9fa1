using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// The room and the connection giving way: the opponent left (or its connection was lost), a
/// message that decides the match refused, the battle server lost, and the search again after it.
/// </summary>
public sealed partial class BattleManager
{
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
            session.opponentGoneInMatch();
            gameEnd = true;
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
        if (isStart && !gameEnd) resultNote = BattleSession.OpponentLeftNote;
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
        session.lostServer(running);
        resetGuest();
        if (running)
        {
            stopPlaySequences();
            stopBattleSequences();
            PAD_RELEASE();
            stopMusicIfLocal();
            snd("snd_gameover", 0.5f);
            pause = true;
            if (resultTxt != null)
            {
                resultTxt.gameObject.SetActive(true);
                resultTxt.text = "Connection lost";
            }
            resultObj?.SetActive(false);
        }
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
        session.serverLost = false;
        CancelInvoke();
        stopBattleSequences();
        resetGuest();
        stopMusicIfLocal();
        searchBtn?.SetActive(false);
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        manager?.leaveRoom();
        matchStart();
    }
}
