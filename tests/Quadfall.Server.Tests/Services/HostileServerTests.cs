using System.Diagnostics;
using System.Text;
using Quadfall.Desktop.Net;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;
using static Quadfall.Server.Tests.Services.HostileServicesServer;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// The game (headless) against a game-services server that is broken or hostile: answers that are
/// no JSON or of the wrong kind, huge answers, a server that never answers, a redirect to another
/// host. The frame thread never waits, the player hears of it, nothing half-read is used.
/// </summary>
[Collection(GameEngineCollection.Name)]
public sealed class HostileServerTests
{
    /// <summary>
    /// The smallest profile used here that the game accepts; its id matches the player id stored by
    /// Game.Start.
    /// </summary>
    const string Profile = "{\"playerId\":\"p1\",\"name\":\"Fay\"}";

    sealed class Game
    {
        public HeadlessHost Host;
        public AdMobManager Ads;
        public MemoryPreferenceStore Prefs => Host.Prefs;

        /// <summary>A run that signed in on this computer before: it signs in silently at start.</summary>
        public static Game Start(string url)
        {
            // The order matters: the stored preferences and the services provider are in place
            // before firstScreenSetup and Init run, so the silent sign-in finds the saved player
            // and goes to the test's server.
            var g = new Game { Host = new HeadlessHost() };
            Settings.Clear();
            SceneManager.Register("Title", 0, () => { });
            g.Prefs.SetInt(PrefKeys.autoLogin, 1);
            g.Prefs.SetString(PrefKeys.servicesPlayer, "p1");
            g.Prefs.SetString(PrefKeys.servicesSecret, "s3cr3t-of-the-player");
            AdMobManager.gameServicesProvider = () => new ServerGameServices(url);
            Vars.firstScreenSetup();
            g.Ads = AdMobManager.Instance;
            g.Ads.Init();
            return g;
        }

