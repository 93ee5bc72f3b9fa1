namespace Quadfall.Services.Store;

/// <summary>
/// The leaderboards and the highest score the game can put on each. Scores are whole numbers the
/// game keeps as 32-bit integers; the stage board holds the highest cleared stage; the combined
/// board holds a classic score followed by the mission level in three digits (1234 at level 7 is
/// 1234007), so its last three digits never pass the last mission level.
/// </summary>
public static class Boards
{
    public const int LastStage = 1500;
    public const int LastMissionLevel = 120;

    public static readonly string[] All = { "classic", "arcade", "stage", "battle", "combined", "all" };

    public static bool Exists(string board) => Array.IndexOf(All, board) >= 0;

    /// <summary>Null when the score can be on the board, else why not.</summary>
    public static string? Refusal(string board, long score)
    {
        if (score < 0) return "a score is never negative";
        switch (board)
        {
            case "stage":
                return score > LastStage ? $"there are {LastStage} stages" : null;
            case "combined":
                if (score > (long)int.MaxValue * 1000 + LastMissionLevel) return "more than the game can give";
                return score % 1000 > LastMissionLevel ? $"the mission level (last three digits) is at most {LastMissionLevel}" : null;
            default:
                return score > int.MaxValue ? "more than the game can give" : null;
        }
    }
}

/// <summary>The five score achievements, in the game's order.</summary>
public static class ScoreAchievements
{
    public static readonly (string id, string name, int score)[] All =
    {
        ("score_3000", "3000 POINTS", 3000),
        ("score_5000", "5000 POINTS", 5000),
        ("score_10000", "10000 POINTS", 10000),
        ("score_30000", "30000 POINTS", 30000),
        ("score_50000", "50000 POINTS", 50000),
    };

    public static bool Exists(string id) => All.Any(a => a.id == id);
}
