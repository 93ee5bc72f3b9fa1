using System.Numerics;
using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.Battle;

/// <summary>
/// The battle server goes away: the player whose connection broke is told at once, the match ends
/// uncounted, the client connects again with growing waits and offers a new search; the opponent's
/// win says what happened. The in-process room server drops a client as the network would.
/// </summary>
public class ConnectionLostTests : IDisposable
{
    public void Dispose()
    {
        Settings.Set("ads.house", "on");
        Multiplayer.Service = null;
        DevMode.Enabled = false;
    }

    [Fact]
    public void A_drop_in_a_match_ends_it_uncounted_and_the_opponent_wins_because_the_connection_was_lost()
    {
        var p = new BattlePair().Start();
        p.sa.SimulateDrop();
        p.host.Step(2);

        Assert.True(p.a.gameEnd && p.a.serverLost && p.a.pause);
        Assert.Equal((0, 0, 0), (p.a.winCount, p.a.loseCount, p.a.pointCount));
        Assert.Equal("The connection to the battle server was lost. This match is not counted.", p.a.resultNote);
        Assert.False(p.a.canReplay);

        Assert.True(p.b.gameEnd && p.b.wonThisMatch);
        Assert.Equal((1, 0, 3), (p.b.winCount, p.b.loseCount, p.b.pointCount));
        Assert.Equal("The opponent's connection was lost.", p.b.resultNote);
        Assert.False(p.b.canReplay);

        // the lost side connects again by itself, a second later
        Assert.False(p.sa.IsConnected);
        p.Run(1.1f);
        Assert.True(p.sa.IsConnected);
        Assert.Equal(2, p.sa.Connects);
    }

    [Fact]
    public void Leaving_a_match_with_the_home_button_is_not_taken_for_a_lost_connection()
    {
        var p = new BattlePair().Start();
        p.a.homeClick();
        p.host.Step(3);
        Assert.Equal("END$left", p.sentA.Last().text);
        Assert.True(p.b.wonThisMatch);
        Assert.Equal("The opponent left the match.", p.b.resultNote);
        Assert.False(p.b.serverLost);
    }

    [Fact]
    public void A_winner_whose_connection_then_drops_keeps_its_win_and_is_offered_a_search()
    {
        var p = new BattlePair().Start();
        p.b.lose();
        p.host.Step(2);
        Assert.True(p.a.wonThisMatch);
        p.sa.SimulateDrop();
        p.host.Step(2);
        Assert.Equal((1, 0, 3), (p.a.winCount, p.a.loseCount, p.a.pointCount));
        Assert.Equal("The connection to the battle server was lost.", p.a.resultNote);
        Assert.False(p.a.canReplay);
    }

    // ----- the scene as the player sees it -----

    sealed class Scene
    {
        public readonly HeadlessHost host = new(seed: 4);
        public readonly LoopbackRoomServer rooms = new();
        public readonly LoopbackMultiplayerService mine, peer;
        public BattleManager bm;
        public Panel_connect panel;

        public Scene(bool serverDown = false)
        {
            mine = new LoopbackMultiplayerService(rooms);
            peer = new LoopbackMultiplayerService(rooms);
            rooms.Down = serverDown;
            Multiplayer.Service = mine;
            Settings.Set("ads.house", "off");
            SceneManager.Register("Multi", 905, MultiScene.Build);
            if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
            host.LoadScene("Multi");
            host.Step(2);
            bm = host.Find<BattleManager>("BattleManager");
            panel = host.Find<Panel_connect>("Panel_connect");
        }

        public string Connecting => panel.connectingTxt.text;
        public bool Spinning => panel.loading.activeSelf;

        /// <summary>The peer waits in a room; the player searches, joins it and the match begins.</summary>
        public void PlayAMatch()
        {
            peer.SetNickname("Peer");
            peer.Connect();
            host.Step(2);
            peer.CreateRoom(2);
            host.Step(2);
            bm.matchStart();
            host.Step(3);
            peer.SendToRoom("START");
            peer.CloseRoom();
            host.Run(1.2f);
            peer.SendToRoom("USER$Peer^NULL^20^de^1^2^5");
            host.Run(3.5f);
            Assert.True(bm.isStart && !bm.gameEnd);
        }
    }

    [Fact]
    public void The_player_sees_connection_lost_with_a_search_button_and_the_loss_is_not_stored()
    {
        var s = new Scene();
        s.PlayAMatch();
        s.mine.SimulateDrop();
        s.host.Step(2);

        Assert.Equal(Vector3.Zero, s.bm.pausePanel.localPosition);
        Assert.Equal("Connection lost", s.bm.resultTxt.text);
        Assert.True(s.bm.resultTxt.gameObject.activeSelf);
        Assert.False(s.bm.resultObj.activeSelf);
        Assert.Equal("The connection to the battle server was lost. This match is not counted.", s.bm.resultNoteTxt.text);
        Assert.True(s.bm.resultNoteTxt.gameObject.activeSelf);
        Assert.True(s.bm.searchBtn.activeSelf);
        Assert.False(s.bm.replayBtn.activeSelf);
        Assert.Equal(0, s.host.Prefs.GetInt(PrefKeys.loseCount));
        Assert.Equal(0, s.host.Prefs.GetInt(PrefKeys.pointCount));

        // once connected again, the search button looks for a new opponent
        s.host.Run(1.2f);
        Assert.True(s.mine.IsConnected);
        s.host.Run(1f);   // the result takes keys and clicks a moment after it came up
        s.host.Click("searchBtn");
        s.host.Run(0.5f);
        Assert.Equal(Vector3.Zero, s.bm.connectPanel.localPosition);
        Assert.True(s.panel.searching);
        Assert.True(s.mine.InRoom);
        Assert.True(s.Spinning);
    }

