using System.Diagnostics.CodeAnalysis;
using Quadfall.Desktop.Net;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.Services.Store;

namespace Quadfall.Desktop.Local;

/// <summary>
/// The game services kept on this computer (<see cref="LocalStore"/>): one local profile, made at
/// the first sign-in under the name the player types; its bests on every board, its achievements
/// and its saved game, through the same rules as on the server. The screens are the game's own
/// panels, as with the server.
/// </summary>
public sealed class LocalStoreGameServices : IGameServices, ILeaderboardReader
{
    readonly LocalStore store;
    readonly LocalStoreSavedGames saves;

    /// <summary>LINK on the achievements screen: take this profile to a server (null: no server).</summary>
    public Action? linkToServer;

    public LocalStoreGameServices(LocalStore store)
    {
        this.store = store;
        saves = new LocalStoreSavedGames(this);
    }

    public LocalStore Store => store;
    public string? playerId { get; private set; }
    [MemberNotNullWhen(true, nameof(playerId))]
    public bool isAuthenticated { get; private set; }
    public string userName { get; private set; } = "";
    public string userImageUrl => "";
    public ISavedGames SavedGames => saves;

    public void Activate(bool enableSavedGames, bool debugLog) { }

    /// <summary>The local profile, or null (its id and name) when none was made yet.</summary>
    public void FindProfile(Action<Profile?> done) =>
        store.Run<Profile?>(async (_, db) => await Task.FromResult(db.Profiles.OrderBy(p => p.CreatedAt).FirstOrDefault()), done);

    public void Authenticate(Action<bool>? done) => Authenticate(null, done);

    /// <summary>Signs in to the local profile; a first one is made under <paramref name="name"/>, or
    /// under the name the player types when none is given.</summary>
    public void Authenticate(string? name, Action<bool>? done)
    {
        if (isAuthenticated) { done?.Invoke(true); return; }
        FindProfile(p =>
        {
            if (p != null) { SignedIn(p); done?.Invoke(true); return; }
            if (ServicesStore.CleanName(name) is { } clean) { Create(clean, done); return; }
            ServicePanels.OpenSignIn(Settings.Get("profile.name", "").Trim(), onAnswer: typed =>
            {
                var n = ServicesStore.CleanName(typed);
                if (n == null) { done?.Invoke(false); return; }
                Create(n, done);
            });
        });
    }

    void Create(string cleanName, Action<bool>? done) =>
        store.Run((s, db) => s.CreateProfile(db, cleanName, ServicesStore.UnusableSecretHash()), p =>
        {
            if (p == null) { Toast.Show("SIGN-IN FAILED: THE LOCAL STORE CANNOT BE WRITTEN"); done?.Invoke(false); return; }
            SignedIn(p);
            done?.Invoke(true);
        });

    void SignedIn(Profile p)
    {
        playerId = p.Id;
        userName = p.Name;
        isAuthenticated = true;
    }

    /// <summary>Sign-out: the game stops using the local profile (its scores and saved game stay).</summary>
    public void SignOut() => isAuthenticated = false;

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        var board = ServerGameServices.BoardOf(leaderboardId);
        if (!isAuthenticated || board == null || Boards.Refusal(board, score) != null) { done?.Invoke(false); return; }
        var (id, name) = (playerId, userName);
        // a new best keeps its game's replay too, for the board's WATCH
        var replay = ServerGameServices.ReplayOf(board, score);
        store.Run(async (s, db) =>
        {
            var r = await s.SubmitScore(db, id, name, board, score);
            if (replay != null && r.improved) await s.KeepReplay(db, id, board, score, replay);
            return r;
        }, r => done?.Invoke(r != null));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        var id = ServerGameServices.AchievementOf(achievementId);
        if (!isAuthenticated || id == null || double.IsNaN(percent) || percent < 0 || percent > 100) { done?.Invoke(false); return; }
        var me = playerId;
        store.Run((s, db) => s.ReportProgress(db, me, id, percent), r => done?.Invoke(r != null));
    }

    /// <summary>The local profile's bests per board and its unlocked achievements (none without a profile).</summary>
    public void ReadBests(Action<Dictionary<string, long>, string[]> done) =>
        store.Run(async (s, db) =>
        {
            var p = db.Profiles.OrderBy(x => x.CreatedAt).FirstOrDefault();
            if (p == null) return (new Dictionary<string, long>(), Array.Empty<string>());
            var bests = await s.BestsOf(db, p.Id);
            var unlocked = (await s.Achievements(db, p.Id)).Where(a => a.unlocked).Select(a => a.id).ToArray();
            return (bests, unlocked);
        }, r => done(r.Item1 ?? new Dictionary<string, long>(), r.Item2 ?? Array.Empty<string>()));

    void FetchBoard(string board, int count, Action<BoardPage> show)
    {
        var me = isAuthenticated ? playerId : null;
        store.Run((s, db) => s.ReadBoard(db, board, 0, count, me), page =>
        {
            if (page == null) { Toast.Show("LEADERBOARD NOT AVAILABLE"); return; }
            show(page);
        });
    }

    public static LeaderboardView ViewOf(BoardPage page)
    {
        var view = new LeaderboardView { title = ServerGameServices.TitleOf(page.board), total = page.total };
        foreach (var r in page.rows)
            view.rows.Add(new LeaderboardView.Row { rank = r.rank, name = r.name, score = r.score, isMe = r.isMe, hasReplay = LeaderboardView.KeepsReplays(page.board) });
        if (page.me != null) view.me = new LeaderboardView.Row { rank = page.me.rank, score = page.me.score, isMe = true };
        return view;
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        var board = ServerGameServices.BoardOf(leaderboardId);
        if (board == null || board == "all") board = ServerGameServices.Tabs[0].board;
        FetchBoard(board, 100, page =>
        {
            LeaderboardScreen? screen = null;
            screen = ServicePanels.OpenLeaderboard(ViewOf(page), isAuthenticated ? SignOut : null, ServerGameServices.Tabs, board,
                other => FetchBoard(other, 100, next => screen?.Show(other, ViewOf(next))), this);
        });
    }

    public void LoadRowReplay(string board, int at, Action<byte[]?, string?> done) =>
        store.Run(async (s, db) => await s.ReplayAt(db, board, at) is { } row ? row.data : null,
            data => done(data, data == null ? ServerGameServices.NoRowReplay : null));

    public void ShowAchievementsUI()
    {
        if (!isAuthenticated) return;
        var me = playerId;
        store.Run((s, db) => s.Achievements(db, me), list =>
        {
            if (list == null) { Toast.Show("ACHIEVEMENTS NOT AVAILABLE"); return; }
            ServicePanels.OpenAchievements(list.Select(a => new AchievementView
            {
                name = a.name,
                score = a.score,
                unlocked = a.unlocked,
                unlockedAt = a.unlockedAt is long ms ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime : null,
            }).ToList(), SignOut, linkToServer);
        });
    }

    public void SetPopupPosition(AdPosition position) { }

    public void LoadScores(string leaderboardId, int maxRows, Action<IReadOnlyList<LeaderboardEntry>> done)
    {
        var board = ServerGameServices.BoardOf(leaderboardId);
        if (board == null || maxRows <= 0) { MainThread.Post(() => done?.Invoke(Array.Empty<LeaderboardEntry>())); return; }
        store.Run((s, db) => s.ReadBoard(db, board, 0, Math.Min(maxRows, 100), null), page =>
            done?.Invoke(page == null ? Array.Empty<LeaderboardEntry>()
                : page.rows.Select(r => new LeaderboardEntry((int)r.rank, r.score, r.name, -1, "null")).ToArray()));
    }
}
