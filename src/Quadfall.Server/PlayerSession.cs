namespace Quadfall.Server;

/// <summary>
/// What the server knows of one connection on the node that holds it. Only the connection's own
/// calls change it, and SignalR runs one call of a connection at a time, so it needs no lock of its
/// own; <see cref="Room"/> is changed only while that room is held for use.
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

    /// <summary>The node that holds the connection, when several share one Redis.</summary>
    public string? Node { get; init; }

    /// <summary>The cleaned nickname; the only sender name ever relayed for this connection.</summary>
    public string Nickname { get; set; }

    /// <summary>The room this connection is in, or null.</summary>
    public Room? Room { get; set; }

    /// <summary>The client address of the connection (its caps are counted per address).</summary>
    public string Address { get; set; } = "?";

    /// <summary>The connection created the room it is in (a room waiting for a partner counts against its address).</summary>
    public bool Created { get; set; }

    /// <summary>The connection asked for RoomMessage (with the own flag) instead of MessageReceived.</summary>
    public bool OwnFlag { get; set; }

    /// <summary>The calls on this connection's client (set when it is accepted): a relay needs no new proxy per message.</summary>
    public IBattleClient? Client { get; set; }

    /// <summary>Ends this connection (set when it is accepted); used to drop a receiver that stopped reading.</summary>
    public Action? Abort { get; set; }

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

    public bool Gone { get { lock (entry) return gone; } }

    public TokenBucket Rate { get; }

    /// <summary>Calls refused so far (size, rate or state); used to keep the log short.</summary>
    public int Refusals;

    /// <summary>Refusals for the call rate a connection may earn before it is dropped (see BattleOptions.DropAfterRefusals).</summary>
    public required TokenBucket Flooding { get; init; }

    /// <summary>Set once the connection has been dropped for flooding.</summary>
    public bool Dropped;

    int queued;

    /// <summary>Sends to this connection that are waiting for it to read.</summary>
    public int Queued => Volatile.Read(ref queued);

    /// <summary>
    /// Accounts for a send to this connection that the sender does not wait for. A send that cannot
    /// be written at once waits for the connection to read; past <paramref name="limit"/> such
    /// sends the connection is dropped, so a receiver that stopped reading never holds more than
    /// that (and never makes its sender wait).
    /// </summary>
    public void Track(Task send, int limit)
    {
        if (send.IsCompleted) { _ = send.Exception; return; }
        if (Interlocked.Increment(ref queued) > limit) Abort?.Invoke();
        send.ContinueWith(static (t, state) =>
        {
            _ = t.Exception;   // observed: a send to a connection that went is no fault of the sender
            Interlocked.Decrement(ref ((PlayerSession)state!).queued);
        }, this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
