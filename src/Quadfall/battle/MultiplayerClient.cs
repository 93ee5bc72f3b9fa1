using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// What every multiplayer client keeps alike, the in-process one and the network one: the state
/// properties, the events, and how each report from the service changes the state just before its
/// event is raised. The Raise methods run on the frame thread; an implementation hands the
/// service's reports over with <see cref="MainThread.Post"/> and calls them there.
/// </summary>
public abstract class MultiplayerClient : IMultiplayerService
{
    public bool IsConnected { get; protected set; }
    public string Nickname { get; protected set; } = "";
    public bool InRoom { get; private set; }
    public int CurrentRoomPlayerCount { get; private set; }
    public bool IsMasterClient { get; private set; }

    public event Action ConnectedToMaster;
    public event Action<string> Disconnected;
    public event Action JoinRandomFailed;
    public event Action JoinedRoom;
    public event Action<int> PlayerEntered;
    public event Action<int> PlayerLeft;
    public event Action<string, string> MessageReceived;

    /// <summary>
    /// Every relayed message with whether this client sent it (sender, text, own). The service
    /// says so when it can (the battle server flags the copy that returns to its sender); only a
    /// service that cannot is the sender's name compared with ours.
    /// </summary>
    public event Action<string, string, bool> RoomMessageReceived;

    /// <summary>A message that must arrive was refused by the service for good (text, reason).</summary>
    public event Action<string, string> MessageRefused;

    /// <summary>
    /// The messages that decide a match, which a client sends confirmed: "START" and the cards
    /// (the match starts on them), "END" (the result) and "REPLAY" (the next match). A lost one
    /// would leave the two sides in different states; PARK, BOOM and ATTACK go without waiting.
    /// </summary>
    public static bool MustArrive(string text)
    {
        if (text == null) return false;
        int end = text.IndexOf('$');
        var kind = end < 0 ? text.AsSpan() : text.AsSpan(0, end);
        return kind.SequenceEqual("START") || kind.SequenceEqual("USER") || kind.SequenceEqual("END") || kind.SequenceEqual("REPLAY");
    }

    public abstract void SetNickname(string name);
    public abstract void Connect();
    public abstract void JoinRandomRoom();
    public abstract void CreateRoom(int maxPlayers);
    public abstract void CloseRoom();
    public abstract void LeaveRoom();
    public abstract void Disconnect();
    public abstract void SendToRoom(string text);

    protected void RaiseConnected()
    {
        IsConnected = true;
        ConnectedToMaster?.Invoke();
    }

    protected void RaiseDisconnected(string cause) => Disconnected?.Invoke(cause);

    protected void RaiseJoinRandomFailed() => JoinRandomFailed?.Invoke();

    protected void RaiseJoinedRoom(bool isMaster, int count)
    {
        InRoom = true;
        IsMasterClient = isMaster;
        CurrentRoomPlayerCount = count;
        JoinedRoom?.Invoke();
    }

    protected void RaisePlayerEntered(int count)
    {
        if (!InRoom) return;
        CurrentRoomPlayerCount = count;
        PlayerEntered?.Invoke(count);
    }

    protected void RaisePlayerLeft(int count)
    {
        if (!InRoom) return;
        CurrentRoomPlayerCount = count;
        // the service hands the room to the longest-standing member; alone, that is us
        if (count == 1) IsMasterClient = true;
        PlayerLeft?.Invoke(count);
    }

    /// <summary>A relayed message, ours when the sender is our nickname (a service that cannot say whose it is).</summary>
    protected void RaiseMessage(string sender, string text) => RaiseMessage(sender, text, sender == Nickname);

    /// <summary>A relayed message; what is still on its way from a room we have left no longer reaches the game.</summary>
    protected void RaiseMessage(string sender, string text, bool own)
    {
        if (!InRoom) return;
        MessageReceived?.Invoke(sender, text);
        RoomMessageReceived?.Invoke(sender, text, own);
    }

    protected void RaiseMessageRefused(string text, string reason) => MessageRefused?.Invoke(text, reason);

    protected void ClearRoom()
    {
        InRoom = false;
        IsMasterClient = false;
        CurrentRoomPlayerCount = 0;
    }
}
