namespace Quadfall.Platform;

/// <summary>
/// The real-time multiplayer service the battle plays through: a connection with a nickname, rooms
/// without names joined at random, and text messages relayed to every member of the room, the
/// sender included, in the order sent.
///
/// Every event is raised on the frame thread (an implementation hands its callbacks over with
/// <see cref="MainThread.Post"/>), and the state properties change only there, just before the
/// event that reports the change, so a handler always reads the state its event speaks of.
/// </summary>
public interface IMultiplayerService
{
    /// <summary>True from ConnectedToMaster until the connection ends.</summary>
    bool IsConnected { get; }

    /// <summary>The local nickname, exactly as the other members see it as the sender of our messages.</summary>
    string Nickname { get; }

    /// <summary>Sets the nickname; sent to the service now when connected, else on connecting.</summary>
    void SetNickname(string name);

    /// <summary>Connects with the installation's settings; raises ConnectedToMaster (or Disconnected). No-op while connecting or connected.</summary>
    void Connect();

    /// <summary>Joins an open room with a free place (JoinedRoom), or raises JoinRandomFailed.</summary>
    void JoinRandomRoom();

    /// <summary>Creates a room without a name for at most <paramref name="maxPlayers"/> players; its creator is master (JoinedRoom).</summary>
    void CreateRoom(int maxPlayers);

    /// <summary>True from JoinedRoom until the room is left or the connection ends.</summary>
    bool InRoom { get; }

    /// <summary>Players in the current room (0 outside a room).</summary>
    int CurrentRoomPlayerCount { get; }

    /// <summary>True on the room's master: its creator, or the one left when the master went.</summary>
    bool IsMasterClient { get; }

    /// <summary>Random joins no longer find the room.</summary>
    void CloseRoom();

    /// <summary>Leaves the room; the others get PlayerLeft.</summary>
    void LeaveRoom();

    /// <summary>Ends the connection; raises Disconnected.</summary>
    void Disconnect();

    /// <summary>Sends a text to every member of the room, this client included.</summary>
    void SendToRoom(string text);

    event Action ConnectedToMaster;
    /// <summary>The connection ended or could not be made; the argument says why.</summary>
    event Action<string> Disconnected;
    event Action JoinRandomFailed;
    event Action JoinedRoom;
    /// <summary>Another player entered; the argument is the room's new player count.</summary>
    event Action<int> PlayerEntered;
    /// <summary>A player left or lost its connection; the argument is the room's new player count.</summary>
    event Action<int> PlayerLeft;
    /// <summary>A relayed message: the sender's nickname (as the service holds it) and the text.</summary>
    event Action<string, string> MessageReceived;
}
