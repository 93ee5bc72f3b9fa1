using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Quadfall.Server;

/// <summary>
/// The room registry shared by every node on one Redis (Battle:Redis=host:port). Connections stay
/// with the node that holds them (their nickname, call budget and room); rooms live in Redis:
///
///   quadfall:room:{id}   hash: max (players), open (1/0), members ("connection|flag|node;..." longest-standing first), home (the master's node)
///   quadfall:rooms:open  sorted set of the open rooms with a free place, scored by id (= creation order)
///   quadfall:rooms:open:{node}  the same for the rooms whose master is on that node (its joiners look there first)
///   quadfall:rooms       set of all room ids (for the count)
///   quadfall:room:next   the last room id given out
///   quadfall:lock:{id}   the room held for use: a token, with an expiry so a node that dies never holds it for good
///   quadfall:nodes       the nodes' ids; quadfall:node:{id} each node's heartbeat, refreshed while it runs
///
/// Taking a room for use is one script (lock and read), releasing it another (write back, list or
/// unlist, unlock), so a call costs two round trips to Redis and rooms are changed by one caller
/// at a time, whichever node it is on.
/// </summary>
public sealed class RedisRoomRegistry : IRoomRegistry
{
    const string Prefix = "quadfall:";
    static readonly RedisKey OpenKey = Prefix + "rooms:open";
    static readonly RedisKey AllKey = Prefix + "rooms";
    static readonly RedisKey NextKey = Prefix + "room:next";
    const int LockMs = 5000;
    static readonly RedisValue[] RelayFields = { "max", "open", "members" };

    const string AcquireScript = @"
if redis.call('SET', KEYS[1], ARGV[1], 'NX', 'PX', ARGV[2]) then
  local h = redis.call('HMGET', KEYS[2], 'max', 'open', 'members')
  if not h[1] then return {1} end
  return {1, h[1], h[2], h[3] or ''}
end
return {0}";

    // a random join in one step: the first listed room (longest-waiting first) that is free to
    // take, open and has a place, looked for among this node's own waiting rooms first (its
    // players then meet on this node and their relays never leave it), then among all; rooms found
    // gone, closed or full are taken off the list they were found on
    const string FindScript = @"
local busy = 0
local function look(list)
  local ids = redis.call('ZRANGE', list, 0, 63)
  for _, id in ipairs(ids) do
    local lock = ARGV[2] .. 'lock:' .. id
    if redis.call('SET', lock, ARGV[1], 'NX', 'PX', ARGV[3]) then
      local h = redis.call('HMGET', ARGV[2] .. 'room:' .. id, 'max', 'open', 'members')
      local count = 0
      if h[3] and h[3] ~= '' then
        local _, seps = string.gsub(h[3], ';', '')
        count = seps + 1
      end
      if h[1] and h[2] == '1' and count < tonumber(h[1]) then return {1, id, h[1], h[2], h[3] or ''} end
      redis.call('ZREM', list, id)
      redis.call('DEL', lock)
    else
      busy = busy + 1
    end
  end
  return nil
end
local found = look(KEYS[1] .. ':' .. ARGV[4])
if found then return found end
found = look(KEYS[1])
if found then return found end
if busy > 0 then return {0} end
return {2}";

