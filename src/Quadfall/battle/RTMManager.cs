using Quadfall.Platform;
using Random = Quadfall.Platform.Random;

namespace Quadfall.Battle;

/// <summary>
/// The battle scene's transport. It forms the match through the multiplayer service, carries every
/// battle message as one text relayed to the whole room, and hands each message to the battle
/// controller "BattleManager" and the connection state to the connect panel "Panel_connect", both
/// by name. It has no rules of its own: each client keeps its own board and decides its own defeat.
/// </summary>
public class RTMManager : Behaviour
{
    public const string BattleObject = "BattleManager";
    public const string ConnectPanelObject = "Panel_connect";

    /// <summary>
    /// The signed-in game-services user name, or null/empty when nobody is signed in. Installed by
    /// the services layer; until then every player is "Player NNNN".
    /// </summary>
    public static Func<string> SignedInUserName;

    /// <summary>The battle controller; found by name when not wired.</summary>
    public GameObject battlePanel;

    /// <summary>True from joining a room until <see cref="leaveRoom"/>; read by the back key.</summary>
    public bool isJoinedRoom { get; private set; }

    // The network handle: fetched when matchmaking starts.
    IMultiplayerService network;
    IMultiplayerService subscribed;

    /// <summary>A service of this transport's own (an offline match, a test with two players in one
    /// process); null uses the process's multiplayer service.</summary>
    public IMultiplayerService service
    {
        get => ownService;
        set
        {
            ownService = value;
            Subscribe(Service);
        }
    }
    IMultiplayerService ownService;

    /// <summary>The connect panel; found by name when not wired.</summary>
    public GameObject connectPanel;

    IMultiplayerService Service => ownService ?? Multiplayer.Service;

    /// <summary>The local nickname on the service (empty before one is set).</summary>
    public string nickname => Service?.Nickname ?? "";

    /// <summary>True while a connection to the multiplayer service exists.</summary>
    public bool isConnected => Service != null && Service.IsConnected;

    public override void Awake() => Subscribe(Service);

    public override void OnDestroy() => Subscribe(null);

    /// <summary>
    /// Nickname and connection, when the connect panel is created: a client not yet connected takes
    /// the signed-in user name, or else "Player " and a number from 1000 to 9999, and connects. A
    /// connected client keeps its nickname.
    /// </summary>
    // One "Player NNNN" per run: each new connection (after the server could not be reached, or
    // after a match against the computer) is still the same player on the menu and to opponents.
    private static string _guestName;
    static RTMManager() => Engine.OnReset(() => _guestName = null);

    /// <summary>The name of a player who is not signed in, made once per run.</summary>
    public static string guestName => _guestName ??= "Player " + Random.Range(1000, 10000);

    public void connect()
    {
        var service = Service;
        if (service == null) { Debug.Log("RTMManager: no multiplayer service"); return; }
        Subscribe(service);
        if (service.IsConnected) return;
        // A user name with nothing left after cleaning (only "^", "$", spaces ...) would leave the
        // service holding a name of its own that we would not know as ours: play as a Player then.
        string user = NicknameRules.Clean(SignedInUserName?.Invoke());
        service.SetNickname(user.Length > 0 ? user : guestName);
        lastDisconnectCause = "";
        service.Connect();
    }

    /// <summary>Fetches the network handle and joins a random open room.</summary>
    public void findMatch()
    {
        network = Service;
        if (network == null) { Debug.Log("RTMManager: no multiplayer service"); return; }
        Subscribe(network);
        network.JoinRandomRoom();
    }

    public void leaveRoom()
    {
        var service = Service;
        if (service == null || !service.IsConnected || !service.InRoom) return;
        isJoinedRoom = false;
        service.LeaveRoom();
    }

    public void disConnect()
    {
        var service = Service;
        CancelInvoke(nameof(reconnect));
        reconnectAt = 0;
        if (service != null && service.IsConnected)
        {
            disconnecting = true;
            service.Disconnect();
        }
    }

    // ----- a lost connection and reconnecting -----

    /// <summary>The first wait before connecting again after a loss or a failed attempt, and the longest.</summary>
    public const float FirstRetry = 1f, LongestRetry = 30f;

    /// <summary>Failed or lost connections in a row; the wait before the next attempt doubles with each.</summary>
    public int retries { get; private set; }
    /// <summary>When the next attempt to connect is made (0: none planned).</summary>
    public double reconnectAt { get; private set; }
    // This connection reached the server (ConnectedToMaster): its end is a loss, not a failed attempt.
    bool connectedNow;
    // We asked for the end (home button): nothing is lost and nothing is retried.
    bool disconnecting;

    /// <summary>Seconds until the next attempt to connect, or 0 when none is planned.</summary>
    public double reconnectIn => reconnectAt > 0 ? Math.Max(0, reconnectAt - Time.timeAsDouble) : 0;

    /// <summary>The next attempt, after a wait that doubles with each failure up to <see cref="LongestRetry"/>.</summary>
    void planReconnect()
    {
        float wait = Math.Min(LongestRetry, FirstRetry * (1 << Math.Min(retries, 10)));
        retries++;
        CancelInvoke(nameof(reconnect));
        Invoke(nameof(reconnect), wait);
        reconnectAt = Time.timeAsDouble + wait;
    }

    public void reconnect()
    {
        reconnectAt = 0;
        var service = Service;
        if (service == null || service.IsConnected) return;
        connect();
    }

    /// <summary>Sends the text to every player of the room, this one included.</summary>
    public void sendMessage(string text) => (network ?? Service)?.SendToRoom(text);

