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

    /// <summary>A relayed message; what is still on its way from a room we have left no longer reaches the game.</summary>
    protected void RaiseMessage(string sender, string text)
    {
        if (InRoom) MessageReceived?.Invoke(sender, text);
    }

    protected void ClearRoom()
    {
        InRoom = false;
        IsMasterClient = false;
        CurrentRoomPlayerCount = 0;
    }
}
