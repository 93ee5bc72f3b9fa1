namespace Quadfall.Server;

/// <summary>One member of a room as the room records it: enough to reach it from any node.</summary>
/// <param name="ConnectionId">the member's connection</param>
/// <param name="OwnFlag">the member asked to have relayed messages flagged as its own or not (RoomMessage)</param>
/// <param name="Node">the node that holds the connection (several nodes on Redis), else null</param>
public sealed record RoomMember(string ConnectionId, bool OwnFlag, string? Node = null);

/// <summary>
/// One room. Its state may be read or changed only while it is held for use
/// (<see cref="IRoomRegistry"/>), which serialises every call that touches it.
/// </summary>
public sealed class Room
{
    readonly List<RoomMember> members = new(2);

    internal readonly SemaphoreSlim Gate = new(1, 1);

    public Room(long id, int maxPlayers, bool isOpen = true)
    {
        Id = id;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
    }

    public long Id { get; }
    public int MaxPlayers { get; }

    /// <summary>A closed room is not found by random joins.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Set when the registry has dropped the room; a holder must then treat it as gone.</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>The master's connection id (null in an empty room): the first member, or the longest-standing after it left.</summary>
    public string? Master => members.Count > 0 ? members[0].ConnectionId : null;

    /// <summary>The members, longest-standing first.</summary>
    public IReadOnlyList<RoomMember> Members => members;

    public int PlayerCount => members.Count;
    public bool HasSpace => members.Count < MaxPlayers;
    public bool IsEmpty => members.Count == 0;

    /// <summary>The token of the shared store's lock while the room is held (a shared registry's own).</summary>
    internal string? LockToken { get; set; }

    /// <summary>Changed by a holder; a registry that keeps rooms elsewhere writes them back on release.</summary>
    internal bool Changed { get; set; }

    /// <summary>A shared registry's copy in this node's memory of a room whose members are all here: relays use it alone.</summary>
    internal bool Mirror { get; init; }

    /// <summary>A copy of this room, members and all, for this node's memory.</summary>
    internal Room MirrorCopy()
    {
        var copy = new Room(Id, MaxPlayers, IsOpen) { Mirror = true };
        copy.members.AddRange(members);
        return copy;
    }

    public bool Contains(PlayerSession session) => IndexOf(session.ConnectionId) >= 0;

    public bool IsMaster(PlayerSession session) => members.Count > 0 && members[0].ConnectionId == session.ConnectionId;

    /// <summary>Adds a member if there is a free place; the first one becomes the master.</summary>
    public bool TryAdd(PlayerSession session)
    {
        if (!HasSpace || Contains(session)) return false;
        members.Add(new RoomMember(session.ConnectionId, session.OwnFlag, session.Node));
        Changed = true;
        return true;
    }

    /// <summary>Restores a member read from a shared store (no checks).</summary>
    internal void Load(RoomMember member) => members.Add(member);

    /// <summary>Removes a member; when the master leaves the longest-standing member takes over.</summary>
    public bool Remove(PlayerSession session) => Remove(session.ConnectionId);

    public bool Remove(string connectionId)
    {
        int i = IndexOf(connectionId);
        if (i < 0) return false;
        members.RemoveAt(i);
        Changed = true;
        return true;
    }

    public void Close()
    {
        IsOpen = false;
        Changed = true;
    }

    int IndexOf(string connectionId)
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].ConnectionId == connectionId) return i;
        return -1;
    }
}
