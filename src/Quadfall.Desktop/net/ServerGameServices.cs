using System.Text.Json;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;

namespace Quadfall.Desktop.Net;

/// <summary>
/// The game services on our own server (src/Quadfall.Server, /api): the first sign-in asks the
/// player for a name and creates a profile; later ones check the kept id and secret silently.
/// Scores and achievements go to the player's rows; the leaderboard and achievements screens
/// are the game's own panels. When the server cannot be reached the game plays on signed out,
/// with a short notice.
/// </summary>
public sealed class ServerGameServices : IGameServices, ILeaderboardReader
{
    public const string DefaultUrl = "http://127.0.0.1:5107";
    public const string OfflineToast = "OFFLINE: GAME SERVICES NOT REACHED";

    public readonly ServicesClient client;
    readonly ServerSavedGames saves;
    /// <summary>The last sign-in failed because the server was not reached (not because the player said no).</summary>
    public bool unreachable { get; private set; }
    /// <summary>The name the player typed at the last sign-in prompt (kept for a local profile when the server is not reached).</summary>
    public string? typedName { get; private set; }
    /// <summary>The name the prompt suggests (for example the local profile's); else the setting profile.name.</summary>
    public Func<string>? suggestName;
    /// <summary>When set, a server that is not reached at sign-in is left to the caller to tell.</summary>
    public bool quietWhenUnreachable;
    readonly List<Action<bool>> waiting = new();
    bool signingIn;

    public ServerGameServices(string baseUrl, HttpMessageHandler? handler = null)
    {
        client = new ServicesClient(baseUrl, handler);
        saves = new ServerSavedGames(this);
    }

    /// <summary>The server's address: QUADFALL_SERVICES_URL, else the setting services.url.</summary>
    public static string Url()
    {
        var env = Environment.GetEnvironmentVariable("QUADFALL_SERVICES_URL");
        return !string.IsNullOrWhiteSpace(env) ? env.Trim() : Settings.Get("services.url", DefaultUrl).Trim();
    }

    /// <summary>Our server at the configured address, or null when the setting services is "local"
    /// or the address is no http address.</summary>
    public static ServerGameServices? Configured()
    {
        if (Settings.Get("services", "server").Equals("local", StringComparison.OrdinalIgnoreCase)) return null;
        var url = Url();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
        {
            Debug.Log("services.url is not an http address; game services stay on this computer");
            return null;
        }
        return new ServerGameServices(url);
    }

    public bool isAuthenticated { get; private set; }
    public string userName { get; private set; } = "";
    public string userImageUrl => "";
    public ISavedGames SavedGames => saves;

    public void Activate(bool enableSavedGames, bool debugLog) => client.LoadCredentials();

    public void Authenticate(Action<bool>? done)
    {
        if (isAuthenticated) { done?.Invoke(true); return; }
        unreachable = false;
        typedName = null;
        if (done != null) waiting.Add(done);
        if (signingIn) return;
        signingIn = true;
        if (client.hasCredentials) CheckProfile();
        else AskForName();
    }

    void Finish(bool ok)
    {
        signingIn = false;
        isAuthenticated = ok;
        var calls = waiting.ToArray();
        waiting.Clear();
        foreach (var c in calls) c(ok);
        if (ok) ShowDemo();
    }

    /// <summary>For pictures: the setting services.demo (leaderboard, achievements, chooser, save) opens
    /// that screen once the player is signed in.</summary>
    void ShowDemo()
    {
        var demo = Settings.Get("services.demo", "");
        if (demo.Length == 0 || demoShown) return;
        demoShown = true;
        if (demo == "leaderboard") ShowLeaderboardUI(GPGSIds.leaderboard_classic);
        else if (demo == "achievements") ShowAchievementsUI();
        else if (demo == "chooser") saves.ShowSelectUI("CONTINUE GAME?", 1, false, false, (_, _) => { });
        else if (demo == "save") AdMobManager.Instance.saveGame();
    }

    bool demoShown;

