namespace Quadfall.Server;

/// <summary>
/// Settings of the battle service, bound from the "Battle" section of the configuration
/// (appsettings.json, environment, command line such as --Battle:MaxMessageBytes=4096).
/// </summary>
public sealed class BattleOptions
{
    public const string Section = "Battle";

    /// <summary>Largest relayed message text, in UTF-8 bytes. Bigger ones are refused.</summary>
    public int MaxMessageBytes { get; set; } = 4096;

    /// <summary>Nicknames are cut to this many characters after cleaning.</summary>
    public int MaxNicknameLength { get; set; } = Quadfall.Battle.NicknameRules.MaxLength;

    /// <summary>Largest room a client may create.</summary>
    public int MaxRoomPlayers { get; set; } = 2;

    /// <summary>Calls a connection may make per second on average ...</summary>
    public double RateLimitPerSecond { get; set; } = 10;

    /// <summary>... and in one burst.</summary>
    public int RateLimitBurst { get; set; } = 40;

    /// <summary>A client silent for this long is dropped (its room gets PlayerLeft).</summary>
    public double ClientTimeoutSeconds { get; set; } = 30;

    /// <summary>How often the server pings its clients.</summary>
    public double KeepAliveSeconds { get; set; } = 10;

    /// <summary>Time a new connection has to finish the SignalR handshake.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// "host:port" (or any StackExchange.Redis configuration text) of the Redis that several nodes
    /// share: rooms and SignalR's messages then go through it. Empty: one node, all in memory.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>
    /// A connection refused this many calls for the call rate at once (or more than a tenth of it
    /// a second for long) is dropped (0: never). The game never comes near it: it sends well
    /// within the rate and waits before it retries the few messages that must arrive.
    /// </summary>
    public int DropAfterRefusals { get; set; } = 1000;

    /// <summary>On Redis: a node whose heartbeat is this old is taken for dead and its players leave their rooms.</summary>
    public double NodeTimeoutSeconds { get; set; } = 10;

    /// <summary>Sends to a connection that may wait for it to read before it is dropped.</summary>
    public int MaxQueuedSends { get; set; } = 256;

    /// <summary>A connection that has not taken what the server wrote to it for this long is dropped.</summary>
    public double StalledReaderSeconds { get; set; } = 5;

    /// <summary>Battle connections one client address may hold on a node at once (0: no cap).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>Rooms waiting alone for a partner that the connections of one client address may have open at once (0: no cap).</summary>
    public int MaxWaitingRoomsPerAddress { get; set; } = 4;

    /// <summary>Connections the whole node takes at once (Kestrel's limits, counted apart for WebSockets and plain HTTP; 0: no cap).</summary>
    public int MaxConnections { get; set; } = 20000;

    /// <summary>
    /// File descriptors kept free of connections for everything else the node opens (files, the
    /// databases, Redis, replay workers, logs): connections of all kinds together stay within the
    /// open-files limit less those open at start and these (at least <see cref="OpenFilesGate.MinReservedFiles"/>).
    /// </summary>
    public int ReservedFiles { get; set; } = 256;

    /// <summary>Run socket work inline on the IO threads (lower relay latency under load).</summary>
    public bool InlineScheduling { get; set; } = false;

    /// <summary>Minimum worker and IO threads of the thread pool (0 keeps the runtime's default).</summary>
    public int MinThreads { get; set; } = 0;
}
