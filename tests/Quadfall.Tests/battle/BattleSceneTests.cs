/*
 * Runs one battle scene against a bare peer on the same in-process room server and checks what
 * labels, sprites, panels and stored preferences hold afterwards. The constructor puts test
 * doubles into static services, and Dispose takes them out again. Except for the class icon check,
 * each test starts with Open, which loads the scene and sets bm and panel. Online tests go on with
 * MeetPeer, which ends with the 3 s countdown just begun, so those that need a running match run
 * 3.2 s more before the peer sends its next message.
 */
using System.Numerics;
using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.Battle;

/// <summary>
/// The battle scene "Multi" as the player sees it: the menu, the connect panel with its timers and
/// cards, the result card, profile pictures, the ranking list, the match against the computer, and
/// the stored counts. The opponent online is a bare client of the in-process room server.
/// </summary>
public class BattleSceneTests : IDisposable
{
    /// <summary>
    /// Picture loader that fetches nothing: it notes the address at once and answers later with a
    /// one-byte texture, so a test can count requests and see the state before the answer.
    /// </summary>
    sealed class FakeDownload : IPictureDownload
    {
        public readonly List<string> asked = new();
        public void GetImage(string url, Action<Texture2D> done)
        {
            asked.Add(url);
            // Posted, not called directly: the texture must still be missing right after the
            // request and present one step later, which the picture test checks on both sides of a
            // step.
            MainThread.Post(() => done(new Texture2D(new byte[] { 1 })));
        }
    }

    readonly HeadlessHost host;
    readonly LoopbackRoomServer rooms = new();
    readonly LoopbackMultiplayerService mine, peer;
    /// <summary>
    /// What the player's side sent to the room, in order of arrival; the cards it sends are checked
    /// here.
    /// </summary>
    readonly List<string> peerGot = new();
    readonly FakeDownload download = new();
    BattleManager bm;
    Panel_connect panel;

    public BattleSceneTests()
    {
        host = new HeadlessHost(seed: 9);
        mine = new LoopbackMultiplayerService(rooms);
        peer = new LoopbackMultiplayerService(rooms);
        // The peer plays under the nickname "Peer" set in MeetPeer, so dropping that sender keeps
        // its own messages out of the list.
        peer.MessageReceived += (s, t) => { if (s != "Peer") peerGot.Add(t); };
        Multiplayer.Service = mine;
        PictureDownload.Service = download;
        // No house advert between games: these tests are about the battle's own screens.
        Settings.Set("ads.house", "off");
        // A fixed region makes the flag predictable: "jp-hd" on the player's cards and "jp" in the
        // card sent to the opponent.
        Vars.RegionSource = () => "JP";
        SceneManager.Register("Multi", 905, MultiScene.Build);
        // Scene registrations are shared between test classes, so a title already there is kept.
        // One must exist, because leaving the battle menu loads "Title".
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
    }

    /// <summary>
    /// These settings are static and would carry over into whatever test runs next. Developer mode
    /// is among them because one test turns it on.
    /// </summary>
    public void Dispose()
    {
        Settings.Set("ads.house", "on");
        Multiplayer.Service = null;
        PictureDownload.Service = null;
        DevMode.Enabled = false;
    }

    /// <summary>
    /// Loads the scene and looks up bm and panel, which are null until then. The prefs action runs
    /// before the load, so the scene starts from the stored values a test gives it.
    /// </summary>
    void Open(Action<MemoryPreferenceStore> prefs = null)
    {
        prefs?.Invoke(host.Prefs);
        host.LoadScene("Multi");
        host.Step(2);
        bm = host.Find<BattleManager>("BattleManager");
        panel = host.Find<Panel_connect>("Panel_connect");
    }

    GameObject Child(GameObject o, string name) => o.FindChild(name);
    string Text(GameObject card, string child) => card.FindChild(child).GetComponent<UILabel>().text;
    UISprite Sprite(GameObject card, string child) => card.FindChild(child).GetComponent<UISprite>();

    /// <summary>The peer opens a room, the player presses start and joins it; "START" and the peer's card follow.</summary>
    void MeetPeer(string card = "Peer^NULL^75^de^1^2^5")
    {
        // The nickname must be exactly "Peer", the name the message filter in the constructor
        // looks for.
        peer.SetNickname("Peer");
        peer.Connect();
        host.Step(2);
        // The room has to be open before the player presses start, so that the search finds it and
        // joins instead of waiting in a room of its own.
        peer.CreateRoom(2);
        host.Step(2);
        bm.matchStart();
        host.Step(3);
        peer.SendToRoom("START");
        peer.CloseRoom();
        host.Run(1.2f);
        // The fields are name, picture, level, country, wins, losses and points, split by "^",
        // with NULL for no picture. In the default card 1 win and 2 losses make 1 * 3 + 2 = 5
        // points. This card's arrival starts the 3 s countdown.
        peer.SendToRoom("USER$" + card);
        host.Step(2);
    }

