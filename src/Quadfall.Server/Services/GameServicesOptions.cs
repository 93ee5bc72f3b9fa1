namespace Quadfall.Server.Services;

/// <summary>
/// Settings of the game-services API, bound from the "Services" section of the configuration
/// (appsettings.json, environment, command line such as --Services:DataFolder=/var/lib/quadfall).
/// </summary>
public sealed class GameServicesOptions
{
    public const string Section = "Services";

    /// <summary>PostgreSQL connection string; when empty the services keep an SQLite file.</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>Folder of the SQLite file (quadfall-services.db); relative paths are under the
    /// server's working folder. Created when missing.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>A signed write whose time is further than this from the server's clock is refused,
    /// and a nonce is remembered this long, so a copied request cannot be sent again.</summary>
    public int RequestWindowSeconds { get; set; } = 300;

    /// <summary>Largest request body of the small calls (sign-up, scores, achievements), bytes.</summary>
    public int MaxRequestBytes { get; set; } = 4096;

    /// <summary>Largest saved-game data, bytes (the progress record is about 6.5 KB).</summary>
    public int MaxSaveBytes { get; set; } = 64 * 1024;

    /// <summary>Largest saved-game cover picture, bytes of PNG.</summary>
    public int MaxCoverBytes { get; set; } = 384 * 1024;

    /// <summary>Score submissions per player: a burst of this many ...</summary>
    public int ScoreBurst { get; set; } = 30;

    /// <summary>... refilled at this many per minute.</summary>
    public int ScoresPerMinute { get; set; } = 60;

    /// <summary>Other signed writes (achievements, saved game, name) per player: burst ...</summary>
    public int WriteBurst { get; set; } = 20;

    /// <summary>... and per minute.</summary>
    public int WritesPerMinute { get; set; } = 30;

    /// <summary>New profiles per client address: burst ...</summary>
    public int SignUpBurst { get; set; } = 5;

    /// <summary>... and per hour.</summary>
    public int SignUpsPerHour { get; set; } = 20;

    /// <summary>A score on a board of single games (classic, combined, all, arcade) must carry its
    /// game's replay, which the server plays before it takes the score. Off: a score without one is
    /// taken as it is (a score with one is still checked).</summary>
    public bool RequireReplays { get; set; } = true;

    /// <summary>Largest replay that a score may carry, bytes (a three-minute game is about 1 KB).</summary>
    public int MaxReplayBytes { get; set; } = 64 * 1024;

    /// <summary>Bytes of replay a player may keep on the server (one replay per board: the best's).</summary>
    public int MaxReplayStorageBytes { get; set; } = 256 * 1024;

    /// <summary>The most a replay's check may cost: pieces placed ...</summary>
    public int ReplayMaxPieces { get; set; } = 20_000;

    /// <summary>... and CPU time, milliseconds.</summary>
    public int ReplayMaxMilliseconds { get; set; } = 2_000;

    /// <summary>Worker processes that check replays side by side (0: checked in the server's own
    /// process, one at a time).</summary>
    public int ReplayWorkers { get; set; }

    /// <summary>Most rows one leaderboard page may ask for.</summary>
    public int MaxPageRows { get; set; } = 100;
    /// <summary>Seconds a board kept in memory (every best, for ranks; the first page) is trusted
    /// before it is read again; 0 keeps it for the process's life, right when this server is the
    /// database's only writer. Give several servers on one PostgreSQL a few seconds.</summary>
    public int BoardMemorySeconds { get; set; }
    /// <summary>Profiles read into memory when the server starts (so that the first signed call of a
    /// player who was already there costs no query); 0 reads none. At most 500 000 are kept.</summary>
    public int PreloadPlayers { get; set; } = 500_000;
}
