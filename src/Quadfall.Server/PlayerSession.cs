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

    // SignalR runs OnDisconnectedAsync without waiting for a call still in flight, so a join or a
    // creation can finish after its connection has gone; entering and departing meet under this lock.
    readonly object entry = new();
    bool gone;

    /// <summary>Records the room just entered; false (nothing recorded) when the connection has gone.</summary>
    public bool TryEnter(Room room)
    {
        lock (entry)
        {
            if (gone) return false;
            Room = room;
            return true;
        }
    }

    /// <summary>Marks the connection gone: no room can be entered from now on.</summary>
    public void Depart()
    {
        lock (entry) gone = true;
    }

    public TokenBucket Rate { get; }

    /// <summary>Calls refused so far (size or rate); used to keep the log short.</summary>
    public int Refusals;
}
