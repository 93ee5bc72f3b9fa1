using System.Text;
using Microsoft.AspNetCore.SignalR;
using Quadfall.Battle;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>
/// The battle service: nicknames, rooms without names, random matchmaking and a relay of text
/// messages to every member of the caller's room. It knows nothing of the game's rules.
/// Every call checks the caller's state first and refuses (HubException to the caller, the
/// connection stays up) what does not fit it.
/// </summary>
public sealed class BattleHub : Hub<IBattleClient>
{
    readonly IRoomRegistry registry;
    readonly BattleOptions options;
    readonly ILogger<BattleHub> log;

    public BattleHub(IRoomRegistry registry, IOptions<BattleOptions> options, ILogger<BattleHub> log)
    {
        this.registry = registry;
        this.options = options.Value;
        this.log = log;
    }

    public override async Task OnConnectedAsync()
    {
        registry.AddSession(Context.ConnectionId);
        await Clients.Caller.ConnectedToMaster();
    }

    public override async Task OnDisconnectedAsync(Exception exception)
    {
        var session = registry.RemoveSession(Context.ConnectionId);
        if (session == null) return;
        session.Depart();
        await LeaveRoomOf(session);
    }

    /// <summary>Keeps the cleaned name and answers with it, so the client knows the exact sender name it will see.</summary>
    public string SetNickname(string name)
    {
        var session = Caller();
        string clean = NicknameRules.Clean(name, options.MaxNicknameLength);
        if (clean.Length == 0) throw Refuse(session, "an empty nickname");
        session.Nickname = clean;
        return clean;
    }

    public async Task JoinRandomRoom()
    {
        var session = Caller();
        if (session.Room != null) throw Refuse(session, "a join while already in a room");

        using (var use = await registry.FindOpenRoomForUse())
        {
            var room = use.Room;
            if (room != null && room.TryAdd(session))
            {
                // the connection went while this call waited for the room: take the place back
                if (!session.TryEnter(room)) { room.Remove(session); return; }
                await Groups.AddToGroupAsync(Context.ConnectionId, room.GroupName);
                int count = room.PlayerCount;
                // The joiner hears it is in before the others hear of it, so it is ready for
                // whatever the master sends in answer.
                await Clients.Caller.JoinedRoom(false, count);
                await Clients.GroupExcept(room.GroupName, Context.ConnectionId).PlayerEntered(count);
                return;
            }
        }
        await Clients.Caller.JoinRandomFailed();
    }

    public async Task CreateRoom(int maxPlayers)
    {
        var session = Caller();
        if (session.Room != null) throw Refuse(session, "a new room while already in a room");
        if (maxPlayers < 2 || maxPlayers > options.MaxRoomPlayers)
            throw Refuse(session, "a room size of " + maxPlayers);

        using var use = await registry.CreateRoomForUse(maxPlayers);
        use.Room.TryAdd(session);
        // the connection went while this call waited: the room, empty again, is dropped on release
        if (!session.TryEnter(use.Room)) { use.Room.Remove(session); return; }
        await Groups.AddToGroupAsync(Context.ConnectionId, use.Room.GroupName);
        await Clients.Caller.JoinedRoom(true, 1);
    }

    public async Task CloseRoom()
    {
        var session = Caller();
        using var use = await registry.GetRoomForUse(session.Room);
        var room = use.Room;
        if (room == null || !room.Contains(session)) throw Refuse(session, "a close outside a room");
        if (!ReferenceEquals(room.Master, session)) throw Refuse(session, "a close by a member who is not the master");
        room.Close();
    }

    public async Task LeaveRoom()
    {
        var session = Caller();
        if (!await LeaveRoomOf(session)) throw Refuse(session, "a leave outside a room");
    }

    public async Task SendToRoom(string text)
    {
        var session = Caller();
        if (text == null) throw Refuse(session, "an empty message");
        if (text.Length > options.MaxMessageBytes || Encoding.UTF8.GetByteCount(text) > options.MaxMessageBytes)
            throw Refuse(session, "a message over " + options.MaxMessageBytes + " bytes");

        using var use = await registry.GetRoomForUse(session.Room);
        var room = use.Room;
        if (room == null || !room.Contains(session)) throw Refuse(session, "a message outside a room");
        // Relayed under the room's lock, so every member sees the room's messages in one order.
        // A group send is serialised once and reaches the members by the group's own list.
        room.Members ??= Clients.Group(room.GroupName);
        await room.Members.MessageReceived(session.Nickname, text);
    }

    /// <summary>
    /// The caller's session, after taking this call from its budget: a connection past its call
    /// rate is refused here, before anything else is looked at.
    /// </summary>
    PlayerSession Caller()
    {
        var session = registry.GetSession(Context.ConnectionId) ?? throw new HubException("Unknown connection.");
        if (!session.Rate.TryTake()) throw Refuse(session, "a call over the call rate");
        return session;
    }

    async Task<bool> LeaveRoomOf(PlayerSession session)
    {
        using var use = await registry.GetRoomForUse(session.Room);
        var room = use.Room;
        session.Room = null;
        if (room == null || !room.Remove(session)) return false;
        await Groups.RemoveFromGroupAsync(session.ConnectionId, room.GroupName);
        if (!room.IsEmpty) await Clients.GroupExcept(room.GroupName, session.ConnectionId).PlayerLeft(room.PlayerCount);
        return true;
    }

    HubException Refuse(PlayerSession session, string what)
    {
        int n = Interlocked.Increment(ref session.Refusals);
        if (n <= 3 || n % 100 == 0)
            log.LogWarning("Refused {What} from {Connection} ({Refusals} refusals so far)", what, session.ConnectionId, n);
        return new HubException("Refused: " + what + ".");
    }
}
