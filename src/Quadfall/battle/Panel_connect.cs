using System.Globalization;
using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The matchmaking panel: the own card, a searching indicator with the time spent waiting, the exit
/// button 3 s after each (re)fill, and the opponent's card once its identity arrives; 3 s later it
/// starts the match. It connects to the multiplayer service when it is created.
/// </summary>
public sealed class Panel_connect : Behaviour
{
    public GameObject connectingObj;
    /// <summary>The battle controller's object.</summary>
    public GameObject manager;
    public RTMManager rtm;
    public GameObject myObj;
    public GameObject guestObj;
    public GameObject loading;
    public GameObject exitBtn;
    public GameObject startBtn;
    public UITexture guestTexture;
    /// <summary>"Searching for an opponent… 0:07" under the indicator.</summary>
    public UILabel searchTxt;
    /// <summary>The connecting indicator's text: what the connection is doing, or why it failed.</summary>
    public UILabel connectingTxt;

    private double searchSince;
    /// <summary>When the coming match begins (shown as a countdown), or 0.</summary>
    private double startAt;
    /// <summary>Seconds of searching after which the panel suggests the computer.</summary>
    public const int NobodyHint = 20;
    public bool searching;
    /// <summary>The search was asked for while not connected: it starts once the connection is made.</summary>
    private bool searchWhenConnected;
    /// <summary>The connection was lost while this panel was up (until the next one is made).</summary>
    private bool lostHere;

    BattleManager battle => manager?.GetComponent<BattleManager>();

    public override void Start()
    {
        rtm?.connect();
        // The nickname exists from here on: the battle's own cards show it.
        battle?.refreshOwnName();
        bool connected = rtm != null && rtm.isConnected;
        startBtn?.SetActive(connected);
        connectingObj?.SetActive(!connected);
        setMyData();
    }

    /// <summary>Connected to the service: the start button instead of the connecting indicator.</summary>
    public void onReady()
    {
        lostHere = false;
        startBtn?.SetActive(!searching);
        connectingObj?.SetActive(false);
        setMyData();
        if (searching && searchWhenConnected)
        {
            searchWhenConnected = false;
            findMatch();
        }
    }

    /// <summary>
    /// The connection to the battle server was lost while matchmaking: the search stops (the
    /// indicator with it), the transport connects again by itself, and the start button comes back
    /// once it has, to search again.
    /// </summary>
    public void connectionLost()
    {
        if (gameObject.localPosition.X != 0) return; // not on screen: the battle's result says it
        CancelInvoke();
        lostHere = true;
        searching = false;
        searchWhenConnected = false;
        startAt = 0;
        guestObj?.SetActive(false);
        loading?.SetActive(false);
        startBtn?.SetActive(false);
        exitBtn?.SetActive(true);
    }

    /// <summary>The own card filled, no opponent, searching; the exit button 3 s from now.</summary>
    public void setMyData()
    {
        startAt = 0;
        var b = battle;
        if (b != null)
        {
            var me = b.myCard();
            PlayerCards.Fill(myObj, me);
            b.setProfileImg(me.picture, myObj, 10);
        }
        guestObj?.SetActive(false);
        loading?.SetActive(true);
        searchSince = Time.timeAsDouble;
        CancelInvoke(nameof(enableExit));
        Invoke(nameof(enableExit), 3f);
    }

    /// <summary>Matchmaking asked for (the start button of the menu).</summary>
    public void Init()
    {
        CancelInvoke();
        searching = true;
        startBtn?.SetActive(false);
        setMyData();
        if (rtm != null && !rtm.isConnected)
        {
            // the search starts once connected (onReady); a call now would go nowhere
            searchWhenConnected = true;
            rtm.connect();
            connectingObj?.SetActive(true);
            guestObj?.SetActive(false);
        }
        else findMatch();
        exitBtn?.SetActive(false);
    }

    public void findMatch()
    {
        guestObj?.SetActive(false);
        loading?.SetActive(true);
        battle?.findMatch();
    }

    public void enableExit() => exitBtn?.SetActive(true);

    /// <summary>The opponent's identity: its card, and the match 3 s later.</summary>
    public void setGuest(string record)
    {
        if (!showGuest(record)) return;
        Invoke(nameof(gamePlay), 3f);
        startAt = Time.timeAsDouble + 3;
    }

