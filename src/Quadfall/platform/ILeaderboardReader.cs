namespace Quadfall.Platform;

/// <summary>One row of a leaderboard: rank from 1, score, display name, level (−1 unknown), picture address ("null" none).</summary>
public sealed record LeaderboardEntry(int rank, long score, string name, int level, string picture);

/// <summary>Game services that can read a leaderboard back. The answer comes on the frame thread;
/// an empty list when the board cannot be read.</summary>
public interface ILeaderboardReader
{
    void LoadScores(string leaderboardId, int maxRows, Action<IReadOnlyList<LeaderboardEntry>> done);
}