    void CheckProfile()
    {
        client.Send(HttpMethod.Get, "api/profiles/me", null, signed: true, write: false, a =>
        {
            // A profile is a JSON object: a page of a captive portal or a proxy's answer is no sign-in.
            if (a.ok && a.body.ValueKind == JsonValueKind.Object)
            {
                userName = ServicesClient.Text(a.body, "name") ?? "";
                Finish(true);
            }
            else if (a.status == 401)
            {
                // The server no longer knows this player (a new database): sign up again.
                Debug.Log("the game-services server does not know this player; signing up again");
                client.ForgetCredentials();
                AskForName();
            }
            else Offline();
        });
    }

    void AskForName()
    {
        var suggestion = suggestName?.Invoke() is { Length: > 0 } named ? named : Settings.Get("profile.name", "").Trim();
        ServicePanels.OpenSignIn(suggestion, onCode: UseLinkCode, onAnswer: name =>
        {
            if (name == null) { Finish(false); return; }
            typedName = name;
            client.Send(HttpMethod.Post, "api/profiles", new { name }, signed: false, write: false, a =>
            {
                var id = ServicesClient.Text(a.body, "playerId");
                var secret = ServicesClient.Text(a.body, "secret");
                if (a.ok && id != null && secret != null)
                {
                    client.StoreCredentials(id, secret);
                    userName = ServicesClient.Text(a.body, "name") ?? name;
                    Finish(true);
                }
                else if (a.unreachable) Offline();
                else
                {
                    Toast.Show(a.status == 429 ? "TOO MANY NEW PLAYERS: TRY LATER" : "SIGN-IN REFUSED");
                    Finish(false);
                }
            });
        });
    }

    /// <summary>A code from another computer of the player's: this one gets its own secret for that profile.</summary>
    void UseLinkCode(string code)
    {
        client.Send(HttpMethod.Post, "api/profiles/link", new { code }, signed: false, write: false, a =>
        {
            var id = ServicesClient.Text(a.body, "playerId");
            var secret = ServicesClient.Text(a.body, "secret");
            if (a.ok && id != null && secret != null)
            {
                client.StoreCredentials(id, secret);
                userName = ServicesClient.Text(a.body, "name") ?? "";
                Finish(true);
            }
            else if (a.unreachable) Offline();
            else
            {
                Toast.Show(a.status == 429 ? "TOO MANY TRIES: TRY LATER" : "CODE NOT KNOWN OR EXPIRED");
                Finish(false);
            }
        });
    }

    /// <summary>LINK on the achievements screen: a code for another computer, shown once.</summary>
    public void RequestLinkCode()
    {
        if (!isAuthenticated) return;
        client.Send(HttpMethod.Post, "api/profiles/me/link", null, signed: true, write: true, a =>
        {
            var code = ServicesClient.Text(a.body, "code");
            if (!a.ok || code == null) { Toast.Show(a.unreachable ? OfflineToast : "NO CODE NOW: TRY LATER"); return; }
            ServicePanels.OpenMessage("LINK ANOTHER COMPUTER", "On the other computer, sign in with USE A CODE and type",
                code, "The code works once, within ten minutes. Your scores, achievements and saved game come along.");
        });
    }

    /// <summary>Whether the server answers at all (the list of boards: no sign-in, nothing written).</summary>
    public void Probe(Action<bool> reachable) =>
        client.Send(HttpMethod.Get, "api/leaderboards", null, signed: false, write: false, a => reachable(a.ok));

    void Offline()
    {
        unreachable = true;
        if (!quietWhenUnreachable) Toast.Show(OfflineToast);
        Finish(false);
    }

    /// <summary>Sign-out (from the leaderboard or achievements screen): this computer forgets the player.</summary>
    public void SignOut()
    {
        client.ForgetCredentials();
        isAuthenticated = false;
        userName = "";
    }