    /// <summary>
    /// Levels up to 60 use the picture of their own number in white. Above that 60 is taken off and
    /// the icon is tinted red: 61 gives picture 1 and 120 gives picture 60. The rows stand on both
    /// sides of that border and at the ends.
    /// </summary>
    [Theory]
    [InlineData(0, "class_1_0", false)]
    [InlineData(60, "class_1_60", false)]
    [InlineData(61, "class_1_1", true)]
    [InlineData(120, "class_1_60", true)]
    public void The_class_icon_of_a_level(int level, string picture, bool red)
    {
        var (pic, tint) = PlayerCards.ClassIcon(level);
        Assert.Equal(picture, pic);
        Assert.Equal(red ? new Color(1, 0, 0, 1) : Color.white, tint);
    }

    [Fact]
    public void The_menu_card_shows_the_stored_counts_the_flag_and_the_class_icon()
    {
        // The counts agree with the scoring of 3 points a win and 1 a loss: 3 * 3 + 5 = 14. Level
        // 72 is above 60, so its icon is number 72 - 60 = 12.
        Open(p => { p.SetInt(PrefKeys.winCount, 3); p.SetInt(PrefKeys.loseCount, 5); p.SetInt(PrefKeys.pointCount, 14); p.SetInt(PrefKeys.level, 72); });
        var card = bm.menuPanel.FindChild("myObj");
        Assert.Equal(Vector3.Zero, bm.menuPanel.localPosition);
        Assert.Equal(("3", "5", "14", "LV.72"), (Text(card, "winTxt"), Text(card, "loseTxt"), Text(card, "pointTxt"), Text(card, "levelTxt")));
        Assert.Equal("class_1_12", Sprite(card, "levelicon").spriteName);
        Assert.Equal("jp-hd", Sprite(card, "flag").spriteName);
        Assert.Equal("jp-hd", Sprite(bm.myObj, "flag").spriteName);
        Assert.Matches(@"^Player \d{4}$", Text(card, "nameTxt"));
    }

    [Fact]
    public void A_player_not_signed_in_keeps_one_name_through_reconnections_and_a_practice()
    {
        Open();
        string name = mine.Nickname;
        Assert.Matches(@"^Player \d{4}$", name);
        mine.Disconnect(); // the server went away; the next connection is the same player
        // Connecting again must take up the name already given; drawing new digits here would make
        // the same player look like another one.
        bm.manager.connect();
        Assert.Equal(name, mine.Nickname);
        bm.playEasy();
        host.Run(6f);
        Assert.Equal(name, Text(bm.myObj, "nameTxt"));
        // The computer's defeat ends the practice with a result, and from there the back key leads
        // to the menu instead of pausing.
        bm.computer.lose();
        host.Step(2);
        host.Tap(KeyCode.Escape); // from the result: the menu
        host.Step(2);
        Assert.Equal(name, Text(bm.menuPanel.FindChild("myObj"), "nameTxt"));
        Assert.Equal(name, mine.Nickname);
    }

    /// <summary>
    /// Each value is brought to the nearest allowed one: negatives become 0, level 500 becomes 120
    /// and int.MaxValue points become MaxCount. Values already in range, such as 5 points or 2
    /// wins, stay as they are.
    /// </summary>
    [Theory]
    [InlineData(-3, -1, 0, 5, 0, 0, 0, 5)]
    [InlineData(500, 2, -7, int.MaxValue, 120, 2, 0, BattleManager.MaxCount)]
    public void Damaged_stored_counts_are_repaired_so_the_card_sent_is_one_the_opponent_takes(
        int level, int wins, int losses, int points, int level2, int wins2, int losses2, int points2)
    {
        Open(p => { p.SetInt(PrefKeys.level, level); p.SetInt(PrefKeys.winCount, wins); p.SetInt(PrefKeys.loseCount, losses); p.SetInt(PrefKeys.pointCount, points); });
        // The card goes through the same text form and parser that messages use, so a value the
        // parser refuses fails here.
        Assert.True(BattleMessages.TryParseCard(bm.myCard().Format(), out var card));
        Assert.Equal((level2, wins2, losses2, points2), (card.level, card.wins, card.losses, card.points));
        // The repair is also written back to the store, not just applied to the card.
        Assert.Equal((level2, wins2, losses2, points2), (host.Prefs.GetInt(PrefKeys.level), host.Prefs.GetInt(PrefKeys.winCount),
            host.Prefs.GetInt(PrefKeys.loseCount), host.Prefs.GetInt(PrefKeys.pointCount)));
        // a win at the top of the count stays a count the card can carry
        MeetPeer();
        host.Run(3.2f);
        // A win adds 3 points. In the second row the count already stands at MaxCount, so without
        // a limit it would become MaxCount + 3 and leave the range checked below.
        peer.SendToRoom("END$lose");
        host.Step(2);
        Assert.True(BattleMessages.TryParseCard(bm.myCard().Format(), out card));
        Assert.InRange(card.points, 0, BattleManager.MaxCount);
    }

