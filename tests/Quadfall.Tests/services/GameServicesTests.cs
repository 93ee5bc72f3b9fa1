/*
 * Checks sign-in, leaderboard and achievement reports, and saved games as AdMobManager carries
 * them out against a LocalGameServices. Start wires the two together and returns both, so a test
 * acts through the manager and then reads the scores, unlocks, commits and opened screens recorded
 * by the services. Progress lives in the static Vars and in the host's preferences, and several
 * tests check both because a load has to update them together. Stored values that should affect
 * start-up must be written through Start's before callback, since Init may sign the player in.
 */
using System.Text;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.services;

public class GameServicesTests
{
    /// <summary>
    /// The exact text a save produces on a new install. It is compared byte for byte, so member
    /// order, the quotes around the numbers and the empty clearLevel all matter; other tests alter
    /// one member of it to get a record that is otherwise whole.
    /// </summary>
    private const string FreshRecord =
        "{\"bgm\":\"0\",\"snd\":\"0\",\"hand\":\"0\",\"level\":\"0\",\"clearLevel\":\"\",\"winCount\":\"0\",\"loseCount\":\"0\",\"pointCount\":\"0\",\"levelCount\":\"0\",\"goldCount\":\"0\",\"bestScore\":\"0\"}";

    /// <summary>
    /// The callback runs after the settings are cleared but before firstScreenSetup and Init, so
    /// what it stores is seen as left by an earlier session. The provider hands out the one gs
    /// object that is also returned, which lets a test inspect the same services the manager uses.
    /// </summary>
    private static (HeadlessHost host, AdMobManager ads, LocalGameServices gs) Start(Action<HeadlessHost> before = null)
    {
        var host = new HeadlessHost();
        Settings.Clear();
        before?.Invoke(host);
        var gs = new LocalGameServices();
        AdMobManager.gameServicesProvider = () => gs;
        Vars.firstScreenSetup();
        var ads = AdMobManager.Instance;
        ads.Init();
        return (host, ads, gs);
    }