    /// <summary>The replay handshake is complete: the new match begins in <paramref name="seconds"/>.</summary>
    public void countdown(float seconds) => startAt = Time.timeAsDouble + seconds;

    /// <summary>The opponent asked for a replay: its card again, without starting a match.</summary>
    public void resetGuest(string record) => showGuest(record);

    private bool showGuest(string record)
    {
        if (!BattleMessages.TryParseCard(record, out var card)) return false;
        CancelInvoke();
        startAt = 0;
        searching = false;
        exitBtn?.SetActive(false);
        guestObj?.SetActive(true);
        loading?.SetActive(false);
        connectingObj?.SetActive(false);
        PlayerCards.Fill(guestObj, card);
        setProfileImg2(card.picture);
        return true;
    }

    /// <summary>The panel moves aside and the match begins.</summary>
    public void gamePlay()
    {
        CancelInvoke();
        searching = false;
        gameObject.localPosition = BattleManager.ConnectAside;
        battle?.gameReset();
    }

    /// <summary>The opponent left before the match began: back to searching in a new room.</summary>
    public void peerGone()
    {
        if (gameObject.localPosition.X != 0) return; // not on screen: nobody is waiting here
        CancelInvoke();
        rtm?.leaveRoom();
        searching = true;
        setMyData();
        findMatch();
        exitBtn?.SetActive(false);
    }

    /// <summary>What the connecting line says while there is no connection.</summary>
    string connectionText(bool failed)
    {
        if (!failed) return "Connecting to the battle server\u2026";
        int wait = (int)Math.Ceiling(rtm.reconnectIn);
        string again = wait > 0 ? " Trying again in " + wait.ToString(CultureInfo.InvariantCulture) + "\u00a0s." : " Trying again\u2026";
        // the server's cap of connections from one address (429): it is there, but full for this address
        string why = rtm.lastDisconnectCause.Contains("429", StringComparison.Ordinal)
            ? "The battle server takes no more connections from this address just now."
            : lostHere ? "The connection to the battle server was lost." : "The battle server cannot be reached.";
        return why + again + " Exit to play the computer.";
    }

    public void setProfileImg(string address, UITexture into)
    {
        if (into == null || address == null || address.Length <= 5 || !BattleMessages.IsWebAddress(address)) return;
        PictureDownload.GetImage(address, t =>
        {
            if (t == null || into.gameObject == null || into.gameObject.IsDestroyed) return;
            into.visible = true;
            into.mainTexture = t;
        });
    }

    public void setProfileImg2(string address) => setProfileImg(address, guestTexture);

    public override void Update()
    {
        if (searchTxt != null && startAt > Time.timeAsDouble && gameObject.localPosition.X == 0)
        {
            searchTxt.visible = true;
            searchTxt.text = "The match begins in " + Math.Ceiling(startAt - Time.timeAsDouble).ToString(CultureInfo.InvariantCulture);
        }
        else if (searchTxt != null)
        {
            bool show = loading != null && loading.activeSelf && gameObject.localPosition.X == 0
                        && (rtm == null || rtm.isConnected);
            searchTxt.visible = show;
            if (show)
            {
                int s = (int)Math.Max(0, Time.timeAsDouble - searchSince);
                searchTxt.text = "Searching for an opponent\u2026 "
                    + (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture)
                    + (s >= NobodyHint ? "\nNobody there? Exit and play the computer." : "");
            }
        }
        if (connectingObj != null && rtm != null)
        {
            bool online = rtm.isConnected;
            if (online && connectingObj.activeSelf) connectingObj.SetActive(false);
            if (!online)
            {
                connectingObj.SetActive(true);
                bool failed = !string.IsNullOrEmpty(rtm.lastDisconnectCause);
                // nothing is searched for while the server cannot be reached: the indicator stops
                if (failed && loading != null && loading.activeSelf) loading.SetActive(false);
                if (connectingTxt != null) connectingTxt.text = connectionText(failed);
            }
        }
        // Developer key A: a match without an opponent.
        if (DevMode.Enabled && Input.GetKeyDown(KeyCode.A) && gameObject.localPosition.X == 0) gamePlay();
    }
}
