using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>The room registry of a single node: everything in this process's memory.</summary>
public sealed class InMemoryRoomRegistry : IRoomRegistry
{
    readonly ConcurrentDictionary<string, PlayerSession> sessions = new();
    readonly ConcurrentDictionary<long, Room> rooms = new();
    // Open rooms with a free place, by id, so the longest-waiting one is found first.
    readonly SortedDictionary<long, Room> open = new();
    readonly BattleOptions options;
    long nextRoomId;
    long nextGuest;

    public InMemoryRoomRegistry(IOptions<BattleOptions> options)
    {
        this.options = options.Value;
    }

    public int RoomCount => rooms.Count;
    public int SessionCount => sessions.Count;

    public PlayerSession AddSession(string connectionId)
    {
        // Until SetNickname arrives the connection is a numbered guest.
        long n = Interlocked.Increment(ref nextGuest);
        var session = new PlayerSession(connectionId, "Guest " + (n % 100000),
            new TokenBucket(options.RateLimitPerSecond, options.RateLimitBurst))
        {
            Flooding = new TokenBucket(options.DropAfterRefusals / 10.0, Math.Max(1, options.DropAfterRefusals)),
        };
        sessions[connectionId] = session;
        return session;
    }

    public PlayerSession GetSession(string connectionId) =>
        sessions.TryGetValue(connectionId, out var s) ? s : null;

    public PlayerSession RemoveSession(string connectionId) =>
        sessions.TryRemove(connectionId, out var s) ? s : null;

    public async ValueTask<RoomUsage> CreateRoomForUse(int maxPlayers)
    {
        var room = new Room(Interlocked.Increment(ref nextRoomId), maxPlayers);
        await room.Gate.WaitAsync().ConfigureAwait(false);
        rooms[room.Id] = room;
        return new RoomUsage(this, room);
    }

    public async ValueTask<RoomUsage> FindOpenRoomForUse()
    {
        while (true)
        {
            Room candidate = null;
            lock (open)
            {
                foreach (var pair in open) { candidate = pair.Value; break; }
            }
            if (candidate == null) return new RoomUsage(this, null);

            await candidate.Gate.WaitAsync().ConfigureAwait(false);
            if (!candidate.Destroyed && candidate.IsOpen && candidate.HasSpace)
                return new RoomUsage(this, candidate);
            // Filled, closed or dropped since it was listed: Release fixes the list; try the next.
            Release(candidate);
        }
    }

    public async ValueTask<RoomUsage> GetRoomForUse(Room room)
    {
        if (room == null) return new RoomUsage(this, null);
        await room.Gate.WaitAsync().ConfigureAwait(false);
        if (room.Destroyed)
        {
            room.Gate.Release();
            return new RoomUsage(this, null);
        }
        return new RoomUsage(this, room);
    }

    public void Release(Room room)
    {
        if (!room.Destroyed && room.IsEmpty)
        {
            room.Destroyed = true;
            rooms.TryRemove(room.Id, out _);
        }
        bool listed = !room.Destroyed && room.IsOpen && room.HasSpace;
        lock (open)
        {
            if (listed) open[room.Id] = room;
            else open.Remove(room.Id);
        }
        room.Gate.Release();
    }
}
