using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Tests.Battle;

/// <summary>
/// The transport on the headless host, over the in-memory room server. The peer is a second client
/// of the same server that the test drives by hand and whose events it records.
/// </summary>
public class RTMManagerTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 7);
    readonly LoopbackRoomServer rooms = new();
    readonly LoopbackMultiplayerService mine;
    readonly LoopbackMultiplayerService peer;
    readonly List<(string Sender, string Text)> peerGot = new();
    readonly RTMManager rtm;
    readonly BattleControllerStandIn battle;
    readonly ConnectPanelStandIn panel;

    public RTMManagerTests()
    {
        mine = new LoopbackMultiplayerService(rooms);
        peer = new LoopbackMultiplayerService(rooms);
        peer.MessageReceived += (s, t) => peerGot.Add((s, t));
        Multiplayer.Service = mine;
        battle = new GameObject("BattleManager").AddComponent<BattleControllerStandIn>();
        panel = new GameObject("Panel_connect").AddComponent<ConnectPanelStandIn>();
        rtm = new GameObject("RTMManager").AddComponent<RTMManager>();
        battle.manager = rtm;
        host.Step();
    }

    public void Dispose()
    {
        Multiplayer.Service = null;
        // The user name hook is static, so a name left behind would change the nickname in the
        // next test.
        RTMManager.SignedInUserName = null;
    }

    void ConnectPeer(string nickname)
    {
        peer.SetNickname(nickname);
        peer.Connect();
        host.Step();
    }

    /// <summary>We connect and wait in a room; the peer joins.</summary>
    void Pair(string peerName = "Player 2222")
    {
        rtm.connect();
        host.Step();
        // With no room open, the search ends with our side waiting in a room of its own; the three
        // steps cover that exchange before the peer looks for a room.
        rtm.findMatch();
        host.Step(3);
        ConnectPeer(peerName);
        peer.JoinRandomRoom();
        host.Step(2);
    }

    [Fact]
    public void Connecting_takes_a_Player_nickname_and_tells_the_connect_panel()
    {
        rtm.connect();
        // Nothing is reported during the call itself; the panel hears of the connection on the
        // next step.
        Assert.Equal(0, panel.ready);
        host.Step();
        Assert.Equal(1, panel.ready);
        Assert.True(rtm.isConnected);
        Assert.Matches(@"^Player [1-9]\d{3}$", mine.Nickname);

        // connected already: the nickname stays and nothing reconnects
        string first = mine.Nickname;
        rtm.connect();
        host.Step();
        Assert.Equal(first, mine.Nickname);
        Assert.Equal(1, panel.ready);
    }

    /// <summary>
    /// The second value of each row is a pattern. Carets and dollar signs are removed because they
    /// separate fields and messages, and the blanks left over do not count as a name.
    /// </summary>
    [Theory]
    [InlineData("Jürgen^$", "^Jürgen$")]
    [InlineData(" ^$ ", @"^Player [1-9]\d{3}$")]   // nothing left of the name: a Player like anyone signed out
    public void A_signed_in_player_plays_under_the_user_name(string user, string nickname)
    {
        RTMManager.SignedInUserName = () => user;
        rtm.connect();
        host.Step();
        Assert.Matches(nickname, mine.Nickname);
    }

    [Fact]
    public void The_master_starts_the_pair_then_both_send_their_card_one_second_after_START()
    {
        Pair();
        Assert.True(rtm.isJoinedRoom);
        Assert.True(mine.IsMasterClient);
        Assert.Equal(new[] { "sendMyData" }, battle.calls);   // our own START, answered
        Assert.Equal((mine.Nickname, "START"), peerGot.Single());

        // the room is closed: a third player is not let in
        var third = new LoopbackMultiplayerService(rooms);
        bool failed = false;
        third.JoinRandomFailed += () => failed = true;
        third.Connect();
        host.Step();
        third.JoinRandomRoom();
        host.Step();
        Assert.True(failed);

        // Stays below one second after START, so START is still the peer's single message; the
        // next 0.15 s passes the second and the card arrives.
        host.Run(0.9f);
        Assert.Single(peerGot);
        host.Run(0.15f);
        Assert.Equal((mine.Nickname, "USER$Me^NULL^1^^0^0^0"), peerGot[1]);
        // our own USER came back to us and was ignored
        Assert.Equal(new[] { "sendMyData" }, battle.calls);
    }

    [Fact]
    public void The_joiner_does_not_send_START()
    {
        ConnectPeer("Player 2222");
        // No room exists yet, so this join finds nothing and the peer opens its own, becoming the
        // master.
        peer.JoinRandomRoom();
        host.Step();
        peer.CreateRoom(2);
        host.Step();
        rtm.connect();
        host.Step();
        rtm.findMatch();
        host.Step(2);
        Assert.True(rtm.isJoinedRoom);
        Assert.False(mine.IsMasterClient);
        Assert.Empty(peerGot);
        Assert.Empty(battle.calls);
    }

    /// <summary>
    /// The text before the first "$" chooses the call and must match exactly, so "start" is
    /// ignored. The part up to the next "$" is passed on, or an empty text if there is none:
    /// "PARK$1,1,1|$extra" gives "1,1,1|". Kind words inside the payload change nothing, and END
    /// means a win for us whatever follows it.
    /// </summary>
    [Theory]
    [InlineData("USER$Bob^NULL^3^kr^1^2^5", "setUser:Bob^NULL^3^kr^1^2^5")]
    [InlineData("USER$END^START^3^kr^1^2^5", "setUser:END^START^3^kr^1^2^5")]
    [InlineData("PARK$0,4,4|0,5,4|1,4,4|1,5,4|", "receiveParkBlock:0,4,4|0,5,4|1,4,4|1,5,4|")]
    [InlineData("PARK$", "receiveParkBlock:")]
    [InlineData("BOOM$3", "receiveBoom:3")]
    [InlineData("ATTACK$0,1,2,3,5,6,7,8,9,10,", "receiveAttack:0,1,2,3,5,6,7,8,9,10,")]
    [InlineData("END$lose", "gameWin")]
    [InlineData("END$win", "gameWin")]
    [InlineData("END", "gameWin")]
    [InlineData("REPLAY$Bob^NULL^3^kr^1^2^5", "receiveReplay:Bob^NULL^3^kr^1^2^5")]
    [InlineData("USER", "setUser:")]
    [InlineData("PARK$1,1,1|$extra", "receiveParkBlock:1,1,1|")]
    [InlineData("HELLO$x", null)]
    [InlineData("start", null)]
    [InlineData("", null)]
    public void A_peer_message_reaches_the_battle_controller_by_its_kind(string text, string expected)
    {
        Pair();
        battle.calls.Clear();
        peer.SendToRoom(text);
        host.Step();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, battle.calls);
    }

    [Theory]
    [InlineData(false)]   // our own messages: ignored, except START
    [InlineData(true)]    // a peer who happens to have our nickname: still the peer, every message counts
    public void Our_own_messages_are_ignored_except_START_and_a_peer_of_the_same_name_is_still_a_peer(bool fromPeer)
    {
        Pair();
        // Sender names are now equal, so a transport that compared nicknames would drop the
        // opponent's messages as our own.
        if (fromPeer) peer.SetNickname(mine.Nickname);
        battle.calls.Clear();
        foreach (var text in new[] { "USER$x^NULL^1^^0^0^0", "PARK$0,0,1|", "BOOM$1", "ATTACK$1,", "END$lose", "REPLAY$x", "START" })
        {
            if (fromPeer) peer.SendToRoom(text);
            else rtm.sendMessage(text);
        }
        host.Step();
        // START is answered even from ourselves, because the master must send its card as well.
        Assert.Equal(fromPeer
            ? new[] { "setUser:x^NULL^1^^0^0^0", "receiveParkBlock:0,0,1|", "receiveBoom:1", "receiveAttack:1,", "gameWin", "receiveReplay:x", "sendMyData" }
            : new[] { "sendMyData" }, battle.calls);
    }

    [Fact]
    public void A_peer_who_leaves_ends_in_peerLeft_and_leaving_twice_does_nothing()
    {
        Pair();
        peer.LeaveRoom();
        host.Step();
        // The peer's departure is reported last, after the calls that pairing caused.
        Assert.Equal("peerLeft", battle.calls.Last());
        Assert.True(mine.IsMasterClient);

        rtm.leaveRoom();
        Assert.False(rtm.isJoinedRoom);
        Assert.False(mine.InRoom);
        rtm.leaveRoom();
        host.Step();
        // The room disappears once both have left, while the connection to the server stays.
        Assert.Equal(0, rooms.RoomCount);
        Assert.True(rtm.isConnected);

        bool dropped = false;
        mine.Disconnected += _ => dropped = true;
        rtm.disConnect();
        host.Step();
        Assert.True(dropped);
        Assert.False(rtm.isConnected);
        rtm.disConnect();   // not connected: nothing
    }

    [Fact]
    public void A_transport_that_is_gone_stops_hearing_the_service()
    {
        Pair();
        battle.calls.Clear();
        GameObject.Destroy(rtm.gameObject);
        host.Step();
        peer.SendToRoom("BOOM$2");
        host.Step();
        Assert.Empty(battle.calls);
    }
}
