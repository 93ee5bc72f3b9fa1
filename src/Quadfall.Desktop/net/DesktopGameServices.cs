using System.Globalization;
using Quadfall.Desktop.Local;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Desktop.Net;

/// <summary>
/// The desktop's game services: our server when it is configured and reached, else the store on
/// this computer (<see cref="LocalStoreGameServices"/>), so the leaderboards, the achievements and
/// the saved game work on a fresh install with no server anywhere. Each sign-in tries the server
/// first; when it is not reached the player plays on the local profile and is told so. Once the
/// server is reached the local profile can be taken there (its name is the one suggested, or
/// LINK on the local achievements screen), and the bests and unlocks made on this computer that
/// the server has not been offered are offered for sending, once each.
/// </summary>
public sealed class DesktopGameServices : IGameServices, ILeaderboardReader
{
    public const string LocalToast = "OFFLINE: KEPT ON THIS COMPUTER";

    public readonly ServerGameServices? server;
    public readonly LocalStoreGameServices local;
    IGameServices? current;
    string localName = "";

    public DesktopGameServices(ServerGameServices? server, LocalStoreGameServices local)
    {
        this.server = server;
        this.local = local;
        if (server != null)
        {
            server.quietWhenUnreachable = true;
            server.suggestName = () => localName;
            local.linkToServer = LinkToServer;
        }
    }

    /// <summary>Sign-in, boards and saves on our server, else on this computer beside the preference
    /// file; the address is read when the services start (after the settings are in).</summary>
    public static void Install(string prefsFile) =>
        AdMobManager.gameServicesProvider = () => new DesktopGameServices(ServerGameServices.Configured(),
            new LocalStoreGameServices(LocalStore.BesidePrefs(prefsFile)));

    /// <summary>Who serves the signed-in player: the server, the local store, or null when signed out.</summary>
    public IGameServices? Current => current?.isAuthenticated == true ? current : null;

    public bool isAuthenticated => Current != null;
    public string userName => Current?.userName ?? "";
    public string userImageUrl => Current?.userImageUrl ?? "";
    public ISavedGames SavedGames => (Current ?? (IGameServices?)server ?? local).SavedGames;

    public void Activate(bool enableSavedGames, bool debugLog)
    {
        server?.Activate(enableSavedGames, debugLog);
        local.Activate(enableSavedGames, debugLog);
        local.FindProfile(p => localName = p?.Name ?? "");
    }

    public void Authenticate(Action<bool>? done)
    {
        if (isAuthenticated) { done?.Invoke(true); return; }
        if (server == null) { SignInLocally(null, done); return; }
        if (server.client.hasCredentials) { TryServer(server, done, localOnCancel: false); return; }
        local.FindProfile(p =>
        {
            if (p == null) { TryServer(server, done, localOnCancel: false); return; }
            // Played on this computer before: the name prompt comes up only when the server is
            // there to take the profile (declined, the local profile goes on).
            localName = p.Name;
            server.Probe(up =>
            {
                if (up) TryServer(server, done, localOnCancel: true);
                else
                {
                    Toast.Show(LocalToast);
                    SignInLocally(null, done);
                }
            });
        });
    }

    void TryServer(ServerGameServices server, Action<bool>? done, bool localOnCancel) =>
        server.Authenticate(ok =>
        {
            if (ok)
            {
                current = server;
                OfferLocalBests(server, () => done?.Invoke(true));
            }
            else if (server.unreachable)
            {
                Toast.Show(LocalToast);
                SignInLocally(server.typedName, done);
            }
            else if (localOnCancel) SignInLocally(null, done);
            else done?.Invoke(false);
        });

    void SignInLocally(string? name, Action<bool>? done) =>
        local.Authenticate(name, ok =>
        {
            if (ok)
            {
                current = local;
                localName = local.userName;
            }
            done?.Invoke(ok);
        });

    /// <summary>LINK on the local achievements screen: the local profile goes to the server.</summary>
    void LinkToServer()
    {
        if (server == null) return;
        server.Authenticate(ok =>
        {
            if (ok)
            {
                local.SignOut();
                current = server;
                OfferLocalBests(server, () => { });
            }
            else if (server.unreachable) Toast.Show(ServerGameServices.OfflineToast);
        });
    }

