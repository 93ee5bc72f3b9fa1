/*
 * Plays the headless game with ServerGameServices against a server started inside each test, and
 * checks both ends: what panels, toasts and preferences show, and what the server answers when
 * asked directly. Game.Start makes one run; handing it the earlier run's preference store
 * continues on the same computer, and leaving that out stands for a fresh install. The game moves
 * when a frame is stepped, so Until alternates frames with short waits while requests are under
 * way. The loadGame preference settles whether a sign-in goes on to offer the cloud save, and
 * several tests set it to 1 first to keep the chooser away.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Quadfall.Desktop.Net;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// The game (headless) with its services object on the desktop client against the real server:
/// sign-in, silent sign-in, sign-out, the screens, the cloud save and offline play.
/// </summary>
[Collection(GameEngineCollection.Name)]
public sealed class ServerGameServicesTests
{
    /// <summary>
    /// The saved game of an untouched profile, with its numbers written as strings. It is compared
    /// byte for byte as UTF-16 with what the server holds, so a change in the order, names or
    /// quoting of the game's record has to be made here too.
    /// </summary>
    const string FreshRecord =
        "{\"bgm\":\"0\",\"snd\":\"0\",\"hand\":\"0\",\"level\":\"0\",\"clearLevel\":\"\",\"winCount\":\"0\",\"loseCount\":\"0\",\"pointCount\":\"0\",\"levelCount\":\"0\",\"goldCount\":\"0\",\"bestScore\":\"0\"}";

    sealed class Game
    {
        public HeadlessHost Host;
        public AdMobManager Ads;
        public ServerGameServices Services => (ServerGameServices)Ads.gameServices;
        /// <summary>
        /// Set by the Title scene's loader in Start, which shows whether a saved game was really
        /// taken over: a load goes on to the title, a refused one does not.
        /// </summary>
        public bool titleLoaded;

        /// <summary>A new run of the game; <paramref name="prefs"/> carries the preference file over.</summary>
        public static Game Start(string url, MemoryPreferenceStore prefs = null)
        {
            // The host is built first, then a carried-over store replaces the preferences, and the
            // provider is set before Init; Init can start a silent sign-in, which needs both.
            var g = new Game { Host = new HeadlessHost() };
            if (prefs != null) PlayerPrefs.Store = prefs;
            Settings.Clear();
            SceneManager.Register("Title", 0, () => g.titleLoaded = true);
            AdMobManager.gameServicesProvider = () => new ServerGameServices(url);
            Vars.firstScreenSetup();
            g.Ads = AdMobManager.Instance;
            g.Ads.Init();
            return g;
        }

        /// <summary>
        /// Reads the static store, so after another Start it gives the newer run's preferences. A
        /// value of the earlier run that is needed later has to be read before that.
        /// </summary>
        public MemoryPreferenceStore Prefs => (MemoryPreferenceStore)PlayerPrefs.Store;

        /// <summary>
        /// Alternates one frame with 2 ms of real time, so that answers from the server can arrive
        /// and the game can act on them. A condition that already holds returns at once; one that
        /// does not hold within TestPlayer.Patience fails the test with the given words.
        /// </summary>
        public async Task Until(Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TestPlayer.Patience, "the game did not get there in time: " + what);
                Host.Step();
                await Task.Delay(2);
            }
        }

        /// <summary>
        /// All characters go into one frame, which is stepped here so that the panel has them
        /// before a following Return.
        /// </summary>
        public void Type(string text)
        {
            foreach (char c in text) Input.AddTyped(c);
            Host.Step();
        }

        /// <summary>
        /// Gives null for no panel and for a panel of another type alike.
        /// </summary>
        public T Panel<T>() where T : ServicePanel => ServicePanels.Open as T;

        /// <summary>The first sign-in: the prompt, a name typed, Return.</summary>
        public async Task SignUp(string name)
        {
            Ads.login();
            await Until(() => Panel<SignInPrompt>() != null, "the name prompt");
            Type(name);
            Host.Tap(KeyCode.Return);
            await Until(() => Ads.isLogin, "signed in");
        }
    }

    /// <summary>
    /// Follows one profile from the first prompt to a later silent run, checking what is written to
    /// the preferences on the way.
    /// </summary>
    [Fact]
    public async Task First_sign_in_asks_a_name_creates_the_profile_and_opens_no_empty_cloud_save_chooser()
    {
        await using var server = await ServicesServer.Start(null);
        var g = Game.Start(server.BaseUrl);
        Assert.False(g.Ads.isLogin);

        g.Ads.login();
        await g.Until(() => g.Panel<SignInPrompt>() != null, "the name prompt");
        // the prompt owns the keys: the screen beneath sees no Return while it is up
        g.Host.KeyDown(KeyCode.Return);
        // The key is still down during this frame, so without the prompt in front GetKeyDown would
        // report it.
        g.Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Return));
        g.Host.KeyUp(KeyCode.Return);
        // The caret and the dollar sign are not usable in a name, so of the six characters typed
        // the profile gets the four of Mira.
        g.Type("Mira^$");
        Assert.Equal("Mira", SignInPrompt.Usable(g.Panel<SignInPrompt>().text));
        g.Host.Tap(KeyCode.Return);
        await g.Until(() => g.Ads.isLogin, "signed in");

        Assert.Equal("Mira", g.Ads.userName);
        Assert.Equal("Mira", Quadfall.Battle.RTMManager.SignedInUserName()); // the battle card's name
        // This flag makes the next run sign in silently; signing out sets it back to 0.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.autoLogin));
        // Marks the cloud save offer as dealt with, so later sign-ins on this computer do not
        // bring it up again.
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.loadGame));
        Assert.Equal(32, g.Prefs.GetString(PrefKeys.servicesPlayer).Length);
        var secret = g.Prefs.GetString(PrefKeys.servicesSecret);
        Assert.True(secret.Length >= 22);
        Assert.DoesNotContain(g.Host.Log, l => l.Contains(secret));

        // the first sign-in reports the stage progress (0); with nothing saved yet no chooser
        // ("no saved game yet") stands in the way of what the player signed in for
        await g.Until(() => server.Board("stage").Result.GetProperty("total").GetInt64() == 1, "the stage report");
        // A chooser would come from a late answer, so real time passes first and then ten frames
        // in which it could open.
        await Task.Delay(200);
        g.Host.Step(10);
        Assert.Null(ServicePanels.Open);

        // a later run signs in silently and does not offer the chooser again
        var again = Game.Start(server.BaseUrl, g.Prefs);
        await again.Until(() => again.Ads.isLogin, "silent sign-in");
        again.Host.Step(30);
        Assert.Null(ServicePanels.Open);
        Assert.Equal("Mira", again.Ads.userName);
    }

    /// <summary>
    /// Covers the ranking as a signed-in player sees it, then the sign-out button on that screen
    /// and its effect on the next run.
    /// </summary>
    [Fact]
    public async Task Signing_out_on_the_leaderboard_screen_forgets_the_player_and_stops_silent_sign_in()
    {
        await using var server = await ServicesServer.Start(null);
        // Three players around Dan's coming 5000: 12000 and 9000 lie above it and 4000 below,
        // which puts him at #3 of 4.
        foreach (var (name, score) in new[] { ("Ann", 9000L), ("Bob", 4000L), ("Cat", 12000L) })
            await server.Submit(await server.SignUp(name), "classic", score);
        var g = Game.Start(server.BaseUrl);
        g.Prefs.SetInt(PrefKeys.loadGame, 1);
        await g.SignUp("Dan");
        g.Ads.sendClassic(5000);
        // The screen loads its rows when it opens, so Dan's score must be on the server before
        // that.
        await g.Until(() => server.Board("classic").Result.GetProperty("total").GetInt64() == 4, "the classic report");

        g.Services.ShowLeaderboardUI(GPGSIds.leaderboard_classic);
        await g.Until(() => g.Panel<LeaderboardScreen>() != null, "the leaderboard screen");
        var screen = g.Panel<LeaderboardScreen>();
        Assert.Equal(new[] { "Cat", "Ann", "Dan", "Bob" }, screen.nameTxt.Take(4).Select(l => l.text));
        Assert.Equal("12,000", screen.scoreTxt[0].text);
        Assert.Contains("#3 of 4", screen.meTxt.text);

        g.Host.Click("btn_signout");
        g.Host.Step();
        Assert.False(g.Ads.isLogin);
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.autoLogin));
        Assert.Equal("", g.Prefs.GetString(PrefKeys.servicesSecret));

        var next = Game.Start(server.BaseUrl, g.Prefs);
        // With autoLogin at 0 and the secret gone, 20 frames must pass with neither a sign-in nor
        // a prompt.
        next.Host.Step(20);
        Assert.False(next.Ads.isLogin);
        Assert.Null(ServicePanels.Open);
    }

    [Fact]
    public async Task The_screen_of_all_leaderboards_opens_on_a_board_that_has_scores()
    {
        await using var server = await ServicesServer.Start(null);
        // Classic is given the one score here, so finding Ann in the first row shows which board
        // the screen opened on.
        await server.Submit(await server.SignUp("Ann"), "classic", 9000L);
        var g = Game.Start(server.BaseUrl);
        g.Prefs.SetInt(PrefKeys.loadGame, 1);
        await g.SignUp("Dan");

        // The title's main ranking button: not the "all" board, which only combined reports feed.
        g.Ads.showAllLeaderBoard();
        await g.Until(() => g.Panel<LeaderboardScreen>() != null, "the leaderboard screen");
        Assert.Equal("Ann", g.Panel<LeaderboardScreen>().nameTxt[0].text);
    }

    [Fact]
    public async Task Achievements_show_locked_and_unlocked_with_the_date_and_signed_out_the_button_starts_sign_in()
    {
        await using var server = await ServicesServer.Start(null);
        var g = Game.Start(server.BaseUrl);
        g.Prefs.SetInt(PrefKeys.loadGame, 1);

        g.Ads.showAchivement();
        await g.Until(() => g.Panel<SignInPrompt>() != null, "sign-in instead of the screen");
        g.Type("Eve");
        g.Host.Tap(KeyCode.Return);
        await g.Until(() => g.Ads.isLogin, "signed in");
        // Signing in does not go on to the screen that was asked for; the player has to press the
        // button again, as happens below.
        Assert.Null(g.Panel<AchievementsScreen>());

        // Achievements are numbered from 0, so this is the third line of the screen, the one read
        // as stateTxt[2].
        g.Ads.achivementComplete(2);
        g.Host.Step(10);
        // the report and the screen's list are two requests: the list is asked for once the server has the unlock
        var eve = new ServicesServer.Player(g.Prefs.GetString(PrefKeys.servicesPlayer), g.Prefs.GetString(PrefKeys.servicesSecret), "Eve");
        var asked = Stopwatch.StartNew();
        // Until comes round every few milliseconds, far more often than the server lets a player
        // read. The stopwatch holds the request back to once in 250 ms, about four a second, and
        // answers false in between. The request is signed with Eve's own id and secret, taken from
        // the preferences.
        await g.Until(() =>
        {
            if (asked.ElapsedMilliseconds < 250) return false;   // (within the read budget)
            asked.Restart();
            var r = server.Send(HttpMethod.Get, "/api/achievements", null, eve).Result;
            return r.IsSuccessStatusCode && server.Json(r).Result.EnumerateArray().Any(a => a.GetProperty("unlocked").GetBoolean());
        }, "the unlock on the server");
        g.Ads.showAchivement();
        await g.Until(() => g.Panel<AchievementsScreen>() != null, "the achievements screen");
        var s = g.Panel<AchievementsScreen>();
        await g.Until(() => s.stateTxt[2].text.StartsWith("Unlocked"), "the unlock");
        Assert.Equal(new[] { "Locked", "Locked", "Locked", "Locked" }, new[] { 0, 1, 3, 4 }.Select(i => s.stateTxt[i].text));
        // The date is shown with its year, and the unlock was made moments ago, so the current
        // local year is expected.
        Assert.Contains(DateTime.Now.Year.ToString(), s.stateTxt[2].text);
        Assert.Equal("1 of 5 unlocked", s.summaryTxt.text);
    }

    [Fact]
    public async Task The_cloud_save_goes_to_the_server_and_comes_back_through_the_chooser()
    {
        await using var server = await ServicesServer.Start(null);
        var g = Game.Start(server.BaseUrl);
        g.Prefs.SetInt(PrefKeys.loadGame, 1);
        await g.SignUp("Fay");

        g.Ads.saveGame();
        await g.Until(() => Toast.Shown.Contains("SAVE COMPLETE"), "the save");
        // The automatic save is silent. The frames and the 300 ms give a second toast time to
        // appear, and the one from the save by hand must remain the only one.
        g.Ads.autoSaveGame();
        g.Host.Step(30);
        await Task.Delay(300);
        g.Host.Step(5);
        Assert.Single(Toast.Shown, t => t == "SAVE COMPLETE");

        // what the server keeps is the record, byte for byte
        var id = g.Prefs.GetString(PrefKeys.servicesPlayer);
        var secret = g.Prefs.GetString(PrefKeys.servicesSecret);
        // Asks the server past the game, with a request signed by the player's id and secret, so
        // the check does not depend on the client's own reading of the save.
        var got = await server.Json(await server.Http.SendAsync(ServicesServer.Signed(HttpMethod.Get, "/api/saves/SAVE_GAME", null, id, secret)));
        Assert.Equal(Encoding.Unicode.GetBytes(FreshRecord), Convert.FromBase64String(got.GetProperty("data").GetString()));

        // Moves both the running value and the stored one away from the saved 0, so that the 0
        // found after the load can only have come from the cloud save.
        Vars.starCount = 55;
        PlayerPrefs.SetInt(PrefKeys.star, 55);
        g.Ads.ShowSavedGamesUI();
        await g.Until(() => g.Panel<SavedGameChooser>()?.game != null, "the chooser with the save");
        Assert.StartsWith("Saved ", g.Panel<SavedGameChooser>().infoTxt.text);
        g.Host.Tap(KeyCode.Return);
        await g.Until(() => Toast.Shown.Contains("LOAD COMPLETE"), "the load");
        // One more frame after the toast lets the change to the title scene take place.
        g.Host.Step();
        Assert.Equal(0, Vars.starCount);
        Assert.True(g.titleLoaded);
    }

    /// <summary>
    /// Three kinds of bytes the server stores but the game must not take over: a record cut short,
    /// a whole one with a byte too many, and good JSON with none of the record's names.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("odd byte")]
    [InlineData("foreign")]
    public async Task A_damaged_or_foreign_saved_game_is_refused_and_changes_nothing(string kind)
    {
        await using var server = await ServicesServer.Start(null);
        var g = Game.Start(server.BaseUrl);
        g.Prefs.SetInt(PrefKeys.loadGame, 1);
        await g.SignUp("Gus");
        // Two bytes make one UTF-16 character here. The cut at 41 bytes leaves 20 whole
        // characters, up to the end of the snd value, and half of the next. The extra byte also
        // makes the length odd, while the foreign text is whole and even, so it has to be
        // recognised by its content.
        var bytes = kind switch
        {
            "damaged" => Encoding.Unicode.GetBytes(FreshRecord)[..41],
            "odd byte" => Encoding.Unicode.GetBytes(FreshRecord).Append((byte)0x7D).ToArray(),
            _ => Encoding.Unicode.GetBytes("{\"world\":\"3\",\"coins\":\"900\"}"),
        };
        var id = g.Prefs.GetString(PrefKeys.servicesPlayer);
        var secret = g.Prefs.GetString(PrefKeys.servicesSecret);
        var put = await server.Http.SendAsync(ServicesServer.Signed(HttpMethod.Put, "/api/saves/SAVE_GAME",
            new { description = "SAVE_GAME", data = Convert.ToBase64String(bytes) }, id, secret));
        // The server accepts the bytes as they are, which leaves the refusal to the game.
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // Values that differ from the record's zeros, in memory and in the preferences, so that
        // even a partly applied load would show in the check below.
        Vars.bgm = 1;
        PlayerPrefs.SetInt(PrefKeys.bgm, 1);
        PlayerPrefs.SetInt(PrefKeys.bestScore, 777);

        g.Ads.ShowSavedGamesUI();
        await g.Until(() => g.Panel<SavedGameChooser>()?.game != null, "the chooser");
        g.Host.Tap(KeyCode.Return);
        await g.Until(() => Toast.Shown.Contains(AdMobManager.DamagedToast), "the refusal");
        g.Host.Step(3);
        Assert.DoesNotContain("LOAD COMPLETE", Toast.Shown);
        Assert.Equal((1, 1, 777), (Vars.bgm, g.Prefs.GetInt(PrefKeys.bgm), g.Prefs.GetInt(PrefKeys.bestScore)));
        Assert.Equal("", g.Ads.loadData);
        Assert.False(g.titleLoaded);
    }

    /// <summary>
    /// The first install signs up and saves, then shows a link code; the second has preferences of
    /// its own and signs in with that code. loadGame is set for the first one alone, so the second
    /// is offered the cloud save.
    /// </summary>
    [Fact]
    public async Task A_link_code_from_one_computer_signs_another_into_the_same_profile_and_its_cloud_save()
    {
        await using var server = await ServicesServer.Start(null);
        var home = Game.Start(server.BaseUrl);
        home.Prefs.SetInt(PrefKeys.loadGame, 1);
        await home.SignUp("Ivy");
        Vars.starCount = 31;
        home.Ads.saveGame();
        await home.Until(() => Toast.Shown.Contains("SAVE COMPLETE"), "the save");
        home.Ads.showAchivement();
        await home.Until(() => home.Panel<AchievementsScreen>() != null, "the achievements screen");
        home.Host.Click("btn_link");
        await home.Until(() => home.Panel<MessagePanel>() != null, "the link code");
        var code = home.Panel<MessagePanel>().bigTxt.text;
        // Three groups of four, made of capitals and the digits 2 to 9; 0 and 1 do not occur.
        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}$", code);
        // Kept in a variable because the next Start puts another preference store in place.
        var homeSecret = home.Prefs.GetString(PrefKeys.servicesSecret);

        // another computer: a fresh install, signed in with the code instead of a new name
        var away = Game.Start(server.BaseUrl);
        away.Ads.login();
        await away.Until(() => away.Panel<SignInPrompt>() != null, "the prompt");
        away.Host.Click("btn_code");
        // Typed in small letters on purpose: the code must be accepted whatever its case.
        away.Type(code.ToLowerInvariant());
        away.Host.Tap(KeyCode.Return);
        await away.Until(() => away.Ads.isLogin, "signed in with the code");
        Assert.Equal("Ivy", away.Ads.userName);
        Assert.Equal(home.Prefs.GetString(PrefKeys.servicesPlayer), away.Prefs.GetString(PrefKeys.servicesPlayer));
        // The profile is shared but the secret is not; each computer gets its own.
        Assert.NotEqual(homeSecret, away.Prefs.GetString(PrefKeys.servicesSecret));

        // the first sign-in of this install offers the cloud save, which is Ivy's
        await away.Until(() => away.Panel<SavedGameChooser>()?.game != null, "the chooser with Ivy's save");
        away.Host.Tap(KeyCode.Return);
        await away.Until(() => Toast.Shown.Contains("LOAD COMPLETE"), "the load");
        Assert.Equal(31, Vars.starCount);
    }

    [Fact]
    public async Task With_the_server_down_the_game_plays_on_signed_out_and_says_so()
    {
        // Declared outside the block because they outlive the server: the address it had, and the
        // preferences of the player who signed up on it.
        string url;
        MemoryPreferenceStore prefs;
        await using (var server = await ServicesServer.Start(null))
        {
            url = server.BaseUrl;
            var g = Game.Start(url);
            g.Prefs.SetInt(PrefKeys.loadGame, 1);
            await g.SignUp("Hal");
            prefs = g.Prefs;
        }
        // The carried-over autoLogin makes this run try a silent sign-in at an address where the
        // server has been shut down. It must end in a notice and a signed-out game, not in a
        // prompt.
        var offline = Game.Start(url, prefs);
        await offline.Until(() => Toast.Shown.Contains(ServerGameServices.OfflineToast), "the offline notice");
        Assert.False(offline.Ads.isLogin);
        Assert.Null(ServicePanels.Open);
        // the player's id and secret stay for the next time the server is there
        Assert.Equal(1, prefs.GetInt(PrefKeys.autoLogin));
        Assert.NotEqual("", prefs.GetString(PrefKeys.servicesSecret));
    }
}
