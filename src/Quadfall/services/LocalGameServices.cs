using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// Game services for a local profile: signing in always works (the user name comes from the
/// setting "profile.name", else "Player"); score reports, achievement
/// unlocks and saved games are kept here, for this run of the game.
/// </summary>
public sealed class LocalGameServices : IGameServices, ILeaderboardReader
{
    /// <summary>Every score reported, per leaderboard, in order.</summary>
    public readonly Dictionary<string, List<long>> scores = new();
    public readonly HashSet<string> unlocked = new();
    public readonly List<string> screensOpened = new();
    public readonly LocalSavedGames savedGames = new();
    /// <summary>Tests: whether sign-in is granted.</summary>
    public bool grantSignIn = true;

    public bool isAuthenticated { get; private set; }

    public string userName
    {
        get
        {
            // Only a name the player chose: the computer's account name is not shown to others.
            var n = Settings.Get("profile.name", "");
            return string.IsNullOrWhiteSpace(n) ? "Player" : n.Trim();
        }
    }

    public string userImageUrl => Settings.Get("profile.image", "");

    public ISavedGames SavedGames => savedGames;

    /// <summary>Nothing to start: the local profile is always there and keeps saved games.</summary>
    public void Activate(bool enableSavedGames, bool debugLog) { }

    public void Authenticate(Action<bool> done)
    {
        isAuthenticated = grantSignIn;
        done?.Invoke(isAuthenticated);
    }

    /// <summary>The player signed out (in the services' own screens).</summary>
    public void SignOut() => isAuthenticated = false;

    public void ReportScore(long score, string leaderboardId, Action<bool> done = null)
    {
        if (!isAuthenticated) { done?.Invoke(false); return; }
        if (!scores.TryGetValue(leaderboardId, out var list)) scores[leaderboardId] = list = new List<long>();
        list.Add(score);
        done?.Invoke(true);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done = null)
    {
        if (!isAuthenticated) { done?.Invoke(false); return; }
        if (percent >= 100.0) unlocked.Add(achievementId);
        done?.Invoke(true);
    }

    public void ShowLeaderboardUI(string leaderboardId) => screensOpened.Add("leaderboard:" + leaderboardId);

    public void ShowAchievementsUI() => screensOpened.Add("achievements");

    /// <summary>The replays of rows this run serves (by board, then place); none unless put here.</summary>
    public readonly Dictionary<(string board, int at), byte[]> rowReplays = new();

    public void LoadRowReplay(string board, int at, Action<byte[], string> done) =>
        done(rowReplays.TryGetValue((board, at), out var data) ? data : null, rowReplays.ContainsKey((board, at)) ? null : "This row has no replay.");

    public void SetPopupPosition(AdPosition position) { }

    /// <summary>The local board has one player: the best score this profile reported to it.</summary>
    public void LoadScores(string leaderboardId, int maxRows, Action<IReadOnlyList<LeaderboardEntry>> done)
    {
        var rows = new List<LeaderboardEntry>();
        if (maxRows > 0 && scores.TryGetValue(leaderboardId ?? "", out var list) && list.Count > 0)
            rows.Add(new LeaderboardEntry(1, list.Max(), userName, -1, "null"));
        MainThread.Post(() => done?.Invoke(rows));
    }
}