    /// <summary>Bests (per board) and unlocks already offered to the server, as kept in the preference file.</summary>
    static Dictionary<string, long> Offered()
    {
        var marks = new Dictionary<string, long>();
        foreach (var part in (PlayerPrefs.GetString(PrefKeys.servicesLocalOffered) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.LastIndexOf(':');
            if (colon > 0 && long.TryParse(part[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) marks[part[..colon]] = v;
        }
        return marks;
    }

    static void KeepOffered(Dictionary<string, long> marks) =>
        PlayerPrefs.SetString(PrefKeys.servicesLocalOffered,
            string.Join(",", marks.OrderBy(m => m.Key, StringComparer.Ordinal).Select(m => m.Key + ":" + m.Value.ToString(CultureInfo.InvariantCulture))));

    /// <summary>Offers what the local profile holds that was never offered: its better bests and new unlocks.</summary>
    void OfferLocalBests(ServerGameServices server, Action then)
    {
        local.ReadBests((bests, unlocked) =>
        {
            var marks = Offered();
            var boards = bests.Where(b => !marks.TryGetValue(b.Key, out var m) || b.Value > m).OrderBy(b => Array.FindIndex(ServerGameServices.Tabs, t => t.board == b.Key)).ToList();
            var unlocks = unlocked.Where(a => !marks.ContainsKey("achievement." + a)).ToList();
            if (boards.Count == 0 && unlocks.Count == 0) { then(); return; }

            var lines = boards.Select(b => $"{ServerGameServices.TitleOf(b.Key)}: {b.Value.ToString("N0", CultureInfo.InvariantCulture)}").ToList();
            if (unlocks.Count > 0) lines.Add(unlocks.Count == 1 ? "1 achievement" : $"{unlocks.Count} achievements");
            ServicePanels.OpenQuestion("SEND LOCAL BESTS?",
                "Kept on this computer while the game services were not reached:\n" + string.Join("\n", lines), yes =>
                {
                    if (yes && server.isAuthenticated)
                    {
                        foreach (var b in boards) server.SubmitToBoard(b.Key, b.Value);
                        foreach (var a in unlocks) server.ReportProgress(AchievementIdOf(a), 100.0);
                    }
                    // offered once: a refusal is an answer too
                    foreach (var b in boards) marks[b.Key] = b.Value;
                    foreach (var a in unlocks) marks["achievement." + a] = 1;
                    KeepOffered(marks);
                    then();
                });
        });
    }

    /// <summary>The game's identifier of a store achievement ("score_3000" ...).</summary>
    static string AchievementIdOf(string id) => id switch
    {
        "score_3000" => GPGSIds.achievement_score_3000,
        "score_5000" => GPGSIds.achievement_score_5000,
        "score_10000" => GPGSIds.achievement_score_10000,
        "score_30000" => GPGSIds.achievement_score_30000,
        _ => GPGSIds.achievement_score_50000,
    };

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        if (Current is { } c) c.ReportScore(score, leaderboardId, done);
        else done?.Invoke(false);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        if (Current is { } c) c.ReportProgress(achievementId, percent, done);
        else done?.Invoke(false);
    }

    public void ShowLeaderboardUI(string leaderboardId) => (Current ?? (IGameServices?)server ?? local).ShowLeaderboardUI(leaderboardId);

    public void ShowAchievementsUI() => Current?.ShowAchievementsUI();

    public void LoadRowReplay(string board, int at, Action<byte[]?, string?> done) =>
        (Current ?? (IGameServices?)server ?? local).LoadRowReplay(board, at, done);

    public void SetPopupPosition(AdPosition position) => Current?.SetPopupPosition(position);

    public void LoadScores(string leaderboardId, int maxRows, Action<IReadOnlyList<LeaderboardEntry>> done) =>
        ((ILeaderboardReader)(Current ?? (IGameServices?)server ?? local)).LoadScores(leaderboardId, maxRows, done);
}