    /// <summary>Where a leaderboard identifier of the game lands on the server. Both arcade
    /// identifiers (the board the title shows and the one arcade mode reports to) are the one
    /// arcade board, so the arcade board a player opens holds the arcade scores.</summary>
    public static string? BoardOf(string leaderboardId)
    {
        if (leaderboardId == GPGSIds.leaderboard_classic) return "classic";
        if (leaderboardId == GPGSIds.leaderboard_arcade || leaderboardId == GPGSIds.leaderboard_arcade_score) return "arcade";
        if (leaderboardId == GPGSIds.leaderboard_level) return "stage";
        if (leaderboardId == GPGSIds.leaderboard_multi) return "battle";
        if (leaderboardId == GPGSIds.leaderboard_combined) return "combined";
        if (leaderboardId == GPGSIds.leaderboard_all) return "all";
        return null;
    }

    public static string TitleOf(string board) => board switch
    {
        "classic" => "CLASSIC",
        "arcade" => "ARCADE",
        "stage" => "STAGES CLEARED",
        "battle" => "BATTLE POINTS",
        "combined" => "CLASSIC WITH MISSION LEVEL",
        _ => "ALL SCORES",
    };

    public static string? AchievementOf(string achievementId)
    {
        if (achievementId == GPGSIds.achievement_score_3000) return "score_3000";
        if (achievementId == GPGSIds.achievement_score_5000) return "score_5000";
        if (achievementId == GPGSIds.achievement_score_10000) return "score_10000";
        if (achievementId == GPGSIds.achievement_score_30000) return "score_30000";
        if (achievementId == GPGSIds.achievement_score_50000) return "score_50000";
        return null;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null) => SubmitToBoard(BoardOf(leaderboardId), score, done);

    /// <summary>A score to one of the server's boards (by its name: classic, arcade ...).</summary>
    static Quadfall.Replays.ReplayMode? ModeOf(string board) => board switch
    {
        "classic" or "combined" or "all" => Quadfall.Replays.ReplayMode.Classic,
        "arcade" => Quadfall.Replays.ReplayMode.Arcade,
        _ => null,
    };

    /// <summary>The replay of the game that made a score on a board of single games (null: none kept,
    /// or a board whose scores carry none).</summary>
    public static byte[]? ReplayOf(string board, long score) =>
        ModeOf(board) is { } mode ? Quadfall.Replays.ReplayRecorder.ReplayFor(mode, board == "combined" ? score / 1000 : score) : null;

    public void SubmitToBoard(string? board, long score, Action<bool>? done = null)
    {
        if (!isAuthenticated || board == null) { done?.Invoke(false); return; }
        // A score of one game goes with the game's replay: the server plays it before it takes the score.
        if (ModeOf(board) == null)
        {
            client.Send(HttpMethod.Post, $"api/leaderboards/{board}/scores", new { score }, signed: true, write: true, a => done?.Invoke(a.ok));
            return;
        }
        var replay = ReplayOf(board, score);
        client.Send(HttpMethod.Post, $"api/leaderboards/{board}/scores",
            new { score, replay = replay == null ? null : Convert.ToBase64String(replay) }, signed: true, write: true, a => done?.Invoke(a.ok));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        var id = AchievementOf(achievementId);
        if (!isAuthenticated || id == null) { done?.Invoke(false); return; }
        client.Send(HttpMethod.Post, $"api/achievements/{id}", new { percent }, signed: true, write: true, a => done?.Invoke(a.ok));
    }

    /// <summary>The tabs of the leaderboard screen: every board the server keeps.</summary>
    public static readonly (string board, string word)[] Tabs =
    {
        ("classic", "CLASSIC"), ("arcade", "ARCADE"), ("stage", "STAGE"), ("battle", "BATTLE"), ("combined", "LEVEL"), ("all", "ALL"),
    };

    /// <summary>Opens the leaderboard screen on the board asked for. The title's main button asks for
    /// the screen of all leaderboards: that opens on the first tab, since the "all" board itself is
    /// fed only by combined reports and would greet the player with an empty list.</summary>
    public void ShowLeaderboardUI(string leaderboardId)
    {
        var board = BoardOf(leaderboardId);
        if (board == null || board == "all") board = Tabs[0].board;
        FetchBoard(board, view =>
        {
            LeaderboardScreen? screen = null;
            screen = ServicePanels.OpenLeaderboard(view, isAuthenticated ? SignOut : null, Tabs, board,
                other => FetchBoard(other, next => screen?.Show(other, next)), this);
        });
    }

