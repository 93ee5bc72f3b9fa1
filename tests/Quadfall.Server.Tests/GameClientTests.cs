using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Quadfall.Battle;
using Quadfall.Desktop.Net;
using Quadfall.Platform;

namespace Quadfall.Server.Tests;

/// <summary>
/// The game's own transport (RTMManager over the SignalR client) on the headless host against the
/// real server; the other player is a plain SignalR client. Both cases live in one class because
/// the frame loop is process-wide.
/// </summary>
[Collection(FrameLoop.Name)]
public class GameClientTests
{
    sealed class Game : IAsyncDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly SignalRMultiplayerService Service;
        public readonly RTMManager Rtm;
        public readonly BattleControllerStandIn Battle;
        public readonly BattleControllerStandIn Panel;
        public readonly List<string> Disconnects = new();

        /// <summary>
        /// The field initialisers run before this body, so the host exists before the first
        /// GameObject is made. The service is put in Multiplayer.Service before the RTMManager
        /// component is added.
        /// </summary>
        public Game(LiveServer server)
        {
            Service = new SignalRMultiplayerService(server.HubUrl);
            Service.Disconnected += cause => Disconnects.Add(cause);
            Multiplayer.Service = Service;
            Battle = new GameObject("BattleManager").AddComponent<BattleControllerStandIn>();
            Panel = new GameObject("Panel_connect").AddComponent<BattleControllerStandIn>();
            Rtm = new GameObject("RTMManager").AddComponent<RTMManager>();
            Battle.manager = Rtm;
        }

