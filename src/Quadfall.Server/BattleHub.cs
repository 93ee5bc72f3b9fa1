using System.Text;
using Microsoft.AspNetCore.SignalR;
using Quadfall.Battle;
using Microsoft.Extensions.Options;

namespace Quadfall.Server;

/// <summary>
/// The battle service: nicknames, rooms without names, random matchmaking and a relay of text
/// messages to every member of the caller's room. It knows nothing of the game's rules.
///
/// Every call checks the caller's state first and refuses what does not fit it. A refusal is the
/// call's result, a text starting with "Refused: ", never an exception: SignalR logs every
/// exception of a hub method in full, and a flooding client would turn that into megabytes of log a
/// second. Nothing sent to another member is waited for (see <see cref="PlayerSession.Track"/>):
/// a receiver that stops reading never slows its sender or its room.
/// </summary>
public sealed class BattleHub : Hub<IBattleClient>
{
    public const string RefusedPrefix = "Refused: ";
    const string OverRate = "a call over the call rate";
    /// <summary>The refusal of a room over the waiting rooms of one address (a client waits and searches again).</summary>
    public const string TooManyWaiting = "a new room while this address has too many rooms waiting";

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
        var session = registry.AddSession(Context.ConnectionId);
        session.Abort = Context.Abort;
        session.Client = Clients.Client(Context.ConnectionId);
        session.Address = AddressLimits.KeyOf(Context.GetHttpContext());
        await Clients.Caller.ConnectedToMaster();
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        var session = registry.RemoveSession(Context.ConnectionId);
        if (session == null) return;
        session.Depart();
        await LeaveRoomOf(session);
    }

    /// <summary>
    /// Keeps the cleaned name and answers with the name the server now holds, so the client knows
    /// the exact sender name the others will see. A name with nothing left after cleaning (or a
    /// call over the rate) changes nothing: the answer is then the name kept before.
    /// </summary>
    public string? SetNickname(string name)
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal == null ? null : registry.GetSession(Context.ConnectionId)?.Nickname;
        string clean = NicknameRules.Clean(name, options.MaxNicknameLength);
        if (clean.Length == 0) { Refuse(session, "an empty nickname"); return session.Nickname; }
        session.Nickname = clean;
        return clean;
    }

    /// <summary>
    /// From now on relayed messages reach this connection as RoomMessage(sender, text, own), where
    /// own says whether this connection sent it: a client need not tell its own messages by name.
    /// Asked before entering a room (the room records how to reach each member).
    /// </summary>
    public bool UseOwnFlag()
    {
        var session = Caller(out _);
        if (session == null) return false;
        if (session.Room != null) { Refuse(session, "the own flag asked inside a room"); return false; }
        session.OwnFlag = true;
        return true;
    }

    public async Task<string?> JoinRandomRoom()
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal;
        if (session.Room != null) return Refuse(session, "a join while already in a room");

        await using (var use = await registry.FindOpenRoomForUse())
        {
            var room = use.Room;
            if (room != null && room.TryAdd(session))
            {
                // the connection went while this call waited for the room: take the place back
                if (!session.TryEnter(room)) { room.Remove(session); return null; }
                session.Created = false;
                int count = room.PlayerCount;
                // The joiner hears it is in before the others hear of it, so it is ready for
                // whatever the master sends in answer.
                Send(session, Clients.Caller.JoinedRoom(false, count));
                foreach (var m in room.Members)
                    if (m.ConnectionId != session.ConnectionId) Send(m, Clients.Client(m.ConnectionId).PlayerEntered(count));
                return null;
            }
        }
        Send(session, Clients.Caller.JoinRandomFailed());
        return null;
    }

    public async Task<string?> CreateRoom(int maxPlayers)
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal;
        if (session.Room != null) return Refuse(session, "a new room while already in a room");
        if (maxPlayers < 2 || maxPlayers > options.MaxRoomPlayers)
            return Refuse(session, "a room size of " + maxPlayers);
        if (options.MaxWaitingRoomsPerAddress > 0
            && await registry.CountWaitingRoomsFrom(session.Address) >= options.MaxWaitingRoomsPerAddress)
            return Refuse(session, TooManyWaiting);

        await using var use = await registry.CreateRoomForUse(maxPlayers);
        var room = use.Room!;   // a new room is always there
        room.TryAdd(session);
        // the connection went while this call waited: the room, empty again, is dropped on release
        if (!session.TryEnter(room)) { room.Remove(session); return null; }
        session.Created = true;
        Send(session, Clients.Caller.JoinedRoom(true, 1));
        return null;
    }

    public async Task<string?> CloseRoom()
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal;
        await using var use = await registry.GetRoomForUse(session.Room);
        var room = use.Room;
        if (room == null || !room.Contains(session)) return Refuse(session, "a close outside a room");
        if (!room.IsMaster(session)) return Refuse(session, "a close by a member who is not the master");
        room.Close();
        return null;
    }

    public async Task<string?> LeaveRoom()
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal;
        if (!await LeaveRoomOf(session)) return Refuse(session, "a leave outside a room");
        return null;
    }

    /// <summary>
    /// Relays the text to every member of the caller's room, the caller included. The result is
    /// null when it was relayed, else the refusal; a client that needs to know (a message that
    /// decides the match) invokes and reads it, the others send without waiting.
    /// </summary>
    public async Task<string?> SendToRoom(string text)
    {
        var session = Caller(out string? refusal);
        if (session == null) return refusal;
        if (text == null) return Refuse(session, "an empty message");
        if (text.Length > options.MaxMessageBytes || Encoding.UTF8.GetByteCount(text) > options.MaxMessageBytes)
            return Refuse(session, "a message over " + options.MaxMessageBytes + " bytes");

        await using var use = await registry.GetRoomForRelay(session.Room);
        var room = use.Room;
        if (room == null || !room.Contains(session)) return Refuse(session, "a message outside a room");
        // Handed to every member in the room's order (in memory, under the room's lock, so every
        // member sees the room's messages in one order); none of the sends is waited for.
        string sender = session.Nickname;
        foreach (var m in room.Members)
        {
            // a member of this node is reached through its own proxy, made once for the connection
            var receiver = registry.GetSession(m.ConnectionId);
            var client = receiver?.Client ?? Clients.Client(m.ConnectionId);
            Send(receiver, m.OwnFlag
                ? client.RoomMessage(sender, text, m.ConnectionId == session.ConnectionId)
                : client.MessageReceived(sender, text));
        }
        return null;
    }

    /// <summary>
    /// The caller's session, after taking this call from its budget; null when the connection is
    /// unknown or past its call rate (<paramref name="refusal"/> then says so).
    /// </summary>
    PlayerSession? Caller(out string? refusal)
    {
        var session = registry.GetSession(Context.ConnectionId);
        if (session == null) { refusal = RefusedPrefix + "an unknown connection."; return null; }
        if (!session.Rate.TryTake())
        {
            refusal = Refuse(session, OverRate);
            // a connection that keeps calling far over the rate is not a player: it is dropped
            if (options.DropAfterRefusals > 0 && !session.Flooding.TryTake() && !session.Dropped)
            {
                session.Dropped = true;
                log.LogWarning("Dropped {Connection}: it kept calling over the call rate ({Refusals} refusals)", session.ConnectionId, session.Refusals);
                session.Abort?.Invoke();
            }
            return null;
        }
        refusal = null;
        return session;
    }

    async Task<bool> LeaveRoomOf(PlayerSession session)
    {
        await using var use = await registry.GetRoomForUse(session.Room);
        var room = use.Room;
        session.Room = null;
        session.Created = false;
        if (room == null || !room.Remove(session)) return false;
        int count = room.PlayerCount;
        foreach (var m in room.Members) Send(m, Clients.Client(m.ConnectionId).PlayerLeft(count));
        return true;
    }

    void Send(RoomMember member, Task send) => Send(registry.GetSession(member.ConnectionId), send);

    /// <summary>
    /// A send that is not waited for. To a connection of this node it is counted against that
    /// connection's queue; one held by another node is bounded there (by its output watch).
    /// </summary>
    void Send(PlayerSession? receiver, Task send)
    {
        if (receiver != null) receiver.Track(send, options.MaxQueuedSends);
        else if (!send.IsCompleted) send.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Counts the refusal, logs the first three and then every hundredth of a connection, and returns its text.</summary>
    string Refuse(PlayerSession session, string what)
    {
        int n = Interlocked.Increment(ref session.Refusals);
        if (n <= 3 || n % 100 == 0)
            log.LogWarning("Refused {What} from {Connection} ({Refusals} refusals so far)", what, session.ConnectionId, n);
        // the flood's own refusal is one constant text: nothing is made per refused call
        return ReferenceEquals(what, OverRate) ? RefusedPrefix + OverRate + "." : RefusedPrefix + what + ".";
    }
}