    [Fact]
    public void Searching_shows_the_time_waited_and_the_exit_button_after_3_s()
    {
        Open();
        bm.matchStart();
        // 2.9 s and then 0.2 s more stand just before and just after the 3 s mark. The label
        // counts whole seconds rounded down, so it still reads 0:02 here.
        host.Run(2.9f);
        // A panel is on screen when its local position is zero; a hidden one is moved away, the
        // connect panel to ConnectAway.
        Assert.Equal(Vector3.Zero, panel.gameObject.localPosition);
        Assert.True(panel.loading.activeSelf);
        Assert.False(panel.exitBtn.activeSelf);
        Assert.Equal("Searching for an opponent\u2026 0:02", panel.searchTxt.text);
        host.Run(0.2f);
        Assert.True(panel.exitBtn.activeSelf);
        // the way out: back to the menu, out of the room
        host.Tap(KeyCode.Escape);
        Assert.Equal(Vector3.Zero, bm.menuPanel.localPosition);
        Assert.False(mine.InRoom);
    }

    [Fact]
    public void An_opponent_card_hides_the_exit_and_the_match_starts_3_s_later_with_its_cards_filled()
    {
        Open();
        MeetPeer();
        Assert.Contains(peerGot, t => t.StartsWith("USER$Player "));
        // The rest of the player's card with nothing stored: no picture, level 0, the fixed region
        // and three zero counts.
        Assert.Contains(peerGot, t => t.EndsWith("^NULL^0^jp^0^0^0"));
        Assert.False(panel.exitBtn.activeSelf);
        Assert.True(panel.guestObj.activeSelf);
        Assert.False(panel.loading.activeSelf);
        Assert.Equal("Peer", Text(panel.guestObj, "nameTxt"));
        // Level 75 is above 60: picture 75 - 60 = 15, tinted red. The same card fills both the
        // connect panel and the card above the opponent's board.
        Assert.Equal("class_1_15", Sprite(panel.guestObj, "levelicon").spriteName);
        Assert.Equal(new Color(1, 0, 0, 1), Sprite(bm.guestObj, "levelicon").color);
        Assert.Equal("de-hd", Sprite(bm.guestObj, "flag").spriteName);
        Assert.Equal("The match begins in 3", panel.searchTxt.text);
        // Two frames of the countdown have passed in MeetPeer, about 0.03 s, so this ends near
        // 2.93 s and the next run near 3.13 s, on either side of the 3 s start.
        host.Run(2.9f);
        Assert.False(bm.isStart);
        host.Run(0.2f);
        Assert.True(bm.isStart);
        Assert.Equal(BattleManager.ConnectAway, panel.gameObject.localPosition);
        Assert.Equal(0.6f, bm.downTime);
    }

    [Fact]
    public void A_win_is_stored_and_shown_on_the_result_card_in_the_picture_language()
    {
        Open(p => p.SetInt(PrefKeys.pointCount, 10));
        // Set after the scene is loaded and different from the region, so "win_kr" below shows
        // that the result picture follows this code and not the flag's country.
        Vars.countryCode = "kr";
        MeetPeer();
        host.Run(3.2f);
        peer.SendToRoom("END$lose");
        host.Step(2);
        // One win from an empty win count, and 10 + 3 points.
        Assert.Equal((1, 13), (host.Prefs.GetInt(PrefKeys.winCount), host.Prefs.GetInt(PrefKeys.pointCount)));
        Assert.Equal("win_kr", Sprite(bm.resultObj, "resultImg").spriteName);
        // The result is shown on the pause panel, so the resume button has to be hidden: an ended
        // match cannot be resumed.
        Assert.Equal(Vector3.Zero, bm.pausePanel.localPosition);
        Assert.Equal(new Vector3(100, -295, 0), bm.replayBtn.localPosition);
        Assert.False(bm.resumeBtn.activeSelf);
        Assert.Equal("1", Text(bm.myObj, "winCountTxt"));
    }

