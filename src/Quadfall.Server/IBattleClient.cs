namespace Quadfall.Server;

/// <summary>The calls the battle service makes on its clients.</summary>
public interface IBattleClient
{
    /// <summary>Sent once, right after the connection is accepted.</summary>
    Task ConnectedToMaster();

    /// <summary>The caller is now in a room; the creator is its master.</summary>
    Task JoinedRoom(bool isMaster, int playerCount);

    /// <summary>JoinRandomRoom found no open room with a free place.</summary>
    Task JoinRandomFailed();

    /// <summary>To the members already in the room when another one enters.</summary>
    Task PlayerEntered(int playerCount);

    /// <summary>To the remaining members when one leaves or its connection is lost.</summary>
    Task PlayerLeft(int playerCount);

    /// <summary>A relayed message; sender is the nickname the server holds for the sending connection.</summary>
    Task MessageReceived(string sender, string text);

    /// <summary>
    /// A relayed message to a connection that asked for the own flag (UseOwnFlag): own is true on
    /// the copy that returns to its sender, whatever the nicknames.
    /// </summary>
    Task RoomMessage(string sender, string text, bool own);
}
