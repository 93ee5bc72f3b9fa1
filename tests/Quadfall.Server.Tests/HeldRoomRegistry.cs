using Microsoft.Extensions.Options;

namespace Quadfall.Server.Tests;

/// <summary>
/// The real registry, except that room look-ups for joins and creations can be held back by the
/// test, so a call can be caught halfway while its connection goes away.
/// </summary>
public sealed class HeldRoomRegistry : IRoomRegistry
{
    readonly InMemoryRoomRegistry inner;
    volatile TaskCompletionSource gate;
    int waiting;

    public HeldRoomRegistry(IOptions<BattleOptions> options) => inner = new InMemoryRoomRegistry(options);

    /// <summary>From now on joins and creations wait until <see cref="Release"/>.</summary>
    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => gate?.TrySetResult();

    /// <summary>Calls now waiting in a held look-up.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    async Task Pass()
    {
        var g = gate;
        if (g == null) return;
        Interlocked.Increment(ref waiting);
        try { await g.Task; }
        finally { Interlocked.Decrement(ref waiting); }
    }

    public async ValueTask<RoomUsage> CreateRoomForUse(int maxPlayers)
    {
        await Pass();
        var use = await inner.CreateRoomForUse(maxPlayers);
        return new RoomUsage(this, use.Room);
    }

    public async ValueTask<RoomUsage> FindOpenRoomForUse()
    {
        await Pass();
        var use = await inner.FindOpenRoomForUse();
        return new RoomUsage(this, use.Room);
    }

    public async ValueTask<RoomUsage> GetRoomForUse(Room room)
    {
        var use = await inner.GetRoomForUse(room);
        return new RoomUsage(this, use.Room);
    }

    public PlayerSession AddSession(string connectionId) => inner.AddSession(connectionId);
    public ValueTask<int> CountWaitingRoomsFrom(string address) => inner.CountWaitingRoomsFrom(address);
    public PlayerSession GetSession(string connectionId) => inner.GetSession(connectionId);
    public PlayerSession RemoveSession(string connectionId) => inner.RemoveSession(connectionId);
    public void Release(Room room) => inner.Release(room);
    public int RoomCount => inner.RoomCount;
    public int SessionCount => inner.SessionCount;
}