    [Fact]
    public void A_replay_from_a_new_opponent_level_20_after_one_at_75_shows_an_untinted_icon()
    {
        Open();
        MeetPeer();
        host.Run(3.2f);
        peer.SendToRoom("END$lose");
        host.Step(2);
        // A replay request carries a fresh card, and the opponent's icons are filled again from
        // it. The red tint left by level 75 must be set back to white for level 20, or it would
        // stay on the reused sprite.
        peer.SendToRoom("REPLAY$Peer^NULL^20^de^1^3^6");
        host.Step(2);
        Assert.Equal(Color.white, Sprite(bm.guestObj, "levelicon").color);
        Assert.Equal("class_1_20", Sprite(panel.guestObj, "levelicon").spriteName);
        Assert.True(bm.replayRequestImg.activeSelf);
        // A request from one side only shows the question; a new match needs the request of both.
        Assert.False(bm.isStart && !bm.gameEnd); // the panel's resetGuest starts nothing
    }

    [Fact]
    public void Pictures_come_on_a_later_frame_every_time_and_NULL_or_short_addresses_are_not_fetched()
    {
        Open();
        var card = PlayerCard.Local("Peer", null, 1, "", 0, 0, 0);
        // A card without a picture asks for nothing.
        bm.setGuest(card);
        Assert.Empty(download.asked);
        card.picture = "https://img.example/p.png";
        bm.setGuest(card);
        bm.setGuest(card);
        // Setting the same address twice asks twice: the second call is not answered from an
        // earlier picture, so the texture comes a frame later each time.
        Assert.Equal(2, download.asked.Count);
        var tex = bm.guestObj.FindChild("iconTexture").GetComponent<UITexture>();
        Assert.Null(tex.mainTexture);
        host.Step();
        Assert.NotNull(tex.mainTexture);
        Assert.True(tex.visible);
        // Too short to be an address, so the count of requests stays at 2.
        panel.setProfileImg2("http:");
        Assert.Equal(2, download.asked.Count);
    }

    [Fact]
    public void Key_A_starts_a_match_without_an_opponent_only_in_developer_mode()
    {
        Open();
        bm.matchStart();
        host.Step();
        // The same key is pressed twice while the search is on, with developer mode as the one
        // difference between the two.
        host.Tap(KeyCode.A);
        Assert.False(bm.isStart);
        DevMode.Enabled = true;
        host.Tap(KeyCode.A);
        Assert.True(bm.isStart);
    }

