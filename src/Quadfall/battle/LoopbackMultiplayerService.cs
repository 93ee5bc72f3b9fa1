using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// A multiplayer client of a <see cref="LoopbackRoomServer"/> in the same process. Like the network
/// client, it raises every event on the frame thread at the start of the next frame.
/// </summary>
public sealed class LoopbackMultiplayerService : MultiplayerClient
{
    readonly LoopbackRoomServer server;
    /// <summary>
    /// Set from Connect until its posted callback runs, so a second call in between does not raise
    /// the event twice.
    /// </summary>
    bool connecting;

    public LoopbackMultiplayerService(LoopbackRoomServer server) => this.server = server;

    public override void SetNickname(string name) => Nickname = NicknameRules.Clean(name);

    public override void Connect()
    {
        if (IsConnected || connecting) return;
        connecting = true;
        Connects++;
        MainThread.Post(() =>
        {
            connecting = false;
            if (server.Down) RaiseDisconnected("could not connect: " + server.DownCause);
            else RaiseConnected();
        });
    }

    /// <summary>Connection attempts made so far (a test counts the reconnections).</summary>
    public int Connects { get; private set; }

    /// <summary>
    /// The connection breaks as a network one does when the server goes away: the room hears that
    /// this player left, and this client hears Disconnected without having asked for it.
    /// </summary>
    public void SimulateDrop(string cause = "the server closed the connection")
    {
        if (!IsConnected) return;
        server.Leave(this);
        IsConnected = false;
        ClearRoom();
        MainThread.Post(() => RaiseDisconnected(cause));
    }

    public override void JoinRandomRoom() { if (IsConnected) server.JoinRandom(this); }
    public override void CreateRoom(int maxPlayers) { if (IsConnected) server.Create(this, maxPlayers); }
    public override void CloseRoom() { if (IsConnected) server.Close(this); }
    public override void SendToRoom(string text) { if (IsConnected && text != null) server.Send(this, text); }

    public override void LeaveRoom()
    {
        if (!IsConnected) return;
        // Messages already posted from the old room now find InRoom false and are dropped by
        // RaiseMessage.
        ClearRoom();
        server.Leave(this);
    }

    public override void Disconnect()
    {
        if (!IsConnected) return;
        server.Leave(this);
        // The state changes now, but the Disconnected event follows through the post.
        IsConnected = false;
        ClearRoom();
        MainThread.Post(() => RaiseDisconnected("disconnected by the client"));
    }

    // ----- from the room server (any thread) -----

    internal void OnJoinRandomFailed() => MainThread.Post(RaiseJoinRandomFailed);

    internal void OnJoinedRoom(bool isMaster, int count) => MainThread.Post(() => RaiseJoinedRoom(isMaster, count));

    internal void OnPlayerEntered(int count) => MainThread.Post(() => RaisePlayerEntered(count));

    internal void OnPlayerLeft(int count) => MainThread.Post(() => RaisePlayerLeft(count));

    /// <summary>
    /// The server sets own by comparing client references, so two players with the same nickname
    /// are still told apart.
    /// </summary>
    internal void OnMessage(string sender, string text, bool own) => MainThread.Post(() => RaiseMessage(sender, text, own));
}