    /// <summary>
    /// A message from the room from a service that cannot say whose it is: ours when the sender is
    /// our nickname.
    /// </summary>
    public void MessageReceived(string sender, string text) => MessageReceived(sender, text, sender == Service?.Nickname);

    /// <summary>
    /// A message from the room; <paramref name="own"/> is true on the copy of our own message that
    /// the service returns to us (it says so itself, so a peer with our nickname is still a peer).
    /// "START" is answered first, before the sender is looked at, so a client answers its own
    /// "START" like the peer does; every other message of its own is ignored.
    /// </summary>
    public void MessageReceived(string sender, string text, bool own)
    {
        if (text == null) return;
        if (text == "START")
        {
            ToBattle("sendMyData");
            return;
        }
        if (own) return;

        // kind: the text before the first "$"; payload: the piece after it, up to the next "$"
        var parts = text.Split('$');
        string payload = parts.Length > 1 ? parts[1] : "";
        switch (parts[0])
        {
            case "USER": ToBattle("setUser", payload); break;
            case "PARK": ToBattle("receiveParkBlock", payload); break;
            case "END":
                // "END$left": the opponent left the match with the home button (any END is its defeat)
                if (payload == "left") ToBattle("opponentQuit");
                ToBattle("gameWin");
                break;
            case "REPLAY": ToBattle("receiveReplay", payload); break;
            case "ATTACK": ToBattle("receiveAttack", payload); break;
            case "BOOM": ToBattle("receiveBoom", payload); break;
        }
    }

    // ----- service callbacks (raised on the frame thread) -----

    void ToPanel(string operation)
    {
        if (connectPanel != null && !connectPanel.IsDestroyed) connectPanel.SendMessage(operation);
        else GameObject.SendMessageTo(ConnectPanelObject, operation);
    }

    void OnConnectedToMaster()
    {
        lastDisconnectCause = "";
        connectedNow = true;
        retries = 0;
        reconnectAt = 0;
        CancelInvoke(nameof(reconnect));
        ToPanel("onReady");
    }

    /// <summary>Why the last connection ended or failed; empty while connected (the connect panel shows it).</summary>
    public string lastDisconnectCause { get; private set; } = "";

    /// <summary>
    /// The connection ended. Asked for (the home button): nothing more. Otherwise the server is lost
    /// (or could not be reached): the battle controller and the connect panel are told at once, and
    /// a new connection is tried after a wait that grows with each failure.
    /// </summary>
    void OnDisconnected(string cause)
    {
        lastDisconnectCause = string.IsNullOrEmpty(cause) ? "disconnected" : cause;
        Debug.Log("RTMManager: disconnected: " + cause);
        isJoinedRoom = false;
        bool lost = connectedNow;
        connectedNow = false;
        if (disconnecting)
        {
            disconnecting = false;
            return;
        }
        if (lost)
        {
            ToBattle("connectionLost", lastDisconnectCause);
            ToPanel("connectionLost");
        }
        planReconnect();
    }

    void OnJoinRandomFailed() => Service?.CreateRoom(2);

    void OnJoinedRoom()
    {
        isJoinedRoom = true;
        ToBattle("roomJoined", Service?.IsMasterClient ?? true);
    }

    void OnPlayerEntered(int playerCount)
    {
        var service = Service;
        if (playerCount != 2 || service == null || !service.IsMasterClient) return;
        sendMessage("START");
        service.CloseRoom();
    }

    void OnPlayerLeft(int playerCount) => ToBattle("peerLeft");

    /// <summary>
    /// A message that decides the match could not be delivered (the service refused it for good):
    /// logged, and the battle controller hears of it as "messageRefused" with the text.
    /// </summary>
    void OnMessageRefused(string text, string reason)
    {
        Debug.Log("RTMManager: message not delivered: " + reason);
        ToBattle("messageRefused", text);
    }

    void ToBattle(string operation, object argument = null)
    {
        if (battlePanel == null || battlePanel.IsDestroyed) battlePanel = GameObject.Find(BattleObject);
        // What the match hears from the room is its opponent's input: a recording keeps it.
        Quadfall.Replays.ReplayRecorder.Heard(this, operation, argument);
        battlePanel?.SendMessage(operation, argument);
    }

    void Subscribe(IMultiplayerService service)
    {
        if (ReferenceEquals(service, subscribed)) return;
        // a connection of the service switched to is lost only once it was made
        connectedNow = service != null && service.IsConnected;
        if (subscribed != null)
        {
            subscribed.ConnectedToMaster -= OnConnectedToMaster;
            subscribed.Disconnected -= OnDisconnected;
            subscribed.JoinRandomFailed -= OnJoinRandomFailed;
            subscribed.JoinedRoom -= OnJoinedRoom;
            subscribed.PlayerEntered -= OnPlayerEntered;
            subscribed.PlayerLeft -= OnPlayerLeft;
            if (subscribed is MultiplayerClient old)
            {
                old.RoomMessageReceived -= MessageReceived;
                old.MessageRefused -= OnMessageRefused;
            }
            else subscribed.MessageReceived -= MessageReceived;
        }
        subscribed = service;
        if (service != null)
        {
            service.ConnectedToMaster += OnConnectedToMaster;
            service.Disconnected += OnDisconnected;
            service.JoinRandomFailed += OnJoinRandomFailed;
            service.JoinedRoom += OnJoinedRoom;
            service.PlayerEntered += OnPlayerEntered;
            service.PlayerLeft += OnPlayerLeft;
            // a client that knows whose each message is says so; any other is asked by name
            if (service is MultiplayerClient client)
            {
                client.RoomMessageReceived += MessageReceived;
                client.MessageRefused += OnMessageRefused;
            }
            else service.MessageReceived += MessageReceived;
        }
    }
}