    void FetchBoard(string board, Action<LeaderboardView> show)
    {
        client.Send(HttpMethod.Get, $"api/leaderboards/{board}?count=100", null, signed: isAuthenticated, write: false, a =>
        {
            if (!a.ok || a.body.ValueKind != JsonValueKind.Object) { Toast.Show(a.unreachable ? OfflineToast : "LEADERBOARD NOT AVAILABLE"); return; }
            show(ReadBoard(board, a.body));
        });
    }

    public static LeaderboardView ReadBoard(string board, JsonElement body)
    {
        var view = new LeaderboardView { title = TitleOf(board), total = ServicesClient.Long(body, "total") };
        if (body.ValueKind != JsonValueKind.Object) return view;
        if (body.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array)
            foreach (var r in rows.EnumerateArray()) view.rows.Add(RowOf(r, board));
        if (body.TryGetProperty("me", out var me) && me.ValueKind == JsonValueKind.Object)
            view.me = new LeaderboardView.Row { rank = ServicesClient.Long(me, "rank"), score = ServicesClient.Long(me, "score"), isMe = true };
        return view;
    }

    static LeaderboardView.Row RowOf(JsonElement r, string board) => new()
    {
        hasReplay = LeaderboardView.KeepsReplays(board),
        rank = ServicesClient.Long(r, "rank"),
        name = ServicesClient.Text(r, "name") ?? "",
        score = ServicesClient.Long(r, "score"),
        isMe = ServicesClient.Bool(r, "isMe"),
    };

    public const string NoRowReplay = "This row has no replay.";

    public void LoadRowReplay(string board, int at, Action<byte[]?, string?> done)
    {
        client.Send(HttpMethod.Get, $"api/leaderboards/{Uri.EscapeDataString(board ?? "")}/replays/{at}", null, signed: false, write: false, a =>
        {
            if (a.status == 404) { done(null, NoRowReplay); return; }
            if (!a.ok || a.body.ValueKind != JsonValueKind.Object) { done(null, a.unreachable ? "The server cannot be reached." : "The replay is not available."); return; }
            byte[]? data = null;
            try { if (a.body.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.String) data = r.GetBytesFromBase64(); }
            catch (FormatException) { }
            done(data, data == null ? "The server's answer holds no replay." : null);
        });
    }

    public void ShowAchievementsUI()
    {
        if (!isAuthenticated) return;
        client.Send(HttpMethod.Get, "api/achievements", null, signed: true, write: false, a =>
        {
            if (!a.ok || a.body.ValueKind != JsonValueKind.Array) { Toast.Show(a.unreachable ? OfflineToast : "ACHIEVEMENTS NOT AVAILABLE"); return; }
            var list = a.body.EnumerateArray().Select(e => new AchievementView
            {
                name = ServicesClient.Text(e, "name") ?? "",
                score = (int)ServicesClient.Long(e, "score"),
                unlocked = ServicesClient.Bool(e, "unlocked"),
                unlockedAt = ServicesClient.Time(e, "unlockedAt"),
            }).ToList();
            ServicePanels.OpenAchievements(list, SignOut, RequestLinkCode);
        });
    }

    public void SetPopupPosition(AdPosition position) { }

    /// <summary>The battle's ranking list: the top rows of a board (empty when it cannot be read).</summary>
    public void LoadScores(string leaderboardId, int maxRows, Action<IReadOnlyList<LeaderboardEntry>> done)
    {
        var board = BoardOf(leaderboardId);
        if (board == null || maxRows <= 0) { MainThread.Post(() => done?.Invoke(Array.Empty<LeaderboardEntry>())); return; }
        client.Send(HttpMethod.Get, $"api/leaderboards/{board}?count={Math.Min(maxRows, 100)}", null, signed: isAuthenticated, write: false, a =>
        {
            var view = a.ok && a.body.ValueKind == JsonValueKind.Object ? ReadBoard(board, a.body) : new LeaderboardView();
            done?.Invoke(view.rows.Select(r => new LeaderboardEntry((int)r.rank, r.score, r.name, -1, "null")).ToArray());
        });
    }
}