    [Fact]
    public void While_the_server_cannot_be_reached_the_spinner_stops_and_the_client_tries_again_with_growing_waits()
    {
        var s = new Scene(serverDown: true);
        // the scene's own attempt failed; the next ones come after 1, 2, 4, 8, 16, then 30 s at most
        var attempts = new List<double> { Time.timeAsDouble };
        int seen = s.mine.Connects;
        double from = Time.timeAsDouble;
        while (Time.timeAsDouble - from < 65)
        {
            s.host.Step();
            if (s.mine.Connects != seen) { seen = s.mine.Connects; attempts.Add(Time.timeAsDouble); }
        }
        var gaps = attempts.Zip(attempts.Skip(1), (x, y) => Math.Round(y - x)).ToList();
        Assert.Equal(new double[] { 1, 2, 4, 8, 16, 30 }, gaps);

        // a search asked for meanwhile does not spin: it waits for the server
        s.bm.matchStart();
        s.host.Step(3);
        Assert.False(s.mine.IsConnected);
        Assert.False(s.Spinning);
        Assert.StartsWith("The battle server cannot be reached. Trying again in ", s.Connecting);

        // the server is back: the next attempt connects, and the search asked for begins by itself
        s.rooms.Down = false;
        s.host.Run(31f);
        Assert.True(s.mine.IsConnected);
        Assert.Equal(0, s.bm.manager.retries);
        Assert.True(s.mine.InRoom);
        Assert.True(s.Spinning);
    }

    [Fact]
    public void A_drop_while_searching_stops_the_search_and_offers_it_again_once_connected()
    {
        var s = new Scene();
        s.bm.matchStart();
        s.host.Step(3);
        Assert.True(s.mine.InRoom && s.Spinning);
        s.rooms.Down = true;
        s.mine.SimulateDrop();
        s.host.Step(2);
        Assert.False(s.Spinning);
        Assert.False(s.panel.searching);
        Assert.StartsWith("The connection to the battle server was lost. Trying again in ", s.Connecting);
        Assert.True(s.panel.exitBtn.activeSelf);

        s.rooms.Down = false;
        s.host.Run(1.2f);
        Assert.True(s.mine.IsConnected);
        Assert.True(s.panel.startBtn.activeSelf);
        Assert.False(s.mine.InRoom);
    }

    // ----- a partner who never starts the match -----

    [Fact]
    public void A_room_whose_master_never_starts_the_match_is_given_up_after_a_few_seconds()
    {
        var s = new Scene();
        int entered = 0, left = 0;
        s.peer.PlayerEntered += _ => entered++;
        s.peer.PlayerLeft += _ => left++;
        s.peer.SetNickname("Squatter");
        s.peer.Connect();
        s.host.Step(2);
        s.peer.CreateRoom(2);   // and never says "START"
        s.host.Step(2);
        s.bm.matchStart();
        s.host.Step(3);
        Assert.Equal(1, entered);
        s.host.Run(BattleManager.PartnerWait - 1);
        Assert.Equal(0, left);
        s.host.Run(1.5f);
        Assert.Equal(1, left);   // given up, and searching again
        Assert.True(s.panel.searching && s.Spinning);
        Assert.True(s.mine.InRoom);
    }

    [Fact]
    public void A_partner_who_never_sends_its_card_is_left_and_the_search_goes_on_in_a_room_of_our_own()
    {
        var s = new Scene();
        s.bm.matchStart();          // no room yet: ours is created and waits
        s.host.Step(3);
        Assert.True(s.mine.IsMasterClient);
        s.peer.SetNickname("Mute");
        s.peer.Connect();
        s.host.Step(2);
        s.peer.JoinRandomRoom();    // enters; our "START" goes out, its card never comes
        s.host.Run(BattleManager.PartnerWait + 0.5f);
        Assert.False(s.bm.isStart);
        Assert.True(s.mine.InRoom && s.mine.IsMasterClient);
        Assert.Equal(1, s.mine.CurrentRoomPlayerCount);
        Assert.Equal(2, s.rooms.RoomCount);   // the mute one sits alone in the closed room we left
        Assert.True(s.panel.searching);
    }

    [Fact]
    public void A_room_the_server_would_not_open_is_searched_for_again_a_few_seconds_later()
    {
        var s = new Scene();
        s.bm.matchStart();
        s.host.Step(3);
        s.mine.LeaveRoom();   // as if the room had been refused: no room, still searching
        s.bm.messageRefused("CreateRoom");
        s.host.Run(BattleManager.SearchRetry - 0.5f);
        Assert.False(s.mine.InRoom);
        s.host.Run(1f);
        Assert.True(s.mine.InRoom);
    }

    [Fact]
    public void A_server_full_for_this_address_is_told_as_such_and_tried_again()
    {
        var s = new Scene(serverDown: true);
        s.rooms.DownCause = "Response status code does not indicate success: 429 (Too Many Requests).";
        s.bm.matchStart();
        s.host.Step(3);
        Assert.StartsWith("The battle server takes no more connections from this address just now. Trying again in ", s.Connecting);
        Assert.False(s.Spinning);
    }
}
