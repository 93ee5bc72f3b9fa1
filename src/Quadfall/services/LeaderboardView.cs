namespace Quadfall.Services;

/// <summary>What the leaderboard screen shows: the top rows of one board and the player's own row.</summary>
public sealed class LeaderboardView
{
    public sealed class Row
    {
        public long rank;
        public string name = "";
        public long score;
        public bool isMe;
        /// <summary>The row's score came with its game's replay, which the screen offers to watch.</summary>
        public bool hasReplay;
    }

    /// <summary>The boards whose scores carry their game's replay (one game's score each).</summary>
    public static readonly string[] BoardsWithReplays = { "classic", "combined", "all", "arcade" };

    public static bool KeepsReplays(string board) => Array.IndexOf(BoardsWithReplays, board) >= 0;

    public string title = "";
    /// <summary>Players on the board.</summary>
    public long total;
    public readonly List<Row> rows = new();
    /// <summary>The signed-in player's own row, or null when the player has no score here yet.</summary>
    public Row me;
}
