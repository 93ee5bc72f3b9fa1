using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>The room registry of a single node: everything in this process's memory.</summary>
public sealed class InMemoryRoomRegistry : IRoomRegistry
{
    readonly ConcurrentDictionary<long, Room> rooms = new();
    // Open rooms with a free place, by id, so the longest-waiting one is found first.
    readonly SortedDictionary<long, Room> open = new();
    readonly BattleOptions options;
    readonly SessionTable sessions;
    long nextRoomId;

    public InMemoryRoomRegistry(IOptions<BattleOptions> options, BattleClock? clock = null)
    {
        this.options = options.Value;
        sessions = new SessionTable(this.options, clock: clock?.Time);
    }

    public int RoomCount => rooms.Count;
    public int SessionCount => sessions.Count;

    public PlayerSession AddSession(string connectionId) => sessions.Add(connectionId);
    public PlayerSession? GetSession(string connectionId) => sessions.Get(connectionId);
    public PlayerSession? RemoveSession(string connectionId) => sessions.Remove(connectionId);

    /// <summary>Read without holding the rooms: a cap needs no exact count at the very moment of a join.</summary>
    public ValueTask<int> CountWaitingRoomsFrom(string address)
    {
        int n = 0;
        foreach (var room in sessions.CreatedRoomsFrom(address))
            if (!room.Destroyed && room.IsOpen && room.PlayerCount == 1) n++;
        return ValueTask.FromResult(n);
    }

    public async ValueTask<RoomUsage> CreateRoomForUse(int maxPlayers)
    {
        var room = new Room(Interlocked.Increment(ref nextRoomId), maxPlayers);
        // Taking the Gate before the room enters the dictionary means it is already held once
        // visible. It is not in the open list until its first Release, so no random join can find
        // it half set up.
        await room.Gate.WaitAsync().ConfigureAwait(false);
        rooms[room.Id] = room;
        return new RoomUsage(this, room);
    }

    public async ValueTask<RoomUsage> FindOpenRoomForUse()
    {
        while (true)
        {
            Room? candidate = null;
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

    public async ValueTask<RoomUsage> GetRoomForUse(Room? room)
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
        // With two places, a room is listed at one member, unlisted at two, and relisted under its
        // old id, ahead of newer rooms, when one leaves.
        bool listed = !room.Destroyed && room.IsOpen && room.HasSpace;
        lock (open)
        {
            if (listed) open[room.Id] = room;
            else open.Remove(room.Id);
        }
        room.Gate.Release();
    }
}