    [Fact]
    public void First_sign_in_on_a_fresh_install_runs_its_duties_once()
    {
        var (host, ads, gs) = Start();
        Assert.False(ads.isLogin); // nobody signed in before: no silent sign-in

        ads.login();

        Assert.True(ads.connectCheck());
        Assert.Equal(1, host.Prefs.GetInt("autoLogin"));
        Assert.Equal(1, host.Prefs.GetInt("loadGame"));
        Assert.Equal(new long[] { 0 }, gs.scores[GPGSIds.leaderboard_level]);

        // Signing out in the services' own screens is seen on the next frame.
        gs.SignOut();
        // The manager notices the sign-out only when a frame runs; without this step isLogin would
        // still be checked in its old state.
        host.Step();
        Assert.False(ads.isLogin);
        Assert.Equal(0, host.Prefs.GetInt("autoLogin"));
        ads.login();
        // The second sign-in must not add another entry to the board, so the list still holds just
        // the 0 from the first.
        Assert.Single(gs.scores[GPGSIds.leaderboard_level]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_sign_in_offers_the_bests_made_before_it_once(bool send)
    {
        var (host, ads, gs) = Start(h =>
        {
            // Bests that exist before sign-in. The battle points value of 7 is also what must
            // appear on the multiplayer board if the player agrees.
            h.Prefs.SetInt(PrefKeys.bestScore, 12000);
            h.Prefs.SetInt(PrefKeys.pointCount, 7);
        });
        ads.login();
        var question = Quadfall.Scenes.ServicePanels.Open as Quadfall.Screens.QuestionPanel;
        Assert.NotNull(question);
        Assert.Contains("CLASSIC: 12,000", question.bodyTxt.text);
        Assert.Contains("BATTLE POINTS: 7", question.bodyTxt.text);
        Assert.DoesNotContain("ARCADE", question.bodyTxt.text); // nothing kept there
        host.Step();
        // Return accepts the offer and Escape declines it; both close the question.
        host.Tap(send ? KeyCode.Return : KeyCode.Escape);
        Assert.Null(Quadfall.Scenes.ServicePanels.Open);
        Assert.Equal(send, gs.scores.ContainsKey(GPGSIds.leaderboard_classic));
        // A declined offer leaves no entry for the board, so the lookup gives null and the
        // null-conditional call keeps it null instead of throwing.
        Assert.Equal(send ? new long[] { 7 } : null, gs.scores.GetValueOrDefault(GPGSIds.leaderboard_multi)?.ToArray());

        // once per install: a later sign-in asks nothing
        gs.SignOut();
        host.Step();
        ads.isFirst = false;
        ads.login();
        Assert.Null(Quadfall.Scenes.ServicePanels.Open);
    }

    [Theory]
    [InlineData("", false, null)]        // no chosen name: the battle makes up "Player NNNN"
    [InlineData("  Mira ", false, null)] // not signed in
    [InlineData("  Mira ", true, "Mira")]
    [InlineData("", true, "")]
    public void The_battle_name_is_only_ever_a_profile_name_the_player_chose(string profile, bool signIn, string expected)
    {
        // The setting is stored with its spaces, and the signed-in case expects them trimmed.
        // Signed out gives null whatever the profile holds, while signed in with an empty profile
        // gives an empty string.
        var (_, ads, _) = Start(_ => Settings.Set("profile.name", profile));
        if (signIn) ads.login();
        Assert.Equal(expected, Quadfall.Battle.RTMManager.SignedInUserName());
    }

    [Fact]
    public void A_player_who_signed_in_before_is_signed_in_silently()
    {
        // The stored 1 is what makes Init sign in without a login call; with no such value the
        // fresh-install test stays signed out.
        var (_, ads, gs) = Start(h => h.Prefs.SetInt("autoLogin", 1));
        Assert.True(ads.isLogin);
        Assert.True(gs.isAuthenticated);
    }

    [Fact]
    public void Reports_reach_their_boards_only_while_signed_in()
    {
        var (_, ads, gs) = Start();
        // Calls made while signed out are dropped, not queued: after the login below the classic
        // board holds only 12000, never this 900.
        ads.sendClassic(900);
        ads.achivementComplete(2);
        ads.autoSaveGame();
        Assert.Empty(gs.scores);
        Assert.Empty(gs.unlocked);
        Assert.Equal(0, gs.savedGames.commits);

        ads.login();
        ads.sendClassic(12000);
        ads.sendArcade(300);
        ads.sendMulti(40);
        ads.achivementComplete(2);
        Vars.level = 7;
        ads.submitScore(0, 1234);

        Assert.Equal(new long[] { 12000 }, gs.scores[GPGSIds.leaderboard_classic]);
        Assert.Equal(new long[] { 300 }, gs.scores[GPGSIds.leaderboard_arcade_score]);
        Assert.Equal(new long[] { 40 }, gs.scores[GPGSIds.leaderboard_multi]);
        Assert.Equal(new[] { GPGSIds.achievement_score_10000 }, gs.unlocked);
        // The combined score is score times 1000 plus the level: 1234 * 1000 + 7 = 1234007. The
        // other board receives the plain 1234.
        Assert.Equal(new long[] { 1234007 }, gs.scores[ads.leaderBoardId]);
        Assert.Equal(new long[] { 1234 }, gs.scores[ads.allLeaderBoardId]);
    }

    /// <summary>
    /// Three digits are set aside for the level, so 5 with level 42 gives 5 * 1000 + 42 = 5042.
    /// Level 150 is cut to 120 first, giving 5120.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "5000")]
    [InlineData(42, 5, "5042")]
    [InlineData(150, 5, "5120")]
    public void The_combined_score_ends_in_the_mission_level(int level, int score, string expected)
    {
        var (host, ads, gs) = Start();
        ads.login();
        Vars.level = level;
        ads.submitScore(0, score);
        Assert.Equal(long.Parse(expected), gs.scores[ads.leaderBoardId][0]);
        Assert.True(Vars.level <= Vars.maxLevel);
        // Only the row above the limit checks the preference: the cut level must be stored as
        // well, not just used for the score.
        if (level > Vars.maxLevel) Assert.Equal(Vars.maxLevel, host.Prefs.GetInt("level"));
    }

    [Fact]
    public void Signed_out_the_achievements_button_starts_sign_in_and_opens_nothing()
    {
        var (_, ads, gs) = Start();
        // With sign-in refused the first press achieves nothing. Once it is granted, the second
        // press only signs in, and it takes a third to open the screen.
        gs.grantSignIn = false;
        ads.showAchivement();
        Assert.Empty(gs.screensOpened);
        gs.grantSignIn = true;
        ads.showAchivement();
        Assert.True(ads.isLogin);
        ads.showAchivement();
        Assert.Equal(new[] { "achievements" }, gs.screensOpened);
    }

    [Fact]
    public void Saving_on_a_fresh_install_writes_the_record_as_utf16_and_only_a_manual_save_says_so()
    {
        var (host, ads, gs) = Start();
        Assert.Equal(Encoding.Unicode.GetBytes(FreshRecord), ads.GetBytes());
        ads.login();

        ads.autoSaveGame();
        Assert.Empty(Toast.Shown);
        // Reads the slot back through GetString, so this covers the full round trip from record to
        // stored bytes to text.
        Assert.Equal(FreshRecord, ads.GetString(gs.savedGames.DataOf("SAVE_GAME")));

        ads.saveGame();
        Assert.Equal(new[] { "SAVE COMPLETE" }, Toast.Shown);
        // One commit from the automatic save and one from the manual save; the automatic one is
        // silent but still writes.
        Assert.Equal(2, gs.savedGames.commits);
    }

    [Fact]
    public void Loading_a_record_restores_progress_and_restarts_the_title()
    {
        var (host, ads, gs) = Start();
        bool titleBuilt = false;
        // Stands in for the real title and only notes that it was built, which shows the restart
        // once the step below has run.
        SceneManager.Register("Title", 0, () => titleBuilt = true);
        Vars.starCount = 77;
        host.Prefs.SetInt("star", 77);
        ads.login();
        // Deliberately has no goldCount, the one member whose absence is accepted here. The clear
        // list ends in a comma, as the stored form does.
        ads.loadData = "{\"bgm\":\"1\",\"snd\":\"0\",\"hand\":\"1\",\"level\":\"9\",\"clearLevel\":\"1,1,0,\",\"winCount\":\"3\",\"loseCount\":\"2\",\"pointCount\":\"30\",\"levelCount\":\"4\",\"bestScore\":\"5000\"}";

        ads.setLoadData();
        host.Step();

        Assert.Equal((1, 1, 9, 4), (Vars.bgm, Vars.hand, Vars.level, Vars.levelCount));
        // Follows from the clear list: "1,1,0," has its first two levels cleared.
        Assert.Equal(2, Vars.curLevel);
        Assert.Equal(new[] { 1, 1, 0 }, Vars.levelArr.Take(3));
        Assert.Equal("1,1,0,", host.Prefs.GetString("clearLevel"));
        Assert.Equal((3, 2, 30, 5000), (host.Prefs.GetInt("winCount"), host.Prefs.GetInt("loseCount"), host.Prefs.GetInt("pointCount"), host.Prefs.GetInt("bestScore")));
        Assert.Equal(77, Vars.starCount); // a record without "goldCount" keeps the balance
        Assert.True(titleBuilt);
    }

    [Fact]
    public void A_loaded_clear_list_replaces_further_local_progress()
    {
        var (host, ads, _) = Start();
        SceneManager.Register("Title", 0, () => { });
        host.Prefs.SetString("clearLevel", "1,1,1,1,1,");
        Vars.loadVars();
        // Confirms the further progress is really loaded, so the drop to 1 below is caused by the
        // record.
        Assert.Equal(5, Vars.curLevel);
        ads.loadData = FreshRecord.Replace("\"clearLevel\":\"\"", "\"clearLevel\":\"1,0,\"");

        ads.setLoadData();

        Assert.Equal(1, Vars.curLevel);
        // The third entry was 1 locally and is not in the loaded list, so it must fall back to 0
        // instead of surviving the load.
        Assert.Equal(new[] { 1, 0, 0 }, Vars.levelArr.Take(3));
    }

    [Fact]
    public void A_saved_game_loaded_through_the_chooser_brings_its_star_balance()
    {
        var (host, ads, gs) = Start();
        SceneManager.Register("Title", 0, () => { });
        ads.login();
        Vars.starCount = 40;
        ads.saveGame();
        // Changed after the save, so a balance of 40 afterwards can only have come from the stored
        // record.
        Vars.starCount = 3;

        ads.ShowSavedGamesUI();

        Assert.Equal(40, Vars.starCount);
        Assert.Equal(40, host.Prefs.GetInt("star"));
        Assert.Contains("LOAD COMPLETE", Toast.Shown);
    }

    /// <summary>
    /// The low byte comes first: 0x41, 0x00 is 'A'. In the last row 3D D8 00 DE gives D83D and
    /// DE00, the surrogate pair for U+1F600.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x41, 0x00, 0x42, 0x00 }, "AB")]
    [InlineData(new byte[] { 0x41, 0x00, 0x42 }, "AB")]          // an odd final byte is a character of its own
    [InlineData(new byte[] { 0x3D, 0xD8, 0x00, 0xDE }, "\U0001F600")] // a pair of 16-bit characters stays a pair
    public void Stored_bytes_read_back_two_at_a_time(byte[] bytes, string expected)
    {
        var (_, ads, _) = Start();
        Assert.Equal(expected, ads.GetString(bytes));
    }

    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"bgm\":\"1\"}")]                       // members missing: half a record would mix progress
    [InlineData("{\"world\":\"3\",\"coins\":\"900\"}")]    // another game's
    public void A_damaged_or_foreign_record_is_refused_whole_and_says_so(string record)
    {
        var (host, ads, _) = Start();
        SceneManager.Register("Title", 0, () => { });
        // A non-zero best that a partly applied record could overwrite; it must still be 500 after
        // the refusal.
        host.Prefs.SetInt("bestScore", 500);
        ads.loadData = record;
        ads.setLoadData();
        Assert.Equal(500, host.Prefs.GetInt("bestScore"));
        Assert.Equal(0, host.Prefs.GetInt("bgm"));
        Assert.Equal(new[] { AdMobManager.DamagedToast }, Toast.Shown);
        // a damaged value in an otherwise whole record is refused the same way
        Toast.Shown.Clear();
        // All members are present here, so the refusal has to come from checking the value of hand
        // itself.
        ads.loadData = FreshRecord.Replace("\"hand\":\"0\"", "\"hand\":\"7\"");
        ads.setLoadData();
        Assert.Equal(new[] { AdMobManager.DamagedToast }, Toast.Shown);
    }

    [Fact]
    public void An_unreadable_record_changes_nothing()
    {
        var (host, ads, _) = Start();
        Vars.bgm = 0;
        ads.loadData = "not a record";
        ads.setLoadData();
        host.Step();
        Assert.Equal(0, Vars.bgm);
        Assert.Equal(0, host.Prefs.GetInt("bgm"));
    }
}
