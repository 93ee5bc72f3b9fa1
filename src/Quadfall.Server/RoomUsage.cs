namespace Quadfall.Server;

/// <summary>
/// A room held for use: the holder alone may read and change it until it is disposed.
/// <see cref="Room"/> is null when the room asked for does not exist (any more).
/// </summary>
public readonly struct RoomUsage : IDisposable, IAsyncDisposable
{
    readonly IRoomRegistry registry;

    public RoomUsage(IRoomRegistry registry, Room? room)
    {
        this.registry = registry;
        Room = room;
    }

    public Room? Room { get; }

    public void Dispose()
    {
        if (Room != null) registry.Release(Room);
    }

    /// <summary>Ends the use once the registry has taken in what changed (a shared store's write-back).</summary>
    public ValueTask DisposeAsync() => Room != null ? registry.ReleaseAsync(Room) : ValueTask.CompletedTask;
}
