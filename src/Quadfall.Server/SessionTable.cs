using System.Collections.Concurrent;

namespace Quadfall.Server;

/// <summary>
/// This node's connections, whichever registry keeps the rooms: each gets a session with its rate
/// limits and, until SetNickname arrives, a numbered guest name.
/// </summary>
public sealed class SessionTable
{
    readonly ConcurrentDictionary<string, PlayerSession> sessions = new();
    readonly BattleOptions options;
    readonly string? node;
    readonly TimeProvider clock;
    long nextGuest;

    public SessionTable(BattleOptions options, string? node = null, TimeProvider? clock = null)
    {
        this.options = options;
        this.node = node;
        this.clock = clock ?? TimeProvider.System;
    }

    public int Count => sessions.Count;

    /// <summary>The sessions of this node from one client address that are in a room they created.</summary>
    public List<Room> CreatedRoomsFrom(string address)
    {
        var rooms = new List<Room>();
        foreach (var s in sessions.Values)
            if (s.Created && s.Address == address && s.Room is Room r) rooms.Add(r);
        return rooms;
    }

    public PlayerSession Add(string connectionId)
    {
        long n = Interlocked.Increment(ref nextGuest);
        var session = new PlayerSession(connectionId, "Guest " + (n % 100000),
            new TokenBucket(options.RateLimitPerSecond, options.RateLimitBurst, clock))
        {
            Flooding = new TokenBucket(options.DropAfterRefusals / 10.0, Math.Max(1, options.DropAfterRefusals), clock),
            Node = node,
        };
        sessions[connectionId] = session;
        return session;
    }

    public PlayerSession? Get(string connectionId) =>
        sessions.TryGetValue(connectionId, out var s) ? s : null;

    public PlayerSession? Remove(string connectionId) =>
        sessions.TryRemove(connectionId, out var s) ? s : null;
}
