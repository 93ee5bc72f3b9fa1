using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// A multiplayer client of a <see cref="LoopbackRoomServer"/> in the same process. Like the network
/// client, it raises every event on the frame thread at the start of the next frame.
/// </summary>
public sealed class LoopbackMultiplayerService : IMultiplayerService
{
    readonly LoopbackRoomServer server;
    bool connecting;

    public LoopbackMultiplayerService(LoopbackRoomServer server) => this.server = server;

    public bool IsConnected { get; private set; }
    public string Nickname { get; private set; } = "";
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

    public void SetNickname(string name) => Nickname = NicknameRules.Clean(name);

    public void Connect()
    {
        if (IsConnected || connecting) return;
        connecting = true;
        MainThread.Post(() =>
        {
            connecting = false;
            IsConnected = true;
            ConnectedToMaster?.Invoke();
        });
    }

    public void JoinRandomRoom() { if (IsConnected) server.JoinRandom(this); }
    public void CreateRoom(int maxPlayers) { if (IsConnected) server.Create(this, maxPlayers); }
    public void CloseRoom() { if (IsConnected) server.Close(this); }
    public void SendToRoom(string text) { if (IsConnected && text != null) server.Send(this, text); }

    public void LeaveRoom()
    {
        if (!IsConnected) return;
        ClearRoom();
        server.Leave(this);
    }

    public void Disconnect()
    {
        if (!IsConnected) return;
        server.Leave(this);
        IsConnected = false;
        ClearRoom();
        MainThread.Post(() => Disconnected?.Invoke("disconnected by the client"));
    }

    void ClearRoom()
    {
        InRoom = false;
        IsMasterClient = false;
        CurrentRoomPlayerCount = 0;
    }

    // ----- from the room server (any thread) -----

    internal void OnJoinRandomFailed() => MainThread.Post(() => JoinRandomFailed?.Invoke());

    internal void OnJoinedRoom(bool isMaster, int count) => MainThread.Post(() =>
    {
        InRoom = true;
        IsMasterClient = isMaster;
        CurrentRoomPlayerCount = count;
        JoinedRoom?.Invoke();
    });

    internal void OnPlayerEntered(int count) => MainThread.Post(() =>
    {
        if (!InRoom) return;
        CurrentRoomPlayerCount = count;
        PlayerEntered?.Invoke(count);
    });

    internal void OnPlayerLeft(int count) => MainThread.Post(() =>
    {
        if (!InRoom) return;
        CurrentRoomPlayerCount = count;
        if (count == 1) IsMasterClient = true;
        PlayerLeft?.Invoke(count);
    });

    internal void OnMessage(string sender, string text) => MainThread.Post(() =>
    {
        if (InRoom) MessageReceived?.Invoke(sender, text);
    });
}
