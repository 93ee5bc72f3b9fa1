namespace Quadfall.Battle;

/// <summary>How the computer plays: how long it thinks before moving a new piece, how often it makes
/// a move, and how often it picks a random placement instead of the best one.</summary>
public sealed record BotStrength(string name, int level, float thinkSeconds, int framesPerMove, int movesPerFrame, double randomness)
{
    public static readonly BotStrength Easy = new("Easy", 5, 0.9f, 10, 1, 0.35);
    public static readonly BotStrength Normal = new("Normal", 30, 0.45f, 5, 1, 0.1);
    public static readonly BotStrength Hard = new("Hard", 90, 0.12f, 2, 1, 0.0);
    /// <summary>No waiting at all: the soak and the tests.</summary>
    public static readonly BotStrength Instant = new("Instant", 120, 0f, 1, 40, 0.15);

    public static BotStrength ByName(string name) => name?.ToLowerInvariant() switch
    {
        "easy" => Easy,
        "hard" => Hard,
        "instant" => Instant,
        _ => Normal,
    };
}