        /// <summary>Runs frames until the condition holds; no frame may take long (the frame thread never waits).</summary>
        public async Task Until(Func<bool> condition, string what, double seconds = 12)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "the game did not get there in time: " + what);
                var frame = Stopwatch.StartNew();
                Host.Step();
                // a frame that waited for the server would wait for its held answer, up to the client's 8 s
                Assert.True(frame.ElapsedMilliseconds < 2000, $"a frame took {frame.ElapsedMilliseconds} ms");
                await Task.Delay(2);
            }
        }
    }

    /// <summary>
    /// A server on which the sign-in works: tests replace only the leaderboard or the achievements
    /// answer, so a failure can be traced to that one. A null argument means a valid empty list,
    /// and other paths get a 404.
    /// </summary>
    static byte[] Signed(Request r, string leaderboard = null, string achievements = null) => r.path switch
    {
        "/api/profiles/me" => Http(200, Profile),
        var p when p.StartsWith("/api/leaderboards/") => Http(200, leaderboard ?? "{\"rows\":[]}"),
        "/api/achievements" => Http(200, achievements ?? "[]"),
        _ => Http(404, ""),
    };

    /// <summary>
    /// The three cases fail at different points: text that does not parse, JSON of the wrong shape,
    /// and an error status whose body is valid JSON. All must end in the same notice.
    /// </summary>
    [Theory]
    [InlineData("a web page with 200", 200, "<html><body>Welcome to the hotel network</body></html>")]
    [InlineData("a JSON array", 200, "[1,2,3]")]
    [InlineData("a server error", 500, "{\"error\":\"boom\"}")]
    public async Task A_profile_answer_that_is_no_profile_leaves_the_game_signed_out_with_the_notice(string what, int status, string body)
    {
        await using var server = new HostileServicesServer(r => Http(status, body, "text/html"));
        var g = Game.Start(server.BaseUrl);
        await g.Until(() => Toast.Shown.Contains(ServerGameServices.OfflineToast), "the offline notice: " + what);
        Assert.False(g.Ads.isLogin);
        // the player's id and secret stay for the next time the server is right
        Assert.Equal("s3cr3t-of-the-player", g.Prefs.GetString(PrefKeys.servicesSecret));
    }

    [Fact]
    public async Task A_server_that_never_answers_or_never_ends_its_answer_is_given_up_without_holding_a_frame()
    {
        // Headers, then a body that never comes to its end.
        await using var trickle = new HostileServicesServer(r => null);
        // The null answer makes the server hold the connection without sending a byte, so the game
        // has to give up by its own time limit.
        var g = Game.Start(trickle.BaseUrl);
        await g.Until(() => Toast.Shown.Contains(ServerGameServices.OfflineToast), "the offline notice", seconds: 15);
        Assert.False(g.Ads.isLogin);
    }

    [Fact]
    public async Task An_answer_whose_body_never_ends_is_given_up()
    {
        // A length within what the game reads, and a body that stops short and stays open.
        var endless = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n{\"name\":\"");
        // The header promises 1000 bytes but only the 9 of {"name":" follow, and the connection
        // stays open. The game therefore sees neither a full body nor an end of the stream.
        await using var server = new HostileServicesServer(r => endless, holdAfterAnswer: true);
        var g = Game.Start(server.BaseUrl);
        await g.Until(() => Toast.Shown.Count > 0, "a notice", seconds: 15);
        Assert.False(g.Ads.isLogin);
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_not_followed_and_the_secret_stays_home()
    {
        // This host would answer with a valid profile, so a followed redirect would show as a
        // sign-in and not just as a logged request.
        await using var elsewhere = new HostileServicesServer(r => Http(200, Profile));
        // Status 307 asks the client to repeat the same request at the new address, which is the
        // case where the player's credentials could travel along.
        await using var server = new HostileServicesServer(r => Http(307, "", extraHeaders: $"Location: {elsewhere.BaseUrl}{r.path}\r\n"));
        var g = Game.Start(server.BaseUrl);
        await g.Until(() => Toast.Shown.Count > 0, "a notice");
        Assert.False(g.Ads.isLogin);
        // An empty queue proves that no request arrived at all. The failure text lists only header
        // names, never their values.
        Assert.True(elsewhere.Seen.IsEmpty, "reached the other host with: " + string.Join(", ", elsewhere.Seen.SelectMany(r => r.headers.Keys)));
    }

    [Theory]
    [InlineData("no JSON", "rows: none")]
    [InlineData("an array", "[{\"rank\":1}]")]
    [InlineData("a text", "\"top players\"")]
    [InlineData("too large", null)]
    public async Task A_leaderboard_answer_of_the_wrong_kind_says_so_instead_of_showing_nothing(string what, string body)
    {
        // 5 MB of rows: more than the game reads of one answer.
        body ??= "{\"rows\":[" + string.Join(",", Enumerable.Repeat("{\"rank\":1,\"name\":\"" + new string('x', 500) + "\",\"score\":1}", 10_000)) + "]}";
        // Only the leaderboard answer is spoiled. In the "too large" case it is valid JSON, about
        // 530 characters for each of 10,000 rows, so size alone must cause the refusal.
        await using var server = new HostileServicesServer(r => Signed(r, leaderboard: body));
        var g = Game.Start(server.BaseUrl);
        // The leaderboard is asked for only once signed in, so the notice cannot come from a
        // missing sign-in.
        await g.Until(() => g.Ads.isLogin, "the silent sign-in");
        g.Ads.showAllLeaderBoard();
        await g.Until(() => Toast.Shown.Contains("LEADERBOARD NOT AVAILABLE"), "the notice: " + what);
        // The notice must come in place of the panel, not on top of an empty one.
        Assert.Null(ServicePanels.Open);
    }

    /// <summary>
    /// Both values fit a 64-bit integer, so they parse as numbers, but as milliseconds they lie far
    /// outside the years 1 to 9999 that a .NET date can hold. The failure to guard against is in
    /// the conversion, not in the parsing.
    /// </summary>
    [Fact]
    public async Task An_achievement_date_outside_the_calendar_shows_the_screen_without_it()
    {
        var list = "[{\"name\":\"score 3000\",\"score\":3000,\"unlocked\":true,\"unlockedAt\":9000000000000000000},"
                 + "{\"name\":\"score 5000\",\"score\":5000,\"unlocked\":true,\"unlockedAt\":-9000000000000000000}]";
        await using var server = new HostileServicesServer(r => Signed(r, achievements: list));
        var g = Game.Start(server.BaseUrl);
        await g.Until(() => g.Ads.isLogin, "the silent sign-in");
        g.Ads.showAchivement();
        await g.Until(() => ServicePanels.Open is AchievementsScreen, "the achievements screen");
        // The screen may open even though something failed on the way, so the host's log is
        // checked as well.
        Assert.DoesNotContain(g.Host.Log, l => l.Contains("posted action failed"));
    }

    [Theory]
    [InlineData("data that is no base64", "{\"name\":\"SAVE_GAME\",\"data\":\"!!not base64!!\"}")]
    [InlineData("data of the wrong kind", "{\"name\":\"SAVE_GAME\",\"data\":[1,2,3]}")]
    [InlineData("an answer that is no object", "[\"SAVE_GAME\"]")]
    [InlineData("a huge save", null)]
    public async Task A_saved_game_that_comes_unreadable_is_refused_with_a_toast_and_changes_nothing(string what, string save)
    {
        // 6 MB of base64: more than the game reads of one answer.
        save ??= "{\"name\":\"SAVE_GAME\",\"data\":\"" + Convert.ToBase64String(new byte[4_500_000]) + "\"}";
        await using var server = new HostileServicesServer(r => r.path switch
        {
            "/api/profiles/me" => Http(200, Profile),
            "/api/saves" => Http(200, "[{\"name\":\"SAVE_GAME\",\"description\":\"SAVE_GAME\",\"modifiedAt\":1700000000000}]"),
            "/api/saves/SAVE_GAME" => Http(200, save),
            _ => Http(404, ""),
        });
        var g = Game.Start(server.BaseUrl);
        await g.Until(() => g.Ads.isLogin, "the silent sign-in");
        PlayerPrefs.SetInt(PrefKeys.bestScore, 777);
        Vars.starCount = 12;
        g.Ads.ShowSavedGamesUI();
        await g.Until(() => (ServicePanels.Open as SavedGameChooser)?.game != null, "the chooser");
        g.Host.Step();                                 // shown before the key goes down
        g.Host.Tap(KeyCode.Return);
        await g.Until(() => Toast.Shown.Contains(AdMobManager.DamagedToast), "the refusal: " + what);
        g.Host.Step(3);
        Assert.DoesNotContain("LOAD COMPLETE", Toast.Shown);
        Assert.Equal((777, 12), (g.Prefs.GetInt(PrefKeys.bestScore), Vars.starCount));
    }
}
