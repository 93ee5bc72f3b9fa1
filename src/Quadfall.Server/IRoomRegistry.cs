namespace Quadfall.Server;

/// <summary>
/// Every piece of room and connection state of the battle service. A room is taken "for use":
/// the returned <see cref="RoomUsage"/> holds the room's lock until disposed, so all calls on one
/// room run one after another. Another implementation (a shared store for several nodes) can
/// replace the in-memory one without touching the hub.
/// </summary>
public interface IRoomRegistry
{
    /// <summary>Registers a new connection.</summary>
    PlayerSession AddSession(string connectionId);

    /// <summary>The session of a connection, or null.</summary>
    PlayerSession? GetSession(string connectionId);

    /// <summary>Forgets a connection and returns its session (null if unknown).</summary>
    PlayerSession? RemoveSession(string connectionId);

    /// <summary>A new, empty, open room, already held for use.</summary>
    ValueTask<RoomUsage> CreateRoomForUse(int maxPlayers);

    /// <summary>The longest-waiting open room with a free place, held for use; Room is null when there is none.</summary>
    ValueTask<RoomUsage> FindOpenRoomForUse();

    /// <summary>The given room held for use; Room is null when it is gone.</summary>
    ValueTask<RoomUsage> GetRoomForUse(Room? room);

    /// <summary>
    /// The room as a relay needs it: who is in it now. In memory it is held for use like any other
    /// call, so every member sees the room's messages in one order; a shared store may instead
    /// read it without holding it, once no change of its members is under way.
    /// </summary>
    ValueTask<RoomUsage> GetRoomForRelay(Room? room) => GetRoomForUse(room);

    /// <summary>Ends a use: an empty room is dropped, the open list follows the room's state, the lock is released.</summary>
    void Release(Room room);

    /// <summary>As <see cref="Release"/>, finished once a change is visible to every node.</summary>
    ValueTask ReleaseAsync(Room room)
    {
        Release(room);
        return ValueTask.CompletedTask;
    }

    /// <summary>The rooms a client address created that still wait alone for a partner (its waiting-room cap).</summary>
    ValueTask<int> CountWaitingRoomsFrom(string address);

    /// <summary>Rooms alive now.</summary>
    int RoomCount { get; }

    /// <summary>Connections known now.</summary>
    int SessionCount { get; }
}
