using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// Leaderboard and achievement identifiers of the game services. They are installation settings
/// (key "gpgs." + the name); the defaults are placeholders of the right shape (18 characters).
/// </summary>
public static class GPGSIds
{
    public static string leaderboard_classic => Settings.Get("gpgs.leaderboard_classic", "CgkIqfall000EAIQAQ");
    public static string leaderboard_arcade => Settings.Get("gpgs.leaderboard_arcade", "CgkIqfall000EAIQAg");
    public static string leaderboard_level => Settings.Get("gpgs.leaderboard_level", "CgkIqfall000EAIQAw");
    public static string achievement_score_3000 => Settings.Get("gpgs.achievement_score_3000", "CgkIqfall000EAIQBA");
    public static string achievement_score_5000 => Settings.Get("gpgs.achievement_score_5000", "CgkIqfall000EAIQBQ");
    public static string achievement_score_10000 => Settings.Get("gpgs.achievement_score_10000", "CgkIqfall000EAIQBg");
    public static string achievement_score_30000 => Settings.Get("gpgs.achievement_score_30000", "CgkIqfall000EAIQBw");
    public static string achievement_score_50000 => Settings.Get("gpgs.achievement_score_50000", "CgkIqfall000EAIQCA");
    /// <summary>The arcade score board fed by <c>sendArcade</c> (the arcade board above is the one the title shows).</summary>
    public static string leaderboard_arcade_score => Settings.Get("gpgs.leaderboard_arcade_score", "CgkIqfall000EAIQCQ");
    public static string leaderboard_multi => Settings.Get("gpgs.leaderboard_multi", "CgkIqfall000EAIQCg");
    public static string leaderboard_combined => Settings.Get("gpgs.leaderboard_combined", "CgkIqfall000EAIQCw");
    public static string leaderboard_all => Settings.Get("gpgs.leaderboard_all", "CgkIqfall000EAIQDA");
}
