namespace Quadfall.Server;

/// <summary>
/// What the server knows of one connection. Only the connection's own calls change it, and SignalR
/// runs one call of a connection at a time, so it needs no lock of its own; <see cref="Room"/> is
/// changed only while that room is held for use.
/// </summary>
public sealed class PlayerSession
{
    public PlayerSession(string connectionId, string nickname, TokenBucket rate)
    {
        ConnectionId = connectionId;
        Nickname = nickname;
        Rate = rate;
    }

    public string ConnectionId { get; }

    /// <summary>The cleaned nickname; the only sender name ever relayed for this connection.</summary>
    public string Nickname { get; set; }

    /// <summary>The room this connection is in, or null.</summary>
    public Room Room { get; set; }

    public TokenBucket Rate { get; }

    /// <summary>Calls refused so far (size or rate); used to keep the log short.</summary>
    public int Refusals;
}
