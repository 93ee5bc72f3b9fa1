/*
 * Drives the headless game through DesktopGameServices, which joins an optional server client to a
 * store file in a temporary folder. A test starts a Game, signs in, sends reports, and steps
 * frames through Until till a panel, toast or flag shows the result. A later run on the same
 * computer is a second Start with the same store file and the first run's preferences.
 * Preferences, the open panel, toasts and Vars are static, so they belong to the process and not
 * to one Game: after a second Start they tell of the newer run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quadfall.Desktop.Local;
using Quadfall.Desktop.Net;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// The desktop's game services with no server reached: the profile, boards, achievements and the
/// saved game in the store on this computer (kept across runs), and, once a server is there, the
/// local profile taken to it with its bests offered once.
/// </summary>
[Collection(GameEngineCollection.Name)]
public sealed class LocalStoreGameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so no case
    /// sees another's store file.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "quadfall-local-" + Guid.NewGuid().ToString("N")[..8]);
    string StoreFile => Path.Combine(folder, LocalStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep the database file open after use, and Windows refuses to delete
        // an open file, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that was not created or a file still in use raises an IOException; it is
        // swallowed so that tidying up does not fail a test that passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An address where nothing listens.</summary>
    static string NobodyThere()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, a connection to that
        // port is refused, unless another process takes it in the meantime.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Read before Stop, while the listener still holds the port it was given.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    sealed class Game
    {
        public HeadlessHost Host;
        public AdMobManager Ads;
        public DesktopGameServices Services => (DesktopGameServices)Ads.gameServices;
        /// <summary>
        /// Goes through the static store, so it gives the preferences of the run started last,
        /// whichever Game it is asked on.
        /// </summary>
        public MemoryPreferenceStore Prefs => (MemoryPreferenceStore)PlayerPrefs.Store;

        /// <summary>
        /// Starts one run of the game. The order counts: the host is built first, a store carried
        /// over from an earlier run then replaces the preferences, and the services provider is in
        /// place before Init. A null url leaves out the server client altogether.
        /// </summary>
        public static Game Start(string url, string storeFile, MemoryPreferenceStore prefs = null)
        {
            var g = new Game { Host = new HeadlessHost() };
            if (prefs != null) PlayerPrefs.Store = prefs;
            Settings.Clear();
            // Loading a saved game ends in the Title scene; an empty body lets that happen without
            // building the real screen.
            SceneManager.Register("Title", 0, () => { });
            AdMobManager.gameServicesProvider = () => new DesktopGameServices(url == null ? null : new ServerGameServices(url),
                new LocalStoreGameServices(new LocalStore(storeFile)));
            Vars.firstScreenSetup();
            g.Ads = AdMobManager.Instance;
            g.Ads.Init();
            return g;
        }

        /// <summary>
        /// Steps a frame, then waits 2 ms of real time, since requests and store work finish on the
        /// clock while the game moves by frames. The condition is looked at first, so one that
        /// already holds costs no frame; past TestPlayer.Patience the test fails with the given
        /// words.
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
        /// Queues the whole text for a single frame and steps that frame, so the open panel has
        /// read it before the next key is tapped.
        /// </summary>
        public void Type(string text)
        {
            foreach (char c in text) Input.AddTyped(c);
            Host.Step();
        }

        /// <summary>
        /// Null both when no panel is open and when the open one is of another type, so a condition
        /// can wait for one kind of panel.
        /// </summary>
        public T Panel<T>() where T : ServicePanel => ServicePanels.Open as T;

        /// <summary>
        /// Signs in by way of the name prompt. A null name types nothing, and Return then accepts
        /// whatever the prompt already holds.
        /// </summary>
        public async Task SignIn(string name)
        {
            Ads.login();
            await Until(() => Panel<SignInPrompt>() != null, "the name prompt");
            if (name != null) Type(name);
            Host.Tap(KeyCode.Return);
            await Until(() => Ads.isLogin, "signed in");
        }
    }

    /// <summary>
    /// The two rows reach the local services by different ways: an address that refuses the
    /// connection, and no server client at all.
    /// </summary>
    [Theory]
    [InlineData("no server reached")]
    [InlineData("services=local")]
    public async Task With_no_server_every_service_works_on_this_computer_and_is_kept_for_the_next_run(string how)
    {
        var url = how == "services=local" ? null : NobodyThere();
        var g = Game.Start(url, StoreFile);
        await g.SignIn("Kai");
        Assert.Same(g.Services.local, g.Services.Current);
        Assert.Equal("Kai", g.Ads.userName);
        Assert.DoesNotContain(ServerGameServices.OfflineToast, Toast.Shown);
        // The notice of playing locally belongs to the row whose server was tried and not found;
        // with a null url there was nothing to try.
        if (url != null) Assert.Contains(DesktopGameServices.LocalToast, Toast.Shown);
        // a fresh profile has no saved game: nothing stands in the way
        g.Host.Step(10);
        Assert.Null(ServicePanels.Open);

        g.Ads.sendClassic(5000);
        g.Ads.sendClassic(3000); // a lower score keeps the best
        g.Ads.achivementComplete(1);
        g.Ads.showAllLeaderBoard();
        await g.Until(() => g.Panel<LeaderboardScreen>() != null, "the leaderboard screen");
        var board = g.Panel<LeaderboardScreen>();
        Assert.Equal("Kai", board.nameTxt[0].text);
        // The board shows the first report of 5000; had the later 3000 replaced it, this would
        // read 3,000.
        Assert.Equal("5,000", board.scoreTxt[0].text);

        g.Ads.showAchivement();
        await g.Until(() => g.Panel<AchievementsScreen>() != null, "the achievements screen");
        Assert.Equal("1 of 5 unlocked", g.Panel<AchievementsScreen>().summaryTxt.text);

        Vars.starCount = 42;
        g.Ads.saveGame();
        // The save finishes some frames after the call, so the next run must wait for its toast or
        // it could open the store too early.
        await g.Until(() => Toast.Shown.Contains("SAVE COMPLETE"), "the save");
        Assert.True(File.Exists(StoreFile));

        // the next run: signed in silently on the same profile, the save and the best still there
        var next = Game.Start(url, StoreFile, g.Prefs);
        await next.Until(() => next.Ads.isLogin, "the silent sign-in");
        Assert.Equal("Kai", next.Ads.userName);
        // Vars is static and still holds 42 from the first run; cleared here, the 42 checked below
        // can come from nowhere but the load.
        Vars.starCount = 0;
        next.Ads.ShowSavedGamesUI();
        // The chooser can be open before its save has arrived, so the wait is for the game in it
        // and not just for the panel.
        await next.Until(() => next.Panel<SavedGameChooser>()?.game != null, "the chooser with the save");
        next.Host.Tap(KeyCode.Return);
        await next.Until(() => Toast.Shown.Contains("LOAD COMPLETE"), "the load");
        Assert.Equal(42, Vars.starCount);
        next.Ads.showAllLeaderBoard();
        await next.Until(() => next.Panel<LeaderboardScreen>() != null, "the leaderboard again");
        Assert.Equal("5,000", next.Panel<LeaderboardScreen>().scoreTxt[0].text);
    }

    /// <summary>
    /// Two runs share a store file and preferences, the first with no server and the second with
    /// one; a third then shows that the offer does not come back.
    /// </summary>
    [Fact]
    public async Task Once_a_server_is_reached_the_local_profile_goes_there_and_its_bests_are_offered_once()
    {
        var offline = Game.Start(NobodyThere(), StoreFile);
        await offline.SignIn("Lea");
        offline.Ads.sendClassic(7000);
        offline.Ads.sendArcade(300);
        offline.Ads.achivementComplete(0);
        // The reports are written in the background. Waiting for the store to finish them makes
        // sure the next run finds both scores in the same file.
        await offline.Services.local.Store.Drain();

        await using var server = await ServicesServer.Start(null);
        var online = Game.Start(server.BaseUrl, StoreFile, offline.Prefs);
        // the start's silent sign-in finds the server: the prompt suggests the local profile's name
        await online.Until(() => online.Panel<SignInPrompt>() != null, "the name prompt");
        Assert.Equal("Lea", online.Panel<SignInPrompt>().text);
        online.Host.Tap(KeyCode.Return);
        await online.Until(() => online.Panel<QuestionPanel>() != null, "the offer of the local bests");
        Assert.Contains("CLASSIC: 7,000", online.Panel<QuestionPanel>().bodyTxt.text);
        Assert.Contains("ARCADE: 300", online.Panel<QuestionPanel>().bodyTxt.text);
        online.Host.Tap(KeyCode.Return);
        await online.Until(() => online.Ads.isLogin, "signed in on the server");
        Assert.Same(online.Services.server, online.Services.Current);
        // Reports leave as requests after the sign-in, so the server's board is polled until it
        // counts one row. The condition is synchronous, hence Result.
        await online.Until(() => server.Board("classic").Result.GetProperty("total").GetInt64() == 1, "the classic best sent");
        var row = server.Board("classic").Result.GetProperty("rows")[0];
        Assert.Equal(("Lea", 7000L), (row.GetProperty("name").GetString(), row.GetProperty("score").GetInt64()));
        await online.Until(() => server.Board("arcade").Result.GetProperty("total").GetInt64() == 1, "the arcade best sent");

        // offered once: the next run signs in silently on the server and asks nothing
        var later = Game.Start(server.BaseUrl, StoreFile, online.Prefs);
        await later.Until(() => later.Ads.isLogin, "the silent sign-in");
        // To show that nothing opens, frames alone are not enough: 30 frames let a question be
        // asked, 200 ms lets a late answer arrive, and 5 more frames would let it open a panel.
        later.Host.Step(30);
        await Task.Delay(200);
        later.Host.Step(5);
        Assert.Null(ServicePanels.Open);
        Assert.Same(later.Services.server, later.Services.Current);
    }

    /// <summary>
    /// Recorded on first use and then shared by the theory's rows, so its bytes must not be changed
    /// in place.
    /// </summary>
    static readonly Lazy<Quadfall.Replays.ReplayBotGame> Classic = new(() => Quadfall.Replays.ReplayBotGame.Record(Quadfall.Replays.ReplayMode.Classic, 64));

    // A row's WATCH fetches its replay through the game services and watches it; a row without one,
    // a damaged replay or one of other rules says so on the screen and stays.
    [Theory]
    [InlineData("watched with the keys")]
    [InlineData("watched with a click")]
    [InlineData("no replay")]
    [InlineData("damaged")]
    [InlineData("other rules")]
    public async Task A_leaderboard_rows_replay_is_watched_from_its_WATCH_button(string how)
    {
        var game = Classic.Value;
        byte[] kept = game.bytes;
        switch (how)
        {
            // Flips a single bit of the middle byte, in a copy because the recording is shared.
            case "damaged": kept = (byte[])kept.Clone(); kept[kept.Length / 2] ^= 8; break;
            case "other rules":
                var r = Quadfall.Replays.ReplayFormat.Read(kept);
                r.rules++;
                kept = Quadfall.Replays.ReplayFormat.Write(r);
                break;
            case "no replay": kept = null; break;
        }
        // Comes before Start, which registers its own empty Title afterwards.
        SceneCatalog.RegisterAll();
        var g = Game.Start(null, StoreFile);
        try
        {
            await g.SignIn("Kai");
            g.Ads.sendClassic(game.replay.score);
            // A second store on the game's own file puts the chosen bytes beside the score
            // directly, so a damaged or foreign replay gets there without passing through the
            // game's reports. It needs the player id, hence the sign-in first. With no replay
            // nothing is written, but the callback still runs and ends the wait.
            var store = new LocalStore(StoreFile);
            bool stored = false;
            store.Run(async (st, db) =>
            {
                if (kept != null) await st.KeepReplay(db, g.Services.local.playerId, "classic", game.replay.score, kept);
                return true;
            }, _ => stored = true);
            await g.Until(() => stored, "the replay kept in the store");

            g.Ads.showAllLeaderBoard();
            // Waits for the loaded view with its one row; the panel alone may still be empty.
            await g.Until(() => g.Panel<LeaderboardScreen>()?.view?.rows.Count == 1, "the leaderboard screen");
            var board = g.Panel<LeaderboardScreen>();
            Assert.True(board.watchBtn[0].gameObject.activeInHierarchy);
            Assert.False(board.watchBtn[1].gameObject.activeInHierarchy); // no row there
            if (how == "watched with a click") g.Host.Click("btn_watch");
            else
            {
                // the arrows bring the focus frame to the row's WATCH, Return presses it
                for (int i = 0; i < 12 && board.focus?.focused != board.watchBtn[0]; i++) g.Host.Tap(KeyCode.DownArrow);
                Assert.Same(board.watchBtn[0], board.focus.focused);
                // and the frame is drawn over the card and the rows (siblings draw in depth order)
                int frameDepth = board.focus.frame.GetComponent<UISprite>().depth;
                foreach (var part in board.gameObject.Children)
                    if (part != board.focus.frame && part.GetComponent<Widget>() is { } w) Assert.True(w.depth < frameDepth, part.name);
                g.Host.Tap(KeyCode.Return);
            }
            if (how.StartsWith("watched"))
            {
                await g.Until(() => Quadfall.Replays.ReplayWatch.Watching, "the replay watched");
                Assert.True(board.isClosed);
                Assert.Equal(game.replay.score, Quadfall.Replays.ReplayWatch.Player.replay.score);
            }
            else
            {
                string expected = how switch
                {
                    "no replay" => "This row has no replay.",
                    "damaged" => "This replay cannot be played: ",
                    _ => "another version of the game's rules",
                };
                // The refusal is written on the board itself, which has to stay open and must not
                // start a replay.
                await g.Until(() => board.positionTxt.text.Contains(expected), "the refusal: " + expected);
                Assert.False(Quadfall.Replays.ReplayWatch.Watching);
                Assert.False(board.isClosed);
            }
        }
        finally
        {
            // Watching is static: left running by one row of the theory, it would carry over into
            // the next test.
            Quadfall.Replays.ReplayWatch.Stop();
        }
    }
}
