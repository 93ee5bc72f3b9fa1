namespace Quadfall.Platform;

/// <summary>
/// Game services: sign-in of the local user, score and achievement reports, the leaderboard and
/// achievement screens, the player's identity and the saved games. Answers come back on the frame
/// thread; score and achievement answers may be ignored.
/// </summary>
public interface IGameServices
{
    /// <summary>Starts the client; saved games are used when <paramref name="enableSavedGames"/>.</summary>
    void Activate(bool enableSavedGames, bool debugLog);
    bool isAuthenticated { get; }
    /// <summary>Asks to sign the local user in; the answer says whether it worked.</summary>
    void Authenticate(Action<bool> done);
    string userName { get; }
    /// <summary>Address of the player's avatar picture; may be empty.</summary>
    string userImageUrl { get; }
    void ReportScore(long score, string leaderboardId, Action<bool> done = null);
    void ReportProgress(string achievementId, double percent, Action<bool> done = null);
    void ShowLeaderboardUI(string leaderboardId);
    void ShowAchievementsUI();
    /// <summary>The replay of a leaderboard row (<paramref name="board"/> by its name, "classic" ...;
    /// <paramref name="at"/> 0 first, the board's order): the file, or null and why not, in words.</summary>
    void LoadRowReplay(string board, int at, Action<byte[], string> done);
    /// <summary>Where the service's own pop-ups (greeting, achievement notices) appear.</summary>
    void SetPopupPosition(AdPosition position);
    ISavedGames SavedGames { get; }
}
