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
    readonly string folder = Path.Combine(Path.GetTempPath(), "quadfall-local-" + Guid.NewGuid().ToString("N")[..8]);
    string StoreFile => Path.Combine(folder, LocalStore.FileName);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An address where nothing listens.</summary>
    static string NobodyThere()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    sealed class Game
    {
        public HeadlessHost Host;
        public AdMobManager Ads;
        public DesktopGameServices Services => (DesktopGameServices)Ads.gameServices;
        public MemoryPreferenceStore Prefs => (MemoryPreferenceStore)PlayerPrefs.Store;

        public static Game Start(string url, string storeFile, MemoryPreferenceStore prefs = null)
        {
            var g = new Game { Host = new HeadlessHost() };
            if (prefs != null) PlayerPrefs.Store = prefs;
            Settings.Clear();
            SceneManager.Register("Title", 0, () => { });
            AdMobManager.gameServicesProvider = () => new DesktopGameServices(url == null ? null : new ServerGameServices(url),
                new LocalStoreGameServices(new LocalStore(storeFile)));
            Vars.firstScreenSetup();
            g.Ads = AdMobManager.Instance;
            g.Ads.Init();
            return g;
        }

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

        public void Type(string text)
        {
            foreach (char c in text) Input.AddTyped(c);
            Host.Step();
        }

        public T Panel<T>() where T : ServicePanel => ServicePanels.Open as T;

        public async Task SignIn(string name)
        {
            Ads.login();
            await Until(() => Panel<SignInPrompt>() != null, "the name prompt");
            if (name != null) Type(name);
            Host.Tap(KeyCode.Return);
            await Until(() => Ads.isLogin, "signed in");
        }
    }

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
        Assert.Equal("5,000", board.scoreTxt[0].text);

        g.Ads.showAchivement();
        await g.Until(() => g.Panel<AchievementsScreen>() != null, "the achievements screen");
        Assert.Equal("1 of 5 unlocked", g.Panel<AchievementsScreen>().summaryTxt.text);

        Vars.starCount = 42;
        g.Ads.saveGame();
        await g.Until(() => Toast.Shown.Contains("SAVE COMPLETE"), "the save");
        Assert.True(File.Exists(StoreFile));

        // the next run: signed in silently on the same profile, the save and the best still there
        var next = Game.Start(url, StoreFile, g.Prefs);
        await next.Until(() => next.Ads.isLogin, "the silent sign-in");
        Assert.Equal("Kai", next.Ads.userName);
        Vars.starCount = 0;
        next.Ads.ShowSavedGamesUI();
        await next.Until(() => next.Panel<SavedGameChooser>()?.game != null, "the chooser with the save");
        next.Host.Tap(KeyCode.Return);
        await next.Until(() => Toast.Shown.Contains("LOAD COMPLETE"), "the load");
        Assert.Equal(42, Vars.starCount);
        next.Ads.showAllLeaderBoard();
        await next.Until(() => next.Panel<LeaderboardScreen>() != null, "the leaderboard again");
        Assert.Equal("5,000", next.Panel<LeaderboardScreen>().scoreTxt[0].text);
    }

    [Fact]
    public async Task Once_a_server_is_reached_the_local_profile_goes_there_and_its_bests_are_offered_once()
    {
        var offline = Game.Start(NobodyThere(), StoreFile);
        await offline.SignIn("Lea");
        offline.Ads.sendClassic(7000);
        offline.Ads.sendArcade(300);
        offline.Ads.achivementComplete(0);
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
        await online.Until(() => server.Board("classic").Result.GetProperty("total").GetInt64() == 1, "the classic best sent");
        var row = server.Board("classic").Result.GetProperty("rows")[0];
        Assert.Equal(("Lea", 7000L), (row.GetProperty("name").GetString(), row.GetProperty("score").GetInt64()));
        await online.Until(() => server.Board("arcade").Result.GetProperty("total").GetInt64() == 1, "the arcade best sent");

        // offered once: the next run signs in silently on the server and asks nothing
        var later = Game.Start(server.BaseUrl, StoreFile, online.Prefs);
        await later.Until(() => later.Ads.isLogin, "the silent sign-in");
        later.Host.Step(30);
        await Task.Delay(200);
        later.Host.Step(5);
        Assert.Null(ServicePanels.Open);
        Assert.Same(later.Services.server, later.Services.Current);
    }
}