        /// <summary>Steps frames while the network does its work, until the condition holds.</summary>
        public async Task Until(Func<bool> condition)
        {
            // The condition is checked before the first step, so one that already holds costs no
            // frame. One that never holds fails the test after TestPlayer.Patience instead of
            // hanging it.
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TestPlayer.Patience, "the game did not get there in time");
                Host.Step();
                await Task.Delay(2);
            }
        }

        /// <summary>
        /// Disconnecting finishes only as frames run, so this steps until Disconnected has been
        /// heard, and only then clears the shared service. If a disconnect was already recorded,
        /// the wait ends at once.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Rtm.disConnect();
            await Until(() => Disconnects.Count > 0);
            Multiplayer.Service = null;
        }
    }

    [Fact]
    public async Task The_game_as_master_meets_a_peer_starts_exchanges_cards_and_plays()
    {
        await using var server = await LiveServer.Start();
        // Declared after the server, so it is disposed before it: the game says goodbye while the
        // server is still up.
        await using var game = new Game(server);
        game.Battle.card = "";

        game.Rtm.connect();
        await game.Until(() => game.Panel.Has("onReady"));
        // No signed-in name is set here, so the nickname is a generated one of "Player" and four
        // digits. It is read only after onReady, and the card below needs it.
        string me = game.Service.Nickname;
        Assert.Matches(@"^Player \d{4}$", me);
        game.Battle.card = PlayerCard.Local(me, null, 12, "kr", 3, 5, 14).Format();

        game.Rtm.findMatch();
        await game.Until(() => game.Rtm.isJoinedRoom);
        // The server had no room to join, so findMatch ended in a room of the game's own, which
        // makes it the master.
        Assert.True(game.Service.IsMasterClient);

        await using var bob = await TestPlayer.Connect(server, "Bob");
        await bob.Connection.InvokeAsync("JoinRandomRoom");
        Assert.Equal(new object[] { false, 2 }, await bob.Expect("JoinedRoom"));

        // the master's START reaches both; the game answers its own START with its card 1 s later
        await game.Until(() => game.Battle.Has("sendMyData"));
        Assert.Equal((me, "START"), await bob.ExpectMessage());
        await game.Until(() => game.Battle.Has("sendData"));
        // sendMyData marks the returned START and sendData the card going out, so their distance
        // is the one-second wait, with 0.01 s allowed below and 0.1 s above.
        Assert.InRange(game.Battle.TimeOf("sendData") - game.Battle.TimeOf("sendMyData"), 0.99f, 1.1f);
        // The card is its fields joined by ^, with a null picture argument written as NULL: null,
        // 12, "kr", 3, 5, 14 after the name gives ^NULL^12^kr^3^5^14.
        Assert.Equal((me, "USER$" + me + "^NULL^12^kr^3^5^14"), await bob.ExpectMessage());

        // and the room was closed behind Bob
        await using var cid = await TestPlayer.Connect(server, "Cid");
        await cid.Connection.InvokeAsync("JoinRandomRoom");
        await cid.Expect("JoinRandomFailed");

        await bob.Send("USER$Bob^NULL^2^de^0^1^1");
        await bob.Send("BOOM$2");
        await bob.Send("PARK$0,4,4|0,5,4|");
        await bob.Send("END$lose");
        // The part before $ picks the battle call and the rest is its argument, so BOOM$2 becomes
        // receiveBoom:2. The peer's END$lose is this side's win. It was sent last, so once gameWin
        // is there the three earlier calls should be too.
        await game.Until(() => game.Battle.Has("gameWin"));
        string[] got;
        // The two skipped calls are sendMyData and sendData from the start of the match, already
        // checked above.
        lock (game.Battle.calls) got = game.Battle.calls.Select(c => c.Call).Skip(2).ToArray();
        Assert.Equal(new[] { "setUser:Bob^NULL^2^de^0^1^1", "receiveBoom:2", "receiveParkBlock:0,4,4|0,5,4|", "gameWin" }, got);

        // Bob's connection dies: the game hears the peer has gone
        await bob.DisposeAsync();
        await game.Until(() => game.Battle.Has("peerLeft"));
        // No frame is stepped between this call and the check, so leaving must clear isJoinedRoom
        // at once, without waiting for the server.
        game.Rtm.leaveRoom();
        Assert.False(game.Rtm.isJoinedRoom);
    }

    [Fact]
    public async Task The_game_as_joiner_answers_the_masters_START_and_plays_against_a_peer_of_the_same_name()
    {
        await using var server = await LiveServer.Start();
        await using var ann = await TestPlayer.Connect(server, "Ann");
        Assert.True(await ann.Enter());

        await using var game = new Game(server);
        // Must be set before connect, where the nickname is settled. It is static, so the finally
        // block resets it, or later tests would sign in as Ann too.
        RTMManager.SignedInUserName = () => "Ann";   // the same name as the master's
        try
        {
            game.Battle.card = "Ann^NULL^1^^0^0^0";
            game.Rtm.connect();
            await game.Until(() => game.Service.IsConnected);
            Assert.Equal("Ann", game.Service.Nickname);
            game.Rtm.findMatch();
            await game.Until(() => game.Rtm.isJoinedRoom);
            Assert.False(game.Service.IsMasterClient);
            Assert.Equal(new object[] { 2 }, await ann.Expect("PlayerEntered"));

            await ann.Send("START");
            // the same nickname, but another player: the server tells the game which copies are its own
            await ann.Send("BOOM$1");
            Assert.Equal(("Ann", "START"), await ann.ExpectMessage());
            // BOOM$1 follows START directly and arrives during the wait before the card is sent,
            // which is why receiveBoom:1 stands ahead of sendData in the list checked at the end.
            await game.Until(() => game.Battle.Has("sendData"));
            Assert.Equal(("Ann", "BOOM$1"), await ann.ExpectMessage());
            Assert.Equal(("Ann", "USER$Ann^NULL^1^^0^0^0"), await ann.ExpectMessage());
            await ann.Send("END$lose");
            await game.Until(() => game.Battle.Has("gameWin"));
            // and its own USER came back to it and was not taken for the peer's
            lock (game.Battle.calls)
                Assert.Equal(new[] { "sendMyData", "receiveBoom:1", "sendData", "gameWin" }, game.Battle.calls.Select(c => c.Call));
        }
        finally { RTMManager.SignedInUserName = null; }
    }

    /// <summary>
    /// Two kinds of refusal must end differently: one for the call rate passes with time, so the
    /// result is retried, while one for size would fail on each try, so it is reported through
    /// messageRefused.
    /// </summary>
    [Fact]
    public async Task A_result_refused_for_the_call_rate_is_sent_again_and_one_refused_for_good_is_reported()
    {
        await using var server = await LiveServer.Start("Battle:RateLimitPerSecond=4", "Battle:RateLimitBurst=6",
            "Battle:MaxMessageBytes=100");
        await using var game = new Game(server);
        game.Rtm.connect();
        await game.Until(() => game.Service.IsConnected);
        game.Rtm.findMatch();
        await game.Until(() => game.Rtm.isJoinedRoom);
        await using var bob = await TestPlayer.Connect(server, "Bob");
        await bob.Connection.InvokeAsync("JoinRandomRoom");
        await bob.Expect("JoinedRoom");
        await game.Until(() => game.Service.CurrentRoomPlayerCount == 2);
        // Both START copies are taken before the burst, so Bob's list below holds only what is
        // sent from here on.
        await game.Until(() => game.Battle.Has("sendMyData"));   // the master's START came back
        Assert.Equal("START", (await bob.ExpectMessage()).Text);

        // a burst of landings spends the budget; the defeat that follows must still arrive
        for (int i = 0; i < 8; i++) game.Rtm.sendMessage("PARK$" + i + ",0,1|");
        game.Rtm.sendMessage("END$lose");
        // (the frames go on meanwhile: the game's transport works on the frame thread)
        var seen = new List<string>();
        // Bob is read on another task because awaiting him here would stop the frames, and the
        // resend of END$lose needs them. Other calls, such as room events, are skipped.
        var reading = Task.Run(async () =>
        {
            while (true)
            {
                var call = await bob.Next();
                if (call.Name != "MessageReceived") continue;
                lock (seen) seen.Add((string)call.Args[1]);
                if ((string)call.Args[1] == "END$lose") return;
            }
        });
        await game.Until(() => reading.IsCompleted);
        // IsCompleted is also true for a failed task; awaiting it brings out the failure of a Bob
        // who never got END$lose.
        await reading;
        // Eight PARKs and one END make nine, more than the burst of 6, so fewer than nine arriving
        // shows that the limit did refuse some.
        Assert.True(seen.Count < 9, "every PARK passed: the budget was never spent");
        Assert.False(game.Battle.Has("messageRefused:END$lose"));

        // a card over the size limit is refused for good: the battle controller hears of it
        string card = "USER$" + new string('x', 200);
        // At 4 calls a second, 1.6 s gives back 6.4, enough to fill the burst of 6. The card of 5
        // + 200 = 205 bytes is then refused for its size over 100, not for the rate.
        await Task.Delay(1600);   // the budget comes back
        game.Rtm.sendMessage(card);
        await game.Until(() => game.Battle.Has("messageRefused:" + card));
    }

    /// <summary>
    /// The server is disposed halfway through, so neither it nor the game is under await using; the
    /// game is wound up by hand at the end.
    /// </summary>
    [Fact]
    public async Task When_the_server_goes_away_the_game_hears_Disconnected_and_leaves_its_room_state()
    {
        var server = await LiveServer.Start();
        var game = new Game(server);
        game.Rtm.connect();
        await game.Until(() => game.Service.IsConnected);
        game.Rtm.findMatch();
        await game.Until(() => game.Service.InRoom);

        await server.DisposeAsync();
        await game.Until(() => game.Disconnects.Count > 0);
        Assert.False(game.Service.IsConnected);
        Assert.False(game.Service.InRoom);
        Assert.Equal(0, game.Service.CurrentRoomPlayerCount);
        game.Rtm.disConnect();   // nothing left to end
        game.Rtm.sendMessage("PARK$");   // dropped quietly
        Multiplayer.Service = null;
    }

    [Fact]
    public async Task An_address_that_is_not_http_is_refused_with_Disconnected()
    {
        var host = new HeadlessHost();
        var service = new SignalRMultiplayerService("file:///etc/passwd");
        string cause = null;
        service.Disconnected += c => cause = c;
        service.Connect();
        // Connect does not throw for a bad address; the refusal comes as a Disconnected event,
        // delivered by the end of this one frame.
        host.Step();
        Assert.Contains("not an http(s) address", cause);
        Assert.False(service.IsConnected);
        await Task.CompletedTask;
    }

    [Fact]
    public void The_battle_address_comes_from_the_command_line_then_the_environment_then_the_settings()
    {
        string saved = SignalRMultiplayerService.ServerUrl;
        try
        {
            // Install takes out --battle-url together with its value and hands back the other
            // arguments in their order.
            var rest = SignalRMultiplayerService.Install(new[] { "--scene", "Multi", "--battle-url", "http://127.0.0.2:9000/battle", "--dev" });
            Assert.Equal(new[] { "--scene", "Multi", "--dev" }, rest);
            Assert.Equal("http://127.0.0.2:9000/battle", SignalRMultiplayerService.ResolveUrl());
            Assert.IsType<SignalRMultiplayerService>(Multiplayer.Service);

            // ServerUrl is static and outlives an Install, so it is cleared before each stage to
            // keep the previous address from answering for the next source.
            SignalRMultiplayerService.ServerUrl = null;
            Environment.SetEnvironmentVariable(SignalRMultiplayerService.UrlVariable, "http://127.0.0.1:6000/battle");
            SignalRMultiplayerService.Install(Array.Empty<string>());
            Assert.Equal("http://127.0.0.1:6000/battle", SignalRMultiplayerService.ResolveUrl());

            SignalRMultiplayerService.ServerUrl = null;
            Environment.SetEnvironmentVariable(SignalRMultiplayerService.UrlVariable, null);
            Settings.Set(SignalRMultiplayerService.UrlSetting, "http://127.0.0.1:7000/battle");
            SignalRMultiplayerService.Install(Array.Empty<string>());
            Assert.Equal("http://127.0.0.1:7000/battle", SignalRMultiplayerService.ResolveUrl());

            // No Install comes in between, so this also shows that ResolveUrl reads the settings
            // at each call instead of keeping the address it found before.
            Settings.Clear();
            Assert.Equal(SignalRMultiplayerService.DefaultUrl, SignalRMultiplayerService.ResolveUrl());
        }
        finally
        {
            SignalRMultiplayerService.ServerUrl = saved;
            Environment.SetEnvironmentVariable(SignalRMultiplayerService.UrlVariable, null);
            Settings.Clear();
            Multiplayer.Service = null;
        }
    }

    [Fact]
    public async Task A_room_the_server_will_not_open_is_reported_to_the_battle_not_lost()
    {
        await using var server = await LiveServer.Start("Battle:MaxWaitingRoomsPerAddress=1");
        // a room of this address already waits for a partner
        await using var other = await TestPlayer.Connect(server, "Other");
        Assert.True(await other.Enter());
        await using var game = new Game(server);
        game.Rtm.connect();
        await game.Until(() => game.Service.IsConnected);
        // CreateRoom is called directly because findMatch could simply join the room that Other
        // has waiting, and the limit of 1 would not be met.
        game.Service.CreateRoom(2);
        // A refused creation has no message text to report, so the name of the call stands in its
        // place in messageRefused.
        await game.Until(() => game.Battle.Has("messageRefused:" + SignalRMultiplayerService.CreateRoomCall));
        Assert.False(game.Service.InRoom);
    }
}
