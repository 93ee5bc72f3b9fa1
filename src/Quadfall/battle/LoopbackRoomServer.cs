namespace Quadfall.Battle;

/// <summary>
/// The rules of the battle service, in memory, for players in one process (headless tests, an
/// offline game): rooms without names for a fixed number of players, random joins of the
/// longest-waiting open room with a free place, the creator as master, messages relayed to every
/// member in order. Thread-safe; it calls its clients with the lock released.
/// </summary>
public sealed class LoopbackRoomServer
{
    sealed class Room
    {
        public readonly List<LoopbackMultiplayerService> members = new();
        public int maxPlayers;
        public bool open = true;
    }

    readonly object gate = new();
    readonly List<Room> rooms = new();
    readonly Dictionary<LoopbackMultiplayerService, Room> roomOf = new();

    public int RoomCount { get { lock (gate) return rooms.Count; } }

    /// <summary>While true, connecting fails as it does when the battle server cannot be reached, for <see cref="DownCause"/>.</summary>
    public volatile bool Down;
    public volatile string DownCause = "the room server is down";

    internal void JoinRandom(LoopbackMultiplayerService client)
    {
        Room room;
        LoopbackMultiplayerService[] others;
        lock (gate)
        {
            if (roomOf.ContainsKey(client)) return;
            room = rooms.FirstOrDefault(r => r.open && r.members.Count < r.maxPlayers);
            if (room == null) { others = null; }
            else
            {
                others = room.members.ToArray();
                room.members.Add(client);
                roomOf[client] = room;
            }
        }
        if (room == null) { client.OnJoinRandomFailed(); return; }
        int count = others.Length + 1;
        client.OnJoinedRoom(false, count);
        foreach (var o in others) o.OnPlayerEntered(count);
    }

    internal void Create(LoopbackMultiplayerService client, int maxPlayers)
    {
        lock (gate)
        {
            if (roomOf.ContainsKey(client) || maxPlayers < 2) return;
            var room = new Room { maxPlayers = maxPlayers };
            room.members.Add(client);
            rooms.Add(room);
            roomOf[client] = room;
        }
        client.OnJoinedRoom(true, 1);
    }

    internal void Close(LoopbackMultiplayerService client)
    {
        lock (gate)
        {
            if (roomOf.TryGetValue(client, out var room) && room.members[0] == client) room.open = false;
        }
    }

    internal void Leave(LoopbackMultiplayerService client)
    {
        LoopbackMultiplayerService[] others;
        lock (gate)
        {
            if (!roomOf.Remove(client, out var room)) return;
            room.members.Remove(client);
            if (room.members.Count == 0) rooms.Remove(room);
            others = room.members.ToArray();
        }
        foreach (var o in others) o.OnPlayerLeft(others.Length);
    }

    internal void Send(LoopbackMultiplayerService client, string text)
    {
        LoopbackMultiplayerService[] members;
        string sender;
        lock (gate)
        {
            if (!roomOf.TryGetValue(client, out var room)) return;
            members = room.members.ToArray();
            sender = client.Nickname;
        }
        foreach (var m in members) m.OnMessage(sender, text, ReferenceEquals(m, client));
    }
}
