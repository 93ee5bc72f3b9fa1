namespace Quadfall.Server;

/// <summary>
/// One room. Its state may be read or changed only while it is held for use
/// (<see cref="IRoomRegistry"/>), which serialises every call that touches it.
/// </summary>
public sealed class Room
{
    readonly List<PlayerSession> members = new(2);

    internal readonly SemaphoreSlim Gate = new(1, 1);

    public Room(long id, int maxPlayers)
    {
        Id = id;
        MaxPlayers = maxPlayers;
        GroupName = "room:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The SignalR group of the room's connections.</summary>
    public string GroupName { get; }

    /// <summary>The hub's proxy for the whole group, made once per room (it holds no per-call state).</summary>
    public IBattleClient Members { get; set; }

    public long Id { get; }
    public int MaxPlayers { get; }

    /// <summary>A closed room is not found by random joins.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Set when the registry has dropped the room; a holder must then treat it as gone.</summary>
    public bool Destroyed { get; internal set; }

    public PlayerSession Master { get; private set; }

    public int PlayerCount => members.Count;
    public bool HasSpace => members.Count < MaxPlayers;
    public bool IsEmpty => members.Count == 0;

    public bool Contains(PlayerSession session) => members.Contains(session);

    /// <summary>Adds a member if there is a free place; the first one becomes the master.</summary>
    public bool TryAdd(PlayerSession session)
    {
        if (!HasSpace || members.Contains(session)) return false;
        members.Add(session);
        Master ??= session;
        return true;
    }

    /// <summary>Removes a member; when the master leaves the longest-standing member takes over.</summary>
    public bool Remove(PlayerSession session)
    {
        if (!members.Remove(session)) return false;
        if (ReferenceEquals(Master, session)) Master = members.Count > 0 ? members[0] : null;
        return true;
    }

    public void Close() => IsOpen = false;
}