    // Writes a room back and unlocks it. A listed room is on the open list and on the open list of
    // its master's node ('home'), so that node's joiners find it first.
    const string ReleaseScript = @"
local home = redis.call('HGET', KEYS[2], 'home')
if ARGV[3] == '1' then
  redis.call('DEL', KEYS[2])
  redis.call('ZREM', KEYS[3], ARGV[2])
  if home then redis.call('ZREM', KEYS[3] .. ':' .. home, ARGV[2]) end
  redis.call('SREM', KEYS[4], ARGV[2])
elseif ARGV[4] == '1' then
  redis.call('HSET', KEYS[2], 'max', ARGV[5], 'open', ARGV[6], 'members', ARGV[7], 'home', ARGV[9])
  redis.call('SADD', KEYS[4], ARGV[2])
  if home and home ~= ARGV[9] then redis.call('ZREM', KEYS[3] .. ':' .. home, ARGV[2]) end
  if ARGV[8] == '1' then
    redis.call('ZADD', KEYS[3], ARGV[2], ARGV[2])
    redis.call('ZADD', KEYS[3] .. ':' .. ARGV[9], ARGV[2], ARGV[2])
  else
    redis.call('ZREM', KEYS[3], ARGV[2])
    redis.call('ZREM', KEYS[3] .. ':' .. ARGV[9], ARGV[2])
  end
end
if redis.call('GET', KEYS[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end
return 1";

    readonly SessionTable sessions;
    readonly BattleOptions options;
    readonly IDatabase db;
    readonly string node = Guid.NewGuid().ToString("N")[..8];
    long nextToken;

    public RedisRoomRegistry(IOptions<BattleOptions> options, IConnectionMultiplexer redis, BattleClock? clock = null)
    {
        this.options = options.Value;
        sessions = new SessionTable(this.options, node, clock?.Time);
        db = redis.GetDatabase();
    }

    public int RoomCount => (int)db.SetLength(AllKey);
    public int SessionCount => sessions.Count;

    public PlayerSession AddSession(string connectionId) => sessions.Add(connectionId);
    public PlayerSession? GetSession(string connectionId) => sessions.Get(connectionId);
    public PlayerSession? RemoveSession(string connectionId) => sessions.Remove(connectionId);

    /// <summary>The rooms this node's connections of that address created, read from Redis in one batch (a joiner may be on another node).</summary>
    public async ValueTask<int> CountWaitingRoomsFrom(string address)
    {
        var rooms = sessions.CreatedRoomsFrom(address);
        if (rooms.Count == 0) return 0;
        var batch = db.CreateBatch();
        var looks = rooms.Select(r => batch.HashGetAsync(RoomKey(r.Id), new RedisValue[] { "open", "members" })).ToList();
        batch.Execute();
        int n = 0;
        foreach (var look in looks)
        {
            var f = await look.ConfigureAwait(false);
            if (f[0] == "1" && (string?)f[1] is { Length: > 0 } members && !members.Contains(';')) n++;
        }
        return n;
    }

    public async ValueTask<RoomUsage> CreateRoomForUse(int maxPlayers)
    {
        long id = await db.StringIncrementAsync(NextKey).ConfigureAwait(false);
        var room = new Room(id, maxPlayers) { Changed = true };
        // a new id is nobody else's yet: the lock only keeps a racing look-up out
        room.LockToken = NewToken();
        await db.StringSetAsync(LockKey(id), room.LockToken, TimeSpan.FromMilliseconds(LockMs)).ConfigureAwait(false);
        return new RoomUsage(this, room);
    }

    public async ValueTask<RoomUsage> FindOpenRoomForUse()
    {
        // one round trip, unless every candidate is held by another call just now
        for (int round = 0; round < 2000; round++)
        {
            string token = NewToken();
            var result = List(await db.ScriptEvaluateAsync(FindScript, new[] { OpenKey },
                new RedisValue[] { token, Prefix, LockMs, node }).ConfigureAwait(false));
            long state = (long)result[0];
            if (state == 2) break;   // no open room with a place
            if (state == 1) return new RoomUsage(this, Parse((long)result[1], token, result, 2));
            await Task.Delay(1).ConfigureAwait(false);
        }
        return new RoomUsage(this, null);
    }

    public async ValueTask<RoomUsage> GetRoomForUse(Room? room)
    {
        if (room == null) return new RoomUsage(this, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var (token, fresh) = await TryTake(room.Id).ConfigureAwait(false);
            if (token != null)
            {
                if (fresh != null) return new RoomUsage(this, fresh);
                Release(Missing(room.Id, token));
                return new RoomUsage(this, null);
            }
            if (clock.ElapsedMilliseconds > LockMs + 1000) throw new TimeoutException("room " + room.Id + " stayed held");
            await Task.Delay(1).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Relays read the room without holding it: two players' messages never wait for each other,
    /// and a relay costs one round trip. Only while a member enters or leaves does it wait, so it
    /// always sees the members that change has left.
    /// </summary>
    public async ValueTask<RoomUsage> GetRoomForRelay(Room? room)
    {
        if (room == null) return new RoomUsage(this, null);
        // a full room whose members are all on this node: relayed in memory, like a single node
        if (local.TryGetValue(room.Id, out var mirror))
        {
            await mirror.Gate.WaitAsync().ConfigureAwait(false);
            if (!mirror.Destroyed) return new RoomUsage(this, mirror);
            mirror.Gate.Release();
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // two plain commands in one round trip (cheaper for Redis than a script)
            var batch = db.CreateBatch();
            var held = batch.KeyExistsAsync(LockKey(room.Id));
            var fields = batch.HashGetAsync(RoomKey(room.Id), RelayFields);
            batch.Execute();
            if (!await held.ConfigureAwait(false))
            {
                var f = await fields.ConfigureAwait(false);
                if (f[0].IsNull) return new RoomUsage(this, null);
                return new RoomUsage(this, Parse(room.Id, null, new[] { RedisResult.Create(f[0]), RedisResult.Create(f[1]), RedisResult.Create(f[2]) }, 0));
            }
            if (clock.ElapsedMilliseconds > LockMs + 1000) throw new TimeoutException("room " + room.Id + " stayed held");
            await Task.Delay(1).ConfigureAwait(false);
        }
    }

    public void Release(Room room) => _ = Write(room, wait: false);

    /// <summary>A change is written before the caller answers (so a player on another node finds the room it was told of); a use that changed nothing only unlocks.</summary>
    public ValueTask ReleaseAsync(Room room) => room.Changed ? new ValueTask(Write(room, wait: true)) : new ValueTask(Write(room, wait: false));

    // ----- rooms whose members are all on this node -----

    // A full room can change only by its members leaving (or its master closing it), and both are
    // on this node: here its copy in memory is as good as the record in Redis, and its relays need
    // no round trip. Joins and leaves still go through Redis, under the room's lock, and keep the
    // copy up to date; a room that is no longer full, or has a member elsewhere, has no copy.
    readonly ConcurrentDictionary<long, Room> local = new();

    /// <summary>Rooms relayed in this node's memory now.</summary>
    public int LocalRoomCount => local.Count;

    void Mirror(Room room)
    {
        bool here = !room.IsEmpty && !room.HasSpace && room.Members.All(m => m.Node == node);
        if (here)
        {
            var copy = room.MirrorCopy();
            if (local.TryGetValue(room.Id, out var old)) old.Destroyed = true;
            local[room.Id] = copy;
        }
        else if (local.TryRemove(room.Id, out var old)) old.Destroyed = true;
    }

    Task Write(Room room, bool wait)
    {
        if (room.Mirror)
        {
            room.Gate.Release();   // a relay's use of the copy
            return Task.CompletedTask;
        }
        if (room.LockToken == null) return Task.CompletedTask;   // read for a relay, never held
        if (room.Changed) Mirror(room);
        string members = "";
        if (room.Changed && !room.IsEmpty)
        {
            var sb = new StringBuilder();
            foreach (var m in room.Members)
            {
                if (sb.Length > 0) sb.Append(';');
                sb.Append(m.ConnectionId).Append('|').Append(m.OwnFlag ? '1' : '0').Append('|').Append(m.Node);
            }
            members = sb.ToString();
        }
        bool listed = room.IsOpen && room.HasSpace;
        string id = room.Id.ToString(CultureInfo.InvariantCulture);
        // Sent at once, in order with this node's later commands. An unlock alone is not waited
        // for, so a relay's answer is not held up by it (the next use of the room queues behind it).
        return db.ScriptEvaluateAsync(ReleaseScript,
            new[] { LockKey(room.Id), RoomKey(room.Id), OpenKey, AllKey },
            new RedisValue[] { room.LockToken ?? "", id, room.IsEmpty ? "1" : "0", room.Changed ? "1" : "0",
                room.MaxPlayers, room.IsOpen ? "1" : "0", members, listed ? "1" : "0", room.IsEmpty ? "" : room.Members[0].Node ?? "" },
            wait ? CommandFlags.None : CommandFlags.FireAndForget);
    }

    /// <summary>Locks and reads a room: the lock's token (null when another holds it) and the room (null when it does not exist).</summary>
    async Task<(string? Token, Room? Room)> TryTake(long id)
    {
        string token = NewToken();
        var (taken, room) = await Read(AcquireScript, id, token).ConfigureAwait(false);
        return taken ? (token, room) : (null, null);
    }

    /// <summary>Runs a look-up script: whether it could look (the lock was free) and the room found (null: none).</summary>
    async Task<(bool Done, Room? Room)> Read(string script, long id, string? token)
    {
        var result = List(await db.ScriptEvaluateAsync(script,
            new[] { LockKey(id), RoomKey(id) }, token == null ? Array.Empty<RedisValue>() : new RedisValue[] { token, LockMs }).ConfigureAwait(false));
        if ((long)result[0] == 0) return (false, null);
        if (result.Length < 4) return (true, null);
        return (true, Parse(id, token, result, 1));
    }

    /// <summary>A script's answer, which our scripts always make a list.</summary>
    static RedisResult[] List(RedisResult answer) => (RedisResult[]?)answer ?? throw new RedisException("a room script answered no list");

    /// <summary>A room from a script's answer: max, open and members from index <paramref name="at"/> on.</summary>
    static Room Parse(long id, string? token, RedisResult[] result, int at)
    {
        var room = new Room(id, (int)result[at], (string?)result[at + 1] == "1") { LockToken = token };
        string? members = (string?)result[at + 2];
        if (!string.IsNullOrEmpty(members))
            foreach (var entry in members.Split(';'))
            {
                var f = entry.Split('|');
                room.Load(new RoomMember(f[0], f.Length > 1 && f[1] == "1", f.Length > 2 ? f[2] : null));
            }
        return room;
    }

    // ----- nodes that die without stopping -----

    static readonly RedisKey NodesKey = Prefix + "nodes";
    static RedisKey HeartbeatKey(string id) => Prefix + "node:" + id;

    public string NodeId => node;

    /// <summary>Says this node is alive for the given time.</summary>
    public async Task Heartbeat(TimeSpan alive)
    {
        await db.StringSetAsync(HeartbeatKey(node), "1", alive).ConfigureAwait(false);
        await db.SetAddAsync(NodesKey, node).ConfigureAwait(false);
    }

    /// <summary>
    /// The nodes whose heartbeat has run out, each claimed by exactly one surviving node (the one
    /// that takes it off the list), so their players are cleared once.
    /// </summary>
    public async Task<List<string>> ClaimDeadNodes()
    {
        var dead = new List<string>();
        foreach (var v in await db.SetMembersAsync(NodesKey).ConfigureAwait(false))
        {
            string id = v.ToString();
            if (id == node || await db.KeyExistsAsync(HeartbeatKey(id)).ConfigureAwait(false)) continue;
            if (await db.SetRemoveAsync(NodesKey, id).ConfigureAwait(false)) dead.Add(id);
        }
        return dead;
    }

    /// <summary>
    /// Takes the players of a dead node out of their rooms, as their disconnects would have: each
    /// remaining member hears <paramref name="playerLeft"/> (connection, new count).
    /// </summary>
    public async Task<int> ClearNode(string dead, Func<string, int, Task> playerLeft)
    {
        var ids = await db.SetMembersAsync(AllKey).ConfigureAwait(false);
        var looks = ids.Select(v => (Id: (long)v, Members: db.HashGetAsync(RoomKey((long)v), "members"))).ToList();
        int cleared = 0;
        foreach (var (id, members) in looks)
        {
            string? text = await members.ConfigureAwait(false);
            if (text == null || !text.Contains("|" + dead, StringComparison.Ordinal)) continue;
            await using var use = await GetRoomForUse(new Room(id, 0)).ConfigureAwait(false);
            var room = use.Room;
            if (room == null) continue;
            foreach (var m in room.Members.Where(m => m.Node == dead).ToList())
            {
                room.Remove(m.ConnectionId);
                cleared++;
                foreach (var other in room.Members) await playerLeft(other.ConnectionId, room.PlayerCount).ConfigureAwait(false);
            }
        }
        return cleared;
    }

    /// <summary>A room that was listed but has no record (any more): released as empty, it is unlisted.</summary>
    static Room Missing(long id, string? token) => new(id, 0, isOpen: false) { LockToken = token, Changed = true };

    string NewToken() => node + ":" + Interlocked.Increment(ref nextToken).ToString(CultureInfo.InvariantCulture);

    static RedisKey RoomKey(long id) => Prefix + "room:" + id.ToString(CultureInfo.InvariantCulture);
    static RedisKey LockKey(long id) => Prefix + "lock:" + id.ToString(CultureInfo.InvariantCulture);
}