    [Fact]
    public void Playing_the_computer_runs_a_whole_match_over_the_same_messages_and_counts_nothing()
    {
        Open(p => p.SetInt(PrefKeys.winCount, 4));
        bm.playHard();
        // Long enough for the practice to go through its opening and countdown, so that the match
        // is running.
        host.Run(6f);
        Assert.True(bm.isStart && bm.isOffline);
        Assert.Equal("Computer Hard", Text(bm.guestObj, "nameTxt"));
        // the computer plays: its landings reach the player's mirror
        host.Run(20f);
        // The player's mirror changes only through the computer's messages, so a filled cell here
        // proves that its landings arrived.
        Assert.Contains(bm.guestRows(), r => r.Any(c => c != '.'));
        bm.lose();
        host.Step(2);
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.winCount));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.loseCount));
        Assert.Equal((4, 0), (bm.winCount, bm.loseCount));
        // The computer's side does count its win, which shows that the defeat reached it as in any
        // match; it is the player's own counts that stay at 4 and 0.
        Assert.Equal(1, bm.computer.winCount);
        // Not counted, and the cards say no count: the result card and the cards above the boards.
        Assert.Equal(BattleManager.PracticeNote, bm.resultNoteTxt.text);
        // The cards name their count labels differently, so both names are looked for on each
        // card, and a label a card does not have counts as hidden.
        foreach (var card in new[] { bm.resultObj, bm.myObj, bm.guestObj })
            foreach (var part in new[] { "winTxt", "winCountTxt", "loseTxt", "loseCountTxt", "pointTxt", "winCaption", "pointCaption" })
                Assert.False(card.FindChild(part)?.activeSelf ?? false, card.name + " " + part);
        // the computer asks for a replay; the back key takes the player to the menu and ends the practice
        host.Run(2f);
        Assert.True(bm.isReceiveReplay);
        host.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.False(bm.isOffline);
        Assert.Equal(4, bm.winCount);
        Assert.True(bm.myObj.FindChild("winCountTxt").activeSelf);  // online matches count again
        // Leaving for the menu must remove the computer's side and leave the online service in
        // place, or the next search would not reach real opponents.
        Assert.Null(GameObject.Find("ComputerBattle"));
        Assert.Same(mine, Multiplayer.Service);
    }

    [Fact]
    public void The_ranking_list_shows_the_battle_points_board_and_closes_to_an_empty_list()
    {
        Open(p => { p.SetInt(PrefKeys.pointCount, 14); p.SetInt(PrefKeys.autoLogin, 1); p.SetInt(PrefKeys.loadGame, 1); }); // signed in on this install before
        host.Step(2);
        bm.openRank();
        host.Step(3);
        var rank = bm.rankPanel.GetComponent<Panel_Rank>();
        Assert.Equal(1, rank.num);
        var row = rank.panel.GetChild(0).GetComponent<rankList>();
        Assert.Equal(("1", "14"), (row.rankTxt.text, row.scoreTxt.text));
        Assert.False(row.levelTxt.gameObject.activeSelf);
        Assert.Equal(Panel_Rank.MyRankShown, rank.myRank.gameObject.localPosition);
        host.Tap(KeyCode.Escape);
        host.Step(2);
        // The rows are removed on closing, so the next opening does not add its rows to old ones.
        Assert.Equal(0, rank.panel.childCount);
        Assert.Equal(Panel_Rank.MyRankAway, rank.myRank.gameObject.localPosition);
        Assert.False(bm.isRank);
    }

    /// <summary>
    /// Minus 1 means there is no level to show, while 0 is a real level and is shown as "LV.0".
    /// </summary>
    [Theory]
    [InlineData(-1, false, "")]
    [InlineData(0, true, "LV.0")]
    public void A_ranking_row_hides_its_level_for_minus_1(int level, bool shown, string text)
    {
        Open();
        var rank = bm.rankPanel.GetComponent<Panel_Rank>();
        // Filled directly, without asking a leaderboard. The picture text "null" stands for no
        // picture and must not be fetched.
        rank.fill(new[] { new LeaderboardEntry(1, 5, "Zed", level, "null") }, "me");
        var row = rank.panel.GetChild(0).GetComponent<rankList>();
        Assert.Equal(shown, row.levelTxt.gameObject.activeSelf);
        if (shown) Assert.Equal(text, row.levelTxt.text);
        Assert.Empty(download.asked);
    }

    [Fact]
    public void The_back_key_pauses_resumes_leaves_the_result_and_from_the_menu_goes_to_the_title()
    {
        Open();
        MeetPeer();
        host.Run(3.2f);
        // One key, and its effect depends on the state: it pauses a running match, resumes a
        // paused one, goes from a result to the menu and from the menu to the title. The order of
        // the presses walks through these states.
        host.Tap(KeyCode.Escape);
        Assert.True(bm.pause);
        Assert.Equal("PAUSE", bm.resultTxt.text);
        host.Tap(KeyCode.Escape);
        Assert.False(bm.pause);
        host.Tap(KeyCode.P);
        Assert.True(bm.pause);
        host.Tap(KeyCode.P);
        Assert.False(bm.pause);
        peer.SendToRoom("END$lose");
        host.Step(2);
        host.Tap(KeyCode.Escape); // after the result: the menu, out of the room
        Assert.False(bm.isStart);
        Assert.Equal(Vector3.Zero, bm.menuPanel.localPosition);
        Assert.False(mine.InRoom);
        host.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void An_opponent_who_leaves_before_the_match_sends_the_panel_back_to_searching()
    {
        Open();
        MeetPeer();
        // The peer goes just after the countdown has begun, the moment at which a start is still
        // pending.
        peer.LeaveRoom();
        host.Step(2);
        Assert.True(panel.loading.activeSelf);
        Assert.False(panel.guestObj.activeSelf);
        // Longer than the whole countdown, so a start that had not been cancelled would show here.
        host.Run(3.5f);
        Assert.False(bm.isStart);
        // searching again, in a room of its own
        Assert.True(mine.InRoom);
        Assert.Equal(1, mine.CurrentRoomPlayerCount);
    }

    [Fact]
    public void HOME_on_a_match_result_goes_back_to_the_battle_menu_and_the_menu_back_button_to_the_title()
    {
        Open();
        MeetPeer();
        host.Run(3.2f);
        peer.SendToRoom("END$lose");
        host.Step(2);
        host.Run(1f);
        // On a result this button leaves the room but stays in the scene; the title is reached
        // only with the menu's own back button afterwards.
        host.Click("homeBtn");
        host.Run(0.5f);
        Assert.Equal("Multi", SceneManager.ActiveSceneName);
        Assert.False(bm.isStart);
        Assert.Equal(Vector3.Zero, bm.menuPanel.localPosition);
        Assert.False(mine.InRoom);
        host.Click("backBtn");
        host.Run(0.5f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
    }

    /// <summary>Where the focus frame is drawn around a button (as the navigator draws it).</summary>
    static Quadfall.Scenes.LayoutBox Frame(GameObject button)
    {
        // The frame is built from the touch area, not the sprite: an area of 100 by 50 gives a box
        // of 122 by 68. The margins are repeated here, not read from the navigator, so a change to
        // its frame must be made here too.
        var (w, h) = button.GetComponent<UIButton>().TouchSize;
        return Quadfall.Scenes.LayoutBox.Around(button.position.X, button.position.Y, w + 18 + 4, h + 14 + 4);
    }

    /// <summary>
    /// A label is measured by the text it shows, other objects by their widget.
    /// </summary>
    static Quadfall.Scenes.LayoutBox Box(GameObject o) =>
        o.GetComponent<UILabel>() is { } l ? Quadfall.Tests.screens.ScreenCheck.TextBox(l) : Quadfall.Tests.screens.ScreenCheck.Box(o, o.GetComponent<Widget>());

    [Fact]
    public void The_menu_caption_stays_clear_of_the_focus_frame_and_the_level_clear_of_the_card_rim()
    {
        Open();
        Assert.False(Frame(Child(bm.menuPanel, "matchStartBtn")).Overlaps(Box(Child(bm.menuPanel, "onlineCaption"))));
        var rankRow = bm.rankPanel.GetComponentsInChildren<Quadfall.Battle.rankList>().FirstOrDefault()?.gameObject;
        // The loop below skips missing cards, so without this check a lost row would go unnoticed.
        Assert.NotNull(rankRow); // the player's own row
        foreach (var card in new[] { Child(bm.menuPanel, "myObj"), bm.myObj, bm.resultObj, rankRow }.Where(c => c != null))
        {
            // Y grows upwards in these boxes, so moving the edges inwards adds to Bottom and takes
            // from Top.
            var back = Box(Child(card, "back"));
            // The nine-slice rim is about a tenth of the card's height: the level stays inside it.
            var inner = new Quadfall.Scenes.LayoutBox(back.Left + 8, back.Bottom + 8, back.Right - 8, back.Top - 8);
            var level = Box(Child(card, "levelTxt"));
            Assert.True(inner.Contains(level), $"LV. {level} on the rim of {card.name}'s card {back}");
        }
    }

    [Fact]
    public void The_rematch_question_stands_under_the_replay_buttons_frame_inside_the_panel()
    {
        Open();
        var req = Child(bm.pausePanel, "replayRequestImg");
        var reqBox = Box(req);
        // Measured against the focus frame, which reaches further out than the button, so the
        // question stays readable while either button has the focus.
        Assert.False(reqBox.Overlaps(Frame(bm.replayBtn)), $"REMATCH? {reqBox} under REPLAY's frame {Frame(bm.replayBtn)}");
        Assert.False(reqBox.Overlaps(Frame(bm.homeBtn)));
        Assert.True(Box(Child(bm.pausePanel, "panel")).Contains(reqBox));
    }

    [Fact]
    public void The_computer_strengths_are_the_same_glossy_buttons_as_the_rest()
    {
        Open();
        foreach (var name in new[] { "easyBtn", "normalBtn", "hardBtn" })
        {
            var b = Child(bm.menuPanel, name);
            // The picture is blank and the word comes from a label on top, so the three buttons
            // share one sprite.
            Assert.Equal(SceneKit.BlankButton, b.GetComponent<UISprite>().spriteName);
            Assert.Contains(b.GetComponentInChildren<UILabel>().text, new[] { "Easy", "Normal", "Hard" });
        }
    }
}
